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
        // An edge that names this site knows its side: the left site runs it as it is. Only an edge
        // without sites is turned by where the site lies, which for a site outside the rectangle is
        // the wrong side of a rectangle edge; the side edges therefore hand their turn in themselves.
        if (edge.Left == this) { Cell.Add(new VoronoiHalfEdge(edge, false)); return; }
        if (edge.Right == this) { Cell.Add(new VoronoiHalfEdge(edge, true)); return; }
        Vector2 s = this, start = a, end = e;
        var es = end - s;
        var ea = end - start;
        float z = es.X * ea.Y - es.Y * ea.X;
        Cell.Add(new VoronoiHalfEdge(edge, z < 0f));
    }

    /// <summary>Adds an edge whose turn around this site the caller knows.</summary>
    public void AddEdge(VoronoiEdge edge, bool isInversed)
    {
        if (edge.Start is not { } a || edge.End is not { } e) return;
        if (!double.IsFinite(a.X) || !double.IsFinite(a.Y) || !double.IsFinite(e.X) || !double.IsFinite(e.Y)) return;
        Cell.Add(new VoronoiHalfEdge(edge, isInversed));
    }

    /// <summary>
    /// Orders the cell counter-clockwise by the angle of each half-edge's start around the site. A
    /// site outside its cell or on its border (sites beyond or on the rectangle) cannot order it that
    /// way, so those cells are ordered around the middle of their edges instead.
    /// </summary>
    public void SortEdges()
    {
        double cx = X, cy = Y;
        if (!IsInsideCell())
        {
            cx = cy = 0;
            foreach (var half in Cell)
            {
                cx += (half.Start.X + half.End.X) * 0.5;
                cy += (half.Start.Y + half.End.Y) * 0.5;
            }
            cx /= Cell.Count;
            cy /= Cell.Count;
        }
        Cell.Sort((p, q) => Math.Atan2(p.Start.Y - cy, p.Start.X - cx).CompareTo(Math.Atan2(q.Start.Y - cy, q.Start.X - cx)));
    }

    private bool IsInsideCell()
    {
        foreach (var half in Cell)
        {
            double ex = half.End.X - half.Start.X, ey = half.End.Y - half.Start.Y;
            double length = Math.Sqrt(ex * ex + ey * ey);
            double side = ex * (Y - half.Start.Y) - ey * (X - half.Start.X);
            if (side <= 1e-9 * Math.Max(1.0, length * length)) return false;
        }
        return true;
    }

    public override string ToString() => FormattableString.Invariant($"Site {Index} ({X}, {Y})");
}
