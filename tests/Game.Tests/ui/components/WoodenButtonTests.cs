/*
 * Tests the wooden button from its style data up to the finished control. The first tests build
 * `WoodenButtonSettings` by hand and check style lookup and size arithmetic; the rest load the
 * shipped settings and build a whole button through `WoodenButtonTemplate`. On that button they
 * check the size and fill stylizers, the interactable and available flags, taps, the badge and the
 * style swapper. Layout and animated changes need a frame or more of the game loop before they can
 * be read. The last test blends the colours over the caption and measures its contrast.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using UIComponents;
using VModules.Buttons;

namespace Game.Tests.UI.Components;

public sealed class WoodenButtonTests : IDisposable
{
    private readonly GameLoop m_loop = new();

    /// <summary>
    /// `VButtonUI` keeps static state that outlives a test, so it is reset both before and after
    /// each one.
    /// </summary>
    public WoodenButtonTests() => VButtonUI.ResetStatics();

    public void Dispose()
    {
        VButtonUI.ResetStatics();
        m_loop.Dispose();
    }

    /// <summary>
    /// Builds a style whose base height is one cell without paddings. The two flex flags say which
    /// parts of a button's extra width the style accepts; no flags are set for height, so extra
    /// height is ignored.
    /// </summary>
    private static WoodenButtonSizeStyle Size(WoodenButtonSizeKey key, int cells, int paddings, bool flexCells = false, bool flexPaddings = false) => new()
    {
        m_key = key,
        m_baseWidth = new WoodenButtonRelativeSize(cells, paddings),
        m_baseHeight = new WoodenButtonRelativeSize(1, 0),
        m_flexibleWidth = new WoodenButtonSizeStyle.RelativeSizeFlags(flexCells, flexPaddings),
        m_touchAreaPadding = new Vector2(6, 8),
        m_contentAreaPadding = new Vector2(10, 12),
        m_maxFontSize = 40,
    };

    private static WoodenButtonFillStyle Fill(WoodenButtonFillKey key, bool hasFill, Color color) => new() { m_key = key, m_hasFill = hasFill, m_fillColor = color };

    /// <summary>
    /// With cells of 60 and paddings of 20 the base is 2 * 60 + 20 = 140. The extra cell adds 60
    /// and the two extra paddings add 40, each only if accepted: 200, 240, 140 and 180.
    /// </summary>
    [Theory]
    // Base 2 cells + 1 padding; the button asks for 1 more cell and 2 more paddings.
    [InlineData(true, false, 200)]
    [InlineData(true, true, 240)]
    [InlineData(false, false, 140)]
    [InlineData(false, true, 180)]
    public void A_style_counts_only_the_extra_cells_and_paddings_it_accepts(bool cells, bool paddings, float width)
    {
        var style = Size(WoodenButtonSizeKey.Medium, 2, 1, cells, paddings);
        // Creating the settings gives the style its cell and padding sizes; the result is not
        // needed, but without this call the calculation below would throw.
        WoodenButtonSettings.Create(60, 20, [], [style]);
        // The request for three more cells and paddings of height changes nothing: the height
        // stays at one cell, 60.
        var size = style.CalculateAbsoluteSize(new WoodenButtonRelativeSize(1, 2), new WoodenButtonRelativeSize(3, 3));
        Assert.Equal(new Vector2(width, 60), size);
    }

    [Fact]
    public void The_settings_find_styles_by_key_with_the_later_of_two_winning_and_none_for_a_missing_key()
    {
        var first = Size(WoodenButtonSizeKey.Big, 4, 0);
        var second = Size(WoodenButtonSizeKey.Big, 5, 0);
        // The alpha of 0.2 is there to be overridden: the style reports the colour as opaque.
        var red = Fill(WoodenButtonFillKey.Red, true, new Color(1, 0, 0, 0.2f));
        var none = Fill(WoodenButtonFillKey.Regular, false, Color.White);
        var settings = WoodenButtonSettings.Create(60, 20, [red, none], [first, second]);
        Assert.Same(second, settings.GetStyle(WoodenButtonSizeKey.Big));
        Assert.Null(settings.GetStyle(WoodenButtonSizeKey.Medium));
        Assert.Same(red, settings.GetStyle(WoodenButtonFillKey.Red));
        // A painted fill is opaque, no fill is fully transparent.
        Assert.Equal(1, red.fillColor.a);
        Assert.Equal(Color.Clear, none.fillColor);
        // A style that belongs to no settings has no cell size to multiply by, so it throws
        // instead of returning a zero size.
        Assert.Throws<InvalidOperationException>(() => new WoodenButtonSizeStyle().CalculateAbsoluteSize(default, default));
    }

    [Fact]
    public void The_shipped_settings_have_a_fill_and_a_size_for_every_key_but_undefined()
    {
        var settings = WoodenButtonSettings.Load();
        Assert.NotNull(settings);
        Assert.True(settings.baseCellSize > 0 && settings.basePaddingSize > 0);
        // Walks the enum itself, so a key added later without a style in the shipped settings
        // fails here.
        foreach (var key in Enum.GetValues<WoodenButtonFillKey>().Where(k => k != WoodenButtonFillKey.Undefined))
            Assert.Equal(key, settings.GetStyle(key)!.key);
        foreach (var key in Enum.GetValues<WoodenButtonSizeKey>().Where(k => k != WoodenButtonSizeKey.Undefined))
        {
            var style = settings.GetStyle(key)!;
            var size = style.CalculateAbsoluteSize(default, default);
            // Large enough for a thumb and for the wood's corners; small enough for a portrait screen.
            Assert.InRange(size.X, 64, 360);
            Assert.InRange(size.Y, 64, 120);
            Assert.True(style.maxFontSize > 0);
        }
    }

    /// <summary>
    /// Builds a complete button under a parent of its own from the shipped settings, so tests read
    /// expected values from `button.settings` rather than writing them out.
    /// </summary>
    private static WoodenButton Make(WoodenButtonSizeKey size = WoodenButtonSizeKey.Medium, WoodenButtonFillKey fill = WoodenButtonFillKey.Blue)
    {
        var settings = WoodenButtonSettings.Load()!;
        var parent = UIObjects.Create("parent", null);
        return WoodenButtonTemplate.Create(parent.Transform, settings, size, fill, "Claim");
    }

    [Fact]
    public void The_size_stylizer_lays_out_body_touch_area_and_content_and_reports_the_size_to_layouts()
    {
        var button = Make(WoodenButtonSizeKey.Big);
        var style = button.settings!.GetStyle(WoodenButtonSizeKey.Big)!;
        var stylizer = button.sizeStylizer!;
        var expected = style.CalculateAbsoluteSize(default, default);
        // The rects are read after a frame, when the layout has been applied.
        m_loop.RunFrames(1);

        Assert.Equal(expected, stylizer.bodyRect!.Rect.Size);
        Assert.Equal(expected, button.GameObject.RectTransform().Rect.Size);
        // Padding counts on both sides, hence the factor of two: the touch area reaches beyond the
        // body and the content stays inside it.
        Assert.Equal(expected + 2 * style.touchAreaPadding, stylizer.touchAreaRect!.Rect.Size);
        Assert.Equal(expected - 2 * style.contentAreaPadding, button.content!.Rect.Size);
        Assert.Equal(style.maxFontSize, stylizer.textSizeLimiter!.preferredMaxFontSize);
        var rt = button.GameObject.RectTransform();
        Assert.Equal(expected.X, LayoutUtility.GetPreferredWidth(rt));
        Assert.Equal(expected.Y, LayoutUtility.GetMinHeight(rt));
        // Zero flexible width keeps a layout group from stretching the button past its preferred
        // width.
        Assert.Equal(0, LayoutUtility.GetFlexibleWidth(rt));

        // One extra cell widens the button by exactly one base cell, without waiting for a frame.
        // This holds only while the shipped Big style accepts extra cells.
        stylizer.flexibleWidth = new WoodenButtonRelativeSize(1, 0);
        Assert.Equal(expected.X + button.settings.baseCellSize, stylizer.absoluteSize.X);
        Assert.Equal(WoodenButtonSizeKey.Big, button.sizeKey);
    }

    [Fact]
    public void The_fill_stylizer_paints_only_fills_that_have_a_colour()
    {
        var button = Make(fill: WoodenButtonFillKey.Green);
        var paint = button.fillStylizer!.fill!;
        Assert.True(paint.Enabled);
        Assert.Equal(button.settings!.GetStyle(WoodenButtonFillKey.Green)!.fillColor, paint.Color);

        button.fillKey = WoodenButtonFillKey.Regular;
        // A fill without colour switches the graphic off instead of drawing it transparent.
        Assert.False(paint.Enabled);
        Assert.Equal(WoodenButtonFillKey.Regular, button.fillKey);
    }

    [Fact]
    public void A_caption_is_dark_on_a_light_fill_and_light_on_wood_or_a_dark_fill_whenever_the_fill_changes()
    {
        var button = Make(fill: WoodenButtonFillKey.Regular);
        var caption = button.fillStylizer!.caption!;
        // The caption's colour on bare wood, kept to check that it comes back on the red fill.
        var light = caption.Color;

        // Popups switch their buttons' fills after the buttons are made.
        button.fillKey = WoodenButtonFillKey.Yellow;
        Assert.NotEqual(light, caption.Color);
        // Being different is not enough: the red channel must be in the dark half.
        Assert.True(caption.Color.r < 0.5f);

        button.fillKey = WoodenButtonFillKey.Red;
        Assert.Equal(light, caption.Color);
    }

    /// <summary>
    /// The lock shows only on a button that is interactable but not available. A button that is not
    /// interactable shows the veil instead, whatever its availability, and touches follow
    /// `interactable` alone.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, false, true)]
    [InlineData(true, false, true, false, true)]
    [InlineData(false, true, false, true, false)]
    [InlineData(false, false, false, true, false)]
    public void The_flags_switch_the_markers_and_the_touches(bool interactable, bool available, bool lockShown, bool veilShown, bool touches)
    {
        var button = Make();
        // Both flags change, so both refreshes run whatever the row.
        button.interactable = !interactable;
        button.available = !available;
        button.interactable = interactable;
        button.available = available;
        var technical = button.technicalSettings;
        Assert.Equal(lockShown, technical.notAvailableElements[0].ActiveSelf);
        Assert.Equal(veilShown, technical.notInteractableElements[0].ActiveSelf);
        Assert.Equal(touches, technical.vButton!.Enabled);
    }

    [Fact]
    public void Setting_a_flag_to_its_value_leaves_markers_that_other_code_changed()
    {
        var button = Make();
        var veil = button.technicalSettings.notInteractableElements[0];
        // Switched on behind the button's back; a refresh for an interactable button would switch
        // it off again.
        veil.SetActive(true);
        // The button is already interactable, so the setter has nothing to change and must not
        // refresh the markers.
        button.interactable = true;
        Assert.True(veil.ActiveSelf);
    }

    [Fact]
    public void A_tap_clicks_an_unavailable_button_but_not_a_non_interactable_one()
    {
        var button = Make();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        m_loop.RunFrames(1);
        var vButton = button.technicalSettings.vButton!;
        var pointer = new PointerEventData(null);

        // An unavailable button still has to report the tap, so that the game can respond to it.
        button.available = false;
        vButton.OnPointerDown(pointer);
        vButton.OnPointerUp(pointer);
        Assert.Equal(1, clicks);

        button.interactable = false;
        vButton.OnPointerDown(pointer);
        vButton.OnPointerUp(pointer);
        // The count is still the one from the first tap, so the second added nothing.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_badge_shows_exactly_one_look_and_a_number_badge_needs_a_number()
    {
        var badge = Make().badge!;
        m_loop.RunFrames(1);
        // Joins the names of the active looks, so two shown together would read "Attention,Dot"
        // and none would read as empty; either fails the comparison.
        string Look() => string.Join(",", new[] { badge.attentionElement!, badge.dotElement!, badge.valueElement! }.Where(g => g.ActiveSelf).Select(g => g.Name));
        Assert.Equal("Attention", Look());

        // Giving a number also switches the type to `Value`.
        badge.value = 3;
        Assert.Equal(WoodenButtonBadge.Type.Value, badge.type);
        Assert.Equal("Value", Look());
        Assert.Equal("3", badge.valueText!.Text);

        badge.type = WoodenButtonBadge.Type.Dot;
        Assert.Equal("Dot", Look());

        // Clearing the number returns the badge to `Attention` even though its type was `Dot`.
        badge.value = null;
        Assert.Equal("Attention", Look());
        // With no number to show, the request for `Value` ends as `Attention`.
        badge.type = WoodenButtonBadge.Type.Value;
        Assert.Equal(WoodenButtonBadge.Type.Attention, badge.type);
        Assert.Equal("Attention", Look());
    }

    [Fact]
    public void The_badge_shows_and_hides_through_its_controller()
    {
        var badge = Make().badge!;
        m_loop.RunFrames(1);
        Assert.False(badge.showHideController!.isShown);
        badge.isVisible = true;
        // Visibility changes through an animated transition, so `isShown` is read only after
        // enough frames for it to end.
        m_loop.RunFrames(30);
        Assert.True(badge.showHideController.isShown);
        badge.isVisible = false;
        m_loop.RunFrames(30);
        Assert.False(badge.showHideController.isShown);
    }

    [Fact]
    public void The_swapper_gives_the_stylizer_the_style_its_animated_value_chooses()
    {
        var button = Make();
        var swapper = button.GameObject.AddComponent<WooderButtonSizeStyleSwapper>();
        swapper.stylizer = button.sizeStylizer;
        swapper.firstStyle = button.settings!.GetStyle(WoodenButtonSizeKey.Medium);
        swapper.secondStyle = button.settings.GetStyle(WoodenButtonSizeKey.Big);
        // The swapper acts on its `type` during a frame, as an animation would change it, so a
        // frame follows each assignment.
        swapper.type = WooderButtonSizeStyleSwapper.Type.SecondStyle;
        m_loop.RunFrames(1);
        Assert.Equal(WoodenButtonSizeKey.Big, button.sizeKey);
        swapper.type = WooderButtonSizeStyleSwapper.Type.FirstStyle;
        m_loop.RunFrames(1);
        Assert.Equal(WoodenButtonSizeKey.Medium, button.sizeKey);
    }

    [Theory]
    [InlineData(WoodenButtonFillKey.Regular)]
    [InlineData(WoodenButtonFillKey.Blue)]
    [InlineData(WoodenButtonFillKey.Green)]
    [InlineData(WoodenButtonFillKey.Red)]
    [InlineData(WoodenButtonFillKey.Yellow)]
    public void A_button_that_cannot_be_pressed_keeps_a_caption_that_reads_against_its_board(WoodenButtonFillKey fill)
    {
        var button = Make(fill: fill);
        // Brings up the veil, which is drawn over the board and may wash out the caption.
        button.interactable = false;
        m_loop.RunFrames(1);
        var caption = button.GameObject.GetComponentInChildren<TextLabel>()!;
        var centre = caption.RectTransform.WorldRect.Center;
        // What lies over the caption's middle, in drawing order: the board, its paint, a veil, the caption.
        var wood = new Color(0.722f, 0.451f, 0.227f, 1);
        Color? board = null, text = null;
        // Parents come before children and siblings in order, which is also the drawing order, so
        // each graphic found lies over those before it.
        foreach (var graphic in button.GameObject.GetComponentsInChildren<Graphic>())
        {
            // Only what is drawn and covers the caption's middle can affect how it reads.
            if (!graphic.IsActiveAndEnabled || !graphic.RectTransform.WorldRect.Contains(centre)) continue;
            // The caption starts with its own colour and is kept out of the board; whatever is
            // drawn later is blended over both.
            if (graphic == caption) { text = graphic.Color; continue; }
            var colour = graphic is Image { Sprite.Name: "WoodenButton" } ? wood : graphic.Color;
            if (colour.a <= 0) continue;
            // The first visible graphic becomes the board, and each later one is laid over the
            // result so far.
            board = board is { } under ? Over(colour, under) : colour;
            if (text is { } above) text = Over(colour, above);
        }
        Assert.NotNull(text);
        // Captions are large bold type, for which three to one is the least contrast that reads.
        double ratio = Contrast(text!.Value, board!.Value);
        Assert.True(ratio >= 3, $"the caption of a {fill} button that cannot be pressed has a contrast of {ratio:0.00} to its board");
    }

    /// <summary>
    /// Blends by the upper colour's alpha: white at 0.25 over black gives 0.25 in each channel. The
    /// upper alpha is set to 1 for the blend, so an opaque colour below stays opaque.
    /// </summary>
    private static Color Over(Color top, Color below) => Color.Lerp(below, top with { a = 1 }, top.a);

    /// <summary>
    /// The WCAG contrast ratio, from 1 for equal colours to 1.05 / 0.05 = 21 for black and white.
    /// Taking the larger luminance first makes the order of the arguments irrelevant.
    /// </summary>
    private static double Contrast(Color a, Color b)
    {
        // Turns an sRGB channel into linear light, because luminance adds up only in linear
        // values.
        static double Channel(float c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
        // The weights add up to 1, so white has a luminance of 1; green counts most because the
        // eye is most sensitive to it.
        static double Luminance(Color c) => 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }
}
