using Rewards;

namespace Game.Tests.Economy;

/// <summary>A rewarded video that answers at once, granting or refusing as the test says, and notes each placement asked.</summary>
internal sealed class FakeVideos : RewardedVideos
{
    public bool grants = true;
    public readonly List<string> placements = new();
    public override bool isAvailable => true;

    public override Task<bool> TryShowAd(string placement)
    {
        placements.Add(placement);
        return Task.FromResult(grants);
    }
}
