using Engine.Assets;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using VModules.ProceduralPolygons;
using VModules.Stylizer;

namespace Offers;

/// <summary>The colours of an offer popup's two bands: each a border around an inner fill. A settings asset under assets/Offers.</summary>
public sealed class ForceOfferStyle : AStyle
{
    [SerializeField] internal Color m_topBorderColor;
    [SerializeField] internal Color m_topInnerColor;
    [SerializeField] internal Color m_bottomBorderColor;
    [SerializeField] internal Color m_bottomInnerColor;

    public Color topBorderColor => m_topBorderColor;
    public Color topInnerColor => m_topInnerColor;
    public Color bottomBorderColor => m_bottomBorderColor;
    public Color bottomInnerColor => m_bottomInnerColor;

    public static ForceOfferStyle? Load(string path) => Resources.Load<ForceOfferStyle>(path);
}

/// <summary>Gives an offer popup's four band polygons their colours; how each body is drawn otherwise stays.</summary>
public sealed class ForceOfferStylizer : AStylizer<ForceOfferStyle>
{
    [SerializeField] internal ProceduralPolygon? m_topBorderPolygon;
    [SerializeField] internal ProceduralPolygon? m_topInnerPolygon;
    [SerializeField] internal ProceduralPolygon? m_bottomBorderPolygon;
    [SerializeField] internal ProceduralPolygon? m_bottomInnerPolygon;

    public override void ApplyStyle()
    {
        if (m_style == null) return;
        Fill(m_topBorderPolygon, m_style.topBorderColor);
        Fill(m_topInnerPolygon, m_style.topInnerColor);
        Fill(m_bottomBorderPolygon, m_style.bottomBorderColor);
        Fill(m_bottomInnerPolygon, m_style.bottomInnerColor);
    }

    /// <summary>The body's fill colour only: whether it has a body, and its antialiasing, are kept.</summary>
    internal static void Fill(ProceduralPolygon? polygon, Color color)
    {
        if (polygon == null) return;
        var body = polygon.GetBodySettings();
        body.color = color;
        polygon.SetBodySettings(body);
    }

    protected override bool WantsLoop => false;
}

/// <summary>The colours of an offer's shop card: two backgrounds shaded corner by corner, the edge, the timer's ribbon and text. A settings asset under assets/Offers.</summary>
public sealed class ShopOfferStyle : AStyle
{
    public struct PolygonColorSettings
    {
        public Color topLeft;
        public Color topRight;
        public Color bottomLeft;
        public Color bottomRight;
    }

    [SerializeField] internal PolygonColorSettings m_topBackgroundPolygon;
    [SerializeField] internal PolygonColorSettings m_bottomBackgroundPolygon;
    [SerializeField] internal Color m_backgroundEdgeColor;
    [SerializeField] internal Color m_timerRibbonColor;
    [SerializeField] internal Color m_timerTextColor;

    public PolygonColorSettings topBackgroundPolygon => m_topBackgroundPolygon;
    public PolygonColorSettings bottomBackgroundPolygon => m_bottomBackgroundPolygon;
    public Color backgroundEdgeColor => m_backgroundEdgeColor;
    public Color timerRibbonColor => m_timerRibbonColor;
    public Color timerTextColor => m_timerTextColor;

    public static ShopOfferStyle? Load(string path) => Resources.Load<ShopOfferStyle>(path);
}

/// <summary>Colours an offer card from its style.</summary>
public sealed class ShopOfferStylizer : AStylizer<ShopOfferStyle>
{
    [SerializeField] internal ProceduralPolygon? m_topBackgroundPolygon;
    [SerializeField] internal ProceduralPolygon? m_bottomBackgroundPolygon;
    [SerializeField] internal ProceduralPolygon? m_backgroundEdgePolygon;
    [SerializeField] internal Image? m_timerRibbon;
    [SerializeField] internal TextLabel? m_timerText;

    public override void ApplyStyle()
    {
        if (m_style == null) return;
        Apply(m_topBackgroundPolygon, m_style.topBackgroundPolygon);
        Apply(m_bottomBackgroundPolygon, m_style.bottomBackgroundPolygon);
        ForceOfferStylizer.Fill(m_backgroundEdgePolygon, m_style.backgroundEdgeColor);
        if (m_timerRibbon != null) m_timerRibbon.Color = m_style.timerRibbonColor;
        if (m_timerText != null) m_timerText.Color = m_style.timerTextColor;
    }

    /// <summary>The four corner colours, in the polygon's corner order: bottom left, top left, top right, bottom right.</summary>
    public static void Apply(ProceduralPolygon? polygon, ShopOfferStyle.PolygonColorSettings settings)
    {
        if (polygon == null || polygon.corners.Count < 4) return;
        var corners = polygon.corners.ToList();
        ChangeCornerColor(corners, 0, settings.bottomLeft);
        ChangeCornerColor(corners, 1, settings.topLeft);
        ChangeCornerColor(corners, 2, settings.topRight);
        ChangeCornerColor(corners, 3, settings.bottomRight);
        polygon.SetCorners(corners);
    }

    /// <summary>Replaces the colour of one corner, keeping where it is and how it is rounded.</summary>
    public static void ChangeCornerColor(List<ShapeGenerator.Corner> corners, int index, Color color) =>
        corners[index] = corners[index] with { color = color };

    protected override bool WantsLoop => false;
}
