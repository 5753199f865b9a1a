/*
 * Checks how a bullet's damage is spent along the stretch it is about to cover. Most tests leave
 * out the physics query: they write hit events by hand and send them through Walk, which runs the
 * calculator's stages on one Output, while the last test calls Calculate with a real collider.
 * Inside a part each unit of distance costs the part's durability. The output then tells how much
 * damage is left, what was destroyed and how far the destruction capsule reaches.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using static Game.Tests.Simulation.CastleFixtures;
using HitEvent = Gameplay.Simulation.BulletDamageCalculator.HitEvent;

namespace Game.Tests.Simulation;

public class BulletDamageCalculatorTests
{
    /// <summary>
    /// The durability goes both to the blueprint and to the parts system. The part stands away from
    /// the line that Walk follows, which does no harm because the events carry their own distances.
    /// </summary>
    private static PhysicalPart Part(BattleWorld world, float durability) =>
        world.simulation.partsSystem.CreatePart(new Placed<IBlueprintPart>(new TestPart(Box(0, 0, 1, 1), durability), At(0, 20), 1),
            new Identificator(PlayerId.Opponent, 0), Matrix4x4.Identity, durability, out _);

    private static PhysicalKing King(BattleWorld world) =>
        world.simulation.kingsSystem.CreateKing(new Placed<IBlueprintUnit>(new UnitsTests.TestUnit(UnitType.King), At(5, 20), 2),
            new Identificator(PlayerId.Opponent, 0), Matrix4x4.Identity);

    /// <summary>
    /// The point lies on the x axis at d, matching the origin and direction that Walk passes on, so
    /// point and distance agree.
    /// </summary>
    private static HitEvent Enter(PhysicalPart part, float d) => new(HitEvent.Type.Enter, null, new Vector2(d, 0), d, part);
    private static HitEvent Exit(PhysicalPart part, float d) => new(HitEvent.Type.Exit, null, new Vector2(d, 0), d, part);

    /// <summary>A stretch of 5 along +x from the origin with a bullet of radius 0.1 and one damage buying one unit through durability 1.</summary>
    private static BulletDamageCalculator.Output Walk(float damage, params HitEvent[] events)
    {
        var list = events.ToList();
        // The order of the stages is fixed: the ranges are built from the finished events, and the
        // reach is worked out from the ranges.
        BulletDamageCalculator.FinishEvents(list, new Vector2(5, 0), 5f);
        var ranges = new List<BulletDamageCalculator.HitRange>();
        // Starts at the full damage, so a walk that pays for nothing hands it back unchanged.
        var output = new BulletDamageCalculator.Output { damageLeft = damage };
        BulletDamageCalculator.PrepareHitRanges(list, ranges, ref output);
        BulletDamageCalculator.CalculateDestroyableDistance(ranges, Vector2.Zero, damage, 1f, 0.1f, Vector2.UnitX, 5f, ref output);
        return output;
    }

    [Theory]
    // Durability 5 from 1 to 3 costs 10: all of 10 damage reaches 3; 4 damage reaches 1 + 2 × 0.4.
    [InlineData(10f, 0f, 3f)]
    [InlineData(4f, 0f, 1.8f)]
    // With damage left the capsule reaches the whole stretch.
    [InlineData(25f, 15f, 5f)]
    public void Damage_buys_distance_through_the_part(float damage, float left, float end)
    {
        using var world = new BattleWorld();
        var part = Part(world, 5f);
        var output = Walk(damage, Enter(part, 1f), Exit(part, 3f));
        Assert.Equal(left, output.damageLeft, 4);
        Assert.True(output.hasDestructionCapsule);
        Assert.Equal(Vector2.Zero, output.startCapsuleCenter);
        Assert.Equal(end, output.endCapsuleCenter.X, 4);
        Assert.Equal(0.1f, output.capsuleRadius);
        Assert.Equal([part], output.destroyedParts!);
        Assert.True(output.hasEvents);
    }

    [Fact]
    public void Overlapping_parts_cost_by_the_strongest_and_a_graze_is_paid_to_the_stretchs_end()
    {
        using var world = new BattleWorld();
        var weak = Part(world, 2f);
        var strong = Part(world, 5f);
        // Both from 1 to 3: 2 × 5, not 2 × 7.
        Assert.Equal(90f, Walk(100f, Enter(weak, 1f), Enter(strong, 1f), Exit(weak, 3f), Exit(strong, 3f)).damageLeft, 4);
        // A part entered but never left is closed at the end of the stretch: 4 × 2.
        Assert.Equal(92f, Walk(100f, Enter(weak, 1f)).damageLeft, 4);
    }

    [Fact]
    public void A_unit_on_the_path_costs_nothing_and_dies_even_when_the_damage_runs_out_after_it()
    {
        using var world = new BattleWorld();
        var first = Part(world, 5f);
        var second = Part(world, 5f);
        var king = King(world);
        // The first part costs 5 × 1 and leaves 2 of the 7. The king at 2.5 takes nothing, and in
        // the second part, entered at 3, the last 2 buy 2 / 5 = 0.4 more, so the capsule ends at
        // 3.4.
        var output = Walk(7f, Enter(first, 1f), Exit(first, 2f), new HitEvent(HitEvent.Type.Unit, null, new Vector2(2.5f, 0), 2.5f, otherEntity: king),
            Enter(second, 3f), Exit(second, 4.5f));
        Assert.Equal([king], output.destroyedUnits!);
        Assert.Equal(0f, output.damageLeft);
        Assert.Equal(3.4f, output.endCapsuleCenter.X, 4);
        // The second part is listed as destroyed although the capsule stops 1.1 short of its far
        // side.
        Assert.Equal(2, output.destroyedParts!.Count);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(2f, false)]
    public void The_ground_ends_the_walk_and_only_a_touch_at_the_start_counts_as_a_ground_collision(float at, bool groundCollision)
    {
        using var world = new BattleWorld();
        var beyond = Part(world, 5f);
        // The part at 3 lies behind the ground in both rows, so it is neither paid for nor listed.
        var output = Walk(10f, new HitEvent(HitEvent.Type.Break, null, new Vector2(at, 0), at), Enter(beyond, 3f));
        Assert.Equal(groundCollision, output.hasGroundCollision);
        Assert.Empty(output.destroyedParts!);
        Assert.Equal(10f, output.damageLeft);
        // The ground range costs nothing but opens the capsule, which then reaches the whole stretch.
        Assert.True(output.hasDestructionCapsule);
        Assert.Equal(5f, output.endCapsuleCenter.X, 4);
    }

    [Fact]
    public void A_stretch_that_meets_nothing_keeps_its_damage_and_reports_nothing()
    {
        using var world = new BattleWorld();
        // The probe hangs at a height of 30, where this test has put nothing; at speed 10 for 0.02
        // s its stretch is 0.2 long.
        var go = new GameObject("Probe", world.simulation.Transform);
        go.Transform.Position = new Vector2(0, 30);
        var collider = go.AddComponent<CircleCollider2D>();
        collider.Radius = 0.1f;
        var output = BulletDamageCalculator.Calculate(new BulletDamageCalculator.Input
        {
            collider = collider,
            position = new Vector2(0, 30),
            velocity = new Vector2(10, 0),
            contactFilter = ContactFilter2D.WithMask(0x11400001),
            dt = 0.02f,
            simulation = world.simulation,
            damage = 10f,
            partThicknessPerDamage = 1f,
        });
        Assert.Equal(10f, output.damageLeft);
        Assert.False(output.hasEvents);
        Assert.False(output.hasDestructionCapsule);
        // Without events the lists stay null, whereas the ground walk above yields an empty
        // destroyedParts, so code that reads the output has to cope with both.
        Assert.Null(output.destroyedParts);
        Assert.Null(output.destroyedUnits);
    }
}
