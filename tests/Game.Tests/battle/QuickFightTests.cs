using Game.Battle.Modes;
using Game.Tests.Blocks;
using VEventManager;

namespace Game.Tests.Battle;

public class StreakSequenceTests
{
    [Theory]
    [InlineData(new[] { 3, 2, 2 }, new[] { 3, 5, 7, 9, 11, 13 })]
    [InlineData(new[] { 3, 2 }, new[] { 3, 5, 7, 9, 11 })]
    [InlineData(new[] { 5, 5 }, new[] { 5, 10, 15, 20 })]
    [InlineData(new[] { 1, 1 }, new[] { 1, 2, 3, 4, 5, 6, 7 })]
    public void Contains_and_Next_describe_the_same_badge_lengths(int[] gaps, int[] badges)
    {
        var sequence = new StreakSequence(gaps);
        int last = badges[^1];
        for (int streak = 0; streak <= last; streak++)
        {
            Assert.Equal(Array.IndexOf(badges, streak) >= 0, sequence.Contains(streak));
            int next = badges.FirstOrDefault(b => b > streak);
            if (next != 0) Assert.Equal(next, sequence.Next(streak));
        }
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 5)]
    [InlineData(7, 9)]
    [InlineData(8, 9)]
    public void Next_of_gaps_3_2_2(int streak, int next) => Assert.Equal(next, new StreakSequence([3, 2, 2]).Next(streak));

    [Fact]
    public void Fewer_than_two_gaps_cannot_make_a_sequence()
    {
        Assert.Throws<ArgumentException>(() => new StreakSequence([3]));
        // A last gap of 0 still moves on, one streak at a time, instead of dividing by zero.
        Assert.True(new StreakSequence([3, 0]).Contains(4));
    }
}

/// <summary>The quick-fight mode over the shipped configuration with small, known values.</summary>
public sealed class QuickFightTests : IDisposable
{
    private readonly BlocksWorld m_world = new();
    private readonly RecordingBoxes m_boxes = new();
    private readonly BattleServices m_services;
    private readonly QuickFightModeManager m_mode;

    private sealed class RecordingBoxes : Boxes.BoxesManager
    {
        public readonly List<int> indexes = new();
        public int badges;

        public override bool hasEmptySlot => true;
        public override bool hasEmptyStarBadgeSlot => true;
        public override Rewards.VisualRewardContainer? GetBoxVisualTemplate(int boxIndex) => null;

        public override bool TryAddBox(int boxIndex, out Boxes.IBox? addedBox)
        {
            indexes.Add(boxIndex);
            addedBox = null;
            return true;
        }

        public override bool TryAddStarBadge(out Boxes.IBox? badgedBox)
        {
            badges++;
            badgedBox = null;
            return true;
        }
    }

    public QuickFightTests()
    {
        var config = m_world.config.QuickFight;
        config.initialWinsForBox = 2;
        config.winsForBox = 5;
        config.winStreaksToStarBadge = [3, 2];
        config.skipOpponentNumber = [1, 3];
        config.skipOpponentPrice = [Price(10), Price(20)];
        config.skipOpponentPriceStageMultiplier = [1f];
        config.opponentDifficultyRaise = [0, 1];
        config.opponentDifficultyRaiseOnWinstreak = [2, 5];
        config.initialOpponents = m_world.config.presavedCastles.Take(2).Select(c => c.id).ToList();
        m_services = new BattleServices(m_world.managers) { boxes = m_boxes };
        m_mode = new QuickFightModeManager(m_world.managers, m_services);
    }

    private static Game.App.Config.Price Price(int soft) => new() { currencies = [new Game.App.Config.CurrencyPrice { currency = Currencies.Currency.Soft, value = soft }] };

    [Fact]
    public void The_first_box_comes_on_the_second_win_and_then_every_fifth()
    {
        for (int i = 0; i < 12; i++) m_mode.OnWin();
        // Wins 2, 7 and 12.
        Assert.Equal([0, 1, 2], m_boxes.indexes);
        Assert.Equal(3, m_mode.boxIndex);
        Assert.Equal(0, m_mode.boxProgress);
        // Streaks 3, 5, 7, 9 and 11 earn a badge.
        Assert.Equal(5, m_boxes.badges);
        Assert.Equal(12, m_world.managers.profile.gameplayAnalytics.totalQuickFightsWins);
    }

    [Fact]
    public void A_loss_clears_only_the_streak_and_announces_it_once()
    {
        m_mode.OnWin();
        m_mode.OnWin();
        m_mode.OnWin();
        int announced = 0;
        EventManager.EventDelegate<WinstreakChanged> listener = _ => announced++;
        EventManager.Instance.AddListener(listener);
        try
        {
            m_mode.OnFail();
        }
        finally
        {
            EventManager.Instance.RemoveListener(listener);
        }
        Assert.Equal(1, announced);
        Assert.Equal(0, m_mode.winStreak);
        Assert.Equal(3, m_mode.bestWinStreak);
        Assert.Equal(1, m_mode.boxProgress);
        Assert.Equal(1, m_world.managers.profile.gameplayAnalytics.quickFightsLossStreak);
    }

    [Fact]
    public void Pre_saved_castles_come_by_wins_then_generated_ones_with_the_streak_s_raise()
    {
        var generated = new List<(int seed, int stage, int raise)>();
        m_services.generateCastle = (seed, stage, raise) =>
        {
            generated.Add((seed, stage, raise));
            return null;
        };
        var selector = m_mode.opponentSelector;
        var initial = m_world.config.QuickFight.initialOpponents;
        Assert.Same(m_services.castlesCache.GetCastle(initial[0]), selector.opponent!.castle);
        var first = selector.opponent;
        Assert.Same(first, selector.opponent);

        m_mode.OnWin();
        Assert.Same(m_services.castlesCache.GetCastle(initial[1]), selector.opponent!.castle);
        m_mode.OnWin();
        m_mode.OnWin();
        _ = selector.opponent;
        Assert.Equal(1, generated[^1].raise);
        Assert.Equal(selector.generatedOpponent.seed, generated[^1].seed);

        // A changed stage regenerates without a fight.
        int seed = selector.generatedOpponent.seed;
        m_world.managers.profile.playerStats.stage++;
        _ = selector.opponent;
        Assert.NotEqual(seed, selector.generatedOpponent.seed);
        Assert.Equal(m_world.managers.profile.playerStats.stage, generated[^1].stage);
    }

    [Fact]
    public async Task A_skip_is_paid_by_the_opponent_number_and_needs_a_valid_key()
    {
        var selector = m_mode.opponentSelector;
        Assert.False(await selector.TrySkipOpponent());
        m_services.generateCastle = (_, _, _) => null;
        var currencies = m_world.managers.currencies;
        var lack = new Game.Tests.Core.ClosedLackPopup();
        currencies.lackPopup = lack;
        currencies.AddCurrency(Currencies.Currency.Soft, 35, default);
        _ = selector.opponent;
        var prices = new List<int>();
        while (true)
        {
            int price = selector.skipPrice[Currencies.Currency.Soft];
            if (!await selector.TrySkipOpponent()) break;
            prices.Add(price);
        }
        Assert.Equal([10, 10], prices);
        // The skip the coins no longer cover says so instead of doing nothing.
        Assert.Equal(1, lack.shown);
        Assert.Equal(15, currencies.GetCurrency(Currencies.Currency.Soft));
        Assert.Equal(2, selector.generatedOpponent.opponentNumber);
        Assert.Equal(2, m_world.managers.profile.gameplayAnalytics.totalQuickFightsOpponnentSkipped);
    }

    [Fact]
    public async Task A_paid_skip_its_opponent_and_the_next_price_outlive_a_restart()
    {
        var seeds = new List<int>();
        m_services.generateCastle = (seed, _, _) =>
        {
            seeds.Add(seed);
            return null;
        };
        var currencies = m_world.managers.currencies;
        currencies.AddCurrency(Currencies.Currency.Soft, 100, default);
        var selector = m_mode.opponentSelector;
        _ = selector.opponent;
        Assert.True(await selector.TrySkipOpponent());
        Assert.True(await selector.TrySkipOpponent());
        _ = selector.opponent;
        var before = (selector.generatedOpponent.seed, selector.generatedOpponent.opponentNumber, selector.skipPrice[Currencies.Currency.Soft]);
        Assert.Equal(2, before.opponentNumber);

        // The game starts again: the profile is read back from its stored text and a new mode is made over it.
        var profile = m_world.managers.profile;
        profile.data.quickFight = Engine.Serialization.Json.Deserialize<Game.App.Profile.ProfileData>(Engine.Serialization.Json.Serialize(profile.data))!.quickFight;
        using var again = new QuickFightModeManager(m_world.managers, m_services);
        _ = again.opponentSelector.opponent;
        var after = again.opponentSelector.generatedOpponent;
        Assert.Equal(before, (after.seed, after.opponentNumber, again.opponentSelector.skipPrice[Currencies.Currency.Soft]));
        Assert.Equal(before.seed, seeds[^1]);

        // A win forgets the choice for good: the next start offers the next pre-saved castle again.
        again.OnWin();
        using var third = new QuickFightModeManager(m_world.managers, m_services);
        Assert.Same(m_services.castlesCache.GetCastle(m_world.config.QuickFight.initialOpponents[1]), third.opponentSelector.opponent!.castle);
        Assert.Equal(0, third.opponentSelector.generatedOpponent.opponentNumber);
    }

    public void Dispose()
    {
        m_mode.Dispose();
        m_world.Dispose();
    }
}
