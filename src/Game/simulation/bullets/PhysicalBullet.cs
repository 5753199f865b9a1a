/*
 * Gives bullets their common start, side change, unit kill and destruction notice, and builds on
 * it the two kinds that die on first contact. Init stores the blueprint and sets the layers; after
 * that the physics engine drives the solid bullet through OnCollisionEnter2D, which first calls
 * the hook for the struck layer and then OnAnyCollisionEnter. The plain solid bullet just marks
 * itself destroyed there, while the mortar replaces that step with its explosion. The other
 * parties learn of these happenings through events on the simulation's bus.
 */
using System.Numerics;
using Engine.Physics;
using Gameplay.Blueprints;
using Gameplay.Simulation.Events;

namespace Gameplay.Simulation;

/// <summary>
/// A short-lived pooled bullet: a body and a circle collider flying under the physics engine, turning
/// its impacts into destruction requests and into the death of the units it touches.
/// </summary>
public abstract class PhysicalBullet : PhysicalEntity
{
    public class InitialBulletData : InitialBlueprintedData<IBlueprintBullet>
    {
        public Vector2 velocity;

        public InitialBulletData() { }

        public InitialBulletData(GameplaySimulation simulation, Identificator identificator, IBlueprintBullet? blueprint, Vector2 velocity)
            : base(simulation, identificator, blueprint) => this.velocity = velocity;
    }

    public const int defaultCollidersCacheCapacity = 4;

    // Shared by every bullet; it holds results only within one call.
    protected static readonly List<Collider2D> m_collidersCache = new(defaultCollidersCacheCapacity);

    protected IBlueprintBullet? m_blueprint;

    /// <summary>
    /// Throws until Init has stored a blueprint, so callbacks that may come earlier test
    /// m_blueprint instead.
    /// </summary>
    public IBlueprintBullet blueprint => m_blueprint ?? throw new InvalidOperationException("The bullet is not initialised.");

    /// <summary>The collider's own radius, without the object's scale.</summary>
    public abstract float radius { get; }

    public abstract Vector2 velocity { get; }

    public virtual bool isGhost => false;

    public abstract void UpdateLayers();

    public override void Init(InitialEntityData data)
    {
        // The check comes before anything is changed, so a wrong type or null, which also fails
        // the pattern, leaves the bullet as it was.
        if (data is not InitialBulletData bulletData)
            throw new ArgumentException($"A bullet is made from bullet start data, not {data?.GetType().Name ?? "nothing"}.", nameof(data));
        base.Init(data);
        m_blueprint = bulletData.blueprint;
        // This runs the derived override before the rest of the derived Init, so an override must
        // not rely on values that are set there.
        UpdateLayers();
    }

    public override bool MarkDestroyed()
    {
        // The event goes out only when the base class reports success, and callers get the same
        // answer back.
        if (!base.MarkDestroyed()) return false;
        simulation?.eventBus.Raise(new EntityDestroyed<PhysicalBullet>(this));
        return true;
    }

    /// <summary>Turns the bullet to the other side: its identity, its layers, and an announcement.</summary>
    public virtual void ChangePlayer(PlayerId newPlayer)
    {
        if (newPlayer == playerId) return;
        // The identity has to change before the layers, because UpdateLayers derives them from
        // playerId; listeners are told last and find both updated.
        ChangeIdentificator(identificator.SetPlayer(newPlayer));
        UpdateLayers();
        simulation?.eventBus.Raise(new PlayerChanged(this));
    }

    public virtual void OnUnitHit(PhysicalEntity unit) => unit.MarkDestroyed();

    public void OnUnitHit(Rigidbody2D body)
    {
        var unit = body.GameObject.GetComponent<PhysicalEntity>();
        // Passes on to the virtual overload, so overriding that one changes both ways of hitting a
        // unit. A body without an entity is ignored.
        if (unit != null) OnUnitHit(unit);
    }

    /// <summary>The first impact of an ultimate shot is told to the experiments and, for its own effect, to the view.</summary>
    protected void OnUltimateHit()
    {
        // Nothing here remembers an earlier call, so callers must make sure it runs only for the
        // first impact: the cannonball tests m_wasCollision, and the mortar calls it just before
        // it is marked destroyed.
        if (!blueprint.isUltimate) return;
        var sim = simulation!;
        sim.experiments.OnUltimateCollision(identificator, blueprint.weaponType);
        sim.eventBus.Raise(new UltimateHit(playerId, Transform.Position, blueprint.weaponType));
    }

    protected static bool IsPartLayer(int layer) => layer is >= 22 and <= 25;

    protected static bool IsUnitLayer(int layer) => layer is 28 or 29;
}

/// <summary>A solid bullet that dies on its first collision, killing a unit it struck directly.</summary>
public class PhysicalSolidBullet : PhysicalBullet, ICollisionEnter2DHandler
{
    [Engine.Serialization.SerializeField] protected Rigidbody2D? m_body;
    [Engine.Serialization.SerializeField] protected CircleCollider2D? m_collider;

    public void SetPhysics(Rigidbody2D body, CircleCollider2D collider)
    {
        m_body = body;
        m_collider = collider;
    }

    public override Rigidbody2D? body => m_body;
    public override float radius => m_collider?.Radius ?? 0f;
    public override Vector2 velocity => m_body?.Velocity ?? Vector2.Zero;

    public override Vector2 position
    {
        // The body's position wins when there is one, since physics moves the body; the setter
        // writes both so that they agree.
        get => m_body?.Position ?? base.position;
        set
        {
            if (m_body != null) m_body.Position = value;
            base.position = value;
        }
    }

    public override void Init(InitialEntityData data)
    {
        base.Init(data);
        var b = m_body!;
        b.GravityScale = blueprint.gravityScale;
        b.Velocity = ((InitialBulletData)data).velocity;
    }

    public override void UpdateLayers()
    {
        int layer = playerId.bulletLayer;
        if (m_body != null) m_body.GameObject.Layer = layer;
        if (m_collider != null) m_collider.GameObject.Layer = layer;
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        // One physics step can report several contacts; once the first has marked the bullet
        // destroyed, the rest stop here.
        if (isDestroyed || m_blueprint == null) return;
        var other = collision.OtherRigidbody;
        if (other != null && IsPartLayer(other.GameObject.Layer)) OnPartCollisionEnter(collision, other);
        else if (other != null && IsUnitLayer(other.GameObject.Layer)) OnUnitCollisionEnter(collision, other);
        // Runs after the specific hook because it ends the bullet, and it also runs for contacts
        // with no body or with another layer.
        OnAnyCollisionEnter(collision);
    }

    protected virtual void OnAnyCollisionEnter(Collision2D collision) => MarkDestroyed();

    protected virtual void OnPartCollisionEnter(Collision2D collision, Rigidbody2D body)
    {
    }

    protected virtual void OnUnitCollisionEnter(Collision2D collision, Rigidbody2D body) => OnUnitHit(body);
}

/// <summary>An exploding bullet: on its first collision it carves a circle, kills the enemy units in the blast and dies.</summary>
public class MortarBullet : PhysicalSolidBullet
{
    /// <summary>
    /// Filled by Init from the exploding kind of bullet config, where the cannonball asks for the
    /// other kind.
    /// </summary>
    protected Game.App.Config.Bullets? m_config;
    protected Game.App.Config.Destruction? m_destructionConfig;

    public override void Init(InitialEntityData data)
    {
        base.Init(data);
        var configs = simulation!.configs;
        m_config = configs.GetBulletByType(true);
        m_destructionConfig = configs.Destruction;
        Transform.LocalScale = new Vector2(blueprint.scale, blueprint.scale);
    }

    /// <summary>
    /// Replaces the base step without calling it, so it has to mark the bullet destroyed itself. A
    /// unit struck directly has already been handled by OnUnitCollisionEnter.
    /// </summary>
    protected override void OnAnyCollisionEnter(Collision2D collision)
    {
        var sim = simulation!;
        var config = m_destructionConfig!;
        var p = Transform.Position;
        float r = blueprint.radiusRatio;
        var other = PlayerRelationships.GetOtherPlayer(playerId);
        // The three damage radii are config ratios scaled by the blueprint's radiusRatio, and the
        // mask limits the carving to the other player.
        sim.partsDestructor.RemoveCircle(p, blueprint.initialDamage, blueprint.minNormalizedInvertedDamageRatio, blueprint.maxNormalizedDamageRatio,
            config.mortarRadiusForMinDamageRatio * r, config.mortarRadiusForMediumDamageRatio * r, config.mortarRadiusForMaxDamageRatio * r,
            true, new IdentificatorMask(other));
        // Units die within the medium damage radius, not the outermost one: a medium ratio of 2
        // and a radiusRatio of 1.5 give a blast of 3.
        float blast = config.mortarRadiusForMediumDamageRatio * r;
        sim.eventBus.Raise(new Exploded(playerId, p, blast));
        // Shifting 1 by the layer number makes a mask with that single layer, so the bullet's own
        // side is not searched.
        sim.physics.OverlapCircle(p, blast, ContactFilter2D.WithMask(1 << other.unitLayer), m_collidersCache);
        foreach (var collider in m_collidersCache)
        {
            // The entity is looked up on the collider's body, so a collider without a body gives
            // null and is left out by the test below.
            var entity = collider.AttachedRigidbody?.GameObject.GetComponent<PhysicalEntity>();
            if (PhysicalEntity.Exists(entity)) entity!.MarkDestroyed();
        }
        OnUltimateHit();
        // Emptying the static list keeps it from holding on to colliders after the blast.
        m_collidersCache.Clear();
        MarkDestroyed();
    }
}
