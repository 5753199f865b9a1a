/*
 * Tests how a battle view turns simulation entities into visuals: parts, shards, death walls,
 * effects and bullets, plus the boxes computed around them. ViewWorld joins a BattleWorld to a
 * GameplayView, and the tests change an entity, call Frame and look at the visual found through
 * boundEntities. Frame advances the view alone; the simulation moves only through battle.Step.
 * Destruction has two stages, a mark on the visual and its later removal from the entities list,
 * and many checks here depend on which stage has been reached.
 */
using System.Numerics;
using Engine.Effects;
using Engine.Objects;
using Engine.Rendering;
using Game.Battle.View;
using Game.Tests.Simulation;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using Gameplay.Simulation.Events;
using Shapes;

namespace Game.Tests.Battle.View;

/// <summary>A battle world whose simulation is drawn by a battle view subscribed before the first entity.</summary>
internal sealed class ViewWorld : IDisposable
{
    public readonly BattleWorld battle;
    public readonly GameplayView view;

    public ViewWorld()
    {
        // The simulation is left uninitialized until the view has subscribed; initializing it here
        // would let entities appear before the view listens for them.
        battle = new BattleWorld(init: false);
        view = BattleViewTemplates.Instantiate();
        view.Init(battle.data, battle.simulation);
        battle.simulation.Init(battle.data);
    }

    public PhysicalPart AddPart(Vector2 position, PlayerId side, CastlePartMaterial? material = null)
    {
        // A one by one box centred on the part's origin, so a part at x covers x - 0.5 to x + 0.5.
        var blueprint = new CastleFixtures.TestPart(CastleFixtures.Box(-0.5f, -0.5f, 1, 1), material: material);
        var part = battle.simulation.partsSystem.CreatePart(new Placed<IBlueprintPart>(blueprint, -1), new Identificator(side, 1, 0), Matrix4x4.Identity, 0f, out _);
        // The part is created at the identity matrix and moved afterwards, so its visual follows
        // with the next frame in a moving mode.
        part.position = position;
        return part;
    }

    public void Frame(float dt = 0.02f) => view.CustomUpdate(dt);

    public void Dispose()
    {
        // The view goes first, while the battle it draws still exists.
        GameObject.DestroyImmediate(view.GameObject);
        battle.Dispose();
    }
}

public sealed class BattleViewTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new test object for each case, so entities and name counters start afresh.
    /// </summary>
    private readonly ViewWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    private PartsView parts => m_world.view.partsView!;

    [Fact]
    public void Removal_keeps_the_order_of_the_survivors_and_a_second_visual_for_one_link_marks_the_first()
    {
        var a = m_world.AddPart(new Vector2(-3, 3), PlayerId.Player);
        var b = m_world.AddPart(new Vector2(0, 3), PlayerId.Player);
        var c = m_world.AddPart(new Vector2(3, 3), PlayerId.Player);
        var first = parts.boundEntities.Find(a)!;
        var third = parts.boundEntities.Find(c)!;
        // The middle part is removed because a removal that swapped the last element into the gap
        // would still look right at either end of a shorter list.
        b.MarkDestroyed();
        m_world.Frame();
        Assert.Equal(new[] { first, third }, parts.entities.ToArray());

        // Binds a second visual to a part that already has one. The link moves to the new visual
        // at once, while the old one is only marked and stays listed until the next frame.
        var again = parts.InstantiateEntity(null, a);
        again.Init(m_world.view, null, a.identificator);
        Assert.True(first.isDestroyed);
        Assert.Same(again, parts.boundEntities.Find(a));
        m_world.Frame();
        // Removing the replaced visual leaves the new mapping alone.
        Assert.Same(again, parts.boundEntities.Find(a));
        Assert.DoesNotContain(first, parts.entities);
    }

    [Fact]
    public void Each_view_numbers_its_instances_with_its_own_counter()
    {
        m_world.AddPart(new Vector2(0, 3), PlayerId.Player);
        m_world.AddPart(new Vector2(2, 3), PlayerId.Player);
        var names = parts.entities.Select(e => e.GameObject.Name).ToArray();
        Assert.Equal(new[] { "VisualPart0", "VisualPart1" }, names);
        // Two parts already exist, yet the first effect gets number 0, so the counter is not
        // shared between views.
        var effect = m_world.view.effectsView!.AddEffect(BattleViewTemplates.Hit, Identificator.None, Vector2.Zero)!;
        Assert.Equal(BattleViewTemplates.Hit + "0", effect.GameObject.Name);
    }

    [Theory]
    [InlineData(GameplayVisualizationMode.Static, false)]
    [InlineData(GameplayVisualizationMode.Updateable, true)]
    [InlineData(GameplayVisualizationMode.Physical, true)]
    public void Only_the_moving_modes_advance_visuals_but_every_mode_removes_the_destroyed(GameplayVisualizationMode mode, bool moves)
    {
        var part = m_world.AddPart(new Vector2(0, 3), PlayerId.Player);
        var visual = parts.boundEntities.Find(part)!;
        var doomed = m_world.AddPart(new Vector2(4, 3), PlayerId.Player);
        // Set after both visuals exist, so the mode affects only how they are advanced, not how
        // they are made.
        m_world.view.visualizationMode = mode;
        part.position = new Vector2(1, 5);
        doomed.MarkDestroyed();
        m_world.Frame();
        // In Static mode the visual stays where it was, while the count below still drops to one
        // in all three modes.
        Assert.Equal(moves, visual.Transform.Position == new Vector2(1, 5));
        Assert.Single(parts.entities);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Destroy_by_mask_marks_at_once_and_removes_now_only_when_asked(bool immediately)
    {
        m_world.AddPart(new Vector2(0, 3), PlayerId.Player);
        m_world.AddPart(new Vector2(3, 3), PlayerId.Opponent);
        m_world.view.DestroyByMask(new IdentificatorMask(PlayerId.Player), immediately);
        // Without immediately the player's visual is still listed but marked, which the next line
        // tells apart by counting the unmarked ones.
        Assert.Equal(immediately ? 1 : 2, parts.entities.Count);
        Assert.Equal(1, parts.entities.Count(e => !e.isDestroyed));
        m_world.Frame();
        Assert.Equal(PlayerId.Opponent, Assert.Single(parts.entities).playerId);
    }

    [Fact]
    public void A_group_box_covers_its_parts_and_a_group_without_visuals_has_none()
    {
        m_world.AddPart(new Vector2(0, 3), PlayerId.Player);
        m_world.AddPart(new Vector2(4, 3), PlayerId.Player);
        m_world.battle.Step();
        m_world.Frame();
        var box = m_world.view.GetGroupAabb(1)!.Value;
        // Parts at 0 and 4 with a half width of 0.5 span -0.5 to 4.5; the box may be up to 0.1
        // larger on each side but not smaller.
        Assert.InRange(box.XMin, -0.6f, -0.5f);
        Assert.InRange(box.XMax, 4.5f, 4.6f);
        Assert.Null(m_world.view.GetGroupAabb(7));
    }

    [Fact]
    public void Secondary_parts_draw_behind_and_selection_lifts_both_meshes()
    {
        var secondary = new CastlePartMaterial("Back", PartLayer.Secondary);
        var part = m_world.AddPart(new Vector2(0, 3), PlayerId.Player, secondary);
        var visual = parts.boundEntities.Find(part)!;
        int Layer(string name) => SortingLayer.NameToID(name);
        // Only the fill goes to the back layer; the outline of a secondary part stays with the
        // main parts, and selection keeps that split on its own pair of layers.
        Assert.Equal(Layer(SortingLayers.SECONDARY_PARTS), visual.mainMesh!.sortingLayerID);
        Assert.Equal(Layer(SortingLayers.MAIN_PARTS), visual.outlineMesh!.sortingLayerID);

        m_world.battle.data.gameplayEventBus.Raise(new PartsSelected(new IdentificatorMask(PlayerId.Player), Color.Red));
        Assert.Equal(Layer(SortingLayers.SELECTION_SECONDARY_PARTS), visual.mainMesh.sortingLayerID);
        Assert.Equal(Layer(SortingLayers.SELECTION_MAIN_PARTS), visual.outlineMesh.sortingLayerID);
        // The expected colour takes over each vertex's own alpha, so selection is checked to
        // replace red, green and blue only.
        Assert.All(visual.outlineMesh.mesh!.Colors, c => Assert.Equal((Color32)Color.Red with { a = c.a }, c));

        m_world.battle.data.gameplayEventBus.Raise(new PartsUnselected(new IdentificatorMask(PlayerId.Player)));
        Assert.Equal(Layer(SortingLayers.SECONDARY_PARTS), visual.mainMesh.sortingLayerID);
        Assert.Equal(Layer(SortingLayers.MAIN_PARTS), visual.outlineMesh.sortingLayerID);

        var main = parts.boundEntities.Find(m_world.AddPart(new Vector2(3, 3), PlayerId.Player))!;
        Assert.Equal(Layer(SortingLayers.MAIN_PARTS), main.mainMesh!.sortingLayerID);
    }

    [Fact]
    public void A_cut_part_is_drawn_again_from_its_new_shape_in_the_next_frame()
    {
        var part = m_world.AddPart(new Vector2(0, 3), PlayerId.Player);
        var visual = parts.boundEntities.Find(part)!;
        var before = visual.mainMesh!.mesh!.Bounds;
        // Halves the width from 1 to 0.5. This only flags the visual; its mesh is rebuilt in the
        // next frame, hence the check on both sides of Frame.
        part.ChangeShape(CastleFixtures.Box(-0.5f, -0.5f, 0.5f, 1));
        Assert.True(visual.needToUpdateShape);
        m_world.Frame();
        Assert.False(visual.needToUpdateShape);
        Assert.True(visual.mainMesh.mesh!.Bounds.Size.X < before.Size.X - 0.4f);
    }

    [Fact]
    public void A_shard_flies_under_gravity_shrinks_linearly_and_leaves_the_step_after_its_time()
    {
        var shard = m_world.view.shardsView!.InstantiateEntity(ShardsView.Template);
        shard.Init(m_world.view, Identificator.None);
        var config = new Game.App.Config.Shards { initialScale = 1f, finishScale = 0f };
        // After half a second the velocity is (2, -5), so the shard moves from (0, 10) to (1,
        // 7.5); moving before applying gravity would leave y at 10. Half of the 1 second life also
        // gives half the scale and 45 of the 90 degrees.
        shard.SetMotion(new Vector2(0, 10), new Vector2(2, 0), 90f, new Vector2(0, -10), 1f, config);
        m_world.Frame(0.5f);
        // Velocity first takes the gravity, then moves the shard.
        Assert.Equal(new Vector2(1, 7.5f), shard.position);
        Assert.Equal(45f, shard.rotation);
        Assert.Equal(0.5f, shard.Transform.LocalScale.X, 4);
        Assert.False(shard.isDestroyed);
        m_world.Frame(0.5f);
        Assert.True(shard.isDestroyed);
        Assert.Equal(0f, shard.Transform.LocalScale.X, 4);
        // The shard was marked during this frame's update, which does not remove it from the list;
        // the following frame does.
        Assert.Contains(shard, m_world.view.shardsView.entities);
        m_world.Frame(0.5f);
        Assert.DoesNotContain(shard, m_world.view.shardsView.entities);
    }

    [Fact]
    public void A_low_quality_view_makes_no_shards()
    {
        var part = m_world.AddPart(new Vector2(0, 3), PlayerId.Player);
        // The flag is read when the event arrives, so the same event makes a shard again once it
        // is cleared.
        m_world.view.isLowQuality = true;
        m_world.battle.data.gameplayEventBus.Raise(new ShardCreated(part, CastleFixtures.Box(0, 0, 0.2f, 0.2f), Vector2.Zero));
        Assert.Equal(0, m_world.view.shardsView!.entities.Count);
        m_world.view.isLowQuality = false;
        m_world.battle.data.gameplayEventBus.Raise(new ShardCreated(part, CastleFixtures.Box(0, 0, 0.2f, 0.2f), Vector2.Zero));
        Assert.Equal(1, m_world.view.shardsView.entities.Count);
    }

    [Fact]
    public void The_death_wall_lingers_after_the_wall_until_its_last_particle_is_gone()
    {
        var wall = m_world.battle.simulation.deathWallsSystem.CreateDeathWall();
        var visual = m_world.view.deathWallsView!.boundEntities.Find(wall)!;
        // Twenty frames of 0.02 are 0.4 seconds, time for the flames to start; without live
        // particles there would be nothing to linger for.
        for (int i = 0; i < 20; i++) m_world.Frame();
        Assert.True(visual.visualEffectsUpdater!.hasActiveParticleSystems);
        wall.MarkDestroyed();
        int frames = 0;
        // The cap keeps a visual that never leaves from hanging the test; it would then end at
        // 1000 frames and fail the range check below.
        while (m_world.view.deathWallsView.entities.Count > 0 && frames < 1000)
        {
            m_world.Frame();
            frames++;
            if (m_world.view.deathWallsView.entities.Count > 0 && !visual.isDestroyed)
                Assert.True(visual.visualEffectsUpdater.hasActiveParticleSystems || frames == 1);
        }
        // The flames live over a second: the visual outlived the wall by as much.
        Assert.InRange(frames, 40, 999);
    }

    [Fact]
    public void After_pools_are_off_an_effect_is_not_made()
    {
        m_world.view.DisablePool();
        // AddEffect reports this with null rather than an exception, so callers must allow for it.
        Assert.Null(m_world.view.effectsView!.AddEffect(BattleViewTemplates.Explosion, Identificator.None, Vector2.Zero));
    }

    /// <summary>
    /// After one frame the hit effect counts as finished for animations but not for particles, so
    /// the combined condition waits for the particles. CustomEvent is not met by time passing.
    /// </summary>
    [Theory]
    [InlineData(VisualEffect.DestructionCondition.ParticlesFinished, false, true)]
    [InlineData(VisualEffect.DestructionCondition.AnimationsFinished, true, true)]
    [InlineData(VisualEffect.DestructionCondition.ParticlesAndAnimationsFinished, false, true)]
    [InlineData(VisualEffect.DestructionCondition.CustomEvent, false, false)]
    public void An_effect_leaves_by_its_condition(VisualEffect.DestructionCondition condition, bool goneWhileBurning, bool goneAfter)
    {
        var effect = m_world.view.effectsView!.AddEffect(BattleViewTemplates.Hit, Identificator.None, Vector2.Zero)!;
        effect.destructionCondition = condition;
        m_world.Frame();
        Assert.Equal(goneWhileBurning, effect.isDestroyed);
        // Steps the effect directly for at most 200 x 0.02 = 4 seconds and stops as soon as it is
        // marked.
        for (int i = 0; i < 200 && !effect.isDestroyed; i++) effect.CustomUpdate(0.02f, 0.02f);
        Assert.Equal(goneAfter, effect.isDestroyed);
    }

    [Fact]
    public void With_the_view_time_scale_at_zero_effects_stand_still_but_unscaled_ones_run()
    {
        var effect = m_world.view.effectsView!.AddEffect(BattleViewTemplates.Hit, Identificator.None, Vector2.Zero)!;
        // A negative scale is clamped to zero instead of running effects backwards.
        m_world.view.SetTimeScale(-1f);
        Assert.Equal(0f, m_world.view.timeScale);
        var system = effect.GameObject.GetComponentInChildren<ParticleSystem>()!;
        m_world.Frame();
        Assert.Equal(0f, system.Time);
        // Switching the time source lets the same effect advance while the view's scale is still
        // zero.
        effect.visualEffectsUpdater!.time = VisualEffectsUpdater.Time.InnerUnscaledDeltaTime;
        m_world.Frame();
        Assert.True(system.Time > 0f);
    }
}

public sealed class AabbCalculatorTests
{
    /// <summary>
    /// Returns a nullable Rect so that boxes and nulls can stand together in one array.
    /// </summary>
    private static Rect? Box(float x, float y, float w, float h) => new Rect(x, y, w, h);

    /// <summary>
    /// Nulls are skipped, not read as empty boxes at the origin. In the last row x runs from 0 to 6
    /// and y from -2 to 1, which gives a size of 6 by 3.
    /// </summary>
    public static TheoryData<Rect?[], Rect?> Merges => new()
    {
        { [], null },
        { [null, null], null },
        { [Box(1, 2, 3, 4)], Box(1, 2, 3, 4) },
        { [Box(0, 0, 1, 1), null, Box(5, -2, 1, 1)], Box(0, -2, 6, 3) },
    };

    [Theory]
    [MemberData(nameof(Merges))]
    public void Boxes_merge_into_the_one_covering_them_and_none_gives_none(Rect?[] boxes, Rect? merged) =>
        Assert.Equal(merged, AabbCalculator.CalculateAabb(boxes));

    [Fact]
    public void A_destroyed_or_switched_off_renderer_no_longer_widens_the_box_but_a_disabled_one_does()
    {
        var root = new GameObject("Visual");
        try
        {
            SpriteRenderer Picture(Vector2 at)
            {
                var go = new GameObject("Picture", root.Transform);
                go.Transform.LocalPosition = at;
                var renderer = go.AddComponent<SpriteRenderer>();
                // The 100 pixel picture measures one unit, with its pivot in the middle, so it
                // reaches 0.5 to each side of its object.
                renderer.Sprite = Sprite.Create(new Texture2D(100, 100), new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f));
                return renderer;
            }
            var near = Picture(Vector2.Zero);
            var far = Picture(new Vector2(10, 0));
            var calculator = root.AddComponent<AabbCalculator>();
            // Called once, after both pictures exist. The changes below show in aabb without
            // another search.
            calculator.FindAllElements();
            near.Enabled = false;
            // The disabled near picture still counts: the box runs from -0.5 to 10.5, a width of
            // 11.
            Assert.Equal(Box(-0.5f, -0.5f, 11, 1), calculator.aabb);
            far.GameObject.SetActive(false);
            Assert.Equal(Box(-0.5f, -0.5f, 1, 1), calculator.aabb);
            // Switched on again first, so that the smaller box afterwards comes from the
            // destruction and not from the inactive object.
            far.GameObject.SetActive(true);
            GameObject.DestroyImmediate(far.GameObject);
            Assert.Equal(Box(-0.5f, -0.5f, 1, 1), calculator.aabb);
            GameObject.DestroyImmediate(near.GameObject);
            Assert.Null(calculator.aabb);
        }
        finally
        {
            GameObject.DestroyImmediate(root);
        }
    }
}

public sealed class BulletVisualsTests : IDisposable
{
    private readonly ViewWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    private BulletsView bullets => m_world.view.bulletsView!;

    private PhysicalBullet Fire(string kind, PlayerId side)
    {
        var blueprint = kind == "mortar"
            ? BlueprintBullet.MortarBullet(UnitType.Mortar, 10f, false, 1f, 1f, 4f, 4f, 1f)
            : BlueprintBullet.CannonBullet(UnitType.Cannon, 10f, false, 1f, 1f, 1f, 4f, 4f, 1f);
        // A ghost is a cannon blueprint with the flag set, and a mortar has it cleared explicitly;
        // a plain cannon keeps what its factory method gave it.
        if (kind is "ghost" or "mortar") blueprint.isGhost = kind == "ghost";
        return m_world.battle.simulation.bulletsSystem.CreateBullet(blueprint, Matrix4x4.CreateTranslation(0, 10, 0), new Identificator(side, 0), new Vector2(3, 0));
    }

    [Theory]
    [InlineData("cannon", 0, BattleViewTemplates.CannonBlue)]
    [InlineData("cannon", 1, BattleViewTemplates.CannonRed)]
    [InlineData("ghost", 0, BattleViewTemplates.GhostBlue)]
    [InlineData("ghost", 1, BattleViewTemplates.GhostRed)]
    [InlineData("mortar", 0, BattleViewTemplates.MortarBlue)]
    [InlineData("mortar", 1, BattleViewTemplates.MortarRed)]
    public void A_bullet_is_drawn_by_its_kind_and_side(string kind, int opponent, string template)
    {
        var bullet = Fire(kind, opponent == 1 ? PlayerId.Opponent : PlayerId.Player);
        var visual = bullets.boundEntities.Find(bullet)!;
        // The trailing 0 holds because this is the first instance its view makes in a new world.
        Assert.Equal(template + "0", visual.GameObject.Name);
        // Its scale is the bullet's diameter.
        Assert.Equal(bullet.radius * 2f * bullet.Transform.LocalScale.X, visual.Transform.LocalScale.X, 4);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_ultimate_and_ghost_glows_follow_the_bullet(bool ultimate, bool ghost)
    {
        var blueprint = BlueprintBullet.CannonBullet(UnitType.Cannon, 10f, ultimate, 1f, 1f, 1f, 4f, 4f, 1f);
        blueprint.isGhost = ghost;
        var bullet = m_world.battle.simulation.bulletsSystem.CreateBullet(blueprint, Matrix4x4.CreateTranslation(0, 10, 0), new Identificator(PlayerId.Player, 0), new Vector2(3, 0));
        var visual = bullets.boundEntities.Find(bullet)!;
        m_world.Frame();
        Assert.Equal(ultimate, visual.ultimateEffect!.ActiveSelf);
        // A visual may have no ghost glow object at all, which counts as not glowing.
        Assert.Equal(bullet.isGhost, visual.ghostEffect?.ActiveSelf ?? false);
    }

    [Fact]
    public void A_captured_bullet_turns_colour_at_once_and_only_its_new_visual_leaves_an_effect()
    {
        var bullet = Fire("cannon", PlayerId.Player);
        var blue = bullets.boundEntities.Find(bullet)!;
        // Changing sides swaps the visual at once, without waiting for a frame, since blue and red
        // come from different templates.
        bullet.ChangePlayer(PlayerId.Opponent);
        var red = bullets.boundEntities.Find(bullet)!;
        Assert.NotSame(blue, red);
        Assert.StartsWith(BattleViewTemplates.CannonRed, red.GameObject.Name);
        Assert.True(blue.isDestroyed);
        m_world.Frame();
        // The replaced visual is removed without a hit effect; otherwise a capture would look like
        // an impact.
        Assert.Equal(0, m_world.view.effectsView!.entities.Count);
        Assert.Same(red, Assert.Single(bullets.entities));

        // A change to the side the bullet already has must keep the visual, or it would be rebuilt
        // for nothing.
        bullet.ChangePlayer(PlayerId.Opponent);
        Assert.Same(red, bullets.boundEntities.Find(bullet));
        // Now the bullet itself ends, so removing its visual does leave a hit effect.
        bullet.MarkDestroyed();
        m_world.Frame();
        Assert.Empty(bullets.entities);
        Assert.StartsWith(BattleViewTemplates.Hit, Assert.Single(m_world.view.effectsView.entities).GameObject.Name);
    }
}
