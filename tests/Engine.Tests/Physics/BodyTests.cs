/*
 * Checks how a rigid body, its colliders and its transform stay in step while a physics world is
 * advanced by hand. Each test creates its own PhysicsWorld, builds objects with that class's
 * static helpers, calls Step, and compares the body with values worked out from Dt. The tests
 * cover motion, mass, sleeping, forces, pose changes in both directions, and moving bodies to
 * another scene. Disposing the world at the end of each test closes it before the next one is
 * made.
 */
using System.Numerics;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsWorld;

namespace Engine.Tests.Physics;

public sealed class BodyTests
{
    /// <summary>
    /// Scale 0 leaves the ball hanging at 100 and -1 makes it rise; the last row adds drag to
    /// normal gravity.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 0f)]
    [InlineData(2f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(1f, 0.5f)]
    public void Fall_follows_the_scaled_gravity_and_the_drag(float gravityScale, float drag)
    {
        using var w = new PhysicsWorld();
        var rb = Body(Object("ball", new Vector2(0, 100)));
        Circle(rb.GameObject, 0.5f);
        rb.GravityScale = gravityScale;
        rb.LinearDrag = drag;
        // Without gravity the ball does not move at all, so sleeping is ruled out to keep every
        // row under the same simulation.
        rb.SleepMode = RigidbodySleepMode2D.NeverSleep;

        // Semi-implicit Euler with the solver's damping rule: v' = (v + h g s)(1 - h d), then y' = y + h v'.
        double g = w.Physics.Gravity.Y * gravityScale, v = 0, y = 100;
        // The velocity is updated before the position, as in the solver; the other order would
        // place the ball one velocity step behind. Doubles keep rounding in the expected value
        // well below the three decimals compared.
        for (int i = 0; i < 50; i++)
        {
            w.Step();
            v = (v + Dt * g) * (1 - Dt * drag);
            y += Dt * v;
        }

        Assert.Equal(y, rb.Position.Y, 3);
        Assert.Equal(v, rb.Velocity.Y, 3);
        // The new pose must reach the transform as well, not only the body.
        Assert.Equal((float)y, rb.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_set_mass_is_kept_when_colliders_and_the_body_type_change()
    {
        using var w = new PhysicsWorld();
        var go = Object("part", Vector2.Zero);
        var rb = Body(go);
        var poly = Polygon(go, Rect(0, 0, 1, 1));
        poly.Density = 2f;
        // Automatic mass is density times area, here 2 × 1.
        Assert.Equal(2f, rb.Mass, 4);

        rb.UseAutoMass = false;
        rb.Mass = 5f;
        // This and the next three lines each change something that automatic mass depends on or
        // that rebuilds the body, and the set mass of 5 must outlast them all.
        poly.SetPath(0, Rect(0, 0, 3, 3));
        Box(go, new Vector2(1, 1));
        rb.BodyType = RigidbodyType2D.Static;
        rb.BodyType = RigidbodyType2D.Dynamic;
        Assert.Equal(5f, rb.Mass, 4);

        rb.UseAutoMass = true;
        // Back in automatic mode the mass is summed over the colliders: 2 × 9 for the polygon and
        // 1 for the unit box.
        Assert.Equal(2f * 9f + 1f, rb.Mass, 3);
    }

    [Fact]
    public void Moving_the_transform_moves_the_body_and_the_body_moves_the_transform()
    {
        using var w = new PhysicsWorld();
        var parent = Object("castle", new Vector2(10, 0));
        var go = Object("part", new Vector2(1, 5));
        // Position (1, 5) is kept as a local value, so the body starts at (11, 5) in the world.
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var rb = Body(go);
        Box(go, Vector2.One);
        // With neither gravity nor drag the motion is uniform: 50 steps cover one second, hence
        // one unit and 90 degrees.
        rb.GravityScale = 0f;
        rb.AngularDrag = 0f;

        Assert.Equal(new Vector2(11, 5), rb.Position);
        rb.Velocity = new Vector2(1, 0);
        rb.AngularVelocity = 90f;
        w.Step(50);
        Assert.Equal(12f, go.Transform.Position.X, 3);
        Assert.Equal(90f, rb.Rotation, 2);
        Assert.Equal(90f, go.Transform.Rotation, 2);

        // A move from outside wakes the body and is pushed before the next step (sleeping stopped it).
        rb.Sleep();
        // The part had reached x = 12, which is 2 from its parent, so moving the parent to 20 puts
        // it at 22.
        parent.Transform.LocalPosition = new Vector2(20, 0);
        w.Step();
        Assert.True(rb.IsAwake());
        Assert.Equal(22f, rb.Position.X, 3);

        // Setting the body's pose shows in the transform at once, without a step in between.
        rb.Position = new Vector2(0, 0);
        rb.Rotation = 0f;
        Assert.Equal(Vector2.Zero, go.Transform.Position);
        Assert.Equal(0f, go.Transform.Rotation, 3);
    }

    [Theory]
    [InlineData(1f, 1f, false)]
    [InlineData(-1f, 1f, false)]
    [InlineData(2f, -1f, false)]
    [InlineData(-1f, 1f, true)]
    public void A_turning_body_and_its_transform_agree_under_scale_and_mirroring(float sx, float sy, bool underTurnedParent)
    {
        using var w = new PhysicsWorld();
        w.Physics.Gravity = Vector2.Zero;
        var go = Object("unit", new Vector2(2, 3), rotation: 20f);
        if (underTurnedParent)
        {
            var parent = Object("castle", new Vector2(-4, 1), rotation: 30f);
            // The world pose is kept, so the unit starts at the same place and angle while its
            // local values now depend on a turned parent.
            go.Transform.SetParent(parent.Transform, worldPositionStays: true);
        }
        go.Transform.LocalScale = new Vector2(sx, sy);
        var rb = Body(go);
        var poly = Polygon(go, LShape(0.5f));
        rb.AngularVelocity = 120f;
        rb.AngularDrag = 0f;
        rb.Velocity = new Vector2(0.5f, -0.25f);
        // Only the change in angle is compared later, so the check does not depend on how the
        // starting angle is read under mirroring.
        float start = rb.Rotation;
        w.Step(40);

        // Points of the local outline, taken to the world by the transform, lie in the collider.
        foreach (var local in new Vector2[] { new(0.1f, 0.1f), new(0.9f, 0.1f), new(0.1f, 0.9f) })
            Assert.True(poly.OverlapPoint(go.Transform.TransformPoint(local)), $"{local} is off the collider");
        // This corner lies in the notch of the L, so a collider turned or mirrored differently
        // from the transform can be told apart from a correct one.
        Assert.False(poly.OverlapPoint(go.Transform.TransformPoint(new Vector2(0.9f, 0.9f))));
        // Writing the simulated pose back must leave the scale and its signs alone.
        Assert.Equal(new Vector2(sx, sy), go.Transform.LocalScale);
        Assert.Equal(rb.Position.X, go.Transform.Position.X, 4);
        // No drag slows the turn: 120 degrees a second over 40 steps of 0.02 s is 96 degrees.
        Assert.Equal(120f * 40 * Dt, rb.Rotation - start, 1);
    }

    [Fact]
    public void A_resting_body_falls_asleep_and_a_static_body_switched_to_dynamic_falls()
    {
        using var w = new PhysicsWorld();
        var ground = Object("ground", new Vector2(0, -0.5f));
        // The box is one unit high and centred at -0.5, so its top is at y = 0 and the crate
        // centred at 0.5 starts just touching it.
        Box(ground, new Vector2(20, 1));
        var rb = Body(Object("crate", new Vector2(0, 0.5f)));
        Box(rb.GameObject, Vector2.One);
        w.Step(100);
        Assert.True(rb.IsSleeping());
        // A small range leaves room for the solver's contact tolerance.
        Assert.InRange(rb.Position.Y, 0.45f, 0.55f);

        var block = Body(Object("block", new Vector2(5, 3)), RigidbodyType2D.Static);
        Box(block.GameObject, Vector2.One);
        w.Step(10);
        // Compared exactly, since gravity must not move a static body at all.
        Assert.Equal(3f, block.Position.Y);
        block.BodyType = RigidbodyType2D.Dynamic;
        w.Step(10);
        Assert.True(block.Position.Y < 3f);
    }

    [Fact]
    public void Forces_last_one_step_and_impulses_change_velocity_at_once()
    {
        using var w = new PhysicsWorld();
        w.Physics.Gravity = Vector2.Zero;
        var rb = Body(Object("b", Vector2.Zero));
        // The body has no collider, so its mass is fixed by hand to make the expected velocities
        // certain.
        rb.UseAutoMass = false;
        rb.Mass = 2f;
        rb.AddForce(new Vector2(10, 0));
        w.Step();
        // Force over mass times the step, 10 / 2 × 0.02 = 0.1; the same value after a second step
        // shows that the force was dropped after the first.
        Assert.Equal(10f / 2f * Dt, rb.Velocity.X, 4);
        w.Step();
        Assert.Equal(10f / 2f * Dt, rb.Velocity.X, 4);
        rb.AddForce(new Vector2(0, 4), ForceMode2D.Impulse);
        // An impulse is divided by the mass only, 4 / 2 = 2, and is visible before any step.
        Assert.Equal(2f, rb.Velocity.Y, 4);
    }

    [Fact]
    public void An_object_moved_to_another_scene_takes_its_body_and_joints_along()
    {
        using var w = new PhysicsWorld();
        var other = Engine.Scenes.SceneManager.CreateScene("Preview");
        var root = Object("root", Vector2.Zero);
        var a = Object("a", new Vector2(0, 0));
        var b = Object("b", new Vector2(1, 0));
        // Both parts hang under one root, so moving the root carries the two bodies and the joint
        // between them together.
        a.Transform.SetParent(root.Transform);
        b.Transform.SetParent(root.Transform);
        var ra = Body(a, RigidbodyType2D.Static);
        var rb = Body(b);
        Box(a, Vector2.One);
        Box(b, Vector2.One);
        var hinge = b.AddComponent<HingeJoint2D>();
        hinge.ConnectedBody = ra;

        root.MoveToScene(other);
        w.Step();
        // The bodies have to leave the old world as well as appear in the new one, or they would
        // be simulated twice.
        Assert.Equal(0, w.Physics.BodyCount);
        Assert.Same(other.Physics2D, rb.PhysicsScene);
        Assert.Equal(2, other.Physics2D.BodyCount);
        Assert.True(hinge.IsConnected);

        var unload = Engine.Scenes.SceneManager.UnloadSceneAsync("Preview");
        // Unloading is asynchronous, so the loop runs frames until its task completes; only then
        // is the scene's physics expected to be gone.
        w.Loop.RunUntil(unload.Task);
        Assert.False(other.HasPhysics2D);
    }
}
