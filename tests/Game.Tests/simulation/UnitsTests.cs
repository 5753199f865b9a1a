/*
 * Drives kings through a BattleWorld to check how units are created, counted, removed, reused and
 * reached by area effects. AddKing hands a blueprint to the kings system, and the tests then
 * change the returned king and read it or the system again. Marking a king as destroyed does not
 * remove it: its system does that in a following step, so the health and reuse assertions depend
 * on where world.Step stands. The emitter test runs no steps and calls UpdateReceivers by hand.
 * TestUnit is also used by the weapon tests to place a gadget.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Physics;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using Gameplay.Simulation.Events;

namespace Game.Tests.Simulation;

public class UnitsTests
{
    internal sealed class TestUnit : IBlueprintUnit
    {
        public TestUnit(UnitType unitType) => this.unitType = unitType;

        public UnitType unitType { get; }
    }

    /// <summary>
    /// The parent matrix is the identity, so the king stands exactly at the given point and tests
    /// can reason in world coordinates.
    /// </summary>
    internal static PhysicalKing AddKing(BattleWorld world, PlayerId side, Vector2 at, int blockId = -1) =>
        world.simulation.kingsSystem.CreateKing(new Placed<IBlueprintUnit>(new TestUnit(UnitType.King), Matrix4x4.CreateTranslation(at.X, at.Y, 0), blockId),
            new Identificator(side, 4), Matrix4x4.Identity);

    [Fact]
    public void A_king_stands_where_its_parent_places_it_on_its_side_layer_and_is_announced()
    {
        using var world = new BattleWorld();
        var created = new List<(PhysicalKing king, IBlueprintUnit? blueprint)>();
        // The listener must be in place before CreateKing, because the event is raised during that
        // call; the list is checked without a step in between.
        world.data.gameplayEventBus.AddListener<EntityCreated<PhysicalKing, IBlueprintUnit>>(e => created.Add((e.entity, e.blueprint)));
        var blueprint = new TestUnit(UnitType.King);
        var king = world.simulation.kingsSystem.CreateKing(new Placed<IBlueprintUnit>(blueprint, Matrix4x4.CreateTranslation(1, 2, 0), 7),
            new Identificator(PlayerId.Opponent, 3), Matrix4x4.CreateTranslation(10, 0, 0));

        Assert.Equal((king, blueprint), Assert.Single(created));
        // The block id 7 comes from the placed blueprint and is joined to the side and the 3 of
        // the parent's identificator.
        Assert.Equal(new Identificator(PlayerId.Opponent, 3, 7), king.identificator);
        Assert.Equal(UnitType.King, king.unitType);
        // The local place (1, 2) is moved by the parent's (10, 0), which gives (11, 2); the entity
        // and its transform must agree on it.
        Assert.Equal(new Vector2(11, 2), king.position);
        Assert.Equal(new Vector2(11, 2), king.Transform.Position);
        Assert.Equal("King", king.GameObject.Tag);
        Assert.Equal(28, king.GameObject.Layer);
        Assert.Equal(RigidbodyType2D.Dynamic, king.body!.BodyType);
        Assert.True(king.collider!.Enabled);
        Assert.Equal("Kings", king.Transform.Parent!.GameObject.Name);
    }

    [Fact]
    public void A_unit_of_a_preview_simulation_has_no_physics_and_keeps_its_layer()
    {
        using var world = new BattleWorld(mode: GameplaySimulationMode.Static);
        var king = AddKing(world, PlayerId.Player, Vector2.Zero);
        Assert.Equal(RigidbodyType2D.Static, king.body!.BodyType);
        Assert.False(king.collider!.Enabled);
        Assert.Equal(0, king.GameObject.Layer);
    }

    [Fact]
    public void The_selector_keeps_the_last_row_of_a_type_and_a_system_refuses_templates_of_another_class()
    {
        // A template registered for a gadget lets the typed lookup below meet a class that is not
        // a king.
        UnitTemplates.Register<PhysicalGadget>("Tests/GadgetUnit", parent => new GameObject("Gadget", parent));
        var selector = new PhysicalUnitSelector(
            new PhysicalUnitSelector.Templates { unitType = UnitType.King, template = "First" },
            new PhysicalUnitSelector.Templates { unitType = UnitType.King, template = SimulationTemplates.King },
            new PhysicalUnitSelector.Templates { unitType = UnitType.Shield, template = "Tests/GadgetUnit" });
        Assert.Equal(SimulationTemplates.King, selector.GetTemplate(new TestUnit(UnitType.King)));
        Assert.Null(selector.GetTemplate(new TestUnit(UnitType.Cannon)));
        Assert.Null(selector.GetTemplate(null));
        Assert.Equal("Tests/GadgetUnit", selector.GetTemplate(new TestUnit(UnitType.Shield)));
        // The row for Shield exists, but its template makes a PhysicalGadget, so asking for a
        // PhysicalKing gives null. Asking for the base class PhysicalUnit accepts the king's
        // template.
        Assert.Null(selector.GetTemplate<PhysicalKing>(new TestUnit(UnitType.Shield)));
        Assert.Equal(SimulationTemplates.King, selector.GetTemplate<PhysicalUnit>(new TestUnit(UnitType.King)));

        using var world = new BattleWorld();
        // No row gives the kings system a template for a cannon, and creation then throws instead
        // of returning null.
        Assert.Throws<InvalidOperationException>(() => world.simulation.kingsSystem.CreateKing(
            new Placed<IBlueprintUnit>(new TestUnit(UnitType.Cannon), 0), new Identificator(PlayerId.Player), Matrix4x4.Identity));
    }

    [Fact]
    public void Health_counts_kings_per_side_until_their_system_removes_them()
    {
        using var world = new BattleWorld();
        var kings = world.simulation.kingsSystem;
        var mine = Enumerable.Range(0, 3).Select(i => AddKing(world, PlayerId.Player, new Vector2(-5 + i, 0))).ToArray();
        var theirs = AddKing(world, PlayerId.Opponent, new Vector2(5, 0));
        Assert.Equal(3f, kings.GetInitialPlayerHealth(PlayerId.Player));
        Assert.Equal(1f, kings.GetPlayerHealth(PlayerId.Opponent));
        Assert.Equal(0f, kings.GetPlayerHealth(PlayerId.None));

        // Marking alone leaves the count at 3; the step below removes the king and brings it to 2.
        // The immortal opponent ignores its mark and still counts after that step.
        mine[0].MarkDestroyed();
        theirs.SetImmortal();
        theirs.MarkDestroyed();
        Assert.Equal(3f, kings.GetPlayerHealth(PlayerId.Player));
        world.Step();
        Assert.Equal(2f, kings.GetPlayerHealth(PlayerId.Player));
        Assert.Equal(1f, kings.GetPlayerHealth(PlayerId.Opponent));
        // The initial health keeps the number of kings added, so it can serve as the whole against
        // which the current 2 is measured.
        Assert.Equal(3f, kings.GetInitialPlayerHealth(PlayerId.Player));

        // A king that leaves the game area is marked by the last system and still counts until the next step.
        mine[1].position = new Vector2(0, -100);
        world.Step();
        Assert.True(mine[1].isDestroyed);
        Assert.Equal(2f, kings.GetPlayerHealth(PlayerId.Player));
        world.Step();
        Assert.Equal(1f, kings.GetPlayerHealth(PlayerId.Player));
    }

    [Fact]
    public void A_simulation_without_castles_has_no_health_on_either_side()
    {
        using var world = new BattleWorld();
        foreach (var side in PlayerId.players)
        {
            Assert.Equal(0f, world.simulation.kingsSystem.GetInitialPlayerHealth(side));
            Assert.Equal(0f, world.simulation.kingsSystem.GetPlayerHealth(side));
        }
    }

    [Fact]
    public void A_reused_king_starts_afresh()
    {
        using var world = new BattleWorld();
        var king = AddKing(world, PlayerId.Player, Vector2.Zero);
        // Leaves state behind on purpose: a receiver, a pending destruction and the destroyed
        // mark. A reused object that kept one of them would fail an assertion below.
        king.AddAreaReceiver(new AreaReceiver<PhysicalKing>());
        king.MarkDestroyedDeferred(5f);
        king.MarkDestroyed();
        world.Step();
        // An index of -1 shows that the king has left its system's list, which has to happen
        // before the object can be handed out again.
        Assert.Equal(-1, king.index);

        var again = AddKing(world, PlayerId.Opponent, new Vector2(3, 0));
        // The same object comes back, now on the other side, so whatever creation does not reset
        // would leak from one king into the next.
        Assert.Same(king, again);
        Assert.False(again.isDestroyed);
        Assert.Null(again.GetAreaReceiver<PhysicalKing>());
        Assert.Equal(28, again.GameObject.Layer);
        Assert.True(Link(again).exists);
        // At 0.02 s a step, 300 steps make 6 s, which is past the delay of 5 asked for in the
        // first life.
        world.Step(300);
        Assert.False(again.isDestroyed);
    }

    private static Link<ISimulationEntity> Link(PhysicalEntity entity) => entity.link!;

    [Fact]
    public void Emitters_reach_the_fitting_receivers_within_their_radius()
    {
        using var world = new BattleWorld(mode: GameplaySimulationMode.Static);
        // Around the source at the origin with radius 2, one king lies exactly on the edge, one
        // just outside at 2.01, one inside but on the other side, and one inside without a
        // receiver.
        var source = AddKing(world, PlayerId.Player, Vector2.Zero);
        var strong = AddKing(world, PlayerId.Player, new Vector2(0.5f, 0));
        var atEdge = AddKing(world, PlayerId.Player, new Vector2(2, 0));
        var far = AddKing(world, PlayerId.Player, new Vector2(2.01f, 0));
        var enemy = AddKing(world, PlayerId.Opponent, new Vector2(1, 0));
        var deaf = AddKing(world, PlayerId.Player, new Vector2(1, 0));
        foreach (var k in new[] { atEdge, far, enemy }) k.AddAreaReceiver(new AreaReceiver<PhysicalKing>());
        var first = new AreaReceiver<PhysicalKing>();
        // A king holds one receiver per type, so each added one takes the place of the one before;
        // after three additions the edge king answers with the last.
        atEdge.AddAreaReceiver(first);
        var replacing = new AreaReceiver<PhysicalKing>();
        atEdge.AddAreaReceiver(replacing);
        Assert.Same(replacing, atEdge.GetAreaReceiver<PhysicalKing>());
        Assert.Null(deaf.GetAreaReceiver<PhysicalKing>());

        var emitter = new AreaEmitter<PhysicalKing>(source, new IdentificatorMask(PlayerId.Player)) { radius = 2f };
        // A new emitter starts disabled, and updating it then finds nobody even though its radius
        // is set.
        emitter.UpdateReceivers();
        Assert.Empty(emitter.receivers);
        emitter.enabled = true;
        emitter.UpdateReceivers();
        // The distance equal to the radius still counts as inside, and the side mask keeps the
        // enemy at distance 1 out.
        Assert.Equal([replacing], emitter.receivers);
        Assert.True(atEdge.HasActiveEmitters<PhysicalKing>());
        Assert.False(far.HasActiveEmitters<PhysicalKing>());
        Assert.False(enemy.HasActiveEmitters<PhysicalKing>());
        // Asking about emitters on a unit without a receiver throws, while GetAreaReceiver gives
        // null for the same unit.
        Assert.Throws<InvalidOperationException>(() => deaf.HasActiveEmitters<PhysicalKing>());

        // The empty mask lets both sides through. From (0.5, 0) the edge king is 1.5 away, the far
        // one 1.51 and the enemy 0.5, so radius 3 takes in all three.
        var second = new AreaEmitter<PhysicalKing>(strong, new IdentificatorMask()) { radius = 3f, enabled = true };
        second.UpdateReceivers();
        Assert.Equal(2, replacing.activeEmitters.Count);
        Assert.Same(second, replacing.GetMaximumEmitter(e => e.radius));
        // With equal scores the emitter that reached the receiver first wins.
        Assert.Same(emitter, replacing.GetMaximumEmitter(e => 1f));
        Assert.True(enemy.HasActiveEmitters<PhysicalKing>());

        // A negative radius is stored as 0, and the next update withdraws the emitter from the
        // edge king 2 units away.
        emitter.radius = -1f;
        Assert.Equal(0f, emitter.radius);
        emitter.UpdateReceivers();
        Assert.Equal([second], replacing.activeEmitters);

        enemy.MarkDestroyed();
        // The receiver is gone as soon as the king is marked, without waiting for a step, so the
        // next update drops from three receivers to two.
        Assert.Null(enemy.GetAreaReceiver<PhysicalKing>());
        second.UpdateReceivers();
        Assert.DoesNotContain(second.receivers, r => r == first);
        Assert.Equal(2, second.receivers.Count);
        // Clearing works from the emitter's end but must also take it off the lists its receivers
        // keep.
        second.Clear();
        Assert.False(atEdge.HasActiveEmitters<PhysicalKing>());
        Assert.Null(new AreaReceiver<PhysicalKing>().GetMaximumEmitter(e => 0f));
    }
}
