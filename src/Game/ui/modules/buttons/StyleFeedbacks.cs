using Engine.Serialization;
using VModules.ProceduralPolygons;
using VModules.Stylizer;
using VModules.UIGoodies;

namespace VModules.Buttons;

/// <summary>The looks of the up to six polygons that draw a button.</summary>
public sealed class ColorStyle : AStyle
{
    public ProceduralPolygonStyle? backgroundStyle, topStyle, bottomStyle, foregroundStyle, flareStyle, overlayStyle;
}

/// <summary>Which of a button's polygons are shown (the overlay is left alone).</summary>
public sealed class CompositionStyle : AStyle
{
    public bool hasBackground = true, hasTop = true, hasBottom = true, hasForeground = true, hasFlare = true;
}

/// <summary>The corner roundings of a button's six polygons.</summary>
public sealed class RoundingStyle : AStyle
{
    public ProceduralPolygons.RoundingStyle? backgroundStyle, topStyle, bottomStyle, foregroundStyle, flareStyle, overlayStyle;
}

/// <summary>How much larger a button's body (and overlay) and its content are drawn.</summary>
public sealed class SizeStyle : AStyle
{
    public float bodySize = 1;
    public float contentSize = 1;
}

/// <summary>The polygons of a button, as its stylizers hold them.</summary>
public abstract class AButtonPolygonsStylizer<T> : AStylizer<T> where T : AStyle
{
    [SerializeField] protected ProceduralPolygon? m_background, m_top, m_bottom, m_foreground, m_flare, m_overlay;

    /// <summary>Wires the polygons (what the editor does for a template); any may be missing.</summary>
    public void SetPolygons(ProceduralPolygon? background, ProceduralPolygon? top, ProceduralPolygon? bottom, ProceduralPolygon? foreground, ProceduralPolygon? flare, ProceduralPolygon? overlay)
    {
        m_background = background;
        m_top = top;
        m_bottom = bottom;
        m_foreground = foreground;
        m_flare = flare;
        m_overlay = overlay;
    }

    /// <summary>Applies each polygon style to its polygon; a missing style or polygon is skipped.</summary>
    protected void ApplyEach(AProceduralPolygonStyle? background, AProceduralPolygonStyle? top, AProceduralPolygonStyle? bottom,
        AProceduralPolygonStyle? foreground, AProceduralPolygonStyle? flare, AProceduralPolygonStyle? overlay)
    {
        Apply(background, m_background);
        Apply(top, m_top);
        Apply(bottom, m_bottom);
        Apply(foreground, m_foreground);
        Apply(flare, m_flare);
        Apply(overlay, m_overlay);
    }

    private static void Apply(AProceduralPolygonStyle? style, ProceduralPolygon? polygon)
    {
        if (style != null && polygon != null) style.ApplyTo(polygon);
    }

    protected override bool WantsLoop => false;
}

public sealed class ColorStylizer : AButtonPolygonsStylizer<ColorStyle>
{
    public override void ApplyStyle()
    {
        if (m_style is { } s) ApplyEach(s.backgroundStyle, s.topStyle, s.bottomStyle, s.foregroundStyle, s.flareStyle, s.overlayStyle);
    }
}

public sealed class CompositionStylizer : AButtonPolygonsStylizer<CompositionStyle>
{
    public override void ApplyStyle()
    {
        if (m_style is not { } s) return;
        Show(m_background, s.hasBackground);
        Show(m_top, s.hasTop);
        Show(m_bottom, s.hasBottom);
        Show(m_foreground, s.hasForeground);
        Show(m_flare, s.hasFlare);
    }

    private static void Show(ProceduralPolygon? polygon, bool shown)
    {
        if (polygon != null) polygon.Enabled = shown;
    }
}

public sealed class RoundingStylizer : AButtonPolygonsStylizer<RoundingStyle>
{
    public override void ApplyStyle()
    {
        if (m_style is { } s) ApplyEach(s.backgroundStyle, s.topStyle, s.bottomStyle, s.foregroundStyle, s.flareStyle, s.overlayStyle);
    }
}

public sealed class SizeStylizer : AStylizer<SizeStyle>
{
    [SerializeField] private RectScaler? m_body, m_overlay, m_content;

    /// <summary>Wires the scalers (what the editor does for a template); any may be missing.</summary>
    public void SetScalers(RectScaler? body, RectScaler? overlay, RectScaler? content)
    {
        m_body = body;
        m_overlay = overlay;
        m_content = content;
    }

    public override void ApplyStyle()
    {
        if (m_style is not { } s) return;
        if (m_body != null) m_body.scale = s.bodySize;
        if (m_overlay != null) m_overlay.scale = s.bodySize;
        if (m_content != null) m_content.scale = s.contentSize;
    }

    protected override bool WantsLoop => false;
}

public sealed class ColorStyleFeedback : AStyleFeedback<ColorStyle> { }
public sealed class CompositionStyleFeedback : AStyleFeedback<CompositionStyle> { }
public sealed class RoundingStyleFeedback : AStyleFeedback<RoundingStyle> { }
public sealed class SizeStyleFeedback : AStyleFeedback<SizeStyle> { }
