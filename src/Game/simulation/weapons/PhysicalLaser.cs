using System.Numerics;
using Engine.Physics;
using Game.App.Config;
using Game.App.Config.ProcessedUnits;
using Gameplay.Blueprints;
using Gameplay.Simulation.Events;
using StateMachines;

namespace Gameplay.Simulation;

/// <summary>
/// The beam weapon. A shot picks its direction once and holds the beam for its whole duration: each
/// step a ray along the muzzle carves the enemy's parts at the beam's end and destroys the enemy
/// king, weapon, trumpeter or shield body it touches. The end comes nearer at once but moves farther
/// only once per impulse, so a beam that has just cut through keeps carving where it was.
/// </summary>
public class PhysicalLaser : PhysicalBarrelWeapon
{
    /// <summary>The beam of one shot step, for the battle's visuals.</summary>
    public sealed class LaserShootInfo : IShootInfo
    {
        public readonly Vector2 startWorldPoint;
        public readonly Vector2 endWorldPoint;

        public LaserShootInfo(Vector2 startWorldPoint, Vector2 endWorldPoint)
        {
            this.startWorldPoint = startWorldPoint;
            this.endWorldPoint = endWorldPoint;
        }
    }

    /// <summary>The beam as the battle view draws it.</summary>
    public readonly record struct Ray(Vector2 start, Vector2 end, bool isUltimate);

    /// <summary>A ray whose collider stands on a shield layer met the shield's field, not its body.</summary>
    public const int ShieldLayersMask = 0xC000000;

    private float m_impulseTime;
    private Vector2? m_targetPoint;
    private Vector2 m_direction;
    private Laser? m_config;
    private Destruction? m_destructionConfig;
    private float m_ultimateLaserRadiusRatio = 1f;
    private float m_ultimateScaleRatio = 1f;
    private bool m_wasCollision;

    private Laser config => m_config ?? throw new InvalidOperationException("The laser's settings are not loaded.");

    protected override void InitConfig() =>
        m_config = playerUnitsSettings.laser ?? throw new InvalidOperationException("The laser is switched off in the unit settings.");

    public override WeaponSettings weaponSettings => config.weaponSettings;

    public LaserSettings laserSettings => config.laserSettings;

    public override float GetSpeedupRatio(TrumpeterSettings settings) => settings.laserSpeedupRatio;

    public float radius => config.laserSettings.rayRadius * (m_isUltimateShoot ? m_ultimateLaserRadiusRatio : 1f);

    public float rayScale => m_isUltimateShoot ? m_ultimateScaleRatio : 1f;

    /// <summary>The held beam while the laser shoots and its end is known; none otherwise.</summary>
    public Ray? ray => shooting && m_targetPoint is { } end ? new Ray(position, end, m_isUltimateShoot) : null;

    public Vector2 rayDirection => spawnDirection;

    /// <summary>The barrel's aim vector held for the shot.</summary>
    public Vector2 direction => m_direction;

    public Vector2? targetPoint => m_targetPoint;

    public bool wasCollision => m_wasCollision;

    public override void Init(InitialEntityData data)
    {
        base.Init(data);
        var configs = simulation!.configs;
        m_destructionConfig = configs.Destruction;
        m_ultimateLaserRadiusRatio = configs.Experiments.ultimatesLaserRadiusRatio;
        m_ultimateScaleRatio = configs.Experiments.ultimatesLaserScaleRatio;
        m_wasCollision = false;
        // A pooled laser aims afresh in a new battle: nothing of its last battle's beam is kept.
        m_direction = Vector2.Zero;
        m_targetPoint = null;
        m_impulseTime = 0f;
    }

    protected override void StartShoot(State state)
    {
        base.StartShoot(state);
        m_wasCollision = false;
        m_impulseTime = 0f;
        m_targetPoint = null;
        ChangeDirection();
    }

    /// <summary>Picks the shot's aim once: along the sling, else at a target, else as the last shot aimed.</summary>
    public void ChangeDirection()
    {
        if (slingDelta is { } v)
        {
            var aim = new Vector2(-v.Y, v.X);
            SetBarrelWorldDirection(aim, false, false);
            m_direction = aim;
            return;
        }
        var settings = weaponSettings;
        var target = simulation!.targetPrioritizer.GetTargetPosition(PlayerRelationships.GetOtherPlayer(playerId),
            settings.suitableTargetPartsTopPercent, settings.suitableTargetUnitsTopPercent, settings.chanceToSelectUnit);
        if (target is { } p)
        {
            var d = p - axisWorldPosition;
            d = d.LengthSquared() > 0f ? Vector2.Normalize(d) : Vector2.Zero;
            m_direction = new Vector2(d.Y, -d.X);
        }
        else if (m_direction.LengthSquared() < float.Epsilon) m_direction = new Vector2(1f, 0f);
        SetBarrelWorldDirection(m_direction, true, true);
    }

    protected override void Shoot(State state, float dt)
    {
        SetBarrelWorldDirection(m_direction, false, !m_isUltimateShoot);
        m_impulseTime -= dt;
        var start = spawnPoint;
        var (newEnd, hit) = UpdateNewTarget();
        var held = FollowRay(ref m_impulseTime, ref m_targetPoint, start, newEnd, config.laserSettings.impulseDuration.secondsValue);
        var end = newEnd;
        if (hit)
        {
            var sim = simulation!;
            var toEnd = held - start;
            var dir = toEnd.LengthSquared() > 0f ? Vector2.Normalize(toEnd) : rayDirection;
            var damagePoint = held - dir * config.laserSettings.damageOffset;
            var destruction = m_destructionConfig!;
            float r = radius;
            var settings = weaponSettings;
            sim.partsDestructor.RemoveSqueezedCircle(damagePoint, dir, (m_blueprint?.damage ?? 0f) * settings.gameplayDamageRatio,
                settings.minNormalizedInvertedDamageRatio, settings.maxNormalizedDamageRatio,
                destruction.laserRadiusRatioForMinDamageRatio * r, destruction.laserRadiusRatioForMediumDamageRatio * r,
                destruction.laserRadiusRatioForMaxDamageRatio * r, false, new IdentificatorMask(PlayerRelationships.GetOtherPlayer(playerId)));
            if (!m_wasCollision && m_isUltimateShoot) sim.experiments.OnUltimateCollision(identificator, unitType);
            m_wasCollision = true;
            end = damagePoint;
        }
        simulation!.eventBus.Raise(new Shot(this, new LaserShootInfo(start, end)));
    }

    /// <summary>
    /// The held end of the beam after a step whose ray ended at <paramref name="rayEnd"/>: the first ray
    /// of a shot sets it, every ray that ends nearer pulls it in, and once per impulse (when the timer,
    /// already lowered by the step, runs out) it jumps to the ray's end wherever that is.
    /// </summary>
    public static Vector2 FollowRay(ref float impulseTime, ref Vector2? targetPoint, Vector2 start, Vector2 rayEnd, float impulseDuration)
    {
        targetPoint ??= rayEnd;
        if (impulseTime <= 0f)
        {
            impulseTime += impulseDuration;
            targetPoint = rayEnd;
        }
        if (Vector2.DistanceSquared(rayEnd, start) < Vector2.DistanceSquared(targetPoint.Value, start)) targetPoint = rayEnd;
        return targetPoint.Value;
    }

    /// <summary>One ray along the muzzle against the enemy's parts, units and shield fields; a unit it touches may die of it.</summary>
    public (Vector2 end, bool hit) UpdateNewTarget()
    {
        var origin = spawnPoint;
        var direction = rayDirection;
        var enemy = PlayerRelationships.GetOtherPlayer(playerId);
        int mask = enemy.partsLayerMask | 1 << enemy.unitLayer | 1 << enemy.shieldLayer;
        float distance = config.laserSettings.maxRayDistance;
        // The shield's field is a trigger: the ray must see triggers to stop on it.
        var hit = simulation!.physics.Raycast(origin, direction, distance, ContactFilter2D.WithMask(mask, includeTriggers: true));
        if (!hit.IsHit) return (origin + direction * distance, false);
        var body = hit.Rigidbody;
        if (body != null && body.GameObject.Layer == enemy.unitLayer) HandleUnitCollision(hit);
        return (hit.Point, true);
    }

    /// <summary>Destroys the tagged unit the ray touched; a ray on a shield's field leaves the shield standing.</summary>
    public static void HandleUnitCollision(RaycastHit2D hit)
    {
        var go = hit.Rigidbody!.GameObject;
        switch (go.Tag)
        {
            case "King":
                go.GetComponent<PhysicalKing>()?.MarkDestroyed();
                break;
            case "Shield":
                if ((ShieldLayersMask & 1 << hit.Collider!.GameObject.Layer) != 0) break;
                go.GetComponent<PhysicalGadget>()?.MarkDestroyed();
                break;
            case "Trumpeter":
                go.GetComponent<PhysicalGadget>()?.MarkDestroyed();
                break;
            case "Weapon":
                go.GetComponent<PhysicalWeapon>()?.MarkDestroyed();
                break;
        }
    }
}
