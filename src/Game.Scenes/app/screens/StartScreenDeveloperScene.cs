using Engine.Objects;
using Engine.Scenes;
using Game.App.Managers;
using Game.App.Scenes;

namespace StartScreen;

/// <summary>
/// The start screen on its own: once the managers are up it is opened as the start-up opens it,
/// without the legal terms and the migration before it, for a player who has seen its first help.
/// </summary>
public sealed class StartScreenDeveloperScene : Component
{
    public const string SceneName = "StartScreen";

    private readonly LazyManagers m_managers = new();
    private bool m_opened;

    public static void Define() => SceneManager.Define(SceneName, _ => new GameObject(SceneName).AddComponent<StartScreenDeveloperScene>());

    protected override void Update()
    {
        if (m_opened || !m_managers.dependencies.isReady) return;
        m_opened = true;
        OpenSeenHelp(m_managers);
    }

    /// <summary>
    /// The start screen of a player past the first visit, whose help would otherwise open by itself
    /// and cover what a scene shows over the screen.
    /// </summary>
    public static void OpenSeenHelp(LazyManagers managers)
    {
        managers.tutorials.SetTutorialPopupShown(Tutorials.TutorialPopupStage.Initial);
        ScenesManager.OpenStartScreen();
    }
}
