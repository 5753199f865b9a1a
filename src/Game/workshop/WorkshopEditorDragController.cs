using System.Numerics;
using Engine.Objects;
using Engine.UI;
using NewWorkshop.Components;

namespace Workshop;

/// <summary>
/// The pointer over the castle: a press selects the block under it, a tap on the block that was
/// already selected turns it, and a drag lifts the block out of the castle and hands the drag to its
/// list item, which then moves like one dragged out of the list.
/// </summary>
public sealed class WorkshopEditorDragController : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private WorkshopController? m_controller;
    private Vector2 m_clickWorldPosition;
    private ListItemBlock? m_draggableItem;
    private Canvas? m_canvas;
    private bool m_dragWasStarted;
    private bool m_pressedSelected;
    private PointerEventData? m_beginEvent;
    private int m_beginFrame = -1;

    public ListItemBlock? draggableItem => m_draggableItem;

    public void Init(WorkshopController controller)
    {
        m_controller = controller;
        m_canvas = GameObject.GetComponentInParent<Canvas>()?.RootCanvas;
    }

    private Vector2 World(Vector2 screen) => m_canvas != null ? m_canvas.ScreenToWorld(screen) : screen;

    public void OnPointerDown(PointerEventData eventData) => PointerDown(World(eventData.Position));

    public void OnPointerUp(PointerEventData eventData) => PointerUp();

    /// <summary>Selects the block under the point (or clears the selection).</summary>
    public void PointerDown(Vector2 world)
    {
        if (m_controller is not { isStarted: true } c) return;
        m_clickWorldPosition = world;
        var before = c.selectedBlockInCastleId;
        var id = c.SelectBlockOnWorldPosition(world);
        m_pressedSelected = id != null && id == before;
        m_dragWasStarted = false;
    }

    public void PointerUp()
    {
        if (m_controller is not { isStarted: true } c || m_dragWasStarted) return;
        // Only a second tap on a block turns it; the first one has just selected it.
        if (m_pressedSelected) c.RotateBlockInWorldPosition(m_clickWorldPosition);
        else c.SelectBlockOnWorldPosition(m_clickWorldPosition);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        (m_beginEvent, m_beginFrame) = (eventData, Engine.Loop.Time.FrameCount);
        BeginDrag(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        // The drag step that follows the beginning in its frame carries the motion the beginning
        // already put the block under the pointer with.
        bool repeat = ReferenceEquals(eventData, m_beginEvent) && m_beginFrame == Engine.Loop.Time.FrameCount;
        m_beginEvent = null;
        if (!repeat) m_draggableItem?.dragHandler?.DragManually(eventData.Delta, eventData.Position);
    }

    public void OnEndDrag(PointerEventData eventData) => EndDrag(eventData.Position);

    /// <summary>Lifts the block under the press; false when there is none or it has no list item.</summary>
    public bool BeginDrag(Vector2 screen)
    {
        if (m_controller is not { isStarted: true } c) return false;
        m_dragWasStarted = true;
        c.RemoveCastleBlockInWorldPosition(m_clickWorldPosition, out var id, out var cell, out int rotation);
        var item = c.blocksList?.CreateAndGet(id);
        if (item == null) return false;
        m_draggableItem = item;
        RectTransform.UpdateDirty();
        // The item's picture jumps from its place in the list to the pointer.
        var from = m_canvas != null ? m_canvas.WorldToScreen(item.Transform.Position) : item.Transform.Position;
        item.SetInitialBlockState(cell, rotation);
        item.dragHandler?.DragStartManually(screen - from);
        c.OnBeginDragFromEditor();
        return true;
    }

    public void EndDrag(Vector2 screen)
    {
        if (m_draggableItem != null) m_draggableItem.dragHandler?.DragEndManually(screen);
        m_draggableItem = null;
        m_controller?.UpdateControls();
    }

    protected override bool WantsLoop => false;
}
