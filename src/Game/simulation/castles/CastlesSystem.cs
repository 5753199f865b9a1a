using Gameplay.Blueprints;
using Gameplay.Simulation.Events;

namespace Gameplay.Simulation;

/// <summary>The system of the battle's castles; it keeps its place in the step order.</summary>
public class CastlesSystem : ComponentEntitySystem<IBlueprintCastle, PhysicalCastle>
{
    public override string rootName => "Castles";

    public override string? GetTemplate(IBlueprintCastle? blueprint) => m_template;
}

/// <summary>One of the battle's castles.</summary>
public class PhysicalCastle : PhysicalEntity
{
    public override bool MarkDestroyed()
    {
        if (!base.MarkDestroyed()) return false;
        simulation?.eventBus.Raise(new EntityDestroyed<PhysicalCastle>(this));
        return true;
    }
}
