using Engine.Input;
using Engine.Platform;
using Engine.Scenes;
using Game.Battle;

namespace Game.Desktop.Tests.Showcases;

public sealed class TestBattleTests
{
    [Fact]
    public void The_battle_waits_for_a_click_under_its_hud_charges_ultimates_and_logs_its_finish()
    {
        var log = new List<string>();
        void Listen(LogMessage m) => log.Add(m.Message);
        Log.MessageReceived += Listen;
        using var loop = DesktopProgram.CreateLoop(TestBattle.SceneName);
        try
        {
            TestBattle? scene = null;
            Assert.True(loop.RunUntil(() => (scene = SceneManager.LoadedScenes.Select(s => s.FindFirst<TestBattle>()).FirstOrDefault(t => t != null))?.controller != null, 2000));
            var controller = scene!.controller!;
            loop.RunFrames(30);
            Assert.Equal(0f, controller.simulation!.timerSystem.timePassed);

            // The window host reads the input at each frame's start; here the test does.
            Input.SetMouseButton(0, true);
            Input.BeginFrame();
            loop.RunFrames(1);
            Input.SetMouseButton(0, false);
            Input.BeginFrame();
            Assert.False(controller.isSimulationPaused);

            Assert.True(controller.ui.started);
            Assert.All(controller.simulation.weaponsSystem.entities, w => Assert.True(w.supportsUltimates));
            bool charging = false;
            Assert.True(loop.RunUntil(() =>
            {
                charging |= controller.simulation.weaponsSystem.entities.Any(w => w.ultimateChargingPercent > 0f);
                return controller.isFinished;
            }, 200_000), "the battle did not end");
            Assert.True(charging, "no weapon charged its ultimate");
            Assert.Matches(@"^\d\d:\d\d$", controller.ui.timerText);
            Assert.Contains(log, m => m.StartsWith("Test battle finished: ", StringComparison.Ordinal));
        }
        finally
        {
            Log.MessageReceived -= Listen;
        }
    }
}
