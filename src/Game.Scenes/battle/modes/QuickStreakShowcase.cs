using Analytics;
using Engine.Objects;
using Engine.Scenes;
using Game.App.Managers;
using Game.App.Scenes;
using Game.IslandsMap;
using Progress;
using VModules.SceneLoader;

namespace Game.Battle.Modes;

/// <summary>
/// The start screen of a player who has just opened quick fights: the map's opponents beaten in
/// order, every win shown and every reward of the way claimed, as the result screen and the map
/// would have given them.
/// </summary>
public sealed class QuickStreakShowcase : Component
{
    public const string SceneName = "QuickStreakShowcase";
    private const int MaxWins = 100;

    private readonly LazyManagers m_managers = new();
    private bool m_managersLoaded;
    private bool m_done;

    public static void Define() => SceneManager.Define(SceneName, _ => new GameObject(SceneName).AddComponent<QuickStreakShowcase>());

    protected override void Start() =>
        SceneLoader.LoadScene(k.Scenes.MANAGERS_SCENE, () => m_managersLoaded = true, reloadIfExists: false);

    protected override void Update()
    {
        if (m_done || !m_managersLoaded || !m_managers.dependencies.isReady) return;
        m_done = true;
        WinUntilQuickFights(m_managers);
        ScenesManager.CloseCurrent(this, k.Scenes.START_SCREEN_SCENE);
    }

    private static void WinUntilQuickFights(LazyManagers managers)
    {
        var progress = managers.progress;
        for (int i = 0; i < MaxWins && !progress.IsFeatureAvailable(UnlockingFeature.QuickFights); i++)
        {
            var island = managers.islands.islands.current;
            if (island == null) break;
            if (island.isAllOpponentsConquered)
            {
                if (island.finalReward.rewards.rewardId is { } id)
                    Claim(managers, id, RewardReason.IslandFinalReward, null);
                island.Conquer();
            }
            else if (island.topology.validNodes.FirstOrDefault(n => n.type == AreaType.NearOpponent)?.opponent is { } next)
            {
                next.Сonquer();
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
