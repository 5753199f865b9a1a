using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

/// <summary>
/// A joint between the body on its own object and <see cref="ConnectedBody"/> (the world when none).
/// Anchors are in the local space of each body's object. The solver joint exists only while both bodies
/// are simulated in the same physics scene; <see cref="IsConnected"/> reports it, so a joint whose body
/// was destroyed or disabled can tell.
/// Hinges that pin the same two bodies at different points hold them rigidly between them, as castle parts
/// are held: the solver gets one weld for such a pair in their place, built by the pair's first-made hinge,
/// so it works one block a pass instead of several chained ones. When a hinge of the pair goes, the rest
/// are built again as what they then are.
/// </summary>
public abstract class Joint2D : Engine.Objects.Component
{
    private Rigidbody2D? m_connectedBody;
    private Vector2 m_anchor;
    private Vector2 m_connectedAnchor;
    private bool m_autoConfigure = true;
    private bool m_enableCollision;
    private Rigidbody2D? m_ownBody;
    private PhysicsScene2D? m_scene;
    private float? m_referenceAngle;
    private Joint? m_joint;
    private bool m_buildPending;
    private static long s_made;
    private readonly long m_made = Interlocked.Increment(ref s_made);
    /// <summary>The hinge of the same pair whose weld holds this one's bodies, while it does.</summary>
    private Joint2D? m_heldBy;
    /// <summary>This joint's solver joint is the weld of its pair.</summary>
    private bool m_holdsPair;
    private (Rigidbody2D? Own, Rigidbody2D? Connected) m_pairBodies;

    /// <summary>Whether this kind of joint may be held by a weld its pair shares (hinges).</summary>
    private protected virtual bool SharesPairWeld => false;

    protected internal override bool WantsLoop => false;

    /// <summary>The solver joint as it stands, for settings that write through to it.</summary>
    internal Joint? AetherJoint => m_joint;

    /// <summary>The solver joint once the settings made so far are built, for reading its state.</summary>
    internal Joint? BuiltJoint
    {
        get
        {
            if (m_buildPending) m_scene?.SyncPending();
            return m_joint;
        }
    }
    internal PhysicsScene2D? Scene => m_scene;

    /// <summary>The body this joint sits on (on its own object).</summary>
    public Rigidbody2D? AttachedRigidbody => GameObject.GetComponent<Rigidbody2D>();

    public Rigidbody2D? ConnectedBody
    {
        get => m_connectedBody;
        set
        {
            if (m_connectedBody == value) return;
            m_connectedBody?.JointRefs.Remove(this);
            m_connectedBody = value;
            if (value != null && !value.IsDestroyed && !value.JointRefs.Contains(this)) value.JointRefs.Add(this);
            m_referenceAngle = null;
            Refresh();
        }
    }

    /// <summary>Anchor on this object, in its local space.</summary>
    public Vector2 Anchor
    {
        get => m_anchor;
        set { m_anchor = value; Refresh(); }
    }

    /// <summary>Anchor on the connected body's object in its local space (world space without a connected body).</summary>
    public Vector2 ConnectedAnchor
    {
        get
        {
            // Placed under the anchor when the joint is built.
            if (m_autoConfigure && m_buildPending) m_scene?.SyncPending();
            return m_connectedAnchor;
        }
        set { m_connectedAnchor = value; Refresh(); }
    }

    /// <summary>When on, the connected anchor is placed under the anchor whenever the joint is made.</summary>
    public bool AutoConfigureConnectedAnchor
    {
        get => m_autoConfigure;
        set { m_autoConfigure = value; Refresh(); }
    }

    public bool EnableCollision
    {
        get => m_enableCollision;
        set
        {
            if (m_enableCollision == value) return;
            m_enableCollision = value;
            // A pair's weld stands for hinges of one collision setting only.
            if (m_holdsPair || m_heldBy != null) Refresh();
            else if (m_joint != null) m_joint.CollideConnected = value;
        }
    }

    /// <summary>True while the joint holds its bodies; false once a body is gone, disabled or in another physics scene.</summary>
    public bool IsConnected
    {
        get
        {
            if (BuiltJoint != null) return true;
            _ = m_heldBy?.BuiltJoint;
            return m_heldBy?.m_joint != null;
        }
    }

    /// <summary>
    /// The connected body's turn against this one since the joint was made, and its turning speed, in
    /// radians, while the pair's weld holds this joint's bodies; false otherwise.
    /// </summary>
    private protected bool TryHeldMotion(out float angle, out float speed)
    {
        _ = IsConnected;
        angle = speed = 0f;
        if (!(m_holdsPair || m_heldBy?.m_joint != null)) return false;
        var a = m_ownBody?.AetherBody;
        var b = m_connectedBody?.AetherBody;
        if (a == null || b == null) return false;
        angle = b.Rotation - a.Rotation - ReferenceAngleRadians;
        speed = b.AngularVelocity - a.AngularVelocity;
        return true;
    }

    /// <summary>Set when the connected body was destroyed; the joint then stays unconnected.</summary>
    public bool ConnectedBodyDestroyed { get; private set; }

    protected override void OnEnable() => Bind();

    protected override void OnDisable() => Unbind();

    protected override void OnDestroy()
    {
        m_connectedBody?.JointRefs.Remove(this);
        m_ownBody?.JointRefs.Remove(this);
    }

    internal void Bind()
    {
        if (m_scene != null) return;
        m_scene = GameObject.Scene.Physics2D;
        m_scene.Joints.Add(this);
        if (m_connectedBody != null && !m_connectedBody.JointRefs.Contains(this)) m_connectedBody.JointRefs.Add(this);
        Refresh();
    }

    internal void Unbind()
    {
        DropAetherJoint();
        m_buildPending = false;
        m_scene?.Joints.Remove(this);
        m_scene = null;
    }

    internal void OnBodyDestroyed(Rigidbody2D body)
    {
        DropAetherJoint();
        if (body == m_connectedBody) ConnectedBodyDestroyed = true;
    }

    /// <summary>
    /// Drops the solver joint and has it made again from the component's settings before the next step
    /// or query, so that a joint set up one setting after another is built once, with all of them.
    /// </summary>
    internal void Refresh()
    {
        if (m_scene == null || m_buildPending)
        {
            DropAetherJoint();
            return;
        }
        // Pending before the drop, so the pair's other hinges, told of the drop, do not tell this one back.
        m_buildPending = true;
        DropAetherJoint();
        m_scene.MarkDirty(this);
    }

    /// <summary>Makes the solver joint from the component's settings, when both bodies can take it.</summary>
    internal void Build()
    {
        if (!m_buildPending) return;
        m_buildPending = false;
        if (m_joint != null || m_scene == null || !IsActiveAndEnabled || ConnectedBodyDestroyed) return;
        var own = GameObject.GetComponent<Rigidbody2D>();
        if (own != m_ownBody)
        {
            m_ownBody?.JointRefs.Remove(this);
            m_ownBody = own;
            if (own != null && !own.JointRefs.Contains(this)) own.JointRefs.Add(this);
        }
        if (own == null || !own.IsBound || own.Scene != m_scene || own.Unbinding) return;
        Body bodyB;
        var connected = m_connectedBody;
        if (connected != null)
        {
            if (connected.IsDestroyed || !connected.IsBound || connected.Scene != m_scene || connected.Unbinding || connected == own) return;
            connected.SyncIfDirty();
            bodyB = connected.AetherBody!;
        }
        else bodyB = m_scene.GroundBody;
        own.SyncIfDirty();
        var bodyA = own.AetherBody!;

        var worldAnchor = Transform.TransformPoint(m_anchor);
        if (m_autoConfigure)
            m_connectedAnchor = connected != null ? connected.Transform.InverseTransformPoint(worldAnchor) : worldAnchor;
        var worldConnected = connected != null ? connected.Transform.TransformPoint(m_connectedAnchor) : m_connectedAnchor;
        var wa = worldAnchor.ToAether();
        var wb = worldConnected.ToAether();
        var localA = bodyA.GetLocalPoint(ref wa);
        var localB = bodyB.GetLocalPoint(ref wb);
        m_referenceAngle ??= bodyB.Rotation - bodyA.Rotation;

        if (connected != null && SharesPairWeld && PairLeader(own, connected, worldAnchor) is { } leader)
        {
            if (leader != this)
            {
                m_heldBy = leader;
                if (!leader.m_holdsPair) leader.Regroup();
                return;
            }
            m_joint = new WeldJoint(bodyA, bodyB, localA, localB, false) { ReferenceAngle = bodyB.Rotation - bodyA.Rotation };
            m_holdsPair = true;
            m_pairBodies = (own, connected);
            // Hinges of the pair built alone before this one joined are built again, held by the weld.
            RegroupPair(own, connected, held: false);
        }
        else m_joint = CreateSolverJoint(bodyA, bodyB, localA, localB, m_referenceAngle.Value);
        m_joint.CollideConnected = m_enableCollision;
        m_joint.Tag = this;
        m_scene.World.Add(m_joint);
    }

    internal void DropAetherJoint()
    {
        var heldBy = m_heldBy;
        bool held = m_holdsPair;
        var pair = m_pairBodies;
        m_heldBy = null;
        m_holdsPair = false;
        m_pairBodies = default;
        if (m_joint != null)
        {
            if (m_joint.World != null) m_joint.World.Remove(m_joint);
            m_joint = null;
        }
        // The pair lost a hinge: the weld's maker and the hinges it held are built again as what they now are.
        heldBy?.Regroup();
        if (held) RegroupPair(pair.Own!, pair.Connected!, held: true);
    }

    private void Regroup()
    {
        if (!m_buildPending) Refresh();
    }

    /// <summary>
    /// The first-made of this joint and the other live hinges between the same two bodies (with the same
    /// collision setting), when they pin the bodies at two different points; null when the pair turns freely.
    /// </summary>
    private Joint2D? PairLeader(Rigidbody2D own, Rigidbody2D connected, Vector2 worldAnchor)
    {
        Joint2D leader = this;
        bool rigid = false;
        // A hinge from this joint's body to the other sits on the other body's list, one the other way round on this one's.
        for (int side = 0; side < 2; side++)
        {
            var refs = side == 0 ? connected.JointRefs : own.JointRefs;
            for (int i = 0; i < refs.Count; i++)
            {
                var mate = refs[i];
                if (side == 0 ? !IsMate(mate, own, connected) : !IsMate(mate, connected, own)) continue;
                if (mate.m_made < leader.m_made) leader = mate;
                if (Vector2.DistanceSquared(mate.Transform.TransformPoint(mate.m_anchor), worldAnchor) > PinApart * PinApart) rigid = true;
            }
        }
        return rigid ? leader : null;
    }

    /// <summary>Pins closer than this turn about one point: two pins any further apart leave the pair no turn.</summary>
    private const float PinApart = 0.001f;

    private bool IsMate(Joint2D j, Rigidbody2D jointBody, Rigidbody2D jointConnected) =>
        j != this && j.SharesPairWeld && j.m_connectedBody == jointConnected && j.m_scene == m_scene && j.m_enableCollision == m_enableCollision
        && j.IsActiveAndEnabled && !j.ConnectedBodyDestroyed && j.GameObject.GetComponent<Rigidbody2D>() == jointBody;

    /// <summary>Has the hinges of the weld's pair built again: those it held (<paramref name="held"/>) or those it does not hold yet.</summary>
    private void RegroupPair(Rigidbody2D a, Rigidbody2D b, bool held)
    {
        for (int side = 0; side < 2; side++)
        {
            var refs = side == 0 ? a.JointRefs : b.JointRefs;
            for (int i = 0; i < refs.Count; i++)
            {
                var mate = refs[i];
                if (mate == this) continue;
                if (held ? mate.m_heldBy == this : mate.m_heldBy != this && (side == 0 ? IsMate(mate, b, a) : IsMate(mate, a, b)))
                    mate.Regroup();
            }
        }
    }

    /// <summary>Reference angle in radians, as the solver keeps it.</summary>
    private protected float ReferenceAngleRadians => m_referenceAngle ?? 0f;

    private protected abstract Joint CreateSolverJoint(Body a, Body b, AVector2 localA, AVector2 localB, float referenceAngle);
}
