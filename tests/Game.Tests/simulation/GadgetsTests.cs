/*
 * Checks the trumpeter and the telekinetic as gadgets placed straight into a battle world, with no
 * castle around them. Each test builds its own BattleWorld, adds gadgets, kings or loose parts,
 * advances it with Step and reads events, emitters or body velocities back. Tests that need other
 * telekinetic settings go through WorldWith, which has to finish before a gadget is added, since
 * it initialises the simulation. Where the sign or size of a velocity is judged, the bodies are
 * first made weightless, so that gravity has no share in it.
 */
using System.Numerics;
using Engine.Physics;
using Game.App.Config;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using Gameplay.Simulation.Events;
using static Game.Tests.Simulation.UnitsTests;

namespace Game.Tests.Simulation;

public class GadgetsTests
{
    /// <summary>
    /// The unit type chooses the template and T only casts the result, so a T that doesn't fit the
    /// type throws. The 2 given to Placed comes back as the last component of the gadget's
    /// identificator: an opponent's gadget gets (Opponent, 1, 2), and two gadgets of one side share
    /// the same one.
    /// </summary>
    internal static T AddGadget<T>(BattleWorld world, UnitType type, PlayerId side, Vector2 at) where T : PhysicalGadget =>
        (T)world.simulation.gadgetsSystem.CreateGadget(new Placed<IBlueprintUnit>(new TestUnit(type), Matrix4x4.CreateTranslation(at.X, at.Y, 0), 2),
            new Identificator(side, 1), Matrix4x4.Identity);

    /// <summary>A battle whose "Default" unit settings are changed first; they are processed at load, so they are processed again.</summary>
    internal static BattleWorld WorldWith(Action<UnitsSettings> change)
    {
        // With init: false the simulation doesn't start yet; it must not read settings processed
        // before the change.
        var world = new BattleWorld(init: false, configure: data => change(data.GetUnitsSettings("Default")!));
        var manager = world.managers.configs;
        // The field is private and found by its name as text, so renaming it still compiles but
        // ends here in a null reference when the tests run.
        typeof(ConfigManager).GetField("m_processedConfig", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(manager, new ProcessedConfig(manager, manager.config));
        // Init comes last, so that the simulation starts from the processed config just put in
        // place.
        world.simulation.Init(world.data);
        return world;
    }

    /// <summary>
    /// Takes gravity off this one body; the entity must already have a body. What velocity it gains
    /// in a step then comes from the gadget.
    /// </summary>
    private static void Weightless(PhysicalEntity entity) => entity.body!.GravityScale = 0f;

    [Fact]
    public void Gadgets_are_made_from_their_templates_and_each_side_counts_its_own_usages()
    {
        using var world = new BattleWorld();
        var gadgets = world.simulation.gadgetsSystem;
        var created = new List<PhysicalGadget>();
        // The listener is added before the first gadget, or its creation would be missed. The
        // event is typed by the base PhysicalGadget, so both kinds arrive in one list, in order of
        // creation.
        world.data.gameplayEventBus.AddListener<EntityCreated<PhysicalGadget, IBlueprintUnit>>(e => created.Add(e.entity));

        var trumpeter = AddGadget<PhysicalTrumpeter>(world, UnitType.Trumpeter, PlayerId.Player, new Vector2(-5, 0));
        var telekinetic = AddGadget<PhysicalTelekinetic>(world, UnitType.Telecinetic, PlayerId.Opponent, new Vector2(5, 0));
        AddGadget<PhysicalTelekinetic>(world, UnitType.Telecinetic, PlayerId.Opponent, new Vector2(6, 0));

        Assert.Equal([trumpeter, telekinetic], created.Take(2));
        Assert.Equal("Trumpeter", trumpeter.GameObject.Tag);
        // The layer follows the side: 29 for the player's gadget, 28 for the opponent's.
        Assert.Equal(29, trumpeter.GameObject.Layer);
        Assert.Equal(28, telekinetic.GameObject.Layer);
        Assert.Equal(new Identificator(PlayerId.Opponent, 1, 2), telekinetic.identificator);
        Assert.True(trumpeter.isActive && telekinetic.isActive);
        Assert.Equal(1, gadgets.GetUsages(PlayerId.Player, UnitType.Trumpeter));
        Assert.Equal(2, gadgets.GetUsages(PlayerId.Opponent, UnitType.Telecinetic));
        Assert.Equal(0, gadgets.GetUsages(PlayerId.Player, UnitType.Telecinetic));
        // A usage by PlayerId.None is counted with the opponent's.
        gadgets.AddUsage(PlayerId.None, UnitType.Shield);
        Assert.Equal(1, gadgets.opponentGadgetUsages[UnitType.Shield]);
        // A king has no gadget template, so creation throws instead of returning null.
        Assert.Throws<InvalidOperationException>(() => AddGadget<PhysicalGadget>(world, UnitType.King, PlayerId.Player, Vector2.Zero));

        // A new fight counts from zero.
        world.simulation.Init(world.data);
        // The counters are read through the reference taken before Init, so Init has to reset this
        // same system.
        Assert.All(PlayerId.players, side => Assert.All(gadgets.GetUsageCounters(side), count => Assert.Equal(0, count)));
    }

    [Fact]
    public void A_trumpeter_reaches_its_own_side_within_its_radius_and_its_destruction_takes_the_speedup_away_at_once()
    {
        using var world = new BattleWorld();
        var trumpeter = AddGadget<PhysicalTrumpeter>(world, UnitType.Trumpeter, PlayerId.Player, Vector2.Zero);
        // The two own kings stand half a unit inside and half a unit outside the radius. The enemy
        // stands well inside it, so only its side can keep it out of reach.
        var near = AddKing(world, PlayerId.Player, new Vector2(trumpeter.radius - 0.5f, 0));
        var far = AddKing(world, PlayerId.Player, new Vector2(trumpeter.radius + 0.5f, 0));
        var enemy = AddKing(world, PlayerId.Opponent, new Vector2(0.5f, 0));
        foreach (var king in new[] { near, far, enemy }) king.AddAreaReceiver(new AreaReceiver<PhysicalTrumpeter>());

        world.Step();
        Assert.True(near.HasActiveEmitters<PhysicalTrumpeter>());
        // The receiver picks the emitter with the greatest value of the given function; here the
        // one trumpeter in reach must be found.
        Assert.Same(trumpeter, near.GetAreaReceiver<PhysicalTrumpeter>()!.GetMaximumEmitter(e => e.parent.settings.cannonSpeedupRatio)!.parent);
        Assert.False(far.HasActiveEmitters<PhysicalTrumpeter>());
        Assert.False(enemy.HasActiveEmitters<PhysicalTrumpeter>());

        // The checks right after this run before any step: destruction itself must withdraw the
        // emitter, without waiting for the entity's removal.
        Assert.True(trumpeter.MarkDestroyed());
        Assert.False(near.HasActiveEmitters<PhysicalTrumpeter>());
        Assert.Null(trumpeter.emitter);
        // Later steps remove the gadget from its system and must not bring the effect back.
        world.Step(2);
        Assert.False(near.HasActiveEmitters<PhysicalTrumpeter>());
        Assert.Empty(world.simulation.gadgetsSystem.entities);
    }

    [Fact]
    public void An_immortal_trumpeter_keeps_its_reach()
    {
        using var world = new BattleWorld();
        var trumpeter = AddGadget<PhysicalTrumpeter>(world, UnitType.Trumpeter, PlayerId.Player, Vector2.Zero);
        var king = AddKing(world, PlayerId.Player, new Vector2(1, 0));
        king.AddAreaReceiver(new AreaReceiver<PhysicalTrumpeter>());
        trumpeter.SetImmortal();
        // MarkDestroyed answers false for an immortal entity. A refused destruction must leave the
        // emitter in place, which the king's receiver shows after the step.
        Assert.False(trumpeter.MarkDestroyed());
        world.Step();
        Assert.True(king.HasActiveEmitters<PhysicalTrumpeter>());
    }

    [Fact]
    public void A_telekinetic_pulls_bodies_toward_its_start_height_and_lifts_itself_only_from_below()
    {
        // With a query each frame the neighbours are known in the first step, so one step is
        // enough to see the pull.
        using var world = WorldWith(u => u.telekineticㅅtelekineticSettingsㅅphysicalRequestEachFrames = 1);
        var telekinetic = AddGadget<PhysicalTelekinetic>(world, UnitType.Telecinetic, PlayerId.Player, new Vector2(0, 3));
        var below = world.AddPart(new Vector2(1.5f, 1), PlayerId.Player, new Vector2(0.5f, 0.5f));
        var above = world.AddPart(new Vector2(-1.5f, 5), PlayerId.Player, new Vector2(0.5f, 0.5f));
        var enemy = world.AddPart(new Vector2(0, 1), PlayerId.Opponent, new Vector2(0.5f, 0.5f));
        foreach (var entity in new PhysicalEntity[] { telekinetic, below, above, enemy }) Weightless(entity);

        // The gadget is moved 0.5 above its start, yet suitablePosition must stay (0, 3). The
        // parts at height 1 rise toward 3 and the one at 5 sinks, while the gadget, being above
        // its height, gets no push down.
        telekinetic.position = new Vector2(0, 3.5f);
        world.Step();
        Assert.Equal(new Vector2(0, 3), telekinetic.suitablePosition);
        Assert.True(below.body!.Velocity.Y > 0f);
        Assert.True(above.body!.Velocity.Y < 0f);
        // Enemy parts are held as well by default.
        Assert.True(enemy.body!.Velocity.Y > 0f);
        Assert.Equal(0f, telekinetic.body!.Velocity.Y);

        telekinetic.position = new Vector2(0, 2f);
        // Clearing the velocity makes its sign afterwards the work of this step alone.
        telekinetic.body.Velocity = Vector2.Zero;
        world.Step();
        Assert.True(telekinetic.body.Velocity.Y > 0f);
    }

    /// <summary>A part come to rest in the telekinetic's reach stays asleep, and so does the gadget itself below its height; an awake part is still held.</summary>
    [Fact]
    public void A_telekinetic_leaves_sleeping_bodies_asleep_its_own_among_them()
    {
        using var world = WorldWith(u => u.telekineticㅅtelekineticSettingsㅅphysicalRequestEachFrames = 1);
        var telekinetic = AddGadget<PhysicalTelekinetic>(world, UnitType.Telecinetic, PlayerId.Player, new Vector2(0, 3));
        var resting = world.AddPart(new Vector2(1.5f, 1), PlayerId.Player, new Vector2(0.5f, 0.5f));
        var moving = world.AddPart(new Vector2(-1.5f, 1), PlayerId.Player, new Vector2(0.5f, 0.5f));
        foreach (var entity in new PhysicalEntity[] { telekinetic, resting, moving }) Weightless(entity);
        world.Step();
        // Half a unit below its height the gadget would lift itself if awake, so its staying
        // asleep later is a real test.
        telekinetic.position = new Vector2(0, 2.5f);
        world.Step();
        // Both are put to sleep only after the moves and steps above. A force that woke one of
        // them in the five steps to come would show in IsSleeping or in the velocity.
        resting.body!.Sleep();
        telekinetic.body!.Sleep();
        world.Step(5);
        Assert.True(resting.body.IsSleeping());
        Assert.True(telekinetic.body.IsSleeping());
        Assert.Equal(Vector2.Zero, resting.body.Velocity);
        Assert.True(moving.body!.Velocity.Y > 0f);
    }

    [Fact]
    public void A_telekinetic_that_spares_the_opponent_leaves_its_parts_alone()
    {
        using var world = WorldWith(u =>
        {
            u.telekineticㅅtelekineticSettingsㅅphysicalRequestEachFrames = 1;
            u.telekineticㅅtelekineticSettingsㅅaffectsToOpponent = false;
        });
        var telekinetic = AddGadget<PhysicalTelekinetic>(world, UnitType.Telecinetic, PlayerId.Player, new Vector2(0, 3));
        // The two parts mirror each other at the same height and distance, so only their side can
        // make the difference.
        var enemy = world.AddPart(new Vector2(1, 1), PlayerId.Opponent, new Vector2(0.5f, 0.5f));
        var own = world.AddPart(new Vector2(-1, 1), PlayerId.Player, new Vector2(0.5f, 0.5f));
        foreach (var entity in new PhysicalEntity[] { telekinetic, enemy, own }) Weightless(entity);
        world.Step();
        Assert.Equal(0f, enemy.body!.Velocity.Y);
        Assert.True(own.body!.Velocity.Y > 0f);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_telekinetic_asks_for_its_neighbours_once_every_period(int period)
    {
        using var world = WorldWith(u => u.telekineticㅅtelekineticSettingsㅅphysicalRequestEachFrames = period);
        var telekinetic = AddGadget<PhysicalTelekinetic>(world, UnitType.Telecinetic, PlayerId.Player, new Vector2(0, 3));
        Weightless(telekinetic);
        int firstQuery = 0;
        // Stops right after a step that queried, which fixes the phase for the counting below. It
        // relies on the query finding at least one collider; otherwise the loop would not end.
        while (telekinetic.targetColliders.Count == 0) { world.Step(); firstQuery++; }
        Assert.InRange(firstQuery, 1, period);

        // A part that comes later is seen only at the next query.
        var part = world.AddPart(new Vector2(1, 3), PlayerId.Player, new Vector2(0.5f, 0.5f));
        Weightless(part);
        // With a period of 3 the part must stay unseen for two steps and appear in the third; with
        // a period of 1 this loop is skipped and the next step finds it.
        for (int i = 1; i < period; i++)
        {
            world.Step();
            Assert.DoesNotContain(part.GameObject.GetComponent<Collider2D>(), telekinetic.targetColliders);
        }
        world.Step();
        Assert.Contains(part.GameObject.GetComponent<Collider2D>(), telekinetic.targetColliders);
    }

    [Fact]
    public void A_telekinetic_pushes_itself_back_only_beyond_its_borders()
    {
        using var world = WorldWith(u => u.telekineticㅅtelekineticSettingsㅅphysicalRequestEachFrames = 1);
        var telekinetic = AddGadget<PhysicalTelekinetic>(world, UnitType.Telecinetic, PlayerId.Player, new Vector2(0, 3));
        Weightless(telekinetic);
        // The borders and the force cap are read from the settings of the gadget's own side, so
        // the test follows the configured values.
        var settings = world.simulation.playerRelationships.GetPlayerUnitSettings(PlayerId.Player).telekinetic!.telekineticSettings;

        // Within the borders no sideways push acts.
        telekinetic.position = new Vector2(-settings.farToCenterRelativeBorder * 0.5f, 3);
        world.Step();
        Assert.Equal(0f, telekinetic.body!.Velocity.X);

        // Far to the left of its place it is pushed right, at most by the force cap times dt.
        telekinetic.position = new Vector2(-settings.farToCenterRelativeBorder - 10f, 3);
        telekinetic.body.Velocity = Vector2.Zero;
        world.Step();
        // Velocity times mass is the momentum gained in the step. As the velocity was zero before
        // it, this equals force times the 0.02 step, and ten units past the border the force has
        // reached its cap.
        float pushed = telekinetic.body.Velocity.X * telekinetic.body.Mass;
        Assert.Equal(settings.borderAvoidingHorisontalForce * 0.02f, pushed, 3);
    }
}
