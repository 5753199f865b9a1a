/*
 * Checks the laser, first the rule that moves the beam's end by itself, then whole shots in a
 * battle world. World sets the pause between shots, a shot duration of 0.5 seconds and manual
 * designation; a test then places its weapons and targets, may designate a point to aim at, and
 * steps the world. While a shot lasts, each step raises a Shot event that carries the beam, so
 * listeners are added before the steps they are to count. Damage is read from shape changes and
 * destroyed entities.
 */
using System.Numerics;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using Gameplay.Simulation.Events;
using static Game.Tests.Simulation.GadgetsTests;
using static Game.Tests.Simulation.UnitsTests;

namespace Game.Tests.Simulation;

public class LaserTests
{
    /// <summary>
    /// The last argument of FollowRay, 1 here, is the impulse duration. When the time left is zero
    /// or less, the end goes to the ray and the duration is added to what is left, so -0.02 becomes
    /// 0.98 and the overshoot isn't lost. With time left, the end takes the nearer of held end and
    /// ray, and the time stays as it was.
    /// </summary>
    [Theory]
    // impulse left after the step, held end, ray end → expected end, impulse left
    [InlineData(-0.02f, null, 5f, 5f, 0.98f)]    // the first ray of a shot sets the end
    [InlineData(0.5f, 5f, 8f, 5f, 0.5f)]         // a longer ray waits for the impulse
    [InlineData(0.5f, 5f, 3f, 3f, 0.5f)]         // a shorter ray pulls the end in at once
    [InlineData(0f, 5f, 8f, 8f, 1f)]             // the impulse runs out: the end jumps farther
    [InlineData(-0.01f, 5f, 2f, 2f, 0.99f)]      // ... or nearer
    public void The_beam_end_comes_nearer_at_once_and_goes_farther_only_at_an_impulse(float impulse, float? held, float ray, float expected, float impulseAfter)
    {
        // A null target means that no end is held yet; FollowRay writes the new end back through
        // the reference.
        Vector2? target = held is { } h ? new Vector2(h, 0) : null;
        var end = PhysicalLaser.FollowRay(ref impulse, ref target, Vector2.Zero, new Vector2(ray, 0), 1f);
        Assert.Equal(new Vector2(expected, 0), end);
        Assert.Equal(end, target);
        Assert.Equal(impulseAfter, impulse, 5);
    }

    private static BattleWorld World(float timeBetweenShots = 0f) =>
        new(configure: c =>
        {
            WeaponFixtures.SetTiming(c, "laser", timeBetweenShots, 0.5f);
            c.Settings.hasManualDesignation = true;
        }, weapons: true);

    private static PhysicalLaser AddLaser(BattleWorld world, PlayerId side, Vector2 at) =>
        (PhysicalLaser)world.AddWeapon(UnitType.Laser, side, at);

    /// <summary>
    /// Collects the beams from the moment of the call. Each Shot is cast to the laser's own info,
    /// so this suits worlds where no other kind of weapon fires.
    /// </summary>
    private static List<PhysicalLaser.LaserShootInfo> Beams(BattleWorld world)
    {
        var beams = new List<PhysicalLaser.LaserShootInfo>();
        world.data.gameplayEventBus.AddListener<Shot>(e => beams.Add((PhysicalLaser.LaserShootInfo)e.shootInfo!));
        return beams;
    }

    [Fact]
    public void The_beam_holds_on_the_targeted_part_carves_it_and_reports_each_step()
    {
        using var world = World();
        var part = world.AddPart(new Vector2(0, 0.5f), PlayerId.Opponent);
        var laser = AddLaser(world, PlayerId.Player, new Vector2(-5, 0));
        Assert.Equal("Weapon", laser.GameObject.Tag);
        // Designate answers whether the point was accepted; it lies inside the part, so the laser
        // has something to aim at.
        Assert.True(world.simulation.manualTrajectoryDesignator.Designate(new Vector2(0, 0.4f)));
        int cuts = 0;
        world.data.gameplayEventBus.AddListener<ShapeChanged>(e => cuts++);
        var beams = Beams(world);

        world.Step(5);
        Assert.Equal(5, beams.Count);
        Assert.NotNull(laser.ray);
        Assert.True(laser.wasCollision);
        // Aimed straight at the point: the beam runs right and ends short of the part's face by the damage offset.
        Assert.True(laser.rayDirection.X > 0.99f);
        var first = beams[0];
        Assert.InRange(first.startWorldPoint.X, -5f, -4f);
        // The part's left face is at x = -0.5. The end must not pass it and may fall short by the
        // damage offset plus 0.05 of tolerance.
        Assert.InRange(first.endWorldPoint.X, -0.5f - laser.laserSettings.damageOffset - 0.05f, -0.5f);
        Assert.True(cuts > 0);

        // The shot ends after its duration, and the next one aims afresh.
        int ended = 0;
        world.data.gameplayEventBus.AddListener<ShootEnded>(e => ended++);
        world.Step(20);
        Assert.Equal(1, ended);
        // With the five earlier steps this makes 25, and 25 × 0.02 s is the whole 0.5 s shot. As
        // there is no pause, the next shot may already have added a beam.
        Assert.InRange(beams.Count, 25, 26);
    }

    [Fact]
    public void A_shot_at_nothing_reaches_its_full_length_and_damages_nothing()
    {
        using var world = World();
        var laser = AddLaser(world, PlayerId.Player, new Vector2(-5, 0));
        var beams = Beams(world);
        int cuts = 0;
        world.data.gameplayEventBus.AddListener<ShapeChanged>(e => cuts++);
        world.Step();
        // No target and a fresh laser: the aim vector (1, 0) before the angle error.
        Assert.Equal(new Vector2(1, 0), laser.direction);
        var beam = Assert.Single(beams);
        // The angle error may turn the beam, so its length is compared and not its end point.
        Assert.Equal(laser.laserSettings.maxRayDistance, Vector2.Distance(beam.startWorldPoint, beam.endWorldPoint), 3);
        Assert.False(laser.wasCollision);
        Assert.Equal(0, cuts);
    }

    [Fact]
    public void The_beam_destroys_the_tagged_units_it_touches_but_stops_on_an_open_shield_field()
    {
        using var world = new BattleWorld(configure: c =>
        {
            WeaponFixtures.SetTiming(c, "laser", 0f, 0.5f);
            c.Settings.hasManualDesignation = true;
            var units = c.GetUnitsSettings("Default")!;
            // With no disabled time the shield's field is open from the start.
            units.shieldㅅshieldSettingsㅅdisabledDuration.secondsValue = 0f;
            // The end follows the ray every step, so it shows where each ray stopped.
            units.laserㅅlaserSettingsㅅimpulseDuration.secondsValue = 0f;
        }, weapons: true);
        var laser = AddLaser(world, PlayerId.Player, new Vector2(-15, 0));
        // The part stands behind everything else, so the beam is aimed through the whole row, and
        // the part's survival shows that the shield stopped it.
        var target = world.AddPart(new Vector2(10, 0.5f), PlayerId.Opponent);
        var king = AddKing(world, PlayerId.Opponent, new Vector2(-12, 0));
        var weapon = world.AddWeapon(UnitType.Cannon, PlayerId.Opponent, new Vector2(-10, 0));
        var trumpeter = AddGadget<PhysicalTrumpeter>(world, UnitType.Trumpeter, PlayerId.Opponent, new Vector2(-8, 0));
        var shield = AddGadget<PhysicalShield>(world, UnitType.Shield, PlayerId.Opponent, new Vector2(0, 0));
        Assert.True(world.simulation.manualTrajectoryDesignator.Designate(new Vector2(10, 0.4f)));
        // Each kind of entity has its own event type. All three listeners fill one list, so that
        // the order across kinds can be compared.
        var destroyed = new List<PhysicalEntity>();
        world.data.gameplayEventBus.AddListener<EntityDestroyed<PhysicalKing>>(e => destroyed.Add(e.entity));
        world.data.gameplayEventBus.AddListener<EntityDestroyed<PhysicalWeapon>>(e => destroyed.Add(e.entity));
        world.data.gameplayEventBus.AddListener<EntityDestroyed<PhysicalGadget>>(e => destroyed.Add(e.entity));

        // Each step's ray stops on the nearest unit, which dies in that step; the shield's open field stops the beam.
        world.Step(6);
        // Three of the six steps are enough for the kills, nearest first; in the others the beam
        // rests on the left edge of the field, at x = -radius.
        Assert.Equal(new PhysicalEntity[] { king, weapon, trumpeter }, destroyed);
        Assert.False(shield.isDestroyed);
        Assert.InRange(laser.targetPoint!.Value.X, -shield.radius - 0.1f, -shield.radius + 0.1f);
        Assert.False(target.isDestroyed);
    }

    [Fact]
    public void A_shield_whose_field_is_closed_dies_of_the_beam()
    {
        using var world = World();
        var laser = AddLaser(world, PlayerId.Player, new Vector2(-5, 0));
        // The shield keeps its configured disabled time here, so its field is still closed when
        // the beam comes.
        var shield = AddGadget<PhysicalShield>(world, UnitType.Shield, PlayerId.Opponent, new Vector2(0, 0));
        world.AddPart(new Vector2(4, 0.5f), PlayerId.Opponent);
        Assert.True(world.simulation.manualTrajectoryDesignator.Designate(new Vector2(4, 0.15f)));
        world.Step(2);
        Assert.False(shield.isActive);
        // By the second step the shield may already be out of its system, which shows as index -1,
        // so either sign counts as destroyed.
        Assert.True(shield.isDestroyed || shield.index == -1);
        Assert.True(laser.wasCollision);
    }

    [Fact]
    public void A_trumpeter_in_reach_speeds_up_the_pause_between_shots_until_it_is_destroyed()
    {
        using var world = World();
        var laser = AddLaser(world, PlayerId.Player, new Vector2(-5, 0));
        var enemyTrumpeter = AddGadget<PhysicalTrumpeter>(world, UnitType.Trumpeter, PlayerId.Opponent, new Vector2(-4, 0));
        world.Step(2);
        // The enemy's trumpeter is only one unit away, yet the speed stays 1: reach alone isn't
        // enough, the side must match.
        Assert.Equal(1f, laser.chargingState!.speed);

        var trumpeter = AddGadget<PhysicalTrumpeter>(world, UnitType.Trumpeter, PlayerId.Player, new Vector2(-6, 0));
        world.Step(2);
        Assert.Equal(trumpeter.settings.laserSpeedupRatio, laser.chargingState.speed);
        // Just the pause is sped up; the shot itself keeps its normal speed and so its length.
        Assert.Equal(1f, laser.shootingState!.speed);

        trumpeter.MarkDestroyed();
        world.Step();
        Assert.Equal(1f, laser.chargingState.speed);
        // The enemy's trumpeter is still standing, so the speed of 1 above isn't due to its
        // absence.
        Assert.False(enemyTrumpeter.isDestroyed);
    }

    /// <summary>
    /// Records each reported collision without calling the base method, so the test sees the
    /// reports and nothing else follows from them.
    /// </summary>
    private sealed class RecordingExperiments : Gameplay.Battle.ExperimentsController
    {
        public readonly List<(Identificator, UnitType)> collisions = new();

        public override void OnUltimateCollision(Identificator identificator, UnitType unitType) => collisions.Add((identificator, unitType));
    }

    [Fact]
    public void An_ultimate_shot_slung_at_the_enemy_widens_the_beam_holds_its_aim_and_reports_its_first_hit_once()
    {
        // With a pause of 100 seconds the laser can't start a shot by itself during the test, so
        // the one that follows comes from Sling.
        using var world = World(timeBetweenShots: 100f);
        var experiments = new RecordingExperiments();
        world.simulation.experiments = experiments;
        world.AddPart(new Vector2(0, 0.5f), PlayerId.Opponent);
        var laser = AddLaser(world, PlayerId.Player, new Vector2(-5, 0));
        world.Step();
        Assert.False(laser.shooting);

        // A full charge and a drag away from the enemy during the delay: the beam goes the other way, toward it, at once.
        laser.ultimateChargingPercent = 1f;
        // The charge is set first, so that the sling finds the weapon fully charged. A drag of
        // (-1, 0) sends the beam along (1, 0).
        laser.Sling(new Vector2(-1, 0));
        var ratios = world.simulation.configs.Experiments;
        var directions = new List<Vector2>();
        world.data.gameplayEventBus.AddListener<Shot>(e => directions.Add(laser.rayDirection));
        world.Step(10);
        Assert.True(laser.isUltimateShoot);
        Assert.Equal(laser.laserSettings.rayRadius * ratios.ultimatesLaserRadiusRatio, laser.radius, 5);
        Assert.Equal(ratios.ultimatesLaserScaleRatio, laser.rayScale);
        Assert.True(laser.ray!.Value.isUltimate);
        // The beam lasts for several steps on the same part, yet the hit is reported a single time
        // for the shot.
        Assert.Equal((laser.identificator, UnitType.Laser), Assert.Single(experiments.collisions));
        // No angle error while the slung beam is held: it runs exactly along the drag's opposite.
        Assert.All(directions, d => Assert.Equal(1f, d.X, 4));
    }
}
