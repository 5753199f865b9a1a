using Game.App.Scenes;
using Game.Scenes;
using Popups;

namespace Game.App;

/// <summary>The start-up's and the tutorials' popups that no other scene opens by itself.</summary>
public static class AppPopupScenes
{
    /// <summary>The notice that an old profile could not be carried over, over the start screen that follows it.</summary>
    public static readonly (string Name, Action Define) Migration = PopupScene.Entry("MigrationPopup",
        _ => ScenesManager.OpenStartScreen(),
        m => m.migration.ShowMigrationPopup());

    /// <summary>The first help, how the game goes in four lines, over the map.</summary>
    public static readonly (string Name, Action Define) InitialHelp = PopupScene.Entry("InitialHelpPopup",
        _ => ScenesManager.OpenMap(),
        m => m.popups.Show(StandardPopupTemplates.InitialHelpPopup));
}
