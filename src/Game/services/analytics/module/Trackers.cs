using Engine.Platform;
using Engine.Serialization;

namespace VModules.Analytics;

/// <summary>The record of a tracker's user properties, kept in the key-value store under its key.</summary>
public abstract class AUserData
{
    public string storeKey = "";

    public virtual void InitializeUserData() { }

    public virtual bool IsValid() => true;

    /// <summary>Adds the record's user properties; keys already present are left as they are.</summary>
    public virtual void Populate(Dictionary<string, object?> userProperties) { }

    public void Save()
    {
        var store = KeyValueStore.Default;
        store.SetString(storeKey, System.Text.Json.JsonSerializer.Serialize(this, GetType(), Json.Options));
        store.Save();
    }
}

/// <summary>A record without properties, for trackers that have none of their own.</summary>
public sealed class EmptyUserData : AUserData
{
}

/// <summary>
/// One speaker towards the analytics module: it sends its own events, may add data to every event of
/// every tracker, and owns one record of user properties attached to every event sent to the service.
/// </summary>
public abstract class AScriptableTracker
{
    /// <summary>Sort key of the tracker in the module; smaller runs first.</summary>
    public virtual int executionOrder => 0;

    /// <summary>The tracker's name in logs and in the module's settings.</summary>
    public virtual string name => GetType().Name;

    public abstract AUserData GetUserData();

    public abstract void InternalInitialize(AnalyticsModule module);

    /// <summary>Called once, after the module's first session has started.</summary>
    public abstract void Initialize();

    public virtual void OnBeforeTrackEvent(string eventName) { }

    public virtual void PopulateExtraEventData(string eventName, Dictionary<string, object?> eventData) { }

    /// <summary>True when the module's session ended by a pause, false when it started again by a resume.</summary>
    public virtual void OnAppPause(bool paused) { }

    /// <summary>The module is gone: the tracker lets go of it and of what it listens to.</summary>
    public virtual void Detach() { }
}

/// <summary>A tracker over its own user-properties record, which is loaded on first use.</summary>
public abstract class AScriptableTracker<T> : AScriptableTracker where T : AUserData, new()
{
    public readonly SessionInterruptionToken interruptionToken = new();
    protected AnalyticsModule? analyticsModule;
    protected readonly Dictionary<string, object?> eventData = new();
    private readonly List<EventCache> m_eventsBeforeSession = new();
    private T? m_userData;

    /// <summary>The key-value-store key of the tracker's record.</summary>
    public abstract string storeKey { get; }

    public T userData
    {
        get => m_userData ??= UserDataLoader.Load<T>(storeKey);
        set => m_userData = value;
    }

    /// <summary>Events waiting for the module's session, oldest first.</summary>
    public int cachedEventsCount => m_eventsBeforeSession.Count;

    public override AUserData GetUserData() => userData;

    public override void InternalInitialize(AnalyticsModule module)
    {
        AnalyticsDebug.Log("Initializing Tracker: " + name);
        analyticsModule = module;
        module.AddInterruptionToken(interruptionToken);
    }

    public override void Initialize() { }

    public override void Detach()
    {
        analyticsModule = null;
        m_eventsBeforeSession.Clear();
    }

    /// <summary>
    /// Sends the event when the module has a session open, then whatever waited for one; without a
    /// session the event waits here, in memory, for this tracker's next event.
    /// </summary>
    public void TrackEvent(string eventName, Dictionary<string, object?>? data, AnalyticsModule.ETrackingEndpoint endPoint)
    {
        var module = analyticsModule;
        if (module != null && module.HasOpenSession)
        {
            module.TrackEvent(eventName, data, endPoint);
            if (m_eventsBeforeSession.Count == 0) return;
            var cached = m_eventsBeforeSession.ToArray();
            m_eventsBeforeSession.Clear();
            foreach (var e in cached) module.TrackEvent(e.eventName, e.eventData, e.endPoint);
            return;
        }
        m_eventsBeforeSession.Add(new EventCache(eventName, data == null ? null : new Dictionary<string, object?>(data), endPoint));
    }

    public void ForceUpdateAppsFlyerConversionData(string conversionData) => analyticsModule?.UpdateAppsFlyerConversionData(conversionData);

    public readonly record struct EventCache(string eventName, Dictionary<string, object?>? eventData, AnalyticsModule.ETrackingEndpoint endPoint);
}

/// <summary>A tracker with no user properties of its own.</summary>
public class NoUserDataScriptableTracker : AScriptableTracker<EmptyUserData>
{
    public override string storeKey => "NO_USER_DATA";
}

public static class UserDataLoader
{
    /// <summary>The stored record under the key; a new one (saved at once) when none is stored or it cannot be used.</summary>
    public static T Load<T>(string key) where T : AUserData, new()
    {
        string text = KeyValueStore.Default.GetString(key);
        if (text.Length > 0)
        {
            if (Json.TryDeserialize<T>(text, out var record, out _))
            {
                if (record!.IsValid()) return record;
                // The record holds identifiers: the log names the record, never its contents.
                AnalyticsDebug.LogError("Old user, but data is not valid!\nuserData: " + key);
            }
            else
            {
                AnalyticsDebug.LogError("Old user, but serialization failed!");
            }
        }
        return CreateNew<T>(key);
    }

    public static T CreateNew<T>(string key) where T : AUserData, new()
    {
        var record = new T();
        record.InitializeUserData();
        record.storeKey = key;
        record.Save();
        // The record's contents may identify the player; the log gets only which record was made.
        AnalyticsDebug.Log($"Creating new user ({key})");
        return record;
    }
}
