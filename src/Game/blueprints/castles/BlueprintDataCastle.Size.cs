namespace Gameplay.Blueprints.Castles;

/// <summary>A stored castle with more blocks than its grid has cells; it is refused before anything of it is built.</summary>
public sealed class CastleTooLargeException(int blocks, int capacity, string? gridId)
    : Exception($"The castle has {blocks} blocks, more than the {capacity} cells of its grid '{gridId}' can hold; it is refused")
{
    public int blocks { get; } = blocks;
    public int capacity { get; } = capacity;
}

public partial class BlueprintDataCastle
{
    /// <summary>
    /// The most blocks a castle on the grid can hold: every block covers at least one cell of it. A
    /// castle beyond that cannot be a real one, and each block it carries costs its joints and
    /// physics against all the others, so a stored castle of thousands of blocks would take minutes
    /// and gigabytes to build and step.
    /// </summary>
    public static int Capacity(IBlueprintGrid grid)
    {
        int cells = 0;
        for (int y = 0; y < grid.height; y++)
            for (int x = 0; x < grid.width; x++)
                if (grid.GetFlag(x, y)) cells++;
        return cells;
    }

    /// <summary>Throws <see cref="CastleTooLargeException"/> when that many blocks do not fit the grid.</summary>
    public static void CheckSize(int blocks, IBlueprintGrid grid)
    {
        int capacity = Capacity(grid);
        if (blocks > capacity) throw new CastleTooLargeException(blocks, capacity, grid.id);
    }
}
