/*
 * Changes how list items are anchored: each is pinned to the left edge and stretched vertically,
 * while the content rectangle itself keeps the base class's alignment.
 */
using System.Numerics;
using Engine.UI;
using VModules.BetterScrollRect;

namespace Components
{
    /// <summary>A horizontal list whose items keep their width and span the list's full height.</summary>
    public sealed class HorizontalScrollRectLayouterStretched : HorizontalScrollRectLayouter
    {
        public override void SetAlignment(RectTransform rect)
        {
            if (rect == m_content)
            {
                base.SetAlignment(rect);
                return;
            }
            // Taken before the anchors and pivot change, then written back; with both horizontal
            // anchors at 0, the size delta is the width itself.
            float width = rect.Rect.Width, x = rect.AnchoredPosition.X;
            rect.AnchorMin = new Vector2(0, 0);
            rect.AnchorMax = new Vector2(0, 1);
            rect.Pivot = new Vector2(0, 1);
            rect.SizeDelta = new Vector2(width, 0);
            rect.AnchoredPosition = new Vector2(x, 0);
        }
    }
}
