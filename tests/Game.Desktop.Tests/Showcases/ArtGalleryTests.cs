/*
 * Runs names through ArtGallery.FitName and measures the lines it returns with the render backend,
 * so the break points and the text size are checked together against the width of a cell.
 */
using Engine.Rendering;
using Game.Scenes.Showcases;

namespace Game.Desktop.Tests.Showcases;

public sealed class ArtGalleryTests
{
    // The width a name may take in the gallery's eight columns at the phone's shape.
    private const float CellWidth = 0.86f;

    /// <summary>
    /// The third case breaks once although it has two inner capitals, so a capital is a possible
    /// break and not a forced one.
    /// </summary>
    [Theory]
    [InlineData("Coin", "Coin")]
    [InlineData("BadgeAttention", "Badge\nAttention")]
    [InlineData("GhostCannonBullet", "Ghost\nCannonBullet")]
    [InlineData("LifeInfiniteLarge", "LifeInfinite\nLarge")]
    public void A_long_name_breaks_at_its_capitals_and_every_line_stays_in_its_cell(string name, string expected)
    {
        var (label, size) = ArtGallery.FitName(name, CellWidth);
        Assert.Equal(expected, label);
        Assert.All(label.Split('\n'), line =>
        {
            // Measured at the size returned with the label; the 1e-4 below allows for float
            // rounding.
            float width = RenderPipeline.Backend.MeasureText(Font.Default, line, size, 1f).X;
            Assert.True(width <= CellWidth + 1e-4f, $"'{line}' is {width} wide");
        });
    }
}
