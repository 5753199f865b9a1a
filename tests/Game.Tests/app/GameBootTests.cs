using Currencies;
using Engine.Loop;
using Engine.Platform;
using Game.App;
using Game.App.Config;
using Game.App.Managers;
using Game.App.Scenes;
using Game.Tests.Core;
using VModules.ObjectManager;

namespace Game.Tests.App;

public sealed class GameBootTests : IDisposable
{
    private readonly GameLoop m_loop = new();
    private readonly KeyValueStore m_previous = KeyValueStore.Default;
    private readonly KeyValueStore m_store = KeyValueStore.InMemory();

    public GameBootTests()
    {
        InstanceLocator.Reset();
        KeyValueStore.Default = m_store;
    }

    public void Dispose()
    {
        m_loop.Dispose();
        InstanceLocator.Reset();
        KeyValueStore.Default = m_previous;
        m_store.Dispose();
    }

    [Fact]
    public async Task A_start_without_network_loads_the_shipped_configuration_and_readies_the_dependent_managers()
    {
        var boot = GameBoot.Begin();
        // Made before the configuration is there, as a scene's manager would be; nobody asks for it again.
        var currencies = ManagersLocator.GetUnitialized<CurrencyManager>();
        Assert.False(currencies.initialized);
        Assert.True(m_loop.RunUntil(boot, maxFrames: 600), "the boot never ended");
        Assert.True(await boot);

        var config = ManagersLocator.GetUnitialized<ConfigManager>();
        Assert.True(config.initialized);
        Assert.False(config.loadFailed);
        Assert.True(ManagersLocator.GetUnitialized<DependenciesManager>().isReady);
        Assert.True(currencies.initialized);
    }

    [Fact]
    public async Task The_scene_loader_is_made_before_the_first_scene_is_in_and_loads_that_scenes_requirements()
    {
        var boot = GameBoot.Begin();

        Assert.False(Engine.Scenes.SceneManager.IsLoaded(k.Scenes.INITIAL_SCENE));
        Assert.True(VModules.SceneLoader.SceneLoader.isBusy, "no loader was made before the first scene");
        Assert.True(m_loop.RunUntil(boot, maxFrames: 600), "the boot never ended");
        Assert.True(await boot);
        foreach (var scene in new[] { k.Scenes.LOADING_SCENE, k.Scenes.AUXILIARY_OBJECTS_SCENE, k.Scenes.INITIAL_SCENE })
        {
            Assert.True(Engine.Scenes.SceneManager.IsLoaded(scene), scene + " is not loaded");
            Assert.Contains(scene, VModules.SceneLoader.SceneLoader.LoadedSceneNames);
        }
        Assert.Equal(k.Scenes.INITIAL_SCENE, Engine.Scenes.SceneManager.ActiveScene.Name);
    }

    [Fact]
    public async Task The_start_says_the_profile_is_loaded_only_once_it_is_read_and_logs_nothing_identifying()
    {
        using var log = new LogCapture();
        m_store.SetString("ProfileData", "not a profile");

        var boot = GameBoot.Begin();
        Assert.True(m_loop.RunUntil(boot, maxFrames: 600), "the boot never ended");
        Assert.True(await boot);

        var messages = log.Entries.Select(e => e.Message).ToList();
        int read = messages.FindIndex(m => m.Contains("ProfileData", StringComparison.Ordinal) && m.Contains("cannot be read", StringComparison.Ordinal));
        int ready = messages.FindIndex(m => m.Contains("configuration and profile loaded", StringComparison.Ordinal));
        Assert.True(read >= 0 && read < ready, $"profile read at {read}, ready said at {ready}");
        Assert.Contains(messages, m => m.Contains("Creating new user", StringComparison.Ordinal));
        Assert.DoesNotContain(messages, m => m.Contains("{\"", StringComparison.Ordinal) || m.Contains(DeviceInfo.DeviceUniqueIdentifier, StringComparison.Ordinal));
    }
}
