using System.Numerics;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;

namespace VModules.SafeArea
{
    /// <summary>Margins on the four sides of a rectangle.</summary>
    public readonly struct SafeAreaOffsets
    {
        public readonly float left, right, bottom, top;

        public SafeAreaOffsets(float left, float right, float bottom, float top)
        {
            this.left = left; this.right = right; this.bottom = bottom; this.top = top;
        }

        public bool IsValid() => !float.IsNaN(left) && !float.IsNaN(right) && !float.IsNaN(bottom) && !float.IsNaN(top);

        public static SafeAreaOffsets operator *(SafeAreaOffsets o, Vector2 v) => new(o.left * v.X, o.right * v.X, o.bottom * v.Y, o.top * v.Y);
        public static SafeAreaOffsets operator /(SafeAreaOffsets o, Vector2 v) => new(o.left / v.X, o.right / v.X, o.bottom / v.Y, o.top / v.Y);
        public static SafeAreaOffsets operator +(SafeAreaOffsets a, SafeAreaOffsets b) => new(a.left + b.left, a.right + b.right, a.bottom + b.bottom, a.top + b.top);
        public static SafeAreaOffsets operator -(SafeAreaOffsets a, SafeAreaOffsets b) => new(a.left - b.left, a.right - b.right, a.bottom - b.bottom, a.top - b.top);

        public bool Equals(SafeAreaOffsets other) =>
            Approximately(left, other.left) && Approximately(right, other.right) && Approximately(bottom, other.bottom) && Approximately(top, other.top);

        private static bool Approximately(float a, float b) =>
            MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);

        public override string ToString() => $"(left {left}, right {right}, bottom {bottom}, top {top})";
    }

    public static class Utils
    {
        /// <summary>The screen's unsafe margins in pixels.</summary>
        public static SafeAreaOffsets GetSafeAreaOffsets()
        {
            var device = Device.Current;
            var s = device.SafeArea;
            float width = device.ScreenWidth, height = device.ScreenHeight;
            return new SafeAreaOffsets(Math.Max(s.XMin, 0), Math.Max(width - s.XMax, 0), Math.Max(s.YMin, 0), Math.Max(height - s.YMax, 0));
        }

        /// <summary>The unsafe margins in the units of <paramref name="transform"/>, under the root canvas's scaling.</summary>
        public static SafeAreaOffsets GetScaledSafeAreaOffsets(Canvas rootCanvas, Transform transform) =>
            Scale(GetSafeAreaOffsets(), transform.LossyScale, rootCanvas.Transform.LossyScale, rootCanvas.ScaleFactor);

        internal static SafeAreaOffsets Scale(SafeAreaOffsets pixels, Vector2 lossyScale, Vector2 canvasLossyScale, float scaleFactor)
        {
            var r = lossyScale / canvasLossyScale;
            var v = r / scaleFactor;
            return pixels * v;
        }

        /// <summary>The rectangle's local corners as a world rectangle, moved inward by the offsets.</summary>
        public static Rect GetScreenRect(RectTransform rect, SafeAreaOffsets offsets = default)
        {
            var r = rect.Rect;
            var min = rect.Transform.TransformPoint(r.Min + new Vector2(offsets.left, offsets.bottom));
            var max = rect.Transform.TransformPoint(r.Max - new Vector2(offsets.right, offsets.top));
            return new Rect(min, max - min);
        }

        public static string GenerateName(string prefix, bool left, bool right, bool bottom, bool top)
        {
            var sides = new List<string>(4);
            if (left) sides.Add("left");
            if (right) sides.Add("right");
            if (bottom) sides.Add("bottom");
            if (top) sides.Add("top");
            return sides.Count == 0 ? prefix : string.Format("{0} ({1})", prefix, string.Join(", ", sides));
        }
    }

    /// <summary>
    /// One per root canvas: notices changes of the canvas's size, scale and position (by a unit or
    /// more) and of the screen orientation, and tells its listeners in the next frame step.
    /// </summary>
    public sealed class CanvasChangeDetector : Component
    {
        private RectTransform? m_rect;
        private Vector2 m_previousCanvasSize;
        private Vector2 m_previousCanvasScale;
        private Vector2 m_previousCanvasPosition;
        private ScreenOrientation? m_previousScreenOrientation;

        public UIEvent OnChanged { get; } = new();

        public static CanvasChangeDetector GetDetector(Canvas canvas) => canvas.GameObject.GetOrAddComponent<CanvasChangeDetector>();

        protected override void Awake() => m_rect = GameObject.RectTransform();

        protected override void Update() => Check();

        /// <summary>Compares the canvas with what it was; raises the change once when it differs.</summary>
        public void Check()
        {
            var rect = m_rect ??= GameObject.RectTransform();
            var size = rect.Rect.Size;
            var scale = rect.Transform.LocalScale;
            var position = rect.Transform.LocalPosition;
            var orientation = Device.Current.Orientation;
            bool changed = m_previousScreenOrientation != orientation
                || Differs(size, m_previousCanvasSize) || Differs(scale, m_previousCanvasScale) || Differs(position, m_previousCanvasPosition);
            if (!changed) return;
            OnChanged.Invoke();
            m_previousCanvasSize = size;
            m_previousCanvasScale = scale;
            m_previousCanvasPosition = position;
            m_previousScreenOrientation = orientation;
        }

        private static bool Differs(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) >= 1 || MathF.Abs(a.Y - b.Y) >= 1;
    }

    /// <summary>
    /// Keeps a UI rectangle clear of the screen's unsafe margins: per side a minimum and an extra
    /// margin in canvas units, laid out again in the frame step after the canvas changed.
    /// </summary>
    public abstract class ASafeArea : Component
    {
        public bool m_hasLeftSafeArea; public float m_minLeftMargin; public float m_addLeftMargin;
        public bool m_hasRightSafeArea; public float m_minRightMargin; public float m_addRightMargin;
        public bool m_hasBottomSafeArea; public float m_minBottomMargin; public float m_addBottomMargin;
        public bool m_hasTopSafeArea; public float m_minTopMargin; public float m_addTopMargin;

        protected RectTransform? m_rect;
        protected Canvas? m_rootCanvas;
        protected SafeAreaOffsets m_offset;
        protected CanvasChangeDetector? changeDetector;
        protected bool m_isDirty;
        private bool m_listening;

        public SafeAreaOffsets offsets => m_offset;
        protected RectTransform rect => m_rect ??= GameObject.RectTransform();

        protected override void Awake()
        {
            m_rect = GameObject.RectTransform();
            FindCanvas();
        }

        private bool FindCanvas()
        {
            m_rootCanvas = GameObject.GetComponentInParent<Canvas>()?.RootCanvas;
            if (m_rootCanvas == null) return false;
            changeDetector = CanvasChangeDetector.GetDetector(m_rootCanvas);
            m_isDirty = true;
            return true;
        }

        protected override void OnEnable()
        {
            if (m_rootCanvas == null) return;
            if (!m_listening && changeDetector != null)
            {
                changeDetector.OnChanged.AddListener(SetDirty);
                m_listening = true;
            }
            Prepare();
            UpdateLayoutTracker();
            Layout();
        }

        protected override void OnDisable()
        {
            if (m_rootCanvas == null || !m_listening) return;
            changeDetector?.OnChanged.RemoveListener(SetDirty);
            m_listening = false;
        }

        public void SetDirty() => m_isDirty = true;

        protected override void Update()
        {
            if (m_isDirty)
            {
                Layout();
                m_isDirty = false;
            }
            if (m_rootCanvas == null && FindCanvas()) OnEnable();
        }

        /// <summary>Computes the margins and applies them, while the component is active.</summary>
        public void Layout()
        {
            if (!IsActiveAndEnabled || m_rootCanvas == null) return;
            CalculateOffsets(Utils.GetScaledSafeAreaOffsets(m_rootCanvas, Transform));
            UpdateAnchors();
        }

        /// <summary>Per side: max(minimum, scaled margin) + extra when the side is on, else 0; invalid margins keep the last good ones.</summary>
        public void CalculateOffsets(SafeAreaOffsets scaled)
        {
            var o = new SafeAreaOffsets(
                m_hasLeftSafeArea ? Math.Max(m_minLeftMargin, scaled.left) + m_addLeftMargin : 0,
                m_hasRightSafeArea ? Math.Max(m_minRightMargin, scaled.right) + m_addRightMargin : 0,
                m_hasBottomSafeArea ? Math.Max(m_minBottomMargin, scaled.bottom) + m_addBottomMargin : 0,
                m_hasTopSafeArea ? Math.Max(m_minTopMargin, scaled.top) + m_addTopMargin : 0);
            // Math.Max passes a NaN through, so a bad report is caught here.
            if (o.IsValid()) m_offset = o;
        }

        protected virtual void Prepare() { }

        /// <summary>The editor's marks of driven properties; there is no editor here.</summary>
        protected virtual void UpdateLayoutTracker() { }

        public abstract void UpdateAnchors();
    }

    /// <summary>Insets its rectangle from its parent by the margins.</summary>
    public sealed class SafeAreaContainer : ASafeArea
    {
        protected override void Prepare()
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
        }

        public override void UpdateAnchors()
        {
            rect.OffsetMin = new Vector2(m_offset.left, m_offset.bottom);
            rect.OffsetMax = new Vector2(-m_offset.right, -m_offset.top);
            LayoutRebuilder.MarkLayoutForRebuild(rect);
        }
    }

    /// <summary>Grows its rectangle from a base size by the margins (and tells a layout element the same size).</summary>
    public sealed class SafeAreaExpander : ASafeArea
    {
        public Vector2 m_baseSize = new(100, 100);
        public LayoutElement? m_layoutElement;

        public override void UpdateAnchors()
        {
            var size = m_baseSize + new Vector2(MathF.Abs(m_offset.left) + MathF.Abs(m_offset.right), MathF.Abs(m_offset.top) + MathF.Abs(m_offset.bottom));
            Resize(size);
        }

        protected override void OnDisable()
        {
            base.OnDisable();
            Resize(m_baseSize);
        }

        private void Resize(Vector2 size)
        {
            rect.SetSizeWithCurrentAnchors(0, size.X);
            rect.SetSizeWithCurrentAnchors(1, size.Y);
            if (m_layoutElement != null)
            {
                m_layoutElement.MinWidth = m_layoutElement.PreferredWidth = size.X;
                m_layoutElement.MinHeight = m_layoutElement.PreferredHeight = size.Y;
            }
            LayoutRebuilder.MarkLayoutForRebuild(rect);
        }
    }
}
