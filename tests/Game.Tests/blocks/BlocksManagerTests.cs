/*
 * Checks how the player's blocks are added, sold, upgraded and loaded again, and that the profile,
 * the balance, the statistics and the announced events agree afterwards. A test builds an
 * InventoryWorld, adds blocks from templates, clears world.events and then runs the operation, so
 * the list holds only what that operation raised. Upgrades are asynchronous because they wait for
 * a payment. PendingCurrencyManager holds that payment open, which lets a test sell the block or
 * start a second upgrade meanwhile; after the answer, frames of world.loop let the waiting upgrade
 * finish.
 */
using Analytics;
using Currencies;
using DynamicBlocks.Blocks;
using Engine.Objects;
using Engine.Platform;
using Game.Tests.Core;
using Gameplay.Blueprints;
using Rewards;

namespace Game.Tests.Blocks;

public class BlocksManagerTests
{
    /// <summary>Holds every payment until the test answers it, as the not-enough-currency popup would.</summary>
    private sealed class PendingCurrencyManager : CurrencyManager
    {
        /// <summary>
        /// Requests in the order they arrived, each with the source through which a test answers
        /// it. An empty list proves that no payment was asked for.
        /// </summary>
        public readonly List<(Price price, TaskCompletionSource<bool> answer)> asked = new();

        public override Task<bool> TrySpend(Price price, SpentMetadata metadata)
        {
            var answer = new TaskCompletionSource<bool>();
            asked.Add((price, answer));
            // Money is taken only after a true answer; a false one ends the expression before the
            // real spend. The continuation is bound to the current synchronization context, so
            // there must be one when this is called, and the spend happens when that context runs
            // its work, not inside SetResult.
            return answer.Task.ContinueWith(t => t.Result && base.TrySpend(price, metadata).Result, TaskScheduler.FromCurrentSynchronizationContext());
        }

        /// <summary>
        /// Handed to InventoryWorld in place of its usual way to build the manager. The object
        /// keeps the name of the base class, and only the component on it differs.
        /// </summary>
        public static GameObject Build(Transform? parent)
        {
            var go = new GameObject(nameof(CurrencyManager), parent);
            go.AddComponent<PendingCurrencyManager>();
            return go;
        }
    }

    /// <summary>
    /// The cast holds only for a world built with PendingCurrencyManager.Build; in another one it
    /// throws.
    /// </summary>
    private static PendingCurrencyManager Pending(InventoryWorld world) => (PendingCurrencyManager)world.managers.currencies;

    /// <summary>
    /// Sets the balances outright instead of adding to them, so 100,000 is the exact figure from
    /// which the tests subtract a price.
    /// </summary>
    private static void Rich(InventoryWorld world)
    {
        world.SetBalance(Currency.Soft, 100_000);
        world.SetBalance(Currency.Xp, 100_000);
    }

    [Fact]
    public void A_sale_removes_the_block_before_its_price_is_paid()
    {
        using var world = new InventoryWorld();
        var block = world.blocks.AddPlayerBlockFromTemplate(world.Template("Cannon", level: 1))!;
        var price = block.parameters.sellPrice;
        Assert.False(price.isEmpty);
        bool storedAtPayment = true;
        world.events.Clear();
        using var token = new VEventManager.EventListenerToken();
        // Each currency change looks whether the block is still in the profile, and a single miss
        // turns the flag false for good. Had no change been raised at all, the flag would stay
        // true and the assert below would fail.
        token.Add<CurrencyChanged>(_ => storedAtPayment &= world.profile.dynamicBlocks.GetBlockIndex(block.id) >= 0);

        Assert.True(world.blocks.SellPlayerBlock(block.id));

        // The full list is compared in order: the removal first, then one entry per currency of
        // the price.
        var expected = new List<string> { "Removed " + block.id };
        expected.AddRange(price.currencies.Select(c => c.currency + " " + c.count));
        Assert.Equal(expected, world.events);
        Assert.False(storedAtPayment);
        // The balance equals the price because nothing else has given this player Soft before the
        // sale.
        Assert.Equal(price.GetCurrency(Currency.Soft), world.profile.currencies[Currency.Soft]);
        Assert.Equal(1, world.profile.gameplayAnalytics.totalBlocksSold);
        Assert.Null(world.blocks.cache.GetDynamicByUuid(block.id));
        Assert.Equal(0, world.blocks.playerBlocksCount);

        // Selling what is no longer owned changes nothing.
        world.events.Clear();
        Assert.False(world.blocks.SellPlayerBlock(block.id));
        Assert.Empty(world.events);
        Assert.Equal(1, world.profile.gameplayAnalytics.totalBlocksSold);
    }

    [Fact]
    public void A_paid_upgrade_raises_the_level_stores_it_and_announces_it()
    {
        using var world = new InventoryWorld();
        Rich(world);
        var block = world.blocks.AddPlayerBlockFromTemplate(world.Template("Cannon"))!;
        // Read before the upgrade, since the parameters may hold a different price once the level
        // has risen.
        var price = block.parameters.upgradePrice;
        world.events.Clear();

        Assert.True(TaskAssert.Done(world.blocks.UpgradePlayerBlock(block.id)));

        Assert.Equal(1, block.parameters.level);
        Assert.Equal(1, world.profile.dynamicBlocks.blocks.Single(b => b.uuid == block.id).unit!.level);
        Assert.Equal(100_000 - price.GetCurrency(Currency.Soft), world.profile.currencies[Currency.Soft]);
        Assert.Equal(1, world.profile.gameplayAnalytics.totalBlocksUpgraded);
        // The payment's own entries are filtered out, which leaves the order of the other two: the
        // change of the block comes before the upgrade.
        Assert.Equal(new[] { "Changed " + block.id, "Upgraded 1" }, world.events.Where(e => !e.StartsWith("Soft") && !e.StartsWith("Xp")));
        Assert.Equal("1", world.profile.gameplayAnalytics.castleStats.currentUnitsStats![(int)UnitType.Cannon].levels);
    }

    [Fact]
    public void An_upgrade_at_the_top_level_asks_for_no_payment()
    {
        using var world = new InventoryWorld(currencies: PendingCurrencyManager.Build);
        var block = world.blocks.AddPlayerBlockFromTemplate(world.Template("King", level: 3))!;
        Assert.Equal(block.parameters.maxLevel, block.parameters.level);
        world.events.Clear();

        // A request to the pending manager would leave this task unfinished, so a finished one
        // with the answer false shows that the level was checked before any payment.
        Assert.False(TaskAssert.Done(world.blocks.UpgradePlayerBlock(block.id)));

        Assert.Empty(Pending(world).asked);
        Assert.Empty(world.events);
        Assert.Equal(0, world.profile.gameplayAnalytics.totalBlocksUpgraded);
    }

    [Fact]
    public void Upgrades_that_are_refused_or_unpaid_change_nothing()
    {
        using var world = new InventoryWorld();
        var block = world.blocks.AddPlayerBlockFromTemplate(world.Template("Cannon"))!;
        var lack = new ClosedLackPopup();
        world.managers.currencies.lackPopup = lack;
        // The lack popup asks the shop whether it sells anything, which reads the progress; as in the
        // game, the progress (and its initial resources) is there before anything is bought. The
        // player here is poor all the same.
        _ = world.managers.progress;
        // This has to follow the read of the progress: the other way round, the initial resources
        // would fill the balance again.
        world.managers.currencies.ClearCurrencies();
        world.events.Clear();

        // An unknown id and a null one are refused without a payment, so the popup has been shown
        // once after all three calls, for the last of them.
        Assert.False(TaskAssert.Done(world.blocks.UpgradePlayerBlock("not-a-block-of-the-player")));
        Assert.False(TaskAssert.Done(world.blocks.UpgradePlayerBlock(null)));
        // Too poor: the payment is refused, and the player is told.
        Assert.False(TaskAssert.Done(world.blocks.UpgradePlayerBlock(block.id)));
        Assert.Equal(1, lack.shown);

        Assert.Equal(0, block.parameters.level);
        Assert.Empty(world.events);
    }

    [Fact]
    public void A_block_that_leaves_the_inventory_while_its_upgrade_is_paid_is_not_upgraded_and_the_payment_comes_back()
    {
        using var log = new LogCapture();
        using var world = new InventoryWorld(currencies: PendingCurrencyManager.Build);
        Rich(world);
        var block = world.blocks.AddPlayerBlockFromTemplate(world.Template("Cannon"))!;

        // The upgrade now waits for its payment, and the sale on the next line goes through in the
        // meantime.
        var upgrade = world.blocks.UpgradePlayerBlock(block.id);
        Assert.True(world.blocks.SellPlayerBlock(block.id));
        // Taken after the sale and before the payment. The same balance at the end means that the
        // price taken for the upgrade was given back in full.
        int soldBalance = world.profile.currencies[Currency.Soft];
        Pending(world).asked.Single().answer.SetResult(true);
        // The answer alone does not finish the upgrade: the spend, the look at the missing block
        // and the refund run as the loop's frames go by.
        world.loop.RunFrames(3);

        Assert.False(TaskAssert.Done(upgrade));
        Assert.Equal(0, block.parameters.level);
        Assert.Equal(soldBalance, world.profile.currencies[Currency.Soft]);
        Assert.Equal(0, world.profile.gameplayAnalytics.totalBlocksUpgraded);
        Assert.DoesNotContain(world.events, e => e.StartsWith("Changed"));
        Assert.Contains(log.Of(LogType.Warning), e => e.Message.Contains(block.id) && e.Message.Contains("upgrade"));
    }

    [Fact]
    public void Of_two_overlapping_upgrades_to_the_top_level_the_second_gets_its_payment_back()
    {
        using var world = new InventoryWorld(currencies: PendingCurrencyManager.Build);
        Rich(world);
        var block = world.blocks.AddPlayerBlockFromTemplate(world.Template("King", level: 2))!;
        // The King is one level below its top level of 3. Neither upgrade has been paid yet when
        // the other starts, so both find room for a level and both ask for payment.
        var first = world.blocks.UpgradePlayerBlock(block.id);
        var second = world.blocks.UpgradePlayerBlock(block.id);
        var payment = block.parameters.upgradePrice.GetCurrency(Currency.Soft);

        // The answers come in the order of the requests: the first upgrade reaches level 3, and
        // the second then finds the block at the top and returns its price. Both were paid, yet
        // only one price is missing from the balance.
        foreach (var (_, answer) in Pending(world).asked) answer.SetResult(true);
        world.loop.RunFrames(3);

        Assert.True(TaskAssert.Done(first));
        Assert.False(TaskAssert.Done(second));
        Assert.Equal(3, block.parameters.level);
        Assert.Equal(100_000 - payment, world.profile.currencies[Currency.Soft]);
        Assert.Equal(1, world.profile.gameplayAnalytics.totalBlocksUpgraded);
    }

    [Fact]
    public void Unit_statistics_list_the_levels_in_inventory_order()
    {
        using var world = new InventoryWorld();
        // The levels are added out of order on purpose of the check: the text must read 2, 0, 5
        // and not be sorted, while the minimum is 0, the maximum 5 and the count 3.
        foreach (int level in new[] { 2, 0, 5 }) world.blocks.AddPlayerBlockFromTemplate(world.Template("Cannon", level, continuousTier: 24));

        var stats = world.profile.gameplayAnalytics.castleStats.currentUnitsStats!;
        Assert.Equal(UnitTypeExtensions.unitCount, stats.Length);
        var cannon = stats[(int)UnitType.Cannon];
        Assert.Equal(("2, 0, 5", 0, 5, 3), (cannon.levels, cannon.minLevel, cannon.maxLevel, cannon.count));
        var king = stats[(int)UnitType.King];
        // A type without blocks still has its entry. Its minimum and maximum are -1, as 0 is a
        // level a block can really have.
        Assert.Equal(("", -1, -1, 0), (king.levels, king.minLevel, king.maxLevel, king.count));
    }

    [Fact]
    public void The_unseen_flag_is_set_by_every_addition_and_cleared_when_all_are_shown()
    {
        using var log = new LogCapture();
        using var world = new InventoryWorld();
        var template = world.Template("Shield");
        Assert.False(world.blocks.hasUnshownPlayersBlocks);

        // This call stores the given block under its own uuid, which is why the same template is
        // refused the second time.
        var block = world.blocks.AddExistingPlayerBlock(template);
        Assert.True(world.blocks.hasUnshownPlayersBlocks);
        world.blocks.MarkAllPlayerBlocksAsShown();
        Assert.False(world.blocks.hasUnshownPlayersBlocks);

        // The same stored block again is refused, with no event and no flag.
        world.events.Clear();
        Assert.Null(world.blocks.AddExistingPlayerBlock(template));
        Assert.Empty(world.events);
        Assert.False(world.blocks.hasUnshownPlayersBlocks);
        Assert.Contains(log.Of(LogType.Warning), e => e.Message == $"block '{template.uuid}' already added to the profile");

        // Adding from a template creates another block with an id of its own, so the template
        // refused above is accepted here and the count rises to 2.
        world.blocks.AddPlayerBlockFromTemplate(template);
        Assert.True(world.blocks.hasUnshownPlayersBlocks);
        Assert.Equal(2, world.blocks.playerBlocksCount);
        Assert.Equal(2, world.profile.gameplayAnalytics.inventoryBlocksTotalCount);
        Assert.Same(block, world.blocks.playerBlocks.First());
    }

    [Fact]
    public void A_configuration_loaded_again_rebuilds_the_inventory_from_the_profile()
    {
        using var world = new InventoryWorld();
        var before = world.blocks.AddPlayerBlockFromTemplate(world.Template("Mortar"))!;

        // The rebuilt block has the same id but is a new object, so a reference held from before
        // the event no longer points into the inventory. Code that outlives a reload has to look
        // the block up by id.
        VEventManager.EventManager.Instance.Raise(new GameEvents.ConfigLoaded());

        var after = Assert.Single(world.blocks.playerBlocks);
        Assert.Equal(before.id, after.id);
        Assert.NotSame(before, after);
        Assert.NotNull(world.blocks.cache.GetPresaved("King"));
    }

    [Fact]
    public void The_inventory_and_the_first_receipts_survive_a_restart()
    {
        string path = InventoryWorld.TemporaryStorePath();
        try
        {
            string[] uuids;
            // The inner block disposes the world before the finally block deletes the store it was
            // using.
            using (var world = new InventoryWorld(path))
            {
                Rich(world);
                uuids = new[] { "Cannon", "King", "Laser" }.Select(id => world.blocks.AddPlayerBlockFromTemplate(world.Template(id))!.id).ToArray();
                Assert.True(TaskAssert.Done(world.blocks.UpgradePlayerBlock(uuids[1])));
                world.blocks.RemovePlayerBlock(uuids[2]);
                Assert.True(world.blocks.TryMarkBlockAsFirstReceived(UnitType.King));
                // A frame runs between the last change and the restart, so the checks below cover
                // what has reached the store by then.
                world.loop.Frame(1f / 60f);

                world.Restart();

                // The Cannon and the King come back in the order they were added, and the removed
                // Laser stays away.
                Assert.Equal(uuids[..2], world.blocks.playerBlocks.Select(b => b.id));
                Assert.Equal(1, world.blocks.cache.GetDynamicByUuid(uuids[1])!.parameters.level);
                // The mark is given once per unit type and is kept across the restart, so King is
                // refused now. Cannon still succeeds although a Cannon was added earlier: adding a
                // block does not mark its type.
                Assert.False(world.blocks.TryMarkBlockAsFirstReceived(UnitType.King));
                Assert.True(world.blocks.TryMarkBlockAsFirstReceived(UnitType.Cannon));
            }
        }
        finally
        {
            InventoryWorld.DeleteStore(path);
        }
    }
}
