using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Gameplay.Blueprints;
using StateMachines;
using Shield = Game.App.Config.ProcessedUnits.Shield;

namespace Gameplay.Simulation;

/// <summary>
/// Opens a circular field now and then: while it is active, the enemy bullets that enter it become
/// bullets of the shield's side and are pushed away from its centre. Trumpeters shorten the pause
/// between two active phases.
/// </summary>
public class PhysicalShield : PhysicalGadget
{
    public const string ChargingStateName = "Charging";
    public const string ActiveStateName = "Active";

    [Engine.Serialization.SerializeField] private CircleCollider2D? m_effectorCollider;
    private Shield? m_config;
    private StateMachine? m_stateMachine;
    private float m_forceMagnitude;
    private int m_colliderMask;
    private AreaReceiver<PhysicalTrumpeter>? m_speedupAreaReceiver;
    private State? m_chargingState;
    private State? m_activeState;
    private readonly HashSet<Link<ISimulationEntity>> m_currentBullets = new();

    /// <summary>The template wires the trigger collider of the field, on an object of its own under the body.</summary>
    public void SetEffector(CircleCollider2D effector)
    {
        m_effectorCollider = effector;
        var relay = effector.GameObject.GetComponent<Effector>() ?? effector.GameObject.AddComponent<Effector>();
        relay.shield = this;
    }

    public CircleCollider2D? effectorCollider => m_effectorCollider;

    public override bool isActive => m_stateMachine != null && ReferenceEquals(m_stateMachine.currentState, m_activeState);

    /// <summary>The pause runs faster than real time while a trumpeter reaches the shield.</summary>
    public bool speedUpped => m_chargingState != null && m_chargingState.speed > 1f;

    public float radius => m_effectorCollider?.Radius ?? 0f;

    public State? currentState => m_stateMachine?.currentState;

    /// <summary>The bullets the field holds now, as links (a removed bullet's link reads empty).</summary>
    public IReadOnlyCollection<Link<ISimulationEntity>> currentBullets => m_currentBullets;

    private Shield config => m_config ?? throw new InvalidOperationException("The shield is not initialised.");

    public override void Init(InitialEntityData data)
    {
        // Links of a previous battle must not be pushed by this one.
        m_currentBullets.Clear();
        base.Init(data);
        m_config = playerUnitsSettings.shield
            ?? throw new InvalidOperationException($"The unit settings of {playerId} have no shield.");
        var effector = m_effectorCollider ?? throw new InvalidOperationException($"{GameObject.Name} has no effector collider.");
        effector.Radius = m_config.circleAreaSettings.radius;
        m_forceMagnitude = m_config.shieldSettings.force;
        m_speedupAreaReceiver = new AreaReceiver<PhysicalTrumpeter>();
        AddAreaReceiver(m_speedupAreaReceiver);
        m_stateMachine = StateMachine.Create();
        m_chargingState = m_stateMachine.AddState(ChargingStateName, m_config.shieldSettings.disabledDuration.secondsValue);
        m_activeState = m_stateMachine.AddState(ActiveStateName, m_config.shieldSettings.enabledDuration.secondsValue,
            OnActiveStart, OnActive, OnActiveFinish);
        DisablePhysics(effector);
    }

    public override void SetPhysicalLayers()
    {
        base.SetPhysicalLayers();
        if (m_effectorCollider != null) m_effectorCollider.GameObject.Layer = playerId.shieldLayer;
        m_colliderMask = 1 << PlayerRelationships.GetOtherPlayer(playerId).bulletLayer;
    }

    public override void EnablePhysics()
    {
        base.EnablePhysics();
        if (m_effectorCollider != null) EnablePhysics(m_effectorCollider);
    }

    public override void DisablePhysics()
    {
        base.DisablePhysics();
        if (m_effectorCollider != null) DisablePhysics(m_effectorCollider);
    }

    public override void CustomFixedUpdate(float dt)
    {
        base.CustomFixedUpdate(dt);
        var best = m_speedupAreaReceiver?.GetMaximumEmitter(e => e.parent.settings.shieldSpeedupRatio);
        m_chargingState!.speed = best != null ? best.parent.settings.shieldSpeedupRatio : 1f;
        if (simulation!.isFinished && m_activeState!.enabled)
        {
            m_activeState.enabled = false;
            // The machine drops a disabled phase without its finish; the field must not stay open for
            // the rest of the scene.
            if (m_effectorCollider != null && m_effectorCollider.Enabled) DisablePhysics(m_effectorCollider);
        }
        m_stateMachine!.Update(dt);
    }

    private void OnActiveStart(State state)
    {
        if (m_effectorCollider != null) EnablePhysics(m_effectorCollider);
        AddUsage();
    }

    private void OnActive(State state, float dt) => ApplyForces(dt);

    private void OnActiveFinish(State state)
    {
        if (m_effectorCollider != null) DisablePhysics(m_effectorCollider);
    }

    /// <summary>Pushes every captured bullet away from the centre, falling off with the square of the distance.</summary>
    public void ApplyForces(float dt)
    {
        var centre = position;
        foreach (var link in m_currentBullets)
        {
            var body = link.Get<PhysicalBullet>()?.body;
            if (body == null) continue;
            var d = body.Position - centre;
            float distanceSquared = d.LengthSquared();
            // A bullet exactly at the centre has no direction to be pushed in.
            if (distanceSquared <= float.Epsilon) continue;
            body.AddForce(Vector2.Normalize(d) * (1f / distanceSquared) * m_forceMagnitude);
        }
    }

    /// <summary>Whether the body's object stands on the enemy bullet layer.</summary>
    public bool CheckLayer(Rigidbody2D body) => (m_colliderMask & 1 << body.GameObject.Layer) != 0;

    private void OnEffectorEnter(Collider2D other)
    {
        var body = other.AttachedRigidbody;
        if (body == null || !CheckLayer(body)) return;
        var bullet = BulletOf(body);
        if (bullet.link != null) m_currentBullets.Add(bullet.link);
        ChangeBulletPlayer(bullet);
    }

    private void OnEffectorExit(Collider2D other)
    {
        var body = other.AttachedRigidbody;
        if (body == null) return;
        var bullet = BulletOf(body);
        if (bullet.link != null) m_currentBullets.Remove(bullet.link);
    }

    private static PhysicalBullet BulletOf(Rigidbody2D body) =>
        body.GameObject.GetComponent<PhysicalBullet>()
        ?? throw new InvalidOperationException($"'{body.GameObject.Name}' touches a shield field but carries no bullet; only bullets may stand on the layers a shield meets.");

    public void ChangeBulletPlayer(PhysicalBullet? bullet)
    {
        if (bullet == null) return;
        if (bullet.playerId != playerId) bullet.ChangePlayer(playerId);
    }

    /// <summary>Hands the field's trigger notifications to its shield; it sits on the field's own object so that it hears only the field.</summary>
    public sealed class Effector : Component, ITriggerEnter2DHandler, ITriggerExit2DHandler
    {
        public PhysicalShield? shield;

        protected override bool WantsLoop => false;

        public void OnTriggerEnter2D(Collider2D other) => shield?.OnEffectorEnter(other);

        public void OnTriggerExit2D(Collider2D other) => shield?.OnEffectorExit(other);
    }
}
