using System.Diagnostics;
using System.Globalization;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scenes;
using Game.App.Scenes;
using Game.Desktop;

namespace Bench;

/// <summary>
/// The launch a returning player sees: from a fresh loop to the first frame that draws the start
/// screen, over a store whose legal terms are accepted and whose profile is current. Headless, so the
/// figure is the game's own work, not the window's.
/// </summary>
public sealed class StartScreenBenchmark : IBenchmark
{
    public string Name => "start-screen";

    private const int Runs = 20;
    private const double AimMs = 1500;

    public string Run()
    {
        var backend = new NullRenderBackend();
        RenderPipeline.Backend = backend;
        var previous = KeyValueStore.Default;
        var launch = new List<double>();
        var frames = new List<double>();
        try
        {
            for (int i = 0; i < Runs; i++)
            {
                using var store = KeyValueStore.InMemory();
                store.SetInt("TOS_AND_PP_1_ACCEPTED", 1);
                KeyValueStore.Default = store;
                long start = Stopwatch.GetTimestamp();
                using var loop = DesktopProgram.CreateLoop();
                RenderPipeline.Attach(loop);
                int frame = 0;
                long drawnAt = -1;
                for (; frame < 20000 && drawnAt < 0; frame++)
                {
                    bool open = SceneManager.IsLoaded(k.Scenes.START_SCREEN_SCENE);
                    Input.BeginFrame();
                    loop.Frame(HeadlessHost.FrameSeconds);
                    // The backend counts each frame's draws afresh.
                    if (open && backend.DrawCalls > 0) drawnAt = Stopwatch.GetTimestamp();
                }
                if (drawnAt < 0) throw new InvalidOperationException("The start screen never drew a frame.");
                launch.Add(BenchRegistry.Ms(drawnAt - start));
                frames.Add(frame);
                RenderPipeline.Detach(loop);
            }
        }
        finally
        {
            KeyValueStore.Default = previous;
            RenderPipeline.Backend = new NullRenderBackend();
        }
        // The first launch pays for loading and compiling the code; the others are warm.
        var warm = launch.Skip(1).ToList();
        var (median, p90) = BenchRegistry.Percentiles(warm);
        var (frameMedian, _) = BenchRegistry.Percentiles(frames.Skip(1).ToList());
        var csv = new System.Text.StringBuilder("metric,median_ms,p90_ms,samples\n");
        csv.Append(string.Create(CultureInfo.InvariantCulture, $"launch_to_start_screen_cold,{launch[0]:0.0},{launch[0]:0.0},1\n"));
        csv.Append(string.Create(CultureInfo.InvariantCulture, $"launch_to_start_screen_warm,{median:0.0},{p90:0.0},{warm.Count}\n"));
        csv.Append(string.Create(CultureInfo.InvariantCulture, $"frames_to_start_screen_warm,{frameMedian:0},{frameMedian:0},{warm.Count}\n"));
        csv.Append(string.Create(CultureInfo.InvariantCulture, $"aim_ms,{AimMs:0},{AimMs:0},0\n"));
        return csv.ToString();
    }
}
