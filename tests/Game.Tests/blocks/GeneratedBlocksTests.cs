/*
 * Feeds blocks from DynamicBlockGenerator through storage and battle to show that random output
 * stays usable. The first class writes each block to JSON, reads it back and builds a live block
 * from it. The second puts such blocks into a GameplaySimulation, first one by one to see that
 * they stand still, then as two castles that fight. Seeds are fixed numbers, so a failure can be
 * repeated from the seed and stage that made the block.
 */
using System.Numerics;
using DynamicBlocks.Blocks;
using DynamicBlocks.Serialization;
using Engine.Serialization;
using Gameplay.Blueprints;
using Engine.Objects;
using Gameplay.Blueprints.Castles;
using Gameplay.Simulation;
using Gameplay.Simulation.Events;
using Settings = DynamicBlocks.Blocks.DynamicBlockGenerator.GenerationSettings;

namespace Game.Tests.Blocks;

public class GeneratedBlocksTests
{
    /// <summary>The stored text read back gives the same text, and a live block builds from it with all its contents.</summary>
    private static DynamicBlock StoreReloadRebuild(BlocksWorld world, SerializedBlock block)
    {
        string text = Json.Serialize(block);
        var reloaded = Json.Deserialize<SerializedBlock>(text)!;
        // Comparing texts covers the whole record at once: a value lost or altered while reading
        // would change the second text.
        Assert.Equal(text, Json.Serialize(reloaded));
        var live = new DynamicBlock(reloaded, world.managers);
        var form = reloaded.form!;
        Assert.Equal(form.parts!.Length, live.partsCount);
        Assert.Equal(form.joints!.Length, live.joints.Count());
        Assert.Equal(form.anchors!.Length, live.anchorsCount);
        // A unit whose placement has no value would count as 0, so this also shows that the
        // generator found it a cell.
        Assert.Equal(1, live.GetUnitsCount(reloaded.unit!.unitType));
        Assert.Equal(reloaded.unit.unitType.GetGroup(), live.blockType);
        Assert.All(live.parts, p => Assert.NotNull(p.blueprint!.precalculatedMeshesData));
        // The live block holds on to the record it was given, so this shows that building it and
        // reading its contents left the record unchanged.
        Assert.Equal(text, Json.Serialize(live.serializedBlock));
        return live;
    }

    [Fact]
    public void Generated_blocks_of_every_unit_type_store_reload_and_rebuild()
    {
        using var world = new BlocksWorld();
        var generator = new DynamicBlockGenerator(world.managers);
        // Each unit type is tried at stages 0, 3, 6 and 9, with a seed computed from both.
        foreach (var type in UnitTypeExtensions.GetUnits())
            for (int stage = 0; stage < 12; stage += 3)
            {
                var block = generator.Generate(new Settings { playerStage = stage, seed = stage * 31 + (int)type, unitType = type, gadgetsAvailable = true });
                Assert.NotNull(block);
                Assert.Equal(type, block!.unit!.unitType);
                StoreReloadRebuild(world, block);
            }
    }

    [Fact]
    public void A_few_hundred_random_blocks_store_reload_and_rebuild()
    {
        using var world = new BlocksWorld();
        var generator = new DynamicBlockGenerator(world.managers);
        var forms = new HashSet<string>();
        // The first 150 blocks come from one batch call with a single seed at stage 11. The other
        // 150 are made one at a time with seeds 0 to 149, going round the stages 0 to 11.
        foreach (var block in generator.Generate(new Settings { playerStage = 11, seed = 12345 }, 150)
                     .Concat(Enumerable.Range(0, 150).Select(seed => generator.Generate(new Settings { playerStage = seed % 12, seed = seed }))))
        {
            Assert.NotNull(block);
            StoreReloadRebuild(world, block!);
            forms.Add(block!.form!.id!);
        }
        // Both sets must match exactly, so a form added to the config also has to turn up among
        // these 300 blocks.
        Assert.Equal(world.config.forms.Select(f => f.id).ToHashSet(), forms);
    }
}

/// <summary>
/// Nothing moves by itself here: the tests advance the simulation through CustomFixedUpdate in
/// steps of 0.02, so 150 steps make 3 units of game time and 1000 make 20.
/// </summary>
public class GeneratedBlocksInBattleTests
{
    /// <summary>Whether the battle has a template for the block's unit.</summary>
    private static bool BattleMakes(GameplaySimulation simulation, DynamicBlock block)
    {
        var unit = block.GetUnits(block.unitType)!.Single().blueprint;
        // Templates are spread over three systems, so the unit decides which one is asked. Weapons
        // are known by their interface, kings by the block's group, and whatever remains is looked
        // up as a gadget.
        return unit switch
        {
            IBlueprintWeapon weapon => simulation.weaponsSystem.GetTemplate(weapon) != null,
            _ when block.blockType == UnitGroup.King => simulation.kingsSystem.GetTemplate(unit) != null,
            _ => simulation.gadgetsSystem.GetTemplate(unit) != null,
        };
    }

    [Fact]
    public void Generated_blocks_stand_in_a_battle()
    {
        const int perBattle = 12;
        // The seed runs on across battles, so the 20 battles of 12 try 240 different seeds, 20 for
        // each stage.
        int seed = 0;
        var unmade = new HashSet<UnitType>();
        for (int battle = 0; battle < 20; battle++)
        {
            using var world = new BlocksWorld();
            var simulation = SimulationTemplates.Instantiate();
            simulation.Init(new InitialSimulationData { managers = world.managers, arenaId = "Meadow", randomSeed = battle });
            var generator = new DynamicBlockGenerator(world.managers);
            var starts = new List<(PhysicalPart part, Vector2 position, float rotation, string block)>();
            for (int i = 0; i < perBattle; i++, seed++)
            {
                var stored = generator.Generate(new Settings { playerStage = seed % 12, seed = seed, gadgetsAvailable = true })!;
                var block = new DynamicBlock(Json.Deserialize<SerializedBlock>(Json.Serialize(stored))!, world.managers);
                if (!BattleMakes(simulation, block))
                {
                    // Remembered so that the checks at the end can fail if a king or a cannon was
                    // among the skipped; without them a lost template would go unnoticed.
                    unmade.Add(block.unitType);
                    continue;
                }
                // Skipping this many entities leaves the parts of the new castle, which relies on
                // new parts being added at the end of the list.
                int before = simulation.partsSystem.entities.Count;
                simulation.castlesSystem.CreateCastle(block, new Identificator(PlayerId.Player, i), new Vector2(-27 + i * 4.5f, 0f), 1, 0);
                var parts = simulation.partsSystem.entities.Skip(before).ToList();
                Assert.Equal(block.partsCount, parts.Count);
                // The starting pose has to be noted before the first step, as the simulation moves
                // these same part objects.
                starts.AddRange(parts.Select(p => (p, p.position, p.body!.Rotation, $"{stored.form!.id} seed {seed}")));
            }

            for (int step = 0; step < 150; step++) simulation.CustomFixedUpdate(0.02f);
            // If all blocks of a battle were skipped, the loop below would have nothing to check
            // and would pass.
            Assert.NotEmpty(starts);

            foreach (var (part, position, rotation, name) in starts)
            {
                // Small settling is allowed; a part that falls or tips over goes past one of the
                // two limits.
                Assert.True(Vector2.Distance(position, part.position) < 0.2f, $"{name}: a part moved from {position} to {part.position}");
                Assert.True(MathF.Abs(part.body!.Rotation - rotation) < 10f, $"{name}: a part turned by {part.body.Rotation - rotation}");
            }
        }
        // Blocks of the unit kinds the battle has no template for are left out; the others all stood.
        Assert.DoesNotContain(UnitType.King, unmade);
        Assert.DoesNotContain(UnitType.Cannon, unmade);
    }

    /// <summary>A castle of generated blocks laid row by row wherever the next block fits, prepared for play.</summary>
    private static BlueprintDataCastle Castle(BlocksWorld world, BlocksCache cache, int seed)
    {
        var generator = new DynamicBlockGenerator(world.managers);
        UnitType[] kinds = [UnitType.King, UnitType.Cannon, UnitType.Mortar, UnitType.Cannon, UnitType.GhostCannon, UnitType.Mortar];
        var castle = new BlueprintDataCastle(world.managers, new SerializableCastleData(BlueprintDataCastle.CastleGridId, null, seed), cache);
        int made = 0;
        for (int y = 0; y < 3; y++)
            for (int x = 0; x < 8; x++)
            {
                // The number in made rises only after a block is placed, so one that does not fit
                // is tried at the next cell with the same kind and seed. At most 24 cells are
                // filled, so the seeds of castles 1 and 2, from 1000 and from 2000, never meet.
                var stored = generator.Generate(new Settings { playerStage = 6, seed = seed * 1000 + made, unitType = kinds[made % kinds.Length] })!;
                var block = cache.GetDynamic(stored);
                if (!castle.CanPlaceBlock(block, new Vector2Int(x, y), 0)) continue;
                castle.PlaceBlock(block, new Vector2Int(x, y), 0);
                made++;
            }
        // Called once the last block is in place, before the castle is handed to the simulation.
        castle.PrepareToPlay();
        return castle;
    }

    [Fact]
    public void Castles_of_generated_blocks_fight()
    {
        using var world = new BlocksWorld();
        var cache = new BlocksCache(world.managers);
        var data = new InitialSimulationData
        {
            managers = world.managers,
            arenaId = "Meadow",
            randomSeed = 5,
            leftCastle = Castle(world, cache, 1),
            rightCastle = Castle(world, cache, 2),
        };
        var shots = new int[2];
        // The listener is added before Init, so shots are counted from the first step on. Index 0
        // is the player's side, index 1 the other.
        data.gameplayEventBus.AddListener<Shot>(e => shots[e.weapon.playerId == PlayerId.Player ? 0 : 1]++);
        var simulation = SimulationTemplates.Instantiate();
        simulation.Init(data);
        // Taken after Init, when the parts of both castles already exist.
        int partsAtStart = simulation.partsSystem.entities.Count;

        for (int step = 0; step < 1000; step++) simulation.CustomFixedUpdate(0.02f);

        // Shots are counted per side because a total would also pass if only one castle fired.
        Assert.True(shots[0] > 0 && shots[1] > 0, $"shots {shots[0]} and {shots[1]}");
        Assert.NotEqual(partsAtStart, simulation.partsSystem.entities.Count);
    }
}
