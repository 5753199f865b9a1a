using Game.Scenes;

namespace Game.Desktop;

/// <summary>
/// The scenes <c>--scene</c> can open: the scene browser's table, and the start error screen, which
/// this program draws itself.
/// </summary>
public static class OpenableScenes
{
    private static readonly (string Name, Action Define)[] s_scenes =
        [.. DeveloperScenes.All, (StartErrorScreen.Name, StartErrorScreen.DefineSample)];

    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(s_scenes, s => s.Name);

    public static bool Contains(string name) => Array.Exists(s_scenes, s => s.Name == name);

    public static void DefineAll()
    {
        foreach (var (_, define) in s_scenes) define();
    }
}
