/*
 * Checks the boolean operators of Shape, its transforms, its offsetting, and the forms that write
 * into an existing shape. Outlines have positive area and holes negative, so summing the areas of
 * the contours gives the net filled area, and many checks rest on that. Clipping works on
 * limited-range coordinates and refuses some input by throwing ClipperLibException. Methods such
 * as Outline change the shape in place, while Outlined and its like return a new one.
 */
using System.Numerics;
using Clipper2Lib;
using Engine.Objects;
using Shapes;
using static Game.Tests.Geometry.GeometryFixtures;

namespace Game.Tests.Geometry;

public class ShapeOperationsTests
{
    /// <summary>
    /// Apply sends any symbol it does not list to exclusive or, so a symbol added here needs its
    /// own arm there, or its test would run the wrong operator.
    /// </summary>
    public static TheoryData<string> ClipKinds => new() { "&", "|", "+", "-", "^" };

    private static Shape Apply(string op, Shape a, Shape b) => op switch
    {
        "&" => a & b,
        "|" => a | b,
        "+" => a + b,
        "-" => a - b,
        _ => a ^ b,
    };

    /// <summary>
    /// This departs from set algebra: square &amp; empty gives the square, and so does empty -
    /// square. A caller that wants nothing back from an empty operand has to check isEmpty first.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClipKinds))]
    public void An_empty_operand_gives_a_copy_of_the_other(string op)
    {
        var a = UnitSquare();
        var left = Apply(op, a, Shape.CreateEmpty());
        var right = Apply(op, Shape.CreateEmpty(), a);
        Assert.Equal(a, left);
        Assert.Equal(a, right);
        // The result has contours of its own, not those of the operand.
        Assert.NotSame(a.pathes[0], left.pathes[0]);
        Assert.True(Apply(op, Shape.CreateEmpty(), Shape.CreateEmpty()).isEmpty);
    }

    [Fact]
    public void Union_and_difference_give_outlines_and_holes()
    {
        // The squares cover x from 0 to 1 and from 0.5 to 1.5, so they merge into one 1.5 × 1
        // outline with no inner edge left.
        var union = UnitSquare() + Square(0.5f, 0, 1);
        Assert.Single(union.pathes);
        Assert.True(union.pathes[0].isClosed);
        Assert.Equal(1.5f, union.GetArea(0), 5);

        var ring = Square(0, 0, 2) - Square(0.5f, 0.5f, 1);
        Assert.Equal(2, ring.pathes.Count);
        // Sorted because the order of outline and hole is not part of the check: the hole of side
        // 1 gives -1 and the outline of side 2 gives 4.
        var areas = Enumerable.Range(0, 2).Select(ring.GetArea).OrderBy(x => x).ToArray();
        Assert.Equal(new[] { -1f, 4f }, areas);

        var overlap = UnitSquare() & Square(0.5f, 0.5f, 1);
        Assert.Equal(0.25f, overlap.GetArea(0), 5);
        var xor = UnitSquare() ^ Square(0.5f, 0.5f, 1);
        // The overlap of 0.25 leaves both squares: 1 + 1 - 2 × 0.25 = 1.5.
        Assert.Equal(1.5f, Enumerable.Range(0, xor.pathes.Count).Sum(xor.GetArea), 5);
    }

    [Fact]
    public void Operands_are_left_unchanged()
    {
        var a = UnitSquare();
        var b = Square(0.5f, 0, 1);
        var a0 = a.CreateCopy();
        var b0 = b.CreateCopy();
        _ = a - b;
        Assert.Equal(a0, a);
        Assert.Equal(b0, b);
    }

    [Fact]
    public void Overlapping_contours_of_one_operand_cancel()
    {
        var overlapping = Shape.CreateFromVertices(new IReadOnlyCollection<Vector2>[] { SquarePoints(0, 0, 2), SquarePoints(1, 1, 2) });
        // With an empty operand no clipping takes place, so the overlapping contours come back
        // exactly as they were.
        Assert.Equal(overlapping, overlapping + Shape.CreateEmpty());

        // A square far away forces a real clipping run without touching the others. The 1 × 1
        // overlap is then covered twice and counts as empty, so it is taken off both squares: 4 +
        // 4 - 2 + 1 = 7.
        var joined = overlapping + Square(10, 10, 1);
        var total = Enumerable.Range(0, joined.pathes.Count).Sum(joined.GetArea);
        Assert.Equal(4 + 4 - 2 * 1 + 1, total, 4);
        Assert.False(joined.Contains(new Vector2(1.5f, 1.5f)));
        Assert.True(joined.Contains(new Vector2(0.5f, 0.5f)));
        Assert.True(joined.Contains(new Vector2(2.5f, 2.5f)));
    }

    [Fact]
    public void Open_subjects_are_clipped_into_open_pieces_listed_first()
    {
        var segment = Shape.CreateFromSegment(new Vector2(-1, 0.5f), new Vector2(2, 0.5f));
        var withSquare = Shape.CreateFromVertices(new IReadOnlyCollection<Vector2>[] { SquarePoints(0, 0, 1) });
        // The left operand holds an open segment and a closed square. The square lies outside the
        // clip area and drops out, while the segment is cut from x = -1..2 down to 0..1.
        var pieces = (segment + Square(5, 5, 1)) & withSquare;
        Assert.False(pieces.pathes[0].isClosed);
        // Sorted by x because the direction of the clipped piece is not part of the check.
        var piece = pieces.pathes[0].vertices.OrderBy(v => v.X).ToArray();
        Near(new Vector2(0, 0.5f), piece[0]);
        Near(new Vector2(1, 0.5f), piece[^1]);

        var openAndClosed = Shape.CreateFromSegment(new Vector2(-1, 0.5f), new Vector2(2, 0.5f));
        // Moves the square's contour into the segment's shape, which then holds one open and one
        // closed contour.
        UnitSquare().MovePathesTo(openAndClosed);
        var mixed = openAndClosed & Square(0, 0, 0.75f);
        Assert.False(mixed.pathes[0].isClosed);
        Assert.True(mixed.pathes[^1].isClosed);

        // An open contour is accepted only on the left. As the clip operand it raises an
        // exception.
        Assert.Throws<ClipperLibException>(() => UnitSquare() & segment);
    }

    [Fact]
    public void Coordinates_beyond_the_clipping_range_are_refused()
    {
        // 1e38 is a valid float but too large for the clipper's coordinates, so the operation must
        // throw rather than return a distorted shape.
        var huge = Shape.CreateFromVertices(new[] { new Vector2(0, 0), new Vector2(1e38f, 0), new Vector2(0, 1) }, true);
        Assert.Throws<ClipperLibException>(() => huge & UnitSquare());
    }

    [Fact]
    public void Mirror_transforms_keep_orientation_and_transformed_leaves_the_source()
    {
        var ring = Ring(4, 1, 2);
        var box = ring.aabb;
        var mirrored = ring.Transformed(Matrix4x4.CreateScale(-1, 1, 1));
        Assert.Equal(box, ring.aabb);
        // A mirror reverses the winding, which would turn outlines into holes and holes into
        // outlines. The signs show that the contours are turned round again.
        Assert.True(mirrored.GetArea(0) > 0);
        Assert.True(mirrored.GetArea(1) < 0);
        Assert.Equal(-4f, mirrored.aabb.X);

        // A mirror combined with a quarter turn has a diagonal of about zero, so the signs of the
        // scale entries would not reveal it. The determinant is still negative.
        var mirrorTurn = MatrixHelper.Compose(Matrix4x4.CreateScale(-1, 1, 1), MatrixHelper.TRS(Vector2.Zero, 90, Vector2.One));
        ring.Transform(mirrorTurn);
        Assert.True(ring.GetArea(0) > 0);
        Assert.True(ring.GetArea(1) < 0);
    }

    [Fact]
    public void Transformed_aabb_of_a_turned_square()
    {
        // Turned by 45° about the origin, the corners land at (0, 0), (0.7071, 0.7071), (0,
        // 1.4142) and (-0.7071, 0.7071).
        var s = UnitSquare().CalculateTransformedAabb(MatrixHelper.TRS(Vector2.Zero, 45, Vector2.One));
        Near(new Vector2(-0.7071f, 0), s.min);
        Near(new Vector2(0.7071f, 1.4142f), s.max);
        // An empty shape has no point to move, so its box stays at zero despite the translation by
        // (5, 5).
        Assert.Equal(Vector2.Zero, Shape.CreateEmpty().CalculateTransformedAabb(Matrix4x4.CreateTranslation(5, 5, 0)).max);
    }

    [Theory]
    [InlineData(JoinType.Round)]
    [InlineData(JoinType.Miter)]
    [InlineData(JoinType.Square)]
    public void Outline_grows_a_box_by_the_offset(JoinType join)
    {
        var grown = UnitSquare().Outlined(0.1f, join);
        Assert.Single(grown.pathes);
        Assert.True(grown.pathes[0].orientation);
        var box = grown.aabb;
        Assert.InRange(box.X, -0.1001f, -0.0999f);
        Assert.InRange(box.Max.X, 1.0999f, 1.1001f);
        Assert.InRange(box.Max.Y, 1.0999f, 1.1001f);

        // The four sides add 4 × 0.1 = 0.4 to the area of 1 for every join. Only the corners
        // differ: 0.04 in all for miter, π × 0.01 for round, and something between for square.
        float area = grown.GetArea(0);
        switch (join)
        {
            case JoinType.Miter: // sharp corners: the full 1.2 × 1.2 box
                Assert.Equal(1.44f, area, 3);
                Assert.Equal(4, grown.pathes[0].Count);
                break;
            case JoinType.Round: // quarter circles at the corners
                Assert.Equal(1 + 0.4f + MathF.PI * 0.01f, area, 3);
                Assert.True(grown.pathes[0].Count > 40);
                break;
            default: // corners cut square, between the two
                Assert.InRange(area, 1 + 0.4f + MathF.PI * 0.01f, 1.44f);
                break;
        }
    }

    [Fact]
    public void Outline_shrinks_and_keeps_holes_as_holes()
    {
        var ring = Ring(4, 1, 2);
        ring.Outline(0.25f, JoinType.Miter);
        var areas = Enumerable.Range(0, ring.pathes.Count).Select(ring.GetArea).OrderBy(a => a).ToArray();
        // Growing moves every edge away from the filled part, so the outline goes from 4 to 4.5
        // while the hole shrinks from 2 to 1.5.
        Assert.Equal(new[] { -1.5f * 1.5f, 4.5f * 4.5f }, areas, new FloatComparer(1e-3f));

        // Taking 0.6 off each side is more than half the width of 1, so nothing is left.
        var shrunk = UnitSquare().Outlined(-0.6f, JoinType.Miter);
        Assert.True(shrunk.isEmpty);
    }

    [Fact]
    public void Contour_turns_the_outline_into_a_band()
    {
        // The band lies 0.1 to both sides of the old edge: an outline of side 1.2 around a hole of
        // side 0.8.
        var band = UnitSquare().Contoured(0.1f, JoinType.Miter);
        Assert.Equal(2, band.pathes.Count);
        var outer = band.pathes.Single(p => p.orientation);
        var inner = band.pathes.Single(p => p.isHole);
        Assert.Equal(new Engine.Rendering.Rect(-0.1f, -0.1f, 1.2f, 1.2f), Round(outer.aabb));
        Assert.Equal(new Engine.Rendering.Rect(0.1f, 0.1f, 0.8f, 0.8f), Round(inner.aabb));

        var original = UnitSquare();
        original.Contour(0.1f, JoinType.Miter);
        Assert.Equal(band, original);
    }

    [Fact]
    public void Offsetting_an_empty_shape_does_nothing()
    {
        var empty = Shape.CreateEmpty();
        empty.Outline(1, JoinType.Round);
        Assert.True(empty.isEmpty);
        var result = empty.Outlined(1, JoinType.Round);
        Assert.True(result.isEmpty);
        Assert.NotSame(empty, result);
    }

    /// <summary>
    /// Clipping leaves tiny errors in the coordinates, so boxes are rounded to four decimals before
    /// an exact comparison.
    /// </summary>
    private static Engine.Rendering.Rect Round(Engine.Rendering.Rect r) =>
        new(MathF.Round(r.X, 4), MathF.Round(r.Y, 4), MathF.Round(r.Width, 4), MathF.Round(r.Height, 4));

    private sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) <= tolerance;
        /// <summary>
        /// Values that compare equal must share a hash, and within a tolerance any two neighbouring
        /// floats may be equal, so one constant serves for all.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }

    /// <summary>
    /// With "left" and "right" the result is one of the operands, so the operation has to read its
    /// input before overwriting it. With "fresh" the result already holds unrelated contours that
    /// must disappear.
    /// </summary>
    public static TheoryData<string, string> KeptResults => new()
    {
        // operation, which shape takes the result
        { "-", "fresh" }, { "&", "fresh" }, { "-", "left" }, { "&", "left" }, { "-", "right" }, { "&", "right" },
        { "- empty", "fresh" }, { "& empty", "left" },
    };

    [Theory]
    [MemberData(nameof(KeptResults))]
    public void An_operation_into_a_kept_shape_gives_what_the_operator_gives_and_nothing_of_its_last_result(string op, string target)
    {
        var a = Ring(4, 1, 1);
        var b = op.EndsWith("empty") ? Shape.CreateEmpty() : Shape.CreateFromCircle(new Vector2(4, 2), 1.5f, 16);
        // Worked out before the call below, which may overwrite a or b.
        var expected = op[0] == '-' ? a - b : a & b;
        var result = target switch { "left" => a, "right" => b, _ => Square(20, 20, 1) + Square(30, 30, 1) };
        if (op[0] == '-') Shape.Difference(a, b, result);
        else Shape.Intersection(a, b, result);
        Assert.Equal(expected, result);
        // Box and centroid are compared as well, so that values kept from the result's earlier
        // contents would show.
        Assert.Equal(expected.aabb, result.aabb);
        Assert.Equal(expected.centroid, result.centroid);
    }

    [Fact]
    public void A_kept_cutter_placed_again_matches_a_new_one_even_after_holding_more_contours()
    {
        // Maps x to 3 - 2x and y to y + 1. The scale is negative in x only, so the winding has to
        // be turned back for the pieces to stay outlines.
        var mirror = Matrix4x4.CreateScale(-2f, 1f, 1f) * Matrix4x4.CreateTranslation(3f, 1f, 0f);
        var strips = Square(0, 0, 1) + Square(2, 0, 1) + Square(4, 0, 1);
        var kept = Shape.CreateEmpty();

        kept.AssignTransformed(strips, mirror);
        Assert.Equal(strips.Transformed(mirror), kept);
        Assert.True(kept.pathes.All(p => p.orientation));

        // Goes from three contours to one and then back to three, so both leftover and missing
        // contours would show.
        kept.AssignCircle(new Vector2(1, 2), 0.5f, 16);
        Assert.Equal(Shape.CreateFromCircle(new Vector2(1, 2), 0.5f, 16), kept);
        Assert.Equal(Shape.CreateFromCircle(new Vector2(1, 2), 0.5f, 16).aabb, kept.aabb);

        kept.AssignTransformed(strips, Matrix4x4.Identity);
        Assert.Equal(strips, kept);
        Assert.Equal(3f, Enumerable.Range(0, 3).Sum(kept.GetArea), 4);
    }
}
