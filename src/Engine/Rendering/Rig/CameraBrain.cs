using Engine.Objects;

namespace Engine.Rendering;

public enum BrainUpdateMethod { LateUpdate, ManualUpdate }

/// <summary>
/// Drives the camera on its object from the virtual cameras on layers that camera draws: the enabled
/// one of the highest priority (the latest enabled among equals) is shown; when that changes, the view blends from the
/// old state to the new over <see cref="DefaultBlendTime"/> seconds (ease in and out). It runs late
/// in each frame, or only when <see cref="ManualUpdate"/> is called.
/// </summary>
public sealed class CameraBrain : Component
{
    private static readonly List<VirtualCamera> s_cameras = new();

    private VirtualCamera? m_live;
    private CameraState? m_blendFrom;
    private float m_blendElapsed;
    private Camera? m_camera;

    public BrainUpdateMethod UpdateMethod { get; set; } = BrainUpdateMethod.LateUpdate;
    public float DefaultBlendTime { get; set; } = 1f;
    public bool UseUnscaledTime { get; set; }

    public VirtualCamera? ActiveVirtualCamera => m_live;
    public bool IsBlending => m_blendFrom != null;

    public Camera OutputCamera => m_camera is { IsDestroyed: false } ? m_camera : m_camera = GameObject.GetOrAddComponent<Camera>();

    internal static void Register(VirtualCamera c) { if (!s_cameras.Contains(c)) s_cameras.Add(c); }
    internal static void Unregister(VirtualCamera c) => s_cameras.Remove(c);

    protected internal override void LateUpdate()
    {
        if (UpdateMethod == BrainUpdateMethod.LateUpdate) Step(UseUnscaledTime ? Loop.Time.UnscaledDeltaTime : Loop.Time.DeltaTime);
    }

    /// <summary>Updates the virtual cameras and the camera now, by the frame time.</summary>
    public void ManualUpdate() => Step(UseUnscaledTime ? Loop.Time.UnscaledDeltaTime : Loop.Time.DeltaTime);

    /// <summary>Updates by a given step; a negative step jumps to the framing without damping or blending.</summary>
    public void Step(float deltaTime)
    {
        var camera = OutputCamera;
        VirtualCamera? best = null;
        foreach (var c in s_cameras)
        {
            if (!c.IsActiveAndEnabled || (camera.CullingMask & (1 << c.GameObject.Layer)) == 0) continue;
            if (best == null || c.Priority > best.Priority || c.Priority == best.Priority && c.ActivationOrder > best.ActivationOrder) best = c;
        }
        if (best == null) return;
        if (best != m_live)
        {
            if (m_live != null && deltaTime >= 0 && DefaultBlendTime > 0) { m_blendFrom = CurrentState(camera); m_blendElapsed = 0; }
            else m_blendFrom = null;
            m_live = best;
        }
        best.UpdateState(deltaTime, camera.Aspect);
        var state = best.FinalState;
        if (m_blendFrom is { } from)
        {
            m_blendElapsed += Math.Max(0, deltaTime);
            float t = Math.Clamp(m_blendElapsed / DefaultBlendTime, 0, 1);
            state = CameraState.Lerp(from, state, t * t * (3 - 2 * t));
            if (t >= 1 || deltaTime < 0) m_blendFrom = null;
        }
        Apply(camera, state);
    }

    private static CameraState CurrentState(Camera camera) => new(camera.Transform.Position, camera.OrthographicSize, camera.Transform.Rotation);

    private static void Apply(Camera camera, in CameraState state)
    {
        camera.Transform.Position = state.Position;
        camera.Transform.Rotation = state.Rotation;
        camera.OrthographicSize = Math.Max(1e-3f, state.OrthographicSize);
    }
}
