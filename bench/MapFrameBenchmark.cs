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
/// The map's frame: the current island drawn in its style with its land, roads, decor and castles over
/// the tinted sea, and a frame of the campaign's first three islands, each decorated, stacked in one
/// window (run under xvfb-run), both against an empty frame of the same window. The three take
/// turns, so a change in the machine's load touches them alike; under Xvfb the GL is Mesa's software
/// rasteriser, so the figures are mostly its fill and move with the machine's load.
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
            var single = Canvas("MapCanvas");
            var visual = IslandController.Create(single.RectTransform().Transform);
            visual.Init(island, null);
            _ = visual.PlayAppearanceAnimations(true);
            int castles = visual.castles.castles.Count;

            // Three islands a little under half size, one above the other, as many as the portrait window holds.
            var three = Canvas("ThreeIslandsCanvas");
            var islands = battle.managers.islands.islands.list.Take(3).ToList();
            int decor = 0;
            for (int k = 0; k < islands.Count; k++)
            {
                var slot = UIObjects.Create("Slot" + k, three.RectTransform().Transform);
                slot.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 420 - 420 * k), new Vector2(720, 860));
                slot.Transform.LocalScale = new Vector2(0.48f, 0.48f);
                var each = IslandController.Create(slot.Transform);
                each.Init(islands[k], null);
                _ = each.PlayAppearanceAnimations(true);
                decor += each.decorSprites.Count;
            }

            var empty = new List<double>();
            var busy = new List<double>();
            var threeBusy = new List<double>();
            three.SetActive(false);
            window.Run(loop, 60, null); // warm-up: uploads, glyphs, meshes
            three.SetActive(true);
            single.SetActive(false);
            window.Run(loop, 60, null);
            for (int round = 0; round < 10; round++)
            {
                three.SetActive(false);
                empty.Add(Windowed(window, loop));
                single.SetActive(true);
                busy.Add(Windowed(window, loop));
                single.SetActive(false);
                three.SetActive(true);
                threeBusy.Add(Windowed(window, loop));
            }
            csv.Append(Row("xvfb_empty_frame", empty));
            csv.Append(Row("xvfb_map_frame", busy));
            csv.Append(Row("xvfb_three_islands_frame", threeBusy));
            double emptyMedian = Math.Max(1e-9, BenchRegistry.Percentiles(empty).Median);
            csv.Append(string.Create(CultureInfo.InvariantCulture, $"xvfb_ratio_map_to_empty,{BenchRegistry.Percentiles(busy).Median / emptyMedian:0.00},,{busy.Count}\n"));
            csv.Append(string.Create(CultureInfo.InvariantCulture, $"xvfb_ratio_three_islands_to_empty,{BenchRegistry.Percentiles(threeBusy).Median / emptyMedian:0.00},,{threeBusy.Count}\n"));
            csv.Append(string.Create(CultureInfo.InvariantCulture, $"castles_on_island,{castles},,1\n"));
            csv.Append(string.Create(CultureInfo.InvariantCulture, $"decor_sprites_on_island,{visual.decorSprites.Count},,1\n"));
            csv.Append(string.Create(CultureInfo.InvariantCulture, $"decor_sprites_on_three_islands,{decor},,{islands.Count}\n"));
            if (File.Exists("/proc/loadavg")) csv.Append($"machine_load_average,{File.ReadAllText("/proc/loadavg").Split(' ')[0]},,1\n");
        }
        RenderPipeline.Backend = new NullRenderBackend();
        return csv.ToString();
    }

    private static GameObject Canvas(string name)
    {
        var canvas = new GameObject(name) { Layer = 5 };
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
        return canvas;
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
