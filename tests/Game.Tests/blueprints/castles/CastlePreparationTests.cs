/*
 * Checks what PrepareToPlay adds to a castle of manual blocks: the basement under row 0, roofs and
 * merlons chosen from the seed, joints, and the anchor point with the projection width. Tests
 * place blocks, prepare, and read the results, since none of these follow a placement by
 * themselves. Preparing again must replace the earlier additions, and ClearPreparedToPlay must
 * take them back without touching the manual blocks.
 */
using System.Numerics;
using Engine.Objects;
using Gameplay.Blueprints;
using Gameplay.Blueprints.Castles;
using static Game.Tests.Blueprints.Castles.CastleWorld;

namespace Game.Tests.Blueprints.Castles;

public sealed class CastlePreparationTests : IDisposable
{
    private readonly CastleWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Writes the automatic blocks as "id@position" in the order of castle.blocks, so two
    /// preparations can be compared as plain text. An equal text means the same blocks in the same
    /// places and order.
    /// </summary>
    private static string AutoBlocks(BlueprintDataCastle castle) =>
        string.Join(" ", castle.blocks.Where(b => castle.autoBlocks.Contains((BlueprintDataCastle.BlockData)b)).Select(b => $"{b.blockId}@{b.position}"));

    /// <summary>
    /// Builds towers of 1, 2, 3, 4 and 5 walls at x = 0, 2, 4, 6 and 8, which is 15 manual blocks,
    /// with an empty column after each tower.
    /// </summary>
    private BlueprintDataCastle Towers(int seed)
    {
        var castle = m_world.Castle(seed);
        for (int x = 0; x < 10; x += 2)
            for (int y = 0; y < 1 + x / 2; y++)
                castle.PlaceBlock(m_world.Block("Wall1x1"), V(x, y), 0);
        return castle;
    }

    [Fact]
    public void An_empty_castle_gets_nothing_and_stands_at_the_middle_of_the_grid()
    {
        var castle = m_world.Castle();
        castle.PrepareToPlay();

        Assert.Equal(0, castle.basementsCount);
        Assert.Empty(castle.autoBlocks);
        Assert.Empty(castle.anchorJoints);
        // With no blocks to measure, the anchor is half of the ten columns.
        Assert.Equal(new Vector2(5, 0), castle.anchorPoint);
        Assert.Equal(0f, castle.projectionWidth);
    }

    [Fact]
    public void The_basement_spans_row_zero_from_its_first_to_its_last_block()
    {
        var castle = m_world.Castle();
        castle.PlaceBlock(m_world.Block("Wall1x1"), V(2, 0), 0);
        castle.PlaceBlock(m_world.Block("Wall1x1"), V(5, 0), 0);
        Assert.Equal(0, castle.basementsCount);

        castle.PrepareToPlay();

        var basement = Assert.Single(castle.basements);
        // Columns 2 to 5 make a width of 4; the empty columns 3 and 4 between the walls are
        // spanned as well.
        Assert.Same(m_world.World.managers.configs.basements.GetBasement(4), basement.blueprint);
        Assert.Equal(-1, basement.blockId);
        Assert.Equal(new Vector2(2, ((BlueprintPart)basement.blueprint!).localPosition.Y), MatrixHelper.MultiplyPoint(basement.matrix, Vector2.Zero));
        Assert.Same(basement.blueprint, castle.parts.Last().blueprint);
        // The anchor lies in the middle of the basement: 2 + 4 / 2 = 4.
        Assert.Equal(new Vector2(4, 0), castle.anchorPoint);
        Assert.Equal(4f, castle.projectionWidth);
    }

    [Fact]
    public void A_castle_whose_bottom_row_emptied_loses_its_basement_at_the_next_preparation()
    {
        var castle = m_world.Castle();
        var wall = castle.PlaceBlock(m_world.Block("Wall1x1"), V(2, 0), 0);
        castle.PrepareToPlay();
        castle.RemoveBlock(wall);
        // The castle still has a block, but at row 3, so only the empty bottom row can explain the
        // missing basement.
        castle.PlaceBlock(m_world.Block("Wall1x1"), V(2, 3), 0);

        castle.PrepareToPlay();

        Assert.Equal(0, castle.basementsCount);
    }

    [Fact]
    public void Roofs_and_merlons_repeat_for_a_seed_and_follow_it()
    {
        var castle = Towers(seed: 7);
        castle.PrepareToPlay();
        string first = AutoBlocks(castle);
        // The second run on the same castle must start from the manual blocks again; keeping the
        // first run's roofs would change the text compared below.
        castle.PrepareToPlay();

        Assert.NotEmpty(castle.autoBlocks);
        Assert.Equal(first, AutoBlocks(castle));
        var again = Towers(seed: 7);
        again.PrepareToPlay();
        Assert.Equal(first, AutoBlocks(again));
        var others = Enumerable.Range(100, 8).Select(seed =>
        {
            var other = Towers(seed);
            other.PrepareToPlay();
            return AutoBlocks(other);
        });
        // One differing seed out of eight is enough, because two seeds can lead to the same choice
        // by chance.
        Assert.Contains(others, o => o != first);
    }

    [Fact]
    public void Clearing_the_preparation_removes_what_it_added()
    {
        var castle = Towers(seed: 3);
        castle.PrepareToPlay();

        castle.ClearPreparedToPlay();

        Assert.Empty(castle.autoBlocks);
        Assert.Equal(0, castle.basementsCount);
        Assert.Empty(castle.anchorJoints);
        Assert.Equal((Vector2.Zero, 0f), (castle.anchorPoint, castle.projectionWidth));
        // The manual blocks number 1 + 2 + 3 + 4 + 5 = 15, as they did before preparation.
        Assert.Equal(15, castle.manualBlocksCount);
    }

    [Fact]
    public void Views_list_the_blocks_elements_first_and_the_castle_s_own_after()
    {
        var castle = m_world.Castle();
        castle.PlaceBlock(m_world.Block("King"), V(3, 0), 0);
        castle.PlaceBlock(m_world.Block("Cannon"), V(4, 0), 0);
        castle.PrepareToPlay();

        var joints = castle.joints.ToList();
        // The number of joints that belong to the placed blocks marks where the castle's own begin
        // in the combined list. The castle's carry block id -1 and the identity matrix.
        int own = castle.blocks.Sum(b => b.placedBlock.joints.Count());
        Assert.All(joints.Skip(own), j => Assert.Equal((-1, Matrix4x4.Identity), (j.blockId, j.matrix)));
        Assert.Equal(castle.anchorJoints, joints.Skip(own).Select(j => j.blueprint));
        Assert.All(joints.Take(own), j => Assert.NotEqual(-1, j.blockId));
        Assert.Equal(1, castle.GetUnitsCount(UnitType.King));
        Assert.Single(castle.GetUnits(UnitType.Cannon));
        Assert.Equal(2, castle.tierProducers.Count());
    }
}
