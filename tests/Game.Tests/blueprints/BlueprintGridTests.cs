/*
 * Covers the cell grid that gives a block its outline: reading and setting flags, growing,
 * shrinking, comparing two grids, and storing. A grid has a size, flags and an origin, and the
 * tests check these together because growing to the left or shrinking must move the origin for
 * enabled cells to stay in place. Two helpers build a small grid and list its enabled cells. The
 * last test loads the shipped castle grid.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Serialization;
using Game.App.Config;
using Gameplay.Blueprints;

namespace Game.Tests.Blueprints;

public class BlueprintGridTests
{
    /// <summary>
    /// Begins with the cells disabled and forbids growth, so the grid keeps the size asked for.
    /// </summary>
    private static BlueprintGrid Grid(int width, int height, params (int x, int y)[] enabled)
    {
        var grid = new BlueprintGrid("g", width, height);
        foreach (var (x, y) in enabled) grid.SetFlag(x, y, true, false);
        return grid;
    }

    /// <summary>
    /// Goes column by column, so expected lists must be sorted by x and then by y.
    /// </summary>
    private static List<(int, int)> Enabled(BlueprintGrid grid)
    {
        var cells = new List<(int, int)>();
        for (int x = 0; x < grid.width; x++)
            for (int y = 0; y < grid.height; y++)
                if (grid.GetFlag(x, y)) cells.Add((x, y));
        return cells;
    }

    /// <summary>
    /// Reading outside is allowed and answers disabled instead of throwing. The last valid cell of
    /// a 3×2 grid is (2, 1).
    /// </summary>
    [Fact]
    public void Cells_outside_the_grid_read_disabled_and_out_of_bounds()
    {
        var grid = new BlueprintGrid("g", 3, 2, fill: true);
        Assert.False(grid.GetFlag(-1, 0));
        Assert.False(grid.GetFlag(3, 0));
        Assert.True(grid.IsOutOfBounds(3, 0));
        Assert.True(grid.IsOutOfBounds(new Vector2Int(0, -1)));
        Assert.False(grid.IsOutOfBounds(2, 1));
        Assert.Equal(6, grid.GetEnabledFlagsCount());
    }

    [Fact]
    public void Enabling_a_cell_left_of_and_above_the_grid_grows_it_and_moves_its_origin()
    {
        var grid = Grid(3, 3, (0, 0), (2, 2));
        grid.localPosition = new Vector2(5, 1);

        // Two columns are added on the left and one row on top, giving 5×4. The origin moves from
        // 5 to 3, and old cells shift by two columns, so (0, 0) becomes (2, 0) and keeps its place
        // in the world.
        grid.SetFlag(-2, 3, true, allowOutOfBounds: true);

        Assert.Equal((5, 4), (grid.width, grid.height));
        Assert.Equal(new Vector2Int(3, 1), grid.position);
        Assert.Equal([(0, 3), (2, 0), (4, 2)], Enabled(grid));
    }

    [Fact]
    public void Clearing_outside_or_growing_without_permission_changes_nothing()
    {
        var grid = Grid(3, 3, (1, 1));
        // Clearing a cell outside never needs room, so the grid stays as it is even with
        // permission to grow.
        grid.SetFlag(5, 5, false, allowOutOfBounds: true);
        grid.SetFlag(4, 0, true, allowOutOfBounds: false);
        Assert.Equal((3, 3), (grid.width, grid.height));
        Assert.Equal([(1, 1)], Enabled(grid));

        // Growth to the right widens the grid but leaves the origin and the existing cell
        // coordinates alone.
        grid.SetFlag(4, 0, true, allowOutOfBounds: true);
        Assert.Equal((5, 3), (grid.width, grid.height));
        Assert.Equal(new Vector2Int(0, 0), grid.position);
    }

    [Fact]
    public void Optimize_shrinks_to_the_enabled_cells_and_an_empty_grid_to_one_disabled_cell()
    {
        // The enabled cells span columns 1 to 2 and rows 2 to 3, so the result is 2×2 and the
        // origin takes up the offset (1, 2).
        var grid = Grid(4, 4, (1, 2), (2, 3));
        grid.Optimize();
        Assert.Equal((2, 2), (grid.width, grid.height));
        Assert.Equal(new Vector2Int(1, 2), grid.position);
        Assert.Equal([(0, 0), (1, 1)], Enabled(grid));

        // With nothing enabled there is no box to shrink to; one disabled cell remains, so the
        // size never reaches zero.
        var empty = Grid(3, 2);
        empty.Optimize();
        Assert.Equal((1, 1, 0), (empty.width, empty.height, empty.GetEnabledFlagsCount()));
    }

    [Theory]
    // second grid offset, expected HasIntersections, expected AllIntersections
    [InlineData(0, 0, true, false)]   // same place: (0,0) shared, (1,0) of the first is missing in the second
    [InlineData(1, 0, true, true)]    // the second covers (1,0) and (2,0) of the first
    [InlineData(2, 1, false, true)]   // overlap has no enabled cell of the first
    [InlineData(5, 5, false, true)]   // no overlap at all
    [InlineData(-1, 0, false, false)] // only the second's disabled cell stands on the first's enabled one
    public void Overlap_tests_compare_cells_where_both_grids_stand(int dx, int dy, bool any, bool all)
    {
        // first: row 0 enabled over 3 columns; second: 2×1, only its left cell enabled
        var first = Grid(3, 2, (0, 0), (1, 0), (2, 0));
        var second = new BlueprintGrid("s", 2, 1);
        second.SetFlag(0, 0, true, false);
        second.localPosition = new Vector2(dx, dy);
        // Only the (1, 0) case has both cells of the second grid enabled, so that it covers the
        // shared area fully.
        if (dx == 1) second.SetFlag(1, 0, true, false);

        // The first test needs one cell enabled in both grids. The second needs each enabled cell
        // of the first, inside the overlap, to be enabled in the second; it is true when there is
        // none, and cells outside the overlap, such as (0, 0) at offset (1, 0), do not count.
        Assert.Equal(any, IBlueprintGridHelper.HasIntersections(first, second));
        Assert.Equal(all, BlueprintGrid.AllIntersections(first, second));
    }

    [Fact]
    public void The_stored_grid_shares_the_flags_and_is_row_major()
    {
        var grid = new BlueprintGrid("g", 2, 3);
        grid.localPosition = new Vector2(2.7f, -0.5f);
        var stored = grid.Serialize();
        // Set after Serialize on purpose: the stored grid sees the change because it holds the
        // same flag array, not a copy.
        grid.SetFlag(1, 2, true, false);

        // Cell (1, 2) lies at y × width + x = 2 × 2 + 1 = 5.
        Assert.True(stored.flags![5]);
        // Positions are rounded down, so -0.5 becomes -1; cutting off the fraction would give 0.
        Assert.Equal(new Vector2Int(2, -1), stored.position);
        Assert.Equal((2, 3), (stored.width, stored.height));
    }

    [Fact]
    public void A_size_edit_keeps_the_flags_when_the_previous_size_is_known()
    {
        var grid = Json.Deserialize<BlueprintGrid>("""{"m_id":"g","m_width":3,"m_height":1,"m_flags":[true,false,true],"m_previousSize":{"x":3,"y":1}}""")!;
        // Changes the private width alone, leaving the flags and the previous size behind, so that
        // OnValidate has to bring them into line.
        typeof(BlueprintGrid).GetField("m_width", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(grid, 2);
        grid.OnValidate();
        // Cells (0, 0) and (1, 0) keep their values true and false, and the third column is cut
        // off.
        Assert.Equal([(0, 0)], Enabled(grid));

        // One flag for four cells and no previous size: the old layout can't be known, so the
        // flags are replaced by four disabled ones.
        var unknown = Json.Deserialize<BlueprintGrid>("""{"m_id":"g","m_width":2,"m_height":2,"m_flags":[true]}""")!;
        unknown.OnValidate();
        Assert.Equal(0, unknown.GetEnabledFlagsCount());
        Assert.Equal(4, unknown.count);
    }

    [Fact]
    public void The_shipped_castle_grid_is_ten_by_ten_and_fully_enabled()
    {
        var grids = Engine.Assets.Resources.Load<GridsStorage>(ConfigManager.StoragesFolder + "GridsStorage")!;
        var full = grids.Get("_Full")!;
        Assert.Equal((10, 10, 100), (full.width, full.height, full.GetEnabledFlagsCount()));
        // With the origin at zero, cell coordinates and positions in the castle agree.
        Assert.Equal(new Vector2Int(0, 0), full.position);
    }
}
