/*
 * Stores a corner and a size and derives the opposite corner on demand, with exact value equality.
 */
namespace Engine.Objects;

/// <summary>An axis-aligned rectangle given by its minimum corner and its size.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x;
    public float y;
    public float width;
    public float height;

    /// <summary>
    /// Stores values as given; a negative size is not normalised and puts xMax below xMin.
    /// </summary>
    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public readonly float xMin => x;
    public readonly float yMin => y;
    /// <summary>
    /// With x 2 and width 3 this gives 5.
    /// </summary>
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;

    /// <summary>
    /// Compares floats without tolerance, so results of different roundings count as unequal.
    /// </summary>
    public readonly bool Equals(Rect other) => x == other.x && y == other.y && width == other.width && height == other.height;
    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
}
