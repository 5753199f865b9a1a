/*
 * Checks how log messages with colour and style tags appear on the console, as plain text or as
 * terminal colours, while listeners get them unchanged. Console.Error is replaced by a string
 * writer for each test, and Dispose restores it along with the static colour setting.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class LogTests : IDisposable
{
    private readonly TextWriter m_error = Console.Error;
    private readonly StringWriter m_console = new();

    public LogTests() => Console.SetError(m_console);

    public void Dispose()
    {
        Console.SetError(m_error);
        Log.ConsoleColours = null;
        m_console.Dispose();
    }

    [Fact]
    public void TheConsoleShowsAModuleLineWithoutItsTagsWhileListenersGetThemAsLogged()
    {
        string? heard = null;
        void Listen(LogMessage m) => heard = m.Message;
        Log.MessageReceived += Listen;
        try
        {
            // Set explicitly, so the result does not depend on where the tests run.
            Log.ConsoleColours = false;
            Log.Info("<color=#00B6FF>[Analytics Module] </color>Creating new user");
        }
        finally
        {
            Log.MessageReceived -= Listen;
        }

        Assert.Contains("[Info] [Analytics Module] Creating new user" + Environment.NewLine, m_console.ToString());
        Assert.Equal("<color=#00B6FF>[Analytics Module] </color>Creating new user", heard);
    }

    /// <summary>
    /// Known tags go, but "&lt;Pointer&gt;", a sprite tag and a colour tag with a bad value stay.
    /// In the third row the closing tag is still removed.
    /// </summary>
    [Theory]
    [InlineData("<b>Bold</b> and <size=120%>big</size>", "Bold and big")]
    [InlineData("Input binding path '<Pointer>/press' names no known control", "Input binding path '<Pointer>/press' names no known control")]
    [InlineData("<color=oops>not a colour</color> a < b > c", "<color=oops>not a colour a < b > c")]
    [InlineData("<sprite name=Coin> 50", "<sprite name=Coin> 50")]
    public void OnlyWellFormedTextTagsAreLeftOut(string message, string plain) => Assert.Equal(plain, LogMarkup.Plain(message));

    [Fact]
    public void ATerminalGetsTheTagsAsColoursAndNestedColoursRestoreTheOuterOne()
    {
        // #00B6FF becomes 0;182;255, its three hex pairs in decimal, and code 39 returns to the
        // default colour.
        Assert.Equal("\u001b[38;2;0;182;255m[Ads] \u001b[39mready", LogMarkup.Ansi("<color=#00B6FF>[Ads] </color>ready"));
        // Closing the inner tag writes the outer red again instead of the default, so "c" is red
        // like "a".
        Assert.Equal("\u001b[38;2;255;0;0ma\u001b[38;2;0;255;0mb\u001b[38;2;255;0;0mc\u001b[39m",
            LogMarkup.Ansi("<color=#FF0000>a<color=#00FF00>b</color>c</color>"));
        // A tag left open does not colour the lines after it.
        Assert.EndsWith("\u001b[39m", LogMarkup.Ansi("<color=#FF0000>open"));

        Log.ConsoleColours = true;
        Log.Warning("<color=#03E271>[Ads Module] </color>late");
        Assert.Contains("[Warning] \u001b[38;2;3;226;113m[Ads Module] \u001b[39mlate", m_console.ToString());
    }
}
