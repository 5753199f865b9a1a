/*
 * Turns SVG sources into atlas images and a sprite index, then brings an assets folder into line
 * with them or reports where it is not. Bake renders and packs in memory; Write or Check then
 * takes its BakeResult. Faults in the manifest and sources are collected and thrown together
 * before packing starts. Write and Check share Differences, StaleImages and Normalised, so what
 * one would change is what the other reports. Picture bytes run from the top row down and decoded
 * PNG pixels from the bottom row up, so Encode and Differences flip rows.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Engine.Rendering;
using Engine.Serialization;

namespace Tools.ArtPack;

/// <summary>What a bake makes: the index text and the atlas images, by path under the assets folder.</summary>
public sealed class BakeResult(string indexPath, string indexText, IReadOnlyList<(string Path, Picture Image)> images)
{
    public string IndexPath { get; } = indexPath;
    public string IndexText { get; } = indexText;
    /// <summary>
    /// Atlas and tiling images come first, in manifest order, then the standalone pictures.
    /// </summary>
    public IReadOnlyList<(string Path, Picture Image)> Images { get; } = images;
}

/// <summary>
/// Bakes the SVG sources under art/ into the atlases and the sprite index under assets/, and tells
/// whether the committed ones are what the sources give.
/// </summary>
public static partial class ArtBaker
{
    /// <summary>Renderers may round a pixel differently from one processor to the next; a changed source changes far more.</summary>
    private const int MaxRoundingLevels = 48;
    /// <summary>
    /// The share of pixels that may be off by more than one level: a 256x256 image has 65536
    /// pixels, so up to 131 may.
    /// </summary>
    private const double LooseFraction = 0.002;

    /// <summary>
    /// The name of a tiling sprite also becomes its file name, so the pattern lets through ASCII
    /// letters and digits alone.
    /// </summary>
    [GeneratedRegex("^[A-Z][A-Za-z0-9]*$", RegexOptions.CultureInvariant)]
    private static partial Regex SpriteName();

    /// <summary>
    /// Reads under art/ and writes nothing. The order matters: atlases first, then the variants
    /// that look up their sprites, then the check on settings, which needs the full set of names.
    /// </summary>
    public static BakeResult Bake(string repositoryRoot)
    {
        string art = Path.Combine(repositoryRoot, "art");
        var manifest = ArtManifest.Read(Path.Combine(art, "ArtPack.json"));
        var palette = Palette.Read(Path.Combine(art, "STYLE.md"));
        // "Art/Sprites.json" gives "Art", the prefix of the atlas paths in the index. Forward
        // slashes keep the index text the same on every platform.
        string folder = Path.GetDirectoryName(manifest.index)!.Replace('\\', '/');
        var faults = new List<string>();
        // One set serves all atlases and variants, so a sprite name is unique in the whole index
        // and not just within its atlas.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var atlases = new List<(AtlasSpec Spec, List<Baked> Sprites)>();

        foreach (var spec in manifest.atlases)
        {
            var dir = Path.Combine(art, spec.folder);
            // A skipped atlas adds no sprites, so variants of its sources are then reported as
            // having no source too.
            if (!Directory.Exists(dir)) { faults.Add($"atlas {spec.name}: folder art/{spec.folder} does not exist"); continue; }
            if (spec.scale is < 1 or > 4) { faults.Add($"atlas {spec.name}: the scale {spec.scale} is not 1 to 4"); continue; }
            var sprites = new List<Baked>();
            // GetFiles promises no order; sorting keeps the fault list, and which of two
            // duplicates is reported, the same from run to run.
            foreach (var file in Directory.GetFiles(dir, "*.svg").OrderBy(f => f, StringComparer.Ordinal))
            {
                string name = Path.GetFileNameWithoutExtension(file);
                string relative = Path.GetRelativePath(repositoryRoot, file).Replace('\\', '/');
                if (!SpriteName().IsMatch(name)) { faults.Add($"{relative}: a sprite name starts with a capital and has only letters and digits"); continue; }
                if (!seen.Add(name)) { faults.Add($"{relative}: the name {name} is used by another source"); continue; }
                // Line endings are unified before hashing; otherwise a checkout with CRLF would
                // give other hashes and the index would look changed.
                string text = File.ReadAllText(file).Replace("\r\n", "\n", StringComparison.Ordinal);
                var lint = SvgSource.Lint(relative, text, palette, manifest.outlineColour, manifest.outlineWidth);
                if (lint.Count > 0) { faults.AddRange(lint); continue; }
                // At scale 1 this is the hash of the text alone; at 1.5 it is the hash of that
                // hash followed by " scale 1.5", so a new scale shows in the index. The invariant
                // culture keeps the point from becoming a comma.
                var hash = spec.scale == 1 ? Hash(text) : Hash($"{Hash(text)} scale {spec.scale.ToString(System.Globalization.CultureInfo.InvariantCulture)}");
                // A failed render becomes one more fault in the list; exceptions of other types
                // end the bake at once.
                try
                {
                    sprites.Add(new Baked(name, relative, hash, SvgSource.Render(relative, text, spec.scale), text));
                }
                catch (ArtException ex)
                {
                    faults.Add(ex.Message);
                }
            }
            atlases.Add((spec, sprites));
        }

        foreach (var variant in manifest.variants)
        {
            // When nothing matches, the default tuple leaves both parts null, which the check
            // below turns into a fault.
            var (homeSpec, home) = atlases.FirstOrDefault(a => a.Sprites.Any(s => s.Name == variant.source));
            var source = home?.First(s => s.Name == variant.source);
            if (home == null || source == null) { faults.Add($"variant {variant.name}: no source sprite {variant.source}"); continue; }
            // The name is claimed here once it is well formed, so a variant can take neither a
            // source's name nor another variant's.
            if (!SpriteName().IsMatch(variant.name) || !seen.Add(variant.name)) { faults.Add($"variant {variant.name}: the name is malformed or taken"); continue; }
            if (variant.scale is < 1 or > 4) { faults.Add($"variant {variant.name}: the scale {variant.scale} is not 1 to 4"); continue; }
            uint tint = 0;
            if (variant.tint.Length > 0 && !palette.Colours.TryGetValue(variant.tint, out tint)) { faults.Add($"variant {variant.name}: the tint {variant.tint} is not in the palette"); continue; }
            if (variant.tint.Length == 0 && variant.scale == 1) { faults.Add($"variant {variant.name}: neither a tint nor a scale, so it is its source again"); continue; }
            // Starts from the source's finished image, so a variant with just a tint needs no
            // second render.
            var (image, hash) = (source.Image, source.Hash);
            // A scaled variant is drawn at its atlas's scale times its own.
            if (variant.scale != 1) (image, hash) = (SvgSource.Render(source.Source, source.Text, homeSpec.scale * variant.scale), Hash($"{hash} scale {variant.scale}"));
            // The tint comes after the scaling and its hash builds on the scaled one: first the
            // source's hash plus " scale 2", then that result plus " tint #" and six hex digits.
            if (variant.tint.Length > 0) (image, hash) = (Tinted(image, tint), Hash($"{hash} tint #{tint:X6}"));
            // The variant is packed into its source's atlas and keeps the source's path, so the
            // index points to the SVG it was drawn from.
            home.Add(new Baked(variant.name, source.Source, hash, image, source.Text));
        }
        // Runs after the variants, so settings may name a variant as well as a source.
        foreach (var name in manifest.sprites.Keys)
            if (!seen.Contains(name)) faults.Add($"art/ArtPack.json: settings for {name}, which no source makes");
        // These pictures become files of their own and get no entry in the index.
        var pictures = new List<(string, Picture)>();
        var files = new HashSet<string>(StringComparer.Ordinal);
        foreach (var picture in manifest.pictures)
        {
            string relative = "art/" + picture.source;
            // Keeps a picture inside assets and away from the atlas files: with the folder Art,
            // "Notifications/life.png" passes, while "Art/life.png" and "../life.png" do not.
            bool plain = picture.file.EndsWith(".png", StringComparison.Ordinal) && !picture.file.Contains("..", StringComparison.Ordinal)
                && !Path.IsPathRooted(picture.file) && picture.file != manifest.index && !picture.file.StartsWith(folder + "/", StringComparison.Ordinal);
            if (!plain || !files.Add(picture.file)) { faults.Add($"picture {picture.file}: a picture is a PNG of its own, once, outside {folder}/"); continue; }
            if (picture.scale is < 1 or > 4) { faults.Add($"picture {picture.file}: the scale {picture.scale} is not 1 to 4"); continue; }
            string path = Path.Combine(art, picture.source);
            if (picture.source.Contains("..", StringComparison.Ordinal) || !picture.source.EndsWith(".svg", StringComparison.Ordinal) || !File.Exists(path))
            {
                faults.Add($"picture {picture.file}: no source {relative}");
                continue;
            }
            string text = File.ReadAllText(path).Replace("\r\n", "\n", StringComparison.Ordinal);
            var lint = SvgSource.Lint(relative, text, palette, manifest.outlineColour, manifest.outlineWidth);
            if (lint.Count > 0) { faults.AddRange(lint); continue; }
            try
            {
                pictures.Add((picture.file, SvgSource.Render(relative, text, picture.scale)));
            }
            catch (ArtException ex)
            {
                faults.Add(ex.Message);
            }
        }
        // Past this point faults are no longer collected: a packing or border error throws by
        // itself.
        if (faults.Count > 0) throw new ArtException(string.Join(Environment.NewLine, faults));

        var index = new SpriteIndex();
        var atlasEntries = new List<SpriteAtlasEntry>();
        var entries = new List<SpriteEntry>();
        var images = new List<(string, Picture)>();
        foreach (var (spec, sprites) in atlases)
        {
            if (spec.repeat)
            {
                foreach (var sprite in sprites.OrderBy(s => s.Name, StringComparer.Ordinal))
                {
                    string file = $"{folder}/{sprite.Name}.png";
                    // atlasEntries.Count is the position that the next line fills, so the entry
                    // must be made before the atlas is added. The sprite covers its whole image
                    // from 0, 0 without padding, as a gap would show when it tiles.
                    entries.Add(Entry(sprite, atlasEntries.Count, new Placement(sprite.Name, 0, 0, sprite.Image.Width, sprite.Image.Height), spec, manifest));
                    atlasEntries.Add(new SpriteAtlasEntry { file = file, width = sprite.Image.Width, height = sprite.Image.Height, repeat = true });
                    images.Add((file, sprite.Image));
                }
                continue;
            }
            // An empty atlas gets neither an image nor a position in the index, so the atlases
            // after it move up by one.
            if (sprites.Count == 0) continue;
            int width, height;
            Placement[] placements;
            try
            {
                (width, height, placements) = AtlasPacker.Pack(sprites.Select(s => new PackItem(s.Name, s.Image.Width, s.Image.Height)).ToList(), manifest.padding, spec.maxSize);
            }
            catch (InvalidOperationException ex)
            {
                // Rethrown as an ArtException so that the message names the atlas.
                throw new ArtException($"atlas {spec.name}: {ex.Message}");
            }
            // New bytes are zero, so the padding around sprites stays transparent.
            var atlas = new Picture(width, height, new byte[width * height * 4]);
            var byName = sprites.ToDictionary(s => s.Name, StringComparer.Ordinal);
            // Placements come in packing order, tallest first; sorting by name keeps the order of
            // the entries steady when a sprite's size changes.
            foreach (var placement in placements.OrderBy(p => p.Name, StringComparer.Ordinal))
            {
                var sprite = byName[placement.Name];
                Blit(sprite.Image, atlas, placement.X, placement.Y);
                entries.Add(Entry(sprite, atlasEntries.Count, placement, spec, manifest));
            }
            string atlasFile = $"{folder}/{spec.name}.png";
            atlasEntries.Add(new SpriteAtlasEntry { file = atlasFile, width = width, height = height });
            images.Add((atlasFile, atlas));
        }
        images.AddRange(pictures);
        index.atlases = atlasEntries.ToArray();
        index.sprites = entries.ToArray();
        // LF line ends and one final LF are the form that Write saves and that both Write and
        // Check compare with.
        return new BakeResult(manifest.index, Json.Serialize(index, indented: true).Replace("\r\n", "\n", StringComparison.Ordinal) + "\n", images);
    }

    /// <summary>Writes what differs and removes atlas images no source makes any more; returns the paths written.</summary>
    public static List<string> Write(string repositoryRoot, BakeResult result)
    {
        string assets = Path.Combine(repositoryRoot, "assets");
        var written = new List<string>();
        foreach (var (path, image) in result.Images)
        {
            string full = Path.Combine(assets, path);
            // An image within the tolerance of Differences is left as it is, so a renderer's
            // rounding on another machine does not rewrite committed files.
            if (File.Exists(full) && Differences(image, File.ReadAllBytes(full)) == null) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, Encode(image));
            written.Add(path);
        }
        // StaleImages lists the folder in full before it yields its first path, so deleting inside
        // the loop does not disturb it.
        foreach (var stale in StaleImages(assets, result))
        {
            File.Delete(Path.Combine(assets, stale));
            written.Add(stale + " (removed)");
        }
        string indexFull = Path.Combine(assets, result.IndexPath);
        // A file that differs from the index text in CRLF line ends alone counts as current.
        if (!File.Exists(indexFull) || Normalised(File.ReadAllText(indexFull)) != result.IndexText)
        {
            File.WriteAllText(indexFull, result.IndexText);
            written.Add(result.IndexPath);
        }
        return written;
    }

    /// <summary>What in the assets folder is not what the sources give; empty when all is current.</summary>
    public static List<string> Check(string repositoryRoot, BakeResult result)
    {
        string assets = Path.Combine(repositoryRoot, "assets");
        var problems = new List<string>();
        string indexFull = Path.Combine(assets, result.IndexPath);
        if (!File.Exists(indexFull)) problems.Add($"{result.IndexPath}: missing");
        else if (Normalised(File.ReadAllText(indexFull)) != result.IndexText) problems.Add($"{result.IndexPath}: differs from the sources (a source, its place or its settings changed)");
        foreach (var (path, image) in result.Images)
        {
            string full = Path.Combine(assets, path);
            if (!File.Exists(full)) { problems.Add($"{path}: missing"); continue; }
            if (Differences(image, File.ReadAllBytes(full)) is { } difference) problems.Add($"{path}: {difference}");
        }
        foreach (var stale in StaleImages(assets, result)) problems.Add($"{stale}: no source makes this image any more");
        return problems;
    }

    /// <summary>Null when the PNG shows the picture (up to a renderer's rounding), else what differs.</summary>
    public static string? Differences(Picture expected, byte[] png)
    {
        // Unreadable bytes come back as a difference instead of an exception, so Write replaces a
        // damaged file and Check reports it.
        if (!Png.TryDecode(png, out var actual, out var error)) return $"not a readable PNG ({error})";
        // The sizes must match before the loop, which indexes both pictures by the expected width
        // and height.
        if (actual.Width != expected.Width || actual.Height != expected.Height)
            return $"is {actual.Width}x{actual.Height}, the sources give {expected.Width}x{expected.Height}";
        int loose = 0, worst = 0;
        for (int y = 0; y < expected.Height; y++)
        {
            for (int x = 0; x < expected.Width; x++)
            {
                // The row is flipped: in a picture 3 high, expected row 0 is compared with decoded
                // row 2.
                var c = actual.Pixels[(expected.Height - 1 - y) * expected.Width + x];
                int i = (y * expected.Width + x) * 4;
                // A pixel's distance is its largest channel difference, not the sum: differences
                // of 0, 3, 1 and 0 give 3.
                int d = Math.Max(Math.Max(Math.Abs(c.r - expected.Rgba[i]), Math.Abs(c.g - expected.Rgba[i + 1])),
                    Math.Max(Math.Abs(c.b - expected.Rgba[i + 2]), Math.Abs(c.a - expected.Rgba[i + 3])));
                // A transparent pixel's colour is never seen.
                if (c.a == 0 && expected.Rgba[i + 3] == 0) d = 0;
                worst = Math.Max(worst, d);
                if (d > 1) loose++;
            }
        }
        // One level off passes on any number of pixels. Beyond that both limits hold: a 100x100
        // image passes with 20 loose pixels up to 48 levels off, and fails with 21 of them or with
        // a single one 49 off.
        if (worst <= 1 || (worst <= MaxRoundingLevels && loose <= expected.Width * expected.Height * LooseFraction)) return null;
        return $"{loose} pixels differ from the sources (by up to {worst} levels)";
    }

    /// <summary>
    /// Writes rows bottom first, mirroring the lookup in Differences; the two must change together,
    /// or freshly written images would be reported as different.
    /// </summary>
    public static byte[] Encode(Picture picture)
    {
        var pixels = new Color32[picture.Width * picture.Height];
        for (int y = 0; y < picture.Height; y++)
            for (int x = 0; x < picture.Width; x++)
            {
                int i = (y * picture.Width + x) * 4;
                pixels[(picture.Height - 1 - y) * picture.Width + x] = new Color32(picture.Rgba[i], picture.Rgba[i + 1], picture.Rgba[i + 2], picture.Rgba[i + 3]);
            }
        return Png.Encode(picture.Width, picture.Height, pixels);
    }

    /// <summary>
    /// Looks at the PNGs directly in the index's folder, so images in subfolders or elsewhere under
    /// assets are not taken for stale.
    /// </summary>
    private static IEnumerable<string> StaleImages(string assets, BakeResult result)
    {
        var folder = Path.GetDirectoryName(result.IndexPath)!;
        var dir = Path.Combine(assets, folder);
        if (!Directory.Exists(dir)) yield break;
        var made = result.Images.Select(i => i.Path).ToHashSet(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(dir, "*.png").OrderBy(f => f, StringComparer.Ordinal))
        {
            // Bake builds its atlas paths with forward slashes; without the same form here,
            // current images would look stale on Windows and Write would delete them.
            var relative = Path.GetRelativePath(assets, file).Replace('\\', '/');
            if (!made.Contains(relative)) yield return relative;
        }
    }

    /// <summary>
    /// Takes position and size from the placement, and pivot and borders from the manifest's
    /// settings, which are optional for a sprite.
    /// </summary>
    private static SpriteEntry Entry(Baked sprite, int atlas, Placement place, AtlasSpec spec, ArtManifest manifest)
    {
        manifest.sprites.TryGetValue(sprite.Name, out var settings);
        // Missing settings, or a pivot without exactly two values, give the centre.
        var pivot = settings?.pivot is { Length: 2 } p ? p : [0.5f, 0.5f];
        var border = settings?.border ?? [];
        // No borders at all is fine. Opposite borders may meet but not overlap: at a width of 64,
        // left 32 and right 32 fit, left 33 and right 32 do not.
        if (border.Length is not (0 or 4) || border.Any(b => b < 0) || (border.Length == 4 && (border[0] + border[2] > place.Width || border[1] + border[3] > place.Height)))
            throw new ArtException($"{sprite.Name}: borders [{string.Join(", ", border)}] must be four (left, bottom, right, top) that fit its {place.Width}x{place.Height} pixels");
        return new SpriteEntry
        {
            name = sprite.Name, atlas = atlas, x = place.X, y = place.Y, width = place.Width, height = place.Height,
            pivotX = pivot[0], pivotY = pivot[1], border = border, pixelsPerUnit = spec.pixelsPerUnit,
            source = sprite.Source, sourceHash = sprite.Hash,
        };
    }

    /// <summary>
    /// Copies whole rows, alpha included, without blending. Both pictures hold four bytes a pixel,
    /// hence the factor 4 in the offsets.
    /// </summary>
    private static void Blit(Picture source, Picture target, int x0, int y0)
    {
        for (int y = 0; y < source.Height; y++)
            Array.Copy(source.Rgba, y * source.Width * 4, target.Rgba, ((y0 + y) * target.Width + x0) * 4, source.Width * 4);
    }

    /// <summary>
    /// Works on a clone because the untinted source is baked as a sprite too. Alpha is left alone.
    /// </summary>
    private static Picture Tinted(Picture source, uint tint)
    {
        var rgba = (byte[])source.Rgba.Clone();
        int tr = (int)(tint >> 16) & 255, tg = (int)(tint >> 8) & 255, tb = (int)tint & 255;
        for (int i = 0; i < rgba.Length; i += 4)
        {
            // Adding 127 rounds to the nearest level: 200 tinted by 128 gives (25600 + 127) / 255
            // = 100. A white channel takes the tint's own value, and a tint of 255 changes
            // nothing.
            rgba[i] = (byte)((rgba[i] * tr + 127) / 255);
            rgba[i + 1] = (byte)((rgba[i + 1] * tg + 127) / 255);
            rgba[i + 2] = (byte)((rgba[i + 2] * tb + 127) / 255);
        }
        return new Picture(source.Width, source.Height, rgba);
    }

    /// <summary>
    /// Gives 64 lowercase hex digits, which go into the index as sourceHash or into the text of a
    /// further hash.
    /// </summary>
    private static string Hash(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    private static string Normalised(string text) => text.Replace("\r\n", "\n", StringComparison.Ordinal);

    /// <summary>
    /// Text is kept so that a scaled variant can be drawn afresh from the SVG instead of enlarging
    /// pixels.
    /// </summary>
    private sealed record Baked(string Name, string Source, string Hash, Picture Image, string Text);
}
