using Containers;
using DynamicBlocks.Blocks;
using DynamicBlocks.Serialization;
using Game.App.Managers;
using Gameplay.Blueprints;
using Randomization;

namespace DynamicBlocks.Generation;

/// <summary>
/// Chooses from the player's own blocks a set for an automatic castle: at most a number of kings,
/// then weapons and gadgets that fit the kings' supply, stronger blocks more likely.
/// </summary>
public sealed class BlocksSelector
{
    public readonly record struct BlockInfo(SerializedBlock block, float weightByTierAndLevel)
    {
        public static BlockInfo From(SerializedBlock block) =>
            new(block, (block.unit?.level ?? 0) + 10 * new Tier(block.parameters?.continuousTier ?? 0).tier);
    }

    private readonly LazyManagers? m_managers;
    private readonly DeterministicRandom m_random;
    private readonly ArrayByEnum<List<BlockInfo>, UnitGroup> m_groupedBlocks = new();
    private readonly ArrayByEnum<float, UnitGroup> m_groupedBlocksWeight = new();
    private readonly List<SerializedBlock> m_blocksCache = new();

    public BlocksSelector(LazyManagers? managers, IEnumerable<SerializedBlock> blocks, int seed)
    {
        m_managers = managers;
        m_random = new DeterministicRandom(seed);
        GroupBlocks(blocks);
    }

    public BlocksSelector(LazyManagers? managers, IEnumerable<DynamicBlock> blocks, int seed)
        : this(managers, ConvertToSerializable(blocks), seed)
    {
    }

    private static IEnumerable<SerializedBlock> ConvertToSerializable(IEnumerable<DynamicBlock> blocks)
    {
        foreach (var block in blocks) yield return block.serializedBlock;
    }

    /// <summary>
    /// The chosen blocks, shuffled. The list is the selector's own and is refilled by a later call,
    /// which chooses among the blocks earlier calls left.
    /// </summary>
    public IReadOnlyList<SerializedBlock> SelectBlocks(int kingsCapacity)
    {
        m_blocksCache.Clear();
        SelectKings(kingsCapacity, out int powerCapacity, out int manaCapacity);
        var supply = (power: powerCapacity, mana: manaCapacity);
        SelectBlocksFromGroup(UnitGroup.Weapon, powerCapacity, ref supply);
        SelectBlocksFromGroup(UnitGroup.Gadget, manaCapacity, ref supply);
        m_random.Shuffle(m_blocksCache);
        return m_blocksCache;
    }

    // A block whose unit has no group (no unit at all) cannot serve as king, weapon or gadget and is
    // not offered.
    private void GroupBlocks(IEnumerable<SerializedBlock> blocks)
    {
        foreach (var group in UnitTypeExtensions.GetGroups())
            if (group != UnitGroup.None) m_groupedBlocks[group] = new List<BlockInfo>();
        foreach (var block in blocks)
        {
            var type = block.unit?.unitType ?? UnitType.None;
            if (type == UnitType.None) continue;
            m_groupedBlocks[type.GetGroup()]?.Add(BlockInfo.From(block));
        }
        foreach (var group in UnitTypeExtensions.GetGroups())
            if (group != UnitGroup.None) m_groupedBlocksWeight[group] = SummaryWeight(m_groupedBlocks[group]);
    }

    // The sum is taken afresh for every pick, so that rounding left by subtracting weights can never
    // make a pick run past the last entry.
    private static float SummaryWeight(List<BlockInfo> entries) =>
        DeterministicRandom.GetSummaryWeight(entries, e => e.weightByTierAndLevel);

    // Blocks of tier 0 at level 0 weigh nothing: a group of only such blocks (a new player's) is
    // drawn from evenly, or no castle could ever be built of them.
    private int Pick(List<BlockInfo> entries)
    {
        float sum = SummaryWeight(entries);
        if (sum <= 0) return entries.Count > 0 ? m_random.Range(0, entries.Count) : -1;
        return m_random.WeightedRandom(entries, sum, e => e.weightByTierAndLevel).index;
    }

    private void SelectKings(int kingsCapacity, out int powerCapacity, out int manaCapacity)
    {
        var kings = m_groupedBlocks[UnitGroup.King];
        int power = 0, mana = 0;
        while (kingsCapacity > 0 && kings.Count > 0)
        {
            int index = Pick(kings);
            if (index < 0) break;
            var king = kings[index].block;
            kings.RemoveAt(index);
            m_blocksCache.Add(king);
            kingsCapacity--;
            power += king.parameters?.powerConsumption ?? 0;
            mana += king.parameters?.manaConsumption ?? 0;
        }
        m_groupedBlocksWeight[UnitGroup.King] = SummaryWeight(kings);
        powerCapacity = -power;
        manaCapacity = -mana;
    }

    // A group's capacity pays for a block's power and mana together. The castle must also stay within
    // what its kings supply of each, or the workshop refuses it: a weapon that draws mana could
    // otherwise overdraw the mana (and a gadget that draws power the power) that the kings give.
    private void SelectBlocksFromGroup(UnitGroup group, int capacity, ref (int power, int mana) supply)
    {
        var entries = m_groupedBlocks[group];
        while (capacity > 0 && entries.Count > 0)
        {
            for (int i = entries.Count - 1; i >= 0; i--)
                if (BlocksGenerator.Cost(entries[i].block) > capacity || !Fits(entries[i].block, supply)) entries.RemoveAt(i);
            if (entries.Count == 0) break;
            int index = Pick(entries);
            if (index < 0) break;
            var block = entries[index].block;
            entries.RemoveAt(index);
            m_blocksCache.Add(block);
            capacity -= BlocksGenerator.Cost(block);
            var demand = Demand(block);
            supply = (supply.power - demand.power, supply.mana - demand.mana);
        }
        m_groupedBlocksWeight[group] = SummaryWeight(entries);
    }

    private static (int power, int mana) Demand(SerializedBlock block) =>
        (Math.Max(0, block.parameters?.powerConsumption ?? 0), Math.Max(0, block.parameters?.manaConsumption ?? 0));

    private static bool Fits(SerializedBlock block, (int power, int mana) supply) =>
        Demand(block).power <= supply.power && Demand(block).mana <= supply.mana;
}
