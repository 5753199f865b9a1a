/*
 * Gives scenes their names as compile-time constants, so code shares one spelling;
 * StartScreenLayout, for one, defines its scene under START_SCREEN_SCENE. A name's position in the
 * All list is its build index, so reordering that list renumbers scenes.
 */
#pragma warning disable CS8981 // the constants class keeps its short lower-case name
namespace Game.App.Scenes;

/// <summary>Constants of the game.</summary>
public static class k
{
    /// <summary>The game's scenes by name, in their build order.</summary>
    public static class Scenes
    {
        public const string INITIAL_SCENE = "InitialScene";
        public const string START_SCREEN_SCENE = "StartScreenScene";
        public const string MAP_SCENE = "MapScene";
        public const string WORKSHOP_SCENE = "WorkshopScene";
        public const string CASTLE_PICKER_SCENE = "CastlePickerScene";
        public const string GAME_SCENE = "GameScene";
        public const string RESULT_SCREEN_SCENE = "ResultScreenScene";
        /// <summary>
        /// Unlike the other values, this one does not end in "Scene", so appending that suffix to a
        /// short name would miss it.
        /// </summary>
        public const string REWARDS_SCREEN = "RewardsScreen";
        public const string SHOP_SCENE = "ShopScene";
        public const string HUD_SCENE = "HudScene";
        public const string LOADING_SCENE = "LoadingScene";
        public const string AUXILIARY_OBJECTS_SCENE = "AuxiliaryObjectsScene";
        public const string MANAGERS_SCENE = "ManagersScene";

        /// <summary>
        /// Written by hand rather than read from All: its 13 entries have indices 0 (INITIAL_SCENE)
        /// to 12 (MANAGERS_SCENE). A new scene needs its constant, its entry in All and this number
        /// raised together, as the compiler does not check that they agree.
        /// </summary>
        public const int TOTAL_SCENES = 13;

        /// <summary>Every scene name, by build index.</summary>
        public static readonly IReadOnlyList<string> All = new[]
        {
            INITIAL_SCENE, START_SCREEN_SCENE, MAP_SCENE, WORKSHOP_SCENE, CASTLE_PICKER_SCENE, GAME_SCENE,
            RESULT_SCREEN_SCENE, REWARDS_SCREEN, SHOP_SCENE, HUD_SCENE, LOADING_SCENE, AUXILIARY_OBJECTS_SCENE,
            MANAGERS_SCENE,
        };
    }
}
