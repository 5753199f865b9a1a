using Engine.Platform;

namespace Engine.Loop;

/// <summary>
/// Synchronisation context of the main thread: continuations posted from anywhere run when the loop
/// pumps it, so awaits resume on the main thread inside a known phase of the frame.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly object m_lock = new();
    private Queue<(SendOrPostCallback, object?)> m_queue = new();
    private Queue<(SendOrPostCallback, object?)>? m_spare = new();

    public MainThreadContext() => MainThreadId = Environment.CurrentManagedThreadId;

    public int MainThreadId { get; }
    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThreadId;

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (m_lock) m_queue.Enqueue((d, state));
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ =>
        {
            try { d(state); }
            catch (Exception ex) { error = ex; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (error != null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;

    public int Pending { get { lock (m_lock) return m_queue.Count; } }

    /// <summary>Runs what was queued before the call; work queued while running waits for the next pump,
    /// so a loop of yields cannot hold the frame forever.</summary>
    public int Pump()
    {
        Queue<(SendOrPostCallback, object?)> batch;
        lock (m_lock)
        {
            if (m_queue.Count == 0) return 0;
            batch = m_queue;
            m_queue = m_spare ?? new();
            m_spare = null;
        }
        int n = 0;
        var previous = Current;
        SetSynchronizationContext(this);
        try
        {
            while (batch.Count > 0)
            {
                var (d, state) = batch.Dequeue();
                n++;
                try { d(state); }
                catch (Exception ex) { Log.Exception(ex); }
            }
        }
        finally
        {
            SetSynchronizationContext(previous);
            lock (m_lock) m_spare ??= batch;
        }
        return n;
    }
}
