/*
 * Times the headless frame loop and returns the figures as CSV. Run installs a backend that
 * exposes a draw call count in the static RenderPipeline, then measures an empty GameLoop, thirty
 * fresh loops up to the first scene, and a loop that has already run some frames. Each loop is
 * attached to the pipeline before its frames run; PerFrame collects the samples and Row reduces
 * them to a line.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Input;
using Engine.Loop;
using Engine.Rendering;
using Engine.Scenes;
using Game.Desktop;

namespace Bench;

/// <summary>
/// What a frame costs the headless host: an empty loop, the first scene, and the time from a fresh
/// loop to the first frame that draws the first scene.
/// </summary>
public sealed class FrameLoopBenchmark : IBenchmark
{
    public string Name => "frame-loop";

    public string Run()
    {
        var backend = new NullRenderBackend();
        RenderPipeline.Backend = backend;
        var csv = new System.Text.StringBuilder("metric,median_ms,p90_ms,samples\n");

        using (var loop = new GameLoop())
        {
            RenderPipeline.Attach(loop);
            csv.Append(Row("empty_loop_frame", PerFrame(loop, batches: 30, framesPerBatch: 2000)));
        }

        var firstFrame = new List<double>();
        for (int i = 0; i < 30; i++)
        {
            // The clock starts before CreateLoop, so a sample covers building and attaching the
            // loop as well as its frames. Disposal falls at the end of the iteration, after the
            // sample is stored.
            long start = Stopwatch.GetTimestamp();
            using var loop = DesktopProgram.CreateLoop();
            RenderPipeline.Attach(loop);
            while (!SceneManager.IsLoaded(DesktopProgram.FirstScene) || backend.DrawCalls == 0)
            {
                Input.BeginFrame();
                loop.Frame(HeadlessHost.FrameSeconds);
            }
            firstFrame.Add(BenchRegistry.Ms(Stopwatch.GetTimestamp() - start));
        }
        // The first run pays for loading and compiling the code; the rest show a warm start.
        csv.Append(Row("time_to_first_frame_cold", [firstFrame[0]]));
        csv.Append(Row("time_to_first_frame_warm", firstFrame.Skip(1).ToList()));

        using (var loop = DesktopProgram.CreateLoop())
        {
            RenderPipeline.Attach(loop);
            loop.RunFrames(10);
            csv.Append(Row("first_scene_frame", PerFrame(loop, batches: 30, framesPerBatch: 500)));
        }
        RenderPipeline.Backend = new NullRenderBackend();
        return csv.ToString();
    }

    private static List<double> PerFrame(GameLoop loop, int batches, int framesPerBatch)
    {
        loop.RunFrames(framesPerBatch); // warm-up
        var samples = new List<double>();
        for (int b = 0; b < batches; b++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < framesPerBatch; i++)
            {
                Input.BeginFrame();
                loop.Frame(HeadlessHost.FrameSeconds);
            }
            // A sample is the mean of one batch, so the percentiles compare batches, not single
            // frames: one frame 5 ms slower in a batch of 500 raises its sample by only 0.01 ms.
            samples.Add(BenchRegistry.Ms(Stopwatch.GetTimestamp() - start) / framesPerBatch);
        }
        return samples;
    }

    private static string Row(string metric, List<double> samples)
    {
        var (median, p90) = BenchRegistry.Percentiles(samples);
        return string.Create(CultureInfo.InvariantCulture, $"{metric},{median:0.0000},{p90:0.0000},{samples.Count}\n");
    }
}
