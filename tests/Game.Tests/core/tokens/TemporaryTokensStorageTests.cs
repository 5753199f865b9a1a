/*
 * Checks a storage that keeps one datum per key and hands out disposable tokens on it, while data
 * without tokens go by timer, by trimming or by removal. Each test builds its storage through
 * Storage, disposes tokens to make data idle, and moves time only by calling Update. The data
 * write held, idle and dropped entries into one shared journal, which still tells what happened to
 * a datum after it has left the storage. xUnit makes a new instance of the class for each test
 * case, so the journal starts empty.
 */
using Tokens;

namespace Game.Tests.Core.Tokens;

public class TemporaryTokensStorageTests
{
    private readonly List<string> m_journal = new();
    private readonly Factories m_factories;

    public TemporaryTokensStorageTests() => m_factories = new Factories(m_journal);

    private TemporaryTokensStorage<DatumToken, string, Datum> Storage(float shortTerm, float longTerm, int capacity, bool immediate = false) =>
        new(m_factories, new TemporaryTokensStorageConfig { shortTermTimer = shortTerm, longTermTimer = longTerm, shortExpiredDataCapacity = capacity, allowImmediateClear = immediate });

    private Datum Make(string name) => new(name, m_journal);

    [Fact]
    public void Tokens_share_one_datum_per_key_and_the_hold_callbacks_bracket_them()
    {
        var storage = Storage(5, 60, 1);
        Assert.False(storage.TryGetValue("k", out var none, out var noData));
        Assert.Null(none);
        Assert.Null(noData);
        Assert.Empty(storage);

        // Add gives the first token and TryGetValue below makes another on the same datum, so the
        // datum turns idle only after both are disposed.
        var first = storage.Add("k", Make("k"));
        Assert.True(storage.TryGetValue("k", out var second, out var data));
        Assert.Equal("k", data!.name);
        Assert.Throws<ArgumentException>(() => storage.Add("k", Make("again")));
        Assert.True(storage.hasActiveTokens);

        first.Dispose();
        Assert.True(storage.hasActiveTokens);
        second!.Dispose();
        Assert.False(storage.hasActiveTokens);
        Assert.Equal(new[] { "held k", "idle k" }, m_journal);
        // Losing its last token does not drop the datum: no Update has run, so it is still stored.
        Assert.Single(storage);
    }

    [Fact]
    public void Short_expiry_keeps_the_least_idle_data_within_the_capacity_counting_live_ones()
    {
        var storage = Storage(5, 60, 3);
        var live = storage.Add("live", Make("live"));
        foreach (var name in new[] { "a", "b", "c", "d" })
        {
            storage.Add(name, Make(name)).Dispose();
            // Staggers the idle times by a second each. The oldest reaches 4 s here, under the 5 s
            // short timeout, so nothing expires inside the loop.
            storage.Update(1);
        }
        // Idle: a 4 s, b 3 s, c 2 s, d 1 s; 5 more seconds puts all four past the short timeout.
        storage.Update(5);
        // The capacity of 3 counts the live datum, which leaves two places for the four expired
        // ones: c and d, idle for 7 s and 6 s, stay while a and b, at 9 s and 8 s, go.
        Assert.Equal(new[] { "c", "d", "live" }, storage.Select(d => d.name).Order());
        Assert.Contains("dropped a", m_journal);
        Assert.Contains("dropped b", m_journal);

        // Takes c and d to 67 s and 66 s, past the long timeout of 60 s, where the capacity no
        // longer saves them.
        storage.Update(60);
        Assert.Equal(new[] { "live" }, storage.Select(d => d.name));
        live.Dispose();
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void With_both_timers_at_zero_the_immediate_clear_flag_decides_when_the_datum_goes(bool allowImmediateClear, bool droppedAtOnce)
    {
        var storage = Storage(0, 0, 0, allowImmediateClear);
        storage.Add("k", Make("k")).Dispose();
        Assert.Equal(droppedAtOnce, m_journal.Contains("dropped k"));
        // Without the flag the datum outlives its last token until the next Update, however short
        // the step.
        storage.Update(0.1f);
        Assert.Contains("dropped k", m_journal);
        Assert.Empty(storage);
    }

    /// <summary>
    /// Released in the order b, a, c (a was added first, so neither the order of adding nor of the keys
    /// may decide); "held" keeps a token. The trim drops the least recently released first and never
    /// touches held data, even when the capacity asks for fewer than are held.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { "a", "b", "c", "held" })]
    [InlineData(3, new[] { "a", "c", "held" })]
    [InlineData(2, new[] { "c", "held" })]
    [InlineData(1, new[] { "held" })]
    [InlineData(0, new[] { "held" })]
    public void Trimming_drops_the_least_recently_released_first_and_never_held_data(int capacity, string[] kept)
    {
        // The capacity of 10 and the absence of any Update keep the timers out of it, so only
        // TrimIdle can drop data.
        var storage = Storage(5, 60, 10);
        var a = storage.Add("a", Make("a"));
        var held = storage.Add("held", Make("held"));
        var b = storage.Add("b", Make("b"));
        var c = storage.Add("c", Make("c"));
        b.Dispose();
        a.Dispose();
        c.Dispose();

        // Held data count towards the capacity: 3 with four stored drops one, b. At 1 and 0 the
        // result is the same, since only the held datum is left.
        storage.TrimIdle(capacity);

        Assert.Equal(kept, storage.Select(d => d.name).Order());
        foreach (var name in new[] { "a", "b", "c" })
            Assert.Equal(!kept.Contains(name), m_journal.Contains("dropped " + name));
        Assert.True(storage.hasActiveTokens);
        held.Dispose();
    }

    [Fact]
    public void Remove_and_Clear_dispose_the_tokens_and_each_datum_once()
    {
        var storage = Storage(5, 60, 0);
        var datum = Make("a");
        var a1 = storage.Add("a", datum);
        storage.TryGetValue("a", out var a2, out _);
        var b = storage.Add("b", Make("b"));
        // Removing a key disposes both tokens still out on it; the second call finds no such key
        // and returns false.
        Assert.True(storage.Remove("a"));
        Assert.False(storage.Remove("a"));
        Assert.True(a1.isDisposed && a2!.isDisposed);
        Assert.True(storage.hasActiveTokens);
        storage.Clear();
        Assert.True(b.isDisposed);
        Assert.False(storage.hasActiveTokens);
        // A token that Remove has already disposed can be disposed again without disposing its
        // datum a second time.
        a1.Dispose();
        Assert.Equal(1, datum.disposed);
        // Removal goes straight to dropping the datum and skips the idle callback.
        Assert.DoesNotContain("idle a", m_journal);
    }

    [Fact]
    public void A_token_without_a_release_callback_is_disposed_from_the_start()
    {
        var token = new DatumToken(Make("x"), null!);
        Assert.True(token.isDisposed);
        token.Dispose();
    }
}
