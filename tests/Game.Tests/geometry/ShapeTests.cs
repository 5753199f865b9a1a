/*
 * Checks how a shape keeps its contours: the stored JSON, signed areas and winding, equality, and
 * which operations copy path objects and which hand them over. The box, centroid and hash are
 * derived from the contours, and the box is shown to be cached. Several tests therefore read a
 * derived value before changing the shape, so that a stale result would show in the later
 * assertion. Coordinates are stored as integers, with 10000 to one unit.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Serialization;
using Shapes;
using static Game.Tests.Geometry.GeometryFixtures;

namespace Game.Tests.Geometry;

public class ShapeTests
{
    private const string UnitSquareJson =
        "{\"m_pathes\":[{\"m_vertices\":[{\"X\":0,\"Y\":0},{\"X\":10000,\"Y\":0},{\"X\":10000,\"Y\":10000},{\"X\":0,\"Y\":10000}],\"m_isClosed\":true}]}";

    [Fact]
    public void Stored_form_round_trips_exactly()
    {
        Assert.Equal("{\"m_pathes\":[]}", Json.Serialize(Shape.CreateEmpty()));
        var square = UnitSquare();
        // Reading the box and the hash before serializing shows that derived values do not leak
        // into the stored text.
        _ = square.aabb;
        _ = square.GetHashCode();
        Assert.Equal(UnitSquareJson, Json.Serialize(square));

        var back = Json.Deserialize<Shape>(UnitSquareJson)!;
        Assert.Equal(square, back);
        Assert.Equal(square.GetHashCode(), back.GetHashCode());
        Assert.Equal(new Vector2(0.5f, 0.5f), back.centroid);

        // The largest long and its negative. A double holds 53 significant bits, so a detour
        // through floating point would change the digits.
        const string big = "{\"m_pathes\":[{\"m_vertices\":[{\"X\":-9223372036854775807,\"Y\":9223372036854775807}],\"m_isClosed\":false}]}";
        Assert.Equal(big, Json.Serialize(Json.Deserialize<Shape>(big)));
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"m_pathes\":null}")]
    [InlineData("{\"m_pathes\":[null]}")]
    public void Stored_form_without_contours_reads_as_empty(string json)
    {
        var shape = Json.Deserialize<Shape>(json)!;
        // A null entry in the list must be dropped, since a contour without vertices would still
        // make the shape count as not empty.
        Assert.True(shape.isEmpty);
        Assert.Null(shape.centroid);
    }

    [Fact]
    public void Box_and_centroid()
    {
        var empty = Shape.CreateEmpty();
        // An empty shape has a zero box but no centroid at all, so callers must handle null only
        // for the latter.
        Assert.Equal(new Rect(0, 0, 0, 0), empty.aabb);
        Assert.Null(empty.centroid);

        var square = UnitSquare();
        Assert.Equal(new Rect(0, 0, 1, 1), square.aabb);
        Assert.Equal(new Vector2(0.5f, 0.5f), square.centroid);

        // Mean of all eight vertices, not the area centroid.
        var ring = Shape.CreateFromVertices(new IReadOnlyCollection<Vector2>[] { SquarePoints(0, 0, 4), SquarePoints(2, 2, 1).Reverse().ToArray() });
        // The outer corners average 2 and the inner ones 2.5, four of each, which gives 2.25. The
        // area centroid would lie below 2, pushed away from the hole.
        Near(new Vector2(2.25f, 2.25f), ring.centroid!.Value);

        // The overload for several contours keeps one that has no vertices: the shape is not
        // empty, yet there is nothing to average.
        var noVertices = Shape.CreateFromVertices(new IReadOnlyCollection<Vector2>[] { Array.Empty<Vector2>() });
        Assert.False(noVertices.isEmpty);
        Assert.Null(noVertices.centroid);
    }

    [Fact]
    public void Sorting_removing_holes_and_areas()
    {
        var shape = Shape.CreateFromVertices(new IReadOnlyCollection<Vector2>[]
        {
            SquarePoints(0, 0, 1), SquarePoints(0.25f, 0.25f, 0.5f).Reverse().ToArray(), SquarePoints(3, 0, 2),
        });
        shape.SortByArea();
        // The largest area comes first, and the reversed square, being clockwise, has a negative
        // one.
        Assert.Equal(new[] { 4f, 1f, -0.25f }, Enumerable.Range(0, 3).Select(shape.GetArea));
        Assert.Equal(0.25f, shape.GetAreaAbs(2));
        // An index past the last contour gives zero, here and for a vertex, instead of throwing.
        Assert.Equal(0f, shape.GetArea(3));
        Assert.Equal(Vector2.Zero, shape.GetVertex(7, 0));

        var box = shape.aabb;
        shape.RemoveHoles();
        Assert.Equal(2, shape.pathes.Count);
        Assert.True(shape.pathes.All(p => p.orientation));
        // The hole lies inside the first square, so removing it must leave the box as it was.
        Assert.Equal(box, shape.aabb);
    }

    [Fact]
    public void Clockwise_vertices_stay_clockwise()
    {
        var shape = Shape.CreateFromVertices(SquarePoints(0, 0, 1).Reverse().ToArray(), true);
        Assert.Equal(-1f, shape.GetArea(0));
        // Turns the winding round without changing the size: -1 becomes 1.
        shape.MakePositive();
        Assert.Equal(1f, shape.GetArea(0));
        // For a single contour, no vertices or null gives a shape without contours, unlike the
        // overload for several. The cast below picks the overload.
        Assert.True(Shape.CreateFromVertices(Array.Empty<Vector2>(), true).isEmpty);
        Assert.True(Shape.CreateFromVertices((IReadOnlyCollection<Vector2>?)null, true).isEmpty);
    }

    [Fact]
    public void Extract_and_move_hand_over_the_path_objects()
    {
        var shape = Shape.CreateFromVertices(new IReadOnlyCollection<Vector2>[] { SquarePoints(0, 0, 1), SquarePoints(2, 0, 1), SquarePoints(4, 0, 1) });
        // Taken before the extraction empties the shape, so that identity can be compared
        // afterwards.
        var paths = shape.pathes.ToArray();
        var list = new List<Shape> { Shape.CreateEmpty(), Shape.CreateEmpty() };
        // The result is the length of the list, the two shapes already there plus three new ones,
        // not the number of paths extracted.
        Assert.Equal(5, shape.ExtractPathes(ref list));
        Assert.True(shape.isEmpty);
        // Each path becomes a shape of its own, appended in order, and the object itself is moved
        // rather than copied.
        for (int i = 0; i < 3; i++) Assert.Same(paths[i], list[2 + i].pathes[0]);

        var target = UnitSquare();
        // Has the box computed before the moves, so an outdated one would be noticed.
        _ = target.aabb;
        list[2].MovePathesTo(target);
        Assert.True(list[2].isEmpty);
        Assert.Same(paths[0], target.pathes[1]);
        // The moved square covers the same place, so the box cannot change yet; the next move, of
        // the square at x = 2, widens it to 3.
        Assert.Equal(new Rect(0, 0, 1, 1), target.aabb);
        list[3].MovePathesTo(target);
        Assert.Equal(new Rect(0, 0, 3, 1), target.aabb);
    }

    [Fact]
    public void Copies_are_deep_and_assign_replaces()
    {
        var a = Ring(4, 1, 2);
        var copy = a.CreateCopy();
        Assert.Equal(a, copy);
        Assert.NotSame(a.pathes[0], copy.pathes[0]);
        // Moving the copy must leave the source alone; shared vertices would keep the two equal.
        copy.Transform(System.Numerics.Matrix4x4.CreateTranslation(1, 0, 0));
        Assert.NotEqual(a, copy);

        var single = Shape.CreateFromPath(a, 1);
        Assert.Single(single.pathes);
        Assert.Equal(a.pathes[1], single.pathes[0]);
        // The ring has contours 0 and 1 only, and a path index beyond them gives an empty shape.
        Assert.True(Shape.CreateFromPath(a, 2).isEmpty);

        var target = UnitSquare();
        // Reads the square's centroid (0.5, 0.5) first; if Assign kept it, the comparison with the
        // ring's centroid below would fail.
        _ = target.centroid;
        target.Assign(a);
        Assert.Equal(a, target);
        Assert.Equal(a.centroid, target.centroid);
    }

    [Fact]
    public void Equality_needs_the_same_contour_order_and_hash_follows_contours()
    {
        var a = Shape.CreateFromVertices(new IReadOnlyCollection<Vector2>[] { SquarePoints(0, 0, 1), SquarePoints(2, 0, 1) });
        var b = Shape.CreateFromVertices(new IReadOnlyCollection<Vector2>[] { SquarePoints(2, 0, 1), SquarePoints(0, 0, 1) });
        Assert.NotEqual(a, b);
        Assert.NotEqual(a.GetHashCode(), b.GetHashCode());
        Assert.False(a.Equals((Shape?)null));
        // The hash is built from the contours in order, which is why swapping them changes it.
        Assert.Equal(MathHelper.GetArrayHashCode(a.pathes), a.GetHashCode());

        var open = a.CreateCopy();
        open.SetClosed(false);
        // Makes the hash below come from the changed contours. Whether a contour is closed counts
        // for equality and hash alike.
        open.ClearCache();
        Assert.NotEqual(a, open);
        Assert.NotEqual(a.GetHashCode(), open.GetHashCode());
    }

    [Fact]
    public void Set_vertex_changes_no_cache_until_cleared()
    {
        var shape = UnitSquare();
        Assert.Equal(new Rect(0, 0, 1, 1), shape.aabb);
        shape.SetVertex(0, 2, new Vector2(3, 3));
        // There is no contour 5, so the call is ignored; the final box reaches 3 and not 9.
        shape.SetVertex(5, 0, new Vector2(9, 9));
        // The box is still the cached one: whoever sets vertices must call ClearCache before
        // reading derived values.
        Assert.Equal(new Rect(0, 0, 1, 1), shape.aabb);
        shape.ClearCache();
        Assert.Equal(new Rect(0, 0, 3, 3), shape.aabb);
    }

    [Fact]
    public void Vertices_are_the_contours_own_caches()
    {
        var shape = Ring(4, 1, 2);
        var v = shape.vertices;
        Assert.Equal(2, v.Count);
        // The shape hands out the contour's own list, not a copy.
        Assert.Same(shape.pathes[1].vertices, v[1]);
        Assert.Equal(new Vector2(1, 3), v[1][0]);
    }
}
