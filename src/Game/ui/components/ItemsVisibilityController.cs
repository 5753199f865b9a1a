using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using System.Numerics;

namespace UIComponents;

/// <summary>
/// Tells a listener which items of a list come into a viewport and which leave it. Between the
/// inner area (shown) and the outer one (hidden) lies a band in which an item keeps its state, so
/// an item at the edge does not flicker.
/// </summary>
public class ItemsVisibilityController : Component
{
    public enum State { Shown = 0, Hidden = 1 }
    public enum Area { Shown = 0, Hidden = 1, Middle = 2 }

    public struct Item
    {
        public RectTransform transform;
        public State state;
    }

    public interface IItemsVisibilityListener
    {
        void OnItemShown(int index);
        void OnItemHidden(int index);
    }

    [SerializeField] internal RectTransform? m_outerArea;
    [SerializeField] internal RectTransform? m_innerArea;
    private Rect m_outerAreaRect, m_innerAreaRect;
    private readonly List<Item> m_items = new();
    private IItemsVisibilityListener? m_listener;
    private readonly Vector2[] m_fourCorners = new Vector2[4];

    public RectTransform? outerArea { get => m_outerArea; set => m_outerArea = value; }
    public RectTransform? innerArea { get => m_innerArea; set => m_innerArea = value; }
    public int Count => m_items.Count;

    public void Init(IItemsVisibilityListener listener) => m_listener = listener;

    /// <summary>Adds an item as hidden: one lying in the inner area is reported shown by the next check.</summary>
    public void Add(RectTransform rect) => m_items.Add(new Item { transform = rect, state = State.Hidden });

    public void Insert(int index, RectTransform rect) => m_items.Insert(index, new Item { transform = rect, state = State.Hidden });

    public void RemoveAt(int index) => m_items.RemoveAt(index);

    public void Clear() => m_items.Clear();

    /// <summary>Reports every item whose state changed since the last check.</summary>
    /// <remarks>The listener must not remove items while it is told: the check walks the count it began with.</remarks>
    public void CheckVisibility()
    {
        m_outerAreaRect = WorldRect(m_outerArea);
        m_innerAreaRect = WorldRect(m_innerArea);
        int count = m_items.Count;
        for (int i = 0; i < count; i++)
        {
            var item = m_items[i];
            var r = WorldRect(item.transform);
            var area = Overlaps(r, m_innerAreaRect) ? Area.Shown : Overlaps(r, m_outerAreaRect) ? Area.Middle : Area.Hidden;
            var state = area switch { Area.Shown => State.Shown, Area.Hidden => State.Hidden, _ => item.state };
            if (state == item.state) continue;
            item.state = state;
            m_items[i] = item;
            if (state == State.Shown) m_listener?.OnItemShown(i);
            else m_listener?.OnItemHidden(i);
        }
    }

    private Rect WorldRect(RectTransform? rect)
    {
        if (rect == null) return default;
        rect.GetWorldCorners(m_fourCorners);
        Vector2 min = m_fourCorners[0], max = m_fourCorners[0];
        for (int i = 1; i < 4; i++)
        {
            min = Vector2.Min(min, m_fourCorners[i]);
            max = Vector2.Max(max, m_fourCorners[i]);
        }
        return Rect.MinMaxRect(min, max);
    }

    // Rectangles that only touch do not overlap.
    private static bool Overlaps(Rect a, Rect b) => a.XMin < b.XMax && a.XMax > b.XMin && a.YMin < b.YMax && a.YMax > b.YMin;
}
