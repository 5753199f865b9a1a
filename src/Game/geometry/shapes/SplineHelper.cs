using System.Numerics;

namespace Shapes;

/// <summary>2D curve evaluation and the polyline reduction that shape simplification runs on each contour.</summary>
public static class SplineHelper
{
    public static Vector2 EvaluateQuadratic(Vector2 a, Vector2 b, Vector2 c, float t) =>
        Lerp(Lerp(a, b, t), Lerp(b, c, t), t);

    public static Vector2 EvaluateCubic(Vector2 a, Vector2 b, Vector2 c, Vector2 d, float t) =>
        Lerp(EvaluateQuadratic(a, b, c, t), EvaluateQuadratic(b, c, d, t), t);

    /// <summary>Uniform Catmull-Rom between p1 (t = 0) and p2 (t = 1); t is not clamped.</summary>
    public static Vector2 EvaluateCatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t) =>
        CatmullRom(p0, p1, p2, p3, t, derivative: false);

    public static Vector2 EvaluateCatmullRomDerivative(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t) =>
        CatmullRom(p0, p1, p2, p3, t, derivative: true);

    private static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t, bool derivative)
    {
        var a = 0.5f * (2f * p1);
        var b = 0.5f * (p2 - p0);
        var c = 0.5f * (2f * p0 - 5f * p1 + 4f * p2 - p3);
        var d = 0.5f * (-p0 + 3f * p1 - 3f * p2 + p3);
        return derivative ? b + 2f * c * t + 3f * d * (t * t) : a + b * t + c * (t * t) + d * (t * t * t);
    }

    private static Vector2 Lerp(Vector2 a, Vector2 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return a + (b - a) * t;
    }

    /// <summary>Distance from <paramref name="Point"/> to the infinite line through the other two; NaN when they coincide.</summary>
    public static float PerpendicularDistance(Vector2 Point1, Vector2 Point2, Vector2 Point)
    {
        float area = MathF.Abs(0.5f * (Point1.X * Point2.Y + Point2.X * Point.Y + Point.X * Point1.Y
            - Point2.X * Point1.Y - Point.X * Point2.Y - Point1.X * Point.Y));
        float bottom = MathF.Sqrt((Point1.X - Point2.X) * (Point1.X - Point2.X) + (Point1.Y - Point2.Y) * (Point1.Y - Point2.Y));
        return area / bottom * 2f;
    }

    /// <summary>
    /// Douglas-Peucker reduction that first drops trailing points lying within the weld distance of
    /// the first one (the repeated closing point of a ring, for one). Every point welds: empty list.
    /// </summary>
    public static List<Vector2> DouglasPeuckerReduction(IReadOnlyList<Vector2> points, float tolerance, float maxSqrDistance)
    {
        var result = new List<Vector2>(points.Count);
        DouglasPeuckerReduction(points, tolerance, maxSqrDistance, result);
        return result;
    }

    /// <summary>As the list-making reduction, into <paramref name="result"/> (cleared first), with working lists kept per thread.</summary>
    public static void DouglasPeuckerReduction(IReadOnlyList<Vector2> points, float tolerance, float maxSqrDistance, List<Vector2> result)
    {
        result.Clear();
        if (points.Count <= 2)
        {
            for (int i = 0; i < points.Count; i++) result.Add(points[i]);
            return;
        }

        int first = 0, last = points.Count - 1;
        while (CanBeWelded(points[first], points[last], maxSqrDistance))
        {
            last--;
            if (last == 0) return;
        }

        var kept = t_kept ??= new List<int>();
        kept.Clear();
        kept.Add(first);
        kept.Add(last);
        Reduce(points, first, last, tolerance, kept);
        kept.Sort();
        foreach (int i in kept) result.Add(points[i]);
    }

    [ThreadStatic] private static List<int>? t_kept;
    [ThreadStatic] private static Stack<(int First, int Last)>? t_pending;

    private static bool CanBeWelded(Vector2 a, Vector2 b, float maxSqrDistance) => (a - b).LengthSquared() < maxSqrDistance;

    // Iterative so that long contours cannot exhaust the stack; the kept set is sorted afterwards,
    // so the visiting order does not matter.
    private static void Reduce(IReadOnlyList<Vector2> points, int first, int last, float tolerance, List<int> kept)
    {
        var pending = t_pending ??= new Stack<(int First, int Last)>();
        pending.Clear();
        pending.Push((first, last));
        while (pending.Count > 0)
        {
            var (a, b) = pending.Pop();
            if (a >= b) continue;
            float maxDistance = 0f;
            int farthest = 0;
            // The ends themselves are never candidates: rounding can give an end a distance from its
            // own chord, and splitting there would take the same range again for ever.
            for (int i = a + 1; i < b; i++)
            {
                float d = PerpendicularDistance(points[a], points[b], points[i]);
                if (d > maxDistance) { maxDistance = d; farthest = i; }
            }
            if (farthest != 0 && maxDistance > tolerance)
            {
                kept.Add(farthest);
                pending.Push((farthest, b));
                pending.Push((a, farthest));
            }
        }
    }
}
