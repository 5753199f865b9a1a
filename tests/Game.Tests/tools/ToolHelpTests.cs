using System.Reflection;

namespace Game.Tests.CommandLine;

/// <summary>Every tool answers --help with its usage and a successful exit, as a new user would try first.</summary>
public class ToolHelpTests
{
    /// <summary>Runs a tool's entry point in this process; the exit code and everything it printed.</summary>
    internal static (int code, string output) Run(string tool, params string[] args)
    {
        var entry = Assembly.Load(tool).EntryPoint!;
        var (previousOut, previousError) = (Console.Out, Console.Error);
        var output = new StringWriter();
        Console.SetOut(output);
        Console.SetError(output);
        try
        {
            return ((int)entry.Invoke(null, [args])!, output.ToString());
        }
        finally
        {
            Console.SetOut(previousOut);
            Console.SetError(previousError);
        }
    }

    [Theory]
    [InlineData("BattleRunner", false)]
    [InlineData("ConfigValidator", false)]
    [InlineData("ContentPack", true)]
    [InlineData("FormsAuthoring", true)]
    [InlineData("Fuzz", false)]
    [InlineData("LanguageImport", true)]
    public void Help_prints_the_usage_and_exits_0(string tool, bool writesAssets)
    {
        var (code, output) = Run(tool, "--help");

        Assert.True(code == 0, output);
        Assert.Contains("usage", output, StringComparison.OrdinalIgnoreCase);
        // An authoring tool run without --check writes into the repository: its help must say so.
        if (writesAssets) Assert.Matches("Without --check it rewrites [^\n]*assets/", output);
    }
}
