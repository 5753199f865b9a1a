/*
 * Lets one object publish events to typed listeners, with separate interfaces for subscribing and
 * for raising. A subscription is filed under its event type, and Raise looks up the delegate for
 * the event and invokes it. GetToken gives a listener an EventBusToken that records what it adds,
 * so one Dispose call ends those subscriptions together.
 */
using VEventManager;

namespace EventBuses;

public static class Helper<BaseEvent> where BaseEvent : class
{
    public delegate void EventDelegate<T>(T e) where T : BaseEvent;
}

/// <summary>The face of a bus given to listeners.</summary>
public interface IReadOnlyEventBus<BaseEvent> where BaseEvent : class
{
    EventBusToken<BaseEvent> GetToken();
    void AddListener<T>(Helper<BaseEvent>.EventDelegate<T> listener) where T : BaseEvent;
    void RemoveListener<T>(Helper<BaseEvent>.EventDelegate<T> listener) where T : BaseEvent;
}

/// <summary>The face of a bus kept by the raiser.</summary>
public interface IWriteOnlyEventBus<BaseEvent> where BaseEvent : class
{
    void Raise(BaseEvent evt);
}

/// <summary>
/// An event bus owned by one object over one family of events, with the dispatch rules of the
/// global event manager: exact run-time type, order of subscription, re-adding ignored.
/// </summary>
public class EventBus<BaseEvent> : IReadOnlyEventBus<BaseEvent>, IWriteOnlyEventBus<BaseEvent> where BaseEvent : class
{
    public delegate void EventDelegate(BaseEvent e);

    private readonly TypeKeyedListeners<EventDelegate> m_listeners = new();

    /// <summary>
    /// Each call makes a new token that tracks just the subscriptions added through it; listeners
    /// added directly on the bus must be removed directly.
    /// </summary>
    public virtual EventBusToken<BaseEvent> GetToken() => new(this);

    /// <summary>
    /// The listener takes T while the stored delegate takes the base event, so a wrapper casts
    /// between them. The original listener is passed along as well, because RemoveListener is given
    /// that one and not the wrapper.
    /// </summary>
    public virtual void AddListener<T>(Helper<BaseEvent>.EventDelegate<T> listener) where T : BaseEvent =>
        m_listeners.Add(typeof(T), listener, () => e => listener((T)e));

    public virtual void RemoveListener<T>(Helper<BaseEvent>.EventDelegate<T> listener) where T : BaseEvent =>
        m_listeners.Remove(typeof(T), listener);

    /// <summary>
    /// With no delegate found for the event, raising does nothing.
    /// </summary>
    public virtual void Raise(BaseEvent evt) => m_listeners.Find(evt)?.Invoke(evt);
}

public interface IEventBusToken<BaseEvent> where BaseEvent : class
{
    EventBusToken<BaseEvent> Add<T>(Helper<BaseEvent>.EventDelegate<T> listener) where T : BaseEvent;
}

/// <summary>A listener's subscriptions on one bus, dropped together by <see cref="Dispose"/>.</summary>
public class EventBusToken<BaseEvent> : IEventBusToken<BaseEvent>, IDisposable where BaseEvent : class
{
    public interface IListener
    {
        void StopListen(IReadOnlyEventBus<BaseEvent> eventBus);
    }

    /// <summary>
    /// Keeps the event type T of one subscription, so the token can hold listeners of different
    /// types in one list and still remove each with its proper type.
    /// </summary>
    public class Listener<T> : IListener where T : BaseEvent
    {
        private Helper<BaseEvent>.EventDelegate<T>? m_eventDelegate;
        private readonly bool m_isActive;

        public Listener(IReadOnlyEventBus<BaseEvent> eventBus, Helper<BaseEvent>.EventDelegate<T>? eventDelegate)
        {
            // A null listener is accepted: nothing is subscribed and StopListen later does
            // nothing.
            m_isActive = eventDelegate != null;
            if (eventDelegate == null) return;
            m_eventDelegate = eventDelegate;
            eventBus.AddListener(eventDelegate);
        }

        public virtual void StopListen(IReadOnlyEventBus<BaseEvent> eventBus)
        {
            if (!m_isActive || m_eventDelegate == null) return;
            eventBus.RemoveListener(m_eventDelegate);
            // Forgetting the delegate makes a second StopListen do nothing and releases the
            // listener's target.
            m_eventDelegate = null;
        }
    }

    private readonly IReadOnlyEventBus<BaseEvent> m_eventBus;
    private readonly List<IListener> m_listeners = new();

    public EventBusToken(IReadOnlyEventBus<BaseEvent> eventBus) => m_eventBus = eventBus;

    /// <summary>
    /// Subscribes at once and returns this same token, so calls can be chained.
    /// </summary>
    public virtual EventBusToken<BaseEvent> Add<T>(Helper<BaseEvent>.EventDelegate<T> listener) where T : BaseEvent
    {
        m_listeners.Add(new Listener<T>(m_eventBus, listener));
        return this;
    }

    /// <summary>
    /// The owner must call this, since the token has no finalizer and dropping it leaves its
    /// listeners on the bus. The list is emptied, so a second call does nothing, and the token can
    /// take new listeners afterwards.
    /// </summary>
    public virtual void Dispose()
    {
        foreach (var listener in m_listeners) listener.StopListen(m_eventBus);
        m_listeners.Clear();
        GC.SuppressFinalize(this);
    }
}
