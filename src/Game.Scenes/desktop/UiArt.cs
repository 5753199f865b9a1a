using System.Numerics;
using Engine.Rendering;

namespace Game.Scenes.Showcases;

/// <summary>
/// Plain shapes drawn in code for the UI showcase (a rounded panel and a disc), white with soft
/// edges so a tint gives them any colour; the pictures themselves come from the baked art.
/// </summary>
internal static class UiArt
{
    private static Sprite? s_panel, s_circle;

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
