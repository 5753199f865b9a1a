/*
 * Puts a playable fight on screen without the menu flow, by building a GameplayController by hand.
 * Build makes the camera and the scene component, Start asks for the managers scene, and Update
 * polls until the managers are ready and then calls Begin, which picks the castles and initialises
 * the controller. From there the controller steps itself, and Update only passes on the starting
 * click and toggles the hint. The nested experiments controller shares one value with it,
 * slowMoTimeScale, written in each unpaused fixed step.
 */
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
/// for a click, runs, slows down while the player's ultimate waits, and logs how it finished.
/// </summary>
public sealed class TestBattle : Component
{
    public const string SceneName = "TestBattle";
    public const int Seed = 1;
    public const string Arena = "Meadow";

    private readonly LazyManagers m_managers = new();
    private bool m_managersLoaded;
    /// <summary>
    /// Handed over by Build for Begin to wrap in the battle camera rig; when null, the fight runs
    /// without a camera controller.
    /// </summary>
    private Camera? m_camera;
    private GameplayController? m_controller;
    private TextRenderer? m_hint;
    /// <summary>
    /// Once set, it keeps Update from calling Begin again, so a failed start is logged once and not
    /// every frame.
    /// </summary>
    private string? m_error;

    public GameplayController? controller => m_controller;

    public static void Define() => SceneManager.Define(SceneName, _ => Build());

    public static TestBattle Build()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.LocalZ = -10;
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.5f, 0.86f, 0.92f, 1f);
        camera.Depth = 20f;
        camera.OrthographicSize = 14f;
        camera.Transform.LocalPosition = new Vector2(0f, 7f);
        var scene = new GameObject(SceneName).AddComponent<TestBattle>();
        scene.m_camera = camera;
        return scene;
    }

    protected override void Start() =>
        SceneLoader.LoadScene(k.Scenes.MANAGERS_SCENE, () => m_managersLoaded = true, reloadIfExists: false);

    protected override void Update()
    {
        // The loaded flag alone is not enough, because Begin reads configs and castles through the
        // managers; it waits for the dependencies too.
        if (m_controller == null && m_error == null && m_managersLoaded && m_managers.dependencies.isReady) Begin();
        if (m_controller == null) return;
        // Win adds the TapToStart token again after the fight, so the token alone would take a
        // later click for a start; isFinished rules that out, here and for the hint.
        if (m_controller.IsPausedBy(PauseToken.TapToStart, view: false) && !m_controller.isFinished
            && Engine.Input.Input.GetMouseButtonDown(0))
        {
            m_controller.StartGameplay();
            Log.Info("Test battle: the tap starts the fight.");
        }
        if (m_hint != null) m_hint.Enabled = m_controller.IsPausedBy(PauseToken.TapToStart, view: false) && !m_controller.isFinished;
    }

    private void Begin()
    {
        var cache = m_managers.castles.cache;
        var castles = new List<BlueprintDataCastle>();
        foreach (var record in m_managers.configs.config.presavedCastles)
        {
            // Takes the first two usable castles in config order: with records A (no king), B, C
            // and D, the fight gets B and C. The king is required because CheckFinish decides the
            // fight by king health.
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
        // Configure and the camera controller must come before Init, which builds the core from
        // the template and starts the simulation within the same call.
        m_controller.Configure(new UltimateWaitSlowMo(), DrawnCore);
        if (m_camera != null) m_controller.cameraController = BattleCameraRig.Build(m_camera, Transform);
        var core = new TestCoreController(m_managers, m_managers.gameModes.services, castles[0], castles[1], Seed);
        m_controller.Init(core);
        ShowHint();
        Log.Info("Test battle: waiting for a click to start.");
    }

    private void ShowHint()
    {
        m_hint = new GameObject("TapToStart", Transform).AddComponent<TextRenderer>();
        m_hint.Transform.LocalPosition = new Vector2(0f, 15f);
        m_hint.Text = Localization.GetText(LocalizationAlias.TAP_TO_START);
        m_hint.FontSize = 2.2f;
        m_hint.Anchor = TextAnchor.MiddleCenter;
        m_hint.Color = new Color(1f, 1f, 1f, 1f);
        m_hint.SortingOrder = 10;
    }

    /// <summary>
    /// The view has to be on the core when the template returns, since the controller then
    /// initialises it ahead of the simulation so that it hears the first events.
    /// </summary>
    private GameplayCore DrawnCore(Transform? parent)
    {
        var core = GameplayController.DefaultCore(parent);
        // The view's roots and the simulation's share one frame: both sit at the core's origin.
        core.m_view = Game.Battle.View.BattleViewTemplates.Instantiate(core.Transform);
        return core;
    }

    /// <summary>
    /// Stand-in: the ultimates experiment and manual aiming replace this. The player's first weapon
    /// charges over the configured time; while the charged ultimate waits the battle runs slowed, and
    /// since nobody aims here the charge is let go after a while.
    /// </summary>
    private sealed class UltimateWaitSlowMo : ExperimentsController
    {
        private const float SlowMo = 0.1f;
        private const float WaitSeconds = 2f;
        private const float ChargeSeconds = 4f;
        private GameplayController? m_gameplay;
        private GameplaySimulation? m_simulation;
        private float m_charge;
        /// <summary>
        /// Real time at which the wait began; a negative value means no ultimate is waiting.
        /// </summary>
        private double m_waitingSince = -1;

        /// <summary>
        /// The base Init is not called, so the inherited experiments stay disabled and the hooks
        /// that loop over them do nothing.
        /// </summary>
        public override void Init(GameplayController gameplayController, GameplaySimulation simulation)
        {
            m_gameplay = gameplayController;
            m_simulation = simulation;
        }

        public override void CustomFixedUpdate(float dt)
        {
            if (m_gameplay == null || m_simulation == null) return;
            var kings = m_simulation.kingsSystem;
            bool alive = kings.GetPlayerHealth(PlayerId.Player) > 0f && kings.GetPlayerHealth(PlayerId.Opponent) > 0f;
            // A short charge, so that the slow motion shows within the scene's fight.
            float duration = Math.Clamp(m_simulation.configs.Experiments.ultimatesPlayerChargeDuration.secondsValue, 0.1f, ChargeSeconds);
            if (m_waitingSince < 0)
            {
                // The clamp keeps duration at 0.1 or more, so this never divides by zero. With a
                // duration of 4 and steps of 0.02, each step adds 0.005 and the charge fills in
                // about 200 steps.
                m_charge = Math.Min(1f, m_charge + dt / duration);
                if (m_charge >= 1f && alive)
                {
                    // The wait is measured in real time, so slow motion does not stretch it: 2
                    // real seconds at a factor of 0.1 pass only about 0.2 seconds of fight.
                    m_waitingSince = Engine.Loop.Time.RealtimeSinceStartup;
                    Log.Info("Test battle: an ultimate waits; slow motion.");
                }
            }
            else if (Engine.Loop.Time.RealtimeSinceStartup - m_waitingSince >= WaitSeconds || !alive)
            {
                m_waitingSince = -1;
                m_charge = 0f;
                Log.Info("Test battle: the ultimate is let go; full speed.");
            }
            // Step reads the factor again after this call, so a change already applies to the
            // simulation step that follows. A dead side forces full speed.
            m_gameplay.slowMoTimeScale = m_waitingSince >= 0 && alive ? SlowMo : 1f;
        }
    }
}
