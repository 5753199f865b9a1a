/*
 * Fronts the ad service with static methods and static events. Initialize loads the settings,
 * creates one lasting object and lets InternalInitialize wire the handlers, consent and pause
 * handling before the service starts. A show request is checked, announced through its handler and
 * passed to the service; what the service reports returns through the handler's queue to the
 * Invoke methods, which raise the events in Interstitial and RewardedVideo. AdsModuleListeners
 * adds and removes a whole set of listeners on those events. AdsModuleSettings holds the options
 * and checks them together with those of the network adapters.
 */
using Engine.Assets;
using Engine.Objects;
using Engine.Platform;
using VModules.UserConsent;

namespace VModules.Ads;

public delegate void OnAvailabilityChanged(bool isAvailable);
public delegate void OnAdStartShow();
public delegate void OnAdEndSuccess();
/// <summary>
/// The error is the one carried by the replayed record, so a listener must accept null.
/// </summary>
public delegate void OnAdEndError(AdError? error);
public delegate void OnAdClick();
public delegate void OnAdRewarded(AdPlacement? placement);

/// <summary>
/// The one door to ad mediation: it starts the service once with the user's consent, offers
/// interstitials and rewarded videos, and turns the service's callbacks, which come on any thread,
/// into events raised on the main thread after the frame's updates.
/// </summary>
public sealed class AdsModule : Component
{
    public const string VERSION = "2.7.5";
    public const string ObjectName = "__AdsModule__";

    /// <summary>
    /// Plain static delegates that outlive the module: listeners may be added before Initialize and
    /// stay after the module is destroyed, so whoever adds one must remove it. Use += and -=, since
    /// a plain assignment drops everyone else's listener.
    /// </summary>
    public static class Interstitial
    {
        public static OnAvailabilityChanged? OnAvailabilityChanged;
        public static OnAdStartShow? OnAdStartShow;
        public static OnAdEndSuccess? OnAdEndSuccess;
        public static OnAdEndError? OnAdEndFail;
        public static OnAdClick? OnAdClicked;
    }

    public static class RewardedVideo
    {
        public static OnAvailabilityChanged? OnAvailabilityChanged;
        public static OnAdStartShow? OnAdStartShow;
        public static OnAdEndSuccess? OnAdEndSuccess;
        public static OnAdEndError? OnAdEndFail;
        public static OnAdClick? OnAdClicked;
        public static OnAdRewarded? OnAdRewarded;
    }

    /// <summary>
    /// Read it through the instance property, which treats a destroyed module as none.
    /// </summary>
    private static AdsModule? s_instance;

    private AdsModuleSettings m_settings = null!;
    private InterstitialHandler m_interstitialHandler = null!;
    private RewardedVideoHandler m_rewardedVideoHandler = null!;
    /// <summary>
    /// Shared by both ad types, so its placement is that of the latest show of either.
    /// </summary>
    private AdsModuleTracker m_tracker = null!;

    /// <summary>The mediation service; on this platform the simulated one.</summary>
    public static IMediationSdk sdk { get; set; } = DefaultSdk();

    private static IMediationSdk DefaultSdk() => new SimulatedMediationSdk { screen = new global::Ads.AdPlaceholderScreen.Presenter() };

    /// <summary>What loads the settings asset; tests put another here.</summary>
    internal static Func<AdsModuleSettings?> loadSettings = AdsModuleSettings.Load;

    /// <summary>
    /// Because a destroyed module reads as null, Initialize can start a new one after it.
    /// </summary>
    public static AdsModule? instance => s_instance is { IsDestroyed: false } ? s_instance : null;

    internal InterstitialHandler interstitialHandler => m_interstitialHandler;
    internal RewardedVideoHandler rewardedVideoHandler => m_rewardedVideoHandler;

    /// <summary>
    /// Starts the module once. Without its settings the module stays off: ads read as unavailable
    /// and the caller's start goes on.
    /// </summary>
    public static bool Initialize()
    {
        // A second start changes nothing and returns false, the same answer as for missing
        // settings; IsInitialized tells the two apart.
        if (instance != null)
        {
            AdsDebug.LogWarning("AdsModule is already initialized");
            return false;
        }
        var settings = loadSettings();
        if (settings == null)
        {
            AdsDebug.LogWarning("Ads Module was not setup! Ads stay unavailable.");
            return false;
        }
        var go = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(go);
        // Stored before InternalInitialize, whose availability events at the end go through
        // IsInitialized and would report false without it.
        s_instance = go.AddComponent<AdsModule>();
        s_instance.InternalInitialize(settings);
        return true;
    }

    public static bool IsInitialized() => instance != null;

    /// <summary>
    /// Without a module the answer is false and the service isn't asked.
    /// </summary>
    public static bool IsInterstitialAvailable() => IsInitialized() && sdk.IsInterstitialReady();

    public static bool IsRewardedVideoAvailable() => IsInitialized() && sdk.IsRewardedVideoAvailable();

    /// <summary>
    /// True means that loading was started, not that an ad is ready. False covers both a module
    /// that is off and an interstitial that is ready already.
    /// </summary>
    public static bool LoadInterstitial()
    {
        if (!IsInitialized() || IsInterstitialAvailable()) return false;
        AdsDebug.Log("Load Interstitial");
        sdk.LoadInterstitial();
        return true;
    }

    /// <summary>
    /// True means the show was handed to the service; how it went comes later through
    /// OnAdEndSuccess or OnAdEndFail. A refused call raises no event, so the caller must act on
    /// false itself.
    /// </summary>
    public static bool ShowInterstitial(string placement)
    {
        var module = instance;
        if (module == null || !IsInterstitialAvailable())
        {
            AdsDebug.LogWarning("No interstital available");
            return false;
        }
        // The service may already have another ad ready while this one is on screen, so
        // availability alone doesn't rule out a second show.
        if (module.m_interstitialHandler.isShowingVideo)
        {
            AdsDebug.LogWarning("Cannot start new interstitial before finishing the previous video.");
            return false;
        }
        AdsDebug.Log("Show Interstitial: placement = " + placement);
        // Set before the start event, so a listener run by it finds the placement of this show.
        module.m_tracker.m_placement = placement;
        // Comes before the service call, so the start is raised ahead of any end the service
        // reports, even one reported during that call.
        module.m_interstitialHandler.OnWillShowVideo();
        sdk.ShowInterstitial(placement);
        return true;
    }

    public static bool ShowRewardedVideo(string placement)
    {
        var module = instance;
        if (module == null || !IsRewardedVideoAvailable())
        {
            AdsDebug.LogWarning("Rewarded video not available");
            return false;
        }
        // Looks only at the rewarded handler; an interstitial in progress does not stop a rewarded
        // video here.
        if (module.m_rewardedVideoHandler.isShowingVideo)
        {
            AdsDebug.LogWarning("Cannot start new rewarded video before finishing the previous video.");
            return false;
        }
        AdsDebug.Log("Show Rewarded Video: placement = " + placement);
        module.m_tracker.m_placement = placement;
        module.m_rewardedVideoHandler.OnWillShowVideo();
        sdk.ShowRewardedVideo(placement);
        return true;
    }

    /// <summary>
    /// Runs at start and again whenever the consent dialog's onClose is raised, so the service
    /// follows a changed choice without a restart.
    /// </summary>
    public static void SetConsent()
    {
        bool allowed = UserConsent.UserConsent.allowPersonalizedAds;
        sdk.SetConsent(allowed);
        // The flag is the opposite of the consent: with personalized ads allowed the service gets
        // "false", otherwise "true".
        sdk.SetMetaData("DO_NOT_SELL", DoNotSell(allowed));
        AdsDebug.Log("Set consent (GDPR & CCPA): " + (allowed ? "True" : "False"));
    }

    /// <summary>The "do not sell" flag the service is told: the negation of the consent, in lower case.</summary>
    public static string DoNotSell(bool allowPersonalizedAds) => (!allowPersonalizedAds).ToString().ToLowerInvariant();

    /// <summary>
    /// Goes straight to the service without checking that the module was started.
    /// </summary>
    public static string GetAdvertiserId() => sdk.GetAdvertiserId();

    public static void PrintIntegrationValidation()
    {
        AdsDebug.Log("Printing Integration valudation. This will only be visible on the native side. Please use XCode or Android Studio.");
        sdk.ValidateIntegration();
    }

    /// <summary>
    /// The order matters: the handlers listen and the consent is set before sdk.Init, so that
    /// callbacks raised during Init are caught and the service starts with the player's choice.
    /// </summary>
    private void InternalInitialize(AdsModuleSettings settings)
    {
        m_settings = settings;
        m_tracker = AdsModuleTracker.shared;
        sdk.ShouldTrackNetworkState(settings.shouldTrackNetworkState);
        m_interstitialHandler = GameObject.AddComponent<InterstitialHandler>();
        m_interstitialHandler.Init(this);
        m_rewardedVideoHandler = GameObject.AddComponent<RewardedVideoHandler>();
        m_rewardedVideoHandler.Init(this);
        sdk.SetClientSideCallbacks(true);
        // Needs both the setting and a development build, so a release build stays quiet even with
        // debugMode left on.
        if (settings.debugMode && Application.IsDevelopmentBuild) sdk.SetAdaptersDebug(true);
        // Removed before it is added, so the static consent event holds this listener once.
        UserConsent.UserConsent.personalizedAdsEvents.onClose -= SetConsent;
        UserConsent.UserConsent.personalizedAdsEvents.onClose += SetConsent;
        SetConsent();
        sdk.Init(settings.GetIronSourceId(), ["interstitial", "rewardedVideo"]);
        // Tells listeners the state right after the start, without waiting for the service's first
        // callback. Only those added before Initialize hear it.
        Interstitial.OnAvailabilityChanged?.Invoke(IsInterstitialAvailable());
        RewardedVideo.OnAvailabilityChanged?.Invoke(IsRewardedVideoAvailable());
        Application.PauseChanged += OnPause;
        AdsDebug.Log("Initialized");
    }

    /// <summary>
    /// The setting is read at each pause, so changing it on the loaded settings takes effect at
    /// once.
    /// </summary>
    private void OnPause(bool paused)
    {
        if (m_settings.handleApplicationPauseAutomatically) sdk.OnApplicationPause(paused);
    }

    /// <summary>
    /// Lets go of the static and service events, which would otherwise keep calling a destroyed
    /// module. The handlers are null if the module goes before InternalInitialize has made them.
    /// </summary>
    protected override void OnDestroy()
    {
        Application.PauseChanged -= OnPause;
        UserConsent.UserConsent.personalizedAdsEvents.onClose -= SetConsent;
        m_interstitialHandler?.Unsubscribe();
        m_rewardedVideoHandler?.Unsubscribe();
        // Only if it still points here: a newer module may have taken the place before this one's
        // OnDestroy runs.
        if (s_instance == this) s_instance = null;
    }

    /// <summary>
    /// Called from the handler's replay, or directly for AdStartShow. An event without listeners is
    /// skipped, but its record is still logged.
    /// </summary>
    internal static void InvokeInterstitialCallback(InterstitialAdsCallbackData data)
    {
        if (data.error != null) AdsDebug.LogWarning("Interstitial: " + data.callbackType + " error: " + data.error);
        else AdsDebug.Log("Interstial: " + data.callbackType);
        switch (data.callbackType)
        {
            case InterstitialAdsCallbackData.ECallbackType.AdAvailable:
            case InterstitialAdsCallbackData.ECallbackType.AdNotAvailable:
                // Asks the service now and doesn't trust the record's type: after a close the
                // handler queues AdNotAvailable, yet if the next ad has loaded by the replay,
                // listeners receive true.
                Interstitial.OnAvailabilityChanged?.Invoke(IsInterstitialAvailable()); break;
            case InterstitialAdsCallbackData.ECallbackType.AdStartShow: Interstitial.OnAdStartShow?.Invoke(); break;
            case InterstitialAdsCallbackData.ECallbackType.AdEndSucceded: Interstitial.OnAdEndSuccess?.Invoke(); break;
            case InterstitialAdsCallbackData.ECallbackType.AdEndFail: Interstitial.OnAdEndFail?.Invoke(data.error); break;
            case InterstitialAdsCallbackData.ECallbackType.AdClicked: Interstitial.OnAdClicked?.Invoke(); break;
        }
    }

    internal static void InvokeRewardedVideoCallback(RewardedAdsCallbackData data)
    {
        if (data.error != null) AdsDebug.LogWarning("Rewarded Video: " + data.callbackType + " error: " + data.error);
        else AdsDebug.Log("Rewarded Video: " + data.callbackType);
        switch (data.callbackType)
        {
            case RewardedAdsCallbackData.ECallbackType.AdAvailable:
            case RewardedAdsCallbackData.ECallbackType.AdNotAvailable:
                // As with interstitials, the value passed is the one at replay time, so two queued
                // changes may both deliver the latest state.
                RewardedVideo.OnAvailabilityChanged?.Invoke(IsRewardedVideoAvailable()); break;
            case RewardedAdsCallbackData.ECallbackType.AdStartShow: RewardedVideo.OnAdStartShow?.Invoke(); break;
            case RewardedAdsCallbackData.ECallbackType.AdEndSucceded: RewardedVideo.OnAdEndSuccess?.Invoke(); break;
            case RewardedAdsCallbackData.ECallbackType.AdEndFail: RewardedVideo.OnAdEndFail?.Invoke(data.error); break;
            // Comes after the end event of the same video, an order kept by RewardedVideoHandler;
            // the short-video check in RewardedVideoRequests depends on it.
            case RewardedAdsCallbackData.ECallbackType.AdRewardReceived: RewardedVideo.OnAdRewarded?.Invoke(data.pacement); break;
            // The placement in a click record is not passed on, as OnAdClick takes no argument.
            case RewardedAdsCallbackData.ECallbackType.AdClicked: RewardedVideo.OnAdClicked?.Invoke(); break;
        }
    }

    /// <summary>Back to a fresh start: no module, no listeners, a new simulated service (tests).</summary>
    internal static void ResetForTests()
    {
        if (instance is { } m) GameObject.Destroy(m.GameObject);
        // Cleared here as well, so the module reads as absent at once, whenever the destroyed
        // object's OnDestroy comes.
        s_instance = null;
        sdk = DefaultSdk();
        loadSettings = AdsModuleSettings.Load;
        // Assigning null drops every listener, whoever added it; sets held in AdsModuleListeners
        // must be added again.
        Interstitial.OnAvailabilityChanged = null; Interstitial.OnAdStartShow = null; Interstitial.OnAdEndSuccess = null;
        Interstitial.OnAdEndFail = null; Interstitial.OnAdClicked = null;
        RewardedVideo.OnAvailabilityChanged = null; RewardedVideo.OnAdStartShow = null; RewardedVideo.OnAdEndSuccess = null;
        RewardedVideo.OnAdEndFail = null; RewardedVideo.OnAdClicked = null; RewardedVideo.OnAdRewarded = null;
    }
}

/// <summary>
/// A set of listeners of the module's events, added and removed together. Adding takes the set off
/// first, so it is never on an event twice; a listener left empty adds nothing.
/// </summary>
public sealed class AdsModuleListeners
{
    /// <summary>
    /// Don't change these fields between Add and Remove: Remove takes off what they hold at that
    /// moment, so a replaced delegate would stay on its event.
    /// </summary>
    public OnAvailabilityChanged? interstitialAvailabilityChanged;
    public OnAdStartShow? interstitialStartShow;
    public OnAdEndSuccess? interstitialEndSuccess;
    public OnAdEndError? interstitialEndFail;
    public OnAdClick? interstitialClicked;
    public OnAvailabilityChanged? rewardedAvailabilityChanged;
    public OnAdStartShow? rewardedStartShow;
    public OnAdEndSuccess? rewardedEndSuccess;
    public OnAdEndError? rewardedEndFail;
    public OnAdClick? rewardedClicked;
    public OnAdRewarded? rewarded;

    public void Add()
    {
        Remove();
        AdsModule.Interstitial.OnAvailabilityChanged += interstitialAvailabilityChanged;
        AdsModule.Interstitial.OnAdStartShow += interstitialStartShow;
        AdsModule.Interstitial.OnAdEndSuccess += interstitialEndSuccess;
        AdsModule.Interstitial.OnAdEndFail += interstitialEndFail;
        AdsModule.Interstitial.OnAdClicked += interstitialClicked;
        AdsModule.RewardedVideo.OnAvailabilityChanged += rewardedAvailabilityChanged;
        AdsModule.RewardedVideo.OnAdStartShow += rewardedStartShow;
        AdsModule.RewardedVideo.OnAdEndSuccess += rewardedEndSuccess;
        AdsModule.RewardedVideo.OnAdEndFail += rewardedEndFail;
        AdsModule.RewardedVideo.OnAdClicked += rewardedClicked;
        AdsModule.RewardedVideo.OnAdRewarded += rewarded;
    }

    /// <summary>
    /// Does nothing for listeners that aren't on the events, so it may be called before Add or
    /// twice in a row.
    /// </summary>
    public void Remove()
    {
        AdsModule.Interstitial.OnAvailabilityChanged -= interstitialAvailabilityChanged;
        AdsModule.Interstitial.OnAdStartShow -= interstitialStartShow;
        AdsModule.Interstitial.OnAdEndSuccess -= interstitialEndSuccess;
        AdsModule.Interstitial.OnAdEndFail -= interstitialEndFail;
        AdsModule.Interstitial.OnAdClicked -= interstitialClicked;
        AdsModule.RewardedVideo.OnAvailabilityChanged -= rewardedAvailabilityChanged;
        AdsModule.RewardedVideo.OnAdStartShow -= rewardedStartShow;
        AdsModule.RewardedVideo.OnAdEndSuccess -= rewardedEndSuccess;
        AdsModule.RewardedVideo.OnAdEndFail -= rewardedEndFail;
        AdsModule.RewardedVideo.OnAdClicked -= rewardedClicked;
        AdsModule.RewardedVideo.OnAdRewarded -= rewarded;
    }
}

/// <summary>The settings asset "Ads/Settings". The application keys come from outside the repository and are empty here.</summary>
public sealed class AdsModuleSettings
{
    public const string ResourcePath = "Ads/Settings";

    public string m_IOSAppId = "";
    public string m_AndroidAppId = "";
    public bool debugMode = true;
    public bool handleApplicationPauseAutomatically = true;
    /// <summary>
    /// Read once, when the module starts; a later change does not reach the service.
    /// </summary>
    public bool shouldTrackNetworkState = true;
    public AdColonySettings adColonySettings = new();
    public AdMobSettings adMobSettings = new();
    public AppLovinSettings appLovinSettings = new();
    public FacebookSettings facebookSettings = new();
    public HyprMXSettings hyprMXSettings = new();
    public PangleSettings pangleSettings = new();
    public EngineAdsSettings engineAdsSettings = new();
    public VungleSettings vungleSettings = new();
    public MyTargetSettings myTargetSettings = new();

    /// <summary>Every network's settings, in the order the set-up check reads them.</summary>
    public IEnumerable<AAdAdapterSettings> networks =>
    [
        adColonySettings, adMobSettings, appLovinSettings, facebookSettings, hyprMXSettings,
        pangleSettings, engineAdsSettings, vungleSettings, myTargetSettings,
    ];

    /// <summary>
    /// Null when there is no such asset, which Initialize takes as a reason to leave the module
    /// off.
    /// </summary>
    public static AdsModuleSettings? Load() => Resources.Load<AdsModuleSettings>(ResourcePath);

    /// <summary>The key of the running platform: none off the phones.</summary>
    public string GetIronSourceId() =>
        OperatingSystem.IsIOS() ? m_IOSAppId : OperatingSystem.IsAndroid() ? m_AndroidAppId : "";

    /// <summary>
    /// Gathers the errors of the module and of each network before answering, so one run shows all
    /// of them. The list is never null, and is empty when the result is true.
    /// </summary>
    public bool IsValid(out List<string> errors)
    {
        errors = new List<string>();
        // One key is enough: with only the Android one filled in there is no error, even for a
        // build that runs on iOS. A key of nothing but spaces counts as missing.
        if (string.IsNullOrWhiteSpace(m_IOSAppId) && string.IsNullOrWhiteSpace(m_AndroidAppId))
            errors.Add("AppId needs to be set for at least 1 platform");
        foreach (var network in networks)
            if (!network.IsValid(out var networkErrors)) errors.AddRange(networkErrors);
        return errors.Count == 0;
    }
}

/// <summary>The settings of one ad network's adapter; most have nothing that can be wrong.</summary>
public abstract class AAdAdapterSettings
{
    /// <summary>
    /// Switches on checks that make sense only with the adapter in the build; AdMobSettings uses it
    /// for its ids.
    /// </summary>
    public bool isAdapterPresent;

    /// <summary>No errors: a new empty list each time, so no caller can fill it for the next.</summary>
    public List<string> emptyList => new();

    /// <summary>
    /// Passes by default. An override must hand out a list even when all is well and return false
    /// if it holds errors, because AdsModuleSettings copies the errors only on false.
    /// </summary>
    public virtual bool IsValid(out List<string> errors)
    {
        errors = emptyList;
        return true;
    }
}

public sealed class AdColonySettings : AAdAdapterSettings
{
    public bool m_AddAllOrientationsSupport = true;
    public bool m_AddVibrationPermission = true;
}

/// <summary>The one network adapter whose settings can be wrong: its ids are the build's settings, empty here.</summary>
public sealed class AdMobSettings : AAdAdapterSettings
{
    /// <summary>
    /// Separate from the fields of the same name in AdsModuleSettings; filling in one pair does not
    /// satisfy the check of the other.
    /// </summary>
    public string m_IOSAppId = "";
    public string m_AndroidAppId = "";

    public override bool IsValid(out List<string> errors)
    {
        errors = emptyList;
        // An absent adapter passes with both ids blank, a present one passes with either id set,
        // and a present one with both blank gives one error.
        if (isAdapterPresent && string.IsNullOrWhiteSpace(m_IOSAppId) && string.IsNullOrWhiteSpace(m_AndroidAppId))
            errors.Add("AdMod AppId has to be set for at least 1 platform");
        return errors.Count == 0;
    }
}

/// <summary>
/// Has no options of its own and inherits a check that passes; the type of its own gives the
/// network a separate isAdapterPresent.
/// </summary>
public sealed class AppLovinSettings : AAdAdapterSettings;

public sealed class FacebookSettings : AAdAdapterSettings;

public sealed class HyprMXSettings : AAdAdapterSettings;

public sealed class PangleSettings : AAdAdapterSettings;

public sealed class EngineAdsSettings : AAdAdapterSettings;

public sealed class VungleSettings : AAdAdapterSettings
{
    /// <summary>
    /// Takes no part in validation: the inherited check passes whatever its value.
    /// </summary>
    public bool m_removeStatusBar = true;
}

public sealed class MyTargetSettings : AAdAdapterSettings;
