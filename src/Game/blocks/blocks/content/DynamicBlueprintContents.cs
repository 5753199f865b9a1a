using System.Numerics;
using DynamicBlocks.Serialization;
using Engine.Objects;
using Engine.Rendering;
using Game.App.Managers;
using Gameplay.Blueprints;
using Shapes;
using VModules.GameConfiguration;

namespace DynamicBlocks.Blocks.Content;

/// <summary>A generated block's cells, read straight from its stored grid.</summary>
public sealed class DynamicBlueprintGrid : IBlueprintGrid
{
    private const string m_id = "Dynamic";
    private readonly SerializedGrid m_serializedGrid;

    public DynamicBlueprintGrid(SerializedGrid serializedGrid) => m_serializedGrid = serializedGrid;

    public string id => m_id;
    public Vector2Int position => m_serializedGrid.position;
    public int width => m_serializedGrid.width;
    public int height => m_serializedGrid.height;
    public Vector2Int size => new(width, height);
    public int count => width * height;
    public Rect aabb => new(0, 0, width, height);

    public int GetEnabledFlagsCount()
    {
        int enabled = 0;
        foreach (bool flag in m_serializedGrid.flags ?? []) if (flag) enabled++;
        return enabled;
    }

    public bool IsOutOfBounds(int x, int y) => x < 0 || y < 0 || x >= width || y >= height;
    public bool IsOutOfBounds(Vector2Int cell) => IsOutOfBounds(cell.x, cell.y);

    public bool GetFlag(int x, int y)
    {
        if (IsOutOfBounds(x, y)) return false;
        var flags = m_serializedGrid.flags;
        int index = x + y * width;
        return flags != null && index < flags.Length && flags[index];
    }

    public bool GetFlag(Vector2Int cell) => GetFlag(cell.x, cell.y);

    /// <summary>The stored grid itself.</summary>
    public SerializedGrid Serialize() => m_serializedGrid;
}

/// <summary>A generated block's part over its stored record, with the block's material and durability.</summary>
public sealed class DynamicBlueprintPart : IBlueprintPart
{
    private readonly LazyManagers m_managers;
    private readonly SerializedPart m_serializedPart;
    private readonly Matrix4x4 m_blockMatrix;
    private readonly CastlePartMaterial? m_material;
    private readonly float m_durability;

    public DynamicBlueprintPart(SerializedPart serializedPart, Matrix4x4 blockMatrix, CastlePartMaterial? material, float durability, LazyManagers managers)
    {
        m_serializedPart = serializedPart;
        m_blockMatrix = blockMatrix;
        m_material = material;
        m_durability = durability;
        m_managers = managers;
    }

    public Shape shape => m_serializedPart.shape ??= Shape.CreateEmpty();

    public CastlePartMaterialId materialId => material.id;

    /// <summary>The block's material; the invalid material when no material fits the block's tier.</summary>
    public CastlePartMaterial material => m_material ?? m_managers.partMaterials.invalidMaterial;

    public Matrix4x4 localToWorldMatrix => LocalToWorld(m_serializedPart);

    public InitialMatrices initialMatrices
    {
        get
        {
            var measures = m_serializedPart.shapePrecalculations;
            return BlueprintPartHelper.GenerateInitialMatrices(measures?.longerAngle ?? 0f, measures?.longerAABB ?? default, localToWorldMatrix, m_blockMatrix);
        }
    }

    public float? durability => m_durability;

    public IPartPrecalculatedMeshesData? precalculatedMeshesData =>
        m_managers.partMaterials.triangulationCache.GetPrecalculatedMeshes(m_serializedPart.trianglulationId);

    /// <summary>The stored part itself.</summary>
    public SerializedPart Serialize() => m_serializedPart;

    /// <summary>Translation, then the z turn in degrees, then the scale.</summary>
    public static Matrix4x4 LocalToWorld(SerializedPart part) => MatrixHelper.TRS(part.position, part.rotation, part.scale);
}

/// <summary>A generated block's joint: soft hinges between every pair of the parts meeting at a stored point.</summary>
public sealed class DynamicBlueprintJoint : IBlueprintJoint
{
    public sealed class Connection : IJointConnection
    {
        public Connection(IBlueprintPart? firstPart, int? firstBlockId, IBlueprintPart? secondPart, int? secondBlockId, Vector2 positionInFirstPart)
        {
            this.firstPart = firstPart;
            this.firstBlockId = firstBlockId;
            this.secondPart = secondPart;
            this.secondBlockId = secondBlockId;
            this.positionInFirstPart = positionInFirstPart;
        }

        public IBlueprintPart? firstPart { get; }
        public int? firstBlockId { get; }
        public IBlueprintPart? secondPart { get; }
        public int? secondBlockId { get; }
        public Vector2 positionInFirstPart { get; }
    }

    private readonly List<Connection> m_connections = new();

    /// <summary>One connection per pair of the joint's parts, in index order, at the joint point in the first part's coordinates.</summary>
    public DynamicBlueprintJoint(SerializedJoint joint, IReadOnlyList<Placed<IBlueprintPart>> parts)
    {
        var indices = joint.partIndices ?? [];
        for (int a = 0; a < indices.Length; a++)
        {
            var first = parts[indices[a]];
            var local = MatrixHelper.MultiplyPoint(MatrixHelper.Inverse(first.matrix), joint.worldPosition);
            for (int b = a + 1; b < indices.Length; b++)
                m_connections.Add(new Connection(first.blueprint, null, parts[indices[b]].blueprint, null, local));
        }
    }

    /// <summary>A joint of one connection between parts of two blocks.</summary>
    public DynamicBlueprintJoint(IBlueprintPart? firstPart, int? firstBlockId, IBlueprintPart? secondPart, int? secondBlockId, Vector2 positionInFirstPart) =>
        m_connections.Add(new Connection(firstPart, firstBlockId, secondPart, secondBlockId, positionInFirstPart));

    public JointType jointType => JointType.Soft;

    public IReadOnlyList<Connection> connections => m_connections;

    public IEnumerable<IJointConnection> GetConnections() => m_connections;
}

public sealed class DynamicBlueprintAnchor : IBlueprintAnchor
{
    private readonly Placed<IBlueprintPart> m_connectedPart;

    public DynamicBlueprintAnchor(Placed<IBlueprintPart> connectedPart) => m_connectedPart = connectedPart;

    public Placed<IBlueprintPart> connectedPart => m_connectedPart;
}

/// <summary>The unit of a generated block; its type is read from the stored block, so it follows changes of it.</summary>
public class DynamicBlueprintUnit : IBlueprintUnit
{
    protected readonly SerializedBlock m_serializedBlock;

    public DynamicBlueprintUnit(SerializedBlock serializedBlock) => m_serializedBlock = serializedBlock;

    public UnitType unitType => m_serializedBlock.unit?.unitType ?? UnitType.None;
}

public sealed class DynamicBlueprintWeapon : DynamicBlueprintUnit, IBlueprintWeapon
{
    private readonly DynamicBlock m_block;

    public DynamicBlueprintWeapon(SerializedBlock serializedBlock, DynamicBlock block) : base(serializedBlock) => m_block = block;

    /// <summary>The block's current damage, so an upgrade shows at once.</summary>
    public float damage => m_block.parameters.damage;
}
