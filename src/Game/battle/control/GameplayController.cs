using Analytics;
using Engine.Loop;
using Engine.Objects;
using Engine.Platform;
using Game.App.Managers;
using Game.Battle.Modes;
using Gameplay.Battle;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using Gameplay.Simulation.Events;
using Popups;
using UIComponents;
using VEventManager;
using VLocalizationSystem;

namespace Game.Battle;

/// <summary>
/// Owns one fight from its first frame to the moment the next scene is asked for: builds the
/// simulation from the game mode's core controller, holds it until the first tap, steps it and its
/// visuals scaled by one slow-motion factor, pauses them for a set of reasons, and decides win, loss,
/// give-up and quit by the kings left.
/// </summary>
public sealed class GameplayController : Component, IGameplayController
{
    private ExperimentsController m_experimentsController = new();
    private Func<Transform?, GameplayCore> m_coreTemplate = DefaultCore;
    private GameplayUI m_ui = new();
    private SlingController? m_sling;
    private AnalyticsGameplayTouches? m_analyticsTouches;
    private Func<TextPopupContent, Task<TextPopup.Result?>>? m_showTextPopup;
    private GameplayCore? m_core;
    private bool m_isInitialized;
    private bool m_inited;
    private bool m_finished;
    private readonly HashSet<PauseToken> m_simulationPauseTokens = new();
    private readonly HashSet<PauseToken> m_viewPauseTokens = new();
    private BaseCoreController? m_coreController;
    private readonly LazyManagers m_managers = new();

    /// <summary>The slow-motion factor; the experiments write it each fixed step.</summary>
    public float slowMoTimeScale = 1f;

    public ExperimentsController experiments => m_experimentsController;
    public GameplaySimulation? simulation => m_core?.simulation;
    public Game.Battle.View.GameplayView? view => m_core?.view;

    /// <summary>The battle scene's camera; none in a headless battle.</summary>
    public GameplayCameraController? cameraController { get; set; }
    public GameplayUI ui => m_ui;
    public SlingController? sling => m_sling;
    public BaseCoreController? coreController => m_coreController;
    public bool isInitialized => m_isInitialized;
    public bool isSimulationPaused => m_simulationPauseTokens.Count > 0;
    public bool isViewPaused => m_viewPauseTokens.Count > 0;
    public bool isFinished => m_finished;
    public bool IsPausedBy(PauseToken token, bool view) => (view ? m_viewPauseTokens : m_simulationPauseTokens).Contains(token);

    /// <summary>What the battle scene sets in place of the editor's references; before <see cref="Init"/>.</summary>
    /// <param name="showTextPopup">Shows the give-up popup; the popup system's by default.</param>
    public void Configure(ExperimentsController? experiments = null, Func<Transform?, GameplayCore>? coreTemplate = null, GameplayUI? ui = null,
        Func<TextPopupContent, Task<TextPopup.Result?>>? showTextPopup = null, SlingController? sling = null,
        AnalyticsGameplayTouches? analyticsTouches = null)
    {
        if (analyticsTouches != null) m_analyticsTouches = analyticsTouches;
        if (sling != null) m_sling = sling;
        if (showTextPopup != null) m_showTextPopup = showTextPopup;
        if (experiments != null) m_experimentsController = experiments;
        if (coreTemplate != null) m_coreTemplate = coreTemplate;
        if (ui != null) m_ui = ui;
    }

    /// <summary>A core with a fresh simulation and no view.</summary>
    public static GameplayCore DefaultCore(Transform? parent)
    {
        var core = new GameObject("GameplayCore", parent).AddComponent<GameplayCore>();
        var simulation = SimulationTemplates.Instantiate();
        simulation.Transform.SetParent(core.Transform, false);
        core.m_simulation = simulation;
        return core;
    }

    private bool m_listensToQuit;

    protected override void OnDestroy()
    {
        if (m_listensToQuit) Application.Quitting -= OnApplicationQuit;
    }

    private BaseCoreController? m_pendingCore;
    private int m_pendingFrame;

    /// <summary>
    /// <see cref="Init"/> in the next frame's update: the scene's making and the battle's set-up each take
    /// a frame of their own, behind the HUD's cover, instead of one long frame.
    /// </summary>
    public void InitNextFrame(BaseCoreController coreController)
    {
        m_pendingCore = coreController;
        m_pendingFrame = Time.FrameCount;
    }

    public void Init(BaseCoreController coreController)
    {
        m_coreController = coreController;
        if (!m_listensToQuit)
        {
            Application.Quitting += OnApplicationQuit;
            m_listensToQuit = true;
        }
        coreController.Init(this);
        m_core = m_coreTemplate(Transform.Parent);
        m_core.Transform.LocalPosition = System.Numerics.Vector2.Zero;
        m_core.Transform.LocalRotation = 0f;
        m_core.Transform.LocalScale = System.Numerics.Vector2.One;
        m_isInitialized = true;
        m_analyticsTouches?.Init(m_core);
        AddPauseToken(PauseToken.TapToStart);
        StartSimulation();
        var kings = m_core.simulation.kingsSystem;
        m_ui.giveUpCostsLife = coreController.giveUpCostsLife;
        m_ui.Init(coreController.fleeAvailable, kings.GetInitialPlayerHealth(PlayerId.Player), kings.GetInitialPlayerHealth(PlayerId.Opponent),
            coreController.GetPlayer(PlayerId.Opponent).name);
    }

    /// <summary>
    /// A development run's weakness of the right-hand castle (0 full strength, 1 fully weak) in place of
    /// the opponent's own, for the battles started after it is set; null keeps the opponent's. Only
    /// scripted runs set it, to make a road's fights come out one way whatever the balance.
    /// </summary>
    public static float? developmentOpponentWeakness;

    private void StartSimulation()
    {
        if (m_inited || m_core == null || m_coreController == null) return;
        m_inited = true;
        var core = m_coreController;
        var data = new InitialSimulationData
        {
            managers = m_managers,
            gameplayEventBus = new GameplayEventBus(),
            fightType = FightType.Gameplay,
            arenaId = core.arenaId ?? "",
            leftCastle = core.leftPlayer.castle,
            rightCastle = core.rightPlayer.castle,
            leftCastlePlayerId = core.leftPlayer.playerId,
            rightCastlePlayerId = core.rightPlayer.playerId,
            targetsMasks = new TargetsMasks().Set(core.leftPlayer.playerId, core.leftPlayer.targetsMask).Set(core.rightPlayer.playerId, core.rightPlayer.targetsMask),
            leftCastleWeakness = core.leftPlayer.weakness,
            rightCastleWeakness = developmentOpponentWeakness ?? core.rightPlayer.weakness,
            randomSeed = core.gameplaySeed,
            isLowQuality = m_managers.profile.settings.isLowQuality,
        };
        // The view subscribes before the simulation raises its first events.
        m_core.view?.Init(data, m_core.simulation);
        if (m_core.view != null) cameraController?.Init(data.gameplayEventBus, m_core.view);
        // Set before the weapons are made: each asks at its start whether it supports ultimates.
        m_core.simulation.experiments = m_experimentsController;
        m_core.simulation.Init(data);
        cameraController?.ApplyDefaultRect();
        m_experimentsController.Init(this, m_core.simulation);
        m_sling?.Init(m_core.simulation);
    }

    /// <summary>The player's first tap.</summary>
    public void StartGameplay()
    {
        if (!m_isInitialized) return;
        bool waiting = m_simulationPauseTokens.Contains(PauseToken.TapToStart);
        RemovePauseToken(PauseToken.TapToStart);
        m_ui.OnTapToStart();
        if (waiting && !m_finished) m_coreController?.TrackStart();
    }

    /// <summary>The first tap releases only the simulation: the visuals run while the battle waits for it.</summary>
    public void AddPauseToken(PauseToken token)
    {
        m_simulationPauseTokens.Add(token);
        if (token != PauseToken.TapToStart) m_viewPauseTokens.Add(token);
    }

    public void RemovePauseToken(PauseToken token)
    {
        m_simulationPauseTokens.Remove(token);
        m_viewPauseTokens.Remove(token);
    }

    protected override void FixedUpdate() => Step(Time.FixedDeltaTime);

    protected override void Update()
    {
        if (m_pendingCore is { } core && Time.FrameCount > m_pendingFrame)
        {
            m_pendingCore = null;
            Init(core);
        }
        Frame(Time.DeltaTime);
    }

    /// <summary>One fixed step of the fight.</summary>
    public void Step(float fixedDeltaTime)
    {
        if (!m_inited || isSimulationPaused || m_core == null) return;
        m_experimentsController.CustomFixedUpdate(fixedDeltaTime * slowMoTimeScale);
        // Read again: the experiments may just have changed the factor.
        m_core.simulation.CustomFixedUpdate(fixedDeltaTime * slowMoTimeScale);
        if (!m_finished) CheckFinish();
    }

    /// <summary>One frame of the fight's visuals and HUD.</summary>
    public void Frame(float deltaTime)
    {
        if (!m_inited || isViewPaused || m_core == null) return;
        float viewScale = m_core.view?.timeScale ?? 1f;
        m_experimentsController.CustomUpdate(Time.FixedDeltaTime * slowMoTimeScale, deltaTime * viewScale * slowMoTimeScale);
        m_core.view?.CustomUpdate(deltaTime * slowMoTimeScale);
        var simulation = m_core.simulation;
        var fight = m_managers.configs.config.Fight;
        m_ui.UpdateHealth(simulation.kingsSystem.GetPlayerHealth(PlayerId.Player), simulation.kingsSystem.GetPlayerHealth(PlayerId.Opponent));
        m_ui.UpdateFleeTimer(simulation.timerSystem.timePassed, FreeGiveUpSeconds(fight), m_finished);
        m_ui.UpdateTimer(simulation.timerSystem.timeLeft, m_finished);
    }

    // The opponent is tested first, so both sides losing their last king in one step is a win.
    private void CheckFinish()
    {
        var kings = m_core!.simulation.kingsSystem;
        if (kings.GetPlayerHealth(PlayerId.Opponent) <= 0f) _ = Win();
        else if (kings.GetPlayerHealth(PlayerId.Player) <= 0f) _ = Lose(false);
    }

    private async Task Win()
    {
        if (m_finished || m_core == null || m_coreController == null) return;
        m_finished = true;
        var core = m_coreController;
        var simulation = m_core.simulation;
        core.TrackFinish(FinishReason.Win);
        simulation.FinishFight();
        simulation.DestroyCastle(PlayerId.Opponent);
        simulation.SetImmortal(PlayerId.Player);
        await AfterFightPause();
        AddPauseToken(PauseToken.TapToStart);
        core.CloseGameplay(FinishReason.Win);
    }

    private async Task Lose(bool spendOneLife)
    {
        if (m_finished || m_core == null || m_coreController == null) return;
        m_finished = true;
        var core = m_coreController;
        var simulation = m_core.simulation;
        var reason = spendOneLife ? FinishReason.GiveUpSpendOneLife : FinishReason.Lose;
        core.TrackFinish(reason);
        // In a loss the castle falls before the fight is marked finished; in a win after.
        simulation.DestroyCastle(PlayerId.Player);
        simulation.SetImmortal(PlayerId.Opponent);
        simulation.FinishFight();
        await AfterFightPause();
        AddPauseToken(PauseToken.Finish);
        core.CloseGameplay(reason);
    }

    private Task AfterFightPause()
    {
        float seconds = m_managers.configs.config.Fight.durationAfterFightEnd.secondsValue;
        return Task.WhenAny(Awaitable.WaitForSecondsRealtimeAsync(seconds), m_ui.ShowSkipButton());
    }

    /// <summary>The give-up button: free early in the fight, later for one life after the popup's answer.</summary>
    public async void OnFlee()
    {
        try
        {
            await Flee();
        }
        catch (Exception e)
        {
            Log.Error("Giving up failed: " + e);
        }
    }

    /// <summary>
    /// A give-up is free only while the badge still counts the free seconds down: once it has said what
    /// giving up costs, that is what it costs. The later real limit alone left a stretch where the badge
    /// asked a life and the press took none, ten times as long while an ultimate waits in slow motion.
    /// </summary>
    public static bool IsGiveUpFree(float timePassed, Game.App.Config.Fight fight) =>
        timePassed <= fight.freeGiveUpRealDuration.secondsValue && timePassed < fight.freeGiveUpVisualDuration.secondsValue;

    /// <summary>The free seconds the badge counts down: never past the moment a give-up starts to cost.</summary>
    public static float FreeGiveUpSeconds(Game.App.Config.Fight fight) =>
        Math.Min(fight.freeGiveUpVisualDuration.secondsValue, fight.freeGiveUpRealDuration.secondsValue);

    public async Task Flee()
    {
        if (m_finished || m_core == null || m_coreController == null) return;
        var core = m_coreController;
        if (IsGiveUpFree(m_core.simulation.timerSystem.timePassed, m_managers.configs.config.Fight))
        {
            m_finished = true;
            AddPauseToken(PauseToken.Finish);
            core.TrackFinish(FinishReason.GiveUpFree);
            core.CloseGameplay(FinishReason.GiveUpFree);
            return;
        }
        AddPauseToken(PauseToken.FleePopup);
        EventManager.Instance.Raise(new ScreenScreenShown(ScreenScreenShown.Type.GiveUpPopup, ScreenScreenShown.Reason.ButtonPressed));
        var content = new TextPopupContent
        {
            titleId = LocalizationAlias.GIVE_UP_POPUP_TITLE,
            textId = core.giveUpCostsLife ? LocalizationAlias.GIVE_UP_POPUP_MESSAGE : LocalizationAlias.GIVE_UP_POPUP_MESSAGE_FREE,
            doubleLeftButtonId = LocalizationAlias.GIVE_UP_POPUP_BUTTON_GIVE_UP,
            // Red as the give-up button that asked, so the way out reads apart from going back.
            doubleLeftButtonStyle = WoodenButtonFillKey.Red,
            doubleRightButtonId = LocalizationAlias.BUTTON_BACK,
        };
        var result = await (m_showTextPopup ?? m_managers.popups.ShowTextPopup)(content);
        // A popup closed from outside hands back nothing; that counts as closing it.
        var answer = (result?.pressedButton ?? BasePopupButtonType.Close) switch
        {
            BasePopupButtonType.Close => ScreenButtonPressed.Type.ExitPopup,
            BasePopupButtonType.DoubleRight => ScreenButtonPressed.Type.Back,
            _ => ScreenButtonPressed.Type.GiveUp,
        };
        EventManager.Instance.Raise(new ScreenButtonPressed(answer, ScreenButtonPressed.Reason.GiveUp));
        RemovePauseToken(PauseToken.FleePopup);
        if (answer == ScreenButtonPressed.Type.GiveUp) await Lose(true);
    }

    private void OnApplicationQuit()
    {
        if (m_finished || m_coreController == null) return;
        m_finished = true;
        m_coreController.TrackFinish(FinishReason.ApplicationQuit);
        // The profile may have written its quit save before this listener ran; the battle's
        // bookkeeping must reach the store all the same.
        m_managers.profile.SaveDataImmediately();
    }

    public void OnDebugRestart()
    {
        if (ApplicationSettings.configuration != Configuration.Development || m_coreController == null) return;
        var core = m_coreController;
        ClearSimulation();
        Init(core);
    }

    /// <summary>A scripted play's developer step: the fight, if still on, ends as a win now, in any build.</summary>
    public void WinForPlay() => _ = Win();

    public void OnDebugWin()
    {
        if (ApplicationSettings.configuration == Configuration.Development) _ = Win();
    }

    public void OnDebugFail()
    {
        if (ApplicationSettings.configuration == Configuration.Development) _ = Lose(false);
    }

    /// <summary>Destroys the fight's core and resets the controller; the finished flag stays.</summary>
    public void ClearSimulation()
    {
        if (m_core == null) return;
        GameObject.Destroy(m_core.GameObject);
        m_isInitialized = false;
        m_inited = false;
        m_simulationPauseTokens.Clear();
        m_viewPauseTokens.Clear();
        m_core = null;
    }
}
