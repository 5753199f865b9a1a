using Engine.Rendering;

namespace Game.Desktop.Tests;

public sealed class FirstScreenTests
{
    /// <summary>The colour the screen is cleared to last in a frame, which is the one the player sees behind everything.</summary>
    private static Color? ScreenBackground() =>
        Camera.AllCameras.LastOrDefault(c => c.TargetTexture == null && c.ClearFlags == CameraClearFlags.SolidColor)?.BackgroundColor;

    [Fact]
    public async Task TheBackgroundKeepsOneColourFromTheFirstFrameThroughTheStart()
    {
        RenderPipeline.Backend = new NullRenderBackend();
        using var loop = DesktopProgram.CreateLoop();
        RenderPipeline.Attach(loop);
        try
        {
            var seen = new List<Color?>();
            for (int i = 0; i < 900 && !(DesktopProgram.Boot!.IsCompleted && seen.Count > 60); i++)
            {
                loop.Frame(1f / 60f);
                seen.Add(ScreenBackground());
                // A first start asks for the legal terms; the player accepts them.
                if (Engine.Scenes.SceneManager.GetSceneByName(Popups.PopupsManager.m_sceneName)?.FindFirst<Popups.TextPopup>() is { } terms)
                    terms.baseVisualController!.singleButton!.onClick.Invoke();
            }

            Assert.True(DesktopProgram.Boot!.IsCompleted, "the start did not end");
            Assert.True(await DesktopProgram.Boot);
            // Before the first scene is in, no camera draws at all; from then on one colour shows.
            Assert.Single(seen.Where(c => c != null).Distinct());
        }
        finally
        {
            RenderPipeline.Detach(loop);
        }
    }
}
