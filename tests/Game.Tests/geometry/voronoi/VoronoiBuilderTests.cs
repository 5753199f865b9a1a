/*
 * Builds Voronoi diagrams and checks them against the definition instead of stored output. Sites
 * numbers the points, VoronoiBuilder.Run produces the clipped edges, and AssertValid measures
 * distances on them before SideEdgesGenerator closes the cells along the rectangle. The closed
 * cells are then walked for continuity, winding and total area. Fixed and random sets go through
 * this same check, while the remaining tests pin errors, shared corner points and the edges a site
 * accepts.
 */
using System.Numerics;
using Engine.Rendering;
using Game.IslandsMap.Areas;
using Voronoi;
using Xunit;

namespace Game.Tests.Geometry.Voronoi;

public sealed class VoronoiBuilderTests
{
    private static readonly Rect Box = Rect.MinMaxRect(0, 0, 100, 80);

    /// <summary>
    /// The position in the list becomes the site's number, which the error test relies on.
    /// </summary>
    private static List<VoronoiSite> Sites(params (double x, double y)[] points) =>
        points.Select((p, i) => new VoronoiSite(p.x, p.y, i)).ToList();

    /// <summary>
    /// Every edge's ends are equally far from its two sites with no site nearer; after closing,
    /// every cell with area runs counter-clockwise end to end and the cells tile the rectangle.
    /// </summary>
    private static void AssertValid(List<VoronoiSite> sites, Rect rect)
    {
        var edges = VoronoiBuilder.Run(sites, rect.XMin, rect.YMin, rect.XMax, rect.YMax);
        // Scales with the longer side: 0.0001 for the 100 by 80 box.
        double tolerance = 1e-6 * Math.Max(rect.Width, rect.Height);
        foreach (var edge in edges)
        {
            Assert.NotNull(edge.Left);
            Assert.NotNull(edge.Right);
            // The midpoint is tested along with both ends.
            foreach (var p in new[] { edge.Start!, edge.End!, new VoronoiPoint((edge.Start!.X + edge.End!.X) / 2, (edge.Start.Y + edge.End.Y) / 2) })
            {
                double dl = Distance(p, edge.Left!), dr = Distance(p, edge.Right!);
                Assert.True(Math.Abs(dl - dr) <= tolerance, $"{edge}: {dl} vs {dr}");
                // The edge's own sites and duplicates of them are as far away as dl, so they pass
                // within the tolerance.
                foreach (var other in sites)
                    Assert.True(Distance(p, other) >= dl - tolerance, $"{other} is nearer to {p} than the sites of {edge}");
            }
        }
        // Has to come before the walk below, because only the added sides along the rectangle
        // close the cells at the border.
        SideEdgesGenerator.AddSideEdges(sites, edges, rect);
        double total = 0;
        foreach (var site in sites)
        {
            // A site may own no part of the rectangle, for instance a duplicate or one far
            // outside. A cell lost by mistake still shows up in the total.
            if (site.Cell.Count == 0) continue;
            double area = 0;
            for (int k = 0; k < site.Cell.Count; k++)
            {
                var a = site.Cell[k];
                // The modulo joins the last edge to the first. A cell with one edge would have to
                // end where it starts.
                var b = site.Cell[(k + 1) % site.Cell.Count];
                Assert.True(Math.Abs(a.End.X - b.Start.X) <= tolerance && Math.Abs(a.End.Y - b.Start.Y) <= tolerance, $"{site}: the cell is not closed");
                // Shoelace sum: twice the cell's area, positive when counter-clockwise, hence the
                // halving when it is added to the total.
                area += a.Start.X * a.End.Y - a.End.X * a.Start.Y;
            }
            Assert.True(area > 0, $"{site}: the cell is not counter-clockwise");
            total += area / 2;
        }
        // For the box the cells must add up to 8000; a gap lowers the sum and an overlap raises
        // it.
        Assert.Equal(rect.Width * rect.Height, total, 3);
    }

    private static double Distance(VoronoiPoint p, VoronoiSite s) => Math.Sqrt((p.X - s.X) * (p.X - s.X) + (p.Y - s.Y) * (p.Y - s.Y));

    /// <summary>
    /// Chosen for ties and borders: coinciding sites, parallel bisectors that never meet, grids
    /// where more than three sites are equally far from one point, and sites on or beyond the
    /// rectangle.
    /// </summary>
    public static TheoryData<string, (double, double)[]> FixedSets => new()
    {
        { "single", [(30, 40)] },
        { "two", [(20, 40), (80, 40)] },
        { "three", [(20, 20), (80, 30), (50, 70)] },
        { "duplicates", [(20, 20), (20, 20), (70, 50), (70, 50)] },
        { "collinear", [(10, 40), (30, 40), (50, 40), (70, 40), (90, 40)] },
        { "diagonal", [(10, 10), (30, 26), (50, 42), (70, 58)] },
        { "cocircular grid", [(25, 20), (75, 20), (25, 60), (75, 60), (50, 40)] },
        { "square grid", [(20, 20), (50, 20), (80, 20), (20, 60), (50, 60), (80, 60)] },
        { "outside the bounds", [(-50, 40), (50, 40), (150, 40), (50, 200)] },
        { "all outside", [(-50, -50), (-60, 200)] },
        { "on the border", [(0, 0), (100, 80), (0, 80), (50, 0)] },
    };

    [Theory]
    [MemberData(nameof(FixedSets))]
    public void Fixed_site_sets_give_valid_diagrams(string name, (double, double)[] points)
    {
        // The name only labels the case in the test output.
        _ = name;
        AssertValid(Sites(points), Box);
    }

    [Fact]
    public void Random_site_sets_give_valid_diagrams()
    {
        // The fixed seed makes a failing run repeatable.
        var random = new Random(51);
        for (int run = 0; run < 300; run++)
        {
            // The upper bound is exclusive, so 1 to 13 points are drawn before any repeats.
            int count = random.Next(1, 14);
            var points = new List<(double, double)>();
            for (int i = 0; i < count; i++)
            {
                // Snapped coordinates make duplicates, collinear and cocircular sets common.
                double x = random.Next(3) == 0 ? Math.Round(random.NextDouble() * 5) * 25 : random.NextDouble() * 140 - 20;
                // About one y in three falls on a multiple of 20 from 0 to 80; the others range
                // from -20 to 100, beyond the box on both sides.
                double y = random.Next(3) == 0 ? Math.Round(random.NextDouble() * 4) * 20 : random.NextDouble() * 120 - 20;
                points.Add((x, y));
                // About one point in eight is added twice with identical coordinates.
                if (random.Next(8) == 0) points.Add((x, y));
            }
            AssertValid(Sites(points.ToArray()), Box);
        }
    }

    [Theory]
    [InlineData(double.NaN, 1)]
    [InlineData(1, double.PositiveInfinity)]
    public void A_site_that_is_not_a_number_is_a_clear_error(double x, double y)
    {
        // The valid site comes first, so the message has to name the position of the bad one and
        // not just the first site.
        var error = Assert.Throws<ArgumentException>(() => VoronoiBuilder.Run(Sites((10, 10), (x, y)), 0, 0, 100, 100));
        Assert.Contains("Site 1", error.Message);
    }

    [Fact]
    public void An_empty_rectangle_is_a_clear_error() =>
        Assert.Throws<ArgumentException>(() => VoronoiBuilder.Run(Sites((10, 10)), 0, 0, 0, 100));

    [Fact]
    public void Edges_meeting_at_a_corner_share_its_point_and_neighbours_are_the_adjacent_sites()
    {
        var sites = Sites((20, 20), (80, 20), (50, 70));
        var edges = VoronoiBuilder.Run(sites, 0, 0, 100, 80);
        Assert.Equal(3, edges.Count);
        // Grouping by reference demands one shared point object where the three edges meet; equal
        // coordinates in separate objects would not form a group of three.
        var inner = edges.SelectMany(e => new[] { e.Start!, e.End! }).GroupBy(p => p, ReferenceEqualityComparer.Instance).Single(g => g.Count() == 3);
        // The point equally far from the three sites is (50, 36), inside the rectangle.
        Assert.Equal(50, ((VoronoiPoint)inner.Key!).X, 6);
        Assert.Equal(2, sites[0].Neighbors.Count);
    }

    [Fact]
    public void An_edge_in_line_with_its_site_is_not_inversed_and_unfinished_edges_stay_out()
    {
        var site = new VoronoiSite(0.0, 0.0, 0);
        // The edge lies on the x axis, as does the site, so the turn from start to end is zero:
        // neither clockwise nor counter-clockwise.
        site.AddEdge(new VoronoiEdge(new VoronoiPoint(1, 0), new VoronoiPoint(2, 0), null, null));
        site.AddEdge(new VoronoiEdge(new VoronoiPoint(1, 1), null, null, site));
        // A NaN coordinate keeps an edge out just as the missing end above does; Single below
        // proves that only the first edge entered the cell.
        site.AddEdge(new VoronoiEdge(new VoronoiPoint(double.NaN, 1), new VoronoiPoint(2, 2), null, site));
        Assert.False(Assert.Single(site.Cell).isInversed);
    }
}
