using System.Numerics;
using Components;
using Currencies;
using DynamicBlocks;
using DynamicBlocks.Blocks;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Game.App.Managers;
using GameplayToUi;
using Gameplay.Blueprints;
using Timers;
using VLocalizationSystem;

namespace Rewards;

public enum OperationStatus
{
    Success = 0,
    /// <summary>The plate has nothing to show.</summary>
    Fail = 1,
}

/// <summary>What one plate shows: a single reward, its place in the run of same-type rewards, and the box's star badges.</summary>
public sealed class RewardPlateSettings(Reward reward, int rewardWithCurrentTypeIndex, int starBadgesCount)
{
    public Reward reward { get; } = reward;
    public int rewardWithCurrentTypeIndex { get; } = rewardWithCurrentTypeIndex;
    public int starBadgesCount { get; } = starBadgesCount;
}

/// <summary>Knows one reward type and fills a plate from a reward of it.</summary>
public abstract class RewardSkin : Component
{
    public abstract RewardType rewardType { get; }

    public abstract OperationStatus SetReward(RewardPlateSettings settings);
}

/// <summary>A plate counting an amount of one kind.</summary>
public abstract class RewardAmountSkin : RewardSkin
{
    [SerializeField] internal ResourcePlateCounter? m_value;

    public ResourcePlateCounter? value { get => m_value; set => m_value = value; }

    protected OperationStatus Show(int amount)
    {
        if (amount <= 0) return OperationStatus.Fail;
        m_value?.SetUnlimitedValue(amount);
        return OperationStatus.Success;
    }
}

public sealed class RewardCurrencySkin : RewardAmountSkin
{
    [SerializeField] internal Currency m_currency;

    public Currency currency { get => m_currency; set => m_currency = value; }
    public override RewardType rewardType => m_currency.ToRewardType();

    public override OperationStatus SetReward(RewardPlateSettings settings) => Show(settings.reward.GetCurrency(m_currency));
}

public sealed class RewardKingsCapacitySkin : RewardAmountSkin
{
    public override RewardType rewardType => RewardType.KingsCapacity;

    public override OperationStatus SetReward(RewardPlateSettings settings) => Show(settings.reward.kingsCapacity);
}

public sealed class RewardLivesSkin : RewardAmountSkin
{
    public override RewardType rewardType => RewardType.Lives;

    public override OperationStatus SetReward(RewardPlateSettings settings) => Show(settings.reward.lives);
}

public sealed class RewardInfiniteLivesSkin : RewardSkin
{
    [SerializeField] internal TextLabel? m_value;

    public TextLabel? value { get => m_value; set => m_value = value; }
    public override RewardType rewardType => RewardType.InfiniteLives;

    public override OperationStatus SetReward(RewardPlateSettings settings)
    {
        var seconds = settings.reward.infiniteLivesDuration;
        if (seconds <= 0) return OperationStatus.Fail;
        if (m_value != null) m_value.Text = "+" + TimeFormatter.ShortestFormat(seconds).value;
        return OperationStatus.Success;
    }
}

/// <summary>A plate whose look is fixed by its template (a grid, a refill).</summary>
public sealed class RewardUnmanagedSkin : RewardSkin
{
    [SerializeField] internal RewardType m_rewardType;

    public RewardType type { get => m_rewardType; set => m_rewardType = value; }
    public override RewardType rewardType => m_rewardType;

    public override OperationStatus SetReward(RewardPlateSettings settings) => OperationStatus.Success;
}

public sealed class UnlockUnitSkin : RewardSkin
{
    [SerializeField] internal GameplayToUiUnit? m_unitVisual;
    [SerializeField] internal TextLabel? m_unitNameText;
    [SerializeField] internal TextLabel? m_unitDescriptionText;
    private readonly LazyManagers m_managers = new();

    public GameplayToUiUnit? unitVisual { get => m_unitVisual; set => m_unitVisual = value; }
    public TextLabel? unitNameText { get => m_unitNameText; set => m_unitNameText = value; }
    public TextLabel? unitDescriptionText { get => m_unitDescriptionText; set => m_unitDescriptionText = value; }
    public override RewardType rewardType => RewardType.UnlockUnit;

    public UnitType unitType { get; private set; } = UnitType.King;

    public override OperationStatus SetReward(RewardPlateSettings settings)
    {
        unitType = settings.reward.unlockingUnits.Count > 0 ? settings.reward.unlockingUnits.First() : UnitType.King;
        if (m_unitVisual != null) m_unitVisual.unitType = unitType;
        if (m_unitNameText == null && m_unitDescriptionText == null) return OperationStatus.Success;
        var record = (settings.reward.managers ?? m_managers).configs.processedConfig?.units.GetValueOrDefault(unitType);
        if (m_unitNameText != null) m_unitNameText.Text = Localization.GetText(new LocalizationKey(record?.nameId ?? ""));
        if (m_unitDescriptionText != null) m_unitDescriptionText.Text = Localization.GetText(new LocalizationKey(record?.descriptionId ?? ""));
        return OperationStatus.Success;
    }
}

public sealed class UnlockBlocksTierSkin : RewardSkin
{
    [SerializeField] internal TierIcon? m_tierIcon;
    [SerializeField] internal TextLabel? m_materialNameText;
    [SerializeField] internal TextLabel? m_materialDescriptionText;

    public TierIcon? tierIcon { get => m_tierIcon; set => m_tierIcon = value; }
    public TextLabel? materialNameText { get => m_materialNameText; set => m_materialNameText = value; }
    public TextLabel? materialDescriptionText { get => m_materialDescriptionText; set => m_materialDescriptionText = value; }
    public override RewardType rewardType => RewardType.UnlockBlocksTier;

    public Tier tier { get; private set; }

    public override OperationStatus SetReward(RewardPlateSettings settings)
    {
        tier = settings.reward.unlockingBlocksTiers.Count > 0 ? settings.reward.unlockingBlocksTiers.First() : new Tier(0);
        if (m_tierIcon == null) return OperationStatus.Success;
        m_tierIcon.Init(tier);
        if (m_tierIcon.material is { } material)
        {
            if (m_materialNameText != null) m_materialNameText.Text = Localization.GetText(material.nameId);
            if (m_materialDescriptionText != null) m_materialDescriptionText.Text = Localization.GetText(material.descriptionId);
        }
        return OperationStatus.Success;
    }
}

/// <summary>A block plate: the block's rendered preview, its stars, and the box's star badge for the first blocks of a run.</summary>
public abstract class RewardBlockSkin : RewardSkin
{
    [SerializeField] internal GameplayToUiBlock? m_visualBlock;
    [SerializeField] internal RarityStars? m_stars;
    [SerializeField] internal NewWorkshop.Components.FlagParameters? m_flags;
    [SerializeField] internal GameObject? m_starBadge;
    private DynamicBlock? m_block;
    protected readonly LazyManagers m_managers = new();

    public GameplayToUiBlock? visualBlock { get => m_visualBlock; set => m_visualBlock = value; }
    public RarityStars? stars { get => m_stars; set => m_stars = value; }
    public NewWorkshop.Components.FlagParameters? flags { get => m_flags; set => m_flags = value; }
    public GameObject? starBadge { get => m_starBadge; set => m_starBadge = value; }
    public DynamicBlock? block => m_block;
    public override RewardType rewardType => RewardType.Block;

    public override OperationStatus SetReward(RewardPlateSettings settings)
    {
        var stored = settings.reward.blocks.FirstOrDefault();
        m_block = stored == null ? null : (settings.reward.managers ?? m_managers).blocks.cache.GetDynamic(stored);
        if (m_block == null) return OperationStatus.Fail;
        m_visualBlock?.SetBlock(m_block);
        m_stars?.SetStar(m_block.currentParameters.tier);
        m_flags?.Init(m_block);
        m_starBadge?.SetActive(settings.rewardWithCurrentTypeIndex < settings.starBadgesCount);
        return OperationStatus.Success;
    }
}

/// <summary>The single-reward look of a block: its name and its stats besides the preview.</summary>
public sealed class SingleRewardBlockSkin : RewardBlockSkin
{
    [SerializeField] internal TextLabel? m_rewardName;
    [SerializeField] internal BlockStatsPlateCounters? m_counters;

    public TextLabel? rewardName { get => m_rewardName; set => m_rewardName = value; }
    public BlockStatsPlateCounters? counters { get => m_counters; set => m_counters = value; }

    public override OperationStatus SetReward(RewardPlateSettings settings)
    {
        var status = base.SetReward(settings);
        if (status == OperationStatus.Fail || block == null) return status;
        if (m_rewardName != null) m_rewardName.Text = BuildingHelper.GetBlockName(block, settings.reward.managers ?? m_managers);
        m_counters?.SetValue(block);
        return status;
    }
}

public sealed class SummaryRewardBlockSkin : RewardBlockSkin
{
}

/// <summary>
/// A castle plate: the first granted castle's rendered preview. The castle is looked up by its
/// pre-saved id; a reward naming no known castle has nothing to show.
/// </summary>
public sealed class RewardCastleSkin : RewardSkin
{
    [SerializeField] internal GameplayToUiCastle? m_visualCastle;
    private readonly LazyManagers m_managers = new();

    public GameplayToUiCastle? visualCastle { get => m_visualCastle; set => m_visualCastle = value; }
    public override RewardType rewardType => RewardType.Castle;

    public override OperationStatus SetReward(RewardPlateSettings settings)
    {
        var id = settings.reward.castleIds.FirstOrDefault();
        var castle = string.IsNullOrEmpty(id) ? null : (settings.reward.managers ?? m_managers).castles.cache.GetCastle(id);
        if (castle == null) return OperationStatus.Fail;
        m_visualCastle?.SetBlueprint(castle);
        return OperationStatus.Success;
    }
}

/// <summary>Shows one single reward through its skin.</summary>
public sealed class RewardPlate : Component
{
    [SerializeField] internal AspectRatioFitter? m_fitter;
    [SerializeField] internal RewardSkin? m_skin;
    private Reward? m_reward;

    public AspectRatioFitter? fitter { get => m_fitter; set => m_fitter = value; }
    public RewardSkin? skin { get => m_skin; set => m_skin = value; }
    public Reward? reward => m_reward;

    public OperationStatus SetReward(RewardPlateSettings settings)
    {
        m_reward = settings.reward;
        return m_skin == null ? OperationStatus.Fail : m_skin.SetReward(settings);
    }

    /// <summary>Fits the plate, keeping its own ratio, inside the rectangle it is placed in, at scale 1.</summary>
    public void FitInParent()
    {
        if (m_fitter != null) m_fitter.Mode = AspectRatioFitter.AspectMode.FitInParent;
        Transform.LocalScale = Vector2.One;
    }
}

/// <summary>Picks the plate template for a reward type: the first plate whose skin knows it.</summary>
public sealed class RewardPlatesSet
{
    /// <summary>The plates of the single-reward transition, one reward at a time, large.</summary>
    public const string SingleRewardPath = "RewardsScreen/SingleRewardPlates";
    /// <summary>The plates of the final list of all rewards, small.</summary>
    public const string RewardsListPath = "RewardsScreen/RewardsListPlates";

    [SerializeField] internal RewardPlateTemplate[] m_plates = [];

    public RewardPlatesSet() { }

    public RewardPlatesSet(IEnumerable<RewardPlateTemplate> plates) => m_plates = plates.ToArray();

    public IReadOnlyList<RewardPlateTemplate> plates => m_plates;

    /// <summary>A shipped set; an empty one (every plate missing) when the asset is.</summary>
    public static RewardPlatesSet Load(string path) => Engine.Assets.Resources.Load<RewardPlatesSet>(path) ?? new RewardPlatesSet();

    /// <summary>The first plate, in array order, whose skin is of the type; none otherwise.</summary>
    public RewardPlateTemplate? Get(RewardType rewardType)
    {
        foreach (var plate in m_plates)
            if (plate.rewardType == rewardType) return plate;
        return null;
    }

    /// <summary>The plate of the reward's single type; none for a reward of several types or none.</summary>
    public RewardPlateTemplate? Get(Reward? reward) => reward?.singleRewardType is { } type ? Get(type) : null;

    /// <summary>
    /// A new plate of the reward under the parent, filled; none, and nothing left behind, when the set
    /// has no plate for it or the plate has nothing to show.
    /// </summary>
    public RewardPlate? Create(RewardPlateSettings settings, Transform parent)
    {
        if (Get(settings.reward) is not { } template) return null;
        var plate = template.Instantiate(parent);
        if (plate.SetReward(settings) == OperationStatus.Success) return plate;
        GameObject.Destroy(plate.GameObject);
        return null;
    }
}

/// <summary>The order and the plate settings of the rewards one showing presents.</summary>
public static class RewardsPresentation
{
    /// <summary>
    /// Sorts single rewards by their kinds' order; blocks among themselves strongest first. Blocks
    /// are looked up once, so the comparison never reads the cache.
    /// </summary>
    public static void SortRewardsAndBlocks(List<Reward> rewards, Func<Reward, DynamicBlock?> blockOf)
    {
        var pairs = rewards.Select(r => (reward: r, block: r.singleRewardType == RewardType.Block && r.blocks.Count == 1 ? blockOf(r) : null)).ToList();
        var force = new DynamicBlockForceComparer();
        pairs.Sort((a, b) => a.block != null && b.block != null ? force.Compare(a.block, b.block) : a.reward.CompareTo(b.reward));
        rewards.Clear();
        rewards.AddRange(pairs.Select(p => p.reward));
    }

    /// <summary>One plate settings per reward; the run index counts consecutive rewards of the same single type from 0.</summary>
    public static IEnumerable<RewardPlateSettings> RewardsToPlateSettings(IEnumerable<Reward> rewards, int starBadgesCount)
    {
        int run = 0;
        RewardType? previous = null;
        foreach (var reward in rewards)
        {
            var type = reward.singleRewardType;
            if (type == null || type != previous) run = 0;
            previous = type;
            yield return new RewardPlateSettings(reward, run++, starBadgesCount);
        }
    }

    /// <summary>Every size as tall as the shortest, each keeping its own aspect ratio.</summary>
    public static Vector2[] SetSizes(IReadOnlyList<Vector2> baseSizes)
    {
        float h = float.MaxValue;
        foreach (var size in baseSizes) h = Math.Min(h, size.Y);
        return baseSizes.Select(size => new Vector2(size.Y > 0 ? h * (size.X / size.Y) : 0, h)).ToArray();
    }
}
