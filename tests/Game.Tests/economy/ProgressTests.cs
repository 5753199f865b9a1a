/*
 * Checks when features open and how the player's stage advances. The first class builds the rules
 * from a few rows and asks them about explicit states. The second drives the progress manager
 * inside a BlocksWorld: where a test needs its own thresholds, Campaign replaces the stage and
 * feature tables, and listeners set up in the constructor write the raised events into one list
 * whose order can be compared. Islands are one-based in the rows but zero-based in states and
 * calls, so a row for island 1 is met by island 0.
 */
using Analytics;
using Game.App.Config;
using Game.Tests.Blocks;
using Game.Tests.Services.Ads;
using Progress;
using VEventManager;
using VModules.Ads;

namespace Game.Tests.Economy;

/// <summary>
/// The State's optional fourth argument lifts the island condition only: with it set, stage 3 on
/// island 0 opens a Shop row that asks for island 2, while stage 0 on island 4 still does not.
/// </summary>
public sealed class UnlockingFeaturesTests
{
    private static UnlockingFeatures Rules(params FeaturesUnlock[] rows) => new(new ConfigData { featuresUnlock = rows });

    /// <summary>
    /// The island is one-based here, and a stage of 0 asks for no stage at all.
    /// </summary>
    private static FeaturesUnlock Row(string id, int stage, int island, int wins) => new() { id = id, startStage = stage, islandIndexHumanReadable = island, winsCount = wins };

    // Rule: Shop from stage 3 on island 2 (one-based) with 0 wins; the state's island is zero-based.
    [Theory]
    [InlineData(3, 0, 9, false, false)]
    [InlineData(2, 5, 0, false, false)]
    [InlineData(3, 1, 0, false, true)]
    [InlineData(3, 2, 0, false, true)]
    [InlineData(3, 0, 0, true, true)]
    [InlineData(0, 4, 0, true, false)]
    public void The_stage_and_the_island_must_both_be_reached(int stage, int island, int wins, bool always, bool open) =>
        Assert.Equal(open, Rules(Row("Shop", 3, 2, 0)).IsFeatureAvailable(UnlockingFeature.Shop, new UnlockingFeatures.State(stage, island, wins, always)));

    // Rule: Mana on island 1 (one-based) with 4 wins, no stage.
    [Theory]
    [InlineData(0, 3, false)]
    [InlineData(0, 4, true)]
    [InlineData(1, 0, true)]
    [InlineData(-1, 9, false)]
    public void On_the_first_island_the_wins_count_until_the_island_is_left(int island, int wins, bool open) =>
        Assert.Equal(open, Rules(Row("Mana", 0, 1, 4)).IsFeatureAvailable(UnlockingFeature.Mana, new UnlockingFeatures.State(0, island, wins)));

    /// <summary>
    /// The rule's island is given zero-based like the state's and raised by one for the row. Wins
    /// are compared only on the rule's own island: with rule island 2 and two wins needed, island 3
    /// with 0 wins is open, while island 1 with 9 wins is not.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 1, false)]
    [InlineData(2, 2, 2, true)]
    [InlineData(2, 3, 0, true)]
    [InlineData(2, 1, 9, false)]
    public void Past_the_first_island_a_later_island_opens_whatever_its_wins(int ruleIsland, int island, int wins, bool open) =>
        Assert.Equal(open, Rules(Row("Boxes", 0, ruleIsland + 1, 2)).IsFeatureAvailable(UnlockingFeature.Boxes, new UnlockingFeatures.State(0, island, wins)));

    [Fact]
    public void A_feature_without_a_row_is_open_from_the_start_even_before_any_island()
    {
        // Mana is the only feature with a row, so Shop is open even on island -1. An undefined
        // feature stays closed however far the state has come. The stage-only question ignores the
        // row's island and its 4 wins: stage 4 is enough.
        var rules = Rules(Row("Mana", 4, 1, 4));
        Assert.True(rules.IsFeatureAvailable(UnlockingFeature.Shop, new UnlockingFeatures.State(0, -1, 0)));
        Assert.False(rules.IsFeatureAvailable((UnlockingFeature)9, new UnlockingFeatures.State(99, 9, 9)));
        Assert.True(rules.IsFeatureAvailableOnlyOnStage(UnlockingFeature.Mana, 4));
        Assert.False(rules.IsFeatureAvailableOnlyOnStage(UnlockingFeature.Mana, 3));
    }

    [Fact]
    public void An_unknown_feature_word_stops_the_rules_naming_the_parameter()
    {
        // Feature names are matched by case, and a wrong one fails while the rules are being
        // built, before any feature is asked for.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => Rules(Row("shop", 0, 0, 0)));
        Assert.Equal("UnlockingFeatures", error.ParamName);
    }

    [Fact]
    public void The_features_opened_between_two_states_come_in_enumeration_order()
    {
        // Going from 0 to 2 wins opens Shop and Gadgets, while Mana needs 3. Shop has two rows yet
        // is reported once, and it comes before Gadgets although the Gadgets row is listed first.
        var rules = Rules(Row("Gadgets", 0, 1, 2), Row("Shop", 0, 1, 2), Row("Mana", 0, 1, 3), Row("Shop", 0, 1, 1));
        Assert.Equal([UnlockingFeature.Shop, UnlockingFeature.Gadgets],
            rules.GetFeaturesUlockedInRange(new UnlockingFeatures.State(0, 0, 0), new UnlockingFeatures.State(0, 0, 2)));
    }
}

/// <summary>The progress over the shipped configuration, with its stage rows and feature rules set by each test.</summary>
public sealed class ProgressManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test starts with its own world and an
    /// empty event list.
    /// </summary>
    private readonly BlocksWorld m_world = new();
    private readonly EventListenerToken m_token = new();
    /// <summary>
    /// All three listeners write here, which makes the order between different kinds of event
    /// visible.
    /// </summary>
    private readonly List<string> m_events = new();

    public ProgressManagerTests()
    {
        m_token.Add<FeatureUnlocked>(e => m_events.Add("unlocked " + e.feature));
        m_token.Add<PlayerStageChanged>(e => m_events.Add("stage " + e.stage));
        m_token.Add<MapOpponentConquered>(_ => m_events.Add("conquered"));
    }

    public void Dispose()
    {
        // The listeners are removed first, so events raised while the world closes no longer reach
        // the list.
        m_token.Dispose();
        m_world.Dispose();
    }

    private ProgressManager progress => m_world.managers.progress;

    /// <summary>Stage rows at these (one-based island, wins) thresholds, and these feature rules.</summary>
    private void Campaign((int island, int wins)[] stages, params (string id, int stage, int island, int wins)[] features)
    {
        var config = m_world.config;
        config.stages = stages.Select((s, k) => new Stages { id = "Stage" + k, islandIndexHumanReadable = s.island, winsCount = s.wins }).ToArray();
        // A feature without a row would be open from the start, so each one first gets a row at
        // stage 99, out of reach of these campaigns; only the features named by the test can then
        // open.
        var rows = Enum.GetNames<UnlockingFeature>().Select(n => new FeaturesUnlock { id = n, startStage = 99 }).ToList();
        // Each named feature replaces its own placeholder row. An unknown name gives FindIndex -1,
        // and the list access then throws, so a misspelled test fails at once.
        foreach (var (id, stage, island, wins) in features)
            rows[rows.FindIndex(r => r.id == id)] = new FeaturesUnlock { id = id, startStage = stage, islandIndexHumanReadable = island, winsCount = wins };
        config.featuresUnlock = [.. rows];
        // Cleared only after both tables are in place, so that what the manager reads next comes
        // from this campaign.
        m_world.managers.progress.ClearManager();
    }

    [Fact]
    public void A_win_reaching_two_rows_raises_one_stage_change_after_the_unlocks_and_the_conquest_last()
    {
        // The rows are stages 0 to 3, at 0, 1, 2 and 4 wins on the first island. Two wins reach
        // stage 2 directly, so stage 1 is passed over without an event of its own.
        Campaign([(1, 0), (1, 1), (1, 2), (1, 4)], ("Mana", 0, 1, 2), ("Shop", 2, 0, 0), ("Boxes", 3, 0, 0));
        progress.OnWin(0, 2);
        // The island position opens Mana first; the stage then opens Shop; Boxes needs stage 3.
        Assert.Equal(["unlocked Mana", "unlocked Shop", "stage 2", "conquered"], m_events);
        Assert.Equal(2, m_world.managers.profile.playerStats.stage);
    }

    [Fact]
    public void A_win_that_advances_nothing_still_reports_the_conquest()
    {
        // Stage 1 begins on the second island, so three wins on the first leave the stage at 0.
        Campaign([(1, 0), (2, 0)]);
        progress.OnWin(0, 3);
        Assert.Equal(["conquered"], m_events);
        Assert.Equal(0, progress.playerStage);
    }

    [Fact]
    public void The_first_win_on_an_island_counts_the_island_before_as_completed()
    {
        // Call island 4 is island 5 in the rows. Mana, at island 4 with 3 wins, counts as opened
        // earlier and is not reported again; Boxes opens on reaching island 5, and Gadgets still
        // lacks one win.
        Campaign([(1, 0)], ("Mana", 0, 4, 3), ("Boxes", 0, 5, 0), ("Gadgets", 0, 5, 1));
        progress.OnWin(4, 0);
        Assert.Equal(["unlocked Boxes", "conquered"], m_events);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 3, 1)]
    [InlineData(1, 0, 2)]
    [InlineData(1, 9, 2)]
    [InlineData(4, 0, 3)]
    public void The_stage_at_an_island_position_is_the_last_row_reached(int island, int wins, int stage)
    {
        // Once an island is left, its missing wins no longer matter: call island 4 is past the
        // last row's island 3, so stage 3 is reached with 0 wins. Nine wins on island 1 stay at
        // stage 2, because stage 3 needs the next island.
        Campaign([(1, 0), (1, 3), (2, 0), (3, 1)]);
        Assert.Equal(stage, progress.GetPlayerStageOnInsland(island, wins));
    }

    [Fact]
    public void Below_the_first_row_the_stage_is_zero()
    {
        // One win is below the lowest row, which asks for two, so no row matches and the answer
        // falls back to 0.
        Campaign([(1, 2), (1, 3)]);
        Assert.Equal(0, progress.GetPlayerStageOnInsland(0, 1));
    }

    [Fact]
    public void The_initial_resources_are_granted_once_unless_forced()
    {
        var profile = m_world.managers.profile;
        // Cleared by hand so that the first claim pays out whatever state the world's profile
        // starts in.
        profile.playerStats.initialResourcesClaimed = false;
        int soft = profile.currencies[Currencies.Currency.Soft];
        progress.TryClaimInitialResources();
        int once = profile.currencies[Currencies.Currency.Soft];
        Assert.True(once >= soft + 500);
        progress.TryClaimInitialResources();
        Assert.Equal(once, profile.currencies[Currencies.Currency.Soft]);
        // The forced claim pays although the flag is already set, and leaves it set.
        progress.ForcedClaimInitialResources();
        Assert.True(profile.currencies[Currencies.Currency.Soft] >= once + 500);
        Assert.True(profile.playerStats.initialResourcesClaimed);
    }

    [Theory]
    [InlineData("Boxes")]
    [InlineData("CrownHunt")]
    public void The_ads_start_when_a_feature_that_offers_videos_opens(string feature)
    {
        // The ads module is static and outlives a single test, so it is reset before use and again
        // in the finally block, even when an assertion fails.
        AdsModule.ResetForTests();
        AdsModule.sdk = new FakeSdk();
        try
        {
            // The feature needs two wins on the first island, so the first conquest must leave the
            // ads untouched and the second must start them.
            Campaign([(1, 0)], (feature, 0, 1, 2));
            var island = m_world.managers.islands.islands.current!;
            island.opponents[0].Сonquer();
            Assert.False(AdsModule.IsInitialized());
            island.opponents[1].Сonquer();
            Assert.True(AdsModule.IsInitialized());
        }
        finally
        {
            AdsModule.ResetForTests();
        }
    }

    [Fact]
    public void The_features_follow_the_current_island_of_the_campaign()
    {
        // The shipped rules: the workshop's clear button opens with the first win on the first island, at stage 1.
        Assert.False(progress.IsFeatureAvailable(UnlockingFeature.WorkshopClearButton));
        m_world.managers.islands.islands.current!.opponents[0].Сonquer();
        Assert.Equal(1, progress.playerStage);
        Assert.True(progress.IsFeatureAvailable(UnlockingFeature.WorkshopClearButton));
        Assert.False(progress.IsFeatureAvailable(UnlockingFeature.Shop));
    }
}
