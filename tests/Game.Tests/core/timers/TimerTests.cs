/*
 * Covers the countdown timer and the formatter that turns seconds into short texts. Timer tests
 * put a FakeClock under the static clock and set its time by hand, so elapsed time is exact and
 * nothing waits. Formatter tests need no clock: they compare the text and the time until it should
 * be looked at again.
 */
using Timers;
using Timer = Timers.Timer;
using VLocalizationSystem;

namespace Game.Tests.Core.Timers;

public class TimerTests
{
    /// <summary>
    /// The unit suffixes come from the localization, so expected texts follow the language in use.
    /// </summary>
    private static string D => Localization.GetText(LocalizationAlias.TIME_SHORT_DAYS);
    private static string H => Localization.GetText(LocalizationAlias.TIME_SHORT_HOURS);
    private static string M => Localization.GetText(LocalizationAlias.TIME_SHORT_MINUTES);
    private static string S => Localization.GetText(LocalizationAlias.TIME_SHORT_SECONDS);

    [Fact]
    public void A_paused_timer_keeps_its_time_and_reads_no_progress()
    {
        // Must be in place before the timer restarts; disposal puts the previous static clock back
        // for later tests.
        using var clock = new FakeClock();
        var timer = new Timer();
        Assert.False(timer.isRunning);
        timer.Restart(10);
        clock.now = 3;
        timer.Pause();
        // Paused at 3 of 10 seconds, the timer holds 7 whatever the clock says, and progress reads
        // 0 until it resumes. Two seconds after the resume 5 are left, so progress is 0.5.
        clock.now = 50;
        Assert.Equal(7, timer.secondsLeft);
        Assert.Equal(0, timer.progress);
        timer.Unpause();
        clock.now = 52;
        Assert.Equal(5, timer.secondsLeft);
        Assert.Equal(0.5f, timer.progress);
        clock.now = 70;
        // The time left stops at 0, and expiry alone does not end the running state.
        Assert.Equal((0.0, true, true), (timer.secondsLeft, timer.isExpired, timer.isRunning));
        Assert.Equal(1f, timer.progress);
    }

    [Fact]
    public void A_restart_counts_the_time_already_passed_of_the_full_duration()
    {
        using var clock = new FakeClock();
        var timer = new Timer();
        // The first argument is the time left and the second the full duration: 120 - 30 = 90
        // passed, and 90 / 120 = 0.75.
        timer.Restart(30, 120);
        Assert.Equal((90.0, 30.0, 0.75f), (timer.secondsPassed, timer.secondsLeft, timer.progress));

        // A zero duration reads as complete, which avoids dividing zero by zero.
        timer.Restart(0);
        Assert.Equal((1f, true), (timer.progress, timer.isExpired));

        // More time left than the full duration: the countdown still reads the given time.
        timer.Restart(50, 20);
        // Progress is held at 0 here, where (20 - 50) / 20 would be negative.
        Assert.Equal((50.0, 0f), (timer.secondsLeft, timer.progress));
    }

    /// <summary>
    /// Shortest shows one unit and Short two, with the second padded to two digits. The last value
    /// is the remainder below the unit under the smallest one shown, or below the second: for
    /// 90061.5, days alone leave 61.5 and days with hours leave 1.5. Negative durations are cut
    /// towards zero and keep a negative remainder; an undefined format gives an empty text.
    /// </summary>
    public static TheoryData<TimeFormatter.Format, double, string, float> Formats => new()
    {
        { TimeFormatter.Format.Shortest, 86400 + 3600 + 60 + 1.5, $"1{D}", 61.5f },
        { TimeFormatter.Format.Short, 86400 + 3600 + 60 + 1.5, $"1{D} 01{H}", 1.5f },
        { TimeFormatter.Format.Short, 3600 + 120 + 5.25, $"1{H} 02{M}", 0.25f },
        { TimeFormatter.Format.Short, 3600, $"1{H} 00{M}", 0f },
        { TimeFormatter.Format.Short, 45.75, $"45{S}", 0.75f },
        { TimeFormatter.Format.Shortest, 59, $"59{S}", 0f },
        { TimeFormatter.Format.Shortest, 0, $"0{S}", 0f },
        { TimeFormatter.Format.Shortest, 2 * 86400 + 5, $"2{D}", 5f },
        { TimeFormatter.Format.Short, 2 * 86400 + 5, $"2{D} 00{H}", 5f },
        { TimeFormatter.Format.Short, 125.5, $"2{M} 05{S}", 0.5f },
        { TimeFormatter.Format.Shortest, 125.5, $"2{M}", 0.5f },
        { TimeFormatter.Format.Short, -5.5, $"-5{S}", -0.5f },
        { TimeFormatter.Format.Shortest, -5.5, $"-5{S}", -0.5f },
        { (TimeFormatter.Format)7, 100, "", 0f },
    };

    [Theory]
    [MemberData(nameof(Formats))]
    public void Durations_format_in_one_or_two_parts_with_the_time_the_text_stays_valid(TimeFormatter.Format format, double seconds, string text, float timeToChanging)
    {
        var formatted = TimeFormatter.CustomFormat(format, seconds);
        Assert.Equal(text, formatted.value);
        Assert.Equal(timeToChanging, formatted.timeToChangingInSeconds, 3);
    }

    [Fact]
    public void A_duration_splits_into_whole_units_and_milliseconds()
    {
        var split = TimeFormatter.SplitInverval(90061.25);
        Assert.Equal((1, 1, 1, 1, 250), (split.days, split.hours, split.minutes, split.seconds, split.milliseconds));
        // Each fraction is all that remains below its unit, in seconds: 0.25 below the second,
        // then 1.25, 61.25 and 3661.25 below the day.
        Assert.Equal((0.25f, 1.25f, 61.25f, 3661.25f), (split.secondsFractionInSeconds, split.minutesFractionInSeconds, split.hoursFractionInSeconds, split.daysFractionInSeconds));
    }
}
