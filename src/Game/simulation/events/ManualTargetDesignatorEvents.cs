/*
 * Carries the changed manual target as a world position, or null for none.
 */
using System.Numerics;

namespace Gameplay.Simulation.Events;

public class ManualTargetChanged : GameplayEvent
{
    public readonly Vector2? worldPosition;

    public ManualTargetChanged(Vector2? worldPosition) => this.worldPosition = worldPosition;
}
