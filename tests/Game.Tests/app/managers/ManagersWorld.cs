using Engine.Loop;
using Engine.Platform;
using Game.App.Managers;
using GameEvents;
using VEventManager;
using VModules.ObjectManager;

namespace Game.Tests.App.Managers;

/// <summary>A fresh loop and locator with the game's manager templates registered.</summary>
internal sealed class ManagersWorld : IDisposable
{
    public readonly GameLoop Loop;
    private readonly KeyValueStore m_previousStore;

    public ManagersWorld()
    {
        Loop = new GameLoop();
        InstanceLocator.Reset();
        m_previousStore = KeyValueStore.Default;
        Store = KeyValueStore.InMemory();
        KeyValueStore.Default = Store;
        ManagersLocator.BeforeLoad();
        // As at start-up, the dependencies manager exists before anything can load the configuration.
        ManagersLocator.ForcedCreate<DependenciesManager>();
    }

    public KeyValueStore Store { get; }

    public static void RaiseConfigLoaded() => EventManager.Instance.Raise(new ConfigLoaded());

    public void Dispose()
    {
        Loop.Dispose();
        InstanceLocator.Reset();
        KeyValueStore.Default = m_previousStore;
        Store.Dispose();
    }
}
