using System.Globalization;
using Engine.Loop;
using Engine.Objects;
using Engine.Platform;

namespace VModules.Analytics;

/// <summary>The platform's advertising identifier, asked for once at start.</summary>
public interface IAdvertisingIdSource
{
    /// <summary>Starts the request; false when the platform cannot answer (then no callback comes).</summary>
    bool Request(Action<string?, bool, string?> answer);
}

/// <summary>The desktop has no advertising identifier.</summary>
public sealed class NoAdvertisingId : IAdvertisingIdSource
{
    public bool Request(Action<string?, bool, string?> answer) => false;
}

/// <summary>
/// The single funnel of analytics: every tracker's events pass here, merged with the extra data and
/// the user properties of all trackers, and go to one service. It opens a session at start and at
/// every resume and closes it at a pause or the quit. Until the attribution service has given its
/// install data, or 60 seconds have passed, events are held back in a stored queue, which then drains
/// one event a frame.
/// </summary>
public sealed class AnalyticsModule : Component
{
    public const string EMPTY_IDFA_GAID = "00000000-0000-0000-0000-000000000000";
    public const string STRING_NULL_VALUE = "__ANALYTICS_MODULE_NULL_VALUE";
    public const string ObjectName = "__AnalyticsModule__";
    public const float ConversionDataTimeoutSeconds = 60f;

    public enum ETrackingEndpoint
    {
        AMPLITUDE = 0,
        APPSFLYER = 1,
        FIREBASE = 2,
    }

    private static AnalyticsModule? m_instance;
    private static readonly Dictionary<string, object?> m_allUserData = new();

    private readonly List<SessionInterruptionToken> m_interruptionTokens = new();
    private AnalyticsModuleSettings m_settings = null!;
    private ConversionData m_conversionData = null!;
    private TrackEventCacheDataQueue m_eventsToTrack = null!;
    private bool m_hasOpenSession;
    private readonly Dictionary<string, object?> m_eventDataDict = new();
    private readonly Dictionary<string, object?> m_userDataDict = new();
    private AmplitudeAdapter m_amplitude = null!;
    private AppsFlyerAdapter m_appsFlyer = null!;
    private FacebookAdapter m_facebook = null!;
    private IFirebaseAdapter m_firebase = null!;
    private AnalyticsModuleTracker m_analyticsTracker = null!;
    private List<AScriptableTracker> m_trackers = new();
    private TaskCompletionSource m_idfaCollected = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private bool m_drainEnabled;
    private bool m_countdownRunning;
    private double m_countdownStart;
    private bool m_listensToApplication;

    private static bool s_initialized;

    /// <summary>True once an initialisation ran to its end; a module torn down with its world (a fresh loop) is not.</summary>
    public static bool isInitialized
    {
        get => s_initialized && m_instance is { IsDestroyed: false };
        private set => s_initialized = value;
    }

    public static AnalyticsModule? instance => m_instance;

    /// <summary>What the next initialisation uses in place of the shipped settings and trackers (tests, the debug scene).</summary>
    public static Func<(AnalyticsModuleSettings settings, IReadOnlyList<AScriptableTracker> trackers)>? setupOverride { get; set; }

    /// <summary>Where the advertising identifier comes from.</summary>
    public static IAdvertisingIdSource advertisingIdSource { get; set; } = new NoAdvertisingId();

    /// <summary>
    /// What the initialisation waits for before it starts the session, whose first event reads every
    /// tracker's data: the game's own start gives that a frame of its own; unset, it follows at once.
    /// </summary>
    public static Func<Task>? pauseBeforeSession { get; set; }

    public bool HasOpenSession => m_hasOpenSession;
    public bool isReady => m_conversionData.isReady;
    public bool isDrainEnabled => m_drainEnabled;
    public int pendingEventsCount => m_eventsToTrack.Count;
    public IReadOnlyList<TrackEventCacheData> pendingEvents => m_eventsToTrack.m_data;
    public ConversionData conversionData => m_conversionData;
    public AmplitudeAdapter amplitude => m_amplitude;
    public AppsFlyerAdapter appsFlyer => m_appsFlyer;
    public FacebookAdapter facebook => m_facebook;
    public IReadOnlyList<AScriptableTracker> trackers => m_trackers;

    /// <summary>Raised when an initialisation has made the module, before it starts (observers that must see every event).</summary>
    public static event Action<AnalyticsModule>? Created;

    /// <summary>Raised for every event handed to a service: endpoint, name, event data.</summary>
    public event Action<ETrackingEndpoint, string, IReadOnlyDictionary<string, object?>>? EventSent;

    // ---- initialisation ----

    /// <summary>Starts the module once; the task ends when the initialisation has run its course, successfully or not.</summary>
    public static async Task Initialize(string? customUserId = null)
    {
        try
        {
            if (isInitialized)
            {
                AnalyticsDebug.LogError("Analytics Module was already initialized!");
                return;
            }
            if (m_instance != null && !m_instance.IsDestroyed) GameObject.Destroy(m_instance.GameObject);
            var go = new GameObject(ObjectName);
            GameObject.DontDestroyOnLoad(go);
            m_instance = go.AddComponent<AnalyticsModule>();
            Created?.Invoke(m_instance);
            await m_instance.InitializeInstance(customUserId);
        }
        catch (OperationCanceledException)
        {
            AnalyticsDebug.LogWarning("Initialization Canceled!");
        }
        catch (Exception ex)
        {
            AnalyticsDebug.LogException(ex);
        }
    }

    private async Task InitializeInstance(string? customUserId)
    {
        var setup = setupOverride?.Invoke();
        var settings = setup?.settings ?? AnalyticsModuleSettings.Load()
            ?? throw new InvalidOperationException("The analytics settings asset '" + AnalyticsModuleSettings.ResourcePath + "' is missing.");
        m_settings = settings;
        m_eventsToTrack = TrackEventCacheDataQueue.Load();
        m_conversionData = UserDataLoader.Load<ConversionData>(ConversionData.StoreKey);
        AnalyticsDebug.Log($"Pending events: {m_eventsToTrack.Count} | has conversion data: {m_conversionData.hasConversionData} | ready: {isReady}");

        m_amplitude = new AmplitudeAdapter();
        m_appsFlyer = new AppsFlyerAdapter();
        m_firebase = new FirebaseAdapterStub();
        m_facebook = new FacebookAdapter();

        AnalyticsDebug.Log("Initializing Trackers");
        var list = setup?.trackers.ToList() ?? AnalyticsTrackers.Resolve(settings.trackers);
        m_analyticsTracker = list.OfType<AnalyticsModuleTracker>().FirstOrDefault()
            ?? throw new InvalidOperationException("The analytics settings list no module tracker.");
        // A stable sort: trackers of equal order keep the settings' order.
        m_trackers = list.OrderBy(t => t.executionOrder).ToList();
        foreach (var tracker in m_trackers) tracker.InternalInitialize(this);

        RequestAdvertisingId();
        await m_idfaCollected.Task;

        m_amplitude.Initialize(settings, customUserId);
        m_appsFlyer.Initialize(settings, this, m_analyticsTracker);
        m_firebase.Initialize(settings);
        m_facebook.Initialize(settings);

        Application.PauseChanged += OnApplicationPause;
        Application.Quitting += OnApplicationQuit;
        m_listensToApplication = true;

        if (pauseBeforeSession != null) await pauseBeforeSession();
        StartSession();
        isInitialized = true;
        foreach (var tracker in m_trackers) tracker.Initialize();
        StartConversionDataCountdown();
        // A run that starts ready with events still stored from an earlier one drains them now;
        // otherwise they would wait forever and every new event would queue behind them.
        CheckPendingEvents();
    }

    private void RequestAdvertisingId()
    {
        AnalyticsDebug.Log("Requesting IDFA");
        if (!advertisingIdSource.Request(OnAdvertisingId)) OnAdvertisingId("", false, null);
    }

    private void OnAdvertisingId(string? id, bool trackingEnabled, string? error)
    {
        bool usable = string.IsNullOrEmpty(error) && !string.IsNullOrWhiteSpace(id) && trackingEnabled;
        m_facebook.SetCollectAdvertiserID(usable);
        if (!string.IsNullOrEmpty(error)) AnalyticsDebug.LogError("Error while getting IDFA | GAID:\n" + error);
        // The identifier itself is never logged; only whether there is a usable one.
        AnalyticsDebug.Log($"CollectIDFA: {(usable ? "(usable id)" : EMPTY_IDFA_GAID)} | tracking: {trackingEnabled}");
        m_analyticsTracker.SetIDFA_GAID(id ?? "");
        m_idfaCollected.TrySetResult();
    }

    // ---- sessions ----

    private bool isInterrupted => m_interruptionTokens.Exists(t => t.isActive);

    private void StartSession()
    {
        if (m_hasOpenSession)
        {
            AnalyticsDebug.LogWarning("Trying to start a session with another session open");
            return;
        }
        m_hasOpenSession = true;
        bool interrupted = isInterrupted;
        AnalyticsDebug.Log("Session started | interrupted: " + interrupted);
        m_analyticsTracker.OnSessionStart(interrupted);
    }

    private void EndSession()
    {
        bool interrupted = isInterrupted;
        AnalyticsDebug.Log("Session ended | interrupted: " + interrupted);
        m_analyticsTracker.OnSessionEnded(interrupted);
        m_hasOpenSession = false;
        m_amplitude.UploadEvents();
    }

    /// <summary>The application went to the background (true) or came back (false).</summary>
    public void OnApplicationPause(bool paused)
    {
        AnalyticsDebug.Log("OnApplicationPause: " + paused);
        if (!paused && !m_hasOpenSession)
        {
            StartSession();
            foreach (var tracker in m_trackers) tracker.OnAppPause(false);
        }
        else if (paused && m_hasOpenSession)
        {
            foreach (var tracker in m_trackers) tracker.OnAppPause(true);
            EndSession();
        }
    }

    private void OnApplicationQuit()
    {
        if (m_hasOpenSession) EndSession();
    }

    public void AddInterruptionToken(SessionInterruptionToken token)
    {
        if (!m_interruptionTokens.Contains(token)) m_interruptionTokens.Add(token);
    }

    public void RemoveInterruptionToken(SessionInterruptionToken token) => m_interruptionTokens.Remove(token);

    // ---- events ----

    public void TrackEvent(string eventName, Dictionary<string, object?>? eventData, ETrackingEndpoint endPoint)
    {
        AnalyticsDebug.Log($"TrackEvent [{endPoint}] {eventName} | conversion data: {m_conversionData.hasConversionData} | ready: {isReady}");
        m_eventDataDict.Clear();
        if (eventData != null)
            foreach (var (key, value) in eventData) m_eventDataDict.TryAdd(key, value);
        m_userDataDict.Clear();
        foreach (var tracker in m_trackers)
        {
            tracker.OnBeforeTrackEvent(eventName);
            tracker.PopulateExtraEventData(eventName, m_eventDataDict);
            tracker.GetUserData().Populate(m_userDataDict);
        }

        // Decided as the event is recorded: one held back and sent later keeps the consent of its moment.
        bool withheld = AnalyticsConsent.withdrawn;
        if (!isReady || m_eventsToTrack.Count > 0)
        {
            var record = m_eventsToTrack.Rent();
            record.Set(eventName, m_eventDataDict, m_userDataDict, endPoint);
            record.withheld = withheld;
            m_eventsToTrack.Enqueue(record);
            m_eventsToTrack.Save();
            if (!m_conversionData.hasConversionData)
            {
                AnalyticsDebug.Log("RetryConversionData :: calling AppsFlyer.startSDK() again");
                m_appsFlyer.StartSDK();
            }
            return;
        }
        Send(endPoint, eventName, m_userDataDict, m_eventDataDict, withheld);
    }

    private void Send(ETrackingEndpoint endPoint, string eventName, Dictionary<string, object?> userData, Dictionary<string, object?> eventData,
        bool withheld)
    {
        AnalyticsDebug.Log($"Send [{endPoint}] {eventName}" + string.Concat(eventData.Select(p => " | " + p.Key + ": " + p.Value)));
        switch (endPoint)
        {
            case ETrackingEndpoint.AMPLITUDE:
                m_conversionData.Populate(userData);
                m_amplitude.TrackEvent(eventName, eventData, userData, withheld);
                break;
            case ETrackingEndpoint.APPSFLYER:
                m_appsFlyer.TrackEvent(eventName, eventData, withheld);
                break;
            case ETrackingEndpoint.FIREBASE:
                m_firebase.TrackEvent(eventName, eventData);
                break;
        }
        EventSent?.Invoke(endPoint, eventName, eventData);
    }

    protected override void Update()
    {
        if (m_countdownRunning) TickConversionDataCountdown();
        m_amplitude?.Tick();
        m_appsFlyer?.Tick();
    }

    /// <summary>At most one held-back event a frame, after the frame's updates.</summary>
    protected override void LateUpdate()
    {
        if (!m_drainEnabled) return;
        if (isReady && m_eventsToTrack.Count > 0)
        {
            var record = m_eventsToTrack.Dequeue();
            AnalyticsDebug.Log("Track Pending Event: " + record.eventName + " :: Remaining: " + m_eventsToTrack.Count);
            var userData = ToDictionary(record.m_userDataKeys, record.m_userDataValues);
            var eventData = ToDictionary(record.m_eventDataKeys, record.m_eventDataValues);
            Send(record.endPoint, record.eventName, userData, eventData, record.withheld);
            m_eventsToTrack.Return(record);
            m_eventsToTrack.Save();
        }
        if (m_eventsToTrack.Count == 0) m_drainEnabled = false;
    }

    private static Dictionary<string, object?> ToDictionary(List<string> keys, List<string> values)
    {
        var result = new Dictionary<string, object?>(keys.Count);
        for (int i = 0; i < keys.Count; i++) result.TryAdd(keys[i], FromStoredText(values[i]));
        return result;
    }

    private void CheckPendingEvents()
    {
        bool pending = m_eventsToTrack.Count > 0;
        AnalyticsDebug.Log($"CheckPendingEvents | ready: {isReady} | pending: {pending}");
        if (isReady && pending) m_drainEnabled = true;
    }

    // ---- conversion data ----

    public void UpdateAppsFlyerConversionData(string? conversionData)
    {
        // Attribution data can identify the player; the log says only that it came.
        AnalyticsDebug.Log("UpdateAppsFlyerConversionData: " + (conversionData?.Length ?? 0) + " characters");
        if (m_conversionData.hasConversionData) return;
        m_conversionData.ParseAndSave(conversionData);
        m_analyticsTracker.OnConversionDataReceived();
        CheckPendingEvents();
    }

    private void StartConversionDataCountdown()
    {
        m_countdownStart = Time.RealtimeSinceStartup;
        m_countdownRunning = !isReady;
    }

    private void TickConversionDataCountdown()
    {
        if (isReady)
        {
            m_countdownRunning = false;
            return;
        }
        if (Time.RealtimeSinceStartup - m_countdownStart < ConversionDataTimeoutSeconds) return;
        AnalyticsDebug.LogWarning("ConversionData Timed out!");
        m_conversionData.MarkTimedOut();
        CheckPendingEvents();
        if (isReady) m_countdownRunning = false;
    }

    // ---- user data ----

    /// <summary>Every user property of every tracker, then the conversion data.</summary>
    public static IReadOnlyDictionary<string, object?> GetAllUserData()
    {
        m_allUserData.Clear();
        if (!isInitialized || m_instance == null)
        {
            Log.Error("Analytics Module needs to be initialized!");
            return m_allUserData;
        }
        foreach (var tracker in m_instance.m_trackers) tracker.GetUserData().Populate(m_allUserData);
        m_instance.m_conversionData.Populate(m_allUserData);
        return m_allUserData;
    }

    public static object? GetUserData(string key)
    {
        if (GetAllUserData().TryGetValue(key, out var value)) return value;
        Log.Error("Not found value for key: " + key);
        return null;
    }

    // ---- stored text ----

    public static string ToStoredText(object? value) => value switch
    {
        null => STRING_NULL_VALUE,
        string s => s,
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? STRING_NULL_VALUE,
    };

    public static string? FromStoredText(string? text) => text == null || text == STRING_NULL_VALUE ? null : text;

    protected override void OnDestroy()
    {
        foreach (var tracker in m_trackers) tracker.Detach();
        if (m_listensToApplication)
        {
            Application.PauseChanged -= OnApplicationPause;
            Application.Quitting -= OnApplicationQuit;
            m_listensToApplication = false;
        }
        if (m_instance == this)
        {
            m_instance = null;
            isInitialized = false;
        }
    }

    /// <summary>Tears the module down, back to before the first initialisation (the debug scene, tests).</summary>
    public static void Shutdown()
    {
        if (m_instance != null && !m_instance.IsDestroyed) GameObject.DestroyImmediate(m_instance.GameObject);
        m_instance = null;
        isInitialized = false;
        setupOverride = null;
        pauseBeforeSession = null;
        advertisingIdSource = new NoAdvertisingId();
    }
}
