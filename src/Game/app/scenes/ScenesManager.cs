/*
 * Turns calls to open or close a game scene into requests on SceneLoader's queue. The Open
 * variants and shortcuts all end in the longest Open, which takes a loading token, wraps the
 * caller's callbacks and lets QueueOpen choose the unloads and the load for that scene. The loader
 * carries these out in queue order and runs the wrapped callback, which releases the token before
 * the caller hears of it. Closing goes straight to the loader without an overlay. Apart from the
 * one-time HUD load, the class keeps no state of its own: each opening's state lives in its
 * closures.
 */
using Engine.Objects;
using Engine.Platform;
using Engine.Scenes;
using Game.App.Managers;
using VModules.SceneLoader;

namespace Game.App.Scenes;

/// <summary>
/// Opens and closes the game's scenes by name over the scene loader: each target scene replaces
/// its group, the loading overlay shows (and blocks touches) until the scene is loaded, and the
/// caller can be handed the opened scene's controller. Its only initialisation loads the HUD scene.
/// </summary>
public sealed class ScenesManager : DependentManager
{
    public enum ActionWithBackgroundCanvases
    {
        None = 0,
        DisableCanvas = 1,
    }

    /// <summary>The canvas-hiding handle held while a scene opened with <see cref="ActionWithBackgroundCanvases.DisableCanvas"/> is open.</summary>
    public sealed class CanvasTokenStorage
    {
        /// <summary>
        /// Null until the scene has opened, and again after the close callback has disposed it.
        /// </summary>
        public IDisposable? token;
    }

    public const string GroupGame = "Game";
    public const string GroupMeta = "Meta";
    public const string GroupSupply = "Supply";

    private bool m_wasInitialized;

    protected override void OnInitialize()
    {
        // OnClearManager leaves this flag set, so initialising the same manager again after a
        // clear does not request the HUD a second time.
        if (m_wasInitialized) return;
        m_wasInitialized = true;
        SceneLoader.LoadScene(k.Scenes.HUD_SCENE);
    }

    protected override void OnClearManager()
    {
    }

    public static string activeSceneName => SceneManager.ActiveScene.Name;

    public static void Open(string scene, Action? onOpen, Action? onClose, bool reloadIfExists) =>
        Open(scene, onOpen, onClose, reloadIfExists, ActionWithBackgroundCanvases.None);

    public static void Open(string scene, Action? onOpen, Action? onClose, bool reloadIfExists, ActionWithBackgroundCanvases action)
    {
        // Taken before anything is queued, because an idle loader that already has the scene runs
        // the loading callback before QueueOpen returns.
        var loadingToken = LoadingManager.ShowLoading(touchesIsAvailable: false);
        Action? closeCallback = onClose;
        Action loadingCallback;
        if (action == ActionWithBackgroundCanvases.DisableCanvas)
        {
            // One storage per call, shared by the two closures: the open callback fills it and the
            // close callback empties it.
            var storage = new CanvasTokenStorage();
            loadingCallback = () =>
            {
                // Released first, so an exception in the steps below, which the loader catches and
                // logs, cannot leave the overlay up.
                loadingToken.Release();
                storage.token = HideAllCanvases();
                onOpen?.Invoke();
            };
            closeCallback = () =>
            {
                // The token may still be null if the close callback runs before the open one;
                // setting it to null afterwards prevents a second dispose.
                storage.token?.Dispose();
                storage.token = null;
                onClose?.Invoke();
            };
        }
        else
        {
            loadingCallback = () =>
            {
                loadingToken.Release();
                onOpen?.Invoke();
            };
        }

        try
        {
            // For an unknown scene nothing has been queued, so neither callback will run and the
            // token has to be released here.
            if (!QueueOpen(scene, loadingCallback, closeCallback, reloadIfExists))
            {
                Log.Error("Can't load unexpected scene " + scene);
                loadingToken.Release();
            }
        }
        catch
        {
            // If queueing throws, the loading callback that would release the token may never
            // come, so it is released before the exception goes on to the caller.
            loadingToken.Release();
            throw;
        }
    }

    /// <summary>Queues the group unloads and the load that open a scene; false for a scene the game does not open.</summary>
    private static bool QueueOpen(string scene, Action loadingCallback, Action? closeCallback, bool reloadIfExists)
    {
        switch (scene)
        {
            case k.Scenes.START_SCREEN_SCENE:
                SceneLoader.UnloadGroup(GroupGame);
                SceneLoader.LoadScene(scene, loadingCallback, closeCallback, reloadIfExists);
                // Queued behind the load request, so when the start screen is not loaded yet, the
                // initial scene goes only after it is in.
                SceneLoader.UnloadScene(k.Scenes.INITIAL_SCENE);
                return true;
            case k.Scenes.MAP_SCENE:
            case k.Scenes.WORKSHOP_SCENE:
            case k.Scenes.CASTLE_PICKER_SCENE:
                SceneLoader.UnloadGroup(GroupGame);
                SceneLoader.LoadScene(scene, loadingCallback, closeCallback, reloadIfExists);
                return true;
            case k.Scenes.GAME_SCENE:
            case k.Scenes.RESULT_SCREEN_SCENE:
                SceneLoader.UnloadGroup(GroupMeta);
                // The caller's reloadIfExists is ignored: a game or result scene that is already
                // loaded is always unloaded and loaded afresh, and the loader's reload then clears
                // the other scenes that are neither persistent nor preserved.
                SceneLoader.LoadScene(scene, loadingCallback, closeCallback, reloadIfExists: true);
                return true;
            case k.Scenes.INITIAL_SCENE:
                // Returning to the initial scene clears all three groups first and, as above,
                // forces a reload whatever the caller passed.
                SceneLoader.UnloadGroup(GroupMeta);
                SceneLoader.UnloadGroup(GroupGame);
                SceneLoader.UnloadGroup(GroupSupply);
                SceneLoader.LoadScene(scene, loadingCallback, closeCallback, reloadIfExists: true);
                return true;
            case k.Scenes.REWARDS_SCREEN:
            case k.Scenes.SHOP_SCENE:
                // No group unload is queued for these two, so they open on top of the scenes
                // already there.
                SceneLoader.LoadScene(scene, loadingCallback, closeCallback, reloadIfExists);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Hides every canvas registered before the opened scene's own canvases register.</summary>
    private static IDisposable HideAllCanvases() => ManagersLocator.Get<Canvases.CanvasManager>().HideAll();

    public static void OpenWithController<T>(string scene, Action<T?>? onOpen, Action? onClose, bool reloadIfExists,
        ActionWithBackgroundCanvases action = ActionWithBackgroundCanvases.None) where T : class =>
        Open(scene, WrapControllerAction(scene, onOpen), onClose, reloadIfExists, action);

    /// <summary>A callback that hands <paramref name="callback"/> the first active <typeparamref name="T"/> of the loaded scenes.</summary>
    public static Action WrapControllerAction<T>(string scene, Action<T?>? callback) where T : class => () =>
    {
        // Searches every loaded scene in order and takes the first match; the scene name serves
        // only the error message. The search runs when the callback is invoked, not when it is
        // wrapped. If nothing is found, the callback still runs and receives null, so it has to
        // cope with that.
        T? controller = null;
        foreach (var loaded in SceneManager.LoadedScenes)
        {
            controller = loaded.FindFirst<T>();
            if (controller != null) break;
        }
        if (controller == null) Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Not found controller {0} for scene {1}", typeof(T).Name, scene));
        callback?.Invoke(controller);
    };

    public static void OpenStartScreen(Action? onOpen = null, Action? onClose = null, bool reloadIfExists = false) =>
        Open(k.Scenes.START_SCREEN_SCENE, onOpen, onClose, reloadIfExists);

    public static void OpenMap(Action? onOpen = null, Action? onClose = null, bool reloadIfExists = false) =>
        Open(k.Scenes.MAP_SCENE, onOpen, onClose, reloadIfExists);

    public static void OpenCastlePicker(Action? onOpen = null, Action? onClose = null, bool reloadIfExists = false) =>
        Open(k.Scenes.CASTLE_PICKER_SCENE, onOpen, onClose, reloadIfExists);

    public static void OpenGame(Action? onOpen = null, Action? onClose = null) =>
        Open(k.Scenes.GAME_SCENE, onOpen, onClose, reloadIfExists: true);

    public static void ReloadToInit(Action? onOpen = null, Action? onClose = null) =>
        Open(k.Scenes.INITIAL_SCENE, onOpen, onClose, reloadIfExists: true);

    /// <summary>
    /// The callback runs when the unload request ends, even if the scene was not loaded.
    /// </summary>
    public static void Close(string scene, Action? callback = null) => SceneLoader.UnloadScene(scene, callback);

    public static void CloseCurrent(Component current, Action? callback = null) => CloseCurrent(current.GameObject, callback);

    public static void CloseCurrent(GameObject current, Action? callback = null) => Close(current.Scene.Name, callback);

    public static void CloseCurrent(Component current, string preferredScene, Action? callback = null) =>
        CloseCurrent(current.GameObject, preferredScene, callback);

    /// <summary>Closes the object's scene and opens <paramref name="preferredScene"/> unless it is loaded already.</summary>
    public static void CloseCurrent(GameObject current, string preferredScene, Action? callback = null)
    {
        // The callback belongs to this unload, not to the opening of the preferred scene. The
        // unload is requested first, so it stands ahead of the requests Open adds. Any status but
        // Loaded leads to Open, Loading and Unloading included.
        SceneLoader.UnloadScene(current.Scene.Name, callback);
        if (SceneLoader.GetSceneState(preferredScene).status != SceneLoader.Status.Loaded)
            Open(preferredScene, null, null, reloadIfExists: false);
    }
}
