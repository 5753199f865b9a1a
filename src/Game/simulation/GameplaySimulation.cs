/*
 * Carries one battle from start data to its end and gives the systems a single place to reach each
 * other, the random generator, the event bus and the physics scene. SimulationTemplates builds the
 * object tree and calls SetSystems and SetMode; then the caller runs Init, and only after that
 * CustomFixedUpdate for each step. Systems are walked through one cached array whose order sets
 * both the order of initialisation and the order within a step. The operations on a side or a mask
 * go to the entity storages or systems directly and can be called between steps.
 */
using Engine.Objects;
using Engine.Physics;
using Game.App.Config;
using Gameplay.Battle;
using Randomization;
using Gameplay.Blueprints;
using Gameplay.Simulation.Events;

namespace Gameplay.Simulation;

/// <summary>
/// One running battle: its sixteen systems in their fixed order, its physics scene, its seeded random
/// generator, its event bus and its flags, advanced one fixed step at a time by its owner. Everything
/// that must repeat for the same start data draws from <see cref="random"/>.
/// </summary>
public class GameplaySimulation : Component
{
    [Engine.Serialization.SerializeField] private GameplaySimulationMode m_simulationMode = GameplaySimulationMode.Physical;
    /// <summary>
    /// While set, a Physical step does not advance the physics scene, so whoever owns the step must
    /// simulate the scene itself before calling it.
    /// </summary>
    [Engine.Serialization.SerializeField] private bool m_outerPhysicsUpdater;
    private PartsSystem? m_partsSystem;
    private JointsSystem? m_jointsSystem;
    private WeaponsSystem? m_weaponsSystem;
    private CastlesSystem? m_castlesSystem;
    private ArenasSystem? m_arenasSystem;
    private BulletsSystem? m_bulletsSystem;
    private KingsSystem? m_kingsSystem;
    private GadgetsSystem? m_gadgetsSystem;
    private DeathWallsSystem? m_deathWallsSystem;
    private PlayerRelationships? m_playerRelationships;
    private TrajectoryFinder? m_trajectoryFinder;
    private ManualTargetDesignator? m_manualTargetDesignator;
    private PartsDestructor? m_partsDestructor;
    private TimerSystem? m_timerSystem;
    private TargetPrioritizer? m_targetPrioritizer;
    private GameAreaChecker? m_gameAreaChecker;
    /// <summary>
    /// This field and the next four, fight type aside, stay null until Init; the systems above them
    /// are filled earlier, by SetSystems.
    /// </summary>
    private ConfigManager? m_configManager;
    private DeterministicRandom? m_random;
    private PhysicsScene2D? m_physics;
    private GameplayEventBus? m_eventBus;
    private FightType m_fightType;

    /// <summary>The battle's experiments; the neutral controller until the battle controller sets its own.</summary>
    public ExperimentsController experiments = ExperimentsController.neutral;
    /// <summary>While set, a step does nothing.</summary>
    public bool paused;
    /// <summary>
    /// Init clears it and FinishFight sets it. Steps go on running afterwards, so systems can still
    /// clean up: DeathWallsSystem takes its wall down on the first step that sees it set.
    /// </summary>
    public bool isFinished;

    protected override bool WantsLoop => false;

    /// <summary>
    /// Stores the systems and starts none of them; Init does that. Parameters follow the step
    /// order, but the order that counts is the one written in SystemsInOrder.
    /// </summary>
    internal void SetSystems(
        PlayerRelationships playerRelationships, ArenasSystem arenasSystem, PartsSystem partsSystem, JointsSystem jointsSystem,
        WeaponsSystem weaponsSystem, GadgetsSystem gadgetsSystem, CastlesSystem castlesSystem, BulletsSystem bulletsSystem,
        KingsSystem kingsSystem, DeathWallsSystem deathWallsSystem, TrajectoryFinder trajectoryFinder,
        ManualTargetDesignator manualTargetDesignator, PartsDestructor partsDestructor, TimerSystem timerSystem,
        TargetPrioritizer targetPrioritizer, GameAreaChecker gameAreaChecker)
    {
        m_playerRelationships = playerRelationships;
        m_arenasSystem = arenasSystem;
        m_partsSystem = partsSystem;
        m_jointsSystem = jointsSystem;
        m_weaponsSystem = weaponsSystem;
        m_gadgetsSystem = gadgetsSystem;
        m_castlesSystem = castlesSystem;
        m_bulletsSystem = bulletsSystem;
        m_kingsSystem = kingsSystem;
        m_deathWallsSystem = deathWallsSystem;
        m_trajectoryFinder = trajectoryFinder;
        m_manualTargetDesignator = manualTargetDesignator;
        m_partsDestructor = partsDestructor;
        m_timerSystem = timerSystem;
        m_targetPrioritizer = targetPrioritizer;
        m_gameAreaChecker = gameAreaChecker;
        // Drops the cached array, or later steps would go on walking the systems wired before this
        // call.
        m_systems = null;
    }

    /// <summary>
    /// Both values are read anew at each step, so a change takes effect with the next one and needs
    /// no new Init.
    /// </summary>
    internal void SetMode(GameplaySimulationMode mode, bool outerPhysicsUpdater)
    {
        m_simulationMode = mode;
        m_outerPhysicsUpdater = outerPhysicsUpdater;
    }

    /// <summary>
    /// Throws until Init has run, as do the physics scene, the random generator and the event bus
    /// below, so a call made too early fails at once with a clear message.
    /// </summary>
    public ConfigManager configManager => m_configManager ?? throw new InvalidOperationException("The simulation is not initialised.");
    public ConfigData configs => configManager.config;
    public PhysicsScene2D physics => m_physics ?? throw new InvalidOperationException("The simulation is not initialised.");
    /// <summary>
    /// Unlike its neighbours this does not throw before Init; it reads Gameplay, the enum's zero
    /// value.
    /// </summary>
    public FightType fightType => m_fightType;
    public DeterministicRandom random => m_random ?? throw new InvalidOperationException("The simulation is not initialised.");
    public GameplayEventBus eventBus => m_eventBus ?? throw new InvalidOperationException("The simulation is not initialised.");
    public GameplaySimulationMode simulationMode => m_simulationMode;
    public bool outerPhysicsUpdater => m_outerPhysicsUpdater;

    /// <summary>
    /// The system properties need only SetSystems, not Init, so systems can be reached while the
    /// simulation is still uninitialised.
    /// </summary>
    public PartsSystem partsSystem => Wired(m_partsSystem);
    public JointsSystem jointsSystem => Wired(m_jointsSystem);
    public WeaponsSystem weaponsSystem => Wired(m_weaponsSystem);
    public CastlesSystem castlesSystem => Wired(m_castlesSystem);
    public ArenasSystem arenasSystem => Wired(m_arenasSystem);
    public BulletsSystem bulletsSystem => Wired(m_bulletsSystem);
    public KingsSystem kingsSystem => Wired(m_kingsSystem);
    public GadgetsSystem gadgetsSystem => Wired(m_gadgetsSystem);
    public DeathWallsSystem deathWallsSystem => Wired(m_deathWallsSystem);
    public TrajectoryFinder trajectoryFinder => Wired(m_trajectoryFinder);
    public ManualTargetDesignator manualTrajectoryDesignator => Wired(m_manualTargetDesignator);
    public PlayerRelationships playerRelationships => Wired(m_playerRelationships);
    public PartsDestructor partsDestructor => Wired(m_partsDestructor);
    public TimerSystem timerSystem => Wired(m_timerSystem);
    public TargetPrioritizer targetPrioritizer => Wired(m_targetPrioritizer);
    internal GameAreaChecker gameAreaChecker => Wired(m_gameAreaChecker);

    public bool isPhysicalSimulation => m_simulationMode == GameplaySimulationMode.Physical;
    /// <summary>
    /// False in Updateable mode as well as in Static: the systems take their step in Physical mode
    /// alone.
    /// </summary>
    public bool needToUpdateSystems => m_simulationMode == GameplaySimulationMode.Physical;

    /// <summary>The sixteen systems in their fixed order.</summary>
    public IReadOnlyList<IBaseSystem> systems => SystemsInOrder();

    // Made once the systems are wired and kept: a step walks it without making an enumerator.
    private IBaseSystem[]? m_systems;

    /// <summary>
    /// Built at the first request. If a system is missing, Wired throws before the assignment, so
    /// no partial array is kept and a later request tries again. A new system has to be added here
    /// to be initialised, stepped or reached by the mask and pool calls.
    /// </summary>
    private IBaseSystem[] SystemsInOrder() => m_systems ??=
    [
        playerRelationships,
        arenasSystem,
        partsSystem,
        jointsSystem,
        weaponsSystem,
        gadgetsSystem,
        castlesSystem,
        bulletsSystem,
        kingsSystem,
        deathWallsSystem,
        trajectoryFinder,
        manualTrajectoryDesignator,
        partsDestructor,
        timerSystem,
        targetPrioritizer,
        gameAreaChecker,
    ];

    /// <summary>True while any castle entity (part, joint, weapon, castle, bullet, king or gadget) is stored.</summary>
    public bool hasActiveGamepaySystems =>
        partsSystem.entities.Count > 0 || jointsSystem.entities.Count > 0 || weaponsSystem.entities.Count > 0 ||
        castlesSystem.entities.Count > 0 || bulletsSystem.entities.Count > 0 || kingsSystem.entities.Count > 0 ||
        gadgetsSystem.entities.Count > 0;

    /// <summary>
    /// Everything the systems may ask of the simulation is set before the first of them starts:
    /// ArenasSystem, second in order, already reads the configs and raises an event on the bus from
    /// its own Init.
    /// </summary>
    public void Init(InitialSimulationData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // Checked before any field is changed, so a refused start leaves the previous state as it
        // was.
        var managers = data.managers ?? throw new ArgumentException("The start data carries no managers.", nameof(data));
        m_configManager = managers.configs;
        m_physics = PhysicsScene2D.Of(GameObject.Scene);
        // A new generator for each Init: the same seed repeats a battle only if the systems also
        // draw the same number of values in the same order, so an added or skipped draw shifts all
        // the later ones.
        m_random = new DeterministicRandom(data.randomSeed);
        m_fightType = data.fightType;
        m_eventBus = data.gameplayEventBus;
        isFinished = false;
        // Two passes, because a system's Init may reach others through the simulation; with a
        // single pass it could meet one that has no simulation yet.
        foreach (var system in systems) system.SetSimulation(this);
        foreach (var system in systems) system.Init(data);
    }

    /// <summary>
    /// One step of dt. Physics goes first, so the systems work on the positions and contacts of
    /// this step and not of the last one.
    /// </summary>
    public void CustomFixedUpdate(float dt)
    {
        if (paused) return;
        var all = SystemsInOrder();
        if (m_simulationMode == GameplaySimulationMode.Physical)
        {
            if (!m_outerPhysicsUpdater) physics.Simulate(dt);
            for (int i = 0; i < all.Length; i++) all[i].CustomFixedUpdate(dt);
            return;
        }
        // In Static and Updateable modes nothing moves and no system takes its step, but destroyed
        // entities are still cleared out, so marking them works in these modes too.
        for (int i = 0; i < all.Length; i++) all[i].RemoveDestroyed();
    }

    /// <summary>Ends the fight for good; the systems that read the flag stop shooting, shielding and burning.</summary>
    public void FinishFight() => isFinished = true;

    /// <summary>Marks the side's units, bullets and joints destroyed, then announces the fall once.</summary>
    public void DestroyCastle(PlayerId side)
    {
        // The parts and castles storages are not passed here, so the side's parts are not marked
        // by this call; hasActiveGamepaySystems can therefore stay true afterwards.
        var relationships = playerRelationships;
        relationships.DestroyEntitiesOfPlayer(kingsSystem.entities, side);
        relationships.DestroyEntitiesOfPlayer(gadgetsSystem.entities, side);
        relationships.DestroyEntitiesOfPlayer(weaponsSystem.entities, side);
        relationships.DestroyEntitiesOfPlayer(bulletsSystem.entities, side);
        relationships.DestroyEntitiesOfPlayer(jointsSystem.entities, side);
        // Raised after the last mark, so handlers find the side's entities already marked. The
        // event carries no side.
        eventBus.Raise(new CastleFell());
    }

    /// <summary>
    /// Covers the parts as well, which DestroyCastle leaves out; castles and the death wall are not
    /// touched. It acts on the entities stored now, so those created later are not covered by this
    /// call.
    /// </summary>
    public void SetImmortal(PlayerId side)
    {
        var relationships = playerRelationships;
        relationships.SetImmortalEntitiesOfPlayer(partsSystem.entities, side);
        relationships.SetImmortalEntitiesOfPlayer(kingsSystem.entities, side);
        relationships.SetImmortalEntitiesOfPlayer(gadgetsSystem.entities, side);
        relationships.SetImmortalEntitiesOfPlayer(weaponsSystem.entities, side);
        relationships.SetImmortalEntitiesOfPlayer(bulletsSystem.entities, side);
        relationships.SetImmortalEntitiesOfPlayer(jointsSystem.entities, side);
    }

    /// <summary>
    /// Goes to all sixteen systems, so each applies the mask to its own entities, unlike
    /// ApplyByMask, which picks five storages.
    /// </summary>
    public void DestroyByMask(IdentificatorMask mask, bool immediately)
    {
        foreach (var system in systems) system.DestroyByMask(mask, immediately);
    }

    /// <summary>Runs the action on every fitting part, king, gadget, weapon and bullet, in storage order.</summary>
    public void ApplyByMask(IdentificatorMask mask, Action<PhysicalEntity> action)
    {
        // Joints and castles are left out. The storages run one after another, so the action has
        // seen all fitting parts before the first king.
        Apply(partsSystem.entities, mask, action);
        Apply(kingsSystem.entities, mask, action);
        Apply(gadgetsSystem.entities, mask, action);
        Apply(weaponsSystem.entities, mask, action);
        Apply(bulletsSystem.entities, mask, action);
    }

    private static void Apply<T>(EntityStorage<T> storage, IdentificatorMask mask, Action<PhysicalEntity> action) where T : PhysicalEntity
    {
        // The action runs while the storage is being walked, so one that adds or removes entities
        // changes the collection under the loop.
        foreach (var entity in storage)
            if (mask.IsSuitable(entity.identificator)) action(entity);
    }

    /// <summary>From now on removed entities are destroyed instead of going back to the pool.</summary>
    public void DisablePool()
    {
        foreach (var system in systems) system.usePool = false;
    }

    /// <summary>
    /// Turns a missing system into an error that names its type, in place of a null reference
    /// somewhere later in the step.
    /// </summary>
    private T Wired<T>(T? system) where T : class =>
        system ?? throw new InvalidOperationException($"The simulation has no {typeof(T).Name}; build it with {nameof(SimulationTemplates)}.");
}
