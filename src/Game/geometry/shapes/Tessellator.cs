using Clipper2Lib;

namespace Shapes;

/// <summary>
/// Fills contours under the non-zero winding rule and gives triangles as a vertex list and an
/// index list, three indices per triangle, vertices shared between triangles. Triangles run
/// clockwise, the winding that <see cref="Shape.CreateFromMesh(Engine.Rendering.Mesh?)"/> reads as
/// filled, so an exported mesh converts back into its shape.
/// The contours are first united (so crossings and overlaps are resolved) and then triangulated.
/// The triangulation is checked against the united area; where it does not cover the region
/// exactly (holes that pinch the outline at several points can mislead it), a slab decomposition
/// that is exact for any non-crossing edge set is used instead.
/// </summary>
internal sealed class Tessellator
{
    private readonly List<TessVector> m_vertices = new();
    private readonly List<int> m_elements = new();
    private readonly Dictionary<(double X, double Y), int> m_index = new();

    /// <summary>Positions in integer units (z = 0).</summary>
    public IReadOnlyList<TessVector> Vertices => m_vertices;
    public int VertexCount => m_vertices.Count;
    /// <summary>Vertex indices, three per triangle.</summary>
    public IReadOnlyList<int> Elements => m_elements;

    /// <summary>True when the last run had to fall back to the slab decomposition.</summary>
    public bool UsedFallback { get; private set; }

    public void Tessellate(Paths64 contours)
    {
        m_vertices.Clear();
        m_elements.Clear();
        m_index.Clear();
        UsedFallback = false;
        if (contours.Count == 0) return;

        var clipper = Shape.NewClipper();
        clipper.AddSubject(contours);
        var region = new Paths64();
        if (!clipper.Execute(ClipType.Union, FillRule.NonZero, region))
            throw new ClipperLibException("The union before tessellation failed.");
        if (region.Count == 0) return;

        var result = Clipper.Triangulate(region, out var triangles, false);
        if (result == TriangulateResult.success && Covers(triangles, region))
        {
            foreach (var t in triangles)
            {
                if (t.Count != 3) continue;
                bool ccw = Clipper.Area(t) >= 0;
                AddTriangle(t[0].X, t[0].Y, ccw ? t[2] : t[1], ccw ? t[1] : t[2]);
            }
            return;
        }
        UsedFallback = true;
        SlabDecomposition(region);
    }

    private static bool Covers(Paths64 triangles, Paths64 region)
    {
        double expected = 0, actual = 0;
        foreach (var p in region) expected += Clipper.Area(p);
        foreach (var t in triangles) actual += Math.Abs(Clipper.Area(t));
        return Math.Abs(expected - actual) <= 1.0 + Math.Abs(expected) * 1e-12;
    }

    private void AddTriangle(long ax, long ay, Point64 b, Point64 c)
    {
        m_elements.Add(Index(ax, ay));
        m_elements.Add(Index(b.X, b.Y));
        m_elements.Add(Index(c.X, c.Y));
    }

    private int Index(double x, double y)
    {
        if (!m_index.TryGetValue((x, y), out int i))
        {
            i = m_vertices.Count;
            m_vertices.Add(new TessVector((float)x, (float)y, 0f));
            m_index.Add((x, y), i);
        }
        return i;
    }

    // The plane is cut into horizontal slabs at every vertex height. Inside a slab no edge starts
    // or ends and (the region's edges not crossing) the edges keep their left-to-right order, so
    // the filled spans between neighbouring edges are trapezoids, filled by their winding number.
    private void SlabDecomposition(Paths64 region)
    {
        var edges = new List<(Point64 Low, Point64 High, int Winding)>();
        var heights = new SortedSet<long>();
        foreach (var path in region)
        {
            int n = path.Count;
            for (int i = 0; i < n; i++)
            {
                var a = path[i];
                var b = path[(i + 1) % n];
                heights.Add(a.Y);
                if (a.Y == b.Y) continue;
                edges.Add(a.Y < b.Y ? (a, b, 1) : (b, a, -1));
            }
        }
        edges.Sort((p, q) => p.Low.Y.CompareTo(q.Low.Y));

        var ys = heights.ToArray();
        var active = new List<(Point64 Low, Point64 High, int Winding)>();
        var spans = new List<(double X0, double X1, int Winding)>();
        int next = 0;
        for (int s = 0; s + 1 < ys.Length; s++)
        {
            long y0 = ys[s], y1 = ys[s + 1];
            active.RemoveAll(e => e.High.Y <= y0);
            while (next < edges.Count && edges[next].Low.Y <= y0)
            {
                if (edges[next].High.Y > y0) active.Add(edges[next]);
                next++;
            }
            spans.Clear();
            foreach (var e in active) spans.Add((XAt(e.Low, e.High, y0), XAt(e.Low, e.High, y1), e.Winding));
            spans.Sort((p, q) => (p.X0 + p.X1).CompareTo(q.X0 + q.X1));
            int winding = 0;
            for (int k = 0; k + 1 < spans.Count; k++)
            {
                winding += spans[k].Winding;
                if (winding == 0) continue;
                var l = spans[k];
                var r = spans[k + 1];
                int bl = Index(l.X0, y0), br = Index(r.X0, y0), tr = Index(r.X1, y1), tl = Index(l.X1, y1);
                if (bl != br) { m_elements.Add(bl); m_elements.Add(tr); m_elements.Add(br); }
                if (tr != tl) { m_elements.Add(bl); m_elements.Add(tl); m_elements.Add(tr); }
            }
        }
    }

    private static double XAt(Point64 low, Point64 high, long y) =>
        y == low.Y ? low.X : y == high.Y ? high.X : low.X + (high.X - low.X) * ((double)(y - low.Y) / (high.Y - low.Y));
}
