/*
 * Checks how a stored SerializedBlock becomes a live DynamicBlock, and how BlocksCache keeps such
 * blocks by uuid. Tests create a BlocksWorld, alter its config or a block from
 * StoredBlockTests.TwoPartBlock, and only then build the block or cache, because construction
 * reads that data. ShortLists supplies small price, damage and level lists whose results can be
 * worked out by hand. Many checks compare references, since the live block hands out the stored
 * objects themselves. The last tests run over the shipped presaved blocks, so a config change can
 * fail them too.
 */
using System.Numerics;
using Currencies;
using DynamicBlocks.Blocks;
using DynamicBlocks.Blocks.Content;
using DynamicBlocks.Serialization;
using Engine.Objects;
using Engine.Platform;
using Engine.Serialization;
using Game.App.Config;
using Game.Tests.Core;
using Gameplay.Blueprints;

namespace Game.Tests.Blocks;

public class DynamicBlockTests
{
    /// <summary>Short per-level lists, so most lookups run past their end and clamp.</summary>
    private static void ShortLists(BlocksWorld world)
    {
        // The lengths differ on purpose: for a level 2 block a one- or two-entry list clamps to
        // its last entry, an empty list yields 0, and the lists of three or more are read at index
        // 2.
        var cannon = world.Unit(UnitType.Cannon);
        cannon.maxLevelPerContinuousTier = [1, 2, 3];
        cannon.damagePerLevel = [10f, 20f];
        cannon.durabilityRatioPerLevel = [];
        cannon.upgradeSoftPricePerLevel = [100, 200, 300, 400];
        cannon.upgradeXpPricePerLevel = [];
        cannon.sellSoftPricePerLevel = [5];
        cannon.sellXpPricePerLevel = [1, 2, 3, 4, 5];
        cannon.unitPlacementVerticalOffset = 0.1f;
        var form = world.config.GetForms("Single")!;
        form.upgradeSoftPricePerLevel = [7, 8, 9];
        form.upgradeXpPricePerLevel = [1];
        form.sellXpPricePerLevel = [];
        world.config.Settings.visualDamageRatio = 1.5f;
        world.config.Settings.visualHealthRatio = 2f;
    }

    [Fact]
    public void Parameters_follow_the_unit_and_form_lists_with_clamped_lookups()
    {
        using var world = new BlocksWorld();
        ShortLists(world);
        // Level 2 is a zero-based index, so it reads the third entry where there is one. Tier 7
        // lies past the three entries of maxLevelPerContinuousTier.
        var block = new DynamicBlock(StoredBlockTests.TwoPartBlock(level: 2, continuousTier: 7), world.managers);

        var now = block.currentParameters;
        Assert.Equal((7, 2, 3), (now.tier.continuousTier, now.level, now.maxLevel)); // max level: tier 7 clamps to the last entry
        // The UI figure is the damage times visualDamageRatio: 20 × 1.5 = 30.
        Assert.Equal((20f, 30), (now.damage, now.damageUI));                      // damage: level 2 clamps to the last entry
        Assert.Equal("Wood", now.material!.id);                                     // whole tier 1
        Assert.Equal(100f, now.durability);                                         // empty ratio list adds 0
        Assert.Equal(20000, now.durabilityUI);                                      // 100 × (20 + 80) × 2
        // Each price is the unit's entry plus the form's. Soft takes index 2 of both lists, 300
        // and 9; Xp gets 0 from the unit's empty list and 1 from the form's single entry.
        Assert.Equal((300 + 9, 0 + 1), (now.upgradePrice[Currency.Soft], now.upgradePrice[Currency.Xp]));
        // Soft clamps to the only entry, 5. Xp reads index 2 of the unit's list, 3, and the form's
        // empty list adds nothing. A currency without a price reads as 0 instead of throwing.
        Assert.Equal((5, 3, 0), (now.sellPrice[Currency.Soft], now.sellPrice[Currency.Xp], now.sellPrice[Currency.Hard]));
        Assert.Equal((12, -4), (now.powerConsumption, now.manaConsumption));
        Assert.Equal(3, block.upgradedParameters.level);
        Assert.True(block.canUpgrade);

        // Without a level argument Upgrade goes up by one, 2 to 3. It writes the new level into
        // the stored record, and the parameters follow it.
        Assert.True(block.Upgrade(world.managers));
        Assert.Equal(3, block.serializedBlock.unit!.level);
        Assert.Equal(3, block.parameters.level);
        // At the maximum there is no next level, so upgradedParameters stays at 3 and canUpgrade
        // turns false.
        Assert.Equal(3, block.upgradedParameters.level);
        Assert.False(block.canUpgrade);
        // The two ends are treated differently: a level above the maximum of 3 is refused, while
        // -10 is accepted and stored as 0.
        Assert.False(block.Upgrade(world.managers, 4));
        Assert.True(block.Upgrade(world.managers, -10));
        Assert.Equal(0, block.serializedBlock.unit.level);
        // The unit's blueprint shows the damage of the current level, here entry 0 of
        // damagePerLevel, though the block was not built again.
        Assert.Equal(10f, ((IBlueprintWeapon)block.GetUnits(UnitType.Cannon)!.Single().blueprint!).damage);
    }

    [Fact]
    public void A_live_block_offers_the_stored_grid_parts_joints_anchors_and_unit()
    {
        using var world = new BlocksWorld();
        ShortLists(world);
        // The JSON round trip makes this the record as it would be read from storage. The
        // reference checks below compare with this instance, not with the one that was serialized.
        var stored = Json.Deserialize<SerializedBlock>(Json.Serialize(StoredBlockTests.TwoPartBlock()))!;
        var block = new DynamicBlock(stored, world.managers);

        Assert.Equal(("0b7f3c2e-8d4a-4e51-9c3b-2f6a1d9e4b70", UnitGroup.Weapon, UnitType.Cannon), (block.id, block.blockType, block.unitType));
        // Serialize returns the stored grid itself, so a change to one is seen through the other.
        Assert.Same(stored.form!.grid, block.grid.Serialize());
        Assert.Equal((2, 1, 2), (block.grid.width, block.grid.height, block.grid.count));

        var parts = block.parts.ToList();
        Assert.Equal(2, block.partsCount);
        // Parts of a block that stands in no castle carry the block id -1.
        Assert.All(parts, p => Assert.Equal(-1, p.blockId));
        Assert.Equal(MatrixHelper.TRS(new Vector2(2, 0), 90, Vector2.One), parts[1].matrix);
        Assert.Same(stored.form.parts![1], parts[1].blueprint!.Serialize());
        Assert.Same(stored.form.parts[1].shape, parts[1].blueprint!.shape);
        Assert.Equal((100f, "Wood"), (parts[0].blueprint!.durability, parts[0].blueprint!.materialId.innerId));
        Assert.Equal(new Vector2(0.5f, 0), MatrixHelper.MultiplyPoint(parts[0].blueprint!.initialMatrices.blockMatrix, new Vector2(1, 0)));

        var joint = block.joints.Single();
        Assert.Equal((JointType.Soft, Matrix4x4.Identity), (joint.blueprint!.jointType, joint.matrix));
        var connection = joint.blueprint.GetConnections().Single();
        // The connection points to the same blueprint objects that block.parts offers, so code may
        // match parts by reference.
        Assert.Same(parts[0].blueprint, connection.firstPart);
        Assert.Same(parts[1].blueprint, connection.secondPart);
        // Both ends lie inside this one block, so no block ids are given.
        Assert.Equal((null, null), (connection.firstBlockId, connection.secondBlockId));
        Assert.Equal(new Vector2(1, 0.5f), connection.positionInFirstPart);

        var anchor = block.anchors.Single();
        Assert.Equal(1, block.anchorsCount);
        Assert.Equal(Matrix4x4.CreateTranslation(1.95f, 0.25f, 0), anchor.matrix);
        Assert.Same(parts[1].blueprint, anchor.blueprint!.connectedPart.blueprint);

        var unit = block.GetUnits(UnitType.Cannon)!.Single();
        Assert.Equal(UnitType.Cannon, unit.blueprint!.unitType);
        Assert.IsType<DynamicBlueprintWeapon>(unit.blueprint);
        Assert.Equal(1.5f, unit.matrix.Translation.X);
        // The last term is unitPlacementVerticalOffset from ShortLists, which comes on top of the
        // stored placement: 0.5 − 0.2 + 0.1 = 0.4. The sum of floats is compared to five decimals.
        Assert.Equal(0.5f - 0.2f + 0.1f, unit.matrix.Translation.Y, 5);
        Assert.Equal((1, 0), (block.GetUnitsCount(UnitType.Cannon), block.GetUnitsCount(UnitType.King)));
        // A unit type the block does not hold gives an empty sequence, not null.
        Assert.Empty(block.GetUnits(UnitType.King)!);
        // One parameters object plays the consumer, tier and durability roles, so an upgrade
        // reaches them together.
        Assert.Same(block.currentParameters, block.energyСonsumers.Single());
        Assert.Same(block.currentParameters, block.tierProducers.Single());
        Assert.Same(block.currentParameters, block.durabilityProducers.Single());
        Assert.Equal((Vector2.Zero, 0f, 0), (block.anchorPoint, block.projectionWidth, block.power));
        // Equality does not go by reference: two live blocks built from one record are equal.
        Assert.Equal(new DynamicBlock(stored, world.managers), block);
    }

    [Fact]
    public void A_gadget_deals_no_damage_and_a_unit_without_a_place_is_not_counted()
    {
        using var world = new BlocksWorld();
        // The list holds 50, so the 0 below cannot come from an empty list; it comes from the
        // shield being a gadget.
        world.Unit(UnitType.Shield).damagePerLevel = [50f];
        var shield = new DynamicBlock(StoredBlockTests.TwoPartBlock(UnitType.Shield), world.managers);
        Assert.Equal((0f, UnitGroup.Gadget), (shield.parameters.damage, shield.blockType));
        Assert.IsNotType<DynamicBlueprintWeapon>(shield.GetUnits(UnitType.Shield)!.Single().blueprint);

        var stored = StoredBlockTests.TwoPartBlock(UnitType.King);
        // The record still names a king, but without a place the block counts no unit and its
        // group falls back to None.
        stored.form!.unitPlacement!.hasValue = false;
        var king = new DynamicBlock(stored, world.managers);
        Assert.Equal((0, UnitGroup.None), (king.GetUnitsCount(UnitType.King), king.blockType));
        Assert.Empty(king.GetUnits(UnitType.King)!);
    }

    [Fact]
    public void A_block_without_shapes_or_without_its_units_record_is_not_built()
    {
        using var world = new BlocksWorld();
        var withoutShapes = StoredBlockTests.TwoPartBlock();
        withoutShapes.form!.grid = null;
        Assert.Throws<InvalidDataException>(() => new DynamicBlock(withoutShapes, world.managers));

        // The cast to Dictionary is needed to take an entry out, so this test relies on the
        // concrete type behind units.
        var processed = (Dictionary<UnitType, Units>)world.managers.configs.processedConfig!.units;
        processed.Remove(UnitType.Laser);
        var error = Assert.Throws<InvalidDataException>(() => new DynamicBlock(StoredBlockTests.TwoPartBlock(UnitType.Laser), world.managers));
        Assert.Contains("Laser", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The length decides alone: 36 letters "a" pass although they form no uuid. 35 and 37 pin both
    /// sides of the limit, and null is answered with false.
    /// </summary>
    [Theory]
    [InlineData(35, false)]
    [InlineData(36, true)]
    [InlineData(37, false)]
    [InlineData(0, false)]
    public void Only_36_character_ids_name_generated_blocks(int length, bool expected)
    {
        Assert.Equal(expected, DynamicBlock.IsDynamicBlockId(new string('a', length)));
        Assert.False(DynamicBlock.IsDynamicBlockId(null));
    }

    [Fact]
    public void Every_shipped_stored_block_becomes_a_live_block_once_per_uuid()
    {
        // Capturing has to start before the cache is created, because presaved blocks that fail to
        // parse are only logged, not thrown.
        using var log = new LogCapture();
        using var world = new BlocksWorld();
        var cache = new BlocksCache(world.managers);

        // The counts match only if each record was parsed and no two share a uuid.
        Assert.Equal(world.config.presavedBlocks.Length, cache.cachedCount);
        foreach (var record in world.config.presavedBlocks)
        {
            var stored = cache.GetPresaved(record.id)!;
            var block = cache.GetDynamicByUuid(stored.uuid)!;
            Assert.Same(stored, block.serializedBlock);
            Assert.True(((DynamicBlueprintGrid)block.grid).GetEnabledFlagsCount() > 0, record.id);
            Assert.NotEmpty(block.parts);
            Assert.All(block.anchors, a => Assert.NotNull(a.blueprint!.connectedPart.blueprint));
            Assert.All(block.parts, p => Assert.NotNull(p.blueprint!.material.configMaterial));
        }
        Assert.DoesNotContain(log.Entries, e => e.Message.StartsWith("Can't parse presavedBlock", StringComparison.Ordinal));
    }

    /// <summary>Unit bodies stand on their feet: one placed above its floor would drop onto it and jolt its castle.</summary>
    [Fact]
    public void Every_shipped_unit_starts_on_the_part_under_it()
    {
        using var world = new BlocksWorld();
        var cache = new BlocksCache(world.managers);
        foreach (var record in world.config.presavedBlocks)
        {
            var block = cache.GetDynamicByUuid(cache.GetPresaved(record.id)!.uuid)!;
            if (block.unitType == UnitType.None) continue;
            var unit = block.GetUnits(block.unitType)!.Single().matrix.Translation;
            // The floor is the highest box top among parts that span the unit's X and end no
            // higher than the unit, give or take 0.001. Max throws on an empty float sequence, so
            // a unit with no part beneath it fails as well. The boxes are axis-aligned, so a
            // tilted part counts with its highest corner.
            float floor = block.parts
                .Select(p => p.blueprint!.shape.CalculateTransformedAabb(p.matrix))
                .Where(box => box.min.X <= unit.X && unit.X <= box.max.X && box.max.Y <= unit.Y + 0.001f)
                .Max(box => box.max.Y);
            Assert.True(MathF.Abs(unit.Y - floor) < 0.001f, $"{record.id}: the unit starts at {unit.Y}, its floor is at {floor}");
        }
    }
}

public class BlocksCacheTests
{
    [Fact]
    public void The_cache_keeps_the_first_record_of_a_uuid()
    {
        using var world = new BlocksWorld();
        // Emptied before the cache is created, so that the counts below cover only this test's
        // records.
        world.config.presavedBlocks = [];
        var cache = new BlocksCache(world.managers);
        var first = StoredBlockTests.TwoPartBlock();
        // It has the uuid of the first record but another level, so the checks can tell which of
        // the two was kept.
        var second = StoredBlockTests.TwoPartBlock(level: 4);

        var block = cache.GetDynamic(first);
        Assert.Same(block, cache.GetDynamic(second));
        Assert.Same(first, block.serializedBlock);
        Assert.Same(first, cache.GetSerializedByUuid(first.uuid));
        // Adding a known uuid neither replaces the record nor raises the count.
        cache.Add(second);
        Assert.Equal(1, cache.cachedCount);

        // Remove drops the live block along with the record, so asking with the second record
        // afterwards builds a new block.
        cache.Remove(first.uuid!);
        Assert.Null(cache.GetDynamicByUuid(first.uuid));
        Assert.Null(cache.GetSerializedByUuid(null));
        Assert.NotSame(block, cache.GetDynamic(second));
    }

    [Fact]
    public void A_broken_presaved_block_is_logged_by_id_and_the_others_are_imported_and_mapped()
    {
        using var log = new LogCapture();
        using var world = new BlocksWorld();
        var good = StoredBlockTests.TwoPartBlock();
        // The clone needs a uuid of its own; with a shared one the two records would end up as one
        // entry and the count of 2 would not be reached.
        var other = good.Clone();
        // The broken text, JSON cut off inside an array, stands between two good records to show
        // that the import goes on after a failure.
        world.config.presavedBlocks =
        [
            new PresavedBlocks { id = "Good", serializedData = Json.Serialize(good) },
            new PresavedBlocks { id = "Broken", serializedData = "{\"uuid\": [" },
            new PresavedBlocks { id = "Other", serializedData = Json.Serialize(other) },
        ];

        var cache = new BlocksCache(world.managers);

        Assert.Equal(2, cache.cachedCount);
        Assert.Equal(good.uuid, cache.GetPresaved("Good")!.uuid);
        Assert.Equal(other.uuid, cache.GetPresaved("Other")!.uuid);
        Assert.Null(cache.GetPresaved("Broken"));
        // The failure is reported at the plain Log level, so a search among errors would miss it.
        var message = Assert.Single(log.Of(LogType.Log), e => e.Message.StartsWith("Can't parse presavedBlock", StringComparison.Ordinal));
        Assert.StartsWith("Can't parse presavedBlock Broken, exception: ", message.Message, StringComparison.Ordinal);

        // Removing by uuid also makes the lookup by config id return null. Clear then brings the
        // presaved records back instead of leaving the cache empty, so the count is 2 again.
        cache.Remove(good.uuid!);
        Assert.Null(cache.GetPresaved("Good"));
        cache.Clear();
        Assert.NotNull(cache.GetPresaved("Good"));
        Assert.Equal(2, cache.cachedCount);
    }
}
