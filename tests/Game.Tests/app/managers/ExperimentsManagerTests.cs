/*
 * Checks how experiment switches follow integers in the world's store. The manager depends on the
 * configuration, so a test raises the loaded event before asking for it, and a value meant to be
 * read at initialisation is stored before that.
 */
using Game.App.Managers;
using static Game.App.Managers.ExperimentsManager;

namespace Game.Tests.App.Managers;

public class ExperimentsManagerTests
{
    [Fact]
    public void A_fresh_store_has_only_ultimates_on_once_the_manager_initialises()
    {
        using var world = new ManagersWorld();
        ManagersWorld.RaiseConfigLoaded();
        var experiments = new LazyManagers().experiments;

        Assert.False(experiments.IsExperimentEnabled(Experiment.TurnByTurn));
        Assert.True(experiments.IsExperimentEnabled(Experiment.Ultimates));
        Assert.False(experiments.IsExperimentEnabled(Experiment.FastWorkshop));
        // Ultimates is not just reported as on: initialising also writes 1 to the store.
        Assert.Equal(1, world.Store.GetInt("ExperimentUltimates"));
    }

    /// <summary>
    /// The -3 row shows that a negative number switches an experiment on as well; 0 switches it
    /// off.
    /// </summary>
    [Theory]
    [InlineData("ExperimentTurnByTurn", Experiment.TurnByTurn, 1, true)]
    [InlineData("ExperimentFastWorkshop", Experiment.FastWorkshop, -3, true)]
    [InlineData("ExperimentFastWorkshop", Experiment.FastWorkshop, 0, false)]
    public void A_stored_integer_switches_its_experiment(string key, Experiment experiment, int stored, bool enabled)
    {
        using var world = new ManagersWorld();
        world.Store.SetInt(key, stored);
        ManagersWorld.RaiseConfigLoaded();
        Assert.Equal(enabled, ManagersLocator.Get<ExperimentsManager>().IsExperimentEnabled(experiment));
    }

    [Fact]
    public void Ultimates_is_switched_on_again_at_every_initialisation()
    {
        using var world = new ManagersWorld();
        ManagersWorld.RaiseConfigLoaded();
        var experiments = ManagersLocator.Get<ExperimentsManager>();
        // Turns the stored switch off behind the manager's back. The second configuration event
        // initialises the same instance again, which must override the 0.
        world.Store.SetInt("ExperimentUltimates", 0);
        ManagersWorld.RaiseConfigLoaded();
        Assert.True(experiments.IsExperimentEnabled(Experiment.Ultimates));
    }
}
