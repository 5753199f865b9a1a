/*
 * Pins down how ConfigData reads from JSON and how it answers lookups by id, by first record and
 * by bullet kind. The tests build their data from small inline documents, so a section or key left
 * out of the text shows its default. Lookups keep what they found on first use, which is why
 * several tests swap a section's list after a lookup and expect the old answer.
 */
using Progress;
using Currencies;
using System.Numerics;
using Engine.Serialization;
using Game.App.Config;

namespace Game.Tests.App.Config;

public class ConfigDataTests
{
    private static ConfigData Read(string json) => Json.Deserialize<ConfigData>(json)!;

    [Fact]
    public void Lookups_by_id_are_exact_the_later_record_wins_and_the_map_is_built_once()
    {
        var data = Read("""
            {"materials":[{"id":"Wood","startTier":1},{"id":"wood","startTier":2},{"id":"Wood","startTier":3},{"id":"","startTier":4}]}
            """);

        // Two records share the id Wood, with startTier 1 and 3, and the later one replaces the
        // earlier. The id wood differs in case and keeps its own entry, and an empty id is a key
        // like the others.
        Assert.Equal(3, data.GetMaterials("Wood")!.startTier);
        Assert.Equal(2, data.GetMaterials("wood")!.startTier);
        Assert.Equal(4, data.GetMaterials("")!.startTier);
        Assert.Null(data.GetMaterials("Stone"));

        // The map was built by the lookups above, so a record added afterwards stays invisible to
        // GetMaterials.
        data.materials = [.. data.materials, new Materials { id = "Stone" }];
        Assert.Null(data.GetMaterials("Stone"));

        // A lookup in an absent section returns null and also fixes the empty map, so filling the
        // section later changes nothing.
        Assert.Null(data.GetOffers("any"));
        data.offers = [new Game.App.Config.Offers { id = "any" }];
        Assert.Null(data.GetOffers("any"));
    }

    [Fact]
    public void First_record_sections_serve_their_first_record_and_an_empty_one_names_itself()
    {
        // Here boxes is present but empty while settings is absent altogether; reading either one
        // throws.
        var data = Read("""{"fight":[{"id":"A","fightDuration":{"secondsValue":90}},{"id":"B"}],"boxes":[]}""");

        Assert.Equal("A", data.Fight.id);
        Assert.Equal(90f, data.Fight.fightDuration.secondsValue);
        var error = Assert.Throws<ConfigData.MissingSectionException>(() => data.Boxes);
        // The exception carries the section's JSON key, in lower case, not the property name
        // Boxes.
        Assert.Equal("boxes", error.section);
        Assert.Throws<ConfigData.MissingSectionException>(() => data.Settings);
    }

    [Fact]
    public void The_bullet_lookup_is_cached_also_when_a_kind_is_missing()
    {
        var data = Read("""{"bullets":[{"id":"Cannon","destructionOnlyAtFirstCollision":true}]}""");

        // No Mortar record exists yet, and this null is remembered just as a found record would
        // be.
        Assert.Null(data.GetBulletByType(isMortar: true));
        var cannon = data.GetBulletByType(isMortar: false);
        Assert.True(cannon!.destructionOnlyAtFirstCollision);

        data.bullets = [new Bullets { id = "Mortar" }, new Bullets { id = "Cannon" }];
        Assert.Null(data.GetBulletByType(isMortar: true));
        // Same compares references, so the new Cannon record in the replaced list would not
        // satisfy it.
        Assert.Same(cannon, data.GetBulletByType(isMortar: false));
    }

    [Fact]
    public void The_document_encodings_read_as_written()
    {
        // The key extra matches no section and is skipped without failing the read.
        var data = Read("""
            {"variant":"V2","extra":{"ignored":true},
             "unitsSettings":[{"id":"Default","cannonㅅcommonSettingsㅅenabled":true,"telekineticㅅtelekineticSettingsㅅaffectsToOpponent":true,
                               "laserㅅlaserSettingsㅅimpulseDuration":{"secondsValue":1.5},"mortarㅅparabolicWeaponSettingsㅅsearchTrajectoryDepth":7}],
             "rewards":[{"id":"R","soft":{"x":10,"y":20}}],
             "units":[{"id":"Cannon","energyDistribution":[{"x":1,"y":0},{"x":0.5,"y":0.5}]}],
             "lives":[{"id":"L","restorationPrice":{"currencies":[{"currency":1,"value":20},{"currency":2,"value":5}]}}],
             "opponentGeneration":[{"id":"O","groundedCountRatioWeights":[1,2],"groundedCountRatio":[0.5]}]}
            """);

        Assert.Equal("V2", data.variant);
        var settings = data.GetUnitsSettings("Default")!;
        Assert.True(settings.cannonㅅcommonSettingsㅅenabled);
        Assert.True(settings.telekineticㅅtelekineticSettingsㅅaffectsToOpponent);
        Assert.Equal(1.5f, settings.laserㅅlaserSettingsㅅimpulseDuration.secondsValue);
        Assert.Equal(7, settings.mortarㅅparabolicWeaponSettingsㅅsearchTrajectoryDepth);
        // The text has no such key, so the flag reads as false.
        Assert.False(settings.mortarㅅcommonSettingsㅅenabled);
        Assert.Equal(new Vector2(10, 20), data.GetRewards("R")!.soft);
        Assert.Equal([new Vector2(1, 0), new Vector2(0.5f, 0.5f)], data.GetUnits("Cannon")!.energyDistribution);
        // Currencies are stored as numbers: 1 reads as Hard and 2 as Xp.
        Assert.Equal([(Currency.Hard, 20), (Currency.Xp, 5)], data.Lives.restorationPrice.currencies.Select(c => (c.currency, c.value)));
        // The weights key is spelled without the i; the spelling with it is an unknown key.
        Assert.Empty(data.OpponentGeneration.groundedCountRatoWeights);
        Assert.Equal([0.5f], data.OpponentGeneration.groundedCountRatio);
        // An absent section reads as an empty list, not null.
        Assert.Empty(data.islands);
    }

    [Fact]
    public void Records_write_back_with_their_keys_in_order_and_points_as_x_and_y()
    {
        var json = Json.Serialize(new Game.App.Config.Rewards { id = "R", soft = new Vector2(1, 2) });
        // Empty strings are written out rather than dropped, and StartsWith leaves the keys after
        // soft unchecked.
        Assert.StartsWith("""{"id":"R","box":"","nameId":"","description":"","soft":{"x":1,"y":2},""", json, StringComparison.Ordinal);
        Assert.Equal(new Vector2(1, 2), Json.Deserialize<Game.App.Config.Rewards>(json)!.soft);
    }

    /// <summary>
    /// In turn: a duration as text, a quoted number of seconds, a fraction in a list of whole
    /// numbers, and a point as an array. One such value makes TryDeserialize return false with an
    /// error text for the whole document.
    /// </summary>
    [Theory]
    [InlineData("""{"fight":[{"id":"F","fightDuration":"90 s"}]}""")]
    [InlineData("""{"fight":[{"id":"F","durationAfterFightEnd":{"secondsValue":"3"}}]}""")]
    [InlineData("""{"units":[{"id":"King","sellSoftPricePerLevel":[1.5]}]}""")]
    [InlineData("""{"rewards":[{"id":"R","soft":[1,2]}]}""")]
    public void Values_in_the_wrong_encoding_fail_the_whole_document(string json)
    {
        Assert.False(Json.TryDeserialize<ConfigData>(json, out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
