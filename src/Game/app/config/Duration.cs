using System.Globalization;
using System.Text;

namespace VModules.GameConfiguration.SpecialTypes;

/// <summary>
/// A time span of the configuration, kept in seconds. The document stores {"secondsValue": s};
/// authors write "90 s", "1.5 h" or "2 weeks", which the text constructor reads. Numbers in texts
/// are read and written in the invariant culture, so a configuration means the same on every machine.
/// </summary>
public sealed class Duration
{
    public enum Interval { SECOND = 0, MINUTE = 1, HOUR = 2, DAY = 3, WEEK = 4 }

    public float secondsValue;

    public Duration() { }

    public Duration(string text) => secondsValue = ParseToSeconds(text);

    public Duration(float seconds) => secondsValue = seconds;

    public static implicit operator float(Duration duration) => duration.secondsValue;

    public static implicit operator Duration(float seconds) => new(seconds);

    /// <summary>"&lt;number&gt; &lt;unit&gt;" with exactly one blank; an empty number is 0 and an empty unit is seconds.</summary>
    public static float ParseToSeconds(string text)
    {
        var parts = text.Split(' ');
        if (parts.Length != 2) throw new Exception();
        var number = parts[0].Trim();
        float count = number.Length == 0 ? 0f : float.Parse(number, NumberStyles.Float, CultureInfo.InvariantCulture);
        var unit = parts[1].Trim();
        var interval = unit.Length == 0 ? Interval.SECOND : ParseDurationInterval(unit);
        return count * IntervalToSeconds(interval);
    }

    public static Interval ParseDurationInterval(string text) => text switch
    {
        "s" or "sec" or "secs" or "second" or "seconds" => Interval.SECOND,
        "m" or "min" or "mins" or "minute" or "minutes" => Interval.MINUTE,
        "h" or "hour" or "hours" => Interval.HOUR,
        "d" or "day" or "days" => Interval.DAY,
        "w" or "week" or "weeks" => Interval.WEEK,
        _ => throw new FormatException(string.Format(CultureInfo.InvariantCulture, "Incorrect interval '{0}'", text)),
    };

    public static float IntervalToSeconds(Interval interval) => interval switch
    {
        Interval.SECOND => 1f,
        Interval.MINUTE => 60f,
        Interval.HOUR => 3600f,
        Interval.DAY => 86400f,
        Interval.WEEK => 604800f,
        _ => 0f,
    };

    public static string? IntervalToString(Interval interval, float count)
    {
        bool plural = count > 1f;
        return interval switch
        {
            Interval.SECOND => plural ? "seconds" : "second",
            Interval.MINUTE => plural ? "minutes" : "minute",
            Interval.HOUR => plural ? "hours" : "hour",
            Interval.DAY => plural ? "days" : "day",
            Interval.WEEK => plural ? "weeks" : "week",
            _ => null,
        };
    }

    /// <summary>
    /// The largest unit that fits, with an unrounded count: 5400 s is "1.5 hours". Below one second the
    /// text is empty.
    /// </summary>
    public override string ToString()
    {
        var builder = new StringBuilder(10);
        float remaining = secondsValue;
        for (var interval = Interval.WEEK; interval >= Interval.SECOND; interval--)
        {
            float seconds = IntervalToSeconds(interval);
            if (remaining < seconds) continue;
            float count = remaining / seconds;
            if (builder.Length > 0) builder.Append(' ');
            builder.Append(count.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(IntervalToString(interval, count));
            remaining -= seconds * count;
        }
        return builder.ToString();
    }
}
