using Analytics;
using Currencies;
using Game.App.Managers;
using Progress;

namespace Shop;

/// <summary>
/// Owns the shop catalog and the free-item timer: whether some item with a cooldown can be taken
/// now, announced when that changes. The timer wakes when the nearest cooldown ends, on the clock
/// the manager reads, and while an item is ready it checks again every frame.
/// </summary>
public class PurchasesManager : DependentManager, Hud.IShopAvailability
{
    private ShopItems? m_shopItems;
    private bool m_hasFreeItem;
    private DateTime? m_nextCheck;
    private TimeSpan m_checkWait;

    /// <summary>The UTC clock; tests put a fake one in its place.</summary>
    public Func<DateTime> utcNow { get; set; } = () => Engine.Platform.WallClock.UtcNow;

    protected override void OnInitialize()
    {
        m_shopItems = new ShopItems(m_managers, () => utcNow(), FindOffer);
        m_hasFreeItem = false;
        m_eventsToken.Add<ShopItemCooldownResetted>(_ => TryRestartNewItemTimer());
        TryRestartNewItemTimer();
    }

    protected override void OnClearManager()
    {
        m_shopItems = null;
        m_nextCheck = null;
    }

    private Offers.Offer? FindOffer(string storeItemId) => m_managers.offers.storage.GetOfferByStoreItem(storeItemId);

    public ShopItems shopItems => m_shopItems ?? throw new InvalidOperationException("The purchases manager is not initialised.");

    public bool isShopAvailable => m_managers.progress.IsFeatureAvailable(UnlockingFeature.Shop) && shopItems.containsIngameItems;

    public bool hasFreeItem => m_hasFreeItem;

    public void TryRestartNewItemTimer()
    {
        m_nextCheck = null;
        double? nearest = shopItems.nearestDurationToTimerItem;
        bool free = isShopAvailable && nearest is <= 0;
        if (free != m_hasFreeItem)
        {
            m_hasFreeItem = free;
            m_eventManager.Raise(new ShopFreeItemAvailabilityChanged());
        }
        if (nearest is { } seconds)
        {
            m_checkWait = TimeSpan.FromSeconds(Math.Max(seconds, 0));
            m_nextCheck = utcNow() + m_checkWait;
        }
    }

    protected override void Update()
    {
        if (m_nextCheck is not { } due || m_shopItems == null) return;
        var now = utcNow();
        // A clock turned back puts the check further off than the wait it was set for; the item's own
        // timer never waits that long, so it is asked again.
        if (now >= due || due - now > m_checkWait) TryRestartNewItemTimer();
    }
}

/// <summary>The shop as the currency manager asks for it when a price cannot be paid.</summary>
public sealed class ShopGate(LazyManagers managers) : IShopGate
{
    public bool isShopAvailable => managers.purchases.isShopAvailable;

    public bool isShopOpen => ShopController.shopIsOpened;

    public bool Sells(Currency currency) => isShopAvailable
        && managers.purchases.shopItems.items.Any(i => i.isInGameProduct && i.isActive && i.rewardTemplate?.HasCurrency(currency) == true);

    public async Task ShowShop(ShopScreenShown.Reason reason, Currency category)
    {
        var (_, closed) = ShopController.ShowShop(reason, category switch
        {
            Currency.Hard => ShopCategory.Hard,
            Currency.Soft => ShopCategory.Soft,
            _ => ShopCategory.Favorites,
        });
        await closed;
    }
}
