/*
 * Carries a ball from launch through its impacts to its end, with the physics engine calling the
 * collision and trigger handlers and the fixed step advancing the timers. Init has to run first,
 * since the handlers depend on the blueprint and config it stores. A collision kills a struck unit
 * and may ask the parts destructor for a cut; the first one also starts the clock that
 * CustomFixedUpdate compares with the forced end. For a ghost, the trigger handler starts a second
 * clock, and when it runs out the ball returns to its player's bullet layer.
 */
using System.Numerics;
using Engine.Physics;
using Gameplay.Blueprints;

namespace Gameplay.Simulation;

/// <summary>
/// A cannonball that may bounce through several collisions, cutting what it strikes fast enough, and
/// dies by its timers. A ghost cannon's ball first flies on the ghost layer through the enemy castle.
/// </summary>
public class CannonBullet : PhysicalBullet, ICollisionEnter2DHandler, ITriggerEnter2DHandler
{
    public const int GhostLayer = 21;

    [Engine.Serialization.SerializeField] protected Rigidbody2D? m_body;
    [Engine.Serialization.SerializeField] protected CircleCollider2D? m_collider;
    [Engine.Serialization.SerializeField] protected CircleCollider2D? m_ghostCollider;
    protected bool m_wasCollision;
    protected float m_timeAfterCollision;
    protected float m_timeToNextDestruction;
    /// <summary>
    /// Seconds since the ghost trigger last met an enemy; a negative value means the countdown has
    /// not started.
    /// </summary>
    protected float m_ghostTimerAfterCollision = -1f;
    protected bool m_isGhost;
    protected Game.App.Config.Bullets? m_config;

    public void SetPhysics(Rigidbody2D body, CircleCollider2D collider, CircleCollider2D? ghostCollider)
    {
        m_body = body;
        m_collider = collider;
        m_ghostCollider = ghostCollider;
    }

    public override Rigidbody2D? body => m_body;
    public override float radius => m_collider?.Radius ?? 0f;
    public override Vector2 velocity => m_body?.Velocity ?? Vector2.Zero;
    public override bool isGhost => m_isGhost;
    public bool wasCollision => m_wasCollision;

    public override void Init(InitialEntityData data)
    {
        base.Init(data);
        UpdateLayers();
        var b = m_body!;
        b.GravityScale = blueprint.gravityScale;
        b.Velocity = ((InitialBulletData)data).velocity;
        m_wasCollision = false;
        // The layer calls above ran before this flight's value was known, so both branches below
        // set the layer again.
        m_isGhost = blueprint.isGhost;
        m_timeAfterCollision = 0f;
        m_timeToNextDestruction = 0f;
        m_config = simulation!.configs.GetBulletByType(false);
        if (m_isGhost)
        {
            float r = m_collider!.Radius;
            b.UseAutoMass = false;
            // Density times the circle's area, from the collider's unscaled radius: density 2 and
            // radius 0.5 give 2 × 0.25 × π, about 1.57.
            b.Mass = m_collider.Density * r * r * 3.1415927f;
            useGhostLayer = true;
        }
        else
        {
            useGhostLayer = false;
            b.UseAutoMass = true;
        }
        m_ghostTimerAfterCollision = -1f;
        Transform.LocalScale = new Vector2(blueprint.scale, blueprint.scale);
    }

    public bool useGhostLayer
    {
        set
        {
            int layer = value ? GhostLayer : playerId.bulletLayer;
            if (m_body != null) m_body.GameObject.Layer = layer;
            if (m_collider != null) m_collider.GameObject.Layer = layer;
        }
    }

    public override void UpdateLayers()
    {
        useGhostLayer = isGhost;
        // The ghost collider takes the player's bullet layer even while the ball itself is on the
        // ghost layer.
        if (m_ghostCollider != null) m_ghostCollider.GameObject.Layer = playerId.bulletLayer;
    }

    /// <summary>The first entry of the hit table whose speed the ball reaches; none when it is slower than every entry.</summary>
    public Game.App.Config.BulletHits? getSuitableHitConfig()
    {
        float speed = velocity.Length();
        // Table order decides the result. With minimum speeds 20 then 10, a ball at 15 skips the
        // first and takes the second; were 10 listed first, the entry for 20 could never be
        // chosen.
        foreach (var hit in simulation!.configs.bulletHits)
            if (hit.minSuitableSpeed <= speed) return hit;
        return null;
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (m_blueprint == null || isDestroyed) return;
        m_isGhost = false;
        var other = collision.OtherRigidbody;
        if (other != null && IsUnitLayer(other.GameObject.Layer))
            other.GameObject.GetComponent<PhysicalEntity>()?.MarkDestroyed();
        OnAnyCollisionEnter(collision);
    }

    protected virtual void OnAnyCollisionEnter(Collision2D collision)
    {
        var config = m_config!;
        if (m_wasCollision)
        {
            // With a delay of 1 second, another impact 0.4 seconds after the first leaves the ball
            // alive, while one at 1.2 seconds ends it.
            if (m_timeAfterCollision >= config.destructionDelayByNextCollision.secondsValue) MarkDestroyed();
            if (config.destructionOnlyAtFirstCollision) return;
        }
        else OnUltimateHit();
        // Impacts inside the cooldown cut nothing: after a cooldown of 0.1 seconds, a contact 0.04
        // seconds later still finds 0.06 left and stops here.
        if (m_timeToNextDestruction > 0f) return;
        var hit = getSuitableHitConfig();
        if (hit != null)
        {
            var b = blueprint;
            simulation!.partsDestructor.Hit(collision, b.initialDamage, b.radiusRatio, b.slicesCountRatio, hit.hitForce,
                b.minNormalizedInvertedDamageRatio, b.maxNormalizedDamageRatio, new IdentificatorMask(PlayerRelationships.GetOtherPlayer(playerId)));
        }
        // The cooldown starts even if the ball was too slow for any hit entry and nothing was cut.
        m_timeToNextDestruction = config.cooldownBetweenDestructions.secondsValue;
        if (!m_wasCollision)
        {
            m_wasCollision = true;
            m_timeAfterCollision = 0f;
        }
    }

    /// <summary>The ghost trigger senses an enemy unit or part: the ghost's countdown starts.</summary>
    public void OnTriggerEnter2D(Collider2D other)
    {
        if (m_blueprint == null) return;
        var b = other.AttachedRigidbody;
        if (b == null) return;
        var o = PlayerRelationships.GetOtherPlayer(playerId);
        int layer = b.GameObject.Layer;
        // Each further enemy body entering the trigger sets the clock back to zero, so the ghost
        // time is counted from the latest entry.
        if (layer == o.unitLayer || layer == o.partMainLayer || layer == o.partSecondaryLayer) m_ghostTimerAfterCollision = 0f;
    }

    public override void CustomFixedUpdate(float dt)
    {
        base.CustomFixedUpdate(dt);
        if (m_ghostTimerAfterCollision >= 0f && m_isGhost)
        {
            m_ghostTimerAfterCollision += dt;
            // The comparison is strict: with a cooldown of 0.05 and steps of 0.02, the clock reads
            // 0.02, 0.04, 0.06, and the ghost state ends on the third step.
            if (m_ghostTimerAfterCollision > blueprint.ghostCooldown)
            {
                m_isGhost = false;
                useGhostLayer = false;
            }
        }
        if (m_wasCollision)
        {
            // Both clocks stand still until the first collision, so a ball that has hit nothing is
            // not ended by this delay.
            m_timeAfterCollision += dt;
            m_timeToNextDestruction -= dt;
            if (m_timeAfterCollision >= m_config!.forcedDestructionDelay.secondsValue) MarkDestroyed();
        }
    }
}
