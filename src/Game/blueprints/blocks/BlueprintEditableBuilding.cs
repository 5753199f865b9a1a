/*
 * Holds a movable copy of a building's or block's contents. The constructors fill the lists from a
 * source, passing parts, joints, units and anchors through BuildingHelper.ChangeBlockId, and
 * ChangePlace then rewrites the stored matrices in place. The properties expose these same lists,
 * so a reader sees later moves and additions. Energy, durability and tier producers are copied as
 * references, shared with the source.
 */
using System.Numerics;
using Engine.Objects;

namespace Gameplay.Blueprints;

/// <summary>
/// A building's contents copied into castle space and stamped with one block id. It has no grid of
/// its own: the castle model keeps the source block's grid beside it.
/// </summary>
public class BlueprintEditableBuilding : IBlueprintBuilding
{
    /// <summary>
    /// Units are slotted by enum value, King 0 to GhostCannon 7. A new type with value 8 would be
    /// dropped by Add and counted as 0 until this grows.
    /// </summary>
    private const int UnitCount = 8;

    protected Vector2 m_anchorPoint;
    protected readonly List<Placed<IBlueprintPart>> m_parts = new();
    protected readonly List<Placed<IBlueprintJoint>> m_joints = new();
    protected readonly List<Placed<IBlueprintUnit>>[] m_units = new List<Placed<IBlueprintUnit>>[UnitCount];
    protected readonly List<ICastleEnergyСonsumer> m_energyConsumers = new();
    protected readonly List<ICastleDurabilityProducer> m_durabilityProducers = new();
    protected readonly List<ITierProducer> m_tierProducers = new();

    public BlueprintEditableBuilding()
    {
        // Every slot gets a list up front, so Add, GetUnits and ChangePlace can use the slots
        // without null checks; the copying constructor relies on this through this().
        for (int i = 0; i < UnitCount; i++) m_units[i] = new List<Placed<IBlueprintUnit>>();
    }

    public BlueprintEditableBuilding(IBlueprintBuilding building, int blockId) : this()
    {
        m_anchorPoint = building.anchorPoint;
        m_parts.AddRange(BuildingHelper.ChangeBlockId(building.parts, blockId));
        m_joints.AddRange(BuildingHelper.ChangeBlockId(building.joints, blockId));
        for (int type = 0; type < UnitCount; type++)
            Add((UnitType)type, building.GetUnits((UnitType)type) ?? [], blockId);
        m_energyConsumers.AddRange(building.energyСonsumers);
        m_durabilityProducers.AddRange(building.durabilityProducers);
        m_tierProducers.AddRange(building.tierProducers);
    }

    public virtual Vector2 anchorPoint { get => m_anchorPoint; set => m_anchorPoint = value; }
    public virtual IBlueprintGrid? grid => null;
    public virtual IEnumerable<Placed<IBlueprintPart>> parts => m_parts;
    public virtual IEnumerable<Placed<IBlueprintJoint>> joints => m_joints;

    /// <summary>The units of that type; nothing for a type without a slot, such as None.</summary>
    public virtual IEnumerable<Placed<IBlueprintUnit>>? GetUnits(UnitType unitType) => HasSlot(unitType) ? m_units[(int)unitType] : null;

    public virtual int GetUnitsCount(UnitType unitType) => HasSlot(unitType) ? m_units[(int)unitType].Count : 0;

    public virtual IEnumerable<ICastleEnergyСonsumer> energyСonsumers => m_energyConsumers;
    public virtual IEnumerable<ICastleDurabilityProducer> durabilityProducers => m_durabilityProducers;
    public virtual IEnumerable<ITierProducer> tierProducers => m_tierProducers;

    /// <summary>
    /// Appends to the units already in the slot, and ignores a type without a slot.
    /// </summary>
    public void Add(UnitType unitType, IEnumerable<Placed<IBlueprintUnit>> units, int blockId)
    {
        if (!HasSlot(unitType)) return;
        m_units[(int)unitType].AddRange(BuildingHelper.ChangeBlockId(units, blockId));
    }

    /// <summary>Moves every part, unit and joint by matrix × (its matrix); anchor point and producers stay.</summary>
    public virtual void ChangePlace(Matrix4x4 matrix)
    {
        // Moves accumulate, since each call starts from the matrices the previous one left. With a
        // pure translation by (3, 0), a part at (1, 2) goes to (4, 2), and a second call takes it
        // to (7, 2).
        Move(m_parts, matrix);
        foreach (var units in m_units) Move(units, matrix);
        Move(m_joints, matrix);
    }

    protected static void Move<T>(List<Placed<T>> placed, Matrix4x4 matrix) where T : class
    {
        for (int i = 0; i < placed.Count; i++)
        {
            var p = placed[i];
            // Placed is a readonly struct, so the entry is replaced whole, keeping its blueprint
            // and block id.
            placed[i] = new Placed<T>(p.blueprint, MatrixHelper.Compose(matrix, p.matrix), p.blockId);
        }
    }

    private static bool HasSlot(UnitType unitType) => (int)unitType >= 0 && (int)unitType < UnitCount;
}

/// <summary>A block's placed copy in a castle: the building copy plus the block's anchors and id.</summary>
public class BlueprintEditableBlock : BlueprintEditableBuilding, IBlueprintBlock
{
    protected readonly List<Placed<IBlueprintAnchor>> m_anchors = new();

    public BlueprintEditableBlock(IBlueprintBlock block, int blockId) : base(block, blockId)
    {
        id = block.id;
        // Overrides the anchor point the base constructor has just copied from the block, so this
        // must come after it.
        m_anchorPoint = Vector2.Zero;
        m_anchors.AddRange(BuildingHelper.ChangeBlockId(block.anchors, blockId));
    }

    public override void ChangePlace(Matrix4x4 matrix)
    {
        base.ChangePlace(matrix);
        // Anchors live outside the base class's lists, so they need the same move here to stay
        // aligned with the parts.
        Move(m_anchors, matrix);
    }

    public virtual IEnumerable<Placed<IBlueprintAnchor>> anchors => m_anchors;
    public virtual int anchorsCount => m_anchors.Count;
    /// <summary>
    /// Worked out from the block on each read, not stored.
    /// </summary>
    public virtual UnitGroup blockType => BuildingHelper.GetBlockType(this);
    public virtual string id { get; set; }
}
