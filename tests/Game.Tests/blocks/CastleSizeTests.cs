using System.IO.Compression;
using DynamicBlocks.Blocks;
using DynamicBlocks.Castles;
using Engine.Platform;
using Engine.Serialization;
using Game.Tests.Core;
using Gameplay.Blueprints.Castles;
using TextUtils;

namespace Game.Tests.Blocks;

/// <summary>
/// A castle holds at most one block per cell of its grid; one that carries more is refused, with the
/// counts named, before any of it is built (a stored castle of thousands of blocks took minutes and
/// gigabytes for one battle step).
/// </summary>
public class CastleSizeTests
{
    /// <summary>The shipped castle's blocks cloned (each clone a block of its own) until there are that many.</summary>
    internal static SerializableCastleData CastleOf(InventoryWorld world, int blocks)
    {
        var shipped = world.managers.castles.cache.GetCastleSerialized("Castle1")!.Value;
        var records = new List<SerializableCastleData.SerializableBlockData>(blocks);
        while (records.Count < blocks) records.Add(shipped.blocks![records.Count % shipped.blocks.Count].Clone());
        return new SerializableCastleData(BlueprintDataCastle.CastleGridId, records, shipped.seed);
    }

    private const string Refusal = "more than the 100 cells of its grid '_Full' can hold";

    [Theory]
    [InlineData("stored", 101)]
    [InlineData("stored", 2000)]
    [InlineData("stored", 10_000)]
    [InlineData("packed", 2000)]
    [InlineData("placed one by one", 101)]
    public void A_castle_larger_than_its_grid_is_refused_naming_both_counts(string source, int blocks)
    {
        using var log = new LogCapture();
        using var world = new InventoryWorld();
        var stored = CastleOf(world, blocks);
        var cache = new BlocksCache(world.managers);
        int cachedBefore = cache.cachedCount;

        switch (source)
        {
            case "stored":
                var refused = Assert.Throws<CastleTooLargeException>(() => new BlueprintDataCastle(world.managers, stored, cache));
                Assert.Contains($"The castle has {blocks} blocks, {Refusal}", refused.Message, StringComparison.Ordinal);
                break;
            case "packed":
                string packed = Zipper.AsciiToZippedBase64(Json.Serialize(stored), CompressionLevel.Fastest);
                var (serialized, castle) = CastlesCache.TryUnpackCastleUnpackAndGeneratePair(world.managers, packed, cache);
                Assert.Null(serialized);
                Assert.Null(castle);
                Assert.Contains(log.Of(LogType.Error), e => e.Message.Contains($"A stored castle is left out: The castle has {blocks} blocks, {Refusal}", StringComparison.Ordinal));
                break;
            default:
                // As the castle generator builds: an empty castle, then block after block.
                var built = new BlueprintDataCastle(world.managers, new SerializableCastleData(BlueprintDataCastle.CastleGridId, null, 0), cache);
                foreach (var record in stored.blocks!)
                {
                    Assert.True(cache.TryGetDynamic(record.serializedBlock!, out var block, out _));
                    built.PlaceBlock(block, record.position, record.rotation);
                }
                Assert.Equal(blocks, built.manualBlocksCount);
                refused = Assert.Throws<CastleTooLargeException>(built.PrepareToPlay);
                Assert.Contains(Refusal, refused.Message, StringComparison.Ordinal);
                break;
        }
        // Refused before it was built: not one of its blocks was made.
        if (source != "placed one by one") Assert.Equal(cachedBefore, cache.cachedCount);
    }

    [Fact]
    public void A_castle_as_large_as_its_grid_is_built()
    {
        using var world = new InventoryWorld();
        var castle = new BlueprintDataCastle(world.managers, CastleOf(world, 100), new BlocksCache(world.managers));

        Assert.Equal(100, castle.manualBlocksCount);
    }
}
