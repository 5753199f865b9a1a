using System.Numerics;
using Engine.Physics;
using Gameplay.Blueprints;
using Units = Game.App.Config.ProcessedUnits.Units;

namespace Gameplay.Simulation;

/// <summary>
/// A castle unit in battle: a king, a weapon or a gadget. One rigid body and one collider, both set on
/// the template, standing on the side's unit layer; its position is the body's.
/// </summary>
public abstract class PhysicalUnit : PhysicalEntity
{
    /// <summary>The start data of a unit: the unit blueprint it is made from.</summary>
    public class InitialUnitData : InitialBlueprintedData<IBlueprintUnit>
    {
        public InitialUnitData() { }

        public InitialUnitData(GameplaySimulation simulation, Identificator identificator, IBlueprintUnit? blueprint)
            : base(simulation, identificator, blueprint) { }
    }

    [Engine.Serialization.SerializeField] protected Rigidbody2D? m_body;
    [Engine.Serialization.SerializeField] protected Collider2D? m_collider;
    // Keyed by the emitter's unit class; a list keeps the order in which receivers were added.
    private readonly List<(Type emitterType, AreaReceiver receiver)> m_areaReceivers = new();
    public UnitType unitType;

    /// <summary>The template wires the unit's body and collider.</summary>
    public void SetPhysics(Rigidbody2D body, Collider2D collider)
    {
        m_body = body;
        m_collider = collider;
    }

    public override Rigidbody2D? body => m_body;

    public Collider2D? collider => m_collider;

    /// <summary>
    /// Subclasses add their area receivers after this runs: a pooled unit starts with none, whatever
    /// its previous use left.
    /// </summary>
    public override void Init(InitialEntityData data)
    {
        if (data is not InitialUnitData unitData)
            throw new ArgumentException($"A unit is made from unit start data, not {data?.GetType().Name ?? "nothing"}.", nameof(data));
        base.Init(data);
        ClearAreaReceivers();
        unitType = unitData.blueprint?.unitType ?? UnitType.None;
        if (simulation!.simulationMode == GameplaySimulationMode.Physical)
        {
            EnablePhysics();
            SetPhysicalLayers();
        }
        else DisablePhysics();
    }

    /// <summary>Puts the body's and the collider's objects on the side's unit layer.</summary>
    public virtual void SetPhysicalLayers()
    {
        int layer = playerId.unitLayer;
        if (m_body != null) m_body.GameObject.Layer = layer;
        if (m_collider != null) m_collider.GameObject.Layer = layer;
    }

    public virtual void DisablePhysics()
    {
        if (m_body != null) DisablePhysics(m_body);
        if (m_collider != null) DisablePhysics(m_collider);
    }

    public virtual void EnablePhysics()
    {
        if (m_body != null) EnablePhysics(m_body);
        if (m_collider != null) EnablePhysics(m_collider);
    }

    public override Vector2 position
    {
        get => m_body != null ? m_body.Position : base.position;
        set
        {
            if (m_body != null) m_body.Position = value;
            base.position = value;
        }
    }

    public Vector2 velocity => m_body?.Velocity ?? Vector2.Zero;

    /// <summary>The unit settings of the unit's side.</summary>
    public Units playerUnitsSettings => simulation!.playerRelationships.GetPlayerUnitSettings(playerId);

    /// <summary>While a trumpeter reaches the unit; asked only of weapons and shields, which receive trumpeters.</summary>
    public bool hasSpeedup => HasActiveEmitters<PhysicalTrumpeter>();

    /// <summary>Whether some emitter of class <typeparamref name="T"/> reaches this unit; asked only of units that receive such emitters.</summary>
    public bool HasActiveEmitters<T>() where T : PhysicalUnit =>
        (GetAreaReceiver<T>() ?? throw new InvalidOperationException($"{GetType().Name} receives no {typeof(T).Name} emitters.")).hasActiveEmitters;

    /// <summary>A second receiver for the same emitter class replaces the first in its place.</summary>
    public void AddAreaReceiver<T>(AreaReceiver<T> receiver) where T : PhysicalUnit
    {
        ArgumentNullException.ThrowIfNull(receiver);
        for (int i = 0; i < m_areaReceivers.Count; i++)
        {
            if (m_areaReceivers[i].emitterType != typeof(T)) continue;
            m_areaReceivers[i] = (typeof(T), receiver);
            return;
        }
        m_areaReceivers.Add((typeof(T), receiver));
    }

    public AreaReceiver<T>? GetAreaReceiver<T>() where T : PhysicalUnit
    {
        foreach (var (type, receiver) in m_areaReceivers)
            if (type == typeof(T)) return receiver as AreaReceiver<T>;
        return null;
    }

    /// <summary>A destroyed unit forgets every emitter that reached it and receives no more.</summary>
    public override bool MarkDestroyed()
    {
        if (!base.MarkDestroyed()) return false;
        ClearAreaReceivers();
        return true;
    }

    private void ClearAreaReceivers()
    {
        foreach (var (_, receiver) in m_areaReceivers) receiver.Clear();
        m_areaReceivers.Clear();
    }
}
