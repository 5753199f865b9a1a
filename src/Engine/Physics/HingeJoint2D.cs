using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

/// <summary>Motor settings of a hinge: speed in degrees per second and the largest torque it may use.</summary>
public struct JointMotor2D
{
    public float MotorSpeed;
    public float MaxMotorTorque;

    public JointMotor2D(float motorSpeed, float maxMotorTorque)
    {
        MotorSpeed = motorSpeed;
        MaxMotorTorque = maxMotorTorque;
    }
}

/// <summary>Angle range of a hinge in degrees.</summary>
public struct JointAngleLimits2D
{
    public float Min;
    public float Max;

    public JointAngleLimits2D(float min, float max)
    {
        Min = min;
        Max = max;
    }
}

/// <summary>
/// Lets the connected body turn about the anchor. <see cref="JointAngle"/> is the connected body's
/// turn relative to this body since the joint was made, in degrees; a positive motor speed raises it.
/// </summary>
public sealed class HingeJoint2D : Joint2D
{
    private bool m_useMotor;
    private JointMotor2D m_motor;
    private bool m_useLimits;
    private JointAngleLimits2D m_limits;

    private RevoluteJoint? Revolute => AetherJoint as RevoluteJoint;

    /// <summary>Set while the scene holds a motor value back for sleeping bodies.</summary>
    internal bool MotorDeferred;

    public bool UseMotor
    {
        get => m_useMotor;
        set { if (m_useMotor == value) return; m_useMotor = value; if (Revolute is { } r) r.MotorEnabled = value; }
    }

    /// <summary>
    /// Motor speed (degrees per second) and maximum torque. Assigning the same values again leaves the
    /// bodies asleep. So does, while both bodies sleep, a speed slower than the solver lets a sleeping
    /// body turn: it could not have kept them awake, and the solver takes it the step they wake. A
    /// faster speed wakes them.
    /// </summary>
    public JointMotor2D Motor
    {
        get => m_motor;
        set
        {
            if (m_motor.MotorSpeed == value.MotorSpeed && m_motor.MaxMotorTorque == value.MaxMotorTorque) return;
            m_motor = value;
            if (Revolute is not { } r) return;
            if (IsAsleep(r) && MathF.Abs(value.MotorSpeed * PhysicsMath.Deg2Rad) < nkast.Aether.Physics2D.Settings.AngularSleepTolerance)
                Scene?.DeferMotor(this);
            else ApplyMotor(r);
        }
    }

    /// <summary>Hands a motor held back while the bodies slept to the solver once either is awake; true when nothing is left to hand.</summary>
    internal bool ApplyDeferredMotor()
    {
        if (Revolute is not { } r) return true;
        if (IsAsleep(r)) return false;
        ApplyMotor(r);
        return true;
    }

    private static bool IsAsleep(RevoluteJoint r) => !MovesAwake(r.BodyA) && !MovesAwake(r.BodyB);

    private static bool MovesAwake(Body b) => b.BodyType != BodyType.Static && b.Awake;

    public bool UseLimits
    {
        get => m_useLimits;
        set { if (m_useLimits == value) return; m_useLimits = value; if (Revolute is { } r) r.LimitEnabled = value; }
    }

    public JointAngleLimits2D Limits
    {
        get => m_limits;
        set
        {
            if (m_limits.Min == value.Min && m_limits.Max == value.Max) return;
            m_limits = value;
            if (Revolute is { } r) ApplyLimits(r);
        }
    }

    private RevoluteJoint? BuiltRevolute => BuiltJoint as RevoluteJoint;

    private protected override bool SharesPairWeld => true;

    /// <summary>Current angle in degrees (0 while not connected).</summary>
    public float JointAngle =>
        BuiltRevolute is { } r ? r.JointAngle * PhysicsMath.Rad2Deg : TryHeldMotion(out float angle, out _) ? angle * PhysicsMath.Rad2Deg : 0f;

    /// <summary>Current angular speed of the joint in degrees per second.</summary>
    public float JointSpeed =>
        BuiltRevolute is { } r ? r.JointSpeed * PhysicsMath.Rad2Deg : TryHeldMotion(out _, out float speed) ? speed * PhysicsMath.Rad2Deg : 0f;

    /// <summary>The bodies' turn against each other when the joint was built, in degrees.</summary>
    public float ReferenceAngle
    {
        get
        {
            _ = BuiltJoint;
            return ReferenceAngleRadians * PhysicsMath.Rad2Deg;
        }
    }

    /// <summary>The torque the motor applied over the last step of <paramref name="dt"/> seconds.</summary>
    public float GetMotorTorque(float dt) => BuiltRevolute is { } r && dt > 0f ? r.GetMotorTorque(1f / dt) : 0f;

    private protected override Joint CreateSolverJoint(Body a, Body b, AVector2 localA, AVector2 localB, float referenceAngle)
    {
        var r = new RevoluteJoint(a, b, localA, localB, false) { ReferenceAngle = referenceAngle };
        r.MotorEnabled = m_useMotor;
        ApplyMotor(r);
        r.LimitEnabled = m_useLimits;
        ApplyLimits(r);
        return r;
    }

    private void ApplyMotor(RevoluteJoint r)
    {
        // The solver wakes both bodies on every write, equal or not.
        float speed = m_motor.MotorSpeed * PhysicsMath.Deg2Rad;
        if (r.MotorSpeed != speed) r.MotorSpeed = speed;
        if (r.MaxMotorTorque != m_motor.MaxMotorTorque) r.MaxMotorTorque = m_motor.MaxMotorTorque;
    }

    private void ApplyLimits(RevoluteJoint r)
    {
        float lo = MathF.Min(m_limits.Min, m_limits.Max), hi = MathF.Max(m_limits.Min, m_limits.Max);
        r.SetLimits(lo * PhysicsMath.Deg2Rad, hi * PhysicsMath.Deg2Rad);
    }
}
