/*
 * Checks how joints between parts are made, driven, moved after a cut and removed. Castle tests
 * let castlesSystem build a small three-part building; the others join two parts directly with
 * Pair. Changes to parts are written into a DestructionHistory, by Cut or by hand, and then handed
 * to jointsSystem.Reconnect, which drops the joints of changed parts and makes new ones where a
 * piece is near enough. The history must therefore be complete before Reconnect, and a hinge has
 * no rest angle until the world has stepped.
 */
using System.Numerics;
using Engine.Physics;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using static Game.Tests.Simulation.CastleFixtures;
using static Game.Tests.Simulation.PartsTests;

namespace Game.Tests.Simulation;

public class JointsTests
{
    /// <summary>
    /// The speed is the difference to the rest angle, raised to distancePower, times the
    /// multiplier, and turned against the difference: 10 gives 10² × 0.5 = 50, so -50, and -4 gives
    /// 16 × 0.5 = 8. The difference is taken the short way round, so 350 counts as -10 and gives
    /// +50, as does 30 against a rest of 40.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, -50f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-4f, 0f, 8f)]
    [InlineData(350f, 0f, 50f)]
    [InlineData(30f, 40f, 50f)]
    public void The_motor_turns_a_hinge_back_toward_its_rest_angle(float angle, float rest, float speed)
    {
        var config = new Game.App.Config.Joints { distancePower = 2f, motorSpeedMultiplier = 0.5f, maxMotorTorque = 7f };
        Assert.Equal(speed, HingeJointDriver.GetMotorSpeed(angle, rest, config), 3);
    }

    /// <summary>
    /// A building of two blocks: a, 2 wide and 1 high, with b on its right in block 0, and c on top
    /// of its left half in block 1. The joint type is the caller's choice, so the same layout
    /// serves hinges and fixed joints.
    /// </summary>
    private sealed class TwoBlocks
    {
        public readonly TestBuilding building = new();
        public readonly TestPart a, b, c;

        public TwoBlocks(JointType type = JointType.Soft)
        {
            a = building.AddPart(Box(0, 0, 2, 1), Matrix4x4.Identity, blockId: 0);
            b = building.AddPart(Box(0, 0, 1, 1), At(2, 0), blockId: 0);
            c = building.AddPart(Box(0, 0, 1, 1), At(0, 1), blockId: 1);
            // The anchors are in a's coordinates: (2, 0.5) is the middle of the edge shared with
            // b, (0.5, 1) the middle of the one shared with c. Of the three connections two can
            // become joints.
            building.AddJoint(type, 0,
                new TestConnection { firstPart = a, secondPart = b, positionInFirstPart = new Vector2(2, 0.5f) },
                new TestConnection { firstPart = a, secondPart = c, secondBlockId = 1, positionInFirstPart = new Vector2(0.5f, 1) },
                // Without the block id the second part is looked up in the joint's own block, where it is not.
                new TestConnection { firstPart = a, secondPart = c, positionInFirstPart = new Vector2(0.5f, 1) });
        }
    }

    /// <summary>
    /// Relies on the parts system keeping the order of creation: 0 is a, 1 is b, 2 is c.
    /// </summary>
    private static PhysicalPart Part(BattleWorld world, int index) => world.simulation.partsSystem.entities[index];

    [Fact]
    public void One_joint_is_made_per_connection_whose_parts_the_castle_generation_made()
    {
        using var world = new BattleWorld();
        var blocks = new TwoBlocks();
        world.simulation.castlesSystem.CreateCastle(blocks.building, new Identificator(PlayerId.Player, 6), new Vector2(10, 0), 1, 0);
        var joints = world.simulation.jointsSystem.entities.ToList();

        Assert.Equal(2, joints.Count);
        Assert.All(joints, j => Assert.Equal(new Identificator(PlayerId.Player, 6, 0), j.identificator));
        Assert.Same(Part(world, 0), joints[0].firstPart);
        Assert.Same(Part(world, 1), joints[0].secondPart);
        Assert.Same(Part(world, 2), joints[1].secondPart);
        var hinge = Assert.IsType<HingeJoint2D>(joints[0].joint);
        Assert.True(hinge.IsConnected);
        Assert.True(hinge.UseMotor);
        Assert.Same(Part(world, 1).body, hinge.ConnectedBody);
        // Both hinges are recorded on the first part, in the order of the connections.
        Assert.Equal([hinge, joints[1].joint!], Part(world, 0).joints);
        var info = joints[0].GetInstantInfo();
        // The castle stands at (10, 0), so the anchor (2, 0.5) lies at (12, 0.5) in the world.
        // Both ends agree because nothing has moved yet; the second joint's (0.5, 1) becomes
        // (10.5, 1) likewise.
        AssertNear(new Vector2(12, 0.5f), info.firstWorldPosition);
        AssertNear(new Vector2(12, 0.5f), info.secondWorldPosition);
        AssertNear(new Vector2(10.5f, 1f), joints[1].GetInstantInfo().firstWorldPosition);
    }

    [Fact]
    public void A_fixed_joint_is_not_recorded_on_its_part_and_a_preview_makes_no_joints()
    {
        using (var world = new BattleWorld())
        {
            world.simulation.castlesSystem.CreateCastle(new TwoBlocks(JointType.Fixed).building, new Identificator(PlayerId.Player), Vector2.Zero, 1, 0);
            Assert.All(world.simulation.jointsSystem.entities, j => Assert.IsType<FixedJoint2D>(j.joint));
            // A fixed joint has no motor to drive, hence no driver.
            Assert.Null(world.simulation.jointsSystem.entities[0].driver);
            Assert.Empty(Part(world, 0).joints);
        }
        using (var preview = new BattleWorld(mode: GameplaySimulationMode.Updateable))
        {
            preview.simulation.castlesSystem.CreateCastle(new TwoBlocks().building, new Identificator(PlayerId.Player), Vector2.Zero, 1, 0);
            // The three parts are still made, so the missing joints are due to the mode and not to
            // an empty castle.
            Assert.Equal(3, preview.simulation.partsSystem.entities.Count);
            Assert.Equal(0, preview.simulation.jointsSystem.entities.Count);
        }
    }

    [Fact]
    public void The_hinge_rests_at_the_angle_of_its_first_step_and_pulls_back_to_it()
    {
        using var world = new BattleWorld(configure: c =>
        {
            c.Joints.distancePower = 2f;
            c.Joints.motorSpeedMultiplier = 0.5f;
        });
        world.simulation.castlesSystem.CreateCastle(new TwoBlocks().building, new Identificator(PlayerId.Player), Vector2.Zero, 1, 0);
        var joint = world.simulation.jointsSystem.entities[0];
        var driver = Assert.IsType<HingeJointDriver>(joint.driver);
        // The rest angle is taken in the first step, not at creation. The ten steps further down
        // must leave it as it is, or the hinge would settle wherever it sagged.
        Assert.Null(driver.initialAngle);
        world.Step();
        float rest = driver.initialAngle!.Value;
        Assert.InRange(rest, -1f, 1f);
        world.Step(10);
        Assert.Equal(rest, driver.initialAngle);
        Assert.Equal(world.simulation.configs.Joints.maxMotorTorque, driver.motor.MaxMotorTorque);
    }

    /// <summary>A 2 × 1 part and a 1 × 1 part beside it, joined at the middle of the edge they share.</summary>
    private static (PhysicalPart a, PhysicalPart b, PhysicalJoint joint) Pair(BattleWorld world, JointType type = JointType.Soft)
    {
        // In the world a covers x from 0 to 2 and b from 2 to 3, both y from 5 to 6, so the anchor
        // (2, 5.5) is the middle of their common edge.
        var a = CreatePart(world, Box(0, 0, 2, 1), At(0, 5), PlayerId.Player, out _);
        var b = CreatePart(world, Box(0, 0, 1, 1), At(2, 5), PlayerId.Player, out _);
        var joint = world.simulation.jointsSystem.CreateJoint(new Identificator(PlayerId.Player, 1, 2), a, b, type, new Vector2(2, 5.5f))!;
        return (a, b, joint);
    }

    /// <summary>Keeps the left part of <paramref name="a"/> and breaks off the piece given in its local coordinates.</summary>
    private static PhysicalPart Cut(BattleWorld world, PhysicalPart a, DestructionHistory history, float pieceFrom, float pieceTo)
    {
        // The shape of a is centred on its transform, so local x runs from -1 to 1. A piece from 0
        // to 1 is the right half, world x from 1 to 2 for a part made by Pair, and a keeps world x
        // from 0 to 1. The piece takes a's matrix and identificator, so it appears exactly where
        // it was cut out.
        var piece = world.simulation.partsSystem.CreatePart(
            new Placed<IBlueprintPart>(new ChippedBlueprintPart(a, Box(pieceFrom, -0.5f, pieceTo - pieceFrom, 1)), a.Transform.LocalToWorldMatrix, -1),
            a.identificator);
        a.ChangeShape(Box(-1, -0.5f, 1, 1));
        // Reconnect learns of the cut from the history alone, so both the changed part and its
        // piece are recorded.
        history.ChangeShape(a);
        history.AddPiece(a, piece);
        return piece;
    }

    [Fact]
    public void A_cut_moves_the_joint_to_the_piece_nearest_its_first_anchor()
    {
        using var world = new BattleWorld();
        var (a, b, old) = Pair(world);
        var history = new DestructionHistory();
        // What is left of a ends 1 unit from the anchor at x = 2, while the piece touches it, so
        // the piece must win.
        var piece = Cut(world, a, history, 0, 1);
        world.simulation.jointsSystem.Reconnect(history);

        Assert.True(old.isDestroyed);
        Assert.Null(old.joint);
        var joint = Assert.Single(world.simulation.jointsSystem.entities);
        Assert.Same(piece, joint.firstPart);
        Assert.Same(b, joint.secondPart);
        Assert.Equal(new Identificator(PlayerId.Player, 1, 2), joint.identificator);
        Assert.Equal(JointType.Soft, joint.jointType);
        AssertNear(new Vector2(2, 5.5f), joint.GetInstantInfo().firstWorldPosition);
        // The list on a may still hold the old hinge, so the state of its entries is checked and
        // not its length.
        Assert.DoesNotContain(a.joints, j => !j.IsDestroyed && j.Enabled);
    }

    [Fact]
    public void A_joint_made_again_from_one_that_went_is_a_new_joint_from_the_start()
    {
        using var world = new BattleWorld();
        var (a, b, first) = Pair(world);
        // Gives the first hinge a rest angle and a motor, the past that must be gone when the
        // joint is used again.
        world.Step(3);
        var firstDriver = Assert.IsType<HingeJointDriver>(first.driver);
        Assert.NotNull(firstDriver.initialAngle);

        // The first reconnection removes the first joint; the second may make its joint from it.
        var history = new DestructionHistory();
        var piece = Cut(world, a, history, 0, 1);
        world.simulation.jointsSystem.Reconnect(history);
        var second = Assert.Single(world.simulation.jointsSystem.entities);
        Assert.True(first.isDestroyed);
        Assert.Null(first.joint);
        // Cleared so that the second reconnection sees only the change of b and not the earlier
        // cut again.
        history.Clear();
        history.ChangeShape(b);
        world.simulation.jointsSystem.Reconnect(history);
        Assert.True(second.isDestroyed);
        Assert.Null(second.joint);

        var third = Assert.Single(world.simulation.jointsSystem.entities);
        // Made from the first joint, with the first one's driver: neither may bring its past along.
        Assert.Same(first, third);
        Assert.Same(firstDriver, third.driver);
        // A joint taken up again is the same object, so a reference kept to a destroyed joint can
        // later show a live one. Its destroyed mark has to be reset on reuse.
        Assert.False(third.isDestroyed);
        Assert.Same(piece, third.firstPart);
        Assert.Same(b, third.secondPart);
        Assert.Equal(new Identificator(PlayerId.Player, 1, 2), third.identificator);
        var hinge = Assert.IsType<HingeJoint2D>(third.joint);
        Assert.True(hinge.UseMotor);
        Assert.Contains(hinge, piece.joints);
        var driver = Assert.IsType<HingeJointDriver>(third.driver);
        // Until the next step the driver must look new; then the rest angle is the hinge's angle
        // at that moment.
        Assert.Null(driver.initialAngle);
        Assert.Equal(default, driver.motor);
        world.Step();
        Assert.Equal(hinge.JointAngle, driver.initialAngle!.Value, 3);
        Assert.Equal(hinge.Motor.MaxMotorTorque, driver.motor.MaxMotorTorque);
    }

    [Fact]
    public void No_joint_is_made_again_to_a_piece_too_far_or_a_part_destroyed()
    {
        using (var world = new BattleWorld())
        {
            var (a, _, _) = Pair(world);
            var history = new DestructionHistory();
            // The piece nearest the anchor ends 0.5 short of the other part: beyond the reconnection distance.
            Cut(world, a, history, 0, 0.5f);
            world.simulation.jointsSystem.Reconnect(history);
            Assert.Equal(0, world.simulation.jointsSystem.entities.Count);
        }
        using (var world = new BattleWorld())
        {
            var (a, _, _) = Pair(world, JointType.Fixed);
            var history = new DestructionHistory();
            // The part is recorded both as changed and as destroyed. Being destroyed wins: it
            // leaves no piece to hold a joint.
            history.ChangeShape(a);
            history.AddDestroyed(a);
            world.simulation.jointsSystem.Reconnect(history);
            Assert.Equal(0, world.simulation.jointsSystem.entities.Count);
        }
    }

    [Fact]
    public void A_joint_between_two_changed_parts_is_made_again_once()
    {
        using var world = new BattleWorld();
        var (a, b, _) = Pair(world, JointType.Fixed);
        var history = new DestructionHistory();
        // The one joint can be reached from either changed part. Handling it from both would leave
        // two joints, which Assert.Single rules out; a must also remain the first part.
        history.ChangeShape(a);
        history.ChangeShape(b);
        world.simulation.jointsSystem.Reconnect(history);
        var joint = Assert.Single(world.simulation.jointsSystem.entities);
        Assert.Same(a, joint.firstPart);
        Assert.IsType<FixedJoint2D>(joint.joint);
    }

    [Fact]
    public void A_part_back_in_the_pool_takes_its_hinges_at_once_and_its_fixed_joints_at_the_next_removal()
    {
        using var world = new BattleWorld();
        var (a, b, hinge) = Pair(world);
        var fixedJoint = world.simulation.jointsSystem.CreateJoint(default, a, b, JointType.Fixed, new Vector2(1, 5))!;
        // The components are fetched beforehand, because a destroyed joint gives up its reference
        // to them.
        var hingeComponent = hinge.joint!;
        var fixedComponent = fixedJoint.joint!;
        a.MarkDestroyed();
        // The part knows its hinges from its own list and disables them as it goes. The fixed
        // joint isn't in that list, so its component stays enabled until the joints system removes
        // its destroyed entities, though both joints are already marked.
        world.simulation.partsSystem.RemoveDestroyed();

        Assert.False(hingeComponent.Enabled);
        Assert.True(fixedComponent.Enabled);
        Assert.True(hinge.isDestroyed && fixedJoint.isDestroyed);
        world.simulation.jointsSystem.RemoveDestroyed();
        Assert.False(fixedComponent.Enabled);
        Assert.Equal(0, world.simulation.jointsSystem.entities.Count);
    }

    [Fact]
    public void The_nearest_piece_is_the_first_at_the_smallest_distance_and_a_destroyed_part_has_none()
    {
        using var world = new BattleWorld();
        var (a, b, _) = Pair(world);
        var history = new DestructionHistory();
        Assert.Null(history.GetNearestPiece(a, Vector2.Zero));
        // The two parts merely stand in for pieces of a: the first covers x from 0 to 2, the
        // second from 2 to 3. The points at x = 1 and x = 2.5 each lie inside one of them.
        history.AddPiece(a, a);
        history.AddPiece(a, b);
        Assert.Same(a, history.GetNearestPiece(a, new Vector2(1, 5.5f)));
        Assert.Same(b, history.GetNearestPiece(a, new Vector2(2.5f, 5.5f)));
        // On the shared edge both are at distance 0: the earlier one stays.
        Assert.Same(a, history.GetNearestPiece(a, new Vector2(2, 5.5f)));
        history.AddPiece(b, b);
        history.AddDestroyed(a);
        Assert.True(history.IsDestroyed(a));
        Assert.False(history.IsDestroyed(b));
        Assert.Null(history.GetNearestPiece(a, Vector2.Zero));
        // A piece added after the destruction makes the part count as present again.
        history.AddPiece(a, a);
        Assert.False(history.IsDestroyed(a));
        // The order is that of the first record, and a appears once although it was recorded
        // several times.
        Assert.Equal([a, b], history.changedParts);
        // Callers read the record; they cannot change it.
        Assert.False(history.changedParts is ICollection<PhysicalPart> { IsReadOnly: false });
    }
}
