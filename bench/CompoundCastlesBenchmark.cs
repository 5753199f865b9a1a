using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using Engine.Physics;
using Gameplay.Simulation;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Tools.BattleRunner;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Bench;

/// <summary>
/// Prices castles whose rigidly joined parts share one body. The solver world of the two largest shipped
/// castles, as the battle builds it after its first step, is copied twice into worlds of its own: once body
/// for body and joint for joint, and once with every group of parts held together by rigid welds (chains
/// of them too) made one body carrying all its parts' fixtures, the remaining hinges and soft welds kept
/// as joints. Each copy is stepped for ten seconds at several velocity passes: left alone and under
/// scripted impulses never sleeping, so the solver works every body as in a fight, and left alone with
/// sleeping as the battle has it; the quiet runs are judged by the standing check's thresholds. Raw piles of the same counts are the yardstick.
/// Only the solver is copied: no hinge driver, no telekinetic, no game systems.
/// </summary>
public sealed class CompoundCastlesBenchmark : IBenchmark
{
    private const int Steps = 2 * StandingCheck.HalfSteps, Kicks = 5;
    private const float Dt = 0.02f;
    private static readonly int[] Passes = [8, 16, 24, 32, 80];
    private static Game.App.Config.Joints s_drive = null!;
    private const float Rad2Deg = 180f / MathF.PI, Deg2Rad = MathF.PI / 180f;

    public string Name => "compound-castles";

    private sealed record FixtureSnap(Shape Shape, float Friction, float Restitution, Category Categories, Category CollidesWith, short Group, bool Sensor);

    private sealed record BodySnap(BodyType Type, AVector2 Position, float Angle, float Mass, float GravityScale, float LinearDamping,
        float AngularDamping, bool Bullet, bool IgnoreCcd, bool FixedRotation, bool Sleeps, List<FixtureSnap> Fixtures);

    private sealed record JointSnap(bool Hinge, int A, int B, AVector2 LocalA, AVector2 LocalB, float Reference, bool Motor, float MaxTorque,
        bool Limits, float Lower, float Upper, float Frequency, float Damping, bool CollideConnected);

    private sealed record Snapshot(List<BodySnap> Bodies, List<JointSnap> Joints, AVector2 Gravity, int PositionPasses, int OtherJoints);

    /// <summary>A copied world: its parts' bodies and where each part sits on its body.</summary>
    private sealed class Copy
    {
        public required World World;
        public required Body[] BodyOfPart;
        public required Transform[] PartOnBody;
        public required float[] GravityScale;
        public required List<Body> Bodies;
        public required int Joints, InnerJoints;
        public required float[] PartMass;
        public required List<RevoluteJoint> Hinges;
    }

    /// <summary>
    /// First seeds of the generated battles whose castles came closest to falling at fewer passes (the
    /// generated-standing screen's hard sixteen): judged for standing, not timed under impulses.
    /// </summary>
    private static readonly int[] HardPairs = [229, 263, 283, 295, 375, 407, 435, 629];

    public string Run()
    {
        using var battle = HeadlessBattle.Boot();
        var castles = battle.BuildableShippedCastles();
        var pairs = new List<(string Left, string Right, bool Shipped)> { (castles[0], castles[1], true) };
        string Generated(int seed) => string.Create(CultureInfo.InvariantCulture, $"{HeadlessBattle.GeneratedPrefix}{seed}:6");
        pairs.AddRange(HardPairs.Select(seed => (Generated(seed), Generated(seed + 1), false)));

        var csv = new StringBuilder("left,right,layout,scenario,velocity_passes,bodies,joints,inner_joints_dropped,steps,median_ms,p90_ms,p99_ms,max_ms,early_m,late_m,degrees,left_stands,right_stands\n");
        var counts = new List<(int Bodies, int Joints)>();
        var worldOf = typeof(PhysicsScene2D).GetProperty("World", BindingFlags.NonPublic | BindingFlags.Instance)!;
        foreach (var (left, right, shipped) in pairs)
        {
            Snapshot? snap = null;
            GameplaySimulation? sim = null;
            battle.Run(battle.LoadCastle(left), battle.LoadCastle(right), 1, "Meadow", maxSteps: 1,
                started: s => { sim = s; s.FinishFight(); s_drive = s.configs.Joints; },
                afterStep: _ => snap = Take((World)worldOf.GetValue(sim!.physics)!, sim!.physics));
            if (snap!.OtherJoints > 0) Console.Error.WriteLine($"compound-castles: {left}/{right}: {snap.OtherJoints} joints of other kinds not copied");
            foreach (bool compound in new[] { false, true })
            {
                if (shipped) Build(snap, compound, sleeping: false); // compiles the paths once
                foreach (int passes in Passes)
                    foreach (var scenario in shipped ? new[] { "rest", "rest_sleeping", "impulses" } : new[] { "rest", "rest_sleeping" })
                    {
                        bool kicked = scenario == "impulses";
                        var copy = Build(snap, compound, sleeping: scenario == "rest_sleeping");
                        var (ms, l, r) = Step(copy, passes, snap, kicked);
                        var (median, p90) = BenchRegistry.Percentiles(ms);
                        var worse = l.With(r);
                        string Stands(Standing m) => kicked ? "-" : m.stands ? "1" : "0";
                        csv.Append(string.Create(CultureInfo.InvariantCulture,
                            $"{left},{right},{(compound ? "one_body_per_rigid_group" : "body_per_part")},{scenario},{passes},{Dynamic(copy)},{copy.Joints},{copy.InnerJoints},{ms.Count},{median:0.0000},{p90:0.0000},{BenchRegistry.Percentile(ms, 0.99):0.0000},{ms.Max():0.0000},{worse.early:0.0000},{worse.late:0.0000},{worse.degrees:0.00},{Stands(l)},{Stands(r)}\n"));
                        if (shipped && passes == Passes[0] && scenario == "rest") counts.Add((Dynamic(copy), copy.Joints));
                    }
            }
        }
        foreach (var (bodies, joints) in counts)
        {
            var (ms, _, _) = PhysicsPilesBenchmark.Measure(bodies, joints, 8, Steps, sleep: false);
            var (median, p90) = BenchRegistry.Percentiles(ms);
            csv.Append(string.Create(CultureInfo.InvariantCulture,
                $"-,-,pile,rest,8,{bodies},{joints},0,{ms.Count},{median:0.0000},{p90:0.0000},{BenchRegistry.Percentile(ms, 0.99):0.0000},{ms.Max():0.0000},-,-,-,-,-\n"));
        }
        return csv.ToString();
    }

    private static bool MovesAwake(Body b) => b.BodyType != BodyType.Static && b.Awake;

    private static int Dynamic(Copy c) => c.Bodies.Count(b => b.BodyType == BodyType.Dynamic);

    private static Snapshot Take(World world, PhysicsScene2D scene)
    {
        var index = new Dictionary<Body, int>();
        var bodies = new List<BodySnap>();
        foreach (var b in world.BodyList)
        {
            if (!b.Enabled) continue;
            var fixtures = new List<FixtureSnap>();
            foreach (var f in b.FixtureList)
                fixtures.Add(new FixtureSnap(f.Shape.Clone(), f.Friction, f.Restitution, f.CollisionCategories, f.CollidesWith, f.CollisionGroup, f.IsSensor));
            float scale = b.Tag is Rigidbody2D rb ? rb.GravityScale : 1f;
            index[b] = bodies.Count;
            bodies.Add(new BodySnap(b.BodyType, b.Position, b.Rotation, b.Mass, scale, b.LinearDamping, b.AngularDamping, b.IsBullet, b.IgnoreCCD,
                b.FixedRotation, b.SleepingAllowed, fixtures));
        }
        var joints = new List<JointSnap>();
        int other = 0;
        foreach (var j in world.JointList)
        {
            if (!j.Enabled || !index.TryGetValue(j.BodyA, out int a) || !index.TryGetValue(j.BodyB, out int b)) { other++; continue; }
            switch (j)
            {
                case RevoluteJoint r:
                    joints.Add(new JointSnap(true, a, b, r.LocalAnchorA, r.LocalAnchorB, r.ReferenceAngle, r.MotorEnabled, r.MaxMotorTorque,
                        r.LimitEnabled, r.LowerLimit, r.UpperLimit, 0f, 0f, r.CollideConnected));
                    break;
                case WeldJoint w:
                    joints.Add(new JointSnap(false, a, b, w.LocalAnchorA, w.LocalAnchorB, w.ReferenceAngle, false, 0f, false, 0f, 0f,
                        w.FrequencyHz, w.DampingRatio, w.CollideConnected));
                    break;
                default: other++; break;
            }
        }
        return new Snapshot(bodies, joints, new AVector2(scene.Gravity.X, scene.Gravity.Y), scene.PositionIterations, other);
    }

    /// <summary>
    /// A world of the snapshot's bodies; with <paramref name="compound"/>, parts joined by rigid welds are one
    /// body, posed as the group's first part, with every part's fixtures at their places on it.
    /// </summary>
    private static Copy Build(Snapshot s, bool compound, bool sleeping)
    {
        int n = s.Bodies.Count;
        var root = Enumerable.Range(0, n).ToArray();
        int Find(int i) { while (root[i] != i) i = root[i] = root[root[i]]; return i; }
        if (compound)
            foreach (var j in s.Joints)
                if (!j.Hinge && j.Frequency == 0f)
                {
                    int a = Find(j.A), b = Find(j.B);
                    if (a != b) root[Math.Max(a, b)] = Math.Min(a, b);
                }

        var world = new World(AVector2.Zero);
        var groupBody = new Dictionary<int, Body>();
        var bodyOf = new Body[n];
        var partOn = new Transform[n];
        var scales = new Dictionary<Body, (float Weighted, float Mass)>();
        var partMass = new float[n];
        for (int i = 0; i < n; i++)
        {
            var p = s.Bodies[i];
            int g = Find(i);
            var gs = s.Bodies[g];
            if (!groupBody.TryGetValue(g, out var body))
            {
                body = world.CreateBody(gs.Position, gs.Angle, gs.Type);
                body.SleepingAllowed = sleeping && gs.Sleeps;
                body.IgnoreGravity = true;
                body.LinearDamping = gs.LinearDamping;
                body.AngularDamping = gs.AngularDamping;
                body.IsBullet = gs.Bullet;
                body.IgnoreCCD = gs.IgnoreCcd;
                body.FixedRotation = gs.FixedRotation;
                groupBody[g] = body;
            }
            else
            {
                // The strictest kind of a group's parts holds it.
                if (p.Type == BodyType.Static || (p.Type == BodyType.Kinematic && body.BodyType == BodyType.Dynamic)) body.BodyType = p.Type;
                body.LinearDamping = MathF.Max(body.LinearDamping, p.LinearDamping);
                body.AngularDamping = MathF.Max(body.AngularDamping, p.AngularDamping);
                body.IsBullet |= p.Bullet;
                body.SleepingAllowed &= p.Sleeps;
            }
            bodyOf[i] = body;
            // The part's frame on its group's body.
            var groupXf = new Transform(gs.Position, gs.Angle);
            var partXf = new Transform(p.Position, p.Angle);
            var onBody = new Transform(Transform.Divide(p.Position, ref groupXf), p.Angle - gs.Angle);
            partOn[i] = onBody;
            // Densities scaled so each part brings the mass the battle gave its body.
            float shapeMass = p.Fixtures.Sum(f => f.Shape.MassData.Mass);
            float factor = p.Type == BodyType.Dynamic && shapeMass > 0f ? p.Mass / shapeMass : 1f;
            partMass[i] = p.Mass;
            foreach (var f in p.Fixtures)
            {
                var shape = i == g ? f.Shape.Clone() : Moved(f.Shape, onBody);
                shape.Density = f.Shape.Density * factor;
                var fixture = body.CreateFixture(shape);
                fixture.Friction = f.Friction;
                fixture.Restitution = f.Restitution;
                fixture.CollisionCategories = f.Categories;
                fixture.CollidesWith = f.CollidesWith;
                fixture.CollisionGroup = f.Group;
                fixture.IsSensor = f.Sensor;
            }
            var (w, m) = scales.GetValueOrDefault(body);
            scales[body] = (w + p.GravityScale * p.Mass, m + p.Mass);
        }

        int joints = 0, inner = 0;
        var hinges = new List<RevoluteJoint>();
        foreach (var j in s.Joints)
        {
            if (compound && !j.Hinge && j.Frequency == 0f) continue;
            var a = bodyOf[j.A];
            var b = bodyOf[j.B];
            if (a == b) { inner++; continue; }
            var la = Transform.Multiply(j.LocalA, ref partOn[j.A]);
            var lb = Transform.Multiply(j.LocalB, ref partOn[j.B]);
            // Joint angle = (b's angle + its part's) - (a's + its part's) - reference.
            float reference = j.Reference + partOn[j.A].q.Phase - partOn[j.B].q.Phase;
            Joint joint;
            if (j.Hinge)
            {
                // Each step drives the motor back toward the hinge's first angle, as the battle's driver does.
                var r = new RevoluteJoint(a, b, la, lb, false) { ReferenceAngle = reference, MotorEnabled = j.Motor, MaxMotorTorque = j.MaxTorque, MotorSpeed = 0f };
                if (j.Limits) { r.LimitEnabled = true; r.SetLimits(j.Lower, j.Upper); }
                if (j.Motor) hinges.Add(r);
                joint = r;
            }
            else joint = new WeldJoint(a, b, la, lb, false) { ReferenceAngle = reference, FrequencyHz = j.Frequency, DampingRatio = j.Damping };
            joint.CollideConnected = j.CollideConnected;
            world.Add(joint);
            joints++;
        }
        var bodies = groupBody.Values.ToList();
        return new Copy
        {
            World = world, BodyOfPart = bodyOf, PartOnBody = partOn, Bodies = bodies, Joints = joints, InnerJoints = inner, PartMass = partMass, Hinges = hinges,
            GravityScale = bodies.Select(b => scales[b].Mass > 0f ? scales[b].Weighted / scales[b].Mass : 1f).ToArray(),
        };
    }

    private static Shape Moved(Shape shape, Transform onBody)
    {
        switch (shape)
        {
            case PolygonShape poly:
                var corners = new Vertices(poly.Vertices.Count);
                foreach (var v in poly.Vertices) corners.Add(Transform.Multiply(v, ref onBody));
                return new PolygonShape(corners, poly.Density);
            case CircleShape circle:
                return new CircleShape(circle.Radius, circle.Density) { Position = Transform.Multiply(circle.Position, ref onBody) };
            default:
                throw new NotSupportedException($"a welded part with a {shape.GetType().Name}");
        }
    }

    /// <summary>
    /// Ten seconds of steps: their times, and each castle's standing figures over its dynamic parts (largest move
    /// in the first and last five seconds, largest turn; kings are not modelled). With <paramref name="kicked"/>,
    /// from the first to the eighth second, every half second, a few parts are pushed sideways by a metre a
    /// second's worth of their own mass.
    /// </summary>
    private static (List<double> Ms, Standing Left, Standing Right) Step(Copy c, int passes, Snapshot s, bool kicked)
    {
        var iterations = new SolverIterations
        {
            VelocityIterations = passes, PositionIterations = s.PositionPasses, TOIVelocityIterations = 8, TOIPositionIterations = 20, AutoClearForces = true,
        };
        var parts = Enumerable.Range(0, c.BodyOfPart.Length).Where(i => c.BodyOfPart[i].BodyType == BodyType.Dynamic && s.Bodies[i].Type == BodyType.Dynamic).ToArray();
        AVector2 Where(int i) => c.BodyOfPart[i].GetWorldPoint(c.PartOnBody[i].p);
        float Angle(int i) => c.BodyOfPart[i].Rotation + c.PartOnBody[i].q.Phase;
        var start = parts.Select(Where).ToArray();
        var startAngle = parts.Select(Angle).ToArray();
        // The two castles stand apart: the middle of all dynamic parts divides them.
        float middle = (start.Min(p => p.X) + start.Max(p => p.X)) / 2f;
        var rest = c.Hinges.Select(h => h.JointAngle * Rad2Deg).ToArray();
        AVector2[] half = start;
        var random = new Random(40);
        var ms = new List<double>(Steps);
        for (int step = 1; step <= Steps; step++)
        {
            if (kicked && step >= 50 && step <= 400 && step % 25 == 0)
                for (int k = 0; k < Kicks; k++)
                {
                    int i = parts[random.Next(parts.Length)];
                    var impulse = new AVector2((random.Next(2) * 2 - 1) * c.PartMass[i], 0.3f * c.PartMass[i]);
                    c.BodyOfPart[i].ApplyLinearImpulse(impulse, Where(i));
                }
            long t0 = Stopwatch.GetTimestamp();
            for (int h = 0; h < c.Hinges.Count; h++)
            {
                var hinge = c.Hinges[h];
                float speed = HingeJointDriver.GetMotorSpeed(hinge.JointAngle * Rad2Deg, rest[h], s_drive) * Deg2Rad;
                // As the battle's hinge: a motor too slow to wake its sleeping bodies waits for them.
                bool asleep = !MovesAwake(hinge.BodyA) && !MovesAwake(hinge.BodyB);
                if (asleep && MathF.Abs(speed) < nkast.Aether.Physics2D.Settings.AngularSleepTolerance) continue;
                if (hinge.MotorSpeed != speed) hinge.MotorSpeed = speed;
            }
            for (int b = 0; b < c.Bodies.Count; b++)
            {
                var body = c.Bodies[b];
                // A push wakes a body: a sleeping one is left to sleep, as the battle's gravity leaves it.
                if (body.BodyType != BodyType.Dynamic || !body.Awake) continue;
                var force = s.Gravity * (body.Mass * c.GravityScale[b]);
                var center = body.WorldCenter;
                body.ApplyForce(ref force, ref center);
            }
            c.World.Step(Dt, ref iterations);
            ms.Add(BenchRegistry.Ms(Stopwatch.GetTimestamp() - t0));
            if (step == StandingCheck.HalfSteps) half = parts.Select(Where).ToArray();
        }
        Standing Side(bool left)
        {
            int count = 0;
            float early = 0f, late = 0f, degrees = 0f;
            for (int k = 0; k < parts.Length; k++)
            {
                if (start[k].X < middle != left) continue;
                count++;
                early = MathF.Max(early, (start[k] - half[k]).Length());
                late = MathF.Max(late, (half[k] - Where(parts[k])).Length());
                float turn = MathF.IEEERemainder(Angle(parts[k]) - startAngle[k], 2f * MathF.PI);
                degrees = MathF.Max(degrees, MathF.Abs(turn) * Rad2Deg);
            }
            return new Standing(count, early, late, degrees, kingsKept: true);
        }
        return (ms, Side(true), Side(false));
    }
}
