/*
 * Exercises ConfigManager from creation through loading to the ConfigLoaded announcement, with a
 * probe manager showing when dependent managers initialise. World registers the managers around a
 * chosen loader and records announcements; a test then creates the managers and drives
 * configs.loading to its end with Config.Run, which returns true for a successful load and false
 * for a failed one. Managers and events are reached through static locators, so each World resets
 * them at both ends. The last test skips loading and inspects only the built template.
 */
using Engine.Platform;
using Game.App.Config;
using Game.App.Managers;
using Game.Tests.Core;
using GameEvents;
using VEventManager;
using VModules.GameConfiguration;
using VModules.ObjectManager;

namespace Game.Tests.App.Config;

public class ConfigManagerTests
{
    /// <summary>
    /// Depends on the configuration as a game manager would. Reading config before the load throws,
    /// so a filled variantSeen shows that OnInitialize waited for it, and the counter would reveal
    /// a second initialisation.
    /// </summary>
    private sealed class ConfigProbeManager : DependentManager
    {
        public int initialisations;
        public string? variantSeen;

        protected override void OnInitialize()
        {
            initialisations++;
            variantSeen = m_managers.configs.config.variant;
        }

        protected override void OnClearManager() { }
    }

    /// <summary>The managers with a configuration manager built around the given loader.</summary>
    private sealed class World : IDisposable
    {
        public readonly ConfigWorld Config = new();
        public readonly List<ConfigLoaded> Announced = new();
        private readonly EventListenerToken m_listener = new();

        public World(ChilliDataLoader loader)
        {
            // The locator is shared by the whole process, so it is reset before this world's
            // managers are registered.
            InstanceLocator.Reset();
            ManagersLocator.Register<DependenciesManager>("Managers/DependenciesManager");
            ManagersLocator.Register<ConfigManager>("Test/Config/ConfigManager", parent => ConfigManager.BuildTemplate(parent, loader));
            ManagersLocator.Register<ConfigProbeManager>("Test/Config/ProbeManager");
            // Only the dependencies manager is created here. ConfigManager is left to the test, so
            // the listener below is in place before a load can announce anything.
            ManagersLocator.ForcedCreate<DependenciesManager>();
            m_listener.Add<ConfigLoaded>(Announced.Add);
        }

        /// <summary>
        /// Goes through GetUnitialized because tests inspect the manager before its load has ended,
        /// or after it failed.
        /// </summary>
        public ConfigManager Configs => ManagersLocator.GetUnitialized<ConfigManager>();

        public void Dispose()
        {
            // The listener is released first and the ConfigWorld last, after the managers that
            // load through it are gone.
            m_listener.Dispose();
            InstanceLocator.Reset();
            Config.Dispose();
        }
    }

    [Fact]
    public void Without_network_the_shipped_copy_loads_and_every_manager_made_in_the_same_step_initialises_on_it()
    {
        using var log = new LogCapture();
        // A null address gives the loader no backend to ask, which leaves the shipped copy, whose
        // variant is Base.
        using var world = new World(ConfigWorld.Loader(null));

        ManagersLocator.ForcedCreate<ConfigManager>();
        // The probe is created while the configuration is still pending, so its single
        // initialisation below must have come from the load finishing.
        ManagersLocator.ForcedCreate<ConfigProbeManager>();
        var configs = world.Configs;
        // Announced from the next frame on, once whoever made the manager has finished its step.
        Assert.False(configs.configLoaded);
        Assert.True(world.Config.Run(configs.loading!));

        Assert.True(configs.configLoaded);
        Assert.Equal("Base", configs.config.variant);
        Assert.NotNull(configs.processedConfig);
        Assert.Single(world.Announced);
        var probe = ManagersLocator.GetUnitialized<ConfigProbeManager>();
        Assert.Equal(1, probe.initialisations);
        Assert.Equal("Base", probe.variantSeen);
        Assert.Contains(log.Of(LogType.Log), e => e.Message == "The game configuration 'Base' is loaded");
        Assert.Empty(log.Of(LogType.Error));
    }

    [Fact]
    public void The_configuration_is_unavailable_until_the_backend_answers_while_the_storages_are_there_throughout()
    {
        using var server = new LoopbackBackend();
        // The served package is named Downloaded and the shipped one Base, so the variant tells
        // which source was used.
        server.ServePackage(ConfigText.WithVariant("Downloaded"));
        using var world = new World(ConfigWorld.Loader(server.BaseUrl));

        ManagersLocator.ForcedCreate<ConfigManager>();
        ManagersLocator.ForcedCreate<ConfigProbeManager>();
        var configs = world.Configs;

        // Before the answer arrives config throws rather than returning null, while grids and
        // formsStorage can already be used.
        Assert.Throws<ConfigManager.ConfigNotLoadedException>(() => configs.config);
        Assert.NotNull(configs.grids);
        Assert.NotNull(configs.formsStorage);
        Assert.Empty(world.Announced);

        Assert.True(world.Config.Run(configs.loading!));
        Assert.Equal("Downloaded", configs.config.variant);
        Assert.Single(world.Announced);
        Assert.Equal(1, ManagersLocator.GetUnitialized<ConfigProbeManager>().initialisations);
    }

    [Fact]
    public void A_configuration_that_cannot_be_processed_leaves_the_manager_unloaded_and_says_so()
    {
        using var log = new LogCapture();
        // The shipped name Missing takes away the fallback, so the cached text without the Weak
        // record is the only candidate.
        using var world = new World(ConfigWorld.Loader(null, shippedName: "Missing"));
        world.Config.Cache(ConfigText.WithoutWeak(), "7");

        ManagersLocator.ForcedCreate<ConfigManager>();
        var configs = world.Configs;
        Assert.False(world.Config.Run(configs.loading!));

        Assert.False(configs.configLoaded);
        Assert.True(configs.loadFailed);
        Assert.Null(configs.processedConfig);
        Assert.Throws<ConfigManager.ConfigNotLoadedException>(() => configs.config);
        Assert.Empty(world.Announced);
        // A failed load keeps the dependencies from becoming ready, so managers waiting on them
        // are not initialised.
        Assert.False(new LazyManagers().dependencies.isReady);
        // Two errors are expected: one names the cause, the other the consequence.
        Assert.Contains(log.Of(LogType.Error), e => e.Message.Contains("no unitsSettings record 'Weak'", StringComparison.Ordinal));
        Assert.Contains(log.Of(LogType.Error), e => e.Message.Contains("the game cannot start", StringComparison.Ordinal));
    }

    [Fact]
    public void A_section_read_by_its_first_record_that_is_empty_is_refused()
    {
        using var log = new LogCapture();
        // The validator refuses such a text first; the manager's own guard is what stands behind it.
        using var world = new World(ConfigWorld.Loader(null, shippedName: "Missing", validated: false));
        var root = ConfigText.Shipped();
        // The key stays with an empty list, so the section exists but has no first record to
        // serve.
        root["fight"] = new System.Text.Json.Nodes.JsonArray();
        world.Config.Cache(root.ToJsonString(), "7");

        ManagersLocator.ForcedCreate<ConfigManager>();

        Assert.False(world.Config.Run(world.Configs.loading!));
        Assert.False(world.Configs.configLoaded);
        Assert.Contains(log.Of(LogType.Error), e => e.Message.Contains("no record in the sections 'fight'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_listener_does_not_make_the_configuration_count_as_bad()
    {
        using var log = new LogCapture();
        using var world = new World(ConfigWorld.Loader(null));
        // This listener throws during the announcement. The exception ends up in the log and does
        // not reach the loading, so Run still returns true.
        using var failing = new EventListenerToken().Add<ConfigLoaded>(_ => throw new InvalidOperationException("listener failed"));

        ManagersLocator.ForcedCreate<ConfigManager>();

        Assert.True(world.Config.Run(world.Configs.loading!));
        Assert.True(world.Configs.configLoaded);
        Assert.Equal("Base", world.Configs.config.variant);
        Assert.Contains(log.Of(LogType.Exception), e => e.Message.Contains("listener failed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_game_template_carries_the_shipped_loader_settings_and_storages()
    {
        using var log = new LogCapture();
        using var world = new ConfigWorld();
        // Built without a parent or an explicit loader and never run, so the storages checked
        // below must already be filled by BuildTemplate.
        var manager = ConfigManager.BuildTemplate(null).GetComponent<ConfigManager>()!;

        Assert.Empty(log.Of(LogType.Error));
        Assert.True(manager.grids.Contains("_Full"));
        Assert.Equal(3, manager.blocks.roofs.maxCount);
        Assert.Equal(1f, manager.basements.basementHeight);
        Assert.Equal("Meadow", manager.arenasStorage.defaultArena?.id);
        Assert.Empty(manager.opponentSignsStorage.icons);
        Assert.Equal("GameConfig_10", ChilliConnectSettings.LoadShipped().gameConfigKey);
    }
}
