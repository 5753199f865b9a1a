/*
 * Verifies the conversion between engine colliders and shapes in both directions. Each test places
 * an object, configures one collider and reads the contours back in local or world space; world
 * space adds the object's position, rotation and scale. Closed colliders give counter-clockwise
 * contours whatever order their points had, while an edge line stays open and keeps its order.
 * Casting to the base collider type goes through the general overload, which must pick the
 * conversion that suits the actual collider. The last test writes a shape into a collider and
 * reads it back.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Physics;
using Engine.Rendering;
using Shapes;
using static Game.Tests.Geometry.GeometryFixtures;

namespace Game.Tests.Geometry;

public sealed class ShapeColliderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets its own loop,
    /// disposed when it ends.
    /// </summary>
    private readonly GameLoop m_loop = new();

    public void Dispose() => m_loop.Dispose();

    /// <summary>
    /// The scale is nullable because Vector2.One is not a compile-time constant and cannot be a
    /// default value; null means no scaling.
    /// </summary>
    private static GameObject Placed(Vector2 position, float rotation = 0f, Vector2? scale = null)
    {
        var go = new GameObject("collider");
        go.Transform.SetLocal(position, rotation, scale ?? Vector2.One);
        return go;
    }

    [Fact]
    public void Polygon_paths_become_positive_contours_with_the_offset()
    {
        var go = Placed(new Vector2(10, 0));
        var collider = go.AddComponent<PolygonCollider2D>();
        collider.SetPath(0, SquarePoints(0, 0, 1).Reverse().ToArray());
        // Filling slot 2 leaves slot 1 without points, and such a slot yields no contour: two come
        // out, not three.
        collider.SetPath(2, SquarePoints(2, 0, 1));
        collider.Offset = new Vector2(0, 1);

        var local = Shape.CreateFromCollider(collider, SpaceType.Local);
        Assert.Equal(2, local.pathes.Count);
        Assert.All(local.pathes, p => Assert.True(p.orientation));
        // The squares span x from 0 to 3, and the offset lifts them by 1. World space then adds
        // the object's x of 10.
        Assert.Equal(new Rect(0, 1, 3, 1), local.aabb);
        Assert.Equal(new Rect(10, 1, 3, 1), Shape.CreateFromCollider((Collider2D)collider, SpaceType.World).aabb);
    }

    [Fact]
    public void Circle_grows_with_the_larger_world_scale()
    {
        var go = Placed(new Vector2(1, 2), 0, new Vector2(2, 3));
        var circle = go.AddComponent<CircleCollider2D>();
        circle.Radius = 0.5f;
        var world = Shape.CreateFromCollider((Collider2D)circle, SpaceType.World);
        Assert.Equal(32, world.pathes[0].Count);
        // The larger scale factor wins: 0.5 * 3 = 1.5, so the first point is at x = 1 + 1.5. The
        // tolerance of 2e-4 allows for cutting coordinates to the 0.0001 grid.
        Near(new Vector2(2.5f, 2), world.GetVertex(0, 0), 2e-4f);
        Assert.True(world.pathes[0].orientation);

        // Local space ignores the object's placement and scale, so the radius is 0.5 again.
        var local = Shape.CreateFromCollider(circle, SpaceType.Local, 4);
        AssertSquareish(local, new Vector2(0.5f, 0), new Vector2(0, 0.5f));
    }

    /// <summary>
    /// The first two corners are enough to fix the start angle and the counter-clockwise direction.
    /// </summary>
    private static void AssertSquareish(Shape shape, Vector2 first, Vector2 second)
    {
        Near(first, shape.GetVertex(0, 0), 2e-4f);
        Near(second, shape.GetVertex(0, 1), 2e-4f);
    }

    [Fact]
    public void Box_corners_follow_size_offset_and_transform()
    {
        var go = Placed(new Vector2(5, 5), 90);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2, 1);
        box.Offset = new Vector2(1, 0);
        var local = Shape.CreateFromCollider(box, SpaceType.Local);
        Assert.Equal(new Rect(0, -0.5f, 2, 1), local.aabb);
        var world = Shape.CreateFromCollider(box, SpaceType.World);
        var b = world.aabb;
        // Locally the box spans x 0 to 2 and y -0.5 to 0.5. A quarter turn maps (x, y) to (-y, x),
        // and adding (5, 5) gives x 4.5 to 5.5 and y 5 to 7.
        Near(new Vector2(4.5f, 5), b.Min, 2e-4f);
        Near(new Vector2(5.5f, 7), b.Max, 2e-4f);
        Assert.True(world.pathes[0].orientation);
    }

    /// <summary>
    /// The radius is half the size across the axis, and reach is the distance from the middle to
    /// each half circle's centre: for 1 by 3 that is 1.5 - 0.5 = 1. In the last row the length is
    /// below the width, so reach is 0 and the shape is 2 high although the size says 1.
    /// </summary>
    [Theory]
    // Taller than wide: half circles of radius 0.5 about (0, ±1) joined by straight sides.
    [InlineData(1f, 3f, CapsuleDirection2D.Vertical, 0.5f, 1f)]
    [InlineData(3f, 1f, CapsuleDirection2D.Horizontal, 0.5f, 1f)]
    // No longer than wide: a circle of the half width.
    [InlineData(2f, 1f, CapsuleDirection2D.Vertical, 1f, 0f)]
    public void Capsules_are_two_half_circles_on_their_long_axis_or_a_circle(float width, float height, CapsuleDirection2D direction, float radius, float reach)
    {
        var go = Placed(Vector2.Zero);
        var capsule = go.AddComponent<CapsuleCollider2D>();
        capsule.Size = new Vector2(width, height);
        capsule.Direction = direction;
        var shape = Shape.CreateFromCollider((Collider2D)capsule, SpaceType.Local);
        Assert.Single(shape.pathes);
        Assert.True(shape.pathes[0].orientation);
        var axis = direction == CapsuleDirection2D.Vertical ? Vector2.UnitY : Vector2.UnitX;
        foreach (var v in shape.pathes[0].vertices)
        {
            // Every point lies on the circle about the nearer centre, or on a straight side.
            var centre = axis * (Vector2.Dot(v, axis) >= 0 ? reach : -reach);
            float along = Vector2.Dot(v, axis);
            // On a straight side, the point lies between the two centres and exactly one radius
            // from the axis.
            bool onSide = MathF.Abs(along) <= reach + 2e-4f && MathF.Abs((v - axis * along).Length() - radius) < 2e-4f;
            Assert.True(onSide || MathF.Abs(Vector2.Distance(v, centre) - radius) < 2e-4f, $"{v} is off the capsule");
        }
        bool vertical = direction == CapsuleDirection2D.Vertical;
        Assert.Equal(2 * radius, vertical ? shape.aabb.Width : shape.aabb.Height, 3);
        Assert.Equal(2 * (radius + reach), vertical ? shape.aabb.Height : shape.aabb.Width, 3);
    }

    [Fact]
    public void A_capsule_in_the_world_follows_its_object_and_ignores_its_offset()
    {
        var go = Placed(new Vector2(5, 1), 90f, new Vector2(2, 1));
        var capsule = go.AddComponent<CapsuleCollider2D>();
        capsule.Size = new Vector2(1, 3);
        capsule.Offset = new Vector2(7, 7);
        var world = Shape.CreateFromCollider((Collider2D)capsule, SpaceType.World).aabb;
        // Turned a quarter: the length (3) lies along x, the width (1, scaled by 2) along y.
        Assert.Equal(3f, world.Width, 3);
        Assert.Equal(2f, world.Height, 3);
        // The box is centred on the object's own position, so the offset of (7, 7) has had no
        // effect.
        Near(new Vector2(5, 1), world.Position + world.Size / 2, 2e-4f);
    }

    [Fact]
    public void An_edge_line_gives_one_open_contour_in_its_own_order_and_none_without_points()
    {
        var go = Placed(new Vector2(1, 0));
        var edge = go.AddComponent<EdgeCollider2D>();
        // A new edge collider has no points yet, which gives an empty shape rather than a contour
        // without vertices.
        Assert.True(Shape.CreateFromCollider((Collider2D)edge, SpaceType.Local).isEmpty);

        // Clockwise, as a closed contour would be a negative one.
        edge.SetPoints([new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0)]);
        edge.Offset = new Vector2(0, 2);
        var world = Shape.CreateFromCollider((Collider2D)edge, SpaceType.World);
        var path = Assert.Single(world.pathes);
        Assert.False(path.isClosed);
        Assert.Equal(4, path.Count);
        // Offset and position move (0, 0) to (1, 2) and the last point (1, 0) to (2, 2). Had the
        // order been reversed to make the contour positive, these two would be swapped.
        Near(new Vector2(1, 2), world.GetVertex(0, 0), 2e-4f);
        Near(new Vector2(2, 2), world.GetVertex(0, 3), 2e-4f);
    }

    [Fact]
    public void An_absent_collider_gives_an_empty_shape()
    {
        Assert.True(Shape.CreateFromCollider((Collider2D?)null, SpaceType.World).isEmpty);
    }

    [Fact]
    public void Export_writes_outlines_and_empties_hole_slots()
    {
        var go = Placed(new Vector2(3, 0));
        var collider = go.AddComponent<PolygonCollider2D>();
        // Fills three slots beforehand, so the export must both overwrite old outlines and cut the
        // count to the ring's two contours.
        collider.SetPath(0, SquarePoints(0, 0, 9));
        collider.SetPath(1, SquarePoints(0, 0, 9));
        collider.SetPath(2, SquarePoints(0, 0, 9));

        var ring = Ring(4, 1, 2);
        ring.ExportAsPolygonCollider(collider, SpaceType.Local);
        Assert.Equal(2, collider.PathCount);
        Assert.Equal(SquarePoints(0, 0, 4), collider.GetPath(0));
        // Without keepHoles the hole's slot stays but is emptied, so slot numbers still match the
        // contour numbers of the shape.
        Assert.Empty(collider.GetPath(1));

        ring.ExportAsPolygonCollider(collider, SpaceType.World, keepHoles: true);
        // A world-space export converts into the collider's local frame: the object stands at x =
        // 3, so world x = 0 is stored as -3.
        Assert.Equal(new Vector2(-3, 0), collider.GetPath(0)[0]);
        Assert.Equal(4, collider.GetPath(1).Length);

        // Reading back in world space undoes that shift and returns the outline to its original
        // place.
        var back = Shape.CreateFromCollider(collider, SpaceType.World);
        Assert.Equal(new Rect(0, 0, 4, 4), back.aabb);
    }
}
