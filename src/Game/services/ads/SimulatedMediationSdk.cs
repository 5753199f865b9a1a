using Engine.Platform;

namespace VModules.Ads;

/// <summary>How a simulated show goes wrong, for tests and the sample scene.</summary>
[Flags]
public enum SimulatedAdFault
{
    None = 0,
    NeverAvailable = 1,
    ShowFails = 2,
    RewardedBeforeClosed = 4,
    NoReward = 8,
}

/// <summary>What draws a simulated ad: it calls back once the ad was watched to its end (true) or closed early (false).</summary>
public interface ISimulatedAdScreen
{
    void Show(string kind, float countdownSeconds, Action<bool> finished);
}

/// <summary>
/// Stand-in: the desktop has no ad network, so this plays the mediation service in our own process.
/// A video loads after a delay, is gone after each show and then loads again; a show draws a
/// full-screen placeholder with a countdown and a close button. Reaching the end rewards, closing
/// early only closes. Every event is raised from a worker thread, as the real service does.
/// </summary>
public sealed class SimulatedMediationSdk : IMediationSdk
{
    private readonly object m_lock = new();
    private bool m_initialized;
    private bool m_interstitialReady;
    private bool m_rewardedReady;
    private Timer? m_interstitialLoad;
    private Timer? m_rewardedLoad;

    public float loadDelaySeconds { get; set; } = 1f;
    public float countdownSeconds { get; set; } = 15f;
    public SimulatedAdFault faults { get; set; }

    /// <summary>What draws the placeholder; with none, a show ends at once as watched.</summary>
    public ISimulatedAdScreen? screen { get; set; }

    /// <summary>Runs an event off the caller's thread; tests may run it inline.</summary>
    public Action<Action> raise { get; set; } = a => ThreadPool.QueueUserWorkItem(_ => a());

    // Kept for the debug overlay: what the module told the service.
    public bool consent { get; private set; }
    public IReadOnlyDictionary<string, string> metaData => m_metaData;
    public string appKey { get; private set; } = "";
    private readonly Dictionary<string, string> m_metaData = new();

    public event Action? InterstitialReady;
    public event Action<AdError>? InterstitialLoadFailed;
    public event Action<AdError>? InterstitialShowFailed;
    public event Action? InterstitialClosed;
    // The placeholder has nothing to click through to.
    public event Action? InterstitialClicked { add { } remove { } }
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoClosed;
    public event Action<AdPlacement>? RewardedVideoRewarded;
    public event Action<AdError>? RewardedVideoShowFailed;
    public event Action<AdPlacement>? RewardedVideoClicked { add { } remove { } }

    public void ShouldTrackNetworkState(bool track) { }
    public void SetClientSideCallbacks(bool enabled) { }
    public void SetAdaptersDebug(bool enabled) { }

    public void SetConsent(bool value) => consent = value;

    public void SetMetaData(string key, string value)
    {
        lock (m_lock) m_metaData[key] = value;
    }

    public void Init(string key, IReadOnlyList<string> adUnits)
    {
        appKey = key;
        m_initialized = true;
        Log.Info("The simulated ad service is running: there is no ad network on this platform.");
        if (adUnits.Contains("rewardedVideo")) ScheduleRewardedLoad();
    }

    public bool IsInterstitialReady()
    {
        lock (m_lock) return m_interstitialReady;
    }

    public bool IsRewardedVideoAvailable()
    {
        lock (m_lock) return m_rewardedReady;
    }

    public void LoadInterstitial()
    {
        if (!m_initialized) return;
        lock (m_lock)
        {
            m_interstitialLoad?.Dispose();
            m_interstitialLoad = After(loadDelaySeconds, () =>
            {
                if (faults.HasFlag(SimulatedAdFault.NeverAvailable))
                {
                    InterstitialLoadFailed?.Invoke(new AdError(509, "No ads to show"));
                    return;
                }
                lock (m_lock) m_interstitialReady = true;
                InterstitialReady?.Invoke();
            });
        }
    }

    public void ShowInterstitial(string placement)
    {
        lock (m_lock) m_interstitialReady = false;
        if (faults.HasFlag(SimulatedAdFault.ShowFails))
        {
            raise(() => InterstitialShowFailed?.Invoke(new AdError(520, "Show failed")));
            return;
        }
        Present("Interstitial", _ => raise(() => InterstitialClosed?.Invoke()));
    }

    public void ShowRewardedVideo(string placement)
    {
        lock (m_lock) m_rewardedReady = false;
        raise(() => RewardedVideoAvailabilityChanged?.Invoke(false));
        if (faults.HasFlag(SimulatedAdFault.ShowFails))
        {
            raise(() => RewardedVideoShowFailed?.Invoke(new AdError(520, "Show failed")));
            ScheduleRewardedLoad();
            return;
        }
        var reward = new AdPlacement(placement, "Virtual Item", 1);
        Present("Rewarded video", watched =>
        {
            bool rewarded = watched && !faults.HasFlag(SimulatedAdFault.NoReward);
            raise(() =>
            {
                if (rewarded && faults.HasFlag(SimulatedAdFault.RewardedBeforeClosed)) RewardedVideoRewarded?.Invoke(reward);
                RewardedVideoClosed?.Invoke();
                if (rewarded && !faults.HasFlag(SimulatedAdFault.RewardedBeforeClosed)) RewardedVideoRewarded?.Invoke(reward);
            });
            ScheduleRewardedLoad();
        });
    }

    /// <summary>The desktop has no advertising identifier.</summary>
    public string GetAdvertiserId() => "";

    public void ValidateIntegration() => Log.Info("Simulated ad service: no adapters to validate on this platform.");

    public void OnApplicationPause(bool paused) { }

    private void Present(string kind, Action<bool> finished)
    {
        if (screen is { } s) s.Show(kind, countdownSeconds, finished);
        else finished(true);
    }

    private void ScheduleRewardedLoad()
    {
        if (faults.HasFlag(SimulatedAdFault.NeverAvailable)) return;
        lock (m_lock)
        {
            m_rewardedLoad?.Dispose();
            m_rewardedLoad = After(loadDelaySeconds, () =>
            {
                lock (m_lock) m_rewardedReady = true;
                RewardedVideoAvailabilityChanged?.Invoke(true);
            });
        }
    }

    /// <summary>
    /// Runs <paramref name="act"/> on a worker thread once the delay has gone by on the platform's
    /// clock: real seconds, or under a clock that follows the frames, the frames' seconds, so a
    /// repeatable run finds the video loaded after the same frames on a fast machine and a slow one.
    /// </summary>
    private static Timer After(float seconds, Action act)
    {
        var delay = TimeSpan.FromSeconds(Math.Max(0, seconds));
        if (!WallClock.FollowsFrames) return new Timer(_ => act(), null, delay, Timeout.InfiniteTimeSpan);
        double due = WallClock.MonotonicSeconds + delay.TotalSeconds;
        int fired = 0;
        Timer? timer = null;
        timer = new Timer(_ =>
        {
            if (WallClock.MonotonicSeconds < due || Interlocked.Exchange(ref fired, 1) != 0) return;
            timer?.Dispose();
            act();
        }, null, Timeout.Infinite, Timeout.Infinite);
        // Started once it can dispose of itself; the frames' clock is read a few times a frame.
        timer.Change(0, 4);
        return timer;
    }
}
