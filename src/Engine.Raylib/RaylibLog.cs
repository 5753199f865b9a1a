using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// raylib's own messages (those at or above its trace level) go into the run's log instead of
/// straight to standard output, so they read like the rest of the log and reach its listeners.
/// </summary>
public static unsafe class RaylibLog
{
    private static bool s_installed;

    public static void Install()
    {
        if (s_installed) return;
        s_installed = true;
        RL.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>
    /// Whether a message says nothing worth a player's or a developer's attention. raylib warns about
    /// every glyph whose bitmap is taller than the font's pixel size; in the shipped fonts only the
    /// capital J with circumflex is, and by at most two pixels, which the atlas's four pixels of
    /// padding around every glyph row take in: nothing overlaps and nothing is cut.
    /// </summary>
    internal static bool IsNoise(string message) =>
        message.StartsWith("FONT: Character [", StringComparison.Ordinal)
        && message.EndsWith("] size is bigger than expected font size", StringComparison.Ordinal);

    internal static void Forward(TraceLogLevel level, string message)
    {
        if (IsNoise(message)) return;
        string line = "raylib: " + message;
        if (level >= TraceLogLevel.Error) Log.Error(line);
        else if (level == TraceLogLevel.Warning) Log.Warning(line);
        else Log.Info(line);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        // Nothing may escape into native code.
        try { Forward((TraceLogLevel)level, Logging.GetLogMessage((nint)text, (nint)args)); }
        catch (Exception ex) { Console.Error.WriteLine($"[Exception] raylib log message lost: {ex.Message}"); }
    }
}
