/*
 * Runs a full battle between two castles without a screen and counts, through event listeners and
 * a check after each step, whether the gadgets and the laser did anything. Fight hooks a fresh
 * Watch to the simulation as it starts and hands it back with the result. The test then checks the
 * line-up, the outcome and the counters, and fights again with the same seed and with another to
 * show that the seed decides the battle.
 */
using Gameplay.Blueprints;
using Gameplay.Simulation;
using Gameplay.Simulation.Events;
using Tools.BattleRunner;

namespace Game.Battles.Tests.Simulation;

/// <summary>Whole battles between the shipped castles that carry every kind of unit.</summary>
public sealed class AllUnitsBattleTests : IDisposable
{
    private const string Left = "Castle16", Right = "Castle17";

    private readonly HeadlessBattle m_battle = HeadlessBattle.Boot();

    public void Dispose() => m_battle.Dispose();

    /// <summary>What the gadgets and the laser did in one battle.</summary>
    private sealed class Watch
    {
        public readonly Dictionary<(PlayerId, UnitType), int> units = new();
        /// <summary>
        /// Fetched when the battle starts but read after it ends, so these must be the live
        /// counters and not a copy.
        /// </summary>
        public IReadOnlyList<int>? playerUsages, opponentUsages;
        public int laserBeams, laserHits, turnedBullets, spedUpSteps, shieldOpenSteps;
        public GameplaySimulation? simulation;
    }

    private (BattleResult result, Watch watch) Fight(int seed)
    {
        var watch = new Watch();
        var result = m_battle.Run(m_battle.LoadCastle(Left), m_battle.LoadCastle(Right), seed, "Meadow", started: sim =>
        {
            // Kept for the afterStep callback, which is not handed the simulation in a form used
            // here; started must therefore run before the first step.
            watch.simulation = sim;
            // The cast to the common base type lets weapons, gadgets and kings be joined in one
            // sequence and counted by side and type.
            foreach (var unit in sim.weaponsSystem.entities.Cast<PhysicalUnit>().Concat(sim.gadgetsSystem.entities).Concat(sim.kingsSystem.entities))
                watch.units[(unit.playerId, unit.unitType)] = watch.units.GetValueOrDefault((unit.playerId, unit.unitType)) + 1;
            watch.playerUsages = sim.gadgetsSystem.GetUsageCounters(PlayerId.Player);
            watch.opponentUsages = sim.gadgetsSystem.GetUsageCounters(PlayerId.Opponent);
            sim.eventBus.AddListener<Shot>(e =>
            {
                if (e.shootInfo is not PhysicalLaser.LaserShootInfo beam) return;
                watch.laserBeams++;
                var laser = (PhysicalLaser)e.weapon;
                // A beam that meets nothing runs its full length, so a shorter one has hit
                // something; the 0.01 margin keeps rounding from counting as a hit.
                if (System.Numerics.Vector2.Distance(beam.startWorldPoint, beam.endWorldPoint) < laser.laserSettings.maxRayDistance - 0.01f) watch.laserHits++;
            });
            sim.eventBus.AddListener<PlayerChanged>(_ => watch.turnedBullets++);
        }, afterStep: _ =>
        {
            var sim = watch.simulation!;
            // Counts steps, not weapons: three weapons sped up in the same step add one.
            if (sim.weaponsSystem.entities.Any(w => w.chargingState!.speed > 1f)) watch.spedUpSteps++;
            if (sim.gadgetsSystem.entities.OfType<PhysicalShield>().Any(s => s.effectorCollider!.Enabled)) watch.shieldOpenSteps++;
        });
        return (result, watch);
    }

    [Fact]
    public void A_battle_of_castles_with_every_unit_kind_ends_with_every_gadget_and_the_laser_at_work_and_repeats_from_its_seed()
    {
        var (first, watch) = Fight(2);
        // Without this check a castle that lacks a unit kind would make the later counters
        // meaningless.
        foreach (var side in PlayerId.players)
            Assert.All(UnitTypeExtensions.GetUnits(), type => Assert.True(watch.units.GetValueOrDefault((side, type)) > 0, $"{side} has no {type}"));

        Assert.NotNull(first.winner);
        Assert.True(first.steps < 30_000, "the battle did not end");
        // The loser is the side that must have nothing left of its kings.
        Assert.Equal(0f, first.winner == PlayerId.Player ? first.opponentKings : first.playerKings);

        // Trumpeters and telekinetics count once each at their start; shields once per opening.
        foreach (var (side, usages) in new[] { (PlayerId.Player, watch.playerUsages!), (PlayerId.Opponent, watch.opponentUsages!) })
        {
            Assert.Equal(watch.units[(side, UnitType.Trumpeter)], usages[(int)UnitType.Trumpeter]);
            Assert.Equal(watch.units[(side, UnitType.Telecinetic)], usages[(int)UnitType.Telecinetic]);
            Assert.True(usages[(int)UnitType.Shield] > 0, $"no shield of {side} opened");
        }
        Assert.True(watch.shieldOpenSteps > 0);
        Assert.True(watch.turnedBullets > 0, "no shield turned a bullet");
        Assert.True(watch.spedUpSteps > 0, "no trumpeter sped a weapon up");
        Assert.True(watch.laserBeams > 0 && watch.laserHits > 0, $"{watch.laserBeams} laser beams, {watch.laserHits} hits");

        var (again, _) = Fight(2);
        Assert.Equal(first.ToString(), again.ToString());
        var (other, _) = Fight(3);
        Assert.NotEqual(first.eventLogHash, other.eventLogHash);
    }
}
