using Engine.Platform;
using Engine.Serialization;

namespace VModules.Analytics;

/// <summary>The record of a tracker's user properties, kept in the key-value store under its key.</summary>
public abstract class AUserData
{
    public string storeKey = "";

    public virtual void InitializeUserData() { }

    public virtual bool IsValid() => true;

    public virtual void Populate(Dictionary<string, object> userProperties) { }

    public void Save()
    {
        var store = KeyValueStore.Default;
        store.SetString(storeKey, System.Text.Json.JsonSerializer.Serialize(this, GetType(), Json.Options));
        store.Save();
    }
}

/// <summary>A tracker over its own user-properties record, which is loaded on first use.</summary>
public abstract class AScriptableTracker<T> where T : AUserData, new()
{
    private T? m_userData;

    public T userData
    {
        get => m_userData ??= UserDataLoader.Load<T>(playerPrefsKey);
        set => m_userData = value;
    }

    public virtual int executionOrder => 0;

    public virtual AUserData GetUserData() => userData;

    public virtual void Initialize() { }

    /// <summary>The key-value-store key of the tracker's record.</summary>
    public abstract string playerPrefsKey { get; }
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
                AnalyticsDebug.LogError("Old user, but data is not valid!\nuserData: " + text);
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
