using Gameplay.Blueprints;

namespace Gameplay.Simulation.Events;

/// <summary>A new entity was placed and initialised.</summary>
public class EntityCreated<TEntity, TBlueprint> : GameplayEvent
{
    public readonly TBlueprint? blueprint;
    public readonly TEntity entity;

    public EntityCreated(TEntity entity, TBlueprint? blueprint)
    {
        this.entity = entity;
        this.blueprint = blueprint;
    }
}

/// <summary>An entity was marked destroyed (raised by every mark that took effect).</summary>
public class EntityDestroyed<TEntity> : GameplayEvent
{
    public readonly TEntity entity;

    public EntityDestroyed(TEntity entity) => this.entity = entity;
}

/// <summary>The views drop the visuals that fit the mask, at once or with their effects.</summary>
public class EntitiesDestroyedByMask : GameplayEvent
{
    public readonly IdentificatorMask mask;
    public readonly bool immediately;

    public EntitiesDestroyedByMask(IdentificatorMask mask, bool immediately)
    {
        this.mask = mask;
        this.immediately = immediately;
    }
}
