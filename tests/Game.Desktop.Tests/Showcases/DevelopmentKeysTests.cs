/*
 * Presses the development keys in a running game and checks their effect with the development flag
 * on and off. Battle goes from the castle picker into an initialized fight, and Press feeds one
 * key stroke through the input state and the loop. Application.IsDevelopmentBuild is static, so
 * the tests set it before creating the loop and restore it in a finally block.
 */
using Engine.Input;
using Engine.Platform;
using Engine.Scenes;
using Game.App.Managers;
using Game.Battle.Picker;

namespace Game.Desktop.Tests.Showcases;

/// <summary>The debug actions of a development build, on their keys, and nothing of them in a production build.</summary>
public sealed class DevelopmentKeysTests
{
    /// <summary>
    /// Holds the key down for one frame and then runs two with it released, so the action and what
    /// follows from it have had frames to happen before the caller asserts. Input.BeginFrame comes
    /// after each change of the key and before the frames that should see it.
    /// </summary>
    private static void Press(Engine.Loop.GameLoop loop, KeyCode key)
    {
        Input.SetKey(key, true);
        Input.BeginFrame();
        loop.RunFrames(1);
        Input.SetKey(key, false);
        Input.BeginFrame();
        loop.RunFrames(2);
    }

    /// <summary>
    /// Enters the battle the way a player does, through the picker's attack, and returns once the
    /// controller is initialized and two more frames have run. The caller owns the returned loop
    /// and has to dispose of it.
    /// </summary>
    private static (Engine.Loop.GameLoop loop, BattleScene battle) Battle()
    {
        var loop = DesktopProgram.CreateLoop(CastlePickerSceneController.SceneName);
        CastlePickerSceneController? picker = null;
        Assert.True(loop.RunUntil(() => (picker = LoadedScenes.Find<CastlePickerSceneController>())?.opponent != null, 3000));
        picker!.OnAttack();
        BattleScene? battle = null;
        Assert.True(loop.RunUntil(() => (battle = LoadedScenes.Find<BattleScene>())?.controller.isInitialized == true, 3000));
        loop.RunFrames(2);
        return (loop, battle!);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_restart_key_plays_the_battle_again_on_a_new_view_that_the_indicators_follow_in_a_development_build_only(bool development)
    {
        bool before = Application.IsDevelopmentBuild;
        Application.IsDevelopmentBuild = development;
        try
        {
            var (loop, battle) = Battle();
            // The loop arrives in a tuple, so this discard-like variable is what disposes of it,
            // on leaving the try block and before the flag is restored.
            using var _ = loop;
            var oldView = battle.controller.view;
            Assert.Same(oldView, battle.ultimates.view);
            Press(loop, DevelopmentKeys.RestartBattle);
            if (!development)
            {
                // In a production build the key must leave the very same view in place; the return
                // still passes through the finally block.
                Assert.Same(oldView, battle.controller.view);
                return;
            }
            Assert.NotSame(oldView, battle.controller.view);
            Assert.True(oldView!.IsDestroyed, "the old view was left standing");
            // Nothing keeps reading the destroyed view: the indicators moved to the new one.
            Assert.Same(battle.controller.view, battle.ultimates.view);
            Assert.True(battle.controller.IsPausedBy(Game.Battle.PauseToken.TapToStart, view: false), "the new fight does not wait for its tap");
        }
        finally
        {
            Application.IsDevelopmentBuild = before;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_win_key_ends_the_battle_won_in_a_development_build_only(bool development)
    {
        bool before = Application.IsDevelopmentBuild;
        Application.IsDevelopmentBuild = development;
        try
        {
            var (loop, battle) = Battle();
            using var _ = loop;
            Press(loop, DevelopmentKeys.WinBattle);
            // One comparison covers both cases: finished when the flag is on, unfinished when it
            // is off.
            Assert.Equal(development, battle.controller.isFinished);
        }
        finally
        {
            Application.IsDevelopmentBuild = before;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_wipe_key_starts_a_new_player_in_a_development_build_only(bool development)
    {
        bool before = Application.IsDevelopmentBuild;
        Application.IsDevelopmentBuild = development;
        try
        {
            using var loop = DesktopProgram.CreateLoop(CastlePickerSceneController.SceneName);
            Assert.True(loop.RunUntil(() => LoadedScenes.Find<CastlePickerSceneController>()?.opponent != null, 3000));
            // This new instance has to reach the same profile as the running game, or the wipe
            // would not show through it.
            var managers = new LazyManagers();
            // A stage other than the 0 of a new player, so that a wiped profile and an untouched
            // one can be told apart.
            managers.profile.playerStats.stage = 6;
            Press(loop, DevelopmentKeys.WipeProfile);
            Assert.Equal(development ? 0 : 6, managers.profile.playerStats.stage);
        }
        finally
        {
            Application.IsDevelopmentBuild = before;
        }
    }
}
