using Game.App.Scenes;
using Game.Scenes;

namespace Game.App;

/// <summary>The start-up's and the tutorials' popups that no other scene opens by itself.</summary>
public static class AppPopupScenes
{
    /// <summary>The notice that an old profile could not be carried over, over the start screen that follows it.</summary>
    public static readonly (string Name, Action Define) Migration = PopupScene.Entry("MigrationPopup",
        StartScreen.StartScreenDeveloperScene.OpenSeenHelp,
        m => m.migration.ShowMigrationPopup());

    /// <summary>The first help, how the game goes in four lines, as the start screen opens it by itself on the first visit.</summary>
    public static readonly (string Name, Action Define) InitialHelp = PopupScene.Entry("InitialHelpPopup",
        _ => ScenesManager.OpenStartScreen(),
        _ => Task.CompletedTask);
}
