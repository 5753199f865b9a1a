using Currencies;
using Engine.Loop;
using Engine.Platform;
using Game.App;
using Game.App.Config;
using Game.App.Managers;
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
}
