namespace Gameplay.Simulation.Events;

/// <summary>A side's castle fell: its units, bullets and joints were marked destroyed.</summary>
public class CastleFell : GameplayEvent
{
}
