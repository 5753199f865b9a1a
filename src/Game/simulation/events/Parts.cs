/*
 * Tells the battle bus's listeners about changed part polygons, cut shards and mask-based
 * selection. The bus dispatches by exact run-time type, so a listener has to subscribe to each of
 * these events it needs.
 */
using System.Numerics;
using Engine.Rendering;
using Gameplay.Blueprints;
using Shapes;

namespace Gameplay.Simulation.Events;

/// <summary>A part's polygon was changed by destruction.</summary>
public class ShapeChanged : GameplayEvent
{
    public readonly PhysicalPart part;

    public ShapeChanged(PhysicalPart part) => this.part = part;
}

/// <summary>A visual shard was cut from a part.</summary>
public class ShardCreated : GameplayEvent
{
    public readonly PhysicalPart part;
    /// <summary>
    /// Stored as passed, without a copy, so a later change to the shape would show here too.
    /// </summary>
    public readonly Shape shape;
    public readonly Vector2 additionalVelocity;

    public ShardCreated(PhysicalPart part, Shape shape, Vector2 additionalVelocity)
    {
        this.part = part;
        this.shape = shape;
        this.additionalVelocity = additionalVelocity;
    }
}

/// <summary>Tints the parts that fit the mask.</summary>
public class PartsSelected : GameplayEvent
{
    public readonly IdentificatorMask mask;
    public readonly Color selectionColor;

    public PartsSelected(IdentificatorMask mask, Color selectionColor)
    {
        this.mask = mask;
        this.selectionColor = selectionColor;
    }
}

/// <summary>
/// Names the parts by mask alone; the colour they were tinted with is not carried.
/// </summary>
public class PartsUnselected : GameplayEvent
{
    public readonly IdentificatorMask mask;

    public PartsUnselected(IdentificatorMask mask) => this.mask = mask;
}
