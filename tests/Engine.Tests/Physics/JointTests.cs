/*
 * Exercises hinge and fixed joints in small worlds: motors, limits, sleep, and when solver joints
 * are built, merged or dropped. Each test makes a PhysicsWorld first, builds bodies and colliders
 * with its static helpers, then adds joints and steps the world by hand. HingedBar and PinnedBar
 * lay out the same post and bar, the first with both anchors given, the second with the connected
 * anchor left to the engine. A hinge's angle is in degrees and runs opposite to the bar's own
 * rotation, so a bar falling clockwise raises it.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsWorld;

namespace Engine.Tests.Physics;

public sealed class JointTests
{
    /// <summary>A static post and a bar hinged to it at the post's right edge; the bar sticks out to the right.</summary>
    private static (Rigidbody2D Post, Rigidbody2D Bar, HingeJoint2D Hinge) HingedBar(float barRotation = 0f)
    {
        var post = Body(Object("post", Vector2.Zero), RigidbodyType2D.Static);
        Box(post.GameObject, new Vector2(0.5f, 0.5f));
        float a = barRotation * MathF.PI / 180f;
        // The bar's centre lies one unit from the hinge point (0.25, 0) along the bar's own
        // direction, so its end at local (-1, 0) meets the post's edge at any starting rotation.
        var bar = Body(Object("bar", new Vector2(0.25f, 0) + new Vector2(MathF.Cos(a), MathF.Sin(a)), rotation: barRotation));
        Box(bar.GameObject, new Vector2(2f, 0.2f));
        var hinge = bar.GameObject.AddComponent<HingeJoint2D>();
        hinge.ConnectedBody = post;
        hinge.AutoConfigureConnectedAnchor = false;
        hinge.Anchor = new Vector2(-1f, 0);
        hinge.ConnectedAnchor = new Vector2(0.25f, 0);
        return (post, bar, hinge);
    }

    /// <summary>
    /// Signed turn by the short way round, within -180 to 180. From 170 to -170 the plain
    /// difference is -340, which folds to 20.
    /// </summary>
    private static float ShortestDelta(float from, float to)
    {
        // The remainder keeps the sign of the dividend, so d lies between -360 and 360 and one
        // correction is enough.
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>
    /// The motor speed is worked out anew before each step as multiplier * |delta|^distancePower,
    /// with the sign of delta. A turn of 30 in the first case leaves a delta of 30 and asks for 300
    /// degrees a second.
    /// </summary>
    [Theory]
    [InlineData(1f, 10f, 0f, 30f)]
    [InlineData(2f, 1f, 0f, -45f)]
    [InlineData(1f, 10f, 40f, 170f)]
    public void A_hinge_motor_driven_toward_the_rest_angle_brings_the_bar_back(float distancePower, float multiplier, float barRotation, float turn)
    {
        using var w = new PhysicsWorld();
        var (post, bar, hinge) = HingedBar(barRotation);
        hinge.UseMotor = true;
        // Stepping before the bar is turned lets the hinge take its zero from the starting pose,
        // so the rest angle is near 0 even for a bar that starts at 40 degrees.
        w.Step();
        float rest = hinge.JointAngle;
        Assert.InRange(rest, -1f, 1f);

        // Turn the bar about the hinge, away from where it rests.
        float a = (barRotation + turn) * MathF.PI / 180f;
        // Position and rotation change together so that the bar's end stays on the hinge point;
        // either one alone would pull the anchors apart.
        bar.Position = new Vector2(0.25f, 0) + new Vector2(MathF.Cos(a), MathF.Sin(a));
        bar.Rotation = barRotation + turn;
        // No step has run since the turn, so the angle must follow the pose at once: a turn of 30
        // reads about -30.
        Assert.InRange(hinge.JointAngle - rest, -turn - 1f, -turn + 1f);
        for (int i = 0; i < 300; i++)
        {
            float delta = ShortestDelta(hinge.JointAngle, rest);
            float speed = MathF.Sign(delta == 0 ? 1 : delta) * MathF.Pow(MathF.Abs(delta), distancePower) * multiplier;
            hinge.Motor = new JointMotor2D(speed, 1000f);
            w.Step();
        }

        // The bar comes back until the motor turns it slower than the solver's sleep threshold (2 degrees a
        // second), where it falls asleep; a sleeping hinge takes no motor speed that would not wake it.
        float sleepsWithin = MathF.Pow(2f / multiplier, 1f / distancePower);
        // The bound is the speed formula solved for 2 degrees a second: 2 / 10 = 0.2 degrees in
        // the first case, the square root of 2, about 1.41, in the second.
        Assert.InRange(MathF.Abs(hinge.JointAngle - rest), 0f, sleepsWithin + 0.5f);
        // The angle is the post's turn relative to the bar's, in degrees.
        Assert.Equal(post.Rotation - bar.Rotation + barRotation, hinge.JointAngle, 1);
        Assert.True(hinge.IsConnected);
    }

    /// <summary>
    /// The falling bar raises the hinge angle, so it is the upper limit of 20 that stops it, at a
    /// bar rotation of -20.
    /// </summary>
    [Theory]
    [InlineData(false, -90f)]
    [InlineData(true, -20f)]
    public void Without_a_motor_the_bar_hangs_down_unless_limits_hold_it(bool useLimits, float expectedBarRotation)
    {
        using var w = new PhysicsWorld();
        var (_, bar, hinge) = HingedBar();
        hinge.UseLimits = useLimits;
        hinge.Limits = new JointAngleLimits2D(-20f, 20f);
        // Drag damps the swing, so that after 12 seconds the bar rests at the expected angle
        // instead of passing through it.
        bar.AngularDrag = 8f;
        w.Step(600);
        Assert.InRange(bar.Rotation, expectedBarRotation - 3f, expectedBarRotation + 3f);
        // The anchor stays on the post's edge.
        Assert.True(Vector2.Distance(bar.Transform.TransformPoint(hinge.Anchor), new Vector2(0.25f, 0)) < 0.01f);
    }

    /// <summary>
    /// Four unit boxes laid edge to edge on the ground, each held to a neighbour by two hinges on their
    /// shared edge (held by motors at rest), as castle blocks are: the upper two touch along an edge
    /// with no joint between them.
    /// </summary>
    [Fact]
    public void Boxes_laid_edge_to_edge_and_held_by_joints_come_to_rest()
    {
        using var w = new PhysicsWorld();
        // One unit high and centred at -0.5, the ground has its top at y = 0, where the lower
        // boxes begin.
        Box(Object("ground", new Vector2(0, -0.5f)), new Vector2(20, 1));
        var cells = new Dictionary<(int x, int y), Rigidbody2D>();
        foreach (var cell in new[] { (0, 0), (1, 0), (0, 1), (1, 1) })
        {
            var rb = Body(Object($"box{cell}", new Vector2(cell.Item1 + 0.5f, cell.Item2 + 0.5f)));
            Box(rb.GameObject, Vector2.One);
            cells[cell] = rb;
        }
        void Join((int x, int y) a, (int x, int y) b)
        {
            var first = cells[a];
            var second = cells[b];
            var edge = (first.Position + second.Position) / 2f;
            // The offset between the centres, turned a quarter and scaled, runs along the shared
            // edge. For (0, 0) and (1, 0) the edge's middle is (1, 0.5) and the hinges land at (1,
            // 0.1) and (1, 0.9).
            var along = new Vector2(second.Position.Y - first.Position.Y, first.Position.X - second.Position.X) * 0.4f;
            foreach (var point in new[] { edge + along, edge - along })
            {
                var hinge = first.GameObject.AddComponent<HingeJoint2D>();
                hinge.ConnectedBody = second;
                hinge.AutoConfigureConnectedAnchor = false;
                // Subtracting the centre gives a local anchor because the boxes are neither turned
                // nor scaled yet.
                hinge.Anchor = point - first.Position;
                hinge.ConnectedAnchor = point - second.Position;
                hinge.UseMotor = true;
                hinge.Motor = new JointMotor2D(0f, 1000f);
            }
        }
        Join((0, 0), (1, 0));
        Join((0, 0), (0, 1));
        Join((1, 0), (1, 1));

        w.Step(250);
        Assert.All(cells.Values, rb => Assert.True(rb.IsSleeping(), $"{rb.GameObject.Name} still moves at {rb.Velocity}"));
        // Sleep alone would also pass for a pile that had collapsed, so each box must still be at
        // its cell's centre.
        Assert.All(cells, c => Assert.True(Vector2.Distance(c.Value.Position, new Vector2(c.Key.x + 0.5f, c.Key.y + 0.5f)) < 0.01f,
            $"{c.Value.GameObject.Name} moved to {c.Value.Position}"));
    }

    [Fact]
    public void Slow_motor_speeds_given_while_the_bodies_sleep_leave_them_asleep_and_a_fast_one_wakes_them()
    {
        using var w = new PhysicsWorld();
        var (_, bar, hinge) = HingedBar();
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor2D(0f, 1000f);
        int asleep = 0;
        for (int i = 1; i <= 200; i++)
        {
            // A driver that follows the angle writes a slightly different speed every step.
            hinge.Motor = new JointMotor2D(i * 1e-4f, 1000f);
            w.Step();
            // The first 100 steps let the bodies settle; the bar must then be asleep in each of
            // steps 101 to 200, while the speed climbs to 0.02 degrees a second.
            if (i > 100 && bar.IsSleeping()) asleep++;
        }
        Assert.Equal(100, asleep);

        float angle = hinge.JointAngle;
        hinge.Motor = new JointMotor2D(45f, 1000f);
        w.Step(20);
        // Twenty steps last 0.4 seconds, so 45 degrees a second gives at most about 18 degrees.
        Assert.InRange(hinge.JointAngle - angle, 15f, 20f);
    }

    [Fact]
    public void A_joint_set_up_setting_by_setting_is_built_once_with_all_of_them_and_again_on_a_later_change()
    {
        using var w = new PhysicsWorld();
        int built = 0;
        // The handler is attached before the hinge exists, so the count starts from the first
        // joint put into the solver.
        w.Physics.World.JointAdded += (_, _) => built++;
        var a = Body(Object("a", Vector2.Zero));
        Box(a.GameObject, Vector2.One);
        var b = Body(Object("b", new Vector2(1, 0)));
        Box(b.GameObject, Vector2.One);
        var hinge = b.GameObject.AddComponent<HingeJoint2D>();
        hinge.AutoConfigureConnectedAnchor = false;
        hinge.ConnectedBody = a;
        hinge.Anchor = new Vector2(-0.5f, 0);
        hinge.ConnectedAnchor = new Vector2(0.5f, 0);
        hinge.UseMotor = true;
        hinge.Motor = new JointMotor2D(0f, 100f);
        Assert.Equal(0, built);

        Assert.True(hinge.IsConnected);
        w.Step();
        // Reading IsConnected and stepping must share one joint; if each built its own, the count
        // would be 2.
        Assert.Equal(1, built);
        var anchor = (nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint)hinge.AetherJoint!;
        // Side B of the solver's joint is the connected body, so it holds ConnectedAnchor's 0.5
        // and not the hinge's own -0.5.
        Assert.Equal(0.5f, anchor.LocalAnchorB.X, 4);
        Assert.True(anchor.MotorEnabled);

        hinge.Anchor = new Vector2(-0.4f, 0);
        w.Step();
        Assert.Equal(2, built);
    }

    /// <summary>A bar sticking out to the right of a static post, pinned to it by a hinge at each of the given points on the bar.</summary>
    private static (Rigidbody2D Bar, HingeJoint2D[] Hinges) PinnedBar(params Vector2[] pins)
    {
        var post = Body(Object("post", Vector2.Zero), RigidbodyType2D.Static);
        Box(post.GameObject, new Vector2(0.5f, 0.5f));
        var bar = Body(Object("bar", new Vector2(1.25f, 0)));
        Box(bar.GameObject, new Vector2(2f, 0.2f));
        bar.AngularDrag = 8f;
        var hinges = pins.Select(pin =>
        {
            var hinge = bar.GameObject.AddComponent<HingeJoint2D>();
            hinge.ConnectedBody = post;
            // The matching point on the post is not given; pin (-1, 0) lies at (0.25, 0) in the
            // world.
            hinge.Anchor = pin;
            return hinge;
        }).ToArray();
        return (bar, hinges);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Two_hinges_pinning_a_pair_at_two_points_hold_it_as_one_weld_and_either_left_alone_is_a_hinge_again(int removed)
    {
        using var w = new PhysicsWorld();
        var (bar, hinges) = PinnedBar(new Vector2(-1f, 0), new Vector2(-0.8f, 0));
        w.Step(100);
        // One solver joint stands for both hinges, yet each reports itself connected.
        Assert.Single(w.Physics.World.JointList);
        Assert.All(hinges, h => Assert.True(h.IsConnected));
        Assert.Equal(0f, bar.Rotation, 0);
        Assert.Equal(0f, hinges[1 - removed].JointAngle, 0);

        // The hinge left turns about its own pin and measures the turn from where it was made.
        hinges[removed].Enabled = false;
        w.Step(300);
        var kept = hinges[1 - removed];
        Assert.True(kept.IsConnected);
        Assert.False(hinges[removed].IsConnected);
        Assert.InRange(bar.Rotation, -95f, -60f);
        Assert.Equal(-bar.Rotation, kept.JointAngle, 0);
        // The pin must not have moved from where the unturned bar had it: (0.25, 0) for pin -1,
        // (0.45, 0) for pin -0.8.
        Assert.True(Vector2.Distance(bar.Transform.TransformPoint(kept.Anchor), new Vector2(kept.Anchor.X + 1.25f, 0)) < 0.01f);

        // Back again, the pair is held where it hangs.
        hinges[removed].Enabled = true;
        w.Step(5);
        // The reference is read after the pair is joined again, so the check is for holding the
        // hanging angle, not for a return to 0.
        float hanging = bar.Rotation;
        w.Step(100);
        Assert.Equal(hanging, bar.Rotation, 0);
        Assert.All(hinges, h => Assert.True(h.IsConnected));
        Assert.Single(w.Physics.World.JointList);
    }

    /// <summary>
    /// Pins at the same point leave the turn free, so joining them into a weld would wrongly stop
    /// the bar from falling.
    /// </summary>
    [Fact]
    public void Two_hinges_at_one_point_stay_hinges_and_let_the_bar_hang()
    {
        using var w = new PhysicsWorld();
        var (bar, _) = PinnedBar(new Vector2(-1f, 0), new Vector2(-1f, 0));
        w.Step(300);
        Assert.Equal(2, w.Physics.World.JointList.Count);
        Assert.InRange(bar.Rotation, -95f, -60f);
    }

    [Fact]
    public void A_fixed_joint_holds_and_reports_a_destroyed_body()
    {
        using var w = new PhysicsWorld();
        var wall = Body(Object("wall", Vector2.Zero), RigidbodyType2D.Static);
        Box(wall.GameObject, Vector2.One);
        var shelf = Body(Object("shelf", new Vector2(1.5f, 0.3f), rotation: 10f));
        Box(shelf.GameObject, new Vector2(2, 0.2f));
        var weld = shelf.GameObject.AddComponent<FixedJoint2D>();
        weld.ConnectedBody = wall;
        w.Step(100);
        Assert.Equal(new Vector2(1.5f, 0.3f).X, shelf.Position.X, 2);
        Assert.Equal(0.3f, shelf.Position.Y, 1);
        Assert.Equal(10f, shelf.Rotation, 0);

        GameObject.DestroyImmediate(wall.GameObject);
        // Both flags are read before another step, so the loss of the wall must show at once.
        Assert.False(weld.IsConnected);
        Assert.True(weld.ConnectedBodyDestroyed);
        w.Step(50);
        Assert.True(shelf.Position.Y < 0f);
    }

    [Fact]
    public void A_joint_without_a_connected_body_holds_to_the_world_and_one_on_a_disabled_body_lets_go()
    {
        using var w = new PhysicsWorld();
        var lamp = Body(Object("lamp", new Vector2(0, 5)));
        Circle(lamp.GameObject, 0.3f);
        var hinge = lamp.GameObject.AddComponent<HingeJoint2D>();
        // With no connected body the connected anchor is a world point, (0, 5) + (0, 1) = (0, 6).
        // The lamp hangs straight below it and so has no reason to swing.
        hinge.Anchor = new Vector2(0, 1);
        w.Step(50);
        Assert.Equal(5f, lamp.Position.Y, 2);
        Assert.Equal(new Vector2(0, 6), hinge.ConnectedAnchor);

        lamp.Enabled = false;
        Assert.False(hinge.IsConnected);
        lamp.Enabled = true;
        Assert.True(hinge.IsConnected);
        w.Step(50);
        Assert.Equal(5f, lamp.Position.Y, 2);
    }
}
