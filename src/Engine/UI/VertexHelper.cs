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

/// <summary>Multiplies the graphic's vertex colours by a two-colour gradient across its rectangle.</summary>
public sealed class GradientEffect : BaseMeshEffect
{
    private Color m_from = Color.White, m_to = Color.White;
    private GradientDirection m_direction = GradientDirection.Vertical;

    /// <summary>The colour at the bottom (vertical) or left (horizontal).</summary>
    public Color From { get => m_from; set { m_from = value; Graphic?.SetVerticesDirty(); } }
    /// <summary>The colour at the top (vertical) or right (horizontal).</summary>
    public Color To { get => m_to; set { m_to = value; Graphic?.SetVerticesDirty(); } }
    public GradientDirection Direction { get => m_direction; set { m_direction = value; Graphic?.SetVerticesDirty(); } }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActiveAndEnabled || vh.CurrentVertCount == 0) return;
        int axis = m_direction == GradientDirection.Vertical ? 1 : 0;
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < vh.CurrentVertCount; i++)
        {
            float p = axis == 1 ? vh.GetVert(i).position.Y : vh.GetVert(i).position.X;
            min = Math.Min(min, p); max = Math.Max(max, p);
        }
        float span = max - min;
        for (int i = 0; i < vh.CurrentVertCount; i++)
        {
            var v = vh.GetVert(i);
            float p = axis == 1 ? v.position.Y : v.position.X;
            float t = span > 0 ? (p - min) / span : 0f;
            v.color = (Color32)((Color)v.color * Color.Lerp(m_from, m_to, t));
            vh.SetVert(i, v);
        }
    }
}
