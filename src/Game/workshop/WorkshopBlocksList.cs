using DynamicBlocks.Blocks;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Game.App.Managers;
using Gameplay.Blueprints;
using NewWorkshop.Components;
using Progress;

namespace Workshop;

/// <summary>
/// The player's inventory beside the grid: three groups (kings, weapons, gadgets), each a grid of
/// equal items as many to a row as the list's width fits. Only the blocks not placed in the castle
/// show; a block dragged into the castle leaves its place and comes back when taken out.
/// </summary>
public sealed class WorkshopBlocksList : Component
{
    [SerializeField] internal float m_listItemWidth = 110;
    [SerializeField] internal RectTransform? m_contentSizeArea;
    [SerializeField] internal ListSnapper? m_listSnapper;
    [SerializeField] internal GridLayoutGroup? m_kingsParent;
    [SerializeField] internal GridLayoutGroup? m_weaponsParent;
    [SerializeField] internal GridLayoutGroup? m_gadgetsParent;
    [SerializeField] internal WorkshopBlocksContainer? m_container;
    [SerializeField] internal GameObject? m_gadgetsHeader;
    // The kings' and weapons' titles and the gadgets' tab, which the scene gives beside the gadgets' title.
    [SerializeField] internal GameObject? m_kingsHeader;
    [SerializeField] internal GameObject? m_weaponsHeader;
    [SerializeField] internal GameObject? m_gadgetsTab;
    private bool m_gadgetsAvailable = true;
    private WorkshopController? m_controller;
    private LazyManagers? m_managers;
    private string? m_selectedBlockId;
    private readonly DynamicBlockInventoryComparer m_blocksComparer = DynamicBlockInventoryComparer.instance;
    private float m_lastWidth = -1;

    public string? selectedBlockId => m_selectedBlockId;
    public ListSnapper? listSnapper => m_listSnapper;
    public WorkshopBlocksContainer? container => m_container;

    public void Setup(float itemWidth, RectTransform contentSizeArea, ListSnapper snapper, GridLayoutGroup kings, GridLayoutGroup weapons,
        GridLayoutGroup gadgets, WorkshopBlocksContainer container, GameObject? gadgetsHeader)
    {
        (m_listItemWidth, m_contentSizeArea, m_listSnapper) = (itemWidth, contentSizeArea, snapper);
        (m_kingsParent, m_weaponsParent, m_gadgetsParent, m_container, m_gadgetsHeader) = (kings, weapons, gadgets, container, gadgetsHeader);
    }

    /// <summary>The titles of the other two groups and the gadgets' tab, which follow what the list holds.</summary>
    public void SetupHeadings(GameObject kingsHeader, GameObject weaponsHeader, GameObject? gadgetsTab) =>
        (m_kingsHeader, m_weaponsHeader, m_gadgetsTab) = (kingsHeader, weaponsHeader, gadgetsTab);

    public void Init(WorkshopController controller, LazyManagers managers)
    {
        m_controller = controller;
        m_managers = managers;
        bool gadgets = managers.progress.IsFeatureAvailable(UnlockingFeature.Gadgets);
        m_gadgetsAvailable = gadgets;
        m_gadgetsParent?.GameObject.SetActive(gadgets);
        m_gadgetsHeader?.SetActive(gadgets);
        // A locked group has no tab either.
        m_gadgetsTab?.SetActive(gadgets);
        m_container?.Init(controller, this);
        RecalculateGrid();
    }

    /// <summary>How many items of width w fit a row: ⌊(s + (W − (l + r))) / (s + w)⌋, at least one.</summary>
    public static int ColumnsCount(float width, float left, float right, float spacing, float itemWidth) =>
        Math.Max(1, (int)MathF.Floor((spacing + (width - (left + right))) / (spacing + itemWidth)));

    public void RecalculateGrid()
    {
        if (m_contentSizeArea == null || m_kingsParent == null) return;
        float width = m_contentSizeArea.Rect.Width;
        m_lastWidth = width;
        int columns = ColumnsCount(width, m_kingsParent.Padding.left, m_kingsParent.Padding.right, m_kingsParent.Spacing.X, m_listItemWidth);
        foreach (var grid in Grids()) grid.ConstraintCount = columns;
    }

    private IEnumerable<GridLayoutGroup> Grids()
    {
        if (m_kingsParent != null) yield return m_kingsParent;
        if (m_weaponsParent != null) yield return m_weaponsParent;
        if (m_gadgetsParent != null) yield return m_gadgetsParent;
    }

    public RectTransform GetParentOfType(UnitGroup group)
    {
        var grid = group switch
        {
            UnitGroup.Gadget => m_gadgetsParent,
            UnitGroup.Weapon => m_weaponsParent,
            _ => m_kingsParent,
        } ?? m_kingsParent ?? throw new InvalidOperationException("The blocks list has no group grids.");
        return grid.GameObject.RectTransform();
    }

    public void AddAllPlayerBlocks()
    {
        Engine.Loop.Awaitable.PiecesAtOnce(AddAllPlayerBlocksPieces());
    }

    /// <summary>
    /// <see cref="AddAllPlayerBlocks"/> in two pieces, the first block alone and then the rest: the first
    /// item is made in the list's late update of its frame and pays for all the code an item runs the
    /// first time, and the rest's visibility has a frame apart from it.
    /// </summary>
    public IEnumerable<bool> AddAllPlayerBlocksPieces()
    {
        if (m_container == null || m_managers == null) yield break;
        m_container.Clear();
        var blocks = m_managers.blocks.playerBlocks.ToList();
        blocks.Sort(m_blocksComparer);
        for (int i = 0; i < blocks.Count; i++)
        {
            m_container.Add(blocks[i], GetParentOfType(blocks[i].blockType));
            if (i == 0 && blocks.Count > 1) yield return true;
        }
        ForcedUpdateBlocksVisibility();
    }

    public void Add(DynamicBlock block)
    {
        if (m_container == null) return;
        m_container.Insert(block, GetParentOfType(block.blockType), m_blocksComparer);
        m_container.CreateAndGetVisual(block.id)?.ForcedUpdateVisibility(m_controller == null || !m_controller.BlockUsedInCastle(block.id));
    }

    public void Remove(string? blockId) => m_container?.Remove(blockId);

    public void Clear() => m_container?.Clear();

    public void UpdateParameters(string? blockId)
    {
        if (m_container?.GetExistingVisual(blockId) is { hasItem: true } existing) existing.item!.UpdateParameters();
    }

    public void OnBlockSelected(string? blockId)
    {
        if (blockId != m_selectedBlockId) OnBlockUnselected();
        if (m_container?.GetExistingVisual(blockId) is not { hasItem: true } existing) return;
        m_selectedBlockId = blockId;
        existing.item!.OnSelected();
        if (existing.item.GameObject.ActiveInHierarchy) SnapTo(existing.item);
    }

    public void OnBlockUnselected()
    {
        if (m_selectedBlockId == null) return;
        var item = CreateAndGet(m_selectedBlockId);
        if (item == null) return;
        m_selectedBlockId = null;
        item.OnUnselected();
    }

    public ListItemBlock? CreateAndGet(string? blockId) => m_container?.CreateAndGetVisual(blockId);

    public string? FindNearestActiveNeighbourId(string? blockId) => m_container?.FindNearestActiveNeighbourId(blockId);

    public void SnapTo(ListItemBlock item) => m_listSnapper?.SnapTo(item.wrapperRect ?? item.rectTransform, ListSnapper.SnapType.ShowInScreen, m_kingsParent?.Spacing.Y ?? 0);

    public void ForcedUpdateBlocksVisibility()
    {
        if (m_container == null) return;
        m_container.RestoreContainersActivity();
        m_container.ForcedUpdateVisibility();
        UpdateHeadings();
        if (m_contentSizeArea != null) LayoutRebuilder.ForceRebuildLayoutImmediate(ContentRoot());
        m_container.CheckVisibility();
    }

    /// <summary>A group's title shows while the group shows a block: an empty group has none.</summary>
    public void UpdateHeadings()
    {
        Show(m_kingsHeader, HasShownBlock(m_kingsParent));
        Show(m_weaponsHeader, HasShownBlock(m_weaponsParent));
        Show(m_gadgetsHeader, m_gadgetsAvailable && HasShownBlock(m_gadgetsParent));
    }

    private static void Show(GameObject? header, bool shown)
    {
        if (header != null && header.ActiveSelf != shown) header.SetActive(shown);
    }

    private static bool HasShownBlock(GridLayoutGroup? grid)
    {
        if (grid == null) return false;
        foreach (var child in grid.Transform.Children)
            if (child.GameObject.ActiveSelf) return true;
        return false;
    }

    private RectTransform ContentRoot() => m_listSnapper?.scrollContent ?? m_contentSizeArea!;

    /// <summary>Clears the "new" mark of every unlocked block, once the list has been seen.</summary>
    public void OnShown() => m_managers?.profile.unlockedCastleElements.MarkAllBlocksAsShown();

    protected override void LateUpdate()
    {
        if (m_contentSizeArea != null && m_contentSizeArea.Rect.Width != m_lastWidth) RecalculateGrid();
        // Placed and taken back, blocks leave and fill their groups by the frame.
        UpdateHeadings();
        // The list scrolls by the frame: items come and go as their places pass the view.
        m_container?.CheckVisibility();
    }
}
