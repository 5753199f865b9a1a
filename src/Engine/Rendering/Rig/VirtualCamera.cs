using System.Numerics;
using Engine.Animation;
using Engine.Objects;

namespace Engine.Rendering;

/// <summary>Where a camera should be: position, orthographic size and roll.</summary>
public readonly record struct CameraState(Vector2 Position, float OrthographicSize, float Rotation)
{
    public static CameraState Lerp(in CameraState a, in CameraState b, float t) =>
        new(Vector2.Lerp(a.Position, b.Position, t), a.OrthographicSize + (b.OrthographicSize - a.OrthographicSize) * t, a.Rotation + (b.Rotation - a.Rotation) * t);
}

public enum GroupFramingMode { Horizontal, Vertical, HorizontalAndVertical }

/// <summary>
/// Frames a target group: picks the orthographic size at which the group's box fills
/// <see cref="GroupFramingSize"/> of the view, and the position at which the group's centre shows at
/// (<see cref="ScreenX"/>, <see cref="ScreenY"/>) of the view, both from the bottom-left (0.5, 0.5 is
/// the centre). Damping eases towards that over about the given seconds.
/// </summary>
public sealed class GroupFramingStage
{
    public float ScreenX { get; set; } = 0.5f;
    public float ScreenY { get; set; } = 0.5f;
    public float GroupFramingSize { get; set; } = 0.8f;
    public GroupFramingMode FramingMode { get; set; } = GroupFramingMode.HorizontalAndVertical;
    /// <summary>
    /// Fractions of the view's width and height around the screen point inside which the group's
    /// centre may drift without the camera moving; outside, the camera moves just enough to bring it
    /// back to the band's edge. Zero keeps the centre exactly on the point.
    /// </summary>
    public float DeadZoneWidth { get; set; }
    public float DeadZoneHeight { get; set; }
    public float MinimumOrthoSize { get; set; } = 1f;
    public float MaximumOrthoSize { get; set; } = 5000f;
    public float Damping { get; set; }

    internal CameraState Desired(CameraTargetGroup group, float aspect, CameraState current)
    {
        if (group.IsEmpty) return current;
        var box = group.BoundingBox;
        float fill = Math.Clamp(GroupFramingSize, 0.01f, 1f);
        float byHeight = box.Size.Y / fill * 0.5f;
        float byWidth = box.Size.X / fill * 0.5f / Math.Max(1e-4f, aspect);
        float size = FramingMode switch
        {
            GroupFramingMode.Horizontal => byWidth,
            GroupFramingMode.Vertical => byHeight,
            _ => Math.Max(byWidth, byHeight),
        };
        size = Math.Clamp(size, MinimumOrthoSize, Math.Max(MinimumOrthoSize, MaximumOrthoSize));
        var centre = new Vector2(box.Center.X, box.Center.Y);
        var view = new Vector2(2 * size * aspect, 2 * size);
        var exact = centre - new Vector2((ScreenX - 0.5f) * view.X, (ScreenY - 0.5f) * view.Y);
        // How far the camera may sit from the exact place while the centre stays in the band.
        var slack = new Vector2(Math.Clamp(DeadZoneWidth, 0, 1), Math.Clamp(DeadZoneHeight, 0, 1)) * view * 0.5f;
        var position = Vector2.Clamp(current.Position, exact - slack, exact + slack);
        return new CameraState(position, size, current.Rotation);
    }
}

/// <summary>
/// One way of looking at the scene that a <see cref="CameraBrain"/> can give its camera: either
/// where its own object is, or framing a target group through its <see cref="Framing"/> stage. The
/// brain shows the enabled one of the highest priority. <see cref="Offset"/> and <see cref="Dutch"/>
/// are added on top (animations and shakes write them).
/// </summary>
public sealed class VirtualCamera : Component
{
    private CameraState? m_state;
    private static long s_activationCounter;

    static VirtualCamera()
    {
        AnimatableProperties.RegisterVector2<VirtualCamera>("Offset", c => c.Offset, (c, v) => c.Offset = v);
        AnimatableProperties.RegisterFloat<VirtualCamera>("Dutch", c => c.Dutch, (c, v) => c.Dutch = v);
        AnimatableProperties.RegisterFloat<VirtualCamera>("OrthographicSize", c => c.OrthographicSize, (c, v) => c.OrthographicSize = v);
    }

    public int Priority { get; set; } = 10;

    /// <summary>The group to frame; without one the camera sits where its object is.</summary>
    public CameraTargetGroup? Follow { get; set; }

    public GroupFramingStage Framing { get; } = new();

    /// <summary>Size used when there is nothing to frame.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Vertical field of view in degrees, for code that reasons in view angles; the orthographic camera ignores it.</summary>
    public float FieldOfView { get; set; } = 60f;

    public Vector2 Offset { get; set; }
    public float Dutch { get; set; }

    /// <summary>The shake added this frame (set by <see cref="CameraShake"/>).</summary>
    public Vector2 NoiseOffset { get; set; }
    public float NoiseRotation { get; set; }

    internal long ActivationOrder { get; private set; }

    /// <summary>The last state worked out, before offsets and shake.</summary>
    public CameraState State => m_state ?? new CameraState(Transform.Position, OrthographicSize, Transform.Rotation);

    /// <summary>The state with offsets and shake, as the camera shows it.</summary>
    public CameraState FinalState
    {
        get
        {
            var s = State;
            return s with { Position = s.Position + Offset + NoiseOffset, Rotation = s.Rotation + Dutch + NoiseRotation };
        }
    }

    public GroupFramingStage GetFramingStage() => Framing;

    /// <summary>Works out the state for this step; a negative step (or the first one) jumps there without damping.</summary>
    public void UpdateState(float deltaTime, float aspect)
    {
        var own = new CameraState(Transform.Position, OrthographicSize, Transform.Rotation);
        var desired = Follow != null ? Framing.Desired(Follow, aspect, m_state ?? own) : own;
        if (m_state is { } previous && deltaTime >= 0 && Follow != null && Framing.Damping > 0)
        {
            float k = 1 - MathF.Exp(-deltaTime * 4.6f / Framing.Damping); // about 99% of the way in Damping seconds
            desired = CameraState.Lerp(previous, desired, k);
        }
        m_state = desired;
    }

    /// <summary>Forgets the last state, so the next update jumps straight to the framing.</summary>
    public void PreviousStateIsValid(bool valid)
    {
        if (!valid) m_state = null;
    }

    protected override void OnEnable()
    {
        ActivationOrder = Interlocked.Increment(ref s_activationCounter);
        CameraBrain.Register(this);
    }

    protected override void OnDisable() => CameraBrain.Unregister(this);
}
