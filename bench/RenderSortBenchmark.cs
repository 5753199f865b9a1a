/*
 * Times RenderPipeline.CollectDrawList on generated scenes of 1,000, 5,000 and 20,000 renderers,
 * each size once flat and once under sorting groups, and returns the figures as CSV. Run walks the
 * six combinations; Measure builds a scene in its own GameLoop, warms the call up, times it 25
 * times and formats one row. The sorting layers are static state shared by the measurements, so
 * Measure resets them before it sets its order and again after timing.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;

namespace Bench;

/// <summary>
/// What deciding the draw order costs a camera with many renderers (a battle breaks castles into
/// thousands of shards): collecting and sorting the renderers once, with and without sorting groups.
/// </summary>
public sealed class RenderSortBenchmark : IBenchmark
{
    public string Name => "render-sort";

    public string Run()
    {
        var csv = new System.Text.StringBuilder("renderers,grouped,median_ms,p90_ms,samples\n");
        foreach (int count in new[] { 1000, 5000, 20000 })
            foreach (bool grouped in new[] { false, true })
                csv.Append(Measure(count, grouped));
        return csv.ToString();
    }

    private static string Measure(int count, bool grouped)
    {
        using var loop = new GameLoop();
        SortingLayer.Reset();
        SortingLayer.SetOrder("Back", SortingLayer.DefaultName, "Front");
        var layers = new[] { "Back", SortingLayer.DefaultName, "Front" };
        var camera = new GameObject("cam").AddComponent<Camera>();
        var mesh = new Mesh();
        mesh.SetVertices(new List<Vector2> { Vector2.Zero, Vector2.UnitX, Vector2.UnitY });
        mesh.SetTriangles([0, 1, 2], 0);
        // The fixed seed repeats the same depths, layers and orders on every run. The grouped case
        // draws one more number per group, so its values differ from the flat case's.
        var random = new Random(7);
        Transform? parent = null;
        for (int i = 0; i < count; i++)
        {
            // A group starts at each even i and the next renderer shares it: renderers 0 and 1 sit
            // under the first group, and 1,000 renderers make 500 groups.
            if (grouped && i % 2 == 0)
            {
                var g = new GameObject("group").AddComponent<SortingGroup>();
                g.SortingOrder = random.Next(-50, 50);
                parent = g.Transform;
            }
            var go = new GameObject("r", grouped ? parent : null);
            go.Transform.LocalZ = random.Next(-3, 3);
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            var r = go.AddComponent<MeshRenderer>();
            r.SortingLayerName = layers[random.Next(layers.Length)];
            r.SortingOrder = random.Next(-50, 50);
        }
        for (int i = 0; i < 60; i++) RenderPipeline.CollectDrawList(camera); // warm-up, past tiered compilation
        var samples = new List<double>();
        for (int i = 0; i < 25; i++)
        {
            long start = Stopwatch.GetTimestamp();
            RenderPipeline.CollectDrawList(camera);
            samples.Add(BenchRegistry.Ms(Stopwatch.GetTimestamp() - start));
        }
        SortingLayer.Reset();
        var (median, p90) = BenchRegistry.Percentiles(samples);
        return string.Create(CultureInfo.InvariantCulture, $"{count},{grouped},{median:0.000},{p90:0.000},{samples.Count}\n");
    }
}
