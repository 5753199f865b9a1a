using Cameras;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Serialization;
using Engine.UI;
using Game.App.Managers;
using VEventManager;

namespace Canvases;

/// <summary>A hold on some canvases: they stay hidden until every hold over them is disposed.</summary>
public interface IToken : IDisposable
{
    bool isDisposed { get; }
}

/// <summary>The topmost visible canvas changed to another canvas.</summary>
public sealed class CanvasesStateChanged : GameEvent
{
}

/// <summary>
/// The registry of the game's canvases in drawing order. Every canvas is put on the UI camera, one
/// that asks for it goes above all others, and canvases are hidden through disposable tokens: a
/// canvas shows again only when the last token holding it is released. Canvases on a service layer
/// are registered but never hidden, never the top, and sort after all others.
/// </summary>
public sealed class CanvasManager : IndependentManager
{
    [SerializeField] internal int m_serviceLayers;
    [SerializeField] internal int m_defaultSortingLayerId;
    private readonly List<ICanvasHolder> m_holders = new();
    private readonly Dictionary<ICanvasHolder, HashSet<InnerToken>> m_tokens = new(ReferenceEqualityComparer.Instance);
    private ICanvasHolder? m_previousTopCanvas;

    private static CanvasManager? s_current;

    /// <summary>The manager when one is alive, without making one.</summary>
    internal static CanvasManager? current => s_current is { IsDestroyed: false } ? s_current : null;

    protected override void OnCreated()
    {
        base.OnCreated();
        s_current = this;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (s_current == this) s_current = null;
    }

    /// <summary>The object layers (a bit each) whose canvases are never hidden; none unless set.</summary>
    public int serviceLayers { get => m_serviceLayers; set => m_serviceLayers = value; }

    public sealed class InnerToken : IToken
    {
        internal readonly ICanvasHolder[] m_hiddenCanvases;
        private Action<InnerToken>? m_onTokenReleased;

        internal InnerToken(ICanvasHolder[] hidden, Action<InnerToken> onReleased)
        {
            m_hiddenCanvases = hidden;
            m_onTokenReleased = onReleased;
        }

        public bool isDisposed => m_onTokenReleased == null;

        public void Dispose()
        {
            var callback = m_onTokenReleased;
            m_onTokenReleased = null;
            callback?.Invoke(this);
        }
    }

    public void Register(ICanvasHolder holder, bool showOnTop)
    {
        InnerRegister(holder, showOnTop);
        if (holder.canvasEnabled) TryRaiseEvent();
    }

    public void Unregister(ICanvasHolder holder)
    {
        m_holders.Remove(holder);
        m_tokens.Remove(holder);
        TryRaiseEvent();
    }

    /// <summary>Hides every available canvas registered now.</summary>
    public IToken HideAll() => AddToken(availableCanvases.ToArray());

    /// <summary>Hides every available canvas registered now but the top one.</summary>
    public IToken HideAllExceptTop()
    {
        var available = availableCanvases.ToList();
        if (available.Count > 0) available.RemoveAt(available.Count - 1);
        return AddToken(available.ToArray());
    }

    public IEnumerable<ICanvasHolder> availableCanvases => m_holders.Where(h => !IsServiceCanvas(h.canvas));

    public ICanvasHolder? topActiveCanvas
    {
        get
        {
            for (int i = m_holders.Count - 1; i >= 0; i--)
            {
                var h = m_holders[i];
                if (!IsServiceCanvas(h.canvas) && h.canvas.Enabled) return h;
            }
            return null;
        }
    }

    public Scene? topActiveScene => topActiveCanvas?.canvas.GameObject.Scene;

    public Canvas? topCanvas
    {
        get
        {
            for (int i = m_holders.Count - 1; i >= 0; i--)
                if (!IsServiceCanvas(m_holders[i].canvas)) return m_holders[i].canvas;
            return null;
        }
    }

    public int topSortingLayerID => topCanvas?.SortingLayerID ?? m_defaultSortingLayerId;
    public int topSortingOrder => topCanvas is { } top ? top.SortingOrder + 1 : 0;
    public bool hasCanvases => m_holders.Count > 0;

    /// <summary>The registered holders in drawing order, service canvases last.</summary>
    public IReadOnlyList<ICanvasHolder> holders => m_holders;

    public bool IsServiceCanvas(Canvas canvas)
    {
        int layer = canvas.GameObject.Layer;
        return layer is >= 0 and < 32 && (m_serviceLayers & (1 << layer)) != 0;
    }

    private void InnerRegister(ICanvasHolder holder, bool showOnTop)
    {
        var canvas = holder.canvas;
        // Without a UI camera (a scene that makes none) the canvas keeps drawing over the screen.
        if (CamerasManager.uiCamera is { } ui)
        {
            canvas.WorldCamera = ui;
            canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        }
        if (m_holders.Contains(holder)) return;
        if (showOnTop && hasCanvases)
        {
            canvas.SortingLayerID = topSortingLayerID;
            canvas.SortingOrder = topSortingOrder;
        }
        m_holders.Add(holder);
        m_tokens[holder] = new HashSet<InnerToken>(ReferenceEqualityComparer.Instance);
        SortCanvases();
    }

    private void SortCanvases()
    {
        // Stable, so canvases equal in every key keep their registration order.
        var sorted = m_holders
            .OrderBy(h => IsServiceCanvas(h.canvas) ? 1 : 0)
            .ThenBy(h => SortingLayer.GetLayerValueFromID(h.canvas.SortingLayerID))
            .ThenBy(h => h.canvas.SortingOrder)
            .ToList();
        m_holders.Clear();
        m_holders.AddRange(sorted);
    }

    private InnerToken AddToken(ICanvasHolder[] snapshot)
    {
        var token = new InnerToken(snapshot, RemoveToken);
        bool changed = false;
        foreach (var holder in snapshot)
        {
            if (!m_tokens.TryGetValue(holder, out var set)) continue;
            set.Add(token);
            if (holder.canvasEnabled)
            {
                holder.canvasEnabled = false;
                changed = true;
            }
        }
        if (changed) TryRaiseEvent();
        return token;
    }

    private void RemoveToken(InnerToken token)
    {
        bool changed = false;
        foreach (var holder in token.m_hiddenCanvases)
        {
            if (!m_tokens.TryGetValue(holder, out var set)) continue;
            set.Remove(token);
            if (set.Count == 0 && !holder.canvasEnabled)
            {
                holder.canvasEnabled = true;
                changed = true;
            }
        }
        if (changed) TryRaiseEvent();
    }

    private void TryRaiseEvent()
    {
        var top = topActiveCanvas;
        if (ReferenceEquals(top, m_previousTopCanvas)) return;
        m_previousTopCanvas = top;
        if (top != null) m_eventManager.Raise(new CanvasesStateChanged());
    }
}
