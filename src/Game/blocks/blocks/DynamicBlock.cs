using System.Numerics;
using DynamicBlocks.Blocks.Content;
using DynamicBlocks.Serialization;
using Game.App.Managers;
using Gameplay.Blueprints;

namespace DynamicBlocks.Blocks;

/// <summary>
/// The live form of a generated block, built from its stored record, which it shares and reads its
/// grid, parts, joints and anchors from. The only change it makes to the record is the unit level
/// of an upgrade.
/// </summary>
public class DynamicBlock : IBlueprintBlock, IEquatable<DynamicBlock>
{
    private const int m_stringGuidLength = 36;

    private readonly SerializedBlock m_serializedBlock;
    private readonly DynamicBlueprintGrid m_grid;
    private readonly Placed<IBlueprintPart>[] m_parts;
    private readonly Placed<IBlueprintJoint>[] m_joints;
    private readonly Placed<IBlueprintAnchor>[] m_anchors;
    private Placed<IBlueprintUnit> m_unit;
    private DynamicBlockParameters m_blockParameters;
    private DynamicBlockParameters m_upgradedBlockParameters;
    private readonly Game.App.Config.Units? m_unitConfig;

    /// <exception cref="InvalidDataException">
    /// The stored block cannot be built (it has no shapes, or names a part, cell or unit type it does
    /// not have), or the configuration has no units record for its unit.
    /// </exception>
    public DynamicBlock(SerializedBlock serializedBlock, LazyManagers managers)
    {
        m_serializedBlock = serializedBlock;
        var form = serializedBlock.form;
        if (form?.grid == null || form.parts == null)
            throw new InvalidDataException($"The block '{serializedBlock.uuid}' has no shapes; only a block with shapes can be built");
        if (StoredBlockCheck.Problem(serializedBlock) is { } problem)
            throw new InvalidDataException($"The block '{serializedBlock.uuid}' cannot be built: {problem}");

        m_grid = new DynamicBlueprintGrid(form.grid);
        m_blockParameters = new DynamicBlockParameters(serializedBlock, 0, managers);
        m_upgradedBlockParameters = new DynamicBlockParameters(serializedBlock, 1, managers);

        m_parts = new Placed<IBlueprintPart>[form.parts.Length];
        for (int i = 0; i < m_parts.Length; i++)
        {
            var part = form.parts[i];
            m_parts[i] = new Placed<IBlueprintPart>(
                new DynamicBlueprintPart(part, form.blockMatrix, m_blockParameters.material, m_blockParameters.durability, managers),
                DynamicBlueprintPart.LocalToWorld(part), -1);
        }

        var joints = form.joints ?? [];
        m_joints = new Placed<IBlueprintJoint>[joints.Length];
        for (int i = 0; i < m_joints.Length; i++)
            m_joints[i] = new Placed<IBlueprintJoint>(new DynamicBlueprintJoint(joints[i], m_parts), Matrix4x4.Identity, -1);

        var anchors = form.anchors ?? [];
        m_anchors = new Placed<IBlueprintAnchor>[anchors.Length];
        for (int i = 0; i < m_anchors.Length; i++)
        {
            var anchor = anchors[i];
            m_anchors[i] = new Placed<IBlueprintAnchor>(new DynamicBlueprintAnchor(m_parts[anchor.partIndex]),
                Matrix4x4.CreateTranslation(anchor.worldPosition.X, anchor.worldPosition.Y, 0f), -1);
        }

        var unitType = serializedBlock.unit?.unitType ?? UnitType.None;
        m_unitConfig = managers.configs.processedConfig?.units.GetValueOrDefault(unitType);
        m_unit = CreateUnit();
    }

    /// <summary>Builds the live block of a stored block.</summary>
    public static DynamicBlock Deserialize(SerializedBlock serializedBlock, LazyManagers managers) => new(serializedBlock, managers);

    /// <summary>Generated blocks are named by a 36-character uuid; anything else is an older static block id.</summary>
    public static bool IsDynamicBlockId(string? id) => !string.IsNullOrEmpty(id) && id.Length == m_stringGuidLength;

    public virtual string id => m_serializedBlock.uuid ?? "";
    public SerializedBlock serializedBlock => m_serializedBlock;
    public UnitType unitType => m_serializedBlock.unit?.unitType ?? UnitType.None;
    public virtual UnitGroup blockType => BuildingHelper.GetBlockType(this);
    public virtual IBlueprintGrid grid => m_grid;
    public IDynamicBlockParameters parameters => m_blockParameters;
    public IDynamicBlockParameters upgradedParameters => m_upgradedBlockParameters;
    public DynamicBlockParameters currentParameters => m_blockParameters;

    public virtual IEnumerable<Placed<IBlueprintPart>> parts => m_parts;
    public int partsCount => m_parts.Length;
    public virtual IEnumerable<Placed<IBlueprintJoint>> joints => m_joints;
    public virtual IEnumerable<Placed<IBlueprintAnchor>> anchors => m_anchors;
    public virtual int anchorsCount => m_anchors.Length;

    /// <summary>Anchor point, projection width and power belong to whole castles.</summary>
    public virtual Vector2 anchorPoint => Vector2.Zero;
    public float projectionWidth => 0f;
    public int power => 0;

    public bool HasUnitOfType(UnitType type) =>
        m_serializedBlock.unit?.unitType == type && m_serializedBlock.form?.unitPlacement?.hasValue == true;

    public virtual int GetUnitsCount(UnitType unitType) => HasUnitOfType(unitType) ? 1 : 0;

    public virtual IEnumerable<Placed<IBlueprintUnit>>? GetUnits(UnitType unitType)
    {
        if (HasUnitOfType(unitType)) yield return m_unit;
    }

    public virtual IEnumerable<ICastleEnergyСonsumer> energyСonsumers
    {
        get { yield return m_blockParameters; }
    }

    public virtual IEnumerable<ICastleDurabilityProducer> durabilityProducers
    {
        get { yield return m_blockParameters; }
    }

    public virtual IEnumerable<ITierProducer> tierProducers
    {
        get { yield return m_blockParameters; }
    }

    public bool canUpgrade => m_blockParameters.level < m_blockParameters.maxLevel;

    public bool Upgrade(LazyManagers managers) => Upgrade(managers, 1);

    /// <summary>
    /// Raises the stored unit level by the count, within 0 and the current max level, and rebuilds
    /// the numbers and the unit; false when the level stays. The parts keep the durability they were
    /// built with until the block is next built. The caller stores the changed block.
    /// </summary>
    public bool Upgrade(LazyManagers managers, int count)
    {
        var unit = m_serializedBlock.unit;
        if (unit == null) return false;
        int level = Math.Clamp(unit.level + count, 0, Math.Max(0, m_blockParameters.maxLevel));
        if (level == unit.level) return false;
        unit.level = level;
        m_blockParameters = new DynamicBlockParameters(m_serializedBlock, 0, managers);
        m_upgradedBlockParameters = new DynamicBlockParameters(m_serializedBlock, 1, managers);
        m_unit = CreateUnit();
        return true;
    }

    private Placed<IBlueprintUnit> CreateUnit()
    {
        var type = unitType;
        if (type == UnitType.None) return default;
        IBlueprintUnit unit = type.GetGroup() == UnitGroup.Weapon
            ? new DynamicBlueprintWeapon(m_serializedBlock, this)
            : new DynamicBlueprintUnit(m_serializedBlock);
        if (m_unitConfig == null)
            throw new InvalidDataException($"The configuration has no units record for '{type}', which the block '{id}' carries");
        var placement = m_serializedBlock.form?.unitPlacement ?? new SerializedUnitPlacement();
        var at = new Vector3(placement.cellPosition.x + 0.5f,
            placement.cellPosition.y + 0.5f + placement.verticalOffset + m_unitConfig.unitPlacementVerticalOffset, 0f);
        return new Placed<IBlueprintUnit>(unit, Matrix4x4.CreateTranslation(at), -1);
    }

    public bool Equals(DynamicBlock? other) => other is not null && m_serializedBlock.Equals(other.m_serializedBlock);
    public override bool Equals(object? obj) => obj is DynamicBlock other && Equals(other);
    public override int GetHashCode() => m_serializedBlock.GetHashCode();
    public override string ToString() => $"DynamicBlock '{id}'";
}
