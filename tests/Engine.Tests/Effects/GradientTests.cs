/*
 * Checks that a gradient blends colour keys and alpha keys independently and holds the end values
 * outside them.
 */
using Engine.Effects;
using Engine.Rendering;

namespace Engine.Tests.Effects;

public sealed class GradientTests
{
    [Theory]
    [InlineData(-1f, 1f, 0f, 1f)]
    [InlineData(0.25f, 0.75f, 0.25f, 0.5f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f)]
    [InlineData(0.75f, 0.25f, 0.75f, 0.5f)]
    [InlineData(2f, 0f, 1f, 1f)]
    public void Colour_and_alpha_keys_blend_apart_and_hold_outside(float time, float r, float g, float a)
    {
        var gradient = new Gradient();
        // Both lists are out of order. Sorted, time 0.25 gives red 0.75, green 0.25 and alpha 0.5.
        gradient.SetKeys([new(Color.Green, 1), new(Color.Red, 0)], [new(1, 0), new(0, 0.5f), new(1, 1)]);
        var c = gradient.Evaluate(time);
        Assert.Equal(r, c.r, 4);
        Assert.Equal(g, c.g, 4);
        Assert.Equal(a, c.a, 4);
    }
}
