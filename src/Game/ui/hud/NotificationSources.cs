using VEventManager;

namespace Hud;

// Stand-in: the purchases subsystem replaces this source and event with its manager; until it
// exists the source holds only what the HUD notificator reads, and a scene or test sets it.

public sealed class ShopFreeItemAvailabilityChanged : GameEvent { }

public sealed class PurchasesManager
{
    public static PurchasesManager instance { get; set; } = new();
    public bool hasFreeItem { get; set; }
    public bool isShopAvailable { get; set; } = true;
}
