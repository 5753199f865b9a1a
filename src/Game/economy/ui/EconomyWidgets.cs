using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using UIComponents;

namespace Currencies.UI;

/// <summary>The economy screens' pieces in the game's look: paper plates, wooden buttons, ink labels.</summary>
internal static class EconomyWidgets
{
    public static readonly Color Ink = Hex(0x2B2135);
    public static readonly Color Cream = Hex(0xFFF6E0);
    public static readonly Color PaperShade = Hex(0xD9B977);
    public static readonly Color Red = Hex(0xE8473F);
    public static readonly Color Grass = Hex(0x7FCB4A);

    // The paper-and-ink pieces every screen is drawn with; these screens share them.
    public static Color Hex(int rgb) => ScreenKit.Hex(rgb);

    public static Image Box(string name, Transform parent, Color color) => ScreenKit.Box(name, parent, color);

    public static Image Plate(string name, Transform parent) => ScreenKit.Plate(name, parent);

    public static TextLabel Label(string name, Transform parent, float size, TextAnchorUI alignment, Color color, bool bold = false) =>
        ScreenKit.Label(name, parent, size, alignment, color, bold);

    private static WoodenButtonSettings? s_buttonSettings;

    /// <summary>A standard wooden button with a caption (inline sprites allowed), placed by its anchor; its size comes from its style.</summary>
    public static WoodenButton WoodenButton(string name, Transform parent, string caption, WoodenButtonFillKey fill, WoodenButtonSizeKey size,
        int extraCells, Action onClick, Vector2 anchor, Vector2 pivot, Vector2 position)
    {
        s_buttonSettings ??= WoodenButtonSettings.Load() ?? throw new InvalidOperationException("The wooden button settings asset is missing.");
        var button = WoodenButtonTemplate.Create(parent, s_buttonSettings, size, fill, caption, name: name);
        if (extraCells > 0) button.sizeStylizer!.flexibleWidth = new WoodenButtonRelativeSize(extraCells, 0);
        button.onClick.AddListener(onClick);
        var rt = button.RectTransform();
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        return button;
    }

    /// <summary>A popup's paper panel in the middle of the screen, with its title and a wrapped message under it.</summary>
    public static Image PopupPanel(Transform parent, Vector2 size, string title, string message)
    {
        var panel = Plate("Panel", parent);
        Place(panel.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 40), size);
        var heading = Label("Title", panel.Transform, 50, TextAnchorUI.MiddleCenter, Ink, bold: true);
        heading.Text = title;
        Place(heading.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(size.X - 140, 64));
        var body = Label("Message", panel.Transform, 34, TextAnchorUI.MiddleCenter, Ink);
        body.Text = message;
        body.EnableWordWrapping = true;
        Place(body.RectTransform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -108), new Vector2(size.X - 80, 150));
        return panel;
    }

    /// <summary>The round red cross in a popup panel's top right corner, as the standard popups have it.</summary>
    public static void CloseButton(string name, Transform panel, Action onClick)
    {
        s_buttonSettings ??= WoodenButtonSettings.Load() ?? throw new InvalidOperationException("The wooden button settings asset is missing.");
        var close = WoodenButtonTemplate.Create(panel, s_buttonSettings, WoodenButtonSizeKey.SmallSquare, WoodenButtonFillKey.Red, null, "Close", name);
        close.onClick.AddListener(onClick);
        close.GameObject.AddComponent<Components.Inner.WoodenBackButton>().button = close;
        var rt = close.RectTransform();
        rt.AnchorMin = rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = new Vector2(-24, -24);
    }

    public static Image Icon(string name, Transform parent, string sprite)
    {
        var image = UIObjects.Create(name, parent).GameObject.AddComponent<Image>();
        image.Sprite = SpriteLibrary.Get(sprite);
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    public static void Place(RectTransform rt, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size) =>
        rt.Set(anchor, anchor, pivot, position, size);

    /// <summary>The sprite of a currency's icon.</summary>
    public static string IconOf(Currency currency) => currency switch
    {
        Currency.Soft => "Coin",
        Currency.Hard => "Rune",
        _ => "Hammer",
    };
}
