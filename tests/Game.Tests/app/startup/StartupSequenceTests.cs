/*
 * Checks the order of the start sequence, first with recorded fakes and then with real managers.
 * In the first class a Recorder supplies every step, can hold one of them or make one fail, and
 * notes the frame in which each ran; the controller takes its steps from a static property, so
 * they are set before the component is added and restored afterwards. The second class boots
 * through GameBoot, reopens the initial scene and compares the managers before and after. Both
 * drive a GameLoop by hand, so nothing advances between calls.
 */
using Engine.Loop;
using Engine.Objects;
using Engine.Platform;
using Game.App.Startup;
using Game.Tests.Core;

namespace Game.Tests.App.Startup;

public sealed class StartupSequenceTests : IDisposable
{
    private readonly GameLoop m_loop = new();
    /// <summary>
    /// Read before a test replaces the static steps, and put back in Dispose so that later tests do
    /// not run on a recorder.
    /// </summary>
    private readonly StartupSteps m_previous = InitializationController.steps;

    public void Dispose()
    {
        InitializationController.steps = m_previous;
        m_loop.Dispose();
    }

    /// <summary>Every step of the sequence as a fake that records when it ran; a held step does not end until released.</summary>
    private sealed class Recorder
    {
        public readonly List<(string step, int frame)> trace = new();
        /// <summary>
        /// Name of the step that does not finish, or null for none. A held task step is recorded
        /// and then stays pending; a held condition is false and not recorded until it is released.
        /// </summary>
        public string? held;
        public bool configurationFailed;
        public Exception? migrationFault;
        /// <summary>
        /// Continuations run asynchronously, so the waiting sequence does not continue inside the
        /// call to Release.
        /// </summary>
        private readonly TaskCompletionSource m_release = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public IEnumerable<string> names => trace.Select(t => t.step);

        public int FrameOf(string step) => trace.First(t => t.step == step).frame;

        public void Release()
        {
            // Clearing the name lets a held condition pass at its next poll, and completing the
            // source ends a held task. Doing both spares the caller from knowing which kind was
            // held.
            held = null;
            m_release.TrySetResult();
        }

        /// <summary>
        /// Records before it returns, so a held or failing step is in the trace too. The method
        /// hides the type of the same name in expressions, hence the full names below.
        /// </summary>
        private Task Task(string step)
        {
            Record(step);
            // The fault travels in the returned task and is not thrown here, as it would be from
            // an asynchronous step.
            if (step == "migrate" && migrationFault != null) return System.Threading.Tasks.Task.FromException(migrationFault);
            return held == step ? m_release.Task : System.Threading.Tasks.Task.CompletedTask;
        }

        /// <summary>A wait's condition: false while held; the first time it holds, the step is recorded.</summary>
        private bool Condition(string step)
        {
            if (held == step) return false;
            // Conditions are polled again and again, so only the first success is noted; otherwise
            // the trace would hold repeats.
            if (!names.Contains(step)) Record(step);
            return true;
        }

        private void Record(string step) => trace.Add((step, Time.FrameCount));

        /// <summary>
        /// The loader step asks for busy, so its condition is negated. With a failed configuration
        /// the dependencies check stops before Condition and leaves no entry. A developer run has
        /// null for the legal terms and the start screen.
        /// </summary>
        public StartupSteps Steps(bool developer = false) => new()
        {
            requestForIOS14 = () => Task("ios14"),
            createForcedManagers = () => Task("forced"),
            sceneLoaderBusy = () => !Condition("loader"),
            dependenciesReady = _ => !configurationFailed && Condition("dependencies"),
            configurationFailed = _ => configurationFailed,
            readProfile = _ => Record("profile"),
            analyticsInitialized = _ => Condition("analytics"),
            startListeningManagers = _ => Record("listening"),
            legalTerms = developer ? null : _ => Task("terms"),
            migrate = _ => Task("migrate"),
            openStartScreen = developer ? null : () => Record("start"),
        };
    }

    /// <summary>
    /// The full expected order, with the names the recorder gives its steps; the tests derive
    /// shorter expectations from it.
    /// </summary>
    private static readonly string[] s_order = ["ios14", "forced", "loader", "dependencies", "profile", "analytics", "listening", "terms", "migrate", "start"];

    private InitializationController Start(Recorder recorder, bool developer = false)
    {
        InitializationController.steps = recorder.Steps(developer);
        return new GameObject(InitializationController.ObjectName).AddComponent<InitializationController>();
    }

    /// <summary>
    /// The second value is the last step in the trace while the first is held. A held task such as
    /// terms has already recorded itself, but a held condition has not: with loader held, the trace
    /// ends at forced.
    /// </summary>
    [Theory]
    [InlineData("ios14", "ios14")]
    [InlineData("loader", "forced")]
    [InlineData("dependencies", "loader")]
    [InlineData("analytics", "profile")]
    [InlineData("terms", "terms")]
    [InlineData("migrate", "migrate")]
    public async Task Each_step_waits_for_the_one_before_it_and_the_start_screen_comes_last(string held, string lastBeforeRelease)
    {
        var recorder = new Recorder { held = held };
        var controller = Start(recorder);

        m_loop.RunFrames(20);
        // TakeWhile stops before the named step and Append puts it back, so forced gives ios14,
        // forced.
        var expected = s_order.TakeWhile(s => s != lastBeforeRelease).Append(lastBeforeRelease);
        Assert.Equal(expected, recorder.names);
        Assert.False(controller.completion.IsCompleted);

        recorder.Release();
        Assert.True(m_loop.RunUntil(controller.completion, maxFrames: 20), "the sequence did not end once released");
        Assert.True(await controller.completion);
        // Comparing the whole list also shows that no step ran twice, the held one included.
        Assert.Equal(s_order, recorder.names);
        // The legal terms come one frame after analytics is up, never in the same frame.
        Assert.True(recorder.FrameOf("terms") > recorder.FrameOf("analytics"));
    }

    [Fact]
    public async Task Without_any_configuration_the_start_ends_with_an_error_instead_of_waiting()
    {
        using var log = new LogCapture();
        var recorder = new Recorder { configurationFailed = true };
        var controller = Start(recorder);

        Assert.True(m_loop.RunUntil(controller.completion, maxFrames: 20), "the start kept waiting");
        // A missing configuration ends the task with false, not with an exception, unlike a
        // failing step.
        Assert.False(await controller.completion);
        Assert.Equal(["ios14", "forced", "loader"], recorder.names);
        Assert.Contains(log.Of(LogType.Error), e => e.Message.Contains("no usable configuration", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_failed_step_ends_the_sequence_in_the_log_and_opens_no_start_screen()
    {
        using var log = new LogCapture();
        var recorder = new Recorder { migrationFault = new InvalidOperationException("the migration broke") };
        var controller = Start(recorder);

        Assert.True(m_loop.RunUntil(controller.completion, maxFrames: 20));
        // The fault of the step comes out of the completion task, so whoever awaits it sees the
        // original exception.
        var fault = await Assert.ThrowsAsync<InvalidOperationException>(() => controller.completion);
        Assert.Equal("the migration broke", fault.Message);
        Assert.DoesNotContain("start", recorder.names);
        Assert.Contains(log.Entries, e => e.Message.Contains("the migration broke", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_developer_run_skips_the_legal_terms_and_the_start_screen_but_still_migrates()
    {
        var recorder = new Recorder();
        var controller = Start(recorder, developer: true);

        Assert.True(m_loop.RunUntil(controller.completion, maxFrames: 20));
        Assert.True(await controller.completion);
        // Except keeps the order of the first list, so the eight remaining steps are still checked
        // in sequence.
        Assert.Equal(s_order.Except(["terms", "start"]), recorder.names);
    }
}

/// <summary>
/// Starts the game with real managers over an in-memory store; the legal terms, the migration and
/// the start screen are wrapped so that they can be counted.
/// </summary>
public sealed class StartupReloadTests : IDisposable
{
    private readonly Engine.Loop.GameLoop m_loop = new();
    private readonly KeyValueStore m_previous = KeyValueStore.Default;
    private readonly KeyValueStore m_store = KeyValueStore.InMemory();

    public StartupReloadTests()
    {
        // Managers left by an earlier test would be taken for ones this start made, so they are
        // dropped before the store is replaced.
        VModules.ObjectManager.InstanceLocator.Reset();
        KeyValueStore.Default = m_store;
    }

    public void Dispose()
    {
        m_loop.Dispose();
        VModules.ObjectManager.InstanceLocator.Reset();
        KeyValueStore.Default = m_previous;
        m_store.Dispose();
    }

    /// <summary>
    /// Searches the persistent scene instead of asking the locator, so a duplicate that the locator
    /// does not know of is counted. Inactive objects are included for the same reason.
    /// </summary>
    private static IReadOnlyList<Game.App.Managers.Manager> Managers() =>
        Engine.Scenes.SceneManager.PersistentScene.Roots.SelectMany(r => r.GetComponentsInChildren<Game.App.Managers.Manager>(includeInactive: true)).ToList();

    /// <summary>
    /// A fixed order of types, so that two calls can be compared element by element to see whether
    /// the instances are the same.
    /// </summary>
    private static IReadOnlyList<Game.App.Managers.Manager> Forced() =>
    [
        Game.App.Managers.ManagersLocator.GetUnitialized<Game.App.Managers.DependenciesManager>(),
        Game.App.Managers.ManagersLocator.GetUnitialized<Game.App.Managers.ErrorsManager>(),
        Game.App.Managers.ManagersLocator.GetUnitialized<Analytics.AnalyticsManager>(),
        Game.App.Managers.ManagersLocator.GetUnitialized<Game.App.Scenes.ScenesManager>(),
        Game.App.Managers.ManagersLocator.GetUnitialized<Game.App.Config.ConfigManager>(),
        Game.App.Managers.ManagersLocator.GetUnitialized<Fps.FpsManager>(),
        Game.App.Managers.ManagersLocator.GetUnitialized<Shop.PurchasesManager>(),
        Game.App.Managers.ManagersLocator.GetUnitialized<Notifications.LocalNotificationsManager>(),
        Game.App.Managers.ManagersLocator.GetUnitialized<GameplayToUi.GameplayToUiManager>(),
        Game.App.Managers.ManagersLocator.GetUnitialized<Game.App.Settings.RateMeManager>(),
        Game.App.Managers.ManagersLocator.GetUnitialized<Game.App.Profile.MigrationManager>(),
        Game.App.Managers.ManagersLocator.GetUnitialized<Progress.ProgressManager>(),
    ];

    [Fact]
    public async Task Reopening_the_initial_scene_runs_the_start_again_over_the_managers_it_already_made()
    {
        int terms = 0, migrations = 0, startScreens = 0;
        // The counters show how often the steps ran. The migration step still does the real work,
        // while terms are accepted at once and no start screen is loaded.
        var steps = new StartupSteps
        {
            legalTerms = _ => { terms++; return Task.CompletedTask; },
            migrate = m => { migrations++; return m.migration.TryMigrate(); },
            openStartScreen = () => startScreens++,
        };
        var boot = Game.App.GameBoot.Begin(steps);
        Assert.True(m_loop.RunUntil(boot, maxFrames: 600), "the start never ended");
        Assert.True(await boot);
        var made = Forced();
        Assert.Equal(1, startScreens);

        Game.App.Scenes.ScenesManager.ReloadToInit();
        // The reload hands back no task to wait for, so the second call of the last step serves as
        // the sign that the start ran through again.
        Assert.True(m_loop.RunUntil(() => startScreens == 2, maxFrames: 600), "the reopened initial scene did not start again");

        // Both counters at 2 show that the steps given to the first boot were used again after the
        // reload.
        Assert.Equal((2, 2), (terms, migrations));
        Assert.Equal(made, Forced());
        // One instance per manager type, however often the start ran.
        Assert.Equal(Managers().Count, Managers().Select(m => m.GetType()).Distinct().Count());
    }
}
