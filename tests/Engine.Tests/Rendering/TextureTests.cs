/*
 * Covers the path of a picture from PNG bytes to the draw list: encoding and decoding, loading
 * into textures, cutting sprites, giving renderers materials and collecting what a camera draws.
 * Pixel rows count from the bottom throughout, which several tests check by reading single pixels.
 * Bad image data and bad paths are expected to come back as false or null with a message, while
 * bad arguments to Sprite.Create throw. The tests that create game objects first start a GameLoop
 * and dispose it at the end.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class TextureTests
{
    /// <summary>
    /// Blue is half transparent, so a lost alpha channel shows up as a different colour.
    /// </summary>
    private static readonly Color32 Red = new(255, 0, 0, 255), Blue = new(0, 0, 255, 128);

    [Fact]
    public void PngKeepsPixelsAndTheirOrientation()
    {
        // 3×2 image: bottom row red, top row blue (half transparent).
        var pixels = new[] { Red, Red, Red, Blue, Blue, Blue };
        var png = Png.Encode(3, 2, pixels);

        var image = Png.Decode(png);

        Assert.Equal((3, 2), (image.Width, image.Height));
        Assert.Equal(pixels, image.Pixels);
        var texture = new Texture2D(1, 1);
        Assert.True(texture.LoadImage(png));
        // Pixel (0, 1) is index 1 * 3 + 0 = 3, the first blue one; (2, 0) is index 2, the last red
        // one.
        Assert.Equal(Blue, texture.GetPixel(0, 1));
        Assert.Equal(Red, texture.GetPixel(2, 0));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSmallestEncodingKeepsEveryPixelAndDropsAlphaOnlyWhenAllIsOpaque(bool translucent)
    {
        // A gradient with noise and flat runs, so every row filter has something to win on.
        var pixels = new Color32[37 * 23];
        // The fixed seed repeats the same noise on each run, which keeps the size comparison below
        // stable.
        var random = new Random(5);
        for (int i = 0; i < pixels.Length; i++)
        {
            int x = i % 37, y = i / 37;
            // Bands of nine columns alternate: 0 to 8 gradient, 9 to 17 noise, and so on. The
            // largest products, 36 * 7 = 252 and 22 * 11 = 242, still fit a byte.
            pixels[i] = (x / 9) % 2 == 0
                ? new Color32((byte)(x * 7), (byte)(y * 11), (byte)(x + y), 255)
                : new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255);
        }
        // A single translucent pixel, at column 26 of row 2, must be enough to keep the alpha
        // channel.
        if (translucent) pixels[100] = Blue;

        var small = Png.Encode(37, 23, pixels, smallest: true);

        Assert.Equal(pixels, Png.Decode(small).Pixels);
        // Offset 25 follows the 8-byte signature, the chunk's length and type (8), width and
        // height (8) and the bit depth (1).
        Assert.Equal(translucent ? 6 : 2, small[25]); // the header's colour type: RGBA or RGB
        Assert.True(small.Length < Png.Encode(37, 23, pixels).Length);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13 })] // signature, then a chunk cut short
    public void BrokenPngDataIsRefusedWithoutThrowing(byte[] data)
    {
        Assert.False(Png.TryDecode(data, out _, out var error));
        Assert.NotEmpty(error);
        var texture = new Texture2D(2, 2);
        Assert.False(texture.LoadImage(data));
        // A refused load leaves the texture at its earlier size.
        Assert.Equal((2, 2), (texture.Width, texture.Height));
    }

    [Fact]
    public void AnImageTooLargeToDecodeIsRefusedFromItsHeader()
    {
        // The width is stored in bytes 16 to 19, highest byte first, so setting the first to 0x7F
        // turns 1 into 0x7F000001, about 2.1 billion.
        var png = Png.Encode(1, 1, [Red]);
        // Rewrite the header's width to something absurd; the checksum is not what stops it.
        png[16] = 0x7F;
        Assert.False(Png.TryDecode(png, out _, out var error));
        Assert.Contains("out of range", error);
    }

    [Fact]
    public void ShippedSpriteLoadsUprightFromTheAssetsFolder()
    {
        var sprite = Sprite.Load("sprites/flag.png", pixelsPerUnit: 32);

        Assert.NotNull(sprite);
        // 2 units at 32 pixels each means a 64×64 picture, and the bounds from -1 to 1 show that
        // the default pivot is the centre.
        Assert.Equal(new Vector2(2, 2), sprite.WorldSize);
        Assert.Equal(new Bounds2D(new Vector2(-1, -1), new Vector2(1, 1)), sprite.Bounds);
        var texture = (Texture2D)sprite.Texture;
        // The flag cloth is near the top of the picture, the grey base at the bottom.
        var cloth = texture.GetPixel(20, 63 - 12);
        // Subtracting from 63 turns a row counted from the top into one counted from the bottom:
        // 57 becomes 6.
        var stoneBase = texture.GetPixel(20, 63 - 57);
        Assert.True(cloth.r > 150, $"expected the red or yellow cloth near the top, got {cloth}");
        // Grey means that red and blue are nearly equal, whatever the brightness.
        Assert.InRange(stoneBase.r - stoneBase.b, -20, 20);
        // Loading the path again, even with another scale, shares the texture already loaded.
        Assert.Same(sprite.Texture, Sprite.Load("sprites/flag.png")!.Texture);
    }

    [Theory]
    [InlineData("../Engine.Tests.dll")]
    [InlineData("/etc/passwd")]
    [InlineData("sprites/../../secret.png")]
    [InlineData("sprites/missing.png")]
    [InlineData("fonts/DejaVuSans-LICENSE.txt")]
    public void SpritePathsOutsideTheAssetsOrNotImagesGiveNullAndALogEntry(string path)
    {
        // The capture must be open before the load, because the reason for the null is found only
        // in the log.
        using var capture = new Platform.LogCapture();
        Assert.Null(Sprite.Load(path));
        Assert.Contains(capture.Entries, e => e.Type == LogType.Error && e.Message.Contains(path, StringComparison.Ordinal));
    }

    [Fact]
    public void SpritesOutsideTheirTextureOrWithoutScaleAreRefused()
    {
        var texture = new Texture2D(8, 8);
        // The rectangle would end at 4 + 8 = 12 in a texture of 8.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(texture, new Rect(4, 4, 8, 8), Vector2.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(texture, new Rect(0, 0, 8, 8), Vector2.Zero, 0));
        // The borders on the two sides take 3 + 2 = 5 pixels of a sprite 4 wide.
        Assert.Throws<ArgumentOutOfRangeException>(() => Sprite.Create(texture, new Rect(0, 0, 4, 4), Vector2.Zero, 1, new Vector4(3, 0, 2, 0)));
        var s = Sprite.Create(texture, new Rect(0, 4, 4, 4), new Vector2(0, 0), 4);
        // Pixel edges divided by the texture size: 0/8 and 4/8, then 4/8 and 8/8.
        Assert.Equal((new Vector2(0, 0.5f), new Vector2(0.5f, 1f)), s.UvRect);
    }

    [Fact]
    public void MaterialInstancesLeaveTheSharedMaterialAlone()
    {
        using var loop = new GameLoop();
        var shared = new Material { Name = "Stone", Color = Color.Gray };
        shared.SetFloat("Percent", 0.5f);
        var a = new GameObject("a").AddComponent<SpriteRenderer>();
        var b = new GameObject("b").AddComponent<SpriteRenderer>();
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;

        // Reading Material gives this renderer its own copy, so the writes here miss the shared
        // one. From then on SharedMaterial returns that copy too, as the last assertion shows.
        a.Material.SetFloat("Percent", 1f);
        a.Material.Color = Color.Red;

        Assert.Equal(0.5f, shared.GetFloat("Percent"));
        Assert.Equal(Color.Gray, b.SharedMaterial!.Color);
        Assert.Equal(1f, a.SharedMaterial!.GetFloat("Percent"));
        Assert.Same(a.Material, a.SharedMaterial);
    }

    [Fact]
    public void A_camera_drawing_into_a_texture_leaves_out_what_lies_outside_its_view()
    {
        using var loop = new GameLoop();
        var sprite = Sprite.Create(new Texture2D(100, 100), new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f));
        SpriteRenderer At(string name, float x)
        {
            var r = new GameObject(name).AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.Transform.LocalPosition = new Vector2(x, 0);
            return r;
        }
        var near = At("near", 0f);
        // The centre lies beyond the right limit of 5, but part of the sprite reaches into view,
        // so culling by centre alone would wrongly drop it.
        var edge = At("edge", 5.4f);
        var far = At("far", 50f);
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.SetOffCenterProjection(-5, 5, -5, 5);
        // Without a target texture nothing is left out, not even the sprite at 50.
        Assert.Equal(3, RenderPipeline.CollectDrawList(camera).Count);
        camera.TargetTexture = new RenderTexture(64, 64);
        // Sorting by x keeps the test independent of the order in which the list is drawn.
        Assert.Equal(new Renderer[] { near, edge }, RenderPipeline.CollectDrawList(camera).OrderBy(r => r.Transform.LocalPosition.X).ToArray());
        _ = far;
    }
}
