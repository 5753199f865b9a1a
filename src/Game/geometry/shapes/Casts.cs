using System.Numerics;

namespace Shapes;

/// <summary>
/// The one place where world units meet integer units. Conversions into integers truncate toward
/// zero (they never round), so a point and its conversion differ by less than one integer unit.
/// </summary>
public static class Casts
{
    public const float INT_SCALE = 10000f;

    public static IntegerPoint ToClipperVector(Vector2 v) =>
        new(Trunc(v.X * INT_SCALE), Trunc(v.Y * INT_SCALE));

    public static IntegerPoint ToClipperVector(Vector3 v) =>
        new(Trunc(v.X * INT_SCALE), Trunc(v.Y * INT_SCALE));

    /// <summary>Tessellator vectors are already in integer units.</summary>
    public static IntegerPoint ToClipperVector(TessVector v) => new(Trunc(v.x), Trunc(v.y));

    public static Vector2 ToVector2(IntegerPoint p) => new((float)p.X / INT_SCALE, (float)p.Y / INT_SCALE);

    public static Vector3 ToVector3(IntegerPoint p) => new((float)p.X / INT_SCALE, (float)p.Y / INT_SCALE, 0f);

    public static Vector2 ToVector2(TessVector v) => new(v.x / INT_SCALE, v.y / INT_SCALE);

    public static Vector3 ToVector3(TessVector v) => new(v.x / INT_SCALE, v.y / INT_SCALE, v.z);

    public static TessVector ToVectorTess(IntegerPoint p) => new(p.X, p.Y, 0f);

    public static TessVector ToVectorTess(Vector2 v) => new(v.X * INT_SCALE, v.Y * INT_SCALE, 0f);

    public static TessVector ToVectorTess(Vector3 v) => new(v.X * INT_SCALE, v.Y * INT_SCALE, v.Z);

    /// <summary>The float product is widened before truncation, so the float's own rounding is kept.</summary>
    internal static long Trunc(float product) => (long)(double)product;
}

/// <summary>Position of a tessellation vertex, in integer units (not divided by the scale).</summary>
public struct TessVector : IEquatable<TessVector>
{
    public float x, y, z;

    public TessVector(float x, float y, float z) { this.x = x; this.y = y; this.z = z; }

    public readonly bool Equals(TessVector o) => x == o.x && y == o.y && z == o.z;
    public override readonly bool Equals(object? obj) => obj is TessVector v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public static bool operator ==(TessVector a, TessVector b) => a.Equals(b);
    public static bool operator !=(TessVector a, TessVector b) => !a.Equals(b);
}

/// <summary>A tessellation input vertex: its position and a slot for caller data (unused here).</summary>
public struct ContourVertex
{
    public TessVector Position;
    public object? Data;

    public ContourVertex(TessVector position) { Position = position; Data = null; }
}

/// <summary>A pair of points used as an axis-aligned box (minimum and maximum corner).</summary>
public struct Segment
{
    public Vector2 min;
    public Vector2 max;

    public Segment(Vector2 min, Vector2 max) { this.min = min; this.max = max; }

    public override readonly string ToString() => $"({min.X}, {min.Y})-({max.X}, {max.Y})";
}
