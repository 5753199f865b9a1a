using Engine.Objects;
using Game.App.Config;
using Gameplay.Blueprints.Castles;
using Randomization;
using static Gameplay.Blueprints.Castles.BlueprintDataCastle;

namespace Game.Tests.Blueprints.Castles;

public class AutoBlocksChoiceTests
{
    /// <summary>
    /// Cells of a 10-high castle drawn as text, top row first; a digit is the number of blocks in the
    /// cell, '#' a block on a disabled cell.
    /// </summary>
    private static (List<WeightedPosition> roofs, List<Vector2Int> merlons) Candidates(params string[] rows)
    {
        int height = rows.Length, width = rows[0].Length;
        char At(int x, int y) => rows[height - 1 - y][x];
        var roofs = new List<WeightedPosition>();
        var merlons = new List<Vector2Int>();
        FindAutoBlockCandidates(width, height,
            (x, y) => At(x, y) switch { '#' => 1, '.' => 0, char c => c - '0' },
            (x, y) => At(x, y) == '#', roofs, merlons);
        return (roofs, merlons);
    }

    private static Vector2Int V(int x, int y) => new(x, y);

    [Fact]
    public void Stack_tops_are_candidates_and_overhangs_make_merlon_only_places()
    {
        var (roofs, merlons) = Candidates(
            "....",
            ".1..",
            "....",
            "....",
            ".1..",
            "11.#",
            "1121");
        // Column 0: three high, nothing above: (0, 2) is both. Column 1: the block at y=2 stands
        // under an overhang at y=5, so (1, 3) is a merlon place only; the overhang's top (1, 6) is
        // both. Column 2 holds two blocks at y=0. Column 3: the block at y=1 is on a disabled cell.
        Assert.Equal(new[] { V(0, 2), V(1, 3), V(1, 6) }, merlons);
        Assert.Equal(new[] { V(0, 2), V(1, 6) }, roofs.Select(r => r.position));
    }

    [Fact]
    public void A_stack_reaching_the_top_row_puts_its_candidate_above_the_grid()
    {
        var (roofs, merlons) = Candidates("1", "1", "1");
        Assert.Equal(new[] { V(0, 3) }, merlons);
        Assert.Equal(new[] { V(0, 3) }, roofs.Select(r => r.position));
    }

    [Theory]
    [InlineData(0.5f, 5, 0, 10, 2)]
    [InlineData(0.5f, 7, 0, 10, 4)]
    [InlineData(0.5f, 7, 0, 3, 3)]
    [InlineData(0.1f, 7, 2, 10, 2)]
    [InlineData(0f, 7, 0, 10, 0)]
    public void Count_rounds_halves_to_even_then_clamps(float percent, int candidates, int min, int max, int expected)
    {
        var settings = new AutoBlocksSettings { countPercent = percent, minCount = min, maxCount = max };
        Assert.Equal(expected, AutoBlocksCount(settings, candidates));
    }

    [Fact]
    public void Weight_multiplies_the_height_by_grid_height_less_the_inverse_setting()
    {
        var settings = new AutoBlocksSettings { initialWeight = 1f, altitudeWeight = 2f, inverseAltitudeWeight = 4f };
        Assert.Equal(1f + 2f * 4 + (10 - 4f + 1) * 3, CandidateWeight(settings, 3, 10));
    }

    [Fact]
    public void A_placed_roof_takes_the_place_from_the_merlons_and_no_weight_left_ends_the_placement()
    {
        var roofs = new List<WeightedPosition> { new(V(0, 3), 0f), new(V(1, 3), 0f) };
        var merlons = new List<Vector2Int> { V(0, 3), V(1, 3) };
        var settings = new AutoBlocksSettings { countPercent = 1f, maxCount = 10, initialWeight = 1f, neighboringRoofWeightRatio = 0f, inverseAltitudeWeight = 11f };
        var placed = new List<Vector2Int>();
        var map = PlaceRoofs(roofs, merlons, new DeterministicRandom(5), settings, 10, 1, (p, _) => placed.Add(p));
        // The first roof zeroes its neighbour's weight, so only one of the two is placed.
        Assert.Single(placed);
        Assert.Equal(2, map.Count);
        Assert.DoesNotContain(placed[0], merlons);
        Assert.Single(merlons);
    }
}
