using System.Numerics;
using DynamicBlocks.Blocks;
using DynamicBlocks.Castles;
using Gameplay.Blueprints;
using Gameplay.Blueprints.Castles;
using Gameplay.Simulation;
using static Game.Tests.Simulation.CastleFixtures;

namespace Game.Tests.Simulation;

public class CastleStandingTests
{
    private const float Step = 0.02f;
    private const int TenSeconds = 500;

    /// <summary>
    /// A wall of width × height one-cell blocks on a basement plank, each block held to its neighbours
    /// below and beside by two hinges, with a king on top: the way prepared castles are joined.
    /// </summary>
    internal static TestBuilding Wall(int width, int height)
    {
        var castle = new TestBuilding { anchorPoint = new Vector2(width * 0.5f, 0), projectionWidth = width };
        const int basement = 1000;
        var basementPart = castle.AddPart(Box(0, -1, width, 1), Matrix4x4.Identity, basement);
        var cells = new TestPart[width, height];
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
                cells[x, y] = castle.AddPart(Box(0, 0, 1, 1), At(x, y), x + y * width);
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
            {
                int id = x + y * width;
                var part = cells[x, y];
                IBlueprintPart below = y == 0 ? basementPart : cells[x, y - 1];
                int belowId = y == 0 ? basement : id - width;
                // Connection points are in the first part's own coordinates: the cell's corner is its origin.
                castle.AddJoint(JointType.Soft, id,
                    new TestConnection { firstPart = part, secondPart = below, secondBlockId = belowId, positionInFirstPart = new Vector2(0.1f, 0) },
                    new TestConnection { firstPart = part, secondPart = below, secondBlockId = belowId, positionInFirstPart = new Vector2(0.9f, 0) });
                if (x == 0) continue;
                castle.AddJoint(JointType.Soft, id,
                    new TestConnection { firstPart = part, secondPart = cells[x - 1, y], secondBlockId = id - 1, positionInFirstPart = new Vector2(0, 0.1f) },
                    new TestConnection { firstPart = part, secondPart = cells[x - 1, y], secondBlockId = id - 1, positionInFirstPart = new Vector2(0, 0.9f) });
            }
        castle.unitsList.Add(new Placed<IBlueprintUnit>(new UnitsTests.TestUnit(UnitType.King), At(width * 0.5f, height), width * (height - 1)));
        return castle;
    }

    private static BattleWorld Battle(IBlueprintCastle left, IBlueprintCastle right, int seed = 1)
    {
        var world = new BattleWorld(seed, init: false);
        world.data.leftCastle = left;
        world.data.rightCastle = right;
        world.simulation.Init(world.data);
        return world;
    }

    /// <summary>A battle between two of the shipped pre-saved castles, prepared for play; a finished fight, so no shot is fired.</summary>
    private static BattleWorld Battle(string left, string right, int seed = 1, bool fight = false)
    {
        var world = new BattleWorld(seed, init: false, weapons: true);
        var cache = new BlocksCache(world.managers);
        world.data.leftCastle = Shipped(world, cache, left);
        world.data.rightCastle = Shipped(world, cache, right);
        world.simulation.Init(world.data);
        if (!fight) world.simulation.FinishFight();
        return world;
    }

    private static BlueprintDataCastle Shipped(BattleWorld world, BlocksCache cache, string id)
    {
        var record = world.managers.configs.config.presavedCastles.Single(c => c.id == id);
        var stored = CastlesCache.TryUnpackCastleData(record.serializedData) ?? throw new InvalidDataException($"castle '{id}' does not unpack");
        var castle = new BlueprintDataCastle(world.managers, stored, cache);
        castle.PrepareToPlay();
        return castle;
    }

    /// <summary>
    /// The shipped castles whose every unit its system has a template for; the others wait for their
    /// unit kind.
    /// </summary>
    private static List<string> BuildableShippedCastles()
    {
        using var world = new BattleWorld(init: false, weapons: true);
        var cache = new BlocksCache(world.managers);
        var sim = world.simulation;
        string? Template(Placed<IBlueprintUnit> unit) => unit.blueprint!.unitType.GetGroup() switch
        {
            UnitGroup.Weapon => sim.weaponsSystem.GetTemplate(unit.Cast<IBlueprintWeapon>().blueprint),
            UnitGroup.Gadget => sim.gadgetsSystem.GetTemplate(unit.blueprint),
            _ => sim.kingsSystem.GetTemplate(unit.blueprint),
        };
        return world.managers.configs.config.presavedCastles.Select(r => r.id).Where(id =>
        {
            var castle = Shipped(world, cache, id);
            return UnitTypeExtensions.GetUnits().All(type => (castle.GetUnits(type) ?? []).All(u => Template(u) != null));
        }).ToList();
    }

    [Fact]
    public void Both_shipped_castles_of_every_battle_stand_for_ten_seconds()
    {
        var ids = BuildableShippedCastles();
        Assert.True(ids.Count >= 4, $"only {ids.Count} shipped castles can be built: {string.Join(", ", ids)}");
        var failures = new List<string>();
        for (int i = 0; i < ids.Count; i++)
        {
            string left = ids[i], right = ids[(i + 1) % ids.Count];
            using var world = Battle(left, right);
            var sim = world.simulation;
            Assert.True(sim.jointsSystem.entities.Count > 0);
            Assert.True(sim.weaponsSystem.entities.Count > 0);
            float kings = sim.kingsSystem.GetInitialPlayerHealth(PlayerId.Player), theirKings = sim.kingsSystem.GetInitialPlayerHealth(PlayerId.Opponent);
            Assert.True(kings >= 1f && theirKings >= 1f);
            var (early, _) = Settle(world, TenSeconds / 2, out var halfway);
            var (distance, degrees) = Settle(world, TenSeconds / 2, out _, halfway);
            // Parts settle into their contacts (the contact skin lifts a castle by about 0.015) and then
            // stay; a slender post pressed by an unjoined neighbour leans a little on its single hinge.
            if (early >= 0.05f || distance >= 0.01f || degrees >= 5f)
                failures.Add($"{left} against {right}: moved {early} in the first five seconds, {distance} in the last five, turned {degrees} degrees");
            Assert.Equal(0, sim.bulletsSystem.entities.Count);
            Assert.DoesNotContain(sim.weaponsSystem.entities, w => w.isDestroyed);
            Assert.Equal(kings, sim.kingsSystem.GetPlayerHealth(PlayerId.Player));
            Assert.Equal(theirKings, sim.kingsSystem.GetPlayerHealth(PlayerId.Opponent));
        }
        Assert.Empty(failures);
    }

    /// <summary>The largest distance any part moved from where it was created, and the largest turn.</summary>
    internal static (float distance, float degrees) Settle(BattleWorld world, int steps) => Settle(world, steps, out _);

    /// <summary>The largest distance any part moved in the steps from <paramref name="from"/> (where they stand now by default), and the largest turn.</summary>
    internal static (float distance, float degrees) Settle(BattleWorld world, int steps, out List<Vector2> end, List<Vector2>? from = null)
    {
        var parts = world.simulation.partsSystem.entities.ToList();
        var start = from ?? parts.Select(p => p.position).ToList();
        world.Step(steps, Step);
        end = parts.Select(p => p.position).ToList();
        Assert.Equal(parts, world.simulation.partsSystem.entities.ToList());
        float distance = 0f, degrees = 0f;
        for (int i = 0; i < parts.Count; i++)
        {
            distance = MathF.Max(distance, Vector2.Distance(start[i], parts[i].position));
            degrees = MathF.Max(degrees, MathF.Abs(HingeJointDriver.DeltaAngle(0f, parts[i].body!.Rotation)));
        }
        return (distance, degrees);
    }

    /// <summary>Every part's and king's pose, bit for bit.</summary>
    internal static ulong TransformHash(BattleWorld world) => Tools.BattleRunner.HeadlessBattle.PoseHash(world.simulation);

    [Fact]
    public void Hinged_walls_stand_still_under_gravity()
    {
        using var world = Battle(Wall(3, 4), Wall(4, 3));
        Assert.Equal(2 * (12 + 1), world.simulation.partsSystem.entities.Count);
        var (distance, degrees) = Settle(world, TenSeconds);
        Assert.True(distance < 0.05f, $"a part moved {distance}");
        Assert.True(degrees < 1f, $"a part turned {degrees} degrees");
        Assert.Equal(2f, world.simulation.kingsSystem.GetPlayerHealth(PlayerId.Player) + world.simulation.kingsSystem.GetPlayerHealth(PlayerId.Opponent));
    }

    [Fact]
    public void Two_runs_of_the_same_battle_end_in_the_same_poses()
    {
        (ulong hash, int parts) Run(string left, string right, bool fight)
        {
            using var world = Battle(left, right, seed: 7, fight: fight);
            world.Step(fight ? 400 : 150, Step);
            return (TransformHash(world), world.simulation.partsSystem.entities.Count);
        }
        Assert.Equal(Run("Castle3", "Castle10", false), Run("Castle3", "Castle10", false));
        Assert.NotEqual(Run("Castle3", "Castle10", false), Run("Castle10", "Castle3", false));
        // A fight: shots, cuts, pieces and joints made again, all from the battle's seed.
        var fought = Run("Castle3", "Castle10", true);
        Assert.Equal(fought, Run("Castle3", "Castle10", true));
        Assert.True(fought.parts > Run("Castle3", "Castle10", false).parts, "the fight cut no part");
    }
}
