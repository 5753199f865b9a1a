/*
 * Covers the castle as an editable model: how it is built from stored data, and how blocks are
 * placed, turned, removed and found again through the grid's cells. Each test takes a castle from
 * a CastleWorld, changes it through its public calls and then compares the block list with the
 * cells, since both must describe the same state. Manual and automatic blocks follow different
 * rules for duplicates and for the grid's edge, and several tests set the two side by side.
 * Gameplay ids and reusable indices are checked separately because only the latter are handed out
 * again.
 */
using Engine.Platform;
using Game.Tests.Core;
using Gameplay.Blueprints;
using Gameplay.Blueprints.Castles;
using static Game.Tests.Blueprints.Castles.CastleWorld;

namespace Game.Tests.Blueprints.Castles;

public sealed class CastleModelTests : IDisposable
{
    private readonly CastleWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    [Fact]
    public void Any_stored_grid_is_laid_out_on_the_castle_grid_and_an_absent_list_becomes_an_empty_one()
    {
        // The stored grid id is overridden: the castle is asked for "Other" but reports "_Full"
        // both in its data and in its grid.
        var castle = m_world.Castle(gridId: "Other");

        Assert.Equal("_Full", castle.serializableCastleData.gridId);
        Assert.Equal("_Full", castle.grid.id);
        Assert.NotNull(castle.serializableCastleData.blocks);
        Assert.Empty(castle.serializableCastleData.blocks!);
        Assert.False(castle.hasBlocks);
    }

    [Fact]
    public void A_castle_from_a_shared_stored_castle_places_its_embedded_blocks_and_owns_its_list()
    {
        var stored = Unpack(m_world.World.config.GetPresavedCastles("Castle1")!.serializedData);
        // A copy of the records taken before the castle is built, so the comparisons below do not
        // depend on what the constructor does with the stored list.
        var records = stored.blocks!.ToList();

        var castle = m_world.Castle(stored);

        Assert.NotSame(stored.blocks, castle.serializableCastleData.blocks);
        Assert.Equal(records.Select(r => r.blockId), castle.blocks.Select(b => b.blockId));
        // Gameplay ids are given in the order of the stored records, starting at 0.
        Assert.Equal(Enumerable.Range(0, records.Count), castle.blocks.Select(b => b.gameplayBlockId));
        // Emptying the castle's list must leave the stored one at full length, or castles made
        // from the same shared data would change each other.
        castle.serializableCastleData.blocks!.Clear();
        Assert.Equal(records.Count, stored.blocks!.Count);
    }

    [Fact]
    public void Without_a_cache_of_its_own_a_castle_takes_its_blocks_from_the_inventory_s_cache()
    {
        var managers = m_world.World.managers;
        var stored = Unpack(managers.configs.config.GetPresavedCastles("Castle2")!.serializedData);

        // No cache is passed here, so the constructor has to fall back on the one held by the
        // managers. The lookups by uuid below succeed only if the blocks went there.
        var castle = new BlueprintDataCastle(managers, stored);

        Assert.Equal(stored.blocks!.Count, castle.manualBlocksCount);
        Assert.All(castle.blocks, b => Assert.NotNull(managers.blocks.cache.GetDynamicByUuid(b.blockId)));
    }

    [Fact]
    public void Gameplay_ids_only_grow_and_reusable_indices_are_taken_again()
    {
        var castle = m_world.Castle();
        // The walls stand at x = 0, 2, 4, 6 and 8 in row 0, so placed[3], removed below, is the
        // one at (6, 0).
        var placed = Enumerable.Range(0, 5).Select(i => castle.PlaceBlock(m_world.Block("Wall1x1"), V(i * 2, 0), 0)!).ToList();
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, placed.Select(p => p.gameplayBlockId));
        // Noted before the removal, while the block still owns the index.
        int freed = ((BlueprintDataCastle.BlockData)placed[3]).reusableIndex;

        castle.RemoveBlock(placed[3]);
        var next = castle.PlaceBlock(m_world.Block("Wall1x1"), V(5, 5), 0)!;

        // Ids 0 to 4 are used up, so the next block gets 5 even though id 3 has no block any more.
        // The index, in contrast, is the freed one.
        Assert.Equal(5, next.gameplayBlockId);
        Assert.Equal(freed, ((BlueprintDataCastle.BlockData)next).reusableIndex);
        Assert.Null(castle.GetCellWithBlock(6, 0));
        var cell = castle.GetCell(5, 5)!;
        // A cell's bitset is addressed by the reusable index and not by the gameplay id, so the
        // bit to look for is the one the removed block had.
        Assert.True(cell.blocksBitset![freed]);
        Assert.Equal(5, castle.manualBlocksCount);
    }

    [Fact]
    public void A_manual_block_is_placed_once_and_an_automatic_one_any_number_of_times()
    {
        using var log = new LogCapture();
        var castle = m_world.Castle();
        var wall = m_world.Block("Wall1x1");

        Assert.NotNull(castle.PlaceBlock(wall, V(0, 0), 0));
        // The cell at (4, 0) is free; the refusal comes from the block's id, which is already in
        // the castle.
        Assert.Null(castle.PlaceBlock(wall, V(4, 0), 0));
        Assert.Contains(log.Of(LogType.Warning), e => e.Message == $"Trying to place duplicate block with id '{wall.id}'");
        Assert.NotNull(castle.PlaceAutoBlock(m_world.Roof, V(0, 1), 0));
        Assert.NotNull(castle.PlaceAutoBlock(m_world.Roof, V(5, 1), 0));
        // A null block is refused with a warning and a null result, not an exception.
        Assert.Null(castle.PlaceBlock(null, V(1, 1), 0));
        Assert.Contains(log.Of(LogType.Warning), e => e.Message == "Trying to place block with empty id");
        // Refused placements leave the counts alone, and automatic blocks are counted apart from
        // manual ones.
        Assert.Equal(1, castle.manualBlocksCount);
        Assert.Equal(2, castle.autoBlocks.Count);
    }

    [Fact]
    public void The_top_block_of_a_cell_is_its_last_manual_block()
    {
        var castle = m_world.Castle();
        var wall = castle.PlaceBlock(m_world.Block("Wall1x1"), V(2, 2), 0);
        castle.PlaceAutoBlock(m_world.Roof, V(2, 2), 0);
        castle.PlaceAutoBlock(m_world.Roof, V(6, 6), 0);

        // The roof was placed later in the same cell, yet the wall is returned because automatic
        // blocks are passed over.
        Assert.Same(wall, castle.GetTopBlockInCell(V(2, 2)));
        // Null covers both a cell that holds only an automatic block and positions outside the
        // grid, here columns -1 and 10.
        Assert.Null(castle.GetTopBlockInCell(V(6, 6)));
        Assert.Null(castle.GetTopBlockInCell(V(-1, 2)));
        Assert.Null(castle.GetTopBlockInCell(V(10, 2)));
        // A manual and an automatic block sharing a cell are enough to set this flag.
        Assert.True(castle.GetCell(2, 2)!.hasCollisions);
        Assert.False(castle.GetCell(6, 6)!.hasManualBlocks);
    }

    [Fact]
    public void Four_turns_bring_a_block_back_and_its_cells_follow_each_turn()
    {
        var castle = m_world.Castle();
        var block = castle.PlaceBlock(m_world.Block("Wall2x1"), V(3, 4), 0)!;

        castle.RotateBlock(block);
        // The position is the turned corner of the block and not its lowest cell: after one turn
        // it is (4, 5), while the wall reaches down to (4, 3).
        Assert.Equal((1, V(4, 5)), (block.rotation, block.position));
        Assert.Null(castle.GetCellWithBlock(3, 4));
        Assert.NotNull(castle.GetCellWithBlock(4, 3));
        // Cell (4, 4) stays covered through the remaining turns, which makes it the pivot.
        for (int turn = 2; turn <= 4; turn++)
        {
            castle.RotateBlock(block);
            Assert.NotNull(castle.GetCellWithBlock(4, 4));
        }

        Assert.Equal((0, V(3, 4)), (block.rotation, block.position));
        Assert.Equal(new[] { (3, 4), (4, 4) }, Covered(castle));
        // The placed copy moved with the block: its first part stands at the block's origin again.
        Assert.Equal(new System.Numerics.Vector2(3, 4), Engine.Objects.MatrixHelper.MultiplyPoint(block.placedBlock.parts.First().matrix, System.Numerics.Vector2.Zero));
    }

    [Fact]
    public void A_manual_block_is_kept_inside_the_grid()
    {
        var castle = m_world.Castle();
        var block = castle.PlaceBlock(m_world.Block("Wall2x1"), V(9, 0), 0)!;
        // Two cells from x=9 would reach column 10, so the block is shifted left by one to fit.
        Assert.Equal(V(8, 0), block.position);
        Assert.Equal(new[] { (8, 0), (9, 0) }, Covered(castle));
    }

    [Fact]
    public void An_automatic_block_may_stick_out_and_only_the_unfiltered_walk_sees_its_outer_cells()
    {
        var castle = m_world.Castle();
        var block = castle.PlaceAutoBlock(m_world.Block("Wall2x1"), V(9, 0), 0)!;
        Assert.Equal(V(9, 0), block.position);

        var unfiltered = new List<(bool, int, int)>();
        // The first argument tells whether the cell lies outside the grid. With a callback that
        // returns nothing, the walk visits both cells.
        castle.ApplyToBlockCellsUnfiltred(block, (bool outside, int _, int _, int x, int y, int _) => unfiltered.Add((outside, x, y)));
        var filtered = new List<(int, int)>();
        castle.ApplyToBlockCellsFiltred(block, (int _, int _, int x, int y, int _) => filtered.Add((x, y)));
        int calls = 0;
        // Returning Break ends the walk at once, so only the first of the two cells is counted.
        castle.ApplyToBlockCellsUnfiltred(block, (bool _, int _, int _, int _, int _, int _) =>
        {
            calls++;
            return BlueprintDataCastle.IterationCommand.Break;
        });

        Assert.Equal(new[] { (false, 9, 0), (true, 10, 0) }, unfiltered);
        Assert.Equal(new[] { (9, 0) }, filtered);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_filtered_walk_goes_past_cells_outside_the_grid()
    {
        var castle = m_world.Castle();
        // An automatic block is not pushed in: its first cell lies left of column 0.
        var block = castle.PlaceAutoBlock(m_world.Block("Wall2x1"), V(-1, 3), 0)!;
        var visited = new List<(int, int)>();
        // The outer cell (-1, 3) is skipped without a call to the callback and without ending the
        // walk, so (0, 3) is still reached.
        castle.ApplyToBlockCellsFiltred(block, (int _, int _, int x, int y, int _) =>
        {
            visited.Add((x, y));
            return BlueprintDataCastle.IterationCommand.Continue;
        });
        Assert.Equal(new[] { (0, 3) }, visited);
    }

    [Fact]
    public void A_grid_of_another_size_rebuilds_the_cells_around_the_same_blocks()
    {
        var castle = m_world.Castle();
        castle.PlaceBlock(m_world.Block("Wall2x1"), V(3, 4), 0);

        // Assigning the grid also renames it in the stored data and builds new cells; (11, 11)
        // exists only in the wider grid.
        castle.grid = new BlueprintGrid("Wide", 12, 12, fill: true);

        Assert.Equal("Wide", castle.serializableCastleData.gridId);
        Assert.NotNull(castle.GetCell(11, 11));
        Assert.Equal(new[] { (3, 4), (4, 4) }, Covered(castle));
    }

    [Fact]
    public void Clearing_empties_the_castle_but_never_reuses_gameplay_ids()
    {
        var castle = m_world.Castle();
        castle.PlaceBlock(m_world.Block("Wall1x1"), V(0, 0), 0);
        castle.PlaceBlock(m_world.Block("Wall1x1"), V(1, 0), 0);
        // Preparation first adds the parts and joints that clearing then has to remove together
        // with the blocks.
        castle.PrepareToPlay();

        castle.Clear();

        Assert.False(castle.hasBlocks);
        Assert.Empty(castle.parts);
        Assert.Empty(castle.joints);
        Assert.Equal(0, castle.castleHeight);
        // The two walls used ids 0 and 1. The bound is open upwards because blocks added during
        // preparation may have taken ids too.
        Assert.True(castle.PlaceBlock(m_world.Block("Wall1x1"), V(0, 0), 0)!.gameplayBlockId >= 2);
    }

    /// <summary>
    /// Lists occupied cells column by column and upwards within a column, the order the expected
    /// arrays follow. It looks at columns and rows 0 to 9 only, also on a larger grid.
    /// </summary>
    private static (int, int)[] Covered(BlueprintDataCastle castle)
    {
        var cells = new List<(int, int)>();
        for (int x = 0; x < 10; x++)
            for (int y = 0; y < 10; y++)
                if (castle.GetCellWithBlock(x, y) != null) cells.Add((x, y));
        return cells.ToArray();
    }
}
