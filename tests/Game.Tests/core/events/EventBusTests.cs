/*
 * Exercises EventBus<Fact> with local event classes and lists that record which listeners ran. One
 * test covers dispatch, the other removal through tokens; both build their own buses, so no
 * subscriptions carry over.
 */
using EventBuses;

namespace Game.Tests.Core.Events;

public class EventBusTests
{
    private class Fact { }
    private sealed class Hit : Fact { public int id; }
    private sealed class Miss : Fact { }

    [Fact]
    public void Buses_are_independent_and_dispatch_by_exact_type_in_order()
    {
        var first = new EventBus<Fact>();
        var second = new EventBus<Fact>();
        var seen = new List<string>();
        Helper<Fact>.EventDelegate<Hit> a = e => seen.Add("a" + e.id);
        Helper<Fact>.EventDelegate<Hit> b = e => seen.Add("b" + e.id);
        first.AddListener(a);
        first.AddListener(b);
        // Adding the same delegate again must not lead to a second call: "a2" is expected once.
        first.AddListener(a);
        first.AddListener<Fact>(_ => seen.Add("base"));

        // Nothing listens on this bus, so the event with id 1 must leave no trace in the list.
        IWriteOnlyEventBus<Fact> raiser = second;
        raiser.Raise(new Hit { id = 1 });
        first.Raise(new Hit { id = 2 });
        first.Raise(new Miss());
        Assert.Equal(new[] { "a2", "b2" }, seen);
        Assert.Throws<ArgumentNullException>(() => first.Raise(null!));
    }

    [Fact]
    public void A_disposed_token_removes_exactly_its_own_listeners()
    {
        var bus = new EventBus<Fact>();
        var seen = new List<string>();
        var early = bus.GetToken().Add<Hit>(_ => seen.Add("early"));
        var mine = bus.GetToken().Add<Hit>(_ => seen.Add("mine")).Add<Miss>(_ => seen.Add("mine miss"));
        var late = bus.GetToken().Add<Hit>(_ => seen.Add("late"));
        Assert.NotSame(early, bus.GetToken());

        // One Dispose ends both the Hit and the Miss subscription, while the neighbours keep their
        // order.
        mine.Dispose();
        bus.Raise(new Hit());
        bus.Raise(new Miss());
        Assert.Equal(new[] { "early", "late" }, seen);
        early.Dispose();
        late.Dispose();
    }
}
