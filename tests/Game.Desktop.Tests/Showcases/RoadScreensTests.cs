using Engine.Scenes;
using Game.Battle.Modes;
using Game.Battle.Picker;
using Game.Battle.Result;

namespace Game.Desktop.Tests.Showcases;

public sealed class RoadScreensTests
{
    private static T? Find<T>() where T : class => SceneManager.LoadedScenes.Select(s => s.FindFirst<T>()).FirstOrDefault(t => t != null);

    [Fact]
    public void The_picker_opens_a_quick_fight_and_attack_starts_the_battle()
    {
        using var loop = DesktopProgram.CreateLoop(CastlePickerSceneController.SceneName);
        CastlePickerSceneController? picker = null;
        Assert.True(loop.RunUntil(() => (picker = Find<CastlePickerSceneController>())?.opponent != null, 3000));
        Assert.Equal(Game.Battle.GameMode.QuickFight, picker!.gameMode);
        Assert.True(picker.attackInteractable);
        picker.OnAttack();
        BattleScene? battle = null;
        Assert.True(loop.RunUntil(() => (battle = Find<BattleScene>())?.controller.isInitialized == true, 3000),
            "scenes: " + string.Join(", ", SceneManager.LoadedScenes.Select(s => s.Name)));
    }
}
