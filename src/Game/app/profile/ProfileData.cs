using Engine.Serialization;
using Tutorials;
using Game.Battle;
using DynamicBlocks.Serialization;
using Gameplay.Blueprints.Castles;

namespace Game.App.Profile;

/// <summary>
/// Everything the game remembers about the player, stored as one JSON document. The key order of
/// the stored text is the field order here, so fields must not be reordered. Times are 64-bit UTC
/// file times (100 ns since 1601-01-01); 0 means never.
/// </summary>
public sealed class ProfileData
{
    public string? profileVersion;
    public Settings settings = new();
    public Tutorials tutorials = new();
    public PlayerStats playerStats = new();
    public IslandsProgress islandsProgress = new();
    public LivesSettings lives = new();
    public Analytics analytics = new();
    public SerializableCastleData singleEditableCastle;
    public UnlockedCastleElements unlockedCastleElements = new();
    public CastleStats castleStats = new();
    public OldOffers offers = new();
    public Offers newOffers = new();
    public StoreItems storeItems = new();
    public CurrencyList currencies = new();
    public PlayerDynamicBlocks playerDynamicBlocks = new();
    public Purchases purchases = new();
    public Boxes boxes = new();
    public QuickFight quickFight = new();
    public Missions missions = new();

    /// <summary>
    /// Reads a stored document. An absent or empty text is a new player. Malformed text throws
    /// (<see cref="System.Text.Json.JsonException"/>): the caller decides how to keep it.
    /// </summary>
    public static ProfileData FromJson(string? text)
    {
        if (string.IsNullOrEmpty(text)) return new ProfileData();
        var data = Json.Deserialize<ProfileData>(text)
            ?? throw new System.Text.Json.JsonException("the stored profile is null");
        data.FillMissingSections();
        return data;
    }

    public string ToJson() => Json.Serialize(this);

    /// <summary>
    /// Writes and reads a new document once on the thread pool, only so that the serializer has set
    /// itself up for the profile's types before the main thread first saves (a new player's profile is
    /// saved as it is made, and that setup alone would make its frame long).
    /// </summary>
    public static void PrepareSerializer() => _ = Task.Run(static () =>
    {
        try
        {
            FromJson(new ProfileData().ToJson());
        }
        catch (Exception)
        {
            // Nothing is lost: the first real save meets the same fault and reports it.
        }
    });

    /// <summary>Sections are never absent in memory, whatever the stored text said.</summary>
    private void FillMissingSections()
    {
        settings ??= new();
        tutorials ??= new();
        playerStats ??= new();
        islandsProgress ??= new();
        lives ??= new();
        analytics ??= new();
        analytics.tech ??= new();
        analytics.gameplay ??= new();
        unlockedCastleElements ??= new();
        castleStats ??= new();
        offers ??= new();
        newOffers ??= new();
        storeItems ??= new();
        currencies ??= new();
        playerDynamicBlocks ??= new();
        purchases ??= new();
        boxes ??= new();
        quickFight ??= new();
        missions ??= new();
    }

    public sealed class Settings
    {
        public bool rateMeShown;
        public bool wasFights;
        public bool isLowQuality;
    }

    public sealed class Tutorials
    {
        public List<TutorialPopupStage>? shownPopupStages;
        public List<TutorialStage>? shownStages;
    }

    public sealed class PlayerStats
    {
        public bool initialResourcesClaimed;
        public int stage;
    }

    public sealed class IslandsProgress
    {
        public List<string>? defeatedOpponentIds;
        public string? lastUnshownDefeatedOpponentId;
        public List<string>? defeatedIslandIds;
        public string? lastShownDefeatedIslandId;
    }

    public sealed class LivesSettings
    {
        public long lastUpdateTimeUTC;
        public int lastLivesCount;
        public long lastFinishingTimeUTC;
        public long timeUntilEndOfInfiniteLivesUTC;
        // When the end above was set, so a clock turned back since cannot lengthen what is left.
        public long infiniteLivesGivenTimeUTC;
    }

    public sealed class Analytics
    {
        public Tech tech = new();
        public Gameplay gameplay = new();

        public sealed class Tech
        {
            public long lastSessionUtc;
            public int sessionsCountDuring24h;
            public int sessionsCount;
            public int activeDaysInGame;
            public long lastSessionNumberSinceInstall;
            public long firstSessionTimeUtc;
            public long secondsSpentInGame;
            public long summaryLastSessionsSeconds;
            public bool hasData;
        }

        public sealed class Gameplay
        {
            public int totalFightsPlayedCount;
            public int totalWinsCount;
            public int winsInARowCount;
            public int lossesInARowCount;
            public int winsInARowMapCount;
            public int lossesInARowMapCount;
            public int winsInARowQuickFightCount;
            public int lossesInARowQuickFightCount;
            public int totalBlocksUpgraded;
            public int totalBlocksSold;
            public int totalQuickFightsBoxesOpened;
            public int totalQuickFightsOpponnentSkipped;
            public int totalQuickFightsPlayed;
            public int totalQuickFightsWins;
            public int quickFightsLossStreak;
            public bool quickFightsUnlocked;
            public GameMode lastGameModeOpened;
            public GameMode lastGameModePlayed;
            public int castlesClearedOnIslandCount;
            public int mapsFinishedCount;
            public int gameResetsCount;
            public int livesFinishedCount;
            public int workshopOpenedCount;
            public int castleBuildCount;
            public long summaryWorkshopOpenedSeconds;
            public int inventoryBlocksTotalCount;
            public int inventoryGridsCount;
            public int giveUpLossCount;
            public int giveUpTotalCount;
            public string? currentCastleSetup;
            public int currentTrophies;
            public int currentTrophiesRequirement;
            public int rewardsGained;
            public int workshopTutorialSeen;
            public int mainTutorialSeen;
            public int totalUltimateUsed;
            public string? lastOpponentIdPlayed;
            public CastleStats castleStats;
            public long[]? totalCurrenciesGained;
            public long[]? totalCurrenciesSpent;
            public long totalHardPurchased;
            public int rareBoxPurchased;
            public int legendaryBoxPurchased;
            public int anyLivesBoughtCount;
            public int infiniteLivesBoughtCount;

            /// <summary>Statistics of the current castle and inventory; a value.</summary>
            public struct CastleStats
            {
                public int currentKingsCapacity;
                public int currentKings;
                public int currentPowerCapacity;
                public int currentPower;
                public int currentManaCapacity;
                public int currentMana;
                public int currentDamage;
                public int currentDurability;
                /// <summary>One entry per unit type.</summary>
                public UnitStats[]? currentUnitsStats;
                /// <summary>One entry per unit type.</summary>
                public UnitStatsInCastle[]? currentUnitsStatsInCastle;
            }

            public struct UnitStats
            {
                /// <summary>The levels of the inventory's blocks of the unit type, joined by ", ".</summary>
                public string? levels;
                public int minLevel;
                public int maxLevel;
                public int count;
                public bool alreadyReceived;
            }

            public struct UnitStatsInCastle
            {
                public int count;
            }
        }
    }

    public sealed class UnlockedCastleElements
    {
        /// <summary>Newest first.</summary>
        public List<UnlockedElement>? blockIds;
        /// <summary>Newest first.</summary>
        public List<UnlockedElement>? gridIds;

        public struct UnlockedElement
        {
            public string? id;
            /// <summary>Not yet seen by the player.</summary>
            public bool isNew;

            public UnlockedElement(string? id, bool isNew)
            {
                this.id = id;
                this.isNew = isNew;
            }
        }
    }

    public sealed class CastleStats
    {
        public int kingsCapacity;
    }

    /// <summary>The offers state of older versions, kept and cleared but no longer used.</summary>
    public sealed class OldOffers
    {
        public List<OldOffer>? offers;

        public struct OldOffer
        {
            public string? id;
            public bool needToForce;
            public bool isBought;
            public long lastForcedTimeUtc;
            public long endTimeUtc;
            public int lossesCount;
            public int shownCount;
            public int buyPressCount;
        }
    }

    public sealed class Offers
    {
        public List<Offer>? offers;
        public long lastForceTimeUtc;

        public struct Offer
        {
            public string? id;
            public int popupShownCount;
            public int appearancesCount;
            public int purchasesCount;
            public long lastActivityEndTimeUtc;
            public bool needForce;
            public bool alreadyFinishForced;
        }
    }

    public sealed class StoreItems
    {
        public List<StoreItem>? items;

        public struct StoreItem
        {
            public string? id;
            public long cooldownStartTimeUtc;
        }
    }

    /// <summary>Per-currency arrays indexed by currency; absent until first written.</summary>
    public sealed class CurrencyList
    {
        public int[]? values;
        public int[]? paidValuesCount;
        public int[]? paidValuesNumber;
    }

    public sealed class PlayerDynamicBlocks
    {
        public List<SerializedBlock>? blocks;
        public bool hasUnshownBlocks;
    }

    public sealed class Purchases
    {
        public List<Purchase>? purchases;

        public struct Purchase
        {
            public string? storeItemId;
            public long timeUtc;
            public string? profileVersion;
            public int progressResetsCount;
        }
    }

    public sealed class Boxes
    {
        public Box[]? boxes;

        public struct Box
        {
            public string? configId;
            public int starBadges;
            public global::Boxes.State state;
            public long launchTimeUtc;
            public float durationInSeconds;
        }
    }

    public sealed class QuickFight
    {
        public int boxProgress;
        public int winStreak;
        public int bestWinStreak;
        public int boxIndex;
        public int winIndex;
        /// <summary>The opponent the selector chose, so a paid skip and its price outlive a restart.</summary>
        public QuickFightOpponent opponent = new();
    }

    /// <summary>The quick-fight opponent's key (stage and kings capacity it was chosen for), seed and skips paid; not valid until one is chosen.</summary>
    public sealed class QuickFightOpponent
    {
        public bool isValid;
        public int playerStage;
        public int kingsCapacity;
        public int seed;
        public int opponentNumber;
    }

    public sealed class Missions
    {
        public CrownHunt crownHunt;

        public struct CrownHunt
        {
            public int shownProgress;
            public int progress;
            public int target;
            public bool adShown;
        }
    }
}
