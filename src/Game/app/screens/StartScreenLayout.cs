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
        // The HUD's shop button runs the shop; the HUD hides it until the shop is open.
        hud.ApplySettings(new HudStateSettings()
            .Set(HudElementType.Lives, HudElementStatus.Shown)
            .Set(HudButton.Help, HudElementStatus.Shown, helper.ShowHelpPopup, null)
            .Set(HudButton.Shop, HudElementStatus.ExpandedShown, null, [hud.GameObject.AddComponent<AvailableShopItemNotificator>()]));
        holder.SetActive(true);
        return hud;
    }

    /// <summary>A mode button's board: the wooden frame with its coloured fill, pressable as a whole.</summary>
    private static (Image Board, Button Press) ModeBoard(RectTransform root, string name, float anchorX, int fill)
    {
        var board = ScreenKit.Box(name, root.Transform, Color.White);
        board.Sprite = SpriteLibrary.Get("WoodenButton");
        board.Type = Image.ImageType.Sliced;
        board.RectTransform.Set(new Vector2(anchorX, 0), new Vector2(anchorX, 0), new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(330, 196));
        var paint = ScreenKit.Box("Fill", board.Transform, Hex(fill));
        paint.Sprite = SpriteLibrary.Get("WoodenButtonFill");
        paint.Type = Image.ImageType.Sliced;
        paint.RaycastTarget = false;
        paint.RectTransform.Stretch();
        return (board, board.GameObject.AddComponent<Button>());
    }

    private static MapModeButton MapButton(RectTransform root, StartScreenController controller, StartScreenTutorialController tutorials)
    {
        var (board, press) = ModeBoard(root, "MapModeButton", 0.25f, 0x7FCB4A);
        var icon = Icon("Icon", board.Transform, "Island");
        Place(icon.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(150, 72));
        var title = Label("MapTitle", board.Transform, 38, TextAnchorUI.MiddleCenter, Cream, bold: true);
        Place(title.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 58), new Vector2(300, 48));
        title.Text = Localization.GetText(LocalizationAlias.MAP_BUTTON_NAME);
        var description = Label("MapDescription", board.Transform, 26, TextAnchorUI.MiddleCenter, Cream, bold: true);
        Place(description.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(300, 36));
        var button = board.GameObject.AddComponent<MapModeButton>();
        button.m_description = description;
        press.OnClick.AddListener(tutorials.OnOpenMap);
        press.OnClick.AddListener(controller.OpenMap);
        return button;
    }

    private static QuickFightModeButton QuickFightButton(RectTransform root, StartScreenTutorialController tutorials)
    {
        var holder = UIObjects.Create("QuickFightMode", root.Transform);
        holder.Stretch();
        var button = holder.GameObject.AddComponent<QuickFightModeButton>();

        // Locked: a dimmed board that says the mode comes later, with its lock.
        var (locked, _) = ModeBoard(holder, "QuickFightPlaceholder", 0.75f, 0x727D8C);
        var lockIcon = Icon("Lock", locked.Transform, "Lock");
        Place(lockIcon.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(68, 68));
        var lockedTitle = Label("QuickFightLockedTitle", locked.Transform, 36, TextAnchorUI.MiddleCenter, Cream, bold: true);
        Place(lockedTitle.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 58), new Vector2(300, 48));
        lockedTitle.Text = Localization.GetText(LocalizationAlias.QUICK_FIGHT_BUTTON_NAME);
        var soon = Label("QuickFightSoon", locked.Transform, 26, TextAnchorUI.MiddleCenter, Cream, bold: true);
        Place(soon.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(300, 36));
        soon.Text = Localization.GetText(LocalizationAlias.QUICK_FIGHT_BUTTON_PLACEHOLDER);

        var (board, press) = ModeBoard(holder, "QuickFightModeButton", 0.75f, 0xE8473F);
        var title = Label("QuickFightTitle", board.Transform, 38, TextAnchorUI.MiddleCenter, Cream, bold: true);
        Place(title.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(300, 48));
        title.Text = Localization.GetText(LocalizationAlias.QUICK_FIGHT_BUTTON_NAME);
        var streak = Label("WinStreak", board.Transform, 26, TextAnchorUI.MiddleCenter, Cream, bold: true);
        Place(streak.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(300, 36));

        // The line of wins toward the next box, the box itself at its right end.
        var line = UIObjects.Create("BoxProgress", board.Transform);
        Place(line, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-18, 46), new Vector2(230, 14));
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
        press.OnClick.AddListener(tutorials.OnOpenQuickFight);
        press.OnClick.AddListener(button.OpenQuickFights);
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
