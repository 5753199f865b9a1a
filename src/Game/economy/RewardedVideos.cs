using Engine.Loop;
using Engine.Platform;

namespace Rewards;

/// <summary>
/// Rewarded videos as the boxes and the crown hunt ask for them: whether one can be shown, and
/// showing one for a placement, true when the player earned its reward.
/// </summary>
// Stand-in: the ads layer's rewarded-video requests (AdsButtonHelper's isAvailable and TryShowAd over the placeholder ad) replace this type.
public class RewardedVideos
{
    public static RewardedVideos instance { get; set; } = new();

    /// <summary>How long the placeholder video "plays" before it grants.</summary>
    public float placeholderSeconds { get; set; } = 1.2f;

    public virtual bool isAvailable => true;

    public virtual async Task<bool> TryShowAd(string placement)
    {
        Log.Info($"A placeholder rewarded video plays for the placement '{placement}'.");
        await Awaitable.WaitForSecondsRealtimeAsync(placeholderSeconds);
        Log.Info($"The placeholder rewarded video for '{placement}' grants its reward.");
        return true;
    }
}
