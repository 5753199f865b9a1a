using System.Numerics;
using Engine.Physics;
using Game.App.Config;
using Gameplay.Blueprints;
using Gameplay.Simulation.Events;

namespace Gameplay.Simulation;

/// <summary>
/// Raises the death wall once the fight's time has run out, at most once per simulation, and takes it
/// down when the fight is finished.
/// </summary>
public class DeathWallsSystem : ComponentEntitySystem<BlueprintDeathWall, PhysicalDeathWall>
{
    private bool m_deathWallCreated;
    private bool m_hasDeathWall;

    public override string rootName => "DeathWalls";

    public bool hasDeathWall => m_hasDeathWall;

    public override string? GetTemplate(BlueprintDeathWall? blueprint) => m_template;

    public override void Init(InitialSimulationData data)
    {
        base.Init(data);
        m_deathWallCreated = false;
        m_hasDeathWall = false;
    }

    public override void CustomFixedUpdate(float dt)
    {
        if (!IsActiveAndEnabled) return;
        base.CustomFixedUpdate(dt);
        var sim = simulation;
        if (sim.timerSystem.isExpired && !m_deathWallCreated && !sim.isFinished)
        {
            m_deathWallCreated = true;
            m_hasDeathWall = true;
            CreateDeathWall();
        }
        if (m_hasDeathWall && sim.isFinished)
        {
            m_hasDeathWall = false;
            foreach (var wall in m_entities) wall.MarkDestroyed();
        }
    }

    public PhysicalDeathWall CreateDeathWall()
    {
        var wall = InstantiateEntity(null) ?? throw new InvalidOperationException("The death walls system is disabled.");
        var anchor = simulation.arenasSystem.arena?.deathWallAnchor ?? Vector2.Zero;
        wall.Transform.Position = anchor;
        wall.Transform.LocalZ = 0f;
        wall.Init(new InitialEntityData(simulation, Identificator.None));
        eventBus.Raise(new EntityCreated<PhysicalDeathWall, BlueprintDeathWall>(wall, null));
        return wall;
    }
}

/// <summary>
/// The hazard that ends a fight that runs out of time: whatever stays in its trigger burns after a
/// delay drawn at its first touch.
/// </summary>
public class PhysicalDeathWall : PhysicalEntity, ITriggerStay2DHandler
{
    private Collider2D? m_collider;
    private DeathWall? m_config;

    public Collider2D? collider => m_collider;

    internal void SetCollider(Collider2D collider) => m_collider = collider;

    public override void Init(InitialEntityData data)
    {
        base.Init(data);
        m_config = simulation?.configs.DeathWall;
    }

    /// <summary>
    /// Every notice for an entity that exists draws one delay, whether or not it already burns or is
    /// immortal, so the draws follow the physics step exactly.
    /// </summary>
    public void OnTriggerStay2D(Collider2D other)
    {
        if (m_simulation == null || m_config == null) return;
        var body = other.AttachedRigidbody;
        if (body == null) return;
        var entity = body.GameObject.GetComponent<PhysicalEntity>();
        if (!Exists(entity)) return;
        float delay = m_simulation.random.Range(m_config.minBurningTimeForEntity.secondsValue, m_config.maxBurningTimeForEntity.secondsValue);
        entity!.MarkDestroyedDeferred(delay);
    }

    public override bool MarkDestroyed()
    {
        if (!base.MarkDestroyed()) return false;
        simulation?.eventBus.Raise(new EntityDestroyed<PhysicalDeathWall>(this));
        return true;
    }
}
