using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace UIComponents;

/// <summary>The common ground of the game's screens: a portrait canvas over the sea, paper plates and texts.</summary>
internal static class ScreenKit
{
    public static readonly Color Ink = Hex(0x2B2135);
    public static readonly Color Cream = Hex(0xFFF6E0);

    /// <summary>An event system (unless asked not to) and a 720 × 1280 canvas with the sea behind; returns the canvas's rectangle.</summary>
    public static RectTransform Create(bool eventSystem = true)
    {
        // Opened over another screen (the map opening the picker), the screen takes that screen's events:
        // an event system of its own would leave none current once this screen closes.
        if (eventSystem && EventSystem.Current == null) new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasObject = new GameObject("Canvas") { Layer = 5 };
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
        var root = canvasObject.RectTransform();
        Sea(root.Transform);
        return root;
    }

    /// <summary>The sea filling its parent: deep blue below fading to shallow above.</summary>
    public static Image Sea(Transform parent)
    {
        var sea = Box("Sea", parent, Color.White);
        sea.RectTransform.Stretch();
        var gradient = sea.GameObject.AddComponent<GradientEffect>();
        gradient.From = Hex(0x1F78B0);
        gradient.To = Hex(0x7FDCEB);
        return sea;
    }

    public static Color Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1);

    public static Image Box(string name, Transform parent, Color color)
    {
        var rt = UIObjects.Create(name, parent);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Image Plate(string name, Transform parent)
    {
        var image = Box(name, parent, Color.White);
        image.Sprite = SpriteLibrary.Get("PaperPlate");
        image.Type = Image.ImageType.Sliced;
        image.PixelsPerUnitMultiplier = 1.6f;
        return image;
    }

    public static TextLabel Label(string name, Transform parent, float size, TextAnchorUI alignment, Color color, bool bold = false)
    {
        var rt = UIObjects.Create(name, parent);
        var label = rt.GameObject.AddComponent<TextLabel>();
        if (bold) label.Font = Font.Get(TextLabel.DefaultBoldFontPath);
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = color;
        label.RaycastTarget = false;
        return label;
    }
}
