/*
 * Shows one shop item as a plate and lets the player take it for game currency. Create builds the
 * widgets once, Init then binds an item and fills in its texts, picture and price, and
 * InitCooldown switches the lower part between price button and countdown. A press on either price
 * button travels through onClick to OnBuyPressed and on to ShopPurchase, after which the cooldown
 * is read again. The same reading follows the timer's expiry and a ShopItemCooldownResetted event
 * for this item, so the cooldown stays in ShopItem and the plate holds only what is displayed.
 */
using Engine.Platform;
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.App.Managers;
using Rewards;
using Timers;
using UIComponents;
using VEventManager;
using VLocalizationSystem;
using static Currencies.UI.EconomyWidgets;

namespace Shop;

/// <summary>A plate of the shop list.</summary>
public abstract class BaseVisualShopItem : Component
{
    /// <summary>
    /// Null until Init has bound an item.
    /// </summary>
    public abstract ShopItem? item { get; }

    public abstract void Init(ShopController? parent, ShopItem item, LazyManagers managers);
}

/// <summary>
/// An item's plate: its title, picture and what it gives, and either its price button (game
/// currency, a discount, free, or "not sold here" for real money) or the countdown of its cooldown.
/// </summary>
public sealed class VisualShopItem : BaseVisualShopItem
{
    /// <summary>
    /// The widget fields are filled by Create after the component is added, so a plate made by a
    /// bare AddComponent would fail on first use.
    /// </summary>
    private TextLabel m_title = null!;
    private ShopPriceButton m_priceButton = null!;
    private VisualTimer m_timer = null!;
    private GameObject m_buttonArea = null!;
    private GameObject m_timerArea = null!;
    private Image m_picture = null!;
    private TextLabel m_counters = null!;
    private ShopController? m_parent;
    /// <summary>
    /// Stays null between Create and Init, which is why the cooldown, event and press handlers test
    /// it first.
    /// </summary>
    private ShopItem? m_item;
    private LazyManagers? m_managers;
    private readonly EventListenerToken m_token = new();

    public override ShopItem? item => m_item;
    public ShopPriceButton priceButton => m_priceButton;
    public bool isTimerShown => m_timerArea.ActiveSelf;
    public bool isButtonShown => m_buttonArea.ActiveSelf;

    /// <summary>
    /// Returns a plate with its listeners wired but no item; Init must follow before it shows
    /// anything meaningful.
    /// </summary>
    public static VisualShopItem Create(Transform parent, float width)
    {
        var plate = Plate("ShopItem", parent);
        plate.RectTransform.SizeDelta = new Vector2(width, ShopController.PlateHeight);
        var visual = plate.GameObject.AddComponent<VisualShopItem>();

        visual.m_title = Label("Title", plate.Transform, 34, TextAnchorUI.MiddleCenter, Ink, bold: true);
        visual.m_title.EnableAutoSizing = true;
        visual.m_title.FontSizeMin = 22;
        visual.m_title.FontSizeMax = 34;
        // Offsets run down from the top edge and leave no overlap: the title ends at 28 + 56 = 84,
        // the picture spans 96 to 336 and the text of what it gives starts at 350. A change to one
        // height has to be carried on to the blocks below it.
        Place(visual.m_title.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(width - 48, 56));

        var disc = Box("Picture", plate.Transform, Color.White);
        disc.Sprite = SpriteLibrary.Get("PaperPlate");
        disc.Type = Image.ImageType.Sliced;
        disc.Color = PaperShade;
        disc.RaycastTarget = false;
        Place(disc.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -96), new Vector2(240, 240));
        visual.m_picture = Icon("Image", disc.Transform, "Chest");
        visual.m_picture.RectTransform.Stretch(14, 14, 14, 14);

        visual.m_counters = Label("Gives", plate.Transform, 38, TextAnchorUI.MiddleCenter, Ink, bold: true);
        visual.m_counters.EnableAutoSizing = true;
        visual.m_counters.FontSizeMin = 24;
        visual.m_counters.FontSizeMax = 38;
        Place(visual.m_counters.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -350), new Vector2(width - 40, 60));

        var buttonArea = UIObjects.Create("ButtonArea", plate.Transform);
        Place(buttonArea, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(width - 40, 170));
        visual.m_buttonArea = buttonArea.GameObject;
        visual.m_priceButton = ShopPriceButton.Create(buttonArea.Transform, width - 40);
        // Wired here and not in Init, because OnBuyPressed looks up the current item at the moment
        // of the press.
        visual.m_priceButton.onClick = visual.OnBuyPressed;

        var timerArea = UIObjects.Create("TimerArea", plate.Transform);
        Place(timerArea, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(width - 40, 96));
        var ribbon = Box("Ribbon", timerArea.Transform, PaperShade);
        ribbon.RectTransform.Stretch();
        var timerText = Label("Timer", timerArea.Transform, 30, TextAnchorUI.MiddleCenter, Ink, bold: true);
        timerText.RectTransform.Stretch(8, 0, 8, 0);
        timerText.EnableAutoSizing = true;
        timerText.FontSizeMin = 20;
        timerText.FontSizeMax = 30;
        var timer = timerArea.GameObject.AddComponent<VisualTimer>();
        timer.m_timerText = timerText;
        timer.m_templateKey = LocalizationAlias.SHOP_ITEM_READY_IN;
        // The template is read as the timer wakes, which adding it has already done.
        timer.template = Localization.GetText(LocalizationAlias.SHOP_ITEM_READY_IN);
        // Registered once per plate, so calling Init again does not stack up listeners.
        timer.onExpired.AddListener(visual.OnCooldownExpired);
        visual.m_timer = timer;
        visual.m_timerArea = timerArea.GameObject;
        return visual;
    }

    /// <summary>
    /// The item is stored before anything is drawn, since InitCooldown at the end reads it from the
    /// field. The text of what the item gives depends on the player's stage at this moment and is
    /// not refreshed until the next Init.
    /// </summary>
    public override void Init(ShopController? parent, ShopItem item, LazyManagers managers)
    {
        m_parent = parent;
        m_item = item;
        m_managers = managers;
        // Named after the item, so a scripted play finds the plate and its button.
        GameObject.Name = "ShopItem" + item.id;
        m_priceButton.name = item.id;
        m_title.Text = Localization.GetText(new LocalizationKey(item.titleId));
        m_priceButton.SetPrice(item);
        var container = item.visualContainerTemplate;
        // The container's closed picture wins; an item whose imageId is empty or unknown to the
        // configuration falls back to the icon of its first reward.
        m_picture.Sprite = SpriteLibrary.Get(container != null ? VisualRewardContainer.ClosedPicture(container) : PictureOf(item));
        m_counters.Text = item.rewardTemplate != null
            ? ResourcesExtensions.GetHumanReadableRange(item.rewardTemplate, managers.progress.playerStage, RewardsManager.OrderingOf(managers), true).Trim()
            : "";
        InitCooldown();
    }

    /// <summary>Without a picture of its own an item shows the icon of the first thing it gives.</summary>
    private static string PictureOf(ShopItem item) =>
        item.rewardTemplate?.sortedValues.Select(v => v.type).FirstOrDefault() switch
        {
            RewardType.CurrencyHard => "Rune",
            RewardType.CurrencySoft => "Coin",
            RewardType.CurrencyXp => "Hammer",
            RewardType.Lives or RewardType.RestoreAllLives => "Life",
            RewardType.InfiniteLives => "LifeInfinite",
            RewardType.Block => "Block",
            _ => "Chest",
        };

    /// <summary>
    /// Picks the lower part from the seconds left. With a cooldown of 3600 seconds started 600
    /// seconds ago, 3000 are left and the countdown shows; an item without a cooldown, or never
    /// taken, gives 0 and shows the button.
    /// </summary>
    public void InitCooldown()
    {
        if (m_item == null) return;
        // Read once into a local, because the value moves with the clock and two readings could
        // show both areas or neither.
        double s = m_item.cooldownInSeconds;
        m_buttonArea.SetActive(s <= 0);
        m_timerArea.SetActive(s > 0);
        if (s > 0) m_timer.Launch(s);
    }

    /// <summary>
    /// Asks the item again instead of simply showing the button, so if any time is still left the
    /// timer is launched anew.
    /// </summary>
    public void OnCooldownExpired() => InitCooldown();

    /// <summary>
    /// One item can be listed on several tabs, so its cooldown may restart through another plate;
    /// matching by id updates each enabled plate of that item. Before Init the id compared is null
    /// and nothing matches.
    /// </summary>
    protected override void OnEnable() => m_token.Add<ShopItemCooldownResetted>(e =>
    {
        if (e.itemId == m_item?.id) InitCooldown();
    });

    /// <summary>
    /// Pairs with OnEnable, which adds the listener again each time the plate is enabled.
    /// </summary>
    protected override void OnDisable() => m_token.StopListen();

    protected override void OnDestroy() => m_token.Dispose();

    /// <summary>
    /// A click handler has no caller to await it, so exceptions are caught and logged here; out of
    /// an async void method they would reach no one. Real-money items and plates without an item
    /// are ignored.
    /// </summary>
    public async void OnBuyPressed()
    {
        if (m_item == null || m_managers == null || !m_item.isInGameProduct) return;
        try
        {
            await TryBuyIngame();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, this);
        }
    }

    /// <summary>
    /// Needs a prior Init, as item and managers are used without a null check. The outcome is
    /// handed back for callers that await the purchase directly; OnBuyPressed drops it.
    /// </summary>
    public async Task<BuyOutcome> TryBuyIngame()
    {
        var outcome = await ShopPurchase.TryBuyIngame(m_managers!, m_item!);
        // The plate may have been destroyed while the purchase was awaited, and its areas must not
        // be touched then. The cooldown is read again whatever the outcome was.
        if (!IsDestroyed) InitCooldown();
        return outcome;
    }
}

/// <summary>The price of a plate: one button with the price, or a discount block with the old price above it.</summary>
public sealed class ShopPriceButton : Component
{
    private GameObject m_mainButtonContainer = null!;
    private GameObject m_discountButtonContainer = null!;
    private WoodenButton m_mainButton = null!;
    private WoodenButton m_discountButton = null!;
    private TextLabel m_mainPriceText = null!;
    private TextLabel m_discountPriceText = null!;
    private TextLabel m_oldDiscountPriceText = null!;
    private TextLabel m_discountDescription = null!;

    /// <summary>
    /// Looked up at each press by both buttons, so it can be assigned after Create; while null, a
    /// press does nothing.
    /// </summary>
    public Action? onClick { get; set; }

    /// <summary>Names both buttons "Buy" + the item's id.</summary>
    public string name
    {
        // Both buttons can share a name because SetPrice shows only one of their containers at a
        // time.
        set => m_mainButton.GameObject.Name = m_discountButton.GameObject.Name = "Buy" + value;
    }

    public bool isDiscountShown => m_discountButtonContainer.ActiveSelf;
    /// <summary>
    /// SetPrice writes only the block it shows, so the texts of the hidden one keep their earlier
    /// values; consult isDiscountShown before reading them.
    /// </summary>
    public string mainText => m_mainPriceText.Text;
    public string discountText => m_discountPriceText.Text;
    public string oldPriceText => m_oldDiscountPriceText.Text;
    public string description => m_discountDescription.Text;
    /// <summary>
    /// Speaks for the main button only, the one SetUnavailable switches off.
    /// </summary>
    public bool interactable => m_mainButton.interactable;

    public static ShopPriceButton Create(Transform parent, float width)
    {
        var root = UIObjects.Create("PriceButton", parent);
        root.Stretch();
        var button = root.GameObject.AddComponent<ShopPriceButton>();

        var main = UIObjects.Create("Main", root.Transform);
        main.Stretch();
        button.m_mainButtonContainer = main.GameObject;
        button.m_mainButton = WoodenButton("BuyButton", main.Transform, " ", WoodenButtonFillKey.Green, WoodenButtonSizeKey.Medium, 1,
            () => button.onClick?.Invoke(), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 0));
        // The label is created inside the button, so it is fetched here for SetPrice to write to.
        button.m_mainPriceText = button.m_mainButton.GameObject.GetComponentInChildren<TextLabel>()!;

        var discount = UIObjects.Create("Discount", root.Transform);
        discount.Stretch();
        button.m_discountButtonContainer = discount.GameObject;
        var ribbon = Box("Ribbon", discount.Transform, Red);
        Place(ribbon.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, 0), new Vector2(width * 0.62f, 40));
        button.m_discountDescription = Label("Description", ribbon.Transform, 26, TextAnchorUI.MiddleCenter, Cream, bold: true);
        button.m_discountDescription.RectTransform.Stretch();
        button.m_oldDiscountPriceText = Label("OldPrice", discount.Transform, 30, TextAnchorUI.MiddleCenter, Ink);
        Place(button.m_oldDiscountPriceText.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(width, 40));
        // The old price is crossed out.
        var strike = Box("Strike", button.m_oldDiscountPriceText.Transform, Red);
        strike.RaycastTarget = false;
        // A child of the old price's label, so it is hidden together with it. Its width is fixed
        // at 110 and does not follow the length of the text.
        Place(strike.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 4));
        button.m_discountButton = WoodenButton("DiscountBuyButton", discount.Transform, " ", WoodenButtonFillKey.Green, WoodenButtonSizeKey.Medium, 1,
            () => button.onClick?.Invoke(), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 0));
        button.m_discountPriceText = button.m_discountButton.GameObject.GetComponentInChildren<TextLabel>()!;
        return button;
    }

    /// <summary>
    /// The order of the tests matters: a real-money item is unavailable even if it also has a game
    /// price, and a missing price means free before any discount is considered.
    /// </summary>
    public void SetPrice(ShopItem item)
    {
        if (!item.isInGameProduct)
        {
            SetUnavailable();
            return;
        }
        if (item.ingamePrice is not { } price) SetFree();
        else if (item.visualDiscount != 0) SetPrice(price, item.visualDiscount);
        else SetPrice(price);
    }

    /// <summary>
    /// The null text is what the final overload turns into the localized word for free.
    /// </summary>
    public void SetFree() => SetPrice(null, null);

    /// <summary>
    /// The price given is the one to pay and goes on the button; the crossed-out one is worked out
    /// from it and the percentage. An empty price is shown as free, without the discount block.
    /// </summary>
    public void SetPrice(Price? price, int discountPercent)
    {
        if (price == null || price.isEmpty)
        {
            SetFree();
            return;
        }
        SetPrice(price.humanReadable.Trim(), (discountPercent, ShopPurchase.GetOldPrice(price, discountPercent).humanReadable.Trim()));
    }

    public void SetPrice(Price? price) => SetPrice(price == null || price.isEmpty ? null : price.humanReadable.Trim(), null);

    /// <summary>Real money is not taken here: the button says so and cannot be pressed.</summary>
    public void SetUnavailable()
    {
        // Must come first: SetPrice makes the button green and pressable again, which would undo
        // the two lines below.
        SetPrice(Localization.GetText(LocalizationAlias.SHOP_UNAVAILABLE), null);
        m_mainButton.fillKey = WoodenButtonFillKey.Regular;
        m_mainButton.interactable = false;
    }

    /// <summary>
    /// The other overloads end here. Without a discount a null text reads as free; with one it
    /// leaves the button's text blank.
    /// </summary>
    public void SetPrice(string? text, (int percent, string oldPriceText)? discount)
    {
        // Undoes an earlier SetUnavailable, so the same button can be given another item.
        m_mainButton.interactable = true;
        m_mainButton.fillKey = WoodenButtonFillKey.Green;
        if (discount is not { } d)
        {
            m_mainButtonContainer.SetActive(true);
            m_discountButtonContainer.SetActive(false);
            m_mainPriceText.Text = text ?? Localization.GetText(LocalizationAlias.FREE);
            return;
        }
        m_mainButtonContainer.SetActive(false);
        m_discountButtonContainer.SetActive(true);
        m_discountPriceText.Text = text ?? "";
        m_oldDiscountPriceText.Text = d.oldPriceText;
        m_discountDescription.Text = ShopController.Format(Localization.GetText(LocalizationAlias.SHOP_DISCOUNT_DESCRIPTION), d.percent);
    }
}
