using Engine.Objects;
using Engine.Scenes;
using Game.App.Managers;
using Game.App.Scenes;
using Game.Scenes;

namespace Lives;

/// <summary>
/// The map of the second island, where a lost fight costs a life, for a player down to two lives
/// with a castle that can fight and the runes of one refill: losing twice leaves none, and the next
/// press on an opponent brings the lives-lack popup.
/// </summary>
public sealed class LivesShowcase : PreparedProfileScene
{
    public const string SceneName = "LivesShowcase";
    public const int StartLives = 2;

    public static void Define() => SceneManager.Define(SceneName, _ => new GameObject(SceneName).AddComponent<LivesShowcase>());

    protected override string nextScene => k.Scenes.MAP_SCENE;

    /// <summary>Conquers the first island as a player would have (every win shown, its rewards claimed), then leaves the player a castle, two lives and one refill's runes.</summary>
    protected override void Prepare(LazyManagers managers)
    {
        ConquerFirstIsland(managers);
        GiveFightingCastle(managers);
        managers.profile.lives.SetLastLivesState(StartLives, managers.lives.utcNow());
        // Exactly one refill: the play sees it paid for.
        foreach (var (currency, value) in managers.lives.livesRestorationPrice.currencies)
            managers.profile.currencies[currency] = value;
    }

    /// <summary>Every win of the first island shown and its rewards claimed: the player stands on the second island, where lives count.</summary>
    public static void ConquerFirstIsland(LazyManagers managers) =>
        MapWins.WinUntil(managers, () => managers.islands.islands.current is not { isFirst: true }, MaxFirstIslandSteps);

    /// <summary>The first island's opponents and its conquest, with room to spare.</summary>
    private const int MaxFirstIslandSteps = 20;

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
