/*
 * Checks that the answers to the terms and personalised ads popups are stored, and that analytics,
 * the backend gate and the ads service follow them. ConsentWorld swaps the default store and the
 * popup for test versions, and each shown popup is noted and answered at once with the button in
 * answer. UserConsent.ResetState drops the state in memory but not the store, so calling it in the
 * middle of a test plays the next start of the game. All this state is static, so a world must be
 * disposed before another test relies on it.
 */
using Engine.Platform;
using Game.Services.Consent;
using Popups;
using VModules.Analytics;
using VModules.GameConfiguration;
using VModules.UserConsent;
using Game.Tests.Core;
using Xunit;

namespace Game.Tests.Services.Consent;

/// <summary>A fresh store for the consent state, and popups answered by the test.</summary>
internal sealed class ConsentWorld : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the store that was the
    /// default before the world replaced it.
    /// </summary>
    private readonly KeyValueStore m_previous = KeyValueStore.Default;
    public readonly KeyValueStore store = KeyValueStore.InMemory();
    public readonly List<TextPopupContent> shown = new();
    /// <summary>
    /// Read when a popup is shown, not when the world is built, so a test can set it in an object
    /// initialiser. The default presses the one button of the terms popup.
    /// </summary>
    public BasePopupButtonType answer = BasePopupButtonType.Single;

    public ConsentWorld(Action<KeyValueStore>? stored = null)
    {
        // The store is put in place and filled before the resets, so that the first read of the
        // consent state afterwards finds the seeded answers.
        KeyValueStore.Default = store;
        stored?.Invoke(store);
        AnalyticsConsent.Reset();
        UserConsent.ResetState();
        GameConsentPopup.showOverride = content =>
        {
            shown.Add(content);
            return Task.FromResult<TextPopup.Result?>(new TextPopup.Result { pressedButton = answer });
        };
    }

    public void Dispose()
    {
        GameConsentPopup.showOverride = null;
        UserConsent.ResetState();
        AnalyticsConsent.Reset();
        ChilliDataLoader.mayContactBackend = null;
        // The earlier store is put back before this one is disposed, so the default never points
        // at a disposed store.
        KeyValueStore.Default = m_previous;
        store.Dispose();
    }
}

public sealed class UserConsentTests
{
    /// <summary>
    /// An absent terms key or a 0 asks again, while 1 and 2 both count as accepted. The ads key is
    /// stricter: absent or exactly 1 allows, and 0, 2 and -1 all refuse.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData(0, 1, true, true)]
    [InlineData(1, 0, false, false)]
    [InlineData(1, 2, false, false)]
    [InlineData(2, -1, false, false)]
    public void Stored_answers_read_back(int? legal, int? ads, bool shouldShowTerms, bool adsAllowed)
    {
        using var w = new ConsentWorld(s =>
        {
            if (legal is { } l) s.SetInt("TOS_AND_PP_1_ACCEPTED", l);
            if (ads is { } a) s.SetInt("ALLOW_PERSONALIZED_ADS_1", a);
        });
        Assert.Equal(shouldShowTerms, UserConsent.shouldShowLegalTermsPopup);
        Assert.Equal(adsAllowed, UserConsent.allowPersonalizedAds);
        // The outward gates follow the stored answer from the first read.
        Assert.Equal(!shouldShowTerms, AnalyticsConsent.termsAccepted);
        // Dispose leaves this delegate null, so calling it also proves that the consent code has
        // installed it.
        Assert.Equal(!shouldShowTerms, ChilliDataLoader.mayContactBackend!());
    }

    [Fact]
    public async Task Accepting_the_terms_stores_them_and_opens_the_services_and_the_backend()
    {
        using var w = new ConsentWorld();
        UserConsent.Initialize();
        Assert.False(ChilliDataLoader.mayContactBackend!());
        await new UserConsentManager().ShowLegalTermsPopupAsync();

        var content = Assert.Single(w.shown);
        // With no close button, the single accept button is the only way on that the popup offers.
        Assert.False(content.hasCloseButton);
        Assert.True(content.hasSingleButton);
        Assert.Equal(2, content.hyperlinks!.Count);
        Assert.Equal(1, w.store.GetInt("TOS_AND_PP_1_ACCEPTED"));
        Assert.True(AnalyticsConsent.termsAccepted);
        Assert.True(ChilliDataLoader.mayContactBackend!());

        // Accepted: the next start asks nothing; forced, it asks anyway.
        UserConsent.ResetState();
        await UserConsent.ShowLegalTermsPopupAsync(false);
        Assert.Single(w.shown);
        await UserConsent.ShowLegalTermsPopupAsync(true);
        Assert.Equal(2, w.shown.Count);
    }

    [Fact]
    public async Task Refusing_the_terms_stores_no_acceptance_so_they_are_asked_again_next_start()
    {
        using var w = new ConsentWorld { answer = BasePopupButtonType.Close };
        await UserConsent.ShowLegalTermsPopupAsync(false);
        // A refusal leaves the key absent rather than writing a 0, and an absent key is what makes
        // the next start ask again.
        Assert.False(w.store.HasKey("TOS_AND_PP_1_ACCEPTED"));
        Assert.False(AnalyticsConsent.termsAccepted);
        Assert.False(ChilliDataLoader.mayContactBackend!());

        UserConsent.ResetState();
        Assert.True(UserConsent.shouldShowLegalTermsPopup);
        await UserConsent.ShowLegalTermsPopupAsync(false);
        Assert.Equal(2, w.shown.Count);
    }

    /// <summary>
    /// Left denies and right accepts, and both are stored. Closing stores nothing, so the ads stay
    /// allowed by default and the question remains unanswered.
    /// </summary>
    [Theory]
    [InlineData(BasePopupButtonType.DoubleLeft, false, true, "deny")]
    [InlineData(BasePopupButtonType.DoubleRight, true, true, "accept")]
    [InlineData(BasePopupButtonType.Close, true, false, "cancel")]
    public async Task The_personalised_ads_answer_is_stored_before_the_close_event(BasePopupButtonType pressed, bool allowed, bool stored, string button)
    {
        using var w = new ConsentWorld { answer = pressed };
        // It starts as null so that a close event that never fires fails the test. In the deny row
        // it must read false, which it can only do if the answer was set before the event.
        bool? seenAtClose = null;
        UserConsent.personalizedAdsEvents.onClose += () => seenAtClose = UserConsent.allowPersonalizedAds;
        var clicked = new List<string>();
        using var log = new LogCapture();

        await UserConsent.ShowPersonalizedAdsPopupAsync();

        Assert.Equal(allowed, seenAtClose);
        Assert.Equal(stored, w.store.HasKey("ALLOW_PERSONALIZED_ADS_1"));
        Assert.Contains(log.Entries, e => e.Message.EndsWith("Personalized ads button pressed: " + button.ToUpperInvariant(), StringComparison.Ordinal));
        var content = Assert.Single(w.shown);
        Assert.True(content.hasDoubleButtons);
        Assert.True(content.hasCloseButton);
    }

    [Fact]
    public async Task After_a_deny_the_ads_service_is_told_do_not_sell()
    {
        using var ads = new Game.Tests.Services.Ads.AdsWorld();
        using var w = new ConsentWorld { answer = BasePopupButtonType.DoubleLeft };
        VModules.Ads.AdsModule.Initialize();
        // With no answer stored, personalised ads are allowed, so the flag starts as false. It is
        // the inverse of the consent, and a deny must reach the running service without a new
        // start.
        Assert.Equal("false", ads.sdk.metaData["DO_NOT_SELL"]);
        await UserConsent.ShowPersonalizedAdsPopupAsync();
        Assert.Equal("true", ads.sdk.metaData["DO_NOT_SELL"]);
        Assert.False(ads.sdk.consent);
    }

    [Fact]
    public void The_tracker_sends_the_popup_and_the_button()
    {
        using var analytics = new Game.Tests.Services.Analytics.AnalyticsWorld();
        // ConsentWorld makes its own store the default, so the timed-out install record has to be
        // put in that one for the session to open.
        using var w = new ConsentWorld(Game.Tests.Services.Analytics.AnalyticsWorld.StoreTimedOut);
        var tracker = new UserConsentTracker();
        var sent = new List<(string name, Dictionary<string, object?> data)>();
        var module = analytics.Start();
        // Subscribing after Start keeps the launch events out of the list. The data is copied so
        // that later changes to the dictionary cannot alter what was noted.
        module.EventSent += (_, name, data) => sent.Add((name, new Dictionary<string, object?>(data)));
        tracker.InternalInitialize(module);
        // Without an open session the tracker would only cache the popup events, and the wait
        // below would run out.
        Assert.True(module.HasOpenSession, "no session");
        tracker.OnPopupShown("personalized_ads");
        Assert.Equal(0, tracker.cachedEventsCount);
        tracker.OnPopupButtonPressed("personalized_ads", "cancel");
        Assert.True(analytics.RunUntil(() => sent.Any(s => s.name == "POPUP_SCREEN_CLICKED"), 5), "the events never left: " + module.pendingEventsCount);

        var shown = sent.Single(s => s.name == "POPUP_SCREEN_SHOWN").data;
        Assert.Equal("personalized_ads", shown["name"]);
        Assert.Equal(0, shown["screen_stage"]);
        var clicked = sent.Single(s => s.name == "POPUP_SCREEN_CLICKED").data;
        Assert.Equal("cancel", clicked["button"]);
    }
}
