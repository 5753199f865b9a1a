using EventBuses;

namespace Gameplay.Simulation.Events;

/// <summary>The empty base of every battle event.</summary>
public class GameplayEvent
{
}

/// <summary>The listening face of a battle's bus, held by the views.</summary>
public interface GameplayReadOnlyEventBus : IReadOnlyEventBus<GameplayEvent>
{
}

/// <summary>The raising face of a battle's bus, held by the systems and entities.</summary>
public interface GameplayWriteOnlyEventBus : IWriteOnlyEventBus<GameplayEvent>
{
}

/// <summary>
/// One battle's bus. Dispatch is by the exact run-time type of the event: a listener of a base class
/// hears nothing of its subclasses.
/// </summary>
public class GameplayEventBus : EventBus<GameplayEvent>, GameplayReadOnlyEventBus, GameplayWriteOnlyEventBus
{
}
