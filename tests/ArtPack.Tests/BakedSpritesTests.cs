/*
 * Renders each SVG source again and compares it, pixel by pixel, with what SpriteLibrary returns
 * for the same name. The resource root and the library are static state, so the constructor points
 * them at the repository's assets and Dispose restores the root before it reloads the library.
 */
using Engine.Assets;
using Engine.Rendering;
using Tools.ArtPack;

namespace ArtPack.Tests;

/// <summary>What the game's sprite lookup cuts from the shipped atlases is the picture its source draws, upright.</summary>
public sealed class BakedSpritesTests : IDisposable
{
    private static readonly string s_repository = Tools.RepositoryRoot.Find(AppContext.BaseDirectory)
        ?? throw new DirectoryNotFoundException("no repository above the test's folder");

    /// <summary>
    /// Field initialisers run before the constructor's body, so this holds the root from before it
    /// is replaced.
    /// </summary>
    private readonly string m_previousRoot = Resources.Root;

    public BakedSpritesTests()
    {
        Resources.Root = Path.Combine(s_repository, "assets");
        SpriteLibrary.IndexPath = SpriteLibrary.DefaultIndexPath;
    }

    public void Dispose()
    {
        Resources.Root = m_previousRoot;
        SpriteLibrary.Reload();
    }

    [Fact]
    public void Every_shipped_sprite_loads_as_the_picture_of_its_source()
    {
        var names = SpriteLibrary.Names;
        Assert.NotEmpty(names);
        var source = Path.Combine(s_repository, "art");
        var atlases = ArtManifest.Read(Path.Combine(source, "ArtPack.json")).atlases;
        foreach (var name in names)
        {
            Assert.True(SpriteLibrary.TryGet(name, out var sprite), name);
            // Two sources of one name in different folders make SingleOrDefault throw, so names
            // must be unique across the whole art folder.
            var file = Directory.GetFiles(source, name + ".svg", SearchOption.AllDirectories).SingleOrDefault();
            if (file == null) continue; // a variant of another source
            string folder = Path.GetFileName(Path.GetDirectoryName(file))!;
            // The source's immediate folder picks its atlas entry, whose scale decides the
            // rendered size; a folder with no entry, or with two, throws.
            var picture = SvgSource.Render(name, File.ReadAllText(file), atlases.Single(a => a.folder == folder).scale);
            Assert.Equal((picture.Width, picture.Height), ((int)sprite.Rect.Width, (int)sprite.Rect.Height));
            var texture = (Texture2D)sprite.Texture;
            int worst = 0;
            for (int y = 0; y < picture.Height; y++)
                for (int x = 0; x < picture.Width; x++)
                {
                    // The picture's rows run down from the top; the texture's run up from the bottom.
                    var c = texture.GetPixel((int)sprite.Rect.X + x, (int)sprite.Rect.Y + picture.Height - 1 - y);
                    // Four bytes per pixel, red first and alpha last: in a picture 10 wide, pixel
                    // (3, 2) starts at byte 92 and has its alpha at 95.
                    int i = (y * picture.Width + x) * 4;
                    // Red is skipped where the texture is fully clear, since colour there is not
                    // visible; alpha is compared everywhere.
                    worst = Math.Max(worst, Math.Max(Math.Abs(c.a - picture.Rgba[i + 3]), c.a == 0 ? 0 : Math.Abs(c.r - picture.Rgba[i])));
                }
            Assert.True(worst <= 48, $"{name} differs from its source by {worst} levels");
        }
    }
}
