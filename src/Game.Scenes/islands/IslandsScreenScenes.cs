using Game.App.Scenes;
using Game.IslandsMap.Map;
using Game.Scenes;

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
}
