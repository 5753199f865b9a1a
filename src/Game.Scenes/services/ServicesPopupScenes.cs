using Ads;
using Boxes.UI;
using Game.App.Scenes;
using Game.Scenes;
using VModules.Ads;
using VModules.UserConsent;

namespace Game.Services;

/// <summary>The services' popups that no other scene opens by itself.</summary>
public static class ServicesPopupScenes
{
    /// <summary>The personalised-ads question over the start screen, as the settings' "Ad settings" asks it.</summary>
    public static readonly (string Name, Action Define) AdsConsent = PopupScene.Entry("AdsConsentPopup",
        _ => ScenesManager.OpenStartScreen(),
        _ => UserConsent.ShowPersonalizedAdsPopupAsync());

    /// <summary>The notice of a video asked for while none is loaded, over the boxes whose crown hunt asked it.</summary>
    public static readonly (string Name, Action Define) AdNotAvailable = PopupScene.Entry("AdNotAvailablePopup",
        _ =>
        {
            // A service with no video to give: the simulated one loads its first on a timer of its own,
            // which the frames' clock does not hold back, so whether it is there yet would vary by run.
            AdsModule.sdk = new SimulatedMediationSdk { faults = SimulatedAdFault.NeverAvailable };
            return BoxesShowcase.Build();
        },
        (m, _) => m.ads.TryShowRewardedVideo(Placements.CrownHunt));
}
