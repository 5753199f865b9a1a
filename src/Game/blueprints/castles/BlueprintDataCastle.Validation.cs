using System.Numerics;
using DynamicBlocks.Serialization;
using Engine.Objects;
using Gameplay.Blueprints;
using Workshop;

namespace Gameplay.Blueprints.Castles;

// The castle accepts any placement while the player edits it; these tests say what is wrong
// (blocks sharing cells, manual blocks on disabled cells), what the castle may hold, and what a
// save keeps. The workshop decides from them what to show and whether to save.
public partial class BlueprintDataCastle
{
    private static readonly UnitType[] s_weaponTypes = UnitTypeExtensions.GetUnits(UnitGroup.Weapon).ToArray();

    /// <summary>
    /// Whether any cell is shared or out of bounds, and the kings, weapons and blocks that stand
    /// on sound cells only.
    /// </summary>
    public void CheckIncorrectCells(out bool hasCollisions, out bool hasOutOfBounds,
        out int correctKingsCount, out int correctWeaponsCount, out int correctBlocksCount)
    {
        hasCollisions = false;
        hasOutOfBounds = false;
        correctKingsCount = 0;
        correctWeaponsCount = 0;
        correctBlocksCount = 0;

        int width = m_grid.width, height = m_grid.height;
        for (int x = 0; x < width && !(hasCollisions && hasOutOfBounds); x++)
            for (int y = 0; y < height && !(hasCollisions && hasOutOfBounds); y++)
            {
                var cell = m_cells[x + y * width];
                hasCollisions |= cell.hasCollisions;
                hasOutOfBounds |= cell.isOutOfBounds;
            }

        foreach (var record in m_blocks)
        {
            if (IsIncorrect(record)) continue;
            correctBlocksCount++;
            foreach (var type in s_weaponTypes) correctWeaponsCount += record.block.GetUnitsCount(type);
            correctKingsCount += record.block.GetUnitsCount(UnitType.King);
        }
    }

    /// <summary>A block is incorrect when one of its cells inside the castle is shared or out of bounds.</summary>
    private bool IsIncorrect(BlockData record)
    {
        bool incorrect = false;
        ApplyToBlockCellsFiltred(record, (_, _, _, _, index) =>
        {
            incorrect = m_cells[index].hasErrors;
            return incorrect ? IterationCommand.Break : IterationCommand.Continue;
        });
        return incorrect;
    }

    /// <summary>
    /// (kings over capacity, power over its maximum, mana over its maximum, any of these, room for
    /// one more king). Every king counts, on sound cells or not.
    /// </summary>
    public (bool kingsOverflow, bool powerOverflow, bool manaOverflow, bool anyOverflow, bool canAddKing) CheckConsumptionOverflows()
    {
        var info = BuildingHelper.GetInfo(this, m_managers.configs.config).parameters;
        int kings = GetUnitsCount(UnitType.King);
        int capacity = m_managers.profile.castle.kingsCapacity;
        bool kingsOverflow = capacity < kings;
        bool powerOverflow = info.maxPower < info.powerConsumption;
        bool manaOverflow = info.maxMana < info.manaConsumption;
        return (kingsOverflow, powerOverflow, manaOverflow, kingsOverflow || powerOverflow || manaOverflow, capacity >= kings + 1);
    }

    /// <summary>Whether a cell of the block falls outside the castle's rectangle or on a disabled cell.</summary>
    public bool HasOutOfBoundsInBlock(IReadonlyBlockData block)
    {
        bool result = false;
        ApplyToBlockCellsUnfiltred(block, (outOfBounds, _, _, x, y, _) =>
        {
            result = outOfBounds || !m_grid.GetFlag(x, y);
            return result ? IterationCommand.Break : IterationCommand.Continue;
        });
        return result;
    }

    /// <summary>Whether a cell of the block inside the castle is shared with another block.</summary>
    public bool HasCollisionsInBlock(IReadonlyBlockData block)
    {
        bool result = false;
        ApplyToBlockCellsFiltred(block, (_, _, _, _, index) =>
        {
            result = m_cells[index].hasCollisions;
            return result ? IterationCommand.Break : IterationCommand.Continue;
        });
        return result;
    }

    /// <summary>
    /// Removes every block that leaves the grid or stands on a disabled cell, then every block still
    /// sharing a cell; each removal frees its cells, so of two overlapping blocks the later one goes.
    /// </summary>
    public void ClearIncorrectBlocks()
    {
        for (int i = m_blocks.Count - 1; i >= 0; i--)
            if (HasOutOfBoundsInBlock(m_blocks[i])) RemoveBlock(i);
        for (int i = m_blocks.Count - 1; i >= 0; i--)
            if (HasCollisionsInBlock(m_blocks[i])) RemoveBlock(i);
    }

    /// <summary>Whether a manual block could stand there without any error; automatic blocks do not stand in its way.</summary>
    public bool CanPlaceBlock(IBlueprintBlock? block, Vector2Int position, int rotation)
    {
        if (block == null || string.IsNullOrEmpty(block.id) || ContainsBlock(block.id)) return false;
        var size = BlockSize(block);
        var (matrix, _, _) = PrepareMatrix(position, rotation, false, false, position, size, size, m_grid.size);
        if (block.grid is not { } blockGrid) return false;
        bool result = true;
        ApplyToBlockCellsUnfiltred(blockGrid, m_grid, matrix, (outOfBounds, _, _, x, y, index) =>
        {
            result = !outOfBounds && !m_cells[index].hasManualBlocks && m_grid.GetFlag(x, y);
            return result ? IterationCommand.Continue : IterationCommand.Break;
        });
        return result;
    }

    /// <summary>Whether the grid has the castle's size and is enabled exactly where a manual block stands.</summary>
    public bool IsMatchesGrid(IBlueprintGrid grid)
    {
        if (grid.width != m_grid.width || grid.height != m_grid.height) return false;
        for (int x = 0; x < m_grid.width; x++)
            for (int y = 0; y < m_grid.height; y++)
                if (grid.GetFlag(x, y) != m_cells[x + y * m_grid.width].hasManualBlocks) return false;
        return true;
    }

    /// <summary>Switches the grid off, then on under every manual block's cells inside the castle.</summary>
    public void FillManualBlocksToGrid(BlueprintGrid grid)
    {
        for (int x = 0; x < grid.width; x++)
            for (int y = 0; y < grid.height; y++)
                grid.SetFlag(x, y, false, false);
        foreach (var record in m_blocks)
        {
            if (record.isAutoBlock) continue;
            ApplyToBlockCellsFiltred(record, (_, _, x, y, _) =>
            {
                if (!grid.IsOutOfBounds(x, y)) grid.SetFlag(x, y, true, false);
            });
        }
    }

    /// <summary>
    /// Drops the wrong blocks and writes the manual blocks back into the held stored form, which it
    /// returns. A castle gets its seed at its first save with blocks and keeps it while it has blocks.
    /// </summary>
    public SerializableCastleData UpdateSerializableData()
    {
        ClearIncorrectBlocks();
        m_data.gridId = m_grid.id;
        if (m_data.blocks == null || m_data.blocks.Count == 0)
        {
            m_data.blocks = new List<SerializableCastleData.SerializableBlockData>(m_blocks.Count);
            m_data.seed = Engine.Platform.UnseededRandom.Range(int.MinValue, int.MaxValue);
        }
        else
        {
            m_data.blocks.Clear();
        }
        foreach (var record in m_blocks)
        {
            if (record.isAutoBlock) continue;
            m_data.blocks.Add(new SerializableCastleData.SerializableBlockData
            {
                position = record.position,
                rotation = record.rotation,
                blockId = record.blockId,
                hasSerializedBlock = false,
                serializedBlock = null,
            });
        }
        return m_data;
    }

    /// <summary>A copy of the saved form in which every block the cache knows is embedded: the form of a pre-saved castle.</summary>
    public SerializableCastleData BakeBlocksInSerializableData()
    {
        var baked = UpdateSerializableData().Clone();
        var records = baked.blocks!;
        for (int i = 0; i < records.Count; i++)
        {
            var record = records[i];
            if (record.hasSerializedBlock && record.serializedBlock != null) continue;
            if (m_blocksCache.GetDynamicByUuid(record.blockId) is not { } block) continue;
            record.serializedBlock = block.serializedBlock.Clone();
            record.hasSerializedBlock = true;
            record.blockId = record.serializedBlock.uuid;
            records[i] = record;
        }
        return baked;
    }

    /// <summary>
    /// Paints the overlay: error cells Error, the other cells of every block involved in an error
    /// Warning, the rest None; sound cells carry their first manual block's tint.
    /// </summary>
    public void FillCellsStatus(GridOverlayData overlay)
    {
        overlay.ClearColors();
        int width = m_grid.width, height = m_grid.height;
        for (int x = 0; x < width; x++)
            for (int y = 0; y < height; y++)
            {
                var cell = m_cells[x + y * width];
                overlay.SetBlocks(x, y, cell.blocksBitset);
                if (!cell.isOutOfBounds && cell.blocksCount <= 1)
                {
                    if (cell.firstManualBlock is { } manual) overlay.SetColorVariation(x, y, manual.colorVariation);
                    else overlay.ClearColorVariation(x, y);
                    continue;
                }
                overlay.ClearColorVariation(x, y);
                overlay.SetState(x, y, GridOverlayData.State.Error);
                foreach (var block in cell.blocks)
                    ApplyToBlockCellsFiltred(block, (_, _, cx, cy, _) =>
                    {
                        if (overlay.GetState(cx, cy) != GridOverlayData.State.Error) overlay.SetState(cx, cy, GridOverlayData.State.Warning);
                    });
            }
    }

    /// <summary>Highlights the cells a manual block of that grid would cover at that position and rotation.</summary>
    public void HighlightBlock(GridOverlayData overlay, IBlueprintGrid blockGrid, Vector2Int position, int rotation)
    {
        overlay.ClearHighlights();
        var size = blockGrid.size;
        var (matrix, _, _) = PrepareMatrix(position, rotation, false, false, position, size, size, m_grid.size);
        ApplyToBlockCellsFiltred(blockGrid, m_grid, matrix, (_, _, x, y, _) => overlay.Highlight(x, y));
    }

    /// <summary>Marks or unmarks the cells of one of this castle's placed blocks as selected.</summary>
    /// <exception cref="ArgumentException">The block is not one of this castle's placed blocks.</exception>
    public void ChangeBlockSelection(GridOverlayData overlay, IReadonlyBlockData block, bool selected)
    {
        if (IndexOf(block) < 0) throw new ArgumentException("The block is not placed in this castle", nameof(block));
        ApplyToBlockCellsFiltred(block, (_, _, x, y, _) => overlay.SetSelection(x, y, selected));
    }
}
