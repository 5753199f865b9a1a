/*
 * Builds and runs the popup for one unfinished box. Show creates the objects and hands over to
 * InitVisual, which lays out the panel, subscribes to BoxRemoved and draws the first state. From
 * then on Update calls UpdateDynamicElements, which asks BoxPopupRules which parts to show for the
 * box's real state and refreshes captions and countdown. The button handlers act on the box itself
 * and leave closing to the BoxRemoved event, while m_videoPlaying keeps a second video from
 * starting during the first.
 */
using System.Globalization;
using System.Numerics;
using Analytics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.App.Managers;
using Rewards;
using Timers;
using UIComponents;
using VEventManager;
using VLocalizationSystem;
using static Currencies.UI.EconomyWidgets;

namespace Boxes.UI;

/// <summary>
/// The popup of a box that is not finished: it launches the timer, offers a rewarded video that
/// shortens it (or opens the box when one video is enough), and opens the box at once for its price.
/// It closes when its box leaves the slots.
/// </summary>
public sealed class BoxPopup : Component
{
    private readonly LazyManagers m_managers = new();
    private readonly EventListenerToken m_eventsToken = new();
    private IBox m_box = null!;
    /// <summary>
    /// Seconds one video takes off the timer; 0 when the configuration gives no duration, in which
    /// case a video counts as opening only a box with no time left.
    /// </summary>
    private float m_skipAdDuration;
    /// <summary>
    /// Never reset while the popup lives: after a video has been available once, the button is
    /// greyed instead of hidden when none is left.
    /// </summary>
    private bool m_wasAdAvailable;
    private bool m_videoPlaying;
    private TextLabel m_countdown = null!;
    private TextLabel m_warning = null!;
    private WoodenButton m_speedupButton = null!;
    private WoodenButton m_openNowButton = null!;
    private WoodenButton m_unlockButton = null!;
    /// <summary>
    /// The caption last written to the open-now button, kept so that the label is looked up again
    /// only when the price text changes.
    /// </summary>
    private string? m_openNowCaption;

    public IBox box => m_box;

    public static BoxPopup Show(Transform parent, IBox box)
    {
        var root = UIObjects.Create("BoxPopup", parent);
        root.Stretch();
        var dim = Box("Backdrop", root.Transform, Ink.WithAlpha(0.6f));
        dim.RectTransform.Stretch();
        var popup = root.GameObject.AddComponent<BoxPopup>();
        popup.InitVisual(root, box);
        return popup;
    }

    private void InitVisual(RectTransform root, IBox box)
    {
        // The box and the skip duration come first, because the captions and the ad event at the
        // end of this method read them.
        m_box = box;
        m_skipAdDuration = m_managers.boxes.config.skipAdDuration?.secondsValue ?? 0f;
        var name = Localization.GetText(new LocalizationKey(box.nameId));
        var panel = PopupPanel(root.Transform, new Vector2(620, 860), name, "");
        panel.Transform.Find("Message")!.GameObject.SetActive(false);

        var picture = Icon("BoxPicture", panel.Transform, VisualRewardContainer.ClosedPicture(box.rewardContainerTemplate));
        Place(picture.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -100), new Vector2(250, 250));

        var template = m_managers.rewards.GetTemplate(box.rewardId);
        int blocks = template?.dynamicReward.blocksCount ?? 0;
        // Badges are shown up to the number of blocks: 3 badges on a box of 2 blocks read as 2.
        // Without a template blocks is 0, so the badge text is left out.
        int stars = Math.Min(blocks, box.starBadges.real);
        var stage = Label("StageText", panel.Transform, 30, TextAnchorUI.MiddleCenter, Ink, bold: true);
        stage.Text = Format("BOX_POPUP_STAGE", m_managers.progress.playerStage);
        Place(stage.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -360), new Vector2(560, 40));
        var contents = Label("BlocksCountText", panel.Transform, 28, TextAnchorUI.MiddleCenter, Ink);
        // Everything the box can give at this stage (coins, runes and hammers besides its blocks),
        // never the blocks alone.
        string gives = template == null ? Format(blocks == 1 ? "BOX_POPUP_BLOCKS_COUNT_ONE" : "BOX_POPUP_BLOCKS_COUNT", blocks)
            : ResourcesExtensions.GetHumanReadableRange(template, m_managers.progress.playerStage, RewardsManager.OrderingOf(m_managers), true).Trim();
        contents.Text = gives + (stars > 0 ? "  \u00B7  " + Format("BOX_POPUP_STAR_BADGES_COUNT", stars) : "");
        Place(contents.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -402), new Vector2(560, 40));

        m_countdown = Label("Countdown", panel.Transform, 44, TextAnchorUI.MiddleCenter, Ink, bold: true);
        Place(m_countdown.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -452), new Vector2(560, 56));
        m_warning = Label("AnotherBoxWarning", panel.Transform, 28, TextAnchorUI.MiddleCenter, Red, bold: true);
        m_warning.Text = Localization.GetText(new LocalizationKey("BOX_POPUP_ANOTHER_BOX_IN_PROGRESS"));
        Place(m_warning.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -460), new Vector2(560, 40));

        // This button and the speedup button share one place, which works because
        // BoxPopupRules.Flags never asks for both: unlock belongs to a box not launched, speedup
        // to a running one. The countdown and the warning above overlap for the same reason.
        m_unlockButton = WoodenButton("UnlockButton", panel.Transform, " ", WoodenButtonFillKey.Green, WoodenButtonSizeKey.Medium, 3,
            OnUnlockButton, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 200));
        m_speedupButton = WoodenButton("SpeedupButton", panel.Transform, " ", WoodenButtonFillKey.Blue, WoodenButtonSizeKey.Medium, 3,
            () => _ = OnSpeedupAdButton(), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 200));
        m_openNowButton = WoodenButton("OpenNowButton", panel.Transform, " ", WoodenButtonFillKey.Yellow, WoodenButtonSizeKey.Medium, 3,
            () => _ = OnOpenNowButton(), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 70));
        CloseButton("CloseButton", panel.Transform, Close);

        // Listening to the event closes the popup whichever way the box leaves its slot, not just
        // through these buttons.
        m_eventsToken.Add<BoxRemoved>(e =>
        {
            if (e.box == m_box) Close();
        });
        UpdateDynamicElements();
        RaiseAdsFeatureOpened();
    }

    private static string Format(string key, int value) =>
        string.Format(CultureInfo.InvariantCulture, Localization.GetText(new LocalizationKey(key)), value);

    private static void SetCaption(WoodenButton button, string caption)
    {
        var label = button.GameObject.GetComponentInChildren<TextLabel>(true);
        // Callers run this each frame, so the text is assigned only when it differs.
        if (label != null && label.Text != caption) label.Text = caption;
    }

    /// <summary>
    /// hasLaunchedBox also counts this popup's own box, which does no harm: Flags looks at it only
    /// when this box is not launched, and then the running one must be another.
    /// </summary>
    private BoxPopupFlags flags => BoxPopupRules.Flags(m_box.state.real, m_managers.boxes.hasLaunchedBox);

    public void UpdateDynamicElements()
    {
        var f = flags;
        UpdateSpeedUpButton(f.speedup);
        m_openNowButton.GameObject.SetActive(f.openNow);
        if (f.openNow)
        {
            var caption = BoxPopupRules.OpenNowCaption(m_box.skipTimerPrice);
            if (caption != m_openNowCaption) SetCaption(m_openNowButton, m_openNowCaption = caption);
        }
        m_unlockButton.GameObject.SetActive(f.unlock);
        if (f.unlock) SetCaption(m_unlockButton, BoxPopupRules.UnlockCaption(m_box));
        m_warning.GameObject.SetActive(f.anotherBoxWarning);
        m_countdown.GameObject.SetActive(f.countdown);
        // Rounding up keeps a running box from reading zero: 0.4 seconds left is formatted as 1.
        if (f.countdown) m_countdown.Text = TimeFormatter.ShortestFormat(Math.Ceiling(m_box.secondsUntilFinish)).value;
    }

    private void UpdateSpeedUpButton(bool wanted)
    {
        // A video being played counts as unavailable, so the button greys out for its length; it
        // stays visible because m_wasAdAvailable was set before.
        bool available = RewardedVideos.instance.isAvailable && !m_videoPlaying;
        if (available) m_wasAdAvailable = true;
        var (shown, active) = BoxPopupRules.VideoButton(wanted, available, m_wasAdAvailable);
        m_speedupButton.GameObject.SetActive(shown);
        m_speedupButton.interactable = active;
        if (shown)
        {
            bool opens = BoxPopupRules.VideoOpens(m_box, m_skipAdDuration);
            SetCaption(m_speedupButton, BoxPopupRules.VideoCaption(opens, m_skipAdDuration));
        }
    }

    protected override void Update()
    {
        // The component exists before InitVisual gives it a box, and the elements below need both
        // the box and the built buttons.
        if (m_box != null) UpdateDynamicElements();
    }

    public void OnUnlockButton()
    {
        m_box.Launch();
        UpdateDynamicElements();
        RaiseAdsFeatureOpened();
    }

    public async Task OnSpeedupAdButton()
    {
        if (m_videoPlaying) return;
        // Decided before the video, so the placement asked for and what follows it agree even
        // though the timer runs on meanwhile. With a skip of 600 seconds, 500 left means the video
        // opens the box, while 700 left means it only shortens the wait.
        bool opens = BoxPopupRules.VideoOpens(m_box, m_skipAdDuration);
        string placement = BoxPopupRules.Placement(opens);
        m_videoPlaying = true;
        bool granted;
        try
        {
            granted = await RewardedVideos.instance.TryShowAd(placement);
        }
        finally
        {
            // Cleared in the finally block so that a failed or cancelled video does not leave the
            // button greyed for good.
            m_videoPlaying = false;
        }
        // The popup can be closed while the video is awaited, and its buttons and labels must not
        // be touched after that.
        if (IsDestroyed) return;
        if (granted) m_box.Speedup(m_skipAdDuration);
        // The video was watched to open the box: it opens (for nothing, the timer being done), and
        // its removal closes this popup.
        if (granted && opens)
        {
            await m_box.Open();
            return;
        }
        UpdateDynamicElements();
        RaiseAdsFeatureOpened();
    }

    public async Task OnOpenNowButton() => await m_box.Open();

    private void RaiseAdsFeatureOpened()
    {
        // The event is raised for a running box alone, the one state in which Flags wants the
        // video button. The placement is worked out afresh, as a shortened timer may now be within
        // one video of its end.
        if (m_box.state.real != State.Launched) return;
        string placement = BoxPopupRules.Placement(BoxPopupRules.VideoOpens(m_box, m_skipAdDuration));
        EventManager.Instance.Raise(new AdsFeatureOpened(placement, true));
    }

    public void Close()
    {
        // The close button and the BoxRemoved listener can both get here, so a popup already
        // destroyed is left alone.
        if (!IsDestroyed) GameObject.Destroy(GameObject);
    }

    /// <summary>
    /// Ends the BoxRemoved subscription, which would otherwise keep calling into a destroyed popup.
    /// </summary>
    protected override void OnDestroy() => m_eventsToken.Dispose();
}
