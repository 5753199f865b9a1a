namespace VEventManager;

/// <summary>
/// The dispatch table shared by the global event manager and the typed buses: per exact event type,
/// an immutable multicast delegate of wrappers (oldest first), and per typed listener the wrapper made
/// for it. Delegate equality (same method on the same target) is what makes a re-add a no-op.
/// </summary>
internal sealed class TypeKeyedListeners<TUntyped> where TUntyped : Delegate
{
    public readonly Dictionary<Type, TUntyped> m_delegates = new();
    public readonly Dictionary<Delegate, TUntyped> m_delegateLookup = new();

    public void Add(Type eventType, Delegate listener, Func<TUntyped> makeWrapper)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (m_delegateLookup.ContainsKey(listener)) return;
        var wrapper = makeWrapper();
        m_delegateLookup[listener] = wrapper;
        m_delegates[eventType] = m_delegates.TryGetValue(eventType, out var combined)
            ? (TUntyped)Delegate.Combine(combined, wrapper)
            : wrapper;
    }

    public void Remove(Type eventType, Delegate? listener)
    {
        if (listener == null || !m_delegateLookup.TryGetValue(listener, out var wrapper)) return;
        if (m_delegates.TryGetValue(eventType, out var combined))
        {
            // Delegate.Remove takes out the last occurrence and yields null when nothing is left.
            var rest = (TUntyped?)Delegate.Remove(combined, wrapper);
            if (rest != null) m_delegates[eventType] = rest;
            else m_delegates.Remove(eventType);
        }
        m_delegateLookup.Remove(listener);
    }

    /// <summary>The listeners of the event's exact run-time type as they stand now; null when none.</summary>
    public TUntyped? Find(object evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        return m_delegates.TryGetValue(evt.GetType(), out var combined) ? combined : null;
    }
}
