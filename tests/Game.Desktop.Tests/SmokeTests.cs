/*
 * Checks the game from outside: starts Game.Desktop.dll under the dotnet host and judges it by
 * exit code, printed text and what is left in the data folder. Runs that end by themselves go
 * through RunProgram, which blocks and hands back the code and the whole output. The two signal
 * tests must act while the game is still running, so they start the process themselves and use
 * ReadOutput to learn when it is ready. The expected codes are 0 for a completed run or the help,
 * 1 for a start or a quit save that fails, and 2 for arguments that cannot be used. The test, the
 * child process and the clean-up share one folder path, m_dataDir.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Game.Desktop.Tests;

/// <summary>Runs the real program as a separate process, as a player or CI would.</summary>
public sealed class SmokeTests : IDisposable
{
    /// <summary>Collects what the process writes; the task completes once its managers say they are ready.</summary>
    private static (System.Text.StringBuilder Output, TaskCompletionSource Ready) ReadOutput(Process process)
    {
        // The two streams raise their events on separate threads, so the builder doubles as its
        // own lock; callers must take the same lock before reading the text.
        var output = new System.Text.StringBuilder();
        // Stays incomplete if the process ends without printing the ready line, so callers must
        // put a time limit on their wait.
        var ready = new TaskCompletionSource();
        void Read(string? line)
        {
            // A null line marks the end of a stream, not an empty line.
            if (line == null) return;
            lock (output) output.AppendLine(line);
            if (line.Contains("The managers are ready", StringComparison.Ordinal)) ready.TrySetResult();
        }
        // The handlers are attached before reading begins, or the first lines could be raised with
        // nobody listening.
        process.OutputDataReceived += (_, e) => Read(e.Data);
        process.ErrorDataReceived += (_, e) => Read(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return (output, ready);
    }

    /// <summary>
    /// xUnit builds a new instance for every test case, so each case gets its own folder name. Only
    /// the path is made here; the folder appears when the program or a test creates it.
    /// </summary>
    private readonly string m_dataDir = Path.Combine(Path.GetTempPath(), "game-smoke-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some runs, such as the one for the help, need not create the folder, and deleting a
        // missing one would throw.
        if (Directory.Exists(m_dataDir)) Directory.Delete(m_dataDir, recursive: true);
    }

    /// <summary>
    /// Runs the program to its end and returns its exit code with standard output followed by
    /// standard error, so the text does not show how lines of the two streams interleaved.
    /// </summary>
    private static (int Code, string Output) RunProgram(IEnumerable<string> args, Action<ProcessStartInfo>? adjust = null)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Game.Desktop.dll");
        Assert.True(File.Exists(dll), $"the program is not beside the tests: {dll}");
        // The dotnet command line sets DOTNET_HOST_PATH to its own executable, which keeps the
        // child on the same host. An unset or empty value falls back to whatever dotnet the PATH
        // finds.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        // Runs after the arguments are filled in, so a caller can rewrite the whole command line
        // as well as the environment.
        adjust?.Invoke(start);
        using var process = Process.Start(start)!;
        // Both pipes are drained while the process runs. If they were read only after the wait, a
        // child that fills one would block on writing and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the program did not finish within two minutes");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    [Fact]
    public void TheProgramRunsHeadlessForTheFramesAskedAndKeepsItsDataWhereTold()
    {
        var (code, output) = RunProgram(["--headless", "--frames", "90", "--data-dir", m_dataDir]);

        Assert.True(code == 0, output);
        Assert.Contains("Ran 90 frames headless.", output);
        Assert.Contains("The managers are ready: configuration and profile loaded.", output);
        Assert.True(Directory.Exists(m_dataDir), "the data folder was not created");
    }

    [Fact]
    public void WithoutADisplayTheWindowIsRefusedWithAClearMessage()
    {
        // Without --headless the program wants a window, and removing the inherited DISPLAY leaves
        // it none even on a desktop machine.
        var (code, output) = RunProgram(["--frames", "1", "--data-dir", m_dataDir], s => s.Environment.Remove("DISPLAY"));

        Assert.Equal(1, code);
        Assert.Contains("No display", output);
    }

    [Fact]
    public void AStartWithoutAnyConfigurationFailsVisiblyAndDoesNotRunOn()
    {
        // The game's assets without the shipped configuration, and no backend or cache to fall back on.
        string assets = TestAssets.CopyWithoutConfiguration(m_dataDir);

        // No --frames: a failed start must end the run by itself.
        var (code, output) = RunProgram(["--headless", "--data-dir", m_dataDir], s => s.Environment["GAME_ASSETS_DIR"] = assets);

        Assert.True(code == 1, output);
        Assert.Contains("The game cannot start: No usable game configuration could be loaded", output);
        Assert.DoesNotContain("The managers are ready", output);
    }

    /// <summary>
    /// The obstacles put in the way of a start. ImmutableStore is set up and undone by the theory
    /// itself; StartThatCannotBegin arranges the others.
    /// </summary>
    public enum Blocked { DamagedStore, NullKeyInTheStore, FolderInUse, FolderInUseWithoutItsLockFile, UnwritableFolder, ImmutableStore }

    [Theory]
    [InlineData(Blocked.DamagedStore, "The game cannot start", "is damaged or is not a database")]
    [InlineData(Blocked.NullKeyInTheStore, "The game cannot start", "is damaged or is not a database (a key is null, not a text)")]
    [InlineData(Blocked.FolderInUse, "The game is already running", "Another copy of the game is already running with the data folder")]
    [InlineData(Blocked.FolderInUseWithoutItsLockFile, "The game is already running", "Another copy of the game is already running with the data folder")]
    [InlineData(Blocked.UnwritableFolder, "The game cannot start", "cannot be written")]
    [InlineData(Blocked.ImmutableStore, "The game cannot start", "store.sqlite' cannot be written")]
    public void AStartThatCannotBeginSaysWhyAndExitsNonZero(Blocked blocked, string title, string message)
    {
        Directory.CreateDirectory(m_dataDir);
        string store = Path.Combine(m_dataDir, "store.sqlite");
        if (blocked == Blocked.ImmutableStore)
        {
            // The store is written and closed before it is marked, because afterwards nothing can
            // change it.
            using (var written = Engine.Platform.KeyValueStore.Open(store)) written.SetString("ProfileData", "{}");
            // The folder stays writable; only the file refuses changes, whoever runs the game. A system
            // that cannot mark files so cannot have this fault either.
            if (!Chattr("+i", store)) return;
        }
        try
        {
            StartThatCannotBegin(blocked, title, message, store);
        }
        finally
        {
            // An immutable file cannot be deleted either, so without this Dispose would fail on
            // the folder, also when an assertion has thrown.
            if (blocked == Blocked.ImmutableStore) Chattr("-i", store);
        }
    }

    /// <summary>
    /// Returns true only when the attribute was really changed. Another system, a missing tool and
    /// a refusal (a non-zero exit, as for a user without the privilege) all give false, which makes
    /// the caller skip its case.
    /// </summary>
    private static bool Chattr(string change, string path)
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            using var chattr = Process.Start(new ProcessStartInfo("chattr", [change, path]) { RedirectStandardError = true, UseShellExecute = false })!;
            chattr.WaitForExit();
            return chattr.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false; // no chattr here
        }
    }

    private void StartThatCannotBegin(Blocked blocked, string title, string message, string store)
    {
        if (blocked == Blocked.DamagedStore) File.WriteAllText(store, "this is not a database, but it may be the player's only copy");
        if (blocked == Blocked.NullKeyInTheStore)
        {
            // SQLite lets a TEXT primary key hold NULL, so the second row is accepted and the file
            // is a valid database with an unusable key. Pooling is off so that disposing the
            // connection really closes the file before the game opens it.
            using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={store};Pooling=False");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "CREATE TABLE entries (key TEXT PRIMARY KEY, value); INSERT INTO entries VALUES ('ProfileData', '{}'), (NULL, 'x');";
            command.ExecuteNonQuery();
        }
        // Taken after the damage is done and before the game runs. The cases that make no store
        // leave this null and skip the comparison at the end.
        byte[]? storeBefore = File.Exists(store) ? File.ReadAllBytes(store) : null;
        // A folder where the lock file should be: the folder cannot take the game's files, whoever runs it.
        if (blocked == Blocked.UnwritableFolder) Directory.CreateDirectory(Path.Combine(m_dataDir, DataFolderLock.FileName));
        bool held = blocked is Blocked.FolderInUse or Blocked.FolderInUseWithoutItsLockFile;
        // Held until the method returns, so this test process plays the other running copy for the
        // whole run.
        using var guard = held ? DataFolderLock.TryTake(m_dataDir, out _, out _) : null;
        Assert.True(!held || guard != null, "the test could not take the lock itself");
        // The lock is still held after its file's name is gone, so the refusal expected below must
        // not depend on finding that file.
        if (blocked == Blocked.FolderInUseWithoutItsLockFile) File.Delete(Path.Combine(m_dataDir, DataFolderLock.FileName));

        var (code, output) = RunProgram(["--headless", "--frames", "5", "--data-dir", m_dataDir]);

        Assert.True(code == 1, output);
        Assert.Contains(title + ": ", output);
        Assert.Contains(message, output);
        // A damaged or unwritable store must not be reported as a second running copy.
        if (blocked != Blocked.FolderInUse && blocked != Blocked.FolderInUseWithoutItsLockFile) Assert.DoesNotContain("already running", output);
        Assert.DoesNotContain("Ran 5 frames", output);
        // A refused start must leave the store byte for byte as it was, even a damaged one.
        if (storeBefore != null) Assert.Equal(storeBefore, File.ReadAllBytes(store));
    }

    [Fact]
    public void UnderAZeroUmaskTheDataFolderAndEveryFileInItArePrivate()
    {
        if (OperatingSystem.IsWindows()) return;
        var (code, output) = RunProgram(["--headless", "--frames", "30", "--data-dir", m_dataDir], s =>
        {
            // The program itself, started by a shell with no mask at all.
            s.ArgumentList.Insert(0, s.FileName);
            s.ArgumentList.Insert(0, "umask 000; exec \"$@\"");
            s.ArgumentList.Insert(0, "-c");
            // The inserts turn "host dll ..." into "sh -c script sh host dll ...". The word after
            // the script becomes $0, so "$@" starts at the host; without it the host would be
            // swallowed as $0. The exec keeps the exit code the program's own.
            s.ArgumentList.Insert(2, "sh");
            s.FileName = "/bin/sh";
        });

        Assert.True(code == 0, output);
        Assert.Equal(DataFolder.PrivateMode, File.GetUnixFileMode(m_dataDir));
        var files = Directory.GetFiles(m_dataDir);
        Assert.Contains(Path.Combine(m_dataDir, "store.sqlite"), files);
        Assert.Contains(Path.Combine(m_dataDir, DataFolderLock.FileName), files);
        // With no mask, a file requested with the common mode 0666 would be open to everyone, so
        // 0600 here shows that the program restricts its files itself.
        foreach (var file in files)
            Assert.True(File.GetUnixFileMode(file) == (UnixFileMode.UserRead | UnixFileMode.UserWrite), $"{file} is {File.GetUnixFileMode(file)}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DevelopmentIsLiveOnlyWhenAskedFor(bool asked)
    {
        string[] args = ["--headless", "--frames", "5", "--data-dir", m_dataDir];
        // The variable is removed from the inherited environment so that the option alone decides
        // the result.
        var (code, output) = RunProgram(asked ? [.. args, "--development"] : args, s => s.Environment.Remove("GAME_DEVELOPMENT_BUILD"));
        Assert.True(code == 0, output);
        Assert.Equal(asked, output.Contains("Running as a development build", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first two cases name castles that do not exist, one and then both, which changes the
    /// message to the plural. The last two name real castles but lack the BattleShowcase scene that
    /// would use them.
    /// </summary>
    [Theory]
    [InlineData("BattleShowcase", "Castle1", "Nowhere", "Unknown castle 'Nowhere'. Castles: Castle1, Castle2")]
    [InlineData("BattleShowcase", "Nope", "Nowhere", "Unknown castles 'Nope' and 'Nowhere'. Castles: Castle1")]
    [InlineData(null, "Castle1", "Castle2", "it does nothing without it")]
    [InlineData("TestBattle", "Castle1", "Castle2", "it does nothing without it")]
    public void CastlesThatCannotBeFollowedEndWithTheUsageCodeAndSayWhy(string? scene, string left, string right, string message)
    {
        string[] args = ["--headless", "--frames", "5", "--data-dir", m_dataDir, "--castles", left, right];
        var (code, output) = RunProgram(scene == null ? args : [.. args, "--scene", scene]);

        Assert.True(code == 2, output);
        Assert.Contains(message, output);
        Assert.DoesNotContain("Ran 5 frames", output);
    }

    [Fact]
    public void ShippedCastlesAreFollowedByTheBattleShowcase()
    {
        var (code, output) = RunProgram(["--headless", "--frames", "5", "--data-dir", m_dataDir, "--scene", "BattleShowcase", "--castles", "Castle1", "Castle2"]);
        Assert.True(code == 0, output);
    }

    /// <summary>
    /// SigIgn is a hexadecimal mask in which signal n has bit n - 1: SIGHUP (1) is 0x1 and SIGTERM
    /// (15) is 0x4000. A mask of 0000000000000001 therefore gives true for 1 and false for 15. A
    /// child inherits ignored signals, so this process's mask tells what the game will start with.
    /// Callers check for Linux first, as the file exists only there.
    /// </summary>
    private static bool IgnoredByThisProcess(int signal)
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("SigIgn:", StringComparison.Ordinal))
                return (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (signal - 1))) != 0;
        return false;
    }

    /// <summary>
    /// Process.Kill sends SIGKILL on Linux, which no program can catch, so a signal that lets the
    /// quit save run has to go through libc. It returns 0 on success and -1 on failure.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    /// <summary>A termination signal ends a run that has no frame limit as closing the window does: the quit save, then exit code 0.</summary>
    [Theory]
    [InlineData(15)] // SIGTERM
    [InlineData(1)]  // SIGHUP
    public async Task ATerminationSignalEndsTheRunWithTheQuitSave(int signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        // A run started under nohup inherits an ignored SIGHUP, and the runtime rightly keeps it ignored.
        if (IgnoredByThisProcess(signal)) return;
        var dll = Path.Combine(AppContext.BaseDirectory, "Game.Desktop.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // No --frames, so the run can end well only through the signal.
        foreach (var a in new[] { dll, "--headless", "--data-dir", m_dataDir }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var (output, ready) = ReadOutput(process);
        try
        {
            // The signal must reach a game that has loaded its profile. If the line never comes,
            // this throws after a minute and the finally block ends the process.
            await ready.Task.WaitAsync(TimeSpan.FromMinutes(1));
            Assert.Equal(0, SendSignal(process.Id, signal));
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1));
            await process.WaitForExitAsync(limit.Token); // with the last lines of output
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }

        string text;
        lock (output) text = output.ToString();
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {text}");
        Assert.Matches(@"Ran \d+ frames headless\.", text);
        Assert.DoesNotContain(DesktopProgram.QuitSaveFailedTitle, text);
    }

    /// <summary>
    /// In the window, a termination signal whose quit save fails (another program holds the store
    /// locked) ends with the message after a few seconds: nobody is there to close the error screen.
    /// </summary>
    [Fact]
    public async Task OneTerminationSignalEndsAWindowRunWhoseQuitSaveFails()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (IgnoredByThisProcess(15)) return;
        // process.Id below belongs to xvfb-run, so the shell writes its own id here before exec,
        // which keeps that id for the game. It is read only after the ready line, by when it has
        // been written.
        string pidFile = Path.Combine(Path.GetTempPath(), "game-smoke-pid-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The shell hands its own process to the game, so the signal goes to the game, not to xvfb-run.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1400x24", "sh", "-c", "echo $$ > \"$0\"; exec \"$@\"", pidFile,
            Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet",
            Path.Combine(AppContext.BaseDirectory, "Game.Desktop.dll"), "--data-dir", m_dataDir })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var (output, ready) = ReadOutput(process);
        var untilExit = Stopwatch.StartNew();
        try
        {
            await ready.Task.WaitAsync(TimeSpan.FromMinutes(1));
            // Opened only once the game is ready, as an earlier lock could stop the start itself.
            // The timeout lets the lock wait for a write the game may be making.
            using var holder = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(m_dataDir, "store.sqlite")};Pooling=False;Default Timeout=30");
            holder.Open();
            using (var lockIt = holder.CreateCommand())
            {
                // Never committed: the lock lasts until holder is disposed at the end of the try
                // block, after the game has exited, so the quit save cannot slip through.
                lockIt.CommandText = "BEGIN EXCLUSIVE;";
                lockIt.ExecuteNonQuery();
            }
            Assert.Equal(0, SendSignal(int.Parse(File.ReadAllText(pidFile).Trim(), System.Globalization.CultureInfo.InvariantCulture), 15));
            // Restarted so that the time measured leaves out the start of the display and the
            // game.
            untilExit.Restart();
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(1));
            await process.WaitForExitAsync(limit.Token);
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            File.Delete(pidFile);
        }

        string text;
        lock (output) text = output.ToString();
        Assert.Contains(DesktopProgram.QuitSaveFailedTitle, text);
        Assert.True(process.ExitCode == 1, $"exit code {process.ExitCode}: {text}");
        // Each write waits two seconds for the lock before it gives up; the screen then stays three.
        Assert.True(untilExit.Elapsed < TimeSpan.FromSeconds(40), $"the run took {untilExit.Elapsed} to end after the signal");
    }

    [Fact]
    public void HelpPrintsTheOptionsAndSucceeds()
    {
        var (code, output) = RunProgram(["--help"]);
        Assert.Equal(0, code);
        Assert.Contains("usage: Game.Desktop", output);
    }

    [Fact]
    public void ABadOptionEndsWithUsageErrorCode()
    {
        // The word "zero" is not a number, so it is refused as a usage error with the same code as
        // the castle arguments.
        var (code, output) = RunProgram(["--frames", "zero"]);
        Assert.Equal(2, code);
        Assert.Contains("positive whole number", output);
    }
}
