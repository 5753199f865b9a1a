using System.Numerics;
using Engine.Animation;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;

namespace UIComponents;

/// <summary>
/// Moves a UI rectangle between two anchored positions by a value an animation (or code) writes:
/// 0 is the start, 1 the end, values beyond carry on along the line.
/// </summary>
public class AnimatedTransitionTranslator : Component
{
    [SerializeField] internal RectTransform? m_transform;
    [SerializeField] internal Vector2 m_startAnchoredPosition;
    [SerializeField] internal Vector2 m_endAnchoredPosition;
    [SerializeField] internal float m_value;
    private Vector2 m_oldStartAnchoredPosition, m_oldEndAnchoredPosition;
    private float m_oldValue;
    private bool m_initialized;

    static AnimatedTransitionTranslator() =>
        AnimatableProperties.RegisterFloat<AnimatedTransitionTranslator>("Value", t => t.m_value, (t, v) => t.m_value = v);

    public RectTransform rect { get => m_transform ??= GameObject.RectTransform(); set => m_transform = value; }
    public Vector2 startAnchoredPosition { get => m_startAnchoredPosition; set => m_startAnchoredPosition = value; }
    public Vector2 endAnchoredPosition { get => m_endAnchoredPosition; set => m_endAnchoredPosition = value; }
    public float value { get => m_value; set => m_value = value; }

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    /// <summary>Places the rectangle for the current inputs; nothing happens when they have not changed since the last time.</summary>
    public void Apply()
    {
        if (m_initialized && m_startAnchoredPosition == m_oldStartAnchoredPosition && m_endAnchoredPosition == m_oldEndAnchoredPosition && m_value == m_oldValue)
            return;
        m_initialized = true;
        m_oldStartAnchoredPosition = m_startAnchoredPosition;
        m_oldEndAnchoredPosition = m_endAnchoredPosition;
        m_oldValue = m_value;
        rect.AnchoredPosition = m_startAnchoredPosition + (m_endAnchoredPosition - m_startAnchoredPosition) * m_value;
    }

    /// <summary>The anchored position that puts the moved rectangle's centre on <paramref name="other"/> (for a parent pivoted at its centre).</summary>
    public Vector2 GetAnchoredPositionFor(Transform? other)
    {
        if (other == null) return Vector2.Zero;
        var moved = rect;
        var parent = moved.Transform.Parent;
        Vector2 p = parent != null ? parent.InverseTransformPoint(other.Position) : other.Position;
        Vector2 parentSize = moved.ParentRect?.Rect.Size ?? Vector2.Zero;
        Vector2 a = moved.AnchorMin + moved.AnchorMax;
        return p + parentSize * (Vector2.One - a) * 0.5f + moved.Rect.Size * (moved.Pivot - new Vector2(0.5f, 0.5f));
    }

    public Vector2 GetDeltaInAnchoredPositionSpace(Transform? first, Transform? second) =>
        GetAnchoredPositionFor(second) - GetAnchoredPositionFor(first);
}
