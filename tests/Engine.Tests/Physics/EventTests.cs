/*
 * Checks which trigger and collision events reach components, how often, and in which step. Most
 * tests put an EventRecorder on one or both objects, step the world and compare its log, whose
 * entries read like "enter:ball". The remaining handlers are small components that throw or change
 * the world while an event is being delivered. Events come out of stepping, so each change to a
 * collider is followed by a step before the log is read, and a log is cleared when only what comes
 * next matters.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Engine.Objects;
using Engine.Physics;
using static Engine.Tests.Physics.PhysicsWorld;

namespace Engine.Tests.Physics;

public sealed class EventTests
{
    /// <summary>Teeth pointing down: three convex pieces that reach the ground together.</summary>
    private static readonly Vector2[] s_comb =
    [
        new(0, 0), new(1, 0), new(1, 2), new(2, 2), new(2, 0), new(3, 0), new(3, 2), new(4, 2), new(4, 0), new(5, 0), new(5, 3), new(0, 3),
    ];

    /// <summary>
    /// Turns the log entries added since the last call into letters and moves seen past them. A
    /// step that adds just "enter:comb" gives "E", one that adds nothing gives ".", and two events
    /// in one step give two letters, so a doubled event stays visible in the joined string.
    /// </summary>
    private static string StepLetters(EventRecorder r, ref int seen)
    {
        var letters = string.Concat(r.Log.Skip(seen).Select(l => l.Split(':')[0] switch { "enter" => "E", "stay" => "S", "exit" => "X", _ => "?" }));
        seen = r.Log.Count;
        return letters.Length == 0 ? "." : letters;
    }

    /// <summary>
    /// The comb is several fixtures that reach the zone at different times, yet the pair of
    /// colliders must count as one contact. The second case moves the zone instead, so the result
    /// may not depend on which side travels.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_compound_collider_crossing_a_trigger_enters_stays_once_per_step_and_exits_once(bool moveTheTrigger)
    {
        using var w = new PhysicsWorld();
        var zone = Object("zone", Vector2.Zero);
        Circle(zone, 1f, trigger: true);
        var zoneLog = zone.AddComponent<EventRecorder>();

        var comb = Object("comb", new Vector2(-8, -1.5f));
        var rb = Body(comb);
        Polygon(comb, s_comb);
        var combLog = comb.AddComponent<EventRecorder>();
        rb.GravityScale = 0f;
        rb.SleepMode = RigidbodySleepMode2D.NeverSleep;
        if (moveTheTrigger)
        {
            // The zone rides on a body of its own and sweeps over a resting comb.
            rb.BodyType = RigidbodyType2D.Static;
            // The zone's circle was made before this body, so it has to pass over to the body to
            // travel with it.
            var zoneBody = Body(zone, RigidbodyType2D.Dynamic);
            zoneBody.GravityScale = 0f;
            zoneBody.Position = new Vector2(4, 0);
            zoneBody.Velocity = new Vector2(-5, 0);
        }
        else rb.Velocity = new Vector2(5, 0);
        Assert.True(comb.GetComponent<PolygonCollider2D>()!.ShapeCount >= 3);

        int seenZone = 0, seenComb = 0;
        var zoneSteps = new List<string>();
        var combSteps = new List<string>();
        for (int i = 0; i < 200; i++)
        {
            w.Step();
            zoneSteps.Add(StepLetters(zoneLog, ref seenZone));
            combSteps.Add(StepLetters(combLog, ref seenComb));
        }

        // Quiet steps, one enter, at least ten steps with a single stay each, one exit, then quiet
        // again. An enter and a stay in the same step would also read "ES", but the whole-string
        // match still rejects a second enter or an early exit.
        var pattern = new Regex(@"^\.+ES{10,}X\.+$");
        Assert.True(pattern.IsMatch(string.Concat(zoneSteps)), string.Concat(zoneSteps));
        // Both sides must hear the same events in the same step, not only the same number of them.
        Assert.Equal(zoneSteps, combSteps);
        Assert.All(zoneLog.Log, l => Assert.EndsWith(":comb", l));
        Assert.All(combLog.Log, l => Assert.EndsWith(":zone", l));
    }

    [Fact]
    public void Disabling_or_destroying_a_collider_in_a_trigger_reports_the_exit_and_remaking_it_does_not()
    {
        using var w = new PhysicsWorld();
        var zone = Object("zone", Vector2.Zero);
        Box(zone, new Vector2(4, 4), trigger: true);
        var zoneLog = zone.AddComponent<EventRecorder>();
        var ball = Object("ball", Vector2.Zero);
        var rb = Body(ball);
        rb.GravityScale = 0f;
        var circle = Circle(ball, 0.5f);
        w.Step(3);
        Assert.Equal(["enter:ball", "stay:ball", "stay:ball"], zoneLog.Log);

        circle.Enabled = false;
        w.Step();
        circle.Enabled = true;
        w.Step(2);
        Assert.Equal(["enter:ball", "stay:ball", "stay:ball", "exit:ball", "enter:ball", "stay:ball"], zoneLog.Log);

        // Reshaping a collider that keeps touching is no new contact.
        zoneLog.Log.Clear();
        // The new radius remakes the shape while the ball is still inside, so the contact has to
        // carry over to it and go on with a stay.
        circle.Radius = 0.6f;
        w.Step(2);
        Assert.Equal(["stay:ball", "stay:ball"], zoneLog.Log);

        // Turning the zone solid: the trigger pair ends and a collision starts.
        zoneLog.Log.Clear();
        zone.GetComponent<BoxCollider2D>()!.IsTrigger = false;
        w.Step();
        Assert.Equal(["exit:ball", "collision:ball"], zoneLog.Log);

        // Switching the ball's body type while it lies in the zone is no new contact either.
        zone.GetComponent<BoxCollider2D>()!.IsTrigger = true;
        // Lets the events of turning the zone back into a trigger pass, so that clearing the log
        // drops them and only the body type change is measured.
        w.Step(2);
        zoneLog.Log.Clear();
        // Both changes come before the next step, and the pair has to survive them without an exit
        // and a new enter.
        rb.BodyType = RigidbodyType2D.Kinematic;
        rb.BodyType = RigidbodyType2D.Dynamic;
        w.Step(2);
        Assert.Equal(["stay:ball", "stay:ball"], zoneLog.Log);

        zoneLog.Log.Clear();
        // The ball is gone before the step that reports its exit, so its name must still be
        // readable then.
        GameObject.DestroyImmediate(ball);
        w.Step();
        Assert.Equal(["exit:ball"], zoneLog.Log);
    }

    [Fact]
    public void A_compound_collider_landing_flat_starts_one_collision_with_the_mean_point_and_the_impact_velocity()
    {
        using var w = new PhysicsWorld();
        var ground = Object("ground", new Vector2(0, -0.5f));
        Box(ground, new Vector2(40, 1));
        var groundLog = ground.AddComponent<EventRecorder>();
        var comb = Object("comb", new Vector2(3, 2));
        Body(comb);
        Polygon(comb, s_comb);
        var combLog = comb.AddComponent<EventRecorder>();

        w.Step(60);

        var c = Assert.Single(combLog.Collisions);
        var g = Assert.Single(groundLog.Collisions);
        Assert.Equal("no body", c.Other);
        Assert.Equal("comb", g.Other);
        // Three teeth touch the ground with two corners each, which makes six points in a single
        // collision.
        Assert.True(6 == c.Points, c.ToString());
        // The teeth stand at x 3 to 4, 5 to 6 and 7 to 8, so the six corners average to 5.5, the
        // object's x plus half the comb's width.
        Assert.Equal(3f + 2.5f, c.Point.X, 2);
        Assert.Equal(0f, c.Point.Y, 1);
        // Speed before the solver stopped it: close to the free fall from two metres.
        Assert.InRange(-c.RelativeVelocity.Y, 5.5f, 6.6f);
        // Each side gets the velocity as seen from itself, equal in size and opposite in sign.
        Assert.Equal(-c.RelativeVelocity, g.RelativeVelocity);
    }

    private sealed class Faulty : Component, ITriggerEnter2DHandler
    {
        public void OnTriggerEnter2D(Collider2D other) => throw new InvalidOperationException("broken handler");
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear_the_event()
    {
        using var w = new PhysicsWorld();
        var logged = new List<Engine.Platform.LogMessage>();
        void OnLog(Engine.Platform.LogMessage m) => logged.Add(m);
        // The log event is static and outlives the test, so the finally block has to take the
        // handler off even when an assertion fails.
        Engine.Platform.Log.MessageReceived += OnLog;
        try
        {
            var zone = Object("zone", Vector2.Zero);
            Box(zone, new Vector2(4, 4), trigger: true);
            // The failing handler sits on the same object as a recorder, so the exception must not
            // stop delivery to its neighbour or to the ball.
            zone.AddComponent<Faulty>();
            var log = zone.AddComponent<EventRecorder>();
            var ball = Object("ball", Vector2.Zero);
            Body(ball);
            Circle(ball, 0.5f);
            var ballLog = ball.AddComponent<EventRecorder>();
            w.Step();
            Assert.Equal(["enter:ball"], log.Log);
            Assert.Equal(["enter:zone"], ballLog.Log);
            Assert.Contains(logged, m => m.Type == Engine.Platform.LogType.Exception && m.Message.Contains("broken handler"));
        }
        finally { Engine.Platform.Log.MessageReceived -= OnLog; }
    }

    /// <summary>
    /// Adds an object with body and collider and switches off a collider from inside a handler, two
    /// changes that would upset a list of contacts still being walked.
    /// </summary>
    private sealed class Spawner : Component, ICollisionEnter2DHandler
    {
        public GameObject? Spawned;

        public void OnCollisionEnter2D(Collision2D collision)
        {
            // Delivered after the step, so the world may be changed here.
            Spawned = Object("debris", new Vector2(10, 5));
            Body(Spawned);
            Circle(Spawned, 0.2f);
            collision.Collider.Enabled = false;
        }
    }

    /// <summary>
    /// The ground is only 0.3 thick, from -0.65 to -0.35, and the bullet falls at 200 units per
    /// second. Stopped on top, its centre stays near -0.3, just above the limit of -0.4.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fast_body_hits_what_it_would_pass_and_handlers_may_change_the_world(bool groundMoves)
    {
        using var w = new PhysicsWorld();
        var ground = Object("ground", new Vector2(0, -0.5f));
        Box(ground, new Vector2(40, 0.3f));
        if (groundMoves) Body(ground).GravityScale = 0f;
        var bullet = Object("bullet", new Vector2(0, 1));
        var rb = Body(bullet);
        rb.CollisionDetectionMode = CollisionDetectionMode2D.Continuous;
        rb.Velocity = new Vector2(0, -200);
        Circle(bullet, 0.05f);
        var spawner = bullet.AddComponent<Spawner>();

        w.Step(3);
        Assert.NotNull(spawner.Spawned);
        Assert.True(rb.Position.Y > -0.4f, "the fast body went through the ground");
        w.Step(5);
        // The debris was made at y = 5; being lower now shows that a body created in a handler
        // really joins the simulation.
        Assert.True(spawner.Spawned!.GetComponent<Rigidbody2D>()!.Position.Y < 5f);
    }
}
