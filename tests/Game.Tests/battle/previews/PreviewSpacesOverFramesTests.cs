using Engine.Objects;
using Game.App.Managers;
using Game.Tests.Blocks;
using GameplayToUi;

namespace Game.Tests.Battle.Previews;

/// <summary>The previews' spaces made one a frame, as the game's own start has them, against all made at once.</summary>
public sealed class PreviewSpacesOverFramesTests
{
    /// <summary>
    /// Made one a frame, the spaces are those made at once (the same spaces, in the same places, then
    /// the textures handler); one asked for before its turn is made at once, with those before it.
    /// </summary>
    [Fact]
    public void Spaces_made_one_a_frame_are_those_made_at_once()
    {
        bool previous = GameplayToUiManager.makeSpacesOverFrames;
        try
        {
            var atOnce = Build(overFrames: false, frames: 0, out _);
            var overFrames = Build(overFrames: true, frames: 4, out var madeWhenAsked);

            Assert.Equal(4, madeWhenAsked);
            Assert.Equal(8, atOnce.Count);
            Assert.Equal(atOnce, overFrames);
        }
        finally
        {
            GameplayToUiManager.makeSpacesOverFrames = previous;
        }
    }

    // The hidden world's objects after the frames (names and places), and how many there were just after the static castles' space was asked for.
    private static List<string> Build(bool overFrames, int frames, out int madeWhenAsked)
    {
        GameplayToUiManager.makeSpacesOverFrames = overFrames;
        using var world = new BlocksWorld();
        ManagersLocator.Register<GameplayToUiManager>("Test/Previews/GameplayToUiManager");
        var manager = world.managers.gameplayToUi;
        var scene = manager.Transform.GetChild(0);
        Assert.NotNull(manager.GetSimulationSpace(ObjectType.Castle, SimulationMode.Static, false));
        madeWhenAsked = scene.ChildCount;
        for (int i = 0; i < frames; i++) world.Managers.Loop.Frame(1f / 60f);
        return Enumerable.Range(0, scene.ChildCount).Select(i => scene.GetChild(i))
            .Select(t => FormattableString.Invariant($"{t.GameObject.Name} {t.LocalPosition}")).ToList();
    }
}
