using Engine.Serialization;
using Engine.UI;
using Cameras;
using VLocalizationSystem;
using VModules.LinkOpener;

namespace Popups;

/// <summary>A standard popup's content with a body text.</summary>
public sealed class TextPopupContent : BasePopupContent
{
    private string? m_text;
    private LocalizationKey? m_textId;
    private List<Hyperlink>? m_hyperlinks;

    public string? text
    {
        get => m_text;
        set { m_text = value; m_textId = null; }
    }

    public LocalizationKey? textId
    {
        get => m_textId;
        set { m_textId = value; m_text = Translate(value); }
    }

    public IReadOnlyList<Hyperlink>? hyperlinks => m_hyperlinks;

    public void SetTextHyperlinks(IEnumerable<Hyperlink>? links) => m_hyperlinks = links?.ToList();
}

/// <summary>The popup of questions, warnings and errors: a title, a body text and one or two buttons.</summary>
public sealed class TextPopup : BasePopup<TextPopupContent, TextPopup.Result>
{
    public sealed class Result
    {
        public BasePopupButtonType pressedButton;
    }

    [SerializeField] internal TextLabel? m_text;
    [SerializeField] internal HyperlinkText? m_textLinks;
    private Result? m_result;

    public TextLabel? bodyText { get => m_text; set => m_text = value; }

    /// <summary>What opens the links the player taps in the body.</summary>
    public HyperlinkText? textLinks { get => m_textLinks; set => m_textLinks = value; }

    protected override void InitVisual(TextPopupContent? content)
    {
        base.InitVisual(content);
        if (content == null) return;
        if (m_text != null) m_text.Text = content.text ?? string.Empty;
        if (m_textLinks == null) return;
        m_textLinks.customCamera = CamerasManager.uiCamera;
        // A content without links leaves none of the template's.
        m_textLinks.links = content.hyperlinks?.ToList() ?? new List<Hyperlink>();
    }

    protected override void OnButton(BasePopupButtonType buttonType)
    {
        m_result = new Result { pressedButton = buttonType };
        base.OnButton(buttonType);
    }

    // A popup closed with no button pressed (all popups closed at once) reads as closed.
    protected override Result? result => m_result ?? new Result { pressedButton = BasePopupButtonType.Close };
}

/// <summary>A standard popup whose body is whatever its template holds.</summary>
public sealed class CustomContentPopup : BasePopup<BasePopupContent, CustomContentPopup.Result>
{
    public sealed class Result
    {
        public BasePopupButtonType pressedButton;
    }

    private Result? m_result;

    protected override void OnButton(BasePopupButtonType buttonType)
    {
        m_result = new Result { pressedButton = buttonType };
        base.OnButton(buttonType);
    }

    protected override Result? result => m_result ?? new Result { pressedButton = BasePopupButtonType.Close };
}
