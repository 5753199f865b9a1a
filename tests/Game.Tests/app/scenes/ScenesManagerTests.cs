/*
 * Runs ScenesManager inside a GameWorld made for the test and checks which scenes stay loaded,
 * when callbacks run and when the LoadingManager overlay lets go. Requests made through Open,
 * OpenMap, OpenGame or CloseCurrent are followed by world.Settle(), and the results are read from
 * GameWorld.LoadedScenes after that. Anything that exists only while a load is in progress, such
 * as the overlay flags, has to be read before Settle. Refusals and missing controllers are
 * recognised by their exact text in a LogCapture.
 */
using Engine.Objects;
using Engine.Platform;
using Game.App.Managers;
using Game.App.Scenes;
using Game.Tests.App.Managers;
using Game.Tests.Core;
using VModules.SceneLoader;
using static Game.App.Scenes.k.Scenes;

namespace Game.Tests.App.Scenes;

public class ScenesManagerTests
{
    /// <summary>
    /// The scenes a fresh GameWorld starts with, joined by spaces. The test splits and sorts them
    /// ordinally before comparing, because LoadedScenes is expected in ordinal order; the expected
    /// strings in the rows below are written in that order too.
    /// </summary>
    private const string Base = INITIAL_SCENE + " " + LOADING_SCENE + " " + AUXILIARY_OBJECTS_SCENE;

    /// <summary>
    /// Every row starts from the base scenes plus map, game and shop, so a name missing from its
    /// list was unloaded by the opening. For GAME_SCENE the initial, map and shop scenes go; for
    /// REWARDS_SCREEN nothing goes and one scene is added; for SHOP_SCENE the set stays as it was.
    /// </summary>
    [Theory]
    [InlineData(START_SCREEN_SCENE, "AuxiliaryObjectsScene LoadingScene MapScene ShopScene StartScreenScene")]
    [InlineData(MAP_SCENE, "AuxiliaryObjectsScene InitialScene LoadingScene MapScene ShopScene")]
    [InlineData(WORKSHOP_SCENE, "AuxiliaryObjectsScene InitialScene LoadingScene MapScene ShopScene WorkshopScene")]
    [InlineData(CASTLE_PICKER_SCENE, "AuxiliaryObjectsScene CastlePickerScene InitialScene LoadingScene MapScene ShopScene")]
    [InlineData(GAME_SCENE, "AuxiliaryObjectsScene GameScene LoadingScene")]
    [InlineData(RESULT_SCREEN_SCENE, "AuxiliaryObjectsScene GameScene InitialScene LoadingScene ResultScreenScene ShopScene")]
    [InlineData(INITIAL_SCENE, "AuxiliaryObjectsScene InitialScene LoadingScene")]
    [InlineData(REWARDS_SCREEN, "AuxiliaryObjectsScene GameScene InitialScene LoadingScene MapScene RewardsScreen ShopScene")]
    [InlineData(SHOP_SCENE, "AuxiliaryObjectsScene GameScene InitialScene LoadingScene MapScene ShopScene")]
    public void Opening_a_scene_replaces_its_group_behind_the_overlay(string scene, string expected)
    {
        using var world = new GameWorld();
        Assert.Equal(Base.Split(' ').Order(StringComparer.Ordinal), GameWorld.LoadedScenes);
        // Loaded straight through SceneLoader, so no group rule of ScenesManager applies yet and
        // all three can stand together. Settling afterwards empties the queue, which the shop row
        // relies on to open at once.
        foreach (var loaded in new[] { MAP_SCENE, GAME_SCENE, SHOP_SCENE }) SceneLoader.LoadScene(loaded);
        world.Settle();

        int opened = 0;
        bool releasedBeforeOpen = false;
        // The callback samples isLoading at the moment it runs, which tells an overlay released
        // before the callback from one released after it. The flag starts false, so a callback
        // that never ran fails as well.
        ScenesManager.Open(scene, () => { opened++; releasedBeforeOpen = !LoadingManager.instance!.isLoading; }, null, reloadIfExists: false);
        // Must be read before Settle, since the overlay is expected to be gone afterwards.
        bool overlayWhileOpening = LoadingManager.instance!.isLoading && LoadingManager.instance.isTouchBlocking;
        world.Settle();

        Assert.Equal(scene != SHOP_SCENE, overlayWhileOpening); // a loaded scene with nothing queued before it opens at once
        Assert.Equal(1, opened);
        Assert.True(releasedBeforeOpen);
        Assert.False(LoadingManager.instance.isLoading);
        Assert.False(LoadingManager.instance.isTouchBlocking);
        Assert.Equal(expected, string.Join(" ", GameWorld.LoadedScenes));
    }

    [Fact]
    public void An_unexpected_scene_is_refused_and_releases_the_overlay()
    {
        using var world = new GameWorld();
        using var log = new LogCapture();
        bool called = false;
        // Both callbacks set the same flag, so a refused scene may run neither of them. The
        // overlay must still be released, or the player would stay blocked by a load that never
        // happens.
        ScenesManager.Open(MANAGERS_SCENE, () => called = true, () => called = true, reloadIfExists: false);
        world.Settle();

        Assert.False(called);
        Assert.False(LoadingManager.instance!.isLoading);
        Assert.Contains(log.Of(LogType.Error), e => e.Message == "Can't load unexpected scene ManagersScene");
    }

    /// <summary>
    /// An empty component that only gives the controller lookup a type to find in the map scene.
    /// </summary>
    private sealed class MapController : Component { }

    [Fact]
    public void A_controller_is_handed_over_when_found_and_reported_when_not()
    {
        using var world = new GameWorld();
        using var log = new LogCapture();
        // The definition has to be in place before the map is opened, because it puts the
        // controller into the scene when the scene is built.
        Engine.Scenes.SceneManager.Define(MAP_SCENE, _ => new GameObject("Map").AddComponent<MapController>());
        MapController? controller = null;
        ScenesManager.OpenWithController<MapController>(MAP_SCENE, c => controller = c, null, false);
        world.Settle();
        Assert.NotNull(controller);
        Assert.Equal(MAP_SCENE, controller!.GameObject.Scene.Name);

        bool called = false;
        // WrapControllerAction returns an action, and the trailing parentheses run it at once. The
        // test never opens the shop, so the lookup finds nothing: the inner action still runs,
        // with null, and an error is logged.
        ScenesManager.WrapControllerAction<ErrorsManager>(SHOP_SCENE, c => called = c == null)();
        Assert.True(called);
        Assert.Contains(log.Of(LogType.Error), e => e.Message == "Not found controller ErrorsManager for scene ShopScene");
    }

    [Fact]
    public void Closing_the_current_scene_opens_the_preferred_one_only_when_it_is_not_loaded()
    {
        using var world = new GameWorld();
        // Gives the shop a root object, because CloseCurrent is told what to close by an object
        // living in that scene.
        Engine.Scenes.SceneManager.Define(SHOP_SCENE, _ => new GameObject("ShopRoot"));
        ScenesManager.OpenMap();
        ScenesManager.Open(SHOP_SCENE, null, null, false);
        world.Settle();
        var shopRoot = Engine.Scenes.SceneManager.GetSceneByName(SHOP_SCENE)!.Roots[0];

        int closed = 0;
        // The map is already loaded here, so naming it as the preferred scene leaves it as it is
        // and the shop alone goes.
        ScenesManager.CloseCurrent(shopRoot, MAP_SCENE, () => closed++);
        world.Settle();
        Assert.Equal(1, closed);
        Assert.DoesNotContain(SHOP_SCENE, GameWorld.LoadedScenes);
        Assert.Contains(MAP_SCENE, GameWorld.LoadedScenes);

        ScenesManager.Open(SHOP_SCENE, null, null, false);
        world.Settle();
        // The first shop was unloaded with its objects, so the root must be fetched again from the
        // newly loaded scene.
        shopRoot = Engine.Scenes.SceneManager.GetSceneByName(SHOP_SCENE)!.Roots[0];
        ScenesManager.CloseCurrent(shopRoot, WORKSHOP_SCENE);
        world.Settle();
        Assert.Contains(WORKSHOP_SCENE, GameWorld.LoadedScenes);
        Assert.Contains(MAP_SCENE, GameWorld.LoadedScenes); // the workshop replaces the game group, not its own
    }

    [Fact]
    public void The_close_callback_runs_when_the_opened_scene_unloads()
    {
        using var world = new GameWorld();
        var closed = new List<string>();
        ScenesManager.OpenMap(onClose: () => closed.Add(MAP_SCENE));
        world.Settle();
        // Opening the game unloads the map, and that unloading is what runs the map's close
        // callback. The game's own callback must stay silent until its scene goes.
        ScenesManager.OpenGame(onClose: () => closed.Add(GAME_SCENE));
        world.Settle();
        Assert.Equal([MAP_SCENE], closed);

        // No callback is passed this time, so the second entry comes from the one given at the
        // first opening. Comparing the whole list also shows that the map's callback does not run
        // twice.
        ScenesManager.OpenGame();
        world.Settle();
        Assert.Equal([MAP_SCENE, GAME_SCENE], closed); // reopening the game reloads it
        Assert.Contains(GAME_SCENE, GameWorld.LoadedScenes);
    }

    [Fact]
    public void Initialising_the_scenes_manager_loads_the_hud_scene_once()
    {
        using var world = new GameWorld();
        int hudLoads = 0;
        // Kept in a variable so that the finally block removes the very delegate that was added.
        // The event is static, and a handler left behind would go on counting loads made by other
        // tests.
        Action<string> count = s => hudLoads += s == HUD_SCENE ? 1 : 0;
        SceneLoader.OnLoadingComplete += count;
        try
        {
            ManagersLocator.ForcedCreate<ScenesManager>();
            world.Settle();
            // Creating the manager is not enough to load the HUD; the load waits for the config to
            // be reported as loaded.
            Assert.DoesNotContain(HUD_SCENE, GameWorld.LoadedScenes);

            ManagersWorld.RaiseConfigLoaded();
            world.Settle();
            // A second report of the config must not load the HUD again, which the count of 1
            // below proves.
            ManagersWorld.RaiseConfigLoaded();
            world.Settle();
        }
        finally
        {
            SceneLoader.OnLoadingComplete -= count;
        }
        Assert.Equal(1, hudLoads);
        Assert.Contains(HUD_SCENE, GameWorld.LoadedScenes);
    }
}
