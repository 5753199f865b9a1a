/*
 * Tests when weapons fire, what their shots announce, how weapons steer the fight timer, and how a
 * barrel aims. A test writes its timings into the config, initialises the simulation, adds weapons
 * and steps the world, then compares the recorded events with expected step numbers. A fixed step
 * lasts 0.02 s, so a duration turns into steps by dividing by that. A weapon starts in a random
 * delay, then alternates between shooting and charging, and Sling breaks into that cycle.
 * WeaponFixtures supplies the shared setup, and BarrelWeaponsTests works on a cannon pinned in
 * place.
 */
using System.Numerics;
using Game.App.Config;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using Gameplay.Simulation.Events;

namespace Game.Tests.Simulation;

internal sealed class TestWeapon(UnitType unitType, float damage = 10f) : IBlueprintWeapon
{
    public UnitType unitType { get; } = unitType;
    public float damage { get; } = damage;
}

/// <summary>Weapons made straight in a world without castles, and what their shots raise.</summary>
internal static class WeaponFixtures
{
    /// <summary>
    /// The identity parent puts the weapon exactly at the given position. The result is taken as
    /// not null, so a unit type without a weapon template does not belong here.
    /// </summary>
    public static PhysicalWeapon AddWeapon(this BattleWorld world, UnitType type, PlayerId side, Vector2 position, int blockId = 0) =>
        world.simulation.weaponsSystem.CreateWeapon(
            new Placed<IBlueprintWeapon>(new TestWeapon(type), Matrix4x4.CreateTranslation(position.X, position.Y, 0), blockId),
            new Identificator(side, 0), Matrix4x4.Identity)!;

    /// <summary>Sets a weapon timing in both unit-settings records (the weak one too, so no weakness changes it).</summary>
    public static void SetTiming(ConfigData config, string weapon, float timeBetweenShots, float shotDuration)
    {
        foreach (var record in config.unitsSettings)
        {
            // The field name joins its parts with the character U+3145, so the whole name must
            // match the field of UnitsSettings exactly, and a wrong weapon name fails here. For
            // cannon the parts are cannon, weaponSettings and timeBetweenShots.
            Field(record, weapon + "\u3145weaponSettings\u3145timeBetweenShots").secondsValue = timeBetweenShots;
            Field(record, weapon + "\u3145weaponSettings\u3145shotDuration").secondsValue = shotDuration;
        }
    }

    /// <summary>
    /// Returns the Duration object the record itself holds, so setting its secondsValue changes the
    /// config. It has to happen in the configure callback, before the simulation is initialised.
    /// </summary>
    private static VModules.GameConfiguration.SpecialTypes.Duration Field(UnitsSettings record, string name) =>
        (VModules.GameConfiguration.SpecialTypes.Duration)typeof(UnitsSettings).GetField(name)!.GetValue(record)!;

    /// <summary>
    /// Returns a live list that grows as the world steps. It holds events raised after this call,
    /// each prefixed with its step, and does not tell weapons apart, so tests that compare whole
    /// logs use one weapon.
    /// </summary>
    public static List<string> RecordShots(this BattleWorld world)
    {
        var log = new List<string>();
        var bus = world.data.gameplayEventBus;
        bus.AddListener<ShootStarted>(e => log.Add($"{world.step}: started"));
        bus.AddListener<Shot>(e => log.Add($"{world.step}: shot"));
        bus.AddListener<ShootEnded>(e => log.Add($"{world.step}: ended"));
        return log;
    }
}

public class WeaponsTests
{
    /// <summary>
    /// The cycle is 0.1 s of charging plus a shot of no length, so shots come every 0.1 / 0.02 = 5
    /// steps.
    /// </summary>
    [Fact]
    public void A_shot_of_duration_zero_fires_once_per_cycle_and_the_delay_of_zero_starts_at_once()
    {
        using var world = new BattleWorld(configure: c => WeaponFixtures.SetTiming(c, "cannon", 0.1f, 0f), init: false, weapons: true);
        world.simulation.Init(world.data);
        var shots = world.RecordShots();
        int bullets = 0;
        world.data.gameplayEventBus.AddListener<EntityCreated<PhysicalBullet, IBlueprintBullet>>(_ => bullets++);
        world.AddWeapon(UnitType.Cannon, PlayerId.Player, new Vector2(-5, 1));
        var weapon = world.simulation.weaponsSystem.entities[0];
        Assert.Equal("RandomDelay", weapon.currentState!.key.ToString());
        float delay = weapon.currentState.duration;
        // The random delay is drawn below the time between shots, here at most five steps.
        Assert.InRange(delay, 0f, 0.1f);

        // With at most about five steps of delay and five per cycle, 30 steps leave room for the
        // five shots required below.
        world.Step(30);
        // One shot step per cycle: started, one shot, ended, then 0.1 s of charging (five steps).
        Assert.Equal(["started", "shot", "ended"], shots.Take(3).Select(s => s.Split(' ')[1]));
        // Takes the step number in front of the colon from each shot entry, so neighbouring
        // numbers can be subtracted.
        var firsts = shots.Where(s => s.EndsWith("shot", StringComparison.Ordinal)).Select(s => int.Parse(s.Split(':')[0], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.True(firsts.Count >= 5);
        Assert.All(firsts.Zip(firsts.Skip(1)), p => Assert.Equal(5, p.Second - p.First));
        Assert.Equal(firsts.Count, shots.Count(s => s.EndsWith("started", StringComparison.Ordinal)));
        // Each of those shots put one bullet in flight.
        Assert.Equal(firsts.Count, bullets);
    }

    /// <summary>
    /// A shot of 0.09 s covers 4.5 steps and so fires in five of them. The time between shots is 0,
    /// which makes the random delay 0 too, and the first shot starts in step 1.
    /// </summary>
    [Fact]
    public void A_shot_lasting_several_steps_fires_one_bullet_each_step()
    {
        using var world = new BattleWorld(configure: c => WeaponFixtures.SetTiming(c, "mortar", 0f, 0.09f), init: false, weapons: true);
        world.simulation.Init(world.data);
        var shots = world.RecordShots();
        int bullets = 0;
        world.data.gameplayEventBus.AddListener<EntityCreated<PhysicalBullet, IBlueprintBullet>>(e =>
        {
            // The listener checks each bullet as it appears: those of a mortar carry an explosion
            // and name their weapon.
            bullets++;
            Assert.True(e.blueprint!.hasExplosion);
            Assert.Equal(UnitType.Mortar, e.blueprint.weaponType);
        });
        world.AddWeapon(UnitType.Mortar, PlayerId.Opponent, new Vector2(5, 1));
        world.Step(5);
        Assert.Equal(["1: started", "1: shot", "2: shot", "3: shot", "4: shot", "5: shot", "5: ended"], shots.Take(7));
        // Charging of length 0 lets the next shot begin with the time left in the same step; it is not
        // announced, since a weapon may announce again only from its next step.
        Assert.Equal(["5: shot"], shots.Skip(7));
        // Five bullets come from the first shot and one from the second, which began in the 0.01 s
        // left of step 5.
        Assert.Equal(6, bullets);
    }

    [Fact]
    public void The_first_shot_waits_a_random_delay_below_the_time_between_shots()
    {
        using var world = new BattleWorld(configure: c => WeaponFixtures.SetTiming(c, "cannon", 1f, 0f), init: false, weapons: true);
        world.simulation.Init(world.data);
        var shots = world.RecordShots();
        var weapon = world.AddWeapon(UnitType.Cannon, PlayerId.Player, new Vector2(-5, 1));
        float delay = weapon.currentState!.duration;
        Assert.InRange(delay, 0f, 1f);
        // Rounds the delay up to whole steps: 0.05 s gives 3. The small subtraction keeps an exact
        // multiple such as 0.04 s at 2 when the division comes out slightly high.
        int expected = (int)MathF.Ceiling(delay / 0.02f - 1e-3f);
        // A delay of 0 would give -1 steps here, hence the lower bound. Nothing may be fired yet,
        // and the two further steps below leave one step of slack for rounding.
        world.Step(Math.Max(0, expected - 1));
        Assert.Empty(shots);
        world.Step(2);
        Assert.NotEmpty(shots);
        // A shot of length 0 is over within its own step, so the weapon is not left shooting.
        Assert.False(weapon.shooting);
    }

    [Fact]
    public void A_sling_cuts_the_delay_short_and_the_delay_never_comes_back()
    {
        using var world = new BattleWorld(configure: c => WeaponFixtures.SetTiming(c, "cannon", 1f, 0f), init: false, weapons: true);
        world.simulation.Init(world.data);
        var shots = world.RecordShots();
        var weapon = world.AddWeapon(UnitType.Cannon, PlayerId.Player, new Vector2(-5, 1));
        // Slung while its first delay runs (the battle's seed draws one of several steps).
        world.Step();
        Assert.Equal("RandomDelay", weapon.currentState!.key.ToString());
        // Guards the test itself: if another seed drew a short delay, the weapon might fire
        // without the sling and the result would prove nothing.
        Assert.True(weapon.currentState.duration > 0.1f, $"a delay of {weapon.currentState.duration} s is too short to sling into");
        Assert.Empty(shots);
        weapon.Sling(new Vector2(-3, -4));
        // The drag is stored with length 1: (-3, -4) has length 5 and becomes (-0.6, -0.8).
        Assert.Equal(new Vector2(-0.6f, -0.8f), weapon.slingDelta);
        world.Step();
        Assert.Equal(["2: started", "2: shot", "2: ended"], shots);
        // The slung shot uses up the drag, so later shots do not repeat it.
        Assert.Null(weapon.slingDelta);
        // Past the second (one second of charging, fifty steps): the cycle goes on from the charging to
        // the next shot, never through the delay again.
        var states = new List<string>();
        for (int i = 0; i < 60; i++)
        {
            world.Step();
            states.Add(weapon.currentState!.key.ToString() ?? "");
        }
        Assert.DoesNotContain("RandomDelay", states);
        // The slung shot ends in step 2 and fifty steps of charging lead to step 52. The loop ends
        // at step 62, before a third shot at 102.
        Assert.Equal(["2: started", "2: shot", "2: ended", "52: started", "52: shot", "52: ended"], shots);
    }

    [Fact]
    public void A_sling_during_a_running_shot_cuts_it_short_and_starts_the_slung_shot_announced()
    {
        using var world = new BattleWorld(configure: c => WeaponFixtures.SetTiming(c, "cannon", 50f, 1f), init: false, weapons: true);
        world.simulation.Init(world.data);
        var weapon = world.AddWeapon(UnitType.Cannon, PlayerId.Player, new Vector2(-5, 1));
        // Without this first sling the shot could wait up to 50 s. With it the shot of 1 s, or
        // fifty steps, is still running after three.
        weapon.Sling(new Vector2(-1, 0));
        world.Step(3);
        Assert.True(weapon.shooting);
        // Recording begins after the first start, so the one start and one end counted below
        // belong to the second sling.
        var shots = world.RecordShots();
        // Announced, an ultimate hands its charge on; carried on inside the running shot it never was.
        weapon.Sling(new Vector2(0, -2));
        Assert.Equal(new Vector2(0, -1), weapon.slingDelta);
        world.Step();
        Assert.Equal(1, shots.Count(s => s.EndsWith("ended")));
        Assert.Equal(1, shots.Count(s => s.EndsWith("started")));
        Assert.True(weapon.shooting);
        // The drag stays readable while its shot runs; the sling replaced the earlier (-1, 0)
        // rather than adding to it.
        Assert.Equal(new Vector2(0, -1), weapon.slingDelta);
    }

    [Fact]
    public void A_fight_finished_during_a_shot_ends_it_without_its_end()
    {
        using var world = new BattleWorld(configure: c => WeaponFixtures.SetTiming(c, "cannon", 0f, 1f), init: false, weapons: true);
        world.simulation.Init(world.data);
        var shots = world.RecordShots();
        world.AddWeapon(UnitType.Cannon, PlayerId.Player, new Vector2(-5, 1));
        world.Step(2);
        world.simulation.FinishFight();
        // A hundred steps are 2 s, twice the shot's length, so a late bullet or end event would
        // have shown up.
        world.Step(100);
        Assert.Equal(["1: started", "1: shot", "2: shot"], shots);
    }

    [Fact]
    public void A_full_charge_is_ignored_while_the_weapon_shoots()
    {
        using var world = new BattleWorld(configure: c => WeaponFixtures.SetTiming(c, "cannon", 0f, 1f), init: false, weapons: true);
        world.simulation.Init(world.data);
        var weapon = world.AddWeapon(UnitType.Cannon, PlayerId.Player, new Vector2(-5, 1));
        world.Step();
        Assert.True(weapon.shooting);
        // The value 1 is dropped and the charge stays at 0, while 0.5 below is stored: the refusal
        // concerns a full charge, not every change during a shot.
        weapon.ultimateChargingPercent = 1f;
        Assert.Equal(0f, weapon.ultimateChargingPercent);
        weapon.ultimateChargingPercent = 0.5f;
        Assert.Equal(0.5f, weapon.ultimateChargingPercent);
    }

    [Fact]
    public void The_timer_is_cut_once_when_the_player_has_no_weapon_and_expires_once_when_no_weapon_is_left()
    {
        using var world = new BattleWorld(configure: c =>
        {
            // The fight lasts 60 s, and losing the player's last weapon cuts it to 10 s.
            c.Fight.fightDuration.secondsValue = 60f;
            c.Fight.durationForPlayerWithoutWeapon.secondsValue = 10f;
            WeaponFixtures.SetTiming(c, "cannon", 100f, 0f);
        }, init: false, weapons: true);
        world.simulation.Init(world.data);
        var timer = world.simulation.timerSystem;
        var player = world.AddWeapon(UnitType.Cannon, PlayerId.Player, new Vector2(-5, 1));
        var opponent = world.AddWeapon(UnitType.Cannon, PlayerId.Opponent, new Vector2(5, 1));
        world.Step();
        Assert.Equal(59.98f, timer.timeLeft, 3);

        // The cut comes in the weapons' step, before the timer's own step of the same fixed step.
        player.MarkDestroyed();
        world.Step();
        // The cut sets 10 s and the timer then takes off its own 0.02 s in the same step, which
        // leaves 9.98.
        Assert.Equal(9.98f, timer.timeLeft, 3);
        world.Step(5);
        Assert.Equal(9.88f, timer.timeLeft, 3);

        // A player weapon that comes back and goes again cuts nothing more.
        var again = world.AddWeapon(UnitType.Cannon, PlayerId.Player, new Vector2(-5, 1));
        world.Step();
        again.MarkDestroyed();
        world.Step();
        // Two more steps take 0.04 s from 9.88. A second cut would have put the timer back near 10
        // s and lengthened the fight.
        Assert.Equal(9.84f, timer.timeLeft, 3);

        // The player's weapon is already gone, so this was the last one on either side, and the
        // timer drops to 0 without waiting out its time.
        opponent.MarkDestroyed();
        world.Step();
        Assert.Equal(0f, timer.timeLeft);
        Assert.True(timer.isExpired);
    }

    /// <summary>
    /// Uncovered, 1 s of charging takes 50 steps. Covered, 1 / 1.5 s is 33.3 steps, so gaps of 33
    /// or 34 are accepted.
    /// </summary>
    [Theory]
    [InlineData(false, 50)]
    [InlineData(true, 34)]
    public void A_trumpeter_of_the_same_side_speeds_up_only_the_charging(bool covered, int interval)
    {
        using var world = new BattleWorld(configure: c => WeaponFixtures.SetTiming(c, "cannon", 1f, 0f), init: false, weapons: true);
        world.simulation.Init(world.data);
        var shots = world.RecordShots();
        // The trumpeter stands one unit from the cannon and on its side, so the cannon lies within
        // its effect.
        if (covered)
            world.simulation.gadgetsSystem.CreateGadget(new Placed<IBlueprintUnit>(new UnitsTests.TestUnit(UnitType.Trumpeter),
                Matrix4x4.CreateTranslation(-4, 1, 0), 1), new Identificator(PlayerId.Player, 0), Matrix4x4.Identity);
        world.AddWeapon(UnitType.Cannon, PlayerId.Player, new Vector2(-5, 1));
        // The first delay takes up to 50 steps, which leaves time for at least three shots even at
        // the slower rate.
        world.Step(200);
        var steps = shots.Where(s => s.EndsWith("shot", StringComparison.Ordinal))
            .Select(s => int.Parse(s.Split(':')[0], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.True(steps.Count >= 3);
        // The shipped cannon ratio is 1.5: a second of charging lasts two thirds of one.
        Assert.All(steps.Zip(steps.Skip(1)), p => Assert.InRange(p.Second - p.First, interval - 1, interval));
    }

    [Fact]
    public void A_battle_without_weapons_expires_in_its_first_step()
    {
        using var world = new BattleWorld(weapons: true);
        // No weapon stands on either side, so the rule that ends a fight without weapons applies
        // at once.
        world.Step();
        Assert.True(world.simulation.timerSystem.isExpired);
    }
}

public class BarrelWeaponsTests
{
    /// <summary>
    /// Builds a world with one cannon and hands both to the test, which must dispose of the world.
    /// The long time between shots keeps ordinary fire rare, and the static body keeps the cannon
    /// from falling or tipping, which would change the directions measured.
    /// </summary>
    private static (BattleWorld world, PhysicalParabolicWeapon weapon) Cannon(PlayerId side)
    {
        var world = new BattleWorld(configure: c => WeaponFixtures.SetTiming(c, "cannon", 100f, 0f), init: false, weapons: true);
        world.simulation.Init(world.data);
        var weapon = (PhysicalParabolicWeapon)world.AddWeapon(UnitType.Cannon, side, new Vector2(side == PlayerId.Player ? -5 : 5, 20));
        weapon.body!.BodyType = Engine.Physics.RigidbodyType2D.Static;
        return (world, weapon);
    }

    /// <summary>
    /// Angles are reported from 0 up to 360, so -100, stopped at -85, reads as 275, and 120 stops
    /// at 85.
    /// </summary>
    [Theory]
    // The shipped cannon turns from -85 to 85 degrees.
    [InlineData(30f, 30f)]
    [InlineData(120f, 85f)]
    [InlineData(-100f, 275f)]
    public void The_barrel_turns_at_once_and_stops_at_the_nearer_limit(float angle, float expected)
    {
        var (world, weapon) = Cannon(PlayerId.Player);
        using var _ = world;
        weapon.SetBarrelLocalAngle(angle, false, false);
        Assert.Equal(expected, weapon.barrelAngle, 3);
        // The muzzle leaves along the barrel turned a quarter turn counter-clockwise.
        var direction = Helpers.MathHelper.Rotated(Vector2.UnitY, expected);
        Assert.Equal(direction.X, weapon.spawnDirection.X, 3);
        Assert.Equal(direction.Y, weapon.spawnDirection.Y, 3);
        // A direction of length zero has no angle, and the barrel then goes to 0 instead of
        // failing.
        weapon.SetBarrelWorldDirection(Vector2.Zero, false, false);
        Assert.Equal(0f, weapon.barrelAngle, 3);
    }

    [Fact]
    public void Each_side_starts_aimed_up_toward_the_other_and_a_new_error_is_drawn_only_when_asked()
    {
        var (world, player) = Cannon(PlayerId.Player);
        using var _ = world;
        float error = player.lastAngleError;
        Assert.InRange(Math.Abs(error), 0f, player.weaponSettings.barrelAngleError);
        // The player's barrel starts at -45 degrees plus the drawn error, reported near 315, so
        // 360 is taken off before comparing.
        Assert.Equal(-45f + error, player.barrelAngle - 360f, 3);
        Assert.True(player.spawnDirection.X > 0 && player.spawnDirection.Y > 0);
        var opponent = (PhysicalParabolicWeapon)world.AddWeapon(UnitType.Cannon, PlayerId.Opponent, new Vector2(5, 20));
        Assert.True(opponent.spawnDirection.X < 0 && opponent.spawnDirection.Y > 0);

        // The last argument adds the stored error to the angle, and the one before it draws a new
        // error. The second call draws one without adding it, so the barrel stands at exactly 10.
        player.SetBarrelLocalAngle(10f, false, true);
        Assert.Equal(10f + error, player.barrelAngle, 3);
        player.SetBarrelLocalAngle(10f, true, false);
        Assert.Equal(10f, player.barrelAngle, 3);
        Assert.NotEqual(error, player.lastAngleError);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    public void The_live_sling_vector_scales_the_bullet_speed_and_aims_away_from_the_drag(float length, float speedRatio)
    {
        var (world, weapon) = Cannon(PlayerId.Player);
        using var _ = world;
        var velocities = new List<Vector2>();
        // The velocity is read when the bullet is announced, so its later flight does not enter
        // into it.
        world.data.gameplayEventBus.AddListener<EntityCreated<PhysicalBullet, IBlueprintBullet>>(e => velocities.Add(e.entity.velocity));
        weapon.Sling(new Vector2(-1, -1));
        // Sling stores the drag with length 1, and this overwrites it as a shorter drag would. The
        // shot must read the vector when it fires: length 0.5 gives half the initial speed.
        weapon.slingDelta = Vector2.Normalize(new Vector2(-1, -1)) * length;
        world.Step();
        var v = Assert.Single(velocities);
        float speed = world.simulation.playerRelationships.GetPlayerUnitSettings(PlayerId.Player).cannon!.parabolicWeaponSettings.initialBulletSpeed;
        Assert.Equal(speed * speedRatio, v.Length(), 2);
        // Away from a drag down and to the left: up and to the right, with no aiming error.
        Assert.Equal(v.X, v.Y, 2);
        Assert.True(v.X > 0);
    }
}
