/*
 * Tests how HudManager merges the requests it holds, each a token over a HudStateSettings, into
 * one visible HUD. The constructor builds a PopupsWorld, takes the manager from ManagersLocator
 * and counts HudStateChanged events; Dispose undoes this in reverse. The first tests push settings
 * straight through ShowHud and UpdateToken and read the merged result back. The later ones go
 * through a ShowHud component on a screen or popup frame, or through a popup's content, and run
 * frames so that canvases and popups can settle before the HUD is read.
 */
using Canvases;
using Currencies;
using Engine.Objects;
using Engine.UI;
using Game.App.Managers;
using Game.Tests.UI.Popups;
using Hud;
using VEventManager;

namespace Game.Tests.UI.Hud;

public sealed class HudManagerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the world already exists when the
    /// constructor asks ManagersLocator for the manager.
    /// </summary>
    private readonly PopupsWorld m_world = new();
    private readonly HudManager m_hud;
    /// <summary>
    /// Starts at zero for each test, because xUnit makes a new instance of the class per test.
    /// </summary>
    private int m_changes;
    /// <summary>
    /// Kept in a field because RemoveListener needs the same delegate that was added; a second,
    /// identical lambda would not compare equal and would leave the listener attached.
    /// </summary>
    private readonly EventManager.EventDelegate<HudStateChanged> m_count;

    public HudManagerTests()
    {
        m_hud = ManagersLocator.Get<HudManager>();
        m_count = _ => m_changes++;
        EventManager.Instance.AddListener(m_count);
    }

    public void Dispose()
    {
        EventManager.Instance.RemoveListener(m_count);
        m_world.Dispose();
    }

    /// <summary>
    /// Walks the enums by value, so a currency or button added later is checked here without
    /// editing the test.
    /// </summary>
    [Fact]
    public void Without_tokens_nothing_shows()
    {
        Assert.False(m_hud.isHudShown);
        Assert.All(Enum.GetValues<Currency>(), c => Assert.False(m_hud.IsCurrencyShown(c)));
        Assert.All(Enum.GetValues<HudButton>(), b => Assert.Null(m_hud.GetButtonState(b)));
        Assert.False(m_hud.IsElementShown(HudElementType.Lives));
    }

    /// <summary>
    /// Each row stacks two tokens. Unchanged lets the older one through: Shown then Unchanged gives
    /// true. Hidden and Shown override it. ExpandedShown does not decide a currency or element:
    /// over Shown the result is true, over Hidden it stays false, just as Unchanged would leave it.
    /// With no token deciding, the answer is not shown.
    /// </summary>
    [Theory]
    [InlineData(HudElementStatus.Shown, HudElementStatus.Unchanged, true)]
    [InlineData(HudElementStatus.Shown, HudElementStatus.Hidden, false)]
    [InlineData(HudElementStatus.Shown, HudElementStatus.ExpandedShown, true)]
    [InlineData(HudElementStatus.Hidden, HudElementStatus.ExpandedShown, false)]
    [InlineData(HudElementStatus.Unchanged, HudElementStatus.Unchanged, false)]
    [InlineData(HudElementStatus.Hidden, HudElementStatus.Shown, true)]
    public void The_newest_token_that_shows_or_hides_decides_a_currency_or_element(HudElementStatus older, HudElementStatus newer, bool shown)
    {
        m_hud.ShowHud(new HudStateSettings().Set(Currency.Soft, older).Set(HudElementType.Lives, older));
        m_hud.ShowHud(new HudStateSettings().Set(Currency.Soft, newer).Set(HudElementType.Lives, newer));
        Assert.Equal(shown, m_hud.IsCurrencyShown(Currency.Soft));
        Assert.Equal(shown, m_hud.IsElementShown(HudElementType.Lives));
    }

    [Fact]
    public void A_button_entry_without_an_action_hides_it_except_for_the_shop()
    {
        // Counts the clicks that reach the action, which proves that the state hands back the
        // callback given to Set and not merely some callback.
        int helped = 0;
        m_hud.ShowHud(new HudStateSettings().Set(HudButton.Help, HudElementStatus.Shown, () => helped++, null));
        m_hud.GetButtonState(HudButton.Help)!.Value.callback!();
        Assert.Equal(1, helped);

        // Help is named here with no action, and that hides the older token's Help even though its
        // status is Unchanged. The shop also gets no action, yet its state comes back with a
        // callback.
        var newer = m_hud.ShowHud(new HudStateSettings().Set(HudButton.Help, HudElementStatus.Unchanged).Set(HudButton.Shop, HudElementStatus.Shown));
        Assert.Null(m_hud.GetButtonState(HudButton.Help));
        var shop = m_hud.GetButtonState(HudButton.Shop);
        Assert.NotNull(shop!.Value.callback);
        Assert.False(shop.Value.isExpanded);

        // An update replaces the token's whole settings. Help is no longer named, so the older
        // token's Help shows through again, while the shop turns from plain to expanded.
        m_hud.UpdateToken(newer, new HudStateSettings().Set(HudButton.Shop, HudElementStatus.ExpandedShown));
        Assert.True(m_hud.GetButtonState(HudButton.Shop)!.Value.isExpanded);
        Assert.NotNull(m_hud.GetButtonState(HudButton.Help));

        newer.Dispose();
        // The second Dispose must be harmless. After the first, no remaining token names the shop,
        // so its state is null.
        newer.Dispose();
        Assert.Null(m_hud.GetButtonState(HudButton.Shop));
    }

    [Fact]
    public void An_updated_older_token_keeps_its_place_behind_newer_ones()
    {
        var older = m_hud.ShowHud(new HudStateSettings().Set(Currency.Hard, HudElementStatus.Shown));
        m_hud.ShowHud(new HudStateSettings().Set(Currency.Hard, HudElementStatus.Hidden));
        // The update changes what the older token asks for but not its rank. Hard stays hidden
        // because the newer token still hides it, while Xp shows because the newer token does not
        // mention it.
        m_hud.UpdateToken(older, new HudStateSettings().Set(Currency.Hard, HudElementStatus.Shown).Set(Currency.Xp, HudElementStatus.Shown));
        Assert.False(m_hud.IsCurrencyShown(Currency.Hard));
        Assert.True(m_hud.IsCurrencyShown(Currency.Xp));

        // Nothing or a foreign token changes nothing.
        m_hud.UpdateToken(null, new HudStateSettings().Set(Currency.Hard, HudElementStatus.Shown));
        Assert.False(m_hud.IsCurrencyShown(Currency.Hard));
    }

    [Fact]
    public void While_a_button_shows_every_new_token_announces_a_change()
    {
        // The counter runs 1, 1, 2, 3. The second request for Soft leaves the merged state as it
        // was and is silent. The shop makes it 2, and the empty settings after it still make it 3,
        // because a button is showing at that moment.
        m_hud.ShowHud(new HudStateSettings().Set(Currency.Soft, HudElementStatus.Shown));
        Assert.Equal(1, m_changes);
        m_hud.ShowHud(new HudStateSettings().Set(Currency.Soft, HudElementStatus.Shown));
        Assert.Equal(1, m_changes);

        m_hud.ShowHud(new HudStateSettings().Set(HudButton.Shop, HudElementStatus.Shown));
        m_hud.ShowHud(new HudStateSettings());
        Assert.Equal(3, m_changes);
    }

    [Fact]
    public void A_screen_request_holds_its_token_exactly_while_its_canvas_shows()
    {
        var screen = m_world.Screen("Screen");
        var show = screen.GameObject.AddComponent<ShowHud>();
        // The settings name only Help, so the Soft plate seen below does not come from them but
        // from the component's side.
        show.ApplySettings(new HudStateSettings().Set(HudButton.Help, HudElementStatus.Hidden, () => { }, null));
        // Changes the status alone. A button without an action would read as hidden, so the state
        // found below shows that the action given to ApplySettings is kept.
        show.SetButtonStatus(HudButton.Help, HudElementStatus.Shown, applyImmediately: true);
        m_world.Frames(1);
        Assert.True(show.holdsToken);
        Assert.True(m_hud.IsCurrencyShown(Currency.Soft));
        Assert.NotNull(m_hud.GetButtonState(HudButton.Help));

        // Hidden by a token, the screen withdraws its request at the next change of the top canvas.
        var token = m_world.Canvases.HideAll();
        // Hiding the canvases does not by itself release the token; it goes only when the new
        // canvas with order 1 becomes the top one.
        Assert.True(show.holdsToken);
        var top = m_world.Screen("Popup", order: 1);
        Assert.False(show.holdsToken);
        Assert.False(m_hud.isHudShown);

        // The hiding token goes first, so the screen is visible again when destroying the popup
        // canvas changes the top canvas. DestroyImmediate makes that happen within the call, and
        // no frame is needed before the check.
        token.Dispose();
        GameObject.DestroyImmediate(top.GameObject);
        Assert.True(show.holdsToken);
        Assert.True(m_hud.IsCurrencyShown(Currency.Soft));

        // Disabling the component gives its token back at once, without waiting for a frame or a
        // canvas change.
        show.Enabled = false;
        Assert.False(m_hud.isHudShown);
    }

    [Fact]
    public void A_popup_frame_applies_its_content_request_over_the_screen_below()
    {
        m_hud.ShowHud(new HudStateSettings().Set(Currency.Soft, HudElementStatus.Shown).Set(Currency.Hard, HudElementStatus.Shown));
        var canvas = new GameObject("PopupCanvas").AddComponent<Canvas>();
        // Made outside its canvas, as a popup frame is, and put under it before its first frame.
        var frame = new GameObject("Frame");
        var show = frame.AddComponent<ShowHud>();
        // One entry hides and two leave alone: Soft disappears although the request below shows
        // it, and Hard stays as that request left it.
        show.ApplySettings(new HudStateSettings()
            .Set(Currency.Soft, HudElementStatus.Hidden)
            .Set(Currency.Hard, HudElementStatus.Unchanged)
            .Set(Currency.Xp, HudElementStatus.Unchanged));
        frame.Transform.SetParent(canvas.Transform);
        m_world.Frames(1);

        Assert.True(show.holdsToken);
        Assert.False(m_hud.IsCurrencyShown(Currency.Soft));
        Assert.True(m_hud.IsCurrencyShown(Currency.Hard));
        // The frame is a child of the canvas and dies with it. That has to release its token, or
        // Soft would stay hidden by a popup that no longer exists.
        GameObject.DestroyImmediate(canvas.GameObject);
        Assert.True(m_hud.IsCurrencyShown(Currency.Soft));
    }

    [Fact]
    public void A_popup_content_asks_the_hud_for_what_it_needs_while_the_popup_is_open()
    {
        m_hud.ShowHud(new HudStateSettings().Set(Currency.Soft, HudElementStatus.Shown));
        var content = new global::Popups.TextPopupContent { text = "Not enough runes" };
        // The popup's request is written into its content before the popup is shown; the test
        // never calls ShowHud for it.
        content.hudSettings.Set(Currency.Hard, HudElementStatus.Shown);
        var task = m_world.Popups.ShowTextPopup(content);
        m_world.Frames(2);
        Assert.True(m_hud.IsCurrencyShown(Currency.Hard));
        // What the content does not name is hidden while the popup is open.
        Assert.False(m_hud.IsCurrencyShown(Currency.Soft));

        m_world.Popups.CloseAllOpenedPopups();
        // Awaiting the task lets the closing finish, and the extra frame gives the HUD time to
        // fall back to the older token before it is read.
        m_world.Await(task);
        m_world.Frames(1);
        Assert.False(m_hud.IsCurrencyShown(Currency.Hard));
        Assert.True(m_hud.IsCurrencyShown(Currency.Soft));
    }

    [Fact]
    public void A_popup_hides_the_screens_plates_and_buttons_and_gives_them_back_when_it_closes()
    {
        var screen = m_world.Screen("Screen");
        var show = screen.GameObject.AddComponent<ShowHud>();
        int helped = 0;
        // Uses an element, a plain button and an expanded one, so that the checks after closing
        // can tell whether each comes back with its own status and not just visible.
        show.ApplySettings(new HudStateSettings()
            .Set(HudElementType.Lives, HudElementStatus.Shown)
            .Set(HudButton.Help, HudElementStatus.Shown, () => helped++, null)
            .Set(HudButton.Shop, HudElementStatus.ExpandedShown));
        show.TryChangeState();
        m_world.Frames(1);
        Assert.NotNull(m_hud.GetButtonState(HudButton.Help));
        Assert.NotNull(m_hud.GetButtonState(HudButton.Shop));

        var task = m_world.Popups.ShowTextPopup(new global::Popups.TextPopupContent { text = "How to play" });
        m_world.Frames(2);
        // Nothing of the HUD stays live over the popup: no second help, no shop behind it.
        Assert.False(m_hud.isHudShown);
        Assert.Null(m_hud.GetButtonState(HudButton.Help));
        Assert.Null(m_hud.GetButtonState(HudButton.Shop));

        m_world.Popups.CloseAllOpenedPopups();
        m_world.Await(task);
        m_world.Frames(1);
        Assert.True(m_hud.IsElementShown(HudElementType.Lives));
        Assert.True(m_hud.GetButtonState(HudButton.Help)!.Value.isExpanded == false);
        Assert.True(m_hud.GetButtonState(HudButton.Shop)!.Value.isExpanded);
        // Calls the returned action to show that Help still leads to the screen's own listener
        // after the popup has come and gone.
        m_hud.GetButtonState(HudButton.Help)!.Value.callback!();
        Assert.Equal(1, helped);
    }

    [Fact]
    public void A_requests_button_without_a_listener_counts_as_hidden_over_an_older_one_that_shows_it()
    {
        m_hud.ShowHud(new HudStateSettings().Set(HudButton.Help, HudElementStatus.Shown, () => { }, null));
        var screen = m_world.Screen("Screen");
        var show = screen.GameObject.AddComponent<ShowHud>();
        // For a currency, Unchanged would let the older request through. For a button other than
        // the shop, an entry without a listener hides it instead, so the older token's Help
        // disappears.
        show.ApplySettings(new HudStateSettings().Set(HudButton.Help, HudElementStatus.Unchanged));
        show.TryChangeState();
        m_world.Frames(1);

        Assert.True(show.holdsToken);
        Assert.Null(m_hud.GetButtonState(HudButton.Help));
    }
}
