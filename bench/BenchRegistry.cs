using System.Diagnostics;
using System.Reflection;

namespace Bench;

/// <summary>A benchmark scene: returns its results as CSV text.</summary>
public interface IBenchmark
{
    string Name { get; }
    string Run();
}

public static class BenchRegistry
{
    public static Dictionary<string, Func<string>> All { get; } = Assembly.GetExecutingAssembly().GetTypes()
        .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
        .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
        .ToDictionary(b => b.Name, b => (Func<string>)b.Run);

    /// <summary>bench/results in the source tree, found by walking up from the binary.</summary>
    public static string ResultsDir()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Bench.csproj"))) return Path.Combine(dir.FullName, "results");
        return Path.Combine(Environment.CurrentDirectory, "results");
    }

    /// <summary>Median and 90th percentile of samples in milliseconds.</summary>
    public static (double Median, double P90) Percentiles(List<double> ms)
    {
        var s = ms.Order().ToList();
        if (s.Count == 0) return (0, 0);
        return (s[s.Count / 2], s[Math.Min(s.Count - 1, (int)Math.Ceiling(s.Count * 0.9) - 1)]);
    }

    /// <summary>The sample below which the given share of samples lies (nearest rank).</summary>
    public static double Percentile(List<double> ms, double share)
    {
        if (ms.Count == 0) return 0;
        var s = ms.Order().ToList();
        return s[Math.Clamp((int)Math.Ceiling(s.Count * share) - 1, 0, s.Count - 1)];
    }

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
