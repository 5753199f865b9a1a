namespace VModules.Ads;

/// <summary>An error the mediation service reports for a failed load or show.</summary>
public sealed record AdError(int code, string description)
{
    public override string ToString() => $"code: {code}, description: {description}";
}

/// <summary>The reward of a rewarded placement, as the mediation service reports it.</summary>
public sealed record AdPlacement(string placementName, string rewardName, int rewardAmount);

/// <summary>
/// What the ads module asks of the ad-mediation service. Its events may be raised on any thread.
/// </summary>
public interface IMediationSdk
{
    void ShouldTrackNetworkState(bool track);
    void SetClientSideCallbacks(bool enabled);
    void SetAdaptersDebug(bool enabled);
    void SetConsent(bool consent);
    void SetMetaData(string key, string value);
    void Init(string appKey, IReadOnlyList<string> adUnits);
    bool IsInterstitialReady();
    bool IsRewardedVideoAvailable();
    void LoadInterstitial();
    void ShowInterstitial(string placement);
    void ShowRewardedVideo(string placement);
    string GetAdvertiserId();
    void ValidateIntegration();
    void OnApplicationPause(bool paused);

    event Action? InterstitialReady;
    event Action<AdError>? InterstitialLoadFailed;
    event Action<AdError>? InterstitialShowFailed;
    event Action? InterstitialClosed;
    event Action? InterstitialClicked;
    event Action<bool>? RewardedVideoAvailabilityChanged;
    event Action? RewardedVideoClosed;
    event Action<AdPlacement>? RewardedVideoRewarded;
    event Action<AdError>? RewardedVideoShowFailed;
    event Action<AdPlacement>? RewardedVideoClicked;
}
