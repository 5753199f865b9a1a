using Engine.Objects;
using Engine.Serialization;
using Engine.UI;
using Game.App.Managers;

namespace Canvases;

/// <summary>Anything that registers a canvas with the canvas manager.</summary>
public interface ICanvasHolder
{
    Canvas canvas { get; }
    bool canvasEnabled { get; set; }
}

/// <summary>A canvas known to the canvas manager; it announces its own visibility changes.</summary>
public abstract class CanvasCameraHolder : Component, ICanvasHolder
{
    public UIEvent<bool> onCanvasVisibilityChange = new();
    public UIEvent onCanvasHidden = new();
    public UIEvent onCanvasShown = new();
    [SerializeField] internal Canvas? m_canvas;

    public virtual Canvas canvas => m_canvas ??= GameObject.GetComponent<Canvas>()!;

    public virtual bool canvasEnabled
    {
        get => canvas.Enabled && canvas.GameObject.ActiveInHierarchy;
        set
        {
            if (canvas.Enabled == value) return;
            canvas.Enabled = value;
            onCanvasVisibilityChange.Invoke(value);
            if (value) onCanvasShown.Invoke();
            else onCanvasHidden.Invoke();
        }
    }

    protected override void OnDestroy()
    {
        // The manager may already be gone when the whole world is torn down; none is made for this.
        CanvasManager.current?.Unregister(this);
    }
}

/// <summary>Registers the canvas on its object before its first frame, optionally above all others.</summary>
public sealed class CanvasCameraFinder : CanvasCameraHolder
{
    [SerializeField] internal bool m_showOnTheTop;

    public bool showOnTheTop { get => m_showOnTheTop; set => m_showOnTheTop = value; }

    protected override void Start() => ManagersLocator.Get<CanvasManager>().Register(this, m_showOnTheTop);
}

/// <summary>The holder added at run time for one canvas of a <see cref="MultupleCanvasCameraFinder"/>.</summary>
public sealed class CanvasCameraUnregister : CanvasCameraHolder
{
    public void Init(Canvas canvas) => m_canvas = canvas;
}

/// <summary>Registers several canvases at once, each through a holder of its own.</summary>
public sealed class MultupleCanvasCameraFinder : Component
{
    [SerializeField] internal List<Canvas> m_canvases = new();
    [SerializeField] internal bool m_showOnTheTop;

    public List<Canvas> canvases => m_canvases;
    public bool showOnTheTop { get => m_showOnTheTop; set => m_showOnTheTop = value; }

    protected override void Start()
    {
        var manager = ManagersLocator.Get<CanvasManager>();
        foreach (var canvas in m_canvases)
        {
            var holder = canvas.GameObject.AddComponent<CanvasCameraUnregister>();
            holder.Init(canvas);
            manager.Register(holder, m_showOnTheTop);
        }
    }
}
