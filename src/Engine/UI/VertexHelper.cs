using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>A vertex of a UI mesh: position in the graphic's space, colour and two texture coordinates.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Color32 color;
    public Vector2 uv0;
    public Vector2 uv1;

    public static UIVertex Simple(Vector2 position, Color32 color, Vector2 uv) => new() { position = new Vector3(position, 0), color = color, uv0 = uv };
}

/// <summary>
/// The vertex and index buffer a graphic fills when it is rebuilt; mesh effects edit it afterwards.
/// It keeps its lists between rebuilds, so filling the same amount again allocates nothing.
/// </summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> m_vertices = new();
    private readonly List<int> m_indices = new();

    public int CurrentVertCount => m_vertices.Count;
    public int CurrentIndexCount => m_indices.Count;
    public List<UIVertex> Vertices => m_vertices;
    public List<int> Indices => m_indices;

    public void Clear()
    {
        m_vertices.Clear();
        m_indices.Clear();
    }

    public void AddVert(UIVertex v) => m_vertices.Add(v);

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => m_vertices.Add(new UIVertex { position = position, color = color, uv0 = uv0 });

    public void AddVert(Vector2 position, Color32 color, Vector2 uv0) => AddVert(new Vector3(position, 0), color, uv0);

    public void AddTriangle(int a, int b, int c)
    {
        m_indices.Add(a); m_indices.Add(b); m_indices.Add(c);
    }

    /// <summary>Four vertices (lower-left, upper-left, upper-right, lower-right) as two triangles.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Color32 color, Vector2 uvMin, Vector2 uvMax)
    {
        int start = m_vertices.Count;
        AddVert(new Vector2(min.X, min.Y), color, new Vector2(uvMin.X, uvMin.Y));
        AddVert(new Vector2(min.X, max.Y), color, new Vector2(uvMin.X, uvMax.Y));
        AddVert(new Vector2(max.X, max.Y), color, new Vector2(uvMax.X, uvMax.Y));
        AddVert(new Vector2(max.X, min.Y), color, new Vector2(uvMax.X, uvMin.Y));
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    public UIVertex GetVert(int i) => m_vertices[i];
    public void SetVert(int i, UIVertex v) => m_vertices[i] = v;

    /// <summary>Copies the buffer into a mesh for drawing.</summary>
    public void FillMesh(Mesh mesh)
    {
        int n = m_vertices.Count;
        var positions = mesh.Vertices.Length == n ? mesh.Vertices : new Vector3[n];
        var colors = mesh.Colors.Length == n ? mesh.Colors : new Color32[n];
        var uvs = mesh.GetUVs(0);
        if (uvs.Length != n) uvs = new Vector2[n];
        bool second = false;
        for (int i = 0; i < n; i++)
        {
            var v = m_vertices[i];
            positions[i] = v.position;
            colors[i] = v.color;
            uvs[i] = v.uv0;
            second |= v.uv1 != Vector2.Zero;
        }
        mesh.Vertices = positions;
        mesh.Colors = colors;
        mesh.SetUVs(0, uvs);
        // The second channel goes to the shader only for graphics that fill it, so the rest carry no extra buffer.
        if (second)
        {
            var uvs1 = mesh.GetUVs(1);
            if (uvs1.Length != n) uvs1 = new Vector2[n];
            for (int i = 0; i < n; i++) uvs1[i] = m_vertices[i].uv1;
            mesh.SetUVs(1, uvs1);
        }
        else if (mesh.GetUVs(1).Length != 0) mesh.SetUVs(1, null);
        mesh.SetTriangles(m_indices, 0);
    }
}

/// <summary>Edits a graphic's vertices after it filled them (a gradient, a shadow).</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}

/// <summary>A component that edits the vertices of the graphic on its object; changing it rebuilds that graphic.</summary>
public abstract class BaseMeshEffect : Engine.Objects.Component, IMeshModifier
{
    protected Graphic? Graphic => GameObject.GetComponent<Graphic>();

    public abstract void ModifyMesh(VertexHelper vh);

    protected override void OnEnable() => Graphic?.SetVerticesDirty();
    protected override void OnDisable() => Graphic?.SetVerticesDirty();
    protected internal override bool WantsLoop => false;
}

public enum GradientDirection { Vertical, Horizontal }

/// <summary>
/// Multiplies the graphic's vertex colours by a gradient across its rectangle: two colours, or a
/// gradient of any number of stops. Vertex colours blend linearly between vertices, so for a gradient
/// with stops inside the rectangle the mesh is cut along each stop's line, and every stop is drawn.
/// </summary>
public sealed class GradientEffect : BaseMeshEffect
{
    private Color m_from = Color.White, m_to = Color.White;
    private Engine.Effects.Gradient? m_gradient;
    private GradientDirection m_direction = GradientDirection.Vertical;
    private readonly List<float> m_stops = new();
    private readonly List<UIVertex> m_source = new();
    private readonly List<int> m_sourceIndices = new();
    private readonly List<UIVertex> m_polygon = new(), m_clipped = new();

    /// <summary>The colour at the bottom (vertical) or left (horizontal); setting it drops a gradient set before.</summary>
    public Color From { get => m_from; set { m_from = value; m_gradient = null; Graphic?.SetVerticesDirty(); } }
    /// <summary>The colour at the top (vertical) or right (horizontal); setting it drops a gradient set before.</summary>
    public Color To { get => m_to; set { m_to = value; m_gradient = null; Graphic?.SetVerticesDirty(); } }
    /// <summary>A gradient of any stops, from the bottom (vertical) or left (horizontal); null goes back to the two colours.</summary>
    public Engine.Effects.Gradient? Gradient
    {
        get => m_gradient;
        set
        {
            m_gradient = value;
            if (value != null) (m_from, m_to) = (value.Evaluate(0), value.Evaluate(1));
            Graphic?.SetVerticesDirty();
        }
    }
    public GradientDirection Direction { get => m_direction; set { m_direction = value; Graphic?.SetVerticesDirty(); } }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled || vh.CurrentVertCount == 0) return;
        int axis = m_direction == GradientDirection.Vertical ? 1 : 0;
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < vh.CurrentVertCount; i++)
        {
            float p = Along(vh.GetVert(i), axis);
            min = Math.Min(min, p); max = Math.Max(max, p);
        }
        float span = max - min;
        if (span > 0 && InnerStops() > 0) CutAtStops(vh, axis, min, span);
        for (int i = 0; i < vh.CurrentVertCount; i++)
        {
            var v = vh.GetVert(i);
            float t = span > 0 ? Math.Clamp((Along(v, axis) - min) / span, 0f, 1f) : 0f;
            v.color = (Color32)((Color)v.color * (m_gradient?.Evaluate(t) ?? Color.Lerp(m_from, m_to, t)));
            vh.SetVert(i, v);
        }
    }

    private static float Along(UIVertex v, int axis) => axis == 1 ? v.position.Y : v.position.X;

    /// <summary>The gradient's key times strictly inside 0..1, in order and once each; their count.</summary>
    private int InnerStops()
    {
        m_stops.Clear();
        if (m_gradient == null) return 0;
        foreach (var key in m_gradient.ColorKeys) AddStop(key.Time);
        foreach (var key in m_gradient.AlphaKeys) AddStop(key.Time);
        m_stops.Sort();
        return m_stops.Count;
    }

    private void AddStop(float t)
    {
        if (t <= 1e-4f || t >= 1f - 1e-4f) return;
        foreach (float s in m_stops)
            if (Math.Abs(s - t) < 1e-4f) return;
        m_stops.Add(t);
    }

    /// <summary>Every triangle cut into the bands between the stops' lines, each piece a fan of the same vertices' blend.</summary>
    private void CutAtStops(VertexHelper vh, int axis, float min, float span)
    {
        m_source.Clear();
        m_source.AddRange(vh.Vertices);
        m_sourceIndices.Clear();
        m_sourceIndices.AddRange(vh.Indices);
        vh.Clear();
        for (int tri = 0; tri + 2 < m_sourceIndices.Count; tri += 3)
        {
            for (int band = 0; band <= m_stops.Count; band++)
            {
                float low = band == 0 ? float.NegativeInfinity : min + m_stops[band - 1] * span;
                float high = band == m_stops.Count ? float.PositiveInfinity : min + m_stops[band] * span;
                m_polygon.Clear();
                for (int k = 0; k < 3; k++) m_polygon.Add(m_source[m_sourceIndices[tri + k]]);
                Clip(m_polygon, m_clipped, axis, low, keepAbove: true);
                Clip(m_clipped, m_polygon, axis, high, keepAbove: false);
                if (m_polygon.Count < 3) continue;
                int start = vh.CurrentVertCount;
                foreach (var v in m_polygon) vh.AddVert(v);
                for (int k = 1; k + 1 < m_polygon.Count; k++) vh.AddTriangle(start, start + k, start + k + 1);
            }
        }
    }

    /// <summary>The part of a convex polygon on one side of the line at <paramref name="at"/> along the axis.</summary>
    private static void Clip(List<UIVertex> input, List<UIVertex> output, int axis, float at, bool keepAbove)
    {
        output.Clear();
        if (float.IsInfinity(at))
        {
            output.AddRange(input);
            return;
        }
        for (int i = 0; i < input.Count; i++)
        {
            var a = input[i];
            var b = input[(i + 1) % input.Count];
            float pa = Along(a, axis) - at, pb = Along(b, axis) - at;
            bool aIn = keepAbove ? pa >= 0 : pa <= 0, bIn = keepAbove ? pb >= 0 : pb <= 0;
            if (aIn) output.Add(a);
            if (aIn != bIn) output.Add(Lerp(a, b, pa / (pa - pb)));
        }
    }

    private static UIVertex Lerp(UIVertex a, UIVertex b, float t) => new()
    {
        position = Vector3.Lerp(a.position, b.position, t),
        color = (Color32)Color.Lerp((Color)a.color, (Color)b.color, t),
        uv0 = Vector2.Lerp(a.uv0, b.uv0, t),
        uv1 = Vector2.Lerp(a.uv1, b.uv1, t),
    };
}
