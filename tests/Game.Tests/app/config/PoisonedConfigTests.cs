/*
 * Breaks the shipped configuration in one named way at a time and follows each broken text through
 * the validator, the cache and a download. The name links two tables: s_poisons holds the edit
 * that does the damage, and Poisons holds the part of the validator's message that must result.
 * Three theories run over the same names, so a new case needs an entry in both tables. A second
 * class compares the fields of ConfigData with the entries of ConfigRanges by reflection, in both
 * directions.
 */
using System.IO.Compression;
using System.Text.Json.Nodes;
using Engine.Platform;
using Game.App.Config;
using Game.Tests.Core;
using TextUtils;
using VModules.GameConfiguration;

namespace Game.Tests.App.Config;

/// <summary>
/// Configurations that read well but hold values the game cannot use: each is refused by the
/// validator, is not used from the cache at start, and a download of it neither is used nor replaces
/// a good cache.
/// </summary>
public class PoisonedConfigTests
{
    /// <summary>The packed castle's blocks repeated until it has that many, as JSON.</summary>
    internal static string CastleJsonOf(string packed, int blocks)
    {
        // The packed form is unzipped to JSON text before it can be edited.
        var castle = JsonNode.Parse(Zipper.ZippedBase64ToAscii(packed))!;
        var list = castle["blocks"]!.AsArray();
        // The originals are copied before the list grows, so the cycle length stays fixed: with 30
        // blocks, entry 30 repeats block 0 and entry 31 block 1. Clones are needed because a
        // JsonNode can have only one parent.
        var originals = list.Select(b => b!.DeepClone()).ToList();
        while (list.Count < blocks) list.Add(originals[list.Count % originals.Count].DeepClone());
        return castle.ToJsonString();
    }

    /// <summary>The same, packed again.</summary>
    internal static string CastleOf(string packed, int blocks) => Zipper.AsciiToZippedBase64(CastleJsonOf(packed, blocks), CompressionLevel.Fastest);

    /// <summary>
    /// Each element is a separate clone, since adding one node to an array twice throws.
    /// </summary>
    private static JsonArray Repeat(JsonNode entry, int count) => new(Enumerable.Range(0, count).Select(_ => entry.DeepClone()).ToArray());

    /// <summary>
    /// Each edit changes the parsed tree in place. The indexes refer to records of the shipped
    /// configuration, so reordering its sections can move an edit to another record than the one
    /// Poisons names.
    /// </summary>
    private static readonly Dictionary<string, Action<JsonObject>> s_poisons = new()
    {
        ["negative skip price"] = root => root["quickFight"]![0]!["skipOpponentPrice"]![0]!["currencies"]![0]!["value"] = -500,
        ["negative shop price"] = root => root["storeItems"]!.AsArray().First(s => s!["ingamePrice"]!["currencies"]!.AsArray().Count > 0)!["ingamePrice"]!["currencies"]![0]!["value"] = -800,
        ["negative reward"] = root => root["rewards"]![0]!["soft"] = new JsonObject { ["x"] = -100, ["y"] = -50 },
        ["price in no currency"] = root => root["lives"]![0]!["restorationPrice"]!["currencies"]![0]!["currency"] = 9,
        ["castle of 1,000 blocks"] = root => root["presavedCastles"]![0]!["serializedData"] = CastleOf(root["presavedCastles"]![0]!["serializedData"]!.GetValue<string>(), 1000),
        ["castle block off its grid"] = root =>
        {
            // The position is inside the packed castle data, so the castle is unpacked, edited and
            // packed again. Index 2 is the record that the expected message calls 'Castle3'.
            var castle = JsonNode.Parse(Zipper.ZippedBase64ToAscii(root["presavedCastles"]![2]!["serializedData"]!.GetValue<string>()))!;
            castle["blocks"]![0]!["position"] = new JsonObject { ["x"] = 100_000, ["y"] = 3 };
            root["presavedCastles"]![2]!["serializedData"] = Zipper.AsciiToZippedBase64(castle.ToJsonString(), CompressionLevel.Fastest);
        },
        ["100,000 extra form sizes"] = root =>
        {
            // The expected count of 100003 is the three shipped sizes plus these 100,000.
            var sizes = root["formSizes"]!.AsArray();
            var template = sizes[0]!;
            for (int i = 0; i < 100_000; i++)
            {
                var extra = template.DeepClone();
                // Each copy gets an id of its own, so the section is refused for its length and
                // not for repeated ids.
                extra["id"] = "Extra" + i;
                sizes.Add(extra);
            }
        },
        ["wins count of 1e6"] = root => root["islandsReward"]![0]!["winsCount"] = 1_000_000,
        ["more wins than opponents"] = root => root["stages"]![1]!["winsCount"] = 6,
        ["island that is not there"] = root => root["featuresUnlock"]![0]!["islandIndexHumanReadable"] = 40,
        ["lives cooldown of 0"] = root => root["lives"]![0]!["cooldown"]!["secondsValue"] = 0,
        ["no lives"] = root => root["lives"]![0]!["maxLivesCount"] = 0,
        ["duplicate ids"] = root => root["materials"]!.AsArray().Add(root["materials"]![0]!.DeepClone()),
        ["value of 1e7"] = root => root["unitsSettings"]![0]!["cannonㅅparabolicWeaponSettingsㅅinitialBulletSpeed"] = 1e7,
        ["bullet speed of 1e5"] = root => root["unitsSettings"]![1]!["mortarㅅparabolicWeaponSettingsㅅinitialBulletSpeed"] = 100_000,
        ["chance above one"] = root => root["unitsSettings"]![0]!["laserㅅweaponSettingsㅅchanceToSelectUnit"] = 2.5,
        ["trajectory search of 1e5 steps"] = root => root["unitsSettings"]![0]!["cannonㅅparabolicWeaponSettingsㅅsearchTrajectorySteps"] = 100_000,
        ["per-level list past the levels"] = root => root["units"]![0]!["sellSoftPricePerLevel"] = Repeat(JsonValue.Create(20), 1000),
        ["star list past the stars"] = root => root["formSizes"]![0]!["hpPerStar"] = Repeat(JsonValue.Create(100), 6),
        ["negative block count"] = root => root["rewards"]![1]!["blocksCount"] = -3,
        ["least above most"] = root => root["rewards"]![1]!["xp"] = new JsonObject { ["x"] = 400, ["y"] = 40 },
        ["slices past the masks"] = root => root["destruction"]![0]!["bulletBigSpeedSlicesCount"] = 100,
        ["second lives record"] = root =>
        {
            // The new id keeps this apart from the duplicate-id case; what is wrong is that there
            // are two records where one is allowed.
            var other = root["lives"]![0]!.DeepClone();
            other["id"] = "Other";
            root["lives"]!.AsArray().Add(other);
        },
    };

    /// <summary>
    /// Each row pairs a key of s_poisons with a fragment of the message. In the ranges a round
    /// bracket excludes the bound, so a cooldown of 0 fails (0, 1000000], while a square bracket
    /// includes it. Some limits depend on other data: 6 wins lie within [0, 100], but island 1 has
    /// only 5 opponents. Fragments that start with a dot leave out the record's id.
    /// </summary>
    public static TheoryData<string, string> Poisons() => new()
    {
        { "negative skip price", "quickFight 'Main'.skipOpponentPrice[0].currencies[0].value is -500, outside [0, 1000000] (a price is never negative)" },
        { "negative shop price", ".ingamePrice.currencies[0].value is -800, outside [0, 1000000]" },
        { "negative reward", ".soft.x is -100, outside [0, 1000000]" },
        { "price in no currency", "lives 'Main'.restorationPrice.currencies[0].currency 9 is not a currency" },
        { "castle of 1,000 blocks", "presavedCastles 'Castle1': the castle has 1000 blocks, more than the 100 cells of its grid '_Full' can hold" },
        { "castle block off its grid", "presavedCastles 'Castle3', block 0: it stands on (100000, 3), outside the 10 x 10 cells of the castle grid" },
        { "100,000 extra form sizes", "section 'formSizes' has 100003 records, more than the 1000 the game can use" },
        { "wins count of 1e6", ".winsCount is 1000000, outside [0, 100]" },
        { "more wins than opponents", ".winsCount is 6, but island 1 has 5 opponents to win against" },
        { "island that is not there", ".islandIndexHumanReadable is 40, but the campaign has 5 islands" },
        { "lives cooldown of 0", "lives 'Main'.cooldown.secondsValue is 0, outside (0, 1000000]" },
        { "no lives", "lives 'Main'.maxLivesCount is 0, outside [1, 100]" },
        { "duplicate ids", "section 'materials': the id 'Wood' is used more than once" },
        { "value of 1e7", "initialBulletSpeed is 10000000, out of range" },
        { "bullet speed of 1e5", "unitsSettings 'Weak'.mortarㅅparabolicWeaponSettingsㅅinitialBulletSpeed is 100000, outside (0, 200]" },
        { "chance above one", "laserㅅweaponSettingsㅅchanceToSelectUnit is 2.5, outside [0, 1]" },
        { "trajectory search of 1e5 steps", "cannonㅅparabolicWeaponSettingsㅅsearchTrajectorySteps is 100000, outside [1, 64]" },
        { "per-level list past the levels", ".sellSoftPricePerLevel has 1000 entries, more than the 100 the game can use" },
        { "star list past the stars", ".hpPerStar has 6 entries, more than the 5 the game can use" },
        { "negative block count", ".blocksCount is -3, outside [0, 100]" },
        { "least above most", ".xp: the least 400 is above the most 40" },
        { "slices past the masks", "destruction 'Main'.bulletBigSpeedSlicesCount is 100, outside [1, 15]" },
        { "second lives record", "section 'lives' has 2 records, more than the 1 the game can use" },
    };

    /// <summary>
    /// The variant is set as well, so that a test can see from the loaded data which copy was used.
    /// </summary>
    private static string Poisoned(string poison, string variant)
    {
        var root = ConfigText.Shipped();
        root["variant"] = variant;
        // A name missing from s_poisons throws KeyNotFoundException here, which shows that the two
        // tables differ.
        s_poisons[poison](root);
        return root.ToJsonString();
    }

    [Theory]
    [MemberData(nameof(Poisons))]
    public void The_validator_names_the_poisoned_value(string poison, string problem)
    {
        // The validator may report several problems for one edit, so the test looks for the
        // expected one among them.
        var problems = ConfigValidator.Validate(Poisoned(poison, "Poisoned"));

        Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Poisons))]
    public void A_poisoned_cache_is_not_used_at_start_and_is_cleared(string poison, string problem)
    {
        // The capture must start before loading, because the refusal is checked through the logged
        // error.
        using var log = new LogCapture();
        using var world = new ConfigWorld();
        world.Cache(Poisoned(poison, "Poisoned"), "7");
        var variants = new List<string>();

        // A null base URL leaves the loader without a backend, so only the cache and the shipped
        // copy can supply data.
        Assert.True(world.Run(ConfigWorld.Loader(null).LoadAsync<ConfigData>(data => variants.Add(data.variant))));

        // The callback ran once, with the shipped variant; the poisoned copy never reached it.
        Assert.Equal(["Base"], variants);
        Assert.Null(world.Cached);
        // One single entry has to hold both the refusal and the reason for it.
        Assert.Contains(log.Of(LogType.Error), e => e.Message.Contains("The cached configuration cannot be used and is cleared: it is not valid", StringComparison.Ordinal)
            && e.Message.Contains(problem, StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Poisons))]
    public void A_poisoned_download_is_not_used_and_keeps_the_good_cache(string poison, string problem)
    {
        using var log = new LogCapture();
        using var world = new ConfigWorld();
        using var server = new LoopbackBackend();
        // The server offers catalog version 7 while the cache holds 6, so the loader has a reason
        // to download.
        server.ServePackage(Poisoned(poison, "Downloaded"));
        string good = ConfigText.WithVariant("Cached");
        world.Cache(good, "6");
        var variants = new List<string>();

        Assert.True(world.Run(ConfigWorld.Loader(server.BaseUrl).LoadAsync<ConfigData>(data => variants.Add(data.variant))));

        // Exactly one callback, with the cached variant, shows that the download was not handed
        // over afterwards.
        Assert.Equal(["Cached"], variants);
        Assert.Equal(good, world.Cached);
        // The version has to stay with its text: if 7 were stored beside the old text, the cache
        // would claim to be a version it is not.
        Assert.Equal("6", world.Store.GetString(ChilliDataLoader.CHILLI_CATALOG_VERSION_CONFIG));
        Assert.Contains(log.Of(LogType.Error), e => e.Message.Contains("The downloaded configuration is not valid and is not cached", StringComparison.Ordinal)
            && e.Message.Contains(problem, StringComparison.Ordinal));
    }
}

/// <summary>
/// Works on the types alone, without loading a configuration, so a new field is noticed even if no
/// shipped value uses it.
/// </summary>
public class ConfigRangesTests
{
    // A section or a numeric field added without a range would let any value through; a range that
    // names no field is a misspelling that leaves the field it meant unchecked.
    [Fact]
    public void Every_numeric_field_of_every_section_has_a_range_and_every_range_a_field()
    {
        var missing = new List<string>();
        var unused = new List<string>();
        // The array fields of ConfigData are its sections; fields of other types are passed over.
        foreach (var section in typeof(ConfigData).GetFields().Where(f => f.FieldType.IsArray))
        {
            var ranges = ConfigRanges.Of(section.Name);
            if (ranges == null)
            {
                // A section without any ranges is reported once, and its fields are then skipped.
                missing.Add($"section '{section.Name}'");
                continue;
            }
            var fields = ConfigRanges.BoundedFields(section.FieldType.GetElementType()!).Select(f => f.Name).ToList();
            // Looks up each field by its full name, which must lead to a range.
            missing.AddRange(fields.Where(f => ConfigRanges.Of(section.Name, f) == null).Select(f => $"{section.Name}.{f}"));
            unused.AddRange(ranges.Keys.Where(key => !fields.Any(f => f == key || f.EndsWith('\u3145' + key, StringComparison.Ordinal))).Select(key => $"{section.Name}.{key}"));
        }

        // Comparing with empty lists makes a failure print the names that are missing or unused.
        Assert.Empty(missing);
        Assert.Empty(unused);
    }
}
