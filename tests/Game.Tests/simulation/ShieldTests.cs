/*
 * Checks the shield's field by stepping a whole battle world at 0.02 s a step: when the field
 * opens and closes, how a trumpeter shortens its pause, what it does to bullets, and how it ends
 * with the fight or with the gadget's removal. World fixes the closed and open times while the
 * battle is set up, so the tests can count in steps. AddGadget, taken from GadgetsTests, places
 * the shield; Watch turns its collider state into a list of switches, and AddBullet supplies
 * bullets that fly into the field.
 */
using System.Numerics;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using Gameplay.Simulation.Events;
using static Game.Tests.Simulation.GadgetsTests;

namespace Game.Tests.Simulation;

public class ShieldTests
{
    /// <summary>
    /// The two durations are in seconds: 3 s closed is 150 steps, and 0 closed lets the field open
    /// in the very first step, which the bullet tests rely on.
    /// </summary>
    private static BattleWorld World(float disabled, float enabled) => new(configure: c =>
    {
        var units = c.GetUnitsSettings("Default")!;
        units.shieldㅅshieldSettingsㅅdisabledDuration.secondsValue = disabled;
        units.shieldㅅshieldSettingsㅅenabledDuration.secondsValue = enabled;
    });

    /// <summary>The simulation times (in steps of 0.02 s) at which the field opens and closes.</summary>
    private static List<(int step, bool on)> Watch(BattleWorld world, PhysicalShield shield, int steps)
    {
        var changes = new List<(int, bool)>();
        bool on = shield.effectorCollider!.Enabled;
        for (int i = 0; i < steps; i++)
        {
            // The state is read after the step, so a switch is noted under the number of the step
            // that made it. That number counts from the start of the world, not from this call,
            // and a field that opened and closed within one step would go unnoticed.
            world.Step();
            if (shield.effectorCollider.Enabled == on) continue;
            on = !on;
            changes.Add((world.step, on));
        }
        return changes;
    }

    /// <summary>
    /// The side in the Identificator decides whether a shield treats the bullet as foreign.
    /// Velocity is in units per second, so a speed of 10 covers 0.2 units a step.
    /// </summary>
    private static PhysicalBullet AddBullet(BattleWorld world, PlayerId side, Vector2 at, Vector2 velocity) =>
        world.simulation.bulletsSystem.CreateBullet(BlueprintBullet.CannonBullet(UnitType.Cannon, 1f, false, 0f, 1f, 1f, 0.2f, 0.9f, 1f),
            Matrix4x4.CreateTranslation(at.X, at.Y, 0), new Identificator(side, 0), velocity);

    [Fact]
    public void The_field_opens_after_each_pause_for_its_active_time_and_counts_each_opening()
    {
        using var world = World(3f, 2f);
        var shield = AddGadget<PhysicalShield>(world, UnitType.Shield, PlayerId.Player, Vector2.Zero);
        Assert.Equal("Shield", shield.GameObject.Tag);
        Assert.Equal(27, shield.effectorCollider!.GameObject.Layer);
        Assert.Equal(world.simulation.playerRelationships.GetPlayerUnitSettings(PlayerId.Player).shield!.circleAreaSettings.radius, shield.radius);
        Assert.False(shield.effectorCollider.Enabled);
        Assert.False(shield.isActive);

        // 560 steps are 11.2 s: two full cycles of 3 s closed and 2 s open, ending before a third
        // opening at 13 s. Hence four switches and two usages.
        var changes = Watch(world, shield, 560);
        Assert.Equal([true, false, true, false], changes.Select(c => c.on));
        // Opens at 3 s and 8 s, closes at 5 s and 10 s, to within one step of float rounding.
        Assert.All(changes.Zip(new[] { 150, 250, 400, 500 }), p => Assert.InRange(p.First.step, p.Second, p.Second + 1));
        Assert.Equal(2, world.simulation.gadgetsSystem.GetUsages(PlayerId.Player, UnitType.Shield));
        Assert.False(shield.speedUpped);
    }

    [Fact]
    public void A_trumpeter_in_reach_shortens_the_pause_by_its_shield_ratio()
    {
        using var world = World(3f, 2f);
        var shield = AddGadget<PhysicalShield>(world, UnitType.Shield, PlayerId.Player, Vector2.Zero);
        var trumpeter = AddGadget<PhysicalTrumpeter>(world, UnitType.Trumpeter, PlayerId.Player, new Vector2(1, 0));
        float ratio = trumpeter.settings.shieldSpeedupRatio;
        Assert.True(ratio > 1f);

        // The window is the shortened pause plus ten steps. With a ratio of 1.5 that is 110 steps,
        // too few for an unshortened pause of 150, so the list would stay empty and changes[0]
        // would throw.
        var changes = Watch(world, shield, (int)(3f / ratio * 50f) + 10);
        Assert.True(shield.speedUpped);
        // The trumpeter first reaches the shield at the end of the first step, which still runs at speed 1.
        int expected = (int)MathF.Ceiling((3f - 0.02f) / ratio / 0.02f) + 1;
        // For a ratio of 1.5: the first step leaves 2.98 s, which take 2.98 / 1.5 / 0.02 = 99.3
        // steps, rounded up to 100; with the first step that makes 101.
        Assert.InRange(changes[0].step, expected - 1, expected + 1);

        trumpeter.MarkDestroyed();
        world.Step();
        Assert.False(shield.speedUpped);
    }

    [Fact]
    public void An_enemy_bullet_entering_the_open_field_turns_to_the_shield_side_and_is_pushed_out_while_own_bullets_pass()
    {
        using var world = World(0f, 10f);
        var shield = AddGadget<PhysicalShield>(world, UnitType.Shield, PlayerId.Player, Vector2.Zero);
        var turned = new List<PhysicalBullet>();
        world.data.gameplayEventBus.AddListener<PlayerChanged>(e => turned.Add(e.bullet));
        world.Step();
        Assert.True(shield.isActive);

        float edge = shield.radius;
        var enemy = AddBullet(world, PlayerId.Opponent, new Vector2(edge + 0.5f, 2f), new Vector2(-10f, 0f));
        var own = AddBullet(world, PlayerId.Player, new Vector2(-edge - 0.5f, 2.5f), new Vector2(10f, 0f));
        // Stops at the first turned bullet, so the checks below see it just after it entered;
        // eight steps bound the flight to 1.6 units.
        for (int i = 0; i < 8 && turned.Count == 0; i++) world.Step();

        Assert.Equal([enemy], turned);
        Assert.Equal(PlayerId.Player, enemy.playerId);
        Assert.Equal(31, enemy.GameObject.Layer);
        Assert.Contains(enemy.link!, shield.currentBullets);
        Assert.DoesNotContain(own.link!, shield.currentBullets);
        Assert.Equal(PlayerId.Player, own.playerId);

        // Pushed away from the centre: its leftward speed falls while it stays inside.
        float before = enemy.velocity.X;
        world.Step(5);
        Assert.True(enemy.velocity.X > before);
        Assert.Single(turned);
    }

    [Fact]
    public void Finishing_the_fight_mid_phase_closes_the_field_and_no_phase_comes_again()
    {
        using var world = World(0.1f, 5f);
        var shield = AddGadget<PhysicalShield>(world, UnitType.Shield, PlayerId.Player, Vector2.Zero);
        var charging = AddGadget<PhysicalShield>(world, UnitType.Shield, PlayerId.Opponent, new Vector2(8, 0));
        // The pause of 0.1 s ends after about 5 steps, so after 10 the field has most of its 5 s
        // still to run when the fight is finished.
        world.Step(10);
        Assert.True(shield.isActive && shield.effectorCollider!.Enabled);

        world.simulation.FinishFight();
        world.Step();
        Assert.False(shield.effectorCollider.Enabled);
        Assert.False(shield.isActive);
        int usages = world.simulation.gadgetsSystem.GetUsages(PlayerId.Player, UnitType.Shield);
        // 600 steps are 12 s, more than two cycles of 5.1 s, so a shield that still cycled would
        // have raised the usage count.
        world.Step(600);
        Assert.False(shield.effectorCollider.Enabled);
        Assert.Equal(usages, world.simulation.gadgetsSystem.GetUsages(PlayerId.Player, UnitType.Shield));
        Assert.False(charging.isActive);
    }

    [Fact]
    public void A_reused_shield_forgets_the_bullets_of_its_last_battle()
    {
        using var world = World(0f, 10f);
        var shield = AddGadget<PhysicalShield>(world, UnitType.Shield, PlayerId.Player, Vector2.Zero);
        world.Step();
        AddBullet(world, PlayerId.Opponent, new Vector2(shield.radius + 0.5f, 2f), new Vector2(-10f, 0f));
        world.Step(8);
        // Without a caught bullet the empty list checked after the reuse would prove nothing.
        Assert.NotEmpty(shield.currentBullets);
        shield.MarkDestroyed();
        // Marking alone does not free the shield; the step removes it, and the next AddGadget then
        // gets the same object back, now for the other side.
        world.Step();

        var again = AddGadget<PhysicalShield>(world, UnitType.Shield, PlayerId.Opponent, new Vector2(10, 0));
        Assert.Same(shield, again);
        Assert.Empty(again.currentBullets);
        Assert.False(again.effectorCollider!.Enabled);
        // The layer follows the new owner: 26 here, where the player's shield has 27, so reuse has
        // to set it again.
        Assert.Equal(26, again.effectorCollider.GameObject.Layer);
    }
}
