/*
 * Specifies the behaviour of a single contour, held as integer points at 10000 steps per world
 * unit together with a closed flag. A path derives its area, box, float vertices and hash from
 * those points, and several tests read a derived value before changing the path to prove that
 * nothing stale survives. Counter-clockwise contours count as positive and clockwise ones as
 * holes; transforms must keep that sign even when they mirror. The closed flag affects distance,
 * equality, drawing, offsetting and clipping. The remaining tests cover containment, line
 * intersection, copying and the stored form.
 */
using System.Numerics;
using Clipper2Lib;
using Engine.Objects;
using Engine.Serialization;
using Shapes;
using static Game.Tests.Geometry.GeometryFixtures;
using Path = Shapes.Path;

namespace Game.Tests.Geometry;

public class PathTests
{
    /// <summary>
    /// Counter-clockwise, one world unit wide, starting at the origin; tests that check point order
    /// rely on this start.
    /// </summary>
    private static Path UnitSquarePath() => PathOf((0, 0), (10000, 0), (10000, 10000), (0, 10000));

    [Fact]
    public void Area_orientation_and_make_positive()
    {
        var square = UnitSquarePath();
        Assert.Equal(1f, square.area);
        Assert.True(square.orientation);

        var clockwise = PathOf((0, 10000), (10000, 10000), (10000, 0), (0, 0));
        // Fills the vertex cache while the ring is still clockwise, so the checks after
        // MakePositive would expose a stale list.
        _ = clockwise.vertices;
        int hashBefore = clockwise.GetHashCode();
        Assert.Equal(-1f, clockwise.area);
        Assert.True(clockwise.isHole);

        // Reverses the points in place and returns the same instance. The clockwise ring was
        // listed so that its reverse matches the unit square point for point, which is why the
        // hashes agree afterwards.
        Assert.Same(clockwise, clockwise.MakePositive());
        Assert.Equal(1f, clockwise.area);
        Assert.True(clockwise.orientation);
        Assert.Equal(new[] { new IntegerPoint(0, 0), new(10000, 0), new(10000, 10000), new(0, 10000) }, clockwise.points);
        Assert.Equal(new Vector2(0, 0), clockwise.vertices[0]);
        Assert.Equal(square.GetHashCode(), clockwise.GetHashCode());
        Assert.NotEqual(hashBefore, clockwise.GetHashCode());
    }

    /// <summary>
    /// Zero area counts as positive orientation, so a flat contour is not reported as a hole.
    /// </summary>
    [Fact]
    public void Degenerate_paths_have_zero_area_and_count_as_positive()
    {
        var line = PathOf((0, 0), (50000, 0));
        Assert.Equal(0f, line.area);
        Assert.True(line.orientation);
    }

    /// <summary>
    /// The last two rows sit one grid step outside. The point (-1, 10000) is level with the top
    /// edge, where a ray cast to the right runs along that edge and through two vertices.
    /// </summary>
    [Theory]
    [InlineData(5000, 5000, true)]    // inside
    [InlineData(10000, 5000, true)]   // on the right edge
    [InlineData(5000, 0, true)]       // on the bottom edge
    [InlineData(0, 0, true)]          // a vertex
    [InlineData(10001, 5000, false)]
    [InlineData(-1, 10000, false)]
    public void Contains_counts_the_boundary(long x, long y, bool expected)
    {
        Assert.Equal(expected, UnitSquarePath().Contains(new IntegerPoint(x, y)));
        var clockwise = PathOf((0, 10000), (10000, 10000), (10000, 0), (0, 0));
        Assert.Equal(expected, clockwise.Contains(new IntegerPoint(x, y)));
    }

    [Fact]
    public void Contains_handles_concave_rings()
    {
        // A "U": the notch between the arms is outside.
        var u = PathOf((0, 0), (30, 0), (30, 30), (20, 30), (20, 10), (10, 10), (10, 30), (0, 30));
        Assert.True(u.Contains(new IntegerPoint(5, 20)));
        Assert.False(u.Contains(new IntegerPoint(15, 20)));
        // This point lies on the floor of the notch, and boundary points count as contained.
        Assert.True(u.Contains(new IntegerPoint(15, 10)));
        Assert.True(u.Contains(new IntegerPoint(25, 25)));
    }

    [Fact]
    public void Contains_agrees_with_the_clipping_library_on_random_rings()
    {
        // A fixed seed keeps the rings the same from run to run, so a reported ring number can be
        // reproduced.
        var random = new Random(3);
        for (int ring = 0; ring < 40; ring++)
        {
            // A star-shaped ring on a coarse grid, so that probes often land on vertices and edges.
            int n = random.Next(3, 12);
            var points = new List<IntegerPoint>();
            for (int i = 0; i < n; i++)
            {
                double angle = 2 * Math.PI * i / n;
                int r = random.Next(2, 10);
                // Radii run from 2 to 9 steps, so rounding bends the ring onto few grid points and
                // the probes from -10 to 10 surround it completely.
                points.Add(new IntegerPoint((long)Math.Round(r * Math.Cos(angle)), (long)Math.Round(r * Math.Sin(angle))));
            }
            // Reverses every second ring, so both orientations are compared.
            if (ring % 2 == 1) points.Reverse();
            var path = new Path(points);
            var reference = path.ToPath64();
            for (long x = -10; x <= 10; x++)
                for (long y = -10; y <= 10; y++)
                {
                    var pt = new IntegerPoint(x, y);
                    // The library tells "on the edge" apart from "inside"; both count as contained
                    // here, because Contains includes the boundary.
                    bool expected = Clipper.PointInPolygon(new Point64(x, y), reference) != PointInPolygonResult.IsOutside;
                    Assert.True(expected == path.Contains(pt), $"ring {ring} at {pt}");
                }
        }
    }

    [Fact]
    public void Mirror_keeps_orientation_and_a_quarter_turn_keeps_the_order()
    {
        var mirrored = UnitSquarePath();
        mirrored.Transform(Matrix4x4.CreateScale(-1, 1, 1));
        Assert.True(mirrored.area > 0);
        // Mirroring alone would make the square clockwise, so the points are also reversed. The
        // former last point (0, 10000) has x = 0, is unmoved by the mirror and now comes first.
        Assert.Equal(new IntegerPoint(0, 10000), mirrored.points[0]);

        var turned = UnitSquarePath();
        turned.Transform(MatrixHelper.TRS(Vector2.Zero, 90, Vector2.One));
        Assert.True(turned.area > 0);
        Assert.Equal(new IntegerPoint(0, 0), turned.points[0]);
        // A rotation does not flip orientation, so the order stays: the second point (10000, 0)
        // turns to (0, 10000).
        Assert.Equal(new IntegerPoint(0, 10000), turned.points[1]);

        // A mirror hidden behind a quarter turn has a zero diagonal; orientation must still hold.
        var mirrorTurn = MatrixHelper.Compose(Matrix4x4.CreateScale(-1, 1, 1), MatrixHelper.TRS(Vector2.Zero, 90, Vector2.One));
        var source = UnitSquarePath();
        // The same rule must hold on all routes that take a matrix: changing in place, producing a
        // transformed path, and constructing from world points.
        Assert.True(source.Transformed(mirrorTurn).area > 0);
        Assert.True(new Path(SquarePoints(0, 0, 1), mirrorTurn).area > 0);
    }

    [Fact]
    public void Transform_truncates_and_drops_caches()
    {
        var p = UnitSquarePath();
        Assert.Equal(1f, p.area);
        // The area and box are read first so that both are cached before the transform.
        var box = p.aabb;
        // The shift is 1.5 grid steps, which truncates toward zero to 1 and -1.
        p.Transform(Matrix4x4.CreateTranslation(0.00015f, -0.00015f, 0));
        Assert.Equal(new IntegerPoint(1, -1), p.points[0]);
        Assert.NotEqual(box, p.aabb);
    }

    [Fact]
    public void Open_paths_measure_only_their_own_edges()
    {
        var open = new Path(new Vector2[] { new(0, 0), new(1, 0), new(1, 1) }) { isClosed = false };
        // The result is a squared distance in world units. The nearest edge is x = 1, one unit
        // away.
        Assert.Equal(1f, open.SqrScaledDistanceToPoint(new Vector2(2, 0.5f)), 5);
        open.isClosed = true;
        // Closing adds the edge from (1, 1) back to (0, 0). It passes the point at a squared
        // distance of 0.125, whereas the two other edges are 0.5625 away.
        Assert.Equal(0.125f, open.SqrScaledDistanceToPoint(new Vector2(0.25f, 0.75f)), 5);
        // Without points there is no distance, and float.MaxValue loses every comparison for the
        // nearest path. A single point is measured directly: 2² + 2² = 8.
        Assert.Equal(float.MaxValue, new Path(0).SqrScaledDistanceToPoint(Vector2.Zero));
        Assert.Equal(8f, PathOf((10000, 10000)).SqrScaledDistanceToPoint(new Vector2(-1, -1)), 5);
    }

    [Fact]
    public void Intersection_segment_with_a_line()
    {
        var square = UnitSquarePath();
        bool isFirst = true;
        Vector2 min = default, max = default;
        float minT = 0, maxT = 0;
        // The line starts at x = -5 with a unit direction, so it meets the sides x = 0 and x = 1
        // at parameters 5 and 6. The first hit clears isFirst and later hits widen the range
        // between min and max.
        square.FindIntersectionSegment(new Vector2(-5, 0.5f), new Vector2(1, 0), ref isFirst, ref min, ref max, ref minT, ref maxT);
        Assert.False(isFirst);
        Assert.Equal(5f, minT, 4);
        Assert.Equal(6f, maxT, 4);
        Near(new Vector2(0, 0.5f), min);
        Near(new Vector2(1, 0.5f), max);

        // Along the bottom edge: that edge is parallel and skipped; the two side edges meet it at their ends.
        isFirst = true;
        square.FindIntersectionSegment(new Vector2(-1, 0), new Vector2(1, 0), ref isFirst, ref min, ref max, ref minT, ref maxT);
        Near(new Vector2(0, 0), min);
        Near(new Vector2(1, 0), max);

        isFirst = true;
        square.FindIntersectionSegment(new Vector2(0, 5), new Vector2(1, 0), ref isFirst, ref min, ref max, ref minT, ref maxT);
        // A miss leaves isFirst true, the only sign that min and max hold no result of this call;
        // reset it before each new search, as done here.
        Assert.True(isFirst);
    }

    [Fact]
    public void Equality_and_hash_include_the_closed_flag_and_the_start()
    {
        var a = UnitSquarePath();
        var b = UnitSquarePath();
        Assert.Equal(a, b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());

        b.isClosed = false;
        Assert.NotEqual(a, b);
        Assert.NotEqual(a.GetHashCode(), b.GetHashCode());

        // The same ring from another start is a different path: points are compared in order,
        // without looking for a rotation.
        var rotated = PathOf((10000, 0), (10000, 10000), (0, 10000), (0, 0));
        Assert.NotEqual(a, rotated);
        Assert.False(a.Equals((object?)null));
        Assert.False(a.Equals("square"));
    }

    [Fact]
    public void Copies_keep_valid_caches_but_not_the_list()
    {
        var a = UnitSquarePath();
        // Reading the vertices first gives the copy a filled cache to take over. The copy must
        // hold equal values in a list of its own, or later edits would show through.
        var cached = a.vertices;
        var copy = new Path(a);
        Assert.Equal(cached, copy.vertices);
        Assert.NotSame(cached, copy.vertices);
        copy.Add(new IntegerPoint(5, 5));
        Assert.Equal(4, a.Count);
        // Indices outside the list do not throw: reading -1 gives (0, 0), and writing at 9 adds no
        // point.
        Assert.Equal(new Vector2(0, 0), a.GetVertex(-1));
        a.SetVertex(9, new Vector2(3, 3));
        Assert.Equal(4, a.Count);
    }

    [Fact]
    public void Vertex_cache_is_refilled_in_place()
    {
        var p = UnitSquarePath();
        var list = p.vertices;
        var clone = p.clonedVertices;
        p.Transform(Matrix4x4.CreateTranslation(1, 0, 0));
        // The list returned by vertices is reused, so a caller that keeps it sees later changes.
        // Take clonedVertices for a snapshot; it still holds (0, 0) after the move.
        Assert.Same(list, p.vertices);
        Assert.Equal(new Vector2(1, 0), list[0]);
        Assert.Equal(new Vector2(0, 0), clone[0]);
        // Contour vertices stay in grid steps: one world unit is 10000 here, not 1.
        Assert.Equal(new TessVector(10000, 0, 0), p.contourVertices[0].Position);
    }

    [Fact]
    public void Stored_form_is_exact_and_starts_without_caches()
    {
        var p = PathOf((0, 0), (10000, 0), (long.MaxValue, -5));
        p.isClosed = false;
        // Computes a derived value before saving, to show that only the points and the closed flag
        // are written.
        _ = p.area;
        string json = Json.Serialize(p);
        Assert.Equal("{\"m_vertices\":[{\"X\":0,\"Y\":0},{\"X\":10000,\"Y\":0},{\"X\":9223372036854775807,\"Y\":-5}],\"m_isClosed\":false}", json);
        var back = Json.Deserialize<Path>(json)!;
        Assert.Equal(p, back);
        Assert.False(back.isClosed);

        // Absent fields fall back to an empty, closed path, and an explicit null list also loads
        // as empty.
        var missing = Json.Deserialize<Path>("{}")!;
        Assert.Equal(0, missing.Count);
        Assert.True(missing.isClosed);
        Assert.Equal(0, Json.Deserialize<Path>("{\"m_vertices\":null}")!.Count);
    }

    [Fact]
    public void Open_stored_path_draws_one_edge_fewer_and_offsets_with_round_ends()
    {
        var p = Json.Deserialize<Path>("{\"m_vertices\":[{\"X\":0,\"Y\":0},{\"X\":10000,\"Y\":0},{\"X\":10000,\"Y\":10000}],\"m_isClosed\":false}")!;
        int lines = 0;
        ShapeDebugDraw.LineHandler count = (_, _, _, _, _) => lines++;
        // LineDrawn is a static event, so the handler has to be removed in the finally block or it
        // would go on counting lines drawn elsewhere.
        ShapeDebugDraw.LineDrawn += count;
        try { p.DrawDebug(Engine.Rendering.Color.White, 1f, Matrix4x4.Identity); }
        finally { ShapeDebugDraw.LineDrawn -= count; }
        // Three open points have two edges; the closing third must not be drawn.
        Assert.Equal(2, lines);

        var offset = new ClipperOffset(2, 0.25);
        // The path is open, so its ends are rounded although a polygon end type is requested. With
        // an offset of 1000 the cap reaches x = -1000; a butt end would stop at 0.
        p.AddPathToClipper(offset, JoinType.Miter, EndType.Polygon);
        var result = new Paths64();
        offset.Execute(1000, result);
        var bounds = Clipper.GetBounds(result);
        Assert.InRange(bounds.left, -1001L, -999L); // rounded cap reaches one offset behind the start
        Assert.True(result[0].Count > 20);     // and is made of many arc steps
    }

    [Fact]
    public void Open_clip_path_is_refused()
    {
        var open = UnitSquarePath();
        open.isClosed = false;
        // The clipping library accepts open paths only as subjects, so using one as a clip path
        // throws.
        Assert.Throws<ClipperLibException>(() => open.AddPathToClipper(new Clipper64(), PathType.Clip));
    }

    [Fact]
    public void Boxes_plain_and_transformed()
    {
        var p = PathOf((10000, 20000), (40000, 20000), (40000, 60000));
        Assert.Equal(new Engine.Rendering.Rect(1, 2, 3, 4), p.aabb);
        var s = p.GetTransformedAabb(Matrix4x4.CreateScale(2, 1, 1));
        // Doubling x turns the span 1 to 4 into 2 to 8, while y keeps 2 to 6. An empty path gives
        // a zero box in both forms.
        Assert.Equal(new Vector2(2, 2), s.min);
        Assert.Equal(new Vector2(8, 6), s.max);
        var empty = new Path(0);
        Assert.Equal(new Engine.Rendering.Rect(0, 0, 0, 0), empty.aabb);
        Assert.Equal(Vector2.Zero, empty.GetTransformedAabb(Matrix4x4.Identity).max);
    }
}
