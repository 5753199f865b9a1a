using Analytics;
using Engine.Platform;
using Game.Battle;
using Game.Battle.Modes;
using Game.IslandsMap;
using Game.Tests.Blocks;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using VEventManager;

namespace Game.Tests.Battle;

/// <summary>Island opponents and the map and quick-fight core controllers over the shipped configuration.</summary>
public sealed class ModesTests : IDisposable
{
    private readonly BlocksWorld m_world = new();
    private readonly RecordingLives m_lives = new();
    private readonly RecordingProgress m_progress;
    private readonly BattleServices m_services;
    private Island m_island = null!;

    private sealed class RecordingLives : Lives.LivesManager
    {
        public int spent;
        public bool free;
        public override bool lossCostsLife => !free;

        public override bool TrySpendLife()
        {
            if (free) return false;
            spent++;
            return true;
        }
    }

    private sealed class RecordingProgress(Game.App.Managers.LazyManagers managers) : Progress.ProgressManager
    {
        public override int playerStage => managers.profile.playerStats.stage;
        public readonly List<(int island, int wins)> wins = new();
        public override void OnWin(int islandIndex, int islandWinsCount) => wins.Add((islandIndex, islandWinsCount));
    }

    public ModesTests()
    {
        m_progress = new RecordingProgress(m_world.managers);
        m_island = Island();
        m_services = new BattleServices(m_world.managers) { lives = m_lives, progress = m_progress };
    }

    private string CastleId => m_world.config.presavedCastles[0].id;

    /// <summary>The island on island index 2 with these opponents, each at its slot (the slots between name no record).</summary>
    private Island Island(params (string id, int index, float weakness, Action<Game.App.Config.Opponents>? edit)[] entries)
    {
        var slots = new Game.App.Config.Opponents?[entries.Length == 0 ? 0 : entries.Max(e => e.index) + 1];
        foreach (var (id, index, weakness, edit) in entries)
        {
            var config = Tests.Islands.IslandFixture.Opponent(m_world.config, id, weakness);
            edit?.Invoke(config);
            slots[index] = config;
        }
        return m_island = Tests.Islands.IslandFixture.Make(m_world.managers, m_services, slots, index: 2, arenaId: "Meadow");
    }

    private IslandOpponent[] Opponents(params (string id, int index)[] entries) =>
        Island(entries.Select(e => (e.id, e.index, 0f, (Action<Game.App.Config.Opponents>?)null)).ToArray()).opponents.ToArray();

    private IslandOpponent Opponent(string id = "first", int index = 0, float weakness = 0f, Action<Game.App.Config.Opponents>? edit = null) =>
        Island((id, index, weakness, edit)).opponents[0];

    [Theory]
    [InlineData(150f, 1f)]
    [InlineData(-20f, 0f)]
    [InlineData(35f, 0.35f)]
    public void Weakness_is_the_percent_clamped_to_0_1(float percent, float weakness) =>
        Assert.Equal(weakness, Opponent(weakness: percent).gameplaySettings.weakness, 5);

    [Theory]
    [InlineData(false, false, false, false, TargetsMask.All)]
    [InlineData(true, true, false, false, TargetsMask.Gadgets | TargetsMask.Weapons)]
    [InlineData(false, false, true, true, TargetsMask.Parts | TargetsMask.Kings)]
    [InlineData(true, true, true, true, TargetsMask.None)]
    public void The_target_mask_leaves_out_what_is_ignored(bool parts, bool kings, bool gadgets, bool weapons, TargetsMask mask) =>
        Assert.Equal(mask, IslandOpponent.GetTargetMask(new Game.App.Config.Opponents
        { ignoreParts = parts, ignoreKings = kings, ignoreGadgets = gadgets, ignoreWeapons = weapons }));

    [Fact]
    public void An_entry_without_a_known_castle_gives_no_opponent_and_one_error()
    {
        var errors = new List<string>();
        void Listen(LogMessage m)
        {
            if (m.Type == LogType.Error) errors.Add(m.Message);
        }
        Log.MessageReceived += Listen;
        try
        {
            Assert.Null(IslandOpponent.Create(m_world.managers, m_services, m_island, new Game.App.Config.Opponents { id = "x", castleId = "nope" }, 6));
            Assert.Null(IslandOpponent.Create(m_world.managers, m_services, m_island, new Game.App.Config.Opponents { id = "" }, 7));
        }
        finally
        {
            Log.MessageReceived -= Listen;
        }
        Assert.Equal(["Invalid castle id 'nope' for castle x in island island"], errors);
    }

    [Fact]
    public void Conquering_twice_counts_once_and_the_conquest_waits_to_be_shown()
    {
        var opponent = Opponents(("first", 6), ("second", 7))[0];
        opponent.Сonquer();
        opponent.Сonquer();
        Assert.True(opponent.isConquered);
        Assert.Equal(6, opponent.sparsedIndex);
        Assert.Equal(1, m_island.winsCount);
        Assert.Equal([(2, 1)], m_progress.wins);
        Assert.False(opponent.isConqueringShown);
        opponent.SetСonqueringAsShown();
        Assert.True(opponent.isConqueringShown);
        Assert.Equal("first", m_world.managers.profile.gameplayAnalytics.lastOpponentIdPlayed);
    }

    [Fact]
    public void Seeds_of_the_modes()
    {
        var map = new MapCoreController(m_world.managers, m_services, null, Opponent(index: 3));
        Assert.Equal(3004, map.gameplaySeed);
        Assert.Equal("Meadow", map.arenaId);
        Assert.True(map.fleeAvailable);
        Assert.Equal(42, new TestCoreController(m_world.managers, m_services, null, null, 42).gameplaySeed);
        Assert.Equal(PlayerId.Opponent, map.GetPlayer(PlayerId.Opponent).playerId);
    }

    [Theory]
    [InlineData(FinishReason.Win, GameLevelCompleted.Result.Win)]
    [InlineData(FinishReason.Lose, GameLevelCompleted.Result.Loss)]
    [InlineData(FinishReason.GiveUpFree, GameLevelCompleted.Result.GiveUpNoLossLife)]
    [InlineData(FinishReason.GiveUpSpendOneLife, GameLevelCompleted.Result.GiveUpLossLife)]
    [InlineData(FinishReason.ApplicationQuit, GameLevelCompleted.Result.Quit)]
    [InlineData((FinishReason)17, GameLevelCompleted.Result.Loss)]
    public void Result_codes(FinishReason reason, GameLevelCompleted.Result result) => Assert.Equal(result, BaseCoreController.ResultOf(reason));

    // Columns: lives spent, give-ups, lossesInARow, winsInARowMap, conquered.
    [Theory]
    [InlineData(FinishReason.Win, 0, 0, 0, 1, true)]
    [InlineData(FinishReason.Lose, 1, 0, 1, 0, false)]
    [InlineData(FinishReason.GiveUpFree, 0, 1, 0, 0, false)]
    [InlineData(FinishReason.GiveUpSpendOneLife, 1, 1, 1, 0, false)]
    [InlineData(FinishReason.ApplicationQuit, 1, 0, 1, 0, false)]
    public void Map_bookkeeping_by_finish_reason(FinishReason reason, int lives, int giveUps, int lossesInARow, int winsInARowMap, bool conquered)
    {
        var opponent = Opponents(("first", 0), ("second", 1))[0];
        var map = new MapCoreController(m_world.managers, m_services, null, opponent);
        var raised = new List<GameEvent>();
        EventManager.EventDelegate<MapLevelCompleted> listener = raised.Add;
        EventManager.EventDelegate<OpponentKingsKilled> kills = raised.Add;
        EventManager.Instance.AddListener(listener);
        EventManager.Instance.AddListener(kills);
        try
        {
            map.TrackFinish(reason);
        }
        finally
        {
            EventManager.Instance.RemoveListener(listener);
            EventManager.Instance.RemoveListener(kills);
        }
        var analytics = m_world.managers.profile.gameplayAnalytics;
        Assert.Equal(lives, m_lives.spent);
        Assert.Equal(giveUps, analytics.giveUpTotalCount);
        Assert.Equal(lossesInARow, analytics.lossesInARowCount);
        Assert.Equal(winsInARowMap, analytics.winsInARowMapCount);
        Assert.Equal(conquered, opponent.isConquered);
        Assert.Equal(1, analytics.totalFightsPlayedCount);
        Assert.True(m_world.managers.profile.settings.wasFights);
        var completed = Assert.Single(raised.OfType<MapLevelCompleted>());
        Assert.Equal(BaseCoreController.ResultOf(reason), completed.common.result);
        Assert.Equal(2, completed.islandIndex);
        Assert.Equal(reason == FinishReason.Win, raised[0] is OpponentKingsKilled);
    }

    [Theory]
    [InlineData(false)]
    // The first island (or infinite lives): giving up promises no life and takes none.
    [InlineData(true)]
    public void A_map_give_up_costs_a_life_only_where_a_loss_does(bool free)
    {
        m_lives.free = free;
        var map = new MapCoreController(m_world.managers, m_services, null, Opponent());
        Assert.Equal(!free, map.giveUpCostsLife);
        map.TrackFinish(FinishReason.GiveUpSpendOneLife);
        Assert.Equal(!free, map.lifeSpent);
        Assert.Equal(free ? 0 : 1, m_lives.spent);
    }

    [Fact]
    public void A_win_over_the_island_s_last_opponent_completes_the_map()
    {
        var opponent = Opponent();
        var completed = new List<GameMapCompleted>();
        EventManager.EventDelegate<GameMapCompleted> listener = completed.Add;
        EventManager.Instance.AddListener(listener);
        try
        {
            new MapCoreController(m_world.managers, m_services, null, opponent).TrackFinish(FinishReason.Win);
        }
        finally
        {
            EventManager.Instance.RemoveListener(listener);
        }
        Assert.Equal(2, Assert.Single(completed).islandIndex);
        var analytics = m_world.managers.profile.gameplayAnalytics;
        Assert.Equal(1, analytics.mapsFinishedCount);
        Assert.Equal(0, analytics.castlesClearedOnIslandCount);
    }

    [Fact]
    public void The_quick_fight_ribbon_reads_the_held_boxes_as_the_fight_starts()
    {
        m_world.config.QuickFight.winStreaksToStarBadge = [3, 2];
        m_services.generateCastle = (_, _, _) => null;
        var boxes = m_world.managers.boxes;
        using var mode = new QuickFightModeManager(m_world.managers, m_services);
        // No box to put a badge on: the badge case is the full one.
        var empty = new QuickFightCoreController(m_world.managers, m_services, mode, null).resultSettings;
        Assert.Equal((false, true, "WoodenBox"), (empty.boxesIsOverflow, empty.badgesIsOverflow, empty.boxVisual));

        for (int i = 0; i < boxes.config.maxBoxesCount; i++) Assert.True(boxes.TryAddBox(i, out _));
        var full = new QuickFightCoreController(m_world.managers, m_services, mode, null).resultSettings;
        Assert.Equal((true, false), (full.boxesIsOverflow, full.badgesIsOverflow));
    }

    [Theory]
    [InlineData(FinishReason.Win, 1, 0, true)]
    [InlineData(FinishReason.Lose, 0, 1, false)]
    [InlineData(FinishReason.GiveUpFree, 0, 0, false)]
    public void Quick_fight_bookkeeping_spends_no_life(FinishReason reason, int winsInARow, int lossesInARow, bool newBest)
    {
        m_world.config.QuickFight.winStreaksToStarBadge = [3, 2];
        m_services.generateCastle = (_, _, _) => null;
        using var mode = new QuickFightModeManager(m_world.managers, m_services);
        var quick = new QuickFightCoreController(m_world.managers, m_services, mode, null);
        Assert.Equal(0, quick.gameplaySeed);
        Assert.False(quick.fleeAvailable);
        var raised = new List<QuickFightLevelCompleted>();
        EventManager.EventDelegate<QuickFightLevelCompleted> listener = raised.Add;
        EventManager.Instance.AddListener(listener);
        try
        {
            quick.TrackFinish(reason);
        }
        finally
        {
            EventManager.Instance.RemoveListener(listener);
        }
        var analytics = m_world.managers.profile.gameplayAnalytics;
        Assert.Equal(winsInARow, analytics.winsInARowQuickFightCount);
        Assert.Equal(lossesInARow, analytics.lossesInARowQuickFightCount);
        Assert.Equal(0, m_lives.spent);
        Assert.Equal(0, analytics.totalFightsPlayedCount);
        Assert.Equal(newBest, Assert.Single(raised).hasNewWinStreak);
    }

    public void Dispose() => m_world.Dispose();
}
