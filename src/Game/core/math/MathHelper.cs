/*
 * Offers stateless plane geometry: rotation, polar conversion, distances and segment intersection.
 * Cross underlies both the line distance and the segment test, and the debug ellipses are built by
 * repeated calls to Rotated. Results are plain floats, so callers should expect rounding.
 */
using System.Numerics;
using Engine.Rendering;

namespace Helpers;

/// <summary>
/// Plane geometry on float vectors; angles in degrees. Distinct from the polygon library's
/// Shapes.MathHelper.
/// </summary>
public static class MathHelper
{
    /// <summary>
    /// Pi / 180, rounded to a float.
    /// </summary>
    private const float DegToRad = 0.017453292f;

    /// <summary>The vector turned counter-clockwise.</summary>
    public static Vector2 Rotated(Vector2 vector, float angleInDegrees)
    {
        // Turning (0, 1) by 90 degrees gives about (-1, 0).
        float a = angleInDegrees * DegToRad;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        return new Vector2(cos * vector.X - sin * vector.Y, cos * vector.Y + sin * vector.X);
    }

    /// <summary>
    /// The angle runs from the positive X axis towards positive Y, so 90 degrees at distance 2
    /// gives about (0, 2).
    /// </summary>
    public static Vector2 VectorFromPolarSystem(float angleInDegrees, float distance)
    {
        float a = angleInDegrees * DegToRad;
        return new Vector2(MathF.Cos(a) * distance, MathF.Sin(a) * distance);
    }

    /// <summary>The distance between two axis-aligned rectangles; 0 when they overlap or touch.</summary>
    public static float DistanceBetweenRects(Rect a, Rect b)
    {
        float aMinX = a.X, aMaxX = a.X + a.Width, aMinY = a.Y, aMaxY = a.Y + a.Height;
        float bMinX = b.X, bMaxX = b.X + b.Width, bMinY = b.Y, bMaxY = b.Y + b.Height;
        // Here above means a ends at a smaller Y than b starts, while left means b ends at a
        // smaller X than a starts. Two flags together mean a diagonal gap, measured between the
        // facing corners: with a spanning 0 to 1 on both axes and b spanning 4 to 5 in X and 5 to
        // 6 in Y, it runs from (1, 1) to (4, 5), which is 5.
        bool above = aMaxY < bMinY, below = bMaxY < aMinY, left = bMaxX < aMinX, right = aMaxX < bMinX;
        if (above && left) return Vector2.Distance(new Vector2(aMinX, aMaxY), new Vector2(bMaxX, bMinY));
        if (left && below) return Vector2.Distance(new Vector2(aMinX, aMinY), new Vector2(bMaxX, bMaxY));
        if (below && right) return Vector2.Distance(new Vector2(aMaxX, aMinY), new Vector2(bMinX, bMaxY));
        if (above && right) return Vector2.Distance(new Vector2(aMaxX, aMaxY), new Vector2(bMinX, bMinY));
        // At most one axis still separates the rectangles here, so the gap along it is the
        // distance.
        if (aMinX > bMaxX) return aMinX - bMaxX;
        if (aMaxX < bMinX) return bMinX - aMaxX;
        if (aMinY > bMaxY) return aMinY - bMaxY;
        if (aMaxY < bMinY) return bMinY - aMaxY;
        return 0;
    }

    /// <summary>
    /// The signed distance from the line through first and second: positive on the side away from
    /// the origin (for a line through the origin, on the left of first → second).
    /// </summary>
    public static float DeviationBetweenPointAndLine(Vector2 point, Vector2 first, Vector2 second)
    {
        // At the origin the sum below is just c, so the sign makes that side negative. For the
        // line (0, 1) to (1, 1), c is -1 and the sign 1: point (0, 3) gives 2 and the origin -1.
        // The two points must differ, because their distance is the divisor.
        float c = Cross(first, second);
        float sign = c > 0 ? -1 : 1;
        return (c + (second.X - first.X) * point.Y + (first.Y - second.Y) * point.X) * sign / (second - first).Length();
    }

    public static float DistanceBetweenPointAndLine(Vector2 point, Vector2 first, Vector2 second) =>
        MathF.Abs(DeviationBetweenPointAndLine(point, first, second));

    public static float Cross(Vector2 first, Vector2 second) => first.X * second.Y - first.Y * second.X;

    public static bool IsZero(Vector2 vector) => vector.LengthSquared() <= 1e-15f;

    /// <summary>
    /// float.Epsilon is the smallest positive float, so this is nearly an exact test: a rounding
    /// remainder such as 1e-10 does not count as zero.
    /// </summary>
    public static bool IsZero(float value) => -float.Epsilon < value && value <= float.Epsilon;

    /// <summary>Whether two segments meet (end points included), with the meeting point.</summary>
    public static bool LineSegementsIntersect(Vector2 firstStart, Vector2 firstEnd, Vector2 secondStart, Vector2 secondEnd,
        out Vector2 intersection, bool considerCollinearOverlapAsIntersect = false)
    {
        intersection = Vector2.Zero;
        Vector2 p = firstStart, r = firstEnd - firstStart, q = secondStart, s = secondEnd - secondStart;
        // Solves p + t * r = q + u * s by cross products. For (0, 0) to (2, 2) against (0, 2) to
        // (2, 0), rxs is -8 and both numerators are -4, so t = u = 0.5 and the point is (1, 1).
        float rxs = Cross(r, s);
        float qpxr = Cross(q - p, r);

        if (IsZero(rxs) && IsZero(qpxr))
        {
            if (!considerCollinearOverlapAsIntersect) return false;
            float qpr = Vector2.Dot(q - p, r), pqs = Vector2.Dot(p - q, s);
            if ((0 <= qpr && qpr <= Vector2.Dot(r, r)) || (0 <= pqs && pqs <= Vector2.Dot(s, s)))
            {
                intersection = (firstStart + firstEnd + secondStart + secondEnd) * 0.25f;
                return true;
            }
            return false;
        }
        // Parallel segments on different lines; leaving here also keeps rxs from being a zero
        // divisor below.
        if (IsZero(rxs)) return false;

        float t = Cross(q - p, s) / rxs;
        float u = qpxr / rxs;
        if (t is >= 0 and <= 1 && u is >= 0 and <= 1)
        {
            intersection = p + t * r;
            return true;
        }
        return false;
    }
}
