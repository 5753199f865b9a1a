using System.Diagnostics;
using Engine.Rendering;

namespace Tools.Golden;

/// <summary>
/// A virtual display of our own for a run of captures. Xvfb picks a free display number itself
/// (-displayfd), so captures running side by side, or beside other programs' displays, never race
/// for one the way picking a number and then starting the server does.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<VirtualDisplay, bool> s_live = new();
    private readonly Process m_server;

    private static readonly System.Runtime.InteropServices.PosixSignalRegistration[] s_stops =
    [
        // Stopped from outside (Ctrl+C, or the SIGTERM of CI's timeout), the tool takes its servers down with it.
        System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, _ => StopAll()),
        System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, _ => StopAll()),
        System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGHUP, _ => StopAll()),
    ];

    private static void StopAll()
    {
        foreach (var display in s_live.Keys) display.Dispose();
    }

    public string Name { get; }

    private VirtualDisplay(Process server, string name)
    {
        m_server = server;
        Name = name;
    }

    public static VirtualDisplay Start()
    {
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1400x24", "-nolisten", "tcp" }) start.ArgumentList.Add(a);
        Process server;
        try
        {
            server = Process.Start(start) ?? throw new GoldenException("Xvfb did not start.");
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            throw new GoldenException($"Captures need Xvfb (the package xvfb, see the README's \"Running without a desktop\"): {ex.Message}");
        }
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(line.Result))
        {
            if (!server.HasExited) server.Kill();
            server.Dispose();
            throw new GoldenException("Xvfb did not tell its display within 30 seconds.");
        }
        var display = new VirtualDisplay(server, ":" + line.Result.Trim());
        GC.KeepAlive(s_stops);
        s_live[display] = true;
        return display;
    }

    public void Dispose()
    {
        if (!s_live.TryRemove(this, out _)) return;
        try
        {
            if (!m_server.HasExited)
            {
                m_server.Kill();
                m_server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { } // it ended by itself
        m_server.Dispose();
    }
}

/// <summary>
/// Screenshots one developer scene the way a golden is taken: a fresh data folder, a fixed frame
/// count and the game's fixed clock, so two captures of an unchanged game show the same picture.
/// </summary>
public sealed class SceneCapture(string program, int frames, int shrink)
{
    public const int DefaultFrames = 90;
    public const int DefaultShrink = 2;
    private static readonly TimeSpan s_timeout = TimeSpan.FromMinutes(5);

    public string ProgramPath => program;

    /// <summary>The scenes the game lists for <c>--scene</c>.</summary>
    public IReadOnlyList<string> ListScenes()
    {
        var (code, output, errors) = Run(["--list-scenes"], display: null, workDir: null);
        if (code != 0) throw new GoldenException($"The game did not list its scenes (exit {code}): {errors.Trim()}");
        return output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    /// <summary>The scene's picture, shrunk to golden size; the run's log is kept beside it in <paramref name="workDir"/>.</summary>
    public PngImage Capture(string scene, VirtualDisplay display, string workDir)
    {
        Directory.CreateDirectory(workDir);
        string shot = Path.Combine(workDir, scene + ".full.png");
        string data = Path.Combine(workDir, "data-" + scene);
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        File.Delete(shot);
        var (code, output, errors) = Run(
            ["--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--fixed-clock",
             "--screenshot", shot, "--data-dir", data],
            display, workDir);
        string log = Path.Combine(workDir, scene + ".log");
        File.WriteAllText(log, output + errors);
        if (code != 0) throw new GoldenException($"the scene's run ended with exit code {code} (log: {log})");
        if (!File.Exists(shot)) throw new GoldenException($"the scene's run wrote no screenshot (log: {log})");
        if (!Png.TryDecode(File.ReadAllBytes(shot), out var image, out var error))
            throw new GoldenException($"the screenshot is not a readable PNG: {error}");
        return ImageComparer.Shrink(image, shrink);
    }

    private (int Code, string Output, string Errors) Run(IEnumerable<string> args, VirtualDisplay? display, string? workDir)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workDir ?? Directory.GetCurrentDirectory(),
        };
        start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (display != null) start.Environment["DISPLAY"] = display.Name;
        else start.Environment.Remove("DISPLAY");
        using var process = System.Diagnostics.Process.Start(start) ?? throw new GoldenException($"'{program}' did not start.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(s_timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new GoldenException($"the run did not end within {s_timeout.TotalMinutes} minutes");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}

/// <summary>A failure the tool reports in words, without a stack.</summary>
public sealed class GoldenException(string message) : Exception(message);
