/*
 * Records the masks and weight maps as they stand just before a block joins the set, so that a
 * castle's placement can be inspected step by step. AddBlockToSet fills a ProcessState from the
 * shared weightsGenerator, appends it to the states list and only then hands over to the base
 * class. The list therefore follows the order of the calls, and nothing here empties it.
 */
using Engine.Objects;
using Game.App.Managers;
using Gameplay.Blueprints;

namespace DynamicBlocks.Generation;

/// <summary>A placer that keeps, for every block it places, what it saw when it chose the position.</summary>
public sealed class TestBlocksPlacer : BlocksPlacer
{
    public readonly record struct UnitField(UnitType unit, PreciseWeightsField blockField, PreciseWeightsField unitField);

    public sealed class ProcessState
    {
        public FastBlock fastBlock;
        public Vector2Int position;
        public BitsField obligatoryMask;
        public BitsField forbiddenMask;
        public readonly List<UnitField> unitFields = new();
        public PreciseWeightsField supports = new();
        /// <summary>
        /// Mixed and scaled to 0..1 for the placed block's unit type, unlike unitFields, which hold
        /// the raw maps and may leave that range.
        /// </summary>
        public PreciseWeightsField currentBlockField = new();
        public PreciseWeightsField currentUnitField = new();
    }

    public readonly List<ProcessState> states = new();

    public TestBlocksPlacer(LazyManagers managers, BlocksPlacerSettings settings, int blocksCount, int seed)
        : base(managers, settings, blocksCount, seed)
    {
    }

    public TestBlocksPlacer(Game.App.Config.OpponentGeneration config, BlocksPlacerSettings settings, int blocksCount, int seed)
        : base(config, settings, blocksCount, seed)
    {
    }

    protected override void AddBlockToSet(FastBlock block, Vector2Int position)
    {
        // The generator changes its supports and unit maps in place, so they are copied; a kept
        // reference would show later placements too.
        var state = new ProcessState
        {
            fastBlock = block,
            position = position,
            obligatoryMask = obligatoryMask,
            forbiddenMask = forbiddenMask,
            supports = new PreciseWeightsField(weightsGenerator.supports),
        };
        foreach (var unit in UnitTypeExtensions.GetUnits())
        {
            var pair = weightsGenerator.GetWeightsForUnit(unit);
            state.unitFields.Add(new UnitField(unit, new PreciseWeightsField(pair.blockWeights), new PreciseWeightsField(pair.unitWeights)));
        }
        // Mixes the weights again from the present masks. They come back as 0 to 255 and are
        // divided by 255, so a mixed 0.5 becomes 128 and is stored as about 0.502.
        var weights = weightsGenerator.CalculateWeights(bottomMask, existingBlocksContourMask, block.unitType);
        state.currentBlockField = new PreciseWeightsField(weights.blockWeights);
        state.currentUnitField = new PreciseWeightsField(weights.unitWeights);
        states.Add(state);
        base.AddBlockToSet(block, position);
    }
}
