using Gameplay.Blueprints;
using Gameplay.Simulation.Events;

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
    public override bool MarkDestroyed()
    {
        if (!base.MarkDestroyed()) return false;
        simulation?.eventBus.Raise(new EntityDestroyed<PhysicalPart>(this));
        return true;
    }
}
