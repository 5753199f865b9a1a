using Analytics;
using Game.App.Managers;
using Game.IslandsMap;
using Progress;
using Rewards;

namespace Game.App.Config;

public sealed partial class Islands
{
    /// <summary>
    /// An island's rewards along the way, each at a number of wins on the island; the wins toward a
    /// reward count from the threshold before it.
    /// </summary>
    public sealed class Rewards
    {
        public readonly record struct ProcessedReward(int winsCount, string rewardId);

        /// <summary><paramref name="currentProgress"/> of <paramref name="fullProgress"/> wins toward the reward of <paramref name="rewardId"/>.</summary>
        public readonly record struct Progress(int currentProgress, int fullProgress, string rewardId);

        private static readonly GainMetadata s_metadata = new(RewardReason.IslandReward, null, null, null, 0, BoxOpenMethod.Unknown);

        private readonly LazyManagers m_managers;
        private readonly Island m_island;
        private readonly List<ProcessedReward> m_rewards;

        public Rewards(LazyManagers managers, Island island, IEnumerable<IslandsReward>? rows)
        {
            m_managers = managers;
            m_island = island;
            // A stable sort keeps rows of one threshold in their configured order.
            m_rewards = (rows ?? [])
                .Where(r => r != null && r.islandIndexHumanReadable == island.index + 1)
                .Select(r => new ProcessedReward(r.winsCount, r.rewardId))
                .OrderBy(r => r.winsCount)
                .ToList();
        }

        public IReadOnlyList<ProcessedReward> list => m_rewards;

        /// <summary>The first threshold at or above the wins count, as progress from the threshold before it; none past the last.</summary>
        public Progress? GetRewardForWinsCount(int winsCount)
        {
            for (int i = 0; i < m_rewards.Count; i++)
            {
                if (m_rewards[i].winsCount < winsCount) continue;
                int previous = i == 0 ? 0 : m_rewards[i - 1].winsCount;
                return new Progress(winsCount - previous, m_rewards[i].winsCount - previous, m_rewards[i].rewardId);
            }
            return null;
        }

        public Progress? currentRewardProgress => GetRewardForWinsCount(m_island.winsCount);

        public Progress? nextRewardProgress => GetRewardForWinsCount(m_island.winsCount + 1);

        public IEnumerable<ProcessedReward> claimedRewards
        {
            get
            {
                int wins = m_island.winsCount;
                foreach (var reward in m_rewards)
                    if (reward.winsCount <= wins) yield return reward;
            }
        }

        public IEnumerable<ProcessedReward> unclaimedRewards
        {
            get
            {
                int wins = m_island.winsCount;
                foreach (var reward in m_rewards)
                    if (reward.winsCount > wins) yield return reward;
            }
        }

        /// <summary>The threshold's reward scaled to the stage the campaign reaches at that threshold, not to the player's present one.</summary>
        public Reward GenerateReward(ProcessedReward reward, ProgressManager progress, RewardsManager rewards)
        {
            int stage = progress.GetPlayerStageOnInsland(m_island.index, reward.winsCount);
            return rewards.GenerateReward(reward.rewardId, s_metadata, new RewardGenerationSettings(stage, null));
        }

        public IEnumerable<Reward> GenerateClaimedRewards() => Generate(claimedRewards);

        public IEnumerable<Reward> GenerateUnclaimedRewards() => Generate(unclaimedRewards);

        private IEnumerable<Reward> Generate(IEnumerable<ProcessedReward> entries)
        {
            var progress = m_managers.progress;
            var rewards = m_managers.rewards;
            foreach (var entry in entries)
                if (GenerateReward(entry, progress, rewards) is { } reward) yield return reward;
        }
    }
}
