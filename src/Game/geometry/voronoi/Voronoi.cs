using System.Numerics;

namespace Voronoi;

/// <summary>A corner of the diagram. Edges that meet at a corner share one instance.</summary>
public sealed class VoronoiPoint
{
    public VoronoiPoint(double x, double y)
    {
        X = x;
        Y = y;
    }

    public double X { get; }
    public double Y { get; }

    public static implicit operator Vector2(VoronoiPoint point) => new((float)point.X, (float)point.Y);
    public static implicit operator VoronoiPoint(Vector2 point) => new(point.X, point.Y);

    public override string ToString() => FormattableString.Invariant($"({X}, {Y})");
}

/// <summary>One edge of the diagram: the two sites it separates, or none for edges made along the rectangle.</summary>
public sealed class VoronoiEdge
{
    public VoronoiEdge(VoronoiPoint? start, VoronoiPoint? end, VoronoiSite? left, VoronoiSite? right)
    {
        Start = start;
        End = end;
        Left = left;
        Right = right;
    }

    public VoronoiPoint? Start { get; set; }
    public VoronoiPoint? End { get; set; }
    /// <summary>The site on the left of the way from start to end.</summary>
    public VoronoiSite? Left { get; }
    public VoronoiSite? Right { get; }

    public override string ToString() => $"{Start} -> {End} [{Left?.Index}|{Right?.Index}]";
}

/// <summary>An edge of a cell, turned so that it runs counter-clockwise around the cell's site.</summary>
public readonly record struct VoronoiHalfEdge(VoronoiEdge edge, bool isInversed)
{
    public VoronoiPoint Start => (isInversed ? edge.End : edge.Start)!;
    public VoronoiPoint End => (isInversed ? edge.Start : edge.End)!;
}

public sealed class VoronoiSite
{
    public VoronoiSite(double x, double y, int index)
    {
        X = x;
        Y = y;
        Index = index;
    }

    public VoronoiSite(float x, float y, int index) : this((double)x, (double)y, index) { }

    public double X { get; }
    public double Y { get; }
    public int Index { get; }
    public List<VoronoiHalfEdge> Cell { get; } = new();
    public List<VoronoiSite> Neighbors { get; } = new();

    public static implicit operator Vector2(VoronoiSite site) => new((float)site.X, (float)site.Y);

    /// <summary>
    /// Adds the edge to the cell, turned counter-clockwise around the site. Edges the diagram could
    /// not finish (a missing or non-numeric end) stay out of the cell.
    /// </summary>
    public void AddEdge(VoronoiEdge edge)
    {
        if (edge.Start is not { } a || edge.End is not { } e) return;
        if (!double.IsFinite(a.X) || !double.IsFinite(a.Y) || !double.IsFinite(e.X) || !double.IsFinite(e.Y)) return;
        Vector2 s = this, start = a, end = e;
        var es = end - s;
        var ea = end - start;
        float z = es.X * ea.Y - es.Y * ea.X;
        Cell.Add(new VoronoiHalfEdge(edge, z < 0f));
    }

    public void SortEdges() =>
        Cell.Sort((p, q) => Math.Atan2(p.Start.Y - Y, p.Start.X - X).CompareTo(Math.Atan2(q.Start.Y - Y, q.Start.X - X)));

    public override string ToString() => FormattableString.Invariant($"Site {Index} ({X}, {Y})");
}
