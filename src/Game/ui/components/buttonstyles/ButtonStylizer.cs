using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using VModules.UIGoodies;

namespace UIComponents;

/// <summary>
/// Colours a gradient button (lower side, two-colour plate, upper flare and its corner) by a named
/// style or by custom colours, and scales its content by a named size.
/// </summary>
public sealed class ButtonStylizer : Component
{
    [SerializeField] private ButtonStyles? m_styles;
    [SerializeField] private ButtonStyles.Style m_style = ButtonStyles.Style.Pink;
    [SerializeField] private ButtonStyles.Size m_size = ButtonStyles.Size.Default;
    [SerializeField] private RectTransform? m_scaleWrapper;
    [SerializeField] private Graphic? m_commonLowerSide;
    [SerializeField] private GradientEffect? m_commonPlate;
    [SerializeField] private Graphic? m_commonUpperFlare;
    [SerializeField] private Graphic? m_commonUpperFlareAngle;

    public ButtonStyles styles => m_styles ??= ButtonStyles.Shipped;

    public ButtonStyles.Style style
    {
        get => m_style;
        set { m_style = value; ApplyStyle(); }
    }

    public ButtonStyles.Size size
    {
        get => m_size;
        set { m_size = value; ApplySize(); }
    }

    /// <summary>Wires the parts (what the editor does for a template); applies size and style.</summary>
    public void Setup(ButtonStyles? styles, RectTransform? scaleWrapper, Graphic? lowerSide, GradientEffect? plate, Graphic? upperFlare, Graphic? upperFlareAngle)
    {
        m_styles = styles;
        m_scaleWrapper = scaleWrapper;
        m_commonLowerSide = lowerSide;
        m_commonPlate = plate;
        m_commonUpperFlare = upperFlare;
        m_commonUpperFlareAngle = upperFlareAngle;
        ApplySize();
        ApplyStyle();
    }

    protected override void Awake()
    {
        ApplySize();
        ApplyStyle();
    }

    public void SetCustomColors(Color lowerSide, Color gradientFirst, Color gradientSecond, Color upperFlare)
    {
        m_style = ButtonStyles.Style.Custom;
        ApplyColors(lowerSide, gradientFirst, gradientSecond, upperFlare);
    }

    /// <summary>Applies the size again (animation events call it).</summary>
    public void UpdateSizeLater() => ApplySize();

    private void ApplyStyle()
    {
        if (m_style == ButtonStyles.Style.Custom) return;
        var v = styles.GetVisual(m_style);
        ApplyColors(v.lowerSideColor, v.bodyFirstGradientColor, v.bodySecondGradientColor, v.upperFlareColor);
    }

    private void ApplyColors(Color lowerSide, Color first, Color second, Color flare)
    {
        if (m_commonLowerSide != null) m_commonLowerSide.Color = lowerSide;
        // The plate's gradient runs from its first colour at the top to its second at the bottom.
        if (m_commonPlate != null)
        {
            m_commonPlate.To = first;
            m_commonPlate.From = second;
        }
        if (m_commonUpperFlare != null) m_commonUpperFlare.Color = flare;
        if (m_commonUpperFlareAngle != null) m_commonUpperFlareAngle.Color = flare;
    }

    private void ApplySize()
    {
        if (m_scaleWrapper == null) return;
        RectScaler.Fill(m_scaleWrapper, styles.GetSize(m_size).scale);
    }

    /// <summary>Shifts a colour's hue, saturation and value; the result is opaque and clamped.</summary>
    public static Color ApplyHsv(Color color, float hueShift, float saturationShift, float valueShift)
    {
        ColorHsv.ToHsv(color, out float h, out float s, out float v);
        return ColorHsv.FromHsv(h + hueShift, s + saturationShift, v + valueShift);
    }

    protected override bool WantsLoop => false;
}

/// <summary>Hue, saturation and value of colours, all in [0, 1]; hue wraps around.</summary>
internal static class ColorHsv
{
    public static void ToHsv(Color c, out float h, out float s, out float v)
    {
        float max = Math.Max(c.r, Math.Max(c.g, c.b)), min = Math.Min(c.r, Math.Min(c.g, c.b));
        float delta = max - min;
        v = max;
        s = max > 0 ? delta / max : 0;
        if (delta <= 0) { h = 0; return; }
        if (max == c.r) h = (c.g - c.b) / delta;
        else if (max == c.g) h = 2 + (c.b - c.r) / delta;
        else h = 4 + (c.r - c.g) / delta;
        h /= 6;
        if (h < 0) h += 1;
    }

    public static Color FromHsv(float h, float s, float v)
    {
        h -= MathF.Floor(h);
        float sector = h * 6;
        int i = (int)MathF.Floor(sector) % 6;
        float f = sector - MathF.Floor(sector);
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        var (r, g, b) = i switch
        {
            0 => (v, t, p),
            1 => (q, v, p),
            2 => (p, v, t),
            3 => (p, q, v),
            4 => (t, p, v),
            _ => (v, p, q),
        };
        return new Color(Math.Clamp(r, 0, 1), Math.Clamp(g, 0, 1), Math.Clamp(b, 0, 1), 1);
    }
}
