using System.Numerics;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.UI;

public enum RenderMode
{
    ScreenSpaceOverlay = 0,
    ScreenSpaceCamera = 1,
    WorldSpace = 2,
}

/// <summary>
/// The root of a UI tree, or a nested canvas inside one. A root canvas in screen space covers the
/// screen: its rectangle is the screen size divided by the scale factor and its object sits at the
/// screen's centre (overlay: in screen pixels; with a camera: in front of that camera). Overlay
/// canvases draw after every camera; camera canvases draw over what their camera drew;
/// world canvases draw in every camera that sees their layer. Canvases
/// draw in order of sorting layer, then sorting order, then creation; a nested canvas draws inside
/// its parent's order unless it overrides the sorting.
/// </summary>
public class Canvas : Component
{
    private static long s_creationCounter;
    private RenderMode m_renderMode = RenderMode.ScreenSpaceOverlay;
    private float m_scaleFactor = 1f;
    private int m_sortingOrder;
    private int m_sortingLayerId;
    private bool m_overrideSorting;

    internal readonly List<GraphicEntry> DrawList = new();
    internal long CreationOrder { get; } = Interlocked.Increment(ref s_creationCounter);

    public RenderMode RenderMode { get => m_renderMode; set { m_renderMode = value; UISystem.HierarchyChanged(); } }
    public Camera? WorldCamera { get; set; }

    /// <summary>Raised when a screen canvas was fitted to a new screen size, scale or camera position.</summary>
    public event Action<Canvas>? ScreenChanged;

    /// <summary>How many screen pixels one canvas unit covers (set by a <see cref="CanvasScaler"/>).</summary>
    public float ScaleFactor
    {
        get => RootCanvas == this ? m_scaleFactor : RootCanvas.ScaleFactor;
        set => m_scaleFactor = value > 0 && float.IsFinite(value) ? value : 1f;
    }

    /// <summary>Distance of a camera canvas from its camera; kept for callers, the 2D camera ignores depth.</summary>
    public float PlaneDistance { get; set; } = 100f;

    public int SortingOrder { get => m_sortingOrder; set { m_sortingOrder = value; UISystem.OrderChanged(); } }
    public int SortingLayerID { get => m_sortingLayerId; set { m_sortingLayerId = value; UISystem.OrderChanged(); } }

    public string SortingLayerName
    {
        get => SortingLayer.IDToName(m_sortingLayerId);
        set => SortingLayerID = SortingLayer.NameToID(value);
    }

    /// <summary>A nested canvas with its own place in the drawing order.</summary>
    public bool OverrideSorting { get => m_overrideSorting; set { m_overrideSorting = value; UISystem.HierarchyChanged(); } }

    public bool IsRootCanvas => ParentCanvas == null;

    /// <summary>Whether this canvas draws on its own (root, or nested with its own sorting).</summary>
    internal bool IsDrawingRoot => IsRootCanvas || m_overrideSorting;

    /// <summary>The size of the canvas rectangle in its own units.</summary>
    public Vector2 Size
    {
        get => GameObject.GetComponent<RectTransform>()?.Rect.Size ?? m_size;
        set
        {
            m_size = value;
            if (GameObject.GetComponent<RectTransform>() is { } rt) rt.SizeDelta = value;
        }
    }

    private Vector2 m_size;

    /// <summary>The nearest canvas above this one.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) return c;
            return null;
        }
    }

    /// <summary>Whether this canvas and every canvas above it are on (a switched-off canvas hides the ones inside it).</summary>
    internal bool IsShown
    {
        get
        {
            if (!IsActiveAndEnabled) return false;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { Enabled: false }) return false;
            return true;
        }
    }

    /// <summary>The top-most canvas above this one, or this one.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } above) root = above;
            return root;
        }
    }

    /// <summary>Sorting layer value and order this canvas draws at.</summary>
    internal (int Layer, int Order) SortKey
    {
        get
        {
            if (!IsDrawingRoot) return RootCanvas.SortKey;
            return (SortingLayer.GetLayerValueFromID(m_sortingLayerId), m_sortingOrder);
        }
    }

    /// <summary>The camera whose screen this canvas's world coordinates map to, or null for pixels.</summary>
    internal Camera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            return root.m_renderMode switch
            {
                RenderMode.ScreenSpaceOverlay => null,
                RenderMode.ScreenSpaceCamera => root.WorldCamera,
                // A world canvas takes input through its event camera, or the main one.
                _ => root.WorldCamera ?? Camera.Main,
            };
        }
    }

    /// <summary>A screen point in the canvas's world space.</summary>
    public Vector2 ScreenToWorld(Vector2 screen) => EventCamera is { } camera ? camera.ScreenToWorldPoint(screen) : screen;

    /// <summary>A world point of the canvas on the screen.</summary>
    public Vector2 WorldToScreen(Vector2 world) => EventCamera is { } camera ? camera.WorldToScreenPoint(world) : world;

    /// <summary>Lays out and rebuilds every canvas now, instead of at the next drawing.</summary>
    public static void ForceUpdateCanvases() => UISystem.Update();

    protected override void Awake()
    {
        GameObject.GetOrAddComponent<RectTransform>();
    }

    protected override void OnEnable() => UISystem.Register(this);
    protected override void OnDisable() => UISystem.Unregister(this);

    protected internal override bool WantsLoop => false;

    /// <summary>Places a screen-space root canvas over its screen; returns whether anything moved.</summary>
    internal void FitScreen()
    {
        if (!IsRootCanvas || m_renderMode == RenderMode.WorldSpace) return;
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        rt.DrivenByCanvas = true;
        float scale = m_scaleFactor;
        Vector2 pixels, center, unit;
        var camera = m_renderMode == RenderMode.ScreenSpaceCamera ? WorldCamera : null;
        if (camera != null)
        {
            pixels = new Vector2(camera.PixelWidth, camera.PixelHeight);
            var (l, r, b, t) = camera.ViewRectangle;
            unit = new Vector2((r - l) / Math.Max(1, pixels.X), (t - b) / Math.Max(1, pixels.Y));
            center = camera.ScreenToWorldPoint(pixels * 0.5f);
        }
        else
        {
            pixels = new Vector2(Screen.Width, Screen.Height);
            unit = Vector2.One;
            center = pixels * 0.5f;
        }
        var size = pixels / scale;
        if (rt.AnchorMin != Vector2.Zero || rt.AnchorMax != Vector2.Zero) { rt.AnchorMin = Vector2.Zero; rt.AnchorMax = Vector2.Zero; }
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        var t2 = Transform;
        var localScale = unit * scale;
        var parent = t2.Parent;
        var position = parent == null ? center : parent.InverseTransformPoint(center);
        bool changed = rt.SizeDelta != size;
        rt.SizeDelta = size;
        if (t2.LocalPosition != position || t2.LocalScale != localScale || t2.LocalRotation != 0)
        {
            t2.SetLocal(position, 0, localScale);
            changed = true;
        }
        if (changed) ScreenChanged?.Invoke(this);
    }
}
