/*
 * Pins down the small text and table helpers: shortened numbers, threshold tables, the zero-count
 * warning, and fuzzy matching with its sorted filter. The theories are tables of input and
 * expected output placed around the points where behaviour changes. The sorted filter rests on the
 * scores that the fuzzy match gives, so a change of scoring can reorder its results.
 */
using TextUtils;

namespace Game.Tests.Core.Text;

public class FormattingTests
{
    /// <summary>
    /// Magnitudes below 10,000 stay whole, thousands keep no decimals, millions keep up to two and
    /// billions up to three. The suffix is chosen before rounding, so 999,999 becomes 1000K and not
    /// 1M. The lowest int is included because its magnitude does not fit in an int.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(9_999, "9999")]
    [InlineData(-9_999, "-9999")]
    [InlineData(10_000, "10K")]
    [InlineData(12_345, "12K")]
    [InlineData(12_500, "13K")]
    [InlineData(-12_500, "-13K")]
    [InlineData(999_999, "1000K")]
    [InlineData(1_000_000, "1M")]
    [InlineData(1_234_567, "1.23M")]
    [InlineData(1_005_000, "1.01M")]
    [InlineData(1_004_999, "1M")]
    [InlineData(1_500_000, "1.5M")]
    [InlineData(999_999_999, "1000M")]
    [InlineData(1_000_000_000, "1B")]
    [InlineData(2_147_483_647, "2.147B")]
    [InlineData(-2_147_483_648, "-2.147B")]
    public void ToKMB_shortens_with_rounding_half_away_from_zero(int value, string expected) =>
        Assert.Equal(expected, NumbersFormatter.ToKMB(value));

    /// <summary>
    /// Each number is the inclusive upper limit of its point: 2 still gives 10, while 3 moves on to
    /// 20. Beyond the last limit the last point stays in force.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(2, 10)]
    [InlineData(3, 20)]
    [InlineData(5, 20)]
    [InlineData(6, 30)]
    [InlineData(9, 30)]
    [InlineData(100, 30)]
    public void The_sequence_takes_the_first_point_whose_number_is_reached(int number, int expected)
    {
        var table = new NumbersSequenceCalculator<int>(new[] { 10, 20, 30 }, new[] { 2, 5, 9 });
        Assert.Equal(expected, table.GetValue(number));
    }

    [Fact]
    public void A_table_has_as_many_points_as_its_shorter_list()
    {
        Assert.Equal(2, new NumbersSequenceCalculator<int>(new[] { 1, 2, 3 }, new[] { 1, 2 }).pointsCount);
        // With no points and no fallback argument the result is the default of the value type.
        Assert.Equal(0, new NumbersSequenceCalculator<int>(Array.Empty<int>(), new[] { 1 }).GetValue(4));
    }

    [Fact]
    public void A_zero_count_is_wrapped_in_the_warning_style()
    {
        Assert.Equal("3", TextHelper.ShowCountWithZeroWarning(3));
        Assert.Equal("<style=EmptyWarning>0</style>", TextHelper.ShowCountWithZeroWarning(0));
    }

    /// <summary>
    /// The expected scores add up as 10 for a match at the start, after a separator or at a
    /// capital, 5 for a match right after another, -1 per unmatched character and a further -3 per
    /// leading one. FooBar with fb gives 10 + 10 - 4 = 16, and xaxb with ab gives -2 - 3 = -5. Case
    /// is ignored, and an empty pattern matches.
    /// </summary>
    [Theory]
    [InlineData("abc", "abc", true, 20, new[] { 0, 1, 2 })]
    [InlineData("abc", "ac", true, 9, new[] { 0, 2 })]
    [InlineData("abc", "abd", false, 0, null)]
    [InlineData("abc", "", true, -3, new int[0])]
    [InlineData("", "a", false, 0, new int[0])]
    [InlineData("FooBar", "fb", true, 16, new[] { 0, 3 })]
    [InlineData("foo_bar", "fb", true, 15, new[] { 0, 4 })]
    [InlineData("xaxb", "ab", true, -5, new[] { 1, 3 })]
    [InlineData("ABC", "abc", true, 20, new[] { 0, 1, 2 })]
    public void Fuzzy_match_scores_and_matched_positions(string text, string pattern, bool matches, int score, int[]? indices)
    {
        // The leftover entry shows that a match replaces the list's contents instead of appending
        // to them.
        var matched = new List<int> { 99 };
        Assert.Equal(matches, TextHelper.FuzzyMatch(text, pattern, out int actual, matched));
        if (!matches) return;
        Assert.Equal(score, actual);
        Assert.Equal(indices, matched);
    }

    [Fact]
    public void The_sorted_filter_ranks_the_weakest_match_first()
    {
        var results = new List<int> { 7 };
        // Scores sort upwards: xaxb has -5 and each ab has 15. The equal pair keeps its input
        // order, zz drops out, and the old 7 is cleared.
        TextHelper.FuzzySortedFilter("ab", new[] { "xaxb", "ab", "zz", "ab" }, results);
        Assert.Equal(new[] { 0, 1, 3 }, results);
    }
}

/// <summary>The step tables of the quick fight (skip prices, difficulty raises) read with a fallback.</summary>
public class NumbersSequenceCalculatorTests
{
    /// <summary>
    /// An opponent number beyond the last limit keeps the last price; the fallback of -1 is not
    /// used for it.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 10)]
    [InlineData(2, 20)]
    [InlineData(3, 20)]
    [InlineData(9, 20)]
    public void Skip_price_steps(int opponentNumber, int price) =>
        Assert.Equal(price, new NumbersSequenceCalculator<int>([10, 20], [1, 3]).GetValue(opponentNumber, -1));

    /// <summary>
    /// Streaks up to 2 give no raise and 3 is the first to give one; streaks past the limit of 5
    /// keep it.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(5, 1)]
    [InlineData(40, 1)]
    public void Difficulty_raise_steps(int winStreak, int raise) =>
        Assert.Equal(raise, new NumbersSequenceCalculator<int>([0, 1], [2, 5]).GetValue(winStreak, -1));

    [Fact]
    public void An_empty_table_gives_the_fallback_and_extra_values_are_unused()
    {
        Assert.Equal(-1, new NumbersSequenceCalculator<int>([], []).GetValue(3, -1));
        Assert.Equal(1, new NumbersSequenceCalculator<int>([7, 8, 9], [4]).pointsCount);
    }
}
