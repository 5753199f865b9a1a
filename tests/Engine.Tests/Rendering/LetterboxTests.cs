/*
 * Checks Letterbox.Fit, which places a 720 by 1280 canvas in a window of another size, and the box
 * it returns, which converts points between the two. The scale is the smaller of the width and
 * height ratios, and the space left over is split evenly into bars.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class LetterboxTests
{
    [Theory]
    [InlineData(720, 1280, 1f, 0f, 0f)]       // exact fit
    [InlineData(1440, 2560, 2f, 0f, 0f)]      // same shape, larger
    [InlineData(1280, 1280, 1f, 280f, 0f)]    // wider: bars left and right
    [InlineData(720, 1600, 1f, 0f, 160f)]     // taller: bars above and below
    [InlineData(360, 1280, 0.5f, 0f, 320f)]   // narrow: width decides
    [InlineData(1920, 1080, 0.84375f, 656.25f, 0f)]
    public void FitsTheCanvasCentredWithTheLargestScaleThatShowsAllOfIt(int windowW, int windowH, float scale, float offsetX, float offsetY)
    {
        // For 1920 by 1080 the ratios are 2.667 and 0.84375. The smaller wins, the canvas becomes
        // 607.5 wide, and each side bar is (1920 - 607.5) / 2 = 656.25.
        var box = Letterbox.Fit(windowW, windowH, 720, 1280);

        Assert.Equal(scale, box.Scale, 5);
        Assert.Equal(offsetX, box.OffsetX, 3);
        Assert.Equal(offsetY, box.OffsetY, 3);
        Assert.True(box.Width <= windowW + 0.01f && box.Height <= windowH + 0.01f);
    }

    [Fact]
    public void WindowPointsMapToLogicalPointsWithTheOriginAtTheBottomLeft()
    {
        var box = Letterbox.Fit(1280, 1280, 720, 1280); // 280 px bars each side

        // Window Y grows downwards and logical Y upwards, so the canvas's top left corner maps to
        // Y 1280.
        Assert.Equal(new Vector2(0, 1280), box.WindowToLogical(new Vector2(280, 0)));
        Assert.Equal(new Vector2(720, 0), box.WindowToLogical(new Vector2(1000, 1280)));
        Assert.Equal(new Vector2(360, 640), box.WindowToLogical(new Vector2(640, 640)));
        Assert.Equal(new Vector2(123, 456), box.WindowToLogical(box.LogicalToWindow(new Vector2(123, 456))));

        Assert.False(box.Contains(new Vector2(100, 640))); // on the left bar
        Assert.True(box.Contains(new Vector2(640, 640)));
    }

    [Fact]
    public void AMinimisedWindowGivesAZeroScaleInsteadOfDividingByZero()
    {
        var box = Letterbox.Fit(0, 0, 720, 1280);
        Assert.Equal(0, box.Scale);
        Assert.Equal(Vector2.Zero, box.WindowToLogical(new Vector2(10, 10)));
    }
}
