/*
 * Pins down how the battle simulation runs as a whole: the order of its systems, the fight timer
 * and the death wall it raises, the removal of entities, the modes and pausing, and the
 * repeatability of a run. Tests build a BattleWorld, advance it by steps of 0.02 s and read the
 * systems' state or the world's log, whose lines begin with the step number. Much of what is
 * expected follows from the system order: what a late system decides is seen by an earlier one in
 * the next step. Marked entities stay listed until a later removal, and removed ones go back to a
 * pool.
 */
using System.Numerics;
using Engine.Rendering;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using Gameplay.Simulation.Events;

namespace Game.Tests.Simulation;

public class SimulationTests
{
    [Fact]
    public void The_sixteen_systems_run_in_their_fixed_order()
    {
        // No Init is needed here: the systems and their order exist as soon as the world is
        // constructed.
        using var world = new BattleWorld(init: false);
        Assert.Equal(
            ["PlayerRelationships", "ArenasSystem", "PartsSystem", "JointsSystem", "WeaponsSystem", "GadgetsSystem", "CastlesSystem",
             "BulletsSystem", "KingsSystem", "DeathWallsSystem", "TrajectoryFinder", "ManualTargetDesignator", "PartsDestructor",
             "TimerSystem", "TargetPrioritizer", "GameAreaChecker"],
            world.simulation.systems.Select(s => s.GetType().Name));
        // Reads rootName by reflection, since the systems share no type that offers it here.
        // Systems without such a property give null, which OfType<string> drops, leaving eight
        // names out of sixteen systems.
        Assert.Equal(["Arenas", "Parts", "Weapons", "Gadgets", "Castles", "Bullets", "Kings", "DeathWalls"],
            world.simulation.systems.OfType<Engine.Objects.Component>().Select(s => s.GetType().GetProperty("rootName")?.GetValue(s) as string).OfType<string>());
        Assert.True(world.simulation.isPhysicalSimulation);
    }

    [Fact]
    public void Init_builds_the_arena_from_its_blueprint_with_its_anchors_and_game_area()
    {
        using var world = new BattleWorld();
        var arena = world.simulation.arenasSystem.arena!;
        Assert.Equal(["0: created PhysicalArena0 from Meadow"], world.log);
        Assert.Equal(Identificator.None, arena.identificator);
        Assert.Equal(new Vector2(0, 0.5f), arena.deathWallAnchor);
        Assert.Equal(Vector2.Zero, arena.centerAnchor);
        // The rectangle is x, y, width and height: it spans -40 to 40 across and -15 to 45
        // upwards, the bounds used by the game area tests below.
        Assert.Equal(new Rect(-40, -15, 80, 60), arena.gameArea);
        Assert.Equal("Arenas", arena.Transform.Parent!.GameObject.Name);
        Assert.Equal(3, arena.GameObject.GetComponentsInChildren<Engine.Physics.BoxCollider2D>().Count);
        // An arena by itself does not count as activity; the castle test below sees true once both
        // sides have a part.
        Assert.False(world.simulation.hasActiveGamepaySystems);
        Assert.Equal(90f, world.simulation.timerSystem.timeLeft);
        Assert.Equal("", new BlueprintArena().id);
    }

    [Fact]
    public void An_unknown_arena_id_falls_back_to_the_default_arena()
    {
        using var world = new BattleWorld(arenaId: "NoSuchArena");
        Assert.Equal("0: created PhysicalArena0 from Meadow", Assert.Single(world.log));
    }

    [Fact]
    public void Natural_expiry_raises_the_wall_in_the_next_step_and_the_finish_takes_it_down_for_good()
    {
        using var world = new BattleWorld(configure: c => c.Fight.fightDuration.secondsValue = 0.1f);
        var sim = world.simulation;
        // The fight lasts 0.1 s, or 5 steps. After 4 steps 0.08 s have passed; the fifth expires
        // the timer, but DeathWallsSystem runs before TimerSystem and so sees the expiry in step
        // 6.
        world.Step(4);
        Assert.False(sim.timerSystem.isExpired);
        world.Step();
        Assert.True(sim.timerSystem.isExpired);
        Assert.False(sim.deathWallsSystem.hasDeathWall);
        world.Step();
        Assert.True(sim.deathWallsSystem.hasDeathWall);
        Assert.Equal("6: created PhysicalDeathWall0 at <0, 0.5>", world.log[^1]);
        // By now 0.12 s have passed of 0.1 s: the time left stops at 0 and does not turn negative.
        Assert.Equal(0f, sim.timerSystem.timeLeft);

        sim.FinishFight();
        world.Step();
        Assert.Equal("7: destroyed PhysicalDeathWall0", world.log[^1]);
        // The wall is marked and logged as destroyed in step 7 but stays in the list until step 8
        // removes it, so a count may include entities that are already dead.
        Assert.Equal(1, sim.deathWallsSystem.entities.Count);
        world.Step();
        Assert.Equal(0, sim.deathWallsSystem.entities.Count);
        world.Step(10);
        Assert.Equal(0, sim.deathWallsSystem.entities.Count);
        Assert.Equal(3, world.log.Count);
        // 18 steps were made in all, and 18 * 0.02 = 0.36: the passed time runs on after both the
        // expiry and the finish.
        Assert.Equal(0.36f, sim.timerSystem.timePassed, 4);
    }

    [Fact]
    public void A_forced_expiry_raises_the_wall_in_the_same_step()
    {
        using var world = new BattleWorld();
        // The weapons system forces the expiry within a step, before the wall system runs.
        world.simulation.timerSystem.ForcedExpire();
        // In contrast to natural expiry, the timer has already expired when the wall system has
        // its turn, so no step is lost.
        world.Step();
        Assert.True(world.simulation.deathWallsSystem.hasDeathWall);
        Assert.Equal("1: created PhysicalDeathWall0 at <0, 0.5>", world.log[^1]);
    }

    [Fact]
    public void Time_running_out_after_the_finish_raises_no_wall()
    {
        using var world = new BattleWorld();
        world.simulation.FinishFight();
        world.simulation.timerSystem.ForcedExpire();
        world.Step(3);
        Assert.False(world.simulation.deathWallsSystem.hasDeathWall);
        // The one entry is the creation of the arena; a wall raised and taken down again would
        // have left more.
        Assert.Single(world.log);
    }

    /// <summary>
    /// The result is the smaller of the time left and the cut: 30 and 10 give 10, while 5 and 10
    /// stay at 5. A cut to 0 expires the timer at once, without a step.
    /// </summary>
    [Theory]
    [InlineData(30f, 10f, 10f)]
    [InlineData(5f, 10f, 5f)]
    [InlineData(30f, 0f, 0f)]
    public void A_forced_cut_only_shortens_the_fight(float left, float cut, float expected)
    {
        using var world = new BattleWorld(configure: c =>
        {
            c.Fight.fightDuration.secondsValue = left;
            c.Fight.durationForPlayerWithoutWeapon.secondsValue = cut;
        });
        world.simulation.timerSystem.ForcedCut();
        Assert.Equal(expected, world.simulation.timerSystem.timeLeft);
        Assert.Equal(expected <= 0f, world.simulation.timerSystem.isExpired);
    }

    [Fact]
    public void A_paused_simulation_changes_nothing()
    {
        using var world = new BattleWorld();
        var part = world.AddPart(new Vector2(0, 5), PlayerId.Player);
        world.simulation.paused = true;
        world.Step(10);
        Assert.Equal(90f, world.simulation.timerSystem.timeLeft);
        Assert.Equal(new Vector2(0, 5), part.position);
        world.simulation.paused = false;
        world.Step(10);
        Assert.True(part.position.Y < 5);
        // Just the ten steps after the pause count: 90 - 10 * 0.02 = 89.8. The paused ones are not
        // made up for.
        Assert.Equal(89.8f, world.simulation.timerSystem.timeLeft, 4);
    }

    [Fact]
    public void An_entity_in_the_wall_burns_after_the_delay_drawn_at_its_first_touch()
    {
        using var world = new BattleWorld();
        var sim = world.simulation;
        // Both parts start at height 0.5, that of the wall's anchor, so the wall reaches them
        // without a long fall; immortality is what tells their fates apart.
        var part = world.AddPart(new Vector2(3, 0.5f), PlayerId.Opponent);
        var immortal = world.AddPart(new Vector2(-3, 0.5f), PlayerId.Player);
        immortal.SetImmortal();
        sim.timerSystem.ForcedExpire();

        // Burning times are 1 to 3 s: the part must be gone by then, and not before the least delay.
        for (int i = 0; i < 50 && part.index >= 0; i++) world.Step();
        Assert.True(part.index >= 0);
        // Together with the first loop this allows 200 steps, or 4 s: the longest delay of 3 s
        // plus a second for the wall to rise and touch the part. Index -1 marks an entity that has
        // left its system.
        for (int i = 0; i < 150 && part.index >= 0; i++) world.Step();
        Assert.Equal(-1, part.index);
        Assert.Contains(world.log, l => l.Contains("destroyed part Player1", StringComparison.Ordinal));
        Assert.False(immortal.isDestroyed);
        Assert.Equal([immortal], sim.partsSystem.entities.ToList());
    }

    /// <summary>
    /// A position exactly on a bound is still inside. NaN compares false with everything, so its
    /// row holds only while the check asks whether a position is inside and destroys it otherwise;
    /// a test for being outside would let NaN through.
    /// </summary>
    [Theory]
    [InlineData(-40f, -15f, false)]
    [InlineData(40f, 45f, false)]
    [InlineData(0f, 0f, false)]
    [InlineData(-40.01f, 0f, true)]
    [InlineData(40.01f, 0f, true)]
    [InlineData(0f, -15.01f, true)]
    [InlineData(0f, 45.01f, true)]
    [InlineData(float.NaN, 0f, true)]
    public void The_game_area_includes_its_bounds(float x, float y, bool destroyed)
    {
        using var world = new BattleWorld();
        var part = world.AddPart(new Vector2(x, y), PlayerId.Player);
        // The check is called directly, without a step, so that gravity cannot move the part off
        // the bound first.
        GameAreaChecker.CheckAreaIntersections(world.simulation.partsSystem.entities, world.simulation.arenasSystem.arena!.gameArea);
        Assert.Equal(destroyed, part.isDestroyed);
    }

    [Fact]
    public void Whatever_falls_off_the_arena_is_destroyed_by_the_last_system_and_removed_in_the_next_step()
    {
        using var world = new BattleWorld();
        var part = world.AddPart(new Vector2(35, 10), PlayerId.Player);
        var immortal = world.AddPart(new Vector2(-35, 10), PlayerId.Opponent);
        immortal.SetImmortal();
        int marked = -1;
        for (int i = 0; i < 300 && marked < 0; i++)
        {
            world.Step();
            if (part.isDestroyed) marked = world.step;
        }
        Assert.True(marked > 0, "the part never left the game area");
        // GameAreaChecker is the last of the systems, so the part it marks keeps its place in the
        // list until the next step removes it.
        Assert.Equal(0, part.index);
        world.Step();
        Assert.Equal(-1, part.index);
        // The immortal part has also fallen below the lower bound of -15, so it is spared by its
        // immortality and not by its position.
        Assert.True(immortal.position.Y < -15);
        Assert.Equal([immortal], world.simulation.partsSystem.entities.ToList());
    }

    [Fact]
    public void Castle_fall_immortality_and_masks_reach_the_entities_of_one_side()
    {
        using var world = new BattleWorld();
        var sim = world.simulation;
        var mine = world.AddPart(new Vector2(-5, 5), PlayerId.Player);
        var theirs = world.AddPart(new Vector2(5, 5), PlayerId.Opponent);
        Assert.True(sim.hasActiveGamepaySystems);

        // The fall of a castle is announced in the log but does not itself destroy the parts of
        // that side.
        sim.DestroyCastle(PlayerId.Opponent);
        Assert.Equal("0: castle fell", Assert.Single(world.log, l => l.Contains("castle", StringComparison.Ordinal)));
        Assert.False(theirs.isDestroyed);

        theirs.MarkDestroyed();
        // Immortality also takes back a destruction that is marked but not yet carried out, so the
        // order of the two calls matters.
        sim.SetImmortal(PlayerId.Opponent);
        Assert.False(theirs.isDestroyed);

        var moved = new List<PhysicalEntity>();
        // The arena belongs to no side (Identificator.None), so a mask for the player leaves it
        // out along with the opponent's part.
        sim.ApplyByMask(new IdentificatorMask(PlayerId.Player), moved.Add);
        Assert.Equal([mine], moved);

        // A mask without a side matches everything, the arena included. The immediate form empties
        // the lists without a step, and the immortal part still survives it.
        sim.DestroyByMask(new IdentificatorMask(), immediately: true);
        Assert.Equal([theirs], sim.partsSystem.entities.ToList());
        Assert.Empty(sim.arenasSystem.entities.ToList());
        Assert.Contains("0: destroyed PhysicalArena0", world.log);
    }

    [Fact]
    public void In_the_other_modes_a_step_only_removes_what_was_marked()
    {
        using var world = new BattleWorld(init: false);
        // The mode is set before Init, which is why the world is made with init: false. In
        // Updateable mode neither the bodies nor the timer move, yet marked entities are still
        // cleared away, so removal must not depend on the systems being run.
        world.simulation.SetMode(GameplaySimulationMode.Updateable, outerPhysicsUpdater: false);
        world.simulation.Init(world.data);
        var part = world.AddPart(new Vector2(0, 5), PlayerId.Player);
        world.Step(5);
        Assert.Equal(new Vector2(0, 5), part.position);
        Assert.Equal(90f, world.simulation.timerSystem.timeLeft);
        part.MarkDestroyed();
        world.Step();
        Assert.Equal(-1, part.index);
        Assert.False(world.simulation.needToUpdateSystems);
    }

    [Fact]
    public void With_an_outer_physics_updater_the_systems_run_but_the_bodies_stay()
    {
        using var world = new BattleWorld(init: false);
        world.simulation.SetMode(GameplaySimulationMode.Physical, outerPhysicsUpdater: true);
        world.simulation.Init(world.data);
        var part = world.AddPart(new Vector2(0, 5), PlayerId.Player);
        world.Step(5);
        Assert.Equal(new Vector2(0, 5), part.position);
        // Five steps take 0.1 s off the 90 s, so the timer ran; the part hangs still because
        // moving the bodies is left to the outer updater.
        Assert.Equal(89.9f, world.simulation.timerSystem.timeLeft, 4);
    }

    [Fact]
    public void Entity_names_count_per_system_and_removed_entities_return_to_the_pool()
    {
        using var world = new BattleWorld();
        var sim = world.simulation;
        var first = sim.deathWallsSystem.CreateDeathWall();
        first.MarkDestroyed();
        // Called directly in place of a step, so the removal and the return to the pool happen
        // without the rest of the simulation running.
        sim.deathWallsSystem.RemoveDestroyed();
        var second = sim.deathWallsSystem.CreateDeathWall();
        Assert.Same(first, second);
        // The number comes from the system's running count and not from the object: the reused
        // wall is renamed from 0 to 1, so names stay distinct in the log.
        Assert.Equal("PhysicalDeathWall1", second.GameObject.Name);
        Assert.Same(sim.physics, second.collider!.PhysicsScene);
        Assert.Equal("DeathWalls", second.Transform.Parent!.GameObject.Name);

        // Without the pool a removed entity's object is really destroyed, and the next wall has to
        // be a new one.
        sim.DisablePool();
        second.MarkDestroyed();
        sim.deathWallsSystem.RemoveDestroyed();
        Assert.True(second.GameObject.IsDestroyed);
        Assert.NotSame(second, sim.deathWallsSystem.CreateDeathWall());
    }

    [Fact]
    public void Tearing_the_simulation_down_returns_its_entities_to_the_pool()
    {
        using var world = new BattleWorld();
        var arena = world.simulation.arenasSystem.arena!;
        // Destroying the simulation's object must not take the pooled entities with it: the
        // arena's object lives on for reuse, though as an entity it no longer exists and has index
        // -1.
        Engine.Objects.GameObject.DestroyImmediate(world.simulation.GameObject);
        Assert.False(arena.GameObject.IsDestroyed);
        Assert.False(PhysicalEntity.Exists(arena));
        Assert.Equal(-1, arena.index);
    }

    [Fact]
    public void Two_runs_of_the_same_start_data_give_the_same_event_log()
    {
        static List<string> Run(int seed)
        {
            using var world = new BattleWorld(seed, c => c.Fight.fightDuration.secondsValue = 0.5f);
            for (int i = 0; i < 8; i++) world.AddPart(new Vector2(-14 + 4 * i, 1 + 0.5f * i), i % 2 == 0 ? PlayerId.Player : PlayerId.Opponent);
            // 250 steps are 5 s: the fight ends after 0.5 s, and the 4.5 s left exceed the longest
            // burning delay of 3 s, so all eight parts can burn.
            world.Step(250);
            // The next random number goes into the log too, so two runs that drew a different
            // count of numbers differ even if their events agree.
            world.log.Add($"{world.simulation.random.GetInt()}");
            return world.log;
        }

        var first = Run(7);
        Assert.Contains(first, l => l.Contains("created PhysicalDeathWall", StringComparison.Ordinal));
        Assert.True(first.Count(l => l.Contains("destroyed part", StringComparison.Ordinal)) >= 8);
        Assert.Equal(first, Run(7));
    }
}
