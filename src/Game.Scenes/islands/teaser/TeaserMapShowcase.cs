using Engine.Objects;
using Engine.Scenes;
using Game.App.Managers;
using Game.App.Scenes;
using Game.Battle.Modes;
using Game.Battle.Picker;
using Game.Scenes;

namespace Game.IslandsMap.Teaser;

/// <summary>
/// Brings a player to one win short of finishing the first island, with a castle that can fight,
/// then opens the map: beating the last opponent plays the forced teaser map, and the manual
/// button shows the strip at any time.
/// </summary>
public sealed class TeaserMapShowcase : PreparedProfileScene
{
    public const string SceneName = "TeaserMapShowcase";

    public static void Define() => SceneManager.Define(SceneName, _ => new GameObject(SceneName).AddComponent<TeaserMapShowcase>());

    protected override string nextScene => k.Scenes.MAP_SCENE;

    protected override void Prepare(LazyManagers managers) => PrepareOneWinShort(managers);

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
