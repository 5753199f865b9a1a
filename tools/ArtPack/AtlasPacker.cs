namespace Tools.ArtPack;

/// <summary>A picture to place: its name and size in pixels.</summary>
public readonly record struct PackItem(string Name, int Width, int Height);

/// <summary>Where a picture went: pixels from the atlas's top-left corner.</summary>
public readonly record struct Placement(string Name, int X, int Y, int Width, int Height);

/// <summary>
/// Places pictures on shelves in one atlas, tallest first, with a gap of <c>padding</c> pixels
/// between pictures and from the atlas's edges, so bilinear sampling of one picture never reaches
/// into its neighbour. The order is fixed by size and name, so the same pictures always land in the
/// same places.
/// </summary>
public static class AtlasPacker
{
    public static (int Width, int Height, Placement[] Placements) Pack(IReadOnlyList<PackItem> items, int padding, int maxSize)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        if (items.Count == 0) return (1, 1, []);
        var ordered = items
            .OrderByDescending(i => i.Height).ThenByDescending(i => i.Width).ThenBy(i => i.Name, StringComparer.Ordinal)
            .ToArray();
        foreach (var item in ordered)
            if (item.Width <= 0 || item.Height <= 0 || item.Width + 2 * padding > maxSize || item.Height + 2 * padding > maxSize)
                throw new InvalidOperationException($"'{item.Name}' ({item.Width}x{item.Height}) does not fit an atlas of at most {maxSize}x{maxSize} with {padding} pixels of padding.");

        long area = ordered.Sum(i => (long)(i.Width + padding) * (i.Height + padding));
        // Of the power-of-two widths whose shelves fit, the one giving the squarest atlas (the
        // smaller on a tie); the height is cut to what the shelves use.
        (int Width, int Height, Placement[] Placements)? best = null;
        for (int width = 64; width <= maxSize; width *= 2)
        {
            if ((long)width * maxSize < area) continue;
            if (!TryShelves(ordered, padding, width, maxSize, out var placements, out int used)) continue;
            int height = RoundUp(used, 4);
            if (best is not { } b || Math.Max(width, height) < Math.Max(b.Width, b.Height)) best = (width, height, placements);
        }
        return best ?? throw new InvalidOperationException($"{items.Count} pictures do not fit one atlas of {maxSize}x{maxSize}; raise the atlas's size or split it.");
    }

    private static bool TryShelves(PackItem[] ordered, int padding, int width, int maxHeight, out Placement[] placements, out int usedHeight)
    {
        placements = new Placement[ordered.Length];
        int x = padding, y = padding, shelfHeight = 0;
        for (int i = 0; i < ordered.Length; i++)
        {
            var item = ordered[i];
            if (item.Width + 2 * padding > width) { usedHeight = 0; return false; }
            if (x + item.Width + padding > width)
            {
                y += shelfHeight + padding;
                x = padding;
                shelfHeight = 0;
            }
            if (y + item.Height + padding > maxHeight) { usedHeight = 0; return false; }
            placements[i] = new Placement(item.Name, x, y, item.Width, item.Height);
            x += item.Width + padding;
            shelfHeight = Math.Max(shelfHeight, item.Height);
        }
        usedHeight = y + shelfHeight + padding;
        return true;
    }

    private static int RoundUp(int value, int step) => (value + step - 1) / step * step;
}
