using Engine.Objects;
using Engine.Rendering;

namespace Cameras;

/// <summary>Where any code finds the current gameplay camera, its brain and the UI camera.</summary>
public sealed class CamerasManager : Component
{
    private static CamerasManager? m_instance;
    private static bool m_hasInstance;

    private Camera? m_gameplayCamera;
    private CameraBrain? m_gameplayCameraBrain;
    private Camera? m_uiCamera;

    public static Camera? gameplayCamera => Current?.m_gameplayCamera;
    public static CameraBrain? gameplayCameraBrain => Current?.m_gameplayCameraBrain;
    public static Camera? uiCamera => Current?.m_uiCamera;

    // A registered instance that was unloaded with its scene hands out nothing.
    private static CamerasManager? Current => m_hasInstance && m_instance is { IsDestroyed: false } ? m_instance : null;

    /// <summary>Sets the cameras; the scene's builder calls it as it makes the object.</summary>
    public void Setup(Camera gameplay, CameraBrain brain, Camera ui)
    {
        m_gameplayCamera = gameplay;
        m_gameplayCameraBrain = brain;
        m_uiCamera = ui;
    }

    protected override void Awake()
    {
        m_instance = this;
        m_hasInstance = true;
    }
}
