/*
 * Starts the game's scenes for tests and runs the loop until the scene loader is idle; the
 * managers' world owns the loop and is disposed with it.
 */
using Engine.Scenes;
using Game.App.Scenes;
using Game.Tests.App.Managers;
using VModules.SceneLoader;

namespace Game.Tests.App.Scenes;

/// <summary>The game's scenes and managers as a start-up leaves them: the initial scene and its requirements loaded.</summary>
internal sealed class GameWorld : IDisposable
{
    public readonly ManagersWorld Managers = new();

    public GameWorld()
    {
        GameScenes.Define();
        // The engine loads this scene before the loader exists, so the loader finds it present and
        // adds its requirements.
        Managers.Loop.RunUntil(SceneManager.LoadSceneAsync(k.Scenes.INITIAL_SCENE).Task);
        SceneLoader.CreateInstance();
        Settle();
    }

    /// <summary>
    /// The frame limit turns a stuck loader into a failed assertion instead of a hang.
    /// </summary>
    public void Settle() => Assert.True(Managers.Loop.RunUntil(() => !SceneLoader.isBusy, maxFrames: 300), "the loader stayed busy");

    public void Frames(int count) => Managers.Loop.RunFrames(count);

    public static SortedSet<string> LoadedScenes => new(SceneManager.LoadedScenes.Where(s => !s.IsRuntime).Select(s => s.Name), StringComparer.Ordinal);

    public void Dispose() => Managers.Dispose();
}
