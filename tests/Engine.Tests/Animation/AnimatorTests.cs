/*
 * Exercises the Animator state machine with a small four-state controller whose clips drive one
 * float, m_fill, on a Gauge component. Make builds a new object and controller per call, and a
 * test then sets parameters, steps time and reads back the current state, the fill or the events
 * the gauge received. Most steps call Animator.Update directly with a chosen time; the speed test
 * goes through GameLoop.Frame instead. Parameter changes show up in the state only after such a
 * step.
 */
using Engine.Animation;
using Engine.Loop;
using Engine.Objects;

namespace Engine.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    /// <summary>
    /// These hashes must be made from the same names that Controller registers, since setting an
    /// unknown parameter is silently ignored.
    /// </summary>
    private static readonly int Shown = Animator.StringToHash("Shown");
    private static readonly int ShowNow = Animator.StringToHash("ShowNow");
    private static readonly int Level = Animator.StringToHash("Level");
    private static readonly int Heat = Animator.StringToHash("Heat");

    /// <summary>
    /// xunit creates a new instance of the class for each test, so every test gets its own loop and
    /// disposes it afterwards.
    /// </summary>
    private readonly GameLoop m_loop = new();
    public void Dispose() => m_loop.Dispose();

    /// <summary>
    /// The curve runs over one second, so seconds and normalized time are the same number within a
    /// pass: Showing, from 0 to 1, gives a fill of 0.25 after 0.25 s. The empty path targets the
    /// animator's own object.
    /// </summary>
    private static AnimationClip Fill(string name, float from, float to, WrapMode wrap = WrapMode.Once)
    {
        var clip = new AnimationClip(name) { WrapMode = wrap };
        clip.SetCurve("", "Gauge", "m_fill", AnimationCurve.Linear(0, from, 1, to));
        return clip;
    }

    /// <summary>Hidden → Showing (Shown) → Visible at the end; ShowNow jumps to Visible; Level and Heat pick Hot.</summary>
    private static AnimatorController Controller()
    {
        var c = new AnimatorController("Panel");
        c.AddParameter("Shown", AnimatorControllerParameterType.Bool);
        c.AddParameter("ShowNow", AnimatorControllerParameterType.Trigger);
        c.AddParameter("Level", AnimatorControllerParameterType.Int);
        c.AddParameter("Heat", AnimatorControllerParameterType.Float);
        // A new animator starts in Hidden, which the tests count on.
        var hidden = c.AddState("Hidden", Fill("Hidden", 0, 0));
        var showing = c.AddState("Showing", Fill("Showing", 0, 1));
        var visible = c.AddState("Visible", Fill("Visible", 1, 1, WrapMode.Loop));
        c.AddState("Hot", Fill("Hot", 5, 5));
        hidden.AddTransition("Showing", new AnimatorCondition(AnimatorConditionMode.If, "Shown"));
        // Exit time 1 is the clip's end, so Showing moves on by itself with no parameter involved.
        showing.AddExitTransition("Visible", 1f);
        visible.AddTransition("Hidden", new AnimatorCondition(AnimatorConditionMode.IfNot, "Shown"));
        visible.AddTransition("Hot", new AnimatorCondition(AnimatorConditionMode.Equals, "Level", 3), new AnimatorCondition(AnimatorConditionMode.Greater, "Heat", 0.5f));
        // Without CanTransitionToSelf off, a trigger set while already in Visible could restart
        // that state.
        c.AddAnyStateTransition("Visible", new AnimatorCondition(AnimatorConditionMode.If, "ShowNow")).CanTransitionToSelf = false;
        Assert.Empty(c.Validate());
        return c;
    }

    private static (Animator Animator, Gauge Gauge) Make()
    {
        var go = new GameObject("Panel");
        var gauge = go.AddComponent<Gauge>();
        var animator = go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = Controller();
        return (animator, gauge);
    }

    [Fact]
    public void Bool_transitions_play_the_state_and_the_exit_time_moves_on()
    {
        var (animator, gauge) = Make();
        // A zero step enters the starting state without advancing its clip.
        animator.Update(0);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Hidden"));

        animator.SetBool(Shown, true);
        animator.Update(0.25f);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("Showing"));
        Assert.Equal(0.25f, info.NormalizedTime, 4);
        Assert.False(info.Loop);
        Assert.Equal(0.25f, gauge.m_fill, 4);

        // The total is 0.25 + 0.8 = 1.05 s, past the one-second end, so the exit transition is
        // taken within this same update.
        animator.Update(0.8f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Visible"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).Loop);
        Assert.Equal(1f, gauge.m_fill, 4);

        animator.SetBool(Shown, false);
        animator.Update(0);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Hidden"));
        Assert.Equal(0f, gauge.m_fill, 4);
    }

    [Fact]
    public void A_trigger_fires_once_and_a_zero_step_applies_it_at_once()
    {
        var (animator, gauge) = Make();
        animator.SetTrigger(ShowNow);
        // Shown is still false, which also satisfies Visible's transition to Hidden, yet the
        // animator rests in Visible after this update: the two transitions are not chained in one
        // step.
        animator.Update(0);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Visible"));
        Assert.Equal(1f, gauge.m_fill);

        // The trigger was used up: going back to hidden stays hidden.
        animator.Play("Hidden");
        animator.Update(0.1f);
        animator.Update(0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Hidden"));

        // A trigger reset before the update never fires.
        animator.SetTrigger(ShowNow);
        animator.ResetTrigger(ShowNow);
        animator.Update(0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Hidden"));
    }

    [Fact]
    public void Int_and_float_conditions_must_all_hold()
    {
        var (animator, _) = Make();
        animator.Play("Visible");
        // Shown has to be true here, or Visible would leave for Hidden before the Hot conditions
        // could be tested.
        animator.SetBool(Shown, true);
        // Level now matches, but Heat is still at its default and not above 0.5, so the pair fails
        // until Heat becomes 0.6.
        animator.SetInteger(Level, 3);
        animator.Update(0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Visible"));
        animator.SetFloat(Heat, 0.6f);
        animator.Update(0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Hot"));
        Assert.Equal(3, animator.GetInteger(Level));
    }

    [Fact]
    public void Speed_zero_holds_the_pose_and_the_frame_drives_it_otherwise()
    {
        var (animator, gauge) = Make();
        animator.SetBool(Shown, true);
        // Speed zero stops clip time, not transitions: the frame still moves Hidden to Showing,
        // but the fill stays at 0. At speed 1 the next 0.3 s frame gives 0.3.
        animator.Speed = 0;
        m_loop.Frame(0.3f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Showing"));
        Assert.Equal(0f, gauge.m_fill);
        animator.Speed = 1;
        m_loop.Frame(0.3f);
        Assert.Equal(0.3f, gauge.m_fill, 3);
    }

    [Fact]
    public void Entering_a_state_sends_its_events_at_time_zero_even_on_a_zero_step()
    {
        var (animator, gauge) = Make();
        var controller = animator.RuntimeAnimatorController!;
        // The clips belong to this test's own controller, so added events do not leak into other
        // tests.
        controller.FindState("Visible")!.Clip!.AddEvent(0, "OnShown");
        controller.FindState("Showing")!.Clip!.AddEvent(new AnimationEvent { Time = 0.5f, FunctionName = "Pulse", FloatParameter = 1 });

        animator.SetTrigger(ShowNow);
        animator.Update(0);
        // A second zero step must not send the event again.
        animator.Update(0);
        Assert.Equal(new[] { "shown" }, gauge.Received);

        gauge.Received.Clear();
        animator.Play("Showing");
        // Passes the event at 0.5 s; the next step reaches 1.2 s, which leaves Showing and sends
        // Visible's event at time zero.
        animator.Update(0.6f);
        animator.Update(0.6f); // past the end: Visible starts and says so
        Assert.Equal(new[] { "pulse 1", "shown" }, gauge.Received);
    }

    [Fact]
    public void Disabling_resets_to_the_start_unless_told_to_keep_the_state()
    {
        var (animator, _) = Make();
        animator.SetBool(Shown, true);
        animator.Update(0.1f);
        // By default, disabling resets the parameters along with the state, so Shown reads false
        // again, and no update is needed to see it.
        animator.Enabled = false;
        animator.Enabled = true;
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Hidden"));
        Assert.False(animator.GetBool(Shown));

        animator.KeepAnimatorStateOnDisable = true;
        // The earlier reset cleared Shown, so it is set again to reach Showing before the second
        // disable.
        animator.SetBool(Shown, true);
        animator.Update(0.1f);
        animator.Enabled = false;
        animator.Enabled = true;
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Showing"));
    }

    [Fact]
    public void Hashes_are_stable_and_unknown_parameters_are_harmless()
    {
        Assert.Equal(Animator.StringToHash("Shown"), Shown);
        Assert.NotEqual(Animator.StringToHash("ShowNow"), Animator.StringToHash("HideNow"));
        var (animator, _) = Make();
        animator.SetBool(Animator.StringToHash("Nope"), true);
        // Shown is a Bool, so the float 1 is not converted to true.
        animator.SetFloat(Shown, 1); // wrong type: ignored
        Assert.False(animator.GetBool(Shown));
        // An animator with no controller still returns a state info, one that does not match the
        // name asked for.
        Assert.False(new GameObject().AddComponent<Animator>().GetCurrentAnimatorStateInfo(0).IsName("x"));
    }
}
