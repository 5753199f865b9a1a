/*
 * Checks how targets are ranked and picked for a side under fire: the weights of parts and units,
 * the share of best entries a pick draws from, and the conditions under which a king or a manual
 * target is taken. Battle sets up two castles of jointless boxes with a king each and makes one
 * step, after which the prioritizer's lists are filled. The side passed to the picking methods is
 * the one being shot at, while the mask and the shot count looked at are those of the other side,
 * the shooter.
 */
using System.Numerics;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using static Game.Tests.Simulation.CastleFixtures;
using Prioritized = Gameplay.Simulation.TargetPrioritizer.PrioritizedEntity;

namespace Game.Tests.Simulation;

public class TargetPrioritizerTests
{
    /// <summary>A castle of separate boxes of growing size (larger boxes rank higher) and a king on top.</summary>
    private static TestBuilding Castle(int boxes)
    {
        // No joints are added, so every box gets the disconnected weight and the area alone sets
        // the order. Sizes run from 0.5 up in steps of 0.1, which makes the last box the best
        // target.
        var castle = new TestBuilding();
        for (int i = 0; i < boxes; i++)
        {
            float size = 0.5f + 0.1f * i;
            castle.AddPart(Box(-size / 2, -size / 2, size, size), At(i * 1.2f, size / 2), i, durability: 5f);
        }
        castle.unitsList.Add(new Placed<IBlueprintUnit>(new UnitsTests.TestUnit(UnitType.King), At(0, 2), 0));
        return castle;
    }

    private static BattleWorld Battle(TargetsMasks? masks = null)
    {
        // Castles and masks have to be in the data before Init reads it. The left castle is the
        // player's with 2 parts, the right one the opponent's with 10.
        var world = new BattleWorld(init: false);
        world.data.leftCastle = Castle(2);
        world.data.rightCastle = Castle(10);
        world.data.targetsMasks = masks;
        world.simulation.Init(world.data);
        world.Step();
        return world;
    }

    /// <summary>
    /// The share is taken of the opponent's 10 parts: 0.25 gives 2.5, rounded up to 3; 0 still
    /// leaves 1; 1.5 would give 15 and stops at 10.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 3)]
    [InlineData(0f, 1)]
    [InlineData(1.5f, 10)]
    public void A_pick_draws_from_the_best_entries_up_to_the_limit_with_at_least_one(float percent, int candidates)
    {
        using var world = Battle();
        var prioritizer = world.simulation.targetPrioritizer;
        var parts = prioritizer.prioritizedParts[PlayerId.Opponent];
        Assert.Equal(10, parts.Count);
        Assert.True(parts.Zip(parts.Skip(1)).All(p => p.First.weight >= p.Second.weight));
        var best = parts.Take(candidates).Select(p => p.entity).ToHashSet();
        var picked = new HashSet<PhysicalEntity?>();
        // Comparing sets works both ways: nothing outside the best entries may turn up, and none
        // of them may be missing. With ten even candidates, the chance that a given one is missed
        // in 300 draws is 0.9^300, about 2 in 10^14.
        for (int i = 0; i < 300; i++) picked.Add(prioritizer.GetTarget(prioritizer.prioritizedParts, PlayerId.Opponent, percent, TargetsMask.All));
        Assert.Equal(best, picked);
    }

    [Fact]
    public void Parts_rank_by_area_and_joints_and_a_part_without_joints_gets_the_disconnected_weight()
    {
        using var world = Battle();
        var config = world.simulation.configs.TargetPriorities;
        foreach (var entry in world.simulation.targetPrioritizer.prioritizedParts[PlayerId.Opponent])
        {
            var part = (PhysicalPart)entry.entity!;
            Assert.Equal(config.partDisconnectedWeight + config.partAreaWeight * part.shape.GetAreaAbs(0), entry.weight, 4);
            Assert.Equal(TargetsMask.Parts, entry.type);
        }
        var king = Assert.Single(world.simulation.targetPrioritizer.prioritizedUnits[PlayerId.Opponent]);
        Assert.Equal(TargetsMask.Kings, king.type);
        // A king's weight is taken straight from its unit settings, with no share for area or
        // joints.
        Assert.Equal(world.managers.configs.processedConfig!.units[UnitType.King].targetPriorityActive, king.weight);
    }

    [Fact]
    public void A_joint_counts_for_both_its_parts_and_takes_away_their_disconnected_weight()
    {
        using var world = new BattleWorld(init: false);
        var castle = new TestBuilding();
        var a = castle.AddPart(Box(-0.5f, -0.5f, 1, 1), At(0, 0.5f), 0, durability: 5f);
        var b = castle.AddPart(Box(-0.5f, -0.5f, 1, 1), At(1, 0.5f), 1, durability: 5f);
        castle.AddPart(Box(-0.5f, -0.5f, 1, 1), At(3, 0.5f), 2, durability: 5f);
        // The first two boxes are 1 wide and centred at 0 and 1, so they meet at x = 0.5, where
        // the joint sits; the third box stands apart at 3.
        castle.AddJoint(JointType.Fixed, 0, new TestConnection { firstPart = a, firstBlockId = 0, secondPart = b, secondBlockId = 1, positionInFirstPart = new Vector2(0.5f, 0) });
        castle.unitsList.Add(new Placed<IBlueprintUnit>(new UnitsTests.TestUnit(UnitType.King), At(0, 2), 0));
        world.data.rightCastle = castle;
        world.simulation.Init(world.data);
        world.Step();
        var config = world.simulation.configs.TargetPriorities;
        var joints = world.simulation.jointsSystem.entities;
        Assert.NotEmpty(joints);
        foreach (var entry in world.simulation.targetPrioritizer.prioritizedParts[PlayerId.Opponent])
        {
            var part = (PhysicalPart)entry.entity!;
            // A joint names a part as its first or its second, so both ends are counted. One joint
            // between the first two boxes would give them 1 each and the third 0.
            int count = joints.Count(j => j.firstPart == part) + joints.Count(j => j.secondPart == part);
            // The area factor is 1 because each box measures 1 by 1.
            float expected = (count == 0 ? config.partDisconnectedWeight : 0f) + config.partJointsCountWeight * count + config.partAreaWeight * 1f;
            Assert.Equal(expected, entry.weight, 4);
        }
        // The two joined parts fall below the disconnected weight, while the third has it in full
        // plus its area. This also needs the configured joint and area weights to stay small
        // beside the disconnected one.
        Assert.Equal(2, world.simulation.targetPrioritizer.prioritizedParts[PlayerId.Opponent].Count(e => e.weight < config.partDisconnectedWeight));
    }

    [Fact]
    public void Units_are_shot_at_only_after_the_sides_first_shot_and_the_mask_filters_every_list_but_the_manual_target()
    {
        using var world = Battle();
        var sim = world.simulation;
        var prioritizer = sim.targetPrioritizer;
        var king = sim.kingsSystem.entities.Single(k => k.playerId == PlayerId.Opponent);
        // No step follows, so nothing moves and the positions can be compared exactly.
        var partPositions = sim.partsSystem.entities.Where(p => p.playerId == PlayerId.Opponent).Select(p => p.position).ToHashSet();

        // Before the player's castle ended a shot, even a sure chance picks a part.
        for (int i = 0; i < 20; i++) Assert.Contains(prioritizer.GetTargetPosition(PlayerId.Opponent, 1f, 1f, 1f)!.Value, partPositions);
        // It is the shooter's castle that must have ended a shot: the player's shot opens the
        // opponent's king to fire.
        sim.castlesSystem.GetFirstSuitableEntity(new IdentificatorMask(PlayerId.Player))!.AddShoot();
        Assert.Equal(king.position, prioritizer.GetTargetPosition(PlayerId.Opponent, 1f, 1f, 1f));
        // The last argument is the chance of going for a unit: at 1 the king was taken, at 0 a
        // part is, even though units are now allowed.
        Assert.Contains(prioritizer.GetTargetPosition(PlayerId.Opponent, 1f, 1f, 0f)!.Value, partPositions);

        var manual = new Vector2(3, 3);
        sim.manualTrajectoryDesignator.SetTarget(manual);
        Assert.Equal(manual, prioritizer.GetTargetPosition(PlayerId.Opponent, 1f, 1f, 1f));
        // The opponent's weapons never take the player's manual target.
        Assert.NotEqual(manual, prioritizer.GetTargetPosition(PlayerId.Player, 1f, 1f, 1f));
    }

    [Theory]
    [InlineData(TargetsMask.Parts, true, false)]
    [InlineData(TargetsMask.Kings, false, true)]
    [InlineData(TargetsMask.None, false, false)]
    public void The_shooters_mask_decides_which_kinds_it_may_take(TargetsMask mask, bool part, bool king)
    {
        using var world = Battle(TargetsMasks.all.Set(PlayerId.Player, mask));
        var sim = world.simulation;
        // Lifts the ban on units, so that the mask alone decides whether the king can be taken.
        sim.castlesSystem.GetFirstSuitableEntity(new IdentificatorMask(PlayerId.Player))!.AddShoot();
        var kingPosition = sim.kingsSystem.entities.Single(k => k.playerId == PlayerId.Opponent).position;
        var target = sim.targetPrioritizer.GetTargetPosition(PlayerId.Opponent, 1f, 1f, 1f);
        // With a unit chance of 1 the king would be the first choice, yet a mask of Parts falls
        // back to a part, and None leaves no target, which is null and so also differs from the
        // king's position.
        Assert.Equal(part || king, target != null);
        Assert.Equal(king, target == kingPosition);
        // The other side's mask is still the whole one.
        Assert.NotNull(sim.targetPrioritizer.GetTargetPosition(PlayerId.Player, 1f, 1f, 1f));
    }

    [Fact]
    public void A_weighted_pick_of_candidates_weighing_nothing_gives_no_target()
    {
        using var world = Battle();
        var part = world.simulation.partsSystem.entities[0];
        var map = new Dictionary<PlayerId, List<Prioritized>> { [PlayerId.Player] = [new Prioritized(part, 0f, TargetsMask.Parts, true)] };
        // The weighted pick has a total weight of 0 to draw from and returns null, while
        // GetTarget, given the same list, uses weights for no more than the order and still
        // returns the part. Callers of the weighted pick must therefore expect null even from a
        // list with entries.
        Assert.Null(world.simulation.targetPrioritizer.GetTargetWithWeights(map, PlayerId.Player, 1f, TargetsMask.All));
        Assert.Same(part, world.simulation.targetPrioritizer.GetTarget(map, PlayerId.Player, 1f, TargetsMask.All));
    }
}
