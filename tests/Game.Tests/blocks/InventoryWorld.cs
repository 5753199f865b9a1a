using System.Diagnostics;
using Currencies;
using DynamicBlocks.Blocks;
using DynamicBlocks.Serialization;
using Engine.Loop;
using Engine.Objects;
using Engine.Platform;
using Game.App.Config;
using Game.App.Managers;
using Game.App.Profile;
using Rewards;
using VEventManager;
using VModules.GameConfiguration;
using VModules.ObjectManager;

namespace Game.Tests.Blocks;

/// <summary>
/// The managers the inventory and the pre-saved castles need, over the shipped configuration and a
/// key-value store (in memory, or a file); <see cref="Restart"/> starts the game again over the same store, reopening a file.
/// </summary>
internal sealed class InventoryWorld : IDisposable
{
    private readonly KeyValueStore m_previousStore;
    private readonly string? m_path;
    private readonly EventListenerToken m_listener = new();
    public GameLoop loop { get; private set; } = null!;
    public KeyValueStore store { get; private set; }
    public LazyManagers managers { get; private set; } = null!;
    /// <summary>Every event the inventory raised and every balance change, by name, in order.</summary>
    public readonly List<string> events = new();

    /// <param name="stored">What the store holds before the game starts (a stored profile, say).</param>
    public InventoryWorld(string? path = null, Func<Transform?, GameObject>? currencies = null, Action<KeyValueStore>? stored = null)
    {
        m_previousStore = KeyValueStore.Default;
        m_path = path;
        store = path == null ? KeyValueStore.InMemory() : KeyValueStore.Open(path);
        KeyValueStore.Default = store;
        stored?.Invoke(store);
        m_currencies = currencies;
        Start();
        m_listener.Add<DynamicBlocks.Events.PlayerBlockAdded>(e => events.Add("Added " + e.block.id));
        m_listener.Add<DynamicBlocks.Events.PlayerBlockRemoved>(e => events.Add("Removed " + e.blockId));
        m_listener.Add<DynamicBlocks.Events.PlayerBlockChanged>(e => events.Add("Changed " + e.block.id));
        m_listener.Add<DynamicBlocks.Events.NewPlayerBlocksShown>(_ => events.Add("Shown"));
        m_listener.Add<Analytics.CastleBlockUpgraded>(e => events.Add("Upgraded " + e.upgradedBlockInfo.level));
        m_listener.Add<CurrencyChanged>(e => events.Add(e.currency + " " + e.value));
    }

    private readonly Func<Transform?, GameObject>? m_currencies;
    private const string CurrencyTemplate = "Managers/CurrencyManager";

    private void Start()
    {
        loop = new GameLoop();
        Application.Reset();
        InstanceLocator.Reset();
        MigrationManager.services = null;
        // A plain template that already exists is kept by the registration, so a test's own currency manager stands in.
        if (m_currencies != null) Templates.Register(CurrencyTemplate, m_currencies);
        ManagersLocator.BeforeLoad();
        ManagersLocator.ForcedCreate<DependenciesManager>();
        managers = new LazyManagers();
        var configs = managers.configs;
        var clock = Stopwatch.StartNew();
        while (!configs.configLoaded && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            loop.Frame(1f / 60f);
            if (!configs.configLoaded) Thread.Sleep(1);
        }
        Assert.True(configs.configLoaded, "the shipped configuration did not load");
    }

    public BlocksManager blocks => managers.blocks;
    public PlayerProfileManager profile => managers.profile;

    /// <summary>A copy of a shipped pre-saved block under a new uuid, at the given level and continuous tier.</summary>
    public SerializedBlock Template(string presavedId, int level = 0, int? continuousTier = null)
    {
        var block = blocks.cache.GetPresaved(presavedId)!.Clone();
        block.unit!.level = level;
        // The clone shares its parameters with the cached original, so a change gets a record of its own.
        if (continuousTier is { } tier)
            block.parameters = new SerializedBlockParameters
            {
                continuousTier = tier,
                powerConsumption = block.parameters!.powerConsumption,
                manaConsumption = block.parameters.manaConsumption,
            };
        return block;
    }

    public void SetBalance(Currency currency, int value) => profile.currencies[currency] = value;

    /// <summary>Quits (the profile is written), closes and reopens a store file, and starts again.</summary>
    public void Restart()
    {
        profile.SaveDataImmediately();
        loop.Dispose();
        if (m_path != null)
        {
            store.Dispose();
            store = KeyValueStore.Open(m_path);
            KeyValueStore.Default = store;
        }
        Start();
    }

    /// <summary>A fresh store file name in the temporary folder.</summary>
    public static string TemporaryStorePath() => Path.Combine(Path.GetTempPath(), "inventory-" + Guid.NewGuid().ToString("N") + ".db");

    /// <summary>Deletes a store file and the files the store keeps beside it.</summary>
    public static void DeleteStore(string path)
    {
        foreach (var file in Directory.GetFiles(Path.GetDirectoryName(path)!, Path.GetFileName(path) + "*")) File.Delete(file);
    }

    public void Dispose()
    {
        m_listener.Dispose();
        loop.Dispose();
        if (m_currencies != null) Templates.Unregister(CurrencyTemplate);
        MigrationManager.services = null;
        Application.Reset();
        InstanceLocator.Reset();
        KeyValueStore.Default = m_previousStore;
        store.Dispose();
    }
}
