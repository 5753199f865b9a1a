/*
 * Checks how a castle judges, repairs, saves and displays its layout. Blocks come from an
 * InventoryWorld whose cache is shared with the castles, so stored ids can be resolved to blocks.
 * Most tests place blocks that break a rule, by overlapping or by standing on a disabled cell, and
 * then compare the error flags, the painted overlay, the saved records or the answer of
 * CanPlaceBlock. Placing does not refuse such blocks; the rules take effect in these later calls.
 * Automatic blocks are exempt from several of them.
 */
using DynamicBlocks.Blocks;
using Engine.Objects;
using Game.Tests.Blocks;
using Gameplay.Blueprints;
using Gameplay.Blueprints.Castles;
using Workshop;
using State = Workshop.GridOverlayData.State;

namespace Game.Tests.Blueprints.Castles;

public sealed class CastleValidationTests : IDisposable
{
    private readonly InventoryWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>A block of its own uuid, shaped like the shipped pre-saved block of that id.</summary>
    private DynamicBlock Block(string presavedId) => m_world.blocks.cache.GetDynamic(m_world.Template(presavedId));

    /// <summary>
    /// Starts with a null block list and seed 0, and passes the world's cache so that blocks made
    /// by Block are found there.
    /// </summary>
    private BlueprintDataCastle Castle() => new(m_world.managers, new SerializableCastleData("_Full", null, 0), m_world.blocks.cache);

    /// <summary>
    /// Starts with the cells enabled and switches off the given ones. The result has to be assigned
    /// to castle.grid, as a new castle brings its own grid.
    /// </summary>
    private static BlueprintGrid GridWithout(params (int x, int y)[] disabled)
    {
        var grid = new BlueprintGrid("_Full", 10, 10, fill: true);
        foreach (var (x, y) in disabled) grid.SetFlag(x, y, false, false);
        return grid;
    }

    /// <summary>
    /// Packs the five results into one tuple, in the order collisions, out of bounds, kings,
    /// weapons, blocks, so a test can compare them at once.
    /// </summary>
    private static (bool, bool, int, int, int) Check(BlueprintDataCastle castle)
    {
        castle.CheckIncorrectCells(out bool collisions, out bool outOfBounds, out int kings, out int weapons, out int blocks);
        return (collisions, outOfBounds, kings, weapons, blocks);
    }

    /// <summary>
    /// The overlay takes its size from the castle's grid and is new for each call, so no state from
    /// an earlier painting can remain.
    /// </summary>
    private static GridOverlayData Paint(BlueprintDataCastle castle)
    {
        var overlay = new GridOverlayData(castle.grid.width, castle.grid.height);
        castle.FillCellsStatus(overlay);
        return overlay;
    }

    /// <summary>
    /// Yields matching cells column by column and upwards within a column, so the expected arrays
    /// must be ordered by x and then by y.
    /// </summary>
    private static IEnumerable<(int x, int y)> Cells(GridOverlayData overlay, State state)
    {
        for (int x = 0; x < overlay.width; x++)
            for (int y = 0; y < overlay.height; y++)
                if (overlay.GetState(x, y) == state) yield return (x, y);
    }

    [Fact]
    public void An_empty_castle_has_no_errors_and_a_blank_overlay()
    {
        var castle = Castle();
        Assert.Equal((false, false, 0, 0, 0), Check(castle));
        var overlay = Paint(castle);
        Assert.Empty(Cells(overlay, State.Error).Concat(Cells(overlay, State.Warning)));
        // The value -1 stands for a cell without a block colour.
        Assert.Equal(-1, overlay.GetColorVariation(0, 0));
    }

    [Fact]
    public void A_shared_cell_is_an_error_and_the_other_cells_of_both_blocks_are_warnings()
    {
        var castle = Castle();
        var wide = castle.PlaceBlock(Block("Wall2x1"), new Vector2Int(0, 0), 0)!;
        // The wide wall covers (0, 0) and (1, 0), the tall one (1, 0) and (1, 1), so they meet in
        // (1, 0) only.
        var tall = castle.PlaceBlock(Block("Wall1x2"), new Vector2Int(1, 0), 0)!;
        var apart = (BlueprintDataCastle.BlockData)castle.PlaceBlock(Block("King"), new Vector2Int(5, 0), 0)!;

        // The block total is 1 although three blocks stand, so this figure is not the number of
        // placed blocks once there are collisions.
        Assert.Equal((true, false, 1, 0, 1), Check(castle));
        var overlay = Paint(castle);
        Assert.Equal(new[] { (1, 0) }, Cells(overlay, State.Error));
        Assert.Equal(new[] { (0, 0), (1, 1) }, Cells(overlay, State.Warning));
        // The contested cell gets no colour, as two blocks claim it, while a cell of the separate
        // king shows that block's variation.
        Assert.Equal(-1, overlay.GetColorVariation(1, 0));
        Assert.Equal(apart.colorVariation, overlay.GetColorVariation(5, 1));
        Assert.True(overlay.GetBlocks(1, 0)!.Equals(castle.GetCell(1, 0)!.blocksBitset));
        Assert.True(castle.HasCollisionsInBlock(wide) && castle.HasCollisionsInBlock(tall) && !castle.HasCollisionsInBlock(apart));

        // Of the two, the later placed goes.
        castle.ClearIncorrectBlocks();
        // Removing the tall wall settles the collision, so the wide wall stays, and so does the
        // king that was never involved.
        Assert.Equal(new[] { wide, apart }, castle.blocks);
    }

    [Fact]
    public void A_manual_block_on_a_disabled_cell_is_out_of_bounds_and_an_automatic_one_is_not()
    {
        var castle = Castle();
        // Both cells are disabled alike, so the difference in the results comes from the way each
        // block was placed.
        castle.grid = GridWithout((3, 0), (6, 0));
        var manual = castle.PlaceBlock(Block("Wall1x1"), new Vector2Int(3, 0), 0)!;
        castle.PlaceAutoBlock(Block("Wall1x1"), new Vector2Int(6, 0), 0);

        Assert.Equal((false, true, 0, 0, 1), Check(castle));
        Assert.True(castle.HasOutOfBoundsInBlock(manual));
        var overlay = Paint(castle);
        // Cell (6, 0) is missing from the errors although it is disabled too, because its block is
        // automatic.
        Assert.Equal(new[] { (3, 0) }, Cells(overlay, State.Error));
        Assert.Empty(Cells(overlay, State.Warning));
    }

    [Fact]
    public void A_sound_castle_counts_its_kings_weapons_and_blocks()
    {
        var castle = Castle();
        castle.PlaceBlock(Block("King"), new Vector2Int(0, 0), 0);
        castle.PlaceBlock(Block("Cannon"), new Vector2Int(1, 0), 0);
        castle.PlaceBlock(Block("Wall1x1"), new Vector2Int(2, 0), 0);
        // The king and the cannon count twice, once in their own figure and once in the total of
        // 3.
        Assert.Equal((false, false, 1, 1, 3), Check(castle));
    }

    /// <summary>
    /// With a capacity of 2, one king leaves room, two fill it exactly without an overflow, and
    /// three overflow.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(2, false, false)]
    [InlineData(3, true, false)]
    public void The_kings_capacity_decides_the_overflow_and_the_room_for_one_more(int kings, bool overflow, bool room)
    {
        m_world.profile.castle.kingsCapacity = 2;
        var castle = Castle();
        for (int i = 0; i < kings; i++) castle.PlaceBlock(Block("King"), new Vector2Int(i * 2, 0), 0);

        // The first and fourth results both follow the overflow of kings, and the last tells
        // whether one more would fit.
        Assert.Equal((overflow, false, false, overflow, room), castle.CheckConsumptionOverflows());
    }

    [Fact]
    public void Saving_draws_a_seed_only_for_a_castle_without_stored_blocks()
    {
        var block = Block("Wall1x1");
        var record = new SerializableCastleData.SerializableBlockData { blockId = block.id };
        var stored = new BlueprintDataCastle(m_world.managers, new SerializableCastleData("_Full", new() { record }, 77), m_world.blocks.cache);
        stored.PlaceBlock(Block("Wall1x1"), new Vector2Int(4, 0), 0);
        // The data held a block when the castle was made, so the seed 77 survives the save, and
        // with it the roofs and merlons drawn from it.
        Assert.Equal(77, stored.UpdateSerializableData().seed);
        Assert.Equal(2, stored.serializableCastleData.blocks!.Count);

        var fresh = new BlueprintDataCastle(m_world.managers, new SerializableCastleData("_Full", null, 77), m_world.blocks.cache);
        fresh.PlaceBlock(Block("Wall1x1"), new Vector2Int(0, 0), 0);
        // The seed 77 given here is dropped because there were no stored blocks. This save also
        // writes the wall into the castle's data, which is why the next save finds a stored block
        // and keeps the drawn seed.
        int drawn = fresh.UpdateSerializableData().seed;
        Assert.NotEqual(77, drawn);
        Assert.Equal(drawn, fresh.UpdateSerializableData().seed);

        // Emptied, the castle draws anew at every save until it has blocks again.
        fresh.Clear();
        var seeds = Enumerable.Range(0, 4).Select(_ => fresh.UpdateSerializableData().seed).ToHashSet();
        // Four draws need to show only two different values, so a chance repetition does not fail
        // the test.
        Assert.True(seeds.Count > 1);
    }

    [Fact]
    public void A_save_keeps_the_first_of_two_overlapping_blocks_and_only_the_manual_ones()
    {
        var castle = Castle();
        castle.grid = GridWithout((9, 0));
        var first = castle.PlaceBlock(Block("Wall2x1"), new Vector2Int(0, 0), 0)!;
        castle.PlaceBlock(Block("Wall1x1"), new Vector2Int(1, 0), 0);
        castle.PlaceBlock(Block("Wall1x1"), new Vector2Int(9, 0), 0);
        // The expected position is read from the block later, since placing a manual block can
        // move it to keep its cells inside the grid.
        var turned = castle.PlaceBlock(Block("Wall2x1"), new Vector2Int(4, 0), 1)!;
        castle.PlaceAutoBlock(Block("Wall1x1"), new Vector2Int(7, 0), 0);

        var saved = castle.UpdateSerializableData();

        // Five blocks were placed and two are saved: the one overlapping the first, the one on the
        // disabled cell and the automatic one are left out.
        Assert.Equal(new[] { (first.blockId, first.position, 0), (turned.blockId, turned.position, 1) },
            saved.blocks!.Select(r => (r.blockId!, r.position, r.rotation)));
        // An ordinary save refers to blocks by id alone and embeds no block data.
        Assert.All(saved.blocks!, r => Assert.False(r.hasSerializedBlock));
        Assert.Equal("_Full", saved.gridId);
        // The returned data and the castle share one list, so a caller that changes it changes the
        // castle's stored data.
        Assert.Same(saved.blocks, castle.serializableCastleData.blocks);
    }

    [Fact]
    public void A_baked_castle_embeds_copies_of_its_blocks_under_new_uuids()
    {
        var castle = Castle();
        var block = Block("Cannon");
        castle.PlaceBlock(block, new Vector2Int(2, 0), 0);

        var baked = castle.BakeBlocksInSerializableData();

        var record = Assert.Single(baked.blocks!);
        Assert.True(record.hasSerializedBlock);
        Assert.NotEqual(block.id, record.blockId);
        Assert.Equal(record.serializedBlock!.uuid, record.blockId);
        // The castle's own data keeps the original id; the new uuid exists only in the baked
        // result, where record and embedded block must agree on it.
        Assert.Equal(block.id, Assert.Single(castle.serializableCastleData.blocks!).blockId);
    }

    [Fact]
    public void A_block_can_be_placed_only_once_and_only_on_free_enabled_cells()
    {
        var castle = Castle();
        castle.grid = GridWithout((8, 0));
        var placed = Block("Wall1x1");
        castle.PlaceBlock(placed, new Vector2Int(0, 0), 0);
        castle.PlaceAutoBlock(Block("Wall1x1"), new Vector2Int(5, 0), 0);

        // The target cells are free, but a block already in the castle cannot be placed again,
        // wherever it would go.
        Assert.False(castle.CanPlaceBlock(placed, new Vector2Int(3, 3), 0));
        Assert.False(castle.CanPlaceBlock(null, new Vector2Int(3, 3), 0));
        var other = Block("Wall2x1");
        Assert.True(castle.CanPlaceBlock(other, new Vector2Int(3, 3), 0));
        Assert.False(castle.CanPlaceBlock(other, new Vector2Int(0, 0), 0));
        // Placed at x=7 the wall would cover 7 and 8, and one disabled cell is enough to refuse
        // it.
        Assert.False(castle.CanPlaceBlock(other, new Vector2Int(7, 0), 0));
        // Cell (5, 0) holds an automatic block only, which does not count as occupied.
        Assert.True(castle.CanPlaceBlock(other, new Vector2Int(5, 0), 0));
    }

    [Fact]
    public void The_castle_matches_a_grid_enabled_exactly_under_its_manual_blocks()
    {
        var castle = Castle();
        castle.PlaceBlock(Block("Wall2x1"), new Vector2Int(0, 0), 0);
        castle.PlaceAutoBlock(Block("Wall1x1"), new Vector2Int(4, 0), 0);
        // Without the fill argument a grid starts with its cells disabled, so the two flags set
        // below are the only enabled ones.
        var target = new BlueprintGrid("Target", 10, 10);
        target.SetFlag(0, 0, true, false);
        target.SetFlag(1, 0, true, false);
        Assert.True(castle.IsMatchesGrid(target));

        // An automatic block stands on (4, 0), but the match looks at manual blocks only, so
        // enabling this cell breaks it.
        target.SetFlag(4, 0, true, false);
        Assert.False(castle.IsMatchesGrid(target));
        // A grid of another size is simply no match, with no exception.
        Assert.False(castle.IsMatchesGrid(new BlueprintGrid("Small", 9, 10)));

        var filled = new BlueprintGrid("Filled", 10, 10, fill: true);
        // The grid starts with 100 enabled cells and ends with 2, so filling also clears the cells
        // that no manual block covers.
        castle.FillManualBlocksToGrid(filled);
        Assert.Equal(2, filled.GetEnabledFlagsCount());
        Assert.True(castle.IsMatchesGrid(filled));
    }

    [Fact]
    public void Highlight_and_selection_cover_the_block_cells()
    {
        var castle = Castle();
        var overlay = new GridOverlayData(10, 10);
        var wide = Block("Wall2x1");
        // Highlighting works from a block grid, a position and a rotation, so the block need not
        // be placed yet.
        castle.HighlightBlock(overlay, wide.grid, new Vector2Int(3, 4), 0);
        castle.HighlightBlock(overlay, wide.grid, new Vector2Int(6, 6), 1);
        // The earlier highlight is gone; the turned block covers one column, two rows.
        var lit = Enumerable.Range(0, 100).Select(i => (x: i % 10, y: i / 10)).Where(c => overlay.IsHighlighted(c.x, c.y)).ToList();
        Assert.Equal(2, lit.Count);
        Assert.Equal(lit[0].x, lit[1].x);

        var placed = castle.PlaceBlock(wide, new Vector2Int(3, 4), 0)!;
        castle.ChangeBlockSelection(overlay, placed, true);
        Assert.True(overlay.IsSelected(3, 4) && overlay.IsSelected(4, 4) && !overlay.IsSelected(5, 4));
        castle.ChangeBlockSelection(overlay, placed, false);
        Assert.False(overlay.IsSelected(3, 4));
        // Selection, unlike highlighting, needs a block that belongs to this castle; a fresh
        // castle rejects a block placed in another one.
        Assert.Throws<ArgumentException>(() => Castle().ChangeBlockSelection(overlay, placed, true));
    }
}
