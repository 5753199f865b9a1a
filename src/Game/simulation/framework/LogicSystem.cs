using Engine.Objects;
using Game.App.Config;
using Gameplay.Blueprints;
using Gameplay.Simulation.Events;

namespace Gameplay.Simulation;

/// <summary>The base of the systems that own no entities.</summary>
public abstract class LogicSystem : Component, IBaseSystem
{
    protected GameplaySimulation? m_simulation;
    protected ConfigData? m_configs;
    [Engine.Serialization.SerializeField] private bool m_usePool = true;

    public GameplaySimulation simulation => m_simulation ?? throw new InvalidOperationException($"{GetType().Name} is not bound to a simulation.");

    public ConfigData configs => m_configs ?? throw new InvalidOperationException($"{GetType().Name} is not bound to a simulation.");

    public GameplayWriteOnlyEventBus eventBus => simulation.eventBus;

    // Stored for the callers that switch pooling off; a system without entities has nothing to pool.
    public virtual bool usePool
    {
        get => m_usePool;
        set => m_usePool = value;
    }

    // Systems are stepped by their simulation, never by the engine's frame loop.
    protected override bool WantsLoop => false;

    public void SetSimulation(GameplaySimulation simulation)
    {
        m_simulation = simulation;
        m_configs = simulation.configManager.config;
    }

    public virtual void Init(InitialSimulationData data)
    {
    }

    public virtual void CustomFixedUpdate(float dt)
    {
    }

    public void RemoveDestroyed()
    {
    }

    public void DestroyByMask(IdentificatorMask mask, bool immediately)
    {
    }
}
