/*
 * Pins down the formulas that summarise a block or building: its group, shown damage, energy,
 * stats text, tiers, durability, column ranges and name. Inputs come from the list-based test
 * block or a small grid, so each result can be worked out by hand. Configuration matters only for
 * the damage ratio, and the name test alone needs a full world with managers. The lazy sequences
 * that wrap elements with a block id and matrix are checked here too.
 */
using System.Numerics;
using Game.App.Config;
using Game.Tests.Blocks;
using Gameplay.Blueprints;
using TextUtils;

namespace Game.Tests.Blueprints;

public class BuildingHelperTests
{
    /// <summary>
    /// A single settings record with just the ratio filled in.
    /// </summary>
    private static ConfigData Config(float visualDamageRatio) => new() { settings = [new Settings { visualDamageRatio = visualDamageRatio }] };

    /// <summary>
    /// Groups are tried in a fixed order, king before weapon before gadget, so the order of units
    /// in the block has no effect: a cannon listed ahead of a king still gives King.
    /// </summary>
    [Theory]
    [InlineData(new UnitType[0], UnitGroup.None)]
    [InlineData(new[] { UnitType.Cannon, UnitType.King }, UnitGroup.King)]
    [InlineData(new[] { UnitType.Shield, UnitType.Cannon }, UnitGroup.Weapon)]
    [InlineData(new[] { UnitType.Telecinetic }, UnitGroup.Gadget)]
    [InlineData(new[] { UnitType.GhostCannon, UnitType.Trumpeter }, UnitGroup.Weapon)]
    public void The_block_type_is_the_first_group_holding_a_unit(UnitType[] units, UnitGroup expected) =>
        Assert.Equal(expected, BuildingHelper.GetBlockType(new TestBlock().WithUnits(units)));

    /// <summary>
    /// Rounding comes last, after summing and scaling. Rounding each weapon first would turn the
    /// 0.3 pair into 0 instead of 6.
    /// </summary>
    [Theory]
    [InlineData(10.25f, 10.25f, 1f, 20)] // 20.5 goes to the even 20
    [InlineData(10.75f, 10.75f, 1f, 22)] // 21.5 goes to the even 22
    [InlineData(1.25f, 0f, 2f, 2)]       // 2.5 goes to 2
    [InlineData(0.3f, 0.3f, 10f, 6)]
    public void Shown_damage_is_the_summed_weapon_damage_times_the_ratio_rounded_half_to_even(float first, float second, float ratio, int expected)
    {
        // The king adds a unit with damage 0, which must not alter the sum.
        var block = new TestBlock().WithWeapons(first, second).WithUnits(UnitType.King);
        Assert.Equal(expected, BuildingHelper.GetDamageUI(block, Config(ratio)));
    }

    /// <summary>
    /// Consumption is split by sign for each producer before summing, so 12 and -30 give a demand
    /// of 12 and a supply of 30, not a net -18.
    /// </summary>
    [Fact]
    public void Info_counts_units_and_splits_consumption_into_demand_and_supply()
    {
        var block = new TestBlock().WithUnits(UnitType.Shield, UnitType.Shield, UnitType.King).WithWeapons(4f);
        block.producers.Add(new TestBlock.Producer(durabilityUI: 100, power: -30, mana: 5));
        block.producers.Add(new TestBlock.Producer(durabilityUI: 50, power: 12, mana: -7));

        var info = BuildingHelper.GetInfo(block, Config(1f));

        // A type absent from the block, here the laser, can still be looked up and reads 0.
        Assert.Equal((2, 1, 1, 0), (info.units[UnitType.Shield], info.units[UnitType.King], info.units[UnitType.Cannon], info.units[UnitType.Laser]));
        var p = info.parameters;
        Assert.Equal((12, 30, 5, 7), (p.powerConsumption, p.maxPower, p.manaConsumption, p.maxMana));
        Assert.Equal((4, 150), (p.damageUI, p.durabilityUI));
        Assert.Equal(BuildingHelper.GetStatsString(150, 4, 1), info.ToStatsString());
    }

    [Theory]
    [InlineData(1500, 0, 1, "<sprite name=King>{k}  <sprite name=Shield>{d}")]
    [InlineData(1500, 20, 0, "<sprite name=Damage>{a}  <sprite name=Shield>{d}")]
    [InlineData(7, 0, 0, "<sprite name=Shield>{d}")]
    [InlineData(0, 3, 2, "<sprite name=King>{k}  <sprite name=Damage>{a}  <sprite name=Shield>{d}")]
    public void Stats_show_kings_and_damage_when_present_and_durability_always_last(int durability, int damage, int kings, string pattern)
    {
        // Numbers go through the same formatter as the tested code, so this test fixes the order
        // and the icons, not how numbers are shortened.
        string expected = pattern.Replace("{k}", NumbersFormatter.ToKMB(kings)).Replace("{a}", NumbersFormatter.ToKMB(damage)).Replace("{d}", NumbersFormatter.ToKMB(durability));
        Assert.Equal(expected, BuildingHelper.GetStatsString(durability, damage, kings));
        // A null block is accepted and yields no text instead of an exception.
        Assert.Equal("", BuildingHelper.GetStatsString(null, Config(1f)));
    }

    [Fact]
    public void Tiers_and_durability_summaries()
    {
        var block = new TestBlock();
        // Without producers the averages are 0, so the division by their count must be avoided.
        Assert.Equal((0, 0, 0f), BuildingHelper.CalculateCastlesTier(block));
        Assert.Equal(0f, BuildingHelper.GetAvgDurability(block));

        block.producers.Add(new TestBlock.Producer(durability: 10f, tier: 3));
        block.producers.Add(new TestBlock.Producer(durability: 20f, tier: 8));
        block.producers.Add(new TestBlock.Producer(durability: 60f, tier: 7));
        // Lowest tier, highest tier and average: (3 + 8 + 7) / 3 = 6. Average durability is (10 +
        // 20 + 60) / 3 = 30.
        Assert.Equal((3, 8, 6f), BuildingHelper.CalculateCastlesTier(block));
        Assert.Equal(30f, BuildingHelper.GetAvgDurability(block));
    }

    [Fact]
    public void Column_ranges_anchor_point_and_height_of_a_grid()
    {
        var grid = new BlueprintGrid("g", 10, 6);
        grid.SetFlag(2, 3, true, false);
        grid.SetFlag(6, 4, true, false);
        grid.SetFlag(4, 0, true, false);
        grid.SetFlag(5, 0, true, false);

        // A range is the first column and a number of columns, so columns 2 to 6 give (2, 5),
        // including empty ones between. The anchor point is the middle of that range, 2 + 5 / 2 =
        // 4.5.
        Assert.Equal((2, 5), BuildingHelper.GetFullRange(grid));
        Assert.Equal((new Vector2(4.5f, 0), 5f), BuildingHelper.GetAnchorPoint(grid));
        // Only row 0 counts for the bottom range, where columns 4 and 5 are enabled.
        Assert.Equal((4, 2), BuildingHelper.GetBottomRange(grid));
        // The highest enabled row is 4, and the height counts rows from the ground, hence 5.
        Assert.Equal(5, BuildingHelper.GetMaxHeight(grid.width, grid.height, grid.GetFlag));

        // With nothing enabled a range starts at the middle column, 7 / 2 = 3 in whole numbers,
        // and has length 0.
        var empty = new BlueprintGrid("e", 7, 3);
        Assert.Equal((3, 0), BuildingHelper.GetFullRange(empty));
        Assert.Equal((3, 0), BuildingHelper.GetBottomRange(empty));
        Assert.Equal((new Vector2(3, 0), 0f), BuildingHelper.GetAnchorPoint(empty));
        Assert.Equal(0, BuildingHelper.GetMaxHeight(7, 3, empty.GetFlag));
        // With no columns the result is zero even though the callback would report each cell as
        // enabled.
        Assert.Equal((0, 0), BuildingHelper.GetFullRange(0, 5, (_, _) => true));
    }

    [Fact]
    public void Placed_sequences_are_lazy_restartable_and_not_resettable()
    {
        var part = new BlueprintPart(BlueprintShapes.Square(0, 0), "Stone");
        var placed = BuildingHelper.GetPlaced<IBlueprintPart>([part], 4);
        // Moved after GetPlaced was called; the new position still shows because the matrix is
        // read during enumeration.
        part.localPosition = new Vector2(2, 1);

        var first = placed.Single();
        Assert.Equal((4, new Vector3(2, 1, 0)), (first.blockId, first.matrix.Translation));
        // Restamping wraps the same part under a new id, so unwrapping returns the identical
        // object.
        var restamped = BuildingHelper.ChangeBlockId(placed, 9).ToList();
        Assert.Equal(9, restamped.Single().blockId);
        Assert.Same(part, BuildingHelper.GetUnplaced(restamped).Single());

        using var enumerator = placed.GetEnumerator();
        // To start over, take a new enumerator; Reset is not supported.
        Assert.Throws<NotSupportedException>(enumerator.Reset);
        // An element of the wrong type fails with a cast exception and is not skipped. ToList
        // forces the enumeration.
        Assert.Throws<InvalidCastException>(() => BuildingHelper.GetPlaced<IBlueprintJoint>([part], 0).ToList());
    }

    [Fact]
    public void A_block_is_named_by_its_unit_types_once_each_and_the_block_word()
    {
        using var world = new BlocksWorld();
        var kingAndCannons = new TestBlock().WithUnits(UnitType.Cannon, UnitType.King, UnitType.Cannon);

        // The king comes first although a cannon was added before it, and the second cannon adds
        // nothing to the name.
        Assert.Equal("King+Cannon Block", BuildingHelper.GetBlockName(kingAndCannons, world.managers));
        Assert.Equal("Empty block", BuildingHelper.GetBlockName(new TestBlock(), world.managers));
    }
}
