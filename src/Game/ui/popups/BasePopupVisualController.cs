using Engine.Objects;
using Engine.Rendering;
using Engine.Serialization;
using Engine.UI;
using Hud;

namespace Popups;

/// <summary>
/// The standard popup frame: a title, a single-button area or a two-button area, a close button and
/// the frame's own HUD request. Every button press is announced with the button's type.
/// </summary>
public sealed class BasePopupVisualController : Component
{
    [SerializeField] internal TextLabel? m_title;
    [SerializeField] internal GameObject? m_singleButtonArea;
    [SerializeField] internal GameObject? m_doubleButtonsArea;
    [SerializeField] internal ShowHud? m_showHud;
    [SerializeField] internal Button? m_closeButton;
    // Stand-in: wooden buttons replace these plain buttons once the wooden buttons are on main.
    [SerializeField] internal Button? m_singleButton;
    [SerializeField] internal TextLabel? m_singleButtonText;
    [SerializeField] internal Button? m_doubleLeftButton;
    [SerializeField] internal TextLabel? m_doubleLeftButtonText;
    [SerializeField] internal Button? m_doubleRightButton;
    [SerializeField] internal TextLabel? m_doubleRightButtonText;
    private readonly UIEvent<BasePopupButtonType> m_onButtonPressed = new();
    private readonly Dictionary<Button, PopupButtonStyle> m_styles = new(ReferenceEqualityComparer.Instance);

    public UIEvent<BasePopupButtonType> onButtonPressed => m_onButtonPressed;
    public Button? closeButton { get => m_closeButton; set => m_closeButton = value; }
    public Button? singleButton { get => m_singleButton; set => m_singleButton = value; }
    public Button? doubleLeftButton { get => m_doubleLeftButton; set => m_doubleLeftButton = value; }
    public Button? doubleRightButton { get => m_doubleRightButton; set => m_doubleRightButton = value; }
    public ShowHud? showHud { get => m_showHud; set => m_showHud = value; }

    /// <summary>Sets every part of the frame at once, as a template builder does.</summary>
    public void Setup(TextLabel title, GameObject singleArea, GameObject doubleArea, Button close,
        (Button Button, TextLabel Text) single, (Button Button, TextLabel Text) left, (Button Button, TextLabel Text) right)
    {
        m_title = title;
        m_singleButtonArea = singleArea;
        m_doubleButtonsArea = doubleArea;
        m_closeButton = close;
        (m_singleButton, m_singleButtonText) = single;
        (m_doubleLeftButton, m_doubleLeftButtonText) = left;
        (m_doubleRightButton, m_doubleRightButtonText) = right;
    }

    public string? titleText
    {
        get => m_title?.Text;
        set { if (m_title != null) m_title.Text = value ?? string.Empty; }
    }

    public string? singleButtonText
    {
        get => m_singleButtonText?.Text;
        set
        {
            if (m_singleButtonText != null) m_singleButtonText.Text = value ?? string.Empty;
            ShowArea(single: true);
        }
    }

    public string? doubleLeftButtonText
    {
        get => m_doubleLeftButtonText?.Text;
        set
        {
            if (m_doubleLeftButtonText != null) m_doubleLeftButtonText.Text = value ?? string.Empty;
            ShowArea(single: false);
        }
    }

    public string? doubleRightButtonText
    {
        get => m_doubleRightButtonText?.Text;
        set
        {
            if (m_doubleRightButtonText != null) m_doubleRightButtonText.Text = value ?? string.Empty;
            ShowArea(single: false);
        }
    }

    public PopupButtonStyle singleButtonStyle { get => StyleOf(m_singleButton); set => SetStyle(m_singleButton, value); }
    public PopupButtonStyle doubleLeftButtonStyle { get => StyleOf(m_doubleLeftButton); set => SetStyle(m_doubleLeftButton, value); }
    public PopupButtonStyle doubleRightButtonStyle { get => StyleOf(m_doubleRightButton); set => SetStyle(m_doubleRightButton, value); }

    public bool hasCloseButton
    {
        get => m_closeButton is { GameObject.ActiveInHierarchy: true };
        set => m_closeButton?.GameObject.SetActive(value);
    }

    public bool singleButtonAreaShown => m_singleButtonArea is { ActiveSelf: true };
    public bool doubleButtonsAreaShown => m_doubleButtonsArea is { ActiveSelf: true };

    public void ApplyHudSettings(HudStateSettings? settings)
    {
        if (settings != null && m_showHud != null) m_showHud.ApplySettings(settings);
    }

    protected override void Start()
    {
        Wire(m_closeButton, BasePopupButtonType.Close);
        Wire(m_singleButton, BasePopupButtonType.Single);
        Wire(m_doubleLeftButton, BasePopupButtonType.DoubleLeft);
        Wire(m_doubleRightButton, BasePopupButtonType.DoubleRight);
    }

    private void Wire(Button? button, BasePopupButtonType type) => button?.OnClick.AddListener(() => OnButton(type));

    private void OnButton(BasePopupButtonType type) => m_onButtonPressed.Invoke(type);

    private void ShowArea(bool single)
    {
        m_singleButtonArea?.SetActive(single);
        m_doubleButtonsArea?.SetActive(!single);
    }

    private PopupButtonStyle StyleOf(Button? button) => button != null && m_styles.TryGetValue(button, out var s) ? s : PopupButtonStyle.Yellow;

    private void SetStyle(Button? button, PopupButtonStyle style)
    {
        if (button == null) return;
        m_styles[button] = style;
        if (button.TargetGraphic is { } graphic) graphic.Color = Tint(style);
    }

    /// <summary>The tint laid over the wooden button art for each fill.</summary>
    internal static Color Tint(PopupButtonStyle style) => style switch
    {
        PopupButtonStyle.Green => new Color(0.55f, 0.86f, 0.45f, 1),
        PopupButtonStyle.Red => new Color(0.98f, 0.52f, 0.45f, 1),
        PopupButtonStyle.Blue => new Color(0.52f, 0.75f, 0.98f, 1),
        _ => new Color(1f, 0.9f, 0.55f, 1),
    };
}
