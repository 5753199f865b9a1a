using System.Numerics;
using Engine.Objects;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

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
    private readonly List<BuiltPiece> m_built = new();
    private readonly List<BuiltPiece> m_spare = new();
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
        // The path's own array takes a path of as many points: a cut part's outline is given again after every cut.
        var copy = m_paths[index].Length == points.Count ? m_paths[index] : new System.Numerics.Vector2[points.Count];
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
        var verts = PieceCorners(toBody, 0);
        for (int i = 0; verts != null; verts = PieceCorners(toBody, ++i))
            if (verts.Count > 0) shapes.Add(new PolygonShape(verts, Density));
    }

    /// <summary>
    /// The convex pieces in the body's space, each on the fixture it had when it had the same corners, else
    /// on a fixture an earlier build left, else on a new one. A cut rebuilds the collider of every part it
    /// touches, most pieces come out as they were, and a part from the pool comes back with the fixtures of
    /// its last life: new fixtures (and the copies the solver makes of each polygon) are then few.
    /// </summary>
    private protected override void AttachPieces(in Matrix4x4 toBody, Body target)
    {
        var verts = PieceCorners(toBody, 0);
        for (int i = 0; verts != null; verts = PieceCorners(toBody, ++i))
        {
            if (verts.Count == 0) continue;
            var piece = TakeSpare(verts, Density);
            if (piece == null)
            {
                // Polygons collide at their outline, with no skin (see Collider2D.AttachPieces).
                piece = new BuiltPiece(target.CreateFixture(new PolygonShape(verts, Density) { Radius = 0f }));
            }
            else
            {
                if (!piece.Matches(verts, Density))
                {
                    var shape = (PolygonShape)piece.Fixture.Shape;
                    shape.Vertices = verts;
                    if (shape.Density != Density) shape.Density = Density;
                }
                target.Add(piece.Fixture);
            }
            piece.Keep(verts, Density);
            m_built.Add(piece);
            AddPiece(piece.Fixture);
        }
    }

    private protected override bool ReusesFixtures => true;

    private protected override void PiecesDetached()
    {
        foreach (var piece in m_built)
            if (piece.Fixture.Body == null) m_spare.Add(piece);
        m_built.Clear();
    }

    /// <summary>The spare whose fixture was made from these very corners, else the last spare, else null.</summary>
    private BuiltPiece? TakeSpare(Vertices verts, float density)
    {
        if (m_spare.Count == 0) return null;
        int index = m_spare.Count - 1;
        for (int i = 0; i < m_spare.Count; i++)
        {
            if (!m_spare[i].Matches(verts, density)) continue;
            index = i;
            break;
        }
        var piece = m_spare[index];
        m_spare[index] = m_spare[^1];
        m_spare.RemoveAt(m_spare.Count - 1);
        return piece;
    }

    /// <summary>
    /// The corners of piece <paramref name="index"/> in the body's space, counter-clockwise; empty when the
    /// piece is too thin to simulate, null past the last piece. The list is shared: the solver's polygon
    /// keeps a copy of the corners it is given.
    /// </summary>
    private Vertices? PieceCorners(in Matrix4x4 toBody, int index)
    {
        if (index == 0 && (!m_hasPieces || m_piecesOffset != Offset))
        {
            ConvexDecomposition.Decompose(m_paths, Offset, m_pieces);
            m_piecesOffset = Offset;
            m_hasPieces = true;
        }
        if (index >= m_pieces.Count) return null;
        var verts = t_verts ??= new Vertices(ConvexDecomposition.MaxVertices);
        verts.Clear();
        foreach (var v in m_pieces[index]) verts.Add(MatrixHelper.MultiplyPoint(toBody, v).ToAether());
        if (MatrixHelper.Determinant2D(toBody) < 0) verts.Reverse();
        if (!(verts.GetSignedArea() > 1e-9f)) verts.Clear();
        return verts;
    }

    /// <summary>A fixture this collider made, with the corners and density its polygon was made from.</summary>
    private sealed class BuiltPiece(Fixture fixture)
    {
        public readonly Fixture Fixture = fixture;
        private readonly AVector2[] m_corners = new AVector2[ConvexDecomposition.MaxVertices];
        private int m_count;
        private float m_density;

        public bool Matches(Vertices verts, float density)
        {
            if (verts.Count != m_count || density != m_density) return false;
            for (int i = 0; i < m_count; i++)
                if (verts[i] != m_corners[i]) return false;
            return true;
        }

        public void Keep(Vertices verts, float density)
        {
            m_count = verts.Count;
            m_density = density;
            for (int i = 0; i < m_count; i++) m_corners[i] = verts[i];
        }
    }
}
