/*
 * Checks how the pool lends data under disposable tokens and when it lets idle data go. The
 * factories write to a shared journal when a datum is held, becomes idle or is dropped, and the
 * tests compare that journal. Disposing a token makes its datum idle; a later request for the same
 * key reuses it, or updates age it until a timeout drops it.
 */
using Tokens;

namespace Game.Tests.Core.Tokens;

public class TemporaryTokensPoolTests
{
    /// <summary>
    /// Entries read as key#number, where the number tells apart the data made for a key.
    /// </summary>
    private readonly List<string> m_journal = new();
    private readonly Factories m_factories;

    public TemporaryTokensPoolTests() => m_factories = new Factories(m_journal);

    private TemporaryTokensPool<DatumToken, int, Datum> Pool(float shortTerm, float longTerm, int capacity) =>
        new(m_factories, m_factories, new TemporaryTokensStorageConfig { shortTermTimer = shortTerm, longTermTimer = longTerm, shortExpiredDataCapacity = capacity });

    [Fact]
    public void An_idle_datum_is_handed_out_again_oldest_first_with_a_new_token()
    {
        var pool = Pool(5, 60, 2);
        pool.Get(7, out var t1, out var d1);
        pool.Get(7, out var t2, out var d2);
        // The second datum is released first, so it has been idle longest and is the first to be
        // lent again.
        t2.Dispose();
        t1.Dispose();
        pool.Get(7, out var t3, out var d3);
        Assert.Same(d2, d3);
        Assert.NotSame(t2, t3);
        Assert.Equal(2, m_factories.made);

        // The old token no longer controls the datum, which is now lent under t3. Disposing it
        // twice must not make that datum idle, and the journal has no extra entry.
        t2.Dispose();
        Assert.False(t3.isDisposed);
        pool.Get(7, out _, out var d4);
        Assert.Same(d1, d4);
        Assert.Equal(new[] { "held 7#0", "held 7#1", "idle 7#1", "idle 7#0", "held 7#1", "held 7#0" }, m_journal);
    }

    [Fact]
    public void Idle_data_beyond_the_capacity_go_at_the_short_timeout_and_the_rest_at_the_long_one()
    {
        var pool = Pool(5, 60, 2);
        var tokens = Enumerable.Range(0, 3).Select(i => { pool.Get(1, out var t, out _); return t; }).ToList();
        foreach (var t in tokens) { t.Dispose(); pool.Update(1); }
        // Idle times are now 3, 2 and 1 seconds, oldest first.
        pool.Update(1.5f);
        Assert.DoesNotContain(m_journal, e => e.StartsWith("dropped", StringComparison.Ordinal));
        // The oldest reaches exactly 5 seconds while three are idle against a capacity of 2, so it
        // goes. The other two fit the capacity and outlive the short timeout.
        pool.Update(0.5f);
        Assert.Equal(new[] { "dropped 1#0" }, m_journal.Where(e => e.StartsWith("dropped", StringComparison.Ordinal)));
        pool.Update(10);
        Assert.Single(m_journal, e => e.StartsWith("dropped", StringComparison.Ordinal));
        // The idle times become 60 and 59, so just one reaches the long timeout; the next second
        // takes the other.
        pool.Update(46);
        Assert.Equal(2, m_journal.Count(e => e.StartsWith("dropped", StringComparison.Ordinal)));
        pool.Update(1);
        Assert.Equal(new[] { "dropped 1#0", "dropped 1#1", "dropped 1#2" }, m_journal.Where(e => e.StartsWith("dropped", StringComparison.Ordinal)));
    }

    [Fact]
    public void Clear_drops_held_and_idle_data_once_and_disposes_live_tokens()
    {
        var pool = Pool(5, 60, 0);
        pool.Get(1, out var held, out var heldData);
        pool.Get(2, out var idle, out var idleData);
        idle.Dispose();
        pool.Clear();
        Assert.True(held.isDisposed);
        Assert.Equal(1, heldData.disposed);
        Assert.Equal(1, idleData.disposed);
        // The cache's own disposal of the token did not put the datum back as idle.
        Assert.DoesNotContain("idle 1#0", m_journal);
        // Neither a late disposal by the holder nor an update past the long timeout may dispose of
        // the datum a second time.
        held.Dispose();
        pool.Update(100);
        Assert.Equal(1, heldData.disposed);
    }
}
