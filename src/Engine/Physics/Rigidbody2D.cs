using System.Numerics;
using Engine.Objects;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

/// <summary>
/// A rigid body on its object: it moves the object, and the colliders on the object and on its
/// children (up to the next body) are its shape. Angles are degrees at this API. The body lives
/// in the physics scene of the scene its object stands in, while the component is enabled and
/// the object active.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D m_bodyType = RigidbodyType2D.Dynamic;
    private float m_gravityScale = 1f;
    private float m_linearDrag;
    private float m_angularDrag = 0.05f;
    private bool m_useAutoMass = true;
    private float m_mass = 1f;
    private CollisionDetectionMode2D m_detection;
    private RigidbodySleepMode2D m_sleepMode = RigidbodySleepMode2D.StartAwake;
    private PhysicsMaterial2D? m_sharedMaterial;
    private Vector2 m_velocity;
    private float m_angularVelocity;

    private PhysicsScene2D? m_scene;
    private Body? m_body;
    private Matrix4x4 m_objectToBody = Matrix4x4.Identity;
    private bool m_unscaled = true;
    private AVector2 m_lastPosition;
    private float m_lastRotation;
    private bool m_dirty;

    internal readonly List<Collider2D> AttachedColliders = new();
    internal readonly List<Joint2D> JointRefs = new();
    internal bool Unbinding;

    protected internal override bool WantsLoop => false;

    internal Body? AetherBody => m_body;
    internal PhysicsScene2D? Scene => m_scene;
    internal bool IsBound => m_body != null;

    /// <summary>The physics scene the body lives in, or null while it is not simulated.</summary>
    public PhysicsScene2D? PhysicsScene => m_scene;

    public RigidbodyType2D BodyType
    {
        get => m_bodyType;
        set
        {
            if (m_bodyType == value) return;
            m_bodyType = value;
            if (m_body == null) return;
            // The solver drops and remakes the body's contacts; pairs that go on touching are no new contact.
            foreach (var c in AttachedColliders) c.Rebuilding = true;
            try { m_body.BodyType = ToAether(value); }
            finally { foreach (var c in AttachedColliders) c.Rebuilding = false; }
            ApplyMass();
            if (value != RigidbodyType2D.Static) m_body.Awake = true;
        }
    }

    public float GravityScale
    {
        get => m_gravityScale;
        set => m_gravityScale = value;
    }

    public float LinearDrag
    {
        get => m_linearDrag;
        set { m_linearDrag = Math.Max(0f, value); if (m_body != null) m_body.LinearDamping = m_linearDrag; }
    }

    public float AngularDrag
    {
        get => m_angularDrag;
        set { m_angularDrag = Math.Max(0f, value); if (m_body != null) m_body.AngularDamping = m_angularDrag; }
    }

    /// <summary>When on (the default) the mass follows the colliders' area and density.</summary>
    public bool UseAutoMass
    {
        get => m_useAutoMass;
        set { if (m_useAutoMass == value) return; m_useAutoMass = value; ApplyMass(); }
    }

    /// <summary>The body's mass; writing it takes effect while <see cref="UseAutoMass"/> is off, and is kept when colliders change.</summary>
    public float Mass
    {
        get
        {
            m_scene?.SyncPending();
            return m_body != null ? m_body.Mass : m_mass;
        }
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), "A mass must be positive.");
            m_mass = value;
            if (!m_useAutoMass) ApplyMass();
        }
    }

    /// <summary>Rotational inertia about the centre of mass.</summary>
    public float Inertia
    {
        get
        {
            m_scene?.SyncPending();
            if (m_body == null) return 0f;
            var c = m_body.LocalCenter;
            return m_body.Inertia - m_body.Mass * (c.X * c.X + c.Y * c.Y);
        }
    }

    public Vector2 WorldCenterOfMass
    {
        get { m_scene?.SyncPending(); return m_body != null ? m_body.WorldCenter.ToNumerics() : Transform.Position; }
    }

    public CollisionDetectionMode2D CollisionDetectionMode
    {
        get => m_detection;
        set { m_detection = value; if (m_body != null) ApplyDetection(); }
    }

    public RigidbodySleepMode2D SleepMode
    {
        get => m_sleepMode;
        set { m_sleepMode = value; if (m_body != null) m_body.SleepingAllowed = value != RigidbodySleepMode2D.NeverSleep; }
    }

    /// <summary>Friction and bounce of the attached colliders that have no material of their own.</summary>
    public PhysicsMaterial2D? SharedMaterial
    {
        get => m_sharedMaterial;
        set
        {
            if (m_sharedMaterial == value) return;
            if (m_sharedMaterial != null) m_sharedMaterial.Changed -= m_onMaterialChanged;
            m_sharedMaterial = value;
            if (value != null) value.Changed += m_onMaterialChanged;
            OnMaterialChanged();
        }
    }

    // Made once: a pooled body joins and leaves its object's and its material's handlers each time it is used.
    private readonly Action m_onMaterialChanged;
    private readonly Action<Transform> m_onTransformChanged;

    public Rigidbody2D()
    {
        m_onMaterialChanged = OnMaterialChanged;
        m_onTransformChanged = OnTransformChanged;
    }

    private void OnMaterialChanged()
    {
        foreach (var c in AttachedColliders) c.ApplyMaterial();
    }

    public Vector2 Position
    {
        get => m_body != null ? m_body.Position.ToNumerics() : Transform.Position;
        set
        {
            if (m_body == null) { Transform.Position = value; return; }
            SyncIfDirty();
            m_body.SetTransform(value.ToAether(), m_body.Rotation);
            AfterTeleport();
        }
    }

    /// <summary>World rotation in degrees; not wrapped, so turns accumulate.</summary>
    public float Rotation
    {
        get => m_body != null ? m_body.Rotation * PhysicsMath.Rad2Deg : Transform.Rotation;
        set
        {
            if (m_body == null) { Transform.Rotation = value; return; }
            SyncIfDirty();
            m_body.SetTransform(m_body.Position, value * PhysicsMath.Deg2Rad);
            AfterTeleport();
        }
    }

    public Vector2 Velocity
    {
        get => m_body != null ? m_body.LinearVelocity.ToNumerics() : m_velocity;
        set { m_velocity = value; if (m_body != null) m_body.LinearVelocity = value.ToAether(); }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => m_body != null ? m_body.AngularVelocity * PhysicsMath.Rad2Deg : m_angularVelocity;
        set { m_angularVelocity = value; if (m_body != null) m_body.AngularVelocity = value * PhysicsMath.Deg2Rad; }
    }

    public int AttachedColliderCount => AttachedColliders.Count;

    public void GetAttachedColliders(List<Collider2D> results)
    {
        results.Clear();
        results.AddRange(AttachedColliders);
    }

    public bool IsAwake() => m_body is { Awake: true };
    public bool IsSleeping() => m_body != null && !m_body.Awake;

    public void WakeUp()
    {
        if (m_body != null && m_body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static) m_body.Awake = true;
    }

    public void Sleep()
    {
        if (m_body != null) m_body.Awake = false;
    }

    /// <summary>A force for the next step, or an instant change of momentum, at the centre of mass.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (m_body == null || m_bodyType != RigidbodyType2D.Dynamic) return;
        var f = force.ToAether();
        var center = m_body.WorldCenter;
        if (mode == ForceMode2D.Force) m_body.ApplyForce(ref f, ref center);
        else m_body.ApplyLinearImpulse(ref f, ref center);
    }

    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (m_body == null || m_bodyType != RigidbodyType2D.Dynamic) return;
        var f = force.ToAether();
        var p = position.ToAether();
        if (mode == ForceMode2D.Force) m_body.ApplyForce(ref f, ref p);
        else m_body.ApplyLinearImpulse(ref f, ref p);
    }

    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (m_body == null || m_bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Force) m_body.ApplyTorque(torque);
        else m_body.ApplyAngularImpulse(torque);
    }

    /// <summary>Velocity of the body's material at a world point.</summary>
    public Vector2 GetPointVelocity(Vector2 worldPoint)
    {
        if (m_body == null) return Vector2.Zero;
        var p = worldPoint.ToAether();
        return m_body.GetLinearVelocityFromWorldPoint(ref p).ToNumerics();
    }

    /// <summary>
    /// Continuous bodies sweep against everything; discrete ones only collide where they land each
    /// step (the solver's own sweep against static ground is off for them: it costs a lot in piles).
    /// </summary>
    private void ApplyDetection()
    {
        bool continuous = m_detection == CollisionDetectionMode2D.Continuous;
        m_body!.IsBullet = continuous;
        m_body.IgnoreCCD = !continuous;
    }

    // ---- lifecycle ----

    protected override void OnEnable() => Bind();

    protected override void OnDisable() => Unbind();

    internal void Bind()
    {
        if (m_body != null) return;
        m_scene = GameObject.Scene.Physics2D;
        var (position, angle) = FrameOf(Transform.LocalToWorldMatrix, null, out m_objectToBody);
        m_unscaled = SnapToIdentity(ref m_objectToBody);
        m_body = m_scene.World.CreateBody(position.ToAether(), angle * PhysicsMath.Deg2Rad, ToAether(m_bodyType));
        m_body.Tag = this;
        m_body.IgnoreGravity = true;
        m_body.LinearDamping = m_linearDrag;
        m_body.AngularDamping = m_angularDrag;
        ApplyDetection();
        m_body.SleepingAllowed = m_sleepMode != RigidbodySleepMode2D.NeverSleep;
        if (m_bodyType != RigidbodyType2D.Static)
        {
            m_body.LinearVelocity = m_velocity.ToAether();
            m_body.AngularVelocity = m_angularVelocity * PhysicsMath.Deg2Rad;
        }
        if (m_sleepMode == RigidbodySleepMode2D.StartAsleep) m_body.Awake = false;
        m_lastPosition = m_body.Position;
        m_lastRotation = m_body.Rotation;
        m_scene.Bodies.Add(this);
        Transform.Changed += m_onTransformChanged;

        // Colliders that stood alone (or on a body further up) now belong to this body.
        foreach (var c in GameObject.GetComponentsInChildren<Collider2D>())
            if (c.IsBound && c.AttachedRigidbody != this && c.FindBody() == this) c.Reattach();
        ApplyMass();
        foreach (var j in GameObject.GetComponents<Joint2D>()) j.Refresh();
        foreach (var j in JointRefs.ToArray()) j.Refresh();
    }

    internal void Unbind()
    {
        if (m_body == null || m_scene == null) return;
        Unbinding = true;
        try
        {
            Transform.Changed -= m_onTransformChanged;
            m_velocity = m_body.LinearVelocity.ToNumerics();
            m_angularVelocity = m_body.AngularVelocity * PhysicsMath.Rad2Deg;
            foreach (var j in JointRefs.ToArray()) j.DropAetherJoint();
            foreach (var c in AttachedColliders.ToArray()) c.OnBodyUnbound();
            AttachedColliders.Clear();
            m_scene.World.Remove(m_body);
            m_scene.Bodies.Remove(this);
        }
        finally
        {
            m_body = null;
            m_scene = null;
            m_dirty = false;
            Unbinding = false;
        }
    }

    protected override void OnDestroy()
    {
        if (m_sharedMaterial != null) m_sharedMaterial.Changed -= m_onMaterialChanged;
        foreach (var j in JointRefs.ToArray()) j.OnBodyDestroyed(this);
        JointRefs.Clear();
    }

    internal readonly record struct State(Vector2 Velocity, float AngularVelocity, bool Awake);

    internal State Capture() => new(Velocity, AngularVelocity, m_body?.Awake ?? true);

    internal void Restore(State s)
    {
        if (m_body == null) return;
        Velocity = s.Velocity;
        AngularVelocity = s.AngularVelocity;
        if (m_bodyType != RigidbodyType2D.Static) m_body.Awake = s.Awake;
    }

    /// <summary>Re-applies the mass rule after colliders or the body type changed.</summary>
    internal void ApplyMass()
    {
        if (m_body == null) return;
        m_body.ResetMassData();
        if (m_useAutoMass || m_body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) return;
        float autoMass = m_body.Mass;
        float inertia = m_body.Inertia;
        m_body.Mass = m_mass;
        // Inertia follows the mass in proportion, as if the density had been scaled.
        if (autoMass > 0f && inertia > 0f) m_body.Inertia = inertia * (m_mass / autoMass);
    }

    // ---- transform sync ----

    private void OnTransformChanged(Transform t)
    {
        if (PhysicsScene2D.WritingBack || m_dirty || m_scene == null) return;
        m_dirty = true;
        m_scene.MarkDirty(this);
    }

    internal void SyncIfDirty()
    {
        if (m_dirty) PushTransform();
    }

    /// <summary>Moves the body to where its object was put from outside; wakes it and what it touches.</summary>
    internal void PushTransform()
    {
        m_dirty = false;
        if (m_body == null) return;
        var (position, angle) = FrameOf(Transform.LocalToWorldMatrix, m_body.Rotation * PhysicsMath.Rad2Deg, out m_objectToBody);
        m_unscaled = SnapToIdentity(ref m_objectToBody);
        var p = position.ToAether();
        float r = angle * PhysicsMath.Deg2Rad;
        if (p == m_body.Position && r == m_body.Rotation) return;
        m_body.SetTransform(ref p, r);
        m_lastPosition = m_body.Position;
        m_lastRotation = m_body.Rotation;
        WakeAfterMove();
    }

    private void AfterTeleport()
    {
        m_lastPosition = m_body!.Position;
        m_lastRotation = m_body.Rotation;
        PhysicsScene2D.WritingBack = true;
        try { ApplyPoseToTransform(); }
        finally { PhysicsScene2D.WritingBack = false; }
        WakeAfterMove();
    }

    private void WakeAfterMove()
    {
        if (m_body!.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) m_body.Awake = true;
        else if (m_scene != null)
        {
            foreach (var c in AttachedColliders) c.WakeOverlapping();
        }
    }

    internal void WriteBackPose()
    {
        if (m_body == null || m_body.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static) return;
        var p = m_body.Position;
        float r = m_body.Rotation;
        if (p == m_lastPosition && r == m_lastRotation) return;
        m_lastPosition = p;
        m_lastRotation = r;
        ApplyPoseToTransform();
    }

    private void ApplyPoseToTransform()
    {
        var t = Transform;
        if (m_unscaled && (t.Parent == null || t.Parent.LocalToWorldMatrix.IsIdentity))
        {
            // The common case (an unscaled part under an untouched root) needs no matrices.
            float turn = PhysicsMath.Unwrap(m_body!.Rotation * PhysicsMath.Rad2Deg, t.LocalRotation);
            t.SetLocal(m_body.Position.ToNumerics(), turn, t.LocalScale);
            return;
        }
        var frame = MatrixHelper.TRS(m_body!.Position.ToNumerics(), m_body.Rotation * PhysicsMath.Rad2Deg, Vector2.One);
        var world = MatrixHelper.Compose(frame, m_objectToBody);
        var local = t.Parent == null ? world : MatrixHelper.Compose(t.Parent.WorldToLocalMatrix, world);
        var scale = t.LocalScale;
        float rotation = t.LocalRotation;
        if (scale.X != 0f)
        {
            float deg = MathF.Atan2(local.M12 / scale.X, local.M11 / scale.X) * PhysicsMath.Rad2Deg;
            rotation = PhysicsMath.Unwrap(deg, t.LocalRotation);
        }
        t.SetLocal(new Vector2(local.M41, local.M42), rotation, scale);
    }

    /// <summary>
    /// The unscaled frame of a world matrix (origin and angle of its x axis, the angle taken nearest
    /// <paramref name="nearAngle"/>) and what is left of the matrix inside that frame.
    /// </summary>
    internal static (Vector2 Position, float Angle) FrameOf(in Matrix4x4 world, float? nearAngle, out Matrix4x4 rest)
    {
        var position = new Vector2(world.M41, world.M42);
        float angle = MathF.Atan2(world.M12, world.M11) * PhysicsMath.Rad2Deg;
        if (world.M12 == 0f && world.M11 == 0f) angle = 0f;
        if (nearAngle.HasValue) angle = PhysicsMath.Unwrap(angle, nearAngle.Value);
        var frame = MatrixHelper.TRS(position, angle, Vector2.One);
        rest = MatrixHelper.Compose(MatrixHelper.Inverse(frame), world);
        return (position, angle);
    }

    /// <summary>Makes a matrix that is the identity but for rounding exactly the identity; true when it is.</summary>
    private static bool SnapToIdentity(ref Matrix4x4 m)
    {
        const float eps = 1e-6f;
        bool near = MathF.Abs(m.M11 - 1f) < eps && MathF.Abs(m.M22 - 1f) < eps && MathF.Abs(m.M12) < eps
            && MathF.Abs(m.M21) < eps && MathF.Abs(m.M41) < eps && MathF.Abs(m.M42) < eps;
        if (near) m = Matrix4x4.Identity;
        return near;
    }

    /// <summary>The matrix from body space to world, from the body's current pose.</summary>
    internal Matrix4x4 BodyFrame => MatrixHelper.TRS(m_body!.Position.ToNumerics(), m_body.Rotation * PhysicsMath.Rad2Deg, Vector2.One);

    private static nkast.Aether.Physics2D.Dynamics.BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };
}
