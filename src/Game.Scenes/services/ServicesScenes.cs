/*
 * Holds sample screens for the consent module, the ads module, a rewarded video offer and the
 * frame-rate overlay, on a common base class. Build creates the screen and attaches the sample;
 * the base's Update waits for the managers, calls Begin once and from then on calls Tick every
 * frame. Samples create their widgets in Begin, and those that show live values read them again in
 * Tick instead of being told of changes. Consent answers and ad state live in the static
 * UserConsent and AdsModule, so the labels are a view of them and not a copy to be kept in step.
 */
using System.Globalization;
using System.Numerics;
using Ads;
using Analytics;
using Engine.Objects;
using Engine.Platform;
using Engine.Scenes;
using Engine.UI;
using Fps;
using Game.App.Managers;
using Popups;
using UIComponents;
using VModules.Ads;
using VModules.UserConsent;
using static Currencies.UI.EconomyWidgets;

namespace Game.Services;

/// <summary>What every services sample shares: a screen with the sea, the popups, and a plate with a title.</summary>
public abstract class ServicesSample : Component
{
    protected readonly LazyManagers m_managers = new();
    protected RectTransform m_root = null!;
    private bool m_started;
    /// <summary>
    /// Counts updates since Begin, not since the scene opened: time spent waiting for the managers
    /// is left out, and the first Tick sees 1.
    /// </summary>
    private int m_frame;

    protected static T Build<T>() where T : ServicesSample, new()
    {
        // Registered only when missing, so a sample built after another one in the same run does
        // not register the templates twice.
        if (!Engine.Objects.Templates.Exists(StandardPopupTemplates.PopupCanvas)) StandardPopupTemplates.Register();
        var root = UIComponents.ScreenKit.Create();
        // Drawn through the UI camera like the game's screens, so the popups stack above it.
        root.GameObject.AddComponent<Canvases.CanvasCameraFinder>();
        var sample = root.GameObject.AddComponent<T>();
        // Assigned after AddComponent, which is early enough because Begin, the first reader, is
        // called from Update.
        sample.m_root = root;
        return sample;
    }

    protected int frame => m_frame;

    protected override void Update()
    {
        if (!m_started)
        {
            // The managers the samples use need the configuration and the profile.
            if (!m_managers.dependencies.isReady) return;
            // Set before Begin, so Begin is not entered again on a later frame even if it throws.
            m_started = true;
            Begin();
        }
        // Begin and the first Tick share one Update, so Tick may count on the widgets that Begin
        // created.
        m_frame++;
        Tick();
    }

    /// <summary>
    /// Runs once, when the managers are ready and m_root is set; create here whatever Tick reads.
    /// </summary>
    protected abstract void Begin();

    protected virtual void Tick() { }

    /// <summary>
    /// The top value is an offset from the screen's upper edge, negative going down. A panel at -40
    /// with height 660 ends at -700, so the ads sample's second panel at -724 leaves a gap of 24.
    /// The title also serves as the plate's object name.
    /// </summary>
    protected Image Panel(string title, float top, float height)
    {
        var plate = Plate(title, m_root.Transform);
        Place(plate.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, top), new Vector2(672, height));
        var heading = Label("Title", plate.Transform, 38, TextAnchorUI.MiddleCenter, Ink, bold: true);
        heading.Text = title;
        Place(heading.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(560, 48));
        return plate;
    }

    /// <summary>
    /// A plate that reads back what a popup stores, with a button that opens the popup again; the
    /// popup opens once at once. The lines come back for the sample to fill.
    /// </summary>
    protected TextLabel ReopeningPanel(string title, string linesName, string buttonName, string caption, Action open)
    {
        var plate = Panel(title, -60, 330);
        var lines = Lines(plate.Transform, 32, 90, 140);
        lines.GameObject.Name = linesName;
        WoodenButton(buttonName, plate.Transform, caption, WoodenButtonFillKey.Yellow, WoodenButtonSizeKey.Big, 1,
            open, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40));
        // Runs before the label is returned. A callback that writes to the field its caller fills
        // from this result would find that field still unset on this first call.
        open();
        return lines;
    }

    /// <summary>
    /// The top and bottom values are insets from the parent's edges, not a position and height: 90
    /// and 140 in a plate of 330 leave 100 for the text.
    /// </summary>
    protected static TextLabel Lines(Transform parent, float size, float top, float bottom)
    {
        var label = Label("Lines", parent, size, TextAnchorUI.UpperLeft, Ink);
        label.RectTransform.Stretch(44, bottom, 44, top);
        label.EnableWordWrapping = true;
        return label;
    }
}

/// <summary>
/// The consent module on its own: both answers read back every frame, the legal terms asked on a
/// first start, and buttons to ask either question again or forget the terms.
/// </summary>
public sealed class ConsentExample : ServicesSample
{
    public const string SceneName = "ConsentExample";

    private TextLabel m_legalTermsConsent = null!;
    private TextLabel m_adsPersonalizationConsent = null!;
    private TextLabel m_log = null!;

    public static void Define() => SceneManager.Define(SceneName, _ => Build<ConsentExample>());

    protected override void Begin()
    {
        var plate = Panel("User consent", -40, 640);
        // Has no text of its own and serves as the frame for the two answer labels. Their opposite
        // insets of 60 put the second answer 60 below the first.
        var answers = Lines(plate.Transform, 30, 96, 320);
        answers.EnableWordWrapping = false;
        m_legalTermsConsent = Label("LegalAnswer", answers.Transform, 30, TextAnchorUI.UpperLeft, Ink);
        m_legalTermsConsent.RectTransform.Stretch(0, 60, 0, 0);
        m_adsPersonalizationConsent = Label("AdsAnswer", answers.Transform, 30, TextAnchorUI.UpperLeft, Ink);
        m_adsPersonalizationConsent.RectTransform.Stretch(0, 0, 0, 60);
        // Has to exist before the first-start call at the end of this method, because Await writes
        // a note to it at once.
        m_log = Lines(plate.Transform, 24, 260, 150);

        WoodenButton("LegalTerms", plate.Transform, "Legal terms", WoodenButtonFillKey.Yellow, WoodenButtonSizeKey.Medium, 0,
            () => _ = Await("legal terms", UserConsent.ShowLegalTermsPopupAsync(false)), new Vector2(0, 0), new Vector2(0, 0), new Vector2(40, 150));
        WoodenButton("Ads", plate.Transform, "Ads choice", WoodenButtonFillKey.Regular, WoodenButtonSizeKey.Medium, 0,
            () => _ = Await("personalised ads", UserConsent.ShowPersonalizedAdsPopupAsync()), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-40, 150));
        WoodenButton("Reset", plate.Transform, "Reset", WoodenButtonFillKey.Red, WoodenButtonSizeKey.Medium, 0,
            () => { UserConsent.ResetLegalTermsConsent(); Note("Legal terms forgotten"); }, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40));

        // What the start-up does on a first start.
        _ = Await("first start", m_managers.userConsent.ShowLegalTermsPopupAsync());
    }

    /// <summary>
    /// The popup call is evaluated as an argument, so the popup has been requested before the first
    /// note is written. Callers discard the returned task, so button handlers return without
    /// waiting for the popup to close.
    /// </summary>
    private async Task Await(string what, Task popup)
    {
        Note("Awaiting popup closure: " + what);
        await popup;
        Note("Resuming after popup closure: " + what);
    }

    /// <summary>
    /// The label keeps just the latest line; earlier ones remain in the debug log.
    /// </summary>
    private void Note(string line)
    {
        UserConsentDebug.Log(line);
        m_log.Text = line;
    }

    protected override void Tick()
    {
        // Consent is shown as the opposite of "the popup should be shown". Because it is read
        // again each frame, a reset or a new answer appears without any callback.
        m_legalTermsConsent.Text = "Legal terms. Consent: <b>" + (!UserConsent.shouldShowLegalTermsPopup ? "True" : "False") + "</b>";
        m_adsPersonalizationConsent.Text = "Personalised ads. Consent: <b>" + (UserConsent.allowPersonalizedAds ? "True" : "False") + "</b>";
    }
}

/// <summary>
/// The ads module's test panel: start it, load and show an interstitial, show a rewarded video, and
/// read what the simulated service was told. It starts the module by itself after a moment.
/// </summary>
public sealed class AdsTest : ServicesSample
{
    public const string SceneName = "AdsTest";
    private const string Placement = "Ads Module Test";

    private WoodenButton m_initButton = null!;
    private WoodenButton m_loadInterstitialButton = null!;
    private WoodenButton m_showInterstitialButton = null!;
    private WoodenButton m_showRewardedVideoButton = null!;
    private TextLabel m_lastActionTextField = null!;
    private TextLabel m_service = null!;

    public static void Define() => SceneManager.Define(SceneName, _ => Build<AdsTest>());

    protected override void Begin()
    {
        var plate = Panel("Ads module", -40, 660);
        m_initButton = Button(plate, "Init", "Init", WoodenButtonFillKey.Green, 0, 0, OnInit);
        Button(plate, "Validate", "Validate", WoodenButtonFillKey.Regular, 1, 0, AdsModule.PrintIntegrationValidation);
        m_loadInterstitialButton = Button(plate, "LoadInterstitial", "Load interstitial", WoodenButtonFillKey.Blue, 0, 1, () => AdsModule.LoadInterstitial());
        m_showInterstitialButton = Button(plate, "ShowInterstitial", "Show interstitial", WoodenButtonFillKey.Yellow, 1, 1, () => AdsModule.ShowInterstitial(Placement));
        m_showRewardedVideoButton = Button(plate, "ShowRewarded", "Show rewarded video", WoodenButtonFillKey.Yellow, 0, 2, () => AdsModule.ShowRewardedVideo(Placement));
        // Button has placed this one in the left column. These lines centre it instead and keep
        // the height of row 2: -100 - 2 * 120 is -340.
        m_showRewardedVideoButton.RectTransform().AnchorMin = m_showRewardedVideoButton.RectTransform().AnchorMax = new Vector2(0.5f, 1);
        m_showRewardedVideoButton.RectTransform().Pivot = new Vector2(0.5f, 1);
        m_showRewardedVideoButton.RectTransform().AnchoredPosition = new Vector2(0, -100 - 2 * 120);
        m_lastActionTextField = Lines(plate.Transform, 26, 500, 40);

        var service = Panel("Simulated service", -724, 300);
        m_service = Lines(service.Transform, 26, 90, 30);
        // Comes last because it sets the state of the four buttons stored above, which must all
        // exist by then.
        RefreshButtons();
    }

    /// <summary>
    /// Column 0 hangs 32 inside the left edge and column 1 the same distance inside the right. Rows
    /// are 120 apart from 100 below the top, so row 1 sits at -220. The click wrapper refreshes the
    /// buttons after the action, for changes that take effect at once.
    /// </summary>
    private WoodenButton Button(Image plate, string name, string caption, WoodenButtonFillKey fill, int column, int row, Action click) =>
        WoodenButton(name, plate.Transform, caption, fill, WoodenButtonSizeKey.Medium, 1, () => { click(); RefreshButtons(); },
            new Vector2(column == 0 ? 0 : 1, 1), new Vector2(column == 0 ? 0 : 1, 1), new Vector2(column == 0 ? 32 : -32, -100 - row * 120));

    private void OnInit()
    {
        // Added before Initialize, so events raised while the module starts already reach the log
        // and the label.
        listeners.Add();
        // The value is discarded; the property is read for the effect of reading it, ahead of the
        // module's start.
        _ = m_managers.analytics;
        AdsModule.Initialize();
        Write("AdvertiserId : " + AdsModule.GetAdvertiserId());
    }

    private AdsModuleListeners? m_listeners;

    /// <summary>
    /// Created on first use and then kept, so OnDestroy removes the same object that OnInit added.
    /// </summary>
    private AdsModuleListeners listeners => m_listeners ??= new()
    {
        interstitialAvailabilityChanged = available => Write("OnInterstitialAvailabilityChanged: " + available),
        interstitialStartShow = () => Write("OnInterstitialAdShowStarted"),
        interstitialEndFail = error => Write("OnInterstitialAdShowStarted: code: " + error?.code + " :: description: " + error?.description),
        interstitialEndSuccess = () => Write("OnInterstitialAdShowSuccess"),
        rewardedAvailabilityChanged = available => Write("OnRewardedVideoAvailabilityChanged: " + available),
        rewardedStartShow = () => Write("OnRewardedVideoAdShowStarted"),
        rewardedEndFail = error => Write("OnRewardedAdEndFailed: " + error?.description),
        rewardedEndSuccess = () => Write("OnRewardedAdEndSuccess"),
        rewarded = placement => Write("OnRewardedAdEndSuccess: " + placement?.rewardName + " :: " + placement?.rewardAmount),
    };

    /// <summary>
    /// Goes through the field and not the property: if the module was never started from here,
    /// there is nothing to remove and no listener object is created for it.
    /// </summary>
    protected override void OnDestroy() => m_listeners?.Remove();

    /// <summary>
    /// Also refreshes the buttons, since the listeners report through here and an availability
    /// change decides which buttons may be pressed.
    /// </summary>
    private void Write(string line)
    {
        AdsDebug.Log(line);
        m_lastActionTextField.Text = line;
        RefreshButtons();
    }

    /// <summary>
    /// Load and show are opposites: with the module running, an interstitial that is ready enables
    /// show and disables load. Before the start, Init is the one enabled button of these four;
    /// Validate is not touched here.
    /// </summary>
    private void RefreshButtons()
    {
        bool initialized = AdsModule.IsInitialized();
        m_initButton.interactable = !initialized;
        m_loadInterstitialButton.interactable = initialized && !AdsModule.IsInterstitialAvailable();
        m_showInterstitialButton.interactable = initialized && AdsModule.IsInterstitialAvailable();
        m_showRewardedVideoButton.interactable = initialized && AdsModule.IsRewardedVideoAvailable();
    }

    protected override void Tick()
    {
        // The exact comparisons work because the frame number grows by one per Tick, so each step
        // comes up once. An Init pressed by hand before frame 10 makes the automatic start fall
        // away, while the load at frame 20 is requested either way.
        if (frame == 10 && !AdsModule.IsInitialized()) OnInit();
        if (frame == 20) { AdsModule.LoadInterstitial(); RefreshButtons(); }
        // Null when another service is installed; the panel then shows "?" for the consent flag
        // and "(not set)" for DO_NOT_SELL, the same text as for a missing key.
        var sdk = AdsModule.sdk as SimulatedMediationSdk;
        string doNotSell = sdk != null && sdk.metaData.TryGetValue("DO_NOT_SELL", out var v) ? v : "(not set)";
        m_service.Text = string.Join("\n",
            "Module: <b>" + (AdsModule.IsInitialized() ? "initialised " + AdsModule.VERSION : "not initialised") + "</b>",
            "Consent flag: <b>" + (sdk?.consent.ToString() ?? "?") + "</b>   DO_NOT_SELL: <b>" + doNotSell + "</b>",
            "Advertiser id: <b>\"" + AdsModule.GetAdvertiserId() + "\"</b>",
            "Interstitial ready: <b>" + AdsModule.IsInterstitialAvailable() + "</b>   Video ready: <b>" + AdsModule.IsRewardedVideoAvailable() + "</b>");
    }
}

/// <summary>
/// A reward offered for a video, as the game's popups offer it: "Watch video" plays the simulated
/// ad, and watching it to the end grants the coins; closing it early or a failure grants nothing.
/// It opens the offer by itself and, once a video is loaded, presses the button.
/// </summary>
public sealed class RewardedVideoPopupSample : ServicesSample
{
    public const string SceneName = "RewardedVideoPopup";
    /// <summary>
    /// Used for the offer's text, the grant and the result line, so the amount promised and the
    /// amount paid stay equal.
    /// </summary>
    public const int RewardCoins = 50;

    private TextLabel m_status = null!;
    private TextLabel m_result = null!;
    private TextLabel m_balance = null!;
    private AdsButtonHelper m_ads = null!;
    private bool m_offerShown;
    private bool m_pressed;

    /// <summary>Whether the sample presses "Watch video" by itself (the screenshot run); off after the first press.</summary>
    public bool autoPress { get; set; } = true;

    public static void Define() => SceneManager.Define(SceneName, _ => Build<RewardedVideoPopupSample>());

    protected override void Begin()
    {
        // Applies to the simulated service alone; any other service keeps its own timing.
        if (AdsModule.sdk is SimulatedMediationSdk sdk)
        {
            sdk.loadDelaySeconds = 0.3f;
            sdk.countdownSeconds = 5;
        }
        var plate = Panel("Rewarded video", -40, 300);
        // The three labels share a plate 300 high. Their insets of 90 and 150, 150 and 90, 210 and
        // 30 leave a strip of 60 for each, stacked without overlap.
        m_status = Lines(plate.Transform, 28, 90, 150);
        m_result = Lines(plate.Transform, 28, 150, 90);
        m_result.GameObject.Name = "Result";
        m_balance = Lines(plate.Transform, 30, 210, 30);
        m_ads = plate.GameObject.AddComponent<AdsButtonHelper>();
        m_ads.onAdAvailable = () => m_status.Text = "A video is ready.";
        m_ads.onAdNotAvailable = () => m_status.Text = "Loading a video…";
        WoodenButton("Offer", m_root.Transform, "Free coins", WoodenButtonFillKey.Green, WoodenButtonSizeKey.Medium, 1,
            () => _ = Offer(), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 120));
    }

    protected override void Tick()
    {
        m_balance.Text = "Coins: <b>" + m_managers.currencies.GetCurrency(Currencies.Currency.Soft).ToString(CultureInfo.InvariantCulture) + "</b>";
        // The flag is set before the call, so the offer opens by itself once, from the second Tick
        // on; later offers come from the button.
        if (!m_offerShown && frame >= 2)
        {
            m_offerShown = true;
            _ = Offer();
        }
        // Waits for a loaded video as well as for frame 20, so a slow load delays the press
        // instead of losing it. Setting autoPress to false beforehand leaves the choice to the
        // player.
        if (autoPress && !m_pressed && m_offerShown && m_ads.isAvailable && frame >= 20) PressWatch();
    }

    /// <summary>
    /// Makes one attempt: both flags are set before the popup is looked up, and if the popup or its
    /// button is not found, nothing is pressed. Invoking onClick sends the press through the
    /// button's own handlers, so Offer continues as it would after a tap.
    /// </summary>
    private void PressWatch()
    {
        m_pressed = true;
        autoPress = false;
        var popup = SceneManager.GetSceneByName(PopupsManager.m_sceneName)?.FindFirst<TextPopup>();
        popup?.baseVisualController?.singleButton?.onClick.Invoke();
    }

    private async Task Offer()
    {
        var content = new TextPopupContent
        {
            title = "Free coins",
            text = $"Watch a short video to get {RewardCoins} <sprite name=Coin>.",
            singleButton = "Watch video",
            singleButtonStyle = WoodenButtonFillKey.Yellow,
        };
        var result = await m_managers.popups.ShowTextPopup(content);
        // A missing result or any other way of closing the popup ends here, without an ad and
        // without touching the result line.
        if (result?.pressedButton != BasePopupButtonType.Single) return;
        var status = await m_ads.TryShowAd(Placements.BoxesOpenBox);
        // Coins are added for Success alone; every other status falls to the branch that grants
        // nothing. The new balance needs no update here, since Tick reads it each frame.
        if (status == RewardedVideoStatus.Success)
        {
            m_managers.currencies.AddCurrency(Currencies.Currency.Soft, RewardCoins, new GainMetadata(RewardReason.Debug, null, null, null, 0, BoxOpenMethod.Unknown));
            m_result.Text = $"Video watched: +{RewardCoins} coins.";
        }
        else
        {
            m_result.Text = "No reward: the video was not watched.";
        }
    }
}

/// <summary>The frame-rate overlay over a screen: the readout, the run's histogram and this scene's.</summary>
public sealed class FpsOverlaySample : ServicesSample
{
    public const string SceneName = "FpsOverlay";

    private FpsDisplay m_display = null!;

    public static void Define() => SceneManager.Define(SceneName, _ => Build<FpsOverlaySample>());

    protected override void Begin()
    {
        _ = m_managers.fps;
        // Opened over the initial scene, which stays active in a developer run: the display names this
        // scene's histogram after the active scene, so this one takes that place.
        SceneManager.SetActiveScene(GameObject.Scene);
        m_display = FpsDisplay.Create(m_root.Transform, barCountersState: 2);
        m_display.m_minBarDuration = 0.2f;
        WoodenButton("Bars", m_root.Transform, "Histograms", WoodenButtonFillKey.Regular, WoodenButtonSizeKey.Medium, 1,
            () => m_display.ChangeBarCountersVisubility(), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 60));
    }
}
