using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Physics;
using Engine.Scenes;

namespace Bench;

/// <summary>
/// Two castle-like piles side by side, each a wall of 300 dynamic convex parts on the ground held
/// together by 300 joints (hinges with a holding motor, and welds), stepped 500 times at the fixed
/// step. Measures the physics step alone: per-step time and the bytes it allocates.
/// </summary>
public sealed class PhysicsPilesBenchmark : IBenchmark
{
    private const int Columns = 15, Rows = 20, Steps = 500;
    private const float Dt = 0.02f, Cell = 0.5f;

    public string Name => "physics-piles";

    public string Run()
    {
        // A first run compiles the code paths; only the second is measured.
        // Measured with the solver's own default passes and with the shipped settings, which give
        // jointed castles more velocity passes so they stand.
        var csv = new System.Text.StringBuilder("metric,velocity_iterations,bodies,joints,steps,median_ms,p90_ms,max_ms,allocated_bytes_per_step,gc_collections\n");
        foreach (int passes in new[] { Engine.Physics.PhysicsSettings.DefaultVelocityIterations, Engine.Physics.PhysicsSettings.Default.velocityIterations }.Distinct())
        {
            Measure(passes, warmUpOnly: true);
            csv.Append(Measure(passes, warmUpOnly: false));
        }
        return csv.ToString();
    }

    private static string Measure(int velocityPasses, bool warmUpOnly)
    {
        using var loop = new GameLoop();
        var physics = SceneManager.ActiveScene.Physics2D;
        physics.VelocityIterations = velocityPasses;
        int joints = BuildPiles(Columns * Rows * 2, Columns * Rows * 2);
        int bodies = physics.BodyCount;

        // The first steps make every contact of the fresh piles; they are reported on their own row.
        var csv = new System.Text.StringBuilder();
        csv.Append(Row("first_steps", velocityPasses, bodies, joints, TimeSteps(physics, 10)));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        csv.Append(Row("pile_step", velocityPasses, bodies, joints, TimeSteps(physics, warmUpOnly ? 100 : Steps)));
        return csv.ToString();
    }

    /// <summary>
    /// Piles of <paramref name="bodies"/> parts and <paramref name="joints"/> joints, stepped after a warm-up
    /// of the same length: the step times, the bytes allocated over all of them, and the parts awake at the end.
    /// </summary>
    public static (List<double> Ms, long Bytes, int Awake) Measure(int bodies, int joints, int velocityPasses, int steps, bool sleep = true)
    {
        for (int round = 0; ; round++)
        {
            using var loop = new GameLoop();
            var physics = SceneManager.ActiveScene.Physics2D;
            physics.VelocityIterations = velocityPasses;
            BuildPiles(bodies, joints);
            if (!sleep) ForEachBody(rb => rb.SleepMode = RigidbodySleepMode2D.NeverSleep);
            TimeSteps(physics, 10);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var (ms, _, _) = TimeSteps(physics, steps);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (round == 0) continue;
            int awake = 0;
            ForEachBody(rb => { if (rb.IsAwake()) awake++; });
            return (ms, bytes, awake);
        }
    }

    private static void ForEachBody(Action<Rigidbody2D> action)
    {
        foreach (var go in SceneManager.ActiveScene.GetRootGameObjects())
            foreach (var rb in go.GetComponentsInChildren<Rigidbody2D>())
                action(rb);
    }

    /// <summary>Two walls side by side on one ground, sharing the parts and joints between them; the joints made.</summary>
    private static int BuildPiles(int bodies, int joints)
    {
        var ground = new GameObject("ground");
        ground.Transform.LocalPosition = new Vector2(0, -0.5f);
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(80, 1);
        int leftBodies = bodies / 2, leftJoints = joints / 2;
        return BuildPile(-1f - Columns * Cell, leftBodies, leftJoints, mainLayer: 25, secondaryLayer: 23)
            + BuildPile(1f, bodies - leftBodies, joints - leftJoints, mainLayer: 24, secondaryLayer: 22);
    }

    private static (List<double> Ms, double Bytes, int Gcs) TimeSteps(PhysicsScene2D physics, int steps)
    {
        var ms = new List<double>(steps);
        long allocated = 0;
        int gcBefore = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
        for (int i = 0; i < steps; i++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            physics.Simulate(Dt);
            long end = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
            ms.Add(BenchRegistry.Ms(end - start));
        }
        int gcs = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - gcBefore;
        return (ms, (double)allocated / steps, gcs);
    }

    private static string Row(string metric, int passes, int bodies, int joints, (List<double> Ms, double Bytes, int Gcs) r)
    {
        var (median, p90) = BenchRegistry.Percentiles(r.Ms);
        return string.Create(CultureInfo.InvariantCulture,
            $"{metric},{passes},{bodies},{joints},{r.Ms.Count},{median:0.0000},{p90:0.0000},{r.Ms.Max():0.0000},{r.Bytes:0.0},{r.Gcs}\n");
    }

    /// <summary>
    /// A wall of parts, <see cref="Columns"/> wide: each part joins the one below it (the bottom row the one
    /// beside it), and further joints, to the part beside and again to the part below at other anchors,
    /// are added row by row until the wall holds <paramref name="joints"/>.
    /// </summary>
    private static int BuildPile(float left, int count, int joints, int mainLayer, int secondaryLayer)
    {
        var castle = new GameObject("castle");
        var parts = new Rigidbody2D[count];
        for (int i = 0; i < count; i++)
        {
            int x = i % Columns, y = i / Columns;
            var part = new GameObject($"part{x}_{y}") { Layer = (x + y) % 3 == 0 ? secondaryLayer : mainLayer };
            part.Transform.SetParent(castle.Transform, false);
            part.Transform.LocalPosition = new Vector2(left + x * Cell + Cell / 2, y * Cell + Cell / 2);
            var rb = part.AddComponent<Rigidbody2D>();
            rb.AngularDrag = 0.05f;
            if ((x + y) % 2 == 0)
            {
                var poly = part.AddComponent<PolygonCollider2D>();
                // A slightly bevelled block: six corners, still convex.
                const float h = Cell / 2, b = 0.05f;
                poly.SetPath(0, new Vector2[] { new(-h, -h), new(h, -h), new(h, h - b), new(h - b, h), new(-h + b, h), new(-h, h - b) });
            }
            else part.AddComponent<BoxCollider2D>().Size = new Vector2(Cell, Cell);
            parts[i] = rb;
        }

        int made = 0;
        void Join(int i, Rigidbody2D? other, Vector2 anchor, int pass = 0)
        {
            if (made >= joints) return;
            var part = parts[i].GameObject;
            if ((i % Columns + i / Columns + pass) % 4 == 0 || other == null)
            {
                var weld = part.AddComponent<FixedJoint2D>();
                weld.Anchor = anchor;
                weld.ConnectedBody = other;
            }
            else
            {
                var hinge = part.AddComponent<HingeJoint2D>();
                hinge.Anchor = anchor;
                hinge.ConnectedBody = other;
                hinge.UseMotor = true;
                hinge.Motor = new JointMotor2D(0f, 50f);
            }
            made++;
        }
        const float h2 = Cell / 2;
        // The bottom-left part has no neighbour to join; it is tied to the ground.
        Join(0, null, new Vector2(0, -h2));
        for (int i = 1; i < count; i++)
        {
            int x = i % Columns, y = i / Columns;
            if (y > 0) Join(i, parts[i - Columns], new Vector2(0, -h2));
            else Join(i, parts[i - 1], new Vector2(-h2, 0));
        }
        for (int pass = 0; made < joints && pass < 3; pass++)
        {
            for (int i = 1; i < count && made < joints; i++)
            {
                int x = i % Columns, y = i / Columns;
                if (pass == 0 && x > 0 && y > 0) Join(i, parts[i - 1], new Vector2(-h2, 0), 1);
                else if (pass == 1 && y > 0) Join(i, parts[i - Columns], new Vector2(-h2 * 0.8f, -h2), 2);
                else if (pass == 2 && y > 0) Join(i, parts[i - Columns], new Vector2(h2 * 0.8f, -h2), 3);
            }
        }
        return made;
    }
}
