using Engine.Objects;

namespace Tools.ContentPack;

/// <summary>Reads a castle drawn as rows of characters into block placements.</summary>
public static class CastleLayout
{
    public readonly record struct Placement(string blockId, Vector2Int position);

    /// <summary>
    /// Placements in reading order from row 0 up, left to right. A block of w × h cells must be
    /// drawn as a full w × h rectangle of its character, met first at its lowest-left cell.
    /// </summary>
    public static List<Placement> Read(CastleParameters castle, IReadOnlyDictionary<string, string> legend,
        IReadOnlyDictionary<string, BlockParameters> blocks, Vector2Int gridSize)
    {
        var rows = castle.layout;
        int height = rows.Count;
        if (height == 0 || height > gridSize.y) throw Error(castle, $"has {height} rows; the grid holds 1 to {gridSize.y}");
        if (rows.Any(r => r.Length != gridSize.x)) throw Error(castle, $"every row must be {gridSize.x} cells wide");
        char At(int x, int y) => rows[height - 1 - y][x];

        var claimed = new bool[gridSize.x, height];
        var placements = new List<Placement>();
        for (int y = 0; y < height; y++)
            for (int x = 0; x < gridSize.x; x++)
            {
                char c = At(x, y);
                if (c == '.' || claimed[x, y]) continue;
                if (!legend.TryGetValue(c.ToString(), out var blockId)) throw Error(castle, $"'{c}' at ({x}, {y}) is not in the legend");
                if (!blocks.TryGetValue(blockId, out var block)) throw Error(castle, $"'{c}' names the unknown block '{blockId}'");
                for (int i = 0; i < block.width; i++)
                    for (int j = 0; j < block.height; j++)
                    {
                        int cx = x + i, cy = y + j;
                        if (cx >= gridSize.x || cy >= height || At(cx, cy) != c || claimed[cx, cy])
                            throw Error(castle, $"the {block.width} x {block.height} block '{blockId}' at ({x}, {y}) is not drawn whole");
                        claimed[cx, cy] = true;
                    }
                placements.Add(new Placement(blockId, new Vector2Int(x, y)));
            }
        return placements;
    }

    private static InvalidDataException Error(CastleParameters castle, string message) => new($"castle '{castle.id}': {message}");
}
