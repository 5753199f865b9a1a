/*
 * Pairs the name of each listed scene with the action that defines it, so that a caller can list
 * the names or pick one and define just that scene. Building the table runs none of the actions; a
 * scene is defined when a caller invokes its action, as UiShowcase.Define does by handing its
 * build method to SceneManager. The scenes themselves live in the classes named here, and this
 * class holds no other state or logic. Nothing here compares a name with what its action
 * registers, so the two must agree in the class that supplies them.
 */
namespace Game.Scenes;

/// <summary>
/// The scene browser's table: every developer scene (showcases, sandboxes, debug and sample scenes)
/// and the game's own screens that open alone, by the name <c>--scene</c> takes. CI takes a
/// screenshot of every scene the program lists (<c>--list-scenes</c>) and fails on one that draws
/// nothing, so a showcase joins this table with one line.
/// </summary>
public static class DeveloperScenes
{
    /// <summary>
    /// Filled once, when the class is first initialised, and kept in the order written. Most
    /// entries pair a name constant with a Define method, sometimes from two classes, as with
    /// CastlePickerSceneController and CastlePickerDeveloperScene; BattleShowcase supplies two
    /// scenes, each with its own name and method. The later entries are ready-made pairs kept by
    /// the popup and screen classes, so their names are changed there. Names are not checked for
    /// duplicates, so a new one has to differ from the rest. The UiShowcase here is the one in
    /// Game.Scenes.Showcases, not its namesake in Game.Desktop.Showcases.
    /// </summary>
    public static IReadOnlyList<(string Name, Action Define)> All { get; } =
    [
        (DynamicBlocks.Generation.CastleGeneratorTest.SceneName, DynamicBlocks.Generation.CastleGeneratorTest.Define),
        (Game.Scenes.Showcases.ArtGallery.SceneName, Game.Scenes.Showcases.ArtGallery.Define),
        (StartScreen.StartScreenDeveloperScene.SceneName, StartScreen.StartScreenDeveloperScene.Define),
        (Game.Scenes.Showcases.UiShowcase.SceneName, Game.Scenes.Showcases.UiShowcase.Define),
        (Game.Scenes.Showcases.EffectsShowcase.SceneName, Game.Scenes.Showcases.EffectsShowcase.Define),
        (UIShowcases.LocalizationShowcase.SceneName, UIShowcases.LocalizationShowcase.Define),
        (Currencies.UI.EconomySandbox.SceneName, Currencies.UI.EconomySandbox.Define),
        (Rewards.RewardsShowcase.SceneName, Rewards.RewardsShowcase.Define),
        (Rewards.RewardPlatesShowcase.SceneName, Rewards.RewardPlatesShowcase.Define),
        (Game.Battle.TestBattle.SceneName, Game.Battle.TestBattle.Define),
        (UIShowcases.ButtonsShowcase.SceneName, UIShowcases.ButtonsShowcase.Define),
        (Game.Battle.BattleShowcase.SceneName, Game.Battle.BattleShowcase.Define),
        (Game.Battle.BattleShowcase.MidBattleSceneName, Game.Battle.BattleShowcase.DefineMidBattle),
        (UIShowcases.PolygonGallery.SceneName, UIShowcases.PolygonGallery.Define),
        (UIShowcases.PopupsShowcase.SceneName, UIShowcases.PopupsShowcase.Define),
        (UIShowcases.ListsShowcase.SceneName, UIShowcases.ListsShowcase.Define),
        (Game.Battle.Picker.CastlePickerSceneController.SceneName, Game.Battle.Picker.CastlePickerDeveloperScene.Define),
        (Workshop.WorkshopController.SceneName, Workshop.WorkshopScene.Define),
        (Workshop.WorkshopShowcase.SceneName, Workshop.WorkshopShowcase.Define),
        (Game.Battle.Result.ResultScreenController.SceneName, Game.Battle.Result.ResultScreenController.Define),
        (GameplayToUi.PreviewsShowcase.SceneName, GameplayToUi.PreviewsShowcase.Define),
        (UIShowcases.HudShowcase.SceneName, UIShowcases.HudShowcase.Define),
        (Analytics.AnalyticsDebugScene.SceneName, Analytics.AnalyticsDebugScene.Define),
        (Game.IslandsMap.IslandsDebug.SceneName, Game.IslandsMap.IslandsDebug.Define),
        (Game.Services.ConsentExample.SceneName, Game.Services.ConsentExample.Define),
        (Game.Services.AdsTest.SceneName, Game.Services.AdsTest.Define),
        (Game.Services.RewardedVideoPopupSample.SceneName, Game.Services.RewardedVideoPopupSample.Define),
        (Game.Services.FpsOverlaySample.SceneName, Game.Services.FpsOverlaySample.Define),
        (Game.IslandsMap.Areas.IslandAreasShowcase.SceneName, Game.IslandsMap.Areas.IslandAreasShowcase.Define),
        (Shop.ShopShowcase.SceneName, Shop.ShopShowcase.Define),
        (Shop.ForcedOfferShowcase.SceneName, Shop.ForcedOfferShowcase.Define),
        (Shop.CastleOfferShowcase.SceneName, Shop.CastleOfferShowcase.Define),
        (Game.IslandsMap.Map.MapSceneController.SceneName, Game.IslandsMap.Map.MapSceneController.Define),
        (Boxes.UI.BoxesShowcase.SceneName, Boxes.UI.BoxesShowcase.Define),
        (Game.IslandsMap.Teaser.TeaserMapShowcase.SceneName, Game.IslandsMap.Teaser.TeaserMapShowcase.Define),
        (Lives.LivesShowcase.SceneName, Lives.LivesShowcase.Define),
        (Game.Battle.Modes.QuickStreakShowcase.SceneName, Game.Battle.Modes.QuickStreakShowcase.Define),
        (Game.App.Settings.SettingsPopupScene.SceneName, Game.App.Settings.SettingsPopupScene.Define),
        (Game.App.Settings.RateMePopupScene.SceneName, Game.App.Settings.RateMePopupScene.Define),
        Game.App.AppPopupScenes.Migration,
        Game.App.AppPopupScenes.InitialHelp,
        Game.Services.ServicesPopupScenes.AdsConsent,
        Game.Services.ServicesPopupScenes.AdNotAvailable,
        Currencies.UI.EconomyScreensAndPopups.ShopBoxes,
        Currencies.UI.EconomyScreensAndPopups.ShopRunes,
        Currencies.UI.EconomyScreensAndPopups.LivesLack,
        Currencies.UI.EconomyScreensAndPopups.OutOfLivesOffer,
        Currencies.UI.EconomyScreensAndPopups.Box,
        Currencies.UI.EconomyScreensAndPopups.CrownHunt,
        Workshop.WorkshopPopupScenes.Screen,
        Workshop.WorkshopPopupScenes.NoWeapons,
        Workshop.WorkshopPopupScenes.Overlap,
        Workshop.WorkshopPopupScenes.Building,
        Workshop.WorkshopPopupScenes.Overflow,
        Game.Battle.BattleScreensAndPopups.CantFight,
        Game.Battle.BattleScreensAndPopups.UltimateHelp,
        Game.Battle.BattleScreensAndPopups.MapWin,
        Game.Battle.BattleScreensAndPopups.MapDefeat,
        Game.Battle.BattleScreensAndPopups.QuickFightDefeat,
        Game.IslandsMap.IslandsScreenScenes.TeaserStrip,
    ];
}
