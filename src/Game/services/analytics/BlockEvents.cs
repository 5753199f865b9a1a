using DynamicBlocks;
using DynamicBlocks.Blocks;
using Gameplay.Blueprints;
using Rewards;
using VEventManager;

namespace Analytics;

/// <summary>A snapshot of one block's numbers, for analytics.</summary>
public readonly record struct BlockInfo(UnitType unitType, int level, Tier tier, int durabilityUI, int damageUI, int power, int mana)
{
    public BlockInfo(DynamicBlock block) : this(
        block.unitType,
        block.parameters.level,
        block.parameters.tier,
        block.currentParameters.durabilityUI,
        block.parameters.damageUI,
        block.currentParameters.powerConsumption,
        block.currentParameters.manaConsumption)
    {
    }
}

/// <summary>The player paid for a block's upgrade and the block went up a level.</summary>
public sealed class CastleBlockUpgraded(Price price, BlockInfo upgradedBlockInfo) : GameEvent
{
    public readonly Price price = price;
    public readonly BlockInfo upgradedBlockInfo = upgradedBlockInfo;
}
