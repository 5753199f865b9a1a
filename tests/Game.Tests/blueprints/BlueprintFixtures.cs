/*
 * Supplies the blueprint tests with a block whose contents are plain lists, and with square shapes
 * for parts. Tests fill the lists directly or through the chained With methods, and the interface
 * properties read the same lists at each access, so later additions show up at once. Sums over
 * units, durability, energy and tiers can thus be checked against exact inputs.
 */
using System.Numerics;
using DynamicBlocks;
using Gameplay.Blueprints;
using Shapes;

namespace Game.Tests.Blueprints;

/// <summary>A block made of plain lists, to feed the building formulas exact inputs.</summary>
internal sealed class TestBlock : IBlueprintBlock
{
    /// <summary>
    /// Any unit type can be given, and each unit counts as a weapon. A king or shield made by
    /// WithUnits therefore takes part in damage sums, with damage 0.
    /// </summary>
    public sealed class Unit(UnitType type, float weaponDamage = 0f) : IBlueprintWeapon
    {
        public UnitType unitType => type;
        public float damage => weaponDamage;
    }

    /// <summary>
    /// One producer serves as a source of durability, energy and tier together, and arguments left
    /// out count as 0. A negative power or mana stands for supply instead of demand.
    /// </summary>
    public sealed class Producer(int durabilityUI = 0, float durability = 0f, int power = 0, int mana = 0, int tier = 0)
        : ICastleDurabilityProducer, ICastleEnergyСonsumer, ITierProducer
    {
        private readonly int m_durabilityUI = durabilityUI;
        private readonly float m_durability = durability;
        private readonly Tier m_tier = new(tier);

        /// <summary>
        /// These members are implemented explicitly, so they can be reached only through their
        /// interfaces.
        /// </summary>
        int ICastleDurabilityProducer.durabilityUI => m_durabilityUI;
        float ICastleDurabilityProducer.durability => m_durability;
        public int powerConsumption => power;
        public int manaConsumption => mana;
        Tier ITierProducer.tier => m_tier;
    }

    public readonly List<Placed<IBlueprintPart>> partList = new();
    public readonly List<Placed<IBlueprintJoint>> jointList = new();
    public readonly List<Placed<IBlueprintAnchor>> anchorList = new();
    public readonly List<Placed<IBlueprintUnit>> unitList = new();
    public readonly List<Producer> producers = new();

    public string id { get; set; } = "test";
    /// <summary>
    /// Not zero by default, so a test can tell a copied anchor point from a reset one.
    /// </summary>
    public Vector2 anchorPoint { get; set; } = new(3, 4);
    public IBlueprintGrid? grid => null;
    public IEnumerable<Placed<IBlueprintPart>> parts => partList;
    public IEnumerable<Placed<IBlueprintJoint>> joints => jointList;
    public IEnumerable<Placed<IBlueprintAnchor>> anchors => anchorList;
    public int anchorsCount => anchorList.Count;
    /// <summary>
    /// Worked out again from the current units at each read.
    /// </summary>
    public UnitGroup blockType => BuildingHelper.GetBlockType(this);
    /// <summary>
    /// The filter runs when enumerated and gives an empty sequence for a missing type, never null,
    /// which GetUnitsCount relies on. A unit placed with a null blueprint would throw here.
    /// </summary>
    public IEnumerable<Placed<IBlueprintUnit>>? GetUnits(UnitType unitType) => unitList.Where(u => u.blueprint!.unitType == unitType);
    public int GetUnitsCount(UnitType unitType) => GetUnits(unitType)!.Count();
    public IEnumerable<ICastleEnergyСonsumer> energyСonsumers => producers;
    public IEnumerable<ICastleDurabilityProducer> durabilityProducers => producers;
    public IEnumerable<ITierProducer> tierProducers => producers;

    /// <summary>
    /// Units get block id 7, which differs from the ids that the tests stamp later.
    /// </summary>
    public TestBlock WithUnits(params UnitType[] types)
    {
        foreach (var type in types) unitList.Add(new Placed<IBlueprintUnit>(new Unit(type), 7));
        return this;
    }

    public TestBlock WithWeapons(params float[] damages)
    {
        foreach (float damage in damages) unitList.Add(new Placed<IBlueprintUnit>(new Unit(UnitType.Cannon, damage), 7));
        return this;
    }
}

internal static class BlueprintShapes
{
    /// <summary>
    /// Corners run counter-clockwise from the lower left with y pointing up, which makes the
    /// contour's area positive.
    /// </summary>
    public static Shape Square(float x, float y, float size = 1f) =>
        Shape.CreateFromVertices(new[] { new Vector2(x, y), new Vector2(x + size, y), new Vector2(x + size, y + size), new Vector2(x, y + size) }, true);
}
