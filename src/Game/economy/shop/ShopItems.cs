using Engine.Platform;
using Analytics;
using Game.App.Managers;
using Game.App.Profile;
using Rewards;
using VEventManager;

namespace Shop;

public enum ShopCategory
{
    Favorites = 0,
    Gacha = 1,
    Soft = 2,
    Hard = 3,
}

/// <summary>Raised when an item's cooldown starts again.</summary>
public sealed class ShopItemCooldownResetted(string itemId) : GameEvent
{
    public readonly string itemId = itemId;
}

/// <summary>Raised when the "an item is free to take" flag of the catalog changes.</summary>
public sealed class ShopFreeItemAvailabilityChanged : GameEvent
{
}

/// <summary>One thing the shop sells: a title, an optional game-currency price, a reward, an optional cooldown and favourites place.</summary>
public sealed class ShopItem
{
    private readonly Game.App.Config.StoreItems m_config;
    private readonly string m_titleId;
    private readonly Price? m_ingamePrice;
    private readonly RewardTemplate? m_rewardTemplate;
    private readonly LazyManagers m_managers;
    private readonly Func<DateTime> m_utcNow;
    private readonly Func<string, Offers.Offer?> m_findOffer;
    private bool m_offerCacheLoaded;
    private Offers.Offer? m_offerCache;

    public ShopItem(LazyManagers managers, Game.App.Config.StoreItems config, RewardTemplate? rewardTemplate, Func<DateTime> utcNow, Func<string, Offers.Offer?> findOffer)
    {
        m_managers = managers;
        m_config = config;
        m_titleId = config.titleId;
        var price = new Price(managers, config.ingamePrice);
        m_ingamePrice = price.isEmpty ? null : price;
        m_rewardTemplate = rewardTemplate;
        m_utcNow = utcNow;
        m_findOffer = findOffer;
    }

    public string id => m_config.id;
    public string titleId => m_titleId;
    public string rewardId => m_config.rewardId;
    public string storeItemId => m_config.storeItemId ?? "";
    public int visualDiscount => m_config.visualDiscount;
    public bool useLargePlate => m_config.useLargePlate;
    public Price? ingamePrice => m_ingamePrice;
    public RewardTemplate? rewardTemplate => m_rewardTemplate;
    public string imageId => m_config.imageId;

    public bool isInGameProduct => string.IsNullOrEmpty(storeItemId);

    public int? priorityOnFavoriteTab => m_config.onFavoriteTab ? m_config.priorityOnFavoriteTab : null;

    public Offers.Offer? offer
    {
        get
        {
            if (!m_offerCacheLoaded)
            {
                m_offerCache = isInGameProduct ? null : m_findOffer(storeItemId);
                m_offerCacheLoaded = true;
            }
            return m_offerCache;
        }
    }

    public bool isOffer => offer != null;
    public bool isGacha => m_rewardTemplate?.isGacha ?? false;
    public bool hasCooldown => (m_config.cooldown?.secondsValue ?? 0f) > 0f;

    public bool isActive => offer is { } o ? o.isActive : isInGameProduct;

    /// <summary>
    /// Seconds until the item can be taken again: 0 when it never was, negative once the cooldown has
    /// run out, never more than one cooldown.
    /// </summary>
    public double cooldownInSeconds
    {
        get
        {
            if (!hasCooldown) return 0;
            var record = store.GetItem(id);
            if (record.cooldownStartTimeUtc == 0) return 0;
            var now = m_utcNow();
            var start = FileTime.FromFileTime(record.cooldownStartTimeUtc);
            if (start > now)
            {
                // Taken while the clock was ahead: the start counts as now, and is kept so, or a clock
                // set right again would lock the item for as long as the clock was wrong.
                record.cooldownStartTimeUtc = FileTime.ToFileTime(now);
                store.SetItem(record);
                start = now;
            }
            return (start.AddSeconds(m_config.cooldown.secondsValue) - now).TotalSeconds;
        }
    }

    public VisualRewardContainer? visualContainerTemplate =>
        string.IsNullOrEmpty(imageId) ? null : m_managers.configs.visualRewardContainers.Get(imageId);

    public StoreItemAnalyticGroup analyticGroup => visualContainerTemplate?.analyticGroup ?? StoreItemAnalyticGroup.Unknown;

    /// <summary>A new reward drawn from the item's template.</summary>
    public Reward reward => m_managers.rewards.GenerateReward(m_rewardTemplate,
        new GainMetadata(GetRewardReason(), null, storeItemId, null, 0, BoxOpenMethod.Unknown));

    public RewardReason GetRewardReason()
    {
        if (isOffer) return RewardReason.Offer;
        return hasCooldown ? RewardReason.IngamePurchaseWithTimer : RewardReason.IngamePurchase;
    }

    public void TryResetCooldown()
    {
        if (!hasCooldown) return;
        var record = store.GetItem(id);
        record.cooldownStartTimeUtc = FileTime.ToFileTime(m_utcNow());
        store.SetItem(record);
        EventManager.Instance.Raise(new ShopItemCooldownResetted(id));
    }

    /// <summary>Whether the item can be taken now: no cooldown, or one that has run out.</summary>
    public bool isReady => cooldownInSeconds <= 0;

    private StoreProfileWrapper store => m_managers.profile.store;

    public override string ToString() => id;
}

/// <summary>The catalog: every shop item built once from the configuration, sorted into categories.</summary>
public sealed class ShopItems
{
    private readonly List<ShopItem> m_items = new();
    private readonly Dictionary<string, ShopItem> m_iapItems = new(StringComparer.Ordinal);
    private readonly Dictionary<ShopCategory, List<ShopItem>> m_categories = new();
    private readonly bool m_containsPurchasesItems;
    private readonly bool m_containsIngameItems;

    public ShopItems(LazyManagers managers, Func<DateTime> utcNow, Func<string, Offers.Offer?> findOffer)
    {
        var rewards = managers.rewards;
        foreach (var row in managers.configs.config.storeItems ?? [])
        {
            // The shipped configuration is checked for these; a downloaded one that slips through loses only the row.
            var template = rewards.GetTemplate(row.rewardId);
            if (template == null)
            {
                Log.Warning($"The shop item '{row.id}' names the unknown reward '{row.rewardId}' and is left out.");
                continue;
            }
            if (row.ingamePrice?.currencies?.Any(c => !Enum.IsDefined(c.currency) || c.value < 0) == true)
            {
                Log.Warning($"The shop item '{row.id}' has a price in an unknown currency or below 0 and is left out.");
                continue;
            }
            var item = new ShopItem(managers, row, template, utcNow, findOffer);
            AddToCategories(item, row.onFavoriteTab);
            m_items.Add(item);
            if (!item.isInGameProduct) m_iapItems[item.storeItemId] = item;
            if (item.isInGameProduct) m_containsIngameItems = true;
            else m_containsPurchasesItems = true;
        }
        if (m_categories.TryGetValue(ShopCategory.Favorites, out var favorites))
        {
            // A stable sort: equal priorities keep the configuration order.
            var sorted = favorites.OrderBy(i => i.priorityOnFavoriteTab ?? 0).ToList();
            favorites.Clear();
            favorites.AddRange(sorted);
        }
    }

    private void AddToCategories(ShopItem item, bool onFavoriteTab)
    {
        foreach (var category in CategoriesOf(onFavoriteTab, item.rewardTemplate)) Add(category, item);
    }

    /// <summary>
    /// The tabs an item is listed on: the favourites when the row says so, then the boxes for a
    /// gacha, otherwise runes and coins by what the reward holds. An item none of these lists is
    /// never seen in the shop; the configuration validator refuses one.
    /// </summary>
    public static IEnumerable<ShopCategory> CategoriesOf(bool onFavoriteTab, RewardTemplate? template)
    {
        if (onFavoriteTab) yield return ShopCategory.Favorites;
        if (template == null) yield break;
        if (template.isGacha)
        {
            yield return ShopCategory.Gacha;
            yield break;
        }
        if (template.HasCurrency(Currencies.Currency.Hard)) yield return ShopCategory.Hard;
        if (template.HasCurrency(Currencies.Currency.Soft)) yield return ShopCategory.Soft;
    }

    private void Add(ShopCategory category, ShopItem item)
    {
        if (!m_categories.TryGetValue(category, out var list)) m_categories[category] = list = new();
        list.Add(item);
    }

    public IReadOnlyList<ShopItem> items => m_items;
    public bool containsIngameItems => m_containsIngameItems;
    public bool containsPurchasesItems => m_containsPurchasesItems;

    public ShopItem? GetItemByStoreId(string? storeItemId) =>
        string.IsNullOrEmpty(storeItemId) ? null : m_iapItems.GetValueOrDefault(storeItemId);

    public ShopItem? GetItem(string? id) => m_items.FirstOrDefault(i => i.id == id);

    public IReadOnlyList<ShopItem>? GetCategoryItems(ShopCategory category) => m_categories.GetValueOrDefault(category);

    public bool HasCategoryItems(ShopCategory category) => m_categories.TryGetValue(category, out var list) && list.Count > 0;

    public IEnumerable<ShopCategory> existingCategories =>
        m_categories.Where(c => c.Value.Any(i => i.isActive)).Select(c => c.Key).OrderBy(c => c);

    /// <summary>The smallest cooldown left among the active items that have one; none without such an item.</summary>
    public double? nearestDurationToTimerItem
    {
        get
        {
            double? nearest = null;
            foreach (var item in m_items)
                if (item.isActive && item.hasCooldown)
                {
                    double s = item.cooldownInSeconds;
                    if (nearest == null || s < nearest) nearest = s;
                }
            return nearest;
        }
    }
}
