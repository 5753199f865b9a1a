/*
 * Checks that the stored physics settings load with solver pass counts in a usable range, and that
 * both the active scene and a newly created one run with those counts.
 */
using Engine.Assets;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

public sealed class PhysicsSettingsTests
{
    [Fact]
    public void The_shipped_settings_load_and_every_physics_scene_runs_them()
    {
        var stored = Resources.Load<PhysicsSettings>(PhysicsSettings.AssetPath);
        Assert.NotNull(stored);
        // Chains of jointed parts creep under their own weight with the solver's usual 8 velocity passes.
        Assert.InRange(stored.velocityIterations, 20, 100);
        Assert.InRange(stored.positionIterations, 1, 100);

        using var w = new PhysicsWorld();
        var scene = SceneManager.CreateScene("SolverPasses");
        foreach (var physics in new[] { w.Physics, PhysicsScene2D.Of(scene) })
        {
            Assert.Equal(stored.velocityIterations, physics.VelocityIterations);
            Assert.Equal(stored.positionIterations, physics.PositionIterations);
        }
        // Unloading is asynchronous, so the loop is run until its task completes, before the world
        // is disposed.
        w.Loop.RunUntil(SceneManager.UnloadSceneAsync(scene.Name).Task);
    }
}
