/*
 * Checks looking up sprites by name against a real index file and atlas image on disk. The
 * constructor writes both into a temporary folder and points the static Resources.Root at it, so a
 * test starts from the same small library. The index mixes two good entries with four faulty ones,
 * and the tests ask which names resolve, which fall back to a placeholder and what is logged.
 * Because the root and the library are static state, Dispose has to put them back after a test.
 */
using System.Numerics;
using Engine.Assets;
using Engine.Platform;
using Engine.Rendering;
using Engine.Tests.Platform;

namespace Engine.Tests.Rendering;

public sealed class SpriteLibraryTests : IDisposable
{
    private static readonly Color32 Red = new(255, 0, 0, 255), Green = new(0, 255, 0, 255);
    private readonly string m_previousRoot = Resources.Root;
    private readonly TempFolder m_folder = new();

    public SpriteLibraryTests()
    {
        // An 8×4 atlas: the top two rows red, the bottom two green.
        var pixels = new Color32[8 * 4];
        // Pixel arrays start at the bottom row. With 8 pixels to a row, indices 0 to 15 are rows 0
        // and 1, the lower half.
        for (int i = 0; i < pixels.Length; i++) pixels[i] = i < 16 ? Green : Red;
        Directory.CreateDirectory(m_folder.File("Art"));
        File.WriteAllBytes(m_folder.File("Art/Atlas.png"), Png.Encode(8, 4, pixels));
        // Faults on purpose: the second Top repeats a name, Outside ends at x = 6 + 4 = 10 in an
        // atlas 8 wide, NoAtlas points at entry 7 of a list of two, and LostAtlas uses an image
        // that is not written. Bottom leaves out the optional keys.
        File.WriteAllText(m_folder.File("Art/Sprites.json"), """
            {
              "atlases": [ { "file": "Art/Atlas.png", "width": 8, "height": 4 }, { "file": "Art/Gone.png", "width": 8, "height": 8 } ],
              "sprites": [
                { "name": "Top", "atlas": 0, "x": 0, "y": 0, "width": 4, "height": 2, "pivotX": 0.5, "pivotY": 0, "border": [1, 0, 1, 0], "pixelsPerUnit": 2 },
                { "name": "Bottom", "atlas": 0, "x": 4, "y": 2, "width": 4, "height": 2 },
                { "name": "Top", "atlas": 0, "x": 4, "y": 0, "width": 1, "height": 1 },
                { "name": "Outside", "atlas": 0, "x": 6, "y": 2, "width": 4, "height": 4 },
                { "name": "NoAtlas", "atlas": 7, "x": 0, "y": 0, "width": 1, "height": 1 },
                { "name": "LostAtlas", "atlas": 1, "x": 0, "y": 0, "width": 1, "height": 1 }
              ]
            }
            """);
        Resources.Root = m_folder.Path;
        SpriteLibrary.IndexPath = SpriteLibrary.DefaultIndexPath;
    }

    public void Dispose()
    {
        // The root goes back before the reload, so nothing read afterwards comes from the
        // temporary folder, which is deleted last.
        Resources.Root = m_previousRoot;
        SpriteLibrary.Reload();
        m_folder.Dispose();
    }

    [Fact]
    public void A_named_sprite_is_cut_from_its_atlas_counting_rows_from_the_top()
    {
        var top = SpriteLibrary.Get("Top");

        Assert.Equal("Top", top.Name);
        Assert.False(SpriteLibrary.IsPlaceholder(top));
        // The index counts y from the top, the rectangle from the bottom: 4 - 0 - 2 = 2. For
        // Bottom it is 4 - 2 - 2 = 0.
        Assert.Equal(new Rect(0, 2, 4, 2), top.Rect);
        var texture = (Texture2D)top.Texture;
        Assert.Equal(Red, texture.GetPixel((int)top.Rect.X, (int)top.Rect.Y));
        Assert.Equal(new Vector2(0.5f, 0), top.Pivot);
        Assert.Equal(new Vector4(1, 0, 1, 0), top.Border);
        // 4×2 pixels at 2 pixels per unit.
        Assert.Equal(new Vector2(2, 1), top.WorldSize);

        Assert.True(SpriteLibrary.TryGet("Bottom", out var bottom));
        Assert.Same(top.Texture, bottom.Texture);
        Assert.Equal(Green, texture.GetPixel((int)bottom.Rect.X, (int)bottom.Rect.Y));
        Assert.Same(bottom, SpriteLibrary.Get("Bottom"));
    }

    [Theory]
    [InlineData("Nowhere")]
    [InlineData("Outside")]
    [InlineData("NoAtlas")]
    [InlineData("LostAtlas")]
    [InlineData("")]
    public void A_name_without_a_drawable_sprite_gives_a_placeholder_and_one_warning(string name)
    {
        using var log = new LogCapture();

        Assert.False(SpriteLibrary.TryGet(name, out _));
        // TryGet only answers false; the warning belongs to Get, so the single one counted below
        // comes from there.
        Assert.DoesNotContain(log.Entries, e => e.Type == LogType.Warning);

        var first = SpriteLibrary.Get(name);
        var second = SpriteLibrary.Get(name);

        Assert.True(SpriteLibrary.IsPlaceholder(first));
        Assert.Same(first, second);
        Assert.Single(log.Entries, e => e.Type == LogType.Warning && e.Message.Contains($"'{name}'"));
        // Either colour is accepted, so the test does not depend on which one the placeholder has
        // in its corner.
        Assert.Contains(first.Texture is Texture2D t ? t.GetPixel(0, 0) : default, new[] { new Color32(255, 0, 255, 255), new Color32(40, 0, 40, 255) });
    }

    [Fact]
    public void Names_lists_each_usable_name_once_and_a_duplicate_is_reported()
    {
        // The capture has to start before Names is asked for, since reading the index is what logs
        // the errors.
        using var log = new LogCapture();

        var names = SpriteLibrary.Names;

        // Outside and LostAtlas are listed although they cannot be drawn; only the entry with an
        // impossible atlas number is dropped.
        Assert.Equal(["Top", "Bottom", "Outside", "LostAtlas"], names);
        Assert.Contains(log.Entries, e => e.Type == LogType.Error && e.Message.Contains("'Top' is listed twice"));
        Assert.Contains(log.Entries, e => e.Type == LogType.Error && e.Message.Contains("atlas 7"));
    }

    [Fact]
    public void Another_assets_root_is_read_afresh_without_a_reload()
    {
        Assert.False(SpriteLibrary.IsPlaceholder(SpriteLibrary.Get("Top")));
        using var other = new TempFolder();
        // Changing the root is enough: the same name turns into a placeholder here and into the
        // real sprite again once the root returns.
        Resources.Root = other.Path;

        Assert.True(SpriteLibrary.IsPlaceholder(SpriteLibrary.Get("Top")));
        Resources.Root = m_folder.Path;
        Assert.False(SpriteLibrary.IsPlaceholder(SpriteLibrary.Get("Top")));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("{ not json")]
    public void A_missing_or_broken_index_is_logged_and_every_sprite_is_a_placeholder(string? index)
    {
        // A null case stands for the missing file, any other text replaces its content.
        if (index == null) File.Delete(m_folder.File("Art/Sprites.json"));
        else File.WriteAllText(m_folder.File("Art/Sprites.json"), index);
        // The root stays the same here, so the changed file needs an explicit reload.
        SpriteLibrary.Reload();
        using var log = new LogCapture();

        Assert.True(SpriteLibrary.IsPlaceholder(SpriteLibrary.Get("Top")));
        Assert.Empty(SpriteLibrary.Names);
        // Get and Names both need the index, yet the failure is logged once.
        Assert.Single(log.Entries, e => e.Type == LogType.Error && e.Message.Contains("sprite index"));
    }
}
