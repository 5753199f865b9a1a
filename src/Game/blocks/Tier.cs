/*
 * Keeps a single integer and derives tier and star from it by division and remainder, so equality
 * and hashing need only compare or return that number.
 */
using Engine.Serialization;

namespace DynamicBlocks;

/// <summary>The strength grade of a block: a whole tier and a star (0 to 4) packed as tier × 5 + star.</summary>
public struct Tier : IEquatable<Tier>
{
    public const int starsCount = 5;

    [SerializeField] private int m_continuousTier;

    public Tier(int continuousTier) => m_continuousTier = continuousTier;

    /// <summary>
    /// Out-of-range parts are clamped, not carried over: (2, 7) gives 2 × 5 + 4 = 14, still tier 2.
    /// </summary>
    public Tier(int tier, int star) => m_continuousTier = Math.Max(tier, 0) * starsCount + Math.Clamp(star, 0, starsCount - 1);

    public int continuousTier
    {
        readonly get => m_continuousTier;
        set => m_continuousTier = Math.Max(0, value);
    }

    public int tier
    {
        readonly get => m_continuousTier / starsCount;
        // The star is read from the old value before the assignment, so it survives: 13 (tier 2,
        // star 3) set to tier 4 becomes 23.
        set => m_continuousTier = Math.Max(value, 0) * starsCount + star;
    }

    public int star
    {
        readonly get => m_continuousTier % starsCount;
        // The star stops at 4 and leaves the tier alone; stepping continuousTier from 14 to 15 is
        // what reaches tier 3, star 0.
        set => m_continuousTier = tier * starsCount + Math.Clamp(value, 0, starsCount - 1);
    }

    public readonly bool Equals(Tier other) => m_continuousTier == other.m_continuousTier;
    public override readonly bool Equals(object? obj) => obj is Tier other && Equals(other);
    public override readonly int GetHashCode() => m_continuousTier;
    public static bool operator ==(Tier a, Tier b) => a.Equals(b);
    public static bool operator !=(Tier a, Tier b) => !a.Equals(b);
    public override readonly string ToString() => $"Tier {tier} star {star}";
}
