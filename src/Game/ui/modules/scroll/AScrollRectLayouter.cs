/*
 * Keeps a list of items laid out in a scroll view and turns scroll movement into focus, snapping,
 * culling and centre distances; subclasses supply the geometry of the scrolling axis. Each list
 * change ends in DoLayout. The scroll view reports movement to OnScrollValueChanged, while
 * LateStep advances the eased scrolls each frame and decides when to snap or focus. Both work with
 * the scroll view's deceleration rate: stopping sets it to 0, and the next drag restores the value
 * saved by Initialize. A companion listener repeats the layout after a root canvas change.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.UI;
using VModules.BetterScrollRect.Animation;

namespace VModules.BetterScrollRect
{
    /// <summary>
    /// ON_STOP focuses the central item when LateStep finds scrolling settled; ALWAYS does it at
    /// each scroll report instead. NEVER makes SetItemFocus return before it touches an item.
    /// </summary>
    public enum EFocusOption { NEVER = 1, ON_STOP = 2, ALWAYS = 3 }
    public enum ESnapOption { NEVER = 1, ON_STOP = 2 }
    public enum EHorizontalContentAlignment { Top = 1, Middle = 2, Bottom = 3 }
    public enum EVerticalContentAlignment { Left = 1, Middle = 2, Right = 3 }

    /// <summary>
    /// Lays a list of items out inside a scroll view and adds to it: a focused item, snapping to the
    /// item nearest the centre once scrolling stops, an inertia stopper for slow coasting, eased
    /// programmatic scrolls (run late in the frame), culling of items outside the viewport and each
    /// item's distance to the centre.
    /// </summary>
    public abstract class AScrollRectLayouter : Component, IBeginDragHandler, IEndDragHandler
    {
        public ScrollRect? m_scroll;
        public RectTransform? m_content;
        public RectTransform? m_viewport;
        public RectOffset m_padding;
        public Vector2 m_spacing = new(10, 0);
        public bool m_compactMode;
        public EFocusOption m_focusMode = EFocusOption.ON_STOP;
        public ESnapOption m_snapOnCentralItem = ESnapOption.NEVER;
        public float m_onSnapAnimationDuration;
        public Ease m_onSnapAnimationEase = Ease.OutBounce;
        public bool m_useCulling = true;
        public bool m_useInertiaStopper = true;
        public float m_stopScrollStensitivity = 1f;

        protected Vector2 m_lastScrollValue;
        /// <summary>
        /// The rate the scroll view had when Initialize bound it. OnBeginDrag writes it back, so a
        /// rate set on the scroll view later lasts only until the next drag.
        /// </summary>
        protected float m_scrollRectDecelerationRate;
        /// <summary>
        /// Set when a drag ends, cleared by LateStep once the velocity is zero.
        /// </summary>
        protected bool m_isScrolling;
        /// <summary>
        /// Stays set from an insertion until LateStep settles, so new items get their snap or focus
        /// even if nobody scrolls.
        /// </summary>
        protected bool m_newItemsAdded;
        protected readonly List<ScrollLayoutItem> m_allItems = new();
        protected ScrollLayoutItem? m_currentFocus;
        protected readonly AnimationDataVector2 m_scrollPositionAnimation = new();
        protected readonly AnimationDataVector2 m_contentPositionAnimation = new();
        private bool m_initialized;

        public IReadOnlyList<ScrollLayoutItem> allItems => m_allItems;
        public ScrollLayoutItem? currentFocus => m_currentFocus;

        protected override void Awake() => Initialize(GameObject.GetComponent<ScrollRect>());

        /// <summary>Binds the layouter to a scroll view (the one on its object when it is created there).</summary>
        public void Initialize(ScrollRect? scroll)
        {
            // The first scroll view that isn't null wins; later calls return before a second
            // listener could be added. A null leaves the layouter unbound, so Initialize can be
            // called again.
            if (m_initialized || scroll == null) return;
            m_initialized = true;
            m_scroll = scroll;
            m_content = scroll.Content;
            m_viewport = scroll.Viewport ?? scroll.GameObject.RectTransform();
            scroll.OnValueChanged.AddListener(OnScrollValueChanged);
            m_scrollRectDecelerationRate = scroll.DecelerationRate;
            if (m_content != null) SetAlignment(m_content);
        }

        protected override void OnDestroy() => m_scroll?.OnValueChanged.RemoveListener(OnScrollValueChanged);

        // ---- list ----

        public void AddItem(ScrollLayoutItem item) => InsertItems(m_allItems.Count, [item]);
        public void AddItem(IReadOnlyList<ScrollLayoutItem> items) => InsertItems(m_allItems.Count, items);
        public void InsertItem(int index, ScrollLayoutItem item) => InsertItems(index, [item]);
        public void InsertItem(int index, IReadOnlyList<ScrollLayoutItem> items) => InsertItems(index, items);

        private void InsertItems(int index, IReadOnlyList<ScrollLayoutItem> items)
        {
            // Checked before any change, so a bad index leaves the list as it was. An index equal
            // to the count appends.
            if (index < 0 || index > m_allItems.Count) throw new ArgumentOutOfRangeException(nameof(index), $"An item goes at 0..{m_allItems.Count}, not {index}.");
            if (m_allItems.Count == 0 && m_scroll != null) m_scroll.NormalizedPosition = Vector2.Zero;
            m_allItems.InsertRange(index, items);
            foreach (var item in items)
            {
                if (m_content != null) item.SetParent(m_content.Transform, false);
                SetAlignment(item.rect);
                m_newItemsAdded = true;
                // With no focus yet, the first inserted item takes it and the rest of the batch
                // gets SetFocus(false). If the mode is NEVER and nothing is focused, SetItemFocus
                // returns each time and neither call reaches the items.
                if (m_currentFocus == null) SetItemFocus(item);
                else item.SetFocus(false);
            }
            DoLayout();
        }

        public bool RemoveItem(ScrollLayoutItem item)
        {
            if (!m_allItems.Remove(item)) return false;
            DoLayout();
            return true;
        }

        public bool RemoveItemAt(int index)
        {
            // An index outside the list only returns false here, whereas InsertItems throws.
            if (index < 0 || index >= m_allItems.Count) return false;
            m_allItems.RemoveAt(index);
            DoLayout();
            return true;
        }

        public void RemoveAll()
        {
            m_allItems.Clear();
            DoLayout();
        }

        public void ForceRelayout() => DoLayout();

        public void ForceStopScrolling()
        {
            if (m_scroll != null) m_scroll.DecelerationRate = 0;
        }

        public void ForceStopAnimations()
        {
            m_scrollPositionAnimation.Stop();
            m_contentPositionAnimation.Stop();
        }

        protected void StopAll()
        {
            ForceStopScrolling();
            ForceStopAnimations();
        }

        // ---- focus and scrolling ----

        public void ScrollToNextItem(float duration, Ease ease) => ScrollByOne(+1, duration, ease);
        public void ScrollToPreviousItem(float duration, Ease ease) => ScrollByOne(-1, duration, ease);

        private void ScrollByOne(int step, float duration, Ease ease)
        {
            int index;
            // Steps count from the focused item, or from the central one when nothing is focused.
            // IndexOf gives -1 for a focused item that has left the list, and then no scroll
            // starts.
            if (m_currentFocus != null) index = m_allItems.IndexOf(m_currentFocus);
            else if (!GetIndexOfCentralItem(out index)) return;
            if (index < 0) return;
            // At either end the clamp keeps the same item: with 5 items, index 4 and step +1 give
            // 5, clamped to 4.
            ScrollToItemIndex(Math.Clamp(index + step, 0, m_allItems.Count - 1), duration, ease);
        }

        public void SnapToCentralItem()
        {
            if (GetIndexOfCentralItem(out int index)) ScrollToItemIndex(index, m_onSnapAnimationDuration, m_onSnapAnimationEase);
        }

        public void FocusOnCentralItem()
        {
            if (GetIndexOfCentralItem(out int index)) SetItemFocus(m_allItems[index]);
        }

        protected void SetItemFocus(ScrollLayoutItem item)
        {
            // The early return for the item already focused spares it a SetFocus(false) and
            // SetFocus(true) pair at each scroll report in ALWAYS mode.
            if (m_focusMode == EFocusOption.NEVER || m_currentFocus == item) return;
            m_currentFocus?.SetFocus(false);
            m_currentFocus = item;
            item.SetFocus(true);
        }

        /// <summary>Scrolls the view's normalized position; positions within 0.001 on both axes move nothing.</summary>
        protected void ScrollNormalized(Vector2 current, Vector2 target, float duration, Ease ease)
        {
            // Stops first, so even a target within the tolerance ends a running animation and the
            // coasting.
            StopAll();
            if (MathF.Abs(current.X - target.X) <= 0.001f && MathF.Abs(current.Y - target.Y) <= 0.001f) return;
            if (duration > 0) m_scrollPositionAnimation.Start(current, target, duration, ease);
            else
            {
                m_scroll!.NormalizedPosition = target;
                ReportJump();
            }
        }

        /// <summary>After a jump without animation: what a scroll would have reported, when new items wait to be settled.</summary>
        protected void ReportJump()
        {
            if (m_newItemsAdded && m_scroll != null) OnScrollValueChanged(m_scroll.NormalizedPosition);
        }

        public abstract void SetAlignment(RectTransform rect);
        /// <summary>
        /// Called after each change of the list, also when it has become empty, and possibly before
        /// Initialize has set m_content; an implementation must cope with both.
        /// </summary>
        public abstract void DoLayout();
        /// <summary>The viewport's length along the scrolling axis.</summary>
        protected abstract float ViewExtent { get; }

        /// <summary>How far an item's centre lies from the viewport's centre along the scrolling axis.</summary>
        protected abstract float CentreOffset(ScrollLayoutItem item, float extent);

        public void ApplyCullingAndReportDistance()
        {
            if (m_allItems.Count == 0 || m_viewport == null) return;
            float extent = ViewExtent;
            var viewBox = LayouterHelper.GetBox(m_viewport);
            foreach (var item in m_allItems)
            {
                // Scaled so that the viewport's edge lies 1 from the centre: with an extent of
                // 400, an offset of 100 gives 100 / 200 = 0.5. An extent of 0 reports 0 instead of
                // dividing by it.
                item.UpdateDistanceToCenter(extent > 0 ? CentreOffset(item, extent) / (extent / 2) : 0);
                if (!m_useCulling) continue;
                if (LayouterHelper.AreIntersecting(LayouterHelper.GetBox(item.rect), viewBox)) item.Show();
                else item.Hide();
            }
        }

        /// <summary>Moves the content to a target along one axis; moves of a pixel or less are skipped.</summary>
        protected void MoveContentTo(Vector2 current, Vector2 target, float duration, Ease ease)
        {
            // Unlike ScrollNormalized, this doesn't call StopAll; a caller that wants coasting or
            // the other animation ended must do that itself.
            if (MathF.Abs(current.X - target.X) <= 1 && MathF.Abs(current.Y - target.Y) <= 1) return;
            if (duration > 0) m_contentPositionAnimation.Start(current, target, duration, ease);
            else
            {
                m_content!.AnchoredPosition = target;
                ReportJump();
            }
        }

        public abstract bool GetIndexOfCentralItem(out int index);
        public abstract void ScrollToItemIndex(int index, float duration, Ease ease);
        public abstract void ScrollToPercent(float percentage, float duration, Ease ease);

        // ---- the scroll view's callbacks ----

        public virtual void OnBeginDrag(PointerEventData eventData)
        {
            // An eased scroll left running would overwrite the dragged position in the next
            // LateStep.
            ForceStopAnimations();
            // Undoes the 0 left by the inertia stopper or ForceStopScrolling, so the view can
            // coast after this drag.
            if (m_scroll != null) m_scroll.DecelerationRate = m_scrollRectDecelerationRate;
        }

        public virtual void OnEndDrag(PointerEventData eventData) => m_isScrolling = true;

        protected void OnScrollValueChanged(Vector2 value)
        {
            if (m_useInertiaStopper && m_scroll is { Inertia: true })
            {
                var delta = value - m_lastScrollValue;
                // Scaling by the frame time makes this a speed limit rather than a step limit.
                // Values are normalized positions, so it is tiny: sensitivity 1 at 0.016 s gives
                // 0.000016. Both axes must be below it.
                float threshold = m_stopScrollStensitivity * Time.UnscaledDeltaTime * 0.001f;
                if (MathF.Abs(delta.X) < threshold && MathF.Abs(delta.Y) < threshold) m_scroll.DecelerationRate = 0;
            }
            m_lastScrollValue = value;
            ApplyCullingAndReportDistance();
            if (m_focusMode == EFocusOption.ALWAYS) FocusOnCentralItem();
        }

        protected override void LateUpdate() => LateStep(Time.UnscaledDeltaTime);

        /// <summary>The late per-frame step: runs the eased scrolls, then snaps or focuses once scrolling has settled.</summary>
        public void LateStep(float dt)
        {
            bool settled, busy;
            // The content animation has precedence; while it runs, the scroll position animation
            // isn't advanced.
            if (m_contentPositionAnimation.isAnimating)
            {
                var value = m_contentPositionAnimation.Update(dt);
                if (m_content != null) m_content.AnchoredPosition = value;
                busy = m_contentPositionAnimation.isAnimating;
                // New items count as settled, but the busy test below still holds them back until
                // the animation's last frame.
                settled = m_newItemsAdded || !busy;
            }
            else if (m_scrollPositionAnimation.isAnimating)
            {
                var value = m_scrollPositionAnimation.Update(dt);
                if (m_scroll != null) m_scroll.NormalizedPosition = value;
                busy = m_scrollPositionAnimation.isAnimating;
                settled = m_newItemsAdded || !busy;
            }
            else
            {
                // With no animation, new items settle at once, unless the view is still coasting
                // after a drag.
                settled = m_newItemsAdded;
                busy = false;
                if (m_isScrolling)
                {
                    var v = m_scroll?.Velocity ?? Vector2.Zero;
                    busy = v.X != 0 || v.Y != 0;
                    if (!busy)
                    {
                        m_isScrolling = false;
                        settled = true;
                    }
                }
            }
            if (!settled || busy) return;
            // Snapping replaces ON_STOP focusing: with both options on ON_STOP, only the snap is
            // called here.
            if (m_snapOnCentralItem == ESnapOption.ON_STOP) SnapToCentralItem();
            else if (m_focusMode == EFocusOption.ON_STOP) FocusOnCentralItem();
            // Cleared last, because a snap without duration may jump, and ReportJump acts only
            // while this flag is set.
            m_newItemsAdded = false;
        }
    }

    /// <summary>Relays a layouter out when its root canvas changes (size, scale, orientation).</summary>
    public sealed class BetterScrollSafeAreaListener : Component
    {
        private SafeArea.CanvasChangeDetector? m_changeDetector;
        private AScrollRectLayouter? m_scrollLayouter;
        private bool m_isDirty;

        protected override void Awake()
        {
            m_scrollLayouter = GameObject.GetComponent<AScrollRectLayouter>();
            var canvas = GameObject.GetComponentInParent<Canvas>()?.RootCanvas;
            if (canvas == null) return;
            m_changeDetector = SafeArea.CanvasChangeDetector.GetDetector(canvas);
            // Starts dirty, so the first LateUpdate lays out once without waiting for a change.
            // Without a root canvas the listener stays idle.
            m_isDirty = true;
        }

        protected override void OnEnable() => m_changeDetector?.OnChanged.AddListener(MarkDirty);
        protected override void OnDisable() => m_changeDetector?.OnChanged.RemoveListener(MarkDirty);

        private void MarkDirty() => m_isDirty = true;

        protected override void LateUpdate()
        {
            if (!m_isDirty) return;
            // Several changes before this point lead to a single layout. Clearing the flag first
            // keeps a change raised during the layout for the next frame.
            m_isDirty = false;
            m_scrollLayouter?.ForceRelayout();
        }
    }
}
