/*
 * Checks how ImageComparer compares two pictures and how it shrinks one. The tests build small
 * flat pictures with Filled, alter chosen pixels through Changed or by index, and assert on the
 * result's verdict, counts and difference image. Every picture is built anew inside its test, so
 * no pixel change carries over to another.
 */
using Engine.Rendering;
using Tools.Golden;

namespace Golden.Tests;

public sealed class ImageComparerTests
{
    private static readonly Color32 Sky = new(90, 160, 220, 255);

    private static PngImage Filled(int width, int height, Color32 colour) =>
        new(width, height, Enumerable.Repeat(colour, width * height).ToArray());

    /// <summary>A 100×10 picture whose first <paramref name="changed"/> pixels moved <paramref name="delta"/> on one channel.</summary>
    private static PngImage Changed(int changed, int delta, int channel = 0)
    {
        var image = Filled(100, 10, Sky);
        for (int i = 0; i < changed; i++)
        {
            var c = image.Pixels[i];
            // The byte casts would wrap past 0 or 255, so each channel moves in a direction with
            // room: with a delta of 11, Sky goes to red 101, green 149, blue 231 or alpha 244.
            switch (channel)
            {
                case 0: c.r = (byte)(c.r + delta); break;
                case 1: c.g = (byte)(c.g - delta); break;
                case 2: c.b = (byte)(c.b + delta); break;
                default: c.a = (byte)(c.a - delta); break;
            }
            image.Pixels[i] = c;
        }
        return image;
    }

    [Theory]
    // The threshold is per channel and strict: a pixel moved by exactly it is the same pixel.
    [InlineData(1000, 10, 0, true)]
    [InlineData(1000, 10, 3, true)]
    [InlineData(5, 11, 0, true)]    // 5 of 1000 differ: exactly the share allowed
    [InlineData(6, 11, 1, false)]   // one more is too many
    [InlineData(6, 11, 2, false)]
    [InlineData(6, 11, 3, false)]   // alpha counts like any channel
    [InlineData(0, 0, 0, true)]
    public void APictureFailsOnlyWhenMorePixelsThanItsShareDifferPastTheThreshold(int changed, int delta, int channel, bool passes)
    {
        // A share of 0.005 of 1000 pixels allows 5 differing ones; 6 make 0.006 and fail.
        var tolerance = new Tolerance(ChannelThreshold: 10, MaxDifferingShare: 0.005);

        var result = ImageComparer.Compare(Filled(100, 10, Sky), Changed(changed, delta, channel), tolerance);

        Assert.Equal(passes, result.Passed);
        Assert.Equal(delta > 10 ? changed : 0, result.DifferingPixels);
        // The largest delta is reported even when it stays within the threshold: 1000 pixels moved
        // by 10 give 0 differing pixels and a largest delta of 10.
        Assert.Equal(changed > 0 ? delta : 0, result.LargestChannelDelta);
    }

    [Fact]
    public void TheDifferenceImageMarksExactlyTheDifferingPixelsOverAPaleCopyOfTheGolden()
    {
        var golden = Filled(4, 2, Sky);
        // Index 7 is black in both pictures, so it is no difference; it shows that the pale copy
        // keeps the golden's light and dark.
        golden.Pixels[7] = new Color32(0, 0, 0, 255);
        var actual = Filled(4, 2, Sky);
        actual.Pixels[2] = new Color32(255, 255, 0, 255);
        actual.Pixels[7] = new Color32(0, 0, 0, 255);

        var diff = ImageComparer.Compare(golden, actual, Tolerance.Default).Difference!.Value;

        Assert.Equal((4, 2), (diff.Width, diff.Height));
        var marked = diff.Pixels[2];
        Assert.All(diff.Pixels.Where((_, i) => i != 2), p => Assert.True(p.r == p.g && p.g == p.b && p.r >= 170, $"{p} is not pale grey"));
        Assert.DoesNotContain(marked, diff.Pixels.Where((_, i) => i != 2));
        Assert.True(diff.Pixels[7].r < diff.Pixels[0].r, "the golden's dark pixel is not darker in the pale copy");
    }

    [Theory]
    [InlineData(100, 11)]
    [InlineData(99, 10)]
    public void PicturesOfDifferentSizesNeverPass(int width, int height)
    {
        // Both pictures are one flat colour, so their size is all that can fail them.
        var result = ImageComparer.Compare(Filled(100, 10, Sky), Filled(width, height, Sky), Tolerance.Default);

        Assert.False(result.SizesMatch);
        Assert.False(result.Passed);
        Assert.Null(result.Difference);
    }

    [Fact]
    public void ShrinkingAveragesEachBlockAndKeepsRowsInPlace()
    {
        // 4×2, bottom row first: the bottom-left block is black and white, the rest one colour per block.
        var black = new Color32(0, 0, 0, 255);
        var white = new Color32(255, 255, 255, 255);
        var red = new Color32(200, 0, 0, 255);
        var image = new PngImage(4, 2, [black, white, red, red, white, black, red, red]);

        var small = ImageComparer.Shrink(image, 2);

        Assert.Equal((2, 1), (small.Width, small.Height));
        // The left block takes indices 0, 1, 4 and 5: two black and two white give 510 / 4 =
        // 127.5, which must round up to 128.
        Assert.Equal(new Color32(128, 128, 128, 255), small.Pixels[0]);
        Assert.Equal(red, small.Pixels[1]);
        Assert.Equal(image, ImageComparer.Shrink(image, 1));
    }
}
