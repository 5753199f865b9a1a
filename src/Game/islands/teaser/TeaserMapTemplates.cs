/*
 * Builds the teaser map's whole object tree in code, with no prefab: Create makes the shade, the
 * horizontal scroll, the HUD state and the Back button, wires them into a TeaserMapController and
 * returns it. No strip items are built at that point; the controller receives Item, Spacer and
 * FakeIsland as template functions, each building one piece under the parent it is given. Item in
 * turn passes its TeaserMapItem the templates for unlocked units and separators, together with the
 * shared island storage, whose factories draw island pictures through Picture. The small helpers
 * at the bottom keep placement, fading and labels uniform. Create and Item fill in their component
 * references while the object is inactive and activate it last.
 */
using System.Numerics;
using Components;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Hud;
using UIComponents;
using VLocalizationSystem;
using VModules.BetterScrollRect;
using VModules.Buttons;
using VModules.ProceduralPolygons;

namespace Game.IslandsMap.Teaser;

/// <summary>The strip of islands and its pieces, laid out for the 720 × 1280 screen.</summary>
public static class TeaserMapTemplates
{
    /// <summary>
    /// One strip item is 440 wide on a 720 screen, so a centred item leaves 140 on either side for
    /// its neighbours to show. The safe areas and the road offset are computed from this value, but
    /// the widths inside an item, such as 400 for the ribbon and 360 for the text, are plain
    /// numbers that must be adjusted by hand.
    /// </summary>
    private const float ItemWidth = 440;
    private const float ItemHeight = 960;
    /// <summary>
    /// Must stay in step with the road in Item, which is centred on the item's left edge; with no
    /// gap, that edge is also the previous item's right edge.
    /// </summary>
    private const float Spacing = 0;
    /// <summary>
    /// Side of the square cell for an unlocked unit or material; the unlock row's height and the
    /// separator's line are derived from it.
    /// </summary>
    private const float UnitSize = 64;

    private static readonly Color s_ink = ScreenKit.Ink;
    private static readonly Color s_cream = ScreenKit.Cream;
    private static readonly Color s_gold = ScreenKit.Hex(0xFFCB3D);
    private static readonly Color s_woodShade = ScreenKit.Hex(0x8A4F26);

    /// <summary>The style ids of the shipped islands, two pictures each, so neighbouring islands of one style differ.</summary>
    private static readonly string[] s_styleIds = ["Style1", "Style2", "Style3", "Style4", "Style5"];

    // Two outlines of a small island, as corner anchors in its picture's rectangle.
    private static readonly Vector2[][] s_outlines =
    [
        [new(0.08f, 0.45f), new(0.22f, 0.88f), new(0.55f, 0.97f), new(0.9f, 0.8f), new(0.97f, 0.42f), new(0.74f, 0.1f), new(0.34f, 0.06f)],
        [new(0.04f, 0.6f), new(0.3f, 0.95f), new(0.7f, 0.9f), new(0.96f, 0.62f), new(0.86f, 0.2f), new(0.5f, 0.04f), new(0.16f, 0.16f)],
    ];

    /// <summary>
    /// Pairs each style with each outline: five styles times two outlines give ten entries, ordered
    /// Style1 with the first outline, Style1 with the second, then Style2 and so on. ToList runs
    /// the query at once, and static initializers run in textual order, so this field must stay
    /// below s_styleIds and s_outlines or it would read them as null. The pictures themselves are
    /// only drawn when a factory is called with a parent.
    /// </summary>
    public static readonly TeaserMapIslandsStorage shippedIslands = new(
        s_styleIds.SelectMany(style => s_outlines.Select(outline => (style, (Func<Transform, TeaserMapIsland>)(parent => Picture(parent, style, outline))))).ToList());

    /// <summary>The whole teaser map: a shade over the map and the strip that slides in over it.</summary>
    public static TeaserMapController Create(Transform parent)
    {
        var root = UIObjects.Create("TeaserMap", parent);
        // Inactive until the last step, so nothing that runs on activation meets a controller with
        // half its references missing.
        root.GameObject.SetActive(false);
        root.Stretch();
        var main = root.GameObject.AddComponent<CanvasGroup>();

        // The shade is a sibling of the strip and not its child, so it stays put while the strip
        // slides. Being created first, it lies beneath the strip, the HUD object and the Back
        // button. Its own CanvasGroup lets it fade apart from the rest.
        var shade = ScreenKit.Box("TeaserMapShade", root.Transform, s_ink.WithAlpha(0.82f));
        shade.RectTransform.Stretch();
        var shadeGroup = shade.GameObject.AddComponent<CanvasGroup>();

        var mover = UIObjects.Create("TeaserMapStrip", root.Transform);
        mover.Stretch();
        var translator = mover.GameObject.AddComponent<AnimatedTransitionTranslator>();
        // Gets both the translator that moves the strip and the shade's group, so one show or hide
        // call has what it needs for both.
        var animator = mover.GameObject.AddComponent<TranslatorShowHide>();
        animator.m_translator = translator;
        animator.m_shade = shadeGroup;

        var view = UIObjects.Create("TeaserMapScroll", mover.Transform);
        // Full width, 960 high and 55 below the middle. On a 1280 screen that leaves 640 + 55 -
        // 480 = 215 above the strip and 105 below it, where the Back button stands.
        view.Set(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, -55), new Vector2(0, ItemHeight));
        // The clear image draws nothing but gives the viewport a graphic for pointer hits, so a
        // drag can also begin on empty space between the pieces.
        view.GameObject.AddComponent<Image>().Color = Color.Clear;
        view.GameObject.AddComponent<RectMask2D>();
        var content = UIObjects.Create("Content", view.Transform);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view;
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.Movement = ScrollRect.MovementType.Elastic;
        var layouter = view.GameObject.AddComponent<HorizontalScrollRectLayouter>();
        layouter.Initialize(scroll);
        layouter.m_spacing = new Vector2(Spacing, 0);
        layouter.m_contentAlignment = EHorizontalContentAlignment.Middle;
        layouter.m_focusMode = EFocusOption.NEVER;
        layouter.m_useCulling = false;

        // The controller has to exist before the HUD and the Back button are built, because both
        // take its OnClose as their handler.
        var controller = root.GameObject.AddComponent<TeaserMapController>();
        controller.m_scroll = layouter;
        controller.m_innerScroll = scroll;
        controller.m_mainCanvasGroup = main;
        controller.m_scrollTranslator = translator;
        controller.m_scrollTranslatorAnimator = animator;
        controller.m_teaserMapItemTemplate = Item;
        // A centred item leaves (720 - 440) / 2 = 140 at its side, and taking off another full
        // item width gives -300. Spacer raises that to 1, so with the present sizes both safe
        // areas are 1 wide; they would only grow if ItemWidth fell below 240.
        float side = (720 - ItemWidth) / 2 - ItemWidth;
        controller.m_leftSafeAreaTemplate = p => Spacer(p, "LeftSafeArea", side);
        controller.m_rightSafeAreaTemplate = p => Spacer(p, "RightSafeArea", side);
        // The caption decides which kind of end piece FakeIsland builds: null gives the small
        // coloured island without text, a key gives the grey one with its label.
        controller.m_zeroIslandTemplate = p => FakeIsland(p, "ZeroIsland", null);
        controller.m_comingSoonTemplate = p => FakeIsland(p, "ComingSoonIsland", LocalizationAlias.TEASER_MAP_COMING_SOON_ISLAND);

        var hud = UIObjects.Create("TeaserMapHud", root.Transform).GameObject;
        // Switched off while ShowHud is added and configured, so that it already has its settings
        // when it is activated.
        hud.SetActive(false);
        var showHud = hud.AddComponent<ShowHud>();
        // Lives are shown and the HUD's Back is hidden, though it is still given OnClose, the same
        // handler the strip's own Back button uses.
        showHud.ApplySettings(new HudStateSettings().Set(HudElementType.Lives, HudElementStatus.Shown)
            .Set(HudButton.Back, HudElementStatus.Hidden, controller.OnClose, null));
        hud.SetActive(true);
        controller.m_showHud = showHud;

        // The HUD's back is a small castle at the top; the strip's own Back stands where the map's does, under the player's thumb.
        var settings = WoodenButtonSettings.Load() ?? throw new InvalidOperationException("The wooden button settings asset is missing.");
        var back = WoodenButtonTemplate.Create(root.Transform, settings, WoodenButtonSizeKey.Medium, WoodenButtonFillKey.Regular,
            Localization.GetText(LocalizationAlias.BUTTON_BACK), null, "TeaserMapBackButton");
        // Anchored and pivoted at the bottom left corner, 24 in from both edges; the size stays as
        // the button template set it.
        back.RectTransform().Set(new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(24, 24), back.RectTransform().SizeDelta);
        back.onClick.AddListener(controller.OnClose);
        // Starts hidden, and the controller gets the reference, so the button does not appear
        // merely because the root is activated below.
        back.GameObject.SetActive(false);
        controller.m_backButton = back.GameObject;

        // Everything the controller refers to is assigned by now, so activation comes last.
        root.GameObject.SetActive(true);
        return controller;
    }

    private static ScrollLayoutItem Spacer(Transform parent, string name, float width)
    {
        var rect = UIObjects.Create(name, parent);
        // The width is at least 1, so a negative result from the safe area sum still gives a valid
        // layout item.
        rect.SizeDelta = new Vector2(Math.Max(1, width), ItemHeight);
        return rect.GameObject.AddComponent<ScrollLayoutItem>();
    }

    /// <summary>
    /// Places a rect by its top edge: top is the distance down from the parent's top edge and x the
    /// offset from its centre line. The pivot is in the middle, so half the height is added: top
    /// 136 with height 210 gives y = -136 - 105 = -241, and the rect covers 136 to 346 below the
    /// parent's top.
    /// </summary>
    private static RectTransform Place(RectTransform rect, float top, Vector2 size, float x = 0)
    {
        rect.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(x, -top - size.Y / 2), size);
        return rect;
    }

    /// <summary>
    /// Reuses a fader that is already on the object, so asking twice for the same object yields the
    /// same component.
    /// </summary>
    private static FadeShowHide Fade(GameObject go) => go.GetOrAddComponent<FadeShowHide>();

    private static TextLabel Text(string name, Transform parent, float size, Color color, bool bold = false)
    {
        var label = ScreenKit.Label(name, parent, size, TextAnchorUI.MiddleCenter, color, bold);
        label.EnableWordWrapping = true;
        return label;
    }

    private static Image Icon(string name, Transform parent, string sprite, float top, Vector2 size, float x = 0)
    {
        var image = ScreenKit.Box(name, parent, Color.White);
        image.Sprite = SpriteLibrary.Get(sprite);
        image.PreserveAspect = true;
        // Icons let pointer hits through. The swords and flag overlap the tappable island picture,
        // and would otherwise swallow taps on their part of it.
        image.RaycastTarget = false;
        Place(image.RectTransform, top, size, x);
        return image;
    }

    /// <summary>
    /// Builds an end piece that has the size of a real item but no ribbon, rewards or buttons. A
    /// null caption and a given one differ in style, outline, scale, colours and text.
    /// </summary>
    private static TeaserMapFakeIsland FakeIsland(Transform parent, string name, LocalizationKey? caption)
    {
        var rect = UIObjects.Create(name, parent);
        rect.SizeDelta = new Vector2(ItemWidth, ItemHeight);
        var fake = rect.GameObject.AddComponent<TeaserMapFakeIsland>();
        fake.m_scrollItem = rect.GameObject.AddComponent<ScrollLayoutItem>();
        var ui = UIObjects.Create("UI", rect.Transform);
        ui.Stretch();
        fake.m_showUI = Fade(ui.GameObject);
        // The same box as the picture holder in Item, so false and real islands line up along the
        // strip.
        var holder = Place(UIObjects.Create("Picture", ui.Transform), 136, new Vector2(300, 210));
        var picture = Picture(holder.Transform, caption == null ? s_styleIds[0] : "", s_outlines[caption == null ? 0 : 1]);
        // Without a caption the island is drawn at 0.7, so its 300 × 210 box looks 210 × 147; the
        // captioned one keeps full size.
        picture.Transform.LocalScale = new Vector2(caption == null ? 0.7f : 1f, caption == null ? 0.7f : 1f);
        picture.ShowConqueredDecor(false);
        if (caption != null && picture.ground is { } ground)
        {
            // The islands still to come are shown as a grey outline only.
            ground.Enabled = false;
            ground.UpdateStyle(ScreenKit.Hex(0x727D8C), ScreenKit.Hex(0xA3ACB8));
        }
        if (caption is { } key)
        {
            var text = Text("ComingSoon", ui.Transform, 34, s_cream, bold: true);
            // The picture's box ends at 136 + 210 = 346, so the caption starts 34 below it.
            Place(text.RectTransform, 380, new Vector2(400, 60));
            text.Text = Localization.GetText(key);
        }
        return fake;
    }

    /// <summary>A small island: its ground in the style's colours and three decorations for once it is conquered.</summary>
    private static TeaserMapIsland Picture(Transform parent, string styleId, Vector2[] outline)
    {
        var rect = UIObjects.Create("IslandPicture", parent);
        rect.Stretch();
        var island = rect.GameObject.AddComponent<TeaserMapIsland>();
        island.m_styleId = styleId;
        // The same outline twice: this copy is 22 lower, carries the ink stroke and is created
        // first, so it shows as a rim beneath the surface. Swapping the two lines would put the
        // rim on top.
        var background = Ground(rect.Transform, "Background", outline, new Vector2(0, -22), true);
        var surface = Ground(rect.Transform, "Surface", outline, Vector2.Zero, false);
        var decor = UIObjects.Create("ConqueredDecor", rect.Transform);
        decor.Stretch();
        island.m_conqueredDecorParent = decor.Transform;
        // Each pair becomes one Decor child holding the same castle and a different companion. The
        // castle covers 40 to 170 from the top and the companion 90 to 170, so both stand on one
        // base line.
        string[][] variants = [["MapCastleConquered", "DecorTree"], ["MapCastleConquered", "DecorBush"], ["MapCastleConquered", "DecorRock"]];
        foreach (var variant in variants)
        {
            var v = UIObjects.Create("Decor", decor.Transform);
            v.Stretch();
            Icon(variant[0], v.Transform, variant[0], 40, new Vector2(130, 130), -20);
            Icon(variant[1], v.Transform, variant[1], 90, new Vector2(80, 80), 90);
        }
        var ground = rect.GameObject.AddComponent<TeaserMapIslandGround>();
        ground.m_background = [background];
        ground.m_surface = [surface];
        ground.styleId = styleId;
        // Called once the two layers and the style id are set, since it takes no arguments and has
        // only the component's own fields to go by. Ground leaves the polygons' bodies white, so
        // the style's colours come from here.
        ground.UpdateStyle();
        return island;
    }

    /// <summary>
    /// Draws one closed layer of an island. The outline's points are fractions of the rectangle, so
    /// the shape scales with its holder: in a 300 × 210 box the anchor (0.08, 0.45) lands at (24,
    /// 94.5). The shift moves the whole layer without changing its shape.
    /// </summary>
    private static ProceduralPolygon Ground(Transform parent, string name, Vector2[] outline, Vector2 shift, bool stroke)
    {
        var rect = UIObjects.Create(name, parent);
        rect.Stretch();
        rect.AnchoredPosition = shift;
        var polygon = rect.GameObject.AddComponent<ProceduralPolygon>();
        polygon.raycastTarget = false;
        polygon.SetCorners(outline.Select(a => ShapeGenerator.Corner.Create(Vector2.Zero, a, 0.6f, true, Color.White)).ToList());
        polygon.SetBodySettings(BodySettings.Colored(Color.White));
        polygon.SetStrokeSettings(stroke ? StrokeSettings.Colored(s_ink, 4, OutlinePosition.Outside) : StrokeSettings.WithoutStroke);
        return polygon;
    }

    /// <summary>
    /// Builds one real island's column, 960 high. Measured from the top, the ribbon takes 0 to 112,
    /// the picture 136 to 346 and the unlocks and rewards plate 364 to 764, while the buttons are
    /// centred 84 above the bottom, at 876. Changing one band means checking the next.
    /// </summary>
    private static TeaserMapItem Item(Transform parent)
    {
        var rect = UIObjects.Create("TeaserMapItem", parent);
        // Inactive until all references are assigned, for the same reason as the map's root.
        rect.GameObject.SetActive(false);
        rect.SizeDelta = new Vector2(ItemWidth, ItemHeight);
        var item = rect.GameObject.AddComponent<TeaserMapItem>();
        item.m_islandsStorage = shippedIslands;
        item.m_scrollItem = rect.GameObject.AddComponent<ScrollLayoutItem>();
        var ui = UIObjects.Create("UI", rect.Transform);
        ui.Stretch();
        item.m_showUI = Fade(ui.GameObject);

        var active = ScreenKit.Box("ActiveBackground", ui.Transform, s_cream.WithAlpha(0.16f));
        active.RaycastTarget = false;
        active.RectTransform.Stretch(14, 0, 14, 0);
        item.m_activeBackground = Fade(active.GameObject);

        // The road comes in from the previous island, on the left.
        var road = UIObjects.Create("Road", ui.Transform);
        // Centred on the item's left edge at x = -220, so the 200 wide road reaches 100 into the
        // previous item and 100 into this one.
        Place(road, 190, new Vector2(200, 160), -ItemWidth / 2);
        item.m_road = road.GameObject.AddComponent<RoadToPreviousIsland>();
        (item.m_road.m_firstRoad, item.m_road.m_firstDots) = Dots(road.Transform, "FirstRoad", 1);
        (item.m_road.m_secondRoad, item.m_road.m_secondDots) = Dots(road.Transform, "SecondRoad", -1);

        var ribbon = ScreenKit.Plate("Ribbon", ui.Transform);
        ribbon.RaycastTarget = false;
        Place(ribbon.RectTransform, 0, new Vector2(400, 112));
        item.m_ribbon = Fade(ribbon.GameObject);
        item.m_ribbonIslandName = Text("RibbonIslandName", ribbon.Transform, 34, s_ink, bold: true);
        Place(item.m_ribbonIslandName.RectTransform, 12, new Vector2(360, 46));
        item.m_ribbonIslandWinsCount = Text("RibbonIslandWins", ribbon.Transform, 26, s_woodShade);
        Place(item.m_ribbonIslandWinsCount.RectTransform, 60, new Vector2(360, 34));

        // The holder catches the taps, while the stretched VisualIsland child is the parent
        // reserved for the picture, so a picture can be put in or replaced without touching the
        // button.
        var pictureHolder = Place(UIObjects.Create("IslandPictureHolder", ui.Transform), 136, new Vector2(300, 210));
        var visual = UIObjects.Create("VisualIsland", pictureHolder.Transform);
        visual.Stretch();
        item.m_visualIslandParent = visual.Transform;
        // A clear image makes the whole box tappable, including the corners outside the island's
        // outline. A tap here runs the same OnGoButton as the Go button.
        var tap = pictureHolder.GameObject.AddComponent<Image>();
        tap.Color = Color.Clear;
        var goOnPicture = pictureHolder.GameObject.AddComponent<VButtonUI>();
        goOnPicture.OnTap += item.OnGoButton;
        item.m_islandAsGoButton = goOnPicture;

        // Swords and flag occupy exactly the same box at the picture's upper right, so they would
        // cover each other if both were visible; each has its own fader to let the item choose.
        item.m_swords = Fade(Icon("Swords", ui.Transform, "Damage", 110, new Vector2(88, 88), 130).GameObject);
        item.m_flag = Fade(Icon("Flag", ui.Transform, "Trophy", 110, new Vector2(88, 88), 130).GameObject);
        var check = ScreenKit.Box("CheckBox", ui.Transform, s_gold);
        check.RaycastTarget = false;
        Place(check.RectTransform, 190, new Vector2(96, 96));
        check.Sprite = SpriteLibrary.Get("Star");
        check.PreserveAspect = true;
        // White replaces the gold passed at creation, so the sprite is drawn in its own colours
        // and not tinted.
        check.Color = Color.White;
        item.m_checkBox = Fade(check.GameObject);
        // Shares the check mark's 96 × 96 box over the middle of the picture, again with a
        // separate fader for each.
        var number = ScreenKit.Plate("IslandNumber", ui.Transform);
        number.RaycastTarget = false;
        Place(number.RectTransform, 190, new Vector2(96, 96));
        item.m_islandNumber = Fade(number.GameObject);
        item.m_islandNumberValue = Text("IslandNumberValue", number.Transform, 44, s_ink, bold: true);
        item.m_islandNumberValue.RectTransform.Stretch();

        BuildUnlocksAndRewards(item, ui.Transform);

        var settings = WoodenButtonSettings.Load() ?? throw new InvalidOperationException("The wooden button settings asset is missing.");
        // Button puts Claim and Go in the same place, so the item has to show one at a time
        // through the faders returned here.
        item.m_claimButton = Button(ui.Transform, settings, LocalizationAlias.CLAIM_BUTTON, "ClaimButton", item.OnClaim);
        item.m_goButton = Button(ui.Transform, settings, LocalizationAlias.TEASER_MAP_GO_BUTTON, "GoButton", item.OnGoButton);

        rect.GameObject.SetActive(true);
        return item;
    }

    /// <summary>
    /// Centres a big green button 84 above the parent's bottom edge, keeping the template's size,
    /// and returns its fader so callers can show and hide it without knowing about the button.
    /// </summary>
    private static AShowHideController Button(Transform parent, WoodenButtonSettings settings, LocalizationKey caption, string name, Action action)
    {
        var button = WoodenButtonTemplate.Create(parent, settings, WoodenButtonSizeKey.Big, WoodenButtonFillKey.Green, Localization.GetText(caption), null, name);
        var rect = button.RectTransform();
        rect.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(0, 84), rect.SizeDelta);
        button.onClick.AddListener(action);
        return Fade(button.GameObject);
    }

    /// <summary>
    /// Lays six stars along an arc and returns them with their parent object. A bend of 1 arches
    /// the road upwards and -1 mirrors it downwards, which gives the two roads different paths
    /// between the same ends.
    /// </summary>
    private static (GameObject, Image[]) Dots(Transform parent, string name, int bend)
    {
        var road = UIObjects.Create(name, parent);
        road.Stretch();
        var dots = new Image[6];
        for (int i = 0; i < dots.Length; i++)
        {
            // The half step puts each dot in the middle of its sixth of the road, so t runs from
            // about 0.083 to 0.917 and no dot sits on the very end.
            float t = (i + 0.5f) / dots.Length;
            var dot = ScreenKit.Box("Dot", road.Transform, Color.White);
            dot.Sprite = SpriteLibrary.Get("Star");
            dot.PreserveAspect = true;
            dot.RaycastTarget = false;
            // Half a sine wave over a width of 190. With bend 1 the first dot is at about (-79,
            // 16) and the third at about (-16, 58); the other three mirror them on the right.
            dot.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
                new Vector2((t - 0.5f) * 190, bend * 60 * MathF.Sin(t * MathF.PI)), new Vector2(26, 26));
            dots[i] = dot;
        }
        return (road.GameObject, dots);
    }

    /// <summary>
    /// Fills the plate, with unlocks in the upper part and rewards from 214 down. Each part has an
    /// active content and a dash to stand in for it, and both are built here and handed to the
    /// item. All tops are measured from the plate's top edge.
    /// </summary>
    private static void BuildUnlocksAndRewards(TeaserMapItem item, Transform parent)
    {
        var block = ScreenKit.Plate("UnlocksAndRewards", parent);
        block.RaycastTarget = false;
        Place(block.RectTransform, 364, new Vector2(400, 400));
        item.m_unlocksAndRewards = Fade(block.GameObject);
        var t = block.Transform;

        var unlockTitle = Title(t, "UnlockTitle", 18, LocalizationAlias.TEASER_MAP_WILL_UNLOCK_TITLE, LocalizationAlias.TEASER_MAP_UNLOCK_TITLE);
        item.m_unlockSubscription = Text("UnlockSubscription", t, 22, s_woodShade);
        Place(item.m_unlockSubscription.RectTransform, 58, new Vector2(360, 30));

        // Stretched over the whole plate, so its children use the same top distances as those
        // placed on the plate directly.
        var unlockActive = UIObjects.Create("UnlockActive", t);
        unlockActive.Stretch();
        item.m_unlockActiveContent = unlockActive.GameObject;
        // The row is 64 + 16 = 80 high and covers 92 to 172; the thin separator at 168 and the
        // material text at 176 follow its lower edge.
        item.m_unlocksUnitsParent = Place(UIObjects.Create("UnlocksRow", unlockActive.Transform), 92, new Vector2(360, UnitSize + 16));
        item.m_unlockedUnitTemplate = p => UnlockedUnit(p);
        item.m_unlockedSeparatorTemplate = p => Separator(p);

        // Made once per item and given no position here, unlike the units and separators, which
        // come from templates that build a new one on each call.
        var material = UIObjects.Create("UnlockedMaterial", t);
        // The row is centred by its items' widths, so the material's box holds its picture and nothing more.
        material.SizeDelta = new Vector2(UnitSize, UnitSize);
        var materialIcon = ScreenKit.Box("MaterialIcon", material.Transform, Color.White);
        materialIcon.PreserveAspect = true;
        materialIcon.RaycastTarget = false;
        materialIcon.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 6), new Vector2(52, 52));
        var stars = new GameObject[3];
        for (int i = 0; i < stars.Length; i++)
        {
            var star = Icon("Star", material.Transform, "Star", 0, new Vector2(22, 22));
            // Replaces the position Icon has just given: the stars hang on the material's bottom
            // edge at x = -20, 0 and 20. At 22 wide, neighbours overlap by 2.
            star.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0.5f), new Vector2(-20 + i * 20, 6), new Vector2(22, 22));
            stars[i] = star.GameObject;
        }
        var tierIcon = material.GameObject.AddComponent<TierIcon>();
        tierIcon.materialIcon = materialIcon;
        tierIcon.stars = material.GameObject.AddComponent<RarityStars>();
        tierIcon.stars.stars = stars;
        item.m_unlockedMaterial = tierIcon;
        var materialSeparator = ScreenKit.Box("MaterialSeparator", unlockActive.Transform, s_woodShade.WithAlpha(0.5f));
        materialSeparator.RaycastTarget = false;
        Place(materialSeparator.RectTransform, 168, new Vector2(240, 3));
        item.m_materialSeparator = materialSeparator.GameObject;

        item.m_newMaterialUnlockingText = Text("NewMaterial", unlockActive.Transform, 22, s_ink, bold: true);
        Place(item.m_newMaterialUnlockingText.RectTransform, 176, new Vector2(360, 30));
        // A child of the plate and not of UnlockActive, so it can still be seen when that content
        // is switched off. The reward dash below follows the same rule.
        var unlockNone = Text("UnlockNone", t, 30, s_woodShade, bold: true);
        Place(unlockNone.RectTransform, 110, new Vector2(360, 40));
        unlockNone.Text = "—";
        item.m_unlockDisabledContent = unlockNone.GameObject;

        var rewardTitle = Title(t, "RewardTitle", 214, LocalizationAlias.TEASER_MAP_WILL_GET_TITLE, LocalizationAlias.TEASER_MAP_GET_TITLE);
        item.m_unlocksAndRewardsTitles = [unlockTitle, rewardTitle];
        item.m_rewardSubscription = Text("RewardSubscription", t, 22, s_woodShade);
        Place(item.m_rewardSubscription.RectTransform, 254, new Vector2(360, 30));
        var rewardActive = UIObjects.Create("RewardActive", t);
        rewardActive.Stretch();
        item.m_rewardActiveContent = rewardActive.GameObject;
        // Chest, plus and king form one row: the chest reaches x = 52, the plus covers 52 to 92
        // and the king 88 to 160. Their tops differ because the heights do, but all are centred
        // about 335 down.
        item.m_rewardBox = Icon("RewardBox", rewardActive.Transform, "ChestRare", 284, new Vector2(104, 104)).GameObject;
        var plus = Text("RewardPlus", rewardActive.Transform, 40, s_ink, bold: true);
        plus.Text = "+";
        Place(plus.RectTransform, 310, new Vector2(40, 50), 72);
        item.m_rewardPlus = plus.GameObject;
        item.m_rewardKingsCapacity = Icon("RewardKings", rewardActive.Transform, "King", 290, new Vector2(72, 90), 124).GameObject;
        var rewardNone = Text("RewardNone", t, 30, s_woodShade, bold: true);
        Place(rewardNone.RectTransform, 310, new Vector2(360, 40));
        rewardNone.Text = "—";
        item.m_rewardDisabledContent = rewardNone.GameObject;
        var chestGlow = Glow(rewardActive.Transform, 284, 150);
        item.m_rewardEffects.Add(chestGlow);
        // The glow is created after the chest and would cover it, so it is moved to the front of
        // the child list to be drawn behind.
        chestGlow.Transform.SetSiblingIndex(0);
    }

    /// <summary>
    /// Stacks two captions in one box, the future wording in ink and the present one in green, and
    /// returns the TitleSwap that holds a fader for each, so the item can treat the title as a
    /// single show and hide object.
    /// </summary>
    private static AShowHideController Title(Transform parent, string name, float top, LocalizationKey future, LocalizationKey now)
    {
        var holder = Place(UIObjects.Create(name, parent), top, new Vector2(360, 40));
        var swap = holder.GameObject.AddComponent<TitleSwap>();
        var a = Text("Future", holder.Transform, 30, s_ink, bold: true);
        a.RectTransform.Stretch();
        a.Text = Localization.GetText(future);
        var b = Text("Now", holder.Transform, 30, ScreenKit.Hex(0x4F9A34), bold: true);
        b.RectTransform.Stretch();
        b.Text = Localization.GetText(now);
        swap.m_future = Fade(a.GameObject);
        swap.m_now = Fade(b.GameObject);
        return swap;
    }

    private static FadeShowHide Glow(Transform parent, float top, float size)
    {
        var glow = ScreenKit.Box("Glow", parent, s_gold.WithAlpha(0.45f));
        glow.Sprite = SpriteLibrary.Get("BadgeDot");
        glow.RaycastTarget = false;
        // Centres the glow on a 104 high icon that has the same top. For the chest, 284 - (150 -
        // 104) / 2 = 261, and 261 + 75 = 336 matches the chest's own centre, 284 + 52. An icon of
        // another height needs the 104 changed.
        Place(glow.RectTransform, top - (size - 104) / 2, new Vector2(size, size));
        var fade = Fade(glow.GameObject);
        fade.m_duration = 0.4f;
        fade.m_popScale = 0.4f;
        // Starts switched off, so the glow stays unseen until its fader is shown.
        glow.GameObject.SetActive(false);
        return fade;
    }

    /// <summary>
    /// Builds one cell of the unlock row. The glow is created before the unit's image and so lies
    /// behind it; the image has no sprite yet, and whoever uses the cell sets it through m_unit.
    /// </summary>
    private static TeaserMapUnlockedUnit UnlockedUnit(Transform parent)
    {
        var rect = UIObjects.Create("UnlockedUnit", parent);
        rect.SizeDelta = new Vector2(UnitSize, UnitSize);
        var unit = rect.GameObject.AddComponent<TeaserMapUnlockedUnit>();
        unit.m_rectTransform = rect;
        var glow = ScreenKit.Box("Glow", rect.Transform, s_gold.WithAlpha(0.5f));
        glow.Sprite = SpriteLibrary.Get("BadgeDot");
        glow.RaycastTarget = false;
        // Negative insets push the glow 10 beyond each side, making it 84 across behind a 64 cell,
        // while the cell's own size, which the row is laid out by, stays 64.
        glow.RectTransform.Stretch(-10, -10, -10, -10);
        var fade = Fade(glow.GameObject);
        fade.m_duration = 0.4f;
        fade.m_popScale = 0.4f;
        unit.m_glow = fade;
        unit.m_unit = ScreenKit.Box("Unit", rect.Transform, Color.White);
        unit.m_unit.PreserveAspect = true;
        unit.m_unit.RaycastTarget = false;
        unit.m_unit.RectTransform.Stretch();
        return unit;
    }

    /// <summary>
    /// The 16 wide rect is the space the separator takes in the row; the visible line inside is
    /// only 4 wide and 64 - 12 = 52 high, which leaves 6 free on every side.
    /// </summary>
    private static GameObject Separator(Transform parent)
    {
        var rect = UIObjects.Create("Separator", parent);
        rect.SizeDelta = new Vector2(16, UnitSize);
        var line = ScreenKit.Box("Line", rect.Transform, s_woodShade.WithAlpha(0.5f));
        line.RaycastTarget = false;
        line.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4, UnitSize - 12));
        return rect.GameObject;
    }
}
