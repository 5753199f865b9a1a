using System.Numerics;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using Tools.BattleRunner;

namespace Game.Tests.Simulation;

/// <summary>Where the shipped weapons send their shots.</summary>
public class AimTests
{
    [Theory]
    [InlineData(UnitType.Cannon)]
    [InlineData(UnitType.GhostCannon)]
    [InlineData(UnitType.Mortar)]
    public void An_opponent_weapon_aimed_at_a_target_across_the_field_shoots_towards_it(UnitType type)
    {
        using var world = new BattleWorld(init: false, weapons: true);
        world.simulation.Init(world.data);
        var weapon = (PhysicalParabolicWeapon)world.AddWeapon(type, PlayerId.Opponent, new Vector2(7.5f, 6.69f));
        var target = new Vector2(-3.5f, 2.3f);
        var settings = weapon.parabolicWeaponSettings;
        float gravityScale = settings.bulletGravityScale;
        weapon.SetAngleToTarget(target, settings.initialBulletSpeed, gravityScale);
        var direction = weapon.spawnDirection;
        Assert.True(direction.X < 0f, $"the shot leaves along {direction}, away from the target");

        // The chosen angle is, to the search's resolution, the best of the barrel's range for a flight
        // forward in time: no angle within the limits passes nearer the target over the searched time.
        var gravity = world.simulation.physics.Gravity * gravityScale;
        float duration = settings.searchTrajectoryDuration.secondsValue;
        float Nearest(float angle)
        {
            var offset = Helpers.MathHelper.Rotated(weapon.initialSpawnOffset, angle);
            var velocity = Vector2.Normalize(offset) * settings.initialBulletSpeed;
            float best = float.MaxValue;
            for (float t = 0f; t <= duration; t += 0.002f)
                best = MathF.Min(best, Vector2.Distance(target, TrajectoryFinder.GetParabolicTrajectoryPoint(weapon.axisWorldPosition + offset, velocity, gravity, t)));
            return best;
        }
        float chosen = Nearest(weapon.FindParabolicTrajectoryToTarget(target, settings.initialBulletSpeed, gravityScale));
        var limits = weapon.weaponSettings;
        float bestOfAll = float.MaxValue;
        for (float angle = limits.minBarrelAngle; angle <= limits.maxBarrelAngle; angle += 0.25f) bestOfAll = MathF.Min(bestOfAll, Nearest(angle));
        Assert.True(chosen <= bestOfAll + 0.25f, $"the chosen flight passes {chosen} from the target, the best {bestOfAll}");
        Assert.True(chosen < 0.5f * Vector2.Distance(weapon.spawnPoint, target), $"the flight passes {chosen} from the target");
    }

    /// <summary>
    /// Whole battles of shipped castles, each side's barrel weapons aiming at the other: the shots of
    /// upright weapons leave towards the enemy's side (a weapon knocked over cannot turn its barrel that
    /// far and is not judged; a piece of the enemy flung behind a weapon may draw a shot back now and
    /// then). The longer sweep is the shot-directions benchmark.
    /// </summary>
    [Fact]
    public void In_battles_of_shipped_castles_almost_every_barrel_shot_leaves_towards_the_enemy()
    {
        using var battle = HeadlessBattle.Boot();
        var tally = new ShotDirections();
        tally.Fight(battle, "Castle16", "Castle17", seed: 1, maxSteps: 3_000);
        var castles = battle.BuildableShippedCastles();
        tally.Fight(battle, castles[0], castles[1], seed: 2, maxSteps: 3_000);
        Assert.True(tally.shots >= 20, $"too few shots to judge: {tally}");
        Assert.True(tally.kinds.ContainsKey(UnitType.Cannon), $"no cannon fired: {tally}");
        Assert.All(tally.kinds, kind => Assert.True(kind.Value.backward <= 0.05f * kind.Value.shots, tally.ToString()));
    }
}
