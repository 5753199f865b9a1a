using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Components.Inner;
using static Components.Inner.FlexibleContainerMath;

namespace Components
{
    /// <summary>
    /// Arranges its active children in one or more lines and scales them alike so that the whole fits
    /// the container: every number of lines is tried, and the one with the largest usable scale (or,
    /// as a box, the aspect closest to the container's) is placed with spacing and alignment.
    /// </summary>
    public sealed class FlexibleContainer : Component, ILayoutElement, ILayoutGroup, IRectSizeListener
    {
        private RectOffset m_padding;
        private TextAnchorUI m_childAlignment = TextAnchorUI.UpperLeft;
        public Vector2 m_spacing;
        public Orientation m_orientation = Orientation.Horisontal;
        public bool m_tryLayoutAsBox;
        public Orientation m_orientationForSingleLineInLayoutAsBox = Orientation.Horisontal;
        public RelativeAlignment m_relativeElementAlignmentInLine = RelativeAlignment.Center;
        public bool m_expandHorisontal, m_expandVertical;
        public float m_maxScale = float.MaxValue;
        public Vector2 m_maxElementSize = new(float.MaxValue, float.MaxValue);

        private readonly List<Element> m_elements = new();

        public RectOffset Padding { get => m_padding; set { m_padding = value; SetDirty(); } }
        public TextAnchorUI ChildAlignment { get => m_childAlignment; set { m_childAlignment = value; SetDirty(); } }

        /// <summary>The elements of the last layout, in child order.</summary>
        public IReadOnlyList<Element> elements => m_elements;

        // The container reports no size of its own to a parent layout.
        public float MinWidth => 0;
        public float PreferredWidth => 0;
        public float FlexibleWidth => -1;
        public float MinHeight => 0;
        public float PreferredHeight => 0;
        public float FlexibleHeight => -1;
        public int LayoutPriority => 0;
        public void CalculateLayoutInputHorizontal() { }
        public void CalculateLayoutInputVertical() { }
        public void SetLayoutHorizontal() { }
        public void SetLayoutVertical() => Recalculate();

        public void OnRectTransformDimensionsChange() => SetDirty();
        public void SetDirty() => LayoutRebuilder.MarkLayoutForRebuild(GameObject.RectTransform());

        protected override void OnEnable() => SetDirty();
        protected override bool WantsLoop => false;

        public void Recalculate()
        {
            var axis = new Axis(m_orientation);
            var spacing = axis.RotateVector(m_spacing);
            m_elements.Clear();
            foreach (var child in Transform.Children)
            {
                if (!child.GameObject.ActiveInHierarchy || child.GameObject.GetComponent<RectTransform>() is not { } rt) continue;
                if (LayoutUtility.Ignores(rt)) continue;
                float pw = LayoutUtility.GetPreferredWidth(rt), ph = LayoutUtility.GetPreferredHeight(rt);
                var size = new Vector2(pw > 0 ? pw : rt.Rect.Width, ph > 0 ? ph : rt.Rect.Height);
                var rotated = axis.RotateVector(size);
                m_elements.Add(new Element { transform = rt, rotatedBaseSize = rotated, rotatedSize = rotated });
            }
            if (m_elements.Count == 0) return;
            ApplyBehaviour(axis, spacing);
            LayoutElements(axis);
        }

        private float MaximumScale()
        {
            float s = m_maxScale;
            var axis = new Axis(m_orientation);
            foreach (var e in m_elements)
            {
                var size = axis.RotateVector(e.rotatedBaseSize);
                s = Math.Min(s, Math.Min(m_maxElementSize.X / size.X, m_maxElementSize.Y / size.Y));
            }
            return s;
        }

        private void ApplyBehaviour(Axis axis, Vector2 spacing)
        {
            var own = GameObject.RectTransform().Rect.Size;
            var inner = new Vector2(Math.Max(0, own.X - m_padding.Horizontal), Math.Max(0, own.Y - m_padding.Vertical));
            var container = axis.RotateVector(inner);
            float maxScale = MaximumScale();
            var layouts = CreateLayouts(m_elements, spacing, container);
            var layout = SelectLayout(layouts, maxScale, m_elements.Count, m_tryLayoutAsBox, m_orientationForSingleLineInLayoutAsBox, axis);
            float k = Math.Min(layout.scale, maxScale);
            var alignment = axis.RotateVector(GetAlignmentAnchor(m_childAlignment));
            var expand = axis.RotateFlags(m_expandHorisontal, m_expandVertical);
            Place(m_elements, layout, k, container, spacing, alignment, expand, GetAlignmentAnchor(m_relativeElementAlignmentInLine));
        }

        private void LayoutElements(Axis axis)
        {
            foreach (var e in m_elements)
            {
                var rt = e.transform!;
                var z = axis.RotateVector(e.rotatedSize);
                var p = axis.RotateVector(e.rotatedPosition);
                rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
                rt.Transform.LocalRotation = 0;
                rt.SizeDelta = z;
                // Down from the container's top-left corner by one unit more and by the bottom padding
                // rather than the top one: the offsets the containers' layouts were authored against.
                // The top padding only narrows the room the lines are fitted in.
                rt.AnchoredPosition = new Vector2(p.X + z.X * rt.Pivot.X + m_padding.left, -(p.Y + 1 + z.Y * rt.Pivot.Y) - m_padding.bottom);
            }
        }
    }
}
