/*
 * Assembles a complete canvas screen in code and wires its controls together. Build creates the
 * event system and the scaled canvas, adds the component and runs the section builders; the
 * buttons come after the briefing because they hook into the text stored there. Each section
 * places itself by anchors on a 720 by 1280 layout, using small helpers that make a plate, a
 * picture, a label or a button. The class has no per-frame code: button clicks, slider changes and
 * link hits arrive as callbacks that rewrite a label.
 */
using System.Globalization;
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Shapes;

namespace Game.Scenes.Showcases;

/// <summary>
/// A game screen made of the UI canvas alone: a header with a star badge and a coin counter, a
/// briefing panel whose rich text holds inline sprites and a link, a list of weapons that scrolls
/// with inertia under the mouse (clipped by its viewport), a volume slider and a sound toggle, and
/// two buttons that light up under the pointer and darken when pressed. It wears the game's look:
/// paper plates and wooden buttons from the baked art over the sea.
/// </summary>
public sealed class UiShowcase : Component
{
    public const string SceneName = "UiShowcase";

    // Colours of the game's palette (art/STYLE.md).
    private static readonly Color s_ink = Hex(0x2B2135);
    /// <summary>
    /// Used for secondary text; s_woodShade holds the same value for the slider track and the
    /// toggle box, so a change to one does not reach the other.
    /// </summary>
    private static readonly Color s_muted = Hex(0x8A4F26);
    private static readonly Color s_cream = Hex(0xFFF6E0);
    private static readonly Color s_paperShade = Hex(0xD9B977);
    private static readonly Color s_gold = Hex(0xFFCB3D);
    private static readonly Color s_grass = Hex(0x7FCB4A);
    private static readonly Color s_woodShade = Hex(0x8A4F26);

    /// <summary>
    /// The line under the buttons, shared by the battle button, the shop button and the briefing's
    /// link; whichever was used last leaves its text there.
    /// </summary>
    private TextLabel? m_status;
    private int m_battles;

    /// <summary>
    /// These four are null until the section builders run. Build has filled them all by the time it
    /// returns the component.
    /// </summary>
    public ScrollRect? List { get; private set; }
    public Slider? Volume { get; private set; }
    public Button? Battle { get; private set; }
    public TextLabel? Briefing { get; private set; }

    /// <summary>
    /// The scene only needs the objects, so the component that Build returns is dropped here; code
    /// that calls Build directly can use it to reach the controls.
    /// </summary>
    public static void Define() => SceneManager.Define(SceneName, _ => Build());

    public static UiShowcase Build()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();

        var canvasObject = new GameObject("Canvas") { Layer = 5 };
        canvasObject.AddComponent<Canvas>();
        // The positions and sizes in the section builders are in units of this 720 by 1280 layout.
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
        var root = canvasObject.RectTransform();
        // Added before any section is built, because the section builders are instance methods
        // that store their controls on it.
        var showcase = canvasObject.AddComponent<UiShowcase>();

        // Created first, so that as the earliest sibling it is drawn beneath the sections added
        // after it.
        var background = Box("Background", root, new Color(1, 1, 1));
        background.RectTransform.Stretch();
        var gradient = background.GameObject.AddComponent<GradientEffect>();
        gradient.From = Hex(0x1F78B0);
        gradient.To = Hex(0x7FDCEB);

        showcase.BuildHeader(root);
        showcase.BuildBriefing(root);
        showcase.BuildList(root);
        showcase.BuildSettings(root);
        showcase.BuildButtons(root);
        return showcase;
    }

    // ---- pieces ----

    private void BuildHeader(RectTransform root)
    {
        var bar = Plate("Header", root.Transform);
        Place(bar.RectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -12), new Vector2(-24, 112));

        var star = UIObjects.Create("Star", bar.Transform);
        Place(star, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(70, 0), new Vector2(80, 80));
        var storage = star.GameObject.AddComponent<ShapeStorage>();
        // The outer radius of 40 matches both the 80 by 80 box above and the shape's rect from -40
        // to 40; the three have to change together.
        storage.localShape = Shape.CreateFromVertices(StarPoints(40, 18, 5), true);
        var shape = star.GameObject.AddComponent<ShapeUI>();
        shape.storage = storage;
        shape.antialiasingWidth = 1.5f;
        shape.rect = new Rect(-40, -40, 80, 80);
        shape.color = s_gold;
        // Called once storage, rect and colour are set, so that the shape is refreshed with all of
        // them.
        shape.ShapeUpdated();
        shape.GameObject.AddComponent<GradientEffect>().From = Hex(0xE38B1C);

        var title = Label("Title", bar.Transform, "ARMORY", 50, TextAnchorUI.MiddleLeft, s_ink);
        title.Text = "<b>ARMORY</b>";
        // Starts 125 from the left, past the star, which ends at 110. The width is 60% of the bar
        // less the same 125, so the right edge stays at the 60% mark.
        Place(title.RectTransform, new Vector2(0, 0), new Vector2(0.6f, 1), new Vector2(0, 0.5f), new Vector2(125, 0), new Vector2(-125, 0));

        var plate = Sliced("Coins", bar.Transform, s_paperShade);
        Place(plate.RectTransform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(220, 68));
        var coins = Label("Amount", plate.Transform, "<sprite name=Coin> <b>1,250</b>", 34, TextAnchorUI.MiddleCenter, s_ink);
        coins.RectTransform.Stretch(8, 0, 8, 0);
    }

    /// <summary>
    /// Lays out one rich text whose link id, rules, is what a click later reports. The label is
    /// kept in Briefing for BuildButtons, which makes it clickable.
    /// </summary>
    private void BuildBriefing(RectTransform root)
    {
        var panel = Plate("Briefing", root.Transform);
        Place(panel.RectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(-36, 212));
        var text = Label("Text", panel.Transform,
            "<size=38><b>Defend the keep!</b></size>\n" +
            "Every <sprite name=Life> is one life: lose them all and your castle falls. " +
            "<color=#A82B35><b>Win 3 battles</b></color> in a row to open a <color=#2A5BB0><b>chest</b></color>. " +
            "<link=rules><color=#2A5BB0><b>Battle rules</b></color></link>\n" +
            "<size=26><color=#8A4F26>Lives left</color>  <sprite name=Life> <sprite name=Life> <sprite name=Life></size>",
            28, TextAnchorUI.UpperLeft, s_ink);
        text.RectTransform.Stretch(34, 26, 34, 26);
        text.LineSpacing = 1.15f;
        Briefing = text;
    }

    /// <summary>
    /// Nests the list as frame, viewport and content: the viewport clips, and the content is the
    /// tall column that the scroll component moves behind it. The scroll component sits on the
    /// frame and is given both once the rows exist.
    /// </summary>
    private void BuildList(RectTransform root)
    {
        var frame = Plate("Weapons", root.Transform);
        Place(frame.RectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -364), new Vector2(-36, 556));

        var caption = Label("Caption", frame.Transform, "<b>WEAPONS</b>", 28, TextAnchorUI.MiddleLeft, s_muted);
        Place(caption.RectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(-68, 44));

        var viewport = UIObjects.Create("Viewport", frame.Transform);
        // The large inset of 64 keeps the rows clear of the caption, which ends 58 below the
        // frame's top. It leaves a window 556 - 22 - 64 = 470 high.
        viewport.Stretch(22, 22, 22, 64);
        viewport.GameObject.AddComponent<RectMask2D>();
        // The viewport takes drags between rows too.
        var catcher = viewport.GameObject.AddComponent<Image>();
        catcher.Color = Color.Clear;

        var content = UIObjects.Create("Content", viewport.Transform);
        // Pinned to the viewport's top edge with the pivot there too, so the column grows
        // downwards and opens at its first row. Its height of zero is only a start, as the size
        // fitter below sets it.
        Place(content, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 10;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        // Rows keep their own height and do not stretch to share spare space. Twenty rows of 92
        // with 19 gaps of 10 make 2030, so about 1560 lies outside the window and can be scrolled
        // to.
        column.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;

        // The castle's unit kinds, each at a few levels.
        (string Sprite, string Name)[] units = [("Cannon", "Cannon"), ("Mortar", "Mortar"), ("Laser", "Laser"), ("GhostCannon", "Ghost cannon"),
            ("Shield", "Shield"), ("Trumpeter", "Trumpeter"), ("Telecinetic", "Telekinetic")];
        // The units repeat every seven rows; the level rises by one with each full round, plus 0
        // to 2 from the row number. Row 9 is a Laser at level 9 / 7 + 1 + 9 % 3 = 2, with integer
        // division.
        for (int i = 0; i < 20; i++)
            Row(content, units[i % units.Length].Sprite, units[i % units.Length].Name, i / units.Length + 1 + i % 3, i);

        var scroll = frame.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        // The content is as wide as the viewport, so only vertical movement is left on.
        scroll.Horizontal = false;
        List = scroll;
        // A fling when the screen opens shows the list moving on its own inertia.
        scroll.Velocity = new Vector2(0, 1500);
    }

    /// <summary>
    /// Builds one entry; the sprite argument is the library key and the name is the text shown, and
    /// the two may differ. Level sets both numbers on show: level 2 gives power 40 + 14 = 54 and a
    /// price of 100. The index only decides which rows are at their maximum.
    /// </summary>
    private void Row(RectTransform content, string sprite, string name, int level, int index)
    {
        var row = Sliced("Row " + name, content.Transform, s_paperShade);
        var element = row.GameObject.AddComponent<LayoutElement>();
        // The column controls its children's height, so the row has to state its own; minimum and
        // preferred are equal to fix it at 92.
        element.PreferredHeight = 92;
        element.MinHeight = 92;

        var badge = Image("Icon", row.Transform, UiArt.Circle, s_cream);
        Place(badge.RectTransform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(72, 72));
        var picture = Image("Unit", badge.Transform, SpriteLibrary.Get(sprite), Color.White);
        picture.PreserveAspect = true;
        picture.RectTransform.Stretch(4, 4, 4, 4);

        var title = Label("Name", row.Transform, "<b>" + name + "</b>", 30, TextAnchorUI.MiddleLeft, s_ink);
        // Name and level split the row's height at the middle. Both start at 96, just past the
        // badge, which ends at 14 + 72 = 86.
        Place(title.RectTransform, new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(96, 0), new Vector2(-260, 0));
        var stats = Label("Level", row.Transform, string.Create(CultureInfo.InvariantCulture, $"Level {level}  ·  power {40 + level * 7}"), 22, TextAnchorUI.MiddleLeft, s_muted);
        Place(stats.RectTransform, new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(96, 4), new Vector2(-260, 0));

        var upgrade = MakeButton("Upgrade", row.Transform, index % 4 == 3 ? "MAX" : "<sprite name=Coin> " + (level * 50).ToString(CultureInfo.InvariantCulture), 26,
            Color.White);
        Place(upgrade.GetComponent<RectTransform>()!, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(150, 60));
        var button = upgrade.GetComponent<Button>()!;
        // The same test as for the caption above: rows 3, 7, 11, 15 and 19 read MAX and cannot be
        // pressed.
        if (index % 4 == 3) button.Interactable = false;
    }

    private void BuildSettings(RectTransform root)
    {
        var panel = Plate("Settings", root.Transform);
        Place(panel.RectTransform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 186), new Vector2(-36, 160));

        var music = Label("MusicLabel", panel.Transform, "<b>Music</b>", 28, TextAnchorUI.MiddleLeft, s_ink);
        Place(music.RectTransform, new Vector2(0, 0.5f), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(34, -6), new Vector2(160, -12));

        var track = Sliced("Track", panel.Transform, s_woodShade);
        // Anchored at three quarters of the panel's height, the middle of its upper half. It
        // starts at 190 and is 310 narrower than the panel, which leaves 120 on the right for the
        // percentage.
        Place(track.RectTransform, new Vector2(0, 0.75f), new Vector2(1, 0.75f), new Vector2(0, 0.5f), new Vector2(190, -6), new Vector2(-310, 22));
        // A larger multiplier draws the sliced borders smaller: 26 / 2.4 is about 11, so the top
        // and bottom borders fit in a track 22 high.
        track.PixelsPerUnitMultiplier = 2.4f;
        var fillArea = UIObjects.Create("Fill Area", track.Transform);
        fillArea.Stretch();
        var fill = Sliced("Fill", fillArea.Transform, s_grass);
        fill.PixelsPerUnitMultiplier = 2.4f;
        fill.RectTransform.Set(Vector2.Zero, new Vector2(0.5f, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        var handleArea = UIObjects.Create("Handle Area", track.Transform);
        handleArea.Stretch();
        var handle = Image("Handle", handleArea.Transform, SpriteLibrary.Get("Coin"), Color.White);
        handle.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48, 26));
        var slider = track.GameObject.AddComponent<Slider>();
        // Fill and handle are handed over before the value is set, so the slider already has its
        // parts when it receives 0.65.
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        slider.Value = 0.65f;
        // The listener is attached only after the value has been set, so it does not run for the
        // starting value. This text is written by hand and has to match 0.65.
        var percent = Label("Percent", panel.Transform, "65%", 26, TextAnchorUI.MiddleRight, s_muted);
        Place(percent.RectTransform, new Vector2(1, 0.5f), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-28, -6), new Vector2(80, -12));
        // Rounds to whole percent, and exact halves go to the even number: 0.125 shows 12%. The
        // invariant culture keeps the digits the same on every system.
        slider.OnValueChanged.AddListener(v => percent.Text = string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(v * 100)}%"));
        Volume = slider;

        var sfx = Label("SfxLabel", panel.Transform, "<b>Sound effects</b>", 28, TextAnchorUI.MiddleLeft, s_ink);
        Place(sfx.RectTransform, new Vector2(0, 0), new Vector2(0.7f, 0.5f), new Vector2(0, 0.5f), new Vector2(34, 8), new Vector2(-34, -16));
        var box = Sliced("Toggle", panel.Transform, s_woodShade);
        Place(box.RectTransform, new Vector2(1, 0.25f), new Vector2(1, 0.25f), new Vector2(1, 0.5f), new Vector2(-34, 6), new Vector2(52, 52));
        var check = Image("Check", box.Transform, UiArt.Circle, s_grass);
        check.RectTransform.Stretch(10, 10, 10, 10);
        var toggle = box.GameObject.AddComponent<Toggle>();
        // The disc is the toggle's on mark; it is assigned before IsOn so that the starting state
        // has something to show.
        toggle.Graphic = check;
        toggle.IsOn = true;
    }

    /// <summary>
    /// Runs last, because it reads Briefing. The status label is created before the listeners are
    /// attached, so their callbacks find it in place.
    /// </summary>
    private void BuildButtons(RectTransform root)
    {
        var shop = MakeButton("Shop", root.Transform, "<b>SHOP</b>", 38, Color.White);
        Place(shop.GetComponent<RectTransform>()!, new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(24, 40), new Vector2(250, 120));

        var battle = MakeButton("Battle", root.Transform, "<b>BATTLE!</b>", 48, Color.White);
        Place(battle.GetComponent<RectTransform>()!, new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-24, 40), new Vector2(394, 120));
        Battle = battle.GetComponent<Button>();

        m_status = Label("Status", root.Transform, "<b>Tap BATTLE! to fight</b>", 22, TextAnchorUI.MiddleCenter, s_cream);
        Place(m_status.RectTransform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(0, 30));
        Battle!.OnClick.AddListener(() =>
        {
            // Counts for as long as this component lives; nothing resets it, and the status text
            // is its only use.
            m_battles++;
            m_status!.Text = string.Create(CultureInfo.InvariantCulture, $"Battles started: {m_battles}");
        });
        shop.GetComponent<Button>()!.OnClick.AddListener(() => m_status!.Text = "The shop opens soon");
        if (Briefing != null)
        {
            // Label switches pointer hits off for all text, so they are turned back on here;
            // without this the link would receive no clicks.
            Briefing.RaycastTarget = true;
            Briefing.GameObject.AddComponent<LinkClicks>().Clicked += id => m_status!.Text = "Link: " + id;
        }
    }

    // ---- building blocks ----

    private static Image Box(string name, RectTransform parent, Color color)
    {
        var rt = UIObjects.Create(name, parent.Transform);
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Shorthand for the plain white panel sprite, which takes on the given colour as a tint.
    /// </summary>
    private static Image Sliced(string name, Transform parent, Color color) => Sliced(name, parent, color, UiArt.Panel);

    /// <summary>A paper plate from the baked art; its colour comes from the art itself.</summary>
    private static Image Plate(string name, Transform parent) => Sliced(name, parent, Color.White, SpriteLibrary.Get("PaperPlate"), 1.6f);

    private static Image Sliced(string name, Transform parent, Color color, Sprite sprite, float pixelsPerUnitMultiplier = 1f)
    {
        var image = Image(name, parent, sprite, color);
        // The type is written out in full because the class also has a method called Image, which
        // this expression would otherwise pick up.
        image.Type = Engine.UI.Image.ImageType.Sliced;
        image.PixelsPerUnitMultiplier = pixelsPerUnitMultiplier;
        return image;
    }

    private static Color Hex(int rgb) => EffectsShowcase.Hex(rgb);

    private static Image Image(string name, Transform parent, Sprite sprite, Color color)
    {
        var rt = UIObjects.Create(name, parent);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Text ignores the pointer unless a caller changes that, so a caption does not catch clicks
    /// meant for the button or row beneath it.
    /// </summary>
    private static TextLabel Label(string name, Transform parent, string text, float size, TextAnchorUI alignment, Color color)
    {
        var rt = UIObjects.Create(name, parent);
        var label = rt.GameObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = color;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Makes a sliced wooden plate with a Button on it and a caption inside, and returns the object
    /// so that callers can fetch its rect or its Button. The size is the caption's largest font
    /// size, not a fixed one.
    /// </summary>
    private static GameObject MakeButton(string name, Transform parent, string caption, float size, Color color)
    {
        var background = Sliced(name, parent, color, SpriteLibrary.Get("WoodenButton"), 1.2f);
        var button = background.GameObject.AddComponent<Button>();
        button.TargetGraphic = background;
        // Starts from the default block, so states not named here keep their standard look. The
        // tints work on the plate only: above 1 brightens it under the pointer, below 1 darkens
        // it, and the disabled one also makes it partly transparent.
        var colors = ColorBlock.Default;
        colors.HighlightedColor = new Color(1.15f, 1.15f, 1.15f);
        colors.PressedColor = new Color(0.7f, 0.7f, 0.75f);
        colors.DisabledColor = new Color(0.55f, 0.55f, 0.6f, 0.7f);
        button.Colors = colors;
        var label = Label("Caption", background.Transform, caption, size, TextAnchorUI.MiddleCenter, s_cream);
        label.RectTransform.Stretch(18, 6, 18, 10);
        label.EnableAutoSizing = true;
        // The caption stays on one line and shrinks to fit, down to 60%: a size of 48 can fall to
        // 28.8 before the text outgrows its box.
        label.FontSizeMin = size * 0.6f;
        label.FontSizeMax = size;
        label.EnableWordWrapping = false;
        return background.GameObject;
    }

    /// <summary>
    /// Where the two anchors coincide on an axis, sizeDelta is the size itself; where they stretch,
    /// it is added to the span between them. The header's -24 across a width of 720 gives 696,
    /// while its 112 is a plain height.
    /// </summary>
    private static void Place(RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta) =>
        rt.Set(anchorMin, anchorMax, pivot, position, sizeDelta);

    /// <summary>
    /// Alternates tips and notches from straight up, counter-clockwise round the origin. With radii
    /// 40 and 18 and five points, the first is (0, 40) and the second, at 126 degrees, about
    /// (-10.6, 14.6).
    /// </summary>
    private static List<Vector2> StarPoints(float outer, float inner, int points)
    {
        var list = new List<Vector2>();
        for (int i = 0; i < points * 2; i++)
        {
            float angle = MathF.PI / 2 + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            list.Add(new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r));
        }
        return list;
    }

    /// <summary>Reports a click on a link of the text on its object.</summary>
    private sealed class LinkClicks : Component, IPointerClickHandler
    {
        public event Action<string>? Clicked;

        public void OnPointerClick(PointerEventData eventData)
        {
            var text = GameObject.GetComponent<TextLabel>();
            if (text == null) return;
            // A negative index means the click missed every link, so a click on ordinary words
            // raises nothing. A hit passes on the link's id, here rules, and the status line then
            // reads Link: rules.
            int link = text.FindIntersectingLink(eventData.Position);
            if (link >= 0) Clicked?.Invoke(text.Links[link].Id);
        }

        /// <summary>
        /// It only answers clicks and has no work to do each frame, so it opts out of the loop.
        /// </summary>
        protected override bool WantsLoop => false;
    }
}
