using System.Numerics;
using Engine.Objects;
using Engine.Platform;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Game.Scenes.Showcases;

/// <summary>
/// Every baked sprite on one portrait screen, each fitted into a cell of the grid above its name,
/// so the whole set can be judged side by side at the size the phone screen shows it. Sliced
/// pictures are stretched by the UI's nine-slice image beyond their own shape, with an inline sprite
/// in their caption, so their borders are seen to hold.
/// </summary>
public static class ArtGallery
{
    public const string SceneName = "ArtGallery";

    private const int MinColumns = 4, MaxColumns = 8;
    private const float HalfHeight = 6.4f;
    private const float TitleHeight = 0.95f;
    private const float NameSize = 0.19f;
    private const float CellPadding = 0.12f;
    private static readonly Color s_ink = new(0x2B / 255f, 0x21 / 255f, 0x35 / 255f);
    private static readonly Color s_cream = new(0xFF / 255f, 0xF6 / 255f, 0xE0 / 255f);
    private static RectTransform? s_canvas;

    /// <summary>The wooden button's face sits above a lip this many of its pixels high.</summary>
    private const float ButtonLipPixels = 16f;

    public static void Define() => SceneManager.Define(SceneName, _ => Build());

    private static void Build()
    {
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.LocalZ = -10;
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = HalfHeight;
        camera.BackgroundColor = s_cream;
        camera.Depth = 20f;

        var canvasObject = new GameObject("Canvas") { Layer = 5 };
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(Screen.Width, Screen.Height);
        s_canvas = canvasObject.RectTransform();

        float halfWidth = HalfHeight * Screen.Width / Screen.Height;
        var names = SpriteLibrary.Names;
        Label("Art gallery", new Vector2(0, HalfHeight - TitleHeight * 0.5f), 0.5f);

        int columns = Columns(names.Count, 2 * halfWidth, 2 * HalfHeight - TitleHeight);
        int rows = Math.Max(1, (names.Count + columns - 1) / columns);
        float cellWidth = 2 * halfWidth / columns;
        float cellHeight = (2 * HalfHeight - TitleHeight) / rows;
        float top = HalfHeight - TitleHeight;
        for (int i = 0; i < names.Count; i++)
        {
            int column = i % columns, row = i / columns;
            var cellMin = new Vector2(-halfWidth + column * cellWidth, top - (row + 1) * cellHeight);
            Cell(names[i], cellMin, new Vector2(cellWidth, cellHeight));
        }
        Log.Info($"{SceneName} shows {names.Count} sprites.");
    }

    /// <summary>The column count that leaves the largest picture box, a two-line name under each picture.</summary>
    private static int Columns(int count, float width, float height)
    {
        int best = MinColumns;
        float bestSide = 0;
        for (int columns = MinColumns; columns <= MaxColumns; columns++)
        {
            int rows = Math.Max(1, (count + columns - 1) / columns);
            float side = MathF.Min(width / columns, height / rows - 2 * NameSize * 1.05f - CellPadding) - 2 * CellPadding;
            if (side > bestSide) (best, bestSide) = (columns, side);
        }
        return best;
    }

    private static void Cell(string name, Vector2 min, Vector2 size)
    {
        // Names may use nearly the whole cell: a neighbour's name keeps a small gap all the same.
        var (label, labelSize) = FitName(name, size.X - CellPadding / 3);
        int lines = label.Count(c => c == '\n') + 1;
        float labelHeight = lines * NameSize * 1.05f + CellPadding;
        Label(label, new Vector2(min.X + size.X * 0.5f, min.Y + CellPadding * 0.5f + labelHeight * 0.5f), labelSize);

        var sprite = SpriteLibrary.Get(name);
        var box = new Vector2(size.X - 2 * CellPadding, size.Y - labelHeight - 2 * CellPadding);
        var world = sprite.WorldSize;
        float scale = MathF.Min(1f, MathF.Min(box.X / world.X, box.Y / world.Y));
        var centre = new Vector2(min.X + size.X * 0.5f, min.Y + labelHeight + CellPadding + box.Y * 0.5f);
        if (sprite.Border != Vector4.Zero && s_canvas != null)
        {
            Sliced(sprite, centre, box, scale);
            return;
        }
        var go = new GameObject("Sprite: " + name);
        // The sprite's pivot sits at the object's position: move it so the picture's middle is the box's.
        var pivotOffset = (sprite.Pivot - new Vector2(0.5f, 0.5f)) * world * scale;
        go.Transform.LocalPosition = centre + pivotOffset;
        go.Transform.LocalScale = new Vector2(scale, scale);
        go.AddComponent<SpriteRenderer>().Sprite = sprite;
    }

    /// <summary>The whole box, whatever its shape, with the borders at the scale the other pictures have.</summary>
    private static void Sliced(Sprite sprite, Vector2 centre, Vector2 box, float scale)
    {
        float pixelsPerWorld = Screen.Height / (2 * HalfHeight);
        var rt = UIObjects.Create("Sliced: " + sprite.Name, s_canvas!.Transform);
        rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), (centre + new Vector2(HalfHeight * Screen.Width / Screen.Height, HalfHeight)) * pixelsPerWorld, box * pixelsPerWorld);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = Image.ImageType.Sliced;
        image.PixelsPerUnitMultiplier = 1f / scale;

        var (text, colour, lift) = sprite.Name == "WoodenButton"
            ? ("<sprite name=Coin> 250", s_cream, ButtonLipPixels)
            : ("<sprite name=Life> 5", s_ink, 0f);
        var caption = UIObjects.Create("Caption", rt.Transform);
        caption.Stretch(0, lift * scale, 0, 0);
        var label = caption.GameObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = 30;
        label.Alignment = TextAnchorUI.MiddleCenter;
        label.Color = colour;
        label.RaycastTarget = false;
    }

    /// <summary>
    /// A name too wide for its cell breaks at the capital that leaves the wider line narrowest
    /// ("LifeInfinite" / "Large"); when even that line is too wide, the name is set smaller to fit.
    /// </summary>
    public static (string Text, float Size) FitName(string name, float width)
    {
        float Width(string text) => RenderPipeline.Backend.MeasureText(Font.Default, text, NameSize, 1f).X;
        string best = name;
        float widest = Width(name);
        if (widest <= width) return (name, NameSize);
        for (int i = 1; i < name.Length; i++)
        {
            if (!char.IsUpper(name[i])) continue;
            float wider = MathF.Max(Width(name[..i]), Width(name[i..]));
            if (wider < widest) (best, widest) = (name[..i] + "\n" + name[i..], wider);
        }
        return (best, widest <= width ? NameSize : NameSize * width / widest);
    }

    private static void Label(string text, Vector2 position, float size)
    {
        var go = new GameObject("Label: " + text.Replace('\n', ' '));
        go.Transform.LocalPosition = position;
        var t = go.AddComponent<TextRenderer>();
        t.Text = text;
        t.FontSize = size;
        t.Color = s_ink;
        t.SortingOrder = 10;
    }
}
