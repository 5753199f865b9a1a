/*
 * Builds the popup UI in code and files each builder in the Templates registry under a string key.
 * BuildManager calls Register, which sends the keys through Ensure so that a name already taken is
 * left alone. The popup builders start from Frame<T>, which makes the shared root, plate, buttons
 * and controller and ties them to the popup component; the builder then sets texts, styles and the
 * active button area. Box, Label, Place and WoodButton are the common building steps. The state
 * that changes after start-up is the cached button settings, loaded on first use.
 */
using System.Numerics;
using Analytics;
using Canvases;
using Components.Inner;
using Currencies;
using Engine.Animation;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Hud;
using Tutorials;
using UIComponents;
using VLocalizationSystem;
using VModules.LinkOpener;

namespace Popups;

/// <summary>
/// The popup canvas and the standard popups, built as templates: a paper plate over a dimmed
/// screen, a title, wooden buttons and a round close button, fading and sliding in on show.
/// </summary>
public static class StandardPopupTemplates
{
    public const string PopupCanvas = "Popups/PopupCanvas";
    public const string TextPopup = "Popups/TextPopup";
    public const string RateMePopup = "Popups/RateMePopup";
    public const string AnimatedHelpPopup = "Popups/AnimatedHelpPopup";
    public const string InitialHelpPopup = "Popups/InitialHelpPopup";

    internal static readonly Color Ink = Hex(0x2B2135);
    internal static readonly Color Cream = Hex(0xFFF6E0);

    /// <summary>The popups manager's template; it makes sure the standard popup templates exist.</summary>
    public static GameObject BuildManager(Transform? parent)
    {
        // Registration comes before the component is added, so the templates are in place by the
        // time PopupsManager exists. A second manager registers nothing new, because Ensure skips
        // names already present.
        Register();
        var go = new GameObject(nameof(PopupsManager), parent);
        go.AddComponent<PopupsManager>();
        return go;
    }

    /// <summary>Registers the templates that are not registered yet.</summary>
    public static void Register()
    {
        Ensure(PopupCanvas, BuildCanvas);
        Ensure(TextPopup, BuildTextPopup);
        Ensure(RateMePopup, BuildRateMePopup);
        Ensure(AnimatedHelpPopup, BuildAnimatedHelpPopup);
        Ensure(InitialHelpPopup, BuildInitialHelpPopup);
    }

    /// <summary>
    /// Registers a builder only when its name is free. A template filed earlier under the same name
    /// stays in force, and Register can run repeatedly without replacing it.
    /// </summary>
    private static void Ensure(string name, Func<Transform?, GameObject> build)
    {
        if (!Templates.Exists(name)) Templates.Register(name, build);
    }

    private static GameObject BuildCanvas(Transform? parent)
    {
        var go = new GameObject("PopupCanvas", parent) { Layer = 5 };
        go.AddComponent<Canvas>();
        // The plate sizes below relate to this resolution: on a 720 wide canvas a 640 wide plate
        // leaves 40 units at each side.
        go.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
        go.AddComponent<CanvasCameraFinder>().showOnTheTop = true;
        return go;
    }

    private static GameObject BuildTextPopup(Transform? parent)
    {
        var (popup, frame) = Frame<TextPopup>("TextPopup", parent, new Vector2(640, 480));
        var body = Label("Text", frame.plate, 32, TextAnchorUI.MiddleCenter, Ink);
        body.EnableWordWrapping = true;
        // The body stretches with the plate, less 90 in width and 280 in height, and is lifted by
        // 30. On this 640 by 480 plate that gives 550 by 200, from 170 to 370 units above the
        // bottom: between the button strip, which ends at 140, and the title, which starts at 382.
        Place(body.RectTransform, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(-90, -280));
        popup.bodyText = body;
        var links = body.GameObject.AddComponent<HyperlinkText>();
        links.textLabel = body;
        // Label switches raycasts off, so they are turned on again here; without this the text
        // could not receive the taps on its links.
        body.RaycastTarget = true;
        popup.textLinks = links;
        return popup.GameObject;
    }

    private static GameObject BuildRateMePopup(Transform? parent)
    {
        var (popup, frame) = Frame<RateMePopup>("RateMePopup", parent, new Vector2(640, 480));
        frame.visual.m_title!.GameObject.AddComponent<LocalizeGUIText>().SetLocalizationKey(LocalizationAlias.RATE_ME_TITLE);
        var body = Label("Text", frame.plate, 32, TextAnchorUI.MiddleCenter, Ink);
        body.EnableWordWrapping = true;
        Place(body.RectTransform, new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(-90, -280));
        body.GameObject.AddComponent<LocalizeGUIText>().SetLocalizationKey(LocalizationAlias.RATE_ME_MESSAGE);
        frame.visual.m_doubleLeftButtonText!.GameObject.AddComponent<LocalizeGUIText>().SetLocalizationKey(LocalizationAlias.RATE_ME_BUTTON_SKIP);
        frame.visual.m_doubleRightButtonText!.GameObject.AddComponent<LocalizeGUIText>().SetLocalizationKey(LocalizationAlias.RATE_ME_BUTTON_RATE);
        frame.visual.doubleLeftButtonStyle = WoodenButtonFillKey.Regular;
        frame.visual.doubleRightButtonStyle = WoodenButtonFillKey.Green;
        // Both areas lie on the same strip of the plate, so one must be off when the other is on.
        // Frame starts with the single area shown, hence the two switches.
        frame.visual.m_singleButtonArea!.SetActive(false);
        frame.visual.m_doubleButtonsArea!.SetActive(true);
        return popup.GameObject;
    }

    /// <summary>On the first island a fight costs no life, and the help must not say it does; built anew each time it is shown.</summary>
    private static bool FightsAreFree()
    {
        var managers = new Game.App.Managers.LazyManagers();
        // isReady is tested first and && stops there when it is false, so lives is not read before
        // the dependencies are ready. The answer is then false, and the help keeps its usual
        // second line.
        return managers.dependencies.isReady && managers.lives.losesIsFree;
    }

    /// <summary>The start screen's help: how the game goes, in four lines, and one button.</summary>
    private static GameObject BuildInitialHelpPopup(Transform? parent)
    {
        var (popup, frame) = Frame<UnmanagedPopup>("InitialHelpPopup", parent, new Vector2(640, 700));
        frame.visual.m_title!.GameObject.AddComponent<LocalizeGUIText>().SetLocalizationKey(LocalizationAlias.HELP_POPUP_TITLE);
        // The second line is chosen while the popup is being built, so a later change in lives
        // does not alter a popup that already exists.
        LocalizationKey[] lines = [LocalizationAlias.HELP_POPUP_MAP_TEXT_1, FightsAreFree() ? LocalizationAlias.HELP_POPUP_MAP_TEXT_2_FREE : LocalizationAlias.HELP_POPUP_MAP_TEXT_2,
            LocalizationAlias.HELP_POPUP_MAP_TEXT_3, LocalizationAlias.HELP_POPUP_MAP_TEXT_4];
        for (int i = 0; i < lines.Length; i++)
        {
            var line = Label("Text" + (i + 1), frame.plate, 30, TextAnchorUI.MiddleLeft, Ink);
            line.EnableWordWrapping = true;
            // Lines hang from the plate's top, 95 units tall in steps of 105, which leaves gaps of
            // 10. On this 700 high plate the first covers 130 to 225 below the top and the fourth
            // 445 to 540; the button strip starts at 560, so a fifth line would run into it.
            Place(line.RectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -130 - i * 105), new Vector2(-100, 95));
            line.GameObject.AddComponent<LocalizeGUIText>().SetLocalizationKey(lines[i]);
        }
        frame.visual.m_singleButtonText!.GameObject.AddComponent<LocalizeGUIText>().SetLocalizationKey(LocalizationAlias.HELP_POPUP_BUTTON);
        frame.visual.singleButtonStyle = WoodenButtonFillKey.Green;
        frame.visual.m_singleButtonArea!.SetActive(true);
        frame.visual.m_doubleButtonsArea!.SetActive(false);
        return popup.GameObject;
    }

    /// <summary>
    /// The order here is the order of popup.animations and gives the names Page1, Page2 and so on.
    /// The builder loops over the whole table, so a new page needs only a new row with its stage,
    /// type, analytics stage, sprite name and caption key.
    /// </summary>
    private static readonly (TutorialPopupStage Stage, AnimatedHelpPopupElement.Type Type, TutorialScreenShown.Stage Analytic, string Icon, LocalizationKey Text)[] s_helpPages =
    [
        (TutorialPopupStage.Building, AnimatedHelpPopupElement.Type.WorkshopDrag, TutorialScreenShown.Stage.WorkshopDrag, "Hammer", LocalizationAlias.HELP_POPUP_WORKSHOP_TEXT_1),
        (TutorialPopupStage.Building, AnimatedHelpPopupElement.Type.WorkshopKingProvidesPower, TutorialScreenShown.Stage.WorkshopKingProvidesPower, "King", LocalizationAlias.HELP_POPUP_WORKSHOP_TEXT_2),
        (TutorialPopupStage.Mana, AnimatedHelpPopupElement.Type.WorkshopKingProvidesMana, TutorialScreenShown.Stage.WorkshopKingProvidesMana, "Telecinetic", LocalizationAlias.WORKSHOP_ANIMATED_TUTORIAL_3_1),
        // Asked for by its type only (the kings warning's help), so it belongs to no stage of a screen.
        (TutorialPopupStage.Initial, AnimatedHelpPopupElement.Type.WorkshopKingsHaveLimit, TutorialScreenShown.Stage.WorkshopKingsHaveLimit, "Castle", LocalizationAlias.WORKSHOP_ANIMATED_TUTORIAL_3_2),
        (TutorialPopupStage.SellAndUpgrade, AnimatedHelpPopupElement.Type.WorkshopSellAndUpgrade, TutorialScreenShown.Stage.WorkshopSellAndUpgrade, "Coin", LocalizationAlias.HELP_POPUP_WORKSHOP_TEXT_3),
        (TutorialPopupStage.Ultimate, AnimatedHelpPopupElement.Type.GameplayUltimate, TutorialScreenShown.Stage.GameplayUltimate, "Laser", LocalizationAlias.EXPERIMENT_TUTORIAL_POPUP_ULTIMATES),
    ];

    /// <summary>
    /// The side of the square disc behind the picture. The caption's top inset is derived from it,
    /// so changing it moves both.
    /// </summary>
    private const float HelpPictureSize = 240;

    private static GameObject BuildAnimatedHelpPopup(Transform? parent)
    {
        var (popup, frame) = Frame<AnimatedHelpPopup>("AnimatedHelpPopup", parent, new Vector2(640, 640));
        frame.visual.m_title!.GameObject.AddComponent<LocalizeGUIText>().SetLocalizationKey(LocalizationAlias.HELP_POPUP_TITLE);
        // This popup brings its own Next and Finish row on the same strip, so both of the frame's
        // areas are turned off.
        frame.visual.m_singleButtonArea!.SetActive(false);
        frame.visual.m_doubleButtonsArea!.SetActive(false);

        for (int i = 0; i < s_helpPages.Length; i++)
        {
            var (stage, type, analytic, icon, text) = s_helpPages[i];
            // On the 640 by 640 plate a page comes to 560 by 370: 40 off each side, 160 at the
            // bottom and 110 at the top. The pages all lie in the same place, so only one can be
            // read at a time.
            var page = UIObjects.Create("Page" + (i + 1), frame.plate);
            // Between the title and the buttons; the caption takes what the picture leaves, so the
            // text sits just under the picture whatever its length.
            page.Stretch(40, 160, 40, 110);
            var disc = Box("Disc", page.Transform, Hex(0xF2DDAE));
            disc.Sprite = SpriteLibrary.Get("PaperPlate");
            disc.Type = Image.ImageType.Sliced;
            disc.Color = Hex(0xD9B977);
            Place(disc.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(HelpPictureSize, HelpPictureSize));
            var picture = Box("Picture", disc.Transform, Color.White);
            picture.Sprite = SpriteLibrary.Get(icon);
            picture.PreserveAspect = true;
            picture.RectTransform.Stretch(30, 30, 30, 30);
            var caption = Label("Text", page.Transform, 32, TextAnchorUI.MiddleCenter, Ink);
            caption.EnableWordWrapping = true;
            // The top inset is 240 + 12 = 252, so on a 370 high page the caption gets 118 units
            // and starts 12 below the disc.
            caption.RectTransform.Stretch(0, 0, 0, HelpPictureSize + 12);
            caption.GameObject.AddComponent<LocalizeGUIText>().SetLocalizationKey(text);
            var element = page.GameObject.AddComponent<AnimatedHelpPopupElement>();
            element.stage = stage;
            element.type = type;
            element.analyticStage = analytic;
            element.picture = picture;
            element.pictureName = icon;
            popup.animations.Add(element);
        }

        var row = UIObjects.Create("Buttons", frame.plate);
        Place(row, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(-60, 96));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 24;
        layout.ChildAlignment = TextAnchorUI.MiddleCenter;
        // The group sets the buttons' sizes but does not stretch them over the row, so they keep
        // the size their layout asks for and sit centred, 24 units apart.
        layout.ChildControlWidth = layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        var next = WoodButton("Next", row.Transform, WoodenButtonSizeKey.Medium, WoodenButtonFillKey.Regular, extraCells: 1);
        next.Text.GameObject.AddComponent<LocalizeGUIText>().SetLocalizationKey(LocalizationAlias.NEXT);
        var finish = WoodButton("Finish", row.Transform, WoodenButtonSizeKey.Medium, WoodenButtonFillKey.Green, extraCells: 1);
        finish.Text.GameObject.AddComponent<LocalizeGUIText>().SetLocalizationKey(LocalizationAlias.HELP_POPUP_BUTTON);
        popup.nextButton = next.Button;
        popup.finishButton = finish.Button;
        var ignore = popup.GameObject.AddComponent<IgnoreBackButton>();
        // All three back key components start disabled, here and in BackKey. The popup keeps a
        // reference to each, so which of them answers can be decided later.
        ignore.Enabled = false;
        popup.forcedBackKey = ignore;
        popup.nextBackKey = BackKey(next.Button);
        popup.finishBackKey = BackKey(finish.Button);
        next.Button.onClick.AddListener(popup.OnNextButton);
        finish.Button.onClick.AddListener(popup.OnFinishButton);
        return popup.GameObject;
    }

    /// <summary>
    /// Adds a back key handler for the button, switched off. Until something enables it, the back
    /// key does not act through it.
    /// </summary>
    private static WoodenBackButton BackKey(WoodenButton button)
    {
        var key = button.GameObject.AddComponent<WoodenBackButton>();
        key.button = button;
        key.Enabled = false;
        return key;
    }

    /// <summary>The parts of a standard frame a template fills further.</summary>
    internal sealed record FrameParts(BasePopupVisualController visual, Transform plate);

    /// <summary>A popup root with its dimmed background, paper plate, title, button areas and close button.</summary>
    internal static (T Popup, FrameParts Frame) Frame<T>(string name, Transform? parent, Vector2 size) where T : Component, new()
    {
        var root = new GameObject(name, parent);
        var rt = root.RectTransform();
        rt.Stretch();
        // Starts fully transparent. Nothing in this method raises the alpha, so the popup stays
        // unseen until its show animation does.
        root.AddComponent<CanvasGroup>().Alpha = 0;

        var backdrop = Box("Background", root.Transform, Ink.WithAlpha(0.6f));
        // Wider than the screen, so the slide never uncovers an edge.
        backdrop.RectTransform.Stretch(-120, -120, -120, -120);
        var backgroundButton = backdrop.GameObject.AddComponent<Button>();
        backgroundButton.Transition = Selectable.TransitionKind.None;

        var plate = Box("Plate", root.Transform, Color.White);
        plate.Sprite = SpriteLibrary.Get("PaperPlate");
        plate.Type = Image.ImageType.Sliced;
        plate.PixelsPerUnitMultiplier = 1.4f;
        Place(plate.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);

        var title = Label("Title", plate.Transform, 46, TextAnchorUI.MiddleCenter, Ink);
        title.Font = Font.Get(TextLabel.DefaultBoldFontPath);
        title.EnableAutoSizing = true;
        title.FontSizeMin = 28;
        title.FontSizeMax = 46;
        // On a 640 wide plate the title is 460 by 64, so it keeps 90 units from each side. The
        // close button reaches 70 units in from the right edge, which leaves 20 between them.
        Place(title.RectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -34), new Vector2(-180, 64));

        var single = UIObjects.Create("SingleButtonArea", plate.Transform);
        // Takes the strip from 44 to 140 units above the plate's bottom. The double area below has
        // the same placement, so it starts inactive.
        Place(single, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(0, 96));
        var singleButton = WoodButton("SingleButton", single.Transform, WoodenButtonSizeKey.Big, WoodenButtonFillKey.Regular);
        Place(singleButton.Button, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));

        var both = UIObjects.Create("DoubleButtonsArea", plate.Transform);
        Place(both, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(0, 96));
        var left = WoodButton("LeftButton", both.Transform, WoodenButtonSizeKey.Medium, WoodenButtonFillKey.Regular, extraCells: 1);
        // The pivots face each other across the centre: the left button ends 8 units before it and
        // the right one starts 8 after, a gap of 16. A button that gets wider grows outwards and
        // the gap stays.
        Place(left.Button, new Vector2(1, 0.5f), new Vector2(-8, 0));
        var right = WoodButton("RightButton", both.Transform, WoodenButtonSizeKey.Medium, WoodenButtonFillKey.Regular, extraCells: 1);
        Place(right.Button, new Vector2(0, 0.5f), new Vector2(8, 0));
        both.GameObject.SetActive(false);

        var close = CloseButton(plate.Transform);
        Place(close.GameObject.RectTransform(), new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-30, -30), new Vector2(80, 80));

        var visual = root.AddComponent<BasePopupVisualController>();
        // Setup is handed the title, areas and buttons, so it can run only once they have all been
        // made.
        visual.Setup(title, single.GameObject, both.GameObject, close, singleButton, left, right);
        // Over a popup the HUD shows only what its content names: the screen's plates and buttons below
        // would cover the popup's own (its close button, its titles) and stay live under it.
        var hud = root.AddComponent<ShowHud>();
        hud.ApplySettings(HiddenHud());
        visual.showHud = hud;

        var translator = root.AddComponent<AnimatedTransitionTranslator>();
        translator.rect = plate.RectTransform;
        // The plate rises 70 units into place. The end position has to match the plate's own
        // placement, which is zero, or it would come to rest off centre.
        translator.startAnchoredPosition = new Vector2(0, -70);
        translator.endAnchoredPosition = Vector2.Zero;
        var animator = root.AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimationLibrary.GetController("UI/ShowHidePanel");
        root.AddComponent<ShowHideControllerAnimator>();

        var popup = root.AddComponent<T>();
        if (popup is UnmanagedPopup<IPopupContent, IPopupResult> unmanaged) unmanaged.baseVisualController = visual;
        SetFrame(popup, visual, backgroundButton);
        return (popup, new FrameParts(visual, plate.Transform));
    }

    /// <summary>
    /// There is no single type to assign through: TextPopup and CustomContentPopup, for example,
    /// derive from BasePopup with different type arguments, and C# treats those as unrelated
    /// classes. So the popup types are matched case by case. A type that matches none gets neither
    /// controller nor background button here, which means a new kind of popup passed to Frame needs
    /// its own case.
    /// </summary>
    private static void SetFrame(Component popup, BasePopupVisualController visual, Button background)
    {
        switch (popup)
        {
            case TextPopup p: p.baseVisualController = visual; p.backgroundButton = background; break;
            case CustomContentPopup p: p.baseVisualController = visual; p.backgroundButton = background; break;
            case AnimatedHelpPopup p: p.baseVisualController = visual; p.backgroundButton = background; break;
            case UnmanagedPopup<IPopupContent, IPopupResult> p: p.baseVisualController = visual; p.backgroundButton = background; break;
        }
    }

    /// <summary>
    /// Walks the values of the three enums, so a currency, element or button added to them later is
    /// hidden too without a change here.
    /// </summary>
    private static HudStateSettings HiddenHud()
    {
        var settings = new HudStateSettings();
        foreach (var currency in Enum.GetValues<Currency>()) settings.Set(currency, HudElementStatus.Hidden);
        foreach (var element in Enum.GetValues<HudElementType>()) settings.Set(element, HudElementStatus.Hidden);
        foreach (var button in Enum.GetValues<HudButton>()) settings.Set(button, HudElementStatus.Hidden);
        return settings;
    }

    /// <summary>
    /// Filled on first use through buttonSettings and shared by the wooden buttons made here. A
    /// missing asset throws before the assignment, so nothing is cached and the next access tries
    /// to load again.
    /// </summary>
    private static WoodenButtonSettings? s_buttonSettings;

    private static WoodenButtonSettings buttonSettings =>
        s_buttonSettings ??= WoodenButtonSettings.Load() ?? throw new InvalidOperationException("The wooden button settings asset is missing.");

    /// <summary>A wooden button with a caption, wider by some cells than its size's base.</summary>
    internal static (WoodenButton Button, TextLabel Text) WoodButton(string name, Transform parent, WoodenButtonSizeKey size, WoodenButtonFillKey fill, int extraCells = 0)
    {
        var button = WoodenButtonTemplate.Create(parent, buttonSettings, size, fill, caption: string.Empty, name: name);
        // With extraCells at 0 the stylizer is left alone and the button keeps its base size; 1
        // asks for one more cell of width and none of height.
        if (extraCells > 0) button.sizeStylizer!.flexibleWidth = new WoodenButtonRelativeSize(extraCells, 0);
        return (button, button.content!.GameObject.GetComponentInChildren<TextLabel>()!);
    }

    /// <summary>The round red close button: wood with a red paint and a cross, answering the back key.</summary>
    private static Button CloseButton(Transform parent)
    {
        var wood = Box("CloseButton", parent, Color.White);
        wood.Sprite = SpriteLibrary.Get("WoodenButton");
        wood.Type = Image.ImageType.Sliced;
        wood.PixelsPerUnitMultiplier = 1.6f;
        var paint = Box("Fill", wood.Transform, Color.White);
        paint.Sprite = SpriteLibrary.Get("WoodenButtonFill");
        paint.Type = Image.ImageType.Sliced;
        paint.PixelsPerUnitMultiplier = 1.6f;
        // Uses a fixed red when the settings hold no style for the Red key.
        paint.Color = buttonSettings.GetStyle(WoodenButtonFillKey.Red)?.fillColor ?? Hex(0xE8473F);
        // The paint and the cross let taps through to the wood, which carries the Button.
        paint.RaycastTarget = false;
        paint.RectTransform.Stretch();
        var cross = Box("Cross", wood.Transform, Color.White);
        cross.Sprite = SpriteLibrary.Get("Close");
        cross.PreserveAspect = true;
        cross.RaycastTarget = false;
        // Centred on the paint's face, above the board's thicker lower lip.
        cross.RectTransform.Stretch(14, 18, 14, 10);
        var button = wood.GameObject.AddComponent<Button>();
        button.TargetGraphic = wood;
        wood.GameObject.AddComponent<BackButton>().button = button;
        return button;
    }

    /// <summary>
    /// Anchors the button to its parent's centre, so position is an offset from there and the pivot
    /// is the point of the button that lands on it. The size stays as it was set before.
    /// </summary>
    private static void Place(WoodenButton button, Vector2 pivot, Vector2 position = default)
    {
        var rt = button.GameObject.RectTransform();
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 0.5f);
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
    }

    /// <summary>
    /// Takes 0xRRGGBB and gives an opaque colour; higher bits are masked off. For 0x2B2135 the
    /// parts are 43, 33 and 53, or about 0.17, 0.13 and 0.21.
    /// </summary>
    internal static Color Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1);

    internal static Image Box(string name, Transform parent, Color color)
    {
        var rt = UIObjects.Create(name, parent);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Raycasts are off so that a caption does not catch a tap meant for the button behind it.
    /// </summary>
    internal static TextLabel Label(string name, Transform parent, float size, TextAnchorUI alignment, Color color)
    {
        var rt = UIObjects.Create(name, parent);
        var label = rt.GameObject.AddComponent<TextLabel>();
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = color;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// sizeDelta is added to the span between the anchors. Where the anchors coincide it is the
    /// full size; where they stretch it is a difference, so -180 on a 640 wide parent gives 460.
    /// </summary>
    internal static void Place(RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta) =>
        rt.Set(anchorMin, anchorMax, pivot, position, sizeDelta);
}
