/*
 * Checks the outline that a polygon's corners turn into, before any mesh is built from it. Each
 * corner becomes a point from its anchor in the rectangle plus an offset, and rounding replaces
 * that point with an arc. The tests call the static generator directly and need no canvas or loop.
 * They cover vertex order, normals and texture coordinates, arc subdivision, input that gives no
 * outline, and how corners compare, blend and load from JSON.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Serialization;
using VModules.ProceduralPolygons;
using static VModules.ProceduralPolygons.ShapeGenerator;

namespace Game.Tests.UI.Modules.Polygons;

public sealed class ShapeGeneratorTests
{
    private static readonly Vector2 s_size = new(100, 50);

    /// <summary>
    /// Starts from an empty list on each call. With the defaults an arc gets about one segment per
    /// 10 units, up to 32.
    /// </summary>
    private static List<Vertex> Outline(IReadOnlyList<Corner> corners, Vector2 size, bool tiled = false, float units = 10, int max = 32)
    {
        var list = new List<Vertex>();
        CalculateShape(list, corners, size, tiled, units, max);
        return list;
    }

    /// <summary>
    /// Places a corner by its anchor alone, with no offset. It is sharp only while value is 0; a
    /// value rounds it, in units or as a percentage.
    /// </summary>
    private static Corner Sharp(float ax, float ay, float value = 0, bool percent = false) =>
        Corner.Create(Vector2.Zero, new Vector2(ax, ay), value, percent, Color.White);

    [Fact]
    public void The_default_corners_give_the_rectangle_from_its_last_corner_with_diagonal_normals_and_rectangle_uvs()
    {
        var outline = Outline(ProceduralPolygon.defaultCorners, s_size);

        // Positions are relative to the centre, so a 100 by 50 rectangle runs from -50 to 50 and
        // from -25 to 25.
        Assert.Equal(new[] { new Vector2(50, -25), new Vector2(-50, -25), new Vector2(-50, 25), new Vector2(50, 25) }, outline.Select(v => v.position));
        Assert.Equal(new[] { new Vector2(1, 0), new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1) }, outline.Select(v => v.uv));
        float d = MathF.Sqrt(0.5f);
        var normals = new[] { new Vector2(d, -d), new Vector2(-d, -d), new Vector2(-d, d), new Vector2(d, d) };
        for (int i = 0; i < 4; i++)
        {
            Assert.True(Vector2.Distance(normals[i], outline[i].normal) < 1e-5f, $"normal {i}: {outline[i].normal}");
            // The ratio is 1 at a right angle and falls to about 0 where the outline runs straight
            // on.
            Assert.Equal(1f, outline[i].deviationRatio, 5);
        }
    }

    [Fact]
    public void Reversed_corners_are_an_error_and_a_dent_or_too_few_corners_give_an_empty_outline()
    {
        var reversed = ProceduralPolygon.defaultCorners;
        reversed.Reverse();
        // The wrong winding throws, whereas the dented and two-corner shapes below just give no
        // vertices.
        var error = Assert.Throws<InvalidOperationException>(() => Outline(reversed, s_size));
        Assert.Equal("Incorrect vertices ordering in convex polygon", error.Message);

        var dent = ProceduralPolygon.defaultCorners;
        // Lies at (0, 25 - 20) = (0, 5), below the top edge between its neighbours, which makes
        // the shape concave.
        dent.Insert(2, Corner.Create(new Vector2(0, -20), new Vector2(0.5f, 1), 0, false, Color.White));
        Assert.Equal(ConvexStatus.NonConvex, CheckPolygonIsConvex(dent, s_size));
        Assert.Empty(Outline(dent, s_size));
        Assert.Empty(Outline(ProceduralPolygon.defaultCorners.Take(2).ToList(), s_size));
    }

    [Theory]
    // A quarter arc of radius r has length r·π/2: r 0.6366 is 1 unit (4 segments), r 636.6 is 1000 units (capped at 32).
    [InlineData(0.63662f, 10f, 32, 4)]
    [InlineData(636.62f, 10f, 32, 32)]
    [InlineData(63.662f, 10f, 32, 10)]
    [InlineData(63.662f, 10f, 2, 2)]
    public void Arc_segments_follow_the_length_between_four_and_the_maximum(float radius, float units, int max, int expected)
    {
        // Radius 63.662 gives 100 units, so 10 segments at 10 units each. The last row shows that
        // a maximum of 2 wins over the minimum of 4.
        Assert.Equal(expected, ArcSegments(90, radius, units, max));
    }

    [Fact]
    public void A_rounded_corner_is_an_arc_tangent_to_both_edges()
    {
        // A 2000-unit square with one corner rounded by 600: a quarter arc of about 942 units, so 32 segments.
        var corners = ProceduralPolygon.defaultCorners;
        corners[1] = Sharp(0, 1, 600);
        var outline = Outline(corners, new Vector2(2000, 2000));

        // Three sharp corners give one vertex each, and 32 segments need 33 points.
        Assert.Equal(3 + 33, outline.Count);
        var centre = new Vector2(-1000 + 600, 1000 - 600);
        // The outline starts with the last corner and then corner 0, so the arc of corner 1 begins
        // at index 2.
        var arc = outline.Skip(2).Take(33).ToList();
        Assert.All(arc, v => Assert.Equal(600f, Vector2.Distance(v.position, centre), 1));
        Assert.True(Vector2.Distance(arc[0].position, new Vector2(-1000, 400)) < 0.05f, $"first {arc[0].position}");
        Assert.True(Vector2.Distance(arc[^1].position, new Vector2(-400, 1000)) < 0.05f, $"last {arc[^1].position}");
    }

    [Fact]
    public void Neighbouring_full_arcs_emit_the_point_where_they_meet_once()
    {
        // A rounding of 100 percent is half the side here, so the arcs meet in the middle of each
        // edge and the outline is a circle.
        var corners = new List<Corner> { Sharp(0, 0, 1, true), Sharp(0, 1, 1, true), Sharp(1, 1, 1, true), Sharp(1, 0, 1, true) };
        var outline = Outline(corners, new Vector2(100, 100));

        // Four arcs of radius 50 (about 78.5 units: 8 segments, 9 points), each sharing its ends.
        Assert.Equal(4 * 8, outline.Count);
        // The modulo also compares the last point with the first, where the fourth arc meets the
        // first one. Real neighbours are about 9.8 apart.
        for (int i = 0; i < outline.Count; i++)
            Assert.True(Vector2.Distance(outline[i].position, outline[(i + 1) % outline.Count].position) > 1, $"duplicate at {i}");
        Assert.All(outline, v => Assert.Equal(50f, v.position.Length(), 2));
    }

    [Fact]
    public void A_straight_corner_stays_one_sharp_vertex_whatever_its_rounding()
    {
        var corners = ProceduralPolygon.defaultCorners;
        // The midpoint of the top edge, where the direction does not change, so a rounding of 20
        // has nothing to round.
        corners.Insert(2, Sharp(0.5f, 1, 20));
        var outline = Outline(corners, s_size);

        Assert.Equal(5, outline.Count);
        Assert.Contains(outline, v => v.position == new Vector2(0, 25) && v.deviationRatio < 1e-5f && Vector2.Distance(v.normal, Vector2.UnitY) < 1e-5f);
    }

    [Fact]
    public void A_tiled_outline_runs_u_along_the_perimeter_and_closes_with_a_copy_of_its_first_vertex()
    {
        var outline = Outline(ProceduralPolygon.defaultCorners, s_size, tiled: true);

        Assert.Equal(5, outline.Count);
        // The perimeter is 300 and the edges are 100, 50, 100 and 50 long, so u is the distance
        // covered so far divided by 300.
        Assert.Equal(new[] { 0f, 100 / 300f, 150 / 300f, 250 / 300f, 1f }, outline.Select(v => v.uv.X).ToArray(), (a, b) => MathF.Abs(a - b) < 1e-5f);
        Assert.All(outline, v => Assert.Equal(0, v.uv.Y));
        // Same place as the first vertex but with u 1 instead of 0; without the copy the last edge
        // would run back from 250/300 to 0.
        Assert.Equal(outline[0].position, outline[4].position);
    }

    [Fact]
    public void Corners_compare_with_a_tolerance_interpolate_and_come_back_white_from_data_without_colours()
    {
        var a = Corner.Create(new Vector2(1, 2), Vector2.Zero, 5, false, Color.Red);
        Assert.True(a.Equals(a with { offset = new Vector2(1, 2.000001f) }));
        Assert.False(a.Equals(a with { value = 5.0001f }));

        // One value is in units and the other a percentage, so they are not averaged to 3: halfway
        // the value is 0 and already of the second kind.
        var mixed = Corner.Lerp(a, Corner.Create(Vector2.Zero, Vector2.One, 1, true, Color.Blue), 0.5f);
        Assert.Equal((0f, true, new Vector2(0.5f, 1)), (mixed.value, mixed.isPercentValue, mixed.offset));
        // The factor 2 is clamped to 1; unclamped it would give 25.
        Assert.Equal(15f, Corner.Lerp(a, a with { value = 15 }, 2).value);

        var old = Json.Deserialize<Corner>("""{"offset":{"X":0,"Y":0},"anchor":{"X":1,"Y":0},"value":3,"isPercentValue":false}""");
        Assert.Equal((Color.White, true), (old.color, old.hasColorSerializedData));
        var stored = Json.Deserialize<Corner>(Json.Serialize(a));
        Assert.Equal(Color.Red, stored.color);
    }
}
