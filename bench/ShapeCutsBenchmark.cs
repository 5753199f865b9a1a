using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine.Physics;
using Engine.Rendering;
using Meshes;
using Shapes;

namespace Bench;

/// <summary>
/// The destruction workload of the polygon library: 1,000 successive circular cuts out of one
/// block, each a boolean difference of the remainder and a 32-sided circle, then the tessellation
/// of what is left. Seeded, so every run cuts the same holes. Beside the time, the bytes each
/// operation allocates: the cut as the operator makes it (a new cutter and a new shape), the cut as
/// the destructor makes it (a kept cutter placed again and the result written into a kept shape),
/// and the convex split of a plank's collider after a crater cut, as the physics makes it.
/// </summary>
public sealed class ShapeCutsBenchmark : IBenchmark
{
    private const int Cuts = 1000;
    private const int TessellationRuns = 20;
    private const int Splits = 200;

    public string Name => "shape-cuts";

    public string Run()
    {
        Workload(seed: 1, kept: false, out _, out _, out _); // warm-up: JIT and caches
        Workload(seed: 1, kept: true, out _, out _, out _);

        var block = Workload(seed: 42, kept: false, out var cutMs, out double totalCutMs, out long cutBytes);
        var keptBlock = Workload(seed: 42, kept: true, out var keptMs, out double totalKeptMs, out long keptBytes);
        if (!keptBlock.Equals(block)) throw new InvalidOperationException("A cut into a kept shape gave another block than the operator.");

        var tessMs = new List<double>(TessellationRuns);
        var builder = new MeshBuilder();
        long tessBytes = 0;
        for (int i = 0; i < TessellationRuns; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            block.ExportAsMeshBuilder(builder, true);
            tessMs.Add(BenchRegistry.Ms(Stopwatch.GetTimestamp() - t0));
            tessBytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }

        var (splitMs, splitBytes, pieces, plankVertices) = ColliderSplits();

        int vertices = block.pathes.Sum(p => p.Count);
        var csv = new StringBuilder();
        csv.AppendLine("phase,operations,total_ms,mean_ms,median_ms,p90_ms,max_ms,contours,contour_vertices,mesh_vertices,mesh_triangles,allocated_bytes_per_op");
        Row(csv, "cut", cutMs, totalCutMs, block.pathes.Count, vertices, 0, 0, cutBytes);
        Row(csv, "cut_into_kept_shapes", keptMs, totalKeptMs, block.pathes.Count, vertices, 0, 0, keptBytes);
        Row(csv, "tessellate_result", tessMs, tessMs.Sum(), block.pathes.Count, vertices, builder.vertices.Count, builder.triangles.Count / 3, tessBytes);
        double whole = totalCutMs + BenchRegistry.Percentiles(tessMs).Median;
        Row(csv, "cuts_then_tessellate", [whole], whole, block.pathes.Count, vertices, builder.vertices.Count, builder.triangles.Count / 3, 0);
        // The split row counts the convex pieces as its contours.
        Row(csv, "crater_collider_split", splitMs, splitMs.Sum(), pieces, plankVertices, 0, 0, splitBytes);
        return csv.ToString();
    }

    private static Shape Workload(int seed, bool kept, out List<double> cutMs, out double totalMs, out long bytes)
    {
        var random = new Random(seed);
        var block = Shape.CreateFromRect(new Rect(0, 0, 20, 10));
        var next = Shape.CreateEmpty();
        var cutter = Shape.CreateEmpty();
        cutMs = new List<double>(Cuts);
        bytes = 0;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < Cuts; i++)
        {
            var centre = new Vector2((float)random.NextDouble() * 20f, (float)random.NextDouble() * 10f);
            float radius = 0.15f + (float)random.NextDouble() * 0.35f;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            if (kept)
            {
                cutter.AssignCircle(centre, radius, 32);
                Shape.Difference(block, cutter, next);
                (block, next) = (next, block);
            }
            else block = block - Shape.CreateFromCircle(centre, radius, 32);
            cutMs.Add(BenchRegistry.Ms(Stopwatch.GetTimestamp() - t0));
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        totalMs = BenchRegistry.Ms(Stopwatch.GetTimestamp() - start);
        return block;
    }

    /// <summary>A 2 × 0.5 plank with a crater in its top edge, split as a polygon collider's paths are.</summary>
    private static (List<double> ms, long bytes, int pieces, int vertices) ColliderSplits()
    {
        var plank = Shape.CreateFromRect(new Rect(-1f, -0.25f, 2f, 0.5f)) - Shape.CreateFromCircle(new Vector2(0.2f, 0.25f), 0.3f, 16);
        var paths = plank.pathes.Select(p => p.vertices.ToArray()).ToList();
        ConvexDecomposition.Decompose(paths, Vector2.Zero);
        var ms = new List<double>(Splits);
        long bytes = 0;
        int pieces = 0;
        for (int i = 0; i < Splits; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            pieces = ConvexDecomposition.Decompose(paths, Vector2.Zero).Count;
            ms.Add(BenchRegistry.Ms(Stopwatch.GetTimestamp() - t0));
            bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        return (ms, bytes, pieces, paths.Sum(p => p.Length));
    }

    private static void Row(StringBuilder csv, string phase, List<double> ms, double total, int contours, int vertices, int meshVertices, int triangles, long bytes)
    {
        var (median, p90) = BenchRegistry.Percentiles(ms);
        csv.AppendLine(string.Join(",", phase, ms.Count.ToString(CultureInfo.InvariantCulture), F(total), F(total / ms.Count), F(median), F(p90), F(ms.Max()),
            contours.ToString(CultureInfo.InvariantCulture), vertices.ToString(CultureInfo.InvariantCulture),
            meshVertices.ToString(CultureInfo.InvariantCulture), triangles.ToString(CultureInfo.InvariantCulture), F((double)bytes / ms.Count)));
    }

    private static string F(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
