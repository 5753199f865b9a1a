/*
 * Judges and draws single SVG sources given as text, keeping no state between calls. Lint collects
 * style faults as messages, while Render throws an ArtException for a source it cannot size or
 * draw; neither calls the other. Both take the size from the same Size helper, so a source without
 * whole-pixel dimensions is a fault in one and an exception in the other. Colours are compared as
 * 0xRRGGBB numbers made by ParseColour.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;
using SkiaSharp;

namespace Tools.ArtPack;

/// <summary>A decoded picture: rows from the top down, straight (not premultiplied) RGBA.</summary>
public sealed class Picture(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba;
}

/// <summary>
/// One SVG source: checked against the style (palette colours only, outlines of the one width) and
/// rendered at its own size, one SVG unit to one pixel.
/// </summary>
public static partial class SvgSource
{
    private static readonly string[] s_colourAttributes = ["fill", "stroke", "stop-color", "flood-color", "lighting-color", "color"];
    /// <summary>
    /// Elements whose outline width is checked. A group is absent because its stroke settings are
    /// judged on the shapes that inherit them.
    /// </summary>
    private static readonly string[] s_shapes = ["path", "circle", "ellipse", "rect", "line", "polyline", "polygon", "use"];

    [GeneratedRegex(@"^#([0-9A-Fa-f]{3}|[0-9A-Fa-f]{6})$", RegexOptions.CultureInvariant)]
    private static partial Regex HexColour();

    /// <summary>The faults of a source against the style; empty when it follows it.</summary>
    public static List<string> Lint(string name, string svgText, Palette palette, string outlineColour, int outlineWidth)
    {
        var faults = new List<string>();
        XDocument doc;
        try { doc = XDocument.Parse(svgText); }
        catch (XmlException ex) { return [$"{name}: not readable XML: {ex.Message}"]; }
        // Parse throws when there is no root element, so Root cannot be null here.
        var root = doc.Root!;
        if (root.Name.LocalName != "svg") return [$"{name}: the root element is <{root.Name.LocalName}>, not <svg>"];
        if (Size(root) is null) faults.Add($"{name}: the <svg> needs whole-pixel width and height attributes");
        uint outline = palette[outlineColour];
        foreach (var element in root.DescendantsAndSelf())
        {
            foreach (var attribute in s_colourAttributes)
            {
                var value = Property(element, attribute);
                // Keywords and url() references hold no colour of their own to check. A gradient's
                // stops are still covered, because the loop visits them as elements with their own
                // stop-color.
                if (value == null || value is "none" or "currentColor" or "transparent" or "inherit" || value.StartsWith("url(", StringComparison.Ordinal)) continue;
                if (ParseColour(value) is not { } rgb) faults.Add($"{name}: <{element.Name.LocalName}> {attribute}=\"{value}\" is not a palette colour written as #RRGGBB");
                else if (!palette.Contains(rgb)) faults.Add($"{name}: <{element.Name.LocalName}> {attribute}=\"{value}\" is not in the palette");
            }
            if (!s_shapes.Contains(element.Name.LocalName)) continue;
            // Only strokes in the outline colour must have the outline width; a line in another
            // palette colour may be of any width. With no stroke set, "none" parses to null, which
            // never equals the outline, so the shape is skipped.
            if (ParseColour(Inherited(element, "stroke") ?? "none") != outline) continue;
            // SVG's default stroke width is 1, so a shape that sets none is measured as that.
            var width = Inherited(element, "stroke-width") ?? "1";
            if (!float.TryParse(width.Replace("px", "", StringComparison.Ordinal), NumberStyles.Float, CultureInfo.InvariantCulture, out var w) || Math.Abs(w - outlineWidth) > 0.01f)
                faults.Add($"{name}: <{element.Name.LocalName}> has an outline {width} wide; every outline is {outlineWidth}");
        }
        return faults;
    }

    /// <summary>Renders the source at its width and height in pixels, times the scale, which must give whole pixels.</summary>
    public static Picture Render(string name, string svgText, float scale = 1)
    {
        var drawn = Size(XDocument.Parse(svgText).Root!) ?? throw new ArtException($"{name}: no whole-pixel size");
        // The scaled size must be exact: 24 units at 1.5 give 36 pixels and pass, while 25 give
        // 37.5 and are refused.
        float width = drawn.Width * scale, height = drawn.Height * scale;
        if (width != MathF.Round(width) || height != MathF.Round(height))
            throw new ArtException($"{name}: {drawn.Width}x{drawn.Height} times {scale} is not a whole number of pixels");
        var size = (Width: (int)width, Height: (int)height);
        using var svg = new Svg.Skia.SKSvg();
        if (svg.FromSvg(svgText) is not { } picture) throw new ArtException($"{name}: the SVG renderer could not read it");
        // Skia draws onto premultiplied pixels, so the drawing happens in this format and is
        // converted afterwards to the straight alpha that Picture promises.
        var premul = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(premul);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Scale(scale);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        // ReadPixels converts between the two alpha types while copying, dividing the colour
        // channels by alpha.
        var straight = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var image = SKImage.FromBitmap(bitmap);
        using var unpremultiplied = new SKBitmap(straight);
        using (var pixmap = unpremultiplied.PeekPixels())
            if (!image.ReadPixels(pixmap)) throw new ArtException($"{name}: the rendered pixels could not be read");
        var rgba = unpremultiplied.Bytes;
        // Fully transparent pixels carry no colour, whatever the renderer left in them.
        for (int i = 0; i < rgba.Length; i += 4)
            if (rgba[i + 3] == 0) rgba[i] = rgba[i + 1] = rgba[i + 2] = 0;
        return new Picture(size.Width, size.Height, rgba);
    }

    /// <summary>
    /// Null unless both attributes are plain whole numbers from 1 to 4096, with an optional px:
    /// "64px" gives 64, while "64.5", "100%" and "+64" give null. The viewBox is not consulted.
    /// </summary>
    private static (int Width, int Height)? Size(XElement root)
    {
        static int? Whole(string? v)
        {
            if (v == null) return null;
            v = v.Trim();
            if (v.EndsWith("px", StringComparison.Ordinal)) v = v[..^2];
            return int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 && n <= 4096 ? n : null;
        }
        var w = Whole((string?)root.Attribute("width"));
        var h = Whole((string?)root.Attribute("height"));
        return w is { } ww && h is { } hh ? (ww, hh) : null;
    }

    /// <summary>A presentation property set on the element, as an attribute or in its style.</summary>
    private static string? Property(XElement element, string name)
    {
        // The style is searched before the attribute, because in SVG a style declaration overrides
        // a presentation attribute of the same name.
        if (element.Attribute("style")?.Value is { } style)
            foreach (var declaration in style.Split(';'))
            {
                int colon = declaration.IndexOf(':', StringComparison.Ordinal);
                if (colon > 0 && declaration[..colon].Trim() == name) return declaration[(colon + 1)..].Trim();
            }
        return element.Attribute(name)?.Value.Trim();
    }

    /// <summary>
    /// Walks from the element up to the root and returns the nearest value set, passing over an
    /// explicit "inherit". Null means that no ancestor sets it either, and the caller supplies the
    /// SVG default.
    /// </summary>
    private static string? Inherited(XElement element, string name)
    {
        for (var e = element; e != null; e = e.Parent)
            if (Property(e, name) is { } v && v != "inherit") return v;
        return null;
    }

    /// <summary>
    /// Turns #RGB or #RRGGBB into 0xRRGGBB, with no alpha. Each short digit is doubled, so #1af
    /// becomes 11aaff and then 0x11AAFF. Names such as red, rgb() forms and hex with alpha digits
    /// give null, which Lint reports as a badly written colour.
    /// </summary>
    internal static uint? ParseColour(string value)
    {
        var m = HexColour().Match(value.Trim());
        if (!m.Success) return null;
        var hex = m.Groups[1].Value;
        if (hex.Length == 3) hex = string.Concat(hex.Select(c => $"{c}{c}"));
        return uint.Parse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
    }
}
