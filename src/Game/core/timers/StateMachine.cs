/*
 * Runs timed states in sequence and calls their start, continue and finish callbacks. Update
 * spends its time in small steps: the machine's Step picks the current state, StateImpl.Step does
 * one thing, and a state with a nested machine steps that machine in turn. Each level multiplies
 * the time by its own speed on the way down and divides what was used on the way back, so the
 * caller can subtract the result from its own time. Unused time goes to the next step.
 */
namespace StateMachines;

/// <summary>Identifies one state; compared by identity.</summary>
public abstract class StateKey
{
}

public abstract class State
{
    public abstract StateKey key { get; }
    public abstract bool enabled { get; set; }
    public abstract float duration { get; set; }
    public abstract float speed { get; set; }
    public abstract StateMachine parent { get; }
    public abstract StateMachine? subStates { get; }
    public abstract float timePassed { get; }

    public float timeLeft => Math.Max(0, duration - timePassed);
    public int depth => parent.depth;
}

/// <summary>
/// A timed machine over an ordered list of states that runs them one after another, starting again
/// at the first after the last. Time a state does not need passes on to the next ones within the
/// same update.
/// </summary>
public abstract class StateMachine
{
    public static StateMachine Create() => new StateMachineImpl();

    public abstract State AddState(string debugName, float duration, Action<State>? onStart = null,
        Action<State, float>? onContinue = null, Action<State>? onFinish = null, StateMachine? subStates = null);

    public abstract bool HasState(StateKey key);
    public abstract State? GetState(StateKey key);
    public abstract bool SetStateAsCurrent(StateKey key);
    public abstract State? currentState { get; }
    public abstract int depth { get; }
    public abstract float timePassed { get; }
    public abstract float speed { get; set; }
    public abstract void Update(float deltaTime);
}

/// <summary>
/// The name serves only ToString. Two states added under one name have different keys, so look a
/// state up by the key of the State that AddState returned.
/// </summary>
internal sealed class KeyImpl(string name) : StateKey
{
    private readonly string m_name = name;

    public override string ToString() => m_name;
}

internal sealed class StateImpl : State
{
    /// <summary>
    /// A Step call performs one stage, so a full run takes at least four calls: enter Starting, run
    /// onStart, advance time, run onFinish. Only the advancing stage can use time.
    /// </summary>
    public enum Status
    {
        NotStarted = 0,
        Starting = 1,
        Started = 2,
        Finishing = 3,
        Finished = 4,
    }

    private readonly StateKey m_key;
    private bool m_enabled = true;
    private float m_duration;
    private float m_speed = 1;
    private readonly Action<State>? m_onStart;
    private readonly Action<State, float>? m_onContinue;
    private readonly Action<State>? m_onFinish;
    private readonly StateMachineImpl m_parent;
    private readonly StateMachineImpl? m_subStates;
    private float m_timePassed;
    private Status m_status = Status.NotStarted;

    public StateImpl(StateMachineImpl parent, string debugName, float duration, Action<State>? onStart,
        Action<State, float>? onContinue, Action<State>? onFinish, StateMachineImpl? subStates)
    {
        m_key = new KeyImpl(debugName);
        m_parent = parent;
        m_duration = duration;
        m_onStart = onStart;
        m_onContinue = onContinue;
        m_onFinish = onFinish;
        m_subStates = subStates;
        if (subStates != null) subStates.m_parent = this;
    }

    public override StateKey key => m_key;
    public override bool enabled { get => m_enabled; set => m_enabled = value; }

    public override float duration
    {
        get => m_duration;
        // Shortening a running state pulls its elapsed time down with it: 3 seconds passed and a
        // new duration of 2 leaves 2 passed and none left, and the next advance moves it to
        // Finishing.
        set
        {
            m_duration = Math.Max(value, 0);
            m_timePassed = Math.Min(m_timePassed, m_duration);
        }
    }

    public override float speed { get => m_speed; set => m_speed = Math.Max(value, 0); }
    public override StateMachine parent => m_parent;
    public override StateMachine? subStates => m_subStates;
    public override float timePassed => m_timePassed;
    public bool isFinished => m_status == Status.Finished;
    public Status status => m_status;

    /// <summary>One thing per call; gives the time used, in the caller's time.</summary>
    public float Step(float time)
    {
        switch (m_status)
        {
            case Status.NotStarted:
                m_status = Status.Starting;
                return 0;
            case Status.Starting:
                DoStart();
                return 0;
            case Status.Started:
                return DoContinue(time);
            case Status.Finishing:
                DoFinish();
                return 0;
            default:
                return 0;
        }
    }

    private void DoStart()
    {
        m_timePassed = 0;
        m_status = Status.Started;
        // The nested machine is rewound before onStart runs, so the callback sees it at its first
        // state with no time passed, even if an earlier run was cut short.
        if (m_subStates != null)
        {
            m_subStates.m_timePassed = 0;
            m_subStates.Interrupt();
        }
        m_onStart?.Invoke(this);
    }

    private float DoContinue(float time)
    {
        // From here the time is the state's own. At speed 2, a step of 0.5 with 0.4 left advances
        // 0.4 and reports 0.2 used, leaving 0.3 for the caller to pass on.
        float advanced = Math.Min(timeLeft, m_speed * time);
        // The state moves only as far as its nested machine did. Nested steps that start or finish
        // a state use no time and hold the parent still until a later step.
        if (m_subStates != null) advanced = Math.Min(m_subStates.Step(advanced), advanced);
        m_timePassed += advanced;
        if (m_timePassed >= m_duration) m_status = Status.Finishing;
        m_onContinue?.Invoke(this, advanced);
        return m_speed > 0 ? advanced / m_speed : 0;
    }

    /// <summary>
    /// The nested machine finishes first, so its onFinish comes before this one. The status changes
    /// before the callback so that a callback calling SetStateAsCurrent does not finish this state
    /// again. The callback reads a timePassed of 0.
    /// </summary>
    public void DoFinish()
    {
        m_subStates?.Interrupt();
        m_timePassed = 0;
        m_status = Status.Finished;
        m_onFinish?.Invoke(this);
    }

    /// <summary>Finishes a running state (with its callback) before it is reset.</summary>
    public void FinishIfRunning()
    {
        // A state still in Starting has not run onStart, so it gets no onFinish either.
        if (m_status is Status.Started or Status.Finishing) DoFinish();
    }

    public void Reset()
    {
        m_timePassed = 0;
        m_status = Status.NotStarted;
    }
}

internal sealed class StateMachineImpl : StateMachine
{
    /// <summary>
    /// Bounds an update whose steps use no time, as with zero speed or zero durations. Time still
    /// unspent after the last step is dropped.
    /// </summary>
    private const int MaxStepsPerUpdate = 99;

    private readonly List<StateImpl> m_states = new();
    private int m_currentStateIndex;
    /// <summary>
    /// Counts on through repeated rounds of the list; it returns to 0 only when the state owning
    /// this machine starts.
    /// </summary>
    internal float m_timePassed;
    private float m_speed = 1;
    internal StateImpl? m_parent;

    public override State AddState(string debugName, float duration, Action<State>? onStart = null,
        Action<State, float>? onContinue = null, Action<State>? onFinish = null, StateMachine? subStates = null)
    {
        var state = new StateImpl(this, debugName, duration, onStart, onContinue, onFinish, subStates as StateMachineImpl);
        m_states.Add(state);
        return state;
    }

    public override bool HasState(StateKey key) => GetState(key) != null;

    public override State? GetState(StateKey key) => m_states.Find(s => ReferenceEquals(s.key, key));

    /// <summary>
    /// An unknown key changes nothing. Otherwise the old state is finished and reset first, and the
    /// index is set last, so this choice wins over a switch made inside the old state's onFinish.
    /// The new state starts on a later step.
    /// </summary>
    public override bool SetStateAsCurrent(StateKey key)
    {
        int index = m_states.FindIndex(s => ReferenceEquals(s.key, key));
        if (index < 0) return false;
        if (currentImpl is { } current)
        {
            current.FinishIfRunning();
            current.Reset();
        }
        m_currentStateIndex = index;
        return true;
    }

    private StateImpl? currentImpl =>
        m_currentStateIndex >= 0 && m_currentStateIndex < m_states.Count ? m_states[m_currentStateIndex] : null;

    public override State? currentState => currentImpl;
    /// <summary>
    /// A top machine has depth 0, and a machine nested in one of its states has depth 1.
    /// </summary>
    public override int depth => m_parent == null ? 0 : m_parent.depth + 1;
    public override float timePassed => m_timePassed;
    public override float speed { get => m_speed; set => m_speed = Math.Max(value, 0); }

    /// <summary>
    /// With states of 1 and 2 seconds, a first Update(1.5) uses 1 in the first, finishes it, starts
    /// the second and uses 0.5 there. An update that ends exactly at a state's duration leaves its
    /// onFinish to the next update.
    /// </summary>
    public override void Update(float deltaTime)
    {
        for (int i = 0; i < MaxStepsPerUpdate; i++)
        {
            deltaTime = Math.Max(0, deltaTime - Step(deltaTime));
            if (deltaTime <= 0) return;
        }
    }

    /// <summary>One step of the current state; gives the time used in the caller's time.</summary>
    internal float Step(float deltaTime)
    {
        // Without any enabled state there is nothing to run, and the step uses no time.
        if (!m_states.Exists(s => s.enabled)) return 0;
        var current = m_states[m_currentStateIndex];
        // The loop ends because an enabled state exists and resetting a finished one makes it
        // eligible again, which also lets a single state repeat. A state disabled while running is
        // reset here without onFinish.
        while (current.isFinished || !current.enabled)
        {
            current.Reset();
            m_currentStateIndex = (m_currentStateIndex + 1) % m_states.Count;
            current = m_states[m_currentStateIndex];
        }
        float used = Math.Max(0, current.Step(m_speed * deltaTime));
        m_timePassed += used;
        return m_speed > 0 ? used / m_speed : 0;
    }

    /// <summary>Finishes the running state (with its callback), resets it and goes back to the first state.</summary>
    internal void Interrupt()
    {
        if (currentImpl is { } current)
        {
            current.FinishIfRunning();
            current.Reset();
        }
        m_currentStateIndex = 0;
    }
}
