/*
 * Checks the button styling data and the components that apply it. The first two tests cover the
 * shipped style table, then an empty and a hand-built one, to pin both lookups and fallbacks. The
 * later tests build a small button under the fixture's canvas, set a size, style, colour or tint
 * through a stylizer, and read back anchors, colours and vertices. Property changes are mostly
 * checked at once, while mesh contents, flat icon tints and the removal of a replaced icon are
 * checked after a frame has run.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.UI.Modules.Polygons;
using UIComponents;
using VModules.ProceduralPolygons;

namespace Game.Tests.UI.Components.ButtonStyles;

using Styles = UIComponents.ButtonStyles;

public sealed class ButtonStylesTests : PolygonFixture
{
    [Fact]
    public void The_shipped_styles_cover_every_key_with_opaque_colours_scales_in_range_and_icons_that_build()
    {
        var styles = Styles.Shipped;
        var cyan = new Color(0, 1, 1, 1);
        // Custom is left out because its colours come from SetCustomColors, not from a table
        // entry.
        foreach (var style in Enum.GetValues<Styles.Style>().Where(s => s != Styles.Style.Custom))
        {
            // The entry is looked for in the list first, because GetVisual answers a missing key
            // with a cyan fallback instead of failing.
            Assert.Contains(styles.visuals, v => v.style == style);
            var v = styles.GetVisual(style);
            // Cyan is the fallback colour, so finding it here would mean that a colour was never
            // filled in.
            Assert.All(new[] { v.lowerSideColor, v.upperFlareColor, v.bodyFirstGradientColor, v.bodySecondGradientColor }, c => { Assert.Equal(1, c.a); Assert.NotEqual(cyan, c); });
        }
        // Assert.Single fails on a missing and on a duplicate entry alike, and returns the one
        // match so that its scale can be checked against the same 0.1 to 2 range that OnValidate
        // clamps to.
        foreach (var size in Enum.GetValues<Styles.Size>())
            Assert.InRange(Assert.Single(styles.sizes, s => s.size == size).scale, 0.1f, 2f);
        foreach (var style in Enum.GetValues<Styles.FlatStyle>())
            Assert.NotEqual(cyan, Assert.Single(styles.flatStyles, s => s.style == style).color);
        foreach (var icon in Enum.GetValues<Styles.FlatIcon>())
        {
            var copy = Styles.InstantiateIcon(styles.GetFlatIcon(icon), Canvas.Transform);
            var flat = copy.GetComponent<FlatButtonIcon>();
            Assert.NotNull(flat);
            Assert.NotEmpty(flat.polygons);
            // The frame gives the new polygons a chance to build their meshes before the vertices
            // are counted.
            Frame();
            Assert.All(flat.polygons, p => Assert.NotEqual(0, p.VertexHelper.CurrentVertCount));
        }
    }

    [Fact]
    public void Missing_keys_fall_back_to_cyan_scale_one_and_no_icon_and_validation_makes_colours_opaque_and_clamps_scales()
    {
        var empty = new Styles();
        Assert.Equal(new Color(0, 1, 1, 1), empty.GetVisual(Styles.Style.Blue).bodyFirstGradientColor);
        Assert.Equal(1, empty.GetSize(Styles.Size.Small).scale);
        Assert.Equal("", empty.GetFlatIcon(Styles.FlatIcon.Expand).icon);
        // A missing icon gives an entry with an empty name, so the lookup itself succeeds and the
        // failure only comes when the icon is instantiated.
        Assert.Throws<InvalidOperationException>(() => Styles.InstantiateIcon(empty.GetFlatIcon(Styles.FlatIcon.Expand), Canvas.Transform));

        // Each value breaks one rule: alpha 0.2 must become 1, scale 5 must come down to 2 and
        // scale 0 must rise to 0.1.
        var data = new Styles
        {
            m_visuals = [new Styles.ButtonVisual { style = Styles.Style.Red, lowerSideColor = Color.Red.WithAlpha(0.2f) }],
            m_sizes = [new Styles.SizeSettings { size = Styles.Size.Small, scale = 5 }, new Styles.SizeSettings { size = Styles.Size.Middle, scale = 0 }],
        };
        data.OnValidate();
        Assert.Equal(1, data.GetVisual(Styles.Style.Red).lowerSideColor.a);
        Assert.Equal((2f, 0.1f), (data.GetSize(Styles.Size.Small).scale, data.GetSize(Styles.Size.Middle).scale));
    }

    /// <summary>
    /// Builds a 200 by 80 button whose wrapper holds a lower polygon and a gradient plate, and
    /// hands them to a stylizer. The last two Setup arguments are null, so the tests using this
    /// helper also show that the stylizer works without them.
    /// </summary>
    private (ButtonStylizer Stylizer, RectTransform Wrapper, ProceduralPolygon Lower, GradientEffect Plate) Button(Styles styles)
    {
        var button = UIObjects.Create("button", Canvas.Transform);
        button.SizeDelta = new Vector2(200, 80);
        var wrapper = UIObjects.Create("wrapper", button.Transform);
        var lower = UIObjects.Create("lower", wrapper.Transform).GameObject.AddComponent<ProceduralPolygon>();
        var plate = UIObjects.Create("plate", wrapper.Transform).GameObject.AddComponent<ProceduralPolygon>().GameObject.AddComponent<GradientEffect>();
        var stylizer = button.GameObject.AddComponent<ButtonStylizer>();
        stylizer.Setup(styles, wrapper, lower, plate, null, null);
        return (stylizer, wrapper, lower, plate);
    }

    /// <summary>
    /// The anchors spread around the centre by half the inverse scale: 0.5 - 0.5 / 2 = 0.25 and 0.5
    /// + 0.5 / 2 = 0.75. At scale 2 the wrapper is thus half the button's size and is drawn twice
    /// as large, which covers the button exactly. At scale 0.5 the same sum gives -0.5 and 1.5.
    /// </summary>
    [Theory]
    [InlineData(2f, 0.25f, 0.75f)]
    [InlineData(0.5f, -0.5f, 1.5f)]
    public void The_size_scales_the_wrapper_so_it_still_covers_the_button(float scale, float low, float high)
    {
        var styles = new Styles { m_sizes = [new Styles.SizeSettings { size = Styles.Size.Middle, scale = scale }] };
        var (stylizer, wrapper, _, _) = Button(styles);
        stylizer.size = Styles.Size.Middle;
        Assert.Equal((new Vector2(low), new Vector2(high), Vector2.Zero, new Vector2(scale)), (wrapper.AnchorMin, wrapper.AnchorMax, wrapper.SizeDelta, wrapper.Transform.LocalScale));
    }

    [Fact]
    public void A_style_colours_the_parts_and_custom_colours_stay_when_the_style_is_applied_again()
    {
        var (stylizer, _, lower, plate) = Button(Styles.Shipped);
        stylizer.style = Styles.Style.Green;
        var green = Styles.Shipped.GetVisual(Styles.Style.Green);
        // The gradient runs against the naming order: the first body colour is its To end and the
        // second its From end.
        Assert.Equal((green.lowerSideColor, green.bodyFirstGradientColor, green.bodySecondGradientColor), (lower.Color, plate.To, plate.From));

        stylizer.SetCustomColors(Color.Red, Color.Blue, Color.Black, Color.White);
        stylizer.style = Styles.Style.Custom;
        // Asks for another update after the switch to Custom, which must not put the green of the
        // earlier style back.
        stylizer.UpdateSizeLater();
        Assert.Equal((Styles.Style.Custom, Color.Red, Color.Blue), (stylizer.style, lower.Color, plate.To));
        Frame();
        // The colour must also reach the mesh, not just the component's property, hence the frame
        // before this check.
        Assert.Equal(new Color32(255, 0, 0, 255), lower.VertexHelper.GetVert(0).color);
    }

    /// <summary>
    /// Hue is a fraction of a full turn and wraps: blue sits at 2/3, and another 2/3 gives 4/3,
    /// which is 1/3 or green, so red and blue are both 0. Saturation -1 turns red into white, and
    /// value 0.5 + 0.2 gives a grey of 0.7. In the first row value is already 1, so adding 1 is
    /// clamped.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 2f / 3, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 1f, 2f / 3, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, -1f, 0f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0.2f, 0.7f, 0.7f)]
    public void Hsv_shifts_turn_hue_take_saturation_and_lift_value_clamped(float r, float g, float b, float hue, float saturation, float value, float er, float eb)
    {
        // Alpha goes in as 0.3 and must come out as 1, so the shift also makes the colour opaque.
        var c = ButtonStylizer.ApplyHsv(new Color(r, g, b, 0.3f), hue, saturation, value);
        Assert.Equal(er, c.r, 4);
        Assert.Equal(eb, c.b, 4);
        Assert.Equal(1, c.a);
    }

    [Fact]
    public void A_two_sided_button_colours_both_parts_and_clamps_the_secondary_width_to_the_body_less_the_skew()
    {
        var (stylizer, wrapper, _, plate) = Button(Styles.Shipped);
        Frame();
        var body = plate.RectTransform();
        body.Stretch();
        // Makes a strip held to the left edge of the wrapper at full height, so that its width
        // alone decides how far it reaches.
        Graphic Part(string name, float width)
        {
            var rt = UIObjects.Create(name, wrapper.Transform);
            rt.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(width, 0));
            return rt.GameObject.AddComponent<ProceduralPolygon>();
        }
        var left = Part("left", 50);
        var skew = Part("skew", 30);
        var leftLower = Part("leftLower", 50);
        var two = wrapper.GameObject.AddComponent<TwoSidedCustomButton>();
        two.Setup(stylizer, body, left, skew, leftLower, 0.5f, 1);
        // The main colour is given with alpha 0.2 to show that it arrives opaque on the plate.
        // Setting colours also moves the stylizer to the Custom style.
        two.SetColors(new Color(1, 0, 0, 0.2f), Color.Blue);
        two.secondaryWidth = 500;

        // The requested 500 is cut to the 200 wide body less the 30 wide skew, which leaves 170,
        // and the left part takes that width as well.
        Assert.Equal(200 - 30, two.secondaryWidth);
        Assert.Equal(170, left.RectTransform.Rect.Width);
        Assert.Equal(Styles.Style.Custom, stylizer.style);
        Assert.Equal(new Color(1, 0, 0, 1), plate.To);
        // The lower left part takes the secondary blue at half brightness, while the skew part
        // takes it unchanged.
        Assert.Equal(new Color(0, 0, 0.5f, 1), leftLower.Color);
        Assert.Equal(Color.Blue, skew.Color);
    }

    [Fact]
    public void A_flat_icon_takes_base_times_tint_and_its_stylizer_keeps_a_placed_icon()
    {
        var button = UIObjects.Create("flat", Canvas.Transform);
        var wrapper = UIObjects.Create("wrapper", button.Transform);
        var stylizer = button.GameObject.AddComponent<FlatButtonStylizer>();
        var material = new Material { Name = "icons" };
        stylizer.Setup(Styles.Shipped, wrapper, material, Styles.FlatIcon.Cross, Styles.FlatStyle.Offer);
        var icon = stylizer.iconElement!;
        var rt = icon.RectTransform();
        // With the anchors at the wrapper's corners and both offsets at one, the icon keeps the
        // wrapper's size but sits one unit to the right and up.
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.One, Vector2.One), (rt.AnchorMin, rt.AnchorMax, rt.OffsetMin, rt.OffsetMax));
        Assert.All(icon.polygons, p => Assert.Same(material, p.Material));
        Assert.All(icon.polygons, p => Assert.Equal(Styles.Shipped.GetFlatStyle(Styles.FlatStyle.Offer).color, p.GetBodySettings().color));

        // The tint multiplies the base colour, so black gives black whatever the style's colour
        // is. The polygons are read after a frame, and their bodies must stay switched on.
        stylizer.tint = Color.Black;
        Loop.RunFrames(1);
        Assert.All(icon.polygons, p => Assert.Equal(Color.Black, p.GetBodySettings().color));
        Assert.All(icon.polygons, p => Assert.True(p.GetBodySettings().hasBody));
        // White is the neutral factor, so clearing the tint brings the style's own colour back.
        stylizer.ClearTint();
        Assert.Equal(Color.White, icon.tintColor);

        // Assigning the icon already in place keeps its instance; a different icon replaces it,
        // and the old object counts as destroyed once a frame has run.
        stylizer.icon = Styles.FlatIcon.Cross;
        Assert.Same(icon, stylizer.iconElement);
        stylizer.icon = Styles.FlatIcon.Expand;
        Assert.NotSame(icon, stylizer.iconElement);
        Loop.RunFrames(1);
        Assert.True(icon.IsDestroyed);
    }
}
