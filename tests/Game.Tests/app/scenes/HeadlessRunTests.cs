/*
 * Plays through the game's scenes without a display and checks the overlay, the loaded scenes and
 * the log. Static handlers write loader progress to the log, GameWorld starts the game, and a
 * table of openers is run one after the other, each settled before the next. The log lines are
 * collected after the world is gone and compared with expected progress texts.
 */
using System.Globalization;
using Engine.Platform;
using Game.App.Managers;
using Game.App.Scenes;
using Game.Tests.App.Managers;
using Game.Tests.Core;
using VModules.SceneLoader;
using static Game.App.Scenes.k.Scenes;

namespace Game.Tests.App.Scenes;

public class HeadlessRunTests
{
    private static void LogProgress(string scene, float percent, float overall) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Loading {0}: {1:0}% (all {2:0}%)", scene, percent, overall));

    private static void LogUnloadProgress(string scene, float percent, float overall) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Unloading {0}: {1:0}% (all {2:0}%)", scene, percent, overall));

    /// <summary>
    /// Runs frames with short sleeps because this block is timed by the real clock, so frames alone
    /// would not end it. After five seconds the loop gives up, and the caller's overlay assertion
    /// then fails.
    /// </summary>
    private static void WaitForTouches(GameWorld world, LoadingManager overlay)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (overlay.isTouchBlocking && clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            world.Frames(1);
            Thread.Sleep(5);
        }
    }

    [Fact]
    public void The_game_opens_its_scenes_by_name_behind_the_overlay_with_the_progress_in_the_log()
    {
        // Created before the world so that messages from start-up are captured too.
        using var log = new LogCapture();
        // These events are static and outlive the test, which is why the finally block detaches
        // both handlers even when an assertion fails.
        SceneLoader.OnSceneLoadProgressUpdate += LogProgress;
        SceneLoader.OnSceneUnloadProgressUpdate += LogUnloadProgress;
        try
        {
            using var world = new GameWorld();
            ManagersLocator.CreateForcedManagers();
            // The forced managers read the configuration as they initialise: the shipped one is loaded, not announced.
            Assert.True(world.Managers.Loop.RunUntil(() => ManagersLocator.GetUnitialized<DependenciesManager>().isReady, maxFrames: 600), "the configuration never loaded");
            world.Settle();

            var overlayAt = new List<(string Scene, bool Shown, bool Blocking)>();
            foreach (var (scene, open) in new (string, Action<Action>)[]
            {
                (START_SCREEN_SCENE, done => ScenesManager.OpenStartScreen(done)),
                (MAP_SCENE, done => ScenesManager.OpenMap(done)),
                (CASTLE_PICKER_SCENE, done => ScenesManager.OpenCastlePicker(done)),
                (GAME_SCENE, done => ScenesManager.OpenGame(done)),
                (RESULT_SCREEN_SCENE, done => ScenesManager.Open(RESULT_SCREEN_SCENE, done, null, false)),
                (MAP_SCENE, done => ScenesManager.OpenMap(done)),
                (INITIAL_SCENE, done => ScenesManager.ReloadToInit(done)),
            })
            {
                bool opened = false;
                open(() => opened = true);
                var overlay = LoadingManager.instance!;
                // Sampled straight after the open call, before any frame runs: the overlay has to
                // be up and blocking by the time the call returns. The values are asserted after
                // the loop.
                overlayAt.Add((scene, overlay.isLoading, overlay.isTouchBlocking));
                world.Settle();
                // The start screen blocks touches for a moment of real time before it lets an offer show.
                if (scene == START_SCREEN_SCENE) WaitForTouches(world, overlay);
                Assert.True(opened, scene + " did not open");
                Assert.Contains(scene, GameWorld.LoadedScenes);
                Assert.False(overlay.isLoading || overlay.isTouchBlocking);
            }

            Assert.All(overlayAt, o => Assert.True(o.Shown && o.Blocking, o.Scene));
            // LoadedScenes is sorted by ordinal name, so the expected list is alphabetical. The
            // screens opened along the way must be gone after the return to the initial scene.
            Assert.Equal([AUXILIARY_OBJECTS_SCENE, HUD_SCENE, INITIAL_SCENE, LOADING_SCENE], GameWorld.LoadedScenes);
        }
        finally
        {
            SceneLoader.OnSceneLoadProgressUpdate -= LogProgress;
            SceneLoader.OnSceneUnloadProgressUpdate -= LogUnloadProgress;
        }

        var lines = log.Of(LogType.Log).Select(e => e.Message).ToList();
        // One finished scene out of three gives 100 / 3 = 33.3, which the "0" format prints as 33.
        Assert.Contains("Loading LoadingScene: 100% (all 33%)", lines);
        Assert.Contains("Loading HudScene: 100% (all 100%)", lines);
        Assert.Contains("Loading StartScreenScene: 50% (all 50%)", lines);
        Assert.Contains("Unloading InitialScene: 100% (all 100%)", lines);
        Assert.Contains("Unloading MapScene: 100% (all 100%)", lines);
        Assert.Empty(log.Of(LogType.Error));
        Assert.Empty(log.Of(LogType.Exception));
    }
}
