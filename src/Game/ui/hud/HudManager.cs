/*
 * Decides which currency plates, elements and buttons the top HUD shows by merging the requests of
 * several callers. A caller fills a HudStateSettings, passes it to ShowHud and keeps the returned
 * token; UpdateToken replaces the request and disposing the token withdraws it. These steps run
 * Recalculate over the token list, which raises HudStateChanged when the merge reports a change.
 * The event carries no data, so listeners read the result back through IsCurrencyShown,
 * IsElementShown and GetButtonState.
 */
using System.Collections;
using Currencies;
using Engine.Loop;
using Engine.Objects;
using Engine.Platform;
using Game.App.Managers;
using VEventManager;

namespace Hud;

/// <summary>
/// Unchanged passes the decision to the next older request, the same as leaving the item out for
/// currencies and elements. ExpandedShown matters to buttons, where it sets isExpanded in the
/// merged state.
/// </summary>
public enum HudElementStatus
{
    Unchanged = 0,
    Shown = 1,
    Hidden = 2,
    ExpandedShown = 3,
}

public enum HudButton
{
    Shop = 0,
    Help = 1,
    Back = 2,
    Settings = 3,
}

public enum HudElementType
{
    Lives = 0,
}

/// <summary>A hold on what the top HUD shows; disposing it withdraws the request.</summary>
public interface IToken : IDisposable
{
    bool isDisposed { get; }
}

/// <summary>What the top HUD shows changed (or may have: every change while a button shows).</summary>
public sealed class HudStateChanged : GameEvent
{
}

/// <summary>One request of what the top HUD shows; items left out leave the decision to older requests.</summary>
public sealed class HudStateSettings
{
    /// <summary>
    /// The action decides more than what a click does: a button other than Shop that comes without
    /// one is merged as hidden.
    /// </summary>
    public readonly record struct ButtonEntry(HudElementStatus status, Action? action, IReadOnlyList<HudNotificator>? notificators);

    private readonly Dictionary<Currency, HudElementStatus> m_currencies = new();
    private readonly Dictionary<HudButton, ButtonEntry> m_buttons = new();
    private readonly Dictionary<HudElementType, HudElementStatus> m_elements = new();

    public IReadOnlyDictionary<Currency, HudElementStatus> currencies => m_currencies;
    public IReadOnlyDictionary<HudButton, ButtonEntry> buttons => m_buttons;
    public IReadOnlyDictionary<HudElementType, HudElementStatus> elements => m_elements;

    /// <summary>
    /// A second call for the same item replaces the first; returning the object itself lets calls
    /// be chained.
    /// </summary>
    public HudStateSettings Set(Currency currency, HudElementStatus status)
    {
        m_currencies[currency] = status;
        return this;
    }

    public HudStateSettings Set(HudElementType element, HudElementStatus status)
    {
        m_elements[element] = status;
        return this;
    }

    public HudStateSettings Set(HudButton button, HudElementStatus status) => Set(button, status, null, null);

    public HudStateSettings Set(HudButton button, HudElementStatus status, Action? action, IReadOnlyList<HudNotificator>? notificators)
    {
        m_buttons[button] = new ButtonEntry(status, action, notificators);
        return this;
    }

    /// <summary>
    /// Empties the three targets before copying, so items missing from the new request do not
    /// survive from the old one. The token thus owns its own dictionaries, and later Set calls on
    /// these settings reach the HUD only through UpdateToken.
    /// </summary>
    public void Unpack(Dictionary<Currency, HudElementStatus> currencies, Dictionary<HudButton, ButtonEntry> buttons,
        Dictionary<HudElementType, HudElementStatus> elements)
    {
        currencies.Clear();
        buttons.Clear();
        elements.Clear();
        foreach (var (k, v) in m_currencies) currencies[k] = v;
        foreach (var (k, v) in m_buttons) buttons[k] = v;
        foreach (var (k, v) in m_elements) elements[k] = v;
    }
}

/// <summary>
/// Merges every screen's and popup's HUD request, newest first, into one state of currency plates,
/// elements and buttons, and announces each change.
/// </summary>
public sealed class HudManager : DependentManager
{
    public readonly record struct ButtonState(Action? callback, IReadOnlyList<HudNotificator>? notificators, bool isExpanded);

    public sealed class InnerToken : IToken
    {
        /// <summary>
        /// Doubles as the disposed flag: it is non-null as long as the request is held.
        /// </summary>
        private Action<InnerToken>? m_onTokenReleased;
        internal readonly Dictionary<Currency, HudElementStatus> m_currencies = new();
        internal readonly Dictionary<HudButton, HudStateSettings.ButtonEntry> m_buttons = new();
        internal readonly Dictionary<HudElementType, HudElementStatus> m_elements = new();

        internal InnerToken(HudStateSettings settings, Action<InnerToken> onReleased)
        {
            m_onTokenReleased = onReleased;
            settings.Unpack(m_currencies, m_buttons, m_elements);
        }

        public bool isDisposed => m_onTokenReleased == null;

        public void Dispose()
        {
            // The field is cleared before the callback runs, so isDisposed is already true during
            // the release and a second Dispose call does nothing.
            var callback = m_onTokenReleased;
            m_onTokenReleased = null;
            callback?.Invoke(this);
        }
    }

    /// <summary>The merge of all tokens.</summary>
    public sealed class CurrentState
    {
        /// <summary>
        /// These collections hold just what is shown; an item that is absent is hidden, which is
        /// why isEmpty can go by the counts.
        /// </summary>
        private readonly HashSet<Currency> m_currencies = new();
        private readonly HashSet<HudElementType> m_elements = new();
        private readonly Dictionary<HudButton, ButtonState> m_buttons = new();
        private static readonly Currency[] s_currencyTypes = Enum.GetValues<Currency>();
        private static readonly HudElementType[] s_elementTypes = Enum.GetValues<HudElementType>();
        private static readonly HudButton[] s_buttonTypes = Enum.GetValues<HudButton>();

        public bool isEmpty => m_currencies.Count == 0 && m_elements.Count == 0 && m_buttons.Count == 0;
        public bool IsShown(Currency currency) => m_currencies.Contains(currency);
        public bool IsShown(HudElementType element) => m_elements.Contains(element);
        public bool TryGetButton(HudButton button, out ButtonState state) => m_buttons.TryGetValue(button, out state);

        /// <summary>Merges the tokens (oldest first); true when anything changed.</summary>
        public bool Recalculate(IReadOnlyList<InnerToken> tokens)
        {
            bool changed = false;
            // The results are joined with |=, which evaluates its right side even when changed is
            // already true. A short-circuiting || would stop updating the remaining items after
            // the first change.
            foreach (var currency in s_currencyTypes)
                changed |= Apply(m_currencies, currency, Decide(tokens, t => t.m_currencies, currency));
            foreach (var element in s_elementTypes)
                changed |= Apply(m_elements, element, Decide(tokens, t => t.m_elements, element));
            foreach (var button in s_buttonTypes)
            {
                var (status, action, notificators) = DecideButton(tokens, button);
                if (status is HudElementStatus.Shown or HudElementStatus.ExpandedShown)
                {
                    m_buttons[button] = new ButtonState(action, notificators, status == HudElementStatus.ExpandedShown);
                    // A shown button counts as a change every time: its action may be another one.
                    changed = true;
                }
                else
                {
                    // Remove returns true just when the button was shown before, so a button that
                    // stays hidden does not count as a change.
                    changed |= m_buttons.Remove(button);
                }
            }
            return changed;
        }

        /// <summary>
        /// Add and Remove report whether the set was altered, so showing an item that is already
        /// shown, or hiding one already hidden, gives false.
        /// </summary>
        private static bool Apply<T>(HashSet<T> shown, T item, HudElementStatus status) =>
            status is HudElementStatus.Shown or HudElementStatus.ExpandedShown ? shown.Add(item) : shown.Remove(item);

        /// <summary>
        /// Searches from the newest token back to the first that says Shown or Hidden, and falls
        /// back to Hidden. If the oldest says Shown, the next Hidden and the newest Unchanged, the
        /// item is hidden; once the middle token is disposed, it is shown again.
        /// </summary>
        private static HudElementStatus Decide<T>(IReadOnlyList<InnerToken> tokens, Func<InnerToken, Dictionary<T, HudElementStatus>> map, T item)
            where T : notnull
        {
            for (int i = tokens.Count - 1; i >= 0; i--)
                if (map(tokens[i]).TryGetValue(item, out var status) && status is HudElementStatus.Shown or HudElementStatus.Hidden)
                    return status;
            return HudElementStatus.Hidden;
        }

        private static HudStateSettings.ButtonEntry DecideButton(IReadOnlyList<InnerToken> tokens, HudButton button)
        {
            for (int i = tokens.Count - 1; i >= 0; i--)
            {
                if (!tokens[i].m_buttons.TryGetValue(button, out var entry)) continue;
                // A missing action turns the entry into Hidden, which ends the search before older
                // tokens are asked. Shop is exempt because GetButtonState gives it a default
                // callback.
                var status = button != HudButton.Shop && entry.action == null ? HudElementStatus.Hidden : entry.status;
                // The winning entry supplies status, action and notificators together; they are
                // not mixed from several tokens.
                if (status != HudElementStatus.Unchanged) return entry with { status = status };
            }
            return new HudStateSettings.ButtonEntry(HudElementStatus.Hidden, null, null);
        }
    }

    /// <summary>
    /// Kept in the order of the ShowHud calls, oldest first; the merge reads it from the end, so
    /// this order is the priority.
    /// </summary>
    private readonly List<InnerToken> m_tokens = new();
    private readonly CurrentState m_currentState = new();

    /// <summary>
    /// The caller must keep the token, since the request stays in force until it is disposed.
    /// </summary>
    public IToken ShowHud(HudStateSettings settings)
    {
        var token = new InnerToken(settings, RemoveToken);
        m_tokens.Add(token);
        Recalculate();
        return token;
    }

    public void UpdateToken(IToken? token, HudStateSettings settings)
    {
        // A null token, one from elsewhere or one already disposed is ignored. The token keeps its
        // place in the list, so updating an old request does not lift it above newer ones.
        if (token is not InnerToken inner || !m_tokens.Contains(inner)) return;
        settings.Unpack(inner.m_currencies, inner.m_buttons, inner.m_elements);
        Recalculate();
    }

    public bool isHudShown => !m_currentState.isEmpty;
    public bool IsCurrencyShown(Currency currency) => m_currentState.IsShown(currency);
    public bool IsElementShown(HudElementType element) => m_currentState.IsShown(element);

    /// <summary>The state of a shown button that has something to run; Shop runs the shop when its request gave nothing.</summary>
    public ButtonState? GetButtonState(HudButton button)
    {
        if (!m_currentState.TryGetButton(button, out var state)) return null;
        // The copy made by the with expression leaves the stored state without a callback. The
        // callback starts the shop and discards the task, so the click does not wait for the shop
        // to close.
        if (button == HudButton.Shop && state.callback == null) state = state with { callback = () => _ = ShowShop() };
        return state.callback == null ? null : state;
    }

    /// <summary>Opens the shop on its favourites and waits until it has closed.</summary>
    public Task ShowShop() => Shop.ShopController.ShowShop(null, Shop.ShopCategory.Favorites).closed;

    protected override void OnInitialize() => StartCoroutine(AnnounceAtEndOfFrame());

    protected override void OnClearManager() => StartCoroutine(AnnounceAtEndOfFrame());

    /// <summary>
    /// Raises the event whether or not the state changed. Waiting for the end of the frame lets
    /// listeners that subscribe later in the same frame still hear it and read the state.
    /// </summary>
    private IEnumerator AnnounceAtEndOfFrame()
    {
        yield return new WaitForEndOfFrame();
        m_eventManager.Raise(new HudStateChanged());
    }

    private void RemoveToken(InnerToken token)
    {
        // Items the removed token had decided fall back to older requests in the recalculation, or
        // to hidden when none speaks for them.
        if (!m_tokens.Remove(token)) return;
        Recalculate();
    }

    /// <summary>
    /// Must follow every change to the token list or to a token's contents, because the queries
    /// read the merged state and not the tokens.
    /// </summary>
    private void Recalculate()
    {
        if (m_currentState.Recalculate(m_tokens)) m_eventManager.Raise(new HudStateChanged());
    }
}
