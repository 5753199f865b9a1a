namespace VEventManager;

/// <summary>Base of every fact raised on the <see cref="EventManager"/>; the class itself is the key.</summary>
public class GameEvent
{
}

/// <summary>
/// The process-wide type-keyed event manager. Listeners are called at once, in the order they were
/// added, for the exact run-time type of the raised event only (never for its base or derived types).
/// </summary>
public sealed class EventManager
{
    public delegate void EventDelegate<T>(T e) where T : GameEvent;
    public delegate void EventDelegate(GameEvent e);

    private static EventManager? s_instance;
    private readonly TypeKeyedListeners<EventDelegate> m_listeners = new();

    private EventManager()
    {
    }

    public static EventManager Instance => s_instance ??= new EventManager();

    public void AddListener<T>(EventDelegate<T> listener) where T : GameEvent =>
        m_listeners.Add(typeof(T), listener, () => e => listener((T)e));

    public void RemoveListener<T>(EventDelegate<T> listener) where T : GameEvent =>
        m_listeners.Remove(typeof(T), listener);

    /// <summary>Calls the listeners found when the raise begins; one that throws ends the raise.</summary>
    public void Raise(GameEvent evt) => m_listeners.Find(evt)?.Invoke(evt);

    internal int ListenedTypesCount => m_listeners.m_delegates.Count;
}
