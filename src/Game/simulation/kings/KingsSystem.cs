using Gameplay.Blueprints;
using Gameplay.Simulation.Events;

namespace Gameplay.Simulation;

/// <summary>The system of the battle's kings; it keeps its place in the step order.</summary>
public class KingsSystem : ComponentEntitySystem<IBlueprintUnit, PhysicalKing>
{
    public override string rootName => "Kings";

    public override string? GetTemplate(IBlueprintUnit? blueprint) => m_template;
}

/// <summary>One of the battle's kings.</summary>
public class PhysicalKing : PhysicalUnit
{
    public override bool MarkDestroyed()
    {
        if (!base.MarkDestroyed()) return false;
        simulation?.eventBus.Raise(new EntityDestroyed<PhysicalKing>(this));
        return true;
    }
}
