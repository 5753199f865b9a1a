using Engine.Platform;

namespace Game.Tests.Core;

/// <summary>Collects the log entries written while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    public readonly List<LogMessage> Entries = new();

    public LogCapture()
    {
        Log.MessageReceived += OnMessage;
        Log.WriteToConsole = false;
    }

    private void OnMessage(LogMessage m) => Entries.Add(m);

    public IEnumerable<LogMessage> Of(LogType type) => Entries.Where(e => e.Type == type);

    public void Dispose()
    {
        Log.MessageReceived -= OnMessage;
        Log.WriteToConsole = true;
    }
}
