using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>One glyph placed by a text's layout: the left edge of its advance and the top of its line box, in the text's space.</summary>
public readonly record struct UIGlyph(int Codepoint, Vector2 Position, float Size, Color32 Color, Font Font);

/// <summary>A backend that can draw placed glyphs of a font (the window's); a backend without it draws no UI text.</summary>
public interface IUIGlyphBackend
{
    void DrawGlyphs(ReadOnlySpan<UIGlyph> glyphs, in Matrix4x4 localToWorld, Color tint);
}

public enum TextOverflow
{
    /// <summary>Every line shows, past the rectangle if need be.</summary>
    Overflow,
    /// <summary>Lines that do not fit the rectangle's height are left out.</summary>
    Truncate,
    /// <summary>As truncate, and the last line shown ends in an ellipsis when text was left out.</summary>
    Ellipsis,
}

/// <summary>A link of a text: its identifier and the rectangles its characters cover, in the text's space.</summary>
public sealed class TextLink
{
    public required string Id { get; init; }
    public List<Rect> Rects { get; } = new();
}

/// <summary>
/// A text on a canvas, laid out headless from the font file's own metrics (the window only draws the
/// glyphs where the layout put them). Rich tags colour, size, embolden, embed sprites and mark links;
/// lines wrap at spaces, align in the rectangle, and what does not fit overflows, is cut or ends in an
/// ellipsis. With auto-size the largest size between the minimum and maximum that fits is used.
/// </summary>
public class TextLabel : MaskableGraphic, ILayoutElement
{
    /// <summary>The bold face of the shipped font, used by bold tags.</summary>
    public const string DefaultBoldFontPath = "fonts/DejaVuSans-Bold.ttf";
    private const char Ellipsis = '\u2026';

    private string m_text = string.Empty;
    private Font m_font = Font.Default;
    private Font m_boldFont = Font.Get(DefaultBoldFontPath);
    private float m_fontSize = 36f;
    private float m_fontSizeMin = 10f, m_fontSizeMax = 72f;
    private bool m_autoSize;
    private bool m_richText = true;
    private bool m_wrapping = true;
    private TextOverflow m_overflow = TextOverflow.Overflow;
    private TextAnchorUI m_alignment = TextAnchorUI.UpperLeft;
    private float m_lineSpacing = 1f;

    private readonly List<TextElement> m_elements = new();
    private readonly List<string> m_linkIds = new();
    private readonly List<UIGlyph> m_glyphs = new();
    private readonly List<TextLink> m_links = new();
    private readonly List<(Sprite Sprite, Vector2 Min, Vector2 Max, Color32 Color)> m_sprites = new();
    private readonly List<(Texture Texture, Mesh Mesh)> m_spriteMeshes = new();
    private readonly List<Placed> m_placed = new();
    private readonly List<Line> m_lines = new();
    private readonly Material?[] m_spriteMaterial = new Material?[1];
    private Material? m_spriteDrawMaterial;
    private bool m_parsed;
    private float m_preferredWidth = -1, m_preferredHeight = -1;
    private float m_preferredHeightForWidth = float.NaN;

    public string Text
    {
        get => m_text;
        set
        {
            value ??= string.Empty;
            // An equal string is kept as given (callers may tell strings apart by reference) but lays out nothing.
            bool same = value == m_text;
            m_text = value;
            if (!same) TextChanged();
        }
    }

    public Font Font { get => m_font; set { m_font = value ?? Font.Default; TextChanged(); } }
    public Font BoldFont { get => m_boldFont; set { m_boldFont = value ?? Font.Get(DefaultBoldFontPath); TextChanged(); } }
    public float FontSize { get => m_fontSize; set { if (value != m_fontSize) { m_fontSize = Math.Max(0, value); TextChanged(); } } }
    public float FontSizeMin { get => m_fontSizeMin; set { m_fontSizeMin = Math.Max(0, value); TextChanged(); } }
    public float FontSizeMax { get => m_fontSizeMax; set { m_fontSizeMax = Math.Max(0, value); TextChanged(); } }
    public bool EnableAutoSizing { get => m_autoSize; set { m_autoSize = value; TextChanged(); } }
    public bool RichText { get => m_richText; set { m_richText = value; TextChanged(); } }
    public bool EnableWordWrapping { get => m_wrapping; set { m_wrapping = value; TextChanged(); } }
    public TextOverflow OverflowMode { get => m_overflow; set { m_overflow = value; TextChanged(); } }
    public TextAnchorUI Alignment { get => m_alignment; set { m_alignment = value; SetVerticesDirty(); } }

    /// <summary>Line advance as a multiple of the line's size.</summary>
    public float LineSpacing { get => m_lineSpacing; set { m_lineSpacing = value; TextChanged(); } }

    /// <summary>The size the last layout used (the auto-size result when auto-sizing).</summary>
    public float FontSizeUsed { get; private set; }

    /// <summary>Whether the last layout left text out.</summary>
    public bool IsTruncated { get; private set; }

    /// <summary>The size of the laid-out block in canvas units.</summary>
    public Vector2 TextBounds { get; private set; }

    public IReadOnlyList<UIGlyph> Glyphs { get { EnsureLayout(); return m_glyphs; } }
    public IReadOnlyList<TextLink> Links { get { EnsureLayout(); return m_links; } }
    public int LineCount { get { EnsureLayout(); return m_lines.Count; } }

    /// <summary>Inline sprites as placed (sprite, lower-left, upper-right, colour).</summary>
    public IReadOnlyList<(Sprite Sprite, Vector2 Min, Vector2 Max, Color32 Color)> InlineSprites { get { EnsureLayout(); return m_sprites; } }

    /// <summary>The parsed elements of the text.</summary>
    public IReadOnlyList<TextElement> Elements { get { Parse(); return m_elements; } }

    public override Texture MainTexture => Texture2D.WhiteTexture;

    /// <summary>Lays the text out now instead of at the next drawing.</summary>
    public void ForceMeshUpdate()
    {
        RectTransform.UpdateDirty();
        SetVerticesDirty();
        Rebuild();
    }

    /// <summary>The index of the link under a screen point, or -1.</summary>
    public int FindIntersectingLink(Vector2 screenPoint)
    {
        var canvas = Canvas;
        var world = canvas != null ? canvas.ScreenToWorld(screenPoint) : screenPoint;
        return FindLinkAtWorld(world);
    }

    public int FindLinkAtWorld(Vector2 world)
    {
        EnsureLayout();
        var local = Transform.InverseTransformPoint(world);
        for (int i = 0; i < m_links.Count; i++)
            foreach (var r in m_links[i].Rects)
                if (local.X >= r.XMin && local.X <= r.XMax && local.Y >= r.YMin && local.Y <= r.YMax) return i;
        return -1;
    }

    // ---- layout element ----

    public float MinWidth => 0;
    public float MinHeight => 0;
    public float FlexibleWidth => -1;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    /// <summary>The width of the text on one line per paragraph, at the font size.</summary>
    public float PreferredWidth
    {
        get
        {
            if (m_preferredWidth < 0) m_preferredWidth = Measure(m_autoSize ? m_fontSizeMax : m_fontSize, float.PositiveInfinity).X;
            return m_preferredWidth;
        }
    }

    /// <summary>The height of the text wrapped at the rectangle's current width.</summary>
    public float PreferredHeight
    {
        get
        {
            float width = m_wrapping ? RectTransform.Rect.Width : float.PositiveInfinity;
            if (m_preferredHeight < 0 || m_preferredHeightForWidth != width)
            {
                m_preferredHeight = Measure(m_autoSize ? m_fontSizeMax : m_fontSize, width).Y;
                m_preferredHeightForWidth = width;
            }
            return m_preferredHeight;
        }
    }

    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }

    /// <summary>Size of the text block at a font size wrapped at a width (infinite: no wrapping).</summary>
    public Vector2 Measure(float fontSize, float width)
    {
        Parse();
        Layout(fontSize, width, float.PositiveInfinity, place: false);
        return TextBounds;
    }

    /// <summary>
    /// The largest size in [min, max] at which the text fits the rectangle, to a tenth of a unit; the
    /// minimum when none fits.
    /// </summary>
    public float FindAutoSize(Vector2 box)
    {
        Parse();
        float lo = Math.Min(m_fontSizeMin, m_fontSizeMax), hi = Math.Max(m_fontSizeMin, m_fontSizeMax);
        if (Fits(hi, box)) return hi;
        if (!Fits(lo, box)) return lo;
        while (hi - lo > 0.1f)
        {
            float mid = (lo + hi) * 0.5f;
            if (Fits(mid, box)) lo = mid; else hi = mid;
        }
        return MathF.Floor(lo * 10f) / 10f;
    }

    private bool Fits(float size, Vector2 box)
    {
        float width = m_wrapping ? box.X : float.PositiveInfinity;
        Layout(size, width, float.PositiveInfinity, place: false);
        return TextBounds.Y <= box.Y + 0.01f && TextBounds.X <= box.X + 0.01f && !m_brokeWord;
    }

    private void TextChanged()
    {
        m_parsed = false;
        m_preferredWidth = -1;
        m_preferredHeight = -1;
        SetAllDirty();
    }

    private void Parse()
    {
        if (m_parsed) return;
        m_parsed = true;
        Engine.UI.RichText.Parse(m_text, m_richText, m_elements, m_linkIds);
    }

    private void EnsureLayout()
    {
        if (IsVerticesDirty) { RectTransform.UpdateDirty(); Rebuild(); }
    }

    public override void OnRectTransformDimensionsChange()
    {
        m_preferredHeight = -1;
        base.OnRectTransformDimensionsChange();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        Parse();
        var rect = RectTransform.Rect;
        float size = m_autoSize ? FindAutoSize(rect.Size) : m_fontSize;
        FontSizeUsed = size;
        Layout(size, m_wrapping ? rect.Width : float.PositiveInfinity, m_overflow == TextOverflow.Overflow ? float.PositiveInfinity : rect.Height, place: true);
        BuildSpriteMeshes();
    }

    // ---- the layout ----

    private struct Placed
    {
        public int Element;
        public float X, Width, Size;
        public bool IsSpace;
    }

    private struct Line
    {
        public int Start, End; // into m_placed
        public float Width, Size, Top;
    }

    private bool m_brokeWord;

    private float AdvanceOf(in TextElement e, float size, FontMetrics? metrics, FontMetrics? boldMetrics)
    {
        if (e.Kind == TextElementKind.Sprite)
        {
            var sprite = e.SpriteName != null ? Engine.UI.InlineSprites.Resolver(e.SpriteName) : null;
            float aspect = sprite != null && sprite.Rect.Height > 0 ? sprite.Rect.Width / sprite.Rect.Height : 1f;
            return size * aspect;
        }
        var m = e.Bold ? boldMetrics ?? metrics : metrics;
        return (m?.Advance(e.Codepoint) ?? 0.6f) * size;
    }

    private static float SizeOf(in TextElement e, float baseSize) => (float.IsNaN(e.Size) ? baseSize : e.Size) * e.SizeScale;

    /// <summary>Breaks the elements into lines at a width; with <paramref name="place"/> also places glyphs, sprites and links.</summary>
    private void Layout(float baseSize, float width, float maxHeight, bool place)
    {
        var metrics = FontMetrics.Of(m_font);
        var boldMetrics = FontMetrics.Of(m_boldFont);
        float ascent = metrics?.Ascent ?? 0.8f;
        m_placed.Clear();
        m_lines.Clear();
        m_brokeWord = false;
        var line = new Line { Start = 0 };
        float x = 0;
        int lastBreak = -1; // index in m_placed of the last space on the line
        for (int i = 0; i < m_elements.Count; i++)
        {
            var e = m_elements[i];
            float size = SizeOf(e, baseSize);
            if (e.Kind == TextElementKind.LineBreak)
            {
                line.End = m_placed.Count;
                if (line.Size == 0) line.Size = size;
                m_lines.Add(line);
                line = new Line { Start = m_placed.Count };
                x = 0; lastBreak = -1;
                continue;
            }
            float advance = AdvanceOf(e, size, metrics, boldMetrics);
            bool space = e.Kind == TextElementKind.Glyph && (e.Codepoint == ' ' || e.Codepoint == '\t');
            if (!space && x + advance > width + 0.001f && m_placed.Count > line.Start)
            {
                int breakAt = lastBreak >= line.Start ? lastBreak + 1 : m_placed.Count;
                if (lastBreak < line.Start) m_brokeWord = true;
                line.End = breakAt;
                m_lines.Add(Measured(line));
                line = new Line { Start = breakAt };
                // Carry the started word to the new line.
                x = 0;
                for (int k = breakAt; k < m_placed.Count; k++)
                {
                    var p = m_placed[k];
                    p.X = x;
                    m_placed[k] = p;
                    x += p.Width;
                }
                lastBreak = -1;
            }
            m_placed.Add(new Placed { Element = i, X = x, Width = advance, Size = size, IsSpace = space });
            if (space) lastBreak = m_placed.Count - 1;
            x += advance;
        }
        line.End = m_placed.Count;
        if (line.End > line.Start || m_lines.Count == 0 || m_elements.Count > 0) m_lines.Add(Measured(line));
        if (m_elements.Count == 0) m_lines.Clear();

        // Line sizes and vertical positions.
        float y = 0, widest = 0, previous = 0;
        for (int l = 0; l < m_lines.Count; l++)
        {
            var ln = Measured(m_lines[l]);
            if (ln.Size == 0) ln.Size = baseSize;
            // From the previous line's baseline to this one's: its part below plus this one's part above.
            if (l > 0) y += (previous * (1 - ascent) + ln.Size * ascent) * m_lineSpacing;
            previous = ln.Size;
            ln.Top = y;
            m_lines[l] = ln;
            widest = Math.Max(widest, ln.Width);
        }
        float height = m_lines.Count == 0 ? 0 : y + m_lines[^1].Size;
        if (m_lines.Count > 0) height = y + m_lines[^1].Size;

        // Lines past the height are dropped (never the first).
        IsTruncated = false;
        if (maxHeight < float.PositiveInfinity)
        {
            int keep = m_lines.Count;
            while (keep > 1 && m_lines[keep - 1].Top + m_lines[keep - 1].Size > maxHeight + 0.01f) keep--;
            if (keep < m_lines.Count)
            {
                IsTruncated = true;
                m_lines.RemoveRange(keep, m_lines.Count - keep);
                height = m_lines[^1].Top + m_lines[^1].Size;
                widest = 0;
                foreach (var ln in m_lines) widest = Math.Max(widest, ln.Width);
            }
        }
        TextBounds = new Vector2(widest, height);
        if (!place) return;
        Place(baseSize, ascent, metrics, height);
    }

    private Line Measured(Line line)
    {
        float w = 0, size = 0;
        int lastVisible = line.End - 1;
        while (lastVisible >= line.Start && m_placed[lastVisible].IsSpace) lastVisible--;
        for (int k = line.Start; k < line.End; k++)
        {
            size = Math.Max(size, m_placed[k].Size);
            if (k <= lastVisible) w = m_placed[k].X - m_placed[line.Start].X + m_placed[k].Width;
        }
        line.Width = w;
        line.Size = size;
        return line;
    }

    private void Place(float baseSize, float ascent, FontMetrics? metrics, float height)
    {
        m_glyphs.Clear();
        m_sprites.Clear();
        m_links.Clear();
        foreach (var id in m_linkIds) m_links.Add(new TextLink { Id = id });
        var rect = RectTransform.Rect;
        int a = (int)m_alignment;
        float hAlign = (a % 3) * 0.5f, vAlign = (a / 3) * 0.5f;
        float blockTop = rect.YMax - (rect.Height - height) * vAlign;
        Color32 baseColor = Color;
        bool ellipsis = m_overflow == TextOverflow.Ellipsis && IsTruncated;
        for (int l = 0; l < m_lines.Count; l++)
        {
            var ln = m_lines[l];
            int end = ln.End;
            float lineWidth = ln.Width;
            float ellipsisAdvance = 0;
            if (ellipsis && l == m_lines.Count - 1)
            {
                // Drop characters until the ellipsis fits.
                ellipsisAdvance = (metrics?.Advance(Ellipsis) ?? 0.6f) * ln.Size;
                while (end > ln.Start && (m_placed[end - 1].X + m_placed[end - 1].Width + ellipsisAdvance > rect.Width || m_placed[end - 1].IsSpace)) end--;
                lineWidth = (end > ln.Start ? m_placed[end - 1].X + m_placed[end - 1].Width : 0) + ellipsisAdvance;
            }
            float left = rect.XMin + (rect.Width - lineWidth) * hAlign;
            float lineTop = blockTop - ln.Top;
            float baseline = lineTop - ascent * ln.Size;
            float x0 = ln.Start < m_placed.Count ? m_placed[ln.Start].X : 0;
            for (int k = ln.Start; k < end; k++)
            {
                var p = m_placed[k];
                var e = m_elements[p.Element];
                float x = left + p.X - x0;
                Color32 color = e.Color is { } c ? c : baseColor;
                if (e.Kind == TextElementKind.Sprite)
                {
                    var sprite = e.SpriteName != null ? Engine.UI.InlineSprites.Resolver(e.SpriteName) : null;
                    var min = new Vector2(x, baseline - (1 - ascent) * p.Size);
                    var max = new Vector2(x + p.Width, baseline + ascent * p.Size);
                    if (sprite != null) m_sprites.Add((sprite, min, max, e.SpriteTint ? color : new Color32(255, 255, 255, baseColor.a)));
                }
                else if (!p.IsSpace)
                {
                    m_glyphs.Add(new UIGlyph(e.Codepoint, new Vector2(x, baseline + ascent * p.Size), p.Size, color, e.Bold ? m_boldFont : m_font));
                }
                if (e.Link >= 0 && e.Link < m_links.Count)
                    AddLinkRect(m_links[e.Link], Rect.MinMaxRect(x, baseline - (1 - ascent) * p.Size, x + p.Width, baseline + ascent * p.Size));
            }
            if (ellipsisAdvance > 0)
            {
                float x = left + (end > ln.Start ? m_placed[end - 1].X - x0 + m_placed[end - 1].Width : 0);
                m_glyphs.Add(new UIGlyph(Ellipsis, new Vector2(x, baseline + ascent * ln.Size), ln.Size, baseColor, m_font));
            }
        }
    }

    /// <summary>Neighbouring characters of a link on one line share one rectangle.</summary>
    private static void AddLinkRect(TextLink link, Rect r)
    {
        if (link.Rects.Count > 0)
        {
            var last = link.Rects[^1];
            if (MathF.Abs(last.XMax - r.XMin) < 0.01f && MathF.Abs(last.YMin - r.YMin) < 0.01f)
            {
                link.Rects[^1] = Rect.MinMaxRect(last.XMin, Math.Min(last.YMin, r.YMin), r.XMax, Math.Max(last.YMax, r.YMax));
                return;
            }
        }
        link.Rects.Add(r);
    }

    private void BuildSpriteMeshes()
    {
        m_spriteMeshes.Clear();
        foreach (var (sprite, min, max, color) in m_sprites)
        {
            int index = m_spriteMeshes.FindIndex(m => m.Texture == sprite.Texture);
            Mesh mesh;
            if (index < 0) { mesh = new Mesh { Name = "Inline sprites" }; m_spriteMeshes.Add((sprite.Texture, mesh)); }
            else mesh = m_spriteMeshes[index].Mesh;
            var (uvMin, uvMax) = sprite.UvRect;
            int start = mesh.VertexCount;
            var v = new List<Vector3>(mesh.Vertices) { new(min.X, min.Y, 0), new(min.X, max.Y, 0), new(max.X, max.Y, 0), new(max.X, min.Y, 0) };
            var c = new List<Color32>(mesh.Colors) { color, color, color, color };
            var uv = new List<Vector2>(mesh.GetUVs(0)) { uvMin, new(uvMin.X, uvMax.Y), uvMax, new(uvMax.X, uvMin.Y) };
            var tris = new List<int>(mesh.Triangles) { start, start + 1, start + 2, start + 2, start + 3, start };
            mesh.Vertices = v.ToArray();
            mesh.Colors = c.ToArray();
            mesh.SetUVs(0, uv);
            mesh.SetTriangles(tris, 0);
        }
    }

    internal override void Draw(IRenderBackend backend, Color tint)
    {
        var matrix = Transform.LocalToWorldMatrix;
        var total = TintColor * tint;
        if (m_spriteMeshes.Count > 0)
        {
            var material = m_spriteDrawMaterial ??= new Material { Name = "Inline sprites" };
            material.Color = total;
            foreach (var (texture, mesh) in m_spriteMeshes)
            {
                material.MainTexture = texture;
                m_spriteMaterial[0] = material;
                backend.DrawMesh(mesh, matrix, m_spriteMaterial);
            }
        }
        if (m_glyphs.Count > 0 && backend is IUIGlyphBackend glyphs)
            glyphs.DrawGlyphs(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_glyphs), matrix, total);
    }
}
