/*
 * Derives a two-part button's colours from a main and a secondary colour and keeps the left part's
 * width within the body. The main part is coloured through ButtonStylizer, while the left graphics
 * are written directly. Setup and UpdateVisual apply both colours and width; SetColors and the
 * width setter each apply only their own half. There is no Awake here, so nothing is applied until
 * one of these is called.
 */
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;

namespace UIComponents;

/// <summary>
/// Turns a gradient button into a two-coloured one: a main part and, on the left, a narrower
/// secondary part, both from two colours.
/// </summary>
public sealed class TwoSidedCustomButton : Component
{
    [SerializeField] private ButtonStylizer? m_buttonStylizer;
    /// <summary>
    /// Brightness factors, where 1 keeps the colour; this one darkens or lightens the lower side of
    /// both parts.
    /// </summary>
    [SerializeField] private float m_brightnessLowerSide = 1;
    [SerializeField] private float m_brightnessSecondGradient = 1;
    [SerializeField] private RectTransform? m_commonBody;
    [SerializeField] private Graphic? m_leftSide;
    [SerializeField] private Graphic? m_leftSideSkew;
    [SerializeField] private Graphic? m_leftLowerSide;
    [SerializeField] private Color m_mainColor = Color.White;
    [SerializeField] private Color m_secondaryColor = Color.White;
    [SerializeField] private float m_secondaryWidth;

    /// <summary>
    /// Reads back the clamped width, which can be smaller than the value that was set.
    /// </summary>
    public float secondaryWidth
    {
        get => m_secondaryWidth;
        set { m_secondaryWidth = value; UpdateWidth(); }
    }

    /// <summary>Wires the parts (what the editor does for a template) and applies colours and width.</summary>
    public void Setup(ButtonStylizer stylizer, RectTransform body, Graphic leftSide, Graphic leftSideSkew, Graphic leftLowerSide, float brightnessLowerSide, float brightnessSecondGradient)
    {
        m_buttonStylizer = stylizer;
        m_commonBody = body;
        m_leftSide = leftSide;
        m_leftSideSkew = leftSideSkew;
        m_leftLowerSide = leftLowerSide;
        m_brightnessLowerSide = brightnessLowerSide;
        m_brightnessSecondGradient = brightnessSecondGradient;
        UpdateVisual();
    }

    public void SetColors(Color main, Color secondary)
    {
        m_mainColor = main;
        m_secondaryColor = secondary;
        UpdateColors();
    }

    public void UpdateVisual()
    {
        UpdateColors();
        UpdateWidth();
    }

    private void UpdateColors()
    {
        // Alpha is forced in the stored fields too, so a translucent input is drawn opaque.
        m_mainColor.a = 1;
        m_secondaryColor.a = 1;
        var lower = MultiplyBrightness(m_mainColor, m_brightnessLowerSide);
        var secondaryLower = MultiplyBrightness(m_secondaryColor, m_brightnessLowerSide);
        var second = MultiplyBrightness(m_mainColor, m_brightnessSecondGradient);
        // This also switches the stylizer to its Custom style, so its later style passes leave
        // these colours alone until a named style is set.
        m_buttonStylizer?.SetCustomColors(lower, m_mainColor, second, Color.White);
        if (m_leftSide != null) m_leftSide.Color = m_secondaryColor;
        if (m_leftSideSkew != null) m_leftSideSkew.Color = m_secondaryColor;
        if (m_leftLowerSide != null) m_leftLowerSide.Color = secondaryLower;
    }

    private void UpdateWidth()
    {
        float skew = m_leftSideSkew?.RectTransform.Rect.Width ?? 0;
        float body = m_commonBody?.Rect.Width ?? 0;
        // The skewed edge needs room beside the left part: body 300 and skew 20 turn a request of
        // 400 into 280. The inner Max keeps the upper bound from going negative when the body is
        // narrower than the skew, which would make Clamp throw. The result overwrites the request,
        // so a body that grows later does not bring the larger width back.
        m_secondaryWidth = Math.Clamp(m_secondaryWidth, 0, Math.Max(0, body - skew));
        m_leftSide?.RectTransform.SetSizeWithCurrentAnchors(0, m_secondaryWidth);
        m_leftLowerSide?.RectTransform.SetSizeWithCurrentAnchors(0, m_secondaryWidth);
    }

    /// <summary>The colour with its value multiplied; opaque and clamped.</summary>
    public static Color MultiplyBrightness(Color color, float brightnessPercent)
    {
        // Scaling only the value keeps hue and saturation: (0.8, 0.4, 0.2) times 0.5 gives (0.4,
        // 0.2, 0.1). Times 2, red would be 1.6 and is cut to 1, so the hue shifts.
        ColorHsv.ToHsv(color, out float h, out float s, out float v);
        return ColorHsv.FromHsv(h, s, v * brightnessPercent);
    }

    protected override bool WantsLoop => false;
}
