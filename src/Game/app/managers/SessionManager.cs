using Engine.Platform;
using Game.App.Managers;
using Game.App.Profile;
using VEventManager;

namespace Sessions;

public enum SessionState
{
    Paused = 0,
    Started = 1,
}

/// <summary>The application went to the background or came back.</summary>
public sealed class SessionStateChanged : GameEvent
{
    public SessionState sessionState;

    public SessionStateChanged(SessionState sessionState) => this.sessionState = sessionState;
}

/// <summary>
/// Whether the game runs in the foreground. Every change is announced once; a pause saves the
/// profile at once, since the game may not come back.
/// </summary>
public sealed class SessionManager : IndependentManager
{
    private SessionState m_sessionState = SessionState.Paused;
    private bool m_listensToQuit;

    public SessionState sessionState => m_sessionState;

    protected override void OnInitialize()
    {
        Application.Quitting += HandleQuitting;
        m_listensToQuit = true;
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        if (!m_listensToQuit) return;
        Application.Quitting -= HandleQuitting;
        m_listensToQuit = false;
    }

    protected override void Start() => SetSessionState(SessionState.Started);

    private void HandleQuitting() => SetSessionState(SessionState.Paused);

    public void SetSessionStateRaw(bool paused) => SetSessionState(paused ? SessionState.Paused : SessionState.Started);

    private void SetSessionState(SessionState state)
    {
        if (state == m_sessionState) return;
        m_sessionState = state;
        m_eventManager.Raise(new SessionStateChanged(state));
        if (state == SessionState.Paused) ManagersLocator.Get<PlayerProfileManager>().SaveDataImmediately();
    }
}
