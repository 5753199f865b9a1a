using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Gameplay.Blueprints;
using JointsConfig = Game.App.Config.Joints;

namespace Gameplay.Simulation;

/// <summary>A snapshot of one joint taken just before it is cut.</summary>
public readonly record struct InstantConnectionInfo(
    Identificator identificator,
    PhysicalPart? firstPart,
    Vector2 firstWorldPosition,
    PhysicalPart? secondPart,
    Vector2 secondWorldPosition,
    JointType jointType);

public interface IJointDriver : IFixedUpdateable
{
    void StartDriver();
}

/// <summary>
/// One joint between two castle parts: a fixed joint, or a hinge whose motor pulls it back to its
/// rest angle. It has no break force: it goes when a part it holds is cut, destroyed or removed.
/// </summary>
public class PhysicalJoint : SharpEntity
{
    public class InitialJointData : InitialEntityData
    {
        public PhysicalPart firstPart;
        public PhysicalPart secondPart;
        public JointType jointType;
        public Vector2 firstWorldAnchor;
        public Vector2 secondWorldAnchor;

        public InitialJointData(GameplaySimulation simulation, Identificator identificator, PhysicalPart firstPart, PhysicalPart secondPart,
            JointType jointType, Vector2 firstWorldAnchor, Vector2 secondWorldAnchor) : base(simulation, identificator)
        {
            this.firstPart = firstPart;
            this.secondPart = secondPart;
            this.jointType = jointType;
            this.firstWorldAnchor = firstWorldAnchor;
            this.secondWorldAnchor = secondWorldAnchor;
        }
    }

    private JointType m_jointType;
    private Link<ISimulationEntity> m_firstPart = Link<ISimulationEntity>.empty;
    private Link<ISimulationEntity> m_secondPart = Link<ISimulationEntity>.empty;
    private Vector2 m_firstWorldAnchor;
    private Vector2 m_secondWorldAnchor;
    private Joint2D? m_joint;
    private IJointDriver? m_driver;
    private HingeJointDriver? m_hingeDriver;

    public JointType jointType => m_jointType;
    public Joint2D? joint => m_joint;
    public IJointDriver? driver => m_driver;

    public PhysicalPart? firstPart => m_firstPart.Get<PhysicalPart>();
    public PhysicalPart? secondPart => m_secondPart.Get<PhysicalPart>();

    /// <summary>Either part went back to the pool.</summary>
    public bool isPartsDestroyed => !m_firstPart.exists || !m_secondPart.exists;

    /// <summary>A hinge removed with its first part takes its joint with it; a fixed joint's component alone does not.</summary>
    public override bool isDestroyed => base.isDestroyed || isPartsDestroyed || (m_driver != null && IsGone(m_joint));

    public bool Contains(Rigidbody2D? body)
    {
        if (body == null) return false;
        return (m_firstPart.get as PhysicalEntity)?.body == body || (m_secondPart.get as PhysicalEntity)?.body == body;
    }

    public InstantConnectionInfo GetInstantInfo()
    {
        var first = firstPart;
        var second = secondPart;
        if (isPartsDestroyed || first == null || second == null || m_joint == null) return default;
        return new InstantConnectionInfo(identificator, first, first.Transform.TransformPoint(m_joint.Anchor), second,
            second.Transform.TransformPoint(m_joint.ConnectedAnchor), m_jointType);
    }

    public override void Init(InitialEntityData data)
    {
        if (data is not InitialJointData jointData)
            throw new ArgumentException($"A joint is made from joint start data, not {data?.GetType().Name ?? "nothing"}.", nameof(data));
        base.Init(data);
        m_firstPart = jointData.firstPart.link ?? Link<ISimulationEntity>.empty;
        m_secondPart = jointData.secondPart.link ?? Link<ISimulationEntity>.empty;
        m_jointType = jointData.jointType;
        m_firstWorldAnchor = jointData.firstWorldAnchor;
        m_secondWorldAnchor = jointData.secondWorldAnchor;
        Reconnect();
    }

    public void Reconnect()
    {
        Detach();
        if (!isPartsDestroyed) CreateJoint();
    }

    public void Connect()
    {
        if (!isPartsDestroyed) CreateJoint();
    }

    public void Detach()
    {
        if (m_joint == null) return;
        DestroyJointComponent(m_joint);
        m_joint = null;
        m_driver = null;
    }

    public override void CustomFixedUpdate(float dt)
    {
        if (isPartsDestroyed) return;
        m_driver?.CustomFixedUpdate(dt);
    }

    private void CreateJoint()
    {
        if (m_jointType == JointType.Fixed) CreateFixedJoint();
        else CreateHingeJoint();
        PrepareJoint();
    }

    private void CreateHingeJoint()
    {
        var first = firstPart!;
        var hinge = first.GameObject.AddComponent<HingeJoint2D>();
        // A joint made again drives its new hinge with the driver of its last one.
        if (m_hingeDriver == null) m_hingeDriver = new HingeJointDriver(hinge, simulation!.configs.Joints);
        else m_hingeDriver.Rebind(hinge, simulation!.configs.Joints);
        m_driver = m_hingeDriver;
        first.AddJoint(hinge);
        m_joint = hinge;
    }

    private void CreateFixedJoint()
    {
        m_joint = firstPart!.GameObject.AddComponent<FixedJoint2D>();
        m_driver = null;
    }

    private void PrepareJoint()
    {
        var joint = m_joint!;
        var first = firstPart!;
        var second = secondPart!;
        joint.AutoConfigureConnectedAnchor = false;
        joint.ConnectedBody = second.body;
        joint.Anchor = (first.body?.Transform ?? first.Transform).InverseTransformPoint(m_firstWorldAnchor);
        if (second.body != null) joint.ConnectedAnchor = second.body.Transform.InverseTransformPoint(m_secondWorldAnchor);
        m_driver?.StartDriver();
    }

    /// <summary>Takes the solver joint out at once; the component itself goes at the end of the frame.</summary>
    internal static void DestroyJointComponent(Joint2D joint)
    {
        if (joint.IsDestroyed) return;
        joint.Enabled = false;
        GameObject.Destroy(joint);
    }

    internal static bool IsGone(Joint2D? joint) => joint == null || joint.IsDestroyed || !joint.Enabled;
}

/// <summary>
/// Drives a hinge back toward the angle it had at its first step, with a speed that grows with the
/// deviation, so soft connections sag and spring back instead of swinging freely.
/// </summary>
public sealed class HingeJointDriver : IJointDriver
{
    private HingeJoint2D m_joint;
    private float? m_initialAngle;
    private JointMotor2D m_motor;
    private JointsConfig m_config;

    public HingeJointDriver(HingeJoint2D joint, JointsConfig config) => Rebind(joint, config);

    /// <summary>Drives another hinge from the start, as a new driver would.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(m_joint), nameof(m_config))]
    public void Rebind(HingeJoint2D joint, JointsConfig config)
    {
        ArgumentNullException.ThrowIfNull(joint);
        ArgumentNullException.ThrowIfNull(config);
        m_joint = joint;
        m_joint.UseMotor = true;
        m_config = config;
        m_initialAngle = null;
        m_motor = default;
    }

    public float? initialAngle => m_initialAngle;
    public JointMotor2D motor => m_motor;

    public void StartDriver()
    {
    }

    public void CustomFixedUpdate(float dt)
    {
        if (PhysicalJoint.IsGone(m_joint)) return;
        float angle = m_joint.JointAngle;
        m_initialAngle ??= angle;
        m_motor = new JointMotor2D(GetMotorSpeed(angle, m_initialAngle.Value, m_config), m_config.maxMotorTorque);
        m_joint.Motor = m_motor;
    }

    /// <summary>Toward the rest angle by the shortest way: sign(δ) × |δ|^power × multiplier, degrees per second.</summary>
    public static float GetMotorSpeed(float angle, float restAngle, JointsConfig config)
    {
        float delta = DeltaAngle(angle, restAngle);
        float sign = delta < 0f ? -1f : 1f;
        return sign * MathF.Pow(MathF.Abs(delta), config.distancePower) * config.motorSpeedMultiplier;
    }

    /// <summary>The shortest signed turn from one angle to another, in degrees within ±180.</summary>
    public static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }
}
