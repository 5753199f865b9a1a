/*
 * Offers fixed-size sets of bits, kept either in one 64-bit word or in a bool array, with Create
 * choosing by size. Both kinds read bits outside their range as false and ignore writes there.
 * Equality compares two sets of the same kind directly on their storage and falls back to
 * EqualsInterfaces, bit by bit, for mixed kinds.
 */
namespace Containers;

/// <summary>Bitsets of two kinds behind one interface, compared by their bits.</summary>
public static class ComparableBitsets
{
    public interface IComparableBitset : IEquatable<IComparableBitset>
    {
        bool this[int index] { get; set; }
        int count { get; }
        void Clear();
    }

    /// <summary>64 bits in one word; a copy is independent.</summary>
    public struct ComparableBitset64 : IComparableBitset
    {
        private ulong m_bitset;

        public readonly ulong bitset => m_bitset;

        public bool this[int index]
        {
            // The range check is needed because a 64-bit shift uses just the low six bits of its
            // count: index 64 would otherwise test bit 0.
            readonly get => index is >= 0 and <= 63 && (m_bitset & (1UL << index)) != 0;
            set
            {
                if (index is < 0 or > 63) return;
                if (value) m_bitset |= 1UL << index;
                else m_bitset &= ~(1UL << index);
            }
        }

        public readonly int count => 64;

        public void Clear() => m_bitset = 0;

        public readonly bool Equals(IComparableBitset? other) => other switch
        {
            ComparableBitset64 word => Equals64(m_bitset, word.m_bitset),
            null => false,
            _ => EqualsInterfaces(this, other),
        };

        public override readonly bool Equals(object? obj) => obj is IComparableBitset other && Equals(other);

        public override readonly int GetHashCode() => m_bitset.GetHashCode();
    }

    /// <summary>A fixed number of bits; a copy shares the bits.</summary>
    public sealed class ComparableBitsetDynamic : IComparableBitset
    {
        private readonly bool[] m_bitset;

        public ComparableBitsetDynamic(int count) => m_bitset = new bool[Math.Max(0, count)];

        /// <summary>
        /// This is the live array, so writing to it changes the set along with its equality and
        /// hash code.
        /// </summary>
        public bool[] bitset => m_bitset;

        public bool this[int index]
        {
            get => index >= 0 && index < m_bitset.Length && m_bitset[index];
            set
            {
                if (index >= 0 && index < m_bitset.Length) m_bitset[index] = value;
            }
        }

        public int count => m_bitset.Length;

        public void Clear() => Array.Clear(m_bitset);

        public bool Equals(IComparableBitset? other) => other switch
        {
            ComparableBitsetDynamic bits => EqualsDynamic(m_bitset, bits.m_bitset),
            null => false,
            _ => EqualsInterfaces(this, other),
        };

        public override bool Equals(object? obj) => obj is IComparableBitset other && Equals(other);

        /// <summary>
        /// Mixes in the length and the positions of the set bits, matching what EqualsDynamic
        /// compares. HashCode is seeded per process, so the result must not be stored.
        /// </summary>
        public override int GetHashCode()
        {
            var hash = new HashCode();
            hash.Add(m_bitset.Length);
            for (int i = 0; i < m_bitset.Length; i++)
                if (m_bitset[i]) hash.Add(i);
            return hash.ToHashCode();
        }
    }

    /// <summary>Up to 64 bits one word (whose count is always 64), beyond that exactly the bits asked for.</summary>
    public static IComparableBitset Create(int count) =>
        count <= 64 ? new ComparableBitset64() : new ComparableBitsetDynamic(count);

    public static bool Equals64(ulong first, ulong second) => first == second;

    public static bool EqualsDynamic(bool[] first, bool[] second) => first.AsSpan().SequenceEqual(second);

    public static bool EqualsInterfaces(IComparableBitset first, IComparableBitset second)
    {
        // Size is part of equality: an empty 65-bit set differs from an empty word, whose count is
        // 64.
        if (first.count != second.count) return false;
        for (int i = 0; i < first.count; i++)
            if (first[i] != second[i]) return false;
        return true;
    }
}
