/*
 * Fills and switches the parts of a popup frame, skipping a part whose reference is null. Start
 * subscribes to the buttons and turns each press into one event that carries a
 * BasePopupButtonType, which UnmanagedPopup listens to. BasePopup writes the title, captions, fill
 * keys and close button while it launches. Writing a button caption also chooses which button area
 * shows, so the last caption written decides the layout. Button references have to be in place
 * before Start, because one replaced later gets no listener.
 */
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Hud;
using UIComponents;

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
    [SerializeField] internal WoodenButton? m_singleButton;
    [SerializeField] internal TextLabel? m_singleButtonText;
    [SerializeField] internal WoodenButton? m_doubleLeftButton;
    [SerializeField] internal TextLabel? m_doubleLeftButtonText;
    [SerializeField] internal WoodenButton? m_doubleRightButton;
    [SerializeField] internal TextLabel? m_doubleRightButtonText;
    /// <summary>
    /// Created with the component, so a popup can subscribe before Start has wired the buttons.
    /// </summary>
    private readonly UIEvent<BasePopupButtonType> m_onButtonPressed = new();

    public UIEvent<BasePopupButtonType> onButtonPressed => m_onButtonPressed;
    public Button? closeButton { get => m_closeButton; set => m_closeButton = value; }
    public WoodenButton? singleButton { get => m_singleButton; set => m_singleButton = value; }
    public WoodenButton? doubleLeftButton { get => m_doubleLeftButton; set => m_doubleLeftButton = value; }
    public WoodenButton? doubleRightButton { get => m_doubleRightButton; set => m_doubleRightButton = value; }
    public ShowHud? showHud { get => m_showHud; set => m_showHud = value; }

    /// <summary>Sets every part of the frame at once, as a template builder does.</summary>
    public void Setup(TextLabel title, GameObject singleArea, GameObject doubleArea, Button close,
        (WoodenButton Button, TextLabel Text) single, (WoodenButton Button, TextLabel Text) left, (WoodenButton Button, TextLabel Text) right)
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
        // Null is written as an empty text. Without a label the write is dropped and the getter
        // returns null.
        set { if (m_title != null) m_title.Text = value ?? string.Empty; }
    }

    /// <summary>
    /// Writing any value, even null, turns the single-button area on and the two-button area off,
    /// also when the label is missing.
    /// </summary>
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

    /// <summary>
    /// Either caption of the pair selects the two-button area, so the order of writing left and
    /// right does not matter.
    /// </summary>
    public string? doubleRightButtonText
    {
        get => m_doubleRightButtonText?.Text;
        set
        {
            if (m_doubleRightButtonText != null) m_doubleRightButtonText.Text = value ?? string.Empty;
            ShowArea(single: false);
        }
    }

    public WoodenButtonFillKey singleButtonStyle { get => FillOf(m_singleButton); set => SetFill(m_singleButton, value); }
    public WoodenButtonFillKey doubleLeftButtonStyle { get => FillOf(m_doubleLeftButton); set => SetFill(m_doubleLeftButton, value); }
    public WoodenButtonFillKey doubleRightButtonStyle { get => FillOf(m_doubleRightButton); set => SetFill(m_doubleRightButton, value); }

    /// <summary>
    /// The getter also depends on the parents, while the setter switches only the button's own
    /// object: true written under an inactive parent reads back as false.
    /// </summary>
    public bool hasCloseButton
    {
        get => m_closeButton is { GameObject.ActiveInHierarchy: true };
        set => m_closeButton?.GameObject.SetActive(value);
    }

    /// <summary>
    /// Reads the area's own flag, so it tells the chosen layout even while the whole frame is
    /// inactive. A missing area counts as not shown.
    /// </summary>
    public bool singleButtonAreaShown => m_singleButtonArea is { ActiveSelf: true };
    public bool doubleButtonsAreaShown => m_doubleButtonsArea is { ActiveSelf: true };

    /// <summary>
    /// Null settings leave the frame's HUD request as it was.
    /// </summary>
    public void ApplyHudSettings(HudStateSettings? settings)
    {
        if (settings != null && m_showHud != null) m_showHud.ApplySettings(settings);
    }

    protected override void Start()
    {
        m_closeButton?.OnClick.AddListener(() => OnButton(BasePopupButtonType.Close));
        Wire(m_singleButton, BasePopupButtonType.Single);
        Wire(m_doubleLeftButton, BasePopupButtonType.DoubleLeft);
        Wire(m_doubleRightButton, BasePopupButtonType.DoubleRight);
    }

    private void Wire(WoodenButton? button, BasePopupButtonType type) => button?.onClick.AddListener(() => OnButton(type));

    private void OnButton(BasePopupButtonType type) => m_onButtonPressed.Invoke(type);

    /// <summary>
    /// Sets both areas together, so choosing one layout also clears the other: false turns the
    /// single area off and the double area on.
    /// </summary>
    private void ShowArea(bool single)
    {
        m_singleButtonArea?.SetActive(single);
        m_doubleButtonsArea?.SetActive(!single);
    }

    /// <summary>
    /// A missing button reads as Undefined, and SetFill ignores it in turn.
    /// </summary>
    private static WoodenButtonFillKey FillOf(WoodenButton? button) => button?.fillKey ?? WoodenButtonFillKey.Undefined;

    private static void SetFill(WoodenButton? button, WoodenButtonFillKey fill)
    {
        if (button != null) button.fillKey = fill;
    }
}
