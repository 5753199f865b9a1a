using System.Numerics;
using Engine.Effects;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using VModules.BetterScrollRect;

namespace UIComponents
{
    /// <summary>A text that mirrors another (its shadow): same words, shown exactly while the source is; inline icons take the shadow's colour.</summary>
    public sealed class TextShadow : Component
    {
        public TextLabel? m_currentText;
        public TextLabel? m_sourceText;
        public bool m_autoAddShadowsToIcons = true;

        protected override void Awake() => m_currentText ??= GameObject.GetComponent<TextLabel>();
        protected override void Start() => Mirror();
        protected override void Update() => Mirror();

        public void Mirror()
        {
            if (m_sourceText == null || m_currentText == null || m_sourceText == m_currentText) return;
            m_currentText.Enabled = m_sourceText.IsActiveAndEnabled;
            string text = ShadowText(m_sourceText.Text, m_autoAddShadowsToIcons);
            if (m_currentText.Text != text) m_currentText.Text = text;
        }

        public static string ShadowText(string source, bool tintIcons) =>
            tintIcons ? source.Replace("tint=0", "tint=1", StringComparison.Ordinal).Replace("<sprite", "<sprite tint=1", StringComparison.Ordinal) : source;
    }

    /// <summary>Keeps a particle emitter's shape the size of its UI rectangle.</summary>
    public sealed class UiParticleSizeConverter : Component, IRectSizeListener
    {
        public RectTransform? m_transform;
        public ParticleSystem? m_particleSystem;

        protected override void Awake()
        {
            m_transform ??= GameObject.RectTransform();
            m_particleSystem ??= GameObject.GetComponent<ParticleSystem>();
        }

        protected override void Update() => Apply();
        public void OnRectTransformDimensionsChange() => Apply();

        private void Apply()
        {
            if (m_transform == null || m_particleSystem == null) return;
            var r = m_transform.Rect;
            m_particleSystem.Shape.Scale = new Vector2(r.Width, r.Height);
        }
    }

    /// <summary>A line between two moving points.</summary>
    public sealed class AnimatedLine : Component
    {
        public Transform? m_firstPoint;
        public Transform? m_secondPoint;
        public LineRenderer? m_line;

        protected override void Update()
        {
            if (m_firstPoint == null || m_secondPoint == null || m_line == null) return;
            if (m_line.PositionCount < 2) m_line.PositionCount = 2;
            m_line.SetPosition(0, m_firstPoint.Position);
            m_line.SetPosition(1, m_secondPoint.Position);
        }
    }

    /// <summary>A skip button (and its back-key handler) that may stay off until the late-skip moment.</summary>
    public sealed class SkipButton : Component
    {
        public Button? m_button;
        public Components.Inner.BackButton? m_backButton;
        public bool m_disableEarlySkip;

        public void Init(bool disableEarlySkip)
        {
            m_disableEarlySkip = disableEarlySkip;
            EnableButtons(!disableEarlySkip);
        }

        /// <summary>Bound to the late-skip moment of an animation.</summary>
        public void LateSkipTime()
        {
            EnableButtons(true);
            m_disableEarlySkip = false;
        }

        public void EnableButtons(bool enable)
        {
            if (m_button != null) m_button.Enabled = enable;
            if (m_backButton != null) m_backButton.Enabled = enable;
        }

        protected override bool WantsLoop => false;
    }

    /// <summary>Fills a scroll layouter with fixed items before the first frame.</summary>
    public sealed class ScrollStaticElements : Component
    {
        public AScrollRectLayouter? m_scrollRect;
        public List<ScrollLayoutItem> m_items = new();

        protected override void Start() => AddItems();

        public void AddItems()
        {
            if (m_scrollRect == null) return;
            m_scrollRect.RemoveAll();
            m_scrollRect.AddItem(m_items);
        }

        /// <summary>Every list item among the children, inactive ones included.</summary>
        public void FindItems()
        {
            m_items.Clear();
            m_items.AddRange(GameObject.GetComponentsInChildren<ScrollLayoutItem>(includeInactive: true));
        }

        protected override bool WantsLoop => false;
    }

    /// <summary>A wooden button's stylizer: the look is baked into its sprites, so nothing is left to do.</summary>
    public sealed class WoodenButtonStylizer : Component
    {
        protected override bool WantsLoop => false;
    }
}
