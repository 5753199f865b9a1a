using Game.Scenes;

namespace Game.Desktop.Tests;

public sealed class OpenableScenesTests
{
    [Fact]
    public void EveryNameOpensOneSceneAndTheStartErrorScreenIsAmongThem()
    {
        var duplicates = OpenableScenes.Names.GroupBy(n => n).Where(g => g.Count() > 1).Select(g => g.Key);

        Assert.Empty(duplicates);
        Assert.Contains(StartErrorScreen.Name, OpenableScenes.Names);
        Assert.All(OpenableScenes.Names, name => Assert.True(OpenableScenes.Contains(name), name));
        Assert.False(OpenableScenes.Contains("NoSuchScene"));
    }

    [Fact]
    public void TheGamesAssemblyDefinesOnlyScenesTheGameItselfLoads()
    {
        // A showcase defined in the game's assembly would ship with the game; the browser may open the
        // game's own screens alone, but every other scene belongs to the scenes project.
        var gameAssembly = typeof(Game.App.Scenes.k).Assembly;
        var strays = DeveloperScenes.All
            .Where(s => s.Define.Method.DeclaringType!.Assembly == gameAssembly)
            .Select(s => s.Name)
            .Where(name => !Game.App.Scenes.k.Scenes.All.Contains(name));

        Assert.Empty(strays);
        Assert.Contains(DeveloperScenes.All, s => s.Define.Method.DeclaringType!.Assembly == gameAssembly);
    }
}
