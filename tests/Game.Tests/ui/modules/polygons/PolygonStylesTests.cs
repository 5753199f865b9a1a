/*
 * Checks how style objects write their settings into a polygon. A full style, assigned through a
 * stylizer component or applied directly, passes through its parts in the order body, stroke,
 * shadow, corners. Corner and rounding styles are also applied alone, to show that they replace
 * the polygon's corner list when they have enough entries and leave it untouched when they do not.
 */
using System.Numerics;
using Engine.Platform;
using Engine.Rendering;
using Game.Tests.Core;
using VModules.ProceduralPolygons;

namespace Game.Tests.UI.Modules.Polygons;

public sealed class PolygonStylesTests : PolygonFixture
{
    /// <summary>
    /// Five colours for four corners: the surplus red must reach no corner.
    /// </summary>
    private static ProceduralPolygonStyle Full(Color body) => new()
    {
        bodyStyle = new BodyStyle { body = BodySettings.Colored(body) },
        strokeStyle = new StrokeStyle { stroke = StrokeSettings.Colored(Color.Red, 6, OutlinePosition.Outside) },
        shadowStyle = new ShadowStyle { shadow = ShadowSettings.Custom(2, 3, 45, Color.Black, LineWidth.WithoutLine) },
        cornersStyle = new CornersStyle { cornersColors = [Color.Blue, Color.Blue, Color.Blue, Color.Blue, Color.Red] },
    };

    [Fact]
    public void A_polygon_style_writes_body_stroke_shadow_and_the_first_corner_colours_when_applied()
    {
        var polygon = Polygon(new Vector2(100, 50));
        var stylizer = polygon.GameObject.AddComponent<ProceduralPolygonStylizer>();
        var style = Full(Color.Green);
        // Assigning the style applies it at once, with no frame or ApplyStyle call.
        stylizer.style = style;

        Assert.Equal(Color.Green, polygon.GetBodySettings().color);
        Assert.Equal(6, polygon.GetStrokeSettings().width);
        Assert.True(polygon.GetShadowSettings().hasShadow);
        Assert.All(polygon.corners, c => Assert.Equal(Color.Blue, c.color));
        Assert.Equal(4, polygon.corners.Count);

        // The style is shared, not copied: a later change reaches the polygon only when applied again.
        style.bodyStyle!.body = BodySettings.Colored(Color.Red);
        Assert.Equal(Color.Green, polygon.GetBodySettings().color);
        stylizer.ApplyStyle();
        Assert.Equal(Color.Red, polygon.GetBodySettings().color);
    }

    [Fact]
    public void A_polygon_style_without_a_part_stops_at_it()
    {
        var polygon = Polygon(new Vector2(100, 50));
        var style = Full(Color.Green);
        style.shadowStyle = null;
        // There is no rollback: the stroke comes before the missing shadow and is already written,
        // while the corners come after it and stay white.
        Assert.Throws<InvalidOperationException>(() => style.ApplyTo(polygon));
        Assert.Equal(6, polygon.GetStrokeSettings().width);
        Assert.All(polygon.corners, c => Assert.Equal(Color.White, c.color));
    }

    [Fact]
    public void Corner_styles_with_too_few_entries_leave_the_corners_alone_and_roundings_set_each_corner()
    {
        using var log = new LogCapture(thisThreadOnly: true);
        var polygon = Polygon(new Vector2(100, 50));
        var before = polygon.corners;
        // Three colours cannot cover four corners, so an error is logged and the same list
        // instance stays in place.
        new CornersStyle { cornersColors = [Color.Red, Color.Red, Color.Red] }.ApplyTo(polygon);
        Assert.Same(before, polygon.corners);
        Assert.Single(log.Of(LogType.Error));

        // The flag chooses between a percentage and a length in units, and both kinds can be mixed
        // in one polygon.
        new RoundingStyle { cornersRoundings = [new(true, 1), new(false, 5), new(false, 0), new(true, 0.5f)] }.ApplyTo(polygon);
        Assert.Equal(new[] { (true, 1f), (false, 5f), (false, 0f), (true, 0.5f) }, polygon.corners.Select(c => (c.isPercentValue, c.value)));
        // The roundings arrive in a new list, so a reference taken earlier still holds the old
        // corners.
        Assert.NotSame(before, polygon.corners);
    }
}
