using System.Diagnostics;
using Engine.Loop;
using Engine.Platform;
using VModules.Analytics;

namespace Game.Tests.Services.Analytics;

/// <summary>A tracker a test drives by hand; it notes what the module tells it.</summary>
internal sealed class TestTracker : NoUserDataScriptableTracker
{
    public readonly List<bool> pauses = new();
    public int initialized;

    public override int executionOrder => 5;

    public override void Initialize() => initialized++;

    public override void OnAppPause(bool paused) => pauses.Add(paused);

    public void Track(string name, Dictionary<string, object?>? data = null,
        AnalyticsModule.ETrackingEndpoint endPoint = AnalyticsModule.ETrackingEndpoint.AMPLITUDE) => TrackEvent(name, data, endPoint);
}

/// <summary>
/// A loop with a clock of its own, an in-memory store and the analytics module over a module
/// tracker and a test tracker; frames advance real time as the test says.
/// </summary>
internal sealed class AnalyticsWorld : IDisposable
{
    public readonly GameLoop loop;
    public readonly KeyValueStore store;
    private readonly KeyValueStore m_previousStore;
    public AnalyticsModuleTracker moduleTracker = new();
    public TestTracker tracker = new();
    public DateTime now = new(2026, 3, 2, 10, 0, 0, DateTimeKind.Utc);
    /// <summary>"ENDPOINT NAME" of every event handed to a service since the module started, in order.</summary>
    public readonly List<string> sent = new();
    public AnalyticsModule module = null!;

    public AnalyticsWorld(Action<KeyValueStore>? stored = null)
    {
        loop = new GameLoop();
        Application.Reset();
        AnalyticsModule.Shutdown();
        AnalyticsConsent.Reset();
        m_previousStore = KeyValueStore.Default;
        store = KeyValueStore.InMemory();
        KeyValueStore.Default = store;
        stored?.Invoke(store);
        AnalyticsClock.Set(() => now);
    }

    public static AnalyticsModuleSettings Settings(AnalyticsServiceSettings? services = null) =>
        new() { enableFacebook = false, services = services ?? AnalyticsServiceSettings.None };

    public AnalyticsModule Start(AnalyticsServiceSettings? services = null)
    {
        var settings = Settings(services);
        AnalyticsModule.setupOverride = () => (settings, [tracker, moduleTracker]);
        AnalyticsModule.Created += OnCreated;
        var task = AnalyticsModule.Initialize();
        Assert.True(loop.RunUntil(task, maxFrames: 100), "the module's initialisation did not end");
        AnalyticsModule.Created -= OnCreated;
        module = AnalyticsModule.instance!;
        return module;
    }

    private void OnCreated(AnalyticsModule created) => created.EventSent += (endpoint, name, _) => sent.Add(endpoint + " " + name);

    /// <summary>Frames of the given length of real time.</summary>
    public void Frames(int count, float seconds = 1f / 60f) => loop.RunFrames(count, seconds);

    /// <summary>Steps frames (and real time) until the condition holds, for answers that come from other threads.</summary>
    public bool RunUntil(Func<bool> condition, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) return false;
            loop.Frame(1f / 60f);
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>A record of an earlier run: install data given up on, so the run starts ready.</summary>
    public static void StoreTimedOut(KeyValueStore store) =>
        store.SetString(ConversionData.StoreKey, "{\"storeKey\":\"Analytics_Conversion_Data\",\"m_hasTimedout\":true,\"m_hasConversionData\":false,\"m_cachedConversionDataKeys\":[],\"m_cachedConversionDataValues\":[]}");

    public void Dispose()
    {
        AnalyticsModule.Shutdown();
        AnalyticsClock.Set(null);
        AnalyticsConsent.Reset();
        Application.Reset();
        loop.Dispose();
        KeyValueStore.Default = m_previousStore;
        store.Dispose();
    }
}
