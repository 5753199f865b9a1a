/*
 * Connects a UI element to its VButton: pointer down starts a press, Update keeps it going frame
 * by frame, and pointer up ends it as a release or, after a drag, as a cancel. Awake has to run
 * before OnEnable does its work, because it makes the feedback controller whose handlers OnEnable
 * hooks to the gestures and OnDisable unhooks. The static fields are shared by the instances, and
 * isInteractable weighs them together with the button's own state and the flag that the canvas
 * group walk leaves behind.
 */
using Engine.Loop;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;

namespace VModules.Buttons;

/// <summary>
/// Turns the pointer events of a UI element and the frame clock into the gestures of its
/// <see cref="VButton"/>, tells the element's feedbacks of every gesture and state change, and
/// decides whether the element takes touches: not while a canvas group above forbids it, not while
/// all buttons are locked, and only one pressed button at a time unless multi-touch is allowed.
/// </summary>
public class VButtonUI : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    /// <summary>
    /// The single-touch slot: taken in OnPointerDown by a button without multi-touch, freed on
    /// release, exit or disable. While it is held, other buttons without multi-touch refuse
    /// presses.
    /// </summary>
    private static VButtonUI? m_currentlyPressedButton;
    private static bool m_allLocked;

    [SerializeField] private bool m_respondToBackButton;
    [SerializeField] private bool m_supportMultiTouch;
    [SerializeField] private VButton m_button = new();

    private FeedbackController? m_feedbackController;
    /// <summary>
    /// The groups subscribed to, kept so that unsubscribing reaches exactly these even if the
    /// element has since moved to another parent.
    /// </summary>
    private readonly List<CanvasGroup> m_cachedCanvasGroups = new();
    private bool m_isCanvasGroupInteractable = true;
    /// <summary>
    /// Set by OnPointerExit and used up by the next Update, unless a pointer up comes first.
    /// </summary>
    private bool m_pointerExitedThisFrame;
    private bool m_created;

    public bool respondToBackButton { get => m_respondToBackButton; set => m_respondToBackButton = value; }
    public bool supportMultiTouch { get => m_supportMultiTouch; set => m_supportMultiTouch = value; }

    /// <summary>The gesture logic; replace it only before the component is created.</summary>
    public VButton button { get => m_button; set => m_button = value ?? new VButton(); }

    public EVButtonState state => m_button.state;
    public FeedbackController? feedbackController => m_feedbackController;

    /// <summary>
    /// PRESSED passes the state test, because the release and exit handlers ask this too while the
    /// button is held. Example: with A held and neither allowing multi-touch, A gets true and B
    /// false; B with multi-touch gets true.
    /// </summary>
    public bool isInteractable
    {
        get
        {
            if (m_button.state is EVButtonState.DISABLED or EVButtonState.EXPIRED || !m_isCanvasGroupInteractable || m_allLocked) return false;
            return m_supportMultiTouch || m_currentlyPressedButton == null || m_currentlyPressedButton == this;
        }
    }

    /// <summary>
    /// These events store their handlers in the current VButton, so handlers added before the
    /// button is replaced stay with the old one.
    /// </summary>
    public event Action<EventData> OnPress { add => m_button.OnPress += value; remove => m_button.OnPress -= value; }
    public event Action<EventData> OnRelease { add => m_button.OnRelease += value; remove => m_button.OnRelease -= value; }
    public event Action OnTap { add => m_button.OnTap += value; remove => m_button.OnTap -= value; }
    public event Action OnDoubleTap { add => m_button.OnDoubleTap += value; remove => m_button.OnDoubleTap -= value; }
    public event Action OnLongPress { add => m_button.OnLongPress += value; remove => m_button.OnLongPress -= value; }

    public static void LockAll() => m_allLocked = true;
    public static void UnlockAll() => m_allLocked = false;

    /// <summary>Forgets the pressed button, the lock and the back-key stack (a new run, or a test).</summary>
    public static void ResetStatics()
    {
        m_currentlyPressedButton = null;
        m_allLocked = false;
        BackButtonListener.Clear();
        BackKeyPress.Reset();
    }

    protected override void Awake()
    {
        m_created = true;
        RefreshCanvasGroups();
        m_feedbackController = new FeedbackController(this);
    }

    protected override void OnEnable()
    {
        // Without Awake there is no feedback controller to hook up yet.
        if (!m_created) return;
        WatchCanvasGroups();
        if (m_respondToBackButton) BackButtonListener.Push(m_button);
        m_button.OnTap += m_feedbackController!.OnButtonTapped;
        m_button.OnDoubleTap += m_feedbackController.OnButtonDoubleTapped;
        // This is the one listener that VButton discounts: a long press needs a second one before
        // it fires.
        m_button.OnLongPress += m_feedbackController.OnButtonLongPressed;
        // True when an earlier OnDisable, or a direct call, disabled the button. Enable clears the
        // press data and goes to EXPIRED instead of ENABLED if the press limit is used up.
        if (m_button.state == EVButtonState.DISABLED)
        {
            m_button.Enable();
            m_feedbackController.OnButtonEnabled();
        }
    }

    protected override void OnDisable()
    {
        UnwatchCanvasGroups();
        if (m_respondToBackButton) BackButtonListener.Remove(m_button);
        // A button disabled while held gets no further chance to free the slot, and the others
        // would stay blocked.
        if (m_currentlyPressedButton == this) m_currentlyPressedButton = null;
        if (m_feedbackController != null)
        {
            // Mirrors OnEnable; without it each disable and enable would add the feedback handlers
            // once more.
            m_button.OnTap -= m_feedbackController.OnButtonTapped;
            m_button.OnDoubleTap -= m_feedbackController.OnButtonDoubleTapped;
            m_button.OnLongPress -= m_feedbackController.OnButtonLongPressed;
        }
        // Only sets the state, so a press still held ends here without a release or tap event.
        m_button.Disable();
        m_feedbackController?.OnButtonDisabled();
    }

    protected override void Update()
    {
        // Runs before the exit is handled, so a long press that falls due in this frame still
        // fires before the cancel.
        if (m_button.state == EVButtonState.PRESSED) m_button.KeepPressing(Time.UnscaledDeltaTime);
        if (m_pointerExitedThisFrame)
        {
            HandlePointerExit();
            m_pointerExitedThisFrame = false;
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left || !isInteractable) return;
        // Multi-touch buttons never take the slot, so they do not block others.
        if (!m_supportMultiTouch) m_currentlyPressedButton = this;
        m_button.Press((float)Time.UnscaledTime);
        m_feedbackController?.OnButtonPressed();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerEventData.InputButton.Left) return;
        // The press may already be over, for example cancelled by an exit.
        if (!isInteractable || m_button.state != EVButtonState.PRESSED) return;
        if (m_currentlyPressedButton == this) m_currentlyPressedButton = null;
        m_feedbackController?.OnButtonReleased();
        // A press that became a drag (the scroll of a list) never taps.
        if (!eventData.Dragging) m_button.Release();
        else m_button.Cancel();
        // Read after Release or Cancel, which set the state. A cancelled press counts towards the
        // limit too: with a limit of 1, one drag expires the button.
        if (m_button.state == EVButtonState.EXPIRED) m_feedbackController?.OnButtonExpired();
        // Drops a pending exit, which would otherwise cancel a new press begun before the next
        // Update.
        m_pointerExitedThisFrame = false;
    }

    /// <summary>
    /// Only noted, so that an exit and an up arriving before the same Update still count as a
    /// release.
    /// </summary>
    public void OnPointerExit(PointerEventData eventData) => m_pointerExitedThisFrame = true;

    /// <summary>
    /// Ends the press without release or tap events. Cancel also clears the press series, so the
    /// next press does not complete a double tap.
    /// </summary>
    private void HandlePointerExit()
    {
        if (!isInteractable || m_button.state != EVButtonState.PRESSED) return;
        if (m_currentlyPressedButton == this) m_currentlyPressedButton = null;
        m_feedbackController?.OnButtonReleased();
        m_button.Cancel();
        if (m_button.state == EVButtonState.EXPIRED) m_feedbackController?.OnButtonExpired();
    }

    /// <summary>
    /// Walks up from the element: the first group that forbids use makes it not interactable; a group
    /// that ignores its parents ends the walk after itself.
    /// </summary>
    public void RefreshCanvasGroups()
    {
        // Stays true if the walk reaches the root without meeting a forbidding group. Example: an
        // interactable group that ignores its parents, below a forbidding one, leaves the element
        // usable.
        m_isCanvasGroupInteractable = true;
        for (var t = Transform; t != null; t = t.Parent)
        {
            bool stop = false;
            foreach (var group in t.GameObject.GetComponents<CanvasGroup>())
            {
                if (!group.IsActiveAndEnabled) continue;
                if (!group.Interactable) { m_isCanvasGroupInteractable = false; return; }
                if (group.IgnoreParentGroups) { stop = true; break; }
            }
            if (stop) return;
        }
    }

    private void WatchCanvasGroups()
    {
        // Drops earlier subscriptions first, so that no group calls back twice.
        UnwatchCanvasGroups();
        // Goes up to the root, past disabled groups and those that ignore their parents, since a
        // change in one of these can make the groups above it count.
        for (var t = Transform; t != null; t = t.Parent)
            foreach (var group in t.GameObject.GetComponents<CanvasGroup>())
            {
                group.Changed += OnCanvasGroupChanged;
                m_cachedCanvasGroups.Add(group);
            }
        RefreshCanvasGroups();
    }

    private void UnwatchCanvasGroups()
    {
        foreach (var group in m_cachedCanvasGroups) group.Changed -= OnCanvasGroupChanged;
        m_cachedCanvasGroups.Clear();
    }

    private void OnCanvasGroupChanged(CanvasGroup _) => RefreshCanvasGroups();
}
