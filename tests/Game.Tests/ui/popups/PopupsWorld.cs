/*
 * Sets up the running game environment that popup tests share. The constructor resets application
 * and localization state, builds a ManagersWorld, announces the loaded configuration and registers
 * the popup templates, in that order. Tests then open popups through Popups, move time on with
 * Frames or Await, and read from CanvasEvents how many canvas state changes were announced.
 * Dispose has to run after each test to take the listener off the shared EventManager.
 */
using Canvases;
using Engine.Loop;
using Engine.Objects;
using Engine.Platform;
using Engine.UI;
using Game.Tests.App.Managers;
using Popups;
using VEventManager;
using VLocalizationSystem;

namespace Game.Tests.UI.Popups;

/// <summary>A running loop with the game's manager templates, the configuration loaded and the standard popup templates.</summary>
internal sealed class PopupsWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    public readonly ManagersWorld Managers;
    public int CanvasEvents;
    private readonly EventManager.EventDelegate<CanvasesStateChanged> m_count;

    public PopupsWorld()
    {
        Application.Reset();
        LocalizationManager.ResetForTests();
        Managers = new ManagersWorld();
        ManagersWorld.RaiseConfigLoaded();
        StandardPopupTemplates.Register();
        // The delegate is kept in a field because Dispose must pass the same instance to
        // RemoveListener; a second lambda would not be equal to it.
        m_count = _ => CanvasEvents++;
        EventManager.Instance.AddListener(m_count);
    }

    public GameLoop Loop => Managers.Loop;
    public CanvasManager Canvases => Game.App.Managers.ManagersLocator.Get<CanvasManager>();
    public PopupsManager Popups => Game.App.Managers.ManagersLocator.Get<PopupsManager>();

    /// <summary>A screen canvas registered with the canvas manager at the given order.</summary>
    public CanvasCameraUnregister Screen(string name, int order = 0, int layer = 5, bool register = true)
    {
        var go = new GameObject(name) { Layer = layer };
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        var holder = go.AddComponent<CanvasCameraUnregister>();
        holder.Init(canvas);
        if (register) Canvases.Register(holder, showOnTop: false);
        return holder;
    }

    public void Frames(int count) => Loop.RunFrames(count, Frame);

    /// <summary>Runs frames until the task ends; fails when it hangs.</summary>
    public T Await<T>(Task<T> task, int maxFrames = 300)
    {
        Assert.True(Loop.RunUntil(() => task.IsCompleted, maxFrames), "the popup never finished");
        // The task has completed by now, so GetResult cannot block the thread that runs the loop,
        // and a failed task rethrows its own exception instead of an AggregateException.
        return task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        EventManager.Instance.RemoveListener(m_count);
        Managers.Dispose();
    }
}
