using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Fits a logical canvas into a window of another shape: the largest uniform scale that shows all of
/// it, centred, with bars on the two spare sides. Window coordinates have the origin at the top-left
/// (as windowing systems report them); logical coordinates at the bottom-left (as the game uses them).
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, int LogicalWidth, int LogicalHeight)
{
    public static Letterbox Fit(int windowWidth, int windowHeight, int logicalWidth, int logicalHeight)
    {
        if (logicalWidth <= 0 || logicalHeight <= 0) throw new ArgumentOutOfRangeException(nameof(logicalWidth));
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(0, 0, 0, logicalWidth, logicalHeight);
        float scale = Math.Min((float)windowWidth / logicalWidth, (float)windowHeight / logicalHeight);
        float w = logicalWidth * scale, h = logicalHeight * scale;
        return new Letterbox(scale, (windowWidth - w) * 0.5f, (windowHeight - h) * 0.5f, logicalWidth, logicalHeight);
    }

    public float Width => LogicalWidth * Scale;
    public float Height => LogicalHeight * Scale;

    /// <summary>A window point (top-left origin) as a logical screen point (bottom-left origin).</summary>
    public Vector2 WindowToLogical(Vector2 window)
    {
        if (Scale <= 0) return Vector2.Zero;
        float x = (window.X - OffsetX) / Scale;
        float yDown = (window.Y - OffsetY) / Scale;
        return new Vector2(x, LogicalHeight - yDown);
    }

    public Vector2 LogicalToWindow(Vector2 logical) =>
        new(OffsetX + logical.X * Scale, OffsetY + (LogicalHeight - logical.Y) * Scale);

    /// <summary>Whether a window point falls on the canvas rather than on a bar.</summary>
    public bool Contains(Vector2 window) =>
        window.X >= OffsetX && window.X < OffsetX + Width && window.Y >= OffsetY && window.Y < OffsetY + Height;
}
