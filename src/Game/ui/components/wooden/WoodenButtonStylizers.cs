using System.Numerics;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using VModules.Stylizer;

namespace UIComponents;

/// <summary>
/// Sizes a wooden button on the grid from its size style and the button's own extra cells and
/// paddings: the body and the root take the size, the touch area reaches out by the style's padding,
/// the content is inset by its padding, and the caption's largest font follows the style.
/// </summary>
public sealed class WoodenButtonSizeStylizer : AStylizer<WoodenButtonSizeStyle>
{
    [SerializeField] private RectTransform? m_bodyRect;
    [SerializeField] private RectTransform? m_mainTransform;
    [SerializeField] private RectTransform? m_touchAreaRect;
    [SerializeField] private RectTransform? m_contentRect;
    [SerializeField] private TextSizeLimiter? m_textSizeLimiter;
    [SerializeField] private WoodenButtonRelativeSize m_flexibleWidth, m_flexibleHeight;
    private Vector2? m_cachedAbsoluteSize;

    public RectTransform? bodyRect { get => m_bodyRect ??= GameObject.GetComponent<RectTransform>(); set => m_bodyRect = value; }
    public RectTransform? mainTransform { get => m_mainTransform ??= bodyRect?.Transform.Parent?.GameObject.GetComponent<RectTransform>(); set => m_mainTransform = value; }
    public RectTransform? touchAreaRect { get => m_touchAreaRect; set => m_touchAreaRect = value; }
    public RectTransform? contentRect { get => m_contentRect; set => m_contentRect = value; }
    public TextSizeLimiter? textSizeLimiter { get => m_textSizeLimiter; set => m_textSizeLimiter = value; }

    /// <summary>This button's extra size; the style decides which parts of it count.</summary>
    public WoodenButtonRelativeSize flexibleWidth { get => m_flexibleWidth; set { m_flexibleWidth = value.Clamped; Refresh(); } }
    public WoodenButtonRelativeSize flexibleHeight { get => m_flexibleHeight; set { m_flexibleHeight = value.Clamped; Refresh(); } }

    public Vector2 absoluteSize
    {
        get
        {
            if (m_cachedAbsoluteSize is { } cached) return cached;
            var held = style ?? throw new InvalidOperationException($"The size stylizer of '{GameObject.Name}' has no style.");
            var size = held.CalculateAbsoluteSize(m_flexibleWidth, m_flexibleHeight);
            m_cachedAbsoluteSize = size;
            return size;
        }
    }

    public void ClearSizeCache() => m_cachedAbsoluteSize = null;

    public override void ApplyStyle()
    {
        ClearSizeCache();
        var size = absoluteSize;
        if (bodyRect is { } body)
        {
            body.Transform.LocalScale = Vector2.One;
            body.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        }
        if (mainTransform is { } main && main != bodyRect)
        {
            main.SetSizeWithCurrentAnchors(0, size.X);
            main.SetSizeWithCurrentAnchors(1, size.Y);
        }
        var held = style!;
        if (m_touchAreaRect is { } touch) Stretch(touch, -held.touchAreaPadding);
        if (m_contentRect is { } content) Stretch(content, held.contentAreaPadding);
        if (m_textSizeLimiter is { } limiter)
        {
            limiter.preferredMinFontSize = 0;
            limiter.preferredMaxFontSize = held.maxFontSize;
        }
        // The root's layout parent places the button by its reported size.
        if (mainTransform is { } root) LayoutRebuilder.MarkLayoutForRebuild(root);
    }

    private static void Stretch(RectTransform rect, Vector2 inset)
    {
        rect.Transform.LocalScale = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = inset;
        rect.OffsetMax = -inset;
    }

    private void Refresh()
    {
        ClearSizeCache();
        if (style != null && IsActiveAndEnabled) ApplyStyle();
    }

    protected override void OnEnable()
    {
        ClearSizeCache();
        if (style != null) ApplyStyle();
    }

    protected override bool WantsLoop => false;
}

/// <summary>Paints a wooden button: its fill picture shows, in the style's colour, only when the style has a fill.</summary>
public sealed class WoodenButtonFillStylizer : AStylizer<WoodenButtonFillStyle>
{
    [SerializeField] private Image? m_fill;
    [SerializeField] private TextLabel? m_caption;
    [SerializeField] private Color m_captionOnDark = new(1f, 0.965f, 0.878f);
    [SerializeField] private Color m_captionOnLight = new(0.169f, 0.129f, 0.208f);
    private bool m_veiled;

    public Image? fill { get => m_fill; set => m_fill = value; }

    /// <summary>The caption recoloured with the fill, so a light paint never carries light text.</summary>
    public TextLabel? caption { get => m_caption; set => m_caption = value; }
    public Color captionOnDark { get => m_captionOnDark; set => m_captionOnDark = value; }
    public Color captionOnLight { get => m_captionOnLight; set => m_captionOnLight = value; }

    /// <summary>
    /// Whether a dark veil lies over the paint (a button that cannot be pressed): every paint is dark
    /// under it, so the caption takes the colour for dark paint.
    /// </summary>
    public bool veiled
    {
        get => m_veiled;
        set
        {
            if (m_veiled == value) return;
            m_veiled = value;
            ApplyStyle();
        }
    }

    public override void ApplyStyle()
    {
        if (style is not { } held || m_fill == null) return;
        m_fill.Enabled = held.hasFill;
        if (held.hasFill) m_fill.Color = held.fillColor;
        if (m_caption != null) m_caption.Color = IsLight(held) && !m_veiled ? m_captionOnLight : m_captionOnDark;
    }

    // Bare wood is dark; a paint is light when its perceived brightness passes the middle.
    private static bool IsLight(WoodenButtonFillStyle style)
    {
        if (!style.hasFill) return false;
        var c = style.fillColor;
        return 0.299f * c.r + 0.587f * c.g + 0.114f * c.b > 0.7f;
    }

    protected override void OnEnable()
    {
        if (style == null)
        {
            Log.Error($"The fill stylizer of '{GameObject.Name}' has no style.");
            return;
        }
        ApplyStyle();
    }

    protected override bool WantsLoop => false;
}

/// <summary>Switches a button between two sizes by a value an animation writes.</summary>
public sealed class WooderButtonSizeStyleSwapper : Component
{
    public enum Type { FirstStyle = 0, SecondStyle = 1 }

    [SerializeField] private Type m_type;
    [SerializeField] private WoodenButtonSizeStyle? m_firstStyle, m_secondStyle;
    [SerializeField] private WoodenButtonSizeStylizer? m_stylizer;

    public Type type { get => m_type; set => m_type = value; }
    public WoodenButtonSizeStyle? firstStyle { get => m_firstStyle; set => m_firstStyle = value; }
    public WoodenButtonSizeStyle? secondStyle { get => m_secondStyle; set => m_secondStyle = value; }
    public WoodenButtonSizeStylizer? stylizer { get => m_stylizer; set => m_stylizer = value; }

    public WoodenButtonSizeStyle? currentStyle => m_type == Type.FirstStyle ? m_firstStyle : m_secondStyle;

    protected override void LateUpdate()
    {
        if (m_stylizer != null && m_stylizer.style != currentStyle) m_stylizer.style = currentStyle;
    }
}
