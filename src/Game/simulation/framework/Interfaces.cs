using Game.App.Config;
using Gameplay.Blueprints;
using Gameplay.Simulation.Events;

namespace Gameplay.Simulation;

public interface IFixedUpdateable
{
    void CustomFixedUpdate(float dt);
}

/// <summary>One of the sixteen systems of a battle.</summary>
public interface IBaseSystem : IFixedUpdateable
{
    GameplaySimulation simulation { get; }
    ConfigData configs { get; }
    GameplayWriteOnlyEventBus eventBus { get; }
    bool usePool { get; set; }
    void SetSimulation(GameplaySimulation simulation);
    void Init(InitialSimulationData data);
    void RemoveDestroyed();
    void DestroyByMask(IdentificatorMask mask, bool immediately);
}

/// <summary>Everything that lives in a battle.</summary>
public interface ISimulationEntity : IFixedUpdateable
{
    Link<ISimulationEntity>? link { get; }
    int index { get; set; }
    Identificator identificator { get; }
    GameplaySimulation? simulation { get; }
    PlayerId playerId { get; }
    int groupId { get; }
    bool isDestroyed { get; }
    bool isImmortal { get; }
    bool MarkDestroyed();
    void SetImmortal();
    void Init(InitialEntityData data);
}

/// <summary>Where a component entity system finds the template of an entity made from a blueprint.</summary>
public interface ITemplatesStorage<in TBlueprint, TEntity> where TEntity : PhysicalEntity
{
    string? GetTemplate(TBlueprint? blueprint);
}

/// <summary>One template for every blueprint.</summary>
[Serializable]
public sealed class InplaceTemplateStorage<TBlueprint, TEntity> : ITemplatesStorage<TBlueprint, TEntity> where TEntity : PhysicalEntity
{
    [Engine.Serialization.SerializeField] private string? m_template;

    public InplaceTemplateStorage() { }

    public InplaceTemplateStorage(string template) => m_template = template;

    public string? GetTemplate(TBlueprint? blueprint) => m_template;
}
