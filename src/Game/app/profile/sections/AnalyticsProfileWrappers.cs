/*
 * Gives typed access to the two analytics records of the stored profile, one for sessions and time
 * played, one for gameplay counters. Getters read the record directly and setters write to it and
 * then save, so neither wrapper holds a copy that could go stale. The counters do not depend on
 * each other: writing one leaves related ones alone, and callers keep them consistent. Currency
 * totals are arrays indexed by the Currency value and are created at the first amount added. On a
 * progress reset the session record stays whole, while the gameplay record loses a chosen set of
 * its fields.
 */
using Currencies;
using DynamicBlocks.Serialization;
using Game.Battle;

namespace Game.App.Profile;

/// <summary>Sessions and days of play, kept by the analytics service; a progress reset keeps it all.</summary>
public sealed class TechAnalyticsProfileWrapper(PlayerProfileManager manager) : ProfileWrapper(manager)
{
    /// <summary>
    /// Looked up on each access, so the wrapper follows the profile data if that is replaced. The
    /// setters write through this reference, which works only while Tech is a class.
    /// </summary>
    private ProfileData.Analytics.Tech tech => data.analytics.tech;

    /// <summary>
    /// Turns true at the first write through a setter here, even a write of 0, and nothing in this
    /// class turns it back. It tells a stored 0 from a value that was never written.
    /// </summary>
    public bool hasData => tech.hasData;

    /// <summary>Absent until written.</summary>
    public DateTime? lastSessionUtc
    {
        // A stored 0 stands for "no session yet" and is returned as null instead of being
        // converted to a date.
        get => tech.lastSessionUtc == 0 ? null : FileTime.FromFileTime(tech.lastSessionUtc);
        set
        {
            // Null can be read but not written: it throws before the record or hasData changes, so
            // a stored time cannot be cleared through this property.
            ArgumentNullException.ThrowIfNull(value);
            tech.lastSessionUtc = FileTime.ToFileTime(value.Value);
            Written();
        }
    }

    /// <summary>
    /// The 24-hour window is not applied here; the number is stored as given, and the caller
    /// decides when to restart it.
    /// </summary>
    public int sessionsCountDuring24h
    {
        get => tech.sessionsCountDuring24h;
        set { tech.sessionsCountDuring24h = value; Written(); }
    }

    public int sessionsCount
    {
        get => tech.sessionsCount;
        set { tech.sessionsCount = value; Written(); }
    }

    public int activeDaysInGame
    {
        get => tech.activeDaysInGame;
        set { tech.activeDaysInGame = value; Written(); }
    }

    public long lastSessionNumberSinceInstall
    {
        get => tech.lastSessionNumberSinceInstall;
        set { tech.lastSessionNumberSinceInstall = value; Written(); }
    }

    /// <summary>Absent until written.</summary>
    public DateTime? firstSessionTimeUtc
    {
        // Uses the same rule as lastSessionUtc: 0 means absent. The setter also overwrites an
        // earlier value, so keeping the very first time is up to the caller.
        get => tech.firstSessionTimeUtc == 0 ? null : FileTime.FromFileTime(tech.firstSessionTimeUtc);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            tech.firstSessionTimeUtc = FileTime.ToFileTime(value.Value);
            Written();
        }
    }

    public long secondsSpentInGame
    {
        get => tech.secondsSpentInGame;
        set { tech.secondsSpentInGame = value; Written(); }
    }

    public long summaryLastSessionsSeconds
    {
        get => tech.summaryLastSessionsSeconds;
        set { tech.summaryLastSessionsSeconds = value; Written(); }
    }

    /// <summary>
    /// Common end of the setters in this class. The flag is set before Save so that it belongs to
    /// the same saved state as the value.
    /// </summary>
    private void Written()
    {
        tech.hasData = true;
        Save();
    }

    /// <summary>
    /// Nothing to rebuild, because the properties read the stored record each time.
    /// </summary>
    public override void InvalidateCache() { }

    public override void ClearProgress() { }
}

/// <summary>
/// Counters kept for analytics. Setters store what they are given: the callers own the rules of
/// each counter, and clamping here would hide their faults.
/// </summary>
public sealed class GameplayAnalyticsProfileWrapper(PlayerProfileManager manager) : ProfileWrapper(manager)
{
    /// <summary>
    /// Must stay a reference to the stored object: the setters write through it, and the currency
    /// methods pass its array fields by ref.
    /// </summary>
    private ProfileData.Analytics.Gameplay gameplay => data.analytics.gameplay;

    public int totalFightsPlayedCount
    {
        get => gameplay.totalFightsPlayedCount;
        set { gameplay.totalFightsPlayedCount = value; Save(); }
    }

    public int totalWinsCount
    {
        get => gameplay.totalWinsCount;
        set { gameplay.totalWinsCount = value; Save(); }
    }

    /// <summary>
    /// Setting a win streak does not end the matching loss streak; the caller has to zero
    /// lossesInARowCount itself. The map and quick fight pairs work the same way.
    /// </summary>
    public int winsInARowCount
    {
        get => gameplay.winsInARowCount;
        set { gameplay.winsInARowCount = value; Save(); }
    }

    public int lossesInARowCount
    {
        get => gameplay.lossesInARowCount;
        set { gameplay.lossesInARowCount = value; Save(); }
    }

    public int winsInARowMapCount
    {
        get => gameplay.winsInARowMapCount;
        set { gameplay.winsInARowMapCount = value; Save(); }
    }

    public int lossesInARowMapCount
    {
        get => gameplay.lossesInARowMapCount;
        set { gameplay.lossesInARowMapCount = value; Save(); }
    }

    public int winsInARowQuickFightCount
    {
        get => gameplay.winsInARowQuickFightCount;
        set { gameplay.winsInARowQuickFightCount = value; Save(); }
    }

    public int lossesInARowQuickFightCount
    {
        get => gameplay.lossesInARowQuickFightCount;
        set { gameplay.lossesInARowQuickFightCount = value; Save(); }
    }

    public int totalBlocksUpgraded
    {
        get => gameplay.totalBlocksUpgraded;
        set { gameplay.totalBlocksUpgraded = value; Save(); }
    }

    public int totalBlocksSold
    {
        get => gameplay.totalBlocksSold;
        set { gameplay.totalBlocksSold = value; Save(); }
    }

    public int totalQuickFightsBoxesOpened
    {
        get => gameplay.totalQuickFightsBoxesOpened;
        set { gameplay.totalQuickFightsBoxesOpened = value; Save(); }
    }

    public int totalQuickFightsOpponnentSkipped
    {
        get => gameplay.totalQuickFightsOpponnentSkipped;
        set { gameplay.totalQuickFightsOpponnentSkipped = value; Save(); }
    }

    public int totalQuickFightsPlayed
    {
        get => gameplay.totalQuickFightsPlayed;
        set { gameplay.totalQuickFightsPlayed = value; Save(); }
    }

    public int totalQuickFightsWins
    {
        get => gameplay.totalQuickFightsWins;
        set { gameplay.totalQuickFightsWins = value; Save(); }
    }

    /// <summary>
    /// Kept apart from lossesInARowQuickFightCount: writing one does not change the other, though
    /// ClearProgress zeroes both.
    /// </summary>
    public int quickFightsLossStreak
    {
        get => gameplay.quickFightsLossStreak;
        set { gameplay.quickFightsLossStreak = value; Save(); }
    }

    public bool quickFightsUnlocked
    {
        get => gameplay.quickFightsUnlocked;
        set { gameplay.quickFightsUnlocked = value; Save(); }
    }

    public GameMode lastGameModeOpened
    {
        get => gameplay.lastGameModeOpened;
        set { gameplay.lastGameModeOpened = value; Save(); }
    }

    public GameMode lastGameModePlayed
    {
        get => gameplay.lastGameModePlayed;
        set { gameplay.lastGameModePlayed = value; Save(); }
    }

    public int castlesClearedOnIslandCount
    {
        get => gameplay.castlesClearedOnIslandCount;
        set { gameplay.castlesClearedOnIslandCount = value; Save(); }
    }

    public int mapsFinishedCount
    {
        get => gameplay.mapsFinishedCount;
        set { gameplay.mapsFinishedCount = value; Save(); }
    }

    /// <summary>
    /// ClearProgress neither raises nor clears this, so the code that performs a reset has to count
    /// it.
    /// </summary>
    public int gameResetsCount
    {
        get => gameplay.gameResetsCount;
        set { gameplay.gameResetsCount = value; Save(); }
    }

    public int livesFinishedCount
    {
        get => gameplay.livesFinishedCount;
        set { gameplay.livesFinishedCount = value; Save(); }
    }

    public int workshopOpenedCount
    {
        get => gameplay.workshopOpenedCount;
        set { gameplay.workshopOpenedCount = value; Save(); }
    }

    public int castleBuildCount
    {
        get => gameplay.castleBuildCount;
        set { gameplay.castleBuildCount = value; Save(); }
    }

    public long summaryWorkshopOpenedSeconds
    {
        get => gameplay.summaryWorkshopOpenedSeconds;
        set { gameplay.summaryWorkshopOpenedSeconds = value; Save(); }
    }

    /// <summary>
    /// A separate tally, not derived from the stored block list. PlayerDynamicBlocksProfileWrapper
    /// does not update it, so code that changes that list must also call the inventory methods
    /// below.
    /// </summary>
    public int inventoryBlocksTotalCount
    {
        get => gameplay.inventoryBlocksTotalCount;
        set { gameplay.inventoryBlocksTotalCount = value; Save(); }
    }

    public int inventoryGridsCount
    {
        get => gameplay.inventoryGridsCount;
        set { gameplay.inventoryGridsCount = value; Save(); }
    }

    public int giveUpLossCount
    {
        get => gameplay.giveUpLossCount;
        set { gameplay.giveUpLossCount = value; Save(); }
    }

    public int giveUpTotalCount
    {
        get => gameplay.giveUpTotalCount;
        set { gameplay.giveUpTotalCount = value; Save(); }
    }

    public string? currentCastleSetup
    {
        get => gameplay.currentCastleSetup;
        set { gameplay.currentCastleSetup = value; Save(); }
    }

    public int currentTrophies
    {
        get => gameplay.currentTrophies;
        set { gameplay.currentTrophies = value; Save(); }
    }

    public int currentTrophiesRequirement
    {
        get => gameplay.currentTrophiesRequirement;
        set { gameplay.currentTrophiesRequirement = value; Save(); }
    }

    public int rewardsGained
    {
        get => gameplay.rewardsGained;
        set { gameplay.rewardsGained = value; Save(); }
    }

    /// <summary>
    /// A number rather than a flag. Like mainTutorialSeen, it survives ClearProgress.
    /// </summary>
    public int workshopTutorialSeen
    {
        get => gameplay.workshopTutorialSeen;
        set { gameplay.workshopTutorialSeen = value; Save(); }
    }

    public int mainTutorialSeen
    {
        get => gameplay.mainTutorialSeen;
        set { gameplay.mainTutorialSeen = value; Save(); }
    }

    public int totalUltimateUsed
    {
        get => gameplay.totalUltimateUsed;
        set { gameplay.totalUltimateUsed = value; Save(); }
    }

    public string? lastOpponentIdPlayed
    {
        get => gameplay.lastOpponentIdPlayed;
        set { gameplay.lastOpponentIdPlayed = value; Save(); }
    }

    /// <summary>
    /// To change a single field, read the value, change it and assign it back, so that Save runs.
    /// </summary>
    public ProfileData.Analytics.Gameplay.CastleStats castleStats
    {
        get => gameplay.castleStats;
        set { gameplay.castleStats = value; Save(); }
    }

    public long totalHardPurchased
    {
        get => gameplay.totalHardPurchased;
        set { gameplay.totalHardPurchased = value; Save(); }
    }

    public int rareBoxPurchased
    {
        get => gameplay.rareBoxPurchased;
        set { gameplay.rareBoxPurchased = value; Save(); }
    }

    public int legendaryBoxPurchased
    {
        get => gameplay.legendaryBoxPurchased;
        set { gameplay.legendaryBoxPurchased = value; Save(); }
    }

    public int anyLivesBoughtCount
    {
        get => gameplay.anyLivesBoughtCount;
        set { gameplay.anyLivesBoughtCount = value; Save(); }
    }

    public int infiniteLivesBoughtCount
    {
        get => gameplay.infiniteLivesBoughtCount;
        set { gameplay.infiniteLivesBoughtCount = value; Save(); }
    }

    public long GetTotalCurrencyGained(Currency currency) => GetCurrencyValue(currency, ref gameplay.totalCurrenciesGained);
    public long GetTotalCurrencySpent(Currency currency) => GetCurrencyValue(currency, ref gameplay.totalCurrenciesSpent);

    /// <summary>
    /// Only reads, despite the ref parameter; a missing array is not created here.
    /// </summary>
    public static long GetCurrencyValue(Currency currency, ref long[]? array)
    {
        int index = (int)currency;
        // The array is null before the first amount and after a reset, and may be shorter than the
        // currency list. With an array of length 3, a currency of value 5 reads as 0 instead of
        // throwing.
        return array == null || index < 0 || index >= array.Length ? 0 : array[index];
    }

    /// <summary>
    /// The field itself is passed by ref, so an array created or resized in AddTotalCurrency ends
    /// up in the profile and not just in a local variable.
    /// </summary>
    public void AddTotalCurrencyGained(Currency currency, long amount) => AddTotalCurrency(currency, amount, ref gameplay.totalCurrenciesGained);
    public void AddTotalCurrencySpent(Currency currency, long amount) => AddTotalCurrency(currency, amount, ref gameplay.totalCurrenciesSpent);

    private void AddTotalCurrency(Currency currency, long amount, ref long[]? array)
    {
        // The enum value is the position in the stored array, so renumbering Currency would assign
        // old totals to other currencies.
        int index = (int)currency;
        // An amount of 0 or -5 is ignored without a save, so spending must be passed as a positive
        // number too.
        if (amount < 1 || index < 0 || index >= CurrencyExtentions.currenciesArrayCount) return;
        array ??= new long[CurrencyExtentions.currenciesArrayCount];
        // Fits an array stored with a different number of currencies. Growing from 3 to 5 turns
        // [7, 0, 2] into [7, 0, 2, 0, 0]; shrinking drops the tail. After this the index checked
        // above is within bounds.
        if (array.Length != CurrencyExtentions.currenciesArrayCount) Array.Resize(ref array, CurrencyExtentions.currenciesArrayCount);
        array[index] += amount;
        Save();
    }

    /// <summary>
    /// Repeats are not detected: two calls for the same block count it twice.
    /// </summary>
    public void AddBlockToInventory(SerializedBlock block)
    {
        gameplay.inventoryBlocksTotalCount++;
        Save();
    }

    public void RemoveBlockFromInventory(SerializedBlock block)
    {
        // The floor keeps the tally from going negative: 1 becomes 0, and 0 stays 0.
        gameplay.inventoryBlocksTotalCount = Math.Max(0, gameplay.inventoryBlocksTotalCount - 1);
        Save();
    }

    /// <summary>
    /// Zeroes the tally only; the stored blocks are removed elsewhere.
    /// </summary>
    public void ClearBlocksInventory()
    {
        gameplay.inventoryBlocksTotalCount = 0;
        Save();
    }

    /// <summary>
    /// UnlockGridId calls this only when the id was not unlocked before, which keeps repeats out of
    /// the count. This method makes no such check.
    /// </summary>
    public void AddGridToInventory(string gridId)
    {
        gameplay.inventoryGridsCount++;
        Save();
    }

    public override void InvalidateCache() { }

    /// <summary>Clears progress counters; lifetime totals (fights, resets, workshop use, spending) are kept.</summary>
    public override void ClearProgress()
    {
        // Fields are written directly, not through the properties, so the whole reset takes one
        // Save at the end instead of one per field.
        var g = gameplay;
        g.winsInARowCount = 0;
        g.lossesInARowCount = 0;
        g.winsInARowMapCount = 0;
        g.lossesInARowMapCount = 0;
        g.winsInARowQuickFightCount = 0;
        g.lossesInARowQuickFightCount = 0;
        g.castlesClearedOnIslandCount = 0;
        g.mapsFinishedCount = 0;
        g.totalQuickFightsBoxesOpened = 0;
        g.totalBlocksUpgraded = 0;
        g.totalBlocksSold = 0;
        g.totalQuickFightsPlayed = 0;
        g.totalQuickFightsOpponnentSkipped = 0;
        g.totalQuickFightsWins = 0;
        g.quickFightsLossStreak = 0;
        g.quickFightsUnlocked = false;
        g.lastGameModeOpened = GameMode.None;
        g.lastGameModePlayed = GameMode.None;
        // The block list and the unlocked grid ids are cleared by their own wrappers; those resets
        // must run along with this one for the tallies to match.
        g.inventoryBlocksTotalCount = 0;
        g.inventoryGridsCount = 0;
        g.currentCastleSetup = "";
        g.currentTrophies = 0;
        g.currentTrophiesRequirement = 0;
        g.rewardsGained = 0;
        g.castleStats = default;
        // Null is enough: reads then give 0 and the next gain creates a new array.
        // totalCurrenciesSpent is left as it is, but the purchase counters below are cleared.
        g.totalCurrenciesGained = null;
        g.totalHardPurchased = 0;
        g.rareBoxPurchased = 0;
        g.legendaryBoxPurchased = 0;
        g.anyLivesBoughtCount = 0;
        g.infiniteLivesBoughtCount = 0;
        Save();
    }
}
