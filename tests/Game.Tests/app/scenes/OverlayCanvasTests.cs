/*
 * Checks how the loading overlay and opened scenes affect a canvas that belongs to neither. Screen
 * builds a canvas with one click-counting button, and the tests run it inside a full GameWorld.
 * Taps are fed directly to the event system, and canvas hiding is read from the Enabled flag.
 */
using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Game.App.Scenes;
using static Game.App.Scenes.k.Scenes;

namespace Game.Tests.App.Scenes;

/// <summary>The loading overlay and the scenes manager acting on the canvases of the game's screens.</summary>
public class OverlayCanvasTests
{
    private sealed class Clicks : Component, IPointerClickHandler
    {
        public int Count;
        public void OnPointerClick(PointerEventData eventData) => Count++;
    }

    private static (Canvas Canvas, Clicks Clicks) Screen()
    {
        var canvas = new GameObject("screen").AddComponent<Canvas>();
        canvas.GameObject.AddComponent<Canvases.CanvasCameraFinder>();
        var button = UIObjects.Create("button", canvas.Transform);
        // The button fills its canvas, so a tap in the middle of the screen lands on it unless
        // something above takes it.
        button.Stretch();
        button.GameObject.AddComponent<Image>();
        return (canvas, button.GameObject.AddComponent<Clicks>());
    }

    private static void Tap(EventSystem events)
    {
        var centre = new Vector2(360, 640);
        // A click needs a press and a release on the same target, hence two calls at one point.
        events.Process(centre, true, Vector2.Zero);
        events.Process(centre, false, Vector2.Zero);
    }

    [Fact]
    public void The_loading_overlay_swallows_taps_while_it_blocks_touches()
    {
        using var world = new GameWorld();
        var (_, clicks) = Screen();
        var events = EventSystem.Current!;
        // Keeps the frames run below from feeding device input, leaving the simulated taps as the
        // input.
        events.ReadsInput = false;

        var token = LoadingManager.DisableTouches();
        world.Frames(1);
        Tap(events);
        Assert.Equal(0, clicks.Count);

        token.Release();
        world.Frames(1);
        Tap(events);
        Assert.Equal(1, clicks.Count);
    }

    [Fact]
    public void A_scene_opened_with_hidden_canvases_hides_the_others_until_it_closes()
    {
        using var world = new GameWorld();
        var (canvas, _) = Screen();
        // DisableCanvas switches off canvases that were there before the shop opened; Close has to
        // restore them.
        ScenesManager.Open(SHOP_SCENE, null, null, false, ScenesManager.ActionWithBackgroundCanvases.DisableCanvas);
        world.Settle();
        Assert.False(canvas.Enabled);

        ScenesManager.Close(SHOP_SCENE);
        world.Settle();
        Assert.True(canvas.Enabled);
    }
}
