using System.Numerics;
using DynamicBlocks.Blocks.Content;
using Engine.Objects;

namespace Gameplay.Blueprints.Castles;

// Joints between neighbouring blocks and to the basement, made at facing anchors on the blocks'
// outer edges; and the anchor point by which the battle places the castle.
public partial class BlueprintDataCastle
{
    /// <summary>The anchors found in one cell, one slot per half of each edge.</summary>
    public sealed class CellAnchors
    {
        /// <summary>An anchor and where it stands in castle cells (before any clamping).</summary>
        public sealed class AnchorData
        {
            public readonly IBlueprintAnchor anchor;
            public readonly Vector2 worldPosition;

            public AnchorData(IBlueprintAnchor anchor, Vector2 worldPosition)
            {
                this.anchor = anchor;
                this.worldPosition = worldPosition;
            }
        }

        public AnchorData? rightTop;
        public AnchorData? rightBottom;
        public AnchorData? bottomRight;
        public AnchorData? bottomLeft;
        public AnchorData? leftBottom;
        public AnchorData? leftTop;
        public AnchorData? topLeft;
        public AnchorData? topRight;

        public bool hasRightTop => rightTop != null;
        public bool hasRightBottom => rightBottom != null;
        public bool hasBottomRight => bottomRight != null;
        public bool hasBottomLeft => bottomLeft != null;
        public bool hasLeftBottom => leftBottom != null;
        public bool hasLeftTop => leftTop != null;
        public bool hasTopLeft => topLeft != null;
        public bool hasTopRight => topRight != null;

        /// <summary>Side 0 right, 1 bottom, 2 left, 3 top; index 0 is the first half named by the slot order. A filled slot keeps the later anchor.</summary>
        public void Add(IBlueprintAnchor anchor, int side, int index, Vector2 worldPosition)
        {
            var record = new AnchorData(anchor, worldPosition);
            switch (side)
            {
                case 0: SetRight(index, record); break;
                case 1: SetBottom(index, record); break;
                case 2: SetLeft(index, record); break;
                case 3: SetTop(index, record); break;
            }
        }

        public void SetRight(int index, AnchorData record)
        {
            if (index == 0) rightTop = record;
            else rightBottom = record;
        }

        public void SetBottom(int index, AnchorData record)
        {
            if (index == 0) bottomRight = record;
            else bottomLeft = record;
        }

        public void SetLeft(int index, AnchorData record)
        {
            if (index == 0) leftBottom = record;
            else leftTop = record;
        }

        public void SetTop(int index, AnchorData record)
        {
            if (index == 0) topLeft = record;
            else topRight = record;
        }
    }

    /// <summary>
    /// The edge and half of a cell an in-cell position (each coordinate in [0, 1)) belongs to, split
    /// by the cell's diagonals with exact comparisons, as (side, index) for <see cref="CellAnchors.Add"/>.
    /// </summary>
    public static (int side, int index) ClassifyAnchor(float fx, float fy)
    {
        if (fx > fy) return fx > 1 - fy ? (0, fy > 0.5f ? 0 : 1) : (1, fx > 0.5f ? 0 : 1);
        return fx > 1 - fy ? (3, fx > 0.5f ? 1 : 0) : (2, fy > 0.5f ? 1 : 0);
    }

    // Cells beyond the grid's rectangle that anchors of automatic blocks (roofs and merlons standing
    // above a full-height column) fall in, by position; present only while the joints are made.
    private readonly Dictionary<(int x, int y), CellData> m_outerCells = new();

    /// <summary>
    /// Rebuilds the joints between neighbouring blocks and with the basement. An anchor is filed under
    /// the cell it lies in; an anchor beyond the grid's rectangle goes to a cell of its own block out
    /// there, which joins its neighbours as any cell does, so a roof above the top row is held to the
    /// block below it and the top block keeps its own slots.
    /// </summary>
    public void RecreateJoints()
    {
        DropAnchors();
        foreach (var record in m_blocks)
            foreach (var placed in record.blockCache.anchors)
            {
                if (placed.blueprint == null) continue;
                var p = MatrixHelper.MultiplyPoint(placed.matrix, Vector2.Zero);
                int x = (int)MathF.Floor(p.X), y = (int)MathF.Floor(p.Y);
                var cell = m_grid.IsOutOfBounds(x, y) ? OuterCell(x, y, record) : m_cells[x + y * m_grid.width];
                var (side, index) = ClassifyAnchor(p.X - x, p.Y - y);
                cell.anchors ??= new CellAnchors();
                cell.anchors.Add(placed.blueprint, side, index, p);
            }

        m_anchorJoints.Clear();
        for (int x = 0; x < m_grid.width; x++)
            for (int y = 0; y < m_grid.height; y++)
            {
                var cell = m_cells[x + y * m_grid.width];
                if (cell.anchors is { } slots) JoinCell(cell, slots, x, y);
            }
        if (m_outerCells.Count > 0)
            foreach (var ((x, y), cell) in m_outerCells.OrderBy(c => c.Key.x).ThenBy(c => c.Key.y))
                JoinCell(cell, cell.anchors!, x, y);
        DropAnchors();
    }

    private CellData OuterCell(int x, int y, BlockData owner)
    {
        if (!m_outerCells.TryGetValue((x, y), out var cell))
        {
            cell = new CellData();
            cell.Add(owner);
            m_outerCells[(x, y)] = cell;
        }
        return cell;
    }

    /// <summary>The cell at (x, y) holding a block, in the grid or among the outer cells.</summary>
    private CellData? GetJoiningCell(int x, int y) =>
        m_grid.IsOutOfBounds(x, y) ? m_outerCells.GetValueOrDefault((x, y)) : GetCellWithBlock(x, y);

    private void JoinCell(CellData cell, CellAnchors slots, int x, int y)
    {
        var u = cell.firstBlock;
        if (u == null) return;
        var left = GetJoiningCell(x - 1, y);
        var right = GetJoiningCell(x + 1, y);
        var below = GetJoiningCell(x, y - 1);
        var above = GetJoiningCell(x, y + 1);
        bool hasL = left?.anchors != null, hasR = right?.anchors != null, hasB = below?.anchors != null, hasA = above?.anchors != null;
        bool sameL = left != null && left.firstBlock == u, sameR = right != null && right.firstBlock == u;
        bool sameB = below != null && below.firstBlock == u, sameA = above != null && above.firstBlock == u;
        var inverse = MatrixHelper.Inverse(u.lastCacheMatrix);

        void Join(CellAnchors.AnchorData? mine, CellData? neighbour, CellAnchors.AnchorData? theirs, bool condition)
        {
            if (!condition || mine == null || theirs == null) return;
            ConnectAnchors(mine, theirs, u.gameplayBlockId, inverse, neighbour!.firstBlock!.gameplayBlockId);
        }

        Join(slots.leftTop, left, left?.anchors?.rightTop, !sameL && !sameA && hasL);
        Join(slots.leftBottom, left, left?.anchors?.rightBottom, !sameL && !sameB && hasL);
        Join(slots.rightTop, right, right?.anchors?.leftTop, !sameR && !sameA && hasR);
        Join(slots.rightBottom, right, right?.anchors?.leftBottom, !sameR && !sameB && hasR);
        Join(slots.topLeft, above, above?.anchors?.bottomLeft, !sameA && !sameL && hasA);
        Join(slots.topRight, above, above?.anchors?.bottomRight, !sameA && !sameR && hasA);
        Join(slots.bottomLeft, below, below?.anchors?.topLeft, !sameB && !sameL && hasB);
        Join(slots.bottomRight, below, below?.anchors?.topRight, !sameB && !sameR && hasB);

        if (y == 0 && !m_grid.IsOutOfBounds(x, y) && m_basement is { } basement)
        {
            if (slots.bottomLeft != null && !sameL) ConnectAnchors(slots.bottomLeft, basement, u.gameplayBlockId, inverse);
            if (slots.bottomRight != null && !sameR) ConnectAnchors(slots.bottomRight, basement, u.gameplayBlockId, inverse);
        }
    }

    /// <summary>Joins two facing anchors at their midpoint, expressed in the first anchor's part.</summary>
    public void ConnectAnchors(CellAnchors.AnchorData first, CellAnchors.AnchorData second, int firstBlockId, in Matrix4x4 inverseFirstBlockMatrix, int secondBlockId)
    {
        var middle = (first.worldPosition + second.worldPosition) * 0.5f;
        AddAnchorJoint(first, middle, inverseFirstBlockMatrix, firstBlockId, second.anchor.connectedPart.blueprint, secondBlockId);
    }

    /// <summary>Joins an anchor to a placed part (the basement) at the anchor itself.</summary>
    public void ConnectAnchors(CellAnchors.AnchorData first, Placed<IBlueprintPart> part, int firstBlockId, in Matrix4x4 inverseFirstBlockMatrix) =>
        AddAnchorJoint(first, first.worldPosition, inverseFirstBlockMatrix, firstBlockId, part.blueprint, part.blockId);

    private void AddAnchorJoint(CellAnchors.AnchorData first, Vector2 point, in Matrix4x4 inverseFirstBlockMatrix, int firstBlockId, IBlueprintPart? secondPart, int secondBlockId)
    {
        var firstPart = first.anchor.connectedPart;
        var inBlock = MatrixHelper.MultiplyPoint(inverseFirstBlockMatrix, point);
        var inPart = MatrixHelper.MultiplyPoint(MatrixHelper.Inverse(firstPart.matrix), inBlock);
        m_anchorJoints.Add(new DynamicBlueprintJoint(firstPart.blueprint, firstBlockId, secondPart, secondBlockId, inPart));
    }

    /// <summary>The anchor point under the middle of the occupied columns and their width.</summary>
    public void MoveAnchorPoint()
    {
        var (point, width) = BuildingHelper.GetAnchorPoint(m_grid.width, m_grid.height, HasBlockInCell);
        m_anchorPoint = point;
        m_projectionWidth = width;
    }

    private void DropAnchors()
    {
        foreach (var cell in m_cells) cell.anchors = null;
        m_outerCells.Clear();
    }
}
