using System.Numerics;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using VModules.ProceduralPolygons;
using VModules.Stylizer;

namespace StartScreen;

/// <summary>
/// How a mode button looks: the colours of its faces (the front split into an upper and a lower half,
/// the slanted side at its right, the lip below and the flare along the top) and the side's widths.
/// </summary>
public sealed class ModeButtonStyle : AStyle
{
    public Color topLeftColor = Color.White;
    public Color topRightColor = Color.White;
    public Color bottomLeftColor = Color.White;
    public Color bottomRightColor = Color.White;
    public Color bottomSideLeftColor = Color.White;
    public Color bottomSideRightColor = Color.White;
    public Color topFlareColor = Color.White;

    /// <summary>Width of the right side at the button's top, in canvas units.</summary>
    public float rightSideTopWidth;

    /// <summary>Width of the right side at the button's foot.</summary>
    public float rightSideBottomWidth;

    /// <summary>Height, as a fraction of the button, at which the upper and lower halves meet.</summary>
    public float sideVerticalPercent = 0.5f;
}

/// <summary>
/// Shapes and paints a mode button from its style: seven polygons take their colours, their corners
/// follow the side's widths and the split height, and the four content rectangles are fitted to the
/// faces they sit on, so labels never run onto the side.
/// </summary>
public sealed class ModeButtonStylizer : AStylizer<ModeButtonStyle>
{
    [SerializeField] internal ProceduralPolygon? m_topLeft;
    [SerializeField] internal ProceduralPolygon? m_topRight;
    [SerializeField] internal ProceduralPolygon? m_bottomLeft;
    [SerializeField] internal ProceduralPolygon? m_bottomRight;
    [SerializeField] internal ProceduralPolygon? m_bottomSideLeft;
    [SerializeField] internal ProceduralPolygon? m_bottomSideRight;
    [SerializeField] internal ProceduralPolygon? m_topFlare;
    [SerializeField] internal RectTransform? m_topLeftContent;
    [SerializeField] internal RectTransform? m_topRightContent;
    [SerializeField] internal RectTransform? m_bottomLeftContent;
    [SerializeField] internal RectTransform? m_bottomRightContent;

    public override void ApplyStyle()
    {
        if (m_style == null) return;
        SetColor(m_topLeft, m_style.topLeftColor);
        SetColor(m_topRight, m_style.topRightColor);
        SetColor(m_bottomLeft, m_style.bottomLeftColor);
        SetColor(m_bottomRight, m_style.bottomRightColor);
        SetColor(m_bottomSideLeft, m_style.bottomSideLeftColor);
        SetColor(m_bottomSideRight, m_style.bottomSideRightColor);
        SetColor(m_topFlare, m_style.topFlareColor);

        float top = m_style.rightSideTopWidth, bottom = m_style.rightSideBottomWidth, split = m_style.sideVerticalPercent;
        // The side's width where the halves meet, on the straight line from its top to its foot.
        float middle = bottom + (top - bottom) * split;
        SetCorner(m_topLeft, 2, -top, null);
        SetCorner(m_topRight, 1, -top, null);
        SetCorner(m_bottomLeft, 3, -bottom, null);
        SetCorner(m_bottomRight, 0, -bottom, null);
        SetCorner(m_topLeft, 0, null, split);
        SetCorner(m_topLeft, 3, -middle, split);
        SetCorner(m_topRight, 3, null, split);
        SetCorner(m_topRight, 0, -middle, split);
        SetCorner(m_bottomLeft, 1, null, split);
        SetCorner(m_bottomLeft, 2, -middle, split);
        SetCorner(m_bottomRight, 2, null, split);
        SetCorner(m_bottomRight, 1, -middle, split);
        SetCorner(m_bottomSideLeft, 1, null, split);
        SetCorner(m_bottomSideLeft, 2, -bottom, split);
        SetCorner(m_bottomSideRight, 2, null, split);
        SetCorner(m_bottomSideRight, 1, -bottom, split);
        SetCorner(m_bottomSideLeft, 3, -bottom, null);
        SetCorner(m_bottomSideRight, 0, -bottom, null);

        float upperSide = (middle + top) / 2f, lowerSide = (middle + bottom) / 2f;
        SetContent(m_topLeftContent, new Vector2(0, split), new Vector2(1, 1), Vector2.Zero, new Vector2(-upperSide, 0));
        SetContent(m_topRightContent, new Vector2(1, split), new Vector2(1, 1), new Vector2(-upperSide, 0), Vector2.Zero);
        SetContent(m_bottomLeftContent, new Vector2(0, 0), new Vector2(1, split), Vector2.Zero, new Vector2(-lowerSide, 0));
        SetContent(m_bottomRightContent, new Vector2(1, 0), new Vector2(1, split), new Vector2(-lowerSide, 0), Vector2.Zero);
    }

    private static void SetColor(ProceduralPolygon? polygon, Color color)
    {
        if (polygon == null) return;
        // Only the colour: the fill's antialiasing stays as the polygon was made.
        var body = polygon.GetBodySettings();
        body.color = color;
        polygon.SetBodySettings(body);
    }

    /// <summary>Changes one corner's offset x and/or anchor y on a copy of the corner list, the rest of the corner as it was.</summary>
    private static void SetCorner(ProceduralPolygon? polygon, int index, float? offsetX, float? anchorY)
    {
        if (polygon == null || index < 0 || index >= polygon.corners.Count) return;
        var corners = polygon.corners.ToList();
        var corner = corners[index];
        if (offsetX is { } x) corner.offset = corner.offset with { X = x };
        if (anchorY is { } y) corner.anchor = corner.anchor with { Y = y };
        corners[index] = corner;
        polygon.SetCorners(corners);
    }

    private static void SetContent(RectTransform? rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        if (rect == null) return;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.OffsetMin = offsetMin;
        rect.OffsetMax = offsetMax;
    }
}
