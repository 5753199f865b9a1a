/*
 * Checks the shared EventManager, and the EventListenerToken that subscribes to it, by comparing
 * the calls that listeners record with an expected order. Because the manager outlives a test, the
 * tests use separate event classes and take their listeners off again before they end. A new test
 * needs the same care, or its leftovers stay subscribed for the rest of the process.
 */
using VEventManager;

namespace Game.Tests.Core.Events;

public class EventManagerTests
{
    // Each test raises event classes of its own: the manager is one per process.
    private class BaseFact : GameEvent { public int value; }
    private sealed class DerivedFact : BaseFact { }
    private sealed class OrderFact : GameEvent { }
    private sealed class RemoveFact : GameEvent { }
    private sealed class ThrowFact : GameEvent { }
    private sealed class TokenFact : GameEvent { }
    private sealed class OtherTokenFact : GameEvent { }
    private sealed class EntryFact : GameEvent { }

    /// <summary>
    /// xUnit creates a new instance of the class for each test, so this list starts empty even
    /// though the manager does not.
    /// </summary>
    private readonly List<string> m_calls = new();

    /// <summary>
    /// Passing A or B as a method group may create a new delegate each time, but delegates with the
    /// same target and method are equal, so a later RemoveListener can still find the one added.
    /// </summary>
    private void A(OrderFact e) => m_calls.Add("A");
    private void B(OrderFact e) => m_calls.Add("B");

    [Fact]
    public void Listeners_are_called_in_order_of_adding_and_a_readd_keeps_the_first_position()
    {
        var manager = EventManager.Instance;
        manager.AddListener<OrderFact>(A);
        manager.AddListener<OrderFact>(B);
        // A is already first in the list, so this call must neither add a second entry nor move it
        // behind B.
        manager.AddListener<OrderFact>(A);
        manager.Raise(new OrderFact());
        Assert.Equal(new[] { "A", "B" }, m_calls);

        manager.RemoveListener<OrderFact>(A);
        // The second removal finds nothing and must pass quietly. Adding A afterwards puts it at
        // the end, which gives B, A.
        manager.RemoveListener<OrderFact>(A);
        manager.AddListener<OrderFact>(A);
        m_calls.Clear();
        manager.Raise(new OrderFact());
        Assert.Equal(new[] { "B", "A" }, m_calls);

        manager.RemoveListener<OrderFact>(A);
        manager.RemoveListener<OrderFact>(B);
        // The list was not cleared since the previous raise, so the unchanged B, A proves that
        // this raise called nobody.
        manager.Raise(new OrderFact());
        Assert.Equal(new[] { "B", "A" }, m_calls);
    }

    [Fact]
    public void Only_listeners_of_the_exact_run_time_type_are_called()
    {
        var manager = EventManager.Instance;
        var seen = new List<string>();
        // The delegates are kept in variables so that the finally block can remove the very ones
        // that were added.
        EventManager.EventDelegate<BaseFact> onBase = e => seen.Add("base " + e.value);
        EventManager.EventDelegate<DerivedFact> onDerived = e => seen.Add("derived " + e.value);
        manager.AddListener(onBase);
        manager.AddListener(onDerived);
        try
        {
            manager.Raise(new DerivedFact { value = 1 });
            manager.Raise(new BaseFact { value = 2 });
            // Raised through a base-typed reference, the run-time type still decides.
            GameEvent asBase = new DerivedFact { value = 3 };
            manager.Raise(asBase);
            Assert.Equal(new[] { "derived 1", "base 2", "derived 3" }, seen);
        }
        finally
        {
            manager.RemoveListener(onBase);
            manager.RemoveListener(onDerived);
        }
    }

    [Fact]
    public void The_list_called_is_the_one_found_when_the_raise_began()
    {
        var manager = EventManager.Instance;
        var seen = new List<string>();
        // Both variables are declared before the first listener because its lambda captures them;
        // they get their values before the raise runs it.
        EventManager.EventDelegate<RemoveFact>? second = null, late = null;
        EventManager.EventDelegate<RemoveFact> first = _ =>
        {
            seen.Add("first");
            manager.RemoveListener(second!);
            manager.AddListener(late!);
        };
        second = _ => seen.Add("second");
        late = _ => seen.Add("late");
        manager.AddListener(first);
        manager.AddListener(second);

        manager.Raise(new RemoveFact());
        // The first listener removed the second and added the late one during the raise, yet the
        // second still ran and the late one did not.
        Assert.Equal(new[] { "first", "second" }, seen);

        manager.RemoveListener(first);
        seen.Clear();
        manager.Raise(new RemoveFact());
        // The earlier changes now show: the second listener is gone, the first was just removed,
        // and the late one remains, added once.
        Assert.Equal(new[] { "late" }, seen);
        manager.RemoveListener(late);
    }

    [Fact]
    public void A_throwing_listener_ends_the_raise_and_reaches_the_caller()
    {
        var manager = EventManager.Instance;
        var seen = new List<int>();
        EventManager.EventDelegate<ThrowFact> one = _ => seen.Add(1);
        EventManager.EventDelegate<ThrowFact> boom = _ => throw new InvalidOperationException("boom");
        EventManager.EventDelegate<ThrowFact> three = _ => seen.Add(3);
        manager.AddListener(one);
        manager.AddListener(boom);
        manager.AddListener(three);

        Assert.Throws<InvalidOperationException>(() => manager.Raise(new ThrowFact()));
        // The exception stops the loop at the second listener, so 3 is missing; the listener
        // before it has already run.
        Assert.Equal(new[] { 1 }, seen);

        manager.RemoveListener(boom);
        manager.Raise(new ThrowFact());
        // The list keeps the 1 from the failed raise, and the new raise adds 1 and 3 now that the
        // throwing listener is gone.
        Assert.Equal(new[] { 1, 1, 3 }, seen);
        manager.RemoveListener(one);
        manager.RemoveListener(three);

        Assert.Throws<ArgumentNullException>(() => manager.Raise(null!));
    }

    [Fact]
    public void Removing_the_last_listener_drops_the_type_entry()
    {
        var manager = EventManager.Instance;
        // The count spans the whole manager, so the test compares it with its starting value
        // instead of a fixed number.
        int before = manager.ListenedTypesCount;
        EventManager.EventDelegate<EntryFact> listener = _ => { };
        manager.AddListener(listener);
        Assert.Equal(before + 1, manager.ListenedTypesCount);
        manager.RemoveListener(listener);
        Assert.Equal(before, manager.ListenedTypesCount);
    }

    [Fact]
    public void A_token_drops_all_its_subscriptions_at_once_and_can_be_used_again()
    {
        var seen = new List<string>();
        EventManager.EventDelegate<OtherTokenFact> stranger = _ => seen.Add("stranger");
        EventManager.Instance.AddListener(stranger);
        // The null listener at the end of the chain must be accepted without an exception and add
        // no call.
        var token = new EventListenerToken()
            .Add<TokenFact>(_ => seen.Add("one"))
            .Add<TokenFact>(_ => seen.Add("two"))
            .Add<OtherTokenFact>(_ => seen.Add("three"))
            .Add<TokenFact>(null);

        EventManager.Instance.Raise(new TokenFact());
        EventManager.Instance.Raise(new OtherTokenFact());
        // The stranger subscribed before the token did, so it comes ahead of "three" for the same
        // event type.
        Assert.Equal(new[] { "one", "two", "stranger", "three" }, seen);

        token.Dispose();
        // A repeated Dispose must do no harm, and the stranger's subscription must survive both.
        token.Dispose();
        seen.Clear();
        EventManager.Instance.Raise(new TokenFact());
        EventManager.Instance.Raise(new OtherTokenFact());
        Assert.Equal(new[] { "stranger" }, seen);

        token.Add<TokenFact>(_ => seen.Add("again"));
        EventManager.Instance.Raise(new TokenFact());
        Assert.Equal(new[] { "stranger", "again" }, seen);
        token.Dispose();
        EventManager.Instance.RemoveListener(stranger);
    }
}
