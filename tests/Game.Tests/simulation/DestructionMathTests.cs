/*
 * Pins the results of two damage formulas: one turns damage and durability into a ratio, the other
 * maps a ratio onto three given values. Zero durability, infinite ratios, NaN and bounds of one
 * stand beside ordinary inputs.
 */
using Gameplay.Simulation;

namespace Game.Tests.Simulation;

public class DestructionMathTests
{
    [Theory]
    [InlineData(10f, 10f, 1f, 1f, 1f)]
    [InlineData(20f, 10f, 2f, 0.5f, 2f)]
    [InlineData(5f, 0f, 1f, 1f, float.PositiveInfinity)]
    public void The_damage_ratio_is_the_powered_and_scaled_quotient(float damage, float durability, float pow, float multiplier, float expected)
    {
        // The power comes before the multiplier: 20 / 10 = 2, squared is 4, halved is 2.
        Assert.Equal(expected, DestructionMath.PrepareDamageRatio(damage, durability, pow, multiplier));
    }

    [Theory]
    // Bounds 4 and 4 over the radii 1, 2, 3.
    [InlineData(1f, 2f)]
    [InlineData(4f, 3f)]
    [InlineData(100f, 3f)]
    [InlineData(2.5f, 2.5f)]
    [InlineData(0.25f, 1f)]
    [InlineData(0.01f, 1f)]
    [InlineData(0.5f, 2f - 1f / 3f)]
    [InlineData(float.PositiveInfinity, 3f)]
    [InlineData(0f, 1f)]
    public void The_ratio_maps_onto_the_three_values(float ratio, float expected)
    {
        // Ratios below 1 are measured by their reciprocal: 0.5 becomes 2, a third of the way from
        // 1 to 4, giving 2 - 1/3.
        Assert.Equal(expected, DestructionMath.NormalizedDamageRatioToLinearValue(ratio, 4f, 4f, 1f, 2f, 3f), 4);
    }

    [Theory]
    [InlineData(1f, 2f)]
    [InlineData(1.5f, 3f)]
    [InlineData(0.5f, 1f)]
    [InlineData(float.NaN, 2f)]
    public void Bounds_of_exactly_one_never_give_a_value_that_is_not_a_number(float ratio, float expected)
    {
        // Bounds of one leave no span to interpolate over, so the result jumps to an outer value
        // on either side of 1, and NaN takes the middle one.
        float value = DestructionMath.NormalizedDamageRatioToLinearValue(ratio, 1f, 1f, 1f, 2f, 3f);
        Assert.False(float.IsNaN(value));
        Assert.Equal(expected, value);
    }
}
