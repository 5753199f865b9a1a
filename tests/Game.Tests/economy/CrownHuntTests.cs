/*
 * Checks how the missions manager picks a crown hunt step, counts kings, marks the video and pays
 * the claim, and how the result screen's bar plays the count. Configure writes the hunt into the
 * world's config and initializes the managers over it; tests then set the stage and raise
 * OpponentKingsKilled through the global event manager, as a battle would. A claim needs the
 * target reached first and the video marked second. The bar tests build the bar under a root of
 * their own and run the game loop by hand, frame by frame.
 */
using Engine.Platform;
using Game.Battle.Modes;
using Game.Tests.Blocks;
using Game.Tests.Core;
using Missions;
using VEventManager;

namespace Game.Tests.Economy;

/// <summary>The crown hunt over steps by stage [5, 1, 10] needing [20, 10, 30] kings, the feature open from stage 0.</summary>
public sealed class CrownHuntTests : IDisposable
{
    private readonly BlocksWorld m_world = new();
    private readonly EventListenerToken m_token = new();
    /// <summary>
    /// Counts CrownHuntStateChanged events from the end of the constructor's Configure call, since
    /// the listener is added after it.
    /// </summary>
    private int m_changes;

    public CrownHuntTests()
    {
        Configure(featureStage: 0, stages: [5, 1, 10], targets: [20, 10, 30], rewards: ["CrownHunt2", "CrownHunt1", "CrownHunt3"]);
        m_token.Add<CrownHuntStateChanged>(_ => m_changes++);
    }

    public void Dispose()
    {
        m_token.Dispose();
        m_world.Dispose();
    }

    private MissionsManager missions => m_world.managers.missions;

    private int stage
    {
        set => m_world.managers.profile.playerStats.stage = value;
    }

    /// <summary>
    /// Replaces the feature's unlock row and the hunt's three parallel lists, then clears and
    /// initializes progress and missions. The edits must come first, because the managers are
    /// initialized over them.
    /// </summary>
    private void Configure(int featureStage, List<int> stages, List<int> targets, List<string> rewards)
    {
        var row = m_world.config.featuresUnlock.First(f => f.id == "CrownHunt");
        (row.startStage, row.islandIndexHumanReadable, row.winsCount) = (featureStage, 0, 0);
        var hunt = m_world.config.crownHunt[0];
        (hunt.stages, hunt.rewardCounterPerStage, hunt.rewardPerStage) = (stages, targets, rewards);
        m_world.managers.progress.ClearManager();
        m_world.managers.progress.TryInitialize();
        missions.ClearManager();
        missions.TryInitialize();
    }

    private static void Kings(int count) => EventManager.Instance.Raise(new OpponentKingsKilled(count));

    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 10)]
    [InlineData(3, 10)]
    [InlineData(5, 20)]
    [InlineData(7, 20)]
    [InlineData(10, 30)]
    [InlineData(40, 30)]
    public void The_step_is_the_last_one_at_or_below_the_stage(int playerStage, int target)
    {
        // The steps are configured out of order, 5, 1, 10. Stage 7 has steps 1 and 5 at or below
        // it and takes 5, whose target is 20. Stage 0 lies below all of them and still gets the
        // lowest step, with target 10.
        stage = playerStage;
        Assert.Equal(target, missions.GetCrownHuntStage()!.Value.target);
    }

    [Fact]
    public void Mismatched_lists_are_reported_and_cut_to_their_common_length()
    {
        using var log = new LogCapture();
        // The lists hold 2, 1 and 2 entries, so one step survives, built from the first entry of
        // each.
        var steps = MissionsManager.BuildStages(new Game.App.Config.CrownHunt { stages = [3, 1], rewardCounterPerStage = [5], rewardPerStage = ["a", "b"] });
        Assert.Contains(log.Of(LogType.Error), m => m.Message == "CrownHunt: incorrect stages/rewards/targets count");
        Assert.Equal([new MissionsManager.CrownHuntStage(3, 5, "a")], steps);
    }

    [Fact]
    public void Kings_past_the_target_count_on_and_the_claim_starts_again_from_zero()
    {
        Assert.Equal(10, missions.crownHuntState.target);
        Kings(9);
        Kings(3);
        var state = missions.crownHuntState;
        // 9 + 3 gives 12 unclamped and 10 clamped to the target; shown progress stays 0 until it
        // is updated explicitly.
        Assert.Equal((12, 10, 10, 0), (state.unclampedProgress, state.progress, state.target, state.shownProgress));
        // The target is reached, but without the video mark the claim returns null.
        Assert.Null(missions.ClaimReward());

        Assert.True(missions.SetCrownHuntAdShown());
        // The mark is set once; a repeat reports false.
        Assert.False(missions.SetCrownHuntAdShown());
        // The stage rose meanwhile: the reward and the next target are the new step's.
        stage = 10;
        var reward = missions.ClaimReward();
        Assert.NotNull(reward);
        Assert.Equal("CrownHunt3", reward!.analyticMetadata.rewardId);
        Assert.Equal(Analytics.RewardReason.CrownHunt, reward.analyticMetadata.reason);
        Assert.Equal(new CrownHuntStatus(0, 0, 0, 0, 30, false, true), missions.crownHuntState);
        // A lower bound, so extra change events do not break the test.
        Assert.True(m_changes >= 3);
    }

    [Fact]
    public void A_video_is_not_marked_before_the_target_is_reached()
    {
        Kings(9);
        Assert.False(missions.SetCrownHuntAdShown());
        missions.UpdateShownCrownHuntProgress();
        Assert.Equal(9, missions.crownHuntState.shownProgress);
    }

    [Fact]
    public void Before_the_feature_opens_no_king_counts_and_the_hunt_is_unavailable()
    {
        // The constructor has already started an open hunt, so its stored state is reset before
        // the feature moves to stage 99.
        m_world.managers.profile.data.missions.crownHunt = default;
        Configure(featureStage: 99, stages: [1], targets: [10], rewards: ["CrownHunt1"]);
        Kings(5);
        Assert.Equal(new CrownHuntStatus(0, 0, 0, 0, 0, false, false), missions.crownHuntState);
    }

    [Fact]
    public void Without_any_step_the_hunt_stays_unstarted_and_counting_does_not_fail()
    {
        // Drops the hunt the constructor started; otherwise the stored state would not be an
        // unstarted one.
        m_world.managers.profile.data.missions.crownHunt = default;
        using var log = new LogCapture();
        Configure(featureStage: 0, stages: [], targets: [], rewards: []);
        Kings(5);
        Assert.Null(missions.GetCrownHuntStage());
        Assert.False(missions.crownHuntState.isAvailable);
        Assert.False(missions.SetCrownHuntAdShown());
    }

    /// <summary>
    /// On the result screen: 3 kings at 9 of 10 count up to 12 in the overflow colour, pause, count
    /// back down to 10, the prize jumps, and the kings count as seen. A hunt that counted nothing shows nothing.
    /// </summary>
    [Fact]
    public void The_result_bar_counts_up_past_the_target_and_back_down_to_it()
    {
        stage = 1;
        missions.TryInitCrownHunt();
        Kings(9);
        // Marks 9 kings as seen, so the 3 raised next are what the bar has to play.
        missions.UpdateShownCrownHuntProgress();
        Kings(3);
        var root = new Engine.Objects.GameObject("Result");
        root.AddComponent<Engine.UI.Canvas>();
        try
        {
            var bar = Missions.UI.CrownHuntResultProgressBar.Build(root.Transform, 0);
            var loop = m_world.Managers.Loop;
            loop.RunFrames(1, 1f / 60f);
            Assert.Equal("9", bar.shownValue);
            var seen = new List<int>();
            // 240 frames at 1/60 s are four seconds, in which the whole animation must end.
            for (int i = 0; i < 240; i++)
            {
                loop.RunFrames(1, 1f / 60f);
                // Records a number when it differs from the last one recorded, so a value held
                // over many frames appears once, while 11 and 10 can appear again on the way down.
                if (int.TryParse(bar.shownValue, out int v) && (seen.Count == 0 || seen[^1] != v)) seen.Add(v);
            }
            Assert.Equal([9, 10, 11, 12, 11, 10], seen);
            Assert.False(bar.running);
            Assert.Equal(1f, bar.shownProgress, 3);
            // The seen count is stored unclamped, 12 and not 10, although the bar comes to rest at
            // the target.
            Assert.Equal(12, missions.crownHuntState.unclampedShownProgress);
            Assert.Equal(1f, bar.GameObject.Transform.LocalScale.X, 3);
        }
        finally
        {
            Engine.Objects.GameObject.DestroyImmediate(root);
        }
    }

    [Fact]
    public void The_result_bar_stays_hidden_when_the_hunt_counted_nothing()
    {
        stage = 1;
        missions.TryInitCrownHunt();
        var root = new Engine.Objects.GameObject("Result");
        root.AddComponent<Engine.UI.Canvas>();
        try
        {
            var bar = Missions.UI.CrownHuntResultProgressBar.Build(root.Transform, 0);
            // Half a second of frames, enough to show that the bar does not grow from scale 0
            // later on.
            m_world.Managers.Loop.RunFrames(30, 1f / 60f);
            Assert.Equal(0f, bar.GameObject.Transform.LocalScale.X, 3);
        }
        finally
        {
            Engine.Objects.GameObject.DestroyImmediate(root);
        }
    }
}
