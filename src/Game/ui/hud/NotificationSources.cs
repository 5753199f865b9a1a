using Engine.Rendering;
using Game.App.Managers;
using VEventManager;

namespace Hud;

// Stand-in: the boxes and missions subsystems replace these sources and events with their
// managers; until they exist each source holds only what the HUD notificators read, and a scene or
// test sets it.

public sealed class BoxChanged : GameEvent { }
public sealed class BoxRemoved : GameEvent { }
public sealed class BoxAdded : GameEvent { }
public sealed class BoxesChanged : GameEvent { }
public sealed class CrownHuntStateChanged : GameEvent { }

/// <summary>A held box: its state and the thumbnail of its reward container.</summary>
public sealed record HeldBox(Boxes.State currentState, Sprite? rewardContainerThumbnail);

public sealed class BoxesManager
{
    public static BoxesManager instance { get; set; } = new();
    public List<HeldBox> boxes { get; } = new();
    public int readyBoxesCount => boxes.Count(b => b.currentState == Boxes.State.Finished);
}

public readonly record struct CrownHuntState(int progress, int target, bool isAvailable);

public sealed class MissionsManager
{
    public static MissionsManager instance { get; set; } = new();
    public CrownHuntState crownHuntState { get; set; }
}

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
