using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Rendering;
using Meshes;
using Shapes;

namespace Bench;

/// <summary>
/// The destruction workload of the polygon library: 1,000 successive circular cuts out of one
/// block, each a boolean difference of the remainder and a 32-sided circle, then the tessellation
/// of what is left. Seeded, so every run cuts the same holes.
/// </summary>
public sealed class ShapeCutsBenchmark : IBenchmark
{
    private const int Cuts = 1000;
    private const int TessellationRuns = 20;

    public string Name => "shape-cuts";

    public string Run()
    {
        Workload(seed: 1, out _, out _); // warm-up: JIT and caches

        var block = Workload(seed: 42, out var cutMs, out double totalCutMs);

        var tessMs = new List<double>(TessellationRuns);
        var builder = new MeshBuilder();
        for (int i = 0; i < TessellationRuns; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            block.ExportAsMeshBuilder(builder, true);
            tessMs.Add(BenchRegistry.Ms(Stopwatch.GetTimestamp() - t0));
        }

        int vertices = block.pathes.Sum(p => p.Count);
        var (cutMedian, cutP90) = BenchRegistry.Percentiles(cutMs);
        var (tessMedian, tessP90) = BenchRegistry.Percentiles(tessMs);
        var csv = new StringBuilder();
        csv.AppendLine("phase,operations,total_ms,mean_ms,median_ms,p90_ms,max_ms,contours,contour_vertices,mesh_vertices,mesh_triangles");
        Row(csv, "cut", Cuts, totalCutMs, totalCutMs / Cuts, cutMedian, cutP90, cutMs.Max(), block.pathes.Count, vertices, 0, 0);
        Row(csv, "tessellate_result", TessellationRuns, tessMs.Sum(), tessMs.Average(), tessMedian, tessP90, tessMs.Max(),
            block.pathes.Count, vertices, builder.vertices.Count, builder.triangles.Count / 3);
        double whole = totalCutMs + tessMedian;
        Row(csv, "cuts_then_tessellate", 1, whole, whole, whole, whole, whole,
            block.pathes.Count, vertices, builder.vertices.Count, builder.triangles.Count / 3);
        return csv.ToString();
    }

    private static Shape Workload(int seed, out List<double> cutMs, out double totalMs)
    {
        var random = new Random(seed);
        var block = Shape.CreateFromRect(new Rect(0, 0, 20, 10));
        cutMs = new List<double>(Cuts);
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < Cuts; i++)
        {
            var centre = new Vector2((float)random.NextDouble() * 20f, (float)random.NextDouble() * 10f);
            float radius = 0.15f + (float)random.NextDouble() * 0.35f;
            long t0 = Stopwatch.GetTimestamp();
            block = block - Shape.CreateFromCircle(centre, radius, 32);
            cutMs.Add(BenchRegistry.Ms(Stopwatch.GetTimestamp() - t0));
        }
        totalMs = BenchRegistry.Ms(Stopwatch.GetTimestamp() - start);
        return block;
    }

    private static void Row(StringBuilder csv, string phase, int ops, double total, double mean, double median, double p90, double max,
        int contours, int vertices, int meshVertices, int triangles) =>
        csv.AppendLine(string.Join(",", phase, ops.ToString(CultureInfo.InvariantCulture), F(total), F(mean), F(median), F(p90), F(max),
            contours.ToString(CultureInfo.InvariantCulture), vertices.ToString(CultureInfo.InvariantCulture),
            meshVertices.ToString(CultureInfo.InvariantCulture), triangles.ToString(CultureInfo.InvariantCulture)));

    private static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
