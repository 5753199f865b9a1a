/*
 * Tests bullets from the choice of their template to their destruction: cannonballs, ghosts,
 * mortar shells and piercing balls. Each world test fires through the bullets system, then either
 * calls the bullet's collision, trigger and update methods by hand, to control timing exactly, or
 * steps the whole world. Collisions do not cut parts at once: they queue events in the parts
 * destructor, so tests that never step the world count pendingEvents, and those that do step it
 * listen for changed or destroyed parts. Changes to the configuration are made while the world is
 * being built, before the simulation is initialised.
 */
using System.Numerics;
using System.Reflection;
using Engine.Objects;
using Engine.Physics;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using Gameplay.Simulation.Events;
using static Game.Tests.Simulation.CastleFixtures;

namespace Game.Tests.Simulation;

public class BulletsTests
{
    /// <summary>
    /// A cannonball blueprint with 10 damage. The ghost flag and cooldown are set afterwards, so
    /// one helper serves both kinds.
    /// </summary>
    private static BlueprintBullet Cannon(bool ghost = false, float ghostCooldown = 0.1f)
    {
        var bullet = BlueprintBullet.CannonBullet(UnitType.Cannon, 10f, false, 1f, 1f, 1f, 4f, 4f, 1f);
        bullet.isGhost = ghost;
        bullet.ghostCooldown = ghostCooldown;
        return bullet;
    }

    /// <summary>
    /// T has to match the bullet component that the current template carries, or the cast throws.
    /// Without a side the shot belongs to the player.
    /// </summary>
    private static T Fire<T>(BattleWorld world, IBlueprintBullet blueprint, Vector2 at, Vector2 velocity, PlayerId? side = null) where T : PhysicalBullet =>
        (T)world.simulation.bulletsSystem.CreateBullet(blueprint, Matrix4x4.CreateTranslation(at.X, at.Y, 0), new Identificator(side ?? PlayerId.Player, 0), velocity);

    /// <summary>
    /// A box of side 1 centred on the given point, so its faces lie 0.5 from it; the contact points
    /// in the tests are worked out from that.
    /// </summary>
    private static PhysicalPart Part(BattleWorld world, Vector2 at, PlayerId side) =>
        world.simulation.partsSystem.CreatePart(new Placed<IBlueprintPart>(new TestPart(Box(-0.5f, -0.5f, 1, 1), 5f), At(at.X, at.Y), 1),
            new Identificator(side, 0), Matrix4x4.Identity, 5f, out _);

    private static PhysicalKing King(BattleWorld world, Vector2 at, PlayerId side) =>
        world.simulation.kingsSystem.CreateKing(new Placed<IBlueprintUnit>(new UnitsTests.TestUnit(UnitType.King), At(at.X, at.Y), 2),
            new Identificator(side, 0), Matrix4x4.Identity);

    /// <summary>A collision as the physics scene reports it to the bullet, with one contact point.</summary>
    private static Collision2D Contact(Collider2D own, Collider2D other, Vector2 relativeVelocity, Vector2 point)
    {
        // The methods that fill a collision are not public, hence the reflection. The compiler
        // does not check these names: renaming Set or AddPoint makes the lookup return null and
        // the tests fail only when run.
        var collision = new Collision2D();
        typeof(Collision2D).GetMethod("Set", BindingFlags.NonPublic | BindingFlags.Instance)!.Invoke(collision, [own, other, relativeVelocity]);
        typeof(Collision2D).GetMethod("AddPoint", BindingFlags.NonPublic | BindingFlags.Instance)!.Invoke(collision, [point]);
        return collision;
    }

    /// <summary>
    /// All four combinations of the two flags are covered, because the order of the checks matters:
    /// a bullet that explodes and is also a ghost must still get the mortar template.
    /// </summary>
    [Theory]
    [InlineData(true, true, "MortarBullet")]
    [InlineData(true, false, "MortarBullet")]
    [InlineData(false, true, "GhostCannonBullet")]
    [InlineData(false, false, "CannonBullet")]
    public void An_exploding_bullet_takes_the_mortar_template_whatever_else_it_is(bool explodes, bool ghost, string template)
    {
        var selector = new PhysicalBulletSelector("CannonBullet", "GhostCannonBullet", "MortarBullet");
        var bullet = explodes ? BlueprintBullet.MortarBullet(UnitType.Mortar, 1f, false, 1f, 1f, 4f, 4f, 1f) : Cannon();
        bullet.isGhost = ghost;
        Assert.Equal(template, selector.GetTemplate(bullet));
    }

    /// <summary>
    /// Uses the shipped hit configurations and reads the choice right after firing, before any step
    /// can change the speed. Even a ball at rest gets a configuration, the slow one.
    /// </summary>
    [Theory]
    [InlineData(25f, "Fast")]
    [InlineData(20f, "Fast")]
    [InlineData(15f, "Medium")]
    [InlineData(5f, "Slow")]
    [InlineData(0f, "Slow")]
    public void A_cannonball_hits_with_the_force_of_the_fastest_speed_it_reaches(float speed, string expected)
    {
        using var world = new BattleWorld();
        var bullet = Fire<CannonBullet>(world, Cannon(), new Vector2(0, 20), new Vector2(speed, 0));
        Assert.Equal(expected, bullet.getSuitableHitConfig()?.id);
    }

    /// <summary>
    /// The array holds the cuts queued after each of the first three hits. The last parameter only
    /// selects the final count, 1 or 3: the fourth hit destroys the ball in both rows.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 1, 1, 2 }, false)]
    [InlineData(true, new[] { 1, 1, 1 }, true)]
    public void A_cannonball_cuts_once_per_cooldown_and_a_late_collision_destroys_it(bool onlyFirst, int[] hits, bool destroyedAtThird)
    {
        using var world = new BattleWorld(configure: c =>
        {
            // The two delays are set apart so that three steps of 0.02 s, 0.06 in all, pass the
            // cooldown of 0.05 but not the destruction delay of 0.1.
            var cannon = c.GetBulletByType(false)!;
            cannon.cooldownBetweenDestructions.secondsValue = 0.05f;
            cannon.destructionDelayByNextCollision.secondsValue = 0.1f;
            cannon.destructionOnlyAtFirstCollision = onlyFirst;
        });
        var part = Part(world, new Vector2(0, 20), PlayerId.Opponent);
        var bullet = Fire<CannonBullet>(world, Cannon(), new Vector2(-2, 20), new Vector2(25, 0));
        var own = bullet.GameObject.GetComponent<CircleCollider2D>()!;
        var destructor = world.simulation.partsDestructor;
        // Builds a new collision for each hit, with its point on the left face of the box, where a
        // ball flying along +x would strike.
        Collision2D Hit() => Contact(own, part.collider!, new Vector2(25, 0), new Vector2(-0.5f, 20));

        bullet.OnCollisionEnter2D(Hit());
        Assert.Equal(hits[0], destructor.pendingEvents);
        // No time has passed since the first hit, so the cooldown swallows this one.
        bullet.OnCollisionEnter2D(Hit());
        Assert.Equal(hits[1], destructor.pendingEvents);
        // Past the cooldown but before the delay by the next collision: a second cut, the ball lives on.
        for (int i = 0; i < 3; i++) bullet.CustomFixedUpdate(0.02f);
        bullet.OnCollisionEnter2D(Hit());
        Assert.Equal(hits[2], destructor.pendingEvents);
        Assert.False(bullet.isDestroyed);
        // Brings the time since the first hit to 0.12 s, past the delay of 0.1, and the time since
        // the second cut to 0.06, past the cooldown.
        for (int i = 0; i < 3; i++) bullet.CustomFixedUpdate(0.02f);
        bullet.OnCollisionEnter2D(Hit());
        Assert.True(bullet.isDestroyed);
        // Without the first-collision limit the hit that destroys the ball still queues a cut of
        // its own. The count only grows because the world is never stepped and the destructor has
        // not worked off its queue.
        Assert.Equal(destroyedAtThird ? 1 : 3, destructor.pendingEvents);
    }

    /// <summary>
    /// Only the ghost's own update is run, so the triggers come exactly when the test sends them
    /// and not from its flight.
    /// </summary>
    [Fact]
    public void A_ghost_leaves_the_ghost_layer_only_once_its_countdown_has_passed_after_it_sensed_an_enemy()
    {
        using var world = new BattleWorld();
        var enemy = Part(world, new Vector2(0, 20), PlayerId.Opponent);
        var friend = Part(world, new Vector2(0, 25), PlayerId.Player);
        var ghost = Fire<CannonBullet>(world, Cannon(ghost: true, ghostCooldown: 0.05f), new Vector2(-5, 20), new Vector2(20, 0));
        Assert.True(ghost.isGhost);
        Assert.Equal(CannonBullet.GhostLayer, ghost.GameObject.Layer);

        ghost.OnTriggerEnter2D(friend.collider!);
        // These 0.2 s are four times the ghost's cooldown, so a countdown started by the friendly
        // part would have ended by now.
        for (int i = 0; i < 10; i++) ghost.CustomFixedUpdate(0.02f);
        Assert.True(ghost.isGhost);

        ghost.OnTriggerEnter2D(enemy.collider!);
        // After two steps 0.04 of the 0.05 s have passed, so the ghost layer must still be set;
        // the third step makes it 0.06.
        for (int i = 0; i < 2; i++) ghost.CustomFixedUpdate(0.02f);
        Assert.Equal(CannonBullet.GhostLayer, ghost.GameObject.Layer);
        ghost.CustomFixedUpdate(0.02f);
        Assert.False(ghost.isGhost);
        Assert.Equal(PlayerId.Player.bulletLayer, ghost.GameObject.Layer);

        // A ghost that strikes a body before it senses anything stops being a ghost but keeps its layer.
        var other = Fire<CannonBullet>(world, Cannon(ghost: true), new Vector2(-5, 30), new Vector2(20, 0));
        other.OnCollisionEnter2D(Contact(other.GameObject.GetComponent<CircleCollider2D>()!, enemy.collider!, new Vector2(20, 0), new Vector2(-0.5f, 20)));
        // Runs 0.4 s, well past the cooldown of 0.1, to show that no countdown is left that would
        // still move the ball to the side's layer.
        for (int i = 0; i < 20; i++) other.CustomFixedUpdate(0.02f);
        Assert.False(other.isGhost);
        Assert.Equal(CannonBullet.GhostLayer, other.GameObject.Layer);
    }

    public static TheoryData<string, bool> OwnShots => new()
    {
        { "cannon", false }, { "cannon", true }, { "ghost", false }, { "ghost", true }, { "mortar", false }, { "mortar", true },
    };

    /// <summary>
    /// A side's shot flies through its own castle as if it were not there: its own king and part beside
    /// the muzzle are untouched, while the same shot of the other side kills the king and cuts the part.
    /// </summary>
    [Theory]
    [MemberData(nameof(OwnShots))]
    public void A_shot_never_touches_its_own_side_s_castle(string kind, bool ultimate)
    {
        // The opponent's shot is the control: it has to kill the king in the same layout, which
        // proves that the shot's line really meets him. Each shooter gets a fresh world, since the
        // first shot may have changed the old one.
        foreach (var shooter in new[] { PlayerId.Player, PlayerId.Opponent })
        {
            using var world = new BattleWorld();
            var king = King(world, new Vector2(1.5f, 20.4f), PlayerId.Player);
            var part = Part(world, new Vector2(3f, 20f), PlayerId.Player);
            // Held still, because the world is stepped below and a falling king or part could
            // leave the line of fire.
            foreach (var body in new[] { king.body!, part.body! }) body.BodyType = RigidbodyType2D.Static;
            float area = part.shape.GetAreaAbs(0);
            IBlueprintBullet bullet = kind switch
            {
                "mortar" => BlueprintBullet.MortarBullet(UnitType.Mortar, 50f, ultimate, 0f, ultimate ? 2f : 1f, 4f, 4f, ultimate ? 1.5f : 1f),
                _ => BlueprintBullet.CannonBullet(kind == "ghost" ? UnitType.GhostCannon : UnitType.Cannon, 50f, ultimate, 0f, 1f, 1f, 4f, 4f, ultimate ? 1.5f : 1f),
            };
            if (kind == "ghost") ((BlueprintBullet)bullet).isGhost = true;
            // Flat, from beside the king, through the king and the part.
            var shot = world.simulation.bulletsSystem.CreateBullet(bullet, Matrix4x4.CreateTranslation(0f, 20.3f, 0), new Identificator(shooter, 0), new Vector2(25f, 0f));
            // In 0.6 s a shot at speed 25 can travel 15 units, far beyond the part at 3.
            world.Step(30);
            bool own = shooter == PlayerId.Player;
            // One comparison covers both cases: the king must survive his own side's shot and die
            // by the other's.
            Assert.True(own != king.isDestroyed, $"{shooter}'s {kind} shot {(own ? "killed its own" : "missed the enemy")} king");
            if (own) Assert.Equal(area, part.shape.GetAreaAbs(0), 4);
        }
    }

    [Fact]
    public void A_mortar_explosion_kills_only_the_enemy_units_within_the_medium_radius()
    {
        // With the ratio at 1.5 the explosion has a radius of 1.5. The kings stand 1, 3 and 1
        // units from its centre, so the far one is spared by distance and the player's own only by
        // his side.
        using var world = new BattleWorld(configure: c => c.Destruction.mortarRadiusForMediumDamageRatio = 1.5f);
        var near = King(world, new Vector2(1, 20), PlayerId.Opponent);
        var far = King(world, new Vector2(3, 20), PlayerId.Opponent);
        var own = King(world, new Vector2(-1, 20), PlayerId.Player);
        var exploded = new List<Exploded>();
        world.data.gameplayEventBus.AddListener<Exploded>(exploded.Add);
        var mortar = Fire<MortarBullet>(world, BlueprintBullet.MortarBullet(UnitType.Mortar, 10f, false, 1f, 1f, 4f, 4f, 1f), new Vector2(0, 20), Vector2.Zero);
        mortar.OnCollisionEnter2D(Contact(mortar.GameObject.GetComponent<CircleCollider2D>()!, near.collider!, Vector2.Zero, new Vector2(0.5f, 20)));

        Assert.True(near.isDestroyed);
        Assert.False(far.isDestroyed);
        Assert.False(own.isDestroyed);
        Assert.True(mortar.isDestroyed);
        var e = Assert.Single(exploded);
        Assert.Equal((PlayerId.Player, new Vector2(0, 20), 1.5f), (e.playerId, e.position, e.radius));
        // The explosion queues its cut even though this world holds no castle parts.
        Assert.Equal(1, world.simulation.partsDestructor.pendingEvents);
    }

    [Fact]
    public void A_bullet_turned_by_a_shield_takes_the_other_sides_layer_and_aims_at_its_former_owner()
    {
        using var world = new BattleWorld();
        var changed = new List<PhysicalBullet>();
        world.data.gameplayEventBus.AddListener<PlayerChanged>(e => changed.Add(e.bullet));
        var bullet = Fire<CannonBullet>(world, Cannon(), new Vector2(0, 20), new Vector2(5, 0));
        // Changing to the side it already has must raise no event.
        bullet.ChangePlayer(PlayerId.Player);
        Assert.Empty(changed);
        bullet.ChangePlayer(PlayerId.Opponent);
        Assert.Equal([bullet], changed);
        Assert.Equal(PlayerId.Opponent, bullet.playerId);
        Assert.Equal(PlayerId.Opponent.bulletLayer, bullet.GameObject.Layer);

        // Its cuts now take the player's parts and leave the opponent's alone.
        var ownPart = Part(world, new Vector2(2, 20), PlayerId.Player);
        // The two boxes meet at a height of 20.5, where the contact below is placed, so the side
        // decides which of them is cut and not the distance.
        var enemyPart = Part(world, new Vector2(2, 21), PlayerId.Opponent);
        var cut = new List<PhysicalPart>();
        world.data.gameplayEventBus.AddListener<ShapeChanged>(e => cut.Add(e.part));
        // A cut may reshape a part or remove it altogether, so either event counts as being cut.
        world.data.gameplayEventBus.AddListener<EntityDestroyed<PhysicalPart>>(e => cut.Add(e.entity));
        bullet.OnCollisionEnter2D(Contact(bullet.GameObject.GetComponent<CircleCollider2D>()!, ownPart.collider!, new Vector2(25, 0), new Vector2(1.5f, 20.5f)));
        // The collision only queued the cut; the step lets the destructor carry it out and raise
        // the events.
        world.Step();
        Assert.Contains(ownPart, cut);
        Assert.DoesNotContain(enemyPart, cut);
    }

    [Fact]
    public void A_piercing_bullet_slows_with_its_damage_and_turns_solid_when_it_has_none()
    {
        const string template = "Tests/PiercingBullet";
        Templates.Register(template, parent =>
        {
            // A bare piercing bullet without gravity, so that its speed changes through spent
            // damage alone and can be compared exactly.
            var go = new GameObject("Piercing", parent);
            var body = go.AddComponent<Rigidbody2D>();
            body.GravityScale = 0f;
            var collider = go.AddComponent<CircleCollider2D>();
            collider.Radius = 0.1f;
            go.AddComponent<PhysicalSelfCalculatedBullet>().SetPhysics(body, collider);
            return go;
        });
        using var world = new BattleWorld(configure: c => c.GetBulletByType(false)!.forcedDestructionDelay.secondsValue = 0.09f);
        // Has to come before the shot, because the template is chosen when the bullet is created.
        // The first two names, for cannon and ghost, both lead to the test template.
        world.simulation.bulletsSystem.SetTemplates(new PhysicalBulletSelector(template, template, "MortarBullet"));
        var bullet = Fire<PhysicalSelfCalculatedBullet>(world, Cannon(), new Vector2(0, 30), new Vector2(20, 0));
        var collider = bullet.GameObject.GetComponent<CircleCollider2D>()!;
        Assert.True(collider.IsTrigger);

        bullet.OnDamageCaused(4f);
        // Speed follows the share of damage left: 6 of 10 remain, so 20 becomes 12.
        Assert.Equal(12f, bullet.velocity.Length(), 3);
        Assert.Equal(6f, bullet.availableDamage);
        // Asks for more than the 6 left, which must simply empty the budget: the ball stops and
        // becomes a solid dynamic body.
        bullet.OnDamageCaused(10f);
        Assert.False(bullet.hasDamage);
        Assert.False(collider.IsTrigger);
        Assert.Equal(RigidbodyType2D.Dynamic, bullet.body!.BodyType);
        Assert.Equal(0f, bullet.velocity.Length());

        // Four steps make 0.08 s, short of the forced destruction delay of 0.09; the fifth makes
        // 0.1 and destroys the ball.
        for (int i = 0; i < 4; i++) bullet.CustomFixedUpdate(0.02f);
        Assert.False(bullet.isDestroyed);
        bullet.CustomFixedUpdate(0.02f);
        Assert.True(bullet.isDestroyed);
    }

    /// <summary>
    /// The shipped piercing ball fired through a row of three enemy boxes held in place (kinematic, so
    /// that the cut can be read off where the ball went): a budget of 1.5 boxes' worth of damage cuts a
    /// channel along its path, slows it as it is spent, and leaves a solid ball before the last box.
    /// </summary>
    [Fact]
    public void A_piercing_ball_cuts_its_path_through_enemy_parts_slows_and_turns_solid_once_spent()
    {
        using var world = new BattleWorld();
        world.simulation.bulletsSystem.SetTemplates(WeaponTemplates.PiercingBulletsSelector());
        var boxes = Enumerable.Range(0, 3).Select(i => Part(world, new Vector2(i, 20), PlayerId.Opponent)).ToList();
        foreach (var box in boxes) box.body!.BodyType = RigidbodyType2D.Kinematic;
        float partThickness = world.managers.configs.config.Destruction.partThicknessPerDamage;
        // Crossing one box, 1 unit thick, costs its durability divided by partThicknessPerDamage.
        // The boxes adjoin from -0.5 to 2.5, so a budget of 1.5 boxes runs out near x = 1, before
        // the last box begins at 1.5.
        float damage = 1.5f * boxes[0].durability / partThickness;
        var blueprint = BlueprintBullet.CannonBullet(UnitType.Cannon, damage, false, 1f, 1f, 1f, 4f, 4f, 1f);
        var bullet = Fire<PhysicalSelfCalculatedBullet>(world, blueprint, new Vector2(-2, 20), new Vector2(20, 0));
        var collider = bullet.GameObject.GetComponent<CircleCollider2D>()!;
        Assert.True(collider.IsTrigger);
        var changed = new HashSet<PhysicalPart>();
        world.data.gameplayEventBus.AddListener<ShapeChanged>(e => changed.Add(e.part));
        world.data.gameplayEventBus.AddListener<EntityDestroyed<PhysicalPart>>(e => changed.Add(e.entity));

        // It falls as the cannon aims it: one step in the open air adds gravity to its velocity.
        var before = bullet.velocity;
        // At speed 20 this step covers 0.4, from -2 to about -1.6, still clear of the first box at
        // -0.5, so only gravity acts on the ball.
        world.Step();
        Assert.Equal(world.simulation.physics.Gravity.Y * 0.02f, bullet.velocity.Y - before.Y, 3);

        var path = new List<Vector2>();
        float lastSpeed = bullet.velocity.Length();
        // The limit of 50 steps keeps a ball that never spends its damage from looping forever;
        // the assertion after the loop then reports it.
        for (int i = 0; i < 50 && bullet.hasDamage; i++)
        {
            // Recorded before the step, so the last entry is a place where the ball still had
            // damage.
            path.Add(bullet.position);
            world.Step();
            float speed = bullet.velocity.Length();
            // The margin of 0.5 leaves room for the little speed that gravity can add in a step.
            Assert.True(speed <= lastSpeed + 0.5f, $"the ball sped up from {lastSpeed} to {speed} inside the boxes");
            lastSpeed = speed;
        }
        Assert.False(bullet.hasDamage, "the ball never spent its damage");
        Assert.False(collider.IsTrigger);
        Assert.True(bullet.velocity.Length() < 1f, $"the spent ball still flies at {bullet.velocity.Length()}");
        Assert.InRange(bullet.position.X, -0.5f, 1.5f);
        Assert.Contains(boxes[0], changed);
        Assert.DoesNotContain(boxes[2], changed);

        // The damage paid for the stretch ahead of the ball cut it out in advance: nothing of the enemy's
        // is left on the ball's line through the first box.
        var enemy = world.simulation.partsSystem.entities.Where(p => p.playerId == PlayerId.Opponent && !p.isDestroyed).ToList();
        float y = path[^1].Y;
        // Samples the inside of the first box, staying 0.05 away from its faces at -0.5 and 0.5.
        for (float x = -0.45f; x <= 0.45f; x += 0.05f)
        {
            var point = new Vector2(x, y);
            // Shapes are kept in the part's own space, so the world point is converted for each
            // part before the test.
            Assert.DoesNotContain(enemy, p => p.shape.Contains(p.Transform.InverseTransformPoint(point)));
        }
    }
}
