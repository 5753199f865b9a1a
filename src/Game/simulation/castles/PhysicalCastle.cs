using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Gameplay.Blueprints;
using Gameplay.Simulation.Events;

namespace Gameplay.Simulation;

/// <summary>
/// One castle in battle. It has no body of its own: it holds the castle's placement, the world box of
/// its grid and a count of finished shots, generates its parts, units and joints, and can grow by a
/// block or move everything it owns.
/// </summary>
public class PhysicalCastle : PhysicalEntity
{
    public class InitialCastleData : InitialBlueprintedData<IBlueprintBuilding>
    {
        public Matrix4x4 parentMatrix;
        public int intRotation;

        public InitialCastleData(GameplaySimulation simulation, Identificator identificator, IBlueprintBuilding blueprint, Matrix4x4 parentMatrix, int intRotation)
            : base(simulation, identificator, blueprint)
        {
            this.parentMatrix = parentMatrix;
            this.intRotation = intRotation;
        }
    }

    private Rect? m_gridRect;
    private Matrix4x4 m_parentMatrix = Matrix4x4.Identity;
    private int m_shootsCount;

    public Rect? gridRect => m_gridRect;
    public Matrix4x4 parentMatrix => m_parentMatrix;
    public int shootsCount => m_shootsCount;

    public void AddShoot() => m_shootsCount++;

    public override void Init(InitialEntityData data)
    {
        if (data is not InitialCastleData { blueprint: { } blueprint } castleData)
            throw new ArgumentException($"A castle is made from castle start data, not {data?.GetType().Name ?? "nothing"}.", nameof(data));
        base.Init(data);
        m_parentMatrix = castleData.parentMatrix;
        m_gridRect = null;
        m_shootsCount = 0;
        AddToCastle(blueprint, castleData.parentMatrix);
        m_gridRect = GetGridRect(blueprint, castleData.parentMatrix, castleData.intRotation);
    }

    /// <summary>Generates another blueprint into this castle with the given matrix.</summary>
    public void GenerateCastle(IBlueprintBuilding blueprint, Matrix4x4 parentMatrix) => AddToCastle(blueprint, parentMatrix);

    /// <summary>The block's parts, units and its own joints join the castle; no joint ties them to the blocks already there.</summary>
    public void AddBlock(IBlueprintBlock block) => AddToCastle(block, m_parentMatrix);

    private void AddToCastle(IBlueprintBuilding blueprint, Matrix4x4 parentMatrix)
    {
        var simulation = this.simulation!;
        var identity = identificator;
        float avg = BuildingHelper.GetAvgDurability(blueprint);
        var map = new CastleGenerationMap();
        foreach (var placed in blueprint.parts)
        {
            var part = simulation.partsSystem.CreatePart(placed, identity, parentMatrix, avg, out var localBlueprintToPart);
            map.Add(placed.blueprint!, placed.blockId, part, localBlueprintToPart);
        }
        foreach (var type in UnitTypeExtensions.GetUnits(UnitGroup.Weapon))
            foreach (var placed in Units(blueprint, type))
                simulation.weaponsSystem.CreateWeapon(placed.Cast<IBlueprintWeapon>(), identity, parentMatrix);
        foreach (var placed in Units(blueprint, UnitType.King))
            simulation.kingsSystem.CreateKing(placed, identity, parentMatrix);
        foreach (var type in UnitTypeExtensions.GetUnits(UnitGroup.Gadget))
            foreach (var placed in Units(blueprint, type))
                simulation.gadgetsSystem.CreateGadget(placed, identity, parentMatrix);
        simulation.jointsSystem.CreateJoints(blueprint, identity, map);
    }

    private static IEnumerable<Placed<IBlueprintUnit>> Units(IBlueprintBuilding blueprint, UnitType type) => blueprint.GetUnits(type) ?? [];

    /// <summary>
    /// The grid's box turned by the quarter turns and moved to the castle's object; the mirror and the
    /// anchor shift of the parent matrix take no part.
    /// </summary>
    public Rect? GetGridRect(IBlueprintBuilding blueprint, Matrix4x4 parentMatrix, int intRotation)
    {
        var grid = blueprint.grid;
        if (grid == null) return null;
        var box = grid.aabb;
        var r = MatrixHelper.Compose(Transform.LocalToWorldMatrix, MatrixHelper.TRS(Vector2.Zero, intRotation * -90f, Vector2.One));
        var p = MatrixHelper.MultiplyPoint(r, new Vector2(box.X, box.Y));
        var q = MatrixHelper.MultiplyPoint(r, new Vector2(box.X + box.Width, box.Y + box.Height));
        var lo = Vector2.Min(p, q);
        var hi = Vector2.Max(p, q);
        return new Rect(lo.X, lo.Y, hi.X - lo.X, hi.Y - lo.Y);
    }

    /// <summary>Moves every part, king, gadget, weapon and bullet of the castle by the offset.</summary>
    public void Move(Vector2 offset)
    {
        var mask = new IdentificatorMask(playerId, groupId >= 0 ? groupId : null, identificator.blockId >= 0 ? identificator.blockId : null);
        simulation!.ApplyByMask(mask, entity => entity.position += offset);
    }

    public override bool MarkDestroyed()
    {
        if (!base.MarkDestroyed()) return false;
        simulation?.eventBus.Raise(new EntityDestroyed<PhysicalCastle>(this));
        return true;
    }
}

/// <summary>What one castle generation created, by placed part blueprint, so that its joints find their parts.</summary>
public sealed class CastleGenerationMap
{
    public readonly struct Key : IEquatable<Key>
    {
        public readonly IBlueprintPart m_blueprint;
        public readonly int m_blockId;

        public Key(IBlueprintPart blueprint, int blockId)
        {
            m_blueprint = blueprint ?? throw new ArgumentNullException(nameof(blueprint), "A joint connection names no part.");
            m_blockId = blockId;
        }

        public bool Equals(Key other) => ReferenceEquals(m_blueprint, other.m_blueprint) && m_blockId == other.m_blockId;
        public override bool Equals(object? obj) => obj is Key other && Equals(other);
        public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(m_blueprint) ^ m_blockId;
    }

    public readonly struct PartInfo
    {
        public readonly PhysicalPart part;
        /// <summary>From the part blueprint's own coordinates to the world.</summary>
        public readonly Matrix4x4 localBlueprintToPart;

        public PartInfo(PhysicalPart part, Matrix4x4 localBlueprintToPart)
        {
            this.part = part;
            this.localBlueprintToPart = localBlueprintToPart;
        }
    }

    private readonly Dictionary<Key, PartInfo> m_partsMap = new();

    public int count => m_partsMap.Count;

    /// <summary>A part already recorded for the same blueprint and block is a setup error.</summary>
    public void Add(IBlueprintPart blueprint, int blockId, PhysicalPart part, Matrix4x4 localBlueprintToPart)
    {
        var key = new Key(blueprint, blockId);
        if (!m_partsMap.TryAdd(key, new PartInfo(part, localBlueprintToPart)))
            throw new ArgumentException($"The castle generation already made a part of this blueprint in block {blockId}.", nameof(blueprint));
    }

    public PartInfo? Get(IBlueprintPart blueprint, int blockId) =>
        m_partsMap.TryGetValue(new Key(blueprint, blockId), out var info) ? info : null;
}
