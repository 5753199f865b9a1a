/*
 * Recolours the vertices of a mesh from four corner colours, according to where each vertex lies
 * in the mesh's bounding box. The property setters only store a new value and mark the graphic's
 * vertices dirty; the colours are worked out in ModifyMesh, which measures the bounds, mixes the
 * corners with Lerp and combines the result with the vertex's own colour through Blend. The vertex
 * stream is a buffer kept between calls and refilled in each one.
 */
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;

namespace VModules.UIGoodies;

/// <summary>A four-corner colour gradient laid over the mesh of the graphic on the same object.</summary>
public sealed class UIGradient : BaseMeshEffect
{
    public enum BlendMode
    {
        None = 0,
        Multiply = 1,
        Additive = 2,
    }

    /// <summary>
    /// About 1/255: it brings the product of two bytes back into the byte range.
    /// </summary>
    public const float DIVISOR = 0.003921568859368563f;

    private static readonly Color32 s_white = new(255, 255, 255, 255);

    [SerializeField] private Color32 m_topLeftColor = s_white;
    [SerializeField] private Color32 m_topRightColor = s_white;
    [SerializeField] private Color32 m_bottomLeftColor = s_white;
    [SerializeField] private Color32 m_bottomRightColor = s_white;
    /// <summary>
    /// None replaces the red, green and blue of the mesh, so with the corners left white the mesh
    /// turns white and keeps its alpha.
    /// </summary>
    [SerializeField] private BlendMode m_blendMode = BlendMode.None;
    private readonly List<UIVertex> m_vertexStream = new();
    private Graphic? m_graphicCache;
    /// <summary>
    /// Set only once a graphic is found, so a failed search is repeated at the next change.
    /// </summary>
    private bool m_hasGraphicCache;

    public Color32 topLeftColor { get => m_topLeftColor; set => SetColor(ref m_topLeftColor, value); }
    public Color32 topRightColor { get => m_topRightColor; set => SetColor(ref m_topRightColor, value); }
    public Color32 bottomLeftColor { get => m_bottomLeftColor; set => SetColor(ref m_bottomLeftColor, value); }
    public Color32 bottomRightColor { get => m_bottomRightColor; set => SetColor(ref m_bottomRightColor, value); }

    public BlendMode blendMode
    {
        get => m_blendMode;
        set
        {
            if (m_blendMode == value) return;
            m_blendMode = value;
            if (TryGetGraphic(out var g)) g.SetVerticesDirty();
        }
    }

    /// <summary>
    /// Takes the field by reference so that the four corner setters share one check; an equal value
    /// causes no rebuild.
    /// </summary>
    private void SetColor(ref Color32 field, Color32 value)
    {
        if (field == value) return;
        field = value;
        if (TryGetGraphic(out var g)) g.SetVerticesDirty();
    }

    /// <summary>
    /// On false the out value is null despite its type, so test the result first.
    /// </summary>
    private bool TryGetGraphic(out Graphic graphic)
    {
        if (!m_hasGraphicCache)
        {
            m_graphicCache = GameObject.GetComponent<Graphic>();
            m_hasGraphicCache = m_graphicCache != null;
        }
        graphic = m_graphicCache!;
        return m_hasGraphicCache;
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled) return;
        m_vertexStream.Clear();
        var vertices = vh.Vertices;
        var indices = vh.Indices;
        // Follows the indices, so that only vertices used by a triangle count towards the bounds.
        for (int i = 0; i < indices.Count; i++) m_vertexStream.Add(vertices[indices[i]]);
        // With no triangles the bounds would keep their extreme start values.
        if (m_vertexStream.Count == 0) return;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var v in m_vertexStream)
        {
            minX = Math.Min(minX, v.position.X); maxX = Math.Max(maxX, v.position.X);
            minY = Math.Min(minY, v.position.Y); maxY = Math.Max(maxY, v.position.Y);
        }
        // A flat mesh has no extent to spread over: it takes the bottom-left colour.
        float width = maxX - minX, height = maxY - minY;
        // Walks the vertices and not the stream, so a shared vertex is blended once. One that no
        // triangle uses may lie outside the bounds; Lerp clamps it to the nearest edge.
        for (int i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            float tx = width > 0 ? (v.position.X - minX) / width : 0;
            float ty = height > 0 ? (v.position.Y - minY) / height : 0;
            // Mixes along the bottom and top edges, then between them. Example for one channel at
            // tx = ty = 0.5: bottom 0 to 100 gives 50, top 100 to 200 gives 150, the result is
            // 100.
            var g = Lerp(Lerp(m_bottomLeftColor, m_bottomRightColor, tx), Lerp(m_topLeftColor, m_topRightColor, tx), ty);
            v.color = Blend(v.color, g, m_blendMode);
            vertices[i] = v;
        }
    }

    /// <summary>Channel by channel a + (b − a) × t, truncated; t clamped to [0, 1].</summary>
    public static Color32 Lerp(Color32 a, Color32 b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        // Example: from 0 to 255 at t = 0.5 is 127.5, stored as 127.
        return new Color32((byte)(a.r + (b.r - a.r) * t), (byte)(a.g + (b.g - a.g) * t), (byte)(a.b + (b.b - a.b) * t), (byte)(a.a + (b.a - a.a) * t));
    }

    /// <summary>
    /// Alpha is the product of both in the three named modes; any other value returns the old
    /// colour. Additive caps before the cast: 200 + 100 gives 255, where a bare byte cast would
    /// wrap to 44.
    /// </summary>
    public static Color32 Blend(Color32 o, Color32 g, BlendMode mode) => mode switch
    {
        BlendMode.None => new Color32(g.r, g.g, g.b, Product(o.a, g.a)),
        BlendMode.Multiply => new Color32(Product(o.r, g.r), Product(o.g, g.g), Product(o.b, g.b), Product(o.a, g.a)),
        BlendMode.Additive => new Color32((byte)Math.Min(o.r + g.r, 255), (byte)Math.Min(o.g + g.g, 255), (byte)Math.Min(o.b + g.b, 255), Product(o.a, g.a)),
        _ => o,
    };

    /// <summary>
    /// Truncates: 128 and 128 give 64.25, stored as 64.
    /// </summary>
    private static byte Product(byte o, byte g) => (byte)(o * DIVISOR * g);
}
