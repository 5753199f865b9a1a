using System.Numerics;
using Engine.Objects;
using Gameplay.Blueprints;
using Gameplay.Simulation.Events;
using Shapes;

namespace Gameplay.Simulation;

/// <summary>
/// Creates the parts of a castle from its placed part blueprints, the pieces that break off a cut
/// part, and announces the purely visual shards.
/// </summary>
public class PartsSystem : ComponentEntitySystem<IBlueprintPart, PhysicalPart>
{
    public override string rootName => "Parts";

    public override string? GetTemplate(IBlueprintPart? blueprint) => m_template;

    /// <summary>A castle part; <paramref name="localBlueprintToPart"/> takes the blueprint's coordinates to the world.</summary>
    public PhysicalPart CreatePart(Placed<IBlueprintPart> placed, Identificator identificator, Matrix4x4 parentMatrix, float avgCastleDurability,
        out Matrix4x4 localBlueprintToPart)
    {
        var part = Create(placed, identificator, parentMatrix, false, avgCastleDurability, out localBlueprintToPart);
        return part;
    }

    /// <summary>
    /// A piece broken off a part: its blueprint is a <see cref="ChippedBlueprintPart"/> placed with the
    /// cut part's local-to-world matrix, in no block.
    /// </summary>
    public PhysicalPart CreatePart(Placed<IBlueprintPart> placed, Identificator identificator) =>
        Create(placed, identificator, Matrix4x4.Identity, true, 0f, out _);

    private PhysicalPart Create(Placed<IBlueprintPart> placed, Identificator identificator, Matrix4x4 parentMatrix, bool isPiece,
        float avgCastleDurability, out Matrix4x4 localBlueprintToPart)
    {
        var blueprint = placed.blueprint ?? throw new ArgumentException("A part is made from a part blueprint.", nameof(placed));
        var part = InstantiateEntity(blueprint) ?? throw new InvalidOperationException("The parts system is disabled.");
        // One start record serves every part: a part reads it in its initialisation and keeps none of it.
        var data = m_initialData ??= new PhysicalPart.InitialPartData(simulation, identificator, placed, parentMatrix, isPiece, avgCastleDurability);
        data.simulation = simulation;
        data.identificator = identificator;
        data.placed = placed;
        data.parentMatrix = parentMatrix;
        data.isPiece = isPiece;
        data.avgCastleDurability = avgCastleDurability;
        data.outLocalBlueprintToPart = default;
        part.Init(data);
        localBlueprintToPart = data.outLocalBlueprintToPart;
        eventBus.Raise(new EntityCreated<PhysicalPart, IBlueprintPart>(part, blueprint));
        return part;
    }

    private PhysicalPart.InitialPartData? m_initialData;

    /// <summary>Creates no entity: the battle view draws and animates the shard.</summary>
    public void CreateShard(PhysicalPart part, Shape shape, Vector2 additionalVelocity) =>
        eventBus.Raise(new ShardCreated(part, shape, additionalVelocity));
}
