using System.Numerics;
using Clipper2Lib;
using Engine.Objects;

namespace Shapes;

// Simplification and spatial queries.
public sealed partial class Shape
{
    private const float MinimumSimplifyTolerance = 0.0001f;

    /// <summary>
    /// Thins every contour: a Douglas-Peucker reduction, then points closer than
    /// <paramref name="maxDistance"/> to their predecessor are dropped. Reduced contours come out
    /// closed; a contour whose reduction is empty is left as it was.
    /// </summary>
    public void Simplify(float tolerance, float maxDistance)
    {
        float t = MathF.Max(tolerance, MinimumSimplifyTolerance);
        float w = maxDistance * maxDistance;
        int count = m_pathes.Count;
        var reduced = t_reduced ??= new List<Vector2>();
        var spaced = t_spaced ??= new List<Vector2>();
        for (int i = 0; i < count; i++)
        {
            SplineHelper.DouglasPeuckerReduction(m_pathes[i].vertices, t, w, reduced);
            if (reduced.Count == 0) continue;
            spaced.Clear();
            Vector2? prev = null;
            foreach (var p in reduced)
            {
                if (!(prev is { } q && (p - q).LengthSquared() < w)) spaced.Add(p);
                prev = p;
            }
            // The contour takes the reduced points in its own list: a part simplified after each cut makes no new one.
            m_pathes[i].SetPoints(spaced);
        }
        reduced.Clear();
        spaced.Clear();
        ClearLocalCache();
    }

    [ThreadStatic] private static List<Vector2>? t_reduced;
    [ThreadStatic] private static List<Vector2>? t_spaced;

    public Shape Simplified(float tolerance, float maxDistance)
    {
        var copy = CreateFromShape(this);
        copy.Simplify(tolerance, maxDistance);
        return copy;
    }

    /// <summary>Inside (or on the boundary of) more outlines than holes; open contours are ignored.</summary>
    public bool Contains(Vector2 position)
    {
        var p = Casts.ToClipperVector(position);
        int outer = 0, holes = 0;
        foreach (var path in m_pathes)
        {
            if (!path.isClosed || path.PointInPolygon(p) == PointInPolygonResult.IsOutside) continue;
            if (path.area < 0f) holes++;
            else outer++;
        }
        return holes < outer;
    }

    public float DistanceFromEdgesToPoint(Vector2 point)
    {
        float best = float.MaxValue;
        foreach (var path in m_pathes) best = MathF.Min(best, path.SqrScaledDistanceToPoint(point));
        return MathF.Sqrt(best);
    }

    public float DistanceToPoint(Vector2 point) => Contains(point) ? 0f : DistanceFromEdgesToPoint(point);

    /// <summary>
    /// 0 when the shapes overlap, else the smallest distance from a vertex of <paramref name="first"/>
    /// to <paramref name="second"/>. Only the first shape's vertices are measured, so the result is
    /// not symmetric.
    /// </summary>
    public static float DistanceBetweenShapes(Shape first, Shape second)
    {
        if (first.IntersectsWith(second)) return 0f;
        float? result = null;
        foreach (var path in first.m_pathes)
        {
            foreach (var v in path.contourVertices)
            {
                float dist = second.DistanceToPoint(Casts.ToVector2(v.Position));
                if (dist <= 0f) return 0f;
                if (result == null || dist < result) result = dist;
            }
        }
        return result ?? 0f;
    }

    /// <summary>The crossings of the infinite line with the smallest and the largest line parameter.</summary>
    public Segment? GetIntersectionSegment(Vector2 point, Vector2 direction)
    {
        bool isFirst = true;
        Vector2 min = Vector2.Zero, max = Vector2.Zero;
        float minT = 0f, maxT = 0f;
        foreach (var path in m_pathes)
            path.FindIntersectionSegment(point, direction, ref isFirst, ref min, ref max, ref minT, ref maxT);
        return isFirst ? null : new Segment(min, max);
    }

    /// <summary>
    /// True when the intersection has a vertex. Shapes that only touch do not intersect; through the
    /// empty-operand rule of the operators, a non-empty shape does intersect an empty one.
    /// </summary>
    public bool IntersectsWith(Shape otherShape) => CalculateIntersectionPoint(otherShape) != null;

    public static bool Intersects(Shape a, Shape b) => a.IntersectsWith(b);

    /// <summary>The mean of the intersection's vertices, or none when the intersection is empty.</summary>
    public Vector2? CalculateIntersectionPoint(Shape otherShape) => (this & otherShape).centroid;

    public static Vector2? CalculateIntersectionPoint(Shape a, Shape b) => a.CalculateIntersectionPoint(b);

    /// <summary>The rotation (degrees, within [-90, 90]) about the centroid at which width over height is largest.</summary>
    public float GetAngleToMaximumSideRatio(int depth, int steps)
    {
        if (centroid is not { } c) return 0f;
        var centred = Transformed(Matrix4x4.CreateTranslation(-c.X, -c.Y, 0f));
        return MathHelper.GridSearchRecursive(centred.GetRotatedSideRatio, -90f, 90f,
            new MathHelper.GridSearchParameters(depth, steps), -1f);
    }

    private float GetRotatedSideRatio(float rotation)
    {
        var box = CalculateTransformedAabb(MatrixHelper.TRS(Vector2.Zero, rotation, Vector2.One));
        return (box.max.X - box.min.X) / (box.max.Y - box.min.Y);
    }

    /// <summary>The side ratio at a rotation about the centroid; the shape must not be empty.</summary>
    public float GetRotatedSideRatioRemoveMe(float rotation)
    {
        var c = centroid ?? throw new InvalidOperationException("The side ratio of a shape without vertices is undefined.");
        return Transformed(Matrix4x4.CreateTranslation(-c.X, -c.Y, 0f)).GetRotatedSideRatio(rotation);
    }
}
