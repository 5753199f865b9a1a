using Engine.Rendering;
using Engine.Scenes;
using Game.Battle;

namespace Game.Desktop.Tests.Showcases;

public sealed class BattleShowcaseTests
{
    [Fact]
    public void The_fight_draws_over_the_shared_gameplay_camera_and_under_the_ui()
    {
        using var loop = DesktopProgram.CreateLoop(BattleShowcase.SceneName);
        BattleShowcase? showcase = null;
        Assert.True(loop.RunUntil(() => (showcase = SceneManager.LoadedScenes.Select(s => s.FindFirst<BattleShowcase>()).FirstOrDefault(b => b != null))?.simulation != null, 3000),
            "the showcase's battle did not start: " + showcase?.error);
        var cameras = SceneManager.LoadedScenes.SelectMany(s => s.FindAll<Camera>()).ToList();
        float Depth(string name) => cameras.Single(c => c.GameObject.Name == name).Depth;
        var own = Assert.Single(cameras, c => c.GameObject.Scene?.Name == BattleShowcase.SceneName);
        Assert.InRange(own.Depth, Depth("GameplayCamera") + 1f, Depth("UICamera") - 1f);
    }
}
