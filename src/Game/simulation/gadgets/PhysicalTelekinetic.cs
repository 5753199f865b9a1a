using System.Numerics;
using Engine.Physics;
using Gameplay.Blueprints;
using Telekinetic = Game.App.Config.ProcessedUnits.Telekinetic;

namespace Gameplay.Simulation;

/// <summary>
/// Holds the parts and units around it at its own start height and keeps itself near where it stood.
/// It asks the physics scene for its neighbours only once every few steps, at a phase drawn at its
/// start, so that several telekinetics spread their queries.
/// </summary>
public class PhysicalTelekinetic : PhysicalGadget
{
    private readonly List<Collider2D> m_targetColliders = new(10);
    private Telekinetic? m_config;
    private Vector2 m_suitablePosition;
    private ContactFilter2D m_contactFilter;
    private int m_frameIndex;

    public override bool isActive => true;

    public float radius => config.circleAreaSettings.radius;

    /// <summary>Where the gadget stood at its start: the height it lifts toward.</summary>
    public Vector2 suitablePosition => m_suitablePosition;

    public IReadOnlyList<Collider2D> targetColliders => m_targetColliders;

    private Telekinetic config => m_config ?? throw new InvalidOperationException("The telekinetic is not initialised.");

    public override void Init(InitialEntityData data)
    {
        base.Init(data);
        // A pooled object must not act on the previous battle's colliders before its first query.
        m_targetColliders.Clear();
        m_config = playerUnitsSettings.telekinetic
            ?? throw new InvalidOperationException($"The unit settings of {playerId} have no telekinetic.");
        m_suitablePosition = position;
        var settings = m_config.telekineticSettings;
        int mask = playerId.partsLayerMask | 1 << playerId.unitLayer;
        if (settings.affectsToOpponent)
        {
            var other = PlayerRelationships.GetOtherPlayer(playerId);
            mask |= other.partsLayerMask | 1 << other.unitLayer;
        }
        m_contactFilter = ContactFilter2D.WithMask(mask);
        m_frameIndex = simulation!.random.Range(0, settings.physicalRequestEachFrames);
        AddUsage();
    }

    public override void CustomFixedUpdate(float dt)
    {
        base.CustomFixedUpdate(dt);
        var settings = config.telekineticSettings;
        // A period below one would never come round to a query; such a gadget queries every step.
        int period = Math.Max(1, settings.physicalRequestEachFrames);
        m_frameIndex = (m_frameIndex + 1) % period;
        var p = position;
        if (m_frameIndex == 0) simulation!.physics.OverlapCircle(p, radius, m_contactFilter, m_targetColliders);

        float hd = Math.Clamp(settings.horisontalDrag, 0f, 1f);
        float vd = Math.Clamp(settings.verticalDrag, 0f, 1f);
        int count = m_targetColliders.Count;
        for (int i = 0; i < count; i++)
        {
            var collider = m_targetColliders[i];
            if (collider == null || collider.IsDestroyed || !collider.GameObject.ActiveInHierarchy) continue;
            var body = collider.AttachedRigidbody;
            if (body == null) continue;
            // A body asleep in reach, the gadget's own among them, came to rest under the pull; pulling
            // again would only wake it, and what it rests on, for nothing.
            if (body.IsSleeping()) continue;
            if (body == m_body)
            {
                if (p.Y > m_suitablePosition.Y) continue;
            }
            else ApplyDrag(body, dt, hd, vd);
            float dy = m_suitablePosition.Y - body.Position.Y;
            float sign = dy < 0f ? -1f : 1f;
            body.AddForce(new Vector2(0f, settings.verticalForce * MathF.Sqrt(MathF.Abs(dy)) * sign * dt), ForceMode2D.Impulse);
        }
        ApplyForcesForUnitItself(dt);
    }

    /// <summary>Scales the body's velocity down by the drags (each clamped to 0..1) over the step.</summary>
    public static void ApplyDrag(Rigidbody2D body, float dt, float horizontalDrag, float verticalDrag)
    {
        float h = Math.Clamp(horizontalDrag, 0f, 1f);
        float v = Math.Clamp(verticalDrag, 0f, 1f);
        var velocity = body.Velocity;
        body.Velocity = new Vector2(velocity.X * (1f - h * dt), velocity.Y * (1f - v * dt));
    }

    /// <summary>No sideways push while the gadget stays between its two borders; beyond them the push grows with the overshoot, capped.</summary>
    public void ApplyForcesForUnitItself(float dt)
    {
        if (m_body == null || m_body.IsSleeping()) return;
        var settings = config.telekineticSettings;
        ApplyDrag(m_body, dt, settings.selfHorisontalDrag, settings.verticalDrag);
        float s = m_body.Transform.LossyScale.X < 0f ? -1f : 1f;
        float dx = (m_suitablePosition.X - position.X) * s;
        float c = Math.Clamp(MathF.Max(0f, dx - settings.farToCenterRelativeBorder) + MathF.Min(0f, dx + settings.nearToCenterRelativeBorder), -1f, 1f);
        float f = s * c * settings.borderAvoidingHorisontalForce * dt;
        if (MathF.Abs(f) > float.Epsilon) m_body.AddForce(new Vector2(f, 0f), ForceMode2D.Impulse);
    }

    protected override void OnMarkedDestroyed() => m_targetColliders.Clear();
}
