using Engine.Loop;
using Engine.Objects;
using Game.App.Managers;
using Game.Battle.Picker;
using Gameplay.Blueprints.Castles;
using Popups;
using VLocalizationSystem;
using Workshop;

namespace Game.Desktop.Tests.Showcases;

/// <summary>The workshop opened from the picker, over the shipped configuration and a new player.</summary>
public sealed class WorkshopTests
{
    private static (GameLoop loop, CastlePickerSceneController picker, LazyManagers managers) Picker()
    {
        var loop = DesktopProgram.CreateLoop(CastlePickerSceneController.SceneName);
        CastlePickerSceneController? picker = null;
        Assert.True(loop.RunUntil(() => (picker = LoadedScenes.Find<CastlePickerSceneController>())?.opponent != null, 3000));
        return (loop, picker!, new LazyManagers());
    }

    /// <summary>Opens the workshop from the picker's Build and lets the forced help go.</summary>
    private static WorkshopController OpenWorkshop(GameLoop loop, CastlePickerSceneController picker, LazyManagers managers)
    {
        picker.OnBuildButton();
        WorkshopController? workshop = null;
        Assert.True(loop.RunUntil(() =>
        {
            managers.popups.CloseAllOpenedPopups();
            return (workshop = LoadedScenes.Find<WorkshopController>()) is { isStarted: true };
        }, 3000), "the workshop did not open");
        return workshop!;
    }

    private sealed class Answers
    {
        public readonly List<TextPopupContent> asked = new();
        public readonly Queue<BasePopupButtonType> buttons = new();

        public Task<TextPopup.Result?> Ask(TextPopupContent content)
        {
            asked.Add(content);
            return Task.FromResult<TextPopup.Result?>(new TextPopup.Result { pressedButton = buttons.Count > 0 ? buttons.Dequeue() : BasePopupButtonType.Close });
        }
    }

    private static bool Leave(GameLoop loop, WorkshopController workshop, Answers answers)
    {
        workshop.showTextPopup = answers.Ask;
        var leaving = workshop.SaveAndExit();
        Assert.True(loop.RunUntil(() => leaving.IsCompleted, 600));
        return leaving.Result;
    }

    private static string StoredBlocks(LazyManagers managers) =>
        string.Join(";", (managers.profile.castle.singleEditableCastle.blocks ?? []).Select(b => $"{b.blockId}@{b.position.x},{b.position.y}/{b.rotation}"));

    [Fact]
    public void Auto_build_and_leave_store_the_castle_the_picker_then_shows_and_the_workshop_opens_on_again()
    {
        var (loop, picker, managers) = Picker();
        using var _ = loop;
        var workshop = OpenWorkshop(loop, picker, managers);
        Assert.True(workshop.showsStoredCastle);
        int opened = managers.profile.gameplayAnalytics.workshopOpenedCount;

        workshop.AutoGenerate();
        Assert.True(workshop.castle.manualBlocksCount > 0);
        Assert.True(Leave(loop, workshop, new Answers()));
        Assert.True(loop.RunUntil(() => LoadedScenes.Find<WorkshopController>() == null, 600));
        string stored = StoredBlocks(managers);
        Assert.Equal(workshop.castle.manualBlocksCount, ((BlueprintDataCastle)picker.playerBlueprint!).manualBlocksCount);
        Assert.Equal(1, managers.profile.gameplayAnalytics.castleBuildCount);
        Assert.StartsWith("blueprint: _Full; blocks: ", managers.profile.gameplayAnalytics.currentCastleSetup);

        var again = OpenWorkshop(loop, picker, managers);
        Assert.NotSame(workshop, again);
        Assert.True(again.showsStoredCastle);
        Assert.Equal(opened + 1, managers.profile.gameplayAnalytics.workshopOpenedCount);
        // Leaving without an edit stores the same castle and counts no build.
        Assert.True(Leave(loop, again, new Answers()));
        Assert.Equal(stored, StoredBlocks(managers));
        Assert.Equal(1, managers.profile.gameplayAnalytics.castleBuildCount);
    }
}
