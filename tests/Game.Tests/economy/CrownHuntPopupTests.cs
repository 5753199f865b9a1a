/*
 * Takes the crown hunt popup through one round: no kings yet, target reached, video refused, video
 * granted, prize claimed. The constructor swaps the static rewarded video for FakeVideos and hands
 * the rewards manager a FakeHost, whose FakeScreen writes what it is asked to show into m_shown.
 * The test then reads the popup's state, that list and the asked placements. Dispose puts the
 * former video instance back, because the swap would otherwise outlive the test.
 */
using Engine.Objects;
using Engine.UI;
using Game.Battle.Modes;
using Game.Tests.Blocks;
using Missions.UI;
using Rewards;
using VEventManager;

namespace Game.Tests.Economy;

/// <summary>The crown hunt's popup with a fake rewarded video that grants or refuses, on a filled hunt of 10 kings.</summary>
public sealed class CrownHuntPopupTests : IDisposable
{
    private readonly BlocksWorld m_world = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the instance from before
    /// the swap.
    /// </summary>
    private readonly RewardedVideos m_previousVideos = RewardedVideos.instance;
    private readonly FakeVideos m_videos = new();
    private readonly List<string> m_shown = new();
    private readonly GameObject m_canvas = new("Canvas");

    private sealed class FakeScreen(List<string> shown) : IRewardsScreen
    {
        public void ShowGacha(Reward reward, PreparedRewardsScreenVisualSettings settings) => shown.Add("prize in " + settings.rewardContainer?.id);

        public void ShowReward(Reward reward, PreparedRewardsScreenVisualSettings settings) => shown.Add("plain");
    }

    private sealed class FakeHost(List<string> shown) : IRewardsScreenHost
    {
        public bool isOpen => false;

        /// <summary>
        /// Opens and closes within one call, so a claim that waits for the screen to close can
        /// finish.
        /// </summary>
        public void Open(Action<IRewardsScreen?> onOpen, Action onClose)
        {
            onOpen(new FakeScreen(shown));
            onClose();
        }

        public Task EndOfFrame() => Task.CompletedTask;
    }

    public CrownHuntPopupTests()
    {
        RewardedVideos.instance = m_videos;
        m_world.managers.rewards.screenHost = new FakeHost(m_shown);
        var row = m_world.config.featuresUnlock.First(f => f.id == "CrownHunt");
        (row.startStage, row.islandIndexHumanReadable, row.winsCount) = (0, 0, 0);
        var hunt = m_world.config.crownHunt[0];
        (hunt.stages, hunt.rewardCounterPerStage, hunt.rewardPerStage) = ([0], [10], ["CrownHunt1"]);
        // Comes after the config edits, so both managers initialize over the edited rows.
        m_world.managers.progress.ClearManager();
        m_world.managers.progress.TryInitialize();
        m_world.managers.missions.ClearManager();
        m_world.managers.missions.TryInitialize();
        m_canvas.AddComponent<Canvas>();
    }

    public void Dispose()
    {
        RewardedVideos.instance = m_previousVideos;
        GameObject.DestroyImmediate(m_canvas);
        m_world.Dispose();
    }

    [Fact]
    public async Task The_prize_waits_for_a_granted_video_and_claiming_starts_the_hunt_again()
    {
        var popup = CrownHuntPopup.Show(m_canvas.Transform);
        Assert.Equal(0, popup.state);
        await popup.OnWatchButtonClick();
        Assert.Empty(m_videos.placements);

        // 12 kings pass the target of 10; the popup shown afterwards starts in state 1.
        EventManager.Instance.Raise(new OpponentKingsKilled(12));
        popup.Close();
        popup = CrownHuntPopup.Show(m_canvas.Transform);
        Assert.Equal(1, popup.state);
        // The target is reached but no video was granted, so the claim shows no prize.
        await popup.OnClaimButtonClick();
        Assert.Empty(m_shown);

        m_videos.grants = false;
        await popup.OnWatchButtonClick();
        Assert.Equal(1, popup.state);
        Assert.False(m_world.managers.missions.crownHuntState.adShown);

        m_videos.grants = true;
        await popup.OnWatchButtonClick();
        Assert.Equal(2, popup.state);
        // One refused and one granted request; the press in state 0 asked for none.
        Assert.Equal(["crown_hunt", "crown_hunt"], m_videos.placements);

        await popup.OnClaimButtonClick();
        Assert.Equal(0, popup.state);
        Assert.Equal(["prize in ChestRare"], m_shown);
        // Progress restarts at 0, not at the 2 kings above the target.
        Assert.Equal(new Missions.CrownHuntStatus(0, 0, 0, 0, 10, false, true), m_world.managers.missions.crownHuntState);
    }
}
