/*
 * Builds the workshop screen's interface in code: the castle's counter row, the scrolling block
 * list with its items, the plate of the selected block and the bursts of icons shown on a sale.
 * Register files the item and burst builders under template names, while CastleStatsRow,
 * BlocksList and StatsPlate are called directly with a parent rect and return the component that
 * runs the finished part. The builders make objects, place them and wire them to components
 * through fields or a Setup call; how the parts behave later is up to those components. Register
 * has to run before those template names are asked for, and StatsPlate passes the burst names on
 * to SellFx. The class itself holds nothing but constants and colours.
 */
using System.Numerics;
using Components;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Gameplay.Blueprints;
using NewWorkshop.Components;
using UIComponents;
using VLocalizationSystem;

namespace Workshop;

/// <summary>The workshop's list, its items, the block's plate and the castle's counters, as the screen builds them.</summary>
public static class WorkshopListTemplates
{
    /// <summary>
    /// One size serves the item's root, the grids' cells, the width given to the list and the
    /// margin of the outer visibility area, so a change here moves them all together.
    /// </summary>
    public const float ItemWidth = 104, ItemHeight = 118;
    /// <summary>
    /// These keys are used twice, in Register as the names of the builders and in StatsPlate as the
    /// templates SellFx is told to use. Both sides must keep the same constants or the effect is
    /// looked up under an unknown name.
    /// </summary>
    public const string HardFx = "Workshop/SellFxHard", SoftFx = "Workshop/SellFxSoft", XpFx = "Workshop/SellFxXp";

    private static readonly Color s_ink = ScreenKit.Ink;
    private static readonly Color s_paperShade = ScreenKit.Hex(0xD9B977);
    private static readonly Color s_woodShade = ScreenKit.Hex(0x8A4F26);
    private static readonly Color s_gold = ScreenKit.Hex(0xFFCB3D);
    private static readonly Color s_red = ScreenKit.Hex(0xE8473F);
    private static readonly Color s_blue = ScreenKit.Hex(0x3F8FE6);
    private static readonly Color s_purple = ScreenKit.Hex(0xA25BDB);

    /// <summary>
    /// The item's name comes from ListItemBlock itself, so whoever creates items and this
    /// registration agree on it. The three bursts share one builder and differ by the sprite they
    /// pass.
    /// </summary>
    public static void Register()
    {
        Templates.Register(ListItemBlock.TemplateName, BuildItem);
        Templates.Register(HardFx, parent => Burst(parent, "Rune"));
        Templates.Register(SoftFx, parent => Burst(parent, "Coin"));
        Templates.Register(XpFx, parent => Burst(parent, "Hammer"));
    }

    /// <summary>
    /// Icons are left out of raycasts, so a press on one goes through to the plate or button
    /// beneath instead of being swallowed by the picture.
    /// </summary>
    private static Image Icon(string name, Transform parent, string sprite)
    {
        var image = ScreenKit.Box(name, parent, Color.White);
        image.Sprite = SpriteLibrary.Get(sprite);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    // ----- the castle's counters -----

    /// <summary>The castle's five counters in a centred row; a counter that is hidden gives its room to the others.</summary>
    public static CastleStats CastleStatsRow(RectTransform header, out GameObject[] warningSigns)
    {
        // The component goes on the header itself, while the counters are put in a row of their
        // own, so the layout group does not rearrange whatever else the header holds.
        var stats = header.GameObject.AddComponent<CastleStats>();
        var line = UIObjects.Create("Counters", header.Transform);
        // Set takes the two anchors, the pivot, the position and the size. With anchors at 0 and 1
        // across, the size is relative: the row is as wide as the header less 24, 48 high, and
        // sits 12 above the header's bottom edge.
        line.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(-24, 48));
        var layout = line.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 6;
        layout.ChildAlignment = TextAnchorUI.MiddleCenter;
        // The group places the counters but leaves their sizes alone, so the widths passed to
        // Counter stand. Together they take 100 + 150 + 150 + 120 + 120 = 640, plus four gaps of
        // 6, so the header needs at least 664 of room inside the row.
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        var signs = new List<GameObject>();
        // The one settings value is filled in before the counters are made, since the local
        // function below hands it to all five of them.
        var settings = ResourcePlateCounter.CounterSettings.GetDefault();
        settings.overflowColor = s_red;
        settings.showPlus = false;
        settings.useKMB = true;
        // Wide enough for "9999/9999" and "9.99M" on one line with all five counters shown.
        ResourcePlateCounter Counter(int i, string name, string sprite, bool limited, float width)
        {
            var rt = UIObjects.Create(name, line.Transform);
            rt.SizeDelta = new Vector2(width, 48);
            var picture = Icon("Icon", rt.Transform, sprite);
            picture.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(38, 38));
            var counter = rt.GameObject.AddComponent<ResourcePlateCounter>();
            var value = UIObjects.Create(limited ? "Limited" : "Single", rt.Transform);
            // Stretch takes the left, bottom, right and top margins. The left 42 clears the 38
            // wide icon and leaves a gap of 4, so a counter 150 wide has 108 for its figures.
            value.Stretch(42, 0, 0, 0);
            if (limited)
            {
                var now = ScreenKit.Label("Value", value.Transform, 26, TextAnchorUI.MiddleRight, s_ink, bold: true);
                // The area is split by anchors into 45, 10 and 45 percent, with the figures
                // aligned towards the slash. The slash thus stays put when a figure grows or
                // shrinks; of 108 units, each figure gets about 48.
                now.RectTransform.Set(new Vector2(0, 0), new Vector2(0.45f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
                var slash = ScreenKit.Label("Slash", value.Transform, 26, TextAnchorUI.MiddleCenter, s_ink, bold: true);
                slash.Text = "/";
                slash.RectTransform.Set(new Vector2(0.45f, 0), new Vector2(0.55f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
                var max = ScreenKit.Label("Max", value.Transform, 26, TextAnchorUI.MiddleLeft, s_ink, bold: true);
                max.RectTransform.Set(new Vector2(0.55f, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
                FitOneLine(now);
                FitOneLine(max);
                // A counter gets either the limited pair of texts or the single one, never both;
                // the fields of the other kind stay unset.
                counter.limitedValue = value.GameObject;
                counter.limitedValueText = now;
                counter.limitedMaxValueText = max;
            }
            else
            {
                var text = ScreenKit.Label("Value", value.Transform, 26, TextAnchorUI.MiddleLeft, s_ink, bold: true);
                text.RectTransform.Stretch(4, 0, 0, 0);
                FitOneLine(text);
                counter.unlimitedValue = value.GameObject;
                counter.unlimitedValueText = text;
            }
            counter.settings = settings;
            if (limited)
            {
                // The overflow warning points at its counter from the counter's corner.
                var sign = Icon("WarningSign" + i, rt.Transform, "BadgeAttention");
                sign.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(4, 2), new Vector2(30, 30));
                // Signs start hidden and are handed out to the caller, which gets them through
                // warningSigns.
                sign.GameObject.SetActive(false);
                signs.Add(sign.GameObject);
            }
            return counter;
        }
        // Arguments are evaluated from left to right, so this order is also the order of the
        // counters in the row and of the signs in the list. Moving a counter changes the layout
        // and the meaning of the indexes in warningSigns.
        stats.Setup(Counter(0, "KingsCounter", "King", true, 100), Counter(1, "PowerCounter", "Gear", true, 150), Counter(2, "ManaCounter", "Telecinetic", true, 150),
            Counter(3, "DamageCounter", "Damage", false, 120), Counter(4, "DurabilityCounter", "Shield", false, 120));
        // The limited counters alone add a sign, so the array has three entries: kings at 0, power
        // at 1 and mana at 2.
        warningSigns = signs.ToArray();
        return stats;
    }

    // A figure shrinks to stay on its line rather than break under its neighbour.
    private static void FitOneLine(TextLabel label)
    {
        label.EnableWordWrapping = false;
        // The label's present size becomes the upper bound, so the font size must be set before
        // this call. A label made at 26 ranges from 26 down to 16; one made below 16 would get a
        // minimum above its maximum.
        label.FontSizeMax = label.FontSize;
        label.FontSizeMin = 16;
        label.EnableAutoSizing = true;
    }

    // ----- flags and marks -----

    public static FlagParameters Flags(Transform parent, string name, float side)
    {
        // Builds three flag slots in a row, whatever the block has to show; FlagParameters
        // receives them with the three styles. The same builder serves list items at side 22 and
        // the plate at side 26.
        var row = UIObjects.Create(name, parent);
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 3;
        layout.ChildControlWidth = layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        var flags = row.GameObject.AddComponent<FlagParameters>();
        // The layout element sits on the row itself and is given to the component, which can then
        // change the room the row takes in a parent layout.
        flags.layoutElement = row.GameObject.AddComponent<LayoutElement>();
        var list = new FlagParameter[3];
        for (int i = 0; i < 3; i++)
        {
            var border = ScreenKit.Box("Flag" + i, row.Transform, Color.White);
            border.RaycastTarget = false;
            // The row's group does not control child sizes, so this size is what keeps the flag
            // square.
            border.RectTransform.SizeDelta = new Vector2(side, side);
            var back = ScreenKit.Box("Back", border.Transform, Color.White);
            back.RaycastTarget = false;
            // The inset of 3 leaves the border image visible around the background as a frame: a
            // flag of side 22 has a background 16 wide.
            back.RectTransform.Stretch(3, 3, 3, 3);
            var value = ScreenKit.Label("Value", border.Transform, side * 0.62f, TextAnchorUI.MiddleCenter, ScreenKit.Cream, bold: true);
            value.RectTransform.Stretch(2, 0, 2, 0);
            // A number of three digits or more shrinks to one line inside the flag, never wraps.
            value.EnableWordWrapping = false;
            value.EnableAutoSizing = true;
            // The bounds grow with the flag: a side of 22 gives sizes from 6.6 to about 13.6, and
            // a side of 26 from 7.8 to about 16.1.
            UIComponents.TextResizer.Fit(value, side * 0.3f, side * 0.62f);
            var flag = border.GameObject.AddComponent<FlagParameter>();
            flag.borderImage = border;
            flag.backgroundImage = back;
            flag.valueText = value;
            list[i] = flag;
        }
        // The array follows the order of creation, so index 0 is the leftmost flag.
        flags.parameters = list;
        flags.kingStyle = new FlagParameters.Style { borderColor = s_ink, backgroundColor = ScreenKit.Hex(0xE38B1C) };
        flags.energyStyle = new FlagParameters.Style { borderColor = s_ink, backgroundColor = s_red };
        flags.manaStyle = new FlagParameters.Style { borderColor = s_ink, backgroundColor = s_purple };
        return flags;
    }

    /// <summary>
    /// Puts the power and mana marks in the parent's top right corner. The holder is two marks and
    /// a gap of 2 wide, so a side of 20 gives 42, with power against the right edge and mana
    /// against the left.
    /// </summary>
    private static ProductionPlate Production(Transform parent, float side)
    {
        var holder = UIObjects.Create("Production", parent);
        holder.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-4, -4), new Vector2(side * 2 + 2, side));
        var plate = holder.GameObject.AddComponent<ProductionPlate>();
        var power = Icon("PowerMark", holder.Transform, "Gear");
        power.RectTransform.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(side, side));
        var mana = Icon("ManaMark", holder.Transform, "Telecinetic");
        mana.RectTransform.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(side, side));
        // Both marks are still active at this point; the plate gets the objects themselves, so it
        // can show either one without the other moving, as no layout group ties them together.
        plate.power = power.GameObject;
        plate.mana = mana.GameObject;
        return plate;
    }

    /// <summary>
    /// Makes as many stars as a tier can have and gives them to RarityStars in order from left to
    /// right.
    /// </summary>
    private static RarityStars Stars(Transform parent, float star)
    {
        var row = UIObjects.Create("Stars", parent);
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAnchorUI.MiddleCenter;
        // Unlike the flags' row, this group does control its children, so a star's size comes from
        // its LayoutElement and a SizeDelta set on it would be overwritten.
        layout.ChildControlWidth = layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        var stars = new GameObject[DynamicBlocks.Tier.starsCount];
        for (int i = 0; i < stars.Length; i++)
        {
            var image = Icon("Star" + i, row.Transform, "Star");
            var element = image.GameObject.AddComponent<LayoutElement>();
            element.PreferredWidth = element.PreferredHeight = star;
            stars[i] = image.GameObject;
        }
        var rarity = row.GameObject.AddComponent<RarityStars>();
        rarity.stars = stars;
        return rarity;
    }

    /// <summary>
    /// Shared by the list item and the plate, so both draw blocks with the same texture size,
    /// margin and minimum size. The caller places the picture by stretching it inside its own
    /// parent.
    /// </summary>
    private static GameplayToUi.GameplayToUiBlock BlockPicture(Transform parent, string name)
    {
        var rt = UIObjects.Create(name, parent);
        var picture = rt.GameObject.AddComponent<GameplayToUi.GameplayToUiBlock>();
        picture.preferredTextureSize = new Vector2Int(160, 160);
        picture.renderingMarginInUnits = GameplayToUi.Margins.All(0.1f);
        picture.minUnitsSize = new Vector2(1.2f, 1.2f);
        // The image is used straight after AddComponent, so GameplayToUiBlock must provide it by
        // itself, without any setup call before.
        picture.image.RaycastTarget = false;
        return picture;
    }

    // ----- the list item -----

    private static GameObject BuildItem(Transform? parent)
    {
        var root = UIObjects.Create("ListItemBlock", parent);
        root.SizeDelta = new Vector2(ItemWidth, ItemHeight);
        // This group covers the whole item, and a second one further down covers the picture
        // alone, so the two can be faded or blocked separately.
        var group = root.GameObject.AddComponent<CanvasGroup>();
        var plate = ScreenKit.Plate("Plate", root.Transform);
        plate.RectTransform.Stretch();
        // The plate is the item's surface for the pointer. The highlights, the picture and the
        // icons over it are taken out of raycasts, so a press anywhere on them still lands here
        // and reaches the handlers on the root.
        plate.RaycastTarget = true;
        var selected = ScreenKit.Box("Selected", root.Transform, s_gold.WithAlpha(0.55f));
        selected.RaycastTarget = false;
        selected.RectTransform.Stretch(4, 4, 4, 4);
        // Selected and pressed are separate overlays of the same size, both hidden until
        // ListItemBlock shows them.
        selected.GameObject.SetActive(false);
        var pressed = ScreenKit.Box("Pressed", root.Transform, s_ink.WithAlpha(0.18f));
        pressed.RaycastTarget = false;
        pressed.RectTransform.Stretch(4, 4, 4, 4);
        pressed.GameObject.SetActive(false);

        // What follows the pointer: the block's picture, over the plate's middle.
        var draggable = UIObjects.Create("Draggable", root.Transform);
        // With an item of 104 by 118 this leaves 88 by 72 for the picture. The 24 at the bottom
        // clears the stars, which reach up to 6 + 16 = 22.
        draggable.Stretch(8, 24, 8, 22);
        var picture = BlockPicture(draggable.Transform, "Block");
        picture.GameObject.RectTransform().Stretch();
        var pictureGroup = picture.GameObject.AddComponent<CanvasGroup>();

        var flags = Flags(root.Transform, "Flags", 22);
        var flagsRect = flags.GameObject.RectTransform();
        // The rect has no size of its own; the flags are laid out from its top left corner, 6 in
        // from the item's edges.
        flagsRect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(6, -6), Vector2.Zero);
        var production = Production(root.Transform, 20);
        var stars = Stars(root.Transform, 16);
        stars.GameObject.RectTransform().Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(-12, 16));
        var mark = Icon("New", root.Transform, "BadgeAttention");
        mark.RectTransform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-6, -6), new Vector2(26, 26));
        mark.GameObject.SetActive(false);

        var handler = root.GameObject.AddComponent<ScrollableDragHandler>();
        // The direction has to match the list, whose ScrollRect in BlocksList moves vertically and
        // not horizontally.
        handler.m_scrollDirection = ScrollableDragHandler.Direction.Vertical;
        handler.m_thresholdDistance = 24;
        handler.m_thresholdOvercomingTime = 0.08f;
        var item = root.GameObject.AddComponent<ListItemBlock>();
        // Parts are matched by position, and several share a type: the picture's group comes
        // before the item's, and the order is pressed, selected, mark. Swapping two of those still
        // compiles.
        item.Setup(picture, flags, production, stars, pictureGroup, group, pressed.GameObject, selected.GameObject, mark.GameObject, draggable, handler);
        return root.GameObject;
    }

    // ----- the list -----

    public static WorkshopBlocksList BlocksList(RectTransform root, Vector2 position, Vector2 size)
    {
        // The panel hangs from the root's top left corner, so position is measured from there,
        // with negative Y going down.
        var panel = ScreenKit.Plate("BlocksPanel", root.Transform);
        panel.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), position, size);
        // The component is added first but becomes usable only after both Setup and SetupHeadings
        // below, since the views and tabs it needs do not exist yet.
        var list = panel.GameObject.AddComponent<WorkshopBlocksList>();

        var filtersRow = UIObjects.Create("Filters", panel.Transform);
        // The tabs take the strip from 10 to 54 below the panel's top. The view starts at 62, so a
        // taller row needs a larger top margin there.
        filtersRow.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(-16, 44));
        var rowLayout = filtersRow.GameObject.AddComponent<HorizontalLayoutGroup>();
        rowLayout.Spacing = 4;
        rowLayout.ChildControlWidth = rowLayout.ChildControlHeight = true;
        // Forced expansion gives the tabs equal shares of the row, whatever the length of their
        // captions.
        rowLayout.ChildForceExpandWidth = rowLayout.ChildForceExpandHeight = true;
        var filters = filtersRow.GameObject.AddComponent<BlockFilters>();

        var view = UIObjects.Create("BlocksView", panel.Transform);
        view.Stretch(8, 10, 8, 62);
        // The clear image gives the view something for the pointer to hit, so a drag that starts
        // in a gap between items still reaches the ScrollRect.
        view.GameObject.AddComponent<Image>().Color = Color.Clear;
        view.GameObject.AddComponent<RectMask2D>();
        var content = UIObjects.Create("Content", view.Transform);
        // The content is pinned to the view's top edge and starts with no height. The size fitter
        // below sets the height from the column, and with the pivot at the top the content grows
        // downwards.
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 4;
        // The column sets the sizes: a heading gets the height its LayoutElement asks for, and a
        // grid the height its rows need at the forced full width.
        column.ChildControlWidth = column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view;
        scroll.Horizontal = false;
        scroll.Vertical = true;
        scroll.Movement = ScrollRect.MovementType.Elastic;
        view.GameObject.AddComponent<ScrollStateEvents>();

        // Headings are returned as rects because they also serve as the filters' scroll anchors.
        RectTransform Header(string name, LocalizationKey key)
        {
            var label = ScreenKit.Label(name, content.Transform, 22, TextAnchorUI.MiddleLeft, s_woodShade, bold: true);
            label.Text = Localization.GetText(key);
            label.GameObject.AddComponent<LayoutElement>().PreferredHeight = 30;
            return label.RectTransform;
        }
        GridLayoutGroup Grid(string name)
        {
            var rt = UIObjects.Create(name, content.Transform);
            var grid = rt.GameObject.AddComponent<GridLayoutGroup>();
            // The cells match the items exactly, and the column count follows from the width.
            // Three columns need 3 * 104 + 2 * 6 + 8 of padding = 332, and as the view is 16
            // narrower than the panel, the panel must be at least 348 wide.
            grid.CellSize = new Vector2(ItemWidth, ItemHeight);
            grid.Spacing = new Vector2(6, 6);
            grid.Padding = new RectOffset(4, 4, 0, 4);
            return grid;
        }
        // The column shows its children in the order they are created, so each heading must be
        // made right before its grid.
        var kingsHeader = Header("KingsHeader", LocalizationAlias.WORKSHOP_CATEGORY_KINGS);
        var kings = Grid("Kings");
        var weaponsHeader = Header("WeaponsHeader", LocalizationAlias.WORKSHOP_CATEGORY_WEAPONS);
        var weapons = Grid("Weapons");
        var gadgetsHeader = Header("GadgetsHeader", LocalizationAlias.WORKSHOP_CATEGORY_GADGETS);
        var gadgets = Grid("Gadgets");

        var snapper = panel.GameObject.AddComponent<ListSnapper>();
        // The snapper works on the same content and view as the ScrollRect; giving it other rects
        // would make it position something that is not being scrolled.
        snapper.scrollContent = content;
        snapper.nonOverlappedArea = view;

        var visibility = panel.GameObject.AddComponent<ItemsVisibilityController>();
        visibility.innerArea = view;
        var outer = UIObjects.Create("OuterArea", view.Transform);
        // Negative margins push this area one item height past the view at the top and bottom, so
        // a view 600 high gets an outer area of 836. It is a child of the view, not of the
        // content, and so stays in place while the list scrolls.
        outer.Stretch(0, -ItemHeight, 0, -ItemHeight);
        visibility.outerArea = outer;
        var container = panel.GameObject.AddComponent<WorkshopBlocksContainer>();
        container.itemsVisibilityController = visibility;
        // The gadgets' heading goes in here, while the other two follow in SetupHeadings.
        list.Setup(ItemWidth, view, snapper, kings, weapons, gadgets, container, gadgetsHeader.GameObject);

        var buttons = new List<BlockFilterButton>();
        // The tabs stand in the same order as the sections and reuse their texts, so a tab and the
        // heading it leads to read the same.
        foreach (var (group, key) in new[] { (UnitGroup.King, LocalizationAlias.WORKSHOP_CATEGORY_KINGS), (UnitGroup.Weapon, LocalizationAlias.WORKSHOP_CATEGORY_WEAPONS), (UnitGroup.Gadget, LocalizationAlias.WORKSHOP_CATEGORY_GADGETS) })
        {
            var tab = ScreenKit.Box("Filter" + group, filtersRow.Transform, s_paperShade);
            tab.Sprite = SpriteLibrary.Get("PaperPlate");
            tab.Type = Image.ImageType.Sliced;
            // The multiplier draws the sliced sprite's borders at a third of their usual size,
            // which keeps them from filling a tab only 44 high.
            tab.PixelsPerUnitMultiplier = 3f;
            var look = ScreenKit.Box("Selected", tab.Transform, s_gold.WithAlpha(0.6f));
            look.RaycastTarget = false;
            look.RectTransform.Stretch(4, 4, 4, 4);
            look.GameObject.SetActive(false);
            var caption = ScreenKit.Label("Caption", tab.Transform, 17, TextAnchorUI.MiddleCenter, s_ink, bold: true);
            caption.Text = Localization.GetText(key);
            caption.EnableAutoSizing = true;
            caption.FontSizeMin = 12;
            caption.FontSizeMax = 17;
            caption.RectTransform.Stretch(2, 0, 2, 0);
            var button = tab.GameObject.AddComponent<BlockFilterButton>();
            button.blockType = group;
            button.filters = filters;
            button.selectedLook = look;
            // The click goes to BlockFilterButton, which has its group, filters and highlight by
            // now, so a press finds it fully wired.
            tab.GameObject.AddComponent<Button>().OnClick.AddListener(button.OnPress);
            buttons.Add(button);
        }
        filters.buttons = buttons.ToArray();
        filters.listSnapper = snapper;
        // The anchors are passed in the order of the tabs: kings, weapons, gadgets.
        filters.SetAnchors(kingsHeader, weaponsHeader, gadgetsHeader);
        // For gadgets it is the tab that is passed, not the heading, which the list already has
        // from Setup. Find yields null if the gadget tab is taken out of the array above, and the
        // null is passed on.
        list.SetupHeadings(kingsHeader.GameObject, weaponsHeader.GameObject, buttons.Find(b => b.blockType == UnitGroup.Gadget)?.GameObject);
        return list;
    }

    // ----- the block's plate -----

    private static BlockStatsPlateCounters StatCounters(Transform parent, string name, bool nextLevel)
    {
        // Builds the four stat counters for one of the plate's views. The info view asks for them
        // with nextLevel false and the upgrade view with true; everything else is the same.
        var row = UIObjects.Create(name, parent);
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 10;
        layout.ChildAlignment = TextAnchorUI.MiddleLeft;
        layout.ChildControlWidth = layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        ResourcePlateCounter Stat(string stat, string sprite)
        {
            var cell = UIObjects.Create(stat, row.Transform);
            var cellLayout = cell.GameObject.AddComponent<HorizontalLayoutGroup>();
            cellLayout.Spacing = 2;
            cellLayout.ChildControlWidth = cellLayout.ChildControlHeight = true;
            cellLayout.ChildForceExpandWidth = cellLayout.ChildForceExpandHeight = false;
            var icon = Icon("Icon", cell.Transform, sprite);
            var iconSize = icon.GameObject.AddComponent<LayoutElement>();
            iconSize.PreferredWidth = iconSize.PreferredHeight = 26;
            var label = ScreenKit.Label("Value", cell.Transform, 22, TextAnchorUI.MiddleLeft, s_ink, bold: true);
            label.EnableWordWrapping = false;
            label.RichText = true;
            // Only the height is fixed, so the width still comes from the text and the cells move
            // along as the figures get longer.
            label.GameObject.AddComponent<LayoutElement>().PreferredHeight = 28;
            var counter = cell.GameObject.AddComponent<ResourcePlateCounter>();
            // These stats have no maximum, so the single text is the one thing wired, without the
            // limited pair used in the castle's row.
            counter.unlimitedValueText = label;
            return counter;
        }
        var counters = row.GameObject.AddComponent<BlockStatsPlateCounters>();
        // The order of the arguments is also the order on screen, because each call adds its cell
        // to the row as it is evaluated.
        counters.SetCounters(Stat("Durability", "Shield"), Stat("Damage", "Damage"), Stat("Power", "Gear"), Stat("Mana", "Telecinetic"));
        counters.showNextLevel = nextLevel;
        var settings = ResourcePlateCounter.CounterSettings.GetDefault();
        settings.showPlus = false;
        settings.useKMB = true;
        // An empty stat is to be hidden, and as the row's group sizes and places its children, the
        // remaining cells close up.
        settings.hideIfEmpty = true;
        settings.upgradeColor = ScreenKit.Hex(0x3E8E2E);
        counters.settings = settings;
        return counters;
    }

    /// <summary>
    /// Looks through inactive children too, so a caption that is hidden at first is still found. A
    /// button without any label stops the building here rather than leaving the plate with a null
    /// text.
    /// </summary>
    private static TextLabel Caption(WoodenButton button) =>
        button.GameObject.GetComponentInChildren<TextLabel>(includeInactive: true) ?? throw new InvalidOperationException("A wooden button without a caption.");

    /// <summary>
    /// The plate has two levels of choice: the empty hint or the selected block, and within the
    /// selected block the info view or the upgrade view. The component is created first so that the
    /// buttons can be bound to its methods, and receives all the parts at the end.
    /// </summary>
    public static StatsPaperPlate StatsPlate(RectTransform root, WoodenButtonSettings settings, Vector2 position, Vector2 size)
    {
        var panel = ScreenKit.Plate("BlockPlate", root.Transform);
        panel.RectTransform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), position, size);
        var plate = panel.GameObject.AddComponent<StatsPaperPlate>();

        // The hint is a sibling of SelectedBlock rather than its child, so it can be shown while
        // the whole block part is hidden.
        var empty = ScreenKit.Label("EmptyHint", panel.Transform, 26, TextAnchorUI.MiddleCenter, s_woodShade, bold: true);
        empty.Text = Localization.GetText(LocalizationAlias.WORKSHOP_TUTORIAL_DRAG);
        empty.EnableWordWrapping = true;
        empty.RectTransform.Stretch(30, 30, 30, 30);

        var selected = UIObjects.Create("SelectedBlock", panel.Transform);
        // Two buttons side by side take the plate's whole width.
        selected.Stretch(8, 12, 8, 12);
        var frame = ScreenKit.Box("PictureFrame", selected.Transform, s_paperShade.WithAlpha(0.55f));
        frame.RaycastTarget = false;
        // The frame's width of 120 sets the left edge of the texts beside it, which start at 132
        // to leave a gap of 12.
        frame.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(120, 134));
        var picture = BlockPicture(frame.Transform, "Block");
        // The bottom margin of 24 keeps the picture above the stars, which end at 4 + 18 = 22.
        picture.GameObject.RectTransform().Stretch(6, 24, 6, 6);
        var stars = Stars(frame.Transform, 18);
        stars.GameObject.RectTransform().Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(-8, 18));

        var name = ScreenKit.Label("BlockName", selected.Transform, 26, TextAnchorUI.UpperLeft, s_ink, bold: true);
        name.EnableAutoSizing = true;
        name.FontSizeMin = 16;
        name.FontSizeMax = 26;
        // The -132 is relative to the parent's width, so the name runs from 132 to the right edge.
        // Downwards the name takes 0 to 34, the level 36 to 64, and the flags start at 70.
        name.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(132, 0), new Vector2(-132, 34));
        var level = ScreenKit.Label("Level", selected.Transform, 22, TextAnchorUI.UpperLeft, s_woodShade, bold: true);
        level.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), new Vector2(132, -36), new Vector2(-132, 28));
        var nameInfo = ScreenKit.Label("NameInfo", selected.Transform, 1, TextAnchorUI.UpperLeft, s_ink);
        // This label stays inactive and is given no place, but Setup takes it as a parameter, so
        // removing it means changing that call too.
        nameInfo.GameObject.SetActive(false);
        var infoFlags = Flags(selected.Transform, "InfoFlags", 26);
        infoFlags.GameObject.RectTransform().Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(132, -70), Vector2.Zero);

        var sellFxRoot = UIObjects.Create("SellFx", selected.Transform);
        // The point lies 60 right of and 60 below the block part's corner, which is the middle of
        // the 120 wide frame, so the effect's root sits over the picture.
        sellFxRoot.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(60, -60), new Vector2(10, 10));
        var sellFx = sellFxRoot.GameObject.AddComponent<SellFx>();
        sellFx.hardFxTemplate = HardFx;
        sellFx.softFxTemplate = SoftFx;
        sellFx.xpFxTemplate = XpFx;

        RectTransform View(string viewName)
        {
            var view = UIObjects.Create(viewName, selected.Transform);
            // Both views fill the same strip, 136 high, along the bottom. The counters take 40 at
            // its top and the buttons 72 at its bottom, which leaves 24 between them.
            view.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 136));
            return view;
        }
        RectTransform ButtonsRow(RectTransform view)
        {
            var row = UIObjects.Create("Buttons", view.Transform);
            row.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, 72));
            var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
            layout.Spacing = 10;
            layout.ChildAlignment = TextAnchorUI.MiddleCenter;
            layout.ChildControlWidth = layout.ChildControlHeight = true;
            // Buttons keep their preferred widths and are centred as a group, so two rows with
            // equal widths in the same order put their buttons in the same places. The upgrade
            // view's row relies on this to line up with the info view's.
            layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
            return row;
        }

        var info = View("InfoView");
        var infoCounters = StatCounters(info.Transform, "InfoCounters", false);
        infoCounters.GameObject.RectTransform().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(0, 36));
        var infoButtons = ButtonsRow(info);
        var sell = WoodenButtonTemplate.Create(infoButtons.Transform, settings, WoodenButtonSizeKey.Medium, WoodenButtonFillKey.Red, Localization.GetText(LocalizationAlias.WORKSHOP_SELL_BUTTON), null, "SellButton");
        sell.onClick.AddListener(plate.OnSellPressed);
        // The localized text may hold a placeholder for a value, which this button has no use for:
        // "Upgrade {0}" becomes "Upgrade".
        var expand = WoodenButtonTemplate.Create(infoButtons.Transform, settings, WoodenButtonSizeKey.Medium, WoodenButtonFillKey.Green, Localization.GetText(LocalizationAlias.WORKSHOP_UPGRADE_BUTTON).Replace("{0}", "").Trim(), null, "ExpandButton");
        expand.onClick.AddListener(plate.ShowUpgrade);
        var glare = Icon("Glare", expand.Transform, "Star");
        glare.RectTransform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-10, -10), new Vector2(30, 30));
        // Hidden at first and passed to the plate together with the button it decorates.
        glare.GameObject.SetActive(false);

        var upgradeView = View("UpgradeView");
        var updateCounters = StatCounters(upgradeView.Transform, "UpgradeCounters", true);
        updateCounters.GameObject.RectTransform().Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -4), new Vector2(0, 36));
        var updateFlags = Flags(upgradeView.Transform, "UpgradeFlags", 1);
        // These flags are built at side 1 and switched off; they fill the parameter Setup has for
        // the upgrade view's flags.
        updateFlags.GameObject.SetActive(false);
        var upgradeButtons = ButtonsRow(upgradeView);
        // A button that comes with a view never lands where the other view has one: the upgrade
        // takes the spot of the button that opened it, beside an empty one where Sell stands, and
        // the way back sits up in the corner, where the info view has no button. A double tap
        // thus never sells the block it just upgraded.
        var sellSpot = UIObjects.Create("SellSpot", upgradeButtons.Transform).GameObject.AddComponent<LayoutElement>();
        (sellSpot.MinWidth, sellSpot.PreferredWidth) = (sell.preferredWidth, sell.preferredWidth);
        (sellSpot.MinHeight, sellSpot.PreferredHeight) = (sell.preferredHeight, sell.preferredHeight);
        // Created after the empty spot, so it comes second in the row, where the info view has its
        // expand button. The caption is blank here, and its label goes to the plate through
        // Caption for the text to be set later.
        var upgrade = WoodenButtonTemplate.Create(upgradeButtons.Transform, settings, WoodenButtonSizeKey.Medium, WoodenButtonFillKey.Green, "", null, "UpgradeButton");
        var backToInfo = WoodenButtonTemplate.Create(upgradeView.Transform, settings, WoodenButtonSizeKey.SmallSquare, WoodenButtonFillKey.Regular, "<", null, "InfoButton");
        // It belongs to the view and not to the row, so it takes no part in centring the buttons,
        // and its size must be set by hand. With the pivot at its bottom right corner it stands 4
        // above the view's top edge.
        backToInfo.GameObject.RectTransform().Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 4), new Vector2(backToInfo.preferredWidth, backToInfo.preferredHeight));
        backToInfo.onClick.AddListener(plate.ShowInfo);
        upgrade.onClick.AddListener(plate.OnUpgradePressed);
        var upgradeFx = Icon("CanUpgrade", upgrade.Transform, "Star");
        upgradeFx.RectTransform.Set(new Vector2(1, 1), new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-10, -10), new Vector2(30, 30));
        upgradeFx.GameObject.SetActive(false);
        var upgraded = ScreenKit.Box("Upgraded", selected.Transform, s_gold.WithAlpha(0.5f));
        upgraded.RaycastTarget = false;
        // The flash has the same place and size as PictureFrame and must be changed together with
        // it.
        upgraded.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(120, 134));
        upgraded.GameObject.SetActive(false);

        // Setup comes last because it needs every part. The hint, the block part and both views
        // are all still active here, so which of them is seen first is up to the plate.
        plate.Setup(stars, picture, name, updateCounters, updateFlags, infoCounters, infoFlags, expand.GameObject, glare.GameObject, nameInfo, level,
            sell, Caption(sell), sellFx, upgrade, Caption(upgrade), upgradeFx.GameObject, upgraded.GameObject, selected.GameObject, empty.GameObject,
            info.GameObject, upgradeView.GameObject);
        return plate;
    }

    // ----- the sale's effects -----

    private static GameObject Burst(Transform? parent, string sprite)
    {
        // Builds one burst of five icons with the given sprite; FlyingIconsEffect on the root gets
        // each icon along with a vector of its own.
        var root = UIObjects.Create("SellFx " + sprite, parent);
        var effect = root.GameObject.AddComponent<FlyingIconsEffect>();
        for (int i = 0; i < 5; i++)
        {
            var icon = Icon("Icon", root.Transform, sprite);
            icon.RectTransform.SizeDelta = new Vector2(34, 34);
            icon.RectTransform.AnchoredPosition = new Vector2((i - 2) * 14, 0);
            // The index less 2 runs from -2 to 2, which spreads the icons evenly around the
            // middle: they start at -28, -14, 0, 14 and 28, and their vectors have X from -80 to
            // 80. The remainder adds 25 to the odd ones, so Y alternates between 160 and 185 and
            // the icons do not form a flat line.
            effect.AddIcon(icon.RectTransform, new Vector2((i - 2) * 40, 160 + 25 * (i % 2)));
        }
        return root.GameObject;
    }
}
