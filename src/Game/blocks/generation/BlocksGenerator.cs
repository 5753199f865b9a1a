using DynamicBlocks.Blocks;
using DynamicBlocks.Serialization;
using Game.App.Config;
using Game.App.Managers;
using Gameplay.Blueprints;
using Randomization;
using GenerationSettings = DynamicBlocks.Blocks.DynamicBlockGenerator.GenerationSettings;

namespace DynamicBlocks.Generation;

/// <summary>Where an opponent's blocks come from: one block per request, shapes made afterwards.</summary>
internal interface IBlockRequests
{
    SerializedBlock? Generate(GenerationSettings settings);
    void RegenerateShapes(SerializedBlock block);
}

/// <summary>
/// Invents an opponent's blocks for a player stage: the kings first, whose negative consumption is
/// the castle's supply, then weapons while the power lasts and gadgets while the mana lasts. Each
/// block comes from a seed of this generator's drawing at a stage drawn around the player's, lowered
/// when blocks keep coming out too expensive.
/// </summary>
public sealed class BlocksGenerator
{
    /// <summary>At most this many blocks are requested per group, accepted and discarded together.</summary>
    public const int MaxAttemptsPerGroup = 100;

    private sealed class BlockGeneratorRequests(DynamicBlockGenerator generator) : IBlockRequests
    {
        public SerializedBlock? Generate(GenerationSettings settings) => generator.Generate(settings);
        public void RegenerateShapes(SerializedBlock block) => generator.RegenerateShapes(block);
    }

    private readonly IBlockRequests m_generator;
    private readonly OpponentGenerationStates? m_stateConfig;
    private readonly DeterministicRandom m_random;
    private readonly int m_playerStage;
    private readonly float m_stageModifierSummaryWeight;
    private readonly int m_attemptsBeforeStageDecrease;
    private readonly int m_blockStageModifier;

    public BlocksGenerator(LazyManagers managers, int playerStage, int seed, int blockStageModifier)
        : this(managers.configs.config, new BlockGeneratorRequests(managers.blocks.blocksGenerator), playerStage, seed, blockStageModifier)
    {
    }

    internal BlocksGenerator(ConfigData config, IBlockRequests generator, int playerStage, int seed, int blockStageModifier)
    {
        m_generator = generator;
        var states = config.opponentGenerationStates ?? [];
        m_stateConfig = states.Length == 0 ? null : states[Math.Clamp(playerStage, 0, states.Length - 1)];
        m_random = new DeterministicRandom(seed);
        m_playerStage = playerStage;
        m_stageModifierSummaryWeight = DeterministicRandom.GetSummaryWeight(stageModifiers, (_, i) => StageModifierWeight(i));
        m_attemptsBeforeStageDecrease = config.opponentGeneration is { Length: > 0 } ? config.OpponentGeneration.attemptsBeforeStageDecrease : 0;
        m_blockStageModifier = blockStageModifier;
    }

    private IReadOnlyList<int> stageModifiers => m_stateConfig?.stageModifier ?? [];

    // A weight list shorter than its value list gives the values past its end no chance.
    private float StageModifierWeight(int i) => WeightAt(m_stateConfig?.stageModifierWeights, i);

    private static float WeightAt(List<float>? weights, int i) => weights != null && i < weights.Count ? weights[i] : 0f;

    /// <summary>The kings, weapons and gadgets with their shapes, shuffled; called once per generator.</summary>
    public IReadOnlyList<SerializedBlock> GenerateBlocks()
    {
        var blocks = new List<SerializedBlock>();
        GenerateKings(blocks, out int powerCapacity, out int manaCapacity);
        GenerateBlocksFromGroup(UnitGroup.Weapon, powerCapacity, blocks);
        GenerateBlocksFromGroup(UnitGroup.Gadget, manaCapacity, blocks);
        foreach (var block in blocks) m_generator.RegenerateShapes(block);
        m_random.Shuffle(blocks);
        return blocks;
    }

    private int GetModifiedStage()
    {
        var (offset, index) = m_random.WeightedRandom(stageModifiers, m_stageModifierSummaryWeight, (_, i) => StageModifierWeight(i));
        return m_playerStage + (index < 0 ? 0 : offset);
    }

    private GenerationSettings Request(UnitGroup group, int stage, int seed) => new()
    {
        playerStage = stage,
        blockStageModifier = m_blockStageModifier,
        seed = seed,
        blockType = group,
        withoutShapes = true,
    };

    private void GenerateKings(List<SerializedBlock> blocks, out int powerCapacity, out int manaCapacity)
    {
        var counts = (IReadOnlyList<int>?)m_stateConfig?.kingsCount ?? [];
        var (count, index) = m_random.WeightedRandom(counts, (_, i) => WeightAt(m_stateConfig?.kingsCountWeights, i));
        if (index < 0) count = 0;

        int power = 0, mana = 0;
        for (int k = 0; k < count; k++)
        {
            int stage = GetModifiedStage();
            int seed = m_random.GetNewRandomSeed();
            var king = m_generator.Generate(Request(UnitGroup.King, stage, seed));
            if (king == null) break;
            blocks.Add(king);
            power += king.parameters?.powerConsumption ?? 0;
            mana += king.parameters?.manaConsumption ?? 0;
        }
        powerCapacity = -power;
        manaCapacity = -mana;
    }

    private void GenerateBlocksFromGroup(UnitGroup group, int capacity, List<SerializedBlock> blocks)
    {
        int attempts = 0;
        int stage = GetModifiedStage();
        int countdown = m_attemptsBeforeStageDecrease;
        while (attempts < MaxAttemptsPerGroup && capacity > 0)
        {
            var block = m_generator.Generate(Request(group, stage, m_random.GetNewRandomSeed()));
            if (block == null) return;
            attempts++;
            int cost = Cost(block);
            if (cost <= capacity)
            {
                blocks.Add(block);
                capacity -= cost;
                stage = GetModifiedStage();
                countdown = m_attemptsBeforeStageDecrease;
            }
            else if (countdown >= 1) countdown--;
            else if (stage >= 1)
            {
                stage--;
                countdown = m_attemptsBeforeStageDecrease;
            }
            else if (stage == 0) return;
        }
    }

    /// <summary>What a weapon or gadget takes of the one supply it is paid from: its power and its mana.</summary>
    internal static int Cost(SerializedBlock block) =>
        Math.Max(0, block.parameters?.powerConsumption ?? 0) + Math.Max(0, block.parameters?.manaConsumption ?? 0);
}
