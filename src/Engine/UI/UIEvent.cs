namespace Engine.UI;

/// <summary>
/// The event of UI components: listeners are added and removed at run time and called in the order
/// they were added. An invocation calls the listeners present when it began, so a listener may
/// remove itself (or others) while it runs.
/// </summary>
public abstract class UIEventBase<TListener> where TListener : Delegate
{
    private readonly List<TListener> m_listeners = new();
    private TListener[]? m_snapshot;

    public int ListenerCount => m_listeners.Count;

    public void AddListener(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        m_listeners.Add(listener);
        m_snapshot = null;
    }

    /// <summary>Removes the last registration of the listener; nothing happens when it is absent.</summary>
    public void RemoveListener(TListener listener)
    {
        int i = m_listeners.LastIndexOf(listener);
        if (i < 0) return;
        m_listeners.RemoveAt(i);
        m_snapshot = null;
    }

    public void RemoveAllListeners()
    {
        m_listeners.Clear();
        m_snapshot = null;
    }

    protected TListener[] Listeners => m_snapshot ??= m_listeners.ToArray();
}

public class UIEvent : UIEventBase<Action>
{
    public void Invoke()
    {
        foreach (var l in Listeners) l();
    }
}

public class UIEvent<T0> : UIEventBase<Action<T0>>
{
    public void Invoke(T0 arg0)
    {
        foreach (var l in Listeners) l(arg0);
    }
}

public class UIEvent<T0, T1> : UIEventBase<Action<T0, T1>>
{
    public void Invoke(T0 arg0, T1 arg1)
    {
        foreach (var l in Listeners) l(arg0, arg1);
    }
}

public class UIEvent<T0, T1, T2> : UIEventBase<Action<T0, T1, T2>>
{
    public void Invoke(T0 arg0, T1 arg1, T2 arg2)
    {
        foreach (var l in Listeners) l(arg0, arg1, arg2);
    }
}

public class UIEvent<T0, T1, T2, T3> : UIEventBase<Action<T0, T1, T2, T3>>
{
    public void Invoke(T0 arg0, T1 arg1, T2 arg2, T3 arg3)
    {
        foreach (var l in Listeners) l(arg0, arg1, arg2, arg3);
    }
}
