/*
 * Weapons that lob bullets under gravity, from the shared aiming and launching down to the mortar,
 * the cannon and the ghost cannon. Init loads the kind's settings through the base class, prepares
 * the trajectory search and sets a starting barrel angle. From then on the shooting state calls
 * Shoot, which turns the barrel by the sling or by a search towards a chosen target, then launches
 * one bullet along the muzzle. The concrete kinds supply settings, ultimate ratios and the
 * bullet's blueprint. The barrel must be turned before the velocity is computed, because the
 * velocity follows the muzzle.
 */
using System.Numerics;
using Game.App.Config.ProcessedUnits;
using Gameplay.Blueprints;
using Gameplay.Simulation.Events;
using StateMachines;
using static Shapes.MathHelper;

namespace Gameplay.Simulation;

/// <summary>A bullet weapon that aims by searching the launch angle whose parabola passes nearest the target.</summary>
public abstract class PhysicalParabolicWeapon : PhysicalBarrelWeapon
{
    /// <summary>
    /// Built once per Init from the settings and handed unchanged to each angle search, so later
    /// aims of the same weapon search equally finely.
    /// </summary>
    protected TrajectoryFinder.ParabolicTrajectorySearchParameters m_trajectoryParameters;

    public abstract ParabolicWeaponSettings parabolicWeaponSettings { get; }

    public TrajectoryFinder.ParabolicTrajectorySearchParameters trajectoryParameters => m_trajectoryParameters;

    public override void Init(InitialEntityData data)
    {
        // Must come first: the base runs InitConfig, and until then the settings read below throw.
        base.Init(data);
        var settings = parabolicWeaponSettings;
        m_trajectoryParameters = new TrajectoryFinder.ParabolicTrajectorySearchParameters(
            new GridSearchParameters(settings.searchTrajectoryDepth, settings.searchTrajectorySteps),
            new GridSearchParameters(settings.searchTrajectoryPointsDepth, settings.searchTrajectoryPointsSteps));
        // The sign follows the side's default direction. The muzzle lies on the barrel's +y, so
        // with a direction of 1 the angle is -45 and the barrel leans up and towards +x; with -1
        // it is +45 and leans the other way.
        SetBarrelLocalAngle(-45f * playerId.defaultDirection, true, true);
    }

    public void SetAngleToTarget(Vector2 target, float initialSpeed, float gravityScale)
    {
        // The speed given here must be the one the bullet will really leave with, ultimate ratio
        // included, or the angle found belongs to another parabola.
        SetBarrelWorldAngle(FindParabolicTrajectoryToTarget(target, initialSpeed, gravityScale), true, true);
        // Seen only by a debug view; the battle reads nothing of it.
        Helpers.GizmosHelper.DebugDrawVector(axisWorldPosition, target - axisWorldPosition, 1f, Engine.Rendering.Color.Yellow, 1f);
    }

    /// <summary>The flight a shot leaving the muzzle now would take, as gizmo lines for a debug view.</summary>
    public void DrawGizmos()
    {
        var parabolic = parabolicWeaponSettings;
        // Uses the plain launch speed, so the ratios of an ultimate or a sling are not in the
        // drawn line.
        var speed = spawnDirection * parabolic.initialBulletSpeed;
        var acceleration = simulation!.physics.Gravity * parabolic.bulletGravityScale;
        TrajectoryFinder.DrawParabolicTrajectory(spawnPoint, speed, acceleration, parabolic.searchTrajectoryDuration.secondsValue, 0.05f, new Engine.Rendering.Color(1f, 0.6f, 0.2f, 1f));
    }

    /// <summary>The world angle of the barrel's aim vector.</summary>
    public float FindParabolicTrajectoryToTarget(Vector2 target, float initialSpeed, float gravityScale)
    {
        var settings = weaponSettings;
        var acceleration = simulation!.physics.Gravity * gravityScale;
        // The search gets the barrel's axis and the muzzle's offset rather than the muzzle's
        // present position, since the muzzle moves as the barrel turns. The result is only
        // returned, so UltimateAim can ask for an angle without turning the barrel.
        return TrajectoryFinder.FindNearestParabolicTrajectoryAngle(axisWorldPosition, m_initialSpawnOffset, target, settings.minBarrelAngle,
            settings.maxBarrelAngle, initialSpeed, acceleration, parabolicWeaponSettings.searchTrajectoryDuration.secondsValue, m_trajectoryParameters);
    }

    /// <summary>Holds the barrel along the sling while the player drags or the slung shot runs.</summary>
    public override void CustomFixedUpdate(float dt)
    {
        // Runs the state machine first. A shot that ends in this step clears slingDelta there, so
        // the line below no longer holds the barrel.
        base.CustomFixedUpdate(dt);
        // The aim vector is the pull turned a quarter turn counter-clockwise, and the muzzle
        // points a further quarter turn on, so the shot leaves opposite to the pull. A pull of
        // (-0.6, -0.8) gives the aim (0.8, -0.6) and a shot along (0.6, 0.8).
        if (slingDelta is { } v) SetBarrelWorldDirection(new Vector2(-v.Y, v.X), false, false);
    }

    /// <summary>One bullet per shot step, aimed anew unless a sling aims it.</summary>
    protected override void Shoot(State state, float dt)
    {
        var sim = simulation!;
        var targetSide = PlayerRelationships.GetOtherPlayer(playerId);
        float speedRatio = m_isUltimateShoot ? ultimateSpeedRatio : 1f;
        var settings = weaponSettings;
        var parabolic = parabolicWeaponSettings;
        if (slingDelta is { } v)
        {
            SetBarrelWorldDirection(new Vector2(-v.Y, v.X), false, slingKeepsAngleError);
            // Sling stores a unit vector, which leaves the speed as it is; a shorter pull written
            // straight to the field slows the bullet in proportion.
            speedRatio *= v.Length();
        }
        else
        {
            var target = sim.targetPrioritizer.GetTargetPosition(targetSide, settings.suitableTargetPartsTopPercent,
                settings.suitableTargetUnitsTopPercent, settings.chanceToSelectUnit);
            // Without a target the barrel keeps its present angle and the bullet is still fired.
            if (target is { } point) SetAngleToTarget(point, speedRatio * parabolic.initialBulletSpeed, parabolic.bulletGravityScale);
        }
        sim.eventBus.Raise(new Shot(this, null));
        // Read after the barrel has turned, so the flight includes whatever angle error the turn
        // applied. With a launch speed of 10 and a ratio of 1.5 the bullet leaves at 15, the same
        // speed the search was given.
        var velocity = spawnDirection * parabolic.initialBulletSpeed * speedRatio;
        var bullet = GetBulletBlueprint();
        sim.bulletsSystem.CreateBullet(bullet, m_spawnPoint!.LocalToWorldMatrix, identificator, velocity);
    }

    /// <summary>
    /// Multiplies the launch speed of ultimate shots only, both in the search and in the velocity.
    /// </summary>
    protected abstract float ultimateSpeedRatio { get; }

    /// <summary>Whether a slung shot keeps the last drawn angle error.</summary>
    protected abstract bool slingKeepsAngleError { get; }

    /// <summary>
    /// Asked for during Shoot, while m_isUltimateShoot still describes the running shot;
    /// FinishShoot clears that flag.
    /// </summary>
    public abstract IBlueprintBullet GetBulletBlueprint();

    /// <summary>
    /// Zero when the weapon was made without a blueprint. A blueprint damage of 20 with a ratio of
    /// 1.5 gives 30.
    /// </summary>
    protected float bulletDamage => (m_blueprint?.damage ?? 0f) * weaponSettings.gameplayDamageRatio;
}

/// <summary>The twin of the cannon whose bullet explodes.</summary>
public class PhysicalMortar : PhysicalParabolicWeapon
{
    protected Mortar? m_config;
    protected float m_ultimateExplosionRadiusRatio = 1f;
    protected float m_ultimateSpeedRatio = 1f;
    protected float m_ultimateScaleRatio = 1f;

    private Mortar config => m_config ?? throw new InvalidOperationException("The mortar's settings are not loaded.");

    /// <summary>
    /// Missing settings mean the kind is switched off, and the exception then leaves through Init.
    /// </summary>
    protected override void InitConfig() => m_config = playerUnitsSettings.mortar ?? throw new InvalidOperationException("The mortar is switched off in the unit settings.");

    public override WeaponSettings weaponSettings => config.weaponSettings;
    public override ParabolicWeaponSettings parabolicWeaponSettings => config.parabolicWeaponSettings;
    public override float GetSpeedupRatio(TrumpeterSettings settings) => settings.mortarSpeedupRatio;
    protected override float ultimateSpeedRatio => m_ultimateSpeedRatio;
    protected override bool slingKeepsAngleError => true;

    public override void Init(InitialEntityData data)
    {
        base.Init(data);
        var experiments = simulation!.configs.Experiments;
        // The ratios are read once here, so a running battle keeps the values its weapon was
        // initialised with.
        m_ultimateExplosionRadiusRatio = experiments.ultimatesMortarExplosionRadiusRatio;
        m_ultimateSpeedRatio = experiments.ultimatesMortarSpeedRatio;
        m_ultimateScaleRatio = experiments.ultimatesMortarScaleRatio;
    }

    public override IBlueprintBullet GetBulletBlueprint()
    {
        var settings = weaponSettings;
        bool ult = m_isUltimateShoot;
        // Ordinary shots pass 1 for the radius and scale ratios, so the experiment's values touch
        // ultimates alone.
        return BlueprintBullet.MortarBullet(unitType, bulletDamage, ult, parabolicWeaponSettings.bulletGravityScale,
            ult ? m_ultimateExplosionRadiusRatio : 1f, settings.minNormalizedInvertedDamageRatio, settings.maxNormalizedDamageRatio,
            ult ? m_ultimateScaleRatio : 1f);
    }
}

/// <summary>The cannons: a bullet that cuts by its own hits.</summary>
public abstract class PhysicalBaseCannon : PhysicalParabolicWeapon
{
    protected float m_ultimateSlicesCountRatio = 1f;
    protected float m_ultimateHitRadiusRatio = 1f;
    protected float m_ultimateSpeedRatio = 1f;
    protected float m_ultimateScaleRatio = 1f;

    protected override float ultimateSpeedRatio => m_ultimateSpeedRatio;
    protected override bool slingKeepsAngleError => false;

    public override void Init(InitialEntityData data)
    {
        base.Init(data);
        var experiments = simulation!.configs.Experiments;
        m_ultimateSlicesCountRatio = experiments.ultimatesCannonSlicesCountRatio;
        m_ultimateHitRadiusRatio = experiments.ultimatesCannonHitRadiusRatio;
        m_ultimateSpeedRatio = experiments.ultimatesCannonSpeedRatio;
        m_ultimateScaleRatio = experiments.ultimatesCannonScaleRatio;
    }

    /// <summary>
    /// Damage limits and gravity are the same for both sorts of shot; only the slices, hit radius
    /// and scale ratios depend on the ultimate flag.
    /// </summary>
    public override IBlueprintBullet GetBulletBlueprint()
    {
        var settings = weaponSettings;
        bool ult = m_isUltimateShoot;
        return BlueprintBullet.CannonBullet(unitType, bulletDamage, ult, parabolicWeaponSettings.bulletGravityScale,
            ult ? m_ultimateSlicesCountRatio : 1f, ult ? m_ultimateHitRadiusRatio : 1f, settings.minNormalizedInvertedDamageRatio,
            settings.maxNormalizedDamageRatio, ult ? m_ultimateScaleRatio : 1f);
    }
}

/// <summary>
/// Adds nothing but its own settings and trumpeter ratio; aim, launch and bullet come from the base
/// classes.
/// </summary>
public class PhysicalCannon : PhysicalBaseCannon
{
    protected Cannon? m_config;

    private Cannon config => m_config ?? throw new InvalidOperationException("The cannon's settings are not loaded.");

    protected override void InitConfig() => m_config = playerUnitsSettings.cannon ?? throw new InvalidOperationException("The cannon is switched off in the unit settings.");

    public override WeaponSettings weaponSettings => config.weaponSettings;
    public override ParabolicWeaponSettings parabolicWeaponSettings => config.parabolicWeaponSettings;
    public override float GetSpeedupRatio(TrumpeterSettings settings) => settings.cannonSpeedupRatio;
}

/// <summary>A cannon whose bullet first flies as a ghost through the enemy's castle.</summary>
public class PhysicalGhostCannon : PhysicalBaseCannon
{
    protected GhostCannon? m_config;

    private GhostCannon config => m_config ?? throw new InvalidOperationException("The ghost cannon's settings are not loaded.");

    protected override void InitConfig() => m_config = playerUnitsSettings.ghostCannon ?? throw new InvalidOperationException("The ghost cannon is switched off in the unit settings.");

    public override WeaponSettings weaponSettings => config.weaponSettings;
    public override ParabolicWeaponSettings parabolicWeaponSettings => config.parabolicWeaponSettings;
    public override float GetSpeedupRatio(TrumpeterSettings settings) => settings.ghostCannonSpeedupRatio;

    public override IBlueprintBullet GetBulletBlueprint()
    {
        // Starts from the cannon's bullet, so ultimate ratios and damage carry over. The cast
        // needs the base to return a BlueprintBullet; another implementation of the interface
        // would throw here.
        var bullet = (BlueprintBullet)base.GetBulletBlueprint();
        bullet.isGhost = true;
        bullet.ghostCooldown = config.ghostCannonSettings.ghostTimeoutAfterCollision.secondsValue;
        return bullet;
    }
}
