/*
 * Checks which links LinkOpener accepts and how it hands them to the system's opener. A recording
 * launcher takes the place of the real one for the length of a test, so no browser starts and the
 * exact process request can be inspected. Web links must be absolute http or https, and "game:"
 * links must name an existing HTML page under the resources folder. A refused link logs a warning
 * and starts nothing; a launcher that fails makes Open return false and raises OpenFailed.
 */
using System.Diagnostics;
using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class LinkOpenerTests : IDisposable
{
    private sealed class RecordingLauncher : IProcessLauncher
    {
        public List<ProcessStartInfo> Started { get; } = new();
        /// <summary>
        /// Set to false to act as a system where the opener cannot be started. The request is still
        /// recorded.
        /// </summary>
        public bool Succeeds { get; set; } = true;

        public bool Start(ProcessStartInfo startInfo)
        {
            Started.Add(startInfo);
            return Succeeds;
        }
    }

    private readonly IProcessLauncher m_previous = LinkOpener.Launcher;
    private readonly RecordingLauncher m_launcher = new();

    public LinkOpenerTests() => LinkOpener.Launcher = m_launcher;

    public void Dispose() => LinkOpener.Launcher = m_previous;

    /// <summary>
    /// Covers missing or foreign schemes, web schemes without a proper host, spaces and control
    /// characters, and text shaped like a command-line option. Spaces at the ends are refused
    /// rather than trimmed.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("example.com/page")]
    [InlineData("//example.com/page")]
    [InlineData("/etc/passwd")]
    [InlineData("../secrets.txt")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("data:text/html,<script>alert(1)</script>")]
    [InlineData("market://details?id=com.example.game")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("ftp://example.com/file")]
    [InlineData("http:example.com")]
    [InlineData("http://")]
    [InlineData("https:///path-only")]
    [InlineData(" https://example.com/")]
    [InlineData("https://example.com/ ")]
    [InlineData("https://exa mple.com/")]
    [InlineData("https://example.com/\n--evil")]
    [InlineData("https://example.com/\u0007")]
    [InlineData("https://example.com/\u00a0")]
    [InlineData("--help")]
    public void RefusesAnythingButAbsoluteHttpAndHttpsAndLogsWhy(string? url)
    {
        using var capture = new LogCapture();

        Assert.False(LinkOpener.Open(url));

        Assert.Empty(m_launcher.Started);
        var refusal = Assert.Single(capture.Entries, e => e.Type == LogType.Warning);
        Assert.Contains("refused", refusal.Message, StringComparison.Ordinal);
        // One of the links contains a line break, which must not split the warning into two log
        // lines.
        Assert.DoesNotContain('\n', refusal.Message);
    }

    [Theory]
    [InlineData("https://example.com/feedback?from=game&v=1.2")]
    [InlineData("http://example.com:8080/a/b#section")]
    [InlineData("HTTPS://example.com/upper")]
    [InlineData("https://example.com/a;b$(touch%20x)'c'&d|e`f`")]
    public void OpensHttpLinksAsOneArgumentWithoutAShell(string url)
    {
        Assert.True(LinkOpener.Open(url));

        var started = Assert.Single(m_launcher.Started);
        Assert.False(started.UseShellExecute);
        // The link travels as a single argument in its normalised form, so an upper-case scheme
        // becomes lower case. Characters such as ; and $ mean nothing special because no shell
        // reads them.
        Assert.Equal(new Uri(url).AbsoluteUri, Assert.Single(started.ArgumentList));
        Assert.Empty(started.Arguments);
        if (OperatingSystem.IsLinux()) Assert.Equal("xdg-open", started.FileName);
    }

    [Fact]
    public void ReportsAnOpenerThatCouldNotStart()
    {
        m_launcher.Succeeds = false;
        Assert.False(LinkOpener.Open("https://example.com/"));
    }

    /// <summary>
    /// A path with ".." is refused even if it leads back to an existing page. Doubled slashes,
    /// backslashes, "./", a query, another file type and an upper-case scheme are refused too.
    /// </summary>
    [Theory]
    [InlineData("game:")]
    [InlineData("game:Legal")]
    [InlineData("game:Legal/missing.html")]
    [InlineData("game:Legal/../Legal/terms.html")]
    [InlineData("game:../assets/Legal/terms.html")]
    [InlineData("game:/etc/passwd.html")]
    [InlineData("game:Legal//terms.html")]
    [InlineData("game:Legal\\terms.html")]
    [InlineData("game:./Legal/terms.html")]
    [InlineData("game:Localization/Settings.json")]
    [InlineData("game:Legal/terms.html?x=1")]
    [InlineData("GAME:Legal/terms.html")]
    public void A_page_of_the_game_is_only_an_html_file_that_exists_under_the_games_folder(string url)
    {
        using var capture = new LogCapture();
        Assert.False(LinkOpener.Open(url));
        Assert.Empty(m_launcher.Started);
        Assert.Contains(capture.Entries, e => e.Type == LogType.Warning && e.Message.Contains("refused", StringComparison.Ordinal));
    }

    [Fact]
    public void A_page_of_the_game_opens_as_its_file_in_one_argument()
    {
        Assert.True(LinkOpener.Open("game:Legal/terms.html"));

        var started = Assert.Single(m_launcher.Started);
        var argument = Assert.Single(started.ArgumentList);
        var uri = new Uri(argument);
        Assert.True(uri.IsFile);
        // The page is passed as a file URI whose local path is the full path under the resources
        // root, so terms.html has to exist there.
        Assert.Equal(Path.GetFullPath(Path.Combine(Engine.Assets.Resources.Root, "Legal", "terms.html")), uri.LocalPath);
        Assert.False(started.UseShellExecute);
    }

    /// <summary>
    /// A null address stands for the page's full path on disk, which depends on the resources root
    /// and so cannot be written in an attribute.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/help", "https://example.org/help")]
    [InlineData("game:Legal/privacy.html", null)]
    public void When_no_browser_starts_the_game_hears_where_the_page_is(string url, string? address)
    {
        m_launcher.Succeeds = false;
        var told = new List<string>();
        Action<string> listener = told.Add;
        LinkOpener.OpenFailed += listener;
        try
        {
            Assert.False(LinkOpener.Open(url));
        }
        finally
        {
            // OpenFailed is static, so a listener left behind would go on hearing the failures of
            // other tests.
            LinkOpener.OpenFailed -= listener;
        }
        var where = Assert.Single(told);
        Assert.Equal(address ?? Path.GetFullPath(Path.Combine(Engine.Assets.Resources.Root, "Legal", "privacy.html")), where);
    }
}
