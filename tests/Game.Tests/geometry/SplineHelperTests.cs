/*
 * Pins the curve formulas at parameters where the result is known by hand, including values
 * outside 0 to 1, and then the point reduction. The reduction runs over a table of point lists,
 * each with a chord tolerance and a squared weld distance, and compares the points kept exactly
 * and in order.
 */
using System.Numerics;
using Shapes;

namespace Game.Tests.Geometry;

public class SplineHelperTests
{
    [Fact]
    public void Bezier_clamps_and_catmull_rom_extrapolates()
    {
        Vector2 a = new(0, 0), b = new(1, 2), c = new(2, 0), d = new(3, 3);
        // A parameter of 1.5 is clamped to 1 and gives the end point.
        Assert.Equal(c, SplineHelper.EvaluateQuadratic(a, b, c, 1.5f));
        // Weights 0.25, 0.5 and 0.25: half of (1, 2) plus a quarter of (2, 0) is (1, 1).
        Assert.Equal(new Vector2(1, 1), SplineHelper.EvaluateQuadratic(a, b, c, 0.5f));
        Assert.Equal(a, SplineHelper.EvaluateCubic(a, b, c, d, -1f));
        Assert.Equal(d, SplineHelper.EvaluateCubic(a, b, c, d, 1f));

        Assert.Equal(b, SplineHelper.EvaluateCatmullRom(a, b, c, d, 0f));
        Assert.Equal(c, SplineHelper.EvaluateCatmullRom(a, b, c, d, 1f));
        // Not clamped: the x values are evenly spaced, so x goes on to 2.5, past c.
        var beyond = SplineHelper.EvaluateCatmullRom(a, b, c, d, 1.5f);
        Assert.True(beyond.X > c.X);
        // Tangent at p1 is half the chord p0 -> p2.
        Assert.Equal(new Vector2(1, 0), SplineHelper.EvaluateCatmullRomDerivative(a, b, c, d, 0f));
    }

    [Fact]
    public void Perpendicular_distance_to_the_infinite_line()
    {
        // The point lies beyond the second end at x = 5. The line is 2 away, whereas the segment's
        // end would be about 4.47 away.
        Assert.Equal(2f, SplineHelper.PerpendicularDistance(new(0, 0), new(1, 0), new(5, 2)), 5);
        // Two equal points define no line, so callers must expect NaN.
        Assert.True(float.IsNaN(SplineHelper.PerpendicularDistance(new(1, 1), new(1, 1), new(0, 0))));
    }

    /// <summary>
    /// Columns: name, points, tolerance, squared weld distance, expected points. Welding can leave
    /// nothing, as when five points lie within 1 of the first, but a list of two is returned whole
    /// even when its ends are close enough to weld.
    /// </summary>
    public static TheoryData<string, Vector2[], float, float, Vector2[]> Reductions => new()
    {
        { "closing repeat welds", [new(0, 0), new(1, 0), new(1, 1), new(0, 0)], 0.01f, 0.0001f, [new(0, 0), new(1, 0), new(1, 1)] },
        // The repeated point stays; the chord between two equal ends measures nothing (NaN), so only they remain.
        { "nothing welds at zero distance", [new(0, 0), new(1, 0), new(1, 1), new(0, 0)], 0.01f, 0f, [new(0, 0), new(0, 0)] },
        { "collinear points collapse", [new(0, 0), new(1, 0), new(2, 0)], 0f, 0.01f, [new(0, 0), new(2, 0)] },
        { "all weld to the first", [new(0, 0), new(0.1f, 0), new(0, 0.1f), new(0.1f, 0.1f), new(0.05f, 0)], 0.01f, 1f, [] },
        { "two points are kept as they are", [new(0, 0), new(0.1f, 0)], 0.01f, 1f, [new(0, 0), new(0.1f, 0)] },
        { "exactly at the tolerance is dropped", [new(0, 0), new(1, 0.5f), new(2, 0)], 0.5f, 0f, [new(0, 0), new(2, 0)] },
        { "just beyond the tolerance is kept", [new(0, 0), new(1, 0.5f), new(2, 0)], 0.49f, 0f, [new(0, 0), new(1, 0.5f), new(2, 0)] },
        { "kept points stay in input order", [new(0, 0), new(1, 1), new(2, -1), new(3, 1), new(4, 0)], 0.1f, 0f, [new(0, 0), new(1, 1), new(2, -1), new(3, 1), new(4, 0)] },
    };

    [Theory]
    [MemberData(nameof(Reductions))]
    public void Douglas_peucker_with_weld(string name, Vector2[] points, float tolerance, float maxSqr, Vector2[] expected)
    {
        var result = SplineHelper.DouglasPeuckerReduction(points, tolerance, maxSqr);
        Assert.True(expected.SequenceEqual(result), $"{name}: {string.Join(" ", result)}");
        // The caller gets a separate array even when no point is dropped.
        Assert.NotSame(points, result);
    }
}
