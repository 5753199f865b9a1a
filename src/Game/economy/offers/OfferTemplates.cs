/*
 * Builds the popups of the three offer types in code and registers them by string key, together
 * with the builders of the matching shop cards and buttons. Register stores only lambdas; a
 * popup's objects are made when its lambda runs Build, which takes a standard frame, adds bands,
 * limited flag, countdown, skin and buy button, and stores each in the fields of ForceOfferVisual.
 * No offer is known at that point: ForceOfferVisual.InitVisual later fills those fields from the
 * offer and has the skin show the reward. The vertical offsets in the methods depend on one
 * another, so moving one element means checking its neighbours.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using Game.App.Managers;
using Popups;
using Timers;
using UIComponents;
using VLocalizationSystem;
using static Currencies.UI.EconomyWidgets;

namespace Offers;

/// <summary>The offer popups, one template per offer type, built in code in the popups' frame.</summary>
public static class OfferTemplates
{
    /// <summary>
    /// The three popup keys are used both in Register and in Visuals, so the key a popup is
    /// registered under is the one Visuals hands out.
    /// </summary>
    public const string BundlePopup = "Offers/ForceOfferBundle";
    public const string CastlePopup = "Offers/ForceOfferCastle";
    public const string InfiniteLivesPopup = "Offers/ForceOfferInfiniteLives";

    /// <summary>
    /// Layout k holds k + 1 cells. A bundle of six rewards gets ChooseLayout(6, 4) = 3, the
    /// four-cell layout, and its last two rewards are not drawn; as the rewards are sorted by
    /// priority, those are the least precious.
    /// </summary>
    private const int BundleLayouts = 4;
    private static readonly Vector2 s_size = new(640, 820);

    /// <summary>
    /// Drives only the card and button registration. A further offer type also needs its own popup
    /// registration, an entry in Visuals and a skin in Build.
    /// </summary>
    private static readonly OfferType[] s_types = [OfferType.Bundle, OfferType.Castle, OfferType.InfiniteLives];

    /// <summary>An offer type's shop card template.</summary>
    public static string ShopOfferTemplate(OfferType type) => "Offers/ShopOffer" + type;

    /// <summary>An offer type's button template.</summary>
    public static string ButtonTemplate(OfferType type) => "Offers/OfferButton" + type;

    /// <summary>
    /// Builds a new array at each access, so changing a returned array does not affect later
    /// readers.
    /// </summary>
    public static OffersManager.OfferVisual[] Visuals =>
    [
        new(OfferType.Bundle, ShopOfferTemplate(OfferType.Bundle), BundlePopup, ButtonTemplate(OfferType.Bundle)),
        new(OfferType.Castle, ShopOfferTemplate(OfferType.Castle), CastlePopup, ButtonTemplate(OfferType.Castle)),
        new(OfferType.InfiniteLives, ShopOfferTemplate(OfferType.InfiniteLives), InfiniteLivesPopup, ButtonTemplate(OfferType.InfiniteLives)),
    ];

    /// <summary>Registers the templates that are not registered yet: per offer type its popup, its shop card and its button.</summary>
    public static void Register()
    {
        StandardPopupTemplates.Register();
        // The Exists checks let Register run again without replacing a template already held under
        // the key, including one registered elsewhere beforehand.
        if (!Templates.Exists(BundlePopup)) Templates.Register(BundlePopup, p => Build(p, OfferType.Bundle));
        if (!Templates.Exists(CastlePopup)) Templates.Register(CastlePopup, p => Build(p, OfferType.Castle));
        if (!Templates.Exists(InfiniteLivesPopup)) Templates.Register(InfiniteLivesPopup, p => Build(p, OfferType.InfiniteLives));
        // The loop variable is new in each pass, so every lambda keeps its own type although it
        // runs later.
        foreach (var type in s_types)
        {
            // The key ends in the enum member's name, for example "Offers/ShopOfferCastle";
            // renaming a member of OfferType therefore changes its keys.
            if (!Templates.Exists(ShopOfferTemplate(type))) Templates.Register(ShopOfferTemplate(type), p => ShopOfferVisual.Build(p, type));
            if (!Templates.Exists(ButtonTemplate(type))) Templates.Register(ButtonTemplate(type), p => OfferButton.Build(p, type));
        }
    }

    /// <summary>The style asset of an offer type's popup.</summary>
    public static string PopupStylePath(OfferType type) => type == OfferType.InfiniteLives ? "Offers/ForceOfferStyleLives" : "Offers/ForceOfferStyleBundle";

    /// <summary>The picture of what an offer sells: its catalog item's container, or a chest.</summary>
    public static string PictureOf(LazyManagers managers, Offer offer)
    {
        // If several catalog rows share the id, the last one wins. A missing catalog counts as
        // empty, and no match leaves the row null.
        var row = (managers.configs.config.storeItems ?? []).LastOrDefault(s => s.storeItemId == offer.storeItemId);
        // A missing row and an empty imageId both end in a null container, which ClosedPicture has
        // to accept.
        var container = string.IsNullOrEmpty(row?.imageId) ? null : managers.configs.visualRewardContainers.Get(row.imageId);
        return Rewards.VisualRewardContainer.ClosedPicture(container);
    }

    /// <summary>
    /// InitVisual uses the title, timer, limited flag, buy button and its text without null checks,
    /// so all five must be set before the popup is returned; only the skin may stay null.
    /// </summary>
    private static GameObject Build(Transform? parent, OfferType type)
    {
        var (popup, frame) = StandardPopupTemplates.Frame<ForceOfferVisual>("ForceOffer" + type, parent, s_size);
        popup.baseVisualController = frame.visual;
        // Searched before the buy button exists, so only buttons made by the frame can be found.
        popup.backgroundButton = frame.visual.GameObject.GetComponentInChildren<Button>();
        // The popup places its own buy button, so both of the frame's button areas are hidden. The
        // frame must have them: a null area would throw here.
        frame.visual.m_singleButtonArea!.SetActive(false);
        frame.visual.m_doubleButtonsArea!.SetActive(false);
        popup.m_title = frame.visual.m_title!;
        var plate = frame.plate;
        Bands(popup, plate, type);

        // Measured down from the plate's top, the flag covers 104 to 146 and the countdown 156 to
        // 200, both inside the top band, which ends at 202. The flag's text is read once, here;
        // InitVisual only shows or hides the flag.
        var flag = Box("LimitedOffer", plate, Red);
        Place(flag.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -104), new Vector2(300, 42));
        var flagText = Label("Text", flag.Transform, 26, TextAnchorUI.MiddleCenter, Cream, bold: true);
        flagText.RectTransform.Stretch();
        flagText.Text = Localization.GetText(LocalizationAlias.OFFER_LIMITED_OFFER);
        popup.m_limitedFlag = flag.GameObject;

        var timerText = Label("Timer", plate, 32, TextAnchorUI.MiddleCenter, Ink, bold: true);
        Place(timerText.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -156), new Vector2(520, 44));
        var timer = timerText.GameObject.AddComponent<VisualTimer>();
        timer.m_timerText = timerText;
        timer.m_templateKey = LocalizationAlias.OFFER_END;
        // The template is read as the timer wakes, which adding it has already done.
        timer.template = Localization.GetText(LocalizationAlias.OFFER_END);
        // Ties the popup's life to the offer's: when the countdown launched by InitVisual expires,
        // OnOfferExpired closes the popup.
        timer.onExpired.AddListener(popup.OnOfferExpired);
        popup.m_timer = timer;

        // The margins keep the skin clear of its neighbours: 206 at the top, under the countdown
        // that ends at 200, and 232 at the bottom, over the counters row that reaches 216.
        var area = UIObjects.Create("Skin", plate);
        area.Stretch(30, 232, 30, 206);
        // The bundle skin also gets the plate because its counters row lies outside the skin area.
        // A type without a skin leaves the area empty, and InitVisual skips the null.
        popup.m_skin = type switch
        {
            OfferType.Bundle => BundleSkin(area, plate),
            OfferType.InfiniteLives => InfiniteLivesSkin(area),
            OfferType.Castle => CastleSkin(area),
            _ => null,
        };

        // The blank label, green fill and empty click handler last only until InitVisual, which
        // writes the text, sets the Regular fill and makes the button not interactable.
        var buy = WoodenButton("BuyButton", plate, " ", WoodenButtonFillKey.Green, WoodenButtonSizeKey.Big, 1, () => { },
            new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 48));
        popup.m_buyButton = buy;
        popup.m_buyButtonText = buy.GameObject.GetComponentInChildren<TextLabel>()!;
        return popup.GameObject;
    }

    /// <summary>
    /// Two bands on the paper, drawn under everything else: one behind the title and the countdown,
    /// one behind the buy button; each a border around an inner fill, coloured by the type's style.
    /// </summary>
    private static void Bands(ForceOfferVisual popup, Transform plate, OfferType type)
    {
        var stylizer = popup.GameObject.AddComponent<ForceOfferStylizer>();
        // Adds one band across the plate's width, hung from the top edge (anchorY 1) or the bottom
        // edge (anchorY 0). The inset shrinks it: 0 gives a top border 28 narrower than the plate
        // and 184 high, 5 gives an inner fill 38 narrower and 174 high.
        VModules.ProceduralPolygons.ProceduralPolygon Band(string name, float anchorY, float y, float height, float inset)
        {
            var rect = UIObjects.Create(name, plate);
            rect.Set(new Vector2(0, anchorY), new Vector2(1, anchorY), new Vector2(0.5f, anchorY), new Vector2(0, y), new Vector2(-2 * (14 + inset), height - 2 * inset));
            // Each new band goes beneath all that the plate already holds, so after the four calls
            // the order from the back is BottomBorder, BottomInner, TopBorder, TopInner, then the
            // frame's content. What Build adds later is drawn over them.
            rect.Transform.SetSiblingIndex(0);
            var polygon = rect.GameObject.AddComponent<VModules.ProceduralPolygons.ProceduralPolygon>();
            polygon.raycastTarget = false;
            // The corner value shrinks with the inset, 16 for a border and 11 for an inner fill,
            // so the two curves run along each other. The corners are copied into a new list,
            // leaving the shared defaults as they are.
            polygon.SetCorners(VModules.ProceduralPolygons.ProceduralPolygon.defaultCorners.Select(c => c with { value = 16 - inset }).ToList());
            polygon.SetStrokeSettings(VModules.ProceduralPolygons.StrokeSettings.WithoutStroke);
            // The body must be given here, since the stylizer changes only its colour. White is
            // what remains if no style is loaded.
            polygon.SetBodySettings(VModules.ProceduralPolygons.BodySettings.Colored(Color.White));
            return polygon;
        }
        // Inner first, so that the border, put first after it, lies beneath.
        stylizer.m_topInnerPolygon = Band("TopInner", 1, -18, 184, 5);
        stylizer.m_topBorderPolygon = Band("TopBorder", 1, -18, 184, 0);
        stylizer.m_bottomInnerPolygon = Band("BottomInner", 0, 18, 140, 5);
        stylizer.m_bottomBorderPolygon = Band("BottomBorder", 0, 18, 140, 0);
        // Set after the four polygons, because ApplyStyle passes over a polygon that is still
        // null. Bundle and castle popups share one style asset; infinite lives has its own.
        stylizer.style = ForceOfferStyle.Load(PopupStylePath(type));
    }

    /// <summary>
    /// Makes all the layouts up front; ForceOfferBundleSkin.Init then activates the one that suits
    /// the number of rewards and deactivates the others.
    /// </summary>
    private static ForceOfferBundleSkin BundleSkin(RectTransform area, Transform plate)
    {
        var skin = area.GameObject.AddComponent<ForceOfferBundleSkin>();
        skin.m_bundleCounters = CountersRow(plate);
        var layouts = new ForcedOfferRewardsBundle[BundleLayouts];
        for (int k = 0; k < BundleLayouts; k++)
        {
            var layout = UIObjects.Create("Layout" + (k + 1), area.Transform);
            layout.Stretch();
            var bundle = layout.GameObject.AddComponent<ForcedOfferRewardsBundle>();
            int count = k + 1;
            // One row up to two rewards, two rows beyond.
            int perRow = count <= 2 ? count : 2;
            // Division rounded up: three rewards at two per row give (3 + 1) / 2 = 2 rows.
            int rows = (count + perRow - 1) / perRow;
            bundle.m_rewards = new ForcedOfferReward[count];
            for (int i = 0; i < count; i++)
            {
                int r = i / perRow, c = i % perRow;
                // The last row may be short, and counting its real cells lets it be centred by
                // itself. With three rewards the first row's cells lie at x -135 and 135, y 100,
                // and the third at x 0, y -100.
                int inRow = Math.Min(perRow, count - r * perRow);
                // The float divisor matters: in whole numbers 1 / 2 is 0 and a row of two would
                // start at the centre.
                float x = (c - (inRow - 1) / 2f) * 270f;
                float y = (rows - 1) / 2f * 200f - r * 200f;
                bundle.m_rewards[i] = Cell(layout, new Vector2(x, y));
            }
            layouts[k] = bundle;
        }
        skin.m_suitableBundles = layouts;
        return skin;
    }

    /// <summary>The bundle's sum in small counters over the buy button, centred, only those with a figure shown.</summary>
    private static BundleCounters CountersRow(Transform plate)
    {
        var row = UIObjects.Create("BundleCounters", plate);
        // Four chips of 132 with three gaps of 12 take 564 of the 580 width, which suits the
        // default limit of four shown counters; a fifth would need 708.
        Place(row, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 166), new Vector2(580, 50));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAnchorUI.MiddleCenter;
        layout.Spacing = 12;
        // The chips keep their own height: a sliced plate would otherwise grow to its borders' size.
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = false;
        // Without forced expansion the chips stay together in the middle instead of spreading over
        // the row.
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        var counters = row.GameObject.AddComponent<BundleCounters>();
        // The BundleCounters constructor has already made one counter per parameter, so the list
        // is complete here. Its order is the order of the chips and also decides which counters
        // are kept when the limit is reached.
        foreach (var counter in counters.counters)
        {
            var chip = Box(counter.parameter.ToString(), row.Transform, PaperShade.WithAlpha(0.45f));
            chip.Sprite = SpriteLibrary.Get("PaperPlate");
            chip.Type = Image.ImageType.Sliced;
            var size = chip.GameObject.AddComponent<LayoutElement>();
            size.PreferredWidth = 132;
            // The layout group takes the width from the LayoutElement but leaves the height alone,
            // so the height of 50 has to be set here.
            chip.RectTransform.SizeDelta = new Vector2(132, 50);
            var icon = Icon("Icon", chip.Transform, CounterIcon(counter.parameter));
            Place(icon.RectTransform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(40, 40));
            var value = Label("Value", chip.Transform, 26, TextAnchorUI.MiddleCenter, Ink, bold: true);
            value.RectTransform.Stretch(50, 4, 10, 4);
            TextResizer.Fit(value, 16, 26);
            var view = chip.GameObject.AddComponent<BundleCounter>();
            // The chip is its own body, so Counter.shown switches the whole chip, plate and icon
            // included.
            view.body = chip.GameObject;
            view.value = value;
            counter.counter = view;
            // Matches the counter's initial state, shown being false; the chip appears once
            // RecalculateVisibility finds a single positive figure for it.
            chip.GameObject.SetActive(false);
        }
        return counters;
    }

    /// <summary>
    /// The last arm serves Mana, and would also catch any parameter added to the enum without an
    /// icon of its own.
    /// </summary>
    private static string CounterIcon(BundleCounters.Parameter parameter) => parameter switch
    {
        BundleCounters.Parameter.Soft => "Coin",
        BundleCounters.Parameter.Hard => "Rune",
        BundleCounters.Parameter.Xp => "Hammer",
        BundleCounters.Parameter.Lives => "Life",
        BundleCounters.Parameter.Damage => "Damage",
        BundleCounters.Parameter.Durability => "Shield",
        BundleCounters.Parameter.Power => "Gear",
        _ => "Telecinetic",
    };

    private static ForcedOfferReward Cell(RectTransform parent, Vector2 position)
    {
        var cell = Box("Reward", parent.Transform, PaperShade.WithAlpha(0.45f));
        cell.Sprite = SpriteLibrary.Get("PaperPlate");
        cell.Type = Image.ImageType.Sliced;
        Place(cell.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, new Vector2(250, 184));
        var reward = cell.GameObject.AddComponent<ForcedOfferReward>();
        // "Coin" is only a starting picture: ForcedOfferReward.Init sets the sprite for each
        // reward type that SortRewards lets through.
        reward.m_icon = Icon("Icon", cell.Transform, "Coin");
        Place(reward.m_icon.RectTransform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(14, 14), new Vector2(96, 96));
        reward.m_count = Label("Count", cell.Transform, 44, TextAnchorUI.MiddleLeft, Ink, bold: true);
        // A long amount shrinks from 44 down to 24 to fit the 120 units right of the icon.
        reward.m_count.EnableAutoSizing = true;
        reward.m_count.FontSizeMin = 24;
        reward.m_count.FontSizeMax = 44;
        Place(reward.m_count.RectTransform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(118, 14), new Vector2(120, 60));
        reward.m_name = Label("Name", cell.Transform, 26, TextAnchorUI.MiddleCenter, Ink);
        Place(reward.m_name.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(230, 40));
        return reward;
    }

    /// <summary>The castle drawn from its blueprint, and its four figures in two rows under it.</summary>
    private static ForceOfferCastleSkin CastleSkin(RectTransform area)
    {
        var skin = area.GameObject.AddComponent<ForceOfferCastleSkin>();
        var picture = UIObjects.Create("Castle", area.Transform);
        picture.Set(new Vector2(0, 0), new Vector2(1, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Keeps the bottom 128 free for the figures, whose upper row covers 66 to 120 and lower
        // row 4 to 58.
        picture.Stretch(40, 128, 40, 0);
        var castle = picture.GameObject.AddComponent<GameplayToUi.GameplayToUiCastle>();
        castle.preferredTextureSize = new Vector2Int(320, 320);
        castle.renderingMarginInUnits = GameplayToUi.Margins.All(0.4f);
        castle.minUnitsSize = new Vector2(6f, 6f);
        // The drawing must not catch clicks meant for what lies beneath it.
        castle.image.RaycastTarget = false;
        skin.m_castle = castle;

        // Adds a chip with an icon and returns only its value label, which the skin fills later.
        // Columns 0 and 1 lie at x -140 and 140, leaving 16 between chips 264 wide.
        TextLabel Figure(string name, string icon, int row, int column)
        {
            var chip = Box(name, area.Transform, PaperShade.WithAlpha(0.45f));
            chip.Sprite = SpriteLibrary.Get("PaperPlate");
            chip.Type = Image.ImageType.Sliced;
            Place(chip.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2((column - 0.5f) * 280, 66 - row * 62), new Vector2(264, 54));
            var iconImage = Icon("Icon", chip.Transform, icon);
            Place(iconImage.RectTransform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(42, 42));
            var value = Label("Value", chip.Transform, 28, TextAnchorUI.MiddleCenter, Ink, bold: true);
            value.RectTransform.Stretch(58, 4, 12, 4);
            TextResizer.Fit(value, 16, 28);
            return value;
        }
        // The icon is all that tells the player what a figure means, so each label must go to the
        // field that matches its icon.
        skin.m_kingsValue = Figure("Kings", "King", 0, 0);
        skin.m_partsValue = Figure("Parts", "Block", 0, 1);
        skin.m_damageValue = Figure("Damage", "Damage", 1, 0);
        skin.m_durabilityValue = Figure("Durability", "Shield", 1, 1);
        return skin;
    }

    /// <summary>
    /// The icon is raised 50 above the centre to make room for the duration at the bottom. That
    /// label gets its text from ForceOfferInfiniteLivesSkin.Show, which leaves it untouched if the
    /// offer has no reward template.
    /// </summary>
    private static ForceOfferInfiniteLivesSkin InfiniteLivesSkin(RectTransform area)
    {
        var skin = area.GameObject.AddComponent<ForceOfferInfiniteLivesSkin>();
        var icon = Icon("Lives", area.Transform, "LifeInfinite");
        Place(icon.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 50), new Vector2(220, 220));
        var text = Label("Duration", area.Transform, 44, TextAnchorUI.MiddleCenter, Ink, bold: true);
        Place(text.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(520, 70));
        skin.m_intiniteLivesTimer = text;
        return skin;
    }
}
