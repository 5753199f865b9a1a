using System.Globalization;
using Engine.Rendering;

namespace Engine.UI;

public enum TextElementKind { Glyph, Sprite, LineBreak }

/// <summary>One character, inline sprite or line break of a parsed text, with the style in force there.</summary>
public struct TextElement
{
    public TextElementKind Kind;
    public int Codepoint;
    public string? SpriteName;
    /// <summary>Whether the sprite is tinted by the text colour (else drawn in its own colours).</summary>
    public bool SpriteTint;
    /// <summary>The colour of a colour tag, or null for the text's own colour.</summary>
    public Color? Color;
    /// <summary>A size tag's size in canvas units, or NaN for the text's size.</summary>
    public float Size;
    /// <summary>A relative size tag (150% is 1.5), or 1.</summary>
    public float SizeScale;
    public bool Bold;
    /// <summary>Index of the link this element belongs to, or -1.</summary>
    public int Link;
}

/// <summary>
/// Reads the markup of texts: <c>&lt;color=#RRGGBB[AA]&gt;</c>, <c>&lt;size=N&gt;</c> (or N%),
/// <c>&lt;b&gt;</c>, <c>&lt;sprite name=X [tint=1]&gt;</c> and <c>&lt;link=id&gt;</c>, each closed by its
/// end tag (a sprite has none). A tag that is not one of these, or is malformed, stays as text.
/// </summary>
public static class RichText
{
    // Reused by every parse on a thread, so laying out a changed text allocates no tag stacks.
    [ThreadStatic] private static Stack<Color>? s_colors;
    [ThreadStatic] private static Stack<(float Abs, float Rel)>? s_sizes;

    /// <summary>Parses a text into elements, and the identifiers of its links in order.</summary>
    public static void Parse(string text, bool rich, List<TextElement> output, List<string> links)
    {
        output.Clear();
        links.Clear();
        var colors = s_colors ??= new Stack<Color>();
        var sizes = s_sizes ??= new Stack<(float Abs, float Rel)>();
        colors.Clear();
        sizes.Clear();
        int bold = 0;
        int link = -1;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (rich && ch == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), colors, sizes, ref bold, ref link, links, out var sprite))
                {
                    if (sprite is { } s) output.Add(Style(new TextElement { Kind = TextElementKind.Sprite, SpriteName = s.Name, SpriteTint = s.Tint }, colors, sizes, bold, link));
                    i = close;
                    continue;
                }
            }
            if (ch == '\r') continue;
            if (ch == '\n')
            {
                output.Add(Style(new TextElement { Kind = TextElementKind.LineBreak, Codepoint = '\n' }, colors, sizes, bold, link));
                continue;
            }
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) cp = char.ConvertToUtf32(ch, text[++i]);
            else if (char.IsSurrogate(ch)) cp = 0xFFFD;
            output.Add(Style(new TextElement { Kind = TextElementKind.Glyph, Codepoint = cp }, colors, sizes, bold, link));
        }
    }

    private static TextElement Style(TextElement e, Stack<Color> colors, Stack<(float Abs, float Rel)> sizes, int bold, int link)
    {
        e.Color = colors.Count > 0 ? colors.Peek() : null;
        var size = sizes.Count > 0 ? sizes.Peek() : (float.NaN, 1f);
        e.Size = size.Item1;
        e.SizeScale = size.Item2;
        e.Bold = bold > 0;
        e.Link = link;
        return e;
    }

    private static bool TryTag(ReadOnlySpan<char> tag, Stack<Color> colors, Stack<(float Abs, float Rel)> sizes, ref int bold, ref int link,
        List<string> links, out (string Name, bool Tint)? sprite)
    {
        sprite = null;
        tag = tag.Trim();
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { bold++; return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { if (bold > 0) bold--; return true; }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { if (colors.Count > 0) colors.Pop(); return true; }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) { if (sizes.Count > 0) sizes.Pop(); return true; }
        if (tag.Equals("/link", StringComparison.OrdinalIgnoreCase)) { link = -1; return true; }
        if (StartsWith(tag, "color="))
        {
            var value = Unquote(tag[6..]);
            if (!TryParseColor(value, out var c)) return false;
            colors.Push(c);
            return true;
        }
        if (StartsWith(tag, "size="))
        {
            var value = Unquote(tag[5..]);
            bool percent = value.EndsWith("%");
            if (percent) value = value[..^1];
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || v <= 0) return false;
            sizes.Push(percent ? (float.NaN, v / 100f) : (v, 1f));
            return true;
        }
        if (StartsWith(tag, "link="))
        {
            links.Add(Unquote(tag[5..]).ToString());
            link = links.Count - 1;
            return true;
        }
        if (StartsWith(tag, "sprite"))
        {
            string? name = null;
            bool tint = false;
            var rest = tag[6..];
            while (!rest.IsEmpty)
            {
                rest = rest.TrimStart();
                if (rest.IsEmpty) break;
                int eq = rest.IndexOf('=');
                if (eq <= 0) return false;
                var key = rest[..eq].Trim();
                rest = rest[(eq + 1)..].TrimStart();
                ReadOnlySpan<char> value;
                if (!rest.IsEmpty && rest[0] == '"')
                {
                    int end = rest[1..].IndexOf('"');
                    if (end < 0) return false;
                    value = rest.Slice(1, end);
                    rest = rest[(end + 2)..];
                }
                else
                {
                    int end = rest.IndexOf(' ');
                    value = end < 0 ? rest : rest[..end];
                    rest = end < 0 ? ReadOnlySpan<char>.Empty : rest[end..];
                }
                if (key.Equals("name", StringComparison.OrdinalIgnoreCase)) name = value.ToString();
                else if (key.Equals("tint", StringComparison.OrdinalIgnoreCase)) tint = value.SequenceEqual("1") || value.Equals("true", StringComparison.OrdinalIgnoreCase);
            }
            if (string.IsNullOrEmpty(name)) return false;
            sprite = (name, tint);
            return true;
        }
        return false;
    }

    private static bool StartsWith(ReadOnlySpan<char> s, string prefix) => s.StartsWith(prefix, StringComparison.OrdinalIgnoreCase);

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s)
    {
        s = s.Trim();
        if (s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0]) s = s[1..^1];
        return s;
    }

    /// <summary>#RGB, #RRGGBB or #RRGGBBAA.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> s, out Color color)
    {
        color = Color.White;
        if (s.Length < 2 || s[0] != '#') return false;
        var hex = s[1..];
        if (hex.Length == 3) hex = new string([hex[0], hex[0], hex[1], hex[1], hex[2], hex[2]]);
        if (hex.Length != 6 && hex.Length != 8) return false;
        if (!uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        color = new Color((v >> 24 & 0xFF) / 255f, (v >> 16 & 0xFF) / 255f, (v >> 8 & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}

/// <summary>
/// Where inline sprites of texts come from, by name: sprites registered here first, then the sprite
/// library (which shows a placeholder, logged once, for a name it does not know).
/// </summary>
public static class InlineSprites
{
    private static readonly Dictionary<string, Sprite> s_registered = new(StringComparer.Ordinal);

    /// <summary>Finds a sprite by name; null leaves a gap of the sprite's size.</summary>
    public static Func<string, Sprite?> Resolver { get; set; } = DefaultResolver;

    /// <summary>Makes a sprite known by a name ahead of the library's.</summary>
    public static void Register(string name, Sprite sprite) => s_registered[name] = sprite;

    public static void Unregister(string name) => s_registered.Remove(name);

    private static Sprite? DefaultResolver(string name) =>
        s_registered.TryGetValue(name, out var sprite) ? sprite : SpriteLibrary.Get(name);
}
