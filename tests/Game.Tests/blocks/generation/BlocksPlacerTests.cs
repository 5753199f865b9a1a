/*
 * Pins the rules by which BlocksPlacer picks a position on the 10 by 10 field, using the small
 * blocks and one-entry configurations of GenerationFixtures. Each test builds a placer for a block
 * count and a seed, feeds it blocks one at a time through PlaceBlock, and reads back placedBlocks
 * or bottomBlocks. The order of calls matters, because a block is placed against those already
 * standing. ProbePlacer exposes the candidates at the moment of placing, while the last tests
 * check whole layouts over several seeds.
 */
using DynamicBlocks.Generation;
using Engine.Objects;
using Game.App.Config;
using Gameplay.Blueprints;
using Randomization;
using static Game.Tests.Blocks.Generation.GenerationFixtures;

namespace Game.Tests.Blocks.Generation;

public class BlocksPlacerTests
{
    /// <summary>Records the candidates each placed block was chosen from.</summary>
    private sealed class ProbePlacer(OpponentGeneration mix, int count)
        : BlocksPlacer(mix, new BlocksPlacerSettings(Settings(mix)), count, 1)
    {
        public readonly List<List<(int x, int y)>> candidates = new();

        /// <summary>
        /// The places are asked for before the base method runs, so the list shows the field
        /// without this block. Asking afterwards would count the block's own cells as occupied.
        /// </summary>
        protected override void AddBlockToSet(FastBlock block, Vector2Int position)
        {
            candidates.Add(GetSuitablePlaces(block).Select(p => (p.x, p.y)).ToList());
            base.AddBlockToSet(block, position);
        }
    }

    /// <summary>
    /// The count of ground blocks is share times count, rounded to even at a half and raised to
    /// one: 0.5 of 5 is 2.5 and gives 2, 0.5 of 7 is 3.5 and gives 4, and 0 of 9 still gives 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0, 1)]
    [InlineData(0.5f, 3, 2)]
    [InlineData(0.5f, 5, 2)]
    [InlineData(0.5f, 7, 4)]
    [InlineData(0f, 9, 1)]
    [InlineData(1f, 6, 6)]
    public void The_ground_share_rounds_halves_to_even_and_is_at_least_one(float share, int count, int expected) =>
        Assert.Equal(expected, Placer(Mix(groundShare: share), count).bottomBlocks);

    [Fact]
    public void Equal_weights_put_the_block_in_the_lowest_row_then_leftmost_column()
    {
        // Mix() leaves the influences at zero, so the tie-break alone decides. Beside the 2 by 2
        // king the cannon could also go to (2, 1) or on top, but (2, 0) is lower.
        var placer = Placer(Mix(), 2);
        placer.PlaceBlock(Block(UnitType.King, default, "##", "##"));
        placer.PlaceBlock(Block(UnitType.Cannon, default, "#"));
        Assert.Equal([new Vector2Int(0, 0), new Vector2Int(2, 0)], placer.placedBlocks.Select(p => p.position));
    }

    [Fact]
    public void After_the_ground_blocks_a_diagonal_touch_is_no_candidate()
    {
        var placer = new ProbePlacer(Mix(), 1);
        placer.PlaceBlock(Square());
        placer.PlaceBlock(Square());
        // With a share of zero one ground block is due, and the first square uses it up. The
        // second must share an edge with (0, 0), which leaves its right and upper neighbours and
        // rules out (1, 1).
        Assert.Equal([(1, 0), (0, 1)], placer.candidates[1]);

        var tee = new ProbePlacer(Mix(), 1);
        tee.PlaceBlock(Square());
        tee.PlaceBlock(Block(UnitType.None, default, "#.", "##"));
        // At (1, 1) the shape would cover (1, 1), (2, 1) and (1, 2), meeting the square only at a
        // corner. At (0, 1) its lower left cell rests on the square.
        Assert.DoesNotContain((1, 1), tee.candidates[1]);
        Assert.Contains((0, 1), tee.candidates[1]);
    }

    [Fact]
    public void A_first_block_with_an_empty_bottom_row_leaves_the_field_empty()
    {
        var placer = Placer(Mix(), 3);
        placer.PlaceBlock(Block(UnitType.King, new Vector2Int(0, 1), "#", "."));
        placer.PlaceBlock(Square(UnitType.Cannon));
        placer.PlaceBlock(Square(UnitType.Shield));
        Assert.Empty(placer.placedBlocks);
    }

    [Fact]
    public void A_ground_block_that_cannot_reach_the_ground_gives_up_the_ground_rule_for_the_rest()
    {
        var placer = Placer(Mix(groundShare: 1f), 3);
        placer.PlaceBlock(Square(UnitType.King));
        placer.PlaceBlock(Block(UnitType.Cannon, new Vector2Int(0, 1), "#", "."));
        placer.PlaceBlock(Square(UnitType.Shield));
        Assert.Equal(0, placer.bottomBlocks);
        // Positions are those of a block's grid, not of its filled cells. The cannon's grid starts
        // at (0, 0) like the king's, but its one filled cell is (0, 1), on top of the king.
        Assert.Equal([new Vector2Int(0, 0), new Vector2Int(0, 0), new Vector2Int(1, 0)], placer.placedBlocks.Select(p => p.position));
    }

    [Fact]
    public void Blocks_too_large_for_the_field_are_skipped()
    {
        var placer = Placer(Mix(), 3);
        placer.PlaceBlock(Square(UnitType.King));
        placer.PlaceBlock(Block(UnitType.Cannon, default, new string('#', 11)));
        placer.PlaceBlock(Square(UnitType.Shield));
        Assert.Equal([UnitType.King, UnitType.Shield], placer.placedBlocks.Select(p => p.block.unit!.unitType));
    }

    [Fact]
    public void Placed_blocks_never_overlap_stay_in_the_field_and_touch_the_ground_or_a_side()
    {
        string[][] shapes = [["#"], ["##"], ["#", "#"], ["##", "#."], ["###"], ["##", "##"], [".#", "##"], ["#", "#", "#"]];
        for (int seed = 0; seed < 40; seed++)
        {
            var random = new DeterministicRandom(seed);
            var mix = Mix(block: 1f, noise: 0.5f, neighbours: 0.5f, unit: 1f, supports: 1f, groundShare: 0.4f);
            var placer = new BlocksPlacer(mix, new BlocksPlacerSettings(Settings(mix, Influence("King", 0.5f, 0.3f))), 14, seed);
            var occupied = new BitsField();
            for (int n = 0; n < 14; n++)
            {
                var block = FastBlock.From(Block(n == 0 ? UnitType.King : UnitType.Cannon, default, shapes[random.Range(0, shapes.Length)]));
                int before = placer.placedBlocks.Count;
                // Read before PlaceBlock, which changes the counter; the assertion below needs the
                // rule that held when the place was chosen.
                var groundDue = placer.bottomBlocks > 0;
                placer.PlaceBlock(block);
                if (placer.placedBlocks.Count == before) continue;
                var at = placer.placedBlocks[^1].position;
                Assert.True(at.x >= 0 && at.y >= 0 && at.x + block.size.x <= 10 && at.y + block.size.y <= 10);
                // The unsafe shift wraps cells into the next row, so it can be used here because
                // the bounds were asserted just above.
                var cells = block.field.UnsafeShifted(at.x, at.y);
                Assert.True((cells & occupied).isEmpty);
                // The contour is the set of free cells that share an edge with an occupied one. It
                // is empty before the first block, which therefore has to pass by standing on the
                // ground.
                var contour = (occupied.Shifted(1, 0) | occupied.Shifted(-1, 0) | occupied.Shifted(0, 1) | occupied.Shifted(0, -1)) & ~occupied;
                bool onGround = cells.GetBlock(0, 10) != 0;
                Assert.True(groundDue ? onGround || !(cells & contour).isEmpty : !(cells & contour).isEmpty);
                occupied |= cells;
            }
            Assert.True(placer.placedBlocks.Count > 0);
            Assert.True(placer.placedBlocks[0].position.y == 0);
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_layout()
    {
        var mix = Mix(block: 1f, noise: 1f, neighbours: 0.5f, unit: 1f, supports: 1f, groundShare: 0.5f);
        var blocks = Enumerable.Range(0, 8).Select(i => Block(i == 0 ? UnitType.King : UnitType.Cannon, default, i % 2 == 0 ? ["##"] : ["#", "#"])).ToList();
        IEnumerable<Vector2Int> Layout(int seed)
        {
            var placer = new BlocksPlacer(mix, new BlocksPlacerSettings(Settings(mix)), blocks.Count, seed);
            foreach (var block in blocks) placer.PlaceBlock(block);
            // ToList runs the query here, so the comparisons see finished layouts.
            return placer.placedBlocks.Select(p => p.position).ToList();
        }
        Assert.Equal(Layout(5), Layout(5));
        Assert.NotEqual(Layout(5), Layout(6));
    }
}
