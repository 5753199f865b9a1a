/*
 * Checks how a physical part is built from a placed blueprint polygon, changed, chipped and
 * reused. The CreatePart helper sends a test blueprint through the world's parts system, which
 * gives the part its centroid position, local polygon, collider, layer and durability. Later steps
 * act on that part: ChangeShape replaces the polygon, and MarkDestroyed followed by world.Step
 * makes the object available to the next creation. Positions are compared with a tolerance,
 * because they come out of matrix products.
 */
using System.Numerics;
using Engine.Physics;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using Gameplay.Simulation.Events;
using Shapes;
using static Game.Tests.Simulation.CastleFixtures;

namespace Game.Tests.Simulation;

public class PartsTests
{
    /// <summary>
    /// Parts made here belong to group 2 and by default to no block, which is -1. The average
    /// counts only when the blueprint has no durability of its own.
    /// </summary>
    internal static PhysicalPart CreatePart(BattleWorld world, Shape shape, Matrix4x4 matrix, PlayerId side, out Matrix4x4 localToWorld,
        Matrix4x4? parent = null, int blockId = -1, float? durability = null, CastlePartMaterial? material = null, float avg = 0f) =>
        world.simulation.partsSystem.CreatePart(new Placed<IBlueprintPart>(new TestPart(shape, durability, material), matrix, blockId),
            new Identificator(side, 2), parent ?? Matrix4x4.Identity, avg, out localToWorld);

    [Fact]
    public void A_part_stands_unturned_at_its_centroid_and_keeps_its_polygon_turned_around_it()
    {
        using var world = new BattleWorld();
        var created = new List<PhysicalPart>();
        world.data.gameplayEventBus.AddListener<EntityCreated<PhysicalPart, IBlueprintPart>>(e => created.Add(e.entity));
        // A 2 × 1 box whose centroid is (1, 0.5) in its blueprint, placed turned by 90° at (3, 2) under a parent moved by (10, 0).
        var part = CreatePart(world, Box(0, 0, 2, 1), At(3, 2, 90), PlayerId.Player, out var localToWorld,
            parent: Matrix4x4.CreateTranslation(10, 0, 0), blockId: 5, durability: 40f);

        Assert.Equal([part], created);
        Assert.Equal(new Identificator(PlayerId.Player, 2, 5), part.identificator);
        // The turn goes into the polygon's vertices, so the transform itself stays unrotated.
        Assert.Equal(0f, part.Transform.Rotation);
        var centre = new Vector2(12.5f, 3f);
        AssertNear(centre, part.Transform.Position);
        AssertNear(centre, part.position);
        // The returned matrix maps blueprint points to the world without the shift to the
        // centroid: the origin lands on (3, 2) + (10, 0).
        AssertNear(new Vector2(13, 2), Engine.Objects.MatrixHelper.MultiplyPoint(localToWorld, new Vector2(0, 0)));
        // Turned: 1 wide and 2 high around the centroid.
        var box = part.shape.aabb;
        Assert.Equal(-0.5f, box.X, 3);
        Assert.Equal(-1f, box.Y, 3);
        Assert.Equal(1f, box.Width, 3);
        Assert.Equal(2f, box.Height, 3);
        // This matrix leads from the blueprint to the part's own space, where the centroid is the
        // origin.
        AssertNear(Vector2.Zero, Engine.Objects.MatrixHelper.MultiplyPoint(part.shapeTransformationMatrix, new Vector2(1, 0.5f)));

        Assert.Equal(40f, part.durability);
        Assert.False(part.isPiece);
        Assert.Same(Stone, part.material);
        Assert.Equal(25, part.GameObject.Layer);
        Assert.Equal(RigidbodyType2D.Dynamic, part.body!.BodyType);
        Assert.Equal(1, part.collider!.PathCount);
        Assert.Equal(4, part.collider.GetPath(0).Length);
        // The polygon's area is 2, so this part has one unit of mass per unit of area.
        Assert.Equal(2f, part.body.Mass, 3);
    }

    [Theory]
    [InlineData(0, PartLayer.Main, 25)]
    [InlineData(0, PartLayer.Secondary, 23)]
    [InlineData(1, PartLayer.Main, 24)]
    [InlineData(1, PartLayer.Secondary, 22)]
    public void The_material_puts_a_part_on_its_sides_main_or_secondary_layer(int side, PartLayer layer, int expected)
    {
        using var world = new BattleWorld();
        // Stone stands for a main-layer material and Glass for a secondary one; the rows differ by
        // 2 between layers and by 1 between sides.
        var part = CreatePart(world, Box(0, 0, 1, 1), Matrix4x4.Identity, new PlayerId(side), out _,
            material: layer == PartLayer.Main ? Stone : Glass);
        Assert.Equal(expected, part.GameObject.Layer);
    }

    [Fact]
    public void A_part_without_durability_takes_the_castle_average_and_a_mirrored_part_keeps_a_positive_polygon()
    {
        using var world = new BattleWorld();
        // The mirroring parent takes the centroid (1, 0.5) to (-1, 0.5) and reverses the order of
        // the vertices, so the outline has to be turned back to positive.
        var part = CreatePart(world, Box(0, 0, 2, 1), Matrix4x4.Identity, PlayerId.Opponent, out _,
            parent: Matrix4x4.CreateScale(-1, 1, 1), avg: 70f);
        Assert.Equal(70f, part.durability);
        AssertNear(new Vector2(-1, 0.5f), part.position);
        Assert.True(part.shape.pathes[0].orientation);
        Assert.Equal(1, part.collider!.PathCount);
        Assert.NotEmpty(part.collider.GetPath(0));
    }

    [Fact]
    public void A_preview_part_has_a_static_body_an_empty_disabled_collider_and_no_material()
    {
        // Static mode is what makes the part a preview: the same blueprint has a dynamic body and
        // Stone as its material in a normal battle world.
        using var world = new BattleWorld(mode: GameplaySimulationMode.Static);
        var part = CreatePart(world, Box(0, 0, 1, 1), Matrix4x4.Identity, PlayerId.Player, out _);
        Assert.Equal(RigidbodyType2D.Static, part.body!.BodyType);
        Assert.False(part.collider!.Enabled);
        Assert.Equal(0, part.collider.PointCount);
        Assert.Null(part.material);
        Assert.Equal(0, part.GameObject.Layer);
    }

    [Fact]
    public void Bad_start_data_and_empty_polygons_are_refused()
    {
        using var world = new BattleWorld();
        Assert.Throws<ArgumentException>(() => CreatePart(world, Shape.CreateEmpty(), Matrix4x4.Identity, PlayerId.Player, out _));
        var part = CreatePart(world, Box(0, 0, 1, 1), Matrix4x4.Identity, PlayerId.Player, out _);
        // Plain InitialEntityData is refused even by a part that the system has already set up.
        Assert.Throws<ArgumentException>(() => part.Init(new InitialEntityData(world.simulation, default)));
    }

    [Fact]
    public void A_new_shape_is_simplified_into_the_collider_and_announced_once()
    {
        using var world = new BattleWorld();
        var part = CreatePart(world, Box(0, 0, 2, 2), Matrix4x4.Identity, PlayerId.Player, out _);
        var changes = new List<PhysicalPart>();
        // Subscribed after the part is created, so the list holds only what ChangeShape announces.
        world.data.gameplayEventBus.AddListener<ShapeChanged>(e => changes.Add(e.part));
        // A triangle with a point that lies on one of its edges, which the simplification drops.
        var triangle = Shape.CreateFromVertices([new Vector2(-1, -1), new Vector2(0, -1), new Vector2(1, -1), new Vector2(0, 1)], true);
        triangle.MakePositive();
        part.ChangeShape(triangle);
        Assert.Equal([part], changes);
        Assert.Equal(3, part.collider!.GetPath(0).Length);
        // The part's own polygon is simplified as well, so shape and collider keep the same
        // corners.
        Assert.Equal(3, part.shape.pathes[0].vertices.Count);
    }

    [Fact]
    public void The_distance_to_a_point_is_zero_inside_and_measured_to_the_nearest_edge_outside()
    {
        using var world = new BattleWorld();
        var part = CreatePart(world, Box(0, 0, 2, 2), At(4, 0), PlayerId.Player, out _);
        Assert.Equal(0f, part.DistanceToPoint(new Vector2(5, 1)));
        // The box covers x from 4 to 6, so 7.5 is 1.5 away from its right edge.
        Assert.Equal(1.5f, part.DistanceToPoint(new Vector2(7.5f, 1)), 3);
    }

    [Fact]
    public void A_piece_keeps_the_durability_material_and_texture_mapping_of_its_part_in_no_block()
    {
        using var world = new BattleWorld();
        var part = CreatePart(world, Box(0, 0, 2, 2), Matrix4x4.Identity, PlayerId.Opponent, out _, blockId: 3, durability: 12f, material: Glass);
        // The chip's outline is in the part's local space, where the 2 by 2 box runs from -1 to 1;
        // this is its right half.
        var chipped = new ChippedBlueprintPart(part, Box(0, -1, 1, 2));
        // Placing it with the part's own matrix keeps the chip where it was: its centroid (0.5, 0)
        // becomes (1.5, 1) in the world. The -1 replaces the part's block 3.
        var piece = world.simulation.partsSystem.CreatePart(new Placed<IBlueprintPart>(chipped, part.Transform.LocalToWorldMatrix, -1), part.identificator);

        Assert.True(piece.isPiece);
        Assert.Equal(12f, piece.durability);
        Assert.Same(Glass, piece.material);
        Assert.Equal(new Identificator(PlayerId.Opponent, 2, -1), piece.identificator);
        AssertNear(new Vector2(1.5f, 1f), piece.position);
        Assert.NotSame(part.initialMatrices, piece.initialMatrices);
        Assert.Null(chipped.precalculatedMeshesData);
        Assert.Throws<NotImplementedException>(() => chipped.Serialize());
    }

    [Fact]
    public void A_reused_part_starts_at_rest_where_it_is_put()
    {
        using var world = new BattleWorld();
        var part = CreatePart(world, Box(0, 0, 1, 1), At(0, 10), PlayerId.Player, out _);
        world.Step(20);
        // Makes sure the part really has a falling speed, without which the zero velocity after
        // reuse would prove nothing.
        Assert.True(part.body!.Velocity.Y < -1f);
        part.MarkDestroyed();
        // The destroyed part is given back during the step; index -1 shows that it has left the
        // system's list.
        world.Step();
        Assert.Equal(-1, part.index);
        var again = CreatePart(world, Box(0, 0, 1, 1), At(5, 3), PlayerId.Opponent, out _);
        // The same object must come back, otherwise the checks below would only describe a new
        // part.
        Assert.Same(part, again);
        Assert.Equal(Vector2.Zero, again.body!.Velocity);
        AssertNear(new Vector2(5.5f, 3.5f), again.position);
        Assert.False(again.isDestroyed);
        Assert.Equal(24, again.GameObject.Layer);
    }

    /// <summary>
    /// Compares the straight distance between the points rather than each axis; a distance equal to
    /// the tolerance passes.
    /// </summary>
    internal static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
