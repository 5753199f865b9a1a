/*
 * Checks how `TextResizer` derives a label's font size range from its limiters and, when it has
 * one, from a `TextSizeGroup` shared with other texts. `Limiter` and `Text` build the parts; sizes
 * are then read both from the resizer's cached result and from the label it writes to. Group
 * results need frames of the game loop, while limiters take effect as soon as the text is
 * activated. A last test covers `ChildGUIText`, which forwards its text to a label below it.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.UI;
using UIComponents;

namespace Game.Tests.UI.Components;

public sealed class TextSizingTests : IDisposable
{
    private readonly GameLoop m_loop = new();
    public void Dispose() => m_loop.Dispose();

    private static TextSizeLimiter Limiter(float min, float max)
    {
        var limiter = new GameObject("limiter").AddComponent<TextSizeLimiter>();
        // The maximum goes in before the minimum, so for 30 and 20 the later minimum has to lift
        // the maximum that is already set.
        limiter.preferredMaxFontSize = max;
        limiter.preferredMinFontSize = min;
        return limiter;
    }

    /// <summary>A one-line text in a box of the given width, 40 units tall, with a resizer made after its parts.</summary>
    private static TextResizer Text(string text, float width, TextSizeGroup? group = null, params TextSizeLimiter[] limits)
    {
        var rt = UIObjects.Create("text", null);
        // Kept inactive while the label, group and limits are put in place; activating it at the
        // end lets the resizer start with all of them set.
        rt.GameObject.SetActive(false);
        rt.SizeDelta = new Vector2(width, 40);
        var label = rt.GameObject.AddComponent<TextLabel>();
        // Without wrapping, a longer text can fit the width only by getting smaller, which the
        // group test relies on.
        label.EnableWordWrapping = false;
        label.Text = text;
        var resizer = rt.GameObject.AddComponent<TextResizer>();
        resizer.group = group;
        resizer.limits = limits;
        rt.GameObject.SetActive(true);
        return resizer;
    }

    /// <summary>
    /// Each array lists minimum and maximum in turn. For 10, 60, 20, 40 the range is max(10, 20) =
    /// 20 to min(60, 40) = 40. For 30, 75, 0, 20 the smallest maximum, 20, lies below the minimum
    /// 30 and is raised to it. No limiters give 0 to 1000.
    /// </summary>
    [Theory]
    [InlineData(new float[0], 0, 1000)]
    [InlineData(new float[] { 10, 60, 20, 40 }, 20, 40)]
    // The maximum is raised to the minimum.
    [InlineData(new float[] { 30, 75, 0, 20 }, 30, 30)]
    [InlineData(new float[] { 5, 50 }, 5, 50)]
    public void Limiters_combine_into_the_largest_minimum_and_the_smallest_maximum(float[] pairs, float min, float max)
    {
        var limits = Enumerable.Range(0, pairs.Length / 2).Select(i => Limiter(pairs[2 * i], pairs[2 * i + 1])).ToArray();
        var resizer = Text("Play", 300, null, limits);
        var sizes = resizer.GetCachedSizesWithReasons();
        Assert.Equal(min, sizes.Min);
        Assert.Equal(max, sizes.Max);
        // The range must also have reached the label, not just the cached result.
        Assert.Equal(min, resizer.text!.FontSizeMin);
        Assert.Equal(max, resizer.text.FontSizeMax);
    }

    [Fact]
    public void The_reasons_name_the_limiters_and_ties_go_to_the_later_one()
    {
        // The minimum 10 is shared by `a` and `b`, and the maximum 40 by `a` and `c`, so the later
        // limiter of each pair is the reason.
        var a = Limiter(10, 40);
        var b = Limiter(10, 60);
        var c = Limiter(5, 40);
        var sizes = Text("Play", 300, null, a, b, c).GetCachedSizesWithReasons();
        Assert.Same(b, sizes.MinReason);
        Assert.Same(c, sizes.MaxReason);
    }

    [Theory]
    [InlineData(-5, 10, 0, 10)]
    [InlineData(30, 20, 30, 30)]
    public void A_limiter_keeps_its_minimum_non_negative_and_its_maximum_above_it(float min, float max, float expectedMin, float expectedMax)
    {
        var limiter = Limiter(min, max);
        Assert.Equal(expectedMin, limiter.preferredMinFontSize);
        Assert.Equal(expectedMax, limiter.preferredMaxFontSize);
    }

    [Fact]
    public void A_group_gives_every_text_the_size_at_which_the_longest_fits_until_that_one_leaves()
    {
        var group = new GameObject("group").AddComponent<TextSizeGroup>();
        var limit = Limiter(8, 48);
        var shortText = Text("Go", 200, group, limit);
        var longText = Text("Save and exit the workshop", 200, group, limit);
        var empty = Text("", 200, group, limit);
        m_loop.RunFrames(2);

        float alone = MeasureAlone("Save and exit the workshop", 200, limit);
        // Shows that the width, not the limiter's 48, decides the long text's size; otherwise the
        // group would have nothing to shrink.
        Assert.True(alone < 48);
        Assert.Equal(alone, longText.GetCachedSizesWithReasons().GroupMax, 1);
        // The empty text counts with its own maximum and shrinks nobody.
        Assert.All(new[] { shortText, longText, empty }, r => Assert.Equal(alone, r.text!.FontSizeMax, 1));
        shortText.text!.ForceMeshUpdate();
        Assert.True(shortText.text.FontSizeUsed <= alone + 0.01f);

        // Disabling the resizer takes its text out of the group, and the next frame works out the
        // shared size again.
        longText.Enabled = false;
        m_loop.RunFrames(1);
        float shortAlone = MeasureAlone("Go", 200, limit);
        // The gap of 5 makes sure that the check below cannot pass with the old group size.
        Assert.True(shortAlone > alone + 5);
        Assert.Equal(shortAlone, shortText.text.FontSizeMax, 1);
    }

    /// <summary>
    /// Gives the size the same text takes in the same box without a group, as the reference for the
    /// group's result. The object is destroyed at once so that it does not linger in later frames.
    /// </summary>
    private static float MeasureAlone(string text, float width, TextSizeLimiter limit)
    {
        var resizer = Text(text, width, null, limit);
        resizer.text!.ForceMeshUpdate();
        float size = resizer.text.FontSizeUsed;
        GameObject.DestroyImmediate(resizer.GameObject);
        return size;
    }

    [Fact]
    public void A_new_string_object_with_the_same_characters_applies_the_sizes_again_but_the_same_object_does_not()
    {
        var resizer = Text("Claim", 300, null, Limiter(10, 40));
        var label = resizer.text!;
        // 5 lies outside the limiter's range, so it survives only if `DoChecks` leaves the label
        // alone.
        label.FontSizeMax = 5;
        resizer.DoChecks();
        Assert.Equal(5, label.FontSizeMax);

        // Building from a char array gives a distinct object with equal characters, so the text is
        // compared by reference, not by content.
        label.Text = new string("Claim".ToCharArray());
        resizer.DoChecks();
        Assert.Equal(40, label.FontSizeMax);
    }

    [Fact]
    public void A_child_text_holder_writes_into_the_first_text_below_it()
    {
        var holder = new GameObject("holder");
        // The label exists before the holder component is added, so it can be found whenever the
        // component looks for it.
        var child = UIObjects.Create("label", holder.Transform).GameObject.AddComponent<TextLabel>();
        var component = holder.AddComponent<ChildGUIText>();
        component.text = "Back";
        Assert.Equal("Back", child.Text);
        Assert.Equal("Back", component.text);
    }
}
