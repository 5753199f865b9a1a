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

    private GameObject? m_blackScreen;
    private int m_blackFrames;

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
        var root = go.Transform;

        var player = HealthBar(root, "PlayerHealthBar", new Vector2(0, 1), new Vector2(20, -20), Blue, reversed: false,
            Localization.GetText(LocalizationAlias.GAMEPLAY_YOUR_CASTLE));
        var opponent = HealthBar(root, "OpponentHealthBar", new Vector2(1, 1), new Vector2(-20, -20), Red, reversed: true, "");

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

        var hint = Plate(root, "UltimateHint", new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(600, 88));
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

    protected override void Start()
    {
        m_blackScreen?.SetActive(true);
        m_blackFrames = 0;
    }

    // The cover stays two frames, while the fight's first objects settle.
    protected override void Update()
    {
        if (m_blackScreen == null || !m_blackScreen.ActiveSelf) return;
        if (++m_blackFrames > 2) m_blackScreen.SetActive(false);
    }
}
