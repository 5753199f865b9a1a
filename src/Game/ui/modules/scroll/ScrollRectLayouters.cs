/*
 * Arranges the items of a scroll list in columns or rows, finds the item nearest the viewport's
 * centre, and starts scrolling to an item or a percentage. DoLayout gathers items into a group,
 * places them, sizes the content to fit and only then has culling and distances updated. The
 * central search and ScrollToItemIndex read the positions it stored, so a layout must come first.
 * Positions are top-left corners measured from the content's top-left, with y negative downwards.
 * The two classes follow the same steps with the axes exchanged.
 */
using System.Numerics;
using Engine.UI;
using VModules.BetterScrollRect.Animation;

namespace VModules.BetterScrollRect
{
    /// <summary>Items in columns from left to right; in compact mode a column takes items while they fit the viewport's height.</summary>
    public class HorizontalScrollRectLayouter : AScrollRectLayouter
    {
        /// <summary>
        /// Places the column as a whole within the viewport's height, while m_innerContentAlignment
        /// places each item across the column's width.
        /// </summary>
        public EHorizontalContentAlignment m_contentAlignment = EHorizontalContentAlignment.Top;
        public EVerticalContentAlignment m_innerContentAlignment = EVerticalContentAlignment.Middle;
        /// <summary>
        /// Scratch list, refilled for each column to avoid allocating; it holds no lasting state.
        /// </summary>
        protected readonly List<ScrollLayoutItem> m_currentColumn = new();

        public override void SetAlignment(RectTransform rect)
        {
            // With anchors and pivot at the top left, AnchoredPosition is the offset of the
            // rectangle's own top-left corner, which the formulas in this class rely on.
            rect.AnchorMin = new Vector2(0, 1);
            rect.AnchorMax = new Vector2(0, 1);
            rect.Pivot = new Vector2(0, 1);
        }

        public override void DoLayout()
        {
            if (m_content == null || m_viewport == null) return;
            float h = LayouterHelper.GetSize(m_viewport).Y;
            float x = m_padding.left;
            int i = 0;
            while (i < m_allItems.Count)
            {
                m_currentColumn.Clear();
                // The first item is taken without a size check, so one taller than the viewport
                // still gets a column and the loop always moves on.
                var first = m_allItems[i++];
                m_currentColumn.Add(first);
                var size = first.GetSize();
                float width = size.X, height = size.Y;
                if (m_compactMode)
                {
                    while (i < m_allItems.Count)
                    {
                        var next = m_allItems[i].GetSize();
                        // With a height of 200, paddings of 10 and a spacing of 5, the limit is
                        // 180. Items 60 high add up to 60, then 125, and a third would make 190,
                        // so the column closes at two. The index stays on the refused item, which
                        // opens the next column.
                        if (height + next.Y + m_spacing.Y > h - m_padding.bottom - m_padding.top) break;
                        height += next.Y + m_spacing.Y;
                        width = Math.Max(width, next.X);
                        m_currentColumn.Add(m_allItems[i++]);
                    }
                }
                // The height left over, 55 in a 200 high viewport with paddings of 10 and 125
                // used; Middle then lowers the column by 27.5. It is negative for an item taller
                // than the space.
                float free = h - height - m_padding.bottom - m_padding.top;
                float offset = m_contentAlignment switch
                {
                    EHorizontalContentAlignment.Bottom => free,
                    EHorizontalContentAlignment.Middle => free / 2,
                    _ => 0,
                };
                float y = -m_padding.top - offset;
                foreach (var item in m_currentColumn)
                {
                    var s = item.GetSize();
                    float t = m_innerContentAlignment switch
                    {
                        EVerticalContentAlignment.Middle => (width - s.X) / 2,
                        EVerticalContentAlignment.Right => width - s.X,
                        _ => 0,
                    };
                    item.SetPosition(new Vector2(x + t, y));
                    y -= m_spacing.Y + s.Y;
                }
                x += width + m_spacing.X;
            }
            // The loop leaves x one spacing past the last column, so that spacing is taken off
            // before the right padding is added.
            m_content.SizeDelta = new Vector2(x - m_spacing.X + m_padding.right, h);
            ApplyCullingAndReportDistance();
        }

        private float ViewWidth => m_viewport != null ? LayouterHelper.GetSize(m_viewport).X : 0;
        private float ContentX => m_content?.AnchoredPosition.X ?? 0;

        protected override float ViewExtent => ViewWidth;

        /// <summary>
        /// Signed distance between the centres, positive when the item lies left of the viewport's
        /// centre. With w at 300, the content at -100 and an item 100 wide at 200, it is 150 + 100
        /// - 200 - 50 = 0.
        /// </summary>
        protected override float CentreOffset(ScrollLayoutItem item, float w) => w / 2 - ContentX - item.GetPosition().X - item.GetSize().X / 2;

        /// <summary>
        /// Looks at visible items only and returns false with index -1 when there are none. The
        /// comparison is strict, so of two equally near items the earlier one wins.
        /// </summary>
        public override bool GetIndexOfCentralItem(out int index)
        {
            index = -1;
            float best = float.MaxValue, lastColumnX = 0, w = ViewWidth;
            for (int i = 0; i < m_allItems.Count; i++)
            {
                var item = m_allItems[i];
                if (!item.IsVisible()) continue;
                float d = MathF.Abs(CentreOffset(item, w));
                float x = item.GetPosition().X;
                if (d < best)
                {
                    best = d;
                    index = i;
                }
                // Columns further on only lie further from the centre.
                else if (x != lastColumnX && d > best) break;
                // Remembers the furthest x seen, so the search can stop only at an item whose x
                // differs from it, not among items sharing that x.
                lastColumnX = Math.Max(lastColumnX, x);
            }
            return index >= 0;
        }

        public override void ScrollToItemIndex(int index, float duration, Ease ease)
        {
            if (m_allItems.Count == 0 || m_content == null) return;
            StopAll();
            float scrollable = LayouterHelper.GetSize(m_content).X - ViewWidth;
            // An index out of range is pulled to the nearest end: -1 scrolls to the first item.
            int i = Math.Clamp(index, 0, m_allItems.Count - 1);
            var item = m_allItems[i];
            // A list narrower than its viewport has nowhere to scroll (and no range to divide by).
            float t = scrollable > 0 ? Math.Clamp((item.GetPosition().X + item.GetSize().X / 2 - ViewWidth / 2) / scrollable, 0, 1) : 0;
            var current = m_content.AnchoredPosition;
            // Content moves left to reveal later items, hence the minus. With 1000 of content in a
            // 300 viewport, an item 100 wide at 400 needs (400 + 50 - 150) / 700 of the range, so
            // the target is -300. Items near either end clamp to it and stay off centre.
            var target = new Vector2(-t * Math.Max(scrollable, 0), current.Y);
            MoveContentTo(current, target, duration, ease);
            // Focus goes to the chosen item even when the clamped target cannot bring it to the
            // centre.
            SetItemFocus(item);
        }

        public override void ScrollToPercent(float percentage, float duration, Ease ease)
        {
            if (m_allItems.Count == 0 || m_scroll == null) return;
            // Works in normalized units, so no item positions are read; the y component is passed
            // through unchanged.
            var current = m_scroll.NormalizedPosition;
            ScrollNormalized(current, new Vector2(Math.Clamp(percentage, 0, 1), current.Y), duration, ease);
        }
    }

    /// <summary>Items in rows from top to bottom; in compact mode a row takes items while they fit the viewport's width.</summary>
    public class VerticalScrollRectLayouter : AScrollRectLayouter
    {
        /// <summary>
        /// Places the row as a whole within the viewport's width, while m_innerContentAlignment
        /// places each item within the row's height.
        /// </summary>
        public EVerticalContentAlignment m_contentAlignment = EVerticalContentAlignment.Left;
        public EHorizontalContentAlignment m_innerContentAlignment = EHorizontalContentAlignment.Middle;
        protected readonly List<ScrollLayoutItem> m_currentLine = new();

        public override void SetAlignment(RectTransform rect)
        {
            rect.AnchorMin = new Vector2(0, 1);
            rect.AnchorMax = new Vector2(0, 1);
            rect.Pivot = new Vector2(0, 1);
        }

        public override void DoLayout()
        {
            if (m_content == null || m_viewport == null) return;
            float w = LayouterHelper.GetSize(m_viewport).X;
            // Counted as positive downwards here and negated when an item is placed.
            float y = m_padding.top;
            int i = 0;
            while (i < m_allItems.Count)
            {
                m_currentLine.Clear();
                // Taken without a width check, so an item wider than the viewport gets a row to
                // itself.
                var first = m_allItems[i++];
                m_currentLine.Add(first);
                var size = first.GetSize();
                float width = size.X, height = size.Y;
                if (m_compactMode)
                {
                    while (i < m_allItems.Count)
                    {
                        var next = m_allItems[i].GetSize();
                        // The spacing before the candidate is counted too. In a width of 300 with
                        // paddings of 10 and a spacing of 10, items 90 wide make 90, 190, then 290
                        // against a limit of 280, so two fit.
                        if (width + next.X + m_spacing.X > w - m_padding.left - m_padding.right) break;
                        width += next.X + m_spacing.X;
                        height = Math.Max(height, next.Y);
                        m_currentLine.Add(m_allItems[i++]);
                    }
                }
                // Becomes negative when a single item is wider than the space, and Right or Middle
                // then shift it left.
                float free = w - width - m_padding.left - m_padding.right;
                float x = m_padding.left + m_contentAlignment switch
                {
                    EVerticalContentAlignment.Right => free,
                    EVerticalContentAlignment.Middle => free / 2,
                    _ => 0,
                };
                foreach (var item in m_currentLine)
                {
                    var s = item.GetSize();
                    float o = m_innerContentAlignment switch
                    {
                        EHorizontalContentAlignment.Middle => (height - s.Y) / 2,
                        EHorizontalContentAlignment.Bottom => height - s.Y,
                        _ => 0,
                    };
                    // o lowers a shorter item within its row: 40 high in a row of 100 gives 30 for
                    // Middle and 60 for Bottom.
                    item.SetPosition(new Vector2(x, -y - o));
                    x += m_spacing.X + s.X;
                }
                y += height + m_spacing.Y;
            }
            // Takes back the spacing added after the last row; the width stays that of the
            // viewport, so the content grows only downwards.
            m_content.SizeDelta = new Vector2(w, y - m_spacing.Y + m_padding.bottom);
            ApplyCullingAndReportDistance();
        }

        private float ViewHeight => m_viewport != null ? LayouterHelper.GetSize(m_viewport).Y : 0;
        private float ContentY => m_content?.AnchoredPosition.Y ?? 0;

        protected override float ViewExtent => ViewHeight;

        /// <summary>
        /// Positive when the item lies below the viewport's centre. With h at 300, the content at
        /// 100 and an item 100 high at -200, it is -100 - 150 + 200 + 50 = 0.
        /// </summary>
        protected override float CentreOffset(ScrollLayoutItem item, float h) => -ContentY - h / 2 - item.GetPosition().Y + item.GetSize().Y / 2;

        public override bool GetIndexOfCentralItem(out int index)
        {
            index = -1;
            float best = float.MaxValue, lastRowY = 0, h = ViewHeight;
            for (int i = 0; i < m_allItems.Count; i++)
            {
                var item = m_allItems[i];
                if (!item.IsVisible()) continue;
                float d = MathF.Abs(CentreOffset(item, h));
                float y = item.GetPosition().Y;
                if (d < best)
                {
                    best = d;
                    index = i;
                }
                else if (y != lastRowY && d > best) break;
                // Positions fall as rows go down, so the furthest row reached is the minimum,
                // where the horizontal search keeps a maximum.
                lastRowY = Math.Min(lastRowY, y);
            }
            return index >= 0;
        }

        public override void ScrollToItemIndex(int index, float duration, Ease ease)
        {
            if (m_allItems.Count == 0 || m_content == null) return;
            StopAll();
            float scrollable = LayouterHelper.GetSize(m_content).Y - ViewHeight;
            int i = Math.Clamp(index, 0, m_allItems.Count - 1);
            var item = m_allItems[i];
            // The item's centre below the content's top, less half the viewport, as a share of the
            // range. Content of 1000 in a 400 viewport with an item 100 high at -500 gives (50 +
            // 500 - 200) / 600, about 0.58, and a target y of 350. Content that fits the viewport
            // gives 0, without a division.
            float t = scrollable > 0 ? Math.Clamp((item.GetSize().Y / 2 - item.GetPosition().Y - ViewHeight / 2) / scrollable, 0, 1) : 0;
            var current = m_content.AnchoredPosition;
            var target = new Vector2(current.X, t * Math.Max(scrollable, 0));
            MoveContentTo(current, target, duration, ease);
            SetItemFocus(item);
        }

        public override void ScrollToPercent(float percentage, float duration, Ease ease)
        {
            if (m_allItems.Count == 0 || m_scroll == null) return;
            var current = m_scroll.NormalizedPosition;
            // Only y is replaced, limited to 0 to 1; x keeps its current normalized value.
            ScrollNormalized(current, new Vector2(current.X, Math.Clamp(percentage, 0, 1)), duration, ease);
        }
    }
}
