/*
 * Gives platform tests two disposable helpers. TempFolder creates a uniquely named directory and
 * deletes it on Dispose, while LogCapture subscribes to the static log event until disposed, so
 * wrap both in a using.
 */
namespace Engine.Tests.Platform;

/// <summary>A fresh folder per test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // An IOException, such as from a file still held open, leaves the folder behind instead of
        // failing the test.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

/// <summary>Collects log entries while alive.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<Engine.Platform.LogMessage> m_entries = new();

    public LogCapture() => Engine.Platform.Log.MessageReceived += OnMessage;

    public IReadOnlyList<Engine.Platform.LogMessage> Entries => m_entries;

    private void OnMessage(Engine.Platform.LogMessage entry)
    {
        // Locked because messages may be raised from several threads.
        lock (m_entries) m_entries.Add(entry);
    }

    public void Dispose() => Engine.Platform.Log.MessageReceived -= OnMessage;
}
