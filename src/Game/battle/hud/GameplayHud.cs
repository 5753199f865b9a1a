using System.Numerics;
using Components.Inner;
using Engine.Animation;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Popups;
using UIComponents;
using VLocalizationSystem;

namespace Game.Battle;

/// <summary>
/// Builds the battle HUD's widgets on a screen canvas and the sling's marks in the world, and binds
/// them to a <see cref="GameplayUI"/>. The first frames are covered black while the fight sets up.
/// </summary>
public sealed class GameplayHud : Component
{
    internal static readonly Color Warning = StandardPopupTemplates.Hex(0xE8473F);
    private static readonly Color Ink = StandardPopupTemplates.Hex(0x2B2135);
    private static readonly Color Cream = StandardPopupTemplates.Hex(0xFFF6E0);
    private static readonly Color Blue = StandardPopupTemplates.Hex(0x3F8FE6);
    private static readonly Color Red = StandardPopupTemplates.Hex(0xE8473F);
    private static readonly Color Gold = StandardPopupTemplates.Hex(0xFFCB3D);
    private static readonly Color Purple = StandardPopupTemplates.Hex(0xA25BDB);

    private GameObject? m_blackScreen;
    private int m_blackFrames;
    private GameplayController? m_controller;
    private readonly List<Image> m_slowMotion = new();
    private float m_slowMotionShown;
    private RectTransform? m_chargeFill;
    private Image? m_chargeFillImage;
    private const float ChargeBarWidth = 214f;

    /// <summary>How far the HUD's bar shows the player's ultimate charged, 0 to 1.</summary>
    public float chargeShown { get; private set; }

    /// <summary>How much of the slow-motion vignette shows, 0 to 1; it eases in and out over a fifth of a second.</summary>
    public float slowMotionShown => m_slowMotionShown;

    public GameplayUI ui { get; private set; } = null!;

    /// <summary>The HUD for a controller: the give-up button calls its give-up, the skip button ends the pause.</summary>
    public static GameplayHud Build(Transform? parent, GameplayController? controller, float timerWarningDuration)
    {
        var go = new GameObject("GameplayUI", parent) { Layer = 5 };
        go.AddComponent<Canvas>().SortingOrder = 10;
        go.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
        // Drawn by the UI camera among the other screens, so a popup opened over the fight covers the HUD.
        go.AddComponent<Canvases.CanvasCameraFinder>();
        go.RectTransform();
        var hud = go.AddComponent<GameplayHud>();
        hud.ui = new GameplayUI(timerWarningDuration);
        hud.m_controller = controller;
        var root = go.Transform;
        // Under everything else of the HUD: slow motion dims the field and rings the screen in gold,
        // so a slowed fight reads as the ultimate's moment, not as the game stuttering.
        hud.SlowMotionVignette(root);

        var player = HealthBar(root, "PlayerHealthBar", new Vector2(0, 1), new Vector2(20, -20), Blue, reversed: false,
            Localization.GetText(LocalizationAlias.GAMEPLAY_YOUR_CASTLE));
        var opponent = HealthBar(root, "OpponentHealthBar", new Vector2(1, 1), new Vector2(-20, -20), Red, reversed: true, "");

        // The player's charge in the HUD, under the castle plate: the bar over the weapon is small
        // when the castles stand far apart, this one reads at a glance.
        var charge = Plate(root, "UltimateCharge", new Vector2(0, 1), new Vector2(145, -148), new Vector2(250, 40));
        var chargeBack = StandardPopupTemplates.Box("ChargeBack", charge.Transform, Ink);
        chargeBack.RaycastTarget = false;
        chargeBack.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(ChargeBarWidth + 4, 20));
        var chargeFill = StandardPopupTemplates.Box("ChargeFill", charge.Transform, Purple);
        chargeFill.RaycastTarget = false;
        chargeFill.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(0, 16));
        hud.m_chargeFill = chargeFill.RectTransform;
        hud.m_chargeFillImage = chargeFill;

        var timerPlate = Plate(root, "Timer", new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(150, 64));
        var timer = StandardPopupTemplates.Label("Text", timerPlate.Transform, 38, TextAnchorUI.MiddleCenter, Ink);
        timer.Font = Font.Get(TextLabel.DefaultBoldFontPath);
        timer.RectTransform.Stretch(0, 4, 0, 0);
        // The warning reddens and beats the timer; at the finish it leaves upwards.
        var timerAnimator = Animated(timerPlate.GameObject, "Battle/Timer", new Vector2(0, 90));

        var (flee, fleeCaption) = StandardPopupTemplates.WoodButton("FleeButton", root, WoodenButtonSizeKey.Medium, WoodenButtonFillKey.Red);
        var fleeRt = flee.GameObject.RectTransform();
        fleeRt.AnchorMin = fleeRt.AnchorMax = new Vector2(0, 0);
        fleeRt.Pivot = new Vector2(0, 0);
        fleeRt.AnchoredPosition = new Vector2(24, 36);
        fleeCaption.Text = Localization.GetText(LocalizationAlias.GAMEPLAY_BUTTON_GIVE_UP);
        var fleeTimerPlate = Plate(flee.Transform, "FleeTimer", new Vector2(0.5f, 1), new Vector2(0, 34), new Vector2(130, 48));
        var fleeTimer = StandardPopupTemplates.Label("Text", fleeTimerPlate.Transform, 28, TextAnchorUI.MiddleCenter, Ink);
        fleeTimer.Font = Font.Get(TextLabel.DefaultBoldFontPath);
        fleeTimer.RichText = true;
        fleeTimer.RectTransform.Stretch(0, 2, 0, 0);
        if (controller != null) flee.onClick.AddListener(controller.OnFlee);
        // The back key (Escape on a desktop) gives up, as the button does.
        flee.GameObject.AddComponent<WoodenBackButton>().button = flee;
        var fleeController = ShowHidePlate(flee.GameObject);

        var (skip, skipCaption) = StandardPopupTemplates.WoodButton("SkipButton", root, WoodenButtonSizeKey.Medium, WoodenButtonFillKey.Green);
        var skipRt = skip.GameObject.RectTransform();
        skipRt.AnchorMin = skipRt.AnchorMax = new Vector2(1, 0);
        skipRt.Pivot = new Vector2(1, 0);
        skipRt.AnchoredPosition = new Vector2(-24, 36);
        skipCaption.Text = string.Format(Localization.GetText(LocalizationAlias.QUICK_FIGHT_SKIP_BUTTON), "»").Trim();
        skip.onClick.AddListener(() => hud.ui.OnSkipButton());
        var skipController = ShowHidePlate(skip.GameObject);

        var prompt = StandardPopupTemplates.Label("TapToStart", root, 52, TextAnchorUI.MiddleCenter, Cream);
        prompt.Font = Font.Get(TextLabel.DefaultBoldFontPath);
        prompt.Text = Localization.GetText(LocalizationAlias.TAP_TO_START);
        prompt.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 160), new Vector2(0, 90));
        // Beats while it waits for the tap, then swells away.
        var promptAnimator = Animated(prompt.GameObject, "Battle/TapToStart", null);

        // High in the sky, under the plates: the castles stand low on the screen, and the hint must not hide them.
        var hint = Plate(root, "UltimateHint", new Vector2(0.5f, 1), new Vector2(0, -212), new Vector2(600, 88));
        var hintText = StandardPopupTemplates.Label("Text", hint.Transform, 26, TextAnchorUI.MiddleCenter, Ink);
        hintText.Text = Localization.GetText(LocalizationAlias.EXPERIMENT_TUTORIAL_POPUP_ULTIMATES);
        hintText.RectTransform.Stretch(20, 10, 20, 8);
        hint.Color = Gold;
        var hintController = ShowHidePlate(hint.GameObject);

        var black = StandardPopupTemplates.Box("BlackScreen", root, Color.Black);
        black.RectTransform.Stretch();
        hud.m_blackScreen = black.GameObject;

        hud.ui.Bind(player, opponent, timer, timerAnimator, fleeTimer, fleeController, hintController, promptAnimator, skipController);
        return hud;
    }

    /// <summary>
    /// An animator of the named controller on the object, with a group to fade it and, given an
    /// offset, a translator that slides it in from that far off its place.
    /// </summary>
    private static Animator Animated(GameObject target, string controller, Vector2? slideFrom)
    {
        target.AddComponent<CanvasGroup>();
        if (slideFrom is { } offset)
        {
            var translator = target.AddComponent<AnimatedTransitionTranslator>();
            var rt = target.RectTransform();
            translator.rect = rt;
            translator.endAnchoredPosition = rt.AnchoredPosition;
            translator.startAnchoredPosition = rt.AnchoredPosition + offset;
            translator.value = 1f;
        }
        var animator = target.AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimationLibrary.GetController(controller);
        // A plate switched off and on again keeps what it showed.
        animator.KeepAnimatorStateOnDisable = true;
        return animator;
    }

    /// <summary>A plate that rises into place as it is shown and sinks away as it is hidden.</summary>
    private static ShowHideControllerAnimator ShowHidePlate(GameObject target)
    {
        var animator = Animated(target, "Battle/ShowHidePlate", new Vector2(0, -40));
        var controller = target.AddComponent<ShowHideControllerAnimator>();
        controller.animator = animator;
        return controller;
    }

    private static Image Plate(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var plate = StandardPopupTemplates.Box(name, parent, Color.White);
        plate.Sprite = SpriteLibrary.Get("PaperPlate");
        plate.Type = Image.ImageType.Sliced;
        plate.PixelsPerUnitMultiplier = 2f;
        plate.RaycastTarget = false;
        plate.RectTransform.Set(anchor, anchor, new Vector2(0.5f, anchor.Y), position, size);
        return plate;
    }

    private static GameplayHealthBar HealthBar(Transform parent, string name, Vector2 corner, Vector2 position, Color side, bool reversed, string caption)
    {
        var plate = StandardPopupTemplates.Box(name, parent, Color.White);
        plate.Sprite = SpriteLibrary.Get("PaperPlate");
        plate.Type = Image.ImageType.Sliced;
        plate.PixelsPerUnitMultiplier = 2f;
        plate.RaycastTarget = false;
        plate.RectTransform.Set(corner, corner, corner, position, new Vector2(250, 118));
        var stripe = StandardPopupTemplates.Box("Side", plate.Transform, side);
        stripe.RaycastTarget = false;
        stripe.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(-24, 36));
        var label = StandardPopupTemplates.Label("Name", stripe.Transform, 22, TextAnchorUI.MiddleCenter, Cream);
        label.Font = Font.Get(TextLabel.DefaultBoldFontPath);
        label.Text = caption;
        label.RectTransform.Stretch(6, 2, 6, 0);
        var icons = UIObjects.Create("Icons", plate.Transform);
        icons.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(-24, 58));
        var row = icons.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 2;
        row.ChildControlWidth = row.ChildControlHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        row.ChildAlignment = corner.X < 0.5f ? TextAnchorUI.MiddleLeft : TextAnchorUI.MiddleRight;
        var bar = plate.GameObject.AddComponent<GameplayHealthBar>();
        bar.Configure(HealthIcon, icons.Transform, reversed, label);
        return bar;
    }

    private static GameplayHealthIcon HealthIcon(Transform container)
    {
        var rt = UIObjects.Create("HealthIcon", container);
        rt.SizeDelta = new Vector2(52, 58);
        var layout = rt.GameObject.AddComponent<LayoutElement>();
        layout.PreferredWidth = layout.MinWidth = 40;
        layout.PreferredHeight = layout.MinHeight = 52;
        var king = StandardPopupTemplates.Box("King", rt.Transform, Color.White);
        king.Sprite = SpriteLibrary.Get("King");
        king.PreserveAspect = true;
        king.RaycastTarget = false;
        king.RectTransform.Stretch();
        var cross = StandardPopupTemplates.Label("Cross", rt.Transform, 40, TextAnchorUI.MiddleCenter, Warning);
        cross.Font = Font.Get(TextLabel.DefaultBoldFontPath);
        cross.Text = "X";
        cross.RectTransform.Stretch();
        var icon = rt.GameObject.AddComponent<GameplayHealthIcon>();
        icon.Configure(king, cross.GameObject, 0.4f);
        return icon;
    }

    private void SlowMotionVignette(Transform root)
    {
        var tint = StandardPopupTemplates.Box("SlowMotionTint", root, Ink.WithAlpha(0f));
        tint.RaycastTarget = false;
        tint.RectTransform.Stretch();
        m_slowMotion.Add(tint);
        const float edge = 22f;
        foreach (var (name, min, max, size) in new[]
        {
            ("SlowMotionTop", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, edge)),
            ("SlowMotionBottom", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, edge)),
            ("SlowMotionLeft", new Vector2(0, 0), new Vector2(0, 1), new Vector2(edge, 0)),
            ("SlowMotionRight", new Vector2(1, 0), new Vector2(1, 1), new Vector2(edge, 0)),
        })
        {
            var bar = StandardPopupTemplates.Box(name, root, Gold.WithAlpha(0f));
            bar.RaycastTarget = false;
            bar.RectTransform.Set(min, max, new Vector2((min.X + max.X) / 2f, (min.Y + max.Y) / 2f), Vector2.Zero, size);
            m_slowMotion.Add(bar);
        }
        foreach (var image in m_slowMotion) image.GameObject.SetActive(false);
    }

    /// <summary>Fills the HUD's charge bar; full, it turns gold.</summary>
    public void UpdateCharge(float percent)
    {
        float p = Math.Clamp(percent, 0f, 1f);
        chargeShown = p;
        if (m_chargeFill != null) m_chargeFill.SizeDelta = new Vector2(ChargeBarWidth * p, 16);
        if (m_chargeFillImage != null)
        {
            var colour = p >= 1f ? Gold : Purple;
            if (m_chargeFillImage.Color != colour) m_chargeFillImage.Color = colour;
        }
    }

    /// <summary>Eases the vignette towards whether the fight runs slowed, by the real time that passed.</summary>
    public void UpdateSlowMotion(bool slowed, float unscaledDt)
    {
        float target = slowed ? 1f : 0f;
        float step = unscaledDt / 0.2f;
        m_slowMotionShown = target > m_slowMotionShown ? Math.Min(target, m_slowMotionShown + step) : Math.Max(target, m_slowMotionShown - step);
        for (int i = 0; i < m_slowMotion.Count; i++)
        {
            var image = m_slowMotion[i];
            float alpha = (i == 0 ? 0.28f : 0.85f) * m_slowMotionShown;
            if (image.Color.a != alpha) image.Color = image.Color.WithAlpha(alpha);
            bool active = m_slowMotionShown > 0f;
            if (image.GameObject.ActiveSelf != active) image.GameObject.SetActive(active);
        }
    }

    protected override void Start()
    {
        m_blackScreen?.SetActive(true);
        m_blackFrames = 0;
    }

    // The cover stays while the battle is set up and two frames more, while the fight's first objects settle.
    protected override void Update()
    {
        if (m_controller != null) UpdateCharge(m_controller.experiments.currentUltimatePlayerPercent);
        if (m_controller != null) UpdateSlowMotion(m_controller.slowMoTimeScale < 1f && !m_controller.isFinished, Engine.Loop.Time.UnscaledDeltaTime);
        if (m_blackScreen == null || !m_blackScreen.ActiveSelf || m_controller is { isInitialized: false }) return;
        if (++m_blackFrames > 2) m_blackScreen.SetActive(false);
    }
}
