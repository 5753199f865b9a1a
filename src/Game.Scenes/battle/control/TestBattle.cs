using System.Numerics;
using DynamicBlocks.Castles;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scenes;
using Game.App.Managers;
using Game.App.Scenes;
using Game.Battle.Modes;
using Gameplay.Battle;
using Gameplay.Blueprints;
using Gameplay.Blueprints.Castles;
using Gameplay.Simulation;
using Gameplay.Simulation.Events;
using VLocalizationSystem;
using VModules.SceneLoader;

namespace Game.Battle;

/// <summary>
/// A developer scene: a battle of two shipped castles started by the test core controller. It waits
/// for a click, runs under its HUD, slows down while the player's ultimate waits to be aimed with the
/// mouse, and logs how it finished.
/// </summary>
public sealed class TestBattle : Component
{
    public const string SceneName = "TestBattle";
    public const int Seed = 1;
    public const string Arena = "Meadow";

    /// <summary>
    /// Seconds the player's ultimate charges here: ready before the player's first shot lands, which
    /// decides this fight of two one-king castles in about a second and a half.
    /// </summary>
    public const float PlayerChargeSeconds = 0.6f;

    private readonly LazyManagers m_managers = new();
    private bool m_managersLoaded;
    private Camera? m_camera;
    private GameplayController? m_controller;
    private GameplayHud? m_hud;
    private string? m_error;

    public GameplayController? controller => m_controller;

    public static void Define() => SceneManager.Define(SceneName, _ => Build());

    public static TestBattle Build()
    {
        var camera = BattleSceneCamera.Create();
        var scene = new GameObject(SceneName).AddComponent<TestBattle>();
        scene.m_camera = camera;
        return scene;
    }

    protected override void Start() =>
        SceneLoader.LoadScene(k.Scenes.MANAGERS_SCENE, () => m_managersLoaded = true, reloadIfExists: false);

    protected override void Update()
    {
        if (m_controller == null && m_error == null && m_managersLoaded && m_managers.dependencies.isReady) Begin();
        if (m_controller == null) return;
        if (m_controller.IsPausedBy(PauseToken.TapToStart, view: false) && !m_controller.isFinished
            && Engine.Input.Input.GetMouseButtonDown(0))
        {
            m_controller.StartGameplay();
            // The camera settles in from a little wider as the fight begins.
            m_controller.cameraController?.StartAnimations();
            Log.Info("Test battle: the tap starts the fight.");
        }
    }

    private void Begin()
    {
        var cache = m_managers.castles.cache;
        var castles = new List<BlueprintDataCastle>();
        foreach (var record in m_managers.configs.config.presavedCastles)
        {
            if (castles.Count == 2) break;
            if (cache.GetCastle(record.id) is { } castle && castle.GetUnitsCount(UnitType.King) > 0) castles.Add(castle);
        }
        if (castles.Count < 2)
        {
            m_error = "Fewer than two shipped castles with kings.";
            Log.Error("The test battle cannot start: " + m_error);
            return;
        }
        m_controller = new GameObject("GameplayController", Transform).AddComponent<GameplayController>();
        var touch = new GameObject("Touch", Transform).AddComponent<GameplaySingleTouchInput>();
        touch.gameplayCamera = m_camera;
        var sling = SlingController.Create(Transform, touch);
        m_hud = GameplayHud.Build(Transform, m_controller, m_managers.configs.config.Fight.lavaWarningDuration.secondsValue);
        var experiments = new ExperimentsController();
        experiments.Configure(playerChargeDuration: PlayerChargeSeconds);
        m_controller.Configure(experiments, DrawnCore, m_hud.ui, sling: sling);
        if (m_camera != null) m_controller.cameraController = BattleCameraRig.Build(m_camera, Transform);
        var core = new TestCoreController(m_managers, m_managers.gameModes.services, castles[0], castles[1], Seed);
        m_controller.Init(core);
        new GameObject("UltimateVisuals", Transform).AddComponent<UltimateVisuals>().Init(m_controller.view);
        Log.Info("Test battle: waiting for a click to start.");
    }

    private GameplayCore DrawnCore(Transform? parent)
    {
        var core = GameplayController.DefaultCore(parent);
        // The view's roots and the simulation's share one frame: both sit at the core's origin.
        core.m_view = Game.Battle.View.BattleViewTemplates.Instantiate(core.Transform);
        return core;
    }
}
