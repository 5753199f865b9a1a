/*
 * Checks text on two levels. RichText.Parse turns a string with tags into a flat list of elements
 * plus a list of link names, and needs no canvas or label. TextLabel then lays such text out, and
 * its tests read lines, glyphs, links, preferred sizes and inline sprites. Text builds a label of
 * a given size on a new canvas, and most label tests call ForceMeshUpdate after changing
 * properties so that the results are current when read.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using Xunit;

namespace Engine.Tests.UI;

public sealed class TextTests : UIFixture
{
    /// <summary>
    /// The pivot is in the middle, so a label of width w runs from -w/2 to w/2 in its own space.
    /// </summary>
    private static TextLabel Text(string text, Vector2 size, float fontSize = 20)
    {
        var canvas = MakeCanvas();
        var rt = Rect(canvas.Transform, "text", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size);
        var label = rt.GameObject.AddComponent<TextLabel>();
        label.FontSize = fontSize;
        label.Text = text;
        return label;
    }

    /// <summary>
    /// Writes parsed elements back as one string, with a sprite as its name in brackets. Tags that
    /// were understood disappear, and those kept as text show up, so one comparison covers both.
    /// </summary>
    private static string Plain(IEnumerable<TextElement> elements) =>
        string.Concat(elements.Select(e => e.Kind switch { TextElementKind.Sprite => "[" + e.SpriteName + "]", TextElementKind.LineBreak => "\n", _ => char.ConvertFromUtf32(e.Codepoint) }));

    [Fact]
    public void Tags_style_the_characters_between_them_and_sprites_stand_inline()
    {
        var elements = new List<TextElement>();
        var links = new List<string>();
        RichText.Parse("-1 <sprite name=Life> <color=#FF000080>r<b>b</b></color><size=30>s</size><link=\"shop\">go</link> <sprite name=\"Coin\" tint=1>", true, elements, links);
        Assert.Equal("-1 [Life] rbsgo [Coin]", Plain(elements));
        Assert.Equal(new[] { "shop" }, links);
        // A sprite counts as one element, like a character. The indices are 3 for Life, 5 for r, 6
        // for b, 7 for s, 8 and 9 for "go", 10 for the space and 11 for Coin.
        var r = elements[5];
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), r.Color);
        Assert.False(r.Bold);
        Assert.True(elements[6].Bold);
        Assert.Equal(30, elements[7].Size);
        // NaN marks a character outside any size tag, here the g after the closing tag of s.
        Assert.True(float.IsNaN(elements[8].Size));
        // Link is an index into the links list, so 0 is "shop"; -1 means no link.
        Assert.Equal(0, elements[8].Link);
        Assert.Equal(-1, elements[10].Link);
        Assert.False(elements[3].SpriteTint);
        Assert.True(elements[^1].SpriteTint);
    }

    /// <summary>
    /// The unknown end tag of i stays as text, while a known end tag with nothing to close is
    /// dropped. In the last two rows " 3 " names no tag and a negative size is refused, so the
    /// brackets stay too.
    /// </summary>
    [Theory]
    [InlineData("a <i>b</i>", "a <i>b</i>")]                  // unknown tags stay as text
    [InlineData("<color=red>x</color>", "<color=red>x")]      // a bad colour is text; the stray end tag is dropped
    [InlineData("<sprite>", "<sprite>")]                      // a sprite needs a name
    [InlineData("2 < 3 > 1", "2 < 3 > 1")]
    [InlineData("<size=-4>x", "<size=-4>x")]
    public void Malformed_or_unknown_tags_are_shown_as_written(string text, string shown)
    {
        var elements = new List<TextElement>();
        RichText.Parse(text, true, elements, new List<string>());
        Assert.Equal(shown, Plain(elements));
    }

    [Fact]
    public void Rich_text_off_shows_the_tags()
    {
        var elements = new List<TextElement>();
        RichText.Parse("<b>x</b>", false, elements, new List<string>());
        Assert.Equal("<b>x</b>", Plain(elements));
    }

    [Fact]
    public void Lines_wrap_at_spaces_and_a_link_is_hit_where_its_words_are()
    {
        // The width of 90 puts the right edge at x 45, and the glyph check at the end allows half
        // a unit more.
        var label = Text("one two <link=id>three</link> four", new Vector2(90, 200));
        label.Alignment = TextAnchorUI.UpperLeft;
        label.ForceMeshUpdate();
        Assert.True(label.LineCount >= 2);
        var link = Assert.Single(label.Links);
        Assert.Equal("id", link.Id);
        var r = link.Rects[0];
        // Link rectangles are in the label's own space, so the point goes through TransformPoint
        // before the world lookup, which returns the link's index.
        Assert.Equal(0, label.FindLinkAtWorld(label.Transform.TransformPoint(r.Center)));
        Assert.Equal(-1, label.FindLinkAtWorld(label.Transform.TransformPoint(new Vector2(r.XMax + 200, r.Center.Y))));
        // Every line fits the width.
        Assert.All(label.Glyphs, g => Assert.True(g.Position.X + g.Size * 0.2f <= 45.5f, $"glyph at {g.Position.X}"));
    }

    [Fact]
    public void Preferred_width_is_one_line_and_preferred_height_grows_with_wrapping()
    {
        // A width of 1000 leaves the text on one line, whose height equals the font size of 20.
        var label = Text("alpha beta gamma delta", new Vector2(1000, 100));
        float oneLine = label.PreferredWidth;
        float height = label.PreferredHeight;
        Assert.Equal(20, height, 2);
        // Half the width forces at least two lines, hence a height of 40 or more. PreferredWidth
        // must stay the same, because it measures the text unwrapped.
        label.RectTransform.SizeDelta = new Vector2(oneLine / 2, 100);
        RectTransform.UpdateDirty();
        Assert.Equal(oneLine, label.PreferredWidth, 2);
        Assert.True(label.PreferredHeight >= 40);
    }

    [Fact]
    public void Auto_size_picks_the_largest_size_that_fits_and_stops_at_the_bounds()
    {
        var label = Text("Battle", new Vector2(120, 60));
        label.EnableWordWrapping = false;
        label.EnableAutoSizing = true;
        label.FontSizeMin = 10;
        label.FontSizeMax = 80;
        label.ForceMeshUpdate();
        float size = label.FontSizeUsed;
        // Strictly between the bounds, so the size comes from fitting the text and not from
        // hitting a limit.
        Assert.InRange(size, 10.01f, 79.99f);
        Assert.True(label.Measure(size, float.PositiveInfinity).X <= 120.01f);
        // A size just 0.2 larger no longer fits the width, so the search must end within 0.2 of
        // the best size. Infinite width in Measure rules out wrapping.
        Assert.True(label.Measure(size + 0.2f, float.PositiveInfinity).X > 120);

        label.RectTransform.SizeDelta = new Vector2(2000, 2000);
        label.ForceMeshUpdate();
        Assert.Equal(80, label.FontSizeUsed);
        // The minimum wins even when the text still does not fit at that size.
        label.RectTransform.SizeDelta = new Vector2(5, 5);
        label.ForceMeshUpdate();
        Assert.Equal(10, label.FontSizeUsed);
    }

    /// <summary>
    /// At font size 20 a height of 45 holds two lines of 20, and a third would need 60. Overflow
    /// keeps the four lines and does not count as truncated.
    /// </summary>
    [Theory]
    [InlineData(TextOverflow.Overflow, 4, false)]
    [InlineData(TextOverflow.Truncate, 2, true)]
    [InlineData(TextOverflow.Ellipsis, 2, true)]
    public void Overflow_modes_keep_cut_or_end_lines_in_an_ellipsis(TextOverflow mode, int lines, bool truncated)
    {
        var label = Text("one\ntwo\nthree\nfour", new Vector2(200, 45));
        label.OverflowMode = mode;
        label.ForceMeshUpdate();
        Assert.Equal(lines, label.LineCount);
        Assert.Equal(truncated, label.IsTruncated);
        Assert.Equal(mode == TextOverflow.Ellipsis, label.Glyphs[^1].Codepoint == '\u2026');
    }

    [Fact]
    public void An_inline_sprite_takes_the_line_height_and_the_text_colour_only_when_tinted()
    {
        var texture = new Texture2D(40, 20);
        // The registry is static, so the name is removed in the finally block even when an
        // assertion fails.
        InlineSprites.Register("Wide", Sprite.Create(texture, new Rect(0, 0, 40, 20), new Vector2(0.5f)));
        try
        {
            var label = Text("<color=#00FF00>a<sprite name=Wide>b<sprite name=Wide tint=1></color>", new Vector2(400, 100));
            label.ForceMeshUpdate();
            // Sprites are kept apart from Glyphs, so Glyphs[1] further down is the b and not the
            // sprite.
            Assert.Equal(2, label.InlineSprites.Count);
            var (_, min, max, color) = label.InlineSprites[0];
            // The height follows the font size of 20 and the width keeps the 2 to 1 shape of the
            // texture, giving 40 by 20.
            Assert.Equal(new Vector2(40, 20), max - min);
            // The sprite stands inside the green colour tag yet stays white; the second one has
            // tint=1 and turns green.
            Assert.Equal(new Color32(255, 255, 255, 255), color);
            Assert.Equal(new Color32(0, 255, 0, 255), label.InlineSprites[1].Color);
            // The glyph after the sprite starts where the sprite ends.
            Assert.Equal(max.X, label.Glyphs[1].Position.X, 3);
        }
        finally { InlineSprites.Unregister("Wide"); }
    }
}
