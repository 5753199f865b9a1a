using Engine.Scenes;
using Game.App.Managers;
using Game.App.Scenes;
using Game.App.Startup;
using VModules.SceneLoader;

namespace Game.App;

/// <summary>
/// A program start: the game's scenes are defined and the manager templates registered before the
/// first scene loads; the initial scene then comes in with its <see cref="InitializationController"/>,
/// whose sequence brings the managers, the configuration and the profile up.
/// </summary>
public static class GameBoot
{
    /// <summary>
    /// Starts the boot on the running loop with <paramref name="steps"/> (by default a developer run's:
    /// no legal terms, no start screen). The task ends true when the sequence has run, false when no
    /// configuration could be loaded.
    /// </summary>
    public static Task<bool> Begin(StartupSteps? steps = null)
    {
        GameScenes.Define();
        SceneManager.Define(k.Scenes.INITIAL_SCENE, InitializationController.BuildScene);
        InitializationController.steps = steps ?? StartupSteps.DeveloperScene();
        Hud.TopHudScene.buildOverFrames = InitializationController.steps.buildOverFrames;
        GameplayToUi.GameplayToUiManager.makeSpacesOverFrames = InitializationController.steps.buildOverFrames;
        VModules.Analytics.AnalyticsModule.pauseBeforeSession = InitializationController.steps.buildOverFrames ? StartFrames.NextFreeFrameAsync : null;
        ManagersLocator.BeforeLoad();
        // Read while the first frames draw; the configuration manager takes them as it is made.
        Config.ConfigManager.PrefetchAssets();
        Profile.ProfileData.PrepareSerializer();
        // The stored consent gates the services and the backend before anything can reach them.
        VModules.UserConsent.UserConsent.Initialize();
        Profile.SaveFailureNotice.Create();
        return Run();
    }

    private static async Task<bool> Run()
    {
        var initialScene = SceneManager.LoadSceneAsync(k.Scenes.INITIAL_SCENE);
        // Before the first scene is in, as the engine's start runs it: the loader begins on that scene's requirements at once.
        SceneLoader.CreateInstance();
        await initialScene.Task;
        var controller = SceneManager.GetSceneByName(k.Scenes.INITIAL_SCENE)?.FindFirst<InitializationController>()
            ?? throw new InvalidOperationException("The initial scene has no initialization controller.");
        return await controller.completion;
    }
}
