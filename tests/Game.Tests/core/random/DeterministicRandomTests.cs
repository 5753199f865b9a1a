/*
 * Checks the seeded generator by replaying the same seed elsewhere and comparing results. The
 * replay partner is either .NET's own seeded generator, which fixes steps, integer ranges and the
 * shuffle, or a second DeterministicRandom that is advanced by hand. Since a generator's state is
 * just its place in one stream, a draw too many or too few shows up in the next value. The order
 * and number of draws per operation are therefore part of the tested contract, along with the
 * results.
 */
using System.Numerics;
using Randomization;

namespace Game.Tests.Core.Random;

public class DeterministicRandomTests
{
    // .NET's seeded System.Random keeps the legacy subtractive generator; it serves as the oracle.
    private static System.Random Oracle(int seed) => new(seed);

    /// <summary>
    /// The seeds include zero, both ends of int and negatives, so the handling of the sign and of
    /// overflow when seeding is compared as well.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(42)]
    [InlineData(-1)]
    [InlineData(1)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(161803398)]
    [InlineData(-987654321)]
    public void Steps_and_integer_ranges_follow_the_oracle(int seed)
    {
        var random = new DeterministicRandom(seed);
        var oracle = Oracle(seed);
        for (int i = 0; i < 200; i++) Assert.Equal(oracle.Next(), random.GetInt());

        random = new DeterministicRandom(seed);
        oracle = Oracle(seed);
        // An equal pair still uses up a step, and widths beyond int.MaxValue use two. One
        // generator runs through all the pairs in turn, so a wrong count in one pair spoils the
        // pairs after it.
        var bounds = new (int Min, int Max)[] { (0, 10), (-5, 5), (7, 7), (int.MinValue, int.MaxValue), (-2, int.MaxValue), (int.MinValue, 0), (0, int.MaxValue) };
        for (int i = 0; i < 300; i++)
        {
            var (min, max) = bounds[i % bounds.Length];
            Assert.Equal(oracle.Next(min, max), random.Range(min, max));
        }
    }

    /// <summary>
    /// Seeds 1 and -1 share their steps because seeding uses the magnitude of the seed.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1559595546, 1755192844, 1649316166, 1198642031, 442452829 })]
    [InlineData(42, new[] { 1434747710, 302596119, 269548474, 1122627734, 361709742 })]
    [InlineData(1, new[] { 534011718, 237820880, 1002897798 })]
    [InlineData(-1, new[] { 534011718, 237820880, 1002897798 })]
    public void Known_seeds_give_their_published_first_steps(int seed, int[] expected)
    {
        var random = new DeterministicRandom(seed);
        // The lambda ignores its argument and draws once per expected entry, so rows may differ in
        // length.
        Assert.Equal(expected, expected.Select(_ => random.GetInt()));
    }

    /// <summary>
    /// The magnitude of int.MinValue does not fit in an int, so seeding uses int.MaxValue in its
    /// place.
    /// </summary>
    [Fact]
    public void The_lowest_seed_counts_as_the_highest()
    {
        var low = new DeterministicRandom(int.MinValue);
        var high = new DeterministicRandom(int.MaxValue);
        for (int i = 0; i < 60; i++) Assert.Equal(high.GetInt(), low.GetInt());
    }

    [Fact]
    public void Seed_zero_gives_the_published_ranges_seeds_and_value()
    {
        var random = new DeterministicRandom(0);
        // The first step, 1559595546, is about 0.726 of the full range, so a width of 10 gives 7.
        Assert.Equal(new[] { 7, 8, 7, 5, 2, 5, 9, 4, 9, 2 }, Enumerable.Range(0, 10).Select(_ => random.Range(0, 10)));

        random = new DeterministicRandom(0);
        // Each seed takes two steps: one for the size and one whose parity sets the sign. Steps
        // 1559595546 and 1755192844 (even) give -1559595548, while 1649316166 and 1198642031 (odd)
        // give 1649316165; scaling to the full int range shifts the last digits.
        Assert.Equal(new[] { -1559595548, 1649316165, 442452828 }, Enumerable.Range(0, 3).Select(_ => random.GetNewRandomSeed()));

        // Floats of this size lie 128 apart, so step 1559595546 rounds to 1559595520 and the
        // divisor int.MaxValue to 2147483648.
        Assert.Equal(1559595520f / 2147483648f, new DeterministicRandom(0).GetValue());
    }

    /// <summary>
    /// 2147483584 lies halfway between the floats 2147483520 and 2147483648 and rounds to the
    /// latter, giving exactly 1. One step lower rounds down and gives 0.99999994. Callers must
    /// therefore treat the upper end as reachable.
    /// </summary>
    [Theory]
    [InlineData(2147483646, 1f)]
    [InlineData(2147483584, 1f)]
    [InlineData(2147483583, 0.99999994f)]
    [InlineData(0, 0f)]
    public void GetValue_rounds_the_step_to_single_precision_so_one_is_possible(int step, float expected) =>
        Assert.Equal(expected, DeterministicRandom.StepToValue(step));

    /// <summary>
    /// Pairs an operation with the steps it must use. The narrow range is int.MaxValue wide and
    /// needs one step; one wider needs two. Shuffling three items takes three, as the final
    /// single-item draw is made too. A weighted pick with a given positive sum draws even for an
    /// empty list, but a zero sum draws nothing.
    /// </summary>
    public static TheoryData<string, Action<DeterministicRandom>, int> StepCounts => new()
    {
        { "GetInt", r => r.GetInt(), 1 },
        { "GetUpperBound", r => r.GetUpperBound(), 0 },
        { "GetValue", r => r.GetValue(), 1 },
        { "GetBool", r => r.GetBool(), 1 },
        { "Range(5, 5)", r => Assert.Equal(5, r.Range(5, 5)), 1 },
        { "Range int narrow", r => r.Range(-10, 2147483637), 1 },
        { "Range int wide", r => r.Range(-10, 2147483638), 2 },
        { "Range float", r => r.Range(1f, 2f), 1 },
        { "Range vector", r => r.Range(Vector2.Zero, Vector2.One), 2 },
        { "GetNewRandomSeed", r => r.GetNewRandomSeed(), 2 },
        { "GetItem", r => r.GetItem(new[] { 1, 2, 3 }), 1 },
        { "GetItem empty", r => Assert.Equal(0, r.GetItem(Array.Empty<int>())), 0 },
        { "Shuffle 3", r => r.Shuffle(new List<int> { 1, 2, 3 }), 3 },
        { "Shuffle empty", r => r.Shuffle(new List<int>()), 0 },
        { "WeightedRandom", r => r.WeightedRandom(new[] { 1f, 2f }, w => w), 1 },
        { "WeightedRandom all zero", r => Assert.Equal(-1, r.WeightedRandom(new[] { 0f, -2f }, w => w).index), 0 },
        { "WeightedRandom empty", r => Assert.Equal(-1, r.WeightedRandom(Array.Empty<float>(), w => w).index), 0 },
        { "WeightedRandom given sum, empty", r => Assert.Equal((0f, -1), r.WeightedRandom(Array.Empty<float>(), 3f, w => w)), 1 },
        { "WeightedRandom given zero sum", r => r.WeightedRandom(new[] { 1f }, 0f, w => w), 0 },
    };

    [Theory]
    [MemberData(nameof(StepCounts))]
    public void Each_operation_consumes_its_steps(string name, Action<DeterministicRandom> operation, int steps)
    {
        foreach (int seed in new[] { 0, 42, -7 })
        {
            var used = new DeterministicRandom(seed);
            operation(used);
            var twin = new DeterministicRandom(seed);
            for (int i = 0; i < steps; i++) twin.GetInt();
            // Equal next steps mean that both generators stand at the same place in the stream.
            Assert.True(twin.GetInt() == used.GetInt(), $"{name} with seed {seed} did not consume {steps} steps");
        }
    }

    [Fact]
    public void Range_with_min_above_max_fails_and_draws_nothing()
    {
        var random = new DeterministicRandom(3);
        Assert.Throws<ArgumentOutOfRangeException>(() => random.Range(2, 1));
        // The bounds are checked before drawing, so a caller that catches the exception still has
        // an unchanged stream.
        Assert.Equal(new DeterministicRandom(3).GetInt(), random.GetInt());
    }

    [Fact]
    public void Float_and_vector_ranges_scale_the_value_in_single_precision()
    {
        var random = new DeterministicRandom(42);
        var twin = new DeterministicRandom(42);
        // The draws are taken in the order of use: a for the float range, then b for x and c for
        // y.
        float a = twin.GetValue(), b = twin.GetValue(), c = twin.GetValue();
        Assert.Equal(-3f + 5f * a, random.Range(-3f, 2f));
        Assert.Equal(new Vector2(b * 2, 10 + c * 10), random.Range(new Vector2(0, 10), new Vector2(2, 20)));
    }

    [Fact]
    public void Shuffle_swaps_from_the_back_as_the_oracle_permutation()
    {
        var list = Enumerable.Range(0, 10).ToList();
        new DeterministicRandom(5).Shuffle(list);
        var expected = Enumerable.Range(0, 10).ToArray();
        var oracle = Oracle(5);
        // Counts down to 1 although the last draw can only give 0, because that draw still moves
        // the stream on.
        for (int k = expected.Length; k >= 1; k--)
        {
            int j = oracle.Next(0, k);
            (expected[k - 1], expected[j]) = (expected[j], expected[k - 1]);
        }
        Assert.Equal(expected, list);
    }

    /// <summary>
    /// The running sums are 0, 1, 1 and 4. A value of 0 is reached by the zero weight at index 0,
    /// 1.000001 passes index 2 because its sum is still 1, and 4.5 is never reached, so the last
    /// index is returned.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 1)]
    [InlineData(1.000001f, 3)]
    [InlineData(4f, 3)]
    [InlineData(4.5f, 3)]
    public void The_weighted_walk_picks_the_first_weight_reaching_the_value_and_falls_through_to_the_last(float v, int index)
    {
        // Weights 0, 1, 0, 3, with the negative one counted as 0.
        var weights = new[] { 0f, 1f, -2f, 3f };
        var (element, picked) = DeterministicRandom.Pick(weights, v, (w, _) => w);
        Assert.Equal(index, picked);
        Assert.Equal(weights[picked], element);
    }

    [Fact]
    public void A_weighted_pick_against_a_sum_above_the_weights_falls_through_to_the_last_element()
    {
        // Seed 0 draws about 0.726 of 100, well past the true sum of 2.
        var (element, index) = new DeterministicRandom(0).WeightedRandom(new[] { "a", "b" }, 100f, _ => 1f);
        Assert.Equal(("b", 1), (element, index));
    }

    [Fact]
    public void Weighted_picks_draw_against_the_summed_weights_and_use_the_index_overload()
    {
        var weights = new[] { 1f, 0f, 3f };
        for (int seed = 0; seed < 40; seed++)
        {
            // Repeats the draw that the pick makes from the same seed: the weights add up to 4, so
            // values up to 1 belong to index 0 and the rest to index 2. The zero weight adds no
            // room for index 1.
            float v = new DeterministicRandom(seed).Range(0f, 4f);
            var (_, index) = new DeterministicRandom(seed).WeightedRandom(weights, (w, i) => w);
            Assert.Equal(v <= 1f ? 0 : 2, index);
        }
        // The negative weight counts as 0 in the sum too, as in the walk, so 1 + 0 + 3 gives 4.
        Assert.Equal(4f, DeterministicRandom.GetSummaryWeight(new[] { 1f, -5f, 3f }, w => w));
    }
}
