using Engine.Objects;
using Engine.Scenes;

namespace Game.App.Scenes;

/// <summary>
/// What each of the game's scenes is built from. Scenes whose screens are not built yet are
/// defined empty, so opening them by name works all the same.
/// </summary>
public static class GameScenes
{
    /// <summary>Seconds of real time a loading phase lasts before its indicator appears.</summary>
    public const float TimeBeforeProgressBarShown = 0.5f;

    public const float ProgressBarFadeSeconds = 0.25f;

    public static void Define()
    {
        foreach (var scene in k.Scenes.All) SceneManager.Define(scene, _ => { });
        SceneManager.Define(k.Scenes.LOADING_SCENE, BuildLoadingScene);
    }

    private static void BuildLoadingScene(Scene scene)
    {
        var root = new GameObject("LoadingOverlay");
        var blocker = new GameObject("TouchBlocker", root.Transform);
        blocker.SetActive(false);
        var indicator = new GameObject("ProgressBar", root.Transform);
        indicator.SetActive(false);
        var player = indicator.AddComponent<FadePlayer>();
        var overlay = root.AddComponent<LoadingManager>();
        overlay.Setup(blocker, indicator, player,
            new FadeClip("ProgressBarAppearance", ProgressBarFadeSeconds, 0f, 1f),
            new FadeClip("ProgressBarDisappearance", ProgressBarFadeSeconds, 1f, 0f),
            TimeBeforeProgressBarShown);
    }
}
