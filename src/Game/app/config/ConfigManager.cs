using Engine.Assets;
using Engine.Objects;
using Engine.Platform;
using Game.App.Managers;
using GameEvents;
using Rewards;
using VModules.GameConfiguration;

namespace Game.App.Config;

/// <summary>
/// Loads the game configuration at start-up, keeps it with its processed view, hands out the
/// designer-made storages, and announces with <see cref="ConfigLoaded"/> that the configuration is
/// ready. A configuration that cannot be processed is refused: the manager stays unloaded and the
/// loader falls back to its next source.
/// </summary>
public sealed class ConfigManager : IndependentManager
{
    /// <summary>Folder of the storage assets the manager's template carries.</summary>
    public const string StoragesFolder = "ConfigManager/";

    /// <summary>The configuration was read before any was loaded.</summary>
    public sealed class ConfigNotLoadedException : Exception
    {
    }

    private ChilliDataLoader? m_chilliConfigDataLoader;
    private GridsStorage m_grids = new();
    private BlocksStorage m_blocks = new();
    private BasementsStorage m_basements = new();
    private OpponentSignsStorage m_opponentSignsStorage = new();
    private ArenasStorage m_arenasStorage = new();
    private FormsStorage m_formsStorage = new();
    private PartsTriangulationCache m_partsTriangulationCache = new();
    private VisualRewardContainers m_visualRewardContainers = new();
    private ConfigData? m_data;
    private bool m_configLoaded;
    private ProcessedConfig? m_processedConfig;
    private bool m_loadFailed;
    private Task<bool>? m_loading;

    /// <summary>The loaded configuration.</summary>
    /// <exception cref="ConfigNotLoadedException">Nothing has been loaded yet.</exception>
    public ConfigData config => m_configLoaded && m_data != null ? m_data : throw new ConfigNotLoadedException();

    public ProcessedConfig? processedConfig => m_processedConfig;

    public bool configLoaded => m_configLoaded;

    /// <summary>True once the loader has given up: neither the backend, the cache nor the shipped copy gave a usable configuration.</summary>
    public bool loadFailed => m_loadFailed;

    /// <summary>The loading started at initialisation: true when a configuration was delivered.</summary>
    public Task<bool>? loading => m_loading;

    public GridsStorage grids => m_grids;
    public BlocksStorage blocks => m_blocks;
    public BasementsStorage basements => m_basements;
    public OpponentSignsStorage opponentSignsStorage => m_opponentSignsStorage;
    public ArenasStorage arenasStorage => m_arenasStorage;
    public FormsStorage formsStorage => m_formsStorage;
    public PartsTriangulationCache partsTriangulationCache => m_partsTriangulationCache;
    public VisualRewardContainers visualRewardContainers => m_visualRewardContainers;

    /// <summary>The manager's template: the game's loader and the storages shipped under <see cref="StoragesFolder"/>.</summary>
    public static GameObject BuildTemplate(Transform? parent) => BuildTemplate(parent, ChilliDataLoader.CreateDefault());

    public static GameObject BuildTemplate(Transform? parent, ChilliDataLoader loader)
    {
        var go = new GameObject(nameof(ConfigManager), parent);
        var manager = go.AddComponent<ConfigManager>();
        manager.m_chilliConfigDataLoader = loader;
        manager.m_grids = Storage<GridsStorage>();
        manager.m_blocks = Storage<BlocksStorage>();
        manager.m_basements = Storage<BasementsStorage>();
        manager.m_opponentSignsStorage = Storage<OpponentSignsStorage>();
        manager.m_arenasStorage = Storage<ArenasStorage>();
        manager.m_formsStorage = Storage<FormsStorage>();
        manager.m_partsTriangulationCache = Storage<PartsTriangulationCache>();
        manager.m_visualRewardContainers = Storage<VisualRewardContainers>();
        return go;
    }

    /// <summary>
    /// Starts reading what the manager loads as it is made (its storages, the shipped configuration)
    /// on the thread pool, so that the frames that make it take the parsed documents instead of
    /// parsing them; the boot calls it before the first scene loads.
    /// </summary>
    public static void PrefetchAssets()
    {
        ChilliDataLoader.PrefetchShipped<ConfigData>(new GeneratedFileSettings());
        Prefetch<GridsStorage>();
        Prefetch<BlocksStorage>();
        Prefetch<BasementsStorage>();
        Prefetch<OpponentSignsStorage>();
        Prefetch<ArenasStorage>();
        Prefetch<FormsStorage>();
        Prefetch<PartsTriangulationCache>();
        Prefetch<VisualRewardContainers>();
    }

    // Each storage is the asset named after its type.
    private static string StoragePath<T>() => StoragesFolder + typeof(T).Name;

    private static void Prefetch<T>() where T : class => Resources.Prefetch<T>(StoragePath<T>());

    private static T Storage<T>() where T : class, new() => Resources.Load<T>(StoragePath<T>()) ?? new T();

    protected override void OnInitialize() => LoadConfig();

    private void LoadConfig()
    {
        if (m_chilliConfigDataLoader == null)
        {
            Log.Error("The configuration manager has no loader: no configuration can be loaded", this);
            m_loadFailed = true;
            return;
        }
        m_chilliConfigDataLoader.OnChilliLogin += OnChilliInitialized;
        // The start-up must be able to say that nothing could be loaded instead of waiting for ever.
        m_chilliConfigDataLoader.OnConfigDataLoadError += OnConfigDataLoadError;
        m_loading = m_chilliConfigDataLoader.LoadAsync<ConfigData>(OnConfigDataLoaded);
    }

    private void OnChilliInitialized(ChilliConnectClient client)
    {
    }

    private void OnConfigDataLoadError()
    {
        if (m_configLoaded) return;
        m_loadFailed = true;
        Log.Error("The game configuration could not be loaded from the backend, the cache or the shipped copy; the game cannot start", this);
    }

    /// <summary>Processes and keeps a delivered configuration; throws when it cannot be processed, leaving the manager as it was.</summary>
    private void OnConfigDataLoaded(ConfigData data)
    {
        var empty = ConfigData.FirstRecordSections.Where(name => data.Sections().First(s => s.name == name).records.Count == 0).ToList();
        if (empty.Count > 0)
            throw new InvalidDataException("The configuration has no record in the sections " + string.Join(", ", empty.Select(n => "'" + n + "'")));

        var processed = new ProcessedConfig(this, data);
        m_processedConfig = processed;
        m_data = data;
        m_configLoaded = true;
        m_loadFailed = false;
        // The first battle or picture needs them; made meanwhile on the thread pool.
        Gameplay.Simulation.PartsDestructor.PrepareSliceMasks(data.Destruction);
        Log.Info($"The game configuration '{data.variant}' is loaded");
        try
        {
            m_eventManager.Raise(new ConfigLoaded());
        }
        catch (Exception ex)
        {
            // A listener that fails does not make the configuration bad.
            Log.Exception(ex, this);
        }
    }
}
