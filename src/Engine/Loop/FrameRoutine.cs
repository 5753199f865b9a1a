/*
 * Turns iterators into routines that advance piece by piece across frames. RoutineRunner.Start
 * runs the first piece at once and keeps the routine only if it is still unfinished; Run then
 * steps each kept routine once per phase. A step asks the pending YieldInstruction whether to go
 * on waiting and, if not, moves the innermost iterator on to its next yield. A wait's clock starts
 * in Begin, when it is yielded, and not when it is constructed.
 */
using System.Collections;
using Engine.Objects;
using Engine.Platform;

namespace Engine.Loop;

/// <summary>What a frame routine can yield besides null (resume next frame) and a nested routine.</summary>
public abstract class YieldInstruction
{
    internal abstract bool KeepWaiting(RoutineRunner.Phase phase);
    internal virtual void Begin() { }
}

public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    /// <summary>
    /// Yielding the same instance again restarts it, but two routines sharing one would overwrite
    /// each other's deadline.
    /// </summary>
    private double m_until;
    internal override void Begin() => m_until = Time.GameTime + seconds;
    // A wait of zero still yields: it resumes in the next frame's update.
    internal override bool KeepWaiting(RoutineRunner.Phase phase) => phase != RoutineRunner.Phase.Update || Time.GameTime < m_until;
}

public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    private double m_until;
    /// <summary>
    /// This clock is the sum of the deltas given to GameLoop.Frame, without the cap or scale
    /// applied to game time.
    /// </summary>
    internal override void Begin() => m_until = Time.RealtimeSinceStartup + seconds;
    internal override bool KeepWaiting(RoutineRunner.Phase phase) => phase != RoutineRunner.Phase.Update || Time.RealtimeSinceStartup < m_until;
}

public sealed class WaitForEndOfFrame : YieldInstruction
{
    /// <summary>
    /// Yielded during the end-of-frame phase, this waits for the next frame's, since a routine gets
    /// one step per Run.
    /// </summary>
    internal override bool KeepWaiting(RoutineRunner.Phase phase) => phase != RoutineRunner.Phase.EndOfFrame;
}

public sealed class WaitForFixedUpdate : YieldInstruction
{
    /// <summary>
    /// A frame may hold no fixed step, so this can last several frames; in a frame with three
    /// steps, a routine yielding it repeatedly resumes three times.
    /// </summary>
    internal override bool KeepWaiting(RoutineRunner.Phase phase) => phase != RoutineRunner.Phase.Fixed;
}

public sealed class WaitUntil(Func<bool> predicate) : YieldInstruction
{
    /// <summary>
    /// The phase is tested first, so the predicate is called only in updates; even one already true
    /// costs a wait until the next frame.
    /// </summary>
    internal override bool KeepWaiting(RoutineRunner.Phase phase) => phase != RoutineRunner.Phase.Update || !predicate();
}

public sealed class WaitWhile(Func<bool> predicate) : YieldInstruction
{
    internal override bool KeepWaiting(RoutineRunner.Phase phase) => phase != RoutineRunner.Phase.Update || predicate();
}

/// <summary>Waits for a task to end (successfully or not).</summary>
public sealed class WaitForTask(Task task) : YieldInstruction
{
    /// <summary>
    /// A failed task does not throw into the routine, which has to inspect the task itself.
    /// </summary>
    internal override bool KeepWaiting(RoutineRunner.Phase phase) => phase != RoutineRunner.Phase.Update || !task.IsCompleted;
}

/// <summary>A routine started on a component; it stops with the component or its object.</summary>
public sealed class FrameRoutine : YieldInstruction
{
    /// <summary>
    /// Nested iterators sit above the one that yielded them; only the top one advances.
    /// </summary>
    private readonly Stack<IEnumerator> m_stack = new();
    private object? m_waiting;
    private readonly Component? m_owner;
    private int m_lastFrame = -1;

    internal FrameRoutine(Component? owner, IEnumerator routine)
    {
        m_owner = owner;
        m_stack.Push(routine);
    }

    public bool IsRunning { get; private set; } = true;

    internal void Stop()
    {
        IsRunning = false;
        m_stack.Clear();
    }

    /// <summary>
    /// As this ignores the phase, a routine waiting on another can resume in whichever phase first
    /// finds it ended.
    /// </summary>
    internal override bool KeepWaiting(RoutineRunner.Phase phase) => IsRunning;

    /// <summary>Advances while nothing blocks; false once finished.</summary>
    internal bool Step(RoutineRunner.Phase phase, bool first)
    {
        if (!IsRunning) return false;
        if (!first)
        {
            // Anything that resumes in the update phase resumes in a later frame than it yielded in.
            if (phase == RoutineRunner.Phase.Update && Time.FrameCount == m_lastFrame) return true;
            // Example: a routine resumed by a fixed step in frame 5 that then yields null is held
            // back by the check above in frame 5's update and goes on in frame 6.
            switch (m_waiting)
            {
                case null when phase != RoutineRunner.Phase.Update: return true;
                case YieldInstruction y when y.KeepWaiting(phase): return true;
            }
        }
        m_waiting = null;
        m_lastFrame = Time.FrameCount;
        while (m_stack.Count > 0)
        {
            var top = m_stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.Exception(ex, m_owner);
                Finish();
                return false;
            }
            // The piece just run may have stopped its own routine, which empties the stack; going
            // on would pop from an empty stack.
            if (!IsRunning) return false;
            if (!moved) { m_stack.Pop(); continue; }
            switch (top.Current)
            {
                case IEnumerator nested:
                    m_stack.Push(nested);
                    // A nested iterator starts within this same step, and its parent likewise
                    // resumes without losing a frame when it ends.
                    continue;
                case YieldInstruction y:
                    y.Begin();
                    m_waiting = y;
                    return true;
                // Any other yielded value counts as null and resumes in the next frame's update.
                default:
                    m_waiting = null;
                    return true;
            }
        }
        Finish();
        return false;
    }

    private void Finish()
    {
        IsRunning = false;
        m_owner?.RoutineEnded(this);
    }
}

/// <summary>Steps every running frame routine at the phases their yields wait for.</summary>
public sealed class RoutineRunner
{
    public enum Phase { Fixed, Update, EndOfFrame }

    private readonly List<FrameRoutine> m_running = new();
    private readonly List<FrameRoutine> m_new = new();
    private bool m_stepping;

    internal void Start(FrameRoutine routine)
    {
        // The first part runs at once, like a plain call.
        if (routine.Step(Phase.Update, first: true))
        {
            // Joining the list during a Run would let the loop reach the routine in the same
            // phase, so that a fresh WaitForEndOfFrame could end at once.
            if (m_stepping) m_new.Add(routine); else m_running.Add(routine);
        }
    }

    internal void Run(Phase phase)
    {
        m_stepping = true;
        try
        {
            for (int i = 0; i < m_running.Count; i++)
                if (!m_running[i].Step(phase, first: false)) m_running[i] = null!;
            // Routines stopped after their turn in this pass are dropped here too, as their slots
            // were not cleared above.
            m_running.RemoveAll(r => r == null || !r.IsRunning);
        }
        finally { m_stepping = false; }
        if (m_new.Count > 0) { m_running.AddRange(m_new); m_new.Clear(); }
    }

    public int Count => m_running.Count;
}
