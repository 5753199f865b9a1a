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
        set { m_enableCollision = value; if (m_joint != null) m_joint.CollideConnected = value; }
    }

    /// <summary>True while the joint holds its bodies; false once a body is gone, disabled or in another physics scene.</summary>
    public bool IsConnected => BuiltJoint != null;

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
        DropAetherJoint();
        if (m_scene == null || m_buildPending) return;
        m_buildPending = true;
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

        m_joint = CreateSolverJoint(bodyA, bodyB, localA, localB, m_referenceAngle.Value);
        m_joint.CollideConnected = m_enableCollision;
        m_joint.Tag = this;
        m_scene.World.Add(m_joint);
    }

    internal void DropAetherJoint()
    {
        if (m_joint == null) return;
        if (m_joint.World != null) m_joint.World.Remove(m_joint);
        m_joint = null;
    }

    /// <summary>Reference angle in radians, as the solver keeps it.</summary>
    private protected float ReferenceAngleRadians => m_referenceAngle ?? 0f;

    private protected abstract Joint CreateSolverJoint(Body a, Body b, AVector2 localA, AVector2 localB, float referenceAngle);
}
