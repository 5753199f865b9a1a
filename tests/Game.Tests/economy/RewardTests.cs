/*
 * Checks the Reward container by itself: what it accepts, how it lists its contents, how it splits
 * and merges, and the text it gives. Rewards are built with a null first argument, so no managers
 * are involved. Full supplies one reward with every kind in it, and Describe turns a single-kind
 * reward into a short text, so that whole splits can be compared as lists. Split and values follow
 * different orders and count differently, and both are pinned here.
 */
using Analytics;
using Currencies;
using DynamicBlocks;
using DynamicBlocks.Serialization;
using Gameplay.Blueprints;
using Rewards;

namespace Game.Tests.Economy;

public class RewardTests
{
    /// <summary>
    /// The two sets of reasons differ so that a merge which replaces them can be told from one that
    /// keeps them.
    /// </summary>
    private static readonly GainMetadata s_island = new(RewardReason.IslandReward, "island", null, "opponent", 0, BoxOpenMethod.Unknown);
    private static readonly GainMetadata s_box = new(RewardReason.Box, "box", null, null, 2, BoxOpenMethod.TimerFinished);

    private static SerializedBlock Block(string uuid) => new() { uuid = uuid };

    /// <summary>A reward holding one or more of every kind.</summary>
    private static Reward Full()
    {
        // Contents go in out of order, Xp before Soft for instance, so the orders expected by the
        // tests cannot come from the order of insertion.
        var reward = new Reward(null, s_island);
        reward.AddInfiniteLivesDuration(90.7f);
        reward.AddKingsCapacity(2);
        reward.AddLives(5);
        reward.RestoreAllLives();
        reward.AddCurrency(Currency.Xp, 3);
        reward.AddCurrency(Currency.Soft, 100);
        // Castles keep duplicates, so "Fort" counts twice, whereas the repeated grid "Wide" below
        // counts once.
        reward.AddCastle("Fort");
        reward.AddCastle("Fort");
        reward.AddGrid("Wide");
        reward.AddGrid("Wide");
        // The null is skipped, and the two separate blocks with uuid "a" count as one, which
        // leaves 2 blocks.
        reward.AddBlocks([Block("a"), null, Block("b"), Block("a")]);
        reward.UnlockBlocksTier(new Tier(10));
        reward.UnlockUnits([UnitType.Laser, UnitType.Mortar]);
        return reward;
    }

    private static string Describe(Reward single)
    {
        // Fails unless the reward holds exactly one kind, so describing a split also proves that
        // each part is single.
        var value = Assert.Single(single.values);
        return value.type switch
        {
            RewardType.UnlockUnit => "unit " + single.unlockingUnits.Single(),
            RewardType.Block => "block " + single.blocks.Single().uuid,
            RewardType.Grid => "grid " + single.gridIds.Single(),
            RewardType.Castle => "castle " + single.castleIds.Single(),
            RewardType.InfiniteLives => "infinite " + single.infiniteLivesDuration.ToString(System.Globalization.CultureInfo.InvariantCulture),
            _ => value.type + " " + value.count,
        };
    }

    [Fact]
    public void Split_gives_one_single_reward_per_thing_in_the_fixed_order()
    {
        var reward = Full();
        var singles = reward.Split();

        // Units, blocks and castles split per item, while a currency or lives stay whole with
        // their count. The 1 after UnlockBlocksTier is a count, not the tier 10 that was set.
        Assert.Equal(
            ["unit Laser", "unit Mortar", "UnlockBlocksTier 1", "block a", "block b", "grid Wide", "castle Fort", "castle Fort",
             "CurrencySoft 100", "CurrencyXp 3", "RestoreAllLives 1", "Lives 5", "KingsCapacity 2", "infinite 90.7"],
            singles.Select(Describe));
        Assert.Equal(reward.countAfterSplit, singles.Count);
        Assert.All(singles, s => Assert.Equal(1, s.countAfterSplit));
        Assert.All(singles, s => Assert.Equal(s_island, s.analyticMetadata));
    }

    [Fact]
    public void Values_come_one_per_kind_in_their_own_order()
    {
        // Castles come after the lives kinds here but before currencies and lives in Split. The
        // duration 90.7 is shown as 90.
        Assert.Equal(
            [(RewardType.UnlockUnit, 2), (RewardType.UnlockBlocksTier, 1), (RewardType.Block, 2), (RewardType.Grid, 1),
             (RewardType.RestoreAllLives, 1), (RewardType.Lives, 5), (RewardType.KingsCapacity, 2), (RewardType.InfiniteLives, 90),
             (RewardType.Castle, 2), (RewardType.CurrencySoft, 100), (RewardType.CurrencyXp, 3)],
            Full().values);
    }

    [Fact]
    public void Currencies_split_before_lives_and_many_blocks_are_still_one_kind()
    {
        var reward = new Reward(null, s_box);
        reward.AddLives(5);
        reward.AddCurrency(Currency.Soft, 100);
        // Lives were added first, yet the currency comes out first.
        Assert.Equal(["CurrencySoft 100", "Lives 5"], reward.Split().Select(Describe));

        var blocks = new Reward(null, s_box);
        blocks.AddBlocks([Block("x"), Block("y"), Block("z")]);
        // The count after a split goes by item and gives 3, while singleRewardType goes by kind
        // and still finds one.
        Assert.Equal(3, blocks.countAfterSplit);
        Assert.Equal(RewardType.Block, blocks.singleRewardType);
        Assert.Equal([(RewardType.Block, 3)], blocks.values);
    }

    [Fact]
    public void Nothing_below_one_is_added_and_an_empty_reward_splits_into_nothing()
    {
        var reward = new Reward(null, s_box);
        reward.AddLives(-2);
        reward.AddInfiniteLivesDuration(0);
        reward.AddKingsCapacity(-1);
        reward.AddGrid("");
        reward.AddCastle(null);
        reward.AddBlock(null);
        Assert.True(reward.isEmpty);
        Assert.Empty(reward.Split());
        Assert.Empty(reward.values);
        // The largest order value puts an empty reward behind any other in an ascending sort.
        Assert.Equal(int.MaxValue, reward.sortingOrder);
        Assert.Equal("", reward.humanReadable);
    }

    [Fact]
    public void Merge_adds_everything_and_takes_the_new_reasons_but_null_changes_nothing()
    {
        var reward = Full();
        // Merging into the clone must leave the first reward untouched; the last merge below
        // reuses it and expects the same totals.
        var doubled = reward.Clone();
        Assert.Equal(reward.values, doubled.values);

        doubled.Merge(reward, s_box);
        Assert.Equal(s_box, doubled.analyticMetadata);
        // Units, blocks and grids are already present and stay as they were, while castles and
        // amounts double. The duration is 2 * 90.7 = 181.4, shown as 181; adding truncated values
        // would give 180.
        Assert.Equal(
            [(RewardType.UnlockUnit, 2), (RewardType.UnlockBlocksTier, 1), (RewardType.Block, 2), (RewardType.Grid, 1),
             (RewardType.RestoreAllLives, 1), (RewardType.Lives, 10), (RewardType.KingsCapacity, 4), (RewardType.InfiniteLives, 181),
             (RewardType.Castle, 4), (RewardType.CurrencySoft, 200), (RewardType.CurrencyXp, 6)],
            doubled.values);

        // The new reasons passed along with a null reward are ignored too.
        doubled.Merge(null, s_island);
        Assert.Equal(s_box, doubled.analyticMetadata);

        var self = Full();
        // Here the source and the target are the same lists, so the merge must not trip over items
        // it is adding: 2 castles become 4 and 5 lives become 10.
        self.Merge(self, s_island);
        Assert.Equal(10, self.lives);
        Assert.Equal(4, self.castleIds.Count);

        // The static form starts from nothing, takes its reasons from the first argument and skips
        // the null between the rewards.
        var merged = Reward.Merge(s_box, reward, null, reward);
        Assert.Equal(doubled.values, merged.values);
        Assert.Equal(s_box, merged.analyticMetadata);
    }

    [Fact]
    public void Texts_leave_the_unlocks_out_with_a_warning()
    {
        // The capture has to be in place before the text is read, or the warning would be missed.
        using var log = new Game.Tests.Core.LogCapture(thisThreadOnly: true);
        var reward = new Reward(null, s_box);
        reward.UnlockUnit(UnitType.Cannon);
        reward.AddCurrency(Currency.Hard, 4);
        reward.AddLives(2);
        // Without managers the kinds sort in their own value order.
        Assert.Equal("  <sprite name=Rune>4  <sprite name=Life>2  ", reward.humanReadable);
        Assert.Contains(log.Of(Engine.Platform.LogType.Warning), m => m.Message == "Can't save as string unlocking reward type");
    }
}
