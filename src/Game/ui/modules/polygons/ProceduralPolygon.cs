using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;

namespace VModules.ProceduralPolygons;

/// <summary>
/// A UI graphic that draws a convex polygon anchored to its rectangle, with rounded corners, a body,
/// a stroke band, a drop shadow and soft edges, and no picture needed. Its mesh comes from the shared
/// cache: polygons of equal settings and size draw one mesh. The graphic's colour tints the mesh.
/// </summary>
public class ProceduralPolygon : MaskableGraphic
{
    [SerializeField] private BodySettings m_body = BodySettings.DefaultValues;
    [SerializeField] private StrokeSettings m_stroke = StrokeSettings.DefaultValues;
    [SerializeField] private ShadowSettings m_shadow = ShadowSettings.DefaultValues;
    [SerializeField] private VerticesSettings m_vertices = VerticesSettings.DefaultValues;
    [SerializeField] private Sprite? m_sourceImage;
    [SerializeField] private bool m_raycastTarget;
    [SerializeField] private List<ShapeGenerator.Corner> m_corners = defaultCorners;
    private MeshGenerator.Key? m_key;

    public ProceduralPolygon() => RaycastTarget = m_raycastTarget;

    /// <summary>Four sharp white corners: bottom-left, top-left, top-right, bottom-right (the clockwise order the mesh needs).</summary>
    public static List<ShapeGenerator.Corner> defaultCorners =>
    [
        ShapeGenerator.Corner.Create(Vector2.Zero, new Vector2(0, 0), 0, false, Color.White),
        ShapeGenerator.Corner.Create(Vector2.Zero, new Vector2(0, 1), 0, false, Color.White),
        ShapeGenerator.Corner.Create(Vector2.Zero, new Vector2(1, 1), 0, false, Color.White),
        ShapeGenerator.Corner.Create(Vector2.Zero, new Vector2(1, 0), 0, false, Color.White),
    ];

    /// <summary>Whether the polygon catches pointer events.</summary>
    public bool raycastTarget
    {
        get => m_raycastTarget;
        set { m_raycastTarget = value; RaycastTarget = value; }
    }

    public IReadOnlyList<ShapeGenerator.Corner> corners => m_corners;

    /// <summary>The key of the cached mesh shown now, or none.</summary>
    public MeshGenerator.Key? key => m_key;

    public override Texture MainTexture => m_sourceImage?.Texture ?? Texture2D.WhiteTexture;

    public BodySettings GetBodySettings() => m_body;
    public StrokeSettings GetStrokeSettings() => m_stroke;
    public ShadowSettings GetShadowSettings() => m_shadow;
    public VerticesSettings GetVerticesSettings() => m_vertices;
    public Sprite? GetSourceImage() => m_sourceImage;

    public void SetBodySettings(BodySettings settings)
    {
        m_body = settings;
        m_body.OnValidate();
        MarkDirty();
    }

    public void SetStrokeSettings(StrokeSettings settings)
    {
        m_stroke = settings;
        m_stroke.OnValidate();
        MarkDirty();
    }

    public void SetShadowSettings(ShadowSettings settings)
    {
        m_shadow = settings;
        m_shadow.OnValidate();
        MarkDirty();
    }

    public void SetVerticesSettings(VerticesSettings settings)
    {
        m_vertices = settings;
        m_vertices.OnValidate();
        MarkDirty();
    }

    public void SetSourceImage(Sprite? sprite)
    {
        m_sourceImage = sprite;
        MarkDirty();
    }

    /// <summary>Keeps the list itself: hand over a new list (copy <see cref="corners"/>, change the copy).</summary>
    public void SetCorners(List<ShapeGenerator.Corner> corners)
    {
        m_corners = corners ?? throw new ArgumentNullException(nameof(corners));
        SetVerticesDirty();
    }

    public void MarkDirty()
    {
        SetVerticesDirty();
        SetMaterialDirty();
    }

    public void ValidateParameters()
    {
        m_body.OnValidate();
        m_stroke.OnValidate();
        m_shadow.OnValidate();
        m_vertices.OnValidate();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        MarkDirty();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (m_key is { } key) MeshGenerator.RemoveMesh(this, key);
        m_key = null;
    }

    protected override void OnDestroy()
    {
        if (m_key is { } key) MeshGenerator.RemoveMesh(this, key);
        m_key = null;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (!IsActiveAndEnabled) return;
        var rect = RectTransform.Rect;
        // Unchanged inputs keep their key: a rebuild of the same look copies the cached mesh and makes nothing.
        var newKey = m_key is { } current && current.Matches(m_body, m_stroke, m_shadow, m_vertices, m_corners, rect.Size)
            ? current
            : new MeshGenerator.Key(m_body, m_stroke, m_shadow, m_vertices, m_corners, rect.Size);
        CustomVertexHelper mesh;
        try
        {
            mesh = MeshGenerator.AddMesh(this, m_key, newKey);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
            return;
        }
        m_key = newKey;
        // The cached mesh is centred on the rectangle and may be shared; move the copy, never the cache.
        var shift = new Vector3((new Vector2(0.5f) - RectTransform.Pivot) * rect.Size, 0);
        // The graphic's own colour tints the shared mesh, as it does every other graphic.
        var tint = Color;
        bool tinted = tint != Engine.Rendering.Color.White;
        var vertices = mesh.vertices;
        for (int i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            v.position += shift;
            if (tinted) v.color = (Color)v.color * tint;
            vh.AddVert(v);
        }
        var indices = mesh.indices;
        for (int i = 0; i + 2 < indices.Count; i += 3) vh.AddTriangle(indices[i], indices[i + 1], indices[i + 2]);
    }

    public override string ToString() => $"ProceduralPolygon({GameObject.Name})";
}
