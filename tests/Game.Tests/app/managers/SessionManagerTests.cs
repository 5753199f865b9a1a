/*
 * Checks which session states are announced through EventManager and when a pause writes the
 * profile. Each test builds a Session, which resets Application, creates a ManagersWorld,
 * subscribes before the managers are fetched and runs one frame, so the first Started is recorded.
 * The tests then pause, resume or quit and compare Announced and Saved.
 */
using Engine.Platform;
using Game.App.Managers;
using Game.App.Profile;
using Sessions;
using VEventManager;

namespace Game.Tests.App.Managers;

public class SessionManagerTests
{
    private sealed class Session : IDisposable
    {
        public readonly ManagersWorld World;
        public readonly List<SessionState> Announced = new();
        public readonly PlayerProfileManager Profile;
        public readonly SessionManager Manager;
        private readonly EventManager.EventDelegate<SessionStateChanged> m_listener;

        public Session()
        {
            Application.Reset();
            World = new ManagersWorld();
            m_listener = e => Announced.Add(e.sessionState);
            EventManager.Instance.AddListener(m_listener);
            Profile = ManagersLocator.Get<PlayerProfileManager>();
            Manager = ManagersLocator.Get<SessionManager>();
            World.Loop.Frame(0.016f); // the manager starts
        }

        /// <summary>A change to the profile that only an immediate save writes.</summary>
        public void ChangeProfile()
        {
            // With the key gone Saved is false until a write brings it back, so each call arms the
            // check again.
            World.Store.DeleteKey("ProfileData");
            Profile.OptionalSaveData();
        }

        public bool Saved => World.Store.HasKey("ProfileData");

        public void Dispose()
        {
            // Removal takes the same delegate that was added, which is why it is kept in a field.
            EventManager.Instance.RemoveListener(m_listener);
            World.Dispose();
            Application.Reset();
        }
    }

    [Fact]
    public void Starting_announces_the_session_and_two_pauses_in_a_row_announce_and_save_once()
    {
        using var session = new Session();
        Assert.Equal([SessionState.Started], session.Announced);

        session.ChangeProfile();
        session.Manager.SetSessionStateRaw(paused: true);
        Assert.True(session.Saved);

        session.ChangeProfile();
        session.Manager.SetSessionStateRaw(paused: true);
        Assert.False(session.Saved);
        Assert.Equal([SessionState.Started, SessionState.Paused], session.Announced);

        session.Manager.SetSessionStateRaw(paused: false);
        Assert.False(session.Saved); // resuming writes nothing
        Assert.Equal(SessionState.Started, session.Manager.sessionState);
    }

    [Fact]
    public void Quitting_pauses_the_session_unless_it_is_paused_already()
    {
        // The block disposes the first world before the second is built; both replace static state
        // such as KeyValueStore.Default and must not overlap.
        using (var running = new Session())
        {
            running.ChangeProfile();
            Application.RaiseQuitting();
            Assert.Equal([SessionState.Started, SessionState.Paused], running.Announced);
        }

        using var paused = new Session();
        paused.Manager.SetSessionStateRaw(paused: true);
        // Drops Started and Paused, so the list shows just what quitting adds.
        paused.Announced.Clear();
        Application.RaiseQuitting();
        Assert.Empty(paused.Announced);
    }
}
