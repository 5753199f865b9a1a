/*
 * Plays one battle of the test scene from its held start to its end by running the loop's frames
 * until a condition holds or a limit is reached. The stages build on each other: a click releases
 * the simulation, a charged weapon opens the help, closing the help enables the sling, and the end
 * is awaited last. The same controller, taken once the scene has loaded, is read at each stage.
 */
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Popups;
using Game.Battle;

namespace Game.Desktop.Tests.Showcases;

public sealed class TestBattleTests
{
    [Fact]
    public void The_battle_waits_for_a_click_under_its_hud_charges_ultimates_and_logs_its_finish()
    {
        var log = new List<string>();
        void Listen(LogMessage m) => log.Add(m.Message);
        // The handler is added before the loop is made, so start-up messages are kept too, and the
        // finally block takes it off so that it does not outlive the test.
        Log.MessageReceived += Listen;
        using var loop = DesktopProgram.CreateLoop(TestBattle.SceneName);
        try
        {
            TestBattle? scene = null;
            // The scene can be found before its controller exists, so the wait is for both, and
            // each check looks the scene up afresh.
            Assert.True(loop.RunUntil(() => (scene = LoadedScenes.Find<TestBattle>())?.controller != null, 2000));
            var controller = scene!.controller!;
            loop.RunFrames(30);
            Assert.Equal(0f, controller.simulation!.timerSystem.timePassed);

            // The window host reads the input at each frame's start; here the test does.
            Input.SetMouseButton(0, true);
            // BeginFrame takes in the button state just set, so the next frame sees the press. The
            // release needs its own BeginFrame, or the button would still count as held in later
            // frames.
            Input.BeginFrame();
            loop.RunFrames(1);
            Input.SetMouseButton(0, false);
            Input.BeginFrame();
            Assert.False(controller.isSimulationPaused);

            Assert.True(controller.ui.started);
            Assert.All(controller.simulation.weaponsSystem.entities, w => Assert.True(w.supportsUltimates));
            // The player's ultimate charges within a second here; its help opens first and holds the
            // battle, drawn by the UI camera over the battle's own camera and in place of the HUD.
            Assert.True(loop.RunUntil(() => controller.experiments.isUltimateHelpPopupShown, 2000), "the help did not open");
            Assert.True(controller.IsPausedBy(PauseToken.HelpPopup, view: true));
            AnimatedHelpPopup? help = null;
            Assert.True(loop.RunUntil(() => (help = LoadedScenes.Find<AnimatedHelpPopup>()) != null, 200));
            // The help shows the weapon that is charging, whatever kind it is.
            var charging = controller.experiments.chargedPlayerWeaponType;
            Assert.NotNull(charging);
            Assert.Equal(charging.ToString(), Assert.Single(help!.currentAnimations).picture!.Sprite!.Name);
            var popupCamera = help!.GameObject.GetComponentInParent<Canvas>()!.RootCanvas.WorldCamera;
            Assert.NotNull(popupCamera);
            // The popup camera has to lie above the highest camera of the battle scene, hence the
            // maximum over all of that scene's cameras.
            Assert.True(popupCamera!.Depth > SceneManager.LoadedScenes.SelectMany(s => s.FindAll<Camera>()).Where(c => c.GameObject.Scene?.Name == TestBattle.SceneName).Max(c => c.Depth),
                "the battle's camera draws over the popups");
            loop.RunFrames(90);
            Assert.False(controller.ui.ultimateHintShown);
            Assert.Contains(SceneManager.LoadedScenes.SelectMany(s => s.FindAll<GameplayHud>()), h => !h.GameObject.GetComponent<Canvas>()!.Enabled);
            help.OnFinishButton();

            var sling = controller.sling!;
            Assert.True(loop.RunUntil(() => sling.slingEnabled, 2000), "the sling was not enabled for the charged weapon");
            Assert.True(sling.chargedWeaponMark!.ActiveSelf);
            Assert.Equal(0.1f, controller.slowMoTimeScale);
            Assert.True(controller.ui.ultimateHintShown);
            Assert.True(loop.RunUntil(() => controller.isFinished, 200_000), "the battle did not end");
            Assert.Matches(@"^\d\d:\d\d$", controller.ui.timerText);
            Assert.Contains(log, m => m.StartsWith("Test battle finished: ", StringComparison.Ordinal));
        }
        finally
        {
            Log.MessageReceived -= Listen;
        }
    }
}
