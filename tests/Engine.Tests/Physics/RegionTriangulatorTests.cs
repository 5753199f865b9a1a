/*
 * Checks how regions of integer contours are cut into triangles, and that ConvexDecomposition
 * still splits an outline the triangulator refuses. Ring, Box and Reversed build the contours, and
 * Regions pairs them with their expected areas. Areas are kept doubled, since the cross product of
 * a triangle's edges is twice its area and stays an exact integer.
 */
using Clipper2Lib;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class RegionTriangulatorTests
{
    private static Path64 Ring(params long[] xy)
    {
        var path = new Path64();
        // Values are read as x, y pairs; a last value without a partner is ignored.
        for (int i = 0; i + 1 < xy.Length; i += 2) path.Add(new Point64(xy[i], xy[i + 1]));
        return path;
    }

    private static Path64 Box(long x0, long y0, long x1, long y1) => Ring(x0, y0, x1, y0, x1, y1, x0, y1);

    private static Path64 Reversed(Path64 path)
    {
        // Reverse works in place, so a copy is turned round and the caller's path keeps its
        // direction.
        var copy = new Path64(path);
        copy.Reverse();
        return copy;
    }

    /// <summary>
    /// Holes subtract and islands add again: the square with a hole is 2 * (1600 - 400) = 2400.
    /// Outlines given clockwise must still count as filled.
    /// </summary>
    public static TheoryData<string, Path64[], long> Regions => new()
    {
        // name, contours as a union gives them (outlines counter-clockwise, holes clockwise), doubled area
        { "L", [Ring(0, 0, 20, 0, 20, 10, 10, 10, 10, 20, 0, 20)], 600 },
        { "comb with corners on straight lines", [Ring(0, 0, 25, 0, 50, 0, 50, 30, 40, 30, 40, 10, 30, 10, 30, 30, 20, 30, 20, 10, 10, 10, 10, 30, 0, 30, 0, 15)], 2200 },
        { "square with a hole", [Box(0, 0, 40, 40), Reversed(Box(10, 10, 30, 30))], 2400 },
        { "two holes side by side, the right one reaching further", [Box(0, 0, 100, 40), Reversed(Box(10, 10, 30, 30)), Reversed(Box(50, 5, 90, 35))], 8000 - 800 - 2400 },
        { "holes that hide each other's corners", [Box(0, 0, 100, 100), Reversed(Box(10, 40, 20, 60)), Reversed(Box(40, 10, 50, 90)), Reversed(Box(70, 45, 80, 55))], 20000 - 400 - 1600 - 200 },
        { "an island inside a hole", [Box(0, 0, 60, 60), Reversed(Box(10, 10, 50, 50)), Box(20, 20, 40, 40)], 7200 - 3200 + 800 },
        { "two outlines given clockwise", [Reversed(Box(0, 0, 10, 10)), Reversed(Box(20, 0, 30, 10))], 400 },
    };

    [Theory]
    [MemberData(nameof(Regions))]
    public void A_region_is_cut_into_counter_clockwise_triangles_that_cover_exactly_its_area(string name, Path64[] contours, long area2)
    {
        var triangulator = new RegionTriangulator();
        var region = new Paths64(contours);
        Assert.True(triangulator.Triangulate(region), name);
        var t = triangulator.Triangles;
        Assert.Equal(0, t.Count % 3);
        long sum = 0;
        for (int i = 0; i < t.Count; i += 3)
        {
            // Positive for counter-clockwise corners, 0 for a triangle with no area, so the check
            // below refuses flat triangles as well.
            long cross = (t[i + 1].X - t[i].X) * (t[i + 2].Y - t[i].Y) - (t[i + 1].Y - t[i].Y) * (t[i + 2].X - t[i].X);
            Assert.True(cross > 0, $"{name}: triangle {i / 3} is not counter-clockwise");
            sum += cross;
        }
        // With each triangle positive, a part left out lowers the sum and a part covered twice
        // raises it.
        Assert.Equal(area2, sum);

        // The same triangulator, used again on a smaller region, keeps nothing of the last one.
        Assert.True(triangulator.Triangulate(new Paths64 { Box(0, 0, 10, 10) }));
        // A square gives two triangles of three corners each.
        Assert.Equal(6, triangulator.Triangles.Count);
    }

    [Fact]
    public void Contours_that_lie_on_each_other_are_refused_rather_than_cut_wrongly()
    {
        var triangulator = new RegionTriangulator();
        Assert.False(triangulator.Triangulate(new Paths64 { Box(0, 0, 10, 10), Box(0, 0, 10, 10) }));
    }

    [Fact]
    public void A_region_of_more_corners_than_ear_cutting_takes_quickly_is_left_to_the_library_and_still_split()
    {
        var circle = new Path64();
        // Eight corners above the limit make Triangulate return false.
        for (int i = 0; i < RegionTriangulator.MaxCorners + 8; i++)
        {
            double a = 2 * Math.PI * i / (RegionTriangulator.MaxCorners + 8);
            // Clipper points are integers, so the unit circle is scaled by a million before
            // rounding and scaled back for Decompose.
            circle.Add(new Point64(Math.Round(1_000_000 * Math.Cos(a)), Math.Round(1_000_000 * Math.Sin(a))));
        }
        Assert.False(new RegionTriangulator().Triangulate(new Paths64 { circle }));
        var outline = circle.Select(p => new System.Numerics.Vector2(p.X / 1e6f, p.Y / 1e6f)).ToArray();
        var pieces = ConvexDecomposition.Decompose([outline]);
        float area = pieces.Sum(piece => Area(piece));
        // The pieces together must fill the many-sided polygon, whose area is close to pi.
        Assert.Equal(MathF.PI, area, 2);
    }

    /// <summary>
    /// Shoelace sum, positive for counter-clockwise corners; a clockwise piece would lower the
    /// total.
    /// </summary>
    private static float Area(System.Numerics.Vector2[] piece)
    {
        float sum = 0f;
        for (int i = 0; i < piece.Length; i++)
        {
            var a = piece[i];
            var b = piece[(i + 1) % piece.Length];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum * 0.5f;
    }
}
