using System.Numerics;
using Engine.Input;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.Desktop;

/// <summary>
/// The first scene until the start screen exists: coloured meshes, a sprite, text and a picture
/// drawn through a render texture, so a screenshot shows every kind of drawing the window does.
/// </summary>
public static class DemoScene
{
    public const string Name = "DemoScene";
    public const int PreviewLayer = 8;

    public static void Define() => SceneManager.Define(Name, Build);

    private static void Build(Scene scene)
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.LocalZ = -10;
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 6.4f;
        camera.BackgroundColor = Hex(0x7FDCEB);
        camera.CullingMask = ~(1 << PreviewLayer | 1 << Game.App.Scenes.GameScenes.UiLayer);
        // Above the shared gameplay camera, which comes with the start-up and would otherwise clear the
        // screen to its own colour over this one, and below the UI camera, so popups of the start show.
        camera.Depth = 5f;
        cameraObject.AddComponent<BackKeyQuits>();

        Text("Castle Game", new Vector2(0, 5.2f), 0.9f, Hex(0x2B2135));
        Text("the window, meshes, sprites, text\nand render textures", new Vector2(0, 4.1f), 0.38f, Hex(0x1F78B0));

        // A line that tapers and fades along a wave.
        var wave = new GameObject("Wave line").AddComponent<LineRenderer>();
        wave.SetPositions(Enumerable.Range(0, 25).Select(i => new Vector2(-3 + i * 0.25f, 3.3f + 0.15f * MathF.Sin(i * 0.8f))).ToList());
        wave.StartWidth = 0.12f;
        wave.EndWidth = 0.03f;
        wave.StartColor = Hex(0xFFCB3D);
        wave.EndColor = Hex(0xFFCB3D).WithAlpha(0.2f);

        // A fan of vertex colours and a spinning square tinted by its material.
        var fan = Mesh("Colour fan", new Vector2(-1.8f, 1.6f), RegularPolygon(6, 1.2f, colourful: true));
        fan.AddComponent<Spin>().DegreesPerSecond = 20;
        var square = Mesh("Tinted square", new Vector2(1.8f, 1.6f), RegularPolygon(4, 1.1f, colourful: false));
        square.GetComponent<MeshRenderer>()!.SharedMaterial = new Material { Name = "Tint", Color = Hex(0x7FCB4A) };
        square.AddComponent<Spin>().DegreesPerSecond = -35;
        Text("meshes", new Vector2(0, 0.0f), 0.4f, Hex(0x8A4F26));

        // A sprite loaded from the assets folder.
        var sprite = Sprite.Load("sprites/flag.png", pixelsPerUnit: 40f);
        if (sprite != null)
        {
            var flag = new GameObject("Flag sprite");
            flag.Transform.LocalPosition = new Vector2(-1.8f, -1.9f);
            flag.AddComponent<SpriteRenderer>().Sprite = sprite;
        }
        Text("sprite", new Vector2(-1.8f, -3.3f), 0.4f, Hex(0x8A4F26));

        // A second camera draws a small scene on its own layer into a texture; a quad shows that
        // texture. The arrow and the word must come out pointing up.
        var preview = new RenderTexture(256, 256) { Name = "Preview" };
        var previewCameraObject = new GameObject("Preview Camera");
        previewCameraObject.Transform.LocalPosition = new Vector2(100, 0);
        previewCameraObject.Transform.LocalZ = -10;
        var previewCamera = previewCameraObject.AddComponent<Camera>();
        previewCamera.OrthographicSize = 1.5f;
        previewCamera.TargetTexture = preview;
        previewCamera.Depth = -1;
        previewCamera.BackgroundColor = Hex(0xF2DDAE);
        previewCamera.CullingMask = 1 << PreviewLayer;
        var arrow = Mesh("Up arrow", new Vector2(100, 0.2f), Arrow());
        arrow.Layer = PreviewLayer;
        var up = Text("UP", new Vector2(100, -1.0f), 0.6f, new Color(0.6f, 0.1f, 0.1f));
        up.Layer = PreviewLayer;

        var screen = Mesh("Render texture quad", new Vector2(1.8f, -1.9f), Quad(2.4f));
        screen.GetComponent<MeshRenderer>()!.SharedMaterial = new Material { Name = "Preview", MainTexture = preview };
        Text("render texture", new Vector2(1.8f, -3.3f), 0.4f, Hex(0x8A4F26));

        var counter = Text("frame 0", new Vector2(0, -5.3f), 0.35f, Hex(0x2B2135));
        counter.AddComponent<FrameCounter>();
        Log.Info($"{Name} is ready.");
    }

    private static GameObject Text(string text, Vector2 position, float size, Color color)
    {
        var go = new GameObject("Text: " + text.Split('\n')[0]);
        go.Transform.LocalPosition = position;
        var t = go.AddComponent<TextRenderer>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.SortingOrder = 10;
        return go;
    }

    private static GameObject Mesh(string name, Vector2 position, Mesh mesh)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>();
        return go;
    }

    private static Mesh RegularPolygon(int sides, float radius, bool colourful)
    {
        var vertices = new List<Vector2> { Vector2.Zero };
        var colours = new List<Color> { Color.White };
        for (int i = 0; i < sides; i++)
        {
            float a = MathF.PI / 2 + i * 2 * MathF.PI / sides + (sides == 4 ? MathF.PI / 4 : 0);
            vertices.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius);
            colours.Add(colourful ? Hue(i / (float)sides) : Color.White);
        }
        var triangles = new List<int>();
        for (int i = 0; i < sides; i++) triangles.AddRange([0, 1 + i, 1 + (i + 1) % sides]);
        var mesh = new Mesh { Name = "Polygon" };
        mesh.SetVertices(vertices);
        mesh.SetColors(colours);
        mesh.SetTriangles(triangles, 0);
        return mesh;
    }

    private static Mesh Arrow()
    {
        var mesh = new Mesh { Name = "Arrow" };
        mesh.SetVertices(new List<Vector2> { new(0, 1.1f), new(-0.8f, 0.1f), new(0.8f, 0.1f), new(-0.3f, 0.1f), new(0.3f, 0.1f), new(0.3f, -0.7f), new(-0.3f, -0.7f) });
        mesh.SetColors(new List<Color> { new(0.8f, 0.1f, 0.1f), new(0.9f, 0.4f, 0.1f), new(0.9f, 0.4f, 0.1f), new(0.2f, 0.3f, 0.8f), new(0.2f, 0.3f, 0.8f), new(0.2f, 0.3f, 0.8f), new(0.2f, 0.3f, 0.8f) });
        mesh.SetTriangles([0, 1, 2, 3, 4, 5, 3, 5, 6], 0);
        return mesh;
    }

    private static Mesh Quad(float size)
    {
        float h = size / 2;
        var mesh = new Mesh { Name = "Quad" };
        mesh.SetVertices(new List<Vector2> { new(-h, -h), new(h, -h), new(h, h), new(-h, h) });
        mesh.SetUVs(0, new List<Vector2> { new(0, 0), new(1, 0), new(1, 1), new(0, 1) });
        mesh.SetTriangles([0, 1, 2, 0, 2, 3], 0);
        return mesh;
    }

    // The game's palette (art/STYLE.md).
    private static Color Hex(int rgb) => Showcases.EffectsShowcase.Hex(rgb);

    private static Color Hue(float h)
    {
        float r = Math.Clamp(MathF.Abs(h * 6 - 3) - 1, 0, 1);
        float g = Math.Clamp(2 - MathF.Abs(h * 6 - 2), 0, 1);
        float b = Math.Clamp(2 - MathF.Abs(h * 6 - 4), 0, 1);
        return new Color(r, g, b);
    }

    private sealed class Spin : Component
    {
        public float DegreesPerSecond { get; set; }
        protected override void Update() => Transform.LocalRotation += DegreesPerSecond * Engine.Loop.Time.DeltaTime;
    }

    private sealed class FrameCounter : Component
    {
        protected override void Update() => GameObject.GetComponent<TextRenderer>()!.Text = $"frame {Engine.Loop.Time.FrameCount}";
    }

    /// <summary>The back key on the first screen leaves the game, as it does on a phone.</summary>
    private sealed class BackKeyQuits : Component
    {
        protected override void Update()
        {
            if (Input.BackKeyDown) Application.Quit();
        }
    }
}
