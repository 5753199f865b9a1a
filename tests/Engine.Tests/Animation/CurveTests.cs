/*
 * Pins down how AnimationCurve turns a time into a value: at keys, between them in the linear,
 * constant and Hermite modes, and outside them under the wrap modes. Each test builds its own
 * small curve, so they share no state. The last test covers empty, single-key and invalid input.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public sealed class CurveTests
{
    [Theory]
    // at keys
    [InlineData(KeyInterpolation.Linear, 0f, 0f)]
    [InlineData(KeyInterpolation.Linear, 1f, 10f)]
    [InlineData(KeyInterpolation.Linear, 3f, 4f)]
    // between keys
    [InlineData(KeyInterpolation.Linear, 0.25f, 2.5f)]
    [InlineData(KeyInterpolation.Linear, 2f, 7f)]
    [InlineData(KeyInterpolation.Constant, 0.99f, 0f)]
    [InlineData(KeyInterpolation.Constant, 1f, 10f)]
    [InlineData(KeyInterpolation.Constant, 2.5f, 10f)]
    // outside: clamped
    [InlineData(KeyInterpolation.Linear, -1f, 0f)]
    [InlineData(KeyInterpolation.Linear, 9f, 4f)]
    public void Evaluates_at_and_between_keys(KeyInterpolation mode, float time, float expected)
    {
        // The key at 1 is passed last, so the curve has to order its keys itself. Sorted, it runs
        // 0 → 10 over the first second and 10 → 4 over the next two, so linear time 2 gives 7.
        var curve = new AnimationCurve(
            new Keyframe(0, 0, 0, 0, mode), new Keyframe(3, 4, 0, 0, mode), new Keyframe(1, 10, 0, 0, mode));
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Hermite_follows_the_tangents()
    {
        // Flat tangents: an ease with the midpoint halfway and slow ends.
        var ease = new AnimationCurve(new Keyframe(0, 0), new Keyframe(2, 1));
        Assert.Equal(0.5f, ease.Evaluate(1), 5);
        // Time 0.2 is a tenth of the way, where the cubic gives 3 × 0.01 − 2 × 0.001 = 0.028,
        // below half of the straight line's 0.1.
        Assert.True(ease.Evaluate(0.2f) < 0.1f * 0.5f);

        // Tangents of the straight line reproduce it; a steep start overshoots it.
        var line = new AnimationCurve(new Keyframe(0, 0, 2, 2), new Keyframe(1, 2, 2, 2));
        Assert.Equal(0.5f, line.Evaluate(0.25f), 5);
        var steep = new AnimationCurve(new Keyframe(0, 0, 0, 8), new Keyframe(1, 1, 0, 0));
        // At the midpoint the start tangent adds 8 × 0.125 = 1 to the 0.5 of the plain ease, so
        // the curve reaches 1.5 and passes its end value.
        Assert.True(steep.Evaluate(0.5f) > 1f);

        // An infinite tangent is a step.
        var step = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 5));
        Assert.Equal(1f, step.Evaluate(0.9f));
    }

    [Theory]
    [InlineData(WrapMode.Loop, 2.5f, 0.5f)]
    [InlineData(WrapMode.Loop, -0.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f)]
    [InlineData(WrapMode.PingPong, 2.25f, 0.25f)]
    [InlineData(WrapMode.ClampForever, 7f, 1f)]
    public void Wraps_outside_the_keys(WrapMode mode, float time, float expected)
    {
        var curve = AnimationCurve.Linear(0, 0, 1, 1);
        // Both sides are set because the rows include a time before the first key: −0.25 loops to
        // 0.75.
        curve.PreWrapMode = curve.PostWrapMode = mode;
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Degenerate_curves_are_safe()
    {
        Assert.Equal(0f, new AnimationCurve().Evaluate(3));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(2, 7)).Evaluate(-5));
        Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(float.NaN, 0)));
        var c = AnimationCurve.Linear(0, 0, 1, 1);
        // A key at a time already taken replaces the old one, so the length stays 2 and the value
        // becomes 3.
        c.AddKey(1, 3);
        Assert.Equal(2, c.Length);
        Assert.Equal(3f, c.Evaluate(1));
    }
}
