using Hud;
using UIComponents;
using VLocalizationSystem;

namespace Popups;

/// <summary>Which button closed a standard popup.</summary>
public enum BasePopupButtonType
{
    Close = 0,
    Single = 1,
    DoubleLeft = 2,
    DoubleRight = 3,
}

public interface IPopup
{
    void CloseNow();
    void Close();
}

public interface IPopup<in Content, Result> : IPopup
{
    Task<Result?> Launch(Content? content);
}

/// <summary>Marks what a popup is shown with.</summary>
public interface IPopupContent
{
}

/// <summary>Marks what a popup hands back.</summary>
public interface IPopupResult
{
}

/// <summary>
/// What a standard popup shows: a title, one button or two, a close button, and what the top HUD
/// should show meanwhile. A text given by key is translated when it is set. The last button setter
/// called decides whether one or two buttons show; captions of the other layout stay stored.
/// </summary>
public class BasePopupContent : IPopupContent
{
    public enum Buttons
    {
        Single = 0,
        Double = 1,
    }

    private Buttons m_buttons = Buttons.Single;
    private HudStateSettings? m_hudSettings;
    private string? m_title;
    private LocalizationKey? m_titleId;
    private string? m_singleButton;
    private LocalizationKey? m_singleButtonId;
    private string? m_doubleLeftButton;
    private LocalizationKey? m_doubleLeftButtonId;
    private string? m_doubleRightButton;
    private LocalizationKey? m_doubleRightButtonId;
    private bool m_hasCloseButton = true;

    public string? title
    {
        get => m_title;
        set { m_title = value; m_titleId = null; }
    }

    public LocalizationKey? titleId
    {
        get => m_titleId;
        set { m_titleId = value; m_title = Translate(value); }
    }

    public string? singleButton
    {
        get => m_singleButton;
        set { m_singleButton = value; m_singleButtonId = null; m_buttons = Buttons.Single; }
    }

    public LocalizationKey? singleButtonId
    {
        get => m_singleButtonId;
        set { m_singleButtonId = value; m_singleButton = Translate(value); m_buttons = Buttons.Single; }
    }

    public string? doubleLeftButton
    {
        get => m_doubleLeftButton;
        set { m_doubleLeftButton = value; m_doubleLeftButtonId = null; m_buttons = Buttons.Double; }
    }

    public LocalizationKey? doubleLeftButtonId
    {
        get => m_doubleLeftButtonId;
        set { m_doubleLeftButtonId = value; m_doubleLeftButton = Translate(value); m_buttons = Buttons.Double; }
    }

    public string? doubleRightButton
    {
        get => m_doubleRightButton;
        set { m_doubleRightButton = value; m_doubleRightButtonId = null; m_buttons = Buttons.Double; }
    }

    public LocalizationKey? doubleRightButtonId
    {
        get => m_doubleRightButtonId;
        set { m_doubleRightButtonId = value; m_doubleRightButton = Translate(value); m_buttons = Buttons.Double; }
    }

    public WoodenButtonFillKey? singleButtonStyle { get; set; }
    public WoodenButtonFillKey? doubleLeftButtonStyle { get; set; }
    public WoodenButtonFillKey? doubleRightButtonStyle { get; set; }

    public bool hasSingleButton => m_buttons == Buttons.Single;
    public bool hasDoubleButtons => m_buttons == Buttons.Double;

    public bool hasCloseButton
    {
        get => m_hasCloseButton;
        set => m_hasCloseButton = value;
    }

    /// <summary>What the top HUD shows while the popup is open; made empty on the first read.</summary>
    public HudStateSettings hudSettings => m_hudSettings ??= new HudStateSettings();

    public bool hasHudSettings => m_hudSettings != null;

    protected static string? Translate(LocalizationKey? key) => key is { } k ? Localization.GetText(k) : null;
}
