using System.Numerics;
using Containers;
using DynamicBlocks.Blocks;
using Engine.Objects;
using Engine.Platform;
using Game.App.Config;
using Game.App.Managers;
using Gameplay.Blueprints;

namespace Gameplay.Blueprints.Castles;

/// <summary>
/// One castle as an editable object: blocks placed on the castle grid "_Full" with a cell position
/// and a quarter-turn rotation, each cell knowing the blocks that cover it; once prepared for play,
/// also its basement, roofs and merlons, the joints between its blocks and its anchor point.
/// </summary>
public partial class BlueprintDataCastle : IBlueprintCastle
{
    /// <summary>The grid every castle is laid out on, whatever its stored form names.</summary>
    public const string CastleGridId = "_Full";

    private const int m_rotationsCount = 4;
    private static readonly Vector2Int m_rotationCornerIndex = new(1, 1);

    private readonly LazyManagers m_managers;
    private readonly BlocksCache m_blocksCache;
    private SerializableCastleData m_data;
    private int m_lastBlockUniqueId;
    private readonly HashSet<string> m_uniqueBlocks = new(StringComparer.Ordinal);
    private readonly HashSet<BlockData> m_autoBlocks = new(ReferenceEqualityComparer.Instance);
    private IBlueprintGrid m_grid;
    private readonly List<BlockData> m_blocks = new();
    private readonly List<CellData> m_cells = new();
    private ReusableIdsGenerator m_reusableIds;
    private Placed<IBlueprintPart>? m_basement;
    private Vector2 m_anchorPoint;
    private float m_projectionWidth;
    private readonly List<IBlueprintJoint> m_anchorJoints = new();

    /// <summary>Builds the castle from a stored castle with the blocks of the block inventory's cache.</summary>
    /// <exception cref="InvalidOperationException">The grids storage has no castle grid.</exception>
    public BlueprintDataCastle(LazyManagers managers, SerializableCastleData data)
        : this(managers, data, (managers ?? throw new ArgumentNullException(nameof(managers))).blocks.cache)
    {
    }

    /// <summary>
    /// Builds the castle from a stored castle, taking its blocks from the block cache (embedded
    /// blocks are put into it). The castle keeps its own copy of the block list: the list handed in
    /// may belong to the pre-saved cache or the profile, and saving rewrites the castle's list in place.
    /// </summary>
    /// <exception cref="InvalidOperationException">The grids storage has no castle grid.</exception>
    /// <exception cref="CastleTooLargeException">The stored castle has more blocks than the grid has cells.</exception>
    public BlueprintDataCastle(LazyManagers managers, SerializableCastleData data, BlocksCache blocksCache)
    {
        ArgumentNullException.ThrowIfNull(managers);
        ArgumentNullException.ThrowIfNull(blocksCache);
        m_managers = managers;
        m_blocksCache = blocksCache;
        m_anchorPoint = Vector2.Zero;
        m_data = new SerializableCastleData(CastleGridId, data.blocks == null ? null : new List<SerializableCastleData.SerializableBlockData>(data.blocks), data.seed);
        m_reusableIds = new ReusableIdsGenerator();
        m_grid = null!;
        Unpack();
    }

    private void Unpack()
    {
        m_grid = m_managers.configs.grids.Get(m_data.gridId)
            ?? throw new InvalidOperationException($"The grids storage has no castle grid '{m_data.gridId}'");
        m_data.blocks ??= new List<SerializableCastleData.SerializableBlockData>();
        CheckSize(m_data.blocks.Count, m_grid);
        m_reusableIds.Clear();
        m_blocks.Clear();
        RebuildCells();

        var cache = m_blocksCache;
        foreach (var record in m_data.blocks)
        {
            IBlueprintBlock? block;
            if (record.hasSerializedBlock && record.serializedBlock != null)
            {
                if (!cache.TryGetDynamic(record.serializedBlock, out var built, out var error))
                {
                    Log.Error($"A block of the stored castle cannot be read and is left out: {error}");
                    continue;
                }
                block = built;
            }
            else if (DynamicBlock.IsDynamicBlockId(record.blockId)) block = cache.GetDynamicByUuid(record.blockId!);
            else continue;
            PlaceBlock(block, record.position, record.rotation);
        }
    }

    // ----- stored form and grid -----

    /// <summary>The held stored form as it stands (refreshed only by saving).</summary>
    public SerializableCastleData serializableCastleData => m_data;

    public IBlueprintGrid grid
    {
        get => m_grid;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var oldSize = m_grid.size;
            m_grid = value;
            m_data.gridId = value.id;
            if (value.size != oldSize)
            {
                RefillCells();
                return;
            }
            foreach (var cell in m_cells) cell.Bind(value, cell.x, cell.y);
        }
    }

    IBlueprintGrid? IBlueprintBuilding.grid => m_grid;

    // ----- block operations -----

    public IReadonlyBlockData? PlaceBlock(IBlueprintBlock? block, Vector2Int position, int rotation) => PlaceBlockInner(block, position, rotation, false);

    public IReadonlyBlockData? PlaceAutoBlock(IBlueprintBlock? block, Vector2Int position, int rotation) => PlaceBlockInner(block, position, rotation, true);

    public void RemoveBlock(IReadonlyBlockData? block)
    {
        int index = IndexOf(block);
        if (index >= 0) RemoveBlock(index);
    }

    public void RemoveBlock(int index)
    {
        if (index < 0 || index >= m_blocks.Count) return;
        var record = m_blocks[index];
        RemoveFromCells(record);
        if (!string.IsNullOrEmpty(record.blockId)) m_uniqueBlocks.Remove(record.blockId);
        if (record.isAutoBlock) m_autoBlocks.Remove(record);
        m_blocks.RemoveAt(index);
        m_reusableIds.Remove(record.reusableIndex);
    }

    /// <summary>Turns a placed block a quarter turn clockwise, keeping its top-right corner where it was.</summary>
    public void RotateBlock(IReadonlyBlockData? block)
    {
        int index = IndexOf(block);
        if (index < 0) return;
        var record = m_blocks[index];
        RemoveFromCells(record);
        PlaceCacheAndValidateBounds(record, record.position, (record.rotation + 1) % m_rotationsCount, true);
        AddToCells(record);
    }

    /// <summary>Removes every block, manual and automatic, and the preparation; gameplay ids are never reused.</summary>
    public void Clear()
    {
        m_uniqueBlocks.Clear();
        m_autoBlocks.Clear();
        m_blocks.Clear();
        m_reusableIds.Clear();
        foreach (var cell in m_cells)
        {
            cell.ClearBlocks();
            cell.anchors = null;
        }
        m_basement = null;
        m_anchorJoints.Clear();
    }

    private IReadonlyBlockData? PlaceBlockInner(IBlueprintBlock? block, Vector2Int position, int rotation, bool isAutoBlock)
    {
        if (block == null || string.IsNullOrEmpty(block.id))
        {
            Log.Warning("Trying to place block with empty id");
            return null;
        }
        if (!isAutoBlock && !m_uniqueBlocks.Add(block.id))
        {
            Log.Warning($"Trying to place duplicate block with id '{block.id}'");
            return null;
        }

        var placed = new BlueprintEditableBlock(block, m_lastBlockUniqueId);
        int capacity = m_reusableIds.capacity;
        var record = new BlockData(block, placed, m_lastBlockUniqueId, isAutoBlock, BlockSize(block))
        {
            reusableIndex = m_reusableIds.Add(),
        };
        if (m_reusableIds.capacity != capacity) ResizeBitsets(m_reusableIds.capacity);

        PlaceCacheAndValidateBounds(record, position, rotation, false);
        m_blocks.Add(record);
        AddToCells(record);
        if (isAutoBlock) m_autoBlocks.Add(record);
        m_lastBlockUniqueId++;
        return record;
    }

    private void PlaceCacheAndValidateBounds(BlockData record, Vector2Int position, int rotation, bool rotateAroundCorner)
    {
        var (matrix, newPosition, rotatedSize) = PrepareMatrix(position, rotation, record.isAutoBlock, rotateAroundCorner,
            record.position, record.rotatedSize, BlockSize(record.block), m_grid.size);
        record.rotation = ((rotation % m_rotationsCount) + m_rotationsCount) % m_rotationsCount;
        record.position = newPosition;
        record.rotatedSize = rotatedSize;
        var change = MatrixHelper.Compose(matrix, MatrixHelper.Inverse(record.lastCacheMatrix));
        record.lastCacheMatrix = matrix;
        record.blockCache.ChangePlace(change);
    }

    private static Vector2Int BlockSize(IBlueprintBlock block) => block.grid?.size ?? new Vector2Int(1, 1);

    private int IndexOf(IReadonlyBlockData? block)
    {
        if (block == null) return -1;
        for (int i = 0; i < m_blocks.Count; i++)
            if (ReferenceEquals(m_blocks[i], block)) return i;
        return -1;
    }

    // ----- queries -----

    public bool ContainsBlock(string? id) => !string.IsNullOrEmpty(id) && m_uniqueBlocks.Contains(id);

    public IReadonlyBlockData? GetBlock(string? id)
    {
        foreach (var record in m_blocks)
            if (string.Equals(record.blockId, id, StringComparison.Ordinal)) return record;
        return null;
    }

    public IEnumerable<IReadonlyBlockData> blocks
    {
        get
        {
            foreach (var record in m_blocks) yield return record;
        }
    }

    public IEnumerable<DynamicBlock> dynamicBlocks
    {
        get
        {
            foreach (var record in m_blocks)
                if (!record.isAutoBlock && record.block is DynamicBlock dynamic) yield return dynamic;
        }
    }

    public IReadOnlyCollection<BlockData> autoBlocks => m_autoBlocks;

    public bool hasBlocks => m_blocks.Count > 0;

    public int manualBlocksCount => m_blocks.Count - m_autoBlocks.Count;

    /// <summary>The last-placed manual block covering the cell (what a touch there picks), or none.</summary>
    public IReadonlyBlockData? GetTopBlockInCell(Vector2Int cell)
    {
        if (m_grid.IsOutOfBounds(cell)) return null;
        var blocksInCell = m_cells[cell.x + cell.y * m_grid.width].blocks;
        for (int i = blocksInCell.Count - 1; i >= 0; i--)
            if (!blocksInCell[i].isAutoBlock) return blocksInCell[i];
        return null;
    }

    public CellData? GetCell(int x, int y) => m_grid.IsOutOfBounds(x, y) ? null : m_cells[x + y * m_grid.width];

    public CellData? GetCellWithBlock(int x, int y)
    {
        var cell = GetCell(x, y);
        return cell != null && cell.blocksCount > 0 ? cell : null;
    }

    private bool HasBlockInCell(int x, int y) => GetCellWithBlock(x, y) != null;

    /// <summary>Rows from the bottom up to the highest one holding a block; 0 for an empty castle.</summary>
    public int castleHeight => BuildingHelper.GetMaxHeight(m_grid.width, m_grid.height, HasBlockInCell);

    // ----- views read by the battle and the previews -----

    public float projectionWidth => m_projectionWidth;

    public Vector2 anchorPoint => m_anchorPoint;

    public IEnumerable<Placed<IBlueprintPart>> parts
    {
        get
        {
            foreach (var record in m_blocks)
                foreach (var part in record.blockCache.parts) yield return part;
            if (m_basement is { } basement) yield return basement;
        }
    }

    public IEnumerable<Placed<IBlueprintJoint>> joints
    {
        get
        {
            foreach (var record in m_blocks)
                foreach (var joint in record.blockCache.joints) yield return joint;
            foreach (var joint in m_anchorJoints) yield return new Placed<IBlueprintJoint>(joint, Matrix4x4.Identity, -1);
        }
    }

    public IEnumerable<Placed<IBlueprintPart>> basements
    {
        get
        {
            if (m_basement is { } basement) yield return basement;
        }
    }

    public int basementsCount => m_basement.HasValue ? 1 : 0;

    public IReadOnlyList<IBlueprintJoint> anchorJoints => m_anchorJoints;

    public IEnumerable<Placed<IBlueprintUnit>> GetUnits(UnitType unitType) =>
        GetPlacedElements(cache => cache.GetUnits(unitType) ?? []);

    IEnumerable<Placed<IBlueprintUnit>>? IBlueprintBuilding.GetUnits(UnitType unitType) => GetUnits(unitType);

    public int GetUnitsCount(UnitType unitType) => GetCount(block => block.GetUnitsCount(unitType));

    public IEnumerable<ICastleEnergyСonsumer> energyСonsumers => GetCacheElements(cache => cache.energyСonsumers);

    public IEnumerable<ICastleDurabilityProducer> durabilityProducers => GetCacheElements(cache => cache.durabilityProducers);

    public IEnumerable<ITierProducer> tierProducers => GetCacheElements(cache => cache.tierProducers);

    /// <summary>Concatenates, block by block in placement order, what the unpacker gives for each block.</summary>
    public IEnumerable<T> GetElements<T>(Func<IBlueprintBlock, IEnumerable<T>> unpacker)
    {
        foreach (var record in m_blocks)
            foreach (var element in unpacker(record.block)) yield return element;
    }

    /// <summary>The same over each block's placed copy, so the elements stand in castle cells.</summary>
    public IEnumerable<Placed<T>> GetPlacedElements<T>(Func<BlueprintEditableBlock, IEnumerable<Placed<T>>> unpacker) where T : class
    {
        foreach (var record in m_blocks)
            foreach (var element in unpacker(record.blockCache)) yield return element;
    }

    public int GetCount(Func<IBlueprintBlock, int> counter)
    {
        int sum = 0;
        foreach (var record in m_blocks) sum += counter(record.block);
        return sum;
    }

    private IEnumerable<T> GetCacheElements<T>(Func<BlueprintEditableBlock, IEnumerable<T>> unpacker)
    {
        foreach (var record in m_blocks)
            foreach (var element in unpacker(record.blockCache)) yield return element;
    }

    // ----- cells -----

    private void RebuildCells()
    {
        int count = m_grid.width * m_grid.height;
        if (m_cells.Count > count) m_cells.RemoveRange(count, m_cells.Count - count);
        while (m_cells.Count < count) m_cells.Add(new CellData());
        for (int x = 0; x < m_grid.width; x++)
            for (int y = 0; y < m_grid.height; y++)
            {
                var cell = m_cells[x + y * m_grid.width];
                cell.ClearBlocks();
                cell.Bind(m_grid, x, y);
            }
    }

    private void RefillCells()
    {
        RebuildCells();
        foreach (var record in m_blocks) AddToCells(record);
    }

    private void AddToCells(BlockData record) =>
        ApplyToBlockCellsFiltred(record, (_, _, _, _, index) => m_cells[index].Add(record));

    private void RemoveFromCells(BlockData record) =>
        ApplyToBlockCellsFiltred(record, (_, _, _, _, index) => m_cells[index].Remove(record));

    private void ResizeBitsets(int bits)
    {
        foreach (var cell in m_cells) cell.ResizeBitset(bits);
    }
}
