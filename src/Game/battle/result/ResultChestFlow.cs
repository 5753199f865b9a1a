using System.Globalization;
using Analytics;
using Game.App.Managers;
using Game.Battle.Modes;
using Rewards;

namespace Game.Battle.Result;

/// <summary>What the chest asks of the rewards manager; tests put a recording fake in its place.</summary>
public interface IChestRewards
{
    /// <summary>The reward of that template id; an empty one for an unknown id.</summary>
    Reward GenerateReward(string rewardId, GainMetadata analyticMetadata);

    bool Claim(Reward reward);

    Task Show(Reward reward, RewardsScreenVisualSettings settings);
}

/// <summary>The chest's rewards through the game's rewards manager.</summary>
public sealed class ManagerChestRewards(LazyManagers managers) : IChestRewards
{
    public Reward GenerateReward(string rewardId, GainMetadata analyticMetadata) => managers.rewards.GenerateReward(rewardId, analyticMetadata);

    public bool Claim(Reward reward) => managers.rewards.Claim(reward);

    public Task Show(Reward reward, RewardsScreenVisualSettings settings) => managers.rewards.Show(reward, settings);
}

/// <summary>
/// The trophy chest after a map win: how far the island's next reward is, the reward granted when this
/// win completes it, and the slider that counts the new trophy in.
/// </summary>
public sealed class ResultChestFlow
{
    private int m_fullProgress;
    private int m_previousProgress;
    private bool m_isRewardClaiming;
    private Reward? m_reward;

    public int fullProgress => m_fullProgress;
    public int previousProgress => m_previousProgress;
    public bool isRewardClaiming => m_isRewardClaiming;
    public Reward? reward => m_reward;
    public bool skipButtonShown { get; private set; }

    /// <summary>Trophies and their requirement as the profile's analytics record them.</summary>
    public (int trophies, int requirement) analytics { get; private set; }

    /// <summary>
    /// Sets the chest up for a win over the opponent and returns whether the chest flow runs. The reward
    /// is granted here, before anything animates, so leaving the screen early keeps it.
    /// </summary>
    public bool Init(IslandOpponent opponent, IChestRewards rewardsSide)
    {
        var island = opponent.island;
        var rewards = island.rewards;
        var progress = rewards.currentRewardProgress;
        if (progress is not { } current || island.isAllOpponentsConquered)
        {
            analytics = (0, 0);
            return false;
        }
        m_reward = null;
        m_fullProgress = current.fullProgress;
        m_previousProgress = Math.Max(0, current.currentProgress - 1);
        m_isRewardClaiming = current.currentProgress >= current.fullProgress;
        analytics = (current.currentProgress, current.fullProgress);
        if (m_isRewardClaiming)
        {
            var metadata = new GainMetadata(RewardReason.IslandReward, null, null, opponent.id, 0, BoxOpenMethod.Unknown);
            m_reward = rewardsSide.GenerateReward(current.rewardId, metadata);
            rewardsSide.Claim(m_reward);
            analytics = (0, rewards.nextRewardProgress?.fullProgress ?? 0);
        }
        skipButtonShown = m_reward == null;
        return true;
    }

    /// <summary>The slider's fill for the fly-in animation's value (0 to 1).</summary>
    public float SliderFill(float animation)
    {
        if (m_fullProgress <= 0) return 1f;
        return Math.Clamp((Math.Clamp(animation, 0f, 1f) + m_previousProgress) / m_fullProgress, 0f, 1f);
    }

    /// <summary>The slider's caption; the new trophy counts once the fly-in is past halfway.</summary>
    public string SliderText(float animation) => string.Format(CultureInfo.InvariantCulture,
        "{0}/{1} <sprite name=Trophy>", m_previousProgress + (animation > 0.5f ? 1 : 0), m_fullProgress);

    /// <summary>True when the finish has a reward to present, false when the reward is still ahead.</summary>
    public bool finishesWithReward => m_previousProgress + 1 >= m_fullProgress;
}
