/*
 * Checks how the battle experiments, charged ultimates and turn by turn play, steer slow motion,
 * the sling, the help popup and the HUD hint. Start writes the experiment flags, picks two castles
 * and initialises a disabled GameplayController, so a test calls it before reading simulation or
 * m_controller. After that, time moves by direct CustomFixedUpdate calls on the experiments and,
 * where a weapon has to react, on the weapons too. Tests that drag give the sling a touch input of
 * their own and feed it points. xUnit builds a new instance for each test case, so the fields
 * carry nothing from one case to the next.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Platform;
using Game.App.Managers;
using Game.Battle;
using Game.Battle.Modes;
using Game.Tests.Blocks;
using Gameplay.Battle;
using Gameplay.Blueprints;
using Gameplay.Blueprints.Castles;
using Gameplay.Simulation;
using Xunit;

namespace Game.Tests.Battle.Experiments;

/// <summary>The experiments of a battle of two shipped castles, stepped by hand without the simulation.</summary>
public sealed class ExperimentsControllerTests : IDisposable
{
    private readonly BlocksWorld m_world = new();
    private GameplayController m_controller = null!;
    private readonly ExperimentsController m_experiments = new();
    private readonly SlingController m_sling;
    /// <summary>
    /// Stays pending until a test completes it, which stands for the player closing the help popup.
    /// The callback given to Configure reads the field when it is called, not when it is set up.
    /// </summary>
    private TaskCompletionSource m_popup = new();
    private int m_popups;

    /// <summary>
    /// The least a battle needs to start: no game mode, an empty CloseGameplay so a finish leads
    /// nowhere, and a constant seed so that runs repeat. The two players are property initialisers,
    /// which C# runs before the base constructor, so the base class can already read them there.
    /// </summary>
    private sealed class Core(LazyManagers managers, BlueprintDataCastle left, BlueprintDataCastle right) : BaseCoreController(managers, new BattleServices(managers))
    {
        public override GameMode mode => GameMode.None;
        public override IIngamePlayer leftPlayer { get; } = new BaseIngamePlayer(PlayerId.Player, "left", left, TargetsMask.All, 0f);
        public override IIngamePlayer rightPlayer { get; } = new BaseIngamePlayer(PlayerId.Opponent, "right", right, TargetsMask.All, 0f);
        public override bool fleeAvailable => true;
        public override int gameplaySeed => 5;
        public override void CloseGameplay(FinishReason finishReason) { }
    }

    public ExperimentsControllerTests()
    {
        m_sling = SlingController.Create(null, new GameObject("Touch").AddComponent<GameplaySingleTouchInput>());
        // The tests rely on these numbers: 0.1 is the time scale they expect while the battle is
        // slowed, and 1 second is the quiet time needed between two turns.
        m_experiments.Configure(slowMoTimeScale: 0.1f, turnByTurnMinDurationBetweenShoots: 1f, showHelpPopup: () =>
        {
            m_popups++;
            return m_popup.Task;
        });
    }

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Builds the battle with the chosen experiments. The flags go into the store after the query,
    /// which can itself change them, and before Init, because the weapons take their ultimate
    /// support from the experiments when they are made.
    /// </summary>
    private void Start(bool turnByTurn, bool ultimates)
    {
        _ = m_world.managers.experiments.IsExperimentEnabled(ExperimentsManager.Experiment.Ultimates); // switches ultimates on
        m_world.Managers.Store.SetInt("ExperimentTurnByTurn", turnByTurn ? 1 : 0);
        m_world.Managers.Store.SetInt("ExperimentUltimates", ultimates ? 1 : 0);
        var cache = m_world.managers.castles.cache;
        // Takes the first two castles that have a king and at least two weapons among cannons,
        // mortars and lasers. The second weapon matters to the tests in which a charge passes on;
        // with fewer than two such castles the indexing below throws.
        var castles = m_world.config.presavedCastles.Select(c => cache.GetCastle(c.id)).OfType<BlueprintDataCastle>()
            .Where(c => c.GetUnitsCount(UnitType.King) > 0 && c.GetUnitsCount(UnitType.Cannon) + c.GetUnitsCount(UnitType.Mortar) + c.GetUnitsCount(UnitType.Laser) > 1)
            .Take(2).ToList();
        m_controller = new GameObject("Gameplay").AddComponent<GameplayController>();
        // Disabled before Init, so that the experiments advance by the steps a test makes and its
        // sums of seconds hold.
        m_controller.Enabled = false;
        m_controller.Configure(experiments: m_experiments, sling: m_sling);
        m_controller.Init(new Core(m_world.managers, castles[0], castles[1]));
    }

    private GameplaySimulation simulation => m_controller.simulation!;
    /// <summary>
    /// A lazy query over the live weapon list: each enumeration sees the weapons present at that
    /// moment. Callers that destroy weapons copy it with ToList first.
    /// </summary>
    private IEnumerable<PhysicalWeapon> Weapons(PlayerId side) => simulation.weaponsSystem.entities.Where(w => w.playerId == side);

    /// <summary>
    /// Removal takes two steps: the weapons are marked, then RemoveDestroyed takes the marked ones
    /// out of the system, after which Weapons yields none for that side.
    /// </summary>
    private void DestroyWeapons(PlayerId side)
    {
        foreach (var w in Weapons(side).ToList()) w.MarkDestroyed();
        simulation.weaponsSystem.RemoveDestroyed();
    }

    /// <summary>
    /// Reads 0 when no player weapon is chosen for charging, so a test cannot tell that case from a
    /// fresh charge by this value alone.
    /// </summary>
    private float playerCharge => m_experiments.ultimatesExperiment.chargedPlayerWeapon?.ultimateChargingPercent ?? 0f;

    [Fact]
    public void WithBothExperimentsOffNothingSlowsDown()
    {
        Start(false, false);
        // Sets a scale other than 1 first, so the assertion proves that the step writes normal
        // speed back and does not merely leave it alone.
        m_controller.slowMoTimeScale = 0.5f;
        m_experiments.CustomFixedUpdate(30f);
        Assert.Equal(1f, m_controller.slowMoTimeScale);
        Assert.Null(m_experiments.ultimates);
        Assert.All(simulation.weaponsSystem.entities, w => Assert.Equal(0f, w.ultimateChargingPercent));
    }

    [Fact]
    public void AChargedUltimateSlowsTheBattleUntilItIsFiredAndThenTheNextWeaponCharges()
    {
        Start(false, true);
        // The battle's weapons are made knowing the battle's experiments.
        Assert.All(simulation.weaponsSystem.entities, w => Assert.True(w.supportsUltimates));
        float duration = m_world.config.Experiments.ultimatesPlayerChargeDuration.secondsValue;
        m_experiments.CustomFixedUpdate(1f); // picks the charged weapon at time 0
        var first = m_experiments.ultimatesExperiment.chargedPlayerWeapon!;
        // The second spent on picking the weapon does not count towards its charge: half the
        // duration after it gives exactly 0.5, with the other player weapons still at 0.
        m_experiments.CustomFixedUpdate(duration / 2);
        Assert.Equal(0.5f, first.ultimateChargingPercent, 4);
        Assert.All(Weapons(PlayerId.Player).Where(w => w != first), w => Assert.Equal(0f, w.ultimateChargingPercent));
        Assert.Equal(1f, m_controller.slowMoTimeScale);
        Assert.False(m_sling.slingEnabled);

        m_experiments.CustomFixedUpdate(duration / 2);
        // One more second with the weapon already full. The slowdown, the sling and the hint are
        // checked after it, and the available count has to stay at 1 in spite of the extra step.
        m_experiments.CustomFixedUpdate(1f);
        Assert.Equal(0.1f, m_controller.slowMoTimeScale);
        Assert.True(m_sling.slingEnabled);
        Assert.True(m_controller.ui.ultimateHintShown);
        // Counted once however long it waits.
        Assert.Equal(1, m_experiments.ultimates![first.unitType].availableCount);

        // Reports the shot straight to the experiments without a weapon firing, so what follows is
        // the bookkeeping alone: one use counted, another weapon chosen and the charge back at 0.
        m_experiments.OnStartShoot(first, true);
        Assert.Equal(1, m_experiments.ultimatesUsedCount);
        Assert.Equal(1, m_experiments.ultimates![first.unitType].usedCount);
        Assert.NotSame(first, m_experiments.ultimatesExperiment.chargedPlayerWeapon);
        Assert.Equal(0f, m_experiments.currentUltimatePlayerPercent);
        float afterShot = m_world.config.Experiments.ultimatesSlowmoDurationAfterShoot.secondsValue;
        m_experiments.CustomFixedUpdate(afterShot / 2);
        Assert.Equal(0.1f, m_controller.slowMoTimeScale); // slowed for a while after the shot
        Assert.False(m_sling.slingEnabled);
        Assert.False(m_controller.ui.ultimateHintShown);
        // Together with the half step before it this makes one and a half times the slowed period,
        // so the battle has to be back at full speed.
        m_experiments.CustomFixedUpdate(afterShot);
        Assert.Equal(1f, m_controller.slowMoTimeScale);
    }

    [Fact]
    public void ThePlayerAimsTheChargedUltimateByPullingFromTheWeapon()
    {
        var touch = new GameObject("Touch").AddComponent<GameplaySingleTouchInput>();
        // Replaces the input given in the constructor, so that the points read below reach this
        // sling.
        m_sling.Configure(touch, maxWorldVisualDistance: 3f, minDeltaPercent: 0.2f, minSlingDuration: 0.1f);
        // Without a camera a touch's world point is its screen point; the sling converts alike.
        m_sling.worldToScreen = w => w;
        Start(false, true);
        float duration = m_world.config.Experiments.ultimatesPlayerChargeDuration.secondsValue;
        m_experiments.CustomFixedUpdate(1f);
        // Goes a second past the full charge. The short step after it lets the experiments act on
        // a full weapon before the weapons are asked whether they may sling.
        m_experiments.CustomFixedUpdate(duration + 1f);
        m_experiments.CustomFixedUpdate(0.02f);
        foreach (var w in simulation.weaponsSystem.entities) w.CustomFixedUpdate(0f); // the weapons learn they may sling
        var weapon = m_experiments.ultimatesExperiment.chargedPlayerWeapon!;
        Assert.True(weapon.canSling);
        var pivot = weapon.axisWorldPosition;

        // Left waiting, the sling asks to be pulled after a while of real time, at the weapon.
        float wait = m_world.config.Experiments.slingRealtimeHelperDuration.secondsValue;
        // Nine tenths of the wait must not bring the hint up; the two tenths added below make 1.1
        // of it and must. The hint takes a step of its own each time before isShown is read.
        m_sling.Frame(wait * 0.9f);
        var hint = (SlingHint)m_sling.helper!;
        hint.Step(1f);
        Assert.False(hint.isShown);
        m_sling.Frame(wait * 0.2f);
        hint.Step(1f);
        Assert.True(hint.isShown);
        Assert.Equal(pivot, hint.Transform.Position);

        // A touch far from every weapon picks nothing.
        touch.Read(true, pivot + new Vector2(0f, 400f));
        Assert.False(m_sling.hasSelectedWeapon);
        touch.Read(false, default);

        // A touch need not hit the pivot exactly: 0.3 units beside it still selects the weapon,
        // and selecting hides the hint at once.
        touch.Read(true, pivot + new Vector2(0.3f, 0f));
        Assert.Same(weapon, m_sling.selectedWeapon);
        Assert.False(hint.isShown);
        touch.Read(true, pivot + new Vector2(-2f, -1f));
        // Holds the pull for 0.2 seconds, longer than the minimum sling duration of 0.1 configured
        // above.
        m_sling.Frame(0.2f);
        Assert.NotNull(weapon.slingDelta);
        Assert.True(m_sling.slingPoint!.ActiveSelf);
        // The release comes with the point (0, 0), yet the aim checked below is that of the last
        // held point, so the position of a release does not count.
        touch.Read(false, default);
        // Fired along the pull, normalised by the weapon.
        var aim = weapon.slingDelta!.Value;
        // The weapon keeps the direction of the pull itself, not its opposite: (-2, -1) has length
        // 2.236 and becomes about (-0.894, -0.447).
        Assert.Equal(Vector2.Normalize(new Vector2(-2f, -1f)).X, aim.X, 4);
        Assert.Equal(Vector2.Normalize(new Vector2(-2f, -1f)).Y, aim.Y, 4);
        Assert.True(weapon.shooting);
        Assert.False(m_sling.slingPoint.ActiveSelf);
    }

    [Fact]
    public void ADragFromTheWeaponToTheScreenPointOfAnAimedPullFiresThatPullThroughACameraThatIsNotTheIdentity()
    {
        var touch = new GameObject("Touch").AddComponent<GameplaySingleTouchInput>();
        m_sling.Configure(touch, maxWorldVisualDistance: 3f, minDeltaPercent: 0.2f, minSlingDuration: 0.1f);
        // A camera off the origin and some fifty pixels to a unit: pixels and world points differ in place and scale.
        var cameraObject = new GameObject("Camera");
        cameraObject.Transform.LocalPosition = new Vector2(4f, 3f);
        var camera = cameraObject.AddComponent<Engine.Rendering.Camera>();
        camera.OrthographicSize = 12.5f;
        // The camera is set on the touch input and worldToScreen is left alone, so this test goes
        // through the real conversion in both directions, which the test above bypasses.
        touch.gameplayCamera = camera;
        Start(false, true);
        float duration = m_world.config.Experiments.ultimatesPlayerChargeDuration.secondsValue;
        m_experiments.CustomFixedUpdate(1f);
        m_experiments.CustomFixedUpdate(duration + 1f);
        m_experiments.CustomFixedUpdate(0.02f);
        foreach (var w in simulation.weaponsSystem.entities) w.CustomFixedUpdate(0f);
        var weapon = m_experiments.ultimatesExperiment.chargedPlayerWeapon!;
        // Asks for the pull the aiming code would choose for this weapon. Null means it found no
        // shot, and the throw then stops the test with a clear reason, before any drag is tried.
        var pull = UltimateAim.PullOfCharged(simulation, weapon) ?? throw new InvalidOperationException("nothing to aim at");
        Assert.Equal(1f, pull.Length(), 4);

        touch.Read(true, m_sling.WorldToScreenPoint(weapon.axisWorldPosition));
        Assert.Same(weapon, m_sling.selectedWeapon);
        touch.Read(true, m_sling.ScreenPointOfPull(weapon, pull, 0.6f));
        m_sling.Frame(0.2f);
        touch.Read(false, default);

        Assert.True(weapon.shooting);
        // Compared to three decimals, because the pull travels to screen pixels and back in single
        // precision before the weapon stores it.
        Assert.Equal(pull.X, weapon.slingDelta!.Value.X, 3);
        Assert.Equal(pull.Y, weapon.slingDelta!.Value.Y, 3);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(-30f, true)]
    // On its side facing the enemy the barrel still reaches up towards it: the pull fires.
    [InlineData(-90f, true)]
    // On its side facing home, or on its back, the barrel points only up and back or into the ground: the charge
    // goes, as from a destroyed weapon, and the battle does not wait slowed for a shot that cannot reach.
    [InlineData(90f, false)]
    [InlineData(160f, false)]
    [InlineData(180f, false)]
    public void TheLastChargedWeaponFiresWhenPulledHoweverItLiesOrHandsOnItsChargeWhenItCannotShoot(float tilt, bool fires)
    {
        var touch = new GameObject("Touch").AddComponent<GameplaySingleTouchInput>();
        m_sling.Configure(touch, maxWorldVisualDistance: 3f, minDeltaPercent: 0.2f, minSlingDuration: 0.1f);
        m_sling.worldToScreen = w => w;
        Start(false, true);
        // Leaves the player one weapon, so a charge that is given up has no other weapon to go to
        // and its loss shows as a plain 0.
        foreach (var w in Weapons(PlayerId.Player).Skip(1).ToList()) w.MarkDestroyed();
        simulation.weaponsSystem.RemoveDestroyed();
        var weapon = Weapons(PlayerId.Player).Single();
        // Turns the physics body and the transform alike, so that code reading either one sees the
        // same tilt without a physics step in between.
        weapon.body!.Rotation = tilt;
        weapon.Transform.Rotation = tilt;
        float duration = m_world.config.Experiments.ultimatesPlayerChargeDuration.secondsValue;
        m_experiments.CustomFixedUpdate(1f);
        m_experiments.CustomFixedUpdate(duration + 1f);
        m_experiments.CustomFixedUpdate(0.02f);
        weapon.CustomFixedUpdate(0f);
        // When the weapon can fire, the battle waits slowed with the sling open. When it cannot,
        // the same steps leave the battle at normal speed, with the sling closed and the charge
        // gone.
        Assert.Equal(fires ? 0.1f : 1f, m_controller.slowMoTimeScale);
        Assert.Equal(fires, m_sling.slingEnabled);
        Assert.Equal(fires, weapon.canSling);
        Assert.Equal(fires, weapon.ultimateChargingPercent >= 1f);
        // Binds in the cases that cannot fire, where the charge has to be back at exactly 0; for
        // the others both sides are 0 and the line above does the checking.
        Assert.Equal(0f, fires ? 0f : weapon.ultimateChargingPercent);
        if (!fires) return;

        var pivot = weapon.axisWorldPosition;
        touch.Read(true, pivot);
        Assert.Same(weapon, m_sling.selectedWeapon);
        touch.Read(true, pivot + new Vector2(-2f, -1f));
        m_sling.Frame(0.2f);
        touch.Read(false, default);
        // The test does not call OnStartShoot here. The weapon's own step after the release has to
        // lead to the counted use and to the charge returning to 0.
        weapon.CustomFixedUpdate(0.02f);
        Assert.Equal(1, m_experiments.ultimatesUsedCount);
        Assert.Equal(0f, weapon.ultimateChargingPercent);
    }

    [Fact]
    public void ASingleWeaponChargesAgainFromZeroAndAPlayerWithoutWeaponsIsNeverReady()
    {
        Start(false, true);
        float duration = m_world.config.Experiments.ultimatesPlayerChargeDuration.secondsValue;
        foreach (var w in Weapons(PlayerId.Player).Skip(1).ToList()) w.MarkDestroyed();
        simulation.weaponsSystem.RemoveDestroyed();
        var only = Weapons(PlayerId.Player).Single();
        m_experiments.CustomFixedUpdate(1f);
        m_experiments.CustomFixedUpdate(duration);
        Assert.Equal(1f, only.ultimateChargingPercent);
        m_experiments.OnStartShoot(only, true);
        // With no other weapon to pass to, the choice falls on the same one again and its charge
        // restarts, so firing does not end the charging.
        Assert.Same(only, m_experiments.ultimatesExperiment.chargedPlayerWeapon);
        Assert.Equal(0f, only.ultimateChargingPercent);

        DestroyWeapons(PlayerId.Player);
        // Three full charge durations without a weapon, enough to reach ready several times over
        // if charging went on without one.
        for (int i = 0; i < 3; i++) m_experiments.CustomFixedUpdate(duration);
        Assert.Null(m_experiments.ultimatesExperiment.chargedPlayerWeapon);
        Assert.False(m_sling.slingEnabled);
        Assert.False(m_controller.ui.ultimateHintShown);
    }

    [Fact]
    public void TheHelpPopupOpensAboveNinetyFivePercentOnceAndHoldsTheBattle()
    {
        Start(false, true);
        float duration = m_world.config.Experiments.ultimatesPlayerChargeDuration.secondsValue;
        m_experiments.CustomFixedUpdate(1f);
        m_experiments.CustomFixedUpdate(duration * 0.95f);
        // The limit is exclusive: at exactly 0.95 the popup stays closed, and the extra hundredth
        // below, making 0.96, opens it.
        Assert.Equal(0.95f, playerCharge);
        Assert.Equal(0, m_popups);
        m_experiments.CustomFixedUpdate(duration * 0.01f);
        Assert.Equal(1, m_popups);
        Assert.True(m_controller.IsPausedBy(PauseToken.HelpPopup, view: true));
        Assert.True(m_world.managers.profile.tutorials.IsShown(Tutorials.TutorialPopupStage.Ultimate));
        // A step while the popup is still open must not disturb the hold; completing the task
        // afterwards is what ends it.
        m_experiments.CustomFixedUpdate(1f);
        m_popup.SetResult();
        Assert.False(m_controller.isSimulationPaused && m_controller.IsPausedBy(PauseToken.HelpPopup, view: false));

        // The next battle of the same player does not show it again.
        var next = new ExperimentsController();
        // This controller has not run a step, so the flag it reports has to come from what the
        // first one recorded outside itself.
        next.Init(m_controller, simulation);
        Assert.True(next.isUltimateHelpPopupShown);
        Assert.Equal(1, m_popups);
    }

    [Fact]
    public void TurnsAlternateFromThePlayerAndOneArmedSideTakesThemAll()
    {
        Start(true, false);
        // Holding the turn means that exactly one weapon of the side may shoot; none or several
        // count as a failure.
        bool Holds(PlayerId side) => Weapons(side).Count(w => w.turnBuTurnIsMyTurn) == 1;
        Assert.True(m_experiments.turnByTurn.isPlayerTurn);
        Assert.True(Holds(PlayerId.Player));
        m_experiments.CustomFixedUpdate(0.02f);
        Assert.Equal(0.1f, m_controller.slowMoTimeScale); // the player's turn waits slowed
        foreach (var w in simulation.weaponsSystem.entities) w.turnBuTurnIsMyTurn = false; // the shot ended
        // With a minimum of 1 second between shots, 0.6 is too short and the turn stays. The next
        // 0.6 brings the quiet time to 1.2 and the turn passes over.
        m_experiments.CustomFixedUpdate(0.6f);
        Assert.Equal(1f, m_controller.slowMoTimeScale);
        Assert.True(m_experiments.turnByTurn.isPlayerTurn); // not quiet for long enough yet
        m_experiments.CustomFixedUpdate(0.6f);
        Assert.False(m_experiments.turnByTurn.isPlayerTurn);
        Assert.True(Holds(PlayerId.Opponent));

        // The opponent loses its weapons during its own turn, so the first pass also shows that a
        // turn held by an unarmed side is handed back.
        DestroyWeapons(PlayerId.Opponent);
        for (int turn = 0; turn < 3; turn++)
        {
            foreach (var w in simulation.weaponsSystem.entities) w.turnBuTurnIsMyTurn = false;
            // A single step of 1.1 seconds clears the quiet time, so each pass of the loop is one
            // complete turn change.
            m_experiments.CustomFixedUpdate(1.1f);
            Assert.True(m_experiments.turnByTurn.isPlayerTurn);
            Assert.True(Holds(PlayerId.Player));
        }
    }
}
