using System.Numerics;
using Currencies;
using Engine.Animation;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using UIComponents;
using static Currencies.UI.EconomyWidgets;

namespace Hud;

/// <summary>
/// Builds the top HUD's view: the currency plates in a row, the shop, settings, help and back
/// buttons, and the lives plate under them, each with the clips the HUD plays to show it.
/// </summary>
internal static class HudViewBuilder
{
    // Texts on a paper plate keep this far in from its edge, clear of the border drawn inside it.
    internal const float PlateBorder = 16;

    /// <summary>
    /// The top HUD's view under <paramref name="parent"/>, filling it: the currency plates, the four
    /// buttons and the lives plate, each hidden until the HUD manager asks for it.
    /// </summary>
    public static global::Hud.Hud BuildView(RectTransform parent)
    {
        var steps = BuildViewInSteps(parent);
        steps.MoveNext();
        var hud = steps.Current;
        while (steps.MoveNext()) { }
        return hud;
    }

    /// <summary>
    /// The same view built a part at a step: the first step makes the view's object (current is it,
    /// with nothing in it yet), each later one a part; the view is whole once the steps have run out.
    /// </summary>
    public static IEnumerator<global::Hud.Hud> BuildViewInSteps(RectTransform parent)
    {
        HudGap.RegisterAnimatable();
        var hudRoot = UIObjects.Create("HudView", parent.Transform);
        hudRoot.Stretch();
        var hud = hudRoot.GameObject.AddComponent<global::Hud.Hud>();
        yield return hud;
        hud.currencies = BuildCurrencies(hudRoot);
        yield return hud;
        hud.buttons = BuildButtons(hudRoot);
        yield return hud;
        hud.elements = BuildElements(hudRoot);
        yield return hud;
    }


    /// <summary>A clip player that plays only when the HUD asks it to.</summary>
    internal static AnimationPlayer Player(GameObject owner)
    {
        var player = owner.AddComponent<AnimationPlayer>();
        player.PlayAutomatically = false;
        return player;
    }

    internal static AnimationClip Clip(string name, params (string path, Type type, string property, AnimationCurve curve)[] curves)
    {
        var clip = new AnimationClip(name);
        foreach (var (path, type, property, curve) in curves) clip.SetCurve(path, type, property, curve);
        return clip;
    }

    private static AnimationCurve Pop(float length) =>
        new(new Keyframe(0, 0), new Keyframe(length * 0.7f, 1.12f), new Keyframe(length, 1));

    private static AnimationClip ScaleClip(string name, string path, float length) =>
        Clip(name, (path, typeof(Transform), "LocalScale.x", Pop(length)), (path, typeof(Transform), "LocalScale.y", Pop(length)));

    private static HudCurrencies BuildCurrencies(RectTransform root)
    {
        var row = UIObjects.Create("Currencies", root.Transform);
        row.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(8, -20), new Vector2(0, 76));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = false;
        layout.ChildAlignment = TextAnchorUI.MiddleLeft;
        var fitter = row.GameObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        var currencies = row.GameObject.AddComponent<HudCurrencies>();

        AnimationPlayer Gap(string name, float width)
        {
            var gap = UIObjects.Create(name, row.Transform);
            gap.GameObject.AddComponent<HudGap>().width = 0;
            var player = Player(gap.GameObject);
            AnimationHelper.SetClip(player, Clip(name, ("", typeof(HudGap), "Width", AnimationCurve.EaseInOut(0, 0, 0.25f, width))));
            return player;
        }

        var paddings = new List<AnimationPlayer> { Gap("PaddingLeft", 8) };
        var spacings = new List<AnimationPlayer>();
        var plates = new List<HudCurrencyPlate>();
        Currency[] order = [Currency.Soft, Currency.Hard, Currency.Xp];
        for (int i = 0; i < order.Length; i++)
        {
            if (i > 0) spacings.Add(Gap("Spacing" + i, 14));
            plates.Add(CurrencyPlate(row, order[i]));
        }
        paddings.Add(Gap("PaddingRight", 8));
        currencies.plates = plates.ToArray();
        currencies.platesPaddings = paddings.ToArray();
        currencies.platesSpacings = spacings.ToArray();
        return currencies;
    }

    private static HudCurrencyPlate CurrencyPlate(RectTransform row, Currency currency)
    {
        var rt = UIObjects.Create("Plate " + currency, row.Transform);
        rt.GameObject.SetActive(false);
        var layout = rt.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        layout.ChildForceExpandWidth = false;
        layout.ChildAlignment = TextAnchorUI.MiddleLeft;
        layout.Padding = new RectOffset(6, 18, 6, 6);
        layout.Spacing = 6;

        var back = Plate("Back", rt.Transform);
        back.RectTransform.Stretch();
        back.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;

        var iconRt = UIObjects.Create("Icon", rt.Transform);
        var iconElement = iconRt.GameObject.AddComponent<LayoutElement>();
        iconElement.PreferredWidth = iconElement.MinWidth = 60;
        var icon = Icon("Picture", iconRt.Transform, IconOf(currency));
        icon.RectTransform.Stretch();

        // A balance is one word on one line: while its plate's width grows towards it (a plate shown
        // again, the first frame back from a battle) it must not break into lines on the paper.
        var value = Label("Value", rt.Transform, 34, TextAnchorUI.MiddleCenter, Ink, bold: true);
        value.EnableWordWrapping = false;
        var element = value.GameObject.AddComponent<LayoutElement>();
        // Not "Next": the help popups have a button of that name, which a scripted hand looks for.
        var next = Label("NextValue", rt.Transform, 34, TextAnchorUI.MiddleCenter, Ink, bold: true);
        next.EnableWordWrapping = false;
        next.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        next.Color = Color.Clear;

        var plate = rt.GameObject.AddComponent<HudCurrencyPlate>();
        plate.currency = currency;
        plate.icon = iconRt;
        plate.textValue = value;
        plate.nextTextValue = next;
        plate.textLayoutElement = element;
        plate.mainAnimationDuration = 0.6f;
        plate.widthAnimationDuration = 0.25f;
        plate.showHideAnimationDuration = 0.3f;
        rt.GameObject.SetActive(true);
        return plate;
    }

    private static WoodenButton HudButtonView(RectTransform root, string name, string? icon, Vector2 anchor, Vector2 position, string? caption = null)
    {
        s_settings ??= WoodenButtonSettings.Load() ?? throw new InvalidOperationException("The wooden button settings asset is missing.");
        var button = WoodenButtonTemplate.Create(root.Transform, s_settings, WoodenButtonSizeKey.SmallSquare, WoodenButtonFillKey.Regular, caption, icon, name);
        var rt = button.RectTransform();
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = position;
        rt.Transform.LocalScale = Vector2.Zero;
        // A one-glyph caption stands as tall as an icon would.
        if (caption != null && button.content?.Transform.Find("Caption")?.GameObject.GetComponent<TextSizeLimiter>() is { } limiter)
            limiter.preferredMaxFontSize = 56;
        return button;
    }

    private static WoodenButtonSettings? s_settings;

    private static HudButtons BuildButtons(RectTransform root)
    {
        var list = new List<HudExtendebleButton>();

        HudExtendebleButton Extendable(HudButton type, WoodenButton view, RectTransform? tag)
        {
            var player = Player(view.GameObject);
            var button = view.GameObject.AddComponent<HudExtendebleButton>();
            button.buttonType = type;
            button.button = view;
            button.animation = player;
            button.showAnimationClip = ScaleClip(type + "Show", "", 0.3f);
            if (tag != null)
            {
                var open = (tag.Transform.Parent!.GameObject.Name + "/" + tag.GameObject.Name, typeof(Transform), "LocalScale.x", AnimationCurve.EaseInOut(0, 0, 0.3f, 1));
                button.expandAnimationClip = Clip(type + "Expand", open,
                    ("", typeof(Transform), "LocalScale.x", AnimationCurve.Constant(0, 0.3f, 1)),
                    ("", typeof(Transform), "LocalScale.y", AnimationCurve.Constant(0, 0.3f, 1)));
                button.showExpandedAnimationClip = Clip(type + "ShowExpanded", open,
                    ("", typeof(Transform), "LocalScale.x", Pop(0.3f)), ("", typeof(Transform), "LocalScale.y", Pop(0.3f)));
            }
            else
            {
                button.expandAnimationClip = button.showExpandedAnimationClip = button.showAnimationClip;
            }
            list.Add(button);
            return button;
        }

        // The shop stands on the left under the plates, its tag pulled out when expanded.
        var shopView = HudButtonView(root, "Shop", "Rune", new Vector2(0, 1), new Vector2(66, -158));
        // The tag belongs to the button's body, so a press on its label is a press of the button.
        var body = shopView.Transform.Find("Body")!;
        var tag = Plate("Tag", body);
        tag.RectTransform.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(-14, -2), new Vector2(130, 58));
        tag.Transform.SetSiblingIndex(0);
        tag.Transform.LocalScale = new Vector2(0, 1);
        var tagText = Label("Caption", tag.Transform, 30, TextAnchorUI.MiddleCenter, Ink, bold: true);
        tagText.Text = "SHOP";
        tagText.RectTransform.Stretch(18, 0, 6, 0);
        var shop = Extendable(HudButton.Shop, shopView, tag.RectTransform);
        var notifications = shopView.GameObject.AddComponent<ButtonNotifications>();
        notifications.button = shopView;
        notifications.icon = shopView.content?.Transform.Find("Icon")?.GameObject.GetComponent<Image>();
        var iconPlayer = Player(notifications.icon!.GameObject);
        notifications.iconAnimation = iconPlayer;
        notifications.iconAnimationHideClip = Clip("IconHide",
            ("", typeof(Transform), "LocalScale.x", AnimationCurve.EaseInOut(0, 1, 0.2f, 0)),
            ("", typeof(Transform), "LocalScale.y", AnimationCurve.EaseInOut(0, 1, 0.2f, 0)));
        notifications.mainIconDuration = 1.2f;
        notifications.notificationIconDuration = 1f;
        shop.notifications = notifications;

        Extendable(HudButton.Settings, HudButtonView(root, "Settings", "Gear", new Vector2(1, 1), new Vector2(-62, -58)), null);
        Extendable(HudButton.Help, HudButtonView(root, "Help", null, new Vector2(1, 1), new Vector2(-62, -158), "?"), null);
        var back = Extendable(HudButton.Back, HudButtonView(root, "Back", "Castle", new Vector2(0, 1), new Vector2(66, -258)), null);
        var backKey = back.GameObject.AddComponent<Components.Inner.WoodenBackButton>();
        backKey.button = back.button;
        backKey.Enabled = false;
        back.backKey = backKey;

        var buttons = root.GameObject.AddComponent<HudButtons>();
        buttons.buttons = list.ToArray();
        return buttons;
    }

    private static HudElements BuildElements(RectTransform root)
    {
        var plate = global::Lives.LivesPlateView.Build(root.Transform, "Lives", "Count", "NextLife");
        var lives = plate.GameObject.RectTransform();
        Place(lives, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, -158), global::Lives.LivesPlateView.Size);
        lives.Transform.LocalScale = Vector2.Zero;
        var player = Player(lives.GameObject);
        AnimationHelper.SetClip(player, ScaleClip("LivesShow", "", 0.3f));
        var element = lives.GameObject.AddComponent<HudElement>();
        element.type = HudElementType.Lives;
        element.onStateChanged.AddListener(plate.OnVisibilityChanged);
        element.animation = player;
        var elements = root.GameObject.AddComponent<HudElements>();
        elements.elements = [element];
        return elements;
    }
}
