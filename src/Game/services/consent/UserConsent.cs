using Engine.Assets;
using Engine.Platform;
using Game.App.Config;
using VModules.Analytics;

namespace VModules.UserConsent;

/// <summary>The user's answer in a consent popup.</summary>
public enum EConsent
{
    DENY = 0,
    ACCEPT = 1,
    CANCEL = 2,
}

/// <summary>
/// A consent popup: it starts when shown, and ends once with the user's answer; later closes
/// change nothing.
/// </summary>
public abstract class AUserConsentPopup
{
    private readonly TaskCompletionSource m_closed = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public EConsent consent { get; private set; }

    public bool isClosed => m_closed.Task.IsCompleted;

    /// <summary>Shows the popup; it closes itself with the answer.</summary>
    public abstract void Start();

    public void Close(EConsent answer)
    {
        if (isClosed) return;
        consent = answer;
        m_closed.SetResult();
    }

    public Task WaitUntilClosed() => m_closed.Task;
}

/// <summary>The settings asset "User Consent/Settings": which popup shows each question, and the tracker.</summary>
public sealed class UserConsentSettings
{
    public const string ResourcePath = "User Consent/Settings";

    /// <summary>Names of popup templates registered in <see cref="UserConsent.popupTemplates"/>.</summary>
    public string m_legalTermsPopup = "";
    public string m_personalizedAdsPopup = "";
    public bool m_forceLegalTermsPopup;

    public Func<AUserConsentPopup>? legalTermsPopup => UserConsent.TemplateOf(m_legalTermsPopup);
    public Func<AUserConsentPopup>? personalizedAdsPopup => UserConsent.TemplateOf(m_personalizedAdsPopup);
    public bool forceLegalTermsPopup => m_forceLegalTermsPopup;
}

/// <summary>
/// The user's two answers: whether the legal terms are accepted, and whether personalised ads are
/// allowed. Each is asked in a popup and kept in the key-value store; other modules listen to the
/// popups' opening and closing. Nothing leaves the machine before the terms are accepted: the
/// analytics services and the configuration backend are gated on the stored answer.
/// </summary>
public static class UserConsent
{
    public const int LEGAL_TERMS_VERSION = 1;

    public sealed class PopupEvents
    {
        public Action? onOpen;
        public Action? onClose;

        public void OnOpen() => onOpen?.Invoke();
        public void OnClose() => onClose?.Invoke();
    }

    public sealed class InternalPopupData(Func<AUserConsentPopup>? popup, PopupEvents events, string analyticsName, string logName)
    {
        public Func<AUserConsentPopup>? popup = popup;
        public readonly PopupEvents events = events;
        public readonly string analyticsName = analyticsName;
        public readonly string logName = logName;
    }

    /// <summary>The popup templates the settings may name; the game adds its own.</summary>
    public static readonly Dictionary<string, Func<AUserConsentPopup>> popupTemplates = new(StringComparer.Ordinal)
    {
        [nameof(Game.Services.Consent.UserConsentInitialPopupWrapper)] = () => new Game.Services.Consent.UserConsentInitialPopupWrapper(),
        [nameof(Game.Services.Consent.UserConsentSettingsPopupWrapper)] = () => new Game.Services.Consent.UserConsentSettingsPopupWrapper(),
    };

    private static State? s_state;

    private sealed class State
    {
        public readonly string legalTermsKey = "TOS_AND_PP_" + LEGAL_TERMS_VERSION + "_ACCEPTED";
        public readonly string personalizedAdsKey = "ALLOW_PERSONALIZED_ADS_" + LEGAL_TERMS_VERSION;

        // Set while terms once accepted are reset, so a later start still knows what it records stays here.
        public readonly string withdrawnKey = "TOS_AND_PP_" + LEGAL_TERMS_VERSION + "_WITHDRAWN";
        public bool withdrawn;
        public readonly PopupEvents legalTermsEvents = new();
        public readonly PopupEvents personalizedAdsEvents = new();
        public readonly UserConsentSettings settings;
        public readonly UserConsentTracker tracker = new();
        public bool shouldShowLegalTerms;
        public bool allowPersonalizedAds;
        public readonly InternalPopupData legalTermsPopupData;
        public readonly InternalPopupData personalizedAdsPopupData;

        public State()
        {
            settings = LoadSettings();
            var store = KeyValueStore.Default;
            shouldShowLegalTerms = store.GetInt(legalTermsKey, 0) == 0;
            withdrawn = shouldShowLegalTerms && store.GetInt(withdrawnKey, 0) == 1;
            // Only a stored 1 allows: any other stored value reads as not allowed.
            allowPersonalizedAds = store.GetInt(personalizedAdsKey, 1) == 1;
            legalTermsPopupData = new InternalPopupData(settings.legalTermsPopup, legalTermsEvents, "consent", "Legal terms");
            personalizedAdsPopupData = new InternalPopupData(settings.personalizedAdsPopup, personalizedAdsEvents, "personalized_ads", "Personalized ads");
        }
    }

    private static State state
    {
        get
        {
            if (s_state != null) return s_state;
            s_state = new State();
            OpenGates(!s_state.shouldShowLegalTerms, s_state.withdrawn);
            return s_state;
        }
    }

    public static string LEGAL_TERMS_ACCEPTED_KEY => state.legalTermsKey;
    public static string ALLOW_PERSONALIZED_ADS_KEY => state.personalizedAdsKey;
    public static PopupEvents legalTermsEvents => state.legalTermsEvents;
    public static PopupEvents personalizedAdsEvents => state.personalizedAdsEvents;
    public static UserConsentTracker tracker => state.tracker;

    /// <summary>Builds the state: reads the stored answers and sets the outward gates from them.</summary>
    public static void Initialize() => _ = state;

    public static bool shouldShowLegalTermsPopup
    {
        get => state.shouldShowLegalTerms;
        set
        {
            var s = state;
            var store = KeyValueStore.Default;
            // Accepted terms reset are withdrawn; an acceptance ends the withdrawal.
            s.withdrawn = value && (s.withdrawn || !s.shouldShowLegalTerms);
            store.SetInt(s.legalTermsKey, value ? 0 : 1);
            if (s.withdrawn) store.SetInt(s.withdrawnKey, 1);
            else store.DeleteKey(s.withdrawnKey);
            store.Save();
            s.shouldShowLegalTerms = value;
            OpenGates(!value, s.withdrawn);
        }
    }

    public static bool allowPersonalizedAds
    {
        get => state.allowPersonalizedAds;
        set
        {
            var s = state;
            KeyValueStore.Default.SetInt(s.personalizedAdsKey, value ? 1 : 0);
            KeyValueStore.Default.Save();
            s.allowPersonalizedAds = value;
        }
    }

    public static void ResetLegalTermsConsent() => shouldShowLegalTermsPopup = true;

    /// <summary>
    /// Asks for the legal terms unless they are accepted (or <paramref name="forceShow"/>). Only an
    /// acceptance is stored: a refusal leaves the terms unaccepted, so the popup returns next start.
    /// </summary>
    public static async Task ShowLegalTermsPopupAsync(bool forceShow)
    {
        if (!forceShow && !shouldShowLegalTermsPopup) return;
        var answer = await ShowPopupAsync(state.legalTermsPopupData);
        if (answer == EConsent.ACCEPT) shouldShowLegalTermsPopup = false;
    }

    public static async Task ShowPersonalizedAdsPopupAsync()
    {
        var data = state.personalizedAdsPopupData;
        var popup = CreatePopup(data);
        if (popup == null) return;
        await popup.WaitUntilClosed();
        // Stored before the close event, so its listeners read the new answer.
        switch (popup.consent)
        {
            case EConsent.DENY: allowPersonalizedAds = false; break;
            case EConsent.ACCEPT: allowPersonalizedAds = true; break;
        }
        DestroyPopup(data, popup);
    }

    private static async Task<EConsent> ShowPopupAsync(InternalPopupData data)
    {
        var popup = CreatePopup(data);
        if (popup == null) return EConsent.CANCEL;
        await popup.WaitUntilClosed();
        DestroyPopup(data, popup);
        return popup.consent;
    }

    private static AUserConsentPopup? CreatePopup(InternalPopupData data)
    {
        if (data.popup == null)
        {
            UserConsentDebug.LogError(data.logName + " popup has no template in the settings; it cannot be shown.");
            return null;
        }
        UserConsentDebug.Log(data.logName + " shown");
        state.tracker.OnPopupShown(data.analyticsName);
        data.events.OnOpen();
        var popup = data.popup();
        popup.Start();
        return popup;
    }

    private static void DestroyPopup(InternalPopupData data, AUserConsentPopup popup)
    {
        string button = popup.consent.ToString();
        UserConsentDebug.Log($"{data.logName} button pressed: {button}");
        state.tracker.OnPopupButtonPressed(data.analyticsName, button.ToLowerInvariant());
        data.events.OnClose();
    }

    internal static Func<AUserConsentPopup>? TemplateOf(string name) =>
        !string.IsNullOrEmpty(name) && popupTemplates.TryGetValue(name, out var make) ? make : null;

    private static UserConsentSettings LoadSettings()
    {
        var settings = Resources.Load<UserConsentSettings>(UserConsentSettings.ResourcePath);
        if (settings != null) return settings;
        UserConsentDebug.LogError("Please, set it up first from the menu Vanto/User Consent/Setup");
        return new UserConsentSettings();
    }

    /// <summary>The analytics services and the configuration backend may be reached only after acceptance.</summary>
    private static void OpenGates(bool accepted, bool withdrawn)
    {
        AnalyticsConsent.SetTermsAccepted(accepted, withdrawn);
        VModules.GameConfiguration.ChilliDataLoader.mayContactBackend = static () => s_state is { shouldShowLegalTerms: false };
    }

    /// <summary>Forgets the built state, so the next use reads the store again (tests).</summary>
    internal static void ResetState() => s_state = null;
}
