using Analytics;
using Engine.Objects;
using Engine.Scenes;
using Game.App.Managers;
using Game.App.Scenes;
using Game.IslandsMap;
using VModules.SceneLoader;

namespace Lives;

/// <summary>
/// The map of the second island, where a lost fight costs a life, for a player down to two lives
/// with a castle that can fight and the runes of one refill: losing twice leaves none, and the next
/// press on an opponent brings the lives-lack popup.
/// </summary>
public sealed class LivesShowcase : Component
{
    public const string SceneName = "LivesShowcase";
    public const int StartLives = 2;

    private readonly LazyManagers m_managers = new();
    private bool m_managersLoaded;
    private bool m_done;

    public static void Define() => SceneManager.Define(SceneName, _ => new GameObject(SceneName).AddComponent<LivesShowcase>());

    protected override void Start() =>
        SceneLoader.LoadScene(k.Scenes.MANAGERS_SCENE, () => m_managersLoaded = true, reloadIfExists: false);

    protected override void Update()
    {
        if (m_done || !m_managersLoaded || !m_managers.dependencies.isReady) return;
        m_done = true;
        PrepareSecondIsland(m_managers);
        ScenesManager.CloseCurrent(this, k.Scenes.MAP_SCENE);
    }

    /// <summary>Conquers the first island as a player would have (every win shown, the final reward claimed), then leaves the player a castle, two lives and one refill's runes.</summary>
    private static void PrepareSecondIsland(LazyManagers managers)
    {
        ConquerFirstIsland(managers);
        GiveFightingCastle(managers);
        managers.profile.lives.SetLastLivesState(StartLives, managers.lives.utcNow());
        // Exactly one refill: the play sees it paid for.
        foreach (var (currency, value) in managers.lives.livesRestorationPrice.currencies)
            managers.profile.currencies[currency] = value;
    }

    /// <summary>Every win of the first island shown and its final reward claimed: the player stands on the second island, where lives count.</summary>
    public static void ConquerFirstIsland(LazyManagers managers)
    {
        var island = managers.islands.islands.current;
        if (island is { isFirst: true })
        {
            while (!island.isAllOpponentsConquered
                && island.topology.validNodes.FirstOrDefault(n => n.type == AreaType.NearOpponent)?.opponent is { } next)
            {
                next.Сonquer();
                next.SetСonqueringAsShown();
            }
            if (island.finalReward.rewards.rewardId is { } id)
                managers.rewards.Claim(managers.rewards.GenerateReward(id, new GainMetadata(RewardReason.IslandFinalReward, id, null, null, 0, BoxOpenMethod.Unknown)));
            island.Conquer();
        }
    }

    /// <summary>
    /// A shipped castle that holds out past the free give-up time against the second island's first
    /// opponent and does not beat it there: the strongest wins too soon, the first falls too soon.
    /// </summary>
    public const string PlayerCastleId = "Castle4";

    private static void GiveFightingCastle(LazyManagers managers)
    {
        if (!managers.profile.castle.hasSingleEditableCastle) managers.castles.AddCastleToPlayer(PlayerCastleId);
    }
}
