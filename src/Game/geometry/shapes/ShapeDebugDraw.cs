using System.Numerics;
using Engine.Rendering;

namespace Shapes;

/// <summary>
/// Where the debug drawing of paths and shapes goes. Nothing listens in the running game, so the
/// drawing calls cost nothing there; an editing or debug view subscribes to see the edges.
/// </summary>
public static class ShapeDebugDraw
{
    public enum Kind
    {
        /// <summary>An editor gizmo line, drawn for one frame.</summary>
        Gizmo,
        /// <summary>A debug line that stays visible for its duration.</summary>
        Timed,
    }

    public delegate void LineHandler(Kind kind, Vector2 from, Vector2 to, Color color, float duration);

    public static event LineHandler? LineDrawn;

    internal static bool IsListening => LineDrawn != null;

    internal static void Line(Kind kind, Vector2 from, Vector2 to, Color color, float duration) =>
        LineDrawn?.Invoke(kind, from, to, color, duration);
}
