/*
 * Checks the stored masks that cut a 100-unit square into strips: that they are repeatable, depend
 * on the angle deviation, have the right area, and are looked up by a clamped slice count. A
 * storage is made for one deviation, either on the spot or ahead of time through Prepare and For,
 * and GetSlicesMask then hands out its masks while taking one number from the caller's random
 * source.
 */
using Gameplay.Simulation;
using Randomization;

namespace Game.Tests.Simulation;

public class SliceMasksTests
{
    private static readonly SliceMasksStorage s_masks = new(25f);

    [Fact]
    public void Masks_are_drawn_from_a_fixed_seed()
    {
        var again = new SliceMasksStorage(25f);
        var other = new SliceMasksStorage(5f);
        var random = new DeterministicRandom(9);
        for (int k = 0; k <= SliceMasksStorage.m_maxSlices; k++)
        {
            // Both calls draw from the same random source and so get different numbers, yet the
            // masks agree.
            Assert.Equal(s_masks.GetSlicesMask(random, k), again.GetSlicesMask(random, k));
            // Zero slices are left out, since without a cut the deviation has nothing to change.
            if (k > 0) Assert.NotEqual(s_masks.GetSlicesMask(random, k), other.GetSlicesMask(random, k));
        }
    }

    /// <summary>Masks made ahead on the thread pool are the ones made on the spot; asked for another deviation, they are made anew.</summary>
    [Theory]
    [InlineData(25f, 25f)]
    [InlineData(25f, 5f)]
    public void Masks_made_ahead_are_those_of_the_deviation_asked_for(float prepared, float asked)
    {
        SliceMasksStorage.Prepare(prepared);
        var masks = SliceMasksStorage.For(asked);

        var onTheSpot = new SliceMasksStorage(asked);
        var random = new DeterministicRandom(9);
        Assert.Equal(asked, masks.sliceAngleDeviation);
        for (int k = 0; k <= SliceMasksStorage.m_maxSlices; k++)
            Assert.Equal(onTheSpot.GetSlicesMask(random, k), masks.GetSlicesMask(random, k));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(15)]
    public void A_mask_of_k_cuts_is_the_square_in_at_least_k_plus_one_separate_strips(int k)
    {
        var mask = s_masks.GetSlicesMask(new DeterministicRandom(0), k);
        Assert.True(mask.pathes.Count >= k + 1, $"{mask.pathes.Count} strips");
        if (k == 0) Assert.Single(mask.pathes);
        float area = Enumerable.Range(0, mask.pathes.Count).Sum(mask.GetAreaAbs);
        // Each cut opens a gap of 0.002 across the 100-unit square, and the border shrinks by 0.001.
        Assert.InRange(area, 10000f - 0.4f - k * 0.25f, 10000f - 0.39f);
        var box = mask.aabb;
        Assert.InRange(box.X, -50f, -49.99f);
        Assert.InRange(box.X + box.Width, 49.99f, 50f);
        foreach (var path in mask.pathes) Assert.True(path.orientation);
    }

    [Theory]
    [InlineData(20, 15)]
    [InlineData(-3, 0)]
    [InlineData(7, 7)]
    public void The_slice_count_is_clamped_and_every_call_takes_one_draw(int asked, int served)
    {
        var random = new DeterministicRandom(3);
        var twin = new DeterministicRandom(3);
        var mask = s_masks.GetSlicesMask(random, asked);
        Assert.Same(s_masks.GetSlicesMask(new DeterministicRandom(0), served), mask);
        // One draw on the twin brings both sources level, even for a clamped count; a call that
        // drew more or less would shift all later random results.
        twin.GetInt();
        Assert.Equal(twin.GetInt(), random.GetInt());
    }
}
