using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Animation;
using Engine.Effects;
using Engine.Input;
using Engine.Loop;
using Engine.Objects;
using Engine.Raylib;
using Engine.Rendering;

namespace Bench;

/// <summary>
/// A busy effects frame: 2,000 sprites over 8 sorting layers, 20 particle systems of 500 particles
/// and 50 animated objects. Under a display (xvfb-run) it times the window's whole frame against an
/// empty frame of the same window; everywhere it times the model's update alone (no drawing) and the
/// update with the draw lists built for a backend that draws nothing. Under Xvfb the GL is Mesa's
/// software rasteriser, so the window figures are mostly its triangle set-up and fill and move with
/// the machine's load (written down with them).
/// </summary>
public sealed class EffectsFrameBenchmark : IBenchmark
{
    public string Name => "effects-frame";

    private const int Sprites = 2000;
    private const int Layers = 8;
    private const int ParticleSystems = 20;
    private const int ParticlesEach = 500;
    private const int Animated = 50;

    public string Run()
    {
        var csv = new System.Text.StringBuilder("metric,median_ms,p90_ms,samples\n");
        string[] layers = Enumerable.Range(0, Layers).Select(i => $"Bench{i}").ToArray();
        foreach (var l in layers) if (SortingLayer.NameToID(l) < 0) SortingLayer.Add(l);

        // The model alone: no backend, no draw lists.
        RenderPipeline.Backend = new NullRenderBackend();
        using (var loop = new GameLoop())
        {
            Build(layers);
            csv.Append(Row("headless_update", Headless(loop)));
        }
        using (var loop = new GameLoop())
        {
            Build(layers);
            RenderPipeline.Attach(loop);
            csv.Append(Row("headless_update_and_draw_lists", Headless(loop)));
            RenderPipeline.Detach(loop);
        }

        var window = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? null
            : RaylibWindow.TryOpen(new WindowOptions { Title = "effects-frame", TargetFrameRate = 0 }, out _);
        if (window == null)
        {
            csv.Append("window_frames,skipped: no display (run under xvfb-run),,0\n");
            return csv.ToString();
        }
        using (window)
        using (var loop = new GameLoop())
        {
            // One window and one loop; the busy objects are switched off for the empty frames, and the
            // two kinds of batch take turns, so a change in the machine's load touches both alike.
            var root = Build(layers);
            var empty = new List<double>();
            var busy = new List<double>();
            window.Run(loop, 60, null); // warm-up: uploads, glyphs, caches
            for (int round = 0; round < 10; round++)
            {
                root.SetActive(false);
                empty.Add(Windowed(window, loop));
                root.SetActive(true);
                busy.Add(Windowed(window, loop));
            }
            csv.Append(Row("xvfb_empty_frame", empty));
            csv.Append(Row("xvfb_scene_frame", busy));
            double ratio = BenchRegistry.Percentiles(busy).Median / Math.Max(1e-9, BenchRegistry.Percentiles(empty).Median);
            csv.Append(string.Create(CultureInfo.InvariantCulture, $"xvfb_ratio_scene_to_empty,{ratio:0.00},,{busy.Count}\n"));
            if (File.Exists("/proc/loadavg")) csv.Append($"machine_load_average,{File.ReadAllText("/proc/loadavg").Split(' ')[0]},,1\n");
        }
        RenderPipeline.Backend = new NullRenderBackend();
        return csv.ToString();
    }

    private static List<double> Headless(GameLoop loop)
    {
        loop.RunFrames(60);
        var samples = new List<double>();
        for (int b = 0; b < 20; b++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < 30; i++)
            {
                Input.BeginFrame();
                loop.Frame(1f / 60f);
            }
            samples.Add(BenchRegistry.Ms(Stopwatch.GetTimestamp() - start) / 30);
        }
        return samples;
    }

    /// <summary>Milliseconds per frame of 30 window frames, after 5 to settle.</summary>
    private static double Windowed(RaylibWindow window, GameLoop loop)
    {
        window.Run(loop, 5, null);
        long start = Stopwatch.GetTimestamp();
        window.Run(loop, 30, null);
        return BenchRegistry.Ms(Stopwatch.GetTimestamp() - start) / 30;
    }

    private static Camera Camera()
    {
        var go = new GameObject("Bench Camera") { Tag = Engine.Rendering.Camera.MainCameraTag };
        go.Transform.LocalZ = -10;
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = 6.4f;
        camera.BackgroundColor = new Color(1f, 0.965f, 0.88f);
        return camera;
    }

    /// <summary>The busy scene under one root (the camera stays outside it).</summary>
    private static GameObject Build(string[] layers)
    {
        Camera();
        var root = new GameObject("Busy");
        var random = new EffectRandom(42);
        // The units of a battle: eight pictures of one atlas, as a battle draws them.
        string[] names = ["Cannon", "GhostCannon", "King", "Laser", "Mortar", "Shield", "Telecinetic", "Trumpeter"];
        var sprites = names.Select(SpriteLibrary.Get).ToArray();
        for (int i = 0; i < Sprites; i++)
        {
            var go = new GameObject("Sprite", root.Transform);
            go.Transform.LocalPosition = new Vector2(random.Range(-3.4f, 3.4f), random.Range(-6.2f, 6.2f));
            go.Transform.LocalScale = new Vector2(0.3f);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = sprites[i % sprites.Length];
            r.SortingLayerName = layers[(int)random.Range(0, layers.Length)];
            r.SortingOrder = (int)random.Range(0, 10);
        }

        for (int i = 0; i < ParticleSystems; i++)
        {
            var ps = new GameObject("Particles", root.Transform).AddComponent<ParticleSystem>();
            ps.Transform.LocalPosition = new Vector2(-3f + (i % 5) * 1.5f, -5f + (i / 5) * 3f);
            ps.Main.MaxParticles = ParticlesEach;
            ps.Main.StartLifetime = 1f;
            ps.Main.StartSpeed = new MinMaxFloat(0.5f, 1.5f);
            ps.Main.StartSize = new MinMaxFloat(0.05f, 0.12f);
            ps.Main.GravityModifier = 0.1f;
            ps.Emission.RateOverTime = ParticlesEach * 1.2f;
            ps.SizeOverLifetime.Enabled = true;
            ps.ColorOverLifetime.Enabled = true;
            ps.SortingLayerName = layers[i % layers.Length];
            ps.RandomSeed = (uint)i;
            ps.Simulate(1.5f);
            ps.Play();
        }

        var clip = new AnimationClip("Bench") { WrapMode = WrapMode.Loop };
        clip.SetCurve("", typeof(Transform), "LocalRotation", AnimationCurve.Linear(0, 0, 2, 360));
        clip.SetCurve("", typeof(Transform), "LocalScale.x", AnimationCurve.EaseInOut(0, 0.5f, 2, 0.5f).Also(c => c.AddKey(1, 0.8f)));
        clip.SetCurve("", typeof(Transform), "LocalScale.y", AnimationCurve.EaseInOut(0, 0.5f, 2, 0.5f).Also(c => c.AddKey(1, 0.8f)));
        clip.SetCurve("", "SpriteRenderer", "Color.a", AnimationCurve.EaseInOut(0, 1, 2, 1).Also(c => c.AddKey(1, 0.5f)));
        var controller = new AnimatorController("Bench");
        controller.AddState("Spin", clip);
        for (int i = 0; i < Animated; i++)
        {
            var go = new GameObject("Animated", root.Transform);
            go.Transform.LocalPosition = new Vector2(random.Range(-3f, 3f), random.Range(-6f, 6f));
            go.AddComponent<SpriteRenderer>().Sprite = sprites[i % sprites.Length];
            var animator = go.AddComponent<Animator>();
            animator.RuntimeAnimatorController = controller;
        }
        return root;
    }

    private static string Row(string metric, List<double> samples)
    {
        var (median, p90) = BenchRegistry.Percentiles(samples);
        return string.Create(CultureInfo.InvariantCulture, $"{metric},{median:0.0000},{p90:0.0000},{samples.Count}\n");
    }
}

internal static class BenchExtensions
{
    public static T Also<T>(this T value, Action<T> action)
    {
        action(value);
        return value;
    }
}
