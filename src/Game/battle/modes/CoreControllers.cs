/*
 * Runs the mode-specific side of a battle: it supplies the two players, seed and arena, then books
 * the outcome and opens the next scene. A battle passes through Init, TrackStart, TrackFinish and
 * CloseGameplay. TrackFinish has to come before CloseGameplay, because the map mode learns there
 * whether a life was taken and hands that to the result screen. The base class holds the shared
 * steps and builds the analytics data, while the map, quick-fight and test controllers add their
 * own bookkeeping and scene changes. Outcomes are written to the profile's gameplay analytics and
 * raised as events.
 */
using Analytics;
using Engine.Platform;
using Game.App.Managers;
using Game.App.Scenes;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using VEventManager;
using VLocalizationSystem;

namespace Game.Battle.Modes;

/// <summary>One side of a battle.</summary>
public interface IIngamePlayer
{
    PlayerId playerId { get; }
    string name { get; }
    /// <summary>
    /// May be null; the analytics then report zero durability, damage and tier for that side.
    /// </summary>
    IBlueprintCastle? castle { get; }
    TargetsMask targetsMask { get; }
    float weakness { get; }
}

/// <summary>
/// A snapshot taken when the controller is built: a castle or localized name that changes later
/// does not reach the running battle.
/// </summary>
public sealed class BaseIngamePlayer(PlayerId playerId, string name, IBlueprintCastle? castle, TargetsMask targetsMask, float weakness) : IIngamePlayer
{
    public PlayerId playerId { get; } = playerId;
    public string name { get; } = name;
    public IBlueprintCastle? castle { get; } = castle;
    public TargetsMask targetsMask { get; } = targetsMask;
    public float weakness { get; } = weakness;
}

/// <summary>
/// A game mode's side of one battle: who fights with which seed and arena, whether fleeing is
/// offered; it records the outcome and opens the scene that follows.
/// </summary>
public abstract class BaseCoreController
{
    protected readonly LazyManagers m_managers;
    protected readonly BattleServices m_services;
    /// <summary>
    /// Null until Init; the analytics code tolerates that and reports zeros and empty tables for
    /// the simulation's figures.
    /// </summary>
    protected IGameplayController? m_gameplay;

    protected BaseCoreController(LazyManagers managers, BattleServices services)
    {
        m_managers = managers;
        m_services = services;
    }

    public abstract GameMode mode { get; }
    public abstract IIngamePlayer leftPlayer { get; }
    public abstract IIngamePlayer rightPlayer { get; }
    public abstract bool fleeAvailable { get; }

    /// <summary>Whether giving up after the free seconds costs a life; the badge and the popup say so only then.</summary>
    public virtual bool giveUpCostsLife => true;

    public abstract int gameplaySeed { get; }
    /// <summary>None lets the simulation use its default arena.</summary>
    public virtual string? arenaId => null;

    /// <summary>
    /// An override has to call this base method, or the finish data loses the timer, king health,
    /// gadget and ultimate figures.
    /// </summary>
    public virtual void Init(IGameplayController gameplay)
    {
        m_gameplay = gameplay;
        m_managers.profile.gameplayAnalytics.lastGameModePlayed = mode;
    }

    /// <summary>
    /// The map and quick-fight modes end this recording in TrackFinish and send the string it
    /// returns with their finish event.
    /// </summary>
    public virtual void TrackStart()
    {
        m_services.fps.StartRecording();
    }

    /// <summary>
    /// Overrides call this first, so on a win the kings event goes out before the mode's own finish
    /// event.
    /// </summary>
    public virtual void TrackFinish(FinishReason finishReason)
    {
        if (finishReason != FinishReason.Win) return;
        var opponent = GetPlayer(PlayerId.Opponent).castle;
        // Counts the kings in the opponent's blueprint, not those destroyed in the fight; a
        // missing castle or unit table counts as 0.
        int kings = opponent == null ? 0 : BuildingHelper.GetInfo(opponent, m_managers.configs.config).units?[UnitType.King] ?? 0;
        EventManager.Instance.Raise(new OpponentKingsKilled(kings));
    }

    public abstract void CloseGameplay(FinishReason finishReason);

    /// <summary>
    /// Any id other than the left player's yields the right player, so an unexpected id is not
    /// reported.
    /// </summary>
    public IIngamePlayer GetPlayer(PlayerId playerId) => leftPlayer.playerId == playerId ? leftPlayer : rightPlayer;

    /// <summary>The scene the battle hands over to; a test watches it here.</summary>
    protected virtual void OpenScene(string scene, Action? onOpen) =>
        ScenesManager.Open(scene, onOpen, null, false, ScenesManager.ActionWithBackgroundCanvases.None);

    /// <summary>
    /// The result-screen paths call this inside the callback given to OpenScene, after the screen
    /// has received its data.
    /// </summary>
    public virtual void CloseCurrentScene()
    {
        m_managers.popups.CloseAllOpenedPopups();
        ScenesManager.Close(k.Scenes.GAME_SCENE);
    }

    /// <summary>
    /// Maps by reason alone: GiveUpSpendOneLife is reported as a life lost even when TrySpendLife
    /// returned false. A reason not listed counts as a loss.
    /// </summary>
    public static GameLevelCompleted.Result ResultOf(FinishReason reason) => reason switch
    {
        FinishReason.Win => GameLevelCompleted.Result.Win,
        FinishReason.Lose => GameLevelCompleted.Result.Loss,
        FinishReason.GiveUpFree => GameLevelCompleted.Result.GiveUpNoLossLife,
        FinishReason.GiveUpSpendOneLife => GameLevelCompleted.Result.GiveUpLossLife,
        FinishReason.ApplicationQuit => GameLevelCompleted.Result.Quit,
        _ => GameLevelCompleted.Result.Loss,
    };

    /// <summary>
    /// Reads the simulation's timer, kings and gadgets as they stand at the call, so it has to run
    /// while the finished battle's simulation is still reachable through m_gameplay.
    /// </summary>
    public GameLevelCompleted.CommonData CreateCommonAnalyticsData(FinishReason finishReason, string fpsMetrics)
    {
        var simulation = m_gameplay?.simulation;
        var config = m_managers.configs.config;
        var timer = simulation?.timerSystem;
        var left = leftPlayer.castle is { } l ? BuildingHelper.GetInfo(l, config) : default;
        var right = rightPlayer.castle is { } r ? BuildingHelper.GetInfo(r, config) : default;
        // Stands in for each missing unit or gadget table, so that listeners get an empty array
        // instead of null.
        var empty = new Containers.ArrayByEnum<int, UnitType>();
        // Duration rounds up and king health rounds down: 61.2 seconds become 62, and a health of
        // 1.9 becomes 1. The opponent's tier is its castle's highest one, raised to 0 if negative.
        return new GameLevelCompleted.CommonData(
            ResultOf(finishReason),
            (int)MathF.Ceiling(timer?.timePassed ?? 0f),
            timer?.isExpired == true ? GameLevelCompleted.Reason.TimerFinished : GameLevelCompleted.Reason.Domination,
            GameLevelCompleted.CastleBuildType.Manual,
            (int)MathF.Floor(simulation?.kingsSystem.GetPlayerHealth(PlayerId.Player) ?? 0f),
            left.parameters.durabilityUI,
            left.parameters.damageUI,
            left.units ?? empty,
            simulation?.gadgetsSystem.playerGadgetUsages ?? empty,
            rightPlayer.weakness,
            right.parameters.durabilityUI,
            right.parameters.damageUI,
            (int)MathF.Floor(simulation?.kingsSystem.GetPlayerHealth(PlayerId.Opponent) ?? 0f),
            right.units ?? empty,
            simulation?.gadgetsSystem.opponentGadgetUsages ?? empty,
            m_gameplay?.experiments.ultimates ?? new Containers.ArrayByEnum<GameLevelCompleted.Ultimate, UnitType>(),
            rightPlayer.castle is { } castle ? Math.Max(0, BuildingHelper.CalculateCastlesTier(castle).max) : 0,
            fpsMetrics);
    }

    protected static string YourCastleName() => Localization.GetText(LocalizationAlias.GAMEPLAY_YOUR_CASTLE);

    /// <summary>The streak counters both modes keep; a free give-up keeps them as they are.</summary>
    protected static bool IsLoss(FinishReason reason) =>
        reason is FinishReason.Lose or FinishReason.GiveUpSpendOneLife or FinishReason.ApplicationQuit;
}

/// <summary>A battle against an island's opponent.</summary>
public sealed class MapCoreController : BaseCoreController
{
    private readonly IslandOpponent m_opponent;

    /// <summary>
    /// The opponent's castle is looked up once, here, and kept in rightPlayer. On a win TrackFinish
    /// conquers the opponent, which removes the castle from the cache, yet the analytics built
    /// afterwards still read it from this reference.
    /// </summary>
    public MapCoreController(LazyManagers managers, BattleServices services, IBlueprintCastle? playerCastle, IslandOpponent opponent) : base(managers, services)
    {
        m_opponent = opponent;
        leftPlayer = new BaseIngamePlayer(PlayerId.Player, YourCastleName(), playerCastle, TargetsMask.All, 0f);
        rightPlayer = new BaseIngamePlayer(PlayerId.Opponent, opponent.name, opponent.castle,
            opponent.gameplaySettings.targetMask, opponent.gameplaySettings.weakness);
    }

    /// <summary>
    /// Set in TrackFinish from the result of TrySpendLife; it stays false after a win, after a free
    /// give-up, or when no life could be taken.
    /// </summary>
    private bool m_lifeSpent;

    public IslandOpponent opponent => m_opponent;

    /// <summary>Whether the fight's end took a life (the defeat screen says so).</summary>
    public bool lifeSpent => m_lifeSpent;

    public override GameMode mode => GameMode.Map;
    public override IIngamePlayer leftPlayer { get; }
    public override IIngamePlayer rightPlayer { get; }
    public override bool fleeAvailable => true;
    public override bool giveUpCostsLife => m_services.lives.lossCostsLife;
    /// <summary>
    /// Fixed per opponent, so a rematch uses the same seed. Entry 3 on island 2 gives 3 + 2000 +
    /// 1001 = 3004. Seeds of different islands stay apart as long as an island has no more than
    /// 1000 entries.
    /// </summary>
    public override int gameplaySeed => m_opponent.sparsedIndex + m_opponent.island.index * 1000 + 1001;
    public override string? arenaId => m_opponent.island.arenaId;

    /// <summary>
    /// The order matters: the opponent is conquered and the counters are moved first, then the
    /// finish event is raised, and only then is the island checked for completion.
    /// </summary>
    public override void TrackFinish(FinishReason finishReason)
    {
        base.TrackFinish(finishReason);
        var profile = m_managers.profile;
        var analytics = profile.gameplayAnalytics;
        profile.settings.wasFights = true;
        analytics.totalFightsPlayedCount++;
        switch (finishReason)
        {
            case FinishReason.Win:
                // Has to precede the check for a finished island below, which would otherwise miss
                // this win.
                m_opponent.Сonquer();
                break;
            case FinishReason.GiveUpFree:
                analytics.giveUpTotalCount++;
                break;
            // Adds to both counters, so the total covers free and paid give-ups while the loss
            // count covers only the paid ones.
            case FinishReason.GiveUpSpendOneLife:
                analytics.giveUpLossCount++;
                analytics.giveUpTotalCount++;
                m_lifeSpent = m_services.lives.TrySpendLife();
                break;
            // Quitting the application is charged like a defeat, so closing the game does not save
            // the life.
            case FinishReason.Lose:
            case FinishReason.ApplicationQuit:
                m_lifeSpent = m_services.lives.TrySpendLife();
                break;
        }
        // The overall streaks are shared with quick fight, the map streaks are not: a defeat here
        // ends the overall win streak but leaves the quick-fight one untouched.
        if (finishReason == FinishReason.Win)
        {
            analytics.lossesInARowCount = 0;
            analytics.lossesInARowMapCount = 0;
            analytics.winsInARowMapCount++;
            analytics.winsInARowCount++;
            analytics.totalWinsCount++;
            analytics.castlesClearedOnIslandCount++;
        }
        else if (IsLoss(finishReason))
        {
            analytics.lossesInARowCount++;
            analytics.winsInARowCount = 0;
            analytics.lossesInARowMapCount++;
            analytics.winsInARowMapCount = 0;
        }
        analytics.totalUltimateUsed += m_gameplay?.experiments.ultimatesUsedCount ?? 0;
        // Ends the recording begun in TrackStart; it has to run before the event is built, which
        // carries the string.
        string fpsMetrics = m_services.fps.StopRecording();
        // This event has a listener inside the game as well: OpponentSelector drops its current
        // quick-fight opponent on it, so raising it also changes the next quick fight.
        EventManager.Instance.Raise(new MapLevelCompleted(CreateCommonAnalyticsData(finishReason, fpsMetrics), m_opponent.id, m_opponent.island.index));
        // The win just booked is part of castlesClearedOnIslandCount until this block sets it back
        // to 0 for the next island.
        if (finishReason == FinishReason.Win && m_opponent.island.isAllOpponentsConquered)
        {
            EventManager.Instance.Raise(new GameMapCompleted(m_opponent.island.index, analytics.gameResetsCount));
            analytics.mapsFinishedCount++;
            analytics.castlesClearedOnIslandCount = 0;
        }
    }

    /// <summary>
    /// ApplicationQuit has no case, so quitting opens no scene and leaves the battle's scene alone.
    /// </summary>
    public override void CloseGameplay(FinishReason finishReason)
    {
        switch (finishReason)
        {
            case FinishReason.Win:
            case FinishReason.Lose:
            case FinishReason.GiveUpSpendOneLife:
                OpenScene(k.Scenes.RESULT_SCREEN_SCENE, ScenesManager.WrapControllerAction<Result.ResultScreenController>(k.Scenes.RESULT_SCREEN_SCENE, screen =>
                {
                    // If the screen controller is missing, nothing is shown but the battle scene
                    // is still closed. ShowFail gets two separate facts: whether the player gave
                    // up, and whether a life was really taken.
                    if (finishReason == FinishReason.Win) screen?.ShowWin(m_opponent);
                    else screen?.ShowFail(finishReason == FinishReason.GiveUpSpendOneLife, m_lifeSpent);
                    CloseCurrentScene();
                }));
                break;
            case FinishReason.GiveUpFree:
                // The picker unloads the battle's scene group itself.
                OpenScene(k.Scenes.CASTLE_PICKER_SCENE, ScenesManager.WrapControllerAction<Picker.CastlePickerSceneController>(
                    k.Scenes.CASTLE_PICKER_SCENE, picker => picker?.InitMapMode(m_opponent)));
                break;
        }
    }
}

/// <summary>A battle of the endless quick-fight mode.</summary>
public sealed class QuickFightCoreController : BaseCoreController
{
    /// <summary>What the result plate shows, taken before the fight and moved on by its outcome.</summary>
    public struct ResultSettings
    {
        /// <summary>
        /// Holds the streak from before the fight until CloseGameplay adds a win: 4 becomes 5,
        /// while after a defeat the plate still gets 4.
        /// </summary>
        public int winStreak;
        public int nearestWinStreakWithStarBadge;
        /// <summary>
        /// True when no star badge slot was free before the fight.
        /// </summary>
        public bool badgesIsOverflow;
        public int boxProgress;
        public int winsForBox;
        public bool boxesIsOverflow;
        public string? boxVisual;
        public bool isWon;
    }

    private readonly IOpponent? m_opponent;
    /// <summary>
    /// A struct, so the public property hands out a copy and a caller's edits do not reach this
    /// one.
    /// </summary>
    private ResultSettings m_resultSettings;
    private readonly QuickFightModeManager m_quickFight;

    public QuickFightCoreController(LazyManagers managers, BattleServices services, QuickFightModeManager quickFight, IBlueprintCastle? playerCastle)
        : base(managers, services)
    {
        m_quickFight = quickFight;
        // Has to run before the opponent is read: a choice restored from the profile has its key
        // and seed but no castle until this call builds it.
        quickFight.opponentSelector.TryRegenerateOpponent();
        m_opponent = quickFight.opponentSelector.generatedOpponent.opponent;
        leftPlayer = new BaseIngamePlayer(PlayerId.Player, YourCastleName(), playerCastle, TargetsMask.All, 0f);
        rightPlayer = new BaseIngamePlayer(PlayerId.Opponent, m_opponent?.name ?? "", m_opponent?.castle, TargetsMask.All, 0f);
        // Copied before the fight because TrackFinish reports the outcome to the manager.
        // CloseGameplay then adds the win to this copy itself; filling it from the manager after
        // the fight could count the win twice.
        m_resultSettings = new ResultSettings
        {
            winStreak = quickFight.winStreak,
            nearestWinStreakWithStarBadge = quickFight.nextWinStreakWithStarBadge,
            badgesIsOverflow = !services.boxes.hasEmptyStarBadgeSlot,
            boxProgress = quickFight.boxProgress,
            winsForBox = quickFight.winsForBox,
            boxesIsOverflow = !services.boxes.hasEmptySlot,
            boxVisual = quickFight.currentBoxVisualTemplate,
        };
    }

    public IOpponent? opponent => m_opponent;
    public ResultSettings resultSettings => m_resultSettings;
    public override GameMode mode => GameMode.QuickFight;
    public override IIngamePlayer leftPlayer { get; }
    public override IIngamePlayer rightPlayer { get; }
    public override bool fleeAvailable => false;
    /// <summary>
    /// Does not affect the opponent's castle, which the selector generates from a seed of its own.
    /// </summary>
    public override int gameplaySeed => 0;

    /// <summary>
    /// Unlike the map mode, this spends no life and leaves the total fight and win counters alone.
    /// </summary>
    public override void TrackFinish(FinishReason finishReason)
    {
        base.TrackFinish(finishReason);
        // Has to be read before OnWin, which may raise the best streak; otherwise the comparison
        // below would never see a new record.
        int bestBefore = m_quickFight.bestWinStreak;
        // Everything but a win goes to OnFail, a free give-up included, although the analytics
        // streaks below do not move for that reason.
        if (finishReason == FinishReason.Win) m_quickFight.OnWin();
        else m_quickFight.OnFail();
        string fpsMetrics = m_services.fps.StopRecording();
        var analytics = m_managers.profile.gameplayAnalytics;
        if (finishReason == FinishReason.Win)
        {
            analytics.lossesInARowCount = 0;
            analytics.lossesInARowQuickFightCount = 0;
            analytics.winsInARowQuickFightCount++;
            analytics.winsInARowCount++;
        }
        else if (IsLoss(finishReason))
        {
            analytics.lossesInARowCount++;
            analytics.winsInARowCount = 0;
            analytics.lossesInARowQuickFightCount++;
            analytics.winsInARowQuickFightCount = 0;
        }
        // A best streak going from 5 to 6 reports true; one that stays at 5 reports false.
        EventManager.Instance.Raise(new QuickFightLevelCompleted(CreateCommonAnalyticsData(finishReason, fpsMetrics), m_quickFight.bestWinStreak > bestBefore));
    }

    /// <summary>
    /// Call it once per battle: each call with a win adds another step to the streak and box
    /// progress. Every finish reason opens the result screen, quitting included.
    /// </summary>
    public override void CloseGameplay(FinishReason finishReason)
    {
        if (finishReason == FinishReason.Win)
        {
            m_resultSettings.isWon = true;
            m_resultSettings.boxProgress++;
            m_resultSettings.winStreak++;
        }
        else m_resultSettings.isWon = false;
        var s = m_resultSettings;
        // Built before the scene opens, so the callback shows these values whatever happens to the
        // field in the meantime.
        var shown = new Result.QuickFightResultSettings(s.isWon, s.winStreak, s.nearestWinStreakWithStarBadge, s.badgesIsOverflow,
            s.boxProgress, s.winsForBox, s.boxesIsOverflow, s.boxVisual);
        OpenScene(k.Scenes.RESULT_SCREEN_SCENE, ScenesManager.WrapControllerAction<Result.ResultScreenController>(k.Scenes.RESULT_SCREEN_SCENE, screen =>
        {
            screen?.ShowQuickFight(shown);
            CloseCurrentScene();
        }));
    }
}

/// <summary>A battle between two given castles, for test setups and developer scenes; it records nothing.</summary>
public sealed class TestCoreController : BaseCoreController
{
    private readonly int m_seed;

    /// <param name="seed">None draws one from the unseeded generator.</param>
    public TestCoreController(LazyManagers managers, BattleServices services, IBlueprintCastle? playerCastle, IBlueprintCastle? opponentCastle, int? seed = null)
        : base(managers, services)
    {
        // Drawn once and stored, so repeated reads of gameplaySeed agree within a battle; pass a
        // seed to repeat a fight.
        m_seed = seed ?? Engine.Platform.UnseededRandom.Range(int.MinValue, int.MaxValue);
        leftPlayer = new BaseIngamePlayer(PlayerId.Player, YourCastleName(), playerCastle, TargetsMask.All, 0f);
        rightPlayer = new BaseIngamePlayer(PlayerId.Opponent, "Test", opponentCastle, TargetsMask.All, 0f);
    }

    /// <summary>
    /// Init still writes this value to the profile as the last mode played.
    /// </summary>
    public override GameMode mode => GameMode.None;
    public override IIngamePlayer leftPlayer { get; }
    public override IIngamePlayer rightPlayer { get; }
    public override bool fleeAvailable => true;
    public override int gameplaySeed => m_seed;

    /// <summary>Hears the finish, for the developer scene's log.</summary>
    public event Action<FinishReason>? finished;

    /// <summary>
    /// A win still raises the kings event through the base call; no streak, life or fight counter
    /// is touched. Subscribers hear the finish last, after the log entry.
    /// </summary>
    public override void TrackFinish(FinishReason finishReason)
    {
        base.TrackFinish(finishReason);
        Log.Info("Test battle finished: " + finishReason);
        finished?.Invoke(finishReason);
    }

    /// <summary>
    /// Opens and closes nothing, so the scene stays until the code running the test leaves it; the
    /// finished event is the signal for that.
    /// </summary>
    public override void CloseGameplay(FinishReason finishReason) { }
}
