namespace Game.Battle.Result;

/// <summary>Trophies gathered toward one island reward: <paramref name="currentProgress"/> of <paramref name="fullProgress"/>.</summary>
public readonly record struct RewardProgress(int currentProgress, int fullProgress, string rewardId);

/// <summary>
/// An island's rewards, each given at a number of wins on that island; the trophies toward a reward
/// count from the previous reward's wins.
/// </summary>
/// <remarks>Stand-in: the islands model's reward table replaces this.</remarks>
public sealed class IslandRewards
{
    private readonly (int wins, string rewardId)[] m_rewards;

    public IslandRewards(params (int wins, string rewardId)[] rewards)
    {
        m_rewards = rewards.OrderBy(r => r.wins).ToArray();
    }

    public static IslandRewards None { get; } = new();

    /// <summary>The reward the wins count works toward (or has just reached); none once every reward is behind.</summary>
    public RewardProgress? currentRewardProgress(int winsCount)
    {
        int index = CurrentIndex(winsCount);
        return index < 0 ? null : ProgressOf(index, winsCount);
    }

    /// <summary>The reward after the current one, from a standing start; none when the current one is the last.</summary>
    public RewardProgress? nextRewardProgress(int winsCount)
    {
        int index = CurrentIndex(winsCount);
        if (index < 0 || index + 1 >= m_rewards.Length) return null;
        return ProgressOf(index + 1, m_rewards[index].wins);
    }

    private int CurrentIndex(int winsCount) => Array.FindIndex(m_rewards, r => winsCount <= r.wins);

    private RewardProgress ProgressOf(int index, int winsCount)
    {
        int start = index == 0 ? 0 : m_rewards[index - 1].wins;
        return new RewardProgress(winsCount - start, m_rewards[index].wins - start, m_rewards[index].rewardId);
    }
}
