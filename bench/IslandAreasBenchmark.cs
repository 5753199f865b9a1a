/*
 * Times the steps that turn a fixed eight-node topology into island territories, then checks the
 * Voronoi code on random site sets, and returns it all as CSV. Run's cases are not independent:
 * they pass sites, edges, points and the built area on through captured variables, so their order
 * matters. Measure repeats one case and reports time, allocation and an item count. Sweep stands
 * apart, with its own sites and rectangle, and reports how many sets fail an area check.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.IslandsMap;
using Game.IslandsMap.Areas;
using Game.IslandsMap.Decor;
using Shapes;
using Voronoi;

namespace Bench;

/// <summary>
/// The territories of one island: the diagram alone, each step of a full build (sites with
/// separators, side edges, border points, shape unions, line strips and fills), a full build as the
/// map makes it, and the cache hit that replaces it; the seeded decor placement beside them. Also a
/// sweep of random site sets through the builder and the side walk, counting invalid cells (the tests
/// run a few hundred; this runs many thousands).
/// </summary>
public sealed class IslandAreasBenchmark : IBenchmark
{
    public string Name => "island-areas";

    private const int Runs = 300;
    private static readonly Vector2 s_size = new(660, 700);

    /// <summary>
    /// Keeps both caches in plain properties, so the cache_hit case can be handed a ready area
    /// cache.
    /// </summary>
    private sealed class Holder : IAreaCacheHolder, IDecorCacheHolder
    {
        public AreaCache areaCache { get; set; }
        public DecorCache decorCache { get; set; }
    }

    public string Run()
    {
        var csv = new System.Text.StringBuilder("case,median_us,p90_us,bytes_per_op,items,samples\n");
        using var loop = new GameLoop();
        UISystem.Reset();
        var topology = Topology();
        // The island's size plus a margin of 40 on each side: x runs from -370 to 370 and y from
        // -390 to 390.
        var rect = Rect.MinMaxRect(-s_size.X / 2 - 40, -s_size.Y / 2 - 40, s_size.X / 2 + 40, s_size.Y / 2 + 40);
        var mask = IslandAreasShowcase.SurfaceOutline(s_size, 101);
        var nodes = AreaController.NodesWithSeparators(topology, rect, 0.5f);

        // Builds new site objects on each call, so no repetition starts from cells filled by the
        // one before. The third argument is the node's index in nodes, which ties a site back to
        // its node.
        List<VoronoiSite> Sites() => nodes.Select((n, i) => new VoronoiSite(n.position.X, n.position.Y, i)).ToList();
        LinkedList<VoronoiEdge>? edges = null;
        List<VoronoiSite>? sites = null;
        csv.Append(Measure("diagram", () => { sites = Sites(); edges = VoronoiBuilder.Run(sites, rect.XMin, rect.YMin, rect.XMax, rect.YMax); }, () => edges!.Count));
        csv.Append(Measure("sites_with_separators", () => AreaController.NodesWithSeparators(topology, rect, 0.5f), () => nodes.Count));
        // The last repetition leaves sites and edges completed with side edges. The next two cases
        // read them, so this one has to run before them.
        csv.Append(Measure("diagram_and_side_edges", () =>
        {
            sites = Sites();
            edges = VoronoiBuilder.Run(sites, rect.XMin, rect.YMin, rect.XMax, rect.YMax);
            SideEdgesGenerator.AddSideEdges(sites, edges, rect);
        }, () => edges!.Count));
        var points = new AdditionalPointsGenerator();
        // A new Random(1) for each repetition gives every run the same draws, so the samples time
        // equal work. The points left by the last run feed the shape case below.
        csv.Append(Measure("additional_points", () => points.GeneratePoints(nodes, edges!, 0.08f, 6f, 0.35f, 2, new Random(1)), () => points.points.Count));
        var shapes = new ShapesGenerator();
        csv.Append(Measure("shape_unions_and_lines", () => shapes.Generate(mask, nodes, sites!, points), () => shapes.GetLines(AreaType.Player)?.Count ?? 0));

        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var root = canvas.RectTransform();
        root.SizeDelta = s_size;
        var area = AreaController.Create("Area", root.Transform);
        var look = new IslandAreasLook(IslandAreasShowcase.Territories, IslandAreasShowcase.NearBorder, IslandAreasShowcase.FarBorder, IslandAreasShowcase.Road, mask);
        var material = new Material();
        csv.Append(Measure("full_build", () => area.Init("Bench", topology, 101, look, material), () => area.polygons.vertices.Count));
        // Taken after full_build, when the area holds a finished result; the cache_hit case is
        // given this copy with the same name, topology, number and look.
        var cache = area.GetCacheCopy();
        // This case and the next rebuild one mesh each from the state full_build left in area,
        // which separates their cost from the rest of the build.
        csv.Append(Measure("line_strips", () => area.nearBorders.Build(), () => area.nearBorders.vertices.Count));
        csv.Append(Measure("fill_tessellation", () => area.polygons.Build(), () => area.polygons.vertices.Count));

        var areas = AreasController.Create(root.Transform);
        var holder = new Holder { areaCache = cache };
        csv.Append(Measure("cache_hit", () => areas.Init("Bench", topology, 101, look, holder), () => areas.currentArea.polygons.vertices.Count));

        var grid = DecorGrid.Bake(mask, Rect.MinMaxRect(-s_size / 2, s_size / 2), Game.IslandsMap.Map.VisualIslandsManager.DecorCellSize);
        var decor = Game.IslandsMap.Map.VisualIslandsManager.StandardDecor();
        // OccupiedPlace is relative to a castle's node, so its minimum is shifted by the node's
        // position while its size stays as it is.
        var castles = topology.Select(n => new Rect(n.position + Game.IslandsMap.Map.MapCastleTemplates.OccupiedPlace.Min, Game.IslandsMap.Map.MapCastleTemplates.OccupiedPlace.Size)).ToList();
        List<PlacedSprite>? placed = null;
        csv.Append(Measure("decor_placement", () => placed = DecorPlacer.Place(101, grid, castles, decor), () => placed!.Count));
        csv.Append(Sweep());
        UISystem.Reset();
        return csv.ToString();
    }

    /// <summary>
    /// The two arrays run in parallel: entry i gives the position and the kind of the node with id
    /// i, so they must stay equally long.
    /// </summary>
    private static List<TopologyNode> Topology()
    {
        var positions = new Vector2[] { new(0, -260), new(-180, -100), new(160, -60), new(-120, 90), new(170, 150), new(0, 280), new(-220, 230), new(230, -220) };
        var kinds = new[] { AreaType.Player, AreaType.Player, AreaType.NearOpponent, AreaType.NearOpponent, AreaType.FarOpponent, AreaType.FarOpponent, AreaType.FarOpponent, AreaType.NearOpponent };
        return positions.Select((p, i) => new TopologyNode(i, p, kinds[i])).ToList();
    }

    private static string Measure(string name, Action action, Func<int> items)
    {
        // Twenty untimed calls come first, so first-call costs such as compilation stay out of the
        // samples.
        for (int i = 0; i < 20; i++) action();
        var samples = new List<double>(Runs);
        // Counts only what this thread allocates. The sample list gets its full capacity before
        // this reading, so adding samples does not show up in the action's bytes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Runs; i++)
        {
            long start = Stopwatch.GetTimestamp();
            action();
            samples.Add(BenchRegistry.Ms(Stopwatch.GetTimestamp() - start) * 1000);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var (median, p90) = BenchRegistry.Percentiles(samples);
        // items is called only now, so it describes the result of the last repetition. The bytes
        // are divided as integers, which drops any fraction of a byte per run.
        return string.Create(CultureInfo.InvariantCulture, $"{name},{median:0.0},{p90:0.0},{bytes / Runs},{items()},{samples.Count}\n");
    }

    /// <summary>Random site sets, many of them degenerate, through the builder and the side walk: the cells must tile the rectangle.</summary>
    private static string Sweep()
    {
        // The fixed seed makes every sweep test the same sets, so an invalid count can be
        // reproduced.
        var random = new Random(7);
        const int sets = 20000;
        int invalid = 0;
        var rect = Rect.MinMaxRect(0, 0, 100, 80);
        long start = Stopwatch.GetTimestamp();
        for (int run = 0; run < sets; run++)
        {
            int count = random.Next(1, 40);
            var sites = new List<VoronoiSite>(count);
            for (int i = 0; i < count; i++)
            {
                // About one coordinate in three snaps to a grid: x to 0, 25 and so on up to 125, y
                // to 0, 20 and so on up to 80. This produces shared coordinates, coinciding sites
                // and sites on the border. The others range from -20 to 120 in x and -20 to 100 in
                // y, so some sites lie outside the rectangle.
                double x = random.Next(3) == 0 ? Math.Round(random.NextDouble() * 5) * 25 : random.NextDouble() * 140 - 20;
                double y = random.Next(3) == 0 ? Math.Round(random.NextDouble() * 4) * 20 : random.NextDouble() * 120 - 20;
                sites.Add(new VoronoiSite(x, y, i));
            }
            var edges = VoronoiBuilder.Run(sites, 0, 0, 100, 80);
            SideEdgesGenerator.AddSideEdges(sites, edges, rect);
            double total = 0;
            // Shoelace terms, summed over all cells. With a single site the cell is the whole
            // rectangle: walked counterclockwise, its right and top sides give 100 * 80 / 2 = 4000
            // each and the two sides through the origin give 0, which makes 8000.
            foreach (var site in sites)
                foreach (var half in site.Cell)
                    total += (half.Start.X * half.End.Y - half.End.X * half.Start.Y) / 2;
            // Counts sets, not cells: a set adds one however far its area is off. The tolerance
            // absorbs rounding in the sums.
            if (Math.Abs(total - 8000) > 1e-3) invalid++;
        }
        // A mean over the whole loop, including drawing the sites and summing the areas. There are
        // no single samples, so the row repeats it in the median and p90 columns.
        double us = BenchRegistry.Ms(Stopwatch.GetTimestamp() - start) * 1000 / sets;
        return string.Create(CultureInfo.InvariantCulture, $"random_site_sets_invalid_{invalid},{us:0.0},{us:0.0},0,{sets},{sets}\n");
    }
}
