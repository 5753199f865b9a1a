using System.Numerics;
using Engine.Input;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.Desktop;

/// <summary>
/// What the window shows when the game cannot start or could not save: what went wrong, in words,
/// over everything else. Escape or closing the window ends the program.
/// </summary>
public static class StartErrorScreen
{
    public const string Name = "StartError";

    /// <summary>The object layer only this screen's camera draws.</summary>
    public const int Layer = 30;

    public const string CannotStartTitle = "The game cannot start";

    private const float ViewHalfHeight = 6.4f;
    private const float TextWidth = 6.2f;
    private const float TitleSize = 0.56f;
    private const float BodySize = 0.32f;

    // Far from everything else, so no other camera sees it, whatever its culling mask.
    private static readonly Vector2 s_place = new(20000f, 0f);

    // The game's palette (Ink, Red, Cream, PaperShade), written out so the screen needs no asset.
    private static readonly Color s_background = new(0x2B / 255f, 0x21 / 255f, 0x35 / 255f);
    private static readonly Color s_title = new(0xE8 / 255f, 0x47 / 255f, 0x3F / 255f);
    private static readonly Color s_body = new(0xFF / 255f, 0xF6 / 255f, 0xE0 / 255f);
    private static readonly Color s_hint = new(0xD9 / 255f, 0xB9 / 255f, 0x77 / 255f);

    /// <summary>Defines the screen with a title and what went wrong.</summary>
    public static void Define(string title, string message) => SceneManager.Define(Name, _ => Build(title, message));

    /// <summary>The screen as a developer scene, with a sample message.</summary>
    public static void DefineSample() => Define(CannotStartTitle,
        "No usable game configuration could be loaded: the backend, the cached copy and the shipped copy all failed. " +
        "Reinstalling the game puts the shipped copy back.");

    private static void Build(string title, string message)
    {
        var root = new GameObject("StartErrorScreen") { Layer = Layer };
        root.Transform.LocalPosition = s_place;

        var cameraObject = new GameObject("StartErrorCamera", root.Transform) { Layer = Layer };
        cameraObject.Transform.LocalZ = -10f;
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = ViewHalfHeight;
        camera.BackgroundColor = s_background;
        camera.CullingMask = 1 << Layer;
        // Over every other camera, which may still be drawing the game behind it.
        camera.Depth = 1000f;
        cameraObject.AddComponent<BackKeyQuits>();

        float y = 3.2f;
        var titleLines = Wrap(title, TitleSize);
        for (int i = 0; i < titleLines.Count; i++)
            Line(root.Transform, titleLines[i], ref y, TitleSize, s_title, gapAfter: i == titleLines.Count - 1 ? 0.5f : 0f);
        foreach (var paragraph in message.Split('\n'))
            foreach (var line in Wrap(paragraph, BodySize))
                Line(root.Transform, line, ref y, BodySize, s_body, gapAfter: 0.12f);
        y -= 0.5f;
        Line(root.Transform, "Press Escape or close the window to quit.", ref y, 0.26f, s_hint, gapAfter: 0f);
    }

    private static void Line(Transform parent, string text, ref float y, float size, Color colour, float gapAfter)
    {
        var go = new GameObject("Line", parent) { Layer = Layer };
        go.Transform.LocalPosition = new Vector2(0f, y);
        var renderer = go.AddComponent<TextRenderer>();
        renderer.Text = text;
        renderer.FontSize = size;
        renderer.Color = colour;
        renderer.Anchor = TextAnchor.UpperCenter;
        y -= size * 1.25f + gapAfter;
    }

    /// <summary>Greedy word wrap by the measured width; a word longer than a line is cut.</summary>
    internal static List<string> Wrap(string text, float size)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = line.Length == 0 ? word : line + " " + word;
            if (Width(candidate, size) <= TextWidth)
            {
                line = candidate;
                continue;
            }
            if (line.Length > 0) lines.Add(line);
            line = word;
            while (line.Length > 1 && Width(line, size) > TextWidth)
            {
                int fit = line.Length - 1;
                while (fit > 1 && Width(line[..fit], size) > TextWidth) fit--;
                lines.Add(line[..fit]);
                line = line[fit..];
            }
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }

    private static float Width(string text, float size) => RenderPipeline.Backend.MeasureText(Font.Default, text, size, 1f).X;

    private sealed class BackKeyQuits : Component
    {
        protected override void Update()
        {
            if (Input.BackKeyDown) Application.Quit();
        }
    }
}
