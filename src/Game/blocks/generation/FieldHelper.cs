using System.Numerics;

namespace DynamicBlocks.Generation;

/// <summary>Word-level operations of the 10×10 generation field.</summary>
public static class FieldHelper
{
    /// <summary>The side length of the field; a cell's index is x + squareSize × y.</summary>
    public const int squareSize = 10;
    public const int cellsCount = squareSize * squareSize;

    /// <summary>A right shift for a positive offset, a left shift for a negative one; 0 once every bit has left the word.</summary>
    public static ulong Shift(ulong value, int offset)
    {
        if (offset < -63 || offset >= 64) return 0;
        return offset >= 0 ? value >> offset : value << -offset;
    }

    public static ushort Shift(ushort value, int offset)
    {
        if (offset <= -16 || offset >= 16) return 0;
        return (ushort)(offset >= 0 ? value >> offset : value << -offset);
    }

    /// <summary>The 16-bit shift kept to one row of the field (the low ten bits).</summary>
    public static ushort Shift10(ushort value, int offset) => (ushort)(Shift(value, offset) & 0x3FF);

    /// <summary>Writes bit <paramref name="index"/> of the word, counted from its least significant bit.</summary>
    public static ulong SetBit(ulong word, int index, bool value)
    {
        if (index < 0 || index >= 64) return word;
        ulong bit = 1UL << index;
        return value ? word | bit : word & ~bit;
    }

    public static bool GetBit(ulong word, int index) => index >= 0 && index < 64 && (word >> index & 1UL) != 0;

    public static int NumberOfSetBits(ulong value) => BitOperations.PopCount(value);

    public static string ToBinary(ulong value, int width) => Convert.ToString(unchecked((long)value), 2).PadLeft(width, '0');

    /// <summary>
    /// The field's square layout: every item followed by a tab, a line break after each of the ten
    /// rows; the 28 items past the square follow on an eleventh line.
    /// </summary>
    internal static string ToSquare(Func<int, string> item)
    {
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < BitsField.fieldLength; i++)
        {
            text.Append(item(i)).Append('\t');
            if (i < cellsCount && i % squareSize == squareSize - 1) text.Append('\n');
        }
        return text.ToString();
    }
}
