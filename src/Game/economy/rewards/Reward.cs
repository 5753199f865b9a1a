/*
 * Gathers the parts of one grant and lets them be read, ordered, combined and taken apart. Units,
 * tiers, blocks, grids and castles sit in collections, currencies in an inner Price, and lives,
 * kings capacity and infinite lives in plain counters. The add methods filter their input, so the
 * readers can treat a non-empty collection or a positive counter as present. Ordering, texts and
 * type queries go to ResourcesExtensions, which gets this object. Clone and both static Merge
 * methods build on the instance Merge, while Split does the opposite. A new kind of part has to be
 * handled in countAfterSplit, values, Merge and Split alike.
 */
using Analytics;
using Currencies;
using DynamicBlocks;
using DynamicBlocks.Serialization;
using Game.App.Managers;
using Gameplay.Blueprints;

namespace Rewards;

/// <summary>
/// Everything one grant gives at once, with the analytics reasons of the grant. A passive record:
/// claiming it does not change it, so it can be shown after it was claimed.
/// </summary>
public class Reward : IComparable<Reward>, IResources, ICurrencyResources, IReadonlyCurrencyResources
{
    /// <summary>
    /// May be null. Used to find the ordering, and handed on to the inner price and to the rewards
    /// that Clone and Split create.
    /// </summary>
    private readonly LazyManagers? m_managers;
    /// <summary>
    /// A set, so unlocking the same unit twice, directly or through a merge, still counts as one.
    /// </summary>
    private readonly HashSet<UnitType> m_unlockingUnits = new();
    private readonly HashSet<Tier> m_unlockingBlocksTiers = new();
    private readonly HashSet<SerializedBlock> m_blocks = new();
    /// <summary>
    /// A list, unlike the sets around it: a castle id added twice stays twice, counts as two and
    /// splits into two rewards.
    /// </summary>
    private readonly List<string> m_castleIds = new();
    private readonly HashSet<string> m_gridIds = new();
    private readonly Price m_price;
    private bool m_restoreAllLives;
    private int m_lives;
    private int m_kingsCapacity;
    private float m_infiniteLivesDuration;
    /// <summary>
    /// Not readonly, because Merge replaces it.
    /// </summary>
    private GainMetadata m_analyticMetadata;

    public Reward(LazyManagers? managers, GainMetadata analyticMetadata)
    {
        m_managers = managers;
        m_price = new Price(managers);
        m_analyticMetadata = analyticMetadata;
    }

    /// <summary>An empty reward from the rewards manager.</summary>
    public static Reward CreateEmpty(GainMetadata analyticMetadata) => ManagersLocator.Get<RewardsManager>().CreateEmptyReward(analyticMetadata);

    public LazyManagers? managers => m_managers;

    /// <summary>
    /// Merges this reward into a new empty one, so the copy has its own collections and price and
    /// can be added to separately. The block objects themselves are shared by both.
    /// </summary>
    public Reward Clone()
    {
        var clone = new Reward(m_managers, m_analyticMetadata);
        clone.Merge(this, m_analyticMetadata);
        return clone;
    }

    // ---- adding ----

    public void UnlockUnits(IEnumerable<UnitType> unitTypes)
    {
        foreach (var unitType in unitTypes) m_unlockingUnits.Add(unitType);
    }

    public void UnlockUnit(UnitType unitType) => m_unlockingUnits.Add(unitType);

    public void UnlockBlocksTier(Tier tier) => m_unlockingBlocksTiers.Add(tier);

    /// <summary>
    /// A null block is dropped here, which lets AddBlocks take sequences with gaps.
    /// </summary>
    public void AddBlock(SerializedBlock? block)
    {
        if (block != null) m_blocks.Add(block);
    }

    public void AddBlocks(IEnumerable<SerializedBlock?> blocks)
    {
        foreach (var block in blocks) AddBlock(block);
    }

    public void AddGrid(string? gridId)
    {
        if (!string.IsNullOrEmpty(gridId)) m_gridIds.Add(gridId);
    }

    public void AddCastle(string? presavedCastleId)
    {
        if (!string.IsNullOrEmpty(presavedCastleId)) m_castleIds.Add(presavedCastleId);
    }

    /// <summary>
    /// Signed, unlike the counters below: adding 5 and then -5 leaves the currency absent again.
    /// </summary>
    public void AddCurrency(Currency currency, int count) => m_price.AddCurrency(currency, count);

    public void AddCurrency((Currency currency, int count) pair) => m_price.AddCurrency(pair);

    public void RestoreAllLives() => m_restoreAllLives = true;

    /// <summary>
    /// A count of 0 or less is ignored, so lives can't be taken away through this method.
    /// </summary>
    public void AddLives(int count)
    {
        if (count > 0) m_lives += count;
    }

    public void AddInfiniteLivesDuration(float duration)
    {
        if (duration > 0) m_infiniteLivesDuration += duration;
    }

    /// <summary>
    /// A negative capacity is raised to 0 first and so adds nothing.
    /// </summary>
    public void AddKingsCapacity(int kingsCapacity) => m_kingsCapacity += Math.Max(0, kingsCapacity);

    // ---- reading ----

    public GainMetadata analyticMetadata => m_analyticMetadata;
    /// <summary>
    /// This and the collections below are live views, not copies: later additions show through
    /// them, and adding while walking one can break the walk.
    /// </summary>
    public IReadOnlyCollection<UnitType> unlockingUnits => m_unlockingUnits;
    public IReadOnlyCollection<Tier> unlockingBlocksTiers => m_unlockingBlocksTiers;
    public IReadOnlyCollection<SerializedBlock> blocks => m_blocks;
    public IReadOnlyCollection<string> gridIds => m_gridIds;
    public IReadOnlyList<string> castleIds => m_castleIds;
    public bool restoreAllLives => m_restoreAllLives;
    public int lives => m_lives;
    public int kingsCapacity => m_kingsCapacity;
    public float infiniteLivesDuration => m_infiniteLivesDuration;

    /// <summary>The currency part, read only through this reward.</summary>
    public IReadonlyCurrencyResources price => m_price;

    public int GetCurrency(Currency currency) => m_price.GetCurrency(currency);
    public bool HasCurrency(Currency currency) => m_price.HasCurrency(currency);
    /// <summary>
    /// True when the amount is at least count, so a count of 0 holds even for an absent currency.
    /// </summary>
    public bool HasCurrency(Currency currency, int count) => m_price.HasCurrency(currency, count);
    public IEnumerable<(Currency currency, int count)> currencies => m_price.currencies;

    /// <summary>
    /// The number of rewards Split returns, so the conditions here must match the ones there. A
    /// counter gives 1 whatever its amount: 2 units, 3 lives and 50 of one currency make 2 + 1 + 1
    /// = 4.
    /// </summary>
    public int countAfterSplit =>
        m_unlockingUnits.Count + m_unlockingBlocksTiers.Count + m_blocks.Count + m_gridIds.Count + m_castleIds.Count
        + m_price.countAfterSplit
        + (m_lives > 0 ? 1 : 0) + (m_kingsCapacity > 0 ? 1 : 0) + (m_restoreAllLives ? 1 : 0) + (m_infiniteLivesDuration > 0 ? 1 : 0);

    public bool isEmpty => countAfterSplit == 0;

    /// <summary>
    /// One total per type, evaluated lazily, with the currencies last; unlike Split, 2 units give a
    /// single entry with count 2.
    /// </summary>
    public IEnumerable<(RewardType type, int count)> values
    {
        get
        {
            if (m_unlockingUnits.Count > 0) yield return (RewardType.UnlockUnit, m_unlockingUnits.Count);
            if (m_unlockingBlocksTiers.Count > 0) yield return (RewardType.UnlockBlocksTier, m_unlockingBlocksTiers.Count);
            if (m_blocks.Count > 0) yield return (RewardType.Block, m_blocks.Count);
            if (m_gridIds.Count > 0) yield return (RewardType.Grid, m_gridIds.Count);
            if (m_restoreAllLives) yield return (RewardType.RestoreAllLives, 1);
            if (m_lives > 0) yield return (RewardType.Lives, m_lives);
            if (m_kingsCapacity > 0) yield return (RewardType.KingsCapacity, m_kingsCapacity);
            // The cast drops the fraction: 90.7 is listed as 90, and a duration below 1 is not
            // listed.
            if ((int)m_infiniteLivesDuration > 0) yield return (RewardType.InfiniteLives, (int)m_infiniteLivesDuration);
            if (m_castleIds.Count > 0) yield return (RewardType.Castle, m_castleIds.Count);
            foreach (var value in m_price.values) yield return value;
        }
    }

    private RewardsOrdering ordering => RewardsManager.OrderingOf(m_managers);

    public IEnumerable<(RewardType type, int count)> sortedValues => ResourcesExtensions.GetSortedValues(ordering, this);
    public bool HasRewardType(RewardType type) => ResourcesExtensions.HasRewardType(this, type);
    public RewardType? singleRewardType => ResourcesExtensions.GetSingleRewardType(this);
    public int sortingOrder => ResourcesExtensions.GetSortingOrder(ordering, this);
    public string humanReadable => ResourcesExtensions.GetHumanReadable(this, false);
    public string humanReadableKMB => ResourcesExtensions.GetHumanReadable(this, true);

    /// <summary>
    /// Compares the sorting order only, so a result of 0 doesn't mean equal contents. A null reward
    /// sorts first.
    /// </summary>
    public int CompareTo(Reward? other) => other == null ? 1 : sortingOrder.CompareTo(other.sortingOrder);

    // ---- combining ----

    /// <summary>Adds everything the other reward holds, then takes the given reasons; null changes nothing.</summary>
    public void Merge(Reward? other, GainMetadata analyticMetadata)
    {
        // Leaves before the last line too, so a null reward keeps the current reasons.
        if (other == null) return;
        // A reward merged into itself reads its collections as they were.
        UnlockUnits(other.m_unlockingUnits.ToList());
        foreach (var tier in other.m_unlockingBlocksTiers.ToList()) UnlockBlocksTier(tier);
        AddBlocks(other.m_blocks.ToList());
        foreach (var grid in other.m_gridIds.ToList()) AddGrid(grid);
        foreach (var castle in other.m_castleIds.ToList()) AddCastle(castle);
        foreach (var pair in other.m_price.currencies.ToList()) AddCurrency(pair);
        m_restoreAllLives |= other.m_restoreAllLives;
        // Added straight to the fields, since the other reward's counters already passed the add
        // methods' checks. Merging a reward into itself doubles them, 3 lives becoming 6, while
        // its sets stay the same.
        int lives = other.m_lives, kings = other.m_kingsCapacity;
        float infinite = other.m_infiniteLivesDuration;
        m_lives += lives;
        m_infiniteLivesDuration += infinite;
        m_kingsCapacity += kings;
        // The reasons are replaced, not combined; those of the other reward are not carried over.
        m_analyticMetadata = analyticMetadata;
    }

    /// <summary>One reward with everything the given rewards hold.</summary>
    public static Reward Merge(IEnumerable<Reward?> rewards, GainMetadata analyticMetadata)
    {
        // The managers' own getters, as the rewards manager would give it; nothing is looked up until it is read.
        var merged = new Reward(new LazyManagers(), analyticMetadata);
        // Null entries are skipped, and an empty sequence gives an empty reward that still has the
        // given reasons.
        foreach (var reward in rewards) merged.Merge(reward, analyticMetadata);
        return merged;
    }

    public static Reward Merge(GainMetadata analyticMetadata, params Reward?[] rewards) => Merge((IEnumerable<Reward?>)rewards, analyticMetadata);

    /// <summary>One single reward per unit, tier, block, grid, castle and currency, then lives, kings capacity and infinite lives.</summary>
    public List<Reward> Split()
    {
        var singles = new List<Reward>();
        // Each call appends a fresh reward with the same managers and reasons, so the add call
        // chained to it fills an element already in the list.
        Reward Single()
        {
            var single = new Reward(m_managers, m_analyticMetadata);
            singles.Add(single);
            return single;
        }
        foreach (var unit in m_unlockingUnits) Single().UnlockUnit(unit);
        foreach (var tier in m_unlockingBlocksTiers) Single().UnlockBlocksTier(tier);
        foreach (var block in m_blocks) Single().AddBlock(block);
        foreach (var grid in m_gridIds) Single().AddGrid(grid);
        foreach (var castle in m_castleIds) Single().AddCastle(castle);
        foreach (var pair in m_price.currencies) Single().AddCurrency(pair);
        if (m_restoreAllLives) Single().RestoreAllLives();
        // The whole amount goes into one reward: 5 lives give one reward of 5, not five of 1.
        if (m_lives >= 1) Single().AddLives(m_lives);
        if (m_kingsCapacity >= 1) Single().AddKingsCapacity(m_kingsCapacity);
        if (m_infiniteLivesDuration > 0) Single().AddInfiniteLivesDuration(m_infiniteLivesDuration);
        return singles;
    }

    /// <summary>
    /// Written from values, so it shows totals per type: 2 units and 3 lives read "UnlockUnit 2,
    /// Lives 3".
    /// </summary>
    public override string ToString() => isEmpty ? "(empty)" : string.Join(", ", values.Select(v => v.type + " " + v.count));
}
