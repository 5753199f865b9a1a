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

    /// <summary>
    /// Whether the console shows the colour tags of a message as terminal colours (true) or leaves
    /// them out (false); unset, colours go to a terminal only, and never when NO_COLOR is set. The
    /// message itself keeps its tags for the listeners.
    /// </summary>
    public static bool? ConsoleColours { get; set; }

    private static readonly Lazy<bool> s_terminal = new(() =>
        !Console.IsErrorRedirected
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("NO_COLOR"))
        && Environment.GetEnvironmentVariable("TERM") != "dumb");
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
            if (WriteToConsole && Severity(type) >= Severity(ConsoleLevel))
                Console.Error.WriteLine(ConsoleColours ?? s_terminal.Value ? LogMarkup.Ansi(line) : LogMarkup.Plain(line));
            if (File != null)
            {
                string plain = LogMarkup.Plain(line);
                File.WriteLine(type == LogType.Exception ? plain + Environment.NewLine + stackTrace : plain);
            }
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

/// <summary>
/// The rich-text tags of log messages (colour, bold, size) for a console or a file: left out, or as
/// terminal colours. Only well-formed tags of those kinds are touched; any other angle bracket
/// ("&lt;Pointer&gt;/press") is text and stays.
/// </summary>
public static class LogMarkup
{
    private static readonly System.Text.RegularExpressions.Regex s_tag = new(
        @"<(?:(?<open>color)=(?<value>""?#[0-9A-Fa-f]{3,8}""?)|(?<close>/color)|/?b|size=""?[0-9.]+%?""?|/size)>",
        System.Text.RegularExpressions.RegexOptions.IgnoreCase | System.Text.RegularExpressions.RegexOptions.CultureInvariant);

    public static string Plain(string text) => text.Contains('<', StringComparison.Ordinal) ? s_tag.Replace(text, "") : text;

    /// <summary>Colour tags become 24-bit terminal colours (nested ones restore the outer colour); other tags go.</summary>
    public static string Ansi(string text)
    {
        if (!text.Contains('<', StringComparison.Ordinal)) return text;
        var open = new Stack<string>();
        string result = s_tag.Replace(text, m =>
        {
            if (m.Groups["open"].Success)
            {
                if (!Engine.UI.RichText.TryParseColor(m.Groups["value"].Value.Trim('"'), out var c)) return "";
                string code = $"\u001b[38;2;{(int)MathF.Round(c.r * 255)};{(int)MathF.Round(c.g * 255)};{(int)MathF.Round(c.b * 255)}m";
                open.Push(code);
                return code;
            }
            if (m.Groups["close"].Success && open.Count > 0)
            {
                open.Pop();
                return open.Count > 0 ? open.Peek() : "\u001b[39m";
            }
            return "";
        });
        return open.Count > 0 ? result + "\u001b[39m" : result;
    }
}
