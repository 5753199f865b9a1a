using System.Numerics;

namespace Engine.Rendering;

/// <summary>A font file under the assets root, by its relative path.</summary>
public sealed class Font
{
    public const string DefaultPath = "fonts/DejaVuSans.ttf";
    private static readonly Dictionary<string, Font> s_fonts = new(StringComparer.Ordinal);

    private Font(string path) { Path = path; }

    public string Path { get; }

    /// <summary>The shipped DejaVu Sans.</summary>
    public static Font Default => Get(DefaultPath);

    /// <summary>The font of a path, one object per path; the backend loads the file when it first draws with it.</summary>
    public static Font Get(string path)
    {
        if (!s_fonts.TryGetValue(path, out var font)) s_fonts[path] = font = new Font(path);
        return font;
    }

    public override string ToString() => $"Font '{Path}'";
}

/// <summary>Where a text block sits relative to its object's position.</summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum TextAlignment { Left, Center, Right }

/// <summary>
/// Text drawn in the world. <see cref="FontSize"/> is the height of a line in world units, so the same
/// text reads the same at any camera zoom; the backend picks a glyph resolution to match the screen.
/// </summary>
public sealed class TextRenderer : Renderer
{
    public string Text { get; set; } = string.Empty;
    public Font Font { get; set; } = Font.Default;
    public float FontSize { get; set; } = 1f;
    public Color Color { get; set; } = Color.White;
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;

    /// <summary>Line advance as a multiple of <see cref="FontSize"/>.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Size of the text block in world units, as the backend measures it.</summary>
    public Vector2 Size => string.IsNullOrEmpty(Text) ? Vector2.Zero : RenderPipeline.Backend.MeasureText(Font, Text, FontSize, LineSpacing);

    /// <summary>Local rectangle of the block relative to the object's position, from the anchor.</summary>
    public Bounds2D LocalBounds
    {
        get
        {
            var size = Size;
            float x = Anchor switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => 0,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => -size.X,
                _ => -size.X * 0.5f,
            };
            float y = Anchor switch
            {
                TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => -size.Y,
                TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 0,
                _ => -size.Y * 0.5f,
            };
            return new Bounds2D(new Vector2(x, y), new Vector2(x + size.X, y + size.Y));
        }
    }

    public override Bounds2D? Bounds => string.IsNullOrEmpty(Text) ? null : TransformBounds(LocalBounds);

    protected internal override bool HasContent => !string.IsNullOrEmpty(Text) && FontSize > 0;

    protected internal override void Draw(IRenderBackend backend)
    {
        if (!HasContent) return;
        backend.DrawText(new TextDraw(Text, Font, FontSize, LineSpacing, Color, Alignment, LocalBounds, Transform.LocalToWorldMatrix, SharedMaterial));
    }
}

/// <summary>What the backend needs to draw one text block: the block's local rectangle is already placed by its anchor.</summary>
public readonly record struct TextDraw(string Text, Font Font, float FontSize, float LineSpacing, Color Color, TextAlignment Alignment,
    Bounds2D LocalBlock, Matrix4x4 LocalToWorld, Material? Material);
