using System.Numerics;
using Game.App.Config.ProcessedUnits;
using Game.App.Managers;
using Gameplay.Blueprints;
using Gameplay.Simulation.Events;
using StateMachines;

namespace Gameplay.Simulation;

/// <summary>
/// The common base of the weapon kinds: a timed cycle of a one-off random delay, then shooting and
/// charging for ever; the kinds say what a shot does. It also carries the weapon's share of the
/// ultimate shots: the charge the experiments write, the player's sling, and the two hooks.
/// </summary>
public abstract class PhysicalWeapon : PhysicalUnit
{
    /// <summary>The start data of a weapon: the unit data made with the weapon blueprint.</summary>
    public class InitialWeaponData : InitialUnitData
    {
        public InitialWeaponData() { }

        public InitialWeaponData(GameplaySimulation simulation, Identificator identificator, IBlueprintWeapon? blueprint)
            : base(simulation, identificator, blueprint) { }
    }

    /// <summary>What a weapon tells of one shot.</summary>
    public interface IShootInfo
    {
    }

    // Shared by every weapon: the delay happens once.
    private static readonly Action<State> s_disableOnFinish = state => state.enabled = false;

    protected IBlueprintWeapon? m_blueprint;
    protected StateMachine? m_stateMachine;
    protected State? m_chargingState;
    protected State? m_shootingState;
    public bool turnBuTurnIsMyTurn;
    public bool canSling;
    protected bool m_canShoot;
    protected bool m_isUltimateShoot;
    public Vector2? slingDelta;
    protected bool m_supportsUltimates;
    protected float m_ultimateChargingPercent;
    public bool canUseOpponentUltimate;
    protected AreaReceiver<PhysicalTrumpeter>? m_speedupAreaReceiver;
    // One scoring function for every weapon, so a step allocates none.
    private Func<AreaEmitter<PhysicalTrumpeter>, float>? m_speedupScore;

    protected PhysicalWeapon() => m_canShoot = true;

    public abstract WeaponSettings weaponSettings { get; }
    public abstract Vector2 axisWorldPosition { get; }
    public abstract float GetSpeedupRatio(TrumpeterSettings settings);

    public IBlueprintWeapon? blueprint => m_blueprint;
    public bool shooting => m_stateMachine?.currentState != null && ReferenceEquals(m_stateMachine.currentState, m_shootingState);
    public State? currentState => m_stateMachine?.currentState;
    public State? chargingState => m_chargingState;
    public State? shootingState => m_shootingState;
    public bool isUltimateShoot => m_isUltimateShoot;

    public bool canShoot
    {
        get => m_canShoot;
        set => m_canShoot = value;
    }

    public bool supportsUltimates => m_supportsUltimates;

    /// <summary>A full charge written while the weapon shoots is ignored; anything else is kept.</summary>
    public float ultimateChargingPercent
    {
        get => m_ultimateChargingPercent;
        set
        {
            if (value >= 1f && shooting) return;
            m_ultimateChargingPercent = value;
        }
    }

    public override void Init(InitialEntityData data)
    {
        base.Init(data);
        InitConfig();
        if (data is not InitialWeaponData weaponData)
            throw new ArgumentException($"A weapon is made from weapon start data, not {data.GetType().Name}.", nameof(data));
        m_blueprint = weaponData.blueprint as IBlueprintWeapon;
        (m_stateMachine, m_chargingState, m_shootingState) = CreateStateMachine();
        turnBuTurnIsMyTurn = false;
        canSling = false;
        slingDelta = null;
        m_canShoot = true;
        m_isUltimateShoot = false;
        m_ultimateChargingPercent = 0f;
        canUseOpponentUltimate = false;
        m_supportsUltimates = IsUltimatesEnabled();
        m_speedupAreaReceiver = new AreaReceiver<PhysicalTrumpeter>();
        AddAreaReceiver(m_speedupAreaReceiver);
    }

    // Ultimates belong to a battle controller's experiments: with the neutral controller (previews,
    // headless runs) nobody charges a weapon, so the experiment is not asked for.
    private bool IsUltimatesEnabled()
    {
        var sim = simulation;
        if (sim == null || ReferenceEquals(sim.experiments, Gameplay.Battle.ExperimentsController.neutral)) return false;
        return sim.weaponsSystem.managers?.experiments.IsExperimentEnabled(ExperimentsManager.Experiment.Ultimates) ?? false;
    }

    protected virtual (StateMachine machine, State charging, State shooting) CreateStateMachine()
    {
        var machine = StateMachine.Create();
        AddRandomDelayState(machine);
        var shootingState = AddShootingState(machine);
        var chargingState = AddChargingState(machine);
        return (machine, chargingState, shootingState);
    }

    protected virtual State AddRandomDelayState(StateMachine machine) =>
        machine.AddState("RandomDelay", simulation!.random.Range(0f, weaponSettings.timeBetweenShots.secondsValue), onFinish: s_disableOnFinish);

    protected virtual State AddChargingState(StateMachine machine) => machine.AddState("Charging", weaponSettings.timeBetweenShots.secondsValue);

    protected virtual State AddShootingState(StateMachine machine) =>
        machine.AddState("Shooting", weaponSettings.shotDuration.secondsValue, StartShoot, Shoot, FinishShoot);

    protected abstract void InitConfig();

    public override void CustomFixedUpdate(float dt)
    {
        base.CustomFixedUpdate(dt);
        if (!UpdateUltimate()) m_canShoot = true;
        m_chargingState!.speed = GetChargingSpeed();
        if (simulation!.isFinished) m_shootingState!.enabled = false;
        m_stateMachine!.Update(dt);
    }

    /// <summary>Only charging is sped up, by the largest ratio among the trumpeters that cover the weapon.</summary>
    private float GetChargingSpeed()
    {
        var receiver = m_speedupAreaReceiver;
        if (receiver == null || !receiver.hasActiveEmitters) return 1f;
        m_speedupScore ??= emitter => GetSpeedupRatio(emitter.parent.settings);
        var best = receiver.GetMaximumEmitter(m_speedupScore);
        return best == null ? 1f : GetSpeedupRatio(best.parent.settings);
    }

    /// <summary>Reports false, changing nothing, while the Ultimates experiment is off.</summary>
    private bool UpdateUltimate()
    {
        if (!m_supportsUltimates) return false;
        bool player = playerId == PlayerId.Player;
        if (m_ultimateChargingPercent >= 1f)
        {
            canSling = player;
            if (player) m_canShoot = m_isUltimateShoot;
            else
            {
                m_isUltimateShoot = true;
                m_canShoot = canUseOpponentUltimate;
            }
        }
        else
        {
            m_canShoot = true;
            canSling = false;
        }
        return true;
    }

    protected virtual void StartShoot(State state)
    {
        if (!m_canShoot) return;
        simulation!.eventBus.Raise(new ShootStarted(this));
        simulation.experiments.OnStartShoot(this, m_isUltimateShoot);
    }

    protected abstract void Shoot(State state, float dt);

    protected virtual void FinishShoot(State state)
    {
        var sim = simulation!;
        sim.eventBus.Raise(new ShootEnded(this));
        turnBuTurnIsMyTurn = false;
        m_canShoot = false;
        sim.experiments.OnFinishShoot(this, m_isUltimateShoot);
        m_isUltimateShoot = false;
        canUseOpponentUltimate = false;
        slingDelta = null;
        var castle = sim.castlesSystem.GetFirstSuitableEntity(new IdentificatorMask(playerId));
        castle?.AddShoot();
    }

    /// <summary>
    /// The player's manual shot: along the drag, starting in the weapon's next step. A shot under way
    /// is cut short first: the slung one starts anew, so an ultimate is announced and its charge handed
    /// on. Carried on inside a running shot, it was never announced: the weapon kept its charge, fired
    /// it again and again, and the battle waited slowed for an ultimate that never counted.
    /// </summary>
    public void Sling(Vector2 delta)
    {
        // First, for finishing a running shot clears the sling and the right to shoot.
        if (m_shootingState != null) m_stateMachine!.SetStateAsCurrent(m_shootingState.key);
        slingDelta = delta.LengthSquared() > 0f ? Vector2.Normalize(delta) : Vector2.Zero;
        m_canShoot = true;
        if (m_ultimateChargingPercent >= 1f) m_isUltimateShoot = true;
    }

    public override bool MarkDestroyed()
    {
        if (!base.MarkDestroyed()) return false;
        simulation?.eventBus.Raise(new EntityDestroyed<PhysicalWeapon>(this));
        return true;
    }
}
