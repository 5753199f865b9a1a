/*
 * Wraps the progress sections of the profile document: conquests, player stage, settings flags and
 * shown tutorials. The islands wrapper mirrors its saved id lists in hash sets and answers its
 * conquest checks from them, so InvalidateCache has to run once the document is loaded or
 * replaced, before any query or conquest. The other wrappers read the document directly. Changes
 * are written to the document and then saved, and the methods that record a conquest or a tutorial
 * do nothing when it is already recorded. ClearProgress resets most of this but leaves a few
 * presentation flags alone.
 */
using Tutorials;

namespace Game.App.Profile;

/// <summary>Conquered map opponents and islands, and which conquests are still to be shown.</summary>
public sealed class IslandsProgressProfileWrapper(PlayerProfileManager manager) : ProfileWrapper(manager)
{
    /// <summary>
    /// Holds the same ids as the saved list, without nulls or duplicates. Code that changes the
    /// list must change this set too, or IsOpponentConquered and the count will disagree with what
    /// is saved.
    /// </summary>
    private readonly HashSet<string> m_opponentWinsCache = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_islandWinsCache = new(StringComparer.Ordinal);

    private ProfileData.IslandsProgress section => data.islandsProgress;

    public bool ConquerOpponent(string? opponentId)
    {
        // Add does the duplicate test and the cache update in one step, so an id already conquered
        // returns false without a second list entry or a save.
        if (string.IsNullOrEmpty(opponentId) || !m_opponentWinsCache.Add(opponentId)) return false;
        (section.defeatedOpponentIds ??= new()).Add(opponentId);
        // Only the newest win waits to be shown; another conquest before WinShown replaces it.
        section.lastUnshownDefeatedOpponentId = opponentId;
        Save();
        return true;
    }

    public bool IsOpponentConquered(string? id) => id != null && m_opponentWinsCache.Contains(id);

    public int opponentWinsCount => m_opponentWinsCache.Count;

    public IReadOnlyList<string> defeatedOpponentIds => section.defeatedOpponentIds ??= new();

    public string? lastUnshownDefeatedOpponentId => section.lastUnshownDefeatedOpponentId;

    public void WinShown(string? opponentId)
    {
        // Clears the pending win only if it is still the one just shown. If A was conquered and
        // then B, WinShown for A leaves B waiting.
        if (section.lastUnshownDefeatedOpponentId == opponentId) section.lastUnshownDefeatedOpponentId = null;
        Save();
    }

    public void ConquerIsland(string? islandId)
    {
        if (string.IsNullOrEmpty(islandId) || !m_islandWinsCache.Add(islandId)) return;
        (section.defeatedIslandIds ??= new()).Add(islandId);
        // A new conquest empties this field, and it stays null until IslandWinShown stores an id.
        section.lastShownDefeatedIslandId = null;
        Save();
    }

    public bool IsIslandConquered(string? id) => id != null && m_islandWinsCache.Contains(id);

    public string? lastShownDefeatedIslandId => section.lastShownDefeatedIslandId;

    public void IslandWinShown(string? islandId)
    {
        section.lastShownDefeatedIslandId = islandId;
        Save();
    }

    /// <summary>The unconquered id at <paramref name="number"/> among the unconquered ones (0 = the first), or null.</summary>
    public string? GetUndefeatedIsland(IEnumerable<string> islandIds, int number)
    {
        foreach (var id in islandIds)
        {
            if (IsIslandConquered(id)) continue;
            // Counts down over unconquered ids only. For a, b, c, d with b conquered and number 1,
            // a lowers the number to 0, b is skipped and c is returned. A number beyond the
            // unconquered ids falls through to null.
            if (number-- == 0) return id;
        }
        return null;
    }

    public override void InvalidateCache()
    {
        // The sets are emptied first so that ids from a previously loaded document do not linger;
        // they are then refilled from the lists, skipping null entries.
        m_opponentWinsCache.Clear();
        m_islandWinsCache.Clear();
        section.defeatedOpponentIds ??= new();
        section.defeatedIslandIds ??= new();
        foreach (var id in section.defeatedOpponentIds) if (id != null) m_opponentWinsCache.Add(id);
        foreach (var id in section.defeatedIslandIds) if (id != null) m_islandWinsCache.Add(id);
    }

    /// <summary>The last shown island conquest stays, so a reset does not replay that presentation.</summary>
    public override void ClearProgress()
    {
        // Sets and lists are emptied together; clearing only the lists would leave the old ids
        // conquered until the next InvalidateCache, and they could not be won again.
        m_opponentWinsCache.Clear();
        m_islandWinsCache.Clear();
        section.defeatedOpponentIds?.Clear();
        section.defeatedIslandIds?.Clear();
        section.lastUnshownDefeatedOpponentId = null;
        Save();
    }
}

/// <summary>The player stage and the initial grant.</summary>
public sealed class PlayerStatsProfileWrapper(PlayerProfileManager manager) : ProfileWrapper(manager)
{
    public int stage
    {
        get => data.playerStats.stage;
        set
        {
            // A negative stage is stored as 0, so -3 reads back as 0.
            data.playerStats.stage = Math.Max(0, value);
            Save();
        }
    }

    public bool initialResourcesClaimed
    {
        get => data.playerStats.initialResourcesClaimed;
        set
        {
            data.playerStats.initialResourcesClaimed = value;
            Save();
        }
    }

    public override void InvalidateCache() { }

    public override void ClearProgress()
    {
        // Both resets go through the property setters, which do the saving.
        stage = 0;
        initialResourcesClaimed = false;
    }
}

/// <summary>The quality choice and one-time flags.</summary>
public sealed class SettingsProfileWrapper(PlayerProfileManager manager) : ProfileWrapper(manager)
{
    public bool wasFights
    {
        get => data.settings.wasFights;
        set
        {
            data.settings.wasFights = value;
            Save();
        }
    }

    public bool isLowQuality
    {
        get => data.settings.isLowQuality;
        set
        {
            data.settings.isLowQuality = value;
            Save();
        }
    }

    public bool rateMeShown
    {
        get => data.settings.rateMeShown;
        set
        {
            data.settings.rateMeShown = value;
            Save();
        }
    }

    public override void InvalidateCache() { }

    /// <summary>A player who rated the game is not asked again after a reset.</summary>
    public override void ClearProgress()
    {
        wasFights = false;
        isLowQuality = false;
    }
}

/// <summary>Tutorial stages and tutorial popups already shown, each once, in the order first shown.</summary>
public sealed class TutorialsProfileWrapper(PlayerProfileManager manager) : ProfileWrapper(manager)
{
    /// <summary>
    /// Returns true only the first time a stage is recorded, so a caller can tell a first showing
    /// from a repeat.
    /// </summary>
    public bool SetShown(TutorialStage stage)
    {
        var shown = data.tutorials.shownStages ??= new();
        if (shown.Contains(stage)) return false;
        shown.Add(stage);
        Save();
        return true;
    }

    /// <summary>
    /// A missing list makes the expression null, which compared with true gives false: nothing has
    /// been shown.
    /// </summary>
    public bool IsShown(TutorialStage stage) => data.tutorials.shownStages?.Contains(stage) == true;

    /// <summary>
    /// Popups have their own list, so marking a popup leaves the tutorial stages untouched.
    /// </summary>
    public void SetShown(TutorialPopupStage stage)
    {
        var shown = data.tutorials.shownPopupStages ??= new();
        if (shown.Contains(stage)) return;
        shown.Add(stage);
        Save();
    }

    public bool IsShown(TutorialPopupStage stage) => data.tutorials.shownPopupStages?.Contains(stage) == true;

    public override void InvalidateCache()
    {
        data.tutorials.shownPopupStages ??= new();
        data.tutorials.shownStages ??= new();
    }

    public override void ClearProgress()
    {
        data.tutorials.shownPopupStages?.Clear();
        data.tutorials.shownStages?.Clear();
        Save();
    }
}
