/*
 * Reports the consent popups to analytics and keeps the personalised-ads answer among the user
 * properties. UserConsent calls the two popup methods directly, before it raises its open and
 * close events. The stored copy of the answer is refreshed separately, by a handler that
 * Initialize attaches to the close event and Detach removes.
 */
using VModules.Analytics;

namespace VModules.UserConsent;

/// <summary>The consent popups' record: whether personalised ads are allowed.</summary>
public sealed class UserConsentUserData : AUserData
{
    public bool allowPersonalizedAds;

    public override void InitializeUserData() => allowPersonalizedAds = UserConsent.allowPersonalizedAds;

    /// <summary>
    /// TryAdd leaves a value already present under this key as it is.
    /// </summary>
    public override void Populate(Dictionary<string, object?> userProperties) =>
        userProperties.TryAdd("ads_personalized", allowPersonalizedAds);
}

/// <summary>Tells analytics when a consent popup shows and which button closed it.</summary>
public sealed class UserConsentTracker : AScriptableTracker<UserConsentUserData>
{
    public const string POPUP_SCREEN_SHOWN = "POPUP_SCREEN_SHOWN";
    public const string POPUP_SCREEN_CLICKED = "POPUP_SCREEN_CLICKED";

    public override string storeKey => "UserConsent_Analytics_UserData";

    public override void Initialize()
    {
        // Removing the handler first keeps a repeated Initialize from attaching it twice.
        UserConsent.personalizedAdsEvents.onClose -= OnPersonalizedAdsPopupClosed;
        UserConsent.personalizedAdsEvents.onClose += OnPersonalizedAdsPopupClosed;
    }

    public override void Detach()
    {
        UserConsent.personalizedAdsEvents.onClose -= OnPersonalizedAdsPopupClosed;
        base.Detach();
    }

    private void OnPersonalizedAdsPopupClosed()
    {
        // UserConsent stores the answer before raising the close event, so this reads the new one;
        // after a cancel it reads the unchanged one.
        userData.allowPersonalizedAds = UserConsent.allowPersonalizedAds;
        userData.Save();
    }

    public void OnPopupShown(string name)
    {
        eventData.Clear();
        eventData["name"] = name;
        eventData["screen_stage"] = 0;
        TrackEvent(POPUP_SCREEN_SHOWN, eventData, AnalyticsModule.ETrackingEndpoint.AMPLITUDE);
    }

    public void OnPopupButtonPressed(string name, string button)
    {
        // Entries left from an earlier event would otherwise be sent along with this one.
        eventData.Clear();
        eventData["name"] = name;
        eventData["screen_stage"] = 0;
        eventData["button"] = button;
        TrackEvent(POPUP_SCREEN_CLICKED, eventData, AnalyticsModule.ETrackingEndpoint.AMPLITUDE);
    }
}
