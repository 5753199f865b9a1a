/*
 * Checks a configuration text in two stages and gathers readable problems in one list that is
 * passed through the checks. The first stage walks the raw JSON tree and compares it, by
 * reflection, with the public fields of ConfigData and its record types. Only when that adds
 * nothing and the text deserializes does the nested Checker look at meaning: it first builds the
 * set of ids of each section, then resolves references, tests values used in arithmetic and
 * inflates stored castles. A failed range check ends the second stage early, and a trial build of
 * ProcessedConfig closes it. The helpers at the end parse unit names and stored texts for these
 * checks.
 */
using Progress;
using Currencies;
using System.IO.Compression;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Engine.Serialization;
using Gameplay.Blueprints;
using VModules.GameConfiguration;

namespace Game.App.Config;

/// <summary>
/// Checks a configuration text before it ships or is used: every section is there and reads, each
/// record has exactly the keys of its record type and values of their kinds and ranges, ids are
/// unique within a section, the ids the game asks for exist, references between sections resolve,
/// every stored castle and block reads and can be built, and no value the game divides by can be zero.
/// </summary>
public static class ConfigValidator
{
    /// <summary>Largest text a stored castle may inflate to.</summary>
    public const int MaxCastleTextBytes = 4 * 1024 * 1024;

    /// <summary>
    /// Each name is the first part of a UnitsSettings field name that Divisions puts together and
    /// looks up by reflection, so it must match the field's spelling exactly; a name without such
    /// fields makes the lookup return null and the check throw.
    /// </summary>
    private static readonly string[] s_weaponUnits = ["cannon", "mortar", "ghostCannon", "laser"];

    /// <summary>The problems found, each naming where it is; empty when the configuration is sound.</summary>
    public static IReadOnlyList<string> Validate(string json)
    {
        var problems = new List<string>();
        // Structural problems end the validation here, so the reader and the checks below work
        // only on a text whose sections, keys and value kinds have already matched.
        if (!CheckStructure(json, problems)) return problems;
        if (!Json.TryDeserialize<ConfigData>(json, out var data, out var error))
        {
            problems.Add("the document does not read as a configuration: " + error);
            return problems;
        }
        // The checker appends to the same list, so its findings are what this method returns.
        new Checker(data!, problems).Run();
        return problems;
    }

    /// <summary>
    /// A section is any public instance field of an array type. Adding such a field to ConfigData
    /// therefore makes the section required in every configuration, with no change here; a field of
    /// another type, such as the variant, has to be checked by hand.
    /// </summary>
    private static IEnumerable<FieldInfo> Sections() =>
        typeof(ConfigData).GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.FieldType.IsArray);

    /// <summary>
    /// Names compare ordinally, so a key in the wrong case is reported twice: 'Id' for 'id' is both
    /// an unknown key and a missing one.
    /// </summary>
    private static HashSet<string> Keys(Type record) =>
        record.GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).ToHashSet(StringComparer.Ordinal);

    /// <summary>
    /// Returns true only while the list is empty, so it counts on receiving an empty list; a
    /// problem added beforehand would make a sound text fail.
    /// </summary>
    private static bool CheckStructure(string json, List<string> problems)
    {
        JsonDocument document;
        try
        {
            // Comments and trailing commas are tolerated in the outer document, while the texts
            // stored inside records are parsed with the stricter defaults in IsJsonObject.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            problems.Add("the text is not JSON: " + ex.Message);
            return false;
        }
        // The elements read below are views into the document and become unusable once it is
        // disposed, so all the walking happens inside this block and only strings leave it.
        using (document)
        {
            var root = document.RootElement;
            // Property lookup and enumeration throw on an element that is not an object, so the
            // kind has to be settled before anything else is read.
            if (root.ValueKind != JsonValueKind.Object)
            {
                problems.Add("the document is not a JSON object");
                return false;
            }
            // Maps each section name to its record type; the same table serves to spot unknown
            // sections and then to find missing ones.
            var sections = Sections().ToDictionary(f => f.Name, f => f.FieldType.GetElementType()!, StringComparer.Ordinal);
            if (!root.TryGetProperty("variant", out var variant) || variant.ValueKind != JsonValueKind.String)
                problems.Add("'variant' is missing or not a text");
            foreach (var property in root.EnumerateObject())
                if (property.Name != "variant" && !sections.ContainsKey(property.Name))
                    problems.Add($"unknown section '{property.Name}'");
            foreach (var (name, recordType) in sections)
            {
                if (!root.TryGetProperty(name, out var section))
                {
                    problems.Add($"section '{name}' is missing");
                    continue;
                }
                if (section.ValueKind != JsonValueKind.Array)
                {
                    problems.Add($"section '{name}' is not a list of records");
                    continue;
                }
                // The keys depend only on the record type, so they are collected once for the
                // section rather than once for each record.
                var keys = Keys(recordType);
                int index = 0;
                foreach (var record in section.EnumerateArray())
                {
                    // The index counts from 0, and it advances before the kind test so that a
                    // record skipped by the continue below still takes a number.
                    string where = $"section '{name}', record {index}";
                    index++;
                    if (record.ValueKind != JsonValueKind.Object)
                    {
                        problems.Add($"{where} is not an object");
                        continue;
                    }
                    // Once the id is known it joins the location, so later messages read like:
                    // section 'units', record 3 ('King'). A record without a text id is still
                    // checked, under its number alone.
                    if (record.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String) where += $" ('{id.GetString()}')";
                    else problems.Add($"{where} has no text 'id'");
                    // Collected during the walk over the record's own keys so that the loop after
                    // it can make the opposite comparison and find the keys that never appeared.
                    var present = new HashSet<string>(StringComparer.Ordinal);
                    foreach (var field in record.EnumerateObject())
                    {
                        present.Add(field.Name);
                        if (!keys.Contains(field.Name)) problems.Add($"{where}: unknown key '{field.Name}'");
                        else CheckValue($"{where}.{field.Name}", field.Name, field.Value, FieldType(recordType, field.Name), problems);
                    }
                    // No key is optional: a public field added to a record type makes each record
                    // that lacks it fail until the configuration supplies a value.
                    foreach (var key in keys)
                        if (!present.Contains(key)) problems.Add($"{where}: missing key '{key}'");
                }
            }
        }
        // Any problem at all, even a single unknown key, stops the second stage.
        return problems.Count == 0;
    }

    /// <summary>Largest magnitude of any number in a configuration record; far beyond every value the game uses.</summary>
    public const double MaxMagnitude = 1e6;

    /// <summary>
    /// The one caller has already matched the name against the same set of fields, so the fallback
    /// only keeps the result non-null; an object type would send the value to CheckNumbers.
    /// </summary>
    private static Type FieldType(Type record, string name) =>
        record.GetField(name, BindingFlags.Public | BindingFlags.Instance)?.FieldType ?? typeof(object);

    /// <summary>
    /// Gives the element type of an array or of exactly List&lt;T&gt;, and null for every other
    /// type, which CheckValue takes to mean that the value is not a list. A different collection
    /// type would get only the untyped walk in CheckNumbers.
    /// </summary>
    private static Type? ElementType(Type type) =>
        type.IsArray ? type.GetElementType()
        : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
        : null;

    /// <summary>
    /// Enums count as numbers, so a field of an enum type must hold a number in the text and not a
    /// member's name. A numeric type not listed here gets the range check of CheckNumbers but no
    /// test for its kind or for wholeness.
    /// </summary>
    private static bool IsNumber(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(float) || type == typeof(double) || type == typeof(short) || type.IsEnum;

    /// <summary>
    /// A value has the kind its field reads as (a number for a number, a list for a list, true or false
    /// for a flag, a text for a text) and is never null, however deep; numbers anywhere lie within
    /// <see cref="MaxMagnitude"/>, whole numbers are whole, and angles lie within a turn either way.
    /// </summary>
    private static void CheckValue(string where, string name, JsonElement value, Type type, List<string> problems)
    {
        // An optional field is checked as its underlying type, so int? follows the rules of int;
        // the null test that follows still refuses a null for it.
        type = Nullable.GetUnderlyingType(type) ?? type;
        if (value.ValueKind == JsonValueKind.Null)
        {
            problems.Add(ElementType(type) != null ? $"{where} is null, not a list" : $"{where} is null");
            return;
        }
        if (type == typeof(string))
        {
            if (value.ValueKind != JsonValueKind.String) problems.Add($"{where} is not a text");
            return;
        }
        if (type == typeof(bool))
        {
            if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) problems.Add($"{where} is not true or false");
            return;
        }
        if (IsNumber(type))
        {
            if (value.ValueKind != JsonValueKind.Number)
            {
                problems.Add($"{where} is not a number");
                return;
            }
            // The tests form a chain, so a number gets at most one message. For an int field,
            // 1500000 fails the range, and 2.5 passes it but fails the whole-number test. A
            // literal beyond the range of a double may be read as infinity, which the finiteness
            // test catches. The range test comes first, which is why reading an Int32 is enough
            // for long fields too: nothing above a million gets that far.
            if (!value.TryGetDouble(out double number) || !double.IsFinite(number) || Math.Abs(number) > MaxMagnitude)
                problems.Add($"{where} is {value.GetRawText()}, out of range (at most {MaxMagnitude} either way)");
            else if ((type == typeof(int) || type == typeof(long) || type == typeof(short) || type.IsEnum) && !value.TryGetInt32(out _))
                problems.Add($"{where} is {value.GetRawText()}, not a whole number");
            else if (name.EndsWith("Angle", StringComparison.Ordinal) && Math.Abs(number) > 360)
                problems.Add($"{where} is {value.GetRawText()}, not an angle of at most 360 degrees either way");
            return;
        }
        if (ElementType(type) is { } element)
        {
            if (value.ValueKind != JsonValueKind.Array) problems.Add($"{where} is not a list");
            else
            {
                int i = 0;
                // The field's name goes down with the items, so the angle rule also holds for the
                // elements of a list whose name ends in Angle. Lists in lists recurse and give
                // locations such as name[2][0].
                foreach (var item in value.EnumerateArray()) CheckValue($"{where}[{i++}]", name, item, element, problems);
            }
            return;
        }
        // A value with a shape of its own (a point, a price, a duration): its numbers are still numbers.
        CheckNumbers(where, value, problems);
    }

    /// <summary>
    /// Walks a value without knowing its type: numbers must be in range and nulls are refused at
    /// any depth, while texts and flags pass. Key names inside such a value are not compared with
    /// its type, so a misspelt one draws no message here.
    /// </summary>
    private static void CheckNumbers(string where, JsonElement value, List<string> problems)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Number:
                if (!value.TryGetDouble(out double number) || !double.IsFinite(number) || Math.Abs(number) > MaxMagnitude)
                    problems.Add($"{where} is {value.GetRawText()}, out of range (at most {MaxMagnitude} either way)");
                break;
            case JsonValueKind.Null:
                problems.Add($"{where} is null");
                break;
            case JsonValueKind.Object:
                foreach (var field in value.EnumerateObject()) CheckNumbers($"{where}.{field.Name}", field.Value, problems);
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in value.EnumerateArray()) CheckNumbers($"{where}[{i++}]", item, problems);
                break;
        }
    }

    /// <summary>
    /// Works on the deserialized data. Run has to be the entry point, because the other checks look
    /// ids up in the table that it fills first.
    /// </summary>
    private sealed class Checker(ConfigData data, List<string> problems)
    {
        /// <summary>
        /// The ids of each section, by section name. A lookup with a name that data.Sections() did
        /// not yield throws, so the section names written in the checks below must match it
        /// exactly.
        /// </summary>
        private readonly Dictionary<string, HashSet<string>> m_ids = new(StringComparer.Ordinal);

        public void Run()
        {
            // Every section is collected before any reference is resolved, since a record may
            // refer to a section that comes later.
            foreach (var (name, records) in data.Sections())
            {
                var ids = new HashSet<string>(StringComparer.Ordinal);
                var repeated = new HashSet<string>(StringComparer.Ordinal);
                // The second set keeps it to one message per id. With the ids a, a, a, the second
                // one fails to enter ids, enters repeated and is reported; the third fails to
                // enter both and stays silent. A null id counts as an empty one.
                foreach (var record in records)
                    if (record != null && !ids.Add(record.id ?? "") && repeated.Add(record.id ?? ""))
                        problems.Add($"section '{name}': the id '{record.id}' is used more than once");
                m_ids[name] = ids;
            }
            foreach (var name in ConfigData.FirstRecordSections)
                if (m_ids[name].Count == 0) problems.Add($"section '{name}' needs at least one record");

            // When this returns false the run ends, so the checks below and the trial build only
            // see data that passed the range check. Problems already found about repeated ids or
            // empty sections do not stop the run by themselves.
            if (!ConfigRanges.Check(data, problems)) return;
            RequiredIds();
            References();
            Divisions();
            OpponentGeneration();
            BulletHitsOrder();
            StoredObjects();
            CampaignValidator.Check(data, problems);
            ShopValidator.Check(data, problems);
            BoxesAndCrownHuntChecks.Check(data, problems);

            // The processed form is built only to see whether it can be, and is then dropped. Any
            // exception becomes a problem in the list; the checks above are outside this try, so
            // an exception in one of them reaches the caller of Validate.
            try
            {
                _ = new ProcessedConfig(null, data);
            }
            catch (Exception ex)
            {
                problems.Add("the configuration cannot be processed: " + ex.Message);
            }
        }

        /// <summary>
        /// For ids that must exist whatever the records say; Ref handles the ids that records name.
        /// </summary>
        private void Require(string section, string id, string why)
        {
            if (!m_ids[section].Contains(id)) problems.Add($"section '{section}' needs the id '{id}' ({why})");
        }

        /// <summary>
        /// Units and features are compared in both directions: each enum member needs a record, and
        /// each record must name a member.
        /// </summary>
        private void RequiredIds()
        {
            Require("unitsSettings", "Default", "unit settings of a castle at full strength");
            Require("unitsSettings", "Weak", "unit settings of a castle at full weakness");
            Require("bullets", "Cannon", "cannon bullets");
            Require("bullets", "Mortar", "mortar bullets");
            Require("rewards", "MigrationTo160", "the reward of the profile migration");
            // Ids are compared after parsing, and ParseUnit ignores case, so a record 'king'
            // satisfies UnitType.King. The feature ids below must match the member names exactly.
            foreach (var unit in Enum.GetValues<UnitType>().Where(u => u != UnitType.None))
                if (!data.units.Any(r => ParseUnit(r.id) == unit)) problems.Add($"section 'units' needs a record for the unit type '{unit}'");
            foreach (var record in data.units)
                if (ParseUnit(record.id) == null) problems.Add($"section 'units': '{record.id}' is not a unit type");
            foreach (var feature in Enum.GetNames<UnlockingFeature>())
                Require("featuresUnlock", feature, "an unlockable feature");
            foreach (var record in data.featuresUnlock)
                if (!Enum.GetNames<UnlockingFeature>().Contains(record.id, StringComparer.Ordinal))
                    problems.Add($"section 'featuresUnlock': '{record.id}' is not a feature");
            foreach (var record in data.opponentGenerationUnitsInfluence)
                if (ParseUnit(record.id) == null) problems.Add($"section 'opponentGenerationUnitsInfluence': '{record.id}' is not a unit type");
        }

        /// <summary>
        /// An empty or null id means that the record refers to nothing, and is accepted; only an id
        /// that is given must resolve.
        /// </summary>
        private void Ref(string where, string? id, string target)
        {
            if (string.IsNullOrEmpty(id)) return;
            if (!m_ids[target].Contains(id)) problems.Add($"{where}: '{id}' names no record of '{target}'");
        }

        /// <summary>
        /// Unlike a single reference, an empty entry inside a list is a problem, since it still
        /// takes up a place in the list. A null list counts as an empty one.
        /// </summary>
        private void Refs(string where, IEnumerable<string>? ids, string target)
        {
            foreach (var id in ids ?? [])
            {
                if (string.IsNullOrEmpty(id)) problems.Add($"{where}: an empty reference to '{target}'");
                else Ref(where, id, target);
            }
        }

        private void Units(string where, IEnumerable<string>? names)
        {
            foreach (var name in names ?? [])
                if (ParseUnit(name) == null) problems.Add($"{where}: '{name}' is not a unit type");
        }

        /// <summary>
        /// Resolves the ids held by records against the tables from Run, and unit and currency
        /// names against their enums. A new reference field needs a line here, as nothing finds
        /// such fields by reflection.
        /// </summary>
        private void References()
        {
            // Only the first settings record is looked at; with no record the id is null and Ref
            // lets it pass.
            Ref("settings.initialResources", data.settings.FirstOrDefault()?.initialResources, "rewards");
            foreach (var r in data.islands)
            {
                string w = $"islands '{r.id}'";
                Ref(w + ".topologyId", r.topologyId, "mapTopology");
                Ref(w + ".finalRewardId", r.finalRewardId, "rewards");
                Refs(w + ".opponentIds", r.opponentIds, "opponents");
                Units(w + ".unlockingUnits", r.unlockingUnits);
            }
            foreach (var r in data.islandsReward) Ref($"islandsReward '{r.id}'.rewardId", r.rewardId, "rewards");
            foreach (var r in data.opponents) Ref($"opponents '{r.id}'.castleId", r.castleId, "presavedCastles");
            foreach (var r in data.rewards)
            {
                string w = $"rewards '{r.id}'";
                Ref(w + ".box", r.box, "boxesReward");
                Refs(w + ".presavedBlocks", r.presavedBlocks, "presavedBlocks");
                Refs(w + ".presavedCastles", r.presavedCastles, "presavedCastles");
            }
            foreach (var r in data.currencyConvertation)
            {
                // The text is compared with the member names instead of being parsed, because Enum
                // parsing would also accept a number such as '1'.
                if (!Enum.GetNames<Currency>().Contains(r.from, StringComparer.Ordinal))
                    problems.Add($"currencyConvertation '{r.id}'.from: '{r.from}' is not a currency");
                if (!Enum.GetNames<Currency>().Contains(r.to, StringComparer.Ordinal))
                    problems.Add($"currencyConvertation '{r.id}'.to: '{r.to}' is not a currency");
            }
            foreach (var r in data.storeItems) Ref($"storeItems '{r.id}'.rewardId", r.rewardId, "rewards");
            // Offers point at an item's storeItemId and not at its record id, so the id tables
            // cannot serve. Empty values are left out of the set, which makes an offer without a
            // storeItemId fail the test below.
            var storeIds = data.storeItems.Select(s => s.storeItemId).Where(s => !string.IsNullOrEmpty(s)).ToHashSet(StringComparer.Ordinal);
            foreach (var r in data.offers)
                if (!storeIds.Contains(r.storeItemId ?? "")) problems.Add($"offers '{r.id}'.storeItemId: '{r.storeItemId}' names no shop item");
            foreach (var r in data.quickFight) Refs("quickFight.initialOpponents", r.initialOpponents, "presavedCastles");
            foreach (var r in data.boxes)
            {
                Refs("boxes.initialBoxesSequence", r.initialBoxesSequence, "boxesReward");
                Refs("boxes.repetitiveBoxesSequence", r.repetitiveBoxesSequence, "boxesReward");
            }
            foreach (var r in data.boxesReward) Ref($"boxesReward '{r.id}'.rewardId", r.rewardId, "rewards");
            foreach (var r in data.crownHunt) Refs("crownHunt.rewardPerStage", r.rewardPerStage, "rewards");
            foreach (var r in data.forms)
            {
                Ref($"forms '{r.id}'.size", r.size, "formSizes");
                Units($"forms '{r.id}'.availableUnits", r.availableUnits);
            }
            foreach (var r in data.opponentGenerationUnitsInfluence)
            {
                Units($"opponentGenerationUnitsInfluence '{r.id}'.circularInfluenceOnUnits", r.circularInfluenceOnUnits);
                Units($"opponentGenerationUnitsInfluence '{r.id}'.blockProtectionUnits", r.blockProtectionUnits);
            }
        }

        /// <summary>
        /// Covers values that have the right kind but would break arithmetic elsewhere: divisors
        /// that reach 0, frame counts used in a modulo, and paired lists of unequal length.
        /// </summary>
        private void Divisions()
        {
            foreach (var record in data.unitsSettings)
                foreach (var unit in s_weaponUnits)
                {
                    // UnitsSettings keeps nested settings as flat fields whose names join the
                    // parts with the character U+3145, so this prefix plus a setting gives a real
                    // field name. The messages show dots in its place.
                    string prefix = unit + "\u3145weaponSettings\u3145";
                    // Only exactly 1 makes the divisor 0, so 0.999 passes. The comparison is made
                    // on the stored float, so a text value that rounds to 1 in that precision is
                    // caught as well.
                    foreach (var setting in new[] { "maxNormalizedDamageRatio", "minNormalizedInvertedDamageRatio" })
                        if (FloatField(record, prefix + setting) == 1f)
                            problems.Add($"unitsSettings '{record.id}'.{unit}.weaponSettings.{setting} is 1: the damage curve divides by its distance from 1");
                }
            foreach (var record in data.unitsSettings)
                foreach (var unit in s_weaponUnits)
                {
                    string prefix = unit + "\u3145weaponSettings\u3145";
                    float min = FloatField(record, prefix + "minBarrelAngle"), max = FloatField(record, prefix + "maxBarrelAngle");
                    // Equal angles are allowed. Written as a negated comparison, the test would
                    // also report a NaN, which min > max would let through.
                    if (!(min <= max)) problems.Add($"unitsSettings '{record.id}'.{unit}.weaponSettings: minBarrelAngle {min} is above maxBarrelAngle {max}");
                }
            foreach (var record in data.unitsSettings)
                if ((int)typeof(UnitsSettings).GetField("telekinetic\u3145telekineticSettings\u3145physicalRequestEachFrames")!.GetValue(record)! <= 0)
                    problems.Add($"unitsSettings '{record.id}'.telekinetic.telekineticSettings.physicalRequestEachFrames must be at least 1 (frames are counted modulo it)");
            foreach (var r in data.targetPriorities)
                if (r.runEachNFrames <= 0) problems.Add("targetPriorities.runEachNFrames must be at least 1 (frames are counted modulo it)");
            // A missing cooldown is treated like one of zero length.
            foreach (var r in data.lives)
                if (r.cooldown == null || r.cooldown.secondsValue <= 0) problems.Add("lives.cooldown must be longer than 0 (regeneration divides by it)");
            foreach (var r in data.quickFight)
            {
                if (r.winsForBox < 2) problems.Add("quickFight.winsForBox must be at least 2 (the box progress divides by it less one)");
                if (r.initialWinsForBox < 2) problems.Add("quickFight.initialWinsForBox must be at least 2 (the box progress divides by it less one)");
                if ((r.winStreaksToStarBadge?.Count ?? 0) < 2) problems.Add("quickFight.winStreaksToStarBadge needs at least 2 values");
                // The first half catches a null or empty list, so the second can read Count
                // directly. A missing price list counts as length 0: three numbers without prices
                // compare 3 with 0 and are reported.
                if ((r.skipOpponentNumber?.Count ?? 0) == 0 || r.skipOpponentNumber!.Count != (r.skipOpponentPrice?.Count ?? 0))
                    problems.Add("quickFight.skipOpponentNumber and skipOpponentPrice must be non-empty lists of the same length");
                if ((r.opponentDifficultyRaise?.Count ?? 0) == 0 || r.opponentDifficultyRaise!.Count != (r.opponentDifficultyRaiseOnWinstreak?.Count ?? 0))
                    problems.Add("quickFight.opponentDifficultyRaise and opponentDifficultyRaiseOnWinstreak must be non-empty lists of the same length");
                if ((r.skipOpponentPriceStageMultiplier?.Count ?? 0) == 0)
                    problems.Add("quickFight.skipOpponentPriceStageMultiplier must list at least one multiplier (the skip price is scaled by it)");
            }
            foreach (var r in data.boxes)
                if ((r.skipTimerMinDuration?.Count ?? 0) == 0 || r.skipTimerMinDuration!.Count != (r.skipTimerPrice?.Count ?? 0))
                    problems.Add("boxes.skipTimerMinDuration and skipTimerPrice must be non-empty lists of the same length (the skip price steps pair them)");
            // A discount of 99 leaves a divisor of 1, while 100 would leave 0.
            foreach (var r in data.storeItems)
                if (r.visualDiscount is < 0 or >= 100) problems.Add($"storeItems '{r.id}'.visualDiscount must lie in [0, 100) (the full price divides by 100 less it)");
            foreach (var r in data.currencyConvertation)
                if (!(r.multiplier > 0)) problems.Add($"currencyConvertation '{r.id}'.multiplier must be above 0 (inverse conversions divide by it)");
            foreach (var r in data.crownHunt)
            {
                // A missing list has length 0, so one comparison with the number of stages covers
                // both an absent list and one that is too short or too long.
                int stages = r.stages?.Count ?? 0;
                if (stages == 0 || stages != (r.rewardCounterPerStage?.Count ?? 0) || stages != (r.rewardPerStage?.Count ?? 0))
                    problems.Add("crownHunt.stages, rewardCounterPerStage and rewardPerStage must be non-empty lists of the same length");
            }
            foreach (var r in data.opponentGenerationUnitsInfluence)
                if (r.bestPosition.X == 0f || r.bestPosition.Y == 0f)
                    problems.Add($"opponentGenerationUnitsInfluence '{r.id}'.bestPosition has a coordinate of exactly 0 (the weight curve divides 0 by 0 there; use a small value or a negative one for no preference)");
        }

        // The castle generator gives a value no chance when its weight is missing, and it pays for
        // weapons and gadgets out of the kings' negative consumption only.
        private void OpponentGeneration()
        {
            // Only a shortage is a problem: three values with two weights are reported, while
            // surplus weights are accepted.
            void Weights(string where, int values, int weights)
            {
                if (weights < values) problems.Add($"{where} has fewer weights ({weights}) than values ({values})");
            }
            if (data.opponentGenerationStates.Length == 0) problems.Add("section 'opponentGenerationStates' needs at least one record");
            foreach (var r in data.opponentGenerationStates)
            {
                Weights($"opponentGenerationStates '{r.id}'.kingsCountWeights", r.kingsCount?.Count ?? 0, r.kingsCountWeights?.Count ?? 0);
                Weights($"opponentGenerationStates '{r.id}'.stageModifierWeights", r.stageModifier?.Count ?? 0, r.stageModifierWeights?.Count ?? 0);
                // An opponent drawn without a king would be a king standing alone.
                var counts = r.kingsCount ?? [];
                // The length check above only reports and does not stop, so the lists may still
                // differ in length or be absent; both tests below guard the index for that reason.
                var weights = r.kingsCountWeights ?? [];
                // Counts 1, 2 with weights 0, 0.5 pass, since 2 can be drawn; weights 0, 0 leave
                // nothing to draw and are reported.
                if (!Enumerable.Range(0, counts.Count).Any(i => i < weights.Count && weights[i] > 0f))
                    problems.Add($"opponentGenerationStates '{r.id}'.kingsCount has no count with a weight above 0 (an opponent needs a king)");
                // A count below 1 is tolerated while its weight is 0. Counts 0, 1 with weights
                // 0.2, 0.8 are reported for the 0, but with weights 0, 1 they pass.
                for (int i = 0; i < counts.Count; i++)
                    if (counts[i] < 1 && i < weights.Count && weights[i] > 0f)
                        problems.Add($"opponentGenerationStates '{r.id}'.kingsCount can draw {counts[i]} kings (an opponent needs a king)");
            }
            foreach (var r in data.opponentGeneration)
                Weights($"opponentGeneration '{r.id}'.groundedCountRatoWeights", r.groundedCountRatio?.Count ?? 0, r.groundedCountRatoWeights?.Count ?? 0);

            // A missing king record was already reported by RequiredIds, which runs earlier, so
            // this just returns without a second message.
            var king = data.units.FirstOrDefault(u => ParseUnit(u.id) == UnitType.King);
            if (king?.energyPerTier == null) return;
            foreach (var form in data.forms)
            {
                // Forms that do not offer a king are skipped, as the energy balance below concerns
                // only a king placed in the form.
                if (form.availableUnits == null || !form.availableUnits.Any(u => ParseUnit(u) == UnitType.King)) continue;
                // A size that names no record gives null here and is skipped; References reports
                // it.
                var modifiers = data.formSizes.FirstOrDefault(s => s.id == form.size)?.energyModifierPerContinuousTier;
                if (modifiers == null) continue;
                // Only tiers present in both lists can be compared. With a base energy of 10 and a
                // modifier of 1.5, a king's energy of -20 gives -5 and passes, while -15 gives
                // exactly 0 and is reported. The break limits this to one message per form, for
                // its lowest failing tier.
                for (int tier = 0; tier < Math.Min(modifiers.Count, king.energyPerTier.Count); tier++)
                    if (form.baseEnergy * modifiers[tier] + king.energyPerTier[tier] >= 0f)
                    {
                        problems.Add($"units 'King'.energyPerTier: a king in form '{form.id}' at continuous tier {tier} supplies no energy (its energy must be below 0)");
                        break;
                    }
            }
        }

        // A cannonball takes the first record whose threshold its speed reaches, so a record after one
        // with a threshold no higher than its own can never be chosen.
        private void BulletHitsOrder()
        {
            var hits = data.bulletHits;
            for (int i = 1; i < hits.Length; i++)
            {
                // Compares with all the earlier records, not just the one before, and an equal
                // threshold counts too. Thresholds 10, 5, 2 pass; in 10, 5, 5 the last is
                // unreachable, because any speed that reaches it has already matched the second.
                var earlier = hits.Take(i).FirstOrDefault(h => h.minSuitableSpeed <= hits[i].minSuitableSpeed);
                if (earlier != null)
                    problems.Add($"bulletHits '{hits[i].id}' can never be chosen: '{earlier.id}' before it needs no more speed (list the fastest threshold first)");
            }
        }

        /// <summary>
        /// Castles are stored compressed and blocks as plain JSON text, so each gets its own test
        /// of the outer form before StoredContentValidator receives the data. That call is made
        /// even when a test here has failed.
        /// </summary>
        private void StoredObjects()
        {
            foreach (var r in data.presavedCastles)
                if (!TryInflateCastle(r.serializedData, out var problem)) problems.Add($"presavedCastles '{r.id}'.serializedData: {problem}");
            foreach (var r in data.presavedBlocks)
                if (!IsJsonObject(r.serializedData)) problems.Add($"presavedBlocks '{r.id}'.serializedData is not a JSON object");
            StoredContentValidator.Check(data, problems);
        }

        /// <summary>
        /// Reads a field by its assembled name. The name must exist and the field must be exactly a
        /// float, or this throws instead of reporting a problem.
        /// </summary>
        private static float FloatField(UnitsSettings record, string name) =>
            (float)typeof(UnitsSettings).GetField(name)!.GetValue(record)!;
    }

    /// <summary>
    /// Enum.TryParse also accepts numbers and comma-separated lists, so any text with a digit is
    /// refused first and the result must be a defined member. Thus 'king' gives King, while '3' and
    /// 'None' give null. A unit type with a digit in its name could never be parsed here.
    /// </summary>
    private static UnitType? ParseUnit(string? name) =>
        name != null && !name.Any(char.IsDigit) && Enum.TryParse<UnitType>(name, true, out var unit) && unit != UnitType.None && Enum.IsDefined(unit) ? unit : null;

    /// <summary>
    /// Parses with the default options, so comments and trailing commas, which the outer document
    /// may contain, make a stored text fail.
    /// </summary>
    private static bool IsJsonObject(string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        try
        {
            using var document = JsonDocument.Parse(text);
            return document.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Base64 of raw deflate of ASCII JSON, bounded in size.</summary>
    internal static bool TryInflateCastle(string? text, out string problem)
    {
        byte[] raw;
        try
        {
            // A null text is decoded as an empty one, because FromBase64String throws
            // ArgumentNullException on null and the catch below handles only FormatException.
            raw = Convert.FromBase64String(text ?? "");
        }
        catch (FormatException)
        {
            problem = "not base64 text";
            return false;
        }
        try
        {
            // Expects bare deflate data, without a zlib or gzip header. Decompression happens as
            // the stream is read, so bad data shows up in the loop, which is why the loop is
            // inside this try.
            using var inflater = new DeflateStream(new MemoryStream(raw), CompressionMode.Decompress);
            using var copy = new MemoryStream();
            // Reading in pieces lets the limit apply while the text grows, since a short input can
            // inflate to a very large output and its final size is not known beforehand.
            var chunk = new byte[16384];
            int read;
            while ((read = inflater.Read(chunk, 0, chunk.Length)) > 0)
            {
                // Tested before the write, so the copy never grows past the limit: exactly 4194304
                // bytes are accepted, and the first piece that would exceed this ends the work.
                if (copy.Length + read > MaxCastleTextBytes)
                {
                    problem = $"inflates to more than {MaxCastleTextBytes} bytes";
                    return false;
                }
                copy.Write(chunk, 0, read);
            }
            // ASCII decoding turns each byte above 127 into a question mark instead of failing, so
            // such a byte goes unnoticed inside a JSON string but breaks the parse elsewhere.
            if (!IsJsonObject(Encoding.ASCII.GetString(copy.ToArray())))
            {
                problem = "does not inflate to a JSON object";
                return false;
            }
        }
        catch (InvalidDataException)
        {
            problem = "not raw deflate data";
            return false;
        }
        problem = "";
        return true;
    }
}
