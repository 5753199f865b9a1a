using System.Numerics;
using Engine.Animation;
using Engine.Audio;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using VModules.Buttons;

namespace UIComponents;

/// <summary>
/// Builds the standard wooden button: a root that layouts size, a wooden body that squashes while
/// pressed (with a pop sound and a short vibration on tap), a paint layer for coloured fills, a touch
/// area reaching a little beyond the wood, the content (a caption that shrinks to fit, or an icon),
/// the markers of an unavailable (a padlock) and a non-interactable button (a dark veil), and a badge
/// in the upper right corner.
/// </summary>
public static class WoodenButtonTemplate
{
    public const string PressClip = "UI/ButtonPress";
    public const string BadgeClip = "UI/BadgeShow";
    public const string PressSound = "audio/Effects/Pop.wav";

    // Wood corners at this scale still leave the smallest button (64 units tall) a middle band as
    // tall as the picture's own, so no band is squeezed (squeezed bands blur past the outline).
    private const float SliceScale = 1.6f;

    private static readonly Color s_cream = new(1f, 0.965f, 0.878f);
    private static readonly Color s_ink = new(0.169f, 0.129f, 0.208f);

    public static WoodenButton Create(Transform parent, WoodenButtonSettings settings, WoodenButtonSizeKey size, WoodenButtonFillKey fill,
        string? caption = null, string? icon = null, string name = "WoodenButton")
    {
        var root = UIObjects.Create(name, parent);
        var rootObject = root.GameObject;
        // Everything is put together inactive, so each component wakes with its parts in place.
        rootObject.SetActive(false);

        var body = UIObjects.Create("Body", root.Transform);
        var wood = Board(body, "WoodenButton", Color.White);
        wood.RaycastTarget = true;

        var paint = UIObjects.Create("Fill", body.Transform);
        paint.Stretch();
        var paintImage = Board(paint, "WoodenButtonFill", Color.White);

        var touch = UIObjects.Create("TouchArea", body.Transform);
        touch.GameObject.AddComponent<Image>().Color = Color.Clear;

        // The veil of a button that cannot be pressed darkens the board under the caption, never the
        // caption itself: a caption dimmed with its board would sink into it.
        var veil = UIObjects.Create("NotInteractable", body.Transform);
        veil.Stretch();
        Board(veil, "WoodenButtonFill", s_ink.WithAlpha(0.55f));
        veil.GameObject.SetActive(false);

        var content = UIObjects.Create("Content", body.Transform);
        TextSizeLimiter? limiter = null;
        TextLabel? label = null;
        if (caption != null)
        {
            var text = UIObjects.Create("Caption", content.Transform);
            text.Stretch(0, 4, 0, 0);
            label = BoldLabel(text, s_cream);
            label.Text = caption;
            limiter = text.GameObject.AddComponent<TextSizeLimiter>();
            var resizer = text.GameObject.AddComponent<TextResizer>();
            resizer.limits = [limiter];
        }
        if (icon != null)
        {
            var picture = UIObjects.Create("Icon", content.Transform);
            picture.Stretch(0, 4, 0, 0);
            Picture(picture, icon).PreserveAspect = true;
        }

        var locked = UIObjects.Create("NotAvailable", body.Transform);
        locked.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(10, -8), new Vector2(40, 40));
        Picture(locked, "Lock");
        locked.GameObject.SetActive(false);


        var badge = BuildBadge(body.Transform);

        var sizeStylizer = body.GameObject.AddComponent<WoodenButtonSizeStylizer>();
        sizeStylizer.bodyRect = body;
        sizeStylizer.mainTransform = root;
        sizeStylizer.touchAreaRect = touch;
        sizeStylizer.contentRect = content;
        sizeStylizer.textSizeLimiter = limiter;
        var fillStylizer = body.GameObject.AddComponent<WoodenButtonFillStylizer>();
        fillStylizer.fill = paintImage;
        fillStylizer.caption = label;
        fillStylizer.captionOnDark = s_cream;
        fillStylizer.captionOnLight = s_ink;

        // Feedbacks first: the button collects those on its object when it is made.
        var player = body.GameObject.AddComponent<AnimationPlayer>();
        player.PlayAutomatically = false;
        player.UseUnscaledTime = true;
        var press = AnimationLibrary.GetClip(PressClip);
        var animation = body.GameObject.AddComponent<AnimationFeedback>();
        animation.pressData = new AnimationFeedback.AnimationData { clip = press, speed = 1 };
        animation.releaseData = new AnimationFeedback.AnimationData { clip = press, speed = -1.5f };
        body.GameObject.AddComponent<AudioSource>();
        body.GameObject.AddComponent<AudioFeedback>().tapData = AudioClip.Load(PressSound);
        body.GameObject.AddComponent<VibrationFeedback>().tapData = true;
        var vButton = body.GameObject.AddComponent<VButtonUI>();

        var button = rootObject.AddComponent<WoodenButton>();
        button.settings = settings;
        var technical = button.technicalSettings;
        technical.vButton = vButton;
        technical.notAvailableElements = [locked.GameObject];
        technical.notInteractableElements = [veil.GameObject];
        technical.sizeStylizer = sizeStylizer;
        technical.fillStylizer = fillStylizer;
        technical.content = content;
        button.badge = badge;

        // The styles go in before waking: a fill stylizer without one complains when enabled.
        button.sizeKey = size;
        button.fillKey = fill;
        rootObject.SetActive(true);
        return button;
    }

    private static WoodenButtonBadge BuildBadge(Transform body)
    {
        var rt = UIObjects.Create("Badge", body);
        rt.Set(Vector2.One, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-8, -6), new Vector2(44, 44));
        var badge = rt.GameObject.AddComponent<WoodenButtonBadge>();

        var attention = Mark("Attention", rt.Transform, "BadgeAttention", new Vector2(44, 44));
        var dot = Mark("Dot", rt.Transform, "BadgeDot", new Vector2(26, 26));
        var value = Mark("Value", rt.Transform, "BadgeValue", new Vector2(44, 44));
        var number = UIObjects.Create("Number", value.Transform);
        number.Stretch(4, 5, 4, 3);
        var label = BoldLabel(number, s_cream);
        label.EnableAutoSizing = true;
        label.FontSizeMin = 12;
        label.FontSizeMax = 22;

        var player = rt.GameObject.AddComponent<AnimationPlayer>();
        player.PlayAutomatically = false;
        var controller = rt.GameObject.AddComponent<ShowHideControllerAnimations>();
        controller.animationPlayer = player;
        controller.showClip = AnimationLibrary.GetClip(BadgeClip);

        badge.attentionElement = attention.GameObject;
        badge.dotElement = dot.GameObject;
        badge.valueElement = value.GameObject;
        badge.valueText = label;
        badge.showHideController = controller;
        return badge;
    }

    private static RectTransform Mark(string name, Transform parent, string sprite, Vector2 size)
    {
        var rt = UIObjects.Create(name, parent);
        rt.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        Picture(rt, sprite);
        return rt;
    }

    private static Image Picture(RectTransform rt, string sprite)
    {
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = SpriteLibrary.Get(sprite);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A nine-sliced picture of the button's board shape.</summary>
    private static Image Board(RectTransform rt, string sprite, Color color)
    {
        var image = Picture(rt, sprite);
        image.Type = Image.ImageType.Sliced;
        image.PixelsPerUnitMultiplier = SliceScale;
        image.Color = color;
        return image;
    }

    private static TextLabel BoldLabel(RectTransform rt, Color color)
    {
        var label = rt.GameObject.AddComponent<TextLabel>();
        label.Font = Font.Get(TextLabel.DefaultBoldFontPath);
        label.Alignment = TextAnchorUI.MiddleCenter;
        label.EnableWordWrapping = false;
        label.RaycastTarget = false;
        label.Color = color;
        return label;
    }
}
