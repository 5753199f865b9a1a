/*
 * Tests the baking of SVG sources into atlases, an index and single pictures. Bake builds the
 * results in memory, Check lists where the files under assets differ from them, and Write brings
 * those files into line. Tests that alter files first call MakeCopy and work in a temporary
 * folder, which Dispose deletes; the repository itself is only read. Other tests call SvgSource
 * directly on short SVG texts. In the theories, a null fault means the input must be accepted, and
 * any other value is a part of the expected message.
 */
using Tools.ArtPack;

namespace ArtPack.Tests;

/// <summary>The baked art against its sources, on the repository itself and on a copy that is changed.</summary>
public sealed class ArtBakerTests : IDisposable
{
    /// <summary>
    /// The rectangle spans 3 to 21 across and 3 to 13 down, and its outline reaches 2 pixels
    /// further out, so the corner pixel stays empty. Tests replace the fill and the stroke width by
    /// their exact text, so both must keep this spelling.
    /// </summary>
    private const string Ok = """
        <svg xmlns="http://www.w3.org/2000/svg" width="24" height="16">
          <rect x="3" y="3" width="18" height="10" fill="#E8473F" stroke="#2B2135" stroke-width="4"/>
        </svg>
        """;

    private static readonly string s_repository = Tools.RepositoryRoot.Find(AppContext.BaseDirectory)
        ?? throw new DirectoryNotFoundException("no repository above the test's folder");

    /// <summary>
    /// xUnit makes a new instance for each test case, so each one gets a folder of its own and
    /// cases cannot see each other's changes.
    /// </summary>
    private readonly string m_copy = Directory.CreateTempSubdirectory("artpack-").FullName;

    public void Dispose() => Directory.Delete(m_copy, recursive: true);

    [Fact]
    public void The_committed_atlases_and_index_are_what_the_sources_give()
    {
        // The problems go into the assertion's message, so a failure names the stale files as well
        // as the command to run.
        var problems = ArtBaker.Check(s_repository, ArtBaker.Bake(s_repository));
        Assert.True(problems.Count == 0, "run `dotnet run --project tools/ArtPack` and commit assets/Art:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void The_check_fails_when_a_source_changes_and_a_bake_makes_it_pass_again()
    {
        MakeCopy();
        var life = Path.Combine(m_copy, "art", "icons", "Life.svg");
        // Life.svg has to contain this colour; otherwise nothing is replaced and the source is not
        // changed at all.
        File.WriteAllText(life, File.ReadAllText(life).Replace("#E8473F", "#3F8FE6", StringComparison.Ordinal));

        // The new bake is held against the old files, since Bake writes nothing; only the Write
        // below updates them.
        var stale = ArtBaker.Check(m_copy, ArtBaker.Bake(m_copy));

        Assert.Contains(stale, p => p.StartsWith("Art/Sprites.json", StringComparison.Ordinal));
        Assert.Contains(stale, p => p.StartsWith("Art/Icons.png", StringComparison.Ordinal));
        ArtBaker.Write(m_copy, ArtBaker.Bake(m_copy));
        Assert.Empty(ArtBaker.Check(m_copy, ArtBaker.Bake(m_copy)));
    }

    [Fact]
    public void The_check_fails_on_an_edited_atlas_image_and_on_one_no_source_makes()
    {
        MakeCopy();
        // Baked once, before the files are touched, so both checks and the write compare against
        // the same expected result.
        var bake = ArtBaker.Bake(m_copy);
        var (path, picture) = bake.Images.First(i => i.Path.EndsWith("Wood.png", StringComparison.Ordinal));
        // The pixels are cloned because the bake's own picture must stay unchanged for the
        // comparison below.
        var painted = new Picture(picture.Width, picture.Height, (byte[])picture.Rgba.Clone());
        // Turns the first 20 rows opaque white: four bytes a pixel, width times four bytes a row.
        // The atlas must be at least 20 rows high, or the fill runs out of range.
        Array.Fill(painted.Rgba, (byte)255, 0, picture.Width * 4 * 20);
        File.WriteAllBytes(Path.Combine(m_copy, "assets", path), ArtBaker.Encode(painted));
        // A well-formed image under a name that the bake does not contain, so the name alone makes
        // it a problem.
        File.WriteAllBytes(Path.Combine(m_copy, "assets", "Art", "Leftover.png"), ArtBaker.Encode(picture));

        var problems = ArtBaker.Check(m_copy, bake);

        Assert.Contains(problems, p => p.StartsWith(path + ": ", StringComparison.Ordinal) && p.Contains("pixels differ", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("Art/Leftover.png", StringComparison.Ordinal));
        ArtBaker.Write(m_copy, bake);
        // Write also removes what no source makes; overwriting the known images would leave this
        // file behind.
        Assert.False(File.Exists(Path.Combine(m_copy, "assets", "Art", "Leftover.png")));
        Assert.Empty(ArtBaker.Check(m_copy, bake));
    }

    /// <summary>
    /// The first case passes. The second is one step off in blue, so near matches are refused; the
    /// third is a colour name where a hex value is needed; the fourth changes only the outline.
    /// </summary>
    [Theory]
    [InlineData("#E8473F", "4", null)]
    [InlineData("#E8473E", "4", "not in the palette")]
    [InlineData("red", "4", "not a palette colour")]
    [InlineData("#E8473F", "3", "every outline is 4")]
    public void Sources_keep_to_the_palette_and_the_one_outline_width(string fill, string width, string? fault)
    {
        var palette = new Palette(new Dictionary<string, uint> { ["Ink"] = 0x2B2135, ["Red"] = 0xE8473F });
        var svg = Ok.Replace("#E8473F", fill, StringComparison.Ordinal).Replace("stroke-width=\"4\"", $"stroke-width=\"{width}\"", StringComparison.Ordinal);

        var faults = SvgSource.Lint("Test.svg", svg, palette, "Ink", 4);

        // Other faults may be listed too; only the expected one is looked for.
        if (fault == null) Assert.Empty(faults);
        else Assert.Contains(faults, f => f.Contains(fault, StringComparison.Ordinal));
    }

    [Fact]
    public void Properties_set_on_a_group_or_in_a_style_count_and_a_source_needs_a_pixel_size()
    {
        var palette = new Palette(new Dictionary<string, uint> { ["Ink"] = 0x2B2135 });
        // The circle has no stroke of its own, so a width of 2 can be found only by following the
        // group's properties down.
        const string grouped = """<svg xmlns="http://www.w3.org/2000/svg" width="8" height="8"><g stroke="#2B2135" stroke-width="2"><circle cx="4" cy="4" r="2"/></g></svg>""";
        // The fill stands in a style, with a space after the colon, yet the message names it in
        // attribute form.
        const string styled = """<svg xmlns="http://www.w3.org/2000/svg" width="8" height="8"><circle cx="4" cy="4" r="2" style="stroke-width:4; fill: #00FF00"/></svg>""";
        const string sizeless = """<svg xmlns="http://www.w3.org/2000/svg" width="100%" height="8"/>""";

        Assert.Contains(SvgSource.Lint("G.svg", grouped, palette, "Ink", 4), f => f.Contains("outline 2 wide", StringComparison.Ordinal));
        Assert.Contains(SvgSource.Lint("C.svg", styled, palette, "Ink", 4), f => f.Contains("fill=\"#00FF00\" is not in the palette", StringComparison.Ordinal));
        Assert.Contains(SvgSource.Lint("S.svg", sizeless, palette, "Ink", 4), f => f.Contains("whole-pixel width and height", StringComparison.Ordinal));
    }

    [Fact]
    public void A_baked_source_is_drawn_at_its_own_size_with_straight_alpha()
    {
        var picture = SvgSource.Render("Ok.svg", Ok);

        Assert.Equal((24, 16), (picture.Width, picture.Height));
        // Row 8, column 12 of a picture 24 wide: (8 × 24 + 12) × 4 = 816, the first of that
        // pixel's four bytes. It lies inside the outline, so it has the plain fill colour.
        int centre = (8 * 24 + 12) * 4;
        Assert.Equal(new byte[] { 0xE8, 0x47, 0x3F, 255 }, picture.Rgba[centre..(centre + 4)]);
        Assert.Equal(new byte[] { 0, 0, 0, 0 }, picture.Rgba[0..4]);
    }

    /// <summary>
    /// Scale 5 is out of range. The last case has neither scale nor tint, so it would only repeat
    /// its source and is refused.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "LifeHuge", "source": "Life", "scale": 3 }""", null)]
    [InlineData("""{ "name": "LifeHuge", "source": "Life", "scale": 3, "tint": "TierTwo" }""", null)]
    [InlineData("""{ "name": "LifeHuge", "source": "Life", "scale": 5 }""", "not 1 to 4")]
    [InlineData("""{ "name": "LifeHuge", "source": "Life" }""", "its source again")]
    public void A_scaled_variant_is_its_source_drawn_again_larger(string variant, string? fault)
    {
        MakeCopy();
        var manifest = Path.Combine(m_copy, "art", "ArtPack.json");
        // Puts the variant first in the list, with a comma after it for the entries that follow.
        // The manifest must contain the searched text exactly, or nothing is inserted and the
        // assertions below fail.
        File.WriteAllText(manifest, File.ReadAllText(manifest).Replace("\"variants\": [", "\"variants\": [\n    " + variant + ",", StringComparison.Ordinal));

        if (fault != null)
        {
            Assert.Contains(fault, Assert.Throws<ArtException>(() => ArtBaker.Bake(m_copy)).Message);
            return;
        }
        var index = Engine.Serialization.Json.Deserialize<Engine.Rendering.SpriteIndex>(ArtBaker.Bake(m_copy).IndexText)!;
        var life = index.sprites.Single(s => s.name == "Life");
        var huge = index.sprites.Single(s => s.name == "LifeHuge");
        Assert.Equal((life.width * 3, life.height * 3), (huge.width, huge.height));
        Assert.Equal(life.source, huge.source);
        // Both sprites name the same source, yet their hashes differ, so a change of scale alone
        // shows up in the index.
        Assert.NotEqual(life.sourceHash, huge.sourceHash);
    }

    /// <summary>
    /// A side of 96 pixels becomes 144 at 1.5 but 124.8 at 1.3, which is refused. At 5 it would be
    /// a whole 480, so there the range alone is at fault.
    /// </summary>
    [Theory]
    [InlineData("1.5", null)]
    [InlineData("1.3", "not a whole number of pixels")]
    [InlineData("5", "not 1 to 4")]
    public void A_scaled_atlas_draws_each_source_and_its_scaled_variants_that_much_larger(string scale, string? fault)
    {
        MakeCopy();
        var manifest = Path.Combine(m_copy, "art", "ArtPack.json");
        // Baked before the manifest changes, as the sizes to compare with.
        string before = ArtBaker.Bake(m_copy).IndexText;
        // The largest atlas size is raised along with the scale, to leave room for the larger
        // sprites.
        File.WriteAllText(manifest, File.ReadAllText(manifest).Replace("\"folder\": \"icons\", \"maxSize\": 1024", $"\"folder\": \"icons\", \"maxSize\": 4096, \"scale\": {scale}", StringComparison.Ordinal));

        if (fault != null)
        {
            Assert.Contains(fault, Assert.Throws<ArtException>(() => ArtBaker.Bake(m_copy)).Message);
            return;
        }
        var was = Engine.Serialization.Json.Deserialize<Engine.Rendering.SpriteIndex>(before)!.sprites.ToDictionary(s => s.name);
        var now = Engine.Serialization.Json.Deserialize<Engine.Rendering.SpriteIndex>(ArtBaker.Bake(m_copy).IndexText)!.sprites.ToDictionary(s => s.name);
        // Life is an icon; CoinLarge is Coin drawn twice as large; King lives in another atlas.
        Assert.Equal((was["Life"].width * 1.5f, was["Life"].height * 1.5f), (now["Life"].width, now["Life"].height));
        Assert.NotEqual(was["Life"].sourceHash, now["Life"].sourceHash);
        // The two scales multiply: a variant drawn at 2 in an atlas at 1.5 comes out at 3 times
        // its source's size.
        Assert.Equal((was["CoinLarge"].width * 1.5f, was["CoinLarge"].height * 1.5f), (now["CoinLarge"].width, now["CoinLarge"].height));
        Assert.Equal((was["King"].width, was["King"].height), (now["King"].width, now["King"].height));
    }

    /// <summary>
    /// The refused cases are a source that does not exist, a path that climbs out of its folder, a
    /// path inside the atlases' own Art folder, and a scale out of range.
    /// </summary>
    [Theory]
    [InlineData("""{ "file": "Notifications/heart.png", "source": "icons/Life.svg", "scale": 2 }""", null)]
    [InlineData("""{ "file": "Notifications/heart.png", "source": "icons/Missing.svg" }""", "no source")]
    [InlineData("""{ "file": "../heart.png", "source": "icons/Life.svg" }""", "a PNG of its own")]
    [InlineData("""{ "file": "Art/heart.png", "source": "icons/Life.svg" }""", "a PNG of its own")]
    [InlineData("""{ "file": "Notifications/heart.png", "source": "icons/Life.svg", "scale": 5 }""", "not 1 to 4")]
    public void A_picture_is_its_source_baked_alone_into_a_file_of_its_own(string picture, string? fault)
    {
        MakeCopy();
        var manifest = Path.Combine(m_copy, "art", "ArtPack.json");
        File.WriteAllText(manifest, File.ReadAllText(manifest).Replace("\"pictures\": [", "\"pictures\": [\n    " + picture + ",", StringComparison.Ordinal));

        if (fault != null)
        {
            Assert.Contains(fault, Assert.Throws<ArtException>(() => ArtBaker.Bake(m_copy)).Message);
            return;
        }
        var bake = ArtBaker.Bake(m_copy);
        var heart = bake.Images.Single(i => i.Path == "Notifications/heart.png").Image;
        // Scale 2 gives 192, so Life.svg is 96 by 96; a new size for that icon has to be followed
        // here.
        Assert.Equal((192, 192), (heart.Width, heart.Height));
        // Its own file, not a sprite of an atlas.
        Assert.DoesNotContain("heart", bake.IndexText, StringComparison.Ordinal);
    }

    [Fact]
    public void The_notification_icons_ship_as_pictures_of_their_own()
    {
        // Looks in the repository itself and only for the files' presence, not their pixels.
        foreach (var name in new[] { "life", "chest", "app_icon" })
            Assert.True(File.Exists(Path.Combine(s_repository, "assets", "Notifications", name + ".png")), name + " is not shipped");
    }

    /// <summary>
    /// Copies the sources and the baked atlases but not assets/Notifications, so a test that needs
    /// those files in the copy has to write them first.
    /// </summary>
    private void MakeCopy()
    {
        File.WriteAllText(Path.Combine(m_copy, "Game.slnx"), "");
        Copy(Path.Combine(s_repository, "art"), Path.Combine(m_copy, "art"));
        Copy(Path.Combine(s_repository, "assets", "Art"), Path.Combine(m_copy, "assets", "Art"));
    }

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the subfolders. File.Copy throws when the target exists, so
            // MakeCopy can run only once in a test.
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
