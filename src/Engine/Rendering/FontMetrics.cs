/*
 * Measures text from the advance widths stored in a TrueType file, without drawing anything. Of
 * resolves a font's path, has Parse read the tables, and caches the outcome by path. Measure then
 * splits text into lines, LineWidth splits a line into code points, and Advance turns each into a
 * glyph and its width. Widths stay at font size 1 until Measure multiplies by the real size.
 */
using System.Buffers.Binary;
using Engine.Assets;
using Engine.Platform;

namespace Engine.Rendering;

/// <summary>
/// Advance widths of a TrueType font read from the file itself, so text measures the same with a
/// window and without one (layout and auto-sizing are decided headless). Sizes are in the font's
/// line box: a font size of 1 is the distance from the highest ascender to the lowest descender.
/// There is no kerning, as the drawing has none.
/// </summary>
public sealed class FontMetrics
{
    /// <summary>
    /// A null entry records a font that failed to load, which keeps later calls from reading the
    /// file and logging again. Entries are not dropped, so a file changed during the run is not
    /// reread.
    /// </summary>
    private static readonly Dictionary<string, FontMetrics?> s_cache = new(StringComparer.Ordinal);
    private static readonly HashSet<int> s_drawnCodepoints = new(DrawnCodepoints());

    private readonly Dictionary<int, int> m_glyphOfCodepoint;
    /// <summary>
    /// Advances in font units, indexed by glyph. It may be shorter than the font's glyph count;
    /// Advance handles the rest.
    /// </summary>
    private readonly ushort[] m_advances;
    /// <summary>
    /// Ascender minus descender in font units; Parse guarantees it is positive, so Advance can
    /// divide by it.
    /// </summary>
    private readonly float m_lineBox;

    private FontMetrics(Dictionary<int, int> glyphOfCodepoint, ushort[] advances, float lineBox, float ascent)
    {
        m_glyphOfCodepoint = glyphOfCodepoint;
        m_advances = advances;
        m_lineBox = lineBox;
        Ascent = ascent;
    }

    /// <summary>The share of the line box above the baseline (the rest is below it).</summary>
    public float Ascent { get; }

    /// <summary>The characters the backend puts into its glyph atlases; others draw as '?'.</summary>
    public static int[] DrawnCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);   // Latin-1 and Latin Extended-A
        for (int c = 1024; c < 1120; c++) list.Add(c); // Cyrillic
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2116]);
        return list.ToArray();
    }

    /// <summary>The metrics of a font under the assets root; null (logged once) when it is missing or unreadable.</summary>
    public static FontMetrics? Of(Font font)
    {
        if (s_cache.TryGetValue(font.Path, out var cached)) return cached;
        FontMetrics? metrics = null;
        var path = Resources.ResolvePath(font.Path);
        if (path == null || !File.Exists(path)) Log.Error($"Font '{font.Path}' was not found under the assets folder.");
        else
        {
            // Slicing past the end of a damaged table throws one of the caught range exceptions,
            // so a broken file ends as a logged error and a null. Other exception types reach the
            // caller, and nothing is cached then.
            try { metrics = Parse(File.ReadAllBytes(path)); }
            catch (Exception ex) when (ex is InvalidDataException or IOException or ArgumentOutOfRangeException or IndexOutOfRangeException)
            {
                Log.Error($"Font '{font.Path}' could not be read: {ex.Message}");
            }
        }
        s_cache[font.Path] = metrics;
        return metrics;
    }

    /// <summary>Advance of one character at font size 1.</summary>
    public float Advance(int codepoint)
    {
        // The width must match what is drawn, so a character outside the set takes the width of
        // '?' even when the font has a glyph for it.
        if (!s_drawnCodepoints.Contains(codepoint)) codepoint = '?';
        int glyph = m_glyphOfCodepoint.TryGetValue(codepoint, out var g) ? g : 0;
        // TrueType lets trailing glyphs share the last listed advance, hence the Min. With an
        // ascender of 1900 and a descender of -500 the line box is 2400, so an advance of 1200
        // gives 0.5.
        return m_advances[Math.Min(glyph, m_advances.Length - 1)] / m_lineBox;
    }

    /// <summary>Width of one line of text at font size 1.</summary>
    public float LineWidth(ReadOnlySpan<char> line)
    {
        float w = 0;
        for (int i = 0; i < line.Length; i++)
        {
            int cp = line[i];
            // A surrogate pair counts as one character, and ++i skips its second half. A lone
            // surrogate goes through as it is and measures as '?'.
            if (char.IsHighSurrogate(line[i]) && i + 1 < line.Length && char.IsLowSurrogate(line[i + 1])) cp = char.ConvertToUtf32(line[i], line[++i]);
            w += Advance(cp);
        }
        return w;
    }

    /// <summary>Size of a block of lines: the widest line, and one font size plus a line advance per further line.</summary>
    public System.Numerics.Vector2 Measure(string text, float fontSize, float lineSpacing)
    {
        float widest = 0;
        int lines = 1;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            // The loop runs one step past the end so that the last line is closed without a
            // newline. For "ab\nc", i = 2 closes "ab" and i = 4 closes "c". Empty text is one line
            // of zero width, and a trailing newline adds an empty line.
            if (i < text.Length && text[i] != '\n') continue;
            widest = Math.Max(widest, LineWidth(text.AsSpan(start, i - start)));
            if (i < text.Length) lines++;
            start = i + 1;
        }
        // Three lines at size 20 with spacing 1.2 are 20 * (1 + 2 * 1.2) = 68 high.
        return new System.Numerics.Vector2(widest * fontSize, fontSize * (1 + (lines - 1) * lineSpacing));
    }

    internal static FontMetrics Parse(byte[] data)
    {
        var tables = ReadTables(data);
        var head = Table(data, tables, "head");
        var hhea = Table(data, tables, "hhea");
        var hmtx = Table(data, tables, "hmtx");
        var cmap = Table(data, tables, "cmap");
        // The metric count sits at byte 34 of hhea, so 36 bytes must be there before the reads
        // below.
        if (head.Length < 54 || hhea.Length < 36) throw new InvalidDataException("short head or hhea table");

        int ascender = BinaryPrimitives.ReadInt16BigEndian(hhea[4..]);
        int descender = BinaryPrimitives.ReadInt16BigEndian(hhea[6..]);
        int metricCount = BinaryPrimitives.ReadUInt16BigEndian(hhea[34..]);
        // Each record is four bytes, of which only the leading advance is used. A count of zero
        // would leave Advance with no last entry to fall back on.
        if (metricCount == 0 || hmtx.Length < metricCount * 4) throw new InvalidDataException("no horizontal metrics");
        if (ascender - descender <= 0) throw new InvalidDataException("empty line box");
        var advances = new ushort[metricCount];
        for (int i = 0; i < metricCount; i++) advances[i] = BinaryPrimitives.ReadUInt16BigEndian(hmtx[(i * 4)..]);
        return new FontMetrics(ReadCmap(cmap), advances, ascender - descender, ascender / (float)(ascender - descender));
    }

    private static Dictionary<string, (int Offset, int Length)> ReadTables(byte[] data)
    {
        var span = data.AsSpan();
        if (span.Length < 12) throw new InvalidDataException("not a font file");
        uint version = BinaryPrimitives.ReadUInt32BigEndian(span);
        if (version != 0x00010000 && version != 0x74727565) throw new InvalidDataException("not a TrueType font");
        int count = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        var tables = new Dictionary<string, (int, int)>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            // Directory records of 16 bytes follow a 12-byte header: tag, checksum (not verified
            // here), offset, length.
            var entry = span.Slice(12 + i * 16, 16);
            string tag = System.Text.Encoding.ASCII.GetString(entry[..4]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            // Values too large for an int turn negative in the casts and are caught here; adding
            // as long keeps the sum from overflowing. Table relies on this check when it slices.
            if (offset < 0 || length < 0 || (long)offset + length > data.Length) throw new InvalidDataException($"table '{tag}' lies outside the file");
            tables[tag] = (offset, length);
        }
        return tables;
    }

    private static ReadOnlySpan<byte> Table(byte[] data, Dictionary<string, (int Offset, int Length)> tables, string tag) =>
        tables.TryGetValue(tag, out var t) ? data.AsSpan(t.Offset, t.Length) : throw new InvalidDataException($"no '{tag}' table");

    /// <summary>Character to glyph from the Unicode subtable (format 12 preferred, else format 4).</summary>
    private static Dictionary<int, int> ReadCmap(ReadOnlySpan<byte> cmap)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(cmap[2..]);
        int format4 = -1, format12 = -1;
        for (int i = 0; i < count; i++)
        {
            var rec = cmap.Slice(4 + i * 8, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec), encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            // Keeps the subtables keyed by Unicode; the codes of other encodings would give wrong
            // characters.
            if (!(platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10)))) continue;
            int format = BinaryPrimitives.ReadUInt16BigEndian(cmap[offset..]);
            // Offsets count from the start of cmap. The last format 12 subtable wins, but the
            // first format 4 one.
            if (format == 12) format12 = offset;
            else if (format == 4 && format4 < 0) format4 = offset;
        }
        var map = new Dictionary<int, int>();
        if (format12 >= 0)
        {
            var t = cmap[format12..];
            int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(t[12..]);
            for (int g = 0; g < groups; g++)
            {
                var grp = t.Slice(16 + g * 12, 12);
                int start = (int)BinaryPrimitives.ReadUInt32BigEndian(grp), end = (int)BinaryPrimitives.ReadUInt32BigEndian(grp[4..]);
                int glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(grp[8..]);
                // A group maps consecutive characters to consecutive glyphs: with start 65 and
                // glyph 36, 67 gets 38. The Unicode limit keeps a damaged end value from running
                // the loop for billions of steps.
                for (int c = Math.Max(start, 0); c <= end && c < 0x110000; c++) map[c] = glyph + (c - start);
            }
            return map;
        }
        if (format4 < 0) throw new InvalidDataException("no Unicode character map");
        var f = cmap[format4..];
        int segments = BinaryPrimitives.ReadUInt16BigEndian(f[6..]) / 2;
        // Four parallel arrays of two-byte entries; the extra 2 skips a padding field after the
        // end codes. Three segments give 14, 22, 28 and 34.
        int endsAt = 14, startsAt = endsAt + segments * 2 + 2, deltasAt = startsAt + segments * 2, rangesAt = deltasAt + segments * 2;
        for (int s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(f[(endsAt + s * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(f[(startsAt + s * 2)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(f[(deltasAt + s * 2)..]);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(f[(rangesAt + s * 2)..]);
            // 0xFFFF marks the closing segment and is no character, so it is left out.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The sum wraps at 16 bits, as the format defines: character 65 with delta -29
                // gives glyph 36.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from the position of its own entry, not from the
                    // start of the subtable. With rangesAt 34, s = 1, an offset of 4 and the third
                    // character of the segment, the glyph is read at 34 + 2 + 4 + 4 = 44.
                    int at = rangesAt + s * 2 + rangeOffset + (c - start) * 2;
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(f[at..]);
                    // Zero means no glyph and must stay zero, so the delta is not applied; the
                    // character is then left out of the map and Advance falls back to glyph 0.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) map[c] = glyph;
            }
        }
        return map;
    }
}
