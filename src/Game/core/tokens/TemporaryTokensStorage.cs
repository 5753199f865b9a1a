using System.Collections;

namespace Tokens;

/// <summary>
/// At most one datum per key, shared by any number of tokens; kept while a token holds it and for
/// the configured idle time after the last one is gone.
/// </summary>
public class TemporaryTokensStorage<CustomToken, Key, Data> : IEnumerable<Data>
    where CustomToken : Token
    where Key : notnull
    where Data : ITemporaryData
{
    private sealed class DataContainer(Data data)
    {
        public readonly Data data = data;
        public HashSet<Token>? tokens = new(ReferenceEqualityComparer.Instance);
        public float timeWithoutTokens;
        // When the last token went, in release order: the smallest is the least recently held.
        public long releasedAt;
    }

    private readonly ITokenFactory<CustomToken, Data> m_tokenFactory;
    private TemporaryTokensStorageConfig m_config;
    private readonly Dictionary<Key, DataContainer> m_containers = new();
    private readonly List<KeyValuePair<Key, DataContainer>> m_keysToRemove = new();
    private readonly List<KeyValuePair<Key, DataContainer>> m_sortedKeysToRemove = new();
    private long m_activeTokensCount;
    private long m_releases;

    private static readonly IComparer<KeyValuePair<Key, DataContainer>> s_byIdleTime =
        Comparer<KeyValuePair<Key, DataContainer>>.Create((a, b) => a.Value.timeWithoutTokens.CompareTo(b.Value.timeWithoutTokens));

    private static readonly IComparer<KeyValuePair<Key, DataContainer>> s_byRelease =
        Comparer<KeyValuePair<Key, DataContainer>>.Create((a, b) => a.Value.releasedAt.CompareTo(b.Value.releasedAt));

    public TemporaryTokensStorage(ITokenFactory<CustomToken, Data> tokenFactory, TemporaryTokensStorageConfig config)
    {
        m_tokenFactory = tokenFactory;
        m_config = config;
    }

    public void UpdateConfig(TemporaryTokensStorageConfig config) => m_config = config;

    public bool hasActiveTokens => m_activeTokensCount > 0;

    /// <summary>How many data are stored, held or idle.</summary>
    public int count => m_containers.Count;

    public bool TryGetValue(Key key, out CustomToken? token, out Data? data)
    {
        if (m_containers.TryGetValue(key, out var container))
        {
            data = container.data;
            token = CreateToken(key, container);
            return true;
        }
        token = null;
        data = default;
        return false;
    }

    /// <summary>Stores a datum under a new key and returns its first token; a key already stored is an error.</summary>
    public CustomToken Add(Key key, Data data)
    {
        var container = new DataContainer(data);
        m_containers.Add(key, container);
        container.timeWithoutTokens = 0;
        return CreateToken(key, container);
    }

    private CustomToken CreateToken(Key key, DataContainer container)
    {
        var token = m_tokenFactory.Create(container.data, t => OnTokenReleased(t, key, container));
        container.tokens!.Add(token);
        m_activeTokensCount++;
        if (container.tokens.Count == 1) container.data.OnCreateTokens();
        return token;
    }

    private void OnTokenReleased(Token token, Key key, DataContainer container)
    {
        m_activeTokensCount--;
        var tokens = container.tokens;
        if (tokens == null) return;
        if (!tokens.Remove(token) || tokens.Count > 0) return;
        container.data.OnRemoveTokens();
        container.timeWithoutTokens = 0;
        container.releasedAt = ++m_releases;
        if (m_config.longTermTimer <= 0 && m_config.shortTermTimer <= 0 && m_config.allowImmediateClear)
        {
            m_containers.Remove(key);
            ClearContainer(container);
        }
    }

    public bool Remove(Key key)
    {
        if (!m_containers.Remove(key, out var container)) return false;
        ClearContainer(container);
        return true;
    }

    public void Clear()
    {
        foreach (var container in m_containers.Values.ToArray()) ClearContainer(container);
        m_containers.Clear();
    }

    public void Update(float dt)
    {
        int active = 0;
        foreach (var entry in m_containers)
        {
            var container = entry.Value;
            if (container.tokens is { Count: > 0 }) { active++; continue; }
            container.timeWithoutTokens += dt;
            if (container.timeWithoutTokens >= m_config.longTermTimer) m_keysToRemove.Add(entry);
            else if (container.timeWithoutTokens >= m_config.shortTermTimer) m_sortedKeysToRemove.Add(entry);
        }

        int keep = Math.Max(0, m_config.shortExpiredDataCapacity - active);
        // Sorting only when something must go keeps the steady state free of allocations.
        if (m_sortedKeysToRemove.Count > keep) m_sortedKeysToRemove.Sort(s_byIdleTime);
        for (int i = keep; i < m_sortedKeysToRemove.Count; i++) RemoveEntry(m_sortedKeysToRemove[i]);
        foreach (var entry in m_keysToRemove) RemoveEntry(entry);

        m_keysToRemove.Clear();
        m_sortedKeysToRemove.Clear();
    }

    /// <summary>
    /// Drops idle data, the one whose last token went longest ago first, until at most
    /// <paramref name="capacity"/> data are stored or none is idle. Held data are never dropped.
    /// </summary>
    public void TrimIdle(int capacity)
    {
        if (m_containers.Count <= capacity) return;
        foreach (var entry in m_containers)
            if (entry.Value.tokens is not { Count: > 0 }) m_sortedKeysToRemove.Add(entry);
        m_sortedKeysToRemove.Sort(s_byRelease);
        int excess = m_containers.Count - Math.Max(0, capacity);
        for (int i = 0; i < m_sortedKeysToRemove.Count && i < excess; i++) RemoveEntry(m_sortedKeysToRemove[i]);
        m_sortedKeysToRemove.Clear();
    }

    private void RemoveEntry(KeyValuePair<Key, DataContainer> entry)
    {
        m_containers.Remove(entry.Key);
        ClearContainer(entry.Value);
    }

    private static void ClearContainer(DataContainer container)
    {
        var tokens = container.tokens;
        container.tokens = null;
        if (tokens != null)
        {
            foreach (var token in tokens.ToArray()) token.Dispose();
            tokens.Clear();
        }
        container.data.Dispose();
    }

    /// <summary>Adds every held data to <paramref name="into"/>: the walk of a frame, without an enumerator object.</summary>
    public void CopyDataTo(List<Data> into)
    {
        foreach (var container in m_containers.Values) into.Add(container.data);
    }

    public virtual IEnumerator<Data> GetEnumerator()
    {
        foreach (var container in m_containers.Values) yield return container.data;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
