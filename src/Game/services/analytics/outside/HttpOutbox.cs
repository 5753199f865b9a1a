using System.Text.Json;
using Engine.Loop;
using Engine.Platform;

namespace VModules.Analytics;

/// <summary>
/// The events one service is still owed, kept in the key-value store until the service has taken
/// them. A post runs off the frame and at most one is out at a time; its events leave the outbox
/// only when the service answered with success, so a failed, slow or interrupted post loses
/// nothing (it is tried again later, after a pause). Nothing is posted before the legal terms are
/// accepted. The outbox is bounded: past its capacity the oldest waiting event is dropped, with a warning.
/// </summary>
public sealed class HttpOutbox
{
    public const int DefaultCapacity = 1000;
    public const float RetryDelaySeconds = 30f;
    public const float PostTimeoutSeconds = 10f;

    private readonly string m_name;
    private readonly string m_storeKey;
    private readonly int m_batchSize;
    private readonly int m_capacity;
    private readonly Func<IReadOnlyList<string>, HttpRequestMessage> m_buildRequest;
    private readonly List<string> m_pending = new();
    private int m_inFlight;
    private double m_retryAt = double.NegativeInfinity;
    private bool m_flushRequested;
    private bool m_wasAccepted;
    private int m_sentCount;
    private int m_failedCount;

    /// <param name="name">The service's name in logs.</param>
    /// <param name="storeKey">Where the waiting events are kept.</param>
    /// <param name="batchSize">Most events in one post; a full batch is posted without waiting for a flush.</param>
    /// <param name="buildRequest">The request for a batch of event payloads (JSON texts).</param>
    public HttpOutbox(string name, string storeKey, int batchSize, Func<IReadOnlyList<string>, HttpRequestMessage> buildRequest, int capacity = DefaultCapacity)
    {
        m_name = name;
        m_storeKey = storeKey;
        m_batchSize = Math.Max(1, batchSize);
        m_capacity = Math.Max(1, capacity);
        m_buildRequest = buildRequest;
        Load();
    }

    public int pendingCount => m_pending.Count;
    public int sentCount => m_sentCount;
    public int failedCount => m_failedCount;
    public bool isPosting => m_inFlight > 0;

    /// <summary>Raised on the main thread after a post the service took, with the number of events it carried.</summary>
    public event Action<int>? Posted;

    public void Add(string payload)
    {
        if (m_pending.Count >= m_capacity)
        {
            // Events out in a post stay; the oldest one still waiting makes room.
            if (m_inFlight < m_pending.Count) m_pending.RemoveAt(m_inFlight);
            else return;
            AnalyticsDebug.LogWarning($"{m_name}: the outbox is full ({m_capacity}); the oldest waiting event was dropped.");
        }
        m_pending.Add(payload);
        Store();
    }

    /// <summary>Asks for everything waiting to be posted at the next chance.</summary>
    public void Flush()
    {
        m_flushRequested = true;
        Tick();
    }

    /// <summary>Called every frame: starts a post when one is due and allowed.</summary>
    public void Tick()
    {
        bool accepted = AnalyticsConsent.termsAccepted;
        // What was held for the answer goes out as soon as the terms are accepted.
        if (accepted && !m_wasAccepted) m_flushRequested = true;
        m_wasAccepted = accepted;
        if (m_inFlight > 0 || m_pending.Count == 0 || !accepted) return;
        if (Time.RealtimeSinceStartup < m_retryAt) return;
        if (!m_flushRequested && m_pending.Count < m_batchSize) return;
        int count = Math.Min(m_batchSize, m_pending.Count);
        var batch = m_pending.GetRange(0, count);
        m_inFlight = count;
        if (m_pending.Count <= count) m_flushRequested = false;
        _ = Post(batch);
    }

    private async Task Post(List<string> batch)
    {
        bool ok = false;
        string outcome;
        try
        {
            using var request = m_buildRequest(batch);
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(PostTimeoutSeconds));
            // The answer is awaited off the frame; the continuation comes back to the main thread.
            using var response = await Http.Client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token);
            ok = response.IsSuccessStatusCode;
            outcome = "status " + (int)response.StatusCode;
        }
        catch (OperationCanceledException)
        {
            outcome = "timed out";
        }
        catch (Exception ex)
        {
            // Whatever went wrong, the events stay for the next try. Messages can quote the address;
            // the kind of failure is enough.
            outcome = ex.GetType().Name;
        }
        Finish(batch.Count, ok, outcome);
    }

    private void Finish(int count, bool ok, string outcome)
    {
        m_inFlight = 0;
        if (ok)
        {
            m_pending.RemoveRange(0, Math.Min(count, m_pending.Count));
            m_sentCount += count;
            Store();
            AnalyticsDebug.Log($"{m_name}: {count} event(s) posted ({outcome})");
            Posted?.Invoke(count);
            return;
        }
        m_failedCount++;
        m_retryAt = Time.RealtimeSinceStartup + RetryDelaySeconds;
        m_flushRequested = true;
        AnalyticsDebug.LogWarning($"{m_name}: posting {count} event(s) failed ({outcome}); they stay and are tried again in {RetryDelaySeconds:0} s");
    }

    private void Load()
    {
        string text = KeyValueStore.Default.GetString(m_storeKey);
        if (text.Length == 0) return;
        try
        {
            var stored = JsonSerializer.Deserialize<List<string?>>(text);
            if (stored != null) m_pending.AddRange(stored.Where(s => !string.IsNullOrEmpty(s)).Select(s => s!).TakeLast(m_capacity));
        }
        catch (JsonException)
        {
            AnalyticsDebug.LogError($"{m_name}: the stored outbox is damaged; starting an empty one.");
        }
    }

    private void Store()
    {
        var store = KeyValueStore.Default;
        store.SetString(m_storeKey, JsonSerializer.Serialize(m_pending));
        store.Save();
    }
}
