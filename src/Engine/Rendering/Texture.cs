using Engine.Assets;
using Engine.Platform;

namespace Engine.Rendering;

/// <summary>How a texture is sampled; trilinear ones get smaller copies made on upload, for pictures drawn well below their size.</summary>
public enum FilterMode { Point, Bilinear, Trilinear }

public enum TextureWrapMode { Clamp, Repeat }

/// <summary>
/// An image the backend can sample. Pixel (0, 0) is the bottom-left corner, as texture coordinates
/// (0, 0) are. <see cref="Version"/> tells the backend when to upload again.
/// </summary>
public abstract class Texture
{
    private static int s_nextId;

    protected Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A texture needs a positive size, not {width}x{height}.");
        Width = width;
        Height = height;
        InstanceId = Interlocked.Increment(ref s_nextId);
    }

    public string Name { get; set; } = string.Empty;
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public int InstanceId { get; }
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;
    public int Version { get; protected set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>Frees what the backend holds for this texture; the object is unusable afterwards.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        RenderPipeline.Backend.ReleaseTexture(this);
    }

    protected void Touch() => Version = Version == int.MaxValue ? 1 : Version + 1;

    public override string ToString() => $"{GetType().Name} '{Name}' {Width}x{Height}";
}

/// <summary>A texture whose pixels live in memory (loaded from a PNG file or written by code).</summary>
public sealed class Texture2D : Texture
{
    private Color32[] m_pixels;

    public Texture2D(int width, int height) : base(width, height)
    {
        m_pixels = new Color32[width * height];
    }

    private static Texture2D? s_white;

    /// <summary>A shared 1×1 white texture, what untextured drawing samples.</summary>
    public static Texture2D WhiteTexture
    {
        get
        {
            if (s_white is { IsDestroyed: false }) return s_white;
            s_white = new Texture2D(1, 1) { Name = "White" };
            s_white.SetPixels32([new Color32(255, 255, 255, 255)]);
            s_white.Apply();
            return s_white;
        }
    }

    /// <summary>Rows from the bottom up, <see cref="Texture.Width"/> pixels each.</summary>
    public Color32[] GetPixels32() => (Color32[])m_pixels.Clone();

    /// <summary>The pixel buffer itself, for the backend's upload; not to be kept or written.</summary>
    internal ReadOnlySpan<Color32> PixelData => m_pixels;

    public Color32 GetPixel(int x, int y) =>
        m_pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    public void SetPixel(int x, int y, Color32 color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        m_pixels[y * Width + x] = color;
    }

    public void SetPixels32(Color32[] pixels)
    {
        if (pixels.Length != Width * Height) throw new ArgumentException($"Expected {Width * Height} pixels, got {pixels.Length}.", nameof(pixels));
        m_pixels = (Color32[])pixels.Clone();
    }

    /// <summary>Makes written pixels visible to the backend.</summary>
    public void Apply() => Touch();

    public void Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width; Height = height;
        m_pixels = new Color32[width * height];
        Touch();
    }

    /// <summary>Replaces the size and pixels with a decoded PNG image; false (texture unchanged) when the data is no readable PNG.</summary>
    public bool LoadImage(byte[] png)
    {
        if (!Png.TryDecode(png, out var image, out _)) return false;
        Width = image.Width; Height = image.Height;
        m_pixels = image.Pixels;
        Touch();
        return true;
    }

    /// <summary>
    /// Loads a PNG file under the assets root by its relative path ("sprites/logo.png"). Paths that
    /// would leave the root, missing files and unreadable images are logged and give null.
    /// </summary>
    public static Texture2D? LoadFromAssets(string path)
    {
        var full = Resources.ResolvePath(path);
        if (full == null) { Log.Error($"Texture path '{path}' is not a path inside the assets folder."); return null; }
        if (!File.Exists(full)) { Log.Error($"Texture '{path}' does not exist."); return null; }
        byte[] bytes;
        try { bytes = File.ReadAllBytes(full); }
        catch (IOException ex) { Log.Error($"Texture '{path}' could not be read: {ex.Message}"); return null; }
        if (!Png.TryDecode(bytes, out var image, out var error)) { Log.Error($"Texture '{path}' is not a readable PNG image: {error}"); return null; }
        var texture = new Texture2D(image.Width, image.Height) { Name = path };
        texture.m_pixels = image.Pixels;
        texture.Touch();
        return texture;
    }
}

/// <summary>
/// A texture that cameras draw into. The backend creates its storage on first use; <see cref="Release"/>
/// frees it and a later use creates it again.
/// </summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depth = 16) : base(width, height)
    {
        Depth = depth;
    }

    /// <summary>Bits of the depth buffer (0, 16 or 24); kept for callers that ask, 2D drawing sorts instead.</summary>
    public int Depth { get; }

    public bool IsCreated { get; private set; }

    /// <summary>Marks the texture as wanted; the backend allocates it when first drawn into.</summary>
    public bool Create()
    {
        IsCreated = true;
        return true;
    }

    public void Release()
    {
        if (!IsCreated) return;
        IsCreated = false;
        RenderPipeline.Backend.ReleaseTexture(this);
        Touch();
    }

    internal void MarkCreated() => IsCreated = true;

    private const int MaxIdleTemporaries = 32;
    private static readonly List<RenderTexture> s_idleTemporaries = new();

    /// <summary>
    /// A render texture of this size and depth from the pool of temporaries, made when none is idle.
    /// Its contents are whatever the last user left.
    /// </summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0)
    {
        for (int i = s_idleTemporaries.Count - 1; i >= 0; i--)
        {
            var t = s_idleTemporaries[i];
            if (t.Width != width || t.Height != height || t.Depth != depth) continue;
            s_idleTemporaries.RemoveAt(i);
            t.m_temporaryInUse = true;
            return t;
        }
        return new RenderTexture(width, height, depth) { Name = $"Temporary {width}x{height}", m_isTemporary = true, m_temporaryInUse = true };
    }

    /// <summary>Gives a temporary back to the pool; the pool keeps a bounded number idle and frees the rest.</summary>
    public static void ReleaseTemporary(RenderTexture? texture)
    {
        if (texture == null || texture.IsDestroyed) return;
        if (!texture.m_isTemporary)
        {
            Log.Error($"{texture} is not a temporary render texture; it is not released into the pool.");
            return;
        }
        if (!texture.m_temporaryInUse) return; // released twice
        texture.m_temporaryInUse = false;
        if (s_idleTemporaries.Count >= MaxIdleTemporaries)
        {
            s_idleTemporaries[0].Destroy();
            s_idleTemporaries.RemoveAt(0);
        }
        s_idleTemporaries.Add(texture);
    }

    private bool m_isTemporary;
    private bool m_temporaryInUse;

    /// <summary>
    /// Copies the texture's pixels (bottom row first) into a new readable texture; what the backend last
    /// drew, or transparent pixels when nothing was drawn (the headless backend).
    /// </summary>
    public Texture2D ReadPixels()
    {
        var pixels = RenderPipeline.Backend.ReadPixels(this);
        var result = new Texture2D(Width, Height) { Name = Name + " (copy)" };
        if (pixels.Length == Width * Height) result.SetPixels32(pixels);
        result.Apply();
        return result;
    }
}
