using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Serialization;

namespace Tools.ArtPack;

/// <summary>
/// art/ArtPack.json: which folders of sources make which atlases, the few pictures that need more
/// than a centred pivot (nine-slice borders, a pivot at the feet), and tinted variants of a source.
/// </summary>
public sealed class ArtManifest
{
    /// <summary>The index the game reads, under assets/.</summary>
    public string index = "Art/Sprites.json";

    /// <summary>
    /// Pixels kept empty between packed pictures and at the atlas's edges: eight keep a gap in the
    /// smaller copies the game samples, down to an eighth of the size.
    /// </summary>
    public int padding = 8;

    /// <summary>The one width every outline has, in pixels of the baked picture.</summary>
    public int outlineWidth = 4;

    /// <summary>The palette name of the outline colour.</summary>
    public string outlineColour = "Ink";
    public AtlasSpec[] atlases = [];
    public Dictionary<string, SpriteSpec> sprites = new(StringComparer.Ordinal);
    public VariantSpec[] variants = [];

    /// <summary>Pictures baked alone into files of their own, for what takes a file and not a sprite (notification icons).</summary>
    public PictureSpec[] pictures = [];

    public static ArtManifest Read(string path)
    {
        if (!File.Exists(path)) throw new ArtException($"{path}: the art manifest is missing");
        if (!Json.TryDeserialize<ArtManifest>(File.ReadAllText(path), out var manifest, out var error) || manifest == null)
            throw new ArtException($"{path}: {error}");
        manifest.atlases ??= [];
        manifest.sprites ??= new Dictionary<string, SpriteSpec>(StringComparer.Ordinal);
        manifest.variants ??= [];
        manifest.pictures ??= [];
        return manifest;
    }
}

public sealed class AtlasSpec
{
    public string name = "";

    /// <summary>Folder under art/ whose SVG files are this atlas's pictures.</summary>
    public string folder = "";
    public int maxSize = 2048;

    /// <summary>Textures that tile: each picture is baked alone into its own image, which wraps.</summary>
    public bool repeat;
    public float pixelsPerUnit = 100f;

    /// <summary>
    /// How many times its size each source of the folder is drawn at, 1 to 4: for pictures shown well
    /// above the size they were drawn at, everywhere they show.
    /// </summary>
    public float scale = 1f;
}

public sealed class SpriteSpec
{
    /// <summary>Pivot (x, y) from the bottom-left, 0 to 1; empty for the centre.</summary>
    public float[] pivot = [];

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top.</summary>
    public int[] border = [];
}

/// <summary>
/// Another sprite baked from the same source: drawn again at a whole multiple of its size (for a
/// picture shown larger than it was drawn), its colours multiplied by a palette tint, or both.
/// </summary>
public sealed class VariantSpec
{
    public string name = "";
    public string source = "";
    /// <summary>A palette colour; empty for none.</summary>
    public string tint = "";
    /// <summary>How many times the source's size the variant is drawn at, 1 to 4.</summary>
    public int scale = 1;
}

/// <summary>One picture baked from an SVG source into a PNG file of its own.</summary>
public sealed class PictureSpec
{
    /// <summary>The PNG under assets/, such as "Notifications/life.png".</summary>
    public string file = "";

    /// <summary>The SVG source under art/, such as "icons/Life.svg".</summary>
    public string source = "";

    /// <summary>How many times the source's size the picture is drawn at, 1 to 4.</summary>
    public int scale = 1;
}

/// <summary>The named colours of the style, read from the palette table of art/STYLE.md.</summary>
public sealed class Palette
{
    private static readonly Regex s_row = new(@"^\|\s*`?([A-Za-z][A-Za-z0-9]*)`?\s*\|\s*`?#([0-9A-Fa-f]{6})`?\s*\|", RegexOptions.CultureInvariant);

    public Palette(IReadOnlyDictionary<string, uint> colours) => Colours = colours;

    /// <summary>Name to 0xRRGGBB.</summary>
    public IReadOnlyDictionary<string, uint> Colours { get; }

    public static Palette Read(string stylePath)
    {
        if (!File.Exists(stylePath)) throw new ArtException($"{stylePath}: the style guide with the palette is missing");
        var colours = new Dictionary<string, uint>(StringComparer.Ordinal);
        foreach (var line in File.ReadLines(stylePath))
        {
            var m = s_row.Match(line);
            if (!m.Success) continue;
            if (!colours.TryAdd(m.Groups[1].Value, uint.Parse(m.Groups[2].Value, NumberStyles.HexNumber, CultureInfo.InvariantCulture)))
                throw new ArtException($"{stylePath}: the colour '{m.Groups[1].Value}' is named twice");
        }
        if (colours.Count == 0) throw new ArtException($"{stylePath}: no palette rows (| Name | #RRGGBB | ... |) found");
        return new Palette(colours);
    }

    public uint this[string name] =>
        Colours.TryGetValue(name, out var c) ? c : throw new ArtException($"'{name}' is not a colour of the palette");

    public bool Contains(uint rgb) => Colours.Values.Contains(rgb);
}

/// <summary>A fault in the art sources or the manifest, reported as one line.</summary>
public sealed class ArtException(string message) : Exception(message);
