using System.Numerics;
using Gameplay.Blueprints;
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

    /// <summary>The largest distance any part moved from where it was created, and the largest turn.</summary>
    internal static (float distance, float degrees) Settle(BattleWorld world, int steps)
    {
        var parts = world.simulation.partsSystem.entities.ToList();
        var start = parts.Select(p => p.position).ToList();
        world.Step(steps, Step);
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
        ulong Run()
        {
            using var world = Battle(Wall(3, 4), Wall(2, 5), seed: 7);
            world.Step(150, Step);
            return TransformHash(world);
        }
        Assert.Equal(Run(), Run());
    }
}
