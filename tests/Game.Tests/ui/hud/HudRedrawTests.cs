/*
 * Tests that the HUD's view parts draw what the real HudManager decided. A test builds plates,
 * gaps or buttons by hand, pushes tokens into the manager and calls ChangeHudState on the part, or
 * switches the Hud component on and lets it redraw. Results are read from what each part remembers
 * having drawn and from the scale its animation left behind. Objects made through Make are
 * collected and destroyed in Dispose before the world goes.
 */
using Currencies;
using Engine.Animation;
using Engine.Objects;
using Game.App.Managers;
using Game.Tests.UI.Popups;
using Hud;
using UIComponents;

namespace Game.Tests.UI.Hud;

/// <summary>The HUD view redrawn from the real HUD manager's merged state.</summary>
public sealed class HudRedrawTests : IDisposable
{
    private readonly PopupsWorld m_world = new();
    /// <summary>
    /// Must stay below m_world: field initializers run in textual order, and the manager is looked
    /// up only once the world has been made.
    /// </summary>
    private readonly HudManager m_hud = ManagersLocator.Get<HudManager>();
    private readonly List<GameObject> m_objects = new();

    public void Dispose()
    {
        foreach (var o in m_objects) GameObject.DestroyImmediate(o);
        ShopAvailability.Reset();
        m_world.Dispose();
    }

    private GameObject Make(string name)
    {
        var o = new GameObject(name);
        m_objects.Add(o);
        return o;
    }

    /// <summary>
    /// Makes a gap whose clip runs the X scale from 0 to 1 in 0.2 seconds. The scale starts at 0.5,
    /// which neither end of the clip produces, so a jump to the first or last frame can be told
    /// from a gap that nobody touched.
    /// </summary>
    private AnimationPlayer Gap(string name)
    {
        var player = Make(name).AddComponent<AnimationPlayer>();
        player.PlayAutomatically = false;
        var clip = new AnimationClip(name);
        clip.SetCurve("", typeof(Transform), "LocalScale.x", AnimationCurve.Linear(0, 0, 0.2f, 1));
        AnimationHelper.SetClip(player, clip);
        player.Transform.LocalScale = new System.Numerics.Vector2(0.5f, 1);
        return player;
    }

    private HudCurrencies Row()
    {
        var currencies = Make("Row").AddComponent<HudCurrencies>();
        currencies.plates = new[] { Currency.Soft, Currency.Hard, Currency.Xp }.Select(c =>
        {
            var o = Make("Plate " + c);
            // The object is inactive while the plate is added and filled, so the plate's enable
            // code first runs with its currency and balance already set.
            o.SetActive(false);
            var plate = o.AddComponent<HudCurrencyPlate>();
            plate.currency = c;
            plate.balance = _ => 10;
            o.SetActive(true);
            return plate;
        }).ToArray();
        // Three plates have two spacings between them, and the row has one outer padding.
        currencies.platesSpacings = [Gap("Spacing1"), Gap("Spacing2")];
        currencies.platesPaddings = [Gap("Padding")];
        return currencies;
    }

    [Fact]
    public void Spacings_and_outer_gaps_jump_or_play_by_what_the_manager_shows()
    {
        var row = Row();
        // With nothing shown before or now, the gaps jump to the start of their clips: the scale
        // goes from 0.5 to 0 without a frame being run.
        row.ChangeHudState(m_hud);
        Assert.Equal([false, false], row.spacingsShown);
        Assert.All(row.platesSpacings.Append(row.platesPaddings[0]), p => Assert.Equal(0f, p.Transform.LocalScale.X));

        // The plates go from none to the last two. The first spacing stays closed, the second
        // opens, and the padding opens because the row is no longer empty. Since these flip, they
        // play instead of jumping.
        m_hud.ShowHud(new HudStateSettings().Set(Currency.Hard, HudElementStatus.Shown).Set(Currency.Xp, HudElementStatus.Shown));
        row.ChangeHudState(m_hud);
        Assert.Equal([false, true], row.spacingsShown);
        Assert.True(row.platesSpacings[1].IsPlaying);
        Assert.True(row.platesPaddings[0].IsPlaying);

        // Gives the 0.2 second clips time to end. The redraw that follows finds the same state as
        // before and must leave the gaps fully open at 1.
        m_world.Frames(30);
        row.ChangeHudState(m_hud);
        Assert.Equal(1f, row.platesSpacings[1].Transform.LocalScale.X, 3);
        Assert.Equal(1f, row.platesPaddings[0].Transform.LocalScale.X, 3);
        Assert.Equal([false, true, true], row.plates.Select(p => p.shown));
    }

    private HudExtendebleButton Button(HudButton type)
    {
        var button = Make(type.ToString()).AddComponent<HudExtendebleButton>();
        button.buttonType = type;
        return button;
    }

    [Fact]
    public void Buttons_hide_with_the_hud_and_the_shop_only_shows_while_it_sells()
    {
        // Replaces the static source that the shop button depends on; Dispose resets it.
        ShopAvailability.source = new FixedShopAvailability { isShopAvailable = false };
        var buttons = Make("Buttons").AddComponent<HudButtons>();
        buttons.buttons = [Button(HudButton.Shop), Button(HudButton.Help)];
        var token = m_hud.ShowHud(new HudStateSettings()
            .Set(HudButton.Shop, HudElementStatus.ExpandedShown)
            .Set(HudButton.Help, HudElementStatus.ExpandedShown, () => { }, null));
        // Both buttons are asked for as expanded, but the shop stays hidden because it is not
        // available. Help does not depend on the shop and shows.
        buttons.ChangeHudState(m_hud);
        Assert.Equal([HudExtendebleButton.State.Hidden, HudExtendebleButton.State.ExpandedShown], buttons.buttons.Select(b => b.previousState));

        ((FixedShopAvailability)ShopAvailability.source).isShopAvailable = true;
        // The token has not changed. The new availability takes effect because this redraw asks
        // for it again.
        buttons.ChangeHudState(m_hud);
        Assert.Equal(HudExtendebleButton.State.ExpandedShown, buttons.buttons[0].previousState);

        token.Dispose();
        buttons.ChangeHudState(m_hud);
        Assert.All(buttons.buttons, b => Assert.Equal(HudExtendebleButton.State.Hidden, b.previousState));
    }

    [Fact]
    public void Enabled_again_the_view_draws_what_the_manager_decided_while_it_was_off()
    {
        var view = Make("Hud");
        // Kept off until its buttons are assigned, so that the first enable already has something
        // to draw.
        view.SetActive(false);
        var hud = view.AddComponent<global::Hud.Hud>();
        // The buttons sit on an active object of their own, so only the Hud being switched off can
        // hold back their redraw.
        var buttons = Make("Buttons").AddComponent<HudButtons>();
        buttons.buttons = [Button(HudButton.Help)];
        hud.buttons = buttons;
        view.SetActive(true);
        Assert.Equal(HudExtendebleButton.State.Hidden, buttons.buttons[0].previousState);

        view.SetActive(false);
        // The change happens while the view is off, so the button still reads Hidden. Enabling the
        // view has to fetch the current state itself, as no further change will come to trigger
        // it. The using returns the token at the end of the test, before the world is disposed.
        using var token = m_hud.ShowHud(new HudStateSettings().Set(HudButton.Help, HudElementStatus.Shown, () => { }, null));
        Assert.Equal(HudExtendebleButton.State.Hidden, buttons.buttons[0].previousState);
        view.SetActive(true);
        Assert.Equal(HudExtendebleButton.State.Shown, buttons.buttons[0].previousState);
    }
}
