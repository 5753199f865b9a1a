using System.Numerics;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Implemented by components that react when their object's rectangle changes size.</summary>
public interface IRectSizeListener
{
    void OnRectTransformDimensionsChange();
}

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle. The anchors are fractions of the
/// parent's rectangle; the size is the anchored span plus <see cref="SizeDelta"/>; the pivot is the
/// point of the rectangle that sits at the anchor reference plus <see cref="AnchoredPosition"/>.
/// The rectangle is recomputed lazily and only for objects whose own values or whose parent's
/// rectangle changed; the object's local position follows it.
/// </summary>
public sealed class RectTransform : Component
{
    private static readonly List<RectTransform> s_dirty = new();

    private Vector2 m_anchorMin = new(0.5f, 0.5f);
    private Vector2 m_anchorMax = new(0.5f, 0.5f);
    private Vector2 m_pivot = new(0.5f, 0.5f);
    private Vector2 m_anchoredPosition;
    private Vector2 m_sizeDelta = new(100f, 100f);
    private Rect m_rect;
    private bool m_dirty = true;
    private bool m_queued;
    private Transform? m_knownParent;
    private Vector2 m_knownLocal;
    private bool m_awake, m_placedBeforeAwake;
    private RectTransform? m_parentRect;
    private bool m_subscribed;

    public RectTransform() { }

    /// <summary>Set on a screen canvas's own rectangle: the canvas places the object, not the anchors.</summary>
    internal bool DrivenByCanvas { get; set; }

    /// <summary>Raised after the rectangle's size changed.</summary>
    public event Action<RectTransform>? SizeChanged;

    /// <summary>Raised when the object moved to another parent.</summary>
    internal event Action<RectTransform>? ParentChanged;

    public Vector2 AnchorMin { get => m_anchorMin; set { if (m_anchorMin != value) { m_anchorMin = value; Placed(); } } }
    public Vector2 AnchorMax { get => m_anchorMax; set { if (m_anchorMax != value) { m_anchorMax = value; Placed(); } } }
    public Vector2 Pivot { get => m_pivot; set { if (m_pivot != value) { m_pivot = value; Placed(); } } }
    public Vector2 AnchoredPosition { get => m_anchoredPosition; set { if (m_anchoredPosition != value) { m_anchoredPosition = value; Placed(); } } }
    public Vector2 SizeDelta { get => m_sizeDelta; set { if (m_sizeDelta != value) { m_sizeDelta = value; Placed(); } } }

    // A rectangle placed by code before it woke (an object built inactive) keeps that place when it wakes.
    private void Placed()
    {
        if (!m_awake) m_placedBeforeAwake = true;
        SetDirty();
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => m_anchoredPosition - m_sizeDelta * m_pivot;
        set
        {
            var change = value - OffsetMin;
            SizeDelta = m_sizeDelta - change;
            AnchoredPosition = m_anchoredPosition + change * (Vector2.One - m_pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => m_anchoredPosition + m_sizeDelta * (Vector2.One - m_pivot);
        set
        {
            var change = value - OffsetMax;
            SizeDelta = m_sizeDelta + change;
            AnchoredPosition = m_anchoredPosition + change * m_pivot;
        }
    }

    /// <summary>The rectangle in the object's own space: its pivot is the origin.</summary>
    public Rect Rect
    {
        get { Ensure(); return m_rect; }
    }

    /// <summary>The parent's rectangle transform, or null at the root of a UI tree.</summary>
    public RectTransform? ParentRect
    {
        get { RefreshParent(); return m_parentRect; }
    }

    /// <summary>Sets every anchor, the pivot, position and size at once.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        m_anchorMin = anchorMin; m_anchorMax = anchorMax; m_pivot = pivot;
        m_anchoredPosition = anchoredPosition; m_sizeDelta = sizeDelta;
        Placed();
    }

    /// <summary>Anchors to the parent's corners with no margin: the rectangle fills its parent.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        m_anchorMin = Vector2.Zero; m_anchorMax = Vector2.One;
        m_sizeDelta = new Vector2(-(left + right), -(bottom + top));
        // Offsets (left, bottom) and (-right, -top) from the anchors.
        m_anchoredPosition = new Vector2(left + m_sizeDelta.X * m_pivot.X, bottom + m_sizeDelta.Y * m_pivot.Y);
        Placed();
    }

    /// <summary>The size along one axis for the current anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentSize();
        var sd = m_sizeDelta;
        float span = axis == 0 ? parentSize.X * (m_anchorMax.X - m_anchorMin.X) : parentSize.Y * (m_anchorMax.Y - m_anchorMin.Y);
        if (axis == 0) sd.X = size - span; else sd.Y = size - span;
        SizeDelta = sd;
    }

    /// <summary>The four corners of the rectangle in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        var m = Transform.LocalToWorldMatrix;
        corners[0] = MatrixHelper.MultiplyPoint(m, new Vector2(r.XMin, r.YMin));
        corners[1] = MatrixHelper.MultiplyPoint(m, new Vector2(r.XMin, r.YMax));
        corners[2] = MatrixHelper.MultiplyPoint(m, new Vector2(r.XMax, r.YMax));
        corners[3] = MatrixHelper.MultiplyPoint(m, new Vector2(r.XMax, r.YMin));
    }

    /// <summary>The world-space bounding rectangle of the four corners.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.MinMaxRect(min, max);
        }
    }

    /// <summary>Whether a world point lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        // A rectangle scaled to nothing (an element that grows in from zero) covers no point; its
        // transform has no inverse, and the identity put in its place would claim points far off.
        var m = Transform.LocalToWorldMatrix;
        if (MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21) < 1e-12f) return false;
        var local = Transform.InverseTransformPoint(world);
        var r = Rect;
        return local.X >= r.XMin && local.X <= r.XMax && local.Y >= r.YMin && local.Y <= r.YMax;
    }

    /// <summary>Brings every rectangle changed since the last call up to date (the canvas does this once a frame).</summary>
    public static void UpdateDirty()
    {
        for (int i = 0; i < s_dirty.Count; i++)
        {
            var rt = s_dirty[i];
            rt.m_queued = false;
            if (!rt.IsDestroyed && rt.m_dirty) rt.Ensure();
        }
        s_dirty.Clear();
    }

    /// <summary>Whether any rectangle waits to be recomputed.</summary>
    public static bool AnyDirty => s_dirty.Count > 0;

    protected override void Awake()
    {
        Subscribe();
        m_awake = true;
        // An object that gets a rectangle keeps where it is, unless code placed the rectangle already.
        if (!m_placedBeforeAwake) m_anchoredPosition = Transform.LocalPosition - AnchorReference();
        m_knownLocal = Transform.LocalPosition;
        SetDirty();
    }

    /// <summary>Where the pivot sits with a zero anchored position, in the parent's space.</summary>
    private Vector2 AnchorReference()
    {
        var parentRect = ParentRect?.Rect ?? default;
        return parentRect.Min + parentRect.Size * Vector2.Lerp(m_anchorMin, m_anchorMax, m_pivot);
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnDestroy()
    {
        if (m_subscribed) Transform.Changed -= OnTransformChanged;
        m_subscribed = false;
    }

    protected internal override bool WantsLoop => false;

    private void Subscribe()
    {
        if (m_subscribed) return;
        m_subscribed = true;
        m_knownParent = Transform.Parent;
        m_parentRect = m_knownParent?.GameObject.GetComponent<RectTransform>();
        Transform.Changed += OnTransformChanged;
    }

    private void OnTransformChanged(Transform t)
    {
        if (t != Transform) return;
        bool moved = t.LocalPosition != m_knownLocal && !DrivenByCanvas;
        bool reparented = t.Parent != m_knownParent;
        if (reparented) RefreshParent();
        // Moved by code, a clip or a reparenting that kept the world position: the anchored position follows.
        if (moved)
        {
            m_knownLocal = t.LocalPosition;
            m_anchoredPosition = t.LocalPosition - AnchorReference();
        }
        if (!reparented) return;
        SetDirty();
        ParentChanged?.Invoke(this);
        UISystem.HierarchyChanged();
    }

    private void RefreshParent()
    {
        var p = Transform.Parent;
        if (p == m_knownParent && (m_parentRect == null || !m_parentRect.IsDestroyed)) return;
        m_knownParent = p;
        m_parentRect = p?.GameObject.GetComponent<RectTransform>();
    }

    internal void SetDirty()
    {
        m_dirty = true;
        if (m_queued) return;
        m_queued = true;
        s_dirty.Add(this);
    }

    private Vector2 ParentSize()
    {
        var parent = ParentRect;
        return parent != null ? parent.Rect.Size : Vector2.Zero;
    }

    /// <summary>Recomputes the rectangle and the local position when they are stale, parents first.</summary>
    private void Ensure()
    {
        var parent = ParentRect;
        if (parent != null && parent.m_dirty) parent.Ensure();
        if (!m_dirty) return;
        m_dirty = false;
        var parentRect = parent?.Rect ?? default;
        var span = parentRect.Size * (m_anchorMax - m_anchorMin);
        var size = span + m_sizeDelta;
        var rect = new Rect(-m_pivot * size, size);
        // The anchor reference: where the pivot would sit with a zero anchored position.
        var anchorRef = parentRect.Min + parentRect.Size * Vector2.Lerp(m_anchorMin, m_anchorMax, m_pivot);
        var localPosition = anchorRef + m_anchoredPosition;
        bool sizeChanged = rect.Size != m_rect.Size;
        bool rectChanged = rect != m_rect;
        m_rect = rect;
        if (!DrivenByCanvas && Transform.LocalPosition != localPosition)
        {
            m_knownLocal = localPosition;
            Transform.LocalPosition = localPosition;
        }
        if (rectChanged)
        {
            foreach (var child in Transform.Children)
                if (child.GameObject.GetComponent<RectTransform>() is { } c) c.SetDirty();
        }
        if (sizeChanged)
        {
            var components = GameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is IRectSizeListener l && components[i].IsActiveAndEnabled) l.OnRectTransformDimensionsChange();
            SizeChanged?.Invoke(this);
        }
    }
}

/// <summary>Helpers to make UI objects in code.</summary>
public static class UIObjects
{
    /// <summary>A new object with a rectangle transform under a parent.</summary>
    public static RectTransform Create(string name, Transform? parent, int layer = -1)
    {
        var go = new GameObject(name, parent);
        if (layer >= 0) go.Layer = layer;
        else if (parent != null) go.Layer = parent.GameObject.Layer;
        return go.AddComponent<RectTransform>();
    }

    /// <summary>The object's rectangle transform, added when it has none.</summary>
    public static RectTransform RectTransform(this GameObject go) => go.GetOrAddComponent<RectTransform>();

    public static RectTransform RectTransform(this Component c) => c.GameObject.GetOrAddComponent<RectTransform>();
}
