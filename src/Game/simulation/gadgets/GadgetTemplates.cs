using System.Numerics;
using Engine.Assets;
using Engine.Objects;
using Engine.Physics;
using Engine.Platform;

namespace Gameplay.Simulation;

/// <summary>The authored bodies of the gadget templates.</summary>
public sealed class GadgetTemplatesSettings
{
    public const string AssetPath = "Simulation/GadgetTemplates";

    /// <summary>The unit box of every gadget, in world units; its bottom edge stands on the point the gadget is placed at.</summary>
    public Vector2 unitSize = new(0.5f, 0.5f);
    public float unitDensity = 1f;
}

/// <summary>
/// The templates of the shield, the trumpeter and the telekinetic. Each is a body with one box
/// collider; the shield adds its field, a circle trigger on an object of its own whose radius the
/// configuration sets at the shield's start.
/// </summary>
public static class GadgetTemplates
{
    public const string Shield = "Shield";
    public const string Trumpeter = "Trumpeter";
    public const string Telekinetic = "Telekinetic";
    public const string Selector = "Simulation/GadgetsSelector";

    private static GadgetTemplatesSettings? s_settings;

    public static GadgetTemplatesSettings settings => AuthoredSettings.Load(ref s_settings, GadgetTemplatesSettings.AssetPath, "the gadget templates");

    public static void Register()
    {
        UnitTemplates.Register<PhysicalShield>(Shield, parent =>
        {
            var go = BuildUnit<PhysicalShield>(Shield, parent, "Shield", out var shield);
            var field = new GameObject("Effector", go.Transform);
            var effector = field.AddComponent<CircleCollider2D>();
            effector.IsTrigger = true;
            shield.SetEffector(effector);
            return go;
        });
        UnitTemplates.Register<PhysicalTrumpeter>(Trumpeter, parent => BuildUnit<PhysicalTrumpeter>(Trumpeter, parent, "Trumpeter", out _));
        UnitTemplates.Register<PhysicalTelekinetic>(Telekinetic, parent => BuildUnit<PhysicalTelekinetic>(Telekinetic, parent, null, out _));
    }

    /// <summary>A body with a box standing on its origin; the unit component is wired to both.</summary>
    internal static GameObject BuildUnit<T>(string name, Transform? parent, string? tag, out T unit) where T : PhysicalUnit, new()
    {
        var s = settings;
        var go = new GameObject(name, parent);
        if (tag != null) go.Tag = tag;
        var (body, collider) = UnitTemplates.AddStandingBody(go, s.unitSize, s.unitDensity);
        unit = go.AddComponent<T>();
        unit.SetPhysics(body, collider);
        return go;
    }
}
