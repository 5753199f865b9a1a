/*
 * Holds the loaded game configuration in memory and answers three kinds of read over its public
 * section arrays, which code outside the class fills. The first-record properties go through
 * First, which looks at the array on every read and throws when there is nothing in it. The Get
 * methods go through Lookup, which indexes a section by id on the first request and keeps that
 * index, so the arrays must be in place before the first lookup. Sections walks the same arrays
 * under their names; ConfigManager uses it with FirstRecordSections to refuse a configuration
 * before publishing it.
 */
using VModules.GameConfiguration;

namespace Game.App.Config;

/// <summary>
/// The whole game configuration: one array per section, the first record of each section, and
/// lookups by id (ordinal; a later record wins over an earlier one with the same id).
/// </summary>
public sealed class ConfigData : AConfigData
{
    /// <summary>
    /// Tells "not looked up yet" apart from "looked up and absent". Null is a valid cached result
    /// for either record below, so a null test on them could not serve as the marker.
    /// </summary>
    private bool m_hasBulletsCache;
    /// <summary>
    /// Both records are filled together by the first GetBulletByType call and kept from then on; a
    /// bullets array assigned after that call does not change them.
    /// </summary>
    private Bullets? m_mortarBulletCache;
    private Bullets? m_cannonBulletCache;

    /// <summary>
    /// The arrays are the source for every other member. They start empty, yet the readers below
    /// also accept null, so a section set to null counts as one without records. A new section
    /// needs its array here, a map, a first-record property, a Get method and an entry in Sections,
    /// with the same name string in each place that spells it.
    /// </summary>
    public UnitsSettings[] unitsSettings = [];
    public Settings[] settings = [];
    public Experiments[] experiments = [];
    public Lives[] lives = [];
    public Fight[] fight = [];
    public Bullets[] bullets = [];
    public BulletHits[] bulletHits = [];
    public Joints[] joints = [];
    public Shards[] shards = [];
    public Destruction[] destruction = [];
    public TargetPriorities[] targetPriorities = [];
    public DeathWall[] deathWall = [];
    public IslandsReward[] islandsReward = [];
    public Rewards[] rewards = [];
    public Stages[] stages = [];
    public Units[] units = [];
    public Forms[] forms = [];
    public TierInStageChances[] tierInStageChances = [];
    public FormSizes[] formSizes = [];
    public EnergyConvertation[] energyConvertation = [];
    public PresavedBlocks[] presavedBlocks = [];
    public CurrencyConvertation[] currencyConvertation = [];
    public StoreItems[] storeItems = [];
    public FeaturesUnlock[] featuresUnlock = [];
    public Materials[] materials = [];
    public PresavedCastles[] presavedCastles = [];
    public MapTopology[] mapTopology = [];
    public Islands[] islands = [];
    public Opponents[] opponents = [];
    public OpponentGenerationUnitsInfluence[] opponentGenerationUnitsInfluence = [];
    public OpponentGeneration[] opponentGeneration = [];
    public OpponentGenerationStates[] opponentGenerationStates = [];
    public QuickFight[] quickFight = [];
    public Boxes[] boxes = [];
    public BoxesReward[] boxesReward = [];
    public CrownHunt[] crownHunt = [];
    public Offers[] offers = [];

    /// <summary>
    /// Each map stays null until its section is first asked for an id, so sections that are never
    /// looked up cost no index. Once built, a map is not refreshed: assigning a new array to the
    /// section or changing a record's id afterwards leaves the old index in use.
    /// </summary>
    private Dictionary<string, UnitsSettings>? unitsSettingsMap;
    private Dictionary<string, Settings>? settingsMap;
    private Dictionary<string, Experiments>? experimentsMap;
    private Dictionary<string, Lives>? livesMap;
    private Dictionary<string, Fight>? fightMap;
    private Dictionary<string, Bullets>? bulletsMap;
    private Dictionary<string, BulletHits>? bulletHitsMap;
    private Dictionary<string, Joints>? jointsMap;
    private Dictionary<string, Shards>? shardsMap;
    private Dictionary<string, Destruction>? destructionMap;
    private Dictionary<string, TargetPriorities>? targetPrioritiesMap;
    private Dictionary<string, DeathWall>? deathWallMap;
    private Dictionary<string, IslandsReward>? islandsRewardMap;
    private Dictionary<string, Rewards>? rewardsMap;
    private Dictionary<string, Stages>? stagesMap;
    private Dictionary<string, Units>? unitsMap;
    private Dictionary<string, Forms>? formsMap;
    private Dictionary<string, TierInStageChances>? tierInStageChancesMap;
    private Dictionary<string, FormSizes>? formSizesMap;
    private Dictionary<string, EnergyConvertation>? energyConvertationMap;
    private Dictionary<string, PresavedBlocks>? presavedBlocksMap;
    private Dictionary<string, CurrencyConvertation>? currencyConvertationMap;
    private Dictionary<string, StoreItems>? storeItemsMap;
    private Dictionary<string, FeaturesUnlock>? featuresUnlockMap;
    private Dictionary<string, Materials>? materialsMap;
    private Dictionary<string, PresavedCastles>? presavedCastlesMap;
    private Dictionary<string, MapTopology>? mapTopologyMap;
    private Dictionary<string, Islands>? islandsMap;
    private Dictionary<string, Opponents>? opponentsMap;
    private Dictionary<string, OpponentGenerationUnitsInfluence>? opponentGenerationUnitsInfluenceMap;
    private Dictionary<string, OpponentGeneration>? opponentGenerationMap;
    private Dictionary<string, OpponentGenerationStates>? opponentGenerationStatesMap;
    private Dictionary<string, QuickFight>? quickFightMap;
    private Dictionary<string, Boxes>? boxesMap;
    private Dictionary<string, BoxesReward>? boxesRewardMap;
    private Dictionary<string, CrownHunt>? crownHuntMap;
    private Dictionary<string, Offers>? offersMap;

    /// <summary>The names of the sections whose readers take the first record.</summary>
    public static IReadOnlyList<string> FirstRecordSections { get; } =
    ["settings", "experiments", "lives", "fight", "joints", "shards", "destruction", "targetPriorities", "deathWall", "energyConvertation", "featuresUnlock", "opponentGeneration", "quickFight", "boxes", "crownHunt"];

    /// <summary>
    /// These properties pick by position, not by id, and read the array on each call, so they
    /// follow a replaced array where the id maps do not. The string only names the section in the
    /// exception; with an empty unitsSettings array, this one throws MissingSectionException
    /// carrying "unitsSettings".
    /// </summary>
    public UnitsSettings UnitsSettings => First(unitsSettings, "unitsSettings");
    public Settings Settings => First(settings, "settings");
    public Experiments Experiments => First(experiments, "experiments");
    public Lives Lives => First(lives, "lives");
    public Fight Fight => First(fight, "fight");
    /// <summary>
    /// Bullets is not among FirstRecordSections, so a configuration with no bullets still passes
    /// the check in ConfigManager, and the exception then comes from the first read here. The same
    /// holds for the other properties whose section is not in that list.
    /// </summary>
    public Bullets Bullets => First(bullets, "bullets");
    public BulletHits BulletHits => First(bulletHits, "bulletHits");
    public Joints Joints => First(joints, "joints");
    public Shards Shards => First(shards, "shards");
    /// <summary>
    /// ConfigManager reads this right after it has marked the configuration as loaded, to prepare
    /// the slice masks. Its earlier check that the section has a record is what keeps this read
    /// from throwing at that point.
    /// </summary>
    public Destruction Destruction => First(destruction, "destruction");
    public TargetPriorities TargetPriorities => First(targetPriorities, "targetPriorities");
    public DeathWall DeathWall => First(deathWall, "deathWall");
    public IslandsReward IslandsReward => First(islandsReward, "islandsReward");
    public Rewards Rewards => First(rewards, "rewards");
    public Stages Stages => First(stages, "stages");
    public Units Units => First(units, "units");
    public Forms Forms => First(forms, "forms");
    public TierInStageChances TierInStageChances => First(tierInStageChances, "tierInStageChances");
    public FormSizes FormSizes => First(formSizes, "formSizes");
    public EnergyConvertation EnergyConvertation => First(energyConvertation, "energyConvertation");
    public PresavedBlocks PresavedBlocks => First(presavedBlocks, "presavedBlocks");
    public CurrencyConvertation CurrencyConvertation => First(currencyConvertation, "currencyConvertation");
    public StoreItems StoreItems => First(storeItems, "storeItems");
    public FeaturesUnlock FeaturesUnlock => First(featuresUnlock, "featuresUnlock");
    public Materials Materials => First(materials, "materials");
    public PresavedCastles PresavedCastles => First(presavedCastles, "presavedCastles");
    public MapTopology MapTopology => First(mapTopology, "mapTopology");
    public Islands Islands => First(islands, "islands");
    public Opponents Opponents => First(opponents, "opponents");
    public OpponentGenerationUnitsInfluence OpponentGenerationUnitsInfluence => First(opponentGenerationUnitsInfluence, "opponentGenerationUnitsInfluence");
    public OpponentGeneration OpponentGeneration => First(opponentGeneration, "opponentGeneration");
    public OpponentGenerationStates OpponentGenerationStates => First(opponentGenerationStates, "opponentGenerationStates");
    public QuickFight QuickFight => First(quickFight, "quickFight");
    public Boxes Boxes => First(boxes, "boxes");
    public BoxesReward BoxesReward => First(boxesReward, "boxesReward");
    public CrownHunt CrownHunt => First(crownHunt, "crownHunt");
    public Offers Offers => First(offers, "offers");

    /// <summary>
    /// The map field goes by reference so that Lookup can create it in place on the first call.
    /// Unlike the first-record properties, these methods report a missing section, an unknown id or
    /// a null id by returning null, so callers must handle null.
    /// </summary>
    public UnitsSettings? GetUnitsSettings(string id) => Lookup(ref unitsSettingsMap, unitsSettings, id);
    public Settings? GetSettings(string id) => Lookup(ref settingsMap, settings, id);
    public Experiments? GetExperiments(string id) => Lookup(ref experimentsMap, experiments, id);
    public Lives? GetLives(string id) => Lookup(ref livesMap, lives, id);
    public Fight? GetFight(string id) => Lookup(ref fightMap, fight, id);
    /// <summary>
    /// GetBulletByType relies on this for its two fixed ids, so the order rule of the records
    /// matters there too: with two "Cannon" records, the later one is cached.
    /// </summary>
    public Bullets? GetBullets(string id) => Lookup(ref bulletsMap, bullets, id);
    public BulletHits? GetBulletHits(string id) => Lookup(ref bulletHitsMap, bulletHits, id);
    public Joints? GetJoints(string id) => Lookup(ref jointsMap, joints, id);
    public Shards? GetShards(string id) => Lookup(ref shardsMap, shards, id);
    public Destruction? GetDestruction(string id) => Lookup(ref destructionMap, destruction, id);
    public TargetPriorities? GetTargetPriorities(string id) => Lookup(ref targetPrioritiesMap, targetPriorities, id);
    public DeathWall? GetDeathWall(string id) => Lookup(ref deathWallMap, deathWall, id);
    public IslandsReward? GetIslandsReward(string id) => Lookup(ref islandsRewardMap, islandsReward, id);
    public Rewards? GetRewards(string id) => Lookup(ref rewardsMap, rewards, id);
    public Stages? GetStages(string id) => Lookup(ref stagesMap, stages, id);
    public Units? GetUnits(string id) => Lookup(ref unitsMap, units, id);
    public Forms? GetForms(string id) => Lookup(ref formsMap, forms, id);
    public TierInStageChances? GetTierInStageChances(string id) => Lookup(ref tierInStageChancesMap, tierInStageChances, id);
    public FormSizes? GetFormSizes(string id) => Lookup(ref formSizesMap, formSizes, id);
    public EnergyConvertation? GetEnergyConvertation(string id) => Lookup(ref energyConvertationMap, energyConvertation, id);
    public PresavedBlocks? GetPresavedBlocks(string id) => Lookup(ref presavedBlocksMap, presavedBlocks, id);
    public CurrencyConvertation? GetCurrencyConvertation(string id) => Lookup(ref currencyConvertationMap, currencyConvertation, id);
    public StoreItems? GetStoreItems(string id) => Lookup(ref storeItemsMap, storeItems, id);
    public FeaturesUnlock? GetFeaturesUnlock(string id) => Lookup(ref featuresUnlockMap, featuresUnlock, id);
    public Materials? GetMaterials(string id) => Lookup(ref materialsMap, materials, id);
    public PresavedCastles? GetPresavedCastles(string id) => Lookup(ref presavedCastlesMap, presavedCastles, id);
    public MapTopology? GetMapTopology(string id) => Lookup(ref mapTopologyMap, mapTopology, id);
    public Islands? GetIslands(string id) => Lookup(ref islandsMap, islands, id);
    public Opponents? GetOpponents(string id) => Lookup(ref opponentsMap, opponents, id);
    public OpponentGenerationUnitsInfluence? GetOpponentGenerationUnitsInfluence(string id) => Lookup(ref opponentGenerationUnitsInfluenceMap, opponentGenerationUnitsInfluence, id);
    public OpponentGeneration? GetOpponentGeneration(string id) => Lookup(ref opponentGenerationMap, opponentGeneration, id);
    public OpponentGenerationStates? GetOpponentGenerationStates(string id) => Lookup(ref opponentGenerationStatesMap, opponentGenerationStates, id);
    public QuickFight? GetQuickFight(string id) => Lookup(ref quickFightMap, quickFight, id);
    public Boxes? GetBoxes(string id) => Lookup(ref boxesMap, boxes, id);
    public BoxesReward? GetBoxesReward(string id) => Lookup(ref boxesRewardMap, boxesReward, id);
    public CrownHunt? GetCrownHunt(string id) => Lookup(ref crownHuntMap, crownHunt, id);
    public Offers? GetOffers(string id) => Lookup(ref offersMap, offers, id);

    /// <summary>The "Mortar" bullets record for a mortar, the "Cannon" one otherwise; absent ones stay absent.</summary>
    public Bullets? GetBulletByType(bool isMortar)
    {
        // With a configuration that holds only "Cannon", the first call for a mortar runs both
        // lookups and returns null; the second finds the flag set and returns null without another
        // lookup.
        if (!m_hasBulletsCache)
        {
            // The ids are matched ordinally, so a record named "mortar" is not found here and the
            // result for mortars stays null.
            m_mortarBulletCache = GetBullets("Mortar");
            m_cannonBulletCache = GetBullets("Cannon");
            // Set after both lookups, so the flag is never true while one of the records is still
            // to be fetched.
            m_hasBulletsCache = true;
        }
        return isMortar ? m_mortarBulletCache : m_cannonBulletCache;
    }

    /// <summary>Every section by its document key, in document order.</summary>
    public IEnumerable<(string name, IReadOnlyList<AIdentifiable> records)> Sections()
    {
        // The sequence is lazy: each array is read only when the enumeration reaches it. A null
        // array is handed out as an empty list, so callers can use Count without a null check;
        // otherwise the array itself is passed, not a copy. The names must match those in
        // FirstRecordSections exactly, because ConfigManager finds each listed section by name
        // with a First call that throws when nothing matches.
        yield return ("unitsSettings", unitsSettings ?? []);
        yield return ("settings", settings ?? []);
        yield return ("experiments", experiments ?? []);
        yield return ("lives", lives ?? []);
        yield return ("fight", fight ?? []);
        yield return ("bullets", bullets ?? []);
        yield return ("bulletHits", bulletHits ?? []);
        yield return ("joints", joints ?? []);
        yield return ("shards", shards ?? []);
        yield return ("destruction", destruction ?? []);
        yield return ("targetPriorities", targetPriorities ?? []);
        yield return ("deathWall", deathWall ?? []);
        yield return ("islandsReward", islandsReward ?? []);
        yield return ("rewards", rewards ?? []);
        yield return ("stages", stages ?? []);
        yield return ("units", units ?? []);
        yield return ("forms", forms ?? []);
        yield return ("tierInStageChances", tierInStageChances ?? []);
        yield return ("formSizes", formSizes ?? []);
        yield return ("energyConvertation", energyConvertation ?? []);
        yield return ("presavedBlocks", presavedBlocks ?? []);
        yield return ("currencyConvertation", currencyConvertation ?? []);
        yield return ("storeItems", storeItems ?? []);
        yield return ("featuresUnlock", featuresUnlock ?? []);
        yield return ("materials", materials ?? []);
        yield return ("presavedCastles", presavedCastles ?? []);
        yield return ("mapTopology", mapTopology ?? []);
        yield return ("islands", islands ?? []);
        yield return ("opponents", opponents ?? []);
        yield return ("opponentGenerationUnitsInfluence", opponentGenerationUnitsInfluence ?? []);
        yield return ("opponentGeneration", opponentGeneration ?? []);
        yield return ("opponentGenerationStates", opponentGenerationStates ?? []);
        yield return ("quickFight", quickFight ?? []);
        yield return ("boxes", boxes ?? []);
        yield return ("boxesReward", boxesReward ?? []);
        yield return ("crownHunt", crownHunt ?? []);
        yield return ("offers", offers ?? []);
    }

    /// <summary>
    /// The length pattern fails for null as well as for an empty array, so both end in the same
    /// exception. Only the presence of an element is checked, not its id.
    /// </summary>
    private static T First<T>(T[]? records, string section) where T : AIdentifiable =>
        records is { Length: > 0 } ? records[0] : throw new MissingSectionException(section);

    /// <summary>
    /// Shared by the Get methods. The reference to the caller's field makes the dictionary built
    /// here outlast the call, so a section is scanned once and later lookups are plain hash
    /// lookups.
    /// </summary>
    private static T? Lookup<T>(ref Dictionary<string, T>? map, T[]? records, string id) where T : AIdentifiable
    {
        // An empty or null section still produces a map, just an empty one, so it is not scanned
        // again on the next call.
        if (map == null)
        {
            // Ordinal comparison makes ids case-sensitive and independent of the culture: "Cannon"
            // and "cannon" are two keys.
            map = new Dictionary<string, T>(StringComparer.Ordinal);
            // Null records and records without an id are left out, since a dictionary does not
            // accept a null key. Writing through the indexer lets duplicates overwrite where Add
            // would throw: if the records at index 0 and 3 share an id, the lookup gives the one
            // at 3, while the first-record property still gives the one at 0.
            foreach (var record in records ?? [])
                if (record?.id != null) map[record.id] = record;
        }
        // The null test comes first because TryGetValue throws on a null key; this way a null id
        // gives null, like an unknown one.
        return id != null && map.TryGetValue(id, out var found) ? found : null;
    }

    /// <summary>A section read by its first record holds none.</summary>
    public sealed class MissingSectionException(string section)
        : InvalidOperationException($"The configuration section '{section}' has no record")
    {
        /// <summary>
        /// Keeps the bare section name, so a handler can tell which section was empty without
        /// taking the message apart.
        /// </summary>
        public string section { get; } = section;
    }
}
