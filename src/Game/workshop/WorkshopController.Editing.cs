using System.Numerics;
using Analytics;
using DynamicBlocks.Events;
using DynamicBlocks.Serialization;
using Engine.Loop;
using Engine.Objects;
using Game.App.Scenes;
using Gameplay.Blueprints;
using Gameplay.Blueprints.Castles;
using Gameplay.Simulation.Events;
using VEventManager;

namespace Workshop;

// The editing operations keep three things in step: the castle model, the physical castle its
// picture simulates, and the grid and controls around them.
public sealed partial class WorkshopController
{
    private static readonly Vector2[] s_positionHints =
    [
        new(0, 0), new(0.25f, 0), new(-0.25f, 0), new(0, 0.25f), new(0, -0.25f),
        new(0.25f, 0.25f), new(-0.25f, 0.25f), new(0.25f, -0.25f), new(-0.25f, -0.25f),
    ];

    /// <summary>The hit test's offsets in cell units, in the order they are tried.</summary>
    public static IEnumerable<Vector2> GetBlocksPositionHints()
    {
        foreach (var hint in s_positionHints) yield return hint;
    }

    public void RecolorCells()
    {
        m_castle.FillCellsStatus(m_visualGrid.gridOverlayData);
        m_visualGrid.ApplyRecolor();
        m_visualGrid.ColorBorders();
    }

    public void UpdateParameters()
    {
        if (m_managers != null) m_castleStats?.ChangeStats(m_castle);
    }

    public void DestroyByMask(IdentificatorMask mask, bool immediately)
    {
        var simulation = m_visualCastle?.simulationSpace?.simulation;
        if (simulation == null) return;
        simulation.eventBus.Raise(new EntitiesDestroyedByMask(mask, immediately));
        simulation.DestroyByMask(mask, immediately);
    }

    private void DestroyBlockEntities(BlueprintDataCastle.IReadonlyBlockData block)
    {
        if (physicalCastle is not { } castle) return;
        DestroyByMask(new IdentificatorMask(null, castle.groupId, block.gameplayBlockId), true);
    }

    public bool PlaceBlock(IBlueprintBlock block, Vector2Int position, int rotation)
    {
        var placed = m_castle.PlaceBlock(block, position, rotation);
        if (placed == null)
        {
            UnselectBlock();
            return false;
        }
        physicalCastle?.AddBlock(placed.placedBlock);
        SelectBlockInCastle(placed, false);
        RecolorCells();
        UpdateParameters();
        m_hasChanges = true;
        UpdateApplyButton();
        return true;
    }

    public void RemoveCastleBlock(string? blockId, out Vector2Int position, out int rotation)
    {
        var block = m_castle.GetBlock(blockId);
        if (block == null)
        {
            position = Vector2Int.zero;
            rotation = 0;
            return;
        }
        position = block.position;
        rotation = block.rotation;
        m_selectedBlockInCastle = block;
        DestroyBlockEntities(block);
        m_castle.RemoveBlock(block);
        RecolorCells();
        UpdateParameters();
        UpdateApplyButton();
        m_hasChanges = true;
    }

    public void RemoveCastleBlockInWorldPosition(Vector2 worldPosition, out string? blockId, out Vector2Int position, out int rotation)
    {
        var block = GetBlockInWorldPositionWithHint(worldPosition);
        UnselectBlockInCastle(false);
        blockId = null;
        position = Vector2Int.zero;
        rotation = 0;
        if (block == null)
        {
            m_visualGrid.ColorBorders();
            return;
        }
        blockId = block.blockId;
        RemoveCastleBlock(blockId, out position, out rotation);
    }

    /// <summary>A block left the inventory: it leaves the list, the castle and the plate too.</summary>
    public void RemoveBlock(string? blockId)
    {
        m_blocksList?.Remove(blockId);
        RemoveCastleBlock(blockId, out _, out _);
        m_statsPaperPlate?.Remove(blockId);
    }

    public void ClearCastle()
    {
        UnselectBlock();
        foreach (var block in m_castle.blocks.ToList()) DestroyBlockEntities(block);
        m_castle.Clear();
        RecolorCells();
        UpdateParameters();
        m_blocksList?.ForcedUpdateBlocksVisibility();
        UpdateApplyButton();
        EventManager.Instance.Raise(new CastleWorkshopAction(CastleWorkshopAction.Type.CastleCleared));
        m_hasChanges = true;
    }

    /// <summary>
    /// Lays the inventory out as a new castle. Before the first win the castle must be the
    /// tutorial's shape, so the first castle fills that shape; the generator's castle comes when no
    /// fill of it exists.
    /// </summary>
    public void AutoGenerate()
    {
        Awaitable.PiecesAtOnce(AutoGeneratePieces());
    }

    /// <summary>
    /// <see cref="AutoGenerate"/> as the button does it: the tutorial's fill is worked out in the tap's
    /// frame and the castle shown in the next, the two together being a long frame the first time.
    /// </summary>
    public async Task AutoGenerateOverFrames()
    {
        using (LoadingManager.DisableTouches())
            await Awaitable.PiecesOverFramesAsync(AutoGeneratePieces());
    }

    private IEnumerable<bool> AutoGeneratePieces()
    {
        int seed = Engine.Platform.UnseededRandom.Range(int.MinValue, int.MaxValue);
        BlueprintDataCastle? filled = null;
        if (m_tutorialController.isTutorialAvailable)
        {
            // The fill takes the whole inventory into an empty castle of its own, so the castle shown
            // can wait for it.
            var first = new BlueprintDataCastle(managers, new SerializableCastleData(BlueprintDataCastle.CastleGridId, null, seed));
            if (m_tutorialController.TryFillShape(first, managers.blocks.playerBlocks, managers.profile.castle.kingsCapacity))
                filled = first;
            yield return true;
        }
        ClearCastle();
        castle = filled ?? new DynamicBlocks.Generation.CastleGenerator().GenerateForPlayer(GetFreeBlocks(), seed);
    }

    /// <summary>The stored forms of the inventory's blocks not placed in the castle, in inventory order, read when iterated.</summary>
    public IEnumerable<SerializedBlock> GetFreeBlocks()
    {
        var used = new HashSet<string>(m_castle.blocks.Select(b => b.blockId), StringComparer.Ordinal);
        foreach (var block in managers.blocks.playerBlocks)
            if (!used.Contains(block.id)) yield return block.serializedBlock;
    }

    public void HighlightBlock(IBlueprintGrid blockGrid, Vector2Int position, int rotation)
    {
        m_castle.HighlightBlock(m_visualGrid.gridOverlayData, blockGrid, position, rotation);
        m_visualGrid.ApplyRecolor();
    }

    public void ClearHighlight() => m_visualGrid.ClearHighlight();

    /// <summary>Inside the grid's rectangle grown upward by one cell; the lower and left edges in, the upper and right out.</summary>
    public bool EditorAreaContainsWorldPoint(Vector2 point)
    {
        var rect = m_visualGrid.rectTransform;
        var local = rect.Transform.InverseTransformPoint(point);
        var r = rect.Rect;
        float cell = m_castle.grid.height > 0 ? r.Height / m_castle.grid.height : 0;
        return local.X >= r.XMin && local.X < r.XMax && local.Y >= r.YMin && local.Y < r.YMax + cell;
    }

    public bool BlockUsedInCastle(string? blockId) => m_castle.ContainsBlock(blockId);

    // ----- selection -----

    public void SelectBlock(string? blockId)
    {
        m_statsPaperPlate?.Select(blockId);
        m_blocksList?.OnBlockSelected(blockId);
        SelectBlockInCastle(m_castle.GetBlock(blockId), true);
    }

    public void SelectBlock(BlueprintDataCastle.IReadonlyBlockData? block)
    {
        if (block == null) UnselectBlock();
        else SelectBlock(block.blockId);
    }

    public void UnselectBlock()
    {
        m_statsPaperPlate?.Unselect();
        m_blocksList?.OnBlockUnselected();
        UnselectBlockInCastle(true);
    }

    public void SelectBlockInCastle(BlueprintDataCastle.IReadonlyBlockData? block, bool updateBorders)
    {
        if (ReferenceEquals(block, m_selectedBlockInCastle)) return;
        UnselectBlockInCastle(false);
        if (block != null)
        {
            m_selectedBlockInCastle = block;
            m_castle.ChangeBlockSelection(m_visualGrid.gridOverlayData, block, true);
        }
        if (updateBorders) m_visualGrid.ColorBorders();
    }

    public void UnselectBlockInCastle(bool updateBorders)
    {
        if (m_selectedBlockInCastle == null) return;
        // A block removed since keeps no cells of its own in the castle: its marks are cleared by the next fill.
        if (m_castle.GetBlock(m_selectedBlockInCastle.blockId) == m_selectedBlockInCastle)
            m_castle.ChangeBlockSelection(m_visualGrid.gridOverlayData, m_selectedBlockInCastle, false);
        else ClearSelectionMarks();
        if (updateBorders) m_visualGrid.ColorBorders();
        m_selectedBlockInCastle = null;
    }

    private void ClearSelectionMarks()
    {
        var overlay = m_visualGrid.gridOverlayData;
        for (int x = 0; x < overlay.width; x++)
            for (int y = 0; y < overlay.height; y++)
                overlay.SetSelection(x, y, false);
    }

    public string? SelectBlockOnWorldPosition(Vector2 worldPosition)
    {
        var block = GetBlockInWorldPositionWithHint(worldPosition);
        SelectBlock(block);
        return block?.blockId;
    }

    /// <summary>
    /// A tap on the selected block turns it a quarter turn on its cells, as the castle model turns a
    /// block (its top-right corner stays, and it is kept inside the grid); a tap on another block
    /// selects it. The turned block may then overlap others, which the grid shows.
    /// </summary>
    public string? RotateBlockInWorldPosition(Vector2 worldPosition)
    {
        var block = GetBlockInWorldPositionWithHint(worldPosition);
        if (block == null || !ReferenceEquals(block, m_selectedBlockInCastle)) return SelectBlockOnWorldPosition(worldPosition);
        RotateSelectedBlock();
        return block.blockId;
    }

    /// <summary>Turns the block selected on the grid a quarter turn where it stands; nothing without one.</summary>
    public void RotateSelectedBlock()
    {
        if (m_selectedBlockInCastle is not { } block || m_castle.GetBlock(block.blockId) != block) return;
        m_castle.ChangeBlockSelection(m_visualGrid.gridOverlayData, block, false);
        DestroyBlockEntities(block);
        m_castle.RotateBlock(block);
        physicalCastle?.AddBlock(block.placedBlock);
        m_castle.ChangeBlockSelection(m_visualGrid.gridOverlayData, block, true);
        RecolorCells();
        UpdateParameters();
        m_hasChanges = true;
        UpdateApplyButton();
        if (physicalCastle is { } physical)
            m_visualCastle?.simulationSpace?.simulation?.eventBus.Raise(new PartsSelected(new IdentificatorMask(null, physical.groupId, block.gameplayBlockId), m_selectionColor));
        EventManager.Instance.Raise(new CastleWorkshopAction(CastleWorkshopAction.Type.BlockRotated));
    }

    public BlueprintDataCastle.IReadonlyBlockData? GetBlockInWorldPositionWithHint(Vector2 worldPosition)
    {
        foreach (var hint in s_positionHints)
        {
            var cell = m_visualGrid.GetCellIndexFromWorldPosition(worldPosition, hint, Vector2Int.zero);
            if (m_castle.GetTopBlockInCell(cell) is { } block) return block;
        }
        return null;
    }

    // ----- inventory -----

    /// <summary>
    /// A placed block keeps the figures it was placed with: an upgraded one is placed again on its
    /// cells with its turn, so the counters and the picture follow it; a selected one stays selected.
    /// </summary>
    private void RefreshPlacedBlock(DynamicBlocks.Blocks.DynamicBlock block)
    {
        if (m_castle.GetBlock(block.id) is not { } placed) return;
        bool selected = ReferenceEquals(placed, m_selectedBlockInCastle);
        if (selected) UnselectBlockInCastle(false);
        DestroyBlockEntities(placed);
        m_castle.RemoveBlock(placed);
        var again = m_castle.PlaceBlock(block, placed.position, placed.rotation);
        if (again == null) return;
        physicalCastle?.AddBlock(again.placedBlock);
        if (selected) SelectBlockInCastle(again, false);
        RecolorCells();
        UpdateApplyButton();
    }

    private void OnPlayerBlockAdded(PlayerBlockAdded e)
    {
        if (m_managers != null) m_blocksList?.Add(e.block);
    }

    // Before the castle is in (the opening's first frames) there is nothing to mend: the castle and the
    // list are read from the inventory as it is then.
    private void OnPlayerBlockRemoved(PlayerBlockRemoved e)
    {
        if (m_managers != null && m_castle != null) RemoveBlock(e.blockId);
    }

    private void OnPlayerBlockChanged(PlayerBlockChanged e)
    {
        if (m_managers == null || m_castle == null) return;
        RefreshPlacedBlock(e.block);
        UpdateParameters();
        m_statsPaperPlate?.UpdateParameters();
        m_blocksList?.UpdateParameters(e.block.id);
    }
}
