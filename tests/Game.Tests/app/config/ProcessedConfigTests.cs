/*
 * Checks what ProcessedConfig derives from the raw ConfigData: the strong and weak castle
 * settings, the units by type, and the chances of forms for each unit. It also pins the
 * interpolation between the two strengths, first on single values through LerpHelper and then on
 * whole castles through Units.Lerp. Tests start from the shipped configuration and change either
 * the deserialized object or, through Edited, its JSON before it is read.
 */
using Engine.Serialization;
using Game.App.Config;
using Game.Tests.Core;
using Gameplay.Blueprints;
using VModules.GameConfiguration.SpecialTypes;
using ProcessedUnits = Game.App.Config.ProcessedUnits;

namespace Game.Tests.App.Config;

public class ProcessedConfigTests
{
    /// <summary>
    /// Each call deserializes anew, so a test may change the result without affecting another.
    /// </summary>
    private static ConfigData Shipped() => Json.Deserialize<ConfigData>(ConfigWorld.ShippedText)!;

    /// <summary>
    /// With t = 0.25, 10 + (2 - 10) × 0.25 = 8, and t outside 0 to 1 is clamped. Halves go to the
    /// even number: 2.5 gives 2, but 3.5 gives 4. The extreme pair guards against overflow, as its
    /// difference does not fit in an int.
    /// </summary>
    [Theory]
    [InlineData(10, 2, 0f, 10)]
    [InlineData(10, 2, 1f, 2)]
    [InlineData(10, 2, 0.5f, 6)]
    [InlineData(10, 2, 0.25f, 8)]
    [InlineData(10, 2, -1f, 10)]
    [InlineData(10, 2, 2f, 2)]
    [InlineData(2, 3, 0.5f, 2)]
    [InlineData(3, 4, 0.5f, 4)]
    [InlineData(int.MaxValue, int.MinValue, 0f, int.MaxValue)]
    [InlineData(int.MaxValue, int.MinValue, 1f, int.MinValue)]
    public void Integers_interpolate_with_clamping_and_halves_to_even(int left, int right, float t, int expected) =>
        Assert.Equal(expected, LerpHelper.Lerp(left, right, t));

    [Theory]
    [InlineData(0.49f, false)]
    [InlineData(0.5f, true)]
    [InlineData(2f, true)]
    [InlineData(-1f, false)]
    public void Flags_switch_to_the_right_side_at_one_half(float t, bool expected)
    {
        Assert.Equal(expected, LerpHelper.LerpByStep(false, true, t));
        // Durations are checked at the ends only: t is 1 or 0 here, giving 7 or 3 seconds.
        Assert.Equal(expected ? 7f : 3f, LerpHelper.Lerp(new Duration(3f), new Duration(7f), expected ? 1f : 0f).secondsValue);
    }

    [Fact]
    public void Castle_settings_lie_between_Default_and_Weak_by_weakness()
    {
        var data = Shipped();
        // The first item comes from the "Default" record and the second from "Weak"; weakness 0
        // means the first.
        var (strong, weak) = new ProcessedConfig(null, data).coreUnitSettings;
        var record = data.GetUnitsSettings("Default")!;
        // Regrouping shares the record's duration objects.
        Assert.Same(record.cannonㅅweaponSettingsㅅtimeBetweenShots, strong.cannon!.weaponSettings.timeBetweenShots);

        var half = ProcessedUnits.Units.Lerp(strong, weak, 0.5f);
        var cannon = half.cannon!;
        Assert.Equal((strong.cannon.weaponSettings.gameplayDamageRatio + weak.cannon!.weaponSettings.gameplayDamageRatio) / 2, cannon.weaponSettings.gameplayDamageRatio, 5);
        // Durations convert to float implicitly, so the mean is taken in seconds; the 5 is the
        // number of decimals compared.
        Assert.Equal((strong.cannon.weaponSettings.timeBetweenShots + weak.cannon.weaponSettings.timeBetweenShots) / 2, cannon.weaponSettings.timeBetweenShots.secondsValue, 5);
        Assert.Equal(3, cannon.parabolicWeaponSettings.searchTrajectoryDepth);
        // At exactly one half this setting already has the weak side's value.
        Assert.Equal(weak.telekinetic!.telekineticSettings.affectsToOpponent, half.telekinetic!.telekineticSettings.affectsToOpponent);
        // Weakness below 0 or above 1 is clamped to the nearer side.
        Assert.Equal(strong.shield!.circleAreaSettings.radius, ProcessedUnits.Units.Lerp(strong, weak, -1f).shield!.circleAreaSettings.radius);
        Assert.Equal(weak.shield!.shieldSettings.force, ProcessedUnits.Units.Lerp(strong, weak, 2f).shield!.shieldSettings.force);
    }

    [Fact]
    public void A_kind_on_one_side_only_is_that_side_and_a_kind_off_on_both_is_absent()
    {
        var data = Shipped();
        var strongRecord = data.GetUnitsSettings("Default")!;
        var weakRecord = data.GetUnitsSettings("Weak")!;
        // The laser is off on the strong side only, the mortar on both. The flags must be set
        // before ProcessedConfig is built.
        strongRecord.laserㅅcommonSettingsㅅenabled = false;
        strongRecord.mortarㅅcommonSettingsㅅenabled = false;
        weakRecord.mortarㅅcommonSettingsㅅenabled = false;
        var (strong, weak) = new ProcessedConfig(null, data).coreUnitSettings;

        Assert.Null(strong.laser);
        foreach (var t in new[] { 0f, 0.3f, 1f })
        {
            var castle = ProcessedUnits.Units.Lerp(strong, weak, t);
            // The same instance is expected at each weakness, even at 0, where the strong side has
            // no laser.
            Assert.Same(weak.laser, castle.laser);
            Assert.Null(castle.mortar);
        }
    }

    [Fact]
    public void Units_are_filed_by_type_and_forms_by_the_units_they_can_carry()
    {
        using var log = new LogCapture();
        var data = Json.Deserialize<ConfigData>(Edited(root =>
        {
            root["units"]!.AsArray().Add(System.Text.Json.Nodes.JsonNode.Parse("""{"id":"Dragon"}"""));
            // The lower-case id shows that unit types are matched without regard to case, while
            // the record keeps its own spelling.
            root["units"]![2]!["id"] = "cannon";
            // Form A first gives Cannon 0.5, and its second record replaces that with 0.75. Mortar
            // has a chance of 0 and Laser has none, so neither is filed. B's extra chance of 0.9
            // belongs to no unit and is ignored.
            root["forms"] = System.Text.Json.Nodes.JsonNode.Parse("""
                [{"id":"A","availableUnits":["Cannon","Mortar","Laser"],"availableUnitsChances":[0.5,0],"size":"Small"},
                 {"id":"B","availableUnits":["cannon"],"availableUnitsChances":[0.25,0.9],"size":"Nowhere"},
                 {"id":"A","availableUnits":["Cannon"],"availableUnitsChances":[0.75],"size":"Small"}]
                """);
        }))!;
        var processed = new ProcessedConfig(null, data);

        Assert.Equal(8, processed.units.Count);
        Assert.Equal("cannon", processed.units[UnitType.Cannon].id);
        Assert.Contains(log.Of(Engine.Platform.LogType.Warning), e => e.Message == "Invalid string unitType 'Dragon'");
        Assert.Equal(new Dictionary<string, float> { ["A"] = 0.75f, ["B"] = 0.25f }, processed.GetFormChancesForUnit(UnitType.Cannon));
        Assert.Null(processed.GetFormChancesForUnit(UnitType.Mortar));
        Assert.Null(processed.GetFormChancesForUnit(UnitType.Laser));
        // Processing also writes into the raw data: a known size is linked to its form, and
        // "Nowhere" leaves the link null.
        Assert.Equal("Small", data.forms[0].sizeConfig!.id);
        Assert.Null(data.forms[1].sizeConfig);
    }

    [Theory]
    [InlineData("Default")]
    [InlineData("Weak")]
    public void A_configuration_without_both_strengths_cannot_be_processed(string missing)
    {
        var data = Json.Deserialize<ConfigData>(Edited(root =>
        {
            var list = root["unitsSettings"]!.AsArray();
            // Removes the record by its id, so the case does not depend on the order of the list.
            list.Remove(list.First(n => n!["id"]!.GetValue<string>() == missing));
        }))!;
        var error = Assert.Throws<InvalidDataException>(() => new ProcessedConfig(null, data));
        Assert.Contains($"'{missing}'", error.Message, StringComparison.Ordinal);
    }

    private static string Edited(Action<System.Text.Json.Nodes.JsonObject> edit)
    {
        var root = ConfigText.Shipped();
        edit(root);
        return root.ToJsonString();
    }
}
