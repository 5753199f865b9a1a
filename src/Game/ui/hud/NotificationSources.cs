using Engine.Rendering;
using Game.App.Managers;
using VEventManager;

namespace Hud;

/// <summary>What the shop button and its notification read of the shop.</summary>
public interface IShopAvailability
{
    bool hasFreeItem { get; }
    bool isShopAvailable { get; }
}

/// <summary>Where the HUD reads the shop: the purchases manager unless a scene or test sets another.</summary>
public static class ShopAvailability
{
    private static IShopAvailability? s_source;

    private static readonly IShopAvailability s_purchases = new PurchasesShopAvailability();

    public static IShopAvailability source
    {
        get => s_source ?? s_purchases;
        set => s_source = value;
    }

    /// <summary>Back to the purchases manager.</summary>
    public static void Reset() => s_source = null;

    /// <summary>The purchases manager once the configuration and the profile are loaded; no shop before that.</summary>
    private sealed class PurchasesShopAvailability : IShopAvailability
    {
        private readonly LazyManagers m_managers = new();

        public bool hasFreeItem => m_managers.dependencies.isReady && m_managers.purchases.hasFreeItem;
        public bool isShopAvailable => m_managers.dependencies.isReady && m_managers.purchases.isShopAvailable;
    }
}

/// <summary>A shop state a showcase or test sets by hand.</summary>
public sealed class FixedShopAvailability : IShopAvailability
{
    public bool hasFreeItem { get; set; }
    public bool isShopAvailable { get; set; } = true;
}
