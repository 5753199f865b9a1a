using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Cameras;

namespace Game.Battle;

/// <summary>
/// The battle's one touch: the first finger (or the mouse's left button) as three events with its
/// screen and world positions. A second finger changes nothing.
/// </summary>
public sealed class GameplaySingleTouchInput : Component
{
    private bool m_hasTouch;
    private Vector2 m_screenPosition;
    private Vector2 m_world2DPosition;
    private Camera? m_gameplayCamera;
    private bool m_hasGameplayCamera;

    public event Action<GameplaySingleTouchInput>? onDown;
    public event Action<GameplaySingleTouchInput>? onMove;
    public event Action<GameplaySingleTouchInput>? onUp;

    public bool hasTouch => m_hasTouch;
    public Vector2 screenPosition => m_screenPosition;
    public Vector2 world2DPosition => m_world2DPosition;

    /// <summary>The battle camera, looked up once; a scene without one uses its main camera.</summary>
    public Camera? gameplayCamera
    {
        get
        {
            if (!m_hasGameplayCamera || m_gameplayCamera == null || m_gameplayCamera.IsDestroyed)
            {
                m_gameplayCamera = CamerasManager.gameplayCamera ?? Camera.Main;
                m_hasGameplayCamera = m_gameplayCamera != null;
            }
            return m_gameplayCamera;
        }
        set
        {
            m_gameplayCamera = value;
            m_hasGameplayCamera = value != null;
        }
    }

    protected override void Update()
    {
        bool touching = Engine.Input.Input.TouchCount > 0 && Engine.Input.Input.GetTouch(0).Phase is not (Engine.Input.TouchPhase.Ended or Engine.Input.TouchPhase.Canceled);
        Read(touching, touching ? Engine.Input.Input.GetTouch(0).Position : m_screenPosition);
    }

    /// <summary>One frame of reading: whether the screen is touched and where, in pixels.</summary>
    public void Read(bool touching, Vector2 screen)
    {
        if (touching)
        {
            var camera = gameplayCamera;
            var world = camera != null ? camera.ScreenToWorldPoint(screen) : screen;
            var previousWorld = m_world2DPosition;
            m_screenPosition = screen;
            m_world2DPosition = world;
            if (!m_hasTouch)
            {
                m_hasTouch = true;
                onDown?.Invoke(this);
            }
            // A still finger under a moving camera moves all the same.
            else if (world != previousWorld) onMove?.Invoke(this);
        }
        else if (m_hasTouch)
        {
            onUp?.Invoke(this);
            m_hasTouch = false;
        }
    }
}
