using VEventManager;

namespace Analytics;

/// <summary>Raised after a progress reset with the new number of resets.</summary>
public sealed class GameMapReset(int resetCount) : GameEvent
{
    public readonly int resetCount = resetCount;
}
