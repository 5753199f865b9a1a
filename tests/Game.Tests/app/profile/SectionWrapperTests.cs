/*
 * Checks the wrappers through which the game reads and changes the sections of a player profile:
 * castle, blocks, unlocked elements, currencies, lives, shop, purchases, islands, tutorials and
 * analytics. A typical test builds a ProfileWorld, sometimes with a stored document, acts through
 * a wrapper, then looks at the wrapper, at the raw data behind it or at the log. Whether a change
 * marks the profile for writing is seen by running one frame and looking into the store.
 */
using Currencies;
using DynamicBlocks.Serialization;
using Engine.Objects;
using Engine.Platform;
using Game.App.Profile;
using Game.Tests.Core;
using Gameplay.Blueprints.Castles;
using Tutorials;

namespace Game.Tests.App.Profile;

public class SectionWrapperTests
{
    private static readonly string Uuid1 = "11111111-1111-1111-1111-111111111111";
    private static readonly string Uuid2 = "22222222-2222-2222-2222-222222222222";

    /// <summary>Runs a frame and tells whether the profile was written in it.</summary>
    private static bool Wrote(ProfileWorld world)
    {
        // With the key deleted, a document found after the frame can only have been written in
        // that frame. The earlier stored text is lost, so a test that needs it must read it first.
        world.store.DeleteKey(ProfileWorld.Key);
        world.Frame();
        return world.Stored != null;
    }

    [Fact]
    public void A_loaded_castle_keeps_only_records_of_generated_blocks_without_their_embedded_blocks()
    {
        // Of the three records only the middle one has a uuid as its block id; "stone" and the
        // empty id are dropped on load. The kept record loses its embedded block but not its
        // place, rotation or the castle's seed.
        var castle = new SerializableCastleData("_Full",
        [
            new() { position = new Vector2Int(1, 2), rotation = 1, blockId = "stone" },
            new() { position = new Vector2Int(3, 4), rotation = 2, blockId = Uuid1, hasSerializedBlock = true, serializedBlock = new() { uuid = Uuid1 } },
            new() { position = new Vector2Int(5, 6), rotation = 3, blockId = "" },
        ], 42);
        var stored = new ProfileData { profileVersion = "1.10.1", singleEditableCastle = castle }.ToJson();
        using var world = new ProfileWorld(store => store.SetString(ProfileWorld.Key, stored));

        var loaded = world.profile.castle.singleEditableCastle;
        var record = Assert.Single(loaded.blocks!);
        Assert.Equal((new Vector2Int(3, 4), 2, Uuid1, false), (record.position, record.rotation, record.blockId, record.hasSerializedBlock));
        Assert.Null(record.serializedBlock);
        Assert.Equal(42, loaded.seed);
    }

    [Fact]
    public void Stored_blocks_come_back_whole_through_a_load_and_a_write()
    {
        using var world = new ProfileWorld(store => store.SetString(ProfileWorld.Key, ProfileFixtures.Profile_1_4_0));
        world.profile.settings.wasFights = false;
        world.Frame();
        // The comparison is between two documents written by the game, not with the fixture, whose
        // older text may differ in form from what is written now.
        string first = world.Stored!;
        world.Restart();
        // Changing the flag and putting it back gives the reloaded profile a reason to write while
        // its content stays equal to the first document.
        world.profile.settings.wasFights = true;
        world.profile.settings.wasFights = false;
        world.Frame();
        Assert.Equal(first, world.Stored);

        var block = world.profile.dynamicBlocks.blocks[0];
        var part = Assert.Single(block.form!.parts!);
        // These checks look inside the nested block data, because two equal documents would also
        // result if both had lost the same parts.
        Assert.Equal(3, Assert.Single(part.shape!.pathes).Count);
        Assert.Equal((1f, 1f), (part.shapePrecalculations!.longerAABB.Width, part.shapePrecalculations.longerAABB.Height));
        Assert.Equal((Gameplay.Blueprints.UnitType.Cannon, 1), (block.unit!.unitType, block.unit.level));
        Assert.Equal("chest_1", world.profile.dynamicBlocks.blocks[1].sourceRewardId);
    }

    [Fact]
    public void Storing_a_castle_strips_embedded_blocks_and_an_empty_block_list_is_no_castle()
    {
        using var world = new ProfileWorld();
        var castle = world.profile.castle;
        // A castle object with no blocks is accepted by the setter, yet reads as having no castle.
        castle.singleEditableCastle = new SerializableCastleData("_Full", [], 0);
        Assert.False(castle.hasSingleEditableCastle);

        castle.singleEditableCastle = new SerializableCastleData("_Full",
            [new() { blockId = Uuid1, hasSerializedBlock = true, serializedBlock = new() { uuid = Uuid1 } }], 3);
        Assert.True(castle.hasSingleEditableCastle);
        // The embedded block is stripped on assignment, without a load in between.
        var record = Assert.Single(castle.singleEditableCastle.blocks!);
        Assert.False(record.hasSerializedBlock);
        Assert.Null(record.serializedBlock);
        Assert.True(Wrote(world));
    }

    [Fact]
    public void The_inventory_refuses_duplicates_and_unknown_uuids_with_a_warning()
    {
        // The capture starts before the world, so the exact list of warnings below also requires
        // that creating the world logs none.
        using var log = new LogCapture();
        using var world = new ProfileWorld();
        var blocks = world.profile.dynamicBlocks;

        Assert.True(blocks.AddBlock(new SerializedBlock { uuid = Uuid1, seed = 1 }));
        Assert.True(blocks.hasUnshownBlocks);
        // The mark is cleared by hand so that the refused duplicate can be seen not to set it
        // again.
        blocks.hasUnshownBlocks = false;
        Assert.False(blocks.AddBlock(new SerializedBlock { uuid = Uuid1, seed = 2 }));
        Assert.False(blocks.hasUnshownBlocks);
        Assert.False(blocks.RemoveBlock(Uuid2));
        Assert.False(blocks.UpdateBlock(new SerializedBlock { uuid = Uuid2 }));
        // The changed string is all A's in place of 1's, a uuid that was never added. This lookup
        // answers -1 without a warning: the three expected below come from the duplicate, the
        // removal and the update.
        Assert.Equal(-1, blocks.GetBlockIndex(Uuid1.ToUpperInvariant().Replace('1', 'A')));

        Assert.Equal(
            [$"block '{Uuid1}' already added to the profile", $"not found block '{Uuid2}' in the profile", $"not found block '{Uuid2}' in the profile"],
            log.Of(LogType.Warning).Select(e => e.Message));
        // Seed 1 shows that the refused duplicate did not overwrite the first block.
        Assert.Equal(1, Assert.Single(blocks.blocks).seed);

        Assert.True(blocks.AddBlock(new SerializedBlock { uuid = Uuid2 }));
        Assert.True(blocks.UpdateBlock(new SerializedBlock { uuid = Uuid1, seed = 5 }));
        // An update replaces the block at its own index: the first seed goes from 1 to 5 and the
        // second block keeps its default 0.
        Assert.Equal([5, 0], blocks.blocks.Select(b => b.seed));
        Assert.True(blocks.RemoveBlock(Uuid1));
        Assert.Equal(Uuid2, Assert.Single(blocks.blocks).uuid);
    }

    [Fact]
    public void Unlocked_grids_are_newest_first_counted_once_and_marks_clear_per_list()
    {
        using var world = new ProfileWorld();
        var unlocked = world.profile.unlockedCastleElements;

        unlocked.UnlockGridId("A", true);
        unlocked.UnlockGridId("B", false);
        // A second unlock of "A" neither moves it to the front nor clears its new mark, and the
        // empty id is ignored, so two grids are counted.
        unlocked.UnlockGridId("A", false);
        unlocked.UnlockGridId("", true);
        // The ids are added one after another, each to the front, so b2 ends before b1; the null
        // is skipped.
        unlocked.UnlockBlockIds(["b1", "b2", null], true);

        Assert.Equal(["B", "A"], unlocked.gridIds.Select(e => e.id));
        Assert.True(unlocked.GetGrid("A").isNew);
        Assert.Equal(2, world.profile.gameplayAnalytics.inventoryGridsCount);
        Assert.Equal(["b2", "b1"], unlocked.blockIds.Select(e => e.id));
        Assert.Equal(default, unlocked.GetBlock("unknown"));

        // Only the block marks are cleared. hasNew then reads false although "A" is still marked
        // among the grids, which hasNewGrids reports.
        unlocked.MarkAllBlocksAsShown();
        Assert.False(unlocked.hasNewBlocks);
        Assert.False(unlocked.hasNew);
        Assert.True(unlocked.hasNewGrids);
        Assert.False(unlocked.GetBlock("b1").isNew);
    }

    [Fact]
    public void Unlocked_ids_stored_twice_keep_their_first_element()
    {
        // The two entries differ only in isNew, so reading true proves that the first one won and
        // that the duplicate did not make the load fail.
        var stored = """{"profileVersion":"1.10.1","unlockedCastleElements":{"blockIds":[{"id":"x","isNew":true},{"id":"x","isNew":false}]}}""";
        using var world = new ProfileWorld(store => store.SetString(ProfileWorld.Key, stored));
        Assert.True(world.profile.unlockedCastleElements.GetBlock("x").isNew);
        Assert.True(world.profile.unlockedCastleElements.HasBlockId("x"));
    }

    /// <summary>
    /// Currency values serve as array indexes. A null array, the indexes -1 and 3, and index 2 in
    /// an array of two all read as 0; index 2 in [4, 5, 6] reads 6.
    /// </summary>
    [Theory]
    [InlineData(null, Currency.Soft, 0)]
    [InlineData(new[] { 4, 5, 6 }, (Currency)(-1), 0)]
    [InlineData(new[] { 4, 5, 6 }, (Currency)3, 0)]
    [InlineData(new[] { 4, 5 }, Currency.Xp, 0)]
    [InlineData(new[] { 4, 5, 6 }, Currency.Xp, 6)]
    public void Currency_reads_are_zero_outside_the_array(int[]? array, Currency currency, int expected) =>
        Assert.Equal(expected, CurrenciesProfileWrapper.GetValue(currency, ref array));

    /// <summary>
    /// Each case writes 9 at the currency's index. A null array becomes [0, 9, 0], [4, 5] gains a
    /// third place, and an array of five is cut to three with its remaining values kept.
    /// </summary>
    [Theory]
    [InlineData(null, Currency.Hard, new[] { 0, 9, 0 })]
    [InlineData(new[] { 4, 5 }, Currency.Xp, new[] { 4, 5, 9 })]
    [InlineData(new[] { 4, 5, 6, 7, 8 }, Currency.Soft, new[] { 9, 5, 6 })]
    public void Currency_writes_make_the_array_exactly_three_long(int[]? stored, Currency currency, int[] expected)
    {
        using var world = new ProfileWorld();
        world.profile.data.currencies.values = stored;
        world.profile.currencies[currency] = 9;
        Assert.Equal(expected, world.profile.data.currencies.values);
        Assert.True(Wrote(world));
    }

    /// <summary>
    /// The indexes just below and just above the three currencies are refused before an array is
    /// created, so the counts stay null and no write follows.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void Currency_writes_outside_the_currencies_change_nothing(int currency)
    {
        using var world = new ProfileWorld();
        world.profile.currencies.SetPaidCount((Currency)currency, 5);
        Assert.Null(world.profile.data.currencies.paidValuesCount);
        Assert.False(Wrote(world));
    }

    [Fact]
    public void Lives_times_round_trip_as_file_times()
    {
        using var world = new ProfileWorld();
        var lives = world.profile.lives;
        var start = new DateTime(2024, 3, 1, 12, 0, 0, DateTimeKind.Utc);

        // Before the first write the section must tell "no state yet" from a state with zero
        // lives.
        Assert.False(lives.HasLastLivesState());
        lives.SetLastLivesState(4, start);
        Assert.True(lives.HasLastLivesState());
        Assert.Equal((4, start), lives.GetLastLivesState());
        Assert.Equal(start.ToFileTimeUtc(), world.profile.data.lives.lastUpdateTimeUTC);

        lives.UpdateLastFinishingTime(start, out long first);
        // The first call has no earlier time and gives 0. The second gives whole seconds since the
        // first, with 90.9 cut to 90 and not rounded to 91.
        lives.UpdateLastFinishingTime(start.AddSeconds(90.9), out long second);
        Assert.Equal((0, 90), (first, second));

        // File times count from 1601 and ToFileTimeUtc throws for earlier dates, so the setter has
        // to store 0 for them. That 0 reads back as the start of 1601, not as DateTime.MinValue.
        lives.timeUntilEndOfInfiniteLives = DateTime.MinValue;
        Assert.Equal(0, world.profile.data.lives.timeUntilEndOfInfiniteLivesUTC);
        Assert.Equal(new DateTime(1601, 1, 1, 0, 0, 0, DateTimeKind.Utc), lives.timeUntilEndOfInfiniteLives);
        lives.timeUntilEndOfInfiniteLives = new DateTime(1500, 1, 1);
        Assert.Equal(0, world.profile.data.lives.timeUntilEndOfInfiniteLivesUTC);
    }

    [Fact]
    public void Unknown_shop_items_and_old_offers_read_as_new_ones_without_being_stored()
    {
        using var world = new ProfileWorld();
        // An unknown id gives a fresh item carrying that id. Reading must not add it to the
        // profile, or merely looking at the shop would cause a write.
        var item = world.profile.store.GetItem("sword");
        Assert.Equal(("sword", 0L), (item.id, item.cooldownStartTimeUtc));
        var offer = world.profile.offers.GetOffer("deal");
        Assert.Equal(("deal", true, false), (offer.id, offer.needToForce, offer.isBought));
        Assert.False(Wrote(world));

        world.profile.store.SetItem(new() { id = "a", cooldownStartTimeUtc = 1 });
        world.profile.store.SetItem(new() { id = "b", cooldownStartTimeUtc = 2 });
        // Setting "a" again replaces its entry where it stands: it keeps first place with time 3
        // and no third item appears.
        world.profile.store.SetItem(new() { id = "a", cooldownStartTimeUtc = 3 });
        Assert.Equal([("a", 3L), ("b", 2L)], world.profile.data.storeItems.items!.Select(i => (i.id!, i.cooldownStartTimeUtc)));
    }

    [Fact]
    public void A_purchase_records_the_version_and_the_resets_at_that_moment()
    {
        using var world = new ProfileWorld();
        world.profile.gameplayAnalytics.gameResetsCount = 2;
        // The purchase takes its time from the real clock, so it is checked against a range. File
        // times and DateTime share the same 100-nanosecond tick, so the conversion cannot push the
        // value below the lower bound.
        var before = DateTime.UtcNow;
        world.profile.purchases.OnPurchase("gems_small");
        var purchase = Assert.Single(world.profile.purchases.purchases);
        // The version and the reset count are copied into the purchase from the profile; the 2 is
        // the count set above.
        Assert.Equal(("gems_small", "1.10.1", 2), (purchase.storeItemId, purchase.profileVersion, purchase.progressResetsCount));
        Assert.InRange(DateTime.FromFileTimeUtc(purchase.timeUtc), before, DateTime.UtcNow);
    }

    [Fact]
    public void Conquests_are_recorded_once_and_shown_once()
    {
        using var world = new ProfileWorld();
        var islands = world.profile.islandsProgress;

        Assert.True(islands.ConquerOpponent("o1"));
        // Repeating an opponent or passing an empty id returns false and leaves both the list and
        // the win count as they were.
        Assert.False(islands.ConquerOpponent("o1"));
        Assert.False(islands.ConquerOpponent(""));
        Assert.Equal(["o1"], islands.defeatedOpponentIds);
        Assert.Equal(1, islands.opponentWinsCount);
        // Only the id that is waiting to be shown clears the field; another id is ignored.
        islands.WinShown("other");
        Assert.Equal("o1", islands.lastUnshownDefeatedOpponentId);
        Assert.True(Wrote(world));
        islands.WinShown("o1");
        Assert.Null(islands.lastUnshownDefeatedOpponentId);

        // An island not yet conquered cannot be marked as shown, so "i0" leaves the field null.
        // After its conquest "i1" is accepted.
        islands.IslandWinShown("i0");
        islands.ConquerIsland("i1");
        Assert.Null(islands.lastShownDefeatedIslandId);
        Assert.True(islands.IsIslandConquered("i1"));
        islands.IslandWinShown("i1");
        Assert.Equal("i1", islands.lastShownDefeatedIslandId);
    }

    /// <summary>
    /// The number is an index into the list with conquered islands left out. With "b" conquered, 0
    /// gives "a", 1 gives "c", and 2 is past the end and gives null.
    /// </summary>
    [Theory]
    [InlineData(0, "a")]
    [InlineData(1, "c")]
    [InlineData(2, null)]
    public void The_undefeated_island_is_counted_among_the_unconquered_ones(int number, string? expected)
    {
        using var world = new ProfileWorld();
        world.profile.islandsProgress.ConquerIsland("b");
        Assert.Equal(expected, world.profile.islandsProgress.GetUndefeatedIsland(["a", "b", "c"], number));
    }

    /// <summary>
    /// The queries on conquered opponents and islands must answer from a loaded document, without
    /// any Conquer call in this run.
    /// </summary>
    [Fact]
    public void Caches_of_conquests_are_rebuilt_from_the_stored_lists()
    {
        var stored = """{"profileVersion":"1.10.1","islandsProgress":{"defeatedOpponentIds":["o1","o2"],"defeatedIslandIds":["i1"]}}""";
        using var world = new ProfileWorld(store => store.SetString(ProfileWorld.Key, stored));
        Assert.True(world.profile.islandsProgress.IsOpponentConquered("o2"));
        Assert.True(world.profile.islandsProgress.IsIslandConquered("i1"));
        Assert.Equal(2, world.profile.islandsProgress.opponentWinsCount);
    }

    [Fact]
    public void Stage_never_goes_below_zero_and_tutorials_are_marked_once()
    {
        using var world = new ProfileWorld();
        world.profile.playerStats.stage = -3;
        Assert.Equal(0, world.profile.playerStats.stage);

        Assert.True(world.profile.tutorials.SetShown(TutorialStage.MapBuildCastle));
        // This frame and the one after the popup mark flush the writes of the first marks, so the
        // final check sees only what the repeated marks cause, which is nothing.
        world.Frame();
        Assert.False(world.profile.tutorials.SetShown(TutorialStage.MapBuildCastle));
        world.profile.tutorials.SetShown(TutorialPopupStage.Building);
        world.Frame();
        world.profile.tutorials.SetShown(TutorialPopupStage.Building);
        Assert.False(Wrote(world));
        Assert.True(world.profile.tutorials.IsShown(TutorialStage.MapBuildCastle));
        Assert.False(world.profile.tutorials.IsShown(TutorialStage.QuickFight));
        Assert.True(world.profile.tutorials.IsShown(TutorialPopupStage.Building));
    }

    /// <summary>
    /// Zero, a negative amount and indexes outside the three currencies are all ignored. The arrays
    /// stay null, so not even an empty array is created and nothing is written.
    /// </summary>
    [Theory]
    [InlineData(Currency.Hard, 0)]
    [InlineData(Currency.Hard, -5)]
    [InlineData((Currency)3, 10)]
    [InlineData((Currency)(-1), 10)]
    public void Currency_totals_ignore_nothing_to_add_and_unknown_currencies(Currency currency, long amount)
    {
        using var world = new ProfileWorld();
        world.profile.gameplayAnalytics.AddTotalCurrencyGained(currency, amount);
        world.profile.gameplayAnalytics.AddTotalCurrencySpent(currency, amount);
        Assert.Null(world.profile.data.analytics.gameplay.totalCurrenciesGained);
        Assert.Null(world.profile.data.analytics.gameplay.totalCurrenciesSpent);
        Assert.False(Wrote(world));
    }

    [Fact]
    public void Currency_totals_are_64_bit_and_grow_a_short_array()
    {
        using var world = new ProfileWorld();
        var gameplay = world.profile.gameplayAnalytics;
        // The array of one grows to three with its 5 kept. Three billion exceeds the int limit of
        // 2,147,483,647, and adding 1 to it must give exactly 3,000,000,001.
        world.profile.data.analytics.gameplay.totalCurrenciesSpent = [5];
        gameplay.AddTotalCurrencySpent(Currency.Xp, 3_000_000_000);
        gameplay.AddTotalCurrencySpent(Currency.Xp, 1);
        gameplay.AddTotalCurrencyGained(Currency.Soft, 4);
        Assert.Equal([5L, 0L, 3_000_000_001L], world.profile.data.analytics.gameplay.totalCurrenciesSpent!);
        Assert.Equal(4, gameplay.GetTotalCurrencyGained(Currency.Soft));
        Assert.Equal(0, gameplay.GetTotalCurrencyGained(Currency.Hard));

        // Clearing the progress resets the gained totals but keeps the spent ones. The wrapper
        // taken before the clear is used again after it and must see the new state.
        world.profile.ClearProgress();
        Assert.Equal(0, gameplay.GetTotalCurrencyGained(Currency.Soft));
        Assert.Equal(3_000_000_001L, gameplay.GetTotalCurrencySpent(Currency.Xp));
    }

    [Fact]
    public void The_inventory_count_does_not_go_below_zero()
    {
        using var world = new ProfileWorld();
        var gameplay = world.profile.gameplayAnalytics;
        // The removal from an empty inventory must be lost, not owed: had the count gone to -1,
        // two additions and one removal would end at 0 instead of 1.
        gameplay.RemoveBlockFromInventory(new SerializedBlock());
        Assert.Equal(0, gameplay.inventoryBlocksTotalCount);
        gameplay.AddBlockToInventory(new SerializedBlock());
        gameplay.AddBlockToInventory(new SerializedBlock());
        gameplay.RemoveBlockFromInventory(new SerializedBlock());
        Assert.Equal(1, gameplay.inventoryBlocksTotalCount);
    }

    [Fact]
    public void Session_times_are_absent_until_written_and_any_write_marks_the_section()
    {
        using var world = new ProfileWorld();
        var tech = world.profile.techAnalytics;
        // Reading the absent times gives null and must not itself mark the section as having data.
        Assert.Null(tech.firstSessionTimeUtc);
        Assert.Null(tech.lastSessionUtc);
        Assert.False(tech.hasData);

        var now = new DateTime(2025, 6, 1, 8, 30, 0, DateTimeKind.Utc);
        tech.lastSessionUtc = now;
        Assert.True(tech.hasData);
        Assert.Equal(now, tech.lastSessionUtc);
        Assert.Equal(now.ToFileTimeUtc(), world.profile.data.analytics.tech.lastSessionUtc);
        Assert.True(Wrote(world));
    }
}
