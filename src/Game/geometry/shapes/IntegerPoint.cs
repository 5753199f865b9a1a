namespace Shapes;

/// <summary>
/// A contour vertex in integer units (<see cref="Casts.INT_SCALE"/> per world unit). Stored as
/// {"X": …, "Y": …}; its hash is fixed because stored shapes and caches built on it are compared
/// across runs.
/// </summary>
public struct IntegerPoint : IEquatable<IntegerPoint>
{
    public long X;
    public long Y;

    public IntegerPoint(long x, long y) { X = x; Y = y; }

    public readonly bool Equals(IntegerPoint other) => X == other.X && Y == other.Y;
    public override readonly bool Equals(object? obj) => obj is IntegerPoint p && Equals(p);
    public static bool operator ==(IntegerPoint a, IntegerPoint b) => a.X == b.X && a.Y == b.Y;
    public static bool operator !=(IntegerPoint a, IntegerPoint b) => !(a == b);

    public override readonly int GetHashCode()
    {
        unchecked { return (17 * 23 + Fold(X)) * 23 + Fold(Y); }
    }

    private static int Fold(long v) => unchecked((int)v ^ (int)(v >> 32));

    public override readonly string ToString() => $"({X}, {Y})";
}
