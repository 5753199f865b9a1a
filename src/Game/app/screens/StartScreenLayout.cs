using System.Numerics;
using Boxes.UI;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.App.Scenes;
using GameplayToUi;
using Hud;
using Missions.UI;
using Offers;
using VModules.ProceduralPolygons;
using UIComponents;
using VLocalizationSystem;
using static Currencies.UI.EconomyWidgets;

namespace StartScreen;

/// <summary>
/// Puts the start screen together on a portrait canvas: under the top HUD the crown hunt, the offers
/// and the settings; the player's castle on its island in the middle; the box slots; the two game
/// modes along the foot, each with its hint above it.
/// </summary>
public static class StartScreenLayout
{
    public const string SceneName = k.Scenes.START_SCREEN_SCENE;

    /// <summary>The height the top HUD's two rows take at the screen's top.</summary>
    private const float HudRows = 206;

    private static readonly Color s_bar = Hex(0xFFCB3D);
    // The stars keep their gold once reached and sink into the wood before.
    private static readonly Color s_reached = Color.White;
    private static readonly Color s_unreached = Hex(0x8A4F26);

    public static void Define() => SceneManager.Define(SceneName, _ => Build());

    public static StartScreenController Build()
    {
        var root = ScreenKit.Create();
        var canvas = root.GameObject;
        // Known to the canvas manager: the picker opened over it hides it, and the popups draw above it.
        var holder = canvas.AddComponent<Canvases.CanvasCameraFinder>();
        var settings = WoodenButtonSettings.Load() ?? throw new InvalidOperationException("The wooden button settings asset is missing.");
        var controller = canvas.AddComponent<StartScreenController>();
        // The first visit's help opens by itself; the HUD's help button opens it again.
        var helper = canvas.AddComponent<Components.HelperOpener>();
        controller.m_hud = HudRequest(root, helper);

        // The castle on its island, the screen's middle; the whole picture opens the workshop.
        var island = ScreenKit.Box("Island", root.Transform, Color.White);
        island.Sprite = SpriteLibrary.Get("Island");
        island.PreserveAspect = true;
        island.RaycastTarget = false;
        island.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -740), new Vector2(560, 226));
        var preview = UIObjects.Create("StartScreenCastle", root.Transform);
        preview.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0), new Vector2(0, -745), new Vector2(420, 400));
        var castle = preview.GameObject.AddComponent<GameplayToUiCastle>();
        castle.preferredTextureSize = new Vector2Int(420, 400);
        castle.renderingMarginInUnits = Margins.All(0.3f);
        castle.minUnitsSize = new Vector2(6f, 6f);
        castle.isPlayer = true;
        castle.image.contentAnchor = ContentAnchor.LowerCenter;
        castle.image.RaycastTarget = true;
        preview.GameObject.AddComponent<Button>().OnClick.AddListener(controller.OpenWorkshop);
        controller.m_visualCastle = castle;
        controller.m_visualCastleTransform = preview;

        var scaffolding = ScreenKit.Box("Scaffolding", preview.Transform, Color.White);
        scaffolding.Sprite = SpriteLibrary.Get("GridLarge");
        scaffolding.PreserveAspect = true;
        scaffolding.RaycastTarget = false;
        scaffolding.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(220, 220));
        controller.m_scaffolding = scaffolding.GameObject;

        var marker = UIObjects.Create("CastleHint", preview.Transform);
        marker.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(300, 52));
        var markerPlate = HintPlate("Plate", marker, LocalizationAlias.MAIN_MENU_TAP_TO_EDIT_CASTLE, "Hammer", 22);
        markerPlate.Stretch();
        controller.m_visualCastleHint = marker;

        // The celebration: stars around the castle on the listed days.
        var fx = UIObjects.Create("CelebrationFx", preview.Transform);
        fx.Stretch();
        foreach (var (x, y, size) in new[] { (-170f, 330f, 56f), (160f, 360f, 44f), (-120f, 420f, 36f), (190f, 250f, 50f), (-200f, 200f, 40f) })
        {
            var star = ScreenKit.Box("Star", fx.Transform, Color.White);
            star.Sprite = SpriteLibrary.Get("Star");
            star.RaycastTarget = false;
            star.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(size, size));
        }
        fx.GameObject.SetActive(false);
        var celebration = preview.GameObject.AddComponent<BdFx>();
        celebration.m_fx = fx.GameObject;
        celebration.m_castle = castle;
        celebration.m_days = [new BdFx.Day { comment = "The game's birthday", month = 6, day = 1 }];

        // Under the HUD: the crown hunt across, then the offers on the left and the settings on the right.
        var crownHunt = CrownHuntButton.Build(root.Transform, new Vector2(0, -HudRows - 10));
        crownHunt.onPress = () => CrownHuntPopup.Show(root.Transform);
        var offers = UIObjects.Create("OfferButtons", root.Transform);
        Place(offers, new Vector2(0, 1), new Vector2(0, 1), new Vector2(12, -HudRows - 140), new Vector2(180, 210));
        OfferButtonsHolder.Create(offers);
        var gear = WoodenButtonTemplate.Create(root.Transform, settings, WoodenButtonSizeKey.SmallSquare, WoodenButtonFillKey.Regular, null, "Gear", "SettingsButton");
        var gearRect = gear.RectTransform();
        gearRect.AnchorMin = gearRect.AnchorMax = new Vector2(1, 1);
        gearRect.Pivot = new Vector2(1, 1);
        gearRect.AnchoredPosition = new Vector2(-24, -HudRows - 146);
        gear.onClick.AddListener(controller.OpenSettingsPopup);


        var offerForcer = canvas.AddComponent<OfferForcer>();
        offerForcer.placement = OfferPlacement.MainScreen;
        offerForcer.canvas = canvas.GetComponent<Canvas>();
        controller.m_offerForcer = offerForcer;

        var tutorials = canvas.AddComponent<StartScreenTutorialController>();
        // The boxes need the managers; they are built as the screen starts.
        controller.buildBoxes = c =>
        {
            var row = BoxesVisual.Build(root.Transform, box => BoxPopup.Show(root.Transform, box));
            Place(row.RectTransform(), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 236), new Vector2(680, 196));
            // Built after the hints, the row would cover the mode buttons' hints that point over it.
            foreach (var hint in new[] { tutorials.m_mapTutorial, tutorials.m_quickFightTutorial, tutorials.m_quickFightTutorialSecondOpponent })
                hint.Transform.SetSiblingIndex(int.MaxValue);
            tutorials.m_boxesRow = row.RectTransform();
            return row;
        };

        MapButton(root, controller, tutorials);
        QuickFightButton(root, tutorials);
        tutorials.m_buildTutorial = Hint(root, "BuildHint", new Vector2(0.5f, 1), new Vector2(0, -370), LocalizationAlias.START_SCREEN_TUTORIAL_BUILD_CASTLE);
        tutorials.m_mapTutorial = Hint(root, "MapHint", new Vector2(0.25f, 0), new Vector2(0, 236), LocalizationAlias.START_SCREEN_TUTORIAL_OPEN_MAP);
        tutorials.m_quickFightTutorial = Hint(root, "QuickFightHint", new Vector2(0.75f, 0), new Vector2(0, 236), LocalizationAlias.START_SCREEN_TUTORIAL_QUICK_FIGHTS);
        tutorials.m_quickFightTutorialSecondOpponent = Hint(root, "QuickFightSecondHint", new Vector2(0.75f, 0), new Vector2(0, 236), LocalizationAlias.START_SCREEN_TUTORIAL_QUICK_FIGHTS_GAIN_REWARD);
        tutorials.m_buildTutorialHiddenElements = [marker.GameObject];
        controller.m_tutorialsController = tutorials;

        holder.onCanvasShown.AddListener(() => _ = controller.OnCanvasShown());
        return controller;
    }

    private static ShowHud HudRequest(RectTransform root, Components.HelperOpener helper)
    {
        var holder = UIObjects.Create("StartScreenHud", root.Transform).GameObject;
        // Added while its object is inactive, the request asks nothing of the HUD before it is enabled.
        holder.SetActive(false);
        var hud = holder.AddComponent<ShowHud>();
        // The shop's free item is its coins on a cooldown: the button shows a coin while they wait.
        var freeItem = hud.GameObject.AddComponent<AvailableShopItemNotificator>();
        freeItem.iconSprite = SpriteLibrary.Get("Coin");
        // The HUD's shop button runs the shop; the HUD hides it until the shop is open.
        hud.ApplySettings(new HudStateSettings()
            .Set(HudElementType.Lives, HudElementStatus.Shown)
            .Set(HudButton.Help, HudElementStatus.Shown, helper.ShowHelpPopup, null)
            .Set(HudButton.Shop, HudElementStatus.ExpandedShown, null, [freeItem]));
        holder.SetActive(true);
        return hud;
    }

    /// <summary>The height of a mode button's lip under its front.</summary>
    private const float ModeButtonLip = 14;
    private const float ModeButtonCorner = 24;

    // The islands in the grass's greens, quick fights in red, the locked mode in stone; lit from the top
    // left, each darker to its foot and its right side, the lip darkest.
    internal static readonly ModeButtonStyle MapStyle = ModeStyle(0x95D760, 0x7FCB4A, 0x64A63A, 0x548F30, 0x45752A, 0x3A6424, 0xE8F8D0);
    internal static readonly ModeButtonStyle QuickFightStyle = ModeStyle(0xF0665E, 0xE8473F, 0xC23A3A, 0xA82B35, 0x8A2230, 0x731C2A, 0xFFD3CC);
    internal static readonly ModeButtonStyle LockedStyle = ModeStyle(0xA3ACB8, 0x8F99A6, 0x7D8896, 0x727D8C, 0x5E6875, 0x515966, 0xD3D8DE);

    private static ModeButtonStyle ModeStyle(int topLeft, int bottomLeft, int topRight, int bottomRight, int sideLeft, int sideRight, int flare) => new()
    {
        topLeftColor = Hex(topLeft),
        bottomLeftColor = Hex(bottomLeft),
        topRightColor = Hex(topRight),
        bottomRightColor = Hex(bottomRight),
        bottomSideLeftColor = Hex(sideLeft),
        bottomSideRightColor = Hex(sideRight),
        topFlareColor = Hex(flare),
        rightSideTopWidth = 26,
        rightSideBottomWidth = 38,
        sideVerticalPercent = 0.45f,
    };

    /// <summary>
    /// A mode button: its faces drawn and fitted by a <see cref="ModeButtonStylizer"/> inside one Ink
    /// outline, pressable as a whole; the stylizer's content rectangles hold what the button says.
    /// </summary>
    private static (ModeButtonStylizer Stylizer, Button Press) ModeBoard(RectTransform root, string name, float anchorX, ModeButtonStyle style)
    {
        // See-through, it only catches the press for the whole button.
        var board = ScreenKit.Box(name, root.Transform, Color.Clear);
        board.RectTransform.Set(new Vector2(anchorX, 0), new Vector2(anchorX, 0), new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(330, 196));
        var stylizer = board.GameObject.AddComponent<ModeButtonStylizer>();

        var outline = ModeFace("Outline", board.RectTransform, [0, 1, 2, 3], ModeButtonCorner + 4);
        outline.RectTransform.Stretch(-4, -4 - ModeButtonLip, -4, -4);
        SetBody(outline, Ink);
        var lip = UIObjects.Create("Lip", board.Transform);
        lip.Stretch(0, -ModeButtonLip, 0, ModeButtonLip);
        stylizer.m_bottomSideLeft = ModeFace("BottomSideLeft", lip, [0], ModeButtonCorner);
        stylizer.m_bottomSideRight = ModeFace("BottomSideRight", lip, [3], ModeButtonCorner, right: true);
        // An Ink line between the front and the lip.
        var seam = ModeFace("Seam", board.RectTransform, [0, 1, 2, 3], ModeButtonCorner);
        seam.RectTransform.Stretch(0, -4, 0, 4);
        SetBody(seam, Ink);
        stylizer.m_topLeft = ModeFace("TopLeft", board.RectTransform, [1], ModeButtonCorner);
        stylizer.m_topRight = ModeFace("TopRight", board.RectTransform, [2], ModeButtonCorner, right: true);
        stylizer.m_bottomLeft = ModeFace("BottomLeft", board.RectTransform, [0], ModeButtonCorner);
        stylizer.m_bottomRight = ModeFace("BottomRight", board.RectTransform, [3], ModeButtonCorner, right: true);
        stylizer.m_topFlare = ModeFace("TopFlare", board.RectTransform, [0, 1, 2, 3], 0.5f, percent: true);
        // A short gleam along the top, toward the light at the top left.
        stylizer.m_topFlare.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(26, -12), new Vector2(84, 8));

        stylizer.m_topLeftContent = UIObjects.Create("TopLeftContent", board.Transform);
        stylizer.m_topRightContent = UIObjects.Create("TopRightContent", board.Transform);
        stylizer.m_bottomLeftContent = UIObjects.Create("BottomLeftContent", board.Transform);
        stylizer.m_bottomRightContent = UIObjects.Create("BottomRightContent", board.Transform);
        stylizer.style = style;
        return (stylizer, board.GameObject.AddComponent<Button>());
    }

    /// <summary>
    /// A quad filling its parent, rounded at the corners named (0 bottom left, then clockwise). A face of
    /// the right side hangs every corner on the right edge, so the widths the stylizer sets reach in from it.
    /// </summary>
    private static ProceduralPolygon ModeFace(string name, RectTransform parent, int[] rounded, float radius, bool percent = false, bool right = false)
    {
        var rect = UIObjects.Create(name, parent.Transform);
        rect.Stretch();
        var polygon = rect.GameObject.AddComponent<ProceduralPolygon>();
        polygon.raycastTarget = false;
        var corners = ProceduralPolygon.defaultCorners;
        foreach (int i in rounded) corners[i] = corners[i] with { value = radius, isPercentValue = percent };
        if (right)
            for (int i = 0; i < corners.Count; i++) corners[i] = corners[i] with { anchor = corners[i].anchor with { X = 1 } };
        polygon.SetCorners(corners);
        polygon.SetBodySettings(BodySettings.Colored(Color.White));
        polygon.SetStrokeSettings(StrokeSettings.WithoutStroke);
        return polygon;
    }

    private static void SetBody(ProceduralPolygon polygon, Color color)
    {
        var body = polygon.GetBodySettings();
        body.color = color;
        polygon.SetBodySettings(body);
    }

    private static MapModeButton MapButton(RectTransform root, StartScreenController controller, StartScreenTutorialController tutorials)
    {
        var (board, press) = ModeBoard(root, "MapModeButton", 0.25f, MapStyle);
        var top = board.m_topLeftContent!;
        var icon = Icon("Icon", top.Transform, "Island");
        Place(icon.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(140, 56));
        var title = Label("MapTitle", top.Transform, 38, TextAnchorUI.MiddleCenter, Cream, bold: true);
        Place(title.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, -2), new Vector2(290, 44));
        title.Text = Localization.GetText(LocalizationAlias.MAP_BUTTON_NAME);
        var description = Label("MapDescription", board.m_bottomLeftContent!.Transform, 26, TextAnchorUI.MiddleCenter, Cream, bold: true);
        Place(description.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -6), new Vector2(280, 36));
        var button = board.GameObject.AddComponent<MapModeButton>();
        button.m_description = description;
        // The button reads its reason from the hint's stage before the hint marks that stage shown.
        press.OnClick.AddListener(controller.OpenMap);
        press.OnClick.AddListener(tutorials.OnOpenMap);
        return button;
    }

    private static QuickFightModeButton QuickFightButton(RectTransform root, StartScreenTutorialController tutorials)
    {
        var holder = UIObjects.Create("QuickFightMode", root.Transform);
        holder.Stretch();
        var button = holder.GameObject.AddComponent<QuickFightModeButton>();

        // Locked: a stone board that says the mode comes later, with its lock.
        var (locked, _) = ModeBoard(holder, "QuickFightPlaceholder", 0.75f, LockedStyle);
        var lockedTop = locked.m_topLeftContent!;
        var lockIcon = Icon("Lock", lockedTop.Transform, "Lock");
        Place(lockIcon.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(56, 56));
        var lockedTitle = Label("QuickFightLockedTitle", lockedTop.Transform, 36, TextAnchorUI.MiddleCenter, Cream, bold: true);
        Place(lockedTitle.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, -2), new Vector2(290, 44));
        lockedTitle.Text = Localization.GetText(LocalizationAlias.QUICK_FIGHT_BUTTON_NAME);
        var soon = Label("QuickFightSoon", locked.m_bottomLeftContent!.Transform, 26, TextAnchorUI.MiddleCenter, Cream, bold: true);
        Place(soon.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -6), new Vector2(280, 36));
        soon.Text = Localization.GetText(LocalizationAlias.QUICK_FIGHT_BUTTON_PLACEHOLDER);

        var (board, press) = ModeBoard(holder, "QuickFightModeButton", 0.75f, QuickFightStyle);
        var top = board.m_topLeftContent!;
        var title = Label("QuickFightTitle", top.Transform, 38, TextAnchorUI.MiddleCenter, Cream, bold: true);
        Place(title.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(290, 46));
        title.Text = Localization.GetText(LocalizationAlias.QUICK_FIGHT_BUTTON_NAME);
        var streak = Label("WinStreak", top.Transform, 26, TextAnchorUI.MiddleCenter, Cream, bold: true);
        Place(streak.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(290, 36));

        // The line of wins toward the next box, the box itself at its right end.
        var line = UIObjects.Create("BoxProgress", board.m_bottomLeftContent!.Transform);
        Place(line, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-22, -4), new Vector2(210, 14));
        var track = ScreenKit.Box("Track", line.Transform, Hex(0x2B2135).WithAlpha(0.45f));
        track.RectTransform.Stretch();
        var bar = ScreenKit.Box("Bar", line.Transform, s_bar);
        var first = Point(line, "BoxProgressFirstPoint", 36);
        var last = Point(line, "BoxProgressLastPoint", 76);
        last.Sprite = SpriteLibrary.Get("WoodenBox");
        last.PreserveAspect = true;

        button.m_unavailablePlaceholder = locked.GameObject;
        button.m_button = board.GameObject;
        button.m_winStreakValue = streak;
        button.m_winStreakTemplate = Localization.GetText(LocalizationAlias.QUICK_FIGHT_BUTTON_WIN_STREAK) + ": {0}/{1}";
        button.m_boxProgressBar = bar.RectTransform;
        button.m_boxProgressFirstPoint = first;
        button.m_boxProgressLastPoint = last;
        button.m_boxProgressReachedColor = s_reached;
        button.m_boxProgressUnreachedColor = s_unreached;
        press.OnClick.AddListener(button.OpenQuickFights);
        press.OnClick.AddListener(tutorials.OnOpenQuickFight);
        return button;
    }

    private static Image Point(RectTransform line, string name, float size)
    {
        var point = ScreenKit.Box(name, line.Transform, Color.White);
        point.Sprite = SpriteLibrary.Get("Star");
        point.RaycastTarget = false;
        point.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size));
        return point;
    }

    /// <summary>A small paper plate with a bold line and an optional icon before it.</summary>
    private static RectTransform HintPlate(string name, RectTransform parent, LocalizationKey text, string? icon = null, float size = 24)
    {
        var plate = ScreenKit.Plate(name, parent.Transform);
        plate.RaycastTarget = false;
        // A small plate keeps its corners small too.
        plate.PixelsPerUnitMultiplier = 3f;
        var label = ScreenKit.Label("Text", plate.Transform, size, TextAnchorUI.MiddleCenter, ScreenKit.Ink, bold: true);
        label.RectTransform.Stretch(12, 4, 12, 4);
        label.Text = (icon != null ? $"<sprite name={icon}> " : "") + Localization.GetText(text);
        return plate.RectTransform;
    }

    private static GameObject Hint(RectTransform root, string name, Vector2 anchor, Vector2 position, LocalizationKey text)
    {
        var plate = HintPlate(name, root, text);
        plate.Set(anchor, anchor, new Vector2(0.5f, 0), position, new Vector2(320, 64));
        plate.GameObject.SetActive(false);
        return plate.GameObject;
    }
}
