/*
 * Turns Voronoi cells into drawable territory. Generate groups the nodes by type, unites the
 * masked cells of each group, gathers the edges shared with another type, then passes those
 * through MergeLines and ApplyMask. The results stay in two dictionaries that GetShape and
 * GetLines read, and the next Generate replaces them. Nodes and sites are matched by index, so
 * both lists must keep the same order. The static helpers hold no state and edit the lists they
 * are given.
 */
using System.Numerics;
using Shapes;
using Voronoi;

namespace Game.IslandsMap.Areas;

/// <summary>
/// From the closed cells and their border points, one shape per territory kind (the union of its
/// cells, cut to the island) and its frontier lines (joined where they meet end to end, cut to the island).
/// </summary>
public sealed class ShapesGenerator
{
    /// <summary>
    /// About 3.2e-8 as a distance, finer than the float spacing from 0.5 upwards, so at such
    /// coordinates two ends meet only when they are exactly equal.
    /// </summary>
    private const float MeetDistanceSquared = 1e-15f;

    private readonly Dictionary<AreaType, Shape> m_shapes = new();
    private readonly Dictionary<AreaType, List<Shape>> m_lines = new();

    public void Generate(Shape mask, IReadOnlyList<Node> nodes, IReadOnlyList<VoronoiSite> sites, AdditionalPointsGenerator points)
    {
        var kinds = new List<(AreaType kind, List<int> indices)>();
        for (int i = 0; i < nodes.Count; i++)
        {
            int k = kinds.FindIndex(e => e.kind == nodes[i].type);
            if (k < 0) kinds.Add((nodes[i].type, new List<int> { i }));
            else kinds[k].indices.Add(i);
        }
        m_shapes.Clear();
        m_lines.Clear();

        foreach (var (kind, indices) in kinds)
        {
            var shape = Shape.CreateEmpty();
            var lines = new List<LinkedList<Vector2>>();
            foreach (int i in indices)
            {
                if (i >= sites.Count) continue;
                var outline = new List<Vector2>();
                foreach (var half in sites[i].Cell)
                {
                    var replacement = points.TryGetReplacements(half.edge, half.isInversed);
                    // A half-edge without replacement points is left out whole, its start
                    // included, so the outline runs straight to the next half-edge that has them.
                    if (replacement == null) continue;
                    outline.Add(half.Start);
                    outline.AddRange(replacement);
                    var edge = half.edge;
                    // An edge with a site on one side only is no frontier. The cell across tests
                    // the same edge in its turn, so a frontier can be listed under both types.
                    if (edge.Left != null && edge.Right != null && TypeOf(nodes, edge.Left) != TypeOf(nodes, edge.Right))
                        lines.Add(new LinkedList<Vector2>(replacement));
                }
                if (outline.Count < 3) continue;
                var cell = Shape.CreateFromVertices(outline, true);
                cell.MakePositive();
                if (cell.isEmpty) continue;
                var inside = mask.isEmpty ? cell : cell & mask;
                if (inside.isEmpty) continue;
                shape = shape.isEmpty ? inside : shape | inside;
            }
            m_shapes[kind] = shape;
            m_lines[kind] = ApplyMask(MergeLines(lines), mask);
        }
    }

    /// <summary>
    /// Null for a type that had no node in the last Generate; an empty shape when it had nodes but
    /// none of their cells survived.
    /// </summary>
    public Shape? GetShape(AreaType kind) => m_shapes.GetValueOrDefault(kind);

    public List<Shape>? GetLines(AreaType kind) => m_lines.GetValueOrDefault(kind);

    public static List<Shape> MergeLines(List<LinkedList<Vector2>> lines)
    {
        // One pass is enough: a join leaves only ends that were there before, so a line that found
        // no partner cannot gain one later. Going backwards keeps the remaining indices valid
        // after RemoveAt.
        for (int i = lines.Count - 1; i >= 1; i--)
        {
            for (int j = i - 1; j >= 0; j--)
            {
                if (!TryConnect(lines[j], lines[i])) continue;
                lines.RemoveAt(i);
                break;
            }
        }
        var shapes = new List<Shape>(lines.Count);
        foreach (var line in lines) shapes.Add(Shape.CreateFromVertices(line.ToList(), false));
        return shapes;
    }

    public static List<Shape> ApplyMask(List<Shape> lines, Shape mask)
    {
        if (mask.isEmpty) return lines;
        for (int i = lines.Count - 1; i >= 0; i--)
        {
            var inside = lines[i] & mask;
            // The cut result is forced open so that it stays a line and gains no segment from its
            // last point to its first.
            inside.SetClosed(false);
            lines[i] = inside;
        }
        return lines;
    }

    /// <summary>Joins <paramref name="b"/> onto <paramref name="a"/> when an end of one meets an end of the other; b is left as it was.</summary>
    public static bool TryConnect(LinkedList<Vector2> a, LinkedList<Vector2> b)
    {
        if (a.First == null || b.First == null) return false;
        if (Meet(a.First.Value, b.First.Value))
        {
            // Points can only be appended, so the meeting end of a is first turned to its tail:
            // [P, Q] and [P, R] become [Q, P], then [Q, P, R], with P kept once.
            Reverse(a);
            AddTo(a, ExceptFirst(b));
        }
        else if (Meet(a.Last!.Value, b.First.Value))
            AddTo(a, ExceptFirst(b));
        else if (Meet(a.First.Value, b.Last!.Value))
        {
            Reverse(a);
            AddTo(a, ExceptFirst(Reversed(b)));
        }
        else if (Meet(a.Last!.Value, b.Last!.Value))
            AddTo(a, ExceptFirst(Reversed(b)));
        else
            return false;
        return true;
    }

    public static void Reverse(LinkedList<Vector2> list)
    {
        var first = list.First;
        if (first == null) return;
        // The original first node stays put while each node after it moves to the front: 1 2 3,
        // then 2 1 3, then 3 2 1. A node must be removed before AddFirst accepts it.
        while (first.Next is { } next)
        {
            list.Remove(next);
            list.AddFirst(next);
        }
    }

    public static IEnumerable<Vector2> ExceptFirst(IEnumerable<Vector2> points) => points.Skip(1);

    public static IEnumerable<Vector2> Reversed(LinkedList<Vector2> list)
    {
        for (var node = list.Last; node != null; node = node.Previous) yield return node.Value;
    }

    public static void AddTo(LinkedList<Vector2> list, IEnumerable<Vector2> points)
    {
        foreach (var point in points.ToList()) list.AddLast(point);
    }

    private static bool Meet(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) <= MeetDistanceSquared;

    /// <summary>
    /// The unsigned comparison rejects negative indices along with those past the end; both count
    /// as FarOpponent.
    /// </summary>
    private static AreaType TypeOf(IReadOnlyList<Node> nodes, VoronoiSite site) =>
        (uint)site.Index < (uint)nodes.Count ? nodes[site.Index].type : AreaType.FarOpponent;
}
