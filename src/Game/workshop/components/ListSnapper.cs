using System.Collections;
using System.Numerics;
using Engine.Animation;
using Engine.Loop;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Gameplay.Blueprints;

namespace NewWorkshop.Components;

/// <summary>Scrolls the inventory list, animated, so that an item or a group's start comes into view.</summary>
public sealed class ListSnapper : Component
{
    public enum SnapType { ShowInScreen = 0, ShopOnTop = 1 }

    [SerializeField] internal RectTransform? m_scrollContent;
    [SerializeField] internal RectTransform? m_nonOverlappedArea;
    [SerializeField] internal float m_snapDuration = 0.25f;
    [SerializeField] internal AnimationCurve m_snapAnimationCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    private FrameRoutine? m_snapRoutine;

    public RectTransform? scrollContent { get => m_scrollContent; set => m_scrollContent = value; }
    public RectTransform? nonOverlappedArea { get => m_nonOverlappedArea; set => m_nonOverlappedArea = value; }
    public float snapDuration { get => m_snapDuration; set => m_snapDuration = value; }
    public bool isSnapping => m_snapRoutine != null;

    public void SnapTo(RectTransform? target, SnapType snapType, float spacing)
    {
        if (!IsActiveAndEnabled || target == null || m_scrollContent == null || m_nonOverlappedArea == null) return;
        LayoutRebuilder.ForceRebuildLayoutImmediate(m_scrollContent);
        var area = m_nonOverlappedArea.Transform;
        float c = area.InverseTransformPoint(m_scrollContent.Transform.Position).Y;
        Span<Vector2> corners = stackalloc Vector2[4];
        target.GetWorldCorners(corners);
        float top = area.InverseTransformPoint(corners[1]).Y, bottom = area.InverseTransformPoint(corners[0]).Y;
        // The content hangs from the area's top by its pivot, so its y is the area's top plus e.
        float? wanted = Target(c, top, bottom, m_nonOverlappedArea.Rect.Height, m_scrollContent.AnchoredPosition.Y, spacing, snapType);
        if (wanted is { } y) Animate(y);
    }

    /// <summary>
    /// Where the content's anchored y goes, or null to stay: c is the content's y, top and bottom the
    /// target's edges and h the area's height, all below the area's top; e the content's anchored y.
    /// Top-aligned is T = c − top − spacing, bottom-aligned B = c − h − bottom + spacing; the snap
    /// type wants B (in view) or T (on top). Below the wanted place it goes there; above the top-aligned
    /// one it goes back to that; otherwise the target is in view and nothing moves.
    /// </summary>
    public static float? Target(float c, float top, float bottom, float h, float e, float spacing, SnapType snapType)
    {
        float t = c - top - spacing;
        float b = c - h - bottom + spacing;
        float wanted = snapType == SnapType.ShopOnTop ? t : b;
        if (e < wanted) return wanted;
        if (t < e) return t;
        return null;
    }

    private void Animate(float to)
    {
        if (m_snapRoutine != null) StopCoroutine(m_snapRoutine);
        m_snapRoutine = GameLoop.Current != null ? StartCoroutine(Run(m_scrollContent!.AnchoredPosition.Y, to)) : null;
        if (m_snapRoutine == null) Set(to);
    }

    private IEnumerator Run(float from, float to)
    {
        float elapsed = 0;
        while (true)
        {
            yield return null;
            elapsed += Time.DeltaTime;
            float k = m_snapDuration > 0 ? Math.Clamp(elapsed / m_snapDuration, 0, 1) : 1;
            Set(from + (to - from) * m_snapAnimationCurve.Evaluate(k));
            if (elapsed > m_snapDuration) break;
        }
        m_snapRoutine = null;
    }

    private void Set(float y)
    {
        if (m_scrollContent == null) return;
        var p = m_scrollContent.AnchoredPosition;
        m_scrollContent.AnchoredPosition = new Vector2(p.X, y);
    }
}

/// <summary>The group buttons over the inventory list: a press marks its button and scrolls its group to the top.</summary>
public sealed class BlockFilters : Component
{
    [SerializeField] internal BlockFilterButton[] m_buttons = [];
    [SerializeField] internal RectTransform? m_kingsAnchor;
    [SerializeField] internal RectTransform? m_weaponsAnchor;
    [SerializeField] internal RectTransform? m_gadgetsAnchor;
    [SerializeField] internal ListSnapper? m_listSnapper;

    public BlockFilterButton[] buttons { get => m_buttons; set => m_buttons = value ?? []; }
    public ListSnapper? listSnapper { get => m_listSnapper; set => m_listSnapper = value; }

    public void SetAnchors(RectTransform kings, RectTransform weapons, RectTransform gadgets) =>
        (m_kingsAnchor, m_weaponsAnchor, m_gadgetsAnchor) = (kings, weapons, gadgets);

    public void Select(BlockFilterButton pressed)
    {
        foreach (var button in m_buttons) button.SetSelection(button == pressed);
        m_listSnapper?.SnapTo(GetAnchor(pressed.blockType), ListSnapper.SnapType.ShopOnTop, 0);
    }

    public RectTransform? GetAnchor(UnitGroup group) => group switch
    {
        UnitGroup.King => m_kingsAnchor,
        UnitGroup.Weapon => m_weaponsAnchor,
        UnitGroup.Gadget => m_gadgetsAnchor,
        _ => null,
    };

    protected override bool WantsLoop => false;
}

/// <summary>One group button; its "FilterSelected" look is the brightened plate.</summary>
public sealed class BlockFilterButton : Component
{
    [SerializeField] internal BlockFilters? m_filters;
    [SerializeField] internal UnitGroup m_blockType;
    [SerializeField] internal Image? m_selectedLook;
    private bool m_selected;

    public UnitGroup blockType { get => m_blockType; set => m_blockType = value; }
    public BlockFilters? filters { get => m_filters; set => m_filters = value; }
    public Image? selectedLook { get => m_selectedLook; set => m_selectedLook = value; }
    public bool isSelected => m_selected;

    public void OnPress() => m_filters?.Select(this);

    public void SetSelection(bool selected)
    {
        m_selected = selected;
        if (m_selectedLook != null) m_selectedLook.GameObject.SetActive(selected);
    }

    protected override bool WantsLoop => false;
}
