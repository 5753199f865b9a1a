/*
 * Checks how a rewarded-video request ends: in success, or in failure with a popup explaining why.
 * The nested Services stands in for the ads module, the loading overlay, the popups and the
 * frames, and the test plays the part of the ad callbacks. Time moves only when a test adds to
 * `now` or calls Frame, because the shared timer clock is pointed at that field and restored on
 * disposal. An ended video is judged by how long it ran, and a short one waits some frames for its
 * reward callback.
 */
using Ads;
using Game.App.Scenes;
using VLocalizationSystem;
using VModules.Ads;
using Xunit;

namespace Game.Tests.Services.Ads;

public sealed class RewardedVideoRequestsTests : IDisposable
{
    /// <summary>
    /// Only remembers that it was released, so tests can check that no overlay outlives its
    /// request.
    /// </summary>
    private sealed class Loading : LoadingManager.Token
    {
        public bool released;
        public override void Release() => released = true;
        public override bool isReleased => released;
    }

    private sealed class Services : RewardedVideoRequests.IServices
    {
        public double now;
        public bool available = true;
        public bool showAccepted = true;
        /// <summary>
        /// A video that ran at least this long succeeds without a reward callback; a shorter one
        /// waits up to `checkDuration` for it. With the values here, an end at 11 seconds succeeds
        /// at once and an end at 3 seconds waits 2 more.
        /// </summary>
        public double firstDuration = 10;
        public double checkDuration = 2;
        public readonly List<string> shown = new();
        public readonly List<string> popups = new();
        public readonly List<Loading> loadings = new();
        /// <summary>
        /// While this is null a popup closes at once; a test sets it to hold the popup open.
        /// </summary>
        public TaskCompletionSource? popupClosed;
        public TaskCompletionSource? frame;

        public bool isRewardedVideoAvailable => available;
        public bool ShowRewardedVideo(string placement)
        {
            // Recorded before the answer, so a refused show is listed too.
            shown.Add(placement);
            return showAccepted;
        }
        public double adDurationToGiveRewardWithoutChecking => firstDuration;
        public double adCheckDurationForSuspiciousShow => checkDuration;
        public LoadingManager.Token ShowLoading()
        {
            var token = new Loading();
            loadings.Add(token);
            return token;
        }
        public Task ShowPopup(LocalizationKey title, LocalizationKey message)
        {
            // The failed request's overlay has gone by the time its popup shows.
            Assert.True(loadings[^1].released);
            popups.Add(title.ToString());
            return popupClosed?.Task ?? Task.CompletedTask;
        }
        /// <summary>
        /// Keeps a single waiter: another call before the next Frame takes the place of the earlier
        /// one.
        /// </summary>
        public Task NextFrame()
        {
            frame = new TaskCompletionSource();
            return frame.Task;
        }

        /// <summary>One frame of that many seconds.</summary>
        public void Frame(double seconds)
        {
            // Time moves first, so the resumed code sees the new time. The field is cleared before
            // the waiter is completed, because that code may run at once and ask for the next
            // frame, and clearing afterwards would lose its new source.
            now += seconds;
            var f = frame;
            frame = null;
            f?.SetResult();
        }
    }

    private readonly Services m_services = new();
    private readonly RewardedVideoRequests m_requests;
    private readonly Func<double> m_previousClock = Timers.Timer.clock;

    public RewardedVideoRequestsTests()
    {
        // Reads `now` at each call, so timers follow the test's changes. The old clock was already
        // saved by the field initializer.
        Timers.Timer.clock = () => m_services.now;
        m_requests = new RewardedVideoRequests(m_services);
    }

    public void Dispose() => Timers.Timer.clock = m_previousClock;

    /// <summary>
    /// Fails at once when the request is still pending, where a plain await would hang the test.
    /// </summary>
    private static async Task<RewardedVideoStatus> Completed(Task<RewardedVideoStatus> task)
    {
        Assert.True(task.IsCompleted, "the request has not ended");
        return await task;
    }

    [Fact]
    public async Task A_video_that_ends_after_the_first_duration_succeeds_without_a_reward_callback()
    {
        var task = m_requests.TryShowRewardedVideo(Placements.CrownHunt);
        Assert.Equal(["crown_hunt"], m_services.shown);
        m_services.now += 11;
        _ = m_requests.OnRewardedVideoEndSuccess();
        Assert.Equal(RewardedVideoStatus.Success, await Completed(task));
        Assert.Empty(m_services.popups);
        Assert.Null(m_requests.activeRequest);
        Assert.True(m_services.loadings[0].released);
    }

    [Fact]
    public async Task An_early_end_succeeds_when_the_reward_callback_comes_within_the_check_and_a_frame_later_at_most()
    {
        var task = m_requests.TryShowRewardedVideo("p");
        m_services.now += 3;
        // A reward while the request still shows changes nothing.
        m_requests.OnAdRewarded();
        Assert.Equal(RewardedVideoRequests.RewardedVideoState.Show, m_requests.activeRequest!.state);
        _ = m_requests.OnRewardedVideoEndSuccess();
        Assert.Equal(RewardedVideoRequests.RewardedVideoState.WaitingRewardedCallbackForShortVideo, m_requests.activeRequest!.state);
        m_services.Frame(0.5);
        Assert.False(task.IsCompleted);
        // Arrives 0.5 seconds into the 2-second check. The waiting request notices it on the next
        // frame, at 0.516.
        m_requests.OnAdRewarded();
        m_services.Frame(0.016);
        Assert.True(task.IsCompleted);
        Assert.Equal(RewardedVideoStatus.Success, await Completed(task));
        Assert.Empty(m_services.popups);
    }

    [Fact]
    public async Task An_early_end_without_a_reward_callback_is_a_short_ad_and_fails_only_after_its_popup_closes()
    {
        m_services.popupClosed = new TaskCompletionSource();
        var task = m_requests.TryShowRewardedVideo("p");
        m_services.now += 3;
        _ = m_requests.OnRewardedVideoEndSuccess();
        m_services.Frame(1);
        // Brings the wait to 2.5 seconds, past the 2 allowed, so the video counts as too short.
        m_services.Frame(1.5);
        Assert.Equal(["AD_POPUP_SHORT_AD_TITLE"], m_services.popups);
        Assert.False(task.IsCompleted);
        m_services.popupClosed.SetResult();
        Assert.Equal(RewardedVideoStatus.Failed, await Completed(task));
    }

    [Fact]
    public async Task With_both_durations_zero_every_ended_video_succeeds_at_once()
    {
        m_services.firstDuration = 0;
        m_services.checkDuration = 0;
        var task = m_requests.TryShowRewardedVideo("p");
        // No time has passed, and zero elapsed already meets a required duration of zero, so no
        // frame is needed.
        _ = m_requests.OnRewardedVideoEndSuccess();
        Assert.Equal(RewardedVideoStatus.Success, await Completed(task));
    }

    /// <summary>
    /// The three failures come at different stages: before the show, when the show is refused, and
    /// after it was accepted. Only the first has a title of its own.
    /// </summary>
    [Theory]
    [InlineData("not available", "AD_POPUP_NOT_AVAILABLE_TITLE")]
    [InlineData("refused", "AD_POPUP_ERROR_TITLE")]
    [InlineData("show failed", "AD_POPUP_ERROR_TITLE")]
    public async Task Failures_explain_themselves_and_fail(string failure, string popup)
    {
        m_services.available = failure != "not available";
        m_services.showAccepted = failure != "refused";
        var task = m_requests.TryShowRewardedVideo("p");
        if (failure == "show failed") m_requests.OnAdEndFail(new AdError(3, "broken"));
        Assert.Equal(RewardedVideoStatus.Failed, await Completed(task));
        Assert.Equal([popup], m_services.popups);
        Assert.Null(m_requests.activeRequest);
        Assert.All(m_services.loadings, l => Assert.True(l.released));
    }

    [Fact]
    public async Task A_second_request_while_one_is_active_fails_and_leaves_the_first_alone()
    {
        var first = m_requests.TryShowRewardedVideo("first");
        var active = m_requests.activeRequest;
        var second = m_requests.TryShowRewardedVideo("second");
        Assert.Equal(RewardedVideoStatus.Failed, await Completed(second));
        Assert.Equal(["AD_POPUP_ERROR_TITLE"], m_services.popups);
        Assert.Same(active, m_requests.activeRequest);
        Assert.Equal(["first"], m_services.shown);

        // The first request must still work after the refusal: 20 seconds is past the 10 required,
        // so it ends in success.
        m_services.now += 20;
        _ = m_requests.OnRewardedVideoEndSuccess();
        Assert.Equal(RewardedVideoStatus.Success, await Completed(first));
    }

    [Fact]
    public async Task A_failure_after_the_early_end_stops_the_wait_with_an_error()
    {
        var task = m_requests.TryShowRewardedVideo("p");
        _ = m_requests.OnRewardedVideoEndSuccess();
        // A failure with no error object is accepted. Only 0.1 of the 2 seconds has passed at the
        // next frame, so the popup must name an error and not a short ad.
        m_requests.OnAdEndFail(null);
        m_services.Frame(0.1);
        Assert.Equal(RewardedVideoStatus.Failed, await Completed(task));
        Assert.Equal(["AD_POPUP_ERROR_TITLE"], m_services.popups);
    }
}
