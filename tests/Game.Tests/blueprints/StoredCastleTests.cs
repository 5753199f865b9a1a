/*
 * Checks the saved form of a castle: a grid id, a seed and a list of block records. A record names
 * its block by id and may also embed the whole block, with hasSerializedBlock telling whether the
 * embedded one counts. The tests cover cleaning that list, cloning it and reading it from JSON.
 * Cleaning edits the shared list in place, while cloning builds a new one.
 */
using DynamicBlocks.Serialization;
using Engine.Objects;
using Engine.Serialization;
using Gameplay.Blueprints.Castles;
using Record = Gameplay.Blueprints.Castles.SerializableCastleData.SerializableBlockData;

namespace Game.Tests.Blueprints;

public class StoredCastleTests
{
    private const string Uuid = "0b7f3c2e-8d4a-4e51-9c3b-2f6a1d9e4b70";

    /// <summary>
    /// Returns a new object on each call, so records in a test never share one embedded block by
    /// accident.
    /// </summary>
    private static SerializedBlock Embedded() => new() { uuid = Uuid, form = new SerializedForm { id = "Single" }, unit = new SerializedUnit { level = 2 } };

    [Fact]
    public void Old_block_ids_are_removed_and_uuids_kept()
    {
        // Only the id in UUID form survives; the short ids "a" and "b" count as old.
        var castle = new SerializableCastleData("_Full", [new Record { blockId = "a" }, new Record { blockId = Uuid }, new Record { blockId = "b" }], 5);
        castle.RemoveOldBlocks();
        Assert.Equal([Uuid], castle.blocks!.Select(b => b.blockId));
        // A castle without a list must pass through without throwing.
        new SerializableCastleData("_Full", null, 0).RemoveOldBlocks();
    }

    [Fact]
    public void A_clone_gives_embedded_blocks_new_uuids_and_drops_blocks_that_were_not_embedded()
    {
        var castle = new SerializableCastleData("_Full",
        [
            new Record { position = new Vector2Int(1, 2), rotation = 3, blockId = Uuid, hasSerializedBlock = true, serializedBlock = Embedded() },
            new Record { position = new Vector2Int(4, 0), blockId = "kept-id", hasSerializedBlock = false, serializedBlock = Embedded() },
        ], 9);

        var first = castle.Clone();
        var second = castle.Clone();

        Assert.NotSame(castle.blocks, first.blocks);
        Assert.Equal(("_Full", 9), (first.gridId, first.seed));
        var embedded = first.blocks![0];
        Assert.Equal((new Vector2Int(1, 2), 3, true), (embedded.position, embedded.rotation, embedded.hasSerializedBlock));
        Assert.NotEqual(Uuid, embedded.blockId);
        // The record's id and the embedded block's uuid must change together, or the record would
        // point to a block that does not exist.
        Assert.Equal(embedded.serializedBlock!.uuid, embedded.blockId);
        // The clone is shallow below the block: the form is the same object, so editing it would
        // change both castles.
        Assert.Same(castle.blocks![0].serializedBlock!.form, embedded.serializedBlock.form);
        Assert.NotEqual(embedded.blockId, second.blocks![0].blockId);
        Assert.Equal(("kept-id", false), (first.blocks[1].blockId, first.blocks[1].hasSerializedBlock));
        // The leftover block is dropped, while the id is kept as it was.
        Assert.Null(first.blocks[1].serializedBlock);
    }

    [Fact]
    public void Copies_share_the_block_list_so_clean_ups_reach_both()
    {
        var castle = new SerializableCastleData("_Full",
            [new Record { blockId = Uuid, hasSerializedBlock = true, serializedBlock = Embedded() }, new Record { blockId = "x", serializedBlock = Embedded() }], 1);
        var copy = castle;

        // Drops stored blocks only where the flag is false, so the first record keeps its block
        // and the second loses it.
        castle.InvalidateCache();
        Assert.NotNull(copy.blocks![0].serializedBlock);
        Assert.Null(copy.blocks[1].serializedBlock);

        // Goes further than the step above: it clears the flag and the block on all records,
        // leaving just the ids.
        castle.RemoveBuiltinSerializedBlocks();
        Assert.All(copy.blocks, r => Assert.False(r.hasSerializedBlock));
        Assert.All(copy.blocks, r => Assert.Null(r.serializedBlock));
        Assert.Equal(Uuid, copy.blocks[0].blockId);
    }

    /// <summary>
    /// Both spellings of an unused stored block must parse; the other fields have to come through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("null")]
    public void A_record_that_does_not_embed_its_block_reads_with_an_empty_or_absent_stored_block(string stored)
    {
        string json = $$"""{"gridId":"_Full","blocks":[{"position":{"x":2,"y":1},"rotation":1,"blockId":"{{Uuid}}","hasSerializedBlock":false,"serializedBlock":{{stored}}}],"seed":-7}""";
        var castle = Json.Deserialize<SerializableCastleData>(json);
        var record = Assert.Single(castle.blocks!);
        Assert.Equal((new Vector2Int(2, 1), 1, Uuid, false, -7), (record.position, record.rotation, record.blockId, record.hasSerializedBlock, castle.seed));

        var withoutList = Json.Deserialize<SerializableCastleData>("""{"gridId":"_Full","seed":3}""");
        // A missing list reads as null, but cloning turns it into an empty one, so code working on
        // a clone can loop over it.
        Assert.Null(withoutList.blocks);
        Assert.Empty(withoutList.Clone().blocks!);
    }
}
