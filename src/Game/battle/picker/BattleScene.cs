using System.Numerics;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scenes;
using Game.App.Scenes;
using Gameplay.Battle;

namespace Game.Battle.Picker;

/// <summary>
/// The battle scene the picker opens: the camera, the battle controller with its HUD, sling and
/// experiments, waiting for the core controller from the opener; a tap starts the fight.
/// </summary>
public sealed class BattleScene : Component
{
    public const string SceneName = k.Scenes.GAME_SCENE;

    private GameplayController m_controller = null!;
    private Camera m_camera = null!;
    private UltimateVisuals m_ultimates = null!;
    private View.GameplayView? m_boundView;

    public GameplayController controller => m_controller;
    public Camera camera => m_camera;
    public UltimateVisuals ultimates => m_ultimates;

    public static void Define() => SceneManager.Define(SceneName, _ => Build());

    public static BattleScene Build()
    {
        var camera = BattleSceneCamera.Create();
        var scene = new GameObject(SceneName).AddComponent<BattleScene>();
        // Off until the battle is set up: the castles' first drawing gets a frame of its own, after the
        // set-up's and still behind the HUD's cover.
        camera.Enabled = false;
        scene.m_camera = camera;
        var root = scene.Transform;
        scene.m_controller = new GameObject("GameplayController", root).AddComponent<GameplayController>();
        var touch = new GameObject("Touch", root).AddComponent<GameplaySingleTouchInput>();
        touch.gameplayCamera = camera;
        var sling = SlingController.Create(root, touch);
        var config = new Game.App.Managers.LazyManagers().configs.config;
        var hud = GameplayHud.Build(root, scene.m_controller, config.Fight.lavaWarningDuration.secondsValue);
        scene.m_controller.Configure(new ExperimentsController(), parent =>
        {
            var core = GameplayController.DefaultCore(parent);
            core.m_view = View.BattleViewTemplates.Instantiate(core.Transform);
            return core;
        }, hud.ui, sling: sling, analyticsTouches: Analytics.AnalyticsGameplayTouches.Create(root, touch));
        scene.m_controller.cameraController = BattleCameraRig.Build(camera, root);
        scene.m_ultimates = new GameObject("UltimateVisuals", root).AddComponent<UltimateVisuals>();
        var controller = scene.m_controller;
        View.BattleDebugOverlay.Attach(root, () => controller.isInitialized ? controller.simulation : null);
        return scene;
    }

    protected override void Update()
    {
        if (!m_camera.Enabled && m_controller.isInitialized) m_camera.Enabled = true;
        // A debug restart makes a new view: the indicators follow it, not the destroyed one.
        if (m_controller.isInitialized && !ReferenceEquals(m_boundView, m_controller.view))
        {
            m_boundView = m_controller.view;
            m_ultimates.Init(m_boundView);
        }
        if (Game.App.Managers.DevelopmentKeys.Pressed(Game.App.Managers.DevelopmentKeys.RestartBattle)) m_controller.OnDebugRestart();
        else if (Game.App.Managers.DevelopmentKeys.Pressed(Game.App.Managers.DevelopmentKeys.WinBattle)) m_controller.OnDebugWin();
        else if (Game.App.Managers.DevelopmentKeys.Pressed(Game.App.Managers.DevelopmentKeys.LoseBattle)) m_controller.OnDebugFail();
        if (m_controller.IsPausedBy(PauseToken.TapToStart, view: false) && !m_controller.isFinished && Engine.Input.Input.GetMouseButtonDown(0))
        {
            m_controller.StartGameplay();
            m_controller.cameraController?.StartAnimations();
            Log.Info("The tap starts the fight.");
        }
    }
}
