using System.Numerics;
using Engine.Platform;

namespace Engine.Rendering;

/// <summary>
/// A picture cut from a texture: the pixel rectangle, the pivot (0 to 1 within the rectangle, the
/// point that sits at the object's position) and how many pixels make one world unit.
/// </summary>
public sealed class Sprite
{
    private static readonly Dictionary<string, Texture2D> s_textureCache = new(StringComparer.Ordinal);

    private Sprite(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
    }

    public string Name { get; set; } = string.Empty;
    public Texture Texture { get; }
    public Rect Rect { get; }

    /// <summary>Normalised pivot: (0.5, 0.5) is the centre of the rectangle.</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }

    /// <summary>
    /// Nine-slice borders in pixels of the rectangle: x left, y bottom, z right, w top. The corners keep
    /// their size when a sliced image stretches; zero everywhere means the picture is not sliced.
    /// </summary>
    public Vector4 Border { get; }

    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => Rect.Size / PixelsPerUnit;

    /// <summary>Local bounds in world units, relative to the pivot.</summary>
    public Bounds2D Bounds
    {
        get
        {
            var size = WorldSize;
            var min = -Pivot * size;
            return new Bounds2D(min, min + size);
        }
    }

    /// <summary>Texture coordinates of the rectangle's corners (0 to 1, bottom-left origin).</summary>
    public (Vector2 Min, Vector2 Max) UvRect =>
        (new Vector2(Rect.X / Texture.Width, Rect.Y / Texture.Height), new Vector2(Rect.Max.X / Texture.Width, Rect.Max.Y / Texture.Height));

    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (pixelsPerUnit <= 0 || !float.IsFinite(pixelsPerUnit)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        if (rect.Width <= 0 || rect.Height <= 0 || rect.X < 0 || rect.Y < 0 || rect.Max.X > texture.Width || rect.Max.Y > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"Rectangle {rect} is not inside the {texture.Width}x{texture.Height} texture.");
        if (border.X < 0 || border.Y < 0 || border.Z < 0 || border.W < 0 || border.X + border.Z > rect.Width || border.Y + border.W > rect.Height)
            throw new ArgumentOutOfRangeException(nameof(border), $"Borders {border} do not fit the {rect.Width}x{rect.Height} rectangle.");
        return new Sprite(texture, rect, pivot, pixelsPerUnit, border) { Name = texture.Name };
    }

    /// <summary>
    /// The whole of a PNG file under the assets root as a sprite (pivot at the centre by default).
    /// A path outside the root, a missing file or a broken image is logged and gives null. The texture
    /// of a path is loaded once and shared.
    /// </summary>
    public static Sprite? Load(string path, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        if (!s_textureCache.TryGetValue(path, out var texture) || texture is { IsDestroyed: true })
        {
            texture = Texture2D.LoadFromAssets(path);
            if (texture != null) s_textureCache[path] = texture;
        }
        if (texture == null) return null;
        if (pixelsPerUnit <= 0 || !float.IsFinite(pixelsPerUnit))
        {
            Log.Error($"Sprite '{path}': pixels per unit must be positive, not {pixelsPerUnit}.");
            return null;
        }
        var sprite = Create(texture, new Rect(0, 0, texture.Width, texture.Height), pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit);
        sprite.Name = Path.GetFileNameWithoutExtension(path);
        return sprite;
    }

    /// <summary>Forgets loaded textures (they stay alive while sprites hold them).</summary>
    public static void ClearCache() => s_textureCache.Clear();

    private readonly List<Vector2[]> m_physicsShapes = new();

    /// <summary>Number of physics outlines: closed point lists in world units, relative to the pivot.</summary>
    public int GetPhysicsShapeCount() => m_physicsShapes.Count;

    /// <summary>Copies outline <paramref name="index"/> into <paramref name="points"/> (emptied first); returns its point count.</summary>
    public int GetPhysicsShape(int index, List<Vector2> points)
    {
        points.Clear();
        points.AddRange(m_physicsShapes[index]);
        return points.Count;
    }

    /// <summary>Replaces the physics outlines with copies of the given point lists.</summary>
    public void OverridePhysicsShape(IReadOnlyList<Vector2[]> shapes)
    {
        m_physicsShapes.Clear();
        foreach (var shape in shapes) m_physicsShapes.Add((Vector2[])shape.Clone());
    }

    public override string ToString() => $"Sprite '{Name}' {Rect.Width}x{Rect.Height}";
}
