using Engine.Objects;
using VEventManager;
using VModules.ObjectManager;

namespace Game.App.Managers;

/// <summary>
/// A long-lived service of the game: one persistent instance per type, made from its registered
/// template on the first request (<see cref="ManagersLocator.Get{T}"/> or a <see cref="LazyManagers"/>
/// getter) and kept for the whole run.
/// </summary>
/// <remarks>
/// A new manager derives from <see cref="IndependentManager"/> (ready when made) or from
/// <see cref="DependentManager"/> (initialised once the configuration and the profile are loaded),
/// and is registered in <see cref="ManagersLocator"/>: a template field named after it, its
/// <c>Register</c> line at its place in <c>RegisterTemplates</c>, its template name in
/// assets/ManagersLocator.json, and, where it has one, its getter in <see cref="LazyManagers"/>.
/// Its subscriptions go through <see cref="m_eventsToken"/>, which the base disposes.
/// </remarks>
public abstract class Manager : Component, IUniqueInstance
{
    protected EventManager m_eventManager = null!;
    protected EventListenerToken m_eventsToken = null!;
    protected LazyManagers m_managers = null!;

    void IUniqueInstance.OnCreated() => OnCreated();

    protected virtual void OnCreated()
    {
        GameObject.DontDestroyOnLoad(GameObject);
        m_eventManager = EventManager.Instance;
        m_eventsToken = new EventListenerToken();
        m_managers = new LazyManagers();
    }

    /// <summary>The end of the manager's life; derived managers release what they hold here.</summary>
    protected virtual void OnDestroyed() => m_eventsToken?.Dispose();

    protected sealed override void OnDestroy() => OnDestroyed();

    public abstract bool initialized { get; }

    public abstract void TryInitialize();

    protected abstract void OnInitialize();
}

/// <summary>A manager that needs nothing loaded: it initialises as it is made.</summary>
public abstract class IndependentManager : Manager
{
    public sealed override bool initialized => true;

    public sealed override void TryInitialize()
    {
    }

    protected override void OnCreated()
    {
        base.OnCreated();
        OnInitialize();
    }

    protected override void OnInitialize()
    {
    }
}

/// <summary>
/// A manager that needs the configuration and the profile. The dependencies manager initialises it
/// once both are loaded, clears it when the configuration loads again, and initialises it anew; a
/// request before then fails with <see cref="NotResolvedDependencyException"/>.
/// </summary>
public abstract class DependentManager : Manager
{
    public sealed class CircularDependencyException(string message) : Exception(message);

    public sealed class NotResolvedDependencyException(string message) : Exception(message);

    private bool m_initialized;
    private bool m_processing;

    public sealed override bool initialized => m_initialized;

    protected abstract void OnClearManager();

    protected override void OnCreated()
    {
        base.OnCreated();
        m_managers.dependencies.Register(this);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (m_managers?.cachedDependencies is { IsDestroyed: false } dependencies) dependencies.Unregister(this);
    }

    public sealed override void TryInitialize()
    {
        if (m_initialized) return;
        string name = GetType().Name;
        if (m_processing) throw new CircularDependencyException("Circular initialization in manager '" + name + "'");
        var dependencies = m_managers.dependencies;
        if (!dependencies.configLoaded || !dependencies.profileLoaded)
            throw new NotResolvedDependencyException("Trying to initialize the manager '" + name + "' before loading the dependencies");

        // Initialised from the start, so a request from inside the initialisation gets this manager back.
        m_initialized = true;
        m_processing = true;
        try
        {
            OnInitialize();
        }
        finally
        {
            m_processing = false;
        }
    }

    public void ClearManager()
    {
        if (!m_initialized) return;
        if (m_processing) throw new CircularDependencyException("Circular clearing in manager '" + GetType().Name + "'");
        m_processing = true;
        try
        {
            m_eventsToken.StopListen();
            OnClearManager();
            m_initialized = false;
        }
        finally
        {
            m_processing = false;
        }
    }
}
