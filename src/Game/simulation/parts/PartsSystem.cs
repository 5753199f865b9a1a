using System.Numerics;
using Gameplay.Blueprints;
using Gameplay.Simulation.Events;
using Shapes;

namespace Gameplay.Simulation;

/// <summary>The system of the battle's castle parts and pieces; it keeps its place in the step order.</summary>
public class PartsSystem : ComponentEntitySystem<IBlueprintPart, PhysicalPart>
{
    public override string rootName => "Parts";

    public override string? GetTemplate(IBlueprintPart? blueprint) => m_template;
}

/// <summary>One of the battle's castle parts and pieces.</summary>
public class PhysicalPart : PhysicalEntity
{
    protected Shape m_shape = Shape.CreateEmpty();

    public Shape shape => m_shape;

    /// <summary>0 inside the polygon, else the distance from the point to its nearest edge.</summary>
    public float DistanceToPoint(Vector2 worldPosition) => m_shape.DistanceToPoint(Transform.InverseTransformPoint(worldPosition));

    public override bool MarkDestroyed()
    {
        if (!base.MarkDestroyed()) return false;
        simulation?.eventBus.Raise(new EntityDestroyed<PhysicalPart>(this));
        return true;
    }
}
