/*
 * Keeps one HUD token in step with the visibility of a root canvas. Begin finds the canvas and
 * subscribes to CanvasesStateChanged; that event, OnDisable and the public change methods all lead
 * to InnerTryChangeState, which compares the canvas with m_token and then requests, updates or
 * disposes the token. The status and button fields hold the request and outlive the token, so a
 * later showing sends their current values. Storing a value does not send it: m_hasChanges must be
 * set for a token already held to be updated.
 */
using Canvases;
using Currencies;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Game.App.Managers;
using VEventManager;

namespace Hud;

/// <summary>
/// A screen's or popup frame's request to the top HUD: it holds a HUD token exactly while its
/// canvas shows, and updates it whenever its values change.
/// </summary>
public sealed class ShowHud : Component
{
    public struct Button
    {
        public HudElementStatus status;
        public UIEvent action;
        public HudNotificator[]? notificators;

        /// <summary>
        /// Makes a new UIEvent on each read, so buttons that start from it do not share listeners.
        /// </summary>
        public static Button Hidden => new() { status = HudElementStatus.Hidden, action = new UIEvent() };
    }

    [SerializeField] internal Canvas? m_canvas;
    [SerializeField] internal HudElementStatus m_hardCurrencyStatus = HudElementStatus.Shown;
    [SerializeField] internal HudElementStatus m_softCurrencyStatus = HudElementStatus.Shown;
    [SerializeField] internal HudElementStatus m_xpStatus = HudElementStatus.Shown;
    [SerializeField] internal HudElementStatus m_livesStatus = HudElementStatus.Hidden;
    [SerializeField] internal Button m_shopButton = Button.Hidden;
    [SerializeField] internal Button m_helpButton = Button.Hidden;
    [SerializeField] internal Button m_backButton = Button.Hidden;
    [SerializeField] internal Button m_settingsButton = Button.Hidden;
    private IToken? m_token;
    private bool m_enabledOnce;
    /// <summary>
    /// Forces one pass through InnerTryChangeState even when token and canvas already agree;
    /// cleared by that pass.
    /// </summary>
    private bool m_hasChanges;
    private readonly LazyManagers m_managers = new();
    private EventManager.EventDelegate<CanvasesStateChanged>? m_onCanvases;

    public Canvas? canvas { get => m_canvas; set => m_canvas = value; }

    /// <summary>Whether this component holds a HUD token now.</summary>
    public bool holdsToken => m_token != null;

    /// <summary>
    /// Any currency other than Hard and Soft answers with the XP status.
    /// </summary>
    public HudElementStatus StatusOf(Currency currency) => currency switch
    {
        Currency.Hard => m_hardCurrencyStatus,
        Currency.Soft => m_softCurrencyStatus,
        _ => m_xpStatus,
    };

    public HudElementStatus livesStatus => m_livesStatus;

    /// <summary>
    /// Returns a copy of the struct: setting its status leaves this component alone, but its action
    /// is the same UIEvent object.
    /// </summary>
    public Button ButtonOf(HudButton button) => RefOf(button);

    /// <summary>Copies a request into this component's values; the next application uses them.</summary>
    public void ApplySettings(HudStateSettings settings)
    {
        // Only entries present in the settings are written; absent currencies, lives and buttons
        // keep their earlier values. m_hasChanges is not set here, so a token already held needs
        // TryChangeState afterwards.
        foreach (var (currency, status) in settings.currencies)
        {
            switch (currency)
            {
                case Currency.Hard: m_hardCurrencyStatus = status; break;
                case Currency.Soft: m_softCurrencyStatus = status; break;
                case Currency.Xp: m_xpStatus = status; break;
            }
        }
        if (settings.elements.TryGetValue(HudElementType.Lives, out var lives)) m_livesStatus = lives;
        foreach (var (button, entry) in settings.buttons)
        {
            ref var target = ref RefOf(button);
            target.status = entry.status;
            target.action ??= new UIEvent();
            // Clearing first makes the new action replace the old one instead of running beside
            // it. With no new action the event stays empty, and ActionOf then gives null.
            target.action.RemoveAllListeners();
            if (entry.action is { } run) target.action.AddListener(run);
            target.notificators = entry.notificators?.ToArray() ?? [];
        }
    }

    public void SetButtonStatus(HudButton button, HudElementStatus status, bool applyImmediately)
    {
        RefOf(button).status = status;
        // Without applyImmediately the status is only stored, and goes out with the next request
        // that is sent.
        if (!applyImmediately) return;
        m_hasChanges = true;
        InnerTryChangeState();
    }

    public void TryChangeState()
    {
        m_hasChanges = true;
        InnerTryChangeState();
    }

    protected override void OnEnable() => Begin();

    protected override void Start()
    {
        // A popup frame is made before it is put under its canvas copy: it finds its canvas only now.
        if (!m_enabledOnce) Begin();
    }

    protected override void OnDisable()
    {
        // Releases the token through the branch for an inactive component.
        InnerTryChangeState();
        if (m_onCanvases != null) EventManager.Instance.RemoveListener(m_onCanvases);
    }

    private void Begin()
    {
        m_canvas ??= GameObject.GetComponentInParent<Canvas>();
        // Leaves m_enabledOnce false, so Start tries again once the object may have a parent
        // canvas.
        if (m_canvas == null) return;
        m_enabledOnce = true;
        InnerTryChangeState();
        m_onCanvases ??= _ => InnerTryChangeState();
        // Removing the same cached delegate before adding it keeps a single subscription however
        // often Begin runs.
        EventManager.Instance.RemoveListener(m_onCanvases);
        EventManager.Instance.AddListener(m_onCanvases);
    }

    private void InnerTryChangeState()
    {
        bool canvasShown = false;
        if (IsActiveAndEnabled)
        {
            var root = m_canvas?.RootCanvas;
            canvasShown = root is { IsActiveAndEnabled: true };
            // Nothing to do when both sides agree: hidden without a token, or shown with one. A
            // change flag passes this test, so a shown canvas updates its token.
            if (canvasShown == (m_token != null) && !m_hasChanges) return;
        }
        else
        {
            if (m_token != null)
            {
                m_hasChanges = false;
                m_token.Dispose();
                m_token = null;
                return;
            }
            // With no token, a pending change only has its flag cleared below; the fields keep the
            // values for the next showing.
            if (!m_hasChanges) return;
        }
        m_hasChanges = false;

        if (canvasShown)
        {
            var settings = new HudStateSettings()
                .Set(Currency.Hard, m_hardCurrencyStatus)
                .Set(Currency.Soft, m_softCurrencyStatus)
                .Set(Currency.Xp, m_xpStatus)
                .Set(HudElementType.Lives, m_livesStatus)
                // The shop button always runs the built-in shop.
                .Set(HudButton.Shop, m_shopButton.status, null, m_shopButton.notificators)
                .Set(HudButton.Help, m_helpButton.status, ActionOf(m_helpButton), m_helpButton.notificators)
                .Set(HudButton.Back, m_backButton.status, ActionOf(m_backButton), m_backButton.notificators)
                .Set(HudButton.Settings, m_settingsButton.status, ActionOf(m_settingsButton), m_settingsButton.notificators);
            var hud = m_managers.hud;
            // A held token is updated in place, so changed values do not release and retake it.
            if (m_token != null) hud.UpdateToken(m_token, settings);
            else m_token = hud.ShowHud(settings);
        }
        else
        {
            m_token?.Dispose();
            m_token = null;
        }
    }

    // An event nobody listens to is no action: the HUD then hides the button instead of showing one that does nothing.
    private static Action? ActionOf(Button button) => button.action is { ListenerCount: > 0 } evt ? evt.Invoke : null;

    /// <summary>
    /// Returns a reference to the field itself, so callers' writes reach the component and not a
    /// copy. Any value besides Shop, Help and Back selects the settings button.
    /// </summary>
    private ref Button RefOf(HudButton button)
    {
        switch (button)
        {
            case HudButton.Shop: return ref m_shopButton;
            case HudButton.Help: return ref m_helpButton;
            case HudButton.Back: return ref m_backButton;
            default: return ref m_settingsButton;
        }
    }
}
