/*
 * Keeps a badge's kind, number and visibility, and mirrors them onto three mark objects, a label
 * and a show/hide controller. The value and type setters both end in RefreshLook, which leaves one
 * mark active, while isVisible works only through the controller. Start applies the stored state
 * once, without animation.
 */
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;

namespace UIComponents;

/// <summary>
/// The mark in a wooden button's corner: an attention sign, a dot or a number. Showing and hiding
/// go through its show/hide controller (animated); before the first frame it takes its state at once.
/// </summary>
public sealed class WoodenButtonBadge : Component
{
    public enum Type { Attention = 0, Dot = 1, Value = 2 }

    [SerializeField] private GameObject? m_attentionElement, m_dotElement, m_valueElement;
    [SerializeField] private TextLabel? m_valueText;
    [SerializeField] private AShowHideController? m_showHideController;
    [SerializeField] private Type m_type;
    /// <summary>
    /// Null means there is no number, which is different from 0: a zero is shown as "0".
    /// </summary>
    [SerializeField] private int? m_value;
    [SerializeField] private bool m_isVisible;

    public GameObject? attentionElement { get => m_attentionElement; set => m_attentionElement = value; }
    public GameObject? dotElement { get => m_dotElement; set => m_dotElement = value; }
    public GameObject? valueElement { get => m_valueElement; set => m_valueElement = value; }
    public TextLabel? valueText { get => m_valueText; set => m_valueText = value; }
    public AShowHideController? showHideController { get => m_showHideController; set => m_showHideController = value; }

    public bool isVisible
    {
        get => m_isVisible;
        set
        {
            if (m_isVisible == value) return;
            m_isVisible = value;
            // Without a controller only the flag changes; the marks stay as they are.
            if (m_showHideController == null) return;
            if (value) m_showHideController.Show();
            else m_showHideController.Hide();
        }
    }

    public int? value
    {
        get => m_value;
        set
        {
            if (m_value == value) return;
            // Setting the number also picks the kind. From Dot, a value of 5 switches to Value and
            // writes "5"; a later null leads to Attention, not back to Dot.
            if (value is { } number)
            {
                m_type = Type.Value;
                if (m_valueText != null) m_valueText.Text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            else m_type = Type.Attention;
            m_value = value;
            RefreshLook();
        }
    }

    public Type type
    {
        get => m_type;
        set
        {
            if (m_type == value) return;
            // A number badge without a number would be empty; it asks for attention instead.
            m_type = value == Type.Value && m_value == null ? Type.Attention : value;
            RefreshLook();
        }
    }

    protected override void Start()
    {
        // A stored number never went through the setter, and the setter skips a missing label, so
        // the text is written again here.
        if (m_value is { } number && m_valueText != null) m_valueText.Text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        RefreshLook();
        if (m_showHideController == null) return;
        // The Now variants put the badge straight into its state, so a hidden one does not play
        // its hiding on the first frame.
        if (m_isVisible) m_showHideController.ShowNow();
        else m_showHideController.HideNow();
    }

    /// <summary>
    /// Activates the mark matching m_type and turns the other two off; unassigned marks are
    /// skipped.
    /// </summary>
    private void RefreshLook()
    {
        m_attentionElement?.SetActive(m_type == Type.Attention);
        m_dotElement?.SetActive(m_type == Type.Dot);
        m_valueElement?.SetActive(m_type == Type.Value);
    }

    protected override bool WantsLoop => false;
}
