/*
 * Defines the events that the battle modes and the opponent selector raise through EventManager,
 * together with the two screen events. The battle-finished event is abstract: it holds the data
 * shared by the modes, built by BaseCoreController.CreateCommonAnalyticsData, while its subclasses
 * fix the GameMode and add their own fields. Values arrive through the constructor and sit in
 * readonly fields, so a listener cannot reassign them for the next one.
 */
using Containers;
using Gameplay.Blueprints;
using VEventManager;

namespace Game.Battle.Modes;

// Stand-in: the analytics layer's own event classes of the same names and fields replace these.

/// <summary>A battle finished; the mode's own class carries what only that mode knows.</summary>
public abstract class GameLevelCompleted(GameMode gameMode, GameLevelCompleted.CommonData common) : GameEvent
{
    public readonly GameMode gameMode = gameMode;
    public readonly CommonData common = common;

    public enum Result { Win = 0, Loss = 1, GiveUpLossLife = 2, GiveUpNoLossLife = 3, Quit = 4 }

    /// <summary>
    /// Only an expired timer gives TimerFinished; a give-up or a quit before that is reported as
    /// Domination too.
    /// </summary>
    public enum Reason { Domination = 0, TimerFinished = 1 }

    public enum CastleBuildType { Manual = 0 }

    public readonly record struct Ultimate(int availableCount, int usedCount, int hitCount);

    /// <summary>
    /// Many neighbouring parameters are plain ints, so swapping two of them still compiles and
    /// silently mixes up the reported values; keep the order in step with
    /// CreateCommonAnalyticsData.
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

public sealed class MapLevelCompleted(GameLevelCompleted.CommonData common, string? opponentId, int islandIndex)
    : GameLevelCompleted(GameMode.Map, common)
{
    public readonly string? opponentId = opponentId;
    public readonly int islandIndex = islandIndex;
}

/// <summary>
/// The flag compares the best streak before and after the fight, so a win that only extends a
/// shorter streak leaves it false.
/// </summary>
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

/// <summary>Raised after a win with the number of kings the opponent's castle held.</summary>
public sealed class OpponentKingsKilled(int count) : GameEvent
{
    public readonly int count = count;
}

/// <summary>
/// The selector passes the castle's king count as health, and as skipInARow the skips made before
/// this one, so the first skip reports 0.
/// </summary>
public sealed class CastleOpponentSkipped(int health, int damage, int durability, IReadOnlyArrayByEnum<int, UnitType> units, int skipInARow) : GameEvent
{
    public readonly int health = health;
    public readonly int damage = damage;
    public readonly int durability = durability;
    public readonly IReadOnlyArrayByEnum<int, UnitType> units = units;
    public readonly int skipInARow = skipInARow;
}

public sealed class ScreenScreenShown(ScreenScreenShown.Type type, ScreenScreenShown.Reason reason) : GameEvent
{
    public readonly Type type = type;
    public readonly Reason reason = reason;

    public enum Type { GiveUpPopup = 9 }

    public enum Reason { Forced = 0, ButtonPressed = 1 }
}

public sealed class ScreenButtonPressed(ScreenButtonPressed.Type type, ScreenButtonPressed.Reason reason) : GameEvent
{
    public readonly Type type = type;
    public readonly Reason reason = reason;

    public enum Type { Back = 3, GiveUp = 4, ExitPopup = 6 }

    public enum Reason { GiveUp = 1 }
}
