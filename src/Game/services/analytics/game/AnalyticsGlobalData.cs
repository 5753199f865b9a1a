/*
 * Fills analytics events with the game's user properties and keeps the session counters behind
 * some of them. OnSessionStarted and OnSessionEnded write counts and durations to the profile, and
 * Populate later reads them back together with values from the managers and AnalyticsGameSources.
 * The object itself holds only the session's start time, two device texts and the initialisation
 * flag. These three entry points call EnsureInit first, so Init runs on first use if it was not
 * called directly.
 */
using System.Globalization;
using Currencies;
using Game.App.Managers;
using Game.App.Profile;
using Gameplay.Blueprints;
using VModules.Analytics;
using UnitStats = Game.App.Profile.ProfileData.Analytics.Gameplay.UnitStats;
using UnitStatsInCastle = Game.App.Profile.ProfileData.Analytics.Gameplay.UnitStatsInCastle;

namespace Analytics;

/// <summary>
/// The game tracker's record. It stores nothing of its own: the game's session bookkeeping lives in
/// the profile's analytics sections, and every event carries the game's user properties read from
/// the profile and the managers.
/// </summary>
public sealed class AnalyticsGlobalData : AUserData
{
    private readonly LazyManagers m_managers = new();
    /// <summary>
    /// Set by OnSessionStarted and read by OnSessionEnded, so a session has to be started before it
    /// is ended.
    /// </summary>
    private DateTime m_currentSessionStartUtc;
    private string m_cachedPlatform = "";
    private string m_cachedDeviceModel = "";
    private bool m_wasInitialized;
    /// <summary>
    /// Stands in for a unit type that the castle statistics have no entry for; the levels of -1 are
    /// sent as "none" by LevelText.
    /// </summary>
    private static readonly UnitStats m_defaultUnitStats = new() { levels = "", minLevel = -1, maxLevel = -1, count = 0, alreadyReceived = false };
    private static readonly UnitStatsInCastle m_defaultUnitStatsInCastle = new() { count = 0 };

    /// <summary>
    /// Looked up through the managers on each access, so no reference to a profile section is kept
    /// in a field here.
    /// </summary>
    private TechAnalyticsProfileWrapper tech => m_managers.profile.techAnalytics;
    private GameplayAnalyticsProfileWrapper gameplay => m_managers.profile.gameplayAnalytics;

    public override void InitializeUserData() { }

    public override bool IsValid() => true;

    public void Init()
    {
        m_wasInitialized = true;
        // Read before the writes below, so that the later check sees the profile as it was before
        // this method touched it.
        bool hadData = tech.hasData;
        // Written only when missing, because UpdatePeriod counts its 24-hour periods from this
        // moment; moving it would shift the period boundaries.
        if (tech.firstSessionTimeUtc == null) tech.firstSessionTimeUtc = AnalyticsClock.UtcNow;
        // Seeds the requirement only for a profile without analytics data; otherwise the stored
        // value is kept.
        if (!hadData) gameplay.currentTrophiesRequirement = AnalyticsGameSources.current.CurrentTrophiesRequirement(m_managers);
        m_cachedPlatform = DesktopDeviceFacts.osName;
        m_cachedDeviceModel = DesktopDeviceFacts.model;
    }

    private void EnsureInit()
    {
        // Init has no guard of its own, so this check is what limits it to one run when the entry
        // points call it repeatedly.
        if (!m_wasInitialized) Init();
    }

    public void OnSessionStarted()
    {
        EnsureInit();
        m_currentSessionStartUtc = AnalyticsClock.UtcNow;
        tech.lastSessionUtc = m_currentSessionStartUtc;
        tech.sessionsCount += 1;
        UpdatePeriod(increment: true);
    }

    public void OnSessionEnded()
    {
        EnsureInit();
        // The cast drops fractions, so 59.9 seconds count as 59. A clock set back during the
        // session gives a negative number, which the next check keeps out of the total.
        long seconds = (long)(AnalyticsClock.UtcNow - m_currentSessionStartUtc).TotalSeconds;
        if (seconds > 0) tech.summaryLastSessionsSeconds += seconds;
        // Passes false because the session was already counted at its start; the call only matters
        // when the session ran across a period boundary.
        UpdatePeriod(increment: false);
    }

    /// <summary>The sessions in the current 24-hour period, counted from the first session.</summary>
    public int GetSessionsDuring24h() => tech.sessionsCountDuring24h;

    /// <summary>
    /// Periods are whole 24-hour blocks since the first session, not calendar days. With a first
    /// session at 10:00, 09:00 the next day is 82800 seconds later and still period 0, while 11:00
    /// is 90000 seconds later and period 1.
    /// </summary>
    private void UpdatePeriod(bool increment)
    {
        var first = tech.firstSessionTimeUtc ?? AnalyticsClock.UtcNow;
        long period = (long)(AnalyticsClock.UtcNow - first).TotalSeconds / 86400;
        // Despite its name, lastSessionNumberSinceInstall holds the number of the last period
        // seen, not a session count.
        if (period != tech.lastSessionNumberSinceInstall)
        {
            // Starts at 1 even when increment is false, so a session that runs over the boundary
            // counts as the first of the new period.
            tech.sessionsCountDuring24h = 1;
            // Adds one however many periods were skipped: going from period 1 to period 5 is one
            // more active day.
            tech.activeDaysInGame += 1;
            tech.lastSessionNumberSinceInstall = period;
        }
        else if (increment)
        {
            tech.sessionsCountDuring24h += 1;
        }
    }

    /// <summary>
    /// Properties are added with TryAdd, so a key already in the dictionary keeps its value and an
    /// event's own parameter wins over the user property of the same name.
    /// </summary>
    public override void Populate(Dictionary<string, object?> p)
    {
        EnsureInit();
        PopulateTech(p);
        PopulateGameplay(p);
    }

    private void PopulateTech(Dictionary<string, object?> p)
    {
        var t = tech;
        p.TryAdd("platform", m_cachedPlatform);
        p.TryAdd("device_model", m_cachedDeviceModel);
        p.TryAdd("sessions", t.sessionsCount);
        p.TryAdd("session_during_day", t.sessionsCountDuring24h);
        p.TryAdd("active_days_in_game", t.activeDaysInGame);
        // Reading the properties can write to the profile here: with no session recorded yet, the
        // current time is stored as the last login.
        if (t.lastSessionUtc == null) t.lastSessionUtc = AnalyticsClock.UtcNow;
        // The hour has no leading zero, as in 7:03:09, and the invariant culture keeps the text
        // independent of the player's locale.
        p.TryAdd("last_time_login", t.lastSessionUtc.Value.ToUniversalTime().ToString("yyyy-MM-dd H:mm:ss", CultureInfo.InvariantCulture));
        p.TryAdd("fps", AnalyticsGameSources.current.Fps());
    }

    private void PopulateGameplay(Dictionary<string, object?> p)
    {
        var g = gameplay;
        var sources = AnalyticsGameSources.current;
        p.TryAdd("total_fights_played", g.totalFightsPlayedCount);
        p.TryAdd("total_wins", g.totalWinsCount);
        p.TryAdd("wins_in_a_row", g.winsInARowMapCount);
        p.TryAdd("losses_in_a_row", g.lossesInARowMapCount);
        p.TryAdd("castles_cleared", g.castlesClearedOnIslandCount);
        p.TryAdd("maps_finished", g.mapsFinishedCount);
        p.TryAdd("maps_reset", g.gameResetsCount);
        p.TryAdd("lives_finished_times", g.livesFinishedCount);
        p.TryAdd("current_lives", sources.CurrentLives(m_managers));
        p.TryAdd("castle_build_times", g.castleBuildCount);
        p.TryAdd("workshop_opened_times", g.workshopOpenedCount);
        p.TryAdd("inventory_blocks_total", g.inventoryBlocksTotalCount);
        p.TryAdd("inventory_blueprints", g.inventoryGridsCount);
        p.TryAdd("inventory_empty_blocks", 0);
        p.TryAdd("time_spent_in_workshop", g.summaryWorkshopOpenedSeconds);
        p.TryAdd("current_castle_setup", g.currentCastleSetup);
        p.TryAdd("current_trophies", g.currentTrophies);
        p.TryAdd("current_trophies_requirement", g.currentTrophiesRequirement);
        p.TryAdd("rewards_gained", g.rewardsGained);
        p.TryAdd("workshop_tutorial_seen", g.workshopTutorialSeen);
        p.TryAdd("main_tutorial_seen", g.mainTutorialSeen);
        p.TryAdd("give_ups_loss", g.giveUpLossCount);
        p.TryAdd("give_ups_total", g.giveUpTotalCount);
        p.TryAdd("total_ultimate_used", g.totalUltimateUsed);
        p.TryAdd("last_opponent_played", g.lastOpponentIdPlayed);
        var stats = g.castleStats;
        p.TryAdd("current_kings_capacity", stats.currentKingsCapacity);
        p.TryAdd("current_power_capacity", stats.currentPowerCapacity);
        p.TryAdd("current_power", stats.currentPower);
        p.TryAdd("current_mana_capacity", stats.currentManaCapacity);
        p.TryAdd("current_mana", stats.currentMana);
        p.TryAdd("current_damage", stats.currentDamage);
        p.TryAdd("current_durability", stats.currentDurability);
        foreach (var unit in GameEventParameters.UnitTypes)
        {
            int i = (int)unit;
            // The enumeration's numeric value is the array index. A missing or too short array
            // falls back to the defaults, so with three entries a unit of value 3 gets them, and
            // the same keys are sent either way.
            var unitStats = stats.currentUnitsStats is { } all && i < all.Length ? all[i] : m_defaultUnitStats;
            var inCastle = stats.currentUnitsStatsInCastle is { } castle && i < castle.Length ? castle[i] : m_defaultUnitStatsInCastle;
            // The text is the member name in lower case, and the keys below are built from it, so
            // renaming a UnitType member changes the property names that are sent.
            string name = unit.ToWireText();
            p.TryAdd(name + "_level", unitStats.levels ?? "");
            p.TryAdd("min_" + name + "_level", LevelText(unitStats.minLevel));
            p.TryAdd("max_" + name + "_level", LevelText(unitStats.maxLevel));
            p.TryAdd("inventory_" + name + "s", unitStats.count);
            p.TryAdd("current_" + name + "s", inCastle.count);
        }
        // Current balances come from the currency manager, while the gained and spent totals come
        // from the profile's own counters.
        var currencies = m_managers.currencies;
        p.TryAdd("current_soft", currencies.GetCurrency(Currency.Soft));
        p.TryAdd("current_hard", currencies.GetCurrency(Currency.Hard));
        p.TryAdd("current_xp", currencies.GetCurrency(Currency.Xp));
        p.TryAdd("total_soft_gained", g.GetTotalCurrencyGained(Currency.Soft));
        p.TryAdd("total_hard_gained", g.GetTotalCurrencyGained(Currency.Hard));
        p.TryAdd("total_xp_gained", g.GetTotalCurrencyGained(Currency.Xp));
        p.TryAdd("total_soft_spent", g.GetTotalCurrencySpent(Currency.Soft));
        p.TryAdd("total_hard_spent", g.GetTotalCurrencySpent(Currency.Hard));
        p.TryAdd("total_xp_spent", g.GetTotalCurrencySpent(Currency.Xp));
        p.TryAdd("total_upgrades_made", g.totalBlocksUpgraded);
        p.TryAdd("total_blocks_sold", g.totalBlocksSold);
        p.TryAdd("current_quickfight_boxes", sources.BoxesCount(m_managers));
        p.TryAdd("current_quickfight_boxes_ready", sources.ReadyBoxesCount(m_managers));
        p.TryAdd("total_quickfight_boxes_opened", g.totalQuickFightsBoxesOpened);
        p.TryAdd("total_quickfights_played", g.totalQuickFightsPlayed);
        p.TryAdd("total_quickfights_wins", g.totalQuickFightsWins);
        // The win streak, best streak and box progress belong to the game mode itself; the loss
        // streak is kept in the analytics section.
        var quickFight = m_managers.gameModes.quickFight;
        p.TryAdd("quickfights_winstreak", quickFight.winStreak);
        p.TryAdd("quickfights_loss_streak", g.quickFightsLossStreak);
        p.TryAdd("quickfights_max_winstreak", quickFight.bestWinStreak);
        p.TryAdd("current_quickfight_box_streak", quickFight.boxProgress);
        p.TryAdd("quickfights_opponent_skipped", g.totalQuickFightsOpponnentSkipped);
        p.TryAdd("last_game_mode_played", g.lastGameModePlayed.ToWireText());
        p.TryAdd("last_game_mode_opened", g.lastGameModeOpened.ToWireText());
        p.TryAdd("map_mode_finished", sources.IsMapFinished(m_managers));
        p.TryAdd("quick_fights_unlocked", g.quickFightsUnlocked);
        // Read once so that the cap and the goal sent agree. Progress beyond the goal is cut, so
        // 12 of 10 is sent as 10.
        int goal = sources.CrownHuntGoal(m_managers);
        p.TryAdd("current_crown_hunt", Math.Min(sources.CrownHuntProgress(m_managers), goal));
        p.TryAdd("crown_hunt_goal", goal);
        p.TryAdd("infinite_lives_times", g.infiniteLivesBoughtCount);
        p.TryAdd("infinite_lives_left", sources.InfiniteLivesSecondsLeft(m_managers));
        p.TryAdd("lives_bought", g.anyLivesBoughtCount);
    }

    /// <summary>
    /// Levels go out as text so that a negative one can be sent as "none"; zero is a real level and
    /// gives "0".
    /// </summary>
    private static string LevelText(int level) => level < 0 ? "none" : level.ToString(CultureInfo.InvariantCulture);
}
