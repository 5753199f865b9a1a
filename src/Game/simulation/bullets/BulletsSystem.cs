using Gameplay.Blueprints;
using Gameplay.Simulation.Events;

namespace Gameplay.Simulation;

/// <summary>The system of the battle's bullets; it keeps its place in the step order.</summary>
public class BulletsSystem : ComponentEntitySystem<IBlueprintBullet, PhysicalBullet>
{
    public override string rootName => "Bullets";

    public override string? GetTemplate(IBlueprintBullet? blueprint) => m_template;
}

/// <summary>One of the battle's bullets.</summary>
public class PhysicalBullet : PhysicalEntity
{
    public override bool MarkDestroyed()
    {
        if (!base.MarkDestroyed()) return false;
        simulation?.eventBus.Raise(new EntityDestroyed<PhysicalBullet>(this));
        return true;
    }
}
