/*
 * Turns the ads module's events into a task that tells the caller whether a rewarded video earned
 * its reward. AdsManager starts the module, listens to its events and supplies the services that
 * RewardedVideoRequests needs. TryShowRewardedVideo creates a request and starts the show; the
 * end, failure and reward events then move that request on until ReleaseRequest finishes its task.
 * The code relies on the module raising the end of a video before its reward. AdsButtonHelper sits
 * on the other side, following the availability event and passing button presses on as requests.
 */
using Async;
using Engine.Loop;
using Engine.Objects;
using Engine.Platform;
using Game.App.Managers;
using Game.App.Scenes;
using Popups;
using VEventManager;
using VLocalizationSystem;
using VModules.Ads;

namespace Ads;

/// <summary>What a rewarded-video request gives its caller.</summary>
public enum RewardedVideoStatus
{
    Success = 0,
    Failed = 1,
}

/// <summary>Raised when a rewarded video becomes available or stops being.</summary>
public sealed class RewardedVideoAvailabilityChanged(bool isAvailable) : GameEvent
{
    /// <summary>
    /// The value when the event was raised; AdsButtonHelper ignores it and asks the module again.
    /// </summary>
    public readonly bool isAvailable = isAvailable;
}

/// <summary>The game's placement names.</summary>
public static class Placements
{
    public const string CrownHunt = "crown_hunt";
    public const string BoxesSkipTimer = "quick_fight_box_skip_timer";
    public const string BoxesOpenBox = "quick_fight_box_open";
}

/// <summary>
/// Rewarded videos as one awaitable request at a time: a caller asks for a video for a placement
/// and learns whether the player earned the reward. A video that ends very soon after the request
/// counts only when the service's reward callback confirms it. Every failure is explained in a
/// popup, closed before the caller hears of it.
/// </summary>
public sealed class RewardedVideoRequests
{
    /// <summary>
    /// A video that lasted long enough is released straight from Show. The other two states serve
    /// only a video that ended early and needs the reward callback.
    /// </summary>
    public enum RewardedVideoState
    {
        Show = 0,
        WaitingRewardedCallbackForShortVideo = 1,
        ReceivedRewardedCallbackForShortVideo = 2,
    }

    /// <summary>
    /// The reason behind the outcome, used to pick the popup; the caller sees only Success or
    /// Failed.
    /// </summary>
    public enum InnerRewardedVideoStatus
    {
        Success = 0,
        NotAvailable = 1,
        Error = 2,
        NotCompleted = 3,
    }

    public sealed class Request
    {
        /// <summary>
        /// Finished by ReleaseRequest as its last step, after any popup.
        /// </summary>
        public readonly AsyncToken<RewardedVideoStatus> taskToken = new(RewardedVideoStatus.Failed);
        /// <summary>
        /// Serves twice: first it measures the time since the request was created, then it is
        /// restarted to limit the wait for the reward callback.
        /// </summary>
        public readonly Timers.Timer timer;
        public readonly LoadingManager.Token loadingToken;
        public RewardedVideoState state = RewardedVideoState.Show;

        public Request(double seconds, LoadingManager.Token loading)
        {
            timer = new Timers.Timer(seconds);
            loadingToken = loading;
        }
    }

    /// <summary>What the requests need of the ads module, the configuration, the screen and the frame loop.</summary>
    public interface IServices
    {
        bool isRewardedVideoAvailable { get; }
        bool ShowRewardedVideo(string placement);
        /// <summary>
        /// In seconds. If it were 10, a video ending 12 seconds after the request would succeed at
        /// once, while one ending after 4 would have to wait for the reward callback.
        /// </summary>
        double adDurationToGiveRewardWithoutChecking { get; }
        double adCheckDurationForSuspiciousShow { get; }
        LoadingManager.Token ShowLoading();
        Task ShowPopup(LocalizationKey title, LocalizationKey message);
        Task NextFrame();
    }

    private readonly IServices m_services;
    /// <summary>
    /// Null when no show is in progress. It is cleared before the request is released, so only one
    /// path can finish a request and a new one may start while the old popup is still open.
    /// </summary>
    private Request? m_activeRequest;

    public RewardedVideoRequests(IServices services) => m_services = services;

    public Request? activeRequest => m_activeRequest;

    /// <summary>
    /// The loading overlay goes up before anything is checked, so refused requests must go through
    /// ReleaseRequest too, which takes it down. The task is taken before any path can finish the
    /// token.
    /// </summary>
    public Task<RewardedVideoStatus> TryShowRewardedVideo(string placement)
    {
        var request = CreateRequest();
        var task = request.taskToken.Run();
        if (m_activeRequest != null)
        {
            // A request made during another fails with the error popup and leaves the running one
            // alone. The release is not awaited here; the returned task completes when it is done.
            _ = ReleaseRequest(request, InnerRewardedVideoStatus.Error, null);
        }
        else if (m_services.isRewardedVideoAvailable)
        {
            // Set before the show starts, because the module raises its start event inside that
            // call and a request made by a listener there must be refused.
            m_activeRequest = request;
            // False means the module refused before starting, so no end event will follow and the
            // request has to be released here.
            if (!m_services.ShowRewardedVideo(placement))
            {
                m_activeRequest = null;
                _ = ReleaseRequest(request, InnerRewardedVideoStatus.Error, null);
            }
        }
        else
        {
            _ = ReleaseRequest(request, InnerRewardedVideoStatus.NotAvailable, null);
        }
        return task;
    }

    private Request CreateRequest() => new(m_services.adDurationToGiveRewardWithoutChecking, m_services.ShowLoading());

    public void OnAdEndFail(AdError? error)
    {
        // Without an active request there is nobody to tell, and the failure is ignored.
        if (m_activeRequest is not { } request) return;
        m_activeRequest = null;
        _ = ReleaseRequest(request, InnerRewardedVideoStatus.Error, error);
    }

    /// <summary>
    /// Matters only during the short-video wait. After a long video the request is already gone,
    /// and a newer request still in Show is left untouched.
    /// </summary>
    public void OnAdRewarded()
    {
        if (m_activeRequest is { state: RewardedVideoState.WaitingRewardedCallbackForShortVideo } request)
            request.state = RewardedVideoState.ReceivedRewardedCallbackForShortVideo;
    }

    /// <summary>
    /// Runs without a break up to the first NextFrame. The waiting state is thus set before the
    /// module raises the reward event that follows the end; an await placed earlier could let that
    /// event pass unnoticed.
    /// </summary>
    public async Task OnRewardedVideoEndSuccess()
    {
        if (m_activeRequest is not { state: RewardedVideoState.Show } request) return;
        if (request.timer.isExpired)
        {
            m_activeRequest = null;
            await ReleaseRequest(request, InnerRewardedVideoStatus.Success, null);
            return;
        }
        // Ended early: it counts only if the reward callback confirms it within the second wait.
        request.timer.Restart(m_services.adCheckDurationForSuspiciousShow);
        request.state = RewardedVideoState.WaitingRewardedCallbackForShortVideo;
        while (true)
        {
            // Another path, such as OnAdEndFail, has taken the request and releases it itself;
            // going on would finish it twice.
            if (m_activeRequest != request) return;
            if (request.timer.isExpired || request.state != RewardedVideoState.WaitingRewardedCallbackForShortVideo)
            {
                m_activeRequest = null;
                // Decided by the state and not by the timer, so a confirmation that arrives in the
                // frame the wait expires still counts.
                var status = request.state == RewardedVideoState.ReceivedRewardedCallbackForShortVideo
                    ? InnerRewardedVideoStatus.Success
                    : InnerRewardedVideoStatus.NotCompleted;
                await ReleaseRequest(request, status, null);
                return;
            }
            await m_services.NextFrame();
        }
    }

    /// <summary>
    /// The overlay is removed first so that it isn't still up while a popup waits for the player,
    /// and the token is finished last. Success awaits nothing, so its caller's task is finished
    /// before this method returns.
    /// </summary>
    private async Task ReleaseRequest(Request request, InnerRewardedVideoStatus status, AdError? error)
    {
        request.loadingToken.Dispose();
        request.timer.Pause();
        var result = RewardedVideoStatus.Failed;
        switch (status)
        {
            case InnerRewardedVideoStatus.Success:
                result = RewardedVideoStatus.Success;
                break;
            case InnerRewardedVideoStatus.NotAvailable:
                await ShowPopup(LocalizationAlias.AD_POPUP_NOT_AVAILABLE_TITLE, LocalizationAlias.AD_POPUP_NOT_AVAILABLE_MESSAGE);
                break;
            case InnerRewardedVideoStatus.Error:
                // The error is null when the request was refused before a show began; the log then
                // says so.
                Log.Error("Ad error:" + (error?.ToString() ?? " null"));
                await ShowPopup(LocalizationAlias.AD_POPUP_ERROR_TITLE, LocalizationAlias.AD_POPUP_ERROR_MESSAGE);
                break;
            case InnerRewardedVideoStatus.NotCompleted:
                await ShowPopup(LocalizationAlias.AD_POPUP_SHORT_AD_TITLE, LocalizationAlias.AD_POPUP_SHORT_AD_MESSAGE);
                break;
        }
        request.taskToken.Finish(result);
    }

    private async Task ShowPopup(LocalizationKey title, LocalizationKey message)
    {
        try
        {
            await m_services.ShowPopup(title, message);
        }
        catch (Exception ex)
        {
            // A popup that cannot show must not leave the caller waiting for ever.
            Log.Exception(ex);
        }
    }
}

/// <summary>The game's rewarded videos: starts the ads module and serves one request at a time.</summary>
public sealed class AdsManager : DependentManager, RewardedVideoRequests.IServices
{
    private RewardedVideoRequests? m_requests;
    /// <summary>
    /// Null until the first Subscribe, so unsubscribing a manager that was never initialized does
    /// nothing.
    /// </summary>
    private AdsModuleListeners? m_listeners;

    private RewardedVideoRequests requests => m_requests ??= new RewardedVideoRequests(this);

    public bool hasLoadedRewardedVideo => AdsModule.IsRewardedVideoAvailable();

    /// <summary>
    /// The result of Initialize is ignored: with the module off, requests still work and end as not
    /// available. The availability raised inside Initialize comes before these listeners are added,
    /// so it is not passed on as a game event.
    /// </summary>
    protected override void OnInitialize()
    {
        AdsModule.Initialize();
        Subscribe();
    }

    protected override void OnClearManager() => Unsubscribe();

    /// <summary>
    /// May follow OnClearManager; removing the listeners a second time has no effect.
    /// </summary>
    protected override void OnDestroyed()
    {
        Unsubscribe();
        base.OnDestroyed();
    }

    public Task<RewardedVideoStatus> TryShowRewardedVideo(string placement) => requests.TryShowRewardedVideo(placement);

    /// <summary>
    /// Built once and kept, because Remove has to be given the same delegates that Add put on. The
    /// task of the end handler is dropped: it finishes the request by itself over later frames.
    /// </summary>
    private AdsModuleListeners listeners => m_listeners ??= new()
    {
        rewardedAvailabilityChanged = isAvailable => m_eventManager.Raise(new RewardedVideoAvailabilityChanged(isAvailable)),
        rewardedEndSuccess = () => _ = requests.OnRewardedVideoEndSuccess(),
        rewardedEndFail = error => requests.OnAdEndFail(error),
        rewarded = _ => requests.OnAdRewarded(),
    };

    private void Subscribe() => listeners.Add();

    private void Unsubscribe() => m_listeners?.Remove();

    bool RewardedVideoRequests.IServices.isRewardedVideoAvailable => AdsModule.IsRewardedVideoAvailable();

    bool RewardedVideoRequests.IServices.ShowRewardedVideo(string placement) => AdsModule.ShowRewardedVideo(placement);

    double RewardedVideoRequests.IServices.adDurationToGiveRewardWithoutChecking =>
        m_managers.configs.config.Settings.adDurationToGiveRewardWithoutChecking;

    double RewardedVideoRequests.IServices.adCheckDurationForSuspiciousShow =>
        m_managers.configs.config.Settings.adCheckDurationForSuspiciousShow;

    LoadingManager.Token RewardedVideoRequests.IServices.ShowLoading() => LoadingManager.ShowLoading(false);

    async Task RewardedVideoRequests.IServices.ShowPopup(LocalizationKey title, LocalizationKey message)
    {
        var content = new TextPopupContent { titleId = title, textId = message, singleButtonId = LocalizationAlias.BUTTON_OK };
        await m_managers.popups.ShowTextPopup(content);
    }

    Task RewardedVideoRequests.IServices.NextFrame() => Awaitable.NextFrameAsync();
}

/// <summary>Keeps an ad button in step with whether a rewarded video can be shown.</summary>
public sealed class AdsButtonHelper : Component
{
    private readonly LazyManagers m_managers = new();
    private EventListenerToken? m_eventsToken;

    /// <summary>
    /// Assign both callbacks before Start to receive the first state; one left null is skipped.
    /// </summary>
    public Action? onAdAvailable;
    public Action? onAdNotAvailable;

    public bool isAvailable
    {
        get
        {
            // AdsManager is what starts the module, and until then availability reads false, so
            // the manager is fetched first.
            _ = m_managers.ads;
            return AdsModule.IsRewardedVideoAvailable();
        }
    }

    /// <summary>
    /// The event tells only of changes, so the state at the start has to be asked for once.
    /// </summary>
    protected override void Start()
    {
        m_eventsToken = new EventListenerToken().Add<RewardedVideoAvailabilityChanged>(_ => CheckVideoAvailability());
        CheckVideoAvailability();
    }

    /// <summary>
    /// The token is null if Start never ran.
    /// </summary>
    protected override void OnDestroy() => m_eventsToken?.Dispose();

    public async Task<RewardedVideoStatus> TryShowAd(string placementName)
    {
        var status = await m_managers.ads.TryShowRewardedVideo(placementName);
        // Reached after any failure popup has closed; the show may have used up the loaded video,
        // so the button is brought up to date.
        CheckVideoAvailability();
        return status;
    }

    /// <summary>
    /// Calls one of the two callbacks on each check, even if nothing changed, so they must bear
    /// being repeated.
    /// </summary>
    public void CheckVideoAvailability()
    {
        _ = m_managers.ads;
        if (AdsModule.IsRewardedVideoAvailable()) onAdAvailable?.Invoke();
        else onAdNotAvailable?.Invoke();
    }
}
