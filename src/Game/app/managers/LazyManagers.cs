using Currencies;
using DynamicBlocks.Blocks;
using DynamicBlocks.Castles;
using Game.App.Config;
using Game.App.Profile;
using Rewards;

namespace Game.App.Managers;

/// <summary>
/// One owner's getters for the managers: each looks its manager up once and, on every access,
/// initialises it first when it is not yet initialised. The instances are shared by every owner.
/// </summary>
public sealed class LazyManagers
{
    public struct LazyManager<T> where T : Manager
    {
        private T? m_manager;
        private bool m_hasManager;

        public T manager
        {
            get
            {
                // A manager torn down with its world (a fresh loop in one process) is looked up again.
                if (!m_hasManager || m_manager!.IsDestroyed)
                {
                    m_manager = ManagersLocator.GetUnitialized<T>();
                    m_hasManager = true;
                }
                if (!m_manager.initialized) m_manager.TryInitialize();
                return m_manager;
            }
        }

        internal readonly T? cached => m_hasManager ? m_manager : null;
    }

    private LazyManager<DependenciesManager> m_dependencies;
    private LazyManager<ErrorsManager> m_errors;
    private LazyManager<ConfigManager> m_configs;
    private LazyManager<PlayerProfileManager> m_profile;
    private LazyManager<ExperimentsManager> m_experiments;
    private LazyManager<MigrationManager> m_migration;
    private LazyManager<CurrencyManager> m_currencies;
    private LazyManager<RewardsManager> m_rewards;
    private LazyManager<BlocksManager> m_blocks;
    private LazyManager<CastlesManager> m_castles;
    private LazyManager<Gameplay.Blueprints.CastlePartMaterialsManager> m_partMaterials;
    private LazyManager<Game.Battle.Modes.GameModeManager> m_gameModes;
    private LazyManager<Canvases.CanvasManager> m_canvases;
    private LazyManager<Popups.PopupsManager> m_popups;
    private LazyManager<Hud.HudManager> m_hud;
    private LazyManager<GameplayToUi.GameplayToUiManager> m_gameplayToUi;
    private LazyManager<Analytics.AnalyticsManager> m_analytics;
    private LazyManager<Game.IslandsMap.IslandsManager> m_islands;
    private LazyManager<Lives.LivesManager> m_lives;
    private LazyManager<Progress.ProgressManager> m_progress;
    private LazyManager<Game.Services.Consent.UserConsentManager> m_userConsent;
    private LazyManager<Ads.AdsManager> m_ads;
    private LazyManager<Fps.FpsManager> m_fps;
    private LazyManager<Notifications.LocalNotificationsManager> m_localNotifications;
    private LazyManager<Offers.OffersManager> m_offers;
    private LazyManager<Shop.PurchasesManager> m_purchases;
    private LazyManager<Boxes.BoxesManager> m_boxes;
    private LazyManager<Missions.MissionsManager> m_missions;
    private LazyManager<Tutorials.TutorialManager> m_tutorials;
    private LazyManager<Game.App.Settings.RateMeManager> m_rateMe;

    public DependenciesManager dependencies => m_dependencies.manager;
    public ErrorsManager errors => m_errors.manager;
    public ConfigManager configs => m_configs.manager;
    public PlayerProfileManager profile => m_profile.manager;
    public ExperimentsManager experiments => m_experiments.manager;
    public MigrationManager migration => m_migration.manager;
    public CurrencyManager currencies => m_currencies.manager;
    public RewardsManager rewards => m_rewards.manager;
    public BlocksManager blocks => m_blocks.manager;
    public CastlesManager castles => m_castles.manager;
    public Gameplay.Blueprints.CastlePartMaterialsManager partMaterials => m_partMaterials.manager;
    public Game.Battle.Modes.GameModeManager gameModes => m_gameModes.manager;
    public Canvases.CanvasManager canvases => m_canvases.manager;
    public Popups.PopupsManager popups => m_popups.manager;
    public Hud.HudManager hud => m_hud.manager;
    public GameplayToUi.GameplayToUiManager gameplayToUi => m_gameplayToUi.manager;
    public Analytics.AnalyticsManager analytics => m_analytics.manager;
    public Game.IslandsMap.IslandsManager islands => m_islands.manager;
    public Lives.LivesManager lives => m_lives.manager;
    public Progress.ProgressManager progress => m_progress.manager;
    public Game.Services.Consent.UserConsentManager userConsent => m_userConsent.manager;
    public Ads.AdsManager ads => m_ads.manager;
    public Fps.FpsManager fps => m_fps.manager;
    public Notifications.LocalNotificationsManager localNotifications => m_localNotifications.manager;
    public Offers.OffersManager offers => m_offers.manager;
    public Shop.PurchasesManager purchases => m_purchases.manager;
    public Boxes.BoxesManager boxes => m_boxes.manager;
    public Missions.MissionsManager missions => m_missions.manager;
    public Tutorials.TutorialManager tutorials => m_tutorials.manager;
    public Game.App.Settings.RateMeManager rateMe => m_rateMe.manager;

    /// <summary>The dependencies manager if this owner has looked it up, without making one.</summary>
    internal DependenciesManager? cachedDependencies => m_dependencies.cached;
}
