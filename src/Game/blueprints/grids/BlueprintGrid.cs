using System.Numerics;
using DynamicBlocks.Serialization;
using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using VModules.GameConfiguration;

namespace Gameplay.Blueprints;

/// <summary>A grid of unit cells, each enabled or not: the read view of block and castle grids.</summary>
public interface IBlueprintGrid : IIdentifiable
{
    /// <summary>The cell of the grid's origin.</summary>
    Vector2Int position { get; }
    /// <summary>The rectangle (0, 0, width, height) in cells, relative to the origin.</summary>
    Rect aabb { get; }
    int count { get; }
    int width { get; }
    int height { get; }
    Vector2Int size { get; }
    bool IsOutOfBounds(int x, int y);
    bool IsOutOfBounds(Vector2Int cell);
    bool GetFlag(int x, int y);
    bool GetFlag(Vector2Int cell);
    SerializedGrid Serialize();
}

/// <summary>
/// The authored grid of a block or castle template. Its origin cell is its object's world position
/// rounded down; growing or shrinking the grid moves the object so the cells stay where they were.
/// </summary>
public class BlueprintGrid : TemplateObject, IBlueprintGrid
{
    [SerializeField] private string m_id = "";
    [SerializeField] private int m_width = 1;
    [SerializeField] private int m_height = 1;
    [SerializeField] private bool[] m_flags = new bool[1];
    [SerializeField] private Vector2Int? m_previousSize;

    public BlueprintGrid() { }

    public BlueprintGrid(string id, int width, int height, bool fill = false)
    {
        m_id = id;
        m_width = Math.Max(0, width);
        m_height = Math.Max(0, height);
        m_flags = new bool[m_width * m_height];
        if (fill) Fill();
    }

    public virtual string id => m_id;

    public new Vector2Int position
    {
        get
        {
            var p = base.position;
            return new Vector2Int((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y));
        }
    }

    public Rect aabb => new(0, 0, m_width, m_height);

    public (Vector2Int position, Vector2Int size) ofssettedRect => (position, size);

    public Vector2Int size => new(m_width, m_height);
    public int count => m_width * m_height;
    public int width => m_width;
    public int height => m_height;

    public virtual Color unselectedGizmosColor => Color.Gray;
    public virtual Color selectedGizmosColor => Color.Yellow;
    public virtual bool hasUnselectedGizmos => true;
    public virtual bool hasSelectedGizmos => true;
    public virtual float cellSize => 1f;

    public bool IsOutOfBounds(int x, int y) => x < 0 || y < 0 || x >= m_width || y >= m_height;
    public bool IsOutOfBounds(Vector2Int cell) => IsOutOfBounds(cell.x, cell.y);

    public bool GetFlag(int x, int y) => !IsOutOfBounds(x, y) && x + y * m_width < m_flags.Length && m_flags[x + y * m_width];
    public bool GetFlag(Vector2Int cell) => GetFlag(cell.x, cell.y);

    public int GetEnabledFlagsCount()
    {
        int enabled = 0;
        foreach (bool flag in m_flags) if (flag) enabled++;
        return enabled;
    }

    public void Fill() => Fill(true);
    public void Fill(bool value) => Array.Fill(m_flags, value);
    public void Clear() => Fill(false);

    public void SetFlag(Vector2Int cell, bool value, bool allowOutOfBounds) => SetFlag(cell.x, cell.y, value, allowOutOfBounds);

    /// <summary>Sets a cell; outside the grid, and only when allowed, enabling a cell grows the grid to take it in.</summary>
    public void SetFlag(int x, int y, bool value, bool allowOutOfBounds)
    {
        if (value == GetFlag(x, y)) return;
        if (!IsOutOfBounds(x, y))
        {
            m_flags[x + y * m_width] = value;
            return;
        }
        if (!allowOutOfBounds) return;

        int mx = Math.Min(x, 0), my = Math.Min(y, 0);
        base.position = TransformPoint(new Vector2(mx, my));
        int newWidth = x < 0 ? m_width + Math.Abs(x) : Math.Max(x + 1, m_width);
        int newHeight = y < 0 ? m_height + Math.Abs(y) : Math.Max(y + 1, m_height);
        var newFlags = new bool[newWidth * newHeight];
        MoveFlags(m_flags, m_width, m_height, newFlags, newWidth, newHeight, -mx, -my);
        m_flags = newFlags;
        m_width = newWidth;
        m_height = newHeight;
        m_flags[x - mx + (y - my) * m_width] = value;
    }

    /// <summary>Shrinks the grid to the box of its enabled cells; a grid with none becomes one disabled cell.</summary>
    public void Optimize()
    {
        Vector2Int min = default, max = default;
        bool any = false;
        for (int x = 0; x < m_width; x++)
            for (int y = 0; y < m_height; y++)
            {
                if (!GetFlag(x, y)) continue;
                if (!any) { min = max = new Vector2Int(x, y); any = true; continue; }
                min = new Vector2Int(Math.Min(min.x, x), Math.Min(min.y, y));
                max = new Vector2Int(Math.Max(max.x, x), Math.Max(max.y, y));
            }
        var newSize = max - min + new Vector2Int(1, 1);
        base.position = TransformPoint(new Vector2(min.x, min.y));
        var newFlags = new bool[newSize.x * newSize.y];
        MoveFlags(m_flags, m_width, m_height, newFlags, newSize.x, newSize.y, -min.x, -min.y);
        m_flags = newFlags;
        m_width = newSize.x;
        m_height = newSize.y;
    }

    /// <summary>Copies each old cell to its offset place when that lies in the new bounds; other new cells keep their value.</summary>
    public static void MoveFlags(bool[] flags, int width, int height, bool[] newFlags, int newWidth, int newHeight, int offsetX, int offsetY)
    {
        for (int i = 0; i < width; i++)
            for (int j = 0; j < height; j++)
            {
                int x = i + offsetX, y = j + offsetY;
                if (x < 0 || y < 0 || x >= newWidth || y >= newHeight) continue;
                int from = i + j * width;
                if (from < flags.Length) newFlags[x + y * newWidth] = flags[from];
            }
    }

    /// <summary>The stored record; it shares this grid's flag array.</summary>
    public SerializedGrid Serialize() => new() { position = position, width = m_width, height = m_height, flags = m_flags };

    /// <summary>The designer changed the size: the flags follow when the old size is known, else start cleared.</summary>
    public void OnValidate()
    {
        m_width = Math.Max(0, m_width);
        m_height = Math.Max(0, m_height);
        if (m_previousSize is { } previous && previous.x * previous.y == m_flags.Length && previous != size)
        {
            var newFlags = new bool[m_width * m_height];
            MoveFlags(m_flags, previous.x, previous.y, newFlags, m_width, m_height, 0, 0);
            m_flags = newFlags;
        }
        else if (m_flags.Length != m_width * m_height)
            m_flags = new bool[m_width * m_height];
        m_previousSize = size;
    }

    public static bool HasIntersections(BlueprintGrid first, BlueprintGrid second) => IBlueprintGridHelper.HasIntersections(first, second);

    public static bool AllIntersections(BlueprintGrid first, BlueprintGrid second) => IBlueprintGridHelper.AllIntersections(first, second);
}

/// <summary>How two grids overlap, each standing at its own origin.</summary>
public static class IBlueprintGridHelper
{
    /// <summary>True when some cell is enabled in both grids.</summary>
    public static bool HasIntersections(IBlueprintGrid first, IBlueprintGrid second) => Scan(first, second, stopWhenSecond: true);

    /// <summary>False when some enabled cell of the first grid, inside the overlap, is disabled in the second.</summary>
    public static bool AllIntersections(IBlueprintGrid first, IBlueprintGrid second) => !Scan(first, second, stopWhenSecond: false);

    // Walks the overlap column by column and reports whether a first-grid cell was found whose
    // second-grid cell has the asked state.
    private static bool Scan(IBlueprintGrid first, IBlueprintGrid second, bool stopWhenSecond)
    {
        var d = second.position - first.position;
        int columnsEnd = Math.Min(d.x + second.width, first.width);
        int rowsEnd = Math.Min(d.y + second.height, first.height);
        for (int i = d.x; i < columnsEnd; i++)
            for (int g = d.y; g < rowsEnd; g++)
            {
                if (!first.GetFlag(i, g)) continue;
                if (second.GetFlag(i - d.x, g - d.y) == stopWhenSecond) return true;
            }
        return false;
    }
}

/// <summary>Marks a settings text field as holding the id of a grid of the grids storage.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class GridIdAttribute : Attribute
{
}
