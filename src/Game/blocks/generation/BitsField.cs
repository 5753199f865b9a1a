namespace DynamicBlocks.Generation;

/// <summary>
/// A set of cells of the 10×10 generation field in two words. Cell i is bit 127 − i of the 128-bit
/// number whose high half is <see cref="bits0"/>, so moving every cell by +k indexes is a right
/// shift by k. Cells 100 to 127 lie outside the square and are kept clear.
/// </summary>
public struct BitsField : IEquatable<BitsField>
{
    public const int fieldLength = 128;

    // Bits 27 to 0 of the low word hold the cells past the square.
    private const ulong RectMask1 = ~((1UL << 28) - 1);

    public ulong bits0;
    public ulong bits1;

    public BitsField(ulong bits0, ulong bits1)
    {
        this.bits0 = bits0;
        this.bits1 = bits1;
        ApplyRectMask();
    }

    public bool this[int index]
    {
        readonly get
        {
            if (index < 0 || index >= fieldLength) return false;
            return index < 64 ? (bits0 >> (63 - index) & 1UL) != 0 : (bits1 >> (127 - index) & 1UL) != 0;
        }
        set
        {
            if (index < 0 || index >= fieldLength) return;
            if (index < 64) bits0 = FieldHelper.SetBit(bits0, 63 - index, value);
            else bits1 = FieldHelper.SetBit(bits1, 127 - index, value);
            ApplyRectMask();
        }
    }

    public bool this[int x, int y]
    {
        readonly get => this[x + FieldHelper.squareSize * y];
        set => this[x + FieldHelper.squareSize * y] = value;
    }

    public readonly bool isEmpty => bits0 == 0 && bits1 == 0;

    public readonly int numberOfSetBits => FieldHelper.NumberOfSetBits(bits0) + FieldHelper.NumberOfSetBits(bits1);

    public void Clear()
    {
        bits0 = 0;
        bits1 = 0;
    }

    public void ApplyRectMask() => bits1 &= RectMask1;

    public static BitsField operator |(BitsField a, BitsField b) => new() { bits0 = a.bits0 | b.bits0, bits1 = a.bits1 | b.bits1 };
    public static BitsField operator &(BitsField a, BitsField b) => new() { bits0 = a.bits0 & b.bits0, bits1 = a.bits1 & b.bits1 };
    public static BitsField operator ~(BitsField a) => new(~a.bits0, ~a.bits1);

    /// <summary>Moves every cell by x + 10 × y indexes; a cell leaving a row continues on the next or the previous one.</summary>
    public void UnsafeShift(int x, int y)
    {
        int offset = x + FieldHelper.squareSize * y;
        if (offset >= 0)
        {
            bits1 = FieldHelper.Shift(bits1, offset) | FieldHelper.Shift(bits0, offset - 64);
            bits0 = FieldHelper.Shift(bits0, offset);
        }
        else
        {
            bits0 = FieldHelper.Shift(bits0, offset) | FieldHelper.Shift(bits1, offset + 64);
            bits1 = FieldHelper.Shift(bits1, offset);
        }
        ApplyRectMask();
    }

    public readonly BitsField UnsafeShifted(int x, int y)
    {
        var copy = this;
        copy.UnsafeShift(x, y);
        return copy;
    }

    /// <summary>Moves every cell by x columns inside its row, then by y rows; cells pushed off the square are dropped.</summary>
    public void Shift(int x, int y)
    {
        Span<ushort> rows = stackalloc ushort[FieldHelper.squareSize];
        for (int r = 0; r < rows.Length; r++) rows[r] = (ushort)GetBlock(FieldHelper.squareSize * r, FieldHelper.squareSize);
        Clear();
        for (int r = 0; r < rows.Length; r++)
            AddBlock(FieldHelper.Shift10(rows[r], x), FieldHelper.squareSize * r, FieldHelper.squareSize);
        UnsafeShift(0, y);
    }

    public readonly BitsField Shifted(int x, int y)
    {
        var copy = this;
        copy.Shift(x, y);
        return copy;
    }

    private readonly UInt128 whole => new(bits0, bits1);

    /// <summary>The <paramref name="count"/> cells (at most 16) from <paramref name="index"/> on, the first cell in the highest bit.</summary>
    public readonly int GetBlock(int index, int count)
    {
        if (count <= 0 || index < 0 || index >= fieldLength) return 0;
        count = Math.Min(count, 16);
        int end = index + count;
        UInt128 value = end <= fieldLength ? whole >> (fieldLength - end) : whole << (end - fieldLength);
        return (int)(ulong)(value & (UInt128)((1UL << count) - 1));
    }

    /// <summary>Sets the cells from <paramref name="index"/> on where the value has bits, its highest bit into the first cell; set cells stay set.</summary>
    public void AddBlock(int value, int index, int count)
    {
        if (count <= 0 || index < 0 || index >= fieldLength) return;
        count = Math.Min(count, 16);
        UInt128 bits = (UInt128)(ulong)(value & ((1 << count) - 1));
        int end = index + count;
        bits = end <= fieldLength ? bits << (fieldLength - end) : bits >> (end - fieldLength);
        bits0 |= (ulong)(bits >> 64);
        bits1 |= (ulong)bits;
        ApplyRectMask();
    }

    /// <summary>The 128 cells as "0" and "1", cell 0 first.</summary>
    public readonly string ToBinary() => FieldHelper.ToBinary(bits0, 64) + FieldHelper.ToBinary(bits1, 64);

    public readonly string ToBinarySquare()
    {
        string binary = ToBinary();
        return FieldHelper.ToSquare(i => binary[i] == '1' ? "@" : ".");
    }

    public override readonly string ToString() => ToBinarySquare();

    public readonly bool Equals(BitsField other) => bits0 == other.bits0 && bits1 == other.bits1;
    public override readonly bool Equals(object? obj) => obj is BitsField other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(bits0, bits1);
    public static bool operator ==(BitsField a, BitsField b) => a.Equals(b);
    public static bool operator !=(BitsField a, BitsField b) => !a.Equals(b);
}
