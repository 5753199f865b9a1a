using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tools.BattleRunner;
using Engine.Loop;
using Engine.Objects;
using Engine.Raylib;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.IslandsMap.Map;

namespace Bench;

/// <summary>
/// The map's frame: the current island drawn in its style with its land, roads and castles over the
/// tinted sea, in a window (run under xvfb-run) against an empty frame of the same window. The two
/// take turns, so a change in the machine's load touches both alike; under Xvfb the GL is Mesa's
/// software rasteriser, so the figures are mostly its fill and move with the machine's load.
/// </summary>
public sealed class MapFrameBenchmark : IBenchmark
{
    public string Name => "map-frame";

    public string Run()
    {
        using var battle = HeadlessBattle.Boot();
        var csv = new System.Text.StringBuilder("metric,median_ms,p90_ms,samples\n");
        var window = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? null
            : RaylibWindow.TryOpen(new WindowOptions { Title = "map-frame", TargetFrameRate = 0 }, out _);
        if (window == null)
        {
            csv.Append("window_frames,skipped: no display (run under xvfb-run),,0\n");
            return csv.ToString();
        }
        using (window)
        {
            var loop = GameLoop.Current ?? throw new InvalidOperationException("The battle runner has no loop.");
            SceneManager.SetActiveScene(SceneManager.CreateScene("Map"));
            var island = battle.managers.islands.islands.currentOrLast ?? throw new InvalidOperationException("There is no island.");
            var canvas = new GameObject("MapCanvas") { Layer = 5 };
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
            var root = canvas.RectTransform();
            var visual = IslandController.Create(root.Transform);
            visual.Init(island, null);
            _ = visual.PlayAppearanceAnimations(true);
            int castles = visual.castles.castles.Count;

            var empty = new List<double>();
            var busy = new List<double>();
            window.Run(loop, 60, null); // warm-up: uploads, glyphs, meshes
            for (int round = 0; round < 10; round++)
            {
                canvas.SetActive(false);
                empty.Add(Windowed(window, loop));
                canvas.SetActive(true);
                busy.Add(Windowed(window, loop));
            }
            csv.Append(Row("xvfb_empty_frame", empty));
            csv.Append(Row("xvfb_map_frame", busy));
            double ratio = BenchRegistry.Percentiles(busy).Median / Math.Max(1e-9, BenchRegistry.Percentiles(empty).Median);
            csv.Append(string.Create(CultureInfo.InvariantCulture, $"xvfb_ratio_map_to_empty,{ratio:0.00},,{busy.Count}\n"));
            csv.Append(string.Create(CultureInfo.InvariantCulture, $"castles_on_island,{castles},,1\n"));
            if (File.Exists("/proc/loadavg")) csv.Append($"machine_load_average,{File.ReadAllText("/proc/loadavg").Split(' ')[0]},,1\n");
        }
        RenderPipeline.Backend = new NullRenderBackend();
        return csv.ToString();
    }

    /// <summary>Milliseconds per frame of 30 window frames, after 5 to settle.</summary>
    private static double Windowed(RaylibWindow window, GameLoop loop)
    {
        window.Run(loop, 5, null);
        long start = Stopwatch.GetTimestamp();
        window.Run(loop, 30, null);
        return BenchRegistry.Ms(Stopwatch.GetTimestamp() - start) / 30;
    }

    private static string Row(string metric, List<double> samples)
    {
        var (median, p90) = BenchRegistry.Percentiles(samples);
        return string.Create(CultureInfo.InvariantCulture, $"{metric},{median:0.000},{p90:0.000},{samples.Count}\n");
    }
}
