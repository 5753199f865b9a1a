/*
 * Checks the rules behind the castle picker, the chest shown after an island win and the plate
 * shown after a quick fight. The picker and plate tests hand plain values to static functions and
 * compare the answers, so they need no world. The chest tests run on a BlocksWorld: the
 * constructor builds an island with a table of rewards by wins, Win conquers opponents, and
 * ResultChestFlow.Init then takes the last one beaten together with an IChestRewards. Order
 * matters there, because the chest's progress depends on how many opponents were conquered before
 * Init runs.
 */
using Game.Battle.Modes;
using Game.IslandsMap;
using Game.Battle.Picker;
using Game.Battle.Result;
using Game.Tests.Blocks;
using Gameplay.Blueprints;
using Analytics;
using Currencies;
using Rewards;

namespace Game.Tests.Battle.Road;

public sealed class CastlePickerRulesTests
{
    /// <summary>
    /// A king with only support units fails, and so do two weapons without a king; both halves of
    /// the rule must hold.
    /// </summary>
    [Theory]
    [InlineData("King Shield Trumpeter Telecinetic", false)]
    [InlineData("Mortar King", true)]
    [InlineData("GhostCannon King", true)]
    [InlineData("Cannon Laser", false)]
    [InlineData("", false)]
    public void A_castle_fights_with_a_weapon_and_a_king(string units, bool canFight)
    {
        // RemoveEmptyEntries turns the empty row into an empty set; without it Enum.Parse would be
        // given "" and throw.
        var present = units.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Enum.Parse<UnitType>).ToHashSet();
        // CanFight asks for a count per unit type, so presence in the set is answered as 1 and
        // absence as 0.
        Assert.Equal(canFight, CastlePickerRules.CanFight(t => present.Contains(t) ? 1 : 0));
    }

    /// <summary>
    /// The new block hint is no simple threshold: after two conquests it shows at 2 and 4
    /// hand-placed blocks but not at 3. The attack hint needs zero conquests and shows at 2 blocks,
    /// not at 3.
    /// </summary>
    [Theory]
    [InlineData(0, 2, true, false)]
    [InlineData(0, 3, false, false)]
    [InlineData(1, 2, false, false)]
    [InlineData(2, 2, false, true)]
    [InlineData(2, 3, false, false)]
    [InlineData(2, 4, false, true)]
    [InlineData(3, 2, false, false)]
    public void Hints_follow_conquests_and_hand_placed_blocks(int conquered, int manual, bool attackHint, bool newBlockHint)
    {
        Assert.Equal(attackHint, CastlePickerRules.ShowAttackHint(conquered, manual));
        Assert.Equal(newBlockHint, CastlePickerRules.ShowNewBlockHint(conquered, manual));
    }
}

public sealed class ResultChestTests : IDisposable
{
    private readonly BlocksWorld m_world = new();
    /// <summary>
    /// Assigned in the constructor because it is built from the managers of m_world, whose
    /// initializer has run by then.
    /// </summary>
    private readonly BattleServices m_services;
    private Island m_island = null!;
    /// <summary>
    /// Taken from m_island by Build, so the two must be replaced together.
    /// </summary>
    private IReadOnlyList<IslandOpponent> m_opponents = [];
    private readonly RecordingRewards m_rewards;

    /// <summary>Records what the chest asks of the rewards manager; every reward it generates is empty.</summary>
    private sealed class RecordingRewards(Game.App.Managers.LazyManagers managers) : IChestRewards
    {
        /// <summary>
        /// Claims in call order, with the id the reward was generated from, so a test can check
        /// both what was claimed and for which opponent.
        /// </summary>
        public readonly List<(string reward, string? opponent)> claimed = new();
        /// <summary>
        /// A Reward is not asked for its id here, so the id is remembered at generation. Claiming a
        /// reward that this object did not generate throws on the lookup.
        /// </summary>
        private readonly Dictionary<Reward, string> m_generated = new();

        public Reward GenerateReward(string rewardId, GainMetadata analyticMetadata)
        {
            // The opponent id is copied from the actual metadata, so this line pins the other
            // fields only; the id itself is checked later through the claimed list.
            Assert.Equal(new GainMetadata(RewardReason.IslandReward, null, null, analyticMetadata.opponentId, 0, BoxOpenMethod.Unknown), analyticMetadata);
            var reward = new Reward(managers, analyticMetadata);
            m_generated[reward] = rewardId;
            return reward;
        }

        public bool Claim(Reward reward)
        {
            claimed.Add((m_generated[reward], reward.analyticMetadata.opponentId));
            return true;
        }

        public Task Show(Reward reward, RewardsScreenVisualSettings settings) => Task.CompletedTask;
    }

    public ResultChestTests()
    {
        m_services = new BattleServices(m_world.managers);
        m_rewards = new RecordingRewards(m_world.managers);
        // Default table: the first reward is due at 3 wins and the second at 7, so the second
        // stretch is 4 wins long.
        Build((3, "first"), (7, "second"));
    }

    /// <summary>The first island with eight opponents and these rewards by wins.</summary>
    private void Build(params (int wins, string reward)[] table)
    {
        // Ids run from "o0" to "o7", so the nth opponent is "o" followed by n - 1; the third win
        // belongs to "o2".
        var slots = Enumerable.Range(0, 8).Select(i => (Game.App.Config.Opponents?)Tests.Islands.IslandFixture.Opponent(m_world.config, "o" + i)).ToList();
        m_island = Tests.Islands.IslandFixture.Make(m_world.managers, m_services, slots, rewards: table);
        m_opponents = m_island.opponents;
    }

    public void Dispose() => m_world.Dispose();

    private IslandOpponent Win(int nth)
    {
        // nth counts from 1, while the list counts from 0.
        var opponent = m_opponents[nth - 1];
        opponent.Сonquer();
        return opponent;
    }

    [Fact]
    public void The_third_win_completes_the_first_reward_and_claims_it_at_once()
    {
        // These two wins do not go through a chest; they only bring the island to 2 of 3 before
        // the win under test.
        Win(1); Win(2);
        var chest = new ResultChestFlow();
        Assert.True(chest.Init(Win(3), m_rewards));
        Assert.Equal([("first", "o2")], m_rewards.claimed);
        Assert.True(chest.isRewardClaiming);
        Assert.False(chest.skipButtonShown);
        // The count in the text changes from the old to the new value somewhere between 0.4 and
        // 0.6 of the animation, while the fill runs from 2/3 to 1.
        Assert.Equal("2/3 <sprite name=Trophy>", chest.SliderText(0.4f));
        Assert.Equal("3/3 <sprite name=Trophy>", chest.SliderText(0.6f));
        Assert.Equal(2f / 3f, chest.SliderFill(0f), 4);
        Assert.Equal(1f, chest.SliderFill(1f), 4);
        // Analytics already look at the next stretch: 0 wins into the 7 - 3 = 4 that the second
        // reward needs.
        Assert.Equal((0, 4), chest.analytics);
        Assert.True(chest.finishesWithReward);
    }

    [Fact]
    public void A_completed_chest_grants_the_island_reward_through_the_rewards_manager_once()
    {
        // Replaces the constructor's island, because the real rewards manager is used below and
        // "first" and "second" are only labels for the recorder.
        Build((3, "Island1Wins2"), (7, "Island1Wins4"));
        var profile = m_world.managers.profile;
        // Read before any win, so the later comparison also shows that conquering by itself adds
        // no soft currency.
        int soft = profile.currencies[Currency.Soft], gained = profile.gameplayAnalytics.rewardsGained;
        Win(1); Win(2);
        var rewards = new ManagerChestRewards(m_world.managers);
        var chest = new ResultChestFlow();
        Assert.True(chest.Init(Win(3), rewards));

        Assert.Equal("o2", chest.reward!.analyticMetadata.opponentId);
        Assert.Equal(RewardReason.IslandReward, chest.reward.analyticMetadata.reason);
        // Single also requires that the reward holds exactly one soft currency entry.
        int granted = chest.reward.currencies.Single(c => c.currency == Currency.Soft).count;
        Assert.True(granted > 0);
        Assert.Equal(soft + granted, profile.currencies[Currency.Soft]);
        Assert.Equal(gained + 1, profile.gameplayAnalytics.rewardsGained);
        // The reward is granted in Init; a second claim of the same reward grants nothing.
        Assert.False(rewards.Claim(chest.reward));
    }

    [Fact]
    public void The_fourth_win_counts_toward_the_next_reward_without_claiming()
    {
        for (int i = 1; i <= 3; i++) Win(i);
        var chest = new ResultChestFlow();
        Assert.True(chest.Init(Win(4), m_rewards));
        Assert.Empty(m_rewards.claimed);
        // Progress restarts after a reward: win 4 is 4 - 3 = 1 of the 7 - 3 = 4 wins toward the
        // second one.
        Assert.Equal((1, 4), (chest.previousProgress + 1, chest.fullProgress));
        Assert.Equal(0, chest.previousProgress);
        Assert.True(chest.skipButtonShown);
        Assert.Equal((1, 4), chest.analytics);
        Assert.False(chest.finishesWithReward);
    }

    [Fact]
    public void No_chest_once_every_reward_is_behind_or_the_island_is_conquered()
    {
        for (int i = 1; i <= 7; i++) Win(i);
        var chest = new ResultChestFlow();
        // The eighth win lies past the last reward at 7, so Init returns false and the progress
        // stays at zero.
        Assert.False(chest.Init(Win(8), m_rewards));
        Assert.Equal((0, 0), chest.analytics);

        // Here the reward is due at exactly this win, yet beating the sole opponent conquers the
        // island, and that alone is enough for no chest.
        var island = Tests.Islands.IslandFixture.Make(m_world.managers, m_services, [Tests.Islands.IslandFixture.Opponent(m_world.config, "only")],
            index: 1, id: "small", rewards: [(1, "r")]);
        var only = island.opponents[0];
        only.Сonquer();
        Assert.False(new ResultChestFlow().Init(only, m_rewards));
        Assert.Empty(m_rewards.claimed);
    }
}

public sealed class QuickFightPlateLayoutTests
{
    /// <summary>
    /// The defaults describe a plain win or loss: a box of 5 wins and a streak of 2 that is still
    /// short of the star at 5. Tests override just what they examine.
    /// </summary>
    private static QuickFightPlateLayout Of(bool won, int boxProgress, int winsForBox = 5, int streak = 2, int nearest = 5,
        bool badgesFull = false, bool boxesFull = false) =>
        QuickFightPlateLayout.Of(new QuickFightResultSettings(won, streak, nearest, badgesFull, boxProgress, winsForBox, boxesFull, null));

    [Fact]
    public void A_win_reaching_three_of_five_lights_two_points_and_animates_the_third()
    {
        // A box of 5 wins has 5 - 1 = 4 points, spaced 1/4 apart. Reaching progress 3 moves the
        // bar from (2 - 1)/4 to (3 - 1)/4, and the point with index 2 belongs to the third win.
        var plate = Of(true, 3);
        Assert.Equal([0f, 0.25f, 0.5f, 0.75f], plate.pointAnchors);
        Assert.Equal([true, true, false, false], plate.pointLit);
        Assert.Equal(2, plate.animatedPoint);
        Assert.Equal((0.25f, 0.5f), (plate.barPrevious, plate.barCurrent));
        Assert.Equal(0.25f, plate.BarAt(0f, 1f, t => t));
        Assert.Equal(0.375f, plate.BarAt(0.5f, 1f, t => t));
        // Time past the duration is clamped, so the bar stops at its current value.
        Assert.Equal(0.5f, plate.BarAt(2f, 1f, t => t));
        Assert.Equal(BoxClip.None, plate.boxClipAfterBar);
        Assert.True(plate.nextFightShown);
        Assert.Equal(("QUICK_FIGHT_RESULT_STREAKS_INFO", 5), plate.description);
    }

    [Theory]
    [InlineData(false, BoxClip.Glow)]
    [InlineData(true, BoxClip.Full)]
    public void A_win_completing_the_box_fills_the_bar_then_shows_the_box(bool boxesFull, BoxClip clip)
    {
        // The fifth win has no point of its own: the bar goes from (4 - 1)/4 to the end, and the
        // box clip takes the place of a point animation.
        var plate = Of(true, 5, boxesFull: boxesFull);
        Assert.Equal([true, true, true, true], plate.pointLit);
        Assert.Null(plate.animatedPoint);
        Assert.Equal((0.75f, 1f), (plate.barPrevious, plate.barCurrent));
        Assert.Equal(clip, plate.boxClipAfterBar);
        Assert.False(plate.nextFightShown);
    }

    [Fact]
    public void The_first_win_of_a_box_glows_point_zero_at_once_and_a_loss_animates_nothing()
    {
        var first = Of(true, 1);
        Assert.DoesNotContain(true, first.pointLit);
        Assert.Equal(0, first.animatedPoint);
        // There is no stretch before point zero, so the bar stays at 0 and only the point is
        // animated.
        Assert.Equal((0f, 0f), (first.barPrevious, first.barCurrent));

        var loss = Of(false, 3);
        Assert.False(loss.winTitleShown);
        Assert.Null(loss.description);
        Assert.Equal(RibbonClip.Loss, loss.ribbonClip);
        Assert.False(loss.animates);
        // A loss shows the bar at its final place from time zero: progress 3 of 5 gives (3 - 1)/4
        // = 0.5.
        Assert.Equal(0.5f, loss.BarAt(0f, 1f, t => t));
        Assert.True(loss.nextFightShown);
    }

    [Theory]
    [InlineData(2, true, null, null)]
    [InlineData(0, false, "QUICK_FIGHT_RESULT_STREAKS_INFO", 5)]
    public void A_loss_says_a_streak_was_lost_only_when_there_was_one(int streak, bool lostTitle, string? key, int? argument)
    {
        var plate = Of(false, 3, streak: streak);
        Assert.False(plate.winTitleShown);
        Assert.Equal(lostTitle, plate.lostTitleShown);
        // A null key in the row stands for no description at all, not for a description with an
        // empty key.
        Assert.Equal(key == null ? null : (key, argument), plate.description);
    }

    [Theory]
    [InlineData(false, "QUICK_FIGHT_RESULT_BOX_NEW")]
    [InlineData(true, "QUICK_FIGHT_RESULT_STREAKS_FULL")]
    public void A_win_that_brings_the_box_says_so_instead_of_pointing_at_the_next_star(bool boxesFull, string key)
    {
        // The streak of 2 is short of the star at 3, so the box alone decides the text and hides
        // the next fight.
        var plate = Of(true, 3, winsForBox: 3, streak: 2, nearest: 3, boxesFull: boxesFull);
        Assert.False(plate.nextFightShown);
        Assert.Equal((key, (int?)null), plate.description);
    }

    /// <summary>
    /// The last row shows that next fight is hidden when the streak equals the nearest star even on
    /// a loss, though the ribbon then plays the loss clip.
    /// </summary>
    [Theory]
    [InlineData(true, false, 5, 5, RibbonClip.NewBadge, false)]
    [InlineData(true, true, 5, 5, RibbonClip.FullBadge, false)]
    [InlineData(true, false, 4, 5, RibbonClip.Default, true)]
    [InlineData(false, false, 5, 5, RibbonClip.Loss, false)]
    public void The_ribbon_and_next_fight_follow_the_star_badge(bool won, bool badgesFull, int streak, int nearest, RibbonClip clip, bool next)
    {
        // Progress 2 of 5 does not complete a box, so the star alone decides the outcome.
        var plate = Of(won, 2, streak: streak, nearest: nearest, badgesFull: badgesFull);
        Assert.Equal(clip, plate.ribbonClip);
        Assert.Equal(next, plate.nextFightShown);
        Assert.Equal(streak.ToString(), plate.ribbonValue);
        if (won && streak == nearest) Assert.Equal(("QUICK_FIGHT_RESULT_STREAKS_NEW", (int?)null), plate.description);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-3)]
    public void Too_few_wins_for_a_box_is_read_as_two_instead_of_failing(int winsForBox)
    {
        // Point spacing is 1/(wins - 1), which has no value for 1 win; reading the count as 2
        // leaves a single point at 0.
        var plate = Of(true, 1, winsForBox: winsForBox);
        Assert.Equal([0f], plate.pointAnchors);
        Assert.Equal(0, plate.animatedPoint);
    }
}
