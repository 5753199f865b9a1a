/*
 * Holds a pair of integers with exact equality and componentwise addition and subtraction, so it
 * can serve as a dictionary key for grid cells.
 */
namespace Engine.Objects;

/// <summary>A point or size on an integer grid (cells of a castle or a block).</summary>
public struct Vector2Int : IEquatable<Vector2Int>
{
    public int x;
    public int y;

    public Vector2Int(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    /// <summary>
    /// The default value of the struct, with both coordinates 0.
    /// </summary>
    public static Vector2Int zero => default;

    public readonly bool Equals(Vector2Int other) => x == other.x && y == other.y;
    public override readonly bool Equals(object? obj) => obj is Vector2Int other && Equals(other);
    /// <summary>
    /// Built from the same two fields as Equals, so equal points share a hash.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public static bool operator ==(Vector2Int a, Vector2Int b) => a.Equals(b);
    public static bool operator !=(Vector2Int a, Vector2Int b) => !a.Equals(b);
    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.x + b.x, a.y + b.y);
    /// <summary>
    /// Can go negative: (1, 2) - (3, 1) gives (-2, 1).
    /// </summary>
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.x - b.x, a.y - b.y);
    public override readonly string ToString() => $"({x}, {y})";
}
