/*
 * Checks how static castle helpers place a rotated block on a grid. PrepareMatrix turns a wanted
 * cell, a rotation and the previous placement into a matrix, a position and a signed size, and the
 * Transform helpers read cells, sizes and origins from such a matrix. Nothing is remembered
 * between calls, so the turning tests feed each returned position and size into the next one.
 */
using Engine.Objects;
using Gameplay.Blueprints.Castles;
using static Gameplay.Blueprints.Castles.BlueprintDataCastle;

namespace Game.Tests.Blueprints.Castles;

public class PlacementTransformsTests
{
    private static readonly Vector2Int s_grid = new(10, 10);

    private static Vector2Int V(int x, int y) => new(x, y);

    /// <summary>Cells a fully enabled block of the given size covers under the matrix.</summary>
    private static HashSet<Vector2Int> Cells(System.Numerics.Matrix4x4 m, Vector2Int size)
    {
        var cells = new HashSet<Vector2Int>();
        for (int x = 0; x < size.x; x++)
            for (int y = 0; y < size.y; y++)
                cells.Add(TransformCellPosition(m, V(x, y)));
        return cells;
    }

    /// <summary>
    /// One quarter turn maps (x, y) to (y, -x), so (3, 2) becomes (2, -3). Rotations count modulo
    /// four: 5 acts as 1 and -1 as 3.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 2)]
    [InlineData(1, 2, -3)]
    [InlineData(2, -3, -2)]
    [InlineData(3, -2, 3)]
    [InlineData(5, 2, -3)]
    [InlineData(-1, -2, 3)]
    public void Rotated_size_is_signed_and_rotation_wraps(int rotation, int w, int h)
    {
        var m = TranslationRotationMatrix(V(4, 4), rotation);
        Assert.Equal(V(w, h), TransformSize(m, V(3, 2)));
        Assert.Equal(V(4, 4), TransformOrigin(m));
    }

    /// <summary>
    /// A manual block two cells wide at x 9 would reach column 10 of a ten-wide grid, so it moves
    /// to 8; an auto block stays at 9.
    /// </summary>
    [Theory]
    [InlineData(9, 0, false, 8, 0)]
    [InlineData(9, 0, true, 9, 0)]
    [InlineData(-3, 2, false, 0, 2)]
    [InlineData(4, 12, false, 4, 9)]
    public void Manual_blocks_are_pushed_into_the_grid_and_auto_blocks_are_not(int x, int y, bool auto, int ex, int ey)
    {
        var (_, position, size) = PrepareMatrix(V(x, y), 0, auto, false, V(x, y), V(2, 1), V(2, 1), s_grid);
        Assert.Equal(V(ex, ey), position);
        Assert.Equal(V(2, 1), size);
    }

    [Fact]
    public void A_block_larger_than_the_grid_aligns_with_the_far_edge()
    {
        // The block ends up on columns -2 to 9, so the overflow falls below zero.
        var (_, position, _) = PrepareMatrix(V(0, 0), 0, false, false, V(0, 0), V(12, 1), V(12, 1), s_grid);
        Assert.Equal(V(-2, 0), position);
    }

    [Fact]
    public void Turning_in_place_keeps_the_top_right_cell_of_a_two_by_one_block()
    {
        var size = V(2, 1);
        var (m, position, rotated) = PrepareMatrix(V(3, 4), 0, false, false, V(3, 4), size, size, s_grid);
        Assert.Equal(new HashSet<Vector2Int> { V(3, 4), V(4, 4) }, Cells(m, size));

        // A negative size runs from the position towards lower coordinates: (4, 5) with (1, -2)
        // spans y 3 to 5, which is cells 3 and 4. The position changes each turn while cell (4, 4)
        // stays covered.
        var expected = new[] { (V(4, 5), V(1, -2)), (V(5, 5), V(-2, -1)), (V(5, 3), V(-1, 2)), (V(3, 4), V(2, 1)) };
        for (int turn = 1; turn <= 4; turn++)
        {
            (m, position, rotated) = PrepareMatrix(position, turn % 4, false, true, position, rotated, size, s_grid);
            Assert.Equal(expected[turn - 1], (position, rotated));
            var cells = Cells(m, size);
            Assert.Equal(turn % 2 == 1 ? new HashSet<Vector2Int> { V(4, 4), V(4, 3) } : new HashSet<Vector2Int> { V(3, 4), V(4, 4) }, cells);
        }
    }

    [Fact]
    public void A_three_by_one_block_at_the_edge_is_lifted_and_ends_higher_after_four_turns()
    {
        var size = V(3, 1);
        var (m, position, rotated) = PrepareMatrix(V(7, 0), 0, false, false, V(7, 0), size, size, s_grid);
        Assert.Equal(V(7, 0), position);

        (m, position, rotated) = PrepareMatrix(position, 1, false, true, position, rotated, size, s_grid);
        // Turning about cell (9, 0) would cover y -2 to 0, so the block is lifted by two. Later
        // turns pivot on (9, 2) and nothing lowers it again, hence row 2 after the full circle.
        Assert.Equal(V(9, 3), position);
        Assert.Equal(new HashSet<Vector2Int> { V(9, 0), V(9, 1), V(9, 2) }, Cells(m, size));

        for (int turn = 2; turn <= 4; turn++)
            (m, position, rotated) = PrepareMatrix(position, turn % 4, false, true, position, rotated, size, s_grid);
        Assert.Equal(V(7, 2), position);
        Assert.Equal(size, rotated);
        Assert.Equal(new HashSet<Vector2Int> { V(7, 2), V(8, 2), V(9, 2) }, Cells(m, size));
    }

    /// <summary>
    /// Factors 0 and 1 pick the low and high corners, (3, 4) and (5, 5) in the first two rows. For
    /// y 5 with height -2 the low corner is 4.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 2, 1, 0f, 0f, 3, 4)]
    [InlineData(3, 4, 2, 1, 1f, 1f, 5, 5)]
    [InlineData(4, 5, 1, -2, 0f, 0f, 4, 4)]
    [InlineData(4, 5, 1, -2, 1f, 1f, 5, 5)]
    [InlineData(5, 3, -1, 2, 0.5f, 0.5f, 5, 4)]
    public void Rotation_corner_reads_the_covered_rectangle(int px, int py, int sx, int sy, float kx, float ky, int ex, int ey)
    {
        Assert.Equal(V(ex, ey), GetRotationCorner(V(px, py), V(sx, sy), new System.Numerics.Vector2(kx, ky)));
    }

    [Fact]
    public void Transformed_points_round_halves_to_even()
    {
        // Point (0, 0) lands on (0.5, 1.5) and gives (0, 2); rounding halves up would give (1, 2).
        var m = System.Numerics.Matrix4x4.CreateTranslation(0.5f, 1.5f, 0f);
        Assert.Equal(V(0, 2), TransformPoint(m, V(0, 0)));
        Assert.Equal(V(2, 2), TransformPoint(m, V(1, 0)));
    }
}
