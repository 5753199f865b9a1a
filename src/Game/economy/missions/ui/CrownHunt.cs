/*
 * Draws the crown hunt's progress on a tappable entry button, in a popup and on the battle result
 * screen, each reading the same status from the missions manager. The static Build and Show
 * methods create the objects and fill the fields that the components rely on. The button and the
 * result bar animate from the progress the player last saw to the current one, and both then call
 * UpdateShownCrownHuntProgress, so whichever runs first uses up the difference. The popup does not
 * animate: it takes a snapshot of the status and moves from counting, to a video, to claiming the
 * prize.
 */
using System.Globalization;
using System.Numerics;
using Analytics;
using Engine.Animation;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.App.Managers;
using Rewards;
using UIComponents;
using VEventManager;
using VLocalizationSystem;
using static Currencies.UI.EconomyWidgets;

namespace Missions.UI;

/// <summary>A horizontal bar: a dark groove and a fill whose width follows the value from 0 to 1.</summary>
public sealed class CrownHuntProgressBar
{
    private readonly RectTransform m_fill;
    private readonly Image m_fillImage;
    private readonly TextLabel m_value;

    public CrownHuntProgressBar(Transform parent, Vector2 position, Vector2 size)
    {
        var groove = Box("Bar", parent, Ink.WithAlpha(0.75f));
        Place(groove.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
        m_fillImage = Box("Fill", groove.Transform, Hex(0xF2B632));
        m_fill = m_fillImage.RectTransform;
        // The fill is pinned to the groove's left edge and full height, so only AnchorMax.X has to
        // change to set its width. The offsets keep a 4 unit margin inside the groove: at progress
        // 0.5 in a 500 wide groove the fill runs from 4 to 246.
        m_fill.AnchorMin = Vector2.Zero;
        m_fill.AnchorMax = new Vector2(0, 1);
        m_fill.Pivot = new Vector2(0, 0.5f);
        m_fill.OffsetMin = new Vector2(4, 4);
        m_fill.OffsetMax = new Vector2(0, -4);
        m_value = Label("Value", groove.Transform, 26, TextAnchorUI.MiddleCenter, Cream, bold: true);
        m_value.RectTransform.Stretch();
    }

    public TextLabel value => m_value;

    /// <summary>
    /// Only the width is clamped, so progress may be above 1. The text and the overflow colour are
    /// the caller's decision and are not checked against progress.
    /// </summary>
    public void Show(float progress, string text, bool overflow)
    {
        m_fill.AnchorMax = new Vector2(Math.Clamp(progress, 0f, 1f), 1);
        m_fill.OffsetMax = new Vector2(-4, -4);
        // The two margins take 8 units from the width, so at zero progress the width would be -8.
        // Above 0.02 a 500 wide groove gives more than 10 units, which leaves something to draw.
        m_fillImage.GameObject.SetActive(progress > 0.02f);
        // The colour is set on each call, so the fill returns to its normal colour once a
        // count-down brings the value back to the target.
        m_fillImage.Color = overflow ? Grass : Hex(0xF2B632);
        m_value.Text = text;
    }
}

/// <summary>
/// The crown hunt's entry: the kings counted toward the target, the common look while counting and
/// the filled one once reached; hidden while the hunt is not available. A tap opens the popup.
/// </summary>
public sealed class CrownHuntButton : Component
{
    private readonly LazyManagers m_managers = new();
    private readonly EventListenerToken m_events = new();
    private Image m_plate = null!;
    private TextLabel m_caption = null!;
    private CrownHuntProgressBar m_bar = null!;
    /// <summary>
    /// Not null only while a count is running. Update then owns the bar, and Refresh leaves the
    /// drawn value alone until Update sets this back to null.
    /// </summary>
    private CrownHuntBarValues? m_animation;
    private float m_animationTime;

    public Action? onPress { get; set; }

    public static CrownHuntButton Build(Transform parent, Vector2 position)
    {
        var plate = Plate("CrownHuntButton", parent);
        Place(plate.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), position, new Vector2(672, 120));
        var button = plate.GameObject.AddComponent<CrownHuntButton>();
        button.m_plate = plate;
        var crown = Icon("Crown", plate.Transform, "King");
        Place(crown.RectTransform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(92, 92));
        button.m_caption = Label("Caption", plate.Transform, 30, TextAnchorUI.MiddleLeft, Ink, bold: true);
        Place(button.m_caption.RectTransform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(124, -10), new Vector2(520, 40));
        button.m_bar = new CrownHuntProgressBar(plate.Transform, new Vector2(54, -20), new Vector2(500, 44));
        // onPress is read at the moment of the tap, so a handler may be set or replaced after
        // Build returns, and a tap without one does nothing.
        plate.GameObject.AddComponent<Button>().OnClick.AddListener(() => button.onPress?.Invoke());
        button.m_events.Add<CrownHuntStateChanged>(_ => button.Refresh());
        button.Refresh();
        return button;
    }

    public void Refresh()
    {
        var status = m_managers.missions.crownHuntState;
        // Hiding does not end the subscription made in Build, so a later CrownHuntStateChanged can
        // still run Refresh and show the button again.
        m_plate.GameObject.SetActive(status.isAvailable);
        if (!status.isAvailable) return;
        bool filled = status.progress >= status.target;
        m_caption.Text = Localization.GetText(new LocalizationKey("CROWN_HUNT_FLAG_NAME")) + (filled ? "  \u00B7  " + Localization.GetText(LocalizationAlias.CROWN_HUNT_TAP_TO_CLAIM) : "");
        // New kings count up from what the player saw last, past the target, then settle on it.
        if (status.unclampedProgress != status.unclampedShownProgress)
        {
            // The start and end values are taken before the shown progress is brought up to date,
            // because afterwards there would be no difference left to animate. If more kings
            // arrive during a count, the new values replace the running ones and the clock
            // restarts at zero.
            m_animation = CrownHuntBarValues.From(status);
            m_animationTime = 0f;
            m_managers.missions.UpdateShownCrownHuntProgress();
        }
        // Drawing here during a count would make the bar jump to its end value for a moment. A
        // target of zero counts as full, which avoids a division by zero, and the cast to float
        // keeps 7 of 10 at 0.7 instead of 0.
        if (m_animation == null) ShowValue(status.target > 0 ? (float)status.progress / status.target : 1f, status.progress, status.target);
    }

    /// <summary>
    /// Overflow means strictly above the target: 10/10 keeps the normal colour and 12/10 gets the
    /// overflow one.
    /// </summary>
    private void ShowValue(float progress, int value, int target) =>
        m_bar.Show(progress, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", value, target), value > target);

    /// <summary>
    /// Picks the phase from the time since the count began: up until 0.8 s, then, only when the
    /// count overflows, a pause until 1.2 s and a count back down until 1.7 s. At 1.45 s the
    /// count-down is at (1.45 - 0.8 - 0.4) / 0.5 = 0.5, halfway. Without overflow the count ends at
    /// 0.8 s.
    /// </summary>
    protected override void Update()
    {
        if (m_animation is not { } a) return;
        const float countUp = 0.8f, pause = 0.4f, countDown = 0.5f;
        m_animationTime += Engine.Loop.Time.UnscaledDeltaTime;
        float t = m_animationTime;
        if (t < countUp)
        {
            var (progress, value) = a.CountUp(t / countUp);
            ShowValue(progress, value, a.target);
        }
        else if (a.overflows && t < countUp + pause) ShowValue(a.finalProgress, a.finalValue, a.target);
        else if (a.overflows && t < countUp + pause + countDown) ShowValue(a.finalProgress, a.CountDown((t - countUp - pause) / countDown), a.target);
        else
        {
            // The end values are drawn explicitly, because the last animated frame rarely falls
            // exactly on the end and one long frame can skip whole phases. Clearing m_animation
            // hands the bar back to Refresh.
            var (progress, value) = a.end;
            ShowValue(progress, value, a.target);
            m_animation = null;
        }
    }

    /// <summary>
    /// Ends the event subscription, which would otherwise outlive the button and call Refresh on a
    /// destroyed component.
    /// </summary>
    protected override void OnDestroy() => m_events.Dispose();
}

/// <summary>
/// The crown hunt's popup: the kings counted and the target; once filled, a video to watch, and
/// after it the prize to claim, shown on the rewards screen.
/// </summary>
public sealed class CrownHuntPopup : Component
{
    /// <summary>
    /// Used both for the closed chest drawn in the popup and for the rewards screen, so the player
    /// opens the same container that was promised.
    /// </summary>
    public const string RewardContainerId = "ChestRare";

    private readonly LazyManagers m_managers = new();
    /// <summary>
    /// The snapshot taken by the last Refresh. The click handlers test this copy and not the
    /// manager, so each step that changes the hunt has to be followed by Refresh.
    /// </summary>
    private CrownHuntStatus m_status;
    private CrownHuntProgressBar m_bar = null!;
    private TextLabel m_progressValue = null!;
    private TextLabel m_targetValue = null!;
    private WoodenButton m_watchButton = null!;
    private WoodenButton m_claimButton = null!;
    /// <summary>
    /// True while a video or the rewards screen is awaited. It turns away further clicks on both
    /// buttons, so one wait cannot start a second.
    /// </summary>
    private bool m_busy;

    /// <summary>The popup's state: 0 counting, 1 filled (a video to watch), 2 video watched (a prize to claim).</summary>
    public int state { get; private set; }

    public static CrownHuntPopup Show(Transform parent)
    {
        var root = UIObjects.Create("CrownHuntPopup", parent);
        root.Stretch();
        Box("Backdrop", root.Transform, Ink.WithAlpha(0.6f)).RectTransform.Stretch();
        var popup = root.GameObject.AddComponent<CrownHuntPopup>();
        var panel = PopupPanel(root.Transform, new Vector2(620, 780), Localization.GetText(new LocalizationKey("CROWN_HUNT_POPUP_TITLE")),
            Localization.GetText(new LocalizationKey("CROWN_HUNT_POPUP_MESSAGE")));
        var chest = Icon("Prize", panel.Transform, VisualRewardContainer.ClosedPicture(popup.m_managers.configs.visualRewardContainers.Get(RewardContainerId)));
        Place(chest.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -250), new Vector2(170, 170));
        popup.m_bar = new CrownHuntProgressBar(panel.Transform, new Vector2(0, -80), new Vector2(480, 48));
        popup.m_bar.value.Text = "";
        popup.m_progressValue = Label("ProgressValue", panel.Transform, 30, TextAnchorUI.MiddleRight, Ink, bold: true);
        Place(popup.m_progressValue.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(1, 0.5f), new Vector2(-6, -136), new Vector2(200, 44));
        popup.m_targetValue = Label("TargetValue", panel.Transform, 30, TextAnchorUI.MiddleLeft, Ink, bold: true);
        Place(popup.m_targetValue.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 0.5f), new Vector2(6, -136), new Vector2(200, 44));
        popup.m_watchButton = WoodenButton("WatchButton", panel.Transform, Localization.GetText(new LocalizationKey("CROWN_HUNT_POPUP_WATCH_BUTTON")),
            WoodenButtonFillKey.Blue, WoodenButtonSizeKey.Medium, 0, () => _ = popup.OnWatchButtonClick(), new Vector2(0.5f, 0), new Vector2(1, 0), new Vector2(-10, 44));
        popup.m_claimButton = WoodenButton("ClaimButton", panel.Transform, Localization.GetText(LocalizationAlias.CLAIM_BUTTON), WoodenButtonFillKey.Green, WoodenButtonSizeKey.Medium, 0,
            () => _ = popup.OnClaimButtonClick(), new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(10, 44));
        CloseButton("CloseCrownHunt", panel.Transform, popup.Close);
        // Has to come before the event below, which reads m_status to report whether the popup was
        // opened with the target reached; only Refresh fills that field.
        popup.Refresh();
        EventManager.Instance.Raise(new AdsFeatureOpened(MissionsManager.CrownHuntPlacement, popup.m_status.progress >= popup.m_status.target));
        return popup;
    }

    private void Refresh()
    {
        m_status = m_managers.missions.crownHuntState;
        m_progressValue.Text = m_status.progress.ToString(CultureInfo.InvariantCulture) + " /";
        m_targetValue.Text = m_status.target.ToString(CultureInfo.InvariantCulture);
        // The bar's own text stays empty because the two labels beside each other already show the
        // numbers, and the overflow colour is not used here.
        m_bar.Show(m_status.target > 0 ? (float)m_status.progress / m_status.target : 1f, "", false);
        // The watched video is tested first, so it gives state 2 whatever the progress is.
        // Otherwise 7 of 10 gives 0, and 10 of 10 gives 1.
        state = m_status.adShown ? 2 : m_status.progress < m_status.target ? 0 : 1;
        m_watchButton.interactable = state == 1 && RewardedVideos.instance.isAvailable && !m_busy;
        m_claimButton.interactable = state == 2 && !m_busy;
    }

    public async Task OnWatchButtonClick()
    {
        // The button's interactable flag reflects only the last Refresh and does not cover direct
        // calls to this public method, so the conditions for state 1 are tested again.
        if (m_busy || m_status.progress < m_status.target || m_status.adShown) return;
        m_busy = true;
        Refresh();
        bool granted;
        try
        {
            granted = await RewardedVideos.instance.TryShowAd(MissionsManager.CrownHuntPlacement);
        }
        finally
        {
            m_busy = false;
        }
        if (IsDestroyed) return;
        if (granted) m_managers.missions.SetCrownHuntAdShown();
        Refresh();
    }

    public async Task OnClaimButtonClick()
    {
        // The buttons are not refreshed before the rewards screen opens, so it is this test of
        // m_busy that stops a second tap from claiming again.
        if (m_busy || !m_status.adShown) return;
        m_busy = true;
        var missions = m_managers.missions;
        missions.SetCrownHuntAdShown();
        // The claim is made before the rewards screen is awaited, so it does not depend on how
        // that screen ends. A null reward skips the screen and goes straight to the refresh.
        var reward = missions.ClaimReward();
        try
        {
            if (reward != null) await m_managers.rewards.Show(reward, new RewardsScreenVisualSettings(RewardContainerId, false, 0));
        }
        finally
        {
            m_busy = false;
        }
        // The popup may have been destroyed during the wait, and its labels and buttons must not
        // be touched after that.
        if (IsDestroyed) return;
        Refresh();
    }

    public void Close()
    {
        if (!IsDestroyed) GameObject.Destroy(GameObject);
    }
}

/// <summary>
/// The crown hunt on the battle result screen: the bar appears, counts the kings just destroyed up
/// from what the player saw before (past the target in the overflow colour), pauses, counts back
/// down to the target, and the prize's picture jumps once the target is reached. Hidden while the
/// hunt is closed or has counted nothing.
/// </summary>
public sealed class CrownHuntResultProgressBar : Component
{
    public const string ShowClip = "CrownHuntResultShow";
    public const string BoxClip = "CrownHuntResultBox";

    internal TextLabel m_currentValueText = null!;
    internal TextLabel m_targetValueText = null!;
    internal RectTransform m_progressBar = null!;
    internal AnimationCurve m_valueProgressAnimation = new(new Keyframe(0, 0), new Keyframe(1, 1));
    internal float m_valueProgressDuration = 0.8f;
    internal float m_pauseForOverflow = 0.4f;
    internal Color m_overflowColor = Grass;
    internal Color m_normalColor = Cream;
    internal AnimationCurve m_overflowProgressAnimation = new(new Keyframe(0, 0), new Keyframe(1, 1));
    internal float m_overflowProgressDuration = 0.5f;
    internal Engine.Animation.AnimationPlayer m_showAnimation = null!;
    internal AnimationClip m_showAnimationClip = null!;
    internal Engine.Animation.AnimationPlayer m_boxAnimation = null!;
    internal AnimationClip m_boxAnimationClip = null!;
    private readonly LazyManagers m_managers = new();
    /// <summary>
    /// Filled once in Start and then left unchanged. The count works between these values, so kings
    /// added later do not alter a count in progress.
    /// </summary>
    private float m_initialProgress, m_finalProgress;
    private int m_finalValue, m_target;
    /// <summary>
    /// Set when the appearance clip starts and cleared by the first Update after it stops, so that
    /// the count is started from there only once.
    /// </summary>
    private bool m_waitingForShow;

    public int initialValue { get; private set; }
    public bool running { get; private set; }
    public string shownValue => m_currentValueText.Text;
    /// <summary>
    /// Reads the drawn width, which Show clamps, so it stays at 1 even while the number is past the
    /// target.
    /// </summary>
    public float shownProgress => m_progressBar.AnchorMax.X;

    public static CrownHuntResultProgressBar Build(Transform parent, float y)
    {
        var plate = Plate("CrownHuntResult", parent);
        Place(plate.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, y), new Vector2(600, 112));
        var bar = plate.GameObject.AddComponent<CrownHuntResultProgressBar>();
        var crown = Icon("Crown", plate.Transform, "King");
        Place(crown.RectTransform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(84, 84));
        var caption = Label("Caption", plate.Transform, 26, TextAnchorUI.MiddleLeft, Ink, bold: true);
        Place(caption.RectTransform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(108, -8), new Vector2(360, 36));
        caption.Text = Localization.GetText(new LocalizationKey("CROWN_HUNT_FLAG_NAME"));
        var groove = Box("Bar", plate.Transform, Ink.WithAlpha(0.75f));
        Place(groove.RectTransform, new Vector2(0, 0), new Vector2(0, 0), new Vector2(108, 14), new Vector2(330, 40));
        var fill = Box("Fill", groove.Transform, Hex(0xF2B632));
        bar.m_progressBar = fill.RectTransform;
        bar.m_progressBar.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        bar.m_progressBar.OffsetMin = new Vector2(4, 4);
        bar.m_progressBar.OffsetMax = new Vector2(-4, -4);
        bar.m_currentValueText = Label("Value", groove.Transform, 26, TextAnchorUI.MiddleRight, Cream, bold: true);
        // This label is right-aligned and ends 2 units left of the groove's centre, while the
        // target label starts 2 units right of it. Together they read as one text such as 7/10,
        // yet the current value can change its colour alone.
        Place(bar.m_currentValueText.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(1, 0.5f), new Vector2(-2, 0), new Vector2(150, 36));
        bar.m_targetValueText = Label("Target", groove.Transform, 26, TextAnchorUI.MiddleLeft, Cream, bold: true);
        Place(bar.m_targetValueText.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0, 0.5f), new Vector2(2, 0), new Vector2(150, 36));
        var prize = Icon("Prize", plate.Transform, "Chest");
        Place(prize.RectTransform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-18, 0), new Vector2(96, 96));

        bar.m_showAnimationClip = Pop(ShowClip, "", (0f, 0f), (0.25f, 1.08f), (0.35f, 1f));
        bar.m_showAnimation = Player(plate.GameObject, bar.m_showAnimationClip);
        bar.m_boxAnimationClip = Pop(BoxClip, "", (0f, 1f), (0.15f, 1.3f), (0.3f, 0.9f), (0.45f, 1f));
        bar.m_boxAnimation = Player(prize.GameObject, bar.m_boxAnimationClip);
        return bar;
    }

    /// <summary>
    /// One curve drives both axes, so the picture keeps its proportions. Each key is a time in
    /// seconds and a scale; both callers pass an empty path, which animates the object that holds
    /// the player.
    /// </summary>
    private static AnimationClip Pop(string name, string path, params (float t, float v)[] keys)
    {
        var curve = new AnimationCurve(keys.Select(k => new Keyframe(k.t, k.v)).ToArray());
        var clip = new AnimationClip(name);
        clip.SetCurve(path, typeof(Transform), "LocalScale.x", curve);
        clip.SetCurve(path, typeof(Transform), "LocalScale.y", curve);
        return clip;
    }

    private static Engine.Animation.AnimationPlayer Player(GameObject target, AnimationClip clip)
    {
        var player = target.AddComponent<Engine.Animation.AnimationPlayer>();
        // Nothing plays by itself: Start decides whether the bar appears, and ProgressAnimation
        // decides whether the prize jumps.
        player.PlayAutomatically = false;
        player.UseUnscaledTime = true;
        player.AddClip(clip);
        return player;
    }

    protected override void Start()
    {
        // The first key of this clip is scale 0, and that is what hides the bar. On each path
        // through Start that does not play the clip, the bar stays invisible. The prize's clip
        // begins at scale 1, so its first frame leaves the picture at normal size.
        AnimationHelper.MoveToFirstFrame(AnimationHelper.SetClip(m_showAnimation, m_showAnimationClip), AnimationHelper.Direction.Straight);
        AnimationHelper.MoveToFirstFrame(AnimationHelper.SetClip(m_boxAnimation, m_boxAnimationClip), AnimationHelper.Direction.Straight);
        if (!m_managers.dependencies.isReady) return;
        var status = m_managers.missions.crownHuntState;
        var values = CrownHuntBarValues.From(status);
        (m_initialProgress, m_finalProgress, initialValue, m_finalValue, m_target) =
            (values.initialProgress, values.finalProgress, values.initialValue, values.finalValue, values.target);
        m_targetValueText.Text = "/" + m_target.ToString(CultureInfo.InvariantCulture);
        // m_target must already be set, since Show compares the value with it to choose the
        // colour.
        Show(m_initialProgress, initialValue);
        // The test is on the total and not on new kings, so the bar also appears after a battle
        // that added none. The count-up is then skipped because the initial and final values are
        // equal.
        if (status.unclampedProgress > 0 && m_managers.progress.IsFeatureAvailable(Progress.UnlockingFeature.CrownHunt))
        {
            AnimationHelper.PlayFromFirstFrame(m_showAnimation, AnimationHelper.Direction.Straight);
            m_waitingForShow = true;
        }
    }

    // The count starts as the bar's appearance ends.
    protected override void Update()
    {
        if (!m_waitingForShow || m_showAnimation.IsPlaying) return;
        m_waitingForShow = false;
        RunProgressAnimation();
    }

    private void Show(float progress, int value)
    {
        m_progressBar.AnchorMax = new Vector2(Math.Clamp(progress, 0f, 1f), 1);
        m_progressBar.OffsetMax = new Vector2(-4, -4);
        m_currentValueText.Text = value.ToString(CultureInfo.InvariantCulture);
        m_currentValueText.Color = value > m_target ? m_overflowColor : m_normalColor;
    }

    /// <summary>
    /// Uses the values that Start reads, so it must not be called before Start has run.
    /// </summary>
    public void RunProgressAnimation() => StartCoroutine(ProgressAnimation());

    /// <summary>
    /// Counting from 8 to 12 with a target of 10, the number climbs to 12, changes colour once
    /// above 10, waits for the pause, then falls through 11 to 10. Only the number falls: the bar's
    /// width stays at m_finalProgress.
    /// </summary>
    private System.Collections.IEnumerator ProgressAnimation()
    {
        running = true;
        // The new kings now count as seen: the start screen's button does not count them again.
        m_managers.missions.UpdateShownCrownHuntProgress();
        if (initialValue != m_finalValue)
        {
            float elapsed = 0;
            while (true)
            {
                // The ratio is capped at 1, so a late frame cannot overshoot, and a duration of
                // zero goes straight to the end without dividing by it.
                float a = m_valueProgressAnimation.Evaluate(m_valueProgressDuration > 0 ? Math.Min(elapsed / m_valueProgressDuration, 1f) : 1f);
                Show(m_initialProgress + (m_finalProgress - m_initialProgress) * a, (int)MathF.Round(initialValue + (m_finalValue - initialValue) * a));
                // Tested after drawing, so the pass that reaches the full duration still shows the
                // final value before the loop ends.
                if (elapsed >= m_valueProgressDuration) break;
                yield return null;
                elapsed += Engine.Loop.Time.DeltaTime;
            }
        }
        // Tests the final value alone, so the prize also jumps when the target had been reached
        // before this battle. On overflow the jump starts together with the pause.
        if (m_finalValue >= m_target) AnimationHelper.PlayFromFirstFrame(m_boxAnimation, AnimationHelper.Direction.Straight);
        if (m_finalValue <= m_target)
        {
            Show(m_finalProgress, Math.Min(m_finalValue, m_target));
            running = false;
            yield break;
        }
        yield return new WaitForSeconds(m_pauseForOverflow);
        float down = 0;
        // A duration of zero skips the loop, which also keeps the division inside it valid. The
        // Show after the loop puts the number exactly on the target, which the last frame inside
        // may not reach.
        while (down < m_overflowProgressDuration)
        {
            float a = m_overflowProgressAnimation.Evaluate(Math.Min(down / m_overflowProgressDuration, 1f));
            Show(m_finalProgress, (int)MathF.Round(m_finalValue + (m_target - m_finalValue) * a));
            yield return null;
            down += Engine.Loop.Time.DeltaTime;
        }
        Show(m_finalProgress, m_target);
        running = false;
    }
}
