using Engine.Scenes;

namespace Game.Desktop.Tests.Showcases;

internal static class LoadedScenes
{
    /// <summary>The first object of the type in any loaded scene.</summary>
    public static T? Find<T>() where T : class => SceneManager.LoadedScenes.Select(s => s.FindFirst<T>()).FirstOrDefault(t => t != null);
}
