using Engine.Platform;

namespace Game.Tests.Core;

/// <summary>Collects the log entries written while it is alive.</summary>
/// <remarks>
/// The log also hears other threads (finalised tasks of earlier tests, pool threads); a test that
/// asserts the exact sequence of entries asks for its own thread only.
/// </remarks>
internal sealed class LogCapture : IDisposable
{
    public readonly List<LogMessage> Entries = new();
    private readonly int? m_thread;

    public LogCapture(bool thisThreadOnly = false)
    {
        if (thisThreadOnly) m_thread = Environment.CurrentManagedThreadId;
        Log.MessageReceived += OnMessage;
        Log.WriteToConsole = false;
    }

    private void OnMessage(LogMessage m)
    {
        if (m_thread is { } t && Environment.CurrentManagedThreadId != t) return;
        lock (Entries) Entries.Add(m);
    }

    public IEnumerable<LogMessage> Of(LogType type)
    {
        lock (Entries) return Entries.Where(e => e.Type == type).ToList();
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnMessage;
        Log.WriteToConsole = true;
    }
}
