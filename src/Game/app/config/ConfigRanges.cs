/*
 * Checks a configuration against a table of limits and appends a message to the caller's list for
 * each breach; values are reported, not corrected. The table leads from a section key to a
 * SectionRanges and from there, by field name, to a Range, and is put together by small factory
 * helpers such as Between, Above and List. Check walks the sections, compares record counts, reads
 * the fields by reflection and hands each one that has a range to CheckValue, which breaks lists,
 * prices, durations and points down into single numbers. IslandNumbers and Orders then cover the
 * rules that tie two values together, which a range per field cannot express. Null sections,
 * records and values are passed over here, since their absence is a matter for the structure
 * check.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Currencies;
using Progress;
using VModules.GameConfiguration;
using VModules.GameConfiguration.SpecialTypes;

namespace Game.App.Config;

/// <summary>
/// The range of every numeric field of the configuration, section by section, and the most records a
/// section may hold. A value that reads but lies outside what the game can use (a negative price, a
/// count far beyond what the game ever shows, a list longer than the tiers or levels it is indexed
/// by) is as broken as one that does not read: the game would pay the player, loop for minutes or
/// grow without bound on it. A new section gets its own entry in <see cref="s_sections"/>; a field
/// without a range is caught by the tests, not at run time.
/// </summary>
public static class ConfigRanges
{
    /// <summary>Most records of a section that names no bound of its own.</summary>
    public const int MaxRecords = 1000;
    /// <summary>Player stages a per-stage list may cover.</summary>
    public const int MaxStages = 100;
    /// <summary>Continuous tiers (tier × stars) a per-tier list may cover.</summary>
    public const int MaxContinuousTiers = 100;
    /// <summary>Block and unit levels a per-level list may cover.</summary>
    public const int MaxLevels = 100;
    /// <summary>Islands of the campaign an island number may name.</summary>
    public const int MaxIslands = 100;
    /// <summary>Opponents of one island (and so wins on it).</summary>
    public const int MaxOpponentsPerIsland = 100;
    /// <summary>Largest amount of one currency in a price or a grant.</summary>
    public const int MaxAmount = 1_000_000;
    /// <summary>Longest time span of the configuration, in seconds (the bound of any number in it).</summary>
    public const double MaxSeconds = ConfigValidator.MaxMagnitude;
    /// <summary>Most entries of a list of unit names (there are eight unit types).</summary>
    private const int UnitNames = 32;
    /// <summary>Most entries of any other list that is not indexed by stage, tier or level.</summary>
    private const int ListItems = 100;

    /// <summary>How a numeric value is bounded; a list bounds each entry and its own length.</summary>
    public sealed record Range(double min, double max, bool aboveMin = false)
    {
        /// <summary>For a list: its fewest and most entries.</summary>
        public int minItems { get; init; }
        /// <summary>
        /// The default leaves the length open, so a list field is capped only when its range was
        /// built with List or Names. For a Price the same number limits how many currency amounts
        /// it may list; for a plain number it is not consulted.
        /// </summary>
        public int maxItems { get; init; } = int.MaxValue;
        /// <summary>For a point: the range of its y when it differs from its x.</summary>
        public Range? y { get; init; }

        /// <summary>
        /// The upper end is inclusive, while the lower end depends on aboveMin: Above(0, 200)
        /// refuses 0 and accepts 200, Between(0, 100) accepts both 0 and 100. NaN fails because a
        /// comparison with it is false, and the IsFinite test refuses an infinity even if a bound
        /// were itself infinite.
        /// </summary>
        public bool Holds(double value) => (aboveMin ? value > min : value >= min) && value <= max && double.IsFinite(value);

        /// <summary>
        /// Replaces the text a record generates for itself, because this string goes straight into
        /// the problem messages. The opening bracket shows whether the minimum is allowed: Above(0,
        /// 200) prints "(0, 200]" and Between(0, 100) prints "[0, 100]". The invariant culture
        /// keeps the decimal point the same on any machine.
        /// </summary>
        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{(aboveMin ? "(" : "[")}{min}, {max}]");
    }

    /// <summary>The ranges of one section's fields, by field name, and its most records.</summary>
    public sealed class SectionRanges(int maxRecords = MaxRecords) : Dictionary<string, Range>(StringComparer.Ordinal)
    {
        /// <summary>
        /// Check reports a section only when its record count is above this number, so a section of
        /// exactly this size passes. It works without field entries too: a section with an empty
        /// table is still held to its record count.
        /// </summary>
        public int maxRecords { get; } = maxRecords;
    }

    /// <summary>
    /// Both ends are allowed values. Use Above instead where the minimum itself, usually zero, must
    /// be refused.
    /// </summary>
    private static Range Between(double min, double max) => new(min, max);
    /// <summary>
    /// The minimum is excluded, so Above(0, 10) refuses 0 but accepts 0.001.
    /// </summary>
    private static Range Above(double min, double max) => new(min, max, aboveMin: true);
    /// <summary>
    /// Produces the same Range as Between; the int parameters only keep the bounds whole. Holds
    /// does not test for a whole number and would accept 2.5 in Count(1, 10), so wholeness rests on
    /// the type of the field.
    /// </summary>
    private static Range Count(int min, int max) => new(min, max);
    /// <summary>
    /// A property that builds a new Range on each use, like its neighbours, rather than a static
    /// field. Static fields are initialised in textual order, so one declared below s_sections
    /// would still be null while that table is being filled.
    /// </summary>
    private static Range Ratio => new(0, 1);
    private static Range Amount => new(0, MaxAmount);
    /// <summary>
    /// Zero is accepted, for spans that may be switched off or instant. The bound is in seconds
    /// because CheckValue compares it with the secondsValue of a Duration.
    /// </summary>
    private static Range Seconds(double max) => new(0, max);
    /// <summary>
    /// Zero is refused, for spans that must really last: a timeBetweenShots of 0 is reported, one
    /// of 0.5 passes.
    /// </summary>
    private static Range SecondsAbove0(double max) => new(0, max, aboveMin: true);
    /// <summary>A price: at most one amount per currency, each in [0, <see cref="MaxAmount"/>], in a currency that exists.</summary>
    private static Range Cost => new(0, MaxAmount) { maxItems = CurrencyExtentions.currenciesArrayCount };
    /// <summary>
    /// Copies the entry's range and adds length limits, so one Range carries both: min, max,
    /// aboveMin and y go on describing each entry, while maxItems and minItems describe the list.
    /// List(Above(0, 200), 100) therefore means up to 100 entries, each in (0, 200]. With the
    /// default minItems of 0 an empty list passes.
    /// </summary>
    private static Range List(Range entry, int maxItems, int minItems = 0) => entry with { maxItems = maxItems, minItems = minItems };
    /// <summary>
    /// Only the length matters here. CheckValue skips string entries, so the bounds 0 and 0 are
    /// never compared with a name.
    /// </summary>
    private static Range Names(int maxItems) => new(0, 0) { maxItems = maxItems };
    /// <summary>
    /// The result is x's range with y's attached, so min and max speak for the first coordinate.
    /// Without an attached y, CheckValue applies the same range to both coordinates.
    /// </summary>
    private static Range Point(Range x, Range y) => x with { y = y };
    /// <summary>
    /// Counts from 1, unlike the index field of the islands section, which runs from 0 to 99. This
    /// is the widest limit; IslandNumbers compares the number with the islands that the
    /// configuration really holds.
    /// </summary>
    private static Range IslandNumber => Count(1, MaxIslands);
    /// <summary>
    /// Zero wins is valid. As with IslandNumber this is only the outer limit, and IslandNumbers
    /// narrows it to the opponents of the island in question.
    /// </summary>
    private static Range Wins => Count(0, MaxOpponentsPerIsland);

    /// <summary>The unit settings share their settings across units: a key is looked up whole, then by its last part.</summary>
    private static SectionRanges UnitsSettingsRanges() => new(maxRecords: 2)
    {
        ["gameplayDamageRatio"] = Between(0, 100),
        ["minNormalizedInvertedDamageRatio"] = Between(0, 100),
        ["maxNormalizedDamageRatio"] = Between(0, 100),
        ["timeBetweenShots"] = SecondsAbove0(600),
        ["shotDuration"] = Seconds(60),
        ["minBarrelAngle"] = Between(-360, 360),
        ["maxBarrelAngle"] = Between(-360, 360),
        ["barrelAngleError"] = Between(0, 180),
        ["suitableTargetPartsTopPercent"] = Ratio,
        ["suitableTargetUnitsTopPercent"] = Ratio,
        ["chanceToSelectUnit"] = Ratio,
        // The trajectory search tries steps at each depth every shot: large values stall a battle.
        ["searchTrajectoryDepth"] = Count(1, 10),
        ["searchTrajectorySteps"] = Count(1, 64),
        ["searchTrajectoryPointsDepth"] = Count(1, 10),
        ["searchTrajectoryPointsSteps"] = Count(1, 64),
        ["searchTrajectoryDuration"] = Seconds(60),
        ["initialBulletSpeed"] = Above(0, 200),
        ["bulletGravityScale"] = Between(0, 10),
        ["ghostTimeoutAfterCollision"] = Seconds(60),
        ["maxRayDistance"] = Above(0, 1000),
        ["rayRadius"] = Above(0, 10),
        ["impulseDuration"] = Seconds(60),
        ["damageOffset"] = Between(0, 100),
        ["radius"] = Between(0, 100),
        ["force"] = Between(0, 10_000),
        ["disabledDuration"] = Seconds(3600),
        ["enabledDuration"] = Seconds(3600),
        ["cannonSpeedupRatio"] = Between(0, 100),
        ["mortarSpeedupRatio"] = Between(0, 100),
        ["laserSpeedupRatio"] = Between(0, 100),
        ["shieldSpeedupRatio"] = Between(0, 100),
        ["ghostCannonSpeedupRatio"] = Between(0, 100),
        ["physicalRequestEachFrames"] = Count(1, 600),
        ["verticalForce"] = Between(0, 1000),
        ["horisontalDrag"] = Between(0, 1000),
        ["selfHorisontalDrag"] = Between(0, 1000),
        ["verticalDrag"] = Between(0, 1000),
        ["farToCenterRelativeBorder"] = Ratio,
        ["nearToCenterRelativeBorder"] = Ratio,
        ["borderAvoidingHorisontalForce"] = Between(0, 10_000),
    };

    /// <summary>
    /// Section keys must equal the names that ConfigData.Sections yields, and field keys must equal
    /// the field names found by reflection, letter for letter and with their odd spellings, because
    /// the comparison is ordinal. A key that matches nothing raises no error: the field simply goes
    /// unchecked, or the section falls back to MaxRecords and no ranges. The entries are set
    /// through the indexer, so a key written twice does not throw either; the later entry replaces
    /// the earlier one. A section with an empty table has only its record count checked.
    /// </summary>
    private static readonly Dictionary<string, SectionRanges> s_sections = new(StringComparer.Ordinal)
    {
        ["unitsSettings"] = UnitsSettingsRanges(),
        ["settings"] = new(maxRecords: 1)
        {
            ["visualDamageRatio"] = Above(0, 1000),
            ["visualHealthRatio"] = Above(0, 1000),
            ["rateMePopupShowOnIslands"] = List(IslandNumber, MaxIslands),
            ["blocksCountForWorkshopLoadingAnimation"] = Count(0, 10_000),
            ["adDurationToGiveRewardWithoutChecking"] = Seconds(3600),
            ["adCheckDurationForSuspiciousShow"] = Seconds(3600),
            ["testUltimateMaxCount"] = Between(0, 100),
            ["testUltimateOneAccumulationDuration"] = SecondsAbove0(3600),
            ["testUltimateKingKillBonus"] = Between(0, 100),
            ["testUltimateWeaponKillBonus"] = Between(0, 100),
            ["testUltimateGadgetKillBonus"] = Between(0, 100),
            ["testUltimateWeaponCooldown"] = Seconds(3600),
            ["testUltimateCannonInitialSpeeds"] = List(Above(0, 200), ListItems),
            ["testUltimateMortarInitialSpeeds"] = List(Above(0, 200), ListItems),
            ["testUltimateLaserRayRadiuses"] = List(Above(0, 10), ListItems),
        },
        ["experiments"] = new(maxRecords: 1)
        {
            ["ultimatesPlayerChargeDuration"] = SecondsAbove0(3600),
            ["ultimatesOpponentChargeDuration"] = SecondsAbove0(3600),
            ["ultimatesOpponentDelay"] = Seconds(3600),
            ["ultimatesSlowmoDurationAfterShoot"] = Seconds(60),
            ["ultimatesSlowmoDurationAfterCollision"] = Seconds(60),
            ["ultimatesCannonSlicesCountRatio"] = Between(0, 10),
            ["ultimatesCannonHitRadiusRatio"] = Between(0, 100),
            ["ultimatesCannonSpeedRatio"] = Between(0, 100),
            ["ultimatesCannonScaleRatio"] = Between(0, 100),
            ["ultimatesMortarExplosionRadiusRatio"] = Between(0, 100),
            ["ultimatesMortarSpeedRatio"] = Between(0, 100),
            ["ultimatesMortarScaleRatio"] = Between(0, 100),
            ["ultimatesLaserRadiusRatio"] = Between(0, 100),
            ["ultimatesLaserDurationRatio"] = Between(0, 100),
            ["ultimatesLaserScaleRatio"] = Between(0, 100),
            ["slingPixelsRadius"] = Above(0, 2000),
            ["slingRealtimeHelperDuration"] = Seconds(3600),
        },
        ["lives"] = new(maxRecords: 1)
        {
            ["maxLivesCount"] = Count(1, 100),
            ["cooldown"] = SecondsAbove0(MaxSeconds),
            ["restorationPrice"] = Cost,
        },
        ["fight"] = new(maxRecords: 1)
        {
            ["fightDuration"] = SecondsAbove0(3600),
            ["durationAfterFightEnd"] = Seconds(600),
            ["durationForPlayerWithoutWeapon"] = Seconds(3600),
            ["freeGiveUpVisualDuration"] = Seconds(3600),
            ["freeGiveUpRealDuration"] = Seconds(3600),
            ["lavaWarningDuration"] = Seconds(3600),
            ["staticDistanceBetweenCastles"] = Between(0, 1000),
            ["minDistanceBetweenCastleProjections"] = Between(0, 1000),
            ["maxDistanceBetweenCastleProjections"] = Between(0, 1000),
            ["averageProjectionToDistanceRatio"] = Between(0, 100),
            ["maxSummaryDistanceAndProjections"] = Between(0, 1000),
            ["emotionsExplosionAdditionalDangerousRadius"] = Between(0, 1000),
            ["emotionsBulletDangerousRadius"] = Between(0, 1000),
            ["emotionsLaserRayDangerousRadius"] = Between(0, 1000),
            ["emotionsDeathWallDangerousHeight"] = Between(0, 1000),
            ["emotionsDangerousSpeed"] = Between(0, 1000),
        },
        // Only the "Cannon" and "Mortar" records are read.
        ["bullets"] = new(maxRecords: 2)
        {
            ["destructionDelayByNextCollision"] = Seconds(60),
            ["forcedDestructionDelay"] = Seconds(60),
            ["cooldownBetweenDestructions"] = Seconds(60),
        },
        ["bulletHits"] = new(maxRecords: ListItems)
        {
            ["minSuitableSpeed"] = Between(0, 1000),
            ["hitForce"] = Between(0, 100_000),
        },
        ["joints"] = new(maxRecords: 1)
        {
            ["motorSpeedMultiplier"] = Between(0, 1000),
            ["distancePower"] = Between(0, 10),
            ["maxMotorTorque"] = Between(0, 1_000_000),
            ["breakAngle"] = Between(0, 360),
        },
        ["shards"] = new(maxRecords: 1)
        {
            ["minDestructionDuration"] = Seconds(60),
            ["maxDestructionDuration"] = Seconds(60),
            ["initialVelocityDampingX"] = Between(0, 10),
            ["initialVelocityDampingY"] = Between(0, 10),
            ["additionalRandomVelocityDampingX"] = Between(0, 10),
            ["additionalRandomVelocityDampingY"] = Between(0, 10),
            ["initialScale"] = Between(0, 10),
            ["finishScale"] = Between(0, 10),
        },
        ["destruction"] = new(maxRecords: 1)
        {
            ["minPhysicalPartArea"] = Between(0, 100),
            ["minVisualShardArea"] = Between(0, 100),
            ["maxDistanceForJointReconnection"] = Between(0, 10),
            ["partThicknessPerDamage"] = Between(0, 10),
            ["bulletDamageCalculationCooldown"] = Seconds(60),
            ["bulletInitialCooldownForPieces"] = Seconds(60),
            ["bulletCapsuleWeightRatio"] = Ratio,
            ["sliceAngleDeviation"] = Between(0, 180),
            ["damageRatioPow"] = Between(0, 10),
            ["damageRatioMultiplier"] = Between(0, 100),
            ["bulletCutoffSpeedForMinDamageRatio"] = Between(0, 1000),
            ["bulletCutoffSpeedForMediumDamageRatio"] = Between(0, 1000),
            ["bulletCutoffSpeedForMaxDamageRatio"] = Between(0, 1000),
            ["bulletLastSpeedForDamage"] = Between(0, 1000),
            ["bulletSmallSpeedHitRadius"] = Above(0, 100),
            // Cuts come from a fixed set of slice masks (at most 15 slices).
            ["bulletSmallSpeedSlicesCount"] = Count(1, 15),
            ["bulletBigSpeedHitRadius"] = Above(0, 100),
            ["bulletBigSpeedSlicesCount"] = Count(1, 15),
            ["mortarRadiusForMinDamageRatio"] = Above(0, 100),
            ["mortarRadiusForMediumDamageRatio"] = Above(0, 100),
            ["mortarRadiusForMaxDamageRatio"] = Above(0, 100),
            ["laserRadiusRatioForMinDamageRatio"] = Between(0, 100),
            ["laserRadiusRatioForMediumDamageRatio"] = Between(0, 100),
            ["laserRadiusRatioForMaxDamageRatio"] = Between(0, 100),
        },
        ["targetPriorities"] = new(maxRecords: 1)
        {
            ["partDisconnectedWeight"] = Between(0, 1000),
            ["partJointsCountWeight"] = Between(0, 1000),
            ["partAreaWeight"] = Between(0, 1000),
            ["runEachNFrames"] = Count(1, 600),
        },
        ["deathWall"] = new(maxRecords: 1)
        {
            ["minBurningTimeForEntity"] = Seconds(60),
            ["maxBurningTimeForEntity"] = Seconds(60),
        },
        ["islandsReward"] = new()
        {
            ["islandIndexHumanReadable"] = IslandNumber,
            ["winsCount"] = Wins,
        },
        ["rewards"] = new()
        {
            ["soft"] = Point(Amount, Amount),
            ["hard"] = Point(Amount, Amount),
            ["xp"] = Point(Amount, Amount),
            ["lives"] = Count(0, 100),
            ["infiniteLives"] = Seconds(MaxSeconds),
            ["kingsCapacity"] = Count(0, 100),
            ["presavedBlocks"] = Names(ListItems),
            ["presavedCastles"] = Names(ListItems),
            ["softModifier"] = Between(0, 100),
            ["hardModifier"] = Between(0, 100),
            ["xpModifier"] = Between(0, 100),
            ["blocksCount"] = Count(0, 100),
            ["blocksStageModifier"] = Count(-MaxStages, MaxStages),
        },
        ["stages"] = new(maxRecords: MaxStages)
        {
            ["islandIndexHumanReadable"] = IslandNumber,
            ["winsCount"] = Wins,
            ["minSoftInRewards"] = Amount,
            ["maxSoftInRewards"] = Amount,
            ["minHardInRewards"] = Amount,
            ["maxHardInRewards"] = Amount,
            ["minXpInRewards"] = Amount,
            ["maxXpInRewards"] = Amount,
        },
        ["units"] = new(maxRecords: Enum.GetValues<Gameplay.Blueprints.UnitType>().Length - 1)
        {
            ["chancePerStage"] = List(Ratio, MaxStages),
            ["levelPerContinuousTier"] = List(Count(1, MaxLevels), MaxContinuousTiers),
            ["maxLevelPerContinuousTier"] = List(Count(1, MaxLevels), MaxContinuousTiers),
            // A king's energy is negative: it supplies what the weapons and gadgets consume.
            ["energyPerTier"] = List(Between(-100_000, 100_000), MaxContinuousTiers),
            ["energyDistribution"] = List(Point(Ratio, Ratio), ListItems),
            ["sellSoftPricePerLevel"] = List(Amount, MaxLevels),
            ["sellXpPricePerLevel"] = List(Amount, MaxLevels),
            ["upgradeSoftPricePerLevel"] = List(Amount, MaxLevels),
            ["upgradeXpPricePerLevel"] = List(Amount, MaxLevels),
            ["damagePerLevel"] = List(Between(0, 100_000), MaxLevels),
            ["durabilityRatioPerLevel"] = List(Between(0, 1000), MaxLevels),
            ["unitPlacementVerticalOffset"] = Between(-10, 10),
            ["targetPriorityInactive"] = Between(0, 1000),
            ["targetPriorityActive"] = Between(0, 1000),
        },
        ["forms"] = new()
        {
            ["appearanceStage"] = Count(0, MaxStages),
            // -1: never disappears.
            ["disappearanceStage"] = Count(-1, MaxStages),
            ["availableUnits"] = Names(UnitNames),
            ["availableUnitsChances"] = List(Between(0, 1000), UnitNames),
            ["baseEnergy"] = Between(0, 100_000),
            ["baseHp"] = Count(1, MaxAmount),
            ["sellXpPricePerLevel"] = List(Amount, MaxLevels),
            ["upgradeXpPricePerLevel"] = List(Amount, MaxLevels),
            ["upgradeSoftPricePerLevel"] = List(Amount, MaxLevels),
        },
        ["tierInStageChances"] = new(maxRecords: MaxStages)
        {
            ["startContinuousTier"] = Count(0, MaxContinuousTiers),
            ["continuousTierChances"] = List(Between(0, 1000), MaxContinuousTiers),
        },
        ["formSizes"] = new()
        {
            ["hpPerStar"] = List(Count(0, MaxAmount), DynamicBlocks.Tier.starsCount),
            ["energyModifierPerContinuousTier"] = List(Between(0, 1000), MaxContinuousTiers),
        },
        ["energyConvertation"] = new(maxRecords: 1)
        {
            ["manaPerEnergy"] = Between(0, 1000),
            ["powerPerEnergy"] = Between(0, 1000),
        },
        ["presavedBlocks"] = new(),
        ["currencyConvertation"] = new(maxRecords: ListItems)
        {
            ["multiplier"] = Above(0, MaxAmount),
        },
        ["storeItems"] = new()
        {
            ["ingamePrice"] = Cost,
            ["cooldown"] = Seconds(MaxSeconds),
            ["visualDiscount"] = Count(0, 99),
            ["priorityOnFavoriteTab"] = Count(0, 1000),
        },
        ["featuresUnlock"] = new(maxRecords: Enum.GetValues<UnlockingFeature>().Length)
        {
            ["startStage"] = Count(0, MaxStages),
            ["islandIndexHumanReadable"] = IslandNumber,
            ["winsCount"] = Wins,
        },
        ["materials"] = new(maxRecords: ListItems)
        {
            ["startTier"] = Count(0, MaxContinuousTiers / DynamicBlocks.Tier.starsCount),
            ["baseDurability"] = Above(0, MaxAmount),
        },
        ["presavedCastles"] = new(),
        ["mapTopology"] = new(maxRecords: MaxIslands),
        ["islands"] = new(maxRecords: MaxIslands)
        {
            ["index"] = Count(0, MaxIslands - 1),
            ["decorSeed"] = Between(-ConfigValidator.MaxMagnitude, ConfigValidator.MaxMagnitude),
            ["opponentIds"] = Names(MaxOpponentsPerIsland),
            ["unlockingUnits"] = Names(UnitNames),
            ["unlockedPartHumanReadableTier"] = Count(1, MaxContinuousTiers / DynamicBlocks.Tier.starsCount),
            ["unlockedPartHumanReadableStars"] = Count(1, DynamicBlocks.Tier.starsCount),
        },
        ["opponents"] = new()
        {
            ["weaknessPercent"] = Between(0, 100),
        },
        ["opponentGenerationUnitsInfluence"] = new(maxRecords: UnitNames)
        {
            ["bestPosition"] = Point(Between(-10, 10), Between(-10, 10)),
            ["bestPositionValuesRange"] = Point(Between(-10, 10), Between(-10, 10)),
            ["circularInfluenceRadius"] = Between(0, 100),
            ["circularInfluenceCenter"] = Between(-100, 100),
            ["circularInfluenceSide"] = Between(-100, 100),
            ["circularInfluenceOnUnits"] = Names(UnitNames),
            ["circularInfluenceOnUnitsRatio"] = List(Between(0, 100), UnitNames),
            ["blockProtectionDistance"] = Count(0, 20),
            ["blockProtectionNear"] = Between(0, 100),
            ["blockProtectionFar"] = Between(0, 100),
            ["blockProtectionUnits"] = Names(UnitNames),
            ["blockProtectionUnitsRatio"] = List(Between(0, 100), UnitNames),
        },
        ["opponentGeneration"] = new(maxRecords: 1)
        {
            ["attemptsBeforeStageDecrease"] = Count(1, 1000),
            ["groundedCountRatio"] = List(Ratio, ListItems),
            ["groundedCountRatoWeights"] = List(Between(0, 1000), ListItems),
            ["weightsBlockFieldInfluence"] = Between(-1000, 1000),
            ["weightsUnitFieldInfluence"] = Between(-1000, 1000),
            ["weightsNoiseInfluence"] = Between(-1000, 1000),
            ["weightsNeighboursInfluence"] = Between(-1000, 1000),
            ["weightsSupportsInfluence"] = Between(-1000, 1000),
        },
        ["opponentGenerationStates"] = new(maxRecords: MaxStages)
        {
            // A castle grid holds at most 100 blocks, so at most as many kings.
            ["kingsCount"] = List(Count(0, 100), ListItems),
            ["kingsCountWeights"] = List(Between(0, 1000), ListItems),
            ["stageModifier"] = List(Count(-MaxStages, MaxStages), ListItems),
            ["stageModifierWeights"] = List(Between(0, 1000), ListItems),
        },
        ["quickFight"] = new(maxRecords: 1)
        {
            ["skipOpponentNumber"] = List(Count(0, 100_000), ListItems),
            ["skipOpponentPrice"] = List(Cost, ListItems),
            ["skipOpponentPriceStageMultiplier"] = List(Between(0, 1000), MaxStages),
            ["winStreaksToStarBadge"] = List(Count(1, 1000), ListItems),
            ["winsForBox"] = Count(2, 1000),
            ["opponentDifficultyRaiseOnWinstreak"] = List(Count(0, 1000), ListItems),
            ["opponentDifficultyRaise"] = List(Count(-MaxStages, MaxStages), ListItems),
            ["initialWinsForBox"] = Count(2, 1000),
            ["initialOpponents"] = Names(ListItems),
        },
        ["boxes"] = new(maxRecords: 1)
        {
            ["skipTimerMinDuration"] = List(Seconds(MaxSeconds), ListItems),
            ["skipTimerPrice"] = List(Cost, ListItems),
            ["skipAdDuration"] = Seconds(MaxSeconds),
            ["maxStarBadgesCount"] = Count(0, 100),
            ["starBadgesTiersLastAdditionalChances"] = List(Ratio, ListItems),
            ["maxBoxesCount"] = Count(1, 100),
            ["initialBoxesSequence"] = Names(MaxRecords),
            ["repetitiveBoxesSequence"] = Names(MaxRecords),
        },
        ["boxesReward"] = new(maxRecords: ListItems)
        {
            ["duration"] = Seconds(MaxSeconds),
        },
        ["crownHunt"] = new(maxRecords: 1)
        {
            ["stages"] = List(Count(1, MaxAmount), ListItems),
            ["rewardCounterPerStage"] = List(Count(0, 1000), ListItems),
            ["rewardPerStage"] = Names(ListItems),
        },
        ["offers"] = new(maxRecords: ListItems)
        {
            ["conditionTotalWinsInARow"] = Count(0, 1000),
            ["conditionQuickFightWinsInARow"] = Count(0, 1000),
            ["conditionMapWinsInARow"] = Count(0, 1000),
            ["conditionTotalLossesInARow"] = Count(0, 1000),
            ["conditionQuickFightLossesInARow"] = Count(0, 1000),
            ["conditionMapLossesInARow"] = Count(0, 1000),
            // 0: no such condition.
            ["conditionAfterWinIslandHumanReadable"] = Count(0, MaxIslands),
            ["conditionAfterWinOpponentCount"] = Wins,
            ["conditionBeforeWinIslandHumanReadable"] = Count(0, MaxIslands),
            ["conditionBeforeWinOpponentCount"] = Wins,
            ["conditionFinishedIslandIndexHumanReadable"] = Count(0, MaxIslands),
            ["conditionStartedIslandIndexHumanReadable"] = Count(0, MaxIslands),
            ["priority"] = Count(0, 1000),
            ["groupCooldown"] = Seconds(MaxSeconds),
            ["offerCooldown"] = Seconds(MaxSeconds),
            ["forceCooldown"] = Seconds(MaxSeconds),
            ["offerDuration"] = Seconds(MaxSeconds),
            ["forceCooldownBeforeFinishing"] = Seconds(MaxSeconds),
            ["maxNumberOfPurchases"] = Count(0, MaxAmount),
            ["maxNumberOfAppearances"] = Count(0, MaxAmount),
        },
    };

    /// <summary>The ranges of a section by its document key; null for a section that has none yet.</summary>
    public static SectionRanges? Of(string section) => s_sections.GetValueOrDefault(section);

    /// <summary>The range of a field, by its whole name or, for the unit settings, by its last part.</summary>
    public static Range? Of(string section, string field)
    {
        // A section without a table has no ranges for its fields, which callers see as null, the
        // same answer as for an unknown field.
        if (Of(section) is not { } ranges) return null;
        // The full name is tried first, so an entry under a full unit setting name would take
        // precedence over the shared entry for its last part.
        if (ranges.TryGetValue(field, out var range)) return range;
        // U+3145 separates the parts of a composed field name. LastIndexOf gives -1 when it is
        // absent, and the lookup then ends with null.
        int last = field.LastIndexOf('\u3145');
        // Takes what follows the last separator: a name made of two leading parts and "rayRadius"
        // is looked up as "rayRadius" and gets (0, 10]. This fallback applies in whichever section
        // is asked for, not only in the unit settings.
        return last >= 0 && ranges.TryGetValue(field[(last + 1)..], out range) ? range : null;
    }

    /// <summary>Whether a field's value is bounded here: numbers, spans, prices, points and lists of any of them or of names.</summary>
    public static bool IsBounded(Type type)
    {
        if (type == typeof(string) || type == typeof(bool)) return false;
        // A list counts whatever its element type, names included, because its length needs a
        // limit even when its entries have no numeric range. Only List itself matches; arrays and
        // other collections do not.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return true;
        return IsScalar(type);
    }

    /// <summary>
    /// Compares exact types, so an enum or a nullable number is not a scalar here, and
    /// BoundedFields leaves such a field out.
    /// </summary>
    private static bool IsScalar(Type type) =>
        type == typeof(int) || type == typeof(float) || type == typeof(double) || type == typeof(long)
        || type == typeof(Duration) || type == typeof(Price) || type == typeof(Vector2);

    /// <summary>The record fields of a section's records that need a range.</summary>
    public static IEnumerable<FieldInfo> BoundedFields(Type record) =>
        record.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => f.Name != "id" && IsBounded(f.FieldType));

    /// <summary>
    /// Adds a problem for every section with more records than it may hold and every value outside
    /// its range. False when a section is too long: the checks that build what the sections hold
    /// (castles, blocks, the processed view) are then not worth their time.
    /// </summary>
    public static bool Check(ConfigData data, List<string> problems)
    {
        // Turns false only through a section that is too long. Values outside their range leave it
        // true, so a caller has to look at the problems list as well as at the result.
        bool bounded = true;
        foreach (var (name, records) in data.Sections())
        {
            var ranges = Of(name);
            // A section without a table is still limited, to the general 1000 records.
            int most = ranges?.maxRecords ?? MaxRecords;
            if (records.Count > most)
            {
                // One message stands for the whole section. With a limit of 1 and 3 records it
                // reads "has 3 records, more than the 1 the game can use".
                problems.Add($"section '{name}' has {records.Count} records, more than the {most} the game can use");
                bounded = false;
                // Leaves the values of an oversized section unread, which keeps the check itself
                // short and the list of problems from growing with the excess. The sections after
                // it are still checked.
                continue;
            }
            // Without a table there is nothing to compare the fields with, so only the record
            // count has been checked for this section.
            if (ranges == null) continue;
            foreach (var record in records)
            {
                if (record == null) continue;
                // Fields come from the record's runtime type, so public fields of a derived record
                // are included. A field without a range is skipped silently here. The text passed
                // on locates the value for the reader of the message, for example "stages
                // '5'.winsCount", and CheckValue extends it as it goes deeper.
                foreach (var field in BoundedFields(record.GetType()))
                    if (Of(name, field.Name) is { } range)
                        CheckValue($"{name} '{record.id}'.{field.Name}", field.GetValue(record), range, problems);
            }
        }
        // Both cross checks read the typed arrays of the configuration directly and run even when
        // a section was too long. One bad value can therefore be reported twice: island number 0
        // in a stage breaks its range and also names no island.
        IslandNumbers(data, problems);
        Orders(data, problems);
        return bounded;
    }

    /// <summary>
    /// Descends into a value until single numbers are left, passing the same range along and
    /// lengthening the path in where at each step. A chancePerStage of 0.2 and 1.5 goes in as a
    /// list, passes the length check, and its second entry comes back as "chancePerStage[1] is 1.5,
    /// outside [0, 1]".
    /// </summary>
    private static void CheckValue(string where, object? value, Range range, List<string> problems)
    {
        switch (value)
        {
            case null:
                return; // the structure check has reported it
            // The non-generic interface matches a List of any element type, so one case serves
            // lists of numbers, durations, points, prices and names. A list with too many or too
            // few entries yields a single problem and its entries are not examined. A null entry
            // is not a string, so it does reach CheckValue, which returns at once.
            case System.Collections.IList list:
                if (list.Count > range.maxItems)
                    problems.Add($"{where} has {list.Count} entries, more than the {range.maxItems} the game can use");
                else if (list.Count < range.minItems)
                    problems.Add($"{where} has {list.Count} entries, fewer than {range.minItems}");
                else
                    for (int i = 0; i < list.Count; i++)
                        if (list[i] is not string) CheckValue($"{where}[{i}]", list[i], range, problems);
                return;
            case Price price:
                // A price without a list of amounts is treated as one with no entries and raises
                // no problem here.
                var currencies = price.currencies ?? [];
                if (currencies.Count > range.maxItems)
                    problems.Add($"{where} lists {currencies.Count} amounts, more than there are currencies ({range.maxItems})");
                // Repeating the length condition in the loop means that a price with too many
                // amounts gets the one message above and none for its entries.
                for (int i = 0; i < currencies.Count && currencies.Count <= range.maxItems; i++)
                {
                    var entry = currencies[i];
                    if (entry == null) continue;
                    // An enum variable can hold a number that has no member, so the value has to
                    // be tested against the defined ones. The cast to int prints that raw number.
                    // The amount is still checked afterwards, so one entry can produce two
                    // problems.
                    if (!Enum.IsDefined(entry.currency)) problems.Add($"{where}.currencies[{i}].currency {(int)entry.currency} is not a currency");
                    // An amount of -5 under Cost gives "value is -5, outside [0, 1000000] (a price
                    // is never negative)". Zero passes.
                    if (!range.Holds(entry.value))
                        problems.Add(string.Create(CultureInfo.InvariantCulture,
                            $"{where}.currencies[{i}].value is {entry.value}, outside {range} (a price is never negative)"));
                }
                return;
            case Duration duration:
                // The range is in seconds, so the message names the inner number that was compared
                // rather than the duration as a whole.
                Number(where + ".secondsValue", duration.secondsValue, range, problems);
                return;
            case Vector2 point:
                Number(where + ".x", point.X, range, problems);
                // Falls back to the range of x when the point has no separate one. The coordinates
                // are checked independently, so a point can yield two problems; whether x may
                // exceed y is left to Orders.
                Number(where + ".y", point.Y, range.y ?? range, problems);
                return;
            // Int, float and double values all widen to double without loss, so a single
            // comparison in Number serves the three.
            case int whole:
                Number(where, whole, range, problems);
                return;
            // Widening is exact but shows the stored value in the message: a float written as 1.1
            // appears as 1.100000023841858.
            case float single:
                Number(where, single, range, problems);
                return;
            case double number:
                Number(where, number, range, problems);
                return;
        }
    }

    private static void Number(string where, double value, Range range, List<string> problems)
    {
        // Both the value and the range are formatted with the invariant culture, so the message
        // reads the same whatever the locale of the machine.
        if (!range.Holds(value)) problems.Add(string.Create(CultureInfo.InvariantCulture, $"{where} is {value}, outside {range}"));
    }

    // An island number names an island of the campaign, and the wins counted on it are at most its opponents.
    private static void IslandNumbers(ConfigData data, List<string> problems)
    {
        // A missing section counts as an empty one, here and in the loops below.
        var islands = data.islands ?? [];
        // With no islands there is no campaign to compare with, and every number would be
        // reported. The island numbers then have only their fixed ranges to meet.
        if (islands.Length == 0) return;
        // Local to this method and separate from the public Check. It takes the number that counts
        // from 1 and the wins recorded beside it.
        void Check(string where, int number, int wins)
        {
            // With 5 islands the numbers 1 to 5 are valid and 6 is reported.
            if (number < 1 || number > islands.Length)
            {
                problems.Add($"{where}.islandIndexHumanReadable is {number}, but the campaign has {islands.Length} islands");
                // Returning here also protects the lookup below, where islands[number - 1] would
                // be out of bounds for such a number.
                return;
            }
            // The island is sought first by its index field, which counts from 0: number 3 looks
            // for index 2. If none has that index, or the one found has no opponent list, the
            // island at position 2 of the array is used instead. If that gives no list either, the
            // count is 0 and any win above zero is reported.
            int opponents = islands.FirstOrDefault(i => i?.index == number - 1)?.opponentIds?.Count ?? islands[number - 1]?.opponentIds?.Count ?? 0;
            // Wins equal to the number of opponents are valid, meaning the whole island is beaten:
            // with 8 opponents 8 passes and 9 is reported.
            if (wins > opponents) problems.Add($"{where}.winsCount is {wins}, but island {number} has {opponents} opponents to win against");
        }
        // These three sections carry the same two fields, an island number and a wins count, so
        // they share one check; the section name and record id in the text tell the messages
        // apart.
        foreach (var r in data.islandsReward ?? []) if (r != null) Check($"islandsReward '{r.id}'", r.islandIndexHumanReadable, r.winsCount);
        foreach (var r in data.stages ?? []) if (r != null) Check($"stages '{r.id}'", r.islandIndexHumanReadable, r.winsCount);
        foreach (var r in data.featuresUnlock ?? []) if (r != null) Check($"featuresUnlock '{r.id}'", r.islandIndexHumanReadable, r.winsCount);
    }

    // A least above a most turns a random draw around; the game would grant or show nonsense.
    private static void Orders(ConfigData data, List<string> problems)
    {
        // Equal ends pass, as they describe a fixed amount. A comparison with NaN is false, so
        // such a value raises nothing here and is left to the range check.
        void Pair(string where, double least, double most)
        {
            if (least > most) problems.Add(string.Create(CultureInfo.InvariantCulture, $"{where}: the least {least} is above the most {most}"));
        }
        // A reward keeps both ends in one point, X the least and Y the most. A soft of (500, 100)
        // meets its range in both coordinates and is caught only by this comparison.
        foreach (var r in data.rewards ?? [])
        {
            if (r == null) continue;
            Pair($"rewards '{r.id}'.soft", r.soft.X, r.soft.Y);
            Pair($"rewards '{r.id}'.hard", r.hard.X, r.hard.Y);
            Pair($"rewards '{r.id}'.xp", r.xp.X, r.xp.Y);
        }
        // Stages hold the two ends in separate fields, so the message names the pair, such as
        // "soft in rewards", instead of a single field.
        foreach (var r in data.stages ?? [])
        {
            if (r == null) continue;
            Pair($"stages '{r.id}'.soft in rewards", r.minSoftInRewards, r.maxSoftInRewards);
            Pair($"stages '{r.id}'.hard in rewards", r.minHardInRewards, r.maxHardInRewards);
            Pair($"stages '{r.id}'.xp in rewards", r.minXpInRewards, r.maxXpInRewards);
        }
        // A missing duration counts as 0 seconds. If only the most is missing and the least is 2,
        // the pair is reported as "the least 2 is above the most 0"; if both are missing, nothing
        // is reported. The message carries no record id, as the section is limited to one record.
        foreach (var r in data.shards ?? [])
            if (r != null) Pair("shards.destruction duration", r.minDestructionDuration?.secondsValue ?? 0, r.maxDestructionDuration?.secondsValue ?? 0);
        // Burning times follow the same rule as the shard durations, including 0 for a missing
        // end, and this section is limited to one record too.
        foreach (var r in data.deathWall ?? [])
            if (r != null) Pair("deathWall.burning time", r.minBurningTimeForEntity?.secondsValue ?? 0, r.maxBurningTimeForEntity?.secondsValue ?? 0);
    }
}
