/*
 * Checks the progress reset against two tables that give, for a field path, either the JSON text
 * expected afterwards or a marker saying that the value stays. A row runs in a world of its own:
 * Fill gives the profile non-default values, Read takes the JSON of one field, ClearProgress runs,
 * and Read takes it again. Paths are resolved by reflection, so renaming a profile field means
 * renaming its row. A further test compares the gameplay table with the declared fields, so a new
 * counter cannot be added without deciding what a reset does to it.
 */
using System.Reflection;
using Engine.Serialization;
using Game.App.Profile;
using Game.Battle;
using Gameplay.Blueprints.Castles;
using Tutorials;
using static Game.App.Profile.ProfileData;
using PD = Game.App.Profile.ProfileData;

namespace Game.Tests.App.Profile;

/// <summary>What a progress reset keeps and what it clears, field by field, from a profile where nothing is at its default.</summary>
public class ProgressResetTests
{
    /// <summary>
    /// A marker, not an expected value: the row compares the field with its own text from before
    /// the reset. It cannot be mistaken for a serialized string, which would carry quotes.
    /// </summary>
    private const string Kept = "kept";
    /// <summary>
    /// An empty list and a null one serialize differently, so the tables also fix which of the two
    /// a reset leaves behind.
    /// </summary>
    private const string Empty = "[]";
    private const string Zero = "0";
    private const string False = "false";
    /// <summary>
    /// The text of a serialized null, used for fields that a reset leaves without an object or
    /// array.
    /// </summary>
    private const string Absent = "null";

    /// <summary>
    /// A path may end at a single field or at a whole section. For a section such as newOffers the
    /// entire JSON is compared, so one row covers everything inside it. The gameplay counters have
    /// their own table below, and a new section needs its own row here.
    /// </summary>
    [Theory]
    [InlineData("profileVersion", "\"1.10.1\"")]
    [InlineData("settings.rateMeShown", Kept)]
    [InlineData("settings.wasFights", False)]
    [InlineData("settings.isLowQuality", False)]
    [InlineData("tutorials.shownPopupStages", Empty)]
    [InlineData("tutorials.shownStages", Empty)]
    [InlineData("playerStats.initialResourcesClaimed", False)]
    [InlineData("playerStats.stage", Zero)]
    [InlineData("islandsProgress.defeatedOpponentIds", Empty)]
    [InlineData("islandsProgress.lastUnshownDefeatedOpponentId", Absent)]
    [InlineData("islandsProgress.defeatedIslandIds", Empty)]
    [InlineData("islandsProgress.lastShownDefeatedIslandId", Kept)]
    [InlineData("lives.lastUpdateTimeUTC", Zero)]
    [InlineData("lives.lastLivesCount", Zero)]
    [InlineData("lives.lastFinishingTimeUTC", Zero)]
    [InlineData("lives.timeUntilEndOfInfiniteLivesUTC", Zero)]
    [InlineData("lives.infiniteLivesGivenTimeUTC", Zero)]
    [InlineData("analytics.tech", Kept)]
    [InlineData("singleEditableCastle", """{"gridId":null,"blocks":null,"seed":0}""")]
    [InlineData("unlockedCastleElements.blockIds", Empty)]
    [InlineData("unlockedCastleElements.gridIds", Empty)]
    [InlineData("castleStats.kingsCapacity", Zero)]
    [InlineData("offers.offers", Empty)]
    [InlineData("newOffers", Kept)]
    [InlineData("storeItems.items", Empty)]
    [InlineData("currencies.values", Absent)]
    [InlineData("currencies.paidValuesCount", Absent)]
    [InlineData("currencies.paidValuesNumber", Absent)]
    [InlineData("playerDynamicBlocks.blocks", Empty)]
    [InlineData("playerDynamicBlocks.hasUnshownBlocks", False)]
    [InlineData("purchases", Kept)]
    [InlineData("boxes", Kept)]
    [InlineData("quickFight", Kept)]
    [InlineData("missions", Kept)]
    public void Sections(string path, string expected) => AssertAfterReset(path, expected);

    /// <summary>
    /// Paths are relative to analytics.gameplay. Most rows are plain, but gameResetsCount goes from
    /// 7 to 8 because the reset counts itself, the two game modes become -1, and currentCastleSetup
    /// becomes an empty text and not null.
    /// </summary>
    [Theory]
    [InlineData("totalFightsPlayedCount", Kept)]
    [InlineData("totalWinsCount", Kept)]
    [InlineData("winsInARowCount", Zero)]
    [InlineData("lossesInARowCount", Zero)]
    [InlineData("winsInARowMapCount", Zero)]
    [InlineData("lossesInARowMapCount", Zero)]
    [InlineData("winsInARowQuickFightCount", Zero)]
    [InlineData("lossesInARowQuickFightCount", Zero)]
    [InlineData("totalBlocksUpgraded", Zero)]
    [InlineData("totalBlocksSold", Zero)]
    [InlineData("totalQuickFightsBoxesOpened", Zero)]
    [InlineData("totalQuickFightsOpponnentSkipped", Zero)]
    [InlineData("totalQuickFightsPlayed", Zero)]
    [InlineData("totalQuickFightsWins", Zero)]
    [InlineData("quickFightsLossStreak", Zero)]
    [InlineData("quickFightsUnlocked", False)]
    [InlineData("lastGameModeOpened", "-1")]
    [InlineData("lastGameModePlayed", "-1")]
    [InlineData("castlesClearedOnIslandCount", Zero)]
    [InlineData("mapsFinishedCount", Zero)]
    [InlineData("gameResetsCount", "8")]
    [InlineData("livesFinishedCount", Kept)]
    [InlineData("workshopOpenedCount", Kept)]
    [InlineData("castleBuildCount", Kept)]
    [InlineData("summaryWorkshopOpenedSeconds", Kept)]
    [InlineData("inventoryBlocksTotalCount", Zero)]
    [InlineData("inventoryGridsCount", Zero)]
    [InlineData("giveUpLossCount", Kept)]
    [InlineData("giveUpTotalCount", Kept)]
    [InlineData("currentCastleSetup", "\"\"")]
    [InlineData("currentTrophies", Zero)]
    [InlineData("currentTrophiesRequirement", Zero)]
    [InlineData("rewardsGained", Zero)]
    [InlineData("workshopTutorialSeen", Kept)]
    [InlineData("mainTutorialSeen", Kept)]
    [InlineData("totalUltimateUsed", Kept)]
    [InlineData("lastOpponentIdPlayed", Kept)]
    [InlineData("castleStats", """{"currentKingsCapacity":0,"currentKings":0,"currentPowerCapacity":0,"currentPower":0,"currentManaCapacity":0,"currentMana":0,"currentDamage":0,"currentDurability":0,"currentUnitsStats":null,"currentUnitsStatsInCastle":null}""")]
    [InlineData("totalCurrenciesGained", Absent)]
    [InlineData("totalCurrenciesSpent", Kept)]
    [InlineData("totalHardPurchased", Zero)]
    [InlineData("rareBoxPurchased", Zero)]
    [InlineData("legendaryBoxPurchased", Zero)]
    [InlineData("anyLivesBoughtCount", Zero)]
    [InlineData("infiniteLivesBoughtCount", Zero)]
    public void Gameplay_counters(string field, string expected) => AssertAfterReset("analytics.gameplay." + field, expected);

    [Fact]
    public void Every_gameplay_counter_is_in_the_table()
    {
        // Reads the rows back from the attributes on the theory. InlineData ignores the method
        // argument, hence the null, and yields one row whose first value is the field name.
        var listed = typeof(ProgressResetTests).GetMethod(nameof(Gameplay_counters))!
            .GetCustomAttributes<InlineDataAttribute>().Select(a => (string)a.GetData(null!).First()[0]);
        var fields = typeof(PD.Analytics.Gameplay).GetFields().Select(f => f.Name);
        // Both sides are sorted, so the order of rows is free, while a missing, extra or repeated
        // row still fails.
        Assert.Equal(fields.Order(), listed.Order());
    }

    private static void AssertAfterReset(string path, string expected)
    {
        using var world = new ProfileWorld();
        Fill(world.profile);
        // Set explicitly, so the expected 8 does not depend on the sample value that Fill uses for
        // integers.
        world.profile.gameplayAnalytics.gameResetsCount = 7;
        string before = Read(world.profile.data, path);
        // Guards the cleared rows: if the field already had its expected value, the row would pass
        // without any reset. For playerStats.stage the start is 5 and the expected value is 0.
        Assert.NotEqual(expected == Kept ? "" : expected, before);

        world.profile.ClearProgress();

        // Kept rows must give the very same JSON as before, and the others the text from the
        // table.
        Assert.Equal(expected == Kept ? before : expected, Read(world.profile.data, path));
        // The reset is written at the end of its frame, as it stands in memory.
        world.Frame();
        // Compares whole documents, so a change made in memory but not written would show in
        // whichever row runs.
        Assert.Equal(world.profile.GetSerializedData(), world.Stored);
    }

    /// <summary>
    /// Follows the path through public fields, not properties, and serializes the last value by
    /// itself. For "playerStats.stage" it goes from the data to the PlayerStats object to the
    /// number 5 and returns "5". A null at the end gives "null", while a null or an unknown name on
    /// the way throws.
    /// </summary>
    private static string Read(object root, string path)
    {
        object? value = root;
        foreach (var name in path.Split('.'))
            value = value!.GetType().GetField(name)!.GetValue(value);
        return Json.Serialize(value);
    }

    /// <summary>Every field away from its default, so a field that is wrongly kept or cleared shows.</summary>
    private static void Fill(PlayerProfileManager profile)
    {
        // Works on the data object directly and mostly replaces whole sections, which is why the
        // wrappers are told to refresh at the end.
        var d = profile.data;
        // Older than the current version, so that the row expecting 1.10.1 shows the reset setting
        // it.
        d.profileVersion = "1.9.0";
        d.settings = new Settings { rateMeShown = true, wasFights = true, isLowQuality = true };
        // The PD prefix is needed because Tutorials is also the name of an imported namespace.
        d.tutorials = new PD.Tutorials { shownStages = [TutorialStage.QuickFight], shownPopupStages = [TutorialPopupStage.Mana] };
        d.playerStats = new PlayerStats { initialResourcesClaimed = true, stage = 5 };
        d.islandsProgress = new IslandsProgress
        {
            defeatedOpponentIds = ["o1"], lastUnshownDefeatedOpponentId = "o1", defeatedIslandIds = ["i1"], lastShownDefeatedIslandId = "i1",
        };
        d.lives = new LivesSettings { lastUpdateTimeUTC = 11, lastLivesCount = 3, lastFinishingTimeUTC = 12, timeUntilEndOfInfiniteLivesUTC = 13, infiniteLivesGivenTimeUTC = 14 };
        d.analytics.tech = new PD.Analytics.Tech { lastSessionUtc = 1, sessionsCount = 2, firstSessionTimeUtc = 3, secondsSpentInGame = 4, hasData = true };
        // Fills the counters by reflection, so a newly added field gets a value without a change
        // here, provided that Sample knows its type.
        foreach (var field in typeof(PD.Analytics.Gameplay).GetFields()) field.SetValue(d.analytics.gameplay, Sample(field.FieldType));
        // The block id equals the uuid of the generated block added below, so the castle refers to
        // a block the player owns.
        d.singleEditableCastle = new SerializableCastleData("_Full", [new SerializableCastleData.SerializableBlockData { blockId = new string('a', 36) }], 9);
        d.unlockedCastleElements = new UnlockedCastleElements { blockIds = [new("b1", true)], gridIds = [new("g1", false)] };
        d.castleStats = new ProfileData.CastleStats { kingsCapacity = 2 };
        d.offers = new OldOffers { offers = [new OldOffers.OldOffer { id = "old", shownCount = 1 }] };
        d.newOffers = new PD.Offers { offers = [new PD.Offers.Offer { id = "new", appearancesCount = 2 }], lastForceTimeUtc = 5 };
        d.storeItems = new StoreItems { items = [new StoreItems.StoreItem { id = "s", cooldownStartTimeUtc = 6 }] };
        d.currencies = new CurrencyList { values = [1, 2, 3], paidValuesCount = [1, 0, 0], paidValuesNumber = [0, 1, 0] };
        d.playerDynamicBlocks = new PlayerDynamicBlocks { blocks = [new() { uuid = new string('a', 36) }], hasUnshownBlocks = true };
        d.purchases = new Purchases { purchases = [new Purchases.Purchase { storeItemId = "p", timeUtc = 7 }] };
        // The global prefix reaches the Boxes namespace, since the plain name would also match the
        // nested profile class.
        d.boxes = new PD.Boxes { boxes = [new PD.Boxes.Box { configId = "box", state = global::Boxes.State.Launched }] };
        d.quickFight = new QuickFight { boxProgress = 1, winStreak = 2, bestWinStreak = 3, boxIndex = 4, winIndex = 5 };
        d.missions = new PD.Missions { crownHunt = new PD.Missions.CrownHunt { progress = 2, target = 5, adShown = true } };
        // The sections were replaced behind the wrappers, so whatever they cached from the old
        // objects has to be dropped before the reset uses them.
        foreach (var wrapper in profile.wrappers) wrapper.InvalidateCache();
    }

    /// <summary>
    /// Gives a non-default value for an exact field type. An unlisted type throws and does not fall
    /// back to a default, because a field left at its default could not show whether the reset
    /// cleared it. The nested castle stats are given a king count and a unit entry, so their JSON
    /// differs from the cleared text in the table.
    /// </summary>
    private static object Sample(Type type) =>
        type == typeof(int) ? 7
        : type == typeof(long) ? 7L
        : type == typeof(bool) ? true
        : type == typeof(string) ? "x"
        : type == typeof(GameMode) ? GameMode.QuickFight
        : type == typeof(long[]) ? new long[] { 1, 2, 3 }
        : type == typeof(PD.Analytics.Gameplay.CastleStats) ? new PD.Analytics.Gameplay.CastleStats { currentKings = 1, currentUnitsStatsInCastle = [new() { count = 1 }] }
        : throw new NotSupportedException(type.Name);
}
