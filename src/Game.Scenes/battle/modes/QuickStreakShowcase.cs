using Engine.Objects;
using Engine.Scenes;
using Game.App.Managers;
using Game.App.Scenes;
using Game.Scenes;
using Progress;

namespace Game.Battle.Modes;

/// <summary>
/// The start screen of a player who has just opened quick fights: the map's opponents beaten in
/// order, every win shown and every reward of the way claimed, as the result screen and the map
/// would have given them.
/// </summary>
public sealed class QuickStreakShowcase : PreparedProfileScene
{
    public const string SceneName = "QuickStreakShowcase";
    private const int MaxWins = 100;

    public static void Define() => SceneManager.Define(SceneName, _ => new GameObject(SceneName).AddComponent<QuickStreakShowcase>());

    protected override string nextScene => k.Scenes.START_SCREEN_SCENE;

    protected override void Prepare(LazyManagers managers) =>
        MapWins.WinUntil(managers, () => managers.progress.IsFeatureAvailable(UnlockingFeature.QuickFights), MaxWins);
}
