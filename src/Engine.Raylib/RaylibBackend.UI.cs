using System.Numerics;
using Engine.Objects;
using Engine.UI;
using Raylib_cs;
using Color = Engine.Rendering.Color;
using Font = Engine.Rendering.Font;

namespace Engine.Raylib;

/// <summary>
/// Glyphs of UI texts, drawn where the headless layout placed them: each from the atlas of the
/// pixel size it covers on the target, so text stays sharp at any canvas scale.
/// </summary>
public sealed unsafe partial class RaylibBackend : IUIGlyphBackend
{
    // Glyph slots by code point per atlas: the library's own lookup walks every glyph each time.
    private readonly Dictionary<uint, Dictionary<int, int>> m_glyphSlots = new();

    public void DrawGlyphs(ReadOnlySpan<UIGlyph> glyphs, in Matrix4x4 localToWorld, Color tint)
    {
        if (!m_inCamera || glyphs.IsEmpty) return;
        var m = localToWorld;
        float unitScale = MatrixHelper.MultiplyVector(localToWorld, Vector2.UnitY).Length();
        Raylib_cs.Font? font0 = null;
        Font? face0 = null;
        int size0 = -1;
        foreach (var g in glyphs)
        {
            int pixelSize = PixelSizeFor(g.Size * unitScale * m_pixelsPerUnit);
            if (pixelSize != size0 || g.Font != face0)
            {
                font0 = GetFont(g.Font, pixelSize);
                size0 = pixelSize;
                face0 = g.Font;
            }
            if (font0 is not { } f) continue;
            var color = (Color)g.Color * tint;
            DrawGlyph(m, f, GlyphSlot(f, g.Codepoint), g, color);
        }
    }

    private int GlyphSlot(Raylib_cs.Font font, int codepoint)
    {
        if (!m_glyphSlots.TryGetValue(font.Texture.Id, out var slots)) m_glyphSlots[font.Texture.Id] = slots = new Dictionary<int, int>();
        if (!slots.TryGetValue(codepoint, out int slot)) slots[codepoint] = slot = Raylib_cs.Raylib.GetGlyphIndex(font, codepoint);
        return slot;
    }

    private void DrawGlyph(in Matrix4x4 m, Raylib_cs.Font font, int gi, in UIGlyph g, Color color)
    {
        var glyph = font.Glyphs[gi];
        var rec = font.Recs[gi];
        if (rec.Width <= 0 || rec.Height <= 0) return;
        float scale = g.Size / font.BaseSize;
        float pad = font.GlyphPadding;
        int atlasW = font.Texture.Width, atlasH = font.Texture.Height;
        // Glyph boxes come in pixels from the line's top, y down; the canvas has y up.
        float gx = g.Position.X + (glyph.OffsetX - pad) * scale;
        float gyTop = g.Position.Y - (glyph.OffsetY - pad) * scale;
        float gw = (rec.Width + 2 * pad) * scale, gh = (rec.Height + 2 * pad) * scale;
        var uvMin = new Vector2((rec.X - pad) / atlasW, (rec.Y + rec.Height + pad) / atlasH);
        var uvMax = new Vector2((rec.X + rec.Width + pad) / atlasW, (rec.Y - pad) / atlasH);
        BatchQuad(DefaultShader, font.Texture.Id, null, m, color, new Vector2(gx, gyTop - gh), new Vector2(gx + gw, gyTop), uvMin, uvMax);
    }
}
