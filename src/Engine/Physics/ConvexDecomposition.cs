using System.Numerics;
using Clipper2Lib;

namespace Engine.Physics;

/// <summary>
/// Turns the paths of a polygon collider (concave, several paths, inner paths as holes by even-odd)
/// into convex pieces of at most <see cref="MaxVertices"/> corners: the region is cleaned by a union,
/// triangulated, and neighbouring triangles are merged while the result stays convex. Coordinates go
/// through integers so that shared edges match exactly and the merge is exact.
/// </summary>
public static class ConvexDecomposition
{
    public const int MaxVertices = 8;

    /// <summary>Pieces thinner than this (twice the area over the longest edge) are dropped.</summary>
    public const float MinThickness = 0.001f;

    /// <summary>Corners closer than this are welded, as the solver cannot take tiny edges.</summary>
    public const float WeldDistance = 0.0025f;

    private const double Scale = 1_000_000.0;

    public static List<Vector2[]> Decompose(IEnumerable<IReadOnlyList<Vector2>> paths)
    {
        var scratch = t_scratch ??= new Scratch();
        scratch.BeginInput();
        foreach (var path in paths) scratch.AddInput(path, Vector2.Zero);
        var pieces = new List<Vector2[]>();
        Decompose(scratch, pieces);
        return pieces;
    }

    /// <summary>As <see cref="Decompose(IEnumerable{IReadOnlyList{Vector2}})"/>, every point shifted by <paramref name="offset"/>.</summary>
    public static List<Vector2[]> Decompose(List<Vector2[]> paths, Vector2 offset)
    {
        var pieces = new List<Vector2[]>();
        Decompose(paths, offset, pieces);
        return pieces;
    }

    /// <summary>
    /// As <see cref="Decompose(List{Vector2[]}, Vector2)"/>, into <paramref name="pieces"/>, whose arrays are
    /// reused where a piece has as many corners: a collider split again after a cut keeps what it can.
    /// </summary>
    public static void Decompose(List<Vector2[]> paths, Vector2 offset, List<Vector2[]> pieces)
    {
        var scratch = t_scratch ??= new Scratch();
        scratch.BeginInput();
        for (int i = 0; i < paths.Count; i++) scratch.AddInput(paths[i], offset);
        Decompose(scratch, pieces);
    }

    /// <summary>
    /// The working lists of one split, kept per thread: a cut splits a collider or two every few steps,
    /// and making the lists anew each time was most of what a fighting step allocated. Only the pieces
    /// handed back, and what the clipping library makes inside its own calls, are new.
    /// </summary>
    private sealed class Scratch
    {
        public readonly Dictionary<Edge, int> EdgeOwner = new();
        public readonly List<List<Point64>?> Polys = new();
        public readonly List<Vector2> Verts = new(MaxVertices);
        public readonly Paths64 Input = new();
        public readonly Paths64 Region = new();
        public readonly RegionTriangulator Triangulator = new();
        // A union of its own keeps collinear corners, as the library's one-call union does, so the pieces stay as they were.
        public readonly Clipper64 Union = new() { PreserveCollinear = true, ReverseSolution = false };
        private readonly List<Path64> m_inputPaths = new();
        private readonly Stack<List<Point64>> m_spare = new();

        public void BeginInput() => Input.Clear();

        public void AddInput(IReadOnlyList<Vector2> path, Vector2 offset)
        {
            if (path.Count < 3) return;
            if (m_inputPaths.Count == Input.Count) m_inputPaths.Add(new Path64(path.Count));
            var p = m_inputPaths[Input.Count];
            p.Clear();
            for (int i = 0; i < path.Count; i++)
            {
                var v = path[i] + offset;
                p.Add(new Point64(Math.Round(v.X * Scale), Math.Round(v.Y * Scale)));
            }
            Input.Add(p);
        }

        public List<Point64> Rent()
        {
            var list = m_spare.Count > 0 ? m_spare.Pop() : new List<Point64>(MaxVertices + 2);
            list.Clear();
            return list;
        }

        public void Return(List<Point64> list) => m_spare.Push(list);
    }

    /// <summary>A directed edge between integer corners, compared without boxing the library's points.</summary>
    private readonly record struct Edge(long AX, long AY, long BX, long BY)
    {
        public Edge(Point64 a, Point64 b) : this(a.X, a.Y, b.X, b.Y) { }
    }

    [ThreadStatic] private static Scratch? t_scratch;

    private static void Decompose(Scratch scratch, List<Vector2[]> pieces)
    {
        int count = 0;
        Split(scratch, pieces, ref count);
        pieces.RemoveRange(count, pieces.Count - count);
    }

    private static void Split(Scratch scratch, List<Vector2[]> result, ref int count)
    {
        var input = scratch.Input;
        if (input.Count == 0) return;
        var region = scratch.Region;
        var union = scratch.Union;
        union.Clear();
        union.AddSubject(input);
        bool united = union.Execute(ClipType.Union, FillRule.EvenOdd, region);
        union.Clear();
        input.Clear();
        if (!united || region.Count == 0) return;
        var triangles = scratch.Triangulator;
        if (!triangles.Triangulate(region))
        {
            // A region the ear cutting cannot take whole goes to the library, which makes its own lists.
            if (Clipper.Triangulate(region, out var library, true) != TriangulateResult.success) return;
            triangles.Triangles.Clear();
            foreach (var t in library)
                if (t.Count == 3) triangles.Triangles.AddRange(t);
        }

        Merge(triangles.Triangles, scratch);
        foreach (var piece in scratch.Polys)
        {
            if (piece == null) continue;
            var verts = scratch.Verts;
            if (Weld(piece, verts))
            {
                var array = count < result.Count && result[count].Length == verts.Count ? result[count] : new Vector2[verts.Count];
                verts.CopyTo(array);
                if (count < result.Count) result[count] = array;
                else result.Add(array);
                count++;
            }
            scratch.Return(piece);
        }
        scratch.Polys.Clear();
        scratch.EdgeOwner.Clear();
    }

    /// <summary>Leaves the convex pieces in the scratch's polygons (null where a piece was merged away).</summary>
    private static void Merge(List<Point64> triangles, Scratch scratch)
    {
        var polys = scratch.Polys;
        var edgeOwner = scratch.EdgeOwner;
        polys.Clear();
        edgeOwner.Clear();
        for (int k = 0; k + 2 < triangles.Count; k += 3)
        {
            long area2 = Cross(triangles[k], triangles[k + 1], triangles[k + 2]);
            if (area2 == 0) continue;
            var tri = scratch.Rent();
            tri.Add(triangles[k]);
            tri.Add(triangles[k + 1]);
            tri.Add(triangles[k + 2]);
            if (area2 < 0) tri.Reverse();
            int index = polys.Count;
            polys.Add(tri);
            for (int i = 0; i < 3; i++) edgeOwner[new Edge(tri[i], tri[(i + 1) % 3])] = index;
        }

        for (int p = 0; p < polys.Count; p++)
        {
            bool merged = true;
            while (merged && polys[p] != null)
            {
                merged = false;
                var poly = polys[p]!;
                for (int e = 0; e < poly.Count; e++)
                {
                    var a = poly[e];
                    var b = poly[(e + 1) % poly.Count];
                    if (!edgeOwner.TryGetValue(new Edge(b, a), out int q) || q == p || polys[q] == null) continue;
                    var candidate = Join(poly, polys[q]!, a, b, scratch);
                    if (candidate == null) continue;
                    RemoveEdges(edgeOwner, poly);
                    RemoveEdges(edgeOwner, polys[q]!);
                    scratch.Return(poly);
                    scratch.Return(polys[q]!);
                    polys[q] = null;
                    polys[p] = candidate;
                    for (int i = 0; i < candidate.Count; i++) edgeOwner[new Edge(candidate[i], candidate[(i + 1) % candidate.Count])] = p;
                    merged = true;
                    break;
                }
            }
        }
    }

    private static void RemoveEdges(Dictionary<Edge, int> edgeOwner, List<Point64> poly)
    {
        for (int i = 0; i < poly.Count; i++) edgeOwner.Remove(new Edge(poly[i], poly[(i + 1) % poly.Count]));
    }

    /// <summary>The union of p (holding edge a→b) and q (holding b→a), or null when it is not convex or too big.</summary>
    private static List<Point64>? Join(List<Point64> p, List<Point64> q, Point64 a, Point64 b, Scratch scratch)
    {
        var joined = scratch.Rent();
        int ib = IndexOf(p, b);
        for (int k = 0; k < p.Count; k++) joined.Add(p[(ib + k) % p.Count]);
        int ia = IndexOf(q, a);
        for (int k = 1; k < q.Count - 1; k++) joined.Add(q[(ia + k) % q.Count]);

        // Corners on a straight line add nothing to a convex piece and would count against the limit.
        for (int i = 0; i < joined.Count && joined.Count > 3;)
        {
            var prev = joined[(i + joined.Count - 1) % joined.Count];
            var next = joined[(i + 1) % joined.Count];
            if (Cross(prev, joined[i], next) == 0) joined.RemoveAt(i); else i++;
        }
        bool convex = joined.Count <= MaxVertices;
        for (int i = 0; convex && i < joined.Count; i++)
            if (Cross(joined[i], joined[(i + 1) % joined.Count], joined[(i + 2) % joined.Count]) < 0) convex = false;
        if (convex) return joined;
        scratch.Return(joined);
        return null;
    }

    /// <summary>The piece's corners in <paramref name="verts"/>, welded; false when what is left is too thin to keep.</summary>
    private static bool Weld(List<Point64> piece, List<Vector2> verts)
    {
        verts.Clear();
        foreach (var p in piece) verts.Add(new Vector2((float)(p.X / Scale), (float)(p.Y / Scale)));
        for (int i = 0; i < verts.Count && verts.Count >= 3;)
        {
            var next = verts[(i + 1) % verts.Count];
            if (Vector2.DistanceSquared(verts[i], next) < WeldDistance * WeldDistance) verts.RemoveAt((i + 1) % verts.Count);
            else i++;
        }
        if (verts.Count < 3) return false;
        float area = 0, longest = 0;
        for (int i = 0; i < verts.Count; i++)
        {
            var a = verts[i];
            var b = verts[(i + 1) % verts.Count];
            area += PhysicsMath.Cross(a, b);
            longest = MathF.Max(longest, Vector2.Distance(a, b));
        }
        area *= 0.5f;
        return area > 0 && area / longest * 2f >= MinThickness;
    }

    /// <summary>The list's own search compares the library's points as objects, boxing both of every pair.</summary>
    private static int IndexOf(List<Point64> list, Point64 point)
    {
        for (int i = 0; i < list.Count; i++)
            if (list[i].X == point.X && list[i].Y == point.Y) return i;
        return -1;
    }

    internal static long Cross(Point64 a, Point64 b, Point64 c) =>
        (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
}
