/*
 * Steps a game loop at 60 frames a second and checks HUD animations at chosen moments. Currency
 * plates start from a fixed balance and then change through CurrencyChanged events or UpdateState,
 * while the tests compare text, width and the shown and animating flags during and after the move.
 * Button tests attach notificators to a button and follow which sprite its icon shows as the cycle
 * advances. The event manager and the shop availability source are static, so Dispose resets the
 * source, after destroying the objects and before disposing of the loop.
 */
using Currencies;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Hud;
using UIComponents;
using VEventManager;

namespace Game.Tests.UI.Hud;

/// <summary>The HUD parts that run over frames: counting plates and the badge's icon cycle.</summary>
public sealed class HudAnimationTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly GameLoop m_loop = new();
    private readonly List<GameObject> m_objects = new();

    public void Dispose()
    {
        foreach (var o in m_objects) GameObject.DestroyImmediate(o);
        ShopAvailability.Reset();
        m_loop.Dispose();
    }

    private GameObject Make(string name)
    {
        var o = new GameObject(name);
        m_objects.Add(o);
        return o;
    }

    /// <summary>
    /// Returns a plate that has finished appearing, so a test's own frame counts start from rest.
    /// The root is inactive while the fields are assigned, which keeps the component from being
    /// enabled half wired.
    /// </summary>
    private HudCurrencyPlate Plate(int balance)
    {
        var root = Make("Plate");
        root.SetActive(false);
        var plate = root.AddComponent<HudCurrencyPlate>();
        plate.currency = Currency.Soft;
        // The balance stays fixed; later amounts reach the plate through the events that the tests
        // raise.
        plate.balance = _ => balance;
        var text = Make("Text");
        text.Transform.SetParent(root.Transform);
        plate.textValue = text.AddComponent<TextLabel>();
        plate.textLayoutElement = text.AddComponent<LayoutElement>();
        var next = Make("Next");
        next.Transform.SetParent(root.Transform);
        plate.nextTextValue = next.AddComponent<TextLabel>();
        plate.textValue.FontSize = plate.nextTextValue.FontSize = 30;
        plate.mainAnimationDuration = 0.5f;
        plate.widthAnimationDuration = 0.25f;
        root.SetActive(true);
        plate.UpdateState(true);
        m_loop.RunFrames(30, Frame);
        Assert.True(plate.shown);
        return plate;
    }

    [Fact]
    public void A_balance_keeps_to_one_line_while_its_plate_is_still_narrow()
    {
        var canvas = Make("Canvas");
        canvas.AddComponent<Canvas>();
        var view = HudViewBuilder.BuildView(canvas.RectTransform());
        // Passing true includes inactive plates, so those hidden in the fresh view are checked as
        // well.
        foreach (var plate in view.GameObject.GetComponentsInChildren<HudCurrencyPlate>(true))
        {
            var value = plate.textValue!;
            value.Text = "597";
            // The label is squeezed to 24 units, as on a plate that has not widened yet, and the
            // mesh is rebuilt at once so that the line count reflects this width.
            value.RectTransform.SizeDelta = new System.Numerics.Vector2(24, 60);
            value.ForceMeshUpdate();
            Assert.Equal(1, value.LineCount);
        }
    }

    [Fact]
    public void A_longer_number_widens_before_it_shows_and_a_shorter_one_narrows_after()
    {
        var plate = Plate(5);
        float narrow = plate.textLayoutElement!.PreferredWidth;
        Assert.True(narrow > 0);

        EventManager.Instance.Raise(new CurrencyChanged(Currency.Soft, 5000));
        // At 12 frames, or 0.2 s, neither the number nor the width has changed yet.
        m_loop.RunFrames(12, Frame);
        Assert.Equal("5", plate.textValue!.Text);
        Assert.Equal(narrow, plate.textLayoutElement.PreferredWidth);
        // This makes 42 frames, or 0.7 s, by which time the longer number is in place and the
        // animation is over.
        m_loop.RunFrames(30, Frame);
        Assert.Equal("5000", plate.textValue.Text);
        float wide = plate.textLayoutElement.PreferredWidth;
        Assert.True(wide > narrow * 2);
        // The minimum width follows the preferred one, so a layout cannot squeeze the number below
        // it.
        Assert.Equal(wide, plate.textLayoutElement.MinWidth);
        Assert.False(plate.isAnimating);

        EventManager.Instance.Raise(new CurrencyChanged(Currency.Soft, 7));
        // At 32 frames, about 0.53 s, the 0.5 s main animation is over and the short number shows,
        // but the width is still on its way down.
        m_loop.RunFrames(32, Frame);
        Assert.Equal("7", plate.textValue.Text);
        Assert.InRange(plate.textLayoutElement.PreferredWidth, narrow + 1, wide);
        // Now 52 frames, about 0.87 s, have passed, which is beyond the 0.5 s and 0.25 s durations
        // put together.
        m_loop.RunFrames(20, Frame);
        Assert.False(plate.isAnimating);
        Assert.Equal(narrow, plate.textLayoutElement.PreferredWidth, 2);
    }

    [Fact]
    public void A_change_while_counting_first_settles_on_the_value_being_counted_to()
    {
        var plate = Plate(5);
        EventManager.Instance.Raise(new CurrencyChanged(Currency.Soft, 800));
        m_loop.RunFrames(5, Frame);
        // Arrives after 5 of the 30 frames of the running count. The plate jumps to 800 within the
        // call itself, and only then counts on to 90.
        EventManager.Instance.Raise(new CurrencyChanged(Currency.Soft, 90));
        Assert.Equal("800", plate.textValue!.Text);
        m_loop.RunFrames(60, Frame);
        Assert.Equal("90", plate.textValue.Text);
    }

    [Fact]
    public void A_hidden_plate_animates_out_and_ends_inactive()
    {
        var plate = Plate(5);
        // Set only after the plate has appeared, so it governs the hide alone: 0.25 s is 15
        // frames, and the 30 run below are ample.
        plate.showHideAnimationDuration = 0.25f;
        plate.UpdateState(false);
        // The shown flag stays true while the plate animates out and drops only when the hide has
        // ended.
        Assert.True(plate.shown);
        Assert.True(plate.isAnimating);
        m_loop.RunFrames(30, Frame);
        Assert.False(plate.shown);
        Assert.False(plate.GameObject.ActiveSelf);
        Assert.Equal(0, plate.textLayoutElement!.PreferredWidth);
    }

    /// <summary>
    /// Builds its plate by hand because the helper waits until the show has finished, while this
    /// event has to land in the middle of it.
    /// </summary>
    [Fact]
    public void A_balance_change_during_the_show_leaves_the_icon_and_the_plate_full_size()
    {
        var root = Make("Plate");
        var plate = root.AddComponent<HudCurrencyPlate>();
        plate.currency = Currency.Soft;
        plate.balance = _ => 5;
        var icon = Make("Icon");
        icon.Transform.SetParent(root.Transform);
        plate.icon = icon.AddComponent<RectTransform>();
        var text = Make("Text");
        text.Transform.SetParent(root.Transform);
        plate.textValue = text.AddComponent<TextLabel>();
        plate.textLayoutElement = text.AddComponent<LayoutElement>();
        var next = Make("Next");
        next.Transform.SetParent(root.Transform);
        plate.nextTextValue = next.AddComponent<TextLabel>();
        plate.textValue.FontSize = plate.nextTextValue.FontSize = 30;
        plate.showHideAnimationDuration = 0.3f;
        plate.UpdateState(true);
        // Three frames are 0.05 s of the 0.3 s show, so the icon and the width are still growing
        // when the event comes.
        m_loop.RunFrames(3, Frame);

        // A grant at start-up arrives while the plate is still growing in.
        EventManager.Instance.Raise(new CurrencyChanged(Currency.Soft, 2500));
        m_loop.RunFrames(90, Frame);

        Assert.True(plate.shown);
        // If the count cut the show short without completing it, the icon would be left at a
        // partial scale.
        Assert.Equal(System.Numerics.Vector2.One, plate.icon.Transform.LocalScale);
        Assert.Equal("2500", plate.textValue.Text);
        Assert.True(plate.textLayoutElement.PreferredWidth > 0);
    }

    /// <summary>
    /// Gives a separate sprite object on each call, so the tests can tell icons apart by identity
    /// although they share one texture.
    /// </summary>
    private static Sprite Sprite() => Engine.Rendering.Sprite.Create(Texture2D.WhiteTexture, new Rect(0, 0, 1, 1), new System.Numerics.Vector2(0.5f, 0.5f));

    /// <summary>
    /// Wires a button with a badge and an icon. Notification icons last 0.5 s each, while the
    /// caller picks how long the button's own icon stays.
    /// </summary>
    private (ButtonNotifications notifications, WoodenButton button, Image icon) NotifiedButton(Sprite own, float mainIconDuration)
    {
        var buttonObject = Make("Button");
        var button = buttonObject.AddComponent<WoodenButton>();
        button.badge = Make("Badge").AddComponent<WoodenButtonBadge>();
        var notifications = buttonObject.AddComponent<ButtonNotifications>();
        notifications.button = button;
        var icon = Make("Icon").AddComponent<Image>();
        icon.Sprite = own;
        notifications.icon = icon;
        notifications.mainIconDuration = mainIconDuration;
        notifications.notificationIconDuration = 0.5f;
        return (notifications, button, icon);
    }

    [Fact]
    public void The_icon_cycles_through_each_active_notification_and_back_and_clearing_restores_it_at_once()
    {
        Sprite own = Sprite(), box = Sprite(), shop = Sprite();
        ShopAvailability.source = new FixedShopAvailability { hasFreeItem = true };

        var (notifications, button, icon) = NotifiedButton(own, mainIconDuration: 1);
        var boxes = Make("Boxes").AddComponent<BoxNotificator>();
        boxes.boxes = [new HudNotificationsTests.FakeBox(Boxes.State.Finished, box)];
        boxes.boxIcon = b => ((HudNotificationsTests.FakeBox)b).icon;
        var free = Make("Free").AddComponent<AvailableShopItemNotificator>();
        free.iconSprite = shop;
        // Gives the newly added components a frame to start before they are handed to the button.
        m_loop.RunFrames(1, Frame);

        notifications.AddNotificators([boxes, free]);
        Assert.True(button.badge!.isVisible);
        var seen = new List<Sprite?>();
        // Records a sprite only when it changes, so the list holds the order of the cycle. The 150
        // frames are 2.5 s: own until 1 s, box until 1.5 s, shop until 2 s, then own again until 3
        // s.
        for (int i = 0; i < 150; i++)
        {
            m_loop.RunFrames(1, Frame);
            if (seen.Count == 0 || seen[^1] != icon.Sprite) seen.Add(icon.Sprite);
        }
        Assert.Equal([own, box, shop, own], seen);

        // Brings the time to 190 frames, about 3.17 s, inside the box's second turn, so that
        // clearing has a foreign icon to undo.
        m_loop.RunFrames(40, Frame);
        Assert.Same(box, icon.Sprite);
        // No frame is run after this, so the icon, the badge and the cycling flag must all change
        // within the call.
        notifications.ClearNotificators();
        Assert.Same(own, icon.Sprite);
        Assert.False(button.badge!.isVisible);
        Assert.False(notifications.isCycling);
    }

    [Fact]
    public void A_button_deactivated_and_activated_again_cycles_its_icon_again()
    {
        Sprite own = Sprite(), shop = Sprite();
        ShopAvailability.source = new FixedShopAvailability { hasFreeItem = true };
        var (notifications, button, icon) = NotifiedButton(own, mainIconDuration: 0.5f);
        var buttonObject = notifications.GameObject;
        var free = Make("Free").AddComponent<AvailableShopItemNotificator>();
        free.iconSprite = shop;
        m_loop.RunFrames(1, Frame);
        notifications.AddNotificators([free]);

        m_loop.RunFrames(20, Frame);
        // Deactivating stops the cycle and puts the button's own sprite back, but the notificators
        // stay attached.
        buttonObject.SetActive(false);
        Assert.False(notifications.isCycling);
        Assert.Same(own, icon.Sprite);
        m_loop.RunFrames(5, Frame);
        // Activation alone has to restart the cycle and the badge; AddNotificators is not called
        // again.
        buttonObject.SetActive(true);
        Assert.True(notifications.isCycling);
        Assert.True(button.badge!.isVisible);

        bool shownAgain = false;
        // One full round takes 0.5 s + 0.5 s, or 60 frames, so 90 frames leave room for the shop
        // icon to come up whichever part the cycle resumes in.
        for (int i = 0; i < 90 && !shownAgain; i++)
        {
            m_loop.RunFrames(1, Frame);
            shownAgain = icon.Sprite == shop;
        }
        Assert.True(shownAgain);
    }

    [Fact]
    public void A_notificator_turning_off_takes_its_icon_out_and_the_last_one_hides_the_badge()
    {
        ShopAvailability.source = new FixedShopAvailability { hasFreeItem = true };
        var buttonObject = Make("Button");
        var button = buttonObject.AddComponent<WoodenButton>();
        button.badge = Make("Badge").AddComponent<WoodenButtonBadge>();
        // No icon is assigned in this test, so the list and the badge have to work without one.
        var notifications = buttonObject.AddComponent<ButtonNotifications>();
        notifications.button = button;
        var free = Make("Free").AddComponent<AvailableShopItemNotificator>();
        m_loop.RunFrames(1, Frame);
        notifications.AddNotificators([free]);
        Assert.Single(notifications.notifications);

        ((FixedShopAvailability)ShopAvailability.source).hasFreeItem = false;
        // The notificator looks at the source again on this event; the changed flag alone would go
        // unnoticed.
        EventManager.Instance.Raise(new Shop.ShopFreeItemAvailabilityChanged());
        Assert.Empty(notifications.notifications);
        Assert.False(button.badge!.isVisible);
        Assert.False(notifications.isCycling);
    }

    [Fact]
    public void A_plate_under_a_hidden_parent_settles_at_once_instead_of_animating()
    {
        var plate = Plate(5);
        var parent = Make("HiddenRow");
        plate.Transform.SetParent(parent.Transform);
        // Hides the plate fully first, so that the later show is a real change of state and not a
        // repeat.
        plate.UpdateState(false);
        m_loop.RunFrames(30, Frame);
        parent.SetActive(false);
        // Under an inactive parent the plate must reach its final state inside this call, with its
        // width already set and no frame run.
        plate.UpdateState(true);
        Assert.True(plate.shown);
        Assert.False(plate.isAnimating);
        Assert.True(plate.textLayoutElement!.PreferredWidth > 0);
    }
}
