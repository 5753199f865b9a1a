/*
 * Completes open Voronoi cells with edges along the rectangle's border. AddSideEdges collects the
 * diagram edge ends that touch the border, sorts them by angle around the centre and hands each
 * neighbouring pair to ConnectBorderPoints, the last one wrapping to the first. That method walks
 * over the corners in between, and CellToClose picks the site that receives the new edges. The
 * edge list and the sites are changed in place, and SortEdges runs only after a site's border
 * edges have been added.
 */
using System.Numerics;
using Engine.Rendering;
using Voronoi;

namespace Game.IslandsMap.Areas;

/// <summary>
/// Closes the cells the clipped diagram leaves open along the rectangle: walks the border from one
/// cut point to the next, counter-clockwise, corners included.
/// </summary>
public static class SideEdgesGenerator
{
    public enum SideDirection
    {
        Top = 0,
        TopRight = 1,
        Right = 2,
        BottomRight = 3,
        Bottom = 4,
        BottomLeft = 5,
        Left = 6,
        TopLeft = 7,
    }

    /// <summary>
    /// A stop on the border walk. The position is relative to the rectangle's centre, a corner sets
    /// the flags of both its sides, and the edge is null for corners inserted by the walk.
    /// </summary>
    public readonly record struct SidePoint(VoronoiPoint point, VoronoiEdge? edge, float angle, SideDirection direction,
        Vector2 relativePosition, bool isLeft, bool isRight, bool isTop, bool isBottom);

    /// <summary>
    /// The smallest positive float, which vanishes when added to an ordinary coordinate, so a point
    /// must lie exactly on the border or beyond it to count.
    /// </summary>
    private const float Epsilon = float.Epsilon;

    public static void AddSideEdges(IReadOnlyList<VoronoiSite> sites, LinkedList<VoronoiEdge> edges, Rect rect)
    {
        var sidePoints = new List<SidePoint>();
        // All cut points are gathered before any border edge is added, because a LinkedList cannot
        // be changed while it is being enumerated.
        foreach (var edge in edges)
        {
            if (edge.Start != null) TryAddSidePoint(sidePoints, edge.Start, edge, rect);
            if (edge.End != null) TryAddSidePoint(sidePoints, edge.End, edge, rect);
        }
        // Atan2 runs from −π to π, so ascending order is counter-clockwise, starting at the middle
        // of the left side.
        sidePoints.Sort((a, b) => a.angle.CompareTo(b.angle));

        // Each cut point yields at least one edge, so the count stays zero only when nothing
        // touches the border.
        int count = 0;
        for (int i = 0; i < sidePoints.Count; i++)
            count += ConnectBorderPoints(sidePoints[i], sidePoints[(i + 1) % sidePoints.Count], edges, rect);

        foreach (var site in sites) site.SortEdges();

        // Without any diagram edge one site owns the whole rectangle: the only one, or, when the others
        // duplicate it or lie too far out to reach the rectangle, the one nearest its centre.
        if (count == 0 && sites.Count > 0)
        {
            var site = Nearest(sites, rect.Center);
            var topLeft = new VoronoiPoint(rect.XMin, rect.YMax);
            var topRight = new VoronoiPoint(rect.XMax, rect.YMax);
            var bottomRight = new VoronoiPoint(rect.XMax, rect.YMin);
            var bottomLeft = new VoronoiPoint(rect.XMin, rect.YMin);
            foreach (var (a, b) in new[] { (topLeft, topRight), (topRight, bottomRight), (bottomRight, bottomLeft), (bottomLeft, topLeft) })
            {
                // These four edges run clockwise, with the cell on their right, so the site is the
                // last argument here, whereas the counter-clockwise walk passes it third.
                var edge = new VoronoiEdge(a, b, null, site);
                edges.AddLast(edge);
                site.AddEdge(edge);
            }
            site.SortEdges();
        }
    }

    /// <summary>
    /// Needs at least one site; on a tie the earlier one in the list wins.
    /// </summary>
    private static VoronoiSite Nearest(IReadOnlyList<VoronoiSite> sites, Vector2 point)
    {
        var best = sites[0];
        float bestDistance = float.MaxValue;
        foreach (var site in sites)
        {
            float d = Vector2.DistanceSquared(site, point);
            if (d < bestDistance) { bestDistance = d; best = site; }
        }
        return best;
    }

    public static void TryAddSidePoint(List<SidePoint> sidePoints, VoronoiPoint point, VoronoiEdge? edge, Rect rect)
    {
        bool left = point.X <= rect.XMin + Epsilon;
        bool right = point.X >= rect.XMax - Epsilon;
        bool top = point.Y >= rect.YMax - Epsilon;
        bool bottom = point.Y <= rect.YMin + Epsilon;
        if (!left && !right && !top && !bottom) return;
        var relative = (Vector2)point - rect.Center;
        // Corners are matched before plain sides. The early return has left at least one flag set,
        // so the last arm can only mean the bottom.
        var direction = (top, left, right, bottom) switch
        {
            (true, true, _, _) => SideDirection.TopLeft,
            (true, _, true, _) => SideDirection.TopRight,
            (true, _, _, _) => SideDirection.Top,
            (_, true, _, true) => SideDirection.BottomLeft,
            (_, true, _, _) => SideDirection.Left,
            (_, _, true, true) => SideDirection.BottomRight,
            (_, _, true, _) => SideDirection.Right,
            _ => SideDirection.Bottom,
        };
        sidePoints.Add(new SidePoint(point, edge, MathF.Atan2(relative.Y, relative.X), direction, relative, left, right, top, bottom));
    }

    /// <summary>
    /// Adds the border edges from first to second and returns how many: one per corner passed plus
    /// the closing one. When no site is found, the edges still join the list but belong to no cell.
    /// </summary>
    public static int ConnectBorderPoints(SidePoint first, SidePoint second, LinkedList<VoronoiEdge> edges, Rect rect)
    {
        var corners = new List<SidePoint>();
        var current = first;
        // Four corners are the most a full turn needs, and the fifth step only checks that the
        // walk has arrived.
        for (int step = 0; step < 5; step++)
        {
            bool sameSide = (current.isTop && second.isTop) || (current.isBottom && second.isBottom)
                || (current.isLeft && second.isLeft) || (current.isRight && second.isRight);
            var towards = second.relativePosition - current.relativePosition;
            // Equals the cross product of current and second, so it is not negative when second
            // lies counter-clockwise of current. With the centre at the origin, going from (5, −2)
            // to (5, 3) gives 25 and joins directly; the reverse gives −25 and goes round all four
            // corners, although both points share a side.
            float z = second.relativePosition.X * towards.Y - second.relativePosition.Y * towards.X;
            if (sameSide && z >= 0f) break;
            // Picks the next corner counter-clockwise. A corner counts as part of the side it
            // leads into, so BottomRight goes on to TopRight just as Right does.
            var (corner, direction) = current.direction switch
            {
                SideDirection.Right or SideDirection.BottomRight => (new VoronoiPoint(rect.XMax, rect.YMax), SideDirection.TopRight),
                SideDirection.Bottom or SideDirection.BottomLeft => (new VoronoiPoint(rect.XMax, rect.YMin), SideDirection.BottomRight),
                SideDirection.Left or SideDirection.TopLeft => (new VoronoiPoint(rect.XMin, rect.YMin), SideDirection.BottomLeft),
                _ => (new VoronoiPoint(rect.XMin, rect.YMax), SideDirection.TopLeft),
            };
            current = CornerPoint(corner, direction, rect);
            corners.Add(current);
        }

        var site = CellToClose(first, second, corners.Count > 0 ? corners[0].point : second.point);
        var from = first;
        foreach (var corner in corners)
        {
            var edge = new VoronoiEdge(from.point, corner.point, site, null);
            site?.AddEdge(edge);
            edges.AddLast(edge);
            from = corner;
        }
        var closing = new VoronoiEdge(from.point, second.point, null, null);
        // The walk runs counter-clockwise with the cell on its left.
        site?.AddEdge(closing, false);
        edges.AddLast(closing);
        return corners.Count + 1;
    }

    /// <summary>
    /// The site the two cut points' edges share. When they share both (the two ends of one edge, as
    /// two sites or collinear sites give), the one whose cell holds the border just past the first
    /// point is meant: the site nearer to the middle of the walk's first step.
    /// </summary>
    private static VoronoiSite? CellToClose(SidePoint first, SidePoint second, VoronoiPoint next)
    {
        // One shared site is the plain case; the probe is needed only when both sites of the first
        // edge also border the second.
        var common = GetCommonSite(first.edge, second.edge);
        if (common == null || first.edge == null || second.edge == null) return common;
        var other = common == first.edge.Left ? first.edge.Right : first.edge.Left;
        if (other == null || (other != second.edge.Left && other != second.edge.Right)) return common;
        // Take sites (2, 5) and (8, 5) in a 10 by 10 rectangle from the origin, split by an edge
        // from (5, 0) to (5, 10). The walk from (5, 0) first reaches (10, 0), so the probe is
        // (7.5, 0), with squared distances 25.25 to the right site and 55.25 to the left, and the
        // right cell is closed. The cut points themselves are equally far from both sites and
        // could not decide.
        var probe = ((Vector2)first.point + (Vector2)next) * 0.5f;
        return Vector2.DistanceSquared(probe, other) < Vector2.DistanceSquared(probe, common) ? other : common;
    }

    /// <summary>
    /// Takes the flags from the known direction instead of comparing coordinates;
    /// ConnectBorderPoints needs them and the relative position for its arrival test.
    /// </summary>
    private static SidePoint CornerPoint(VoronoiPoint corner, SideDirection direction, Rect rect)
    {
        var relative = (Vector2)corner - rect.Center;
        bool right = direction is SideDirection.TopRight or SideDirection.Right or SideDirection.BottomRight;
        bool left = direction is SideDirection.TopLeft or SideDirection.Left or SideDirection.BottomLeft;
        bool top = direction is SideDirection.TopLeft or SideDirection.Top or SideDirection.TopRight;
        bool bottom = direction is SideDirection.BottomLeft or SideDirection.Bottom or SideDirection.BottomRight;
        return new SidePoint(corner, null, MathF.Atan2(relative.Y, relative.X), direction, relative, left, right, top, bottom);
    }

    /// <summary>
    /// Prefers the first edge's Left when both sites are shared, a case CellToClose settles
    /// afterwards. The null checks keep two edges with an empty side from matching on it.
    /// </summary>
    public static VoronoiSite? GetCommonSite(VoronoiEdge? first, VoronoiEdge? second)
    {
        if (first == null || second == null) return null;
        if (first.Left != null && (first.Left == second.Left || first.Left == second.Right)) return first.Left;
        if (first.Right != null && (first.Right == second.Left || first.Right == second.Right)) return first.Right;
        return null;
    }
}
