using System.Numerics;
using Gameplay.Blueprints;
using Gameplay.Simulation.Events;

namespace Gameplay.Simulation;

/// <summary>The system of the battle's gadgets (shields, trumpeters, telekinetics); it keeps its place in the step order.</summary>
public class GadgetsSystem : ComponentEntitySystem<IBlueprintUnit, PhysicalGadget>
{
    public override string rootName => "Gadgets";

    public override string? GetTemplate(IBlueprintUnit? blueprint) => m_template;

    /// <summary>Called by a castle for each of its gadgets; the gadgets come with their own behaviour.</summary>
    public PhysicalGadget? CreateGadget(Placed<IBlueprintUnit> placed, Identificator identificator, Matrix4x4 parentMatrix) => null;
}

/// <summary>One of the battle's gadgets (shields, trumpeters, telekinetics).</summary>
public class PhysicalGadget : PhysicalUnit
{
    public override bool MarkDestroyed()
    {
        if (!base.MarkDestroyed()) return false;
        simulation?.eventBus.Raise(new EntityDestroyed<PhysicalGadget>(this));
        return true;
    }
}
