namespace Gameplay.Simulation;

/// <summary>Holds the player's manual target; it keeps its place in the step order.</summary>
public class ManualTargetDesignator : LogicSystem
{
}
