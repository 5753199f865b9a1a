/*
 * Checks that the pictures of a battle follow the simulation: which template a unit gets, its
 * emotions and ability pose, the turn of its barrel, a laser's ray and the markers of the view.
 * Most tests add a unit to the battle of m_world, take the visual bound to it, then change the
 * physical unit or send an event. Changes to physical state are read from the visual after
 * m_world.Frame, while events sent to an effect or over the bus can act at once. Where the
 * simulation itself must move on, battle.Step comes before that frame.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Game.Battle.View;
using Game.Tests.Simulation;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using Gameplay.Simulation.Events;
using static Game.Battle.View.CharacterController;

namespace Game.Tests.Battle.View;

public sealed class UnitVisualsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so units, emotions and pauses
    /// left in this world by one case do not reach the next.
    /// </summary>
    private readonly ViewWorld m_world = new();

    public void Dispose() => m_world.Dispose();

    /// <summary>
    /// The king must be in the battle already. Its visual is bound as soon as it is added, so the
    /// callers look it up without running a frame first.
    /// </summary>
    private VisualKing KingVisual(PhysicalKing king) => m_world.view.kingsView!.boundEntities.Find(king)!;

    /// <summary>
    /// Gravity is off so that a king placed in the air stays there: the tests depend on its exact
    /// distance from a danger or on its exact speed, and a fall would change both.
    /// </summary>
    private PhysicalKing AddKing(PlayerId side, Vector2 at)
    {
        var king = UnitsTests.AddKing(m_world.battle, side, at);
        king.body!.GravityScale = 0f;
        return king;
    }

    /// <summary>
    /// Cannon has two rows and the later one wins, so side 1 gets cannon-red-later. Laser and
    /// Mortar have no row of their own and fall back to the None row, where side 0 picks the blue
    /// name and side 1 the red one.
    /// </summary>
    [Theory]
    [InlineData(UnitType.King, 0, "king-blue")]
    [InlineData(UnitType.King, 1, "king-red")]
    [InlineData(UnitType.Cannon, 1, "cannon-red-later")]
    [InlineData(UnitType.Laser, 0, "fallback-blue")]
    [InlineData(UnitType.Mortar, 1, "fallback-red")]
    public void The_selector_takes_the_type_row_the_last_one_of_a_type_or_the_fallback(UnitType type, int side, string expected)
    {
        var selector = new VisualUnitSelector();
        selector.templates.Add(new() { unitType = UnitType.King, blueTemplate = "king-blue", redTemplate = "king-red" });
        selector.templates.Add(new() { unitType = UnitType.Cannon, blueTemplate = "cannon-blue", redTemplate = "cannon-red" });
        // The None row is the fallback wherever it stands. Here another Cannon row follows it, so
        // a selector that simply took the last row for an unknown type would fail the Laser and
        // Mortar cases.
        selector.templates.Add(new() { unitType = UnitType.None, blueTemplate = "fallback-blue", redTemplate = "fallback-red" });
        selector.templates.Add(new() { unitType = UnitType.Cannon, blueTemplate = "cannon-blue-later", redTemplate = "cannon-red-later" });
        Assert.Equal(expected, selector.GetTemplate(new UnitsTests.TestUnit(type), new PlayerId(side)));
    }

    /// <summary>A unit stands on the point it is placed at, as its body does: its picture rises from there, a unit's height.</summary>
    [Theory]
    [InlineData(UnitType.King)]
    [InlineData(UnitType.Cannon)]
    [InlineData(UnitType.Mortar)]
    public void A_units_picture_stands_on_the_units_point(UnitType type)
    {
        var go = Templates.Instantiate(UnitVisualTemplates.Name(type, PlayerId.Player));
        go.Transform.Position = new Vector2(3, 2);
        var picture = go.GetComponentInChildren<SpriteRenderer>()!;
        var bounds = picture.Bounds!.Value;
        // The bounds are in world space: placed at y = 2, the picture must begin at 2 and end at 2
        // plus Height. The top is compared to two decimals, the bottom to three.
        Assert.Equal(2f, bounds.Min.Y, 3);
        Assert.Equal(2f + UnitVisualTemplates.Height, bounds.Max.Y, 2);
        // This object was instantiated directly and not through m_world's battle, so the test
        // destroys it itself.
        GameObject.DestroyImmediate(go);
    }

    [Fact]
    public void Without_a_fallback_row_an_unknown_type_has_no_template()
    {
        var selector = new VisualUnitSelector();
        selector.templates.Add(new() { unitType = UnitType.King, blueTemplate = "king-blue", redTemplate = "king-red" });
        // A lone King row is no substitute for a None row: the answer is null, and a caller has to
        // expect that.
        Assert.Null(selector.GetTemplate(new UnitsTests.TestUnit(UnitType.Shield), PlayerId.Player));
    }

    [Fact]
    public void A_character_supporting_only_other_reasons_ignores_fear_but_cheers_and_an_ability_hides_its_emotions()
    {
        var visual = KingVisual(AddKing(PlayerId.Player, new Vector2(0, 5)));
        var character = visual.animations!;
        var animator = character.animator!;
        // With only Other supported, fear for either danger reason is dropped before it reaches
        // the state. Joy below comes with the reason Other and passes.
        character.supportedEmotionReasons = EmotionReason.Other;
        character.SetEmotion(Emotion.Fear, EmotionReason.DangerousArea);
        character.SetEmotion(Emotion.Fear, EmotionReason.DangerousSpeed);
        Assert.Equal(Emotion.None, character.state.emotion);
        character.SetEmotion(Emotion.Joy, EmotionReason.Other);
        Assert.Equal(Emotion.Joy, character.state.emotion);
        Assert.True(animator.GetBool(EmotionJoyHash));

        // An ability masks the emotion in the animator only. The state keeps Joy throughout, and
        // that is how ResetAbility can bring the joy flag back without another SetEmotion.
        character.SetAbility(Ability.Ability0);
        Assert.True(animator.GetBool(Ability0Hash));
        Assert.False(animator.GetBool(EmotionJoyHash));
        Assert.Equal(Emotion.Joy, character.state.emotion);
        character.ResetAbility();
        Assert.True(animator.GetBool(EmotionJoyHash));
        // Fear ends only fear.
        character.ResetEmotion(Emotion.Fear);
        Assert.Equal(Emotion.Joy, character.state.emotion);
    }

    [Fact]
    public void A_shield_that_turns_on_shows_its_area_and_its_ability_pose_hiding_fear_and_turning_off_reverses_both()
    {
        var shield = GadgetsTests.AddGadget<PhysicalShield>(m_world.battle, UnitType.Shield, PlayerId.Player, new Vector2(0, 30));
        shield.body!.GravityScale = 0f;
        var visual = Assert.IsType<VisualShield>(m_world.view.gadgetsView!.boundEntities.Find(shield));
        var character = visual.animations!;
        // The shield turns on in its own time, so the battle is stepped until it does. The limit
        // of 2000 steps makes a shield that stays off fail the next assert instead of looping
        // forever.
        for (int i = 0; i < 2000 && !shield.isActive; i++) m_world.battle.Step();
        Assert.True(shield.isActive);
        // The steps changed only the physical shield as far as this test relies on them; the pose
        // and the area are read after a frame has passed the change to the visual.
        m_world.Frame();
        Assert.Equal(Ability.Ability0, character.state.ability);
        Assert.True(visual.areaEffect!.isGameplayEffectShown);
        // The scale of the area is a diameter on both axes: a radius of 3 would give a scale of 6
        // by 6.
        Assert.Equal(new Vector2(2f * shield.radius), visual.areaEffect.area!.LocalScale);
        // While the pose is up, fear is accepted into the state but kept from the animator. The
        // same call after the shield has turned off reaches both.
        character.SetEmotion(Emotion.Fear, EmotionReason.DangerousSpeed);
        Assert.Equal(Emotion.Fear, character.state.emotion);
        Assert.False(character.animator!.GetBool(EmotionFearHash));

        for (int i = 0; i < 2000 && shield.isActive; i++) m_world.battle.Step();
        m_world.Frame();
        Assert.Equal(Ability.None, character.state.ability);
        Assert.False(visual.areaEffect.isGameplayEffectShown);
        character.SetEmotion(Emotion.Fear, EmotionReason.DangerousSpeed);
        Assert.True(character.animator.GetBool(EmotionFearHash));
    }

    [Fact]
    public void An_explosion_frightens_the_other_side_within_its_extra_radius_for_one_step_only()
    {
        var emotions = m_world.view.emotionsEffect!;
        float extra = emotions.config!.emotionsExplosionAdditionalDangerousRadius;
        // The explosion at (0, 5) has radius 1, and danger reaches 1 + extra from its centre. The
        // near king stands 0.05 inside that edge and the far one 0.3 outside. The third king is
        // only 0.2 from the centre but belongs to the side that caused the explosion, so it stays
        // calm.
        var near = KingVisual(AddKing(PlayerId.Opponent, new Vector2(1f + extra - 0.05f, 5)));
        var far = KingVisual(AddKing(PlayerId.Opponent, new Vector2(1f + extra + 0.3f, 5)));
        var own = KingVisual(AddKing(PlayerId.Player, new Vector2(0.2f, 5)));
        emotions.OnExploded(new Exploded(PlayerId.Player, new Vector2(0, 5), 1f));
        m_world.Frame();
        Assert.Equal(Emotion.Fear, near.animations!.state.emotion);
        Assert.Equal(Emotion.None, far.animations!.state.emotion);
        Assert.Equal(Emotion.None, own.animations!.state.emotion);
        // The danger of an explosion is used up by one frame. The next one finds the king in no
        // danger and takes the fear away, with no explicit reset.
        m_world.Frame();
        Assert.Equal(Emotion.None, near.animations.state.emotion);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(-0.01f, false)]
    public void A_king_flung_at_the_dangerous_speed_is_frightened(float belowThreshold, bool afraid)
    {
        var king = AddKing(PlayerId.Player, new Vector2(0, 30));
        var visual = KingVisual(king);
        float speed = m_world.view.emotionsEffect!.config!.emotionsDangerousSpeed + belowThreshold;
        // The direction (0.6, 0.8) has length 1, so the king's speed is exactly the value computed
        // above. Both components are smaller than the threshold, so the fear has to come from the
        // length of the velocity. The threshold itself already frightens; 0.01 below it does not.
        king.body!.Velocity = new Vector2(0.6f, 0.8f) * speed;
        m_world.Frame();
        Assert.Equal(afraid ? Emotion.Fear : Emotion.None, visual.animations!.state.emotion);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(1.999f, true)]
    [InlineData(2f, false)]
    [InlineData(-0.001f, false)]
    public void The_death_wall_band_holds_its_lower_edge_and_not_its_upper_one(float y, bool inside)
    {
        // The band starts at y = 0 and is 2 high, so it holds 0 <= y < 2: 0 and 1.999 are inside,
        // 2 and -0.001 are not. The tested x of 3 is well within -1000 to 1000, which leaves y
        // alone to decide.
        var band = new EmotionsEffect.RectDangerousArea(PlayerId.None, new Rect(-1000f, 0f, 2000f, 2f));
        Assert.Equal(inside, band.Contains(new Vector2(3f, y)));
    }

    [Fact]
    public void Once_the_fight_is_over_every_character_cheers_and_fears_no_more()
    {
        var king = AddKing(PlayerId.Opponent, new Vector2(0, 30));
        var visual = KingVisual(king);
        m_world.battle.simulation.FinishFight();
        // The king is flung after the fight has ended, so joy has to win over the speed in the
        // same frame. The second frame checks that the joy stays, unlike fear, which a later frame
        // can take away.
        king.body!.Velocity = new Vector2(0, 100f);
        m_world.Frame();
        Assert.Equal(Emotion.Joy, visual.animations!.state.emotion);
        m_world.Frame();
        Assert.Equal(Emotion.Joy, visual.animations.state.emotion);
        // The animator shows it: the joy bubble is up, the fear one is not.
        var body = visual.Transform.Find("Body")!;
        Assert.True(body.Find("Joy")!.GameObject.ActiveSelf);
        Assert.False(body.Find("Fear")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Losing_the_last_king_freezes_the_fight_while_the_mark_plays_then_resumes_and_removes_the_king()
    {
        // One king per side, so the opponent's loss below is the loss of its last king.
        AddKing(PlayerId.Player, new Vector2(-4, 5));
        var lost = AddKing(PlayerId.Opponent, new Vector2(4, 5));
        var visual = KingVisual(lost);
        var view = m_world.view;
        // The order matters: the king is marked, the step lets the battle handle the loss, and the
        // frame lets the view react to it by pausing the simulation and stopping its own time.
        lost.MarkDestroyed();
        m_world.battle.Step();
        m_world.Frame();
        Assert.True(view.kingsView!.needToHandleLastKing);
        Assert.Single(view.attentionToFinishEffect!.activeAttentionEffects);
        Assert.True(m_world.battle.simulation.paused);
        Assert.Equal(0f, view.timeScale);
        // The fallen king's visual has to outlive its physical king while the mark plays; it
        // leaves the list only after the flag has dropped.
        Assert.Contains(visual, view.kingsView.entities);

        // Frames go on running although the fight is paused, since they are what brings the mark
        // to its end. The limit of 200 keeps a mark that does not end from hanging the test.
        for (int i = 0; i < 200 && view.kingsView.needToHandleLastKing; i++) m_world.Frame();
        Assert.False(view.kingsView.needToHandleLastKing);
        Assert.False(m_world.battle.simulation.paused);
        Assert.Equal(1f, view.timeScale);
        // The visual is required to be gone one frame after the flag drops, not in the same frame.
        m_world.Frame();
        Assert.DoesNotContain(visual, view.kingsView.entities);
    }

    [Fact]
    public void A_last_king_flag_with_no_fallen_king_visual_is_cleared_at_once()
    {
        AddKing(PlayerId.Player, new Vector2(-4, 5));
        var view = m_world.view;
        // The flag is raised by hand while the only king still stands. With no fallen visual there
        // is no mark whose end could lower the flag, so the frame itself must do it and leave the
        // fight running.
        view.kingsView!.needToHandleLastKing = true;
        m_world.Frame();
        Assert.False(view.kingsView.needToHandleLastKing);
        Assert.False(m_world.battle.simulation.paused);
    }

    /// <summary>
    /// The barrel is a picture of its own under the body, turned with the physical barrel in a fight; a
    /// view that does not fight (a preview) keeps the turn the picture was drawn at, mirrored for the
    /// side facing left.
    /// </summary>
    [Theory]
    [InlineData(UnitType.Cannon, 0, 30f)]
    [InlineData(UnitType.Cannon, 1, -70f)]
    [InlineData(UnitType.Mortar, 0, -40f)]
    [InlineData(UnitType.Mortar, 1, 20f)]
    [InlineData(UnitType.GhostCannon, 1, 10f)]
    [InlineData(UnitType.Laser, 0, -15f)]
    public void A_barrel_turns_with_the_physical_barrel_and_rests_at_its_drawn_turn_outside_a_fight(UnitType type, int side, float aim)
    {
        m_world.battle.simulation.weaponsSystem.Enabled = true;
        var weapon = (PhysicalBarrelWeapon)m_world.battle.AddWeapon(type, new PlayerId(side), new Vector2(0, 30));
        var visual = Assert.IsAssignableFrom<VisualBarrelWeapon>(m_world.view.weaponsView!.boundEntities.Find(weapon));
        Assert.True(visual.hasRotation);
        var barrel = visual.barrel!;
        Assert.NotNull(barrel.GameObject.GetComponentInChildren<SpriteRenderer>());
        Assert.Equal("Body", barrel.Parent!.GameObject.Name);

        // With both error options off the barrel takes exactly the given aim, which the comparison
        // with aim below needs.
        weapon.SetBarrelLocalAngle(aim, useNewAngleError: false, useError: false);
        m_world.Frame();
        // Brings an angle into the range from 0 up to 360. The remainder keeps the sign in C#, so
        // -70 stays -70, becomes 290 when 360 is added and remains 290 after the second remainder;
        // 30 becomes 390 and then 30 again.
        float Turn() => ((barrel.LocalRotation % 360f) + 360f) % 360f;
        // The weapon's own angle is compared without that conversion, so it must already be in the
        // same range: an aim of -70 reads as 290 here.
        Assert.Equal(weapon.barrelAngle, Turn(), 3);
        Assert.Equal(((aim % 360f) + 360f) % 360f, Turn(), 3);

        // A preview's view draws its castle once, as it stands, aimed by nothing.
        m_world.view.visualizationMode = GameplayVisualizationMode.Static;
        var still = (PhysicalBarrelWeapon)m_world.battle.AddWeapon(type, new PlayerId(side), new Vector2(4, 30));
        still.SetBarrelLocalAngle(aim, useNewAngleError: false, useError: false);
        var drawn = Assert.IsAssignableFrom<VisualBarrelWeapon>(m_world.view.weaponsView!.boundEntities.Find(still));
        Assert.Equal(drawn.restAngle, drawn.barrel!.LocalRotation, 3);
        // The sign shows the mirroring: zero or below for side 0, above zero for side 1.
        Assert.Equal(side == 0, drawn.restAngle <= 0f);
    }

    [Fact]
    public void The_turn_by_turn_marker_shows_only_on_the_weapon_whose_turn_it_is_while_that_experiment_is_on()
    {
        m_world.battle.simulation.weaponsSystem.Enabled = true;
        var weapon = m_world.battle.AddWeapon(UnitType.Cannon, PlayerId.Player, new Vector2(0, 30));
        var visual = Assert.IsAssignableFrom<VisualWeapon>(m_world.view.weaponsView!.boundEntities.Find(weapon));
        var marker = visual.turnByTurnSelection!;
        // The view reads the experiment's switch from the key-value store, so writing 1 or 0 under
        // this key turns it on or off between two frames.
        string key = "Experiment" + Game.App.Managers.ExperimentsManager.Experiment.TurnByTurn;
        var store = Engine.Platform.KeyValueStore.Default;
        // The default store is not part of m_world, so its old value is kept and put back in the
        // finally block, even when an assert fails. Otherwise the setting could leak into other
        // tests.
        int before = store.GetInt(key);
        try
        {
            store.SetInt(key, 1);
            weapon.turnBuTurnIsMyTurn = true;
            m_world.Frame();
            Assert.True(marker.ActiveSelf);
            weapon.turnBuTurnIsMyTurn = false;
            m_world.Frame();
            Assert.False(marker.ActiveSelf);
            // The weapon gets its turn back before the experiment is switched off, so only the
            // switch can explain why the marker hides again.
            weapon.turnBuTurnIsMyTurn = true;
            store.SetInt(key, 0);
            m_world.Frame();
            Assert.False(marker.ActiveSelf);
        }
        finally
        {
            store.SetInt(key, before);
        }
    }

    [Fact]
    public void A_laser_shows_its_ray_between_the_shot_points_while_it_fires_and_its_charge_between_shots()
    {
        // Not stepped, so the weapons never fire on their own here.
        m_world.battle.simulation.weaponsSystem.Enabled = true;
        var laser = (PhysicalLaser)m_world.battle.AddWeapon(UnitType.Laser, PlayerId.Player, new Vector2(-3, 30));
        var visual = Assert.IsType<VisualLaser>(m_world.view.weaponsView!.boundEntities.Find(laser));
        var ray = visual.ray!;
        Assert.False(ray.Enabled);
        Assert.All(ray.rays, line => Assert.False(line.GameObject.ActiveSelf));
        var bus = m_world.battle.data.gameplayEventBus;
        // The three events are raised by hand in the order of a real shot: the start enables the
        // ray and hides the charge, the shot supplies the two end points, and the end reverses the
        // start. The visual reacts inside Raise, so no frame is needed in between.
        bus.Raise(new ShootStarted(laser));
        Assert.True(ray.Enabled);
        Assert.False(visual.chargeFx!.ActiveSelf);
        bus.Raise(new Shot(laser, new PhysicalLaser.LaserShootInfo(new Vector2(-3, 30), new Vector2(6, 28))));
        // Being enabled is not enough for a line to be drawn: the check of the active lines comes
        // after Shot, which carries the points to draw between.
        Assert.All(ray.rays, line =>
        {
            Assert.True(line.GameObject.ActiveSelf);
            Assert.Equal(new Vector2(-3, 30), line.GetPosition(0));
            Assert.Equal(new Vector2(6, 28), line.GetPosition(1));
        });
        Assert.Equal(new Vector2(6, 28), ray.endFx!.Position);
        bus.Raise(new ShootEnded(laser));
        Assert.False(ray.Enabled);
        Assert.True(visual.chargeFx.ActiveSelf);
        // Another weapon's events leave this one alone.
        var other = (PhysicalLaser)m_world.battle.AddWeapon(UnitType.Laser, PlayerId.Opponent, new Vector2(3, 30));
        bus.Raise(new ShootStarted(other));
        Assert.False(ray.Enabled);
    }

    [Fact]
    public void Setting_the_manual_target_twice_moves_one_pointer_and_clearing_it_removes_it()
    {
        var pointer = m_world.view.manualTargetDesignatorEffect!;
        pointer.OnManualTargetChanged(new ManualTargetChanged(new Vector2(1, 2)));
        // The first pointer is held here so that it can be compared after the second call and
        // still be examined once currentEffect is null: it must be destroyed, not just let go.
        var shown = pointer.currentEffect!;
        pointer.OnManualTargetChanged(new ManualTargetChanged(new Vector2(3, 4)));
        Assert.Same(shown, pointer.currentEffect);
        Assert.Equal(new Vector2(3, 4), shown.Transform.Position);
        pointer.OnManualTargetChanged(new ManualTargetChanged(null));
        Assert.Null(pointer.currentEffect);
        Assert.True(shown.isDestroyed);
    }
}
