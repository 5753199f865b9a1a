using System.Runtime.InteropServices;
using Engine.Input;
using Engine.Loop;
using Engine.Platform;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Scenes;
using Game.App;

namespace Game.Desktop;

/// <summary>Chooses the window or the headless host and runs the game's first scene.</summary>
public static class DesktopProgram
{
    public const string FirstScene = Game.App.Scenes.k.Scenes.INITIAL_SCENE;

    public static int Run(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        if (options.CheckPngPath != null) return PngCheck.Run(options.CheckPngPath);
        if (options.ListScenes)
        {
            foreach (var name in OpenableScenes.Names) Console.WriteLine(name);
            return 0;
        }

        try
        {
            int code = RunGame(options);
            // The quit save is written and the data folder's lock let go: a new run finds what a player's next start would.
            if (code == 0 && s_restartAt is { } at) return Relaunch(args, at);
            return code;
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine($"The game stopped on an error: {ex.Message}");
            Log.Exception(ex);
            return 1;
        }
    }

    /// <summary>The title of a start refused because another live copy uses the data folder.</summary>
    public const string AlreadyRunningTitle = "The game is already running";

    /// <summary>What the player is told when the quit save did not go through.</summary>
    public const string QuitSaveFailedTitle = "Your progress may not have been saved";

    public const string QuitSaveFailedMessage =
        "Writing the game's data folder failed as the game ended (the log says why). What was saved before is kept for the next start.";

    /// <summary>Where the play script goes on after its "restart" step, once this run has ended.</summary>
    private static int? s_restartAt;

    /// <summary>
    /// Starts the program again as a new process with the same options, the play script going on at
    /// step <paramref name="at"/>, and waits for it: a restart leaves nothing of this run in memory.
    /// </summary>
    private static int Relaunch(string[] args, int at)
    {
        var start = new System.Diagnostics.ProcessStartInfo(Environment.ProcessPath ?? throw new InvalidOperationException("The program's own path is not known, so it cannot start again."))
        {
            UseShellExecute = false,
        };
        // Run through the dotnet host, the host needs the program's assembly first.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet")
            start.ArgumentList.Add(System.Reflection.Assembly.GetEntryAssembly()!.Location);
        foreach (var arg in WithoutPlayFrom(args)) start.ArgumentList.Add(arg);
        start.ArgumentList.Add("--play-from");
        start.ArgumentList.Add(at.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Log.Info($"Starting the game again on '{Application.DataPath}'.");
        using var process = System.Diagnostics.Process.Start(start)!;
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>The arguments without a <c>--play-from</c> of an earlier restart.</summary>
    public static IEnumerable<string> WithoutPlayFrom(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i].StartsWith("--play-from=", StringComparison.Ordinal)) continue;
            if (args[i] == "--play-from")
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) i++;
                continue;
            }
            yield return args[i];
        }
    }

    /// <summary>The seed of the platform's random numbers under <c>--fixed-clock</c>.</summary>
    public const int FixedClockSeed = 1;

    private static int RunGame(DesktopOptions options)
    {
        // Production unless asked for; the environment variable is read by the platform itself.
        if (options.Development) Application.IsDevelopmentBuild = true;
        if (Application.IsDevelopmentBuild) Log.Info("Running as a development build: development-only paths are live.");
        if (options.DataDir != null) Application.DataPath = options.DataDir;
        if (options.RepeatableClock)
        {
            WallClock.FollowFrames();
            UnseededRandom.UseSeed(FixedClockSeed);
        }
        if (options.Castles is { } castles) Game.Battle.BattleShowcase.castles = castles;
        if (options.Seed is { } seed) Game.Battle.BattleShowcase.seed = seed;
        DynamicBlocks.Generation.CastleGeneratorTest.startValues = (options.GeneratorStage, options.GeneratorBlocksSeed, options.GeneratorPlacementSeed);
        if (options.Scene != null && !OpenableScenes.Contains(options.Scene))
        {
            Console.Error.WriteLine($"Unknown scene '{options.Scene}'. Scenes: {string.Join(", ", OpenableScenes.Names)}.");
            return 2;
        }
        if (options.Castles is { } chosen && CastlesProblem(options.Scene, chosen) is { } castlesProblem)
        {
            Console.Error.WriteLine(castlesProblem);
            return 2;
        }
        try
        {
            DataFolder.Prepare(Application.DataPath, isDefault: options.DataDir == null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return ShowProblem(options, StartErrorScreen.CannotStartTitle, $"The data folder '{Application.DataPath}' cannot be used: {ex.Message}");
        }
        Application.Version = GameInfo.Version;

        using var folderLock = DataFolderLock.TryTake(Application.DataPath, out var lockError, out bool inUse);
        if (folderLock == null) return ShowProblem(options, inUse ? AlreadyRunningTitle : StartErrorScreen.CannotStartTitle, lockError);
        try
        {
            KeyValueStore.OpenDefault();
        }
        catch (KeyValueStoreException ex)
        {
            return ShowProblem(options, StartErrorScreen.CannotStartTitle, ex.Message);
        }
        try
        {
            return RunHost(options);
        }
        finally
        {
            KeyValueStore.Default.Dispose();
        }
    }

    /// <summary>Why <c>--castles</c> cannot be followed: it belongs to the battle showcase and names shipped castles only.</summary>
    internal static string? CastlesProblem(string? scene, (string Left, string Right) castles)
    {
        if (scene != Game.Battle.BattleShowcase.SceneName)
            return $"--castles chooses the castles of --scene {Game.Battle.BattleShowcase.SceneName}; it does nothing without it.";
        var known = Game.Battle.BattleShowcase.ShippedCastleIds();
        var unknown = new[] { castles.Left, castles.Right }.Where(id => !known.Contains(id)).Distinct().ToList();
        if (unknown.Count == 0) return null;
        return $"Unknown castle{(unknown.Count > 1 ? "s" : "")} {string.Join(" and ", unknown.Select(id => $"'{id}'"))}. Castles: {string.Join(", ", known)}.";
    }

    private static int RunHost(DesktopOptions options)
    {
        // Automated runs (headless, screenshots, scripted plays, CI) log the links they would open instead of starting a browser.
        if (options.Headless || options.ScreenshotPath != null || options.PlayScriptPath != null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            Engine.Platform.LinkOpener.Launcher = new VModules.LinkOpener.LoggedLinkLauncher();
        if (options.Headless) return HeadlessHost.Run(options.Frames, options.Scene);
        // While the window opens and the first scenes load, spare cores compile what their first frames would stop to compile.
        JitWarmup.Start(JitWarmup.GameAssemblies(), JitWarmup.Threads(Environment.ProcessorCount));

        using var window = RaylibWindow.TryOpen(new WindowOptions { Title = "Castle Game", VSync = options.DrawEvery == 1 }, out var error);
        if (window == null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        if (options.RepeatableClock) window.FixedFrameSeconds = HeadlessHost.FrameSeconds; // the frames a headless run takes too
        window.DrawEvery = options.DrawEvery;
        PlayScript? script = null;
        if (options.PlayScriptPath != null)
        {
            script = PlayScript.Load(options.PlayScriptPath, window.ScreenshotAfterFrame, options.PlayFrom, out var scriptError);
            if (script == null)
            {
                Console.Error.WriteLine(scriptError);
                return 2;
            }
            window.ScriptedInput = script.Feed;
        }
        bool startFailed = false;
        int code;
        using (var loop = CreateLoop(options.Scene, reason =>
        {
            startFailed = true;
            // A play has nobody to read the screen and press Escape; the console has the reason.
            if (script != null)
            {
                GameLoop.Current?.RequestQuit(1);
                return;
            }
            StartErrorScreen.Define(StartErrorScreen.CannotStartTitle, reason);
            SceneManager.LoadSceneAsync(StartErrorScreen.Name, LoadSceneMode.Additive);
        }))
        using (new QuitOnInterrupt(loop))
        {
            code = window.Run(loop, options.Frames, options.ScreenshotPath);
        }
        if (startFailed && code == 0) code = 1;
        if (script is { failure: { } failed })
        {
            Console.Error.WriteLine(failed);
            if (code == 0) code = PlayScript.FailedExitCode;
        }
        else if (script is { finished: false } && code == 0)
        {
            Console.Error.WriteLine("The play script did not reach its end before the run stopped.");
            code = PlayScript.FailedExitCode;
        }
        if (script is { restartAt: { } restartAt, failure: null }) s_restartAt = restartAt;
        if (!QuitWentThrough())
        {
            Console.Error.WriteLine($"{QuitSaveFailedTitle}: {QuitSaveFailedMessage}");
            window.ForgetCloseRequest();
            ShowError(window, options, QuitSaveFailedTitle, QuitSaveFailedMessage);
            if (code == 0) code = 1;
        }
        return code;
    }

    /// <summary>
    /// True when everything the run wrote is in the store's file. Asked after the loop is gone: the
    /// managers write once more as they are destroyed, after the quit save.
    /// </summary>
    internal static bool QuitWentThrough() => !Application.QuitFailed && KeyValueStore.Default.Save();

    /// <summary>
    /// A start that cannot even begin (the data folder, its lock, its store): the message goes to the
    /// console, and with a window it is also shown until the player closes it. Always a failure.
    /// </summary>
    private static int ShowProblem(DesktopOptions options, string title, string message)
    {
        Console.Error.WriteLine($"{title}: {message}");
        if (options.Headless || options.PlayScriptPath != null) return 1;
        using var window = RaylibWindow.TryOpen(new WindowOptions { Title = "Castle Game" }, out var error);
        if (window == null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        ShowError(window, options, title, message);
        return 1;
    }

    /// <summary>How long the error screen stays when a termination signal ended the run: the one signal must end it.</summary>
    public static readonly TimeSpan ErrorScreenAfterSignal = TimeSpan.FromSeconds(3);

    /// <summary>
    /// The error screen until the player closes it; a play (nobody there to close it) only has the
    /// console's message, and after a termination signal the screen ends by itself.
    /// </summary>
    private static void ShowError(RaylibWindow window, DesktopOptions options, string title, string message)
    {
        if (options.PlayScriptPath != null) return;
        window.DrawEvery = 1; // a message for the player to read, at the normal rate
        using var loop = new GameLoop();
        Input.Reset();
        StartErrorScreen.Define(title, message);
        SceneManager.LoadSceneAsync(StartErrorScreen.Name, LoadSceneMode.Additive);
        using var interrupt = new QuitOnInterrupt(loop);
        var shown = System.Diagnostics.Stopwatch.StartNew();
        loop.EndOfFrame += () =>
        {
            if (QuitOnInterrupt.signalled && shown.Elapsed >= ErrorScreenAfterSignal && !loop.QuitRequested) loop.RequestQuit();
        };
        window.Run(loop, options.Frames, options.ScreenshotPath);
    }

    /// <summary>
    /// A fresh loop with the game booting from its first scene (and the named developer scene on its
    /// way in). When the boot fails, the reason goes to the console and to <paramref name="onStartFailed"/>.
    /// </summary>
    public static GameLoop CreateLoop(string? scene = null, Action<string>? onStartFailed = null)
    {
        var loop = new GameLoop();
        Engine.Audio.AudioSystem.Attach(loop);
        Input.Reset();
        // The game's own start runs the whole sequence up to the start screen; a developer scene comes
        // in over the managers instead, without the legal terms or the start screen.
        var boot = GameBoot.Begin(scene == null ? new Game.App.Startup.StartupSteps() : Game.App.Startup.StartupSteps.DeveloperScene());
        Boot = boot;
        OpenableScenes.DefineAll();
        if (scene != null) SceneManager.LoadSceneAsync(scene, LoadSceneMode.Additive);
        bool reported = false;
        loop.EndOfFrame += () =>
        {
            if (reported || StartFailure(boot) is not { } reason) return;
            reported = true;
            Console.Error.WriteLine($"{StartErrorScreen.CannotStartTitle}: {reason}");
            onStartFailed?.Invoke(reason);
        };
        return loop;
    }

    /// <summary>Why the boot failed, once it has; null while it runs or after it succeeded.</summary>
    public static string? StartFailure(Task<bool> boot)
    {
        if (!boot.IsCompleted) return null;
        if (boot.IsCompletedSuccessfully)
            return boot.Result ? null : "No usable game configuration could be loaded: the backend, the cached copy and the shipped copy all failed.";
        if (boot.IsCanceled) return "The start was cancelled.";
        return "The start stopped on an error: " + boot.Exception!.GetBaseException().Message;
    }

    /// <summary>The boot of the last loop made; it ends true once the managers are ready.</summary>
    public static Task<bool>? Boot { get; private set; }
}

/// <summary>Runs the game without a window: nothing is drawn, frames follow each other at once.</summary>
public static class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>
    /// Runs until the game quits, its start fails or <paramref name="frames"/> frames have run; returns
    /// the exit code, which is not 0 after a failed start or a quit that could not save.
    /// </summary>
    public static int Run(int? frames, string? scene = null)
    {
        var backend = new NullRenderBackend();
        RenderPipeline.Backend = backend;
        int code;
        using (var loop = DesktopProgram.CreateLoop(scene, _ => GameLoop.Current?.RequestQuit(1)))
        using (new QuitOnInterrupt(loop))
        {
            RenderPipeline.Attach(loop);
            try
            {
                // The same per-frame figures as a window run, so a benchmark can set drawn against headless.
                var stats = FrameStats.FromEnvironment(frames);
                for (int i = 0; !loop.QuitRequested && (frames is not { } n || i < n); i++)
                {
                    stats?.BeginFrame();
                    Input.BeginFrame();
                    loop.Frame(FrameSeconds);
                    stats?.EndFrame(backend);
                }
                stats?.Write();
                Application.RaiseQuitting();
                Console.WriteLine($"Ran {backend.FramesRendered} frames headless.");
                code = loop.ExitCode;
            }
            finally
            {
                RenderPipeline.Detach(loop);
            }
        }
        if (!DesktopProgram.QuitWentThrough())
        {
            Console.Error.WriteLine($"{DesktopProgram.QuitSaveFailedTitle}: {DesktopProgram.QuitSaveFailedMessage}");
            if (code == 0) code = 1;
        }
        return code;
    }
}

/// <summary>
/// Ctrl+C, SIGTERM and SIGHUP end the run as closing the window does: after the current frame, with
/// the quit save and exit code 0. A second one stops at once. The signal arrives on another thread,
/// so it only sets a flag; the loop's own thread asks for the quit at the end of a frame.
/// </summary>
internal sealed class QuitOnInterrupt : IDisposable
{
    private static readonly PosixSignal[] s_signals = [PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP];
    private readonly GameLoop m_loop;
    private readonly List<PosixSignalRegistration> m_registrations = new();
    private volatile bool m_asked;
    private static volatile bool s_signalled;

    /// <summary>True once a termination signal has come in this process: whatever screen follows ends by itself.</summary>
    public static bool signalled => s_signalled;

    public QuitOnInterrupt(GameLoop loop)
    {
        m_loop = loop;
        foreach (var signal in s_signals)
        {
            try { m_registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { } // a system without this signal cannot send it either
        }
        loop.EndOfFrame += QuitWhenAsked;
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (m_asked) return; // the second one takes the system's own way out
        m_asked = true;
        s_signalled = true;
        context.Cancel = true;
    }

    private void QuitWhenAsked()
    {
        if (m_asked && !m_loop.QuitRequested) m_loop.RequestQuit();
    }

    public void Dispose()
    {
        m_loop.EndOfFrame -= QuitWhenAsked;
        foreach (var registration in m_registrations) registration.Dispose();
        m_registrations.Clear();
    }
}

/// <summary>Tells whether a PNG image shows anything: a picture of one colour means nothing was drawn.</summary>
public static class PngCheck
{
    public static int Run(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"'{path}' cannot be read: {ex.Message}");
            return 1;
        }
        if (!Png.TryDecode(bytes, out var image, out var error))
        {
            Console.Error.WriteLine($"'{path}' is not a readable PNG image: {error}");
            return 1;
        }
        int colours = image.Pixels.Distinct().Take(1000).Count();
        if (colours <= 1)
        {
            Console.Error.WriteLine($"'{path}' ({image.Width}x{image.Height}) is a single colour: nothing was drawn.");
            return 1;
        }
        Console.WriteLine($"'{path}' ({image.Width}x{image.Height}) has {(colours >= 1000 ? "1000 or more" : colours.ToString(System.Globalization.CultureInfo.InvariantCulture))} colours.");
        return 0;
    }
}
