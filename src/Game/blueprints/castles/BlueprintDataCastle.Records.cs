/*
 * Holds the records behind a castle's placement: one object per placed block, one per castle cell,
 * and a building copy that also carries a projection width. A block record keeps the matrix that
 * the cell walks read to find the cells it covers. Each cell keeps its blocks as a list, three
 * counters and an optional bitset, which change together on add, remove and clear. The validation
 * code reads collisions and bounds errors from those counters without searching the list.
 */
using System.Numerics;
using Containers;
using Engine.Objects;

namespace Gameplay.Blueprints.Castles;

public partial class BlueprintDataCastle
{
    /// <summary>A placed block as the workshop and the caches hold it.</summary>
    public interface IReadonlyBlockData
    {
        /// <summary>
        /// The castle's cell walks act on BlockData alone; another implementation passed to them is
        /// skipped without an error.
        /// </summary>
        Vector2Int position { get; }
        int rotation { get; }
        Matrix4x4 matrix { get; }
        BlueprintEditableBlock placedBlock { get; }
        int gameplayBlockId { get; }
        string blockId { get; }
        Vector2Int GetRotationCorner(Vector2 corner);
    }

    /// <summary>One placed block: where it stands, how it is turned, and its copy in castle cells.</summary>
    public sealed class BlockData : IReadonlyBlockData
    {
        public readonly float m_colorVariation;
        public Vector2Int position;
        public int rotation;
        /// <summary>
        /// The block's bit in the bitsets of its cells. It must stay unchanged while a cell holds
        /// the block, or Remove clears the wrong bit.
        /// </summary>
        public int reusableIndex;
        public readonly IBlueprintBlock block;
        public readonly BlueprintEditableBlock blockCache;
        public readonly int gameplayBlockId;
        public readonly bool isAutoBlock;
        /// <summary>
        /// Cell walks use this matrix and not position or rotation, so all three must be updated
        /// together.
        /// </summary>
        public Matrix4x4 lastCacheMatrix = Matrix4x4.Identity;
        /// <summary>
        /// Signed size after the turn: a 2 by 3 block turned once gives (3, -2).
        /// </summary>
        public Vector2Int rotatedSize;

        public BlockData(IBlueprintBlock block, BlueprintEditableBlock blockCache, int gameplayBlockId, bool isAutoBlock, Vector2Int size)
        {
            // The workshop's tint only: not part of any repeatable result.
            m_colorVariation = Engine.Platform.UnseededRandom.value;
            this.block = block;
            this.blockCache = blockCache;
            this.gameplayBlockId = gameplayBlockId;
            this.isAutoBlock = isAutoBlock;
            rotatedSize = size;
        }

        public float colorVariation => m_colorVariation;
        public string blockId => block.id;
        public Matrix4x4 matrix => lastCacheMatrix;
        public BlueprintEditableBlock placedBlock => blockCache;

        /// <summary>
        /// Explicit members give readers of the interface get-only access to fields that the castle
        /// itself can change.
        /// </summary>
        Vector2Int IReadonlyBlockData.position => position;
        int IReadonlyBlockData.rotation => rotation;
        int IReadonlyBlockData.gameplayBlockId => gameplayBlockId;

        public Vector2Int GetRotationCorner(Vector2 corner) => BlueprintDataCastle.GetRotationCorner(position, rotatedSize, corner);

        public override string ToString() => $"{blockId} #{gameplayBlockId} at {position} turned {rotation}";
    }

    /// <summary>One castle cell and the blocks covering it, in the order they were added.</summary>
    public sealed class CellData
    {
        private IBlueprintGrid? m_grid;
        private int m_x;
        private int m_y;
        private readonly List<BlockData> m_blocks = new();
        /// <summary>
        /// Equals the manual and automatic counts added together, and the length of the list.
        /// </summary>
        private int m_blocksCount;
        private int m_manualBlocksCount;
        private int m_autoBlocksCount;
        private ComparableBitsets.IComparableBitset? m_blocksBitset;
        /// <summary>Anchor slots, present only while the castle makes its joints.</summary>
        public CellAnchors? anchors;

        public int x => m_x;
        public int y => m_y;
        public IReadOnlyList<BlockData> blocks => m_blocks;
        public ComparableBitsets.IComparableBitset? blocksBitset => m_blocksBitset;
        public int blocksCount => m_blocksCount;
        public int manualBlocksCount => m_manualBlocksCount;
        public int autoBlocksCount => m_autoBlocksCount;

        public bool hasManualBlocks => m_manualBlocksCount > 0;
        /// <summary>
        /// Automatic blocks count too, so a roof over a manual block is a collision.
        /// </summary>
        public bool hasCollisions => m_blocksCount > 1;
        /// <summary>A manual block stands on a disabled cell; automatic blocks never count.</summary>
        public bool isOutOfBounds => m_manualBlocksCount > 0 && m_grid != null && !m_grid.GetFlag(m_x, m_y);
        public bool hasErrors => hasCollisions || isOutOfBounds;
        public BlockData? firstBlock => m_blocksCount > 0 ? m_blocks[0] : null;

        public BlockData? firstManualBlock
        {
            get
            {
                foreach (var block in m_blocks)
                    if (!block.isAutoBlock) return block;
                return null;
            }
        }

        /// <summary>
        /// Until a grid is bound, isOutOfBounds stays false whatever the cell holds.
        /// </summary>
        internal void Bind(IBlueprintGrid grid, int x, int y)
        {
            m_grid = grid;
            m_x = x;
            m_y = y;
        }

        internal void ClearBlocks()
        {
            m_blocks.Clear();
            m_blocksCount = m_manualBlocksCount = m_autoBlocksCount = 0;
            m_blocksBitset?.Clear();
        }

        /// <summary>
        /// Duplicates are not checked: adding a block twice would count it twice and report a
        /// collision.
        /// </summary>
        internal void Add(BlockData block)
        {
            m_blocks.Add(block);
            Count(block, 1);
            if (m_blocksBitset != null) m_blocksBitset[block.reusableIndex] = true;
        }

        internal void Remove(BlockData block)
        {
            // For a block not held here, going on would lower the counters wrongly and might clear
            // a bit that another block uses.
            if (!m_blocks.Remove(block)) return;
            Count(block, -1);
            if (m_blocksBitset != null) m_blocksBitset[block.reusableIndex] = false;
        }

        internal void ResizeBitset(int bits)
        {
            // Only grows: with 64 bits, a request for 40 changes nothing.
            if (m_blocksBitset != null && m_blocksBitset.count >= bits) return;
            m_blocksBitset = ComparableBitsets.Create(bits);
            // The new bitset replaces the old one, so the bits of blocks already here are set
            // again from the list.
            foreach (var block in m_blocks) m_blocksBitset[block.reusableIndex] = true;
        }

        private void Count(BlockData block, int change)
        {
            m_blocksCount += change;
            if (block.isAutoBlock) m_autoBlocksCount += change;
            else m_manualBlocksCount += change;
        }
    }
}

/// <summary>A building copy of a whole castle, carrying the castle's projection width.</summary>
public class BlueprintEditableCastle : BlueprintEditableBuilding, IBlueprintCastle
{
    private float m_projectionWidth;

    public BlueprintEditableCastle() { }

    /// <summary>
    /// Sets the field, not the virtual property, so no override runs during construction.
    /// </summary>
    public BlueprintEditableCastle(IBlueprintCastle castle, int blockId) : base(castle, blockId) => m_projectionWidth = castle.projectionWidth;

    public virtual float projectionWidth { get => m_projectionWidth; set => m_projectionWidth = value; }
}
