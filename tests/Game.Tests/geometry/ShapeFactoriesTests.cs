/*
 * Fixes the exact contours that the shape factories build from circles, rectangles, capsules,
 * meshes and sprites. Point order and start corner are part of the contract, so most expected
 * contours are listed corner by corner and compared through one helper. Contours of solid areas
 * come out counter-clockwise even after a mirroring matrix. Mesh tests also go the other way,
 * exporting a shape through the mesh builder and an engine mesh and converting it back.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Shapes;
using static Game.Tests.Geometry.GeometryFixtures;

namespace Game.Tests.Geometry;

public class ShapeFactoriesTests
{
    /// <summary>
    /// Compares corner by corner from the first one, so a contour that is correct but starts
    /// elsewhere fails.
    /// </summary>
    private static void AssertPoints(Shape shape, params (float X, float Y)[] expected)
    {
        Assert.Single(shape.pathes);
        var v = shape.pathes[0].vertices;
        Assert.Equal(expected.Length, v.Count);
        for (int i = 0; i < expected.Length; i++) Near(new Vector2(expected[i].X, expected[i].Y), v[i], 2e-4f);
        Assert.True(shape.pathes[0].orientation);
    }

    [Fact]
    public void Circles_start_at_angle_zero_and_have_at_least_three_corners()
    {
        // A request for 2 corners is raised to 3, the fewest that enclose an area.
        Assert.Equal(3, Shape.CreateFromCircle(2, Matrix4x4.Identity).pathes[0].Count);
        AssertPoints(Shape.CreateFromCircle(new Vector2(1, 1), 2, 4), (3, 1), (1, 3), (-1, 1), (1, -1));
        // A mirroring matrix still gives a positive contour, walked the other way round.
        var mirrored = Shape.CreateFromCircle(4, Matrix4x4.CreateScale(-1, 1, 1));
        // The mirror sends the corners to (-1, 0), (0, 1), (1, 0), (0, -1), which is clockwise;
        // reversing that list gives the expected order.
        AssertPoints(mirrored, (0, -1), (1, 0), (0, 1), (-1, 0));
    }

    [Fact]
    public void Rectangles_move_after_their_matrix()
    {
        AssertPoints(Shape.CreateFromRect(new Rect(1, 2, 3, 4)), (1, 2), (4, 2), (4, 6), (1, 6));
        // The matrix acts on a rectangle whose minimum corner is the origin, and the position is
        // added afterwards. So (1, 2) stays put, and the corner 3 to its right turns to (1, 2 +
        // 3).
        AssertPoints(Shape.CreateFromRect(new Rect(1, 2, 3, 4), MatrixHelper.TRS(Vector2.Zero, 90, Vector2.One)),
            (1, 2), (1, 5), (-3, 5), (-3, 2));
    }

    [Fact]
    public void Capsule_point_order()
    {
        // Each half circle takes 4 / 2 + 1 = 3 points, six in all, beginning with the cap around
        // the first centre.
        AssertPoints(Shape.CreateFromCapsule(new Vector2(0, 0), new Vector2(2, 0), 1, 4),
            (0, 1), (-1, 0), (0, -1), (2, -1), (3, 0), (2, 1));
        // Turned along +y, and scaled across its axis in its own frame.
        var upright = Shape.CreateFromCapsule(new Vector2(0, 0), new Vector2(0, 2), 1, new Vector2(1, 0.5f), 4);
        Assert.Equal(6, upright.pathes[0].Count);
        var box = upright.aabb;
        // The scale's y acts across the axis and halves the width to ±0.5; lengthwise the caps
        // keep their full radius, so y runs from -1 to 2 + 1.
        Near(new Vector2(-0.5f, -1), box.Min);
        Near(new Vector2(0.5f, 3), box.Max);
    }

    [Fact]
    public void Capsule_with_coincident_centres_is_a_scaled_polygon()
    {
        AssertPoints(Shape.CreateFromCapsule(new Vector2(1, 1), new Vector2(1, 1), 2, new Vector2(1, 0.5f), 4),
            (3, 1), (1, 2), (-1, 1), (1, 0));
        // The minimum of three corners does not apply on this route: one segment gives a single
        // point.
        Assert.Equal(1, Shape.CreateFromCapsule(Vector2.Zero, Vector2.Zero, 1, 1).pathes[0].Count);
    }

    private static Mesh Quad(bool clockwise)
    {
        var mesh = new Mesh { Vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 1, 0), new(1, 0, 0)] };
        // The vertices run clockwise from the origin, so 0, 1, 2 is a clockwise triangle and 0, 2,
        // 1 its reverse.
        mesh.Triangles = clockwise ? [0, 1, 2, 0, 2, 3] : [0, 2, 1, 0, 3, 2];
        return mesh;
    }

    [Fact]
    public void Meshes_give_the_union_of_their_clockwise_triangles()
    {
        var shape = Shape.CreateFromMesh(Quad(clockwise: true));
        // The two triangles share a diagonal, which the union removes, leaving one contour of area
        // 1. Counter-clockwise triangles contribute nothing.
        Assert.Single(shape.pathes);
        Assert.Equal(1f, shape.GetArea(0), 5);
        Assert.True(Shape.CreateFromMesh(Quad(clockwise: false)).isEmpty);
        Assert.True(Shape.CreateFromMesh((Mesh?)null).isEmpty);
        Assert.True(Shape.CreateFromMesh((MeshFilter?)null).isEmpty);

        var moved = Shape.CreateFromMesh(Quad(clockwise: true), Matrix4x4.CreateTranslation(2, 0, 0));
        Assert.Equal(new Rect(2, 0, 1, 1), moved.aabb);
    }

    [Fact]
    public void An_exported_mesh_converts_back_into_its_shape()
    {
        var ring = Ring(4, 1, 2);
        var builder = new Meshes.MeshBuilder();
        ring.ExportAsMeshBuilder(builder, true);
        var go = new GameObject("mesh");
        go.Transform.LocalPosition = new Vector2(10, 0);
        var filter = go.AddComponent<MeshFilter>();
        filter.SharedMesh = new Mesh();
        builder.Rebuild(filter.SharedMesh);

        var back = Shape.CreateFromMesh(filter);
        Assert.Equal(2, back.pathes.Count);
        // The outline has area 4 * 4 = 16 and the hole -(2 * 2) = -4. Sorting makes the check
        // independent of the order in which the union returns them.
        Assert.Equal(new[] { -4f, 16f }, Enumerable.Range(0, 2).Select(i => MathF.Round(back.GetArea(i), 3)).Order());
        Assert.Equal(new Rect(10, 0, 4, 4), back.aabb);
    }

    [Fact]
    public void Sprite_outlines_become_positive_contours()
    {
        var sprite = Sprite.Create(new Texture2D(2, 2), new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
        // One outline is clockwise, one is empty and one is already counter-clockwise: the first
        // is turned round and the empty one is skipped.
        sprite.OverridePhysicsShape([SquarePoints(0, 0, 1).Reverse().ToArray(), [], SquarePoints(2, 0, 1)]);
        var shape = Shape.CreateFromSprite(sprite);
        Assert.Equal(2, shape.pathes.Count);
        Assert.All(shape.pathes, p => Assert.True(p.orientation));

        var go = new GameObject("sprite");
        go.Transform.LocalPosition = new Vector2(0, 5);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        // The renderer overload also applies its object's transform, which lifts the outlines by
        // 5.
        Assert.Equal(new Rect(0, 5, 3, 1), Shape.CreateFromSprite(renderer).aabb);
        Assert.True(Shape.CreateFromSprite((SpriteRenderer?)null).isEmpty);
        // A renderer without a sprite is treated like a missing renderer and gives an empty shape.
        renderer.Sprite = null;
        Assert.True(Shape.CreateFromSprite(renderer).isEmpty);
    }
}
