using DynamicBlocks.Serialization;
using Engine.Platform;
using Game.App.Managers;
using Gameplay.Blueprints;
using Gameplay.Blueprints.Castles;
using Randomization;

namespace DynamicBlocks.Generation;

/// <summary>
/// Builds whole castles from blocks: an opponent's from a seed and a stage, or the workshop's
/// automatic castle from the player's free blocks. Every draw descends from the one seed passed in;
/// the castle's own stored seed is always 0.
/// </summary>
public sealed class CastleGenerator
{
    /// <summary>
    /// How many seeds in a row are tried for a castle that can stand. A castle whose first block
    /// finds no place on the ground gets no block at all (every later block must touch an earlier
    /// one), and an opponent without a king would lose at once; either is generated again from the
    /// next seed.
    /// </summary>
    public const int MaxSeedAttempts = 32;

    private readonly LazyManagers m_managers = new();

    /// <summary>An opponent castle with at least one king, prepared for play.</summary>
    public BlueprintDataCastle Generate(int seed, int playerStage, int blockStageModifier)
    {
        IReadOnlyList<PlacedBlock>? placed = null;
        SerializedBlock? anyKing = null;
        for (int attempt = 0; attempt < MaxSeedAttempts && placed == null; attempt++)
        {
            var random = new DeterministicRandom(unchecked(seed + attempt));
            var blocks = new BlocksGenerator(m_managers, playerStage, random.GetNewRandomSeed(), blockStageModifier).GenerateBlocks();
            anyKing ??= blocks.FirstOrDefault(IsKing);
            var tried = PlaceBlocks(blocks, random.GetNewRandomSeed());
            if (FirstBlockStood(blocks, tried) && tried.Any(p => IsKing(p.block))) placed = tried;
        }
        if (placed == null)
        {
            Log.Warning($"No castle with a king could be generated for stage {playerStage} from seeds {seed} to {unchecked(seed + MaxSeedAttempts - 1)}; the opponent is a king alone");
            placed = KingAlone(anyKing, seed);
        }
        var castle = BuildCastle(placed);
        castle.PrepareToPlay();
        return castle;
    }

    private static bool IsKing(SerializedBlock block) => block.unit?.unitType == UnitType.King;

    /// <summary>
    /// The last resort, so that no configuration makes an opponent that has lost before it starts: a
    /// king block the attempts made, on its own, or else a block that only carries a king, on the ground.
    /// </summary>
    private IReadOnlyList<PlacedBlock> KingAlone(SerializedBlock? king, int seed)
    {
        if (king != null && PlaceBlocks([king], seed) is { Count: 1 } alone) return alone;
        return [new PlacedBlock(new Engine.Objects.Vector2Int(FieldHelper.squareSize / 2, 0), DynamicBlocks.Blocks.DynamicBlockGenerator.GenerateUnitAsBlock(UnitType.King))];
    }

    /// <summary>A castle of the player's blocks (at most the kings capacity of kings), not prepared for play.</summary>
    public BlueprintDataCastle GenerateForPlayer(IEnumerable<SerializedBlock> blocks, int seed)
    {
        var offered = blocks as IReadOnlyCollection<SerializedBlock> ?? blocks.ToList();
        int kingsCapacity = m_managers.profile.castle.kingsCapacity;
        IReadOnlyList<PlacedBlock> placed = [];
        for (int attempt = 0; attempt < MaxSeedAttempts; attempt++)
        {
            var random = new DeterministicRandom(unchecked(seed + attempt));
            var selected = new BlocksSelector(m_managers, offered, random.GetNewRandomSeed()).SelectBlocks(kingsCapacity);
            placed = PlaceBlocks(selected, random.GetNewRandomSeed());
            if (FirstBlockStood(selected, placed)) break;
        }
        return BuildCastle(placed);
    }

    /// <summary>Lays the blocks out on the 10×10 field and builds the castle from the result; not prepared for play.</summary>
    public BlueprintDataCastle GenerateCastle(IReadOnlyList<SerializedBlock> blocks, int seed) => BuildCastle(PlaceBlocks(blocks, seed));

    private IReadOnlyList<PlacedBlock> PlaceBlocks(IReadOnlyList<SerializedBlock> blocks, int seed)
    {
        var settings = new BlocksPlacerSettings(m_managers.configs.processedConfig!.castleGenerationWeightsSettings);
        var placer = new BlocksPlacer(m_managers, settings, blocks.Count, seed);
        foreach (var block in blocks) placer.PlaceBlock(block);
        return placer.placedBlocks;
    }

    private static bool FirstBlockStood(IReadOnlyList<SerializedBlock> blocks, IReadOnlyList<PlacedBlock> placed) =>
        blocks.Count == 0 || (placed.Count > 0 && ReferenceEquals(placed[0].block, blocks[0]));

    private BlueprintDataCastle BuildCastle(IReadOnlyList<PlacedBlock> placed)
    {
        var cache = m_managers.blocks.cache;
        var castle = new BlueprintDataCastle(m_managers, new SerializableCastleData(BlueprintDataCastle.CastleGridId, null, 0), cache);
        foreach (var entry in placed) castle.PlaceBlock(cache.GetDynamic(entry.block), entry.position, 0);
        return castle;
    }
}
