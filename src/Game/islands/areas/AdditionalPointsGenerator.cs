/*
 * Replaces each diagram edge by a chain of points and hands the chains back as vertices.
 * GeneratePoints builds points and links edge by edge, then jitters the points, then smooths them,
 * so smoothing works on the jittered positions. Edges that meet in a diagram vertex share one
 * Point object, so moving it moves the ends of all those chains together and neighbouring outlines
 * stay joined. TryGetReplacements looks a chain up by edge and finds nothing until GeneratePoints
 * has run for that edge.
 */
using System.Numerics;
using Voronoi;

namespace Game.IslandsMap.Areas;

/// <summary>
/// Turns every straight diagram edge into a list of points. Frontier edges (between cells of
/// different kinds) are cut into short pieces, bulged away from a site, jittered and smoothed, so
/// the frontiers look drawn by hand; edges inside one kind and along the rectangle keep their ends.
/// </summary>
public sealed class AdditionalPointsGenerator
{
    public sealed class Point
    {
        public Vector2 position;
        public Vector2 nextPosition;
        public int nextPositionCount;
        public bool isEnd;
        public bool isBorder;
        /// <summary>
        /// Pieces of two-sided edges that meet here, including edges inside one kind, which add to
        /// the count but get no Link. A count below 2 pins the point against jitter and smoothing.
        /// </summary>
        public int linksCount;
    }

    public readonly record struct Link(Point a, Point b);

    private readonly Dictionary<VoronoiEdge, List<Point>> m_replacements = new(ReferenceEqualityComparer.Instance);
    private readonly List<Point> m_points = new();
    private readonly List<Link> m_links = new();

    public IReadOnlyList<Point> points => m_points;
    public IReadOnlyList<Link> links => m_links;

    /// <summary>
    /// Fills the point lists. The jitter draws from <paramref name="random"/>: the map passes one
    /// seeded per island, so an island's frontiers look the same on every run.
    /// </summary>
    public void GeneratePoints(IReadOnlyList<Node> nodes, IEnumerable<VoronoiEdge> edges, float pointsPerUnit, float spherization,
        float randomizationRadius, int smoothSteps, Random? random = null)
    {
        m_replacements.Clear();
        m_points.Clear();
        m_links.Clear();
        var byVoronoiPoint = new Dictionary<VoronoiPoint, Point>(ReferenceEqualityComparer.Instance);

        foreach (var edge in edges)
        {
            if (edge.Start == null || edge.End == null) continue;
            bool bothSided = edge.Left != null && edge.Right != null;
            bool sameKind = bothSided && TypeOf(nodes, edge.Left!) == TypeOf(nodes, edge.Right!);
            Vector2? centre = edge.Right != null ? (Vector2)edge.Right : edge.Left != null ? (Vector2)edge.Left : null;

            var start = GetOrAdd(byVoronoiPoint, edge.Start, bothSided);
            var end = GetOrAdd(byVoronoiPoint, edge.End, bothSided);
            var list = new List<Point> { start };
            var previous = start;
            // Inner points lie 1 / pointsPerUnit apart from the start, and the last piece takes
            // the remainder. At length 45 and 0.08 per unit, n is 2.6, so three points land at
            // 12.5, 25 and 37.5 before the bulge.
            float n = MathF.Max(0f, Vector2.Distance(start.position, end.position) * pointsPerUnit - 1f);
            if (bothSided && !sameKind)
            {
                for (int i = 1; n > i - 1 && n > 0; i++)
                {
                    float f = i / (n + 1f);
                    var p = start.position + (end.position - start.position) * f;
                    if (centre is { } c)
                    {
                        var away = p - c;
                        // The sine is 0 at both ends and 1 halfway, so the bulge blends into the
                        // shared vertices without moving them; the length test keeps Normalize
                        // from dividing by zero.
                        if (away.LengthSquared() > 0f) p += Vector2.Normalize(away) * spherization * MathF.Sin(f * MathF.PI);
                    }
                    var point = new Point { position = p };
                    list.Add(point);
                    m_points.Add(point);
                    m_links.Add(new Link(previous, point));
                    previous.linksCount++;
                    point.linksCount++;
                    previous = point;
                    if (!(n > i)) break;
                }
            }
            list.Add(end);
            m_replacements[edge] = list;
            // Edges inside one kind get no link, so they do not pull on frontier vertices during
            // smoothing.
            if (!sameKind) m_links.Add(new Link(previous, end));
            if (bothSided)
            {
                previous.linksCount++;
                end.linksCount++;
            }
        }

        if (randomizationRadius != 0f && pointsPerUnit > 0f)
        {
            random ??= new Random(0);
            // Draws follow the order of m_points, so the same seed repeats a result only with the
            // same edge order. An offset is at most randomizationRadius / pointsPerUnit, 4.375
            // units for 0.35 and 0.08.
            foreach (var point in m_points)
                if (!point.isBorder && point.linksCount >= 2)
                    point.position += InsideUnitCircle(random) / pointsPerUnit * randomizationRadius;
        }

        for (int step = 0; step < smoothSteps; step++)
        {
            // The sums use the old positions, so no point sees a neighbour that has already moved.
            // A point at height 8 between neighbours at 0 gets midpoints 4 and 4 and drops to 4.
            foreach (var link in m_links)
            {
                var middle = (link.a.position + link.b.position) * 0.5f;
                link.a.nextPosition += middle;
                link.b.nextPosition += middle;
                link.a.nextPositionCount++;
                link.b.nextPositionCount++;
            }
            foreach (var point in m_points)
            {
                // A vertex where only same-kind edges meet can have enough linksCount but no Link,
                // so the zero test guards the division.
                if (point.isBorder || point.linksCount < 2 || point.nextPositionCount == 0) continue;
                point.position = point.nextPosition / point.nextPositionCount;
                point.nextPosition = Vector2.Zero;
                point.nextPositionCount = 0;
            }
        }
    }

    public IEnumerable<Vector2>? TryGetReplacements(VoronoiEdge edge, bool isInversed) =>
        m_replacements.TryGetValue(edge, out var list) ? GetVertices(list, isInversed) : null;

    public static IEnumerable<Vector2> GetVertices(List<Point> list, bool isInversed)
    {
        if (isInversed)
            for (int i = list.Count - 1; i >= 0; i--) yield return list[i].position;
        else
            foreach (var point in list) yield return point.position;
    }

    private Point GetOrAdd(Dictionary<VoronoiPoint, Point> map, VoronoiPoint voronoiPoint, bool bothSided)
    {
        if (map.TryGetValue(voronoiPoint, out var point)) return point;
        point = new Point { position = voronoiPoint, isEnd = true, isBorder = !bothSided };
        map[voronoiPoint] = point;
        m_points.Add(point);
        return point;
    }

    private static AreaType TypeOf(IReadOnlyList<Node> nodes, VoronoiSite site) =>
        (uint)site.Index < (uint)nodes.Count ? nodes[site.Index].type : AreaType.FarOpponent;

    private static Vector2 InsideUnitCircle(Random random)
    {
        double angle = random.NextDouble() * Math.PI * 2;
        // The square root spreads the points evenly over the disc instead of crowding them at the
        // centre.
        double radius = Math.Sqrt(random.NextDouble());
        return new Vector2((float)(Math.Cos(angle) * radius), (float)(Math.Sin(angle) * radius));
    }
}

/// <summary>A site of the territories: a topology node's position and kind, in the area's local space.</summary>
public readonly record struct Node(Vector2 position, AreaType type);
