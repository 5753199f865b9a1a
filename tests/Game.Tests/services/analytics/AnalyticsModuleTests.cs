/*
 * Runs the analytics module through simulated frames and checks when a tracked event reaches a
 * service. Until install data arrives or the wait for it runs out, events stay in a queue that is
 * also written to the key-value store; after that the queue empties one event a frame, and only an
 * empty queue lets a new event through at once. Each test builds an AnalyticsWorld, calls Start,
 * then steps frames and reads world.sent, whose entries are "ENDPOINT NAME". The module instance
 * and the default store are static, so one world has to be disposed before another is made.
 */
using Engine.Platform;
using Game.Tests.Core;
using VModules.Analytics;

namespace Game.Tests.Services.Analytics;

public class AnalyticsModuleTests
{
    /// <summary>
    /// Goes to two services, so one delivery of install data puts two entries with this name in the
    /// queue.
    /// </summary>
    private const string Installed = "INSTALL_PARAMETERS_RECEIVED";

    [Fact]
    public void On_the_first_run_events_wait_for_install_data_then_drain_in_order_one_a_frame()
    {
        using var world = new AnalyticsWorld();
        var module = world.Start();
        world.tracker.Track("A");
        world.tracker.Track("B");
        // Thirty frames of 1/60 s make half a second, far short of the 60 second limit, so the
        // wait cannot end here.
        world.Frames(30);

        Assert.Empty(world.sent);
        Assert.Equal(["LAUNCH_FIRST_TIME", "LAUNCH_SESSION_STARTED", "A", "B"], module.pendingEvents.Select(e => e.eventName));
        // The store has to hold the event while it is still waiting, since a later run can only
        // send what was written.
        Assert.Contains("\"eventName\":\"B\"", world.store.GetString(TrackEventCacheDataQueue.StoreKey));
        // Each held event asks the attribution service again.
        Assert.True(module.appsFlyer.startCount >= 5);

        // The two install events join the queue behind the four held ones, which makes six to
        // drain.
        module.appsFlyer.callbacks!.onConversionDataSuccess("{\"media_source\":\"organic\"}");
        world.Frames(1);
        Assert.Single(world.sent);
        // Five events are left at one a frame, so ten frames are enough.
        world.Frames(10);

        Assert.Equal(["AMPLITUDE LAUNCH_FIRST_TIME", "AMPLITUDE LAUNCH_SESSION_STARTED", "AMPLITUDE A", "AMPLITUDE B",
            "AMPLITUDE " + Installed, "APPSFLYER " + Installed], world.sent);
        Assert.Equal(0, module.pendingEventsCount);
        Assert.False(module.isDrainEnabled);
        // The emptied queue must be written back too, or the next run would load and send the same
        // events again.
        Assert.Contains("\"m_data\":[]", world.store.GetString(TrackEventCacheDataQueue.StoreKey));
    }

    [Fact]
    public void Without_install_data_the_module_times_out_after_60_seconds_and_later_events_go_at_once()
    {
        using var world = new AnalyticsWorld();
        var module = world.Start();
        world.tracker.Track("A");
        // 58 frames of one second stay just under the limit.
        world.Frames(58, 1f);
        Assert.False(module.isReady);
        Assert.Empty(world.sent);

        // This brings the wait to about 64 seconds: the limit passes on the way, and the frames
        // left over drain the three held events. A time-out adds no install event.
        world.Frames(6, 1f);
        Assert.True(module.conversionData.hasTimedout);
        Assert.Equal(["AMPLITUDE LAUNCH_FIRST_TIME", "AMPLITUDE LAUNCH_SESSION_STARTED", "AMPLITUDE A"], world.sent);

        world.tracker.Track("B");
        // No frame runs between Track and this check, so the event went out inside the call.
        Assert.Equal("AMPLITUDE B", world.sent[^1]);
        Assert.Equal(0, module.pendingEventsCount);
    }

    [Fact]
    public void While_the_queue_holds_events_a_new_one_waits_behind_them_even_when_ready()
    {
        using var world = new AnalyticsWorld();
        var module = world.Start();
        world.tracker.Track("A");
        module.appsFlyer.callbacks!.onConversionDataSuccess("{\"media_source\":\"organic\"}");
        // No frame has run since the install data came, so five events are still held and B
        // becomes the sixth. Sending it at once would break the order.
        world.tracker.Track("B");

        Assert.True(module.isReady);
        Assert.Equal("B", module.pendingEvents[^1].eventName);
        world.Frames(10);
        Assert.Equal(["LAUNCH_FIRST_TIME", "LAUNCH_SESSION_STARTED", "A", Installed, Installed, "B"], world.sent.Select(s => s.Split(' ')[1]));
    }

    [Fact]
    public void A_run_that_starts_ready_with_a_stored_queue_drains_it()
    {
        // An earlier run timed out, then quit with events still held.
        string queue;
        // The inner scope disposes the first world before the second takes over the static module
        // and store. This world only fills the queue, and its text is read out before the store
        // goes.
        using (var earlier = new AnalyticsWorld())
        {
            earlier.Start();
            earlier.tracker.Track("Earlier");
            queue = earlier.store.GetString(TrackEventCacheDataQueue.StoreKey);
        }

        // The callback fills the store inside the constructor, before Start, so the module finds
        // both records when it initialises.
        using var world = new AnalyticsWorld(store =>
        {
            store.SetString(TrackEventCacheDataQueue.StoreKey, queue);
            AnalyticsWorld.StoreTimedOut(store);
        });
        var module = world.Start();
        Assert.True(module.isReady);
        Assert.True(module.isDrainEnabled);
        // The three stored events and the two of this run need five frames.
        world.Frames(10);

        // The earlier run's events first, then this run's own (a fresh store, so a new record and a first launch).
        Assert.Equal(["LAUNCH_FIRST_TIME", "LAUNCH_SESSION_STARTED", "Earlier", "LAUNCH_FIRST_TIME", "LAUNCH_SESSION_STARTED"],
            world.sent.Select(s => s.Split(' ')[1]));
        world.tracker.Track("Now");
        Assert.Equal("AMPLITUDE Now", world.sent[^1]);
    }

    [Fact]
    public void A_damaged_stored_queue_is_replaced_by_an_empty_one()
    {
        // Capturing starts before the world is built, so errors logged during start-up are caught.
        using var log = new LogCapture();
        using var world = new AnalyticsWorld(store =>
        {
            // The text is well-formed JSON, but its event has one key and no value, so the two
            // lists do not match.
            store.SetString(TrackEventCacheDataQueue.StoreKey, "{\"m_data\":[{\"eventName\":\"X\",\"m_eventDataKeys\":[\"a\"],\"m_eventDataValues\":[]}]}");
            AnalyticsWorld.StoreTimedOut(store);
        });
        var module = world.Start();

        Assert.Contains(log.Of(LogType.Error), e => e.Message.EndsWith("Saved data is corrupted, creating new Queue", StringComparison.Ordinal));
        Assert.Equal(["AMPLITUDE LAUNCH_FIRST_TIME", "AMPLITUDE LAUNCH_SESSION_STARTED"], world.sent);
        Assert.Equal(0, module.pendingEventsCount);
    }

    [Fact]
    public void A_second_initialisation_logs_and_changes_nothing()
    {
        using var log = new LogCapture();
        using var world = new AnalyticsWorld();
        var module = world.Start();
        var again = AnalyticsModule.Initialize();
        // The second call's task must still complete, not hang, even though the module already
        // exists.
        Assert.True(world.loop.RunUntil(again, maxFrames: 10));

        Assert.Same(module, AnalyticsModule.instance);
        Assert.Contains(log.Of(LogType.Error), e => e.Message.EndsWith("Analytics Module was already initialized!", StringComparison.Ordinal));
        Assert.Equal(1, world.tracker.initialized);
    }

    [Fact]
    public void Install_data_delivered_twice_is_used_once()
    {
        using var world = new AnalyticsWorld();
        var module = world.Start();
        module.UpdateAppsFlyerConversionData("{\"media_source\":\"first\"}");
        module.UpdateAppsFlyerConversionData("{\"media_source\":\"second\"}");
        // Gives the queue time to drain, so a second pair of install events would show up in the
        // count below.
        world.Frames(10);

        Assert.Equal(["first"], module.conversionData.values);
        // One entry for each of the two services; using the second delivery as well would give
        // four.
        Assert.Equal(2, world.sent.Count(s => s.EndsWith(Installed, StringComparison.Ordinal)));
    }

    [Fact]
    public void Blank_install_data_leaves_the_module_waiting_and_its_event_held()
    {
        using var world = new AnalyticsWorld();
        var module = world.Start();
        module.UpdateAppsFlyerConversionData("  ");
        world.Frames(5);

        Assert.False(module.isReady);
        Assert.Empty(world.sent);
        // Skip(2) passes over the two launch events. The install event is queued for both services
        // even though the blank text does not make the module ready.
        Assert.Equal([Installed, Installed], module.pendingEvents.Skip(2).Select(e => e.eventName));
    }

    [Fact]
    public void Install_data_goes_out_as_user_properties_with_every_service_event()
    {
        using var world = new AnalyticsWorld();
        var module = world.Start();
        Dictionary<string, object?>? properties = null;
        module.appsFlyer.callbacks!.onConversionDataSuccess("{\"media_source\":\"ads\",\"campaign\":null}");
        world.Frames(10);
        // A direct look at what the next event carries.
        module.EventSent += (_, _, _) => properties = new Dictionary<string, object?>(AnalyticsModule.GetAllUserData());
        // The handler was added after the queue had drained, so Probe is the event that fills
        // properties, and it does so within this call.
        world.tracker.Track("Probe");

        Assert.Equal("ads", properties!["media_source"]);
        // A null in the install data keeps its key with a null value; it is not dropped.
        Assert.True(properties.ContainsKey("campaign"));
        Assert.Null(properties["campaign"]);
    }

    public static TheoryData<bool, bool, bool, string, string> PauseTable => new()
    {
        // open session before, pause flag → open after, events sent, trackers told
        { true, true, false, "LAUNCH_SESSION_COMPLETED", "True" },
        { false, false, true, "LAUNCH_SESSION_STARTED", "False" },
        { false, true, false, "", "" },
        { true, false, true, "", "" },
    };

    /// <summary>
    /// The stored time-out makes the module start ready, so session events go out within the pause
    /// call and no frames are needed.
    /// </summary>
    [Theory]
    [MemberData(nameof(PauseTable))]
    public void Pause_and_resume_open_and_close_sessions(bool openBefore, bool paused, bool openAfter, string sentEvent, string told)
    {
        using var world = new AnalyticsWorld(AnalyticsWorld.StoreTimedOut);
        var module = world.Start();
        // Start leaves a session open, so the rows that begin without one close it first.
        if (!openBefore) module.OnApplicationPause(true);
        // Drops what the set-up sent and told, so only the pause under test is counted. An empty
        // list then joins to "", as the last two rows expect.
        world.sent.Clear();
        world.tracker.pauses.Clear();

        module.OnApplicationPause(paused);

        Assert.Equal(openAfter, module.HasOpenSession);
        Assert.Equal(sentEvent, string.Join(",", world.sent.Select(s => s.Split(' ')[1])));
        Assert.Equal(told, string.Join(",", world.tracker.pauses));
    }

    [Fact]
    public void An_interruption_token_marks_the_next_session_as_interrupted()
    {
        using var world = new AnalyticsWorld(AnalyticsWorld.StoreTimedOut);
        var module = world.Start();
        // Collected from after Start, so the start of the first session is not in it.
        var data = new List<object?>();
        module.EventSent += (_, name, d) => { if (name.StartsWith("LAUNCH_SESSION", StringComparison.Ordinal)) data.Add(d["session_interrupted"]); };
        // A video plays: the application goes away and comes back while the token is on.
        world.tracker.interruptionToken.isActive = true;
        module.OnApplicationPause(true);
        module.OnApplicationPause(false);
        world.tracker.interruptionToken.isActive = false;

        // One value from the completed session and one from the session started on return.
        Assert.Equal([true, true], data);
        var record = world.moduleTracker.userData;
        // Two sessions were opened, but the second began under the token, so only the first counts
        // as uninterrupted.
        Assert.Equal((2, 1), (record.sessionCount, record.uninterruptedSessionCount));
    }
}
