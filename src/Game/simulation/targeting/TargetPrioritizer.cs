namespace Gameplay.Simulation;

/// <summary>Ranks the targets of each side's weapons; it keeps its place in the step order.</summary>
public class TargetPrioritizer : LogicSystem
{
}
