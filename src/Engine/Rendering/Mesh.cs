using System.Numerics;

namespace Engine.Rendering;

public readonly record struct Bounds2D(Vector2 Min, Vector2 Max)
{
    public Vector2 Center => (Min + Max) * 0.5f;
    public Vector2 Size => Max - Min;
    public bool Contains(Vector2 p) => p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y;
}

/// <summary>
/// Triangle mesh data the backend draws: positions, optional colours, up to eight uv channels and
/// index lists per sub-mesh. Setting any list bumps <see cref="Version"/> so the backend re-uploads.
/// </summary>
public sealed class Mesh
{
    public const int MaxUvChannels = 8;
    private Vector3[] m_vertices = [];
    private Color32[] m_colors = [];
    private readonly Vector2[]?[] m_uvs = new Vector2[]?[MaxUvChannels];
    private readonly List<int[]> m_subMeshes = new() { Array.Empty<int>() };

    public string Name { get; set; } = "Mesh";
    public int Version { get; private set; }
    public Bounds2D Bounds { get; private set; }
    private int m_boundsVersion = -1;

    public Vector3[] Vertices { get => m_vertices; set { m_vertices = value ?? []; Touch(); } }
    public int VertexCount => m_vertices.Length;

    /// <summary>Per-vertex colours; empty means white.</summary>
    public Color32[] Colors { get => m_colors; set { m_colors = value ?? []; Touch(); } }

    public int[] Triangles { get => m_subMeshes[0]; set => SetTriangles(value, 0); }

    public int SubMeshCount
    {
        get => m_subMeshes.Count;
        set
        {
            while (m_subMeshes.Count < value) m_subMeshes.Add([]);
            while (m_subMeshes.Count > Math.Max(1, value)) m_subMeshes.RemoveAt(m_subMeshes.Count - 1);
            Touch();
        }
    }

    public void SetVertices(IReadOnlyList<Vector3> vertices) { Vertices = vertices.ToArray(); }
    public void SetVertices(IReadOnlyList<Vector2> vertices) { Vertices = vertices.Select(v => new Vector3(v, 0)).ToArray(); }
    public void SetColors(IReadOnlyList<Color32> colors) { Colors = colors.ToArray(); }
    public void SetColors(IReadOnlyList<Color> colors) { Colors = colors.Select(c => (Color32)c).ToArray(); }

    public void SetTriangles(IReadOnlyList<int> triangles, int subMesh)
    {
        if (subMesh < 0) throw new ArgumentOutOfRangeException(nameof(subMesh));
        if (triangles.Count % 3 != 0) throw new ArgumentException("Triangle index count must be a multiple of 3.", nameof(triangles));
        for (int n = 0; n < triangles.Count; n++)
        {
            int i = triangles[n];
            if ((uint)i >= (uint)m_vertices.Length) throw new ArgumentOutOfRangeException(nameof(triangles), $"Index {i} is outside the {m_vertices.Length} vertices.");
        }
        while (m_subMeshes.Count <= subMesh) m_subMeshes.Add([]);
        m_subMeshes[subMesh] = CopyInto(m_subMeshes[subMesh], triangles);
        Touch();
    }

    public int[] GetTriangles(int subMesh) => m_subMeshes[subMesh];

    /// <summary>
    /// A copy of <paramref name="source"/>, written into the array the mesh already has when the sizes
    /// agree: meshes rebuilt every frame (UI, cut parts) then keep their arrays.
    /// </summary>
    private static T[] CopyInto<T>(T[]? current, IReadOnlyList<T> source)
    {
        if (ReferenceEquals(current, source)) return current!;
        var target = current != null && current.Length == source.Count ? current : new T[source.Count];
        switch (source)
        {
            case T[] array: array.CopyTo(target, 0); break;
            case List<T> list: list.CopyTo(target); break;
            default: for (int i = 0; i < target.Length; i++) target[i] = source[i]; break;
        }
        return target;
    }

    public void SetUVs(int channel, IReadOnlyList<Vector2>? uvs)
    {
        if ((uint)channel >= MaxUvChannels) throw new ArgumentOutOfRangeException(nameof(channel));
        m_uvs[channel] = uvs == null ? null : CopyInto(m_uvs[channel], uvs);
        Touch();
    }

    public Vector2[] GetUVs(int channel) => m_uvs[channel] ?? [];
    public Vector2[] Uv { get => GetUVs(0); set => SetUVs(0, value); }

    public void RecalculateBounds()
    {
        // Bounds only change with the vertices, and every change bumps the version.
        if (m_boundsVersion == Version) return;
        m_boundsVersion = Version;
        if (m_vertices.Length == 0) { Bounds = default; return; }
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var v in m_vertices) { var p = new Vector2(v.X, v.Y); min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        Bounds = new Bounds2D(min, max);
    }

    /// <summary>Flat 2D meshes all face the camera; kept so callers that ask for normals need not care.</summary>
    public void RecalculateNormals() { }

    public void Clear()
    {
        m_vertices = [];
        m_colors = [];
        Array.Clear(m_uvs);
        m_subMeshes.Clear();
        m_subMeshes.Add([]);
        Bounds = default;
        Touch();
    }

    private void Touch()
    {
        Version++;
        if (Version == int.MaxValue) Version = 1;
    }
}
