using Engine.Physics;

namespace Engine.Scenes;

public sealed partial class Scene
{
    private PhysicsScene2D? m_physics2D;

    /// <summary>This scene's own physics world, made on first use and disposed when the scene unloads.</summary>
    public PhysicsScene2D Physics2D
    {
        get
        {
            if (m_physics2D is { IsValid: true }) return m_physics2D;
            return m_physics2D = new PhysicsScene2D(this);
        }
    }

    /// <summary>Whether <see cref="Physics2D"/> has been made (nothing physical was ever added otherwise).</summary>
    public bool HasPhysics2D => m_physics2D is { IsValid: true };

    partial void DisposeOwnedCore()
    {
        m_physics2D?.Dispose();
        m_physics2D = null;
    }
}
