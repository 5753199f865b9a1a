using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using VModules.ProceduralPolygons;

namespace UIComponents;

/// <summary>A flat icon made of procedural polygons, coloured by a base colour times a tint.</summary>
public sealed class FlatButtonIcon : Component
{
    [SerializeField] private ProceduralPolygon[] m_polygons = [];
    [SerializeField] private Color m_baseColor = Color.White;
    [SerializeField] private Color m_tintColor = Color.White;
    private Color? m_color;

    public Color baseColor
    {
        get => m_baseColor;
        set { if (m_baseColor == value) return; m_baseColor = value; Apply(); }
    }

    public Color tintColor
    {
        get => m_tintColor;
        set { if (m_tintColor == value) return; m_tintColor = value; Apply(); }
    }

    public IReadOnlyList<ProceduralPolygon> polygons => m_polygons;

    /// <summary>Collects the polygons of the icon's whole tree again (what the editor does on validation).</summary>
    public void CollectPolygons()
    {
        m_polygons = GameObject.GetComponentsInChildren<ProceduralPolygon>().ToArray();
        m_color = null;
        Apply();
    }

    public void SetMaterial(Material? material)
    {
        foreach (var p in m_polygons) p.Material = material;
    }

    protected override void Start() => Apply();

    private void Apply()
    {
        var color = m_baseColor * m_tintColor;
        if (m_color == color) return;
        m_color = color;
        foreach (var p in m_polygons)
        {
            var body = p.GetBodySettings();
            body.color = color;
            p.SetBodySettings(body);
        }
    }

    protected override bool WantsLoop => true;
}

/// <summary>
/// Puts a flat icon into a button and colours it by a named flat style and a tint that animations
/// may write every frame.
/// </summary>
public sealed class FlatButtonStylizer : Component
{
    [SerializeField] private ButtonStyles? m_styles;
    [SerializeField] private ButtonStyles.FlatIcon m_icon;
    [SerializeField] private ButtonStyles.FlatStyle m_style;
    [SerializeField] private Material? m_material;
    [SerializeField] private RectTransform? m_iconWrapper;
    [SerializeField] private Color m_tint = Color.White;
    private string? m_iconTemplate;
    private FlatButtonIcon? m_iconElement;

    public ButtonStyles styles => m_styles ??= ButtonStyles.Shipped;

    public ButtonStyles.FlatStyle style
    {
        get => m_style;
        set { m_style = value; UpdateState(); }
    }

    public ButtonStyles.FlatIcon icon
    {
        get => m_icon;
        set { m_icon = value; UpdateState(); }
    }

    /// <summary>Written by animations; shown from the next late frame step.</summary>
    public Color tint { get => m_tint; set => m_tint = value; }

    public FlatButtonIcon? iconElement => m_iconElement;

    /// <summary>Wires the parts (what the editor does for a template) and places the icon.</summary>
    public void Setup(ButtonStyles? styles, RectTransform iconWrapper, Material? material, ButtonStyles.FlatIcon icon, ButtonStyles.FlatStyle style)
    {
        m_styles = styles;
        m_iconWrapper = iconWrapper;
        m_material = material;
        m_icon = icon;
        m_style = style;
        UpdateState();
    }

    protected override void Awake()
    {
        if (m_iconWrapper != null) UpdateState();
    }

    public void UpdateState()
    {
        PlaceIcon();
        ColorIcon();
    }

    public void ClearTint()
    {
        m_tint = Color.White;
        if (m_iconElement != null) m_iconElement.tintColor = m_tint;
    }

    protected override void LateUpdate()
    {
        if (m_iconElement != null) m_iconElement.tintColor = m_tint;
    }

    private void PlaceIcon()
    {
        if (m_iconWrapper == null) return;
        var visual = styles.GetFlatIcon(m_icon);
        if (m_iconTemplate == null || visual.icon != m_iconTemplate)
        {
            m_iconTemplate = visual.icon;
            if (m_iconElement != null) GameObject.Destroy(m_iconElement.GameObject);
            m_iconElement = null;
            var copy = ButtonStyles.InstantiateIcon(visual, m_iconWrapper.Transform);
            var rt = copy.RectTransform();
            copy.Transform.LocalRotation = 0;
            copy.Transform.LocalScale = System.Numerics.Vector2.One;
            rt.AnchorMin = System.Numerics.Vector2.Zero;
            rt.AnchorMax = System.Numerics.Vector2.One;
            // The icon fills the wrapper shifted one unit right and up.
            rt.OffsetMin = System.Numerics.Vector2.One;
            rt.OffsetMax = System.Numerics.Vector2.One;
            m_iconElement = copy.GetComponent<FlatButtonIcon>();
        }
        m_iconElement?.SetMaterial(m_material);
    }

    private void ColorIcon()
    {
        if (m_iconElement == null) return;
        m_iconElement.baseColor = styles.GetFlatStyle(m_style).color;
        m_iconElement.tintColor = m_tint;
    }
}
