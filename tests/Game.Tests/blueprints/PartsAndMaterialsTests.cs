/*
 * Covers blueprint parts, the materials they are made of and the manager that looks those
 * materials up. A material is an asset that may be bound to a config record; its durability, name
 * and start tier depend on that binding, and its styles do not. Parts reach the manager through
 * the global instance locator, so tests that need one build a BlocksWorld first. The remaining
 * tests follow a part's shape through its setter, its texture matrices and its stored form.
 */
using System.Numerics;
using DynamicBlocks;
using Engine.Objects;
using Engine.Rendering;
using Game.App.Config;
using Game.Tests.Blocks;
using Gameplay.Blueprints;
using Shapes;

namespace Game.Tests.Blueprints;

public class PartsAndMaterialsTests
{
    /// <summary>
    /// A null start tier leaves the material unbound, as if the config had no record for it.
    /// </summary>
    private static CastlePartMaterial Material(string id, int? startTier)
    {
        var material = new CastlePartMaterial(id);
        if (startTier is { } start) material.Init(new Materials { id = id, startTier = start, baseDurability = 10 * start + 5 });
        return material;
    }

    /// <summary>
    /// A whole tier is five continuous tiers, rounded down: 14 gives 2, 15 gives 3 and 4 gives 0.
    /// The walk goes through the list in order and stops at the first start above the tier, so the
    /// list has to be sorted by start tier for later entries to be reachable.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 2, 4 }, 14, "m1")] // whole tier 2
    [InlineData(new[] { 0, 2, 4 }, 0, "m0")]
    [InlineData(new[] { 0, 2, 4 }, 45, "m2")] // whole tier 9
    [InlineData(new[] { 0, 4, 2 }, 15, "m0")] // whole tier 3: the walk stops at 4 before reaching 2
    [InlineData(new[] { 1, 2 }, 4, null)]     // whole tier 0 is below the first start
    [InlineData(new[] { -1, 0, 3 }, 10, "m1")] // a material without a record (-1) is skipped
    public void The_material_of_a_tier_is_the_last_one_started_before_the_walk_meets_a_later_start(int[] starts, int continuousTier, string? expected)
    {
        var materials = starts.Select((s, i) => Material("m" + i, s < 0 ? null : s)).ToList();
        Assert.Equal(expected, CastlePartMaterialsManager.GetMaterialByTier(materials, new Tier(continuousTier))?.id);
    }

    [Fact]
    public void A_material_gives_the_opponent_its_own_look_and_without_a_record_a_durability_of_one()
    {
        // The first style is the player's and the second the opponent's. A side that is neither,
        // such as None, gets the first.
        var material = Engine.Serialization.Json.Deserialize<CastlePartMaterial>(
            """{"m_id":"Stone","m_playerStyles":[{"color":{"r":1,"g":0,"b":0,"a":1},"material":"Lit"},{"color":{"r":0,"g":0,"b":1,"a":1},"material":null}]}""")!;

        Assert.Equal(new Color(1, 0, 0, 1), material.GetPlayerStyle(PlayerId.None).color);
        Assert.Equal("Lit", material.GetPlayerStyle(PlayerId.Player).material!.ShaderName);
        Assert.Equal(new Color(0, 0, 1, 1), material.GetPlayerStyle(PlayerId.Opponent).color);
        // Without a record, durability falls back to 1. The other values are defaults for fields
        // the JSON leaves out.
        Assert.Equal((1f, 1f, 0.05f, PartLayer.Main, -1), (material.baseDurability, material.density, material.angularDrag, material.partLayer, material.outlineSortingOrder));
        // A name has no fallback, so reading it before binding throws, unlike baseDurability.
        Assert.Throws<InvalidOperationException>(() => material.nameId);

        material.Init(new Materials { id = "Stone", baseDurability = 180, nameId = "MATERIAL_STONE_NAME" });
        Assert.Equal(180f, material.baseDurability);
        Assert.Equal("MATERIAL_STONE_NAME", material.nameId.GetLocalizationKey());
    }

    [Fact]
    public void The_stretched_matrix_maps_the_turned_box_onto_the_unit_square()
    {
        // The box runs from (1, 2) to (5, 4). It is neither square nor at the origin, so a missed
        // offset or swapped axis would show.
        var box = new Rect(1, 2, 4, 2);
        var block = Matrix4x4.CreateScale(0.5f);
        var world = Matrix4x4.CreateTranslation(3, 0, 0);
        var m = BlueprintPartHelper.GenerateInitialMatrices(0f, box, world, block);

        Assert.Equal(new Vector2(0, 0), MatrixHelper.MultiplyPoint(m.localStretchedMatrix, new Vector2(1, 2)));
        Assert.Equal(new Vector2(1, 1), MatrixHelper.MultiplyPoint(m.localStretchedMatrix, new Vector2(5, 4)));
        // The tiled matrix moves the corner to the origin but keeps real size, so the far corner
        // lands on (4, 2) rather than (1, 1).
        Assert.Equal(new Vector2(4, 2), MatrixHelper.MultiplyPoint(m.localTiledMatrix, new Vector2(5, 4)));
        Assert.Equal(world, m.worldUniformMatrix);
        // World placement is applied before the block matrix: (1, 1) moves to (4, 1), then halves
        // to (2, 0.5). The other order would give (3.5, 0.5).
        Assert.Equal(new Vector2(2, 0.5f), MatrixHelper.MultiplyPoint(m.blockMatrix, new Vector2(1, 1)));

        // Re-expressing the shape through M keeps the texture where it was: matrices × inverse(M).
        var move = Matrix4x4.CreateTranslation(-1, -2, 0);
        var copy = new InitialMatrices(m);
        copy.Multiply(MatrixHelper.Inverse(move));
        // The move takes (5, 4) to (4, 2) and the inverse inside the copy takes it back, so the
        // same texture corner (1, 1) comes out.
        Assert.Equal(new Vector2(1, 1), MatrixHelper.MultiplyPoint(copy.localStretchedMatrix, MatrixHelper.MultiplyPoint(move, new Vector2(5, 4))));
        // Multiply changes the copy in place; the source matrices must stay as they were.
        Assert.Equal(new Vector2(0, 0), MatrixHelper.MultiplyPoint(m.localStretchedMatrix, new Vector2(1, 2)));

        // A turned part: its long side along x after the turn.
        var turned = BlueprintPartHelper.GenerateInitialMatrices(90f, new Rect(-1, 0, 2, 1), Matrix4x4.Identity, Matrix4x4.Identity);
        // A quarter turn sends (0, 1) to (-1, 0), the lower left corner of the box, which maps to
        // (0, 0). Cosine of 90 degrees is not exactly zero in floats, hence the rounding.
        var corner = MatrixHelper.MultiplyPoint(turned.localStretchedMatrix, new Vector2(0, 1));
        Assert.Equal(0f, corner.X, 5);
        Assert.Equal(0f, corner.Y, 5);
    }

    [Fact]
    public void Setting_a_shape_makes_it_positive_announces_it_once_and_measures_its_long_side()
    {
        // These vertices run clockwise, which gives the path a negative area.
        var reversed = Shape.CreateFromVertices(new[] { new Vector2(0, 0), new Vector2(0, 3), new Vector2(1, 3), new Vector2(1, 0) }, true);
        Assert.True(reversed.pathes[0].area < 0);
        var part = new BlueprintPart();
        int changes = 0;
        part.onShapeChanged += () => changes++;

        part.shape = reversed;

        // The setter reverses the path inside the given shape instead of copying it, so the
        // caller's object changes too.
        Assert.Same(reversed, part.shape);
        Assert.True(reversed.pathes[0].area > 0);
        Assert.Equal(1, changes);
        // The 1 by 3 shape is longest along y, so it needs a quarter turn to lie along x. The sign
        // is left open, and the turned box is 3 wide and 1 high.
        Assert.Equal(90f, MathF.Abs(part.shapeLongerAngle), 3);
        Assert.Equal(3f, part.shapeLongerAABB.Width, 3);
        Assert.Equal(1f, part.shapeLongerAABB.Height, 3);
        Assert.Null(part.durability);
    }

    [Fact]
    public void Each_call_gives_new_random_placement_but_the_same_local_and_block_matrices()
    {
        var part = new BlueprintPart(BlueprintShapes.Square(0, 0, 2), "Stone");
        part.SetBlockMatrix(Matrix4x4.CreateScale(0.25f));
        var a = part.initialMatrices;
        var b = part.initialMatrices;
        Assert.Equal((a.localStretchedMatrix, a.localTiledMatrix, a.worldUniformMatrix, a.blockMatrix),
            (b.localStretchedMatrix, b.localTiledMatrix, b.worldUniformMatrix, b.blockMatrix));
        // The random matrix is drawn again on each read of initialMatrices, so a caller that needs
        // a stable look must keep the result.
        Assert.NotEqual(a.worldRandomMatrix, b.worldRandomMatrix);
    }

    [Fact]
    public void A_stored_part_holds_the_world_placement_and_the_shape_itself()
    {
        // The block's position (3, 2) plus the part's (0.5, 0) gives the stored (3.5, 2).
        var block = new StaticBlueprintBlock("b", new BlueprintGrid(), []) { localPosition = new Vector2(3, 2) };
        var part = new BlueprintPart(BlueprintShapes.Square(0, 0), "Stone") { localPosition = new Vector2(0.5f, 0), localRotation = 90f, localScale = new Vector2(2, 1) };
        part.SetParent(block);
        part.triangulationCacheId = "Square";

        var stored = part.Serialize();

        Assert.Equal(new Vector2(3.5f, 2), stored.position);
        Assert.Equal(90f, stored.rotation, 3);
        Assert.Equal(new Vector2(2, 1), stored.scale);
        Assert.Equal("Square", stored.trianglulationId);
        // The shape is handed over by reference, so later edits to the part's shape object also
        // reach the stored part.
        Assert.Same(part.shape, stored.shape);
        Assert.Equal(part.shapeLongerAABB, stored.shapePrecalculations!.longerAABB);

        part.localRotation = -90f;
        // A negative angle is stored as its positive equivalent: -90 becomes 270.
        Assert.Equal(270f, part.Serialize().rotation, 3);
    }

    [Fact]
    public void Materials_are_found_by_id_with_the_invalid_one_as_fallback_and_by_tier_once_bound()
    {
        using var world = new BlocksWorld();
        var manager = world.managers.partMaterials;
        var part = new BlueprintPart(BlueprintShapes.Square(0, 0), "");

        // The part was built without a manager and finds the one in this world by itself. An empty
        // id and an unknown one both give the invalid material, not null.
        Assert.Same(manager.invalidMaterial, part.material);
        Assert.Same(manager.invalidMaterial, manager.GetMaterial("Marble"));
        Assert.Equal("Stone", manager.GetMaterial("Stone").id);
        Assert.Equal(0.02f, manager.gameplayOutlineWidth);
        // Every configured material has its asset and is bound to its record.
        foreach (var record in world.config.materials) Assert.Same(record, manager.GetMaterial(record.id).configMaterial);
        // Continuous tiers 0, 14 and 24 are whole tiers 0, 2 and 4.
        Assert.Equal(["Wood", "Stone", "Metal"], new[] { 0, 14, 24 }.Select(t => manager.GetMaterialByTier(new Tier(t))!.id));
        // The UI's tier icon is the material's baked texture, not the missing-sprite checkerboard.
        var icons = new[] { 0, 14, 24 }.Select(t => manager.GetMaterialByTier(new Tier(t))!.icon!).ToArray();
        Assert.Equal(["Wood", "Stone", "Metal"], icons.Select(i => i.Name));
        Assert.DoesNotContain(icons, Engine.Rendering.SpriteLibrary.IsPlaceholder);

        // Two materials with the same id make the lookup throw instead of quietly picking one.
        var settings = new CastlePartMaterialsManager.Settings { m_materials = [new CastlePartMaterial("A"), new CastlePartMaterial("A")] };
        manager.Apply(settings, manager.triangulationCache);
        Assert.Throws<InvalidOperationException>(() => manager.GetMaterial("A"));
    }

    [Fact]
    public void Records_are_unbound_when_the_managers_are_cleared_and_bound_again_after()
    {
        using var world = new BlocksWorld();
        var manager = world.managers.partMaterials;
        var stone = manager.GetMaterial("Stone");
        Assert.Equal(180f, stone.baseDurability);

        // Clearing drops the config records but keeps the material assets, so lookup by id still
        // works while lookup by tier finds nothing until the manager is initialized again.
        manager.ClearManager();
        Assert.Null(stone.configMaterial);
        Assert.Equal(1f, stone.baseDurability);
        Assert.Null(manager.GetMaterialByTier(new Tier(14)));
        Assert.Same(stone, manager.GetMaterial("Stone"));

        manager.TryInitialize();
        Assert.Same(stone, manager.GetMaterialByTier(new Tier(14)));
    }

    [Fact]
    public void Precalculated_meshes_come_from_the_managers_cache_and_a_part_without_managers_has_none()
    {
        using var log = new Game.Tests.Core.LogCapture();
        var part = new BlueprintPart(BlueprintShapes.Square(0, 0), "Stone") { name = "Tower", triangulationCacheId = "Tower" };
        // Empties the locator so that the part finds no manager. This has to come before the
        // BlocksWorld below, which supplies one.
        VModules.ObjectManager.InstanceLocator.Reset();
        Assert.Null(part.precalculatedMeshesData);
        Assert.Contains(log.Of(Engine.Platform.LogType.Error), e => e.Message == "Invalid m Tower");

        using var world = new BlocksWorld();
        var found = new BlueprintPart(BlueprintShapes.Square(0, 0), "Stone") { triangulationCacheId = "Tower" };
        Assert.Null(found.precalculatedMeshesData);
        // With a manager present but no such cache entry the result is still null, but it is
        // logged as a warning rather than an error.
        Assert.Contains(log.Of(Engine.Platform.LogType.Warning), e => e.Message == "Can't find cache for Tower");
        Assert.Same(world.managers.partMaterials, found.materials);
    }
}
