/*
 * Computes and applies sizes and positions for UI rectangles in groups, grids and fitters.
 * Elements, groups and fitters react to a changed setting by calling
 * LayoutRebuilder.MarkLayoutForRebuild, which stores the top of the affected layout in one shared
 * static list. RebuildDirty empties that list, and ForceRebuildLayoutImmediate runs the same pass
 * on one subtree without using it. Each pass calls the ILayoutElement methods to gather sizes and
 * then the ILayoutController methods to write them, with LayoutUtility choosing between several
 * reporters on one object. The order is part of the contract: groups collect their children in
 * CalculateLayoutInputHorizontal, and the three later calls reuse that list.
 */
using System.Numerics;
using Engine.Objects;

namespace Engine.UI;

/// <summary>Reports layout sizes: computed for the horizontal axis first, then the vertical.</summary>
public interface ILayoutElement
{
    /// <summary>
    /// Runs after the same call on the children of a group, so an implementation may read sizes its
    /// children have just computed.
    /// </summary>
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    /// <summary>
    /// A negative size here or in the properties below means no opinion: LayoutUtility skips it and
    /// asks the object's other reporters.
    /// </summary>
    float MinWidth { get; }
    float PreferredWidth { get; }
    /// <summary>
    /// A weight rather than a length: space left after the preferred sizes is divided in proportion
    /// to it.
    /// </summary>
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    /// <summary>Among several reporters on one object, the highest priority that reports a value wins.</summary>
    int LayoutPriority { get; }
}

/// <summary>Sets rectangles: its children's (a group) or its own (a fitter).</summary>
public interface ILayoutController
{
    /// <summary>
    /// Called once the horizontal inputs of the whole subtree are computed; the vertical inputs are
    /// computed only after this has run for the subtree.
    /// </summary>
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>
/// Marks controllers that arrange children. The distinction matters to LayoutRebuilder: only groups
/// extend the climb to a layout root and the descent that collects child sizes, whereas a fitter
/// does neither.
/// </summary>
public interface ILayoutGroup : ILayoutController { }

/// <summary>A controller that sizes its own rectangle; it runs before the groups on the same object.</summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>Overrides the sizes an object reports to a layout group (a negative value does not override).</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    /// <summary>
    /// All start at -1, so a newly added element overrides nothing until a value of zero or more is
    /// set.
    /// </summary>
    private float m_minWidth = -1, m_minHeight = -1, m_preferredWidth = -1, m_preferredHeight = -1, m_flexibleWidth = -1, m_flexibleHeight = -1;
    private bool m_ignoreLayout;
    /// <summary>
    /// One above the 0 that groups and images report, so a value set here beats theirs even when it
    /// is smaller.
    /// </summary>
    private int m_layoutPriority = 1;

    public bool IgnoreLayout { get => m_ignoreLayout; set { m_ignoreLayout = value; Dirty(); } }
    public float MinWidth { get => m_minWidth; set { m_minWidth = value; Dirty(); } }
    public float MinHeight { get => m_minHeight; set { m_minHeight = value; Dirty(); } }
    public float PreferredWidth { get => m_preferredWidth; set { m_preferredWidth = value; Dirty(); } }
    public float PreferredHeight { get => m_preferredHeight; set { m_preferredHeight = value; Dirty(); } }
    public float FlexibleWidth { get => m_flexibleWidth; set { m_flexibleWidth = value; Dirty(); } }
    public float FlexibleHeight { get => m_flexibleHeight; set { m_flexibleHeight = value; Dirty(); } }
    public int LayoutPriority { get => m_layoutPriority; set { m_layoutPriority = value; Dirty(); } }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    private void Dirty()
    {
        // Without a RectTransform there is nothing to lay out, so the change is only stored; the
        // component is looked up here, not added.
        if (GameObject.GetComponent<RectTransform>() is { } rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected override void OnEnable() => Dirty();
    protected override void OnDisable() => Dirty();
    protected internal override bool WantsLoop => false;
}

/// <summary>Sizes an object reports, reading every reporter on it by priority.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// Axis 0 is horizontal and any other value is taken as vertical, here and in the two methods
    /// below.
    /// </summary>
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => Get(rect, static e => e.MinWidth, 0);
    public static float GetMinHeight(RectTransform rect) => Get(rect, static e => e.MinHeight, 0);
    /// <summary>
    /// Never below the minimum: a minimum of 100 with a preferred width of 60 gives 100. Groups
    /// rely on this when they blend from minimum to preferred size.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => Math.Max(GetMinWidth(rect), Get(rect, static e => e.PreferredWidth, 0));
    public static float GetPreferredHeight(RectTransform rect) => Math.Max(GetMinHeight(rect), Get(rect, static e => e.PreferredHeight, 0));
    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, static e => e.FlexibleWidth, 0);
    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, static e => e.FlexibleHeight, 0);

    /// <summary>Whether the object takes part in its parent's layout.</summary>
    public static bool Ignores(RectTransform rect) => rect.GameObject.GetComponent<LayoutElement>() is { IsActiveAndEnabled: true, IgnoreLayout: true };

    /// <summary>
    /// Resolves one property at a time, so the minimum may come from one component and the
    /// preferred size from another. For example, an element of priority 1 reporting 50 beats an
    /// image of priority 0 reporting 80, but if the element reports -1 the image's 80 is used. With
    /// no usable reporter the fallback is returned.
    /// </summary>
    private static float Get(RectTransform rect, Func<ILayoutElement, float> property, float fallback)
    {
        float value = fallback;
        // Starts at the lowest int so that the first usable reporter replaces the fallback, even
        // one with a negative priority.
        int priority = int.MinValue;
        var components = rect.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement e || !components[i].IsActiveAndEnabled) continue;
            // An element that opts out of layout also stops contributing sizes, so its overrides
            // do not count when a fitter on the same object asks.
            if (e is LayoutElement { IgnoreLayout: true }) continue;
            float v = property(e);
            if (v < 0) continue;
            // The highest priority decides; equal priorities take the largest value.
            if (e.LayoutPriority > priority) { priority = e.LayoutPriority; value = v; }
            else if (e.LayoutPriority == priority && v > value) value = v;
        }
        return value;
    }
}

/// <summary>
/// Runs the layout of changed subtrees once per frame: sizes are computed from the leaves up,
/// rectangles are set from the root down, first for the horizontal axis and then for the vertical
/// (heights of wrapped texts depend on their widths).
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>
    /// Layout roots waiting for RebuildDirty, each held once.
    /// </summary>
    private static readonly List<RectTransform> s_roots = new();
    private static readonly List<Component> s_scratch = new();
    /// <summary>
    /// True while a pass runs; marks made in that time are dropped.
    /// </summary>
    private static bool s_rebuilding;

    /// <summary>How many layout roots were rebuilt (diagnostics and benchmarks).</summary>
    public static int Rebuilds { get; private set; }

    public static bool AnyDirty => s_roots.Count > 0;

    /// <summary>Marks the layout containing a rectangle for the next rebuild: the top-most group above it is the root.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        // A pass resizes rectangles, and the size listeners answer by marking again. Dropping
        // those marks avoids endless relayout and keeps s_roots unchanged while RebuildDirty walks
        // it by index.
        if (s_rebuilding || rect.IsDestroyed) return;
        RectTransform? root = null;
        // The rectangle itself qualifies with any active controller, so a lone fitter can be a
        // root, but the parents below must hold a group.
        if (HasController(rect)) root = rect;
        for (var t = rect.Transform.Parent; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            // The climb ends at the first parent without an active group. For a text in a column,
            // in a row, in a plain panel, the root is the row. If neither the rectangle nor its
            // parent qualifies, nothing is marked.
            if (!HasGroup(go)) break;
            root = go.GetComponent<RectTransform>();
        }
        if (root == null || s_roots.Contains(root)) return;
        s_roots.Add(root);
    }

    /// <summary>Lays out a subtree now, whatever was marked.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform rect)
    {
        // Applies pending rectangle changes first, so the pass starts from current sizes.
        RectTransform.UpdateDirty();
        // The earlier value is restored afterwards, so a call made from inside a running pass does
        // not switch marking back on too early.
        bool was = s_rebuilding;
        s_rebuilding = true;
        try { Rebuild(rect); }
        finally { s_rebuilding = was; }
        RectTransform.UpdateDirty();
    }

    internal static void RebuildDirty()
    {
        if (s_roots.Count == 0) return;
        s_rebuilding = true;
        try
        {
            // A root inside another root is laid out with it.
            for (int i = 0; i < s_roots.Count; i++)
            {
                var r = s_roots[i];
                // Skipped roots lose their mark too, because the list is cleared at the end. A
                // group in a hidden subtree is marked again by its OnEnable.
                if (r.IsDestroyed || !r.GameObject.ActiveInHierarchy || IsInsideOther(r)) continue;
                Rebuild(r);
            }
        }
        finally
        {
            // Clearing in the finally block means that a layout that throws is not retried from
            // the same mark, and that marking works again afterwards.
            s_roots.Clear();
            s_rebuilding = false;
        }
    }

    private static bool IsInsideOther(RectTransform r)
    {
        foreach (var other in s_roots)
            if (other != r && !other.IsDestroyed)
                for (var t = r.Transform.Parent; t != null; t = t.Parent)
                    if (t == other.Transform) return true;
        return false;
    }

    /// <summary>
    /// Forgets the pending marks without laying anything out; the rebuild counter keeps its value.
    /// </summary>
    internal static void Reset() => s_roots.Clear();

    /// <summary>
    /// The four steps must stay in this order. The first refreshes the child lists that the other
    /// three use, and the second fixes the widths before any height is asked for.
    /// </summary>
    private static void Rebuild(RectTransform root)
    {
        Rebuilds++;
        Calculate(root, horizontal: true);
        Control(root, horizontal: true);
        Calculate(root, horizontal: false);
        Control(root, horizontal: false);
    }

    private static void Calculate(RectTransform rect, bool horizontal)
    {
        var go = rect.GameObject;
        if (!go.ActiveInHierarchy) return;
        // Children come before the object's own components because a group sums up what they
        // report. Without an active group the children are not visited, as nothing here would read
        // their sizes.
        if (HasGroup(go))
            foreach (var child in rect.Transform.Children)
                if (child.GameObject.GetComponent<RectTransform>() is { } c) Calculate(c, horizontal);
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement e || !components[i].IsActiveAndEnabled) continue;
            if (horizontal) e.CalculateLayoutInputHorizontal(); else e.CalculateLayoutInputVertical();
        }
    }

    private static void Control(RectTransform rect, bool horizontal)
    {
        var go = rect.GameObject;
        if (!go.ActiveInHierarchy) return;
        // The parent may just have moved or resized this object, and its controllers read the
        // resulting Rect.
        RectTransform.UpdateDirty();
        var components = go.Components;
        bool any = false;
        // Self controllers size the object before the groups place its children.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not ILayoutController c || !components[i].IsActiveAndEnabled) continue;
                // Pass 0 accepts only self controllers and pass 1 only the others, whatever their
                // order on the object.
                if ((c is ILayoutSelfController) != (pass == 0)) continue;
                any = true;
                if (horizontal) c.SetLayoutHorizontal(); else c.SetLayoutVertical();
                // Makes the new size visible to the next controller: a group in pass 1 divides the
                // size that a fitter set in pass 0.
                RectTransform.UpdateDirty();
            }
        // The descent ends at an object on which no controller ran.
        if (!any) return;
        foreach (var child in rect.Transform.Children)
            if (child.GameObject.GetComponent<RectTransform>() is { } c) Control(c, horizontal);
    }

    private static bool HasController(RectTransform rect)
    {
        foreach (var c in rect.GameObject.Components)
            if (c is ILayoutController && c.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>
    /// Narrower than HasController: a fitter alone does not count here.
    /// </summary>
    private static bool HasGroup(GameObject go)
    {
        foreach (var c in go.Components)
            if (c is ILayoutGroup && c.IsActiveAndEnabled) return true;
        return false;
    }
}

/// <summary>
/// The order is a grid of three columns and three rows that AlignmentOnAxis decodes with a
/// remainder and a division, so members must not be reordered or inserted.
/// </summary>
public enum TextAnchorUI { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Margins inside a layout group.</summary>
public struct RectOffset
{
    /// <summary>
    /// LayoutGroup and GridLayoutGroup hand out their padding as a copy of this struct, so changing
    /// one side means assigning a whole new value, which also marks the layout.
    /// </summary>
    public int left, right, top, bottom;

    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }

    public readonly int Horizontal => left + right;
    public readonly int Vertical => top + bottom;
}

/// <summary>
/// Places its children in a row or column inside its padding, with spacing between them: it
/// reports the sizes its children need and, when asked, controls their widths and heights from their
/// minimum, preferred and flexible sizes, and aligns the block in the space left over.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement, ILayoutGroup, IRectSizeListener
{
    private RectOffset m_padding;
    private TextAnchorUI m_childAlignment = TextAnchorUI.UpperLeft;
    private float m_spacing;
    private bool m_controlWidth, m_controlHeight, m_expandWidth = true, m_expandHeight = true, m_reverse;
    /// <summary>
    /// Filled by CalculateLayoutInputHorizontal and only read by the other steps, so a child added
    /// later is placed after the next full pass.
    /// </summary>
    private readonly List<RectTransform> m_children = new();
    /// <summary>
    /// Totals from the last calculation, X for the horizontal axis and Y for the vertical, padding
    /// included in the minimum and preferred ones.
    /// </summary>
    private Vector2 m_min, m_preferred, m_flexible;

    public RectOffset Padding { get => m_padding; set { m_padding = value; SetDirty(); } }
    public TextAnchorUI ChildAlignment { get => m_childAlignment; set { m_childAlignment = value; SetDirty(); } }
    public float Spacing { get => m_spacing; set { m_spacing = value; SetDirty(); } }
    public bool ChildControlWidth { get => m_controlWidth; set { m_controlWidth = value; SetDirty(); } }
    public bool ChildControlHeight { get => m_controlHeight; set { m_controlHeight = value; SetDirty(); } }
    public bool ChildForceExpandWidth { get => m_expandWidth; set { m_expandWidth = value; SetDirty(); } }
    public bool ChildForceExpandHeight { get => m_expandHeight; set { m_expandHeight = value; SetDirty(); } }
    public bool ReverseArrangement { get => m_reverse; set { m_reverse = value; SetDirty(); } }

    public float MinWidth => m_min.X;
    public float PreferredWidth => m_preferred.X;
    public float FlexibleWidth => m_flexible.X;
    public float MinHeight => m_min.Y;
    public float PreferredHeight => m_preferred.Y;
    public float FlexibleHeight => m_flexible.Y;
    public int LayoutPriority => 0;

    protected abstract bool IsVertical { get; }

    public RectTransform RectTransform => GameObject.GetOrAddComponent<RectTransform>();

    /// <summary>The children that take part, in placement order.</summary>
    protected IReadOnlyList<RectTransform> RectChildren => m_children;

    public void CalculateLayoutInputHorizontal()
    {
        m_children.Clear();
        foreach (var t in Transform.Children)
        {
            // Inactive children, those without a RectTransform and those that ignore layout take
            // no space and are not moved.
            if (!t.GameObject.ActiveInHierarchy) continue;
            if (t.GameObject.GetComponent<RectTransform>() is not { } rt || LayoutUtility.Ignores(rt)) continue;
            m_children.Add(rt);
        }
        if (m_reverse) m_children.Reverse();
        CalcAlongAxis(0);
    }

    public void CalculateLayoutInputVertical() => CalcAlongAxis(1);

    public void SetLayoutHorizontal() => SetChildrenAlongAxis(0);
    public void SetLayoutVertical() => SetChildrenAlongAxis(1);

    /// <summary>
    /// A resized group has to divide its new size among its children again.
    /// </summary>
    public void OnRectTransformDimensionsChange() => SetDirty();

    protected void SetDirty()
    {
        // Before Awake the setters only store their value, since marking would need the object's
        // RectTransform; OnEnable marks the layout.
        if (m_gameObjectReady) LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    private bool m_gameObjectReady;

    protected override void Awake() { m_gameObjectReady = true; _ = RectTransform; }
    protected override void OnEnable() => SetDirty();
    protected override void OnDisable() => SetDirty();
    protected internal override bool WantsLoop => false;

    private (bool Control, bool Expand) AxisFlags(int axis) => axis == 0 ? (m_controlWidth, m_expandWidth) : (m_controlHeight, m_expandHeight);

    private void ChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        // A child whose size is not controlled counts with its current SizeDelta as both minimum
        // and preferred size, and what it reports is not consulted.
        if (!control)
        {
            min = child.SizeDelta[axis];
            preferred = min;
            flexible = 0;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        // Forced expansion gives each child a weight of at least 1, and a larger weight of its own
        // is kept.
        if (expand) flexible = Math.Max(flexible, 1);
    }

    private void CalcAlongAxis(int axis)
    {
        float padding = axis == 0 ? m_padding.Horizontal : m_padding.Vertical;
        var (control, expand) = AxisFlags(axis);
        // True when the axis is the one the children are lined up on: axis 1 for a column, axis 0
        // for a row.
        bool along = (axis == 1) == IsVertical;
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0;
        for (int i = 0; i < m_children.Count; i++)
        {
            ChildSizes(m_children[i], axis, control, expand, out var min, out var preferred, out var flexible);
            if (along)
            {
                // Spacing lies only between children. Three children of 20 with spacing 5 and a
                // total padding of 10 need 10 + 60 + 10 = 80.
                float spacing = i > 0 ? m_spacing : 0;
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
            else
            {
                // Across the line the children share the space, so the largest one decides instead
                // of the sum. With no children the total stays at the padding.
                totalMin = Math.Max(min + padding, totalMin);
                totalPreferred = Math.Max(preferred + padding, totalPreferred);
                totalFlexible = Math.Max(flexible, totalFlexible);
            }
        }
        totalPreferred = Math.Max(totalMin, totalPreferred);
        if (axis == 0) { m_min.X = totalMin; m_preferred.X = totalPreferred; m_flexible.X = totalFlexible; }
        else { m_min.Y = totalMin; m_preferred.Y = totalPreferred; m_flexible.Y = totalFlexible; }
    }

    /// <summary>Where the leftover space puts the block along an axis: 0 start, 0.5 middle, 1 end.</summary>
    private float AlignmentOnAxis(int axis)
    {
        // MiddleRight is 5: the remainder 2 gives 1 on x, and the quotient 1 gives 0.5 on y.
        int a = (int)m_childAlignment;
        return axis == 0 ? (a % 3) * 0.5f : 1f - (a / 3) * 0.5f; // vertical: upper is the top (high y)
    }

    private void SetChildrenAlongAxis(int axis)
    {
        var size = RectTransform.Rect.Size[axis];
        var (control, expand) = AxisFlags(axis);
        bool along = (axis == 1) == IsVertical;
        float padStart = axis == 0 ? m_padding.left : m_padding.top;
        float padding = axis == 0 ? m_padding.Horizontal : m_padding.Vertical;
        float alignment = AlignmentOnAxis(axis);
        if (!along)
        {
            float inner = size - padding;
            foreach (var child in m_children)
            {
                ChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
                // Flexible children fill the inner size, others stop at their preferred size, and
                // the minimum wins over both. With minimum 50 and preferred 120, an inner size of
                // 200 gives 120, or 200 if flexible, and an inner size of 40 gives 50, which
                // overflows.
                float childSize = control ? Math.Max(min, Math.Min(inner, flexible > 0 ? inner : preferred)) : child.SizeDelta[axis];
                float start = StartOffset(axis, childSize, padStart, padding, size, alignment);
                SetChild(child, axis, start, childSize, control);
            }
            return;
        }
        float pos = padStart;
        float totalMin = axis == 0 ? m_min.X : m_min.Y, totalPreferred = axis == 0 ? m_preferred.X : m_preferred.Y;
        float totalFlexible = axis == 0 ? m_flexible.X : m_flexible.Y;
        float itemFlexibleMultiplier = 0, minMaxLerp = 0;
        // Alignment moves the line only when no child is flexible; otherwise it begins at the
        // padding. The padding is taken off the total because StartOffset subtracts it from the
        // size itself.
        if (totalFlexible == 0 && size > totalPreferred)
            pos = StartOffset(axis, totalPreferred - padding, padStart, padding, size, alignment);
        // How far children grow from minimum to preferred: totals of 100 and 200 in a size of 150
        // give 0.5. Below the minimum it stays 0 and the line overflows. Equal totals are excluded
        // to avoid dividing by zero, and then each child's minimum equals its preferred size
        // anyway.
        if (totalMin != totalPreferred) minMaxLerp = Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0, 1);
        // Length per unit of weight: size 300, preferred total 200 and weights 1 and 3 give 25, so
        // the children gain 25 and 75.
        if (size > totalPreferred && totalFlexible > 0) itemFlexibleMultiplier = (size - totalPreferred) / totalFlexible;
        foreach (var child in m_children)
        {
            ChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            float childSize = min + (preferred - min) * minMaxLerp + flexible * itemFlexibleMultiplier;
            // The computed size is discarded for an uncontrolled child, and the next one starts
            // after its real size.
            if (!control) childSize = child.SizeDelta[axis];
            SetChild(child, axis, pos, childSize, control);
            pos += childSize + m_spacing;
        }
    }

    /// <summary>
    /// Returns the distance from the left or top edge. With size 200, top padding 10, total padding
    /// 20 and a required 60, middle alignment gives 10 + (180 - 60) * 0.5 = 70. If the content is
    /// too large the difference is negative, and centred content overflows on both sides.
    /// </summary>
    private static float StartOffset(int axis, float requiredSpace, float padStart, float padding, float size, float alignment)
    {
        float available = size - padding;
        // Along y the start is measured from the top.
        float a = axis == 0 ? alignment : 1f - alignment;
        return padStart + (available - requiredSpace) * a;
    }

    /// <summary>Places a child by its edge: distance from the left (x) or top (y) of this rectangle.</summary>
    private static void SetChild(RectTransform child, int axis, float pos, float size, bool control)
    {
        if (axis == 0)
        {
            // Both anchors go to the left edge so that SizeDelta is the width itself and positions
            // count from that edge. The y anchors are left for the vertical pass.
            child.AnchorMin = new Vector2(0, child.AnchorMin.Y);
            child.AnchorMax = new Vector2(0, child.AnchorMax.Y);
            var sd = child.SizeDelta;
            if (control) { sd.X = size; child.SizeDelta = sd; }
            var ap = child.AnchoredPosition;
            // AnchoredPosition places the pivot, not the edge: an edge at 10 with width 100 and
            // pivot 0.5 gives 60.
            ap.X = pos + size * child.Pivot.X;
            child.AnchoredPosition = ap;
        }
        else
        {
            child.AnchorMin = new Vector2(child.AnchorMin.X, 1);
            child.AnchorMax = new Vector2(child.AnchorMax.X, 1);
            var sd = child.SizeDelta;
            if (control) { sd.Y = size; child.SizeDelta = sd; }
            var ap = child.AnchoredPosition;
            // The anchor is the top edge and y grows upwards, so distances down are negative: a
            // top at 10 with height 40 and pivot 0.5 gives -30.
            ap.Y = -pos - size * (1 - child.Pivot.Y);
            child.AnchoredPosition = ap;
        }
    }
}

public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool IsVertical => false;
}

public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool IsVertical => true;
}

/// <summary>Sizes its own rectangle to the minimum or preferred size its object reports.</summary>
public sealed class ContentSizeFitter : Component, ILayoutSelfController, IRectSizeListener
{
    public enum FitMode { Unconstrained, MinSize, PreferredSize }

    private FitMode m_horizontal, m_vertical;

    public FitMode HorizontalFit { get => m_horizontal; set { m_horizontal = value; SetDirty(); } }
    public FitMode VerticalFit { get => m_vertical; set { m_vertical = value; SetDirty(); } }

    public void SetLayoutHorizontal() => Fit(0, m_horizontal);
    public void SetLayoutVertical() => Fit(1, m_vertical);

    public void OnRectTransformDimensionsChange() => SetDirty();

    /// <summary>
    /// Reads the sizes reported on its own object, typically by a group or image beside it, which
    /// were computed earlier in the same pass. An unconstrained axis is left untouched.
    /// </summary>
    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        var rt = GameObject.GetOrAddComponent<RectTransform>();
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }

    private void SetDirty()
    {
        if (GameObject.GetComponent<RectTransform>() is { } rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected override void OnEnable() => SetDirty();
    protected internal override bool WantsLoop => false;
}

/// <summary>Keeps its rectangle at an aspect ratio (width ÷ height), from its width, its height, or fitting or covering its parent.</summary>
public sealed class AspectRatioFitter : Component, ILayoutSelfController, IRectSizeListener
{
    public enum AspectMode { None, WidthControlsHeight, HeightControlsWidth, FitInParent, EnvelopeParent }

    private AspectMode m_mode;
    private float m_ratio = 1;

    public AspectMode Mode { get => m_mode; set { m_mode = value; SetDirty(); } }
    /// <summary>
    /// Values of 0.001 or less, NaN and infinity all become 0.001, so the divisions by the ratio
    /// never meet zero.
    /// </summary>
    public float AspectRatio { get => m_ratio; set { m_ratio = value > 0.001f && float.IsFinite(value) ? value : 0.001f; SetDirty(); } }

    /// <summary>
    /// The ratio is applied in the vertical step, even in the mode that changes the width, because
    /// the width has been laid out by then.
    /// </summary>
    public void SetLayoutHorizontal() { }
    public void SetLayoutVertical() => Apply();
    /// <summary>
    /// Ignores size changes that arrive while Apply is running, since reacting to its own resize
    /// would mark the layout again each time. Apply can be called outside a pass, where
    /// LayoutRebuilder would not drop the mark.
    /// </summary>
    public void OnRectTransformDimensionsChange() { if (!m_applying) SetDirty(); }

    private bool m_applying;

    /// <summary>Applies the ratio now.</summary>
    public void Apply()
    {
        var rt = GameObject.GetOrAddComponent<RectTransform>();
        m_applying = true;
        try
        {
            switch (m_mode)
            {
                case AspectMode.WidthControlsHeight:
                    rt.SetSizeWithCurrentAnchors(1, rt.Rect.Width / m_ratio);
                    break;
                case AspectMode.HeightControlsWidth:
                    rt.SetSizeWithCurrentAnchors(0, rt.Rect.Height * m_ratio);
                    break;
                case AspectMode.FitInParent:
                case AspectMode.EnvelopeParent:
                    // Without a parent rectangle the size counts as zero, and the result is zero
                    // as well.
                    var parent = rt.ParentRect?.Rect.Size ?? Vector2.Zero;
                    var size = new Vector2(parent.Y * m_ratio, parent.Y);
                    bool tooWide = size.X > parent.X;
                    // The first guess uses the parent's full height. In a 400 by 300 parent, ratio
                    // 2 gives 600 by 300, too wide: fitting switches to 400 by 200 and covering
                    // keeps it. Ratio 1 gives 300 by 300, not too wide: fitting keeps it and
                    // covering switches to 400 by 400.
                    if (tooWide == (m_mode == AspectMode.FitInParent)) size = new Vector2(parent.X, parent.X / m_ratio);
                    rt.AnchorMin = Vector2.Zero; rt.AnchorMax = Vector2.One;
                    rt.AnchoredPosition = Vector2.Zero;
                    // With anchors stretched over the parent, SizeDelta is the difference from the
                    // parent's size: 400 by 200 in 400 by 300 is stored as (0, -100).
                    rt.SizeDelta = size - parent;
                    break;
            }
            RectTransform.UpdateDirty();
        }
        finally { m_applying = false; }
    }

    private void SetDirty()
    {
        if (GameObject.GetComponent<RectTransform>() is { } rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    protected override void OnEnable() => SetDirty();
    protected internal override bool WantsLoop => false;
}

/// <summary>
/// Places its active children in rows of a fixed number of equal cells, left to right and top to
/// bottom, inside its padding; it reports the height its rows need, so a fitter or an enclosing group
/// can size it. Children keep their cell size; the column count is set by its owner.
/// </summary>
public sealed class GridLayoutGroup : Component, ILayoutElement, ILayoutGroup, IRectSizeListener
{
    private RectOffset m_padding;
    private Vector2 m_cellSize = new(100, 100);
    private Vector2 m_spacing;
    private int m_constraintCount = 1;
    private readonly List<RectTransform> m_children = new();
    private bool m_ready;

    public RectOffset Padding { get => m_padding; set { m_padding = value; SetDirty(); } }
    public Vector2 CellSize { get => m_cellSize; set { m_cellSize = value; SetDirty(); } }
    public Vector2 Spacing { get => m_spacing; set { m_spacing = value; SetDirty(); } }
    /// <summary>The fixed number of columns; at least one.</summary>
    public int ConstraintCount { get => m_constraintCount; set { int v = Math.Max(1, value); if (v == m_constraintCount) return; m_constraintCount = v; SetDirty(); } }

    /// <summary>
    /// Rounds up so that a partly filled last row counts: 7 children in 3 columns give (7 + 2) / 3
    /// = 3. It reflects the children found by the last horizontal calculation.
    /// </summary>
    public int Rows => m_children.Count == 0 ? 0 : (m_children.Count + m_constraintCount - 1) / m_constraintCount;

    /// <summary>
    /// Depends on the column count, not on the number of children, so an empty grid asks for its
    /// full width. Three columns of 100 with spacing 10 and a total padding of 20 need 340.
    /// </summary>
    public float MinWidth => m_padding.Horizontal + m_constraintCount * m_cellSize.X + (m_constraintCount - 1) * m_spacing.X;
    public float PreferredWidth => MinWidth;
    public float FlexibleWidth => 0;
    /// <summary>
    /// An empty grid is handled apart because Rows - 1 would otherwise subtract one spacing from
    /// the padding.
    /// </summary>
    public float MinHeight => Rows == 0 ? m_padding.Vertical : m_padding.Vertical + Rows * m_cellSize.Y + (Rows - 1) * m_spacing.Y;
    public float PreferredHeight => MinHeight;
    public float FlexibleHeight => 0;
    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal()
    {
        m_children.Clear();
        foreach (var t in Transform.Children)
        {
            if (!t.GameObject.ActiveInHierarchy) continue;
            if (t.GameObject.GetComponent<RectTransform>() is not { } rt || LayoutUtility.Ignores(rt)) continue;
            m_children.Add(rt);
        }
    }

    public void CalculateLayoutInputVertical() { }

    public void SetLayoutHorizontal()
    {
        for (int i = 0; i < m_children.Count; i++)
        {
            var child = m_children[i];
            int column = i % m_constraintCount;
            child.AnchorMin = new Vector2(0, child.AnchorMin.Y);
            child.AnchorMax = new Vector2(0, child.AnchorMax.Y);
            // The cell width replaces the child's own, whatever the child reports; the height is
            // set in the vertical pass.
            child.SizeDelta = new Vector2(m_cellSize.X, child.SizeDelta.Y);
            var ap = child.AnchoredPosition;
            // Child 4 of a grid with 3 columns is in column 1: with left padding 10, cells of 100,
            // spacing 10 and pivot 0.5, x is 10 + 110 + 50 = 170.
            ap.X = m_padding.left + column * (m_cellSize.X + m_spacing.X) + m_cellSize.X * child.Pivot.X;
            child.AnchoredPosition = ap;
        }
    }

    public void SetLayoutVertical()
    {
        for (int i = 0; i < m_children.Count; i++)
        {
            var child = m_children[i];
            // Whole division gives the row, counted from the top, so child 4 with 3 columns is in
            // row 1.
            int row = i / m_constraintCount;
            child.AnchorMin = new Vector2(child.AnchorMin.X, 1);
            child.AnchorMax = new Vector2(child.AnchorMax.X, 1);
            child.SizeDelta = new Vector2(child.SizeDelta.X, m_cellSize.Y);
            var ap = child.AnchoredPosition;
            ap.Y = -m_padding.top - row * (m_cellSize.Y + m_spacing.Y) - m_cellSize.Y * (1 - child.Pivot.Y);
            child.AnchoredPosition = ap;
        }
    }

    public void OnRectTransformDimensionsChange() => SetDirty();

    public void SetDirty()
    {
        // Does nothing until Awake has set the flag, so values assigned earlier are only stored
        // until OnEnable marks the layout.
        if (m_ready) LayoutRebuilder.MarkLayoutForRebuild(GameObject.GetOrAddComponent<RectTransform>());
    }

    protected override void Awake() { m_ready = true; GameObject.GetOrAddComponent<RectTransform>(); }
    protected override void OnEnable() => SetDirty();
    protected override void OnDisable() => SetDirty();
    protected internal override bool WantsLoop => false;
}
