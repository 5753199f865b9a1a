/*
 * Follows an island from its opponent slots to its conquest and its rewards. Islands are built by
 * the fixture over the managers of a BlocksWorld, which each test gets anew because xUnit creates
 * an instance per test. Beating an opponent updates the island's win count and its topology nodes;
 * only Conquer on the island, once its opponents are beaten, moves the storage's current island
 * on. The reward tests derive progress and claimed rows from the win count and a list of
 * thresholds.
 */
using Analytics;
using Engine.Platform;
using Game.App.Config;
using Game.Battle.Modes;
using Game.IslandsMap;
using Game.Tests.Blocks;
using Game.Tests.Core;
using Gameplay.Blueprints;
using VEventManager;

namespace Game.Tests.Islands;

/// <summary>Islands, the storage's current island and the rewards by wins.</summary>
public sealed class IslandTests : IDisposable
{
    private readonly BlocksWorld m_world = new();
    /// <summary>
    /// Set in the constructor, because a field initializer cannot read m_world.
    /// </summary>
    private readonly BattleServices m_services;

    public IslandTests() => m_services = new BattleServices(m_world.managers);

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// A null id stands for a slot whose entry names no record.
    /// </summary>
    private Opponents? O(string? id) => id == null ? null : IslandFixture.Opponent(m_world.config, id);

    private Island Island(params string?[] ids) => IslandFixture.Make(m_world.managers, m_services, ids.Select(O).ToList());

    [Fact]
    public void An_unknown_second_opponent_leaves_its_slot_and_its_node_empty()
    {
        // Slots 0 and 2 are filled and slot 1 stays empty, so the dense and the sparse index part
        // ways from the second opponent on.
        var island = Island("a", null, "c");
        Assert.Equal(2, island.opponentsCount);
        Assert.Null(island.GetOpponentBySparsedIndex(1));
        // The dense index skips the gap: c is opponent 1, though its sparse index is 2.
        Assert.Equal("c", island.GetOpponentByIndex(1)!.id);
        Assert.Equal(2, island.GetOpponentById("c")!.sparsedIndex);
        // On the chain a slot's node is its index plus one, so the gap is node 2 and c stands on
        // node 3. Closing the gap would shift opponents onto the wrong nodes.
        Assert.False(island.topology.GetNode(2)!.hasOpponent);
        Assert.Equal("c", island.topology.GetNode(3)!.opponent!.id);
        // An index past the last opponent, like an empty id, gives null rather than an exception.
        Assert.Null(island.GetOpponentByIndex(2));
        Assert.Null(island.GetOpponentById(""));
    }

    [Fact]
    public void An_opponent_listed_twice_is_beaten_once()
    {
        var island = IslandFixture.Make(m_world.managers, m_services, [O("a"), O("b"), O("a")]);
        // Both slots of a count as opponents, although only two distinct ones exist.
        Assert.Equal(3, island.opponentsCount);
        island.GetOpponentById("b")!.Сonquer();
        Assert.False(island.isAllOpponentsConquered);
        island.GetOpponentById("a")!.Сonquer();
        // Two wins complete an island with three opponents, so completion must not be tested by
        // comparing winsCount with opponentsCount.
        Assert.Equal(2, island.winsCount);
        Assert.True(island.isAllOpponentsConquered);
    }

    [Fact]
    public void Beating_the_earlier_slot_of_an_opponent_listed_twice_takes_its_node()
    {
        var island = IslandFixture.Make(m_world.managers, m_services, [O("a"), O("b"), O("a")]);
        // Picked by slot, because the id a would not say which of its two slots is meant.
        island.GetOpponentBySparsedIndex(0)!.Сonquer();
        Assert.Equal(AreaType.Player, island.topology.GetNode(1)!.type);
        // Taking node 1 opens its neighbour on the chain, so b can be attacked next.
        Assert.Equal(AreaType.NearOpponent, island.topology.GetNode(2)!.type);
        Assert.Equal(1, island.winsCount);
    }

    /// <summary>
    /// What an island's card says it unlocks comes with its conquest, not before: a unit it unlocks
    /// is drawn into no block until the stage after it, and from that stage on it is.
    /// </summary>
    [Fact]
    public void The_units_an_island_unlocks_come_in_blocks_from_its_conquest_on_and_never_before()
    {
        var config = m_world.config;
        var progress = m_world.managers.progress;
        var islands = config.islands;
        // The last island is left out: it has no following island whose first stage could be
        // looked up.
        for (int k = 0; k + 1 < islands.Length; k++)
        {
            // The stage on the next island with no wins there, which is the first stage after
            // conquering island k.
            int after = progress.GetPlayerStageOnInsland(k + 1, 0);
            foreach (var name in islands[k].unlockingUnits)
            {
                // Ignores case, and Single fails the test if a promised name matches no unit or
                // several.
                var chances = config.units.Single(u => string.Equals(u.id, name, StringComparison.OrdinalIgnoreCase)).chancePerStage;
                // Take covers stages 0 to after - 1, where each chance must be zero; the next
                // assertion reads the stage right after them.
                Assert.All(chances.Take(after), c => Assert.True(c == 0, $"{islands[k].id} promises {name}, drawn before its conquest"));
                Assert.True(chances[after] > 0, $"{islands[k].id} promises {name}, still not drawn after its conquest");
            }
        }
        // The starting weapons are nobody's promise.
        var promised = islands.SelectMany(i => i.unlockingUnits).ToList();
        // Units that can already be drawn at stage 0, with the King excepted.
        foreach (var unit in config.units.Where(u => u.chancePerStage.FirstOrDefault() > 0 && u.id != "King"))
            Assert.DoesNotContain(unit.id, promised);
    }

    [Fact]
    public void An_island_whose_opponents_all_fail_counts_as_beaten_but_waits_for_its_conquest()
    {
        var island = Island(null, null);
        Assert.Equal(0, island.opponentsCount);
        // With no opponents the condition holds vacuously, but isConquered still waits for a call
        // to Conquer.
        Assert.True(island.isAllOpponentsConquered);
        Assert.False(island.isConquered);
    }

    [Fact]
    public void A_win_over_another_island_s_opponent_changes_nothing()
    {
        var island = Island("a", "b");
        var other = Island("x");
        other.opponents[0].Сonquer();
        // The opponent is beaten, but it belongs to another island, so the win must not be counted
        // here.
        island.TryAddWin(other.opponents[0]);
        Assert.Equal(0, island.winsCount);
    }

    /// <summary>
    /// Tier and stars count from 1, and zero in either means no part. The results fit (tier - 1) *
    /// 5 + stars - 1 with stars capped at 5: tier 3 with 2 stars gives 11, and tier 2 with 9 stars
    /// gives 5 + 4 = 9.
    /// </summary>
    [Theory]
    [InlineData(3, 0, null)]
    [InlineData(0, 2, null)]
    [InlineData(3, 2, 11)]
    [InlineData(1, 1, 0)]
    [InlineData(2, 9, 9)]
    public void The_parts_unlocked_need_both_a_tier_and_a_star(int tier, int stars, int? continuousTier)
    {
        // The edit runs on the record before the island is built from it.
        var island = IslandFixture.Make(m_world.managers, m_services, [O("a")], edit: r =>
        {
            r.unlockedPartHumanReadableTier = tier;
            r.unlockedPartHumanReadableStars = stars;
            // Mixed case is accepted, and Dragon, which names no unit type, is dropped from the
            // result without an error.
            r.unlockingUnits = ["cannon", "Dragon", "Laser"];
            // Blank text and an empty reward id both have to come out as null, so that callers
            // need a single test for nothing.
            r.unlockSubscription = "  ";
            r.finalRewardId = "";
        });
        var final = island.finalReward;
        Assert.Equal(continuousTier, final.unlocks.partsProgress?.tier.continuousTier);
        if (final.unlocks.partsProgress is { } parts) Assert.NotNull(parts.materialId);
        Assert.Equal([UnitType.Cannon, UnitType.Laser], final.unlocks.units);
        Assert.Null(final.unlocks.subscriptionText);
        Assert.Null(final.rewards.rewardId);
    }

    [Fact]
    public void The_current_island_moves_on_only_when_the_final_reward_is_claimed_and_the_last_finishes_the_map()
    {
        // The factory receives the storage under construction and hands it to each island, which
        // needs it to know its neighbours and whether it is current.
        var storage = new IslandsStorage(s => Enumerable.Range(0, 2).Select(i =>
            new Island(m_world.managers, m_services, new Game.App.Config.Islands { id = "i" + i, index = i, opponentIds = ["o" + i] },
                [O("o" + i)], SerializedTopology.Chain(1), [], s)));
        var (first, last) = (storage.list[0], storage.list[1]);
        Assert.Same(first, storage.current);
        Assert.True(first.isFirst && last.isLast && first.nextIsland == last);

        // Refused without effect, as the opponent is still unbeaten.
        first.Conquer();
        Assert.False(first.isConquered);
        first.opponents[0].Сonquer();
        // Beating the last opponent does not move the map on; the island stays current until
        // Conquer is called.
        Assert.True(first.isAllOpponentsConquered && first.isCurrent);

        var finished = new List<GameMapFinished>();
        // Held in a variable so that the same delegate can be removed again. The event manager is
        // a shared instance, and a listener left behind would outlive this test, hence the
        // finally.
        EventManager.EventDelegate<GameMapFinished> listener = finished.Add;
        EventManager.Instance.AddListener(listener);
        try
        {
            first.Conquer();
            Assert.Same(last, storage.current);
            // Finishing an island that has a successor must not announce the end of the map.
            Assert.Empty(finished);
            last.opponents[0].Сonquer();
            last.Conquer();
            // The second call must not raise the event again; Single below checks this.
            last.Conquer();
        }
        finally
        {
            EventManager.Instance.RemoveListener(listener);
        }
        Assert.Single(finished);
        // After the last conquest there is no current island, so code that needs one to show has
        // to use currentOrLast.
        Assert.Null(storage.current);
        Assert.Same(last, storage.currentOrLast);
        // The conquest is also recorded in the profile, under the island's id.
        Assert.True(m_world.managers.profile.islandsProgress.IsIslandConquered("i1"));
    }

    [Fact]
    public void A_new_game_starts_the_campaign_over()
    {
        var islands = m_world.managers.islands;
        islands.islands.current!.opponents[0].Сonquer();
        Assert.Equal(1, islands.islands.current!.winsCount);
        // Clearing the profile has to reach the islands already loaded, or their old wins would
        // survive into the new game.
        m_world.managers.profile.ClearProgress();
        // Reads the current island anew instead of keeping a reference from before the reset.
        Assert.Equal(0, islands.islands.current!.winsCount);
        Assert.False(islands.islands.current.opponents[0].isConquered);
    }

    [Fact]
    public void An_unknown_island_id_is_logged_and_gives_none()
    {
        // Captures the log until the test ends, so the error can be matched by its exact text.
        using var log = new LogCapture();
        Assert.Null(m_world.managers.islands.islands.GetById("Atlantis"));
        Assert.Contains(log.Of(LogType.Error), e => e.Message == "Can't find island with id 'Atlantis'");
        Assert.Equal(5, m_world.managers.islands.islands.list.Count);
    }

    // ---- rewards by wins ----

    /// <summary>An island of eleven opponents, with <paramref name="wins"/> of them beaten, and rewards at these thresholds.</summary>
    private Island Rewarded(int wins, params int[] thresholds)
    {
        // Each reward is named after its threshold, so r6 is the one due at six wins.
        var island = IslandFixture.Make(m_world.managers, m_services, Enumerable.Range(0, 11).Select(i => O("o" + i)).ToList(),
            rewards: thresholds.Select(t => (t, "r" + t)));
        // Beats the first opponents in slot order; wins may be at most 11, the number of
        // opponents.
        for (int i = 0; i < wins; i++) island.opponents[i].Сonquer();
        return island;
    }

    // The worked example: thresholds 3, 6 and 10, listed out of order.
    [Theory]
    [InlineData(0, 0, 3, "r3")]
    [InlineData(3, 3, 3, "r3")]
    [InlineData(4, 1, 3, "r6")]
    [InlineData(7, 1, 4, "r10")]
    [InlineData(10, 4, 4, "r10")]
    public void The_progress_counts_from_the_threshold_before(int wins, int current, int full, string reward)
    {
        // Both numbers are counted from the threshold before. With 7 wins the last one passed is 6
        // and the next is 10, giving 7 - 6 = 1 of 10 - 6 = 4. Exactly at 3 wins the bar still
        // shows r3 as full, 3 of 3.
        var rewards = Rewarded(wins, 10, 3, 6).rewards;
        Assert.Equal(new Game.App.Config.Islands.Rewards.Progress(current, full, reward), rewards.currentRewardProgress);
        // The rows were given as 10, 3, 6 and must be sorted, since each span depends on the row
        // before it.
        Assert.Equal([3, 6, 10], rewards.list.Select(r => r.winsCount));
    }

    [Fact]
    public void At_a_threshold_the_next_progress_starts_the_next_reward_and_past_the_last_there_is_none()
    {
        var rewards = Rewarded(3, 3, 6, 10).rewards;
        // Looks one win ahead: the fourth win would be 1 of the 3 between thresholds 3 and 6.
        Assert.Equal(new Game.App.Config.Islands.Rewards.Progress(1, 3, "r6"), rewards.nextRewardProgress);
        // A reward counts as claimed once the wins reach its threshold, equality included.
        Assert.Equal(["r3"], rewards.claimedRewards.Select(r => r.rewardId));
        Assert.Equal(["r6", "r10"], rewards.unclaimedRewards.Select(r => r.rewardId));
        Assert.Null(rewards.GetRewardForWinsCount(11));

        // Eleven wins lie past the last threshold of 10, so neither progress has a reward to point
        // to.
        var past = Rewarded(11, 3, 6, 10).rewards;
        Assert.Null(past.currentRewardProgress);
        Assert.Null(past.nextRewardProgress);
        Assert.Equal(3, past.claimedRewards.Count());
    }

    [Fact]
    public void A_threshold_of_zero_is_claimed_from_the_start_and_no_rows_give_nothing()
    {
        var zero = Rewarded(0, 0, 2).rewards;
        // The span from nothing to a threshold of 0 is empty, so whoever turns this into a
        // fraction has to expect a full value of 0.
        Assert.Equal(new Game.App.Config.Islands.Rewards.Progress(0, 0, "r0"), zero.currentRewardProgress);
        Assert.Equal(["r0"], zero.claimedRewards.Select(r => r.rewardId));

        // Two wins but no reward rows: progress is null, while the lists are empty rather than
        // null.
        var none = Rewarded(2).rewards;
        Assert.Null(none.currentRewardProgress);
        Assert.Empty(none.claimedRewards);
        Assert.Empty(none.GenerateUnclaimedRewards());
    }

    [Fact]
    public void A_threshold_s_reward_is_scaled_to_the_stage_reached_there_and_an_unknown_template_gives_an_empty_one()
    {
        // A template of stage-scaled coins alone: what it gives is drawn from the stage row's range.
        m_world.config.rewards = [.. m_world.config.rewards, new Game.App.Config.Rewards { id = "Scaled", softModifier = 1f }];
        // Has to follow the change of the config above, so that the templates include Scaled.
        m_world.managers.rewards.FillTemplates();
        var island = IslandFixture.Make(m_world.managers, m_services, Enumerable.Range(0, 5).Select(i => O("o" + i)).ToList(), index: 1, rewards: [(4, "Scaled")]);
        var progress = m_world.managers.progress;
        // The stage of the second island after four wins is 7 while the player stands at 0, so a
        // reward scaled to the player's own stage would use another row.
        Assert.Equal(7, progress.GetPlayerStageOnInsland(1, 4));
        Assert.Equal(0, progress.playerStage);
        var stage = m_world.config.stages[7];
        var reward = island.rewards.GenerateReward(island.rewards.list[0], progress, m_world.managers.rewards);
        Assert.Equal(RewardReason.IslandReward, reward.analyticMetadata.reason);
        // The amount is drawn from a range, so only its bounds can be checked.
        Assert.InRange(reward.GetCurrency(Currencies.Currency.Soft), stage.minSoftInRewards, stage.maxSoftInRewards);

        var unknown = Rewarded(5, 2).rewards;
        // The row for two wins names r2, which has no template: it still yields one reward, an
        // empty one, so the results keep matching the rows.
        Assert.True(Assert.Single(unknown.GenerateClaimedRewards()).isEmpty);
    }
}
