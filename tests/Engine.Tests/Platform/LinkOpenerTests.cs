using System.Diagnostics;
using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class LinkOpenerTests : IDisposable
{
    private sealed class RecordingLauncher : IProcessLauncher
    {
        public List<ProcessStartInfo> Started { get; } = new();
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
}
