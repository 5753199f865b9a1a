/*
 * Runs the battle showcase scene in a desktop loop and checks its camera's depth, its lead under
 * two ways of spreading the steps, and the winner's state after the end. The tests share one path:
 * create the loop, poll with RunUntil until the showcase reaches a state, then read its
 * simulation. The lead test also changes static settings and the wall clock, which are shared with
 * other tests and so are put back in a finally block.
 */
using Engine.Platform;
using Engine.Rendering;
using Engine.Scenes;
using Game.Battle;
using Gameplay.Blueprints;
using Gameplay.Simulation;

namespace Game.Desktop.Tests.Showcases;

public sealed class BattleShowcaseTests
{
    [Fact]
    public void The_fight_draws_over_the_shared_gameplay_camera_and_under_the_ui()
    {
        using var loop = DesktopProgram.CreateLoop(BattleShowcase.SceneName);
        BattleShowcase? showcase = null;
        // The condition stores the showcase as it polls, so the failure message can quote its
        // error. Find gives null until the scene is loaded, and the simulation may come later
        // still.
        Assert.True(loop.RunUntil(() => (showcase = LoadedScenes.Find<BattleShowcase>())?.simulation != null, 3000),
            "the showcase's battle did not start: " + showcase?.error);
        var cameras = SceneManager.LoadedScenes.SelectMany(s => s.FindAll<Camera>()).ToList();
        // Single throws when no camera or more than one has the name, so an ambiguous scene fails
        // here and is not compared by chance.
        float Depth(string name) => cameras.Single(c => c.GameObject.Name == name).Depth;
        var own = Assert.Single(cameras, c => c.GameObject.Scene?.Name == BattleShowcase.SceneName);
        // The margin of one on both sides rules out equal depths, where the drawing order would
        // not be settled by depth.
        Assert.InRange(own.Depth, Depth("GameplayCamera") + 1f, Depth("UICamera") - 1f);
    }

    [Fact]
    public void A_lead_spread_over_frames_under_the_fixed_clock_leaves_the_battle_as_one_fought_in_a_single_frame()
    {
        // Each run: the most steps any one frame fought, and every part's pose twenty steps past the lead.
        (int mostStepsAFrame, List<(float, float, float)> poses) Run(int leadStepsPerFrame)
        {
            // These settings are static, so the old values are kept for the finally block, and the
            // new ones are in place before the loop creates the scene.
            var (castles, perFrame) = (BattleShowcase.castles, BattleShowcase.leadStepsPerFrame);
            BattleShowcase.castles = ("Castle3", "Castle7");
            BattleShowcase.leadStepsPerFrame = leadStepsPerFrame;
            WallClock.FollowFrames();
            try
            {
                using var loop = DesktopProgram.CreateLoop(BattleShowcase.SceneName);
                BattleShowcase? showcase = null;
                int most = 0, last = 0;
                Assert.True(loop.RunUntil(() =>
                {
                    showcase ??= LoadedScenes.Find<BattleShowcase>();
                    int steps = showcase?.steps ?? 0;
                    // The steps fought since the previous poll. Counts of 0, 3, 6 and 7 give
                    // differences of 3, 3 and 1, so the most is 3.
                    most = Math.Max(most, steps - last);
                    last = steps;
                    // Poses can be compared between the runs if both stop at the same step, twenty
                    // past the lead.
                    return steps >= BattleShowcase.LeadSteps + 20;
                }, 3000), "the showcase's battle did not get past its lead: " + showcase?.error);
                // The poses are copied out as plain floats here, before leaving the block disposes
                // of the loop.
                return (most, showcase!.simulation!.partsSystem.entities.Select(p => (p.position.X, p.position.Y, p.body!.Rotation)).ToList());
            }
            finally
            {
                WallClock.FollowSystem();
                (BattleShowcase.castles, BattleShowcase.leadStepsPerFrame) = (castles, perFrame);
            }
        }
        var spread = Run(3);
        var atOnce = Run(BattleShowcase.LeadSteps);
        Assert.Equal(3, spread.mostStepsAFrame);
        // Proves that the second run really fought its whole lead in one frame; otherwise the
        // comparison below would say little.
        Assert.Equal(BattleShowcase.LeadSteps, atOnce.mostStepsAFrame);
        // Compares exact floats in entity order with no tolerance, so any drift or reordering
        // between the two runs fails.
        Assert.Equal(atOnce.poses, spread.poses);
    }

    [Fact]
    public void The_winner_keeps_its_king_and_its_remains_after_the_fire_that_ended_the_fight()
    {
        using var loop = DesktopProgram.CreateLoop(BattleShowcase.SceneName);
        BattleShowcase? showcase = null;
        Assert.True(loop.RunUntil(() => (showcase = LoadedScenes.Find<BattleShowcase>())?.isOver == true, 100_000),
            "the showcase's battle did not end: " + showcase?.error);
        var simulation = showcase!.simulation!;
        // The shipped fight runs into the death wall before a side falls.
        Assert.True(showcase.steps > BattleShowcase.DeathWallStep);
        var kings = simulation.kingsSystem;
        // An opponent at or below zero makes the player the winner. Were both kings down, this
        // would pick the player, and the health check below would fail.
        var winner = kings.GetPlayerHealth(PlayerId.Opponent) <= 0f ? PlayerId.Player : PlayerId.Opponent;
        float health = kings.GetPlayerHealth(winner);
        int parts = simulation.partsSystem.entities.Count(p => p.playerId == winner);
        Assert.True(health > 0f && parts > 0);
        int steps = showcase.steps;
        // Waits for the exact step count, so the simulation has to go on for AfterSteps steps past
        // the end; passing over the number would use up the limit.
        Assert.True(loop.RunUntil(() => showcase.steps == steps + BattleShowcase.AfterSteps, 100_000));
        loop.RunFrames(5);
        // Exact equality, so even slight damage to the winner's king after the end fails.
        Assert.Equal(health, kings.GetPlayerHealth(winner));
        Assert.Equal(parts, simulation.partsSystem.entities.Count(p => p.playerId == winner));
    }
}
