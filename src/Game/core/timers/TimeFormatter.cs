/*
 * Turns a number of seconds into short localized text and a wait before the next refresh. The
 * public formats choose how many parts to show; InnerFormat splits the duration, offers the units
 * from days down to seconds, and takes the wait from the unit where the offering stops. Join puts
 * the parts together with spaces.
 */
using System.Globalization;
using VLocalizationSystem;

namespace Timers;

/// <summary>
/// Durations as one or two localized parts ("1d 05h"), with how long the text stays valid so that a
/// label can sleep until it can change.
/// </summary>
public static class TimeFormatter
{
    public enum Format
    {
        Short = 0,
        Shortest = 1,
    }

    public struct SplittedInterval
    {
        public int days;
        public int hours;
        public int minutes;
        public int seconds;
        public int milliseconds;

        /// <summary>
        /// Each of these properties gives the time left over below its unit. For 1 day, 1 hour, 1
        /// minute and 1 second, the remainder is 3661 seconds below the day, 61 below the hour and
        /// 1 below the minute.
        /// </summary>
        public readonly float secondsFractionInSeconds => milliseconds / 1000f;
        public readonly float minutesFractionInSeconds => secondsFractionInSeconds + seconds;
        public readonly float hoursFractionInSeconds => minutesFractionInSeconds + minutes * 60;
        public readonly float daysFractionInSeconds => hoursFractionInSeconds + hours * 3600;
    }

    public struct FormattedInterval
    {
        public string value;
        public float timeToChangingInSeconds;
    }

    /// <summary>
    /// Each unit is cut to a whole number and removed before the next is taken: 90061.5 gives 1
    /// day, leaving 3661.5, then 1 hour, 1 minute, 1 second and 500 milliseconds.
    /// </summary>
    public static SplittedInterval SplitInverval(double durationInSeconds)
    {
        var split = new SplittedInterval();
        double rest = durationInSeconds;
        split.days = (int)(rest / 86400);
        rest -= split.days * 86400.0;
        split.hours = (int)(rest / 3600);
        rest -= split.hours * 3600.0;
        split.minutes = (int)(rest / 60);
        rest -= split.minutes * 60.0;
        split.seconds = (int)rest;
        split.milliseconds = (int)((rest - split.seconds) * 1000);
        return split;
    }

    public static FormattedInterval ShortestFormat(double durationInSeconds) => Join(InnerFormat(durationInSeconds, "{0}", "{0:00}", 1));

    public static FormattedInterval ShortFormat(double durationInSeconds) => Join(InnerFormat(durationInSeconds, "{0}", "{0:00}", 2));

    /// <summary>
    /// An undefined format value gives empty text and a wait of 0.
    /// </summary>
    public static FormattedInterval CustomFormat(Format format, double durationInSeconds) => format switch
    {
        Format.Shortest => ShortestFormat(durationInSeconds),
        Format.Short => ShortFormat(durationInSeconds),
        _ => new FormattedInterval { value = string.Empty },
    };

    private static FormattedInterval Join((List<string> parts, float timeToChanging) formatted) =>
        new() { value = string.Join(" ", formatted.parts), timeToChangingInSeconds = formatted.timeToChanging };

    private static (List<string> parts, float timeToChanging) InnerFormat(double durationInSeconds, string startTemplate, string valueTemplate, int? maxParts)
    {
        var split = SplitInverval(durationInSeconds);
        var parts = new List<string>();

        // Answers whether the list is full; leading zero units are skipped.
        bool Offer(int value, LocalizationKey unit, bool forced)
        {
            // Zeros are skipped only ahead of the first part. After one they stay, so 1 day and 5
            // minutes reads "1d 00h" in two parts.
            if (value == 0 && parts.Count == 0 && !forced) return false;
            if (maxParts is { } max && parts.Count >= max) return true;
            string template = parts.Count == 0 ? startTemplate : valueTemplate;
            string number = string.IsNullOrEmpty(template)
                ? value.ToString(CultureInfo.InvariantCulture)
                : string.Format(CultureInfo.InvariantCulture, template, value);
            parts.Add(number + Localization.GetText(unit));
            return false;
        }

        float timeToChanging;
        // The conditions themselves add the parts, so their order is the order of the text. For
        // 90061 seconds the one-part format adds the days, finds the list full at the hours and
        // returns a wait of 61.
        if (Offer(split.days, LocalizationAlias.TIME_SHORT_DAYS, false)) timeToChanging = split.daysFractionInSeconds;
        else if (Offer(split.hours, LocalizationAlias.TIME_SHORT_HOURS, false)) timeToChanging = split.hoursFractionInSeconds;
        else if (Offer(split.minutes, LocalizationAlias.TIME_SHORT_MINUTES, false)) timeToChanging = split.minutesFractionInSeconds;
        else
        {
            // Seconds are forced so that a zero duration still gives a part. If the list is
            // already full, this call adds nothing.
            Offer(split.seconds, LocalizationAlias.TIME_SHORT_SECONDS, true);
            timeToChanging = split.secondsFractionInSeconds;
        }
        return (parts, timeToChanging);
    }
}
