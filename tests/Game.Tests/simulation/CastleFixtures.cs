/*
 * Builds castle blueprints in memory, so a test can give the simulation known geometry. A test
 * creates a TestBuilding, calls AddPart for its parts, and hands the returned objects to
 * TestConnection entries for AddJoint; units and durability producers are added straight to the
 * public lists. The building then serves those lists through the blueprint interfaces. Matrix and
 * block id belong to the placement around an element, not to the part or joint itself.
 */
using System.Numerics;
using DynamicBlocks.Serialization;
using Engine.Rendering;
using Gameplay.Blueprints;
using Shapes;

namespace Game.Tests.Simulation;

/// <summary>Hand-made blueprint elements: parts, joints and buildings laid out in code.</summary>
internal static class CastleFixtures
{
    public static readonly CastlePartMaterial Stone = new("Stone");
    public static readonly CastlePartMaterial Glass = new("Glass", PartLayer.Secondary);

    public static InitialMatrices NoMatrices() =>
        new(Matrix4x4.Identity, Matrix4x4.Identity, Matrix4x4.Identity, Matrix4x4.Identity, Matrix4x4.Identity);

    public static Shape Box(float x, float y, float width, float height) => Shape.CreateFromRect(new Rect(x, y, width, height));

    /// <summary>
    /// Scale stays at one, so a unit box placed with At(5, 0) covers x from 5 to 6 and has its
    /// centre at 5.5.
    /// </summary>
    public static Matrix4x4 At(float x, float y, float rotation = 0f) => Engine.Objects.MatrixHelper.TRS(new Vector2(x, y), rotation, Vector2.One);

    internal sealed class TestPart : IBlueprintPart
    {
        public TestPart(Shape shape, float? durability = null, CastlePartMaterial? material = null)
        {
            this.shape = shape;
            this.durability = durability;
            // Parts given no material share the one Stone instance, and so its id.
            this.material = material ?? Stone;
        }

        public Shape shape { get; }
        public CastlePartMaterialId materialId => material.id;
        public CastlePartMaterial material { get; }
        public InitialMatrices initialMatrices { get; } = NoMatrices();
        /// <summary>
        /// Null means the part brings no value of its own. In the generation test such a part gets
        /// 20 from producers of 10 and 30, while its neighbour keeps its own 5.
        /// </summary>
        public float? durability { get; }
        public IPartPrecalculatedMeshesData? precalculatedMeshesData => null;
        /// <summary>
        /// Throws, so these parts only suit paths that do not save a blueprint.
        /// </summary>
        public SerializedPart Serialize() => throw new NotSupportedException();
    }

    internal sealed class TestConnection : IJointConnection
    {
        public IBlueprintPart? firstPart { get; init; }
        public int? firstBlockId { get; init; }
        public IBlueprintPart? secondPart { get; init; }
        /// <summary>
        /// Left null when the part is in the joint's own block. A joint that reaches into another
        /// block names it here, as when a joint of block 3 holds a part of block 0.
        /// </summary>
        public int? secondBlockId { get; init; }
        /// <summary>
        /// Measured before placement: (1, 0.5) on a unit box is the middle of its right edge,
        /// wherever the box stands.
        /// </summary>
        public Vector2 positionInFirstPart { get; init; }
    }

    internal sealed class TestJoint : IBlueprintJoint
    {
        public TestJoint(JointType jointType, params TestConnection[] connections)
        {
            this.jointType = jointType;
            this.connections = connections;
        }

        public JointType jointType { get; }
        public TestConnection[] connections { get; }
        public IEnumerable<IJointConnection> GetConnections() => connections;
    }

    internal sealed class Durability : ICastleDurabilityProducer
    {
        public Durability(float durability) => this.durability = durability;
        /// <summary>
        /// The cast drops the fraction, so 9.9 reads as 9.
        /// </summary>
        public int durabilityUI => (int)durability;
        public float durability { get; }
    }

    /// <summary>A building whose elements are listed by hand, with their placements.</summary>
    internal class TestBuilding : IBlueprintCastle, IBlueprintBlock
    {
        public string id { get; init; } = "Test";
        public Vector2 anchorPoint { get; set; }
        public float projectionWidth { get; set; }
        public IBlueprintGrid? grid { get; set; }
        public readonly List<Placed<IBlueprintPart>> partsList = new();
        public readonly List<Placed<IBlueprintJoint>> jointsList = new();
        public readonly List<Placed<IBlueprintUnit>> unitsList = new();
        public readonly List<ICastleDurabilityProducer> durabilities = new();

        public IEnumerable<Placed<IBlueprintPart>> parts => partsList;
        public IEnumerable<Placed<IBlueprintJoint>> joints => jointsList;
        /// <summary>
        /// The filter is lazy and runs again on each enumeration, so it sees units added later.
        /// Each placement must hold a blueprint, or reading its unitType throws.
        /// </summary>
        public IEnumerable<Placed<IBlueprintUnit>>? GetUnits(UnitType unitType) => unitsList.Where(u => u.blueprint!.unitType == unitType);
        public int GetUnitsCount(UnitType unitType) => GetUnits(unitType)!.Count();
        public IEnumerable<ICastleEnergyСonsumer> energyСonsumers => [];
        public IEnumerable<ICastleDurabilityProducer> durabilityProducers => durabilities;
        public IEnumerable<ITierProducer> tierProducers => [];
        public IEnumerable<Placed<IBlueprintAnchor>> anchors => [];
        public int anchorsCount => 0;
        public UnitGroup blockType => UnitGroup.None;

        /// <summary>
        /// The shape stays in its own coordinates and the matrix alone places it. Keep the returned
        /// part: connections must refer to this same object.
        /// </summary>
        public TestPart AddPart(Shape shape, Matrix4x4 matrix, int blockId = -1, float? durability = null, CastlePartMaterial? material = null)
        {
            var part = new TestPart(shape, durability, material);
            partsList.Add(new Placed<IBlueprintPart>(part, matrix, blockId));
            return part;
        }

        public TestJoint AddJoint(JointType type, int blockId, params TestConnection[] connections)
        {
            var joint = new TestJoint(type, connections);
            // The connection points are already relative to the first part, so the placement only
            // has to carry the block id.
            jointsList.Add(new Placed<IBlueprintJoint>(joint, Matrix4x4.Identity, blockId));
            return joint;
        }
    }
}
