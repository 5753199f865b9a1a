using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Cameras;

namespace Game.App.Scenes;

/// <summary>
/// What each of the game's scenes is built from. Scenes whose screens are not built yet are
/// defined empty, so opening them by name works all the same.
/// </summary>
public static class GameScenes
{
    /// <summary>Seconds of real time a loading phase lasts before its indicator appears.</summary>
    public const float TimeBeforeProgressBarShown = 0.5f;

    public const float ProgressBarFadeSeconds = 0.25f;

    /// <summary>The object layer of screen elements: the UI camera and the overlay's own camera draw it, the gameplay camera does not.</summary>
    public const int UiLayer = 5;

    /// <summary>The camera of the game's world, first to draw, clearing the screen.</summary>
    public const float GameplayCameraDepth = 0f;

    /// <summary>The camera of the screens' canvases, over the world.</summary>
    public const float UiCameraDepth = 10f;

    // Far from everything else, so no other camera sees the overlay whatever its culling mask.
    private static readonly Vector2 s_overlayPosition = new(0f, -10000f);
    private const float ViewHalfHeight = 6.4f;

    public static void Define()
    {
        foreach (var scene in k.Scenes.All) SceneManager.Define(scene, _ => { });
        SceneManager.Define(k.Scenes.LOADING_SCENE, BuildLoadingScene);
        SceneManager.Define(k.Scenes.AUXILIARY_OBJECTS_SCENE, BuildAuxiliaryObjectsScene);
        SceneManager.Define(k.Scenes.REWARDS_SCREEN, Rewards.RewardsScreenController.BuildScene);
        SceneManager.Define(k.Scenes.SHOP_SCENE, Shop.ShopController.BuildScene);
        StartScreen.StartScreenLayout.Define();
        Workshop.WorkshopScene.Define();
        Hud.TopHudScene.Define();
    }

    /// <summary>The cameras every screen shares, registered where the game looks for them.</summary>
    private static void BuildAuxiliaryObjectsScene(Scene scene)
    {
        var root = new GameObject("Cameras");
        var gameplayCamera = MakeCamera("GameplayCamera", root.Transform, ~(1 << UiLayer), depth: GameplayCameraDepth);
        gameplayCamera.GameObject.Tag = Camera.MainCameraTag;
        gameplayCamera.ClearFlags = CameraClearFlags.SolidColor;
        var brain = gameplayCamera.GameObject.AddComponent<CameraBrain>();
        var uiCamera = MakeCamera("UICamera", root.Transform, 1 << UiLayer, depth: UiCameraDepth);

        root.AddComponent<CamerasManager>().Setup(gameplayCamera, brain, uiCamera);

        // Turns the pointer into events for every canvas of the game.
        new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    private static void BuildLoadingScene(Scene scene)
    {
        var root = new GameObject("LoadingOverlay") { Layer = UiLayer };
        root.Transform.LocalPosition = s_overlayPosition;

        MakeCamera("OverlayCamera", root.Transform, 1 << UiLayer, depth: 100f).GameObject.Layer = UiLayer;

        // Swallows touches: a see-through raycast target over every other canvas.
        var blocker = new GameObject("TouchBlocker", root.Transform) { Layer = UiLayer };
        var blockerCanvas = blocker.AddComponent<Canvas>();
        blockerCanvas.SortingOrder = short.MaxValue;
        var cover = UIObjects.Create("Cover", blocker.Transform, UiLayer);
        cover.Stretch();
        cover.GameObject.AddComponent<Image>().Color = Color.Clear;
        blocker.SetActive(false);

        var indicator = new GameObject("ProgressBar", root.Transform) { Layer = UiLayer };
        indicator.Transform.LocalPosition = new Vector2(0f, -ViewHalfHeight + 1.2f);
        indicator.SetActive(false);
        var trackColour = new Color(0.05f, 0.07f, 0.12f, 0.85f);
        var fillColour = new Color(0.95f, 0.85f, 0.45f);
        var track = Quad("Track", indicator.Transform, new Vector2(4f, 0.3f), order: 0);
        var fill = Quad("Fill", indicator.Transform, new Vector2(1.2f, 0.2f), order: 1);
        fill.GameObject.AddComponent<BarSweep>().range = (4f - 1.2f - 0.1f) / 2f;
        var player = indicator.AddComponent<FadePlayer>();
        player.AlphaChanged += alpha =>
        {
            track.SharedMaterial!.Color = trackColour with { a = trackColour.a * alpha };
            fill.SharedMaterial!.Color = fillColour with { a = fillColour.a * alpha };
        };

        var overlay = root.AddComponent<LoadingManager>();
        overlay.Setup(blocker, indicator, player,
            new FadeClip("ProgressBarAppearance", ProgressBarFadeSeconds, 0f, 1f),
            new FadeClip("ProgressBarDisappearance", ProgressBarFadeSeconds, 1f, 0f),
            TimeBeforeProgressBarShown);
    }

    /// <summary>A camera over the portrait view that draws on top of what is there.</summary>
    private static Camera MakeCamera(string name, Transform parent, int cullingMask, float depth)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalZ = -10f;
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = ViewHalfHeight;
        camera.ClearFlags = CameraClearFlags.Nothing;
        camera.CullingMask = cullingMask;
        camera.Depth = depth;
        return camera;
    }

    /// <summary>A rectangle drawn over everything else, see-through until a fade sets its colour.</summary>
    private static MeshRenderer Quad(string name, Transform parent, Vector2 size, int order)
    {
        var go = new GameObject(name, parent) { Layer = UiLayer };
        var half = size / 2f;
        var mesh = new Mesh { Name = name };
        mesh.SetVertices(new[] { new Vector2(-half.X, -half.Y), new Vector2(half.X, -half.Y), new Vector2(half.X, half.Y), new Vector2(-half.X, half.Y) });
        mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
        mesh.RecalculateBounds();
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SortingOrder = short.MaxValue - 1 + order;
        renderer.SharedMaterial = new Material { Name = name, Color = Color.Clear };
        return renderer;
    }

    /// <summary>Sweeps the indicator's fill from side to side in real time: it shows work, not an amount.</summary>
    private sealed class BarSweep : Component
    {
        public float range;

        protected override void Update()
        {
            float x = range * MathF.Sin((float)Time.RealtimeSinceStartup * 3f);
            Transform.LocalPosition = new Vector2(x, 0f);
        }
    }
}
