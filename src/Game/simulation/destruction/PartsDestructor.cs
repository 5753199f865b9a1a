namespace Gameplay.Simulation;

/// <summary>Turns the hits of a step into slices, pieces and shards; it keeps its place in the step order.</summary>
public class PartsDestructor : LogicSystem
{
}
