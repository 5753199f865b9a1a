using System.Globalization;
using Game.Battle.Modes;

namespace Game.Battle.Result;

/// <summary>What the chest asks of the rewards side: grant an island reward at once, and present it later.</summary>
/// <remarks>Stand-in: the rewards manager's GenerateReward, Claim and Show replace this once they land.</remarks>
public interface IChestRewards
{
    /// <summary>Generates the reward of that id for a win over that opponent and claims it; none for an unknown id.</summary>
    object? GenerateAndClaim(string rewardId, string opponentId);

    Task Show(object reward, string? containerId);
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
    private object? m_reward;

    public int fullProgress => m_fullProgress;
    public int previousProgress => m_previousProgress;
    public bool isRewardClaiming => m_isRewardClaiming;
    public object? reward => m_reward;
    public bool skipButtonShown { get; private set; }

    /// <summary>Trophies and their requirement as the profile's analytics record them.</summary>
    public (int trophies, int requirement) analytics { get; private set; }

    /// <summary>
    /// Sets the chest up for a win over the opponent and returns whether the chest flow runs. The reward
    /// is granted here, before anything animates, so leaving the screen early keeps it.
    /// </summary>
    public bool Init(IslandOpponent opponent, IslandRewards rewards, IChestRewards rewardsSide)
    {
        var island = opponent.island;
        var progress = rewards.currentRewardProgress(island.winsCount);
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
            m_reward = rewardsSide.GenerateAndClaim(current.rewardId, opponent.id);
            analytics = (0, rewards.nextRewardProgress(island.winsCount)?.fullProgress ?? 0);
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
