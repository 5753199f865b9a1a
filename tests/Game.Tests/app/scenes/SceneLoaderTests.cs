/*
 * Checks the scene loader's queue, event order, progress, callbacks and error handling, and the
 * transitions driven by it. Each test describes scenes and entries in a LoaderWorld, sends
 * requests to the static SceneLoader and calls Settle to run frames until the queue is empty.
 * Assertions then compare recorded events with what the loader and engine report as loaded. In
 * recorded events "+" and "-" mark a single scene, while "loaded" and "unloaded" mark a finished
 * request.
 */
using Engine.Platform;
using Engine.Scenes;
using Game.Tests.Core;
using VModules.SceneLoader;
using static Game.Tests.App.Scenes.LoaderWorld;

namespace Game.Tests.App.Scenes;

public class SceneLoaderTests
{
    [Fact]
    public void A_load_expands_its_lists_drops_repeats_and_reports_overall_progress_in_thirds()
    {
        // A is named both before and after S. The expanded list keeps its first place, giving A,
        // S, B.
        using var world = new LoaderWorld("A", "S", "B").Entry("S", before: ["A"], after: ["B", "A"]).Start();
        var overall = new List<float>();
        var partsAt = new List<float>();
        SceneLoader.OnGeneralSceneLoadProgressUpdate += overall.Add;
        // Takes the last overall value reported, so progress has to be published before the part
        // completes.
        SceneLoader.OnLoadingPartComplete += _ => partsAt.Add(overall[^1]);
        int opened = 0;
        try
        {
            SceneLoader.LoadScene("S", () => opened++);
            Assert.True(SceneLoader.isBusy);
            // The request takes effect inside the call: A is already loading before a frame has
            // run.
            Assert.Equal(SceneLoader.Status.Loading, SceneLoader.GetSceneState("A").status);
            world.Settle();
        }
        finally
        {
            SceneLoader.OnGeneralSceneLoadProgressUpdate -= overall.Add;
        }

        Assert.Equal(["+A", "+S", "+B", "loaded S"], world.Events);
        // Three scenes weigh a third each, so the parts end at 33.3, 66.7 and 100, compared with a
        // tolerance for float rounding.
        Assert.Equal(new[] { 100f / 3, 200f / 3, 100f }, partsAt, (a, b) => Math.Abs(a - b) < 0.01f);
        Assert.Equal(overall.OrderBy(p => p), overall); // never goes back
        Assert.Contains(overall, p => p > 0f && p < 100f / 3); // the engine's fraction shows within the first third
        Assert.Equal(1, opened);
        Assert.Equal("Loaded: 100%", SceneLoader.GetSceneState("B").ToString());
        Assert.Equal("Unloaded: 0%", SceneLoader.GetSceneState("Never touched").ToString());
        Assert.Equal("S", SceneManager.ActiveScene.Name); // only scenes with an entry become active
    }

    [Fact]
    public void Scenes_made_active_on_loading_hand_the_active_role_back_as_they_unload()
    {
        using var world = new LoaderWorld("M1", "M2", "Overlay").Entry("M1").Entry("M2").Entry("Overlay", setActive: false).Start();
        SceneLoader.LoadScene("M1");
        SceneLoader.LoadScene("M2");
        SceneLoader.LoadScene("Overlay");
        world.Settle();
        // Overlay loads last but its entry has setActive false, so M2 keeps the active role.
        // Unloading M2 then returns it to M1.
        Assert.Equal("M2", SceneManager.ActiveScene.Name);

        SceneLoader.UnloadScene("M2");
        world.Settle();
        Assert.Equal("M1", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void Loading_a_loaded_scene_without_reload_only_calls_back_and_requests_keep_their_order()
    {
        using var world = new LoaderWorld("A", "B", "C").Entry("A").Entry("B").Entry("C").Start();
        SceneLoader.LoadScene("A");
        world.Settle();
        world.Events.Clear();

        var order = new List<string>();
        SceneLoader.LoadScene("B", () => order.Add("B"));
        // A is already loaded and needs no work, yet its callback has to wait its turn behind B.
        SceneLoader.LoadScene("A", () => order.Add("A again"));
        SceneLoader.LoadScene("C", () => order.Add("C"));
        world.Settle();

        Assert.Equal(["B", "A again", "C"], order);
        Assert.Equal(["+B", "loaded B", "+C", "loaded C"], world.Events);
        Assert.Equal(SceneLoader.Status.Loaded, SceneLoader.GetSceneState("A").status);
    }

    [Fact]
    public void The_queue_goes_on_after_every_kind_of_completion()
    {
        // Requests queued behind the initial load, an unload-all and an already-loaded scene.
        using var world = new LoaderWorld("Init", "Boot", "Menu", "Hud", "Extra", "Last")
            .Entry("Init", after: ["Boot"]).Entry("Boot", persistent: true).Entry("Menu").Entry("Hud", persistent: true)
            .Entry("Extra").Entry("Last")
            .Preload("Init").Start();
        // Start found Init preloaded and is already loading its requirements, so the request for
        // Hud lands behind that.
        Assert.True(SceneLoader.isBusy);
        SceneLoader.LoadScene("Hud");
        world.Settle();
        Assert.True(Loaded("Hud"));

        // unloadOthers removes Init but spares Boot, whose entry is persistent. Extra is queued
        // behind and so loads after the clearing, which is why it survives.
        SceneLoader.LoadScene("Menu", unloadOthers: true);
        SceneLoader.LoadScene("Extra");
        world.Settle();
        Assert.True(Loaded("Extra"));
        Assert.False(Loaded("Init"));
        Assert.True(Loaded("Boot"));

        SceneLoader.LoadScene("Last", reloadIfExists: false);
        // Menu is still loaded, so this request finishes without a load; the unload behind it must
        // run all the same.
        SceneLoader.LoadScene("Menu");
        SceneLoader.UnloadScene("Extra");
        world.Settle();
        Assert.False(Loaded("Extra"));
        Assert.True(Loaded("Last"));
    }

    [Fact]
    public void The_initial_load_brings_the_requirements_of_the_scenes_already_there()
    {
        using var world = new LoaderWorld("Init", "Overlay", "Aux", "Hud")
            .Entry("Init", before: ["Overlay", "Aux"]).Entry("Overlay", persistent: true).Entry("Aux", persistent: true)
            .Preload("Init").Start();

        Assert.True(SceneLoader.isBusy);
        world.Settle();

        // Init was loaded by the engine, yet it is reported like the others, in its place after
        // its before-list. The "loaded" events come only once all three parts are in.
        Assert.Equal(["+Overlay", "+Aux", "+Init", "loaded Overlay", "loaded Aux", "loaded Init"], world.Events);
        // The loader's list puts Init first although its event came last.
        Assert.Equal(["Init", "Overlay", "Aux"], Counted);
        Assert.Equal("Init", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void A_reload_calls_every_recorded_unload_callback_once_and_unloads_the_other_scenes()
    {
        using var world = new LoaderWorld("Game", "Meta", "Hud", "Arena")
            .Entry("Game", after: ["Arena"]).Entry("Meta").Entry("Hud", persistent: true).Entry("Arena", setActive: false).Start();
        var closed = new List<string>();
        SceneLoader.LoadScene("Hud");
        SceneLoader.LoadScene("Meta");
        SceneLoader.LoadScene("Game", null, () => closed.Add("first"));
        world.Settle();

        int reopened = 0;
        // Reloading unloads the old copy, which fires the callback stored by the first load and
        // the one passed here. Meta goes too, while Hud stays because it is persistent.
        SceneLoader.LoadScene("Game", () => reopened++, () => closed.Add("reload"), reloadIfExists: true);
        world.Settle();

        Assert.Equal(["first", "reload"], closed);
        Assert.Equal(1, reopened);
        Assert.True(Loaded("Game") && Loaded("Arena") && Loaded("Hud"));
        Assert.False(Loaded("Meta"));

        SceneLoader.UnloadScene("Game");
        world.Settle();
        Assert.Equal(2, closed.Count); // the reloaded copy kept no callback
        Assert.False(Loaded("Arena")); // after-scenes go with their scene
    }

    [Fact]
    public void A_group_unload_takes_only_the_loaded_scenes_of_the_group()
    {
        using var world = new LoaderWorld("G1", "G1Part", "G2", "M", "Loose")
            .Entry("G1", group: "Game", after: ["G1Part"]).Entry("G1Part").Entry("G2", group: "Game").Entry("M", group: "Meta")
            .Preload("Loose").Start();
        // Lets the initial load of Loose finish first; the events so far are cleared below,
        // leaving only those of the group unload.
        world.Settle();
        SceneLoader.LoadScene("G1");
        SceneLoader.LoadScene("G2");
        SceneLoader.LoadScene("M");
        world.Settle();
        world.Events.Clear();

        int done = 0;
        SceneLoader.UnloadGroup("Game", () => done++);
        world.Settle();

        Assert.Equal(["-G1", "-G2", "unloaded G1", "unloaded G2"], world.Events);
        Assert.Equal(1, done);
        // G1Part came in through G1's after list but carries no group itself, so it stays.
        // Unloading a single scene differs: there the after-scenes go along.
        Assert.True(Loaded("G1Part") && Loaded("M") && Loaded("Loose"));
    }

    [Fact]
    public void Unloading_a_scene_that_is_not_loaded_completes_at_once_at_full_progress()
    {
        using var world = new LoaderWorld().Start();
        world.Settle();
        var progress = new List<(string, float, float)>();
        Action<string, float, float> record = (s, p, o) => progress.Add((s, p, o));
        SceneLoader.OnSceneUnloadProgressUpdate += record;
        int done = 0;
        try
        {
            // No frame runs after this call, so the callback and the progress report must both
            // happen inside it.
            SceneLoader.UnloadScene("Nowhere", () => done++);
        }
        finally
        {
            SceneLoader.OnSceneUnloadProgressUpdate -= record;
        }

        Assert.Equal(1, done);
        Assert.Equal([("Nowhere", 100f, 100f)], progress);
        Assert.False(SceneLoader.isBusy);
    }

    [Fact]
    public void A_scene_that_cannot_be_loaded_is_logged_and_the_requests_behind_it_still_run()
    {
        using var log = new LogCapture();
        using var world = new LoaderWorld("A").Entry("A").Start();
        int undefinedOpened = 0;
        SceneLoader.LoadScene("Undefined", () => undefinedOpened++);
        SceneLoader.LoadScene("A");
        world.Settle();

        Assert.True(Loaded("A"));
        // The opened callback runs even for a failed load, so a caller waiting on it is not left
        // hanging.
        Assert.Equal(1, undefinedOpened);
        Assert.DoesNotContain("Undefined", Counted);
        Assert.Contains(log.Of(LogType.Error), e => e.Message.StartsWith("<color=#C782F8>[Scenes Loader] </color>Scene 'Undefined' could not be loaded", StringComparison.Ordinal));
        // Reported once: the refused load's task does not come back as an exception whenever it is
        // collected. (Tests running beside this one may leave tasks of their own to the collector.)
        GC.Collect();
        // An unobserved task exception surfaces only when the task is finalised, so the log is
        // read after the finalisers have run.
        GC.WaitForPendingFinalizers();
        Assert.DoesNotContain(log.Of(LogType.Exception), e => e.Message.Contains("Scene 'Undefined'", StringComparison.Ordinal));
    }

    [Fact]
    public void A_callback_that_throws_is_logged_and_does_not_stop_the_queue()
    {
        using var log = new LogCapture();
        using var world = new LoaderWorld("A", "B").Entry("A").Entry("B").Start();
        // The exception is thrown inside the loader's own completion step; B loads only if the
        // loader catches it there and goes on.
        SceneLoader.LoadScene("A", () => throw new InvalidOperationException("broken screen"));
        SceneLoader.LoadScene("B");
        world.Settle();

        Assert.True(Loaded("B"));
        Assert.Contains(log.Of(LogType.Exception), e => e.Message.Contains("broken screen", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_settings_the_loader_logs_its_error_and_stays_idle()
    {
        using var log = new LogCapture();
        using var world = new LoaderWorld("Init").Preload("Init");
        // The factory returns null although Init is loaded. Nothing is counted or queued, and
        // exactly one error is logged.
        SceneLoader.CreateInstance(() => null);

        Assert.False(SceneLoader.isBusy);
        Assert.Empty(Counted);
        var error = Assert.Single(log.Of(LogType.Error));
        Assert.Equal("<color=#C782F8>[Scenes Loader] </color>" + SceneLoader.MissingSettingsError, error.Message);
    }
}

public class SceneTransitionTests
{
    /// <summary>
    /// Writes each hook call into one list, so a test can check order and values together;
    /// percentages are rounded to whole numbers.
    /// </summary>
    private sealed class Transition : ASceneTransition
    {
        public readonly List<string> Calls = new();
        protected override void ActivateTransition() => Calls.Add("activate");
        protected override void OnTransitionProgress(float percent) => Calls.Add(percent.ToString("0", System.Globalization.CultureInfo.InvariantCulture));
        protected override void DeactivateTransition() => Calls.Add("deactivate");
    }

    [Fact]
    public void A_transition_activates_on_the_first_progress_follows_it_and_ends_with_the_load()
    {
        using var world = new LoaderWorld("A", "B").Entry("A").Entry("B").Start();
        var transition = new Engine.Objects.GameObject("Transition").AddComponent<Transition>();
        SceneLoader.LoadScene("A");
        world.Settle();
        // A load of one scene reports 0, 50 and 100. Activation comes before the first value and
        // deactivation after the last.
        Assert.Equal(["activate", "0", "50", "100", "deactivate"], transition.Calls);

        transition.Enabled = false;
        SceneLoader.LoadScene("B");
        world.Settle();
        // Still the five calls from the first load: a disabled transition hears nothing of the
        // second.
        Assert.Equal(5, transition.Calls.Count);
    }
}
