using Engine.Assets;
using Engine.Platform;

namespace Engine.Physics;

/// <summary>
/// The project's solver settings, read once from the settings asset: how many velocity and position
/// passes every physics scene gives its contacts and joints per step. Castles are chains of parts held
/// by joints; too few velocity passes leave such chains creeping under their own weight.
/// </summary>
public sealed class PhysicsSettings
{
    public const string AssetPath = "Physics/PhysicsSettings";
    public const int DefaultVelocityIterations = 8;
    public const int DefaultPositionIterations = 3;

    public int velocityIterations = DefaultVelocityIterations;
    public int positionIterations = DefaultPositionIterations;

    private static PhysicsSettings? s_default;

    /// <summary>The settings asset; the built-in values when it is missing or holds a count below one.</summary>
    public static PhysicsSettings Default
    {
        get
        {
            if (s_default != null) return s_default;
            var settings = Resources.Load<PhysicsSettings>(AssetPath);
            if (settings == null)
            {
                Log.Warning($"Physics settings '{AssetPath}' are missing; the solver runs {DefaultVelocityIterations} velocity and {DefaultPositionIterations} position passes.");
                return s_default = new PhysicsSettings();
            }
            if (settings.velocityIterations < 1 || settings.positionIterations < 1)
            {
                Log.Error($"Physics settings '{AssetPath}' ask for {settings.velocityIterations} velocity and {settings.positionIterations} position passes; at least one of each is needed, the built-in values are used.");
                return s_default = new PhysicsSettings();
            }
            return s_default = settings;
        }
    }
}
