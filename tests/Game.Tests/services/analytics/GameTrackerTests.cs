using Analytics;
using Engine.Platform;
using Game.App.Managers;
using Game.Tests.Blocks;
using Gameplay.Blueprints;
using Sessions;
using VEventManager;
using VModules.Analytics;

namespace Game.Tests.Services.Analytics;

/// <summary>The game's tracker and record over the shipped configuration and a fresh profile.</summary>
public class GameTrackerTests
{
    private sealed class Game : IDisposable
    {
        public readonly InventoryWorld world = new();
        public DateTime now = new(2026, 3, 2, 10, 0, 0, DateTimeKind.Utc);
        public readonly List<(string name, IReadOnlyDictionary<string, object?> data)> sent = new();
        public AnalyticsModule module = null!;

        public Game() => AnalyticsClock.Set(() => now);

        public AnalyticsModule Start()
        {
            AnalyticsModule.Shutdown();
            AnalyticsWorld.StoreTimedOut(world.store);
            AnalyticsModule.setupOverride = () => (AnalyticsWorld.Settings(), [new AnalyticsModuleTracker(), new GameAnalyticsTracker()]);
            AnalyticsModule.Created += Watch;
            var task = AnalyticsModule.Initialize();
            Assert.True(world.loop.RunUntil(task, maxFrames: 100));
            AnalyticsModule.Created -= Watch;
            module = AnalyticsModule.instance!;
            return module;
        }

        private void Watch(AnalyticsModule m) => m.EventSent += (_, name, data) => sent.Add((name, new Dictionary<string, object?>(data)));

        public void Dispose()
        {
            AnalyticsModule.Shutdown();
            AnalyticsClock.Set(null);
            world.Dispose();
        }
    }

    private static readonly string[] s_unitKeyFormats = ["{0}_level", "min_{0}_level", "max_{0}_level", "inventory_{0}s", "current_{0}s"];

    private static string ExpectedProperties()
    {
        var units = new[] { "king", "shield", "cannon", "mortar", "laser", "trumpeter", "telecinetic", "ghostcannon" }
            .SelectMany(u => s_unitKeyFormats.Select(f => string.Format(System.Globalization.CultureInfo.InvariantCulture, f, u)));
        return string.Join(" ",
            "platform device_model sessions session_during_day active_days_in_game last_time_login fps " +
            "total_fights_played total_wins wins_in_a_row losses_in_a_row castles_cleared maps_finished maps_reset lives_finished_times current_lives " +
            "castle_build_times workshop_opened_times inventory_blocks_total inventory_blueprints inventory_empty_blocks time_spent_in_workshop " +
            "current_castle_setup current_trophies current_trophies_requirement rewards_gained workshop_tutorial_seen main_tutorial_seen give_ups_loss " +
            "give_ups_total total_ultimate_used last_opponent_played current_kings_capacity current_power_capacity current_power current_mana_capacity " +
            "current_mana current_damage current_durability",
            string.Join(" ", units),
            "current_soft current_hard current_xp total_soft_gained total_hard_gained total_xp_gained total_soft_spent total_hard_spent total_xp_spent " +
            "total_upgrades_made total_blocks_sold current_quickfight_boxes current_quickfight_boxes_ready total_quickfight_boxes_opened " +
            "total_quickfights_played total_quickfights_wins quickfights_winstreak quickfights_loss_streak quickfights_max_winstreak " +
            "current_quickfight_box_streak quickfights_opponent_skipped last_game_mode_played last_game_mode_opened map_mode_finished " +
            "quick_fights_unlocked current_crown_hunt crown_hunt_goal infinite_lives_times infinite_lives_left lives_bought");
    }

    [Fact]
    public void The_game_record_sends_its_user_properties_in_order()
    {
        using var game = new Game();
        game.world.profile.gameplayAnalytics.lastGameModePlayed = global::Game.Battle.GameMode.None;
        var properties = new Dictionary<string, object?>();
        new AnalyticsGlobalData().Populate(properties);

        Assert.Equal(ExpectedProperties(), string.Join(" ", properties.Keys));
        Assert.Equal(109, properties.Count);
        // A unit type without statistics, and no mode played yet.
        Assert.Equal(("", "none", "none", 0, 0), (properties["mortar_level"], properties["min_mortar_level"], properties["max_mortar_level"],
            properties["inventory_mortars"], properties["current_mortars"]));
        Assert.Equal("unknown", properties["last_game_mode_played"]);
        Assert.Equal("2026-03-02 10:00:00", properties["last_time_login"]);
    }

    [Fact]
    public void Stored_unit_statistics_go_out_per_unit_type()
    {
        using var game = new Game();
        var gameplay = game.world.profile.gameplayAnalytics;
        var stats = gameplay.castleStats;
        stats.currentUnitsStats = new global::Game.App.Profile.ProfileData.Analytics.Gameplay.UnitStats[8];
        stats.currentUnitsStats[(int)UnitType.Cannon] = new() { levels = "1, 3", minLevel = 1, maxLevel = 3, count = 2 };
        stats.currentUnitsStatsInCastle = new global::Game.App.Profile.ProfileData.Analytics.Gameplay.UnitStatsInCastle[2];
        stats.currentUnitsStatsInCastle[(int)UnitType.King] = new() { count = 1 };
        gameplay.castleStats = stats;
        var properties = new Dictionary<string, object?>();
        new AnalyticsGlobalData().Populate(properties);

        Assert.Equal(("1, 3", "1", "3", 2), (properties["cannon_level"], properties["min_cannon_level"], properties["max_cannon_level"], properties["inventory_cannons"]));
        Assert.Equal(1, properties["current_kings"]);
        // Past the end of a stored array the defaults stand.
        Assert.Equal(0, properties["current_cannons"]);
    }

    [Fact]
    public void The_map_properties_follow_the_islands()
    {
        using var game = new Game();
        var properties = new Dictionary<string, object?>();
        new AnalyticsGlobalData().Populate(properties);
        // A first start on the first island, whose first reward wants two wins.
        Assert.Equal((2, false), (properties["current_trophies_requirement"], properties["map_mode_finished"]));

        var managers = game.world.managers;
        foreach (var island in managers.islands.islands.list) managers.profile.islandsProgress.ConquerIsland(island.id);
        managers.islands.Rebuild();
        properties.Clear();
        new AnalyticsGlobalData().Populate(properties);
        Assert.Equal(true, properties["map_mode_finished"]);
        // Only a first start sets the requirement; later it is the result screen's to keep.
        Assert.Equal(2, properties["current_trophies_requirement"]);
    }

    [Fact]
    public void Sessions_are_counted_in_24_hour_periods_from_the_first_one()
    {
        using var game = new Game();
        var record = new AnalyticsGlobalData();
        var tech = game.world.profile.techAnalytics;
        record.OnSessionStarted();
        Assert.Equal((game.now, 1, 0, 1), (tech.firstSessionTimeUtc!.Value, tech.sessionsCountDuring24h, tech.activeDaysInGame, tech.sessionsCount));

        game.now = game.now.AddHours(20);
        record.OnSessionEnded();
        Assert.Equal(20 * 3600, tech.summaryLastSessionsSeconds);
        record.OnSessionStarted();
        Assert.Equal((2, 0), (record.GetSessionsDuring24h(), tech.activeDaysInGame));

        game.now = game.now.AddHours(5);
        record.OnSessionStarted();
        Assert.Equal((1, 1, 1L), (tech.sessionsCountDuring24h, tech.activeDaysInGame, tech.lastSessionNumberSinceInstall));
    }

    [Fact]
    public void The_tracker_sends_game_events_and_adds_to_the_session_events()
    {
        using var game = new Game();
        game.Start();
        EventManager.Instance.Raise(new SceneObjectTapped(SceneObjectTapped.Reason.OpponentCastle));
        EventManager.Instance.Raise(new CurrencyGained(Currencies.Currency.Soft, 5, new GainMetadata(RewardReason.Debug, null, null, null, 0, BoxOpenMethod.Unknown)));
        game.module.OnApplicationPause(true);

        Assert.Equal(["LAUNCH_FIRST_TIME", "LAUNCH_SESSION_STARTED", "GAME_OBJECT_TAPPED", "LAUNCH_SESSION_COMPLETED"], game.sent.Select(s => s.name));
        var started = game.sent[1].data;
        Assert.Equal(1, started["number_day"]);
        Assert.True(started.ContainsKey("push"));
        Assert.Equal(false, game.sent[3].data["lives_finished"]);
        // The first launch opened the game's session once, not twice.
        Assert.Equal(1, game.world.profile.techAnalytics.sessionsCount);
        // The pause reached the session manager.
        Assert.Equal(SessionState.Paused, ManagersLocator.Get<SessionManager>().sessionState);

        game.module.OnApplicationPause(false);
        Assert.Equal(2, game.world.profile.techAnalytics.sessionsCount);
        Assert.Equal(SessionState.Started, ManagersLocator.Get<SessionManager>().sessionState);
    }

    [Fact]
    public void A_torn_down_module_takes_the_tracker_off_the_events()
    {
        using var game = new Game();
        game.Start();
        AnalyticsModule.Shutdown();
        game.sent.Clear();
        EventManager.Instance.Raise(new SceneObjectTapped(SceneObjectTapped.Reason.OpponentCastle));
        Assert.Empty(game.sent);
        Assert.False(AnalyticsModule.isInitialized);
    }

    [Fact]
    public void The_manager_starts_the_module_once_and_says_when_it_has_run()
    {
        using var game = new Game();
        AnalyticsModule.Shutdown();
        AnalyticsModule.setupOverride = () => (AnalyticsWorld.Settings(), [new AnalyticsModuleTracker()]);
        var manager = game.world.managers.analytics;
        Assert.True(game.world.loop.RunUntil(() => manager.moduleWasInitialized, maxFrames: 100));
        Assert.True(AnalyticsModule.isInitialized);

        // A module that cannot start is logged, and its task still ends, so the start-up goes on.
        using var log = new Core.LogCapture();
        AnalyticsModule.Shutdown();
        AnalyticsModule.setupOverride = () => (AnalyticsWorld.Settings(), []);
        var failed = AnalyticsModule.Initialize();
        Assert.True(game.world.loop.RunUntil(failed, maxFrames: 10));
        Assert.False(AnalyticsModule.isInitialized);
        Assert.Contains(log.Of(LogType.Exception), e => e.Message.Contains("no module tracker", StringComparison.Ordinal));
    }
}
