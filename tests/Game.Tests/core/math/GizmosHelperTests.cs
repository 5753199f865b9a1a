/*
 * Checks the shapes that GizmosHelper draws by reading back the line segments collected in
 * DebugLines. That collection is static, so the constructor switches it on and Dispose switches it
 * off and empties it around each test. The tests clear it before drawing and keep a GameLoop alive
 * meanwhile, whose frames also age the lines.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Rendering;
using Helpers;

namespace Game.Tests.Core.Math;

public class GizmosHelperTests : IDisposable
{
    // Lines are kept only while a debug view draws them.
    public GizmosHelperTests() => DebugLines.enabled = true;

    public void Dispose()
    {
        DebugLines.enabled = false;
        DebugLines.Clear();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// ToList takes a snapshot, so a result stays intact when the collection is cleared later.
    /// </summary>
    private static List<(Vector2 Start, Vector2 End)> Lines() => DebugLines.Current.Select(l => (l.Start, l.End)).ToList();

    private static void Near(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 4);
        Assert.Equal(expected.Y, actual.Y, 4);
    }

    [Fact]
    public void An_ellipse_starts_on_top_turns_counter_clockwise_and_closes()
    {
        using var loop = new GameLoop();
        DebugLines.Clear();
        GizmosHelper.DrawEllipse(new Vector2(1, 1), new Vector2(2, 3), 4);
        var lines = Lines();
        Assert.Equal(4, lines.Count);
        // Centre (1, 1) with radii 2 and 3 puts the top at (1, 1 + 3) = (1, 4); a quarter turn to
        // the left gives (1 - 2, 1) = (-1, 1).
        Near(new Vector2(1, 4), lines[0].Start);
        Near(new Vector2(-1, 1), lines[0].End);
        Near(new Vector2(1, -2), lines[1].End);
        Assert.Equal(lines[0].Start, lines[3].End);

        DebugLines.Clear();
        GizmosHelper.DrawCircle(Vector2.Zero, 1, 1);
        // A single segment was asked for, yet two lines are drawn.
        Assert.Equal(2, Lines().Count);
    }

    [Fact]
    public void Points_rects_vectors_and_curves_draw_their_lines()
    {
        using var loop = new GameLoop();
        DebugLines.Clear();
        GizmosHelper.DrawPoint(new Vector2(1, 1), 2);
        Assert.Equal(new[] { (new Vector2(0, 0), new Vector2(2, 2)), (new Vector2(2, 0), new Vector2(0, 2)) }, Lines());

        DebugLines.Clear();
        GizmosHelper.DrawRect(new Rect(0, 0, 2, 1));
        GizmosHelper.DrawVector(new Vector2(1, 0), new Vector2(0, 1), 3);
        Assert.Equal(5, Lines().Count);
        // The four sides of the rectangle take indices 0 to 3, so the vector is at 4: (1, 0) + 3 *
        // (0, 1) = (1, 3).
        Assert.Equal((new Vector2(1, 0), new Vector2(1, 3)), Lines()[4]);

        DebugLines.Clear();
        GizmosHelper.DrawCurve(new[] { Vector2.Zero, Vector2.UnitX, Vector2.One }, 0, true);
        Assert.Equal(new[] { (Vector2.Zero, Vector2.UnitX), (Vector2.UnitX, Vector2.One) }, Lines());
        DebugLines.Clear();
        GizmosHelper.DrawCurve(new[] { Vector2.Zero, Vector2.UnitX }, 0.1f, false);
        // One line joins the two points, and each point gets a marker of 16 lines: 33 in all.
        Assert.Equal(1 + 2 * 16, Lines().Count);
    }

    [Fact]
    public void Timed_lines_last_their_duration_and_gizmo_lines_one_frame()
    {
        using var loop = new GameLoop();
        DebugLines.Clear();
        GizmosHelper.color = Color.Red;
        GizmosHelper.DrawVector(Vector2.Zero, Vector2.UnitX, 1);
        GizmosHelper.DebugDrawVector(Vector2.Zero, Vector2.UnitY, 1, Color.Green, 0.5f);
        Assert.Equal(new[] { Color.Red, Color.Green }, DebugLines.Current.Select(l => l.Color));
        loop.RunFrames(1, 0.1f);
        Assert.Equal(new[] { Color.Green }, DebugLines.Current.Select(l => l.Color));
        // These five frames bring the total to 0.6 seconds, past the 0.5 given to the green line.
        loop.RunFrames(5, 0.1f);
        Assert.Empty(DebugLines.Current);
        // The colour is static too, so it is set to white for whatever draws next.
        GizmosHelper.color = Color.White;
    }

    [Fact]
    public void Screen_pixels_convert_to_world_lengths_through_the_camera()
    {
        using var loop = new GameLoop();
        var camera = new Engine.Objects.GameObject("camera").AddComponent<Camera>();
        float perPixel = camera.OrthographicSize * 2 / camera.PixelHeight;
        Assert.Equal(10 * perPixel, GizmosHelper.ScreenSizeToWorldSize(10, camera), 4);
    }
}
