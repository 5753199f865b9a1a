/*
 * Pins down the tables and parsers that UnitTypeExtensions offers for unit types and groups. The
 * tests check the group of a type pair by pair, then the order and contents of the lists, then the
 * conversion of text. A failed parse shows as the value None plus a warning, so the parsing tests
 * open a LogCapture before they call the parser and read the warnings from it afterwards.
 */
using Engine.Platform;
using Game.Tests.Core;
using Gameplay.Blueprints;

namespace Game.Tests.Blueprints;

public class UnitTypesTests
{
    [Theory]
    [InlineData(UnitType.King, UnitGroup.King)]
    [InlineData(UnitType.Shield, UnitGroup.Gadget)]
    [InlineData(UnitType.Cannon, UnitGroup.Weapon)]
    [InlineData(UnitType.Mortar, UnitGroup.Weapon)]
    [InlineData(UnitType.Laser, UnitGroup.Weapon)]
    [InlineData(UnitType.Trumpeter, UnitGroup.Gadget)]
    [InlineData(UnitType.Telecinetic, UnitGroup.Gadget)]
    [InlineData(UnitType.GhostCannon, UnitGroup.Weapon)]
    public void Every_unit_type_has_its_group(UnitType type, UnitGroup group) => Assert.Equal(group, type.GetGroup());

    [Fact]
    public void Tables_list_units_in_value_order_and_groups_in_membership_order()
    {
        Assert.Equal(8, UnitTypeExtensions.unitCount);
        Assert.Equal([UnitType.King, UnitType.Shield, UnitType.Cannon, UnitType.Mortar, UnitType.Laser, UnitType.Trumpeter, UnitType.Telecinetic, UnitType.GhostCannon],
            UnitTypeExtensions.GetUnits());
        Assert.Equal([UnitGroup.King, UnitGroup.Weapon, UnitGroup.Gadget, UnitGroup.None], UnitTypeExtensions.GetGroups());

        var weapons = UnitTypeExtensions.GetUnits(UnitGroup.Weapon);
        Assert.Equal([UnitType.Cannon, UnitType.Mortar, UnitType.Laser, UnitType.GhostCannon], weapons);
        // Enumerating the same result a second time must give the same four units, so the returned
        // sequence has to start afresh for each loop.
        Assert.Equal([UnitType.Cannon, UnitType.Mortar, UnitType.Laser, UnitType.GhostCannon], weapons);
        Assert.Equal([UnitType.Shield, UnitType.Trumpeter, UnitType.Telecinetic], UnitTypeExtensions.GetUnits(UnitGroup.Gadget));
        Assert.Empty(UnitTypeExtensions.GetUnits(UnitGroup.None));
        // A group cast from a bare number gives an empty sequence, as None does, instead of an
        // exception.
        Assert.Empty(UnitTypeExtensions.GetUnits((UnitGroup)9));
        using var enumerator = weapons.GetEnumerator();
        // The enumerator cannot be rewound; a caller that wants to start over asks the sequence
        // for a new one.
        Assert.Throws<NotSupportedException>(enumerator.Reset);
    }

    /// <summary>
    /// Numeric text is accepted as well: "3" gives Mortar, which stands at index 3 of the value
    /// order when King is 0.
    /// </summary>
    [Theory]
    [InlineData("cannon", UnitType.Cannon)]
    [InlineData("GHOSTCANNON", UnitType.GhostCannon)]
    [InlineData("Telecinetic", UnitType.Telecinetic)]
    [InlineData("3", UnitType.Mortar)]
    public void Unit_names_parse_without_regard_to_case(string text, UnitType expected)
    {
        using var log = new LogCapture();
        Assert.Equal(expected, UnitTypeExtensions.ParseTypeString(text));
        Assert.Empty(log.Of(LogType.Warning));
    }

    /// <summary>
    /// Being a number is not enough, as "42" matches no unit, and the literal "None" is reported as
    /// invalid although None is also the result.
    /// </summary>
    [Theory]
    [InlineData("Catapult")]
    [InlineData("")]
    [InlineData("42")]
    [InlineData("None")]
    public void Unknown_unit_names_are_none_with_a_warning(string text)
    {
        using var log = new LogCapture();
        Assert.Equal(UnitType.None, UnitTypeExtensions.ParseTypeString(text));
        Assert.Equal($"Invalid string unitType '{text}'", Assert.Single(log.Of(LogType.Warning)).Message);
    }

    [Fact]
    public void Group_names_parse_and_unknown_ones_warn()
    {
        using var log = new LogCapture();
        Assert.Equal(UnitGroup.Gadget, UnitTypeExtensions.ParseGroupString("gadget"));
        Assert.Equal(UnitGroup.None, UnitTypeExtensions.ParseGroupString("Tower"));
        // Exactly one warning also shows that the successful parse of "gadget" before it logged
        // nothing.
        Assert.Equal("Invalid string unitGroup 'Tower'", Assert.Single(log.Of(LogType.Warning)).Message);
    }
}
