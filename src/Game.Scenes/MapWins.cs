using Analytics;
using Engine.Objects;
using Engine.Scenes;
using Game.App.Managers;
using Game.App.Scenes;
using Game.IslandsMap;
using VModules.SceneLoader;

namespace Game.Scenes;

/// <summary>
/// Brings a fresh player forward on the map by beating its opponents in order, for the developer
/// scenes that start where a player stands after some wins.
/// </summary>
public static class MapWins
{
    /// <summary>
    /// Beats the current island's nearest opponent, or conquers the island once none is left, until
    /// <paramref name="done"/> holds or <paramref name="maxWins"/> steps are taken. As a player (the
    /// default), each win is marked as shown on the map and every reward of the way is claimed, as the
    /// result screen and the teaser strip would have given them; otherwise the wins are bare.
    /// </summary>
    public static void WinUntil(LazyManagers managers, Func<bool> done, int maxWins, bool asPlayer = true)
    {
        for (int i = 0; i < maxWins && !done(); i++)
        {
            var island = managers.islands.islands.current;
            if (island == null) break;
            if (island.isAllOpponentsConquered)
            {
                if (asPlayer && island.finalReward.rewards.rewardId is { } id)
                    Claim(managers, id, RewardReason.IslandFinalReward, null);
                island.Conquer();
            }
            else if (island.topology.validNodes.FirstOrDefault(n => n.type == AreaType.NearOpponent)?.opponent is { } next)
            {
                next.Сonquer();
                if (!asPlayer) continue;
                next.SetСonqueringAsShown();
                // The result screen's chest: a trophy reward falls due on the win that fills it.
                if (island.rewards.currentRewardProgress is { } due && due.currentProgress >= due.fullProgress && !island.isAllOpponentsConquered)
                    Claim(managers, due.rewardId, RewardReason.IslandReward, next.id);
            }
            else break;
        }
    }

    private static void Claim(LazyManagers managers, string rewardId, RewardReason reason, string? opponentId) =>
        managers.rewards.Claim(managers.rewards.GenerateReward(rewardId,
            new GainMetadata(reason, reason == RewardReason.IslandFinalReward ? rewardId : null, null, opponentId, 0, BoxOpenMethod.Unknown)));
}

/// <summary>
/// A developer scene that loads the managers, brings the player's profile to where the scene starts,
/// and opens the game's own scene from there.
/// </summary>
public abstract class PreparedProfileScene : Component
{
    private readonly LazyManagers m_managers = new();
    private bool m_managersLoaded;
    private bool m_done;

    /// <summary>The game's scene the prepared player lands on.</summary>
    protected abstract string nextScene { get; }

    protected abstract void Prepare(LazyManagers managers);

    protected override void Start() =>
        SceneLoader.LoadScene(k.Scenes.MANAGERS_SCENE, () => m_managersLoaded = true, reloadIfExists: false);

    protected override void Update()
    {
        if (m_done || !m_managersLoaded || !m_managers.dependencies.isReady) return;
        m_done = true;
        Prepare(m_managers);
        ScenesManager.CloseCurrent(this, nextScene);
    }
}
