using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using Meshes;

namespace Shapes;

/// <summary>
/// A UI graphic that draws the local shape of a <see cref="ShapeStorage"/> as a filled mesh with an
/// optional antialiasing fringe, in the graphic's colour. The mesh is made once by
/// <see cref="ShapeUpdated"/> and kept with the component, so a loaded graphic draws without
/// tessellating; colour changes only recolour it. One shape unit is one canvas unit, relative to
/// the graphic's pivot. On a canvas it is a maskable graphic that fills the canvas's vertex buffer
/// from the kept vertices.
/// </summary>
public sealed class ShapeUI : MaskableGraphic, IShapeContainer
{
    /// <summary>A canvas vertex: position, colour and first texture coordinate (normal and tangent stay zero).</summary>
    public struct UIVertex
    {
        public Vector3 position;
        public Vector3 normal;
        public Vector4 tangent;
        public Color32 color;
        public Vector2 uv0;
    }

    [SerializeField] private ShapeStorage? m_storage;
    [SerializeField] private MeshData m_meshData = new();
    [SerializeField] private float m_antialiasingWidth;
    private readonly List<UIVertex> m_vertices = new();
    private Color m_previousColor = Color.Clear;
    private Sprite? m_sprite;

    /// <summary>The graphic's colour; white by default. A new colour marks the graphic for recolouring.</summary>
    public Color color
    {
        get => Color;
        set
        {
            if (SameColor(Color, value)) return;
            Color = value;
            MarkDirty();
        }
    }

    /// <summary>The graphic's own rectangle in canvas units, relative to its pivot; the texture spans it.</summary>
    public Rect rect { get; set; } = new(0, 0, 100, 100);

    /// <summary>Optional sprite whose texture is drawn; without one the plain white texture is used.</summary>
    public Sprite? sprite
    {
        get => m_sprite;
        set
        {
            m_sprite = value;
            MarkDirty();
        }
    }

    public Texture mainTexture => m_sprite?.Texture ?? Texture2D.WhiteTexture;

    public override Texture MainTexture => mainTexture;

    public ShapeStorage? storage { get => m_storage; set => m_storage = value; }
    /// <summary>The stored mesh; replacing it rebuilds the vertex cache, as loading the component does.</summary>
    public MeshData meshData
    {
        get => m_meshData;
        set
        {
            m_meshData = value ?? new MeshData();
            UpdateVerticesCache();
            MarkDirty();
        }
    }
    public float antialiasingWidth { get => m_antialiasingWidth; set => m_antialiasingWidth = value; }
    public bool raycastTarget { get => RaycastTarget; set => RaycastTarget = value; }

    /// <summary>The canvas vertices last built from the stored mesh.</summary>
    public IReadOnlyList<UIVertex> vertices => m_vertices;

    /// <summary>Set when the vertices and material need rebuilding; the canvas clears it when it takes the geometry.</summary>
    public bool isDirty { get; private set; }

    public bool IsRaycastTarget() => RaycastTarget;

    protected override void Awake()
    {
        base.Awake();
        UpdateVerticesCache();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        MarkDirty();
    }

    public void MarkDirty()
    {
        isDirty = true;
        SetVerticesDirty();
    }

    /// <summary>The canvas's fill: the kept vertices and the stored triangles.</summary>
    protected override void OnPopulateMesh(VertexHelper vh)
    {
        isDirty = false;
        TryUpdateColors();
        foreach (var v in m_vertices) vh.AddVert(v.position, v.color, v.uv0);
        var triangles = m_meshData.triangles;
        int n = m_vertices.Count;
        for (int i = 0; i + 2 < triangles.Count; i += 3)
            if (triangles[i] < n && triangles[i + 1] < n && triangles[i + 2] < n) vh.AddTriangle(triangles[i], triangles[i + 1], triangles[i + 2]);
    }

    /// <summary>Rebuilds the stored mesh from the holder's local shape.</summary>
    public void ShapeUpdated()
    {
        var builder = new MeshBuilder(m_meshData);
        var shape = m_storage?.localShape ?? Shape.CreateEmpty();
        shape.ExportAsMeshBuilder(builder, true);
        builder.FillColor(color);
        if (m_antialiasingWidth > 0f)
            shape.ExportAntialiasingAsMeshBuilder(builder, false, color, m_antialiasingWidth);
        builder.FillNormalizedUvs(rect);
        UpdateVerticesCache();
        MarkDirty();
        m_previousColor = color;
    }

    private void UpdateVerticesCache()
    {
        m_vertices.Clear();
        var data = m_meshData;
        m_vertices.Capacity = Math.Max(m_vertices.Capacity, data.vertices.Count);
        for (int i = 0; i < data.vertices.Count; i++)
        {
            m_vertices.Add(new UIVertex
            {
                position = data.vertices[i],
                color = i < data.colors.Count ? (Color32)data.colors[i] : new Color32(255, 255, 255, 255),
                uv0 = i < data.uvs.Count ? data.uvs[i] : Vector2.Zero,
            });
        }
    }

    /// <summary>
    /// Fills the canvas's mesh with this graphic's geometry: nothing while the component is not
    /// active and enabled, else the cached vertices (recoloured when the colour changed) with the
    /// stored triangle list.
    /// </summary>
    public void PopulateMesh(Mesh mesh)
    {
        isDirty = false;
        mesh.Clear();
        if (!IsActiveAndEnabled) return;
        TryUpdateColors();
        int n = m_vertices.Count;
        var positions = new Vector3[n];
        var colors = new Color32[n];
        var uvs = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            positions[i] = m_vertices[i].position;
            colors[i] = m_vertices[i].color;
            uvs[i] = m_vertices[i].uv0;
        }
        mesh.Vertices = positions;
        mesh.Colors = colors;
        mesh.SetUVs(0, uvs);
        mesh.SetTriangles(m_meshData.triangles, 0);
        mesh.RecalculateBounds();
    }

    /// <summary>
    /// Recolours red, green and blue when the graphic's colour changed; every vertex keeps its own
    /// alpha, so the fill keeps the alpha it was made with and the fringe still fades out.
    /// </summary>
    private void TryUpdateColors()
    {
        if (SameColor(color, m_previousColor)) return;
        m_previousColor = color;
        var colors = m_meshData.colors;
        int n = Math.Min(colors.Count, m_vertices.Count);
        for (int i = 0; i < n; i++)
        {
            var c = new Color(color.r, color.g, color.b, colors[i].a);
            colors[i] = c;
            var v = m_vertices[i];
            v.color = c;
            m_vertices[i] = v;
        }
    }

    private static bool SameColor(Color a, Color b)
    {
        float dr = a.r - b.r, dg = a.g - b.g, db = a.b - b.b, da = a.a - b.a;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }
}
