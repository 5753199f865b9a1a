/*
 * Runs the game's own start against a loopback backend to show when the legal terms let requests
 * out. The constructor writes a backend configuration into a temporary data folder, swaps in an
 * in-memory store and replaces the terms popup with a callback whose answer the test controls.
 * Launch begins a start, RunFor steps its frames in real time, and the backend's recorded paths
 * tell whether anything was sent. A second Launch keeps the store but drops managers and consent
 * state, so what it knows of the first answer comes from the store.
 */
using System.Diagnostics;
using Engine.Loop;
using Engine.Platform;
using Game.App;
using Game.App.Config;
using Game.App.Startup;
using Game.Services.Consent;
using Game.Tests.App.Config;
using Popups;
using VModules.GameConfiguration;
using VModules.ObjectManager;
using VModules.UserConsent;

namespace Game.Tests.App.Startup;

/// <summary>A start against a configuration backend on this machine: nothing reaches it before the legal terms are accepted.</summary>
public sealed class StartupConsentTests : IDisposable
{
    private readonly KeyValueStore m_previousStore = KeyValueStore.Default;
    private readonly KeyValueStore m_store = KeyValueStore.InMemory();
    private readonly string m_previousData = Application.DataPath;
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "startup-consent-" + Guid.NewGuid().ToString("N"));
    private readonly LoopbackBackend m_backend = new();
    private readonly List<TextPopupContent> m_asked = new();
    /// <summary>
    /// A completed source cannot be reused, so tests assign a new one before a second start. The
    /// popup callback reads this field when it is called and so hands out the current one.
    /// </summary>
    private TaskCompletionSource<TextPopup.Result?> m_answer = new();
    private GameLoop? m_loop;

    public StartupConsentTests()
    {
        Directory.CreateDirectory(m_folder);
        // Has to exist before Launch, or the start has no backend address and the empty-path
        // checks would prove nothing.
        File.WriteAllText(Path.Combine(m_folder, ConfigBackendSettings.FileName), $$"""{"baseUrl":"{{m_backend.BaseUrl}}","appToken":"token-1"}""");
        Application.DataPath = m_folder;
        KeyValueStore.Default = m_store;
        GameConsentPopup.showOverride = content =>
        {
            m_asked.Add(content);
            return m_answer.Task;
        };
    }

    public void Dispose()
    {
        // The loop goes first, while the store, the backend and the folder it may still use exist.
        Stop();
        GameConsentPopup.showOverride = null;
        UserConsent.ResetState();
        ChilliDataLoader.mayContactBackend = null;
        Application.DataPath = m_previousData;
        KeyValueStore.Default = m_previousStore;
        m_store.Dispose();
        m_backend.Dispose();
        Directory.Delete(m_folder, recursive: true);
    }

    /// <summary>A program start on the same store: fresh managers and consent state, the game's own steps.</summary>
    private Task<bool> Launch()
    {
        Stop();
        InstanceLocator.Reset();
        // Forgets the answer held in memory, so a second start has to find it in the store.
        UserConsent.ResetState();
        m_loop = new GameLoop();
        return GameBoot.Begin(new StartupSteps { openStartScreen = () => { } });
    }

    private void Stop()
    {
        // Works with no loop as well, since Launch calls it before the first start and Dispose
        // calls it again.
        m_loop?.Dispose();
        m_loop = null;
        InstanceLocator.Reset();
    }

    /// <summary>Steps frames in real time, so a request the game sends has time to arrive.</summary>
    private bool RunFor(TimeSpan time, Func<bool>? until = null)
    {
        // Returns true as soon as the condition holds after a frame and false when the time is up.
        // Without a condition it is a plain wait and the result is always false.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < time)
        {
            m_loop!.Frame(1f / 60f);
            if (until?.Invoke() == true) return true;
            Thread.Sleep(2);
        }
        return false;
    }

    [Fact]
    public async Task The_backend_sees_nothing_until_the_terms_are_accepted_and_is_asked_at_the_next_start()
    {
        var boot = Launch();
        Assert.True(RunFor(TimeSpan.FromSeconds(20), () => m_asked.Count == 1), "the legal terms were never asked");
        // The start holds at the terms; the configuration came from the shipped copy without a word to the backend.
        RunFor(TimeSpan.FromSeconds(0.5));
        Assert.False(boot.IsCompleted);
        Assert.Empty(m_backend.Paths);

        m_answer.SetResult(new TextPopup.Result { pressedButton = BasePopupButtonType.Single });
        Assert.True(RunFor(TimeSpan.FromSeconds(10), () => boot.IsCompleted), "the start did not go on after the terms");
        Assert.True(await boot);
        // Accepting does not make the running start turn to the backend; it finishes on the
        // shipped configuration.
        Assert.Empty(m_backend.Paths);

        // Accepted and stored: the next start asks nothing and goes to the backend.
        m_answer = new TaskCompletionSource<TextPopup.Result?>();
        _ = Launch();
        Assert.True(RunFor(TimeSpan.FromSeconds(20), () => m_backend.Paths.Any()), "the backend was not asked after the terms were accepted");
        // Still the one question from the first start, so the second found the stored acceptance.
        Assert.Single(m_asked);
    }

    [Fact]
    public void Refused_terms_keep_the_backend_closed_at_the_next_start_and_are_asked_again()
    {
        var boot = Launch();
        Assert.True(RunFor(TimeSpan.FromSeconds(20), () => m_asked.Count == 1));
        // Closing the popup counts as a refusal, yet the start still runs to its end.
        m_answer.SetResult(new TextPopup.Result { pressedButton = BasePopupButtonType.Close });
        Assert.True(RunFor(TimeSpan.FromSeconds(10), () => boot.IsCompleted));

        m_answer = new TaskCompletionSource<TextPopup.Result?>();
        _ = Launch();
        Assert.True(RunFor(TimeSpan.FromSeconds(20), () => m_asked.Count == 2), "the refused terms were not asked again");
        RunFor(TimeSpan.FromSeconds(0.5));
        // The half second before this gives a wrongly sent request time to arrive; an immediate
        // check could miss it.
        Assert.Empty(m_backend.Paths);
        Assert.False(m_store.HasKey("TOS_AND_PP_1_ACCEPTED"));
    }
}
