using Engine.Rendering;
using VEventManager;

namespace Hud;

// Stand-in: the boxes, missions and purchases subsystems replace these sources and events with
// their managers; until they exist each source holds only what the HUD notificators read, and a
// scene or test sets it.

public sealed class BoxChanged : GameEvent { }
public sealed class BoxRemoved : GameEvent { }
public sealed class BoxAdded : GameEvent { }
public sealed class BoxesChanged : GameEvent { }
public sealed class CrownHuntStateChanged : GameEvent { }
public sealed class ShopFreeItemAvailabilityChanged : GameEvent { }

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

public sealed class PurchasesManager
{
    public static PurchasesManager instance { get; set; } = new();
    public bool hasFreeItem { get; set; }
    public bool isShopAvailable { get; set; } = true;
}
