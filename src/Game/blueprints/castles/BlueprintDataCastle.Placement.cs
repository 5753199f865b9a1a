using System.Numerics;
using Engine.Objects;

namespace Gameplay.Blueprints.Castles;

// How a block's own grid is mapped onto the castle grid. Matrices are column-vector transforms
// (M × (x, y, 0, 1)) kept in the System.Numerics layout, see MatrixHelper. Every function here is
// pure except the bounds check, which reads the castle grid's size.
public partial class BlueprintDataCastle
{
    /// <summary>Tells a cell walk to go on or to stop.</summary>
    public enum IterationCommand
    {
        Continue = 0,
        Break = 1,
    }

    /// <summary>Translation by the position after a clockwise turn of rotation × 90 degrees.</summary>
    public static Matrix4x4 TranslationRotationMatrix(Vector2Int position, int rotation)
    {
        // Built from exact 0/±1 entries: trigonometry would leave 1e-8 residues that rounding
        // later turns into off-by-one cells.
        var (xx, xy, yx, yy) = Mod(rotation, m_rotationsCount) switch
        {
            1 => (0f, -1f, 1f, 0f),
            2 => (-1f, 0f, 0f, -1f),
            3 => (0f, 1f, -1f, 0f),
            _ => (1f, 0f, 0f, 1f),
        };
        return new Matrix4x4(
            xx, xy, 0, 0,
            yx, yy, 0, 0,
            0, 0, 1, 0,
            position.x, position.y, 0, 1);
    }

    /// <summary>The integer point nearest to the image of p (halves to even).</summary>
    public static Vector2Int TransformPoint(in Matrix4x4 matrix, Vector2Int point)
    {
        var p = MatrixHelper.MultiplyPoint(matrix, new Vector2(point.x, point.y));
        return new Vector2Int((int)MathF.Round(p.X, MidpointRounding.ToEven), (int)MathF.Round(p.Y, MidpointRounding.ToEven));
    }

    /// <summary>The castle cell holding the image of the centre of block cell c.</summary>
    public static Vector2Int TransformCellPosition(in Matrix4x4 matrix, Vector2Int cell)
    {
        var p = MatrixHelper.MultiplyPoint(matrix, new Vector2(cell.x + 0.5f, cell.y + 0.5f));
        return new Vector2Int((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y));
    }

    /// <summary>The block's position: where its local origin lands.</summary>
    public static Vector2Int TransformOrigin(in Matrix4x4 matrix) => TransformPoint(matrix, Vector2Int.zero);

    /// <summary>The block's size after the turn, signed: (w, h) becomes (h, −w) for one quarter turn.</summary>
    public static Vector2Int TransformSize(in Matrix4x4 matrix, Vector2Int size) =>
        TransformCellPosition(matrix, size) - TransformCellPosition(matrix, Vector2Int.zero);

    /// <summary>Shifts M so that the rotation corner of the new box lands on that of the previous box.</summary>
    public static Matrix4x4 GlueToCorner(Vector2Int previousPosition, Vector2Int previousRotatedSize, Vector2Int size, in Matrix4x4 matrix)
    {
        var corner = ToVector(m_rotationCornerIndex);
        var previousCorner = Corner(ToVector(previousPosition), ToVector(previousPosition + previousRotatedSize), corner);
        var newCorner = Corner(ToVector(TransformPoint(matrix, Vector2Int.zero)), ToVector(TransformPoint(matrix, size)), corner);
        return MatrixHelper.Compose(Translation(previousCorner - newCorner), matrix);
    }

    /// <summary>Shifts M so that the block's box lies inside a grid of the given size (a larger block sticks out below 0).</summary>
    public static Matrix4x4 ValidatedMatrixBounds(Vector2Int size, in Matrix4x4 matrix, Vector2Int gridSize)
    {
        var q0 = MatrixHelper.MultiplyPoint(matrix, Vector2.Zero);
        var q1 = MatrixHelper.MultiplyPoint(matrix, ToVector(size));
        var low = Vector2.Min(q0, q1);
        var high = Vector2.Max(q0, q1);
        var extent = high - low;
        var newHigh = Vector2.Min(Vector2.Max(low, Vector2.Zero) + extent, ToVector(gridSize));
        return MatrixHelper.Compose(Translation(newHigh - high), matrix);
    }

    /// <summary>
    /// The placement matrix for a new position and rotation, with the position and signed size it
    /// gives. Auto blocks are never pushed into the grid: roofs may stand above the top row.
    /// </summary>
    public static (Matrix4x4 matrix, Vector2Int position, Vector2Int rotatedSize) PrepareMatrix(
        Vector2Int newPosition, int newRotation, bool isAutoBlock, bool rotateAroundCorner,
        Vector2Int previousPosition, Vector2Int previousRotatedSize, Vector2Int size, Vector2Int gridSize)
    {
        var matrix = TranslationRotationMatrix(newPosition, newRotation);
        if (rotateAroundCorner) matrix = GlueToCorner(previousPosition, previousRotatedSize, size, matrix);
        if (!isAutoBlock) matrix = ValidatedMatrixBounds(size, matrix, gridSize);
        return (matrix, TransformOrigin(matrix), TransformSize(matrix, size));
    }

    /// <summary>The castle cell at fraction k of a placed block's covered rectangle.</summary>
    public static Vector2Int GetRotationCorner(Vector2Int position, Vector2Int rotatedSize, Vector2 k)
    {
        var end = position + rotatedSize;
        if (rotatedSize.x < 0) end.x += 1;
        if (rotatedSize.y < 0) end.y += 1;
        var low = Vector2.Min(ToVector(position), ToVector(end));
        var high = Vector2.Max(ToVector(position), ToVector(end));
        var p = low + (high - low) * k + new Vector2(0.5f, 0.5f);
        return new Vector2Int((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y));
    }

    private static Vector2 Corner(Vector2 a, Vector2 b, Vector2 fraction)
    {
        var low = Vector2.Min(a, b);
        var high = Vector2.Max(a, b);
        return low + (high - low) * fraction;
    }

    private static Matrix4x4 Translation(Vector2 offset) => Matrix4x4.CreateTranslation(offset.X, offset.Y, 0f);

    private static Vector2 ToVector(Vector2Int v) => new(v.x, v.y);

    private static int Mod(int value, int modulus) => ((value % modulus) + modulus) % modulus;
}

// The walk over the castle cells a block covers: block cells column by column, bottom up, each
// mapped through the placement matrix; only enabled block cells are visited.
public partial class BlueprintDataCastle
{
    public delegate IterationCommand CellVisitor(bool outOfBounds, int blockX, int blockY, int castleX, int castleY, int castleIndex);

    public delegate void CellAction(bool outOfBounds, int blockX, int blockY, int castleX, int castleY, int castleIndex);

    public delegate IterationCommand FilteredCellVisitor(int blockX, int blockY, int castleX, int castleY, int castleIndex);

    public delegate void FilteredCellAction(int blockX, int blockY, int castleX, int castleY, int castleIndex);

    public static void ApplyToBlockCellsUnfiltred(IBlueprintGrid blockGrid, IBlueprintGrid castleGrid, in Matrix4x4 matrix, CellVisitor visitor)
    {
        int width = castleGrid.width, height = castleGrid.height;
        for (int x = 0; x < blockGrid.width; x++)
            for (int y = 0; y < blockGrid.height; y++)
            {
                var c = TransformCellPosition(matrix, new Vector2Int(x, y));
                if (!blockGrid.GetFlag(x, y)) continue;
                bool outOfBounds = c.x >= width || c.x < 0 || c.y < 0 || c.y >= height;
                if (visitor(outOfBounds, x, y, c.x, c.y, c.x + c.y * width) == IterationCommand.Break) return;
            }
    }

    public static void ApplyToBlockCellsUnfiltred(IBlueprintGrid blockGrid, IBlueprintGrid castleGrid, in Matrix4x4 matrix, CellAction visitor) =>
        ApplyToBlockCellsUnfiltred(blockGrid, castleGrid, matrix, (outOfBounds, bx, by, cx, cy, index) =>
        {
            visitor(outOfBounds, bx, by, cx, cy, index);
            return IterationCommand.Continue;
        });

    /// <summary>The walk over in-rectangle cells only; cells outside the castle never stop it.</summary>
    public static void ApplyToBlockCellsFiltred(IBlueprintGrid blockGrid, IBlueprintGrid castleGrid, in Matrix4x4 matrix, FilteredCellVisitor visitor) =>
        ApplyToBlockCellsUnfiltred(blockGrid, castleGrid, matrix, (outOfBounds, bx, by, cx, cy, index) =>
            outOfBounds ? IterationCommand.Continue : visitor(bx, by, cx, cy, index));

    public static void ApplyToBlockCellsFiltred(IBlueprintGrid blockGrid, IBlueprintGrid castleGrid, in Matrix4x4 matrix, FilteredCellAction visitor) =>
        ApplyToBlockCellsUnfiltred(blockGrid, castleGrid, matrix, (outOfBounds, bx, by, cx, cy, index) =>
        {
            if (!outOfBounds) visitor(bx, by, cx, cy, index);
            return IterationCommand.Continue;
        });

    public void ApplyToBlockCellsUnfiltred(IReadonlyBlockData block, CellVisitor visitor)
    {
        if (block is BlockData record && record.block.grid is { } blockGrid) ApplyToBlockCellsUnfiltred(blockGrid, m_grid, record.lastCacheMatrix, visitor);
    }

    public void ApplyToBlockCellsUnfiltred(IReadonlyBlockData block, CellAction visitor)
    {
        if (block is BlockData record && record.block.grid is { } blockGrid) ApplyToBlockCellsUnfiltred(blockGrid, m_grid, record.lastCacheMatrix, visitor);
    }

    public void ApplyToBlockCellsFiltred(IReadonlyBlockData block, FilteredCellVisitor visitor)
    {
        if (block is BlockData record && record.block.grid is { } blockGrid) ApplyToBlockCellsFiltred(blockGrid, m_grid, record.lastCacheMatrix, visitor);
    }

    public void ApplyToBlockCellsFiltred(IReadonlyBlockData block, FilteredCellAction visitor)
    {
        if (block is BlockData record && record.block.grid is { } blockGrid) ApplyToBlockCellsFiltred(blockGrid, m_grid, record.lastCacheMatrix, visitor);
    }

    /// <summary>The bounds check against this castle's grid.</summary>
    public Matrix4x4 ValidatedMatrixBounds(Vector2Int size, in Matrix4x4 matrix) => ValidatedMatrixBounds(size, matrix, m_grid.size);
}
