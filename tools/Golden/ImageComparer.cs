using Engine.Rendering;

namespace Tools.Golden;

/// <summary>
/// How far a capture may stray from its golden. Software GL rounds edges and gradients a little
/// differently from run to run and machine to machine, so a pixel counts as different only past
/// <see cref="ChannelThreshold"/> on some channel, and a picture fails only when more than
/// <see cref="MaxDifferingShare"/> of its pixels are different.
/// </summary>
public sealed record Tolerance(int ChannelThreshold, double MaxDifferingShare)
{
    public static Tolerance Default { get; } = new(ChannelThreshold: 40, MaxDifferingShare: 0.001);

    /// <summary>The file beside the goldens that widens the tolerance of a scene which cannot repeat itself exactly.</summary>
    public const string FileName = "tolerance.json";

    /// <summary>
    /// The tolerances of the scenes <paramref name="goldens"/>' <see cref="FileName"/> names: each
    /// entry gives <c>maxDifferingShare</c> and/or <c>channelThreshold</c> and says <c>why</c>, since
    /// a wider tolerance hides faults too. A scene it does not name takes <see cref="Default"/>.
    /// </summary>
    public static IReadOnlyDictionary<string, Tolerance> Load(string goldens)
    {
        var result = new Dictionary<string, Tolerance>(StringComparer.Ordinal);
        string path = Path.Combine(goldens, FileName);
        if (!File.Exists(path)) return result;
        Dictionary<string, Entry>? entries;
        try
        {
            entries = System.Text.Json.JsonSerializer.Deserialize<Dictionary<string, Entry>>(File.ReadAllText(path));
        }
        catch (System.Text.Json.JsonException ex)
        {
            throw new GoldenException($"{path} is not a readable table of tolerances: {ex.Message}");
        }
        foreach (var (scene, e) in entries ?? new())
        {
            if (string.IsNullOrWhiteSpace(e.why)) throw new GoldenException($"{path}: {scene}'s tolerance says no 'why'");
            var t = new Tolerance(e.channelThreshold ?? Default.ChannelThreshold, e.maxDifferingShare ?? Default.MaxDifferingShare);
            if (t.ChannelThreshold is < 0 or > 255 || t.MaxDifferingShare is < 0 or > 1)
                throw new GoldenException($"{path}: {scene}'s tolerance is out of range (channelThreshold 0 to 255, maxDifferingShare 0 to 1)");
            result[scene] = t;
        }
        return result;
    }

    private sealed record Entry(int? channelThreshold, double? maxDifferingShare, string? why);
}

/// <summary>What a comparison found; <see cref="Difference"/> shows where, when the sizes match.</summary>
public sealed record Comparison(
    bool SizesMatch, int DifferingPixels, int TotalPixels, int LargestChannelDelta, bool Passed, PngImage? Difference)
{
    public double DifferingShare => TotalPixels == 0 ? 0 : DifferingPixels / (double)TotalPixels;
}

public static class ImageComparer
{
    private static readonly Color32 Marked = new(255, 0, 160, 255);

    public static Comparison Compare(PngImage expected, PngImage actual, Tolerance tolerance)
    {
        if (expected.Width != actual.Width || expected.Height != actual.Height)
            return new Comparison(false, 0, expected.Width * expected.Height, 255, false, null);

        int count = expected.Pixels.Length, differing = 0, largest = 0;
        var difference = new Color32[count];
        for (int i = 0; i < count; i++)
        {
            Color32 e = expected.Pixels[i], a = actual.Pixels[i];
            int delta = Math.Max(Math.Max(Math.Abs(e.r - a.r), Math.Abs(e.g - a.g)), Math.Max(Math.Abs(e.b - a.b), Math.Abs(e.a - a.a)));
            largest = Math.Max(largest, delta);
            if (delta > tolerance.ChannelThreshold)
            {
                differing++;
                difference[i] = Marked;
            }
            else
            {
                difference[i] = Faded(e);
            }
        }
        bool passed = differing <= tolerance.MaxDifferingShare * count;
        return new Comparison(true, differing, count, largest, passed, new PngImage(expected.Width, expected.Height, difference));
    }

    // The golden as a pale grey picture, so the marked pixels stand out and can still be placed.
    private static Color32 Faded(Color32 c)
    {
        int luma = (c.r * 299 + c.g * 587 + c.b * 114) / 1000;
        byte v = (byte)(170 + luma / 3);
        return new Color32(v, v, v, 255);
    }

    /// <summary>
    /// Halves (or shrinks by any whole factor) a picture by averaging each block of pixels: goldens
    /// stay small, and the averaging also evens out the one-pixel wobble of software rasterising.
    /// </summary>
    public static PngImage Shrink(PngImage image, int factor)
    {
        if (factor <= 1) return image;
        int w = image.Width / factor, h = image.Height / factor;
        if (w == 0 || h == 0) throw new ArgumentException($"a {image.Width}x{image.Height} picture cannot be shrunk {factor} times");
        var pixels = new Color32[w * h];
        int n = factor * factor;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int r = 0, g = 0, b = 0, a = 0;
                for (int dy = 0; dy < factor; dy++)
                {
                    int row = (y * factor + dy) * image.Width + x * factor;
                    for (int dx = 0; dx < factor; dx++)
                    {
                        var c = image.Pixels[row + dx];
                        r += c.r; g += c.g; b += c.b; a += c.a;
                    }
                }
                pixels[y * w + x] = new Color32((byte)((r + n / 2) / n), (byte)((g + n / 2) / n), (byte)((b + n / 2) / n), (byte)((a + n / 2) / n));
            }
        }
        return new PngImage(w, h, pixels);
    }
}
