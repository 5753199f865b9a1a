/*
 * Advances the world one frame per call to Frame, giving components, routines and awaited
 * continuations their turns in a set order. Register sorts a component into the phase lists by the
 * methods its type overrides and queues it for RunStarts if it has not started. In the fixed,
 * update and end-of-frame phases, waits are resolved before the context is pumped, because
 * resolving only schedules continuations and the pump runs them. Removal and destruction are put
 * off so that lists and objects stay usable until the frame's end. One loop at a time is Current.
 */
using System.Reflection;
using Engine.Objects;
using Engine.Platform;
using Engine.Scenes;

namespace Engine.Loop;

/// <summary>
/// The one loop of a run. A frame is: scene operations, pending starts, fixed steps by accumulator
/// (capped), per-frame update, routines and continuations, late update, drawing, end of frame, and the
/// destruction queue. Creating a loop resets the world, so each test can own one.
/// </summary>
public sealed class GameLoop : IDisposable
{
    private readonly PhaseList m_fixed = new(), m_update = new(), m_late = new();
    private readonly List<Component> m_pendingStart = new();
    private readonly List<object> m_destroyQueue = new();
    private readonly SynchronizationContext? m_previousContext;
    private double m_accumulator;

    public GameLoop()
    {
        // Disposing the old loop first also puts back the context it had replaced, so the one
        // saved below is the outer context and not the old loop's.
        Current?.Dispose();
        Current = this;
        Time.Reset();
        SceneManager.Reset();
        Context = new MainThreadContext();
        m_previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(Context);
        UnobservedExceptions.Install();
    }

    public static GameLoop? Current { get; private set; }

    public MainThreadContext Context { get; }
    public RoutineRunner Routines { get; } = new();
    internal FrameWaits Waits { get; } = new();
    public bool InFrame { get; private set; }
    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }

    /// <summary>Fixed steps of the last frame (for tests and diagnostics).</summary>
    public int LastFixedSteps { get; private set; }

    /// <summary>Hooks run after the components of each phase (physics, drawing, input).</summary>
    public event Action? BeforeFrame;
    public event Action? AfterFixedStep;
    public event Action? Render;
    public event Action? EndOfFrame;

    public void RequestQuit(int exitCode = 0)
    {
        QuitRequested = true;
        ExitCode = exitCode;
    }

    /// <summary>Runs one frame that took <paramref name="unscaledDelta"/> seconds of real time.</summary>
    public void Frame(float unscaledDelta)
    {
        // A component or hook that calls Frame would re-enter the phase lists and the clock, so
        // nesting is refused.
        if (InFrame) throw new InvalidOperationException("A frame is already running.");
        InFrame = true;
        SynchronizationContext.SetSynchronizationContext(Context);
        try
        {
            Time.FrameCount++;
            Time.UnscaledDeltaTime = Math.Max(0, unscaledDelta);
            Time.UnscaledTime += Time.UnscaledDeltaTime;
            Time.RealtimeSinceStartup += Time.UnscaledDeltaTime;
            // Only game time is capped and scaled: with a maximum of 0.1 and a scale of 2, a 0.5
            // second frame adds 0.2 to GameTime but 0.5 to the real-time clocks.
            Time.DeltaTime = Math.Min(Time.UnscaledDeltaTime, Time.MaximumDeltaTime) * Time.TimeScale;
            Time.GameTime += Time.DeltaTime;

            BeforeFrame?.Invoke();
            SceneManager.Tick();
            RunStarts();

            m_accumulator += Time.DeltaTime;
            int steps = 0;
            float fixedDt = Time.FixedDeltaTime;
            // A step of zero would never drain the accumulator, so the loop below would not end.
            if (fixedDt > 0)
            {
                // The remainder carries over: with a 0.02 step, a 0.05 delta gives two steps and
                // leaves 0.01, and the next 0.05 gives three. The small tolerance keeps rounding
                // from pushing a due step into the next frame.
                while (m_accumulator >= fixedDt - 1e-7)
                {
                    m_accumulator -= fixedDt;
                    steps++;
                    Time.InFixedTimeStep = true;
                    Time.FixedTime += fixedDt;
                    m_fixed.Run(static c => c.FixedUpdate());
                    AfterFixedStep?.Invoke();
                    Routines.Run(RoutineRunner.Phase.Fixed);
                    Waits.Resolve(RoutineRunner.Phase.Fixed);
                    // Pumped before the flag is cleared, so continuations of FixedUpdateAsync
                    // still see InFixedTimeStep as true.
                    Context.Pump();
                    Time.InFixedTimeStep = false;
                    // Components enabled during this step are started before the next step or the
                    // update, since PhaseList.Run skips unstarted ones.
                    RunStarts();
                }
            }
            LastFixedSteps = steps;

            m_update.Run(static c => c.Update());
            Routines.Run(RoutineRunner.Phase.Update);
            Waits.Resolve(RoutineRunner.Phase.Update);
            Context.Pump();

            m_late.Run(static c => c.LateUpdate());
            Context.Pump();

            Render?.Invoke();

            Routines.Run(RoutineRunner.Phase.EndOfFrame);
            Waits.Resolve(RoutineRunner.Phase.EndOfFrame);
            EndOfFrame?.Invoke();
            Context.Pump();

            FlushDestroyQueue();
            // Compacting moves slots, so it waits until no list is being iterated.
            m_fixed.Compact(); m_update.Compact(); m_late.Compact();
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>Runs frames of a fixed length, as a headless host does.</summary>
    public void RunFrames(int count, float delta = 1f / 60f)
    {
        // A quit request lets the current frame finish and prevents the next one.
        for (int i = 0; i < count && !QuitRequested; i++) Frame(delta);
    }

    /// <summary>Runs frames until the task ends or the frame budget is spent; returns whether it ended.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames = 10_000, float delta = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            Frame(delta);
        }
        // Checks once more, as the last frame may have met the condition; with maxFrames at zero
        // this is the only check.
        return done();
    }

    /// <summary>
    /// A faulted or cancelled task also counts as ended, and its exception is not thrown here.
    /// </summary>
    public bool RunUntil(Task task, int maxFrames = 10_000, float delta = 1f / 60f) => RunUntil(() => task.IsCompleted, maxFrames, delta);

    internal void Register(Component c)
    {
        if (c.Registered) return;
        c.Registered = true;
        var flags = PhaseFlags.Of(c.GetType());
        if ((flags & Phases.Fixed) != 0) m_fixed.Add(c);
        if ((flags & Phases.Update) != 0) m_update.Add(c);
        if ((flags & Phases.Late) != 0) m_late.Add(c);
        if (!c.Started) m_pendingStart.Add(c);
    }

    internal void Unregister(Component c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        // The pending-start queue is left alone; RunStarts skips entries that are no longer
        // registered.
        m_fixed.Remove(c); m_update.Remove(c); m_late.Remove(c);
    }

    private void RunStarts()
    {
        while (m_pendingStart.Count > 0)
        {
            // Starting a component may enable others, which add to the queue; the copy keeps
            // iteration valid and the outer loop starts the newcomers in the same call.
            var batch = m_pendingStart.ToArray();
            m_pendingStart.Clear();
            // One disabled meanwhile is queued again when it is next enabled.
            foreach (var c in batch)
                if (c.IsActiveAndEnabled && c.Registered) c.RunStart();
        }
    }

    internal void QueueDestroy(object target) => m_destroyQueue.Add(target);

    private void FlushDestroyQueue()
    {
        // Teardown may queue further targets, so this repeats until nothing is left and they go in
        // the same frame.
        while (m_destroyQueue.Count > 0)
        {
            var batch = m_destroyQueue.ToArray();
            m_destroyQueue.Clear();
            foreach (var t in batch)
            {
                if (t is GameObject go) GameObject.DestroyImmediate(go);
                else if (t is Component c) c.DestroyNow();
            }
        }
    }

    public void Dispose()
    {
        // Makes a second call harmless, and keeps a loop that was already replaced from tearing
        // down its successor.
        if (Current != this) return;
        Waits.CancelAll();
        SceneManager.Reset();
        Current = null;
        SynchronizationContext.SetSynchronizationContext(m_previousContext);
    }

    [Flags]
    private enum Phases { None = 0, Fixed = 1, Update = 2, Late = 4 }

    private static class PhaseFlags
    {
        /// <summary>
        /// Reflection runs once per component type; the result is static and so outlives any single
        /// loop.
        /// </summary>
        private static readonly Dictionary<Type, Phases> s_cache = new();

        public static Phases Of(Type type)
        {
            lock (s_cache)
            {
                if (s_cache.TryGetValue(type, out var f)) return f;
                f = Phases.None;
                if (Overrides(type, nameof(Component.FixedUpdate))) f |= Phases.Fixed;
                if (Overrides(type, nameof(Component.Update))) f |= Phases.Update;
                if (Overrides(type, nameof(Component.LateUpdate))) f |= Phases.Late;
                s_cache[type] = f;
                return f;
            }
        }

        private static bool Overrides(Type type, string name)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            // An override in an intermediate base class counts too, because the declaring type is
            // then that class and not Component. A type overriding Update and LateUpdate gets 2 |
            // 4 = 6 and never enters the fixed list.
            return m != null && m.DeclaringType != typeof(Component);
        }
    }

    /// <summary>Components of one phase in enable order; removal leaves a hole so iteration stays safe.</summary>
    private sealed class PhaseList
    {
        private readonly List<Component?> m_items = new();
        /// <summary>
        /// Maps each component to its slot, so removal needs no search; keys compare by reference,
        /// whatever equality a component defines.
        /// </summary>
        private readonly Dictionary<Component, int> m_index = new(ReferenceEqualityComparer.Instance);
        private int m_holes;

        public void Add(Component c)
        {
            // A component disabled and enabled again goes to the end, and so runs after those that
            // stayed enabled.
            m_index[c] = m_items.Count;
            m_items.Add(c);
        }

        public void Remove(Component c)
        {
            if (!m_index.Remove(c, out int i)) return;
            m_items[i] = null;
            m_holes++;
        }

        public void Run(Action<Component> call)
        {
            int count = m_items.Count; // components enabled during the phase wait for the next one
            for (int i = 0; i < count; i++)
            {
                var c = m_items[i];
                if (c == null || !c.IsActiveAndEnabled || !c.Started) continue;
                // Caught per component, so one that throws does not cost the others their turn.
                try { call(c); }
                catch (Exception ex) { Log.Exception(ex, c); }
            }
        }

        public void Compact()
        {
            if (m_holes == 0) return;
            m_items.RemoveAll(c => c == null);
            // Slots after a hole have shifted: in A, hole, B, the index of B falls from 2 to 1,
            // and a stale index would make Remove clear the wrong slot.
            m_index.Clear();
            for (int i = 0; i < m_items.Count; i++) m_index[m_items[i]!] = i;
            m_holes = 0;
        }
    }
}
