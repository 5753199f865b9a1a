using Engine.Assets;
using Engine.Objects;
using Engine.Platform;
using Engine.Serialization;
using Game.App.Config;
using Game.App.Profile;
using Game.App.Scenes;
using Currencies;
using DynamicBlocks.Blocks;
using DynamicBlocks.Castles;
using Rewards;
using Sessions;
using VModules.ObjectManager;

namespace Game.App.Managers;

/// <summary>
/// The registry of manager templates, the asset "ManagersLocator": one template name per manager
/// type. The templates are registered before the first scene loads; managers are then made on
/// their first request.
/// </summary>
/// <remarks>
/// A template name that no builder is registered under gets the plain template: a persistent
/// object named after the manager that carries its component. A manager whose template must carry
/// more passes its own builder to <see cref="Register{T}(string, Func{Transform?, GameObject}?)"/>.
/// </remarks>
public sealed class ManagersLocator
{
    public const string AssetName = "ManagersLocator";

    // One template per manager type, in registration order.
    [SerializeField] private string m_dependenciesManager = string.Empty;
    [SerializeField] private string m_errorsManager = string.Empty;
    [SerializeField] private string m_analyticsManager = string.Empty;
    [SerializeField] private string m_scenesManager = string.Empty;
    [SerializeField] private string m_configManager = string.Empty;
    [SerializeField] private string m_sessionManager = string.Empty;
    [SerializeField] private string m_canvasManager = string.Empty;
    [SerializeField] private string m_popupsManager = string.Empty;
    [SerializeField] private string m_backButtonController = string.Empty;
    [SerializeField] private string m_playerProfileManager = string.Empty;
    [SerializeField] private string m_livesManager = string.Empty;
    [SerializeField] private string m_fpsManager = string.Empty;
    [SerializeField] private string m_localNotificationsManager = string.Empty;
    [SerializeField] private string m_gameplayToUiManager = string.Empty;
    [SerializeField] private string m_rewardsManager = string.Empty;
    [SerializeField] private string m_rateMeManager = string.Empty;
    [SerializeField] private string m_purchasesManager = string.Empty;
    [SerializeField] private string m_offersManager = string.Empty;
    [SerializeField] private string m_experimentsManager = string.Empty;
    [SerializeField] private string m_hudManager = string.Empty;
    [SerializeField] private string m_currencyManager = string.Empty;
    [SerializeField] private string m_blocksManager = string.Empty;
    [SerializeField] private string m_castlesManager = string.Empty;
    [SerializeField] private string m_progressManager = string.Empty;
    [SerializeField] private string m_tutorialManager = string.Empty;
    [SerializeField] private string m_castlePartMaterialsManager = string.Empty;
    [SerializeField] private string m_migrationManager = string.Empty;
    [SerializeField] private string m_islandsManager = string.Empty;
    [SerializeField] private string m_visualIslandsManager = string.Empty;
    [SerializeField] private string m_gameModeManager = string.Empty;
    [SerializeField] private string m_boxesManager = string.Empty;
    [SerializeField] private string m_adsManager = string.Empty;
    [SerializeField] private string m_userConsentManager = string.Empty;
    [SerializeField] private string m_missionsManager = string.Empty;

    /// <summary>Runs once as the application starts, before the first scene loads.</summary>
    public static void BeforeLoad()
    {
        Engine.Input.Input.MultiTouchEnabled = false;
        var locator = Resources.Load<ManagersLocator>(AssetName);
        if (locator == null)
        {
            Log.Error("The managers locator asset '" + AssetName + "' is missing; no manager can be made.");
            return;
        }
        locator.RegisterTemplates();
    }

    public void RegisterTemplates()
    {
        Register<DependenciesManager>(m_dependenciesManager);
        Register<ErrorsManager>(m_errorsManager);
        Register<Analytics.AnalyticsManager>(m_analyticsManager);
        Register<ScenesManager>(m_scenesManager);
        Register<ConfigManager>(m_configManager, ConfigManager.BuildTemplate);
        Register<SessionManager>(m_sessionManager);
        Register<Canvases.CanvasManager>(m_canvasManager);
        Register<Popups.PopupsManager>(m_popupsManager, Popups.StandardPopupTemplates.BuildManager);
        Register<Components.Inner.BackButtonController>(m_backButtonController);
        Register<PlayerProfileManager>(m_playerProfileManager);
        Register<Lives.LivesManager>(m_livesManager);
        Register<Fps.FpsManager>(m_fpsManager);
        Register<Notifications.LocalNotificationsManager>(m_localNotificationsManager);
        Register<GameplayToUi.GameplayToUiManager>(m_gameplayToUiManager);
        Register<RewardsManager>(m_rewardsManager);
        Register<Game.App.Settings.RateMeManager>(m_rateMeManager);
        Register<Shop.PurchasesManager>(m_purchasesManager);
        Register<Offers.OffersManager>(m_offersManager);
        Register<ExperimentsManager>(m_experimentsManager);
        Register<Hud.HudManager>(m_hudManager);
        Register<CurrencyManager>(m_currencyManager);
        Register<BlocksManager>(m_blocksManager);
        Register<CastlesManager>(m_castlesManager);
        Register<Progress.ProgressManager>(m_progressManager);
        Register<Tutorials.TutorialManager>(m_tutorialManager);
        Register<Gameplay.Blueprints.CastlePartMaterialsManager>(m_castlePartMaterialsManager, Gameplay.Blueprints.CastlePartMaterialsManager.BuildTemplate);
        Register<MigrationManager>(m_migrationManager);
        Register<Game.IslandsMap.Map.VisualIslandsManager>(m_visualIslandsManager);
        Register<Game.IslandsMap.IslandsManager>(m_islandsManager);
        Register<Game.Battle.Modes.GameModeManager>(m_gameModeManager);
        Register<Boxes.BoxesManager>(m_boxesManager);
        Register<Ads.AdsManager>(m_adsManager);
        Register<Game.Services.Consent.UserConsentManager>(m_userConsentManager);
        Register<Missions.MissionsManager>(m_missionsManager);
    }

    /// <summary>Registers the template of <typeparamref name="T"/> with the instance locator.</summary>
    public static void Register<T>(string template, Func<Transform?, GameObject>? build = null) where T : Manager, new()
    {
        if (string.IsNullOrEmpty(template))
        {
            Log.Error("The managers locator has no template for " + typeof(T).Name + ".");
            return;
        }
        if (build != null || !Templates.Exists(template)) Templates.Register(template, build ?? BuildPlain<T>);
        InstanceLocator.RegisterTemplate<T>(template);
    }

    private static GameObject BuildPlain<T>(Transform? parent) where T : Manager, new()
    {
        var go = new GameObject(typeof(T).Name, parent);
        go.AddComponent<T>();
        return go;
    }

    /// <summary>The single instance, made on first request and not initialised here.</summary>
    public static T GetUnitialized<T>() where T : Manager
    {
        if (InstanceLocator.Get<T>(out var manager) && manager != null) return manager;
        throw new InvalidOperationException("The manager " + typeof(T).Name + " cannot be made: no template is registered for it.");
    }

    public static void ForcedCreate<T>() where T : Manager => GetUnitialized<T>();

    /// <summary>Makes the managers the start-up needs, in the order they depend on one another.</summary>
    public static void CreateForcedManagers()
    {
        foreach (var create in s_forcedManagers) create();
    }

    /// <summary>
    /// The same managers, one a frame: each loads what it keeps (storages, settings, hidden worlds),
    /// and made all at once they would hold the first screen up for a long frame. Once the
    /// configuration is in, the managers the rest build on (the profile, the blocks, the rewards, the
    /// islands, the progress) come first, one a frame, where the next one made would initialise them
    /// all in its frame; analytics comes after them, as its first event reads them all too, and
    /// before the rest, so that it has started before the start says the managers are ready.
    /// </summary>
    public static async Task CreateForcedManagersOverFrames()
    {
        Startup.StartFrames.managersBeingMade = true;
        try
        {
            await CreateInOrderOverFrames();
        }
        finally
        {
            Startup.StartFrames.managersBeingMade = false;
        }
    }

    private static async Task CreateInOrderOverFrames()
    {
        int configIndex = Array.IndexOf(s_forcedManagers, s_configs);
        for (int i = 0; i <= configIndex; i++)
            if (s_forcedManagers[i] != s_analytics) await MakeInItsFrame(s_forcedManagers[i], first: i == 0);
        var dependencies = GetUnitialized<DependenciesManager>();
        var configs = GetUnitialized<ConfigManager>();
        while (!dependencies.isReady && !configs.loadFailed) await Engine.Loop.Awaitable.NextFrameAsync();
        if (dependencies.isReady)
            foreach (var create in s_builtOnOnceConfigured) await MakeInItsFrame(create, first: false);
        await MakeInItsFrame(s_analytics, first: false);
        for (int i = configIndex + 1; i < s_forcedManagers.Length; i++) await MakeInItsFrame(s_forcedManagers[i], first: false);
    }

    private static async Task MakeInItsFrame(Func<Manager> create, bool first)
    {
        if (!first) await Startup.StartFrames.NextFreeFrameAsync();
        var manager = create();
        // Made after the configuration arrived, it would otherwise wait for its first request,
        // where made together they were all initialised as the configuration arrived.
        if (manager is DependentManager && !manager.initialized && GetUnitialized<DependenciesManager>().isReady) manager.TryInitialize();
    }

    private static readonly Func<Manager> s_analytics = GetUnitialized<Analytics.AnalyticsManager>;
    private static readonly Func<Manager> s_configs = GetUnitialized<ConfigManager>;

    private static readonly Func<Manager>[] s_forcedManagers =
    [
        GetUnitialized<DependenciesManager>,
        GetUnitialized<ErrorsManager>,
        s_analytics,
        GetUnitialized<ScenesManager>,
        s_configs,
        GetUnitialized<Fps.FpsManager>,
        GetUnitialized<Shop.PurchasesManager>,
        GetUnitialized<Notifications.LocalNotificationsManager>,
        GetUnitialized<GameplayToUi.GameplayToUiManager>,
        GetUnitialized<Game.App.Settings.RateMeManager>,
        GetUnitialized<MigrationManager>,
        GetUnitialized<Progress.ProgressManager>,
    ];

    // Leaves first, so each frame initialises one (the islands pull in the game modes).
    private static readonly Func<Manager>[] s_builtOnOnceConfigured =
    [
        GetUnitialized<PlayerProfileManager>,
        GetUnitialized<BlocksManager>,
        GetUnitialized<RewardsManager>,
        GetUnitialized<Boxes.BoxesManager>,
        GetUnitialized<Game.IslandsMap.IslandsManager>,
        GetUnitialized<Game.Battle.Modes.GameModeManager>,
        GetUnitialized<Progress.ProgressManager>,
        GetUnitialized<Missions.MissionsManager>,
    ];

    /// <summary>The single instance, initialised first when it is not yet.</summary>
    public static T Get<T>() where T : Manager
    {
        var manager = GetUnitialized<T>();
        if (!manager.initialized) manager.TryInitialize();
        return manager;
    }
}
