using Analytics;
using Game.App.Config;
using Price = Rewards.Price;
using Game.App.Managers;
using Rewards;

namespace Boxes;

/// <summary>One held box as the start screen and the HUD see it.</summary>
public interface IBox
{
    string rewardId { get; }
    string nameId { get; }
    VisualRewardContainer? rewardContainerTemplate { get; }
    (State shown, State real) state { get; }
    (int shown, int real) starBadges { get; }
    float secondsDuration { get; }
    float secondsUntilFinish { get; }
    Price skipTimerPrice { get; }
    void MarkChangesShown();
    bool Launch();
    bool Speedup(float removedSeconds);
    Task<bool> Skip();
    Task<bool> Open();
}

/// <summary>
/// A timed reward box. Only the launch time is kept, never a running count, so the timer goes on
/// while the game is closed and every read works the time left out from the clock.
/// </summary>
public sealed class Box : IBox
{
    private readonly LazyManagers m_managers;
    private readonly BoxesStorage m_storage;
    private readonly BoxesReward m_config;
    private State m_state;
    private State m_shownState;
    private int m_starBadges;
    private int m_shownStarBadges;
    private DateTime m_launchTime;
    private TimeSpan m_duration;

    internal Box(LazyManagers managers, BoxesStorage storage, BoxesReward config)
    {
        m_managers = managers;
        m_storage = storage;
        m_config = config;
        m_state = State.NotLaunched;
        m_shownState = State.NotShown;
        m_duration = TimeSpan.FromSeconds(config.duration?.secondsValue ?? 0f);
        rewardContainerTemplate = string.IsNullOrEmpty(config.imageId) ? null : managers.configs.visualRewardContainers.Get(config.imageId);
    }

    /// <summary>A box read back from the profile: it counts as seen, so it plays no appearance again.</summary>
    internal Box(LazyManagers managers, BoxesStorage storage, BoxesReward config, Game.App.Profile.ProfileData.Boxes.Box stored)
        : this(managers, storage, config)
    {
        m_state = stored.state == State.NotShown ? State.NotLaunched : stored.state;
        m_launchTime = stored.launchTimeUtc == 0 ? default : Game.App.Profile.FileTime.FromFileTime(stored.launchTimeUtc);
        m_duration = TimeSpan.FromSeconds(Math.Max(0f, stored.durationInSeconds));
        m_starBadges = Math.Max(0, stored.starBadges);
        m_shownState = m_state;
        m_shownStarBadges = m_starBadges;
    }

    public BoxesReward config => m_config;
    public string configId => m_config.id;
    public string rewardId => m_config.rewardId;
    public string nameId => m_config.nameId;
    public VisualRewardContainer? rewardContainerTemplate { get; }
    public StoreItemAnalyticGroup analyticGroup => rewardContainerTemplate?.analyticGroup ?? StoreItemAnalyticGroup.Unknown;
    internal DateTime launchTime => m_launchTime;

    private DateTime now => m_storage.utcNow();

    /// <summary>The real state, with a launched box whose time is up read as finished.</summary>
    internal State realState
    {
        get
        {
            if (m_state != State.Launched) return m_state;
            var t = now;
            if (m_launchTime > t)
            {
                // Launched while the clock was ahead: the launch counts as now, and is stored so, so the
                // box finishes at most its duration later and costs at most a full box to open at once.
                m_launchTime = t;
                m_storage.Save();
            }
            if (t >= m_launchTime + m_duration) m_state = State.Finished;
            return m_state;
        }
    }

    public (State shown, State real) state
    {
        get
        {
            var real = realState;
            return (m_shownState, real);
        }
    }

    public (int shown, int real) starBadges => (m_shownStarBadges, m_starBadges);

    public float secondsDuration => (float)m_duration.TotalSeconds;

    public float secondsUntilFinish =>
        realState != State.Launched ? 0f : (float)Math.Clamp((m_launchTime + m_duration - now).TotalSeconds, 0, m_duration.TotalSeconds);

    public Price skipTimerPrice => realState switch
    {
        State.NotShown or State.NotLaunched => m_storage.skipPriceCalculator.GetPrice(secondsDuration),
        State.Launched => m_storage.skipPriceCalculator.GetPrice(secondsUntilFinish),
        _ => new Price(m_managers),
    };

    public void MarkChangesShown()
    {
        m_shownState = realState;
        m_shownStarBadges = m_starBadges;
    }

    public bool Launch()
    {
        if (realState != State.NotLaunched) return false;
        m_storage.Raise(new BoxTimerActivated(RewardReason.Box, analyticGroup, m_starBadges, (int)Math.Ceiling(secondsDuration)));
        m_state = State.Launched;
        m_launchTime = now;
        m_storage.UpdateReadyBoxesCache();
        m_storage.Save();
        m_storage.RaiseChanged(this);
        return true;
    }

    public bool Speedup(float removedSeconds)
    {
        if (removedSeconds <= 0f || realState != State.Launched) return false;
        m_launchTime -= TimeSpan.FromSeconds(removedSeconds);
        // The cached count waits for the finish the launch foresaw; a speed-up brings that finish nearer.
        m_storage.UpdateReadyBoxesCache();
        m_storage.Save();
        m_storage.RaiseChanged(this);
        return true;
    }

    public async Task<bool> Skip()
    {
        if (realState != State.Launched) return false;
        if (!await m_managers.currencies.TrySpend(skipTimerPrice, new SpentMetadata(CurrencySpentReason.SkipTimerBox, rewardId, null))) return false;
        m_duration = TimeSpan.Zero;
        m_state = State.Finished;
        m_storage.UpdateReadyBoxesCache();
        m_storage.Save();
        m_storage.RaiseChanged(this);
        return true;
    }

    /// <summary>The open method and the spend reason an open in this real state carries.</summary>
    public static (BoxOpenMethod method, CurrencySpentReason reason) OpenKind(State real) => real switch
    {
        State.Launched => (BoxOpenMethod.TimerSkipped, CurrencySpentReason.SkipTimerBox),
        State.Finished => (BoxOpenMethod.TimerFinished, CurrencySpentReason.OpenTimerBox),
        _ => (BoxOpenMethod.ForcedOpen, CurrencySpentReason.OpenTimerBoxFull),
    };

    private bool m_opening;

    public async Task<bool> Open()
    {
        var real = realState;
        if (real == State.Claimed) return false;
        // A second tap while the first open waits on the not-enough-currency popup is refused before
        // anything is spent, never after.
        if (m_opening) return false;
        var (method, reason) = OpenKind(real);
        m_opening = true;
        try
        {
            if (!await m_managers.currencies.TrySpend(skipTimerPrice, new SpentMetadata(reason, rewardId, null), () => m_state != State.Claimed)) return false;
        }
        finally
        {
            m_opening = false;
        }
        m_state = State.Claimed;
        var reward = GenerateReward(method);
        m_storage.Remove(this);
        m_managers.profile.gameplayAnalytics.totalQuickFightsBoxesOpened++;
        await m_managers.rewards.ClaimAndShow(reward, new RewardsScreenVisualSettings(rewardContainerTemplate?.id, false, m_starBadges));
        return true;
    }

    internal void AddStarBadge() => m_starBadges++;

    /// <summary>Each star badge adds its share to every last-tier chance of the configuration.</summary>
    public IReadOnlyList<float>? AdditiveChances()
    {
        if (m_starBadges <= 0) return null;
        return m_storage.config.starBadgesTiersLastAdditionalChances.Select(c => c * m_starBadges).ToList();
    }

    public Reward GenerateReward(BoxOpenMethod openMethod)
    {
        var metadata = new GainMetadata(RewardReason.Box, rewardId, null, null, m_starBadges, openMethod);
        return m_managers.rewards.GenerateReward(rewardId, metadata, new RewardGenerationSettings(null, AdditiveChances()));
    }

    internal Game.App.Profile.ProfileData.Boxes.Box ToRecord()
    {
        var real = realState;
        return new()
        {
            configId = m_config.id,
            starBadges = m_starBadges,
            state = real,
            launchTimeUtc = real == State.Launched ? Game.App.Profile.FileTime.ToFileTime(m_launchTime) : 0,
            durationInSeconds = secondsDuration,
        };
    }

    public override string ToString() => $"{m_config.id} ({m_state}, {m_starBadges} stars)";
}
