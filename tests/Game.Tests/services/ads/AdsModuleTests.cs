/*
 * Tests the ads module, its analytics tracker and its settings. The module's state is static, so
 * each test that touches it opens an AdsWorld, which resets that state, plugs in a FakeSdk and
 * logs the rewarded-video events. The usual path is to initialize the module, show a video, raise
 * a service event by hand, run a frame and read the log, because service events are delivered by
 * the loop and not at the moment they are raised. Tests about threads, loading delays and early
 * closing swap in the simulated service before initializing. The settings tests need no world.
 */
using Engine.Loop;
using Engine.Platform;
using VModules.Ads;
using VModules.Analytics;
using Game.Tests.Core;
using Xunit;

namespace Game.Tests.Services.Ads;

/// <summary>A mediation service the test drives by hand; its events run on the test's thread unless a test says otherwise.</summary>
internal sealed class FakeSdk : IMediationSdk
{
    /// <summary>
    /// By default a rewarded video is ready and an interstitial is not, so a test can show a video
    /// straight after initializing.
    /// </summary>
    public bool interstitialReady = false;
    public bool rewardedReady = true;
    public readonly List<string> shown = new();
    public bool consent;
    public readonly Dictionary<string, string> metaData = new();

    public void ShouldTrackNetworkState(bool track) { }
    public void SetClientSideCallbacks(bool enabled) { }
    public void SetAdaptersDebug(bool enabled) { }
    public void SetConsent(bool value) => consent = value;
    public void SetMetaData(string key, string value) => metaData[key] = value;
    public void Init(string appKey, IReadOnlyList<string> adUnits) { }
    public bool IsInterstitialReady() => interstitialReady;
    public bool IsRewardedVideoAvailable() => rewardedReady;
    public void LoadInterstitial() { }
    /// <summary>
    /// Showing only records the placement. The ad then counts as playing until the test raises a
    /// close or a failure itself.
    /// </summary>
    public void ShowInterstitial(string placement) => shown.Add(placement);
    public void ShowRewardedVideo(string placement) => shown.Add(placement);
    public string GetAdvertiserId() => "";
    public void ValidateIntegration() { }
    public void OnApplicationPause(bool paused) { }

    public event Action? InterstitialReady;
    public event Action<AdError>? InterstitialLoadFailed;
    public event Action<AdError>? InterstitialShowFailed;
    public event Action? InterstitialClosed;
    public event Action? InterstitialClicked;
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoClosed;
    public event Action<AdPlacement>? RewardedVideoRewarded;
    public event Action<AdError>? RewardedVideoShowFailed;
    public event Action<AdPlacement>? RewardedVideoClicked;

    public void Closed() => RewardedVideoClosed?.Invoke();
    /// <summary>
    /// The amount 5 is what ends up in the log as "Rewarded 5".
    /// </summary>
    public void Rewarded() => RewardedVideoRewarded?.Invoke(new AdPlacement("p", "Coins", 5));
    public void ShowFailed() => RewardedVideoShowFailed?.Invoke(new AdError(7, "broken"));
    /// <summary>
    /// Raises the event without touching `rewardedReady`, so a test can make the announced value
    /// and the real readiness disagree.
    /// </summary>
    public void Availability(bool value) => RewardedVideoAvailabilityChanged?.Invoke(value);
    public void InterstitialClosedNow() => InterstitialClosed?.Invoke();

    // Kept so every event of the contract is raised by someone.
    public void Unused()
    {
        InterstitialReady?.Invoke(); InterstitialLoadFailed?.Invoke(new AdError(0, "")); InterstitialShowFailed?.Invoke(new AdError(0, ""));
        InterstitialClicked?.Invoke(); RewardedVideoClicked?.Invoke(new AdPlacement("", "", 0));
    }
}

/// <summary>A fresh loop and store, the ads module on a fake service, and a log of the module's rewarded-video events.</summary>
internal sealed class AdsWorld : IDisposable
{
    public readonly GameLoop loop = new();
    public readonly FakeSdk sdk = new();
    public readonly List<string> events = new();
    /// <summary>
    /// Field initializers run before the constructor's body, so this holds the store that was in
    /// place before the swap.
    /// </summary>
    private readonly KeyValueStore m_previous = KeyValueStore.Default;
    private readonly KeyValueStore m_store = KeyValueStore.InMemory();

    public AdsWorld()
    {
        // The store is swapped before the resets and the new tracker, so whatever they save goes
        // into memory and not into the shared store.
        KeyValueStore.Default = m_store;
        VModules.UserConsent.UserConsent.ResetState();
        AdsModule.ResetForTests();
        AdsModuleTracker.shared = new AdsModuleTracker();
        // The service and the settings loader are read when the module initializes; a test that
        // wants others replaces them between this constructor and Initialize.
        AdsModule.sdk = sdk;
        AdsModule.loadSettings = () => new AdsModuleSettings();
        // Listening starts before a test initializes the module, so availability events from the
        // set-up are logged too. That is why tests comparing the whole log clear it first.
        AdsModule.RewardedVideo.OnAvailabilityChanged += v => events.Add("Availability " + v);
        AdsModule.RewardedVideo.OnAdStartShow += () => events.Add("Start");
        AdsModule.RewardedVideo.OnAdEndSuccess += () => events.Add("EndSuccess");
        AdsModule.RewardedVideo.OnAdEndFail += e => events.Add("EndFail " + e?.description);
        AdsModule.RewardedVideo.OnAdRewarded += p => events.Add("Rewarded " + p?.rewardAmount);
    }

    /// <summary>
    /// The module is reset while its loop still exists, and the old store is put back before the
    /// temporary one is disposed, so the default never points at a disposed store.
    /// </summary>
    public void Dispose()
    {
        AdsModule.ResetForTests();
        loop.Dispose();
        VModules.UserConsent.UserConsent.ResetState();
        KeyValueStore.Default = m_previous;
        m_store.Dispose();
    }
}

public sealed class AdsModuleTests
{
    [Fact]
    public void Service_callbacks_reach_listeners_only_after_the_frame_and_the_reward_always_follows_the_end()
    {
        using var w = new AdsWorld();
        Assert.True(AdsModule.Initialize());
        w.events.Clear();
        Assert.True(AdsModule.ShowRewardedVideo("crown_hunt"));
        Assert.Equal(["Start"], w.events);

        // Raised in the reverse of the delivery order on purpose: the reward comes first here, yet
        // the log must show "EndSuccess" before it. Until a frame has run, neither appears.
        w.sdk.Rewarded();
        w.sdk.Closed();
        Assert.Equal(["Start"], w.events);
        w.loop.RunFrames(1);
        Assert.Equal(["Start", "EndSuccess", "Rewarded 5"], w.events);

        // Closed without a reward: the end alone.
        w.events.Clear();
        Assert.True(AdsModule.ShowRewardedVideo("crown_hunt"));
        w.sdk.Closed();
        w.loop.RunFrames(1);
        Assert.Equal(["Start", "EndSuccess"], w.events);
    }

    [Fact]
    public void A_show_failure_keeps_its_error_until_the_next_show()
    {
        using var w = new AdsWorld();
        AdsModule.Initialize();
        AdsModule.ShowRewardedVideo("p");
        // The failure is reported once for itself and once more for the close, since the error is
        // still remembered when the ad closes. The next show forgets it, so the same close then
        // ends in success.
        w.sdk.ShowFailed();
        w.sdk.Closed();
        w.loop.RunFrames(1);
        // Drops everything up to and including "Start", as the log still holds entries from the
        // set-up.
        Assert.Equal(["EndFail broken", "EndFail broken"], w.events.Skip(w.events.IndexOf("Start") + 1));

        w.events.Clear();
        AdsModule.ShowRewardedVideo("p");
        w.sdk.Closed();
        w.loop.RunFrames(1);
        Assert.Equal(["Start", "EndSuccess"], w.events);
    }

    [Fact]
    public void Availability_is_asked_of_the_service_when_dispatched_not_taken_from_the_record()
    {
        using var w = new AdsWorld();
        AdsModule.Initialize();
        w.events.Clear();
        w.sdk.Availability(true);
        // Turned off after the event said true but before the frame delivers it, so listeners must
        // hear the newer answer, False.
        w.sdk.rewardedReady = false;
        w.loop.RunFrames(1);
        Assert.Equal(["Availability False"], w.events);
    }

    [Fact]
    public void A_second_show_while_one_plays_is_refused_and_keeps_the_placement()
    {
        using var w = new AdsWorld();
        AdsModule.Initialize();
        Assert.True(AdsModule.ShowRewardedVideo("first"));
        // The refusal has to come before the placement is stored and before the service is called,
        // so "second" reaches neither.
        Assert.False(AdsModule.ShowRewardedVideo("second"));
        Assert.Equal("first", AdsModuleTracker.shared.m_placement);
        Assert.Equal(["first"], w.sdk.shown);

        // The first video is closed, so the third show is refused because no video is ready, not
        // because one is still playing.
        w.sdk.rewardedReady = false;
        w.sdk.Closed();
        w.loop.RunFrames(1);
        Assert.False(AdsModule.ShowRewardedVideo("third"));
    }

    [Fact]
    public void Missing_settings_leave_ads_unavailable_instead_of_failing()
    {
        using var w = new AdsWorld();
        // Initialize reports the missing settings by returning false and leaves no instance. The
        // later calls must then answer false without reaching the service.
        AdsModule.loadSettings = () => null;
        Assert.False(AdsModule.Initialize());
        Assert.False(AdsModule.IsInitialized());
        Assert.False(AdsModule.IsRewardedVideoAvailable());
        Assert.False(AdsModule.ShowRewardedVideo("p"));
        Assert.Empty(w.sdk.shown);
        Assert.Null(AdsModule.instance);
    }

    [Fact]
    public void The_simulated_service_raises_its_events_from_a_worker_thread_and_they_arrive_on_the_main_one()
    {
        using var w = new AdsWorld();
        var sdk = new SimulatedMediationSdk { loadDelaySeconds = 0 };
        AdsModule.sdk = sdk;
        // The test's own thread counts as the main one, since it is the one that runs the loop's
        // frames.
        int mainThread = Environment.CurrentManagedThreadId;
        var raisedOn = new List<int>();
        var deliveredOn = new List<int>();
        // Subscribed on the service directly, this runs on whichever thread raises the event,
        // hence the lock. The second list is filled through the module during a frame and needs
        // none.
        sdk.RewardedVideoClosed += () => { lock (raisedOn) raisedOn.Add(Environment.CurrentManagedThreadId); };
        AdsModule.RewardedVideo.OnAdRewarded += _ => deliveredOn.Add(Environment.CurrentManagedThreadId);
        AdsModule.Initialize();
        Assert.True(RunUntil(w.loop, AdsModule.IsRewardedVideoAvailable), "no video ever loaded");

        Assert.True(AdsModule.ShowRewardedVideo("p"));
        Assert.True(RunUntil(w.loop, () => deliveredOn.Count > 0), "the reward never arrived");
        // Assert.Single also proves that the event came exactly once, and returns the thread it
        // came on.
        lock (raisedOn) Assert.NotEqual(mainThread, Assert.Single(raisedOn));
        Assert.Equal(mainThread, Assert.Single(deliveredOn));
        Assert.True(w.events.IndexOf("EndSuccess") < w.events.IndexOf("Rewarded 1"));
    }

    [Fact]
    public void Under_the_frames_clock_a_video_loads_after_its_delay_in_frames_however_long_they_take()
    {
        using var w = new AdsWorld();
        // From here the wall clock moves only with frames. It is shared by the whole process, so
        // the finally block must set it back even when an assertion fails.
        WallClock.FollowFrames();
        try
        {
            AdsModule.sdk = new SimulatedMediationSdk { loadDelaySeconds = 0.2f };
            AdsModule.Initialize();
            Thread.Sleep(300); // more real time than the delay, but no frames
            w.loop.RunFrames(3);
            Assert.False(AdsModule.IsRewardedVideoAvailable());

            Assert.True(RunUntil(w.loop, AdsModule.IsRewardedVideoAvailable), "no video ever loaded");
            // At a sixtieth of a second per frame, 0.2 seconds takes about 12 frames. The upper
            // bound leaves room for the first three frames and some slack, but the 0.3 seconds
            // slept must not have been counted.
            Assert.InRange(Time.RealtimeSinceStartup, 0.2, 0.45);
        }
        finally { WallClock.FollowSystem(); }
    }

    [Fact]
    public void A_video_closed_early_on_the_placeholder_ends_without_a_reward()
    {
        using var w = new AdsWorld();
        var screen = new ManualScreen();
        AdsModule.sdk = new SimulatedMediationSdk { loadDelaySeconds = 0, screen = screen };
        AdsModule.Initialize();
        Assert.True(RunUntil(w.loop, AdsModule.IsRewardedVideoAvailable));
        AdsModule.ShowRewardedVideo("p");
        // False tells the service that the viewer left early. The module still reports
        // "EndSuccess", as nothing failed; only the reward is missing.
        screen.finished!(false);
        Assert.True(RunUntil(w.loop, () => w.events.Contains("EndSuccess")));
        // A reward is delivered after the end, so a few more frames give a wrong one the chance to
        // appear.
        w.loop.RunFrames(3);
        Assert.DoesNotContain(w.events, e => e.StartsWith("Rewarded", StringComparison.Ordinal));
    }

    /// <summary>
    /// Keeps the callback instead of counting down, so the test decides when and how the ad ends.
    /// `finished` stays null until the service shows something.
    /// </summary>
    private sealed class ManualScreen : ISimulatedAdScreen
    {
        public Action<bool>? finished;
        public void Show(string kind, float countdownSeconds, Action<bool> done) => finished = done;
    }

    /// <summary>
    /// The limit is 10 seconds of real time, since a simulated service may work on another thread.
    /// The short sleep gives that thread time to run between frames. Returns false on timeout and
    /// leaves the assertion to the caller.
    /// </summary>
    private static bool RunUntil(GameLoop loop, Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > 10) return false;
            loop.Frame(1f / 60f);
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>
    /// Consent refused gives the service false and "DO_NOT_SELL" = "true". The metadata is lower
    /// case, while the log line carries the capitalised form of a C# bool.
    /// </summary>
    [Theory]
    [InlineData(false, "true", "False")]
    [InlineData(true, "false", "True")]
    public void The_consent_goes_to_the_service_with_do_not_sell_as_its_negation(bool allowed, string doNotSell, string logged)
    {
        using var w = new AdsWorld();
        using var log = new LogCapture();
        // Set after AdsWorld has reset the consent and before Initialize, which passes it on to
        // the service.
        VModules.UserConsent.UserConsent.allowPersonalizedAds = allowed;
        AdsModule.Initialize();
        Assert.Equal(allowed, w.sdk.consent);
        Assert.Equal(doNotSell, w.sdk.metaData["DO_NOT_SELL"]);
        Assert.Contains(log.Entries, e => e.Message.EndsWith("Set consent (GDPR & CCPA): " + logged, StringComparison.Ordinal));
    }

    /// <summary>
    /// Counts of 5, 10 and 15 are sent to two endpoints, 20, 25 and 50 to one, and a count between
    /// milestones gives an empty list. The names are compared letter by letter, so respelling one
    /// changes the event that is sent.
    /// </summary>
    [Theory]
    [InlineData(5, "ADS_FIVE_WATCHED", 2)]
    [InlineData(10, "ADS_TEN_WATCHED", 2)]
    [InlineData(15, "ADS_FIFTEEN_WATCHED", 2)]
    [InlineData(20, "ADS_TWENTY_WATCHED", 1)]
    [InlineData(25, "ADS_TWENTYFIFE_WATCHED", 1)]
    [InlineData(50, "ADS_FIFTY_WATCHED", 1)]
    [InlineData(6, null, 0)]
    public void Milestones_of_the_ended_count(int count, string? name, int sends)
    {
        var milestones = AdsModuleTracker.Milestones(count);
        Assert.Equal(sends, milestones.Count);
        Assert.All(milestones, m => Assert.Equal(name, m.name));
        if (sends > 0) Assert.Equal(AnalyticsModule.ETrackingEndpoint.APPSFLYER, milestones[0].endPoint);
        if (sends > 1) Assert.Equal(AnalyticsModule.ETrackingEndpoint.FIREBASE, milestones[1].endPoint);
    }

    [Fact]
    public void The_tracker_counts_ends_and_clicks_but_a_failure_only_clears_the_interruption()
    {
        using var w = new AdsWorld();
        // Not attached to the module, so only the direct calls below can change its counters.
        var tracker = new AdsModuleTracker();
        tracker.OnVideoStarted(AdsModuleTracker.EAdType.REWARDED);
        Assert.True(tracker.interruptionToken.isActive);
        // The start stays counted and a failure adds to no counter; it only ends the interruption
        // the start had opened.
        tracker.OnVideoFailed(AdsModuleTracker.EAdType.REWARDED, "broken");
        Assert.False(tracker.interruptionToken.isActive);
        Assert.Equal((1, 0, 0, 0), (tracker.userData.adsStartedCount, tracker.userData.adsEndedCount, tracker.userData.adsRewardedCount, tracker.userData.adsClickedCount));

        var props = new Dictionary<string, object?>();
        tracker.userData.Populate(props);
        Assert.Equal("2.7.5", props["ads_module_version"]);
        Assert.Equal("insterstitial", AdsModuleTracker.TypeText(AdsModuleTracker.EAdType.INTERSTITIAL));
        // A value outside the enum gives empty text, not an exception.
        Assert.Equal("", AdsModuleTracker.TypeText((AdsModuleTracker.EAdType)7));
    }

    [Fact]
    public void The_tracker_hears_each_module_event_once_until_it_is_detached()
    {
        using var w = new AdsWorld();
        var tracker = new AdsModuleTracker();
        tracker.Initialize();
        // The second call must not subscribe again, or every count below would double.
        tracker.Initialize();
        var counts = () => (tracker.userData.adsStartedCount, tracker.userData.adsEndedCount, tracker.userData.adsRewardedCount, tracker.userData.adsClickedCount);
        // The events are plain delegates invoked from outside, and are null while nobody listens.
        // Two starts, one end, one reward with no placement and one click give (2, 1, 1, 1); the
        // failure adds nothing but clears the token.
        AdsModule.Interstitial.OnAdStartShow!();
        AdsModule.RewardedVideo.OnAdStartShow!();
        AdsModule.RewardedVideo.OnAdEndSuccess!();
        AdsModule.RewardedVideo.OnAdRewarded!(null);
        AdsModule.Interstitial.OnAdClicked!();
        AdsModule.Interstitial.OnAdEndFail!(new AdError(1, "x"));
        Assert.Equal((2, 1, 1, 1), counts());
        Assert.False(tracker.interruptionToken.isActive);

        tracker.Detach();
        // Null shows that the tracker was the only listener here. The rewarded-video events still
        // have AdsWorld's logging handlers, so they can be invoked below.
        Assert.Null(AdsModule.Interstitial.OnAdStartShow);
        AdsModule.RewardedVideo.OnAdStartShow!();
        AdsModule.RewardedVideo.OnAdEndSuccess!();
        Assert.Equal((2, 1, 1, 1), counts());
    }

    [Fact]
    public void A_stored_record_with_a_negative_counter_is_replaced()
    {
        using var w = new AdsWorld();
        // One bad counter discards the whole record: the start count of 3 is valid by itself, yet
        // it comes back as 0.
        KeyValueStore.Default.SetString("AdsModule_Analytics_UserData", "{\"adsStartedCount\":3,\"adsEndedCount\":-1}");
        var record = UserDataLoader.Load<AdsModuleUserData>("AdsModule_Analytics_UserData");
        Assert.Equal(0, record.adsStartedCount);
    }
}

public sealed class AdsModuleSettingsTests
{
    [Fact]
    public void Every_network_but_AdMob_is_valid_whatever_it_holds_and_AdMob_wants_an_id_once_present()
    {
        // An application id for one platform satisfies the general check, so only the networks can
        // still object.
        var settings = new AdsModuleSettings { m_AndroidAppId = "app" };
        foreach (var network in settings.networks) network.isAdapterPresent = true;

        Assert.Equal(["AdColonySettings", "AdMobSettings", "AppLovinSettings", "FacebookSettings", "HyprMXSettings",
            "PangleSettings", "EngineAdsSettings", "VungleSettings", "MyTargetSettings"], settings.networks.Select(n => n.GetType().Name));
        // No ids are set on these networks, so their validity doesn't depend on what they hold.
        Assert.All(settings.networks.Where(n => n is not AdMobSettings), n =>
        {
            Assert.True(n.IsValid(out var errors));
            Assert.Empty(errors);
        });
        Assert.False(settings.IsValid(out var found));
        // The text is compared exactly, so this must be the only error and must keep its spelling.
        Assert.Equal(["AdMod AppId has to be set for at least 1 platform"], found);

        settings.adMobSettings.m_IOSAppId = "ca-app";
        Assert.True(settings.IsValid(out found));
        Assert.Empty(found);
        // The always-empty list stays empty whatever a caller did with an earlier one.
        settings.vungleSettings.IsValid(out var handed);
        handed.Add("scribbled");
        Assert.Empty(settings.vungleSettings.emptyList);
    }

    [Fact]
    public void The_networks_defaults_are_as_the_module_ships_them()
    {
        var settings = new AdsModuleSettings();
        Assert.True(settings.adColonySettings.m_AddAllOrientationsSupport);
        Assert.True(settings.adColonySettings.m_AddVibrationPermission);
        Assert.True(settings.vungleSettings.m_removeStatusBar);
        Assert.All(settings.networks, n => Assert.False(n.isAdapterPresent));
        // Without an application key for either phone the set-up check says so first.
        Assert.False(settings.IsValid(out var errors));
        // Only the first message is checked; others may follow it.
        Assert.Equal("AppId needs to be set for at least 1 platform", errors[0]);
    }
}
