using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Engine.Objects;
using Engine.Platform;

namespace VModules.Analytics;

/// <summary>The last events an adapter was handed, newest first, for the debug overlay.</summary>
public sealed class RecentEvents
{
    public const int Capacity = 40;
    private readonly List<string> m_names = new();

    public IReadOnlyList<string> names => m_names;
    public int total { get; private set; }

    public void Add(string name)
    {
        total++;
        m_names.Insert(0, name);
        if (m_names.Count > Capacity) m_names.RemoveAt(m_names.Count - 1);
    }
}

/// <summary>
/// The product-analytics service. Every event goes to the local log; when an endpoint and a key are
/// configured it also goes to an outbox that posts batches in the service's HTTP form, once the legal
/// terms are accepted. The service's "clear, then set the user properties" is the full set of user
/// properties sent with each event.
/// </summary>
public sealed class AmplitudeAdapter
{
    public const string OutboxStoreKey = "Analytics_Amplitude_Outbox";
    public const int BatchSize = 10;

    private AnalyticsModuleSettings? m_settings;
    private string? m_userId;
    private HttpOutbox? m_outbox;
    private readonly Dictionary<string, bool> m_trackingOptions = new();

    public IReadOnlyDictionary<string, bool> trackingOptions => m_trackingOptions;
    public HttpOutbox? outbox => m_outbox;
    public RecentEvents recent { get; } = new();

    public void Initialize(AnalyticsModuleSettings settings, string? customUserId)
    {
        AnalyticsDebug.Log("Initialize Amplitude");
        m_settings = settings;
        if (!string.IsNullOrEmpty(customUserId)) m_userId = customUserId;
        m_trackingOptions.Clear();
        m_trackingOptions["disableCity"] = !settings.trackCity;
        m_trackingOptions["disableIPAddress"] = !settings.trackIPAddress;
        m_trackingOptions["disableIDFV"] = !settings.trackIDFV;
        m_trackingOptions["disableIDFA"] = !settings.trackIDFA;
        m_trackingOptions["disableCountry"] = !settings.trackCountry;
        m_trackingOptions["disableCarrier"] = !settings.trackCarrier;
        m_trackingOptions["disableADID"] = !settings.trackAdvertisingId;

        var url = settings.services.amplitudeUrl;
        if (url == null)
        {
            AnalyticsDebug.Log("Amplitude: no endpoint configured; events stay in the local log (desktop stand-in)");
            return;
        }
        string key = settings.services.amplitudeApiKey;
        var target = new Uri(url, url.AbsolutePath.TrimEnd('/') + "/2/httpapi");
        m_outbox = new HttpOutbox("Amplitude", OutboxStoreKey, BatchSize, batch => BuildRequest(target, key, batch));
        AnalyticsDebug.Log("Amplitude: posting to the configured endpoint once the legal terms are accepted (desktop stand-in)");
    }

    /// <param name="withheld">Recorded while consent was withdrawn: kept in the local log only, never posted.</param>
    public void TrackEvent(string eventName, IReadOnlyDictionary<string, object?> eventData, IReadOnlyDictionary<string, object?> userProperties,
        bool withheld = false)
    {
        recent.Add(eventName);
        var now = AnalyticsClock.UtcNow;
        LocalEventLog.Default?.Append(now, AnalyticsModule.ETrackingEndpoint.AMPLITUDE, eventName, eventData, userProperties);
        if (!withheld) m_outbox?.Add(Payload(eventName, eventData, userProperties, now));
    }

    /// <summary>Asks the outbox to post whatever it holds.</summary>
    public void UploadEvents() => m_outbox?.Flush();

    public void Tick() => m_outbox?.Tick();

    private string Payload(string eventName, IReadOnlyDictionary<string, object?> eventData, IReadOnlyDictionary<string, object?> userProperties, DateTime utc)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            string deviceId = userProperties.TryGetValue(UserData_AnalyticsModule.DEVICE_ID, out var id) && id is string { Length: >= 5 } s
                ? s : DeviceInfo.DeviceUniqueIdentifier;
            w.WriteString("device_id", deviceId);
            if (!string.IsNullOrEmpty(m_userId)) w.WriteString("user_id", m_userId);
            w.WriteString("event_type", eventName);
            w.WritePropertyName("event_properties");
            JsonValues.WriteObject(w, eventData, mask: null);
            w.WritePropertyName("user_properties");
            JsonValues.WriteObject(w, userProperties, mask: null);
            w.WriteNumber("time", new DateTimeOffset(utc, TimeSpan.Zero).ToUnixTimeMilliseconds());
            w.WriteString("insert_id", Guid.NewGuid().ToString("N"));
            w.WriteString("app_version", Application.Version);
            w.WriteString("platform", "Desktop");
            w.WriteString("os_name", DesktopDeviceFacts.osName);
            w.WriteString("device_model", DesktopDeviceFacts.model);
            // The service takes the sender's address for location only when told to.
            if (m_settings?.trackIPAddress == true) w.WriteString("ip", "$remote");
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    internal static HttpRequestMessage BuildRequest(Uri target, string apiKey, IReadOnlyList<string> batch)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("api_key", apiKey);
            w.WriteStartArray("events");
            foreach (var e in batch) w.WriteRawValue(e, skipInputValidation: true);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return new HttpRequestMessage(HttpMethod.Post, target)
        {
            Content = new ByteArrayContent(buffer.ToArray()) { Headers = { ContentType = new MediaTypeHeaderValue("application/json") } },
        };
    }
}

/// <summary>
/// The attribution service. The desktop has no source of install data, so the module takes its
/// time-out path; events go to the local log and, when configured, one post each to the service's
/// server-to-server endpoint, once the legal terms are accepted. The service id is one made here.
/// </summary>
public sealed class AppsFlyerAdapter
{
    public const string OutboxStoreKey = "Analytics_AppsFlyer_Outbox";
    public const string IdStoreKey = "Analytics_AppsFlyer_Id";
    public const string CallbacksObjectName = "AppsFlyerTrackerCallbacks";

    private readonly Dictionary<string, string> m_eventDataDictAppsFlyer = new();
    private HttpOutbox? m_outbox;
    private string m_appsFlyerId = "";
    private bool m_debug;

    public AppsflyerCallbacks? callbacks { get; private set; }
    public HttpOutbox? outbox => m_outbox;
    public int startCount { get; private set; }
    public RecentEvents recent { get; } = new();

    /// <summary>What the last event carried, every value as text.</summary>
    public IReadOnlyDictionary<string, string> lastEventData => m_eventDataDictAppsFlyer;

    public void Initialize(AnalyticsModuleSettings settings, AnalyticsModule module, AnalyticsModuleTracker moduleTracker)
    {
        AnalyticsDebug.Log("Initialize AppsFlyer");
        var go = new GameObject(CallbacksObjectName, module.Transform);
        callbacks = go.AddComponent<AppsflyerCallbacks>();
        callbacks.m_analytics = module;
        m_debug = settings.enableAppsFlyerLogs;

        var url = settings.services.appsflyerUrl;
        if (url != null)
        {
            string key = settings.services.appsflyerDevKey;
            var target = new Uri(url, url.AbsolutePath.TrimEnd('/') + "/inappevent/" + Uri.EscapeDataString(settings.services.appsflyerAppId));
            m_outbox = new HttpOutbox("AppsFlyer", OutboxStoreKey, 1, batch => BuildRequest(target, key, batch[0]));
            AnalyticsDebug.Log("AppsFlyer: posting to the configured endpoint once the legal terms are accepted (desktop stand-in)");
        }
        else
        {
            AnalyticsDebug.Log("AppsFlyer: no endpoint configured; events stay in the local log (desktop stand-in)");
        }
        StartSDK();
        moduleTracker.SetAppsFlyerId(GetAppsFlyerId());
    }

    /// <summary>Starts attribution; on the desktop nothing delivers install data, so this only counts.</summary>
    public void StartSDK()
    {
        startCount++;
        if (m_debug) AnalyticsDebug.Log("AppsFlyer: start (no install data on this platform)");
    }

    /// <summary>The service's id of this installation: made here once and kept.</summary>
    public string GetAppsFlyerId()
    {
        if (m_appsFlyerId.Length > 0) return m_appsFlyerId;
        var store = KeyValueStore.Default;
        m_appsFlyerId = store.GetString(IdStoreKey);
        if (m_appsFlyerId.Length == 0)
        {
            m_appsFlyerId = Guid.NewGuid().ToString("D");
            store.SetString(IdStoreKey, m_appsFlyerId);
            store.Save();
        }
        return m_appsFlyerId;
    }

    /// <param name="withheld">Recorded while consent was withdrawn: kept in the local log only, never posted.</param>
    public void TrackEvent(string eventName, IReadOnlyDictionary<string, object?>? eventData, bool withheld = false)
    {
        m_eventDataDictAppsFlyer.Clear();
        if (eventData != null)
            foreach (var (key, value) in eventData) m_eventDataDictAppsFlyer[key] = value == null ? "" : AnalyticsModule.ToStoredText(value);
        recent.Add(eventName);
        var now = AnalyticsClock.UtcNow;
        LocalEventLog.Default?.Append(now, AnalyticsModule.ETrackingEndpoint.APPSFLYER, eventName,
            m_eventDataDictAppsFlyer.ToDictionary(p => p.Key, p => (object?)p.Value), null);
        if (!withheld) m_outbox?.Add(Payload(eventName, now));
    }

    public void Tick() => m_outbox?.Tick();

    private string Payload(string eventName, DateTime utc)
    {
        string value = JsonSerializer.Serialize(m_eventDataDictAppsFlyer);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("appsflyer_id", GetAppsFlyerId());
            w.WriteString("eventName", eventName);
            w.WriteString("eventValue", value);
            w.WriteString("eventTime", utc.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    internal static HttpRequestMessage BuildRequest(Uri target, string devKey, string payload)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, target)
        {
            Content = new StringContent(payload, Encoding.UTF8, "application/json"),
        };
        request.Headers.TryAddWithoutValidation("authentication", devKey);
        return request;
    }
}

/// <summary>The social service's SDK starts only on phones; here it keeps its flags and says so.</summary>
public sealed class FacebookAdapter
{
    public bool collectAdvertiserId { get; private set; }
    public bool initialized { get; private set; }

    public void Initialize(AnalyticsModuleSettings settings)
    {
        if (!settings.enableFacebook)
        {
            AnalyticsDebug.Log("Skipping Facebook Initialization");
            return;
        }
        AnalyticsDebug.Log("Initialize Facebook");
        AnalyticsDebug.Log("Facebook: not available on this platform (desktop stand-in)");
        initialized = true;
    }

    public void SetCollectAdvertiserID(bool collect) => collectAdvertiserId = collect;
}

public interface IFirebaseAdapter
{
    void Initialize(AnalyticsModuleSettings settings);
    void TrackEvent(string eventName, IReadOnlyDictionary<string, object?> eventData);
}

public sealed class FirebaseAdapterStub : IFirebaseAdapter
{
    public void Initialize(AnalyticsModuleSettings settings) { }

    public void TrackEvent(string eventName, IReadOnlyDictionary<string, object?> eventData) { }
}

/// <summary>Where the attribution service's answers arrive, by name.</summary>
public sealed class AppsflyerCallbacks : Component
{
    internal AnalyticsModule? m_analytics;

    public void onConversionDataSuccess(string conversionData) => m_analytics?.UpdateAppsFlyerConversionData(conversionData);

    public void onConversionDataFail(string error) => AnalyticsDebug.LogError("AppsflyerCallbacks: onConversionDataFail = " + error);

    // Attribution data can identify the player; only its size is logged.
    public void onAppOpenAttribution(string attributionData) =>
        AnalyticsDebug.Log("AppsflyerCallbacks: onAppOpenAttribution = (" + (attributionData?.Length ?? 0) + " characters)");

    public void onAppOpenAttributionFailure(string error) => AnalyticsDebug.LogError("AppsflyerCallbacks: onAppOpenAttributionFailure = " + error);
}

/// <summary>The trackers the settings may name, each made once per run.</summary>
public static class AnalyticsTrackers
{
    private static readonly Dictionary<string, Func<AScriptableTracker>> s_factories = new(StringComparer.Ordinal)
    {
        [nameof(AnalyticsModuleTracker)] = () => new AnalyticsModuleTracker(),
        [nameof(global::Analytics.GameAnalyticsTracker)] = () => new global::Analytics.GameAnalyticsTracker(),
        [nameof(GameConfiguration.GameConfigurationTracker)] = () => new GameConfiguration.GameConfigurationTracker(),
        [nameof(VModules.Ads.AdsModuleTracker)] = () => VModules.Ads.AdsModuleTracker.shared,
        [nameof(VModules.UserConsent.UserConsentTracker)] = () => VModules.UserConsent.UserConsent.tracker,
    };

    /// <summary>Adds a tracker the settings may name (the ads and consent modules add theirs).</summary>
    public static void Register(string name, Func<AScriptableTracker> create) => s_factories[name] = create;

    public static List<AScriptableTracker> Resolve(IEnumerable<string>? names)
    {
        var trackers = new List<AScriptableTracker>();
        foreach (var name in names ?? [])
        {
            if (s_factories.TryGetValue(name, out var create)) trackers.Add(create());
            else AnalyticsDebug.LogError("The analytics settings name an unknown tracker: " + name);
        }
        return trackers;
    }
}

/// <summary>What the desktop says about itself to the services: the system family, its version and the machine's model.</summary>
public static class DesktopDeviceFacts
{
    private static string? s_model;

    public static string osName =>
        OperatingSystem.IsLinux() ? "Linux" : OperatingSystem.IsWindows() ? "Windows" : OperatingSystem.IsMacOS() ? "macOS" : "Unknown";

    public static string osVersion => System.Runtime.InteropServices.RuntimeInformation.OSDescription;

    /// <summary>The firmware's product name, or "Unknown".</summary>
    public static string model => s_model ??= ReadModel();

    private static string ReadModel()
    {
        try
        {
            const string dmi = "/sys/class/dmi/id/product_name";
            if (File.Exists(dmi))
            {
                string text = File.ReadAllText(dmi).Trim();
                if (text.Length > 0 && text.Length <= 100) return text;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
        return "Unknown";
    }
}
