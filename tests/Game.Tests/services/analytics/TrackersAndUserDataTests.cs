/*
 * Checks how the analytics module keeps its install record and user record, and when its trackers
 * send events. Each test builds an AnalyticsWorld of its own, which holds the store, the settable
 * clock and the list of sent events. Records are saved and then loaded again or compared as stored
 * text, so the store is tested and not just the object. The session tests start the module and
 * drive it with OnApplicationPause, moving the clock between the calls, so the order of those
 * lines decides the expected numbers.
 */
using Engine.Platform;
using Game.Tests.Core;
using VModules.Analytics;

namespace Game.Tests.Services.Analytics;

public class TrackersAndUserDataTests
{
    /// <summary>
    /// An empty object parses but holds no data, so the flag stays false. An array, plain words or
    /// a cut-off object give the single pair media_source=invalid_json_format and still set the
    /// flag. Values that are not strings are kept as .NET text, so true becomes True.
    /// </summary>
    public static TheoryData<string, string, string> InstallDataTexts => new()
    {
        // text → pairs (key=value, ~ for the null marker), has data
        { "{\"media_source\":\"ads\",\"campaign\":null,\"is_first\":true,\"n\":3}", "media_source=ads,campaign=~,is_first=True,n=3", "True" },
        { "{}", "", "False" },
        // Only the lenient reader takes trailing commas and comments.
        { "{\"media_source\":\"ads\",/*x*/}", "media_source=ads", "True" },
        { "[1,2]", "media_source=invalid_json_format", "True" },
        { "not json", "media_source=invalid_json_format", "True" },
        { "{\"a\":", "media_source=invalid_json_format", "True" },
    };

    [Theory]
    [MemberData(nameof(InstallDataTexts))]
    public void Install_data_is_read_with_two_readers_and_a_fallback(string text, string pairs, string hasData)
    {
        using var world = new AnalyticsWorld();
        using var log = new LogCapture();
        var data = UserDataLoader.Load<ConversionData>(ConversionData.StoreKey);
        data.ParseAndSave(text);

        Assert.Equal(pairs, string.Join(",", data.keys.Zip(data.values, (k, v) => k + "=" + (v == AnalyticsModule.STRING_NULL_VALUE ? "~" : v))));
        Assert.Equal(hasData, data.hasConversionData.ToString());
        var stored = UserDataLoader.Load<ConversionData>(ConversionData.StoreKey);
        Assert.Equal(data.keys, stored.keys);
        // The readable rows use ads as their media source, so finding it in a log message would
        // mean install data was written to the log.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("ads", StringComparison.Ordinal));
    }

    [Fact]
    public void Blank_install_data_changes_neither_the_flags_nor_the_store()
    {
        using var world = new AnalyticsWorld(AnalyticsWorld.StoreTimedOut);
        var data = UserDataLoader.Load<ConversionData>(ConversionData.StoreKey);
        string before = world.store.GetString(ConversionData.StoreKey);
        data.ParseAndSave("");
        Assert.True(data.hasTimedout);
        Assert.False(data.hasConversionData);
        Assert.Equal(before, world.store.GetString(ConversionData.StoreKey));
    }

    [Fact]
    public void The_stored_install_record_keeps_its_field_order_and_a_mismatched_one_is_replaced()
    {
        using var world = new AnalyticsWorld();
        using var log = new LogCapture();
        var data = UserDataLoader.Load<ConversionData>(ConversionData.StoreKey);
        data.MarkTimedOut();
        // The full text is compared, so renaming, adding or moving a serialized field fails here.
        // Keys and values are stored as two lists that pair up by position.
        Assert.Equal("{\"storeKey\":\"Analytics_Conversion_Data\",\"m_hasTimedout\":true,\"m_hasConversionData\":false,\"m_cachedConversionDataKeys\":[],\"m_cachedConversionDataValues\":[]}",
            world.store.GetString(ConversionData.StoreKey));

        // One key without a value cannot be paired, so loading logs the error and hands back a
        // record that is not ready instead of throwing.
        world.store.SetString(ConversionData.StoreKey, "{\"storeKey\":\"Analytics_Conversion_Data\",\"m_hasTimedout\":true,\"m_cachedConversionDataKeys\":[\"a\"],\"m_cachedConversionDataValues\":[]}");
        var replaced = UserDataLoader.Load<ConversionData>(ConversionData.StoreKey);
        Assert.False(replaced.isReady);
        Assert.Contains(log.Of(LogType.Error), e => e.Message.EndsWith("Conversion Keys count doesn't match Conversion Values count", StringComparison.Ordinal));
    }

    /// <summary>
    /// The -5 and -1 in the expected errors are the values set in the switch of the test, so the
    /// two places must change together.
    /// </summary>
    public static TheoryData<string, string> BrokenRecords => new()
    {
        { "lastSeen", "lastSeen is invalid :: -5" },
        { "deviceType", "deviceType is invalid" },
        { "sessionCount", "session is invalid :: -1" },
        { "cohortDayNumber", "cohortDayNumber is invalid" },
    };

    [Theory]
    [MemberData(nameof(BrokenRecords))]
    public void A_stored_record_that_fails_validation_is_replaced_by_a_new_cohort(string field, string error)
    {
        using var world = new AnalyticsWorld();
        using var log = new LogCapture();
        var record = UserDataLoader.Load<AnalyticsUserData>("AnalyticsModule_User_Data");
        // A new record has isNewUser true and no sessions. Moving both away from that lets the
        // later asserts tell a replacement from the stored record.
        record.isNewUser = false;
        record.sessionCount = 9;
        switch (field)
        {
            case "lastSeen": record.lastSeen = -5; break;
            case "deviceType": record.deviceType = " "; break;
            case "sessionCount": record.sessionCount = -1; break;
            case "cohortDayNumber": record.cohortDayNumber = 0; break;
        }
        record.Save();

        var loaded = UserDataLoader.Load<AnalyticsUserData>("AnalyticsModule_User_Data");
        Assert.True(loaded.isNewUser);
        Assert.Equal(0, loaded.sessionCount);
        Assert.Contains(log.Of(LogType.Error), e => e.Message.EndsWith(error, StringComparison.Ordinal));
        // The log names the record, never the identifiers inside it.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(record.deviceId, StringComparison.Ordinal));
    }

    /// <summary>
    /// Weeks turn over on Monday whatever day the year starts on. 1 January 2026 is a Thursday, so
    /// week 1 ends on Sunday the 4th and Monday the 5th opens week 2. 2024 is a leap year that
    /// starts on a Monday: its day 366 follows 52 full weeks (364 days), hence week 53.
    /// </summary>
    public static TheoryData<string, string, int, int, int> Cohorts => new()
    {
        // date → cohort day, day number, weekday, week number (weeks from Monday, week 1 holds 1 January)
        { "2026-01-01", "2026-01-01", 1, 4, 1 },
        { "2026-01-04", "2026-01-04", 4, 7, 1 },
        { "2026-01-05", "2026-01-05", 5, 1, 2 },
        { "2024-12-31", "2024-12-31", 366, 2, 53 },
        { "2023-01-01", "2023-01-01", 1, 7, 1 },
        { "2023-01-02", "2023-01-02", 2, 1, 2 },
    };

    [Theory]
    [MemberData(nameof(Cohorts))]
    public void A_new_record_takes_its_cohort_from_the_day_it_is_made(string date, string day, int dayNumber, int weekday, int week)
    {
        using var world = new AnalyticsWorld();
        // At half an hour before midnight UTC, a shift to a zone east of UTC would move the record
        // into the next day, so the rows also pin the cohort to the UTC date. The kind is set
        // because parsing a bare date leaves it unspecified.
        world.now = DateTime.SpecifyKind(DateTime.Parse(date, System.Globalization.CultureInfo.InvariantCulture).AddHours(23.5), DateTimeKind.Utc);
        var record = UserDataLoader.CreateNew<AnalyticsUserData>("AnalyticsModule_User_Data");

        Assert.Equal((day, dayNumber, weekday, week), (record.cohortDay, record.cohortDayNumber, record.cohortWeekday, record.cohortWeekNumber));
        // A stored date is the ticks with the UTC mark in bit 62.
        Assert.Equal(world.now.Ticks | (1L << 62), record.cohortDateTime);
        Assert.Equal(world.now, AnalyticsUserData.FromStoredDate(record.cohortDateTime));
    }

    /// <summary>
    /// The sides in inches are pixels divided by dpi. 1440x2560 at 480 is 3 by 5.33, a diagonal of
    /// about 6.1, a phone; 720x1280 at 160 is 4.5 by 8, about 9.2, a tab. A density of 0 must not
    /// fail and gives tab.
    /// </summary>
    [Theory]
    [InlineData(1440, 2560, 480f, "phone")]
    [InlineData(1600, 2560, 240f, "tab")]
    [InlineData(720, 1280, 160f, "tab")]
    [InlineData(720, 1280, 0f, "tab")]
    public void The_device_type_comes_from_the_screen_diagonal(int width, int height, float dpi, string type) =>
        Assert.Equal(type, AnalyticsUserData.GetDeviceType(width, height, dpi));

    [Fact]
    public void The_first_session_launches_and_sessions_count_by_calendar_day()
    {
        using var world = new AnalyticsWorld(AnalyticsWorld.StoreTimedOut);
        var starts = new List<(object? day, object? since)>();
        // The first session starts inside Start, so the watcher has to be in place before it.
        // Created is static, so the handler is taken off again or it would follow modules made by
        // other tests.
        AnalyticsModule.Created += Watch;
        var module = world.Start();
        AnalyticsModule.Created -= Watch;

        Assert.Equal(["AMPLITUDE LAUNCH_FIRST_TIME", "AMPLITUDE LAUNCH_SESSION_STARTED"], world.sent);
        Assert.Equal((1, 0L), starts[0]);
        var record = world.moduleTracker.userData;
        Assert.Equal(0, record.activeDaysAfterInstall);

        // Away for an hour the same day: the time counts from the last event, the session's end.
        world.now = world.now.AddHours(5);
        // Pausing ends the session at hour 5 and resuming at hour 6 opens the second of the day.
        // The expected gap is therefore 3600 seconds, not the six hours since the first session
        // began.
        module.OnApplicationPause(true);
        world.now = world.now.AddHours(1);
        module.OnApplicationPause(false);
        Assert.Equal((2, 3600L), starts[1]);

        // Back after midnight: the first session of a new day.
        module.OnApplicationPause(true);
        world.now = world.now.AddHours(10);
        module.OnApplicationPause(false);
        Assert.Equal(1, starts[2].day);
        // The clock is now 16 hours past the install. That is no full day, so daysAfterInstall is
        // 0, but the calendar date has changed, so activeDaysAfterInstall is 1. The session of the
        // day restarts at 1 while sessionCount runs on to 3.
        Assert.Equal((1, 0, 3), (record.activeDaysAfterInstall, record.daysAfterInstall, record.sessionCount));
        Assert.DoesNotContain("LAUNCH_FIRST_TIME", world.sent.Skip(1).Select(s => s.Split(' ')[1]));

        void Watch(AnalyticsModule m) => m.EventSent += (_, name, d) =>
        {
            if (name == AnalyticsEvents.LAUNCH_SESSION_STARTED) starts.Add((d["session_during_day"], d["time_since_last"]));
        };
    }

    [Fact]
    public void The_module_record_sends_its_properties_in_order_with_the_module_version()
    {
        using var world = new AnalyticsWorld();
        var properties = new Dictionary<string, object?>();
        UserDataLoader.CreateNew<AnalyticsUserData>("AnalyticsModule_User_Data").Populate(properties);
        // Joining the keys shows the order in which Populate added them, since a Dictionary that
        // has had nothing removed lists its keys that way.
        Assert.Equal("app uuid device_type appsflyer_id idfa_gaid cohort_day cohort_day_number cohort_year_number cohort_weekday cohort_week_number " +
            "start_version app_version session session_uninterrupted days_after_install active_days_after_install time_spent_in_game last_seen analytics_module_version",
            string.Join(" ", properties.Keys));
        Assert.Equal("2.5.1", properties["analytics_module_version"]);
    }

    [Fact]
    public void A_tracker_keeps_events_until_a_session_is_open_then_sends_the_new_one_first()
    {
        using var world = new AnalyticsWorld(AnalyticsWorld.StoreTimedOut);
        var module = world.Start();
        module.OnApplicationPause(true);
        world.sent.Clear();

        world.tracker.Track("Early1", new Dictionary<string, object?> { ["n"] = 1 });
        world.tracker.Track("Early2");
        Assert.Empty(world.sent);
        Assert.Equal(2, world.tracker.cachedEventsCount);

        // The session opens again; the cached events wait for the tracker's own next event.
        module.OnApplicationPause(false);
        Assert.DoesNotContain(world.sent, s => s.Contains("Early", StringComparison.Ordinal));
        world.tracker.Track("Next");
        // The skipped entry is the session start sent on resuming. The event that triggers the
        // flush goes out ahead of the cached ones, which keep the order they were tracked in.
        Assert.Equal(["Next", "Early1", "Early2"], world.sent.Skip(1).Select(s => s.Split(' ')[1]));
        Assert.Equal(0, world.tracker.cachedEventsCount);
    }

    [Fact]
    public void Time_in_game_grows_with_real_time_from_the_session_start()
    {
        using var world = new AnalyticsWorld(AnalyticsWorld.StoreTimedOut);
        world.Start();
        world.Frames(10, 1.5f);
        world.tracker.Track("Later");
        // Ten frames of 1.5 seconds each make 15.
        Assert.Equal(15, world.moduleTracker.userData.timeSpentInGame);
    }
}
