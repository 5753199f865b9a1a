/*
 * Hands out data under tokens and takes each datum back when its token is disposed. Get pairs a
 * datum with a token whose release callback moves the container from its key's held map to its
 * idle queue, so a container sits in one of the two. Idle time grows only through Update, which
 * must be called regularly for expired data to be disposed. Clear disposes held and idle data
 * alike.
 */
namespace Tokens;

/// <summary>
/// Several interchangeable data per key, each held by at most one token. A released datum waits in
/// its key's queue and is handed out again, oldest idle first, before any new one is made.
/// </summary>
public class TemporaryTokensPool<CustomToken, Key, Data>
    where CustomToken : Token
    where Key : notnull
    where Data : ITemporaryData
{
    private sealed class DataContainer(Data data)
    {
        public readonly Data data = data;
        /// <summary>
        /// Null while the container is idle or being cleared; OnTokenReleased reads null as nothing
        /// left to release.
        /// </summary>
        public Token? token;
        public float timeWithoutToken;
    }

    private sealed class DataContainers
    {
        public readonly Queue<DataContainer> containersWithoutToken = new();
        /// <summary>
        /// Compares tokens by reference, so a token type that overrides equality cannot make two
        /// held data collide.
        /// </summary>
        public readonly Dictionary<Token, DataContainer> containersWithToken = new(ReferenceEqualityComparer.Instance);
    }

    private readonly ITokenFactory<CustomToken, Data> m_tokenFactory;
    private readonly IDataFactory<Data, Key> m_dataFactory;
    private TemporaryTokensStorageConfig m_config;
    private readonly Dictionary<Key, DataContainers> m_containers = new();

    public TemporaryTokensPool(ITokenFactory<CustomToken, Data> tokenFactory, IDataFactory<Data, Key> dataFactory, TemporaryTokensStorageConfig config)
    {
        m_tokenFactory = tokenFactory;
        m_dataFactory = dataFactory;
        m_config = config;
    }

    /// <summary>
    /// The new limits first apply at the next Update; data already idle keep their accumulated
    /// time.
    /// </summary>
    public void UpdateConfig(TemporaryTokensStorageConfig config) => m_config = config;

    public void Get(Key key, out CustomToken token, out Data data)
    {
        if (!m_containers.TryGetValue(key, out var containers))
        {
            containers = new DataContainers();
            m_containers[key] = containers;
        }
        var container = containers.containersWithoutToken.Count == 0
            ? new DataContainer(m_dataFactory.Create(key))
            : containers.containersWithoutToken.Dequeue();
        data = container.data;
        container.timeWithoutToken = 0;
        token = CreateToken(container, containers);
    }

    private CustomToken CreateToken(DataContainer container, DataContainers containers)
    {
        // The callback captures the container and its key's group, so a release needs no key
        // lookup.
        var token = m_tokenFactory.Create(container.data, t => OnTokenReleased(t, container, containers));
        container.token = token;
        container.data.OnCreateTokens();
        containers.containersWithToken[token] = container;
        return token;
    }

    private static void OnTokenReleased(Token token, DataContainer container, DataContainers containers)
    {
        if (container.token == null) return;
        container.data.OnRemoveTokens();
        container.timeWithoutToken = 0;
        containers.containersWithToken.Remove(token);
        // Joining at the tail with time zero keeps the queue ordered by idle time, longest first,
        // which Update relies on.
        containers.containersWithoutToken.Enqueue(container);
        container.token = null;
    }

    public void Update(float dt)
    {
        foreach (var containers in m_containers.Values)
        {
            var queue = containers.containersWithoutToken;
            foreach (var idle in queue) idle.timeWithoutToken += dt;
            if (queue.Count == 0) continue;
            // Held data count towards the capacity although only idle ones can be dropped.
            int count = queue.Count + containers.containersWithToken.Count;
            while (queue.Count > 0)
            {
                float t = queue.Peek().timeWithoutToken;
                if (t < m_config.shortTermTimer) break;
                // With timers 5 and 60, capacity 2, one held and two idle for 10: count 3 drops
                // the head, then count 2 keeps the other until 60.
                if (t < m_config.longTermTimer && count <= m_config.shortExpiredDataCapacity) break;
                ClearContainer(queue.Dequeue());
                count--;
            }
        }
    }

    public void Clear()
    {
        foreach (var containers in m_containers.Values)
        {
            foreach (var held in containers.containersWithToken.Values.ToArray()) ClearContainer(held);
            // Emptied by hand, because the release callbacks return early once ClearContainer has
            // nulled the token.
            containers.containersWithToken.Clear();
            while (containers.containersWithoutToken.Count > 0) ClearContainer(containers.containersWithoutToken.Dequeue());
        }
        m_containers.Clear();
    }

    private static void ClearContainer(DataContainer container)
    {
        // The field is cleared first so that the token's own release finds nothing to do.
        var token = container.token;
        container.token = null;
        token?.Dispose();
        container.data.Dispose();
    }
}
