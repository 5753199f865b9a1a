using System.Globalization;
using Engine.Assets;
using Engine.Serialization;

namespace VModules.Analytics;

/// <summary>Set by a tracker while it expects the application to go to the background (a video playing, say).</summary>
public sealed class SessionInterruptionToken
{
    public bool isActive;
}

/// <summary>The module's settings asset "Analytics/Settings"; the service keys are never in it (see <see cref="AnalyticsServiceSettings"/>).</summary>
public sealed class AnalyticsModuleSettings
{
    public const string ResourcePath = "Analytics/Settings";

    [NonSerializedField] public string amplitudeApiKey = "";
    public bool enableAmplitudeLogs;
    public bool trackCarrier;
    public bool trackAdvertisingId = true;
    public bool trackCity = true;
    public bool trackIPAddress = true;
    public bool trackIDFV = true;
    public bool trackIDFA = true;
    public bool trackCountry = true;
    [NonSerializedField] public string appsflyerApiKey = "";
    public bool enableAppsFlyerLogs;
    public bool enableFacebook = true;
    [NonSerializedField] public string facebookAppId = "";

    /// <summary>The trackers to run by name; the module's own tracker among them.</summary>
    public string[] trackers = [];

    /// <summary>Where the services are, read from outside the repository when the settings load.</summary>
    [NonSerializedField] public AnalyticsServiceSettings services = AnalyticsServiceSettings.None;

    /// <summary>The shipped asset with the keys of this machine, or none when the asset is missing.</summary>
    public static AnalyticsModuleSettings? Load()
    {
        var settings = Resources.Load<AnalyticsModuleSettings>(ResourcePath);
        if (settings == null) return null;
        settings.services = AnalyticsServiceSettings.Load();
        settings.amplitudeApiKey = settings.services.amplitudeApiKey;
        settings.appsflyerApiKey = settings.services.appsflyerDevKey;
        return settings;
    }
}

/// <summary>The attribution state: install data received, or given up waiting for; kept across runs.</summary>
public sealed class ConversionData : AUserData
{
    public const string StoreKey = "Analytics_Conversion_Data";

    [SerializeField] private bool m_hasTimedout;
    [SerializeField] private bool m_hasConversionData;
    [SerializeField] private List<string> m_cachedConversionDataKeys = new();
    [SerializeField] private List<string> m_cachedConversionDataValues = new();

    public bool hasTimedout => m_hasTimedout;
    public bool hasConversionData => m_hasConversionData;
    public bool isReady => m_hasConversionData || m_hasTimedout;
    public IReadOnlyList<string> keys => m_cachedConversionDataKeys;
    public IReadOnlyList<string> values => m_cachedConversionDataValues;

    public override bool IsValid()
    {
        if (m_cachedConversionDataKeys != null && m_cachedConversionDataValues != null
            && m_cachedConversionDataKeys.Count == m_cachedConversionDataValues.Count) return true;
        AnalyticsDebug.LogError("Conversion Keys count doesn't match Conversion Values count");
        return false;
    }

    /// <summary>Adds every pair, the null marker as a null value; keys already present stay.</summary>
    public override void Populate(Dictionary<string, object?> userProperties)
    {
        for (int i = 0; i < m_cachedConversionDataKeys.Count; i++)
            userProperties.TryAdd(m_cachedConversionDataKeys[i], AnalyticsModule.FromStoredText(m_cachedConversionDataValues[i]));
    }

    /// <summary>
    /// Reads the install data. Blank text changes nothing; text that is no JSON object becomes the
    /// single pair media_source = invalid_json_format.
    /// </summary>
    public void ParseAndSave(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            AnalyticsDebug.LogWarning("Empty conversionData");
            m_cachedConversionDataKeys.Clear();
            m_cachedConversionDataValues.Clear();
            return;
        }
        var pairs = ParseObject(text);
        m_hasConversionData = pairs.Count > 0;
        m_cachedConversionDataKeys.Clear();
        m_cachedConversionDataValues.Clear();
        foreach (var (key, value) in pairs)
        {
            m_cachedConversionDataKeys.Add(key);
            m_cachedConversionDataValues.Add(value ?? AnalyticsModule.STRING_NULL_VALUE);
        }
        Save();
    }

    /// <summary>Gives up waiting; data already present keeps the record as it is.</summary>
    public void MarkTimedOut()
    {
        if (m_hasConversionData)
        {
            AnalyticsDebug.LogError("Trying to timeout conversion data but data was present!");
            return;
        }
        m_hasTimedout = true;
        Save();
    }

    private static List<(string key, string? value)> ParseObject(string text)
    {
        // The strict reader first; then a lenient one (comments, trailing commas) before giving up.
        if (TryParse(text, new System.Text.Json.JsonDocumentOptions(), out var pairs, out var error)) return pairs;
        AnalyticsDebug.LogError("ConversionData parse failed: " + error);
        if (TryParse(text, new System.Text.Json.JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = System.Text.Json.JsonCommentHandling.Skip }, out pairs, out error))
            return pairs;
        AnalyticsDebug.LogError("ConversionData second parse failed: " + error);
        return [("media_source", "invalid_json_format")];
    }

    private static bool TryParse(string text, System.Text.Json.JsonDocumentOptions options, out List<(string, string?)> pairs, out string? error)
    {
        pairs = new();
        error = null;
        try
        {
            using var document = System.Text.Json.JsonDocument.Parse(text, options);
            if (document.RootElement.ValueKind != System.Text.Json.JsonValueKind.Object)
            {
                error = "not an object";
                return false;
            }
            foreach (var property in document.RootElement.EnumerateObject())
            {
                var v = property.Value;
                string? value = v.ValueKind switch
                {
                    System.Text.Json.JsonValueKind.Null => null,
                    System.Text.Json.JsonValueKind.String => v.GetString(),
                    System.Text.Json.JsonValueKind.True => "True",
                    System.Text.Json.JsonValueKind.False => "False",
                    _ => v.GetRawText(),
                };
                pairs.Add((property.Name, value));
            }
            return true;
        }
        catch (System.Text.Json.JsonException ex)
        {
            error = ex.GetType().Name + " at byte " + (ex.BytePositionInLine?.ToString(CultureInfo.InvariantCulture) ?? "?");
            return false;
        }
    }
}

/// <summary>One held-back event, every value as its text.</summary>
public sealed class TrackEventCacheData
{
    public string eventName = "";
    public List<string> m_eventDataKeys = new();
    public List<string> m_eventDataValues = new();
    public List<string> m_userDataKeys = new();
    public List<string> m_userDataValues = new();
    public AnalyticsModule.ETrackingEndpoint endPoint;

    /// <summary>Recorded while consent was withdrawn: it goes to the local log only.</summary>
    public bool withheld;

    public void Set(string name, Dictionary<string, object?> eventData, Dictionary<string, object?> userData, AnalyticsModule.ETrackingEndpoint endpoint)
    {
        eventName = name;
        endPoint = endpoint;
        Fill(eventData, m_eventDataKeys, m_eventDataValues);
        Fill(userData, m_userDataKeys, m_userDataValues);
    }

    private static void Fill(Dictionary<string, object?> source, List<string> keys, List<string> values)
    {
        keys.Clear();
        values.Clear();
        foreach (var (key, value) in source)
        {
            keys.Add(key);
            values.Add(AnalyticsModule.ToStoredText(value));
        }
    }

    public bool IsWellFormed() =>
        eventName != null && m_eventDataKeys != null && m_eventDataValues != null && m_userDataKeys != null && m_userDataValues != null
        && m_eventDataKeys.Count == m_eventDataValues.Count && m_userDataKeys.Count == m_userDataValues.Count;
}

/// <summary>The held-back events, oldest first, stored as one document; sent records are pooled.</summary>
public sealed class TrackEventCacheDataQueue
{
    public const string StoreKey = "Analytics_Events_To_Track";

    public List<TrackEventCacheData> m_data = new(10);
    private readonly Stack<TrackEventCacheData> m_pool = new();

    public int Count => m_data.Count;

    public TrackEventCacheData Rent() => m_pool.Count > 0 ? m_pool.Pop() : new TrackEventCacheData();

    public void Enqueue(TrackEventCacheData data) => m_data.Add(data);

    public TrackEventCacheData Dequeue()
    {
        var first = m_data[0];
        m_data.RemoveAt(0);
        return first;
    }

    public void Return(TrackEventCacheData data) => m_pool.Push(data);

    public void Save()
    {
        var store = Engine.Platform.KeyValueStore.Default;
        store.SetString(StoreKey, Json.Serialize(this));
        store.Save();
    }

    /// <summary>The stored queue; an empty one when none is stored or it is damaged.</summary>
    public static TrackEventCacheDataQueue Load()
    {
        string text = Engine.Platform.KeyValueStore.Default.GetString(StoreKey);
        if (text.Length == 0) return new TrackEventCacheDataQueue();
        if (Json.TryDeserialize<TrackEventCacheDataQueue>(text, out var queue, out _) && queue!.m_data != null && queue.m_data.TrueForAll(d => d != null && d.IsWellFormed()))
            return queue;
        AnalyticsDebug.LogError("Saved data is corrupted, creating new Queue");
        return new TrackEventCacheDataQueue();
    }
}
