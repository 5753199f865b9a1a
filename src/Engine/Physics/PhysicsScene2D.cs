using System.Numerics;
using Engine.Objects;
using Engine.Scenes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

/// <summary>
/// One physics world, owned by a scene and stepped only when its owner calls <see cref="Simulate"/>.
/// A step pushes moved transforms to their bodies, applies each body's scaled gravity, advances the
/// world, writes the bodies' poses back to their transforms, and then delivers the contact and trigger
/// events gathered during the step (the world is locked while it steps, so nothing is delivered there).
/// </summary>
public sealed partial class PhysicsScene2D : IDisposable
{
    private static readonly List<PhysicsScene2D> s_all = new();

    /// <summary>Set while poses are written back, so the transforms' change notices are not taken for outside moves.</summary>
    internal static bool WritingBack;

    private readonly World m_world;
    private readonly Scene? m_owner;
    private Vector2 m_gravity = new(0f, -9.81f);
    private CollisionMatrix m_matrix;
    private SolverIterations m_iterations;
    private Body? m_groundBody;
    private long m_stepIndex;
    private long m_joined;
    private bool m_disposed;

    internal readonly List<Rigidbody2D> Bodies = new();
    internal readonly List<Collider2D> Colliders = new();
    internal readonly List<Joint2D> Joints = new();
    private readonly List<Rigidbody2D> m_dirtyBodies = new();
    private readonly List<Collider2D> m_dirtyColliders = new();
    private readonly List<Joint2D> m_dirtyJoints = new();
    private readonly List<HingeJoint2D> m_deferredMotors = new();

    internal PhysicsScene2D(Scene? owner)
    {
        m_owner = owner;
        // Gravity is applied per body as a force (see Simulate), so the world itself has none.
        m_world = new World(AVector2.Zero);
        m_world.ContactManager.BeginContact = OnBeginContact;
        m_world.ContactManager.EndContact = OnEndContact;
        var settings = PhysicsSettings.Default;
        m_iterations = new SolverIterations
        {
            VelocityIterations = settings.velocityIterations,
            PositionIterations = settings.positionIterations,
            TOIVelocityIterations = 8,
            TOIPositionIterations = 20,
            AutoClearForces = true,
        };
        m_matrix = CollisionMatrix.Default;
        m_matrix.Changed += RefilterAll;
        m_queryCallback = QueryFixture;
        m_rayCallback = RayFixture;
        m_wakeCallback = WakeFixture;
        s_all.Add(this);
    }

    /// <summary>The physics scene of a scene (made on first use, disposed when the scene unloads).</summary>
    public static PhysicsScene2D Of(Scene scene) => scene.Physics2D;

    public Scene? Owner => m_owner;
    public bool IsValid => !m_disposed;
    internal World World => m_world;
    internal long StepIndex => m_stepIndex;

    internal long NextJoinOrder() => ++m_joined;

    public Vector2 Gravity
    {
        get => m_gravity;
        set => m_gravity = value;
    }

    public int VelocityIterations
    {
        get => m_iterations.VelocityIterations;
        set => m_iterations.VelocityIterations = Math.Max(1, value);
    }

    public int PositionIterations
    {
        get => m_iterations.PositionIterations;
        set => m_iterations.PositionIterations = Math.Max(1, value);
    }

    /// <summary>Which layers collide; by default the project's matrix. Changing it refilters every collider.</summary>
    public CollisionMatrix CollisionMatrix
    {
        get => m_matrix;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == m_matrix) return;
            m_matrix.Changed -= RefilterAll;
            m_matrix = value;
            m_matrix.Changed += RefilterAll;
            RefilterAll();
        }
    }

    public int BodyCount => Bodies.Count;

    /// <summary>Advances the world by <paramref name="dt"/> seconds; false when nothing was stepped.</summary>
    public bool Simulate(float dt)
    {
        if (m_disposed) throw new ObjectDisposedException(nameof(PhysicsScene2D));
        if (!(dt > 0f)) return false;
        SyncTransforms();
        ApplyDeferredMotors();
        ApplyGravity();
        m_stepIndex++;
        m_world.Step(dt, ref m_iterations);
        WriteBackPoses();
        ResolveSuspendedPairs();
        DispatchEvents();
        return true;
    }

    /// <summary>Takes bodies and colliders to the physics scene of the scene their object now stands in, and pushes moved transforms.</summary>
    public void SyncTransforms()
    {
        ReconcileSceneMoves();
        PushDirty();
    }

    internal void DeferMotor(HingeJoint2D hinge)
    {
        if (hinge.MotorDeferred) return;
        hinge.MotorDeferred = true;
        m_deferredMotors.Add(hinge);
    }

    private void ApplyDeferredMotors()
    {
        int kept = 0;
        for (int i = 0; i < m_deferredMotors.Count; i++)
        {
            var hinge = m_deferredMotors[i];
            if (hinge.ApplyDeferredMotor()) hinge.MotorDeferred = false;
            else m_deferredMotors[kept++] = hinge;
        }
        m_deferredMotors.RemoveRange(kept, m_deferredMotors.Count - kept);
    }

    private void ApplyGravity()
    {
        foreach (var rb in Bodies)
        {
            var body = rb.AetherBody;
            if (body == null || body.BodyType != BodyType.Dynamic || !body.Awake || !body.Enabled) continue;
            float scale = rb.GravityScale;
            if (scale == 0f) continue;
            // At the centre of mass: the solver's one-argument overload pushes at the body origin and would turn it.
            var force = new AVector2(m_gravity.X * body.Mass * scale, m_gravity.Y * body.Mass * scale);
            var center = body.WorldCenter;
            body.ApplyForce(ref force, ref center);
        }
    }

    private void WriteBackPoses()
    {
        WritingBack = true;
        try
        {
            foreach (var rb in Bodies) rb.WriteBackPose();
        }
        finally { WritingBack = false; }
    }

    internal void MarkDirty(Rigidbody2D rb) => m_dirtyBodies.Add(rb);
    internal void MarkDirty(Collider2D c) => m_dirtyColliders.Add(c);
    internal void MarkDirty(Joint2D j) => m_dirtyJoints.Add(j);

    private void PushDirty()
    {
        // Bodies first: a collider's place on its body is measured from the body's new pose.
        for (int i = 0; i < m_dirtyBodies.Count; i++) m_dirtyBodies[i].PushTransform();
        m_dirtyBodies.Clear();
        for (int i = 0; i < m_dirtyColliders.Count; i++) m_dirtyColliders[i].PushTransform();
        m_dirtyColliders.Clear();
        // Joints last: they are laid between the bodies where they now stand. A joint that left this
        // world meanwhile is built by the world it joined.
        for (int i = 0; i < m_dirtyJoints.Count; i++)
            if (m_dirtyJoints[i].Scene == this) m_dirtyJoints[i].Build();
        m_dirtyJoints.Clear();
    }

    /// <summary>Pushes moved transforms before a query, so queries see what the scene shows.</summary>
    private void PushBeforeQuery()
    {
        if (m_dirtyBodies.Count > 0 || m_dirtyColliders.Count > 0 || m_dirtyJoints.Count > 0) PushDirty();
    }

    internal Body GroundBody => m_groundBody ??= m_world.CreateBody(AVector2.Zero, 0f, BodyType.Static);

    private static long s_checkedMoves = -1;

    private static void ReconcileSceneMoves()
    {
        // An object only leaves its scene by a move, which is counted: with none since the last check
        // there is nothing to walk.
        if (s_checkedMoves == GameObject.SceneMoves) return;
        s_checkedMoves = GameObject.SceneMoves;
        List<Component>? moved = null;
        for (int s = 0; s < s_all.Count; s++)
        {
            var ps = s_all[s];
            foreach (var rb in ps.Bodies) if (rb.GameObject.Scene != ps.m_owner) (moved ??= new()).Add(rb);
            foreach (var c in ps.Colliders) if (c.GameObject.Scene != ps.m_owner) (moved ??= new()).Add(c);
            foreach (var j in ps.Joints) if (j.GameObject.Scene != ps.m_owner) (moved ??= new()).Add(j);
        }
        if (moved == null) return;
        foreach (var c in moved) if (c is Joint2D j) j.Unbind();
        foreach (var c in moved) if (c is Collider2D col) col.Unbind(notify: true);
        var states = new List<Rigidbody2D.State>();
        foreach (var c in moved) if (c is Rigidbody2D rb) { states.Add(rb.Capture()); rb.Unbind(); }
        int k = 0;
        foreach (var c in moved) if (c is Rigidbody2D rb) { rb.Bind(); rb.Restore(states[k++]); }
        foreach (var c in moved) if (c is Collider2D col) col.Bind();
        foreach (var c in moved) if (c is Joint2D j) j.Bind();
    }

    private void RefilterAll()
    {
        foreach (var c in Colliders) c.ApplyFilter();
    }

    private readonly QueryReportFixtureDelegate m_wakeCallback;

    /// <summary>Wakes the dynamic bodies whose pieces overlap the given ones, so that a collider placed on sleeping bodies is felt.</summary>
    internal void WakeOverlapping(List<Fixture> fixtures)
    {
        foreach (var f in fixtures)
        {
            f.GetAABB(out var aabb, 0);
            m_world.QueryAABB(m_wakeCallback, ref aabb);
        }
    }

    private static bool WakeFixture(Fixture f)
    {
        if (f.Body.BodyType == BodyType.Dynamic && !f.Body.Awake) f.Body.Awake = true;
        return true;
    }

    public void Dispose()
    {
        if (m_disposed) return;
        foreach (var j in Joints.ToArray()) j.Unbind();
        foreach (var c in Colliders.ToArray()) c.Unbind(notify: false);
        foreach (var rb in Bodies.ToArray()) rb.Unbind();
        m_matrix.Changed -= RefilterAll;
        m_world.Clear();
        m_pairs.Clear();
        m_triggerPairs.Clear();
        m_queue.Clear();
        foreach (var hinge in m_deferredMotors) hinge.MotorDeferred = false;
        m_deferredMotors.Clear();
        m_disposed = true;
        s_all.Remove(this);
    }
}
