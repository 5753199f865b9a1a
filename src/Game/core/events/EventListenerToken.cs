/*
 * Ties a group of event subscriptions to one owner. Add wraps each delegate in a Listener, whose
 * constructor subscribes it at once, and returns the token so calls can be chained. StopListen or
 * Dispose unsubscribes what the list holds and empties it, so Add can start a new group
 * afterwards.
 */
namespace VEventManager;

/// <summary>
/// Holds one owner's subscriptions to the event manager so they can all be dropped at once. The
/// token can be used again after it was disposed.
/// </summary>
public class EventListenerToken : IDisposable
{
    /// <summary>
    /// Without a type parameter, so that listeners for different event types fit in one list.
    /// </summary>
    public interface IListener
    {
        void StopListen(EventManager eventManager);
    }

    public class Listener<T> : IListener where T : GameEvent
    {
        private EventManager.EventDelegate<T>? m_eventDelegate;
        private readonly bool m_isActive;

        public Listener(EventManager eventManager, EventManager.EventDelegate<T>? eventDelegate)
        {
            // A null delegate subscribes nothing, yet the token still lists this entry; StopListen
            // then returns early.
            m_isActive = eventDelegate != null;
            if (eventDelegate == null) return;
            m_eventDelegate = eventDelegate;
            eventManager.AddListener(eventDelegate);
        }

        public virtual void StopListen(EventManager eventManager)
        {
            if (!m_isActive || m_eventDelegate == null) return;
            eventManager.RemoveListener(m_eventDelegate);
            // Clearing the delegate turns a second call into a no-op.
            m_eventDelegate = null;
        }
    }

    private readonly EventManager m_eventManager;
    private readonly List<IListener> m_listeners = new();

    public EventListenerToken() => m_eventManager = EventManager.Instance;

    public EventListenerToken Add<T>(EventManager.EventDelegate<T>? listener) where T : GameEvent
    {
        m_listeners.Add(new Listener<T>(m_eventManager, listener));
        return this;
    }

    public void StopListen()
    {
        foreach (var listener in m_listeners) listener.StopListen(m_eventManager);
        m_listeners.Clear();
    }

    public virtual void Dispose()
    {
        StopListen();
        GC.SuppressFinalize(this);
    }
}
