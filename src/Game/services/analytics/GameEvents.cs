/*
 * Carries what happened in the game to analytics: battles, map progress, screens and taps, castle
 * building, offers, currency, boxes and ads. Each event is a small class with readonly fields
 * filled from its constructor, and the nested enums give a wire text to every choice they offer.
 * Two abstract bases, one for finished battles and one for offer popups, hold the data their
 * subclasses share. Grants and spends carry a metadata struct that says why they happened. There
 * is no logic or checking here, so whoever raises an event must pass values that fit together.
 */
using Containers;
using Currencies;
using Game.Battle;
using Gameplay.Blueprints;
using Offers;
using Progress;
using Rewards;
using VEventManager;

namespace Analytics;

// Every fact analytics records, raised on the event manager. Each event is set once by its
// constructor and never changed; the tracker listens to the exact classes.

/// <summary>A battle finished; the mode's own class carries what only that mode knows.</summary>
public abstract class GameLevelCompleted(GameMode gameMode, GameLevelCompleted.CommonData common) : GameEvent
{
    /// <summary>
    /// The name on the right is the constructor parameter. No method body uses it, so the field is
    /// the only copy the object keeps; the other events are built the same way.
    /// </summary>
    public readonly GameMode gameMode = gameMode;
    public readonly CommonData common = common;

    /// <summary>
    /// Giving up is split by whether it cost a life, so a count of all give-ups has to add two
    /// texts, give_up_loss and give_up_no_loss.
    /// </summary>
    public enum Result
    {
        [WireText("win")] Win = 0,
        [WireText("loss")] Loss = 1,
        [WireText("give_up_loss")] GiveUpLossLife = 2,
        [WireText("give_up_no_loss")] GiveUpNoLossLife = 3,
        [WireText("quit")] Quit = 4,
    }

    /// <summary>
    /// There is no member for a battle that was broken off and the field is not nullable, so a quit
    /// battle also carries one of these two.
    /// </summary>
    public enum Reason
    {
        [WireText("domination")] Domination = 0,
        [WireText("timer_finished")] TimerFinished = 1,
    }

    public enum CastleBuildType
    {
        [WireText("manual")] Manual = 0,
    }

    /// <summary>Ultimate shots of one weapon unit type that became available, were fired and hit.</summary>
    public readonly record struct Ultimate(int availableCount, int usedCount, int hitCount);

    /// <summary>
    /// The positions matter: kingsLeft, durabilityUI and damageUI are neighbours of type int, so
    /// swapped arguments still compile and report wrong numbers. The tables by UnitType are kept as
    /// handed in, not copied; build them for the event or leave them unchanged after raising it. A
    /// default value is not a neutral one: it reads as a win by domination with null tables.
    /// </summary>
    public readonly record struct CommonData(
        Result result,
        int duration,
        Reason reason,
        CastleBuildType castleBuildType,
        int kingsLeft,
        int durabilityUI,
        int damageUI,
        IReadOnlyArrayByEnum<int, UnitType> playerUnits,
        IReadOnlyArrayByEnum<int, UnitType> playerGadgetUsages,
        float opponentWeakness,
        int opponentDurabilityUI,
        int opponentDamageUI,
        int opponentKingsLeft,
        IReadOnlyArrayByEnum<int, UnitType> opponentUnits,
        IReadOnlyArrayByEnum<int, UnitType> opponentGadgetUsages,
        IReadOnlyArrayByEnum<Ultimate, UnitType> ultimates,
        int maxOpponentTier,
        string fpsMetrics);
}

/// <summary>
/// Fixes the mode to GameMode.Map in the base call, so the class and the gameMode field cannot
/// disagree.
/// </summary>
public sealed class MapLevelCompleted(GameLevelCompleted.CommonData common, string? opponentId, int islandIndex)
    : GameLevelCompleted(GameMode.Map, common)
{
    public readonly string? opponentId = opponentId;
    /// <summary>0-based; -1 when the opponent belongs to no island.</summary>
    public readonly int islandIndex = islandIndex;
}

public sealed class QuickFightLevelCompleted(GameLevelCompleted.CommonData common, bool hasNewWinStreak)
    : GameLevelCompleted(GameMode.QuickFight, common)
{
    public readonly bool hasNewWinStreak = hasNewWinStreak;
}

public sealed class GameMapCompleted(int islandIndex, int resetCount) : GameEvent
{
    public readonly int islandIndex = islandIndex;
    public readonly int resetCount = resetCount;
}

/// <summary>
/// Has no data: the class itself is the whole message, and listeners tell it from GameMapCompleted
/// by type.
/// </summary>
public sealed class GameMapFinished : GameEvent
{
}

/// <summary>Raised after a progress reset with the new number of resets.</summary>
public sealed class GameMapReset(int resetCount) : GameEvent
{
    public readonly int resetCount = resetCount;
}

public sealed class GameTeasermapShown(GameTeasermapShown.Reason reason) : GameEvent
{
    public readonly Reason reason = reason;

    public enum Reason
    {
        [WireText("forced_island_completed")] ForcedIslandCompleted = 0,
        [WireText("button_pressed")] ButtonPressed = 1,
    }
}

public sealed class GameModeOpened(GameMode gameMode, GameModeOpened.Reason reason) : GameEvent
{
    public readonly GameMode gameMode = gameMode;
    public readonly Reason reason = reason;

    public enum Reason
    {
        [WireText("button_pressed")] ButtonPressed = 0,
        [WireText("tutorial")] Tutorial = 1,
    }
}

public sealed class FeatureUnlocked(UnlockingFeature feature) : GameEvent
{
    public readonly UnlockingFeature feature = feature;
}

public sealed class CastleUnitUnlocked(CastleUnitUnlocked.Type type, UnitType unitType) : GameEvent
{
    public readonly Type type = type;
    public readonly UnitType unitType = unitType;

    public enum Type
    {
        [WireText("unlocked")] Unlocked = 0,
        [WireText("received")] Received = 1,
    }
}

public sealed class GameLivesFinished(int livesFinishedCountInSession, long secondsPassedAfterPreviousFinishing) : GameEvent
{
    public readonly int livesFinishedCountInSession = livesFinishedCountInSession;
    public readonly long secondsPassedAfterPreviousFinishing = secondsPassedAfterPreviousFinishing;
}

public sealed class SceneObjectTapped(SceneObjectTapped.Reason reason) : GameEvent
{
    public readonly Reason reason = reason;

    /// <summary>
    /// The player's objects take 0 to 3 and the opponent's 4 to 7 in the same order, weapon, king,
    /// castle, gadget: PlayerKing is 1 and OpponentKing 1 + 4 = 5. A new kind of object needs a
    /// member for each side.
    /// </summary>
    public enum Reason
    {
        [WireText("player_weapon")] PlayerWeapon = 0,
        [WireText("player_king")] PlayerKing = 1,
        [WireText("player_castle")] PlayerCastle = 2,
        [WireText("player_gadget")] PlayerGadget = 3,
        [WireText("opponent_weapon")] OpponentWeapon = 4,
        [WireText("opponent_king")] OpponentKing = 5,
        [WireText("opponent_castle")] OpponentCastle = 6,
        [WireText("opponent_gadget")] OpponentGadget = 7,
    }
}

/// <summary>One granted kind: once per block (value 1, with the block), once per other kind with its amount.</summary>
public sealed class GameRewardClaimed(RewardType rewardType, BlockInfo? blockReward, int value, GainMetadata metadata) : GameEvent
{
    public readonly RewardType rewardType = rewardType;
    /// <summary>
    /// Null for each kind but blocks. BlockInfo is a value copied from the block's numbers, so a
    /// later upgrade does not change the event.
    /// </summary>
    public readonly BlockInfo? blockReward = blockReward;
    /// <summary>
    /// Two blocks and 50 of a currency make three events with the values 1, 1 and 50, so summing
    /// this field only makes sense per rewardType.
    /// </summary>
    public readonly int value = value;
    public readonly GainMetadata metadata = metadata;
}

public sealed class TrophyTierGained(int tierReached) : GameEvent
{
    public readonly int tierReached = tierReached;
}

/// <summary>
/// The own castle's numbers come first, then the opponent's, all int: 900, 50, 700, 40 means own
/// health 900 and damage 50 against 700 and 40. Swapped pairs would still compile.
/// </summary>
public sealed class CastleCastleShown(int health, int damage, int opponentHealth, int opponentDamage, bool rolled, GameMode gameMode) : GameEvent
{
    public readonly int health = health;
    public readonly int damage = damage;
    public readonly int opponentHealth = opponentHealth;
    public readonly int opponentDamage = opponentDamage;
    public readonly bool rolled = rolled;
    public readonly GameMode gameMode = gameMode;
}

public sealed class CastleOpponentShown(int opponentHealth, int opponentDamage) : GameEvent
{
    public readonly int opponentHealth = opponentHealth;
    public readonly int opponentDamage = opponentDamage;
}

public sealed class CastleOpponentSkipped(int health, int damage, int durability, IReadOnlyArrayByEnum<int, UnitType> units, int skipInARow) : GameEvent
{
    public readonly int health = health;
    public readonly int damage = damage;
    public readonly int durability = durability;
    /// <summary>
    /// The table is stored as given, without a copy, so it must not be changed while listeners may
    /// still read it.
    /// </summary>
    public readonly IReadOnlyArrayByEnum<int, UnitType> units = units;
    public readonly int skipInARow = skipInARow;
}

public sealed class ScreenScreenShown(ScreenScreenShown.Type type, ScreenScreenShown.Reason reason) : GameEvent
{
    public readonly Type type = type;
    public readonly Reason reason = reason;

    /// <summary>
    /// Member names and wire texts differ in places: Workshop goes out as build_castle and
    /// IncompleteCastlePopup as bad_construction. Renaming a member leaves its text as it is, but a
    /// changed text splits that screen's figures between an old and a new name.
    /// </summary>
    public enum Type
    {
        [WireText("help")] Help = 0,
        [WireText("own_castle")] OwnCastle = 1,
        [WireText("far_land")] FarLand = 2,
        [WireText("lives_lack")] LivesLack = 3,
        [WireText("castle_picker")] CastlePicker = 4,
        [WireText("build_castle")] Workshop = 5,
        [WireText("bad_construction")] IncompleteCastlePopup = 6,
        [WireText("no_kings")] CastleWithoutKingPopup = 7,
        [WireText("help_workshop")] WorkshopHelp = 8,
        [WireText("give_up")] GiveUpPopup = 9,
        [WireText("cant_fight")] CantFightPopup = 10,
        [WireText("upgrade_screen")] UpgradeScreen = 11,
        [WireText("kings_overage")] WorkshopKingsOverflow = 12,
        [WireText("power_overage")] WorkshopPowerOverflow = 13,
        [WireText("mana_overage")] WorkshopManaOverflow = 14,
    }

    public enum Reason
    {
        [WireText("forced")] Forced = 0,
        [WireText("button_pressed")] ButtonPressed = 1,
    }
}

public sealed class ScreenButtonPressed(ScreenButtonPressed.Type type, ScreenButtonPressed.Reason reason) : GameEvent
{
    public readonly Type type = type;
    public readonly Reason reason = reason;

    // The receiving dashboards know these texts with their leading blank; it stays.
    public enum Type
    {
        [WireText(" save_without_kings")] WorkshopSaveWithoutKings = 0,
        [WireText(" save_without_blocks")] WorkshopSaveWithoutBlocks = 1,
        [WireText(" continue_editing")] WorkshopContinueEditing = 2,
        [WireText(" back")] Back = 3,
        [WireText(" give_up")] GiveUp = 4,
        [WireText(" open_workshop")] OpenWorkshop = 5,
        [WireText(" exit_popup")] ExitPopup = 6,
    }

    /// <summary>
    /// These texts have no leading blank, unlike those of Type: the give-up button is sent as "
    /// give_up" and the place it was pressed in as "give_up".
    /// </summary>
    public enum Reason
    {
        [WireText("workshop")] Workshop = 0,
        [WireText("give_up")] GiveUp = 1,
        [WireText("cant_fight")] CantFight = 2,
    }
}

public sealed class CastleWorkshopShown(CastleWorkshopShown.Type type, CastleWorkshopShown.Reason reason) : GameEvent
{
    public readonly Type type = type;
    public readonly Reason reason = reason;

    public enum Type
    {
        [WireText("parts")] Parts = 0,
        [WireText("blueprints")] Blueprints = 1,
    }

    public enum Reason
    {
        [WireText("map_own_castle")] MapOwnCastle = 0,
        [WireText("castle_picker_button")] CastlePickerButton = 1,
        [WireText("castle_picker_own_castle")] CastlePickerOwnCastle = 2,
        [WireText("cant_fight_popup")] CantFightPopup = 3,
        [WireText("start_screen_own_castle")] StartScreenOwnCastle = 4,
    }
}

/// <summary>
/// Carries the kind of change and nothing about the block or its place, so it serves for counting
/// edits, not for replaying them.
/// </summary>
public sealed class CastleWorkshopAction(CastleWorkshopAction.Type type) : GameEvent
{
    public readonly Type type = type;

    public enum Type
    {
        [WireText("block_added")] BlockAdded = 0,
        [WireText("block_rotated")] BlockRotated = 1,
        [WireText("block_removed")] BlockRemoved = 2,
        [WireText("block_moved")] BlockMoved = 3,
        [WireText("blueprint_changed")] BlueprintChanged = 4,
        [WireText("castle_cleared")] CastleCleared = 5,
    }
}

/// <summary>
/// The result is a constructor argument with no member for a popup still open, so the event can be
/// raised only once the player has chosen: one event covers both the showing and the answer.
/// </summary>
public sealed class PopupPopupShown(PopupPopupShown.Reason reason, PopupPopupShown.Result result) : GameEvent
{
    public readonly Reason reason = reason;
    public readonly Result result = result;

    public enum Reason
    {
        [WireText("rate_me")] RateMe = 0,
    }

    public enum Result
    {
        [WireText("rate")] Rate = 0,
        [WireText("close")] Close = 1,
    }
}

/// <summary>The not-enough-currency popup closed: what was lacking, its price in Hard, and the player's choice.</summary>
public sealed class CurrencyLackShown(Price lack, Price convertedLack, CurrencyLackShown.Result result, CurrencySpentReason source) : GameEvent
{
    public readonly Price lack = lack;
    public readonly Price convertedLack = convertedLack;
    public readonly Result result = result;
    /// <summary>
    /// Uses the same reasons as CurrencySpent, so a lack can be set beside the spends of its kind:
    /// an upgrade that was short of currency has block_upgrade here, as a paid one has there.
    /// </summary>
    public readonly CurrencySpentReason source = source;

    public enum Result
    {
        [WireText("close")] Close = 0,
        [WireText("shop")] Shop = 1,
        [WireText("convert")] Convert = 2,
    }
}

public sealed class TutorialScreenShown(TutorialScreenShown.Stage stage, TutorialScreenShown.Reason reason, TutorialScreenShown.Type type) : GameEvent
{
    public readonly Stage stage = stage;
    public readonly Reason reason = reason;
    public readonly Type type = type;

    public enum Stage
    {
        [WireText("main")] Main = 0,
        [WireText("drag")] WorkshopDrag = 1,
        [WireText("kings_provides_power")] WorkshopKingProvidesPower = 2,
        [WireText("right_castle")] WorkshopRightCastle = 3,
        [WireText("kings_provides_mana")] WorkshopKingProvidesMana = 4,
        [WireText("sell_and_upgrade")] WorkshopSellAndUpgrade = 5,
        [WireText("ultimate")] GameplayUltimate = 6,
        [WireText("kings_have_limit")] WorkshopKingsHaveLimit = 7,
    }

    public enum Reason
    {
        [WireText("forced")] Forced = 0,
        [WireText("button_pressed")] ButtonPressed = 1,
    }

    public enum Type
    {
        [WireText("main")] Main = 0,
        [WireText("workshop")] Workshop = 1,
    }
}

/// <summary>
/// Holds the data of offer popup events and cannot be raised itself. A further moment of the
/// popup's life needs a subclass of its own, since listeners go by the exact class.
/// </summary>
public abstract class OfferPopup(OfferPopup.Data data) : GameEvent
{
    public readonly Data data = data;

    public enum Reason
    {
        [WireText("screen")] Screen = 0,
        [WireText("forced_popup")] ForcedPopup = 1,
        [WireText("shop")] Shop = 2,
    }

    /// <param name="number">How many times the offer's popup has been shown.</param>
    /// <param name="content">The content items joined by ", ".</param>
    /// <param name="duration">The offer's whole active time in seconds.</param>
    /// <param name="durationLeft">Seconds left.</param>
    public readonly record struct Data(
        string? id,
        Reason reason,
        int number,
        OfferPlacement placement,
        OfferType type,
        int contentCount,
        string? content,
        float duration,
        float durationLeft);
}

public sealed class OfferPopupShown(OfferPopup.Data data) : OfferPopup(data)
{
}

public sealed class ShopScreenShown(ShopScreenShown.Reason reason) : GameEvent
{
    public readonly Reason reason = reason;

    /// <summary>
    /// Unknown is 0 and thus the default, so a reason left unset goes out as unknown and not as a
    /// real way into the shop. Some texts differ from the names: MapScreen is sent as main_screen,
    /// LackPopup as hard_lack.
    /// </summary>
    public enum Reason
    {
        [WireText("unknown")] Unknown = 0,
        [WireText("main_screen")] MapScreen = 1,
        [WireText("building_screen")] WorkshopScreen = 2,
        [WireText("hard_lack")] LackPopup = 3,
        [WireText("popup")] Popup = 4,
        [WireText("offer")] Offer = 5,
    }
}

/// <summary>A positive change of a balance.</summary>
public sealed class CurrencyGained(Currency currency, int value, GainMetadata metadata) : GameEvent
{
    public readonly Currency currency = currency;
    public readonly int value = value;
    public readonly GainMetadata metadata = metadata;
}

/// <summary>A negative change of a balance, with whether paid stock was left and the ordinal of this spend since it was topped up.</summary>
public sealed class CurrencySpent(Currency currency, int value, bool isPaidCurrency, int numberAfterPurchase, SpentMetadata metadata) : GameEvent
{
    public readonly Currency currency = currency;
    public readonly int value = value;
    public readonly bool isPaidCurrency = isPaidCurrency;
    public readonly int numberAfterPurchase = numberAfterPurchase;
    /// <summary>
    /// When a spend pays for a grant, as in a conversion, ToGainMetadata copies rewardId and
    /// ingameItemId into the grant's metadata, so the spend and the gain can be matched by those
    /// ids.
    /// </summary>
    public readonly SpentMetadata metadata = metadata;
}

public sealed class RewardShown(StoreItemAnalyticGroup group, GainMetadata metadata) : GameEvent
{
    public readonly StoreItemAnalyticGroup group = group;
    public readonly GainMetadata metadata = metadata;
}

public sealed class BoxBoxGained(RewardReason reason, StoreItemAnalyticGroup group) : GameEvent
{
    public readonly RewardReason reason = reason;
    public readonly StoreItemAnalyticGroup group = group;
}

/// <summary>
/// Reason, group and starBadges come again in BoxTimerReady, but the length of the timer is given
/// just here. No box id is carried, so two boxes alike in all three cannot be told apart.
/// </summary>
public sealed class BoxTimerActivated(RewardReason reason, StoreItemAnalyticGroup group, int starBadges, int durationInSeconds) : GameEvent
{
    public readonly RewardReason reason = reason;
    public readonly StoreItemAnalyticGroup group = group;
    public readonly int starBadges = starBadges;
    public readonly int durationInSeconds = durationInSeconds;
}

public sealed class BoxTimerReady(RewardReason reason, StoreItemAnalyticGroup group, int starBadges) : GameEvent
{
    public readonly RewardReason reason = reason;
    public readonly StoreItemAnalyticGroup group = group;
    public readonly int starBadges = starBadges;
}

public sealed class BoxStarGained(StoreItemAnalyticGroup group) : GameEvent
{
    public readonly StoreItemAnalyticGroup group = group;
}

/// <summary>
/// The isReady flag keeps openings with an ad to hand apart from those without. Start, end, click
/// and reward of the ad itself are reported by AdsModuleTracker, which sends its events without
/// this class.
/// </summary>
public sealed class AdsFeatureOpened(string? placement, bool isReady) : GameEvent
{
    public readonly string? placement = placement;
    public readonly bool isReady = isReady;
}
