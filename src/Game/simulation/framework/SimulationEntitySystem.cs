using Engine.Objects;
using Game.App.Config;
using Gameplay.Blueprints;
using Gameplay.Simulation.Events;

namespace Gameplay.Simulation;

/// <summary>
/// The base of the systems that own entities: it steps them in storage order and removes the
/// destroyed ones at the end of its own step.
/// </summary>
public abstract class SimulationEntitySystem<T> : Component, IBaseSystem where T : class, ISimulationEntity
{
    protected GameplaySimulation? m_simulation;
    protected ConfigManager? m_configManager;
    protected readonly EntityStorage<T> m_entities = new();
    protected bool m_usePool = true;

    public EntityStorage<T> entities => m_entities;

    public GameplaySimulation simulation => m_simulation ?? throw new InvalidOperationException($"{GetType().Name} is not bound to a simulation.");

    public ConfigManager configManager => m_configManager ?? throw new InvalidOperationException($"{GetType().Name} is not bound to a simulation.");

    public ConfigData configs => configManager.config;

    public GameplayWriteOnlyEventBus eventBus => simulation.eventBus;

    public bool usePool
    {
        get => m_usePool;
        set => m_usePool = value;
    }

    protected override bool WantsLoop => false;

    public virtual void Init(InitialSimulationData data) => m_entities.Init(DestroyEntity);

    public virtual void SetSimulation(GameplaySimulation simulation)
    {
        m_simulation = simulation;
        m_configManager = simulation.configManager;
    }

    /// <summary>Runs for every entity that leaves the storage.</summary>
    protected virtual void DestroyEntity(T entity)
    {
    }

    public virtual void CustomFixedUpdate(float dt)
    {
        if (!Enabled) return;
        m_entities.CustomFixedUpdate(dt);
        m_entities.RemoveDestroyed();
    }

    public void RemoveDestroyed() => m_entities.RemoveDestroyed();

    public void DestroyByMask(IdentificatorMask mask, bool immediately)
    {
        foreach (var entity in m_entities)
            if (mask.IsSuitable(entity.identificator)) entity.MarkDestroyed();
        if (immediately) m_entities.RemoveDestroyed();
    }

    public int GetEntitiesCount(IdentificatorMask mask)
    {
        int count = 0;
        foreach (var entity in m_entities)
            if (!entity.isDestroyed && mask.IsSuitable(entity.identificator)) count++;
        return count;
    }

    public T? GetFirstSuitableEntity(IdentificatorMask mask)
    {
        foreach (var entity in m_entities)
            if (!entity.isDestroyed && mask.IsSuitable(entity.identificator)) return entity;
        return null;
    }
}

/// <summary>
/// A system whose entities are pooled components made from object templates; they hang under one
/// root object of the system, named after the system's kind.
/// </summary>
public abstract class ComponentEntitySystem<TBlueprint, TEntity> : SimulationEntitySystem<TEntity>
    where TBlueprint : class
    where TEntity : PhysicalEntity
{
    /// <summary>The entity template set on the system.</summary>
    [Engine.Serialization.SerializeField] protected string? m_template;
    protected uint m_lastNameId;
    protected GameObject? m_objectsRoot;

    internal void SetTemplate(string template) => m_template = template;

    public abstract string rootName { get; }

    /// <summary>The name of the template an entity of this blueprint is made from.</summary>
    public abstract string? GetTemplate(TBlueprint? blueprint);

    public GameObject? objectsRoot => m_objectsRoot;

    public override void SetSimulation(GameplaySimulation simulation)
    {
        base.SetSimulation(simulation);
        m_objectsRoot = new GameObject(rootName, simulation.Transform);
        m_objectsRoot.Transform.SetLocal(System.Numerics.Vector2.Zero, 0f, System.Numerics.Vector2.One);
    }

    /// <summary>Takes an entity of the blueprint's template from the pool and stores it, not yet initialised; none while the system is disabled.</summary>
    protected TEntity? InstantiateEntity(TBlueprint? blueprint)
    {
        if (!Enabled) return null;
        var template = GetTemplate(blueprint);
        if (string.IsNullOrEmpty(template))
            throw new InvalidOperationException($"{GetType().Name} has no entity template for {blueprint?.ToString() ?? "no blueprint"}.");
        // Handed out straight under the root: a reused object wakes up in the battle's scene, so its
        // colliders join the battle's physics world rather than the pool's.
        var entity = VModules.ObjectManager.ObjectPool.Get<TEntity>(template, m_objectsRoot?.Transform, true);
        entity.GameObject.Name = GenerateName(template);
        m_entities.Add(entity);
        return entity;
    }

    /// <summary>One counter serves every template of the system for its whole life.</summary>
    protected string GenerateName(string baseName) => baseName + (m_lastNameId++).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Places the entity at the matrix's translation, unturned and unscaled, its body with it.</summary>
    public static void SetEntityPosition(PhysicalEntity entity, System.Numerics.Matrix4x4 matrix)
    {
        var position = MatrixHelper.MultiplyPoint(matrix, System.Numerics.Vector2.Zero);
        var transform = entity.Transform;
        transform.Position = position;
        transform.Rotation = 0f;
        transform.LocalScale = System.Numerics.Vector2.One;
        var body = entity.body;
        if (body != null) body.Position = position;
    }

    public static void SetEntityPosition(PhysicalEntity entity, System.Numerics.Matrix4x4 entityMatrix, System.Numerics.Matrix4x4 parentMatrix) =>
        SetEntityPosition(entity, MatrixHelper.Compose(parentMatrix, entityMatrix));

    protected override void DestroyEntity(TEntity entity)
    {
        if (usePool) VModules.ObjectManager.ObjectPool.Recycle(entity);
        else GameObject.Destroy(entity.GameObject);
    }

    protected override void OnDestroy() => m_entities.OnSystemDestroyed();
}

/// <summary>A system whose entities are plain objects.</summary>
public abstract class SharpEntitySystem<T> : SimulationEntitySystem<T> where T : SharpEntity, new()
{
    /// <summary>Stores a new entity, or one of <paramref name="spares"/> while there are any, not yet initialised; none while the system is disabled.</summary>
    protected T? InstantiateEntity(Stack<T>? spares = null)
    {
        if (!Enabled) return null;
        var entity = spares is { Count: > 0 } ? spares.Pop() : new T();
        m_entities.Add(entity);
        return entity;
    }
}
