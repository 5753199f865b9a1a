using Engine.Loop;
using Engine.Objects;
using Engine.Platform;
using Engine.Scenes;
using Game.App.Managers;

namespace Game.Scenes;

/// <summary>
/// A developer scene that shows one of the game's popups the way a player meets it: once the
/// managers are up it brings the player to the state the popup needs and opens the screen the
/// popup comes over, then, a few frames on, opens the popup by the game's own road. A screen that
/// no other scene shows in a given state is opened the same way, with nothing over it.
/// </summary>
public sealed class PopupScene : Component
{
    /// <summary>Frames between the screen's opening and the popup's: the screen is laid out and drawn once first.</summary>
    public const int DefaultDelayFrames = 12;

    private readonly LazyManagers m_managers = new();
    private Func<LazyManagers, Task>? m_run;

    /// <summary>
    /// The scene's line in the scene browser's table. <paramref name="backdrop"/> sets the player's
    /// state and opens the screen, handing on what the popup needs of it; <paramref name="popup"/> opens the popup.
    /// </summary>
    public static (string Name, Action Define) Entry<T>(string name, Func<LazyManagers, T> backdrop, Func<LazyManagers, T, Task> popup,
        int delayFrames = DefaultDelayFrames) =>
        (name, () => SceneManager.Define(name, _ =>
        {
            var scene = new GameObject(name).AddComponent<PopupScene>();
            scene.m_run = async managers =>
            {
                var screen = backdrop(managers);
                for (int i = 0; i < delayFrames; i++) await Awaitable.NextFrameAsync();
                await popup(managers, screen);
            };
        }));

    /// <summary>The same over a screen that hands nothing on.</summary>
    public static (string Name, Action Define) Entry(string name, Action<LazyManagers> backdrop, Func<LazyManagers, Task> popup,
        int delayFrames = DefaultDelayFrames) =>
        Entry<bool>(name, m => { backdrop(m); return true; }, (m, _) => popup(m), delayFrames);

    /// <summary>The first object of the type in any loaded scene: the screen a backdrop opened, once it is there.</summary>
    public static T? Find<T>() where T : class =>
        SceneManager.LoadedScenes.Select(s => s.FindFirst<T>()).FirstOrDefault(t => t != null);

    protected override void Update()
    {
        if (m_run == null || !m_managers.dependencies.isReady) return;
        var run = m_run;
        m_run = null;
        // Awaited outside this object: the screen the backdrop opens may unload the scene it lives in.
        _ = Run(run);
    }

    private async Task Run(Func<LazyManagers, Task> run)
    {
        try
        {
            await run(m_managers);
        }
        catch (Exception ex)
        {
            Log.Exception(ex);
        }
    }
}
