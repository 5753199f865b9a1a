using Engine.Objects;
using Engine.Serialization;
using Engine.UI;

namespace NewWorkshop.Components;

/// <summary>
/// The paper behind the block plate reaches from the screen's bottom edge up to the plate's top,
/// whatever the screen's height: each frame its layout height follows the top anchor's height
/// above the bottom of the screen's canvas, in whole units.
/// </summary>
public sealed class StatsPaperPlateBackExpander : Component
{
    [SerializeField] internal LayoutElement? m_layoutElement;
    [SerializeField] internal RectTransform? m_mainCanvas;
    [SerializeField] internal RectTransform? m_topAnchor;

    public void Setup(LayoutElement layoutElement, RectTransform mainCanvas, RectTransform topAnchor) =>
        (m_layoutElement, m_mainCanvas, m_topAnchor) = (layoutElement, mainCanvas, topAnchor);

    protected override void Update() => Expand();

    /// <summary>Sets the preferred and least heights to the anchor's height above the canvas's bottom edge, when it changed.</summary>
    public void Expand()
    {
        if (m_layoutElement == null || m_mainCanvas == null || m_topAnchor == null) return;
        var local = m_mainCanvas.Transform.InverseTransformPoint(m_topAnchor.Transform.Position);
        float height = MathF.Round(local.Y + m_mainCanvas.Rect.Height * 0.5f, MidpointRounding.ToEven);
        if (m_layoutElement.PreferredHeight == height) return;
        m_layoutElement.PreferredHeight = height;
        m_layoutElement.MinHeight = height;
    }
}
