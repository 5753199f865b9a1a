/*
 * Checks the questions a shape can answer (containment, distance, line crossing, overlap, best
 * angle) and the simplification that thins its contours. The shapes are mostly squares and bars
 * along the axes, so the expected values can be worked out by hand. Empty shapes get answers of
 * their own, which differ from one query to the next.
 */
using System.Numerics;
using Shapes;
using static Game.Tests.Geometry.GeometryFixtures;

namespace Game.Tests.Geometry;

public class ShapeQueriesTests
{
    /// <summary>A 6×6 outline, a 4×4 hole, and an island of 2×2 inside the hole.</summary>
    private static Shape Nested() => Shape.CreateFromVertices(new IReadOnlyCollection<Vector2>[]
    {
        SquarePoints(0, 0, 6), SquarePoints(1, 1, 4).Reverse().ToArray(), SquarePoints(2, 2, 2),
    });

    /// <summary>
    /// Counting an outline as +1 and a hole as -1, the point (3, 3) lies in two outlines and one
    /// hole and scores 1, so it is inside. (1.5, 1.5) scores 1 - 1 = 0. A point on the outer edge
    /// counts as inside.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, true)]   // in the outline
    [InlineData(1.5f, 1.5f, false)]  // in the hole
    [InlineData(3f, 3f, true)]       // on the island inside the hole
    [InlineData(0f, 3f, true)]       // on the outer edge
    [InlineData(7f, 3f, false)]
    public void Contains_counts_outlines_against_holes(float x, float y, bool expected)
    {
        Assert.Equal(expected, Nested().Contains(new Vector2(x, y)));
    }

    [Fact]
    public void Contains_ignores_open_contours()
    {
        // Closed, the same points would contain the centre. The false flag alone makes the
        // difference.
        var open = Shape.CreateFromVertices(SquarePoints(0, 0, 1), false);
        Assert.False(open.Contains(new Vector2(0.5f, 0.5f)));
    }

    [Fact]
    public void Distances_to_points_and_between_shapes()
    {
        var square = UnitSquare();
        Assert.Equal(1f, square.DistanceToPoint(new Vector2(2, 0.5f)), 5);
        // Inside the shape this distance is 0, while the distance from the edges still measures
        // 0.5 to the nearest side.
        Assert.Equal(0f, square.DistanceToPoint(new Vector2(0.5f, 0.5f)));
        Assert.Equal(0.5f, square.DistanceFromEdgesToPoint(new Vector2(0.5f, 0.5f)), 5);
        // With no edge to measure, the answer is the root of the largest float, about 1.8e19. It
        // is finite, so a test for infinity or float.MaxValue would not catch it.
        Assert.Equal(MathF.Sqrt(float.MaxValue), Shape.CreateEmpty().DistanceFromEdgesToPoint(Vector2.Zero));

        Assert.Equal(1f, Shape.DistanceBetweenShapes(square, Square(2, 0, 1)), 5);
        Assert.Equal(0f, Shape.DistanceBetweenShapes(square, Square(0.5f, 0.5f, 1)));
        // An empty first shape gives 0, the same answer as for overlapping shapes, so callers
        // cannot tell the two apart by the distance.
        Assert.Equal(0f, Shape.DistanceBetweenShapes(Shape.CreateEmpty(), square));

        // Only the first shape's vertices are measured: a long bar beside a small square.
        var bar = Shape.CreateFromVertices(new Vector2[] { new(-5, 2), new(5, 2), new(5, 3), new(-5, 3) }, true);
        Assert.Equal(1f, Shape.DistanceBetweenShapes(square, bar), 5);
        // The square's top corners are 1 below the bar, but the bar's nearest vertex (5, 2) is
        // about 4.12 from the corner (1, 1). Swapping the arguments therefore changes the result.
        Assert.True(Shape.DistanceBetweenShapes(bar, square) > 1.5f);
    }

    [Fact]
    public void Intersection_segment_of_a_line()
    {
        // The arguments are a point and a direction, not two points. The line y = 0.5 is cut to
        // the part between x = 0 and x = 1.
        var s = UnitSquare().GetIntersectionSegment(new Vector2(-5, 0.5f), new Vector2(1, 0));
        Assert.NotNull(s);
        Near(new Vector2(0, 0.5f), s.Value.min);
        Near(new Vector2(1, 0.5f), s.Value.max);

        // Behind the point counts too: the line is infinite.
        var behind = UnitSquare().GetIntersectionSegment(new Vector2(5, 0.5f), new Vector2(1, 0));
        Near(new Vector2(0, 0.5f), behind!.Value.min);

        Assert.Null(UnitSquare().GetIntersectionSegment(new Vector2(-5, 3), new Vector2(1, 0)));
        Assert.Null(Shape.CreateEmpty().GetIntersectionSegment(Vector2.Zero, Vector2.UnitX));
    }

    [Fact]
    public void Intersections_need_an_overlap()
    {
        var square = UnitSquare();
        // Sharing the edge x = 1, or just the corner (1, 1) as below, gives no common area and so
        // no intersection.
        Assert.False(square.IntersectsWith(Square(1, 0, 1)));
        Assert.False(Shape.Intersects(square, Square(1, 1, 1)));
        Assert.True(square.IntersectsWith(Square(0.5f, 0.5f, 1)));
        // The common part runs from 0.5 to 1 on both axes, so the point returned is its centre.
        Near(new Vector2(0.75f, 0.75f), Shape.CalculateIntersectionPoint(square, Square(0.5f, 0.5f, 1))!.Value);
        Assert.Null(square.CalculateIntersectionPoint(Square(3, 3, 1)));
        // The empty-operand rule of the operators carries over.
        Assert.True(square.IntersectsWith(Shape.CreateEmpty()));
    }

    [Fact]
    public void Simplify_welds_close_points_and_closes_contours()
    {
        var shape = Shape.CreateFromVertices(new Vector2[]
        {
            new(0, 0), new(0.3f, 0), new(0.6f, 0), new(2, 0), new(2, 2), new(0, 2),
        }, false);
        // The second argument is the least spacing: the points at 0.3 and 0.6 each follow their
        // predecessor by only 0.3 and are dropped. The source keeps its 6 points and stays open.
        var simplified = shape.Simplified(0.01f, 0.5f);
        Assert.False(shape.pathes[0].isClosed);
        Assert.Equal(6, shape.pathes[0].Count);
        var p = simplified.pathes[0];
        Assert.True(p.isClosed);
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(2, 0), new Vector2(2, 2), new Vector2(0, 2) }, p.vertices);

        // Spacing compares each point with its direct predecessor, dropped or not.
        var chain = Shape.CreateFromVertices(new Vector2[] { new(0, 0), new(0, 5), new(0.3f, 5), new(0.6f, 5), new(5, 5) }, true);
        chain.Simplify(0, 0.5f);
        // (0.6, 5) is 0.6 from the kept point (0, 5), but only 0.3 from the dropped (0.3, 5), so
        // it goes too. A dense run of points can thus vanish whole, however long it is.
        Assert.Equal(new[] { new Vector2(0, 0), new Vector2(0, 5), new Vector2(5, 5) }, chain.pathes[0].vertices);
    }

    [Fact]
    public void Simplify_keeps_a_contour_whose_reduction_is_empty()
    {
        var tiny = Shape.CreateFromVertices(new IReadOnlyCollection<Vector2>[] { SquarePoints(0, 0, 0.01f), SquarePoints(1, 1, 2) });
        var before = tiny.pathes[0];
        tiny.Simplify(0, 1f);
        // Every point of the tiny square is within 1 of the one before, so the reduction would
        // leave nothing. The contour then stays, as the same object, rather than vanishing from
        // the shape.
        Assert.Same(before, tiny.pathes[0]);
        Assert.Equal(4, tiny.pathes[1].Count);
    }

    [Fact]
    public void Simplify_ends_on_a_rounded_outline_whose_ends_meet()
    {
        // A plank's outline with round joins: the contour's two ends lie a hair apart, and rounding
        // once gave an end a distance from its own chord, so the reduction split there for ever.
        var plank = Shape.CreateFromVertices(new Vector2[] { new(-5, -0.5f), new(5, -0.5f), new(5, 0.5f), new(-5, 0.5f) }, true)
            .Outlined(0.02f, Clipper2Lib.JoinType.Round);
        // With both limits at zero nothing but the reduction's own end condition can stop it, so
        // returning from this call is the main check. The box below only confirms the size: 5 +
        // 0.02 and 0.5 + 0.02.
        plank.Simplify(0, 0);
        var box = plank.CalculateTransformedAabb(Matrix4x4.Identity);
        Assert.Equal(-5.02f, box.min.X, 3);
        Assert.Equal(0.52f, box.max.Y, 3);
    }

    [Fact]
    public void Best_rotation_by_side_ratio()
    {
        var wide = Shape.CreateFromVertices(new Vector2[] { new(0, 0), new(2, 0), new(2, 1), new(0, 1) }, true);
        Assert.Equal(0f, wide.GetAngleToMaximumSideRatio(1, 4));
        Assert.Equal(2f, wide.GetRotatedSideRatioRemoveMe(0), 4);

        var tall = Shape.CreateFromVertices(new Vector2[] { new(5, 5), new(6, 5), new(6, 7), new(5, 7) }, true);
        // The bar is 1 wide and 2 high, so a quarter turn brings its ratio of width to height from
        // 0.5 to 2.
        Assert.Equal(-90f, tall.GetAngleToMaximumSideRatio(1, 4));
        float refined = tall.GetAngleToMaximumSideRatio(3, 8);
        // Half a turn does not change the ratio, so 90 and -90 are equally good and only the size
        // is checked. The angle is passed as the message to show it on failure.
        Assert.True(MathF.Abs(MathF.Abs(refined) - 90f) < 1f, refined.ToString());

        Assert.Equal(0f, Shape.CreateEmpty().GetAngleToMaximumSideRatio(3, 4));
        Assert.Equal(0f, wide.GetAngleToMaximumSideRatio(0, 4));
        // The ratio of an empty shape throws, whereas the search for an angle above returns 0 for
        // it.
        Assert.Throws<InvalidOperationException>(() => Shape.CreateEmpty().GetRotatedSideRatioRemoveMe(0));
    }
}
