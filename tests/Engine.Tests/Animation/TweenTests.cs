/*
 * Checks single tweens stepped by hand, then a Tweener component that steps its tweens with the
 * frames of a GameLoop. Step applies the eased value through the setter and returns false once the
 * tween is over.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Tests.Animation;

public sealed class TweenTests : IDisposable
{
    private readonly GameLoop m_loop = new();
    public void Dispose() => m_loop.Dispose();

    [Fact]
    public void Tweens_follow_their_easing_and_end_exactly_on_the_target()
    {
        float value = -1;
        var quad = Tween.Float(0, 10, 2, v => value = v, t => t * t);
        quad.Step(1);
        Assert.Equal(2.5f, value, 4);
        int completions = 0;
        quad.Completed += () => completions++;
        // The step overshoots by far, yet the value must land on 10 exactly. Stepping again must
        // not raise Completed a second time.
        Assert.False(quad.Step(5));
        Assert.Equal(10f, value);
        Assert.False(quad.Step(1));
        Assert.Equal(1, completions);

        var pos = Vector2.Zero;
        var move = Tween.Vector2(Vector2.Zero, new Vector2(4, 8), 1, v => pos = v);
        move.Step(0.25f);
        Assert.Equal(new Vector2(1, 2), pos);

        var colour = Color.Black;
        var fade = Tween.Color(Color.Black, Color.White, 1, c => colour = c);
        fade.Delay = 0.5f;
        // Half a second goes to the delay, leaving 0.25 s of the fade.
        fade.Step(0.75f);
        Assert.Equal(0.25f, colour.r, 4);
        fade.Kill();
        fade.Step(1);
        Assert.Equal(0.25f, colour.r, 4);

        float instant = 0;
        Tween.Float(0, 3, 0, v => instant = v).Step(0);
        Assert.Equal(3f, instant);
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.Float(0, 1, float.NaN, _ => { }));
    }

    [Fact]
    public void A_tweener_steps_its_tweens_with_the_frame_and_forgets_finished_ones()
    {
        var tweener = new GameObject("t").AddComponent<Tweener>();
        float scaled = 0, unscaled = 0;
        tweener.Play(Tween.Float(0, 1, 1, v => scaled = v));
        tweener.Play(Tween.Float(0, 1, 1, v => unscaled = v)).UseUnscaledTime = true;
        Time.TimeScale = 0;
        m_loop.Frame(0.5f);
        Assert.Equal(0f, scaled);
        Assert.Equal(0.5f, unscaled, 3);
        Time.TimeScale = 1;
        // The unscaled tween reaches 1.1 s and is dropped. The scaled one stood still during the
        // first frame and is at 0.6 s, so one remains.
        m_loop.Frame(0.6f);
        Assert.Equal(1, tweener.ActiveCount);
        Assert.Equal(1f, unscaled);
    }
}
