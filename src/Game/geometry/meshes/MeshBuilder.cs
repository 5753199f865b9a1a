/*
 * Collects geometry in a MeshData and copies it to an engine mesh on request. The AddVertex
 * overloads append to the lists and return the new position's index, which AddTriangle and AddRect
 * then store in the triangle list. Colours and uvs can be filled in afterwards from the vertices
 * already present, so those calls belong after the geometry is complete. Rebuild sends everything
 * except uvs; SetUvs computes and sends those separately, and since Rebuild begins by clearing the
 * mesh, SetUvs should follow it.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;

namespace Meshes;

/// <summary>
/// Appends vertices and triangles to a <see cref="MeshData"/> and hands the result to an engine
/// mesh. A builder given a data object writes into that very object, so several holders see it.
/// </summary>
public sealed class MeshBuilder
{
    private readonly MeshData m_data;

    public MeshBuilder() => m_data = new MeshData();

    public MeshBuilder(MeshData data) => m_data = data;

    public MeshData data => m_data;
    public List<Vector3> vertices => m_data.vertices;
    public List<Vector2> uvs => m_data.uvs;
    public List<Color> colors => m_data.colors;
    public List<int> triangles => m_data.triangles;

    public int AddVertex(Vector3 vertex)
    {
        m_data.vertices.Add(vertex);
        return m_data.vertices.Count - 1;
    }

    /// <summary>
    /// The returned index counts positions, so it also addresses the uv only if every earlier
    /// vertex was added with one; the same holds for colours in the overload below.
    /// </summary>
    public int AddVertex(Vector3 vertex, Vector2 uv)
    {
        m_data.uvs.Add(uv);
        return AddVertex(vertex);
    }

    public int AddVertex(Vector3 vertex, Vector2 uv, Color color)
    {
        m_data.colors.Add(color);
        return AddVertex(vertex, uv);
    }

    public void AddTriangle(int a, int b, int c)
    {
        var t = m_data.triangles;
        t.Add(a);
        t.Add(b);
        t.Add(c);
    }

    /// <summary>
    /// Splits the quad along the a-c diagonal, so corners must be given in order around its edge:
    /// 0, 1, 2, 3 yields triangles 0, 1, 2 and 0, 2, 3, both with the same winding.
    /// </summary>
    public void AddRect(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Three new vertices, each with its own x and y as uv.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        int ia = AddVertex(a, new Vector2(a.X, a.Y), color);
        int ib = AddVertex(b, new Vector2(b.X, b.Y), color);
        int ic = AddVertex(c, new Vector2(c.X, c.Y), color);
        AddTriangle(ia, ib, ic);
    }

    public void AddRect(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        int ia = AddVertex(a, new Vector2(a.X, a.Y), color);
        int ib = AddVertex(b, new Vector2(b.X, b.Y), color);
        int ic = AddVertex(c, new Vector2(c.X, c.Y), color);
        int id = AddVertex(d, new Vector2(d.X, d.Y), color);
        AddRect(ia, ib, ic, id);
    }

    public void Clear() => m_data.Clear();

    /// <summary>
    /// Replaces the whole colour list with one entry per current vertex; vertices added later
    /// without a colour are not covered.
    /// </summary>
    public void FillColor(Color color)
    {
        var list = m_data.colors;
        list.Clear();
        int n = m_data.vertices.Count;
        if (list.Capacity < n) list.Capacity = n;
        for (int i = 0; i < n; i++) list.Add(color);
    }

    /// <summary>Recolours every entry, keeping each entry's own alpha.</summary>
    public void ChangeColorRGB(Color color)
    {
        var list = m_data.colors;
        for (int i = 0; i < list.Count; i++) list[i] = new Color(color.r, color.g, color.b, list[i].a);
    }

    /// <summary>
    /// Overwrites the builder's own uv list with each vertex's transformed x and y before sending
    /// it, so uvs stored earlier are lost.
    /// </summary>
    public void SetUvs(Mesh mesh, int channel, Matrix4x4 matrix)
    {
        var list = m_data.uvs;
        list.Clear();
        foreach (var v in m_data.vertices) list.Add(MatrixHelper.MultiplyPoint(matrix, new Vector2(v.X, v.Y)));
        mesh.SetUVs(channel, list);
    }

    public void SetUvs(Mesh mesh, int channel) => SetUvs(mesh, channel, Matrix4x4.Identity);

    /// <summary>Each vertex relative to the rectangle: (0, 0) at its minimum corner, (1, 1) at its maximum.</summary>
    public void FillNormalizedUvs(Rect rect)
    {
        var list = m_data.uvs;
        list.Clear();
        var min = rect.Min;
        var size = rect.Max - rect.Min;
        // Divides per axis: for a rectangle from (2, 2) to (6, 4), vertex (3, 3) gets (0.25, 0.5).
        // Only the list changes; no mesh receives it here.
        foreach (var v in m_data.vertices) list.Add((new Vector2(v.X, v.Y) - min) / size);
    }

    public void FillNormalizedUvs() => FillNormalizedUvs(GetAABB());

    private Rect GetAABB()
    {
        var v = m_data.vertices;
        if (v.Count == 0) return new Rect(0, 0, 0, 0);
        // Seeding from the first vertex rather than zero keeps the origin out of the box when no
        // vertex lies there.
        var min = new Vector2(v[0].X, v[0].Y);
        var max = min;
        for (int i = 1; i < v.Count; i++)
        {
            var p = new Vector2(v[i].X, v[i].Y);
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.MinMaxRect(min, max);
    }

    /// <summary>Positions, colours and sub-mesh 0; texture coordinates go through <see cref="SetUvs(Mesh, int)"/>.</summary>
    public void Rebuild(Mesh mesh)
    {
        mesh.Clear();
        mesh.SetVertices(m_data.vertices);
        mesh.SetColors(m_data.colors);
        mesh.SetTriangles(m_data.triangles, 0);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
    }
}
