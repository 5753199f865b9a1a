/*
 * Builds the whole map scene in code and returns its controller. Build makes the canvas, then
 * calls one helper for each larger part; the helpers create their objects under the canvas root,
 * and Build hands the results to the controller, the islands sequence and the hints. The order of
 * creation matters, since later siblings are drawn over earlier ones: the sea comes first and the
 * parent of the islands strip last. Parts that wait for their moment, such as the hints, the
 * warning, the forced button and the paper roll, are left inactive and switched on by the
 * components they are given to.
 */
using Components;
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.Battle.Picker;
using Hud;
using UIComponents;
using VLocalizationSystem;
using VModules.Buttons;
using VModules.UIGoodies;

namespace Game.IslandsMap.Map;

/// <summary>The map scene's layout: the tinted sea, the island's place, the banner, the hints, the buttons and the paper roll.</summary>
internal static class MapSceneLayout
{
    /// <summary>
    /// The side of a chequer square in canvas units. The sizes in Sea are written out for 120, so
    /// they have to change along with it.
    /// </summary>
    private const float ChequerCell = 120;

    public static MapSceneController Build()
    {
        if (EventSystem.Current == null)
        {
            // A developer run has no shared objects scene: the map's event system outlives the map, as
            // the shared one does, so the picker and the battle opened from it still take the pointer.
            var events = new GameObject("EventSystem");
            events.AddComponent<EventSystem>();
            GameObject.DontDestroyOnLoad(events);
        }
        var canvasObject = new GameObject("MapCanvas") { Layer = 5 };
        canvasObject.AddComponent<Canvas>();
        // The positions and sizes below are given in units of this 720 by 1280 canvas.
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
        canvasObject.AddComponent<Canvases.CanvasCameraFinder>();
        var root = canvasObject.RectTransform();
        // Every wooden button below needs these settings, so a missing asset stops the build here
        // instead of at the first button.
        var settings = WoodenButtonSettings.Load() ?? throw new InvalidOperationException("The wooden button settings asset is missing.");

        var sea = Sea(root);
        var place = UIObjects.Create("IslandPlace", root.Transform);
        // Centred 40 units below the middle; on a canvas 1280 high it runs from 170 to 1030 units
        // above the bottom, leaving room for the buttons below and the HUD above.
        place.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(720, 860));

        var controller = canvasObject.AddComponent<MapSceneController>();
        var sequence = canvasObject.AddComponent<MapIslandsSequence>();
        sequence.m_islandPlace = place;
        // A child filling the island's place: the sequence creates island visuals under it, so it
        // can move with them while the place stays still.
        var transition = UIObjects.Create("TeaserTransition", place.Transform);
        transition.Stretch();
        var translator = transition.GameObject.AddComponent<AnimatedTransitionTranslator>();
        translator.rect = transition;
        var slide = transition.GameObject.AddComponent<Game.IslandsMap.Teaser.TranslatorShowHide>();
        slide.m_translator = translator;
        slide.m_shade = transition.GameObject.AddComponent<CanvasGroup>();
        slide.m_shownAtStart = true;
        // Comes after the translator and the shade are assigned, and puts the slide in its shown
        // state at once.
        slide.ShowNow();
        sequence.m_transitionToTeaserMap = translator;
        sequence.m_transitionToTeaserMapAnimation = slide;
        sequence.m_seaBackground = sea;
        // The two components need each other: the sequence opens the strip through the controller,
        // and the controller plays the story through the sequence.
        sequence.m_mapSceneController = controller;
        controller.m_islandsSequence = sequence;

        controller.m_showHud = HudRequest(root);
        var exit = WoodenButtonTemplate.Create(root.Transform, settings, WoodenButtonSizeKey.Medium, WoodenButtonFillKey.Regular,
            Localization.GetText(LocalizationAlias.BUTTON_BACK), null, "ExitButton");
        // Anchors and pivot share the corner, so the button keeps its 24-unit margins on any
        // screen shape; its size stays the one the template gave.
        exit.RectTransform().Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(24, 24), exit.RectTransform().SizeDelta);
        exit.onClick.AddListener(controller.OnExit);
        exit.GameObject.AddComponent<Components.Inner.WoodenBackButton>().button = exit;
        var forced = WoodenButtonTemplate.Create(root.Transform, settings, WoodenButtonSizeKey.Big, WoodenButtonFillKey.Green,
            Localization.GetText(LocalizationAlias.WIN_ISLAND_ROLL_FINAL_BUTTON), null, "TeaserMapButtonForced");
        forced.RectTransform().Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 130), forced.RectTransform().SizeDelta);
        // This button gets no listener here, because the finishing sequence itself waits for its
        // tap. The sequence holds the pressable part inside, and SetButtonShown finds the whole
        // button from it.
        sequence.m_teaserMapButtonForced = forced.technicalSettings.vButton;
        forced.GameObject.SetActive(false);
        var manual = WoodenButtonTemplate.Create(root.Transform, settings, WoodenButtonSizeKey.Medium, WoodenButtonFillKey.Regular,
            Localization.GetText(LocalizationAlias.TEASER_MAP_OPEN_BUTTON), null, "TeaserMapButtonManual");
        manual.RectTransform().Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-24, 24), manual.RectTransform().SizeDelta);
        manual.onClick.AddListener(controller.OnTeaserMapButtonManual);
        sequence.m_teaserMapButtonManual = manual.technicalSettings.vButton;

        // Under the HUD on the right, clear of the island's banner: the button of the active offer,
        // which opens it over the shop.
        var offers = UIObjects.Create("OfferButtons", root.Transform);
        offers.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-12, -104), new Vector2(200, 230));
        // Scaling is about the top right pivot, so the margins of 12 and 104 hold while the 200 by
        // 230 area shrinks to 150 by 172.5.
        offers.Transform.LocalScale = new Vector2(0.75f, 0.75f);
        Offers.OfferButtonsHolder.Create(offers).placement = Offers.OfferPlacement.Map;
        // The manual islands button is not listed, as the finishing sequence switches it by itself
        // and would otherwise have it restored to an outdated state.
        sequence.m_objectsToHideInTransition = [exit.GameObject, offers.GameObject];

        var offerForcer = canvasObject.AddComponent<Offers.OfferForcer>();
        offerForcer.placement = Offers.OfferPlacement.Map;
        offerForcer.canvas = canvasObject.GetComponent<Canvas>();
        controller.m_offerForcer = offerForcer;
        // Has to be set before the controller's actions are first read, since the default actions
        // take the warning when they are created.
        controller.m_warning = WarningBanner(root);
        // The hints get both the sequence and the controller because they show only while neither
        // is in animations and the strip is closed.
        var tutorials = canvasObject.AddComponent<MapSceneTutorialController>();
        tutorials.m_islandsSequence = sequence;
        tutorials.m_controller = controller;
        tutorials.m_buildTutorial = Pointer(root, "BuildPointer", LocalizationAlias.CASTLE_PICKER_TUTORIAL_BUILD_BUTTON, BuildPointerPlate);
        tutorials.m_attackTutorial = Pointer(root, "AttackPointer", LocalizationAlias.CASTLE_PICKER_TUTORIAL_ATTACK_BUTTON, AttackPointerPlate);
        tutorials.m_quickFightTutorial = QuickFightHint(root);
        controller.m_tutorials = tutorials;
        sequence.m_hideHud = HideHud(root);
        (sequence.m_paperRoll, sequence.m_paperRollSequence) = PaperRoll(root, settings, controller);
        // Over everything else of the map, the HUD's own canvas apart.
        var teaserParent = UIObjects.Create("TeaserMapParent", root.Transform);
        teaserParent.Stretch();
        // The strips are created in here; being the last child of the root, it puts them above the
        // hints and the buttons.
        controller.m_teaserMapParent = teaserParent;
        return controller;
    }

    /// <summary>The sea: a fill and a faint chequer of light squares over it, each tinted corner by corner from the island's style.</summary>
    private static SeaBackground Sea(RectTransform root)
    {
        var fill = ScreenKit.Box("SeaFill", root.Transform, Color.White);
        fill.RectTransform.Stretch();
        // The sea only decorates, so it must not catch presses; the chequer below is set the same
        // way.
        fill.RaycastTarget = false;
        var background = fill.GameObject.AddComponent<SeaBackground>();
        background.m_fillGradient = fill.GameObject.AddComponent<UIGradient>();

        var squares = new List<IReadOnlyCollection<Vector2>>();
        // Twelve rows of eight cells, centred on zero: x runs from -480 to 480 and y from -720 to
        // 720, the same area as the rect given to the shape.
        for (int y = -6; y < 6; y++)
            for (int x = -4; x < 4; x++)
            {
                // Keeps the cells whose x + y is even, 48 of the 96. The lowest bit also works
                // below zero: -4 and -5 give -9, which is odd and skipped.
                if (((x + y) & 1) != 0) continue;
                var o = new Vector2(x * ChequerCell, y * ChequerCell);
                // The corners go round the square in order, starting from the one with the
                // smallest x and y.
                squares.Add(new[] { o, o + new Vector2(ChequerCell, 0), o + new Vector2(ChequerCell, ChequerCell), o + new Vector2(0, ChequerCell) });
            }
        var chessRect = UIObjects.Create("SeaChequer", root.Transform);
        chessRect.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(960, 1440));
        var storage = chessRect.GameObject.AddComponent<Shapes.ShapeStorage>();
        storage.localShape = Shapes.Shape.CreateFromVertices(squares);
        var chess = chessRect.GameObject.AddComponent<Shapes.ShapeUI>();
        chess.storage = storage;
        chess.raycastTarget = false;
        // Must match both the squares' extent and the size of the object above.
        chess.rect = new Rect(-480, -720, 960, 1440);
        chess.ShapeUpdated();
        background.m_chessGradient = chessRect.GameObject.AddComponent<UIGradient>();
        return background;
    }

    /// <summary>The map's request to the top HUD, enabled once the managers are there.</summary>
    private static ShowHud HudRequest(RectTransform root)
    {
        var holder = UIObjects.Create("MapHud", root.Transform).GameObject;
        // The holder is inactive while the component is added and set up, so the request cannot
        // take effect before it has its settings. It is then activated with the component
        // disabled, and the controller's Update enables it.
        holder.SetActive(false);
        var hud = holder.AddComponent<ShowHud>();
        hud.ApplySettings(new HudStateSettings().Set(HudElementType.Lives, HudElementStatus.Shown));
        hud.Enabled = false;
        holder.SetActive(true);
        return hud;
    }

    private static Warning WarningBanner(RectTransform root)
    {
        var plate = ScreenKit.Plate("Warning", root.Transform);
        plate.RaycastTarget = false;
        // Between the island and the buttons under it, so it hides neither the island's name, the HUD, the hints nor the buttons.
        plate.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 112), new Vector2(620, 66));
        var text = ScreenKit.Label("WarningText", plate.Transform, 26, TextAnchorUI.MiddleCenter, ScreenKit.Ink, bold: true);
        text.RectTransform.Stretch(20, 5, 20, 5);
        text.EnableWordWrapping = true;
        TextResizer.Fit(text, 16, 26);
        // Sits on the canvas root and not on the plate, so the component stays active while the
        // plate is hidden.
        var warning = root.GameObject.AddComponent<Warning>();
        warning.message = text;
        warning.showDuration = 2.5f;
        // Switches the object it is on, so it belongs on the plate itself.
        warning.showHideController = plate.GameObject.AddComponent<ActiveShowHide>();
        plate.GameObject.SetActive(false);
        return warning;
    }

    /// <summary>
    /// The build hint's plate under the home castle, by the hint's anchor (the castle's node): the
    /// home castle has no name plate, so the hint sits right under its foot.
    /// </summary>
    internal static readonly Rect BuildPointerPlate = new(-140, -140, 280, 64);

    /// <summary>
    /// The attack hint's plate under the first opponent: below its name plate, and narrow enough to
    /// keep clear of the home castle beside it.
    /// </summary>
    internal static readonly Rect AttackPointerPlate = new(-100, -162, 200, 64);

    /// <summary>
    /// Makes a small holder that the hints move to a castle's world position, with the plate
    /// hanging off it by plateRect. For BuildPointerPlate the centre is (0, -108) and the size 280
    /// by 64, so the plate runs from 76 to 140 units below the castle's point.
    /// </summary>
    private static RectTransform Pointer(RectTransform root, string name, LocalizationKey text, Rect plateRect)
    {
        var holder = UIObjects.Create(name, root.Transform);
        holder.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var plate = ScreenKit.Plate("Hint", holder.Transform);
        plate.RaycastTarget = false;
        plate.PixelsPerUnitMultiplier = 3f;
        plate.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), plateRect.Center, plateRect.Size);
        var label = ScreenKit.Label("Text", plate.Transform, 24, TextAnchorUI.MiddleCenter, ScreenKit.Ink, bold: true);
        label.RectTransform.Stretch(12, 4, 12, 4);
        // The text may hold a {0} placeholder; nothing fills it here, so it is cut out along with
        // any spaces left at the ends.
        label.Text = Localization.GetText(text).Replace("{0}", "", StringComparison.Ordinal).Trim();
        TextResizer.Fit(label, 16, 24);
        // Stays hidden until TryShow has a position for it, so it is not seen in the middle of the
        // screen.
        holder.GameObject.SetActive(false);
        return holder;
    }

    /// <summary>Between the way back and the islands button, clear of the warnings above them.</summary>
    internal static readonly Vector2 QuickFightHintSize = new(236, 68);

    /// <summary>Quick fights start from the start screen: the hint stands beside the way back to it.</summary>
    private static GameObject QuickFightHint(RectTransform root)
    {
        var plate = ScreenKit.Plate("QuickFightPointer", root.Transform);
        plate.RaycastTarget = false;
        plate.PixelsPerUnitMultiplier = 3f;
        // Stands from 30 to 98 units above the bottom, under the warning plate, which starts at
        // 112. Its place is fixed, so the hints only switch it on and off.
        plate.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 30), QuickFightHintSize);
        var label = ScreenKit.Label("Text", plate.Transform, 22, TextAnchorUI.MiddleCenter, ScreenKit.Ink, bold: true);
        label.RectTransform.Stretch(10, 4, 10, 4);
        label.Text = Localization.GetText(LocalizationAlias.MAP_SCREEN_TUTORIAL_QUICK_FIGHTS);
        TextResizer.Fit(label, 14, 22);
        plate.GameObject.SetActive(false);
        return plate.GameObject;
    }

    /// <summary>While an island's story plays ("Great!" and the strip after it) the top HUD steps aside.</summary>
    private static ShowHud HideHud(RectTransform root)
    {
        var holder = UIObjects.Create("HideHud", root.Transform).GameObject;
        // Unlike in HudRequest, the holder is left inactive and the component enabled: activating
        // the holder is what makes the request. The finishing sequence does so at its start and
        // undoes it in its finally block.
        holder.SetActive(false);
        var hud = holder.AddComponent<ShowHud>();
        hud.ApplySettings(new HudStateSettings()
            .Set(Currencies.Currency.Hard, HudElementStatus.Hidden)
            .Set(Currencies.Currency.Soft, HudElementStatus.Hidden)
            .Set(Currencies.Currency.Xp, HudElementStatus.Hidden)
            .Set(HudElementType.Lives, HudElementStatus.Hidden));
        return hud;
    }

    private static (MapRoll, AShowHideController) PaperRoll(RectTransform root, WoodenButtonSettings settings, MapSceneController controller)
    {
        // Covers the whole screen and is the parent of the paper, the button and the tap label, so
        // switching this one object shows or hides the entire roll.
        var shade = ScreenKit.Box("PaperRollShade", root.Transform, ScreenKit.Ink.WithAlpha(0.55f));
        shade.RectTransform.Stretch();
        var roll = shade.GameObject.AddComponent<MapRoll>();
        var paper = ScreenKit.Box("PaperRoll", shade.Transform, Color.White);
        paper.Sprite = SpriteLibrary.Get("PaperRoll");
        paper.PreserveAspect = true;
        paper.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(640, 760));
        // Places a label by its height from the paper's centre; 460 units of width keep it inside
        // the paper's 640.
        TextLabel Text(string name, float y, float size, bool bold)
        {
            var label = ScreenKit.Label(name, paper.Transform, size, TextAnchorUI.MiddleCenter, ScreenKit.Ink, bold);
            label.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(460, 90));
            label.EnableWordWrapping = true;
            return label;
        }
        roll.m_title = Text("RollTitle", 230, 44, true);
        // This label and the bottom one are hidden by MapRoll.Init for the campaign's closing
        // message, which uses the title, the icon and the middle text.
        roll.m_textTop = Text("RollTextTop", 150, 28, false);
        roll.m_icon = ScreenKit.Box("RollIcon", paper.Transform, Color.White);
        roll.m_icon.PreserveAspect = true;
        roll.m_icon.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(160, 160));
        roll.m_textMiddle = Text("RollTextMiddle", -110, 30, false);
        roll.m_textBottom = Text("RollTextBottom", -190, 26, false);
        var back = WoodenButtonTemplate.Create(shade.Transform, settings, WoodenButtonSizeKey.Medium, WoodenButtonFillKey.Green,
            Localization.GetText(LocalizationAlias.BUTTON_BACK), null, "RollBackButton");
        // Centred 380 units below the middle, under the paper, whose area ends at 40 - 380 = -340.
        // It hangs on the shade so that its place is measured from the screen.
        back.RectTransform().Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -380), back.RectTransform().SizeDelta);
        back.onClick.AddListener(controller.OnExit);
        back.GameObject.AddComponent<Components.Inner.WoodenBackButton>().button = back;
        roll.m_backButton = back.GameObject;
        var tap = ScreenKit.Label("TapToContinue", shade.Transform, 26, TextAnchorUI.MiddleCenter, ScreenKit.Cream);
        tap.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(500, 40));
        tap.Text = Localization.GetText(LocalizationAlias.TAP_TO_CONTINUE);
        // MapRoll makes the label invisible through this group, without switching off its object.
        roll.m_tapToContinue = tap.GameObject.AddComponent<CanvasGroup>();
        // On the same object as MapRoll, so the sequence's activation of the roll and its
        // ShowAsync act on one object; the second call also records it as shown.
        var show = shade.GameObject.AddComponent<ActiveShowHide>();
        shade.GameObject.SetActive(false);
        return (roll, show);
    }
}
