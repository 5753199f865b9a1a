using Engine.Objects;
using Engine.Rendering;
using EventBuses;
using Game.App.Managers;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using Gameplay.Simulation.Events;

namespace Game.Battle.View;

/// <summary>
/// The drawn mirror of one running simulation. It hears of new and vanished entities on the fight's
/// bus, keeps one visual per entity and moves its visuals with the battle's scaled time; it never
/// changes the simulation, so a drawn battle plays exactly as a headless one.
/// </summary>
public sealed class GameplayView : Component
{
    private GameplayVisualizationMode m_visualizationMode = GameplayVisualizationMode.Physical;
    private bool m_isWorkshopEditor;
    private ArenasView? m_arenasView;
    private PartsView? m_partsView;
    private ShardsView? m_shardsView;
    private BulletsView? m_bulletsView;
    private KingsView? m_kingsView;
    private GadgetsView? m_gadgetsView;
    private WeaponsView? m_weaponsView;
    private DeathWallsView? m_deathWallsView;
    private EffectsView? m_effectsView;
    private AttentionToFinishEffect? m_attentionToFinishEffect;
    private ManualTargetDesignatorEffect? m_manualTargetDesignatorEffect;
    private EmotionsEffect? m_emotionsEffect;
    private LazyManagers? m_managers;
    private GameplaySimulation? m_simulation;
    private float m_timeScale = 1f;
    private GameplayReadOnlyEventBus? m_eventBus;
    private EventBusToken<GameplayEvent>? m_eventsToken;
    private readonly List<IBaseView> m_views = new();

    protected override bool WantsLoop => false;

    public GameplayVisualizationMode visualizationMode { get => m_visualizationMode; set => m_visualizationMode = value; }
    public bool isPhysicalVisualization => m_visualizationMode == GameplayVisualizationMode.Physical;
    public bool needToUpdateSystems => m_visualizationMode is GameplayVisualizationMode.Updateable or GameplayVisualizationMode.Physical;
    public bool isWorkshopEditor { get => m_isWorkshopEditor; set => m_isWorkshopEditor = value; }
    public bool isLowQuality { get; set; }

    public ArenasView? arenasView => m_arenasView;
    public PartsView? partsView => m_partsView;
    public ShardsView? shardsView => m_shardsView;
    public BulletsView? bulletsView => m_bulletsView;
    public KingsView? kingsView => m_kingsView;
    public GadgetsView? gadgetsView => m_gadgetsView;
    public WeaponsView? weaponsView => m_weaponsView;
    public DeathWallsView? deathWallsView => m_deathWallsView;
    public EffectsView? effectsView => m_effectsView;
    public AttentionToFinishEffect? attentionToFinishEffect => m_attentionToFinishEffect;
    public ManualTargetDesignatorEffect? manualTargetDesignatorEffect => m_manualTargetDesignatorEffect;
    public EmotionsEffect? emotionsEffect => m_emotionsEffect;

    public LazyManagers? managers => m_managers;
    public GameplaySimulation? simulation => m_simulation;
    public GameplayReadOnlyEventBus? eventBus => m_eventBus;
    public float timeScale => m_timeScale;

    /// <summary>
    /// The sub-views in the order every call walks them: effects come after everything that can leave
    /// an effect behind, so a destruction effect moves in the frame it was made.
    /// </summary>
    public IReadOnlyList<IBaseView> views => m_views;

    /// <summary>Wires the sub-views; the battle view's own scene setup calls it once.</summary>
    public void SetViews(ArenasView? arenas, PartsView? parts, ShardsView? shards, BulletsView? bullets, KingsView? kings,
        GadgetsView? gadgets, WeaponsView? weapons, DeathWallsView? deathWalls, EffectsView? effects,
        AttentionToFinishEffect? attentionToFinish = null, ManualTargetDesignatorEffect? manualTargetDesignator = null,
        EmotionsEffect? emotions = null)
    {
        m_arenasView = arenas;
        m_partsView = parts;
        m_shardsView = shards;
        m_bulletsView = bullets;
        m_kingsView = kings;
        m_gadgetsView = gadgets;
        m_weaponsView = weapons;
        m_deathWallsView = deathWalls;
        m_effectsView = effects;
        m_attentionToFinishEffect = attentionToFinish;
        m_manualTargetDesignatorEffect = manualTargetDesignator;
        m_emotionsEffect = emotions;
        m_views.Clear();
        // The logic effects come last: the attention mark reads what the kings view decided this step.
        foreach (IBaseView? view in new IBaseView?[] { arenas, parts, shards, bullets, kings, gadgets, weapons, effects, deathWalls,
            attentionToFinish, manualTargetDesignator, emotions })
            if (view != null) m_views.Add(view);
    }

    /// <summary>Subscribes everything before the simulation makes its first entity; an inactive view does nothing.</summary>
    public void Init(InitialSimulationData data, GameplaySimulation simulation)
    {
        if (!IsActiveAndEnabled) return;
        m_managers = data.managers;
        m_simulation = simulation;
        m_eventBus = data.gameplayEventBus;
        m_eventsToken = m_eventBus.GetToken();
        m_eventsToken.Add<EntitiesDestroyedByMask>(e => DestroyByMask(e.mask, e.immediately));
        m_eventsToken.Add<UltimateHit>(e => effectsView?.AddEffect(BattleViewTemplates.UltimateHit, new Identificator(e.playerId, 0, 0), e.position));
        isLowQuality = data.isLowQuality;
        foreach (var view in m_views) view.Init(this);
        // A quitting game destroys its visuals instead of pooling them, and makes no new effects.
        Engine.Platform.Application.Quitting -= DisablePool;
        Engine.Platform.Application.Quitting += DisablePool;
    }

    protected override void OnDestroy() => Engine.Platform.Application.Quitting -= DisablePool;

    public void CustomUpdate(float dt)
    {
        if (!IsActiveAndEnabled) return;
        if (needToUpdateSystems)
        {
            for (int i = 0; i < m_views.Count; i++) m_views[i].CustomUpdate(dt * m_timeScale, dt);
            return;
        }
        for (int i = 0; i < m_views.Count; i++) m_views[i].RemoveDestroyed();
    }

    public void SetTimeScale(float timeScale) => m_timeScale = Math.Max(0f, timeScale);

    public void DestroyByMask(IdentificatorMask mask, bool immediately)
    {
        foreach (var view in m_views) view.DestroyByMask(mask, immediately);
    }

    public IEnumerable<Rect?> GetGroupAabbs(int groupId)
    {
        foreach (var view in m_views) yield return view.GetGroupAabb(groupId);
    }

    public IEnumerable<Rect?> GetAabbsByMask(IdentificatorMask mask)
    {
        foreach (var view in m_views) yield return view.GetAabbByMask(mask);
    }

    public Rect? GetGroupAabb(int groupId) => AabbCalculator.CalculateAabb(GetGroupAabbs(groupId));
    public Rect? GetAabbByMask(IdentificatorMask mask) => AabbCalculator.CalculateAabb(GetAabbsByMask(mask));

    public void DisablePool()
    {
        foreach (var view in m_views) view.usePool = false;
    }
}
