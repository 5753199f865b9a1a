using System.Numerics;
using DynamicBlocks;
using VModules.GameConfiguration;

namespace Gameplay.Blueprints;

/// <summary>Anything made of parts on a grid: a single block or a whole castle.</summary>
public interface IBlueprintBuilding : IBlueprint
{
    Vector2 anchorPoint { get; }
    IBlueprintGrid? grid { get; }
    IEnumerable<Placed<IBlueprintPart>> parts { get; }
    IEnumerable<Placed<IBlueprintJoint>> joints { get; }
    IEnumerable<Placed<IBlueprintUnit>>? GetUnits(UnitType unitType);
    int GetUnitsCount(UnitType unitType);
    IEnumerable<ICastleEnergyСonsumer> energyСonsumers { get; }
    IEnumerable<ICastleDurabilityProducer> durabilityProducers { get; }
    IEnumerable<ITierProducer> tierProducers { get; }
}

public interface IBlueprintBlock : IBlueprintBuilding, IIdentifiable
{
    IEnumerable<Placed<IBlueprintAnchor>> anchors { get; }
    int anchorsCount { get; }
    UnitGroup blockType { get; }
}

public interface ITierProducer
{
    Tier tier { get; }
}

public interface ICastleDurabilityProducer
{
    /// <summary>The durability as shown to the player.</summary>
    int durabilityUI { get; }
    float durability { get; }
}

/// <summary>A positive consumption is a demand; a negative one supplies that amount.</summary>
public interface ICastleEnergyСonsumer
{
    int manaConsumption { get; }
    int powerConsumption { get; }
}

/// <summary>Marks a settings text field as holding the id of a block of the blocks storage.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class BlockIdAttribute : Attribute
{
}
