/*
 * Pins how Duration turns a text such as "1.5 h" into seconds, how it prints seconds back, and
 * which exception type each malformed text raises. Reading is tested through the constructor and
 * ParseToSeconds, printing through ToString and IntervalToString. One test swaps the current
 * culture and has to restore it before it ends.
 */
using System.Globalization;
using VModules.GameConfiguration.SpecialTypes;

namespace Game.Tests.App.Config;

public class DurationTests
{
    /// <summary>
    /// The number is multiplied by its unit: 1.5 h is 1.5 × 3600 = 5400. An empty unit counts as
    /// seconds, and an empty number as zero.
    /// </summary>
    [Theory]
    [InlineData("90 s", 90f)]
    [InlineData("1.5 h", 5400f)]
    [InlineData("2 weeks", 1209600f)]
    [InlineData("3 min", 180f)]
    [InlineData("1 d", 86400f)]
    [InlineData("15 ", 15f)]
    [InlineData(" h", 0f)]
    [InlineData("0.5 secs", 0.5f)]
    public void Texts_read_as_a_number_and_a_unit(string text, float seconds) => Assert.Equal(seconds, new Duration(text).secondsValue);

    /// <summary>
    /// Assert.Throws matches the exact type, so a FormatException would fail here; the next test
    /// expects that one.
    /// </summary>
    [Theory]
    [InlineData(" 90 s")]
    [InlineData("90  s")]
    [InlineData("90s")]
    [InlineData("1 h 30 m")]
    public void A_text_without_exactly_one_blank_fails(string text) => Assert.Throws<Exception>(() => Duration.ParseToSeconds(text));

    [Theory]
    [InlineData("1 H", "Incorrect interval 'H'")]
    [InlineData("1 hrs", "Incorrect interval 'hrs'")]
    [InlineData("one h", null)]
    [InlineData("1,5 h", null)]
    public void Unknown_units_and_unreadable_numbers_are_format_errors(string text, string? message)
    {
        var error = Assert.Throws<FormatException>(() => Duration.ParseToSeconds(text));
        if (message != null) Assert.Equal(message, error.Message);
    }

    /// <summary>
    /// The largest unit that fits at least once wins, so 90 prints as 1.5 minutes; below one second
    /// the text is empty.
    /// </summary>
    [Theory]
    [InlineData(5400f, "1.5 hours")]
    [InlineData(60f, "1 minute")]
    [InlineData(1209600f, "2 weeks")]
    [InlineData(90f, "1.5 minutes")]
    [InlineData(1f, "1 second")]
    [InlineData(0.5f, "")]
    [InlineData(-10f, "")]
    public void Durations_print_in_their_largest_unit(float seconds, string text) => Assert.Equal(text, new Duration(seconds).ToString());

    [Fact]
    public void Text_forms_do_not_depend_on_the_machine_culture()
    {
        var previous = CultureInfo.CurrentCulture;
        // InvariantCulture is read-only; its clone can be changed.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        try
        {
            CultureInfo.CurrentCulture = comma;
            Assert.Equal(5400f, Duration.ParseToSeconds("1.5 h"));
            Assert.Equal("1.5 hours", new Duration(5400f).ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void Unit_words_are_plural_above_one_and_conversions_keep_the_seconds()
    {
        Assert.Equal("hour", Duration.IntervalToString(Duration.Interval.HOUR, 1f));
        Assert.Equal("hours", Duration.IntervalToString(Duration.Interval.HOUR, 1.5f));
        // An interval value of 9 gives a null word and zero seconds, not an exception.
        Assert.Null(Duration.IntervalToString((Duration.Interval)9, 2f));
        Assert.Equal(0f, Duration.IntervalToSeconds((Duration.Interval)9));
        Duration d = 12.5f;
        float back = d;
        Assert.Equal(12.5f, back);
    }
}
