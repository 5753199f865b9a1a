using System.Numerics;
using Engine.Rendering;

namespace Game.Desktop.Showcases;

/// <summary>
/// Small pictures drawn in code for the UI showcase (rounded panels, a heart, a coin), so the
/// screen stands without baked art; each is white or coloured with soft edges.
/// </summary>
internal static class UiArt
{
    private static Sprite? s_panel, s_circle, s_heart, s_coin;

    /// <summary>A white rounded rectangle that slices: 24-pixel corners stay round at any size.</summary>
    public static Sprite Panel => s_panel ??= Make("ui-panel", 64, 64, new Vector4(26, 26, 26, 26), (x, y) =>
    {
        const float r = 24;
        float dx = Math.Max(0, Math.Max(r - x, x - (64 - r))), dy = Math.Max(0, Math.Max(r - y, y - (64 - r)));
        float d = MathF.Sqrt(dx * dx + dy * dy) - r;
        return new Color(1, 1, 1, Math.Clamp(0.5f - d, 0, 1));
    });

    public static Sprite Circle => s_circle ??= Make("ui-circle", 64, 64, Vector4.Zero, (x, y) =>
    {
        float d = Vector2.Distance(new Vector2(x, y), new Vector2(32, 32)) - 30;
        return new Color(1, 1, 1, Math.Clamp(0.5f - d, 0, 1));
    });

    public static Sprite Heart => s_heart ??= Make("Life", 64, 64, Vector4.Zero, (x, y) =>
    {
        // The classic heart curve, scaled into the square.
        float u = (x - 32) / 26f, v = (y - 28) / 26f;
        float f = MathF.Pow(u * u + v * v - 1, 3) - u * u * v * v * v;
        float edge = Math.Clamp(-f * 6f + 0.5f, 0, 1);
        var top = new Color(1f, 0.42f, 0.45f); var bottom = new Color(0.82f, 0.1f, 0.2f);
        return Color.Lerp(bottom, top, y / 64f).WithAlpha(edge);
    });

    public static Sprite Coin => s_coin ??= Make("Coin", 64, 64, Vector4.Zero, (x, y) =>
    {
        float d = Vector2.Distance(new Vector2(x, y), new Vector2(32, 32));
        float alpha = Math.Clamp(30.5f - d, 0, 1);
        var rim = new Color(0.85f, 0.55f, 0.1f); var face = new Color(1f, 0.83f, 0.27f);
        var c = d > 24 ? rim : Color.Lerp(face, new Color(1f, 0.93f, 0.6f), Math.Clamp((y - 20) / 30f, 0, 1));
        return c.WithAlpha(alpha);
    });

    private static Sprite Make(string name, int w, int h, Vector4 border, Func<float, float, Color> pixel)
    {
        var texture = new Texture2D(w, h) { Name = name };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                texture.SetPixel(x, y, pixel(x + 0.5f, y + 0.5f));
        texture.Apply();
        var sprite = Sprite.Create(texture, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), 100f, border);
        sprite.Name = name;
        return sprite;
    }
}
