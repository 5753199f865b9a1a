/*
 * Builds a showcase screen in code and drives its buttons. Build creates the root, attaches the
 * gallery component, then lays out the sections from top to bottom at fixed offsets. The button
 * builders pass through Register, which wraps a game object in a Pressable and appends it to a
 * shared list; the builder then assigns the callbacks that change the look. A pointer event or the
 * timer in Update calls Press and Release on those entries, and Press reports the caption back to
 * the gallery for the footer. The timer walks the list in registration order, so the build order
 * is also the demo order.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using UIComponents;
using VModules.Buttons;
using VModules.ProceduralPolygons;
using VModules.UIGoodies;
using PolygonRounding = VModules.ProceduralPolygons.RoundingStyle;

namespace UIShowcases;

/// <summary>
/// Procedural polygons and the buttons built from them: rounded, round, shadowed, tiled, six-sided
/// and corner-coloured shapes on paper cards; gradient buttons of every colour style and a
/// two-coloured one that shrink while pressed; flat icon buttons that darken; and polygon buttons
/// whose pressed looks come from their colour, composition, rounding and size style feedbacks. When
/// nobody touches the screen the buttons press themselves one after another.
/// </summary>
public sealed class PolygonGallery : Component
{
    public const string SceneName = "PolygonGallery";
    /// <summary>
    /// Seconds on the demo clock. A button is pressed when the clock reaches 0.7 and released 0.4
    /// later, which leaves 0.3 of rest before the next press. The hold must stay shorter than the
    /// step, or the next button is pressed while the last is still down.
    /// </summary>
    private const float DemoStep = 0.7f, DemoHold = 0.4f;

    /// <summary>
    /// Ink doubles as the fallback stroke colour in Polygon and Look, so changing it recolours
    /// outlines across the screen as well as text and shadows.
    /// </summary>
    private static readonly Color s_ink = ScreenKit.Ink;
    private static readonly Color s_cream = ScreenKit.Cream;
    private static readonly Color s_paper = ScreenKit.Hex(0xF2DDAE);
    private static readonly Color s_paperShade = ScreenKit.Hex(0xD9B977);
    private static readonly Color s_gold = ScreenKit.Hex(0xFFCB3D);
    private static readonly Color s_goldShade = ScreenKit.Hex(0xE38B1C);
    private static readonly Color s_red = ScreenKit.Hex(0xE8473F);
    private static readonly Color s_redShade = ScreenKit.Hex(0xA82B35);
    private static readonly Color s_blue = ScreenKit.Hex(0x3F8FE6);
    private static readonly Color s_blueShade = ScreenKit.Hex(0x2A5BB0);
    private static readonly Color s_purple = ScreenKit.Hex(0xA25BDB);
    private static readonly Color s_grass = ScreenKit.Hex(0x7FCB4A);
    private static readonly Color s_grassShade = ScreenKit.Hex(0x4F9A34);
    private static readonly Color s_sand = ScreenKit.Hex(0xF3D58E);
    private static readonly Color s_wood = ScreenKit.Hex(0xB8733A);
    private static readonly Color s_woodShade = ScreenKit.Hex(0x8A4F26);

    /// <summary>
    /// Filled by Register during Build and indexed by m_demoIndex, so removing entries later could
    /// leave that index out of range.
    /// </summary>
    private readonly List<Pressable> m_pressables = new();
    private float m_demoTime;
    /// <summary>
    /// Index of the button the demo pressed last, or -1 when there is none. Update adds one before
    /// using it, so -1 leads to button 0.
    /// </summary>
    private int m_demoIndex = -1;
    /// <summary>
    /// Starts at the threshold of 3 that Update tests, so the demo clock runs from the first frame
    /// and the first press comes about 0.7 seconds later, without an initial wait.
    /// </summary>
    private float m_idle = 3;
    /// <summary>
    /// Stays null until BuildFooter runs; Announce checks for that.
    /// </summary>
    private TextLabel? m_pressedText;

    public IReadOnlyList<Pressable> Pressables => m_pressables;
    public List<ProceduralPolygon> Shapes { get; } = new();

    /// <summary>
    /// Registers the builder under the scene name. Nothing is built here; the objects are made when
    /// the delegate runs.
    /// </summary>
    public static void Define() => SceneManager.Define(SceneName, _ => Build());

    public static PolygonGallery Build()
    {
        var root = ScreenKit.Create();
        // The component must exist before the Build methods run, because they are instance methods
        // that fill its lists and store it in the Pressables.
        var gallery = root.GameObject.AddComponent<PolygonGallery>();
        Header(root);
        gallery.BuildShapes(root);
        gallery.BuildGradientButtons(root);
        gallery.BuildFlatButtons(root);
        gallery.BuildFeedbackButtons(root);
        gallery.BuildFooter(root);
        return gallery;
    }

    /// <summary>A button the gallery can press: what pressing and releasing it does.</summary>
    public sealed class Pressable : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
    {
        /// <summary>
        /// Assigned by the builders after Register returns. Both may be null, in which case a press
        /// still changes IsPressed and announces the caption.
        /// </summary>
        public Action? Pressed, Released;
        public bool IsPressed { get; private set; }
        public string Caption { get; internal set; } = "";
        internal PolygonGallery? Gallery;

        public void Press()
        {
            // Repeated presses are dropped, so Pressed and Released strictly alternate. The flag
            // is set before the callback, so a callback that calls Press again returns here.
            if (IsPressed) return;
            IsPressed = true;
            Pressed?.Invoke();
            Gallery?.Announce(Caption);
        }

        public void Release()
        {
            // Makes surplus releases harmless: pointer up after pointer exit, or the demo calling
            // Release on each frame once the hold time has passed.
            if (!IsPressed) return;
            IsPressed = false;
            Released?.Invoke();
        }

        /// <summary>
        /// Touched must come first. If the finger lands on the button the demo is holding, Touched
        /// releases it, and Press can then run; in the other order Press would return early and the
        /// release would undo the look under the finger.
        /// </summary>
        public void OnPointerDown(PointerEventData eventData) { Gallery?.Touched(); Press(); }
        public void OnPointerUp(PointerEventData eventData) => Release();
        /// <summary>
        /// Sliding off the button ends the press, so it does not stay down if the pointer is lifted
        /// elsewhere.
        /// </summary>
        public void OnPointerExit(PointerEventData eventData) => Release();

        protected override bool WantsLoop => false;
    }

    // ---- the self-pressing demo ----

    private void Touched()
    {
        // Restarts the three-second wait and hands the buttons to the user. The demo's own button
        // is released before its index is forgotten, since Update would no longer know which one
        // to let go. The next demo round begins again at the first button.
        m_idle = 0;
        if (m_demoIndex >= 0) m_pressables[m_demoIndex].Release();
        m_demoIndex = -1;
    }

    protected override void Update()
    {
        // Unscaled time keeps the demo running at its normal pace when the game's time scale is
        // slowed or zero.
        float dt = Time.UnscaledDeltaTime;
        m_idle += dt;
        // While the wait lasts, the demo clock is frozen rather than reset, so the first press
        // afterwards comes after whatever was left of the current step. The count check also
        // protects the modulo below from dividing by zero.
        if (m_idle < 3 || m_pressables.Count == 0) return;
        m_demoTime += dt;
        // True on each frame from 0.4 to 0.7, and Release ignores the repeats. With steady frames
        // the pattern is press at 0.7, release at 1.1, next press at 1.4.
        if (m_demoIndex >= 0 && m_demoTime >= DemoHold) m_pressables[m_demoIndex].Release();
        if (m_demoTime < DemoStep) return;
        m_demoTime = 0;
        // Wraps to the first button after the last: with 14 buttons, index 13 is followed by (13 +
        // 1) % 14 = 0.
        m_demoIndex = (m_demoIndex + 1) % m_pressables.Count;
        m_pressables[m_demoIndex].Press();
    }

    // ---- header and sections ----

    private static void Header(RectTransform root)
    {
        var plate = ScreenKit.Plate("Header", root.Transform);
        plate.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(-32, 80));
        var title = ScreenKit.Label("Title", plate.Transform, 40, TextAnchorUI.MiddleCenter, s_ink, bold: true);
        title.Text = "Polygons and button styles";
        title.RectTransform.Stretch(24, 6, 24, 4);
    }

    private static void Section(RectTransform root, string caption, float y)
    {
        var label = ScreenKit.Label(caption, root.Transform, 30, TextAnchorUI.MiddleLeft, s_cream, bold: true);
        label.Text = caption;
        // Anchored to the full top edge, so y is the distance down to the caption's top and the
        // width is the parent's width minus 64.
        label.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(-64, 40));
    }

    /// <summary>
    /// Anchors to the parent's top centre with a centred pivot: position is where the middle of the
    /// rectangle lands, with negative y going down. A height of 80 at y -680 therefore covers -640
    /// to -720.
    /// </summary>
    private static RectTransform Place(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var rt = UIObjects.Create(name, parent);
        rt.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), position, size);
        return rt;
    }

    // ---- polygons ----

    private static ProceduralPolygon Polygon(Transform parent, string name, Color body, float stroke, float rounding, Color? strokeColor = null)
    {
        // Fills the parent by default; callers that need another area set the rectangle again
        // afterwards. Later siblings draw over earlier ones, so the order of Polygon calls under
        // one parent is the layer order.
        var rt = UIObjects.Create(name, parent);
        rt.Stretch();
        var polygon = rt.GameObject.AddComponent<ProceduralPolygon>();
        polygon.SetBodySettings(BodySettings.Colored(body));
        // The stroke lies inside the edge, so outlined shapes keep their rectangle's size. A width
        // of zero or less means no stroke, and strokeColor is then ignored.
        polygon.SetStrokeSettings(stroke > 0 ? StrokeSettings.Colored(strokeColor ?? s_ink, stroke, OutlinePosition.Inside) : StrokeSettings.WithoutStroke);
        if (rounding > 0) SetRounding(polygon, rounding);
        return polygon;
    }

    private static void SetRounding(ProceduralPolygon polygon, float value, bool percent = false)
    {
        // Works on a copy of the list, because a corner is replaced as a whole with a changed copy
        // and the shape receives the result through SetCorners. Position and colour of the corners
        // are kept.
        var corners = new List<ShapeGenerator.Corner>(polygon.corners);
        for (int i = 0; i < corners.Count; i++) corners[i] = corners[i] with { value = value, isPercentValue = percent };
        polygon.SetCorners(corners);
    }

    private static ShadowSettings Shadow(float offset, float angle, float alpha) =>
        ShadowSettings.Custom(0, offset, angle, s_ink.WithAlpha(alpha), LineWidth.Custom(3, OutlinePosition.Center));

    private RectTransform Card(RectTransform root, int index, string caption)
    {
        // Lays the cards out three to a row. Index 4 gives column 1 and row 1, so x = -224 + 224 =
        // 0 and y = -262 - 212 = -474. The steps of 224 and 212 leave gaps of 16 around cards of
        // 208 by 196.
        var card = Place(root.Transform, "Card " + caption, new Vector2(-224 + index % 3 * 224, -262 - index / 3 * 212), new Vector2(208, 196));
        var paper = Polygon(card.Transform, "Paper", s_paper, 4, 22);
        paper.SetShadowSettings(Shadow(6, -90, 0.35f));
        var label = ScreenKit.Label("Caption", card.Transform, 24, TextAnchorUI.MiddleCenter, s_ink, bold: true);
        label.Text = caption;
        label.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(-20, 34));
        var stage = UIObjects.Create("Stage", card.Transform);
        // The bottom inset of 50 clears the caption, which takes up the space from 10 to 44 above
        // the card's lower edge. The returned stage is the area for the shape.
        stage.Stretch(28, 50, 28, 16);
        return stage;
    }

    private void BuildShapes(RectTransform root)
    {
        Section(root, "Shapes", -112);

        var rounded = Polygon(Card(root, 0, "Rounded").Transform, "Rounded", s_gold, 4, 0);
        var corners = new List<ShapeGenerator.Corner>(rounded.corners);
        // One radius per corner in list order, so opposite corners match: 34 on the first and
        // third, 6 on the second and fourth. The loop relies on a new polygon having at least four
        // corners.
        float[] radii = [34, 6, 34, 6];
        for (int i = 0; i < 4; i++) corners[i] = corners[i] with { value = radii[i] };
        rounded.SetCorners(corners);
        Shapes.Add(rounded);

        var roundStage = Card(root, 1, "Round");
        // Replaces the stage's normal insets. The area goes from 152 by 130 to 132 by 136, close
        // enough to square for full rounding to look like a circle.
        roundStage.Stretch(38, 50, 38, 10);
        var round = Polygon(roundStage.Transform, "Round", s_blue, 4, 0);
        SetRounding(round, 1, percent: true);
        Shapes.Add(round);

        var shadowed = Polygon(Card(root, 2, "Shadow").Transform, "Shadowed", s_red, 4, 18);
        shadowed.SetShadowSettings(Shadow(10, -60, 0.45f));
        Shapes.Add(shadowed);

        var tiledStage = Card(root, 3, "Tiled");
        // Three layers share this stage: a plain fill, a thick stroke textured with the wood
        // sprite, and a thin ink rim on top. The upper two have no body, so the fill shows through
        // the middle.
        Polygon(tiledStage.Transform, "Ground", s_sand, 0, 20);
        var frame = Polygon(tiledStage.Transform, "Planks", Color.White, 0, 20);
        frame.SetBodySettings(BodySettings.WithoutBody);
        frame.SetStrokeSettings(StrokeSettings.Custom(LineWidth.Custom(22, OutlinePosition.Inside), Color.White, LineWidth.Custom(1, OutlinePosition.Center),
            StrokeTilingSettings.Custom(new Vector2(9, 1), Vector2.Zero, false)));
        frame.SetSourceImage(SpriteLibrary.Get("Wood"));
        var rim = Polygon(tiledStage.Transform, "Rim", Color.White, 3, 20);
        rim.SetBodySettings(BodySettings.WithoutBody);
        Shapes.Add(frame);

        var hexagon = Polygon(Card(root, 4, "Six sides").Transform, "Hexagon", s_grass, 4, 0);
        hexagon.SetCorners(Ring(6, 10, 0));
        Shapes.Add(hexagon);

        // Corner colours and roundings come from styles, as the editor would set them.
        var pentagon = Polygon(Card(root, 5, "Corners").Transform, "Pentagon", Color.White, 4, 0);
        // Five corners here, five colours and a rounding style for five below. Change the three
        // together.
        pentagon.SetCorners(Ring(5, 0, 0));
        var colours = pentagon.GameObject.AddComponent<CornersStylizer>();
        colours.style = new CornersStyle { cornersColors = [s_gold, s_red, s_purple, s_blue, s_grass] };
        // The full name is needed because both imported polygon and button namespaces contain a
        // RoundingStylizer.
        pentagon.GameObject.AddComponent<VModules.ProceduralPolygons.RoundingStylizer>().style = PolygonRounding.All(5, false, 12);
        Shapes.Add(pentagon);
    }

    /// <summary>A regular polygon in the rectangle, listed clockwise from the top.</summary>
    private static List<ShapeGenerator.Corner> Ring(int count, float rounding, float turnDegrees)
    {
        var list = new List<ShapeGenerator.Corner>(count);
        for (int i = 0; i < count; i++)
        {
            // Starts at 90 degrees, the top, and subtracts to go clockwise; a positive turn
            // rotates the ring clockwise too. For six corners, index 1 gives 30 degrees and an
            // anchor of about (0.93, 0.75).
            float a = (90 - turnDegrees - i * 360f / count) * MathF.PI / 180;
            // Anchors are fractions of the rectangle, from 0 to 1, so the figure follows its size
            // and is stretched when the rectangle is not square.
            var anchor = new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a));
            list.Add(ShapeGenerator.Corner.Create(Vector2.Zero, anchor, rounding, false, Color.White));
        }
        return list;
    }

    // ---- gradient buttons ----

    private Pressable Register(GameObject button, string caption)
    {
        // Reuses a Pressable already on the object, so one button does not end up with two
        // handlers for the same pointer event.
        var p = button.GetComponent<Pressable>() ?? button.AddComponent<Pressable>();
        p.Gallery = this;
        p.Caption = caption;
        m_pressables.Add(p);
        return p;
    }

    /// <summary>The name of the button pressed last, on the plate at the bottom.</summary>
    public string LastPressed { get; private set; } = "";

    internal void Announce(string caption)
    {
        LastPressed = caption;
        // The caption goes into rich text, so any markup in it would be interpreted as well.
        if (m_pressedText != null) m_pressedText.Text = "Pressed: <b>" + caption + "</b>";
    }

    private void BuildFooter(RectTransform root)
    {
        var plate = ScreenKit.Plate("Footer", root.Transform);
        plate.RectTransform.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(-120, 84));
        m_pressedText = ScreenKit.Label("Pressed", plate.Transform, 32, TextAnchorUI.MiddleCenter, s_ink);
        m_pressedText.Text = "Press a button";
        m_pressedText.RectTransform.Stretch(20, 6, 20, 6);
    }

    private static (ButtonStylizer Stylizer, RectTransform Wrapper, ProceduralPolygon Body) GradientButton(RectTransform button, string caption, Color text)
    {
        var wrapper = UIObjects.Create("ScaleWrapper", button.Transform);
        var lower = Polygon(wrapper.Transform, "LowerSide", Color.White, 4, 20);
        // The lower side fills the whole wrapper, so it takes the pointer for the full button,
        // including the strip below the plate.
        lower.raycastTarget = true;
        var plate = Polygon(wrapper.Transform, "Plate", Color.White, 4, 20);
        // Raised by 10 at the bottom, which leaves a strip of the lower side visible as the
        // button's thickness.
        plate.RectTransform.Stretch(0, 10, 0, 0);
        var gradient = plate.GameObject.AddComponent<GradientEffect>();
        var flare = Polygon(wrapper.Transform, "UpperFlare", Color.White, 0, 3);
        flare.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(6, -10), new Vector2(-56, 6));
        var flareAngle = Polygon(wrapper.Transform, "UpperFlareAngle", Color.White, 0, 0);
        // The dot is centred 13 below the top, the same height as the middle of the flare bar (10
        // down, 6 high). On a 200-wide button it spans x 13 to 21 and the bar 34 to 178.
        flareAngle.RectTransform.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f, 0.5f), new Vector2(17, -13), new Vector2(8, 8));
        SetRounding(flareAngle, 1, percent: true);
        var label = ScreenKit.Label("Caption", wrapper.Transform, 30, TextAnchorUI.MiddleCenter, text, bold: true);
        label.Text = caption;
        label.RectTransform.Stretch(10, 14, 10, 4);

        var stylizer = button.GameObject.AddComponent<ButtonStylizer>();
        stylizer.Setup(null, wrapper, lower, gradient, flare, flareAngle);
        return (stylizer, wrapper, plate);
    }

    private void BuildGradientButtons(RectTransform root)
    {
        Section(root, "Gradient buttons", -592);
        (ButtonStyles.Style Style, string Caption, Color Text)[] buttons =
        [
            (ButtonStyles.Style.Yellow, "Play", s_ink), (ButtonStyles.Style.Blue, "Shop", s_cream), (ButtonStyles.Style.Green, "Build", s_cream),
            (ButtonStyles.Style.Red, "Fight", s_cream), (ButtonStyles.Style.Pink, "Magic", s_cream), (ButtonStyles.Style.Navy, "Map", s_cream),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            var rt = Place(root.Transform, "Gradient " + buttons[i].Caption, new Vector2(-224 + i % 3 * 224, -680 - i / 3 * 94), new Vector2(200, 80));
            var (stylizer, _, _) = GradientButton(rt, buttons[i].Caption, buttons[i].Text);
            stylizer.style = buttons[i].Style;
            var p = Register(rt.GameObject, buttons[i].Caption);
            // Copied to a local because the lambdas run after the loop has ended; reading
            // buttons[i] inside them would use the final i, which is past the end of the array.
            var style = buttons[i].Style;
            p.Pressed = () => PressGradient(stylizer, rt);
            // Assigning the style again brings back its colours, which the press replaced with
            // custom ones.
            p.Released = () => { stylizer.style = style; ReleaseGradient(stylizer, rt); };
        }

        // Two colours: a main part and a narrower part on the left.
        var twoSided = Place(root.Transform, "TwoSided", new Vector2(-150, -868), new Vector2(380, 80));
        var (twoStylizer, wrapper, body) = GradientButton(twoSided, "Upgrade", s_cream);
        twoStylizer.style = ButtonStyles.Style.Blue;
        // The left part lies inside the button's outline: the main plate's stroke draws the edge.
        var leftLower = Polygon(wrapper.Transform, "LeftLowerSide", Color.White, 0, 0);
        leftLower.RectTransform.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(120, -8));
        var left = Polygon(wrapper.Transform, "LeftSide", Color.White, 0, 0);
        // With a height of 80 this covers 14 to 76 from the bottom: 4 for the outline plus the
        // plate's 10 raise. The lower piece covers 4 to 76, so the same strip shows here as on the
        // main part.
        left.RectTransform.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(4, 5), new Vector2(120, -18));
        OuterRounding(leftLower);
        OuterRounding(left);
        var skew = Polygon(wrapper.Transform, "LeftSideSkew", Color.White, 0, 0);
        // Begins at x 123 while the left part ends at 124, so the two overlap by one unit. The
        // triangle's slanted edge runs from the lower left to the upper right.
        skew.RectTransform.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(123, 5), new Vector2(26, -18));
        skew.SetCorners([
            ShapeGenerator.Corner.Create(Vector2.Zero, new Vector2(0, 0), 0, false, Color.White),
            ShapeGenerator.Corner.Create(Vector2.Zero, new Vector2(0, 1), 0, false, Color.White),
            ShapeGenerator.Corner.Create(Vector2.Zero, new Vector2(1, 1), 0, false, Color.White),
        ]);
        // The caption stays above the left part and beside it; the left part carries an icon.
        var caption = wrapper.Transform.Find("Caption")!;
        caption.SetSiblingIndex(wrapper.Transform.ChildCount - 1);
        caption.GameObject.RectTransform().Stretch(140, 14, 10, 4);
        var icon = ScreenKit.Label("Icon", wrapper.Transform, 44, TextAnchorUI.MiddleCenter, s_ink);
        icon.Text = "<sprite name=Hammer>";
        icon.RectTransform.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), new Vector2(14, 5), new Vector2(100, -18));
        var two = twoSided.GameObject.AddComponent<TwoSidedCustomButton>();
        two.Setup(twoStylizer, body.RectTransform, left, skew, leftLower, 0.75f, 0.85f);
        two.SetColors(s_grass, s_gold);
        // Matches the 120 width of the two left pieces above; keep the values equal.
        two.secondaryWidth = 120;
        var pt = Register(twoSided.GameObject, "Upgrade");
        pt.Pressed = () => { two.SetColors(MultiplyValue(s_grass), MultiplyValue(s_gold)); twoSided.Transform.LocalScale = new Vector2(0.96f); };
        // Restores fixed values instead of undoing the press, so repeated presses cannot make
        // colours or scale drift.
        pt.Released = () => { two.SetColors(s_grass, s_gold); twoSided.Transform.LocalScale = Vector2.One; };
    }

    // A pressed gradient button sinks a little and darkens, and its content shrinks by the size style.
    private static void PressGradient(ButtonStylizer stylizer, RectTransform button)
    {
        // Dark shades are worked out from the current style's own palette, so the style must be
        // set before the first press. The flare keeps its colour.
        var v = stylizer.styles.GetVisual(stylizer.style);
        stylizer.SetCustomColors(Darker(v.lowerSideColor), Darker(v.bodyFirstGradientColor), Darker(v.bodySecondGradientColor), v.upperFlareColor);
        stylizer.size = ButtonStyles.Size.Middle;
        button.Transform.LocalScale = new Vector2(0.95f);
    }

    private static void ReleaseGradient(ButtonStylizer stylizer, RectTransform button)
    {
        stylizer.size = ButtonStyles.Size.Default;
        button.Transform.LocalScale = Vector2.One;
    }

    private static Color Darker(Color c) => ButtonStylizer.ApplyHsv(c, 0, 0, -0.12f);

    private static Color MultiplyValue(Color c) => TwoSidedCustomButton.MultiplyBrightness(c, 0.85f);

    // The left part joins the main part on its right: only its left corners are round.
    private static void OuterRounding(ProceduralPolygon polygon)
    {
        var corners = new List<ShapeGenerator.Corner>(polygon.corners);
        // The first two corners in the list are the left ones. Their radius of 20 equals the main
        // plate's rounding; keep both the same so the edges line up.
        for (int i = 0; i < 4; i++) corners[i] = corners[i] with { value = i < 2 ? 20 : 0 };
        polygon.SetCorners(corners);
    }

    // ---- flat buttons ----

    private void BuildFlatButtons(RectTransform root)
    {
        (ButtonStyles.FlatIcon Icon, ButtonStyles.FlatStyle Style, Color Back, Color Edge)[] buttons =
        [
            (ButtonStyles.FlatIcon.Cross, ButtonStyles.FlatStyle.Popup, s_paper, s_ink),
            (ButtonStyles.FlatIcon.Expand, ButtonStyles.FlatStyle.Workshop, s_wood, s_ink),
            (ButtonStyles.FlatIcon.Collapse, ButtonStyles.FlatStyle.Offer, s_redShade, s_ink),
        ];
        for (int i = 0; i < buttons.Length; i++)
        {
            // Shares the row at y -868 with the two-coloured button, which ends at x 40; the first
            // of these starts at 70.
            var rt = Place(root.Transform, "Flat " + buttons[i].Icon, new Vector2(110 + i * 95, -868), new Vector2(80, 80));
            var face = UIObjects.Create("Face", rt.Transform);
            face.Stretch();
            var back = Polygon(face.Transform, "Back", buttons[i].Back, 4, 18, buttons[i].Edge);
            back.SetShadowSettings(Shadow(5, -90, 0.35f));
            back.raycastTarget = true;
            var wrapper = UIObjects.Create("IconWrapper", face.Transform);
            wrapper.Stretch(20, 20, 20, 20);
            var stylizer = rt.GameObject.AddComponent<FlatButtonStylizer>();
            stylizer.Setup(null, wrapper, null, buttons[i].Icon, buttons[i].Style);
            var p = Register(rt.GameObject, buttons[i].Icon.ToString());
            // Scales the face, which holds both back and icon, while the root with the Pressable
            // keeps its own scale.
            p.Pressed = () => { stylizer.tint = new Color(0.7f, 0.7f, 0.7f); face.Transform.LocalScale = new Vector2(0.9f); };
            p.Released = () => { stylizer.ClearTint(); face.Transform.LocalScale = Vector2.One; };
        }
    }

    // ---- buttons with style feedbacks ----

    private static ProceduralPolygonStyle Look(Color body, Color? stroke = null, float strokeWidth = 0) => new()
    {
        bodyStyle = new BodyStyle { body = BodySettings.Colored(body) },
        strokeStyle = new StrokeStyle { stroke = strokeWidth > 0 ? StrokeSettings.Colored(stroke ?? s_ink, strokeWidth, OutlinePosition.Inside) : StrokeSettings.WithoutStroke },
        shadowStyle = new ShadowStyle { shadow = ShadowSettings.WithoutShadow },
        cornersStyle = new CornersStyle { cornersColors = [Color.White, Color.White, Color.White, Color.White] },
    };

    private void BuildFeedbackButtons(RectTransform root)
    {
        Section(root, "Style feedbacks", -950);
        // The style objects made here are shared by the four buttons, so editing one of them
        // affects each button that uses it. The buttons rest in the same look and differ in a
        // single press style.
        var rest = new ColorStyle
        {
            backgroundStyle = Look(s_ink), bottomStyle = Look(s_grassShade), topStyle = Look(s_grass), flareStyle = Look(s_cream),
        };
        var pressedColours = new ColorStyle
        {
            backgroundStyle = Look(s_ink), bottomStyle = Look(s_goldShade), topStyle = Look(s_gold), flareStyle = Look(s_cream),
        };
        var whole = new CompositionStyle();
        var sunk = new CompositionStyle { hasBottom = false, hasFlare = false };
        var square = Rounding(18);
        var pill = Rounding(1, percent: true);
        var normal = new SizeStyle();
        var small = new SizeStyle { bodySize = 0.9f, contentSize = 0.85f };

        string[] captions = ["Colour", "Parts", "Round", "Size"];
        for (int i = 0; i < 4; i++)
        {
            var rt = Place(root.Transform, "Feedback " + captions[i], new Vector2(-246 + i * 164, -1050), new Vector2(148, 96));
            var body = UIObjects.Create("Body", rt.Transform);
            var bodyScale = body.GameObject.AddComponent<RectScaler>();
            bodyScale.ApplyChanges();
            var background = Polygon(body.Transform, "Background", Color.White, 0, 0);
            background.raycastTarget = true;
            var bottom = Polygon(body.Transform, "Bottom", Color.White, 0, 0);
            // Bottom and top overlap, but the bottom piece starts 10 lower, and that strip is what
            // stays visible. The 4-unit margin lets the dark background act as an outline, so no
            // stroke is needed.
            bottom.RectTransform.Stretch(4, 4, 4, 12);
            var top = Polygon(body.Transform, "Top", Color.White, 0, 0);
            top.RectTransform.Stretch(4, 14, 4, 4);
            var flare = Polygon(body.Transform, "Flare", Color.White, 0, 0);
            flare.RectTransform.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(-40, 6));
            // A sibling of the body rather than its child, so the size style can scale the two
            // separately; nested, the caption would shrink by both factors.
            var content = UIObjects.Create("Content", rt.Transform);
            var contentScale = content.GameObject.AddComponent<RectScaler>();
            contentScale.ApplyChanges();
            var label = ScreenKit.Label("Caption", content.Transform, 26, TextAnchorUI.MiddleCenter, s_ink, bold: true);
            label.Text = captions[i];
            label.RectTransform.Stretch(8, 16, 8, 6);

            var colours = rt.GameObject.AddComponent<ColorStylizer>();
            // The three SetPolygons calls take the parts in the same order, top before bottom. The
            // parts have one type, so the compiler would not notice a swap.
            colours.SetPolygons(background, top, bottom, null, flare, null);
            colours.style = rest;
            var composition = rt.GameObject.AddComponent<CompositionStylizer>();
            composition.SetPolygons(background, top, bottom, null, flare, null);
            composition.style = whole;
            var rounding = rt.GameObject.AddComponent<VModules.Buttons.RoundingStylizer>();
            rounding.SetPolygons(background, top, bottom, null, flare, null);
            rounding.style = square;
            var sizes = rt.GameObject.AddComponent<SizeStylizer>();
            sizes.SetScalers(bodyScale, null, contentScale);
            sizes.style = normal;

            // Picks the one aspect this button changes on press, in the order of the captions:
            // index 2, "Round", switches from radius 18 to the pill.
            switch (i)
            {
                case 0: rt.GameObject.AddComponent<ColorStyleFeedback>().pressData = pressedColours; break;
                case 1: rt.GameObject.AddComponent<CompositionStyleFeedback>().pressData = sunk; break;
                case 2: rt.GameObject.AddComponent<RoundingStyleFeedback>().pressData = pill; break;
                default: rt.GameObject.AddComponent<SizeStyleFeedback>().pressData = small; break;
            }
            var button = rt.GameObject.AddComponent<VButtonUI>();
            // The gallery's own demo presses go through the same feedbacks as a finger.
            var p = Register(rt.GameObject, captions[i]);
            // The controller is read at press time, and a missing one makes the press do nothing
            // but announce.
            p.Pressed = () => button.feedbackController?.OnButtonPressed();
            p.Released = () => button.feedbackController?.OnButtonReleased();
        }
    }

    private static VModules.Buttons.RoundingStyle Rounding(float value, bool percent = false)
    {
        var each = PolygonRounding.All(4, percent, value);
        // The flare stays fully rounded in both styles, so switching between square and pill
        // leaves it unchanged.
        var flare = PolygonRounding.All(4, true, 1);
        return new VModules.Buttons.RoundingStyle { backgroundStyle = each, topStyle = each, bottomStyle = each, flareStyle = flare };
    }
}
