using System.Diagnostics;

namespace Engine.Platform;

public enum LogType { Error, Assert, Warning, Log, Exception }

public readonly record struct LogMessage(LogType Type, string Message, string StackTrace, object? Context);

/// <summary>
/// The run's log. Every entry goes to the sinks (standard error by default) and to
/// <see cref="MessageReceived"/>, which error collectors and tests listen to.
/// </summary>
public static class Log
{
    private static readonly object s_lock = new();

    /// <summary>Raised for every entry, on the thread that logged it.</summary>
    public static event Action<LogMessage>? MessageReceived;

    /// <summary>Entries below this level are not written to standard error (they still raise the event).</summary>
    public static LogType ConsoleLevel { get; set; } = LogType.Log;

    public static bool WriteToConsole { get; set; } = true;
    public static TextWriter? File { get; set; }

    public static void Info(object? message, object? context = null) => Write(LogType.Log, message?.ToString() ?? "null", null, context);
    public static void Warning(object? message, object? context = null) => Write(LogType.Warning, message?.ToString() ?? "null", null, context);
    public static void Error(object? message, object? context = null) => Write(LogType.Error, message?.ToString() ?? "null", null, context);
    public static void Assert(bool condition, object? message = null, object? context = null)
    {
        if (!condition) Write(LogType.Assert, message?.ToString() ?? "Assertion failed", null, context);
    }

    public static void Exception(Exception exception, object? context = null) =>
        Write(LogType.Exception, $"{exception.GetType().Name}: {exception.Message}", exception.ToString(), context);

    private static void Write(LogType type, string message, string? stackTrace, object? context)
    {
        stackTrace ??= type is LogType.Error or LogType.Assert ? new StackTrace(2, false).ToString() : string.Empty;
        var entry = new LogMessage(type, message, stackTrace, context);
        lock (s_lock)
        {
            string line = $"[{Label(type)}] {message}{(context != null ? $" ({context})" : "")}";
            if (WriteToConsole && Severity(type) >= Severity(ConsoleLevel)) Console.Error.WriteLine(line);
            File?.WriteLine(type == LogType.Exception ? line + Environment.NewLine + stackTrace : line);
        }
        try { MessageReceived?.Invoke(entry); }
        catch (System.Exception ex) { Console.Error.WriteLine($"[Exception] log listener failed: {ex}"); }
    }

    private static string Label(LogType t) => t switch
    {
        LogType.Log => "Info",
        _ => t.ToString(),
    };

    private static int Severity(LogType t) => t switch
    {
        LogType.Log => 0,
        LogType.Warning => 1,
        _ => 2,
    };
}
