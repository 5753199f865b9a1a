/*
 * Runs one button through a press and a release with four style feedbacks attached at once:
 * colour, composition, rounding and size. Each feedback has a stylizer on the same object that
 * holds the resting style and writes it to the polygons or scalers. Pointer events go straight to
 * VButtonUI, and the test reads the results from the polygons and scalers themselves. The button
 * component is added last because it collects the feedbacks when it is made.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.UI.Modules.Polygons;
using VModules.Buttons;
using VModules.ProceduralPolygons;
using VModules.UIGoodies;
using PolygonRounding = VModules.ProceduralPolygons.RoundingStyle;

namespace Game.Tests.UI.Modules.Buttons;

public sealed class StyleFeedbackTests : PolygonFixture
{
    private static PointerEventData Pointer() => new(null);

    /// <summary>
    /// Stroke and shadow are switched off and the corner colours are all white, so styles made here
    /// differ only in the body colour.
    /// </summary>
    private static ProceduralPolygonStyle Fill(Color c) => new()
    {
        bodyStyle = new BodyStyle { body = BodySettings.Colored(c) },
        strokeStyle = new StrokeStyle { stroke = StrokeSettings.WithoutStroke },
        shadowStyle = new ShadowStyle { shadow = ShadowSettings.WithoutShadow },
        cornersStyle = new CornersStyle { cornersColors = [Color.White, Color.White, Color.White, Color.White] },
    };

    /// <summary>
    /// VButtonUI keeps static state that would carry over from one test to the next, so it is reset
    /// both before and after each test.
    /// </summary>
    public StyleFeedbackTests() => VButtonUI.ResetStatics();

    public override void Dispose()
    {
        VButtonUI.ResetStatics();
        base.Dispose();
    }

    [Fact]
    public void A_pressed_button_shows_the_pressed_looks_of_its_four_feedbacks_and_the_release_brings_its_own_back()
    {
        var root = UIObjects.Create("button", Canvas.Transform);
        root.SizeDelta = new Vector2(160, 80);
        var body = UIObjects.Create("body", root.Transform).GameObject.AddComponent<RectScaler>();
        var content = UIObjects.Create("content", root.Transform).GameObject.AddComponent<RectScaler>();
        var background = UIObjects.Create("background", body.Transform).GameObject.AddComponent<ProceduralPolygon>();
        var top = UIObjects.Create("top", body.Transform).GameObject.AddComponent<ProceduralPolygon>();
        var flare = UIObjects.Create("flare", body.Transform).GameObject.AddComponent<ProceduralPolygon>();

        // Stylizers get their targets first and their style second. The resting colours are
        // already on the polygons before the first press, as the first assertion shows.
        var colours = root.GameObject.AddComponent<ColorStylizer>();
        colours.SetPolygons(background, top, null, null, flare, null);
        colours.style = new ColorStyle { backgroundStyle = Fill(Color.Black), topStyle = Fill(Color.Green) };
        var composition = root.GameObject.AddComponent<CompositionStylizer>();
        composition.SetPolygons(background, top, null, null, flare, null);
        composition.style = new CompositionStyle();
        var rounding = root.GameObject.AddComponent<VModules.Buttons.RoundingStylizer>();
        rounding.SetPolygons(background, top, null, null, flare, null);
        // The last two arguments of All come back as each corner's isPercentValue and value: false
        // and 8 at rest, true and 1 while pressed.
        rounding.style = new VModules.Buttons.RoundingStyle { topStyle = PolygonRounding.All(4, false, 8) };
        var sizes = root.GameObject.AddComponent<SizeStylizer>();
        sizes.SetScalers(body, null, content);
        sizes.style = new SizeStyle();

        // Only pressData is filled in. The look after the release has to come from the style each
        // stylizer already holds, so no release data is given.
        root.GameObject.AddComponent<ColorStyleFeedback>().pressData = new ColorStyle { topStyle = Fill(Color.Red) };
        root.GameObject.AddComponent<CompositionStyleFeedback>().pressData = new CompositionStyle { hasFlare = false };
        root.GameObject.AddComponent<RoundingStyleFeedback>().pressData = new VModules.Buttons.RoundingStyle { topStyle = PolygonRounding.All(4, true, 1) };
        root.GameObject.AddComponent<SizeStyleFeedback>().pressData = new SizeStyle { bodySize = 0.9f, contentSize = 0.8f };
        var button = root.GameObject.AddComponent<VButtonUI>();

        Assert.Equal((Color.Green, Color.Black), (top.GetBodySettings().color, background.GetBodySettings().color));
        // The new settings are readable right after the pointer event, with no frame in between.
        button.OnPointerDown(Pointer());
        Assert.Equal(Color.Red, top.GetBodySettings().color);
        Assert.False(flare.Enabled);
        Assert.All(top.corners, c => Assert.Equal((true, 1f), (c.isPercentValue, c.value)));
        Assert.Equal((0.9f, 0.8f), (body.scale, content.scale));
        // The vertices are checked after a frame, to see that the pressed colour reaches the mesh
        // and not just the settings.
        Frame();
        Assert.Equal(new Color32(255, 0, 0, 255), top.VertexHelper.GetVert(0).color);

        button.OnPointerUp(Pointer());
        Assert.Equal(Color.Green, top.GetBodySettings().color);
        // Resting values that were never written out come from the style defaults: a new
        // CompositionStyle shows the flare and a new SizeStyle scales by 1.
        Assert.True(flare.Enabled);
        Assert.All(top.corners, c => Assert.Equal((false, 8f), (c.isPercentValue, c.value)));
        Assert.Equal((1f, 1f), (body.scale, content.scale));
    }
}
