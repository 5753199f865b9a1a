/*
 * Runs one list entry for a block through its pooled life, its hide and show transitions and its
 * drag. Init binds the entry to a block, a wrapper and the owning list; TryHide and TryShow start
 * a transition that Update carries to OnHidden or OnShown. A drag goes through OnBeginDrag, OnDrag
 * and OnEndDrag in that order: the first lifts the draggable child into the controller's drag
 * layer and borrows its picture, the last asks the controller to place the block and puts
 * everything back. Placement and highlight share one cell calculation, GetCellIndex.
 */
using System.Numerics;
using Analytics;
using Components;
using DynamicBlocks.Blocks;
using Engine.Loop;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using UIComponents;
using VModules.ObjectManager;
using Helpers;
using VEventManager;
using Workshop;

namespace NewWorkshop.Components;

/// <summary>
/// One inventory block in the list, and the thing that is dragged: from the list onto the grid to
/// place it, within the castle to move it, off the castle to take it out. Over the grid the block is
/// drawn by the workshop's one dragged-block picture at the grid's cell size.
/// </summary>
public sealed class ListItemBlock : PoolableComponent, IScrollableDraggableElement
{
    /// <summary>
    /// Hidding and Showing are the passing states that Update advances; Hidden and Shown are at
    /// rest and make Update return at once.
    /// </summary>
    public enum State { Hidden = 0, Hidding = 1, Showing = 2, Shown = 3 }

    public const string TemplateName = "Workshop/ListItemBlock";
    /// <summary>How long the item takes to shrink out of the list or grow back into it, in seconds.</summary>
    public const float ShowHideSeconds = 0.15f;

    [SerializeField] internal GameplayToUi.GameplayToUiBlock? m_staticBlock;
    [SerializeField] internal FlagParameters? m_parameters;
    [SerializeField] internal ProductionPlate? m_productionPlate;
    [SerializeField] internal RarityStars? m_stars;
    [SerializeField] internal CanvasGroup? m_staticBlockCanvasGroup;
    [SerializeField] internal CanvasGroup? m_canvasGroup;
    // The looks of the pressed and selected states, where an animator's flags would drive them.
    [SerializeField] internal GameObject? m_pressedLook;
    [SerializeField] internal GameObject? m_selectedLook;
    [SerializeField] internal GameObject? m_newMark;
    [SerializeField] internal RectTransform? m_draggableChild;
    [SerializeField] internal ScrollableDragHandler? m_dragHandler;
    private WorkshopController? m_controller;
    private DynamicBlock? m_block;
    /// <summary>
    /// Parent, sibling index and offsets of the draggable child as they were before the drag;
    /// OnEndDrag restores the child from them.
    /// </summary>
    private Transform? m_defaultParent;
    private int m_indexInDefaultParent;
    private Vector2 m_defaultOffsetMin, m_defaultOffsetMax;
    /// <summary>
    /// Size of the dragged block counted in grid cells, set when a drag begins and read by
    /// GetCellIndex.
    /// </summary>
    private Vector2 m_draggedSize;
    private WorkshopBlocksList? m_parent;
    private RectTransform? m_wrapperRect;
    private GameplayToUi.GameplayToUiBlock? m_animatedBlock;
    private RectTransform? m_animatedBlockTransform;
    /// <summary>
    /// True while the latest drag step was over the grid, which lets OnDrag notice the single step
    /// that leaves it.
    /// </summary>
    private bool m_wasInEditor;
    /// <summary>
    /// Number of quarter turns for the current drag. OnEndDrag sets it back to 0, so a drag from
    /// the list starts unturned unless SetInitialBlockState is called first.
    /// </summary>
    private int m_blockRotation;
    private int m_blockPreviousRotation;
    private Vector2Int m_blockPreviousCellIndex;
    private bool m_isNew;
    private bool m_isDraggedBlockFromField;
    private State m_state = State.Shown;
    /// <summary>
    /// Seconds since the current transition began.
    /// </summary>
    private float m_transition;
    private bool m_pressed, m_selected;

    public RectTransform rectTransform => GameObject.RectTransform();
    public ScrollableDragHandler? dragHandler => m_dragHandler;
    public DynamicBlock? block => m_block;
    public int blockRotation => m_blockRotation;
    public State state => m_state;
    public RectTransform? wrapperRect => m_wrapperRect;
    public RectTransform? draggableChild => m_draggableChild;
    /// <summary>
    /// Derived from the borrowed picture: true from OnBeginDrag until OnEndDrag drops the
    /// reference, and false throughout if the controller has no picture to lend.
    /// </summary>
    public bool isDragged => m_animatedBlock != null;
    public bool wasInEditor => m_wasInEditor;
    public bool isPressed => m_pressed;
    public bool isSelected => m_selected;
    public bool isDraggedBlockFromField => m_isDraggedBlockFromField;

    public void Setup(GameplayToUi.GameplayToUiBlock staticBlock, FlagParameters flags, ProductionPlate production, RarityStars stars,
        CanvasGroup staticGroup, CanvasGroup group, GameObject pressedLook, GameObject selectedLook, GameObject newMark,
        RectTransform draggableChild, ScrollableDragHandler dragHandler)
    {
        (m_staticBlock, m_parameters, m_productionPlate, m_stars, m_staticBlockCanvasGroup, m_canvasGroup) = (staticBlock, flags, production, stars, staticGroup, group);
        (m_pressedLook, m_selectedLook, m_newMark, m_draggableChild, m_dragHandler) = (pressedLook, selectedLook, newMark, draggableChild, dragHandler);
    }

    // ----- pool -----

    public override void OnCreated() => m_dragHandler?.SetDraggableElement(this);

    /// <summary>
    /// Resets what Init leaves alone, such as the state, the alpha and the pressed look, so that
    /// the next block does not inherit them. The block, controller and wrapper references stay
    /// until Init overwrites them.
    /// </summary>
    public override void OnBeforeRecycle()
    {
        m_staticBlock?.SetBlock(null);
        if (m_staticBlockCanvasGroup != null) m_staticBlockCanvasGroup.Alpha = 1;
        m_state = State.Shown;
        m_isDraggedBlockFromField = false;
        SetSelectedLook(false);
        SetPressed(false);
    }

    // ----- set-up -----

    public void Init(WorkshopController? controller, WorkshopBlocksList? parent, DynamicBlock block, RectTransform rect, bool isNew)
    {
        m_staticBlock?.SetBlock(block);
        m_controller = controller;
        m_block = block;
        m_wrapperRect = rect;
        m_parent = parent;
        m_isNew = isNew;
        m_newMark?.SetActive(isNew);
        Transform.LocalScale = Vector2.One;
        UpdateParameters();
        // The list remembers the selection by block id, so an entry bound anew to the selected
        // block gets its look back here.
        SetSelectedLook(parent != null && parent.selectedBlockId == block.id);
        // A block already standing in the castle takes no room in the list, so its wrapper is
        // switched off.
        if (controller != null && controller.BlockUsedInCastle(block.id)) SetPlaceholderActive(false);
    }

    /// <summary>
    /// Reads the block's current parameters again, so it can be called whenever they change; before
    /// Init it does nothing.
    /// </summary>
    public void UpdateParameters()
    {
        if (m_block == null) return;
        m_parameters?.Init(m_block);
        m_productionPlate?.SetValues(m_block);
        m_stars?.SetStar(m_block.currentParameters.tier);
    }

    public void MarkAsShown()
    {
        m_isNew = false;
        m_newMark?.SetActive(false);
    }

    // ----- in the list -----

    public void ForcedUpdateVisibility(bool isVisible)
    {
        // Sets the end look directly, with no transition: scale one or zero, and the wrapper on or
        // off to match.
        SetStaticAlpha(1);
        m_staticBlock?.GameObject.SetActive(true);
        if (m_canvasGroup != null) m_canvasGroup.Interactable = true;
        Transform.LocalScale = isVisible ? Vector2.One : Vector2.Zero;
        SetPlaceholderActive(isVisible);
    }

    /// <summary>
    /// Starts the shrinking. The wrapper stays active until OnHidden, so the entry's room in the
    /// list closes only once the shrinking is over.
    /// </summary>
    public void TryHide()
    {
        m_state = State.Hidding;
        m_transition = 0;
        m_staticBlock?.GameObject.SetActive(false);
        SetStaticAlpha(0);
        if (m_canvasGroup != null) m_canvasGroup.Interactable = false;
        // Out of sight no frame would end the shrinking.
        if (!GameObject.ActiveInHierarchy) OnHidden();
    }

    public void OnHidden()
    {
        // Ignores a call that comes after TryShow has taken over, which would otherwise hide an
        // entry that is growing back.
        if (m_state != State.Hidding) return;
        m_state = State.Hidden;
        Transform.LocalScale = Vector2.Zero;
        SetPlaceholderActive(false);
    }

    /// <summary>
    /// Starts the growing from zero, whatever the scale was before. The wrapper is switched on
    /// ahead of SnapTo, so the list scrolls to an entry that has its place again. The static block
    /// itself is switched on by OnShown.
    /// </summary>
    public void TryShow()
    {
        m_state = State.Showing;
        m_transition = 0;
        SetPlaceholderActive(true);
        m_staticBlock?.GameObject.SetActive(false);
        SetStaticAlpha(1);
        if (m_canvasGroup != null) m_canvasGroup.Interactable = true;
        if (m_parent != null && m_block != null && m_parent.selectedBlockId == m_block.id) SetSelectedLook(true);
        m_parent?.SnapTo(this);
    }

    public void OnShown()
    {
        // The mirror of the check in OnHidden: a finished growth counts only if no hiding has
        // begun since.
        if (m_state != State.Showing) return;
        m_state = State.Shown;
        SetStaticAlpha(1);
        m_staticBlock?.GameObject.SetActive(true);
        Transform.LocalScale = Vector2.One;
    }

    public void OnSelected() => SetSelectedLook(true);
    public void OnUnselected() => SetSelectedLook(false);

    protected override void Update()
    {
        if (m_state is not (State.Hidding or State.Showing)) return;
        m_transition += Time.UnscaledDeltaTime;
        // The share of the transition done, held within 0 to 1. After 0.05 of the 0.15 seconds it
        // is about 0.33, so a growing entry has scale 0.33 and a shrinking one 0.67; at 1 the
        // closing method runs and sets the resting state.
        float k = Math.Clamp(m_transition / ShowHideSeconds, 0, 1);
        Transform.LocalScale = Vector2.One * (m_state == State.Showing ? k : 1 - k);
        if (k < 1) return;
        if (m_state == State.Showing) OnShown();
        else OnHidden();
    }

    private void SetPlaceholderActive(bool active)
    {
        // Returning when the wrapper already has the wanted state means the layout is marked only
        // on a real change.
        if (m_wrapperRect == null || m_wrapperRect.IsDestroyed || m_wrapperRect.GameObject.ActiveSelf == active) return;
        m_wrapperRect.GameObject.SetActive(active);
        // The wrapper's parent is what arranges the entries, so it is the one marked to close or
        // open the gap.
        WorkshopBlocksContainer.MarkLayout(m_wrapperRect.Transform.Parent?.GameObject.GetComponent<RectTransform>());
    }

    private void SetStaticAlpha(float alpha)
    {
        if (m_staticBlockCanvasGroup != null) m_staticBlockCanvasGroup.Alpha = alpha;
    }

    private void SetPressed(bool pressed)
    {
        m_pressed = pressed;
        m_pressedLook?.SetActive(pressed);
    }

    private void SetSelectedLook(bool selected)
    {
        m_selected = selected;
        m_selectedLook?.SetActive(selected);
    }

    // ----- press -----

    public void OnPointerDown()
    {
        SetPressed(true);
        // Selection happens on the press itself, so a drag starts with its block already selected.
        if (m_block != null) m_controller?.SelectBlock(m_block.id);
    }

    public void OnPointerUp() => SetPressed(false);

    // ----- drag -----

    public void SetInitialBlockState(Vector2Int cellIndex, int rotation)
    {
        // Meant to run before OnBeginDrag for a block lifted off the grid: the rotation shapes the
        // dragged picture, and the cell and rotation together are where a refused move returns the
        // block.
        m_blockRotation = rotation;
        m_blockPreviousRotation = rotation;
        m_blockPreviousCellIndex = cellIndex;
    }

    /// <summary>
    /// The manually flag marks a drag that starts from the grid, and OnEndDrag chooses its outcome
    /// by it. The result is true even when a needed part is missing and nothing is lifted.
    /// </summary>
    public bool OnBeginDrag(bool manually)
    {
        m_isDraggedBlockFromField = manually;
        SetPressed(true);
        m_wasInEditor = false;
        if (m_draggableChild == null || m_controller == null || m_block == null) return true;

        m_defaultParent = m_draggableChild.Transform.Parent;
        m_indexInDefaultParent = m_draggableChild.Transform.GetSiblingIndex();
        (m_defaultOffsetMin, m_defaultOffsetMax) = (m_draggableChild.OffsetMin, m_draggableChild.OffsetMax);
        // Brings pending layout up to date before the position and size are read, as both are
        // needed after the child has changed parents.
        RectTransform.UpdateDirty();
        var world = m_draggableChild.Transform.Position;
        var size = m_draggableChild.Rect.Size;
        if (m_controller.dragParent is { } layer)
        {
            // Passing false keeps the local values, not the place on screen, so the place is
            // worked out again below from the saved world position.
            m_draggableChild.Transform.SetParent(layer.Transform, false);
            m_draggableChild.AnchorMin = m_draggableChild.AnchorMax = m_draggableChild.Pivot = new Vector2(0.5f, 0.5f);
            // With both anchors at one point the size delta is the full size, so the child keeps
            // the size it had in the list.
            m_draggableChild.SizeDelta = size;
            var local = layer.Transform.InverseTransformPoint(world);
            // The anchors sit at the layer's middle, so the position is counted from there. With
            // the layer's centre at (100, 50) and a local point of (130, 70), the child goes to
            // (30, 20).
            m_draggableChild.AnchoredPosition = local - layer.Rect.Center;
        }

        // There is one picture for the whole workshop; it is borrowed for this drag and handed
        // back in OnEndDrag.
        m_animatedBlock = m_controller.draggedBlock;
        if (m_animatedBlock != null)
        {
            m_animatedBlockTransform = m_animatedBlock.GameObject.RectTransform();
            m_animatedBlockTransform.Transform.SetParent(m_draggableChild.Transform, false);
            TransformHelper.ResetLocalTransform(m_animatedBlockTransform.Transform);
            m_animatedBlockTransform.AnchorMin = m_animatedBlockTransform.AnchorMax = m_animatedBlockTransform.Pivot = new Vector2(0.5f, 0.5f);
            m_animatedBlockTransform.AnchoredPosition = Vector2.Zero;
            m_animatedBlock.rotation = (GameplayToUi.Rotation)m_blockRotation;
            m_animatedBlock.SetBlock(m_block);
            // With cells of 50 by 50, a block 3 wide and 1 high measures 150 by 50 at rotation 0
            // and 50 by 150 at rotation 1.
            m_draggedSize = DraggedSize(m_controller.editorGrid.cellSize, new Vector2Int(m_block.grid.width, m_block.grid.height), m_blockRotation);
            m_animatedBlockTransform.SizeDelta = m_draggedSize;
            // Starts hidden; OnDrag shows it on the first step that lies over the grid.
            m_animatedBlock.GameObject.SetActive(false);
        }
        return true;
    }

    /// <summary>The dragged picture's size: the cells of the block, turned a quarter for rotations 1 and 3.</summary>
    public static Vector2 DraggedSize(Vector2 cellSize, Vector2Int blockSize, int rotation) =>
        rotation % 2 == 1 ? new Vector2(cellSize.X * blockSize.y, cellSize.Y * blockSize.x) : new Vector2(cellSize.X * blockSize.x, cellSize.Y * blockSize.y);

    public void OnDrag(Vector2 delta)
    {
        if (m_draggableChild == null || m_controller == null) return;
        m_draggableChild.AnchoredPosition += delta;
        RectTransform.UpdateDirty();
        // The test uses the dragged child's own position, not the pointer's.
        if (m_controller.EditorAreaContainsWorldPoint(m_draggableChild.Transform.Position))
        {
            m_staticBlock?.GameObject.SetActive(false);
            m_animatedBlock?.GameObject.SetActive(true);
            SetPressed(false);
            m_wasInEditor = true;
            HightlightInEditor();
        }
        else
        {
            m_staticBlock?.GameObject.SetActive(true);
            m_animatedBlock?.GameObject.SetActive(false);
            SetPressed(true);
            // Only the step that leaves the grid gets here. TryShow restarts its growth from zero,
            // so calling it on each step outside would keep the entry from ever growing to full
            // size.
            if (m_wasInEditor)
            {
                m_parent?.SnapTo(this);
                TryShow();
                ClearHightlightInEditor();
            }
            m_wasInEditor = false;
        }
    }

    /// <summary>What a drag's end did, for the look of the list and for tests.</summary>
    public enum DragOutcome { Placed, Moved, ReturnedToPlace, Refused, TakenOut, Nothing }

    /// <summary>
    /// Written by each OnEndDrag; Nothing before the first one, and also after a list block is
    /// dropped outside the grid.
    /// </summary>
    public DragOutcome lastDragOutcome { get; private set; } = DragOutcome.Nothing;

    /// <summary>
    /// Settles the drop first and tidies up afterwards. The order matters: placing needs the
    /// child's dragged position and the rotation, and the clean-up below resets both.
    /// </summary>
    public void OnEndDrag()
    {
        var outcome = DragOutcome.Nothing;
        if (m_controller != null && m_draggableChild != null)
        {
            RectTransform.UpdateDirty();
            var events = EventManager.Instance;
            if (m_controller.EditorAreaContainsWorldPoint(m_draggableChild.Transform.Position))
            {
                if (TryPlaceBlock())
                {
                    TryHide();
                    outcome = m_isDraggedBlockFromField ? DragOutcome.Moved : DragOutcome.Placed;
                    // Raised only when the block went to the new cell; a return to its former cell
                    // raises no event.
                    events.Raise(new CastleWorkshopAction(m_isDraggedBlockFromField ? CastleWorkshopAction.Type.BlockMoved : CastleWorkshopAction.Type.BlockAdded));
                }
                else if (m_isDraggedBlockFromField)
                    outcome = TryPlaceBlockOnPreviousPosition() ? DragOutcome.ReturnedToPlace : DragOutcome.Refused;
                else outcome = DragOutcome.Refused;
            }
            else if (m_isDraggedBlockFromField)
            {
                // Only a block that came from the grid can be taken out. This method announces it
                // by the event and brings the entry back into the list.
                events.Raise(new CastleWorkshopAction(CastleWorkshopAction.Type.BlockRemoved));
                m_parent?.SnapTo(this);
                TryShow();
                outcome = DragOutcome.TakenOut;
            }
        }
        lastDragOutcome = outcome;

        ClearHightlightInEditor();
        // Keeps a turned block from the grid from passing its rotation on to the next drag out of
        // the list.
        m_blockRotation = 0;
        m_wasInEditor = false;
        SetPressed(false);
        if (m_draggableChild != null && m_defaultParent != null)
        {
            m_draggableChild.Transform.SetParent(m_defaultParent, false);
            // The index counts among the old parent's children, so it is set after the child is
            // back under that parent.
            m_draggableChild.Transform.SetSiblingIndex(m_indexInDefaultParent);
            m_draggableChild.AnchorMin = Vector2.Zero;
            m_draggableChild.AnchorMax = Vector2.One;
            m_draggableChild.Pivot = new Vector2(0.5f, 0.5f);
            // Offsets are measured from the anchors, so they are restored after the anchors and
            // the pivot.
            m_draggableChild.OffsetMin = m_defaultOffsetMin;
            m_draggableChild.OffsetMax = m_defaultOffsetMax;
        }
        m_staticBlock?.GameObject.SetActive(true);
        if (m_animatedBlock != null)
        {
            // Moves the picture out from under this entry, so that it does not stay a child of an
            // entry that may be recycled.
            if (m_controller?.dragParent is { } layer) m_animatedBlock.Transform.SetParent(layer.Transform, false);
            m_animatedBlock.SetBlock(null);
            m_animatedBlock.GameObject.SetActive(false);
        }
        m_animatedBlock = null;
        m_animatedBlockTransform = null;
    }

    /// <summary>
    /// Asks for the cell under the dragged picture at its current rotation; false means the
    /// controller refused or there is nothing to place.
    /// </summary>
    public bool TryPlaceBlock() => m_controller != null && m_block != null && m_controller.PlaceBlock(m_block, GetCellIndex(), m_blockRotation);

    /// <summary>
    /// Relies on the cell and rotation stored by SetInitialBlockState, so it is used only for drags
    /// that began on the grid.
    /// </summary>
    public bool TryPlaceBlockOnPreviousPosition() =>
        m_controller != null && m_block != null && m_controller.PlaceBlock(m_block, m_blockPreviousCellIndex, m_blockPreviousRotation);

    /// <summary>The corner of the dragged picture that anchors a block of a rotation, and how far past the grid's last line it may reach.</summary>
    public static (bool right, bool top, Vector2Int maxOffset) Corner(int rotation) => (rotation % 4) switch
    {
        1 => (false, true, new Vector2Int(0, 1)),
        2 => (true, true, new Vector2Int(1, 1)),
        3 => (true, false, new Vector2Int(1, 0)),
        _ => (false, false, Vector2Int.zero),
    };

    public Vector2Int GetCellIndex()
    {
        if (m_controller == null || m_draggableChild == null) return Vector2Int.zero;
        RectTransform.UpdateDirty();
        // The corner of the block's cells around the picture's middle: the picture itself may take
        // another size once its render arrives, and the block must not land by that.
        var (right, top, max) = Corner(m_blockRotation);
        // For a block 3 by 1 with cells of 50 by 50 and rotation 1, the size is 50 by 150, the
        // half is (25, 75) and the corner is the top left, at (-25, 75) from the child's middle.
        // Unturned, it is the bottom left at (-75, -25).
        var half = m_draggedSize / 2;
        var corner = m_draggableChild.Transform.TransformPoint(new Vector2(right ? half.X : -half.X, top ? half.Y : -half.Y));
        return m_controller.editorGrid.GetCellIndexFromWorldPosition(corner, new Vector2(0.5f, 0.5f), max);
    }

    public void HightlightInEditor()
    {
        if (m_controller == null || m_block == null) return;
        // Takes its cell from the same method as TryPlaceBlock, so the highlight marks the cell a
        // release would ask for.
        m_controller.HighlightBlock(m_block.grid, GetCellIndex(), m_blockRotation);
    }

    public void ClearHightlightInEditor() => m_controller?.ClearHighlight();
}
