namespace Voronoi;

/// <summary>
/// The Voronoi diagram of a few dozen sites over a rectangle. Each cell is the rectangle cut by the
/// bisector half-plane of every other site, so the diagram comes out already clipped, with no rays
/// and no special cases: duplicate, collinear and cocircular sites, a single site and sites outside
/// the rectangle all give valid cells. The cost is quadratic in the sites, which is nothing at the
/// sizes an island has (the benchmark measures it). Corners are shared point objects, so the edges
/// meeting at a corner hold the same <see cref="VoronoiPoint"/>.
/// </summary>
public static class VoronoiBuilder
{
    private const double RelativeTolerance = 1e-9;

    private struct CellVertex
    {
        public double x, y;
        // The site whose bisector the edge from this vertex to the next one lies on; -1 for the rectangle.
        public int tag;
    }

    /// <summary>
    /// The edges between the sites' cells inside the rectangle, each with its left site (left of the
    /// way from start to end) and right site. Every site's cell is filled and sorted; the cells along
    /// the rectangle stay open there until the side edges close them. A later site that duplicates an
    /// earlier one gets no cell.
    /// </summary>
    /// <exception cref="ArgumentException">A rectangle that is empty or not finite, or a site with a non-finite coordinate.</exception>
    public static LinkedList<VoronoiEdge> Run(IReadOnlyList<VoronoiSite> sites, double minX, double minY, double maxX, double maxY)
    {
        if (!double.IsFinite(minX) || !double.IsFinite(minY) || !double.IsFinite(maxX) || !double.IsFinite(maxY) || minX >= maxX || minY >= maxY)
            throw new ArgumentException(FormattableString.Invariant($"The diagram's rectangle ({minX}, {minY}) to ({maxX}, {maxY}) is empty or not finite."));
        for (int i = 0; i < sites.Count; i++)
            if (!double.IsFinite(sites[i].X) || !double.IsFinite(sites[i].Y))
                throw new ArgumentException($"Site {i} has a coordinate that is not a finite number.");

        foreach (var site in sites)
        {
            site.Cell.Clear();
            site.Neighbors.Clear();
        }

        double scale = Math.Max(maxX - minX, maxY - minY);
        foreach (var site in sites) scale = Math.Max(scale, Math.Max(Math.Abs(site.X), Math.Abs(site.Y)));
        double tolerance = scale * RelativeTolerance;

        var unique = UniqueSites(sites, tolerance);
        var cells = new List<CellVertex>?[sites.Count];
        foreach (int i in unique) cells[i] = Cell(sites, unique, i, minX, minY, maxX, maxY, tolerance);

        var points = new PointSnapper(tolerance * 16, minX, minY, maxX, maxY);
        var edges = new LinkedList<VoronoiEdge>();
        var made = new HashSet<(int, int)>();
        foreach (int i in unique)
        {
            var cell = cells[i];
            if (cell == null) continue;
            for (int k = 0; k < cell.Count; k++)
            {
                var a = cell[k];
                var b = cell[(k + 1) % cell.Count];
                if (a.tag < 0) continue;
                var pair = i < a.tag ? (i, a.tag) : (a.tag, i);
                if (!made.Add(pair)) continue;
                var start = points.Get(a.x, a.y);
                var end = points.Get(b.x, b.y);
                if (ReferenceEquals(start, end)) { made.Remove(pair); continue; }
                var left = sites[i];
                var right = sites[a.tag];
                edges.AddLast(new VoronoiEdge(start, end, left, right));
                if (!left.Neighbors.Contains(right)) left.Neighbors.Add(right);
                if (!right.Neighbors.Contains(left)) right.Neighbors.Add(left);
            }
        }

        foreach (var edge in edges)
        {
            edge.Left!.AddEdge(edge);
            edge.Right!.AddEdge(edge);
        }
        foreach (var site in sites) site.SortEdges();
        return edges;
    }

    private static List<int> UniqueSites(IReadOnlyList<VoronoiSite> sites, double tolerance)
    {
        var unique = new List<int>(sites.Count);
        for (int i = 0; i < sites.Count; i++)
        {
            bool duplicate = false;
            foreach (int j in unique)
                if (Math.Abs(sites[i].X - sites[j].X) <= tolerance && Math.Abs(sites[i].Y - sites[j].Y) <= tolerance) { duplicate = true; break; }
            if (!duplicate) unique.Add(i);
        }
        return unique;
    }

    /// <summary>The site's cell, counter-clockwise, or null when it has no area inside the rectangle.</summary>
    private static List<CellVertex>? Cell(IReadOnlyList<VoronoiSite> sites, List<int> unique, int index,
        double minX, double minY, double maxX, double maxY, double tolerance)
    {
        var polygon = new List<CellVertex>
        {
            new() { x = minX, y = minY, tag = -1 },
            new() { x = maxX, y = minY, tag = -1 },
            new() { x = maxX, y = maxY, tag = -1 },
            new() { x = minX, y = maxY, tag = -1 },
        };
        var scratch = new List<CellVertex>(8);
        var site = sites[index];
        foreach (int other in unique)
        {
            if (other == index) continue;
            double dx = sites[other].X - site.X, dy = sites[other].Y - site.Y;
            double length = Math.Sqrt(dx * dx + dy * dy);
            double mx = (site.X + sites[other].X) * 0.5, my = (site.Y + sites[other].Y) * 0.5;
            dx /= length;
            dy /= length;
            // Signed distance past the bisector, toward the other site; the cell keeps what is not past it.
            double Distance(in CellVertex v) => (v.x - mx) * dx + (v.y - my) * dy;

            bool anyOutside = false;
            foreach (var v in polygon)
                if (Distance(v) > tolerance) { anyOutside = true; break; }
            if (!anyOutside) continue;

            scratch.Clear();
            for (int k = 0; k < polygon.Count; k++)
            {
                var a = polygon[k];
                var b = polygon[(k + 1) % polygon.Count];
                double da = Distance(a), db = Distance(b);
                bool aIn = da <= tolerance, bIn = db <= tolerance;
                if (aIn) scratch.Add(a);
                if (aIn != bIn && Math.Abs(da - db) > 0)
                {
                    double t = da / (da - db);
                    t = Math.Clamp(t, 0, 1);
                    var cut = new CellVertex { x = a.x + (b.x - a.x) * t, y = a.y + (b.y - a.y) * t, tag = aIn ? other : a.tag };
                    // Keep cuts on the rectangle exactly on it, so later steps see them on its sides.
                    if (a.y == b.y) cut.y = a.y;
                    if (a.x == b.x) cut.x = a.x;
                    scratch.Add(cut);
                }
            }
            RemoveRepeats(scratch, tolerance);
            if (scratch.Count < 3) return null;
            (polygon, scratch) = (scratch, polygon);
        }
        return polygon;
    }

    private static void RemoveRepeats(List<CellVertex> polygon, double tolerance)
    {
        for (int k = polygon.Count - 1; k >= 0 && polygon.Count > 1; k--)
        {
            int next = (k + 1) % polygon.Count;
            if (next == k) break;
            if (Math.Abs(polygon[k].x - polygon[next].x) <= tolerance && Math.Abs(polygon[k].y - polygon[next].y) <= tolerance)
            {
                // The edge from k to next has no length: k takes over the edge that leaves next.
                var keep = polygon[k];
                keep.tag = polygon[next].tag;
                polygon[k] = keep;
                polygon.RemoveAt(next);
                if (next < k) k--;
            }
        }
    }

    /// <summary>One shared point object per corner position, within the tolerance.</summary>
    private sealed class PointSnapper(double tolerance, double minX, double minY, double maxX, double maxY)
    {
        private readonly Dictionary<(long, long), List<VoronoiPoint>> m_buckets = new();

        public VoronoiPoint Get(double x, double y)
        {
            // A corner on the rectangle can come out of one cell as a cut of its side and out of
            // another as two bisectors crossing a hair inside; the side walk needs it exactly on the side.
            if (Math.Abs(x - minX) <= tolerance) x = minX;
            else if (Math.Abs(x - maxX) <= tolerance) x = maxX;
            if (Math.Abs(y - minY) <= tolerance) y = minY;
            else if (Math.Abs(y - maxY) <= tolerance) y = maxY;
            long bx = (long)Math.Floor(x / tolerance), by = (long)Math.Floor(y / tolerance);
            for (long i = bx - 1; i <= bx + 1; i++)
                for (long j = by - 1; j <= by + 1; j++)
                    if (m_buckets.TryGetValue((i, j), out var list))
                        foreach (var p in list)
                            if (Math.Abs(p.X - x) <= tolerance && Math.Abs(p.Y - y) <= tolerance) return p;
            var point = new VoronoiPoint(x, y);
            if (!m_buckets.TryGetValue((bx, by), out var bucket)) m_buckets[(bx, by)] = bucket = new List<VoronoiPoint>(1);
            bucket.Add(point);
            return point;
        }
    }
}
