using System.Globalization;
using System.Text;

namespace Bench;

/// <summary>
/// Frames of the game's own window, uncapped, scene by scene (run under xvfb-run): the battle of the
/// two largest shipped castles (BattleShowcase), the screens of the battle road, and the start error
/// screen as the yardstick of an almost empty frame. Each scene runs in a program of its own, as a
/// player starts it, in two rounds taken in turn; the window writes its per-frame figures (whole
/// frame, drawing phase, GPU draw calls, bytes allocated) and the medians of the steady frames are
/// the figures. The longest frame is taken from the window's second frame on (the first shows the
/// first screen) and from the first frame that drew anything on. With SCENE_FRAMES_BEFORE naming the
/// Game.Desktop.dll of another build, that build runs in turn with this one, scene by scene, so the
/// two are compared on the same machine at the same time.
/// </summary>
public sealed class SceneFramesBenchmark : IBenchmark
{
    private const int DefaultRounds = 2;
    /// <summary>Frames after the first drawn one that are not counted as steady: pools fill, meshes upload, the battle starts.</summary>
    private const int WarmFrames = 150;
    private const string Yardstick = "StartError";

    private static readonly (string Scene, int Frames)[] s_scenes =
    [
        // The battle's frames are counted while it is fought: its clock follows the frames, and at 40
        // frames a second the death wall comes after about 25 seconds.
        (Yardstick, 600), ("BattleShowcase", 600), ("CastlePickerScene", 600), ("HudShowcase", 600),
        ("ResultScreenScene", 600), ("RewardsShowcase", 600),
    ];

    public string Name => "scene-frames";

    public string Run()
    {
        var csv = new StringBuilder("build,scene,round,frames,median_frame_ms,p90_frame_ms,p99_frame_ms,longest_frame_after_first_frame_ms,longest_frame_after_first_drawing_ms,median_render_ms,median_draw_calls,"
            + "median_bytes_per_frame,mean_bytes_per_frame,frames_allocating_nothing,ratio_frame_to_start_error\n");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return csv.Append("skipped: no display (run under xvfb-run)\n").ToString();
        var builds = new List<(string Name, string Program)> { ("this", Path.Combine(AppContext.BaseDirectory, "Game.Desktop.dll")) };
        if (Environment.GetEnvironmentVariable("SCENE_FRAMES_BEFORE") is { Length: > 0 } before) builds.Insert(0, ("before", Path.GetFullPath(before)));
        var yardsticks = new Dictionary<string, double>();
        int rounds = int.TryParse(Environment.GetEnvironmentVariable("SCENE_FRAMES_ROUNDS"), CultureInfo.InvariantCulture, out int r) && r > 0 ? r : DefaultRounds;
        for (int round = 1; round <= rounds; round++)
        {
            foreach (var (scene, frames) in s_scenes)
            {
                foreach (var (build, program) in builds)
                {
                    var row = SceneRow(build, program, scene, frames, round, yardsticks);
                    Console.Error.Write(row); // a long run shows its rows as they come
                    csv.Append(row);
                }
            }
        }
        if (File.Exists("/proc/loadavg")) csv.Append(CultureInfo.InvariantCulture, $"machine_load_average,{File.ReadAllText("/proc/loadavg").Split(' ')[0]},,,,,,,,,,,,,\n");
        return csv.ToString();
    }

    private static string SceneRow(string build, string program, string scene, int frames, int round, Dictionary<string, double> yardsticks)
    {
        var rows = GameFrames.Run(program, ["--scene", scene, "--frames", frames.ToString(CultureInfo.InvariantCulture)], $"scene-frames-{scene}");
        if (rows == null) return string.Create(CultureInfo.InvariantCulture, $"{build},{scene},{round},failed,,,,,,,,,,,\n");
        int first = rows.FindIndex(r => r.DrawCalls > 0);
        var steady = rows.Skip(Math.Max(0, first) + WarmFrames).ToList();
        var frameMs = steady.Select(r => r.FrameMs).ToList();
        double median = BenchRegistry.Percentiles(frameMs).Median;
        if (scene == Yardstick) yardsticks[build + round] = median;
        double yardstick = yardsticks.GetValueOrDefault(build + round, double.NaN);
        double longestAfterFirst = rows.Skip(1).Select(r => r.FrameMs).DefaultIfEmpty(0).Max();
        double longest = first < 0 ? double.NaN : rows.Skip(first + 1).Select(r => r.FrameMs).DefaultIfEmpty(0).Max();
        var bytes = steady.Select(r => (double)r.Bytes).ToList();
        return string.Create(CultureInfo.InvariantCulture,
            $"{build},{scene},{round},{steady.Count},{median:0.000},{BenchRegistry.Percentiles(frameMs).P90:0.000},{BenchRegistry.Percentile(frameMs, 0.99):0.000},{longestAfterFirst:0.0},{longest:0.0},"
            + $"{BenchRegistry.Percentiles(steady.Select(r => r.RenderMs).ToList()).Median:0.000},{BenchRegistry.Percentiles(steady.Select(r => (double)r.DrawCalls).ToList()).Median:0},"
            + $"{BenchRegistry.Percentiles(bytes).Median:0},{bytes.DefaultIfEmpty(0).Average():0},{steady.Count(r => r.Bytes == 0)}/{steady.Count},{median / yardstick:0.00}\n");
    }
}
