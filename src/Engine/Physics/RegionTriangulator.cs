using Clipper2Lib;
using static Engine.Physics.ConvexDecomposition;

namespace Engine.Physics;

/// <summary>
/// Cuts a clean region (contours that neither cross nor overlap, holes inside their outlines, as a
/// union gives them) into triangles, in integers and in lists it keeps: each hole is joined to its
/// outline by a bridge to a corner it can see, and ears are cut from the joined ring. It reports
/// failure rather than a wrong answer: the triangles must cover exactly the region's area.
/// </summary>
internal sealed class RegionTriangulator
{
    /// <summary>Three corners per triangle, counter-clockwise.</summary>
    public readonly List<Point64> Triangles = new();

    private readonly List<Point64> m_ring = new();
    private readonly List<int> m_holes = new();
    private readonly List<int> m_depth = new();
    private readonly List<double> m_area = new();
    private int[] m_prev = new int[64];
    private int[] m_next = new int[64];

    /// <summary>Cutting ears takes time growing with the square of the corners; beyond this the library is quicker.</summary>
    public const int MaxCorners = 512;

    public bool Triangulate(Paths64 region)
    {
        Triangles.Clear();
        int n = region.Count;
        int corners = 0;
        for (int i = 0; i < n; i++) corners += region[i].Count;
        if (corners > MaxCorners) return false;
        m_depth.Clear();
        m_area.Clear();
        Int128 regionArea2 = 0;
        for (int i = 0; i < n; i++) m_area.Add((double)Area2(region[i]));
        // A contour inside an even number of others is an outline, inside an odd number a hole.
        for (int i = 0; i < n; i++)
        {
            int depth = 0;
            if (region[i].Count < 3) { m_depth.Add(-1); continue; }
            for (int j = 0; j < n; j++)
            {
                if (j == i || region[j].Count < 3) continue;
                int inside = Inside(region[j], region[i]);
                if (inside < 0) return false;
                depth += inside;
            }
            m_depth.Add(depth);
            var a2 = Area2(region[i]);
            regionArea2 += (depth % 2 == 0) ? Int128.Abs(a2) : -Int128.Abs(a2);
        }

        for (int o = 0; o < n; o++)
        {
            if (m_depth[o] < 0 || m_depth[o] % 2 != 0) continue;
            m_holes.Clear();
            for (int h = 0; h < n; h++)
                if (m_depth[h] == m_depth[o] + 1 && OwnerOf(region, h) == o) m_holes.Add(h);
            BuildRing(region, o);
            if (!BridgeHoles(region)) return false;
            if (!CutEars()) return false;
        }

        Int128 covered = 0;
        for (int t = 0; t + 2 < Triangles.Count; t += 3)
            covered += Cross(Triangles[t], Triangles[t + 1], Triangles[t + 2]);
        return covered == regionArea2;
    }

    /// <summary>The smallest outline one level up that holds the hole.</summary>
    private int OwnerOf(Paths64 region, int hole)
    {
        int best = -1;
        double bestArea = double.MaxValue;
        for (int j = 0; j < region.Count; j++)
        {
            if (m_depth[j] != m_depth[hole] - 1 || Math.Abs(m_area[j]) >= bestArea) continue;
            if (Inside(region[j], region[hole]) != 1) continue;
            best = j;
            bestArea = Math.Abs(m_area[j]);
        }
        return best;
    }

    private void BuildRing(Paths64 region, int outline)
    {
        m_ring.Clear();
        var path = region[outline];
        bool ccw = m_area[outline] > 0;
        for (int k = 0; k < path.Count; k++) m_ring.Add(path[ccw ? k : path.Count - 1 - k]);
    }

    /// <summary>Joins the holes to the ring, the one reaching furthest right first, each at its rightmost corner.</summary>
    private bool BridgeHoles(Paths64 region)
    {
        while (m_holes.Count > 0)
        {
            int pick = 0;
            long pickX = long.MinValue;
            for (int k = 0; k < m_holes.Count; k++)
            {
                long x = MaxX(region[m_holes[k]], out _);
                if (x > pickX) { pickX = x; pick = k; }
            }
            int holeIndex = m_holes[pick];
            var hole = region[holeIndex];
            m_holes.RemoveAt(pick);
            MaxX(hole, out int m);
            int visible = VisibleCorner(hole[m]);
            if (visible < 0) return false;
            // ring … P, M, the hole clockwise from M back to M, P …
            bool cw = m_area[holeIndex] < 0;
            int count = hole.Count;
            var p = m_ring[visible];
            int at = visible + 1;
            m_ring.Insert(at++, hole[m]);
            for (int k = 1; k <= count; k++)
            {
                int index = cw ? (m + k) % count : ((m - k) % count + count) % count;
                m_ring.Insert(at++, hole[index]);
            }
            m_ring.Insert(at, p);
        }
        return true;
    }

    private static long MaxX(Path64 path, out int index)
    {
        index = 0;
        for (int k = 1; k < path.Count; k++)
            if (path[k].X > path[index].X || (path[k].X == path[index].X && path[k].Y < path[index].Y)) index = k;
        return path[index].X;
    }

    /// <summary>
    /// A ring corner that <paramref name="m"/> sees: along the ray to the right, the nearest edge it
    /// meets gives a corner, or the reflex corner inside the triangle it spans that lies closest in angle.
    /// </summary>
    private int VisibleCorner(Point64 m)
    {
        int count = m_ring.Count;
        double bestX = double.MaxValue;
        int edge = -1;
        for (int k = 0; k < count; k++)
        {
            var a = m_ring[k];
            var b = m_ring[(k + 1) % count];
            // The interior lies left of every ring edge, so the ray leaves it through an edge running upward.
            if (!(a.Y <= m.Y && b.Y >= m.Y) || a.Y == b.Y) continue;
            double x = a.X + (double)(m.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y);
            if (x < m.X || x >= bestX) continue;
            bestX = x;
            edge = k;
        }
        if (edge < 0) return -1;
        var ea = m_ring[edge];
        var eb = m_ring[(edge + 1) % count];
        if (ea.Y == m.Y && ea.X == bestX) return edge;
        if (eb.Y == m.Y && eb.X == bestX) return (edge + 1) % count;
        int candidate = ea.X > eb.X ? edge : (edge + 1) % count;
        var p = m_ring[candidate];

        // Reflex corners inside the triangle m, hit point, candidate can hide the candidate.
        int best = candidate;
        double bestTan = double.MaxValue, bestDistance = double.MaxValue;
        for (int k = 0; k < count; k++)
        {
            if (k == candidate) continue;
            var r = m_ring[k];
            if (r.X == p.X && r.Y == p.Y) continue;
            if (!InTriangleD(m.X, m.Y, bestX, m.Y, p.X, p.Y, r.X, r.Y)) continue;
            var prev = m_ring[(k + count - 1) % count];
            var next = m_ring[(k + 1) % count];
            if (Cross(prev, r, next) > 0) continue;
            double dx = r.X - m.X, dy = Math.Abs((double)(r.Y - m.Y));
            if (dx <= 0) continue;
            double tan = dy / dx;
            double distance = dx * dx + dy * dy;
            if (tan < bestTan || (tan == bestTan && distance < bestDistance))
            {
                best = k;
                bestTan = tan;
                bestDistance = distance;
            }
        }
        return best;
    }

    private static bool InTriangleD(double ax, double ay, double bx, double by, double cx, double cy, double px, double py)
    {
        double d1 = (bx - ax) * (py - ay) - (by - ay) * (px - ax);
        double d2 = (cx - bx) * (py - by) - (cy - by) * (px - bx);
        double d3 = (ax - cx) * (py - cy) - (ay - cy) * (px - cx);
        bool negative = d1 < 0 || d2 < 0 || d3 < 0;
        bool positive = d1 > 0 || d2 > 0 || d3 > 0;
        return !(negative && positive);
    }

    /// <summary>Cuts ears off the ring until three corners are left; corners on a straight line go when nothing else can.</summary>
    private bool CutEars()
    {
        int n = m_ring.Count;
        if (m_prev.Length < n)
        {
            m_prev = new int[n * 2];
            m_next = new int[n * 2];
        }
        for (int i = 0; i < n; i++)
        {
            m_prev[i] = (i + n - 1) % n;
            m_next[i] = (i + 1) % n;
        }
        int left = n, current = 0, sinceCut = 0;
        while (left > 3)
        {
            int a = m_prev[current], c = m_next[current];
            if (IsEar(a, current, c))
            {
                Triangles.Add(m_ring[a]);
                Triangles.Add(m_ring[current]);
                Triangles.Add(m_ring[c]);
                Unlink(current);
                left--;
                current = c;
                sinceCut = 0;
                continue;
            }
            current = c;
            if (++sinceCut <= left) continue;
            // No ear in a whole turn: a corner on a straight line (or doubling back) cuts nothing and can go.
            int dropped = -1;
            for (int k = 0, v = current; k < left; k++, v = m_next[v])
                if (Cross(m_ring[m_prev[v]], m_ring[v], m_ring[m_next[v]]) == 0) { dropped = v; break; }
            if (dropped < 0) return false;
            current = m_next[dropped];
            Unlink(dropped);
            left--;
            sinceCut = 0;
        }
        if (left == 3 && Cross(m_ring[m_prev[current]], m_ring[current], m_ring[m_next[current]]) > 0)
        {
            Triangles.Add(m_ring[m_prev[current]]);
            Triangles.Add(m_ring[current]);
            Triangles.Add(m_ring[m_next[current]]);
        }
        return true;
    }

    private void Unlink(int v)
    {
        m_next[m_prev[v]] = m_next[v];
        m_prev[m_next[v]] = m_prev[v];
    }

    private bool IsEar(int a, int b, int c)
    {
        var pa = m_ring[a];
        var pb = m_ring[b];
        var pc = m_ring[c];
        if (Cross(pa, pb, pc) <= 0) return false;
        for (int v = m_next[c]; v != a; v = m_next[v])
        {
            var p = m_ring[v];
            if (Same(p, pa) || Same(p, pb) || Same(p, pc)) continue;
            if (Cross(pa, pb, p) >= 0 && Cross(pb, pc, p) >= 0 && Cross(pc, pa, p) >= 0) return false;
        }
        return true;
    }

    private static bool Same(Point64 a, Point64 b) => a.X == b.X && a.Y == b.Y;

    /// <summary>1 when the contour lies inside the other, 0 when outside, -1 when every corner is on its boundary.</summary>
    private static int Inside(Path64 outer, Path64 path)
    {
        for (int k = 0; k < path.Count; k++)
        {
            int r = PointIn(outer, path[k]);
            if (r != 0) return r > 0 ? 1 : 0;
        }
        return -1;
    }

    /// <summary>1 inside, -1 outside, 0 on the boundary, by crossings in exact arithmetic.</summary>
    private static int PointIn(Path64 polygon, Point64 pt)
    {
        int n = polygon.Count;
        bool inside = false;
        var a = polygon[n - 1];
        for (int i = 0; i < n; i++)
        {
            var b = polygon[i];
            if (b.Y == pt.Y && (b.X == pt.X || (a.Y == pt.Y && (b.X > pt.X) != (a.X > pt.X)))) return 0;
            if ((a.Y < pt.Y) != (b.Y < pt.Y))
            {
                Int128 cross = (Int128)(a.X - pt.X) * (b.Y - pt.Y) - (Int128)(b.X - pt.X) * (a.Y - pt.Y);
                if (cross == 0) return 0;
                if ((cross > 0) == (b.Y > a.Y)) inside = !inside;
            }
            a = b;
        }
        return inside ? 1 : -1;
    }

    private static Int128 Area2(Path64 path)
    {
        Int128 sum = 0;
        int n = path.Count;
        if (n < 3) return 0;
        var prev = path[n - 1];
        for (int i = 0; i < n; i++)
        {
            var p = path[i];
            sum += (Int128)prev.X * p.Y - (Int128)p.X * prev.Y;
            prev = p;
        }
        return sum;
    }
}
