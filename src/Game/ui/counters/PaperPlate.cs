/*
 * Holds the colours, materials, polygon settings and gradients of a paper plate as plain data and
 * copies them onto the plate's parts. SetParts hands over the objects to skin, and ApplyStyle
 * pushes the style's groups of settings one after another through the Apply overload for that kind
 * of part. Without a style nothing is touched, and a part that is null is passed over, so a plate
 * may lack some of its parts.
 */
using Engine.Effects;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using VModules.ProceduralPolygons;
using VModules.Stylizer;

namespace Components;

/// <summary>How a paper plate looks: its shadow and back paper polygons, its paper and its frame.</summary>
public sealed class PaperPlateStyle : AStyle
{
    public struct PolygonSettings
    {
        public bool enabled;
        public BodySettings body;
        public StrokeSettings stroke;
    }

    public struct GradientSettings
    {
        public bool enabled;
        public GradientDirection type;
        public Gradient? gradient;
    }

    public struct ImageSettings
    {
        public bool enabled;
        public Color color;
        public Material? material;
        public GradientSettings gradient;
    }

    public PolygonSettings shadow;
    public PolygonSettings backPaper;
    public ImageSettings paperBackground;
    public ImageSettings frame;
}

/// <summary>Skins a paper plate; a disabled part is only hidden, nothing else on it changes.</summary>
public sealed class PaperPlateStylizer : AStylizer<PaperPlateStyle>
{
    [SerializeField] internal ProceduralPolygon? m_shadow;
    [SerializeField] internal ProceduralPolygon? m_backPaper;
    [SerializeField] internal Image? m_paperBackground;
    [SerializeField] internal GradientEffect? m_paperBackgroundGradient;
    [SerializeField] internal Image? m_paperFrame;
    [SerializeField] internal GradientEffect? m_paperFrameGradient;

    /// <summary>
    /// Stores the references without drawing: the new parts take on the style at the next
    /// ApplyStyle call. Passing null for a part drops the earlier reference.
    /// </summary>
    public void SetParts(ProceduralPolygon? shadow, ProceduralPolygon? backPaper, Image? paperBackground, GradientEffect? paperBackgroundGradient,
        Image? paperFrame, GradientEffect? paperFrameGradient)
    {
        (m_shadow, m_backPaper, m_paperBackground, m_paperBackgroundGradient, m_paperFrame, m_paperFrameGradient) =
            (shadow, backPaper, paperBackground, paperBackgroundGradient, paperFrame, paperFrameGradient);
    }

    public override void ApplyStyle()
    {
        if (m_style == null) return;
        Apply(m_shadow, m_style.shadow);
        Apply(m_backPaper, m_style.backPaper);
        Apply(m_paperBackground, m_style.paperBackground);
        Apply(m_paperBackgroundGradient, m_style.paperBackground.gradient);
        Apply(m_paperFrame, m_style.frame);
        Apply(m_paperFrameGradient, m_style.frame.gradient);
    }

    private static void Apply(ProceduralPolygon? polygon, PaperPlateStyle.PolygonSettings settings)
    {
        if (polygon == null) return;
        polygon.GameObject.SetActive(settings.enabled);
        if (!settings.enabled) return;
        polygon.SetBodySettings(settings.body);
        polygon.SetStrokeSettings(settings.stroke);
    }

    private static void Apply(Image? image, PaperPlateStyle.ImageSettings settings)
    {
        if (image == null) return;
        image.GameObject.SetActive(settings.enabled);
        if (!settings.enabled) return;
        image.Color = settings.color;
        // Written even when null, so a material from an earlier style does not linger on the
        // image.
        image.Material = settings.material;
    }

    private static void Apply(GradientEffect? effect, PaperPlateStyle.GradientSettings settings)
    {
        if (effect == null) return;
        // Switches the effect itself and not its object, so turning a gradient off does not hide
        // anything else on that object.
        effect.Enabled = settings.enabled;
        if (!settings.enabled) return;
        effect.Direction = settings.type;
        // A null gradient keeps the one the effect already has, although the direction has been
        // replaced by then.
        if (settings.gradient is { } gradient) effect.Gradient = gradient;
    }
}
