/*
 * Checks which cameras the static members of CamerasManager hand out as registries come and go.
 * The first test builds bare registries in an empty loop; the second starts the whole game and
 * inspects the cameras its scenes registered.
 */
using Cameras;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Game.App.Scenes;

namespace Game.Tests.App.Scenes;

public class CamerasManagerTests
{
    private static CamerasManager Make(string name, out Camera gameplay)
    {
        var go = new GameObject(name);
        gameplay = go.AddComponent<Camera>();
        var manager = go.AddComponent<CamerasManager>();
        manager.Setup(gameplay, go.AddComponent<CameraBrain>(), go.AddComponent<Camera>());
        return manager;
    }

    [Fact]
    public void The_last_registry_to_wake_hands_out_its_cameras_until_it_is_gone()
    {
        using var loop = new GameLoop();
        Assert.Null(CamerasManager.gameplayCamera);
        Make("First", out _);
        var second = Make("Second", out var secondCamera);
        Assert.Same(secondCamera, CamerasManager.gameplayCamera);
        Assert.Same(secondCamera, CamerasManager.gameplayCameraBrain!.OutputCamera);

        // "First" still exists here, yet the static members turn null instead of falling back to
        // its cameras. DestroyImmediate lets the test check this without running a frame.
        GameObject.DestroyImmediate(second.GameObject);
        Assert.Null(CamerasManager.uiCamera);
    }

    [Fact]
    public void The_shared_scene_registers_a_main_gameplay_camera_that_does_not_draw_screen_elements()
    {
        using var world = new GameWorld();
        var gameplay = CamerasManager.gameplayCamera!;
        Assert.Same(Camera.Main, gameplay);
        // Shifting 1 by the layer index gives that layer's bit in the mask; a zero result means
        // the camera skips the layer.
        Assert.Equal(0, gameplay.CullingMask & (1 << GameScenes.UiLayer));
        Assert.NotEqual(0, CamerasManager.uiCamera!.CullingMask & (1 << GameScenes.UiLayer));
    }
}
