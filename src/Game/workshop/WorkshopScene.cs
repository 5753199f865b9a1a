/*
 * Builds the workshop screen in code and wires it to its WorkshopController. The scene manager
 * runs Build for the name that Define registers. Build places the pieces from fixed offsets meant
 * for a 720 by 1280 layout, hooks the taps to controller methods and ends by handing the
 * controller its parts through Setup. Creation order matters throughout, because later siblings
 * are drawn over earlier ones. The class holds only constants: its helpers pass results on by
 * return value or out parameter, such as the counter signs that go from the stats row to the
 * warning panel.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using NewWorkshop;
using UIComponents;
using VLocalizationSystem;

namespace Workshop;

/// <summary>The workshop screen: the castle on its grid on a paper plate, its counters above, the controls below.</summary>
public static class WorkshopScene
{
    /// <summary>The height the top HUD takes at the screen's top.</summary>
    private const float HudRows = 110;
    private const float HeaderHeight = 132;
    /// <summary>
    /// Goes into both the offsets and the sizes in Build, so a change here moves the plates and
    /// also shrinks or grows the list and the block's plate.
    /// </summary>
    private const float Gap = 10;
    /// <summary>
    /// The side of the square grid plate and the width of the block's plate under it. The list gets
    /// the width left over, so a larger editor narrows the list by the same amount.
    /// </summary>
    private const float EditorSize = 440;
    /// <summary>The band between the header and the buttons: the list beside the grid and the block's plate.</summary>
    private const float MiddleHeight = 756;
    /// <summary>
    /// Taken off on all four sides: the 440 plate leaves 440 - 2 * 14 = 412 units a side for the
    /// grid.
    /// </summary>
    private const float GridInset = 14;

    /// <summary>
    /// Only registers the builder; nothing is created until the scene manager calls it, so this has
    /// to run before the workshop is first opened by name.
    /// </summary>
    public static void Define() => SceneManager.Define(WorkshopController.SceneName, _ => Build());

    /// <summary>
    /// Each read makes a new style, so changing a returned one does not affect a grid built from
    /// another read.
    /// </summary>
    public static GridRendererStyle Style => new()
    {
        activeCellColor = new Color(0.85f, 0.73f, 0.47f, 1f),
        activeCellColorVariations =
        [
            ScreenKit.Hex(0xE0A866), ScreenKit.Hex(0xD3D8DE), ScreenKit.Hex(0xF3D58E), ScreenKit.Hex(0xCFA55E),
        ],
        inactiveCellColor = new Color(0.55f, 0.45f, 0.32f, 1f),
        defaultBorders = new GridRendererStyle.BorderStyle { thickness = 2, color = new Color(0.54f, 0.31f, 0.15f, 0.35f) },
        blockBorders = new GridRendererStyle.BorderStyle { thickness = 4, color = ScreenKit.Ink },
        selectedBlockBorders = new GridRendererStyle.BorderStyle { thickness = 6, color = ScreenKit.Hex(0xFFCB3D) },
        outlineBorderOffset = 2,
        outlineBorders = new GridRendererStyle.BorderStyle { thickness = 6, color = ScreenKit.Ink },
    };

    /// <summary>
    /// The overlay layer lies above the castle picture, so its colors stay partly transparent to
    /// keep the blocks visible under a marked cell.
    /// </summary>
    public static GridOverlayRendererStyle OverlayStyle => new()
    {
        hasOverlay = true,
        warningColor = new Color(1f, 0.8f, 0.24f, 0.45f),
        errorColor = new Color(0.91f, 0.28f, 0.25f, 0.6f),
        highlightColor = new Color(0.25f, 0.56f, 0.9f, 0.45f),
    };

    public static WorkshopController Build()
    {
        // Opened over another screen the workshop takes that screen's event system: one of its own
        // would leave none current once the workshop closes, and the screen below would take no taps.
        var root = ScreenKit.Create(eventSystem: EventSystem.Current == null);
        root.GameObject.AddComponent<Canvases.CanvasCameraFinder>();
        var controller = root.GameObject.AddComponent<WorkshopController>();
        // Checked once here, where a missing asset stops the build with a clear message;
        // BuildWarning loads the settings again and relies on this check.
        var settings = WoodenButtonSettings.Load() ?? throw new InvalidOperationException("The wooden button settings asset is missing.");
        WorkshopListTemplates.Register();

        var header = ScreenKit.Plate("Header", root.Transform);
        // Anchored to both top corners, so the width follows the screen: -24 leaves 12 units free
        // on each side. It starts 110 units down and ends at 110 + 132 = 242.
        header.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -HudRows), new Vector2(-24, HeaderHeight));
        var title = ScreenKit.Label("Title", header.Transform, 34, TextAnchorUI.UpperCenter, ScreenKit.Ink, bold: true);
        title.RectTransform.Stretch(24, 66, 24, 10);
        title.Text = Localization.GetText(LocalizationAlias.WORKSHOP_TITLE);
        // The signs are read by index in BuildWarning as kings, power, mana, so the row must
        // return at least three, in that order.
        var stats = WorkshopListTemplates.CastleStatsRow(header.RectTransform, out var signs);

        // Offsets run down from the screen's top as negative numbers: -110 - 132 - 10 = -252 is
        // where both the grid plate and the list begin.
        float top = -HudRows - HeaderHeight - Gap;
        var plate = ScreenKit.Plate("EditorPlate", root.Transform);
        plate.RectTransform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-12, top), new Vector2(EditorSize, EditorSize));
        var grid = BuildGrid(plate.RectTransform, out var castleImage);

        // The cells, castle picture and overlay are taken out of raycasts, so this invisible box
        // catches the touches over the grid for the drag controller. It is added after BuildGrid
        // so that it lies over the layers.
        var area = ScreenKit.Box("EditorInput", grid.contentArea.Transform, new Color(0, 0, 0, 0));
        area.RectTransform.Stretch();
        var drag = area.GameObject.AddComponent<WorkshopEditorDragController>();

        // Made before the block's plate so that it is drawn behind it. Its Setup needs an anchor
        // on that plate, so it waits until the plate exists.
        var plateBack = PlateBack(root, top - EditorSize - Gap);
        // Begins at -252 - 440 - 10 = -702 and takes the rest of the middle band, 756 - 440 - 10 =
        // 306, so it ends level with the list at -1008.
        var statsPlate = WorkshopListTemplates.StatsPlate(root, settings, new Vector2(-12, top - EditorSize - Gap), new Vector2(EditorSize, MiddleHeight - EditorSize - Gap));
        // Takes the width beside the grid plate: 720 less two margins of 12, the plate and the gap
        // gives 720 - 24 - 440 - 10 = 246.
        var list = WorkshopListTemplates.BlocksList(root, new Vector2(12, top), new Vector2(720 - 24 - EditorSize - Gap, MiddleHeight));
        plateBack.Setup(plateBack.GameObject.GetComponent<LayoutElement>()!, root, PlateTop(statsPlate));
        // The plate hears when the list is scrolled by a drag.
        var scrolling = list.GameObject.GetComponentInChildren<NewWorkshop.Components.ScrollStateEvents>()!;
        scrolling.onScrollStarted.AddListener(statsPlate.StartScroll);
        scrolling.onScrollStopped.AddListener(statsPlate.StopScroll);

        var row = Game.Battle.Picker.CastlePickerSceneController.ButtonRow(root.Transform, "Buttons", 150, new Vector2(-48, 110));
        var clear = WoodenButtonTemplate.Create(row.Transform, settings, WoodenButtonSizeKey.Medium, WoodenButtonFillKey.Red, Text(LocalizationAlias.WORKSHOP_BUTTON_CLEAR), null, "ClearButton");
        clear.onClick.AddListener(controller.ClearCastle);
        var auto = WoodenButtonTemplate.Create(row.Transform, settings, WoodenButtonSizeKey.Medium, WoodenButtonFillKey.Blue, Text(LocalizationAlias.WORKSHOP_BUTTON_AUTO), null, "AutoButton");
        // The result is discarded, so the tap's handler does not wait for the generation to
        // finish.
        auto.onClick.AddListener(() => _ = controller.AutoGenerateOverFrames());
        var apply = WoodenButtonTemplate.Create(row.Transform, settings, WoodenButtonSizeKey.Medium, WoodenButtonFillKey.Green, Text(LocalizationAlias.WORKSHOP_BUTTON_EXIT), null, "ApplyButton");
        apply.onClick.AddListener(controller.OnLeave);
        // An invisible button stretched over the apply button. While active it lies on top and
        // sends the tap to OnRefusedLeave instead of OnLeave; the controller receives its object
        // in Setup to switch it.
        var refusal = ScreenKit.Box("ApplyRefused", apply.Transform, new Color(0, 0, 0, 0));
        refusal.RectTransform.Stretch();
        refusal.GameObject.AddComponent<Button>().OnClick.AddListener(controller.OnRefusedLeave);

        var lower = Game.Battle.Picker.CastlePickerSceneController.ButtonRow(root.Transform, "LowerButtons", 36, new Vector2(-48, 90));
        var back = WoodenButtonTemplate.Create(lower.Transform, settings, WoodenButtonSizeKey.Medium, WoodenButtonFillKey.Regular, Text(LocalizationAlias.BUTTON_BACK), null, "BackButton");
        back.onClick.AddListener(controller.OnLeave);
        back.GameObject.AddComponent<Components.Inner.WoodenBackButton>().button = back;
        var help = WoodenButtonTemplate.Create(lower.Transform, settings, WoodenButtonSizeKey.Medium, WoodenButtonFillKey.Yellow, "?", null, "HelpButton");
        help.onClick.AddListener(controller.OpenHelpPopup);

        // Created after the plates, list and buttons so that a dragged block is drawn over them;
        // the warning panel comes later still and covers it.
        var dragLayer = UIObjects.Create("DragLayer", root.Transform);
        dragLayer.Stretch();
        var dragged = UIObjects.Create("DraggedBlock", dragLayer.Transform);
        var draggedImage = dragged.GameObject.AddComponent<GameplayToUi.GameplayToUiBlock>();
        draggedImage.fixedAabb = true;
        draggedImage.renderingMarginInUnits = GameplayToUi.Margins.All(0f);
        draggedImage.preferredTextureSize = new Vector2Int(256, 256);
        // The picture lies over the screen during a drag and must not hide what is under it from
        // raycasts.
        draggedImage.image.RaycastTarget = false;
        dragged.GameObject.SetActive(false);

        var hud = HudRequest(root);
        var warning = BuildWarning(root, controller, signs);
        // Comes last because it needs the finished parts. The HUD request is handed over with its
        // object still inactive.
        controller.Setup(grid, castleImage, draggedImage, drag, dragLayer, stats, apply, clear, warning, list, statsPlate, refusal.GameObject, hud.GameObject);
        return controller;
    }

    /// <summary>
    /// The text is looked up once during the build and passed on as a plain string, so the buttons
    /// keep the language of that moment.
    /// </summary>
    private static string Text(LocalizationKey key) => Localization.GetText(key);

    /// <summary>
    /// The shaded tray under the block plate and the controls, from the screen's bottom edge up to
    /// the plate's top: on a taller screen it still reaches the bottom.
    /// </summary>
    private static NewWorkshop.Components.StatsPaperPlateBackExpander PlateBack(RectTransform root, float plateTop)
    {
        var column = UIObjects.Create("PlateBackColumn", root.Transform);
        column.Stretch(4, 0, 4, 0);
        var layout = column.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.ChildAlignment = TextAnchorUI.LowerCenter;
        layout.ChildControlWidth = layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = true;
        // Without this the layout would stretch the tray over the whole column; now the preferred
        // height decides, and the lower alignment keeps it on the bottom edge.
        layout.ChildForceExpandHeight = false;
        var back = ScreenKit.Box("PlateBack", column.Transform, ScreenKit.Ink.WithAlpha(0.14f));
        back.Sprite = SpriteLibrary.Get("PaperPlate");
        back.Type = Image.ImageType.Sliced;
        back.RaycastTarget = false;
        // With plateTop at -702 this gives 1280 - 702 = 578, the distance from the plate's top to
        // the bottom of a 1280 tall screen. The expander gets this same layout element in Setup.
        back.GameObject.AddComponent<LayoutElement>().PreferredHeight = 1280 + plateTop;
        return back.GameObject.AddComponent<NewWorkshop.Components.StatsPaperPlateBackExpander>();
    }

    /// <summary>
    /// A point without size, 6 units above the middle of the plate's top edge. As the plate's child
    /// it moves with it, so the expander can read the plate's current top from it.
    /// </summary>
    private static RectTransform PlateTop(NewWorkshop.Components.StatsPaperPlate plate)
    {
        var anchor = UIObjects.Create("TopAnchor", plate.Transform);
        anchor.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, 6), Vector2.Zero);
        return anchor;
    }

    /// <summary>
    /// The workshop's request to the top HUD: the three currency plates, so the coins, runes and
    /// hammers an upgrade costs are in sight; no lives, and none of the HUD's buttons, since the
    /// screen has its own Back and help.
    /// </summary>
    private static Hud.ShowHud HudRequest(RectTransform root)
    {
        var holder = UIObjects.Create("WorkshopHud", root.Transform).GameObject;
        // Added while its object is inactive, the request asks nothing of the HUD before the
        // workshop starts: opened on its own, the screen comes before the managers.
        holder.SetActive(false);
        var hud = holder.AddComponent<Hud.ShowHud>();
        var settings = new Hud.HudStateSettings().Set(Hud.HudElementType.Lives, Hud.HudElementStatus.Hidden);
        // Both loops walk the whole enum, so a currency added later is shown and a button added
        // later is hidden without a change here.
        foreach (var currency in Enum.GetValues<Currencies.Currency>()) settings.Set(currency, Hud.HudElementStatus.Shown);
        foreach (var button in Enum.GetValues<Hud.HudButton>()) settings.Set(button, Hud.HudElementStatus.Hidden);
        hud.ApplySettings(settings);
        return hud;
    }

    /// <summary>
    /// The caller supplies the plate and gets the castle picture through the out parameter; a null
    /// overlay style falls back to OverlayStyle.
    /// </summary>
    internal static GridRenderer BuildGrid(RectTransform plate, out GameplayToUi.GameplayToUiCastle castle, GridOverlayRendererStyle? overlayStyle = null)
    {
        var view = UIObjects.Create("Grid", plate.Transform);
        view.Stretch(GridInset, GridInset, GridInset, GridInset);
        var renderer = view.GameObject.AddComponent<GridRenderer>();
        var content = UIObjects.Create("Content", view.Transform);
        content.Stretch();
        // Each call adds a full-size child above the earlier ones, so the order of calls is the
        // drawing order: cells, default borders, castle, overlay, block borders, selection
        // borders, warnings.
        RectTransform Layer(string name)
        {
            var layer = UIObjects.Create(name, content.Transform);
            layer.Stretch();
            return layer;
        }
        var cells = Layer("Cells").GameObject.AddComponent<GridCellsRenderer>();
        cells.RaycastTarget = false;
        var defaults = Layer("DefaultBorders");
        var picture = Layer("Castle");
        castle = picture.GameObject.AddComponent<GameplayToUi.GameplayToUiCastle>();
        castle.simulationMode = GameplayToUi.SimulationMode.Animated;
        castle.isWorkshopEditor = true;
        // The picture frames the castle's grid, so its cells fall on the grid's.
        castle.fixedAabb = true;
        castle.renderingMarginInUnits = GameplayToUi.Margins.All(0f);
        castle.preferredTextureSize = new Vector2Int(512, 512);
        castle.isPlayer = true;
        castle.image.RaycastTarget = false;
        var overlay = Layer("Overlay").GameObject.AddComponent<GridCellsRenderer>();
        overlay.RaycastTarget = false;
        var blocks = Layer("BlockBorders");
        var selection = Layer("SelectionBorders");
        var markers = Layer("Warnings");
        var warnings = markers.GameObject.AddComponent<IntersectionWarnings>();
        warnings.warningsParent = markers;
        // Runs whenever the warnings ask for a marker, and makes a new 34 unit badge under the
        // given parent on each call.
        warnings.markerFactory = parent =>
        {
            var marker = ScreenKit.Box("Warning", parent, Color.White);
            marker.Sprite = SpriteLibrary.Get("BadgeAttention");
            marker.PreserveAspect = true;
            marker.RaycastTarget = false;
            marker.RectTransform.SizeDelta = new Vector2(34, 34);
            return marker.RectTransform;
        };
        // Outlines hang on the view rather than on the content, and are created after it, so they
        // are drawn over all the layers.
        Image Outline(string name)
        {
            var image = ScreenKit.Box(name, view.Transform, Color.White);
            image.RaycastTarget = false;
            return image;
        }
        renderer.Setup(Style, overlayStyle ?? OverlayStyle, content, cells, overlay, defaults, blocks, selection,
            Outline("LeftOutline"), Outline("RightOutline"), Outline("TopOutline"), Outline("BottomOutline"), warnings, null);
        return renderer;
    }

    private static WorkshopWarning BuildWarning(RectTransform root, WorkshopController controller, GameObject[] signs)
    {
        var panel = ScreenKit.Plate("WarningPanel", root.Transform);
        panel.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(600, 330));
        var message = ScreenKit.Label("Message", panel.Transform, 32, TextAnchorUI.MiddleCenter, ScreenKit.Ink, bold: true);
        message.EnableWordWrapping = true;
        message.RectTransform.Stretch(36, 120, 36, 30);
        var settings = WoodenButtonSettings.Load()!;
        var buttons = Game.Battle.Picker.CastlePickerSceneController.ButtonRow(panel.Transform, "Buttons", 28, new Vector2(-48, 90));
        var help = WoodenButtonTemplate.Create(buttons.Transform, settings, WoodenButtonSizeKey.Medium, WoodenButtonFillKey.Yellow, "?", null, "WarningHelpButton");
        var ok = WoodenButtonTemplate.Create(buttons.Transform, settings, WoodenButtonSizeKey.Medium, WoodenButtonFillKey.Green, Localization.GetText(LocalizationAlias.BUTTON_OK), null, "WarningOkButton");
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        // The panel's object stays active; it is hidden by zero alpha and by blocking no raycasts.
        group.Alpha = 0;
        var player = panel.GameObject.AddComponent<AnimationPlayer>();
        player.PlayAutomatically = false;
        var show = panel.GameObject.AddComponent<ShowHideControllerAnimations>();
        var clip = new AnimationClip("WarningShow");
        // The empty path aims the curve at the panel's own CanvasGroup, which fades from 0 to 1 in
        // a quarter of a second.
        clip.SetCurve("", typeof(CanvasGroup), "Alpha", AnimationCurve.EaseInOut(0, 0, 0.25f, 1));
        show.showClip = clip;
        var warning = panel.GameObject.AddComponent<WorkshopWarning>();
        warning.message = message;
        // The arrow slots stay null, which WorkshopWarning allows: it skips a missing sign or
        // arrow when switching them.
        warning.SetSigns(signs[0], null, signs[1], null, signs[2], null);
        // The setter subscribes the warning to onShown and onHidden, which end the waits in
        // ShowWarning. Left null, the sequence would wait for a tap on a panel that never became
        // visible.
        warning.showHideController = show;
        ok.onClick.AddListener(warning.OnPress);
        // The rest of the sequence is skipped only once the help task has ended; until then the
        // current panel goes on waiting.
        help.onClick.AddListener(() => _ = warning.OnHelpPress());
        // The panel takes no taps while hidden.
        show.onShown.AddListener(() => group.BlocksRaycasts = true);
        // Raycasts go off only when hiding has ended, so an OK tap during the fade still lands
        // here, but finds no press token and does nothing.
        show.onHidden.AddListener(() => group.BlocksRaycasts = false);
        group.BlocksRaycasts = false;
        _ = controller;
        return warning;
    }
}
