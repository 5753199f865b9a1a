/*
 * Builds a whole screen in code: Define registers Build under the scene name, and Build creates
 * the event system, a canvas laid out for 720 by 1280 units, and then the pieces one after
 * another. The component it returns sits on the canvas object and holds what the click handlers
 * share: the status label, the battle count and the briefing text. BuildBriefing has to run before
 * BuildButtons, which attaches the link handler only if the briefing exists. The static helpers
 * near the end create images, labels and buttons under a given parent, and Place or Stretch then
 * positions them.
 */
using System.Globalization;
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Shapes;

namespace Game.Desktop.Showcases;

/// <summary>
/// A game screen made of the UI canvas alone: a header with a star badge and a coin counter, a
/// briefing panel whose rich text holds inline sprites and a link, a list of weapons that scrolls
/// with inertia under the mouse (clipped by its viewport), a volume slider and a sound toggle, and
/// two buttons that light up under the pointer and darken when pressed.
/// </summary>
public sealed class UiShowcase : Component
{
    public const string SceneName = "UiShowcase";

    private static readonly Color s_ink = new(0.96f, 0.94f, 0.88f);
    private static readonly Color s_muted = new(0.72f, 0.74f, 0.86f);
    /// <summary>
    /// The alpha of 0.94 lets a little of the background gradient show through the panels.
    /// </summary>
    private static readonly Color s_panel = new(0.13f, 0.15f, 0.3f, 0.94f);
    private static readonly Color s_row = new(0.19f, 0.22f, 0.42f);
    private static readonly Color s_gold = new(1f, 0.8f, 0.25f);

    /// <summary>
    /// Null until BuildButtons creates the label. The click handlers read this field when they run,
    /// not when they are attached, so they rely on it being set by then.
    /// </summary>
    private TextLabel? m_status;
    /// <summary>
    /// Goes up by one per click on the battle button and is shown in the status line; it starts at
    /// zero with each new component.
    /// </summary>
    private int m_battles;

    /// <summary>
    /// This property and the three below are null until their build method has run, so a caller
    /// should take the component from Build, which fills them all before it returns.
    /// </summary>
    public ScrollRect? List { get; private set; }
    public Slider? Volume { get; private set; }
    public Button? Battle { get; private set; }
    public TextLabel? Briefing { get; private set; }

    public static void Define() => SceneManager.Define(SceneName, _ => Build());

    /// <summary>
    /// The component is added to the canvas object before the pieces are built, because the build
    /// methods are instance methods that store their results in it.
    /// </summary>
    public static UiShowcase Build()
    {
        // The names have to match the sprite tags in the texts below, such as "sprite name=Coin"
        // in the coin counter and the upgrade captions. Renaming one means changing both places.
        InlineSprites.Register("Life", UiArt.Heart);
        InlineSprites.Register("Coin", UiArt.Coin);
        new GameObject("EventSystem").AddComponent<EventSystem>();

        var canvasObject = new GameObject("Canvas") { Layer = 5 };
        canvasObject.AddComponent<Canvas>();
        // Positions and sizes in the build methods are chosen for this resolution. From the top:
        // the header takes 0 to 120, the briefing 144 to 344 and the weapons 368 to 916. The
        // settings panel, measured from the bottom, starts at 1280 - 190 - 150 = 940, which keeps
        // the same gap of 24.
        canvasObject.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(720, 1280);
        var root = canvasObject.RectTransform();
        var showcase = canvasObject.AddComponent<UiShowcase>();

        var background = Box("Background", root, new Color(1, 1, 1));
        background.RectTransform.Stretch();
        var gradient = background.GameObject.AddComponent<GradientEffect>();
        gradient.From = new Color(0.07f, 0.08f, 0.17f);
        gradient.To = new Color(0.2f, 0.15f, 0.34f);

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
        var bar = Box("Header", root, new Color(0.1f, 0.11f, 0.24f, 0.96f));
        Place(bar.RectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 120));

        var star = UIObjects.Create("Star", bar.Transform);
        Place(star, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(70, 0), new Vector2(80, 80));
        var storage = star.GameObject.AddComponent<ShapeStorage>();
        // The outer radius of 40 makes the star fit the 80 by 80 object and the rect from -40 to
        // 40 set on the shape below; change the three together.
        storage.localShape = Shape.CreateFromVertices(StarPoints(40, 18, 5), true);
        var shape = star.GameObject.AddComponent<ShapeUI>();
        shape.storage = storage;
        shape.antialiasingWidth = 1.5f;
        shape.rect = new Rect(-40, -40, 80, 80);
        shape.color = s_gold;
        // Called once storage, antialiasing, rect and colour are all set, so the update works from
        // the finished values.
        shape.ShapeUpdated();
        shape.GameObject.AddComponent<GradientEffect>().From = new Color(1f, 0.62f, 0.2f);

        var title = Label("Title", bar.Transform, "ARMORY", 50, TextAnchorUI.MiddleLeft, s_ink);
        // Replaces the plain text passed to Label just above, so this is the string to edit when
        // the title changes.
        title.Text = "<b>ARMORY</b>";
        Place(title.RectTransform, new Vector2(0, 0), new Vector2(0.6f, 1), new Vector2(0, 0.5f), new Vector2(125, 0), new Vector2(-125, 0));

        var plate = Sliced("Coins", bar.Transform, new Color(0.05f, 0.06f, 0.14f, 0.9f));
        Place(plate.RectTransform, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(210, 64));
        var coins = Label("Amount", plate.Transform, "<sprite name=Coin> 1,250", 34, TextAnchorUI.MiddleCenter, s_gold);
        coins.RectTransform.Stretch(8, 0, 8, 0);
    }

    private void BuildBriefing(RectTransform root)
    {
        var panel = Sliced("Briefing", root, s_panel);
        Place(panel.RectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -144), new Vector2(-48, 200));
        // The link's id, "rules", is what LinkClicks reports, so a click on it puts "Link: rules"
        // in the status line.
        var text = Label("Text", panel.Transform,
            "<size=38><b>Defend the keep!</b></size>\n" +
            "Every <sprite name=Life> is one life: lose them all and your castle falls. " +
            "<color=#FFD54A><b>Win 3 battles</b></color> in a row to open a <color=#7CE38B><b>chest</b></color>. " +
            "<link=rules><color=#7FD4FF>Battle rules</color></link>\n" +
            "<size=26><color=#AEB4D8>Lives left</color>  <sprite name=Life> <sprite name=Life> <sprite name=Life></size>",
            28, TextAnchorUI.UpperLeft, s_ink);
        // Label has turned pointer hits off for this text; BuildButtons turns them on again so
        // that the link can be clicked.
        text.RectTransform.Stretch(28, 22, 28, 22);
        text.LineSpacing = 1.15f;
        Briefing = text;
    }

    private void BuildList(RectTransform root)
    {
        var frame = Sliced("Weapons", root, s_panel);
        Place(frame.RectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -368), new Vector2(-48, 548));

        var caption = Label("Caption", frame.Transform, "WEAPONS", 26, TextAnchorUI.MiddleLeft, s_muted);
        Place(caption.RectTransform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(-56, 44));

        var viewport = UIObjects.Create("Viewport", frame.Transform);
        // The inset of 60 keeps the rows clear of the caption, which ends 10 + 44 = 54 units below
        // the top of the frame.
        viewport.Stretch(16, 16, 16, 60);
        viewport.GameObject.AddComponent<RectMask2D>();
        // The viewport takes drags between rows too.
        var catcher = viewport.GameObject.AddComponent<Image>();
        catcher.Color = Color.Clear;

        var content = UIObjects.Create("Content", viewport.Transform);
        // Anchors and pivot sit at the top edge, so the content hangs from there and grows
        // downwards. Its height starts at zero and comes from the size fitter below.
        Place(content, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 10;
        column.ChildControlWidth = true;
        // The column sets each row's height from its LayoutElement, and with forced expansion off
        // the rows keep 92 units. Twenty rows and nineteen gaps of 10 make 1840 + 190 = 2030
        // units, far more than the viewport shows, so the list has something to scroll.
        column.ChildControlHeight = true;
        column.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;

        string[] names = ["Cannon", "Mortar", "Ballista", "Catapult", "Fire bow", "Laser", "Tesla coil", "Rocket pod", "Trebuchet", "Frost gun",
            "Bomb drop", "Crossbow", "Flamethrower", "Sling", "Harpoon", "Shock wave", "Meteor", "Thunder", "Boulder", "Storm"];
        var colors = new[] { new Color(0.95f, 0.45f, 0.35f), new Color(0.45f, 0.75f, 0.95f), new Color(0.55f, 0.9f, 0.5f), new Color(0.9f, 0.7f, 0.35f), new Color(0.75f, 0.55f, 0.95f) };
        // Levels start at 1 while the index starts at 0. The five accents repeat, so "Laser" at
        // index 5 gets the same colour as "Cannon" at index 0.
        for (int i = 0; i < names.Length; i++)
            Row(content, names[i], i + 1, colors[i % colors.Length], i);

        // The scroll component sits on the frame and is told which child clips and which child
        // moves.
        var scroll = frame.GameObject.AddComponent<ScrollRect>();
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = false;
        List = scroll;
        // A fling when the screen opens shows the list moving on its own inertia.
        scroll.Velocity = new Vector2(0, 1500);
    }

    /// <summary>
    /// The name must hold at least one character, since its first letter is cut out for the badge
    /// and an empty string would throw there. The row gets no position here: the column in
    /// BuildList places it.
    /// </summary>
    private void Row(RectTransform content, string name, int level, Color accent, int index)
    {
        var row = Sliced("Row " + name, content.Transform, s_row);
        var element = row.GameObject.AddComponent<LayoutElement>();
        element.PreferredHeight = 92;
        element.MinHeight = 92;

        var badge = Image("Icon", row.Transform, UiArt.Circle, accent);
        Place(badge.RectTransform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(18, 0), new Vector2(60, 60));
        var initial = Label("Letter", badge.Transform, name[..1], 30, TextAnchorUI.MiddleCenter, new Color(0.1f, 0.1f, 0.2f));
        initial.Text = "<b>" + name[..1] + "</b>";
        initial.RectTransform.Stretch();

        var title = Label("Name", row.Transform, name, 30, TextAnchorUI.MiddleLeft, s_ink);
        Place(title.RectTransform, new Vector2(0, 0.5f), new Vector2(1, 1), new Vector2(0, 0.5f), new Vector2(96, 0), new Vector2(-260, 0));
        // Damage is 40 plus 7 per level: level 1 shows 47 and level 20 shows 180.
        var stats = Label("Level", row.Transform, string.Create(CultureInfo.InvariantCulture, $"Level {level}  ·  damage {40 + level * 7}"), 22, TextAnchorUI.MiddleLeft, s_muted);
        Place(stats.RectTransform, new Vector2(0, 0), new Vector2(1, 0.5f), new Vector2(0, 0.5f), new Vector2(96, 4), new Vector2(-260, 0));

        // Every fourth row, at index 3, 7, 11 and so on, reads "MAX" and is disabled below by the
        // same test; keep the two in step. Other rows show a price of 50 coins per level, so level
        // 3 costs 150.
        var upgrade = MakeButton("Upgrade", row.Transform, index % 4 == 3 ? "MAX" : "<sprite name=Coin> " + (level * 50).ToString(CultureInfo.InvariantCulture), 24,
            new Color(0.3f, 0.55f, 0.95f));
        Place(upgrade.GetComponent<RectTransform>()!, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(150, 60));
        var button = upgrade.GetComponent<Button>()!;
        if (index % 4 == 3) button.Interactable = false;
    }

    private void BuildSettings(RectTransform root)
    {
        var panel = Sliced("Settings", root, s_panel);
        Place(panel.RectTransform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 190), new Vector2(-48, 150));

        // The panel is split in two halves of 75 units: the volume controls are centred at 0.75 of
        // its height, the sound toggle at 0.25.
        var music = Label("MusicLabel", panel.Transform, "Music", 28, TextAnchorUI.MiddleLeft, s_ink);
        Place(music.RectTransform, new Vector2(0, 0.5f), new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(160, 0));

        var track = Sliced("Track", panel.Transform, new Color(0.06f, 0.07f, 0.16f));
        Place(track.RectTransform, new Vector2(0, 0.75f), new Vector2(1, 0.75f), new Vector2(0, 0.5f), new Vector2(190, 0), new Vector2(-240, 22));
        track.PixelsPerUnitMultiplier = 2.4f;
        var fillArea = UIObjects.Create("Fill Area", track.Transform);
        fillArea.Stretch();
        var fill = Sliced("Fill", fillArea.Transform, new Color(0.45f, 0.85f, 0.5f));
        fill.PixelsPerUnitMultiplier = 2.4f;
        fill.RectTransform.Set(Vector2.Zero, new Vector2(0.5f, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        var handleArea = UIObjects.Create("Handle Area", track.Transform);
        handleArea.Stretch();
        var handle = Image("Handle", handleArea.Transform, UiArt.Circle, new Color(0.98f, 0.97f, 0.92f));
        // The anchors span the track's height of 22 and the size adds another 22, so the handle is
        // 44 by 44 and the circle stays round.
        handle.RectTransform.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44, 22));
        var slider = track.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.TargetGraphic = handle;
        // Set before the listener below is attached, so this change does not reach the label; its
        // starting text "65%" is written by hand and has to match.
        slider.Value = 0.65f;
        var percent = Label("Percent", panel.Transform, "65%", 26, TextAnchorUI.MiddleRight, s_muted);
        Place(percent.RectTransform, new Vector2(1, 0.5f), new Vector2(1, 1), new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(80, 0));
        // Turns the fraction into whole percent. Halves round to the even number, so 0.125 gives
        // 12.5 and shows as "12%".
        slider.OnValueChanged.AddListener(v => percent.Text = string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(v * 100)}%"));
        Volume = slider;

        var sfx = Label("SfxLabel", panel.Transform, "Sound effects", 28, TextAnchorUI.MiddleLeft, s_ink);
        Place(sfx.RectTransform, new Vector2(0, 0), new Vector2(0.7f, 0.5f), new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(-28, 0));
        var box = Sliced("Toggle", panel.Transform, new Color(0.06f, 0.07f, 0.16f));
        Place(box.RectTransform, new Vector2(1, 0.25f), new Vector2(1, 0.25f), new Vector2(1, 0.5f), new Vector2(-28, 0), new Vector2(52, 52));
        var check = Image("Check", box.Transform, UiArt.Circle, new Color(0.45f, 0.85f, 0.5f));
        check.RectTransform.Stretch(10, 10, 10, 10);
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.Graphic = check;
        toggle.IsOn = true;
    }

    private void BuildButtons(RectTransform root)
    {
        var shop = MakeButton("Shop", root.Transform, "<b>SHOP</b>", 36, new Color(0.32f, 0.5f, 0.95f));
        Place(shop.GetComponent<RectTransform>()!, new Vector2(0, 0), new Vector2(0, 0), new Vector2(0, 0), new Vector2(24, 40), new Vector2(250, 120));

        var battle = MakeButton("Battle", root.Transform, "<b>BATTLE!</b>", 46, new Color(0.3f, 0.78f, 0.38f));
        Place(battle.GetComponent<RectTransform>()!, new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-24, 40), new Vector2(394, 120));
        var gradient = battle.AddComponent<GradientEffect>();
        gradient.From = new Color(0.75f, 0.85f, 0.75f);
        Battle = battle.GetComponent<Button>();

        m_status = Label("Status", root.Transform, "Tap BATTLE! to fight", 22, TextAnchorUI.MiddleCenter, s_muted);
        Place(m_status.RectTransform, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(0, 30));
        Battle!.OnClick.AddListener(() =>
        {
            m_battles++;
            m_status!.Text = string.Create(CultureInfo.InvariantCulture, $"Battles started: {m_battles}");
        });
        shop.GetComponent<Button>()!.OnClick.AddListener(() => m_status!.Text = "The shop opens soon");
        // Holds when BuildBriefing ran first; otherwise the link handler is simply left out.
        if (Briefing != null)
        {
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

    private static Image Sliced(string name, Transform parent, Color color)
    {
        var rt = UIObjects.Create(name, parent);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = UiArt.Panel;
        // The full name is needed because this class has a method called Image, which a plain
        // Image in this expression would mean instead of the type.
        image.Type = Engine.UI.Image.ImageType.Sliced;
        image.Color = color;
        return image;
    }

    private static Image Sliced(string name, RectTransform parent, Color color) => Sliced(name, parent.Transform, color);

    private static Image Image(string name, Transform parent, Sprite sprite, Color color)
    {
        var rt = UIObjects.Create(name, parent);
        var image = rt.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Pointer hits are turned off so that a caption does not take the click meant for the button
    /// or row behind it. A label that should react has to turn them on itself, as the briefing
    /// does.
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
    /// Returns the object that carries the background image, the Button and the RectTransform,
    /// which is why callers can fetch the last two without a null check. The caller still has to
    /// place it.
    /// </summary>
    private static GameObject MakeButton(string name, Transform parent, string caption, float size, Color color)
    {
        var background = Sliced(name, parent, color);
        var button = background.GameObject.AddComponent<Button>();
        button.TargetGraphic = background;
        var colors = ColorBlock.Default;
        // A value above 1 brightens the button under the pointer, and the values below 1 darken it
        // when pressed or disabled.
        colors.HighlightedColor = new Color(1.15f, 1.15f, 1.15f);
        colors.PressedColor = new Color(0.7f, 0.7f, 0.75f);
        colors.DisabledColor = new Color(0.55f, 0.55f, 0.6f, 0.7f);
        button.Colors = colors;
        var label = Label("Caption", background.Transform, caption, size, TextAnchorUI.MiddleCenter, Color.White);
        label.RectTransform.Stretch(8, 4, 8, 4);
        // With wrapping off, a caption that is too wide shrinks instead of breaking into lines,
        // down to 60% of the given size: 27.6 for a size of 46.
        label.EnableAutoSizing = true;
        label.FontSizeMin = size * 0.6f;
        label.FontSizeMax = size;
        label.EnableWordWrapping = false;
        return background.GameObject;
    }

    /// <summary>
    /// Where the two anchors meet on an axis, sizeDelta is the size itself; where they span the
    /// parent, it is added to the span. A width of -48 across the 720 unit root gives 672, or 24
    /// free on each side when centred.
    /// </summary>
    private static void Place(RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta) =>
        rt.Set(anchorMin, anchorMax, pivot, position, sizeDelta);

    /// <summary>
    /// Returns two vertices per point, alternating between the outer and inner radius,
    /// counter-clockwise with y up. Zero points give an empty list.
    /// </summary>
    private static List<Vector2> StarPoints(float outer, float inner, int points)
    {
        var list = new List<Vector2>();
        for (int i = 0; i < points * 2; i++)
        {
            // Starts straight up and turns by half a point each step, 36 degrees for five points.
            // With radii 40 and 18 the first vertex is (0, 40) and the second, at 126 degrees,
            // about (-10.6, 14.6).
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

        /// <summary>
        /// Looks up the text at each click, and does nothing if the object has none or the pointer
        /// hit no link, which a negative index signals.
        /// </summary>
        public void OnPointerClick(PointerEventData eventData)
        {
            var text = GameObject.GetComponent<TextLabel>();
            if (text == null) return;
            int link = text.FindIntersectingLink(eventData.Position);
            if (link >= 0) Clicked?.Invoke(text.Links[link].Id);
        }

        /// <summary>
        /// The component only answers pointer clicks and has no work to do per frame.
        /// </summary>
        protected override bool WantsLoop => false;
    }
}
