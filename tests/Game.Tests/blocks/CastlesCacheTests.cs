/*
 * Checks the castle cache on a shipped castle: unpacking on first request, sharing, removal, and
 * handing a copy to the player. GetCastle gives the built castle and GetCastleSerialized its
 * stored form, and both are shared, so the tests watch that working with one does not spoil the
 * other. Unpacking a castle also puts its blocks into the world's block cache, and removal takes
 * them out again. The last test follows a given castle through a restart on a store file of its
 * own.
 */
using Gameplay.Blueprints.Castles;

namespace Game.Tests.Blocks;

public class CastlesCacheTests
{
    private const string Shipped = "Castle1";

    [Fact]
    public void A_castle_is_unpacked_once_and_shared_by_every_caller()
    {
        using var world = new InventoryWorld();
        var cache = world.managers.castles.cache;
        Assert.True(cache.HasCastle(Shipped));
        Assert.False(cache.HasCastle(" "));
        Assert.False(cache.HasCastle("NoSuchCastle"));
        // Asking whether a castle exists does not unpack it, so the count is still zero after a
        // hit and two misses.
        Assert.Equal(0, cache.cachedCount);

        var castle = cache.GetCastle(Shipped);
        Assert.NotNull(castle);
        Assert.Same(castle, cache.GetCastle(Shipped));
        // The stored form is a value type, so identity is checked on its block list, the part that
        // all callers share.
        Assert.Same(cache.GetCastleSerialized(Shipped)!.Value.blocks, cache.GetCastleSerialized(Shipped)!.Value.blocks);
        Assert.Equal(1, cache.cachedCount);
        Assert.Equal(1, castle!.basementsCount);
        Assert.Equal(cache.GetCastleSerialized(Shipped)!.Value.blocks!.Count, castle.manualBlocksCount);

        // An unknown name gives null and leaves no entry behind.
        Assert.Null(cache.GetCastle("NoSuchCastle"));
        Assert.Equal(1, cache.cachedCount);
    }

    [Fact]
    public void Saving_the_shared_castle_leaves_the_cached_stored_form_with_its_blocks()
    {
        using var world = new InventoryWorld();
        var cache = world.managers.castles.cache;
        var castle = cache.GetCastle(Shipped)!;

        castle.UpdateSerializableData();

        // The embedded blocks are what a later unpacking is built from, so saving the built castle
        // must not strip them from the shared records.
        Assert.All(cache.GetCastleSerialized(Shipped)!.Value.blocks!, r => Assert.True(r.hasSerializedBlock && r.serializedBlock != null));
    }

    [Fact]
    public void Removing_a_castle_takes_its_blocks_out_of_the_block_cache_and_the_next_request_unpacks_it_again()
    {
        using var world = new InventoryWorld();
        var cache = world.managers.castles.cache;
        var castle = cache.GetCastle(Shipped)!;
        // An id of 36 characters is a uuid, which picks out the blocks that the block cache can
        // look up by uuid.
        var uuids = castle.blocks.Where(b => b.blockId.Length == 36).Select(b => b.blockId).ToList();
        Assert.NotEmpty(uuids);
        Assert.All(uuids, id => Assert.NotNull(world.blocks.cache.GetDynamicByUuid(id)));

        cache.RemoveFromCache(Shipped);
        // A null name is accepted and does nothing.
        cache.RemoveFromCache(null);

        Assert.Equal(0, cache.cachedCount);
        Assert.All(uuids, id => Assert.Null(world.blocks.cache.GetDynamicByUuid(id)));
        var again = cache.GetCastle(Shipped);
        // The next request builds a new castle object, yet the same uuids return to the block
        // cache because they come from the stored form.
        Assert.NotSame(castle, again);
        Assert.All(uuids, id => Assert.NotNull(world.blocks.cache.GetDynamicByUuid(id)));
    }

    [Fact]
    public void A_castle_given_to_the_player_joins_the_inventory_under_new_uuids_and_survives_a_restart()
    {
        string path = InventoryWorld.TemporaryStorePath();
        try
        {
            using var world = new InventoryWorld(path);
            var presaved = world.managers.castles.cache.GetCastleSerialized(Shipped)!.Value;
            var presavedIds = presaved.blocks!.Select(r => r.blockId).ToHashSet();

            world.managers.castles.AddCastleToPlayer(Shipped);
            // The unknown name must add nothing: the blocks and events compared below come from
            // the first call alone.
            world.managers.castles.AddCastleToPlayer("NoSuchCastle");

            var saved = world.profile.castle.singleEditableCastle;
            Assert.Equal(presaved.seed, saved.seed);
            Assert.Equal(presaved.blocks!.Select(r => (r.position, r.rotation)), saved.blocks!.Select(r => (r.position, r.rotation)));
            // The saved records refer to their blocks by new ids only; the blocks themselves are
            // in the player's inventory, in the same order.
            Assert.All(saved.blocks!, r => Assert.False(r.hasSerializedBlock || r.serializedBlock != null || presavedIds.Contains(r.blockId)));
            Assert.Equal(saved.blocks!.Select(r => r.blockId), world.blocks.playerBlocks.Select(b => b.id));
            Assert.Equal(saved.blocks!.Select(r => "Added " + r.blockId), world.events.Where(e => e.StartsWith("Added")));
            // The cached pre-saved castle is left as it was.
            Assert.All(world.managers.castles.cache.GetCastleSerialized(Shipped)!.Value.blocks!, r => Assert.True(presavedIds.Contains(r.blockId) && r.hasSerializedBlock));
            world.blocks.UpdateCastleAnalytics();
            var inCastle = world.profile.gameplayAnalytics.castleStats.currentUnitsStatsInCastle!;
            Assert.Equal(world.blocks.playerBlocks.Count(b => b.unitType == Gameplay.Blueprints.UnitType.King), inCastle[(int)Gameplay.Blueprints.UnitType.King].count);
            // Blocks without a unit are left out of the statistics, so the counts add up to the
            // blocks that have one.
            Assert.Equal(world.blocks.playerBlocks.Count(b => b.unitType != Gameplay.Blueprints.UnitType.None), inCastle.Sum(c => c.count));
            world.loop.Frame(1f / 60f);

            world.Restart();

            var restored = world.profile.castle.singleEditableCastle;
            Assert.Equal(saved.blocks!.Select(r => r.blockId), restored.blocks!.Select(r => r.blockId));
            // The saved records held no embedded blocks, so the castle can be rebuilt only if the
            // block cache finds each id after the restart.
            var castle = new BlueprintDataCastle(world.managers, restored, world.blocks.cache);
            Assert.Equal(restored.blocks!.Count, castle.manualBlocksCount);
            Assert.Equal(restored.blocks!.Select(r => r.blockId), castle.blocks.Select(b => b.blockId));
        }
        finally
        {
            // The world is declared inside the try block, so it is disposed before its store is
            // deleted.
            InventoryWorld.DeleteStore(path);
        }
    }
}
