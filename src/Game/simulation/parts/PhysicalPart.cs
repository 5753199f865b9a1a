using System.Numerics;
using Clipper2Lib;
using DynamicBlocks.Serialization;
using Engine.Objects;
using Engine.Physics;
using Gameplay.Blueprints;
using Gameplay.Simulation.Events;
using Shapes;

namespace Gameplay.Simulation;

/// <summary>
/// A castle polygon or a piece of one in battle. Its object stands at the polygon's centroid with no
/// turn: the polygon is kept in those centred coordinates, already turned to its world orientation,
/// and the body then moves and turns it under physics.
/// </summary>
public class PhysicalPart : PhysicalEntity
{
    public class InitialPartData : InitialEntityData
    {
        public Placed<IBlueprintPart> placed;
        public Matrix4x4 parentMatrix;
        public bool isPiece;
        public float avgCastleDurability;
        /// <summary>Written by the part's initialisation: blueprint coordinates to the world.</summary>
        public Matrix4x4 outLocalBlueprintToPart;

        public InitialPartData(GameplaySimulation simulation, Identificator identificator, Placed<IBlueprintPart> placed, Matrix4x4 parentMatrix,
            bool isPiece, float avgCastleDurability) : base(simulation, identificator)
        {
            this.placed = placed;
            this.parentMatrix = parentMatrix;
            this.isPiece = isPiece;
            this.avgCastleDurability = avgCastleDurability;
        }
    }

    public const float ColliderSimplifyTolerance = 0.01f;
    public const float ColliderSimplifyMinDistance = 0.01f;

    [Engine.Serialization.SerializeField] private Rigidbody2D? m_body;
    [Engine.Serialization.SerializeField] private PolygonCollider2D? m_collider;
    private Shape m_shape = Shape.CreateEmpty();
    private CastlePartMaterial? m_material;
    private InitialMatrices? m_initialMatrices;
    private float m_durability;
    private bool m_isPiece;
    private readonly List<Joint2D> m_joints = new();
    private Matrix4x4 m_shapeTransformationMatrix = Matrix4x4.Identity;

    /// <summary>The template wires the part's body and collider.</summary>
    public void SetPhysics(Rigidbody2D body, PolygonCollider2D collider)
    {
        m_body = body;
        m_collider = collider;
    }

    public override Rigidbody2D? body => m_body;
    public PolygonCollider2D? collider => m_collider;
    /// <summary>The polygon in the part's local coordinates: origin at its centroid, world axes at creation.</summary>
    public Shape shape => m_shape;
    /// <summary>None in the preview modes.</summary>
    public CastlePartMaterial? material => m_material;
    public InitialMatrices? initialMatrices => m_initialMatrices;
    public float durability => m_durability;
    public bool isPiece => m_isPiece;
    public IReadOnlyList<Joint2D> joints => m_joints;
    /// <summary>From the part blueprint's own coordinates to the part's local coordinates.</summary>
    public Matrix4x4 shapeTransformationMatrix => m_shapeTransformationMatrix;

    public override void Init(InitialEntityData data)
    {
        if (data is not InitialPartData partData)
            throw new ArgumentException($"A part is made from part start data, not {data?.GetType().Name ?? "nothing"}.", nameof(data));
        var blueprint = partData.placed.blueprint ?? throw new ArgumentException("A part is made from a part blueprint.", nameof(data));
        partData.identificator = partData.identificator.InBlock(partData.placed.blockId);
        base.Init(partData);

        m_initialMatrices = new InitialMatrices(blueprint.initialMatrices);
        m_durability = blueprint.durability ?? partData.avgCastleDurability;
        m_isPiece = partData.isPiece;

        var shape = blueprint.shape;
        var m = MatrixHelper.Compose(partData.parentMatrix, partData.placed.matrix);
        var centroid = shape.centroid ?? throw new ArgumentException("A part needs a polygon: its blueprint's shape is empty.", nameof(data));
        var c = MatrixHelper.MultiplyPoint(m, centroid);
        Transform.Position = c;
        Transform.LocalZ = 0f;
        Transform.Rotation = 0f;
        Transform.LocalScale = Vector2.One;
        partData.outLocalBlueprintToPart = m;
        m_shapeTransformationMatrix = MatrixHelper.Compose(Matrix4x4.CreateTranslation(-c.X, -c.Y, 0f), m);
        var partShape = shape.Transformed(m_shapeTransformationMatrix);
        m_initialMatrices.Multiply(MatrixHelper.Inverse(m_shapeTransformationMatrix));

        if (m_body != null)
        {
            // A pooled part wakes up where it is put, at rest.
            m_body.Position = c;
            m_body.Rotation = 0f;
            m_body.Velocity = Vector2.Zero;
            m_body.AngularVelocity = 0f;
        }
        InitPhysics(partShape, blueprint.material);
    }

    public void InitPhysics(Shape shape, CastlePartMaterial? material)
    {
        m_shape = shape;
        m_material = null;
        if (simulation!.simulationMode != GameplaySimulationMode.Physical)
        {
            if (m_body != null && m_collider != null) DisablePhysics(m_body, m_collider);
            return;
        }
        if (m_body != null && m_collider != null) EnablePhysics(m_body, m_collider);
        InitCollider();
        if (material != null) InitPhysicalSettings(material);
    }

    /// <summary>The collider takes the polygon simplified, holes and all, and the part keeps the simplified one.</summary>
    public void InitCollider()
    {
        m_shape.Simplify(ColliderSimplifyTolerance, ColliderSimplifyMinDistance);
        if (m_collider != null) m_shape.ExportAsPolygonCollider(m_collider, SpaceType.Local, keepHoles: true);
    }

    public void InitPhysicalSettings(CastlePartMaterial material)
    {
        m_material = material;
        if (m_body != null)
        {
            m_body.SharedMaterial = material.physicsMaterial;
            m_body.LinearDrag = material.linearDrag;
            m_body.AngularDrag = material.angularDrag;
            m_body.GravityScale = material.gravityScale;
        }
        if (m_collider != null) m_collider.Density = material.density;
        int layer = material.partLayer == PartLayer.Secondary ? playerId.partSecondaryLayer : playerId.partMainLayer;
        if (m_body != null) m_body.GameObject.Layer = layer;
        if (m_collider != null) m_collider.GameObject.Layer = layer;
    }

    /// <summary>Destruction gives the part its largest remaining polygon, already in the part's coordinates.</summary>
    public void ChangeShape(Shape newShape)
    {
        m_shape = newShape ?? throw new ArgumentNullException(nameof(newShape));
        InitCollider();
        simulation?.eventBus.Raise(new ShapeChanged(this));
    }

    /// <summary>0 inside the polygon, else the distance from the point to its nearest edge.</summary>
    public float DistanceToPoint(Vector2 worldPosition) => m_shape.DistanceToPoint(Transform.InverseTransformPoint(worldPosition));

    /// <summary>Records a hinge whose first part this is, so that it goes with the part.</summary>
    public void AddJoint(Joint2D joint) => m_joints.Add(joint);

    public override bool MarkDestroyed()
    {
        if (!base.MarkDestroyed()) return false;
        simulation?.eventBus.Raise(new EntityDestroyed<PhysicalPart>(this));
        return true;
    }

    public override void OnBeforeRecycle()
    {
        base.OnBeforeRecycle();
        foreach (var joint in m_joints) PhysicalJoint.DestroyJointComponent(joint);
        m_joints.Clear();
    }

    public override void OnAfterRecycle()
    {
        base.OnAfterRecycle();
        // Reused, the part joins the world empty, as a new one does, and takes its outline in Init: pieces
        // of its old outline would pass through the world first and change the order it pairs contacts in.
        if (m_collider != null) m_collider.PathCount = 0;
        if (m_body != null) m_body.SharedMaterial = null;
    }

    public override Vector2 position
    {
        get => m_body != null ? m_body.Position : base.position;
        set
        {
            if (m_body != null) m_body.Position = value;
            base.position = value;
        }
    }
}

/// <summary>A part blueprint made from a live part, from which a piece of it is created.</summary>
public sealed class ChippedBlueprintPart : IBlueprintPart
{
    private readonly Shape m_shape;
    private readonly CastlePartMaterialId m_materialId;
    private readonly CastlePartMaterial m_material;
    private readonly InitialMatrices m_initialMatrices;
    private readonly float m_durability;

    public ChippedBlueprintPart(PhysicalPart part) : this(part, part.shape) { }

    public ChippedBlueprintPart(PhysicalPart part, Shape shape)
    {
        ArgumentNullException.ThrowIfNull(part);
        m_shape = shape;
        m_material = part.material ?? throw new ArgumentException("Only a part of a physical simulation breaks into pieces.", nameof(part));
        m_materialId = m_material.id;
        m_initialMatrices = part.initialMatrices ?? throw new ArgumentException("The part is not initialised.", nameof(part));
        m_durability = part.durability;
    }

    public Shape shape => m_shape;
    public CastlePartMaterialId materialId => m_materialId;
    public CastlePartMaterial material => m_material;
    public InitialMatrices initialMatrices => m_initialMatrices;
    public float? durability => m_durability;
    public IPartPrecalculatedMeshesData? precalculatedMeshesData => null;

    /// <summary>A piece is never stored.</summary>
    public SerializedPart Serialize() => throw new NotImplementedException("A piece of a part is never stored.");
}
