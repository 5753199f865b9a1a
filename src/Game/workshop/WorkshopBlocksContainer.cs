using DynamicBlocks.Blocks;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Gameplay.Blueprints;
using NewWorkshop.Components;
using UIComponents;
using VModules.ObjectManager;
using Helpers;

namespace Workshop;

/// <summary>
/// The inventory list's places and items: one cheap placeholder per block keeps its place in its
/// group's grid, and a pooled item that renders the block exists only while its placeholder is in
/// or near view. The nodes, the placeholders of each grid and the visibility controller's entries
/// share one order, the inventory's.
/// </summary>
public sealed class WorkshopBlocksContainer : Component, ItemsVisibilityController.IItemsVisibilityListener
{
    public sealed class Node
    {
        public DynamicBlock block = null!;
        public ListItemBlock? visual;
        public bool hasVisual => visual != null;
        public RectTransform rect = null!;
    }

    public const string PlaceholderName = "BlockRect";

    [SerializeField] internal string m_visualTemplate = ListItemBlock.TemplateName;
    private WorkshopController? m_controller;
    private WorkshopBlocksList? m_list;
    [SerializeField] internal ItemsVisibilityController? m_itemsVisibilityController;
    private readonly List<Node> m_nodes = new();
    private readonly Dictionary<string, Node> m_nodesMap = new(StringComparer.Ordinal);

    public string visualTemplate { get => m_visualTemplate; set => m_visualTemplate = value; }
    public ItemsVisibilityController? itemsVisibilityController { get => m_itemsVisibilityController; set => m_itemsVisibilityController = value; }
    public IReadOnlyList<Node> nodes => m_nodes;
    public IEnumerable<ListItemBlock> visuals => m_nodes.Where(n => n.visual != null).Select(n => n.visual!);
    public IEnumerable<DynamicBlock> blocks => m_nodes.Select(n => n.block);

    public void Init(WorkshopController? controller, WorkshopBlocksList? list)
    {
        m_controller = controller;
        m_list = list;
        m_itemsVisibilityController?.Init(this);
    }

    public void Add(DynamicBlock block, RectTransform parent)
    {
        var node = new Node { block = block, rect = Placeholder(parent) };
        m_nodes.Add(node);
        m_nodesMap[block.id] = node;
        m_itemsVisibilityController?.Add(node.rect);
    }

    public void Insert(DynamicBlock block, RectTransform parent, IComparer<DynamicBlock> comparer)
    {
        int index = m_nodes.FindIndex(n => comparer.Compare(n.block, block) > 0);
        if (index < 0) index = m_nodes.Count;
        var node = new Node { block = block, rect = Placeholder(parent) };
        m_nodesMap[block.id] = node;
        m_nodes.Insert(index, node);
        // Right after the previous block's place when it lies in the same grid, else first in the grid.
        var previous = index > 0 ? m_nodes[index - 1].rect : null;
        node.rect.Transform.SetSiblingIndex(previous != null && previous.Transform.Parent == parent.Transform ? previous.Transform.GetSiblingIndex() + 1 : 0);
        m_itemsVisibilityController?.Insert(index, node.rect);
        m_itemsVisibilityController?.CheckVisibility();
        MarkLayout(parent);
    }

    private static RectTransform Placeholder(RectTransform parent)
    {
        var rect = UIObjects.Create(PlaceholderName, parent.Transform);
        TransformHelper.ResetLocalTransform(rect.Transform);
        MarkLayout(parent);
        return rect;
    }

    /// <summary>A grid lays its places out again when one of them comes or goes.</summary>
    internal static void MarkLayout(RectTransform? grid)
    {
        if (grid != null && !grid.IsDestroyed) LayoutRebuilder.MarkLayoutForRebuild(grid);
    }

    public void Remove(string? blockId)
    {
        if (blockId == null || !m_nodesMap.Remove(blockId, out var node)) return;
        int index = m_nodes.IndexOf(node);
        m_nodes.RemoveAt(index);
        m_itemsVisibilityController?.RemoveAt(index);
        Recycle(node);
        DestroyPlaceholder(node.rect);
    }

    // A destroyed object goes at the frame's end; till then it must not hold a cell of its grid.
    private static void DestroyPlaceholder(RectTransform rect)
    {
        if (rect.IsDestroyed) return;
        var grid = rect.Transform.Parent?.GameObject.GetComponent<RectTransform>();
        rect.GameObject.SetActive(false);
        rect.Transform.SetParent(null, false);
        GameObject.Destroy(rect.GameObject);
        MarkLayout(grid);
    }

    public void Clear()
    {
        foreach (var node in m_nodes)
        {
            Recycle(node);
            DestroyPlaceholder(node.rect);
        }
        m_nodes.Clear();
        m_nodesMap.Clear();
        m_itemsVisibilityController?.Clear();
    }

    protected override void OnDestroy() => Clear();

    private static void Recycle(Node node)
    {
        if (node.visual == null) return;
        if (!node.visual.IsDestroyed) ObjectPool.Recycle(node.visual);
        node.visual = null;
    }

    public ListItemBlock? CreateAndGetVisual(string? blockId)
    {
        if (blockId == null || !m_nodesMap.TryGetValue(blockId, out var node)) return null;
        TryCreateVisual(node);
        return node.visual;
    }

    public (ListItemBlock? item, bool hasItem) GetExistingVisual(string? blockId) =>
        blockId != null && m_nodesMap.TryGetValue(blockId, out var node) && node.visual != null ? (node.visual, true) : (null, false);

    public int GetIndex(string? blockId) => blockId != null && m_nodesMap.TryGetValue(blockId, out var node) ? m_nodes.IndexOf(node) : -1;

    private void TryCreateVisual(Node node)
    {
        if (node.visual != null) return;
        var item = ObjectPool.Get<ListItemBlock>(m_visualTemplate, node.rect.Transform, false);
        TransformHelper.ResetLocalTransform(item.Transform);
        item.rectTransform.Stretch();
        item.GameObject.SetActive(true);
        node.visual = item;
        // Named by its place in the list, so a scripted play can take hold of it.
        item.GameObject.Name = "ListItemBlock" + m_nodes.IndexOf(node);
        item.Init(m_controller, m_list, node.block, node.rect, false);
    }

    public void OnItemShown(int index)
    {
        if (index >= 0 && index < m_nodes.Count) TryCreateVisual(m_nodes[index]);
    }

    public void OnItemHidden(int index)
    {
        if (index < 0 || index >= m_nodes.Count) return;
        var node = m_nodes[index];
        // An item in the middle of a drag stays: its picture is under the pointer, not in the list.
        if (node.visual is { isDragged: true }) return;
        Recycle(node);
    }

    /// <summary>The nearest visible neighbour of a block in the list (used after a sale), or null.</summary>
    public string? FindNearestActiveNeighbourId(string? blockId)
    {
        int index = GetIndex(blockId);
        if (index < 0) return null;
        int found = FindNearestActiveNeighbour(index, m_nodes.Count, i => m_nodes[i].rect.GameObject.ActiveSelf, i => m_nodes[i].block.blockType);
        return found < 0 ? null : m_nodes[found].block.id;
    }

    /// <summary>
    /// The index of the nearest active node on either side of <paramref name="index"/>, or −1. With
    /// both sides found, one of the block's own group wins over one of another; otherwise the
    /// following one only when fewer hidden nodes lie before it, so ties go to the preceding one.
    /// </summary>
    public static int FindNearestActiveNeighbour(int index, int count, Func<int, bool> isActive, Func<int, UnitGroup> group)
    {
        int back = -1, skippedBack = 0, forward = -1, skippedForward = 0;
        for (int i = index - 1; i >= 0; i--)
        {
            if (isActive(i)) { back = i; break; }
            skippedBack++;
        }
        for (int i = index + 1; i < count; i++)
        {
            if (isActive(i)) { forward = i; break; }
            skippedForward++;
        }
        if (back < 0) return forward;
        if (forward < 0) return back;
        var own = group(index);
        bool backSame = group(back) == own, forwardSame = group(forward) == own;
        if (forwardSame && !backSame) return forward;
        if (forwardSame == backSame && skippedForward < skippedBack) return forward;
        return back;
    }

    public void RestoreContainersActivity()
    {
        foreach (var node in m_nodes) node.rect.GameObject.SetActive(true);
        foreach (var grid in m_nodes.Select(n => n.rect.Transform.Parent).Distinct())
            MarkLayout(grid?.GameObject.GetComponent<RectTransform>());
    }

    public void ForcedUpdateVisibility()
    {
        foreach (var node in m_nodes)
            node.visual?.ForcedUpdateVisibility(m_controller == null || !m_controller.BlockUsedInCastle(node.block.id));
    }

    public void CheckVisibility() => m_itemsVisibilityController?.CheckVisibility();

    protected override bool WantsLoop => false;
}
