namespace Engine.Loop;

/// <summary>
/// Awaitable points of the frame. Each returns a task that completes on the main thread in the named
/// phase; continuations then run there too, because the loop pumps its context right after.
/// </summary>
public static class Awaitable
{
    public static Task NextFrameAsync(CancellationToken cancellation = default) =>
        Loop().Waits.Add(WaitKind.NextFrame, 0, cancellation);

    /// <summary>
    /// Work written as pieces (each yield ends one) run a piece a frame, so no frame holds the whole of
    /// it; the piece before the first yield runs at once.
    /// </summary>
    public static async Task PiecesOverFramesAsync(IEnumerable<bool> pieces)
    {
        foreach (var _ in pieces) await NextFrameAsync();
    }

    /// <summary>The same pieces all at once, for callers that need the work done before they go on.</summary>
    public static void PiecesAtOnce(IEnumerable<bool> pieces)
    {
        foreach (var _ in pieces) { }
    }

    public static Task EndOfFrameAsync(CancellationToken cancellation = default) =>
        Loop().Waits.Add(WaitKind.EndOfFrame, 0, cancellation);

    public static Task FixedUpdateAsync(CancellationToken cancellation = default) =>
        Loop().Waits.Add(WaitKind.Fixed, 0, cancellation);

    /// <summary>Seconds of scaled game time; zero or less resumes in the next frame.</summary>
    public static Task WaitForSecondsAsync(float seconds, CancellationToken cancellation = default) =>
        Loop().Waits.Add(WaitKind.GameSeconds, Time.GameTime + Math.Max(0, seconds), cancellation);

    /// <summary>Seconds of real time, unaffected by the time scale.</summary>
    public static Task WaitForSecondsRealtimeAsync(float seconds, CancellationToken cancellation = default) =>
        Loop().Waits.Add(WaitKind.RealSeconds, Time.RealtimeSinceStartup + Math.Max(0, seconds), cancellation);

    /// <summary>Resumes at the first update in which the condition holds (checked once per frame).</summary>
    public static async Task WaitUntilAsync(Func<bool> condition, CancellationToken cancellation = default)
    {
        while (!condition()) await NextFrameAsync(cancellation);
    }

    private static GameLoop Loop() => GameLoop.Current ?? throw new InvalidOperationException("No game loop is running.");
}

internal enum WaitKind { NextFrame, EndOfFrame, Fixed, GameSeconds, RealSeconds }

internal sealed class FrameWaits
{
    private sealed class Waiter
    {
        public WaitKind Kind;
        public double Until;
        public int Frame;
        public TaskCompletionSource Source = null!;
        public CancellationTokenRegistration Registration;
    }

    private readonly List<Waiter> m_waiters = new();

    public Task Add(WaitKind kind, double until, CancellationToken cancellation)
    {
        if (cancellation.IsCancellationRequested) return Task.FromCanceled(cancellation);
        var w = new Waiter
        {
            Kind = kind,
            Until = until,
            Frame = Time.FrameCount,
            Source = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously),
        };
        if (cancellation.CanBeCanceled)
            w.Registration = cancellation.Register(() => w.Source.TrySetCanceled(cancellation));
        m_waiters.Add(w);
        return w.Source.Task;
    }

    public int Count => m_waiters.Count;

    /// <summary>Completes the waits due in this phase, in the order they were made.</summary>
    public void Resolve(RoutineRunner.Phase phase)
    {
        if (m_waiters.Count == 0) return;
        for (int i = 0; i < m_waiters.Count; i++)
        {
            var w = m_waiters[i];
            if (w.Source.Task.IsCompleted) { m_waiters[i] = null!; continue; }
            if (!Due(w, phase)) continue;
            w.Registration.Dispose();
            w.Source.TrySetResult();
            m_waiters[i] = null!;
        }
        m_waiters.RemoveAll(w => w == null);
    }

    private static bool Due(Waiter w, RoutineRunner.Phase phase) => w.Kind switch
    {
        WaitKind.NextFrame => phase == RoutineRunner.Phase.Update && Time.FrameCount > w.Frame,
        WaitKind.EndOfFrame => phase == RoutineRunner.Phase.EndOfFrame,
        WaitKind.Fixed => phase == RoutineRunner.Phase.Fixed,
        WaitKind.GameSeconds => phase == RoutineRunner.Phase.Update && Time.FrameCount > w.Frame && Time.GameTime >= w.Until,
        WaitKind.RealSeconds => phase == RoutineRunner.Phase.Update && Time.FrameCount > w.Frame && Time.RealtimeSinceStartup >= w.Until,
        _ => false,
    };

    public void CancelAll()
    {
        foreach (var w in m_waiters) { w.Registration.Dispose(); w.Source.TrySetCanceled(); }
        m_waiters.Clear();
    }
}
