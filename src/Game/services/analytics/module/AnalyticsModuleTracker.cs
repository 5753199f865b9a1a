/*
 * Keeps the installation's stored record (cohort, versions, session counts, play time) and reports
 * the session events built from it. AnalyticsModule calls the tracker at session start and end and
 * when conversion data arrives; the tracker updates the record and tracks events in answer. While
 * the module prepares an event it calls OnBeforeTrackEvent and then the record's Populate, so play
 * time and last-seen time are fresh in that event's user properties. A session must have started
 * before play time can be counted. Two date forms are in use: binary UTC DateTime values for
 * cohort and last session, Unix seconds for lastSeen.
 */
using System.Globalization;
using Engine.Loop;
using Engine.Platform;
using Engine.Rendering;

namespace VModules.Analytics;

/// <summary>The module's own event names.</summary>
public static class AnalyticsEvents
{
    public const string LAUNCH_FIRST_TIME = "LAUNCH_FIRST_TIME";
    public const string LAUNCH_SESSION_STARTED = "LAUNCH_SESSION_STARTED";
    public const string LAUNCH_SESSION_COMPLETED = "LAUNCH_SESSION_COMPLETED";
    public const string INSTALL_PARAMETERS_RECEIVED = "INSTALL_PARAMETERS_RECEIVED";
}

/// <summary>The user-property keys of the module's record.</summary>
public static class UserData_AnalyticsModule
{
    /// <summary>
    /// Each key needs its own text: Populate adds with TryAdd, so a second property under the same
    /// text would be dropped silently.
    /// </summary>
    public const string APP_NAME = "app";
    public const string DEVICE_ID = "uuid";
    public const string DEVICE_TYPE = "device_type";
    public const string APPS_FLYER_ID = "appsflyer_id";
    public const string IDFA_GAID = "idfa_gaid";
    public const string COHORT_DAY = "cohort_day";
    public const string COHORT_DAY_NUMBER = "cohort_day_number";
    public const string COHORT_YEAR_NUMBER = "cohort_year_number";
    public const string COHORT_WEEKDAY = "cohort_weekday";
    public const string COHORT_WEEK_NUMBER = "cohort_week_number";
    public const string START_VERSION = "start_version";
    public const string APP_VERSION = "app_version";
    public const string SESSION_COUNT = "session";
    public const string SESSION_COUNT_UNINTERRUPTED = "session_uninterrupted";
    public const string DAYS_AFTER_INSTALL = "days_after_install";
    public const string ACTIVE_DAYS_AFTER_INSTALL = "active_days_after_install";
    public const string TIME_SPENT_IN_GAME = "time_spent_in_game";
    public const string LAST_SEEN = "last_seen";
    public const string ANALYTICS_MODULE_VERSION = "analytics_module_version";
}

/// <summary>The module's record: the installation, its cohort and its sessions.</summary>
public sealed class AnalyticsUserData : AUserData
{
    /// <summary>
    /// Sent as a constant rather than kept in the record, so an old record still reports the
    /// running module's version.
    /// </summary>
    public const string ModuleVersion = "2.5.1";

    public string appName = "";
    public string deviceId = "";
    public string deviceType = "";
    public string appsFlyerId = "";
    public string idfa_gaid = "";
    /// <summary>
    /// Binary form from ToStoredDate, set when the record is initialised; daysAfterInstall is
    /// counted from it.
    /// </summary>
    public long cohortDateTime;
    public string cohortDay = "";
    public int cohortDayNumber;
    public int cohortYearNumber;
    public int cohortWeekday;
    public int cohortWeekNumber;
    public string startVersion = "";
    public string appVersion = "";
    public int sessionCount;
    public int uninterruptedSessionCount;
    /// <summary>
    /// Travels as event data of the session events; Populate does not hand it out as a user
    /// property.
    /// </summary>
    public int sessionDuringDayCount;
    public int daysAfterInstall;
    public int activeDaysAfterInstall;
    public int timeSpentInGame;
    /// <summary>
    /// Unix seconds, unlike the two stored dates; 0 means no event has been seen yet.
    /// </summary>
    public long lastSeen;
    public bool isNewUser = true;
    public long lastSessionDateTime;

    /// <summary>
    /// Everything derives from one reading of the clock, so the cohort fields cannot disagree
    /// around midnight. Last session starts out equal to the cohort time, so a first session on the
    /// same UTC day counts as that day's first session and adds no active day.
    /// </summary>
    public override void InitializeUserData()
    {
        var now = AnalyticsClock.UtcNow;
        lastSessionDateTime = cohortDateTime = ToStoredDate(now);
        appName = Application.ProductName;
        cohortDay = now.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        cohortDayNumber = now.DayOfYear;
        cohortYearNumber = now.Year;
        cohortWeekday = GetWeekdayNumber(now);
        cohortWeekNumber = GetWeekNumber(now);
        startVersion = appVersion = Application.Version;
        deviceId = DeviceInfo.DeviceUniqueIdentifier;
        deviceType = GetDeviceType();
        activeDaysAfterInstall = 0;
        timeSpentInGame = 0;
        isNewUser = true;
    }

    public override bool IsValid()
    {
        // The chain stops at the first failing check, so one error is logged even if several
        // fields are bad. The AppsFlyer and advertising identifiers are not checked, as they may
        // still be empty.
        string? error =
            Blank(appName) ? "appName is invalid" :
            Blank(deviceId) ? "deviceId is invalid" :
            Blank(cohortDay) ? "cohortDay is invalid" :
            Blank(startVersion) ? "startVersion is invalid" :
            cohortDayNumber <= 0 ? "cohortDayNumber is invalid" :
            cohortYearNumber <= 0 ? "cohortYearNumber is invalid" :
            Blank(appVersion) ? "appVersion is invalid" :
            Blank(deviceType) ? "deviceType is invalid" :
            sessionCount < 0 ? "session is invalid :: " + sessionCount :
            uninterruptedSessionCount < 0 ? "uninterrupted session is invalid :: " + uninterruptedSessionCount :
            timeSpentInGame < 0 ? "timeSpentInGame is invalid :: " + timeSpentInGame :
            lastSeen < 0 ? "lastSeen is invalid :: " + lastSeen :
            null;
        if (error == null) return true;
        AnalyticsDebug.LogError(error);
        return false;
    }

    private static bool Blank(string? text) => string.IsNullOrWhiteSpace(text);

    /// <summary>
    /// TryAdd leaves a key that is already present untouched. The module's tracker runs first, so
    /// when an event is prepared these values enter the freshly cleared dictionary before those of
    /// later trackers.
    /// </summary>
    public override void Populate(Dictionary<string, object?> p)
    {
        p.TryAdd(UserData_AnalyticsModule.APP_NAME, appName);
        p.TryAdd(UserData_AnalyticsModule.DEVICE_ID, deviceId);
        p.TryAdd(UserData_AnalyticsModule.DEVICE_TYPE, deviceType);
        p.TryAdd(UserData_AnalyticsModule.APPS_FLYER_ID, appsFlyerId);
        p.TryAdd(UserData_AnalyticsModule.IDFA_GAID, idfa_gaid);
        p.TryAdd(UserData_AnalyticsModule.COHORT_DAY, cohortDay);
        p.TryAdd(UserData_AnalyticsModule.COHORT_DAY_NUMBER, cohortDayNumber);
        p.TryAdd(UserData_AnalyticsModule.COHORT_YEAR_NUMBER, cohortYearNumber);
        p.TryAdd(UserData_AnalyticsModule.COHORT_WEEKDAY, cohortWeekday);
        p.TryAdd(UserData_AnalyticsModule.COHORT_WEEK_NUMBER, cohortWeekNumber);
        p.TryAdd(UserData_AnalyticsModule.START_VERSION, startVersion);
        p.TryAdd(UserData_AnalyticsModule.APP_VERSION, appVersion);
        p.TryAdd(UserData_AnalyticsModule.SESSION_COUNT, sessionCount);
        p.TryAdd(UserData_AnalyticsModule.SESSION_COUNT_UNINTERRUPTED, uninterruptedSessionCount);
        p.TryAdd(UserData_AnalyticsModule.DAYS_AFTER_INSTALL, daysAfterInstall);
        p.TryAdd(UserData_AnalyticsModule.ACTIVE_DAYS_AFTER_INSTALL, activeDaysAfterInstall);
        p.TryAdd(UserData_AnalyticsModule.TIME_SPENT_IN_GAME, timeSpentInGame);
        p.TryAdd(UserData_AnalyticsModule.LAST_SEEN, lastSeen);
        p.TryAdd(UserData_AnalyticsModule.ANALYTICS_MODULE_VERSION, ModuleVersion);
    }

    /// <summary>Monday 1 to Saturday 6, Sunday 7.</summary>
    public static int GetWeekdayNumber(DateTime date) => date.DayOfWeek == DayOfWeek.Sunday ? 7 : (int)date.DayOfWeek;

    /// <summary>Weeks start on Monday; week 1 is the one that holds 1 January.</summary>
    public static int GetWeekNumber(DateTime date) =>
        CultureInfo.InvariantCulture.Calendar.GetWeekOfYear(date, CalendarWeekRule.FirstDay, DayOfWeek.Monday);

    /// <summary>"tab" for a screen diagonal above 7 inches, else "phone".</summary>
    public static string GetDeviceType(int width, int height, float dpi)
    {
        // Written as a negation so that NaN is caught along with zero and negative values, before
        // the division.
        if (!(dpi > 0)) return "tab";
        double w = width / (double)dpi, h = height / (double)dpi;
        // For example, 1080 x 2400 at 400 dpi is 2.7 x 6.0 inches, diagonal about 6.6, a phone;
        // 1600 x 2560 at 320 dpi is 5 x 8 inches, about 9.4, a tab. Exactly 7 is still a phone.
        return Math.Sqrt(w * w + h * h) > 7 ? "tab" : "phone";
    }

    public static string GetDeviceType() => GetDeviceType(Screen.Width, Screen.Height, Screen.Dpi);

    /// <summary>A UTC time as stored: its ticks with the UTC mark in bit 62.</summary>
    public static long ToStoredDate(DateTime utc) => DateTime.SpecifyKind(utc, DateTimeKind.Utc).ToBinary();

    public static DateTime FromStoredDate(long stored)
    {
        try
        {
            return DateTime.FromBinary(stored).ToUniversalTime();
        }
        catch (ArgumentException)
        {
            // Ticks outside DateTime's range end here instead of stopping the session start; for
            // the last session this date differs from today and so counts as a new active day.
            return DateTime.MinValue;
        }
    }

    /// <summary>The record in a log: counts and dates only, no identifier.</summary>
    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "[UserData] lastLoginDateTime:{0}\n", FromStoredDate(lastSessionDateTime)) +
        string.Format(CultureInfo.InvariantCulture, "appName:{0} | cohortDay:{1} | cohortDayNumber:{2} | cohortYearNumber:{3} | startVersion:{4}\n",
            appName, cohortDay, cohortDayNumber, cohortYearNumber, startVersion) +
        string.Format(CultureInfo.InvariantCulture, "appVersion:{0} | deviceType:{1} | session:{2} | daysAfterInstall:{3} | timeSpentInGame:{4}",
            appVersion, deviceType, sessionCount, daysAfterInstall, timeSpentInGame);
}

/// <summary>The module's own tracker: the session events and the installation's properties. It always runs first.</summary>
public sealed class AnalyticsModuleTracker : AScriptableTracker<AnalyticsUserData>
{
    private bool m_hasSession;
    /// <summary>
    /// Play time at session start, the fixed base to which the elapsed seconds are added.
    /// </summary>
    private int m_timeSpentInGameOnSessionStart;
    private float m_timeSinceStartupOnSessionStart;

    public override string storeKey => "AnalyticsModule_User_Data";

    /// <summary>
    /// The module sorts trackers by ascending order, so the smallest int puts this one in front.
    /// </summary>
    public override int executionOrder => int.MinValue;

    public void OnSessionStart(bool interrupted)
    {
        var now = AnalyticsClock.UtcNow;
        var data = userData;
        m_timeSinceStartupOnSessionStart = (float)Time.RealtimeSinceStartup;
        // Must be set, with both start values, before the first TrackEvent below, since
        // OnBeforeTrackEvent relies on them. It is not cleared at session end: it tells that a
        // session has started, not that one is open.
        m_hasSession = true;
        m_timeSpentInGameOnSessionStart = data.timeSpentInGame;

        data.appVersion = Application.Version;
        data.sessionCount++;
        if (!interrupted) data.uninterruptedSessionCount++;
        var last = AnalyticsUserData.FromStoredDate(data.lastSessionDateTime);
        // Compares UTC calendar days and must run before lastSessionDateTime is overwritten.
        // Sessions on days 1, 1 and 3 give a during-day count of 1, 2, 1 and active days of 0, 0,
        // 1.
        if (now.DayOfYear != last.DayOfYear || now.Year != last.Year)
        {
            data.activeDaysAfterInstall++;
            data.sessionDuringDayCount = 1;
        }
        else
        {
            data.sessionDuringDayCount++;
        }
        // Full 24-hour periods, cut down, not calendar days: 47 hours after the install gives 1.
        data.daysAfterInstall = data.cohortDateTime > 0 ? (int)(now - AnalyticsUserData.FromStoredDate(data.cohortDateTime)).TotalDays : 0;
        data.lastSessionDateTime = AnalyticsUserData.ToStoredDate(now);

        // Runs after the counters are raised, so this event already carries session 1. Clearing
        // the flag afterwards keeps it to one per record.
        if (data.isNewUser)
        {
            TrackEvent(AnalyticsEvents.LAUNCH_FIRST_TIME, null, AnalyticsModule.ETrackingEndpoint.AMPLITUDE);
            data.isNewUser = false;
        }
        // Read before the session event is tracked, because OnBeforeTrackEvent moves lastSeen to
        // now and the gap since the previous session would be lost.
        long timeSinceLast = data.lastSeen > 0 ? UnixSeconds(now) - data.lastSeen : 0;
        eventData.Clear();
        eventData["session_during_day"] = data.sessionDuringDayCount;
        eventData["time_since_last"] = timeSinceLast;
        eventData["session_interrupted"] = interrupted;
        TrackEvent(AnalyticsEvents.LAUNCH_SESSION_STARTED, eventData, AnalyticsModule.ETrackingEndpoint.AMPLITUDE);
        data.Save();
    }

    /// <summary>
    /// The module calls this before it marks the session closed, and asks Amplitude to upload right
    /// afterwards, so the event has to be tracked before this returns.
    /// </summary>
    public void OnSessionEnded(bool interrupted)
    {
        eventData.Clear();
        eventData["session_time"] = (int)(Time.RealtimeSinceStartup - m_timeSinceStartupOnSessionStart);
        eventData["session_during_day"] = userData.sessionDuringDayCount;
        eventData["session_interrupted"] = interrupted;
        TrackEvent(AnalyticsEvents.LAUNCH_SESSION_COMPLETED, eventData, AnalyticsModule.ETrackingEndpoint.AMPLITUDE);
    }

    /// <summary>
    /// Reached only for the first conversion data, as the module returns early once it has some. If
    /// older events are still queued, both events join behind them and keep the order.
    /// </summary>
    public void OnConversionDataReceived()
    {
        TrackEvent(AnalyticsEvents.INSTALL_PARAMETERS_RECEIVED, null, AnalyticsModule.ETrackingEndpoint.AMPLITUDE);
        TrackEvent(AnalyticsEvents.INSTALL_PARAMETERS_RECEIVED, null, AnalyticsModule.ETrackingEndpoint.APPSFLYER);
    }

    public void SetAppsFlyerId(string id) => userData.appsFlyerId = id ?? "";

    /// <summary>
    /// Only changes the record in memory; the next Save, at the latest the one before the next
    /// event, stores it.
    /// </summary>
    public void SetIDFA_GAID(string id) => userData.idfa_gaid = id ?? "";

    public override void OnBeforeTrackEvent(string eventName)
    {
        var data = userData;
        // Assigns base plus elapsed time instead of adding to the total, so repeated events count
        // no second twice. With base 100 and a start at 12.0, an event at 42.7 gives 130 and one
        // at 50.2 gives 138. Without a session the total stays as it is, but lastSeen is still
        // updated and the event goes on.
        if (m_hasSession)
            data.timeSpentInGame = m_timeSpentInGameOnSessionStart + (int)(Time.RealtimeSinceStartup - m_timeSinceStartupOnSessionStart);
        else
            AnalyticsDebug.LogError("The event '" + eventName + "' happened BEFORE Session Start! Please report this to the Core Team and try to find reproduction steps.");
        data.lastSeen = UnixSeconds(AnalyticsClock.UtcNow);
        data.Save();
    }

    /// <summary>
    /// The kind is forced to UTC because DateTimeOffset reads an unspecified time as local and
    /// would shift the result by the zone's offset.
    /// </summary>
    private static long UnixSeconds(DateTime utc) => new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)).ToUnixTimeSeconds();
}
