/*
 * Measures time and allocated bytes per call for two token caches: the storage's Update over 2,000
 * entries, and a get followed by a release on the pool. Run fills the storage, moves its clock
 * past the short timer and hands each operation to Measure, whose batch figures Row turns into a
 * CSV line. The data, token and factory classes do next to nothing, which leaves the caches' own
 * work as the cost.
 */
using System.Diagnostics;
using System.Globalization;
using Tokens;

namespace Bench;

/// <summary>
/// The temporary token caches under a preview renderer's load: the storage's periodic expiry over
/// many idle entries (which must not allocate), and the pool handing out reused data by key.
/// </summary>
public sealed class TokenCachesBenchmark : IBenchmark
{
    public string Name => "token-caches";

    private sealed class Datum : ITemporaryData
    {
        public void OnCreateTokens() { }
        public void OnRemoveTokens() { }
        public void Dispose() { }
    }

    private sealed class DatumToken(Action<Token> release) : Token(release);

    private sealed class Factory : ITokenFactory<DatumToken, Datum>, IDataFactory<Datum, int>
    {
        public DatumToken Create(Datum data, Action<Token> onTokenRelease) => new(onTokenRelease);
        public Datum Create(int key) => new();
    }

    public string Run()
    {
        var csv = new System.Text.StringBuilder("metric,median_ms,p90_ms,allocated_bytes_per_call,samples\n");
        var factory = new Factory();

        // 2000 entries: 200 held, the rest idle and short-expired but kept by the capacity.
        var config = new TemporaryTokensStorageConfig { shortTermTimer = 1, longTermTimer = 1e9f, shortExpiredDataCapacity = 5000 };
        var storage = new TemporaryTokensStorage<DatumToken, int, Datum>(factory, config);
        var held = new List<DatumToken>();
        for (int i = 0; i < 2000; i++)
        {
            var token = storage.Add(i, new Datum());
            if (i < 200) held.Add(token); else token.Dispose();
        }
        // Moves time on by 2, past the short timer of 1, before anything is measured. The 6,200
        // measured and warm-up updates of 0.1 then add about 620, far below the long timer of 1e9,
        // so that timer is not reached.
        storage.Update(2);
        csv.Append(Row("storage_update_2000_entries", Measure(() => storage.Update(0.1f), 200)));

        var pool = new TemporaryTokensPool<DatumToken, int, Datum>(factory, factory, config);
        // The key stays 256 and the token is released at once, so after the first call the pool is
        // asked again for a key whose data has just been let go.
        csv.Append(Row("pool_get_and_release", Measure(() =>
        {
            pool.Get(256, out var token, out _);
            token.Dispose();
        }, 20_000)));
        return csv.ToString();
    }

    /// <summary>
    /// Runs one untimed batch, then 30 timed ones. Each sample is a batch's time divided by its
    /// calls, so the median and p90 describe batch averages and hide a single slow call; the bytes
    /// are averaged over all timed calls.
    /// </summary>
    private static (List<double> Ms, double Bytes) Measure(Action call, int callsPerSample)
    {
        for (int i = 0; i < callsPerSample; i++) call();
        var samples = new List<double>();
        long bytes = 0, calls = 0;
        for (int s = 0; s < 30; s++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < callsPerSample; i++) call();
            samples.Add(BenchRegistry.Ms(Stopwatch.GetTimestamp() - start) / callsPerSample);
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            calls += callsPerSample;
        }
        return (samples, bytes / (double)calls);
    }

    private static string Row(string metric, (List<double> Ms, double Bytes) m)
    {
        var (median, p90) = BenchRegistry.Percentiles(m.Ms);
        return string.Create(CultureInfo.InvariantCulture, $"{metric},{median:0.######},{p90:0.######},{m.Bytes:0.#},{m.Ms.Count}\n");
    }
}
