using Containers;
using Engine.Objects;

namespace Workshop;

/// <summary>
/// The per-cell state the workshop draws over the castle grid: errors and warnings, the cells a
/// dragged block would cover, the selected block's cells, tints and the blocks covering each cell.
/// Coordinates outside the grid read as a blank cell and are never written.
/// </summary>
public sealed class GridOverlayData
{
    public enum State
    {
        None = 0,
        Warning = 1,
        Error = 2,
    }

    public struct Cell
    {
        public State state;
        public bool highlighted;
        public float colorVariationValue;
        public bool selected;
        public ComparableBitsets.IComparableBitset? blocksBitset;

        public static Cell Empty => new() { colorVariationValue = m_noColorVariation };
    }

    private int m_width;
    private int m_height;
    private const int m_noColorVariation = -1;
    private readonly List<Cell> m_cells = new();

    public GridOverlayData() { }

    public GridOverlayData(int width, int height) => Resize(width, height);

    public int width => m_width;
    public int height => m_height;

    /// <summary>Existing cells keep their contents (they are not moved to match a new width).</summary>
    public void Resize(int width, int height)
    {
        m_width = Math.Max(0, width);
        m_height = Math.Max(0, height);
        int count = m_width * m_height;
        if (m_cells.Count > count) m_cells.RemoveRange(count, m_cells.Count - count);
        while (m_cells.Count < count) m_cells.Add(Cell.Empty);
    }

    public void Clear() => Resize(0, 0);

    /// <summary>Every cell back to a blank cell.</summary>
    public void ClearData()
    {
        for (int i = 0; i < m_cells.Count; i++) m_cells[i] = Cell.Empty;
    }

    public bool HasDifferenceInSelection(Vector2Int first, Vector2Int second) => IsSelected(first.x, first.y) != IsSelected(second.x, second.y);

    /// <summary>Whether the blocks covering two cells differ; a cell outside the grid is covered by none.</summary>
    public bool HasDifferenceInBlocks(Vector2Int first, Vector2Int second)
    {
        var a = GetBlocks(first.x, first.y);
        var b = GetBlocks(second.x, second.y);
        if (a == null && b == null) return false;
        if (a == null || b == null) return true;
        return !a.Equals(b);
    }

    public bool IsOutOfBounds(int x, int y) => x < 0 || y < 0 || x >= m_width || y >= m_height;

    /// <summary>Every state back to None and every tint cleared; highlight, selection and blocks stay.</summary>
    public void ClearColors()
    {
        for (int i = 0; i < m_cells.Count; i++)
        {
            var cell = m_cells[i];
            cell.state = State.None;
            cell.colorVariationValue = m_noColorVariation;
            m_cells[i] = cell;
        }
    }

    public void ClearHighlights()
    {
        for (int i = 0; i < m_cells.Count; i++)
        {
            var cell = m_cells[i];
            cell.highlighted = false;
            m_cells[i] = cell;
        }
    }

    public State GetState(int x, int y) => IsOutOfBounds(x, y) ? State.None : m_cells[x + y * m_width].state;
    public float GetColorVariation(int x, int y) => IsOutOfBounds(x, y) ? m_noColorVariation : m_cells[x + y * m_width].colorVariationValue;
    public bool IsHighlighted(int x, int y) => !IsOutOfBounds(x, y) && m_cells[x + y * m_width].highlighted;
    public bool IsSelected(int x, int y) => !IsOutOfBounds(x, y) && m_cells[x + y * m_width].selected;
    public ComparableBitsets.IComparableBitset? GetBlocks(int x, int y) => IsOutOfBounds(x, y) ? null : m_cells[x + y * m_width].blocksBitset;

    public void SetState(int x, int y, State state) => Change(x, y, (ref Cell c) => c.state = state);
    public void Highlight(int x, int y) => SetHighlight(x, y, true);
    public void SetHighlight(int x, int y, bool value) => Change(x, y, (ref Cell c) => c.highlighted = value);
    public void SetSelection(int x, int y, bool value) => Change(x, y, (ref Cell c) => c.selected = value);
    public void SetBlocks(int x, int y, ComparableBitsets.IComparableBitset? bitset) => Change(x, y, (ref Cell c) => c.blocksBitset = bitset);
    public void SetColorVariation(int x, int y, float value) => Change(x, y, (ref Cell c) => c.colorVariationValue = value);
    public void ClearColorVariation(int x, int y) => SetColorVariation(x, y, m_noColorVariation);

    private delegate void CellChange(ref Cell cell);

    private void Change(int x, int y, CellChange change)
    {
        if (IsOutOfBounds(x, y)) return;
        int index = x + y * m_width;
        var cell = m_cells[index];
        change(ref cell);
        m_cells[index] = cell;
    }
}
