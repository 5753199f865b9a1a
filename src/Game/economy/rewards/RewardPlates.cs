using System.Globalization;
using System.Numerics;
using Currencies;
using DynamicBlocks;
using DynamicBlocks.Blocks;
using Game.App.Managers;
using Gameplay.Blueprints;
using Timers;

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
public abstract class RewardSkin
{
    public abstract RewardType rewardType { get; }

    public abstract OperationStatus SetReward(RewardPlateSettings settings);
}

/// <summary>A plate counting an amount of one kind; the counter's text is what the plate draws.</summary>
public abstract class RewardAmountSkin : RewardSkin
{
    public string value { get; protected set; } = "";

    protected OperationStatus Show(int amount)
    {
        if (amount <= 0) return OperationStatus.Fail;
        value = amount.ToString(CultureInfo.InvariantCulture);
        return OperationStatus.Success;
    }
}

public sealed class RewardCurrencySkin(Currency currency) : RewardAmountSkin
{
    public Currency currency { get; } = currency;
    public override RewardType rewardType => currency.ToRewardType();

    public override OperationStatus SetReward(RewardPlateSettings settings) => Show(settings.reward.GetCurrency(currency));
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

public sealed class RewardInfiniteLivesSkin : RewardAmountSkin
{
    public override RewardType rewardType => RewardType.InfiniteLives;

    public override OperationStatus SetReward(RewardPlateSettings settings)
    {
        var seconds = settings.reward.infiniteLivesDuration;
        if (seconds <= 0) return OperationStatus.Fail;
        value = "+" + TimeFormatter.ShortestFormat(seconds).value;
        return OperationStatus.Success;
    }
}

/// <summary>A plate whose look is fixed by its template (a grid, a refill, a castle).</summary>
public sealed class RewardUnmanagedSkin(RewardType type) : RewardSkin
{
    public override RewardType rewardType => type;

    public override OperationStatus SetReward(RewardPlateSettings settings) => OperationStatus.Success;
}

public sealed class UnlockUnitSkin : RewardSkin
{
    public override RewardType rewardType => RewardType.UnlockUnit;

    public UnitType unitType { get; private set; } = UnitType.King;

    public override OperationStatus SetReward(RewardPlateSettings settings)
    {
        unitType = settings.reward.unlockingUnits.Count > 0 ? settings.reward.unlockingUnits.First() : UnitType.King;
        return OperationStatus.Success;
    }
}

public sealed class UnlockBlocksTierSkin : RewardSkin
{
    public override RewardType rewardType => RewardType.UnlockBlocksTier;

    public Tier tier { get; private set; }

    public override OperationStatus SetReward(RewardPlateSettings settings)
    {
        tier = settings.reward.unlockingBlocksTiers.Count > 0 ? settings.reward.unlockingBlocksTiers.First() : default;
        return OperationStatus.Success;
    }
}

/// <summary>A block plate: the block itself, and the star badge of the box for the first blocks of a run.</summary>
public class RewardBlockSkin(LazyManagers? managers) : RewardSkin
{
    public override RewardType rewardType => RewardType.Block;

    public DynamicBlock? block { get; private set; }
    public bool starBadge { get; private set; }

    public override OperationStatus SetReward(RewardPlateSettings settings)
    {
        var stored = settings.reward.blocks.FirstOrDefault();
        block = stored == null || managers == null ? null : managers.blocks.cache.GetDynamic(stored);
        if (block == null) return OperationStatus.Fail;
        starBadge = settings.rewardWithCurrentTypeIndex < settings.starBadgesCount;
        return OperationStatus.Success;
    }
}

/// <summary>Shows one single reward through its skin.</summary>
public sealed class RewardPlate(RewardSkin? skin, Vector2 size)
{
    public RewardSkin? skin { get; } = skin;
    public Reward? reward { get; private set; }
    /// <summary>The plate's designed size; a list makes all its plates as tall as the shortest.</summary>
    public Vector2 size { get; } = size;

    public OperationStatus SetReward(RewardPlateSettings settings)
    {
        reward = settings.reward;
        return skin == null ? OperationStatus.Fail : skin.SetReward(settings);
    }
}

/// <summary>Picks the plate template for a reward type: the first plate whose skin knows it.</summary>
public sealed class RewardPlatesSet(IReadOnlyList<Func<RewardPlate>> plates)
{
    private readonly List<(RewardType? type, Func<RewardPlate> make)> m_plates =
        plates.Select(make => (make().skin?.rewardType, make)).ToList();

    /// <summary>A new plate for the type; none when the set has no plate with a skin of it.</summary>
    public RewardPlate? Get(RewardType rewardType)
    {
        foreach (var (type, make) in m_plates)
            if (type == rewardType) return make();
        return null;
    }

    /// <summary>A new plate for the reward's single type; none for a reward of several types.</summary>
    public RewardPlate? Get(Reward? reward) => reward?.singleRewardType is { } type ? Get(type) : null;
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
