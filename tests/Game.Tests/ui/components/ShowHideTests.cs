/*
 * Checks two show/hide controllers: one plays animation clips through an `AnimationPlayer`, the
 * other drives an `Animator` through its "Shown" flag. `Clips` and `Panel` build an object for
 * each, and `Listen` records the shown and hidden events in `m_events` in the order they arrive.
 * Tests start a transition, step the loop in frames of 1/60 s, then compare events, tasks,
 * `isShown` and the group's alpha. The two differ when a transition is interrupted: the clip
 * controller ends the pending one at once with its event, while the animator one leaves a hide
 * task open until hidden is reported.
 */
using Engine.Animation;
using Engine.Loop;
using Engine.Objects;
using Engine.UI;
using UIComponents;

namespace Game.Tests.UI.Components;

public sealed class ShowHideTests : IDisposable
{
    /// <summary>
    /// At this step the 0.5 s show clip takes 30 frames and the 0.25 s hide clip takes 15.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly GameLoop m_loop = new();
    private readonly List<string> m_events = new();

    public void Dispose() => m_loop.Dispose();

    /// <summary>
    /// Generic so that callers get back the concrete controller type and can go on to set its
    /// clips.
    /// </summary>
    private T Listen<T>(T controller) where T : AShowHideController
    {
        controller.onShown.AddListener(() => m_events.Add("shown"));
        controller.onHidden.AddListener(() => m_events.Add("hidden"));
        return controller;
    }

    // ---- the clip-playing controller ----

    private static AnimationClip Fade(string name, float from, float to, float length)
    {
        var clip = new AnimationClip(name);
        // A straight line from `from` at time 0 to `to` at `length`, so the alpha expected at a
        // given frame can be worked out by proportion.
        clip.SetCurve("", typeof(CanvasGroup), "Alpha", AnimationCurve.Linear(0, from, length, to));
        return clip;
    }

    private (ShowHideControllerAnimations Controller, CanvasGroup Group) Clips(bool withHideClip)
    {
        var go = new GameObject("Panel");
        var group = go.AddComponent<CanvasGroup>();
        go.AddComponent<AnimationPlayer>();
        var controller = Listen(go.AddComponent<ShowHideControllerAnimations>());
        controller.showClip = Fade("Show", 0, 1, 0.5f);
        // This clip ends at 0.2, not 0, so its last frame can be told from the first frame of the
        // show clip. Without it the controller has only the show clip to hide with.
        if (withHideClip) controller.hideClip = Fade("Hide", 1, 0.2f, 0.25f);
        return (controller, group);
    }

    [Fact]
    public void A_show_ends_after_its_clip_and_completes_its_task()
    {
        var (controller, group) = Clips(withHideClip: true);
        var task = controller.ShowAsync();
        // 15 frames are 0.25 s, half of the show clip, so alpha is near 0.5 and nothing has been
        // reported yet.
        m_loop.RunFrames(15, Frame);
        Assert.Empty(m_events);
        Assert.InRange(group.Alpha, 0.3f, 0.7f);

        // 35 frames in all, about 0.58 s, which is past the clip's end.
        m_loop.RunFrames(20, Frame);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(["shown"], m_events);
        Assert.True(controller.isShown);
        Assert.Equal(1f, group.Alpha, 3);
    }

    [Fact]
    public void A_new_transition_first_ends_the_pending_one_with_its_event()
    {
        var (controller, _) = Clips(withHideClip: true);
        controller.ShowNow();
        var hide = controller.HideAsync();
        // Only 0.05 s of the 0.25 s hide clip has played, so the hide is still pending when the
        // next show comes.
        m_loop.RunFrames(3, Frame);

        controller.Show();
        // No frame has run since `Show`, so the hide's task and its event were completed inside
        // that call.
        Assert.True(hide.IsCompletedSuccessfully);
        Assert.Equal(["shown", "hidden"], m_events);
        m_loop.RunFrames(40, Frame);
        Assert.Equal(["shown", "hidden", "shown"], m_events);
        Assert.True(controller.isShown);

        // Immediate forms end the pending one too: a show cut short still reports shown.
        m_events.Clear();
        // `ShowNow` gives two events here, one for the show it cuts short and one for itself. In
        // the same way `HideNow` below adds "shown" for the pending show before its own "hidden".
        controller.Show();
        controller.ShowNow();
        Assert.Equal(["shown", "shown"], m_events);
        controller.Show();
        controller.HideNow();
        Assert.Equal(["shown", "shown", "shown", "hidden"], m_events);
        Assert.False(controller.isShown);
    }

    [Fact]
    public void A_transition_started_by_a_listener_of_the_end_is_not_cut_short()
    {
        var (controller, _) = Clips(withHideClip: true);
        controller.ShowNow();
        // At the "hidden" event the record holds two entries, so the listener starts a show from
        // inside `HideNow`. The count keeps it from starting another once "shown" has been added
        // as the third.
        controller.onHidden.AddListener(() => { if (m_events.Count < 3) controller.Show(); });
        controller.HideNow();
        // The show begun by the listener is still playing; had `HideNow` ended it on its way out,
        // the controller would already be shown.
        Assert.False(controller.isShown);
        m_loop.RunFrames(40, Frame);
        Assert.Equal(["shown", "hidden", "shown"], m_events);
        Assert.True(controller.isShown);
    }

    [Fact]
    public void Without_a_hide_clip_hiding_plays_the_show_clip_backwards_to_its_first_frame()
    {
        var (controller, group) = Clips(withHideClip: false);
        controller.ShowNow();
        Assert.Equal(1f, group.Alpha, 3);
        controller.Hide();
        // 12 frames are 0.2 s of the 0.5 s clip run backwards, so alpha is about 1 - 0.2 / 0.5 =
        // 0.6.
        m_loop.RunFrames(12, Frame);
        Assert.InRange(group.Alpha, 0.4f, 0.9f);
        m_loop.RunFrames(30, Frame);
        Assert.False(controller.isShown);
        Assert.Equal(0f, group.Alpha, 3);

        controller.ShowNow();
        // The immediate form has to put the show clip's first frame too, not just change
        // `isShown`.
        controller.HideNow();
        Assert.Equal(0f, group.Alpha, 3);
    }

    [Fact]
    public void Without_a_show_clip_the_animated_forms_fail_and_the_immediate_ones_still_end()
    {
        var go = new GameObject("Bare");
        go.AddComponent<AnimationPlayer>();
        var controller = Listen(go.AddComponent<ShowHideControllerAnimations>());
        using var log = new Game.Tests.Core.LogCapture(thisThreadOnly: true);

        // The missing clip comes back as a faulted task rather than as an exception thrown from
        // the call.
        Assert.IsType<InvalidOperationException>(controller.ShowAsync().Exception?.InnerException);
        controller.Hide();
        // Across both animated calls the log holds one exception, and neither call raises an
        // event.
        Assert.Single(log.Of(Engine.Platform.LogType.Exception));
        Assert.Empty(m_events);

        controller.ShowNow();
        Assert.True(controller.isShown);
        Assert.Equal(["shown"], m_events);
    }

    // ---- the animator-driven controller, with the shipped panel machine ----

    private (ShowHideControllerAnimator Controller, CanvasGroup Group, Animator Animator) Panel()
    {
        var go = new GameObject("Panel");
        go.RectTransform();
        var group = go.AddComponent<CanvasGroup>();
        go.AddComponent<AnimatedTransitionTranslator>();
        var animator = go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = AnimationLibrary.GetController("UI/ShowHidePanel");
        // Stops here if the library has no machine of that name, so the failure is not mistaken
        // for a wrong transition.
        Assert.NotNull(animator.RuntimeAnimatorController);
        return (Listen(go.AddComponent<ShowHideControllerAnimator>()), group, animator);
    }

    [Fact]
    public void The_animator_reports_shown_only_when_its_show_clip_ends()
    {
        var (controller, group, animator) = Panel();
        var show = controller.ShowAsync();
        m_loop.RunFrames(5, Frame);
        Assert.False(controller.isShown);

        // Still showing: changing the visibility shows again rather than hiding.
        controller.ChangeVisibility();
        // The flag is the state being headed for: it is already true while `isShown` is still
        // false.
        Assert.True(animator.GetBool("Shown"));

        m_loop.RunFrames(30, Frame);
        Assert.True(show.IsCompletedSuccessfully);
        Assert.True(controller.isShown);
        Assert.Equal(["shown"], m_events);
        Assert.Equal(1f, group.Alpha, 3);
    }

    [Fact]
    public void A_show_during_an_animated_hide_turns_back_and_the_hide_waits_for_a_hidden_report()
    {
        var (controller, _, animator) = Panel();
        controller.ShowNow();
        // The show below reverses this hide before hidden is reported, so the task stays open even
        // after 40 frames with the panel shown again.
        var hide = controller.HideAsync();
        m_loop.RunFrames(4, Frame);

        controller.Show();
        Assert.True(animator.GetBool("Shown"));
        m_loop.RunFrames(40, Frame);
        Assert.True(controller.isShown);
        Assert.False(hide.IsCompleted);

        // A later hide report (here: hiding at once) completes it.
        controller.HideNow();
        m_loop.RunFrames(1, Frame);
        Assert.True(hide.IsCompletedSuccessfully);
    }

    [Fact]
    public void Hiding_at_once_reports_hidden_and_puts_the_hidden_pose()
    {
        var (controller, group, animator) = Panel();
        controller.ShowNow();
        Assert.True(controller.isShown);
        Assert.Equal(1f, group.Alpha, 3);
        // Unlike the clip controller, this one has raised no "shown" by now, though `isShown` and
        // the pose have already changed.
        Assert.Empty(m_events);

        var waiting = controller.HideAsync();
        controller.HideNow();
        // The animator needs a frame to reach the hidden state and for the report to complete the
        // waiting task.
        m_loop.RunFrames(1, Frame);
        Assert.True(waiting.IsCompletedSuccessfully);
        Assert.Equal(["hidden"], m_events);
        Assert.False(controller.isShown);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Hidden"));
        Assert.Equal(0f, group.Alpha, 3);
    }

    [Fact]
    public void Show_on_start_shows_at_every_enabling_and_its_helper_at_the_scene_start()
    {
        var (controller, _, animator) = Panel();
        controller.showOnStart = true;
        // The component was already enabled when the option was set, so it is switched off and on
        // to go through enabling again.
        controller.Enabled = false;
        controller.Enabled = true;
        Assert.True(animator.GetBool("Shown"));

        var (other, _, otherAnimator) = Panel();
        other.GameObject.AddComponent<ShowOnStart>();
        // `ShowOnStart` acts at the scene start, so a frame has to run before the flag is read.
        m_loop.RunFrames(1, Frame);
        Assert.True(otherAnimator.GetBool("Shown"));
    }
}
