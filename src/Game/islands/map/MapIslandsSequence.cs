/*
 * Plays the story of the map's island: it builds the island when the map opens, shows the
 * conquering animations of a win and, once all opponents are beaten, leads through the strip of
 * islands to the next one or to the closing roll. MapIslandsSequence holds the current island and
 * its visual and drives the rest; Init has to come before ShowAppearanceAnimations, which plays
 * nothing while either is null. The finishing part hands over to MapSceneController.OpenTeaserMap
 * and goes on in two steps, as its two tasks complete. Apart from that, IslandsTransitions feeds
 * one percentage to its strips, and each IslandsTransition turns it into anchors.
 */
using Game.App.Scenes;
using Engine.Animation;
using Game.Battle.Modes;
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using UIComponents;
using VLocalizationSystem;
using VModules.Buttons;
using VModules.SceneLoader;
using VModules.UIGoodies;

namespace Game.IslandsMap.Map;

/// <summary>Shows and hides its object at once; the map's warning banner and paper roll need no more.</summary>
public sealed class ActiveShowHide : AShowHideController
{
    /// <summary>
    /// Changes the object and the inherited flag in one call, so the two agree whichever override
    /// was used. The async overrides return a completed task, so an awaiting caller goes on at
    /// once.
    /// </summary>
    private void Set(bool shown)
    {
        GameObject.SetActive(shown);
        m_isShown = shown;
    }

    public override Task ShowAsync() { Set(true); return Task.CompletedTask; }
    public override Task HideAsync() { Set(false); return Task.CompletedTask; }
    public override void Show() => Set(true);
    public override void ShowNow() => Set(true);
    public override void Hide() => Set(false);
    public override void HideNow() => Set(false);
}

/// <summary>The sea behind the island, tinted from the island's style on its left and right sides.</summary>
public sealed class SeaBackground : Component
{
    internal UIGradient? m_fillGradient;
    internal UIGradient? m_chessGradient;

    public UIGradient? fillGradient => m_fillGradient;

    /// <summary>
    /// Writes only the left corners; the right ones keep their colours until SetRightStyle. With
    /// the same sea given to both, as SetSea does, the tint runs from top to bottom alone. A
    /// missing gradient is skipped.
    /// </summary>
    public void SetLeftStyle(IslandStyle.Sea sea)
    {
        if (m_fillGradient != null)
        {
            m_fillGradient.topLeftColor = sea.topFillColor;
            m_fillGradient.bottomLeftColor = sea.bottomFillColor;
        }
        if (m_chessGradient != null)
        {
            m_chessGradient.topLeftColor = sea.topChessColor;
            m_chessGradient.bottomLeftColor = sea.bottomChessColor;
        }
    }

    public void SetRightStyle(IslandStyle.Sea sea)
    {
        if (m_fillGradient != null)
        {
            m_fillGradient.topRightColor = sea.topFillColor;
            m_fillGradient.bottomRightColor = sea.bottomFillColor;
        }
        if (m_chessGradient != null)
        {
            m_chessGradient.topRightColor = sea.topChessColor;
            m_chessGradient.bottomRightColor = sea.bottomChessColor;
        }
    }
}

/// <summary>The paper roll that closes the campaign: its texts, its icon, its back button.</summary>
public sealed class MapRoll : Component
{
    internal TextLabel? m_title;
    internal TextLabel? m_textTop;
    internal TextLabel? m_textMiddle;
    internal TextLabel? m_textBottom;
    internal GameObject? m_backButton;
    internal Image? m_icon;
    internal string m_finalIcon = "Trophy";
    internal CanvasGroup? m_tapToContinue;

    /// <summary>
    /// With isInstantMessage false nothing is touched, and the roll keeps whatever texts and icon
    /// it already has.
    /// </summary>
    public void Init(Island island, bool isInstantMessage)
    {
        if (!isInstantMessage) return;
        SetText(m_title, LocalizationAlias.WIN_ISLAND_ROLL_FINAL_HEADER);
        SetText(m_textTop, null);
        SetText(m_textMiddle, LocalizationAlias.WIN_ISLAND_ROLL_LAST_ISLAND_TEXT);
        SetText(m_textBottom, null);
        if (m_icon != null) m_icon.Sprite = SpriteLibrary.Get(m_finalIcon);
        m_backButton?.SetActive(true);
        // The label's object stays active and is only made invisible; raycasts go off too, since a
        // label with alpha 0 could still catch presses.
        if (m_tapToContinue != null)
        {
            m_tapToContinue.Alpha = 0;
            m_tapToContinue.Interactable = false;
            m_tapToContinue.BlocksRaycasts = false;
        }
    }

    /// <summary>
    /// A null key hides the label and leaves its old text in place; a key shows it again, so Init
    /// can be repeated on the same roll.
    /// </summary>
    private static void SetText(TextLabel? label, LocalizationKey? key)
    {
        if (label == null) return;
        label.GameObject.SetActive(key != null);
        if (key is { } k) label.Text = Localization.GetText(k);
    }
}

/// <summary>A strip of three screens side by side that slides by a share of its length.</summary>
public sealed class IslandsTransition : Component
{
    internal RectTransform? m_whole;
    internal RectTransform? m_left;
    internal RectTransform? m_middle;
    internal RectTransform? m_right;
    private float m_transitionPercent;
    private float m_transitionDistance = 1;

    /// <summary>
    /// The value is kept as given and clamped only in WholeAnchors: after setting 1.5 the getter
    /// returns 1.5, while the strip stands where 1 puts it.
    /// </summary>
    public float transitionPercent
    {
        get => m_transitionPercent;
        set
        {
            m_transitionPercent = value;
            ApplyPercent();
        }
    }

    /// <summary>
    /// Re-anchors the panels only. At percent 0 the strip's offset is 0 for every distance, so set
    /// the distance before the slide begins.
    /// </summary>
    public float transitionDistance
    {
        get => m_transitionDistance;
        set
        {
            m_transitionDistance = value;
            ApplyDistance();
        }
    }

    /// <summary>The horizontal anchors of the panels in screen widths: left 0–1, middle 1–(d+1), right (d+1)–(d+2).</summary>
    public static (Vector2 middle, Vector2 right) PanelAnchors(float distance) => (new Vector2(1, distance + 1), new Vector2(distance + 1, distance + 2));

    /// <summary>The whole strip's horizontal anchors at <paramref name="percent"/>: the strip moves left by (d+1)·p, p clamped to 0–1.</summary>
    public static Vector2 WholeAnchors(float percent, float distance)
    {
        // With distance 1 and percent 0.5 the offset is 2 · 0.5 = 1, giving anchors (-1, 0): the
        // middle panel, at 1–2 of the strip, fills the screen. At percent 1 the anchors are (-2,
        // -1) and the right panel fills it.
        float offset = (distance + 1) * Math.Clamp(percent, 0, 1);
        return new Vector2(-offset, 1 - offset);
    }

    protected override void Start()
    {
        ApplyDistance();
        ApplyPercent();
    }

    /// <summary>
    /// The left panel's span, 0–1, does not depend on the distance, so only the other two are
    /// placed.
    /// </summary>
    private void ApplyDistance()
    {
        var (middle, right) = PanelAnchors(m_transitionDistance);
        if (m_middle != null) Anchor(m_middle, middle);
        if (m_right != null) Anchor(m_right, right);
    }

    private void ApplyPercent()
    {
        if (m_whole != null) Anchor(m_whole, WholeAnchors(m_transitionPercent, m_transitionDistance));
    }

    /// <summary>
    /// Sets the anchors alone, at full height; offsets stay as laid out, so a rect fills its span
    /// exactly only when they are zero.
    /// </summary>
    private static void Anchor(RectTransform rect, Vector2 horizontal)
    {
        rect.AnchorMin = new Vector2(horizontal.X, 0);
        rect.AnchorMax = new Vector2(horizontal.Y, 1);
    }
}

/// <summary>Slides its strips together: a pause, an eased slide over the duration, a pause.</summary>
public sealed class IslandsTransitions : Component
{
    internal float m_distance = 1;
    internal float m_pauseBefore;
    internal float m_duration = 1;
    internal float m_pauseAfter;
    internal AnimationCurve m_curve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    internal IslandsTransition[] m_transitions = [];

    protected override void Start()
    {
        // The distance is copied once, at start; a later change of m_distance does not reach the
        // strips.
        foreach (var t in m_transitions) t.transitionDistance = m_distance;
    }

    public void SetPosition(float p)
    {
        foreach (var t in m_transitions) t.transitionPercent = p;
    }

    public void ResetPosition() => SetPosition(0);

    /// <summary>
    /// Each wait is skipped when its time is zero or less, so with all three at zero the strips
    /// jump to the end within the call.
    /// </summary>
    public async Task Transit()
    {
        SetPosition(0);
        if (m_pauseBefore > 0) await Awaitable.WaitForSecondsAsync(m_pauseBefore);
        if (m_duration > 0) await IslandRenderer.Timed(m_duration, m_curve, SetPosition);
        // Sets the exact end whatever value the slide last gave, and is the only move to the end
        // when the duration is zero.
        SetPosition(1);
        if (m_pauseAfter > 0) await Awaitable.WaitForSecondsAsync(m_pauseAfter);
    }
}

/// <summary>
/// The story of the map around its island: the island built when the map opens, the conquering
/// animations of the win just brought back, and the finishing of an island whose opponents are all beaten.
/// </summary>
public sealed class MapIslandsSequence : Component
{
    /// <summary>
    /// Both the first island and each next one are built through this factory, so replacing it
    /// changes both.
    /// </summary>
    internal Func<Transform, IslandController> m_islandTemplate = IslandController.Create;
    internal RectTransform? m_islandPlace;
    // What carries the island's visual towards the strip while the teaser map is open; the place
    // itself stays, as the strip measures its own slide from it.
    internal AnimatedTransitionTranslator? m_transitionToTeaserMap;
    /// <summary>
    /// MapSceneController hides this as the strip opens and shows it again as the strip leaves,
    /// also when the strip fails.
    /// </summary>
    internal AShowHideController? m_transitionToTeaserMapAnimation;
    internal SeaBackground? m_seaBackground;
    internal float m_delayBeforeAnimations = 0.3f;
    internal float m_delayBeforeNewIslandAnimations = 0.3f;
    // Set up to hide the top HUD while its object is active.
    internal Hud.ShowHud? m_hideHud;
    /// <summary>
    /// Switched off while an island is being finished, then put back as they were; the order must
    /// not change in between, as the saved states are matched by index.
    /// </summary>
    internal GameObject[] m_objectsToHideInTransition = [];
    internal MapSceneController? m_mapSceneController;
    internal VButtonUI? m_teaserMapButtonManual;
    internal VButtonUI? m_teaserMapButtonForced;
    internal AShowHideController? m_paperRollSequence;
    internal MapRoll? m_paperRoll;
    internal VisualIslandsManager? m_visual;
    private readonly Game.App.Managers.LazyManagers m_managers = new();
    private IslandController? m_islandVisual;
    private Island? m_island;
    /// <summary>
    /// Kept from Init because CreateNextIsland has to give the next island's castles the same
    /// handler.
    /// </summary>
    private ICastlesEventHandler? m_castlesEventHandler;
    private bool m_inAnimations;

    public IslandController? islandVisual => m_islandVisual;
    public Island? island => m_island;
    public bool inAnimations => m_inAnimations;
    public AnimatedTransitionTranslator? transitionToTeaserMap => m_transitionToTeaserMap;
    public AShowHideController? transitionToTeaserMapAnimation => m_transitionToTeaserMapAnimation;

    // Island visuals live inside the transition, so they travel with it.
    private RectTransform islandsParent => m_transitionToTeaserMap?.rect ?? m_islandPlace!;
    public event Action? onAnimationsStarted;
    public event Action? onAnimationsFinished;

    /// <summary>
    /// The flag changes before the event is raised, so a subscriber reading inAnimations sees the
    /// new value; OnAnimationsFinished keeps the same order.
    /// </summary>
    private void OnAnimationsStarted()
    {
        m_inAnimations = true;
        onAnimationsStarted?.Invoke();
    }

    private void OnAnimationsFinished()
    {
        m_inAnimations = false;
        onAnimationsFinished?.Invoke();
    }

    /// <summary>
    /// Can be called again, as MapSceneController.Rebuild does: the buttons return to their opening
    /// state and the old visual is replaced.
    /// </summary>
    public async Task Init(ICastlesEventHandler handler)
    {
        m_castlesEventHandler = handler;
        SetButtonShown(m_teaserMapButtonManual, true);
        SetButtonShown(m_teaserMapButtonForced, false);
        await PrepareCurrentIsland();
    }

    private async Task PrepareCurrentIsland()
    {
        OnAnimationsStarted();
        var token = LoadingManager.DisableTouches();
        try
        {
            m_island = m_managers.islands.islands.currentOrLast;
            // Without an island the earlier visual stays, and the finally block still gives
            // touches back and announces the end.
            if (m_island == null) return;
            SetSea(m_island);
            if (m_islandVisual != null) GameObject.Destroy(m_islandVisual.GameObject);
            m_islandVisual = m_islandTemplate(islandsParent.Transform);
            await m_islandVisual.InitOverFrames(m_island, m_castlesEventHandler);
            await m_islandVisual.PlayAppearanceAnimations(true);
        }
        finally
        {
            // Touches come back before the end is announced, so subscribers run with this token
            // already released.
            token.Release();
            OnAnimationsFinished();
        }
    }

    private void SetSea(Island island)
    {
        // The style comes from m_visual when set, else from the managers. With no style for the
        // island, the sea keeps its previous colours.
        if ((m_visual ?? m_managers.islands.visual).GetStyle(island.styleId) is not { } style || m_seaBackground == null) return;
        m_seaBackground.SetLeftStyle(style.sea);
        m_seaBackground.SetRightStyle(style.sea);
    }

    public async Task ShowAppearanceAnimations()
    {
        OnAnimationsStarted();
        try
        {
            if (m_island == null || m_islandVisual == null) return;
            // A finished campaign goes straight to the roll, with no delay and no conquering
            // animations.
            if (m_island.isConquered && m_island.isLast)
            {
                await ShowLastFinishingSequence();
                return;
            }
            var token = LoadingManager.DisableTouches();
            try
            {
                if (m_delayBeforeAnimations > 0) await Awaitable.WaitForSecondsAsync(m_delayBeforeAnimations);
                await m_islandVisual.PlayConqueringAnimations();
            }
            finally
            {
                // Must be released before the finishing sequence, which waits for a tap on the
                // forced button.
                token.Release();
            }
            if (m_island.isAllOpponentsConquered) await ShowFinishingSequence();
        }
        finally
        {
            OnAnimationsFinished();
        }
    }

    /// <summary>
    /// Needs the island, its visual and the scene controller to be set. Whichever way it ends, by a
    /// claim, without one or by an exception, the finally block brings back the HUD and the hidden
    /// objects.
    /// </summary>
    public async Task ShowFinishingSequence()
    {
        var states = HideObjectsBeforeFinishing();
        m_hideHud?.GameObject.SetActive(true);
        try
        {
            using (LoadingManager.DisableTouches()) await m_islandVisual!.PlayFinalAnimations();
            SetButtonShown(m_teaserMapButtonManual, false);
            SetButtonShown(m_teaserMapButtonForced, true);
            // Without a forced button there is nothing to wait for, and the strip opens at once.
            if (m_teaserMapButtonForced != null) await Async.TasksHelper.WaitTap(m_teaserMapButtonForced);
            // Pressed, it has done its part: it would only show dimmed under the strip.
            SetButtonShown(m_teaserMapButtonForced, false);
            var (beforeClosing, closed) = m_mapSceneController!.OpenTeaserMap(true);
            await beforeClosing;
            // Held in a local because CreateNextIsland below replaces m_island, while the later
            // steps still ask about the finished one.
            var finished = m_island!;
            bool last = finished.isLast;
            SetButtonShown(m_teaserMapButtonManual, true);
            SetButtonShown(m_teaserMapButtonForced, false);
            // Left without the claim, the island stays the current one and its claim waits for the map's next opening.
            bool claimed = finished.isConquered;
            // The next island is built once the strip reports that it is about to close, so the
            // new visual is in place before the strip is gone; its appearance waits until after
            // that.
            if (claimed && !last && finished.nextIsland is { } next) CreateNextIsland(next);
            // A strip that fails still completes the first task, so its exception surfaces here.
            using (LoadingManager.DisableTouches()) await closed;
            if (!claimed) return;
            if (last) await ShowLastFinishingSequence();
            else
            {
                using var token = LoadingManager.DisableTouches();
                if (m_delayBeforeNewIslandAnimations > 0) await Awaitable.WaitForSecondsAsync(m_delayBeforeNewIslandAnimations);
                await m_islandVisual!.PlayAppearanceAnimations(false);
            }
        }
        finally
        {
            m_hideHud?.GameObject.SetActive(false);
            RestoreObjectsAfterFinishing(states);
        }
    }

    /// <summary>A wooden button's pressable part sits inside it: the whole button comes and goes, not that part alone.</summary>
    internal static void SetButtonShown(VButtonUI? button, bool shown)
    {
        if (button == null) return;
        // A button with no WooodenButton above it is switched by its own object.
        var root = button.GameObject.GetComponentInParent<WoodenButton>()?.GameObject ?? button.GameObject;
        root.SetActive(shown);
    }

    internal bool[] HideObjectsBeforeFinishing()
    {
        // ToArray reads the states now; a lazy query would run after the loop below and find every
        // object inactive.
        var states = m_objectsToHideInTransition.Select(o => o.ActiveSelf).ToArray();
        foreach (var o in m_objectsToHideInTransition) o.SetActive(false);
        return states;
    }

    internal void RestoreObjectsAfterFinishing(bool[] states)
    {
        for (int i = 0; i < m_objectsToHideInTransition.Length && i < states.Length; i++) m_objectsToHideInTransition[i].SetActive(states[i]);
    }

    /// <summary>
    /// Builds and initialises the new visual before destroying the old one, so a failure there
    /// leaves the current island and its visual untouched. It does not play the appearance; the
    /// caller does.
    /// </summary>
    internal IslandController CreateNextIsland(Island island)
    {
        var visual = m_islandTemplate(islandsParent.Transform);
        visual.Init(island, m_castlesEventHandler);
        if (m_islandVisual != null) GameObject.Destroy(m_islandVisual.GameObject);
        m_island = island;
        m_islandVisual = visual;
        SetSea(island);
        return visual;
    }

    /// <summary>
    /// The roll's object is activated and filled before its show animation is awaited. Any part
    /// that is missing is skipped.
    /// </summary>
    public async Task ShowLastFinishingSequence()
    {
        m_paperRoll?.GameObject.SetActive(true);
        if (m_island != null) m_paperRoll?.Init(m_island, true);
        if (m_paperRollSequence != null) await m_paperRollSequence.ShowAsync();
    }
}
