/*
 * Tests how an island is split into player, near and far land and drawn. The steps run in a fixed
 * order: a Voronoi diagram of the castles, side edges that close its cells along the rectangle,
 * extra points that bend the frontiers, then shapes and lines per kind of land, and finally
 * meshes. The first tests take these steps one at a time on small inputs with results that can be
 * worked out by hand. The last one drives AreasController through all of them, with a shared cache
 * holder that decides between reuse, cross-fade and a fresh start.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Rendering;
using Engine.UI;
using Game.IslandsMap;
using Game.IslandsMap.Areas;
using Meshes;
using Shapes;
using Voronoi;
using Xunit;
using static Game.IslandsMap.Areas.SideEdgesGenerator;

namespace Game.Tests.Islands.Areas;

public sealed class IslandAreasTests : IDisposable
{
    /// <summary>
    /// The corners (0, 0), (100, 0), (100, 80) and (0, 80) are repeated as literals in Direction
    /// and in the test data, so a new size must be carried over to them.
    /// </summary>
    private static readonly Rect Box = Rect.MinMaxRect(0, 0, 100, 80);
    private readonly GameLoop m_loop = new();

    public void Dispose() => m_loop.Dispose();

    /// <summary>
    /// Assert.Single makes the helper fail unless exactly one side point came out, so the
    /// coordinates passed in must lie on a side of Box.
    /// </summary>
    private static SidePoint Side(double x, double y, VoronoiEdge? edge = null)
    {
        var list = new List<SidePoint>();
        TryAddSidePoint(list, new VoronoiPoint(x, y), edge, Box);
        return Assert.Single(list);
    }

    [Fact]
    public void One_site_takes_the_whole_rectangle_in_counter_clockwise_order()
    {
        // A lone site has no neighbour to share an edge with, so the four edges counted below are
        // the sides of the rectangle.
        var sites = new List<VoronoiSite> { new(50.0, 40.0, 0) };
        var edges = VoronoiBuilder.Run(sites, 0, 0, 100, 80);
        SideEdgesGenerator.AddSideEdges(sites, edges, Box);
        Assert.Equal(4, edges.Count);
        Assert.Equal(new Vector2[] { new(0, 0), new(100, 0), new(100, 80), new(0, 80) }, sites[0].Cell.Select(h => (Vector2)h.Start));
    }

    /// <summary>
    /// The walk runs counter-clockwise, and each corner passed splits it once more, so the edge
    /// count is corners + 1. From (40, 0) to (60, 0) no corner is passed and one edge is enough;
    /// from (60, 0) back to (40, 0) the walk goes round all four corners and makes five.
    /// </summary>
    [Theory]
    [InlineData(40, 0, 60, 0, 1, "none")]
    [InlineData(100, 30, 70, 80, 2, "TopRight")]
    [InlineData(60, 0, 40, 0, 5, "BottomRight TopRight TopLeft BottomLeft")]
    public void Walking_between_cut_points_adds_the_corners_passed(double x1, double y1, double x2, double y2, int count, string corners)
    {
        var site = new VoronoiSite(50.0, 40.0, 0);
        // The site is on the left of the first edge and on the right of the second, so both bound
        // the same cell, and the new border edges must join that cell.
        var first = new VoronoiEdge(new VoronoiPoint(50, 40), new VoronoiPoint(x1, y1), site, null);
        var second = new VoronoiEdge(new VoronoiPoint(50, 40), new VoronoiPoint(x2, y2), null, site);
        var edges = new LinkedList<VoronoiEdge>();
        Assert.Equal(count, ConnectBorderPoints(Side(x1, y1, first), Side(x2, y2, second), edges, Box));
        // The last edge ends at the second cut point rather than at a corner, hence count - 1.
        var made = edges.Take(count - 1).Select(e => Direction((Vector2)e.End!)).ToList();
        Assert.Equal(corners, made.Count == 0 ? "none" : string.Join(" ", made));
        Assert.All(edges, e => Assert.Contains(site.Cell, h => h.edge == e));
    }

    private static string Direction(Vector2 corner) => (corner.X, corner.Y) switch
    {
        (100, 80) => "TopRight",
        (100, 0) => "BottomRight",
        (0, 0) => "BottomLeft",
        _ => "TopLeft",
    };

    /// <summary>
    /// The site indices 0 and 1 are also positions in the nodes list; that is how an edge finds the
    /// kinds of land on its two sides. The fixed Random seed keeps runs with jitter repeatable.
    /// </summary>
    private static (AdditionalPointsGenerator points, VoronoiEdge edge) Frontier(Vector2 start, Vector2 end, float pointsPerUnit, float spherization,
        AreaType left = AreaType.Player, AreaType right = AreaType.FarOpponent, float randomization = 0f, int smooth = 0)
    {
        var nodes = new List<Node> { new(new Vector2(0, -5), left), new(new Vector2(0, 5), right) };
        var edge = new VoronoiEdge(start, end, new VoronoiSite(0f, -5f, 0), new VoronoiSite(0f, 5f, 1));
        var points = new AdditionalPointsGenerator();
        points.GeneratePoints(nodes, [edge], pointsPerUnit, spherization, randomization, smooth, new Random(1));
        return (points, edge);
    }

    [Fact]
    public void A_short_frontier_gets_one_inner_point_short_of_its_end()
    {
        var (points, edge) = Frontier(new Vector2(0, 0), new Vector2(0.95f, 0), 2f, 0f);
        var list = points.TryGetReplacements(edge, false)!.ToList();
        Assert.Equal(3, list.Count);
        // At 2 points per unit the edge is 0.95 * 2 = 1.9 steps long. Only step 1 falls before the
        // end, at 1 / 1.9 of the length, which is x = 0.5.
        Assert.Equal(0.95f / 1.9f, list[1].X, 5);
    }

    [Fact]
    public void A_frontier_bulges_away_from_its_right_site_most_in_the_middle()
    {
        var (points, edge) = Frontier(new Vector2(-1, 0), new Vector2(1, 0), 2f, 0.3f);
        var list = points.TryGetReplacements(edge, false)!.ToList();
        Assert.Equal(5, list.Count);
        var centre = new Vector2(0, 5);
        // The shift is 0.3 * sin(pi * t) directly away from the right site at (0, 5). In the
        // middle t = 0.5 and the sine is 1, so the point moves the full 0.3 down.
        Assert.Equal(new Vector2(0, -0.3f), list[2]);
        float straight = Vector2.Distance(new Vector2(-0.5f, 0), centre);
        // The point at x = -0.5 is a quarter of the way along, so its shift is 0.3 * sin(pi / 4),
        // about 0.212, measured along the ray from the site.
        Assert.Equal(straight + 0.3f * MathF.Sin(MathF.PI / 4), Vector2.Distance(list[1], centre), 4);
        // Passing true gives the same points from end to start, which lets the cell on the other
        // side walk the shared frontier in its own direction without a gap.
        Assert.Equal(list.AsEnumerable().Reverse(), points.TryGetReplacements(edge, true)!);
    }

    [Theory]
    [InlineData(AreaType.Player, AreaType.FarOpponent, 0f, 0f, 0)]
    [InlineData(AreaType.Player, AreaType.Player, 0.3f, 0.5f, 3)]
    public void Frontiers_without_bulge_jitter_or_smoothing_and_edges_inside_one_kind_stay_straight(AreaType left, AreaType right,
        float spherization, float randomization, int smooth)
    {
        var (points, edge) = Frontier(new Vector2(0, 0), new Vector2(3, 0), 2f, spherization, left, right, randomization, smooth);
        var list = points.TryGetReplacements(edge, false)!.ToList();
        Assert.All(list, p => Assert.Equal(0f, p.Y, 6));
        // Between different kinds a length of 3 at 2 points per unit makes 6 steps and 7 points,
        // even with no bulge. Between equal kinds the edge is not divided, whatever the other
        // settings are.
        Assert.Equal(left == right ? 2 : 7, list.Count);
    }

    [Fact]
    public void An_edge_along_the_rectangle_keeps_its_two_ends_with_one_link()
    {
        // Without sites the edge has no land to look up, so the empty node list is enough. Its
        // length of 5 would give 10 steps if it were treated as a frontier.
        var edge = new VoronoiEdge(new VoronoiPoint(0, 0), new VoronoiPoint(5, 0), null, null);
        var points = new AdditionalPointsGenerator();
        points.GeneratePoints([], [edge], 2f, 1f, 1f, 2);
        Assert.Equal(2, points.TryGetReplacements(edge, false)!.Count());
        Assert.Single(points.links);
        Assert.All(points.points, p => Assert.Equal(0, p.linksCount));
    }

    private static LinkedList<Vector2> Line(params (float x, float y)[] points) => new(points.Select(p => new Vector2(p.x, p.y)));

    /// <summary>
    /// The cases follow the order in which ends are compared. When the match is at the start of the
    /// first line, that line is turned round so it can grow at its tail: (0,0) (1,0) with (0,0)
    /// (0,1) gives (1,0) (0,0) (0,1). The shared point is kept once.
    /// </summary>
    [Theory]
    [InlineData("first meets first", new float[] { 0, 0, 1, 0 }, new float[] { 0, 0, 0, 1 }, new float[] { 1, 0, 0, 0, 0, 1 })]
    [InlineData("last meets first", new float[] { 0, 0, 1, 0 }, new float[] { 1, 0, 2, 0 }, new float[] { 0, 0, 1, 0, 2, 0 })]
    [InlineData("first meets last", new float[] { 0, 0, 1, 0 }, new float[] { 0, 1, 0, 0 }, new float[] { 1, 0, 0, 0, 0, 1 })]
    [InlineData("last meets last", new float[] { 0, 0, 1, 0 }, new float[] { 2, 0, 1, 0 }, new float[] { 0, 0, 1, 0, 2, 0 })]
    [InlineData("apart", new float[] { 0, 0, 1, 0 }, new float[] { 5, 5, 6, 6 }, null)]
    public void TryConnect_joins_at_the_first_matching_ends(string name, float[] a, float[] b, float[]? joined)
    {
        _ = name;
        LinkedList<Vector2> Of(float[] v) => new(Enumerable.Range(0, v.Length / 2).Select(i => new Vector2(v[2 * i], v[2 * i + 1])));
        var first = Of(a);
        var second = Of(b);
        Assert.Equal(joined != null, ShapesGenerator.TryConnect(first, second));
        // The first list is changed in place and the second is left as it was. With no match the
        // first keeps its points too, hence joined ?? a.
        Assert.Equal(Of(joined ?? a), first);
        Assert.Equal(Of(b), second);
    }

    [Fact]
    public void MergeLines_joins_a_chain_and_closes_a_loop()
    {
        // The first and third lines meet at (1, 0) although an unrelated line sits between them in
        // the list, so merging must look past neighbours.
        var chain = ShapesGenerator.MergeLines([Line((0, 0), (1, 0)), Line((5, 5), (6, 6)), Line((1, 0), (2, 0))]);
        Assert.Equal(2, chain.Count);
        Assert.Equal(3, chain[0].vertices[0].Count);
        var loop = ShapesGenerator.MergeLines([Line((0, 0), (1, 0)), Line((1, 0), (1, 1)), Line((1, 1), (0, 0))]);
        var only = Assert.Single(loop).vertices[0];
        // A loop is closed by repeating its first vertex at the end, while the path itself stays
        // marked open. Code that reads these lines can't rely on isClosed to spot a loop.
        Assert.Equal(only[0], only[^1]);
        Assert.False(Assert.Single(loop).pathes[0].isClosed);
    }

    [Fact]
    public void A_one_point_strip_has_four_vertices_and_no_triangles()
    {
        var builder = new MeshBuilder();
        // Each point adds a cross-section of four vertices, and triangles need two sections to
        // span, so a single point draws nothing.
        StreamGraphic.AddLineStrip(builder, [Vector2.Zero], new LineStyle(Color.White, new Vector2(1.5f, 0.2f), 0.05f));
        Assert.Equal(4, builder.vertices.Count);
        Assert.Empty(builder.triangles);
    }

    [Fact]
    public void A_straight_strip_repeats_its_texture_by_length_with_its_core_and_fringes()
    {
        var builder = new MeshBuilder();
        // The style's size holds the texture length, 1.5, and the core width, 0.2; the last
        // argument is the fringe width. A length of 3 therefore repeats the texture 3 / 1.5 = 2
        // times. The two sections are joined by three quads, one core and two fringes, which makes
        // 18 indices.
        StreamGraphic.AddLineStrip(builder, [new Vector2(0, 0), new Vector2(3, 0)], new LineStyle(Color.White, new Vector2(1.5f, 0.2f), 0.05f));
        Assert.Equal(8, builder.vertices.Count);
        Assert.Equal(18, builder.triangles.Count);
        Assert.Equal(2f, builder.uvs[4].X, 5);
        // Vertices 4 to 7 are the section at the second point: 4 and 5 are the core's edges, 6 and
        // 7 the fringe's outer ones. The alpha falls from 1 to 0 between them.
        Assert.Equal(0.2f, MathF.Abs(builder.vertices[4].Y - builder.vertices[5].Y), 5);
        Assert.Equal(0.05f, MathF.Abs(builder.vertices[6].Y - builder.vertices[4].Y), 5);
        Assert.Equal(0f, builder.colors[6].a);
        Assert.Equal(1f, builder.colors[4].a);
    }

    [Fact]
    public void A_road_has_a_half_disc_cap_behind_its_start_and_ahead_of_its_end()
    {
        var builder = new MeshBuilder();
        var style = new LineStyle(Color.White, new Vector2(40, 10), 2f);
        AreasPaths.AddRoad(builder, [new Vector2(0, 0), new Vector2(100, 0)], style);
        // Strip: 8 vertices, 3 quads. Each cap: a centre, its first core and fringe, then nine steps of two.
        Assert.Equal(8 + 2 * 21, builder.vertices.Count);
        // The strip has 6 triangles. Each of a cap's nine steps adds one core triangle and two for
        // the fringe, 27 in all; the factor 3 turns triangles into indices.
        Assert.Equal((6 + 2 * 27) * 3, builder.triangles.Count);
        // Vertices 8 to 28 are the start cap and those from 29 on the end cap. The small tolerance
        // covers rounding where the half discs touch the road's ends.
        Assert.All(builder.vertices.Skip(8).Take(21), v => Assert.True(v.X <= 1e-4f));
        Assert.All(builder.vertices.Skip(29), v => Assert.True(v.X >= 100 - 1e-4f));
    }

    [Fact]
    public void Cache_keys_tell_islands_and_states_apart()
    {
        var a = new AreaCache.Key("A", [(0, AreaType.Player), (3, AreaType.NearOpponent), (5, AreaType.FarOpponent)]);
        // Node ids share a bit when they differ by 64, as 3 and 67 do, so these two keys are equal
        // by design of the test.
        var sameBit = new AreaCache.Key("A", [(0, AreaType.Player), (67, AreaType.NearOpponent), (5, AreaType.FarOpponent)]);
        var won = new AreaCache.Key("A", [(0, AreaType.Player), (3, AreaType.Player), (5, AreaType.NearOpponent)]);
        var other = new AreaCache.Key("B", [(0, AreaType.Player)]);
        Assert.Equal(a, sameBit);
        Assert.False(a.IsDifferentIsland(won));
        Assert.True(a.IsDifferentStateOfSameIsland(won));
        Assert.False(a.IsDifferentStateOfSameIsland(sameBit));
        Assert.True(a.IsDifferentIsland(other));
        Assert.False(a.IsDifferentStateOfSameIsland(other));
        // An invalid key counts as another island, never as another state of this one, so an empty
        // cache can't start a cross-fade.
        Assert.True(a.IsDifferentIsland(AreaCache.Key.Invalid));
        Assert.False(a.IsDifferentStateOfSameIsland(AreaCache.Key.Invalid));
    }

    [Fact]
    public void Separators_sit_between_touching_player_and_far_land_once_per_pair()
    {
        var rect = Rect.MinMaxRect(-100, -100, 100, 100);
        var nodes = new List<Node>
        {
            new(new Vector2(-40, -40), AreaType.Player),
            new(new Vector2(40, -40), AreaType.Player),
            new(new Vector2(0, 40), AreaType.FarOpponent),
            new(new Vector2(-90, 90), AreaType.NearOpponent),
        };
        var result = AreaController.NodesWithSeparators(nodes, rect, 0.5f);
        // The input nodes come first in the result and the separators after them, which keeps the
        // original indices valid.
        var separators = result.Skip(nodes.Count).ToList();
        Assert.Equal(2, separators.Count);
        Assert.All(separators, s => Assert.Equal(AreaType.NearOpponent, s.type));
        // The factor 0.5 puts a separator halfway: (-40, -40) and (0, 40) meet at (-20, 0). The
        // pair of player nodes gets none, and neither does the near node in the corner.
        Assert.Contains(separators, s => Vector2.Distance(s.position, new Vector2(-20, 0)) < 1e-4f);
        Assert.Contains(separators, s => Vector2.Distance(s.position, new Vector2(20, 0)) < 1e-4f);
    }

    private static readonly Shape Mask = Shape.CreateFromCircle(Vector2.Zero, 90f, 40);

    private static IslandAreasLook Look() => new(IslandAreasShowcase.Territories, IslandAreasShowcase.NearBorder, IslandAreasShowcase.FarBorder,
        IslandAreasShowcase.Road, Mask);

    /// <summary>
    /// Ids are list positions, and there are four places, so at most four kinds can be passed. Node
    /// 0 is at the bottom, 1 and 2 at the sides, 3 at the top.
    /// </summary>
    private static List<TopologyNode> Topology(params AreaType[] kinds)
    {
        var positions = new[] { new Vector2(0, -60), new Vector2(-50, 0), new Vector2(50, 0), new Vector2(0, 60) };
        return kinds.Select((k, i) => new TopologyNode(i, positions[i], k)).ToList();
    }

    [Fact]
    public void Shapes_cover_the_island_once_and_only_frontiers_become_lines()
    {
        var nodes = Topology(AreaType.Player, AreaType.NearOpponent, AreaType.NearOpponent, AreaType.FarOpponent).Select(n => new Node(n.position, n.type)).ToList();
        var rect = Rect.MinMaxRect(-100, -100, 100, 100);
        var sites = nodes.Select((n, i) => new VoronoiSite(n.position.X, n.position.Y, i)).ToList();
        // AddSideEdges must follow Run: the bare diagram leaves the outer cells open along the
        // rectangle, and ShapesGenerator needs them as outlines.
        var edges = VoronoiBuilder.Run(sites, rect.XMin, rect.YMin, rect.XMax, rect.YMax);
        SideEdgesGenerator.AddSideEdges(sites, edges, rect);
        var points = new AdditionalPointsGenerator();
        points.GeneratePoints(nodes, edges, 0.1f, 0f, 0f, 0);
        var shapes = new ShapesGenerator();
        shapes.Generate(Mask, nodes, sites, points);
        float total = new[] { AreaType.Player, AreaType.NearOpponent, AreaType.FarOpponent }.Sum(k => Area(shapes.GetShape(k)!));
        // The three kinds add up to the mask, compared as whole numbers, so a gap or an overlap of
        // any size that matters shows up here.
        Assert.Equal(Area(Mask), total, 0);
        Assert.NotEmpty(shapes.GetLines(AreaType.Player)!);
        Assert.All(shapes.GetLines(AreaType.Player)!, l => Assert.All(l.pathes, p => Assert.False(p.isClosed)));

        // The same generator runs again with all land the player's, so results of the first run
        // must not linger. A kind that is present without a frontier yields an empty line list; an
        // absent kind yields null.
        shapes.Generate(Mask, nodes.Select(n => n with { type = AreaType.Player }).ToList(), sites, points);
        Assert.Equal(Area(Mask), Area(shapes.GetShape(AreaType.Player)!), 0);
        Assert.Empty(shapes.GetLines(AreaType.Player)!);
        Assert.Null(shapes.GetShape(AreaType.FarOpponent));
        Assert.Null(shapes.GetLines(AreaType.NearOpponent));
    }

    private static float Area(Shape shape) => Enumerable.Range(0, shape.pathes.Count).Sum(shape.GetArea);

    private sealed class Holder : IAreaCacheHolder
    {
        public AreaCache areaCache { get; set; }
    }

    /// <summary>
    /// Every call makes a new canvas, so controllers in a test share nothing but the holder they
    /// are given.
    /// </summary>
    private static AreasController Areas()
    {
        var canvas = new Engine.Objects.GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var rect = canvas.RectTransform();
        rect.SizeDelta = new Vector2(200, 200);
        return AreasController.Create(rect.Transform);
    }

    [Fact]
    public void The_same_state_comes_from_the_cache_and_a_win_cross_fades_from_the_old_state()
    {
        var holder = new Holder();
        var first = Areas();
        first.Init("A", Topology(AreaType.Player, AreaType.NearOpponent, AreaType.NearOpponent, AreaType.FarOpponent), 7, Look(), holder);
        var built = holder.areaCache;
        Assert.True(built.key.isValid);
        Assert.NotEmpty(built.polygons.vertices);
        Assert.False(first.hasPreviousArea);
        // The fill is coloured by the territory shader from the kinds' colours its material carries.
        var fill = first.currentArea.polygons.Material!;
        Assert.Equal(AreaPolygons.TerritoryShader, fill.ShaderName);
        Assert.Equal(IslandAreasShowcase.Territories.nearOpponentArea.bottom.ToVector4(), fill.GetColor(AreaPolygons.NearOpponentColorBottom).ToVector4());
        Assert.Contains(built.polygons.vertices, v => v.uv1.X == 0.5f);
        // Each frontier is drawn in its border's colour, its fringe fading out, and the cache keeps it so.
        foreach (var (stream, style) in new[] { (built.nearBorders, IslandAreasShowcase.NearBorder), (built.farBorders, IslandAreasShowcase.FarBorder) })
        {
            Assert.NotEmpty(stream.vertices);
            Assert.All(stream.vertices, v => Assert.True(v.color.a == 0 || (Color)v.color == style.color, $"{(Color)v.color} is not {style.color}"));
            Assert.Contains(stream.vertices, v => v.color.a == 255);
        }

        var again = Areas();
        again.Init("A", Topology(AreaType.Player, AreaType.NearOpponent, AreaType.NearOpponent, AreaType.FarOpponent), 7, Look(), holder);
        Assert.Equal(built, holder.areaCache);
        // The same list instance, not just equal contents, shows that the second controller took
        // its mesh from the cache.
        Assert.Same(built.polygons.vertices, GetStream(again.currentArea.polygons));
        Assert.False(again.hasPreviousArea);

        var afterWin = Areas();
        // Nodes 1 and 3 changed kind, so the key is a different state of island "A". The state
        // still in the holder becomes the previous area, and the new one starts fully transparent.
        afterWin.Init("A", Topology(AreaType.Player, AreaType.Player, AreaType.NearOpponent, AreaType.NearOpponent), 7, Look(), holder);
        Assert.True(afterWin.hasPreviousArea);
        Assert.NotEqual(built.key, holder.areaCache.key);
        Assert.Equal(0f, afterWin.currentArea.alpha);
        // The old area stays opaque while the new one fades in over it, so the background can't
        // show through halfway.
        afterWin.SetPreviousAreaTransition(0.4f);
        Assert.Equal(1f, afterWin.previousArea.alpha);
        Assert.Equal(0.4f, afterWin.currentArea.alpha);
        // A value of 1 or more ends the transition and empties the old meshes. The later call with
        // 0.2 then has nothing to fade and must leave the new area opaque.
        afterWin.SetPreviousAreaTransition(1.7f);
        Assert.False(afterWin.hasPreviousArea);
        Assert.Empty(afterWin.previousArea.polygons.vertices);
        afterWin.SetPreviousAreaTransition(0.2f);
        Assert.Equal(1f, afterWin.currentArea.alpha);

        var otherIsland = Areas();
        // Another island replaces the cached entry without a cross-fade, since its land has
        // nothing in common with the old picture.
        otherIsland.Init("B", Topology(AreaType.Player, AreaType.FarOpponent), 7, Look(), holder);
        Assert.False(otherIsland.hasPreviousArea);
        Assert.Equal("B", holder.areaCache.key.islandId);
    }

    private static object GetStream(StreamGraphic graphic) => graphic.vertices;
}
