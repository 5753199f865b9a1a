using Engine.Objects;

namespace VModules.ObjectManager;

/// <summary>A scene component that the <see cref="ObjectPool"/> recycles instead of destroying.</summary>
public abstract class PoolableComponent : Component
{
    public int templateId;
    public bool isInPool;

    private readonly List<(Transform transform, System.Numerics.Vector2 position, float rotation, System.Numerics.Vector2 scale, int layer)> m_made = new();

    /// <summary>Notes the pose and layer of every object of the hierarchy as it was made from its template.</summary>
    internal void RememberMade()
    {
        m_made.Clear();
        void Add(Transform t)
        {
            m_made.Add((t, t.LocalPosition, t.LocalRotation, t.LocalScale, t.GameObject.Layer));
            foreach (var child in t.Children) Add(child);
        }
        Add(Transform);
    }

    /// <summary>
    /// Puts the hierarchy back in the poses and on the layers its template made it with. Called once the
    /// object is back in the pool, it makes the object come out again placed as a new one would be, and
    /// meet what a new one would meet until it is set up.
    /// </summary>
    protected void RestoreMade()
    {
        foreach (var (t, position, rotation, scale, layer) in m_made)
        {
            if (t.GameObject.IsDestroyed) continue;
            t.SetLocal(position, rotation, scale);
            t.GameObject.Layer = layer;
        }
    }

    /// <summary>The object was just made from its template.</summary>
    public virtual void OnCreated() { }

    /// <summary>The object was just handed out, new or reused.</summary>
    public virtual void OnInstantiated() { }

    /// <summary>About to go back into the pool, still active and in place.</summary>
    public virtual void OnBeforeRecycle() { }

    /// <summary>Back in the pool, inactive.</summary>
    public virtual void OnAfterRecycle() { }
}

public sealed class PoolableComponentCollection
{
    public int templateId;
    public readonly Stack<PoolableComponent> pool = new();
    public readonly List<PoolableComponent> inUse = new();
}

/// <summary>
/// Recycles components made from object templates (names of <see cref="Templates"/>), one
/// collection per template; free objects wait, inactive, under a hidden persistent container.
/// </summary>
public static class ObjectPool
{
    private static GameObject? m_poolObject;
    private static Transform? m_poolContainer;
    private static Transform? m_staging;
    private static readonly Dictionary<int, PoolableComponentCollection> m_componentPool = new();

    private static Transform PoolContainer
    {
        get
        {
            if (m_poolObject == null || m_poolObject.IsDestroyed)
            {
                // The world the pooled objects lived in is gone with the container: forget them.
                m_componentPool.Clear();
                m_poolObject = new GameObject("ObjectPool");
                GameObject.DontDestroyOnLoad(m_poolObject);
                m_poolContainer = m_poolObject.Transform;
                var staging = new GameObject("Staging", m_poolContainer);
                staging.SetActive(false);
                m_staging = staging.Transform;
            }
            return m_poolContainer!;
        }
    }

    public static T Get<T>(string template, Transform? parent, bool worldPositionStays) where T : PoolableComponent
    {
        _ = PoolContainer;
        int key = Templates.IdOf(template);
        T? component = null;
        if (m_componentPool.TryGetValue(key, out var collection))
        {
            while (component == null && collection.pool.Count > 0)
            {
                var top = collection.pool.Pop();
                if (top.IsDestroyed) continue;
                component = (T)top;
                component.templateId = key;
                component.Transform.SetParent(parent, worldPositionStays);
            }
        }
        else
        {
            collection = new PoolableComponentCollection();
            m_componentPool[key] = collection;
        }

        if (component == null)
        {
            // Built out of sight and handed out whole, like a reused one: a template builds its object
            // piece by piece, and pieces built in the world would join it half made (a collider at its
            // default size, then again at its own) and wake what they touched on the way.
            var made = Templates.Instantiate(template, parent != null ? m_staging : null);
            component = made.GetComponent<T>()
                ?? throw new InvalidOperationException($"Template '{template}' has no {typeof(T).Name}.");
            component.RememberMade();
            made.Transform.SetParent(parent, worldPositionStays);
            component.templateId = key;
            component.OnCreated();
        }

        collection.templateId = key;
        collection.inUse.Add(component);
        component.GameObject.SetActive(true);
        component.isInPool = false;
        component.OnInstantiated();
        return component;
    }

    public static void Recycle(PoolableComponent? component)
    {
        if (component == null)
        {
            ObjectManagerDebug.LogWarning("Trying to recycle a null object");
            return;
        }
        if (!m_componentPool.TryGetValue(component.templateId, out var collection))
        {
            ObjectManagerDebug.LogError("[Click To Select] Trying to recycle an object that was not created using the Pool! :: id = " + component.templateId, component);
            return;
        }
        if (!collection.inUse.Remove(component))
        {
            ObjectManagerDebug.LogError("[Click To Select] Trying to recycle an object that is not present on the InUse list. prefabId = " + component.templateId, component);
            return;
        }
        component.OnBeforeRecycle();
        component.Transform.SetParent(PoolContainer, false);
        component.GameObject.SetActive(false);
        collection.pool.Push(component);
        component.isInPool = true;
        component.OnAfterRecycle();
    }

    internal static int FreeCount(string template) =>
        m_componentPool.TryGetValue(Templates.IdOf(template), out var c) ? c.pool.Count : 0;
}
