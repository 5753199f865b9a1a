using Analytics;
using Game.App.Managers;
using Sessions;
using VEventManager;

namespace Lives;

/// <summary>Raised after every change of the stored lives state, regeneration included.</summary>
public sealed class OnLivesChanged : GameEvent
{
}

/// <summary>The lives now, the seconds to the next one, and the seconds of infinite lives left.</summary>
public readonly record struct LivesState(int lives, float secondsUntilNextLife, float secondsUntilEndOfInfiniteLives);

/// <summary>
/// Lives that map battles cost: a count that comes back one by one over time up to the maximum, a
/// time of infinite lives, and free losses on the first island. Nothing counts down on a timer:
/// every read regenerates from the stored state and the clock, so the count is right however long
/// the game was closed.
/// </summary>
public class LivesManager : DependentManager
{
    [Engine.Serialization.SerializeField] internal string m_livesLackPopup = LivesLackPopup.Template;
    private int m_livesFinishedCountInSession;
    private Rewards.Price? m_livesRestorationPrice;

    /// <summary>The UTC clock; tests put a fake one in its place.</summary>
    public Func<DateTime> utcNow { get; set; } = () => Engine.Platform.WallClock.UtcNow;

    /// <summary>A free loss happened and the HUD has not shown its message yet.</summary>
    public bool hasFreeRestoredLife { get; set; }

    public int livesFinishedCountInSession => m_livesFinishedCountInSession;

    protected override void OnInitialize()
    {
        m_eventsToken.Add<SessionStateChanged>(e =>
        {
            if (e.sessionState == SessionState.Started) m_livesFinishedCountInSession = 0;
        });
        m_livesRestorationPrice = new Rewards.Price(m_managers, livesConfig.restorationPrice);
        UpdateProfile();
    }

    protected override void OnClearManager()
    {
        m_eventsToken.StopListen();
        m_livesRestorationPrice = null;
    }

    public Game.App.Config.Lives livesConfig => m_managers.configs.config.lives.FirstOrDefault() ?? new Game.App.Config.Lives();

    public virtual int maxLives => livesConfig.maxLivesCount;

    public Rewards.Price livesRestorationPrice => m_livesRestorationPrice ??= new Rewards.Price(m_managers, livesConfig.restorationPrice);

    private float cooldown => livesConfig.cooldown?.secondsValue ?? 0f;

    private Game.App.Profile.LivesProfileWrapper profile => m_managers.profile.lives;

    public LivesState currentState
    {
        get
        {
            UpdateProfile(out int lives, out float next);
            return new LivesState(lives, next, secondsUntilEndOfInfiniteLives);
        }
    }

    public bool hasLives => currentState.lives > 0 || hasInfiniteLives;
    public bool hasAllLives => currentState.lives >= maxLives;
    public bool hasInfiniteLives => secondsUntilEndOfInfiniteLives > 0f;

    /// <summary>True while the player is on the first island, where a loss costs nothing.</summary>
    public bool losesIsFree => m_managers.islands.islands.current is { isFirst: true };

    /// <summary>Whether a lost map fight would take a life now: not on the first island, not while lives are infinite.</summary>
    public virtual bool lossCostsLife => !hasInfiniteLives && !losesIsFree;

    /// <summary>
    /// Never more than was left when infinite lives were last given: a clock turned back since moves
    /// the end back with it.
    /// </summary>
    public float secondsUntilEndOfInfiniteLives
    {
        get
        {
            var now = utcNow();
            var end = profile.timeUntilEndOfInfiniteLives;
            var given = profile.timeOfInfiniteLivesGiven;
            if (given > now && end > now) profile.SetInfiniteLives(end - (given - now), now);
            return (float)Math.Max(0, (profile.timeUntilEndOfInfiniteLives - now).TotalSeconds);
        }
        set
        {
            var now = utcNow();
            profile.SetInfiniteLives(now.AddSeconds(Math.Max(value, 0f)), now);
        }
    }

    /// <summary>Seconds until every missing life is back; 0 with none missing.</summary>
    public float timeUntilAllLivesRestoring
    {
        get
        {
            var state = currentState;
            int missing = maxLives - state.lives;
            return missing <= 0 ? 0f : state.secondsUntilNextLife + cooldown * (missing - 1);
        }
    }

    public void UpdateProfile() => UpdateProfile(out _, out _);

    private void UpdateProfile(out int lives, out float secondsUntilNextLife)
    {
        var now = utcNow();
        int max = maxLives;
        if (!profile.HasLastLivesState())
        {
            // A new player starts with full lives.
            profile.SetLastLivesState(max, now);
            profile.timeUntilEndOfInfiniteLives = DateTime.MinValue;
        }
        var (last, lastTime) = profile.GetLastLivesState();
        int missing = Math.Max(0, max - last);
        float cooldownSeconds = cooldown;
        if (missing == 0 || cooldownSeconds <= 0f)
        {
            (lives, secondsUntilNextLife) = (last, 0f);
            return;
        }
        if (lastTime > now)
        {
            // Stored while the clock was ahead: that time counts as now, and is kept so, or the next
            // life would wait for as long as the clock was wrong.
            lastTime = now;
            profile.SetLastLivesState(last, now);
        }
        float past = Math.Clamp((float)((now - lastTime).TotalSeconds / cooldownSeconds), 0f, missing);
        if (past < 1f)
        {
            (lives, secondsUntilNextLife) = (last, Math.Max(0f, (1f - past) * cooldownSeconds));
            return;
        }
        int whole = (int)MathF.Floor(past);
        lives = Math.Min(last + whole, max);
        float fraction = past - whole;
        // Once every missing life is back no timer runs: reporting a cooldown then would show a
        // next-life timer over full lives.
        secondsUntilNextLife = lives >= max ? 0f : Math.Max(0f, (1f - fraction) * cooldownSeconds);
        // The stored time is moved back by the part of a life already regained, so that progress is kept.
        profile.SetLastLivesState(lives, now.AddSeconds(-fraction * cooldownSeconds));
        // The lives-lack popup and the plate listen to this: a life coming back must reach them.
        m_eventManager.Raise(new OnLivesChanged());
    }

    /// <summary>Spends a life for a lost map battle; false, spending nothing, with infinite lives, on the first island or with none left.</summary>
    public virtual bool TrySpendLife()
    {
        if (hasInfiniteLives) return false;
        if (losesIsFree)
        {
            hasFreeRestoredLife = true;
            return false;
        }
        UpdateProfile(out int lives, out _);
        if (lives <= 0) return false;
        var now = utcNow();
        // The regeneration clock starts with the first missing life.
        var time = lives >= maxLives ? now : profile.GetLastLivesState().time;
        profile.SetLastLivesState(lives - 1, time);
        if (lives == 1) LivesFinished(now);
        m_eventManager.Raise(new OnLivesChanged());
        return true;
    }

    public virtual bool TryRestoreLivesToLimit()
    {
        UpdateProfile(out int lives, out _);
        if (lives >= maxLives) return false;
        profile.SetLastLivesState(maxLives, utcNow());
        m_eventManager.Raise(new OnLivesChanged());
        return true;
    }

    /// <summary>Adds lives with no upper limit, keeping the time toward the next life.</summary>
    public virtual void RestoreLives(int count)
    {
        if (count <= 0) return;
        UpdateProfile(out int lives, out _);
        var (_, time) = profile.GetLastLivesState();
        // A count that reaches the maximum stops the clock; below it the progress toward the next life is kept.
        int restored = Math.Max(lives + count, 0);
        profile.SetLastLivesState(restored, restored >= maxLives ? utcNow() : time);
        m_eventManager.Raise(new OnLivesChanged());
    }

    public void RemoveLives()
    {
        var now = utcNow();
        profile.SetLastLivesState(0, now);
        LivesFinished(now);
        m_eventManager.Raise(new OnLivesChanged());
    }

    public virtual void AddInfinityLivesDuration(float seconds)
    {
        secondsUntilEndOfInfiniteLives += seconds;
        m_eventManager.Raise(new OnLivesChanged());
    }

    public void RemoveInfinityLivesDuration()
    {
        secondsUntilEndOfInfiniteLives = 0f;
        m_eventManager.Raise(new OnLivesChanged());
    }

    /// <summary>
    /// (true, false) at once when a life is there; otherwise the lives-lack popup, and then whether
    /// lives are there now, twice. A map fight goes on only for (true, false).
    /// </summary>
    public async Task<(bool, bool)> TryShopLivesLackPopup()
    {
        if (hasLives) return (true, false);
        await ShowLivesLackPopup();
        bool now = hasLives;
        return (now, now);
    }

    /// <summary>The lives-lack popup (the refill of every life for its price); completes when it has closed.</summary>
    public async Task ShowLivesLackPopup()
    {
        m_eventManager.Raise(new ScreenScreenShown(ScreenScreenShown.Type.LivesLack, ScreenScreenShown.Reason.ButtonPressed));
        if (!Engine.Objects.Templates.Exists(m_livesLackPopup)) Engine.Objects.Templates.Register(m_livesLackPopup, LivesLackPopup.Build);
        await m_managers.popups.Show<LivesLackPopup, Popups.IPopupContent, Popups.IPopupResult>(m_livesLackPopup, null);
    }

    private void LivesFinished(DateTime time)
    {
        m_livesFinishedCountInSession++;
        profile.UpdateLastFinishingTime(time, out long seconds);
        m_managers.profile.gameplayAnalytics.livesFinishedCount++;
        m_eventManager.Raise(new GameLivesFinished(m_livesFinishedCountInSession, seconds));
    }
}
