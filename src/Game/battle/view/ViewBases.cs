/*
 * Keeps the battle's visuals in step with the simulation: a sub-view takes visuals from the pool,
 * lists them in a storage, steps them and gives them back. Removal has two stages: a visual is
 * marked destroyed, or its physical entity stops existing, and the storage's next RemoveDestroyed
 * pass runs its OnDestroyVisual and hands it to the view's DestroyEntity. A view's CustomUpdate
 * runs that pass and then steps the survivors. Views of physical entities hear of creation and
 * destruction through the event token taken in Init.
 */
using System.Collections;
using Engine.Objects;
using Engine.Rendering;
using EventBuses;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using Gameplay.Simulation.Events;
using Helpers;
using VModules.ObjectManager;

namespace Game.Battle.View;

/// <summary>How much of the battle view moves: a fight moves everything, previews less.</summary>
public enum GameplayVisualizationMode
{
    Static = 0,
    Updateable = 1,
    Physical = 2,
}

public interface IUpdateable
{
    void CustomUpdate(float dt, float unscaledDt);
}

/// <summary>What the battle view asks of each of its sub-views.</summary>
public interface IBaseView : IUpdateable
{
    GameplayView? gameplayView { get; }
    void Init(GameplayView gameplayView);
    void DestroyByMask(IdentificatorMask mask, bool immediately);
    Rect? GetGroupAabb(int groupId);
    Rect? GetAabbByMask(IdentificatorMask mask);
    void RemoveDestroyed();
    bool usePool { get; set; }
}

/// <summary>The common base of every sub-view: it knows its battle view and listens through its own token.</summary>
public abstract class LogicView : Component, IBaseView
{
    protected GameplayView? m_gameplayView;
    protected EventBusToken<GameplayEvent>? m_eventsToken;

    public GameplayView? gameplayView => m_gameplayView;

    /// <summary>
    /// A repeated Init disposes the previous token before taking a new one. Overrides must call
    /// this first and add listeners afterwards, or they would add them to the token being dropped.
    /// </summary>
    public virtual void Init(GameplayView gameplayView)
    {
        m_gameplayView = gameplayView;
        m_eventsToken?.Dispose();
        m_eventsToken = gameplayView.eventBus?.GetToken();
    }

    public virtual void DestroyByMask(IdentificatorMask mask, bool immediately) { }
    public abstract Rect? GetGroupAabb(int groupId);
    public abstract Rect? GetAabbByMask(IdentificatorMask mask);
    public virtual void CustomUpdate(float dt, float unscaledDt) { }
    public virtual void RemoveDestroyed() { }
    public abstract bool usePool { get; set; }

    protected override void OnDestroy()
    {
        m_eventsToken?.Dispose();
        m_eventsToken = null;
    }
}

/// <summary>A sub-view of pooled visual entities living under one root object.</summary>
public abstract class BaseView<Entity> : LogicView where Entity : VisualEntity
{
    protected uint m_lastNameId;
    protected Transform? m_objectsRoot;
    protected bool m_usePool = true;

    public abstract VisualEntitiesStorage<Entity> entities { get; }
    public abstract string rootName { get; }
    public Transform? objectsRoot => m_objectsRoot;

    public override bool usePool
    {
        get => m_usePool;
        // The flag is kept twice: DestroyEntity reads the view's copy for single removals, the
        // storage's OnDestroy reads its own for the final sweep. Setting both here keeps the two
        // paths choosing alike.
        set
        {
            m_usePool = value;
            entities.usePool = value;
        }
    }

    public override void Init(GameplayView gameplayView)
    {
        base.Init(gameplayView);
        entities.Init(DestroyEntity);
        CreateRoot();
    }

    /// <summary>
    /// Entities are only marked inside the loop, because removing them there would change the list
    /// being enumerated. Unless immediately is set, they stay listed and still count in the bounds
    /// queries until the next removal pass.
    /// </summary>
    public override void DestroyByMask(IdentificatorMask mask, bool immediately)
    {
        foreach (var entity in entities)
            if (mask.IsSuitable(entity.identificator)) entity.MarkDestroyed();
        if (immediately) RemoveDestroyed();
    }

    public override Rect? GetGroupAabb(int groupId) => AabbCalculator.CalculateAabb(GetGroupAabbs(groupId));
    public override Rect? GetAabbByMask(IdentificatorMask mask) => AabbCalculator.CalculateAabb(GetAabbsByMask(mask));

    /// <summary>
    /// Runs lazily over the live list, so nothing may be added or removed until the caller has
    /// finished enumerating. A visual without a calculator yields null rather than being left out.
    /// </summary>
    public IEnumerable<Rect?> GetGroupAabbs(int groupId)
    {
        foreach (var entity in entities)
            if (entity.groupId == groupId) yield return entity.aabb;
    }

    public IEnumerable<Rect?> GetAabbsByMask(IdentificatorMask mask)
    {
        foreach (var entity in entities)
            if (mask.IsSuitable(entity.identificator)) yield return entity.aabb;
    }

    /// <summary>
    /// Removal comes first so that a visual marked since the last call is not stepped again. One
    /// that marks itself during this step remains listed until the next pass.
    /// </summary>
    public override void CustomUpdate(float dt, float unscaledDt)
    {
        entities.RemoveDestroyed();
        entities.CustomUpdate(dt, unscaledDt);
    }

    public override void RemoveDestroyed() => entities.RemoveDestroyed();

    protected virtual void DestroyEntity(Entity entity)
    {
        if (m_usePool) ObjectPool.Recycle(entity);
        else GameObject.Destroy(entity.GameObject);
    }

    /// <summary>The base name followed by this view's own counter, which never goes back.</summary>
    public string GenerateName(string baseName) => baseName + (m_lastNameId++).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void CreateRoot()
    {
        // A destroyed root can leave a non-null reference behind, hence the second test; a living
        // root is kept when Init is repeated.
        if (m_objectsRoot != null && !m_objectsRoot.GameObject.IsDestroyed) return;
        var root = new GameObject(rootName, Transform);
        TransformHelper.ResetLocalTransform(root.Transform);
        m_objectsRoot = root.Transform;
    }

    /// <summary>A pooled instance of the template under the root, named and listed.</summary>
    public Entity InstantiateEntity(string template)
    {
        var entity = ObjectPool.Get<Entity>(template, m_objectsRoot, true);
        entity.GameObject.Name = GenerateName(template);
        // Listed but not yet initialised: a reused visual may still carry the destroyed mark of
        // its last use, so the caller must run its Init before the next removal pass.
        entities.Add(entity);
        return entity;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        entities.OnDestroy();
    }
}

/// <summary>A sub-view whose visuals each mirror one physical entity.</summary>
public abstract class BaseRealView<Blueprint, CustomPhysicalEntity, Entity> : BaseView<Entity>
    where Entity : VisualEntity<CustomPhysicalEntity>
    where CustomPhysicalEntity : PhysicalEntity
    where Blueprint : class
{
    protected readonly VisualEntitiesStorage<Entity, CustomPhysicalEntity> m_entities = new();

    public override VisualEntitiesStorage<Entity> entities => m_entities;
    public VisualEntitiesStorage<Entity, CustomPhysicalEntity> boundEntities => m_entities;

    public abstract string GetTemplate(Blueprint? blueprint, CustomPhysicalEntity entity);
    public abstract void OnPhysicalEntityCreated(CustomPhysicalEntity entity, Blueprint? blueprint);

    public virtual void OnPhysicalEntityDestroyed(CustomPhysicalEntity entity) => m_entities.OnDestroyed(entity);

    public override void Init(GameplayView gameplayView)
    {
        base.Init(gameplayView);
        // Added after base.Init because that call replaces the token; without an event bus the
        // token is null and the view hears nothing.
        m_eventsToken?.Add<EntityCreated<CustomPhysicalEntity, Blueprint>>(e => OnPhysicalEntityCreated(e.entity, e.blueprint));
        m_eventsToken?.Add<EntityDestroyed<CustomPhysicalEntity>>(e => OnPhysicalEntityDestroyed(e.entity));
    }

    public Entity InstantiateEntity(Blueprint? blueprint, CustomPhysicalEntity physical)
    {
        string template = GetTemplate(blueprint, physical);
        var entity = ObjectPool.Get<Entity>(template, m_objectsRoot, true);
        entity.GameObject.Name = GenerateName(template);
        // Must precede Add, which reads the link to map the entity to its visual; in the other
        // order Find and OnDestroyed could not reach the visual through its new entity.
        entity.SetPhysicalEntity(physical);
        entities.Add(entity);
        return entity;
    }
}

/// <summary>A sub-view whose visuals exist only in the view (shards, effects).</summary>
public abstract class BaseVirtualView<Entity> : BaseView<Entity> where Entity : VisualEntity
{
    protected readonly VisualEntitiesStorage<Entity> m_entities = new();

    public override VisualEntitiesStorage<Entity> entities => m_entities;
}

public interface IVisualEntity
{
    Identificator identificator { get; }
    PlayerId playerId { get; }
    int groupId { get; }
    bool isDestroyed { get; }
    void MarkDestroyed();
    void OnDestroyVisual();
}

public interface IAabbCalculator
{
    Rect? aabb { get; }
}

/// <summary>Something drawn in the battle view; pooled between uses.</summary>
public abstract class VisualEntity : PoolableComponent, IVisualEntity, IUpdateable, IAabbCalculator
{
    protected Identificator m_identificator;
    /// <summary>
    /// True between OnInstantiated and OnBeforeRecycle. A recycled object is not destroyed for the
    /// engine, so Exists needs this to tell a visual in use from one waiting in the pool.
    /// </summary>
    protected bool m_instantiated;
    protected bool m_isDestroyed;
    protected GameplayView? m_gameplayView;
    protected AabbCalculator? m_aabbCalculator;
    protected VisualEffectsUpdater? m_visualEffectsUpdater;

    protected override bool WantsLoop => false;

    public Identificator identificator => m_identificator;
    public PlayerId playerId => m_identificator.playerId;
    public int groupId => m_identificator.groupId;
    public bool instantiated => m_instantiated;
    public GameplayView? gameplayView => m_gameplayView;
    public AabbCalculator? aabbCalculator { get => m_aabbCalculator; set => m_aabbCalculator = value; }
    public VisualEffectsUpdater? visualEffectsUpdater { get => m_visualEffectsUpdater; set => m_visualEffectsUpdater = value; }

    public override void OnInstantiated() => m_instantiated = true;
    public override void OnBeforeRecycle() => m_instantiated = false;

    public virtual bool isDestroyed => m_isDestroyed;
    public void MarkDestroyed() => m_isDestroyed = true;

    /// <summary>The template of the effect shown where the visual goes; none by default.</summary>
    public virtual string? baseDestructionEffectTemplate => null;

    public Rect? aabb => m_aabbCalculator?.aabb;

    public virtual void Init(GameplayView gameplayView, Identificator identificator)
    {
        m_gameplayView = gameplayView;
        m_isDestroyed = false;
        m_identificator = identificator;
        m_visualEffectsUpdater?.Init();
    }

    public virtual void CustomUpdate(float dt, float unscaledDt) => m_visualEffectsUpdater?.CustomUpdate(dt, unscaledDt);

    /// <summary>
    /// The storage calls this before the visual is recycled or destroyed, while Transform still
    /// gives the place where it stood.
    /// </summary>
    public virtual void OnDestroyVisual()
    {
        if (baseDestructionEffectTemplate is { } template && m_gameplayView?.effectsView is { } effects)
            effects.AddEffect(template, m_identificator, Transform.Position);
    }

    public static bool Exists(VisualEntity? entity) =>
        entity != null && !entity.IsDestroyed && !entity.GameObject.IsDestroyed && entity.m_instantiated;
}

/// <summary>A visual that follows one physical entity, reached only through its link.</summary>
public abstract class VisualEntity<T> : VisualEntity where T : PhysicalEntity
{
    protected Link<ISimulationEntity> m_physicalEntityLink = Link<ISimulationEntity>.empty;

    public Link<ISimulationEntity> physicalEntityLink => m_physicalEntityLink;

    public T? physicalEntity => m_physicalEntityLink.Get<T>();

    public virtual bool canExistsWithoutPhysicalEntity => false;

    /// <summary>
    /// A null entity, one that no longer exists and one without a link all give the empty link
    /// instead of null, so later reads need no null test.
    /// </summary>
    public void SetPhysicalEntity(T? entity) =>
        m_physicalEntityLink = entity != null && PhysicalEntity.Exists(entity) && entity.link != null ? entity.link : Link<ISimulationEntity>.empty;

    /// <summary>Drops the link for an empty one, so removing this visual later unmaps nothing.</summary>
    public void ClearPhysicalEntity() => m_physicalEntityLink = Link<ISimulationEntity>.empty;

    /// <summary>
    /// Turns true without any mark once the physical entity is gone, so removal does not depend on
    /// a destruction event. A type that overrides canExistsWithoutPhysicalEntity to true leaves
    /// only when marked.
    /// </summary>
    public override bool isDestroyed => base.isDestroyed || (!PhysicalEntity.Exists(physicalEntity) && !canExistsWithoutPhysicalEntity);

    public override void Init(GameplayView gameplayView, Identificator identificator)
    {
        // The pose is taken before base.Init because that call clears the trails: a pooled visual
        // first jumps to its new place, then starts its trails there. An overridden SyncTransform
        // therefore runs while gameplayView still has its earlier value.
        SyncTransform();
        base.Init(gameplayView, identificator);
    }

    public override void CustomUpdate(float dt, float unscaledDt)
    {
        base.CustomUpdate(dt, unscaledDt);
        SyncTransform();
    }

    public virtual void SyncTransform()
    {
        if (physicalEntity is { } physical) TransformHelper.SyncLocalTransform(Transform, physical.Transform);
    }
}

/// <summary>The live visuals of a view in creation order; removal keeps that order and reuses its lists.</summary>
public class VisualEntitiesStorage<Entity> : IUpdateable, IEnumerable<Entity> where Entity : VisualEntity
{
    protected List<Entity> m_entities = new();
    /// <summary>
    /// Spare list that trades places with m_entities on each removal pass; it is empty between
    /// passes.
    /// </summary>
    protected List<Entity> m_temporaryEntities = new();
    protected bool m_usePool = true;
    protected Action<Entity>? m_onObjectDestroyed;

    public bool usePool { get => m_usePool; set => m_usePool = value; }
    public int Count => m_entities.Count;
    public Entity this[int index] => m_entities[index];

    public virtual void CustomUpdate(float dt, float unscaledDt)
    {
        // The count is read again at each turn, so a visual added during this loop is also stepped
        // in it; a foreach would throw on that change.
        for (int i = 0; i < m_entities.Count; i++) m_entities[i].CustomUpdate(dt, unscaledDt);
    }

    public List<Entity>.Enumerator GetEnumerator() => m_entities.GetEnumerator();
    IEnumerator<Entity> IEnumerable<Entity>.GetEnumerator() => m_entities.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => m_entities.GetEnumerator();

    public virtual void Init(Action<Entity> onObjectDestroyed) => m_onObjectDestroyed = onObjectDestroyed;

    public virtual void Add(Entity entity) => m_entities.Add(entity);

    /// <summary>
    /// Runs the hook while the visual is still in place, then lets the view release it. Taking it
    /// off the list is the job of the parameterless pass.
    /// </summary>
    public virtual void RemoveDestroyed(Entity entity)
    {
        entity.OnDestroyVisual();
        m_onObjectDestroyed?.Invoke(entity);
    }

    public void RemoveDestroyed()
    {
        m_temporaryEntities.Clear();
        // A removal may add visuals to this very storage (an effect's own effect): those wait in the
        // live list, which is swapped in below, so they are kept after the survivors.
        var walked = m_entities;
        // From here until the last line both fields name the same list, so a removal must not
        // start another pass on this storage. With [A, B, C], where B is destroyed and its removal
        // adds D, the result is [A, D, C]; D is not examined in this pass because the walk goes
        // over the old list.
        m_entities = m_temporaryEntities;
        for (int i = 0; i < walked.Count; i++)
        {
            var entity = walked[i];
            if (entity.isDestroyed) RemoveDestroyed(entity);
            else m_entities.Add(entity);
        }
        walked.Clear();
        m_temporaryEntities = walked;
    }

    /// <summary>
    /// Final sweep when the view goes: OnDestroyVisual and the callback are not called, so no
    /// destruction effects are requested. Visuals already destroyed or recycled are skipped, so
    /// they are not released twice.
    /// </summary>
    public void OnDestroy()
    {
        foreach (var entity in m_entities)
        {
            if (!VisualEntity.Exists(entity)) continue;
            if (m_usePool) ObjectPool.Recycle(entity);
            else GameObject.Destroy(entity.GameObject);
        }
        m_entities.Clear();
        m_temporaryEntities.Clear();
    }
}

/// <summary>Visuals bound to physical entities, found by the entity's link.</summary>
public class VisualEntitiesStorage<Entity, CustomPhysicalEntity> : VisualEntitiesStorage<Entity>
    where Entity : VisualEntity<CustomPhysicalEntity>
    where CustomPhysicalEntity : PhysicalEntity
{
    /// <summary>
    /// Keys match by link instance, whatever Equals says, so a lookup must use the very link object
    /// the visual was given.
    /// </summary>
    private readonly Dictionary<Link<ISimulationEntity>, Entity> m_physicalToVisualMap = new(ReferenceEqualityComparer.Instance);

    public override void Add(Entity entity)
    {
        base.Add(entity);
        var link = entity.physicalEntityLink;
        if (!link.exists) return;
        // One link maps to one visual. Adding a second visual marks the first for removal; adding
        // the same one again marks nothing.
        if (m_physicalToVisualMap.TryGetValue(link, out var older) && older != entity) older.MarkDestroyed();
        m_physicalToVisualMap[link] = entity;
    }

    public override void RemoveDestroyed(Entity entity)
    {
        var link = entity.physicalEntityLink;
        // If V2 has replaced V1 for the same link, V1 is removed later; the comparison keeps that
        // removal from erasing V2's entry.
        if (m_physicalToVisualMap.TryGetValue(link, out var mapped) && mapped == entity) m_physicalToVisualMap.Remove(link);
        base.RemoveDestroyed(entity);
    }

    public Entity? Find(CustomPhysicalEntity? entity) =>
        entity?.link is { } link && m_physicalToVisualMap.TryGetValue(link, out var visual) ? visual : null;

    /// <summary>
    /// Unmaps at once, so Find stops returning the visual even before the pass that removes it. An
    /// entity with no mapped visual is ignored.
    /// </summary>
    public void OnDestroyed(CustomPhysicalEntity entity)
    {
        if (entity.link is not { } link || !m_physicalToVisualMap.Remove(link, out var visual)) return;
        visual.MarkDestroyed();
    }

    public void SyncTransform()
    {
        foreach (var entity in m_entities) entity.SyncTransform();
    }
}
