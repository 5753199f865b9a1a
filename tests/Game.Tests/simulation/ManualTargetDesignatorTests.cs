/*
 * Checks how a battle's manual aim takes, keeps and drops a target. Each test gets its world from
 * the helper, which sets the config switch and subscribes to ManualTargetChanged before any
 * designation, so the list holds the announcements in order, with null for a cleared target.
 * Designate answers at once with true or false, while the loss of a part shows only after
 * world.Step.
 */
using System.Numerics;
using Gameplay.Blueprints;
using Gameplay.Simulation;
using Gameplay.Simulation.Events;

namespace Game.Tests.Simulation;

public class ManualTargetDesignatorTests
{
    private static (BattleWorld world, ManualTargetDesignator designator, List<Vector2?> announced) Designator(bool enabled)
    {
        var world = new BattleWorld(configure: c => c.Settings.hasManualDesignation = enabled);
        var announced = new List<Vector2?>();
        world.data.gameplayEventBus.AddListener<ManualTargetChanged>(e => announced.Add(e.worldPosition));
        return (world, world.simulation.manualTrajectoryDesignator, announced);
    }

    [Fact]
    public void With_the_setting_off_nothing_listens_and_nothing_is_ever_targeted()
    {
        var (world, designator, announced) = Designator(false);
        using var _ = world;
        // An opponent part stands at the designated spot, so the refusal below can come only from
        // the setting.
        world.AddPart(new Vector2(5, 1), PlayerId.Opponent);
        Assert.False(designator.isActive);
        Assert.Null(designator.inputMap);
        Assert.False(designator.Designate(new Vector2(5, 1)));
        designator.OnPointerRelease(default);
        Assert.Null(designator.manualTargetWorldPosition);
        Assert.Empty(announced);
    }

    [Fact]
    public void A_release_over_an_opponent_part_targets_that_spot_and_anything_else_leaves_the_target_alone()
    {
        var (world, designator, announced) = Designator(true);
        using var _ = world;
        world.AddPart(new Vector2(5, 1), PlayerId.Opponent);
        world.AddPart(new Vector2(-5, 1), PlayerId.Player);
        Assert.True(designator.isActive);
        Assert.True(designator.inputMap!.Gameplay.enabled);

        // The spot is off the part's centre at (5, 1), which shows that the point itself is stored
        // and not the part's position.
        Assert.True(designator.Designate(new Vector2(5.2f, 1.1f)));
        Assert.Equal(new Vector2(5.2f, 1.1f), designator.manualTargetWorldPosition);

        // The own castle, the open sky, a release without a gameplay camera and a paused battle change nothing.
        Assert.False(designator.Designate(new Vector2(-5, 1)));
        Assert.False(designator.Designate(new Vector2(0, 20)));
        designator.OnPointerRelease(default);
        world.simulation.paused = true;
        Assert.False(designator.Designate(new Vector2(5, 1)));
        world.simulation.paused = false;

        // Steps leave a target alone while its part still covers the spot, and they announce
        // nothing: the list ends with one entry.
        world.Step(3);
        Assert.Equal(new Vector2(5.2f, 1.1f), designator.manualTargetWorldPosition);
        Assert.Equal([new Vector2(5.2f, 1.1f)], announced);
    }

    [Fact]
    public void The_target_is_cleared_once_its_part_is_gone_or_no_longer_covers_the_spot()
    {
        var (world, designator, announced) = Designator(true);
        using var _ = world;
        var first = world.AddPart(new Vector2(5, 1), PlayerId.Opponent);
        var second = world.AddPart(new Vector2(8, 1), PlayerId.Opponent);
        // Without gravity the second part is still at (8, 1) when it is designated, after the step
        // that removes the first one.
        second.body!.GravityScale = 0f;

        Assert.True(designator.Designate(new Vector2(5, 1)));
        first.MarkDestroyed();
        world.Step();
        Assert.Null(designator.manualTargetWorldPosition);

        Assert.True(designator.Designate(new Vector2(8, 1)));
        // The part stays alive but flies off upwards, so the target is lost through the spot being
        // uncovered, not through destruction.
        second.body.Velocity = new Vector2(0, 30);
        world.Step(10);
        Assert.Null(designator.manualTargetWorldPosition);
        Assert.Equal([new Vector2(5, 1), null, new Vector2(8, 1), null], announced);
    }

    [Fact]
    public void A_new_fight_starts_without_a_target_and_a_closing_battle_stops_listening()
    {
        var (world, designator, _) = Designator(true);
        using var __ = world;
        world.AddPart(new Vector2(5, 1), PlayerId.Opponent);
        Assert.True(designator.Designate(new Vector2(5, 1)));
        // Kept from before the second Init, because the old map must be found disabled afterwards;
        // the property is read again for the map in use then.
        var firstMap = designator.inputMap!;
        world.simulation.Init(world.data);
        Assert.Null(designator.manualTargetWorldPosition);
        Assert.False(firstMap.Gameplay.enabled);

        var map = designator.inputMap!;
        Engine.Objects.GameObject.DestroyImmediate(world.simulation.GameObject);
        Assert.False(map.Gameplay.enabled);
    }
}
