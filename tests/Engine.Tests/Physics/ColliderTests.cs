/*
 * Checks how colliders turn outlines, sizes, materials and layers into physics fixtures, and how
 * later changes reach fixtures that already exist. Each test that needs a simulation opens a
 * PhysicsWorld before it makes the first object, then builds the scene with the statically
 * imported helpers. Shape and mass tests mostly read the collider straight after a change, while
 * tests about resting, sliding and filtering step the world and judge by where a body ends up. The
 * tables Regions, Rebuilds and LayerPairs feed the theories, and the expected numbers are worked
 * out by hand from the outlines.
 */
using System.Numerics;
using Engine.Physics;
using nkast.Aether.Physics2D.Collision.Shapes;
using static Engine.Tests.Physics.PhysicsWorld;

namespace Engine.Tests.Physics;

public sealed class ColliderTests
{
    /// <summary>
    /// Areas are in world units after scaling and with holes taken out. The mirrored L has 3 * |-2
    /// * 1| = 6, so a negative scale must not give a negative area. The holed square has 16 - 4 =
    /// 12 whichever way the hole winds. The comb is a 5 by 1 bar with three 1 by 2 teeth, 5 + 6 =
    /// 11, and the star two triangles of 3 on one of 4, 10.
    /// </summary>
    public static TheoryData<string, Vector2[][], Vector2, float> Regions => new()
    {
        // name, paths, object scale, expected area
        { "L", [LShape()], Vector2.One, 3f },
        { "L mirrored and scaled", [LShape()], new Vector2(-2, 1), 6f },
        { "square with a hole", [Rect(0, 0, 4, 4), Rect(1, 1, 3, 3)], Vector2.One, 12f },
        { "hole given clockwise", [Rect(0, 0, 4, 4), Rect(1, 1, 3, 3).Reverse().ToArray()], Vector2.One, 12f },
        { "two islands and an empty path", [Rect(0, 0, 1, 1), [], Rect(5, 5, 7, 6)], Vector2.One, 3f },
        { "comb", [[new(0, 0), new(5, 0), new(5, 3), new(4, 3), new(4, 1), new(3, 1), new(3, 3), new(2, 3), new(2, 1), new(1, 1), new(1, 3), new(0, 3)]], Vector2.One, 11f },
        { "clockwise star-ish", [new Vector2[] { new(0, 0), new(1, 3), new(2, 0), new(3, 3), new(4, 0), new(2, -2) }.Reverse().ToArray()], Vector2.One, 10f },
    };

    [Theory]
    [MemberData(nameof(Regions))]
    public void A_polygon_collider_weighs_its_region_not_its_hull(string name, Vector2[][] paths, Vector2 scale, float area)
    {
        using var w = new PhysicsWorld();
        var go = Object(name, new Vector2(3, 4), rotation: 30f);
        go.Transform.LocalScale = scale;
        var rb = Body(go);
        var poly = Polygon(go, paths);
        poly.Density = 2f;

        // Mass is density times area, so the comb must weigh 2 * 11 = 22. Its convex hull fills
        // the whole 5 by 3 box and would weigh 30, which is how this tells the region from the
        // hull.
        Assert.Equal(2f * area, rb.Mass, 3);
        Assert.True(poly.ShapeCount >= 1);
        // The mass alone would not show a piece the engine can't use, so each fixture must also be
        // convex and have from 3 to MaxVertices corners.
        foreach (var f in poly.Fixtures)
        {
            var verts = ((PolygonShape)f.Shape).Vertices;
            Assert.InRange(verts.Count, 3, ConvexDecomposition.MaxVertices);
            Assert.True(verts.IsConvex(), $"{name}: piece is not convex");
        }
    }

    [Fact]
    public void A_split_after_a_larger_one_gives_the_pieces_it_gives_alone()
    {
        Vector2[][] small = [LShape()];
        var alone = ConvexDecomposition.Decompose(small);
        // The result is dropped on purpose: this call only has to run between the two small ones,
        // with more paths and a hole, so that anything Decompose kept from it would show up in the
        // next result.
        ConvexDecomposition.Decompose([Rect(0, 0, 4, 4), Rect(1, 1, 3, 3), Rect(10, 0, 12, 2), Rect(-5, -5, -4, -1)]);
        var after = ConvexDecomposition.Decompose(small);
        Assert.Equal(alone.Count, after.Count);
        // Pieces are compared by index, so their order has to be repeated too, not just the set of
        // them.
        for (int i = 0; i < alone.Count; i++) Assert.Equal(alone[i], after[i]);
    }

    /// <summary>
    /// Both rectangles have four corners, so a rebuild that looked only at the number of points
    /// would miss the change. No step is taken between SetPath and the checks: mass and overlap
    /// must follow the new outline at once, from area 2 to area 1.
    /// </summary>
    [Fact]
    public void A_collider_given_a_new_outline_of_as_many_corners_collides_and_weighs_by_the_new_one()
    {
        using var w = new PhysicsWorld();
        var go = Object("cut", Vector2.Zero);
        var rb = Body(go);
        var poly = Polygon(go, Rect(0, 0, 2, 1));
        Assert.Equal(2f, rb.Mass, 3);
        Assert.True(poly.OverlapPoint(new Vector2(1.5f, 0.5f)));

        poly.SetPath(0, Rect(5, 5, 6, 6));
        Assert.Equal(1f, rb.Mass, 3);
        Assert.True(poly.OverlapPoint(new Vector2(5.5f, 5.5f)));
        Assert.False(poly.OverlapPoint(new Vector2(1.5f, 0.5f)));
    }

    /// <summary>Outlines a cut part goes through, in order; each step names what the rebuild does with the fixtures it had.</summary>
    public static TheoryData<string, int> Rebuilds => new()
    {
        { "the same outline again", 0 },
        { "an outline of other pieces", 1 },
        { "fewer pieces, then more", 2 },
        { "another density", 3 },
        { "a trigger, then a collider again", 4 },
        { "emptied as the pool does, then a new outline", 5 },
        { "disabled and enabled", 6 },
        { "on another layer", 7 },
    };

    /// <summary>
    /// Puts one collider through a change, then builds a second one from its final settings and
    /// demands equal fixtures. Whatever the rebuild reuses or replaces, nothing of the earlier
    /// outline, density, filter or material may remain. A new kind needs a row in Rebuilds and a
    /// case here; without the case the switch does nothing and the test compares an unchanged comb.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rebuilds))]
    public void A_rebuilt_polygon_collider_has_the_pieces_a_new_one_gets(string name, int kind)
    {
        using var w = new PhysicsWorld();
        var go = Object(name, new Vector2(1, 2), rotation: 20f);
        var rb = Body(go);
        // Still, so that both colliders stand in the same place on their bodies to the last bit.
        rb.GravityScale = 0f;
        var poly = Polygon(go, [[new(0, 0), new(5, 0), new(5, 3), new(4, 3), new(4, 1), new(3, 1), new(3, 3), new(2, 3), new(2, 1), new(1, 1), new(1, 3), new(0, 3)]]);
        poly.SharedMaterial = new PhysicsMaterial2D(0.7f, 0.3f);
        // The comb's fixtures take part in a step before the change, so the rebuild starts from a
        // collider already in use.
        w.Step();
        switch (kind)
        {
            case 0:
                poly.SetPath(0, poly.GetPath(0));
                break;
            case 1:
                poly.SetPath(0, LShape(1.5f));
                break;
            case 2:
                poly.SetPath(0, Rect(0, 0, 1, 1));
                // This step lets the single square piece stand for a while. Without it the
                // collider might go from the comb straight to the two-path outline, and the growth
                // from few pieces to more would go untested.
                w.Step();
                poly.SetPath(0, LShape());
                // The count is raised before path 1 is set, so that index 1 exists.
                poly.PathCount = 2;
                poly.SetPath(1, Rect(6, 0, 8, 1));
                break;
            case 3:
                poly.Density = 3f;
                break;
            case 4:
                poly.IsTrigger = true;
                w.Step();
                poly.IsTrigger = false;
                break;
            case 5:
                poly.PathCount = 0;
                w.Step();
                poly.PathCount = 1;
                poly.SetPath(0, LShape());
                break;
            case 6:
                // Both switches happen with no step between them, so the collider leaves and comes
                // back within the same gap between steps.
                poly.Enabled = false;
                poly.Enabled = true;
                break;
            case 7:
                // The layer changes before the outline, so the fixtures rebuilt by SetPath have to
                // carry the filter of layer 5. The fresh object below is made on go.Layer and
                // gives the filter to compare with.
                go.Layer = 5;
                poly.SetPath(0, LShape());
                break;
        }
        w.Step();

        // Same position, rotation and layer as the changed object. No step follows, so the gravity
        // this body still has can't move it away before the comparison.
        var fresh = Object("fresh", new Vector2(1, 2), go.Layer, 20f);
        var freshBody = Body(fresh);
        var anew = fresh.AddComponent<PolygonCollider2D>();
        anew.PathCount = poly.PathCount;
        for (int i = 0; i < poly.PathCount; i++) anew.SetPath(i, poly.GetPath(i));
        anew.Density = poly.Density;
        anew.IsTrigger = poly.IsTrigger;
        anew.SharedMaterial = poly.SharedMaterial;

        Assert.Equal(anew.ShapeCount, poly.ShapeCount);
        // No tolerance is given here or for the inertia: the same pieces summed in the same order
        // give the same floats, while a different order could already change the last bits.
        Assert.Equal(freshBody.Mass, rb.Mass);
        Assert.Equal(freshBody.Inertia, rb.Inertia);
        for (int i = 0; i < poly.Fixtures.Count; i++)
        {
            var (a, b) = (poly.Fixtures[i], anew.Fixtures[i]);
            // The tag must lead back to the owning collider, which a fixture carried over from an
            // earlier shape has to keep as well.
            Assert.Same(poly, a.Tag);
            Assert.Equal((b.IsSensor, b.CollisionCategories, b.CollidesWith, b.CollisionGroup, b.Friction, b.Restitution),
                (a.IsSensor, a.CollisionCategories, a.CollidesWith, a.CollisionGroup, a.Friction, a.Restitution));
            var (pa, pb) = ((PolygonShape)a.Shape, (PolygonShape)b.Shape);
            Assert.Equal(pb.Vertices, pa.Vertices);
            Assert.Equal(pb.Normals, pa.Normals);
            Assert.Equal((pb.Density, pb.Radius, pb.MassData.Area, pb.MassData.Mass, pb.MassData.Inertia, pb.MassData.Centroid),
                (pa.Density, pa.Radius, pa.MassData.Area, pa.MassData.Mass, pa.MassData.Inertia, pa.MassData.Centroid));
        }
    }

    [Fact]
    public void Slivers_and_degenerate_paths_give_no_pieces()
    {
        using var w = new PhysicsWorld();
        var go = Object("thin", Vector2.Zero);
        // Three ways to have no usable area: a triangle 10 long and 0.0001 high, with area 0.0005;
        // a path of two points; and three points on one line.
        var poly = Polygon(go, [new(0, 0), new(10, 0), new(10, 0.0001f)], [new(0, 0), new(1, 1)], [new(2, 2), new(3, 3), new(4, 4)]);
        Assert.Equal(0, poly.ShapeCount);

        // Only the middle path becomes a real square. The thin paths on both sides of it stay and
        // must neither add pieces nor spoil this one.
        poly.SetPath(1, Rect(0, 0, 1, 1));
        Assert.Equal(1, poly.ShapeCount);
        Assert.True(poly.OverlapPoint(new Vector2(0.5f, 0.5f)));
    }

    /// <summary>
    /// The child has no body of its own, so its circle belongs to the parent's. The radius takes
    /// the larger absolute scale, 0.5 * max(2, 3) = 1.5, while the offset is scaled per axis with
    /// its sign: (0, 1) becomes (0, -3), which puts the centre at (11, -3).
    /// </summary>
    [Fact]
    public void A_circle_grows_with_the_larger_scale_axis_and_keeps_its_offset_on_a_child()
    {
        using var w = new PhysicsWorld();
        var parent = Object("unit", new Vector2(10, 0));
        var rb = Body(parent);
        rb.GravityScale = 0f;
        var child = Object("field", new Vector2(1, 0));
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalScale = new Vector2(2, -3);
        var circle = Circle(child, 0.5f, trigger: true);
        circle.Offset = new Vector2(0, 1);

        Assert.Same(rb, circle.AttachedRigidbody);
        Assert.Equal(1.5f, circle.WorldRadius, 5);
        // Straddles the rim at radius 1.5, with one point 0.1 inside and the other 0.1 outside.
        Assert.True(circle.OverlapPoint(new Vector2(11, -3 + 1.4f)));
        Assert.False(circle.OverlapPoint(new Vector2(11, -3 + 1.6f)));

        // The child's collider moves with the body, and a change of the child's own transform reshapes it.
        rb.Velocity = new Vector2(0, 1);
        w.Step(50);
        Assert.True(circle.OverlapPoint(new Vector2(11, -2)));
        // Moves the centre from x = 11 to x = 9. The old circle reached only down to x = 9.5, so
        // this point is found only if the shape was rebuilt.
        child.Transform.LocalPosition = new Vector2(-1, 0);
        Assert.True(circle.OverlapPoint(new Vector2(9, -2)));
    }

    [Theory]
    [InlineData(0f, 0f, false, true, false)]  // no friction: the crate slides on
    [InlineData(1f, 0f, false, false, false)] // friction stops it
    [InlineData(0f, 1f, true, true, true)]    // the collider's own material wins over the body's
    public void Friction_and_bounce_come_from_the_material(float friction, float bounce, bool onCollider, bool slides, bool bounces)
    {
        using var w = new PhysicsWorld();
        var ground = Object("ground", new Vector2(0, -0.5f));
        // The solver mixes the two sides (friction by the root of the product, bounce by the larger), so the ground is neutral.
        Box(ground, new Vector2(100, 1)).SharedMaterial = new PhysicsMaterial2D(1f, 0f);
        // A crate that should bounce is dropped from 2.5; the others start at 0.5, exactly resting
        // on the ground, whose top is at 0.
        var rb = Body(Object("crate", new Vector2(0, bounces ? 2.5f : 0.5f)));
        var box = Box(rb.GameObject, Vector2.One);
        var material = new PhysicsMaterial2D(friction, bounce);
        if (onCollider)
        {
            // The body gets the opposite of the wanted values. If it won over the collider, the
            // crate would grip and stay down, and both results would be wrong.
            rb.SharedMaterial = new PhysicsMaterial2D(1f, 0f);
            box.SharedMaterial = material;
        }
        else rb.SharedMaterial = material;
        rb.Velocity = new Vector2(5, 0);

        float highestLate = 0f;
        for (int i = 0; i < 60; i++)
        {
            w.Step();
            // The first 31 steps are left out because the drop itself starts above 1.5 and would
            // pass for a bounce.
            if (i > 30) highestLate = MathF.Max(highestLate, rb.Position.Y);
        }
        Assert.Equal(slides, MathF.Abs(rb.Velocity.X) > 4f);
        Assert.Equal(bounces, highestLate > 1.5f);
    }

    [Fact]
    public void A_shared_material_changed_later_reaches_the_bodies_and_colliders_still_using_it()
    {
        using var w = new PhysicsWorld();
        var shared = new PhysicsMaterial2D(0.5f, 0f);
        var other = new PhysicsMaterial2D(0.1f, 0f);
        var bodies = new List<Rigidbody2D>();
        for (int i = 0; i < 4; i++)
        {
            var rb = Body(Object($"b{i}", new Vector2(i * 3, 0)));
            Box(rb.GameObject, Vector2.One);
            rb.SharedMaterial = shared;
            bodies.Add(rb);
        }
        var own = Box(Object("still", new Vector2(20, 0)), Vector2.One);
        own.SharedMaterial = shared;
        // The four bodies now cover leaving for another material, leaving for none, and being
        // given the same one again. Body 2 ends with no material on body or box, so it falls back
        // to a friction of 0.4.
        bodies[1].SharedMaterial = other;
        bodies[2].SharedMaterial = null;
        bodies[3].SharedMaterial = shared;
        // Left and joined again: one handler, told once.
        own.SharedMaterial = null;
        own.SharedMaterial = shared;
        w.Step();

        // No step follows this change; the fixtures are read directly, so the new value has to be
        // pushed to them from the setter.
        shared.Friction = 0.9f;
        float Friction(Engine.Objects.Component c) => Assert.Single(c.GameObject.GetComponent<BoxCollider2D>()!.Fixtures).Friction;
        Assert.Equal([0.9f, 0.1f, 0.4f, 0.9f], bodies.Select(b => Friction(b)));
        Assert.Equal(0.9f, Friction(own));
        other.Friction = 0.2f;
        Assert.Equal([0.9f, 0.2f, 0.4f, 0.9f], bodies.Select(b => Friction(b)));
    }

    public static TheoryData<int, int> LayerPairs => new()
    {
        { 31, 0 },  // player bullet and the ground
        { 31, 22 }, // player bullet and an opponent part
        { 31, 23 }, // player bullet and its own part
        { 31, 28 }, // player bullet and an opponent unit
        { 31, 30 }, // the two sides' bullets
        { 31, 31 },
        { 30, 23 },
        { 21, 22 }, // a ghost bullet passes parts
        { 21, 0 },
    };

    /// <summary>
    /// The ball is dropped from y = 2 on a ground whose top is at 0. If the layers collide it comes
    /// to rest near 0.25, its radius; if not, it falls past 0. The sign of its height therefore
    /// answers the question.
    /// </summary>
    [Theory]
    [MemberData(nameof(LayerPairs))]
    public void Layers_collide_as_the_project_matrix_says(int moving, int resting)
    {
        using var w = new PhysicsWorld();
        var matrix = CollisionMatrix.Default;
        var ground = Object("ground", new Vector2(0, -0.5f), resting);
        Box(ground, new Vector2(20, 1));
        var rb = Body(Object("ball", new Vector2(0, 2), moving));
        Circle(rb.GameObject, 0.25f);
        w.Step(100);

        bool stopped = rb.Position.Y > 0f;
        Assert.Equal(matrix.Collides(moving, resting), stopped);
    }

    /// <summary>
    /// Layer 31 is the sign bit of a 32-bit mask, where a test such as "greater than zero" would
    /// fail.
    /// </summary>
    [Fact]
    public void A_layer_change_refilters_at_once_even_on_bit_31()
    {
        var matrix = new CollisionMatrix();
        matrix.SetCollision(31, 5, true);
        using var w = new PhysicsWorld(matrix);
        var ground = Object("ground", new Vector2(0, -0.5f), 5);
        Box(ground, new Vector2(20, 1));
        var rb = Body(Object("ball", new Vector2(0, 1), 30));
        Circle(rb.GameObject, 0.25f);
        w.Step(10);
        Assert.True(rb.Position.Y < 1f);
        rb.GameObject.Layer = 31;
        rb.Position = new Vector2(0, 1);
        rb.Velocity = Vector2.Zero;
        w.Step(100);
        Assert.InRange(rb.Position.Y, 0.2f, 0.3f);

        // The ball is lying on the ground at this point and its layer stays as it is, so the
        // matrix change itself must end a contact that already exists.
        matrix.SetCollision(31, 5, false);
        w.Step(50);
        Assert.True(rb.Position.Y < 0f);
    }

    [Fact]
    public void A_lying_capsule_rests_on_an_edge_line_and_queries_find_both()
    {
        using var w = new PhysicsWorld();
        // A ground of one bent line: level under the capsule, rising to the right.
        var ground = Object("ground", Vector2.Zero).AddComponent<EdgeCollider2D>();
        ground.SetPoints([new Vector2(-5, 0), new Vector2(5, 0), new Vector2(8, 3)]);
        Assert.Equal(2, ground.ShapeCount);

        var rb = Body(Object("capsule", new Vector2(0, 2)));
        var capsule = rb.GameObject.AddComponent<CapsuleCollider2D>();
        capsule.Size = new Vector2(3, 1);
        capsule.Direction = CapsuleDirection2D.Horizontal;
        // A rectangle between two circles: the mass of a 2 by 1 box and a unit-diameter circle.
        Assert.Equal(3, capsule.ShapeCount);
        Assert.Equal(2f + MathF.PI * 0.25f, rb.Mass, 3);

        w.Step(150);
        Assert.Equal(0.5f, rb.Position.Y, 1);
        Assert.Equal(0f, rb.Rotation, 0);

        var found = new List<Collider2D>();
        // The capsule's right cap has its centre at x = 1 and ends at 1.5, so this circle lies in
        // it. Its lowest point is 0.4, clear of the ground line. The list is reused by the next
        // two queries, each of which must replace what it holds.
        w.Physics.OverlapCircle(new Vector2(1.3f, 0.5f), 0.1f, ContactFilter2D.NoFilter, found);
        Assert.Equal([capsule], found);
        // The slope is at height 1.5 for x = 6.5, so the circle of 0.2 reaches it from just above.
        w.Physics.OverlapCircle(new Vector2(6.5f, 1.6f), 0.2f, ContactFilter2D.NoFilter, found);
        Assert.Equal([ground], found);
        // The box spans y from -0.45 to 0.05 and so crosses the level line, well beyond the
        // capsule's end.
        w.Physics.OverlapBox(new Vector2(4, -0.2f), new Vector2(1, 0.5f), 0f, ContactFilter2D.NoFilter, found);
        Assert.Equal([ground], found);
    }
}
