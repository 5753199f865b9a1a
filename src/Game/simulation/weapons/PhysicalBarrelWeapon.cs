using System.Numerics;
using Engine.Objects;

namespace Gameplay.Simulation;

/// <summary>
/// A weapon that aims a barrel: the pivot node turns about z at once to each aimed angle, clamped to the
/// kind's limits and disturbed by a seeded random error; shots leave from the spawn node at the muzzle.
/// </summary>
public abstract class PhysicalBarrelWeapon : PhysicalWeapon
{
    [Engine.Serialization.SerializeField] protected Transform? m_barrel;
    [Engine.Serialization.SerializeField] protected Transform? m_spawnPoint;
    protected Vector2 m_initialSpawnOffset;
    protected float m_lastAngleError;

    /// <summary>The template wires the pivot and the muzzle.</summary>
    public void SetBarrel(Transform barrel, Transform spawnPoint)
    {
        m_barrel = barrel;
        m_spawnPoint = spawnPoint;
    }

    private Transform barrel => m_barrel ?? throw new InvalidOperationException($"{GameObject.Name} has no barrel.");
    private Transform spawn => m_spawnPoint ?? throw new InvalidOperationException($"{GameObject.Name} has no spawn point.");

    /// <summary>The barrel's local turn in degrees, 0 to 360.</summary>
    public float barrelAngle
    {
        get
        {
            float angle = barrel.LocalRotation % 360f;
            return angle < 0f ? angle + 360f : angle;
        }
    }

    public Vector2 spawnPoint => spawn.Position;
    public Vector2 spawnOffset => spawnPoint - barrel.Position;
    public Vector2 initialSpawnOffset => m_initialSpawnOffset;
    public float lastAngleError => m_lastAngleError;

    /// <summary>The spawn node's +x axis in the world, a unit vector whatever the scale.</summary>
    public Vector2 spawnDirection
    {
        get
        {
            var direction = spawn.TransformDirection(Vector2.UnitX);
            return direction.LengthSquared() > 0f ? Vector2.Normalize(direction) : Vector2.Zero;
        }
    }

    public override Vector2 axisWorldPosition => barrel.Position;

    /// <summary>
    /// Whether some turn of the barrel within its limits sends a shot upwards and towards the other
    /// side. A weapon lying on its back can turn its muzzle only to the ground, one fallen on its side
    /// facing home only up and back: none of their shots can reach the enemy.
    /// </summary>
    public bool canAimAtEnemy
    {
        get
        {
            var settings = weaponSettings;
            var scale = barrel.LossyScale;
            float s = Sign(scale.X) * Sign(scale.Y);
            float min = settings.minBarrelAngle, max = Math.Max(settings.minBarrelAngle, settings.maxBarrelAngle);
            // The muzzle's +x is the barrel's turned a quarter turn counter-clockwise.
            for (float angle = min; ; angle = Math.Min(max, angle + 5f))
            {
                var local = Helpers.MathHelper.Rotated(Vector2.UnitX, angle * s + 90f);
                var world = Transform.TransformDirection(local);
                if (world.Y > 0f && world.X * playerId.defaultDirection > 0f) return true;
                if (angle >= max) return false;
            }
        }
    }

    /// <summary>Measured in the template's own pose, before the object is placed anywhere.</summary>
    public override void OnCreated()
    {
        base.OnCreated();
        m_initialSpawnOffset = spawnOffset;
    }

    /// <summary>A reused weapon starts without the aiming error of its previous battle, as a new one does.</summary>
    public override void Init(InitialEntityData data)
    {
        m_lastAngleError = 0f;
        base.Init(data);
    }

    public void SetBarrelLocalAngle(float localAngle, bool useNewAngleError, bool useError)
    {
        var settings = weaponSettings;
        float error = m_lastAngleError;
        if (useNewAngleError)
        {
            error = simulation!.random.Range(-settings.barrelAngleError, settings.barrelAngleError);
            m_lastAngleError = error;
        }
        float angle = Math.Clamp(localAngle + (useError ? error : 0f), settings.minBarrelAngle, settings.maxBarrelAngle);
        var scale = barrel.LossyScale;
        float s = Sign(scale.X) * Sign(scale.Y);
        barrel.LocalRotation = angle * s;
    }

    private static float Sign(float value) => value < 0f ? -1f : 1f;

    public void SetBarrelWorldDirection(Vector2 direction, bool useNewAngleError, bool useError)
    {
        // Into the weapon root's frame: its turn only, not its scale.
        var local = Helpers.MathHelper.Rotated(direction, -Transform.Rotation);
        SetBarrelLocalAngle(AngleOf(local), useNewAngleError, useError);
    }

    public void SetBarrelLocalDirection(Vector2 direction, bool useNewAngleError, bool useError) =>
        SetBarrelLocalAngle(AngleOf(direction), useNewAngleError, useError);

    public void SetBarrelWorldAngle(float angle, bool useNewAngleError, bool useError) =>
        SetBarrelWorldDirection(Helpers.MathHelper.Rotated(Vector2.UnitX, angle), useNewAngleError, useError);

    /// <summary>atan2 in degrees of the normalised vector; a zero vector gives 0.</summary>
    private static float AngleOf(Vector2 direction)
    {
        var n = direction.LengthSquared() > 0f ? Vector2.Normalize(direction) : Vector2.Zero;
        return MathF.Atan2(n.Y, n.X) * 57.29578f;
    }
}
