/*
 * Turns static scene requests into additive engine loads and unloads through one persistent
 * component. Requests enter m_requests, and PerformNextRequest takes one when s_isBusy is false;
 * its Perform method normally fills m_needToHandle and sets m_handleComplete. HandleNext works on
 * the head of that list: a coroutine starts the engine operation and reports progress, while the
 * engine's event reaches OnSceneLoaded or OnSceneUnloaded, which removes the head and calls
 * HandleNext again. An empty list runs m_handleComplete, which clears the busy flag, calls back
 * and takes the next request.
 */
using System.Collections;
using Engine.Objects;
using Engine.Scenes;

namespace VModules.SceneLoader;

/// <summary>
/// Loads and unloads scenes additively, one request at a time. A request expands into an ordered
/// list of scene actions from the settings' before- and after-lists; the actions run one after the
/// other while the loader reports per-scene and overall progress. Requests made while it is busy
/// wait in a queue, and every finished request starts the next one.
/// </summary>
public sealed class SceneLoader : Component
{
    public enum Status { Loading = 0, Loaded = 1, Unloading = 2, Unloaded = 3 }

    public readonly struct State
    {
        public readonly Status status;
        /// <summary>
        /// Runs from 0 to 100, not 0 to 1; a scene in state Unloaded carries 0.
        /// </summary>
        public readonly float progressPercent;

        public State(Status status, float progressPercent)
        {
            this.status = status;
            this.progressPercent = progressPercent;
        }

        /// <summary>
        /// The invariant culture keeps the decimal point the same on every machine, as in "Loading:
        /// 37.5%".
        /// </summary>
        public override string ToString() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}: {1}%", status, progressPercent);
    }

    public readonly struct SceneAction
    {
        public enum Type { Load = 0, Unload = 1 }

        public readonly string sceneName;
        public readonly Type type;

        public SceneAction(string sceneName, Type type)
        {
            this.sceneName = sceneName;
            this.type = type;
        }

        public override string ToString() => type + " " + sceneName;
    }

    public interface IRequest
    {
    }

    public sealed class RequestLoadScene : IRequest
    {
        public string scene = string.Empty;
        public Action? loadingCallback;
        /// <summary>
        /// Kept in m_unloadCallbacks until the loader next unloads this scene, whichever request
        /// causes that.
        /// </summary>
        public Action? unloadingCallback;
        public bool reloadIfExists;
    }

    public sealed class RequestUnloadScene : IRequest
    {
        public string scene = string.Empty;
        /// <summary>
        /// Unlike the callback of the same name in a load request, this one runs when the whole
        /// request ends, so after the scenes of the after-lists have been handled too.
        /// </summary>
        public Action? unloadingCallback;
    }

    public sealed class RequestUnloadGroup : IRequest
    {
        public string groupId = string.Empty;
        public Action? callback;
    }

    public sealed class RequestUnloadAll : IRequest
    {
        public List<string> preserveList = new();
        public Action? callback;
    }

    public const string ObjectName = "SceneLoader";
    public const string MissingSettingsError = "Cannot find SceneLoader Settings file. Please click on menu Vanto/SceneLoader/Setup!";

    private static SceneLoader? s_instance;
    /// <summary>
    /// Static, so it can outlast the component that set it; CreateInstance and OnDestroy both reset
    /// it, and isBusy also checks that the instance is alive.
    /// </summary>
    private static bool s_isBusy;

    private readonly Queue<IRequest> m_requests = new();
    /// <summary>
    /// The value is null for a scene without a settings entry; the key alone marks the scene as
    /// loaded.
    /// </summary>
    private readonly OrderedDictionary<string, SceneLoadInfo?> m_loadedScenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, State> m_scenesState = new(StringComparer.Ordinal);
    /// <summary>
    /// Callbacks by scene name, because several load requests may each leave one for the same
    /// scene.
    /// </summary>
    private readonly Dictionary<string, List<Action>> m_unloadCallbacks = new(StringComparer.Ordinal);
    /// <summary>
    /// The head is the action in progress. It stays in the list until it is reported done or
    /// refused, and the percent formulas count on that.
    /// </summary>
    private readonly LinkedList<SceneAction> m_needToHandle = new();
    /// <summary>
    /// Scenes made active after loading, latest last, so that unloading one can hand the active
    /// role back to the one before it.
    /// </summary>
    private readonly LinkedList<string> m_activeScenes = new();
    /// <summary>
    /// Length of m_needToHandle when the request started. It stays fixed while the list shrinks,
    /// which makes it the divisor for overall progress.
    /// </summary>
    private int m_generalNeedToHandleCount;
    private Action? m_handleComplete;
    private SceneLoaderSettings? m_sceneConfig;
    private bool m_subscribed;

    /// <summary>
    /// Arguments are the scene name, the scene's own percent and the overall percent of the
    /// request.
    /// </summary>
    public static event Action<string, float, float>? OnSceneLoadProgressUpdate;
    /// <summary>
    /// Raised for each scene action that finishes, dependencies included, whereas OnLoadingComplete
    /// waits for the whole request and names only the requested scene. The initial load is the
    /// exception: it announces every scene on its list.
    /// </summary>
    public static event Action<string>? OnLoadingPartComplete;
    public static event Action<string>? OnLoadingComplete;
    public static event Action<float>? OnGeneralSceneLoadProgressUpdate;
    public static event Action<string, float, float>? OnSceneUnloadProgressUpdate;
    public static event Action<string>? OnUnloadingPartComplete;
    public static event Action<string>? OnUnloadingComplete;
    public static event Action<float>? OnGeneralSceneUnloadProgressUpdate;

    /// <summary>True while a request, or the initial load of the scenes' requirements, is carried out.</summary>
    public static bool isBusy => s_isBusy && s_instance is { IsDestroyed: false };

    public static SceneLoader Instance
    {
        get
        {
            CreateInstance();
            return s_instance!;
        }
    }

    /// <summary>Makes the persistent loader once; later calls do nothing while it lives.</summary>
    public static void CreateInstance() => CreateInstance(SceneLoaderSettings.Load);

    internal static void CreateInstance(Func<SceneLoaderSettings?> loadSettings)
    {
        if (s_instance is { IsDestroyed: false }) return;
        // A loader torn down with its world leaves nothing busy behind.
        s_isBusy = false;
        var go = new GameObject(ObjectName);
        // Assigned before Init runs, because Init can raise events at once, and a listener that
        // reads Instance must find this loader instead of making a second one.
        s_instance = go.AddComponent<SceneLoader>();
        GameObject.DontDestroyOnLoad(go);
        s_instance.Init(loadSettings);
    }

    public static void LoadScene(string scene, Action? loadingCallback = null, Action? unloadingCallback = null,
        bool reloadIfExists = false, bool unloadOthers = false)
    {
        var loader = Instance;
        loader.m_requests.Enqueue(new RequestLoadScene
        {
            scene = scene,
            loadingCallback = loadingCallback,
            unloadingCallback = unloadingCallback,
            reloadIfExists = reloadIfExists,
        });
        // Both requests are queued before either starts, so a request made from a callback of the
        // load cannot slip in between them.
        if (unloadOthers) loader.m_requests.Enqueue(new RequestUnloadAll { preserveList = new List<string> { scene } });
        loader.PerformNextRequest();
    }

    public static void UnloadScene(string scene, Action? callback = null) =>
        Submit(new RequestUnloadScene { scene = scene, unloadingCallback = callback });

    public static void UnloadGroup(string groupId, Action? callback = null) =>
        Submit(new RequestUnloadGroup { groupId = groupId, callback = callback });

    public static void UnloadAll(List<string>? preserveList = null, Action? callback = null) =>
        Submit(new RequestUnloadAll { preserveList = preserveList ?? new List<string>(), callback = callback });

    /// <summary>
    /// A name the loader has no state for reads as Unloaded at 0 percent. Asking also creates the
    /// loader if there is none yet.
    /// </summary>
    public static State GetSceneState(string sceneName) =>
        Instance.m_scenesState.TryGetValue(sceneName, out var state) ? state : new State(Status.Unloaded, 0f);

    public static State GetSceneState(Scene scene) => GetSceneState(scene.Name);

    public static SceneLoadInfo? GetSceneLoadInfo(string sceneName) => Instance.m_sceneConfig?.GetSceneLoadInfo(sceneName);

    /// <summary>Scenes the loader counts as loaded, in the order it learnt of them.</summary>
    internal static IReadOnlyList<string> LoadedSceneNames => Instance.m_loadedScenes.Keys.ToList();

    private static void Submit(IRequest request)
    {
        var loader = Instance;
        loader.m_requests.Enqueue(request);
        loader.PerformNextRequest();
    }

    private void Init(Func<SceneLoaderSettings?> loadSettings)
    {
        // A loader that already has its settings must not subscribe to the engine events a second
        // time, or each scene would be reported twice.
        if (m_sceneConfig != null) return;
        m_sceneConfig = loadSettings();
        if (m_sceneConfig == null)
        {
            SceneLoaderDebug.LogError(MissingSettingsError);
            return;
        }
        // Fills the name lookup from the serialized list; GetSceneLoadInfo finds nothing until
        // this has run.
        m_sceneConfig.UpdateSceneInfoDictionaries();
        // Subscribed before the initial requirements are loaded, since a successful load is
        // finished only through these handlers.
        SceneManager.SceneLoaded += HandleEngineSceneLoaded;
        SceneManager.SceneUnloaded += HandleEngineSceneUnloaded;
        m_subscribed = true;
        // Made before the first scene is in, the loader counts it as there, as it is by the time its
        // requirements come; scenes made at run time (the untitled stand-in among them) are nobody's requirements.
        foreach (var scene in SceneManager.PresentSceneNames)
            m_loadedScenes[scene] = m_sceneConfig.GetSceneLoadInfo(scene);
        LoadRequirementsForInitialScenes();
    }

    /// <summary>
    /// The engine events are static, so a destroyed loader must detach itself or it would go on
    /// being called. The busy flag is cleared only by the current instance, so an old loader that
    /// dies late cannot mark its successor idle.
    /// </summary>
    protected override void OnDestroy()
    {
        if (m_subscribed)
        {
            SceneManager.SceneLoaded -= HandleEngineSceneLoaded;
            SceneManager.SceneUnloaded -= HandleEngineSceneUnloaded;
            m_subscribed = false;
        }
        if (s_instance == this) s_isBusy = false;
    }

    private void HandleEngineSceneLoaded(Scene scene, LoadSceneMode mode) => OnSceneLoaded(scene.Name);

    private void HandleEngineSceneUnloaded(Scene scene) => OnSceneUnloaded(scene.Name);

    /// <summary>
    /// Scenes already present go on the list along with their requirements. They need no engine
    /// load, and HandleNext passes them straight to OnSceneLoaded, which gives them their Loaded
    /// state and, if the settings ask for it, makes them active.
    /// </summary>
    private void LoadRequirementsForInitialScenes()
    {
        s_isBusy = true;
        m_needToHandle.Clear();
        m_generalNeedToHandleCount = 0;
        foreach (var scene in m_loadedScenes.Keys.ToList()) ExpandLoadDependencies(scene);
        RemoveRepeats();
        // The names are copied now because m_needToHandle is empty by the time the completion
        // announces them.
        var names = m_needToHandle.Select(a => a.sceneName).ToList();
        m_generalNeedToHandleCount = m_needToHandle.Count;
        SetCompletion(() => { foreach (var name in names) Guarded(() => OnLoadingComplete?.Invoke(name)); }, null);
        HandleNext();
    }

    /// <summary>
    /// Depth-first, so each scene's own requirements surround it. With A listing B before and C
    /// after, and B listing D before, the result is D, B, A, C. The lists must not lead back to a
    /// scene being expanded, as the recursion ends only where the lists do.
    /// </summary>
    private void ExpandLoadDependencies(string scene)
    {
        var info = m_sceneConfig?.GetSceneLoadInfo(scene);
        if (info != null) foreach (var before in info.loadBeforeCurrent) ExpandLoadDependencies(before);
        m_needToHandle.AddLast(new SceneAction(scene, SceneAction.Type.Load));
        if (info != null) foreach (var after in info.loadAfterCurrent) ExpandLoadDependencies(after);
    }

    /// <summary>
    /// Follows only the after-lists, with the scene itself first; scenes from the before-lists stay
    /// loaded, as others may need them too.
    /// </summary>
    private void ExpandUnloadDependencies(string scene)
    {
        m_needToHandle.AddLast(new SceneAction(scene, SceneAction.Type.Unload));
        var info = m_sceneConfig?.GetSceneLoadInfo(scene);
        if (info != null) foreach (var after in info.loadAfterCurrent) ExpandUnloadDependencies(after);
    }

    /// <summary>
    /// Keeps the first occurrence of each name, so a shared requirement stays ahead of the first
    /// scene that needs it: D, B, A, D becomes D, B, A. Load and unload actions are not told apart,
    /// which works because one request makes only one type.
    /// </summary>
    private void RemoveRepeats()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var node = m_needToHandle.First; node != null;)
        {
            // Read before the removal, since a removed node no longer has a Next.
            var next = node.Next;
            if (!seen.Add(node.Value.sceneName)) m_needToHandle.Remove(node);
            node = next;
        }
    }

    private void PerformNextRequest()
    {
        // Safe to call at any time: it does nothing while a request is running, and the completion
        // of that request calls it again.
        if (s_isBusy || m_requests.Count == 0) return;
        switch (m_requests.Dequeue())
        {
            case RequestLoadScene load: PerformLoad(load); break;
            case RequestUnloadScene unload: PerformUnload(unload); break;
            case RequestUnloadGroup group: PerformUnloadGroup(group); break;
            case RequestUnloadAll all: PerformUnloadAll(all); break;
            case var other:
                SceneLoaderDebug.LogError("Invalid type of request: " + other.GetType());
                PerformNextRequest();
                break;
        }
    }

    private void PerformLoad(RequestLoadScene request)
    {
        // Stored before the branches, so a scene that is already loaded receives the callback for
        // its next unload as well.
        if (request.unloadingCallback != null) AddUnloadCallback(request.scene, request.unloadingCallback);

        if (!m_loadedScenes.ContainsKey(request.scene))
        {
            s_isBusy = true;
            SetCompletion(() => OnLoadingComplete?.Invoke(request.scene), request.loadingCallback);
            m_needToHandle.Clear();
            ExpandLoadDependencies(request.scene);
            StartActions();
        }
        else if (request.reloadIfExists)
        {
            var loadingCallback = request.loadingCallback;
            // A reload is split into two requests. The unload joins the back of the queue, behind
            // requests already waiting, and its completion asks for the load. That load also
            // queues an unload of the other scenes that are neither persistent nor preserved. The
            // unload callback is passed as null because it was stored above.
            UnloadScene(request.scene, () => LoadScene(request.scene, loadingCallback, null, reloadIfExists: true, unloadOthers: true));
        }
        else
        {
            // Nothing to load: the caller is called back at once, without OnLoadingComplete. The
            // loader is idle here, so a request made in the callback can start immediately.
            Guarded(request.loadingCallback);
            PerformNextRequest();
        }
    }

    private void PerformUnload(RequestUnloadScene request)
    {
        s_isBusy = true;
        // Set before StartActions, because actions on scenes that are not loaded finish without
        // waiting and can reach the completion within that call.
        SetCompletion(() => OnUnloadingComplete?.Invoke(request.scene), request.unloadingCallback);
        m_needToHandle.Clear();
        ExpandUnloadDependencies(request.scene);
        StartActions();
    }

    /// <summary>
    /// Takes exactly the loaded scenes of the group: after-lists are not followed and isPersistent
    /// is not consulted. When no scene matches, the request still completes and calls back, with
    /// nothing announced.
    /// </summary>
    private void PerformUnloadGroup(RequestUnloadGroup request)
    {
        s_isBusy = true;
        m_needToHandle.Clear();
        var names = new List<string>();
        foreach (var (scene, info) in m_loadedScenes)
        {
            if (info == null || info.groupId != request.groupId) continue;
            m_needToHandle.AddLast(new SceneAction(scene, SceneAction.Type.Unload));
            names.Add(scene);
        }
        CompleteUnloadingWith(names, request.callback);
    }

    private void PerformUnloadAll(RequestUnloadAll request)
    {
        s_isBusy = true;
        m_needToHandle.Clear();
        var preserved = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in request.preserveList)
        {
            if (!m_loadedScenes.TryGetValue(name, out var info)) continue;
            preserved.Add(name);
            if (info == null) continue;
            // Only the direct lists of a preserved scene are kept. If A lists B and B lists D,
            // preserving A keeps A and B, while D stays only if it is persistent or named itself.
            preserved.UnionWith(info.loadAfterCurrent);
            preserved.UnionWith(info.loadBeforeCurrent);
        }
        var names = new List<string>();
        foreach (var (scene, info) in m_loadedScenes)
        {
            // A scene without an entry is not known to be persistent, so it goes like any other.
            if (info is { isPersistent: true } || preserved.Contains(scene)) continue;
            m_needToHandle.AddLast(new SceneAction(scene, SceneAction.Type.Unload));
            names.Add(scene);
        }
        CompleteUnloadingWith(names, request.callback);
    }

    private void CompleteUnloadingWith(List<string> names, Action? callback)
    {
        SetCompletion(() => { foreach (var name in names) Guarded(() => OnUnloadingComplete?.Invoke(name)); }, callback);
        StartActions();
    }

    private void StartActions()
    {
        RemoveRepeats();
        m_generalNeedToHandleCount = m_needToHandle.Count;
        HandleNext();
    }

    /// <summary>
    /// What ends the current request: the loader becomes idle, announces the completion, calls the
    /// caller back and starts the next queued request, whichever kind of request it was.
    /// </summary>
    private void SetCompletion(Action announce, Action? callback)
    {
        m_handleComplete = () =>
        {
            // The flag and the completion are cleared before any callback runs, because a callback
            // may start the next request at once; clearing them afterwards would wipe that
            // request's own state.
            s_isBusy = false;
            m_handleComplete = null;
            Guarded(announce);
            Guarded(callback);
            // Does nothing if a callback above has already started a request.
            PerformNextRequest();
        };
    }

    /// <summary>A callback or listener that throws is logged; the loader goes on with its requests.</summary>
    private static void Guarded(Action? call)
    {
        if (call == null) return;
        try { call(); }
        catch (Exception ex) { Engine.Platform.Log.Exception(ex); }
    }

    private void AddUnloadCallback(string scene, Action callback)
    {
        if (!m_unloadCallbacks.TryGetValue(scene, out var list)) m_unloadCallbacks[scene] = list = new List<Action>();
        list.Add(callback);
    }

    private void HandleNext()
    {
        if (m_needToHandle.First is not { } head)
        {
            m_handleComplete?.Invoke();
            return;
        }
        var action = head.Value;
        if (action.type == SceneAction.Type.Unload)
        {
            // A scene that is not loaded counts as unloaded at once, and its events and callbacks
            // still fire; the load branch below treats a scene already loaded in the same way.
            if (m_loadedScenes.ContainsKey(action.sceneName)) StartCoroutine(UnloadSceneRoutine(action.sceneName));
            else OnSceneUnloaded(action.sceneName);
        }
        else
        {
            if (m_loadedScenes.ContainsKey(action.sceneName)) OnSceneLoaded(action.sceneName);
            else StartCoroutine(LoadSceneRoutine(action.sceneName));
        }
    }

    /// <summary>Overall percent at the start of the head action.</summary>
    private float StartPercent()
    {
        int n = m_generalNeedToHandleCount;
        // With 4 actions and 3 left, one is done: 100 / 4 * (4 - 3) = 25. There is at least one
        // action whenever this runs, so n is not zero.
        return 100f / n * (n - m_needToHandle.Count);
    }

    /// <summary>Overall percent once the head action is done (the last action gives 100).</summary>
    private float DonePercent()
    {
        int n = m_generalNeedToHandleCount;
        return 100f / n + 100f / n * (n - m_needToHandle.Count);
    }

    private IEnumerator LoadSceneRoutine(string scene)
    {
        // Both values are read once, since the head may be removed by the engine's notification
        // while this coroutine is still waiting.
        float start = StartPercent();
        int n = m_generalNeedToHandleCount;
        m_scenesState[scene] = new State(Status.Loading, 0f);
        var operation = SceneManager.LoadSceneAsync(scene, LoadSceneMode.Additive);
        while (!operation.IsDone)
        {
            ReportLoadProgress(scene, operation.Progress, start, n);
            yield return null;
        }
        // A load the engine refused never sends its notification; the action is dropped so the
        // requests behind it still run.
        if (operation.Error != null && IsHead(scene, SceneAction.Type.Load))
        {
            SceneLoaderDebug.LogError("Scene '" + scene + "' could not be loaded: " + operation.Error.Message);
            // Handled here: read, the task's exception no longer reaches the log a second time whenever the collector finds the task.
            _ = operation.Task.Exception;
            m_scenesState[scene] = new State(Status.Unloaded, 0f);
            // No part-complete event is raised and the scene is not counted as loaded, but the
            // request still reaches its completion, so its loading callback runs even after a
            // refused load.
            m_needToHandle.RemoveFirst();
            HandleNext();
        }
    }

    private void ReportLoadProgress(string scene, float fraction, float start, int n)
    {
        // A full fraction is left to OnSceneLoaded, which reports 100 once the scene is really in.
        // Otherwise the scene's share is added to the start: at 0.5 as the second of 4 actions, 25
        // + 50 / 4 = 37.5 overall.
        if (fraction == 1f) return;
        float percent = fraction * 100f;
        m_scenesState[scene] = new State(Status.Loading, percent);
        Guarded(() => OnSceneLoadProgressUpdate?.Invoke(scene, percent, start + percent / n));
        Guarded(() => OnGeneralSceneLoadProgressUpdate?.Invoke(start + percent / n));
    }

    private bool IsHead(string scene, SceneAction.Type type) =>
        m_needToHandle.First is { } head && head.Value.sceneName == scene && head.Value.type == type;

    private void OnSceneLoaded(string scene)
    {
        // Notifications for scenes other than the head come from loads this loader is not waiting
        // for, and must not advance the list.
        if (m_needToHandle.First is not { } head || head.Value.sceneName != scene) return;

        var info = m_sceneConfig?.GetSceneLoadInfo(scene);
        if (info is { setActiveAfterLoading: true })
        {
            m_activeScenes.AddLast(scene);
            var engineScene = SceneManager.GetSceneByName(scene);
            if (engineScene != null && SceneManager.ActiveScene != engineScene) SceneManager.SetActiveScene(engineScene);
        }

        // Computed before the head is removed, because the formula counts it as still present.
        // With 4 actions and 3 left it gives 50; after the removal it would give 75.
        float overall = DonePercent();
        m_needToHandle.RemoveFirst();
        Guarded(() => OnSceneLoadProgressUpdate?.Invoke(scene, 100f, overall));
        Guarded(() => OnGeneralSceneLoadProgressUpdate?.Invoke(overall));
        Guarded(() => OnLoadingPartComplete?.Invoke(scene));

        // Recorded after the events, so a listener that calls GetSceneState from them does not yet
        // see Loaded.
        m_loadedScenes[scene] = info;
        m_scenesState[scene] = new State(Status.Loaded, 100f);
        HandleNext();
    }

    private IEnumerator UnloadSceneRoutine(string scene)
    {
        // The active role moves to the previous scene in the history before the engine starts to
        // unload this one.
        var last = m_activeScenes.FindLast(scene);
        if (last != null) m_activeScenes.Remove(last);
        if (m_activeScenes.Last is { } nowActive && SceneManager.GetSceneByName(nowActive.Value) is { } activeScene)
            SceneManager.SetActiveScene(activeScene);

        float start = StartPercent();
        int n = m_generalNeedToHandleCount;
        m_scenesState[scene] = new State(Status.Unloading, 0f);
        var operation = SceneManager.UnloadSceneAsync(scene);
        while (!operation.IsDone)
        {
            if (operation.Progress != 1f)
            {
                float percent = operation.Progress * 100f;
                m_scenesState[scene] = new State(Status.Unloading, percent);
                Guarded(() => OnSceneUnloadProgressUpdate?.Invoke(scene, percent, start + percent / n));
                Guarded(() => OnGeneralSceneUnloadProgressUpdate?.Invoke(start + percent / n));
            }
            yield return null;
        }
        // The engine had no such scene (someone else unloaded it): it is gone all the same.
        if (operation.Error != null) OnSceneUnloaded(scene);
    }

    private void OnSceneUnloaded(string scene)
    {
        if (m_needToHandle.First is not { } head || head.Value.sceneName != scene) return;

        float overall = DonePercent();
        m_needToHandle.RemoveFirst();
        Guarded(() => OnSceneUnloadProgressUpdate?.Invoke(scene, 100f, overall));
        Guarded(() => OnGeneralSceneUnloadProgressUpdate?.Invoke(overall));
        Guarded(() => OnUnloadingPartComplete?.Invoke(scene));

        m_loadedScenes.Remove(scene);
        m_scenesState[scene] = new State(Status.Unloaded, 0f);
        // The list leaves the dictionary before its callbacks run, so each runs once, and one
        // added meanwhile waits for the next unload. The loader is still busy here, so requests
        // made by these callbacks are queued.
        if (m_unloadCallbacks.Remove(scene, out var callbacks))
            foreach (var callback in callbacks) Guarded(callback);
        HandleNext();
    }
}
