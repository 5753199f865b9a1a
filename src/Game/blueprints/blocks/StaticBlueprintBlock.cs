/*
 * Holds a designer-made block as serialized arrays of parts, joints and anchors, and presents them
 * through the building interface that BuildingHelper's formulas read. Both ways in, the filled
 * constructor and the JSON callback, end in BindElements, which merges the two joint arrays and
 * makes this block the parent of its elements. Only the JSON path also binds joints and anchors to
 * the parts array, and saving refreshes their indices against that same array first.
 */
using System.Numerics;
using System.Text.Json.Serialization;
using Engine.Serialization;

namespace Gameplay.Blueprints;

/// <summary>
/// A hand-made block (roofs, merlons and other designer blocks), kept in the blocks storage. Its
/// grid, parts, joints and anchors are the template's elements; it has no units, no consumption and
/// no tier.
/// </summary>
public class StaticBlueprintBlock : TemplateObject, IBlueprintBlock, IJsonOnDeserialized, IJsonOnSerializing
{
    [SerializeField] private string m_id = "";
    [SerializeField] private int m_power = 100;
    [SerializeField] private BlueprintGrid m_grid = new();
    [SerializeField] private BlockAABBBacker m_aabbBacker = new();
    [SerializeField] private BlueprintPart[] m_parts = [];
    // Stored by kind, so that reading a template never takes a type from its data.
    [SerializeField] private BlueprintBlocksJoint[] m_blocksJoints = [];
    [SerializeField] private BlueprintPartsJoint[] m_partsJoints = [];
    [SerializeField] private BlueprintAnchor[] m_anchors = [];

    /// <summary>
    /// Derived from the two serialized joint arrays by BindElements, so it stays empty until that
    /// has run and does not follow a later replacement of either array.
    /// </summary>
    private BlueprintJoint[] m_joints = [];

    public StaticBlueprintBlock() { }

    public StaticBlueprintBlock(string id, BlueprintGrid grid, BlueprintPart[] parts, BlueprintJoint[]? joints = null, BlueprintAnchor[]? anchors = null)
    {
        m_id = id;
        m_grid = grid;
        m_parts = parts;
        // Sorting by kind loses the caller's mixed order, and a joint of neither kind is dropped.
        m_blocksJoints = joints?.OfType<BlueprintBlocksJoint>().ToArray() ?? [];
        m_partsJoints = joints?.OfType<BlueprintPartsJoint>().ToArray() ?? [];
        m_anchors = anchors ?? [];
        BindElements(bindReferences: false);
    }

    void IJsonOnDeserialized.OnDeserialized()
    {
        // JSON holding an explicit null overwrites a field's initializer, so the defaults are
        // restored here before BindElements loops over the arrays.
        m_grid ??= new BlueprintGrid();
        m_aabbBacker ??= new BlockAABBBacker();
        m_parts ??= [];
        m_blocksJoints ??= [];
        m_partsJoints ??= [];
        m_anchors ??= [];
        BindElements(bindReferences: true);
    }

    void IJsonOnSerializing.OnSerializing()
    {
        // Runs before the fields are written, so the stored indices match the current order of
        // m_parts, the array that Bind receives on loading.
        foreach (var joint in m_joints) joint.RefreshIndices(m_parts);
        foreach (var anchor in m_anchors) anchor.RefreshIndex(m_parts);
    }

    private void BindElements(bool bindReferences)
    {
        // Block joints come first: given part joint P1, block joint B1 and part joint P2, the
        // result is B1, P1, P2.
        m_joints = [.. m_blocksJoints, .. m_partsJoints];
        m_grid.SetParent(this);
        foreach (var part in m_parts) part.SetParent(this);
        foreach (var joint in m_joints)
        {
            joint.SetParent(this);
            if (bindReferences) joint.Bind(m_parts);
        }
        foreach (var anchor in m_anchors)
        {
            anchor.SetParent(this);
            if (bindReferences) anchor.Bind(m_parts);
        }
    }

    public virtual string id => m_id;
    public int power => m_power;
    public virtual IBlueprintGrid grid => m_grid;
    public BlueprintGrid blueprintGrid => m_grid;
    public BlockAABBBacker aabbBacker => m_aabbBacker;

    /// <summary>The template's own parts, for the authoring steps that search them.</summary>
    public IReadOnlyList<BlueprintPart> templateParts => m_parts;
    public IReadOnlyList<BlueprintJoint> templateJoints => m_joints;
    public IReadOnlyList<BlueprintAnchor> templateAnchors => m_anchors;

    /// <summary>
    /// Enumerated lazily, so each matrix is read when the caller reaches that element; -1 fills the
    /// block id, which BuildingHelper.ChangeBlockId can replace in a new sequence.
    /// </summary>
    public virtual IEnumerable<Placed<IBlueprintAnchor>> anchors => BuildingHelper.GetPlaced<IBlueprintAnchor>(m_anchors, -1);
    public virtual int anchorsCount => m_anchors.Length;
    /// <summary>
    /// Comes out as UnitGroup.None here because GetUnitsCount returns 0 for each type; a subclass
    /// that overrides the count changes this too.
    /// </summary>
    public virtual UnitGroup blockType => BuildingHelper.GetBlockType(this);

    /// <summary>Where the block's object stands.</summary>
    public virtual Vector2 anchorPoint => position;

    public float projectionWidth => 0f;

    public virtual IEnumerable<Placed<IBlueprintPart>> parts => BuildingHelper.GetPlaced<IBlueprintPart>(m_parts, -1);
    public int partsCount => m_parts.Length;
    public virtual IEnumerable<Placed<IBlueprintJoint>> joints => BuildingHelper.GetPlaced<IBlueprintJoint>(m_joints, -1);

    /// <summary>
    /// Empty rather than null, since BuildingHelper.GetDamageUI loops over the result without a
    /// null check and so sums to 0.
    /// </summary>
    public virtual IEnumerable<Placed<IBlueprintUnit>>? GetUnits(UnitType unitType) => [];
    public virtual int GetUnitsCount(UnitType unitType) => 0;
    public virtual IEnumerable<ICastleEnergyСonsumer> energyСonsumers => [];
    public virtual IEnumerable<ICastleDurabilityProducer> durabilityProducers => [];
    public virtual IEnumerable<ITierProducer> tierProducers => [];

    public override string ToString() => $"StaticBlueprintBlock '{m_id}'";
}

/// <summary>An authoring aid of block templates; it does nothing in the game.</summary>
public sealed class BlockAABBBacker
{
    [SerializeField] private bool m_randomAngle = true;
    [SerializeField] private float m_angle = 0f;

    public bool randomAngle => m_randomAngle;
    public float angle => m_angle;

    public void OnValidate() { }

    public void Bake() { }
}
