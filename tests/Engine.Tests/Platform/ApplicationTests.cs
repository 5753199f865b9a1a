/*
 * Exercises the static Application: how a development build is detected, when focus, pause and
 * quit events reach their listeners, and where the data path points. That state belongs to the
 * process, so the constructor and Dispose both call Application.Reset to keep one test's listeners
 * and flags out of the next. The two tests that raise Quitting also put a file store in
 * KeyValueStore.Default and restore the earlier one in a finally block.
 */
using Engine.Loop;
using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class ApplicationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so Reset runs before and after every row of
    /// a theory too.
    /// </summary>
    public ApplicationTests() => Application.Reset();

    public void Dispose() => Application.Reset();

    /// <summary>
    /// Null and empty mean production. " TRUE " shows that case and surrounding spaces are ignored,
    /// while "yes" is not an accepted spelling.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("0", false)]
    [InlineData("false", false)]
    [InlineData("yes", false)]
    [InlineData("1", true)]
    [InlineData("true", true)]
    [InlineData(" TRUE ", true)]
    public void ARunIsAProductionBuildUnlessDevelopmentIsAskedFor(string? variable, bool development) =>
        Assert.Equal(development, Application.DetectDevelopmentBuild(variable));

    [Fact]
    public void FocusAndPauseAreRaisedOnChangesOnly()
    {
        var seen = new List<string>();
        Application.FocusChanged += focused => seen.Add($"focus {focused}");
        Application.PauseChanged += paused => seen.Add($"pause {paused}");

        Application.RaiseFocusChanged(true); // already focused
        Application.RaiseFocusChanged(false);
        // A repeat of the state just set adds no entry, so the six calls here leave four entries.
        Application.RaiseFocusChanged(false);
        Application.RaisePauseChanged(true);
        Application.RaisePauseChanged(false);
        Application.RaiseFocusChanged(true);

        Assert.Equal(["focus False", "pause True", "pause False", "focus True"], seen);
        Assert.True(Application.IsFocused);
        Assert.False(Application.IsPaused);
    }

    [Fact]
    public void QuittingRunsEveryListenerOnceAndSavesTheDefaultStore()
    {
        using var folder = new TempFolder();
        var before = KeyValueStore.Default;
        using var capture = new LogCapture();
        try
        {
            using var store = KeyValueStore.Open(folder.File(KeyValueStore.FileName));
            KeyValueStore.Default = store;
            int quits = 0;
            // Subscribed first on purpose: a plain multicast call would stop at this exception and
            // the next listener would not save its data.
            Application.Quitting += () => throw new InvalidOperationException("faulty listener");
            Application.Quitting += () =>
            {
                quits++;
                KeyValueStore.Default.SetString("ProfileData", "{}");
            };

            Application.RaiseQuitting();
            Application.RaiseQuitting();

            Assert.Equal(1, quits);
            Assert.True(Application.IsQuitting);
            Assert.Contains(capture.Entries, e => e.Type == LogType.Exception && e.Message.Contains("faulty listener", StringComparison.Ordinal));
            // The quit save moved the write-ahead log into the main file: a copy of it alone has the data.
            string copy = folder.File("copy.sqlite");
            // The copy is taken while the store is still open, so closing the store cannot be what
            // moved the data into the main file.
            File.Copy(store.Path!, copy);
            using var copied = KeyValueStore.Open(copy);
            Assert.Equal("{}", copied.GetString("ProfileData"));
        }
        finally { KeyValueStore.Default = before; }
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    public void AQuitThatMayNotHaveSavedEverythingIsReportedFailed(bool listenerThrows, bool storeLocked, bool failed)
    {
        using var folder = new TempFolder();
        var before = KeyValueStore.Default;
        using var capture = new LogCapture();
        try
        {
            using var store = KeyValueStore.Open(folder.File(KeyValueStore.FileName), busyTimeoutSeconds: 1);
            KeyValueStore.Default = store;
            if (listenerThrows) Application.Quitting += () => throw new InvalidOperationException("faulty listener");
            Application.Quitting += () => KeyValueStore.Default.SetString("ProfileData", "{}");
            using var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={store.Path};Pooling=False");
            if (storeLocked)
            {
                other.Open();
                using var lockIt = other.CreateCommand();
                // The open transaction outlives its command and holds the lock through
                // RaiseQuitting, so the store's write cannot land. Disposing the connection ends
                // it.
                lockIt.CommandText = "BEGIN EXCLUSIVE;";
                lockIt.ExecuteNonQuery();
            }

            Application.RaiseQuitting();

            Assert.Equal(failed, Application.QuitFailed);
        }
        finally { KeyValueStore.Default = before; }
    }

    [Fact]
    public void QuitAsksTheLoopAndTheHostToEnd()
    {
        // The loop is not handed to Quit, yet its QuitRequested must turn true, so it has to exist
        // before the call.
        using var loop = new GameLoop();
        bool asked = false;
        Application.QuitRequested += () => asked = true;

        Application.Quit();

        Assert.True(asked);
        Assert.True(loop.QuitRequested);
        // Quit merely asks. IsQuitting turns true with RaiseQuitting, which nothing has called
        // here.
        Assert.False(Application.IsQuitting);
    }

    [Fact]
    public void DataPathDefaultsToTheUserDataFolderUnlessTheHostSetsOne()
    {
        if (!OperatingSystem.IsLinux()) return;
        string? previous = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg-data");
            Assert.Equal(Path.Combine("/tmp/xdg-data", Application.ProductName), Application.DefaultDataPath());

            // A relative path reads back as a full one, resolved against the current directory.
            Application.DataPath = "relative/dir";
            Assert.Equal(Path.GetFullPath("relative/dir"), Application.DataPath);
        }
        finally
        {
            // The variable is shared by the whole process. If it was unset before, previous is
            // null and this call removes it again.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", previous);
        }
    }
}
