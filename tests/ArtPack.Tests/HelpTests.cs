/*
 * Runs the tool's entry point inside the test process with --help, and checks its exit code and
 * captured output.
 */
namespace ArtPack.Tests;

public class HelpTests
{
    [Fact]
    public void Help_exits_0_and_says_that_without_check_the_assets_are_rewritten()
    {
        var entry = typeof(Tools.ArtPack.ArtBaker).Assembly.EntryPoint!;
        var previous = Console.Out;
        var output = new StringWriter();
        Console.SetOut(output);
        int code;
        try
        {
            code = (int)entry.Invoke(null, [new[] { "--help" }])!;
        }
        finally
        {
            // Console.Out is shared by the whole process, so it is restored even after a throw.
            Console.SetOut(previous);
        }
        Assert.Equal(0, code);
        Assert.Matches("Without --check it rewrites [^\n]*assets/", output.ToString());
    }
}
