/*
 * Decides whether an offer may appear, from the player's streaks, island progress, lives and the
 * offer's own history. OffersCompositeCondition translates one offer's configuration into a list
 * of small conditions in its constructor and holds only when all of them hold. The conditions
 * store thresholds and read the current figures at each IsSatisfied call, so one composite can be
 * asked repeatedly as the game goes on. Settings switch a condition off by a special value, zero
 * for some and a negative number for others, so check which applies before changing one.
 */
using Game.App.Managers;
using VModules.RuleSystem;

namespace Offers;

/// <summary>A condition of an offer's appearance, read from the managers when asked.</summary>
public abstract class OffersCondition(LazyManagers managers) : ICondition
{
    protected readonly LazyManagers m_managers = managers;

    public abstract bool IsSatisfied();
}

/// <summary>Holds when a win or loss streak equals the value exactly (a longer streak does not hold).</summary>
public sealed class FightsInARowCondition(LazyManagers managers, FightsInARowCondition.Counter counter, FightsInARowCondition.Reason reason, int value) : OffersCondition(managers)
{
    public enum Counter { Total = 0, Map = 1, QuickFight = 2 }

    public enum Reason { Win = 0, Loss = 1 }

    private readonly Counter m_counter = counter;
    private readonly Reason m_reason = reason;
    private readonly int m_value = value;

    public override bool IsSatisfied()
    {
        var stats = m_managers.profile.gameplayAnalytics;
        // A known counter with an undefined reason gives 0 and an unknown counter gives null.
        int? figure = (m_counter, m_reason) switch
        {
            (Counter.Total, Reason.Win) => stats.winsInARowCount,
            (Counter.Total, Reason.Loss) => stats.lossesInARowCount,
            (Counter.Map, Reason.Win) => stats.winsInARowMapCount,
            (Counter.Map, Reason.Loss) => stats.lossesInARowMapCount,
            (Counter.QuickFight, Reason.Win) => stats.winsInARowQuickFightCount,
            (Counter.QuickFight, Reason.Loss) => stats.lossesInARowQuickFightCount,
            (Counter.Total or Counter.Map or Counter.QuickFight, _) => 0,
            _ => null,
        };
        // A missing figure is treated as a streak of 0: it matches a value of 0 and fails for a
        // value of 3.
        return figure is { } f ? f == m_value : m_value == 0;
    }
}

/// <summary>Holds before, or after, a given number of wins on an island (zero-based index).</summary>
public sealed class WinOpponentCondition(LazyManagers managers, int islandIndex, int opponentsCount, WinOpponentCondition.Type type) : OffersCondition(managers)
{
    /// <summary>
    /// For the same island and count the two are exact opposites as long as there is an island to
    /// compare with.
    /// </summary>
    public enum Type { Before = 0, After = 1 }

    private readonly int m_islandIndex = islandIndex;
    private readonly int m_opponentsCount = opponentsCount;
    private readonly Type m_type = type;

    public override bool IsSatisfied()
    {
        // A negative index or count means no restriction, and this is decided before any island is
        // needed.
        if (m_islandIndex < 0 || m_opponentsCount < 0) return true;
        // Without a current or last island neither type holds, not even Before.
        if (m_managers.islands.islands.currentOrLast is not { } island) return false;
        int i = island.index, w = island.winsCount;
        // Islands are compared first and wins only on the same island. With index 2 and count 3,
        // After holds on island 2 from the third win and on island 3 even with no wins; Before
        // holds on island 1 whatever its wins.
        return m_type switch
        {
            Type.After => i > m_islandIndex || (i == m_islandIndex && w >= m_opponentsCount),
            Type.Before => i < m_islandIndex || (i == m_islandIndex && w < m_opponentsCount),
            _ => false,
        };
    }
}

/// <summary>Holds when every opponent of the current island is won but the island is not yet marked conquered.</summary>
public sealed class IslandFinishedCondition(LazyManagers managers, int islandIndex) : OffersCondition(managers)
{
    /// <summary>
    /// Zero-based, compared directly with the island's index.
    /// </summary>
    private readonly int m_islandIndex = islandIndex;

    public override bool IsSatisfied() =>
        m_managers.islands.islands.current is { } island && island.index == m_islandIndex && island.isAllOpponentsConquered && !island.isConquered;
}

/// <summary>Holds while the current island has no win yet.</summary>
public sealed class IslandStartedCondition(LazyManagers managers, int islandIndex) : OffersCondition(managers)
{
    /// <summary>
    /// Zero-based; a win count of zero on any other island does not satisfy the condition.
    /// </summary>
    private readonly int m_islandIndex = islandIndex;

    public override bool IsSatisfied() =>
        m_managers.islands.islands.current is { } island && island.index == m_islandIndex && island.winsCount == 0;
}

/// <summary>
/// Holds when the player has no lives left and no infinite lives running; zero lives alone is not
/// enough.
/// </summary>
public sealed class OutOfLivesCondition(LazyManagers managers) : OffersCondition(managers)
{
    public override bool IsSatisfied()
    {
        var state = m_managers.lives.currentState;
        // Zero or less means the infinite period is over or was not running.
        return state.lives == 0 && state.secondsUntilEndOfInfiniteLives <= 0f;
    }
}

/// <summary>Holds when the offer is inactive and strictly more than the cooldown has passed since its last activity ended.</summary>
public sealed class OfferLastActivityCooldownFinishedCondition(LazyManagers managers, Offer offer, TimeSpan cooldown) : OffersCondition(managers)
{
    private readonly Offer m_offer = offer;
    private readonly TimeSpan m_cooldown = cooldown;

    public override bool IsSatisfied()
    {
        // An active offer fails whatever the cooldown. With a zero cooldown an ended offer passes
        // as soon as its clock is past the end time.
        if (m_offer.isActive) return false;
        // A never-active offer sits at the minimum date-time and always passes.
        return m_offer.lastActivityEndTime == DateTime.MinValue || m_offer.now - m_offer.lastActivityEndTime > m_cooldown;
    }
}

/// <summary>Holds when no offer of the group is active and strictly more than the cooldown has passed since the group's latest end.</summary>
public sealed class OfferLastGroupActivityCooldownFinishedCondition(LazyManagers managers, OffersStorage storage, Offer offer, TimeSpan cooldown) : OffersCondition(managers)
{
    private readonly OffersStorage m_storage = storage;
    private readonly Offer m_offer = offer;
    private readonly TimeSpan m_cooldown = cooldown;

    public override bool IsSatisfied()
    {
        // An offer outside any group has no shared cooldown to respect.
        if (!m_offer.hasGroup) return true;
        // Stays null if the group yields no offers, which is then treated like a group that has
        // never been active.
        DateTime? latest = null;
        // Asks for offers of all activity states: active ones block, and inactive ones supply
        // their end times.
        foreach (var other in m_storage.GetSuitableOffers(OffersStorage.Activity.All, m_offer.groupId))
        {
            if (other.isActive) return false;
            // Keeps the latest end: with ends at 10:00 and 12:00, the cooldown counts from 12:00.
            if (latest == null || other.lastActivityEndTime > latest) latest = other.lastActivityEndTime;
        }
        // The minimum date-time marks an offer that was never active; as the latest value it means
        // none in the group has been.
        if (latest is not { } end || end == DateTime.MinValue) return true;
        return m_offer.now - end > m_cooldown;
    }
}

/// <summary>
/// A negative maximum means unlimited. Zero blocks the offer entirely, and 1 allows it until its
/// first purchase.
/// </summary>
public sealed class OfferPurchasesCountCondition(LazyManagers managers, Offer offer, int maxCount) : OffersCondition(managers)
{
    private readonly Offer m_offer = offer;
    private readonly int m_maxCount = maxCount;

    public override bool IsSatisfied() => m_maxCount < 0 || m_offer.purchasesCount < m_maxCount;
}

/// <summary>
/// Uses the same limits as the purchase count: negative is unlimited, zero never holds, and 2 holds
/// while the offer has appeared at most once.
/// </summary>
public sealed class OfferAppearancesCountCondition(LazyManagers managers, Offer offer, int maxCount) : OffersCondition(managers)
{
    private readonly Offer m_offer = offer;
    private readonly int m_maxCount = maxCount;

    public override bool IsSatisfied() => m_maxCount < 0 || m_offer.appearancesCount < m_maxCount;
}

/// <summary>An offer's whole appearance rule: every configured condition must hold.</summary>
public sealed class OffersCompositeCondition : ICondition
{
    private readonly CompositeCondition m_innerCondition = new() { satisfiedWhen = ESatisfiedWhen.ALL };

    /// <summary>
    /// Adds optional conditions only when their setting is in use, then the cooldowns and count
    /// limits in every case.
    /// </summary>
    public OffersCompositeCondition(LazyManagers managers, OffersStorage storage, Offer offer, Game.App.Config.Offers c)
    {
        var list = m_innerCondition.conditions;
        // For the streak settings zero means unused, so a streak of exactly zero cannot be
        // demanded through the configuration.
        if (c.conditionTotalWinsInARow != 0) list.Add(new FightsInARowCondition(managers, FightsInARowCondition.Counter.Total, FightsInARowCondition.Reason.Win, c.conditionTotalWinsInARow));
        if (c.conditionQuickFightWinsInARow != 0) list.Add(new FightsInARowCondition(managers, FightsInARowCondition.Counter.QuickFight, FightsInARowCondition.Reason.Win, c.conditionQuickFightWinsInARow));
        if (c.conditionMapWinsInARow != 0) list.Add(new FightsInARowCondition(managers, FightsInARowCondition.Counter.Map, FightsInARowCondition.Reason.Win, c.conditionMapWinsInARow));
        if (c.conditionTotalLossesInARow != 0) list.Add(new FightsInARowCondition(managers, FightsInARowCondition.Counter.Total, FightsInARowCondition.Reason.Loss, c.conditionTotalLossesInARow));
        if (c.conditionQuickFightLossesInARow != 0) list.Add(new FightsInARowCondition(managers, FightsInARowCondition.Counter.QuickFight, FightsInARowCondition.Reason.Loss, c.conditionQuickFightLossesInARow));
        if (c.conditionMapLossesInARow != 0) list.Add(new FightsInARowCondition(managers, FightsInARowCondition.Counter.Map, FightsInARowCondition.Reason.Loss, c.conditionMapLossesInARow));
        // Both settings must be non-negative. Islands are numbered from 1 in the configuration: 3
        // becomes index 2, while 0 becomes -1, which WinOpponentCondition accepts as always
        // satisfied.
        if (c.conditionAfterWinIslandHumanReadable >= 0 && c.conditionAfterWinOpponentCount >= 0)
            list.Add(new WinOpponentCondition(managers, c.conditionAfterWinIslandHumanReadable - 1, c.conditionAfterWinOpponentCount, WinOpponentCondition.Type.After));
        if (c.conditionBeforeWinIslandHumanReadable >= 0 && c.conditionBeforeWinOpponentCount >= 0)
            list.Add(new WinOpponentCondition(managers, c.conditionBeforeWinIslandHumanReadable - 1, c.conditionBeforeWinOpponentCount, WinOpponentCondition.Type.Before));
        // Zero means unused here, and 1 stands for the first island, index 0.
        if (c.conditionFinishedIslandIndexHumanReadable != 0) list.Add(new IslandFinishedCondition(managers, c.conditionFinishedIslandIndexHumanReadable - 1));
        if (c.conditionStartedIslandIndexHumanReadable != 0) list.Add(new IslandStartedCondition(managers, c.conditionStartedIslandIndexHumanReadable - 1));
        if (c.conditionOutOfLives) list.Add(new OutOfLivesCondition(managers));
        // This and the next three are added without a check, because each handles its own
        // unlimited case: no group, no earlier activity or a negative maximum.
        list.Add(new OfferLastGroupActivityCooldownFinishedCondition(managers, storage, offer, Seconds(c.groupCooldown)));
        list.Add(new OfferLastActivityCooldownFinishedCondition(managers, offer, Seconds(c.offerCooldown)));
        list.Add(new OfferPurchasesCountCondition(managers, offer, c.maxNumberOfPurchases));
        list.Add(new OfferAppearancesCountCondition(managers, offer, c.maxNumberOfAppearances));
    }

    /// <summary>
    /// A missing duration counts as zero, so no waiting time is added after the last activity.
    /// </summary>
    private static TimeSpan Seconds(VModules.GameConfiguration.SpecialTypes.Duration? d) => TimeSpan.FromSeconds(d?.secondsValue ?? 0f);

    /// <summary>
    /// Exposes the very list that IsSatisfied evaluates.
    /// </summary>
    public IReadOnlyList<ICondition?> conditions => m_innerCondition.conditions;

    public bool IsSatisfied() => m_innerCondition.IsSatisfied();
}
