/*
 * Checks the helpers that place and play a clip in either direction, the component that turns
 * durations into animator speeds, and the relays that turn animation events into listener calls.
 * The clip tests share Make, which builds a player beside a CanvasGroup, and Fade, whose alpha
 * shows where the clip stands. The loop supplies the time: results are read after a set number of
 * frames.
 */
using Engine.Animation;
using Engine.Loop;
using Engine.Objects;
using Engine.UI;
using UIComponents;

namespace Game.Tests.UI.Components;

public sealed class AnimationHelperTests : IDisposable
{
    private readonly GameLoop m_loop = new();
    public void Dispose() => m_loop.Dispose();

    private static (AnimationPlayer Player, CanvasGroup Group) Make()
    {
        var go = new GameObject("Faded");
        var group = go.AddComponent<CanvasGroup>();
        // Automatic play is off so that only the helper under test can start the clip.
        var player = go.AddComponent<AnimationPlayer>();
        player.PlayAutomatically = false;
        return (player, group);
    }

    private static AnimationClip Fade()
    {
        var clip = new AnimationClip("Fade");
        // Alpha rises from 0.2 to 0.8 in one second; the ends differ so that the alpha tells which
        // one a direction starts from.
        clip.SetCurve("", typeof(CanvasGroup), "Alpha", AnimationCurve.Linear(0, 0.2f, 1, 0.8f));
        return clip;
    }

    [Theory]
    [InlineData(AnimationHelper.Direction.Straight, 0.2f)]
    [InlineData(AnimationHelper.Direction.Inversed, 0.8f)]
    public void Moving_to_the_first_frame_of_a_direction_shows_it_and_plays_nothing(AnimationHelper.Direction direction, float alpha)
    {
        var (player, group) = Make();
        AnimationHelper.MoveToFirstFrame(AnimationHelper.SetClip(player, Fade()), direction);
        Assert.Equal(alpha, group.Alpha, 4);
        Assert.False(player.IsPlaying);
        // The further frames show that the pose holds and the clip was not started.
        m_loop.RunFrames(10);
        Assert.Equal(alpha, group.Alpha, 4);
    }

    [Fact]
    public void Playing_from_the_first_frame_runs_the_clip_that_way()
    {
        var (player, group) = Make();
        // With no clip set the call does nothing rather than fail.
        AnimationHelper.PlayFromFirstFrame(player, AnimationHelper.Direction.Straight);
        Assert.False(player.IsPlaying);

        AnimationHelper.PlayFromFirstFrame(AnimationHelper.SetClip(player, Fade()), AnimationHelper.Direction.Inversed);
        // Thirty frames of 1/60 make half a second, so the reversed fade has come from 0.8 down to
        // 0.5.
        m_loop.RunFrames(30, 1f / 60f);
        Assert.Equal(0.5f, group.Alpha, 2);
        Assert.Equal(-1f, AnimationHelper.DirectionToSign(AnimationHelper.Direction.Inversed));
        Assert.Equal(AnimationHelper.Direction.Straight, AnimationHelper.ChangeDirection(AnimationHelper.Direction.Inversed));
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 2f)]
    [InlineData(0.0005f, 1000f)]
    [InlineData(0f, 1000f)]
    public void A_duration_becomes_the_speed_that_makes_a_second_last_it(float duration, float speed)
    {
        // Speed is 1 / duration, so 0.5 gives 2. It stops at 1000: 0.0005 would give 2000, and 0
        // would divide by zero. The animator starts disabled to show that the component switches
        // it on.
        var go = new GameObject("Timed");
        var controller = new AnimatorController("Timed");
        controller.AddParameter("PauseSpeed", AnimatorControllerParameterType.Float);
        controller.AddParameter("AnimationSpeed", AnimatorControllerParameterType.Float);
        controller.AddState("Pause");
        var animator = go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        animator.Enabled = false;
        var timed = go.AddComponent<AsyncSingleAnimationController>();
        timed.pauseDuration = duration;
        timed.animationDuration = 2;
        timed.animator = animator;
        m_loop.RunFrames(1);
        Assert.True(animator.Enabled);
        Assert.Equal(speed, animator.GetFloat("PauseSpeed"), 3);
        Assert.Equal(0.5f, animator.GetFloat("AnimationSpeed"), 3);
    }

    [Fact]
    public void Event_relays_pass_animation_events_to_their_listeners()
    {
        var go = new GameObject("Relay");
        var calls = new List<string>();
        go.AddComponent<AnimationEventHandler>().onEvent0.AddListener(() => calls.Add("event0"));
        // The global prefix is needed because inside this namespace Components would mean
        // Game.Tests.UI.Components. The two relay classes share a name but answer different event
        // functions.
        go.AddComponent<global::Components.AnimationEventHandler>().onAnimationEvent.AddListener(() => calls.Add("animation"));
        var clip = new AnimationClip("Relayed") { Length = 0.1f };
        clip.AddEvent(0.05f, "OnEvent0");
        clip.AddEvent(0.08f, "OnAnimationEvent");
        var player = go.AddComponent<AnimationPlayer>();
        player.Clip = clip;
        // Ten frames last about 0.167 s, past both events and the end of the 0.1 s clip.
        m_loop.RunFrames(10, 1f / 60f);
        Assert.Equal(["event0", "animation"], calls);
    }
}
