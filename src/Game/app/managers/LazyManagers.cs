/*
 * Gives its owner one property per manager, each backed by a small caching struct. Reading a
 * property runs the struct's getter, which asks ManagersLocator on first use, keeps the answer,
 * and tries to initialise the manager for as long as it reports itself uninitialised. Creating a
 * LazyManagers therefore looks nothing up; the work happens at the first read of each property.
 * Only cachedDependencies reads a cache without triggering any of this.
 */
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
    /// <summary>
    /// A mutable struct: the getter writes to its own fields. Keep the fields of this type
    /// non-readonly and do not copy them to locals, or the lookup is stored in a temporary copy and
    /// repeated on the next access.
    /// </summary>
    public struct LazyManager<T> where T : Manager
    {
        private T? m_manager;
        /// <summary>
        /// False in a default struct, which is why the fields below need no initialiser.
        /// </summary>
        private bool m_hasManager;

        public T manager
        {
            // The order of the test matters: m_hasManager is checked first, so IsDestroyed is not
            // read on a null manager.
            get
            {
                // A manager torn down with its world (a fresh loop in one process) is looked up again.
                if (!m_hasManager || m_manager!.IsDestroyed)
                {
                    // The locator call is the one for uninitialised managers; initialising is left
                    // to the step below, which also covers a manager cached earlier.
                    m_manager = ManagersLocator.GetUnitialized<T>();
                    m_hasManager = true;
                }
                // Runs on cached managers too, so one that could not initialise at an earlier
                // access, or was cleared since, gets another try. The manager is returned whatever
                // the outcome; a caller that depends on it being ready should check initialized.
                if (!m_manager.initialized) m_manager.TryInitialize();
                return m_manager;
            }
        }

        /// <summary>
        /// Null until the getter has run once. It neither looks up nor initialises, and does not
        /// test IsDestroyed, so the result may be a manager already torn down.
        /// </summary>
        internal readonly T? cached => m_hasManager ? m_manager : null;
    }

    // The scenes, session, canvas, back-button and local-notification managers have no getter here.
    private LazyManager<DependenciesManager> m_dependencies;
    /// <summary>
    /// To add a manager, declare a field here and a matching property below; the type argument
    /// decides what the locator is asked for.
    /// </summary>
    private LazyManager<RewardsManager> m_rewards;
    private LazyManager<ConfigManager> m_configs;
    private LazyManager<CurrencyManager> m_currencies;
    private LazyManager<BlocksManager> m_blocks;
    private LazyManager<CastlesManager> m_castles;
    private LazyManager<Shop.PurchasesManager> m_purchases;
    private LazyManager<Progress.ProgressManager> m_progress;
    private LazyManager<PlayerProfileManager> m_profile;
    private LazyManager<Tutorials.TutorialManager> m_tutorials;
    private LazyManager<Popups.PopupsManager> m_popups;
    private LazyManager<ExperimentsManager> m_experiments;
    private LazyManager<Lives.LivesManager> m_lives;
    private LazyManager<Game.App.Settings.RateMeManager> m_rateMe;
    private LazyManager<Offers.OffersManager> m_offers;
    private LazyManager<Gameplay.Blueprints.CastlePartMaterialsManager> m_partMaterials;
    private LazyManager<Fps.FpsManager> m_fps;
    private LazyManager<Game.IslandsMap.IslandsManager> m_islands;
    private LazyManager<Game.IslandsMap.Map.VisualIslandsManager> m_visualIslands;
    private LazyManager<MigrationManager> m_migration;
    private LazyManager<Game.Battle.Modes.GameModeManager> m_gameModes;
    private LazyManager<Boxes.BoxesManager> m_boxes;
    private LazyManager<Ads.AdsManager> m_ads;
    private LazyManager<Hud.HudManager> m_hud;
    private LazyManager<Missions.MissionsManager> m_missions;
    private LazyManager<Game.Services.Consent.UserConsentManager> m_userConsent;
    private LazyManager<Analytics.AnalyticsManager> m_analytics;
    private LazyManager<GameplayToUi.GameplayToUiManager> m_gameplayToUi;
    private LazyManager<ErrorsManager> m_errors;

    /// <summary>
    /// Reading this can look up and initialise the manager; use cachedDependencies where that side
    /// effect is unwanted, such as during teardown.
    /// </summary>
    public DependenciesManager dependencies => m_dependencies.manager;
    public RewardsManager rewards => m_rewards.manager;
    /// <summary>
    /// For example, the first read of configs asks the locator and tries to initialise; later reads
    /// only test the destroyed and initialized states and return the same instance.
    /// </summary>
    public ConfigManager configs => m_configs.manager;
    public CurrencyManager currencies => m_currencies.manager;
    public BlocksManager blocks => m_blocks.manager;
    public CastlesManager castles => m_castles.manager;
    public Shop.PurchasesManager purchases => m_purchases.manager;
    public Progress.ProgressManager progress => m_progress.manager;
    public PlayerProfileManager profile => m_profile.manager;
    public Tutorials.TutorialManager tutorials => m_tutorials.manager;
    public Popups.PopupsManager popups => m_popups.manager;
    public ExperimentsManager experiments => m_experiments.manager;
    public Lives.LivesManager lives => m_lives.manager;
    public Game.App.Settings.RateMeManager rateMe => m_rateMe.manager;
    public Offers.OffersManager offers => m_offers.manager;
    public Gameplay.Blueprints.CastlePartMaterialsManager partMaterials => m_partMaterials.manager;
    public Fps.FpsManager fps => m_fps.manager;
    public Game.IslandsMap.IslandsManager islands => m_islands.manager;
    public Game.IslandsMap.Map.VisualIslandsManager visualIslands => m_visualIslands.manager;
    public MigrationManager migration => m_migration.manager;
    public Game.Battle.Modes.GameModeManager gameModes => m_gameModes.manager;
    public Boxes.BoxesManager boxes => m_boxes.manager;
    public Ads.AdsManager ads => m_ads.manager;
    public Hud.HudManager hud => m_hud.manager;
    public Missions.MissionsManager missions => m_missions.manager;
    public Game.Services.Consent.UserConsentManager userConsent => m_userConsent.manager;
    public Analytics.AnalyticsManager analytics => m_analytics.manager;
    public GameplayToUi.GameplayToUiManager gameplayToUi => m_gameplayToUi.manager;
    /// <summary>
    /// The property returns the manager itself, not a copy, so its collected log is common to every
    /// owner that reads it.
    /// </summary>
    public ErrorsManager errors => m_errors.manager;

    /// <summary>The dependencies manager if this owner has looked it up, without making one.</summary>
    internal DependenciesManager? cachedDependencies => m_dependencies.cached;
}
