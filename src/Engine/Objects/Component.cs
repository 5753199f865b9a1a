using System.Collections;
using Engine.Loop;

namespace Engine.Objects;

/// <summary>
/// Behaviour attached to a game object. The loop calls Awake, OnEnable, Start, FixedUpdate, Update,
/// LateUpdate, OnDisable and OnDestroy, in that order and only while the object is active in its
/// hierarchy and the component enabled.
/// </summary>
public abstract class Component
{
    private GameObject? m_gameObject;
    private bool m_enabled = true;
    private bool m_awoken;
    private bool m_onEnableCalled;
    internal bool Started;
    internal bool Registered;
    internal int LoopIndex = -1;
    private List<FrameRoutine>? m_routines;

    public GameObject GameObject => m_gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public bool IsDestroyed { get; private set; }

    public bool Enabled
    {
        get => m_enabled;
        set
        {
            if (m_enabled == value || IsDestroyed) return;
            m_enabled = value;
            if (value) TryEnable(); else TryDisable();
        }
    }

    public bool IsActiveAndEnabled => !IsDestroyed && m_enabled && m_gameObject is { ActiveInHierarchy: true };

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    /// <summary>Overridden by components that take part in the per-frame phases, so the loop skips the rest.</summary>
    protected internal virtual bool WantsLoop => true;

    internal void Attach(GameObject go) => m_gameObject = go;

    internal void OnAdded()
    {
        if (GameObject.ActiveInHierarchy) OnObjectActivated();
    }

    internal void OnObjectActivated()
    {
        if (IsDestroyed) return;
        if (!m_awoken)
        {
            m_awoken = true;
            Guard(Phase.Awake);
            if (IsDestroyed || !GameObject.ActiveInHierarchy) return;
        }
        TryEnable();
    }

    internal void OnObjectDeactivated()
    {
        if (m_onEnableCalled) DisableCore();
        StopAllCoroutines();
    }

    private void TryEnable()
    {
        if (!m_awoken || m_onEnableCalled || !IsActiveAndEnabled) return;
        m_onEnableCalled = true;
        GameLoop.Current?.Register(this);
        Guard(Phase.OnEnable);
    }

    private void TryDisable()
    {
        if (m_onEnableCalled) DisableCore();
    }

    private void DisableCore()
    {
        m_onEnableCalled = false;
        GameLoop.Current?.Unregister(this);
        Guard(Phase.OnDisable);
    }

    internal void RunStart()
    {
        if (Started) return;
        Started = true;
        Guard(Phase.Start);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        if (m_onEnableCalled) DisableCore();
        StopAllCoroutines();
        IsDestroyed = true;
        if (m_awoken) Guard(Phase.OnDestroy);
        m_gameObject?.RemoveComponent(this);
    }

    private enum Phase { Awake, OnEnable, OnDisable, Start, OnDestroy }

    // By name, not by a delegate: a delegate made for every call allocated on each component added,
    // enabled, disabled or destroyed, as cut parts' joints are many times a fight.
    private void Guard(Phase phase)
    {
        try
        {
            switch (phase)
            {
                case Phase.Awake: Awake(); break;
                case Phase.OnEnable: OnEnable(); break;
                case Phase.OnDisable: OnDisable(); break;
                case Phase.Start: Start(); break;
                case Phase.OnDestroy: OnDestroy(); break;
            }
        }
        catch (Exception ex) { Platform.Log.Exception(ex, this); }
    }

    // ---- frame routines ----

    /// <summary>Runs a routine that yields null (next frame), a <see cref="YieldInstruction"/> or a nested routine.</summary>
    public FrameRoutine StartCoroutine(IEnumerator routine)
    {
        if (!IsActiveAndEnabled) throw new InvalidOperationException($"Coroutine cannot start: '{m_gameObject?.Name}' is inactive.");
        var loop = GameLoop.Current ?? throw new InvalidOperationException("No game loop is running.");
        var r = new FrameRoutine(this, routine);
        (m_routines ??= new()).Add(r);
        loop.Routines.Start(r);
        return r;
    }

    public void StopCoroutine(FrameRoutine? routine)
    {
        if (routine == null) return;
        routine.Stop();
        m_routines?.Remove(routine);
    }

    public void StopAllCoroutines()
    {
        if (m_routines == null) return;
        foreach (var r in m_routines) r.Stop();
        m_routines.Clear();
    }

    internal void RoutineEnded(FrameRoutine r) => m_routines?.Remove(r);

    public override string ToString() => $"{(m_gameObject?.Name ?? "?")} ({GetType().Name})";
}
