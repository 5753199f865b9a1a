/*
 * Checks how one ModeButtonStyle, assigned to ModeButtonStylizer.style, is spread over seven
 * polygons and four content rectangles. The constructor builds the button by hand and fills the
 * stylizer's fields, and each test then assigns the style and reads the results back. xUnit makes
 * a new instance for every test case, so each one starts from untouched corners and colours. The
 * polygons are also kept by name, which lets the data rows say which one they mean.
 */
using System.Numerics;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;
using Game.Tests.UI.Modules.Polygons;
using StartScreen;
using VModules.ProceduralPolygons;

namespace Game.Tests.App.Screens;

public sealed class ModeButtonStylizerTests : PolygonFixture
{
    // T 20 at the top, B 40 at the foot, the halves meeting at a quarter of the height: the side is 35 wide there.
    private static ModeButtonStyle Style() => new()
    {
        topLeftColor = Color.Red,
        topRightColor = Color.Green,
        bottomLeftColor = Color.Blue,
        bottomRightColor = Color.Yellow,
        bottomSideLeftColor = new Color(0, 1, 1),
        bottomSideRightColor = new Color(1, 0, 1),
        topFlareColor = Color.Gray,
        rightSideTopWidth = 20,
        rightSideBottomWidth = 40,
        sideVerticalPercent = 0.25f,
    };

    private readonly ModeButtonStylizer m_stylizer;
    /// <summary>
    /// Filled by Face under the same names as the stylizer's fields, so a row such as "topLeft"
    /// reaches the polygon held in m_topLeft.
    /// </summary>
    private readonly Dictionary<string, ProceduralPolygon> m_polygons = new();

    public ModeButtonStylizerTests()
    {
        var root = UIObjects.Create("ModeButton", Canvas.Transform);
        root.SizeDelta = new Vector2(300, 200);
        m_stylizer = root.GameObject.AddComponent<ModeButtonStylizer>();
        // Makes a child filling the button, gives its polygon recognisable values and records it
        // by name. Corner 2, for example, gets value 5 and offset (7, -7), so a corner the style
        // should leave alone can be told from one that was reset.
        ProceduralPolygon Face(string name)
        {
            var rt = UIObjects.Create(name, root.Transform);
            rt.Stretch();
            var polygon = rt.GameObject.AddComponent<ProceduralPolygon>();
            // Every corner carries a rounding, an offset y and a colour of its own, which the style must leave alone.
            polygon.SetCorners(ProceduralPolygon.defaultCorners.Select((c, i) => c with { value = 3 + i, offset = new Vector2(7, -5 - i), color = Color.Black }).ToList());
            // White is none of the style's colours, so a polygon that was passed over shows up.
            // The width 2.5 and the inside position would be lost if the stylizer built new body
            // settings from the colour alone instead of changing the existing ones.
            polygon.SetBodySettings(BodySettings.Custom(Color.White, LineWidth.Custom(2.5f, OutlinePosition.Inside)));
            m_polygons[name] = polygon;
            return polygon;
        }
        // The fields are filled before any test assigns a style, because the assignment is the
        // step whose effect on these objects is checked.
        m_stylizer.m_topLeft = Face("topLeft");
        m_stylizer.m_topRight = Face("topRight");
        m_stylizer.m_bottomLeft = Face("bottomLeft");
        m_stylizer.m_bottomRight = Face("bottomRight");
        m_stylizer.m_bottomSideLeft = Face("bottomSideLeft");
        m_stylizer.m_bottomSideRight = Face("bottomSideRight");
        m_stylizer.m_topFlare = Face("topFlare");
        m_stylizer.m_topLeftContent = UIObjects.Create("topLeftContent", root.Transform);
        m_stylizer.m_topRightContent = UIObjects.Create("topRightContent", root.Transform);
        m_stylizer.m_bottomLeftContent = UIObjects.Create("bottomLeftContent", root.Transform);
        m_stylizer.m_bottomRightContent = UIObjects.Create("bottomRightContent", root.Transform);
    }

    [Fact]
    public void Each_polygon_takes_its_colour_and_keeps_its_fill_settings()
    {
        m_stylizer.style = Style();

        var expected = new Dictionary<string, Color>
        {
            ["topLeft"] = Color.Red, ["topRight"] = Color.Green, ["bottomLeft"] = Color.Blue, ["bottomRight"] = Color.Yellow,
            ["bottomSideLeft"] = new Color(0, 1, 1), ["bottomSideRight"] = new Color(1, 0, 1), ["topFlare"] = Color.Gray,
        };
        // The seven colours all differ, so two polygons swapped in the stylizer would fail here.
        foreach (var (name, colour) in expected)
        {
            var body = m_polygons[name].GetBodySettings();
            Assert.Equal(colour, body.color);
            Assert.Equal(2.5f, body.antialiasingWidth);
            Assert.Equal(OutlinePosition.Inside, body.antialiasingPosition);
        }
    }

    // Corners the style moves, by polygon and index: the offset x and the anchor y it sets (null: left as made).
    [Theory]
    [InlineData("topLeft", 0, null, 0.25f)]
    [InlineData("topLeft", 1, null, null)]
    [InlineData("topLeft", 2, -20f, null)]
    [InlineData("topLeft", 3, -35f, 0.25f)]
    [InlineData("topRight", 0, -35f, 0.25f)]
    [InlineData("topRight", 1, -20f, null)]
    [InlineData("topRight", 2, null, null)]
    [InlineData("topRight", 3, null, 0.25f)]
    [InlineData("bottomLeft", 0, null, null)]
    [InlineData("bottomLeft", 1, null, 0.25f)]
    [InlineData("bottomLeft", 2, -35f, 0.25f)]
    [InlineData("bottomLeft", 3, -40f, null)]
    [InlineData("bottomRight", 0, -40f, null)]
    [InlineData("bottomRight", 1, -35f, 0.25f)]
    [InlineData("bottomRight", 2, null, 0.25f)]
    [InlineData("bottomRight", 3, null, null)]
    [InlineData("bottomSideLeft", 1, null, 0.25f)]
    [InlineData("bottomSideLeft", 2, -40f, 0.25f)]
    [InlineData("bottomSideLeft", 3, -40f, null)]
    [InlineData("bottomSideRight", 0, -40f, null)]
    [InlineData("bottomSideRight", 1, -40f, 0.25f)]
    [InlineData("bottomSideRight", 2, null, 0.25f)]
    [InlineData("topFlare", 2, null, null)]
    public void A_corner_takes_only_the_offset_x_and_anchor_y_the_table_gives(string polygon, int index, float? offsetX, float? anchorY)
    {
        // The corner and the list are both taken before the style is set: the corner supplies the
        // values that must survive, the list reference tells replacement from a change in place.
        var before = m_polygons[polygon].corners[index];
        var list = m_polygons[polygon].corners;

        // The side narrows from 40 at the foot to 20 at the top, so a quarter of the way up it is
        // 40 - 0.25 * (40 - 20) = 35 wide. That gives -35 for the face corners on the meeting
        // line, while the bottom side pieces keep the full -40 there.
        m_stylizer.style = Style();

        var after = m_polygons[polygon].corners[index];
        // A polygon whose corners move is handed a new list, never its own changed in place; the flare's stay.
        if (polygon == "topFlare") Assert.Same(list, m_polygons[polygon].corners);
        else Assert.NotSame(list, m_polygons[polygon].corners);
        // A null in the row falls back to the value from before, so the same check covers moved
        // and unmoved corners. For topLeft corner 2 the offset x goes from 7 to -20 and the anchor
        // y stays.
        Assert.Equal(offsetX ?? before.offset.X, after.offset.X);
        Assert.Equal(anchorY ?? before.anchor.Y, after.anchor.Y);
        // The rest of the corner must come through unchanged, which fails if the stylizer builds
        // corners afresh instead of copying them with two values replaced.
        Assert.Equal(before.offset.Y, after.offset.Y);
        Assert.Equal(before.anchor.X, after.anchor.X);
        Assert.Equal(before.value, after.value);
        Assert.Equal(before.color, after.color);
    }

    [Fact]
    public void The_content_rectangles_fit_the_faces_between_the_halves_and_the_side()
    {
        m_stylizer.style = Style();

        // Upper side: midway between 35 and 20; lower side: midway between 35 and 40.
        AssertRect(m_stylizer.m_topLeftContent!, new(0, 0.25f), new(1, 1), Vector2.Zero, new(-27.5f, 0));
        // Both x anchors sit on the right edge, so the offset of -27.5 = -(35 + 20) / 2 makes a
        // strip 27.5 wide, reaching from a quarter of the height to the top. The left content
        // stops at the same distance, so the two meet without overlapping.
        AssertRect(m_stylizer.m_topRightContent!, new(1, 0.25f), new(1, 1), new(-27.5f, 0), Vector2.Zero);
        // The lower faces end at the quarter line where the upper ones begin, and their border
        // lies at (35 + 40) / 2 = 37.5 from the right.
        AssertRect(m_stylizer.m_bottomLeftContent!, new(0, 0), new(1, 0.25f), Vector2.Zero, new(-37.5f, 0));
        AssertRect(m_stylizer.m_bottomRightContent!, new(1, 0), new(1, 0.25f), new(-37.5f, 0), Vector2.Zero);
    }

    /// <summary>
    /// Anchors and offsets are compared rather than a final size, so the result does not hang on
    /// the button's 300 by 200. Exact equality works because 0.25, 27.5 and 37.5 have exact float
    /// values.
    /// </summary>
    private static void AssertRect(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        Assert.Equal(anchorMin, rect.AnchorMin);
        Assert.Equal(anchorMax, rect.AnchorMax);
        Assert.Equal(offsetMin, rect.OffsetMin);
        Assert.Equal(offsetMax, rect.OffsetMax);
    }
}
