/*
 * Checks that Clipboard hands text through its provider and turns a provider's exceptions into
 * warnings and fallback results. The provider is static, so the one found at construction is put
 * back in Dispose.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class ClipboardTests : IDisposable
{
    private sealed class BrokenProvider : IClipboardProvider
    {
        public string GetText() => throw new InvalidOperationException("no display");
        public void SetText(string text) => throw new InvalidOperationException("no display");
    }

    private readonly IClipboardProvider m_previous = Clipboard.Provider;

    public void Dispose() => Clipboard.Provider = m_previous;

    [Fact]
    public void TextRoundTripsAndABrokenProviderIsReportedNotThrown()
    {
        // Assigning null still leaves a working clipboard, which starts empty.
        Clipboard.Provider = null!;
        Assert.Equal("", Clipboard.GetText());
        Assert.True(Clipboard.SetText("report ✓"));
        Assert.Equal("report ✓", Clipboard.GetText());

        using var capture = new LogCapture();
        Clipboard.Provider = new BrokenProvider();
        Assert.False(Clipboard.SetText("x"));
        Assert.Equal("", Clipboard.GetText());
        // One warning from the failed write and one from the failed read.
        Assert.Equal(2, capture.Entries.Count(e => e.Type == LogType.Warning));
    }
}
