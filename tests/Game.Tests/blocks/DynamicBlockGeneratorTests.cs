/*
 * Checks that DynamicBlockGenerator turns settings and a seed into a serialized block in a
 * repeatable way: tier, unit, form, energy and shapes. Tests of a single rule edit the
 * configuration loaded by BlocksWorld in place, so that this rule alone decides the result. Blocks
 * are compared as JSON text through WithoutIdentity, since the uuid differs on each call, and
 * Warnings collects what is logged during an action. Tests of random draws walk fixed ranges of
 * seeds, so a run repeats exactly, but what they find depends on the shipped chances.
 */
using System.Numerics;
using DynamicBlocks.Blocks;
using DynamicBlocks.Serialization;
using Engine.Platform;
using Engine.Serialization;
using Game.App.Config;
using Gameplay.Blueprints;
using Randomization;
using Settings = DynamicBlocks.Blocks.DynamicBlockGenerator.GenerationSettings;

namespace Game.Tests.Blocks;

public class DynamicBlockGeneratorTests
{
    /// <summary>The stored text of a block without its uuid: equal texts are equal blocks but for their identity.</summary>
    internal static string WithoutIdentity(SerializedBlock block)
    {
        // The uuid is taken off the block itself, not off a copy, and put back in the finally
        // block, so the caller can go on using the block even if serializing throws.
        string? uuid = block.uuid;
        block.uuid = null;
        try
        {
            return Json.Serialize(block);
        }
        finally
        {
            block.uuid = uuid;
        }
    }

    /// <summary>
    /// Runs the action and returns the warnings logged meanwhile, in order; other log types are
    /// dropped. The handler is removed in the finally block, because an assertion failing inside
    /// the action would otherwise leave it on the static event for later tests.
    /// </summary>
    private static List<string> Warnings(Action action)
    {
        var warnings = new List<string>();
        void OnLog(LogMessage m)
        {
            if (m.Type == LogType.Warning) warnings.Add(m.Message);
        }
        Log.MessageReceived += OnLog;
        try
        {
            action();
        }
        finally
        {
            Log.MessageReceived -= OnLog;
        }
        return warnings;
    }

    [Fact]
    public void The_same_settings_and_seed_give_equal_blocks_but_for_the_uuid()
    {
        using var world = new BlocksWorld();
        var generator = new DynamicBlockGenerator(world.managers);
        // A second generator makes the twin blocks, so equality cannot come from state kept inside
        // one instance.
        var other = new DynamicBlockGenerator(world.managers);
        for (int stage = 0; stage < 12; stage++)
            for (int seed = 0; seed < 5; seed++)
            {
                // The seeds are spread out and include a negative one: -3, 7916, 15835, 23754 and
                // 31673.
                var settings = new Settings { playerStage = stage, seed = seed * 7919 - 3, sourceRewardId = "Reward" };
                var first = generator.Generate(settings)!;
                var second = other.Generate(settings)!;
                Assert.Equal(WithoutIdentity(first), WithoutIdentity(second));
                Assert.NotEqual(first.uuid, second.uuid);
                Assert.Equal(36, first.uuid!.Length);
                Assert.Equal((1, settings.seed!.Value, "Reward"), (first.serializationVersion, first.seed, first.sourceRewardId));
                Assert.NotNull(first.form!.parts);
            }
    }

    [Fact]
    public void A_batch_is_made_lazily_from_seeds_drawn_in_order_from_its_one_seed()
    {
        using var world = new BlocksWorld();
        var generator = new DynamicBlockGenerator(world.managers);
        var settings = new Settings { playerStage = 5, seed = 7, manaAvailable = false };

        // Nothing is generated yet. The base energy is raised after this call and before ToList
        // walks the batch, so the high power consumption checked at the end proves that the work
        // is done during the walk.
        var batch = generator.Generate(settings, 3);
        foreach (var form in world.config.forms) form.baseEnergy = 1000f;
        var blocks = batch.ToList();

        // Replays the batch by hand: a random source started from the batch seed 7 hands out one
        // new seed per block. The single blocks match only if the batch draws its seeds from the
        // same source in the same order.
        var seeds = new DeterministicRandom(7);
        Assert.Equal(3, blocks.Count);
        for (int i = 0; i < 3; i++)
        {
            var single = generator.Generate(settings with { seed = seeds.GetNewRandomSeed() })!;
            Assert.Equal(WithoutIdentity(single), WithoutIdentity(blocks[i]!));
        }
        // The batch read the configuration as it was when it was walked.
        Assert.All(blocks, b => Assert.True(b!.parameters!.powerConsumption > 1000));
    }

    /// <summary>
    /// The last change belongs to the last chance. A shorter list leaves the front untouched: 5 on
    /// 1, 1, 1 gives 1, 1, 6. A longer list loses its front: of 1, 2, 3, 4 only 2, 3, 4 are added,
    /// which gives 3, 4, 5.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 1, 1, 1 }, new float[] { 5 }, new float[] { 1, 1, 6 })]
    [InlineData(new float[] { 1, 1, 1 }, new float[] { 1, 2, 3, 4 }, new float[] { 3, 4, 5 })]
    [InlineData(new float[] { 1, 2, 3 }, new float[0], new float[] { 1, 2, 3 })]
    public void Additive_tier_changes_are_aligned_with_the_end_of_the_chances(float[] chances, float[] additive, float[] weights)
    {
        Assert.Equal(weights, chances.Select((c, i) => DynamicBlockGenerator.GetTierWeight(chances, additive, c, i)));
        // A null list of changes leaves each chance as it is.
        Assert.Equal(chances, chances.Select((c, i) => DynamicBlockGenerator.GetTierWeight(chances, null, c, i)));
    }

    /// <summary>
    /// The tier is the start tier 4 plus the index of the drawn weight. With 0, 0, 1 only index 2
    /// can be drawn, so the tier is 6; the additive 0, 2, 0 gives weight to index 1 alone, so it is
    /// 5.
    /// </summary>
    [Theory]
    [InlineData(new float[] { 0, 0, 1 }, null, 6)]
    [InlineData(new float[] { 0, 0, 0 }, new float[] { 0, 2, 0 }, 5)]
    // Nothing weighs anything: the first tier of the table, never the one before it.
    [InlineData(new float[] { 0, 0, 0 }, null, 4)]
    [InlineData(new float[0], null, 4)]
    public void The_tier_comes_from_the_stage_table_plus_the_modifier(float[] chances, float[]? additive, int tier)
    {
        using var world = new BlocksWorld();
        // Entry 3 is the one read, since the player stage 1 and the modifier 2 below are added
        // together.
        var record = world.config.tierInStageChances[3];
        record.startContinuousTier = 4;
        record.continuousTierChances = chances.ToList();
        var generator = new DynamicBlockGenerator(world.managers);
        // At most one tier has any weight, so the result must be the same for each seed.
        for (int seed = 0; seed < 10; seed++)
        {
            var block = generator.Generate(new Settings { playerStage = 1, blockStageModifier = 2, seed = seed, additiveLastTierChanges = additive })!;
            Assert.Equal(tier, block.parameters!.continuousTier);
        }
    }

    [Fact]
    public void An_all_zero_table_starting_at_tier_0_gives_tier_0()
    {
        using var world = new BlocksWorld();
        world.config.tierInStageChances[0].startContinuousTier = 0;
        world.config.tierInStageChances[0].continuousTierChances = [0f, 0f];
        var block = new DynamicBlockGenerator(world.managers).Generate(new Settings { playerStage = 0, seed = 1 })!;
        Assert.Equal(0, block.parameters!.continuousTier);
        // A block of the lowest tier must also be usable: building the real block from it has to
        // find a material.
        Assert.NotNull(new DynamicBlock(block, world.managers).currentParameters.material);
    }

    /// <summary>
    /// Without mana the whole energy goes to power: 2.5 becomes 2, 3.5 becomes 4 and 2.6 becomes 3.
    /// With mana each half is rounded separately, so 5 splits into 2.5 and 2.5 and gives 2 and 2,
    /// and 7 gives 4 and 4. The rounded parts need not add up to the energy.
    /// </summary>
    [Theory]
    [InlineData(2.5f, false, 2, 0)]
    [InlineData(3.5f, false, 4, 0)]
    [InlineData(2.6f, false, 3, 0)]
    [InlineData(5f, true, 2, 2)]
    [InlineData(7f, true, 4, 4)]
    public void Energy_is_split_and_rounded_half_to_even(float energy, bool mana, int power, int manaUse)
    {
        using var world = new BlocksWorld();
        // Stage 0 offers only the form Single. With its base energy at zero and both conversion
        // rates at one, the unit's own energy is all that reaches the rounding.
        world.config.GetForms("Single")!.baseEnergy = 0f;
        var cannon = world.Unit(UnitType.Cannon);
        cannon.energyPerTier = [energy];
        cannon.energyDistribution = [new Vector2(0.5f, 0.5f)];
        world.config.EnergyConvertation.powerPerEnergy = 1f;
        world.config.EnergyConvertation.manaPerEnergy = 1f;

        var block = new DynamicBlockGenerator(world.managers).Generate(new Settings { playerStage = 0, seed = 3, unitType = UnitType.Cannon, manaAvailable = mana })!;

        Assert.Equal((power, manaUse), (block.parameters!.powerConsumption, block.parameters.manaConsumption));
    }

    [Fact]
    public void The_unit_is_drawn_by_its_stage_chance_within_the_asked_group()
    {
        using var world = new BlocksWorld();
        var generator = new DynamicBlockGenerator(world.managers);
        var seen = new HashSet<UnitType>();
        for (int seed = 0; seed < 200; seed++)
        {
            var king = generator.Generate(new Settings { playerStage = 11, seed = seed, blockType = UnitGroup.King })!;
            Assert.Equal(UnitType.King, king.unit!.unitType);
            var weapon = generator.Generate(new Settings { playerStage = 11, seed = seed, blockType = UnitGroup.Weapon, gadgetsAvailable = false })!;
            Assert.Equal(UnitGroup.Weapon, weapon.unit!.unitType.GetGroup());
            // No group is asked for here, so these draws can reach each unit type, and the set is
            // compared with the full list after the loop.
            seen.Add(generator.Generate(new Settings { playerStage = 11, seed = seed })!.unit!.unitType);
        }
        // Every unit type has a chance at stage 11, once the third island has unlocked the last of them, kings too.
        Assert.Equal(UnitTypeExtensions.GetUnits().ToHashSet(), seen);
        // Before the gadgets stage nothing draws a gadget.
        for (int seed = 0; seed < 200; seed++)
            Assert.NotEqual(UnitGroup.Gadget, generator.Generate(new Settings { playerStage = 2, seed = seed })!.unit!.unitType.GetGroup());
    }

    [Fact]
    public void Gadgets_are_made_only_where_they_are_available()
    {
        using var world = new BlocksWorld();
        var generator = new DynamicBlockGenerator(world.managers);
        Assert.Null(generator.Generate(new Settings { playerStage = 9, seed = 1, unitType = UnitType.Shield, gadgetsAvailable = false }));
        // The group is decisive here as well: the king asked for is not made, because the gadget
        // group is closed.
        Assert.Null(generator.Generate(new Settings { playerStage = 9, seed = 1, blockType = UnitGroup.Gadget, unitType = UnitType.King, gadgetsAvailable = false }));
        // A batch that is barred from gadgets is empty, not a list of four nulls.
        Assert.Empty(generator.Generate(new Settings { playerStage = 9, seed = 1, blockType = UnitGroup.Gadget, gadgetsAvailable = false }, 4));
        // Without a say, the stage decides: the configuration opens gadgets at stage 8.
        Assert.Null(generator.Generate(new Settings { playerStage = 7, seed = 1, unitType = UnitType.Shield }));
        Assert.Equal(UnitType.Shield, generator.Generate(new Settings { playerStage = 8, seed = 1, unitType = UnitType.Shield })!.unit!.unitType);
        // A unit type asked for with the group asked too: the group wins.
        Assert.Equal(UnitGroup.Weapon, generator.Generate(new Settings { playerStage = 9, seed = 1, blockType = UnitGroup.Weapon, unitType = UnitType.Shield })!.unit!.unitType.GetGroup());
    }

    [Fact]
    public void No_unit_to_draw_makes_no_block_and_only_a_negative_sum_is_reported()
    {
        using var world = new BlocksWorld();
        // A single zero per unit type leaves nothing to draw at stage 0.
        foreach (var (_, record) in world.managers.configs.processedConfig!.units) record.chancePerStage = [0f];
        var generator = new DynamicBlockGenerator(world.managers);

        Assert.Empty(Warnings(() => Assert.Null(generator.Generate(new Settings { playerStage = 0, seed = 1 }))));
        // Here the batch keeps its length and holds a null for each block that could not be made,
        // unlike the empty batch for unavailable gadgets.
        Assert.Equal([null, null], generator.Generate(new Settings { playerStage = 0, seed = 1, blockType = UnitGroup.King }, 2));

        // At stage 1 the second entry counts for the cannon and brings the sum of chances to -1. A
        // sum of zero gives null silently, while a negative one gives null with a warning.
        world.Unit(UnitType.Cannon).chancePerStage = [0f, -1f];
        var warnings = Warnings(() => Assert.Null(generator.Generate(new Settings { playerStage = 1, seed = 1 })));
        Assert.Equal(["Can't find suitable random unit for stage 1"], warnings);
    }

    [Fact]
    public void Forms_come_and_go_with_the_stage()
    {
        using var world = new BlocksWorld();
        // The disappearance stage is the last one at which the form still appears: Tall is found
        // at stage 3 and is gone by stage 11.
        world.config.GetForms("Tall")!.disappearanceStage = 3;
        var generator = new DynamicBlockGenerator(world.managers);
        // Collects the distinct form ids over 150 seeds. A form with a very small chance could be
        // missed, so the checks for a present form rely on it being reasonably common.
        HashSet<string> FormsAt(int stage) =>
            Enumerable.Range(0, 150).Select(seed => generator.Generate(new Settings { playerStage = stage, seed = seed })!.form!.id!).ToHashSet();

        Assert.Equal(["Single"], FormsAt(0));
        Assert.Contains("Tall", FormsAt(3));
        var late = FormsAt(11);
        Assert.DoesNotContain("Tall", late);
        Assert.Contains("Square", late);
        // A unit no form of the stage carries falls back on the first form.
        Assert.Equal("Single", generator.Generate(new Settings { playerStage = 0, seed = 2, unitType = UnitType.Laser })!.form!.id);
    }

    [Fact]
    public void Shapes_are_regenerated_from_the_stored_form_seed_even_by_a_fresh_generator()
    {
        using var world = new BlocksWorld();
        for (int seed = 0; seed < 20; seed++)
        {
            var settings = new Settings { playerStage = 11, seed = seed, gadgetsAvailable = true };
            var full = new DynamicBlockGenerator(world.managers).Generate(settings)!;
            // The bare block has the same settings and seed but no parts; its form keeps the seed
            // from which the shapes can be made later.
            var bare = new DynamicBlockGenerator(world.managers).Generate(settings with { withoutShapes = true })!;
            Assert.Null(bare.form!.parts);

            // The shapes are written into the given block, which then equals the full one. Each
            // step uses a new generator, so the stored data alone must be enough.
            Assert.True(new DynamicBlockGenerator(world.managers).RegenerateShapes(bare));
            Assert.Equal(WithoutIdentity(full), WithoutIdentity(bare));
        }

        // A unit block uses its own uuid as the form id, which matches no configured form.
        // Regeneration then returns false with one warning and leaves the part list empty, not
        // null.
        var unknown = DynamicBlockGenerator.GenerateUnitAsBlock(UnitType.King);
        var warnings = Warnings(() => Assert.False(new DynamicBlockGenerator(world.managers).RegenerateShapes(unknown)));
        Assert.Single(warnings);
        Assert.Empty(unknown.form!.parts!);
    }

    /// <summary>
    /// The method is static and no BlocksWorld is created here, which is what shows that no
    /// configuration is needed.
    /// </summary>
    [Fact]
    public void A_unit_block_shows_one_unit_in_one_cell_and_needs_no_configuration()
    {
        var block = DynamicBlockGenerator.GenerateUnitAsBlock(UnitType.Mortar);
        var form = block.form!;
        Assert.Equal(36, block.uuid!.Length);
        // The form takes the block's uuid as its id, and both seeds are zero because nothing is
        // drawn at random but the uuid.
        Assert.Equal((1, 0, block.uuid, 0), (block.serializationVersion, block.seed, form.id, form.seed));
        Assert.Equal(Matrix4x4.Identity, form.blockMatrix);
        Assert.Equal((1, 1), (form.grid!.width, form.grid.height));
        Assert.Equal([true], form.grid.flags!);
        Assert.Empty(form.parts!);
        Assert.Empty(form.joints!);
        Assert.Empty(form.anchors!);
        Assert.True(form.unitPlacement!.hasValue);
        Assert.Equal((UnitType.Mortar, 0), (block.unit!.unitType, block.unit.level));
        Assert.Equal((0, 0, 0), (block.parameters!.continuousTier, block.parameters.powerConsumption, block.parameters.manaConsumption));
        // Each call gives a new uuid, so two blocks of the same unit type remain distinct.
        Assert.NotEqual(block.uuid, DynamicBlockGenerator.GenerateUnitAsBlock(UnitType.Mortar).uuid);
    }
}
