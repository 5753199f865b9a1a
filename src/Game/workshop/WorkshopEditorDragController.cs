using System.Numerics;
using Analytics;
using DynamicBlocks.Blocks;
using Engine.Objects;
using Engine.UI;
using Gameplay.Blueprints;
using Gameplay.Blueprints.Castles;
using VEventManager;

namespace Workshop;

/// <summary>
/// The mouse over the castle: a drag lifts the block under the pointer and puts it down where it is
/// let go (off the grid it goes back to the inventory); a tap selects a block, and a tap on the
/// selected block turns it.
/// </summary>
public sealed class WorkshopEditorDragController : Component, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private WorkshopController? m_controller;
    private DynamicBlock? m_dragged;
    private Vector2 m_grabOffset;
    private int m_rotation;
    private Vector2Int m_startPosition;

    public DynamicBlock? dragged => m_dragged;

    public void Init(WorkshopController controller)
    {
        m_controller = controller;
        Cancel();
    }

    private Vector2 World(PointerEventData e)
    {
        var canvas = GameObject.GetComponentInParent<Canvas>();
        return canvas != null ? canvas.ScreenToWorld(e.Position) : e.Position;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (m_controller is not { isStarted: true } c || m_dragged != null) return;
        c.RotateBlockInWorldPosition(World(eventData));
    }

    public void OnBeginDrag(PointerEventData eventData) => BeginDrag(World(eventData));

    public void OnDrag(PointerEventData eventData) => DragTo(World(eventData));

    public void OnEndDrag(PointerEventData eventData) => EndDrag(World(eventData));

    /// <summary>Lifts the block under the point; false when there is none.</summary>
    public bool BeginDrag(Vector2 world)
    {
        if (m_controller is not { isStarted: true } c) return false;
        var pointer = GridPoint(world);
        c.RemoveCastleBlockInWorldPosition(world, out var id, out var position, out int rotation);
        c.OnBeginDragFromEditor();
        if (id == null) return false;
        m_dragged = c.managersBlocks.cache.GetDynamicByUuid(id);
        if (m_dragged == null) return false;
        m_rotation = rotation;
        m_startPosition = position;
        m_grabOffset = pointer - new Vector2(position.x, position.y);
        if (c.draggedBlock is { } image)
        {
            image.rotation = (GameplayToUi.Rotation)rotation;
            image.SetBlock(m_dragged);
            image.GameObject.SetActive(true);
        }
        DragTo(world);
        return true;
    }

    /// <summary>The cell the lifted block's origin would take with the pointer at the point.</summary>
    public Vector2Int TargetCell(Vector2 world)
    {
        var v = GridPoint(world) - m_grabOffset;
        return new Vector2Int((int)MathF.Round(v.X), (int)MathF.Round(v.Y));
    }

    private Vector2 GridPoint(Vector2 world)
    {
        var grid = m_controller!.editorGrid;
        var g = grid.grid;
        return g == null ? Vector2.Zero : grid.GetNormalizedGridPositionFromWorldPosition(world) * new Vector2(g.width, g.height);
    }

    public void DragTo(Vector2 world)
    {
        if (m_controller is not { } c || m_dragged?.grid is not { } blockGrid) return;
        var cell = TargetCell(world);
        if (c.EditorAreaContainsWorldPoint(world)) c.HighlightBlock(blockGrid, cell, m_rotation);
        else c.ClearHighlight();
        if (c.draggedBlock is { } image)
        {
            // The picture follows the pointer, its origin cell under where the block was grabbed.
            var size = c.editorGrid.cellSize;
            var rotated = BlueprintDataCastle.TransformSize(BlueprintDataCastle.TranslationRotationMatrix(Vector2Int.zero, m_rotation), new Vector2Int(blockGrid.width, blockGrid.height));
            var rt = image.GameObject.RectTransform();
            var origin = c.editorGrid.GetWorldPositionFromNormalizedGridPosition((GridPoint(world) - m_grabOffset) / new Vector2(c.castle.grid.width, c.castle.grid.height));
            var parent = rt.Transform.Parent;
            var local = parent != null ? parent.InverseTransformPoint(origin) : origin;
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.Pivot = Vector2.Zero;
            rt.SizeDelta = new Vector2(Math.Abs(rotated.x) * size.X, Math.Abs(rotated.y) * size.Y);
            var parentRect = parent?.GameObject.GetComponent<RectTransform>()?.Rect;
            rt.AnchoredPosition = local - (parentRect is { } r ? new Vector2(r.XMin, r.YMin) : Vector2.Zero);
        }
    }

    /// <summary>Puts the lifted block down at the point, or back into the inventory when the point is off the grid.</summary>
    public bool EndDrag(Vector2 world)
    {
        if (m_controller is not { } c || m_dragged == null) return false;
        var block = m_dragged;
        var cell = TargetCell(world);
        bool inside = c.EditorAreaContainsWorldPoint(world);
        Cancel();
        c.ClearHighlight();
        if (!inside)
        {
            c.UnselectBlock();
            EventManager.Instance.Raise(new CastleWorkshopAction(CastleWorkshopAction.Type.BlockRemoved));
            return false;
        }
        bool placed = c.PlaceBlock(block, cell, m_rotation);
        if (placed && cell != m_startPosition) EventManager.Instance.Raise(new CastleWorkshopAction(CastleWorkshopAction.Type.BlockMoved));
        return placed;
    }

    private void Cancel()
    {
        m_dragged = null;
        if (m_controller?.draggedBlock is { } image)
        {
            image.SetBlock(null);
            image.GameObject.SetActive(false);
        }
    }
}
