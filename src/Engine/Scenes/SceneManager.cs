using Engine.Objects;
using Engine.Platform;

namespace Engine.Scenes;

public enum LoadSceneMode { Single, Additive }

/// <summary>A scene load or unload in progress; completes over at least one frame.</summary>
public sealed class SceneOperation
{
    private readonly TaskCompletionSource m_done = new(TaskCreationOptions.RunContinuationsAsynchronously);
    internal SceneOperation(string sceneName, bool isLoad) { SceneName = sceneName; IsLoad = isLoad; }

    public string SceneName { get; }
    public bool IsLoad { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; private set; }
    public Scene? Scene { get; internal set; }
    public Exception? Error { get; private set; }
    public event Action<SceneOperation>? Completed;
    public Task Task => m_done.Task;
    internal int FramesWaited;
    internal LoadSceneMode Mode;

    internal void Finish(Exception? error = null)
    {
        if (IsDone) return;
        IsDone = true;
        Error = error;
        if (error == null) Progress = 1f;
        try { Completed?.Invoke(this); }
        catch (Exception ex) { Log.Exception(ex); }
        if (error == null) m_done.TrySetResult(); else m_done.TrySetException(error);
    }
}

/// <summary>
/// Scenes by name: definitions are code that fills an empty scene; loading is additive and takes
/// at least one frame, reporting progress; a persistent scene keeps objects across loads.
/// </summary>
public static class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";
    private static readonly Dictionary<string, Action<Scene>> s_definitions = new(StringComparer.Ordinal);
    private static readonly List<Scene> s_scenes = new();
    private static readonly List<SceneOperation> s_operations = new();
    private static Scene? s_active;
    private static Scene? s_persistent;
    private static Scene? s_default;
    private static int s_nextHandle = 1;

    public static event Action<Scene, LoadSceneMode>? SceneLoaded;
    public static event Action<Scene>? SceneUnloaded;
    public static event Action<Scene?, Scene>? ActiveSceneChanged;

    /// <summary>Registers how a scene of this name is built. A later registration replaces the earlier.</summary>
    public static void Define(string name, Action<Scene> build) => s_definitions[name] = build;

    public static bool IsDefined(string name) => s_definitions.ContainsKey(name);
    public static IEnumerable<string> DefinedScenes => s_definitions.Keys;

    public static IReadOnlyList<Scene> LoadedScenes => s_scenes.Where(s => s.IsLoaded).ToList();
    public static int SceneCount => s_scenes.Count(s => s.IsLoaded);

    /// <summary>
    /// The scenes of the program's own (none made at run time) that are loaded or on their way: loaded,
    /// being built, or asked for and not yet begun, in that order. What a module made before the first
    /// scene is in sees that scene here.
    /// </summary>
    public static IReadOnlyList<string> PresentSceneNames
    {
        get
        {
            var names = s_scenes.Where(s => s.IsLoadedOrLoading && !s.IsRuntime).Select(s => s.Name).ToList();
            foreach (var op in s_operations)
                if (op.IsLoad && !names.Contains(op.SceneName)) names.Add(op.SceneName);
            return names;
        }
    }

    public static Scene PersistentScene => s_persistent ??= CreateLoaded(PersistentSceneName, runtime: true, track: false);

    /// <summary>The scene new objects go to; an untitled scene stands in before anything loads.</summary>
    public static Scene ActiveScene
    {
        get
        {
            if (s_active is { IsLoaded: true }) return s_active;
            s_active = s_scenes.FirstOrDefault(s => s.IsLoaded) ?? (s_default ??= CreateLoaded("Untitled", runtime: true, track: true));
            return s_active;
        }
    }

    internal static Scene ActiveSceneForNewObjects => s_building ?? ActiveScene;
    private static Scene? s_building;

    public static bool SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || scene == s_persistent) return false;
        var old = s_active;
        s_active = scene;
        if (old != scene) ActiveSceneChanged?.Invoke(old, scene);
        return true;
    }

    public static Scene? GetSceneByName(string name) => s_scenes.FirstOrDefault(s => s.Name == name && (s.IsLoaded || s.IsLoading));

    public static bool IsLoaded(string name) => s_scenes.Any(s => s.Name == name && s.IsLoaded);

    /// <summary>An empty scene made at run time, loaded at once.</summary>
    public static Scene CreateScene(string name)
    {
        if (GetSceneByName(name) != null) throw new InvalidOperationException($"A scene named '{name}' is already loaded.");
        var scene = CreateLoaded(name, runtime: true, track: true);
        SceneLoaded?.Invoke(scene, LoadSceneMode.Additive);
        return scene;
    }

    public static SceneOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Additive)
    {
        var op = new SceneOperation(name, true) { Mode = mode };
        if (!s_definitions.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not defined and cannot be loaded.");
            op.Finish(new InvalidOperationException($"Scene '{name}' is not defined."));
            return op;
        }
        s_operations.Add(op);
        return op;
    }

    public static SceneOperation UnloadSceneAsync(string name)
    {
        var op = new SceneOperation(name, false);
        var scene = s_scenes.FirstOrDefault(s => s.Name == name && s.IsLoaded);
        if (scene == null)
        {
            op.Finish(new InvalidOperationException($"Scene '{name}' is not loaded."));
            return op;
        }
        op.Scene = scene;
        s_operations.Add(op);
        return op;
    }

    /// <summary>Advances pending operations; called once per frame by the loop.</summary>
    internal static void Tick()
    {
        if (s_operations.Count == 0) return;
        var ops = s_operations.ToArray();
        foreach (var op in ops)
        {
            op.FramesWaited++;
            if (op.FramesWaited == 1)
            {
                op.Progress = 0.5f;
                continue;
            }
            s_operations.Remove(op);
            if (op.IsLoad) CompleteLoad(op); else CompleteUnload(op);
        }
    }

    private static void CompleteLoad(SceneOperation op)
    {
        if (op.Mode == LoadSceneMode.Single)
            foreach (var s in s_scenes.Where(s => s.IsLoaded).ToArray()) UnloadNow(s);

        var scene = new Scene(op.SceneName, s_nextHandle++, runtime: false) { IsLoading = true };
        s_scenes.Add(scene);
        op.Scene = scene;
        op.Progress = 0.9f;
        var previous = s_building;
        s_building = scene;
        try
        {
            s_definitions[op.SceneName](scene);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
        finally
        {
            s_building = previous;
        }
        scene.IsLoading = false;
        scene.IsLoaded = true;
        // Objects made inactive by the building code stay so; the rest woke as they were built.
        foreach (var root in scene.Roots.ToArray()) root.RefreshActiveFromScene();
        if (op.Mode == LoadSceneMode.Single || s_active is not { IsLoaded: true } || s_active == s_default) SetActiveScene(scene);
        SceneLoaded?.Invoke(scene, op.Mode);
        op.Finish();
    }

    private static void CompleteUnload(SceneOperation op)
    {
        if (op.Scene is { IsLoaded: true } scene) UnloadNow(scene);
        op.Finish();
    }

    private static void UnloadNow(Scene scene)
    {
        scene.IsLoaded = false;
        scene.DestroyAll();
        s_scenes.Remove(scene);
        if (s_active == scene)
        {
            s_active = null;
            var next = s_scenes.FirstOrDefault(s => s.IsLoaded);
            if (next != null) SetActiveScene(next);
        }
        SceneUnloaded?.Invoke(scene);
    }

    private static Scene CreateLoaded(string name, bool runtime, bool track)
    {
        var scene = new Scene(name, s_nextHandle++, runtime) { IsLoaded = true };
        if (track) s_scenes.Add(scene);
        return scene;
    }

    /// <summary>Forgets every scene and operation; a new loop starts from an empty world.</summary>
    internal static void Reset()
    {
        foreach (var s in s_scenes.ToArray()) { s.IsLoaded = false; s.DestroyAll(); }
        s_persistent?.DestroyAll();
        s_scenes.Clear();
        s_operations.Clear();
        s_active = null;
        s_persistent = null;
        s_default = null;
        s_building = null;
        SceneLoaded = null;
        SceneUnloaded = null;
        ActiveSceneChanged = null;
    }

    /// <summary>Definitions outlive a loop reset; tests that define scenes can clear them.</summary>
    public static void ClearDefinitions() => s_definitions.Clear();
}
