using System.Numerics;
using Engine.Physics;
using Gameplay.Blueprints;
using VModules.ObjectManager;

namespace Gameplay.Simulation;

/// <summary>
/// The base of every pooled battle entity. Destruction is two-phase: marking only flags the entity;
/// it stays in its storage until its system's next removal. Immortality wins over every later mark and
/// undoes an earlier one that has not been removed yet.
/// </summary>
public abstract class PhysicalEntity : PoolableComponent, ISimulationEntity
{
    protected Identificator m_identificator;
    protected GameplaySimulation? m_simulation;
    protected bool m_isDestroyed;
    protected bool m_isImmortal;
    protected bool m_instantiated;
    protected Link<ISimulationEntity>? m_link;
    protected int m_index;
    protected float m_destructionDelay = -1f;
    protected float m_lifeTime;

    protected override bool WantsLoop => false;

    public override void OnInstantiated()
    {
        m_link = new Link<ISimulationEntity>(this);
        m_instantiated = true;
    }

    public override void OnBeforeRecycle()
    {
        m_instantiated = false;
        m_link?.Release();
        m_link = null;
    }

    /// <summary>
    /// Out of the world now, the entity goes back to how its template made it: a body keeps its motion
    /// while inactive and would set off with it when reused, bodies and colliders joining a world from a
    /// leftover pose would carry that pose's rounding into the battle, and from a leftover layer they
    /// would pair with (and wake) other bodies than a new one does before it is set up.
    /// </summary>
    public override void OnAfterRecycle()
    {
        RestoreMade();
        foreach (var rb in GameObject.GetComponentsInChildren<Rigidbody2D>(includeInactive: true))
        {
            rb.Velocity = Vector2.Zero;
            rb.AngularVelocity = 0f;
        }
    }

    /// <summary>The entity's rigid body; none unless the kind has one.</summary>
    public virtual Rigidbody2D? body => null;

    public Identificator identificator => m_identificator;
    public PlayerId playerId => m_identificator.playerId;
    public int groupId => m_identificator.groupId;
    public GameplaySimulation? simulation => m_simulation;
    public bool isDestroyed => m_isDestroyed && !m_isImmortal;
    public bool isImmortal => m_isImmortal;
    public bool instantiated => m_instantiated;
    public float lifeTime => m_lifeTime;
    public Link<ISimulationEntity>? link => m_link;

    public int index
    {
        get => m_index;
        set => m_index = value;
    }

    /// <summary>Flags the entity destroyed; an immortal one refuses. Overrides act only on true.</summary>
    public virtual bool MarkDestroyed()
    {
        if (m_isImmortal) return false;
        m_isDestroyed = true;
        return true;
    }

    public virtual void SetImmortal()
    {
        m_isDestroyed = false;
        m_isImmortal = true;
    }

    public virtual void Init(InitialEntityData data)
    {
        m_identificator = data.identificator;
        m_simulation = data.simulation;
        m_isDestroyed = false;
        m_isImmortal = false;
        m_destructionDelay = -1f;
        m_lifeTime = 0f;
    }

    public virtual void CustomFixedUpdate(float dt)
    {
        m_lifeTime += dt;
        UpdateDeferredDestruction(dt);
    }

    public virtual Vector2 position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            Transform.LocalZ = 0f;
        }
    }

    public void ChangeIdentificator(Identificator identificator) => m_identificator = identificator;

    /// <summary>
    /// Schedules the destruction; the first pending delay holds and is never shortened or extended.
    /// A duration of zero or less marks at once.
    /// </summary>
    public void MarkDestroyedDeferred(float duration)
    {
        if (m_isImmortal) return;
        if (duration <= 0f) MarkDestroyed();
        if (m_destructionDelay < 0f) m_destructionDelay = duration;
    }

    public void UpdateDeferredDestruction(float dt)
    {
        if (m_destructionDelay < 0f) return;
        m_destructionDelay -= dt;
        if (m_destructionDelay > 0f) return;
        MarkDestroyed();
        m_destructionDelay = -1f;
    }

    /// <summary>Whether the entity is a live object that the pool has handed out.</summary>
    public static bool Exists(PhysicalEntity? entity) =>
        entity != null && !entity.IsDestroyed && !entity.GameObject.IsDestroyed && entity.m_instantiated;

    public static void EnablePhysics(Rigidbody2D body, Collider2D collider)
    {
        EnablePhysics(body);
        EnablePhysics(collider);
    }

    public static void DisablePhysics(Rigidbody2D body, Collider2D collider)
    {
        DisablePhysics(body);
        DisablePhysics(collider);
    }

    public static void EnablePhysics(Rigidbody2D body) => body.BodyType = RigidbodyType2D.Dynamic;

    public static void DisablePhysics(Rigidbody2D body) => body.BodyType = RigidbodyType2D.Static;

    public static void EnablePhysics(Collider2D collider) => collider.Enabled = true;

    public static void DisablePhysics(Collider2D collider) => collider.Enabled = false;
}

/// <summary>The base of the battle entities that are plain objects; they have no link, delay or life time.</summary>
public abstract class SharpEntity : ISimulationEntity
{
    protected Identificator m_identificator;
    protected GameplaySimulation? m_simulation;
    protected bool m_isDestroyed;
    protected bool m_isImmortal;
    protected int m_index;

    public virtual bool isDestroyed => m_isDestroyed && !m_isImmortal;
    public bool isImmortal => m_isImmortal;
    public Identificator identificator => m_identificator;
    public PlayerId playerId => m_identificator.playerId;
    public int groupId => m_identificator.groupId;
    public GameplaySimulation? simulation => m_simulation;
    public Link<ISimulationEntity>? link => null;

    public int index
    {
        get => m_index;
        set => m_index = value;
    }

    public virtual void Init(InitialEntityData data)
    {
        m_identificator = data.identificator;
        m_simulation = data.simulation;
        m_isDestroyed = false;
        m_isImmortal = false;
    }

    public virtual void CustomFixedUpdate(float dt)
    {
    }

    public bool MarkDestroyed()
    {
        if (m_isImmortal) return false;
        m_isDestroyed = true;
        return true;
    }

    public void SetImmortal()
    {
        m_isDestroyed = false;
        m_isImmortal = true;
    }
}
