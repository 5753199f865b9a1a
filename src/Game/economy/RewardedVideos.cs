using Ads;
using VModules.Ads;
using Game.App.Managers;

namespace Rewards;

/// <summary>
/// Rewarded videos as the boxes and the crown hunt ask for them: whether one can be shown, and
/// showing one for a placement, true when the player earned its reward.
/// </summary>
// The ads layer's rewarded-video requests behind one seam, so the boxes' tests can grant or refuse.
public class RewardedVideos
{
    private readonly LazyManagers m_managers = new();

    public static RewardedVideos instance { get; set; } = new();

    public virtual bool isAvailable
    {
        get
        {
            _ = m_managers.ads;
            return AdsModule.IsRewardedVideoAvailable();
        }
    }

    public virtual async Task<bool> TryShowAd(string placement) =>
        await m_managers.ads.TryShowRewardedVideo(placement) == RewardedVideoStatus.Success;
}
