/*
 * Opens the rewards screen through its scene host, taps through a reward and checks that the scene
 * goes away. The host delivers the screen through one callback and reports closing through
 * another, and both happen while frames run.
 */
using Analytics;
using Currencies;
using Engine.Scenes;
using Game.App.Scenes;
using Rewards;

namespace Game.Tests.App.Scenes;

public class RewardsScreenSceneTests
{
    [Fact]
    public void The_screen_scene_opens_with_its_controller_and_closes_once_the_player_taps_through_it()
    {
        using var world = new GameWorld();
        var host = new SceneRewardsScreenHost();
        var reward = new Reward(null, new GainMetadata(RewardReason.Debug, null, null, null, 0, BoxOpenMethod.Unknown));
        reward.AddCurrency(Currency.Soft, 100);
        reward.AddLives(2);
        IRewardsScreen? opened = null;
        bool closed = false;

        Assert.False(host.isOpen);
        host.Open(screen =>
        {
            // The screen may arrive as null, in which case nothing is shown and the type assertion
            // below fails.
            opened = screen;
            screen?.ShowGacha(reward, new PreparedRewardsScreenVisualSettings(null, false, 1));
        }, () => closed = true);
        world.Settle();

        var controller = Assert.IsType<RewardsScreenController>(opened);
        Assert.True(host.isOpen);
        Assert.True(controller.isShowing);
        // Each tap waits until skipping is allowed, then gives the screen frames to react. Ten
        // rounds bound the loop if it never closes.
        for (int tap = 0; tap < 10 && !closed; tap++)
        {
            world.Managers.Loop.RunUntil(() => controller.skipAllowed || closed, maxFrames: 600);
            controller.OnSkip();
            world.Frames(3);
            world.Settle();
        }

        Assert.True(closed);
        Assert.False(host.isOpen);
        Assert.DoesNotContain(k.Scenes.REWARDS_SCREEN, GameWorld.LoadedScenes);
    }
}
