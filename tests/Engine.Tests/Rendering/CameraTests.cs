/*
 * Checks how Camera maps between screen pixels and world units, and how the main camera is chosen.
 * MakeCamera places a camera at depth -10, drawing to the screen or to a given RenderTexture, and
 * the tests compare its conversions with values worked out from the orthographic size, which is
 * half the height of the view. Each test has its own GameLoop, made before its cameras and
 * disposed after them.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly GameLoop m_loop = new();

    public void Dispose() => m_loop.Dispose();

    private static Camera MakeCamera(Vector2 position, float rotation = 0, float size = 5, RenderTexture? target = null)
    {
        var go = new GameObject("cam");
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation;
        go.Transform.LocalZ = -10;
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = size;
        camera.TargetTexture = target;
        return camera;
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 5f, 0, 0)]
    [InlineData(3.5f, -2f, 0f, 6.4f, 0, 0)]
    [InlineData(-7f, 11f, 30f, 2f, 0, 0)]
    [InlineData(1f, 2f, -90f, 10f, 256, 128)]
    [InlineData(0f, 0f, 180f, 0.5f, 64, 300)]
    public void ScreenAndWorldPointsRoundTrip(float x, float y, float rotation, float size, int targetW, int targetH)
    {
        // A width of 0 in the test data means no texture, so the camera measures itself against
        // the screen.
        var target = targetW > 0 ? new RenderTexture(targetW, targetH) : null;
        var camera = MakeCamera(new Vector2(x, y), rotation, size, target);
        // The middle point lies outside the smaller targets, for example 530 in a height of 128,
        // so the conversion must not clamp to the target.
        foreach (var screen in new[] { new Vector2(0, 0), new Vector2(17, 530), new Vector2(camera.PixelWidth, camera.PixelHeight) })
        {
            var world = camera.ScreenToWorldPoint(screen);
            var back = camera.WorldToScreenPoint(world);
            Assert.Equal(screen.X, back.X, 2);
            Assert.Equal(screen.Y, back.Y, 2);
        }
        // The other direction, starting from the camera's own position and a point off its axes,
        // so that rotation matters.
        foreach (var world in new[] { new Vector2(x, y), new Vector2(x + 1.25f, y - 3) })
        {
            var back = camera.ScreenToWorldPoint(camera.WorldToScreenPoint(world));
            Assert.Equal(world.X, back.X, 3);
            Assert.Equal(world.Y, back.Y, 3);
        }
    }

    [Fact]
    public void TheScreenSpansTheOrthographicSizeWithBottomLeftOrigin()
    {
        var camera = MakeCamera(new Vector2(2, 1), size: 6.4f);
        // The size fixes the half height; the half width follows from the screen's shape.
        float halfWidth = 6.4f * Screen.Width / Screen.Height;

        Assert.Equal(new Vector2(2, 1), camera.ScreenToWorldPoint(new Vector2(Screen.Width / 2f, Screen.Height / 2f)));
        var topRight = camera.ScreenToWorldPoint(new Vector2(Screen.Width, Screen.Height));
        Assert.Equal(2 + halfWidth, topRight.X, 4);
        // Centre Y 1 plus and minus 6.4 gives 7.4 at the top and -5.4 at the bottom.
        Assert.Equal(1 + 6.4f, topRight.Y, 4);
        var bottomLeft = camera.ScreenToWorldPoint(Vector2.Zero);
        Assert.Equal(1 - 6.4f, bottomLeft.Y, 4);

        // Depth: a screen point's z is the distance in front of the camera.
        var p = camera.ScreenToWorldPoint(new Vector3(0, 0, 10));
        Assert.Equal(0, p.Z, 4);
        Assert.Equal(10, camera.WorldToScreenPoint(new Vector3(5, 5, 0)).Z, 4);
    }

    [Fact]
    public void AnOffCenterProjectionFillsTheWholeTargetWithItsRectangle()
    {
        var camera = MakeCamera(Vector2.Zero, target: new RenderTexture(100, 50));
        camera.SetOffCenterProjection(-1, 3, 2, 10);

        // The rectangle's width of 4 fills 100 pixels and its height of 8 fills 50, so X gets 25
        // pixels per unit and Y only 6.25: the picture is stretched, not letterboxed.
        Assert.Equal(new Vector2(0, 0), camera.WorldToScreenPoint(new Vector2(-1, 2)));
        Assert.Equal(new Vector2(100, 50), camera.WorldToScreenPoint(new Vector2(3, 10)));
        Assert.Equal(new Bounds2D(new Vector2(-1, 2), new Vector2(3, 10)), camera.WorldBounds);
        // Left equal to right leaves no width to project, which is refused.
        Assert.Throws<ArgumentException>(() => camera.SetOffCenterProjection(1, 1, 0, 1));

        camera.ResetProjection();
        // With the ordinary projection back, the camera's own position lands in the middle of the
        // 100 by 50 target.
        Assert.Equal(new Vector2(50, 25), camera.WorldToScreenPoint(Vector2.Zero));
    }

    [Fact]
    public void MainIsTheTaggedCameraWithTheLowestDepth()
    {
        var untagged = MakeCamera(Vector2.Zero);
        var high = MakeCamera(Vector2.Zero);
        high.GameObject.Tag = Camera.MainCameraTag;
        high.Depth = 3;
        var low = MakeCamera(Vector2.Zero);
        low.GameObject.Tag = Camera.MainCameraTag;
        low.Depth = 1;

        Assert.Same(low, Camera.Main);
        // A disabled camera no longer counts, so the next tagged one by depth takes over.
        low.Enabled = false;
        Assert.Same(high, Camera.Main);
        Assert.Contains(untagged, Camera.AllCameras);
    }
}
