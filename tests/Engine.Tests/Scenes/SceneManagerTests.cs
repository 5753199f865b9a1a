/*
 * Tests loading, unloading and replacing scenes, which happens over frames of a GameLoop rather
 * than at once. The constructor defines two scenes as builder functions. A test then starts an
 * operation and steps the loop by hand, or lets RunUntil step it until the operation's task ends.
 * Definitions are static, so Dispose clears them after shutting down the loop.
 */
using Engine.Loop;
using Engine.Objects;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public sealed class SceneManagerTests : IDisposable
{
    private readonly GameLoop m_loop = new();

    public SceneManagerTests()
    {
        SceneManager.Define("Menu", s => new GameObject("MenuRoot"));
        // What a builder creates becomes the roots of the scene being loaded, in order of
        // creation.
        SceneManager.Define("Battle", s => { new GameObject("Arena"); new GameObject("Castle"); });
    }

    public void Dispose()
    {
        m_loop.Dispose();
        SceneManager.ClearDefinitions();
    }

    [Fact]
    public void Additive_load_takes_frames_reports_progress_and_keeps_other_scenes()
    {
        var loaded = new List<string>();
        SceneManager.SceneLoaded += (s, _) => loaded.Add(s.Name);

        // Nothing happens until the loop runs: the first frame leaves the load partly done and the
        // second completes it.
        var menu = SceneManager.LoadSceneAsync("Menu");
        Assert.False(menu.IsDone);
        Assert.Equal(0f, menu.Progress);
        m_loop.Frame(0.016f);
        Assert.InRange(menu.Progress, 0.01f, 0.99f);
        Assert.False(menu.IsDone);
        m_loop.Frame(0.016f);
        Assert.True(menu.IsDone);
        Assert.Equal(1f, menu.Progress);

        var battle = SceneManager.LoadSceneAsync("Battle");
        m_loop.RunUntil(battle.Task);

        Assert.Equal(new[] { "Menu", "Battle" }, loaded);
        Assert.True(SceneManager.IsLoaded("Menu"));
        Assert.Equal("Menu", SceneManager.ActiveScene.Name); // the first loaded scene stays active
        Assert.Equal(new[] { "Arena", "Castle" }, battle.Scene!.Roots.Select(r => r.Name));
    }

    [Fact]
    public void Unloading_destroys_the_scene_objects_and_notifies()
    {
        m_loop.RunUntil(SceneManager.LoadSceneAsync("Battle").Task);
        // The object is fetched beforehand, as the scene can no longer be found by name once
        // unloaded.
        var arena = SceneManager.GetSceneByName("Battle")!.Roots[0];
        string? unloaded = null;
        SceneManager.SceneUnloaded += s => unloaded = s.Name;

        var op = SceneManager.UnloadSceneAsync("Battle");
        m_loop.RunUntil(op.Task);

        Assert.True(arena.IsDestroyed);
        Assert.Equal("Battle", unloaded);
        Assert.False(SceneManager.IsLoaded("Battle"));
    }

    [Fact]
    public void Persistent_objects_survive_a_single_load_and_runtime_scenes_start_empty()
    {
        m_loop.RunUntil(SceneManager.LoadSceneAsync("Menu").Task);
        // The new object would go down with the active scene, Menu, if it were not marked to
        // persist.
        var keeper = new GameObject("Keeper");
        GameObject.DontDestroyOnLoad(keeper);
        var runtime = SceneManager.CreateScene("Popups");
        Assert.Empty(runtime.Roots);

        // Single mode removes both the defined scene and the one created at run time.
        m_loop.RunUntil(SceneManager.LoadSceneAsync("Battle", LoadSceneMode.Single).Task);

        Assert.False(keeper.IsDestroyed);
        Assert.False(SceneManager.IsLoaded("Menu"));
        Assert.False(SceneManager.IsLoaded("Popups"));
        Assert.Equal("Battle", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Loading_an_undefined_scene_fails_clearly()
    {
        // The failed load may write to the console, so that output is off meanwhile; the switch is
        // static and must come back on even if an assertion fails.
        Engine.Platform.Log.WriteToConsole = false;
        try
        {
            var op = SceneManager.LoadSceneAsync("Nowhere");
            // The failure is known at once, without a frame.
            Assert.True(op.IsDone);
            Assert.NotNull(op.Error);
            Assert.Contains("Nowhere", op.Error!.Message, StringComparison.Ordinal);
        }
        finally { Engine.Platform.Log.WriteToConsole = true; }
    }
}
