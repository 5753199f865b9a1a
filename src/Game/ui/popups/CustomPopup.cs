/*
 * Runs a popup from launch to result in layers. CustomPopup connects to the show/hide controller,
 * starts the show, and waits on a token that is finished when the controller reports the popup
 * hidden. UnmanagedPopup turns frame and background presses into OnButton, whose default closes
 * the popup. BasePopup fills the frame from its content before the show and reads its result after
 * the wait. Closing only starts the hide; the launch returns through onHidden and OnClosed.
 */
using System.Numerics;
using Async;
using Canvases;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Game.App.Managers;
using UIComponents;

namespace Popups;

/// <summary>
/// The root of a popup template. A launch stretches the popup over its canvas, wires it, fills it
/// and shows it; while fully shown it hides every other canvas; it closes once (the first close
/// wins) and its launch returns when the hide has ended.
/// </summary>
public abstract class CustomPopup<Content, Result> : Component, IPopup<Content, Result>
    where Content : class
    where Result : class
{
    public enum CloseAction
    {
        WithAnimation = 0,
        WithoutAnimation = 1,
    }

    [SerializeField] internal Button? m_backgroundButton;
    [SerializeField] internal AShowHideController? m_showHideController;
    private RectTransform? m_rectTransform;
    private readonly AsyncToken m_token = new();
    /// <summary>
    /// Set by the first close and never reset, so a popup object serves one launch.
    /// </summary>
    private bool m_alreadyClosed;
    private IToken? m_hideCanvasesToken;
    private Action? m_onShown;
    private Action? m_onHidden;

    public Button? backgroundButton { get => m_backgroundButton; set => m_backgroundButton = value; }

    public AShowHideController? showHideController
    {
        get => m_showHideController ??= GameObject.GetComponent<AShowHideController>();
        set => m_showHideController = value;
    }

    public RectTransform rectTransform => m_rectTransform ??= GameObject.GetOrAddComponent<RectTransform>();

    /// <summary>Whether a close has begun.</summary>
    public bool alreadyClosed => m_alreadyClosed;

    /// <summary>Whether this popup holds the other canvases hidden now.</summary>
    public bool holdsHidingToken => m_hideCanvasesToken != null;

    Task<Result?> IPopup<Content, Result>.Launch(Content? content) => Launch(content);

    public void CloseNow() => Close(CloseAction.WithoutAnimation);

    public void Close() => Close(CloseAction.WithAnimation);

    public virtual async Task<Result?> Launch(Content? content)
    {
        var rt = rectTransform;
        // PopupsManager parents the popup with its world position kept, which can alter the local
        // scale, so it is set back to one.
        rt.Transform.LocalScale = Vector2.One;
        rt.Set(Vector2.Zero, Vector2.One, rt.Pivot, Vector2.Zero, Vector2.Zero);
        InitListeners();
        InitVisual(content);
        var wait = m_token.Run();
        // InitListeners passes over a missing controller quietly; the launch fails here instead,
        // since no hidden event could end the wait.
        var controller = showHideController ?? throw new InvalidOperationException($"The popup '{GameObject.Name}' has no show/hide controller.");
        controller.Show();
        await wait;
        return null;
    }

    /// <summary>
    /// Removing before adding keeps one subscription for each event if this runs more than once.
    /// </summary>
    protected virtual void InitListeners()
    {
        var controller = showHideController;
        if (controller == null) return;
        m_onShown ??= OnShown;
        m_onHidden ??= OnClosed;
        controller.onShown.RemoveListener(m_onShown);
        controller.onShown.AddListener(m_onShown);
        controller.onHidden.RemoveListener(m_onHidden);
        controller.onHidden.AddListener(m_onHidden);
    }

    /// <summary>
    /// Ends the wait in Launch; an override that leaves out the base call keeps the launch from
    /// returning.
    /// </summary>
    protected virtual void OnClosed() => m_token.Finish();

    protected virtual void OnShown()
    {
        // A show that ends after closing began must not hide the canvases: Close has already
        // released its token and would return early instead of releasing a new one.
        if (m_alreadyClosed) return;
        m_hideCanvasesToken?.Dispose();
        m_hideCanvasesToken = ManagersLocator.Get<CanvasManager>().HideAllExceptTop();
    }

    protected abstract void InitVisual(Content? content);

    protected virtual void Close(CloseAction action)
    {
        if (m_alreadyClosed) return;
        // Set before hiding, so a second call made during the hide, or from a listener, returns at
        // once.
        m_alreadyClosed = true;
        // Released before the hide begins, so the other canvases need not wait for the animation
        // to end.
        m_hideCanvasesToken?.Dispose();
        m_hideCanvasesToken = null;
        switch (action)
        {
            case CloseAction.WithAnimation:
                showHideController?.Hide();
                break;
            case CloseAction.WithoutAnimation:
                showHideController?.HideNow();
                break;
        }
    }
}

/// <summary>A popup in the standard frame; any frame button closes it.</summary>
public abstract class UnmanagedPopup<Content, Result> : CustomPopup<Content, Result>
    where Content : class
    where Result : class
{
    [SerializeField] internal BasePopupVisualController? m_baseVisualController;
    private Action? m_onBackground;
    private Action<BasePopupButtonType>? m_onButton;

    public BasePopupVisualController? baseVisualController { get => m_baseVisualController; set => m_baseVisualController = value; }

    protected override void InitListeners()
    {
        if (m_backgroundButton != null)
        {
            // The background counts as the close button, so an override that refuses Close refuses
            // this press too.
            m_onBackground ??= () => OnButton(BasePopupButtonType.Close);
            m_backgroundButton.OnClick.RemoveListener(m_onBackground);
            m_backgroundButton.OnClick.AddListener(m_onBackground);
        }
        if (m_baseVisualController != null)
        {
            m_onButton ??= OnButton;
            m_baseVisualController.onButtonPressed.RemoveListener(m_onButton);
            m_baseVisualController.onButtonPressed.AddListener(m_onButton);
        }
        // Needed for the hidden event to reach OnClosed; without it the launch would not return.
        base.InitListeners();
    }

    /// <summary>A frame or background button was pressed; concrete popups note it, then close here.</summary>
    protected virtual void OnButton(BasePopupButtonType buttonType) => Close();
}

/// <summary>A popup shown without content: it hands back nothing but its end.</summary>
public class UnmanagedPopup : UnmanagedPopup<IPopupContent, IPopupResult>
{
    protected override void InitVisual(IPopupContent? content)
    {
    }
}

/// <summary>A standard popup: its frame is filled from a <see cref="BasePopupContent"/>, and it hands back a result.</summary>
public abstract class BasePopup<Content, Result> : UnmanagedPopup<Content, Result>
    where Content : BasePopupContent
    where Result : class
{
    [SerializeField] internal WoodenButtonFillKey m_defaultButtonsStyle = WoodenButtonFillKey.Regular;

    public WoodenButtonFillKey defaultButtonsStyle { get => m_defaultButtonsStyle; set => m_defaultButtonsStyle = value; }

    /// <summary>
    /// Read once the hide has ended, so a popup has to store its outcome before then.
    /// </summary>
    protected abstract Result? result { get; }

    public override async Task<Result?> Launch(Content? content)
    {
        await base.Launch(content);
        return result;
    }

    protected override void InitVisual(Content? content)
    {
        var frame = m_baseVisualController;
        if (content == null || frame == null) return;
        frame.titleText = content.title;
        // The caption write also selects the area. For example, a single button "OK" without a
        // style shows the single area in the default style, which is Regular unless the template
        // changes it.
        if (content.hasSingleButton)
        {
            frame.singleButtonText = content.singleButton;
            frame.singleButtonStyle = content.singleButtonStyle ?? m_defaultButtonsStyle;
        }
        else if (content.hasDoubleButtons)
        {
            frame.doubleLeftButtonText = content.doubleLeftButton;
            frame.doubleRightButtonText = content.doubleRightButton;
            frame.doubleLeftButtonStyle = content.doubleLeftButtonStyle ?? m_defaultButtonsStyle;
            frame.doubleRightButtonStyle = content.doubleRightButtonStyle ?? m_defaultButtonsStyle;
        }
        frame.hasCloseButton = content.hasCloseButton;
        // The flag is checked first because reading hudSettings creates an empty object, which
        // would then be applied to the HUD.
        if (content.hasHudSettings) frame.ApplyHudSettings(content.hudSettings);
    }
}
