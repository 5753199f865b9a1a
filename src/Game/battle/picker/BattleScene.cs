using System.Numerics;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scenes;
using Game.App.Scenes;

namespace Game.Battle.Picker;

/// <summary>
/// The battle scene the picker opens: the camera and the battle controller, waiting for the core
/// controller from the opener; a tap starts the fight.
/// </summary>
/// <remarks>Stand-in: the battle HUD's own scene replaces this once it lands.</remarks>
public sealed class BattleScene : Component
{
    public const string SceneName = k.Scenes.GAME_SCENE;

    private GameplayController m_controller = null!;

    public GameplayController controller => m_controller;

    public static void Define() => SceneManager.Define(SceneName, _ => Build());

    public static BattleScene Build()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.LocalZ = -10;
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.5f, 0.86f, 0.92f, 1f);
        camera.Depth = 20f;
        camera.OrthographicSize = 14f;
        camera.Transform.LocalPosition = new Vector2(0f, 7f);
        var scene = new GameObject(SceneName).AddComponent<BattleScene>();
        scene.m_controller = new GameObject("GameplayController", scene.Transform).AddComponent<GameplayController>();
        scene.m_controller.Configure(null, parent =>
        {
            var core = GameplayController.DefaultCore(parent);
            core.m_view = View.BattleViewTemplates.Instantiate(core.Transform);
            return core;
        });
        scene.m_controller.cameraController = BattleCameraRig.Build(camera, scene.Transform);
        return scene;
    }

    protected override void Update()
    {
        if (m_controller.IsPausedBy(PauseToken.TapToStart, view: false) && !m_controller.isFinished && Engine.Input.Input.GetMouseButtonDown(0))
        {
            m_controller.StartGameplay();
            Log.Info("The tap starts the fight.");
        }
    }
}
