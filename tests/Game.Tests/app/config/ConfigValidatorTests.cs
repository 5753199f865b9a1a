/*
 * Tests ConfigValidator by damaging the shipped configuration in one way at a time and looking for
 * the message that names the damage. s_breaks maps a case name to an edit of the JSON tree, and
 * Breaks pairs the same name with a piece of the expected message; the theory joins the two by
 * that name. The shipped text is first shown to be valid, so a problem reported later can be
 * credited to the edit. Further tests cover text that is no configuration object and a castle that
 * inflates past its size bound.
 */
using System.Text.Json.Nodes;
using Game.App.Config;
using Game.Tests.Core;

namespace Game.Tests.App.Config;

public class ConfigValidatorTests
{
    [Fact]
    public void The_shipped_configuration_is_valid()
    {
        // The capture is opened before validating so that warnings raised on the way are recorded
        // too; an empty problem list alone would not pass.
        using var log = new LogCapture();
        Assert.Empty(ConfigValidator.Validate(ConfigWorld.ShippedText));
        Assert.Empty(log.Of(Engine.Platform.LogType.Warning));
    }

    /// <summary>
    /// Most edits address records by position, so they depend on the order of the shipped
    /// configuration. RemoveAt(1) on unitsSettings must hit Weak, featuresUnlock 8 must be Gadgets,
    /// and storeItems 5 must be the free item FreeCoins, since the expected messages name those
    /// records. Reordering or inserting shipped records can make an edit damage something else, and
    /// its case then fails although the validator did not change.
    /// </summary>
    private static readonly Dictionary<string, Action<JsonObject>> s_breaks = new()
    {
        ["no section"] = root => root.Remove("crownHunt"),
        ["unknown section"] = root => root["crownhunt"] = new JsonArray(),
        ["misspelt key"] = root =>
        {
            var record = root["opponentGeneration"]![0]!.AsObject();
            // A JsonNode can have only one parent, so the list is cloned before it goes under the
            // other key; assigning the attached node itself would throw.
            record["groundedCountRatioWeights"] = record["groundedCountRatoWeights"]!.DeepClone();
            // With the known spelling gone, the record holds the weights only under the key the
            // validator does not know.
            record.Remove("groundedCountRatoWeights");
        },
        ["wrong encoding"] = root => root["fight"]![0]!["fightDuration"] = "90 s",
        ["empty first-record section"] = root => root["joints"] = new JsonArray(),
        ["duplicate id"] = root => root["materials"]!.AsArray().Add(root["materials"]![0]!.DeepClone()),
        ["no Weak"] = root => root["unitsSettings"]!.AsArray().RemoveAt(1),
        ["no unit record"] = root => root["units"]!.AsArray().RemoveAt(0),
        ["no feature"] = root => root["featuresUnlock"]![8]!["id"] = "Gadget",
        ["dangling castle"] = root => root["opponents"]![0]!["castleId"] = "Castle99",
        ["dangling reward"] = root => root["storeItems"]![0]!["rewardId"] = "Nothing",
        ["dangling box"] = root => root["boxes"]![0]!["repetitiveBoxesSequence"]!.AsArray().Add("PlatinumBox"),
        ["unknown unit"] = root => root["forms"]![0]!["availableUnits"]!.AsArray().Add("Dragon"),
        ["wins for box"] = root => root["quickFight"]![0]!["winsForBox"] = 1,
        ["difficulty steps"] = root => root["quickFight"]![0]!["opponentDifficultyRaise"]!.AsArray().RemoveAt(0),
        ["no stage multiplier"] = root => root["quickFight"]![0]!["skipOpponentPriceStageMultiplier"] = new JsonArray(),
        ["damage ratio of one"] = root => root["unitsSettings"]![1]!["laserㅅweaponSettingsㅅmaxNormalizedDamageRatio"] = 1.0,
        ["no frames"] = root => root["targetPriorities"]![0]!["runEachNFrames"] = 0,
        ["full discount"] = root => root["storeItems"]![1]!["visualDiscount"] = 100,
        ["free forever"] = root => root["storeItems"]![5]!["cooldown"]!["secondsValue"] = 0,
        ["price in no currency"] = root => root["storeItems"]![0]!["ingamePrice"]!["currencies"]![0]!["currency"] = 7,
        ["offer of nothing"] = root => root["offers"]![0]!["storeItemId"] = "gems_pack",
        ["two items one store id"] = root => root["storeItems"]![8]!["storeItemId"] = "runes_small",
        ["on no tab"] = root => root["storeItems"]![2]!["onFavoriteTab"] = false,
        ["free conversion"] = root => root["currencyConvertation"]![0]!["multiplier"] = 0,
        ["bad currency"] = root => root["currencyConvertation"]![0]!["to"] = "Gems",
        ["best position zero"] = root => root["opponentGenerationUnitsInfluence"]![0]!["bestPosition"]!["x"] = 0,
        ["missing weight"] = root => root["opponentGenerationStates"]![2]!["stageModifierWeights"]!.AsArray().RemoveAt(0),
        ["king without supply"] = root => root["units"]![0]!["energyPerTier"]![3] = 10.0,
        ["no lives cooldown"] = root => root["lives"]![0]!["cooldown"]!["secondsValue"] = 0,
        ["crown hunt lists"] = root => root["crownHunt"]![0]!["rewardCounterPerStage"]!.AsArray().RemoveAt(0),
        ["box skip lists"] = root => root["boxes"]![0]!["skipTimerPrice"]!.AsArray().RemoveAt(0),
        ["no repeated boxes"] = root => root["boxes"]![0]!["repetitiveBoxesSequence"] = new JsonArray(),
        ["crown hunt target zero"] = root => root["crownHunt"]![0]!["rewardCounterPerStage"]![1] = 0,
        ["slow hit first"] = root =>
        {
            var hits = root["bulletHits"]!.AsArray();
            // The node is fetched before RemoveAt, which detaches it, so it can be inserted again
            // without a clone. The order becomes Slow, Fast, Medium. A hit record counts as
            // reachable only if those before it need more speed, so Medium is now hidden behind
            // Slow. The next case reaches the same message by raising Medium to 20, where Fast
            // before it needs no more.
            var slow = hits[2]!;
            hits.RemoveAt(2);
            hits.Insert(0, slow);
        },
        ["equal hit thresholds"] = root => root["bulletHits"]![1]!["minSuitableSpeed"] = 20.0,
        ["no kings drawn"] = root => root["opponentGenerationStates"]![4]!["kingsCount"]![0] = 0,
        ["no king weight"] = root => root["opponentGenerationStates"]![0]!["kingsCountWeights"]![0] = 0.0,
        ["broken castle"] = root => root["presavedCastles"]![0]!["serializedData"] = "not base64!",
        ["named number"] = root => root["unitsSettings"]![0]!["cannonㅅweaponSettingsㅅmaxBarrelAngle"] = "Infinity",
        ["huge number"] = root => root["unitsSettings"]![0]!["cannonㅅweaponSettingsㅅbarrelAngleError"] = 1e30,
        ["angle past a turn"] = root => root["unitsSettings"]![0]!["cannonㅅweaponSettingsㅅmaxBarrelAngle"] = 400,
        ["crossed barrel angles"] = root => root["unitsSettings"]![1]!["mortarㅅweaponSettingsㅅminBarrelAngle"] = 50,
        ["null list"] = root => root["forms"]![0]!["availableUnits"] = null,
        ["null duration"] = root => root["unitsSettings"]![1]!["mortarㅅweaponSettingsㅅtimeBetweenShots"] = null,
        ["null inside a duration"] = root => root["unitsSettings"]![0]!["cannonㅅweaponSettingsㅅshotDuration"]!["secondsValue"] = null,
        ["fraction for a whole number"] = root => root["quickFight"]![0]!["winsForBox"] = 2.5,
        ["flag as text"] = root => root["storeItems"]![0]!["useLargePlate"] = "yes",
        ["castle that does not read"] = root => root["presavedCastles"]![0]!["serializedData"] =
            TextUtils.Zipper.AsciiToZippedBase64("{\"blocks\":[{\"position\":\"left\"}]}", System.IO.Compression.CompressionLevel.Optimal),
        ["block that cannot be built"] = root =>
        {
            // A stored block is JSON inside a string, so it has to be parsed before its offset can
            // be changed.
            var block = JsonNode.Parse(root["presavedBlocks"]![0]!["serializedData"]!.GetValue<string>())!;
            block["form"]!["unitPlacement"]!["verticalOffset"] = 1e30;
            // Written back as text, because a nested object here would fail as a wrong encoding
            // before the block was ever built.
            root["presavedBlocks"]![0]!["serializedData"] = block.ToJsonString();
        },
    };

    /// <summary>
    /// Each row needs an entry of the same name in s_breaks: a row without one fails on the
    /// dictionary lookup, and an entry without a row is not run. The texts are fragments, so they
    /// may leave out the start of a message or end before a variable part. Some show the numbers
    /// behind a rule: removing one of Stage2's three weights leaves 2 against 3 values, and
    /// winsForBox set to 1 falls below the minimum of 2. The two castle cases fail at different
    /// stages, one as base64 and the other only after inflating, when a position is text.
    /// </summary>
    public static TheoryData<string, string> Breaks() => new()
    {
        { "no section", "section 'crownHunt' is missing" },
        { "unknown section", "unknown section 'crownhunt'" },
        { "misspelt key", "unknown key 'groundedCountRatioWeights'" },
        { "wrong encoding", "does not read as a configuration" },
        { "empty first-record section", "section 'joints' needs at least one record" },
        { "duplicate id", "section 'materials': the id 'Wood' is used more than once" },
        { "no Weak", "section 'unitsSettings' needs the id 'Weak'" },
        { "no unit record", "needs a record for the unit type 'King'" },
        { "no feature", "section 'featuresUnlock' needs the id 'Gadgets'" },
        { "dangling castle", "opponents 'Opponent1'.castleId: 'Castle99' names no record of 'presavedCastles'" },
        { "dangling reward", "storeItems 'SoftPackSmall'.rewardId: 'Nothing' names no record of 'rewards'" },
        { "dangling box", "boxes.repetitiveBoxesSequence: 'PlatinumBox' names no record of 'boxesReward'" },
        { "unknown unit", "forms 'Single'.availableUnits: 'Dragon' is not a unit type" },
        { "wins for box", "quickFight.winsForBox must be at least 2" },
        { "difficulty steps", "quickFight.opponentDifficultyRaise and opponentDifficultyRaiseOnWinstreak must be non-empty lists of the same length" },
        { "no stage multiplier", "quickFight.skipOpponentPriceStageMultiplier must list at least one multiplier" },
        { "damage ratio of one", "unitsSettings 'Weak'.laser.weaponSettings.maxNormalizedDamageRatio is 1" },
        { "no frames", "targetPriorities.runEachNFrames must be at least 1" },
        { "full discount", "storeItems 'SoftPackLarge'.visualDiscount must lie in [0, 100)" },
        { "free forever", "storeItems 'FreeCoins': a free item needs a cooldown" },
        { "price in no currency", "storeItems 'SoftPackSmall'.ingamePrice: 7 is not a currency" },
        { "offer of nothing", "offers 'Starter'.storeItemId: 'gems_pack' names no shop item" },
        { "two items one store id", "storeItems 'HardPackLarge'.storeItemId: 'runes_small' is sold by two items" },
        { "on no tab", "storeItems 'XpPack': no shop tab lists it (put it on the favourites tab)" },
        { "free conversion", "currencyConvertation 'HardToSoft'.multiplier must be above 0" },
        { "bad currency", "currencyConvertation 'HardToSoft'.to: 'Gems' is not a currency" },
        { "best position zero", "opponentGenerationUnitsInfluence 'King'.bestPosition has a coordinate of exactly 0" },
        { "missing weight", "opponentGenerationStates 'Stage2'.stageModifierWeights has fewer weights (2) than values (3)" },
        { "king without supply", "a king in form 'Single' at continuous tier 3 supplies no energy" },
        { "no lives cooldown", "lives.cooldown must be longer than 0" },
        { "crown hunt lists", "crownHunt.stages, rewardCounterPerStage and rewardPerStage must be non-empty lists of the same length" },
        { "box skip lists", "boxes.skipTimerMinDuration and skipTimerPrice must be non-empty lists of the same length" },
        { "no repeated boxes", "boxes.initialBoxesSequence and repetitiveBoxesSequence must both name at least one box" },
        { "crown hunt target zero", "crownHunt.rewardCounterPerStage holds 0; every target must be at least 1" },
        { "slow hit first", "bulletHits 'Medium' can never be chosen: 'Slow' before it needs no more speed" },
        { "equal hit thresholds", "bulletHits 'Medium' can never be chosen: 'Fast' before it needs no more speed" },
        { "no kings drawn", "opponentGenerationStates 'Stage4'.kingsCount can draw 0 kings" },
        { "no king weight", "opponentGenerationStates 'Stage0'.kingsCount has no count with a weight above 0" },
        { "broken castle", "presavedCastles 'Castle1'.serializedData: not base64 text" },
        { "named number", "('Default').cannonㅅweaponSettingsㅅmaxBarrelAngle is not a number" },
        { "huge number", "('Default').cannonㅅweaponSettingsㅅbarrelAngleError is 1E+30, out of range" },
        { "angle past a turn", "maxBarrelAngle is 400, not an angle of at most 360 degrees" },
        { "crossed barrel angles", "unitsSettings 'Weak'.mortar.weaponSettings: minBarrelAngle 50 is above maxBarrelAngle 45" },
        { "null list", "('Single').availableUnits is null, not a list" },
        { "null duration", "('Weak').mortarㅅweaponSettingsㅅtimeBetweenShots is null" },
        { "null inside a duration", "('Default').cannonㅅweaponSettingsㅅshotDuration.secondsValue is null" },
        { "fraction for a whole number", ".winsForBox is 2.5, not a whole number" },
        { "flag as text", ".useLargePlate is not true or false" },
        { "castle that does not read", "presavedCastles 'Castle1': not a stored castle: " },
        { "block that cannot be built", "presavedBlocks 'King': the block cannot be built: its unit's vertical offset" },
    };

    /// <summary>
    /// Runs once per row of Breaks, with the case name and the message fragment as arguments.
    /// </summary>
    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_broken_configuration_fails_naming_the_problem(string broken, string problem)
    {
        using var log = new LogCapture();
        var root = ConfigText.Shipped();
        // The edit changes the tree in place. The tree is then turned back into text, because
        // Validate takes the document as text and so goes through parsing as well.
        s_breaks[broken](root);

        var problems = ConfigValidator.Validate(root.ToJsonString());

        // One edit can cause several problems, so the expected one is searched for among them
        // instead of being required to stand alone. Renaming a key, for instance, both adds an
        // unknown key and takes away a known one. The comparison is ordinal, so the case of ids
        // and keys in the message matters.
        Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
    }

    /// <summary>
    /// An empty text, an array at the root and an object cut off before its closing brace must each
    /// come back as reported problems, not as an exception out of Validate.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{\"variant\": 3")]
    public void Text_that_is_no_configuration_object_fails(string text) => Assert.NotEmpty(ConfigValidator.Validate(text));

    [Fact]
    public void A_castle_that_inflates_beyond_the_bound_is_refused()
    {
        using var buffer = new MemoryStream();
        // The data is one zero byte more than the bound allows. Zeros compress to very little, so
        // the encoded input is small and only a check on the inflated size can refuse it. The
        // inner using must end before the buffer is read, because DeflateStream writes its last
        // block when disposed; leaveOpen keeps the buffer open past that point.
        using (var deflate = new System.IO.Compression.DeflateStream(buffer, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
            deflate.Write(new byte[ConfigValidator.MaxCastleTextBytes + 1]);
        // The refusal arrives as a false result with a problem text, and the next check makes sure
        // that the size is the reason given, not a decoding failure.
        Assert.False(ConfigValidator.TryInflateCastle(Convert.ToBase64String(buffer.ToArray()), out var problem));
        Assert.Contains("inflates to more than", problem, StringComparison.Ordinal);
    }
}
