namespace Gameplay.Simulation;

/// <summary>The system of the joints between castle parts; it keeps its place in the step order.</summary>
public class JointsSystem : SharpEntitySystem<PhysicalJoint>
{
}

/// <summary>A joint between two castle parts. Joints raise no events.</summary>
public class PhysicalJoint : SharpEntity
{
}
