using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace DynamicBlocks.Generation;

/// <summary>
/// A weight of 0 to 255 per cell kept as eight bit planes, so the sum of the weights under a set
/// of cells costs eight population counts.
/// </summary>
public struct FastWeightsField
{
    public const int planesCount = 8;

    private BitsField m_bits0;
    private BitsField m_bits1;
    private BitsField m_bits2;
    private BitsField m_bits3;
    private BitsField m_bits4;
    private BitsField m_bits5;
    private BitsField m_bits6;
    private BitsField m_bits7;

    public int this[int index]
    {
        readonly get
        {
            int value = 0;
            for (int k = 0; k < planesCount; k++) value |= GetBit(Plane(k), index, k);
            return value;
        }
        set
        {
            for (int k = 0; k < planesCount; k++) SetBit(ref PlaneRef(k), index, value, k);
        }
    }

    public int this[int x, int y]
    {
        readonly get => this[x + FieldHelper.squareSize * y];
        set => this[x + FieldHelper.squareSize * y] = value;
    }

    /// <summary>Writes bit <paramref name="bitNumber"/> of the value into the plane's cell.</summary>
    public static void SetBit(ref BitsField plane, int index, int value, int bitNumber) =>
        plane[index] = (value >> bitNumber & 1) != 0;

    /// <summary>The plane's cell as 2^bitNumber or 0.</summary>
    public static int GetBit(BitsField plane, int index, int bitNumber) => plane[index] ? 1 << bitNumber : 0;

    /// <summary>The sum of the weights of the cells in the mask.</summary>
    public readonly int CountByMask(BitsField mask) =>
        (m_bits0 & mask).numberOfSetBits
        + ((m_bits1 & mask).numberOfSetBits << 1)
        + ((m_bits2 & mask).numberOfSetBits << 2)
        + ((m_bits3 & mask).numberOfSetBits << 3)
        + ((m_bits4 & mask).numberOfSetBits << 4)
        + ((m_bits5 & mask).numberOfSetBits << 5)
        + ((m_bits6 & mask).numberOfSetBits << 6)
        + ((m_bits7 & mask).numberOfSetBits << 7);

    public readonly string ToSquare()
    {
        var self = this;
        return FieldHelper.ToSquare(i => self[i].ToString(CultureInfo.InvariantCulture));
    }

    public override readonly string ToString() => ToSquare();

    private readonly BitsField Plane(int k) => k switch
    {
        0 => m_bits0, 1 => m_bits1, 2 => m_bits2, 3 => m_bits3,
        4 => m_bits4, 5 => m_bits5, 6 => m_bits6, _ => m_bits7,
    };

    [UnscopedRef]
    private ref BitsField PlaneRef(int k)
    {
        switch (k)
        {
            case 0: return ref m_bits0;
            case 1: return ref m_bits1;
            case 2: return ref m_bits2;
            case 3: return ref m_bits3;
            case 4: return ref m_bits4;
            case 5: return ref m_bits5;
            case 6: return ref m_bits6;
            default: return ref m_bits7;
        }
    }
}
