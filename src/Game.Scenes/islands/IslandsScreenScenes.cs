using Game.App.Managers;
using Game.App.Scenes;
using Game.IslandsMap.Map;
using Game.Scenes;
using Engine.Loop;

namespace Game.IslandsMap;

/// <summary>The islands' screens that no other scene shows by itself.</summary>
public static class IslandsScreenScenes
{
    /// <summary>The strip of every island over the map, as its "Islands" button opens it.</summary>
    public static readonly (string Name, Action Define) TeaserStrip = PopupScene.Entry("TeaserMapStrip",
        _ => ScenesManager.OpenMap(),
        _ =>
        {
            var map = PopupScene.Find<MapSceneController>() ?? throw new InvalidOperationException("The map did not open.");
            map.OnTeaserMapButtonManual();
            return Task.CompletedTask;
        },
        delayFrames: 30);

    public static readonly (string Name, Action Define) Island2 = IslandMap(2);
    public static readonly (string Name, Action Define) Island3 = IslandMap(3);
    public static readonly (string Name, Action Define) Island4 = IslandMap(4);
    public static readonly (string Name, Action Define) Island5 = IslandMap(5);

    /// <summary>
    /// The second island rising after the strip's Go, as the finished first island hands over to
    /// it: its castles pop in one by one, then its ground fades in under them.
    /// </summary>
    private const int RisingStartFrames = 10;

    public static readonly (string Name, Action Define) IslandRising = PopupScene.Entry("MapIslandRising",
        managers =>
        {
            ReachIsland(managers, 1);
            ScenesManager.OpenMap();
        },
        async _ =>
        {
            MapSceneController? map;
            while ((map = PopupScene.Find<MapSceneController>()) is not { ready: true }) await Awaitable.NextFrameAsync();
            // So many frames that the scene's picture, 90 frames in, catches the ground half faded in.
            for (int i = 0; i < RisingStartFrames; i++) await Awaitable.NextFrameAsync();
            var sequence = map.islandsSequence;
            var island = sequence.island ?? throw new InvalidOperationException("The map shows no island.");
            await sequence.CreateNextIsland(island).PlayAppearanceAnimations(false);
        },
        delayFrames: 0);

    /// <summary>The map of a later island, for a player who has won every island before it and nothing on it yet.</summary>
    private static (string Name, Action Define) IslandMap(int humanReadableIndex) => PopupScene.Entry(
        "MapIsland" + humanReadableIndex.ToString(System.Globalization.CultureInfo.InvariantCulture),
        managers =>
        {
            ReachIsland(managers, humanReadableIndex - 1);
            ScenesManager.OpenMap();
        },
        _ => Task.CompletedTask);

    /// <summary>Every island before <paramref name="index"/> won and claimed, as a player who played there would have it.</summary>
    public static void ReachIsland(LazyManagers managers, int index) =>
        MapWins.WinUntil(managers, () => managers.islands.islands.current is not { } current || current.index >= index, 200);
}
