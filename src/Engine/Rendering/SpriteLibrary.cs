using System.Numerics;
using Engine.Assets;
using Engine.Platform;
using Engine.Serialization;

namespace Engine.Rendering;

/// <summary>
/// The index of baked pictures: the atlas images and, per sprite name, where the picture sits in its
/// atlas. Rectangles count in pixels from the image's top-left corner, as image editors show them.
/// </summary>
public sealed class SpriteIndex
{
    public SpriteAtlasEntry[] atlases = [];
    public SpriteEntry[] sprites = [];
}

public sealed class SpriteAtlasEntry
{
    /// <summary>The atlas image under the assets root.</summary>
    public string file = "";
    public int width;
    public int height;

    /// <summary>A texture that tiles across the surface it covers (one picture filling the whole image).</summary>
    public bool repeat;
}

public sealed class SpriteEntry
{
    public string name = "";
    public int atlas;
    public int x;
    public int y;
    public int width;
    public int height;
    public float pivotX = 0.5f;
    public float pivotY = 0.5f;

    /// <summary>Nine-slice borders in pixels: left, bottom, right, top; empty when the picture is not sliced.</summary>
    public int[] border = [];
    public float pixelsPerUnit = 100f;

    /// <summary>The vector source it was baked from and that source's hash, for the baking tool's check.</summary>
    public string source = "";
    public string sourceHash = "";
}

/// <summary>
/// Sprites by name, as the game and rich text ask for them ("Life", "Coin"). The index is read on
/// first use. A name the index lacks gives a magenta checkerboard of the same kind, so a missing
/// picture is seen at once, and one warning per name, so the log names it without flooding.
/// </summary>
public static class SpriteLibrary
{
    public const string DefaultIndexPath = "Art/Sprites.json";
    private const int PlaceholderCells = 8, PlaceholderCellPixels = 8;

    private static readonly object s_lock = new();
    private static readonly Dictionary<string, Sprite> s_sprites = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Sprite> s_placeholders = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_warned = new(StringComparer.Ordinal);
    private static Dictionary<string, SpriteEntry>? s_entries;
    private static Texture2D?[] s_atlasTextures = [];
    private static bool[] s_atlasTried = [];
    private static SpriteIndex s_index = new();
    private static string s_indexPath = DefaultIndexPath;
    private static string? s_loadedRoot;
    private static Texture2D? s_placeholderTexture;

    /// <summary>The index file under the assets root; setting it forgets what was loaded.</summary>
    public static string IndexPath
    {
        get => s_indexPath;
        set
        {
            lock (s_lock)
            {
                s_indexPath = value;
                ResetLocked();
            }
        }
    }

    /// <summary>Every name in the index, in the index's order.</summary>
    public static IReadOnlyList<string> Names
    {
        get
        {
            lock (s_lock)
            {
                EnsureIndexLocked();
                return s_index.sprites.Select(s => s.name).Where(n => s_entries!.ContainsKey(n)).Distinct(StringComparer.Ordinal).ToArray();
            }
        }
    }

    /// <summary>The sprite of a name, or false (and no warning) when there is none that can be drawn.</summary>
    public static bool TryGet(string name, out Sprite sprite)
    {
        lock (s_lock)
        {
            sprite = GetLocked(name)!;
            return sprite != null;
        }
    }

    /// <summary>The sprite of a name, or a visible placeholder; a name without a sprite is logged once.</summary>
    public static Sprite Get(string name)
    {
        lock (s_lock)
        {
            if (GetLocked(name) is { } sprite) return sprite;
            name ??= string.Empty;
            if (s_warned.Add(name)) Log.Warning($"Sprite '{name}' is not in the sprite index '{s_indexPath}'; a placeholder is drawn.");
            if (!s_placeholders.TryGetValue(name, out var placeholder))
            {
                placeholder = Sprite.Create(PlaceholderTexture(), new Rect(0, 0, PlaceholderCells * PlaceholderCellPixels, PlaceholderCells * PlaceholderCellPixels), new Vector2(0.5f, 0.5f));
                placeholder.Name = name;
                s_placeholders[name] = placeholder;
            }
            return placeholder;
        }
    }

    /// <summary>Whether a sprite is the stand-in drawn for a missing name.</summary>
    public static bool IsPlaceholder(Sprite sprite) => sprite.Texture == s_placeholderTexture && s_placeholderTexture != null;

    /// <summary>
    /// Forgets the index, the atlases and the warnings given; the next lookup reads the index again.
    /// A change of the assets root does the same by itself.
    /// </summary>
    public static void Reload()
    {
        lock (s_lock) ResetLocked();
    }

    private static void ResetLocked()
    {
        s_entries = null;
        s_sprites.Clear();
        s_placeholders.Clear();
        s_warned.Clear();
        s_atlasTextures = [];
        s_atlasTried = [];
        s_index = new SpriteIndex();
    }

    private static Sprite? GetLocked(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        EnsureIndexLocked();
        if (s_sprites.TryGetValue(name, out var cached)) return cached;
        if (!s_entries!.TryGetValue(name, out var entry)) return null;
        if (Atlas(entry.atlas) is not { } texture) return null;
        var border = entry.border.Length == 4 ? new Vector4(entry.border[0], entry.border[1], entry.border[2], entry.border[3]) : Vector4.Zero;
        // The index counts rows from the top; textures keep the bottom row first.
        var rect = new Rect(entry.x, texture.Height - entry.y - entry.height, entry.width, entry.height);
        Sprite sprite;
        try
        {
            sprite = Sprite.Create(texture, rect, new Vector2(entry.pivotX, entry.pivotY), entry.pixelsPerUnit, border);
        }
        catch (ArgumentOutOfRangeException ex)
        {
            Log.Error($"Sprite '{name}' in '{s_indexPath}' cannot be cut from its atlas: {ex.Message}");
            s_entries.Remove(name);
            return null;
        }
        sprite.Name = name;
        s_sprites[name] = sprite;
        return sprite;
    }

    private static void EnsureIndexLocked()
    {
        // Another assets folder (a test's, a tool's) has other pictures.
        if (s_entries != null && s_loadedRoot != Resources.Root) ResetLocked();
        if (s_entries != null) return;
        s_loadedRoot = Resources.Root;
        s_entries = new Dictionary<string, SpriteEntry>(StringComparer.Ordinal);
        var text = Resources.LoadText(s_indexPath);
        if (text == null)
        {
            Log.Error($"The sprite index '{s_indexPath}' was not found under the assets folder; every sprite draws as a placeholder.");
            return;
        }
        if (!Json.TryDeserialize<SpriteIndex>(text, out var index, out var error) || index == null)
        {
            Log.Error($"The sprite index '{s_indexPath}' could not be read: {error}");
            return;
        }
        s_index = index;
        index.atlases ??= [];
        index.sprites ??= [];
        s_atlasTextures = new Texture2D?[index.atlases.Length];
        s_atlasTried = new bool[index.atlases.Length];
        foreach (var entry in index.sprites)
        {
            if (entry == null || string.IsNullOrEmpty(entry.name)) continue;
            entry.border ??= [];
            if ((uint)entry.atlas >= (uint)index.atlases.Length)
            {
                Log.Error($"Sprite '{entry.name}' in '{s_indexPath}' names atlas {entry.atlas}, which the index does not have.");
                continue;
            }
            if (entry.border.Length is not (0 or 4))
            {
                Log.Error($"Sprite '{entry.name}' in '{s_indexPath}' has {entry.border.Length} borders; a sliced picture has four (left, bottom, right, top).");
                continue;
            }
            if (!s_entries.TryAdd(entry.name, entry)) Log.Error($"Sprite '{entry.name}' is listed twice in '{s_indexPath}'; the first is used.");
        }
    }

    private static Texture2D? Atlas(int index)
    {
        if (s_atlasTried[index]) return s_atlasTextures[index];
        s_atlasTried[index] = true;
        var entry = s_index.atlases[index];
        var texture = entry == null ? null : Texture2D.LoadFromAssets(entry.file);
        if (texture != null)
        {
            texture.Name = entry!.file;
            texture.WrapMode = entry.repeat ? TextureWrapMode.Repeat : TextureWrapMode.Clamp;
            // Icons are drawn from a quarter of their size in text up to their full size; smaller copies keep them smooth.
            texture.FilterMode = FilterMode.Trilinear;
        }
        s_atlasTextures[index] = texture;
        return texture;
    }

    private static Texture2D PlaceholderTexture()
    {
        if (s_placeholderTexture is { IsDestroyed: false }) return s_placeholderTexture;
        int size = PlaceholderCells * PlaceholderCellPixels;
        var pixels = new Color32[size * size];
        var magenta = new Color32(255, 0, 255, 255);
        var dark = new Color32(40, 0, 40, 255);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                pixels[y * size + x] = ((x / PlaceholderCellPixels) + (y / PlaceholderCellPixels)) % 2 == 0 ? magenta : dark;
        var texture = new Texture2D(size, size) { Name = "Missing sprite", FilterMode = FilterMode.Point };
        texture.SetPixels32(pixels);
        texture.Apply();
        s_placeholderTexture = texture;
        return texture;
    }
}
