using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Engine.Platform;

/// <summary>Starts a program; replaced in tests so nothing is launched.</summary>
public interface IProcessLauncher
{
    /// <summary>Starts the program described by <paramref name="startInfo"/>; false when it could not start.</summary>
    bool Start(ProcessStartInfo startInfo);
}

/// <summary>Starts real processes, without waiting for them.</summary>
public sealed class SystemProcessLauncher : IProcessLauncher
{
    public bool Start(ProcessStartInfo startInfo)
    {
        try
        {
            using var process = Process.Start(startInfo);
            return process != null;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error($"Link opener: '{startInfo.FileName}' could not be started ({ex.Message}).");
            return false;
        }
    }
}

/// <summary>
/// The one way links leave the game. Absolute http and https URLs are opened, and the game's own
/// pages (<see cref="GamePageScheme"/> and a path under the game's folder), each handed to the
/// system's opener as a single argument with no shell in between, so a link from data can never
/// become a command, another local file or a script. Everything else is refused and logged.
/// </summary>
public static class LinkOpener
{
    private const int MaxLoggedLength = 200;

    /// <summary>
    /// A page shipped with the game: "game:Legal/terms.html" is the file Legal/terms.html of the
    /// game's assets folder. Only .html files that exist there are opened.
    /// </summary>
    public const string GamePageScheme = "game:";

    public static IProcessLauncher Launcher { get; set; } = new SystemProcessLauncher();

    /// <summary>
    /// Raised when an accepted link could not be handed to a browser (none could be started), with
    /// where the page is: its address, or for a page of the game the file's path. The player can
    /// still read the page there.
    /// </summary>
    public static event Action<string>? OpenFailed;

    /// <summary>Opens <paramref name="url"/> in the system's browser; false when refused or when the opener failed.</summary>
    public static bool Open(string? url)
    {
        if (!TryValidate(url, out var uri, out string reason))
        {
            Log.Warning($"Link opener: refused '{Printable(url)}': {reason}.");
            return false;
        }
        if (Launcher.Start(StartInfoFor(uri!.AbsoluteUri))) return true;
        try { OpenFailed?.Invoke(uri.IsFile ? uri.LocalPath : uri.AbsoluteUri); }
        catch (Exception ex) { Log.Exception(ex); }
        return false;
    }

    /// <summary>Whether <paramref name="url"/> would be opened, and if not, why.</summary>
    public static bool TryValidate(string? url, out Uri? uri, out string reason)
    {
        uri = null;
        if (string.IsNullOrEmpty(url))
        {
            reason = "the link is empty";
            return false;
        }
        foreach (char c in url)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                reason = "the link contains whitespace or control characters";
                return false;
            }
        }
        if (url.StartsWith(GamePageScheme, StringComparison.Ordinal)) return TryGamePage(url[GamePageScheme.Length..], out uri, out reason);
        // Checked on the text too: on Unix a rooted path parses as an absolute file URI.
        if (!url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && !url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            reason = "only absolute http and https links are opened";
            return false;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed) || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps))
        {
            reason = "the link is not a well-formed http or https URL";
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host))
        {
            reason = "the link has no host";
            return false;
        }
        uri = parsed;
        reason = string.Empty;
        return true;
    }

    /// <summary>A page of the game: a relative path of plain names under the assets folder, to an .html file there.</summary>
    private static bool TryGamePage(string path, out Uri? uri, out string reason)
    {
        uri = null;
        var parts = path.Split('/');
        bool plain = parts.All(p => p.Length > 0 && p != "." && p != ".." && p.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.'));
        if (!plain || !path.EndsWith(".html", StringComparison.OrdinalIgnoreCase))
        {
            reason = "a page of the game is a relative path of plain names to an .html file";
            return false;
        }
        string root = System.IO.Path.GetFullPath(Assets.Resources.Root);
        string file = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, path));
        if (!file.StartsWith(System.IO.Path.TrimEndingDirectorySeparator(root) + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(file))
        {
            reason = "the game has no such page";
            return false;
        }
        uri = new Uri(file);
        reason = string.Empty;
        return true;
    }

    internal static ProcessStartInfo StartInfoFor(string url)
    {
        string opener =
            RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? "explorer.exe" :
            RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" :
            "xdg-open";
        var info = new ProcessStartInfo(opener)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(url);
        return info;
    }

    // Refused links come from data; they must not be able to forge log lines or flood the log.
    private static string Printable(string? url)
    {
        if (url == null) return "null";
        var text = new StringBuilder(Math.Min(url.Length, MaxLoggedLength) + 1);
        foreach (char c in url.Length > MaxLoggedLength ? url[..MaxLoggedLength] : url)
            text.Append(char.IsControl(c) ? '?' : c);
        if (url.Length > MaxLoggedLength) text.Append('…');
        return text.ToString();
    }
}
