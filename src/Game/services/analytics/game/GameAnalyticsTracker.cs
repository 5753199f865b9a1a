using Engine.Platform;
using Game.App.Managers;
using Game.App.Profile;
using Sessions;
using VEventManager;
using VModules.Analytics;

namespace Analytics;

/// <summary>
/// What the game's analytics reads of the other subsystems, in one place so a test can give other
/// figures.
/// </summary>
public class AnalyticsGameSources
{
    public static AnalyticsGameSources current { get; set; } = new();

    /// <summary>Lives after regeneration.</summary>
    public virtual int CurrentLives(LazyManagers managers) => managers.lives.currentState.lives;

    /// <summary>Whether the player has a life left or infinite lives running.</summary>
    public virtual bool HasLives(LazyManagers managers)
    {
        var state = managers.lives.currentState;
        return state.lives > 0 || state.secondsUntilEndOfInfiniteLives > 0;
    }

    public virtual int InfiniteLivesSecondsLeft(LazyManagers managers)
    {
        double left = (managers.profile.lives.timeUntilEndOfInfiniteLives - AnalyticsClock.UtcNow).TotalSeconds;
        return left > 0 ? (int)Math.Min(left, int.MaxValue) : 0;
    }

    public virtual int BoxesCount(LazyManagers managers) => managers.boxes.boxesCount;

    public virtual int ReadyBoxesCount(LazyManagers managers) => managers.boxes.readyBoxesCount;

    public virtual int CrownHuntProgress(LazyManagers managers) => managers.missions.crownHuntState.progress;

    public virtual int CrownHuntGoal(LazyManagers managers) => managers.missions.crownHuntState.target;

    /// <summary>Every island is conquered.</summary>
    public virtual bool IsMapFinished(LazyManagers managers) => managers.islands.isFinished;

    /// <summary>The full progress of the current island's current reward by wins, 0 when there is none.</summary>
    public virtual int CurrentTrophiesRequirement(LazyManagers managers) =>
        managers.islands.islands.current?.rewards.currentRewardProgress?.fullProgress ?? 0;

    /// <summary>The smoothed frame rate.</summary>
    public virtual int Fps() => global::Fps.FpsManager.current?.analyticsAverageFps ?? 0;

    /// <summary>The data of the local notification that opened the application, if one did.</summary>
    public virtual string? LastNotificationData() => Notifications.LocalNotificationsManager.current?.GetLastNotificationData();
}

/// <summary>
/// The game's tracker: every game event it hears becomes one named event with its parameters, sent
/// to the analytics service; it adds the game's data to the module's session events, passes the
/// application's pause on to the session manager, and owns the game's user properties.
/// </summary>
public sealed class GameAnalyticsTracker : AScriptableTracker<AnalyticsGlobalData>
{
    private readonly LazyManagers m_managers = new();
    private EventListenerToken? m_eventListenerToken;
    private bool m_isFirstLaunch;

    /// <summary>Set in the settings: the tracker's place among the trackers.</summary>
    public int m_executionOrder;

    public override int executionOrder => m_executionOrder;

    public override string storeKey => "None";

    public override void Initialize()
    {
        _ = m_managers.configs;
        Subscribe();
    }

    /// <summary>One listener per event class, in the order of the event table.</summary>
    private void Subscribe()
    {
        UnsubscribeEvents();
        var t = m_eventListenerToken = new EventListenerToken();
        t.Add<MapLevelCompleted>(Send).Add<QuickFightLevelCompleted>(Send).Add<GameMapCompleted>(Send).Add<GameMapFinished>(Send)
            .Add<GameMapReset>(Send).Add<GameTeasermapShown>(Send).Add<CastleUnitUnlocked>(Send).Add<GameLivesFinished>(Send)
            .Add<SceneObjectTapped>(Send).Add<GameRewardClaimed>(Send).Add<CastleBlockUpgraded>(Send).Add<TrophyTierGained>(Send)
            .Add<CastleCastleShown>(Send).Add<CastleOpponentShown>(Send).Add<ScreenScreenShown>(Send).Add<ScreenButtonPressed>(Send)
            .Add<CastleWorkshopShown>(Send).Add<CastleWorkshopAction>(Send).Add<PopupPopupShown>(Send).Add<CurrencyLackShown>(Send)
            .Add<TutorialScreenShown>(Send).Add<OfferPopupShown>(Send).Add<ShopScreenShown>(Send).Add<CurrencyGained>(Send)
            .Add<CurrencySpent>(Send).Add<RewardShown>(Send).Add<FeatureUnlocked>(Send).Add<GameModeOpened>(Send)
            .Add<CastleOpponentSkipped>(Send).Add<BoxBoxGained>(Send).Add<BoxTimerActivated>(Send).Add<BoxTimerReady>(Send)
            .Add<BoxStarGained>(Send).Add<AdsFeatureOpened>(Send).Add<DebugProfileResetted>(OnDebugProfileResetted);
    }

    public override void Detach()
    {
        base.Detach();
        UnsubscribeEvents();
    }

    public void UnsubscribeEvents()
    {
        m_eventListenerToken?.StopListen();
        m_eventListenerToken = null;
    }

    private void Send<T>(T e) where T : GameEvent
    {
        var data = new Dictionary<string, object?>();
        string? name = GameEventParameters.Build(e, data);
        if (name != null) CustomTrackEvent(name, data, AnalyticsModule.ETrackingEndpoint.AMPLITUDE);
    }

    public void CustomTrackEvent(string eventName, Dictionary<string, object?> data, AnalyticsModule.ETrackingEndpoint endPoint) =>
        TrackEvent(eventName, data, endPoint);

    private void OnDebugProfileResetted(DebugProfileResetted e)
    {
        if (!Application.IsDevelopmentBuild) return;
        userData.Init();
        userData.OnSessionStarted();
    }

    public override void PopulateExtraEventData(string eventName, Dictionary<string, object?> eventData)
    {
        switch (eventName)
        {
            case AnalyticsEvents.LAUNCH_FIRST_TIME:
                m_isFirstLaunch = true;
                userData.OnSessionStarted();
                break;
            case AnalyticsEvents.LAUNCH_SESSION_STARTED:
                if (!m_isFirstLaunch) userData.OnSessionStarted();
                eventData.TryAdd("number_day", userData.GetSessionsDuring24h());
                eventData.TryAdd("push", AnalyticsGameSources.current.LastNotificationData());
                break;
            case AnalyticsEvents.LAUNCH_SESSION_COMPLETED:
                m_isFirstLaunch = false;
                userData.OnSessionEnded();
                eventData.TryAdd("number_day", userData.GetSessionsDuring24h());
                eventData.TryAdd("lives_finished", !AnalyticsGameSources.current.HasLives(m_managers));
                break;
        }
    }

    public override void OnAppPause(bool paused) => ManagersLocator.Get<SessionManager>().SetSessionStateRaw(paused);
}
