using System.Numerics;
using System.Text.Json.Serialization;
using VModules.GameConfiguration;
using VModules.GameConfiguration.SpecialTypes;

namespace Game.App.Config;

public sealed class Settings : AIdentifiable
{
    /// <summary>Factor applied to damage values shown to the player.</summary>
    public float visualDamageRatio;
    /// <summary>Factor applied to health values shown to the player.</summary>
    public float visualHealthRatio;
    /// <summary>Whether the player can designate targets by hand in battle.</summary>
    public bool hasManualDesignation;
    /// <summary>Store link for rating on Android.</summary>
    public string rateMeAndroidLink = "";
    /// <summary>Store link for rating on the other mobile platform.</summary>
    public string rateMeIosLink = "";
    /// <summary>Link opened by the feedback button of the settings popup.</summary>
    public string rateMeOtherLink = "";
    /// <summary>Link of a player survey.</summary>
    public string surveyLink = "";
    /// <summary>Island numbers on which the rate-me popup is offered.</summary>
    public List<int> rateMePopupShowOnIslands = new();
    /// <summary>Id of the `rewards` record granted once on the first start.</summary>
    public string initialResources = "";
    /// <summary>Number of blocks from which the workshop shows a loading animation.</summary>
    public int blocksCountForWorkshopLoadingAnimation;
    /// <summary>Length of a rewarded-video request's timer after which the reward is granted without checking.</summary>
    public Duration adDurationToGiveRewardWithoutChecking = new();
    /// <summary>Time allowed to confirm a rewarded video after it reports success; unconfirmed, it counts as not completed.</summary>
    public Duration adCheckDurationForSuspiciousShow = new();
    /// <summary>Ultimate test: largest charge count.</summary>
    public float testUltimateMaxCount;
    /// <summary>Ultimate test: time to accumulate one charge.</summary>
    public Duration testUltimateOneAccumulationDuration = new();
    /// <summary>Ultimate test: charge bonus for destroying a king.</summary>
    public float testUltimateKingKillBonus;
    /// <summary>Ultimate test: charge bonus for destroying a weapon.</summary>
    public float testUltimateWeaponKillBonus;
    /// <summary>Ultimate test: charge bonus for destroying a gadget.</summary>
    public float testUltimateGadgetKillBonus;
    /// <summary>Ultimate test: weapon cooldown.</summary>
    public Duration testUltimateWeaponCooldown = new();
    /// <summary>Ultimate test: cannon launch speeds.</summary>
    public List<float> testUltimateCannonInitialSpeeds = new();
    /// <summary>Ultimate test: mortar launch speeds.</summary>
    public List<float> testUltimateMortarInitialSpeeds = new();
    /// <summary>Ultimate test: laser ray radii.</summary>
    public List<float> testUltimateLaserRayRadiuses = new();
}

public sealed class Lives : AIdentifiable
{
    /// <summary>Largest number of lives.</summary>
    public int maxLivesCount;
    /// <summary>Time to regain one life.</summary>
    public Duration cooldown = new();
    /// <summary>Price of restoring the lives.</summary>
    public Price restorationPrice = new();
}

public sealed partial class Islands : AIdentifiable
{
    /// <summary>Position of the island in the campaign.</summary>
    public int index;
    /// <summary>Localization key of the island's name.</summary>
    public string nameId = "";
    /// <summary>Id of the island's visual style.</summary>
    public string styleId = "";
    /// <summary>Seed of the island's decoration.</summary>
    public int decorSeed;
    /// <summary>Id of the island's visual preset.</summary>
    public string presetId = "";
    /// <summary>Id of the battle arena used on this island.</summary>
    public string arenaId = "";
    /// <summary>Id of the `mapTopology` record of the island.</summary>
    public string topologyId = "";
    /// <summary>Id of the reward for finishing the island.</summary>
    public string finalRewardId = "";
    /// <summary>Ids of the island's `opponents` records, in map order.</summary>
    public List<string> opponentIds = new();
    /// <summary>Unit type names unlocked by the island.</summary>
    public List<string> unlockingUnits = new();
    /// <summary>Tier (from 1) of block parts unlocked by the island.</summary>
    public int unlockedPartHumanReadableTier;
    /// <summary>Stars (from 1) of block parts unlocked by the island.</summary>
    public int unlockedPartHumanReadableStars;
    /// <summary>Subscription text attached to the island's unlock.</summary>
    public string unlockSubscription = "";
    /// <summary>Subscription text attached to the island's reward.</summary>
    public string rewardSubscription = "";
}

public sealed class IslandsReward : AIdentifiable
{
    /// <summary>Island number (from 1).</summary>
    public int islandIndexHumanReadable;
    /// <summary>Number of wins on that island that earns the reward.</summary>
    public int winsCount;
    /// <summary>Id of the `rewards` record.</summary>
    public string rewardId = "";
}

public sealed class Stages : AIdentifiable
{
    /// <summary>Island number (from 1) at which the stage begins.</summary>
    public int islandIndexHumanReadable;
    /// <summary>Wins on that island at which the stage begins.</summary>
    public int winsCount;
    /// <summary>Least soft currency in rewards at this stage.</summary>
    public int minSoftInRewards;
    /// <summary>Most soft currency in rewards at this stage.</summary>
    public int maxSoftInRewards;
    /// <summary>Least hard currency in rewards at this stage.</summary>
    public int minHardInRewards;
    /// <summary>Most hard currency in rewards at this stage.</summary>
    public int maxHardInRewards;
    /// <summary>Least experience in rewards at this stage.</summary>
    public int minXpInRewards;
    /// <summary>Most experience in rewards at this stage.</summary>
    public int maxXpInRewards;
}

public sealed class MapTopology : AIdentifiable
{
    /// <summary>An island topology in the island topology text format.</summary>
    public string data = "";
}

public sealed class Opponents : AIdentifiable
{
    /// <summary>Id of the opponent's pre-saved castle (`presavedCastles`).</summary>
    public string castleId = "";
    /// <summary>The opponent castle's weakness, in percent.</summary>
    public float weaknessPercent;
    /// <summary>The opponent's weapons leave parts out of their targets.</summary>
    public bool ignoreParts;
    /// <summary>The opponent's weapons leave kings out of their targets.</summary>
    public bool ignoreKings;
    /// <summary>The opponent's weapons leave weapons out of their targets.</summary>
    public bool ignoreWeapons;
    /// <summary>The opponent's weapons leave gadgets out of their targets.</summary>
    public bool ignoreGadgets;
    /// <summary>The opponent's displayed name.</summary>
    public string name = "";
}

public sealed class Rewards : AIdentifiable
{
    /// <summary>Id of a box granted by the reward.</summary>
    public string box = "";
    /// <summary>Localization key of the reward's name.</summary>
    public string nameId = "";
    /// <summary>Description of the reward.</summary>
    public string description = "";
    /// <summary>Soft currency range (x least, y most).</summary>
    [JsonConverter(typeof(Vector2JsonConverter))]
    public Vector2 soft;
    /// <summary>Hard currency range (x least, y most).</summary>
    [JsonConverter(typeof(Vector2JsonConverter))]
    public Vector2 hard;
    /// <summary>Experience range (x least, y most).</summary>
    [JsonConverter(typeof(Vector2JsonConverter))]
    public Vector2 xp;
    /// <summary>Whether the reward refills all lives.</summary>
    public bool restoreAllLives;
    /// <summary>Lives granted.</summary>
    public int lives;
    /// <summary>Time of unlimited lives granted.</summary>
    public Duration infiniteLives = new();
    /// <summary>Kings capacity granted.</summary>
    public int kingsCapacity;
    /// <summary>Ids of `presavedBlocks` records granted.</summary>
    public List<string> presavedBlocks = new();
    /// <summary>Ids of `presavedCastles` records granted.</summary>
    public List<string> presavedCastles = new();
    /// <summary>Multiplier of the soft currency by stage.</summary>
    public float softModifier;
    /// <summary>Multiplier of the hard currency by stage.</summary>
    public float hardModifier;
    /// <summary>Multiplier of the experience by stage.</summary>
    public float xpModifier;
    /// <summary>Number of generated blocks granted.</summary>
    public int blocksCount;
    /// <summary>Stage offset used when generating those blocks.</summary>
    public int blocksStageModifier;
}

public sealed class CurrencyConvertation : AIdentifiable
{
    /// <summary>Name of the source currency (`Soft`, `Hard`, `Xp`).</summary>
    public string from = "";
    /// <summary>Name of the target currency.</summary>
    public string to = "";
    /// <summary>Amount of the target currency per unit of the source currency.</summary>
    public float multiplier;
}

public sealed class StoreItems : AIdentifiable
{
    /// <summary>Id of the shop item.</summary>
    public string storeItemId = "";
    /// <summary>Localization key of the item's title.</summary>
    public string titleId = "";
    /// <summary>Price in game currencies.</summary>
    public Price ingamePrice = new();
    /// <summary>Id of the `rewards` record the item grants.</summary>
    public string rewardId = "";
    /// <summary>Time before the item can be taken again.</summary>
    public Duration cooldown = new();
    /// <summary>Discount shown on the item.</summary>
    public int visualDiscount;
    /// <summary>Id of the item's image.</summary>
    public string imageId = "";
    /// <summary>Whether the item is shown on a large plate.</summary>
    public bool useLargePlate;
    /// <summary>Whether the item is listed on the favourites tab.</summary>
    public bool onFavoriteTab;
    /// <summary>Order on the favourites tab.</summary>
    public int priorityOnFavoriteTab;
}

public sealed class FeaturesUnlock : AIdentifiable
{
    /// <summary>Player stage from which the feature is open.</summary>
    public int startStage;
    /// <summary>Island number (from 1) of the unlock.</summary>
    public int islandIndexHumanReadable;
    /// <summary>Wins on that island at which the feature opens.</summary>
    public int winsCount;
}

public sealed class QuickFight : AIdentifiable
{
    /// <summary>Opponent numbers at which the skip price steps.</summary>
    public List<int> skipOpponentNumber = new();
    /// <summary>Price of skipping an opponent, per step.</summary>
    public List<Price> skipOpponentPrice = new();
    /// <summary>Multiplier of the skip price, per player stage.</summary>
    public List<float> skipOpponentPriceStageMultiplier = new();
    /// <summary>Win streak lengths that earn a star badge.</summary>
    public List<int> winStreaksToStarBadge = new();
    /// <summary>Wins that earn a box.</summary>
    public int winsForBox;
    /// <summary>Win streak lengths at which opponents get harder.</summary>
    public List<int> opponentDifficultyRaiseOnWinstreak = new();
    /// <summary>Difficulty raise for each of those streak lengths.</summary>
    public List<int> opponentDifficultyRaise = new();
    /// <summary>Wins that earn the first box.</summary>
    public int initialWinsForBox;
    /// <summary>Ids of the pre-saved castles fought first.</summary>
    public List<string> initialOpponents = new();
}

public sealed class Boxes : AIdentifiable
{
    /// <summary>Remaining-time steps of the timer-skip price.</summary>
    public List<Duration> skipTimerMinDuration = new();
    /// <summary>Timer-skip price for each step.</summary>
    public List<Price> skipTimerPrice = new();
    /// <summary>Box time skipped by watching a rewarded video.</summary>
    public Duration skipAdDuration = new();
    /// <summary>Most star badges on a box.</summary>
    public int maxStarBadgesCount;
    /// <summary>Extra chances for the last tiers per star badge.</summary>
    public List<float> starBadgesTiersLastAdditionalChances = new();
    /// <summary>Most boxes held at once.</summary>
    public int maxBoxesCount;
    /// <summary>`boxesReward` ids handed out first, in order.</summary>
    public List<string> initialBoxesSequence = new();
    /// <summary>`boxesReward` ids handed out afterwards, repeated in order.</summary>
    public List<string> repetitiveBoxesSequence = new();
}

public sealed class BoxesReward : AIdentifiable
{
    /// <summary>Id of the `rewards` record inside the box.</summary>
    public string rewardId = "";
    /// <summary>Time the box takes to open.</summary>
    public Duration duration = new();
    /// <summary>Id of the box's image.</summary>
    public string imageId = "";
    /// <summary>Localization key of the box's name.</summary>
    public string nameId = "";
}

public sealed class CrownHunt : AIdentifiable
{
    /// <summary>Progress targets of the crown hunt stages.</summary>
    public List<int> stages = new();
    /// <summary>Reward counter of each stage.</summary>
    public List<int> rewardCounterPerStage = new();
    /// <summary>`rewards` id of each stage.</summary>
    public List<string> rewardPerStage = new();
}

public sealed class Offers : AIdentifiable
{
    /// <summary>Id of the shop item the offer sells.</summary>
    public string storeItemId = "";
    /// <summary>Name of the offer.</summary>
    public string name = "";
    /// <summary>Whether the offer is limited.</summary>
    public bool isLimited;
    /// <summary>Condition: wins in a row, all modes.</summary>
    public int conditionTotalWinsInARow;
    /// <summary>Condition: quick-fight wins in a row.</summary>
    public int conditionQuickFightWinsInARow;
    /// <summary>Condition: map wins in a row.</summary>
    public int conditionMapWinsInARow;
    /// <summary>Condition: losses in a row, all modes.</summary>
    public int conditionTotalLossesInARow;
    /// <summary>Condition: quick-fight losses in a row.</summary>
    public int conditionQuickFightLossesInARow;
    /// <summary>Condition: map losses in a row.</summary>
    public int conditionMapLossesInARow;
    /// <summary>Condition: after a win on this island number.</summary>
    public int conditionAfterWinIslandHumanReadable;
    /// <summary>Condition: after this many opponents won on that island.</summary>
    public int conditionAfterWinOpponentCount;
    /// <summary>Condition: before a win on this island number.</summary>
    public int conditionBeforeWinIslandHumanReadable;
    /// <summary>Condition: before this many opponents won on that island.</summary>
    public int conditionBeforeWinOpponentCount;
    /// <summary>Condition: this island number finished.</summary>
    public int conditionFinishedIslandIndexHumanReadable;
    /// <summary>Condition: this island number started.</summary>
    public int conditionStartedIslandIndexHumanReadable;
    /// <summary>Condition: the player is out of lives.</summary>
    public bool conditionOutOfLives;
    /// <summary>Offer group.</summary>
    public string group = "";
    /// <summary>Priority within the group.</summary>
    public int priority;
    /// <summary>Pause of the group after one of its offers.</summary>
    public Duration groupCooldown = new();
    /// <summary>Pause of this offer after it was shown.</summary>
    public Duration offerCooldown = new();
    /// <summary>Least time between two forced showings of any offer.</summary>
    public Duration forceCooldown = new();
    /// <summary>Time the offer stays active.</summary>
    public Duration offerDuration = new();
    /// <summary>Remaining active time below which the offer is forced once more before it ends.</summary>
    public Duration forceCooldownBeforeFinishing = new();
    /// <summary>Most purchases of the offer.</summary>
    public int maxNumberOfPurchases;
    /// <summary>Most appearances of the offer.</summary>
    public int maxNumberOfAppearances;
    /// <summary>Whether the offer may show as a button.</summary>
    public bool canBeShownAsButton;
    /// <summary>Whether the offer is forced on the start screen.</summary>
    public bool forceInMainScreen;
    /// <summary>Whether the offer is forced on the islands map.</summary>
    public bool forceInMap;
    /// <summary>Whether the offer is forced in the workshop.</summary>
    public bool forceInWorkshop;
}
