using System.Numerics;
using Engine.Objects;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;

namespace Engine.Physics;

/// <summary>
/// A polygon region given by paths of points in the object's local space (before <see cref="Collider2D.Offset"/>).
/// Paths may be concave; a path inside another is a hole. The region is split into convex pieces of at
/// most eight corners, and pieces too thin to simulate are dropped.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    private readonly List<System.Numerics.Vector2[]> m_paths = new();
    // Kept across rebuilds: a cut part splits its new outline into the arrays of its old pieces where it can.
    private readonly List<System.Numerics.Vector2[]> m_pieces = new();
    private bool m_hasPieces;
    private System.Numerics.Vector2 m_piecesOffset;
    [ThreadStatic] private static Vertices? t_verts;

    public int PathCount
    {
        get => m_paths.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            if (value == m_paths.Count) return;
            while (m_paths.Count > value) m_paths.RemoveAt(m_paths.Count - 1);
            while (m_paths.Count < value) m_paths.Add([]);
            Invalidate();
        }
    }

    /// <summary>Sets one path (a copy is kept); the path count grows to hold it.</summary>
    public void SetPath(int index, IReadOnlyList<System.Numerics.Vector2> points)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentNullException.ThrowIfNull(points);
        while (m_paths.Count <= index) m_paths.Add([]);
        var copy = new System.Numerics.Vector2[points.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = points[i];
        m_paths[index] = copy;
        Invalidate();
    }

    public System.Numerics.Vector2[] GetPath(int index) => (System.Numerics.Vector2[])m_paths[index].Clone();

    public void GetPath(int index, List<System.Numerics.Vector2> points)
    {
        points.Clear();
        points.AddRange(m_paths[index]);
    }

    /// <summary>The total number of points over all paths.</summary>
    public int PointCount
    {
        get
        {
            int count = 0;
            foreach (var path in m_paths) count += path.Length;
            return count;
        }
    }

    private void Invalidate()
    {
        m_hasPieces = false;
        GeometryChanged();
    }

    private protected override void BuildShapes(in Matrix4x4 toBody, List<Shape> shapes)
    {
        if (!m_hasPieces || m_piecesOffset != Offset)
        {
            ConvexDecomposition.Decompose(m_paths, Offset, m_pieces);
            m_piecesOffset = Offset;
            m_hasPieces = true;
        }
        bool mirrored = MatrixHelper.Determinant2D(toBody) < 0;
        // The solver's polygon keeps a copy of the corners it is given, so one list serves every piece.
        var verts = t_verts ??= new Vertices(ConvexDecomposition.MaxVertices);
        foreach (var piece in m_pieces)
        {
            verts.Clear();
            foreach (var v in piece) verts.Add(MatrixHelper.MultiplyPoint(toBody, v).ToAether());
            if (mirrored) verts.Reverse();
            if (!(verts.GetSignedArea() > 1e-9f)) continue;
            shapes.Add(new PolygonShape(verts, Density));
        }
    }
}
