/*
 * Loads the FPS overlay sample and checks that its histogram is filed under the sample scene's own
 * name.
 */
using Fps;
using Game.Services;

namespace Game.Desktop.Tests.Showcases;

public sealed class FpsOverlayTests
{
    [Fact]
    public void The_overlays_own_histogram_is_named_after_its_scene_not_the_initial_one()
    {
        using var loop = Desktop.DesktopProgram.CreateLoop(FpsOverlaySample.SceneName);
        FpsDisplay? display = null;
        // The pattern rejects both a missing display and an empty table.
        Assert.True(loop.RunUntil(() => (display = LoadedScenes.Find<FpsDisplay>()) is { barTables.Count: > 0 }, 3000), "no histogram of a scene came");
        // Compares the whole key set, so an extra histogram for another scene fails too.
        Assert.Equal(["FpsOverlay"], display!.barTables.Keys);
    }
}
