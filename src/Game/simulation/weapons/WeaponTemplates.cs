using System.Numerics;
using Engine.Assets;
using Engine.Objects;
using Engine.Physics;
using Engine.Platform;

namespace Gameplay.Simulation;

/// <summary>The authored shape of the weapon and bullet templates.</summary>
public sealed class WeaponTemplatesSettings
{
    public const string AssetPath = "Simulation/WeaponTemplates";

    /// <summary>The weapon's box; its bottom edge stands on the point the weapon is placed at.</summary>
    public Vector2 weaponSize = new(0.6f, 0.5f);
    public float weaponDensity = 1f;
    /// <summary>The barrel pivot above the placement point, and the muzzle's distance from it along the barrel's +y.</summary>
    public float barrelHeight = 0.4f;
    public float barrelLength = 0.5f;
    public float bulletRadius = 0.15f;
    public float bulletDensity = 4f;
    /// <summary>The ghost ball's sensing trigger, larger than the ball.</summary>
    public float ghostSensorRadius = 0.3f;
    /// <summary>
    /// The piercing ball falls as the cannonball does, so that the cannon's parabolic aim holds for it;
    /// it keeps the ball's radius and density.
    /// </summary>
    public float piercingBulletGravityScale = 1f;
}

/// <summary>
/// The weapon templates (body, box collider, barrel pivot with the spawn node at the muzzle turned a
/// quarter turn counter-clockwise, tag "Weapon"), the three bullet templates, and a piercing ball
/// that a cannon may carry instead of the cannonball.
/// </summary>
public static class WeaponTemplates
{
    public const string Cannon = "Cannon";
    public const string Mortar = "Mortar";
    public const string GhostCannon = "GhostCannon";
    public const string Laser = "Laser";
    public const string CannonBullet = "CannonBullet";
    public const string GhostCannonBullet = "GhostCannonBullet";
    public const string MortarBullet = "MortarBullet";
    public const string PiercingCannonBullet = "PiercingCannonBullet";
    public const string WeaponsSelector = "Simulation/WeaponsSelector";
    public const string BulletsSelector = "Simulation/BulletsSelector";

    private static WeaponTemplatesSettings? s_settings;

    public static WeaponTemplatesSettings settings => AuthoredSettings.Load(ref s_settings, WeaponTemplatesSettings.AssetPath, "the weapon templates");

    public static void Register()
    {
        UnitTemplates.Register<PhysicalCannon>(Cannon, parent => BuildWeapon<PhysicalCannon>(Cannon, parent));
        UnitTemplates.Register<PhysicalMortar>(Mortar, parent => BuildWeapon<PhysicalMortar>(Mortar, parent));
        UnitTemplates.Register<PhysicalGhostCannon>(GhostCannon, parent => BuildWeapon<PhysicalGhostCannon>(GhostCannon, parent));
        UnitTemplates.Register<PhysicalLaser>(Laser, parent => BuildWeapon<PhysicalLaser>(Laser, parent));
        Templates.Register(CannonBullet, parent => BuildCannonBullet(CannonBullet, parent, ghost: false));
        Templates.Register(GhostCannonBullet, parent => BuildCannonBullet(GhostCannonBullet, parent, ghost: true));
        Templates.Register(MortarBullet, BuildMortarBullet);
        Templates.Register(PiercingCannonBullet, BuildPiercingBullet);
    }

    public static PhysicalUnitSelector LoadWeaponsSelector()
    {
        var selector = Resources.Load<PhysicalUnitSelector>(WeaponsSelector);
        if (selector != null) return selector;
        Log.Warning($"'{WeaponsSelector}' is missing; the weapons system can make no weapons.");
        return new PhysicalUnitSelector();
    }

    public static PhysicalBulletSelector LoadBulletsSelector()
    {
        var selector = Resources.Load<PhysicalBulletSelector>(BulletsSelector);
        if (selector != null) return selector;
        Log.Warning($"'{BulletsSelector}' is missing; the bullets take the built-in templates.");
        return new PhysicalBulletSelector(CannonBullet, GhostCannonBullet, MortarBullet);
    }

    /// <summary>The shipped templates, the cannon's shots taking the piercing ball.</summary>
    public static PhysicalBulletSelector PiercingBulletsSelector() => new(PiercingCannonBullet, GhostCannonBullet, MortarBullet);

    private static GameObject BuildWeapon<T>(string name, Transform? parent) where T : PhysicalBarrelWeapon, new()
    {
        var s = settings;
        var go = new GameObject(name, parent) { Tag = "Weapon" };
        var (body, collider) = UnitTemplates.AddStandingBody(go, s.weaponSize, s.weaponDensity);
        var barrel = new GameObject("Barrel", go.Transform);
        barrel.Transform.SetLocal(new Vector2(0f, s.barrelHeight), 0f, Vector2.One);
        var spawn = new GameObject("Spawn", barrel.Transform);
        spawn.Transform.SetLocal(new Vector2(0f, s.barrelLength), 90f, Vector2.One);
        var weapon = go.AddComponent<T>();
        weapon.SetPhysics(body, collider);
        weapon.SetBarrel(barrel.Transform, spawn.Transform);
        return go;
    }

    private static (Rigidbody2D body, CircleCollider2D collider) BulletBody(GameObject go)
    {
        var s = settings;
        var body = go.AddComponent<Rigidbody2D>();
        body.CollisionDetectionMode = CollisionDetectionMode2D.Continuous;
        var collider = go.AddComponent<CircleCollider2D>();
        collider.Radius = s.bulletRadius;
        collider.Density = s.bulletDensity;
        return (body, collider);
    }

    private static GameObject BuildCannonBullet(string name, Transform? parent, bool ghost)
    {
        var go = new GameObject(name, parent);
        var (body, collider) = BulletBody(go);
        CircleCollider2D? sensor = null;
        if (ghost)
        {
            var child = new GameObject("GhostSensor", go.Transform);
            sensor = child.AddComponent<CircleCollider2D>();
            sensor.Radius = settings.ghostSensorRadius;
            sensor.IsTrigger = true;
        }
        go.AddComponent<CannonBullet>().SetPhysics(body, collider, sensor);
        return go;
    }

    /// <summary>A trigger while it carries damage, dynamic throughout, so it flies the aimed parabola.</summary>
    private static GameObject BuildPiercingBullet(Transform? parent)
    {
        var go = new GameObject(PiercingCannonBullet, parent);
        var (body, collider) = BulletBody(go);
        body.GravityScale = settings.piercingBulletGravityScale;
        go.AddComponent<PhysicalSelfCalculatedBullet>().SetPhysics(body, collider);
        return go;
    }

    private static GameObject BuildMortarBullet(Transform? parent)
    {
        var go = new GameObject(MortarBullet, parent);
        var (body, collider) = BulletBody(go);
        go.AddComponent<MortarBullet>().SetPhysics(body, collider);
        return go;
    }
}
