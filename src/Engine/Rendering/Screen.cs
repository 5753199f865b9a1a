namespace Engine.Rendering;

/// <summary>
/// The logical screen the game draws on, in pixels with the origin at the bottom-left. The window
/// host scales it to fit the real window; headless runs keep it as set.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 720;
    public const int DefaultHeight = 1280;

    public static int Width { get; private set; } = DefaultWidth;
    public static int Height { get; private set; } = DefaultHeight;

    /// <summary>Dots per inch of the logical screen, for code that converts physical sizes.</summary>
    public static float Dpi { get; set; } = 160f;

    public static void SetResolution(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "The screen needs a positive size.");
        Width = width;
        Height = height;
    }
}
