/*
 * Checks the weight maps that steer where units and blocks of a castle are placed, on a field of
 * ten by ten cells. Settings made from fixture records go into a new generator with a fixed seed,
 * and cells of the resulting maps are compared with values worked out by hand. The curve, circle
 * and projection helpers are static and are tried without a generator. Placed blocks leave their
 * influence in the generator, so the protection test makes a new one for each placed block.
 */
using DynamicBlocks.Generation;
using Engine.Objects;
using Gameplay.Blueprints;
using Randomization;
using static Game.Tests.Blocks.Generation.GenerationFixtures;

namespace Game.Tests.Blocks.Generation;

public class WeightsGeneratorTests
{
    /// <summary>
    /// Reads the hundred cells through the flat index, so a single stray cell fails the check. The
    /// comparison is to five decimals.
    /// </summary>
    private static void AssertEverywhere(PreciseWeightsField field, float expected)
    {
        for (int i = 0; i < 100; i++) Assert.Equal(expected, field[i], 5);
    }

    [Fact]
    public void Unit_types_without_a_record_get_all_one_maps_and_no_best_position_gives_the_maximum()
    {
        // The king has the only record. Without a best position its map is flat at max, 0.7, and
        // min plays no part; a shield, having no record, falls back to 1, while None gets unit
        // weight 0.
        var generator = new WeightsGenerator(Settings(Mix(), Influence("King", min: 0.2f, max: 0.7f)), new DeterministicRandom(1));
        var shield = generator.GetWeightsForUnit(UnitType.Shield);
        AssertEverywhere(shield.blockWeights, 1f);
        AssertEverywhere(shield.unitWeights, 1f);
        AssertEverywhere(generator.GetWeightsForUnit(UnitType.King).unitWeights, 0.7f);
        AssertEverywhere(generator.GetWeightsForUnit(UnitType.None).unitWeights, 0f);
    }

    /// <summary>
    /// Columns are scaled to 0..1 by x / 9, and the weight is 1 - d², with d the distance from the
    /// best column over the distance to the edge. Rows make no difference.
    /// </summary>
    [Fact]
    public void A_best_column_in_the_middle_gives_a_parabola_across_the_columns()
    {
        var generator = new WeightsGenerator(Settings(Mix(), Influence("Cannon", bestX: 0.5f)), new DeterministicRandom(1));
        var map = generator.GetWeightsForUnit(UnitType.Cannon).unitWeights;
        for (int x = 0; x < 10; x++)
        {
            float d = (x / 9f - 0.5f) / 0.5f;
            for (int y = 0; y < 10; y++) Assert.Equal(1f - d * d, map[x, y], 5);
        }
        Assert.Equal(0f, map[0, 3], 5);
        Assert.Equal(0f, map[9, 3], 5);
        // No column lies exactly at 0.5. Column 4 has d = (4/9 - 0.5) / 0.5 = -0.111, which gives
        // 0.988, and column 5 mirrors it.
        Assert.True(map[4, 0] > 0.98f && map[5, 0] > 0.98f);
    }

    /// <summary>
    /// The distance is measured against the end on the value's own side of the point. For value
    /// 0.25 and point 0.5 that is 0.25 / 0.5, so 1 - 0.25 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0.5f, 0f, 0.75f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0.25f, 0.5f, 0.75f)]
    public void The_curve_is_one_at_its_point_and_zero_at_the_far_ends(float value, float point, float expected) =>
        Assert.Equal(expected, WeightsGenerator.GetCurveValueThroughPoint(value, point), 5);

    [Fact]
    public void A_circle_weighs_the_corners_around_its_cell_alike_and_nothing_at_the_radius()
    {
        // The circle is centred on the corner shared by cells 4 and 5 on both axes, not on the
        // middle of cell (4, 4). Four cells are therefore equally near, at √0.5.
        var field = new PreciseWeightsField();
        WeightsGenerator.AddCircle(field, new Vector2Int(4, 4), 2f, 1f, 0.2f);
        // The weight falls linearly from 1 at the centre towards 0.2 at the radius: 1 - 0.8 ×
        // 0.354 = 0.717.
        float near = 1f + (0.2f - 1f) * (MathF.Sqrt(0.5f) / 2f);
        foreach (var (x, y) in new[] { (4, 4), (5, 4), (4, 5), (5, 5) }) Assert.Equal(near, field[x, y], 5);
        // Cell (6, 6) is 2.12 from the centre, outside radius 2, and gets nothing at all rather
        // than the far value 0.2.
        Assert.Equal(0f, field[6, 6]);
        Assert.Equal(0f, field[4, 2]);
        Assert.Equal(field[6, 4], field[3, 5], 5);
        Assert.True(field[6, 5] > 0f);
        // Four cells at distance 0.71 and eight at 1.58 make twelve.
        Assert.Equal(12, Enumerable.Range(0, 100).Count(i => field[i] != 0f));
    }

    /// <summary>
    /// Weights run linearly from near to far over the distance: 1, 0.6, 0.2 for three cells. A
    /// distance of one gives just the near value, and zero touches nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 4, new[] { 1f, 0.6f, 0.2f })]
    [InlineData(1, 4, new[] { 1f })]
    [InlineData(3, 1, new[] { 1f })]
    [InlineData(0, 4, new float[0])]
    public void Projection_weighs_the_cells_beyond_the_unit_and_stops_at_the_edge(int distance, int unitX, float[] expected)
    {
        var field = new PreciseWeightsField();
        var block = FastBlock.From(Square(UnitType.King));
        WeightsGenerator.ProjectUnit(field, block, new Vector2Int(unitX, 2), new Vector2Int(-1, 0), distance, 1f, 0.2f);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], field[unitX - 1 - i, 2], 5);
        // Counting the non-zero cells proves that nothing spilled into other rows, onto the unit
        // itself or past the edge.
        Assert.Equal(expected.Length, Enumerable.Range(0, 100).Count(i => field[i] != 0f));
    }

    [Fact]
    public void Protection_asks_cover_on_the_lower_column_side_from_either_side()
    {
        // Of the three listed units just the cannon survives: "Nonsense" is not a unit type and
        // the laser has ratio 0.
        var king = Influence("King");
        king.blockProtectionDistance = 2;
        king.blockProtectionNear = 1f;
        king.blockProtectionFar = 0.5f;
        king.blockProtectionUnits = ["Cannon", "Nonsense", "Laser"];
        king.blockProtectionUnitsRatio = [0.5f, 1f, 0f];
        var settings = Settings(Mix(), king);

        // The request is stored with the protecting unit, its strengths already multiplied by the
        // ratio: 1 × 0.5 near and 0.5 × 0.5 far.
        var request = Assert.Single(settings.GetUnitSettings(UnitType.Cannon).protectionRequests);
        Assert.Equal(new WeightsGeneratorSettings.BlockProtectionRequests(UnitType.King, 2, 0.5f, 0.25f), request);
        Assert.Single(settings.GetUnitSettings(UnitType.King).blockProtection!.Value.units);
        Assert.Empty(settings.GetUnitSettings(UnitType.Laser).protectionRequests);

        // With the king at column 5, cannon blocks gain 0.5 at column 4 and 0.25 at column 3 on
        // top of the base 1. Column 6 stays at 1.
        var placedKing = new WeightsGenerator(settings, new DeterministicRandom(1));
        placedKing.AddBlockInfluence(FastBlock.From(Square(UnitType.King)), new Vector2Int(5, 0));
        var cannonBlocks = placedKing.GetWeightsForUnit(UnitType.Cannon).blockWeights;
        Assert.Equal(1.5f, cannonBlocks[4, 0], 5);
        Assert.Equal(1.25f, cannonBlocks[3, 0], 5);
        Assert.Equal(1f, cannonBlocks[6, 0], 5);

        // The reverse order of placing must lead to the same layout, so a cannon at column 5 draws
        // the king to columns 6 and 7.
        var placedCannon = new WeightsGenerator(settings, new DeterministicRandom(1));
        placedCannon.AddBlockInfluence(FastBlock.From(Square(UnitType.Cannon)), new Vector2Int(5, 0));
        var kingBlocks = placedCannon.GetWeightsForUnit(UnitType.King).blockWeights;
        Assert.Equal(1.5f, kingBlocks[6, 0], 5);
        Assert.Equal(1.25f, kingBlocks[7, 0], 5);
        Assert.Equal(1f, kingBlocks[4, 0], 5);
    }

    /// <summary>
    /// A ratio of 0 empties the protection list, and a radius of 0 cancels the circle although its
    /// centre and ratio are set. Both settings then read null, and no unit receives a request.
    /// </summary>
    [Fact]
    public void Protection_with_no_unit_left_after_parsing_is_absent()
    {
        var king = Influence("King");
        king.blockProtectionDistance = 2;
        king.blockProtectionNear = 1f;
        king.blockProtectionUnits = ["Cannon"];
        king.blockProtectionUnitsRatio = [0f];
        king.circularInfluenceRadius = 0f;
        king.circularInfluenceCenter = 1f;
        king.circularInfluenceOnUnits = ["Cannon"];
        king.circularInfluenceOnUnitsRatio = [1f];
        var settings = Settings(Mix(), king);
        Assert.Null(settings.GetUnitSettings(UnitType.King).blockProtection);
        Assert.Null(settings.GetUnitSettings(UnitType.King).circularInfluence);
        Assert.All(settings.units, unit => Assert.Empty(unit.protectionRequests));
    }

    /// <summary>
    /// Support fades by a third per cell below a block, so it reaches three cells. In column 5 the
    /// lower block cuts the fade short, and it starts again at 1 beneath that block; filled cells
    /// themselves weigh 0.
    /// </summary>
    [Fact]
    public void Supports_weigh_the_empty_cells_under_blocks_down_to_the_next_block()
    {
        var generator = new WeightsGenerator(Settings(Mix()), new DeterministicRandom(1));
        generator.RecalculateSupports(new BitsField { [2, 6] = true, [5, 6] = true, [5, 4] = true });
        var supports = generator.supports;
        Assert.Equal(1f, supports[2, 5], 5);
        Assert.Equal(2f / 3f, supports[2, 4], 5);
        Assert.Equal(1f / 3f, supports[2, 3], 5);
        Assert.Equal(0f, supports[2, 2], 5);
        Assert.Equal(1f, supports[5, 5], 5);
        Assert.Equal(0f, supports[5, 4], 5);
        Assert.Equal(1f, supports[5, 3], 5);
        Assert.Equal(0f, supports[5, 6], 5);
    }

    /// <summary>
    /// The constructor must draw nothing before the noise and must walk y inside x. Changing either
    /// would alter the generated castles for a given seed, so values are compared exactly.
    /// </summary>
    [Fact]
    public void The_noise_takes_the_first_hundred_draws_column_by_column()
    {
        var settings = Settings(Mix());
        var a = new WeightsGenerator(settings, new DeterministicRandom(77)).noise;
        var b = new WeightsGenerator(settings, new DeterministicRandom(77)).noise;
        var draws = new DeterministicRandom(77);
        for (int x = 0; x < 10; x++)
            for (int y = 0; y < 10; y++)
            {
                float value = draws.GetValue();
                Assert.Equal(value, a[x, y]);
                Assert.Equal(value, b[x, y]);
            }
    }

    [Fact]
    public void Mixed_block_weights_add_ground_and_contour_cells_on_the_neighbours_factor()
    {
        // The base weight 1 counts 0.2, and each of the two bit fields adds 0.3 where its cell is
        // set. Scaled to 255, cell 0 gets 0.8 (204), cell 1 gets 0.5 (127.5, rounded to 128) and
        // cell 2 gets 0.2 (51).
        var generator = new WeightsGenerator(Settings(Mix(block: 0.2f, neighbours: 0.3f)), new DeterministicRandom(1));
        var weights = generator.CalculateWeights(new BitsField { [0] = true }, new BitsField { [0] = true, [1] = true }, UnitType.King);
        Assert.Equal(204, weights.blockWeights[0]);
        Assert.Equal(128, weights.blockWeights[1]);
        Assert.Equal(51, weights.blockWeights[2]);
        Assert.Equal(0, weights.unitWeights[5]);
    }
}
