/*
 * Draws the top HUD from the HUD manager's answers: Hud hears the change events and hands the
 * manager to the currency row, the buttons and the other elements in turn. Each part remembers the
 * state it drew last, starting from hidden, and HudTransitions turns the old and new state into a
 * clip and a way to play it. An unchanged state therefore jumps to an end frame, and only a real
 * change animates. Currency plates animate in code instead: a plate keeps one frame routine at a
 * time, either a show or hide or a count to a new balance, and settles or stops the running one
 * before it starts another.
 */
using System.Collections;
using System.Numerics;
using Currencies;
using Engine.Animation;
using Engine.Loop;
using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Game.App.Managers;
using TextUtils;
using UIComponents;
using VEventManager;
using GameEvents;

namespace Hud;

/// <summary>How a two-state part or a HUD button moves from the state drawn last to the new one.</summary>
public static class HudTransitions
{
    /// <summary>
    /// Show leads from hidden to shown, Expand from shown to expanded, and ShowExpanded from hidden
    /// straight to expanded. Played backwards, the same three clips serve the opposite moves.
    /// </summary>
    public enum Clip { Show = 0, Expand = 1, ShowExpanded = 2 }

    /// <summary>
    /// The two jumps are for a state that did not change: they put the part on the right end frame
    /// without playing anything.
    /// </summary>
    public enum How { JumpToFirst = 0, PlayForwards = 1, PlayBackwards = 2, JumpToLast = 3 }

    public static How TwoState(bool was, bool now) => (was, now) switch
    {
        (false, false) => How.JumpToFirst,
        (false, true) => How.PlayForwards,
        (true, false) => How.PlayBackwards,
        _ => How.JumpToLast,
    };

    /// <summary>
    /// The clip is chosen by the pair of states and the direction by which of them is further open.
    /// For example, ExpandedShown to Shown plays Expand backwards, while ExpandedShown to Hidden
    /// plays ShowExpanded backwards. The last arm is expanded staying expanded, which rests on the
    /// end of Expand.
    /// </summary>
    public static (Clip clip, How how) Button(HudExtendebleButton.State previous, HudExtendebleButton.State next) => (previous, next) switch
    {
        (HudExtendebleButton.State.Hidden, HudExtendebleButton.State.Hidden) => (Clip.Show, How.JumpToFirst),
        (HudExtendebleButton.State.Hidden, HudExtendebleButton.State.Shown) => (Clip.Show, How.PlayForwards),
        (HudExtendebleButton.State.Hidden, HudExtendebleButton.State.ExpandedShown) => (Clip.ShowExpanded, How.PlayForwards),
        (HudExtendebleButton.State.Shown, HudExtendebleButton.State.Hidden) => (Clip.Show, How.PlayBackwards),
        (HudExtendebleButton.State.Shown, HudExtendebleButton.State.Shown) => (Clip.Show, How.JumpToLast),
        (HudExtendebleButton.State.Shown, HudExtendebleButton.State.ExpandedShown) => (Clip.Expand, How.PlayForwards),
        (HudExtendebleButton.State.ExpandedShown, HudExtendebleButton.State.Hidden) => (Clip.ShowExpanded, How.PlayBackwards),
        (HudExtendebleButton.State.ExpandedShown, HudExtendebleButton.State.Shown) => (Clip.Expand, How.PlayBackwards),
        _ => (Clip.Expand, How.JumpToLast),
    };

    /// <summary>Applies a move to a player's current clip.</summary>
    public static void Apply(AnimationPlayer? animation, How how)
    {
        // Without a player or a clip there is nothing to move, so parts may leave their animation
        // unset.
        if (animation?.Clip == null) return;
        switch (how)
        {
            case How.JumpToFirst: AnimationHelper.MoveToFirstFrame(animation, AnimationHelper.Direction.Straight); break;
            case How.PlayForwards: AnimationHelper.PlayFromFirstFrame(animation, AnimationHelper.Direction.Straight); break;
            // Starting from the first frame in the inversed direction means starting at the clip's
            // end, so a hide is the show clip run back.
            case How.PlayBackwards: AnimationHelper.PlayFromFirstFrame(animation, AnimationHelper.Direction.Inversed); break;
            // The first frame of the inversed direction is the clip's last frame.
            case How.JumpToLast: AnimationHelper.MoveToFirstFrame(animation, AnimationHelper.Direction.Inversed); break;
        }
    }

    /// <summary>Which spacings of a plate row show for the plates' visibility, in row order.</summary>
    /// <remarks>The spacing after the first plate follows the first plate alone; a later one shows when the plate before it is shown and the next one is, or the one before was hidden.</remarks>
    public static bool[] Spacings(IReadOnlyList<bool> plates)
    {
        // A row of n plates has n - 1 spacings; the maximum keeps an empty row from asking for a
        // negative length.
        var spacings = new bool[Math.Max(plates.Count - 1, 0)];
        // True while a shown plate has been met that no shown spacing has used up yet. Shown,
        // shown, hidden gives true, false: the first spacing uses the flag and the hidden third
        // plate does not set it again. Hidden, shown, hidden gives false, true, because the flag
        // set by the second plate is still there at the third.
        bool flag = false;
        for (int i = 0; i < plates.Count; i++)
        {
            if (plates[i]) flag = true;
            if (i > 0)
            {
                bool show = plates[i - 1] && flag;
                // Using up the flag makes the next spacing depend on a further shown plate.
                if (show) flag = false;
                spacings[i - 1] = show;
            }
        }
        return spacings;
    }
}

/// <summary>The top HUD's visible part; redraws whatever the HUD manager decides, whenever it announces a change.</summary>
public sealed class Hud : Component
{
    [SerializeField] internal HudCurrencies? m_currencies;
    [SerializeField] internal HudButtons? m_buttons;
    [SerializeField] internal HudElements? m_elements;
    private readonly LazyManagers m_managers = new();
    /// <summary>
    /// Holds the subscriptions of one enabled period; disposing of it in OnDisable ends them, so a
    /// HUD that is off does not redraw.
    /// </summary>
    private EventListenerToken? m_eventListenerToken;

    public HudCurrencies? currencies { get => m_currencies; set => m_currencies = value; }
    public HudButtons? buttons { get => m_buttons; set => m_buttons = value; }
    public HudElements? elements { get => m_elements; set => m_elements = value; }

    protected override void OnEnable()
    {
        m_eventListenerToken = new EventListenerToken()
            .Add<HudStateChanged>(_ => ChangeHudState())
            .Add<UpdateProgressDependentUI>(_ => ChangeHudState());
        // What changed while it was off is drawn now; before the managers are ready there is nothing to ask.
        if (m_managers.dependencies.isReady) ChangeHudState();
    }

    protected override void OnDisable()
    {
        m_eventListenerToken?.Dispose();
        m_eventListenerToken = null;
    }

    /// <summary>
    /// Needs the HUD manager to be registered with the locator. A part that is not set yet is
    /// skipped, so a view still being built can be redrawn.
    /// </summary>
    public void ChangeHudState()
    {
        var manager = ManagersLocator.Get<HudManager>();
        m_currencies?.ChangeHudState(manager);
        m_buttons?.ChangeHudState(manager);
        m_elements?.ChangeHudState(manager);
    }
}

/// <summary>The row of currency plates with the gaps between them and at its ends.</summary>
public sealed class HudCurrencies : Component
{
    [SerializeField] internal HudCurrencyPlate[] m_plates = [];
    [SerializeField] internal AnimationPlayer[] m_platesPaddings = [];
    /// <summary>
    /// Entry i lies between plates i and i + 1. The array may be shorter than that needs; the gaps
    /// without a player are then only recorded.
    /// </summary>
    [SerializeField] internal AnimationPlayer[] m_platesSpacings = [];
    /// <summary>
    /// Both memories take their length from the plates at the first redraw and keep it, so the
    /// plates must be assigned before then.
    /// </summary>
    private bool[]? m_platesWasShown;
    private bool[]? m_spacingsWasShown;

    public HudCurrencyPlate[] plates { get => m_plates; set => m_plates = value ?? []; }
    public AnimationPlayer[] platesPaddings { get => m_platesPaddings; set => m_platesPaddings = value ?? []; }
    public AnimationPlayer[] platesSpacings { get => m_platesSpacings; set => m_platesSpacings = value ?? []; }
    public IReadOnlyList<bool> spacingsShown => m_spacingsWasShown ?? [];

    /// <summary>
    /// Asks the manager about all plates first, because a spacing depends on its neighbours, then
    /// moves each spacing and plate from its remembered state to the new one.
    /// </summary>
    public void ChangeHudState(HudManager manager)
    {
        m_platesWasShown ??= new bool[m_plates.Length];
        m_spacingsWasShown ??= new bool[Math.Max(m_plates.Length - 1, 0)];
        var shows = Array.ConvertAll(m_plates, p => manager.IsCurrencyShown(p.currency));
        var spacings = HudTransitions.Spacings(shows);
        bool anyNow = false, anyBefore = false;
        for (int i = 0; i < m_plates.Length; i++)
        {
            if (i > 0)
            {
                if (i - 1 < m_platesSpacings.Length)
                    HudTransitions.Apply(m_platesSpacings[i - 1], HudTransitions.TwoState(m_spacingsWasShown[i - 1], spacings[i - 1]));
                // Recorded even where no player exists, so spacingsShown covers the whole row.
                m_spacingsWasShown[i - 1] = spacings[i - 1];
            }
            // The old value has to be read before the next line overwrites it; the end paddings
            // need to know whether the row had any plate before.
            anyBefore |= m_platesWasShown[i];
            m_platesWasShown[i] = shows[i];
            m_plates[i].UpdateState(shows[i]);
            anyNow |= shows[i];
        }
        // The paddings follow the row as a whole: going from two shown plates to one leaves them
        // open, and going from one to none plays them backwards.
        foreach (var padding in m_platesPaddings) HudTransitions.Apply(padding, HudTransitions.TwoState(anyBefore, anyNow));
    }
}

/// <summary>
/// A currency's icon and balance in the HUD: the number counts to each new balance with a pulse, and
/// the plate widens before or narrows after the switch, so the row never clips a longer number.
/// </summary>
public sealed class HudCurrencyPlate : Component
{
    [SerializeField] internal Currency m_currency;
    [SerializeField] internal RectTransform? m_icon;
    [SerializeField] internal TextLabel? m_textValue;
    [SerializeField] internal TextLabel? m_nextTextValue;
    [SerializeField] internal LayoutElement? m_textLayoutElement;
    [SerializeField] internal float m_showHideAnimationDuration = 0.25f;
    [SerializeField] internal AnimationCurve m_showHideAnimationCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    [SerializeField] internal float m_mainAnimationDuration = 0.5f;
    /// <summary>
    /// The pulse scale over the count: it starts at 1, swells to 1.18 halfway and returns to 1, so
    /// the plate ends at its normal size.
    /// </summary>
    [SerializeField] internal AnimationCurve m_mainAnimationCurve = new(new Keyframe(0, 1), new Keyframe(0.5f, 1.18f), new Keyframe(1, 1));
    [SerializeField] internal float m_widthAnimationDuration = 0.2f;
    [SerializeField] internal AnimationCurve m_widthAnimationCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);
    private string m_currentValue = "";
    /// <summary>
    /// Null when no animation runs, which is what isAnimating reports.
    /// </summary>
    private FrameRoutine? m_animationsRoutine;
    /// <summary>
    /// Set by a show or hide while it runs, and null during a count; calling it applies that
    /// animation's end state at once.
    /// </summary>
    private Action? m_settleShowHide;
    /// <summary>
    /// Changes when a show or hide ends, not when it starts, so during the animation it still holds
    /// the old state.
    /// </summary>
    private bool m_shown;
    private EventListenerToken? m_events;
    private readonly LazyManagers m_managers = new();

    public Currency currency { get => m_currency; set => m_currency = value; }
    public bool shown => m_shown;
    public RectTransform? icon { get => m_icon; set => m_icon = value; }
    public TextLabel? textValue { get => m_textValue; set => m_textValue = value; }
    public TextLabel? nextTextValue { get => m_nextTextValue; set => m_nextTextValue = value; }
    public LayoutElement? textLayoutElement { get => m_textLayoutElement; set => m_textLayoutElement = value; }
    public float showHideAnimationDuration { get => m_showHideAnimationDuration; set => m_showHideAnimationDuration = value; }
    public float mainAnimationDuration { get => m_mainAnimationDuration; set => m_mainAnimationDuration = value; }
    public float widthAnimationDuration { get => m_widthAnimationDuration; set => m_widthAnimationDuration = value; }
    public bool isAnimating => m_animationsRoutine != null;

    /// <summary>The balance read when the plate is enabled; the currency manager's unless a scene or test gives its own.</summary>
    public Func<Currency, int>? balance { get; set; }

    /// <summary>
    /// The second label holds the number being moved to, so its preferred width is the room that
    /// number will need.
    /// </summary>
    private float nextWidth => m_nextTextValue?.PreferredWidth ?? 0;

    private float width
    {
        get => m_textLayoutElement?.PreferredWidth ?? 0;
        set
        {
            if (m_textLayoutElement == null) return;
            m_textLayoutElement.PreferredWidth = value;
            // The minimum follows the preferred width so that the layout group cannot squeeze the
            // text below the animated value.
            m_textLayoutElement.MinWidth = value;
        }
    }

    private float iconScale
    {
        set { if (m_icon != null) m_icon.Transform.LocalScale = new Vector2(value, value); }
    }

    protected override void OnEnable()
    {
        m_events = new EventListenerToken().Add<CurrencyChanged>(OnCurrencyChanged).Add<Rewards.RewardCurrencyShown>(OnRewardShown);
        // A plate switched off in mid-pulse would otherwise come back at the pulse's scale.
        Transform.LocalScale = Vector2.One;
        // The balance is read afresh here because changes announced while the plate was off were
        // not heard.
        int value = Shown(balance?.Invoke(m_currency) ?? m_managers.currencies.GetCurrency(m_currency));
        m_currentValue = NumbersFormatter.ToKMB(value);
        if (m_textValue != null) m_textValue.Text = m_currentValue;
        if (m_nextTextValue != null) m_nextTextValue.Text = m_currentValue;
        width = nextWidth;
    }

    protected override void OnDisable()
    {
        m_events?.Dispose();
        m_events = null;
        m_animationsRoutine = null;
    }

    /// <summary>
    /// A request equal to m_shown is applied without animation. As m_shown lags behind a running
    /// animation, a hide asked for in the middle of a show also lands here and takes effect at
    /// once, while a repeated show starts the animation over.
    /// </summary>
    public void UpdateState(bool show)
    {
        if (show == m_shown)
        {
            if (show) ShowNow(); else HideNow();
            m_shown = show;
            return;
        }
        if (show) AnimatedShow(); else AnimatedHide();
    }

    /// <summary>
    /// Finishes an interrupted count: the second label already has the target text, so copying it
    /// over and taking its width gives the count's end state.
    /// </summary>
    private void ForceSetAnimatedValue()
    {
        if (m_textValue != null && m_nextTextValue != null) m_textValue.Text = m_nextTextValue.Text;
        width = nextWidth;
    }

    /// <summary>
    /// Drops the pending settle action without running it; callers that need the end state set it
    /// themselves or go through SettleShowHide.
    /// </summary>
    private void StopRoutine()
    {
        if (m_animationsRoutine != null) StopCoroutine(m_animationsRoutine);
        m_animationsRoutine = null;
        m_settleShowHide = null;
    }

    // A count that cuts a show or hide short must not leave the icon and the plate half-grown:
    // the interrupted animation jumps to where it was going first.
    private void SettleShowHide()
    {
        if (m_settleShowHide is not { } settle) return;
        // Stopping clears the field, which is why the action was copied to a local first, and it
        // keeps the routine from writing over the settled values.
        StopRoutine();
        settle();
    }

    private void ShowNow()
    {
        GameObject.SetActive(true);
        ForceSetAnimatedValue();
        // The running animation is stopped before the final scale and width are written, so it
        // cannot change them afterwards.
        StopRoutine();
        iconScale = 1;
        width = nextWidth;
    }

    private void HideNow()
    {
        ForceSetAnimatedValue();
        StopRoutine();
        iconScale = 0;
        width = 0;
        // As at the end of a hide: a plate of no width still draws its paper and its number.
        GameObject.SetActive(false);
    }

    private void AnimatedShow()
    {
        GameObject.SetActive(true);
        ForceSetAnimatedValue();
        StopRoutine();
        // Under a hidden parent nothing runs frames: the plate settles shown at once.
        if (!IsActiveAndEnabled)
        {
            iconScale = 1;
            width = nextWidth;
            m_shown = true;
            return;
        }
        // The width is measured after the label has its final text. m_shown turns true in the end
        // action, which also runs if a count settles the show early.
        m_animationsRoutine = StartCoroutine(ShowHide(0, 1, 0, nextWidth, () => m_shown = true));
    }

    private void AnimatedHide()
    {
        ForceSetAnimatedValue();
        StopRoutine();
        if (!IsActiveAndEnabled)
        {
            iconScale = 0;
            width = 0;
            m_shown = false;
            return;
        }
        // The object is switched off last, since the routine needs it active until the icon and
        // width have reached zero.
        m_animationsRoutine = StartCoroutine(ShowHide(1, 0, nextWidth, 0, () =>
        {
            m_shown = false;
            GameObject.SetActive(false);
        }));
    }

    /// <summary>
    /// Moves the icon's scale and the text's width together on one clock. With a duration of 0.25,
    /// a clock of 0.1 gives t = 0.4, which the curve turns into the weight for both.
    /// </summary>
    private IEnumerator ShowHide(float scaleFrom, float scaleTo, float widthFrom, float widthTo, Action onEnd)
    {
        // Registered before the first frame is awaited, so a balance change at any point of the
        // animation can jump to its end.
        m_settleShowHide = () =>
        {
            iconScale = scaleTo;
            width = widthTo;
            onEnd();
        };
        iconScale = scaleFrom;
        width = widthFrom;
        float clock = 0;
        while (true)
        {
            yield return null;
            clock += Time.DeltaTime;
            if (clock > m_showHideAnimationDuration) break;
            float t = m_showHideAnimationDuration > 0 ? Math.Clamp(clock / m_showHideAnimationDuration, 0, 1) : 1;
            float weight = m_showHideAnimationCurve.Evaluate(t);
            iconScale = float.Lerp(scaleFrom, scaleTo, weight);
            width = float.Lerp(widthFrom, widthTo, weight);
        }
        // The loop leaves once the clock passes the duration, without drawing that frame, so the
        // exact end values are set here.
        iconScale = scaleTo;
        width = widthTo;
        // Cleared before the end action, so isAnimating is already false when that action changes
        // m_shown or switches the plate off.
        m_animationsRoutine = null;
        m_settleShowHide = null;
        onEnd();
    }

    // A reward on the rewards screen counts up as it is shown, not when it is granted before.
    // A scene or test that gives its own balance shows it as it is.
    private int Shown(int value) => balance != null || !m_managers.dependencies.isReady ? value : value - m_managers.rewards.UnshownAmount(m_currency);

    /// <summary>
    /// Replays the current balance as a change, so the plate counts up by what has now been shown.
    /// With a balance of 150 and 50 unshown it reads 100; once nothing is unshown it counts to 150.
    /// </summary>
    private void OnRewardShown(Rewards.RewardCurrencyShown e)
    {
        if (e.currency == m_currency && balance == null) OnCurrencyChanged(new CurrencyChanged(m_currency, m_managers.currencies.GetCurrency(m_currency)));
    }

    private void OnCurrencyChanged(CurrencyChanged e)
    {
        if (e.currency != m_currency || !IsActiveAndEnabled) return;
        // Comes before settling, because settling a hide must leave the width at zero and this
        // call sets it to the full number.
        ForceSetAnimatedValue();
        SettleShowHide();
        // Settling a hide switches the plate off, and a count must not start on an inactive plate.
        if (!IsActiveAndEnabled) return;
        // Settling only deals with a show or hide; a count that is still running is stopped here.
        StopRoutine();
        m_animationsRoutine = StartCoroutine(Count(Shown(e.value)));
    }

    /// <summary>
    /// Counts in two stages: the pulse, during which a longer number's room opens, and then, for a
    /// shorter number only, a narrowing after the text has switched.
    /// </summary>
    private IEnumerator Count(int value)
    {
        // Set first, because the target width below is measured from this label.
        if (m_nextTextValue != null) m_nextTextValue.Text = NumbersFormatter.ToKMB(value);
        float currentWidth = width, next = nextWidth;
        float clock = 0;
        // The clock is tested before each frame, so the last pass runs beyond the duration; its
        // clamped time of 1 brings the scale to the curve's end.
        while (clock <= m_mainAnimationDuration)
        {
            yield return null;
            clock += Time.DeltaTime;
            float pulse = m_mainAnimationCurve.Evaluate(m_mainAnimationDuration > 0 ? Math.Clamp(clock / m_mainAnimationDuration, 0, 1) : 1);
            Transform.LocalScale = new Vector2(pulse, pulse);
            // A longer number makes room during the last stretch of the pulse, before it shows.
            if (currentWidth < next && m_widthAnimationDuration > 0)
            {
                // Stays at 0 until the widening has to start. With a main duration of 0.5 and a
                // width duration of 0.2 it begins at 0.3, reaches 0.5 at a clock of 0.4 and is 1
                // when the pulse ends.
                float t = Math.Clamp(1 - (m_mainAnimationDuration - clock) / m_widthAnimationDuration, 0, 1);
                width = float.Lerp(currentWidth, next, m_widthAnimationCurve.Evaluate(t));
            }
        }
        // The visible number changes only now, when the room for a longer one is already there.
        if (m_textValue != null && m_nextTextValue != null) m_textValue.Text = m_nextTextValue.Text;
        if (next >= currentWidth)
        {
            width = next;
            m_animationsRoutine = null;
            yield break;
        }
        // The number got shorter: the clock restarts and the plate closes in around text that
        // already fits.
        clock = 0;
        while (clock <= m_widthAnimationDuration)
        {
            yield return null;
            clock += Time.DeltaTime;
            width = float.Lerp(currentWidth, next, m_widthAnimationCurve.Evaluate(Math.Clamp(clock / m_widthAnimationDuration, 0, 1)));
        }
        width = next;
        m_animationsRoutine = null;
    }
}

/// <summary>The HUD's extendable buttons.</summary>
public sealed class HudButtons : Component
{
    [SerializeField] internal HudExtendebleButton[] m_buttons = [];

    public HudExtendebleButton[] buttons { get => m_buttons; set => m_buttons = value ?? []; }

    public void ChangeHudState(HudManager manager)
    {
        // A hidden HUD hides its buttons without asking for their states, which also removes their
        // callbacks.
        if (!manager.isHudShown)
        {
            foreach (var button in m_buttons) button.SetButtonState(HudExtendebleButton.State.Hidden, null, null);
            return;
        }
        foreach (var button in m_buttons)
        {
            // Only the shop has this extra condition; when it fails, the manager is not asked and
            // the button is hidden.
            bool available = button.buttonType != HudButton.Shop || ShopAvailability.source.isShopAvailable;
            var state = available ? manager.GetButtonState(button.buttonType) : null;
            // No state from the manager means the button does not belong on the screen now.
            if (state is { } s)
                button.SetButtonState(s.isExpanded ? HudExtendebleButton.State.ExpandedShown : HudExtendebleButton.State.Shown, s.callback, s.notificators);
            else
                button.SetButtonState(HudExtendebleButton.State.Hidden, null, null);
        }
    }
}

/// <summary>A HUD button shown, hidden or shown expanded, each move with its own clip.</summary>
public sealed class HudExtendebleButton : Component
{
    public enum State { Hidden = 0, Shown = 1, ExpandedShown = 2 }

    [SerializeField] internal HudButton m_buttonType;
    [SerializeField] internal WoodenButton? m_button;
    [SerializeField] internal AnimationPlayer? m_animation;
    [SerializeField] internal AnimationClip? m_expandAnimationClip;
    [SerializeField] internal AnimationClip? m_showAnimationClip;
    [SerializeField] internal AnimationClip? m_showExpandedAnimationClip;
    [SerializeField] internal ButtonNotifications? m_notifications;
    /// <summary>
    /// Notificators that belong to the button itself; they are added after the manager's on each
    /// state change.
    /// </summary>
    [SerializeField] internal HudNotificator[] m_imbeddedNotificators = [];
    [SerializeField] internal Components.Inner.BackHandler? m_backKey;
    private State m_previousState = State.Hidden;

    public HudButton buttonType { get => m_buttonType; set => m_buttonType = value; }
    public WoodenButton? button { get => m_button; set => m_button = value; }
    public AnimationPlayer? animation { get => m_animation; set => m_animation = value; }
    public AnimationClip? expandAnimationClip { get => m_expandAnimationClip; set => m_expandAnimationClip = value; }
    public AnimationClip? showAnimationClip { get => m_showAnimationClip; set => m_showAnimationClip = value; }
    public AnimationClip? showExpandedAnimationClip { get => m_showExpandedAnimationClip; set => m_showExpandedAnimationClip = value; }
    public ButtonNotifications? notifications { get => m_notifications; set => m_notifications = value; }
    public HudNotificator[] imbeddedNotificators { get => m_imbeddedNotificators; set => m_imbeddedNotificators = value ?? []; }
    public State previousState => m_previousState;

    /// <summary>The back key's link to this button: a hidden button stays on the screen at no size, so only a shown one answers the key.</summary>
    public Components.Inner.BackHandler? backKey { get => m_backKey; set => m_backKey = value; }

    /// <summary>
    /// Safe to repeat with the same state: the callback, back key and notificators are replaced,
    /// and the clip only jumps to its end frame.
    /// </summary>
    public void SetButtonState(State state, Action? callback, IReadOnlyList<HudNotificator>? notificators)
    {
        if (m_button != null)
        {
            // Each redraw adds its callback again, so without clearing, one press would run it
            // several times. Listeners added to this event by other code are removed as well.
            m_button.onClick.RemoveAllListeners();
            if (callback != null) m_button.onClick.AddListener(callback);
        }
        var (clipKind, how) = HudTransitions.Button(m_previousState, state);
        var clip = clipKind switch
        {
            HudTransitions.Clip.Show => m_showAnimationClip,
            HudTransitions.Clip.Expand => m_expandAnimationClip,
            _ => m_showExpandedAnimationClip,
        };
        if (m_animation != null && clip != null)
        {
            // The clip has to be set before the move, which acts on the player's current clip.
            AnimationHelper.SetClip(m_animation, clip);
            HudTransitions.Apply(m_animation, how);
        }
        // Recorded even when there is no clip to play, so the next move starts from the state that
        // was asked for.
        m_previousState = state;
        // The key needs both a shown button and something to run.
        if (m_backKey != null) m_backKey.Enabled = state != State.Hidden && callback != null;
        if (m_notifications != null)
        {
            // Cleared first so that repeated redraws do not pile up the same notificators.
            m_notifications.ClearNotificators();
            m_notifications.AddNotificators(notificators);
            m_notifications.AddNotificators(m_imbeddedNotificators);
        }
    }
}

/// <summary>The HUD's other elements (the lives plate).</summary>
public sealed class HudElements : Component
{
    [SerializeField] internal HudElement[] m_elements = [];

    public HudElement[] elements { get => m_elements; set => m_elements = value ?? []; }

    public void ChangeHudState(HudManager manager)
    {
        // A hidden HUD overrides the element's own answer, and the manager is then not asked for
        // it.
        foreach (var element in m_elements) element.SetState(manager.isHudShown && manager.IsElementShown(element.type));
    }
}

/// <summary>One HUD element shown or hidden by its clip; every call is announced, changed or not.</summary>
public sealed class HudElement : Component
{
    [SerializeField] internal HudElementType m_type;
    [SerializeField] internal AnimationPlayer? m_animation;
    private bool m_previousShown;
    [SerializeField] internal UIEvent<bool> m_onStateChanged = new();

    public HudElementType type { get => m_type; set => m_type = value; }
    public AnimationPlayer? animation { get => m_animation; set => m_animation = value; }
    public UIEvent<bool> onStateChanged => m_onStateChanged;

    public void SetState(bool show)
    {
        // Uses the remembered state, so it must run before the next line replaces it.
        HudTransitions.Apply(m_animation, HudTransitions.TwoState(m_previousShown, show));
        m_previousShown = show;
        // Listeners run last, when the move has been applied and the new state is stored.
        m_onStateChanged.Invoke(show);
    }
}
