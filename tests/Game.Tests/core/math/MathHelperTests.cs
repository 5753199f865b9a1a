/*
 * Checks the plane geometry in MathHelper against values worked out by hand: rotation, cross
 * product, distances, zero tests and segment intersection. The calls share no state, so each case
 * stands alone, and a new one can be added as another data row.
 */
using System.Numerics;
using Engine.Rendering;
using Helpers;

namespace Game.Tests.Core.Math;

public class MathHelperTests
{
    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 5);
        Assert.Equal(expected.Y, actual.Y, 5);
    }

    [Fact]
    public void Rotation_and_polar_vectors_turn_counter_clockwise_in_degrees()
    {
        Near(new Vector2(0, 1), MathHelper.Rotated(new Vector2(1, 0), 90));
        // A quarter turn to the left maps (x, y) to (-y, x), so (1, 2) becomes (-2, 1).
        Near(new Vector2(-2, 1), MathHelper.Rotated(new Vector2(1, 2), 90));
        Near(new Vector2(0, -3), MathHelper.VectorFromPolarSystem(-90, 3));
        // The cross product is x1 * y2 - y1 * x2, here 1 * 2 - 2 * 2 = -2, so the order of the
        // arguments decides the sign.
        Assert.Equal(-2f, MathHelper.Cross(new Vector2(1, 2), new Vector2(2, 2)));
    }

    /// <summary>
    /// Both rectangles are unit squares. For (2, -3) the gaps are 1 across and 2 down, so the
    /// distance is the root of 5; touching or overlapping squares give 0.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 1)]
    [InlineData(2, 2, 1.41421356f)]
    [InlineData(-2, -2, 1.41421356f)]
    [InlineData(-2, 2, 1.41421356f)]
    [InlineData(2, -3, 2.23606798f)]
    [InlineData(1, 0, 0)]
    [InlineData(1, 1, 0)]
    [InlineData(0.5f, 0.5f, 0)]
    [InlineData(0, -4, 3)]
    [InlineData(0.5f, 3, 2)]
    public void Rectangles_are_apart_by_their_nearest_corners_or_edges(float bx, float by, float expected) =>
        Assert.Equal(expected, MathHelper.DistanceBetweenRects(new Rect(0, 0, 1, 1), new Rect(bx, by, 1, 1)), 5);

    /// <summary>
    /// The first three lines miss the origin: beyond them the value is positive, on the origin's
    /// side negative, as with (0, 3) and the line y = -1, which give -4. The last two lines pass
    /// through the origin, so the side relative to the direction from a to b decides.
    /// </summary>
    [Theory]
    [InlineData(0, 2, -1, 1, 1, 1, 1)]
    [InlineData(0, 0, -1, 1, 1, 1, -1)]
    [InlineData(0, 3, -1, -1, 1, -1, -4)]
    [InlineData(-1, 1, 0, 0, 2, 0, 1)]
    [InlineData(-1, -1, 0, 0, 2, 0, -1)]
    public void The_deviation_is_positive_away_from_the_origin_and_left_of_lines_through_it(float px, float py, float ax, float ay, float bx, float by, float expected)
    {
        var point = new Vector2(px, py);
        Assert.Equal(expected, MathHelper.DeviationBetweenPointAndLine(point, new Vector2(ax, ay), new Vector2(bx, by)), 5);
        Assert.Equal(MathF.Abs(expected), MathHelper.DistanceBetweenPointAndLine(point, new Vector2(ax, ay), new Vector2(bx, by)), 5);
    }

    [Fact]
    public void Zero_tests_use_their_tolerances()
    {
        // The vector tolerance lies between 3e-8 and 1e-7, whereas the float overload already
        // rejects 1e-30.
        Assert.True(MathHelper.IsZero(new Vector2(3e-8f, 0)));
        Assert.False(MathHelper.IsZero(new Vector2(1e-7f, 0)));
        Assert.True(MathHelper.IsZero(0f));
        Assert.True(MathHelper.IsZero(float.Epsilon));
        Assert.False(MathHelper.IsZero(-float.Epsilon));
        Assert.False(MathHelper.IsZero(1e-30f));
    }

    /// <summary>
    /// A shared end point counts as a meeting. Collinear segments meet only if the flag is set and
    /// they overlap: 0 to 2 and 1 to 3 share 1 to 2, whose middle, 1.5, is reported.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 2, 0, 1, -1, 1, 1, false, true, 1, 0)]
    [InlineData(0, 0, 2, 0, 2, 0, 3, 5, false, true, 2, 0)]
    [InlineData(0, 0, 2, 0, 3, -1, 3, 1, false, false, 0, 0)]
    [InlineData(0, 0, 2, 0, 0, 1, 2, 1, true, false, 0, 0)]
    [InlineData(0, 0, 2, 0, 1, 0, 3, 0, true, true, 1.5f, 0)]
    [InlineData(0, 0, 2, 0, 1, 0, 3, 0, false, false, 0, 0)]
    [InlineData(0, 0, 1, 0, 2, 0, 3, 0, true, false, 0, 0)]
    [InlineData(0, 0, 1, 0, 2, 0, 3, 0, false, false, 0, 0)]
    public void Segments_meet_with_their_ends_and_optionally_when_collinear_and_overlapping(
        float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, bool collinearCounts, bool meets, float ix, float iy)
    {
        Assert.Equal(meets, MathHelper.LineSegementsIntersect(new Vector2(ax, ay), new Vector2(bx, by), new Vector2(cx, cy), new Vector2(dx, dy), out var at, collinearCounts));
        // Without a meeting the out value must be (0, 0), so the result has to be checked before
        // the point is used.
        Near(new Vector2(ix, iy), at);
    }
}
