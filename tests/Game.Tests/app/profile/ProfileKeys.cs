/*
 * Pins the exact key names and key order of the serialized profile, so that a renamed, moved,
 * added or lost field fails a test. Document lists the root keys, and Sections lists the keys of
 * nested objects by dotted path. AssertExact compares the root first and then hands each known
 * section to Check, which walks down through objects and arrays and looks up the path of each
 * object it meets. A change to the stored format therefore has to be made in these tables as well.
 */
using System.Text.Json;

namespace Game.Tests.App.Profile;

/// <summary>The keys of the stored profile, in their order, as older builds and tools read them.</summary>
internal static class ProfileKeys
{
    /// <summary>
    /// Order matters, since the comparison is by sequence. A new section is added here at its place
    /// in the output and also gets an entry in Sections, because without one its inner keys are not
    /// checked.
    /// </summary>
    public static readonly string[] Document =
    [
        "profileVersion", "settings", "tutorials", "playerStats", "islandsProgress", "lives", "analytics",
        "singleEditableCastle", "unlockedCastleElements", "castleStats", "offers", "newOffers", "storeItems",
        "currencies", "playerDynamicBlocks", "purchases", "boxes", "quickFight", "missions",
    ];

    /// <summary>Keys of each object, by its path from the root (array entries share the path of their array).</summary>
    public static readonly Dictionary<string, string[]> Sections = new()
    {
        ["settings"] = ["rateMeShown", "wasFights", "isLowQuality"],
        ["tutorials"] = ["shownPopupStages", "shownStages"],
        ["playerStats"] = ["initialResourcesClaimed", "stage"],
        ["islandsProgress"] = ["defeatedOpponentIds", "lastUnshownDefeatedOpponentId", "defeatedIslandIds", "lastShownDefeatedIslandId"],
        ["lives"] = ["lastUpdateTimeUTC", "lastLivesCount", "lastFinishingTimeUTC", "timeUntilEndOfInfiniteLivesUTC", "infiniteLivesGivenTimeUTC"],
        ["analytics"] = ["tech", "gameplay"],
        ["analytics.tech"] =
        [
            "lastSessionUtc", "sessionsCountDuring24h", "sessionsCount", "activeDaysInGame", "lastSessionNumberSinceInstall",
            "firstSessionTimeUtc", "secondsSpentInGame", "summaryLastSessionsSeconds", "hasData",
        ],
        ["analytics.gameplay"] =
        [
            "totalFightsPlayedCount", "totalWinsCount", "winsInARowCount", "lossesInARowCount", "winsInARowMapCount",
            "lossesInARowMapCount", "winsInARowQuickFightCount", "lossesInARowQuickFightCount", "totalBlocksUpgraded",
            "totalBlocksSold", "totalQuickFightsBoxesOpened", "totalQuickFightsOpponnentSkipped", "totalQuickFightsPlayed",
            "totalQuickFightsWins", "quickFightsLossStreak", "quickFightsUnlocked", "lastGameModeOpened", "lastGameModePlayed",
            "castlesClearedOnIslandCount", "mapsFinishedCount", "gameResetsCount", "livesFinishedCount", "workshopOpenedCount",
            "castleBuildCount", "summaryWorkshopOpenedSeconds", "inventoryBlocksTotalCount", "inventoryGridsCount",
            "giveUpLossCount", "giveUpTotalCount", "currentCastleSetup", "currentTrophies", "currentTrophiesRequirement",
            "rewardsGained", "workshopTutorialSeen", "mainTutorialSeen", "totalUltimateUsed", "lastOpponentIdPlayed",
            "castleStats", "totalCurrenciesGained", "totalCurrenciesSpent", "totalHardPurchased", "rareBoxPurchased",
            "legendaryBoxPurchased", "anyLivesBoughtCount", "infiniteLivesBoughtCount",
        ],
        ["analytics.gameplay.castleStats"] =
        [
            "currentKingsCapacity", "currentKings", "currentPowerCapacity", "currentPower", "currentManaCapacity",
            "currentMana", "currentDamage", "currentDurability", "currentUnitsStats", "currentUnitsStatsInCastle",
        ],
        ["analytics.gameplay.castleStats.currentUnitsStats"] = ["levels", "minLevel", "maxLevel", "count", "alreadyReceived"],
        ["analytics.gameplay.castleStats.currentUnitsStatsInCastle"] = ["count"],
        ["singleEditableCastle"] = ["gridId", "blocks", "seed"],
        ["singleEditableCastle.blocks"] = ["position", "rotation", "blockId", "hasSerializedBlock", "serializedBlock"],
        ["singleEditableCastle.blocks.position"] = ["x", "y"],
        ["unlockedCastleElements"] = ["blockIds", "gridIds"],
        ["unlockedCastleElements.blockIds"] = ["id", "isNew"],
        ["unlockedCastleElements.gridIds"] = ["id", "isNew"],
        ["castleStats"] = ["kingsCapacity"],
        ["offers"] = ["offers"],
        ["offers.offers"] = ["id", "needToForce", "isBought", "lastForcedTimeUtc", "endTimeUtc", "lossesCount", "shownCount", "buyPressCount"],
        ["newOffers"] = ["offers", "lastForceTimeUtc"],
        ["newOffers.offers"] = ["id", "popupShownCount", "appearancesCount", "purchasesCount", "lastActivityEndTimeUtc", "needForce", "alreadyFinishForced"],
        ["storeItems"] = ["items"],
        ["storeItems.items"] = ["id", "cooldownStartTimeUtc"],
        ["currencies"] = ["values", "paidValuesCount", "paidValuesNumber"],
        ["playerDynamicBlocks"] = ["blocks", "hasUnshownBlocks"],
        ["playerDynamicBlocks.blocks"] = ["uuid", "serializationVersion", "sourceRewardId", "seed", "form", "unit", "parameters"],
        ["playerDynamicBlocks.blocks.unit"] = ["unitType", "level"],
        ["playerDynamicBlocks.blocks.parameters"] = ["continuousTier", "powerConsumption", "manaConsumption"],
        ["purchases"] = ["purchases"],
        ["purchases.purchases"] = ["storeItemId", "timeUtc", "profileVersion", "progressResetsCount"],
        ["boxes"] = ["boxes"],
        ["boxes.boxes"] = ["configId", "starBadges", "state", "launchTimeUtc", "durationInSeconds"],
        ["quickFight"] = ["boxProgress", "winStreak", "bestWinStreak", "boxIndex", "winIndex", "opponent"],
        ["quickFight.opponent"] = ["isValid", "playerStage", "kingsCapacity", "seed", "opponentNumber"],
        ["missions"] = ["crownHunt"],
        ["missions.crownHunt"] = ["shownProgress", "progress", "target", "adShown"],
    };

    /// <summary>
    /// Every object of the text whose path is listed has exactly the listed keys in that order; the
    /// sections named in <paramref name="unknownSections"/>, which this build does not know, follow
    /// them as they were stored.
    /// </summary>
    public static void AssertExact(string json, params string[] unknownSections)
    {
        // The elements handed to Check read from this document, so it must stay open until the
        // walk is over.
        using var doc = JsonDocument.Parse(json);
        // Enumeration follows the order of the text and repeats duplicate keys, so a key written
        // twice fails as well. With "oldCastleSlots" passed as an unknown section, that name is
        // expected directly after "missions". Several unknown names have to be passed in their
        // stored order.
        Assert.Equal([.. Document, .. unknownSections], doc.RootElement.EnumerateObject().Select(p => p.Name));
        // Unknown sections are checked by name and position alone; their content is left unread.
        foreach (var property in doc.RootElement.EnumerateObject())
            if (!unknownSections.Contains(property.Name)) Check(property.Name, property.Value);
    }

    /// <summary>
    /// The path is the dotted key path from the root, without array indexes. For a purchase it goes
    /// from "purchases" to "purchases.purchases", and each entry of that array is then compared
    /// with storeItemId, timeUtc, profileVersion and progressResetsCount.
    /// </summary>
    private static void Check(string path, JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Array)
        {
            // Entries keep the path of their array, so one table row serves them all. An empty
            // array checks nothing.
            foreach (var item in value.EnumerateArray()) Check(path, item);
            return;
        }
        // Numbers, texts and nulls end the walk here. So does an object whose path is not listed,
        // such as playerDynamicBlocks.blocks.form, and nothing below it is visited; to check a
        // nested object, its parents must be listed too.
        if (value.ValueKind != JsonValueKind.Object || !Sections.TryGetValue(path, out var expected)) return;
        // SequenceEqual requires the same length, names and order. The message adds the path and
        // the keys found, which a bare true or false would not show.
        Assert.True(expected.SequenceEqual(value.EnumerateObject().Select(p => p.Name)),
            $"keys of {path}: {string.Join(", ", value.EnumerateObject().Select(p => p.Name))}");
        // Lengthens the path by one name per level, which gives keys such as
        // "analytics.gameplay.castleStats".
        foreach (var property in value.EnumerateObject()) Check(path + "." + property.Name, property.Value);
    }
}
