using Engine.Loop;
using Engine.Objects;
using Game.App.Managers;
using Engine.Platform;
using Game.App.Profile;
using VModules.ObjectManager;

namespace Game.Tests.App.Profile;

/// <summary>
/// A running loop, a fresh in-memory store and the profile manager on it. <see cref="Restart"/>
/// makes a new manager over the same store, as the next start of the game would.
/// </summary>
internal sealed class ProfileWorld : IDisposable
{
    public const string Key = "ProfileData";
    public const string LegacyKey = "ProfileData_1.8";

    public readonly GameLoop loop;
    public readonly KeyValueStore store;
    public PlayerProfileManager profile { get; private set; }

    /// <param name="path">A store file to keep the data in; in memory when absent.</param>
    public ProfileWorld(Action<KeyValueStore>? stored = null, string? path = null)
    {
        loop = new GameLoop();
        Application.Reset();
        InstanceLocator.Reset();
        MigrationManager.services = null;
        store = path == null ? KeyValueStore.InMemory() : KeyValueStore.Open(path);
        KeyValueStore.Default = store;
        stored?.Invoke(store);
        profile = Create();
    }

    private static PlayerProfileManager Create()
    {
        ManagersLocator.Register<PlayerProfileManager>("Managers/PlayerProfileManager");
        ManagersLocator.Register<MigrationManager>("Managers/MigrationManager");
        return ManagersLocator.Get<PlayerProfileManager>();
    }

    /// <param name="stored">Changes the store between the end of the old run and the new start.</param>
    public PlayerProfileManager Restart(Action<KeyValueStore>? stored = null)
    {
        GameObject.DestroyImmediate(profile.GameObject);
        stored?.Invoke(store);
        Application.Reset();
        InstanceLocator.Reset();
        profile = Create();
        return profile;
    }

    /// <summary>Runs one whole frame, so pending end-of-frame writes land.</summary>
    public void Frame() => loop.Frame(1f / 60f);

    public string? Stored => store.HasKey(Key) ? store.GetString(Key) : null;

    public void Dispose()
    {
        // Destroying ends the manager's subscriptions to the process-wide event manager.
        if (!profile.IsDestroyed) GameObject.DestroyImmediate(profile.GameObject);
        MigrationManager.services = null;
        Application.Reset();
        InstanceLocator.Reset();
        loop.Dispose();
        store.Dispose();
    }
}
