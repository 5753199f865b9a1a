/*
 * Pins down how the gameplay event bus delivers events and how created events are built. The first
 * two tests make a bus of their own, register listeners, raise events and read a list or counter
 * straight afterwards, so they rely on Raise running its listeners before it returns. The last
 * test needs no bus.
 */
using Gameplay.Blueprints;
using Gameplay.Simulation;
using Gameplay.Simulation.Events;

namespace Game.Tests.Simulation;

public class BattleEventsTests
{
    private sealed class Shield : PhysicalGadget
    {
    }

    [Fact]
    public void Events_reach_the_listeners_of_their_exact_type_only()
    {
        var bus = new GameplayEventBus();
        GameplayReadOnlyEventBus listening = bus;
        GameplayWriteOnlyEventBus raising = bus;
        var heard = new List<string>();
        listening.AddListener<EntityDestroyed<PhysicalGadget>>(e => heard.Add("gadget destroyed"));
        listening.AddListener<EntityCreated<PhysicalGadget, IBlueprintUnit>>(e => heard.Add("gadget created"));
        // Must stay silent: a listener for GameplayEvent itself hears none of the four events
        // raised below.
        listening.AddListener<GameplayEvent>(e => heard.Add("any"));
        listening.AddListener<EntityDestroyed<PhysicalUnit>>(e => heard.Add("unit destroyed"));

        var gadget = new Shield();
        raising.Raise(new EntityDestroyed<PhysicalGadget>(gadget));
        raising.Raise(new EntityCreated<PhysicalGadget, IBlueprintUnit>(gadget, null));
        // Differs from the event before it only in the blueprint type argument, which is enough to
        // make it another event type that no listener here hears.
        raising.Raise(new EntityCreated<PhysicalGadget, IBlueprintWeapon>(gadget, null));
        raising.Raise(new CastleFell());

        Assert.Equal(["gadget destroyed", "gadget created"], heard);
    }

    [Fact]
    public void A_listener_added_twice_runs_once_and_a_disposed_token_stops_listening()
    {
        var bus = new GameplayEventBus();
        int count = 0;
        EventBuses.Helper<GameplayEvent>.EventDelegate<CastleFell> onFell = _ => count++;
        bus.AddListener(onFell);
        bus.AddListener(onFell);
        var token = bus.GetToken().Add<CastleFell>(_ => count += 10);
        bus.Raise(new CastleFell());
        // One from the delegate that was added twice and ten from the token's lambda; a second
        // registration would give 12.
        Assert.Equal(11, count);

        token.Dispose();
        bus.RemoveListener(onFell);
        bus.Raise(new CastleFell());
        Assert.Equal(11, count);
    }

    [Fact]
    public void Created_events_are_built_entity_first_and_may_carry_no_blueprint()
    {
        var wall = new PhysicalDeathWall();
        var created = new EntityCreated<PhysicalDeathWall, BlueprintDeathWall>(wall, null);
        Assert.Same(wall, created.entity);
        Assert.Null(created.blueprint);
    }
}
