/*
 * Checks the cutting of a shape along a line given by a point and a direction. Contours are cut in
 * turn, and the piece to the right of the direction comes before the one to the left, so several
 * tests read the pieces by index. SplittedByRay returns a new shape, while SplitByRay replaces the
 * contours of the shape it is called on. Holes have negative area in the results.
 */
using System.Numerics;
using Clipper2Lib;
using Shapes;
using static Game.Tests.Geometry.GeometryFixtures;

namespace Game.Tests.Geometry;

public class ShapeSplitTests
{
    // The cut line passes through truncated integer points, so a piece may be one integer unit off.
    private static float[] Areas(Shape s) => Enumerable.Range(0, s.pathes.Count).Select(i => MathF.Round(s.GetArea(i), 3)).ToArray();

    [Theory]
    [InlineData(0f, 1f, 0.75f, 0.25f)]    // upward: the right-hand half x ≥ 0.5 first
    [InlineData(0f, -1f, 0.25f, 0.75f)]   // downward: the other order
    public void Halves_come_right_side_first(float dx, float dy, float firstCentreX, float secondCentreX)
    {
        var square = UnitSquare();
        var halves = square.SplittedByRay(new Vector2(0.5f, 0), new Vector2(dx, dy));
        Assert.Single(square.pathes);
        Assert.Equal(2, halves.pathes.Count);
        Assert.Equal(new[] { 0.5f, 0.5f }, Areas(halves));
        // CreateFromPath puts a single piece into a shape of its own, so that its centroid can be
        // read apart from the other half.
        Assert.Equal(firstCentreX, Shape.CreateFromPath(halves, 0).centroid!.Value.X, 3);
        Assert.Equal(secondCentreX, Shape.CreateFromPath(halves, 1).centroid!.Value.X, 3);
    }

    [Fact]
    public void A_zero_direction_cuts_along_x_lower_piece_first()
    {
        // A zero direction is taken as +x, whose right-hand side points down. The cut at y = 0.25
        // therefore gives the lower 0.25 first and then 0.75.
        var halves = UnitSquare().SplittedByRay(new Vector2(0, 0.25f), Vector2.Zero);
        Assert.Equal(new[] { 0.25f, 0.75f }, Areas(halves));
    }

    [Fact]
    public void Each_outline_is_cut_in_turn()
    {
        var two = Shape.CreateFromVertices(new IReadOnlyCollection<Vector2>[] { SquarePoints(0, 0, 1), SquarePoints(3, 0, 1) });
        two.SplitByRay(new Vector2(0, 0.5f), new Vector2(1, 0));
        // Both pieces of the first square precede those of the second, and within each pair the
        // lower one leads, being to the right of +x.
        Assert.Equal(4, two.pathes.Count);
        var centres = Enumerable.Range(0, 4).Select(i => Shape.CreateFromPath(two, i).centroid!.Value).ToArray();
        Assert.True(centres[0].X < 1 && centres[0].Y < 0.5f);
        Assert.True(centres[1].X < 1 && centres[1].Y > 0.5f);
        Assert.True(centres[2].X > 3 && centres[2].Y < 0.5f);
        Assert.True(centres[3].X > 3 && centres[3].Y > 0.5f);
    }

    [Fact]
    public void Pieces_keep_their_holes()
    {
        var ring = Ring(4, 1, 2);
        // The hole spans 1 to 3 and the cut is at y = 3.5, so it stays whole: 4 × 3.5 = 14 below
        // with the hole of -4, and 4 × 0.5 = 2 above.
        ring.SplitByRay(new Vector2(0, 3.5f), new Vector2(1, 0));
        // Below the cut: the outline with the whole hole; above it: a solid strip.
        var areas = Areas(ring);
        Assert.Equal(3, areas.Length);
        Assert.Equal(new[] { 14f, 2f }, areas.Where(a => a > 0).OrderDescending());
        Assert.Equal(-4f, areas.Single(a => a < 0), 3);
        Assert.False(ring.Contains(new Vector2(2, 2)));

        // A cut through the hole opens it on both sides. The two pieces are C-shaped with no hole
        // contour left, each of (16 - 4) / 2 = 6.
        var through = Ring(4, 1, 2).SplittedByRay(new Vector2(2, 0), new Vector2(0, 1));
        Assert.Equal(2, through.pathes.Count);
        Assert.All(Areas(through), a => Assert.Equal(6f, a, 3));
        Assert.False(through.Contains(new Vector2(1.5f, 2)));
        Assert.True(through.Contains(new Vector2(0.5f, 2)));
    }

    [Fact]
    public void A_hole_outside_every_outline_is_cut_as_a_solid()
    {
        // Reversed points make the only contour a hole. Its pieces come back with positive area,
        // as outlines.
        var lone = Shape.CreateFromVertices(SquarePoints(0, 0, 1).Reverse().ToArray(), true);
        lone.SplitByRay(new Vector2(0.5f, 0), new Vector2(0, 1));
        Assert.Equal(new[] { 0.5f, 0.5f }, Areas(lone));
    }

    [Fact]
    public void A_line_that_misses_reruns_every_contour()
    {
        var shape = Shape.CreateFromVertices(new IReadOnlyCollection<Vector2>[] { SquarePoints(0, 0, 1), SquarePoints(0, 3, 1).Reverse().ToArray() });
        // The line y = x + 10 passes above both contours. They are still rebuilt, and the reversed
        // square, which lies in no outline, comes back as an outline.
        shape.SplitByRay(new Vector2(0, 10), new Vector2(1, 1));
        Assert.Equal(2, shape.pathes.Count);
        Assert.All(shape.pathes, p => Assert.True(p.orientation && p.isClosed));
    }

    [Fact]
    public void Empty_stays_empty_and_open_contours_leave_the_shape_unchanged()
    {
        var empty = Shape.CreateEmpty();
        empty.SplitByRay(Vector2.Zero, Vector2.UnitX);
        Assert.True(empty.isEmpty);

        var mixed = UnitSquare();
        // Adds an open segment after the closed square, so the shape holds a contour that can be
        // cut and one that is refused.
        Shape.CreateFromSegment(new Vector2(0, 0), new Vector2(1, 1)).MovePathesTo(mixed);
        var before = mixed.CreateCopy();
        var box = mixed.aabb;
        Assert.Throws<ClipperLibException>(() => mixed.SplitByRay(new Vector2(0.5f, 0), Vector2.UnitY));
        // The exception must leave contours and box as they were, so the pieces may replace the
        // old contours only once the whole split has succeeded.
        Assert.Equal(before, mixed);
        Assert.Equal(box, mixed.aabb);
    }
}
