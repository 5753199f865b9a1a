using System.Diagnostics;
using System.Globalization;

namespace Bench;

/// <summary>One frame's figures as the game's own frame recorder (GAME_FRAME_STATS) wrote them.</summary>
public readonly record struct FrameRow(double FrameMs, double RenderMs, int DrawCalls, long Bytes, int Vertices, int MeshWrites);

/// <summary>Runs a build of the game as a player starts it, in a work folder of its own with a fresh data folder, and reads back its per-frame figures.</summary>
public static class GameFrames
{
    /// <summary>The frames of one run, or null when the program wrote none (it failed to start).</summary>
    public static List<FrameRow>? Run(string program, IEnumerable<string> arguments, string workName, bool drawn = true)
    {
        var work = Path.Combine(Path.GetTempPath(), $"{workName}-{Environment.ProcessId}");
        if (Directory.Exists(work)) Directory.Delete(work, recursive: true);
        Directory.CreateDirectory(work);
        var statsFile = Path.Combine(work, "frames.csv");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = work };
        start.ArgumentList.Add(program);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(Path.Combine(work, "data"));
        start.Environment["GAME_FRAME_STATS"] = statsFile;
        start.Environment["DOTNET_TieredPGO"] = "1";
        if (!drawn) start.Environment.Remove("DISPLAY");
        using var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.WaitForExit();
        if (!File.Exists(statsFile)) return null;
        var rows = File.ReadAllLines(statsFile).Skip(1).Select(line =>
        {
            var f = line.Split(',');
            return new FrameRow(double.Parse(f[1], CultureInfo.InvariantCulture), double.Parse(f[2], CultureInfo.InvariantCulture),
                int.Parse(f[3], CultureInfo.InvariantCulture), long.Parse(f[4], CultureInfo.InvariantCulture),
                // An older build's recorder wrote no vertex and mesh columns.
                f.Length > 6 ? int.Parse(f[5], CultureInfo.InvariantCulture) : 0, f.Length > 6 ? int.Parse(f[6], CultureInfo.InvariantCulture) : 0);
        }).ToList();
        Directory.Delete(work, recursive: true);
        return rows;
    }
}
