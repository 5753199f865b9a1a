using System.Numerics;
using Engine.Rendering;
using Randomization;
using Shapes;

namespace Game.IslandsMap.Decor;

/// <summary>
/// Sample points over an island's rectangle, one per cell, flagged where they lie on the surface.
/// Baked ahead by tools/DecorGridBake (or at load time from the surface shape) and stored with the preset.
/// </summary>
public sealed class DecorGrid
{
    public float m_cellSize = 100f;
    public bool[] m_flags = Array.Empty<bool>();
    public Vector2 m_startPosition;
    public IntVector2 m_cellsCount;

    public float cellSize => m_cellSize;
    public IReadOnlyList<bool> flags => m_flags;
    public Vector2 startPosition => m_startPosition;
    public IntVector2 cellsCount => m_cellsCount;

    public int GetIndex(int x, int y) => x + y * m_cellsCount.x;

    public Vector2 FromLocalToCellsSpace(Vector2 position) => (position - m_startPosition) / m_cellSize;

    /// <summary>The grid of <paramref name="rect"/>: a flag per sample point, set where the surface contains it.</summary>
    public static DecorGrid Bake(Shape surface, Rect rect, float cellSize = 100f)
    {
        var count = new IntVector2((int)MathF.Ceiling(rect.Width / cellSize), (int)MathF.Ceiling(rect.Height / cellSize));
        var grid = new DecorGrid { m_cellSize = cellSize, m_startPosition = rect.Min, m_cellsCount = count, m_flags = new bool[count.x * count.y] };
        for (int y = 0; y < count.y; y++)
            for (int x = 0; x < count.x; x++)
                grid.m_flags[grid.GetIndex(x, y)] = surface.Contains(rect.Min + cellSize * new Vector2(x, y));
        return grid;
    }
}

/// <summary>
/// Chooses where an island's decor stands: each sprite needs free island points under its anchor
/// (its basement) and points that are not castles above it (its silhouette). Draws come from the
/// island's decor seed, so the decor is the same on every run.
/// </summary>
public sealed class DecorPlacementsGenerator
{
    public enum PointType
    {
        Sea = 0,
        Island = 1,
        Obstacle = 2,
        Decor = 3,
    }

    public struct Point
    {
        public struct SizeCache
        {
            public int axisSize;
            public bool isSuitable;
        }

        public PointType type;
        public SizeCache basement;
        public SizeCache silhouette;
        public bool isSuitable;
        public int suitableIndex;
    }

    /// <summary>An integer rectangle covering the points min ≤ p &lt; min + size on each axis.</summary>
    public readonly record struct GridRect(int x, int y, int width, int height)
    {
        public static GridRect MinMax(int minX, int minY, int maxX, int maxY) => new(minX, minY, maxX - minX, maxY - minY);
    }

    public readonly struct AxesHelper
    {
        public readonly IntVector2 gridSize;
        public readonly bool verticalInversed;
        public readonly bool isWide;
        public readonly IntVector2 size;
        public readonly int maxOppositeSize;
        public readonly int maxMainSize;

        public AxesHelper(IntVector2 gridSize, IntVector2 cells, bool verticalInversed)
        {
            this.gridSize = gridSize;
            this.verticalInversed = verticalInversed;
            isWide = cells.y < cells.x;
            size = isWide ? gridSize : new IntVector2(gridSize.y, gridSize.x);
            maxOppositeSize = (isWide ? cells.y : cells.x) + 1;
            maxMainSize = (isWide ? cells.x : cells.y) + 1;
        }

        public int Index(int i, int j)
        {
            int row = isWide ? j : i;
            if (verticalInversed) row = gridSize.y - 1 - row;
            int column = isWide ? i : j;
            return column + row * gridSize.x;
        }
    }

    private readonly Vector2 m_topLeft;
    private readonly float m_cellSize;
    private readonly IntVector2 m_size;
    private readonly int m_count;
    private readonly DeterministicRandom m_random;
    private readonly Point[] m_points;
    private IntVector2 m_lastBasementSize, m_lastSilhouetteSize;
    private readonly List<int> m_suitablePoints = new();
    private int m_suitablePointsCount;

    public DecorPlacementsGenerator(int seed, Vector2 topLeft, float cellSize, IntVector2 size, IReadOnlyList<bool> flags)
    {
        m_count = size.x * size.y;
        if (flags.Count != m_count) throw new ArgumentException("Invalid flags count");
        m_topLeft = topLeft;
        m_cellSize = cellSize;
        m_size = size;
        m_random = new DeterministicRandom(seed);
        m_points = new Point[m_count];
        for (int i = 0; i < m_count; i++) m_points[i] = new Point { type = flags[i] ? PointType.Island : PointType.Sea };
    }

    public IReadOnlyList<Point> points => m_points;
    public IReadOnlyList<int> suitablePoints => m_suitablePoints;
    public int suitablePointsCount => m_suitablePointsCount;

    public IntVector2 GetPosition(int index) => new(index % m_size.x, index / m_size.x);

    public IntVector2 LocalToGridNearest(Vector2 position)
    {
        var p = (position - m_topLeft) / m_cellSize;
        return new IntVector2((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }

    public GridRect LocalToGridLargest(Rect rect)
    {
        var min = (rect.Min - m_topLeft) / m_cellSize;
        var max = (rect.Max - m_topLeft) / m_cellSize;
        return ClampGridRect(GridRect.MinMax((int)MathF.Floor(min.X), (int)MathF.Floor(min.Y), (int)MathF.Ceiling(max.X), (int)MathF.Ceiling(max.Y)));
    }

    /// <summary>Both corners clamped onto the grid's points: a rectangle reaching past the last point stops one short of it.</summary>
    public GridRect ClampGridRect(GridRect rect)
    {
        int minX = Math.Clamp(rect.x, 0, m_size.x - 1), minY = Math.Clamp(rect.y, 0, m_size.y - 1);
        int maxX = Math.Clamp(rect.x + rect.width, 0, m_size.x - 1), maxY = Math.Clamp(rect.y + rect.height, 0, m_size.y - 1);
        return GridRect.MinMax(minX, minY, maxX, maxY);
    }

    /// <summary>Covered island points take the type; sea, obstacles and decor stay as they are.</summary>
    public void AddRect(GridRect rect, PointType type)
    {
        rect = ClampGridRect(rect);
        for (int y = rect.y; y < rect.y + rect.height; y++)
            for (int x = rect.x; x < rect.x + rect.width; x++)
            {
                ref var point = ref m_points[x + y * m_size.x];
                if (point.type == PointType.Island) point.type = type;
            }
    }

    public void AddRectObstacle(Rect rect) => AddRect(LocalToGridLargest(rect), PointType.Obstacle);

    public void CalculateSuitablePoints(IntVector2 basementSize, IntVector2 silhouetteSize)
    {
        m_lastBasementSize = basementSize;
        m_lastSilhouetteSize = silhouetteSize;
        Pass(new AxesHelper(m_size, basementSize, true), isBasement: true);
        Pass(new AxesHelper(m_size, silhouetteSize, false), isBasement: false);

        m_suitablePoints.Clear();
        for (int i = 0; i < m_count; i++)
        {
            ref var point = ref m_points[i];
            point.isSuitable = point.basement.isSuitable && point.silhouette.isSuitable;
            point.suitableIndex = point.isSuitable ? m_suitablePoints.Count : -1;
            if (point.isSuitable) m_suitablePoints.Add(i);
        }
        m_suitablePointsCount = m_suitablePoints.Count;
    }

    /// <summary>
    /// One suitability pass, from the far end, carrying the run length from the neighbouring point.
    /// A point that does not hold has its cache emptied, so decor placed by an earlier group never
    /// anchors a later basement.
    /// </summary>
    private void Pass(AxesHelper axes, bool isBasement)
    {
        int m = axes.maxMainSize, o = axes.maxOppositeSize;
        bool Holds(int index) => isBasement ? m_points[index].type == PointType.Island : m_points[index].type != PointType.Obstacle;
        ref Point.SizeCache Cache(int index) => ref isBasement ? ref m_points[index].basement : ref m_points[index].silhouette;

        for (int j = axes.size.y - 1; j >= 0; j--)
        {
            for (int i = axes.size.x - 1; i >= 0; i--)
            {
                int index = axes.Index(i, j);
                if (!Holds(index))
                {
                    Cache(index) = default;
                    continue;
                }
                bool nextInside = i + 1 < axes.size.x;
                int run = isBasement || axes.isWide || nextInside ? 1 : m;
                if (nextInside && Holds(axes.Index(i + 1, j))) run = Cache(axes.Index(i + 1, j)).axisSize + 1;
                // A footprint of s cells spans o = s + 1 rows of points, the anchor's included, as the
                // decor it marks does; reaching one row further would keep every sprite a row clear of
                // its neighbours everywhere but at the grid's edge.
                int last = Math.Min(j + o - 1, axes.size.y - 1);
                int rows = last - j + 1;
                bool suitable = run >= m && (rows >= o || (!isBasement && axes.isWide));
                for (int k = 1; suitable && k < rows; k++)
                {
                    int other = axes.Index(i, j + k);
                    suitable = Holds(other) && Cache(other).axisSize >= m;
                }
                Cache(index) = new Point.SizeCache { axisSize = Math.Min(run, m), isSuitable = suitable };
            }
        }
    }

    /// <summary>A drawn suitable point index, skipping removed entries; −1 when none is left. The draw is made whenever the list is not empty.</summary>
    public int GetRandomSuitablePoint()
    {
        if (m_suitablePoints.Count == 0) return -1;
        int r = m_random.Range(0, m_suitablePointsCount);
        if (m_suitablePointsCount == m_suitablePoints.Count) return m_suitablePoints[r];
        foreach (int entry in m_suitablePoints)
        {
            if (entry < 0) continue;
            if (r-- == 0) return entry;
        }
        return -1;
    }

    public void RemoveSuitablePoints(IntVector2 used)
    {
        var b = m_lastBasementSize;
        var rect = ClampGridRect(GridRect.MinMax(used.x - b.x + 1, used.y - b.y + 1, used.x + b.x, used.y + b.y));
        for (int y = rect.y; y < rect.y + rect.height; y++)
            for (int x = rect.x; x < rect.x + rect.width; x++)
            {
                ref var point = ref m_points[x + y * m_size.x];
                if (!point.isSuitable || point.suitableIndex < 0) continue;
                m_suitablePoints[point.suitableIndex] = -1;
                m_suitablePointsCount--;
                point.isSuitable = false;
                point.suitableIndex = -1;
                point.basement = default;
                point.silhouette = default;
            }
    }

    public IEnumerable<PlacedSprite> AddDecorGroup(ProcessedDecorStorage.Group group)
    {
        CalculateSuitablePoints(group.cellsBasementSize, group.cellsSilhouetteSize);
        int count = group.sprites.Count;
        IntVector2? previous = null;
        for (int i = 0; i < count; i++)
        {
            if (previous is { } used) RemoveSuitablePoints(used);
            int index = GetRandomSuitablePoint();
            if (index < 0) yield break;
            var anchor = GetPosition(index);
            var b = m_lastBasementSize;
            AddRect(GridRect.MinMax(anchor.x, anchor.y - b.y, anchor.x + b.x + 1, anchor.y + 1), PointType.Decor);
            previous = anchor;
            yield return PrepareSprite(group.sprites[i], anchor);
        }
    }

    /// <summary>Every group in the storage's order, then sorted for drawing: the ones further back (higher) first.</summary>
    public List<PlacedSprite> AddDecor(ProcessedDecorStorage decor)
    {
        var placed = new List<PlacedSprite>();
        foreach (var group in decor.groups) placed.AddRange(AddDecorGroup(group));
        return placed.OrderByDescending(s => s.position.Y).ToList();
    }

    public PlacedSprite PrepareSprite(ProcessedDecorStorage.SpriteInfo sprite, IntVector2 point) =>
        new(sprite.sprite, sprite.flipped, sprite.pivot, sprite.size, m_topLeft + m_cellSize * new Vector2(point.x, point.y) + sprite.offset);
}
