/*
 * Runs whole castle battles on HeadlessBattle with an ExperimentsController driven by hand from
 * the beforeStep callback. One battle initialises the controller and fires the first charged
 * weapon, then reads the strikes from the event bus; the other only ticks it and expects no
 * charge.
 */
using Gameplay.Battle;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using Gameplay.Simulation.Events;
using Tools.BattleRunner;

namespace Game.Tests.Simulation;

/// <summary>A battle's ultimates run on a headless simulation, as the fight-balance benchmark plays them.</summary>
public class HeadlessUltimatesTests
{
    [Fact]
    public void A_charged_weapon_slung_at_the_enemy_king_fires_an_ultimate_whose_strike_the_bus_tells_where()
    {
        using var battle = HeadlessBattle.Boot();
        var experiments = new ExperimentsController();
        experiments.Configure(playerChargeDuration: 0.5f);
        GameplaySimulation? sim = null;
        var hits = new List<UltimateHit>();
        int fired = 0;
        battle.Run(battle.LoadCastle("Castle2"), battle.LoadCastle("Castle3"), seed: 1, "Meadow", maxSteps: 600,
            beforeInit: (data, simulation) =>
            {
                // The controller is attached before init, while InitWithoutController waits for
                // the started simulation.
                simulation.experiments = experiments;
                data.gameplayEventBus.GetToken().Add<UltimateHit>(hits.Add);
            },
            started: simulation =>
            {
                sim = simulation;
                experiments.InitWithoutController(simulation);
            },
            beforeStep: _ =>
            {
                experiments.CustomFixedUpdate(HeadlessBattle.FixedStep);
                // FireCharged is tried at each step until it reports a shot; after that the fired
                // check skips it, so later charges stay unused and the used count must be 1.
                if (fired == 0 && UltimateAim.FireCharged(sim!, experiments.ultimatesExperiment.chargedPlayerWeapon)) fired++;
            });
        Assert.Equal(1, fired);
        Assert.Equal(1, experiments.ultimatesUsedCount);
        var mine = hits.Where(h => h.playerId == PlayerId.Player).ToList();
        Assert.NotEmpty(mine);
        // The strike lands on the opponent's half of the field, where the aim sent it.
        Assert.True(mine[0].position.X > 0f, $"the ultimate struck at {mine[0].position}");
    }

    [Fact]
    public void Without_a_battle_controller_or_its_own_initialisation_the_experiments_charge_nothing()
    {
        // This controller is neither attached to the simulation nor initialised.
        using var battle = HeadlessBattle.Boot();
        var experiments = new ExperimentsController();
        PhysicalWeapon? charged = null;
        battle.Run(battle.LoadCastle("Castle2"), battle.LoadCastle("Castle3"), seed: 1, "Meadow", maxSteps: 50,
            beforeStep: _ =>
            {
                experiments.CustomFixedUpdate(HeadlessBattle.FixedStep);
                // Keeps the first weapon seen, so even a charge that lasted one step would fail
                // the test.
                charged ??= experiments.ultimatesExperiment.chargedPlayerWeapon;
            });
        Assert.Null(charged);
    }
}
