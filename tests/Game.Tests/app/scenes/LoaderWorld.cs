/*
 * Gives scene loader tests a small world of their own: a loop, empty scenes, settings built entry
 * by entry and a recorded list of loader events. A test chains Entry and Preload, then calls Start
 * to create the loader and Settle to run it until idle. The loader's events are static, so the
 * constructor attaches the recorders and Dispose detaches them.
 */
using Engine.Loop;
using Engine.Scenes;
using VModules.SceneLoader;

namespace Game.Tests.App.Scenes;

/// <summary>A fresh loop with empty test scenes and a scene loader over the given entries.</summary>
internal sealed class LoaderWorld : IDisposable
{
    public readonly GameLoop Loop = new();
    public readonly SceneLoaderSettings Settings = new();
    public readonly List<string> Events = new();

    public LoaderWorld(params string[] scenes)
    {
        // The empty builder makes a scene loadable by name without content. Defining it adds no
        // settings entry; that takes a call to Entry.
        foreach (var scene in scenes) SceneManager.Define(scene, _ => { });
        SceneLoader.OnLoadingPartComplete += LoadedPart;
        SceneLoader.OnUnloadingPartComplete += UnloadedPart;
        SceneLoader.OnLoadingComplete += LoadingComplete;
        SceneLoader.OnUnloadingComplete += UnloadingComplete;
    }

    /// <summary>
    /// Omitted lists become empty ones, so the loader does not meet null.
    /// </summary>
    public LoaderWorld Entry(string scene, string group = "", string[]? before = null, string[]? after = null,
        bool persistent = false, bool setActive = true)
    {
        Settings.AddSceneInfo(new SceneLoadInfo
        {
            sceneName = scene,
            groupId = group,
            isPersistent = persistent,
            setActiveAfterLoading = setActive,
            loadBeforeCurrent = (before ?? []).ToList(),
            loadAfterCurrent = (after ?? []).ToList(),
        });
        return this;
    }

    /// <summary>Loads scenes with the engine alone, as if they were there before the loader.</summary>
    public LoaderWorld Preload(params string[] scenes)
    {
        // Has to run before Start for the scenes to count as already there when the loader is
        // created.
        foreach (var scene in scenes) Loop.RunUntil(SceneManager.LoadSceneAsync(scene).Task);
        return this;
    }

    public LoaderWorld Start()
    {
        SceneLoader.CreateInstance(() => Settings);
        return this;
    }

    public void Settle() => Assert.True(Loop.RunUntil(() => !SceneLoader.isBusy, maxFrames: 200), "the loader stayed busy");

    public static bool Loaded(string scene) => SceneManager.IsLoaded(scene);

    /// <summary>
    /// The loader's own list, whereas Loaded asks the engine; tests use both to tell the two views
    /// apart.
    /// </summary>
    public static IReadOnlyList<string> Counted => SceneLoader.LoadedSceneNames;

    private void LoadedPart(string s) => Events.Add("+" + s);
    private void UnloadedPart(string s) => Events.Add("-" + s);
    private void LoadingComplete(string s) => Events.Add("loaded " + s);
    private void UnloadingComplete(string s) => Events.Add("unloaded " + s);

    public void Dispose()
    {
        // Without this, loads in later tests would still be recorded in this world's Events.
        SceneLoader.OnLoadingPartComplete -= LoadedPart;
        SceneLoader.OnUnloadingPartComplete -= UnloadedPart;
        SceneLoader.OnLoadingComplete -= LoadingComplete;
        SceneLoader.OnUnloadingComplete -= UnloadingComplete;
        Loop.Dispose();
    }
}
