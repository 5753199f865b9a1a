using System.Numerics;
using Gameplay.Simulation.Events;

namespace Gameplay.Simulation;

/// <summary>Holds the player's manual target; it keeps its place in the step order.</summary>
public class ManualTargetDesignator : LogicSystem
{
    private Vector2? m_manualTargetWorldPosition;

    /// <summary>The point the player's weapons aim at instead of a ranked target; none while nothing is set.</summary>
    public Vector2? manualTargetWorldPosition => m_manualTargetWorldPosition;

    public override void Init(InitialSimulationData data) => m_manualTargetWorldPosition = null;

    public void SetTarget(Vector2? worldPosition)
    {
        m_manualTargetWorldPosition = worldPosition;
        eventBus.Raise(new ManualTargetChanged(worldPosition));
    }
}
