using System.Collections.Concurrent;
using Engine.Rendering;

namespace Tools.Golden;

/// <summary>Where goldens live and where a check leaves what it saw.</summary>
public sealed record GoldenPaths(string Goldens, string Output)
{
    public string Golden(string scene) => Path.Combine(Goldens, scene + ".png");
    public string Actual(string scene) => Path.Combine(Output, "actual", scene + ".png");
    public string Diff(string scene) => Path.Combine(Output, "diff", scene + ".diff.png");
    public string Work => Path.Combine(Output, "work");
}

/// <summary>One scene's verdict, in the words the check prints.</summary>
public sealed record SceneVerdict(string Scene, bool Passed, string Message);

/// <summary>Compares captures with their goldens, or writes the captures as the new goldens.</summary>
public static class GoldenRun
{
    public const string RefreshCommand = "dotnet run --project tools/Golden -- refresh";

    /// <summary>What a scene's capture says against its golden; writes the capture and the difference image when it fails.</summary>
    public static SceneVerdict Judge(string scene, PngImage actual, GoldenPaths paths, Tolerance tolerance)
    {
        string golden = paths.Golden(scene);
        if (!File.Exists(golden))
        {
            WritePng(paths.Actual(scene), actual);
            return new SceneVerdict(scene, false, $"no golden: run {RefreshCommand} {scene}");
        }
        if (!Png.TryDecode(File.ReadAllBytes(golden), out var expected, out var error))
            return new SceneVerdict(scene, false, $"the golden {golden} is not a readable PNG ({error}): run {RefreshCommand} {scene}");

        var result = ImageComparer.Compare(expected, actual, tolerance);
        string share = Percent(result.DifferingShare);
        if (result.Passed)
            return new SceneVerdict(scene, true, result.LargestChannelDelta == 0 ? "the same picture"
                : $"{result.DifferingPixels} pixels ({share}) differ by more than {tolerance.ChannelThreshold}, within the {Percent(tolerance.MaxDifferingShare)} allowed");

        WritePng(paths.Actual(scene), actual);
        if (!result.SizesMatch)
            return new SceneVerdict(scene, false,
                $"the capture is {actual.Width}x{actual.Height}, the golden {expected.Width}x{expected.Height}; the capture is {paths.Actual(scene)}");
        WritePng(paths.Diff(scene), result.Difference!.Value);
        return new SceneVerdict(scene, false,
            $"{result.DifferingPixels} pixels ({share}) differ by more than {tolerance.ChannelThreshold}, past the {Percent(tolerance.MaxDifferingShare)} allowed; " +
            $"difference {paths.Diff(scene)}, capture {paths.Actual(scene)}");
    }

    /// <summary>Writes the capture as the scene's golden, leaving the file alone when its pixels are the same.</summary>
    public static SceneVerdict Refresh(string scene, PngImage actual, GoldenPaths paths)
    {
        string golden = paths.Golden(scene);
        if (File.Exists(golden) && Png.TryDecode(File.ReadAllBytes(golden), out var old, out _)
            && old.Width == actual.Width && old.Height == actual.Height && old.Pixels.AsSpan().SequenceEqual(actual.Pixels))
            return new SceneVerdict(scene, true, "unchanged");
        WritePng(golden, actual);
        return new SceneVerdict(scene, true, $"written {golden}");
    }

    private static string Percent(double share) =>
        (share * 100).ToString(share < 0.001 ? "0.###" : "0.##", System.Globalization.CultureInfo.InvariantCulture) + " %";

    /// <summary>Runs <paramref name="work"/> for every scene on <paramref name="jobs"/> virtual displays, reporting in the scenes' order.</summary>
    public static List<SceneVerdict> ForEachScene(IReadOnlyList<string> scenes, int jobs, Func<string, VirtualDisplay, SceneVerdict> work,
        Action<SceneVerdict> report)
    {
        var verdicts = new SceneVerdict?[scenes.Count];
        var queue = new ConcurrentQueue<int>(Enumerable.Range(0, scenes.Count));
        var done = new BlockingCollection<int>();
        var workers = Enumerable.Range(0, Math.Clamp(jobs, 1, Math.Max(1, scenes.Count))).Select(_ => Task.Run(() =>
        {
            try
            {
                using var display = VirtualDisplay.Start();
                while (queue.TryDequeue(out int i))
                {
                    try { verdicts[i] = work(scenes[i], display); }
                    catch (Exception ex)
                    {
                        // One scene's fault is that scene's verdict; the others are still judged.
                        verdicts[i] = new SceneVerdict(scenes[i], false,
                            $"the capture failed: {(ex is GoldenException ? ex.Message : ex.ToString())}");
                    }
                    done.Add(i);
                }
            }
            catch (GoldenException ex)
            {
                // Without a display of its own this worker takes nothing more; another may still run.
                Console.Error.WriteLine(ex.Message);
            }
        })).ToArray();
        _ = Task.WhenAll(workers).ContinueWith(_ => done.CompleteAdding(), TaskScheduler.Default);

        int next = 0;
        foreach (var _ in done.GetConsumingEnumerable())
        {
            while (next < scenes.Count && verdicts[next] is { } v)
            {
                report(v);
                next++;
            }
        }
        var all = new List<SceneVerdict>(scenes.Count);
        for (int i = 0; i < scenes.Count; i++)
        {
            var v = verdicts[i] ?? new SceneVerdict(scenes[i], false, "not captured: no virtual display could be started");
            if (i >= next) report(v);
            all.Add(v);
        }
        return all;
    }

    public static void WritePng(string path, PngImage image)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, Png.Encode(image.Width, image.Height, image.Pixels, smallest: true));
    }
}
