using Analytics;
using Currencies;
using Game.App.Config;
using Game.App.Managers;
using Rewards;
using VEventManager;

namespace Progress;

/// <summary>The player's stage rose to <see cref="stage"/>.</summary>
public sealed class PlayerStageChanged(int stage) : GameEvent
{
    public readonly int stage = stage;
}

/// <summary>A map opponent was conquered; raised after every unlock and stage change it brought.</summary>
public sealed class MapOpponentConquered : GameEvent
{
}

/// <summary>
/// The player's stage, which rises with map wins and scales rewards and opponents, the feature
/// unlocks, and the one grant of the initial resources.
/// </summary>
public class ProgressManager : DependentManager
{
    private UnlockingFeatures? m_unlockingFeatures;

    private static readonly GainMetadata s_initialMetadata = new(RewardReason.InitialReward, null, null, null, 0, BoxOpenMethod.Unknown);

    private UnlockingFeatures unlockingFeatures => m_unlockingFeatures ??= new UnlockingFeatures(m_managers.configs.config);

    public virtual int playerStage => m_managers.profile.playerStats.stage;

    protected override void OnInitialize()
    {
        m_unlockingFeatures = new UnlockingFeatures(m_managers.configs.config);
        TryClaimInitialResources();
        TryCacheAds();
    }

    protected override void OnClearManager() => m_unlockingFeatures = null;

    private Stages[] stages => m_managers.configs.config.stages ?? [];

    private static bool Reaches(int islandIndex, int wins, Stages row)
    {
        int threshold = row.islandIndexHumanReadable - 1;
        return islandIndex > threshold || (islandIndex == threshold && wins >= row.winsCount);
    }

    /// <summary>Called after a map opponent was conquered, with its island and the island's wins after that win.</summary>
    public virtual void OnWin(int islandIndex, int islandWinsCount)
    {
        var rows = stages;
        int current = playerStage, newStage = current;
        for (int k = current + 1; k < rows.Length; k++)
        {
            if (rows[k] == null || !Reaches(islandIndex, islandWinsCount, rows[k])) break;
            newStage = k;
        }
        CheckFeatureUnlocksByOpponents(islandIndex, islandWinsCount);
        if (newStage > current) SetStage(newStage);
        m_eventManager.Raise(new MapOpponentConquered());
    }

    /// <summary>The stage a player at that island position has: the last row reached before the first one fallen short of.</summary>
    public int GetPlayerStageOnInsland(int islandIndex, int islandWinsCount)
    {
        var rows = stages;
        int stage = 0;
        for (int k = 0; k < rows.Length; k++)
        {
            if (rows[k] == null || !Reaches(islandIndex, islandWinsCount, rows[k])) break;
            stage = k;
        }
        return stage;
    }

    private (int index, int wins) islandPosition
    {
        get
        {
            var island = m_managers.islands.islands.currentOrLast;
            return island == null ? (0, 0) : (island.index, island.winsCount);
        }
    }

    public bool IsFeatureAvailable(UnlockingFeature feature)
    {
        var (index, wins) = islandPosition;
        return IsFeatureAvailable(feature, new UnlockingFeatures.State(playerStage, index, wins));
    }

    public bool IsFeatureAvailable(UnlockingFeature feature, UnlockingFeatures.State customPlayerState) =>
        unlockingFeatures.IsFeatureAvailable(feature, customPlayerState);

    public bool IsFeatureAvailableOnlyOnStage(UnlockingFeature feature, int stage) => unlockingFeatures.IsFeatureAvailableOnlyOnStage(feature, stage);

    private void CheckFeatureUnlocksByOpponents(int islandIndex, int wins)
    {
        int stage = playerStage;
        // The previous island with the most wins there can be stands for the island just completed.
        var previous = wins <= 0
            ? new UnlockingFeatures.State(stage, islandIndex - 1, int.MaxValue)
            : new UnlockingFeatures.State(stage, islandIndex, wins - 1);
        CheckFeatureUnlock(previous, new UnlockingFeatures.State(stage, islandIndex, wins));
    }

    private void SetStage(int newStage)
    {
        int previous = playerStage;
        m_managers.profile.playerStats.stage = newStage;
        var (index, wins) = islandPosition;
        CheckFeatureUnlock(new UnlockingFeatures.State(previous, index, wins), new UnlockingFeatures.State(newStage, index, wins));
        m_eventManager.Raise(new PlayerStageChanged(playerStage));
    }

    private void CheckFeatureUnlock(UnlockingFeatures.State previous, UnlockingFeatures.State current)
    {
        var (p, c) = (previous.opponentState, current.opponentState);
        bool rose = current.stageState.stage > previous.stageState.stage || c.islandIndex > p.islandIndex
            || (c.islandIndex == p.islandIndex && c.winsOnIsland > p.winsOnIsland);
        if (!rose) return;
        m_managers.profile.gameplayAnalytics.quickFightsUnlocked = IsFeatureAvailable(UnlockingFeature.QuickFights);
        foreach (var feature in unlockingFeatures.GetFeaturesUlockedInRange(previous, current).ToList())
            m_eventManager.Raise(new FeatureUnlocked(feature));
        TryCacheAds();
    }

    /// <summary>Sets the stage as a win would, in a development build only.</summary>
    public void DebugSetStage(int newStage)
    {
        if (ApplicationSettings.configuration != Configuration.Development) return;
        SetStage(newStage);
    }

    // The ads manager starts the ads module, which begins loading a video, as soon as a feature
    // that offers rewarded videos opens, so the first offer rarely finds none ready.
    private void TryCacheAds()
    {
        if (IsFeatureAvailable(UnlockingFeature.CrownHunt) || IsFeatureAvailable(UnlockingFeature.Boxes)) _ = m_managers.ads;
    }

    public void TryClaimInitialResources() => ClaimInitialResources(forced: false);

    public void ForcedClaimInitialResources() => ClaimInitialResources(forced: true);

    private void ClaimInitialResources(bool forced)
    {
        var stats = m_managers.profile.playerStats;
        if (stats.initialResourcesClaimed && !forced) return;
        var rewards = m_managers.rewards;
        // The first castle is the tutorial's exact shape, filled by every first block, and the kings
        // capacity the reward gives carries its one king: a drawn king would have no room in it.
        var reward = rewards.GenerateReward(m_managers.configs.config.settings.FirstOrDefault()?.initialResources, s_initialMetadata,
            new RewardGenerationSettings(null, null, Gameplay.Blueprints.UnitGroup.Weapon));
        rewards.Claim(reward);
        stats.initialResourcesClaimed = true;
    }

    /// <summary>Everything the player owns as one reward: the inventory's blocks, every balance and the kings capacity.</summary>
    public Reward GetPlayerResources()
    {
        var reward = m_managers.rewards.CreateEmptyReward(default);
        reward.AddBlocks(m_managers.blocks.playerBlocks.Select(b => b.serializedBlock));
        foreach (var currency in Enum.GetValues<Currency>()) reward.AddCurrency(currency, m_managers.currencies.GetCurrency(currency));
        reward.AddKingsCapacity(m_managers.profile.castle.kingsCapacity);
        return reward;
    }
}
