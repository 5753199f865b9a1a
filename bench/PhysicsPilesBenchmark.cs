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
        var scene = SceneManager.ActiveScene;
        var physics = scene.Physics2D;
        physics.VelocityIterations = velocityPasses;
        var ground = new GameObject("ground");
        ground.Transform.LocalPosition = new Vector2(0, -0.5f);
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(60, 1);
        int joints = BuildPile(-10f, mainLayer: 25, secondaryLayer: 23) + BuildPile(3f, mainLayer: 24, secondaryLayer: 22);
        int bodies = physics.BodyCount;

        // The first steps make every contact of the fresh piles; they are reported on their own row.
        var csv = new System.Text.StringBuilder();
        csv.Append(Row("first_steps", velocityPasses, bodies, joints, TimeSteps(physics, 10)));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        csv.Append(Row("pile_step", velocityPasses, bodies, joints, TimeSteps(physics, warmUpOnly ? 100 : Steps)));
        return csv.ToString();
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

    /// <summary>A wall of parts: each part joins the one below it, and the bottom row joins along the ground.</summary>
    private static int BuildPile(float left, int mainLayer, int secondaryLayer)
    {
        var castle = new GameObject("castle");
        var grid = new Rigidbody2D[Columns, Rows];
        int joints = 0;
        for (int y = 0; y < Rows; y++)
        {
            for (int x = 0; x < Columns; x++)
            {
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
                grid[x, y] = rb;

                var other = y > 0 ? grid[x, y - 1] : x > 0 ? grid[x - 1, y] : null;
                if (other == null) continue;
                var anchor = y > 0 ? new Vector2(0, -Cell / 2) : new Vector2(-Cell / 2, 0);
                if ((x + y) % 4 == 0)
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
                joints++;
            }
        }
        // The bottom-left part has no neighbour to join; tie it to the ground so the pile has its 300 joints.
        var anchorJoint = grid[0, 0].GameObject.AddComponent<FixedJoint2D>();
        anchorJoint.Anchor = new Vector2(0, -Cell / 2);
        return joints + 1;
    }
}
