/*
 * Joins the button module's taps to onClick and passes the two flags and the style keys on to the
 * parts held in TechnicalSettings. Start subscribes to the module and OnDestroy lets go of it; in
 * between, a change to either flag goes through RefreshState, which sets markers, veil and module
 * together. The style keys are not stored here: setting one looks the style up in the settings and
 * hands it to a stylizer, so both must be assigned first. The size stylizer's absolute size is
 * what layouts then read.
 */
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using VModules.Buttons;

namespace UIComponents;

/// <summary>
/// The game's standard button: a tap area on the button module, an <see cref="onClick"/> event, an
/// interactable flag (off: the button ignores touches) and an available flag (off: it still clicks
/// but shows it cannot do its job), a fill and a size on the shared grid chosen by key, and a badge.
/// It reports its grid size to layouts.
/// </summary>
public sealed class WoodenButton : Component, ILayoutElement
{
    [Serializable]
    public sealed class TechnicalSettings
    {
        public VButtonUI? vButton;
        public GameObject[] notAvailableElements = [];
        public GameObject[] notInteractableElements = [];
        public WoodenButtonSizeStylizer? sizeStylizer;
        public WoodenButtonFillStylizer? fillStylizer;
        public RectTransform? content;
    }

    [SerializeField] private WoodenButtonSettings? m_settings;
    [SerializeField] private UIEvent m_onClick = new();
    [SerializeField] private bool m_interactable = true;
    [SerializeField] private bool m_available = true;
    [SerializeField] private TechnicalSettings m_technicalSettings = new();
    [SerializeField] private WoodenButtonBadge? m_badge;
    /// <summary>
    /// The module Start subscribed to, kept apart from the settings so that OnDestroy detaches from
    /// that same instance even if vButton has been replaced since. Non-null also stops a second
    /// subscription.
    /// </summary>
    private VButtonUI? m_subscribed;

    public WoodenButtonSettings? settings { get => m_settings; set => m_settings = value; }
    public TechnicalSettings technicalSettings => m_technicalSettings;

    /// <summary>
    /// Null becomes an empty event, so OnTap can invoke it unchecked.
    /// </summary>
    public UIEvent onClick { get => m_onClick; set => m_onClick = value ?? new UIEvent(); }

    public bool interactable
    {
        get => m_interactable;
        set
        {
            if (m_interactable == value) return;
            m_interactable = value;
            RefreshState();
        }
    }

    public bool available
    {
        get => m_available;
        set
        {
            if (m_available == value) return;
            m_available = value;
            RefreshState();
        }
    }

    public WoodenButtonSizeKey sizeKey
    {
        get => sizeStylizer?.style?.key ?? WoodenButtonSizeKey.Undefined;
        // Without a stylizer the key is dropped. Without settings, or with no style under the key,
        // the stylizer gets a null style and the key reads back as Undefined.
        set { if (sizeStylizer != null) sizeStylizer.style = m_settings?.GetStyle(value); }
    }

    public WoodenButtonFillKey fillKey
    {
        get => fillStylizer?.style?.key ?? WoodenButtonFillKey.Undefined;
        set { if (fillStylizer != null) fillStylizer.style = m_settings?.GetStyle(value); }
    }

    public WoodenButtonSizeStylizer? sizeStylizer => m_technicalSettings.sizeStylizer;
    public WoodenButtonFillStylizer? fillStylizer => m_technicalSettings.fillStylizer;
    public RectTransform? content => m_technicalSettings.content;
    public WoodenButtonBadge? badge { get => m_badge; set => m_badge = value; }

    protected override void Start()
    {
        if (m_technicalSettings.vButton is { } button && m_subscribed == null)
        {
            m_subscribed = button;
            button.OnTap += OnTap;
        }
    }

    protected override void OnDestroy()
    {
        if (m_subscribed != null) m_subscribed.OnTap -= OnTap;
        m_subscribed = null;
    }

    private void OnTap()
    {
        // Only the component's active state is checked here, not m_available, so an unavailable
        // button still raises onClick and its listeners must handle that case.
        if (IsActiveAndEnabled) m_onClick.Invoke();
    }

    private void RefreshState()
    {
        // The non-interactable look wins: with both flags off only the notInteractable elements
        // show, and the notAvailable ones return once the button is interactable again.
        foreach (var go in m_technicalSettings.notAvailableElements) go?.SetActive(!m_available && m_interactable);
        foreach (var go in m_technicalSettings.notInteractableElements) go?.SetActive(!m_interactable);
        if (fillStylizer != null) fillStylizer.veiled = !m_interactable;
        if (m_technicalSettings.vButton != null) m_technicalSettings.vButton.Enabled = m_interactable;
    }

    /// <summary>
    /// The style is checked first because absoluteSize throws without one; an unstyled button
    /// reports 0. With 20-unit cells and 4-unit paddings, 3 cells and 2 paddings give 3 * 20 + 2 *
    /// 4 = 68.
    /// </summary>
    private float SizeOn(int axis) => sizeStylizer is { style: not null } s ? (axis == 0 ? s.absoluteSize.X : s.absoluteSize.Y) : 0;

    public float minWidth => SizeOn(0);
    public float preferredWidth => SizeOn(0);
    public float flexibleWidth => 0;
    public float minHeight => SizeOn(1);
    public float preferredHeight => SizeOn(1);
    public float flexibleHeight => 0;
    public int layoutPriority => 0;

    float ILayoutElement.MinWidth => minWidth;
    float ILayoutElement.PreferredWidth => preferredWidth;
    float ILayoutElement.FlexibleWidth => flexibleWidth;
    float ILayoutElement.MinHeight => minHeight;
    float ILayoutElement.PreferredHeight => preferredHeight;
    float ILayoutElement.FlexibleHeight => flexibleHeight;
    int ILayoutElement.LayoutPriority => layoutPriority;
    /// <summary>
    /// Nothing to gather before a layout pass, since the size is worked out on demand and cached by
    /// the stylizer.
    /// </summary>
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    protected override bool WantsLoop => false;
}
