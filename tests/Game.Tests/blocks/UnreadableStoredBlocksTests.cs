/*
 * Feeds damaged blocks into the places that read stored data and checks that each reports the
 * fault and carries on. The Damaged rows go straight to BlocksCache and the DynamicBlock
 * constructor; the other tests go through a stored castle, a packed castle text and the player's
 * inventory across a restart. Where a log is checked, LogCapture is created first, so errors
 * raised while a world starts are captured as well. The expected fragments are matched as written,
 * so rewording a message in the reader means changing them here.
 */
using System.Numerics;
using DynamicBlocks.Blocks;
using DynamicBlocks.Castles;
using DynamicBlocks.Serialization;
using Engine.Objects;
using Engine.Platform;
using Engine.Serialization;
using Game.Tests.Core;
using Gameplay.Blueprints;
using Gameplay.Blueprints.Castles;
using TextUtils;

namespace Game.Tests.Blocks;

/// <summary>Stored blocks come from files, profiles and downloads: one that cannot be built is refused by name, never a crash.</summary>
public class UnreadableStoredBlocksTests
{
    /// <summary>
    /// Each row has a label, the damage done to a fresh TwoPartBlock and a fragment the error must
    /// contain. That block has parts 0 and 1, so index 2 is the first one past the end. In the rows
    /// that repeat parts, joints or anchors, the new array is filled completely before it is
    /// assigned, so the lambdas still read the original entries.
    /// </summary>
    public static TheoryData<string, Action<SerializedBlock>, string> Damaged => new()
    {
        { "anchor past the parts", b => b.form!.anchors![0].partIndex = 2, "anchor 0 names part 2" },
        { "anchor before the parts", b => b.form!.anchors![0].partIndex = -1, "anchor 0 names part -1" },
        { "joint past the parts", b => b.form!.joints![0].partIndices = [0, 7], "joint 0 names part 7" },
        { "part joined to itself", b => b.form!.joints![0].partIndices = [.. Enumerable.Range(0, 257).Select(i => i % 2)], "joint 0 names a part more than once" },
        { "parts past the bound", b => b.form!.parts = [.. Enumerable.Range(0, 2000).Select(i => b.form.parts![i % 2])], "it has 2000 parts; at most 64" },
        { "joints past the bound", b => b.form!.joints = [.. Enumerable.Range(0, 5000).Select(_ => b.form.joints![0])], "it has 5000 joints; at most 256" },
        { "anchors past the bound", b => b.form!.anchors = [.. Enumerable.Range(0, 257).Select(_ => b.form.anchors![0])], "it has 257 anchors; at most 256" },
        { "joint connections past the bound", b =>
            {
                // 60 parts stay under the bound of 64, and one joint is far below 256, so only the
                // pairs are too many: 60 * 59 / 2 = 1770.
                b.form!.parts = [.. Enumerable.Range(0, 60).Select(i => b.form.parts![i % 2])];
                b.form.joints![0].partIndices = [.. Enumerable.Range(0, 60)];
            }, "its joints make 1770 connections between parts; at most 256" },
        { "unknown unit type", b => b.unit!.unitType = (UnitType)99, "unit type 99" },
        { "unit off the grid", b => b.form!.unitPlacement!.cellPosition = new Vector2Int(5, 0), "outside its 2 x 1 grid" },
        { "flags short of the cells", b => b.form!.grid!.flags = [true], "1 cell flags for 2 cells" },
        { "no cells", b => b.form!.grid!.width = 0, "each side must be 1 to" },
        { "empty shape", b => b.form!.parts![1].shape = Shapes.Shape.CreateFromVertices(Array.Empty<Vector2>(), true), "part 1: its shape has no contour" },
        { "null part", b => b.form!.parts![0] = null!, "part 0: empty (null)" },
        { "null anchor", b => b.form!.anchors![0] = null!, "anchor 0 is empty (null)" },
        { "non-finite position", b => b.form!.parts![0].position = new Vector2(float.NaN, 0), "part 0: its position, scale or rotation" },
        { "negative tier", b => b.parameters!.continuousTier = -3, "continuous tier -3" },
        { "no uuid", b => b.uuid = null, "uuid" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_block_that_cannot_be_built_is_refused_with_what_is_wrong_and_is_not_cached(string _, Action<SerializedBlock> damage, string named)
    {
        using var world = new BlocksWorld();
        var cache = new BlocksCache(world.managers);
        // The count is taken before the attempt because a refused block must leave the cache as it
        // was.
        int cached = cache.cachedCount;
        var block = StoredBlockTests.TwoPartBlock();
        damage(block);

        Assert.False(cache.TryGetDynamic(block, out var built, out var error));

        Assert.Null(built);
        Assert.Contains(named, error, StringComparison.Ordinal);
        Assert.Equal(cached, cache.cachedCount);
        // The constructor refuses the same block by throwing, whereas TryGetDynamic returns false
        // with the reason; callers that must go on use the latter.
        Assert.Throws<InvalidDataException>(() => new DynamicBlock(block, world.managers));
    }

    [Fact]
    public void A_castle_leaves_out_the_block_it_cannot_build_and_names_it()
    {
        using var log = new LogCapture();
        using var world = new InventoryWorld();
        var shipped = world.managers.castles.cache.GetCastleSerialized("Castle1")!.Value.Clone();
        var record = shipped.blocks![1];
        record.serializedBlock!.form = CloneForm(record.serializedBlock.form!);
        record.serializedBlock.form.anchors![0].partIndex = 40;
        // One record is damaged, so the castle should end up with exactly one block fewer than
        // this.
        int count = shipped.blocks.Count;

        var castle = new BlueprintDataCastle(world.managers, shipped, new BlocksCache(world.managers));
        castle.PrepareToPlay();

        Assert.Equal(count - 1, castle.manualBlocksCount);
        Assert.DoesNotContain(castle.blocks, b => b.blockId == record.blockId);
        // The predicate lets other errors pass, but exactly one may begin like this: the block is
        // reported once, even though building and PrepareToPlay both run.
        var error = Assert.Single(log.Of(LogType.Error), e => e.Message.StartsWith("A block of the stored castle cannot be read", StringComparison.Ordinal));
        Assert.Contains($"'{record.blockId}'", error.Message, StringComparison.Ordinal);
        Assert.Contains("anchor 0 names part 40", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_packed_castle_that_does_not_read_as_one_gives_nothing_with_the_reason()
    {
        using var log = new LogCapture();
        // The packing and the JSON syntax are both valid; only the type of position is wrong. The
        // failure therefore comes from reading the castle, and the message must give the path to
        // that value.
        string text = Zipper.AsciiToZippedBase64("{\"blocks\":[{\"position\":\"left\"}]}", System.IO.Compression.CompressionLevel.Optimal);

        Assert.Null(CastlesCache.TryUnpackCastleData(text));

        Assert.Contains("$.blocks[0].position", Assert.Single(log.Of(LogType.Error)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_block_of_the_inventory_that_cannot_be_built_is_kept_aside_and_the_rest_start_as_before()
    {
        using var log = new LogCapture();
        using var world = new InventoryWorld();
        var good = world.blocks.AddPlayerBlockFromTemplate(world.Template("King"))!;
        var bad = world.Template("Cannon");
        bad.form = CloneForm(bad.form!);
        bad.form.anchors![0].partIndex = 99;
        // Goes into the profile's stored list directly, past BlocksManager, so that the block is
        // first built when the game starts again.
        world.profile.dynamicBlocks.AddBlock(bad);
        world.profile.SaveDataImmediately();
        // Taken before the restart, as the text set aside must match the block exactly as it was
        // stored.
        string badText = Json.Serialize(bad);

        // This world has no file path, so the restart keeps the same in-memory store and rebuilds
        // the managers over it.
        world.Restart();

        Assert.Equal([good.id], world.blocks.playerBlocks.Select(b => b.id));
        // The block leaves the profile as well as the player's blocks; its text now lives only
        // under the separate key checked next.
        Assert.DoesNotContain(world.profile.dynamicBlocks.blocks, b => b.uuid == bad.uuid);
        Assert.Equal(badText, world.store.GetString(BlocksManager.UnreadableBlockKey));
        var error = Assert.Single(log.Of(LogType.Error), e => e.Message.StartsWith("A block of the player's inventory cannot be read", StringComparison.Ordinal));
        Assert.Contains(BlocksManager.UnreadableBlockKey, error.Message, StringComparison.Ordinal);

        // Kept once: a second start finds nothing more to set aside, and nothing earlier is overwritten.
        world.Restart();
        Assert.False(world.store.HasKey(BlocksManager.UnreadableBlockKey + "_2"));
        Assert.Equal(badText, world.store.GetString(BlocksManager.UnreadableBlockKey));
    }

    // The template's form is the cached pre-saved block's, shared; the damage must stay in the copy.
    private static SerializedForm CloneForm(SerializedForm form) => Json.Deserialize<SerializedForm>(Json.Serialize(form))!;
}
