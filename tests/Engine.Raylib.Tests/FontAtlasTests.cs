using Engine.Rendering;
using Raylib_cs;

namespace Engine.Raylib.Tests;

public sealed class FontAtlasTests
{
    /// <summary>The padding raylib leaves around every glyph of an atlas row.</summary>
    private const int AtlasPadding = 4;

    /// <summary>
    /// The log leaves out raylib's note about glyphs taller than the font's size because no glyph
    /// the backend draws is taller than the size and the padding together: it cannot reach the next
    /// row of the atlas. Every size the backend asks for below 72 px is checked (above it the tallest
    /// glyph is well inside the size).
    /// </summary>
    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    public unsafe void NoDrawnGlyphIsTallerThanItsAtlasRow(string name)
    {
        byte[] file = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "fonts", name));
        int[] codepoints = FontMetrics.DrawnCodepoints();
        var sizes = Enumerable.Range(8, 64).Select(p => RaylibBackend.PixelSizeFor(p)).Distinct();
        var worst = (over: int.MinValue, size: 0, codepoint: 0);
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.None);
        fixed (byte* data = file)
        fixed (int* points = codepoints)
            foreach (int size in sizes)
            {
                var glyphs = Raylib_cs.Raylib.LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
                Assert.True(glyphs != null, $"{name} at {size} px did not load");
                for (int i = 0; i < codepoints.Length; i++)
                    if (glyphs[i].Image.Height - size > worst.over) worst = (glyphs[i].Image.Height - size, size, glyphs[i].Value);
                Raylib_cs.Raylib.UnloadFontData(glyphs, codepoints.Length);
            }
        Assert.True(worst.over <= AtlasPadding / 2, $"U+{worst.codepoint:X4} at {worst.size} px is {worst.over} px taller than the size");
    }

    [Theory]
    [InlineData("FONT: Character [0x00000134] size is bigger than expected font size", true)]
    [InlineData("FONT: Failed to package character (12)", false)]
    [InlineData("FILEIO: [x.ttf] Failed to open file", false)]
    public void OnlyTheTallGlyphNoteIsLeftOutOfTheLog(string message, bool noise) => Assert.Equal(noise, RaylibLog.IsNoise(message));
}
