namespace Gameplay.Simulation;

/// <summary>The parabolic weapons' trajectory search; it keeps its place in the step order.</summary>
public class TrajectoryFinder : LogicSystem
{
}
