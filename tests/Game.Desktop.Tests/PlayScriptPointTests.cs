using System.Numerics;
using Engine.Input;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Game.Desktop.Tests;

/// <summary>The scripted player's taps on named elements, in this process, on both kinds of screen canvas.</summary>
public sealed class PlayScriptPointTests : IDisposable
{
    private readonly GameLoop m_loop = new();
    private readonly string m_script = Path.Combine(Path.GetTempPath(), "game-play-point-" + Guid.NewGuid().ToString("N") + ".json");

    public void Dispose()
    {
        UISystem.Reset();
        Input.Reset();
        m_loop.Dispose();
        File.Delete(m_script);
    }

    [Theory]
    [InlineData(RenderMode.ScreenSpaceOverlay)]
    [InlineData(RenderMode.ScreenSpaceCamera)]
    public void A_tap_on_a_named_button_lands_on_it_whatever_its_canvas_maps_pixels_to(RenderMode mode)
    {
        var taps = Target(mode);
        File.WriteAllText(m_script, """[ { "do": "tap", "element": "Target" } ]""");
        var script = PlayScript.Load(m_script, _ => { }, out string error) ?? throw new InvalidOperationException(error);

        Play(script, () => taps() > 0);

        Assert.Null(script.failure);
        Assert.Equal(1, taps());
    }

    [Fact]
    public void A_restart_stops_the_script_where_the_next_run_picks_it_up_and_a_tap_if_shown_passes_over_a_missing_element()
    {
        var taps = Target(RenderMode.ScreenSpaceOverlay);
        File.WriteAllText(m_script, """
            [ { "do": "tap", "element": "Missing", "ifShown": true },
              { "do": "restart" },
              { "do": "tap", "element": "Target" } ]
            """);
        var first = PlayScript.Load(m_script, _ => { }, out string error) ?? throw new InvalidOperationException(error);

        Play(first, () => false);

        Assert.Null(first.failure);
        Assert.True(first.finished);
        Assert.Equal(3, first.restartAt);
        Assert.Equal(0, taps());

        var again = PlayScript.Load(m_script, _ => { }, first.restartAt!.Value, out error) ?? throw new InvalidOperationException(error);
        Play(again, () => taps() > 0);

        Assert.Null(again.failure);
        Assert.Null(again.restartAt);
        Assert.Equal(1, taps());
        Assert.Null(PlayScript.Load(m_script, _ => { }, 5, out error));
        Assert.Contains("cannot begin at step 5", error);
    }

    /// <summary>A button named "Target" on a canvas whose world rectangle is nowhere near its pixels; returns its tap count.</summary>
    private Func<int> Target(RenderMode mode)
    {
        UISystem.Reset();
        new GameObject("EventSystem").AddComponent<EventSystem>();
        // A camera away from the origin with a hundredth of a unit per pixel: the button's world
        // rectangle is nowhere near its pixels.
        var cameraObject = new GameObject("Camera");
        cameraObject.Transform.LocalPosition = new Vector2(50, 20);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 6.4f;
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.RenderMode = mode;
        canvas.WorldCamera = camera;
        canvas.GameObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
        int taps = 0;
        var target = UIObjects.Create("Target", canvas.Transform);
        target.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-60, -100), new Vector2(120, 80));
        target.GameObject.AddComponent<Image>().RaycastTarget = true;
        target.GameObject.AddComponent<Button>().OnClick.AddListener(() => taps++);
        m_loop.RunFrames(2);
        return () => taps;
    }

    /// <summary>As the window does each frame: the script writes the input, the frame reads it.</summary>
    private void Play(PlayScript script, Func<bool> done)
    {
        for (int frame = 0; frame < 10 && !(script.finished && done()); frame++)
        {
            script.Feed();
            Input.BeginFrame();
            m_loop.Frame(1f / 60f);
        }
    }
}
