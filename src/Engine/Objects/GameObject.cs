/*
 * Ties a tree of objects to their components and caches on each object whether it counts as
 * active. Changes to the parent or to the object's own flag end in RefreshActive, which recomputes
 * that cached state down the tree and tells components when it flips. Transform owns the parent
 * and child links and calls OnParentChanged once they are changed, so that root list, scene and
 * activity follow. Destruction is queued while the loop is inside a frame; otherwise
 * DestroyImmediate takes the tree down at once, children before parents.
 */
using Engine.Scenes;

namespace Engine.Objects;

/// <summary>
/// A node of a scene: a name, a layer, a tag, an activity flag, a transform and its components.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> m_components = new();
    private bool m_activeSelf = true;
    /// <summary>
    /// Starts false, so a child built under an active parent is switched on by the RefreshActive
    /// that SetParent triggers; a root gets true directly from the constructor.
    /// </summary>
    private bool m_activeInHierarchy;
    private int m_layer;
    private Scene m_scene;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        // Set before SetParent, because OnParentChanged compares this scene with the parent's;
        // taking the parent's scene here means a new child does not count as a scene move.
        m_scene = parent?.GameObject.Scene ?? SceneManager.ActiveSceneForNewObjects;
        // A child never stands among the roots: the scene's root list is searched on every change.
        if (parent != null) Transform.SetParent(parent, false);
        else
        {
            m_scene.AddRoot(this);
            m_activeInHierarchy = true;
        }
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Scene Scene => m_scene;
    public bool IsDestroyed { get; private set; }
    internal bool DestroyPending { get; set; }

    /// <summary>Id of the template this object was built from, or 0 for objects made directly.</summary>
    public int TemplateId { get; internal set; }

    /// <summary>
    /// Setting an equal value raises no event, and children keep their own layer.
    /// </summary>
    public int Layer
    {
        get => m_layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0 to 31.");
            if (m_layer == value) return;
            m_layer = value;
            LayerChanged?.Invoke(this);
        }
    }

    public event Action<GameObject>? LayerChanged;

    public bool ActiveSelf => m_activeSelf;
    public bool ActiveInHierarchy => m_activeInHierarchy && !IsDestroyed;
    public ListView<Component> Components => new(m_components);

    /// <summary>
    /// Changes only this object's own flag. Under an inactive parent, SetActive(true) is remembered
    /// but takes effect when the parent becomes active.
    /// </summary>
    public void SetActive(bool value)
    {
        if (m_activeSelf == value || IsDestroyed) return;
        m_activeSelf = value;
        RefreshActive();
    }

    /// <summary>
    /// Called by Transform.SetParent after both child lists are updated. An object that loses its
    /// parent becomes a root of the scene it is already in.
    /// </summary>
    internal void OnParentChanged()
    {
        var parent = Transform.Parent;
        if (parent == null)
        {
            m_scene.AddRoot(this);
        }
        else
        {
            // Also runs when the object moves from one parent to another and so was not a root.
            m_scene.RemoveRoot(this);
            if (parent.GameObject.m_scene != m_scene) MoveToSceneRecursive(parent.GameObject.m_scene);
        }
        RefreshActive();
    }

    internal void MoveToScene(Scene scene)
    {
        if (Transform.Parent != null) throw new InvalidOperationException("Only root objects move between scenes.");
        // The old scene must drop the root before the recursive move overwrites m_scene.
        m_scene.RemoveRoot(this);
        MoveToSceneRecursive(scene);
        scene.AddRoot(this);
    }

    /// <summary>Counts the moves of objects from one scene to another, so that a check for moves can tell when there was none.</summary>
    internal static long SceneMoves { get; private set; }

    private void MoveToSceneRecursive(Scene scene)
    {
        // Counts objects, not calls: moving a root with three descendants adds 4.
        SceneMoves++;
        m_scene = scene;
        foreach (var c in Transform.Children) c.GameObject.MoveToSceneRecursive(scene);
    }

    private void RefreshActive()
    {
        // A root has no parent to ask, so its scene's load state stands in for the parent's
        // activity.
        bool parentActive = Transform.Parent?.GameObject.ActiveInHierarchy ?? m_scene.IsLoadedOrLoading;
        bool now = m_activeSelf && parentActive && !IsDestroyed;
        // Children are visited even when this object's state is unchanged, so each descendant
        // checks its own state again. The copies here and below let callbacks add or remove
        // children and components during the walk.
        if (now == m_activeInHierarchy) { foreach (var c in Transform.Children.ToArray()) c.GameObject.RefreshActive(); return; }
        m_activeInHierarchy = now;
        if (now)
        {
            // Going active runs from the top down, so a parent's components are awake before those
            // of its children; going inactive runs the other way.
            foreach (var comp in m_components.ToArray()) comp.OnObjectActivated();
            foreach (var c in Transform.Children.ToArray()) c.GameObject.RefreshActive();
        }
        else
        {
            foreach (var c in Transform.Children.ToArray()) c.GameObject.RefreshActive();
            foreach (var comp in m_components.ToArray()) comp.OnObjectDeactivated();
        }
    }

    internal void RefreshActiveFromScene() => RefreshActive();

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>
    /// Creation by reflection needs a concrete type with a public parameterless constructor.
    /// </summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Object '{Name}' is destroyed.");
        component.Attach(this);
        m_components.Add(component);
        // Comes after Attach and the list entry, because on an active object it runs Awake and
        // OnEnable before AddComponent returns, and those may use GameObject or look up this
        // component. On an inactive object, Awake waits for activation.
        component.OnAdded();
        return component;
    }

    internal void RemoveComponent(Component component) => m_components.Remove(component);

    /// <summary>
    /// Returns the first match in the order of adding; T may be an interface. The IsDestroyed test
    /// matters during OnDestroy, when a component is already marked but still in the list.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in m_components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On failure the out value is null in spite of its non-nullable type, so callers must
        // check the result first.
        component = GetComponent<T>()!;
        return component != null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in m_components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>
    /// Searches depth first, starting with this object. Unless includeInactive is set, an inactive
    /// object ends the search of its whole branch; a disabled component on an active object is
    /// still found.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Fills one list shared by the whole recursion, in the same order as GetComponentInChildren
    /// searches.
    /// </summary>
    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in m_components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in Transform.Children) child.GameObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// Starts at this object itself and ignores activity.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Destroys the object at the end of the current frame (at once when no loop runs).</summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed || obj.DestroyPending) return;
        // The pending mark keeps an object from being queued twice in a frame.
        if (Loop.GameLoop.Current is { InFrame: true } loop) { obj.DestroyPending = true; loop.QueueDestroy(obj); }
        else DestroyImmediate(obj);
    }

    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        // Components have no pending mark, so a repeated call queues one again; DestroyNow returns
        // early if it is already destroyed.
        if (Loop.GameLoop.Current is { InFrame: true } loop) loop.QueueDestroy(component);
        else component.DestroyNow();
    }

    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        // Iterates over a copy, because each destroyed child removes itself from this object's
        // child list.
        foreach (var child in obj.Transform.Children.ToArray()) DestroyImmediate(child.GameObject);
        if (obj.m_activeInHierarchy)
        {
            // Cleared before the callbacks, so OnDisable already sees the object as inactive. All
            // components are disabled before the first of them gets OnDestroy.
            obj.m_activeInHierarchy = false;
            foreach (var comp in obj.m_components.ToArray()) comp.OnObjectDeactivated();
        }
        foreach (var comp in obj.m_components.ToArray()) comp.DestroyNow();
        obj.IsDestroyed = true;
        // Avoids SetParent(null), which would enter the dying object in the scene's root list.
        if (obj.Transform.Parent is { } parent) parent.GameObject.DetachChild(obj);
        else obj.m_scene.RemoveRoot(obj);
    }

    private void DetachChild(GameObject child)
    {
        // Keep the child's parent link readable after destruction; only the list forgets it.
        Transform.ChildList.Remove(child.Transform);
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        // Moves the whole tree that holds obj, since only roots can change scenes.
        var root = obj.Transform.Root.GameObject;
        root.MoveToScene(SceneManager.PersistentScene);
    }

    public override string ToString() => Name;
}
