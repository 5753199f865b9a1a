/*
 * Checks how hyperlinks are routed to the system browser or the in-app one, and what is refused on
 * the way. The constructor replaces the process launcher and the browser plugin with recording
 * fakes, so no real browser starts, and Dispose puts the launcher back and resets InAppBrowser.
 * Both replacements are static state, so a test that left them in place would affect later ones.
 * Tests open a Hyperlink and read the fakes' lists or the captured log.
 */
using System.Diagnostics;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Game.Tests.Core;
using VModules.LinkOpener;

namespace Game.Tests.UI.Components;

public sealed class LinkOpenerTests : IDisposable
{
    private sealed class Launcher : IProcessLauncher
    {
        public readonly List<ProcessStartInfo> Started = new();
        /// <summary>
        /// Reports success without starting anything, so the caller carries on as after a real
        /// launch.
        /// </summary>
        public bool Start(ProcessStartInfo startInfo) { Started.Add(startInfo); return true; }
    }

    private sealed class Browser : IInAppBrowserPlugin
    {
        public bool IsBrowserOpen { get; set; }
        public readonly List<(string Url, InAppBrowserDisplayOptions Options)> Opened = new();
        public event Action? BrowserClosed;
        /// <summary>
        /// Opening marks the browser open until Close, which lets a test see what a second request
        /// does meanwhile.
        /// </summary>
        public void OpenURL(string url, InAppBrowserDisplayOptions options) { Opened.Add((url, options)); IsBrowserOpen = true; }
        public void Close() { IsBrowserOpen = false; BrowserClosed?.Invoke(); }
    }

    /// <summary>
    /// Field initializers run before the constructor body, so this holds the launcher from before
    /// the replacement.
    /// </summary>
    private readonly IProcessLauncher m_oldLauncher = Engine.Platform.LinkOpener.Launcher;
    private readonly Launcher m_launcher = new();
    private readonly Browser m_browser = new();

    public LinkOpenerTests()
    {
        Engine.Platform.LinkOpener.Launcher = m_launcher;
        // The reset comes first because it also drops the plugin; the other way round the fake
        // would be lost.
        InAppBrowser.ResetForTests();
        InAppBrowser.Plugin = m_browser;
    }

    public void Dispose()
    {
        Engine.Platform.LinkOpener.Launcher = m_oldLauncher;
        InAppBrowser.ResetForTests();
    }

    [Theory]
    [InlineData("https://example.com/terms", true)]
    [InlineData("http://example.com/privacy?lang=en", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("terms.html", false)]
    [InlineData("market://details?id=x", false)]
    [InlineData("https://example.com/a; rm -rf ~", false)]
    [InlineData("javascript:alert(1)", false)]
    public void System_browser_links_go_through_the_one_checker_as_a_single_argument(string url, bool opened)
    {
        // Only absolute http and https addresses pass. Other schemes, bare paths and relative
        // names are refused, and so is an https address with spaces and a shell command in it. A
        // refusal starts no process and logs one warning.
        using var log = new LogCapture(thisThreadOnly: true);
        new Hyperlink { url = url, useInAppBrowser = false }.Open();
        Assert.Equal(opened ? 1 : 0, m_launcher.Started.Count);
        if (opened)
        {
            Assert.False(m_launcher.Started[0].UseShellExecute);
            // The address is passed in its AbsoluteUri form as the only argument, with no shell in
            // between to split or interpret it.
            Assert.Equal([new Uri(url).AbsoluteUri], m_launcher.Started[0].ArgumentList);
        }
        else Assert.Single(log.Of(LogType.Warning));
    }

    [Fact]
    public void The_in_app_browser_gets_the_trimmed_url_with_the_options_converted()
    {
        int opened = 0, closed = 0;
        InAppBrowser.onOpened += () => opened++;
        InAppBrowser.onClosed += () => closed++;
        var options = InAppBrowserOptions.defaultOptions;
        options.titleFormat = InAppBrowserOptions.TitleFormat.Custom;
        // A custom title of blanks counts as no title: the page title is null, and the address is
        // not shown in its place.
        options.customTitle = "   ";
        // Each channel becomes two hex digits and alpha is dropped: 1 is FF, 0.5 * 255 rounds to
        // 128, which is 80, and 0 is 00.
        options.titleColor = new Color(1, 0.5f, 0, 0.5f);
        options.insetTop = 12;
        new Hyperlink { url = "  https://example.com/help  ", overrideDefaultOptions = true, options = options }.Open();

        var (url, shown) = Assert.Single(m_browser.Opened);
        Assert.Equal("https://example.com/help", url);
        Assert.Null(shown.pageTitle);
        Assert.False(shown.displayURLAsPageTitle);
        Assert.Equal("FF8000", shown.textColor);
        Assert.Equal("85C800", shown.loadingIndicatorColor);
        Assert.Equal(12, shown.insetTop);
        Assert.Equal(1, opened);

        // A request while the browser is open is dropped, so the list still holds one entry.
        InAppBrowser.Open("https://example.com/other");
        Assert.Single(m_browser.Opened);
        m_browser.Close();
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_system_link_opens_even_while_the_in_app_browser_is_open()
    {
        // The open in-app browser blocks only links meant for it: the second link goes to neither
        // browser, while the system link is launched.
        m_browser.IsBrowserOpen = true;
        new Hyperlink { url = "https://example.com", useInAppBrowser = false }.Open();
        new Hyperlink { url = "https://example.com" }.Open();
        Assert.Single(m_launcher.Started);
        Assert.Empty(m_browser.Opened);
    }

    [Fact]
    public void The_shipped_settings_are_read_and_the_desktop_falls_back_to_the_system_browser()
    {
        // Resetting again removes the fake plugin set in the constructor, leaving no in-app
        // browser, so the link goes to the launcher, trimmed.
        InAppBrowser.ResetForTests();
        using var log = new LogCapture(thisThreadOnly: true);
        Assert.Equal(InAppBrowserOptions.TitleFormat.UseURL, InAppBrowser.defaultInAppBrowserOptions.titleFormat);
        Assert.Equal("85C800", InAppBrowserOptions.Hex(InAppBrowser.defaultInAppBrowserOptions.titleColor));
        new Hyperlink { url = " https://example.com/news " }.Open();
        Assert.Equal(["https://example.com/news"], m_launcher.Started.Single().ArgumentList);
        Assert.False(InAppBrowser.isOpen);
        Assert.Empty(log.Of(LogType.Error));
    }

    [Fact]
    public void A_tap_on_a_link_without_a_configured_hyperlink_is_reported_and_opens_nothing()
    {
        using var log = new LogCapture(thisThreadOnly: true);
        var text = new GameObject("Text").AddComponent<HyperlinkText>();
        text.links.Add(new Hyperlink { url = "https://example.com/a", useInAppBrowser = false });
        text.links.Add(new Hyperlink { url = "https://example.com/b", useInAppBrowser = false });
        // An index of -1 is passed over silently, while 2, one past the last of two links, is
        // logged as an error; hence the single error below.
        text.OpenLink(-1);
        text.OpenLink(2);
        Assert.Empty(m_launcher.Started);
        Assert.Contains("Trying to open link that was not configured: index = 2, links count = 2", Assert.Single(log.Of(LogType.Error)).Message);
        text.OpenLink(1);
        Assert.Equal(["https://example.com/b"], m_launcher.Started.Single().ArgumentList);
    }
}
