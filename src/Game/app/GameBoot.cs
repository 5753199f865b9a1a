using Engine.Loop;
using Engine.Platform;
using Engine.Scenes;
using Game.App.Config;
using Game.App.Managers;
using Game.App.Profile;
using Game.App.Scenes;
using VModules.SceneLoader;

namespace Game.App;

/// <summary>
/// What a program start does before any screen shows: the game's scenes are defined, the manager
/// templates registered, the initial scene and the loader's requirements loaded, and the managers the
/// start-up needs made, so the configuration and the profile load and the dependent managers follow;
/// then the stored profile is migrated.
/// </summary>
public static class GameBoot
{
    /// <summary>Starts the boot on the running loop; the task ends when the managers are ready and the profile is migrated, or the configuration failed.</summary>
    public static Task<bool> Begin()
    {
        GameScenes.Define();
        ManagersLocator.BeforeLoad();
        // The stored consent gates the services and the backend before anything can reach them.
        VModules.UserConsent.UserConsent.Initialize();
        return Run();
    }

    private static async Task<bool> Run()
    {
        await SceneManager.LoadSceneAsync(k.Scenes.INITIAL_SCENE).Task;
        SceneLoader.CreateInstance();
        ManagersLocator.CreateForcedManagers();

        var dependencies = ManagersLocator.GetUnitialized<DependenciesManager>();
        var config = ManagersLocator.GetUnitialized<ConfigManager>();
        await Awaitable.WaitUntilAsync(() => (dependencies.isReady && !SceneLoader.isBusy) || config.loadFailed);
        if (config.loadFailed)
        {
            Log.Error("The game cannot start: no usable configuration could be loaded.");
            return false;
        }
        // The profile is read as its manager is made; only then may the start say both are loaded.
        ManagersLocator.GetUnitialized<PlayerProfileManager>();
        Log.Info("The managers are ready: configuration and profile loaded.");
        // The analytics module starts once both are loaded; its failure is only logged and never holds the start.
        var analytics = ManagersLocator.Get<Analytics.AnalyticsManager>();
        await Awaitable.WaitUntilAsync(() => analytics.moduleWasInitialized);
        // The progress grants the initial resources once; the lives regenerate from the stored clock.
        ManagersLocator.Get<Progress.ProgressManager>();
        ManagersLocator.Get<Lives.LivesManager>();
        // The boxes announce timers that ran out while the game was closed; the crown hunt counts every win from here on.
        ManagersLocator.Get<Boxes.BoxesManager>();
        ManagersLocator.Get<Missions.MissionsManager>();
        // An older stored profile is brought up to date before the start goes on; its popup and
        // reward screens wait for the player, drawn above whatever screen is open meanwhile.
        await ManagersLocator.Get<MigrationManager>().TryMigrate();
        return true;
    }
}
