using System.Numerics;
using Components;
using Currencies;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using GameplayToUi;
using VLocalizationSystem;

namespace Rewards;

/// <summary>
/// One plate of a set, as the designer writes it: the skin that fills it, its size, its picture and
/// its texts. Blocks, castles and units are pictured by their rendered previews, the other kinds by
/// an icon.
/// </summary>
public sealed class RewardPlateTemplate
{
    /// <summary>The skin's class name, e.g. "RewardCurrencySkin".</summary>
    [SerializeField] internal string m_skin = "";
    /// <summary>The currency of a currency skin.</summary>
    [SerializeField] internal Currency m_currency;
    /// <summary>The type an unmanaged skin stands for.</summary>
    [SerializeField] internal RewardType m_rewardType;
    [SerializeField] internal float m_width = 180;
    [SerializeField] internal float m_height = 200;
    /// <summary>The sprite of a plate pictured by an icon.</summary>
    [SerializeField] internal string m_icon = "";
    /// <summary>Localization key of the text above the picture; empty for none.</summary>
    [SerializeField] internal string m_title = "";
    /// <summary>Localization key of the fixed text under the picture of an unmanaged plate.</summary>
    [SerializeField] internal string m_caption = "";
    /// <summary>Localization key of a fixed description; empty lets the skin fill it (unit, material, block stats).</summary>
    [SerializeField] internal string m_description = "";
    /// <summary>Whether the plate has a band for the description or the block's stats.</summary>
    [SerializeField] internal bool m_details;

    public string skin => m_skin;
    public Vector2 size => new(m_width, m_height);

    /// <summary>The type the plate's skin knows; none for an unknown skin, which makes a plate without one.</summary>
    public RewardType? rewardType => m_skin switch
    {
        nameof(RewardCurrencySkin) => m_currency.ToRewardType(),
        nameof(RewardKingsCapacitySkin) => RewardType.KingsCapacity,
        nameof(RewardLivesSkin) => RewardType.Lives,
        nameof(RewardInfiniteLivesSkin) => RewardType.InfiniteLives,
        nameof(RewardUnmanagedSkin) => m_rewardType,
        nameof(UnlockUnitSkin) => RewardType.UnlockUnit,
        nameof(UnlockBlocksTierSkin) => RewardType.UnlockBlocksTier,
        nameof(SingleRewardBlockSkin) or nameof(SummaryRewardBlockSkin) => RewardType.Block,
        nameof(RewardCastleSkin) => RewardType.Castle,
        _ => null,
    };

    public static RewardPlateTemplate Of(string skin, float width, float height, string icon = "", Currency currency = default, RewardType rewardType = default) =>
        new() { m_skin = skin, m_width = width, m_height = height, m_icon = icon, m_currency = currency, m_rewardType = rewardType };

    /// <summary>A new plate of this template under the parent, at its designed size, empty until given a reward.</summary>
    public RewardPlate Instantiate(Transform? parent) => RewardPlateBuilder.Build(this, parent);
}

/// <summary>Builds a plate from its template: a paper plate with bands for the title, the picture, the value and the details.</summary>
internal static class RewardPlateBuilder
{
    private static readonly Color s_ink = new(0x2B / 255f, 0x21 / 255f, 0x35 / 255f, 1);
    private static readonly Color s_woodShade = new(0x8A / 255f, 0x4F / 255f, 0x26 / 255f, 1);

    public static RewardPlate Build(RewardPlateTemplate template, Transform? parent)
    {
        var rect = UIObjects.Create("RewardPlate " + template.skin, parent);
        var size = template.size;
        rect.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var paper = rect.GameObject.AddComponent<Image>();
        paper.Sprite = SpriteLibrary.Get("PaperPlate");
        paper.Type = Image.ImageType.Sliced;
        // The paper's corners grow with the plate, but never beyond their drawn size.
        paper.PixelsPerUnitMultiplier = Math.Clamp(320f / size.Y, 1f, 2f);
        paper.RaycastTarget = false;
        var plate = rect.GameObject.AddComponent<RewardPlate>();
        plate.fitter = rect.GameObject.AddComponent<AspectRatioFitter>();
        plate.fitter.AspectRatio = size.Y > 0 ? size.X / size.Y : 1;

        bool title = template.m_title.Length > 0, details = template.m_details;
        float pictureTop = title ? 0.82f : 0.93f;
        var (valueBottom, valueTop, pictureBottom) = details ? (0.21f, 0.34f, 0.36f) : (0.06f, 0.28f, 0.29f);
        if (title)
            Localized(Label("Title", rect, Band(0.83f, 0.95f), size.Y * 0.09f, bold: true), template.m_title);
        var picture = Area("Picture", rect, Band(pictureBottom, pictureTop));
        var value = Label("Value", rect, Band(valueBottom, valueTop), size.Y * (details ? 0.1f : 0.14f), bold: true);
        TextLabel? description = null;
        if (details)
        {
            description = Label("Description", rect, Band(0.05f, 0.21f), size.Y * 0.055f, bold: false);
            description.EnableWordWrapping = true;
            if (template.m_description.Length > 0) Localized(description, template.m_description);
        }

        plate.skin = Skin(template, rect, picture, value, description);
        return plate;
    }

    private static RewardSkin? Skin(RewardPlateTemplate template, RectTransform rect, RectTransform picture, TextLabel value, TextLabel? description)
    {
        var go = rect.GameObject;
        switch (template.skin)
        {
            case nameof(RewardCurrencySkin):
                Icon(picture, template.m_icon);
                var currency = go.AddComponent<RewardCurrencySkin>();
                currency.currency = template.m_currency;
                currency.value = Counter(value);
                return currency;
            case nameof(RewardKingsCapacitySkin):
                Icon(picture, template.m_icon);
                var kings = go.AddComponent<RewardKingsCapacitySkin>();
                kings.value = Counter(value);
                return kings;
            case nameof(RewardLivesSkin):
                Icon(picture, template.m_icon);
                var lives = go.AddComponent<RewardLivesSkin>();
                lives.value = Counter(value);
                return lives;
            case nameof(RewardInfiniteLivesSkin):
                Icon(picture, template.m_icon);
                var infinite = go.AddComponent<RewardInfiniteLivesSkin>();
                infinite.value = value;
                return infinite;
            case nameof(RewardUnmanagedSkin):
                Icon(picture, template.m_icon);
                if (template.m_caption.Length > 0) Localized(value, template.m_caption);
                var unmanaged = go.AddComponent<RewardUnmanagedSkin>();
                unmanaged.type = template.m_rewardType;
                return unmanaged;
            case nameof(UnlockUnitSkin):
                var unit = go.AddComponent<UnlockUnitSkin>();
                var unitVisual = picture.GameObject.AddComponent<GameplayToUiUnit>();
                Preview(unitVisual, 0.1f, new Vector2(1f, 1f));
                unit.unitVisual = unitVisual;
                unit.unitNameText = value;
                unit.unitDescriptionText = template.m_description.Length == 0 ? description : null;
                return unit;
            case nameof(UnlockBlocksTierSkin):
                var tier = go.AddComponent<UnlockBlocksTierSkin>();
                var icon = picture.GameObject.AddComponent<TierIcon>();
                icon.materialIcon = Icon(picture, template.m_icon);
                icon.stars = Stars(rect, picture);
                tier.tierIcon = icon;
                tier.materialNameText = value;
                tier.materialDescriptionText = template.m_description.Length == 0 ? description : null;
                return tier;
            case nameof(SingleRewardBlockSkin):
                var single = go.AddComponent<SingleRewardBlockSkin>();
                Block(single, rect, picture);
                single.rewardName = value;
                if (description != null && template.m_description.Length == 0) single.counters = Stats(description);
                return single;
            case nameof(SummaryRewardBlockSkin):
                var summary = go.AddComponent<SummaryRewardBlockSkin>();
                WithoutValue(value, picture);
                Block(summary, rect, picture);
                return summary;
            case nameof(RewardCastleSkin):
                var castle = go.AddComponent<RewardCastleSkin>();
                var castleVisual = picture.GameObject.AddComponent<GameplayToUiCastle>();
                Preview(castleVisual, 0.4f, new Vector2(6f, 6f));
                castleVisual.preferredTextureSize = new Vector2Int(256, 256);
                castle.visualCastle = castleVisual;
                if (template.m_caption.Length > 0) Localized(value, template.m_caption);
                else WithoutValue(value, picture);
                return castle;
            default:
                Engine.Platform.Log.Error($"A reward plate names the skin '{template.skin}', which no plate knows; the plate will show nothing");
                return null;
        }
    }

    /// <summary>A plate that writes nothing under its picture gives the picture that room.</summary>
    private static void WithoutValue(TextLabel value, RectTransform picture)
    {
        float bottom = value.RectTransform.AnchorMin.Y;
        GameObject.Destroy(value.GameObject);
        picture.AnchorMin = new Vector2(picture.AnchorMin.X, bottom);
    }

    private static (Vector2 min, Vector2 max) Band(float bottom, float top) => (new Vector2(0.08f, bottom), new Vector2(0.92f, top));

    private static RectTransform Area(string name, RectTransform parent, (Vector2 min, Vector2 max) band)
    {
        var area = UIObjects.Create(name, parent.Transform);
        area.Set(band.min, band.max, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        return area;
    }

    private static TextLabel Label(string name, RectTransform parent, (Vector2 min, Vector2 max) band, float fontSize, bool bold)
    {
        var label = Area(name, parent, band).GameObject.AddComponent<TextLabel>();
        if (bold) label.Font = Font.Get(TextLabel.DefaultBoldFontPath);
        label.FontSize = fontSize;
        label.Alignment = TextAnchorUI.MiddleCenter;
        label.Color = s_ink;
        label.RaycastTarget = false;
        // A plate fitted into a place smaller than its design keeps its texts inside their bands.
        label.EnableAutoSizing = true;
        label.FontSizeMax = fontSize;
        label.FontSizeMin = fontSize * 0.3f;
        return label;
    }

    private static void Localized(TextLabel label, string key) =>
        label.GameObject.AddComponent<LocalizeGUIText>().SetLocalizationKey(new LocalizationKey(key));

    private static Image Icon(RectTransform picture, string sprite)
    {
        var image = picture.GameObject.GetOrAddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        if (sprite.Length > 0) image.Sprite = SpriteLibrary.Get(sprite);
        return image;
    }

    private static ResourcePlateCounter Counter(TextLabel label)
    {
        var counter = label.GameObject.AddComponent<ResourcePlateCounter>();
        counter.unlimitedValueText = label;
        return counter;
    }

    private static void Preview(GameplayToUiObject preview, float margin, Vector2 minUnitsSize)
    {
        preview.preferredTextureSize = new Vector2Int(192, 192);
        preview.renderingMarginInUnits = Margins.All(margin);
        preview.minUnitsSize = minUnitsSize;
        preview.image.RaycastTarget = false;
        var loading = Label("Loading", preview.RectTransform(), (Vector2.Zero, Vector2.One), 28, bold: true);
        loading.Text = "…";
        loading.Color = s_woodShade;
        loading.GameObject.SetActive(false);
        preview.loadingObject = loading.GameObject;
    }

    /// <summary>The block's preview, its stars along the picture's foot and the star badge on the plate's corner.</summary>
    private static void Block(RewardBlockSkin skin, RectTransform rect, RectTransform picture)
    {
        var visual = picture.GameObject.AddComponent<GameplayToUiBlock>();
        Preview(visual, 0.15f, new Vector2(1.5f, 1.5f));
        skin.visualBlock = visual;

        skin.stars = Stars(rect, picture);
        float h = rect.SizeDelta.Y;

        // The block's kings, power and mana, on the picture's top left corner.
        var flags = Workshop.WorkshopListTemplates.Flags(rect.Transform, "Flags", Math.Clamp(h * 0.1f, 20f, 36f));
        flags.GameObject.RectTransform().Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(8, -8), Vector2.Zero);
        skin.flags = flags;

        var badge = UIObjects.Create("StarBadge", rect.Transform);
        float side = Math.Clamp(h * 0.16f, 32f, 72f);
        badge.Set(Vector2.One, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-side * 0.3f, -side * 0.3f), new Vector2(side, side));
        Icon(badge, "Star");
        badge.GameObject.SetActive(false);
        skin.starBadge = badge.GameObject;
    }

    /// <summary>A row of rarity stars along the foot of the picture's band, which gives them that room.</summary>
    private static RarityStars Stars(RectTransform rect, RectTransform picture)
    {
        float h = rect.SizeDelta.Y, star = Math.Max(h * 0.08f, 22f);
        var row = UIObjects.Create("Stars", rect.Transform);
        row.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, picture.AnchorMin.Y * h), new Vector2(star * 5.5f, star));
        picture.AnchorMin = new Vector2(picture.AnchorMin.X, picture.AnchorMin.Y + star * 1.1f / h);
        Row(row.GameObject, spacing: 0);
        var stars = new GameObject[DynamicBlocks.Tier.starsCount];
        for (int i = 0; i < stars.Length; i++)
        {
            var image = Icon(UIObjects.Create("Star " + i, row.Transform), "Star");
            var element = image.GameObject.AddComponent<LayoutElement>();
            element.PreferredWidth = element.PreferredHeight = star;
            stars[i] = image.GameObject;
        }
        var rarity = row.GameObject.AddComponent<RarityStars>();
        rarity.stars = stars;
        return rarity;
    }

    /// <summary>The children in a centred row, each at its preferred size.</summary>
    private static void Row(GameObject go, float spacing)
    {
        var layout = go.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAnchorUI.MiddleCenter;
        layout.Spacing = spacing;
        layout.ChildControlWidth = layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
    }

    /// <summary>Durability, damage, power and mana in a row; a stat the block does not have is hidden.</summary>
    private static BlockStatsPlateCounters Stats(TextLabel band)
    {
        var rect = band.RectTransform;
        float fontSize = band.FontSize;
        GameObject.Destroy(band);
        Row(rect.GameObject, spacing: fontSize * 0.4f);
        ResourcePlateCounter Stat(string name, string sprite)
        {
            var cell = UIObjects.Create(name, rect.Transform);
            Row(cell.GameObject, spacing: 4);
            var icon = Icon(UIObjects.Create("Icon", cell.Transform), sprite);
            var iconSize = icon.GameObject.AddComponent<LayoutElement>();
            iconSize.PreferredWidth = iconSize.PreferredHeight = fontSize * 1.1f;
            var label = Label("Value", cell, (Vector2.Zero, Vector2.One), fontSize, bold: true);
            label.Alignment = TextAnchorUI.MiddleLeft;
            // The four numbers keep one size, whatever their lengths.
            label.EnableAutoSizing = false;
            label.EnableWordWrapping = false;
            // Each number takes its own width, so the gaps between the stats are the row's spacing alone.
            var labelSize = label.GameObject.AddComponent<LayoutElement>();
            labelSize.PreferredHeight = fontSize * 1.3f;
            var counter = cell.GameObject.AddComponent<ResourcePlateCounter>();
            counter.unlimitedValueText = label;
            return counter;
        }
        var counters = rect.GameObject.AddComponent<BlockStatsPlateCounters>();
        counters.SetCounters(Stat("Durability", "Shield"), Stat("Damage", "Damage"), Stat("Power", "Gear"), Stat("Mana", "Telecinetic"));
        var settings = ResourcePlateCounter.CounterSettings.GetDefault();
        settings.showPlus = false;
        settings.useKMB = true;
        settings.hideIfEmpty = true;
        settings.showAnimation = false;
        counters.settings = settings;
        return counters;
    }
}
