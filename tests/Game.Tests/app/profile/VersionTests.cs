/*
 * Checks that version text of any quality turns into a three-part version and that versions order
 * by number, not as strings. The first theory compares the normalised text; the second runs
 * CompareTo and the operators on one pair.
 */
using Game.App.Profile;
using Version = Game.App.Profile.Version;

namespace Game.Tests.App.Profile;

public class VersionTests
{
    /// <summary>
    /// A part that is not a number becomes 0, as does 99999999999, which is too large for a 32-bit
    /// integer. Missing parts are 0 and a fourth is dropped.
    /// </summary>
    [Theory]
    [InlineData("1.5", "1.5.0")]
    [InlineData(" 1 . 10 .\t1 ", "1.10.1")]
    [InlineData("1.x.3", "1.0.3")]
    [InlineData("", "0.0.0")]
    [InlineData("   ", "0.0.0")]
    [InlineData(null, "0.0.0")]
    [InlineData("1.2.3.4", "1.2.3")]
    [InlineData("beta", "0.0.0")]
    [InlineData("2..7", "2.0.7")]
    [InlineData("+1.-2.99999999999", "1.-2.0")]
    public void Parsing_is_lenient(string? text, string expected) => Assert.Equal(expected, new Version(text).ToString());

    [Theory]
    [InlineData("1.10.1", "1.6.0", 1)]
    [InlineData("1.10.1", "1.9.9", 1)]
    [InlineData("1.5.0", "1.5", 0)]
    [InlineData("1.4.9", "1.5.0", -1)]
    [InlineData("2.0.0", "1.99.99", 1)]
    [InlineData("1.6.1", "1.6.2", -1)]
    public void Versions_compare_as_numbers(string a, string b, int expected)
    {
        var x = new Version(a);
        var y = new Version(b);
        Assert.Equal(expected, x.CompareTo(y));
        // Swapping the operands must flip the sign exactly, so 1 becomes -1 and 0 stays 0.
        Assert.Equal(-expected, y.CompareTo(x));
        Assert.Equal(expected == 0, x == y);
        Assert.Equal(expected < 0, x < y);
        Assert.Equal(expected <= 0, x <= y);
        Assert.Equal(expected > 0, x > y);
        Assert.Equal(expected >= 0, x >= y);
    }
}
