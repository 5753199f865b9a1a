/*
 * Keeps the player's quick-fight progress and applies the result of each fight to it. The numbers
 * live in the profile section, not in fields here, and each property setter writes its value and
 * then asks the profile to save. Setters for the streak and the box raise their event last, so
 * listeners read values already stored. OnWin and OnFail drive these setters, while the opponent
 * selector and the streak table are built once from the configuration.
 */
using Game.App.Managers;
using Game.App.Profile;
using VEventManager;

namespace Game.Battle.Modes;

/// <summary>The quick-fight box progress changed.</summary>
public sealed class BoxProgressChanged : GameEvent { }

/// <summary>The quick-fight win streak changed.</summary>
public sealed class WinstreakChanged : GameEvent { }

/// <summary>
/// The endless quick-fight mode: win streaks, box progress, star badges and the pre-saved opponents,
/// kept in the profile section "quickFight" so that they survive restarts.
/// </summary>
public sealed class QuickFightModeManager : IDisposable
{
    private readonly LazyManagers m_managers;
    private readonly BattleServices m_services;
    private readonly App.Config.QuickFight m_config;
    private readonly OpponentSelector m_opponentSelector;
    private readonly StreakSequence m_starBadgeStreaks;

    /// <exception cref="ArgumentException">The configured star-badge gaps are fewer than two.</exception>
    public QuickFightModeManager(LazyManagers managers, BattleServices services)
    {
        m_managers = managers;
        m_services = services;
        m_config = managers.configs.config.QuickFight;
        // The selector receives this manager half-built: the streak table is still null while its
        // constructor runs, so nothing there may ask for the next star-badge streak.
        m_opponentSelector = new OpponentSelector(managers, services, this, m_config);
        m_starBadgeStreaks = new StreakSequence(m_config.winStreaksToStarBadge);
        UpdateBoxVisualTemplate();
    }

    private ProfileData.QuickFight section => m_managers.profile.data.quickFight;

    private void Save() => m_managers.profile.OptionalSaveData();

    public OpponentSelector opponentSelector => m_opponentSelector;

    public string? currentBoxVisualTemplate { get; private set; }

    public int winStreak
    {
        get => section.winStreak;
        set
        {
            section.winStreak = value;
            // The best streak is raised before the save, so one save covers both; resetting the
            // streak to 0 leaves the best untouched.
            if (value > section.bestWinStreak) section.bestWinStreak = value;
            Save();
            EventManager.Instance.Raise(new WinstreakChanged());
        }
    }

    public int bestWinStreak
    {
        get => section.bestWinStreak;
        set
        {
            // Overwrites without comparing, so a lower value is accepted, and no event is raised.
            section.bestWinStreak = value;
            Save();
        }
    }

    public int boxProgress
    {
        get => section.boxProgress;
        set
        {
            section.boxProgress = value;
            Save();
            EventManager.Instance.Raise(new BoxProgressChanged());
        }
    }

    public int boxIndex
    {
        get => section.boxIndex;
        set
        {
            section.boxIndex = value;
            Save();
            // The template id is cached, so it must be refreshed before the event lets listeners
            // read it.
            UpdateBoxVisualTemplate();
            EventManager.Instance.Raise(new BoxProgressChanged());
        }
    }

    public int winIndex
    {
        get => section.winIndex;
        set
        {
            section.winIndex = value;
            Save();
        }
    }

    public int winsForBox => boxIndex == 0 ? m_config.initialWinsForBox : m_config.winsForBox;

    /// <summary>
    /// With gaps 3 and 5 the badge streaks are 3, 8, 13, 18; at a streak of 8 this gives 13.
    /// </summary>
    public int nextWinStreakWithStarBadge => m_starBadgeStreaks.Next(winStreak);

    public void UpdateBoxVisualTemplate() => currentBoxVisualTemplate = m_services.boxes.GetBoxVisualTemplate(boxIndex)?.id;

    public void OnWin()
    {
        boxProgress++;
        if (boxProgress >= winsForBox)
        {
            boxProgress = 0;
            // The box is added under the index just completed, so this must precede the increment,
            // which also changes the number of wins needed.
            m_services.boxes.TryAddBox(boxIndex, out _);
            boxIndex++;
        }

        winStreak++;
        if (m_starBadgeStreaks.Contains(winStreak)) m_services.boxes.TryAddStarBadge(out _);

        int oldWinIndex = winIndex;
        winIndex = oldWinIndex + 1;
        // Only wins within the configured opening opponents have a cached castle to drop; the old
        // index names the one just beaten.
        if (oldWinIndex >= 0 && oldWinIndex < m_config.initialOpponents.Count)
            m_services.castlesCache.RemoveFromCache(m_config.initialOpponents[oldWinIndex]);

        var analytics = m_managers.profile.gameplayAnalytics;
        analytics.totalQuickFightsPlayed++;
        analytics.totalQuickFightsWins++;
        analytics.quickFightsLossStreak = 0;

        m_opponentSelector.ResetOpponent();
    }

    /// <summary>The streak ends; the best streak, the box progress and the opponent stay.</summary>
    public void OnFail()
    {
        winStreak = 0;
        var analytics = m_managers.profile.gameplayAnalytics;
        analytics.totalQuickFightsPlayed++;
        analytics.quickFightsLossStreak++;
    }

    public void Dispose() => m_opponentSelector.Dispose();
}
