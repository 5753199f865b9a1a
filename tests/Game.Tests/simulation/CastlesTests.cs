/*
 * Checks how castle blueprints become simulated castles: how far apart they stand, the matrix that
 * places them, the order in which their contents are made, and what moving, extending or
 * destroying a castle does. Most tests pass a hand-made TestBuilding to CreateCastle and read the
 * outcome from the parts, joints and kings systems of the same world; one runs the whole
 * simulation.Init with both sides set. Expected part positions are centres, not corners, so a unit
 * box placed at the origin is looked for at (0.5, 0.5).
 */
using System.Numerics;
using Engine.Rendering;
using Game.App.Config;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using Gameplay.Simulation.Events;
using static Game.Tests.Simulation.CastleFixtures;
using static Game.Tests.Simulation.PartsTests;

namespace Game.Tests.Simulation;

public class CastlesTests
{
    private static TestBuilding Castle(float projectionWidth) => new() { projectionWidth = projectionWidth };

    [Theory]
    // Static: avg 8 + 4 = 12 between the anchors.
    [InlineData(true, 10f, 6f, 6f)]
    // Dynamic: d = clamp(8 + 4, 5, 10) = 10, D = min(16 + 10, 24) - 16 = 8.
    [InlineData(false, 10f, 6f, 4f)]
    // A summary cap below the widths puts both castles at the centre.
    [InlineData(false, 20f, 10f, 0f)]
    // One castle stands at the centre whatever the settings.
    [InlineData(true, 10f, -1f, 0f)]
    [InlineData(false, -1f, -1f, 0f)]
    public void Castles_stand_half_their_distance_either_side_of_the_centre(bool useStatic, float left, float right, float half)
    {
        // With widths 20 and 10 the sum of 30 already exceeds the summary cap of 24, which would
        // leave a distance of -6; the expected 0 shows that the result is not allowed below zero,
        // so the castles do not swap sides.
        var fight = new Fight
        {
            useStaticDistanceBetweenCastles = useStatic, staticDistanceBetweenCastles = 4f, averageProjectionToDistanceRatio = 0.5f,
            minDistanceBetweenCastleProjections = 5f, maxDistanceBetweenCastleProjections = 10f, maxSummaryDistanceAndProjections = 24f,
        };
        // A negative width in the data stands for a side without a castle, which is passed as
        // null.
        Assert.Equal(half, CastlesSystem.GetHalfDistance(fight, left < 0 ? null : Castle(left), right < 0 ? null : Castle(right)));
    }

    [Fact]
    public void The_battle_places_both_castles_around_the_arena_centre_lifted_by_the_basement_with_the_right_one_mirrored()
    {
        using var world = new BattleWorld(init: false, configure: c =>
        {
            // The fixed distance keeps the sums short: average width 6 plus 4 is 10, so the
            // anchors stand at x = -5 and x = 5.
            c.Fight.useStaticDistanceBetweenCastles = true;
            c.Fight.staticDistanceBetweenCastles = 4f;
        });
        // Each call builds a new blueprint, so the two sides share no part objects.
        TestBuilding Side()
        {
            var castle = new TestBuilding { anchorPoint = new Vector2(3, 0), projectionWidth = 6f, grid = new BlueprintGrid("Grid", 6, 4) };
            // A 1 × 1 part whose centre stands 2.5 to the right of the anchor.
            castle.AddPart(Box(0, 0, 1, 1), At(5, 0));
            return castle;
        }
        world.data.leftCastle = Side();
        world.data.rightCastle = Side();
        // Init reads the castles from the world's data, so both must be set before it.
        world.simulation.Init(world.data);

        float lift = world.managers.configs.basements.basementHeight;
        var castles = world.simulation.castlesSystem.entities;
        Assert.Equal(2, castles.Count);
        // Each castle object stands where its blueprint's origin goes: 3 left of the anchor, mirrored on the right.
        AssertNear(new Vector2(-8, lift), castles[0].position);
        // The origin is 3 to the left of the anchor; mirrored, it falls 3 to the right, at 5 + 3 =
        // 8.
        AssertNear(new Vector2(8, lift), castles[1].position);
        Assert.Equal(PlayerId.Player, castles[0].playerId);
        Assert.Equal(PlayerId.Opponent, castles[1].playerId);
        var parts = world.simulation.partsSystem.entities;
        // The part's centre is at x = 5.5 and the anchor at 3, so it stands 2.5 from the anchor:
        // -5 + 2.5 = -2.5 on the left, and 5 - 2.5 = 2.5 once mirrored.
        AssertNear(new Vector2(-2.5f, lift + 0.5f), parts[0].position);
        AssertNear(new Vector2(2.5f, lift + 0.5f), parts[1].position);
        // The box follows the castle object; the mirror takes no part in it.
        Assert.Equal(new Rect(-8, lift, 6, 4), castles[0].gridRect);
        Assert.Equal(new Rect(8, lift, 6, 4), castles[1].gridRect);
        Assert.Equal(0, castles[1].shootsCount);
        castles[1].AddShoot();
        Assert.Equal(1, castles[1].shootsCount);
    }

    [Fact]
    public void A_turned_preview_castle_turns_its_blueprint_about_its_origin_before_the_anchor_shift()
    {
        var m = CastlesSystem.GetCastleMatrix(new Vector2(1, 0), new Vector2(10, 0), 1, 1);
        // (1, 0) turned a quarter clockwise is (0, -1), then shifted by -(1, 0) and moved to (10, 0).
        AssertNear(new Vector2(9, -1), Engine.Objects.MatrixHelper.MultiplyPoint(m, new Vector2(1, 0)));
        // With both last arguments at 0 nothing is flipped or turned, despite the local's name: 3
        // less the anchor's 1 is 2, and 10 + 2 = 12.
        var mirrored = CastlesSystem.GetCastleMatrix(new Vector2(1, 0), new Vector2(10, 0), 0, 0);
        AssertNear(new Vector2(12, 0), Engine.Objects.MatrixHelper.MultiplyPoint(mirrored, new Vector2(3, 0)));

        using var world = new BattleWorld();
        // The origin is 1 left of the anchor and the mirror puts it 1 right, at x = 11. A quarter
        // turn clockwise makes the 3 by 2 grid 2 wide and 3 high, hanging below y = 0, hence a
        // lower corner at (11, -3).
        var castle = world.simulation.castlesSystem.CreateCastle(new TestBuilding { anchorPoint = new Vector2(1, 0), grid = new BlueprintGrid("Grid", 3, 2) },
            new Identificator(PlayerId.Player, 9), new Vector2(10, 0), -1, 1)!;
        // The object stands at (11, 0), where the mirrored matrix takes the origin; the grid turns about it.
        Assert.Equal(new Rect(11, -3, 2, 3), castle.gridRect);
        // A null blueprint gives null instead of throwing, which is why the other calls end in the
        // null-forgiving operator.
        Assert.Null(world.simulation.castlesSystem.CreateCastle(null, default, Vector2.Zero, 1, 0));
    }

    [Fact]
    public void Generation_makes_parts_then_kings_then_joints_and_an_added_block_joins_only_itself()
    {
        using var world = new BattleWorld();
        var order = new List<string>();
        // The listeners must be in place before CreateCastle, since the events are raised while it
        // runs.
        world.data.gameplayEventBus.AddListener<EntityCreated<PhysicalPart, IBlueprintPart>>(e => order.Add("part"));
        world.data.gameplayEventBus.AddListener<EntityCreated<PhysicalKing, IBlueprintUnit>>(e => order.Add("king"));
        var castle = new TestBuilding();
        castle.durabilities.Add(new Durability(10));
        castle.durabilities.Add(new Durability(30));
        // The king is listed before any part, so the order asserted below comes from the
        // generation and not from the calls made here.
        castle.unitsList.Add(new Placed<IBlueprintUnit>(new UnitsTests.TestUnit(UnitType.King), At(0.5f, 1), 0));
        var a = castle.AddPart(Box(0, 0, 1, 1), Matrix4x4.Identity, 0);
        var b = castle.AddPart(Box(0, 0, 1, 1), At(1, 0), 0, durability: 5f);
        // Point (1, 0.5) of the first box is the middle of the edge it shares with the second,
        // which starts at x = 1.
        castle.AddJoint(JointType.Fixed, 0, new TestConnection { firstPart = a, secondPart = b, positionInFirstPart = new Vector2(1, 0.5f) });
        var entity = world.simulation.castlesSystem.CreateCastle(castle, new Identificator(PlayerId.Player, 1), Vector2.Zero, 1, 0)!;

        Assert.Equal(["part", "part", "king"], order);
        // The first part has no durability of its own and takes 20 from the producers; the second
        // keeps its explicit 5.
        Assert.Equal([20f, 5f], world.simulation.partsSystem.entities.Select(p => p.durability));
        // The third field is the block id from the king's placement, joined to the player and
        // group given to CreateCastle.
        Assert.Equal(new Identificator(PlayerId.Player, 1, 0), world.simulation.kingsSystem.entities[0].identificator);
        Assert.Single(world.simulation.jointsSystem.entities);

        var block = new TestBuilding();
        var c = block.AddPart(Box(0, 0, 1, 1), At(0, 1), 3);
        var d = block.AddPart(Box(0, 0, 1, 1), At(1, 1), 3);
        // The second connection points at a part of the castle built earlier, so it has to name
        // block 0. Its point (0.5, 0) lies at (0.5, 1) once placed, on the top edge of that part.
        block.AddJoint(JointType.Fixed, 3,
            new TestConnection { firstPart = c, secondPart = d, positionInFirstPart = new Vector2(1, 0.5f) },
            new TestConnection { firstPart = c, secondPart = a, secondBlockId = 0, positionInFirstPart = new Vector2(0.5f, 0) });
        entity.AddBlock(block);
        Assert.Equal(4, world.simulation.partsSystem.entities.Count);
        var joints = world.simulation.jointsSystem.entities;
        // The count rises by one although the new joint blueprint lists two connections, and the
        // castle's first joint is not made again.
        Assert.Equal(2, joints.Count);
        Assert.Equal(new Identificator(PlayerId.Player, 1, 3), joints[1].identificator);
    }

    [Fact]
    public void A_part_blueprint_placed_twice_in_one_block_stops_the_generation()
    {
        using var world = new BattleWorld();
        var castle = new TestBuilding();
        var part = castle.AddPart(Box(0, 0, 1, 1), Matrix4x4.Identity, 0);
        // Same part object and same block id as the entry before it, which is the clash under
        // test; the different position does not help.
        castle.partsList.Add(new Placed<IBlueprintPart>(part, At(3, 0), 0));
        castle.partsList.Add(new Placed<IBlueprintPart>(part, At(6, 0), 1));
        Assert.Throws<ArgumentException>(() => world.simulation.castlesSystem.CreateCastle(castle, new Identificator(PlayerId.Player), Vector2.Zero, 1, 0));
        // The second part already exists when the clash is found, and the third is never reached.
        // The exception does not undo what was made before it.
        Assert.Equal(2, world.simulation.partsSystem.entities.Count);
    }

    [Fact]
    public void Moving_a_castle_moves_what_it_owns_and_an_immortal_castle_refuses_to_be_destroyed()
    {
        using var world = new BattleWorld();
        var destroyed = new List<PhysicalCastle>();
        world.data.gameplayEventBus.AddListener<EntityDestroyed<PhysicalCastle>>(e => destroyed.Add(e.entity));
        TestBuilding Blueprint()
        {
            var b = new TestBuilding();
            b.AddPart(Box(0, 0, 1, 1), At(0, 3), 0);
            return b;
        }
        // Both castles belong to one player and differ only in group id, 2 and 3, so a move that
        // went by player alone would shift the other castle's part too.
        var mine = world.simulation.castlesSystem.CreateCastle(Blueprint(), new Identificator(PlayerId.Player, 2), Vector2.Zero, 1, 0)!;
        var other = world.simulation.castlesSystem.CreateCastle(Blueprint(), new Identificator(PlayerId.Player, 3), Vector2.Zero, 1, 0)!;
        mine.Move(new Vector2(4, 1));
        var parts = world.simulation.partsSystem.entities;
        // The centre starts at (0.5, 3.5), and the move adds (4, 1).
        AssertNear(new Vector2(4.5f, 4.5f), parts[0].position);
        AssertNear(new Vector2(0.5f, 3.5f), parts[1].position);

        other.SetImmortal();
        Assert.False(other.MarkDestroyed());
        Assert.True(mine.MarkDestroyed());
        // No step is run in between, so the event is raised within MarkDestroyed itself. The
        // refused call on the immortal castle raises none.
        Assert.Equal([mine], destroyed);
        Assert.Throws<ArgumentException>(() => mine.Init(new InitialEntityData(world.simulation, default)));
    }
}
