using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Something a canvas draws: it fills its own vertex buffer (<see cref="OnPopulateMesh"/>) when it is
/// marked dirty, mesh effects on its object edit the buffer, and the result is kept until the next
/// mark. Colour tints, canvas-group alpha and the texture go through the material, so they change
/// without a rebuild. A graphic that is a raycast target can be hit by the event system.
/// </summary>
public abstract class Graphic : Component, IRectSizeListener
{
    private readonly VertexHelper m_vertexHelper = new();
    private readonly Mesh m_mesh = new() { Name = "UI" };
    private readonly Material?[] m_drawMaterials = new Material?[1];
    private Material? m_drawMaterial;
    private Color m_color = Color.White;
    private Material? m_material;
    private bool m_verticesDirty = true;
    private bool m_queued;
    private RectTransform? m_rectTransform;

    // A cross-fade of the tint towards a target (state transitions of selectables).
    private Color m_tint = Color.White, m_tintFrom = Color.White, m_tintTo = Color.White;
    private float m_tintTime, m_tintDuration;
    private bool m_tintUnscaled;

    /// <summary>The graphic's base colour; changing it rebuilds the vertices.</summary>
    public Color Color
    {
        get => m_color;
        set { if (m_color != value) { m_color = value; SetVerticesDirty(); } }
    }

    public bool RaycastTarget { get; set; } = true;

    /// <summary>A material of its own (its colour multiplies the graphic), or null for the default.</summary>
    public Material? Material
    {
        get => m_material;
        set { m_material = value; SetMaterialDirty(); }
    }

    /// <summary>The texture the vertices sample: white unless a subclass has a picture.</summary>
    public virtual Texture MainTexture => Texture2D.WhiteTexture;

    public RectTransform RectTransform => m_rectTransform ??= GameObject.GetOrAddComponent<RectTransform>();

    /// <summary>The tint applied at drawing, on top of <see cref="Color"/> (state colours fade it).</summary>
    public Color TintColor => m_tint;

    /// <summary>The nearest canvas above or on this object.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) return c;
            return null;
        }
    }

    /// <summary>The vertex buffer as last filled (after mesh effects).</summary>
    public VertexHelper VertexHelper => m_vertexHelper;

    internal Mesh Mesh => m_mesh;

    public bool IsVerticesDirty => m_verticesDirty;

    /// <summary>How many times the vertices were filled (diagnostics).</summary>
    public int RebuildCount { get; private set; }

    /// <summary>Asks for the vertices to be filled again before the next drawing.</summary>
    public void SetVerticesDirty()
    {
        m_verticesDirty = true;
        if (m_queued) return;
        m_queued = true;
        UISystem.QueueGraphic(this);
    }

    public void SetMaterialDirty() => SetVerticesDirty();

    /// <summary>Asks the layout above this graphic to run again (its preferred size may have changed).</summary>
    public void SetLayoutDirty()
    {
        if (GameObject.GetComponent<RectTransform>() is { } rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    public void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
    }

    /// <summary>Fills the vertex buffer and applies the mesh effects now.</summary>
    public void Rebuild()
    {
        m_queued = false;
        if (!m_verticesDirty) return;
        m_verticesDirty = false;
        m_vertexHelper.Clear();
        OnPopulateMesh(m_vertexHelper);
        var components = GameObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IMeshModifier modifier && components[i].IsActiveAndEnabled) modifier.ModifyMesh(m_vertexHelper);
        m_vertexHelper.FillMesh(m_mesh);
        RebuildCount++;
        OnRebuilt();
    }

    internal void Dequeued() => m_queued = false;

    /// <summary>Called after a rebuild (texts lay out their extras here).</summary>
    protected virtual void OnRebuilt() { }

    /// <summary>The default fill: one quad over the rectangle in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        var r = RectTransform.Rect;
        vh.AddQuad(r.Min, r.Max, m_color, Vector2.Zero, Vector2.One);
    }

    /// <summary>Whether a world point of the canvas hits the graphic (its rectangle by default).</summary>
    public virtual bool Raycast(Vector2 worldPoint) => RectTransform.ContainsWorldPoint(worldPoint);

    /// <summary>Sizes the rectangle to the picture's own pixels (graphics with a picture override it).</summary>
    public virtual void SetNativeSize() { }

    /// <summary>Fades the tint to a colour over a duration (0: at once).</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale = true, bool useAlpha = true)
    {
        if (!useAlpha) target.a = m_tint.a;
        if (duration <= 0 || !IsActiveAndEnabled)
        {
            m_tint = m_tintTo = target;
            m_tintDuration = 0;
            return;
        }
        m_tintFrom = m_tint;
        m_tintTo = target;
        m_tintTime = 0;
        m_tintDuration = duration;
        m_tintUnscaled = ignoreTimeScale;
        UISystem.QueueFade(this);
    }

    /// <summary>Advances a running cross-fade; false once it has ended.</summary>
    internal bool StepFade()
    {
        if (m_tintDuration <= 0) return false;
        m_tintTime += m_tintUnscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        float t = Math.Clamp(m_tintTime / m_tintDuration, 0, 1);
        m_tint = Color.Lerp(m_tintFrom, m_tintTo, t);
        if (t >= 1) m_tintDuration = 0;
        return m_tintDuration > 0;
    }

    public virtual void OnRectTransformDimensionsChange() => SetVerticesDirty();

    protected override void Awake() { _ = RectTransform; }

    protected override void OnEnable()
    {
        UISystem.HierarchyChanged();
        SetAllDirty();
    }

    protected override void OnDisable()
    {
        UISystem.HierarchyChanged();
        SetLayoutDirty();
    }

    protected internal override bool WantsLoop => false;

    /// <summary>Whether the picture may be sampled from the texture's smaller copies (see <see cref="Material.UseMipmaps"/>).</summary>
    protected virtual bool UsesMipmaps => m_material?.UseMipmaps ?? true;

    /// <summary>Draws the kept mesh with a tint (the canvas group's alpha is in it).</summary>
    internal virtual void Draw(IRenderBackend backend, Color tint)
    {
        if (m_mesh.VertexCount == 0) return;
        var material = m_drawMaterial ??= new Material { Name = "UI " + GameObject.Name };
        material.MainTexture = MainTexture;
        material.Color = (m_material?.Color ?? Color.White) * m_tint * tint;
        material.ShaderName = m_material?.ShaderName ?? Material.DefaultShader;
        material.UseMipmaps = UsesMipmaps;
        // A graphic drawn with a shader of its own hands that shader its material's properties.
        if (m_material != null && !m_material.UsesDefaultShader) CopyProperties(m_material, material);
        m_drawMaterials[0] = material;
        backend.DrawMesh(m_mesh, Transform.LocalToWorldMatrix, m_drawMaterials);
    }

    private static void CopyProperties(Material from, Material to)
    {
        foreach (var kv in from.FloatTable) to.SetFloat(kv.Key, kv.Value);
        foreach (var kv in from.VectorTable) to.SetVector(kv.Key, kv.Value);
        foreach (var kv in from.TextureTable) to.SetTexture(kv.Key, kv.Value);
    }

    /// <summary>The world-space box of the rectangle, for culling against masks.</summary>
    internal virtual Rect WorldBounds => RectTransform.WorldRect;
}

/// <summary>A graphic that rectangle masks above it clip.</summary>
public abstract class MaskableGraphic : Graphic
{
    private bool m_maskable = true;

    public bool Maskable { get => m_maskable; set { m_maskable = value; UISystem.HierarchyChanged(); } }
}
