using VEventManager;

namespace Game.Battle.Modes;

/// <summary>Raised after a win with the number of kings the opponent's castle held.</summary>
public sealed class OpponentKingsKilled(int count) : GameEvent
{
    public readonly int count = count;
}
