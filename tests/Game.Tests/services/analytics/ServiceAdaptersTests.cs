using System.Text.Json;
using Engine.Platform;
using Game.Tests.Core;
using VModules.Analytics;

namespace Game.Tests.Services.Analytics;

/// <summary>The service adapters against a loopback sink on this machine.</summary>
public class ServiceAdaptersTests
{
    private const string AmplitudeKey = "amp-key-123";
    private const string AppsFlyerKey = "af-dev-key-456";

    private static AnalyticsServiceSettings Services(LoopbackSink sink, bool amplitude = true, bool appsflyer = true) => new()
    {
        amplitudeEndpoint = amplitude ? sink.url : "",
        amplitudeApiKey = AmplitudeKey,
        appsflyerEndpoint = appsflyer ? sink.url : "",
        appsflyerDevKey = AppsFlyerKey,
        appsflyerAppId = "com.example.game",
    };

    [Fact]
    public void Nothing_is_posted_before_the_terms_are_accepted_then_what_was_held_goes_out()
    {
        using var sink = new LoopbackSink();
        using var log = new LogCapture();
        using var world = new AnalyticsWorld(AnalyticsWorld.StoreTimedOut);
        var module = world.Start(Services(sink));
        world.tracker.Track("Thing", new Dictionary<string, object?> { ["count"] = 3, ["gone"] = null });
        world.tracker.Track("Attribution", new Dictionary<string, object?> { ["gone"] = null }, AnalyticsModule.ETrackingEndpoint.APPSFLYER);
        world.tracker.Track("Empty", null, AnalyticsModule.ETrackingEndpoint.APPSFLYER);
        module.amplitude.UploadEvents();
        world.RunUntil(() => false, seconds: 0.3);

        Assert.Equal(0, sink.count);
        Assert.Equal(3, module.amplitude.outbox!.pendingCount);
        Assert.Equal(2, module.appsFlyer.outbox!.pendingCount);

        AnalyticsConsent.SetTermsAccepted(true);
        Assert.True(world.RunUntil(() => module.amplitude.outbox.pendingCount + module.appsFlyer.outbox.pendingCount == 0), "the held events were not posted");
        Assert.Equal(3, sink.count);

        var amplitude = sink.requests.Single(r => r.path == "/2/httpapi");
        using var body = JsonDocument.Parse(amplitude.body);
        Assert.Equal(AmplitudeKey, body.RootElement.GetProperty("api_key").GetString());
        var events = body.RootElement.GetProperty("events").EnumerateArray().ToList();
        Assert.Equal(["LAUNCH_FIRST_TIME", "LAUNCH_SESSION_STARTED", "Thing"], events.Select(e => e.GetProperty("event_type").GetString()));
        var thing = events[2];
        Assert.Equal(3, thing.GetProperty("event_properties").GetProperty("count").GetInt32());
        Assert.Equal(JsonValueKind.Null, thing.GetProperty("event_properties").GetProperty("gone").ValueKind);
        Assert.Equal(module.moduleTracker().userData.deviceId, thing.GetProperty("device_id").GetString());
        Assert.Equal(1, thing.GetProperty("user_properties").GetProperty("session").GetInt32());
        Assert.True(thing.GetProperty("time").GetInt64() > 0);

        var appsflyer = sink.requests.Where(r => r.path == "/inappevent/com.example.game").ToList();
        Assert.Equal(2, appsflyer.Count);
        Assert.All(appsflyer, r => Assert.Equal(AppsFlyerKey, r.headers["authentication"]));
        using var attribution = JsonDocument.Parse(appsflyer[0].body);
        Assert.Equal("Attribution", attribution.RootElement.GetProperty("eventName").GetString());
        Assert.Equal("{\"gone\":\"\"}", attribution.RootElement.GetProperty("eventValue").GetString());
        Assert.Equal(module.appsFlyer.GetAppsFlyerId(), attribution.RootElement.GetProperty("appsflyer_id").GetString());
        using var empty = JsonDocument.Parse(appsflyer[1].body);
        Assert.Equal("{}", empty.RootElement.GetProperty("eventValue").GetString());

        // Keys never reach the log.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(AmplitudeKey, StringComparison.Ordinal) || e.Message.Contains(AppsFlyerKey, StringComparison.Ordinal));
    }

    [Fact]
    public void What_is_recorded_while_consent_is_withdrawn_never_leaves_the_machine_even_after_a_later_acceptance()
    {
        using var sink = new LoopbackSink();
        using var world = new AnalyticsWorld(AnalyticsWorld.StoreTimedOut);
        VModules.UserConsent.UserConsent.ResetState();
        try
        {
            var module = world.Start(Services(sink));
            VModules.UserConsent.UserConsent.shouldShowLegalTermsPopup = false;
            world.tracker.Track("Consented", null);
            module.amplitude.UploadEvents();
            Assert.True(world.RunUntil(() => module.amplitude.outbox!.pendingCount == 0), "the consented events were not posted");

            VModules.UserConsent.UserConsent.ResetLegalTermsConsent();
            world.tracker.Track("Withdrawn", null);
            world.tracker.Track("WithdrawnAttribution", null, AnalyticsModule.ETrackingEndpoint.APPSFLYER);
            // A later start still knows the terms were withdrawn.
            VModules.UserConsent.UserConsent.ResetState();
            VModules.UserConsent.UserConsent.Initialize();
            Assert.True(AnalyticsConsent.withdrawn);
            world.tracker.Track("WithdrawnAfterRestart", null);

            VModules.UserConsent.UserConsent.shouldShowLegalTermsPopup = false;
            Assert.False(AnalyticsConsent.withdrawn);
            world.tracker.Track("ConsentedAgain", null);
            module.amplitude.UploadEvents();
            Assert.True(world.RunUntil(() => module.amplitude.outbox!.pendingCount + module.appsFlyer.outbox!.pendingCount == 0));
            world.RunUntil(() => false, seconds: 0.3);

            var posted = sink.requests.SelectMany(r => EventNames(r.body)).ToList();
            Assert.Contains("Consented", posted);
            Assert.Contains("ConsentedAgain", posted);
            Assert.DoesNotContain(posted, n => n.StartsWith("Withdrawn", StringComparison.Ordinal));
            // The local log still has them.
            Assert.Contains("Withdrawn", module.amplitude.recent.names);
        }
        finally
        {
            VModules.UserConsent.UserConsent.ResetState();
        }
    }

    [Fact]
    public void Without_a_clock_of_its_own_analytics_dates_by_the_platforms_so_a_repeatable_run_dates_by_the_frames()
    {
        AnalyticsClock.Set(null);
        WallClock.FollowFrames();
        try
        {
            Assert.Equal(WallClock.FixedStartUtc.Date, AnalyticsClock.UtcNow.Date);
            Assert.Equal(WallClock.UtcNow, AnalyticsClock.UtcNow);
        }
        finally
        {
            WallClock.FollowSystem();
        }
    }

    private static IEnumerable<string> EventNames(string body)
    {
        using var json = JsonDocument.Parse(body);
        if (json.RootElement.TryGetProperty("events", out var events))
            return events.EnumerateArray().Select(e => e.GetProperty("event_type").GetString()!).ToList();
        return [json.RootElement.GetProperty("eventName").GetString()!];
    }

    [Theory]
    [InlineData("", "key")]
    [InlineData("http://example.com", "key")]
    [InlineData("https://user:secret@example.com", "key")]
    [InlineData("https://example.com", "")]
    [InlineData("https://example.com", "bad\r\nkey")]
    public void A_service_without_a_usable_endpoint_and_key_is_off(string endpoint, string key)
    {
        var settings = new AnalyticsServiceSettings { amplitudeEndpoint = endpoint, amplitudeApiKey = key };
        Assert.Null(settings.amplitudeUrl);
    }

    [Fact]
    public void With_no_endpoint_nothing_is_kept_for_posting_and_nothing_is_sent()
    {
        using var sink = new LoopbackSink();
        using var world = new AnalyticsWorld(AnalyticsWorld.StoreTimedOut);
        var module = world.Start(Services(sink, amplitude: false, appsflyer: false));
        AnalyticsConsent.SetTermsAccepted(true);
        world.tracker.Track("Thing");
        module.amplitude.UploadEvents();
        world.RunUntil(() => false, seconds: 0.3);

        Assert.Null(module.amplitude.outbox);
        Assert.Null(module.appsFlyer.outbox);
        Assert.Equal(0, sink.count);
        Assert.Equal("Thing", module.amplitude.recent.names[0]);
        Assert.False(world.store.HasKey(AmplitudeAdapter.OutboxStoreKey));
    }

    [Fact]
    public void A_failed_upload_keeps_its_events_and_is_tried_again_later()
    {
        using var sink = new LoopbackSink { status = 500 };
        using var world = new AnalyticsWorld(AnalyticsWorld.StoreTimedOut);
        var module = world.Start(Services(sink, appsflyer: false));
        AnalyticsConsent.SetTermsAccepted(true);
        world.tracker.Track("Thing");
        module.amplitude.UploadEvents();
        var outbox = module.amplitude.outbox!;
        Assert.True(world.RunUntil(() => outbox.failedCount == 1), "the failing post did not come back");

        Assert.Equal(3, outbox.pendingCount);
        Assert.Contains("Thing", world.store.GetString(AmplitudeAdapter.OutboxStoreKey));
        world.Frames(5);
        Assert.Equal(1, sink.count);

        sink.status = 200;
        world.Frames(1, HttpOutbox.RetryDelaySeconds);
        Assert.True(world.RunUntil(() => outbox.pendingCount == 0), "the retry did not go out");
        Assert.Equal(2, sink.count);
        Assert.Equal("[]", world.store.GetString(AmplitudeAdapter.OutboxStoreKey));
    }

    [Fact]
    public void A_slow_post_never_holds_a_frame_and_events_tracked_meanwhile_wait_their_turn()
    {
        using var sink = new LoopbackSink { delayMilliseconds = 1500 };
        using var world = new AnalyticsWorld(AnalyticsWorld.StoreTimedOut);
        var module = world.Start(Services(sink, appsflyer: false));
        AnalyticsConsent.SetTermsAccepted(true);
        module.amplitude.UploadEvents();
        var outbox = module.amplitude.outbox!;
        Assert.True(outbox.isPosting);

        // Frames go on while the answer is out.
        world.Frames(20);
        Assert.True(outbox.isPosting);
        world.tracker.Track("Meanwhile");
        Assert.Equal(3, outbox.pendingCount);

        Assert.True(world.RunUntil(() => !outbox.isPosting));
        Assert.Equal(1, outbox.pendingCount);
        module.amplitude.UploadEvents();
        Assert.True(world.RunUntil(() => outbox.pendingCount == 0));
        Assert.Equal(3, outbox.sentCount);
    }

    [Fact]
    public void Held_events_survive_a_restart_and_go_out_in_the_next_run()
    {
        using var sink = new LoopbackSink();
        string stored;
        using (var first = new AnalyticsWorld(AnalyticsWorld.StoreTimedOut))
        {
            first.Start(Services(sink, appsflyer: false));
            first.tracker.Track("Held");
            stored = first.store.GetString(AmplitudeAdapter.OutboxStoreKey);
        }
        using var world = new AnalyticsWorld(store =>
        {
            AnalyticsWorld.StoreTimedOut(store);
            store.SetString(AmplitudeAdapter.OutboxStoreKey, stored);
        });
        var module = world.Start(Services(sink, appsflyer: false));
        AnalyticsConsent.SetTermsAccepted(true);
        Assert.True(world.RunUntil(() => module.amplitude.outbox!.pendingCount == 0));
        Assert.Contains("\"event_type\":\"Held\"", sink.requests[0].body);
    }

    [Fact]
    public void Tracking_options_follow_the_settings_and_facebook_stays_off_but_keeps_its_flag()
    {
        var amplitude = new AmplitudeAdapter();
        amplitude.Initialize(new AnalyticsModuleSettings { trackCity = false, trackCarrier = false }, "");
        Assert.Equal("disableCity=True disableIPAddress=False disableIDFV=False disableIDFA=False disableCountry=False disableCarrier=True disableADID=False",
            string.Join(" ", amplitude.trackingOptions.Select(p => p.Key + "=" + p.Value)));

        var facebook = new FacebookAdapter();
        facebook.Initialize(new AnalyticsModuleSettings { enableFacebook = false });
        facebook.SetCollectAdvertiserID(true);
        Assert.False(facebook.initialized);
        Assert.True(facebook.collectAdvertiserId);
    }

    [Fact]
    public void The_local_log_rolls_over_and_skips_a_damaged_line_with_a_warning()
    {
        string folder = Path.Combine(Path.GetTempPath(), "s53-log-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        using var log = new LogCapture();
        try
        {
            var local = new LocalEventLog(folder, maxBytes: 2048);
            var user = new Dictionary<string, object?> { ["uuid"] = "secret-device-id", ["session"] = 2 };
            for (int i = 0; i < 30; i++)
                local.Append(new DateTime(2026, 3, 2, 10, 0, i, DateTimeKind.Utc), AnalyticsModule.ETrackingEndpoint.AMPLITUDE, "E" + i,
                    new Dictionary<string, object?> { ["i"] = i }, user);

            Assert.True(new FileInfo(local.path).Length <= 2048);
            Assert.True(File.Exists(Path.Combine(folder, LocalEventLog.OlderFileName)));
            Assert.DoesNotContain("secret-device-id", File.ReadAllText(local.path));
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(local.path));

            File.AppendAllText(local.path, "{\"event\": broken\n");
            local.Append(DateTime.UtcNow, AnalyticsModule.ETrackingEndpoint.APPSFLYER, "Last", null, null);
            var newest = local.ReadNewest(3);
            Assert.Equal(["Last", "E29", "E28"], newest.Select(e => e.eventName));
            Assert.Contains(log.Of(LogType.Warning), e => e.Message.Contains("damaged line", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Service_settings_come_from_the_environment_first_then_the_data_folder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "s53-set-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            File.WriteAllText(Path.Combine(folder, AnalyticsServiceSettings.FileName), "{\"amplitudeEndpoint\":\"https://file.example\",\"amplitudeApiKey\":\"k\"}");
            var fromFile = AnalyticsServiceSettings.Load(_ => null, folder);
            Assert.Equal("https://file.example/", fromFile.amplitudeUrl?.ToString());

            var env = new Dictionary<string, string> { [AnalyticsServiceSettings.AmplitudeEndpointVariable] = "https://env.example", [AnalyticsServiceSettings.AmplitudeKeyVariable] = "e" };
            Assert.Equal("https://env.example/", AnalyticsServiceSettings.Load(env.GetValueOrDefault, folder).amplitudeUrl?.ToString());

            File.WriteAllText(Path.Combine(folder, AnalyticsServiceSettings.FileName), "{ not json");
            Assert.Null(AnalyticsServiceSettings.Load(_ => null, folder).amplitudeUrl);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}

internal static class ModuleTestExtensions
{
    public static AnalyticsModuleTracker moduleTracker(this AnalyticsModule module) => module.trackers.OfType<AnalyticsModuleTracker>().Single();
}
