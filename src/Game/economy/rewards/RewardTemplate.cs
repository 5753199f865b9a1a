using Analytics;
using Currencies;
using DynamicBlocks.Blocks;
using DynamicBlocks.Serialization;
using Engine.Platform;
using Game.App.Config;
using Game.App.Managers;
using Ranges;
using RawReward = Game.App.Config.Rewards;

namespace Rewards;

/// <summary>How a generation departs from the default: another player stage, extra chances for the last tiers.</summary>
/// <param name="blocksGroup">Draws the generated blocks among this unit group only; none draws among all.</param>
public readonly record struct RewardGenerationSettings(int? customPlayerStage, IReadOnlyList<float>? additiveLastTierChanges, Gameplay.Blueprints.UnitGroup? blocksGroup = null);

/// <summary>The draws a generation makes; unseeded in the game, fixed in tests.</summary>
public interface IRewardRandom
{
    /// <summary>An integer from min inclusive to max exclusive; min when both are equal.</summary>
    int Range(int min, int max);

    /// <summary>A float between min and max, both ends included.</summary>
    float Range(float min, float max);
}

public sealed class UnseededRewardRandom : IRewardRandom
{
    public static UnseededRewardRandom Instance { get; } = new();

    public int Range(int min, int max) => UnseededRandom.Range(min, max);

    public float Range(float min, float max) => UnseededRandom.Range(min, max);
}

/// <summary>What templates read from the rest of the game: containers, stored blocks, the stages table and the block generator.</summary>
public interface IRewardTemplateSources
{
    VisualRewardContainer? GetContainer(string? id);
    SerializedBlock? GetPresavedBlock(string? id);
    Stages? GetStage(int stage);
    IEnumerable<SerializedBlock?> GenerateBlocks(DynamicBlockGenerator.GenerationSettings settings, int count);
}

/// <summary>The sources as the running managers hold them.</summary>
public sealed class ManagersRewardSources(LazyManagers managers) : IRewardTemplateSources
{
    public VisualRewardContainer? GetContainer(string? id) => string.IsNullOrEmpty(id) ? null : managers.configs.visualRewardContainers.Get(id);

    public SerializedBlock? GetPresavedBlock(string? id) => managers.blocks.cache.GetPresaved(id);

    public Stages? GetStage(int stage)
    {
        var stages = managers.configs.config.stages;
        return stage >= 0 && stage < stages.Length ? stages[stage] : null;
    }

    public IEnumerable<SerializedBlock?> GenerateBlocks(DynamicBlockGenerator.GenerationSettings settings, int count) =>
        managers.blocks.blocksGenerator.Generate(settings, count);
}

/// <summary>
/// One row of the configuration's rewards: a static part with fixed contents and currency ranges,
/// and a dynamic part whose currencies and generated blocks scale with the player's stage. A
/// template with a dynamic part is a gacha: its contents are drawn anew on every generation.
/// </summary>
public class RewardTemplate : ISortedRewards
{
    public readonly record struct StaticReward(
        IReadOnlyDictionary<Currency, RangeInt> currencies,
        bool restoreAllLives,
        int lives,
        float infiniteLivesDuration,
        int kingsCapacity,
        IReadOnlyList<SerializedBlock?> blocks,
        IReadOnlyList<string> presavedCastleIds)
    {
        public bool HasCurrency(Currency currency) => currencies.ContainsKey(currency);
    }

    public readonly record struct DynamicReward(IReadOnlyDictionary<Currency, float> currencyModifiers, int blocksCount, int blocksStageModifier)
    {
        public bool HasCurrency(Currency currency) => currencyModifiers.ContainsKey(currency);

        public bool isEmpty => currencyModifiers.Count == 0 && blocksCount == 0;
    }

    private readonly string m_id;
    private readonly LazyManagers? m_managers;
    private readonly IRewardTemplateSources m_sources;
    private readonly VisualRewardContainer? m_visualContainer;
    private readonly string m_nameId;
    private readonly string m_descriptionId;
    private readonly StaticReward m_staticReward;
    private readonly DynamicReward m_dynamicReward;

    public RewardTemplate(RawReward rawReward, LazyManagers managers) : this(rawReward, managers, new ManagersRewardSources(managers)) { }

    public RewardTemplate(RawReward rawReward, LazyManagers? managers, IRewardTemplateSources sources)
    {
        m_id = rawReward.id;
        m_managers = managers;
        m_sources = sources;
        m_visualContainer = sources.GetContainer(rawReward.box);
        m_nameId = rawReward.nameId;
        m_descriptionId = rawReward.description;

        var ranges = new Dictionary<Currency, RangeInt>();
        void Range(Currency currency, System.Numerics.Vector2 range)
        {
            int x = (int)MathF.Floor(range.X), y = (int)MathF.Floor(range.Y);
            if (x != 0 || y != 0) ranges[currency] = new RangeInt(x, y);
        }
        Range(Currency.Soft, rawReward.soft);
        Range(Currency.Hard, rawReward.hard);
        Range(Currency.Xp, rawReward.xp);
        m_staticReward = new StaticReward(
            ranges,
            rawReward.restoreAllLives,
            rawReward.lives,
            rawReward.infiniteLives?.secondsValue ?? 0,
            rawReward.kingsCapacity,
            (rawReward.presavedBlocks ?? []).Select(sources.GetPresavedBlock).ToList(),
            (rawReward.presavedCastles ?? []).ToList());

        var modifiers = new Dictionary<Currency, float>();
        void Modifier(Currency currency, float modifier)
        {
            if (modifier != 0) modifiers[currency] = modifier;
        }
        Modifier(Currency.Soft, rawReward.softModifier);
        Modifier(Currency.Hard, rawReward.hardModifier);
        Modifier(Currency.Xp, rawReward.xpModifier);
        m_dynamicReward = new DynamicReward(modifiers, rawReward.blocksCount, rawReward.blocksStageModifier);
    }

    public string id => m_id;
    public VisualRewardContainer? visualContainer => m_visualContainer;
    public string nameId => m_nameId;
    public string descriptionId => m_descriptionId;
    public StaticReward staticReward => m_staticReward;
    public DynamicReward dynamicReward => m_dynamicReward;

    public bool isGacha => !m_dynamicReward.isEmpty;

    public bool HasCurrency(Currency currency) => m_staticReward.HasCurrency(currency) || m_dynamicReward.HasCurrency(currency);

    /// <summary>The contents as a screen presents them before the grant: static ranges by their least amount, dynamic currencies left out.</summary>
    public IEnumerable<(RewardType type, int count)> values
    {
        get
        {
            int blocks = m_staticReward.blocks.Count + m_dynamicReward.blocksCount;
            if (blocks > 0) yield return (RewardType.Block, blocks);
            if (m_staticReward.restoreAllLives) yield return (RewardType.RestoreAllLives, 1);
            if (m_staticReward.lives > 0) yield return (RewardType.Lives, m_staticReward.lives);
            if (m_staticReward.kingsCapacity > 0) yield return (RewardType.KingsCapacity, m_staticReward.kingsCapacity);
            foreach (var (currency, range) in m_staticReward.currencies.OrderBy(c => c.Key)) yield return (currency.ToRewardType(), range.min);
            if ((int)m_staticReward.infiniteLivesDuration > 0) yield return (RewardType.InfiniteLives, (int)m_staticReward.infiniteLivesDuration);
            if (m_staticReward.presavedCastleIds.Count > 0) yield return (RewardType.Castle, m_staticReward.presavedCastleIds.Count);
        }
    }

    /// <summary>
    /// What a generation at the stage can give, kind by kind from its least to its most: the static
    /// ranges with the stage-scaled currencies added, every block counted. A screen that promises a
    /// reward before it is drawn says this, so it never promises less or other than it gives.
    /// </summary>
    public IReadOnlyList<(RewardType type, int min, int max)> Ranges(int stage)
    {
        var row = m_dynamicReward.currencyModifiers.Count > 0 ? m_sources.GetStage(stage) : null;
        var ranges = new List<(RewardType type, int min, int max)>();
        foreach (var (type, count) in values)
        {
            if (type.ToCurrency() is not { } currency || !m_staticReward.currencies.TryGetValue(currency, out var range)) ranges.Add((type, count, count));
            else ranges.Add((type, range.min, range.max));
        }
        if (row == null) return ranges;
        foreach (var (currency, modifier) in m_dynamicReward.currencyModifiers.OrderBy(c => c.Key))
        {
            var (min, max) = StageRange(row, currency);
            // The draw is rounded to even, so the extremes are the rounded ends.
            int least = (int)MathF.Round(modifier * min, MidpointRounding.ToEven), most = (int)MathF.Round(modifier * max, MidpointRounding.ToEven);
            var type = currency.ToRewardType();
            int i = ranges.FindIndex(r => r.type == type);
            if (i >= 0) ranges[i] = (type, ranges[i].min + least, ranges[i].max + most);
            else ranges.Add((type, least, most));
        }
        return ranges;
    }

    public IEnumerable<(RewardType type, int count)> sortedValues => ResourcesExtensions.GetSortedValues(RewardsManager.OrderingOf(m_managers), this);

    public bool hasSeveralValues => values.Take(3).Count() > 1;

    /// <summary>A new reward: the static contents, then the stage-scaled currencies and freshly generated blocks.</summary>
    /// <remarks>The reward's reasons always carry this template's id, whatever the caller passed.</remarks>
    public Reward Generate(LazyManagers? managers, RewardGenerationSettings settings, GainMetadata analyticMetadata, IRewardRandom? random = null)
    {
        random ??= UnseededRewardRandom.Instance;
        var reward = new Reward(managers, analyticMetadata.ChangeRewardId(m_id));

        foreach (var (currency, range) in m_staticReward.currencies.OrderBy(c => c.Key))
            reward.AddCurrency(currency, random.Range(range.min, range.max));
        if (m_staticReward.restoreAllLives) reward.RestoreAllLives();
        reward.AddLives(m_staticReward.lives);
        reward.AddKingsCapacity(m_staticReward.kingsCapacity);
        foreach (var block in m_staticReward.blocks) reward.AddBlock(block);
        reward.AddInfiniteLivesDuration(m_staticReward.infiniteLivesDuration);
        foreach (var castle in m_staticReward.presavedCastleIds) reward.AddCastle(castle);

        if (m_dynamicReward.isEmpty) return reward;
        int stage = settings.customPlayerStage ?? 0;
        var row = m_sources.GetStage(stage);
        if (row == null && m_dynamicReward.currencyModifiers.Count > 0)
            Log.Error($"reward '{m_id}': the stages table has no row {stage}; its stage-scaled currencies are left out");
        for (var currency = CurrencyExtentions.first; currency <= CurrencyExtentions.end; currency++)
        {
            if (row == null || !m_dynamicReward.currencyModifiers.TryGetValue(currency, out float modifier)) continue;
            var (min, max) = StageRange(row, currency);
            float drawn = random.Range(modifier * min, modifier * max);
            reward.AddCurrency(currency, (int)MathF.Round(drawn, MidpointRounding.ToEven));
        }
        if (m_dynamicReward.blocksCount > 0)
        {
            var blockSettings = new DynamicBlockGenerator.GenerationSettings
            {
                playerStage = stage,
                blockStageModifier = m_dynamicReward.blocksStageModifier,
                additiveLastTierChanges = settings.additiveLastTierChanges,
                blockType = settings.blocksGroup,
                sourceRewardId = m_id,
            };
            reward.AddBlocks(m_sources.GenerateBlocks(blockSettings, m_dynamicReward.blocksCount));
        }
        return reward;
    }

    private static (int min, int max) StageRange(Stages row, Currency currency) => currency switch
    {
        Currency.Soft => (row.minSoftInRewards, row.maxSoftInRewards),
        Currency.Hard => (row.minHardInRewards, row.maxHardInRewards),
        _ => (row.minXpInRewards, row.maxXpInRewards),
    };

    public override string ToString() => m_id;
}
