using Engine.Objects;
using Engine.Scenes;
using Game.App.Managers;
using Game.App.Scenes;
using Game.Battle.Modes;
using Game.Battle.Picker;
using VModules.SceneLoader;

namespace Game.IslandsMap.Teaser;

/// <summary>
/// Brings a player to one win short of finishing the first island, with a castle that can fight,
/// then opens the map: beating the last opponent plays the forced teaser map, and the manual
/// button shows the strip at any time.
/// </summary>
public sealed class TeaserMapShowcase : Component
{
    public const string SceneName = "TeaserMapShowcase";

    private readonly LazyManagers m_managers = new();
    private bool m_managersLoaded;
    private bool m_done;

    public static void Define() => SceneManager.Define(SceneName, _ => new GameObject(SceneName).AddComponent<TeaserMapShowcase>());

    protected override void Start() =>
        SceneLoader.LoadScene(k.Scenes.MANAGERS_SCENE, () => m_managersLoaded = true, reloadIfExists: false);

    protected override void Update()
    {
        if (m_done || !m_managersLoaded || !m_managers.dependencies.isReady) return;
        m_done = true;
        PrepareOneWinShort(m_managers);
        ScenesManager.CloseCurrent(this, k.Scenes.MAP_SCENE);
    }

    /// <summary>Wins on the current island until one opponent is left, each win already shown on the map; a player without a castle borrows the strongest shipped one.</summary>
    public static void PrepareOneWinShort(LazyManagers managers)
    {
        var island = managers.islands.islands.current;
        while (island is { isAllOpponentsConquered: false } && island.opponentsCount - island.winsCount > 1
            && island.topology.validNodes.FirstOrDefault(n => n.type == AreaType.NearOpponent)?.opponent is { } next)
        {
            next.Сonquer();
            next.SetСonqueringAsShown();
        }
        if (managers.profile.castle.hasSingleEditableCastle) return;
        var cache = managers.castles.cache;
        var (largest, _) = Game.Battle.BattleShowcase.LargestShippedCastles(managers);
        string? strongest = CastlePickerRules.CanFight(cache.GetCastle(largest)) ? largest
            : managers.configs.config.presavedCastles.Select(r => r.id).FirstOrDefault(id => CastlePickerRules.CanFight(cache.GetCastle(id)));
        if (strongest != null) managers.castles.AddCastleToPlayer(strongest);
    }
}
