/*
 * Checks the helpers that work on live scene objects: layer replacement, destruction, local
 * transforms and the mapping of screen points into canvases. Each test opens a GameLoop before it
 * creates objects and builds a small hierarchy of its own. Expected positions follow from the
 * canvas scale, size and placement set in the test.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Helpers;

namespace Game.Tests.Core.Math;

public class SceneHelpersTests
{
    [Fact]
    public void Layers_are_replaced_depth_first_and_restored_in_the_same_order()
    {
        using var loop = new GameLoop();
        var root = new GameObject("root") { Layer = 1 };
        var a = new GameObject("a", root.Transform) { Layer = 2 };
        var a1 = new GameObject("a1", a.Transform) { Layer = 3 };
        var b = new GameObject("b", root.Transform) { Layer = 4 };

        var previous = SceneObjectHelper.ReplaceLayers(root, 9);
        // The old layers come back depth first, so a1 precedes its parent's sibling b; going level
        // by level would give 1, 2, 4, 3. RestoreLayers reads the list in the same order, so the
        // hierarchy must not change in between.
        Assert.Equal(new[] { 1, 2, 3, 4 }, previous);
        Assert.All(new[] { root, a, a1, b }, o => Assert.Equal(9, o.Layer));
        SceneObjectHelper.RestoreLayers(root, previous);
        Assert.Equal(new[] { 1, 2, 3, 4 }, new[] { root.Layer, a.Layer, a1.Layer, b.Layer });
    }

    [Fact]
    public void Children_are_destroyed_and_placed_objects_are_told_from_templates()
    {
        using var loop = new GameLoop();
        var root = new GameObject("root");
        var children = Enumerable.Range(0, 3).Select(i => new GameObject("c" + i, root.Transform)).ToList();
        // One child is destroyed beforehand, so RemoveAllChildren has to cope with a child that is
        // already gone.
        GameObject.DestroyImmediate(children[1]);
        Destroyer.RemoveAllChildren(root.Transform);
        Assert.All(children, c => Assert.True(c.IsDestroyed));
        Assert.False(SceneObjectHelper.CheckIsTemplateInAssets(root));
        Destroyer.Destroy(root);
        // The same object gives false while it lives and true once it has been destroyed.
        Assert.True(SceneObjectHelper.CheckIsTemplateInAssets(root));

        var objects = new[] { new GameObject("x"), new GameObject("y") };
        SceneObjectHelper.SetObjectsActive(objects, false);
        Assert.All(objects, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void Local_transforms_reset_and_copy()
    {
        using var loop = new GameLoop();
        var source = new GameObject("source").Transform;
        // None of the three values is a default, so a part left uncopied would show up in the
        // comparison.
        source.SetLocal(new Vector2(1, 2), 30, new Vector2(2, 3));
        var target = new GameObject("target").Transform;
        TransformHelper.SyncLocalTransform(target, source);
        Assert.Equal((source.LocalPosition, source.LocalRotation, source.LocalScale), (target.LocalPosition, target.LocalRotation, target.LocalScale));
        TransformHelper.ResetLocalTransform(target);
        Assert.Equal((Vector2.Zero, 0f, Vector2.One), (target.LocalPosition, target.LocalRotation, target.LocalScale));
    }

    [Fact]
    public void Screen_points_map_into_overlay_and_camera_canvases_and_deltas_do_not_depend_on_the_place()
    {
        using var loop = new GameLoop();
        var overlay = new GameObject("overlay").AddComponent<Canvas>();
        overlay.ScaleFactor = 2;
        overlay.Size = new Vector2(100, 200);
        var child = new GameObject("child", overlay.Transform).AddComponent<Canvas>();
        Assert.Same(overlay, child.RootCanvas);
        // The child canvas was given no scale or size, so both must come from its root: (50, 100)
        // / 2 = (25, 50), less half the size, (50, 100), gives (-25, -50).
        Assert.Equal(new Vector2(-25, -50), TransformHelper.ScreenToCanvasPosition(new Vector2(50, 100), null, child));
        // A delta is only divided by the scale, 10 / 2 = 5; no origin is subtracted.
        Assert.Equal(new Vector2(5, 5), TransformHelper.ScreenToCanvasDelta(new Vector2(10, 10), null, child));

        var camera = new GameObject("camera").AddComponent<Camera>();
        var world = new GameObject("world").AddComponent<Canvas>();
        world.RenderMode = RenderMode.WorldSpace;
        world.Transform.LocalPosition = new Vector2(3, 0);
        world.Transform.LocalScale = new Vector2(0.5f, 0.5f);
        var centre = new Vector2(camera.PixelWidth / 2f, camera.PixelHeight / 2f);
        // The centre of the screen shows the world origin. Seen from a canvas at x = 3 with scale
        // 0.5, that is (0 - 3) / 0.5 = -6.
        Assert.Equal(new Vector2(-6, 0), TransformHelper.ScreenToCanvasPosition(centre, camera, world));
        Assert.Equal(Vector2.Zero, TransformHelper.ScreenToWorldPosition(centre, camera, world));
        var delta = new Vector2(12, -7);
        var near = TransformHelper.ScreenToCanvasDelta(delta, camera, world);
        // Subtracting two mapped points cancels the canvas offset, so the difference must match
        // the delta mapped directly, within three decimals.
        var moved = TransformHelper.ScreenToCanvasPosition(centre + delta, camera, world) - TransformHelper.ScreenToCanvasPosition(centre, camera, world);
        Assert.Equal(near.X, moved.X, 3);
        Assert.Equal(near.Y, moved.Y, 3);
        // A world-space canvas cannot be mapped without a camera, and the result is then zero, not
        // an exception.
        Assert.Equal(Vector2.Zero, TransformHelper.ScreenToCanvasPosition(centre, null, world));
    }
}
