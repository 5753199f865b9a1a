using System.Reflection;
using Engine.Loop;

namespace Engine.Platform;

/// <summary>
/// Facts about the running application and its life-cycle notifications. The host reports focus,
/// pause and quitting through the Raise methods; game code listens to the events.
/// </summary>
public static class Application
{
    /// <summary>Environment variable that makes a run a development build ("1" or "true").</summary>
    public const string DevelopmentBuildVariable = "GAME_DEVELOPMENT_BUILD";

    private static readonly object s_lock = new();
    private static string? s_dataPath;
    private static string s_productName = "CastleGame";
    private static string? s_version;
    private static bool? s_isDevelopmentBuild;

    /// <summary>Raised with true when the window gains focus and false when it loses it.</summary>
    public static event Action<bool>? FocusChanged;

    /// <summary>Raised with true when the application is paused (minimised) and false when it resumes.</summary>
    public static event Action<bool>? PauseChanged;

    /// <summary>Raised once, when the application is about to end.</summary>
    public static event Action? Quitting;

    /// <summary>Raised when game code asks to quit; the host ends the run after the current frame.</summary>
    public static event Action? QuitRequested;

    public static bool IsFocused { get; private set; } = true;
    public static bool IsPaused { get; private set; }
    public static bool IsQuitting { get; private set; }

    /// <summary>Name of the product; also the name of the data folder.</summary>
    public static string ProductName
    {
        get => s_productName;
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            s_productName = value;
        }
    }

    /// <summary>
    /// The folder for the player's data: the user data folder ($XDG_DATA_HOME, else ~/.local/share)
    /// followed by <see cref="ProductName"/>, unless the host set another one (its --data-dir).
    /// Reading it does not create the folder.
    /// </summary>
    public static string DataPath
    {
        get
        {
            lock (s_lock) return s_dataPath ?? DefaultDataPath();
        }
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            lock (s_lock) s_dataPath = Path.GetFullPath(value);
        }
    }

    /// <summary>The version shown to the player and sent to services; the host sets the game's own.</summary>
    public static string Version
    {
        get => s_version ??= EntryAssemblyVersion();
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            s_version = value;
        }
    }

    /// <summary>
    /// False unless development was asked for: <see cref="DevelopmentBuildVariable"/> set, or the
    /// host setting it (its --development). How the program was compiled does not matter, so a
    /// player's Debug build or <c>dotnet run</c> never opens development-only paths.
    /// </summary>
    public static bool IsDevelopmentBuild
    {
        get => s_isDevelopmentBuild ??= DetectDevelopmentBuild();
        set => s_isDevelopmentBuild = value;
    }

    /// <summary>Asks the host to end the run; it raises <see cref="Quitting"/> on the way out.</summary>
    public static void Quit()
    {
        GameLoop.Current?.RequestQuit();
        _ = Invoke(QuitRequested, nameof(QuitRequested));
    }

    public static void RaiseFocusChanged(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        Invoke(FocusChanged, focused, nameof(FocusChanged));
    }

    public static void RaisePauseChanged(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Invoke(PauseChanged, paused, nameof(PauseChanged));
    }

    /// <summary>
    /// True when the quit did not go through whole: a quit listener failed, or the default store could
    /// not be made durable. The host tells the player, since something may not have been saved.
    /// </summary>
    public static bool QuitFailed { get; private set; }

    /// <summary>Tells listeners the application ends, then makes the default store durable. Runs once.</summary>
    public static void RaiseQuitting()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        bool listened = Invoke(Quitting, nameof(Quitting));
        bool saved = KeyValueStore.SaveDefaultIfOpen();
        QuitFailed = !listened || !saved;
    }

    /// <summary>Back to a fresh start: state cleared, listeners removed (tests and host restarts).</summary>
    public static void Reset()
    {
        IsFocused = true;
        IsPaused = false;
        IsQuitting = false;
        QuitFailed = false;
        FocusChanged = null;
        PauseChanged = null;
        Quitting = null;
        QuitRequested = null;
    }

    internal static string DefaultDataPath()
    {
        // On Unix this is $XDG_DATA_HOME or ~/.local/share; on Windows the local application data.
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, ProductName);
    }

    private static string EntryAssemblyVersion()
    {
        var assembly = Assembly.GetEntryAssembly();
        string? version = assembly?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? assembly?.GetName().Version?.ToString();
        if (string.IsNullOrEmpty(version)) return "0.0.0";
        int plus = version.IndexOf('+', StringComparison.Ordinal); // build metadata, e.g. a commit hash
        return plus > 0 ? version[..plus] : version;
    }

    private static bool DetectDevelopmentBuild() => DetectDevelopmentBuild(Environment.GetEnvironmentVariable(DevelopmentBuildVariable));

    /// <summary>The build kind a value of <see cref="DevelopmentBuildVariable"/> asks for: development only for "1" or "true".</summary>
    internal static bool DetectDevelopmentBuild(string? flag) =>
        flag is not null && (flag.Trim() == "1" || flag.Trim().Equals("true", StringComparison.OrdinalIgnoreCase));

    // One failing listener must not keep the others (a quit save, say) from running.
    // True when every listener ran through.
    private static bool Invoke(Action? handlers, string name)
    {
        if (handlers == null) return true;
        bool all = true;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action)handler)(); }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Application.{name} listener");
                all = false;
            }
        }
        return all;
    }

    private static void Invoke(Action<bool>? handlers, bool value, string name)
    {
        if (handlers == null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<bool>)handler)(value); }
            catch (Exception ex) { Log.Exception(ex, $"Application.{name} listener"); }
        }
    }
}
