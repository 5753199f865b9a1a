using Engine.Scenes;

namespace Game.Desktop.Tests.Showcases;

internal static class LoadedScenes
{
    /// <summary>The first object of the type in any loaded scene.</summary>
    public static T? Find<T>() where T : class => SceneManager.LoadedScenes.Select(s => s.FindFirst<T>()).FirstOrDefault(t => t != null);

    /// <summary>The first object of that name, active or not, in any loaded scene.</summary>
    public static Engine.Objects.GameObject? FindObject(string name) =>
        SceneManager.LoadedScenes.SelectMany(s => s.Roots).Select(r => Find(r.Transform, name)).FirstOrDefault(g => g != null);

    private static Engine.Objects.GameObject? Find(Engine.Objects.Transform transform, string name)
    {
        if (transform.GameObject.Name == name) return transform.GameObject;
        foreach (var child in transform.Children)
            if (Find(child, name) is { } found) return found;
        return null;
    }
}
