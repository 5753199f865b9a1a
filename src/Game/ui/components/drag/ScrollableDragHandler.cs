using System.Collections;
using System.Numerics;
using Cameras;
using Engine.Animation;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Helpers;

namespace UIComponents
{
    /// <summary>An item that can be dragged out of the list that holds it.</summary>
    public interface IScrollableDraggableElement
    {
        void OnPointerDown();
        void OnPointerUp();
        /// <summary>Whether the item takes the drag; <paramref name="manually"/> when code drives it.</summary>
        bool OnBeginDrag(bool manually);
        /// <summary>A motion in canvas units.</summary>
        void OnDrag(Vector2 delta);
        void OnEndDrag();
    }

    /// <summary>
    /// A list item's drag: along the list's scroll direction the list keeps scrolling; once the
    /// pointer has moved far enough across it, the item's own drag begins, the list stops receiving
    /// the drag, and the motion gathered so far (less what the list carried the item meanwhile) is
    /// handed to the item over a short time.
    /// </summary>
    public class ScrollableDragHandler : BubbleEventTrigger
    {
        public enum Direction { Horisontal = 0, Vertical = 1 }

        public Direction m_scrollDirection;
        public float m_thresholdDistance = 200f;
        public float m_thresholdOvercomingTime = 0.15f;
        public AnimationCurve m_thresholdOvercomingCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
        private IScrollableDraggableElement? m_draggableElement;
        private Canvas? m_canvas;
        private RectTransform? m_canvasTransform;
        private RectTransform? m_rect;
        private Vector2 m_lastPointerPositionOnCanvas;
        private Vector2 m_initialPosition;
        private Vector2 m_initialDelta;
        private bool m_isDragBegun;
        private bool m_isDragCanceled;
        private FrameRoutine? m_deltaSmootherRoutine;
        private PointerEventData? m_beginEvent;
        private Vector2 m_beginDelta;
        private int m_beginFrame = -1;

        public Canvas? canvas => m_canvas ??= GameObject.GetComponentInParent<Canvas>()?.RootCanvas;
        public RectTransform? canvasTransform => m_canvasTransform ??= canvas?.GameObject.RectTransform();
        public RectTransform rect => m_rect ??= GameObject.RectTransform();
        public Camera? uiCamera => CamerasManager.uiCamera;
        public Vector2 lastPointerPositionOnCanvas => m_lastPointerPositionOnCanvas;
        public bool isDragBegun => m_isDragBegun;

        public void SetDraggableElement(IScrollableDraggableElement element) => m_draggableElement = element;

        // ---- conversions ----

        private Vector2 ToCanvasDelta(Vector2 screenDelta) =>
            canvas is { } c ? TransformHelper.ScreenToCanvasDelta(screenDelta, CameraOf(c), c) : screenDelta;

        private void UpdateLastPosition(Vector2 screenPosition)
        {
            if (canvas is { } c) m_lastPointerPositionOnCanvas = TransformHelper.ScreenToCanvasPosition(screenPosition, CameraOf(c), c);
        }

        // The scene's UI camera; a canvas drawn by another camera (or none) converts with that one.
        private Camera? CameraOf(Canvas c) => c.RenderMode == RenderMode.ScreenSpaceOverlay ? null : uiCamera ?? c.WorldCamera;

        private Vector2 GetPositionInCanvas()
        {
            // Rectangles the list moved this frame are placed lazily.
            RectTransform.UpdateDirty();
            var t = canvasTransform;
            return t != null ? t.Transform.InverseTransformPoint(Transform.Position) : Transform.Position;
        }

        // ---- decisions ----

        protected override BubbleBehaviour OnBubblePointerDown(PointerEventData eventData)
        {
            UpdateLastPosition(eventData.Position);
            m_draggableElement?.OnPointerDown();
            return BubbleBehaviour.BubbleToParent;
        }

        protected override BubbleBehaviour OnBubblePointerUp(PointerEventData eventData)
        {
            UpdateLastPosition(eventData.Position);
            m_draggableElement?.OnPointerUp();
            return BubbleBehaviour.BubbleToParent;
        }

        protected override BubbleBehaviour OnBubbleBeginDrag(PointerEventData eventData)
        {
            UpdateLastPosition(eventData.Position);
            m_initialPosition = GetPositionInCanvas();
            (m_beginEvent, m_beginDelta, m_beginFrame) = (eventData, eventData.Delta, Time.FrameCount);
            return DragStep(ToCanvasDelta(eventData.Delta));
        }

        protected override BubbleBehaviour OnBubbleDrag(PointerEventData eventData)
        {
            UpdateLastPosition(eventData.Position);
            // The event system follows a drag's beginning with a drag step of the same motion in the
            // same frame: that motion is already counted, and counted twice the item would run ahead
            // of the pointer by it.
            bool repeat = ReferenceEquals(eventData, m_beginEvent) && m_beginFrame == Time.FrameCount && eventData.Delta == m_beginDelta;
            m_beginEvent = null;
            if (repeat) return m_isDragBegun ? BubbleBehaviour.Skip : BubbleBehaviour.BubbleToParent;
            return DragStep(ToCanvasDelta(eventData.Delta));
        }

        protected override BubbleBehaviour OnBubbleEndDrag(PointerEventData eventData)
        {
            UpdateLastPosition(eventData.Position);
            DragEnd();
            // The list always ends its own drag.
            return BubbleBehaviour.BubbleToParent;
        }

        // ---- the gesture ----

        private BubbleBehaviour DragStep(Vector2 delta)
        {
            if (m_isDragCanceled) return BubbleBehaviour.BubbleToParent;
            if (m_isDragBegun)
            {
                m_draggableElement?.OnDrag(delta);
                return BubbleBehaviour.Skip;
            }
            m_initialDelta += delta;
            float across = m_scrollDirection == Direction.Vertical ? m_initialDelta.X : m_initialDelta.Y;
            if (MathF.Abs(across) < m_thresholdDistance) return BubbleBehaviour.BubbleToParent;

            // What the list moved the item meanwhile is not the pointer's to hand over.
            m_initialDelta -= GetPositionInCanvas() - m_initialPosition;
            if (m_draggableElement == null || !m_draggableElement.OnBeginDrag(false))
            {
                m_initialDelta = Vector2.Zero;
                m_isDragCanceled = true;
                return BubbleBehaviour.BubbleToParent;
            }
            m_isDragBegun = true;
            if (IsActiveAndEnabled && GameLoop.Current != null) m_deltaSmootherRoutine = StartCoroutine(HandOver(m_initialDelta));
            m_draggableElement.OnDrag(Vector2.Zero);
            return BubbleBehaviour.Skip;
        }

        private void DragEnd()
        {
            m_initialDelta = Vector2.Zero;
            m_isDragCanceled = false;
            if (!m_isDragBegun) return;
            if (m_deltaSmootherRoutine != null)
            {
                StopCoroutine(m_deltaSmootherRoutine);
                m_deltaSmootherRoutine = null;
            }
            m_draggableElement?.OnEndDrag();
            m_isDragBegun = false;
        }

        private IEnumerator HandOver(Vector2 total)
        {
            double last = Time.GameTime;
            float t = 0, rate = m_thresholdOvercomingTime > 0 ? 1 / m_thresholdOvercomingTime : float.PositiveInfinity;
            yield return null;
            while (true)
            {
                double now = Time.GameTime;
                float next = Math.Clamp(t + (float)(now - last) * rate, 0, 1);
                last = now;
                m_draggableElement?.OnDrag(total * (m_thresholdOvercomingCurve.Evaluate(next) - m_thresholdOvercomingCurve.Evaluate(t)));
                t = next;
                if (t >= 1) break;
                yield return null;
            }
            m_deltaSmootherRoutine = null;
        }

        // ---- driven by code (screen pixels) ----

        public void DragStartManually(Vector2 screenDelta)
        {
            if (m_isDragBegun || m_isDragCanceled) return;
            if (m_draggableElement != null && m_draggableElement.OnBeginDrag(true))
            {
                m_isDragBegun = true;
                m_draggableElement.OnDrag(ToCanvasDelta(screenDelta));
                return;
            }
            m_initialDelta = Vector2.Zero;
            m_isDragCanceled = true;
        }

        public void DragManually(Vector2 screenDelta, Vector2 screenPosition)
        {
            UpdateLastPosition(screenPosition);
            DragStep(ToCanvasDelta(screenDelta));
        }

        public void DragEndManually(Vector2 screenPosition)
        {
            UpdateLastPosition(screenPosition);
            DragEnd();
        }
    }
}
