/*
 * Tests the fixed-size 10 by 10 fields on which placement is computed: BitsField with one bit per
 * cell, FastWeightsField with one byte, and PreciseWeightsField with a float. Cells are numbered x
 * + 10 * y, from 0 to 99, and the storage reaches further than that, so many cases look at what
 * happens beyond cell 99. Expected values come from plain loops over cells or from sums worked by
 * hand, which makes them independent of the packed arithmetic under test.
 */
using DynamicBlocks.Generation;
using Randomization;

namespace Game.Tests.Blocks.Generation;

public class BitsFieldTests
{
    private static BitsField RandomField(int seed)
    {
        var random = new DeterministicRandom(seed);
        var field = new BitsField();
        for (int i = 0; i < 100; i++) field[i] = random.GetBool();
        return field;
    }

    /// <summary>
    /// Indices 100 and 127 still fit into the two 64-bit words but are no cells of the square,
    /// while 128 and -1 miss the words altogether. Inverting an empty field must not set them
    /// either.
    /// </summary>
    [Theory]
    [InlineData(100)]
    [InlineData(127)]
    [InlineData(128)]
    [InlineData(-1)]
    public void Cells_outside_the_square_are_never_set(int index)
    {
        var field = RandomField(3);
        var before = field;
        field[index] = true;
        Assert.Equal(before, field);
        Assert.False((~new BitsField())[index]);
    }

    [Fact]
    public void Cells_map_onto_the_words_from_the_top_bit_down()
    {
        var field = new BitsField { [0] = true, [63] = true, [64] = true, [99] = true };
        Assert.Equal(0x8000_0000_0000_0001UL, field.bits0);
        // Cell 64 is the top bit of the second word and cell 99 lies 35 places below it, at bit 63
        // - 35 = 28.
        Assert.Equal((1UL << 63) | (1UL << 28), field.bits1);
        Assert.Equal(100, (~new BitsField()).numberOfSetBits);
        Assert.True((~new BitsField())[99]);
    }

    [Fact]
    public void Unsafe_shift_wraps_into_the_next_row_and_shift_drops_the_cell()
    {
        var field = new BitsField { [9, 0] = true };
        // An unsafe shift just adds to the cell number: 9 + 1 = 10, which is column 0 of row 1.
        // Shifted treats the column as an edge and loses the cell.
        Assert.True(field.UnsafeShifted(1, 0)[0, 1]);
        Assert.Equal(1, field.UnsafeShifted(1, 0).numberOfSetBits);
        Assert.True(field.Shifted(1, 0).isEmpty);
        Assert.True(new BitsField { [0, 0] = true }.Shifted(-1, 0).isEmpty);
    }

    [Fact]
    public void Shifting_rows_drops_the_row_pushed_off_the_square()
    {
        var rows01 = new BitsField();
        var row9 = new BitsField();
        for (int x = 0; x < 10; x++)
        {
            rows01[x, 0] = true;
            rows01[x, 1] = x % 2 == 0;
            row9[x, 9] = true;
        }
        var down = rows01.Shifted(0, -1);
        // Row 0 had ten cells and falls off, and row 1 with its five even columns takes its place.
        Assert.Equal(5, down.numberOfSetBits);
        for (int x = 0; x < 10; x++) Assert.Equal(x % 2 == 0, down[x, 0]);
        Assert.True(row9.Shifted(0, 1).isEmpty);
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(2, 3, -2)]
    [InlineData(3, -9, 9)]
    [InlineData(4, 9, -9)]
    [InlineData(5, -4, 1)]
    [InlineData(6, 0, 7)]
    public void Shifts_match_a_cell_by_cell_move(int seed, int x, int y)
    {
        var field = RandomField(seed);
        var shifted = field.Shifted(x, y);
        var unsafeShifted = field.UnsafeShifted(x, y);
        for (int cx = 0; cx < 10; cx++)
            for (int cy = 0; cy < 10; cy++)
            {
                // The two shifts are compared with their own rules. For a move of (3, -2), cell
                // (0, 0) would come from (-3, 2), so Shifted leaves it empty, while the unsafe
                // offset of -17 fetches cell 17.
                int sx = cx - x, sy = cy - y;
                bool expected = sx is >= 0 and < 10 && sy is >= 0 and < 10 && field[sx, sy];
                Assert.Equal(expected, shifted[cx, cy]);
                int from = cx + 10 * cy - (x + 10 * y);
                Assert.Equal(from is >= 0 and < 100 && field[from], unsafeShifted[cx, cy]);
            }
    }

    [Fact]
    public void Blocks_read_and_add_with_the_first_cell_highest()
    {
        var field = new BitsField();
        field.AddBlock(0b1011, 60, 4);
        Assert.True(field[60] && !field[61] && field[62] && field[63]);
        Assert.Equal(0b1011, field.GetBlock(60, 4));
        // Adding a block joins its bits to those present instead of replacing them: 1011 and 0100
        // give 1111.
        field.AddBlock(0b0100, 60, 4);
        Assert.Equal(0b1111, field.GetBlock(60, 4));
        // This read covers cells 59 to 66 and so crosses from the first word into the second,
        // which begins at cell 64.
        Assert.Equal(0b0111_1000, field.GetBlock(59, 8));
    }

    [Fact]
    public void Square_text_shows_cells_row_by_row_with_the_outside_on_an_eleventh_line()
    {
        var text = new BitsField { [0] = true, [12] = true }.ToBinarySquare();
        var lines = text.Split('\n');
        Assert.Equal(11, lines.Length);
        Assert.Equal("@\t" + string.Concat(Enumerable.Repeat(".\t", 9)), lines[0]);
        Assert.Equal(".\t.\t@\t", lines[1][..6]);
        // The words hold 128 bits, so 28 lie outside the square and fill the last line.
        Assert.Equal(28, lines[10].Count(c => c == '.'));
    }
}

public class WeightsFieldTests
{
    [Fact]
    public void Fast_weights_keep_eight_bits_per_cell_and_sum_under_a_mask()
    {
        var weights = new FastWeightsField();
        var random = new DeterministicRandom(11);
        var mask = new BitsField();
        int expected = 0;
        for (int i = 0; i < 100; i++)
        {
            int w = random.Range(0, 256);
            // Adding 256 sets a bit above the byte; reading back w shows that just the low eight
            // bits are kept.
            weights[i] = w + 256;
            Assert.Equal(w, weights[i]);
            if (random.GetBool())
            {
                mask[i] = true;
                expected += w;
            }
        }
        Assert.Equal(expected, weights.CountByMask(mask));
        Assert.Equal(0, weights.CountByMask(new BitsField()));
        Assert.Equal(0, weights[100]);
    }

    [Fact]
    public void A_full_mask_over_full_weights_counts_25500()
    {
        var weights = new FastWeightsField();
        // The loop writes past cell 99 on purpose. Those cells must not count, leaving 100 * 255 =
        // 25,500.
        for (int i = 0; i < 128; i++) weights[i] = 255;
        Assert.Equal(25_500, weights.CountByMask(~new BitsField()));
    }

    /// <summary>
    /// The value is multiplied by 255, rounded and held within 0 to 255. 0.5 gives 127.5 and so the
    /// even 128, 0.002 gives 0.51 and so 1, and NaN becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 128)]
    [InlineData(0.002f, 1)]
    [InlineData(-0.5f, 0)]
    [InlineData(3f, 255)]
    [InlineData(1f, 255)]
    [InlineData(float.NaN, 0)]
    public void Precise_weights_convert_to_bytes_halves_to_even(float value, int expected)
    {
        var field = new PreciseWeightsField { [42] = value };
        Assert.Equal(expected, field.ToFastWeights()[42]);
    }

    [Fact]
    public void Normalising_with_the_unit_range_keeps_values_inside_it()
    {
        var field = WeightsGenerator.Fill(_ => 0.5f);
        // The copy is taken before Normalize changes the field, so both ways start from the same
        // constant. Without a given range a constant field has no spread and becomes 0 rather than
        // NaN.
        var copy = new PreciseWeightsField(field);
        copy.NormalizeWithRange(0f, 1f);
        field.Normalize();
        for (int i = 0; i < 100; i++)
        {
            Assert.Equal(0.5f, copy[i]);
            Assert.Equal(0f, field[i]);
        }

        var wide = new PreciseWeightsField { [0] = -1f, [1] = 3f };
        wide.NormalizeWithRange(0f, 1f);
        Assert.Equal(0f, wide[0]);
        Assert.Equal(1f, wide[1]);
        // The range widens to the values found, here -1 to 3, so an untouched 0 maps to (0 + 1) /
        // 4 = 0.25.
        Assert.Equal(0.25f, wide[2]);
    }

    [Fact]
    public void Precise_weights_ignore_cells_outside_the_square_and_add_masks()
    {
        var field = new PreciseWeightsField { [100] = 5f, [-1] = 5f };
        Assert.Equal(0f, field[100]);
        field.Add(new BitsField { [3] = true, [99] = true }, 2f);
        // A copy is added at half weight, giving 2 + 2 * 0.5 = 3 without reading from the field
        // being changed.
        field.Add(new PreciseWeightsField(field), 0.5f);
        Assert.Equal(3f, field[3]);
        Assert.Equal(3f, field[99]);
        Assert.Equal(0f, field[4]);
        Assert.Equal(2f / 255f, new PreciseWeightsField(new FastWeightsField { [7] = 2 })[7]);
    }
}
