/*
 * Exports shapes to triangle meshes and judges the result by geometry: signed areas and centres
 * are worked out from the index and vertex lists, then compared with areas known by hand.
 * Tessellate fills a fresh builder, and AssertCovers joins the two triangle helpers with the
 * shape's own Contains. The fringe tests at the end pin vertex order, alpha and indices exactly
 * instead, because there the layout itself is the result.
 */
using System.Numerics;
using Engine.Rendering;
using Meshes;
using Shapes;
using static Game.Tests.Geometry.GeometryFixtures;

namespace Game.Tests.Geometry;

public class ShapeTessellationTests
{
    /// <summary>
    /// Half the cross product of two sides, negated because that product is positive for
    /// counter-clockwise corners. Corners (0,0), (0,1), (1,0) give a product of -1 and so an area
    /// of 0.5; the same corners walked the other way give -0.5.
    /// </summary>
    private static float TriangleArea(MeshBuilder b, int t)
    {
        var a = b.vertices[b.triangles[3 * t]];
        var c = b.vertices[b.triangles[3 * t + 1]];
        var d = b.vertices[b.triangles[3 * t + 2]];
        // Clockwise triangles: the area of the clockwise walk, positive.
        return -0.5f * ((c.X - a.X) * (d.Y - a.Y) - (d.X - a.X) * (c.Y - a.Y));
    }

    /// <summary>
    /// The mean of the corners lies strictly inside any triangle that has area, so Contains is not
    /// asked about a point on the triangle's own edge.
    /// </summary>
    private static Vector2 TriangleCentre(MeshBuilder b, int t)
    {
        var sum = b.vertices[b.triangles[3 * t]] + b.vertices[b.triangles[3 * t + 1]] + b.vertices[b.triangles[3 * t + 2]];
        return new Vector2(sum.X, sum.Y) / 3f;
    }

    private static MeshBuilder Tessellate(Shape shape)
    {
        var b = new MeshBuilder();
        shape.ExportAsMeshBuilder(b, true);
        return b;
    }

    /// <summary>Every triangle is clockwise and inside the shape, and together they cover its area.</summary>
    private static void AssertCovers(Shape shape, MeshBuilder b, float expectedArea)
    {
        int count = b.triangles.Count / 3;
        float total = 0;
        for (int t = 0; t < count; t++)
        {
            float area = TriangleArea(b, t);
            // Rejecting zero and negative areas here keeps a flipped triangle from cancelling an
            // overlap in the total.
            Assert.True(area > 0, $"triangle {t} has area {area}");
            // A centre inside does not prove that the whole triangle is inside; the total has to
            // match as well.
            Assert.True(shape.Contains(TriangleCentre(b, t)), $"triangle {t} lies outside the shape");
            total += area;
        }
        Assert.Equal(expectedArea, total, 3);
    }

    [Fact]
    public void A_square_gives_four_shared_vertices_and_two_triangles()
    {
        var b = Tessellate(UnitSquare());
        // The two triangles share a diagonal, so six indices refer to only four vertices.
        Assert.Equal(4, b.vertices.Count);
        Assert.Equal(6, b.triangles.Count);
        Assert.Empty(b.uvs);
        Assert.Empty(b.colors);
        AssertCovers(UnitSquare(), b, 1f);
        Assert.All(b.vertices, v => Assert.Contains(new Vector2(v.X, v.Y), SquarePoints(0, 0, 1)));
    }

    [Fact]
    public void Appended_indices_are_offset_and_empty_shapes_append_nothing()
    {
        var b = new MeshBuilder();
        // These take indices 0 to 9, so the square's four vertices must be addressed as 10 to 13.
        for (int i = 0; i < 10; i++) b.AddVertex(new Vector3(i, 0, 0));
        UnitSquare().ExportAsMeshBuilder(b, false);
        Assert.Equal(14, b.vertices.Count);
        Assert.All(b.triangles, i => Assert.InRange(i, 10, 13));

        // With true the builder is emptied first, even when the shape then adds nothing.
        Shape.CreateEmpty().ExportAsMeshBuilder(b, true);
        Assert.Empty(b.vertices);
        Assert.Empty(b.triangles);
    }

    [Fact]
    public void A_ring_keeps_its_hole()
    {
        var ring = Ring(4, 1, 2);
        var b = Tessellate(ring);
        Assert.Equal(8, b.vertices.Count);
        // The outer square of side 4 less the hole of side 2: 16 - 4 = 12.
        AssertCovers(ring, b, 12f);
    }

    [Fact]
    public void Non_zero_rule_fills_overlaps_once()
    {
        // Two squares of area 4 share a unit square: 4 + 4 - 1 = 7. Counting the overlap twice
        // would give 8, and leaving it out would give 6.
        var overlapping = Shape.CreateFromVertices(new IReadOnlyCollection<Vector2>[] { SquarePoints(0, 0, 2), SquarePoints(1, 1, 2) });
        var b = Tessellate(overlapping);
        float total = Enumerable.Range(0, b.triangles.Count / 3).Sum(t => TriangleArea(b, t));
        Assert.Equal(7f, total, 3);
    }

    [Fact]
    public void A_hole_pinching_the_outline_apart_is_still_covered_exactly()
    {
        // The diamond touches the middle of every side, leaving four separate corner triangles.
        var square = Square(0, 0, 4);
        var diamond = Shape.CreateFromVertices(new Vector2[] { new(2, 0), new(4, 2), new(2, 4), new(0, 2) }, true);
        var corners = square - diamond;
        var direct = new Tessellator();
        // Runs the tessellator directly to show that this outline really takes the fallback;
        // otherwise the area check below could pass without exercising it.
        direct.Tessellate(new Clipper2Lib.Paths64(corners.pathes.Select(p => p.ToPath64())));
        Assert.True(direct.UsedFallback);
        var b = Tessellate(corners);
        float total = Enumerable.Range(0, b.triangles.Count / 3).Sum(t => TriangleArea(b, t));
        // The diamond has diagonals of 4 and so an area of 8, which leaves 16 - 8 for the corners.
        Assert.Equal(8f, total, 3);
        // Fails only for a centre in the diamond and outside the corners; one that both shapes
        // contain is accepted.
        for (int t = 0; t < b.triangles.Count / 3; t++)
            Assert.False(diamond.Contains(TriangleCentre(b, t)) && !corners.Contains(TriangleCentre(b, t)));
    }

    [Fact]
    public void Many_circular_cuts_tessellate_to_the_exact_area()
    {
        var block = Shape.CreateFromRect(new Rect(0, 0, 10, 5));
        // The fixed seed repeats the same cuts on each run.
        var random = new Random(7);
        for (int i = 0; i < 200; i++)
            block -= Shape.CreateFromCircle(new Vector2((float)random.NextDouble() * 10, (float)random.NextDouble() * 5), 0.4f, 16);
        // GetArea is signed, so a hole's contour subtracts from the sum.
        float expected = Enumerable.Range(0, block.pathes.Count).Sum(block.GetArea);
        AssertCovers(block, Tessellate(block), expected);
    }

    [Fact]
    public void Antialiasing_fringe_of_a_square()
    {
        var b = new MeshBuilder();
        UnitSquare().ExportAntialiasingAsMeshBuilder(b, true, Color.White, 0.1f);
        // Each corner gives an inner and an outer vertex, and each of the four sides gives two
        // triangles: 4 * 2 * 3 = 24 indices.
        Assert.Equal(8, b.vertices.Count);
        Assert.Equal(8, b.colors.Count);
        Assert.Equal(24, b.triangles.Count);
        Assert.Equal(new[] { 1f, 0f, 1f, 0f, 1f, 0f, 1f, 0f }, b.colors.Select(c => c.a));
        Near(new Vector2(0, 0), new Vector2(b.vertices[0].X, b.vertices[0].Y));
        // The width of 0.1 is measured along the corner's diagonal normal, so each axis moves by
        // 0.1 / √2, about 0.0707.
        Near(new Vector2(-0.0707f, -0.0707f), new Vector2(b.vertices[1].X, b.vertices[1].Y));
        // The last side joins the fourth pair (6, 7) back to the first pair (0, 1).
        Assert.Equal(new[] { 6, 7, 1, 6, 1, 0 }, b.triangles.Skip(18));
        Assert.Empty(b.uvs);
    }

    [Fact]
    public void Fringe_closes_open_contours_and_appends_after_existing_vertices()
    {
        var open = Shape.CreateFromVertices(new Vector2[] { new(0, 0), new(1, 0), new(1, 1) }, false);
        var b = new MeshBuilder();
        b.AddVertex(Vector3.Zero);
        open.ExportAntialiasingAsMeshBuilder(b, false, Color.Red, 0.05f);
        Assert.Equal(7, b.vertices.Count);
        // Three quads of six indices: the side from the last point back to the first is built
        // although the contour is open.
        Assert.Equal(18, b.triangles.Count);
        // The vertex already present shifts the pairs to (1, 2), (3, 4) and (5, 6), so the closing
        // quad ends at 2 and 1.
        Assert.Equal(new[] { 5, 6, 2, 5, 2, 1 }, b.triangles.Skip(12));
        // The first vertex of an open contour has only its outgoing edge: its normal points down.
        Near(new Vector2(0, -0.05f), new Vector2(b.vertices[2].X, b.vertices[2].Y));
    }
}
