/*
 * Holds the visible and focused state of one list entry and measures rectangles for the layouters.
 * A layouter reads the item's size, sets its position, and reads its visibility when it looks for
 * the central item. Show, Hide and SetFocus raise their events only when the state really changes,
 * whereas distances are passed on at every call. Hiding merely makes the item transparent, so it
 * keeps its size and place in the list.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;

namespace VModules.BetterScrollRect
{
    /// <summary>One entry of a scroll layouter's list: placed by the layouter, hidden outside the viewport, told its distance to the centre.</summary>
    public sealed class ScrollLayoutItem : Component
    {
        private RectTransform? m_rect;
        private CanvasGroup? m_canvasGroup;
        /// <summary>
        /// Taken from the canvas group in Awake and put back by Show; 1 until then.
        /// </summary>
        private float m_defaultAlpha = 1f;
        /// <summary>
        /// Items begin as visible, so a first Show does nothing and a first Hide takes effect.
        /// </summary>
        private bool m_isVisible = true;
        private bool m_isFocus;

        public UIEvent OnShow { get; } = new();
        public UIEvent OnHide { get; } = new();
        public UIEvent<bool> OnFocus { get; } = new();
        public UIEvent<float> OnUpdateDistanceToCenter { get; } = new();

        /// <summary>
        /// Looked up on first use and then kept, so it does not depend on Awake having run.
        /// </summary>
        public RectTransform rect => m_rect ??= GameObject.RectTransform();
        public CanvasGroup canvasGroup => m_canvasGroup ??= GameObject.GetOrAddComponent<CanvasGroup>();
        public bool isFocus => m_isFocus;

        protected override void Awake()
        {
            m_defaultAlpha = canvasGroup.Alpha;
        }

        public Vector2 GetSize() => LayouterHelper.GetSize(rect);
        public Vector2 GetPosition() => rect.AnchoredPosition;
        public void SetPosition(Vector2 anchoredPosition) => rect.AnchoredPosition = anchoredPosition;
        public void SetParent(Transform parent, bool worldPositionStays) => Transform.SetParent(parent, worldPositionStays);
        public bool IsVisible() => m_isVisible;

        public void Show()
        {
            if (m_isVisible) return;
            canvasGroup.Alpha = m_defaultAlpha;
            m_isVisible = true;
            OnShow.Invoke();
        }

        public void Hide()
        {
            if (!m_isVisible) return;
            canvasGroup.Alpha = 0;
            // Set before the event, so a handler already sees the new state and a nested Hide
            // returns at once.
            m_isVisible = false;
            OnHide.Invoke();
        }

        public void SetFocus(bool value)
        {
            if (m_isFocus == value) return;
            m_isFocus = value;
            OnFocus.Invoke(value);
        }

        public void UpdateDistanceToCenter(float distance) => OnUpdateDistanceToCenter.Invoke(distance);

        protected override bool WantsLoop => false;
    }

    /// <summary>A world-space box: left, top, right, bottom.</summary>
    public readonly record struct LayoutBox(float left, float top, float right, float bottom);

    public static class LayouterHelper
    {
        /// <summary>
        /// One buffer per thread, created on demand because a thread-static initializer would run
        /// on one thread only.
        /// </summary>
        [ThreadStatic] private static Vector2[]? s_corners;

        /// <summary>The rectangle's local size times its local scale.</summary>
        public static Vector2 GetSize(RectTransform rect)
        {
            // Scale counts: a width of 100 at scale 0.7 measures 70, and the layout reserves that
            // much.
            var r = rect.Rect;
            var scale = rect.Transform.LocalScale;
            return new Vector2(r.Width * scale.X, r.Height * scale.Y);
        }

        public static LayoutBox GetBox(RectTransform rect)
        {
            var corners = s_corners ??= new Vector2[4];
            rect.GetWorldCorners(corners);
            // Corner 1 supplies left and top, corner 3 right and bottom, which describes the
            // rectangle fully only while it is not rotated.
            return new LayoutBox(corners[1].X, corners[1].Y, corners[3].X, corners[3].Y);
        }

        /// <summary>Strict overlap: boxes that only touch do not intersect.</summary>
        public static bool AreIntersecting(LayoutBox a, LayoutBox b) =>
            a.left < b.right && a.right > b.left && a.top > b.bottom && a.bottom < b.top;
    }
}
