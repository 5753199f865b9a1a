/*
 * Moves a bullet through enemy parts by asking BulletDamageCalculator in each fixed step what its
 * path costs, then applying the answer: less damage and speed, a cut, dead units or its own end.
 * Speed follows the remaining damage, so the two fall together. When the budget reaches zero the
 * collider stops being a trigger, ordinary collisions take over, and a timer leads to the forced
 * end. Init must come first, since it supplies the configs, the full budget and the launch
 * velocity used as the reference for slowing down.
 */
using System.Numerics;
using Engine.Physics;
using Gameplay.Blueprints;

namespace Gameplay.Simulation;

/// <summary>
/// A piercing bullet with a damage budget: a trigger while it carries damage, it pays its way through
/// enemy parts step by step, the destructor cutting a capsule along its path, and becomes an ordinary
/// solid body once the budget is spent.
/// </summary>
public class PhysicalSelfCalculatedBullet : PhysicalBullet, ICollisionEnter2DHandler
{
    [Engine.Serialization.SerializeField] protected Rigidbody2D? m_body;
    [Engine.Serialization.SerializeField] protected CircleCollider2D? m_collider;
    protected bool m_wasCollision;
    protected float m_timeAfterLackDamage;
    protected float m_timeToNextDestruction;
    protected float m_availableDamage;
    protected Vector2 m_initialVelocity;
    protected float m_initialDamage;
    protected Game.App.Config.Bullets? m_config;
    protected Game.App.Config.Destruction? m_destructionConfig;
    protected Engine.Objects.Transform? m_transform;
    protected ContactFilter2D m_contactFilter;
    /// <summary>
    /// The time span handed to the calculator, counted down by each step and refilled only after it
    /// has run out.
    /// </summary>
    protected float m_damageCalculationTime;
    protected float m_damageCalculationCooldown = 0.03f;

    public void SetPhysics(Rigidbody2D body, CircleCollider2D collider)
    {
        m_body = body;
        m_collider = collider;
    }

    public override Rigidbody2D? body => m_body;
    public override float radius => m_collider?.Radius ?? 0f;
    public override Vector2 velocity => m_body?.Velocity ?? Vector2.Zero;
    public bool hasDamage => m_availableDamage > 0f;

    /// <summary>The damage the bullet still carries, as a label at its place for a debug view.</summary>
    public void DrawGizmos() =>
        Helpers.GizmosHelper.DrawOutline(position, string.Format(System.Globalization.CultureInfo.InvariantCulture, "dmg {0:0.00}", m_availableDamage));
    public float availableDamage => m_availableDamage;

    public override void Init(InitialEntityData data)
    {
        base.Init(data);
        m_transform = Transform;
        m_wasCollision = false;
        m_timeAfterLackDamage = 0f;
        m_timeToNextDestruction = 0f;
        var configs = simulation!.configs;
        m_config = configs.GetBulletByType(false);
        m_destructionConfig = configs.Destruction;
        Transform.LocalScale = new Vector2(blueprint.scale, blueprint.scale);
        // A bullet used before may have been left solid when its budget ran out, so piercing is
        // switched on again.
        m_collider!.IsTrigger = true;
        m_initialVelocity = ((InitialBulletData)data).velocity;
        m_body!.Velocity = m_initialVelocity;
        // BulletsSystem places the entity before calling Init, so the body is brought to the place
        // the transform already has.
        m_body.Position = Transform.Position;
        m_initialDamage = m_availableDamage = blueprint.initialDamage;
        m_damageCalculationTime = 0f;
    }

    public override void UpdateLayers()
    {
        int layer = playerId.bulletLayer;
        if (m_body != null) m_body.GameObject.Layer = layer;
        if (m_collider != null) m_collider.GameObject.Layer = layer;
        // The first mask has bits 0, 22, 24 and 28 set, the second bits 0, 23, 25 and 29. Of
        // these, 22 to 25 are what IsPartLayer accepts and 28 and 29 what IsUnitLayer accepts, so
        // each mask holds one side's layers plus layer 0.
        int mask = PlayerRelationships.GetOtherPlayer(playerId) == PlayerId.Opponent ? 0x11400001 : 0x22800001;
        m_contactFilter = ContactFilter2D.WithMask(mask);
    }

    public override Vector2 position
    {
        // Before Init has stored the transform, the base position answers instead.
        get => m_transform?.Position ?? base.position;
        set => base.position = value;
    }

    public override void CustomFixedUpdate(float dt)
    {
        base.CustomFixedUpdate(dt);
        UpdateCollisions(dt);
        // Tested after UpdateCollisions, so the step that spends the last damage already counts
        // towards the delay.
        if (m_availableDamage <= 0f)
        {
            m_timeAfterLackDamage += dt;
            if (m_timeAfterLackDamage >= m_config!.forcedDestructionDelay.secondsValue) MarkDestroyed();
        }
    }

    public void UpdateCollisions(float dt)
    {
        if (m_availableDamage <= 0f) return;
        // The span is never shorter than the current step. With dt 0.02 and a refill of 0.04, the
        // calculator gets 0.04, then 0.02, and the timer is at zero again.
        m_damageCalculationTime = Math.Max(m_damageCalculationTime, dt);
        var config = m_destructionConfig!;
        var input = new BulletDamageCalculator.Input
        {
            collider = m_collider!,
            position = position,
            velocity = velocity,
            contactFilter = m_contactFilter,
            dt = m_damageCalculationTime,
            simulation = simulation!,
            damage = m_availableDamage,
            partThicknessPerDamage = config.partThicknessPerDamage,
            initialCooldownForPieces = config.bulletInitialCooldownForPieces.secondsValue,
        };
        m_damageCalculationTime -= dt;
        var output = BulletDamageCalculator.Calculate(input);
        // Without events the timer stays spent, and the next step simply uses its own dt.
        if (m_damageCalculationTime <= 0f && output.hasEvents) m_damageCalculationTime = config.bulletDamageCalculationCooldown.secondsValue;
        // The calculator returns what is left, so the cost is the difference: 10 before and 7 left
        // cost 3. The clamp keeps a larger remainder from counting as negative damage.
        OnDamageCaused(Math.Max(m_availableDamage - output.damageLeft, 0f));
        // Uses the position and velocity put into the input, because OnDamageCaused has just
        // changed the body's speed.
        if (output.hasDestructionCapsule) simulation!.partsDestructor.RemoveBulletCapsule(output, input.position, input.velocity);
        if (output.destroyedUnits != null)
            foreach (var unit in output.destroyedUnits) OnUnitHit(unit);
        // Comes last so that this step's cut and unit kills still take effect.
        if (output.hasGroundCollision) MarkDestroyed();
    }

    public void OnDamageCaused(float damage)
    {
        if (damage <= 0f || m_availableDamage <= 0f) return;
        m_availableDamage = Math.Max(0f, m_availableDamage - damage);
        if (m_availableDamage <= 0f)
        {
            m_collider!.IsTrigger = false;
            m_body!.BodyType = RigidbodyType2D.Dynamic;
        }
        var current = m_body!.Velocity;
        // Normalising a zero vector would give NaN, so a resting body gets no direction.
        var direction = current.LengthSquared() > 0f ? Vector2.Normalize(current) : Vector2.Zero;
        float ratio = m_initialDamage > 0f ? m_availableDamage / m_initialDamage : 0f;
        // Speed is a share of the launch speed, not of the current one: launched at 20 with 100
        // damage, a bullet with 25 left flies at 5, and one with none left stops.
        m_body.Velocity = direction * m_initialVelocity.Length() * ratio;
    }

    /// <summary>
    /// Serves the solid phase after the budget is spent; while the collider is a trigger, units are
    /// killed through the calculator's list.
    /// </summary>
    public void OnCollisionEnter2D(Collision2D collision)
    {
        var other = collision.OtherRigidbody;
        if (other != null && IsUnitLayer(other.GameObject.Layer)) OnUnitHit(other);
    }
}
