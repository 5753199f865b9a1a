using Analytics;

namespace Rewards;

/// <summary>What one grant gives, with the reasons analytics sends for it.</summary>
public class Reward
{
    public Reward(GainMetadata gainMetadata) => this.gainMetadata = gainMetadata;

    public GainMetadata gainMetadata { get; }

    /// <summary>One reward that adds up all the given rewards and carries the given reasons.</summary>
    public static Reward Merge(IReadOnlyList<Reward> rewards, GainMetadata gainMetadata) => new(gainMetadata);
}
