/*
 * Builds the screen shown after a battle in code and shows one of its sequences, depending on the
 * outcome. Define registers Build, which makes the sequences, two quick-fight plates and the
 * trophy chest; ShowWin, ShowFail or ShowQuickFight then records the mode and activates one
 * sequence. A map win prepares the chest at once, and the next button leads either to the chest or
 * straight to the menu. A quick-fight plate turns its settings into a layout in Init and plays its
 * appearance clip, whose event starts the bar; Update then grows the bar and ends with a glowing
 * point or the box's clip.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.App.Managers;
using Game.App.Scenes;
using Game.Battle.Modes;
using Game.Battle.Picker;
using Rewards;
using UIComponents;
using VLocalizationSystem;
using VModules.SceneLoader;

namespace Game.Battle.Result;

/// <summary>
/// One quick-fight result plate: the streak on its ribbon, the wins toward the next box as points on a
/// bar, the box, and the way on. It shows the fight's snapshot and changes nothing.
/// </summary>
public sealed class QuickFightResultPlate : Component
{
    private static readonly Color s_barColour = ScreenKit.Hex(0xFFCB3D);

    private TextLabel m_title = null!;
    private TextLabel m_description = null!;
    private TextLabel m_ribbonValue = null!;
    private RectTransform m_bar = null!;
    private RectTransform m_barFill = null!;
    /// <summary>
    /// The points' bar ends just short of this picture, which stands for the last win needed.
    /// </summary>
    private Image m_box = null!;
    private AnimationPlayer m_ribbonPlayer = null!;
    private AnimationPlayer m_boxPlayer = null!;
    private AnimationPlayer m_appearance = null!;
    private GameObject m_nextFightButton = null!;
    /// <summary>
    /// Index i stands for win i + 1 and matches the layout's pointAnchors, pointLit and
    /// animatedPoint, so the list must keep the order in which BuildPoints adds to it.
    /// </summary>
    private readonly List<QuickFightResultProgressPoint> m_points = new();
    /// <summary>
    /// Null until Init has run; Update and ShowBoxProgress do nothing while it is.
    /// </summary>
    private QuickFightPlateLayout? m_layout;
    private readonly LazyManagers m_managers = new();
    /// <summary>
    /// Seconds since the bar began to grow; a negative value means that the bar is not running,
    /// which is how Update knows to do nothing.
    /// </summary>
    private float m_animationTime = -1f;

    public const float BarAnimationSeconds = 0.8f;

    public QuickFightPlateLayout? layout => m_layout;
    /// <summary>
    /// The filled fraction of the bar, read back from the right anchor that SetBar writes, so it
    /// follows the animation frame by frame.
    /// </summary>
    public float barFill => m_barFill.AnchorMax.X;
    public bool nextFightShown => m_nextFightButton.ActiveSelf;
    /// <summary>
    /// Set by Init, as the ribbon plays at once; the box clip and the glowing point below are only
    /// recorded when the bar has finished, and Init clears both.
    /// </summary>
    public RibbonClip? playedRibbonClip { get; private set; }
    public BoxClip playedBoxClip { get; private set; }
    public int? glowingPoint { get; private set; }
    public AnimationPlayer ribbonPlayer => m_ribbonPlayer;
    public AnimationPlayer boxPlayer => m_boxPlayer;
    /// <summary>The plate's appearance; its end starts the box progress.</summary>
    public AnimationPlayer appearancePlayer => m_appearance;
    public IReadOnlyList<QuickFightResultProgressPoint> points => m_points;
    public const string AppearanceClip = "QuickFightPlateAppear";

    /// <summary>The name of the clip that plays the ribbon or the box that way.</summary>
    public static string ClipName(RibbonClip clip) => "QuickFightRibbon" + clip;

    /// <summary>
    /// BoxClip.None gives a name that no clip is registered under, so Update checks for None before
    /// it plays.
    /// </summary>
    public static string ClipName(BoxClip clip) => "QuickFightBox" + clip;

    /// <summary>
    /// Registers the clips before Create can run, since a static constructor precedes the first
    /// call of a static method; Player relies on this when it looks the clips up by name. A new
    /// RibbonClip value needs its own Scale call here, because Create adds a clip for every value
    /// of that enum.
    /// </summary>
    static QuickFightResultPlate()
    {
        var pop = new AnimationCurve(new Keyframe(0, 0.6f), new Keyframe(0.25f, 1.15f), new Keyframe(0.4f, 1f));
        // Overshoots to 1.35 at 0.3 s, dips to 0.95 and settles at 1 by 0.65 s, a stronger bounce
        // than pop, which peaks at 1.15.
        var bigPop = new AnimationCurve(new Keyframe(0, 0.4f), new Keyframe(0.3f, 1.35f), new Keyframe(0.5f, 0.95f), new Keyframe(0.65f, 1f));
        // Ends at 0.94 and not at 1, so the object shrinks a little where the other two curves
        // return it to full size.
        var sag = new AnimationCurve(new Keyframe(0, 1f), new Keyframe(0.3f, 0.9f), new Keyframe(0.5f, 0.94f));
        Scale(ClipName(RibbonClip.Default), pop);
        Scale(ClipName(RibbonClip.NewBadge), bigPop);
        // The alpha goes from 1 to 0.7 between 0.5 and 0.65 s, while the bounce is settling, so
        // the badge lands first and then fades.
        Scale(ClipName(RibbonClip.FullBadge), bigPop, ("Color.a", new AnimationCurve(new Keyframe(0.5f, 1f), new Keyframe(0.65f, 0.7f))));
        Scale(ClipName(RibbonClip.Loss), sag, ("Color.r", new AnimationCurve(new Keyframe(0, 0.85f), new Keyframe(0.5f, 0.55f))));
        // Blue alone drops to 0.6 as the box reaches its largest size at 0.3 s, which tints the
        // white picture yellow for a moment before it returns to its own colours.
        Scale(ClipName(BoxClip.Glow), bigPop, ("Color.b", new AnimationCurve(new Keyframe(0, 1f), new Keyframe(0.3f, 0.6f), new Keyframe(0.65f, 1f))));
        // A full box stays greyed: no free slot takes it.
        Scale(ClipName(BoxClip.Full), sag, ("Color.r", Fade()), ("Color.g", Fade()), ("Color.b", Fade()), ("Color.a", new AnimationCurve(new Keyframe(0, 1f), new Keyframe(0.5f, 0.55f))));
        AnimationLibrary.RegisterClip(AppearanceClip, () =>
        {
            var clip = new AnimationClip(AppearanceClip) { WrapMode = WrapMode.Once };
            // The last key is at 0.35 s, the same time as the event below; when this curve gets
            // longer, the event has to move with it.
            var grow = new AnimationCurve(new Keyframe(0, 0.7f), new Keyframe(0.22f, 1.04f), new Keyframe(0.35f, 1f));
            clip.SetCurve("", typeof(Transform), "LocalScale.x", grow);
            clip.SetCurve("", typeof(Transform), "LocalScale.y", grow);
            // The bar only moves once the plate stands still.
            clip.AddEvent(0.35f, nameof(ShowBoxProgress));
            return clip;
        });
    }

    private static AnimationCurve Fade() => new(new Keyframe(0, 1f), new Keyframe(0.5f, 0.45f));

    /// <summary>
    /// Registers a one-shot clip that scales x and y by the same curve and may also animate colour
    /// channels. The empty path addresses the object that holds the player, so one clip definition
    /// fits the ribbon and the box alike, and the colour properties need a Graphic there.
    /// </summary>
    private static void Scale(string name, AnimationCurve scale, params (string property, AnimationCurve curve)[] colour) =>
        AnimationLibrary.RegisterClip(name, () =>
        {
            var clip = new AnimationClip(name) { WrapMode = WrapMode.Once };
            clip.SetCurve("", typeof(Transform), "LocalScale.x", scale);
            clip.SetCurve("", typeof(Transform), "LocalScale.y", scale);
            foreach (var (property, curve) in colour) clip.SetCurve("", typeof(Graphic), property, curve);
            return clip;
        });

    /// <summary>
    /// Adds a player holding the named clips under their own names. Each name must already be
    /// registered, because the lookup result is taken as not null.
    /// </summary>
    private static AnimationPlayer Player(GameObject target, IEnumerable<string> clips)
    {
        var player = target.AddComponent<AnimationPlayer>();
        // The clips wait for an explicit Play, as which one fits is only known once Init has the
        // fight's outcome.
        player.PlayAutomatically = false;
        foreach (var name in clips) player.AddClip(AnimationLibrary.GetClip(name)!, name);
        return player;
    }

    /// <summary>
    /// Builds the plate's objects once, without any fight's data; Init must follow before the plate
    /// has something to show. The name also prefixes the two buttons' names, which keeps the win
    /// plate's buttons apart from the fail plate's.
    /// </summary>
    public static QuickFightResultPlate Create(Transform parent, WoodenButtonSettings settings, string name)
    {
        var image = ScreenKit.Plate(name, parent);
        image.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(-64, 640));
        var plate = image.GameObject.AddComponent<QuickFightResultPlate>();
        plate.m_title = ScreenKit.Label("StreakTitle", image.Transform, 36, TextAnchorUI.MiddleCenter, ScreenKit.Ink, bold: true);
        plate.m_title.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(-40, 52));

        var ribbon = ScreenKit.Plate("Ribbon", image.Transform);
        ribbon.Color = ScreenKit.Hex(0xD9473B);
        ribbon.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -96), new Vector2(200, 110));
        plate.m_ribbonValue = ScreenKit.Label("RibbonValue", ribbon.Transform, 72, TextAnchorUI.MiddleCenter, ScreenKit.Cream, bold: true);
        plate.m_ribbonValue.RectTransform.Stretch();
        plate.m_ribbonValue.Text = "";
        plate.m_ribbonPlayer = Player(ribbon.GameObject, Enum.GetValues<RibbonClip>().Select(ClipName));

        plate.m_description = ScreenKit.Label("StreakDescription", image.Transform, 30, TextAnchorUI.MiddleCenter, ScreenKit.Ink);
        plate.m_description.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -222), new Vector2(-60, 90));

        var track = ScreenKit.Plate("BarTrack", image.Transform);
        track.Color = ScreenKit.Hex(0x8A4F26);
        // The track starts 56 from the left and is 220 narrower than the plate, so it ends 164
        // from the right edge. The box takes up the stretch from 150 to 40, which leaves a gap of
        // 14 between them.
        track.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(56, -60), new Vector2(-220, 34));
        plate.m_bar = track.RectTransform;
        var fill = ScreenKit.Plate("BarFill", track.Transform);
        fill.Color = s_barColour;
        // Both x anchors are 0 and the width is 0, so the fill is empty until SetBar moves the
        // right anchor; the -10 leaves a rim of 5 above and below.
        fill.RectTransform.Set(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, -10));
        plate.m_barFill = fill.RectTransform;

        plate.m_box = ScreenKit.Box("Box", image.Transform, Color.White);
        // Only a first picture: Init replaces it with that of the container named in the settings.
        plate.m_box.Sprite = SpriteLibrary.Get("Chest");
        plate.m_box.PreserveAspect = true;
        plate.m_box.RectTransform.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-40, -60), new Vector2(110, 110));
        plate.m_boxPlayer = Player(plate.m_box.GameObject, new[] { BoxClip.Glow, BoxClip.Full }.Select(ClipName));

        var row = CastlePickerSceneController.ButtonRow(image.Transform, "Buttons", 36, new Vector2(-40, 100));
        var menu = WoodenButtonTemplate.Create(row.Transform, settings, WoodenButtonSizeKey.Medium, WoodenButtonFillKey.Regular,
            Localization.GetText(LocalizationAlias.QUICK_FIGHT_RESULT_MENU_BUTTON), null, name + "MenuButton");
        menu.onClick.AddListener(plate.OnMainMenuButton);
        var next = WoodenButtonTemplate.Create(row.Transform, settings, WoodenButtonSizeKey.Medium, WoodenButtonFillKey.Green,
            Localization.GetText(LocalizationAlias.QUICK_FIGHT_RESULT_NEXT_FIGHT_BUTTON), null, name + "NextFightButton");
        next.onClick.AddListener(plate.OnNextFightButton);
        // Kept because Init hides this button when the box is full or a badge was earned; the menu
        // button needs no field, as it stays shown.
        plate.m_nextFightButton = next.GameObject;
        // The player sits on the plate's own object, next to this component, where the clip's
        // event finds ShowBoxProgress and the empty path scales the whole plate.
        plate.m_appearance = Player(image.GameObject, [AppearanceClip]);
        return plate;
    }

    /// <summary>
    /// Fills the plate for one fight and starts its clips. It may be called again: points, bar,
    /// timer and the recorded clips are all reset here.
    /// </summary>
    public void Init(in QuickFightResultSettings settings)
    {
        // Reports the bad setting but carries on, since the layout raises the value itself: 1 win
        // for a box is shown as 2, which gives one point and then the box.
        if (settings.winsForBox < QuickFightPlateLayout.MinWinsForBox)
            Engine.Platform.Log.Error($"The quick-fight configuration gives {settings.winsForBox} wins for a box; the result plate needs at least {QuickFightPlateLayout.MinWinsForBox} and shows that many.", this);
        var layout = QuickFightPlateLayout.Of(settings);
        m_layout = layout;
        // After a loss at a streak of 0 neither title applies, so the label is hidden and the text
        // given to it next is not seen.
        m_title.GameObject.SetActive(layout.winTitleShown || layout.lostTitleShown);
        m_title.Text = Localization.GetText(layout.winTitleShown ? LocalizationAlias.QUICK_FIGHT_RESULT_STREAKS_TITLE : LocalizationAlias.QUICK_FIGHT_RESULT_STREAKS_LOST_TITLE);
        m_description.GameObject.SetActive(layout.description != null);
        if (layout.description is { } d)
        {
            string text = Localization.GetText(new LocalizationKey(d.key));
            // The argument is put in by plain replacement, so other braces in a translated text do
            // no harm, and a description without an argument is shown as it stands.
            m_description.Text = d.argument is { } n ? text.Replace("{0}", n.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal) : text;
        }
        m_ribbonValue.Text = layout.ribbonValue;
        // The box shows the picture of the container it will be.
        var container = string.IsNullOrEmpty(settings.boxVisual) ? null : m_managers.configs.visualRewardContainers.Get(settings.boxVisual);
        m_box.Sprite = SpriteLibrary.Get(VisualRewardContainer.ClosedPicture(container));
        playedRibbonClip = layout.ribbonClip;
        m_ribbonPlayer.Play(ClipName(layout.ribbonClip));
        BuildPoints(layout);
        // A win starts from the fill before this fight and grows later; a loss shows its final
        // fill at once, because ShowBoxProgress will not start the timer for it.
        SetBar(layout.animates ? layout.barPrevious : layout.barCurrent);
        m_nextFightButton.SetActive(layout.nextFightShown);
        // Stops a bar still growing from an earlier Init, so that it cannot move before the
        // appearance clip's event starts it again.
        m_animationTime = -1f;
        glowingPoint = null;
        playedBoxClip = BoxClip.None;
        m_appearance.Stop();
        m_appearance.Play(AppearanceClip);
    }

    /// <summary>
    /// Makes the points anew on each Init, since their number follows the wins for a box. With 5
    /// wins there are 4 points, at 0, 0.25, 0.5 and 0.75 of the bar; the fifth win is the box at
    /// its end.
    /// </summary>
    private void BuildPoints(QuickFightPlateLayout layout)
    {
        // Destroys the game objects before the list is cleared, as the list holds the only
        // references the plate has to them.
        foreach (var point in m_points) GameObject.Destroy(point.GameObject);
        m_points.Clear();
        for (int i = 0; i < layout.pointAnchors.Length; i++)
        {
            var point = QuickFightResultProgressPoint.Create(m_bar.Transform, "Point" + i);
            var anchor = new Vector2(layout.pointAnchors[i], 0.5f);
            // Equal anchors pin the point to a fraction of the bar, so it keeps its size of 56 and
            // its place relative to the fill whatever the bar's width.
            point.RectTransform().Set(anchor, anchor, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56));
            // Lights only the wins before this fight's: at progress 3, points 0 and 1 are lit and
            // point 2 waits for its animation.
            point.glow = layout.pointLit[i];
            m_points.Add(point);
        }
    }

    /// <summary>The bar shows the fraction f by its right anchor; its height is kept.</summary>
    private void SetBar(float f)
    {
        // The left anchor stays at 0, so the fill always grows from the bar's left end.
        m_barFill.AnchorMin = new Vector2(0, m_barFill.AnchorMin.Y);
        m_barFill.AnchorMax = new Vector2(f, m_barFill.AnchorMax.Y);
    }

    /// <summary>
    /// Called by name from the event at the end of the appearance clip. After a loss, or before
    /// Init, the timer stays negative and nothing moves.
    /// </summary>
    public void ShowBoxProgress()
    {
        if (m_layout is { animates: true }) m_animationTime = 0f;
    }

    /// <summary>
    /// Advances the bar while the timer runs, then plays the closing effect once. For progress 3 of
    /// 5 the bar goes from 0.25 to 0.5, stands at 0.375 after 0.4 s, and then point 2 glows.
    /// </summary>
    protected override void Update()
    {
        if (m_layout == null || m_animationTime < 0f) return;
        m_animationTime += Engine.Loop.Time.DeltaTime;
        // The curve is a smoothstep: it starts and ends at zero speed and passes 0.5 at half time.
        SetBar(m_layout.BarAt(m_animationTime, BarAnimationSeconds, t => t * t * (3f - 2f * t)));
        // Waits only if the bar has a way to go. At progress 1 both fills are 0, so the first
        // point glows straight away and not after 0.8 s of standing still.
        if (m_animationTime < BarAnimationSeconds && m_layout.barPrevious < m_layout.barCurrent) return;
        // Back to idle first, so the closing effect below runs once per fight.
        m_animationTime = -1f;
        SetBar(m_layout.barCurrent);
        if (m_layout.animatedPoint is { } i)
        {
            glowingPoint = i;
            // The index is in range because the layout gives a point only for progress 1 up to one
            // short of the box, that is 0 up to the last point.
            m_points[i].ShowAnimatedGlow();
        }
        else if (m_layout.boxClipAfterBar != BoxClip.None)
        {
            playedBoxClip = m_layout.boxClipAfterBar;
            // Reached only when no point is to glow; the layout picks a box clip just for a win
            // whose progress equals the wins for a box.
            m_boxPlayer.Play(ClipName(m_layout.boxClipAfterBar));
        }
    }

    public void OnMainMenuButton() => ScenesManager.OpenStartScreen();

    public void OnNextFightButton() => CastlePickerSceneController.OpenQuickFights(Analytics.GameModeOpened.Reason.ButtonPressed);
}

/// <summary>One win on the plate's bar: a dim star whose glow lights when the win is reached.</summary>
public sealed class QuickFightResultProgressPoint : Component
{
    public const string GlowClip = "QuickFightPointGlow";

    /// <summary>
    /// The lit star drawn over the dim one; whether it is active is the point's whole state.
    /// </summary>
    private GameObject m_glow = null!;
    private AnimationPlayer m_animation = null!;

    public bool glow
    {
        get => m_glow.ActiveSelf;
        set => m_glow.SetActive(value);
    }

    public AnimationPlayer animation => m_animation;

    static QuickFightResultProgressPoint() =>
        AnimationLibrary.RegisterClip(GlowClip, () =>
        {
            var clip = new AnimationClip(GlowClip) { WrapMode = WrapMode.Once };
            // Switches the lit star on from the first key, so a point that BuildPoints left dark
            // lights up by playing this clip. The path must match the child's name given in
            // Create.
            clip.SetCurve("Glow", typeof(GameObject), "IsActive", new AnimationCurve(new Keyframe(0, 1f)));
            var pop = new AnimationCurve(new Keyframe(0, 0.5f), new Keyframe(0.2f, 1.45f), new Keyframe(0.4f, 1f));
            // Scales the point's own object, so the dim star and the lit one over it bounce
            // together.
            clip.SetCurve("", typeof(Transform), "LocalScale.x", pop);
            clip.SetCurve("", typeof(Transform), "LocalScale.y", pop);
            return clip;
        });

    public static QuickFightResultProgressPoint Create(Transform parent, string name)
    {
        var dim = ScreenKit.Box(name, parent, new Color(0.45f, 0.4f, 0.42f, 0.55f));
        dim.Sprite = SpriteLibrary.Get("Star");
        dim.PreserveAspect = true;
        var point = dim.GameObject.AddComponent<QuickFightResultProgressPoint>();
        var lit = ScreenKit.Box("Glow", dim.Transform, Color.White);
        lit.Sprite = dim.Sprite;
        lit.PreserveAspect = true;
        lit.RectTransform.Stretch();
        point.m_glow = lit.GameObject;
        // Starts dark; BuildPoints lights the wins already gained and the glow clip lights the new
        // one.
        point.m_glow.SetActive(false);
        point.m_animation = dim.GameObject.AddComponent<AnimationPlayer>();
        point.m_animation.PlayAutomatically = false;
        point.m_animation.AddClip(AnimationLibrary.GetClip(GlowClip)!, GlowClip);
        return point;
    }

    public void ShowAnimatedGlow() => m_animation.Play(GlowClip);
}

/// <summary>
/// The screen after a battle: the map's win (with the island's trophy chest), fail and reward
/// sequences, or the quick fight's win or fail plate; its buttons lead back to the map or the start.
/// </summary>
public sealed class ResultScreenController : Component
{
    public const string SceneName = k.Scenes.RESULT_SCREEN_SCENE;

    private readonly LazyManagers m_managers = new();
    private GameObject m_winSequence = null!, m_failSequence = null!, m_rewardSequence = null!;
    private GameObject m_quickFightWinSequence = null!, m_quickFightFailSequence = null!;
    private QuickFightResultPlate m_quickFightWinPlate = null!, m_quickFightFailPlate = null!;
    private ResultChest m_resultChest = null!;
    /// <summary>
    /// Whether the chest sequence follows the win, as ResultChest.Init returned it. It is also true
    /// when the trophy leaves the reward unfinished, such as 2 of 5, where nothing is granted yet.
    /// </summary>
    private bool m_hasReward;
    /// <summary>
    /// Set by each Show method; OpenMenu chooses its destination by it.
    /// </summary>
    private GameMode m_mode;
    /// <summary>
    /// True once a sequence has been activated, which keeps Update from putting its sample over a
    /// real result.
    /// </summary>
    private bool m_shown;
    private bool m_managersLoaded;

    public GameMode mode => m_mode;
    public bool hasReward => m_hasReward;
    public ResultChest chest => m_resultChest;
    public QuickFightResultPlate quickFightWinPlate => m_quickFightWinPlate;
    public QuickFightResultPlate quickFightFailPlate => m_quickFightFailPlate;
    public bool winShown => m_winSequence.ActiveSelf;
    public bool failShown => m_failSequence.ActiveSelf;

    /// <summary>What the defeat says: the kings fell or the player gave up, and whether a life went with it.</summary>
    public string failMessage => FailMessage()?.Text ?? "";
    public bool rewardShown => m_rewardSequence.ActiveSelf;
    public bool quickFightWinShown => m_quickFightWinSequence.ActiveSelf;
    public bool quickFightFailShown => m_quickFightFailSequence.ActiveSelf;

    /// <summary>The visual container the chest's reward opens from.</summary>
    public const string ChestContainerId = "WoodenBox";

    /// <summary>
    /// Passes through to the chest. A replacement has to be set before ShowWin, because the reward
    /// is generated and claimed there and not when the chest appears.
    /// </summary>
    public IChestRewards chestRewards
    {
        get => m_resultChest.rewards;
        set => m_resultChest.rewards = value;
    }

    public static void Define() => SceneManager.Define(SceneName, _ => Build());

    /// <summary>
    /// Builds the sequences, plates, chest and buttons up front, so that the Show methods only fill
    /// in and activate. Throws when the button settings cannot be loaded, since no sequence could
    /// be left without its buttons.
    /// </summary>
    public static ResultScreenController Build()
    {
        var root = ScreenKit.Create();
        // Known to the canvas manager, the screen draws under popups and the rewards screen and hides behind the canvases opened over it.
        root.GameObject.AddComponent<Canvases.CanvasCameraFinder>();
        var screen = root.GameObject.AddComponent<ResultScreenController>();
        var settings = WoodenButtonSettings.Load() ?? throw new InvalidOperationException("The wooden button settings asset is missing.");

        screen.m_winSequence = Sequence(root, "WinSequence", LocalizationAlias.RESULT_SCREEN_VICTORY_TITLE, LocalizationAlias.RESULT_SCREEN_VICTORY_MESSAGE, "Trophy", 0f);
        Button(screen.m_winSequence, settings, "NextButton", LocalizationAlias.RESULT_SCREEN_VICTORY_CLAIM_BUTTON, WoodenButtonFillKey.Green, screen.OnNextButton);
        // Between the message and the button: the kings this win counted toward the crown hunt.
        Missions.UI.CrownHuntResultProgressBar.Build(screen.m_winSequence.Transform, 250);

        // The fallen king lies on his side.
        screen.m_failSequence = Sequence(root, "FailSequence", LocalizationAlias.RESULT_SCREEN_DEFEAT_TITLE, LocalizationAlias.RESULT_SCREEN_DEFEAT_MESSAGE, "King", 90f);
        Button(screen.m_failSequence, settings, "MenuButton", LocalizationAlias.RESULT_SCREEN_DEFEAT_BUTTON_CLOSE, WoodenButtonFillKey.Regular, screen.OpenMenu);

        screen.m_rewardSequence = Sequence(root, "RewardSequence", LocalizationAlias.RESULT_SCREEN_REWARD_TITLE);
        // Only a chest still short of its reward can be left before its trophy has flown in.
        var skip = Button(screen.m_rewardSequence, settings, "ChestSkipButton", LocalizationAlias.NEXT, WoodenButtonFillKey.Regular, screen.OpenMenu);
        screen.m_resultChest = ResultChest.Create(screen.m_rewardSequence.Transform, skip.GameObject, ChestContainerId);
        // Both ways the chest can finish lead to the menu; with a reward, the chest raises its
        // event only after the reward's presentation has been awaited.
        screen.m_resultChest.onFinishWithoutReward.AddListener(screen.OpenMenu);
        screen.m_resultChest.onFinishWithReward.AddListener(screen.OpenMenu);

        screen.m_quickFightWinSequence = Sequence(root, "QuickFightWinSequence", LocalizationAlias.QUICK_FIGHT_RESULT_VICTORY);
        screen.m_quickFightWinPlate = QuickFightResultPlate.Create(screen.m_quickFightWinSequence.Transform, settings, "QuickFightWinPlate");
        Missions.UI.CrownHuntResultProgressBar.Build(screen.m_quickFightWinSequence.Transform, 170);
        screen.m_quickFightFailSequence = Sequence(root, "QuickFightFailSequence", LocalizationAlias.QUICK_FIGHT_RESULT_DEFEAT);
        screen.m_quickFightFailPlate = QuickFightResultPlate.Create(screen.m_quickFightFailSequence.Transform, settings, "QuickFightFailPlate");
        foreach (var sequence in new[] { screen.m_winSequence, screen.m_failSequence, screen.m_rewardSequence, screen.m_quickFightWinSequence })
            sequence.SetActive(false);
        return screen;
    }

    private const string SequenceController = "ResultSequence", SequenceWithBodyController = "ResultSequenceWithBody";

    static ResultScreenController()
    {
        // Two controllers are needed because the second one animates a Body child, which sequences
        // made without a message do not have.
        AnimationLibrary.RegisterController(SequenceController, () => Appearance(SequenceController, false));
        AnimationLibrary.RegisterController(SequenceWithBodyController, () => Appearance(SequenceWithBodyController, true));
    }

    /// <summary>A sequence plays when its object is activated: the header drops in with a bounce, and its body follows.</summary>
    private static AnimatorController Appearance(string name, bool withBody)
    {
        var clip = new AnimationClip(name + "Appear") { WrapMode = WrapMode.Once };
        var drop = new AnimationCurve(new Keyframe(0, 0.5f), new Keyframe(0.2f, 1.08f), new Keyframe(0.32f, 1f));
        clip.SetCurve("Header", typeof(Transform), "LocalScale.x", drop);
        clip.SetCurve("Header", typeof(Transform), "LocalScale.y", drop);
        if (withBody)
        {
            // Holds the body at scale 0 until 0.12 s, while the header is already dropping in; it
            // then overshoots to 1.06 and rests at 1 from 0.46 s.
            var pop = new AnimationCurve(new Keyframe(0, 0f), new Keyframe(0.12f, 0f), new Keyframe(0.34f, 1.06f), new Keyframe(0.46f, 1f));
            clip.SetCurve("Body", typeof(Transform), "LocalScale.x", pop);
            clip.SetCurve("Body", typeof(Transform), "LocalScale.y", pop);
        }
        var controller = new AnimatorController(name);
        controller.AddState("Appear", clip);
        controller.DefaultState = "Appear";
        return controller;
    }

    /// <summary>A sequence: its title on a header plate and, for the map's win and fail, an emblem over the message on a plate.</summary>
    private static GameObject Sequence(RectTransform root, string name, LocalizationKey title,
        LocalizationKey? message = null, string? emblem = null, float emblemRotation = 0f)
    {
        var sequence = UIObjects.Create(name, root.Transform);
        sequence.Stretch();
        // The names Header and Body are the paths of the appearance curves, and FailMessage looks
        // up Body and Message; renaming one here means changing it there too.
        var header = ScreenKit.Plate("Header", sequence.Transform);
        header.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -60), new Vector2(-96, 120));
        var label = ScreenKit.Label("Title", header.Transform, 60, TextAnchorUI.MiddleCenter, ScreenKit.Ink, bold: true);
        label.RectTransform.Stretch(24, 8, 24, 8);
        label.Text = Localization.GetText(title);
        if (message is { } key)
        {
            var body = ScreenKit.Plate("Body", sequence.Transform);
            body.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(-96, 520));
            if (emblem != null)
            {
                var picture = ScreenKit.Box("Emblem", body.Transform, Color.White);
                picture.Sprite = SpriteLibrary.Get(emblem);
                picture.PreserveAspect = true;
                picture.RaycastTarget = false;
                picture.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -170), new Vector2(230, 230));
                picture.Transform.LocalRotation = emblemRotation;
            }
            var text = ScreenKit.Label("Message", body.Transform, 36, TextAnchorUI.MiddleCenter, ScreenKit.Ink, bold: true);
            // A defeat may tell of the life it cost, with the life's icon.
            text.RichText = true;
            text.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(-80, 150));
            text.Text = Localization.GetText(key);
        }
        var animator = sequence.GameObject.AddComponent<Animator>();
        // A message is what creates the body, so the same test chooses the controller that
        // animates it.
        animator.RuntimeAnimatorController = AnimationLibrary.GetController(message != null ? SequenceWithBodyController : SequenceController);
        return sequence.GameObject;
    }

    /// <summary>
    /// Places the button at a fixed spot at the bottom centre, so a second one made this way in the
    /// same sequence would cover the first.
    /// </summary>
    private static WoodenButton Button(GameObject sequence, WoodenButtonSettings settings, string name, LocalizationKey caption, WoodenButtonFillKey fill, Action onClick)
    {
        var button = WoodenButtonTemplate.Create(sequence.Transform, settings, WoodenButtonSizeKey.Big, fill, Localization.GetText(caption), null, name);
        button.RectTransform().Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 120), new Vector2(360, 110));
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// Loads the managers scene unless it is already there; the callback allows Update to go on to
    /// its readiness check.
    /// </summary>
    protected override void Start() =>
        SceneLoader.LoadScene(k.Scenes.MANAGERS_SCENE, () => m_managersLoaded = true, reloadIfExists: false);

    /// <summary>
    /// Acts only while nothing has been shown, the managers scene has loaded and the dependencies
    /// are ready. The sample has a streak of 2 with the next badge at 3, and progress 3 of 5 toward
    /// the box.
    /// </summary>
    protected override void Update()
    {
        // Opened on its own (a developer run), the screen shows a sample quick-fight win.
        if (!m_shown && m_managersLoaded && m_managers.dependencies.isReady)
            ShowQuickFight(new QuickFightResultSettings(true, 2, 3, false, 3, 5, false, null));
    }

    private void Activate(GameObject? only)
    {
        // Every sequence has to be in this list: one left out would keep its state and could stay
        // visible beside the chosen one.
        foreach (var sequence in new[] { m_winSequence, m_failSequence, m_rewardSequence, m_quickFightWinSequence, m_quickFightFailSequence })
            sequence.SetActive(sequence == only);
        m_shown = true;
    }

    public void ShowWin(IslandOpponent opponent)
    {
        m_mode = GameMode.Map;
        Activate(m_winSequence);
        // Must come before the reward sequence is shown, as the chest reads in OnEnable whether it
        // holds a reward. A completed reward is granted by this call, while the win sequence is
        // still up.
        m_hasReward = m_resultChest.Init(opponent);
    }

    public void ShowFail(bool gaveUp = false, bool lifeSpent = false)
    {
        m_mode = GameMode.Map;
        // Giving up and losing a life are independent, so each of the four combinations has its
        // own text; the plain defeat is the default.
        var key = (gaveUp, lifeSpent) switch
        {
            (true, true) => LocalizationAlias.RESULT_SCREEN_GIVE_UP_MESSAGE_LIFE_SPENT,
            (true, false) => LocalizationAlias.RESULT_SCREEN_GIVE_UP_MESSAGE,
            (false, true) => LocalizationAlias.RESULT_SCREEN_DEFEAT_MESSAGE_LIFE_SPENT,
            _ => LocalizationAlias.RESULT_SCREEN_DEFEAT_MESSAGE,
        };
        if (FailMessage() is { } message) message.Text = Localization.GetText(key);
        Activate(m_failSequence);
    }

    /// <summary>
    /// Finds the label by the names given in Sequence. If a step finds nothing the result is null:
    /// ShowFail then leaves the text alone and failMessage is empty.
    /// </summary>
    private TextLabel? FailMessage() => m_failSequence.Transform.Find("Body")?.Find("Message")?.GameObject.GetComponent<TextLabel>();

    /// <summary>
    /// Activates the sequence before Init, so the plate's clips are started on an object that is
    /// already active.
    /// </summary>
    public void ShowQuickFight(QuickFightResultSettings settings)
    {
        m_mode = GameMode.QuickFight;
        Activate(settings.isWon ? m_quickFightWinSequence : m_quickFightFailSequence);
        (settings.isWon ? m_quickFightWinPlate : m_quickFightFailPlate).Init(settings);
    }

    /// <summary>
    /// Leads from the map's win to the chest when its flow runs, and otherwise straight back to the
    /// map.
    /// </summary>
    public void OnNextButton()
    {
        if (!m_hasReward) OpenMenu();
        else Activate(m_rewardSequence);
    }

    /// <summary>
    /// The common way out for the menu, skip and next buttons and for the chest's two events. The
    /// map modes return to the map and a quick fight to the start screen; any other mode opens
    /// nothing.
    /// </summary>
    public void OpenMenu()
    {
        if (m_mode == GameMode.QuickFight) ScenesManager.OpenStartScreen();
        else if (m_mode == GameMode.Map) ScenesManager.OpenMap();
    }
}
