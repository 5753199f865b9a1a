using System.Numerics;
using Engine.Objects;
using Engine.Platform;

namespace Engine.Rendering;

public enum CameraClearFlags
{
    /// <summary>Fill the target with the background colour first.</summary>
    SolidColor,
    /// <summary>Draw over what is there (a camera stacked on another); 2D drawing keeps no depth to clear.</summary>
    Depth,
    Nothing,
}

/// <summary>
/// An orthographic camera looking along +z from its object's position. It shows
/// <see cref="OrthographicSize"/> world units above and below its centre and as much sideways as the
/// target's shape allows, unless an off-centre projection is set. Screen points are pixels of the
/// target (the logical screen when there is none) from its bottom-left corner; viewport points run
/// from 0 to 1 across it.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    private (float Left, float Right, float Bottom, float Top)? m_offCenter;

    public Camera()
    {
        CreationOrder = RenderPipeline.NextCreationOrder();
    }

    internal long CreationOrder { get; }

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Draw into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Object layers this camera draws, one bit per layer.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Cameras draw from the lowest depth up, so higher ones draw on top.</summary>
    public float Depth { get; set; }

    public bool Orthographic => true;

    public int PixelWidth => TargetTexture?.Width ?? Screen.Width;
    public int PixelHeight => TargetTexture?.Height ?? Screen.Height;
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>The first enabled camera tagged "MainCamera", lowest depth first.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in RenderPipeline.Cameras) if (c.GameObject.Tag == MainCameraTag) return c;
            return null;
        }
    }

    /// <summary>Enabled cameras in drawing order.</summary>
    public static IReadOnlyList<Camera> AllCameras => RenderPipeline.Cameras;

    /// <summary>
    /// Shows exactly the rectangle Left..Right × Bottom..Top around the camera's position (in its own
    /// axes) on the whole target, whatever the target's shape.
    /// </summary>
    public void SetOffCenterProjection(float left, float right, float bottom, float top)
    {
        if (!(right > left) || !(top > bottom)) throw new ArgumentException($"Projection rectangle {left}..{right} × {bottom}..{top} is empty.");
        m_offCenter = (left, right, bottom, top);
    }

    /// <summary>Back to the projection from the orthographic size and aspect.</summary>
    public void ResetProjection() => m_offCenter = null;

    public bool HasOffCenterProjection => m_offCenter.HasValue;

    /// <summary>The visible rectangle in the camera's own axes.</summary>
    public (float Left, float Right, float Bottom, float Top) ViewRectangle
    {
        get
        {
            if (m_offCenter is { } r) return r;
            float h = OrthographicSize, w = h * Aspect;
            return (-w, w, -h, h);
        }
    }

    /// <summary>Position and rotation only: scaling a camera's object does not zoom it.</summary>
    public Matrix4x4 CameraToWorldMatrix => MatrixHelper.TRS(Transform.Position, Transform.Rotation, Vector2.One);

    public Matrix4x4 WorldToCameraMatrix => MatrixHelper.Inverse(CameraToWorldMatrix);

    /// <summary>World-space bounds of what the camera shows (a rotated camera gives the enclosing box).</summary>
    public Bounds2D WorldBounds
    {
        get
        {
            var (l, r, b, t) = ViewRectangle;
            var m = CameraToWorldMatrix;
            Span<Vector2> corners = [new(l, b), new(r, b), new(r, t), new(l, t)];
            var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
            foreach (var c in corners) { var p = MatrixHelper.MultiplyPoint(m, c); min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
            return new Bounds2D(min, max);
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = MatrixHelper.MultiplyPoint(WorldToCameraMatrix, new Vector2(world.X, world.Y));
        var (l, r, b, t) = ViewRectangle;
        return new Vector3((local.X - l) / (r - l), (local.Y - b) / (t - b), world.Z - WorldZ);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (l, r, b, t) = ViewRectangle;
        var local = new Vector2(l + viewport.X * (r - l), b + viewport.Y * (t - b));
        var world = MatrixHelper.MultiplyPoint(CameraToWorldMatrix, local);
        return new Vector3(world, WorldZ + viewport.Z);
    }

    /// <summary>Pixels from the target's bottom-left corner; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    public Vector2 WorldToScreenPoint(Vector2 world)
    {
        var s = WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The world point under a screen point; z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    public Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        var w = ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector2(w.X, w.Y);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);
    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    private float WorldZ => RenderPipeline.WorldZ(Transform);

    /// <summary>
    /// Draws this camera once, now, into its target (used by code that renders pictures into textures
    /// outside the frame's own camera pass). Refused while another camera is drawing.
    /// </summary>
    public void Render()
    {
        if (!RenderPipeline.RenderCamera(this)) Log.Error("Camera.Render cannot run while another camera is drawing.", this);
    }

    internal CameraView BuildView()
    {
        var (l, r, b, t) = ViewRectangle;
        return new CameraView(this, TargetTexture, PixelWidth, PixelHeight, WorldToCameraMatrix, l, r, b, t, ClearFlags, BackgroundColor);
    }

    protected override void OnEnable() => RenderPipeline.Register(this);
    protected override void OnDisable() => RenderPipeline.Unregister(this);
}
