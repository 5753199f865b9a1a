using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.App.Managers;
using Shop;
using Timers;
using UIComponents;
using VEventManager;
using VLocalizationSystem;
using static Currencies.UI.EconomyWidgets;

namespace Offers;

/// <summary>
/// The row of offer buttons on a screen: at most one button, for the first active offer that may
/// be shown as a button; rebuilt when the offers change and when the shown offer runs out.
/// </summary>
public sealed class OfferButtonsHolder : Component
{
    private RectTransform m_offersParent = null!;
    private readonly EventListenerToken m_eventListenerToken = new();
    private OffersManager? m_manager;
    private readonly Dictionary<string, OfferButton> m_buttons = new();
    private bool m_recreatePending;

    public OfferPlacement placement { get; set; } = OfferPlacement.MainScreen;
    public IReadOnlyDictionary<string, OfferButton> buttons => m_buttons;

    /// <summary>Whether the row takes space in its layout: only while it holds a button.</summary>
    public bool ignoredByLayout => m_buttons.Count == 0;

    public static OfferButtonsHolder Create(RectTransform parent)
    {
        var holder = parent.GameObject.AddComponent<OfferButtonsHolder>();
        holder.m_offersParent = parent;
        return holder;
    }

    private bool m_started;

    // The offers live in the profile, which the boot loads; the row fills once it is there.
    protected override void Update()
    {
        if (m_started) return;
        var managers = new LazyManagers();
        if (!managers.dependencies.isReady) return;
        m_started = true;
        m_manager = managers.offers;
        RecreateButtons();
        m_eventListenerToken.Add<OffersListChanged>(_ => RecreateButtons());
    }

    protected override void OnDestroy() => m_eventListenerToken.Dispose();

    public void RecreateButtons()
    {
        m_recreatePending = false;
        RemoveButtons();
        m_manager ??= new LazyManagers().offers;
        if (m_manager.storage.GetButtonOffer() is { } offer)
        {
            var button = OfferButton.Create(m_offersParent);
            button.placement = placement;
            button.Init(offer, this);
            m_buttons[offer.id] = button;
        }
    }

    /// <summary>Recreates the buttons at the end of this frame (the shown offer's timer ran out).</summary>
    public void RecreateButtonsDeferred()
    {
        if (m_recreatePending) return;
        m_recreatePending = true;
        var loop = Engine.Loop.GameLoop.Current;
        if (loop == null)
        {
            RecreateButtons();
            return;
        }
        void Once()
        {
            loop.EndOfFrame -= Once;
            if (!IsDestroyed && m_recreatePending) RecreateButtons();
        }
        loop.EndOfFrame += Once;
    }

    public void RemoveButtons()
    {
        foreach (var button in m_buttons.Values)
            if (!button.IsDestroyed) GameObject.Destroy(button.GameObject);
        m_buttons.Clear();
    }
}

/// <summary>An offer's button: its picture and countdown; a press opens the shop on its favourites and the offer's popup over it.</summary>
public sealed class OfferButton : Component
{
    private VisualTimer m_timer = null!;
    private GameObject m_timerArea = null!;
    private GameObject m_timerReplacement = null!;
    private Image m_picture = null!;
    private Offer? m_offer;
    private OfferButtonsHolder? m_parent;
    private readonly LazyManagers m_managers = new();

    public OfferPlacement placement { get; set; }
    public Offer? offer => m_offer;

    public static OfferButton Create(RectTransform parent)
    {
        var plate = Plate("OfferButton", parent.Transform);
        Place(plate.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 230));
        plate.RaycastTarget = true;
        var button = plate.GameObject.AddComponent<OfferButton>();
        plate.GameObject.AddComponent<Button>().OnClick.AddListener(() => _ = button.OnClick());

        button.m_picture = Icon("Picture", plate.Transform, "Chest");
        Place(button.m_picture.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(150, 150));

        var timerArea = Box("Timer", plate.Transform, Red);
        Place(timerArea.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(176, 48));
        var timerText = Label("Text", timerArea.Transform, 28, TextAnchorUI.MiddleCenter, Cream, bold: true);
        timerText.RectTransform.Stretch();
        var timer = timerArea.GameObject.AddComponent<VisualTimer>();
        timer.m_timerText = timerText;
        button.m_timer = timer;
        button.m_timerArea = timerArea.GameObject;

        var replacement = Label("TimerReplacement", plate.Transform, 26, TextAnchorUI.MiddleCenter, Ink, bold: true);
        Place(replacement.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(176, 48));
        replacement.Text = Localization.GetText(LocalizationAlias.OFFER_TIMER_REPLACEMENT);
        button.m_timerReplacement = replacement.GameObject;
        return button;
    }

    public void Init(Offer offer, OfferButtonsHolder parent)
    {
        m_offer = offer;
        m_parent = parent;
        m_picture.Sprite = SpriteLibrary.Get(OfferTemplates.PictureOf(m_managers, offer));
        bool active = offer.isActive;
        m_timerArea.SetActive(active);
        m_timerReplacement.SetActive(!active);
        if (!active) return;
        m_timer.onExpired.RemoveListener(OnExpired);
        m_timer.onExpired.AddListener(OnExpired);
        m_timer.Launch(offer.activeSecondsLeft, offer.activeSecondsFullDuration);
    }

    public void OnExpired() => m_parent?.RecreateButtonsDeferred();

    public async Task OnClick()
    {
        if (m_offer == null) return;
        var (opened, _) = ShopController.ShowShop(Analytics.ShopScreenShown.Reason.Offer, ShopCategory.Favorites);
        await opened;
        await m_managers.offers.ShowOfferPopup(m_offer, placement, isForced: false, fromShop: false);
    }
}

/// <summary>An offer's card among the shop's plates; it goes as soon as its offer is no longer active.</summary>
public sealed class ShopOfferVisual : BaseVisualShopItem
{
    private TextLabel m_title = null!;
    private TextLabel m_buyButtonText = null!;
    private WoodenButton m_buyButton = null!;
    private GameObject m_limitedOfferFlag = null!;
    private VisualTimer m_timer = null!;
    private Image m_picture = null!;
    private TextLabel m_gives = null!;
    private bool m_removed;
    private ShopController? m_parent;
    private ShopItem? m_item;
    private LazyManagers? m_managers;
    private readonly EventListenerToken m_token = new();

    public override ShopItem? item => m_item;
    public bool removed => m_removed;

    public static ShopOfferVisual Create(Transform parent, float width)
    {
        var plate = Plate("ShopOffer", parent);
        plate.RectTransform.SizeDelta = new Vector2(width, ShopController.PlateHeight);
        plate.Color = Hex(0xFFF6E0);
        var card = plate.GameObject.AddComponent<ShopOfferVisual>();

        card.m_title = Label("Title", plate.Transform, 34, TextAnchorUI.MiddleCenter, Ink, bold: true);
        card.m_title.EnableAutoSizing = true;
        card.m_title.FontSizeMin = 22;
        card.m_title.FontSizeMax = 34;
        Place(card.m_title.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(width - 48, 56));

        var flag = Box("LimitedOffer", plate.Transform, Red);
        Place(flag.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -88), new Vector2(width - 80, 40));
        var flagText = Label("Text", flag.Transform, 24, TextAnchorUI.MiddleCenter, Cream, bold: true);
        flagText.RectTransform.Stretch();
        flagText.Text = Localization.GetText(LocalizationAlias.OFFER_LIMITED_OFFER);
        card.m_limitedOfferFlag = flag.GameObject;

        card.m_picture = Icon("Picture", plate.Transform, "Chest");
        Place(card.m_picture.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -136), new Vector2(210, 210));

        card.m_gives = Label("Gives", plate.Transform, 32, TextAnchorUI.MiddleCenter, Ink, bold: true);
        card.m_gives.EnableAutoSizing = true;
        card.m_gives.FontSizeMin = 20;
        card.m_gives.FontSizeMax = 32;
        Place(card.m_gives.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -356), new Vector2(width - 36, 54));

        var timerText = Label("Timer", plate.Transform, 28, TextAnchorUI.MiddleCenter, Red, bold: true);
        Place(timerText.RectTransform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 138), new Vector2(width - 40, 40));
        var timer = timerText.GameObject.AddComponent<VisualTimer>();
        timer.m_timerText = timerText;
        timer.m_templateKey = LocalizationAlias.OFFER_END;
        // The template is read as the timer wakes, which adding it has already done.
        timer.template = Localization.GetText(LocalizationAlias.OFFER_END);
        timer.onExpired.AddListener(card.OnOfferExpired);
        card.m_timer = timer;

        card.m_buyButton = WoodenButton("BuyButton", plate.Transform, " ", WoodenButtonFillKey.Regular, WoodenButtonSizeKey.Medium, 1,
            () => _ = card.OnInfoButtonPressed(), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 30));
        card.m_buyButtonText = card.m_buyButton.GameObject.GetComponentInChildren<TextLabel>()!;
        return card;
    }

    public override void Init(ShopController? parent, ShopItem item, LazyManagers managers)
    {
        m_parent = parent;
        m_item = item;
        m_managers = managers;
        var offer = item.offer;
        if (offer == null) return;
        GameObject.Name = "ShopOffer" + item.id;
        m_title.Text = offer.name;
        m_limitedOfferFlag.SetActive(offer.isLimited);
        m_picture.Sprite = SpriteLibrary.Get(OfferTemplates.PictureOf(managers, offer));
        m_gives.Text = offer.rewardTemplate != null ? Rewards.ResourcesExtensions.GetHumanReadable(offer.rewardTemplate, true).Trim() : "";
        m_timer.Launch(offer.activeSecondsLeft, offer.activeSecondsFullDuration);
        // Real money is not taken here; the card's button opens the offer's popup, which says so.
        m_buyButtonText.Text = Localization.GetText(LocalizationAlias.OFFER_BUTTON_INFO);
        m_token.Add<OffersListChanged>(OnOffersListChanged);
    }

    public void OnOffersListChanged(OffersListChanged _)
    {
        if (m_item?.offer is { isActive: false }) OnOfferExpired();
    }

    public void OnOfferExpired()
    {
        if (m_removed) return;
        m_removed = true;
        if (m_parent != null) m_parent.RemoveItem(this);
        else if (!IsDestroyed) GameObject.Destroy(GameObject);
    }

    public async Task OnInfoButtonPressed()
    {
        if (m_item?.offer is not { } offer || m_managers == null) return;
        await m_managers.offers.ShowOfferPopup(offer, OfferPlacement.None, isForced: false, fromShop: true);
    }

    protected override void OnDestroy() => m_token.Dispose();
}
