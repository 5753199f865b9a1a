using Engine.Assets;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.Serialization;

namespace UIComponents;

/// <summary>
/// The looks of the gradient and flat buttons: colours per style, content scales per size, flat icon
/// templates and flat colours. A key without an entry gives a cyan fallback, so a gap shows at once.
/// </summary>
public sealed class ButtonStyles
{
    public const string AssetPath = "UI/ButtonStyles";

    public enum Style
    {
        Pink = 0,
        Yellow = 1,
        Blue = 2,
        Green = 3,
        Red = 4,
        Inactive = 5,
        Navy = 6,
        Custom = 999,
    }

    public enum Size
    {
        Default = 0,
        Small = 1,
        Middle = 2,
        ExtraSmall = 3,
    }

    public enum FlatIcon
    {
        Cross = 0,
        Expand = 1,
        Collapse = 2,
    }

    public enum FlatStyle
    {
        Workshop = 0,
        Popup = 1,
        Offer = 2,
    }

    public struct ButtonVisual
    {
        public Style style;
        public Color lowerSideColor;
        public Color upperFlareColor;
        public Color bodyFirstGradientColor;
        public Color bodySecondGradientColor;
    }

    public struct SizeSettings
    {
        public Size size;
        public float scale;
    }

    public struct FlatButtonVisual
    {
        public FlatIcon iconType;

        /// <summary>The name of the icon's template (a <see cref="FlatButtonIcon"/> tree), empty for none.</summary>
        public string icon;
    }

    public struct FlatButtonStyle
    {
        public FlatStyle style;
        public Color color;
    }

    private static readonly Color s_cyan = new(0, 1, 1, 1);

    [SerializeField] internal ButtonVisual[] m_visuals = [];
    [SerializeField] internal SizeSettings[] m_sizes = [];
    [SerializeField] internal FlatButtonVisual[] m_flatVisuals = [];
    [SerializeField] internal FlatButtonStyle[] m_flatStyles = [];

    private static readonly ButtonVisual m_invalidButtonVisual = new() { style = Style.Pink, lowerSideColor = s_cyan, upperFlareColor = s_cyan, bodyFirstGradientColor = s_cyan, bodySecondGradientColor = s_cyan };
    private static readonly SizeSettings m_invalidSize = new() { size = Size.Default, scale = 1 };
    private static readonly FlatButtonVisual m_invalidFlatButtonVisual = new() { iconType = FlatIcon.Cross, icon = "" };
    private static readonly FlatButtonStyle m_invalidFlatButtonStyle = new() { style = FlatStyle.Workshop, color = s_cyan };

    public IReadOnlyList<ButtonVisual> visuals => m_visuals;
    public IReadOnlyList<SizeSettings> sizes => m_sizes;
    public IReadOnlyList<FlatButtonVisual> flatVisuals => m_flatVisuals;
    public IReadOnlyList<FlatButtonStyle> flatStyles => m_flatStyles;

    private static ButtonStyles? s_shipped;

    /// <summary>The shipped asset, read once; an empty one (every key falls back) when it is missing or broken.</summary>
    public static ButtonStyles Shipped
    {
        get
        {
            if (s_shipped != null) return s_shipped;
            var text = Resources.LoadText(AssetPath);
            ButtonStyles? loaded = null;
            if (text == null) Log.Error($"The button styles asset \"{AssetPath}\" is missing; every button falls back to cyan.");
            else if (!Json.TryDeserialize(text, out loaded, out var error)) Log.Error($"The button styles asset \"{AssetPath}\" cannot be read: {error}");
            s_shipped = loaded ?? new ButtonStyles();
            s_shipped.OnValidate();
            return s_shipped;
        }
    }

    public ButtonVisual GetVisual(Style style)
    {
        foreach (var v in m_visuals) if (v.style == style) return v;
        return m_invalidButtonVisual;
    }

    public SizeSettings GetSize(Size size)
    {
        foreach (var s in m_sizes) if (s.size == size) return s;
        return m_invalidSize;
    }

    public FlatButtonVisual GetFlatIcon(FlatIcon icon)
    {
        foreach (var v in m_flatVisuals) if (v.iconType == icon) return v;
        return m_invalidFlatButtonVisual;
    }

    public FlatButtonStyle GetFlatStyle(FlatStyle style)
    {
        foreach (var s in m_flatStyles) if (s.style == style) return s;
        return m_invalidFlatButtonStyle;
    }

    /// <summary>Button colours are opaque and scales stay within 0.1 to 2.</summary>
    public void OnValidate()
    {
        for (int i = 0; i < m_visuals.Length; i++)
        {
            ref var v = ref m_visuals[i];
            v.lowerSideColor.a = v.upperFlareColor.a = v.bodyFirstGradientColor.a = v.bodySecondGradientColor.a = 1;
        }
        for (int i = 0; i < m_sizes.Length; i++) m_sizes[i].scale = Math.Clamp(m_sizes[i].scale, 0.1f, 2f);
        for (int i = 0; i < m_flatVisuals.Length; i++) m_flatVisuals[i].icon ??= "";
    }

    /// <summary>Makes a copy of an icon template; a visual without one is an error of the data.</summary>
    internal static GameObject InstantiateIcon(FlatButtonVisual visual, Transform parent)
    {
        if (string.IsNullOrEmpty(visual.icon)) throw new InvalidOperationException($"The flat icon {visual.iconType} has no template.");
        FlatIconTemplates.EnsureRegistered();
        return Templates.Instantiate(visual.icon, parent);
    }
}
