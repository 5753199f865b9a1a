/*
 * Checks the scene settings shipped with the game against the scene names in code. The first test
 * covers names, groups and cycles; the second covers the entries that keep the overlay and HUD
 * alive. Lookups by name come after UpdateSceneInfoDictionaries has built the tables.
 */
using Game.App.Scenes;
using VModules.SceneLoader;

namespace Game.Tests.App.Scenes;

public class SceneLoaderSettingsTests
{
    [Fact]
    public void The_shipped_settings_describe_every_game_scene_once_without_cycles()
    {
        var settings = SceneLoaderSettings.Load();
        Assert.NotNull(settings);
        var names = settings!.scenesLoadInfo.Select(i => i.sceneName).ToList();
        // Sorting both sides ignores the order of entries but still catches a missing, extra or
        // repeated name.
        Assert.Equal(k.Scenes.All.Order(StringComparer.Ordinal), names.Order(StringComparer.Ordinal));
        Assert.Equal(k.Scenes.TOTAL_SCENES, names.Distinct().Count());
        // The first argument is the allowed set: a group id outside it fails, while an unused
        // group does not.
        Assert.Subset(new HashSet<string> { "", ScenesManager.GroupGame, ScenesManager.GroupMeta, ScenesManager.GroupSupply },
            settings.scenesLoadInfo.Select(i => i.groupId).ToHashSet());

        settings.UpdateSceneInfoDictionaries();
        foreach (var info in settings.scenesLoadInfo) AssertAcyclic(settings, info.sceneName, new Stack<string>());
    }

    [Fact]
    public void The_overlay_and_the_hud_survive_every_scene_change()
    {
        var settings = SceneLoaderSettings.Load()!;
        settings.UpdateSceneInfoDictionaries();
        Assert.True(settings.GetSceneLoadInfo(k.Scenes.LOADING_SCENE)!.isPersistent);
        Assert.True(settings.GetSceneLoadInfo(k.Scenes.HUD_SCENE)!.isPersistent);
        // Loaded before the initial scene, so unloading the initial scene leaves the overlay up.
        Assert.Contains(k.Scenes.LOADING_SCENE, settings.GetSceneLoadInfo(k.Scenes.INITIAL_SCENE)!.loadBeforeCurrent);
    }

    /// <summary>
    /// Walks the before and after lists depth first. The path holds only the ancestors of the
    /// current scene, so A to B to A fails, while two branches that share a scene pass.
    /// </summary>
    private static void AssertAcyclic(SceneLoaderSettings settings, string scene, Stack<string> path)
    {
        Assert.DoesNotContain(scene, path);
        Assert.Contains(scene, k.Scenes.All);
        var info = settings.GetSceneLoadInfo(scene);
        // A scene without an entry has no requirements, so the branch ends here.
        if (info == null) return;
        path.Push(scene);
        foreach (var next in info.loadBeforeCurrent.Concat(info.loadAfterCurrent)) AssertAcyclic(settings, next, path);
        // Popping on the way back lets a sibling branch visit the same scene again.
        path.Pop();
    }
}
