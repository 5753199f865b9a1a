using System.Numerics;
using Engine.Objects;
using Engine.Rendering;

namespace Game.Battle;

/// <summary>The main camera a battle scene starts with, before the battle camera rig takes it over.</summary>
public static class BattleSceneCamera
{
    public static Camera Create()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.LocalZ = -10;
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.5f, 0.86f, 0.92f, 1f);
        // Above the shared gameplay camera, so the battle's own sky is what shows, and below the UI
        // camera, whose popups (the give-up question, the ultimate's help) must show over the fight.
        camera.Depth = 5f;
        camera.OrthographicSize = 14f;
        camera.Transform.LocalPosition = new Vector2(0f, 7f);
        return camera;
    }
}
