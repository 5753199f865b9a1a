using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Gameplay.Blueprints;
using Gameplay.Simulation.Events;

namespace Gameplay.Simulation;

/// <summary>Builds the battle's one arena from its blueprint when the simulation starts.</summary>
public class ArenasSystem : ComponentEntitySystem<BlueprintArena, PhysicalArena>
{
    private PhysicalArena? m_arena;

    public override string rootName => "Arenas";

    public PhysicalArena? arena => m_arena;

    public override string? GetTemplate(BlueprintArena? blueprint) => m_template;

    /// <summary>An id the storage does not hold falls back to the storage's default arena.</summary>
    public override void Init(InitialSimulationData data)
    {
        base.Init(data);
        var storage = configManager.arenasStorage;
        var blueprint = storage.Get(data.arenaId) ?? storage.defaultArena
            ?? throw new InvalidOperationException($"The arenas storage holds no arena '{data.arenaId}' and no default arena.");
        CreateArena(blueprint);
    }

    public PhysicalArena CreateArena(BlueprintArena blueprint)
    {
        var arena = InstantiateEntity(blueprint) ?? throw new InvalidOperationException("The arenas system is disabled.");
        m_arena = arena;
        SetEntityPosition(arena, blueprint.localToWorldMatrix, Transform.LocalToWorldMatrix);
        arena.Init(new PhysicalArena.InitialArenaData(simulation, Identificator.None, blueprint));
        eventBus.Raise(new EntityCreated<PhysicalArena, BlueprintArena>(arena, blueprint));
        return arena;
    }
}

/// <summary>The physical arena: its ground colliders, its anchors and its game area.</summary>
public class PhysicalArena : PhysicalEntity
{
    public class InitialArenaData : InitialBlueprintedData<BlueprintArena>
    {
        public InitialArenaData() { }

        public InitialArenaData(GameplaySimulation simulation, Identificator identificator, BlueprintArena blueprint)
            : base(simulation, identificator, blueprint) { }
    }

    private Vector2 m_centerAnchor;
    private Vector2 m_deathWallAnchor;
    private Rect m_gameArea;
    private GameObject? m_simulationPart;

    public Vector2 centerAnchor => m_centerAnchor;
    public Vector2 deathWallAnchor => m_deathWallAnchor;
    public Rect gameArea => m_gameArea;

    public override void Init(InitialEntityData data)
    {
        if (data is not InitialArenaData { blueprint: { } blueprint })
            throw new ArgumentException("An arena is made from arena start data with a blueprint.", nameof(data));
        base.Init(data);
        // A reused arena object drops the content of its previous battle.
        if (m_simulationPart != null) GameObject.DestroyImmediate(m_simulationPart);
        m_simulationPart = blueprint.simulationPart.Instantiate(Transform);
        m_simulationPart.Transform.SetLocal(Vector2.Zero, 0f, Vector2.One);
        m_centerAnchor = blueprint.centerAnchor;
        m_deathWallAnchor = blueprint.deathWallAnchor;
        m_gameArea = blueprint.gameArea;
    }

    public override bool MarkDestroyed()
    {
        if (!base.MarkDestroyed()) return false;
        simulation?.eventBus.Raise(new EntityDestroyed<PhysicalArena>(this));
        return true;
    }

    public override void OnAfterRecycle()
    {
        base.OnAfterRecycle();
        // The ground goes with its battle. Kept until the next Init, a reused arena brought its old
        // colliders into the next world first and swapped them for new ones there, so that world
        // numbered the new ground otherwise than a world with a new arena and paired its contacts
        // in another order: a battle after others played differently from the first.
        if (m_simulationPart != null) GameObject.DestroyImmediate(m_simulationPart);
        m_simulationPart = null;
    }
}
