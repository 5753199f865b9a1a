/*
 * Checks the conversion between shapes and the spline of a sprite shape controller, in both
 * directions. Reading samples the curve between spline points into one closed contour. Writing
 * fills the spline with the vertices of an outline and picks a tangent mode by corner angle. World
 * space takes the controller's position into account, local space does not.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Shapes;
using static Game.Tests.Geometry.GeometryFixtures;

namespace Game.Tests.Geometry;

public sealed class ShapeSpriteShapeTests : IDisposable
{
    /// <summary>
    /// Made anew for every test with the test class itself, and ended by Dispose.
    /// </summary>
    private readonly GameLoop m_loop = new();

    public void Dispose() => m_loop.Dispose();

    private static SpriteShapeController Controller(Vector2 position = default)
    {
        var go = new GameObject("sprite shape");
        go.Transform.LocalPosition = position;
        return go.AddComponent<SpriteShapeController>();
    }

    [Fact]
    public void Spline_points_and_their_curves_become_one_closed_contour()
    {
        var c = Controller(new Vector2(5, 0));
        c.Spline.InsertPointAt(0, new Vector3(0, 0, 0));
        c.Spline.InsertPointAt(1, new Vector3(1, 0, 0));
        c.Spline.InsertPointAt(2, new Vector3(0, 1, 0));
        var local = Shape.CreateFromSpriteShape(c, 2, SpaceType.Local);
        // Each of the 3 spline points is followed by 2 samples of its curve, the closing one
        // included: 3 × (1 + 2) = 9. With zero tangents the progress is 3t² - 2t³, which at 1/3
        // gives 9/27 - 2/27 = 7/27.
        Assert.Equal(9, local.pathes[0].Count);
        Assert.True(local.pathes[0].orientation);
        // Without tangents the curve stays on the segment, easing in: at t = 1/3 it is 7/27 of the way.
        Near(new Vector2(7f / 27, 0), local.GetVertex(0, 1));
        Assert.Equal(5f, Shape.CreateFromSpriteShape(c, 2, SpaceType.World).aabb.X, 4);

        // A spline without points still gives one contour, with no vertices, whereas a null
        // controller gives an empty shape.
        var empty = Shape.CreateFromSpriteShape(Controller(), 3, SpaceType.Local);
        Assert.Single(empty.pathes);
        Assert.Equal(0, empty.pathes[0].Count);
        Assert.True(Shape.CreateFromSpriteShape(null, 3, SpaceType.Local).isEmpty);
    }

    [Fact]
    public void Right_angles_are_linear_below_their_threshold()
    {
        var c = Controller();
        // A corner is smoothed only when its angle is below the threshold. 90° is above 45, so all
        // four stay linear.
        Square(0, 0, 2).ExportAsSpriteShape(c, SpaceType.Local, 45, 1);
        Assert.Equal(4, c.Spline.GetPointCount());
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(ShapeTangentMode.Linear, c.Spline.GetTangentMode(i)));
        // The version rises once for the whole export, not once for each point.
        Assert.Equal(1, c.BakedVersion);
    }

    [Fact]
    public void Smooth_corners_get_broken_tangents_of_half_the_edges()
    {
        var c = Controller(new Vector2(10, 0));
        // The controller stands at x = 10, so the world corner (10, 0) is stored as local (0, 0).
        // The threshold of 100 now lets the 90° corners be smoothed.
        Square(10, 0, 2).ExportAsSpriteShape(c, SpaceType.World, 100, 0.5f);
        Assert.Equal(4, c.Spline.GetPointCount());
        Assert.Equal(new Vector3(0, 0, 0), c.Spline.GetPosition(0));
        Assert.Equal(ShapeTangentMode.Broken, c.Spline.GetTangentMode(0));
        // Corner (0, 0): neighbours (0, 2) and (2, 0); edges of 2, so tangents 2 × 0.5 × 0.5 = 0.5 long.
        var d = Vector3.Normalize(new Vector3(1, -1, 0));
        Assert.True(Vector3.Distance(-d * 0.5f, c.Spline.GetLeftTangent(0)) < 1e-5f);
        Assert.True(Vector3.Distance(d * 0.5f, c.Spline.GetRightTangent(0)) < 1e-5f);
    }

    [Fact]
    public void Refused_points_are_skipped_and_a_shape_without_outlines_clears_the_spline()
    {
        var c = Controller();
        // The second point is only 0.0005 from the first, too close for the spline to accept. The
        // export goes on without it, leaving 3 points.
        var crowded = Shape.CreateFromVertices(new Vector2[] { new(0, 0), new(0.0005f, 0), new(2, 0), new(2, 2) }, true);
        crowded.ExportAsSpriteShape(c, SpaceType.Local, 45, 1);
        Assert.Equal(3, c.Spline.GetPointCount());

        var holeOnly = Shape.CreateFromVertices(SquarePoints(0, 0, 1).Reverse().ToArray(), true);
        holeOnly.ExportAsSpriteShape(c, SpaceType.Local, 45, 1);
        Assert.Equal(0, c.Spline.GetPointCount());
        // The export that only clears the spline counts as a bake too.
        Assert.Equal(2, c.BakedVersion);
    }
}
