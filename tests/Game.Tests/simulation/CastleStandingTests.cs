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

    /// <summary>A battle between two of the shipped pre-saved castles, prepared for play.</summary>
    private static BattleWorld Battle(string left, string right, int seed = 1)
    {
        var world = new BattleWorld(seed, init: false);
        var cache = new BlocksCache(world.managers);
        BlueprintDataCastle Shipped(string id)
        {
            var record = world.managers.configs.config.presavedCastles.Single(c => c.id == id);
            var stored = CastlesCache.TryUnpackCastleData(record.serializedData) ?? throw new InvalidDataException($"castle '{id}' does not unpack");
            var castle = new BlueprintDataCastle(world.managers, stored, cache);
            castle.PrepareToPlay();
            return castle;
        }
        world.data.leftCastle = Shipped(left);
        world.data.rightCastle = Shipped(right);
        world.simulation.Init(world.data);
        return world;
    }

    public static TheoryData<string, string> ShippedPairs()
    {
        var ids = Enumerable.Range(1, 15).Select(i => "Castle" + i).ToArray();
        var data = new TheoryData<string, string>();
        for (int i = 0; i < ids.Length; i++) data.Add(ids[i], ids[(i + 1) % ids.Length]);
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedPairs))]
    public void Both_shipped_castles_of_a_battle_stand_for_ten_seconds(string left, string right)
    {
        using var world = Battle(left, right);
        var sim = world.simulation;
        Assert.True(sim.jointsSystem.entities.Count > 0);
        Assert.True(sim.kingsSystem.GetInitialPlayerHealth(PlayerId.Player) >= 1f);
        Assert.True(sim.kingsSystem.GetInitialPlayerHealth(PlayerId.Opponent) >= 1f);
        var (early, _) = Settle(world, TenSeconds / 2, out var halfway);
        var (distance, degrees) = Settle(world, TenSeconds / 2, out _, halfway);
        // Parts settle into their contacts (the contact skin lifts the castle by about 0.015) and then stay.
        Assert.True(early < 0.05f, $"a part moved {early} in the first five seconds");
        Assert.True(distance < 0.01f, $"a part moved {distance} in the last five seconds");
        // A slender post pressed by an unjoined neighbour leans a little on its single hinge.
        Assert.True(degrees < 5f, $"a part turned {degrees} degrees");
        Assert.Equal(sim.kingsSystem.GetInitialPlayerHealth(PlayerId.Player), sim.kingsSystem.GetPlayerHealth(PlayerId.Player));
        Assert.Equal(sim.kingsSystem.GetInitialPlayerHealth(PlayerId.Opponent), sim.kingsSystem.GetPlayerHealth(PlayerId.Opponent));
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
    internal static ulong TransformHash(BattleWorld world)
    {
        ulong hash = 14695981039346656037UL;
        void Add(float value)
        {
            hash ^= (uint)BitConverter.SingleToInt32Bits(value);
            hash *= 1099511628211UL;
        }
        foreach (var part in world.simulation.partsSystem.entities)
        {
            Add(part.position.X);
            Add(part.position.Y);
            Add(part.body!.Rotation);
        }
        foreach (var king in world.simulation.kingsSystem.entities)
        {
            Add(king.position.X);
            Add(king.position.Y);
            Add(king.body!.Rotation);
        }
        return hash;
    }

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
        ulong Run(string left, string right)
        {
            using var world = Battle(left, right, seed: 7);
            world.Step(150, Step);
            return TransformHash(world);
        }
        Assert.Equal(Run("Castle3", "Castle9"), Run("Castle3", "Castle9"));
        Assert.NotEqual(Run("Castle3", "Castle9"), Run("Castle9", "Castle3"));
    }
}
