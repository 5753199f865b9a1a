/*
 * Checks text measuring at three levels: FontMetrics reading the shipped font, TextRenderer taking
 * its size from those metrics, and the null backend's estimate for a font that cannot be loaded.
 * Widths are fractions of the font's line box, so at size 1 a line is 1 unit high and everything
 * scales with the font size.
 */
using Engine.Platform;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class FontMetricsTests
{
    /// <summary>
    /// Of returns null for a font it cannot load; throwing here names the cause instead of failing
    /// later on a null.
    /// </summary>
    private static FontMetrics DejaVu => FontMetrics.Of(Font.Default) ?? throw new InvalidOperationException("the shipped font did not load");

    [Fact]
    public void TheShippedFontMeasuresFromItsOwnAdvanceWidths()
    {
        var m = DejaVu;
        // DejaVu Sans: line box 2384 units (ascender 1901, descender -483); space 651, 'M' 1767, 'i' 569.
        Assert.Equal(651f / 2384, m.Advance(' '), 5);
        // 1767 of 2384 units is about 0.741 of the line height.
        Assert.Equal(1767f / 2384, m.Advance('M'), 5);
        Assert.Equal(569f / 2384, m.Advance('i'), 5);
        Assert.Equal(2 * m.Advance('i'), m.LineWidth("ii"), 5);
    }

    [Fact]
    public void BlocksGrowWithSizeAndLinesAndForeignCharactersMeasureAsTheirStandIn()
    {
        var m = DejaVu;
        var one = m.Measure("Castle", 1, 1);
        var big = m.Measure("Castle", 3, 1);
        Assert.Equal(one.X * 3, big.X, 4);
        Assert.Equal(3, big.Y, 4);
        var twoLines = m.Measure("Castle\nwins", 2, 1.5f);
        // The block is as wide as its widest line, and "Castle" is wider than "wins".
        Assert.Equal(one.X * 2, twoLines.X, 4);
        // The first line counts 1 and the second adds the line spacing of 1.5, all times size 2: 5
        // units.
        Assert.Equal(2 * (1 + 1.5f), twoLines.Y, 4);

        // Characters the glyph atlases do not hold draw, and so measure, as '?'.
        Assert.Equal(m.Advance('?'), m.LineWidth("中"), 5);
        // This character takes two UTF-16 chars but must measure as a single '?'.
        Assert.Equal(m.Advance('?'), m.LineWidth("😀"), 5);
        Assert.Equal(m.Advance('ж'), m.LineWidth("ж"), 5);
        Assert.NotEqual(m.Advance('?'), m.Advance('ж'));
    }

    [Fact]
    public void HeadlessTextRenderersTakeTheirSizeFromTheFont()
    {
        using var loop = new Engine.Loop.GameLoop();
        var text = new Engine.Objects.GameObject("t").AddComponent<TextRenderer>();
        text.Text = "Castle";
        text.FontSize = 2;
        text.Anchor = TextAnchor.LowerLeft;

        Assert.Equal(DejaVu.Measure("Castle", 2, 1), text.Size);
        Assert.Equal(new Bounds2D(System.Numerics.Vector2.Zero, text.Size), text.LocalBounds);
    }

    /// <summary>
    /// Assert.Throws accepts exactly InvalidDataException, so damaged data must not surface as,
    /// say, an index error.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 0 })]
    [InlineData(new byte[] { 0x4F, 0x54, 0x54, 0x4F, 0, 1, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 104, 101, 97, 100, 0, 0, 0, 0, 0, 0, 255, 0, 0, 0, 0, 64 })]
    public void BrokenFontFilesAreRefused(byte[] data) => Assert.Throws<InvalidDataException>(() => FontMetrics.Parse(data));

    [Fact]
    public void AMissingFontIsLoggedAndMeasuredByEstimate()
    {
        // Opened before the font is looked up, so the error is caught whichever call logs it.
        using var capture = new Platform.LogCapture();
        var missing = Font.Get("fonts/Missing.ttf");
        Assert.Null(FontMetrics.Of(missing));
        Assert.Contains(capture.Entries, e => e.Type == LogType.Error && e.Message.Contains("fonts/Missing.ttf", StringComparison.Ordinal));
        Assert.True(new NullRenderBackend().MeasureText(missing, "abc", 1, 1).X > 0);
    }
}
