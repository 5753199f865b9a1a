using Engine.Objects;
using Engine.Platform;
using Game.App.Managers;
using Game.Battle;
using Game.Battle.Modes;
using Game.Tests.Blocks;
using Gameplay.Blueprints;
using Gameplay.Blueprints.Castles;
using Popups;

namespace Game.Tests.Battle;

/// <summary>A battle of two shipped castles driven step by step through the battle controller.</summary>
public sealed class GameplayControllerTests : IDisposable
{
    private readonly BlocksWorld m_world = new();
    private readonly GameplayController m_controller;
    private readonly RecordingCore m_core;
    private readonly RecordingUI m_ui = new();

    /// <summary>A mode that counts its finishes in the profile, as the real modes do.</summary>
    private sealed class RecordingCore(LazyManagers managers, BlueprintDataCastle left, BlueprintDataCastle right) : BaseCoreController(managers, new BattleServices(managers))
    {
        public readonly List<FinishReason> tracked = new();
        public readonly List<FinishReason> closed = new();
        public int started;
        public override GameMode mode => GameMode.None;
        public override IIngamePlayer leftPlayer { get; } = new BaseIngamePlayer(PlayerId.Player, "left", left, Gameplay.Simulation.TargetsMask.All, 0f);
        public override IIngamePlayer rightPlayer { get; } = new BaseIngamePlayer(PlayerId.Opponent, "right", right, Gameplay.Simulation.TargetsMask.All, 0f);
        public override bool fleeAvailable => true;
        public bool costsLife = true;
        public override bool giveUpCostsLife => costsLife;
        public override int gameplaySeed => 5;
        public override void TrackStart() => started++;

        public override void TrackFinish(FinishReason finishReason)
        {
            tracked.Add(finishReason);
            m_managers.profile.gameplayAnalytics.totalFightsPlayedCount++;
        }

        public override void CloseGameplay(FinishReason finishReason) => closed.Add(finishReason);
    }

    /// <summary>Leaves the slow-motion factor to the test.</summary>
    private sealed class NoExperiments : Gameplay.Battle.ExperimentsController
    {
        public override void CustomFixedUpdate(float dt) { }
    }

    private sealed class RecordingUI : GameplayUI
    {
        public int frames;
        public override void UpdateHealth(float playerHealth, float opponentHealth) => frames++;
    }

    public GameplayControllerTests()
    {
        var cache = m_world.managers.castles.cache;
        var castles = m_world.config.presavedCastles.Select(c => cache.GetCastle(c.id)).OfType<BlueprintDataCastle>()
            .Where(c => c.GetUnitsCount(UnitType.King) > 0).Take(2).ToList();
        m_core = new RecordingCore(m_world.managers, castles[0], castles[1]);
        m_controller = new GameObject("Gameplay").AddComponent<GameplayController>();
        m_controller.Enabled = false; // the test steps it by hand
        m_controller.Configure(ui: m_ui, experiments: new NoExperiments());
        m_controller.Init(m_core);
    }

    private float timePassed => m_controller.simulation!.timerSystem.timePassed;

    [Fact]
    public void The_first_tap_holds_only_the_simulation_and_other_reasons_hold_both()
    {
        Assert.True(m_controller.IsPausedBy(PauseToken.TapToStart, view: false));
        Assert.False(m_controller.isViewPaused);
        m_controller.Step(0.02f);
        m_controller.Frame(0.02f);
        Assert.Equal(0f, timePassed);
        Assert.Equal(1, m_ui.frames);

        m_controller.StartGameplay();
        Assert.Equal(1, m_core.started);
        m_controller.slowMoTimeScale = 0.1f;
        m_controller.Step(0.02f);
        Assert.Equal(0.002f, timePassed, 6);

        m_controller.AddPauseToken(PauseToken.HelpPopup);
        m_controller.AddPauseToken(PauseToken.HelpPopup);
        m_controller.Step(0.02f);
        m_controller.Frame(0.02f);
        Assert.Equal(0.002f, timePassed, 6);
        Assert.Equal(1, m_ui.frames);
        m_controller.RemovePauseToken(PauseToken.HelpPopup);
        Assert.False(m_controller.isSimulationPaused || m_controller.isViewPaused);
    }

    [Fact]
    public void Both_sides_losing_their_last_king_in_one_step_is_a_win()
    {
        m_controller.StartGameplay();
        m_controller.Step(0.02f);
        var simulation = m_controller.simulation!;
        simulation.DestroyCastle(PlayerId.Player);
        simulation.DestroyCastle(PlayerId.Opponent);
        m_controller.Step(0.02f);
        m_controller.Step(0.02f);
        Assert.Equal([FinishReason.Win], m_core.tracked);
        Assert.True(simulation.isFinished);
        // The skip button ends the after-fight pause; only the simulation stops then.
        m_ui.PressSkip();
        Assert.True(m_world.Managers.Loop.RunUntil(() => m_core.closed.Count > 0, 20));
        Assert.Equal([FinishReason.Win], m_core.closed);
        Assert.True(m_controller.IsPausedBy(PauseToken.TapToStart, view: false));
        Assert.False(m_controller.isViewPaused);
    }

    [Fact]
    public async Task A_flee_at_exactly_the_free_time_is_free_and_closes_at_once()
    {
        m_controller.StartGameplay();
        for (int i = 0; i < 10; i++) m_controller.Step(0.02f);
        m_world.config.Fight.freeGiveUpRealDuration = timePassed;
        await m_controller.Flee();
        Assert.Equal([FinishReason.GiveUpFree], m_core.tracked);
        Assert.Equal([FinishReason.GiveUpFree], m_core.closed);
        Assert.True(m_controller.isViewPaused);
        await m_controller.Flee();
        Quit();
        Assert.Single(m_core.tracked);
    }

    [Theory]
    [InlineData(BasePopupButtonType.Close, false)]
    [InlineData(BasePopupButtonType.DoubleRight, false)]
    [InlineData(BasePopupButtonType.DoubleLeft, true)]
    [InlineData(null, false)]
    public void A_later_flee_asks_first(BasePopupButtonType? pressed, bool givesUp)
    {
        m_controller.StartGameplay();
        m_controller.Step(0.02f);
        m_world.config.Fight.freeGiveUpRealDuration = 0f;
        TextPopupContent? shown = null;
        m_controller.Configure(showTextPopup: content =>
        {
            shown = content;
            Assert.True(m_controller.IsPausedBy(PauseToken.FleePopup, view: true));
            return Task.FromResult(pressed is { } button ? new TextPopup.Result { pressedButton = button } : null);
        });
        var flee = m_controller.Flee();
        m_ui.PressSkip();
        Assert.True(m_world.Managers.Loop.RunUntil(flee, 20));
        Assert.Equal(givesUp ? [FinishReason.GiveUpSpendOneLife] : [], m_core.closed);
        Assert.Equal("GIVE_UP_POPUP_BUTTON_GIVE_UP", shown!.doubleLeftButtonId?.GetLocalizationKey());
        Assert.Equal(UIComponents.WoodenButtonFillKey.Red, shown.doubleLeftButtonStyle);
        Assert.Equal(givesUp ? [FinishReason.GiveUpSpendOneLife] : [], m_core.tracked);
        Assert.False(m_controller.IsPausedBy(PauseToken.FleePopup, view: true));
        Assert.Equal(givesUp, m_controller.simulation!.isFinished);
    }

    [Theory]
    // Within both limits: free at once.
    [InlineData(10f, 12f, true)]
    // The badge has counted down and says what giving up costs: it asks and costs that, though the real limit is not reached.
    [InlineData(0.1f, 12f, false)]
    [InlineData(10f, 0.1f, false)]
    public void A_flee_is_free_only_while_the_badge_still_counts_down(float visualSeconds, float realSeconds, bool free)
    {
        m_controller.StartGameplay();
        for (int i = 0; i < 10; i++) m_controller.Step(0.02f);
        m_controller.Frame(0.02f);
        m_world.config.Fight.freeGiveUpVisualDuration = visualSeconds;
        m_world.config.Fight.freeGiveUpRealDuration = realSeconds;
        m_controller.Frame(0.02f);
        bool asked = false;
        m_controller.Configure(showTextPopup: _ =>
        {
            asked = true;
            return Task.FromResult<TextPopup.Result?>(new TextPopup.Result { pressedButton = BasePopupButtonType.DoubleRight });
        });
        var flee = m_controller.Flee();
        Assert.True(m_world.Managers.Loop.RunUntil(flee, 20));
        Assert.Equal(!free, asked);
        Assert.Equal(free ? [FinishReason.GiveUpFree] : [], m_core.closed);
        Assert.Equal(free, m_ui.fleeText != GameplayUI.FleeCostText);
    }

    [Theory]
    [InlineData(true, "GIVE_UP_POPUP_MESSAGE")]
    // Where a lost fight is free (the first island), the popup does not speak of a life.
    [InlineData(false, "GIVE_UP_POPUP_MESSAGE_FREE")]
    public void The_give_up_popup_names_a_life_only_where_giving_up_costs_one(bool costsLife, string message)
    {
        m_core.costsLife = costsLife;
        m_controller.StartGameplay();
        m_controller.Step(0.02f);
        m_world.config.Fight.freeGiveUpRealDuration = 0f;
        TextPopupContent? shown = null;
        m_controller.Configure(showTextPopup: content =>
        {
            shown = content;
            return Task.FromResult<TextPopup.Result?>(new TextPopup.Result { pressedButton = BasePopupButtonType.Close });
        });
        var flee = m_controller.Flee();
        Assert.True(m_world.Managers.Loop.RunUntil(flee, 20));
        Assert.Equal(message, shown!.textId?.GetLocalizationKey());
    }

    [Fact]
    public void A_quit_during_the_fight_is_recorded_and_reaches_the_stored_profile()
    {
        m_controller.StartGameplay();
        m_controller.Step(0.02f);
        // The profile listened first, so its own quit save ran before the battle's bookkeeping.
        Quit();
        Assert.Equal([FinishReason.ApplicationQuit], m_core.tracked);
        Assert.Empty(m_core.closed);
        string stored = m_world.Managers.Store.GetString("ProfileData", "");
        Assert.Contains("\"totalFightsPlayedCount\":1", stored);
    }

    private static void Quit()
    {
        try
        {
            Application.RaiseQuitting();
        }
        finally
        {
            Application.Reset();
        }
    }

    public void Dispose()
    {
        GameObject.DestroyImmediate(m_controller.GameObject);
        m_world.Dispose();
    }
}
