/*
 * Checks the easing curves and the code that runs on them: engine tweens, the vector animation and
 * the scroll effectors. EaseManager offers a curve in two ways, Evaluate with a time and a
 * duration, and Function as a delegate over progress from 0 to 1; the tests hold both to the same
 * values. The animation tests drive time by hand through Step and Update, so no game loop is
 * needed.
 */
using System.Numerics;
using Engine.Animation;
using VModules.BetterScrollRect.Animation;
using VModules.BetterScrollRect.Effector;
using Engine.Objects;
using Engine.UI;

namespace Game.Tests.UI.Modules;

public sealed class EasingTests
{
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InQuint, 0.03125f)]
    [InlineData(Ease.OutSine, 0.7071068f)]
    [InlineData(Ease.InOutExpo, 0.5f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.5f)]
    public void Curves_have_their_published_midpoints(Ease ease, float half)
    {
        // Time 1 of duration 2 is progress 0.5, so InQuad gives 0.5 × 0.5 = 0.25. InBack is
        // negative because it first pulls back below its start.
        Assert.Equal(half, EaseManager.Evaluate(ease, 1, 2), 4);
    }

    [Fact]
    public void Every_curve_starts_at_0_and_ends_at_1()
    {
        foreach (var ease in Enum.GetValues<Ease>())
        {
            // A duration other than 1 shows that time is divided by it. The tolerance leaves room
            // for curves that only come close to their ends in floating point.
            Assert.True(MathF.Abs(EaseManager.Evaluate(ease, 0, 0.8f)) < 1e-3f, $"{ease} starts at {EaseManager.Evaluate(ease, 0, 0.8f)}");
            Assert.True(MathF.Abs(EaseManager.Evaluate(ease, 0.8f, 0.8f) - 1) < 1e-3f, $"{ease} ends at {EaseManager.Evaluate(ease, 0.8f, 0.8f)}");
        }
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(31)]
    [InlineData(999)]
    public void An_ease_outside_the_table_acts_as_OutQuad(int value)
    {
        foreach (float t in new[] { 0f, 0.2f, 0.5f, 0.9f, 1f })
        {
            Assert.Equal(EaseManager.Evaluate(Ease.OutQuad, t, 1), EaseManager.Evaluate((Ease)value, t, 1));
            Assert.Equal(EaseManager.Evaluate(Ease.OutQuad, t, 1), EaseManager.Function((Ease)value)(t));
        }
    }

    [Fact]
    public void The_engine_tweens_take_the_same_curves()
    {
        float seen = 0;
        var tween = Tween.Float(0, 10, 1, v => seen = v, EaseManager.Function(Ease.OutCubic));
        // Half of the one second duration: OutCubic gives 0.875 there, so the value seen is 8.75.
        tween.Step(0.5f);
        Assert.Equal(10 * EaseManager.Evaluate(Ease.OutCubic, 0.5f, 1), seen, 4);
    }

    [Fact]
    public void An_animation_of_no_duration_ends_in_its_first_update_on_its_target()
    {
        var a = new AnimationDataVector2();
        a.Start(Vector2.Zero, new Vector2(4, 2), 0, Ease.OutBounce);
        // Start leaves even a zero duration running; the first Update delivers the target and ends
        // it, so a caller's update loop still receives the final value.
        Assert.True(a.isAnimating);
        Assert.Equal(new Vector2(4, 2), a.Update(0.016f));
        Assert.False(a.isAnimating);
    }

    [Fact]
    public void An_overshooting_position_animation_stops_at_its_target()
    {
        var a = new AnimationDataVector2();
        a.Start(Vector2.Zero, new Vector2(100, 0), 1, Ease.OutBack);
        float widest = 0;
        while (a.isAnimating) widest = Math.Max(widest, a.Update(0.02f).X);
        Assert.Equal(100, widest, 3);
        // Keeps the check above meaningful: OutBack is about 1.08 at 0.7, so without a stop the
        // position would reach about 108.
        Assert.True(EaseManager.Evaluate(Ease.OutBack, 0.7f, 1) > 1, "the curve itself overshoots");
    }

    /// <summary>
    /// The sign of the distance is ignored and values beyond 1 count as 1. Alpha falls by 0.6 and
    /// scale by 0.3 over that range, so distance 0.5 gives 0.7 and 0.85.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f)]
    [InlineData(1f, 0.4f, 0.7f)]
    [InlineData(-1f, 0.4f, 0.7f)]
    [InlineData(2.5f, 0.4f, 0.7f)]
    [InlineData(0.5f, 0.7f, 0.85f)]
    public void Effectors_fade_and_shrink_towards_the_edges(float distance, float alpha, float scale)
    {
        var go = new GameObject("Item");
        var alphaEffector = go.AddComponent<AlphaEffector>();
        alphaEffector.m_target = go.AddComponent<CanvasGroup>();
        var scaleEffector = go.AddComponent<ScaleEffector>();
        scaleEffector.m_target = go.RectTransform();
        alphaEffector.UpdateDistance(distance);
        scaleEffector.UpdateDistance(distance);
        Assert.Equal(alpha, alphaEffector.m_target.Alpha, 4);
        Assert.Equal(scale, go.Transform.LocalScale.X, 4);
        Assert.Equal(scale, go.Transform.LocalScale.Y, 4);
    }
}
