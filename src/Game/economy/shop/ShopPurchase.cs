using Analytics;
using Game.App.Managers;
using Rewards;

namespace Shop;

/// <summary>How a press on an item's price ended.</summary>
public enum BuyOutcome
{
    Bought = 0,
    /// <summary>The price was not spent (too little currency, or the player closed the lack popup).</summary>
    NotSpent = 1,
    /// <summary>The item's cooldown is still running.</summary>
    NotReady = 2,
    /// <summary>A purchase of the item is already under way.</summary>
    Busy = 3,
    /// <summary>The item is sold for real money, which this build does not take.</summary>
    NotForSale = 4,
}

/// <summary>Buying an item for game currency: spend, start the cooldown, grant through the rewards screen.</summary>
public static class ShopPurchase
{
    private static readonly HashSet<string> s_inProgress = new(StringComparer.Ordinal);

    /// <remarks>
    /// A free item is granted once per cooldown: a press while its cooldown runs, or a second press
    /// while the first purchase is still under way, buys nothing. The cooldown starts before the
    /// reward is claimed, so nothing can slip in between.
    /// </remarks>
    public static async Task<BuyOutcome> TryBuyIngame(LazyManagers managers, ShopItem item)
    {
        if (!item.isInGameProduct) return BuyOutcome.NotForSale;
        if (item.cooldownInSeconds > 0) return BuyOutcome.NotReady;
        if (!s_inProgress.Add(item.id)) return BuyOutcome.Busy;
        try
        {
            if (item.ingamePrice is { } price)
            {
                bool spent = await managers.currencies.TrySpend(price, new SpentMetadata(CurrencySpentReason.IngamePurchase, item.rewardId, item.storeItemId));
                if (!spent) return BuyOutcome.NotSpent;
            }
            item.TryResetCooldown();
            await managers.rewards.ClaimAndShow(item.reward,
                new RewardsScreenVisualSettings(item.visualContainerTemplate?.id, disableBackground: false, starBadgesCount: 0));
            return BuyOutcome.Bought;
        }
        finally
        {
            s_inProgress.Remove(item.id);
        }
    }

    /// <summary>The price before a discount of <paramref name="discountPercent"/>; the price itself for a discount outside [0, 100).</summary>
    public static Price GetOldPrice(Price newPrice, int discountPercent)
    {
        if (discountPercent <= 0 || discountPercent >= 100) return newPrice;
        return Currencies.CurrencyMath.Multiply(newPrice, 100m / (100 - discountPercent));
    }
}
