/*
 * Carries the mediation service's callbacks from whatever thread raises them to the static events
 * of AdsModule. A handler subscribes in Init, turns a callback into a record and appends it with
 * Report; LateUpdate then calls Replay, which hands the records to Dispatch and so to AdsModule.
 * The start of a show skips the queue: AdsModule calls OnWillShowVideo directly, just before it
 * asks the service to show. The interstitial handler maps each callback on its own, while the
 * rewarded one keeps state for the current show, guarded by the shared lock, so that the end and
 * the reward come out in a fixed order.
 */
using Engine.Objects;

namespace VModules.Ads;

public sealed class InterstitialAdsCallbackData(InterstitialAdsCallbackData.ECallbackType callbackType, AdError? error = null)
{
    /// <summary>
    /// AdAvailable and AdNotAvailable lead to the same event: AdsModule asks the service again when
    /// the record is replayed and passes on that answer.
    /// </summary>
    public enum ECallbackType
    {
        AdAvailable = 0,
        AdNotAvailable = 1,
        AdStartShow = 2,
        AdEndSucceded = 3,
        AdEndFail = 4,
        AdClicked = 5,
    }

    public readonly ECallbackType callbackType = callbackType;
    public readonly AdError? error = error;
}

public sealed class RewardedAdsCallbackData(RewardedAdsCallbackData.ECallbackType callbackType, AdError? error = null, AdPlacement? pacement = null)
{
    /// <summary>
    /// The numbers don't match the interstitial enum: 5 is AdRewardReceived here and AdClicked
    /// there, so a value can't be cast from one to the other.
    /// </summary>
    public enum ECallbackType
    {
        AdAvailable = 0,
        AdNotAvailable = 1,
        AdStartShow = 2,
        AdEndSucceded = 3,
        AdEndFail = 4,
        AdRewardReceived = 5,
        AdClicked = 6,
    }

    public readonly ECallbackType callbackType = callbackType;
    public readonly AdError? error = error;
    public readonly AdPlacement? pacement = pacement;
}

/// <summary>
/// Queues one ad type's service callbacks, which may come on any thread, and replays them on the
/// main thread after the frame's updates, in the order they came. The engine is not touched off
/// the main thread: a worker only appends under the lock and raises a flag the replay reads.
/// </summary>
public abstract class AdsCallbackQueue<T> : Component
{
    // A static of the generic class: one per record type, so one lock for every handler of an ad type.
    private static readonly object s_lockObject = new();
    /// <summary>
    /// Filled by Report on any thread, so it is touched only under the lock.
    /// </summary>
    private readonly List<T> m_callbackQueue = new(5);
    /// <summary>
    /// The batch being replayed. It is separate from the queue because a listener may call Report
    /// during the loop, and adding to a list while it is enumerated throws.
    /// </summary>
    private readonly List<T> m_localCallbackQueue = new(5);
    private volatile bool m_hasQueued;
    /// <summary>
    /// Volatile because service callbacks clear it on their own thread while AdsModule reads it,
    /// without the lock, to refuse a second show.
    /// </summary>
    protected volatile bool m_isShowingVideo;
    protected AdsModule m_adsModule = null!;

    protected object lockObject => s_lockObject;

    public bool isShowingVideo => m_isShowingVideo;

    /// <summary>
    /// Unsubscribing first keeps a repeated Init from adding the listeners twice; removing a
    /// listener that isn't there does nothing.
    /// </summary>
    public void Init(AdsModule adsModule)
    {
        m_adsModule = adsModule;
        m_isShowingVideo = false;
        Unsubscribe();
        Listen(AdsModule.sdk);
    }

    /// <summary>
    /// Works on whichever service AdsModule.sdk holds at the moment of the call, so it reaches the
    /// listeners only while that is still the one Init listened to.
    /// </summary>
    internal void Unsubscribe() => StopListening(AdsModule.sdk);

    /// <summary>Adds this ad type's listeners to the service's events.</summary>
    protected abstract void Listen(IMediationSdk sdk);

    /// <summary>
    /// Must undo Listen event for event; one left out would fire twice after a second Init.
    /// </summary>
    protected abstract void StopListening(IMediationSdk sdk);

    /// <summary>
    /// Runs inside Replay with the lock held, so a slow listener also holds up a worker that wants
    /// to report.
    /// </summary>
    protected abstract void Dispatch(T record);

    /// <summary>
    /// May be called with the lock already held, as the rewarded handler does: a C# lock can be
    /// entered again by the thread that owns it.
    /// </summary>
    protected void Report(T record)
    {
        lock (lockObject)
        {
            m_callbackQueue.Add(record);
            m_hasQueued = true;
        }
    }

    /// <summary>Replays what was queued; listeners run while the lock is held, so a listener's own report waits its turn.</summary>
    internal void Replay()
    {
        // Spares the lock on frames with nothing queued. A report that lands just after this read
        // leaves the flag up and is replayed on the next call.
        if (!m_hasQueued) return;
        lock (lockObject)
        {
            m_localCallbackQueue.Clear();
            m_localCallbackQueue.AddRange(m_callbackQueue);
            m_callbackQueue.Clear();
            // Lowered before the listeners run: a report made by one of them raises it again and
            // is picked up by the next Replay.
            m_hasQueued = false;
            foreach (var record in m_localCallbackQueue) Dispatch(record);
        }
    }

    protected override void LateUpdate() => Replay();
}

public sealed class InterstitialHandler : AdsCallbackQueue<InterstitialAdsCallbackData>
{
    protected override void Listen(IMediationSdk sdk)
    {
        sdk.InterstitialReady += OnReady;
        sdk.InterstitialLoadFailed += OnLoadFailed;
        sdk.InterstitialShowFailed += OnShowFailed;
        sdk.InterstitialClosed += OnClosed;
        sdk.InterstitialClicked += OnClicked;
    }

    protected override void StopListening(IMediationSdk sdk)
    {
        sdk.InterstitialReady -= OnReady;
        sdk.InterstitialLoadFailed -= OnLoadFailed;
        sdk.InterstitialShowFailed -= OnShowFailed;
        sdk.InterstitialClosed -= OnClosed;
        sdk.InterstitialClicked -= OnClicked;
    }

    /// <summary>
    /// Called before the service is asked to show. A close or failure reported during that call
    /// therefore clears the flag after it was set, and a start listener that asks for another
    /// interstitial is refused.
    /// </summary>
    public void OnWillShowVideo()
    {
        m_isShowingVideo = true;
        AdsModule.InvokeInterstitialCallback(new(InterstitialAdsCallbackData.ECallbackType.AdStartShow));
    }

    private void OnReady() => Report(new(InterstitialAdsCallbackData.ECallbackType.AdAvailable));

    private void OnLoadFailed(AdError error) => Report(new(InterstitialAdsCallbackData.ECallbackType.AdNotAvailable, error));

    /// <summary>
    /// The flag drops at once on the service's thread, while the two records wait for the replay.
    /// The error travels only with AdEndFail; the second record makes listeners hear the
    /// availability afresh.
    /// </summary>
    private void OnShowFailed(AdError error)
    {
        m_isShowingVideo = false;
        Report(new(InterstitialAdsCallbackData.ECallbackType.AdEndFail, error));
        Report(new(InterstitialAdsCallbackData.ECallbackType.AdNotAvailable));
    }

    private void OnClosed()
    {
        m_isShowingVideo = false;
        Report(new(InterstitialAdsCallbackData.ECallbackType.AdEndSucceded));
        Report(new(InterstitialAdsCallbackData.ECallbackType.AdNotAvailable));
    }

    private void OnClicked() => Report(new(InterstitialAdsCallbackData.ECallbackType.AdClicked));

    protected override void Dispatch(InterstitialAdsCallbackData record) => AdsModule.InvokeInterstitialCallback(record);
}

public sealed class RewardedVideoHandler : AdsCallbackQueue<RewardedAdsCallbackData>
{
    /// <summary>
    /// Stays set until the next show starts; ReportAdEnded picks failure or success by whether it
    /// is null.
    /// </summary>
    private AdError? m_currentError;
    private AdPlacement? m_currentPlacement;
    private bool m_isVideoClosed;
    private bool m_isRewardedReceived;

    protected override void Listen(IMediationSdk sdk)
    {
        sdk.RewardedVideoAvailabilityChanged += OnAvailabilityChanged;
        sdk.RewardedVideoClosed += OnClosed;
        sdk.RewardedVideoRewarded += OnRewarded;
        sdk.RewardedVideoShowFailed += OnShowFailed;
        sdk.RewardedVideoClicked += OnClicked;
    }

    protected override void StopListening(IMediationSdk sdk)
    {
        sdk.RewardedVideoAvailabilityChanged -= OnAvailabilityChanged;
        sdk.RewardedVideoClosed -= OnClosed;
        sdk.RewardedVideoRewarded -= OnRewarded;
        sdk.RewardedVideoShowFailed -= OnShowFailed;
        sdk.RewardedVideoClicked -= OnClicked;
    }

    /// <summary>
    /// Clears what the previous show left behind, so that an old reward without a close, or the
    /// reverse, can't pair up with a callback of this show.
    /// </summary>
    public void OnWillShowVideo()
    {
        lock (lockObject)
        {
            m_isShowingVideo = true;
            m_currentError = null;
            m_currentPlacement = null;
            m_isVideoClosed = false;
            m_isRewardedReceived = false;
        }
        // Raised after the lock is released, so start listeners don't hold up the service's
        // threads.
        AdsModule.InvokeRewardedVideoCallback(new(RewardedAdsCallbackData.ECallbackType.AdStartShow));
    }

    private void OnAvailabilityChanged(bool canShow) =>
        Report(new(canShow ? RewardedAdsCallbackData.ECallbackType.AdAvailable : RewardedAdsCallbackData.ECallbackType.AdNotAvailable));

    /// <summary>
    /// The flag and the end record change under one lock, so a reward arriving on another thread
    /// falls wholly before or wholly after them.
    /// </summary>
    private void OnClosed()
    {
        lock (lockObject)
        {
            m_isVideoClosed = true;
            ReportAdEnded();
        }
    }

    /// <summary>
    /// If the reward comes first, TryReward finds the video still open and returns, and the later
    /// close queues AdEndSucceded and then AdRewardReceived. If the close comes first, the end is
    /// already queued and this call adds the reward.
    /// </summary>
    private void OnRewarded(AdPlacement placement)
    {
        lock (lockObject)
        {
            m_currentPlacement = placement;
            m_isRewardedReceived = true;
            TryReward();
        }
    }

    /// <summary>
    /// Does not mark the video closed, so a failed show by itself releases no reward, even if the
    /// reward callback had come.
    /// </summary>
    private void OnShowFailed(AdError error)
    {
        lock (lockObject)
        {
            m_currentError = error;
            ReportAdEnded();
        }
    }

    private void OnClicked(AdPlacement placement) =>
        Report(new(RewardedAdsCallbackData.ECallbackType.AdClicked, null, placement));

    /// <summary>
    /// Call with the lock held. The end is queued before TryReward runs, which is what puts the
    /// reward behind it.
    /// </summary>
    private void ReportAdEnded()
    {
        m_isShowingVideo = false;
        Report(m_currentError != null
            ? new(RewardedAdsCallbackData.ECallbackType.AdEndFail, m_currentError)
            : new(RewardedAdsCallbackData.ECallbackType.AdEndSucceded));
        TryReward();
    }

    // The reward always follows the ad's end, whichever of the two the service reported first.
    private void TryReward()
    {
        if (!m_isVideoClosed || !m_isRewardedReceived) return;
        // Both flags are used up together, so one close and one reward give a single
        // AdRewardReceived.
        m_isVideoClosed = false;
        m_isRewardedReceived = false;
        Report(new(RewardedAdsCallbackData.ECallbackType.AdRewardReceived, null, m_currentPlacement));
    }

    protected override void Dispatch(RewardedAdsCallbackData record) => AdsModule.InvokeRewardedVideoCallback(record);
}
