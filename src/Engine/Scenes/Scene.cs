using Engine.Objects;

namespace Engine.Scenes;

/// <summary>A named set of root objects, loaded and unloaded as one.</summary>
public sealed partial class Scene
{
    private readonly List<GameObject> m_roots = new();

    internal Scene(string name, int handle, bool runtime)
    {
        Name = name;
        Handle = handle;
        IsRuntime = runtime;
    }

    public string Name { get; }
    public int Handle { get; }

    /// <summary>Made at run time by <see cref="SceneManager.CreateScene"/> rather than from a definition.</summary>
    public bool IsRuntime { get; }

    public bool IsLoaded { get; internal set; }
    internal bool IsLoading { get; set; }
    internal bool IsLoadedOrLoading => IsLoaded || IsLoading;
    public IReadOnlyList<GameObject> Roots => m_roots;
    public int RootCount => m_roots.Count;

    public GameObject[] GetRootGameObjects() => m_roots.ToArray();

    internal void AddRoot(GameObject go)
    {
        if (!m_roots.Contains(go)) m_roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => m_roots.Remove(go);

    /// <summary>First component of the type on an active object of this scene, searched depth first.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in m_roots)
        {
            var c = root.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in m_roots) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    internal void DestroyAll()
    {
        foreach (var root in m_roots.ToArray()) GameObject.DestroyImmediate(root);
        m_roots.Clear();
        DisposeOwned();
    }

    partial void DisposeOwnedCore();

    private void DisposeOwned() => DisposeOwnedCore();

    public override string ToString() => Name;
}
