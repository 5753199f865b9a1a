using System.Numerics;
using Engine.Objects;

namespace Shapes;

/// <summary>Small math and hashing routines shared by paths, shapes and a few game systems.</summary>
public static class MathHelper
{
    /// <summary>Depth (passes) and steps (samples per pass minus one) of a recursive grid search.</summary>
    [Serializable]
    public struct GridSearchParameters
    {
        public int depth;
        public int steps;

        public GridSearchParameters(int depth, int steps) { this.depth = depth; this.steps = steps; }
    }

    public static float SquaredDistanceBetweenPointsAndSegment(Vector2 point, Vector2 start, Vector2 end)
    {
        float l2 = (start - end).LengthSquared();
        if (l2 == 0f) return (point - start).LengthSquared();
        float t = Math.Clamp(Vector2.Dot(point - start, end - start) / l2, 0f, 1f);
        return (point - (start + t * (end - start))).LengthSquared();
    }

    /// <summary>
    /// True when the transform mirrors the plane, so a contour's direction of travel turns around.
    /// The sign of the 2×2 determinant decides: a mirror combined with a quarter turn has zero
    /// diagonal entries and would be missed by looking at the diagonal alone.
    /// </summary>
    public static bool IsMatrixChangesDirection(Matrix4x4 matrix) => MatrixHelper.Determinant2D(matrix) < 0f;

    /// <summary>One pass of steps + 1 evenly spaced samples; a later sample wins only when strictly better.</summary>
    public static void GridSearch(Func<float, float> function, ref bool found, ref float bestInput, ref float bestValue,
        float min, float max, int steps, float sign)
    {
        for (int i = 0; i <= steps; i++)
        {
            float fraction = steps > 0 ? Math.Clamp((float)i / steps, 0f, 1f) : 0f;
            float x = min + (max - min) * fraction;
            float v = function(x) * sign;
            if (!found || v < bestValue)
            {
                bestValue = v;
                bestInput = x;
                found = true;
            }
        }
    }

    /// <summary>
    /// Best argument after <c>depth</c> passes, each narrowing to one sample spacing around the best
    /// so far. Sign +1 minimises, -1 maximises. Every narrowed interval stays inside the first one: a
    /// search over flight times must never sample a time before the shot, nor an angle past the limits.
    /// </summary>
    public static float GridSearchRecursive(Func<float, float> function, float min, float max, GridSearchParameters parameters, float sign)
    {
        bool found = false;
        float bestInput = 0f, bestValue = 0f;
        float low = MathF.Min(min, max), high = MathF.Max(min, max);
        for (int pass = 0; pass < parameters.depth; pass++)
        {
            GridSearch(function, ref found, ref bestInput, ref bestValue, min, max, parameters.steps, sign);
            float w = parameters.steps > 0 ? (max - min) / parameters.steps : 0f;
            min = Math.Clamp(bestInput - w, low, high);
            max = Math.Clamp(bestInput + w, low, high);
        }
        return bestInput;
    }

    /// <summary>Unit normal at a polyline vertex; it points out of a counter-clockwise contour.</summary>
    public static Vector2 GetNormal(IReadOnlyList<Vector2> vertices, int index, int count, bool isClosed)
    {
        var sum = Vector2.Zero;
        var v = vertices[index];
        int prev = index > 0 ? index - 1 : isClosed ? count - 1 : -1;
        if (prev >= 0) sum += SafeNormalize(v - vertices[prev]);
        int next = index + 1 < count ? index + 1 : isClosed ? 0 : -1;
        if (next >= 0) sum += SafeNormalize(vertices[next] - v);
        return SafeNormalize(new Vector2(sum.Y, -sum.X));
    }

    /// <summary>Normalizes, giving (0, 0) for vectors of length at most 1e-5.</summary>
    public static Vector2 SafeNormalize(Vector2 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector2.Zero;
    }

    /// <summary>Order-sensitive 32-bit hash of a list: an FNV fold of the elements' hashes (1 for null), then a shift mix.</summary>
    public static int GetArrayHashCode<T>(IReadOnlyList<T> objects)
    {
        ulong h = FnvOffset;
        for (int i = 0; i < objects.Count; i++) h = FnvStep(h, ElementHash(objects[i]));
        return FnvFinish(h);
    }

    public static int GetHashCode<T>(params T[] args) => GetArrayHashCode(args);

    private const ulong FnvOffset = 2166136261UL;
    private const ulong FnvPrime = 16777619UL;

    private static int ElementHash<T>(T element) => element is null ? 1 : element.GetHashCode();

    private static ulong FnvStep(ulong h, int element) => unchecked((h ^ (ulong)(long)element) * FnvPrime);

    private static int FnvFinish(ulong h)
    {
        unchecked
        {
            h += h << 13;
            h ^= h >> 7;
            h += h << 3;
            h ^= h >> 17;
            h += h << 5;
            return (int)(uint)h;
        }
    }

    /// <summary>The FNV hash of a sequence of element hashes.</summary>
    private static int GetFnvHash(ReadOnlySpan<int> hashes)
    {
        ulong h = FnvOffset;
        foreach (int e in hashes) h = FnvStep(h, e);
        return FnvFinish(h);
    }

    /// <summary>Hash of two integers without allocating an argument array.</summary>
    internal static int GetHashCode(int a, int b) => GetFnvHash([a, b]);
}
