/*
 * Pins down the life cycle of managers that depend on the loaded configuration: refused before it,
 * initialised by its arrival or on a later request, and cleared and initialised again when it
 * arrives a second time. Probe managers count their steps and can run a callback from inside them,
 * which lets the tests provoke re-entrant calls. The tests share the static locator and event
 * manager, so each one sets up a managers world and disposes it at the end. The configuration is
 * simulated by raising its loaded event.
 */
using Game.App.Managers;
using Game.Tests.Core;
using VEventManager;

namespace Game.Tests.App.Managers;

public class DependencyInitialisationTests
{
    private sealed class Ping : GameEvent { }

    /// <summary>A dependent manager that records its life and can act from inside its own steps.</summary>
    private sealed class ProbeManager : DependentManager
    {
        /// <summary>
        /// Counters stay on the instance through clearing, so they add up over its whole life.
        /// </summary>
        public int initialisations, clearings, pings;
        public Action<ProbeManager>? duringInitialise, duringClear;

        protected override void OnInitialize()
        {
            initialisations++;
            // Subscribes again at each initialisation. This gives one ping per event only if the
            // token's earlier subscriptions were ended by the clearing in between.
            m_eventsToken.Add<Ping>(_ => pings++);
            // Runs last, so a callback sees the counter raised and the subscription in place.
            duringInitialise?.Invoke(this);
        }

        protected override void OnClearManager()
        {
            clearings++;
            duringClear?.Invoke(this);
        }
    }

    /// <summary>
    /// Has no hooks and is left uncreated until a test asks for it, to stand for managers first
    /// requested after the configuration.
    /// </summary>
    private sealed class LateManager : DependentManager
    {
        public int initialisations;
        protected override void OnInitialize() => initialisations++;
        protected override void OnClearManager() { }
    }

    /// <summary>
    /// Registers both test managers in a new world. The caller owns the result and must dispose it.
    /// </summary>
    private static ManagersWorld World()
    {
        var world = new ManagersWorld();
        ManagersLocator.Register<ProbeManager>("Test/ProbeManager");
        ManagersLocator.Register<LateManager>("Test/LateManager");
        return world;
    }

    [Fact]
    public void A_dependent_manager_requested_before_the_configuration_loads_raises_and_works_after()
    {
        using var world = World();
        var owner = new LazyManagers();

        // Reading the lazy property is itself the request, so the exception comes from the access.
        var error = Assert.Throws<DependentManager.NotResolvedDependencyException>(() => owner.experiments);
        Assert.Equal("Trying to initialize the manager 'ExperimentsManager' before loading the dependencies", error.Message);
        // Going straight to the locator is refused as well, so the rule does not depend on the
        // lazy wrapper.
        Assert.Throws<DependentManager.NotResolvedDependencyException>(() => ManagersLocator.Get<ProbeManager>());

        ManagersWorld.RaiseConfigLoaded();

        Assert.True(owner.dependencies.isReady);
        // The same owner is used again, which shows that the failed access left nothing behind
        // that blocks a later one.
        Assert.True(owner.experiments.initialized);
        var probe = ManagersLocator.Get<ProbeManager>();
        Assert.Equal(1, probe.initialisations);
    }

    [Fact]
    public void Managers_made_before_the_configuration_initialise_on_it_and_later_ones_on_first_request()
    {
        using var world = World();
        ManagersLocator.ForcedCreate<ProbeManager>();
        // Fetches the manager without initialising it. Get would throw at this point, as the
        // configuration has not arrived.
        var probe = ManagersLocator.GetUnitialized<ProbeManager>();
        Assert.False(probe.initialized);

        ManagersWorld.RaiseConfigLoaded();
        Assert.Equal(1, probe.initialisations);

        // Even after the configuration has arrived, this call leaves the manager uninitialised;
        // the first Get below does that work.
        var late = ManagersLocator.GetUnitialized<LateManager>();
        Assert.False(late.initialized);
        var first = new LazyManagers();
        var second = new LazyManagers();
        Assert.Same(first.dependencies, second.dependencies);
        Assert.Same(late, ManagersLocator.Get<LateManager>());
        Assert.Same(late, ManagersLocator.Get<LateManager>());
        // Two Get calls return the same instance but initialise it once.
        Assert.Equal(1, late.initialisations);
    }

    [Fact]
    public void A_request_from_inside_its_own_initialisation_returns_the_manager()
    {
        using var world = World();
        var probe = ManagersLocator.GetUnitialized<ProbeManager>();
        ProbeManager? seen = null;
        bool initialisedInside = false;
        probe.duringInitialise = self =>
        {
            // The nested request runs while OnInitialize is still on the stack. It must return the
            // same manager, already marked as initialised, and not start a second initialisation.
            seen = ManagersLocator.Get<ProbeManager>();
            initialisedInside = seen.initialized;
        };

        ManagersWorld.RaiseConfigLoaded();

        Assert.Same(probe, seen);
        Assert.True(initialisedInside);
        Assert.Equal(1, probe.initialisations);
    }

    [Fact]
    public void A_second_configuration_clears_every_dependent_manager_and_initialises_it_again()
    {
        using var world = World();
        var probe = ManagersLocator.GetUnitialized<ProbeManager>();
        ManagersWorld.RaiseConfigLoaded();
        EventManager.Instance.Raise(new Ping());
        Assert.Equal(1, probe.pings);

        // Starts at -1 so that a clearing callback that never ran cannot pass for a correct count.
        int pingsWhileCleared = -1;
        probe.duringClear = self =>
        {
            // This ping is raised during clearing. The count stays at 1 because the handler is
            // already gone.
            EventManager.Instance.Raise(new Ping());
            pingsWhileCleared = self.pings;
        };
        ManagersWorld.RaiseConfigLoaded();

        Assert.Equal(1, pingsWhileCleared); // its subscription ended before it was cleared
        Assert.Equal(1, probe.clearings);
        Assert.Equal(2, probe.initialisations);
        EventManager.Instance.Raise(new Ping());
        Assert.Equal(2, probe.pings); // subscribed once again, not twice
    }

    [Fact]
    public void Clearing_a_manager_from_inside_its_own_clearing_is_circular()
    {
        using var world = World();
        var probe = ManagersLocator.GetUnitialized<ProbeManager>();
        ManagersWorld.RaiseConfigLoaded();
        // The callback calls back into the clearing that is running, which must raise an exception
        // and not recurse without end.
        probe.duringClear = self => self.ClearManager();

        var error = Assert.Throws<DependentManager.CircularDependencyException>(() => probe.ClearManager());

        Assert.Equal("Circular clearing in manager 'ProbeManager'", error.Message);
        // The callback has to go first, or the next clearing would be circular again.
        probe.duringClear = null;
        probe.ClearManager(); // no longer marked as processing
        Assert.False(probe.initialized);
    }

    [Fact]
    public void An_unregistered_manager_type_is_a_clear_setup_error()
    {
        // Uses a plain world and not World(), because LateManager must stay unregistered here.
        using var world = new ManagersWorld();
        using var log = new LogCapture();
        var error = Assert.Throws<InvalidOperationException>(() => ManagersLocator.Get<LateManager>());
        Assert.Contains("LateManager", error.Message);
        Assert.Contains(log.Of(Engine.Platform.LogType.Error), e => e.Message.EndsWith("No prefab was registered for type LateManager", StringComparison.Ordinal));
    }
}
