/*
 * Keeps a weld's spring settings in fields, so values set before the solver joint exists, or kept
 * across a rebuild, reach each new weld, while the setters also write to a live one.
 */
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

/// <summary>Holds two bodies at their relative pose; rigid with a frequency of 0, springy above.</summary>
public sealed class FixedJoint2D : Joint2D
{
    private float m_frequency;
    private float m_dampingRatio;

    public float Frequency
    {
        get => m_frequency;
        // Negative input is stored as 0, so -2 gives a rigid weld.
        set { m_frequency = Math.Max(0f, value); if (AetherJoint is WeldJoint w) w.FrequencyHz = m_frequency; }
    }

    public float DampingRatio
    {
        get => m_dampingRatio;
        set { m_dampingRatio = Math.Clamp(value, 0f, 1f); if (AetherJoint is WeldJoint w) w.DampingRatio = m_dampingRatio; }
    }

    /// <summary>
    /// The false tells the solver that both anchors are already body-local, not world points.
    /// </summary>
    private protected override Joint CreateSolverJoint(Body a, Body b, AVector2 localA, AVector2 localB, float referenceAngle) =>
        new WeldJoint(a, b, localA, localB, false)
        {
            ReferenceAngle = referenceAngle,
            FrequencyHz = m_frequency,
            DampingRatio = m_dampingRatio,
        };
}
