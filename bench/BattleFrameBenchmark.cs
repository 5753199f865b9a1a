using System.Globalization;
using System.Text;

namespace Bench;

/// <summary>
/// The battle frame drawn against the same battle headless, in one run (under xvfb-run): the empty
/// screen (StartError) as the floor of a drawn frame, BattleShowcase under --fixed-clock drawn and
/// headless (the same battle frame for frame), the real start as a new player launches it, and the
/// road from the start into the first fight (scripts/play/first-win.json). Every program writes its
/// per-frame figures (GAME_FRAME_STATS); the rows give the medians of the counted frames, the frames
/// over 100 ms after each run's first, and per round the drawn fight frame's own work (its median
/// minus the empty screen's) over the headless fight frame. BATTLE_FRAME_BEFORE names the
/// Game.Desktop.dll of another build to run in turn with this one; BATTLE_FRAME_ROUNDS sets the
/// rounds (2); BATTLE_FRAME_FIGHT the fight's frames ("157-1352").
/// </summary>
public sealed class BattleFrameBenchmark : IBenchmark
{
    private const double LongFrameMs = 100;
    private const int BattleFrames = 1400;

    public string Name => "battle-frame";

    private sealed record ProgramRun(string Label, string[] Arguments, bool Drawn, int From, int To);

    public string Run()
    {
        var csv = new StringBuilder("build,round,run,frames_counted,median_frame_ms,median_render_ms,median_vertices,median_draw_calls,max_draw_calls,"
            + "mean_gpu_mesh_writes,median_bytes_per_frame,mean_bytes_per_frame,frames_over_100ms_after_first,longest_frame_after_first_ms,long_frames,machine_load_average\n");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return csv.Append("skipped: no display (run under xvfb-run)\n").ToString();
        var builds = new List<(string Name, string Program)> { ("this", Path.Combine(AppContext.BaseDirectory, "Game.Desktop.dll")) };
        if (Environment.GetEnvironmentVariable("BATTLE_FRAME_BEFORE") is { Length: > 0 } before) builds.Insert(0, ("before", Path.GetFullPath(before)));
        int rounds = int.TryParse(Environment.GetEnvironmentVariable("BATTLE_FRAME_ROUNDS"), CultureInfo.InvariantCulture, out int r) && r > 0 ? r : 2;
        var (fightFrom, fightTo) = FightFrames();
        string play = Path.Combine(RepositoryRoot(), "scripts", "play", "first-win.json");
        string frames = BattleFrames.ToString(CultureInfo.InvariantCulture);
        var runs = new[]
        {
            new ProgramRun("empty screen (StartError)", ["--scene", "StartError", "--frames", "600", "--fixed-clock"], true, 150, 600),
            new ProgramRun("BattleShowcase fight drawn", ["--scene", "BattleShowcase", "--frames", frames, "--fixed-clock"], true, fightFrom, fightTo),
            new ProgramRun("BattleShowcase fight headless", ["--scene", "BattleShowcase", "--frames", frames, "--fixed-clock", "--headless"], false, fightFrom, fightTo),
            new ProgramRun("real start", ["--frames", "240"], true, 0, 240),
            new ProgramRun("start to first fight (first-win play)", ["--play", play], true, 0, int.MaxValue),
        };
        for (int round = 1; round <= rounds; round++)
        {
            foreach (var (build, program) in builds)
            {
                var medians = new Dictionary<string, double>();
                foreach (var run in runs)
                {
                    var row = Row(build, program, round, run, medians);
                    Console.Error.Write(row); // a long run shows its rows as they come
                    csv.Append(row);
                }
                double work = medians.GetValueOrDefault(runs[1].Label, double.NaN) - medians.GetValueOrDefault(runs[0].Label, double.NaN);
                double headless = medians.GetValueOrDefault(runs[2].Label, double.NaN);
                csv.Append(CultureInfo.InvariantCulture,
                    $"{build},{round},drawn fight work (drawn minus empty) over headless,,{work:0.000},,,,,,,,,,ratio {work / headless:0.00} (goal 1.25),{Load()}\n");
            }
        }
        return csv.ToString();
    }

    private static string Row(string build, string program, int round, ProgramRun run, Dictionary<string, double> medians)
    {
        var rows = GameFrames.Run(program, run.Arguments, "battle-frame", run.Drawn);
        if (rows == null) return string.Create(CultureInfo.InvariantCulture, $"{build},{round},{run.Label},failed,,,,,,,,,,,,{Load()}\n");
        var counted = rows.Skip(run.From).Take(Math.Max(0, Math.Min(run.To, rows.Count) - run.From)).ToList();
        double median = Median(counted.Select(f => f.FrameMs));
        medians[run.Label] = median;
        var longFrames = rows.Select((f, i) => (f.FrameMs, i)).Skip(1).Where(f => f.FrameMs > LongFrameMs).ToList();
        var bytes = counted.Select(f => (double)f.Bytes).ToList();
        return string.Create(CultureInfo.InvariantCulture,
            $"{build},{round},{run.Label},{counted.Count},{median:0.000},{Median(counted.Select(f => f.RenderMs)):0.000},{Median(counted.Select(f => (double)f.Vertices)):0},"
            + $"{Median(counted.Select(f => (double)f.DrawCalls)):0},{counted.Select(f => f.DrawCalls).DefaultIfEmpty(0).Max()},{counted.Select(f => (double)f.MeshWrites).DefaultIfEmpty(0).Average():0.00},"
            + $"{Median(bytes):0},{bytes.DefaultIfEmpty(0).Average():0},{longFrames.Count},{rows.Skip(1).Select(f => f.FrameMs).DefaultIfEmpty(0).Max():0},"
            + $"{string.Join(' ', longFrames.Select(f => $"{f.i}:{f.FrameMs:0}"))},{Load()}\n");
    }

    private static double Median(IEnumerable<double> values) => BenchRegistry.Percentiles(values.ToList()).Median;

    private static (int From, int To) FightFrames()
    {
        var range = Environment.GetEnvironmentVariable("BATTLE_FRAME_FIGHT") is { Length: > 0 } text ? text : "157-1352";
        var parts = range.Split('-');
        return (int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    private static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "";

    private static string RepositoryRoot() => Path.GetDirectoryName(Path.GetDirectoryName(BenchRegistry.ResultsDir()))!;
}
