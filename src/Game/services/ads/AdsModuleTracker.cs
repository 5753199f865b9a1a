/*
 * Counts ads through their life and reports each step to analytics. Initialize adds a set of
 * callbacks to the ads module; each callback passes its ad type to one of the OnVideo methods, and
 * Detach takes the same set off again. Started, ended, clicked and rewarded ads raise a counter in
 * the stored user data and save it before an event is sent, while a failed ad only sends an event.
 * The ended count also picks the milestone events. The callbacks do not hand over the placement,
 * so m_placement has to be set before the show begins.
 */
using Engine.Platform;
using VModules.Analytics;

namespace VModules.Ads;

public sealed class AdsModuleUserData : AUserData
{
    /// <summary>
    /// The started, ended and clicked counts add up interstitials and rewarded videos; only the
    /// type field of the sent events tells them apart.
    /// </summary>
    public int adsStartedCount;
    public int adsEndedCount;
    public int adsRewardedCount;
    public int adsClickedCount;

    /// <summary>
    /// Stops at the first negative counter and logs just that one; zero is valid, so fresh user
    /// data passes.
    /// </summary>
    public override bool IsValid()
    {
        if (adsStartedCount < 0) return Invalid("ads started count is invalid :: ", adsStartedCount);
        if (adsEndedCount < 0) return Invalid("ads ended count is invalid :: ", adsEndedCount);
        if (adsRewardedCount < 0) return Invalid("ads rewarded count is invalid :: ", adsRewardedCount);
        if (adsClickedCount < 0) return Invalid("ads clicked count is invalid :: ", adsClickedCount);
        return true;
    }

    private static bool Invalid(string text, int value)
    {
        Log.Warning(text + value);
        return false;
    }

    /// <summary>
    /// TryAdd leaves a key that is already in the dictionary alone, so a value put there earlier
    /// wins over the counter.
    /// </summary>
    public override void Populate(Dictionary<string, object?> userProperties)
    {
        userProperties.TryAdd("ads_started", adsStartedCount);
        userProperties.TryAdd("ads_ended", adsEndedCount);
        userProperties.TryAdd("ads_watched", adsRewardedCount);
        userProperties.TryAdd("ads_clicked", adsClickedCount);
        userProperties.TryAdd("ads_module_version", AdsModule.VERSION);
    }
}

/// <summary>Tells analytics of every ad started, ended, failed, clicked and rewarded, and of the watched-count milestones.</summary>
public sealed class AdsModuleTracker : AScriptableTracker<AdsModuleUserData>
{
    public enum EAdType
    {
        INTERSTITIAL = 0,
        REWARDED = 1,
    }

    /// <summary>The one tracker of the run: the module stores the placement in it, the analytics module initialises it.</summary>
    public static AdsModuleTracker shared { get; internal set; } = new();

    /// <summary>The placement of the last show request.</summary>
    public string m_placement = "";

    public override string storeKey => "AdsModule_Analytics_UserData";

    public static string TypeText(EAdType type) => type switch
    {
        EAdType.INTERSTITIAL => "insterstitial",
        EAdType.REWARDED => "rewarded",
        _ => "",
    };

    /// <summary>
    /// Kept so that Detach removes the very object Initialize added; null until the first use, so
    /// Detach without Initialize has no callbacks to remove.
    /// </summary>
    private AdsModuleListeners? m_listeners;

    private AdsModuleListeners listeners => m_listeners ??= new()
    {
        interstitialStartShow = () => OnVideoStarted(EAdType.INTERSTITIAL),
        interstitialEndSuccess = () => OnVideoEnded(EAdType.INTERSTITIAL),
        interstitialEndFail = error => OnVideoFailed(EAdType.INTERSTITIAL, error?.ToString() ?? ""),
        interstitialClicked = () => OnVideoClicked(EAdType.INTERSTITIAL),
        rewardedStartShow = () => OnVideoStarted(EAdType.REWARDED),
        rewardedEndSuccess = () => OnVideoEnded(EAdType.REWARDED),
        rewardedEndFail = error => OnVideoFailed(EAdType.REWARDED, error?.ToString() ?? ""),
        rewarded = _ => OnVideoRewarded(EAdType.REWARDED),
        rewardedClicked = () => OnVideoClicked(EAdType.REWARDED),
    };

    public override void Initialize() => listeners.Add();

    public override void Detach()
    {
        m_listeners?.Remove();
        base.Detach();
    }

    /// <summary>
    /// Refills the one inherited dictionary and returns it, so the result holds only until the next
    /// call. Clearing it first keeps the reason of a failed ad out of the event after it.
    /// </summary>
    private Dictionary<string, object?> Data(EAdType type)
    {
        eventData.Clear();
        eventData["placement"] = m_placement;
        eventData["type"] = TypeText(type);
        return eventData;
    }

    public void OnVideoStarted(EAdType type)
    {
        userData.adsStartedCount++;
        userData.Save();
        // Stays up from here until OnVideoEnded or OnVideoFailed lowers it; a click or a reward
        // leaves it as it is.
        interruptionToken.isActive = true;
        TrackEvent("ADS_AD_STARTED", Data(type), AnalyticsModule.ETrackingEndpoint.AMPLITUDE);
    }

    public void OnVideoEnded(EAdType type)
    {
        userData.adsEndedCount++;
        userData.Save();
        interruptionToken.isActive = false;
        TrackEvent("ADS_AD_OVER", Data(type), AnalyticsModule.ETrackingEndpoint.AMPLITUDE);
        TrackEvent("ADS_AD_WATCHED", null, AnalyticsModule.ETrackingEndpoint.APPSFLYER);
        // The count was raised above, so the fifth ended ad is looked up as 5 and sends two
        // events, the sixth none.
        foreach (var (name, endPoint) in Milestones(userData.adsEndedCount)) TrackEvent(name, null, endPoint);
    }

    public void OnVideoFailed(EAdType type, string reason)
    {
        interruptionToken.isActive = false;
        var data = Data(type);
        // Has to follow the call to Data, which clears the dictionary.
        data["reason"] = reason;
        TrackEvent("ADS_AD_FAILED", data, AnalyticsModule.ETrackingEndpoint.AMPLITUDE);
    }

    public void OnVideoClicked(EAdType type)
    {
        userData.adsClickedCount++;
        userData.Save();
        TrackEvent("ADS_AD_CLICKED", Data(type), AnalyticsModule.ETrackingEndpoint.AMPLITUDE);
    }

    public void OnVideoRewarded(EAdType type)
    {
        userData.adsRewardedCount++;
        userData.Save();
        TrackEvent("ADS_AD_REWARDED", Data(type), AnalyticsModule.ETrackingEndpoint.AMPLITUDE);
    }

    /// <summary>The milestone events of an ended-ads count, in sending order.</summary>
    public static IReadOnlyList<(string name, AnalyticsModule.ETrackingEndpoint endPoint)> Milestones(int endedCount)
    {
        const AnalyticsModule.ETrackingEndpoint af = AnalyticsModule.ETrackingEndpoint.APPSFLYER;
        const AnalyticsModule.ETrackingEndpoint fb = AnalyticsModule.ETrackingEndpoint.FIREBASE;
        return endedCount switch
        {
            5 => [("ADS_FIVE_WATCHED", af), ("ADS_FIVE_WATCHED", fb)],
            10 => [("ADS_TEN_WATCHED", af), ("ADS_TEN_WATCHED", fb)],
            15 => [("ADS_FIFTEEN_WATCHED", af), ("ADS_FIFTEEN_WATCHED", fb)],
            20 => [("ADS_TWENTY_WATCHED", af)],
            25 => [("ADS_TWENTYFIFE_WATCHED", af)],
            50 => [("ADS_FIFTY_WATCHED", af)],
            _ => [],
        };
    }
}
