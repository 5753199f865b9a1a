/*
 * Fixes how a state machine spends the time given to an update. Each test builds a machine whose
 * states write their start, continue and finish calls to a shared trace, advances it, and compares
 * the trace in order. Time a state does not use goes to the next state, which wraps round to the
 * first. With a sub-machine, the parent state moves on by what the sub-machine used.
 */
using StateMachines;

namespace Game.Tests.Core.Timers;

public class StateMachineTests
{
    /// <summary>
    /// xUnit makes a new instance per test, so the trace starts empty; tests clear it between
    /// phases.
    /// </summary>
    private readonly List<string> m_trace = new();

    /// <summary>
    /// Adds a state that records its calls. The number after a continue entry is the time passed to
    /// that callback, and the key prints as the state's name.
    /// </summary>
    private State Add(StateMachine machine, string name, float duration, StateMachine? sub = null) =>
        machine.AddState(name, duration,
            s => m_trace.Add($"start {s.key}"),
            (s, t) => m_trace.Add($"continue {s.key} {t:0.###}"),
            s => m_trace.Add($"finish {s.key}"),
            sub);

    [Fact]
    public void Time_left_by_a_finished_state_passes_on_within_the_same_update()
    {
        var machine = StateMachine.Create();
        Add(machine, "A", 1);
        var b = Add(machine, "B", 2);
        // A uses 1 of the 1.5 seconds, finishes, and leaves 0.5 for B. The first state added runs
        // without being selected.
        machine.Update(1.5f);
        Assert.Equal(new[] { "start A", "continue A 1", "finish A", "start B", "continue B 0.5" }, m_trace);
        Assert.Same(b, machine.currentState);
        Assert.Equal(0.5f, b.timePassed);
        Assert.Equal(1.5f, machine.timePassed);

        m_trace.Clear();
        // B has 1.5 seconds left, so the other 0.5 goes round to A.
        machine.Update(2f);
        Assert.Equal(new[] { "continue B 1.5", "finish B", "start A", "continue A 0.5" }, m_trace);
    }

    [Fact]
    public void A_state_of_zero_duration_still_starts_continues_and_finishes()
    {
        var machine = StateMachine.Create();
        Add(machine, "Zero", 0);
        Add(machine, "Long", 10);
        machine.Update(0.25f);
        Assert.Equal(new[] { "start Zero", "continue Zero 0", "finish Zero", "start Long", "continue Long 0.25" }, m_trace);
    }

    [Fact]
    public void A_fast_state_reports_the_time_it_used_in_its_caller_time()
    {
        var machine = StateMachine.Create();
        var fast = Add(machine, "Fast", 1);
        Add(machine, "Next", 5);
        // At speed 2 the state lives through its 1 second in 0.5 of the machine's time, so the
        // other 0.5 is left for Next.
        fast.speed = 2;
        machine.Update(1f);
        Assert.Equal(new[] { "start Fast", "continue Fast 1", "finish Fast", "start Next", "continue Next 0.5" }, m_trace);
    }

    [Fact]
    public void Without_speed_every_update_runs_all_its_steps()
    {
        var machine = StateMachine.Create();
        Add(machine, "A", 1);
        machine.speed = 0;
        // Negative speeds are clamped to 0. No step then uses up any of the update's time, so a
        // cap on steps is what ends the update.
        machine.speed = -3;
        Assert.Equal(0, machine.speed);
        machine.Update(1f);
        Assert.Equal(97, m_trace.Count(e => e == "continue A 0"));
        Assert.Equal(new[] { "start A" }, m_trace.Where(e => e != "continue A 0"));
    }

    [Fact]
    public void Disabling_skips_without_finishing_and_jumping_to_the_running_state_restarts_it()
    {
        var machine = StateMachine.Create();
        var a = Add(machine, "A", 5);
        var b = Add(machine, "B", 5);
        machine.Update(1);
        // The next update moves on to B without a finish call for A and sets A's time back to 0,
        // so cleanup placed in a finish callback does not run on this path.
        a.enabled = false;
        machine.Update(1);
        Assert.Equal(new[] { "start A", "continue A 1", "start B", "continue B 1" }, m_trace);
        Assert.Equal(0, a.timePassed);

        m_trace.Clear();
        // Selecting the state that already runs is not ignored: it finishes and starts again from
        // zero.
        Assert.True(machine.SetStateAsCurrent(b.key));
        machine.Update(1);
        Assert.Equal(new[] { "finish B", "start B", "continue B 1" }, m_trace);

        Assert.False(machine.SetStateAsCurrent(StateMachine.Create().AddState("elsewhere", 1).key));
        // A key belongs to the state it was made for, so an equal name from another machine is not
        // found.
        Assert.False(machine.HasState(StateMachine.Create().AddState("B", 1).key));
        Assert.Same(a, machine.GetState(a.key));
        Assert.Equal("B", b.key.ToString());
    }

    [Fact]
    public void Lowering_the_duration_below_the_time_passed_finishes_at_the_next_continue()
    {
        var machine = StateMachine.Create();
        var a = Add(machine, "A", 5);
        Add(machine, "B", 5);
        machine.Update(3);
        // The passed time of 3 is cut to the new duration of 2. The state then finishes without
        // using any time, and the whole next second goes to B.
        a.duration = 2;
        Assert.Equal((2f, 0f), (a.timePassed, a.timeLeft));
        m_trace.Clear();
        machine.Update(1);
        Assert.Equal(new[] { "continue A 0", "finish A", "start B", "continue B 1" }, m_trace);
        a.duration = -1;
        Assert.Equal(0, a.duration);
    }

    [Fact]
    public void A_sub_machine_restarts_with_its_parent_and_its_running_state_finishes_with_it()
    {
        var sub = StateMachine.Create();
        var charge = Add(sub, "Charge", 1);
        Add(sub, "Fire", 1);
        var machine = StateMachine.Create();
        var cycle = Add(machine, "Cycle", 2.5f, sub);
        Add(machine, "Rest", 1);
        // States share the depth of the machine that holds them, and attaching a sub-machine puts
        // it one below its parent.
        Assert.Equal((0, 1, 1), (machine.depth, sub.depth, charge.depth));

        // The parent advances only by what its sub-machine used in each of its steps.
        machine.Update(1.5f);
        // The sub-machine's entry comes before the parent's matching one. Steps in which it only
        // starts or finishes a state use no time and give the parent a continue of 0.
        Assert.Equal(new[] { "start Cycle", "continue Cycle 0", "start Charge", "continue Cycle 0", "continue Charge 1", "continue Cycle 1",
            "finish Charge", "continue Cycle 0", "continue Cycle 0", "start Fire", "continue Cycle 0", "continue Fire 0.5", "continue Cycle 0.5" }, m_trace);
        Assert.Equal(1.5f, cycle.timePassed);

        m_trace.Clear();
        // Cycle has 1 second left, which Fire and Charge share equally. Charge is cut short and
        // finishes before its parent, and Rest takes the remaining second.
        machine.Update(2f);
        Assert.Equal(new[] { "continue Fire 0.5", "continue Cycle 0.5", "finish Fire", "start Charge", "continue Charge 0.5", "continue Cycle 0.5",
            "finish Charge", "finish Cycle", "start Rest", "continue Rest 1" }, m_trace.Where(e => e != "continue Cycle 0"));

        m_trace.Clear();
        // Rest used up its time exactly, so its finish waits for this update. The sub-machine then
        // begins again at Charge instead of resuming.
        machine.Update(0.25f);
        Assert.Equal(new[] { "finish Rest", "start Cycle", "start Charge", "continue Charge 0.25", "continue Cycle 0.25" },
            m_trace.Where(e => e != "continue Cycle 0"));
        Assert.Same(charge, sub.currentState);
        Assert.Equal(3.75f, machine.timePassed);
    }
}
