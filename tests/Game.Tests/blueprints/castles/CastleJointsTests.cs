/*
 * Checks the joints that a castle builds between touching blocks, towards its basement and around
 * roofs. Each castle test places blocks first and then calls RecreateJoints, or PrepareToPlay
 * where a basement is needed, because the joints are built from the blocks standing at that
 * moment. The results are read from anchorJoints as connections, whose first and second gameplay
 * block ids tell the two directions apart. The last two tests exercise the sorting of anchors
 * within a cell directly, without a castle.
 */
using DynamicBlocks.Blocks.Content;
using Gameplay.Blueprints;
using Gameplay.Blueprints.Castles;
using static Game.Tests.Blueprints.Castles.CastleWorld;

namespace Game.Tests.Blueprints.Castles;

public sealed class CastleJointsTests : IDisposable
{
    private readonly CastleWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// Flattens the connections of the anchor joints into one list, so the counts in these tests
    /// are numbers of connections and not of joint objects.
    /// </summary>
    private static List<IJointConnection> Connections(BlueprintDataCastle castle) =>
        castle.anchorJoints.SelectMany(j => j.GetConnections()).ToList();

    /// <summary>
    /// The count stays at four whether the shared edge is one cell high (Wall1x1) or two (Wall1x2,
    /// Wall2x2), so it does not grow with the length of the contact.
    /// </summary>
    [Theory]
    [InlineData("Wall1x1", 1)]
    [InlineData("Wall1x2", 1)]
    [InlineData("Wall2x2", 2)]
    public void Two_touching_blocks_are_joined_by_four_joints_two_from_each_side(string block, int width)
    {
        var castle = m_world.Castle();
        var left = castle.PlaceBlock(m_world.Block(block), V(3, 3), 0)!;
        // The offset by the width leaves no gap: a block two wide at x=3 covers columns 3 and 4,
        // and its neighbour starts at 5.
        var right = castle.PlaceBlock(m_world.Block(block), V(3 + width, 3), 0)!;

        castle.RecreateJoints();

        var connections = Connections(castle);
        Assert.Equal(4, connections.Count);
        Assert.Equal(2, connections.Count(c => c.firstBlockId == left.gameplayBlockId && c.secondBlockId == right.gameplayBlockId));
        Assert.Equal(2, connections.Count(c => c.firstBlockId == right.gameplayBlockId && c.secondBlockId == left.gameplayBlockId));
        Assert.All(castle.anchorJoints, j => Assert.Equal(JointType.Soft, j.jointType));
    }

    [Fact]
    public void Joints_lie_at_the_middle_of_facing_anchors_in_the_first_part_s_coordinates()
    {
        var castle = m_world.Castle();
        var left = castle.PlaceBlock(m_world.Block("Wall1x1"), V(3, 3), 0)!;
        castle.PlaceBlock(m_world.Block("Wall1x1"), V(4, 3), 0);

        castle.RecreateJoints();

        // Sorting by Y makes the check independent of creation order. In the left block's
        // coordinates X=1 is its right edge, and 0.25 and 0.75 are the middles of the lower and
        // upper halves of that edge.
        var fromLeft = Connections(castle).Where(c => c.firstBlockId == left.gameplayBlockId).Select(c => c.positionInFirstPart).OrderBy(p => p.Y).ToList();
        Assert.Equal(2, fromLeft.Count);
        Assert.All(fromLeft, p => Assert.Equal(1f, p.X, 4));
        Assert.Equal(0.25f, fromLeft[0].Y, 4);
        Assert.Equal(0.75f, fromLeft[1].Y, 4);
    }

    [Fact]
    public void Cells_of_one_block_never_join_each_other()
    {
        var castle = m_world.Castle();
        // The four cells of this block touch each other, which would give joints if cells were
        // compared without regard to their owner.
        castle.PlaceBlock(m_world.Block("Wall2x2"), V(3, 3), 0);
        castle.RecreateJoints();
        Assert.Empty(castle.anchorJoints);
    }

    [Fact]
    public void The_bottom_row_joins_the_basement_on_the_outer_halves_up_to_the_last_column()
    {
        var castle = m_world.Castle();
        // Two cells wide at x=8, the wall covers columns 8 and 9, so its right half ends at the
        // grid's last column.
        var wall = castle.PlaceBlock(m_world.Block("Wall2x1"), V(8, 0), 0)!;

        // The basement is created during preparation, so RecreateJoints alone would leave nothing
        // below row 0 to join.
        castle.PrepareToPlay();

        var basement = Assert.Single(castle.basements).blueprint;
        // The basement carries the block id -1. The filter takes only the direction from wall to
        // basement.
        var toBasement = Connections(castle).Where(c => c.secondBlockId == -1).ToList();
        Assert.Equal(2, toBasement.Count);
        Assert.All(toBasement, c => Assert.Same(basement, c.secondPart));
        Assert.All(toBasement, c => Assert.Equal(wall.gameplayBlockId, c.firstBlockId));
    }

    /// <summary>
    /// A roof standing above the grid's top row is joined to the top block as a roof inside the grid is
    /// joined to the block below it, and the top block keeps the joints to the block under it.
    /// </summary>
    [Fact]
    public void A_roof_above_a_full_stack_is_joined_to_the_top_block_which_keeps_its_own_joints()
    {
        var castle = m_world.Castle();
        BlueprintDataCastle.IReadonlyBlockData top = null!;
        // Five walls of height two fill column 0 from row 0 to row 9, and the loop leaves the wall
        // at y=8 in top.
        for (int y = 0; y < 10; y += 2) top = castle.PlaceBlock(m_world.Block("Wall1x2"), V(0, y), 0)!;
        var roof = castle.PlaceAutoBlock(m_world.Roof, V(0, 10), 0)!;

        castle.RecreateJoints();

        var connections = Connections(castle);
        var roofJoints = connections.Where(c => c.firstBlockId == roof.gameplayBlockId || c.secondBlockId == roof.gameplayBlockId).ToList();
        // Five stacked walls have four contacts of four connections each, so 16 must remain once
        // the roof's are subtracted. Fewer would mean that the roof took joints away from the
        // walls.
        Assert.Equal(4 * 4, connections.Count - roofJoints.Count);
        Assert.Contains(roofJoints, c => c.firstBlockId == roof.gameplayBlockId && c.secondBlockId == top.gameplayBlockId);
        Assert.Contains(roofJoints, c => c.firstBlockId == top.gameplayBlockId && c.secondBlockId == roof.gameplayBlockId);
        // One end of each roof connection is the roof, so this rules out links from it to lower
        // walls.
        Assert.All(roofJoints, c => Assert.Contains(top.gameplayBlockId, new[] { c.firstBlockId, c.secondBlockId }));

        // As many as the same roof gets on a lower stack, where it stands inside the grid.
        var lower = m_world.Castle();
        var wall = lower.PlaceBlock(m_world.Block("Wall1x2"), V(0, 0), 0)!;
        var inside = lower.PlaceAutoBlock(m_world.Roof, V(0, 2), 0)!;
        lower.RecreateJoints();
        Assert.Equal(Connections(lower).Count(c => c.firstBlockId == inside.gameplayBlockId || c.secondBlockId == inside.gameplayBlockId), roofJoints.Count);
    }

    [Fact]
    public void A_roof_on_a_lower_stack_is_joined_to_it()
    {
        var castle = m_world.Castle();
        var wall = castle.PlaceBlock(m_world.Block("Wall1x1"), V(4, 4), 0)!;
        var roof = castle.PlaceAutoBlock(m_world.Roof, V(4, 5), 0)!;

        castle.RecreateJoints();

        var connections = Connections(castle);
        // Both directions are required, since a connection is stored from the side of its first
        // block.
        Assert.Contains(connections, c => c.firstBlockId == roof.gameplayBlockId && c.secondBlockId == wall.gameplayBlockId);
        Assert.Contains(connections, c => c.firstBlockId == wall.gameplayBlockId && c.secondBlockId == roof.gameplayBlockId);
    }

    /// <summary>
    /// Sides run clockwise as right 0, bottom 1, left 2 and top 3, and the index runs clockwise
    /// within a side. For example (0.95, 0.25) is on the right in the lower half, giving (0, 1).
    /// Points on a diagonal need a fixed winner: (0.3, 0.3) lies between bottom and left and goes
    /// left, while (0.7, 0.7) lies between right and top and goes to the top.
    /// </summary>
    [Theory]
    [InlineData(0.95f, 0.25f, 0, 1)]
    [InlineData(0.95f, 0.75f, 0, 0)]
    [InlineData(0.25f, 0.0f, 1, 1)]
    [InlineData(0.75f, 0.05f, 1, 0)]
    [InlineData(0.0f, 0.25f, 2, 0)]
    [InlineData(0.05f, 0.75f, 2, 1)]
    [InlineData(0.25f, 0.95f, 3, 0)]
    [InlineData(0.75f, 0.95f, 3, 1)]
    [InlineData(0.3f, 0.3f, 2, 0)]
    [InlineData(0.7f, 0.7f, 3, 1)]
    public void Anchors_are_sorted_by_the_cell_diagonals_with_the_diagonal_going_left_or_top(float fx, float fy, int side, int index)
    {
        Assert.Equal((side, index), BlueprintDataCastle.ClassifyAnchor(fx, fy));
    }

    [Fact]
    public void A_later_anchor_in_a_slot_replaces_the_earlier_one()
    {
        var slots = new BlueprintDataCastle.CellAnchors();
        var first = new DynamicBlueprintAnchor(default);
        var second = new DynamicBlueprintAnchor(default);
        // Side 1 with index 1 is the left half of the bottom side, the slot read back below as
        // bottomLeft.
        slots.Add(first, 1, 1, default);
        slots.Add(second, 1, 1, default);
        // A side outside 0 to 3 is ignored without an exception and leaves the filled slot as it
        // was.
        slots.Add(first, 7, 0, default);
        Assert.Same(second, slots.bottomLeft!.anchor);
        Assert.False(slots.hasBottomRight || slots.hasRightTop || slots.hasTopLeft);
    }
}
