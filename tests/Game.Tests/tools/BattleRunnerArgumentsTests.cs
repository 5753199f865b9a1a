/*
 * Runs the battle runner's entry point inside the test process and checks its exit code and error
 * text. Run passes the arguments in and captures what is written to the error stream. The cases
 * separate code 2, given for malformed options and for castles too large for their grid, from code
 * 1, given for arenas and castles that cannot be found or read.
 */
using Tools.BattleRunner;

namespace Game.Tests.CommandLine;

/// <summary>The battle runner's command line: a bad argument is a clear error and a failing exit, never a crash or a silent run.</summary>
public class BattleRunnerArgumentsTests
{
    /// <summary>
    /// Console.Error belongs to the whole process, so the previous writer is put back in the
    /// finally block even when the entry point throws. The argument array is wrapped in another
    /// array because the entry point takes it as a single parameter.
    /// </summary>
    private static (int code, string error) Run(params string[] args)
    {
        var entry = typeof(HeadlessBattle).Assembly.EntryPoint!;
        var previous = Console.Error;
        var error = new StringWriter();
        Console.SetError(error);
        try
        {
            return ((int)entry.Invoke(null, [args])!, error.ToString());
        }
        finally
        {
            Console.SetError(previous);
        }
    }

    /// <summary>
    /// An option that ends the command line has no value, and the message then shows '(nothing)' in
    /// its place.
    /// </summary>
    [Theory]
    [InlineData(2, "--seed takes a whole number, not 'abc'", "Castle1", "Castle2", "--seed", "abc")]
    [InlineData(2, "--max-steps takes a whole number of at least 1, not '-5'", "Castle1", "Castle2", "--max-steps", "-5")]
    [InlineData(2, "--max-steps takes a whole number of at least 1, not '(nothing)'", "Castle1", "Castle2", "--max-steps")]
    [InlineData(2, "unknown option '--sede'", "Castle1", "Castle2", "--sede", "4")]
    [InlineData(2, "--cannon-bullet takes ball or piercing, not 'laser'", "Castle1", "Castle2", "--cannon-bullet", "laser")]
    [InlineData(2, "two castles are needed, 1 given", "Castle1")]
    [InlineData(1, "There is no arena 'Nowhere'; the arenas are: Meadow.", "Castle1", "Castle2", "--arena", "Nowhere")]
    [InlineData(1, "'Nowhere' is neither a file, generated:SEED[:STAGE] nor a pre-saved castle id; the pre-saved castles are: Castle1, Castle2, ", "Nowhere", "Castle2")]
    [InlineData(1, "'generated:x' is not generated:SEED or generated:SEED:STAGE with whole numbers.", "generated:x", "Castle2")]
    public void A_bad_argument_is_named_and_fails(int code, string message, params string[] args)
    {
        var (exit, error) = Run(args);
        Assert.Equal(code, exit);
        Assert.Contains(message, error, StringComparison.Ordinal);
        // ArgumentException appends "(Parameter ...)" to its message when it names a parameter;
        // that detail must not reach the user.
        Assert.DoesNotContain("(Parameter", error, StringComparison.Ordinal);
    }

    // Refused before it is built: the castle of 10,000 blocks would otherwise take gigabytes.
    [Theory]
    [InlineData(2000, true)]
    [InlineData(10_000, false)]
    public void A_castle_file_larger_than_its_grid_exits_2_naming_the_counts(int blocks, bool packed)
    {
        // The shipped config's first castle is the base, enlarged to the wanted number of blocks
        // in packed or plain JSON form, so both ways of reading a castle meet the limit.
        var config = System.Text.Json.Nodes.JsonNode.Parse(Game.Tests.App.Config.ConfigWorld.ShippedText)!;
        string shipped = config["presavedCastles"]![0]!["serializedData"]!.GetValue<string>();
        // The random name keeps the cases from overwriting each other's files, and the finally
        // block deletes the file even after a failed assertion.
        string path = Path.Combine(Path.GetTempPath(), "castle-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, packed ? Game.Tests.App.Config.PoisonedConfigTests.CastleOf(shipped, blocks) : Game.Tests.App.Config.PoisonedConfigTests.CastleJsonOf(shipped, blocks));
        try
        {
            var (exit, error) = Run(path, "Castle1", "--max-steps", "5");
            Assert.Equal(2, exit);
            Assert.Contains($"error: The castle has {blocks} blocks, more than the 100 cells of its grid '_Full' can hold", error, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_castle_file_that_does_not_read_is_named_with_the_reason()
    {
        string path = Path.Combine(Path.GetTempPath(), "castle-" + Guid.NewGuid().ToString("N") + ".json");
        // The position is text where coordinates are expected, so reading fails inside the first
        // block, and the message must carry that JSON path.
        File.WriteAllText(path, "{\"blocks\":[{\"position\":\"left\"}]}");
        try
        {
            var (exit, error) = Run(path, "Castle1", "--max-steps", "5");
            Assert.Equal(1, exit);
            Assert.Contains($"'{path}' holds no readable castle: ", error, StringComparison.Ordinal);
            Assert.Contains("$.blocks[0].position", error, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
