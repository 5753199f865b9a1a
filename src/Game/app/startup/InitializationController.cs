using Engine.Loop;
using Engine.Objects;
using Engine.Platform;
using Game.App.Config;
using Game.App.Managers;
using Game.App.Profile;
using Game.App.Scenes;
using VModules.SceneLoader;

namespace Game.App.Startup;

/// <summary>
/// What the start-up sequence calls at each of its steps. The defaults are the game's own; a test
/// swaps the slow ones (the legal terms, the migration) for fakes it finishes by hand.
/// </summary>
public sealed class StartupSteps
{
    public Func<Task> requestForIOS14 { get; init; } = () => Task.CompletedTask;
    public Func<Task> createForcedManagers { get; init; } = ManagersLocator.CreateForcedManagersOverFrames;
    public Func<bool> sceneLoaderBusy { get; init; } = () => SceneLoader.isBusy;
    public Func<LazyManagers, bool> dependenciesReady { get; init; } = m => m.dependencies.isReady;

    /// <summary>True once the configuration is known to be missing for good, so the start ends with an error instead of waiting.</summary>
    public Func<LazyManagers, bool> configurationFailed { get; init; } = m => m.configs.loadFailed;

    /// <summary>Reads the profile: its manager reads the stored one as it is made.</summary>
    public Action<LazyManagers> readProfile { get; init; } = m => _ = m.profile;

    public Func<LazyManagers, bool> analyticsInitialized { get; init; } = m => m.analytics.moduleWasInitialized;

    /// <summary>
    /// The managers that must listen from the start of the run: the lives regenerate from the stored
    /// clock, the boxes announce timers that ran out while the game was closed, the crown hunt counts every win.
    /// </summary>
    public Action<LazyManagers> startListeningManagers { get; init; } = m =>
    {
        _ = m.lives;
        _ = m.boxes;
        _ = m.missions;
    };

    /// <summary>The legal terms; null skips them (a developer scene asks for them itself if it wants them).</summary>
    public Func<LazyManagers, Task>? legalTerms { get; init; } = m => m.userConsent.ShowLegalTermsPopupAsync();

    public Func<LazyManagers, Task> migrate { get; init; } = m => m.migration.TryMigrate();

    /// <summary>
    /// Whether the start's long builds come a part a frame (the game's own start): the top HUD's view,
    /// the previews' simulation spaces and analytics' start; otherwise each is whole in one frame.
    /// </summary>
    public bool buildOverFrames { get; init; } = true;

    /// <summary>The first screen; null opens none (a developer scene is shown instead).</summary>
    public Action? openStartScreen { get; init; } = () => ScenesManager.OpenStartScreen();

    /// <summary>
    /// The steps of a developer run: no legal terms and no start screen, the scene asked for comes
    /// instead; its managers, its top HUD and its previews' spaces are made in one frame, so a showcase's frames follow as they were recorded.
    /// </summary>
    public static StartupSteps DeveloperScene() => new()
    {
        createForcedManagers = () => { ManagersLocator.CreateForcedManagers(); return Task.CompletedTask; },
        buildOverFrames = false,
        legalTerms = null,
        openStartScreen = null,
    };
}

/// <summary>
/// Lives in the initial scene and, when it starts, brings the game up: the managers the start needs,
/// then the configuration, the profile and analytics, the legal terms, the migration of an older
/// profile, and the start screen. It runs again each time the initial scene is opened again; the
/// managers made by an earlier run are kept and its waits then pass at once.
/// </summary>
public sealed class InitializationController : Component
{
    public const string ObjectName = "InitializationController";

    private readonly TaskCompletionSource<bool> m_completion = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>The steps the next controller to start runs; set by the boot before the initial scene loads.</summary>
    public static StartupSteps steps { get; set; } = new();

    /// <summary>
    /// Ends true once the start screen was asked for (or, without one, once the profile is migrated),
    /// false when no configuration could be loaded; faults with the exception that ended the sequence.
    /// </summary>
    public Task<bool> completion => m_completion.Task;

    public const string BackdropName = "InitialBackdrop";

    // Far from everything else, so the backdrop's camera sees nothing but its own canvas.
    private static readonly System.Numerics.Vector2 s_backdropPlace = new(-20000f, 0f);

    /// <summary>
    /// The initial scene's content: this controller, and on the way to the start screen the sea, so the
    /// legal terms and the migration's popups have the game behind them. A developer run keeps the
    /// initial scene loaded under its own scene, which the sea would cover.
    /// </summary>
    public static void BuildScene(Engine.Scenes.Scene scene)
    {
        if (steps.openStartScreen != null) BuildBackdrop();
        new GameObject(ObjectName).AddComponent<InitializationController>();
    }

    /// <summary>
    /// The sea behind the start, drawn by a camera of its own between the world's and the screens':
    /// whatever the start shows (the rewards of a migration, the error screen's own camera) draws over it,
    /// where a canvas over the screen would hide it all.
    /// </summary>
    private static void BuildBackdrop()
    {
        var root = new GameObject(BackdropName) { Layer = GameScenes.UiLayer };
        root.Transform.LocalPosition = s_backdropPlace;
        var cameraObject = new GameObject("BackdropCamera", root.Transform) { Layer = GameScenes.UiLayer };
        cameraObject.Transform.LocalZ = -10f;
        var camera = cameraObject.AddComponent<Engine.Rendering.Camera>();
        camera.ClearFlags = Engine.Rendering.CameraClearFlags.Nothing;
        camera.CullingMask = 1 << GameScenes.UiLayer;
        camera.Depth = (GameScenes.GameplayCameraDepth + GameScenes.UiCameraDepth) / 2f;
        var canvas = UIComponents.ScreenKit.Create(eventSystem: false);
        canvas.Transform.SetParent(root.Transform, worldPositionStays: false);
        var backdrop = canvas.GameObject.GetComponent<Engine.UI.Canvas>()!;
        backdrop.RenderMode = Engine.UI.RenderMode.ScreenSpaceCamera;
        backdrop.WorldCamera = camera;
    }

    protected override void Start() => _ = Run(steps);

    private async Task Run(StartupSteps steps)
    {
        try
        {
            m_completion.TrySetResult(await Sequence(steps));
        }
        catch (Exception ex)
        {
            // Nothing retries the start; the exception reaches the log (and the errors manager) and the
            // program shows the start error screen instead of staying on an empty window.
            Log.Exception(ex, this);
            m_completion.TrySetException(ex);
        }
    }

    private static async Task<bool> Sequence(StartupSteps steps)
    {
        await steps.requestForIOS14();
        await steps.createForcedManagers();
        var managers = new LazyManagers();
        await WaitUntil(() => !steps.sceneLoaderBusy());
        // The dependent managers need the configuration: with none at all the wait would never end.
        await WaitUntil(() => steps.dependenciesReady(managers) || steps.configurationFailed(managers));
        if (!steps.dependenciesReady(managers))
        {
            Log.Error("The game cannot start: no usable configuration could be loaded.");
            return false;
        }
        // Only once the profile is read may the start say both are loaded.
        steps.readProfile(managers);
        Log.Info("The managers are ready: configuration and profile loaded.");
        await WaitUntil(() => steps.analyticsInitialized(managers));
        steps.startListeningManagers(managers);
        // The first popup's frame is one no other piece of the start has.
        await StartFrames.NextFreeFrameAsync();
        if (steps.legalTerms != null) await steps.legalTerms(managers);
        await steps.migrate(managers);
        steps.openStartScreen?.Invoke();
        return true;
    }

    /// <summary>Tests the condition first; while it does not hold, waits for the end of the frame and tests again.</summary>
    private static async Task WaitUntil(Func<bool> condition)
    {
        while (!condition()) await Awaitable.EndOfFrameAsync();
    }
}
