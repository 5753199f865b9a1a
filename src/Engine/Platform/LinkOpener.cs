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
/// The one way links leave the game. Only absolute http and https URLs are opened, handed to the
/// system's opener as a single argument with no shell in between, so a link from data can never
/// become a command, a local file or a script. Everything else is refused and logged.
/// </summary>
public static class LinkOpener
{
    private const int MaxLoggedLength = 200;

    public static IProcessLauncher Launcher { get; set; } = new SystemProcessLauncher();

    /// <summary>Opens <paramref name="url"/> in the system's browser; false when refused or when the opener failed.</summary>
    public static bool Open(string? url)
    {
        if (!TryValidate(url, out var uri, out string reason))
        {
            Log.Warning($"Link opener: refused '{Printable(url)}': {reason}.");
            return false;
        }
        return Launcher.Start(StartInfoFor(uri!.AbsoluteUri));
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
