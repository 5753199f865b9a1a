using System.Numerics;
using Engine.Loop;
using Engine.Rendering;

namespace Helpers;

/// <summary>A debug line on the plane, visible until the given real time.</summary>
public readonly record struct DebugLine(Vector2 Start, Vector2 End, Color Color, double Until);

/// <summary>
/// Debug lines waiting to be drawn over the game by a debug view. Nothing of play reads them;
/// lines whose time is up are dropped as new ones come and when the list is read.
/// </summary>
public static class DebugLines
{
    private static readonly List<DebugLine> s_lines = new();

    /// <summary>
    /// Whether a debug view draws the lines; while none does (every production run), adding one costs
    /// nothing and nothing is kept.
    /// </summary>
    public static bool enabled { get; set; }

    public static IReadOnlyList<DebugLine> Current
    {
        get
        {
            Prune();
            return s_lines;
        }
    }

    public static void Add(Vector2 start, Vector2 end, Color color, float duration)
    {
        if (!enabled) return;
        Prune();
        s_lines.Add(new DebugLine(start, end, color, Time.RealtimeSinceStartup + Math.Max(0, duration)));
    }

    public static void Clear() => s_lines.Clear();

    private static double s_prunedAt = double.NaN;

    // A line lasts at least until the time it was added at, so a second pass at the same time finds
    // nothing to drop: the list is walked once per time, not once per added line.
    private static void Prune()
    {
        double now = Time.RealtimeSinceStartup;
        if (now == s_prunedAt) return;
        s_prunedAt = now;
        s_lines.RemoveAll(l => l.Until < now);
    }
}

/// <summary>A debug text on the plane for one frame.</summary>
public readonly record struct DebugLabel(Vector2 Position, string Text, Color Color, Color OutlineColor);

/// <summary>The labels of the current frame; the debug view takes them when it draws.</summary>
public static class DebugLabels
{
    private static readonly List<DebugLabel> s_labels = new();

    public static IReadOnlyList<DebugLabel> Current => s_labels;

    public static void Add(DebugLabel label) => s_labels.Add(label);

    public static void Clear() => s_labels.Clear();
}

/// <summary>
/// Debug drawing on the plane: the gizmo family draws for the current frame in <see cref="color"/>,
/// the timed family in its own colour for a number of seconds.
/// </summary>
public static class GizmosHelper
{
    private const int CurveMarkSegments = 16;

    /// <summary>The colour of the gizmo family.</summary>
    public static Color color { get; set; } = Color.White;

    public static void DrawPoint(Vector2 position, float scale) => Point(position, scale, color, 0);
    public static void DebugDrawPoint(Vector2 position, float scale, Color lineColor, float duration) => Point(position, scale, lineColor, duration);

    public static void DrawVector(Vector2 position, Vector2 direction, float scale) => DebugLines.Add(position, position + direction * scale, color, 0);
    public static void DebugDrawVector(Vector2 position, Vector2 direction, float scale, Color lineColor, float duration) =>
        DebugLines.Add(position, position + direction * scale, lineColor, duration);

    public static void DrawCircle(Vector2 origin, float radius, int segments) => Ellipse(origin, new Vector2(radius, radius), segments, color, 0);
    public static void DebugDrawCircle(Vector2 origin, float radius, int segments, Color lineColor, float duration) =>
        Ellipse(origin, new Vector2(radius, radius), segments, lineColor, duration);

    public static void DrawEllipse(Vector2 origin, Vector2 axes, int segments) => Ellipse(origin, axes, segments, color, 0);
    public static void DebugDrawEllipse(Vector2 origin, Vector2 axes, int segments, Color lineColor, float duration) => Ellipse(origin, axes, segments, lineColor, duration);

    public static void DrawRect(Rect rect) => RectEdges(rect, color, 0);
    public static void DebugDrawRect(Rect rect, Color lineColor, float duration) => RectEdges(rect, lineColor, duration);

    /// <summary>Lines between consecutive points and, with a point size, a circle mark at each point.</summary>
    public static void DrawCurve(IEnumerable<Vector2> points, float pointSize, bool wireframePoint)
    {
        // Lines are all a debug view can draw, so a solid mark is drawn as its outline as well.
        _ = wireframePoint;
        Vector2? previous = null;
        foreach (var point in points)
        {
            if (previous is { } from) DebugLines.Add(from, point, color, 0);
            if (pointSize > 0) Ellipse(point, new Vector2(pointSize, pointSize), CurveMarkSegments, color, 0);
            previous = point;
        }
    }

    /// <summary>The world length of that many screen pixels for the camera (the main one by default); 0 without a camera.</summary>
    public static float ScreenSizeToWorldSize(float size, Camera? camera = null)
    {
        camera ??= Camera.Main;
        if (camera == null) return 0;
        return Vector3.Distance(camera.ScreenToWorldPoint(Vector3.Zero), camera.ScreenToWorldPoint(new Vector3(size, 0, 0)));
    }

    /// <summary>An outlined label for this frame, white on black; only a debug view draws it.</summary>
    public static void DrawOutline(Vector2 position, string text) => DrawOutline(position, text, Color.White, Color.Black);

    public static void DrawOutline(Vector2 position, string text, Color textColor, Color outlineColor)
    {
        if (DebugLines.enabled) DebugLabels.Add(new DebugLabel(position, text, textColor, outlineColor));
    }

    private static void Point(Vector2 position, float scale, Color lineColor, float duration)
    {
        float h = scale / 2;
        DebugLines.Add(position + new Vector2(-h, -h), position + new Vector2(h, h), lineColor, duration);
        DebugLines.Add(position + new Vector2(h, -h), position + new Vector2(-h, h), lineColor, duration);
    }

    private static void Ellipse(Vector2 origin, Vector2 axes, int segments, Color lineColor, float duration)
    {
        int n = Math.Max(segments, 2);
        var direction = new Vector2(0, 1);
        var first = origin + direction * axes;
        var previous = first;
        for (int k = 1; k <= n; k++)
        {
            direction = MathHelper.Rotated(direction, 360f / n);
            var next = k == n ? first : origin + direction * axes;
            DebugLines.Add(previous, next, lineColor, duration);
            previous = next;
        }
    }

    private static void RectEdges(Rect rect, Color lineColor, float duration)
    {
        var a = rect.Min;
        var c = rect.Max;
        var b = new Vector2(c.X, a.Y);
        var d = new Vector2(a.X, c.Y);
        DebugLines.Add(a, b, lineColor, duration);
        DebugLines.Add(b, c, lineColor, duration);
        DebugLines.Add(c, d, lineColor, duration);
        DebugLines.Add(d, a, lineColor, duration);
    }
}
