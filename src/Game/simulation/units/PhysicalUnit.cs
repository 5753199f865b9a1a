using Gameplay.Blueprints;

namespace Gameplay.Simulation;

/// <summary>A castle unit in battle: a king, a weapon or a gadget.</summary>
public abstract class PhysicalUnit : PhysicalEntity
{
    /// <summary>The start data of a unit: the unit blueprint it is made from.</summary>
    public class InitialUnitData : InitialBlueprintedData<IBlueprintUnit>
    {
    }
}
